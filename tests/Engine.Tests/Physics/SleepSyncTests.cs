/*
 * Checks when poses travel between a body and its transform. Three tests start from a box that
 * SleepingBox has put to sleep on the ground, then leave it alone, move its transform or hit it
 * with a ball. The last covers two awake bodies whose transforms are parent and child.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

/// <summary>Sleeping bodies cost no pose exchange, and wake again when game code or a contact moves them.</summary>
[Trait("Tier", "Scene")]
public class SleepSyncTests
{
    /// <summary>
    /// Needs ground under the box, and a start height at which it can rest; a falling box would run
    /// into the 5 s limit and fail the assertion. The extra 0.1 s lets some steps pass in sleep
    /// before the caller takes its readings.
    /// </summary>
    static Rigidbody SleepingBox(PhysicsScene scene, Vector3 at)
    {
        var box = scene.Box(at, Vector3.One);
        scene.AdvanceUntil(() => box.IsSleeping, 5f);
        Assert.True(box.IsSleeping, "the box never fell asleep");
        scene.Advance(0.1f);
        return box;
    }

    [Fact]
    public void A_sleeping_body_leaves_its_transform_untouched()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = SleepingBox(scene, new Vector3(0f, 0.5f, 0f));
        // The version is compared besides the pose, since equal poses alone would not reveal that
        // the same values had been written again.
        int version = box.Transform.PoseVersion;
        var pose = (box.Transform.Position, box.Transform.Rotation);

        scene.Advance(1f);

        Assert.True(box.IsSleeping);
        Assert.Equal(version, box.Transform.PoseVersion);
        Assert.Equal(pose, (box.Transform.Position, box.Transform.Rotation));
    }

    [Fact]
    public void A_transform_moved_by_game_code_while_its_body_sleeps_is_pushed_and_wakes_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = SleepingBox(scene, new Vector3(0f, 0.5f, 0f));

        box.Transform.Position = new Vector3(2f, 3f, 0f);
        scene.Advance(1f / 60f);

        Assert.False(box.IsSleeping);
        Assert.Equal(2f, box.Position.X, 3);
        // One frame is enough to show the order: the new pose is taken over, then gravity acts on
        // the woken body.
        Assert.True(box.Position.Y < 3f, "the moved body does not fall");
        Assert.Equal(box.Position, box.Transform.Position);
        scene.AdvanceUntil(() => box.IsSleeping, 5f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.Equal(2f, box.Transform.Position.X, 2);
    }

    [Fact]
    public void A_sleeping_body_woken_by_a_contact_moves_its_transform_again()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = SleepingBox(scene, new Vector3(0f, 0.5f, 0f));
        var ball = scene.Ball(new Vector3(-3f, 0.5f, 0f), 0.4f, 5f);
        ball.Velocity = new Vector3(8f, 0f, 0f);

        // The ball has 2.1 m to cover at 8 m/s, so it hits after about 0.26 s. Waiting on the
        // transform, not the body, proves that poses are written back again.
        scene.AdvanceUntil(() => box.Transform.Position.X > 0.3f, 2f);

        Assert.True(box.Transform.Position.X > 0.3f, $"the box stayed at {box.Transform.Position}");
        Assert.Equal(box.Position, box.Transform.Position);
    }

    [Fact]
    public void A_child_body_under_a_moving_parent_body_keeps_its_world_pose_written()
    {
        using var scene = new PhysicsScene();
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        var parent = scene.Ball(Vector3.Zero, 0.3f, name: "Parent");
        var child = scene.Ball(new Vector3(2f, 0f, 0f), 0.3f, name: "Child");
        // Keeps the world pose, so the child still starts at x = 2.
        child.Transform.SetParent(parent.Transform, true);
        parent.Velocity = new Vector3(0f, 1f, 0f);
        child.Velocity = new Vector3(0f, 0f, 1f);

        scene.Advance(1f);

        // each transform shows its own body's pose, whatever its parent did
        Assert.Equal(parent.Position, parent.Transform.Position);
        // Allows for rounding, as the child's world position depends on its parent's pose too.
        Assert.True(Vector3.Distance(child.Position, child.Transform.Position) < 1e-4f, $"{child.Position} vs {child.Transform.Position}");
        Assert.Equal(2f, child.Transform.Position.X, 3);
        // Only the child's own 1 m/s along Z may show here.
        Assert.Equal(1f, child.Transform.Position.Z, 2);
    }
}
