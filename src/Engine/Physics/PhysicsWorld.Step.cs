using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    float _lastDt = 1f / 60f;

    /// <summary>Runs one fixed step of <paramref name="dt"/> seconds (at most 1/60 s for a stable simulation).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        _lastDt = dt;
        LibraryCapacity.ReserveThread();
        EnsureSynced();
        BeginContactStep();
        _world.Gravity = Physics.Gravity.ToJ();
        PushMovedTransforms();
        PrepareBodies(dt);
        BeforeStep?.Invoke(dt);
        EnsureSynced();

        _stepping = true;
        try { _world.Step(dt, false); }
        finally { _stepping = false; }

        RemoveBrokenJoints();
        WritePoses();
        FindKinematicTriggerOverlaps();
        EndTriggerStep();
        AfterStep?.Invoke(dt);
    }

    /// <summary>Pushes poses that game code gave to transforms since the last step into the simulation.</summary>
    void PushMovedTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (MovedSinceSync(rb)) PushPose(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody == null) continue;
            var t = c.Transform;
            if (t.PoseVersion == c.SyncedVersion) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            c.SyncedVersion = t.PoseVersion;
            if (pos == c.SyncedPosition && rot == c.SyncedRotation) continue;
            c.StaticBody.Orientation = rot.ToJ();
            c.StaticBody.Position = pos.ToJ();
            c.SyncedPosition = pos;
            c.SyncedRotation = rot;
        }
    }

    /// <summary>
    /// Whether the transform's pose differs from the one last exchanged with the body. An untouched transform
    /// (a sleeping body nobody moved) is not even read.
    /// </summary>
    static bool MovedSinceSync(Rigidbody rb)
    {
        var t = rb.Transform;
        if (t.PoseVersion == rb.SyncedVersion) return false;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == rb.SyncedPosition && rot == rb.SyncedRotation)
        {
            // touched, but back where it was
            rb.SyncedVersion = t.PoseVersion;
            return false;
        }
        return true;
    }

    /// <summary>Drive velocities for kinematic moves and drag for dynamic bodies.</summary>
    void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.DrivenThisStep = rb.HasMoveTarget || rb.HasRotateTarget;
                if (!rb.DrivenThisStep) continue;
                var rot = body.Orientation.ToN();
                var targetRot = rb.HasRotateTarget ? rb.MoveTargetRotation : rot;
                var targetPos = rb.HasMoveTarget ? rb.MoveTargetPosition : body.Position.ToN() - Vector3.Transform(rb.ComLocal, rot);
                var targetCom = targetPos + Vector3.Transform(rb.ComLocal, targetRot);
                body.Velocity = ((targetCom - body.Position.ToN()) / dt).ToJ();
                body.AngularVelocity = (AngularVelocityBetween(rot, targetRot) / dt).ToJ();
                rb.HasMoveTarget = rb.HasRotateTarget = false;
                continue;
            }
            rb.ApplyPendingForces(dt);
            if (!body.IsActive) continue;
            if (rb.Drag > 0f) body.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    /// <summary>Rotation vector (axis × angle in radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return v / s * angle;
    }

    /// <summary>Writes the poses of moving bodies into their transforms, parents first; sleeping bodies are skipped.</summary>
    void WritePoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (!body.IsActive && !rb.DrivenThisStep) continue;
            if (!IsFinite(body)) RestoreLastPose(rb);
            var rot = body.Orientation.ToN();
            var pos = body.Position.ToN() - Vector3.Transform(rb.ComLocal, rot);
            rb.Transform.SetPositionAndRotation(pos, rot);
        }
        // Read back once all are written: a child's world pose depends on its parent's write. Transforms whose
        // pose did not change since the last exchange (sleeping bodies nobody moved) keep what they had.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.PoseVersion == rb.SyncedVersion && !rb.DrivenThisStep) continue;
            rb.RememberPose(t.Position, t.Rotation);
            if (rb.DrivenThisStep)
            {
                rb.DrivenThisStep = false;
                rb.Body!.Velocity = JVector.Zero;
                rb.Body.AngularVelocity = JVector.Zero;
            }
        }
    }

    bool _warnedNonFinite;

    static bool IsFinite(RigidBody body)
    {
        var p = body.Position; var v = body.Velocity; var w = body.AngularVelocity; var q = body.Orientation;
        return float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z)
            && float.IsFinite(q.X + q.Y + q.Z + q.W);
    }

    /// <summary>
    /// A body whose state went non-finite (an extreme impulse the solver could not take) goes back to the pose it had
    /// after the last good step, at rest: left as it is, it poisons its contacts and the library throws next step.
    /// </summary>
    void RestoreLastPose(Rigidbody rb)
    {
        var body = rb.Body!;
        var rot = rb.SyncedRotation;
        body.Orientation = rot.ToJ();
        body.Position = (rb.SyncedPosition + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (_warnedNonFinite) return;
        _warnedNonFinite = true;
        Engine.Core.Log.Warning($"Physics: the body of '{rb.GameObject.Name}' left the finite range and was put back where it was.");
    }
}
