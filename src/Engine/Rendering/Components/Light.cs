using Engine.Core;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>A directional light shining along its transform's forward axis. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    Color _color = new(1f, 0.96f, 0.9f, 1f);
    float _intensity = 1f;

    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = value; }

    /// <summary>The light used for shading, or null (then <see cref="RenderSettings"/> gives a default sun).</summary>
    public static Light? Main => RenderWorld.Lights.Count > 0 ? RenderWorld.Lights[0] : null;

    protected override void OnEnable() { if (!RenderWorld.Lights.Contains(this)) RenderWorld.Lights.Add(this); }
    protected override void OnDisable() => RenderWorld.Lights.Remove(this);
}
