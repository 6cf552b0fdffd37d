/*
 * Turns a JSON value into a Curve, choosing the form by the value's kind and, for an object, by
 * which property it holds. Each form is checked here and then handed to the factories in the other
 * half of the class, which sort the keys and work out slopes. Keys in every form go through one
 * reader, which also reports whether slopes were written. Anything malformed is thrown as an error
 * made by the binding context, so no partly read curve is returned.
 */
using System.Text.Json;
using Engine.Templates;

namespace Engine.Tweening;

public sealed partial class Curve
{
    /// <summary>
    /// Reads a curve written in content. Forms: a number (constant); "linear", "easeInOut" or an ease name such as
    /// "OutBack" (over 0..1 from 0 to 1); {"constant": v}; {"linear": [[t0,v0],[t1,v1]]};
    /// {"easeInOut": [[t0,v0],[t1,v1]]}; {"ease": "OutBack", "from": 0, "to": 1};
    /// {"keys": [[t,v], [t,v,inTangent,outTangent], …], "interpolation": "linear" | "hermite"};
    /// or a bare array of keys (linear).
    /// </summary>
    public static Curve FromJson(JsonElement v, in BindContext ctx)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number: return Constant(v.GetSingle());
            case JsonValueKind.String: return Named(v.GetString() ?? "", ctx);
            case JsonValueKind.Array: return FromKeys(Interpolation.Linear, ReadKeys(v, ctx));
            // Only an object goes on past the switch, which the TryGetProperty calls below need,
            // as they throw on other kinds.
            case JsonValueKind.Object: break;
            default: throw ctx.Error($"cannot read {v.ValueKind} as a curve");
        }

        // The first property found in this order decides the form; with both "constant" and "keys"
        // present, "keys" is ignored.
        if (v.TryGetProperty("constant", out var c))
        {
            if (c.ValueKind != JsonValueKind.Number) throw ctx.Error("'constant' must be a number");
            return Constant(c.GetSingle());
        }
        // Only time and value are used from the two keys, so slopes written in them have no
        // effect. The keys may come in either order, as the factory swaps them by time.
        if (v.TryGetProperty("linear", out var lin)) { var k = TwoKeys(lin, "linear", ctx); return Linear(k[0].Time, k[0].Value, k[1].Time, k[1].Value); }
        if (v.TryGetProperty("easeInOut", out var eio)) { var k = TwoKeys(eio, "easeInOut", ctx); return EaseInOut(k[0].Time, k[0].Value, k[1].Time, k[1].Value); }
        if (v.TryGetProperty("ease", out var ease))
        {
            if (ease.ValueKind != JsonValueKind.String || !Enum.TryParse<Ease>(ease.GetString(), true, out var e))
                throw ctx.Error($"'{ease}' is not an ease ({string.Join(", ", Enum.GetNames<Ease>())})");
            return FromEase(e, Number(v, "from", 0f, ctx), Number(v, "to", 1f, ctx));
        }
        if (v.TryGetProperty("keys", out var keys))
        {
            // Keys in an object default to Hermite, while a bare array is linear.
            var mode = Interpolation.Hermite;
            if (v.TryGetProperty("interpolation", out var im))
            {
                if (im.ValueKind != JsonValueKind.String || !Enum.TryParse(im.GetString(), true, out mode))
                    throw ctx.Error("'interpolation' must be \"linear\" or \"hermite\"");
            }
            // One key with four numbers turns automatic slopes off for the whole curve, and its
            // two-number keys are then flat (slope 0). With none, [[0,0],[1,2],[2,2]] gets slope
            // (2-0)/(2-0) = 1 at the middle key and 0 at both ends.
            var list = ReadKeys(keys, ctx, out bool anyTangents);
            return FromKeys(mode, list, autoTangents: !anyTangents);
        }
        throw ctx.Error("a curve object needs one of 'constant', 'linear', 'easeInOut', 'ease' or 'keys'");
    }

    static Curve Named(string name, in BindContext ctx)
    {
        // Ease has a Linear member too; testing this name first gives a plain two-key line instead
        // of a curve evaluated through Easing.
        if (name.Equals("linear", StringComparison.OrdinalIgnoreCase)) return Linear();
        if (name.Equals("easeInOut", StringComparison.OrdinalIgnoreCase)) return EaseInOut();
        if (Enum.TryParse<Ease>(name, true, out var e)) return FromEase(e);
        throw ctx.Error($"'{name}' is not a curve name (linear, easeInOut or an ease)");
    }

    /// <summary>
    /// The fallback covers only an absent property; one that is present but not a number, null
    /// included, throws.
    /// </summary>
    static float Number(JsonElement obj, string name, float fallback, in BindContext ctx)
    {
        if (!obj.TryGetProperty(name, out var p)) return fallback;
        if (p.ValueKind != JsonValueKind.Number) throw ctx.Error($"'{name}' must be a number");
        return p.GetSingle();
    }

    static Key[] TwoKeys(JsonElement v, string name, in BindContext ctx)
    {
        var k = ReadKeys(v, ctx);
        if (k.Count != 2) throw ctx.Error($"'{name}' needs two keys [[t0,v0],[t1,v1]]");
        return new[] { k[0], k[1] };
    }

    static List<Key> ReadKeys(JsonElement v, in BindContext ctx) => ReadKeys(v, ctx, out _);

    static List<Key> ReadKeys(JsonElement v, in BindContext ctx, out bool anyTangents)
    {
        anyTangents = false;
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Error("curve keys must be an array of [time, value] or [time, value, in, out]");
        var list = new List<Key>();
        int i = 0;
        foreach (var k in v.EnumerateArray())
        {
            // GetArrayLength throws on a non-array, so such a key counts as length 0 and gets the
            // error below.
            int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (n is not (2 or 4)) throw ctx.Error($"curve key {i} must be [time, value] or [time, value, in, out]");
            // Starts as zeros, so a two-number key gets slopes of 0.
            var f = new float[4];
            int j = 0;
            foreach (var x in k.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw ctx.Error($"curve key {i} holds a non-number");
                f[j++] = x.GetSingle();
            }
            if (n == 4) anyTangents = true;
            list.Add(new Key(f[0], f[1], f[2], f[3]));
            i++;
        }
        // FromKeys would turn an empty list into a constant 0, so it is rejected here.
        if (list.Count == 0) throw ctx.Error("a curve needs at least one key");
        return list;
    }
}
