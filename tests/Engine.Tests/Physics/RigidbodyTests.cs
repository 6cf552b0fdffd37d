/*
 * Checks how a Rigidbody answers forces, drag, gravity, sleep, teleports and kinematic motion, and
 * how it derives its mass properties. Tests set up a PhysicsScene, act on a body, advance by whole
 * frames or seconds, and compare with a closed formula. The order of acting, reading and advancing
 * matters: impulses and velocity changes are read back before the next step, while continuous
 * forces show only after one. Tests that need undisturbed motion switch gravity off, either for
 * the scene or on the body.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

[Trait("Tier", "Unit")]
public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2.5f, 5f)]
    [InlineData(10f, 30f)]
    public void Impulse_changes_velocity_by_impulse_over_mass(float mass, float impulse)
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var ball = scene.Ball(Vector3.Zero, 0.5f, mass);
        scene.Advance(FrameTimes(1));

        ball.AddForce(new Vector3(impulse, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(impulse / mass, ball.Velocity.X, 4);
        // Ten more frames must leave the velocity as it was, so neither gravity nor a default drag
        // may act on the ball.
        scene.Advance(FrameTimes(10));
        Assert.Equal(impulse / mass, ball.Velocity.X, 3);
    }

    [Fact]
    public void Force_modes_scale_by_mass_and_step_as_documented()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        // The balls stand 5 m apart on X and are pushed along Z, so they never touch and each
        // shows its own mode alone.
        var a = scene.Ball(new Vector3(0, 0, 0), mass: 4f, name: "A");
        var b = scene.Ball(new Vector3(5, 0, 0), mass: 4f, name: "B");
        var c = scene.Ball(new Vector3(10, 0, 0), mass: 4f, name: "C");
        scene.Advance(FrameTimes(1));

        a.AddForce(new Vector3(0, 0, 8f), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 0, 60f), ForceMode.Force);          // one step: dv = F dt / m = 0.25
        c.AddForce(new Vector3(0, 0, 60f), ForceMode.Acceleration);   // one step: dv = a dt = 1
        // VelocityChange ignores the mass of 4 and is visible before any step; the other two modes
        // are read after one.
        Assert.Equal(8f, a.Velocity.Z, 4);
        scene.Advance(FrameTimes(1));
        Assert.Equal(0.25f, b.Velocity.Z, 3);
        Assert.Equal(1f, c.Velocity.Z, 3);
    }

    [Fact]
    public void Body_dropped_on_ground_comes_to_rest_without_sinking_or_jitter()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0, 2f, 0), new Vector3(1, 1, 1), mass: 3f);
        var ball = scene.Ball(new Vector3(3, 1.5f, 0), 0.5f, 2f);

        scene.Advance(3f);
        // After 3 s to land and settle, a further second is sampled frame by frame, so that jitter
        // shows as a spread of heights even when the last one is right.
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            heights.Add(box.Transform.Position.Y);
        }

        // A unit box and a ball of radius 0.5 both rest with their centres at 0.5. The band allows
        // 2 cm of sinking but only 1 cm of hovering.
        Assert.InRange(box.Transform.Position.Y, 0.5f - 0.02f, 0.5f + 0.01f);
        Assert.InRange(ball.Transform.Position.Y, 0.5f - 0.02f, 0.5f + 0.01f);
        Assert.True(heights.Max() - heights.Min() < 0.002f, $"box height varies by {heights.Max() - heights.Min()}");
        Assert.True(box.Velocity.Length() < 0.05f, $"box still moves at {box.Velocity}");
        // Takes the absolute value because q and -q are the same rotation. 0.999 allows a turn of
        // about 5 degrees.
        Assert.True(MathF.Abs(box.Transform.Rotation.W) > 0.999f, "box tipped over");
    }

    [Fact]
    public void Sleeping_body_wakes_on_impulse()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0, 0.5f, 0), Vector3.One);
        scene.AdvanceUntil(() => box.IsSleeping, 5f);
        // Waiting may also end at the 5 s limit, so this makes sure the box really slept before it
        // is woken.
        Assert.True(box.IsSleeping);

        box.AddForce(new Vector3(0, 5f, 0), ForceMode.Impulse);
        scene.Advance(FrameTimes(5));
        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void Drag_slows_a_moving_body_and_gravity_switch_holds_it()
    {
        using var scene = new PhysicsScene();
        var free = scene.Ball(new Vector3(0, 10, 0), name: "Free");
        var dragged = scene.Ball(new Vector3(5, 10, 0), name: "Dragged");
        free.UseGravity = false;
        dragged.UseGravity = false;
        dragged.Drag = 2f;
        free.Velocity = new Vector3(3, 0, 0);
        dragged.Velocity = new Vector3(3, 0, 0);

        scene.Advance(1f);

        Assert.Equal(10f, free.Transform.Position.Y, 3);
        // The undragged ball is the control: it keeps its speed and, with gravity off, its height.
        Assert.Equal(3f, free.Velocity.X, 2);
        // 60 steps of 1/(1 + 2/60)
        Assert.Equal(3f * MathF.Pow(1f / (1f + 2f / 60f), 60), dragged.Velocity.X, 2);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0, 5, 0));
        ball.UseGravity = false;
        scene.Advance(FrameTimes(2));

        // The new pose reaches the body in the next step. With no gravity and no velocity that
        // step adds nothing, so both positions can be compared exactly.
        ball.Transform.Position = new Vector3(7, 1, 2);
        scene.Advance(FrameTimes(1));

        Assert.Equal(new Vector3(7, 1, 2), ball.Transform.Position);
        Assert.Equal(new Vector3(7, 1, 2), ball.Position);
    }

    [Fact]
    public void Kinematic_body_moved_by_position_targets_pushes_a_dynamic_one()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pusher = scene.Box(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), name: "Pusher");
        pusher.IsKinematic = true;
        var target = scene.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), name: "Target");
        scene.Advance(0.5f);

        for (int i = 0; i < 60; i++)
        {
            // Each target builds on the position reached in the step before, so the moves add up
            // to 60 · 2/60 = 2 m, from -2 to 0.
            pusher.MovePosition(pusher.Position + new Vector3(2f / 60f, 0, 0));
            scene.Advance(PhysicsScene.FrameTime);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at 0.5, which puts the target's centre at about 1.0; 0.9
        // leaves room for slight overlap.
        Assert.True(target.Transform.Position.X > 0.9f, $"target only reached {target.Transform.Position.X}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
    }

    [Fact]
    public void Centre_of_mass_and_inertia_follow_the_colliders()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Compound");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        var child = new GameObject("Offset");
        child.Transform.SetParent(go.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<SphereCollider>().Radius = 1f;

        // The body's own object has no collider, so its centre of mass comes wholly from the
        // child's sphere, 2 m away.
        Assert.Equal(new Vector3(2, 0, 0), rb.CenterOfMass);
        // Solid sphere about its own centre: 2/5 m r² on every axis.
        var moments = rb.InertiaTensor;
        Assert.Equal(0.8f, moments.X, 3);
        Assert.Equal(0.8f, moments.Y, 3);
        Assert.Equal(0.8f, moments.Z, 3);

        rb.InertiaTensor = new Vector3(1, 2, 3);
        var set = rb.InertiaTensor;
        // Compares the sum, 1 + 2 + 3, which holds whichever axis each moment comes back on.
        Assert.Equal(6f, set.X + set.Y + set.Z, 3);
    }

    [Fact]
    public void Torque_impulse_changes_angular_velocity_by_inverse_inertia()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var ball = scene.Ball(Vector3.Zero, 1f, 5f);
        scene.Advance(FrameTimes(1));
        // I = 2/5 · 5 · 1 = 2
        ball.AddTorque(new Vector3(0, 4f, 0), ForceMode.Impulse);
        // Spin changes at once, like linear impulse: 4 / 2 = 2.
        Assert.Equal(2f, ball.AngularVelocity.Y, 3);
        ball.AngularDrag = 0f;
        // VelocityChange leaves the inertia out, so 3 goes straight into the Z spin.
        ball.AddTorque(new Vector3(0, 0, 3f), ForceMode.VelocityChange);
        Assert.Equal(3f, ball.AngularVelocity.Z, 3);
    }

    /// <summary>
    /// Turns a number of frames into the seconds that Advance takes.
    /// </summary>
    static float FrameTimes(int n) => n * PhysicsScene.FrameTime;
}
