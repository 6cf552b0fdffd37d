using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

namespace Engine.Tests;

/// <summary>Fresh engine state for each test: empty scene, normal time, quiet log.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly EngineLoop Loop = new();

    protected EngineTest()
    {
        SceneGraph.Reset();
        Time.Reset();
        Log.ResetCounters();
        Log.ConsoleEnabled = false;
        Log.ClearSubscribers();
        Application.Reset();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    protected void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Loop.Frame(dt);
    }

    public virtual void Dispose()
    {
        SceneGraph.Reset();
        Log.ClearSubscribers();
        Log.ConsoleEnabled = true;
        Time.Reset();
    }
}
