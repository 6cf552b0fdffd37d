using System.Numerics;
using Engine.Rendering.Textures;

namespace Engine.Rendering.Shading;

/// <summary>Kind of a material value.</summary>
public enum ShaderPropertyType { Float, Int, Vector, Color, Texture }

/// <summary>A material value a shader reads: a GLSL uniform whose name begins with '_', with its default.</summary>
public readonly struct ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue, string defaultTexture)
    {
        Name = name;
        Id = Shader.PropertyToID(name);
        Type = type;
        DefaultValue = defaultValue;
        DefaultTexture = defaultTexture;
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyType Type { get; }
    /// <summary>Default of a number, vector or colour (a number is in X).</summary>
    public Vector4 DefaultValue { get; }
    /// <summary>Default of a texture: "white", "black" or "clear".</summary>
    public string DefaultTexture { get; }
    /// <summary>GLSL component count for vectors (2..4); 1 for numbers.</summary>
    public int Components { get; init; }
}
