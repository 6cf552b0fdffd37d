using Engine.Physics;
using Engine.Scene;

namespace Engine.Rope;

/// <summary>How a particle group is fastened to its target.</summary>
public enum RopeAttachmentType
{
    /// <summary>The particles follow the target transform; the rope does not act on it.</summary>
    Static = 0,
    /// <summary>The particles follow the target's rigid body and the rope pulls on that body.</summary>
    Dynamic = 1,
}

/// <summary>
/// Fastens a particle group of the <see cref="Rope"/> on the same object to a target. The particles keep the offset
/// they had from the target when the attachment was first simulated.
/// </summary>
public sealed class RopeAttachment : Component
{
    Transform? _target;
    string _particleGroup = "";
    RopeAttachmentType _attachmentType;

    internal bool Bound;
    internal readonly List<System.Numerics.Vector3> LocalOffsets = new();
    internal Rigidbody? Body;

    /// <summary>The transform the group follows.</summary>
    public Transform? Target { get => _target; set { _target = value; Bound = false; } }

    /// <summary>Name of the rope's particle group that is fastened.</summary>
    public string ParticleGroupName { get => _particleGroup; set { _particleGroup = value ?? ""; Bound = false; } }

    /// <summary>The fastened group, looked up by name on the rope.</summary>
    public RopeParticleGroup? ParticleGroup
    {
        get => GetComponent<Rope>()?.FindGroup(_particleGroup);
        set { _particleGroup = value?.Name ?? ""; Bound = false; }
    }

    public RopeAttachmentType AttachmentType { get => _attachmentType; set { _attachmentType = value; Bound = false; } }

    protected override void OnEnable() => Bound = false;
}
