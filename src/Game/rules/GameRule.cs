using System.Globalization;
using Engine.Core;
using RuduVud.Scripts.Data;
using RuduVud.Scripts.GameCycles;
using Tamvo.HyperCasual;

/// <summary>
/// The rule side of the level cycle: chooses the next level, keeps the level's gains, applies a completed level,
/// reports level events and owns the saved game data with its helpers (ads, tutorial, shop, frame rate).
/// </summary>
public sealed partial class GameRule : IGameRule
{
    public readonly SoundData<Sound> soundData;
    public readonly AdUseCase adUseCase;
    public readonly TutorialUseCase tutorialUseCase;
    public readonly BallShopUseCase ballShopUseCase;

    readonly SystemService _systemService;
    readonly IReadOnlyList<LevelData> _levelModels;
    readonly FpsCounter _fpsCounter;
    readonly PerformanceSettingAdjuster _performanceSettingAdjuster;
    readonly CommonData _commonData;
    // a new player's first second, measured at the top quality; null once measured or for a stored rate
    FirstSecondProbe? _firstSecond;
    GameData _gameData = new();
    PlayLevelViewData? _playLevelViewData;
    bool _playing;
    bool _completed;
    LevelPlayTemporaryData _tmpData = new();
    // levels that failed to build one after the other, and the level index before the first of them
    int _setupErrorsInARow;
    int _levelIndexBeforeSetupErrors;

    public GameRule(SystemService systemService, PerformanceSettingAdjuster.SettingBundle? performanceSettingBundle,
        LevelBundle levelBundle, SoundData<Sound> soundData, BallCatalogData ballCatalogData, CommonData commonData)
    {
        _systemService = systemService;
        _levelModels = levelBundle.levels;
        this.soundData = soundData;
        _commonData = commonData;
        var abTests = AbTests.instance ?? throw new InvalidOperationException("AbTests must be registered before the GameRule is created.");
        adUseCase = new AdUseCase(this, systemService, abTests.testAdInterval);
        tutorialUseCase = new TutorialUseCase(this, levelBundle);
        ballShopUseCase = new BallShopUseCase(this, ballCatalogData);
        _fpsCounter = new FpsCounter();
        if (performanceSettingBundle == null)
        {
            Log.Warning("[GameRule] No performance setting bundle; using one default setting.");
            performanceSettingBundle = new PerformanceSettingAdjuster.SettingBundle();
        }
        performanceSettingBundle.Initialize();
        _performanceSettingAdjuster = new PerformanceSettingAdjuster(performanceSettingBundle, _fpsCounter);
    }

    public bool isPlayingLevel => _playing;
    public bool isCompletedLevel => _completed;
    public bool isEndGame => false;
    public int levelIndex => _gameData.levelIndex;
    public int levelNumber => levelIndex + 1;
    /// <summary>Every level of the bundle failed to build in a row (or the bundle is empty): the game waits.</summary>
    public bool hasNoPlayableLevel { get; private set; }

    /// <summary>The player has thrown the ball in this level.</summary>
    public bool playerStartedPlay { get; private set; }
    /// <summary>No interstitial follows this level.</summary>
    public bool disabledInterstitialAdOnCurrentLevel { get; private set; }

    internal GameData gameData => _gameData;
    internal LevelPlayTemporaryData temporaryData => _tmpData;
    internal FpsCounter fpsCounter => _fpsCounter;
    internal PerformanceSettingAdjuster performanceSettingAdjuster => _performanceSettingAdjuster;

    public void Initialize()
    {
        _playing = false;
        _completed = false;
        Load();
        ballShopUseCase.Initialize(_gameData);
        // a new record has no measured rate: start at the top and let the first second decide
        _firstSecond = _isNewRecord ? new FirstSecondProbe() : null;
        _performanceSettingAdjuster.Adjust(_firstSecond != null ? FirstSecondProbe.TopRate : _gameData.minFps);
        var play = _gameData.playData;
        if (play.item.IsBall())
        {
            play.selectedBall = play.item.ToBall();
            play.item = Item.None;
        }
    }

    public void SetupLevel()
    {
        _performanceSettingAdjuster.OnSetupLevel(_firstSecond != null ? FirstSecondProbe.TopRate : _gameData.minFps);
        _tmpData = new LevelPlayTemporaryData();
        _playLevelViewData = CreatePlayLevelViewData();
    }

    PlayLevelViewData CreatePlayLevelViewData()
    {
        if (_levelModels.Count == 0)
        {
            Log.Error("[GameRule] The level bundle has no levels; there is nothing to play.");
            return new PlayLevelViewData("", false);
        }
        var level = _levelModels[Math.Max(0, levelIndex) % _levelModels.Count];
        var extra = _gameData.playData.extraLevelTemplateName;
        var template = string.IsNullOrEmpty(extra) ? null : LevelData.ResourcesLoadTemplate(extra);
        template ??= LevelData.ResourcesLoadTemplate(level.templateName);
        return new PlayLevelViewData(template, level.isTutorial, level.templateName);
    }

    public void StartLevel()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] Start Level: {1}", nameof(GameRule), levelIndex));
        _playing = true;
        _setupErrorsInARow = 0;
        _systemService.OnLevelStart(true);
        Save();
    }

    public void OnUpdatedFrame(float deltaTime)
    {
        if (_firstSecond != null && _firstSecond.OnUpdatedFrame(Time.UnscaledDeltaTime)) TakeFirstSecond();
        // paused frames say nothing of the rate of play
        if (_playing && !Time.Paused)
        {
            _fpsCounter.OnUpdatedFrame(deltaTime);
            _performanceSettingAdjuster.OnUpdateFrame(deltaTime);
        }
        adUseCase.ManualUpdate(deltaTime);
    }

    public void OnLateUpdatedFrame() { }

    void TakeFirstSecond()
    {
        float fps = _firstSecond!.fps;
        _firstSecond = null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] first second: fps={1}", nameof(GameRule), fps));
        _gameData.minFps = fps;
        _fpsCounter.ClearByFps(fps);
        // from here the interval rule goes on as for a stored rate
        _performanceSettingAdjuster.OnSetupLevel(fps);
        Save();
    }

    public void CompleteLevel()
    {
        _playing = false;
        _completed = true;
        float fps = _fpsCounter.GetFps();
        // A level that ends before any time was counted has no rate to blend in.
        if (fps > 0f && float.IsFinite(fps))
        {
            float lo = Math.Min(_gameData.minFps, fps);
            float hi = Math.Max(_gameData.minFps, fps);
            _gameData.minFps = lo + (hi - lo) * 0.3f;
        }
        _fpsCounter.ClearByFps(_gameData.minFps);
        SaveCompletion();
        Log.Info($"[{nameof(GameRule)}:CompleteLevel] fps={new Invariant<float>(_gameData.minFps)}");
    }

    public void FailLevel()
    {
        _playing = false;
        _systemService.OnLevelFail(true);
        SendAppEvent(string.Format(CultureInfo.InvariantCulture, "retry_{0}", levelIndex + 1));
    }

    public void OnErrorSetupLevel()
    {
        if (_setupErrorsInARow++ == 0) _levelIndexBeforeSetupErrors = _gameData.levelIndex;
        if (_setupErrorsInARow >= Math.Max(1, _levelModels.Count))
        {
            // Broken content must not use up the player's progress: back to the level where the failures began.
            hasNoPlayableLevel = true;
            _gameData.levelIndex = _levelIndexBeforeSetupErrors;
            Log.Error($"[GameRule] None of the {_levelModels.Count} levels of the bundle can be built; the game waits.");
            if (_setupErrorsInARow > 1) Save(); // the skips before this one had saved a later index
            return;
        }
        _gameData.levelIndex = GameDataRepair.NextLevelIndex(_gameData.levelIndex);
        Save();
        _systemService.OnLevelEnd(true);
    }

    public void ResetState()
    {
        bool completed = _completed;
        _playing = false;
        _completed = false;
        playerStartedPlay = false;
        disabledInterstitialAdOnCurrentLevel = false;
        if (completed) UpdatePlayDataAfterCompletedLevel();
    }

    void UpdatePlayDataAfterCompletedLevel()
    {
        int n = ApplyCompletion(_gameData, _tmpData);
        if (_tmpData.hasEventOfDroppedTrialBall)
        {
            bool taken = _tmpData.obtainedTrialBall != BallType.Iron;
            SendAppEvent(string.Format(CultureInfo.InvariantCulture, taken ? "item_get_{0}" : "item_decline_{0}", n));
        }
        Save();
        _systemService.OnLevelEnd(true);
    }

    /// <summary>
    /// Saves the game data as it will be once this completed level is applied, so that a process killed during the
    /// end sequence restarts at the next level; the rule's own data changes only at <see cref="ResetState"/>.
    /// </summary>
    void SaveCompletion()
    {
        var completed = _completedData;
        GameDataJson.CopyAsSaved(_gameData, completed);
        ApplyCompletion(completed, _tmpData);
        Preferences.SetString(PrefsGameData, GameDataJson.Write(completed));
        Preferences.Save();
    }

    // the record as it will be after the completion, refilled at every completion
    readonly GameData _completedData = new();

    /// <summary>What a completed level changes in the game data; returns the number of the level completed.</summary>
    static int ApplyCompletion(GameData data, LevelPlayTemporaryData tmp)
    {
        var play = data.playData;
        int n = data.levelIndex = GameDataRepair.NextLevelIndex(data.levelIndex);

        // A trial lasts one completed level.
        if (play.trialBalls.Remove(play.selectedBall)) play.selectedBall = BallType.Iron;

        if (tmp.hasEventOfDroppedTrialBall)
        {
            play.hasEverObtainedDroppedItem = true;
            if (tmp.obtainedTrialBall != BallType.Iron)
            {
                play.trialBalls.Add(tmp.obtainedTrialBall);
                play.selectedBall = tmp.obtainedTrialBall;
            }
        }

        play.extraLevelTemplateName = tmp.nextPlayExtraLevel;
        play.point = (int)Math.Clamp((long)play.point + tmp.obtainedPointOnCurrentLevel, 0, int.MaxValue);
        return n;
    }

    public void PauseApplication() => Save();
    public void QuitApplication() => Save();

    public void SendAppEvent(string eventName)
    {
        Log.Info("AppEvent: " + eventName);
        _systemService.SendAppEvent(eventName);
    }

    public PlayLevelViewData? GetCurrentPlayLevelViewData() => _playLevelViewData;

    /// <summary>Receives an extra level named by a drop item. Deliberately inert: only a name already saved is played.</summary>
    public void SetNextExtraLevel(string extraLevel) { }

    public void PlayerStartPlay() => playerStartedPlay = true;

    public void PlayerObtainedPoint(int point)
    {
        _tmpData.obtainedPointOnCurrentLevel += point;
        // the rewards come during the end sequence: the completion saved at CompleteLevel must carry them too
        if (_completed) SaveCompletion();
    }

    public int GetPlayerPoint() => _gameData.playData.point;

    public int GetPlayerPointOnCurrentLevel() => _tmpData.obtainedPointOnCurrentLevel;

    public void PlayerObtainTrialBall(BallType ballType)
    {
        _tmpData.hasEventOfDroppedTrialBall = true;
        _tmpData.obtainedTrialBall = ballType;
        // The very first decision on a dropped ball is not followed by an ad.
        if (!_gameData.playData.hasEverObtainedDroppedItem) disabledInterstitialAdOnCurrentLevel = true;
        if (_completed) SaveCompletion();
    }

    public void PlayerDeclinesTrialBall()
    {
        _tmpData.hasEventOfDroppedTrialBall = true;
        _tmpData.obtainedTrialBall = BallType.Iron;
        if (_completed) SaveCompletion();
    }

    public bool HasPlayerEverObtainedDroppedItem() => _gameData.playData.hasEverObtainedDroppedItem;

    public DropItemData GetSubstitutedChestContentData() => _commonData.pointDropItemData;

    /// <summary>How many objects the needle ball may carry under the current quality setting.</summary>
    public int GetAttachableToNeedleBallCount() => _performanceSettingAdjuster.GetCurrentSetting().maxAttachableToNeedleBallCount;
}
