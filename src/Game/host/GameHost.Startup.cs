using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Rendering.Host;
using Engine.Scene;
using Engine.Templates;

namespace Game.Host;

// Start-up after the options and saved data: the engine stages and the game scene.
public sealed partial class GameHost
{
    // the scene's templates nest deeply; a worker gets the stack the main thread has
    const int BuildStackBytes = 16 << 20;

    WindowPlacement? _placement;
    int _seed;
    // what makes the run impossible, found while the stages were set up (a recording's bad saved game, an unwritable dump)
    string? _startProblem;

    /// <summary>
    /// Adds the engine stages and builds the scene; null when the scene cannot be built. With a window, the window
    /// opens on this thread (it draws from here on) while a worker sets the stages up and builds the scene: nothing
    /// there needs the window (a headless run builds the same scene) and the window is published to the rest only
    /// after both are done, so the build sees the same state in every run.
    /// </summary>
    GameObject? AttachAndBuild()
    {
        StartupTimes.Mark("options and data");
        _startProblem = null;
        PrepareOffThread();
        ListenForStopSignals();
        _screenshotTaken = false;
        if (_o.Headless) return AttachStagesAndBuild();

        GameObject? scene = null;
        ExceptionDispatchInfo? failure = null;
        var worker = new Thread(() =>
        {
            try { scene = AttachStagesAndBuild(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, BuildStackBytes) { Name = "scene build" };
        worker.Start();
        bool created;
        try { created = HostStages.CreateWindow(_o); }
        finally { worker.Join(); }
        StartupTimes.Mark("window and scene joined");
        if (!created) Window.LogNotes();
        failure?.Throw();
        if (!created) throw HostStages.NoWindow();
        if (_startProblem != null) return null;
        HostStages.AttachWindow(_loop);
        _placement?.Apply();
        return scene;
    }

    /// <summary>
    /// Start-up work that touches no game state, started on a pool thread so the scene build finds it done: the
    /// serializer's description of the services' record, which the build saves, and <see cref="StartupWarmUp"/>.
    /// </summary>
    static void PrepareOffThread()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ => JsonRecord.Prepare(typeof(Tamvo.HyperCasual.SystemService.SaveData)), null);
        StartupWarmUp.Start();
    }

    GameObject? AttachStagesAndBuild()
    {
        // the component types by name, for the templates
        ComponentRegistry.Register(typeof(GameHost).Assembly);
        HostStages.AttachStages(_loop, _o, _replay, _seed);
        OpenRecorder(_seed);
        // a recording's machine (saved game, network) and the hash dump, before anything of the game reads them
        _startProblem = ApplyRecordedMachine() ?? OpenHashDump();
        if (_startProblem != null) return null;
        StartupTimes.Mark("engine set up");
        var scene = BuildScene();
        StartupTimes.Mark("scene built");
        return scene;
    }
}
