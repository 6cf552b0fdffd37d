using System.Diagnostics;
using System.Text;
using Engine.Core;

namespace Game.Host;

/// <summary>Where the start-up time goes: the time since the process started at each step up to the first frame,
/// logged once as one line (on the console with --verbose).</summary>
static class StartupTimes
{
    const int MaxSteps = 12;
    static readonly string[] _steps = new string[MaxSteps];
    static readonly long[] _at = new long[MaxSteps];
    static int _count;
    static volatile bool _done;

    /// <summary>Notes that a step of start-up ended now (steps of the window and of the scene build run on two threads).</summary>
    public static void Mark(string step)
    {
        if (_done) return;
        int slot = Interlocked.Increment(ref _count) - 1;
        if (slot >= MaxSteps) return;
        _at[slot] = Stopwatch.GetTimestamp();
        _steps[slot] = step;
    }

    /// <summary>Notes the end of the first frame and logs the whole line, with the frame's own split.</summary>
    public static void FirstFrame(in Engine.Runtime.FrameTimings frame)
    {
        if (_done) return;
        Mark("first frame");
        _done = true;
        int count = Math.Min(_count, MaxSteps);
        // in the order they ended
        Array.Sort(_at, _steps, 0, count);
        // the process's start is read once, here, off the steps being timed
        double startToNow = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        long now = Stopwatch.GetTimestamp();
        double msPerTick = 1000.0 / Stopwatch.Frequency;
        var line = new StringBuilder("[Startup] ms since the process started: ");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(_steps[i]).Append(' ').Append((startToNow - (now - _at[i]) * msPerTick).ToString("0"));
        }
        line.Append(" (first frame: simulation ").Append((frame.Simulation * msPerTick).ToString("0"))
            .Append(", render ").Append((frame.Render * msPerTick).ToString("0")).Append(')')
            // methods the ReadyToRun images did not cover are compiled now, on whichever thread first calls them
            .Append("; jit ").Append(System.Runtime.JitInfo.GetCompiledMethodCount())
            .Append(" methods, ").Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("0")).Append(" ms")
            .Append(" (main thread ").Append(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("0")).Append(" ms)");
        Log.Info(line.ToString());
    }
}
