/*
 * Teaches the field binder and the resource loader to turn JSON into meshes, materials and
 * textures. EnsureRegistered must run before such fields are bound; after that the registered
 * delegates do the work. A mesh value goes through MeshFrom, which looks in a cache and otherwise
 * lets Primitive pick a MeshBuilder call. A material comes either from a resource path or from an
 * inline object, and both end in MaterialFrom, which may load textures in turn. The bind context
 * travels along so that errors can say where the bad value stands.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Templates;

namespace Engine.Rendering.Assets;

/// <summary>
/// How rendering assets are written in content. A mesh field takes a primitive name ("Sphere", "Icosphere", "Box",
/// "RoundedBox", "Capsule", "Cylinder", "Cone", "Wedge", "Plane", "Quad", "Disc", "Torus", "ChainLink", "Vase", "Pane") or an object
/// {"shape": name, "size": [x,y,z] (a plane or quad also [w,h]), "radius", "height", "segments", "rings",
/// "subdivisions", "bevel", "straight", "minorRadius", "flat"}; a value the shape does not read is reported; equal
/// descriptions share one mesh. A material field takes a resource path (a JSON file under content) or an inline
/// object {"shader", "color", "emission", "queue", "cull": "Off|Front|Back",
/// "properties": {"_Name": number | colour | [x,y,z,w] | texture path}}. Textures load from PNG files.
/// </summary>
public static class RenderingContent
{
    static bool _registered;
    /// <summary>
    /// Keyed by the raw JSON text, so "Box" and {"shape":"Box"} are two entries, as are objects
    /// that differ only in spacing or in the order of their values. Fields with the same text share
    /// one mesh, so a change made to it through one of them reaches the others.
    /// </summary>
    static readonly Dictionary<string, Mesh> _meshCache = new(StringComparer.Ordinal);

    /// <summary>Registers the converters and loaders (idempotent; renderers do it on first use).</summary>
    public static void EnsureRegistered()
    {
        if (_registered) return;
        // Set before the registrations, so a nested call made during them returns at once.
        _registered = true;
        FieldBinder.RegisterConverter(typeof(Mesh), static (JsonElement v, in BindContext ctx) => MeshFrom(v, ctx));
        FieldBinder.RegisterConverter(typeof(Material), static (JsonElement v, in BindContext ctx) => MaterialField(v, ctx));
        Resources.RegisterJsonLoader<Material>(static (text, path) =>
        {
            // The document is disposed on return; this works because MaterialFrom copies out
            // strings and numbers and keeps no JsonElement.
            using var doc = JsonDocument.Parse(text);
            var ctx = new BindContext(path + ".json", null, null, "", "");
            return MaterialFrom(doc.RootElement, ctx);
        });
        Resources.RegisterLoader<Texture2D>(static p =>
        {
            var file = ContentPath.Resolve(p, ".png");
            // A missing file gives null instead of an exception, which lets the caller raise an
            // error that names the field.
            return file == null ? null : Texture2D.LoadImage(file);
        });
        // Fields typed as the base class go through the Texture2D loader, so both types resolve
        // paths alike.
        Resources.RegisterLoader<Texture>(static p => Resources.Load<Texture2D>(p));
    }

    static object? MaterialField(JsonElement v, in BindContext ctx)
    {
        // JSON null is a valid way to say "no material"; a path that does not load is an error.
        // Other kinds go on to MaterialFrom, which rejects anything but an object and builds a new
        // material at each call, unlike the cached meshes.
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String)
        {
            var path = v.GetString()!;
            return Resources.Load<Material>(path) ?? throw ctx.Error($"material '{path}' not found");
        }
        return MaterialFrom(v, ctx);
    }

    /// <summary>Builds a material from its JSON description; errors name the file and field.</summary>
    public static Material MaterialFrom(JsonElement v, in BindContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw ctx.Error("a material is a resource path or an object");
        // Both a missing "shader" and a JSON null fall back to "Toon"; a name that is given but
        // not found is an error.
        string shaderName = v.TryGetProperty("shader", out var sh) ? sh.GetString() ?? "Toon" : "Toon";
        var shader = Shader.Find(shaderName) ?? throw ctx.Error($"unknown shader '{shaderName}'");
        var m = new Material(shader);
        if (v.TryGetProperty("name", out var name)) m.Name = name.GetString() ?? m.Name;
        // The nested context adds the value's name to the field, so a field "body" reports a bad
        // colour as "body.color".
        if (v.TryGetProperty("color", out var c)) m.Color = ColorOf(c, ctx.WithField(ctx.Field + ".color"));
        if (v.TryGetProperty("emission", out var e)) m.SetColor(Material.EmissionColorId, ColorOf(e, ctx.WithField(ctx.Field + ".emission")));
        if (v.TryGetProperty("queue", out var q)) m.RenderQueue = q.GetInt32();
        if (v.TryGetProperty("cull", out var cull))
        {
            // Case is ignored, so "back" and "Back" both work; a JSON null fails to parse and ends
            // in the error.
            if (!Enum.TryParse<CullMode>(cull.GetString(), true, out var mode)) throw ctx.Error($"unknown cull mode '{cull}'");
            m.Cull = mode;
        }
        if (v.TryGetProperty("properties", out var props))
        {
            foreach (var p in props.EnumerateObject())
            {
                var pctx = ctx.WithField(ctx.Field + ".properties." + p.Name);
                // The JSON kind alone picks the setter; the shader is not asked what type it
                // expects. Booleans, nulls and nested objects are refused.
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number: m.SetFloat(p.Name, p.Value.GetSingle()); break;
                    case JsonValueKind.Array:
                    {
                        // Components left out keep these starting values: [2, 3] becomes (2, 3, 0,
                        // 1). Values past the fourth are read over without effect. An array is set
                        // as a vector here even when it is meant as a colour.
                        var vec = new Vector4(0, 0, 0, 1);
                        int i = 0;
                        foreach (var x in p.Value.EnumerateArray()) { if (i < 4) vec[i] = x.GetSingle(); i++; }
                        m.SetVector(p.Name, vec);
                        break;
                    }
                    case JsonValueKind.String:
                    {
                        var s = p.Value.GetString()!;
                        // A leading '#' marks a colour; any other string is taken as a texture
                        // path and must load.
                        if (s.StartsWith('#')) m.SetColor(p.Name, ColorOf(p.Value, pctx));
                        else m.SetTexture(p.Name, Resources.Load<Texture2D>(s) ?? throw pctx.Error($"texture '{s}' not found"));
                        break;
                    }
                    default: throw pctx.Error("expected a number, a colour, a vector or a texture path");
                }
            }
        }
        return m;
    }

    static Color ColorOf(JsonElement v, in BindContext ctx)
    {
        // A string that is not a readable hex colour falls through to the error at the end.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array)
        {
            // Alpha starts at 1, so [1, 0.5, 0] is opaque. At least three numbers are needed, and
            // those past the fourth are ignored.
            var f = new float[] { 0, 0, 0, 1 };
            int i = 0;
            foreach (var x in v.EnumerateArray()) { if (i < 4) f[i] = x.GetSingle(); i++; }
            if (i >= 3) return new Color(f[0], f[1], f[2], f[3]);
        }
        throw ctx.Error($"cannot read {v.GetRawText()} as a colour (\"#RRGGBB\" or [r, g, b, a])");
    }

    static Mesh MeshFrom(JsonElement v, in BindContext ctx)
    {
        string key = v.GetRawText();
        if (_meshCache.TryGetValue(key, out var cached)) return cached;
        Mesh mesh;
        // The default element has the kind Undefined, so Primitive sees no object and uses the
        // default for each value.
        if (v.ValueKind == JsonValueKind.String) mesh = Primitive(v.GetString()!, default, ctx);
        else if (v.ValueKind == JsonValueKind.Object)
        {
            if (!v.TryGetProperty("shape", out var shape) || shape.ValueKind != JsonValueKind.String)
                throw ctx.Error("a mesh object needs a \"shape\"");
            mesh = Primitive(shape.GetString()!, v, ctx);
        }
        else throw ctx.Error("a mesh is a primitive name or an object with a \"shape\"");
        // Stored only after a successful build, so a bad description throws again each time it is
        // met. A description with an unknown value is warned about once, since later hits skip
        // Primitive.
        _meshCache[key] = mesh;
        return mesh;
    }

    /// <summary>The values each primitive reads, besides "shape" and "flat".</summary>
    static readonly Dictionary<string, string[]> _primitiveKeys = new(StringComparer.Ordinal)
    {
        ["Sphere"] = new[] { "radius", "segments", "rings" },
        ["Icosphere"] = new[] { "radius", "subdivisions" },
        ["Box"] = new[] { "size" },
        ["Cube"] = new[] { "size" },
        ["RoundedBox"] = new[] { "size", "bevel", "segments" },
        ["Capsule"] = new[] { "radius", "height", "segments", "rings" },
        ["Cylinder"] = new[] { "radius", "height", "segments" },
        ["Cone"] = new[] { "radius", "height", "segments" },
        ["Wedge"] = new[] { "size" },
        ["Plane"] = new[] { "size", "subdivisions" },
        ["Quad"] = new[] { "size" },
        ["Disc"] = new[] { "radius", "segments" },
        ["Torus"] = new[] { "radius", "minorRadius", "segments", "sides" },
        ["ChainLink"] = new[] { "radius", "minorRadius", "segments", "sides", "straight" },
        ["Vase"] = new[] { "radius", "height", "segments" },
        ["Pane"] = new[] { "size" },
    };

    /// <summary>
    /// Builds the mesh for a shape name, reading its values from the object or taking the defaults
    /// when there is none. A new shape needs a case in the switch and an entry in the table of
    /// known values; without the entry its misspelt values go unreported.
    /// </summary>
    static Mesh Primitive(string shape, JsonElement o, in BindContext ctx)
    {
        bool has = o.ValueKind == JsonValueKind.Object;
        if (has && _primitiveKeys.TryGetValue(shape, out var known))
        {
            // a misspelt value would silently fall back to its default: say so, naming file, object and field
            foreach (var p in o.EnumerateObject())
                if (p.Name != "shape" && p.Name != "flat" && Array.IndexOf(known, p.Name) < 0)
                    Log.Warning($"Content warning in {ctx.File}: object '{ctx.ObjectPath}', field '{ctx.Field}': " +
                                $"a {shape} has no value '{p.Name}' (it reads {string.Join(", ", known)})");
        }
        // These readers return the default only when the value is absent; one of the wrong JSON
        // kind throws.
        float F(string n, float d) => has && o.TryGetProperty(n, out var x) ? x.GetSingle() : d;
        int I(string n, int d) => has && o.TryGetProperty(n, out var x) ? x.GetInt32() : d;
        bool B(string n, bool d) => has && o.TryGetProperty(n, out var x) ? x.GetBoolean() : d;
        Vector3 V(string n, Vector3 d)
        {
            if (!has || !o.TryGetProperty(n, out var x)) return d;
            // A single number serves all three axes: 2 gives (2, 2, 2). In an array missing axes
            // become 0, not the default, so [1, 2] gives (1, 2, 0).
            if (x.ValueKind == JsonValueKind.Number) return new Vector3(x.GetSingle());
            var a = new float[3];
            int i = 0;
            foreach (var e in x.EnumerateArray()) { if (i < 3) a[i] = e.GetSingle(); i++; }
            return new Vector3(a[0], a[1], a[2]);
        }
        // a flat shape's size: one number, its two extents, or [x, y, z] of which the plane's two axes count
        Vector2 V2(string n, Vector2 d, bool xz)
        {
            if (!has || !o.TryGetProperty(n, out var x)) return d;
            if (x.ValueKind == JsonValueKind.Number) return new Vector2(x.GetSingle());
            if (x.ValueKind == JsonValueKind.Array && x.GetArrayLength() == 2) return new Vector2(x[0].GetSingle(), x[1].GetSingle());
            // The property is known to exist here, so the fallback passed to V is not used. With
            // xz set, [10, 0, 4] gives (10, 4); without it, [2, 3, 0] gives (2, 3).
            var v = V(n, Vector3.One);
            return xz ? new Vector2(v.X, v.Z) : new Vector2(v.X, v.Y);
        }
        bool flat = B("flat", true);
        try
        {
            // Each case holds its shape's own defaults, for example a height of 2 for a capsule
            // but 1 for a cylinder. Torus and ChainLink share a builder and differ in the straight
            // length, which is fixed at 0 for a torus.
            return shape switch
            {
                "Sphere" => MeshBuilder.Sphere(F("radius", 0.5f), I("segments", 16), I("rings", 10), flat),
                "Icosphere" => MeshBuilder.Icosphere(F("radius", 0.5f), I("subdivisions", 1), flat),
                "Box" or "Cube" => MeshBuilder.Box(V("size", Vector3.One)),
                "RoundedBox" => MeshBuilder.RoundedBox(V("size", Vector3.One), F("bevel", 0.1f), I("segments", 2), flat),
                "Capsule" => MeshBuilder.Capsule(F("radius", 0.5f), F("height", 2f), I("segments", 12), I("rings", 3), flat),
                "Cylinder" => MeshBuilder.Cylinder(F("radius", 0.5f), F("height", 1f), I("segments", 12), flat),
                "Cone" => MeshBuilder.Cone(F("radius", 0.5f), F("height", 1f), I("segments", 12), flat),
                "Wedge" => MeshBuilder.Wedge(V("size", Vector3.One)),
                "Plane" => MeshBuilder.Plane(V2("size", new Vector2(10f), xz: true), I("subdivisions", 1)),
                "Quad" => MeshBuilder.Quad(V2("size", Vector2.One, xz: false)),
                "Disc" => MeshBuilder.Disc(F("radius", 0.5f), I("segments", 24)),
                "Torus" => MeshBuilder.Torus(F("radius", 0.4f), F("minorRadius", 0.1f), I("segments", 16), I("sides", 6), 0f, flat),
                "ChainLink" => MeshBuilder.Torus(F("radius", 0.15f), F("minorRadius", 0.045f), I("segments", 12), I("sides", 6), F("straight", 0.15f), flat),
                "Vase" => MeshBuilder.Vase(F("radius", 0.25f), F("height", 0.8f), I("segments", 16), flat),
                "Pane" => MeshBuilder.Pane(V("size", new Vector3(1f, 1f, 0.04f))),
                _ => throw ctx.Error($"unknown mesh shape '{shape}'"),
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Turns low-level failures into a content error with its place: GetSingle on a string
            // throws InvalidOperationException, and GetInt32 on 1.5 throws FormatException.
            throw ctx.Error($"bad mesh description: {e.Message}");
        }
    }
}
