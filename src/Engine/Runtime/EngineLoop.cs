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

/// <summary>Managed bytes the main thread allocated in each phase of the last frame.</summary>
public struct FrameAllocations
{
    public long Input, Physics, Update, Sequences, LateUpdate, Render;
    /// <summary>What the pending <c>Start</c> calls allocated (new objects finishing their set-up); not in the phases.</summary>
    public long Starts;
    public readonly long Total => Input + Physics + Update + Sequences + LateUpdate + Render + Starts;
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

    /// <summary>What each phase of the last frame allocated (benchmarks and allocation tests name the phase).</summary>
    public FrameAllocations LastAllocations { get; private set; }

    /// <summary>Called at the end of each fixed step after the physics callbacks (tests observe steps here).</summary>
    public event Action? FixedStepDone;

    public void AddSystem(IFrameSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    public void RemoveSystem(IFrameSystem s) => _systems.Remove(s);

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds of real time.</summary>
    public void Frame(float unscaledDt)
    {
        var t = new FrameTimings();
        var a = new FrameAllocations();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Time.BeginFrame(unscaledDt);

        // 1. input
        Input?.Poll();
        Ui?.Dispatch();
        long t1 = Stopwatch.GetTimestamp(); t.Input = t1 - t0;
        long b1 = GC.GetAllocatedBytesForCurrentThread(); a.Input = b1 - b0;

        // 2. physics on scaled time, in fixed steps
        long s0 = GC.GetAllocatedBytesForCurrentThread();
        SceneGraph.RunPendingStarts();
        long starts = GC.GetAllocatedBytesForCurrentThread() - s0;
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
        long b2 = GC.GetAllocatedBytesForCurrentThread(); a.Physics = b2 - b1 - starts;

        // 3. per-frame updates
        for (int i = 0; i < _systems.Count; i++) _systems[i].Tick(frameDt, Time.UnscaledDeltaTime);
        long s1 = GC.GetAllocatedBytesForCurrentThread();
        SceneGraph.RunPendingStarts();
        long lateStarts = GC.GetAllocatedBytesForCurrentThread() - s1;
        starts += lateStarts;
        SceneGraph.RunUpdate();
        long t3 = Stopwatch.GetTimestamp(); t.Update = t3 - t2;
        long b3 = GC.GetAllocatedBytesForCurrentThread(); a.Update = b3 - b2 - lateStarts;

        // 4. resumable sequences
        Scheduler.Step();
        long t4 = Stopwatch.GetTimestamp(); t.Sequences = t4 - t3;
        long b4 = GC.GetAllocatedBytesForCurrentThread(); a.Sequences = b4 - b3;

        // 5. late updates, deferred destruction, asynchronous loads
        SceneGraph.RunLateUpdate();
        SceneGraph.FlushDestroyed();
        Resources.Update();
        long t5 = Stopwatch.GetTimestamp(); t.LateUpdate = t5 - t4;
        long b5 = GC.GetAllocatedBytesForCurrentThread(); a.LateUpdate = b5 - b4;

        // 6. render
        Renderer?.Render();
        t.Render = Stopwatch.GetTimestamp() - t5;
        a.Render = GC.GetAllocatedBytesForCurrentThread() - b5;
        a.Starts = starts;
        LastTimings = t;
        LastAllocations = a;
    }

    /// <summary>Number of fixed steps owed but not yet run, as a fraction of one step (for interpolation).</summary>
    public float FixedStepFraction => Time.FixedDeltaTime > 0 ? _accumulator / Time.FixedDeltaTime : 0f;
}
