using System.Globalization;
using Engine.Core;

/// <summary>
/// Applies the quality setting that matches a frame rate: render resolution (as a fraction of the start-up
/// screen), render quality level and the needle-ball limit. Within a level the setting only moves down.
/// </summary>
public sealed partial class PerformanceSettingAdjuster
{
    readonly SettingBundle _settingBundle;
    readonly int _originalScreenWidth;
    readonly int _originalScreenHeight;
    readonly IFpsViewer _fpsViewer;
    float _timer;
    float _minFpsAtAdjustedInterval = 60f;
    Setting? _currentSetting;

    /// <param name="settingBundle">Must have been prepared with <see cref="SettingBundle.Initialize"/>.</param>
    public PerformanceSettingAdjuster(SettingBundle settingBundle, IFpsViewer fpsViewer)
    {
        _settingBundle = settingBundle;
        _fpsViewer = fpsViewer;
        _originalScreenWidth = Screen.Width;
        _originalScreenHeight = Screen.Height;
    }

    /// <summary>Screen width, in pixels, that the current setting renders at.</summary>
    public int screenWidth { get; private set; }
    /// <summary>Screen height, in pixels, that the current setting renders at.</summary>
    public int screenHeight { get; private set; }

    public Setting GetCurrentSetting() => _currentSetting ?? _settingBundle.Find(30f);

    public void Adjust(float fps)
    {
        var setting = _settingBundle.Find(fps);
        if (!string.IsNullOrEmpty(setting.renderAsset) && !IsQualityInUse(setting.renderAsset))
        {
            if (!Screen.SetQuality(setting.renderAsset))
                Log.Warning($"[PerformanceSettingAdjuster] Unknown render quality '{setting.renderAsset}' (known: {string.Join(", ", Screen.QualityNames)}).");
        }

        float ratio = setting.screenResolutionRatio;
        screenWidth = (int)Math.Round(_originalScreenWidth * ratio, MidpointRounding.ToEven);
        screenHeight = (int)Math.Round(_originalScreenHeight * ratio, MidpointRounding.ToEven);
        // The desktop window keeps its size; the 3D scene renders at the reduced resolution instead.
        Screen.RenderScale = ratio;

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PerformanceSettingAdjuster] Adjust:: fps={0}", fps));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "setting.underFps = {0}", setting.underFps));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "setting.screenResolutionRatio = {0}", ratio));
        _currentSetting = setting;
    }

    public void OnSetupLevel(float fps)
    {
        _timer = 0f;
        _minFpsAtAdjustedInterval = fps;
        Adjust(fps);
    }

    /// <summary>Each frame of play: every interval, a rate below the lowest seen this level lowers the setting.</summary>
    public void OnUpdateFrame(float deltaTime)
    {
        float fps = _fpsViewer.GetFps();
        if (!_settingBundle.adjustByInterval) return;
        _timer += deltaTime;
        if (_timer < _settingBundle.adjustIntervalTime) return;
        _timer = 0f;
        if (fps < _minFpsAtAdjustedInterval)
        {
            _minFpsAtAdjustedInterval = fps;
            Adjust(fps);
        }
    }

    static bool IsQualityInUse(string name)
    {
        int level = Screen.QualityLevel;
        return level >= 0 && level < Screen.QualityNames.Length && Screen.QualityNames[level] == name;
    }
}
