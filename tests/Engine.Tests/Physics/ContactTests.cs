/*
 * Runs small scenes through PhysicsScene and checks which collision and trigger events reach the
 * components on each side, and where the bodies end up. A Recorder is added to an object before
 * the scene advances, collects its events, and is inspected afterwards. Assert.Single carries much
 * of the weight, as it fails both on a missing event and on a repeated one. Gravity and the layer
 * table are reached through static members, not through the scene object.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

[Trait("Tier", "Unit")]
public class ContactTests
{
    /// <summary>
    /// Copies the values out of the Collision during the callback, so the assertions never touch
    /// that object later. FirstPoint is zero when there is no contact, so check Contacts before
    /// relying on it.
    /// </summary>
    sealed class Recorder : Component, ICollisionEnterHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<(Collider Other, Vector3 Impulse, Vector3 RelativeVelocity, int Contacts, Vector3 FirstPoint)> Collisions = new();
        public readonly List<Collider> TriggerEnters = new();
        public readonly List<Collider> TriggerExits = new();

        public void OnCollisionEnter(Collision c) =>
            Collisions.Add((c.Collider, c.Impulse, c.RelativeVelocity, c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Point : default));
        public void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);
        public void OnTriggerExit(Collider other) => TriggerExits.Add(other);
    }

    [Fact]
    public void Collision_begin_is_delivered_once_with_contact_impulse_and_relative_velocity()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundRecorder = ground.AddComponent<Recorder>();
        var ball = scene.Ball(new Vector3(0, 3f, 0), 0.5f, 2f);
        var rec = ball.GameObject.AddComponent<Recorder>();

        scene.Advance(2f);

        var hit = Assert.Single(rec.Collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Other);
        Assert.True(hit.Contacts >= 1);
        // The top of the ground is at y = 0; one decimal leaves room for a small overlap at the
        // hit.
        Assert.Equal(0f, hit.FirstPoint.Y, 1);
        // Falling 2.5 m: about 7 m/s before the hit; the ground's velocity relative to the ball points up.
        Assert.InRange(hit.RelativeVelocity.Y, 6.5f, 7.5f);
        // Stopping 2 units of mass at about 7 m/s takes an impulse near 14, so 12 is a cautious
        // lower limit.
        Assert.True(hit.Impulse.Y > 2f * 6f, $"impulse {hit.Impulse} too small to stop the ball");
        var mirrored = Assert.Single(groundRecorder.Collisions);
        Assert.Equal(-hit.Impulse, mirrored.Impulse);
    }

    [Fact]
    public void A_fast_continuous_body_bouncing_off_a_wall_reports_where_it_touched()
    {
        using var scene = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(2f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        var ball = scene.Ball(new Vector3(0f, 1f, 0f), 0.5f, 8f);
        ball.UseGravity = false;
        ball.GetComponent<SphereCollider>()!.Bounciness = 0.1f;
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(6f, 0f, 0f);
        var rec = ball.GameObject.AddComponent<Recorder>();

        scene.Advance(0.5f);

        var hit = Assert.Single(rec.Collisions);
        Assert.True(hit.Contacts >= 1, "no contact point");
        // The near face of the wall is at 2 - 0.25 = 1.75. The ball's centre is then at 1.25, so a
        // report of the centre in place of the touching point would fall outside the range.
        Assert.InRange(hit.FirstPoint.X, 1.65f, 1.8f);
        Assert.True(ball.Velocity.X < 0f, "the ball should have bounced back");
    }

    [Fact]
    public void Trigger_begin_is_delivered_once_to_both_sides_and_exit_when_leaving()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var zone = new GameObject("Zone");
        var zoneCollider = zone.AddComponent<BoxCollider>();
        zoneCollider.Size = new Vector3(2, 2, 2);
        zoneCollider.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = scene.Ball(new Vector3(-3, 0, 0));
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        ball.Velocity = new Vector3(2f, 0, 0);

        // The zone covers x from -1 to 1. At 2 m/s the ball moves from -3 to 1 in these two
        // seconds and still overlaps it; two more seconds take it to 5, well outside.
        scene.Advance(2f);
        Assert.Same(zoneCollider, Assert.Single(ballRec.TriggerEnters));
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(zoneRec.TriggerEnters));
        Assert.Empty(ballRec.Collisions);
        // An unchanged speed shows that the trigger reported the ball without pushing it.
        Assert.Equal(2f, ball.Velocity.X, 3);

        scene.Advance(2f);
        Assert.Single(ballRec.TriggerEnters);
        Assert.Same(zoneCollider, Assert.Single(ballRec.TriggerExits));
    }

    [Fact]
    public void Trigger_on_a_resting_body_does_not_repeat_when_it_falls_asleep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 1, 3);
        box.IsTrigger = true;
        var ball = scene.Ball(new Vector3(0, 0.6f, 0));
        var rec = ball.GameObject.AddComponent<Recorder>();

        // Waits for sleep, at most 6 seconds, then steps on both asleep and awake again. A pair
        // dropped at either change would show up as an extra enter or an exit.
        scene.AdvanceUntil(() => ball.IsSleeping, 6f);
        Assert.True(ball.IsSleeping);
        scene.Advance(1f);
        ball.WakeUp();
        scene.Advance(0.5f);

        Assert.Single(rec.TriggerEnters);
        Assert.Empty(rec.TriggerExits);
    }

    [Fact]
    public void Layer_matrix_ignores_a_pair_and_only_that_pair()
    {
        using var scene = new PhysicsScene();
        Layers.Define(8, "Ghost");
        Layers.Define(9, "Floor");
        var floor = scene.Ground();
        floor.Layer = 9;
        var ghost = scene.Ball(new Vector3(0, 1, 0), name: "Ghost");
        ghost.GameObject.Layer = 8;
        // Stays on its own layer and serves as the control: it must rest on the same floor that
        // the ghost falls through.
        var solid = scene.Ball(new Vector3(3, 1, 0), name: "Solid");
        Physics.IgnoreLayerCollision(8, 9);

        scene.Advance(1f);

        Assert.True(ghost.Transform.Position.Y < -1f, "the ghost should fall through the floor");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        // Asked with the layers swapped, because the setting has to hold for the pair in either
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        Layers.Reset();
    }

    [Fact]
    public void Collider_on_a_child_compounds_into_the_parent_body()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Runs for -1 and 1 only, placing one sphere on each side of the root.
        for (int side = -1; side <= 1; side += 2)
        {
            var end = new GameObject("End");
            end.Transform.SetParent(root.Transform, false);
            end.Transform.LocalPosition = new Vector3(side, 0, 0);
            end.AddComponent<SphereCollider>().Radius = 0.3f;
        }

        scene.Advance(2f);

        Assert.Same(rb, root.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // Both ends have a local height of zero, so the root comes to rest one sphere radius above
        // the ground.
        Assert.Equal(0.3f, root.Transform.Position.Y, 1);
        // The ground's box and the two spheres make three colliders. Only the dumbbell counts as a
        // body, since the ground has a collider but adds none.
        Assert.Equal(3, scene.World.ColliderCount);
        Assert.Equal(1, scene.World.BodyCount);
    }
}
