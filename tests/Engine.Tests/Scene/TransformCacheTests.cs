/*
 * Compares the cached world poses of transforms with poses recomputed from local values. Chain
 * builds the hierarchy and reads every pose once to fill the caches; Apply then makes one named
 * change, and the theory compares all four transforms with the Fresh functions. Those recurse
 * through Parent and use only local values, so a stale cache cannot leak into the expected result.
 * Two further tests cover reading back a world pose that was set, and the inverse under a zero
 * scale.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>
/// World poses are cached: after any change to a transform or an ancestor, the cached pose must equal the pose
/// computed afresh from the local values up the chain.
/// </summary>
[Trait("Tier", "Unit")]
public class TransformCacheTests : EngineTest
{
    /// <summary>Root "A" (moved, turned, scaled unevenly), its child "B", and B's child "C"; poses read once, so cached.</summary>
    sealed class Chain
    {
        /// <summary>
        /// Other is a second root with its own turn and scale, so moving B under it changes every
        /// part of the inherited pose.
        /// </summary>
        public readonly Transform A, B, C, Other;

        public Chain()
        {
            A = new GameObject("A").Transform;
            B = new GameObject("B").Transform;
            C = new GameObject("C").Transform;
            Other = new GameObject("Other").Transform;
            B.SetParent(A, false);
            C.SetParent(B, false);
            A.LocalPosition = new Vector3(1f, 2f, 3f);
            A.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, -0.2f);
            A.LocalScale = new Vector3(2f, 1f, 0.5f);
            B.LocalPosition = new Vector3(0f, 1f, 0.5f);
            B.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            C.LocalPosition = new Vector3(0.25f, 0f, -1f);
            Other.LocalPosition = new Vector3(-4f, 0f, 2f);
            Other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            Other.LocalScale = new Vector3(3f);
            // This read must come last, after all local values are set. Without it the caches
            // could still be unfilled when the change is applied, and a missing invalidation would
            // go unnoticed.
            foreach (var t in new[] { A, B, C, Other }) _ = (t.Position, t.Rotation, t.LossyScale, t.InverseTransformPoint(Vector3.One));
        }
    }

    /// <summary>
    /// Each name must match a case in Apply, which throws on an unknown one, so a misspelt entry
    /// fails instead of testing nothing.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "root moved", "root turned", "root scaled", "middle moved", "reparent keeping the world pose",
        "reparent keeping the local pose", "detach to the root", "world position set under a scaled parent",
        "world rotation set under a turned parent", "world pose set on the middle", "translate and rotate",
    };

    static void Apply(string name, Chain c)
    {
        switch (name)
        {
            case "root moved": c.A.Position += new Vector3(0.5f, -1f, 2f); break;
            // The new turn stands on the left, so it is applied after the existing rotation, about
            // the world's Z axis.
            case "root turned": c.A.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f) * c.A.Rotation; break;
            case "root scaled": c.A.LocalScale = new Vector3(1f, 3f, 2f); break;
            case "middle moved": c.B.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "reparent keeping the world pose": c.B.SetParent(c.Other, true); break;
            case "reparent keeping the local pose": c.B.SetParent(c.Other, false); break;
            case "detach to the root": c.C.SetParent(null, true); break;
            case "world position set under a scaled parent": c.C.Position = new Vector3(5f, -2f, 1f); break;
            case "world rotation set under a turned parent": c.C.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f); break;
            case "world pose set on the middle":
                c.B.SetPositionAndRotation(new Vector3(-1f, 4f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f));
                break;
            case "translate and rotate":
                // Two changes follow each other with no read in between, so the second one meets a
                // cache that is already out of date.
                c.B.Translate(new Vector3(0f, 0f, 1f));
                c.B.Rotate(new Vector3(10f, 20f, 30f));
                break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cached_world_poses_follow_every_change(string change)
    {
        var c = new Chain();
        // Version and position are taken before the change. The version is compared only if C's
        // position moved, so a case that merely turns C does not test it.
        int versionC = c.C.PoseVersion;
        var worldBefore = c.C.Position;
        Apply(change, c);

        // Transforms the change should leave alone are checked as well, which catches a cache that
        // was altered by mistake.
        foreach (var t in new[] { c.A, c.B, c.C, c.Other })
        {
            AssertNear(FreshPoint(t, Vector3.Zero), t.Position, $"{change}: {t.Name} position");
            AssertNear(FreshPoint(t, new Vector3(1f, -2f, 0.5f)), t.TransformPoint(new Vector3(1f, -2f, 0.5f)), $"{change}: {t.Name} point");
            AssertNear(FreshRotation(t), t.Rotation, $"{change}: {t.Name} rotation");
            AssertNear(FreshScale(t), t.LossyScale, $"{change}: {t.Name} scale");
            var world = new Vector3(0.3f, 1.7f, -2f);
            // The inverse is checked by a round trip: the cached inverse takes the point to local
            // space, and the fresh forward path must return it to the start. This needs scales
            // without a zero, which Chain has.
            AssertNear(world, FreshPoint(t, t.InverseTransformPoint(world)), $"{change}: {t.Name} inverse point");
        }
        // a reader that remembers the version knows that C has to be read again, whenever its pose changed
        if (c.C.Position != worldBefore) Assert.NotEqual(versionC, c.C.PoseVersion);
    }

    [Fact]
    public void Setting_a_world_pose_reads_back_what_was_set_and_keeps_the_children_attached()
    {
        var c = new Chain();
        // C's place in B's space is measured before B moves. Since C's local position is not
        // touched, B's new pose must carry this same offset to C's new position.
        var childOffset = c.B.InverseTransformPoint(c.C.Position);
        var pos = new Vector3(3f, -1f, 2f);
        // The squares add up to 0.9, so the quaternion has to be normalized before it stands for a
        // pure rotation.
        var rot = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        c.B.SetPositionAndRotation(pos, rot);

        AssertNear(pos, c.B.Position, "position");
        AssertNear(rot, c.B.Rotation, "rotation");
        AssertNear(c.B.TransformPoint(childOffset), c.C.Position, "child");
    }

    [Fact]
    public void An_axis_of_zero_scale_maps_back_to_zero()
    {
        var t = new GameObject("Flat").Transform;
        t.LocalScale = new Vector3(2f, 0f, 1f);
        // Reading once caches the inverse, so the move on the next line has to invalidate it.
        _ = t.InverseTransformPoint(Vector3.One);
        t.LocalPosition = new Vector3(1f, 1f, 1f);
        // (2,5,3) - (1,1,1) = (1,4,2). Dividing by the scale gives 1/2 and 2/1, while the flat Y
        // axis yields 0 in place of 4/0.
        Assert.Equal(new Vector3(0.5f, 0f, 2f), t.InverseTransformPoint(new Vector3(2f, 5f, 3f)));
    }

    // the pose from the local values, walking the whole chain, as nothing cached would
    static Vector3 FreshPoint(Transform t, Vector3 p)
    {
        // The order matters: scale, then rotate, then translate, and only then the parent's turn
        // to do the same with the result.
        var v = Vector3.Transform(p * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return t.Parent == null ? v : FreshPoint(t.Parent, v);
    }

    /// <summary>
    /// The parent's rotation is the left factor because the right one is applied first. Normalizing
    /// at each level keeps rounding from building up.
    /// </summary>
    static Quaternion FreshRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Scales multiply per axis and ignore the rotations between levels, so under A's (2, 1, 0.5)
    /// an unscaled B and C both give (2, 1, 0.5).
    /// </summary>
    static Vector3 FreshScale(Transform t) => t.Parent == null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;

    static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. The dot product is the cosine of
    /// half the angle between them, so the limit allows about 0.0028 rad, or 0.16°.
    /// </summary>
    static void AssertNear(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{what}: expected {expected}, got {actual}");
}
