using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// The last placement of a raw shape (offset and rotation in its body), kept so that the same placement of the same
/// raw shape is the same shape object again. A shape still fastened to a body is never handed out twice.
/// </summary>
internal sealed class PlacedShapeCache
{
    RigidBodyShape? _raw;
    RigidBodyShape? _placed;
    Vector3 _offset;
    Quaternion _rotation;

    public RigidBodyShape Get(RigidBodyShape raw, Vector3 offset, Quaternion rotation)
    {
        // a bone's placement in its body comes out of world poses, so it differs by rounding from pose to pose
        if (_placed != null && ReferenceEquals(raw, _raw) && _placed.RigidBody == null
            && Vector3.DistanceSquared(offset, _offset) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, _rotation)) > 1f - 1e-7f)
            return _placed;
        _raw = raw;
        _offset = offset;
        _rotation = rotation;
        return _placed = PhysicsWorld.PlaceShape(raw, offset, rotation);
    }
}
