/*
 * Implements the shape, closest-point and overlap queries of a sphere; the query points are
 * relative to its centre and in world units, since their length is compared directly with
 * WorldRadius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => MathF.Max(1e-4f, _radius * MaxAbs(Transform.LossyScale));

    internal override Vector3 LocalCenter => _center;
    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(1e-4f, _radius * MaxAbs(scale)));

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        float r = WorldRadius;
        float len = local.Length();
        // With r = 0.5, the point (0, 2, 0) is scaled by 0.25 to (0, 0.5, 0). A zero length never
        // reaches the division, because r is at least 1e-4.
        return len <= r ? local : local * (r / len);
    }

    internal override bool SpherePenetrationLocal(Vector3 local, float radius, out Vector3 normal, out float depth)
    {
        float r = WorldRadius;
        float len = local.Length();
        depth = r + radius - len;
        if (depth <= 0f) { normal = default; return false; }
        // At the centre no direction exists, so up stands in and the division cannot yield NaN.
        normal = len > 1e-6f ? local / len : Vector3.UnitY;
        return true;
    }

    internal override Vector3 ComputeLocalHalfExtents() => new(WorldRadius);
}
