using System.Collections.Generic;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace RuduVud.Scripts.Presentations
{
    /// <summary>Switches an animated character between its animator and a physics ragdoll built on its bones.</summary>
    public sealed class RagdollSwitcher
    {
        /// <summary>Optional filter of the bones that take part.</summary>
        public delegate bool IsTargetBone(Transform bone);

        readonly Animator? _animator;
        readonly List<Collider> _colliders = new();
        readonly List<Rigidbody> _rigidbodies = new();
        readonly List<float> _initialMasses = new();
        Rigidbody? _rootBody;

        public RagdollSwitcher(Animator? animator, IsTargetBone? isTargetBone)
        {
            _animator = animator;
            if (animator == null)
            {
                Log.Warning("[RagdollSwitcher] Animatorがありません");
                return;
            }
            var hips = animator.GetBoneTransform(HumanBodyBones.Hips);
            var colliders = new List<Collider>();
            animator.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var c in colliders)
            {
                var body = c.GameObject.GetComponent<Rigidbody>();
                if (body == null) continue;
                if (isTargetBone != null && !isTargetBone(c.Transform)) continue;
                _colliders.Add(c);
                _rigidbodies.Add(body);
                _initialMasses.Add(body.Mass);
                if (c.Transform == hips) _rootBody = body;
            }
        }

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
            if (layer < 0) return;
            for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].GameObject.Layer = layer;
        }

        public void SetTag(string tag)
        {
            for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].GameObject.Tag = tag;
        }

        public void SetMassRatio(float ratio)
        {
            for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].Mass = _initialMasses[i] * ratio;
        }

        public bool TryGetRootBody(out Rigidbody? rootBody)
        {
            rootBody = _rootBody;
            return rootBody != null;
        }

        public IReadOnlyList<Rigidbody> GetRigidbodies() => _rigidbodies;

        public void RemoveAllComponent()
        {
            foreach (var c in _colliders)
            {
                var joint = c.GameObject.GetComponent<CharacterJoint>();
                if (joint != null) GameObject.Destroy(joint);
                GameObject.Destroy(c);
            }
            foreach (var b in _rigidbodies) GameObject.Destroy(b);
            _colliders.Clear();
            _rigidbodies.Clear();
        }
    }
}
