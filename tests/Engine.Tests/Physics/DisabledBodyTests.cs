using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

/// <summary>
/// A disabled Rigidbody keeps its simulation body for when it is enabled again (pooled objects): while disabled it
/// takes no part in the simulation, and enabled again it behaves as a body built new.
/// </summary>
[Trait("Tier", "Unit")]
public class DisabledBodyTests
{
    static readonly Vector3 Start = new(0.3f, 3f, 0.1f);

    /// <summary>A ball on a stack of two boxes, watched for <paramref name="frames"/> frames from when it appears.</summary>
    static List<Vector3> Watch(PhysicsScene scene, Rigidbody ball, Rigidbody[] stack, int frames, bool push)
    {
        if (push) ball.AddForce(new Vector3(1.5f, 0f, 0.5f), ForceMode.Impulse);
        var seen = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            seen.Add(ball.Transform.Position);
            seen.Add(ball.Velocity);
            foreach (var b in stack) seen.Add(b.Transform.Position);
        }
        return seen;
    }

    static Rigidbody[] Stack(PhysicsScene scene) =>
        new[] { scene.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Low"), scene.Box(new Vector3(0.1f, 1.5f, 0), Vector3.One, name: "High") };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_enabled_again_moves_exactly_as_a_new_body_would(bool push)
    {
        List<Vector3> fresh, reused;
        using (var scene = new PhysicsScene())
        {
            scene.Ground();
            var stack = Stack(scene);
            scene.Advance(1f);
            var ball = scene.Ball(Start, 0.4f, 2f);
            fresh = Watch(scene, ball, stack, 120, push);
        }
        using (var scene = new PhysicsScene())
        {
            scene.Ground();
            var stack = Stack(scene);
            // the ball lives elsewhere first: it falls, lands, is disabled and comes back at the start
            var ball = scene.Ball(new Vector3(6f, 2f, 0f), 0.4f, 2f);
            scene.Advance(0.5f);
            ball.GameObject.SetActive(false);
            scene.Advance(0.5f);
            Assert.Equal(1, scene.World.ParkedBodyCount);
            ball.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
            ball.GameObject.SetActive(true);
            Assert.Equal(0, scene.World.ParkedBodyCount);
            reused = Watch(scene, ball, stack, 120, push);
        }
        // the ball did reach the stack, so the comparison covers contacts
        Assert.True(fresh[^(2 + 2)].Y < 2.6f, $"the ball stayed at {fresh[^(2 + 2)]}");
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void A_disabled_body_neither_moves_nor_collides_nor_wakes_a_sleeping_body()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = scene.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Sleeper");
        scene.AdvanceUntil(() => box.IsSleeping, 5f);
        Assert.True(box.IsSleeping);
        var boxAt = box.Transform.Position;

        // disabled on its way down, just above the box, the ball is left hanging where it was
        var ball = scene.Ball(new Vector3(0, 3f, 0), 0.4f, 2f);
        scene.AdvanceUntil(() => ball.Transform.Position.Y < 1.6f, 2f);
        var at = ball.Transform.Position;
        ball.GameObject.SetActive(false);
        scene.Advance(2f);
        Assert.Equal(at, ball.Transform.Position);
        Assert.True(box.IsSleeping, "the box was woken");
        Assert.Equal(boxAt, box.Transform.Position);

        // a second ball dropped through the disabled one falls on to the box
        var other = scene.Ball(at + new Vector3(0, 0.5f, 0), 0.4f, 2f, name: "Other");
        scene.Advance(1.5f);
        Assert.InRange(other.Transform.Position.Y, 1.3f, 1.5f);
        Assert.Equal(at, ball.Transform.Position);
    }

    [Fact]
    public void A_body_enabled_again_starts_at_rest_from_its_transform_as_a_new_one()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0, 4f, 0), 0.4f, 2f);
        ball.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse);
        ball.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        scene.Advance(0.3f);
        ball.Enabled = false;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        ball.Transform.SetPositionAndRotation(new Vector3(-3f, 5f, 1f), turn);
        ball.Enabled = true;
        // a new ball at the same height, far enough away not to touch
        var twin = scene.Ball(new Vector3(3f, 5f, 1f), 0.4f, 2f, name: "Twin");
        twin.Transform.Rotation = turn;

        Assert.Equal(new Vector3(-3f, 5f, 1f), ball.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        Assert.False(ball.IsSleeping);
        scene.Advance(0.5f);
        Assert.True(ball.Transform.Position.Y < 4.5f, $"the ball enabled again stayed at {ball.Transform.Position}");
        Assert.Equal(twin.Transform.Position - new Vector3(6f, 0f, 0f), ball.Transform.Position);
        Assert.Equal(twin.Transform.Rotation, ball.Transform.Rotation);
        Assert.Equal(twin.Velocity, ball.Velocity);
    }

    [Fact]
    public void A_destroyed_disabled_body_leaves_the_simulation()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(new Vector3(0, 4f, 0));
        scene.Advance(0.1f);
        int bodies = scene.World.JitterWorld.RigidBodies.Count;
        ball.GameObject.SetActive(false);
        Assert.Equal(1, scene.World.ParkedBodyCount);
        Assert.Equal(bodies, scene.World.JitterWorld.RigidBodies.Count);
        // the parked body's settings read back like any body's (the benchmark's replica copies them)
        foreach (var b in scene.World.JitterWorld.RigidBodies) Assert.True(b.DeactivationTime > TimeSpan.Zero);

        GameObject.DestroyImmediate(ball.GameObject);
        Assert.Equal(0, scene.World.ParkedBodyCount);
        Assert.Equal(bodies - 1, scene.World.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void Enabling_a_pooled_body_again_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0, 2f, 0), 0.4f, 2f);
        scene.Advance(0.5f);

        void Cycle()
        {
            ball.GameObject.SetActive(false);
            ball.Transform.Position = new Vector3(0, 2f, 0);
            ball.GameObject.SetActive(true);
            ball.AddForce(Vector3.UnitY, ForceMode.Impulse);
            Physics.SyncStructure();
        }

        Cycle();
        scene.Advance(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, scene.World.ParkedBodyCount);
        scene.Advance(0.5f);
        Assert.True(ball.Transform.Position.Y < 1.9f, "the ball enabled again should fall");
    }
}
