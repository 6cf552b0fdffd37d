using System.Numerics;
using Engine.Physics;

namespace Engine.Rope;

public sealed partial class Rope
{
    /// <summary>
    /// A rigid body that particles are fastened to. Over the rope's substeps its centre of mass moves like one more,
    /// heavy, particle (position and velocity corrected together); the rigid step is then set up to end where the
    /// rope left it, with the velocity the rope left it.
    /// </summary>
    sealed class BodyBinding
    {
        public Rigidbody Body = null!;
        public float InverseMass;
        public bool Moving;
        public Vector3 Com0, Velocity0, Gravity;
        public Vector3 Com, Velocity, SubstepStart, SubstepCorrection;
        public Quaternion Rot0;
        public Vector3 AngularVelocity;
        public Vector3 Lever;

        /// <summary>As a new binding of <paramref name="body"/>.</summary>
        public void Reset(Rigidbody body)
        {
            Body = body;
            InverseMass = 0f;
            Moving = false;
            Com0 = Velocity0 = Gravity = Com = Velocity = SubstepStart = SubstepCorrection = AngularVelocity = Lever = Vector3.Zero;
            Rot0 = default;
        }
    }

    float _stepDt;
    float _solverPullSpeed;
    float _solverFriction;
    // how far inside its reach a body still counts as hanging on a taut rope
    const float TautSlack = 0.05f;

    void PrepareBodies(float dt, Vector3 gravity, float pullSpeed, float friction)
    {
        _stepDt = dt;
        _solverPullSpeed = pullSpeed;
        _solverFriction = friction;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            var rb = bb.Body;
            bb.Com0 = rb.WorldCenterOfMass;
            bb.Rot0 = rb.Rotation;
            bool moving = rb.IsActiveAndEnabled && !rb.IsSleeping;
            bb.Moving = moving;
            bb.Velocity0 = moving ? rb.Velocity : Vector3.Zero;
            bb.AngularVelocity = moving ? rb.AngularVelocity : Vector3.Zero;
            bool dynamic = !rb.IsKinematic && rb.IsActiveAndEnabled;
            bb.Gravity = dynamic && moving && rb.UseGravity ? gravity : Vector3.Zero;
            bb.InverseMass = dynamic ? 1f / rb.Mass : 0f;
            bb.Lever = Vector3.Zero;
            if (dynamic && moving) DrawIn(i, bb, dt);
            bb.Com = bb.Com0;
            bb.Velocity = bb.Velocity0;
        }
    }

    /// <summary>
    /// A body farther from the pin than the rope reaches (let go while the rope was stretched) is moved back towards
    /// the pin, at most <see cref="RopeSolver.MaxPullSpeed"/> a second, and loses the part of its velocity that carries
    /// it farther out. The stretch is never turned into speed, so a rope cannot fling what hangs on it nor pump a swing.
    /// </summary>
    void DrawIn(int bodyIndex, BodyBinding bb, float dt)
    {
        float excess = float.NegativeInfinity;
        Vector3 outward = default;
        for (int p = 0; p < _binding.Length; p++)
        {
            if (_binding[p] != bodyIndex) continue;
            int a = _tetherAnchor[p];
            if (a < 0) continue;
            float maxLen = MathF.Abs(_along[p] - _along[a]);
            var d = bb.Com0 + Vector3.Transform(_offsets[p], bb.Rot0) - AttachedPoint(a, 0f);
            float len = d.Length();
            if (len - maxLen > excess && len > 1e-6f) { excess = len - maxLen; outward = d / len; }
        }
        var rb = bb.Body;
        if (_solverFriction > 0f && excess > -TautSlack)
        {
            // the pin and the links rub while the rope carries the body: a steady loss that stops a swing for good
            var v0 = rb.Velocity;
            float speed = v0.Length();
            if (speed > 1e-6f)
            {
                var v1 = v0 * (MathF.Max(0f, speed - _solverFriction * dt) / speed);
                rb.Velocity = v1;
                bb.Velocity0 += v1 - v0;
            }
        }
        // a rounding hair out of reach is the rope's to take up
        if (excess <= 1e-4f) return;
        float move = MathF.Min(excess, _solverPullSpeed * dt);
        var shift = -outward * move;
        rb.Position += shift;
        bb.Com0 += shift;
        if (move >= excess) return;
        // still out of reach after this step's pull: the rope only stops the body moving out, and the particles
        // stretch to it as to a held body
        var v = rb.Velocity;
        float vOut = Vector3.Dot(v, outward);
        if (vOut > 0f)
        {
            rb.Velocity = v - outward * vOut;
            bb.Velocity0 -= outward * vOut;
        }
        bb.InverseMass = 0f;
    }

    /// <summary>Moves every body on by one substep of <paramref name="h"/> seconds under gravity alone.</summary>
    void AdvanceBodies(float h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            bb.SubstepStart = bb.Com;
            bb.SubstepCorrection = Vector3.Zero;
            bb.Velocity += bb.Gravity * h;
            bb.Com += bb.Velocity * h;
        }
    }

    /// <summary>
    /// What the rope moved a fastened particle by in this substep, its body is moved by too, and the body's velocity
    /// is what it moved over the substep: a correction that changed where the body is also changes how it moves.
    /// </summary>
    void CorrectBodies(float t, float h)
    {
        for (int i = 0; i < _positions.Length; i++)
        {
            int b = _binding[i];
            if (b < 0) continue;
            var bb = _bodies[b];
            var target = AttachedPoint(i, t);
            bb.SubstepCorrection += _positions[i] - target;
            bb.Lever = target - bb.Com;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            if (bb.InverseMass <= 0f) continue;
            bb.Com += bb.SubstepCorrection;
            bb.Velocity = (bb.Com - bb.SubstepStart) / h;
        }
    }

    Vector3 AttachedPoint(int i, float t)
    {
        int b = _binding[i];
        if (b == -2)
        {
            var pin = _pinTargets[i];
            return pin != null ? pin.TransformPoint(_offsets[i]) : _positions[i];
        }
        var bb = _bodies[b];
        var rot = bb.Rot0;
        var w = bb.AngularVelocity;
        float angle = w.Length() * _stepDt * t;
        if (angle > 1e-7f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rot);
        return bb.Com + Vector3.Transform(_offsets[i], rot);
    }

    /// <summary>
    /// Hands each dynamic body the end of its substepped motion. The rigid step adds gravity to the velocity in its
    /// own substeps and moves the body with it, so the body is given the velocity that gravity brings to the rope's,
    /// and is moved by the little the rigid step's path differs from the rope's (the swing's bend within one step).
    /// The rope's pull, taken at the point it holds, also turns the body.
    /// </summary>
    void ApplyBodyMotion(float dt)
    {
        var world = PhysicsWorld.Current;
        int rigidSubsteps = world?.SubstepCount ?? 1;
        // share of g·dt² a body falls in one rigid step of that many substeps (velocity first, then position)
        float fall = (rigidSubsteps + 1) / (2f * rigidSubsteps);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            if (bb.InverseMass <= 0f) continue;
            var moved = bb.Com - bb.Com0;
            // a body at rest that the rope did not move stays asleep
            if (!bb.Moving && moved.LengthSquared() < 1e-12f) continue;
            var rb = bb.Body;
            var pull = (bb.Velocity - bb.Velocity0 - bb.Gravity * dt) * rb.Mass;
            var v = bb.Velocity - bb.Gravity * dt;
            var shift = moved - v * dt - bb.Gravity * (fall * dt * dt);
            rb.Velocity = v;
            if (shift.LengthSquared() > 1e-14f) rb.Position += shift;
            if (bb.Lever.LengthSquared() > 1e-10f) rb.AddTorque(Vector3.Cross(bb.Lever, pull), ForceMode.Impulse);
        }
    }
}
