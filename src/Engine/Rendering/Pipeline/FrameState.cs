using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Pipeline;

/// <summary>What every draw of one camera's frame shares: matrices, light, fog, quality and target size.</summary>
public sealed class FrameState
{
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    /// <summary>Camera right and up in world space (billboards face the camera with them).</summary>
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public Vector3 LightDirection { get; internal set; }
    public Vector3 LightColor { get; internal set; }
    public Vector3 AmbientSky { get; internal set; }
    public Vector3 AmbientGround { get; internal set; }
    public Vector3 FogColor { get; internal set; }
    public Vector2 FogRange { get; internal set; }
    /// <summary>Render quality level (0 = lowest).</summary>
    public int Quality { get; internal set; }
    /// <summary>Size in pixels of the target being drawn.</summary>
    public Vector2 TargetSize { get; internal set; }
    public float OutlineScale { get; internal set; }

    readonly Vector4[] _planes = new Vector4[6];

    /// <summary>True when a sphere may be visible (inside or crossing the view frustum).</summary>
    public bool IsVisible(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    internal void ExtractPlanes()
    {
        // row-vector clip = p * M: the planes are sums and differences of M's columns, normalised
        var m = ViewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 1e-12f ? p / len : p;
        }
    }

    internal void SetImmediate(Matrix4x4 viewProjection, int targetWidth, int targetHeight)
    {
        View = Matrix4x4.Identity;
        Projection = viewProjection;
        ViewProjection = viewProjection;
        ExtractPlanes();
        TargetSize = new Vector2(targetWidth, targetHeight);
        FogRange = new Vector2(1e9f, 2e9f);
        Quality = Screen.QualityLevel;
        LightDirection = RenderSettings.DefaultLightDirection;
        LightColor = Rgb(RenderSettings.DefaultLightColor);
        AmbientSky = Rgb(RenderSettings.AmbientSkyColor);
        AmbientGround = Rgb(RenderSettings.AmbientGroundColor);
        OutlineScale = RenderSettings.OutlinePixelsPerUnit * targetHeight / 960f;
    }

    internal static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
