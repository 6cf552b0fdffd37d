using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The last placement of a raw shape (offset and rotation in its body), kept so that the same placement of the same
/// raw shape is the same shape object again. A shape still fastened to a body is never handed out twice.
/// </summary>
internal sealed class PlacedShapeCache
{
    RigidBodyShape? _raw;
    RigidBodyShape? _placed;
    // the placed shape last made around a raw one, moved in place when only the placement changes
    TransformedShape? _moved;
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
        if (_moved != null && ReferenceEquals(_moved.OriginalShape, raw) && _moved.RigidBody == null && raw is not TransformedShape
            && (offset.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 0.999999f))
        {
            _moved.Translation = offset.ToJ();
            _moved.Transformation = rotation.ToJMatrix();
            return _placed = _moved;
        }
        _placed = PhysicsWorld.PlaceShape(raw, offset, rotation);
        if (_placed is TransformedShape t && raw is not TransformedShape) _moved = t;
        return _placed;
    }

    /// <summary>Makes the placed form of <paramref name="raw"/> ahead of its first placement.</summary>
    public void Prepare(RigidBodyShape raw)
    {
        if (raw is TransformedShape || (_moved != null && ReferenceEquals(_moved.OriginalShape, raw))) return;
        _moved = new TransformedShape(raw, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>True while a shape this cache handed out is fastened to a body.</summary>
    public bool InUse => _placed?.RigidBody != null || _moved?.RigidBody != null;
}
