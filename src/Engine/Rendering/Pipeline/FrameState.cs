using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>What every draw of one camera's frame shares: matrices, light, fog, quality and target size.</summary>
public sealed class FrameState
{
    public Camera Camera { get; internal set; } = null!;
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

    internal void Set(Camera cam, int targetWidth, int targetHeight)
    {
        Camera = cam;
        View = cam.WorldToCameraMatrix;
        Projection = cam.ProjectionMatrix;
        ViewProjection = View * Projection;
        var t = cam.Transform;
        CameraPosition = t.Position;
        CameraRight = t.Right;
        CameraUp = t.Up;
        CameraForward = t.Forward;
        var light = Light.Main;
        if (light != null)
        {
            LightDirection = light.Transform.Forward;
            LightColor = Rgb(light.Color) * light.Intensity;
        }
        else
        {
            LightDirection = RenderSettings.DefaultLightDirection;
            LightColor = Rgb(RenderSettings.DefaultLightColor);
        }
        AmbientSky = Rgb(RenderSettings.AmbientSkyColor);
        AmbientGround = Rgb(RenderSettings.AmbientGroundColor);
        FogColor = Rgb(RenderSettings.FogColor);
        bool fog = RenderSettings.Fog && Screen.QualityLevel > 0;
        FogRange = fog ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(1e9f, 2e9f);
        Quality = Screen.QualityLevel;
        TargetSize = new Vector2(targetWidth, targetHeight);
        OutlineScale = RenderSettings.OutlinePixelsPerUnit * targetHeight / 960f;
    }

    internal void SetImmediate(Matrix4x4 viewProjection, int targetWidth, int targetHeight)
    {
        View = Matrix4x4.Identity;
        Projection = viewProjection;
        ViewProjection = viewProjection;
        TargetSize = new Vector2(targetWidth, targetHeight);
        FogRange = new Vector2(1e9f, 2e9f);
        Quality = Screen.QualityLevel;
        LightDirection = RenderSettings.DefaultLightDirection;
        LightColor = Rgb(RenderSettings.DefaultLightColor);
        AmbientSky = Rgb(RenderSettings.AmbientSkyColor);
        AmbientGround = Rgb(RenderSettings.AmbientGroundColor);
        OutlineScale = RenderSettings.OutlinePixelsPerUnit * targetHeight / 960f;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
