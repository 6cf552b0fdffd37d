/*
 * Tests the animator's state blending, the humanoid skeleton it poses and the ragdoll built on
 * that skeleton. Most tests get both parts from MakeHumanoid, step time with RunFrames, then read
 * state weights or bone rotations. Expected weights follow from elapsed time divided by fade time,
 * so the frame counts and step lengths in a test belong together with its numbers.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Animation;

[Trait("Tier", "Unit")]
public sealed class AnimatorTests : EngineTest
{
    static Animator MakeHumanoid(out HumanoidSkeleton skeleton)
    {
        // The animator goes on the skeleton's own object, after the skeleton has been created
        // there.
        skeleton = HumanoidSkeleton.Create("Enemy", 1.8f);
        return skeleton.GameObject.AddComponent<Animator>();
    }

    [Fact]
    public void Cross_fade_moves_the_weights_linearly_over_the_fixed_time()
    {
        var anim = MakeHumanoid(out _);
        Assert.Equal(1f, anim.GetStateWeight("Idle"));
        anim.CrossFade("Move", 0.3f);
        // Three steps of 0.05 s make 0.15 s, half of the 0.3 s fade, so both weights stand at 0.5;
        // the next three complete it.
        RunFrames(3, 0.05f);
        Assert.Equal(0.5f, anim.GetStateWeight("Move"), 3);
        Assert.Equal(0.5f, anim.GetStateWeight("Idle"), 3);
        Assert.True(anim.IsInTransition);
        RunFrames(3, 0.05f);
        Assert.Equal(1f, anim.GetStateWeight("Move"), 3);
        Assert.Equal(0f, anim.GetStateWeight("Idle"), 3);
        Assert.False(anim.IsInTransition);
        Assert.Equal("Move", anim.CurrentState);
    }

    [Fact]
    public void An_interrupted_fade_starts_from_the_current_mix_and_weights_sum_to_one()
    {
        var anim = MakeHumanoid(out _);
        anim.CrossFade("Move", 0.4f);
        RunFrames(2, 0.1f); // Move 0.5
        anim.CrossFade("Idle", 0.2f);
        RunFrames(1, 0.1f);
        // The second fade starts with Idle at 0.5 and is half done after 0.1 s of 0.2 s: 0.5 + (1
        // - 0.5) * 0.5 = 0.75. A fade that started from zero would give 0.5.
        Assert.Equal(0.75f, anim.GetStateWeight("Idle"), 3);
        Assert.Equal(1f, anim.GetStateWeight("Idle") + anim.GetStateWeight("Move"), 4);
    }

    [Fact]
    public void Unknown_states_are_ignored_with_one_warning()
    {
        var anim = MakeHumanoid(out _);
        anim.CrossFade("Dance", 0.3f);
        // The repeated call shows that the warning is given once for the name, not once per call.
        anim.CrossFade("Dance", 0.3f);
        Assert.Equal(1, Log.WarningCount);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void Walking_swings_the_legs_and_a_disabled_animator_leaves_the_bones_alone()
    {
        var anim = MakeHumanoid(out var skeleton);
        var leg = anim.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!;
        var rest = leg.LocalRotation;
        RunFrames(10, 0.05f);
        float idleSwing = Angle(rest, leg.LocalRotation);
        anim.Play("Move");
        float maxSwing = 0f;
        // Keeps the largest angle over 20 frames, because a swinging leg also passes near its rest
        // pose and a single sample could miss the swing.
        for (int i = 0; i < 20; i++) { RunFrames(1, 0.05f); maxSwing = MathF.Max(maxSwing, Angle(rest, leg.LocalRotation)); }
        Assert.True(idleSwing < 2f, $"idle moved the leg {idleSwing}°");
        Assert.True(maxSwing > 20f, $"walk swung the leg only {maxSwing}°");

        anim.Enabled = false;
        var frozen = leg.LocalRotation;
        leg.LocalRotation = Quaternion.Identity; // as if physics had moved it
        RunFrames(5, 0.05f);
        // The rotation written by hand survives five frames, so the disabled animator has not
        // written to the bone.
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        Assert.Same(skeleton.GetBone(HumanBodyBones.Hips), anim.GetBoneTransform(HumanBodyBones.Hips));
        // Shows that the animator's last pose was not identity itself; otherwise the check above
        // would pass even if the animator had kept writing that pose.
        Assert.NotEqual(frozen, leg.LocalRotation);
    }

    [Fact]
    public void Skeleton_builds_every_bone_with_a_visible_part_and_reuses_bones_it_finds()
    {
        var skeleton = HumanoidSkeleton.Create("Body", 0.9f);
        Assert.True(skeleton.IsBuilt);
        Assert.Equal(HumanBones.Count - 1, skeleton.Renderers.Count); // the spine is covered by pelvis and chest
        var hips = skeleton.GetBone(HumanBodyBones.Hips)!;
        Assert.Equal(0.46f, hips.Position.Y, 3);
        var head = skeleton.GetBone(HumanBodyBones.Head)!;
        // The body is 0.9 high, so the head bone has to lie near the top but below it.
        Assert.True(head.Position.Y > 0.75f && head.Position.Y < 0.9f);

        // bones made elsewhere (a template) are found by name; only the missing ones are built
        var root = new GameObject("Templated");
        root.SetActive(false);
        var ownHips = new GameObject("Hips");
        ownHips.Transform.SetParent(root.Transform, false);
        var s2 = root.AddComponent<HumanoidSkeleton>();
        root.SetActive(true);
        Assert.Same(ownHips.Transform, s2.GetBone(HumanBodyBones.Hips));
        // The missing spine is built beneath the hips that were found, not beneath a second set.
        Assert.Same(ownHips.Transform, s2.GetBone(HumanBodyBones.Spine)!.Parent);
    }

    [Fact]
    public void Ragdoll_puts_a_body_collider_and_joint_on_each_bone()
    {
        var anim = MakeHumanoid(out var skeleton);
        var bodies = RagdollBuilder.Build(skeleton.Transform, totalMass: 20f);
        // The spine gets a body as well, although it has no visible part, so this count is one
        // higher than that of the renderers.
        Assert.Equal(HumanBones.Count, bodies.Count);
        float mass = 0f;
        foreach (var b in bodies)
        {
            mass += b.Mass;
            Assert.True(b.IsKinematic);
            Assert.NotNull(b.GetComponent<Collider>());
        }
        // However the mass is shared among the bones, the parts must add up to the requested
        // total.
        Assert.Equal(20f, mass, 3);
        var hips = anim.GetBoneTransform(HumanBodyBones.Hips)!;
        // The hips are the root of the chain and have no parent body to be joined to; the knee
        // below must connect to the upper leg's body.
        Assert.Null(hips.GameObject.GetComponent<CharacterJoint>());
        var knee = anim.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!.GameObject.GetComponent<CharacterJoint>()!;
        Assert.Same(anim.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.GameObject.GetComponent<Rigidbody>(), knee.ConnectedBody);
        Assert.IsType<SphereCollider>(anim.GetBoneTransform(HumanBodyBones.Head)!.GameObject.GetComponent<Collider>());
    }

    static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        // The clamp keeps rounding slightly above 1 from turning Acos into NaN. The dot product is
        // the cosine of half the angle: 0.5 gives 60° and, doubled, 120°.
        return 2f * MathF.Acos(Math.Clamp(d, 0f, 1f)) * MathUtil.Rad2Deg;
    }
}
