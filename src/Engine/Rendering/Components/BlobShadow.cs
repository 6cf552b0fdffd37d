using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>
/// A soft dark disc on the ground under the object: cheap contact shadow for every body. It shrinks and fades as the
/// object rises above the ground plane.
/// </summary>
public sealed class BlobShadow : Component
{
    float _radius = 0.5f;
    float _opacity = 0.4f;
    float _groundHeight;
    float _fadeHeight = 4f;
    Vector3 _offset;

    /// <summary>Disc radius at ground contact, world units.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get => _opacity; set => _opacity = Math.Clamp(value, 0f, 1f); }
    /// <summary>Height of the ground the disc lies on.</summary>
    public float GroundHeight { get => _groundHeight; set => _groundHeight = value; }
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get => _fadeHeight; set => _fadeHeight = MathF.Max(0.01f, value); }
    /// <summary>World offset of the disc centre from the object's position (horizontal parts are used).</summary>
    public Vector3 Offset { get => _offset; set => _offset = value; }

    /// <summary>Where the disc lies, its radius and its opacity now; false when faded out or below the ground.</summary>
    public bool GetDisc(out Vector3 centre, out float radius, out float opacity)
    {
        var p = Transform.Position + _offset;
        float h = p.Y - _groundHeight;
        centre = new Vector3(p.X, _groundHeight, p.Z);
        float k = 1f - Math.Clamp(h / _fadeHeight, 0f, 1f);
        radius = _radius * (0.6f + 0.4f * k);
        opacity = _opacity * k;
        return h > -_radius && opacity > 0.003f && radius > 0f;
    }

    protected override void OnEnable() { if (!RenderWorld.Shadows.Contains(this)) RenderWorld.Shadows.Add(this); }
    protected override void OnDisable() => RenderWorld.Shadows.Remove(this);
}
