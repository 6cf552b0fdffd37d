namespace Engine.Animation;

/// <summary>The bones of a humanoid skeleton; the bone objects carry these names.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}

/// <summary>Bone facts shared by the skeleton, the animator and the ragdoll builder.</summary>
public static class HumanBones
{
    /// <summary>Number of bones.</summary>
    public const int Count = 12;

    /// <summary>The parent of each bone (the hips have none: -1).</summary>
    public static HumanBodyBones? Parent(HumanBodyBones b) => b switch
    {
        HumanBodyBones.Hips => null,
        HumanBodyBones.Spine => HumanBodyBones.Hips,
        HumanBodyBones.Chest => HumanBodyBones.Spine,
        HumanBodyBones.Head => HumanBodyBones.Chest,
        HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => HumanBodyBones.Chest,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => HumanBodyBones.Hips,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftUpperLeg,
        _ => HumanBodyBones.RightUpperLeg,
    };

    static readonly string[] _names = Enum.GetNames<HumanBodyBones>();

    /// <summary>Object name of a bone.</summary>
    public static string Name(HumanBodyBones b) => _names[(int)b];
}
