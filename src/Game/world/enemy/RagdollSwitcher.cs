using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace RuduVud.Scripts.Presentations;

/// <summary>
/// Switches an animated humanoid between its animator and a physics ragdoll, and gives access to the ragdoll's
/// bodies: every collider under the animator whose object has a rigid body (optionally filtered by bone).
/// </summary>
public sealed class RagdollSwitcher
{
    /// <summary>Whether a bone takes part in the ragdoll.</summary>
    public delegate bool IsTargetBone(Transform bone);

    readonly Animator? _animator;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _rigidbodies = new();
    readonly List<float> _initialMasses = new();
    readonly Rigidbody? _rootBody;

    public RagdollSwitcher(Animator? animator, IsTargetBone? isTargetBone = null)
    {
        if (animator == null)
        {
            Log.Warning("[RagdollSwitcher] Animatorがありません");
            return;
        }
        _animator = animator;
        var hips = animator.GetBoneTransform(HumanBodyBones.Hips);
        var colliders = new List<Collider>();
        animator.GameObject.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var body = collider.GameObject.GetComponent<Rigidbody>();
            if (body == null) continue;
            if (isTargetBone != null && !isTargetBone(collider.Transform)) continue;
            _colliders.Add(collider);
            _rigidbodies.Add(body);
            _initialMasses.Add(body.Mass);
            if (collider.Transform == hips) _rootBody = body;
        }
    }

    /// <summary>
    /// Builds the ragdoll's shapes at set-up (colliders on for a moment, the bodies kept kinematic), so switching
    /// it on in play reuses them instead of building them in the frame of the hit.
    /// </summary>
    public void PrepareShapes()
    {
        if (_animator == null) return;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = true;
        Physics.SyncStructure();
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = false;
        Physics.SyncStructure();
    }

    /// <summary>Ragdoll on: the animator stops, colliders collide and bodies are simulated; off: the reverse.</summary>
    public void SetEnable(bool enableRagdoll)
    {
        if (_animator == null) return;
        _animator.Enabled = !enableRagdoll;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = enableRagdoll;
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].IsKinematic = !enableRagdoll;
    }

    public void SetPhysicsLayer(string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"[RagdollSwitcher] unknown physics layer \"{layerName}\"; layers left unchanged.");
            return;
        }
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].GameObject.Layer = layer;
    }

    public void SetTag(string tag)
    {
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].GameObject.Tag = tag;
    }

    /// <summary>Every body's mass becomes its mass at construction times <paramref name="ratio"/>.</summary>
    public void SetMassRatio(float ratio)
    {
        for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].Mass = _initialMasses[i] * ratio;
    }

    /// <summary>The hips bone's body, when the ragdoll has one.</summary>
    public bool TryGetRootBody(out Rigidbody? rootBody)
    {
        rootBody = _rootBody;
        return rootBody != null;
    }

    public IReadOnlyList<Rigidbody> GetRigidbodies() => _rigidbodies;

    /// <summary>Removes the ragdoll: its colliders (with their character joints), then its bodies.</summary>
    public void RemoveAllComponent()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var joint = _colliders[i].GameObject.GetComponent<CharacterJoint>();
            if (joint != null) GameObject.Destroy(joint);
            GameObject.Destroy(_colliders[i]);
        }
        for (int i = 0; i < _rigidbodies.Count; i++) GameObject.Destroy(_rigidbodies[i]);
        _colliders.Clear();
        _rigidbodies.Clear();
    }
}
