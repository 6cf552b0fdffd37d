using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;

namespace Game.Host;

/// <summary>Sets the engine up, builds the game scene and runs frames until a stop condition holds.</summary>
public sealed partial class GameHost
{
    public const string SceneTemplate = "Scenes/Game";

    readonly HostOptions _o;
    readonly EngineLoop _loop = new();
    readonly RunReport _report = new();
    StreamWriter? _logFile;
    Presenter? _presenter;
    RunReport.LevelRun? _levelRun;

    public GameHost(HostOptions options) => _o = options;

    public EngineLoop Loop => _loop;
    public RunReport Report => _report;

    /// <summary>The scene entry once the scene is built; null before, or when the scene has none.</summary>
    public GameScene? Scene { get; private set; }

    /// <summary>Raised after every frame, before the stop conditions are tested (benchmarks sample frames here).</summary>
    public event Action? FrameDone;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            if (!OpenReplay()) return 1;
            if (!_o.Headless && !Window.DisplayAvailable)
            {
                Console.Error.WriteLine("error: no display to open the game window on; run with --headless, or under xvfb-run");
                return 1;
            }
            Setup();
            var scene = BuildScene();
            if (scene == null) return 1;
            RunFrames();
            HashState();
            _report.stateHash = _runHash.ToString();
            Application.NotifyQuit();
            Preferences.Save();
            if (!FinishFrame()) return 1;
        }
        catch (Exception e)
        {
            // a run that dies still writes its log and report, and says so by its exit code
            Log.Exception(e);
            return 1;
        }
        finally
        {
            _report.wallSeconds = wall.Elapsed.TotalSeconds;
            _report.warnings = Log.WarningCount;
            _report.errors = Log.ErrorCount;
            if (_o.ReportFile != null) _report.Write(_o.ReportFile);
            Shutdown();
        }
        return 0;
    }

    void Setup()
    {
        Time.Reset();
        Application.Reset();
        ClearGlobals();
        Application.IsHeadless = _o.Headless;
        Log.ResetCounters();
        // headless runs keep the console for warnings and errors; everything goes to log.txt
        Log.ConsoleMinimum = _o.Headless ? LogType.Warning : LogType.Log;
        // one seed drives every random sequence of the run; the report names it so the run can be repeated
        int seed = _o.Seed ?? Environment.TickCount;
        _report.seed = seed;
        GameRandom.InitState(seed);
        Engine.Rendering.ParticleSystem.ReseedAll(seed);

        var dataDir = _o.DataDir ?? HostOptions.DefaultDataDir();
        Directory.CreateDirectory(dataDir);
        _logFile = new StreamWriter(Path.Combine(dataDir, "log.txt"), append: false) { AutoFlush = true };
        Log.FileSink = _logFile;
        Preferences.Open(dataDir);

        ComponentRegistry.Register(typeof(GameHost).Assembly);
        Screen.Width = _o.Width;
        Screen.Height = _o.Height;
        Screen.HasWindow = false;
        HostStages.Attach(_loop, _o, _replay, seed);
        OpenRecorder(seed);
    }

    GameObject? BuildScene()
    {
        var template = Template.Load(SceneTemplate);
        if (template == null)
        {
            Log.Error($"[GameHost] scene template '{SceneTemplate}' could not be loaded.");
            return null;
        }
        var go = template.Instantiate();
        if (go == null) return null;
        var scene = go.GetComponentInChildren<RuduVud.Scripts.GameCycles.IGameCycleOwner>(true);
        if (scene != null) HookStats(scene);
        else Log.Warning("[GameHost] the scene has no GameScene; nothing will be played.");
        var gameScene = go.GetComponentInChildren<GameScene>(true);
        Scene = gameScene;
        if (gameScene?.presenter != null)
        {
            _presenter = gameScene.presenter;
            gameScene.presenter.ManipulatorCreated += m => m.Thrown += _ =>
            {
                _report.throws++;
                if (_levelRun != null) _levelRun.throws++;
            };
            if (_o.Autoplay && HostStages.Synthetic != null)
            {
                var bot = new AutoplayBot(HostStages.Synthetic, () => gameScene.presenter);
                _loop.AddSystem(bot);
            }
        }
        return go;
    }

    void HookStats(RuduVud.Scripts.GameCycles.IGameCycleOwner scene)
    {
        if (scene.cycle != null) HookCycle(scene, scene.cycle);
        else scene.CycleCreated += cycle => HookCycle(scene, cycle);
    }

    void HookCycle(RuduVud.Scripts.GameCycles.IGameCycleOwner scene, RuduVud.Scripts.GameCycles.GameCycle cycle)
    {
        cycle.LevelStarted += () =>
        {
            _report.levelsStarted++;
            _levelRun = new RunReport.LevelRun { level = _presenter?.rule?.GetCurrentPlayLevelViewData()?.templateName };
        };
        cycle.LevelSkipped += () => _report.levelsSkipped++;
        cycle.LevelEnded += completed =>
        {
            HashState();
            if (completed) _report.levelsCompleted++;
            else _report.levelsFailed++;
            if (_levelRun != null)
            {
                _levelRun.completed = completed;
                _report.levels.Add(_levelRun);
                _levelRun = null;
            }
            // the cycle would set up and start the next level in this same step: stop it at the last level's end
            if (_o.Levels is int maxLevels && LevelsEnded >= maxLevels && scene is Component owner)
                Engine.Sequences.Scheduler.StopAll(owner);
        };
    }

    readonly PauseNotifier _pause = new();

    int LevelsEnded => _report.levelsCompleted + _report.levelsFailed + _report.levelsSkipped;

    void RunFrames()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (_o.Frames is int maxFrames && _report.frames >= maxFrames) break;
            if (_o.Levels is int maxLevels && LevelsEnded >= maxLevels) break;
            if (Application.QuitRequested || HostStages.WindowShouldClose()) break;

            float dt;
            if (_replay != null) { if (!NextReplayFrame(out dt)) break; }
            else if (_o.FixedDt is float fixedDt) dt = fixedDt;
            else if (_o.Headless) dt = 1f / 60f;
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                dt = (float)Math.Min(now - last, 0.25);
                last = now;
            }
            // a minimised window is the desktop's background: the game saves and pauses as on a phone
            _pause.Update(HostStages.WindowMinimized());
            _loop.Frame(dt);
            RecordFrame(dt);
            _report.frames++;
            _report.simulatedSeconds += Time.DeltaTime;
            if ((_report.frames & 15) == 0) SamplePeakMemory();
            FrameDone?.Invoke();
        }
        SamplePeakMemory();
    }

    void SamplePeakMemory()
    {
        long bytes = GC.GetTotalMemory(false);
        if (bytes > _report.peakManagedBytes) _report.peakManagedBytes = bytes;
    }

    bool FinishFrame()
    {
        if (_o.ScreenshotFile == null || HostStages.SaveScreenshot(_o.ScreenshotFile)) return true;
        Log.Error($"[GameHost] the screenshot '{_o.ScreenshotFile}' was not written.");
        return false;
    }

    /// <summary>The game's process-wide registrations belong to one host's game: none is left from before or after.</summary>
    static void ClearGlobals()
    {
        AbTests.ClearGlobal();
        DebugParameters.ClearAnyGlobal();
    }

    void Shutdown()
    {
        CloseRecording();
        HostStages.Detach();
        SceneGraph.Reset();
        ClearGlobals();
        Resources.UnloadAll();
        Log.FileSink = null;
        _logFile?.Dispose();
        _logFile = null;
        Scene = null;
    }
}
