using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using Param = Tamvo.HyperCasual.AnalyticsSdkWrapper.Param;

namespace Tamvo.HyperCasual;

/// <summary>
/// An optional, self-contained test kit: its own saved record, analytics queue and attribution client, with level
/// start and end reporting. Nothing in the game calls it; placed in a scene it sends its start-of-run events.
/// </summary>
public sealed class CpiTestKit : Component
{
    public const string SaveDataKey = "Tamvo.HyperCasual.CpiTestKit.SaveData";

    public enum State { NotStarted = 0, Ready = 1, Released = 2 }

    /// <summary>The kit's persisted record.</summary>
    [Serializable]
    public sealed class SaveData
    {
        public double totalPlayTime;
        public int levelIndex;
    }

    AttributionWrapper? _attribution;
    SaveData? _saveData;
    readonly LevelClock _levelClock = new(static () => DateTime.Now);
    State _state;
    Analytics? _analytics;

    public static CpiTestKit? Instance { get; private set; }
    public State state => _state;
    public SaveData? saveData => _saveData;
    public Analytics? analytics => _analytics;
    public AttributionWrapper? attribution => _attribution;

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        PublishingConfig.EnsurePlatformConfigured();
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Application.Paused -= _levelClock.OnPause;
    }

    void EnsureStarted()
    {
        if (_state != State.NotStarted) return;
        var text = Preferences.GetString(SaveDataKey, "");
        Log.Info($"[CpiTestKit] saved record: {text.Length} characters");
        _saveData = JsonRecord.FromJson<SaveData>(text);
        if (_saveData == null && text.Length > 0) Log.Error($"[CpiTestKit] the saved record under \"{SaveDataKey}\" could not be read.");
        bool firstOpen = false;
        if (_saveData == null)
        {
            _saveData = new SaveData();
            firstOpen = true;
            // Saved at once: otherwise every run before the first level would count as a first open.
            Save();
        }
        _attribution ??= GetComponent<AttributionWrapper>() ?? GameObject.AddComponent<AttributionWrapper>();
        _analytics = new Analytics(_attribution);
        _analytics.Initialize(firstOpen);
        _attribution.ManualStart();
        Application.Paused += _levelClock.OnPause;
        _state = State.Ready;
    }

    protected override void Update()
    {
        EnsureStarted();
        if (_state != State.Ready) return;
        _saveData!.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        _attribution!.ManualUpdate();
        _analytics!.ManualUpdate();
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        _levelClock.StartLevel();
        _attribution!.OnLevelStart();
        _analytics!.AddEvent(AnalyticsSdkWrapper.EventType.LevelStart, LevelParams());
        Save();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        _attribution!.OnLevelEnd(justLooped);
        _analytics!.AddEvent(AnalyticsSdkWrapper.EventType.LevelEnd, LevelParams());
        _saveData!.levelIndex++;
        Save();
    }

    /// <summary>Seconds since the level started, without time spent in the background.</summary>
    public double LevelSeconds => _levelClock.LevelSeconds;

    /// <summary>Hands both services out; the kit stops driving them.</summary>
    public void ReleaseInnerServices(out Analytics? analyticsOut, out AttributionWrapper? attributionOut)
    {
        EnsureStarted();
        analyticsOut = _analytics;
        attributionOut = _attribution;
        _state = State.Released;
    }

    Param[] LevelParams() => new[]
    {
        new Param("level_index", (long)_saveData!.levelIndex),
        new Param("total_play_time", _saveData.totalPlayTime),
    };

    void Save()
    {
        if (_saveData == null) return;
        Preferences.SetString(SaveDataKey, JsonRecord.ToJson(_saveData));
        Preferences.Save();
    }
}
