using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

/// <summary>A fresh scene with a physics world driven by the real frame loop at 60 frames per second.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public PhysicsScene()
    {
        SceneGraph.Reset();
        Time.Reset();
        Log.ResetCounters();
        PhysicsWorld.Reset();
        World = new PhysicsWorld();
        Loop = new EngineLoop { Physics = World };
    }

    public PhysicsWorld World { get; }
    public EngineLoop Loop { get; }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Loop.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> pass; the seconds it took.</summary>
    public float AdvanceUntil(Func<bool> done, float maxSeconds)
    {
        float t = 0f;
        while (t < maxSeconds && !done())
        {
            Loop.Frame(FrameTime);
            t += FrameTime;
        }
        return t;
    }

    /// <summary>A static box whose top face lies at height <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float size = 40f)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return go;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose()
    {
        SceneGraph.Reset();
        PhysicsWorld.Reset();
        Time.Reset();
    }
}
