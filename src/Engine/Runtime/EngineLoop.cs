using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Engine.Sequences;

namespace Engine.Runtime;

/// <summary>Wall-clock cost of each phase of the last frame, in stopwatch ticks.</summary>
public struct FrameTimings
{
    public long Input, Physics, Update, Sequences, LateUpdate, Render;
    public readonly long Simulation => Input + Physics + Update + Sequences + LateUpdate;
}

/// <summary>
/// The frame, in one place: input and UI events → fixed physics steps on scaled time → per-frame updates →
/// resumable sequences → late updates and deferred destruction → render. Main thread only.
/// </summary>
public sealed class EngineLoop
{
    readonly List<IFrameSystem> _systems = new();
    float _accumulator;

    public IInputStage? Input { get; set; }
    public IUiStage? Ui { get; set; }
    public IPhysicsStage? Physics { get; set; }
    public IRenderStage? Renderer { get; set; }

    /// <summary>Most fixed steps one frame may run; the rest of the backlog is dropped (no spiral of death).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public FrameTimings LastTimings { get; private set; }

    /// <summary>Called at the end of each fixed step after the physics callbacks (tests observe steps here).</summary>
    public event Action? FixedStepDone;

    public void AddSystem(IFrameSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    public void RemoveSystem(IFrameSystem s) => _systems.Remove(s);

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds of real time.</summary>
    public void Frame(float unscaledDt)
    {
        var t = new FrameTimings();
        long t0 = Stopwatch.GetTimestamp();
        Time.BeginFrame(unscaledDt);

        // 1. input
        Input?.Poll();
        Ui?.Dispatch();
        long t1 = Stopwatch.GetTimestamp(); t.Input = t1 - t0;

        // 2. physics on scaled time, in fixed steps
        SceneGraph.RunPendingStarts();
        float frameDt = Time.DeltaTime;
        _accumulator += frameDt;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step - 1e-7f && step > 0f)
        {
            if (steps == MaxFixedStepsPerFrame) { _accumulator = 0f; break; }
            _accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            SceneGraph.RunFixedUpdate();
            Physics?.Step(step);
            Physics?.DeliverCallbacks();
            Time.InFixedStep = false;
            FixedStepDone?.Invoke();
        }
        if (_accumulator < 0f) _accumulator = 0f;
        Time.DeltaTime = frameDt;
        long t2 = Stopwatch.GetTimestamp(); t.Physics = t2 - t1;

        // 3. per-frame updates
        for (int i = 0; i < _systems.Count; i++) _systems[i].Tick(frameDt, Time.UnscaledDeltaTime);
        SceneGraph.RunPendingStarts();
        SceneGraph.RunUpdate();
        long t3 = Stopwatch.GetTimestamp(); t.Update = t3 - t2;

        // 4. resumable sequences
        Scheduler.Step();
        long t4 = Stopwatch.GetTimestamp(); t.Sequences = t4 - t3;

        // 5. late updates, deferred destruction, asynchronous loads
        SceneGraph.RunLateUpdate();
        SceneGraph.FlushDestroyed();
        Resources.Update();
        long t5 = Stopwatch.GetTimestamp(); t.LateUpdate = t5 - t4;

        // 6. render
        Renderer?.Render();
        t.Render = Stopwatch.GetTimestamp() - t5;
        LastTimings = t;
    }

    /// <summary>Number of fixed steps owed but not yet run, as a fraction of one step (for interpolation).</summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0 ? _accumulator / Time.FixedDeltaTime : 0f;
}
