using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// An object tree described in JSON, loaded by resource path and copied to make instances.
/// Node: name, active, tag, layer, position, rotation (Euler degrees), scale, components (type, enabled, fields),
/// children, and optionally "template" (a nested template instanced as this node) with "set" overrides.
/// </summary>
public sealed class Template : IObjectSource
{
    readonly JsonElement _root;
    TemplatePool? _pool;

    Template(string resourcePath, string file, JsonElement root)
    {
        ResourcePath = resourcePath;
        File = file;
        _root = root;
        Name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileName(resourcePath);
    }

    public string ResourcePath { get; }
    /// <summary>File name used in error messages.</summary>
    public string File { get; }
    public string Name { get; }

    /// <summary>The pool of this template's reusable instances.</summary>
    public TemplatePool Pool => _pool ??= new TemplatePool(this);

    // templates load by resource path like any other asset; Resources runs this before it first looks for their loader
    static Template() => Resources.RegisterLoader<Template>(LoadFromContent);

    internal static object? LoadFromContent(string path)
    {
        var file = ContentPath.Resolve(path, ".json");
        if (file == null || !System.IO.File.Exists(file)) return null;
        return Parse(System.IO.File.ReadAllText(file), path, path + ".json");
    }

    /// <summary>Parses template text; throws <see cref="ContentException"/> when it is not valid JSON.</summary>
    public static Template Parse(string json, string resourcePath, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "", "the template is not a JSON object");
            return new Template(resourcePath, file, doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", "", $"invalid JSON at line {e.LineNumber + 1}: {e.Message}");
        }
    }

    /// <summary>Loads a template by resource path, or null (with a logged error for bad content).</summary>
    public static Template? Load(string path) => Resources.Load<Template>(path);

    /// <summary>
    /// Builds an instance under <paramref name="parent"/>. On bad content logs one error naming file, object path
    /// and field, destroys what was built and returns null.
    /// </summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        try { return InstantiateOrThrow(parent); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public GameObject? Instantiate(Transform? parent, Vector3 worldPosition, Quaternion worldRotation)
    {
        var go = Instantiate(parent);
        if (go != null) go.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        return go;
    }

    /// <summary>
    /// Like <see cref="Instantiate(Transform?)"/> but throws the <see cref="ContentException"/>. Any failure while
    /// building, binding or waking the tree, of whatever kind, becomes one content error of this file.
    /// </summary>
    public GameObject InstantiateOrThrow(Transform? parent)
    {
        GameObject go;
        try { go = BuildDetached(parent); }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(File, Name, "", Describe(e));
        }
        try
        {
            SceneGraph.WakeTreeOrThrow(go);
            return go;
        }
        catch (ComponentCallbackException e)
        {
            var path = e.Component.GameObject.Transform.PathFrom(go.Transform.Parent);
            GameObject.DestroyImmediate(go);
            throw new ContentException(File, path, e.Component.GetType().Name, Describe(e.InnerException!));
        }
        catch
        {
            GameObject.DestroyImmediate(go);
            throw;
        }
    }

    static string Describe(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return $"{e.GetType().Name}: {e.Message}";
    }

    // Templates being built on this thread, outermost first, each with the object path where it went deeper.
    [ThreadStatic] static List<(Template template, string at)>? _building;

    GameObject BuildDetached(Transform? under)
    {
        var building = _building ??= new List<(Template, string)>();
        int mark = building.Count;
        try { return BuildDetached(0, under); }
        finally { building.RemoveRange(mark, building.Count - mark); }
    }

    /// <summary>Builds and binds the tree without waking it (nested templates use this).</summary>
    /// <remarks>The tree is built inside an inactive holder under <paramref name="under"/> and then moved there, so
    /// its components first wake where the instance will live (a rope lays itself out at its real position).</remarks>
    internal GameObject BuildDetached(int depth, Transform? under)
    {
        if (depth > 16) throw new ContentException(File, Name, "template", "templates nest more than 16 deep");
        var building = _building ??= new List<(Template, string)>();
        building.Add((this, ""));
        var pending = new List<(Component c, JsonElement fields, GameObject owner, string path)>();
        var holder = new GameObject("__building");
        holder.SetActive(false); // nothing wakes while the tree is incomplete
        if (under != null) holder.Transform.SetParent(under, false);
        try
        {
            var go = BuildNode(_root, holder.Transform, "", pending, depth);
            go.Source = this;
            var root = go.Transform;
            foreach (var (c, fields, owner, path) in pending)
                FieldBinder.BindObject(c, fields, new BindContext(File, owner, root, path, ""));
            ApplyOverrides(_root, go, root);
            go.Transform.SetParent(under, false);
            return go;
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(File, Name, "", Describe(e));
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
            GameObject.DestroyImmediate(holder);
        }
    }

    GameObject BuildNode(JsonElement node, Transform parent, string parentPath, List<(Component, JsonElement, GameObject, string)> pending, int depth)
    {
        try { return BuildNodeCore(node, parent, parentPath, pending, depth); }
        catch (Exception e) when (e is not ContentException)
        {
            var name = node.ValueKind == JsonValueKind.Object && node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : "?";
            throw new ContentException(File, parentPath.Length == 0 ? name! : parentPath + "/" + name, "", Describe(e));
        }
    }

    GameObject BuildNodeCore(JsonElement node, Transform parent, string parentPath, List<(Component, JsonElement, GameObject, string)> pending, int depth)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(File, parentPath, "children", "a child is not an object");
        string name = Str(node, "name", parentPath) ?? "GameObject";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        GameObject go;
        var tplPath = Str(node, "template", path);
        if (tplPath != null)
        {
            var nested = Load(tplPath) ?? throw new ContentException(File, path, "template", $"template '{tplPath}' not found");
            ThrowOnCycle(nested, path);
            go = nested.BuildDetached(depth + 1, parent);
            go.Name = name;
        }
        else
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent, false);
        }

        ReadCommon(node, go, path);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "components", "expected an array");
            foreach (var cj in comps.EnumerateArray())
            {
                if (cj.ValueKind != JsonValueKind.Object) throw new ContentException(File, path, "components", "a component is not an object");
                var typeName = Str(cj, "type", path) ?? throw new ContentException(File, path, "type", "a component has no type");
                var type = ComponentRegistry.Find(typeName) ?? throw new ContentException(File, path, "type", $"unknown component type '{typeName}'");
                var c = (Component)Activator.CreateInstance(type)!;
                go.AttachComponent(c, wake: false);
                if (cj.TryGetProperty("enabled", out var en))
                {
                    if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(File, path, "enabled", "expected true or false");
                    if (en.ValueKind == JsonValueKind.False) c.Enabled = false;
                }
                if (cj.TryGetProperty("fields", out var fields)) pending.Add((c, fields, go, path));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) BuildNode(child, go.Transform, path, pending, depth);
        }
        return go;
    }

    /// <summary>A template that would contain itself is reported in its own file, where the loop begins.</summary>
    void ThrowOnCycle(Template nested, string path)
    {
        var building = _building!;
        building[^1] = (this, path);
        int first = -1;
        for (int i = 0; i < building.Count; i++)
            if (ReferenceEquals(building[i].template, nested) || building[i].template.ResourcePath == nested.ResourcePath) { first = i; break; }
        if (first < 0) return;
        var chain = new System.Text.StringBuilder();
        for (int i = first; i < building.Count; i++) chain.Append(building[i].template.File).Append(" → ");
        chain.Append(nested.File);
        throw new ContentException(building[first].template.File, building[first].at, "template", $"the template contains itself ({chain})");
    }

    /// <summary>Largest distance from its parent at which content may place an object.</summary>
    public const float MaxCoordinate = 100000f;
    /// <summary>Largest scale factor content may give an object.</summary>
    public const float MaxScale = 10000f;

    void ReadCommon(JsonElement node, GameObject go, string path)
    {
        var ctx = new BindContext(File, go, null, path, "");
        if (node.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.WithField("active").Error("expected true or false");
            go.SetActive(a.GetBoolean());
        }
        var tag = Str(node, "tag", path);
        if (tag != null) go.Tag = tag;
        if (node.TryGetProperty("layer", out var layer))
        {
            int li = layer.ValueKind switch
            {
                JsonValueKind.Number => layer.TryGetInt32(out var n) ? n : -1,
                JsonValueKind.String => Layers.NameToLayer(layer.GetString()!),
                _ => -1,
            };
            if (li is < 0 or > 31) throw ctx.WithField("layer").Error($"unknown layer {layer.GetRawText()} (a layer name or a whole number 0 to 31)");
            go.Layer = li;
        }
        if (node.TryGetProperty("position", out var p))
        {
            var pos = (Vector3)FieldBinder.Convert(p, typeof(Vector3), ctx.WithField("position"))!;
            if (MathF.Abs(pos.X) > MaxCoordinate || MathF.Abs(pos.Y) > MaxCoordinate || MathF.Abs(pos.Z) > MaxCoordinate)
                throw ctx.WithField("position").Error($"{pos} is farther than {MaxCoordinate} from the parent");
            go.Transform.LocalPosition = pos;
        }
        if (node.TryGetProperty("rotation", out var r)) go.Transform.LocalRotation = (Quaternion)FieldBinder.Convert(r, typeof(Quaternion), ctx.WithField("rotation"))!;
        if (node.TryGetProperty("scale", out var s))
        {
            var sctx = ctx.WithField("scale");
            var scale = s.ValueKind == JsonValueKind.Number
                ? new Vector3((float)FieldBinder.Convert(s, typeof(float), sctx)!)
                : (Vector3)FieldBinder.Convert(s, typeof(Vector3), sctx)!;
            // a flat or mirrored object has no volume for physics and inverts its faces
            if (!(scale.X > 0f && scale.Y > 0f && scale.Z > 0f) || scale.X > MaxScale || scale.Y > MaxScale || scale.Z > MaxScale)
                throw sctx.Error($"{scale} is not a scale above 0 and at most {MaxScale}");
            go.Transform.LocalScale = scale;
        }
    }

    /// <summary>"set": [{ "path": "Ball", "type": "MassiveBob", "fields": {...} }] changes components of nested instances.</summary>
    void ApplyOverrides(JsonElement node, GameObject go, Transform root)
    {
        string nodePath = go.Transform.PathFrom(root.Parent);
        if (node.TryGetProperty("set", out var sets))
        {
            if (sets.ValueKind != JsonValueKind.Array) throw new ContentException(File, nodePath, "set", "expected an array of changes");
            foreach (var s in sets.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object) throw new ContentException(File, nodePath, "set", "a change is not an object");
                var rel = Str(s, "path", nodePath) ?? "";
                var t = rel.Length == 0 ? go.Transform : go.Transform.Find(rel);
                var at = nodePath + (rel.Length == 0 ? "" : "/" + rel);
                if (t == null) throw new ContentException(File, at, "set.path", $"no object at path '{rel}'");
                var typeName = Str(s, "type", at) ?? throw new ContentException(File, at, "set.type", "missing component type");
                var type = ComponentRegistry.Find(typeName) ?? throw new ContentException(File, at, "set.type", $"unknown component type '{typeName}'");
                var c = t.GameObject.GetComponent(type) ?? throw new ContentException(File, at, "set.type", $"object has no {typeName}");
                if (s.TryGetProperty("fields", out var fields))
                    FieldBinder.BindObject(c, fields, new BindContext(File, t.GameObject, root, at, ""));
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                var name = Str(child, "name", nodePath) ?? "GameObject";
                // children were appended after any nested instance's own children, so match by name from the end
                Transform? ct = null;
                for (int k = go.Transform.ChildCount - 1; k >= 0; k--)
                    if (go.Transform.GetChild(k).Name == name) { ct = go.Transform.GetChild(k); break; }
                if (ct != null) ApplyOverrides(child, ct.GameObject, root);
                i++;
            }
        }
    }

    string? Str(JsonElement node, string prop, string path)
    {
        if (!node.TryGetProperty(prop, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(File, path, prop, "expected a string");
        return v.GetString();
    }
}
