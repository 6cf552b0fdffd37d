using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly HashSet<long> _ignoredBodyPairs = new();
    readonly HashSet<long> _ignoredColliderPairs = new();

    /// <summary>Makes two colliders ignore (or again see) each other.</summary>
    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a.Id, b.Id);
        if (ignore) _ignoredColliderPairs.Add(key);
        else _ignoredColliderPairs.Remove(key);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) => _ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Counts ignore requests per body pair (several joints may join the same two bodies).</summary>
    readonly Dictionary<long, int> _bodyPairIgnoreCounts = new();

    internal void AddIgnoredBodyPair(Rigidbody a, Rigidbody b)
    {
        long key = PairKey(a.Id, b.Id);
        _bodyPairIgnoreCounts.TryGetValue(key, out int n);
        _bodyPairIgnoreCounts[key] = n + 1;
        _ignoredBodyPairs.Add(key);
    }

    internal void RemoveIgnoredBodyPair(Rigidbody a, Rigidbody b)
    {
        long key = PairKey(a.Id, b.Id);
        if (!_bodyPairIgnoreCounts.TryGetValue(key, out int n)) return;
        if (n <= 1)
        {
            _bodyPairIgnoreCounts.Remove(key);
            _ignoredBodyPairs.Remove(key);
        }
        else _bodyPairIgnoreCounts[key] = n - 1;
    }

    /// <summary>Decides from layers, ignored pairs and joints whether two shapes may touch. Read-only during a step.</summary>
    internal bool ShouldCollide(RigidBodyShape sa, RigidBodyShape sb)
    {
        var a = OwnerOf(sa);
        var b = OwnerOf(sb);
        return a == null || b == null || ShouldCollide(a, b);
    }

    bool ShouldCollide(Collider a, Collider b)
    {
        if (Physics.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a.Id, b.Id))) return false;
        if (_ignoredBodyPairs.Count > 0 && a.Owner != null && b.Owner != null && _ignoredBodyPairs.Contains(PairKey(a.Owner.Id, b.Owner.Id))) return false;
        return true;
    }

    /// <summary>The collider a shape was made for, from the id table (tools; the filters use <see cref="OwnerOf"/>).</summary>
    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape.ShapeId);

    /// <summary>
    /// The collider a shape was made for, if it is one of ours: found through the body's tag, which the filters
    /// ask for every pair of every step (cheaper than the id table).
    /// </summary>

    internal static Collider? OwnerOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody?.Tag)
        {
            case Collider c:
                return c.Shape == shape ? c : null;
            case Rigidbody rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Shape == shape) return list[i];
                return null;
            default:
                return null;
        }
    }

    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            return _owner.ShouldCollide(sa, sb);
        }
    }

    /// <summary>Turns contacts with a trigger into recorded overlaps; thread-safe.</summary>
    sealed class TriggerFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public TriggerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = OwnerOf(shapeA);
            var b = OwnerOf(shapeB);
            if (a == null || b == null) return true;
            // Pairs that were already close when a joint or ignore rule appeared skip the broad phase test.
            if (!_owner.ShouldCollide(a, b)) return false;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            // Speculative contacts (negative penetration) are near misses, not overlaps.
            if (penetration >= 0f) _owner.RecordTriggerOverlap(a, b);
            return false;
        }
    }
}
