using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>Which pairs of body kinds report trigger overlaps and collisions.</summary>
[Trait("Tier", "Unit")]
public class TriggerRuleTests
{
    public enum Kind { Dynamic, Kinematic, Static }

    sealed class Recorder : Component, ICollisionEnterHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public int Collisions, TriggerEnters, TriggerExits;
        public Collider? LastTriggerOther;
        public void OnCollisionEnter(Collision collision) => Collisions++;
        public void OnTriggerEnter(Collider other) { TriggerEnters++; LastTriggerOther = other; }
        public void OnTriggerExit(Collider other) => TriggerExits++;
    }

    /// <summary>Moves its object along +X each fixed step: through the body when kinematic, the transform when static.</summary>
    sealed class Mover : Component
    {
        public Vector3 Velocity;
        public Rigidbody? Body;

        protected override void FixedUpdate()
        {
            var step = Velocity * Engine.Core.Time.FixedDeltaTime;
            if (Body != null) Body.MovePosition(Body.Position + step);
            else Transform.Position += step;
        }
    }

    const float Speed = 6f;

    static (GameObject Go, SphereCollider Collider, Rigidbody? Body) Make(string name, Kind kind, bool trigger, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.IsTrigger = trigger;
        Rigidbody? body = null;
        if (kind != Kind.Static)
        {
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = kind == Kind.Kinematic;
        }
        return (go, collider, body);
    }

    // A stays at the origin; B passes through it along X at 6 m/s (a dynamic B by its velocity, a kinematic one by
    // MovePosition, a static one by moving its transform). Every unordered pair of kinds appears once.
    [Theory]
    [InlineData(Kind.Dynamic, true, Kind.Dynamic, false, true, false)]
    [InlineData(Kind.Dynamic, false, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Dynamic, true, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Dynamic, false, Kind.Dynamic, false, false, true)]
    [InlineData(Kind.Kinematic, true, Kind.Dynamic, false, true, false)]
    [InlineData(Kind.Kinematic, false, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Kinematic, true, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Kinematic, false, Kind.Dynamic, false, false, true)]
    [InlineData(Kind.Static, true, Kind.Dynamic, false, true, false)]
    [InlineData(Kind.Static, false, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Static, true, Kind.Dynamic, true, true, false)]
    [InlineData(Kind.Static, false, Kind.Dynamic, false, false, true)]
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, false, true, false)]
    [InlineData(Kind.Kinematic, false, Kind.Kinematic, true, true, false)]
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, true, true, false)]
    [InlineData(Kind.Kinematic, false, Kind.Kinematic, false, false, false)]
    [InlineData(Kind.Static, true, Kind.Kinematic, false, true, false)]
    [InlineData(Kind.Static, false, Kind.Kinematic, true, true, false)]
    [InlineData(Kind.Static, true, Kind.Kinematic, true, true, false)]
    [InlineData(Kind.Static, false, Kind.Kinematic, false, false, false)]
    [InlineData(Kind.Static, true, Kind.Static, false, false, false)]
    [InlineData(Kind.Static, false, Kind.Static, true, false, false)]
    [InlineData(Kind.Static, true, Kind.Static, true, false, false)]
    [InlineData(Kind.Static, false, Kind.Static, false, false, false)]
    public void Pair_of_kinds_reports_trigger_and_collision_by_the_rule(Kind kindA, bool triggerA, Kind kindB, bool triggerB, bool triggers, bool collides)
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var a = Make("A", kindA, triggerA, Vector3.Zero);
        var b = Make("B", kindB, triggerB, new Vector3(-1.5f, 0f, 0f));
        var recA = a.Go.AddComponent<Recorder>();
        var recB = b.Go.AddComponent<Recorder>();
        var velocity = new Vector3(Speed, 0f, 0f);
        if (kindB == Kind.Dynamic) b.Body!.Velocity = velocity;
        else
        {
            var mover = b.Go.AddComponent<Mover>();
            mover.Body = b.Body;
            mover.Velocity = velocity;
        }

        // Half a second carries B from 1.5 m before A to 1.5 m past it.
        scene.Advance(0.5f);

        Assert.Equal(triggers ? 1 : 0, recA.TriggerEnters);
        Assert.Equal(triggers ? 1 : 0, recB.TriggerEnters);
        if (triggers)
        {
            Assert.Same(b.Collider, recA.LastTriggerOther);
            Assert.Same(a.Collider, recB.LastTriggerOther);
            Assert.Equal(1, recA.TriggerExits);
            Assert.Equal(1, recB.TriggerExits);
        }
        Assert.Equal(collides, recA.Collisions > 0);
        Assert.Equal(collides, recB.Collisions > 0);
    }

    [Fact]
    public void Held_kinematic_trigger_dragged_through_a_kinematic_ragdoll_part_reports_it_once()
    {
        using var scene = new PhysicsScene();
        // A body part with a solid box on a child object, and a kinematic ball whose trigger sits on a child.
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 1f, 0f);
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        var part = new GameObject("Spine");
        part.Transform.SetParent(enemy.Transform, false);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.2f, 0.4f);
        var ball = Make("Ball", Kind.Kinematic, trigger: false, new Vector3(-2f, 1f, 0f));
        var hit = new GameObject("HitTrigger");
        hit.Transform.SetParent(ball.Go.Transform, false);
        var hitTrigger = hit.AddComponent<SphereCollider>();
        hitTrigger.Radius = 0.7f;
        hitTrigger.IsTrigger = true;
        var rec = ball.Go.AddComponent<Recorder>();

        // Held still long enough for both bodies to fall asleep first.
        scene.Advance(1.5f);
        Assert.True(ball.Body!.IsSleeping && enemy.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(0, rec.TriggerEnters);
        // Dragged across at 4 m/s by moving the body each frame, as the aim code does while the ball is held.
        for (int i = 0; i < 60; i++)
        {
            ball.Body!.MovePosition(ball.Body.Position + new Vector3(4f / 60f, 0f, 0f));
            scene.Advance(PhysicsScene.FrameTime);
        }

        Assert.Equal(1, rec.TriggerEnters);
        Assert.Same(part.GetComponent<BoxCollider>(), rec.LastTriggerOther);
        Assert.Equal(1, rec.TriggerExits);
        Assert.Equal(0, rec.Collisions);
    }
}
