using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using Game.Tests.World;

namespace Game.Tests.Level;

/// <summary>A test level built from its template and initialised by its level view, on the real physics world.</summary>
public abstract class LevelWorldTest : WorldTest
{
    protected LevelView BuildLevel(string json)
    {
        var template = Template.Parse(json, "LevelViews/Test", "LevelViews/Test.json");
        var level = template.InstantiateOrThrow(null).GetComponent<LevelView>();
        Assert.NotNull(level);
        level!.Initialize(false);
        level.ManualStart();
        return level;
    }

    /// <summary>
    /// A sphere flying without gravity at an exact velocity; tagged as the ball when <paramref name="ball"/>, which is
    /// how props tell the ball from other bodies.
    /// </summary>
    protected static Rigidbody Projectile(Vector3 at, Vector3 velocity, float mass = 1f, float radius = 0.25f, bool ball = false)
    {
        var go = new GameObject(ball ? "Ball" : "Projectile");
        if (ball) go.Tag = Pendulum.Tag;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    protected static Enemy EnemyNamed(LevelView level, string name) =>
        Array.Find(level.enemies, e => e.Name == name) ?? throw new Xunit.Sdk.XunitException($"no enemy '{name}'");
}
