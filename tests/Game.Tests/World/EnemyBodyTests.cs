/*
 * Checks the enemy prefab's body through RagdollSwitcher, which hands the bones either to the
 * animator or to physics. The tests look at how the prefab is put together, the switch in both
 * directions, which way knees and elbows bend in a fall, mass scaling and removal, and the case
 * without an animator. Tests that let the body fall lay a ground first, and those that compare
 * poses measure the resting body before they enable the ragdoll. The switcher is built by hand
 * here, so no Enemy component logic is set up by the tests.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Support;
using RuduVud.Scripts.Presentations;

namespace Game.Tests.World;

[Trait("Tier", "Scene")]
public class EnemyBodyTests : WorldTest
{
    GameObject Enemy(Vector3 at)
    {
        var go = Spawn("Prefabs/Enemy");
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// The box is 1 high around Y = -0.5, which puts its top at Y = 0, where the enemies are
    /// placed.
    /// </summary>
    static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
    }

    /// <summary>
    /// The animator sits on the "Model" child, not on the prefab's root, which is the object tests
    /// move.
    /// </summary>
    static Animator AnimatorOf(GameObject enemy) => enemy.Transform.Find("Model")!.GameObject.GetComponent<Animator>()!;

    [Fact]
    public void The_enemy_body_is_a_humanoid_ragdoll_with_eyes_on_its_head()
    {
        var enemy = Enemy(Vector3.Zero);
        var animator = AnimatorOf(enemy);
        var switcher = new RagdollSwitcher(animator);
        // One rigidbody for each humanoid bone; a missing or extra body in the prefab breaks this
        // count.
        Assert.Equal(HumanBones.Count, switcher.GetRigidbodies().Count);
        Assert.True(switcher.TryGetRootBody(out var root));
        Assert.Same(animator.GetBoneTransform(HumanBodyBones.Hips), root!.Transform);
        Assert.NotNull(enemy.GetComponent<CapsuleCollider>());
        Assert.Null(enemy.GetComponent<Rigidbody>());   // the living body's hit volume is not part of the ragdoll

        var eyes = animator.GetBoneTransform(HumanBodyBones.Head)!.GameObject.GetComponent<Eyes>();
        Assert.NotNull(eyes);
        var ball = new GameObject("Ball").Transform;
        eyes!.Initialize();
        eyes.SetLookTarget(ball);
        // the model faces the enemy's backward axis
        ball.Position = eyes.Transform.Position - enemy.Transform.Forward * 1.5f;
        Assert.True(eyes.IsTargetInSight());
    }

    [Fact]
    public void Switched_on_the_ragdoll_falls_and_switched_off_it_follows_the_animator()
    {
        Ground();
        var enemy = Enemy(Vector3.Zero);
        var animator = AnimatorOf(enemy);
        var switcher = new RagdollSwitcher(animator);
        switcher.SetPhysicsLayer("Enemy");
        // Off means that the animator drives the bones, so the bodies are kinematic and follow it
        // instead of falling.
        switcher.SetEnable(false);
        Assert.True(animator.Enabled);
        Assert.All(switcher.GetRigidbodies(), b => Assert.True(b.IsKinematic));
        Assert.All(switcher.GetRigidbodies(), b => Assert.Equal(GameLayers.Enemy, b.GameObject.Layer));
        switcher.TryGetRootBody(out var hips);
        // A second of frames with the ragdoll off shows that the hips hold their height, and gives
        // the reference for the fall.
        RunFrames(60);
        float standing = hips!.Position.Y;
        Assert.True(standing > 0.7f);

        switcher.SetEnable(true);
        Assert.False(animator.Enabled);
        RunFrames(180);
        Assert.True(hips.Position.Y < standing - 0.4f, $"hips still at {hips.Position.Y}");
        // A small depth below the ground's top is tolerated; anything deeper means that the
        // colliders failed to hold the body.
        Assert.True(hips.Position.Y > -0.1f, "fell through the ground");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]     // shoved towards its back
    [InlineData(-3f)]    // and towards its face
    public void A_collapsing_ragdoll_bends_its_knees_backwards_and_its_elbows_forwards(float shove)
    {
        Ground();
        var enemy = Enemy(Vector3.Zero);
        var animator = AnimatorOf(enemy);
        var switcher = new RagdollSwitcher(animator);
        RunFrames(5);
        // Each entry pairs an upper bone with the lower one hinged to it. The knee flag decides
        // below which direction counts as the proper bend.
        var limbs = new[]
        {
            (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, knee: true),
            (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, knee: true),
            (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, knee: false),
            (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, knee: false),
        };
        // "front" is where the eyes are, in each upper bone's own frame at rest
        var head = animator.GetBoneTransform(HumanBodyBones.Head)!;
        var eyes = head.GameObject.GetComponent<Eyes>()!;
        var face = (eyes.Transform.Find("EyeL")!.Position + eyes.Transform.Find("EyeR")!.Position) * 0.5f - head.Position;
        // Turns the direction from head to eyes into the upper bone's own frame and keeps just the
        // sign of Z, giving (0, 0, 1) or (0, 0, -1). This must happen before the ragdoll is
        // enabled, since afterwards head and limbs move independently and the face no longer tells
        // which side of a limb is its front.
        var fronts = limbs.Select(l =>
        {
            var f = Vector3.Transform(face, Quaternion.Inverse(animator.GetBoneTransform(l.Item1)!.Rotation));
            return Vector3.Normalize(new Vector3(0f, 0f, f.Z));
        }).ToArray();

        switcher.SetEnable(true);
        switcher.TryGetRootBody(out var hips);
        // Negating the front's sign makes a positive shove point to the back: with a front of -1,
        // a shove of 3 becomes +3 along Z. VelocityChange ignores mass, so the value is a speed.
        hips!.AddForce(new Vector3(0f, 0f, shove) * -fronts[0].Z, ForceMode.VelocityChange);
        // the lower bone's angle from hanging straight, positive when it points to the back
        var back = new float[limbs.Length];
        var front = new float[limbs.Length];
        for (int frame = 0; frame < 180; frame++)
        {
            RunFrames(1);
            for (int i = 0; i < limbs.Length; i++)
            {
                var upper = animator.GetBoneTransform(limbs[i].Item1)!;
                var lower = animator.GetBoneTransform(limbs[i].Item2)!;
                // The lower bone's downward axis seen from the upper bone: its rotation is applied
                // first, then the upper bone's is undone. A straight limb gives (0, -1, 0).
                var down = Vector3.Transform(-Vector3.UnitY, Quaternion.Inverse(upper.Rotation) * lower.Rotation);
                // For a straight limb this is atan2(0, 1) = 0 degrees; a lower bone pointing
                // squarely to the back gives atan2(1, 0) = 90, and to the front -90.
                float angle = MathF.Atan2(-Vector3.Dot(down, fronts[i]), -down.Y) * 180f / MathF.PI;
                // Both peaks start at 0 and are kept over the whole fall, so a brief bend the
                // wrong way is caught even if the limb recovers.
                back[i] = MathF.Max(back[i], angle);
                front[i] = MathF.Max(front[i], -angle);
            }
        }

        for (int i = 0; i < limbs.Length; i++)
        {
            // Knees should fold to the back and elbows to the front, so the two peaks swap roles
            // for the arms.
            var (bend, against) = limbs[i].knee ? (back[i], front[i]) : (front[i], back[i]);
            Assert.True(bend > 20f, $"{limbs[i].Item2} bent only {bend}°");
            Assert.True(against < 10f, $"{limbs[i].Item2} bent {against}° the wrong way");
        }
    }

    [Fact]
    public void Masses_scale_from_the_initial_ones_and_everything_can_be_removed()
    {
        var enemy = Enemy(Vector3.Zero);
        // The filter decides which bones the switcher manages; a bone it rejects is neither listed
        // nor removed later.
        var switcher = new RagdollSwitcher(AnimatorOf(enemy), bone => bone.Name != "Head");
        Assert.Equal(HumanBones.Count - 1, switcher.GetRigidbodies().Count);
        var masses = new List<float>();
        foreach (var b in switcher.GetRigidbodies()) masses.Add(b.Mass);
        // Two ratios in a row show that they do not multiply: the result is 0.5 of the first mass,
        // not 0.01 x 0.5 = 0.005.
        switcher.SetMassRatio(0.01f);
        switcher.SetMassRatio(0.5f);
        for (int i = 0; i < masses.Count; i++) Assert.Equal(masses[i] * 0.5f, switcher.GetRigidbodies()[i].Mass, 4);

        switcher.RemoveAllComponent();
        // Gives the removal a frame to take effect before the hierarchy is searched.
        RunFrames(1);
        Assert.Empty(switcher.GetRigidbodies());
        var left = new List<Rigidbody>();
        enemy.GetComponentsInChildren(left);
        Assert.Single(left);   // the head's, which the filter left out
    }

    [Fact]
    public void A_switcher_without_an_animator_warns_and_does_nothing()
    {
        // Capturing starts before the switcher is made, so the single expected warning covers both
        // the constructor and SetEnable.
        using var log = new LogCapture();
        var switcher = new RagdollSwitcher(null);
        switcher.SetEnable(true);
        Assert.Equal(new[] { "[RagdollSwitcher] Animatorがありません" }, log.Of(LogType.Warning));
        Assert.Empty(switcher.GetRigidbodies());
        Assert.False(switcher.TryGetRootBody(out _));
    }
}
