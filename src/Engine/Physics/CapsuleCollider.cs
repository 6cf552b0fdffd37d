/*
 * Models a capsule as a segment along one local axis, thickened by a radius. WorldDims turns the
 * settings and the scale into that radius and half segment, and the Jitter shape, the queries and
 * the bounds all start from it, so they agree on the dimensions. The queries clamp a point's
 * projection to the segment and then work with the distance to that spot.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A capsule of total <see cref="Height"/> and <see cref="Radius"/> along a local axis (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => _center;

    (float Radius, float HalfSegment) WorldDims(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        // The larger of the two cross-axis scales is used so the capsule stays round under uneven
        // scale.
        float radialScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Max(1e-4f, _radius * radialScale);
        // Height includes both caps, so the radius is taken off: height 2 and radius 0.5 at scale
        // 1 leave a half segment of 0.5. A height no larger than the diameter gives 0, which makes
        // the capsule a sphere.
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        return (r, half);
    }

    Vector3 Axis => _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = WorldDims(scale);
        // Jitter expects the length of the straight part without the caps, hence twice the half
        // segment.
        var capsule = new CapsuleShape(r, half * 2f);
        if (_direction == 1) return capsule;
        // Jitter capsules run along Y; turn them onto the chosen axis.
        var m = _direction == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, m);
    }

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var (r, half) = WorldDims(Transform.LossyScale);
        var axis = Axis;
        float t = Math.Clamp(Vector3.Dot(local, axis), -half, half);
        var onSegment = axis * t;
        var d = local - onSegment;
        float len = d.Length();
        // The radius is at least 1e-4, so a zero length takes the first branch and is never a
        // divisor.
        return len <= r ? local : onSegment + d * (r / len);
    }

    internal override bool SpherePenetrationLocal(Vector3 local, float radius, out Vector3 normal, out float depth)
    {
        var (r, half) = WorldDims(Transform.LossyScale);
        var axis = Axis;
        float t = Math.Clamp(Vector3.Dot(local, axis), -half, half);
        var d = local - axis * t;
        float len = d.Length();
        depth = r + radius - len;
        if (depth <= 0f) { normal = default; return false; }
        // A centre on the segment has no direction out, so an axis perpendicular to the capsule is
        // picked.
        normal = len > 1e-6f ? d / len : (_direction == 1 ? Vector3.UnitX : Vector3.UnitY);
        return true;
    }

    internal override Vector3 ComputeLocalHalfExtents()
    {
        var (r, half) = WorldDims(Transform.LossyScale);
        return new Vector3(r) + Axis * half;
    }
}
