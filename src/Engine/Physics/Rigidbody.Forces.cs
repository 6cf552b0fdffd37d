using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>Adds a force at the centre of mass. Force and Acceleration act over the next step; Impulse and VelocityChange at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces() || !IsFinite(force)) return;
        var body = Body!;
        switch (mode)
        {
            case ForceMode.Force:
                AccumulateForce(force);
                break;
            case ForceMode.Acceleration:
                AccumulateForce(force * body.Mass);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force.ToJ());
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse((force * body.Mass).ToJ());
                break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces() || !IsFinite(force) || !IsFinite(position)) return;
        var body = Body!;
        var p = position.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                AccumulateForce(force);
                AccumulateTorque(Vector3.Cross(position - body.Position.ToN(), force));
                break;
            case ForceMode.Acceleration:
                AccumulateForce(force * body.Mass);
                AccumulateTorque(Vector3.Cross(position - body.Position.ToN(), force * body.Mass));
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force.ToJ(), p);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse((force * body.Mass).ToJ(), p);
                break;
        }
    }

    /// <summary>Adds a torque in world space. Force and Acceleration act over the next step; Impulse and VelocityChange at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces() || !IsFinite(torque)) return;
        var body = Body!;
        switch (mode)
        {
            case ForceMode.Force:
                AccumulateTorque(torque);
                break;
            case ForceMode.Acceleration:
                AccumulateTorque(WorldInertia(torque));
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += WorldInverseInertia(torque).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque.ToJ();
                break;
        }
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Adds a torque in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The strength falls linearly from
    /// <paramref name="explosionForce"/> at the centre to zero at <paramref name="explosionRadius"/>, measured to the body's
    /// closest point; beyond the radius nothing happens (a radius of 0 means no falloff). The push acts at that closest point,
    /// along the direction from the centre, which <paramref name="upwardsModifier"/> lowers to lift bodies.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces()) return;
        World!.EnsureSynced();
        var closest = ClosestPointOnColliders(explosionPosition);
        float distance = Vector3.Distance(closest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = closest - centre;
        if (dir.LengthSquared() < 1e-10f) dir = WorldCenterOfMass - centre;
        float len = dir.Length();
        dir = len > 1e-5f ? dir / len : Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * falloff), closest, mode);
    }

    /// <summary>Closest point of the body's colliders to <paramref name="point"/> (the body's position without colliders).</summary>
    public Vector3 ClosestPointOnColliders(Vector3 point)
    {
        World?.EnsureSynced();
        var best = WorldCenterOfMass;
        float bestSq = float.MaxValue;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            var p = c.ClosestPoint(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestSq) { bestSq = d; best = p; }
        }
        return best;
    }

    // Continuous forces are turned into velocity by the world at the start of the next step (Jitter would apply them a step later).
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    void AccumulateForce(Vector3 f)
    {
        PendingForce += f;
        if (!Body!.IsActive) Body.SetActivationState(true);
    }

    void AccumulateTorque(Vector3 t)
    {
        PendingTorque += t;
        if (!Body!.IsActive) Body.SetActivationState(true);
    }

    /// <summary>Applies the forces gathered since the last step as velocity changes over <paramref name="dt"/>.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (PendingForce == Vector3.Zero && PendingTorque == Vector3.Zero) return;
        var body = Body!;
        if (!_isKinematic)
        {
            if (PendingForce != Vector3.Zero) body.Velocity += (PendingForce * (dt / body.Mass)).ToJ();
            if (PendingTorque != Vector3.Zero) body.AngularVelocity += (WorldInverseInertia(PendingTorque) * dt).ToJ();
        }
        PendingForce = PendingTorque = Vector3.Zero;
    }

    bool CanTakeForces()
    {
        if (Body == null || _isKinematic) return false;
        World!.EnsureSynced();
        return true;
    }

    Vector3 WorldInverseInertia(Vector3 v)
    {
        var body = Body!;
        var local = Vector3.Transform(v, Quaternion.Inverse(body.Orientation.ToN())).ToJ();
        var inv = body.InverseInertia;
        var r = JVector.Transform(local, inv);
        return Vector3.Transform(r.ToN(), body.Orientation.ToN());
    }

    Vector3 WorldInertia(Vector3 v)
    {
        var rot = Body!.Orientation.ToN();
        InertiaMath.Principal(LocalInertia(), out var moments, out var axes);
        var full = rot * axes;
        var local = Vector3.Transform(v, Quaternion.Inverse(full));
        return Vector3.Transform(local * moments, full);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
