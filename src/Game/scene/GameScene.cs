/*
 * Builds the game's object graph in Awake, then drives it from the engine's callbacks. Awake
 * starts the services with the A/B test entries, loads the data those tests choose, and joins rule
 * and presenter in one GameCycle. Start launches an endless sequence that plays the cycle, while
 * the per-frame callbacks pass updates to the cycle and the desktop controls. OnDestroy takes back
 * the application handlers and the globals set up in Awake.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.Runtime;
using Engine.Scene;
using RuduVud.Scripts.GameCycles;
using Tamvo.HyperCasual;

/// <summary>The scene entry: builds the game's object graph when the scene starts and owns the one game cycle.</summary>
public sealed class GameScene : Component, IGameCycleOwner
{
    ViewController? _viewController;
    /// <summary>
    /// Awake dereferences this without a null check, so it has to be set before Awake runs.
    /// </summary>
    SystemService? _systemService;
    PerformanceSettingAdjuster.SettingBundle? _performanceSettingBundle;
    DebugParameters _debugParameters = new();
    GameCycle? _cycle;
    AbTests? _abTests;
    DesktopControls? _desktop;

    public GameCycle? cycle => _cycle;
    public Presenter? presenter { get; private set; }
    public DesktopControls? desktop => _desktop;
    public SystemService? systemService => _systemService;

    /// <summary>Raised once the cycle exists (the host counts levels through it).</summary>
    public event System.Action<GameCycle>? CycleCreated;

    protected override void Awake()
    {
        SetConfig();

        var abTests = new AbTests(_systemService!);
        _abTests = abTests;
        // Registration comes before the reads of AbTests.instance below, which pick the level
        // bundle and the sound assignment.
        abTests.RegisterAsGlobal();
        _systemService!.ManualStart(abTests.entries, null);
        abTests.InitializeAfterEntry();

        var levelBundle = LevelBundle.Load(AbTests.instance!.testLevelBundle);
        var soundData = GameSoundAssignment.Load(AbTests.instance.testSoundAssignment);
        var ballCatalog = BallCatalogData.Load(BallCatalogData.DefaultAssetName);
        var commonData = CommonData.Load(CommonData.DefaultAssetName);

        var gameRule = new GameRule(_systemService, _performanceSettingBundle!, levelBundle, soundData, ballCatalog, commonData);
        var delegator = new SequenceDelegator(this);
        var presenter = new Presenter(_viewController!, delegator, _systemService.SoundManager!);
        this.presenter = presenter;

        _cycle = new GameCycle(gameRule, presenter);
        // Raised before Initialize, so handlers get a cycle that is not yet initialised, while
        // levelHud and desktop are still null.
        CycleCreated?.Invoke(_cycle);
        _cycle.Initialize();
        presenter.levelHud = BuildView<LevelHudView>(LevelHudTemplate);
        presenter.levelHud?.Initialize();
        // A null menu is accepted: the keys for pause, retry and full screen still work without
        // the overlay.
        _desktop = new DesktopControls(presenter, _systemService, BuildView<PauseMenuView>(PauseMenuTemplate));

        Application.Paused += OnApplicationPause;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void Start()
    {
        StartSequence(CoMain());
    }

    void SetConfig()
    {
        _debugParameters.SetGlobal();
        Time.TargetFrameRate = 60;
        GameLayers.Define();
    }

    const string PauseMenuTemplate = "UI/PauseMenu";
    const string LevelHudTemplate = "UI/LevelHud";

    // screen views of their own canvas, built beside the game's UI
    static T? BuildView<T>(string template) where T : Component
    {
        // A missing template and a template without the component both end as null with a warning,
        // so callers must handle null.
        var go = Engine.Templates.Template.Load(template)?.Instantiate();
        var view = go?.GetComponent<T>();
        if (view == null) Log.Warning($"[GameScene] no {typeof(T).Name} at \"{template}\"; the game goes on without it.");
        return view;
    }

    IEnumerator<object?> CoMain()
    {
        while (true) yield return _cycle!.CoPlay();
    }

    protected override void Update()
    {
        // The controls go first, so a pause or resume by key is already set when the cycle updates
        // in the same frame.
        _desktop?.ManualUpdate();
        _cycle?.ManualUpdate();
    }

    protected override void LateUpdate()
    {
        _cycle?.ManualLateUpdate();
        _desktop?.ManualLateUpdate();
    }
    protected override void FixedUpdate() => _cycle?.ManualFixedUpdate();

    void OnApplicationPause(bool paused)
    {
        // Only the change to paused is forwarded; coming back does nothing here.
        if (paused) _cycle?.PauseApplication();
    }

    void OnApplicationQuit() => _cycle?.QuitApplication();

    protected override void OnDestroy()
    {
        // These events outlive the scene, and a handler left on them would keep calling into the
        // destroyed component.
        Application.Paused -= OnApplicationPause;
        Application.Quitting -= OnApplicationQuit;
        // the scene's globals end with it, so a later scene (a second host in one process) registers afresh
        _abTests?.UnregisterAsGlobal();
        _debugParameters.ClearGlobal();
    }
}
