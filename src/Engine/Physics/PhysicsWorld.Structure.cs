using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings bodies, shapes and joints up to date with the components (cheap when nothing changed).</summary>
    internal void EnsureSynced()
    {
        if (!_structureDirty || _stepping || _disposed) return;
        _structureDirty = false;

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            if (owner == c.Owner && !c.ShapeDirty) continue;
            DetachCollider(c);
            AttachCollider(c, owner);
        }

        bool depthChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int depth = DepthOf(rb.Transform);
            if (depth != rb.Depth) { rb.Depth = depth; depthChanged = true; }
            if (rb.ShapesDirty) RebuildShapes(rb);
        }
        // Parents are written before children so that a child's world pose is not disturbed afterwards.
        if (depthChanged) SortBodiesByDepth();

        // Joints are built from the bodies' poses, so moves made by game code must be in the bodies first.
        PushMovedTransforms();
        SyncJoints();
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    void SortBodiesByDepth()
    {
        // Insertion sort keeps the registration order among equals, which keeps runs repeatable.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > x.Depth) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = x;
        }
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Body != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    void DetachCollider(Collider c)
    {
        if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
            _structureDirty = true;
            if (c.Owner.Body != null && c.Shape != null && c.Shape.RigidBody == c.Owner.Body)
                c.Owner.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.StaticBody != null)
        {
            if (!_disposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shape = null;
        c.Owner = null;
        c.ShapeDirty = true;
    }

    void AttachCollider(Collider c, Rigidbody? owner)
    {
        if (owner != null)
        {
            c.Owner = owner;
            owner.Colliders.Add(c);
            owner.ShapesDirty = true;
            return;
        }
        AttachStatic(c);
    }

    // apart from AttachCollider, whose every call would otherwise allocate the closure these handlers share
    void AttachStatic(Collider c)
    {
        var (pos, rot) = (c.Transform.Position, c.Transform.Rotation);
        var body = _world.CreateRigidBody();
        LibraryCapacity.ReserveBody(body, isStatic: true);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        var self = body;
        body.BeginCollide += a => { if (a.Body1 == self) OnBeginCollide(a); };
        body.EndCollide += a => { if (a.Body1 == self) OnEndCollide(a); };
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        var shape = PlaceShape(c.CreateShape(c.Transform.LossyScale), Vector3.Transform(c.LocalCenter * c.Transform.LossyScale, Quaternion.Identity), Quaternion.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Orientation = rot.ToJ();
        body.Position = pos.ToJ();
        c.StaticBody = body;
        c.Shape = shape;
        c.SyncedPosition = pos;
        c.SyncedRotation = rot;
        c.SyncedVersion = c.Transform.PoseVersion;
        c.ShapeDirty = false;
        _shapeOwners[shape.ShapeId] = c;
    }

    readonly List<(Vector3 Offset, Quaternion Rotation)> _placements = new();
    readonly List<RigidBodyShape> _raws = new();

    internal static RigidBodyShape PlaceShape(RigidBodyShape raw, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return raw;
        var m = rotation.ToJMatrix();
        if (raw is TransformedShape ts)
        {
            // Fold an inner transform (capsule axis, mesh fallback) into the placement.
            var inner = ts.Transformation;
            var combined = JMatrix.Multiply(m, inner);
            var translation = offset.ToJ() + JVector.Transform(ts.Translation, m);
            return new TransformedShape(ts.OriginalShape, translation, combined);
        }
        var t = offset.ToJ();
        return new TransformedShape(raw, t, m);
    }

    /// <summary>Recreates a body's shapes from its colliders, places the body on their centre of mass and sets mass and inertia.</summary>
    void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.ShapesDirty = false;
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
        }

        var bodyPos = rb.Transform.Position;
        var bodyRot = rb.Transform.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);

        // First pass: raw shapes with their placement relative to the object's origin, and the centre of mass.
        var com = Vector3.Zero;
        float totalMass = 0f;
        float friction = 0f, bounciness = 0f;
        int solid = 0;
        var placements = _placements;
        var raws = _raws;
        placements.Clear();
        raws.Clear();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var ct = c.Transform;
            var centreWorld = ct.TransformPoint(c.LocalCenter);
            var offset = Vector3.Transform(centreWorld - bodyPos, invRot);
            var rotation = Quaternion.Normalize(invRot * ct.Rotation);
            placements.Add((offset, rotation));
            raws.Add(c.RawShape(ct.LossyScale));
            if (c.IsTrigger) continue;
            var probe = c.ProbeShape.Get(raws[i], offset, rotation);
            probe.CalculateMassInertia(out _, out var shapeCom, out float shapeMass);
            com += shapeCom.ToN() * shapeMass;
            totalMass += shapeMass;
            friction += c.Friction;
            bounciness += c.Bounciness;
            solid++;
        }
        // a body left without a solid shape keeps its centre of mass, so switching its colliders off and on again
        // (a ragdoll) leaves it where it was and its joints need no rebuilding
        var previousCom = rb.ComLocal;
        com = totalMass > 0f ? com / totalMass : previousCom;
        if (rb.ComOverridden(out var comOverride)) com = comOverride;
        rb.ComLocal = com;

        // Second pass: shapes placed relative to the centre of mass, which is where the Jitter body sits.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var shape = c.BodyShape.Get(raws[i], placements[i].Offset - com, placements[i].Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            c.ShapeDirty = false;
            _shapeOwners[shape.ShapeId] = c;
        }
        if (solid > 0)
        {
            body.Friction = friction / solid;
            body.Restitution = bounciness / solid;
        }

        body.Orientation = bodyRot.ToJ();
        body.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        rb.RememberPose(bodyPos, bodyRot);
        ApplyMass(rb);
        // joints hold anchors relative to the centre of mass: only a moved centre needs them built again
        if (Vector3.DistanceSquared(com, previousCom) > 1e-12f) MarkJointsOf(rb);
    }

    /// <summary>Mass and inertia about the centre of mass from the solid shapes (or the overrides).</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        JSymmetricMatrix inertia;
        if (rb.InertiaOverridden(out var moments, out var axes))
        {
            var m = InertiaMath.Compose(moments, axes);
            inertia = new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
        }
        else
        {
            var sum = JSymmetricMatrix.Zero;
            float shapeMass = 0f;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if (_shapeOwners.TryGetValue(s.ShapeId, out var c) && c.IsTrigger) continue;
                s.CalculateMassInertia(out var ii, out var sc, out float sm);
                // Jitter reports the inertia about the body origin; when the centre of mass was overridden the
                // origin is not the shapes' centroid, which the parallel-axis term already includes.
                sum = JSymmetricMatrix.Add(sum, ii);
                shapeMass += sm;
            }
            if (shapeMass <= 0f)
            {
                // No solid shape: a unit sphere's inertia scaled to the mass keeps the body well behaved.
                inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * rb.Mass * 0.25f);
            }
            else inertia = JSymmetricMatrix.Multiply(sum, rb.Mass / shapeMass);
        }
        body.SetMassInertia(inertia, rb.Mass, false);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Either way the body starts at rest: a kinematic one until it is driven, a released one until pushed.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic) body.SetActivationState(true);
    }

    /// <summary>Pushes a body's transform pose into the simulation (a teleport).</summary>
    internal void PushPose(Rigidbody rb)
    {
        EnsureSynced();
        ApplyPose(rb);
    }

    /// <summary>Writes the transform's pose into the body (the structure must be in sync).</summary>
    void ApplyPose(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        rb.RememberPose(pos, rot);
        if (!body.IsActive && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }
}
