using Engine.Core;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;

namespace Tamvo.HyperCasual;

/// <summary>
/// Hub of the publishing layer: owns the services' saved record, draws and answers A/B groups, reports level
/// and app events, runs the ad slots and the store-review request, reports logged exceptions, forwards
/// vibration requests and opens the debug menu. The game reaches the publishing layer only through it.
/// </summary>
public partial class SystemService : Component, IVibrator
{
    /// <summary>Preferences key of the saved record.</summary>
    public const string SaveDataKey = "Tamvo.HyperCasual.SystemService.SaveData";

    /// <summary>Local wall clock of level timing; tests replace it to simulate time in the background.</summary>
    internal static Func<DateTime> Clock = static () => DateTime.Now;

    int _reviewRequestTimeInSeconds = 2400;
    ResolutionSettings _resolutionSettings = new();
    HiddenCommand? _hiddenCommand;
    SoundManager? _soundManager;
    Transform? _canvasTransform;
    Template? _debugMenuTemplate = null; // content
    AdService? _adService;

    SaveData? _saveData;
    AnalyticsSdkWrapper? _analyticsSdk;
    FileWriter? _fileWriter;
    DebugMenuBase? _debugMenu;
    FpsView? _fpsView;
    ScalabilityAdWrapper? _attributionSource;
    // Nothing here sets the render scale (the performance adjuster owns resolution), so the readouts stay 0.
    float _renderScale = 0f;
    readonly LevelClock _levelClock = new(static () => Clock());
    int _levelStartFrame;
    bool _started;
    bool _subscribed;
    int _physicalWidth;
    int _physicalHeight;
    float _physicalDpi;

    /// <summary>The loaded or created record; null before <see cref="ManualStart"/>.</summary>
    public SaveData? saveData => _saveData;
    public int reviewRequestTimeInSeconds { get => _reviewRequestTimeInSeconds; set => _reviewRequestTimeInSeconds = value; }
    public ResolutionSettings resolutionSettings => _resolutionSettings;
    public AdService? adService { get => _adService; set => _adService = value; }
    public HiddenCommand? hiddenCommand { get => _hiddenCommand; set => _hiddenCommand = value; }
    public Transform? canvasTransform { get => _canvasTransform; set => _canvasTransform = value; }
    /// <summary>The scene's sound manager.</summary>
    public SoundManager? SoundManager { get => _soundManager; set => _soundManager = value; }
    /// <summary>The analytics pipeline; null before <see cref="ManualStart"/>.</summary>
    public AnalyticsSdkWrapper? AnalyticsSdk => _analyticsSdk;
    public FileWriter? fileWriter => _fileWriter;
    public double TotalPlayTime => _saveData?.totalPlayTime ?? 0;
    public bool inSuspend => _levelClock.InSuspend;

    public int ScreenWidth => (int)Math.Ceiling(_physicalWidth * _renderScale);
    public int ScreenHeight => (int)Math.Ceiling(_physicalHeight * _renderScale);
    public float ScreenDpi => _physicalDpi * _renderScale;

    protected override void Awake() => PublishingConfig.EnsurePlatformConfigured();

    /// <summary>
    /// Launch steps: screen readouts, the analytics pipeline, the record (loaded or created) saved, A/B groups
    /// drawn once per installation, the log subscription, then <see cref="CoStart"/> in the background.
    /// </summary>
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

        if (_hiddenCommand != null) _hiddenCommand.onMatch = ShowDebugMenu;

        _fileWriter = new FileWriter();
        var keys = AdKeys.Instantiate();
        _analyticsSdk = new AnalyticsSdkWrapper(_fileWriter, keys.AttributionGenericEventToken);

        LoadOrCreateSaveData();
        Save();
        ApplySettings();

        if (!_saveData!.testGroupAssigned)
        {
            InitializeAbTests(abTestEntries);
            onTestGroupAssign?.Invoke();
        }

        Log.ProblemReceived += OnLogMessageReceived;
        Application.Paused += OnApplicationPause;
        Application.Quitting += Save;
        _subscribed = true;
        StartSequence(CoStart());
    }

    /// <summary>Background start: the ad service, then analytics with the A/B groups, then the consent check.</summary>
    IEnumerator<object?> CoStart()
    {
        if (_adService != null) yield return _adService.CoStart(this, _analyticsSdk);
        else Log.Warning("[SystemService] no ad service; analytics starts without the ad network's region.");
        InitializeAnalyticsSdk(_adService != null && _adService.IsInChina);

        var consent = PlatformServices.Ads.ConsentFlow;
        if (consent.HasSupportedConsentPlatform) yield break;
        consent.ShowForExistingUser(error =>
        {
            if (!string.IsNullOrEmpty(error)) Log.Error(error);
        });
    }

    void LoadOrCreateSaveData()
    {
        float dpi = _resolutionSettings.defaultRenderDpi;
        var text = Preferences.GetString(SaveDataKey, "");
        // the record holds identifiers and group values: only its size goes to the log
        Log.Info($"[SystemService] saved record: {text.Length} characters");
        if (text.Length > 0)
        {
            _saveData = ReadSaveData(text);
            if (_saveData == null && text.Trim() != "null")
            {
                // The unreadable text is kept aside so that nothing the player had is silently gone.
                var key = KeepAside(text);
                Log.Exception(new FormatException($"[SystemService] the saved record under \"{SaveDataKey}\" could not be read; kept it under \"{key}\"."));
            }
            if (_saveData != null)
            {
                var repaired = new List<string>();
                _saveData.Verify(dpi, repaired);
                if (repaired.Count > 0)
                {
                    var key = KeepAside(text);
                    foreach (var field in repaired)
                        Log.Warning($"[SystemService] saved record: {field} was out of range and was repaired; the saved text is kept under \"{key}\".");
                }
            }
        }
        if (_saveData == null)
        {
            Log.Info("SaveData is null. Create new one.");
            _saveData = new SaveData(dpi) { firstOpenTime = SaveData.NowText() };
        }
    }

    /// <summary>Keeps a stored text under a key of its own; an earlier kept copy is never replaced.</summary>
    static string KeepAside(string text)
    {
        var key = SaveDataKey + ".broken";
        for (int n = 2; Preferences.HasKey(key) && Preferences.GetString(key) != text; n++) key = SaveDataKey + ".broken." + n;
        Preferences.SetString(key, text);
        return key;
    }

    /// <summary>Writes the record under its key and flushes the preferences store.</summary>
    public void Save()
    {
        if (_saveData == null) return;
        Preferences.SetString(SaveDataKey, WriteSaveData(_saveData));
        Preferences.Save();
    }

    protected override void Update()
    {
        // Fallback for hosts that do not tick the platform stand-ins themselves; at most once per frame.
        PlatformServices.Pump();
        if (!_started) return;
        if (_saveData != null && !AdPlaying)
            _saveData.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        _adService?.ManualUpdate();
        if (_attributionSource != null) ForwardAttribution();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Log.ProblemReceived -= OnLogMessageReceived;
        Application.Paused -= OnApplicationPause;
        Application.Quitting -= Save;
    }

    void OnApplicationPause(bool paused)
    {
        _levelClock.OnPause(paused);
        // The play time counted since the last save would be lost if the app were killed in the background.
        if (paused) Save();
    }
}
