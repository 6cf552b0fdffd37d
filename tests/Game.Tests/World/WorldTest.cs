using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;
using Tamvo.HyperCasual;

namespace Game.Tests.World;

/// <summary>
/// Fresh engine state for one test of the level world: empty scene, normal time, default debug parameters and
/// the A/B switches at their game values (a test may flip one with <see cref="SetAbTests"/>).
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected readonly EngineLoop Loop;
    protected readonly PhysicsWorld World;
    protected readonly AbTests AbTests;

    protected WorldTest()
    {
        SceneGraph.Reset();
        Time.Reset();
        GameRandom.InitState(1); // a blast throws its bomb a random way: the same way every run
        Screen.ResetRenderSettings();   // a game run before may have lowered them for its frame rate
        Application.Reset();
        Preferences.Open(null);
        PlatformServices.Reset();
        PhysicsWorld.Reset();
        World = new PhysicsWorld();
        Loop = new EngineLoop { Physics = World };
        GameLayers.Define();
        ComponentRegistry.Register(typeof(Pendulum).Assembly);
        ComponentRegistry.Register(typeof(WorldTest).Assembly);
        Log.ResetCounters();
        Log.ConsoleEnabled = false;
        new DebugParameters().SetGlobal();

        var service = new GameObject("SystemService").AddComponent<SystemService>();
        service.ManualStart(null);
        AbTests = new AbTests(service);
        AbTests.RegisterAsGlobal(); // replaces an earlier test's instance
        AbTests.InitializeAfterEntry();
    }

    protected void SetAbTests(bool? ballSe = null)
    {
        if (ballSe is bool s) AbTests.testBallSe = s;
    }

    /// <summary>An instance of a shipped template, failing the test when it cannot be built.</summary>
    protected static GameObject Spawn(string path, Transform? parent = null)
    {
        var template = Template.Load(path);
        Assert.NotNull(template);
        return template!.InstantiateOrThrow(parent);
    }

    /// <summary>Runs whole engine frames of <paramref name="dt"/> seconds.</summary>
    protected void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Loop.Frame(dt);
    }

    public virtual void Dispose()
    {
        SceneGraph.Reset();
        PhysicsWorld.Reset();
        PlatformServices.Reset();
        Time.Reset();
        Log.ConsoleEnabled = true;
    }
}
