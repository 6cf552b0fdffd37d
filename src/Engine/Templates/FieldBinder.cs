/*
 * Turns parsed JSON into field and property values through reflection, for template components and
 * data assets. BindObject walks a JSON object, finds the member for each property, converts the
 * value, checks its range and writes it. Convert chooses the conversion from the member's type and
 * calls BindObject again for inline records, so the two recurse through nested content. A
 * BindContext travels down with them and grows the field path, so that a ContentException names
 * the exact spot. Converters and member lookups are kept in static dictionaries shared by all
 * bindings, so a converter has to be registered before content that needs it is bound.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Writes JSON values into fields by name (a field "_speed" is written as "speed"). Handles numbers, booleans,
/// strings, enums (name or number), vectors, colours, lists and arrays, inline records, resources by path and
/// references to objects or components of the same template by relative path.
/// </summary>
public static class FieldBinder
{
    /// <summary>Converts a JSON value into a value of a given type.</summary>
    public delegate object? Converter(JsonElement value, in BindContext ctx);

    /// <summary>
    /// Looked up by exact type, so a converter for a base class does not serve its subclasses.
    /// </summary>
    static readonly Dictionary<Type, Converter> _converters = new();
    /// <summary>
    /// Keyed by target type and JSON name. Null is stored too, so a name that matched nothing is
    /// not searched for again.
    /// </summary>
    static readonly Dictionary<(Type, string), MemberInfo?> _memberCache = new();

    /// <summary>Adds a conversion for a type the binder does not know (curves, meshes, …).</summary>
    public static void RegisterConverter(Type type, Converter converter) => _converters[type] = converter;

    /// <summary>Binds every property of <paramref name="fields"/> (a JSON object) onto <paramref name="target"/>.</summary>
    public static void BindObject(object target, JsonElement fields, in BindContext ctx)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw ctx.Error("expected an object of fields");
        var type = target.GetType();
        foreach (var prop in fields.EnumerateObject())
        {
            // The path grows with each level: "b" inside "a" becomes "a.b", and inside the third
            // item of "a" it becomes "a[2].b".
            var fctx = ctx.WithField(ctx.Field.Length == 0 ? prop.Name : ctx.Field + "." + prop.Name);
            // An unknown name is an error and not ignored, so a misspelt field in content shows up
            // at load.
            var member = FindMember(type, prop.Name) ?? throw fctx.Error($"{type.Name} has no field '{prop.Name}'");
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            try
            {
                var value = Convert(prop.Value, memberType, fctx);
                // Checked before the write, so a value out of range never reaches the target.
                CheckRange(member, value, fctx);
                if (member is FieldInfo f) f.SetValue(target, value);
                else ((PropertyInfo)member).SetValue(target, value);
            }
            catch (Exception e) when (e is not ContentException)
            {
                // a setter or a converter that fails in its own way still names the field
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                // A ContentException passes the filter above untouched because it already names
                // the innermost field. Other exceptions get the field here, and one thrown by a
                // property setter is first unwrapped from reflection's TargetInvocationException
                // so that the message shows the real cause.
                throw fctx.Error($"{inner.GetType().Name}: {inner.Message}");
            }
        }
    }

    /// <summary>
    /// Members without the attribute pass. With it, the converted value must be a float, double,
    /// int or long; null, a list or another type is an error.
    /// </summary>
    static void CheckRange(MemberInfo member, object? value, in BindContext ctx)
    {
        var range = member.GetCustomAttribute<ContentRangeAttribute>();
        if (range == null) return;
        double v = value switch
        {
            float f => f,
            double d => d,
            int i => i,
            long l => l,
            _ => throw ctx.Error($"a range applies to numbers, not to {value?.GetType().Name ?? "null"}"),
        };
        // Both bounds are allowed values. Written as a negated "inside" test so that NaN, for
        // which every comparison is false, is refused as well.
        if (!(v >= range.Min && v <= range.Max)) throw ctx.Error($"{v.ToString(CultureInfo.InvariantCulture)} is outside {range.Min.ToString(CultureInfo.InvariantCulture)} … {range.Max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Creates a record of type T from a JSON object (data assets).</summary>
    public static T BindRecord<T>(JsonElement fields, string file) where T : class
    {
        // There is no owner or root, so object references inside a data asset are refused, and
        // field paths begin at the record's own properties.
        var ctx = new BindContext(file, null, null, "", "");
        return (T)Convert(fields, typeof(T), ctx)!;
    }

    /// <summary>
    /// Walks from the most derived type upwards, since reflection does not return a base class's
    /// private fields when asked on the derived type. The nearest class with a match wins, and the
    /// walk stops before Component, so its own members cannot be set from content.
    /// </summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        if (_memberCache.TryGetValue((type, name), out var m)) return m;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            // For "speed", the field "_speed" is tried first, then "speed", then a property
            // "speed" that has a setter, which may be private. Readonly and const fields do not
            // count.
            m = t.GetField("_" + name, flags) ?? t.GetField(name, flags) as MemberInfo;
            if (m is FieldInfo fi && (fi.IsInitOnly || fi.IsLiteral)) m = null;
            if (m == null)
            {
                var p = t.GetProperty(name, flags);
                if (p != null && p.CanWrite && p.GetIndexParameters().Length == 0) m = p;
            }
            if (m != null) break;
        }
        _memberCache[(type, name)] = m;
        return m;
    }

    /// <summary>Converts one JSON value to <paramref name="type"/>; throws a <see cref="ContentException"/> naming the field when it cannot.</summary>
    public static object? Convert(JsonElement v, Type type, in BindContext ctx)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // A nullable type accepts null and otherwise converts as its underlying type, including
        // any converter registered for that.
        if (nullable != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, ctx);
        // Comes before the built-in cases, so a registered converter also replaces the built-in
        // handling of its type.
        if (_converters.TryGetValue(type, out var conv)) return conv(v, ctx);

        try
        {
            // Values that are not strings keep their raw JSON text, so 12 becomes "12" and true
            // becomes "true".
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (type == typeof(bool)) return v.GetBoolean();
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(long)) return v.GetInt64();
            if (type == typeof(float)) return Float(v, ctx);
            if (type == typeof(double)) return (double)Float(v, ctx);
            if (type.IsEnum) return Enum(v, type, ctx);
            if (type == typeof(Vector2)) { var a = Floats(v, 2, ctx); return new Vector2(a[0], a[1]); }
            if (type == typeof(Vector3)) { var a = Floats(v, 3, ctx); return new Vector3(a[0], a[1], a[2]); }
            if (type == typeof(Vector4)) { var a = Floats(v, 4, ctx); return new Vector4(a[0], a[1], a[2], a[3]); }
            // Written in content as three Euler angles, not as four quaternion components.
            if (type == typeof(Quaternion)) { var a = Floats(v, 3, ctx); return MathUtil.Euler(a[0], a[1], a[2]); }
            if (type == typeof(Core.Color)) return ColorOf(v, ctx);
            if (type == typeof(Curve)) return CurveOf(v, ctx);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            // The JSON getters throw InvalidOperationException for the wrong kind of value and
            // FormatException for a number that does not fit, such as 1.5 for an int. Both become
            // a content error here.
            throw ctx.Error($"cannot read {Describe(v)} as {type.Name}");
        }

        // Must stay ahead of the resource case below: for these types a string is a path to an
        // object, not to a resource. Interfaces join in only when the value is a string.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && v.ValueKind == JsonValueKind.String))
            return Reference(v, type, ctx);

        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = Items(v, et, ctx);
            var arr = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(v, et, ctx)) list.Add(item);
            return list;
        }

        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String)
        {
            // a resource by path
            var path = v.GetString()!;
            var asset = Resources.Load(type, path);
            if (asset == null) throw ctx.Error($"resource '{path}' of kind {type.Name} not found");
            return asset;
        }
        if (v.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract)
        {
            // Held as object so that a struct stays boxed: BindObject fills that same box, and the
            // caller then stores the filled value. The parameterless constructor may be private.
            object record;
            try { record = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { throw ctx.Error($"{type.Name} cannot be created from content"); }
            BindObject(record, v, ctx);
            return record;
        }
        throw ctx.Error($"cannot read {Describe(v)} as {type.Name}");
    }

    static List<object?> Items(JsonElement v, Type et, in BindContext ctx)
    {
        // Null is refused too; an empty list is written as [].
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Error($"expected an array, found {Describe(v)}");
        var result = new List<object?>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
            result.Add(Convert(item, et, ctx.WithField($"{ctx.Field}[{i++}]")));
        return result;
    }

    static object Enum(JsonElement v, Type type, in BindContext ctx)
    {
        // A number is taken as it is, without checking that a named member has that value.
        if (v.ValueKind == JsonValueKind.Number) return System.Enum.ToObject(type, v.GetInt64());
        var s = v.GetString() ?? "";
        // Names are case-sensitive. System.Enum is spelt out because this method's own name hides
        // it.
        if (System.Enum.TryParse(type, s, false, out var e)) return e!;
        throw ctx.Error($"'{s}' is not a value of {type.Name}");
    }

    /// <summary>A number of content: always finite, so nothing infinite or undefined reaches physics or layout.</summary>
    static float Float(JsonElement v, in BindContext ctx)
    {
        // A number may also be written as a string such as "1.5", read with a point as decimal
        // separator whatever the machine's culture.
        float f = v.ValueKind == JsonValueKind.String
            ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : (float)v.GetDouble();
        // Catches the strings "NaN" and "Infinity", and numbers too large for a float: 1e300 turns
        // into infinity in the cast.
        if (!float.IsFinite(f)) throw ctx.Error($"{Describe(v)} is not a finite number");
        return f;
    }

    static float[] Floats(JsonElement v, int n, in BindContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw ctx.Error($"expected an array of {n} numbers, found {Describe(v)}");
        var a = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray()) a[i++] = Float(e, ctx);
        return a;
    }

    static Core.Color ColorOf(JsonElement v, in BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Core.Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw ctx.Error($"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var a = Floats(v, v.GetArrayLength(), ctx);
            // Three numbers give an opaque colour, as alpha defaults to 1.
            return new Core.Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw ctx.Error($"cannot read {Describe(v)} as a colour");
    }

    // a number is a constant; an array holds keys [t, v] (smooth slopes) or [t, v, inTangent, outTangent]
    static Curve CurveOf(JsonElement v, in BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Number) return Curve.Constant(Float(v, ctx));
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) throw ctx.Error($"expected a number or an array of curve keys, found {Describe(v)}");
        var keys = new CurveKey[v.GetArrayLength()];
        var smooth = new bool[keys.Length];
        int i = 0;
        foreach (var k in v.EnumerateArray())
        {
            int len = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (len is not (2 or 4)) throw ctx.WithField($"{ctx.Field}[{i}]").Error($"expected [time, value] or [time, value, inTangent, outTangent], found {Describe(k)}");
            var a = Floats(k, len, ctx);
            keys[i] = len == 4 ? new CurveKey(a[0], a[1], a[2], a[3]) : new CurveKey(a[0], a[1]);
            smooth[i++] = len == 2;
        }
        // Equal times are accepted: 0, 1, 1 passes, while 0, 2, 1 fails at index 2.
        for (int j = 1; j < keys.Length; j++)
            if (keys[j].time < keys[j - 1].time) throw ctx.WithField($"{ctx.Field}[{j}]").Error("curve keys must be in time order");
        // A second pass, because SmoothSlope is given the whole key array, which must be filled
        // and in order by then. Keys with explicit tangents keep them.
        for (int j = 0; j < keys.Length; j++)
        {
            if (!smooth[j]) continue;
            float s = Curve.SmoothSlope(keys, j);
            keys[j].inTangent = s;
            keys[j].outTangent = s;
        }
        return new Curve(keys);
    }

    static object? Reference(JsonElement v, Type type, in BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw ctx.Error($"expected a path to an object, found {Describe(v)}");
        if (ctx.Owner == null) throw ctx.Error("object references are only allowed inside templates");
        var path = v.GetString()!;
        // "/a/b" is looked up as "a/b" from the template's root, "a/b" from the owner.
        Transform? t = path.StartsWith('/') ? ctx.Root?.Find(path.TrimStart('/')) : ctx.Owner.Transform.Find(path);
        // "." or an empty path means the owner itself and replaces the lookup above.
        if (path is "" or "." ) t = ctx.Owner.Transform;
        if (t == null) throw ctx.Error($"no object at path '{path}'");
        if (type == typeof(GameObject)) return t.GameObject;
        if (type == typeof(Transform)) return t;
        // The object must already carry the component when this runs, so a template's objects and
        // components have to exist before their fields are bound.
        return t.GameObject.GetComponent(type) ?? throw ctx.Error($"object '{path}' has no {type.Name}");
    }

    static string Describe(JsonElement v)
    {
        // Long values are cut to 40 characters to keep error messages readable.
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
