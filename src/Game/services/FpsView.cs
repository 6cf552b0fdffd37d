using System.Globalization;
using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Runtime;
using Engine.Scene;
using Tamvo.HyperCasual;

namespace Tamvo;

/// <summary>
/// Frame-rate readout for testers: a smoothed average and a spike-weighted rate (a power mean that long frames
/// dominate), with the screen readouts. Drawn in the bottom-left corner above the game, without taking input.
/// </summary>
public sealed class FpsView : Component, IScreenPass
{
    public const string TemplatePath = "Tamvo/Prefabs/FpsView";

    float _spikePower = 8f;
    float _interpolation = 0.05f;
    SystemService? _systemService;
    float _frameTime = 1f / 60f;
    float _frameTimePowered = MathF.Pow(1f / 60f, 8f);
    bool _shown;
    string _text = "";

    public int Order => 1400;
    public string text => _text;
    public float frameTime => _frameTime;
    public float frameTimePowered => _frameTimePowered;
    public bool IsShown => _shown;
    public float spikePower { get => _spikePower; set => _spikePower = value; }
    public float interpolation { get => _interpolation; set => _interpolation = value; }

    /// <summary>Average frames per second from the smoothed frame time.</summary>
    public float AverageFps => _frameTime > 0f ? 1f / _frameTime : 0f;

    /// <summary>Frames per second from the smoothed power mean; low when frames spike.</summary>
    public float SpikeFps => _frameTimePowered > 0f && _spikePower != 0f ? 1f / MathF.Pow(_frameTimePowered, 1f / _spikePower) : 0f;

    public void Show(SystemService? systemService)
    {
        _systemService = systemService;
        _shown = true;
        ScreenPasses.Add(this);
    }

    public void Hide()
    {
        _shown = false;
        ScreenPasses.Remove(this);
    }

    protected override void OnDestroy() => Hide();

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        float k = Math.Max(0f, _interpolation);
        _frameTime += (dt - _frameTime) * k;
        _frameTimePowered += (MathF.Pow(dt, _spikePower) - _frameTimePowered) * k;
        // The text is rebuilt a few times a second: often enough to read, rarely enough not to churn memory.
        if (_shown && (Time.FrameCount & 15) == 0) RefreshText();
    }

    public void RefreshText()
    {
        var s = _systemService;
        _text = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}",
            AverageFps, SpikeFps, s?.ScreenWidth ?? 0, s?.ScreenHeight ?? 0, s?.ScreenDpi ?? 0f);
    }

    public void DrawScreen()
    {
        if (!_shown || !Screen.HasWindow) return;
        float k = OverlayDraw.UiScale;
        // Bottom-left, above a banner strip, where neither the debug menu's texts nor an ad's close button are.
        float top = Screen.Height - (50f + 8f + 80f) * k;
        OverlayDraw.Fill(new OverlayRect(4 * k, top, 190 * k, 80 * k), new Color(0, 0, 0, 0.55f));
        OverlayDraw.Text(_text, 10 * k, top + 6 * k, (int)(20 * k), new Color(0.6f, 1f, 0.6f, 1f));
    }
}
