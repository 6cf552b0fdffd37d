using System.Runtime.InteropServices;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Engine.Rendering.Host;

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
            var problem = Setup();
            if (problem != null)
            {
                Console.Error.WriteLine("error: " + problem);
                return 1;
            }
            var scene = AttachAndBuild();
            if (_startProblem != null)
            {
                Console.Error.WriteLine("error: " + _startProblem);
                return 1;
            }
            if (scene == null) return 1;
            RunFrames();
            HashState("exit");
            _report.stateHash = _runHash.ToString();
            Application.NotifyQuit();
            Preferences.Save();
            if (!FinishFrame()) return 1;
            if (NoPlayableLevel)
            {
                Console.Error.WriteLine("error: no level of the level bundle can be loaded (see the errors above and log.txt)");
                return 1;
            }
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
            ReportRewards();
            if (_o.ReportFile != null && !_reportRefused && !TryWriteReport()) _exitCode = 1;
            Shutdown();
        }
        return _exitCode;
    }

    void ReportRewards()
    {
        var rule = _presenter?.rule;
        if (rule == null) return;
        _report.points = rule.GetPlayerPoint();
        _report.ballsOwned.Clear();
        foreach (var ball in rule.GetPurchasedBalls()) _report.ballsOwned.Add(ball.ToString());
    }

    int _exitCode;
    bool _reportRefused;

    bool TryWriteReport()
    {
        try
        {
            _report.Write(_o.ReportFile!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"error: the report '{_o.ReportFile}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Sets the engine up; returns what makes the run impossible (an unwritable data folder or report), or null.</summary>
    string? Setup()
    {
        Time.Reset();
        Application.Reset();
        ClearGlobals();
        Application.IsHeadless = _o.Headless;
        Log.ResetCounters();
        // the console shows warnings and errors unless asked for more; everything goes to log.txt
        Log.ConsoleMinimum = _o.Verbose ? LogType.Log : LogType.Warning;
        // one seed drives every random sequence of the run; the report names it so the run can be repeated
        int seed = _o.Seed ?? Environment.TickCount;
        _report.seed = seed;
        GameRandom.InitState(seed);
        Engine.Rendering.Particles.ParticleSystem.ReseedAll(seed);
        DebugParameters.debugRun = _o.Debug;

        // a run whose report, log or saved data cannot be written says so before it starts, not after
        if (_o.ReportFile != null && ProbeWritable(_o.ReportFile) is string reportProblem)
        {
            _reportRefused = true;
            return $"the report '{_o.ReportFile}' cannot be written: {reportProblem}";
        }
        // a replay starts from the recording's saved game and saves what it plays: never over the player's own
        var dataDir = _o.DataDir ?? (_replay != null ? Path.Combine(Path.GetTempPath(), "swing-smash-replay-" + Guid.NewGuid().ToString("N")) : HostOptions.DefaultDataDir());
        var logPath = Path.Combine(dataDir, "log.txt");
        try
        {
            Directory.CreateDirectory(dataDir);
            _logFile = new StreamWriter(logPath, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the log '{logPath}' cannot be written: {(Directory.Exists(logPath) ? "it is a folder" : e.Message)}";
        }
        Log.FileSink = _logFile;
        try { Preferences.Open(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the saved data in '{dataDir}' cannot be used: {e.Message}";
        }

        _dataDir = dataDir;
        var placement = _o.Headless ? null : WindowPlacement.Load(dataDir);
        if (placement != null && !_o.SizeGiven)
        {
            _o.Width = placement.width;
            _o.Height = placement.height;
        }
        Screen.Width = _o.Width;
        Screen.Height = _o.Height;
        Screen.HasWindow = false;
        _placement = placement;
        _seed = seed;
        return null;
    }

    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can (the file is left as it was).</summary>
    static string? ProbeWritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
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
                var bot = new AutoplayBot(HostStages.Synthetic, () => gameScene.presenter) { OverlayPatienceSeconds = _o.BotOverlayPatienceSeconds };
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
        // the picture of a run that stops after its last level shows that level, not the empty scene after it
        cycle.LevelEnding += () =>
        {
            if (_o.ScreenshotFile != null && _o.Levels is int maxLevels && LevelsEnded + 1 >= maxLevels)
                _screenshotTaken = TakeScreenshot();
        };
        cycle.LevelEnded += completed =>
        {
            HashState($"level {LevelsEnded + 1} end");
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
    readonly List<PosixSignalRegistration> _signals = new();
    // set from the signal thread, read by the frame loop
    volatile int _stopSignal;

    int LevelsEnded => _report.levelsCompleted + _report.levelsFailed + _report.levelsSkipped;

    bool NoPlayableLevel => _presenter?.rule?.hasNoPlayableLevel == true;
    NoLevelNotice? _noLevelNotice;

    void RunFrames()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (_o.Frames is int maxFrames && _report.frames >= maxFrames) break;
            if (_o.Levels is int maxLevels && LevelsEnded >= maxLevels) break;
            if (Application.QuitRequested || HostStages.WindowShouldClose()) break;
            if (_stopSignal != 0)
            {
                Log.Info($"[GameHost] stop requested by {(_stopSignal == 2 ? "SIGINT" : "SIGTERM")}");
                break;
            }
            if (NoPlayableLevel)
            {
                // headless there is nobody to read a message; a window shows it until it is closed
                if (_o.Headless) break;
                if (_noLevelNotice == null) ScreenPasses.Add(_noLevelNotice = new NoLevelNotice());
            }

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
            if (_report.frames == 0)
            {
                _report.firstFrameAtUnixMs = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
                StartupTimes.FirstFrame(_loop.LastTimings);
            }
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

    bool _screenshotTaken;

    bool FinishFrame()
    {
        if (_o.ScreenshotFile == null) return true;
        return _screenshotTaken || TakeScreenshot();
    }

    bool TakeScreenshot()
    {
        if (HostStages.SaveScreenshot(_o.ScreenshotFile!)) return true;
        Log.Error($"[GameHost] the screenshot '{_o.ScreenshotFile}' was not written.");
        return false;
    }

    /// <summary>The game's process-wide registrations belong to one host's game: none is left from before or after.</summary>
    static void ClearGlobals()
    {
        AbTests.ClearGlobal();
        DebugParameters.ClearAnyGlobal();
    }

    // a logout or a window manager ending the game: finish the frame and end like the close button
    void ListenForStopSignals()
    {
        _stopSignal = 0;
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal));
    }

    void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopSignal = context.Signal == PosixSignal.SIGINT ? 2 : 15;
    }

    string? _dataDir;

    void Shutdown()
    {
        if (_dataDir != null) WindowPlacement.Save(_dataDir);
        _dataDir = null;
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        if (_noLevelNotice != null) ScreenPasses.Remove(_noLevelNotice);
        _noLevelNotice = null;
        CloseRecording();
        CloseHashDump();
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
