using Engine.Rendering.Assets;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>
/// Base of everything drawn in the 3D scene. Holds a shared material (from content; shared by every object that
/// uses it) and, once <see cref="Material"/> is read, this renderer's own copy of it. Registered for drawing
/// while enabled on an active object.
/// </summary>
public abstract class Renderer : Component
{
    Material? _material;
    Material? _instance;

    static Renderer() => RenderingContent.EnsureRegistered();

    /// <summary>The material as given (shared with other renderers). Setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _material;
        set { _material = value; _instance = null; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use (changing it changes no other object).</summary>
    public Material Material
    {
        get
        {
            if (_instance == null)
            {
                _instance = _material != null ? new Material(_material) : new Material(DefaultShaderName);
                _instance.Name = (_material?.Name ?? DefaultShaderName) + " (Instance)";
            }
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasMaterialInstance => _instance != null;

    /// <summary>Whether the renderer asks for a blob shadow (the shadow itself is a <see cref="BlobShadow"/>).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Shader used when no material is given.</summary>
    protected virtual string DefaultShaderName => "Toon";

    /// <summary>The material drawn with: the own copy if made, else the shared one, else null.</summary>
    internal Material? DrawMaterial => _instance ?? _material;

    /// <summary>Render queue this renderer is drawn in.</summary>
    internal virtual int DrawQueue => DrawMaterial?.RenderQueue ?? RenderQueues.Geometry;

    /// <summary>Draws the renderer into the current 3D pass.</summary>
    internal abstract void Draw(FrameState frame);

    /// <summary>Draws the outline hull when the material asks for one ("_OutlineWidth" above 0).</summary>
    internal virtual void DrawOutline(FrameState frame, Shader outline) { }

    protected override void OnEnable() => RenderWorld.Add(this);
    protected override void OnDisable() => RenderWorld.Remove(this);
}
