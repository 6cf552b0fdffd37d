using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> _triggerHits = new();

    /// <summary>
    /// Jitter tests only pairs with a dynamic body, yet a trigger reports any collider as long as one side has a rigid
    /// body: a kinematic trigger meets kinematic and static colliders, a static trigger meets kinematic ones. Those pairs
    /// are tested here, after the step, on the poses it produced. Two static colliders never report.
    /// </summary>
    void FindKinematicTriggerOverlaps()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            if (body == null || body.MotionType == MotionType.Dynamic) continue;

            _triggerHits.Clear();
            var box = shape.WorldBoundingBox;
            var sink = new ProxySink { Hits = _triggerHits };
            _world.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < _triggerHits.Count; k++)
            {
                if (_triggerHits[k] is not RigidBodyShape other || other == shape) continue;
                var otherBody = other.RigidBody;
                // Pairs with a dynamic body were tested by the step itself; parts of one body never meet.
                if (otherBody == null || otherBody == body || otherBody.MotionType == MotionType.Dynamic) continue;
                if (body.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static) continue;
                if (!_shapeOwners.TryGetValue(other.ShapeId, out var collider)) continue;
                // Two such triggers see each other from both sides; the one with the lower id tests the pair.
                if (collider.IsTrigger && collider.Id < trigger.Id) continue;
                if (!ShouldCollide(shape, other)) continue;
                if (!NarrowPhase.Overlap(shape, other, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position)) continue;
                RecordTriggerOverlap(trigger, collider);
            }
        }
        _triggerHits.Clear();
    }
}
