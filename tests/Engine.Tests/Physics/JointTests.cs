/*
 * Checks that joints hold, limit, break and let bodies collide as they are set to, by simulating
 * small scenes and measuring the transforms afterwards. A test makes its own PhysicsScene, creates
 * the bodies, sets up a joint, then calls Advance, which runs whole frames of 1/60 s; the last
 * test swaps the physics world instead. Where a body is moved before it is joined, the move and
 * the joint fall between two Advance calls with no frame separating them. A joint without a
 * ConnectedBody ties its body to the world.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.PhysicsTests;

using Physics = Engine.Physics.Physics;

[Trait("Tier", "Scene")]
public class JointTests
{
    /// <summary>
    /// Sits on the same object as the joint to receive its break message; Force stays null until
    /// then, so HasValue tells whether the joint reported a break.
    /// </summary>
    sealed class BreakRecorder : Component, IJointBreakHandler
    {
        public float? Force;
        public void OnJointBreak(float breakForce) => Force = breakForce;
    }

    [Fact]
    public void A_body_moved_in_the_frame_its_joint_is_added_is_held_where_it_was_moved_to()
    {
        using var scene = new PhysicsScene();
        var anchor = scene.Ball(new Vector3(0f, 2f, 0f), 0.3f, 8f, "Anchor");
        anchor.UseGravity = false;
        var box = scene.Box(new Vector3(1.5f, 2f, 0f), new Vector3(0.4f), mass: 0.01f);
        box.UseGravity = false;
        // Lets the simulation take up the box at x = 1.5 first, so that the move below leaves it
        // with an older pose the joint could wrongly capture.
        scene.Advance(0.1f);

        box.Transform.Position = new Vector3(1f, 2f, 0f);
        box.GameObject.AddComponent<FixedJoint>().ConnectedBody = anchor;
        scene.Advance(0.5f);

        // A joint that had captured the pose before the move would hold the box at 1.5 instead of
        // 1.
        Assert.Equal(1f, box.Transform.Position.X - anchor.Transform.Position.X, 2);
    }

    /// <summary>
    /// The 1 kg box weighs 9.81 N, so limits of 30 and 15 hold it and a limit of 5 gives way under
    /// the weight alone.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(15f, false)]
    [InlineData(5f, true)]
    public void Joint_holding_a_weight_breaks_only_above_its_break_force(float breakForce, bool breaks)
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        var recorder = box.GameObject.AddComponent<BreakRecorder>();
        var joint = box.GameObject.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;

        scene.Advance(1f);

        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks, recorder.Force.HasValue);
        if (breaks)
        {
            // There is no ground: free fall from 5 covers about 4.9 m in the second, so a height
            // under 2 leaves room for a late break.
            Assert.True(box.Transform.Position.Y < 2f);
            Assert.True(recorder.Force > 5f);
        }
        else
        {
            // The unbroken joint has no connected body, so the box must still hang where it was
            // created.
            Assert.Equal(5f, box.Transform.Position.Y, 2);
            // The joint carries the weight, m·g.
            Assert.Equal(9.81f, joint.CurrentForce, 0);
        }
    }

    [Fact]
    public void A_blow_above_the_break_force_breaks_a_glue_joint_and_a_gentle_one_does_not()
    {
        using var scene = new PhysicsScene();
        // Without gravity only the impulses load the joint.
        Physics.Gravity = Vector3.Zero;
        var a = scene.Box(new Vector3(0, 0, 0), Vector3.One, name: "A");
        var b = scene.Box(new Vector3(1, 0, 0), Vector3.One, name: "B");
        var joint = b.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.LockAll();
        joint.BreakForce = 100f;
        scene.Advance(0.1f);

        b.AddForce(new Vector3(0.5f, 0, 0), ForceMode.Impulse);   // about 0.25 N·s on the joint within a substep: far below
        scene.Advance(0.5f);
        Assert.False(joint.IsDestroyed);
        // The weak push may move the pair, so the distance between the boxes is checked, not their
        // positions.
        Assert.Equal(1f, b.Transform.Position.X - a.Transform.Position.X, 2);

        b.AddForce(new Vector3(20f, 0, 0), ForceMode.Impulse);
        scene.Advance(0.5f);
        Assert.True(joint.IsDestroyed);
        // The step in which it broke still passed part of the blow on; afterwards the two move apart freely.
        b.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse);
        scene.Advance(0.5f);
        // The last impulse alone gives the 1 kg box 4 m/s, about 2 m in half a second on top of
        // the 1 m between the centres; a joint still holding would keep them at 1.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 2f);
    }

    [Fact]
    public void Locked_configurable_joint_holds_pose_against_gravity()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(new Vector3(0, 3, 0), new Vector3(2, 0.2f, 0.2f), mass: 2f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var joint = box.GameObject.AddComponent<ConfigurableJoint>();
        // Anchored at its left end, the box has its weight 1 m out along the beam, so the joint
        // must resist turning as well as falling.
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.LockAll();

        scene.Advance(2f);

        var rot = box.Transform.Rotation;
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about 5 degrees.
        Assert.True(Quaternion.Dot(rot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)) > 0.999f, $"rotated to {rot}");
        // The anchored end starts at (-cos 0.3, 3 - sin 0.3) = (-0.955, 2.704) and must stay
        // there.
        Assert.True(Vector3.Distance(box.Transform.TransformPoint(new Vector3(-1, 0, 0)), new Vector3(-0.955f, 2.704f, 0)) < 0.02f);
    }

    [Fact]
    public void Character_joint_keeps_the_swing_inside_its_cone()
    {
        using var scene = new PhysicsScene();
        var rb = Limb();
        var limb = rb.GameObject;
        var joint = limb.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        // The twist axis runs along the capsule, so tilting the limb is swing, which the two swing
        // limits bound.
        joint.Axis = Vector3.UnitY;
        joint.Swing1Limit = 30f;
        joint.Swing2Limit = 30f;
        scene.Advance(0.1f);

        float maxAngle = 0f;
        // Pushing the free lower end swings the limb about its anchored top.
        rb.AddForceAtPosition(new Vector3(6f, 0, 0), limb.Transform.TransformPoint(new Vector3(0, -0.5f, 0)), ForceMode.Impulse);
        for (int i = 0; i < 90; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            var up = limb.Transform.Up;
            // Up.Y is the cosine of the tilt. Rounding can take it just past 1, where Acos gives
            // NaN, hence the clamp. The maximum is kept because the limb swings back.
            maxAngle = MathF.Max(maxAngle, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
        }

        // The lower bound proves the blow really swung the limb; the upper one allows 4 degrees of
        // give beyond the limit of 30.
        Assert.InRange(maxAngle, 20f, 34f);
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 4.5f, 0)) < 0.03f);
    }

    /// <summary>A 1-unit capsule centred at (0, 4, 0), to be jointed at its top end.</summary>
    static Rigidbody Limb()
    {
        var limb = new GameObject("Limb");
        limb.Transform.Position = new Vector3(0, 4, 0);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        return limb.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Sets the same twist range about the limb's length through different joints, anchored at its
    /// top end. An unknown kind adds no joint.
    /// </summary>
    static void LimitTwist(GameObject limb, string kind, float low, float high)
    {
        switch (kind)
        {
            case "character":
                var cj = limb.AddComponent<CharacterJoint>();
                cj.Anchor = new Vector3(0, 0.5f, 0);
                cj.Axis = Vector3.UnitY;
                cj.LowTwistLimit = low;
                cj.HighTwistLimit = high;
                break;
            case "configurable twist":
            case "configurable hinge":
                var j = limb.AddComponent<ConfigurableJoint>();
                j.Anchor = new Vector3(0, 0.5f, 0);
                j.Axis = Vector3.UnitY;
                j.SecondaryAxis = Vector3.UnitX;
                j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
                j.AngularXMotion = ConfigurableJointMotion.Limited;
                j.LowAngularXLimit = low;
                j.HighAngularXLimit = high;
                // The hinge kind also locks both swing axes; the twist kind leaves them at their
                // defaults.
                if (kind == "configurable hinge") j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
                break;
        }
    }

    [Theory]
    [InlineData("character", 1f, 45f)]    // turned one way it stops at the high limit
    [InlineData("character", -1f, -20f)]  // the other way at the low one
    [InlineData("configurable twist", 1f, 45f)]
    [InlineData("configurable twist", -1f, -20f)]
    [InlineData("configurable hinge", 1f, 45f)]
    [InlineData("configurable hinge", -1f, -20f)]
    public void A_limited_twist_stops_at_the_limit_on_its_own_side(string kind, float spin, float limit)
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var rb = Limb();
        var limb = rb.GameObject;
        // With neither drag nor gravity, the limb keeps turning until the limit stops it.
        rb.AngularDrag = 0f;
        LimitTwist(limb, kind, -20f, 45f);
        scene.Advance(0.1f);

        rb.AddTorque(new Vector3(0f, spin * 0.03f, 0f), ForceMode.Impulse);
        float reached = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Advance(PhysicsScene.FrameTime);
            var right = limb.Transform.Right;
            // A turn of 45 degrees about +Y takes Right to (0.707, 0, -0.707), and Atan2(0.707,
            // 0.707) gives 45 back.
            float twist = MathF.Atan2(-right.Z, right.X) * 180f / MathF.PI;   // turn about +Y
            // Keeps the sign of the widest turn, so a rebound from the limit does not replace it.
            if (MathF.Abs(twist) > MathF.Abs(reached)) reached = twist;
        }

        // Min and Max order the bounds for either sign: 45 gives 36 to 49.5, -20 gives -22 to -16.
        Assert.InRange(reached, MathF.Min(limit * 0.8f, limit * 1.1f), MathF.Max(limit * 0.8f, limit * 1.1f));
        Assert.True(MathF.Abs(limb.Transform.Up.Y) > 0.999f, $"the twist made it swing: up {limb.Transform.Up}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Joined_bodies_collide_only_when_asked(bool enableCollision, bool stayOverlapped)
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var a = scene.Box(new Vector3(0, 0, 0), Vector3.One, name: "A");
        // Unit boxes with centres 0.5 apart start half overlapped.
        var b = scene.Box(new Vector3(0.5f, 0, 0), Vector3.One, name: "B");
        var joint = b.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = a;
        joint.EnableCollision = enableCollision;

        scene.Advance(1f);

        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // With collision on, contacts push the boxes towards a gap of 1; with it off, nothing
        // parts them and the gap stays near 0.5.
        Assert.Equal(stayOverlapped, gap < 0.6f);
    }

    [Fact]
    public void Joint_added_right_after_moving_a_body_keeps_the_new_relative_pose()
    {
        using var scene = new PhysicsScene();
        Physics.Gravity = Vector3.Zero;
        var carrier = scene.Ball(new Vector3(0, 0, 0), 0.5f, 5f, "Carrier");
        var prop = scene.Box(new Vector3(5, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), 0.2f, "Prop");
        // Gives the prop a simulated pose at x = 5, which the joint must not use.
        scene.Advance(0.1f);

        // As a needle does: move the prop onto the carrier, then fasten it, in the same frame.
        prop.Transform.Position = new Vector3(0.8f, 0, 0);
        var joint = prop.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        carrier.AddForce(new Vector3(0, 0, 10f), ForceMode.Impulse);
        scene.Advance(1f);

        // The pair spins about its common centre of mass; in the carrier's frame the prop stays put.
        var offset = carrier.Transform.InverseTransformPoint(prop.Transform.Position);
        Assert.True(Vector3.Distance(offset, new Vector3(0.8f, 0, 0)) < 0.02f, $"offset {offset}");
        // 10 N·s on a pair of 5.2 kg gives nearly 2 m/s, so the offset was tested in motion.
        Assert.True(carrier.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_new_world_takes_over_the_components_of_the_old_one()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = scene.Ball(new Vector3(0, 3, 0));
        // Made while the first world still holds the ground and the ball.
        var replacement = new PhysicsWorld();
        scene.Loop.Physics = replacement;

        scene.Advance(2f);

        Assert.True(scene.World.IsDisposed);
        Assert.Same(replacement, PhysicsWorld.Current);
        // The ground's box and the ball's sphere.
        Assert.Equal(2, replacement.ColliderCount);
        // The ball has fallen from 3 and rests at its radius, so both colliders work in the new
        // world.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }
}
