using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Turns a humanoid's bones into a ragdoll: a rigid body and a collider on every bone (a sphere for the head,
/// capsules elsewhere) and a character joint from each bone to its parent bone, with limits a body can bend to.
/// Bodies start kinematic so the animator keeps posing the bones; colliders start enabled. Switching between
/// animation and physics is the caller's business.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Builds the ragdoll on the bones under <paramref name="root"/>; returns the bodies in bone order (missing bones skipped).</summary>
    public static List<Rigidbody> Build(Transform root, float totalMass = 20f, bool kinematic = true)
    {
        var bodies = new List<Rigidbody>();
        var skeleton = root.GameObject.GetComponent<HumanoidSkeleton>();
        var byBone = new Rigidbody?[HumanBones.Count];
        var hips = Bone(root, skeleton, HumanBodyBones.Hips);
        if (hips == null) return bodies;
        // the skeleton's own scale, from its hips height
        float k = skeleton != null ? skeleton.Height / 1.8f : MathF.Max(0.05f, Vector3.Distance(hips.Position, root.Position) / HumanoidSkeleton.RestOffset(HumanBodyBones.Hips).Y);

        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBodyBones)i;
            var t = Bone(root, skeleton, bone);
            if (t == null) continue;
            var go = t.GameObject;
            var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            body.Mass = totalMass * MassShare(bone);
            body.IsKinematic = kinematic;
            body.AngularDrag = 0.5f;
            AddCollider(go, bone, k);
            byBone[i] = body;
            bodies.Add(body);
        }

        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBodyBones)i;
            var parent = HumanBones.Parent(bone);
            var body = byBone[i];
            if (parent == null || body == null) continue;
            var connected = byBone[(int)parent.Value];
            if (connected == null) continue;
            var joint = body.GameObject.GetComponent<CharacterJoint>() ?? body.GameObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = connected;
            joint.Anchor = Vector3.Zero;
            Limits(joint, bone);
        }
        return bodies;
    }

    static Transform? Bone(Transform root, HumanoidSkeleton? skeleton, HumanBodyBones b)
    {
        if (skeleton != null) return skeleton.GetBone(b);
        var anim = root.GameObject.GetComponent<Animator>();
        return anim?.GetBoneTransform(b);
    }

    /// <summary>Share of the total mass each bone carries (they sum to one).</summary>
    public static float MassShare(HumanBodyBones b) => b switch
    {
        HumanBodyBones.Hips => 0.16f,
        HumanBodyBones.Spine => 0.12f,
        HumanBodyBones.Chest => 0.16f,
        HumanBodyBones.Head => 0.08f,
        HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => 0.04f,
        HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => 0.03f,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => 0.1f,
        _ => 0.07f,
    };

    static void AddCollider(GameObject go, HumanBodyBones bone, float k)
    {
        if (go.GetComponent<Collider>() != null) return;
        var (len, r) = HumanoidSkeleton.PartSize(bone);
        var centre = HumanoidSkeleton.PartCentre(bone) * k;
        if (bone == HumanBodyBones.Head)
        {
            var s = go.AddComponent<SphereCollider>();
            s.Center = centre;
            s.Radius = r * k;
            return;
        }
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = centre;
        c.Radius = r * k;
        c.Height = MathF.Max(len, 2f * r) * k;
        c.Direction = 1;
    }

    static void Limits(CharacterJoint j, HumanBodyBones bone)
    {
        switch (bone)
        {
            case HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg:
                // a hinge: bend about X, the leg's own axis barely tilts
                j.Axis = Vector3.UnitX; j.LowTwistLimit = -5f; j.HighTwistLimit = 120f; j.Swing1Limit = 5f; j.Swing2Limit = 5f;
                break;
            case HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm:
                j.Axis = Vector3.UnitX; j.LowTwistLimit = -120f; j.HighTwistLimit = 5f; j.Swing1Limit = 5f; j.Swing2Limit = 5f;
                break;
            case HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm:
                j.Axis = Vector3.UnitY; j.LowTwistLimit = -45f; j.HighTwistLimit = 45f; j.Swing1Limit = 85f; j.Swing2Limit = 85f;
                break;
            case HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg:
                j.Axis = Vector3.UnitY; j.LowTwistLimit = -20f; j.HighTwistLimit = 20f; j.Swing1Limit = 60f; j.Swing2Limit = 60f;
                break;
            case HumanBodyBones.Head:
                j.Axis = Vector3.UnitY; j.LowTwistLimit = -40f; j.HighTwistLimit = 40f; j.Swing1Limit = 30f; j.Swing2Limit = 30f;
                break;
            default:
                j.Axis = Vector3.UnitY; j.LowTwistLimit = -15f; j.HighTwistLimit = 15f; j.Swing1Limit = 20f; j.Swing2Limit = 20f;
                break;
        }
    }
}
