using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Moves this object onto a bone of the humanoid skeleton above it when it wakes, keeping its local pose
/// relative to that bone, so templates can hang parts (eyes, hats) on bones that are built at run time.
/// </summary>
public sealed class BoneAttachment : Component
{
    HumanBodyBones _bone = HumanBodyBones.Head;

    public HumanBodyBones Bone { get => _bone; set => _bone = value; }

    protected override void Awake()
    {
        var skeleton = GameObject.GetComponentInParent<HumanoidSkeleton>();
        if (skeleton == null) return;
        skeleton.Build();
        var bone = skeleton.GetBone(_bone);
        if (bone == null || bone == Transform.Parent) return;
        var localPosition = Transform.LocalPosition;
        var localRotation = Transform.LocalRotation;
        Transform.SetParent(bone, false);
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
    }
}
