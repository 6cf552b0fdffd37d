using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A collision volume. Without a <see cref="Rigidbody"/> on its object or a parent it is static; otherwise it is part of
/// the nearest such body (colliders on child objects compound into it). A trigger reports overlaps and never collides.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    bool _isTrigger;
    float _friction = 0.5f;
    float _bounciness;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    // Owned by the physics world: the Jitter shape in use, the body it belongs to, and a private static body when unowned.
    internal RigidBodyShape? Shape;
    internal Rigidbody? Owner;
    internal JRigidBody? StaticBody;
    internal PhysicsWorld? World;
    internal bool ShapeDirty = true;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal int SyncedVersion = -1;

    /// <summary>A trigger reports overlaps and takes no part in collision response or mass.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Friction coefficient used for contacts of the body this collider belongs to.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    /// <summary>Bounciness 0..1 used for contacts of the body this collider belongs to.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); MarkShapeDirty(); }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.EnsureSynced();
            return Owner;
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            // the shape exists only once the world has synced: a collider added this frame has none yet
            World?.EnsureSynced();
            if (World != null && Shape != null)
            {
                var box = Shape.WorldBoundingBox;
                return Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
            }
            return ComputeWorldBounds();
        }
    }

    /// <summary>The point on or inside the collider closest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var (pos, rot) = WorldPose();
        var local = Vector3.Transform(point - pos, Quaternion.Inverse(rot));
        return pos + Vector3.Transform(ClosestPointLocal(local), rot);
    }

    /// <summary>Tells the physics world that the collider's shape, size or offset changed.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        _shapeParams++;
        World?.MarkStructureDirty();
    }

    protected override void OnEnable() => PhysicsWorld.GetOrCreate().Register(this);
    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>World position of the shape centre and world rotation of the collider.</summary>
    internal (Vector3 Position, Quaternion Rotation) WorldPose()
    {
        var t = Transform;
        return (t.TransformPoint(LocalCenter), t.Rotation);
    }

    /// <summary>The shape's centre in the collider's local space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Creates the raw Jitter shape, centred at its origin, for the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    // The shapes last built for this collider, kept while it is disabled: a ragdoll switched on, or a collider
    // enabled again, reuses them instead of building new ones in the frame of the event.
    int _shapeParams;
    int _rawParams = -1;
    Vector3 _rawScale;
    RigidBodyShape? _raw;
    internal readonly PlacedShapeCache ProbeShape = new();
    internal readonly PlacedShapeCache BodyShape = new();

    /// <summary>The raw shape for <paramref name="scale"/>: the one built last time while nothing about it changed.</summary>
    internal RigidBodyShape RawShape(Vector3 scale)
    {
        if (_raw == null || _rawParams != _shapeParams || Vector3.DistanceSquared(_rawScale, scale) > 1e-10f * MathF.Max(1f, scale.LengthSquared()))
        {
            // a shape no body holds any more is resized where the library lets it (a pooled shard's box)
            bool free = _raw != null && _raw.RigidBody == null && !ProbeShape.InUse && !BodyShape.InUse;
            if (!free || !Resize(_raw!, scale)) _raw = CreateShape(scale);
            _rawParams = _shapeParams;
            _rawScale = scale;
        }
        return _raw!;
    }

    /// <summary>
    /// Builds the collider's library shape now, in its placed form too, for a collider that is enabled or resized in
    /// play (a pooled piece): the shape is then resized and moved in place instead of built in that frame.
    /// </summary>
    public void PrepareShape()
    {
        var raw = RawShape(Transform.LossyScale);
        ProbeShape.Prepare(raw);
        BodyShape.Prepare(raw);
    }

    /// <summary>Gives <paramref name="raw"/>, a shape this collider built and no body holds, the size for <paramref name="scale"/>; false when it cannot.</summary>
    internal virtual bool Resize(RigidBodyShape raw, Vector3 scale) => false;

    /// <summary>Closest point in the collider's unscaled, centred frame (world units, rotation removed).</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 local);

    /// <summary>Penetration of a sphere into the collider: true with the push-out normal and depth when they overlap.</summary>
    internal bool SpherePenetration(Vector3 centre, float radius, out Vector3 normal, out float depth)
    {
        var (pos, rot) = WorldPose();
        var local = Vector3.Transform(centre - pos, Quaternion.Inverse(rot));
        if (!SpherePenetrationLocal(local, radius, out var n, out depth))
        {
            normal = default;
            return false;
        }
        normal = Vector3.Transform(n, rot);
        return true;
    }

    internal virtual bool SpherePenetrationLocal(Vector3 local, float radius, out Vector3 normal, out float depth)
    {
        var q = ClosestPointLocal(local);
        var d = local - q;
        float len = d.Length();
        if (len >= radius || len < 1e-6f)
        {
            // The centre inside a shape without an exact interior test is pushed out through the nearest bound face.
            normal = default;
            depth = 0f;
            if (len >= radius) return false;
            var b = ComputeLocalHalfExtents();
            return BoxPenetrationInside(local, b, radius, out normal, out depth);
        }
        normal = d / len;
        depth = radius - len;
        return true;
    }

    internal abstract Vector3 ComputeLocalHalfExtents();

    internal static bool BoxPenetrationInside(Vector3 p, Vector3 half, float radius, out Vector3 normal, out float depth)
    {
        float dx = half.X - MathF.Abs(p.X), dy = half.Y - MathF.Abs(p.Y), dz = half.Z - MathF.Abs(p.Z);
        if (dx <= dy && dx <= dz) { normal = new Vector3(p.X >= 0 ? 1 : -1, 0, 0); depth = dx + radius; }
        else if (dy <= dz) { normal = new Vector3(0, p.Y >= 0 ? 1 : -1, 0); depth = dy + radius; }
        else { normal = new Vector3(0, 0, p.Z >= 0 ? 1 : -1); depth = dz + radius; }
        return true;
    }

    Bounds ComputeWorldBounds()
    {
        var (pos, rot) = WorldPose();
        var h = ComputeLocalHalfExtents();
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(pos, e * 2f);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
