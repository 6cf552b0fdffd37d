using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// Scene-wide look: ambient light, fog towards the horizon, the sky gradient and outline width scale. A scene sets
/// them from content through <see cref="SceneLighting"/>.
/// </summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientSky = new(0.55f, 0.6f, 0.72f, 1f);
    public static readonly Color DefaultAmbientGround = new(0.42f, 0.38f, 0.36f, 1f);
    public static readonly Color DefaultHorizon = new(0.80f, 0.90f, 0.98f, 1f);
    public static readonly Color DefaultSkyTop = new(0.45f, 0.72f, 0.96f, 1f);
    public const float DefaultFogStart = 25f;
    public const float DefaultFogEnd = 80f;
    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
    public static readonly Color DefaultSunColor = new(1f, 0.97f, 0.92f, 1f);
    /// <summary>An aimed outline ("_OutlineWidth" 1.5) is 6 pixels wide at 960 pixels high: thick enough to spot at a glance.</summary>
    public const float DefaultOutlinePixelsPerUnit = 4f;

    static RenderSettings() => Reset();

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public static Color AmbientSkyColor { get; set; }
    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public static Color AmbientGroundColor { get; set; }
    /// <summary>Colour surfaces fade to with distance; also the sky colour at the horizon.</summary>
    public static Color FogColor { get; set; }
    /// <summary>Colour at the top of the screen (a gradient down to <see cref="FogColor"/>).</summary>
    public static Color SkyTopColor { get; set; }
    public static bool Fog { get; set; }
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    /// <summary>Draws the sky gradient behind the scene instead of the camera's flat background colour.</summary>
    public static bool SkyGradient { get; set; }
    /// <summary>Sun direction when no <see cref="Light"/> is enabled.</summary>
    public static Vector3 DefaultLightDirection { get; set; }
    public static Color DefaultLightColor { get; set; }
    /// <summary>Outline pixels per unit of "_OutlineWidth" at a window 960 pixels high (scales with the window).</summary>
    public static float OutlinePixelsPerUnit { get; set; }

    /// <summary>Back to the defaults (tests, new scenes).</summary>
    public static void Reset()
    {
        AmbientSkyColor = DefaultAmbientSky;
        AmbientGroundColor = DefaultAmbientGround;
        FogColor = DefaultHorizon;
        SkyTopColor = DefaultSkyTop;
        Fog = true;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        SkyGradient = true;
        DefaultLightDirection = DefaultSunDirection;
        DefaultLightColor = DefaultSunColor;
        OutlinePixelsPerUnit = DefaultOutlinePixelsPerUnit;
    }
}
