using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

namespace Tamvo.HyperCasual;

/// <summary>
/// Hub of the publishing layer: owns the services' saved record, draws and answers A/B groups, reports level
/// and app events, runs the ad slots, reports logged exceptions and forwards vibration requests.
/// </summary>
public partial class SystemService : Component, IVibrator
{
    /// <summary>Preferences key of the saved record.</summary>
    public const string SaveDataKey = "Tamvo.HyperCasual.SystemService.SaveData";

    int _reviewRequestTimeInSeconds = 2400;
    ResolutionSettings _resolutionSettings = new();

    SaveData? _saveData;
    DateTime _levelStartTime = DateTime.Now;
    DateTime _suspendStartTime;
    int _levelStartFrame;
    bool _inSuspend;
    bool _started;
    int _physicalWidth;
    int _physicalHeight;
    float _physicalDpi;
    // Nothing here sets the render scale (the performance adjuster owns resolution), so the readouts stay 0.
    float _renderScale = 0f;

    /// <summary>The loaded or created record; null before <see cref="ManualStart"/>.</summary>
    public SaveData? saveData => _saveData;
    public int reviewRequestTimeInSeconds { get => _reviewRequestTimeInSeconds; set => _reviewRequestTimeInSeconds = value; }
    public ResolutionSettings resolutionSettings => _resolutionSettings;
    public double TotalPlayTime => _saveData?.totalPlayTime ?? 0;

    public int ScreenWidth => (int)Math.Ceiling(_physicalWidth * _renderScale);
    public int ScreenHeight => (int)Math.Ceiling(_physicalHeight * _renderScale);
    public float ScreenDpi => _physicalDpi * _renderScale;

    /// <summary>Launch steps: screen readouts, record load or creation, group drawing, log subscription.</summary>
    public void ManualStart(IEnumerable<AbTestEntry>? abTestEntries, Action? onTestGroupAssign = null)
    {
        if (_started)
        {
            Log.Warning("[SystemService] ManualStart called twice; ignored.");
            return;
        }
        _started = true;
        _physicalWidth = Screen.Width;
        _physicalHeight = Screen.Height;
        _physicalDpi = Screen.Dpi;

        LoadOrCreateSaveData();
        Save();

        if (!_saveData!.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }
        Application.Paused += OnApplicationPause;
    }

    void LoadOrCreateSaveData()
    {
        float dpi = _resolutionSettings.defaultRenderDpi;
        var text = Preferences.GetString(SaveDataKey, "");
        Log.Info(text);
        if (text.Length > 0)
        {
            _saveData = JsonRecord.FromJson<SaveData>(text);
            if (_saveData == null && text.Trim() != "null")
            {
                // The unreadable text is kept aside so that nothing the player had is silently gone.
                Preferences.SetString(SaveDataKey + ".broken", text);
                Log.Exception(new FormatException($"[SystemService] the saved record under \"{SaveDataKey}\" could not be read; kept it under \"{SaveDataKey}.broken\"."));
            }
            _saveData?.Verify(dpi);
        }
        if (_saveData == null)
        {
            Log.Info("SaveData is null. Create new one.");
            _saveData = new SaveData(dpi) { firstOpenTime = SaveData.NowText() };
        }
    }

    /// <summary>Writes the record under its key and flushes the preferences store.</summary>
    public void Save()
    {
        if (_saveData == null) return;
        Preferences.SetString(SaveDataKey, JsonRecord.ToJson(_saveData));
        Preferences.Save();
    }

    protected override void OnDestroy()
    {
        Application.Paused -= OnApplicationPause;
    }

    void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (_inSuspend) return;
            _inSuspend = true;
            _suspendStartTime = DateTime.Now;
        }
        else if (_inSuspend)
        {
            _inSuspend = false;
            _levelStartTime += DateTime.Now - _suspendStartTime;
        }
    }
}
