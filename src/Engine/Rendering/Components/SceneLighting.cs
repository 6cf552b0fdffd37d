using System.Numerics;
using Engine.Core;
using Engine.Rendering.Pipeline;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>
/// A scene's look from content: sky gradient, fog, ambient light and the sun. Writes its values into
/// <see cref="RenderSettings"/> when enabled and puts the defaults back when the last enabled one goes away.
/// A <see cref="Light"/> in the scene still takes over the sun.
/// </summary>
public sealed class SceneLighting : Component
{
    static SceneLighting? _current;

    Color _skyTopColor = RenderSettings.DefaultSkyTop;
    Color _horizonColor = RenderSettings.DefaultHorizon;
    Color _ambientSkyColor = RenderSettings.DefaultAmbientSky;
    Color _ambientGroundColor = RenderSettings.DefaultAmbientGround;
    bool _skyGradient = true;
    bool _fog = true;
    float _fogStart = RenderSettings.DefaultFogStart;
    float _fogEnd = RenderSettings.DefaultFogEnd;
    Vector3 _sunDirection = RenderSettings.DefaultSunDirection;
    Color _sunColor = RenderSettings.DefaultSunColor;

    /// <summary>Colour at the top of the screen.</summary>
    public Color SkyTopColor { get => _skyTopColor; set { _skyTopColor = value; Reapply(); } }
    /// <summary>Sky colour at the horizon, which is also the fog colour: far ground melts into the sky.</summary>
    public Color HorizonColor { get => _horizonColor; set { _horizonColor = value; Reapply(); } }
    public Color AmbientSkyColor { get => _ambientSkyColor; set { _ambientSkyColor = value; Reapply(); } }
    public Color AmbientGroundColor { get => _ambientGroundColor; set { _ambientGroundColor = value; Reapply(); } }
    public bool SkyGradient { get => _skyGradient; set { _skyGradient = value; Reapply(); } }
    public bool Fog { get => _fog; set { _fog = value; Reapply(); } }
    public float FogStart { get => _fogStart; set { _fogStart = value; Reapply(); } }
    public float FogEnd { get => _fogEnd; set { _fogEnd = value; Reapply(); } }
    /// <summary>Direction the sunlight travels (need not be normalised); used when no <see cref="Light"/> is enabled.</summary>
    public Vector3 SunDirection { get => _sunDirection; set { _sunDirection = value; Reapply(); } }
    public Color SunColor { get => _sunColor; set { _sunColor = value; Reapply(); } }

    /// <summary>The settings object whose values are in force, or null.</summary>
    public static SceneLighting? Current => _current;

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (_current != this) return;
        _current = null;
        RenderSettings.Reset();
    }

    /// <summary>Writes this object's values into <see cref="RenderSettings"/> and makes it the current one.</summary>
    public void Apply()
    {
        _current = this;
        RenderSettings.SkyTopColor = _skyTopColor;
        RenderSettings.FogColor = _horizonColor;
        RenderSettings.AmbientSkyColor = _ambientSkyColor;
        RenderSettings.AmbientGroundColor = _ambientGroundColor;
        RenderSettings.SkyGradient = _skyGradient;
        RenderSettings.Fog = _fog;
        RenderSettings.FogStart = MathF.Max(0f, _fogStart);
        RenderSettings.FogEnd = MathF.Max(RenderSettings.FogStart + 0.01f, _fogEnd);
        if (_sunDirection.LengthSquared() > 1e-8f) RenderSettings.DefaultLightDirection = Vector3.Normalize(_sunDirection);
        RenderSettings.DefaultLightColor = _sunColor;
    }

    // content binds fields before the object is enabled; a change at run time shows at once
    void Reapply()
    {
        if (_current == this) Apply();
    }
}
