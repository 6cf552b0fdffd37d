using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine.Rendering.Shading;

/// <summary>
/// A named GLSL 330 program and the material values it reads. Every uniform whose name begins with '_' is a material
/// value; a trailing comment "// = 1, 0.5, 0, 1" (or "// = white|black|clear" for a sampler) gives its default.
/// The engine also sets these uniforms when a shader declares them: mvp, matModel, matNormal, matView, viewPos,
/// lightDir, lightColor, ambientSky, ambientGround, fogColor, fogRange (start, end), quality (int), time, screenSize.
/// Vertex inputs: vertexPosition, vertexTexCoord, vertexNormal, vertexTangent (xyz = outline normal).
/// The program is compiled on first use with a window. Main thread only.
/// </summary>
public sealed partial class Shader
{
    static readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    readonly ShaderProperty[] _properties;

    Shader(string name, string vertexSource, string fragmentSource, int renderQueue)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        _properties = ParseProperties(vertexSource, fragmentSource);
        Mergeable = vertexSource == BuiltinShaders.MeshVertex || vertexSource == BuiltinShaders.OutlineVertex;
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>
    /// The vertex stage is one of the engine's, whose only per-object inputs are the model matrices: draws of one
    /// material may be merged into one world-space mesh.
    /// </summary>
    internal bool Mergeable { get; }

    /// <summary>Render queue of materials made from this shader: below 2500 opaque, from 2500 transparent.</summary>
    public int RenderQueue { get; }

    /// <summary>Material values this shader reads, in declaration order.</summary>
    public ReadOnlySpan<ShaderProperty> Properties => _properties;

    /// <summary>Stable number of a property name, shared by every shader (faster than names in per-frame code).</summary>
    public static int PropertyToID(string name)
    {
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _ids.Count + 1;
            _ids[name] = id;
            return id;
        }
    }

    /// <summary>Index of a property in <see cref="Properties"/>, or -1.</summary>
    public int FindProperty(int id)
    {
        for (int i = 0; i < _properties.Length; i++) if (_properties[i].Id == id) return i;
        return -1;
    }

    /// <summary>A shader by name ("Toon", "Unlit", "Particles" are built in), or null.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        return _byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Registers (or replaces) a shader under a name; materials made afterwards use it.</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, int renderQueue = RenderQueues.Geometry)
    {
        BuiltinShaders.EnsureRegistered();
        return RegisterCore(name, vertexSource, fragmentSource, renderQueue);
    }

    internal static Shader RegisterCore(string name, string vertexSource, string fragmentSource, int renderQueue)
    {
        var s = new Shader(name, vertexSource, fragmentSource, renderQueue);
        _byName[name] = s;
        return s;
    }

    static readonly Regex _uniform = new(
        @"^\s*uniform\s+(float|int|vec2|vec3|vec4|sampler2D)\s+(_\w+)\s*;[ \t]*(?://\s*=\s*([^\r\n]*))?",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    static ShaderProperty[] ParseProperties(string vs, string fs)
    {
        var list = new List<ShaderProperty>();
        foreach (var src in new[] { vs, fs })
        {
            foreach (Match m in _uniform.Matches(src))
            {
                string name = m.Groups[2].Value;
                if (list.Exists(p => p.Name == name)) continue;
                string type = m.Groups[1].Value, def = m.Groups[3].Success ? m.Groups[3].Value.Trim() : "";
                list.Add(type switch
                {
                    "sampler2D" => new ShaderProperty(name, ShaderPropertyType.Texture, default, def.Length == 0 ? "white" : def),
                    "float" => new ShaderProperty(name, ShaderPropertyType.Float, ParseVector(def, 0f), "") { Components = 1 },
                    "int" => new ShaderProperty(name, ShaderPropertyType.Int, ParseVector(def, 0f), "") { Components = 1 },
                    _ => new ShaderProperty(name, name.Contains("Color", StringComparison.Ordinal) ? ShaderPropertyType.Color : ShaderPropertyType.Vector,
                        ParseVector(def, name.Contains("Color", StringComparison.Ordinal) ? 1f : 0f), "") { Components = type[3] - '0' },
                });
            }
        }
        return list.ToArray();
    }

    static Vector4 ParseVector(string text, float fill)
    {
        var v = new Vector4(fill);
        if (text.Length == 0) return v;
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length && i < 4; i++)
            if (float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) v[i] = f;
        return v;
    }

    public override string ToString() => $"Shader '{Name}'";
}

/// <summary>Conventional render queue values.</summary>
public static class RenderQueues
{
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>From here on, materials are drawn after the opaque ones, back to front, blended.</summary>
    public const int Transparent = 3000;
    public const int TransparentThreshold = 2500;
}
