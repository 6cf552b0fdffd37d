using System.Numerics;
using Engine.Core;
using Engine.Rendering.Textures;

namespace Engine.Rendering.Shading;

/// <summary>
/// A shader and the values it is drawn with, by property name ("_BaseColor", "_EmissionColor", "_OutlineWidth",
/// "_DecalTex", …). Values not set fall back to the shader's defaults. A renderer's <see cref="Renderer.Material"/>
/// is its own copy; changing it changes no other object. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>Id of "_BaseColor", the main colour.</summary>
    public static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");
    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    public static readonly int CullId = Shader.PropertyToID("_Cull");

    struct Entry
    {
        public int Id;
        public Vector4 Value;
        public Texture? Texture;
        public bool IsTexture;
    }

    readonly List<Entry> _entries = new();
    int _renderQueue = -1;
    Shader _shader = null!;
    // bumped on every change of a value or of the shader, so the draw hash is computed again only then
    int _version;
    int _hashVersion = -1;
    Shader? _hashShader;
    int _hash;

    /// <summary>A material of the named shader ("Toon" when the name is unknown, with a warning).</summary>
    public Material(string shaderName = "Toon")
    {
        var s = Shader.Find(shaderName);
        if (s == null)
        {
            Log.Warning($"[Material] Unknown shader '{shaderName}', using Toon.");
            s = Shader.Find("Toon")!;
        }
        Shader = s;
        Name = shaderName;
    }

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/> with all its values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        // a copy is made to be changed (an object's own material): room for a few more values than its source set
        _entries.Capacity = Math.Max(8, source._entries.Count + 4);
        _entries.AddRange(source._entries);
        _renderQueue = source._renderQueue;
        Cull = source.Cull;
    }

    public string Name { get; set; }
    public Shader Shader
    {
        get => _shader;
        set { _shader = value; _version++; }
    }

    /// <summary>Which faces are hidden; <see cref="CullMode.Off"/> draws both sides (flat decals, arrows).</summary>
    public CullMode Cull { get; set; } = CullMode.Back;

    /// <summary>Draw order bucket; the shader's queue unless set. 2500 and above are blended, back to front.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set => _renderQueue = value;
    }

    /// <summary>Main colour ("_BaseColor").</summary>
    public Color Color
    {
        get => GetColor(BaseColorId);
        set => SetColor(BaseColorId, value);
    }

    /// <summary>Main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => Set(id, new Vector4(c.r, c.g, c.b, c.a));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) { var v = GetVector(id); return new Color(v.X, v.Y, v.Z, v.W); }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0, 0, 0));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => GetVector(id).X;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 v) => Set(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Set(id, v);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        int i = IndexOf(id);
        if (i >= 0 && !_entries[i].IsTexture) return _entries[i].Value;
        return DefaultOf(id);
    }

    public void SetTexture(string name, Texture? texture) => SetTexture(Shader.PropertyToID(name), texture);

    public void SetTexture(int id, Texture? texture)
    {
        int i = IndexOf(id);
        var e = new Entry { Id = id, Texture = texture, IsTexture = true };
        if (i >= 0) _entries[i] = e; else _entries.Add(e);
        _version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && _entries[i].IsTexture ? _entries[i].Texture : null;
    }

    /// <summary>True when the value was set on this material or the shader declares it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => IndexOf(id) >= 0 || Shader.FindProperty(id) >= 0;

    /// <summary>Copies every value of <paramref name="other"/> onto this material.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _entries.Clear();
        _entries.AddRange(other._entries);
        _version++;
    }

    /// <summary>A hash of the values <paramref name="shader"/> reads from this material (cached until a value changes).</summary>
    internal int DrawHash(Shader shader)
    {
        if (_hashVersion == _version && ReferenceEquals(_hashShader, shader)) return _hash;
        var h = new HashCode();
        var props = shader.Properties;
        for (int i = 0; i < props.Length; i++)
        {
            int id = props[i].Id;
            if (props[i].Type == ShaderPropertyType.Texture) h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(GetTexture(id)));
            else h.Add(GetVector(id));
        }
        _hash = h.ToHashCode();
        _hashVersion = _version;
        _hashShader = shader;
        return _hash;
    }

    /// <summary>True when drawing with <paramref name="shader"/> reads the same values from both materials.</summary>
    internal bool DrawsLike(Material other, Shader shader)
    {
        if (ReferenceEquals(this, other)) return true;
        var props = shader.Properties;
        for (int i = 0; i < props.Length; i++)
        {
            int id = props[i].Id;
            if (props[i].Type == ShaderPropertyType.Texture)
            {
                if (!ReferenceEquals(GetTexture(id), other.GetTexture(id))) return false;
            }
            else if (GetVector(id) != other.GetVector(id)) return false;
        }
        return true;
    }

    internal bool TryGetValue(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        if (i >= 0 && !_entries[i].IsTexture) { value = _entries[i].Value; return true; }
        value = default;
        return false;
    }

    void Set(int id, Vector4 v)
    {
        int i = IndexOf(id);
        var e = new Entry { Id = id, Value = v };
        if (i >= 0) _entries[i] = e; else _entries.Add(e);
        _version++;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Id == id) return i;
        return -1;
    }

    Vector4 DefaultOf(int id)
    {
        int p = Shader.FindProperty(id);
        if (p >= 0) return Shader.Properties[p].DefaultValue;
        // values every material answers for, whatever its shader (the outline pass reads them)
        var outline = Shader.Find("Outline")!;
        p = outline.FindProperty(id);
        if (p >= 0) return outline.Properties[p].DefaultValue;
        return id == BaseColorId ? Vector4.One : Vector4.Zero;
    }

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";
}

/// <summary>Which triangle faces a material hides.</summary>
public enum CullMode { Off = 0, Front = 1, Back = 2 }
