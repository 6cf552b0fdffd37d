/*
 * Supplies box geometry to Collider: a Jitter shape for the simulation, and closest-point and
 * sphere tests computed directly in the collider's centred, unrotated frame. Both sides multiply
 * size by scale and drop the sign, but only the Jitter shape has a minimum edge. The setters mark
 * the shape dirty so that RawShape stops reusing the old one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local axes and scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = ShapeSize(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool Resize(RigidBodyShape raw, Vector3 scale)
    {
        if (raw is not BoxShape box) return false;
        box.Size = ShapeSize(scale).ToJ();
        return true;
    }

    /// <summary>
    /// Abs accepts mirrored (negative) scales, and the floor gives a zero-sized edge a length of
    /// 1e-4.
    /// </summary>
    Vector3 ShapeSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));

    internal override Vector3 ComputeLocalHalfExtents() => Vector3.Abs(_size * Transform.LossyScale) * 0.5f;

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var h = ComputeLocalHalfExtents();
        return Vector3.Clamp(local, -h, h);
    }

    internal override bool SpherePenetrationLocal(Vector3 local, float radius, out Vector3 normal, out float depth)
    {
        var h = ComputeLocalHalfExtents();
        var q = Vector3.Clamp(local, -h, h);
        var d = local - q;
        float lenSq = d.LengthSquared();
        // Beyond this distance the centre is outside, and the offset gives the normal: 0.3 away
        // with radius 0.5 gives depth 0.2. Otherwise the offset is too short to divide by, so the
        // nearest face decides.
        if (lenSq > 1e-12f)
        {
            float len = MathF.Sqrt(lenSq);
            depth = radius - len;
            if (depth <= 0f) { normal = default; return false; }
            normal = d / len;
            return true;
        }
        return BoxPenetrationInside(local, h, radius, out normal, out depth);
    }
}
