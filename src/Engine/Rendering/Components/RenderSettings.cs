using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog towards the horizon, the sky gradient and outline width scale.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public static Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.72f, 1f);
    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public static Color AmbientGroundColor { get; set; } = new(0.42f, 0.38f, 0.36f, 1f);
    /// <summary>Colour surfaces fade to with distance; also the sky colour at the horizon.</summary>
    public static Color FogColor { get; set; } = new(0.80f, 0.90f, 0.98f, 1f);
    /// <summary>Colour at the top of the screen (a gradient down to <see cref="FogColor"/>).</summary>
    public static Color SkyTopColor { get; set; } = new(0.45f, 0.72f, 0.96f, 1f);
    public static bool Fog { get; set; } = true;
    public static float FogStart { get; set; } = 25f;
    public static float FogEnd { get; set; } = 80f;
    /// <summary>Draws the sky gradient behind the scene instead of the camera's flat background colour.</summary>
    public static bool SkyGradient { get; set; } = true;
    /// <summary>Sun direction when no <see cref="Light"/> is enabled.</summary>
    public static Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
    public static Color DefaultLightColor { get; set; } = new(1f, 0.97f, 0.92f, 1f);
    /// <summary>Outline pixels per unit of "_OutlineWidth" at a window 960 pixels high (scales with the window).</summary>
    public static float OutlinePixelsPerUnit { get; set; } = 2.6f;

    /// <summary>Back to the defaults (tests, new scenes).</summary>
    public static void Reset()
    {
        AmbientSkyColor = new(0.55f, 0.6f, 0.72f, 1f);
        AmbientGroundColor = new(0.42f, 0.38f, 0.36f, 1f);
        FogColor = new(0.80f, 0.90f, 0.98f, 1f);
        SkyTopColor = new(0.45f, 0.72f, 0.96f, 1f);
        Fog = true;
        FogStart = 25f;
        FogEnd = 80f;
        SkyGradient = true;
        DefaultLightDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
        DefaultLightColor = new(1f, 0.97f, 0.92f, 1f);
        OutlinePixelsPerUnit = 2.6f;
    }
}
