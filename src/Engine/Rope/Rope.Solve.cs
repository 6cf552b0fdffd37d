using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Rope;

public sealed partial class Rope
{
    /// <summary>A rigid body that particles are fastened to, predicted over the step and corrected by the rope.</summary>
    sealed class BodyBinding
    {
        public Rigidbody Body = null!;
        public float InverseMass;
        public Vector3 Com0, ComVelocity;
        public Quaternion Rot0;
        public Vector3 AngularVelocity;
        public Vector3 Correction;
        public Vector3 Lever;
    }

    // Per particle: −1 free, −2 pinned to a transform, otherwise the index of a body binding.
    int[] _binding = Array.Empty<int>();
    Vector3[] _offsets = Array.Empty<Vector3>();
    Transform?[] _pinTargets = Array.Empty<Transform?>();
    int[] _tetherAnchor = Array.Empty<int>();
    readonly List<BodyBinding> _bodies = new();
    readonly List<RopeAttachment> _attachments = new();
    readonly List<Collider> _nearColliders = new();
    bool _bindingsValid;

    internal void InvalidateBindings() => _bindingsValid = false;

    /// <summary>Rebinds the attachments when one was added, removed or changed.</summary>
    void Bind()
    {
        _attachments.Clear();
        GameObject.GetComponents(_attachments);
        bool stale = !_bindingsValid || _binding.Length != _positions.Length;
        int active = 0;
        for (int i = 0; i < _attachments.Count; i++)
        {
            var a = _attachments[i];
            if (!a.IsActiveAndEnabled || a.Target == null) continue;
            active++;
            if (!a.Bound) stale = true;
        }
        if (!stale && active == _boundCount) return;
        _boundCount = active;
        _bindingsValid = true;

        int n = _positions.Length;
        if (_binding.Length != n)
        {
            _binding = new int[n];
            _offsets = new Vector3[n];
            _pinTargets = new Transform?[n];
            _tetherAnchor = new int[n];
        }
        Array.Fill(_binding, -1);
        Array.Clear(_pinTargets);
        _bodies.Clear();
        for (int i = 0; i < _attachments.Count; i++)
        {
            var a = _attachments[i];
            if (!a.IsActiveAndEnabled || a.Target == null) continue;
            var group = FindGroup(a.ParticleGroupName);
            a.Bound = true;
            if (group == null) continue;
            var target = a.Target;
            Rigidbody? body = a.AttachmentType == RopeAttachmentType.Dynamic ? target.GameObject.GetComponentInParent<Rigidbody>() : null;
            int bodyIndex = -2;
            if (body != null)
            {
                bodyIndex = -1;
                for (int k = 0; k < _bodies.Count; k++) if (_bodies[k].Body == body) bodyIndex = k;
                if (bodyIndex < 0) { _bodies.Add(new BodyBinding { Body = body }); bodyIndex = _bodies.Count - 1; }
            }
            for (int k = 0; k < group.ParticleIndices.Count; k++)
            {
                int p = group.ParticleIndices[k];
                _binding[p] = bodyIndex;
                if (body != null)
                {
                    var rot = body.Rotation;
                    _offsets[p] = Vector3.Transform(_positions[p] - body.WorldCenterOfMass, Quaternion.Inverse(rot));
                }
                else
                {
                    _pinTargets[p] = target;
                    _offsets[p] = target.InverseTransformPoint(_positions[p]);
                }
            }
        }
        // Each particle is tethered to the nearest pinned particle along the rope: it may never be farther from it in a
        // straight line than along the rope at rest. This keeps a heavy end from stretching a light rope.
        for (int i = 0; i < n; i++)
        {
            int best = -1, bestGap = int.MaxValue;
            for (int p = 0; p < n; p++)
                if (_binding[p] == -2 && Math.Abs(p - i) < bestGap) { best = p; bestGap = Math.Abs(p - i); }
            _tetherAnchor[i] = best == i ? -1 : best;
        }
    }

    int _boundCount = -1;

    /// <summary>Advances the rope by one physics step of <paramref name="dt"/> seconds in <paramref name="substeps"/> substeps.</summary>
    internal void Simulate(float dt, RopeSolver solver)
    {
        if (!IsBuilt || dt <= 0f) return;
        Bind();
        int substeps = Math.Max(1, solver.Substeps);
        int iterations = Math.Max(1, solver.Iterations);
        float h = dt / substeps;
        var gravity = Engine.Physics.Physics.Gravity;
        float particleInvMass = 1f / MathF.Max(1e-6f, _blueprint.ParticleMass);
        float radius = _blueprint.ParticleRadius;
        float damp = 1f / (1f + solver.Damping * h);

        PrepareBodies(dt, gravity, solver.MaxPullSpeed, solver.SwingFriction);
        GatherColliders(dt, solver);

        for (int s = 0; s < substeps; s++)
        {
            float t = (s + 1) / (float)substeps;
            for (int i = 0; i < _positions.Length; i++)
            {
                _previous[i] = _positions[i];
                int b = _binding[i];
                if (b == -1)
                {
                    _velocities[i] = (_velocities[i] + gravity * h) * damp;
                    _positions[i] += _velocities[i] * h;
                }
                else _positions[i] = AttachedPoint(i, t);
            }

            for (int it = 0; it < iterations; it++)
            {
                bool forward = (it & 1) == 0;
                for (int k = 0; k < _restLengths.Length; k++)
                {
                    int c = forward ? k : _restLengths.Length - 1 - k;
                    SolveDistance(c, c + 1, _restLengths[c], particleInvMass);
                }
                SolveTethers(particleInvMass);
            }

            Collide(radius, solver.Friction);

            for (int i = 0; i < _positions.Length; i++)
            {
                int b = _binding[i];
                if (b >= 0)
                {
                    // What the rope moved this particle by, the body is moved by too.
                    var bb = _bodies[b];
                    var target = AttachedPoint(i, t);
                    bb.Correction += _positions[i] - target;
                    bb.Lever = target - BodyCom(bb, t);
                }
                _velocities[i] = (_positions[i] - _previous[i]) / h;
            }
        }

        ApplyBodyImpulses(dt);
    }

    void PrepareBodies(float dt, Vector3 gravity, float pullSpeed, float friction)
    {
        _stepDt = dt;
        _solverPullSpeed = pullSpeed;
        _solverFriction = friction;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            var rb = bb.Body;
            bb.Correction = Vector3.Zero;
            bb.Com0 = rb.WorldCenterOfMass;
            bb.Rot0 = rb.Rotation;
            bool moving = rb.IsActiveAndEnabled && !rb.IsSleeping;
            bb.ComVelocity = moving ? rb.Velocity : Vector3.Zero;
            bb.AngularVelocity = moving ? rb.AngularVelocity : Vector3.Zero;
            bool dynamic = !rb.IsKinematic && rb.IsActiveAndEnabled;
            // The rigid step integrates gravity into the velocity before moving the body.
            if (dynamic && moving && rb.UseGravity) bb.ComVelocity += gravity * dt;
            bb.InverseMass = dynamic ? 1f / rb.Mass : 0f;
            bb.Lever = Vector3.Zero;
            if (dynamic && moving) DrawIn(i, bb, dt);
        }
    }

    /// <summary>
    /// A body farther from the pin than the rope reaches (let go while the rope was stretched, or left a little out by
    /// the last step) is moved back towards the pin, at most <see cref="RopeSolver.MaxPullSpeed"/> a second, and loses
    /// the part of its velocity that carries it farther out. The stretch is never turned into speed, so a rope cannot
    /// fling what hangs on it nor pump a swing.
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
                bb.ComVelocity += v1 - v0;
            }
        }
        if (excess <= 0f) return;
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
            bb.ComVelocity -= outward * vOut;
        }
        bb.InverseMass = 0f;
    }

    float _stepDt;
    float _solverPullSpeed;
    float _solverFriction;
    // how far inside its reach a body still counts as hanging on a taut rope
    const float TautSlack = 0.05f;

    Vector3 AttachedPoint(int i, float t)
    {
        int b = _binding[i];
        if (b == -2)
        {
            var pin = _pinTargets[i];
            return pin != null ? pin.TransformPoint(_offsets[i]) : _positions[i];
        }
        var bb = _bodies[b];
        var com = BodyCom(bb, t);
        var rot = bb.Rot0;
        var w = bb.AngularVelocity;
        float angle = w.Length() * _stepDt * t;
        if (angle > 1e-7f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rot);
        return com + Vector3.Transform(_offsets[i], rot);
    }

    Vector3 BodyCom(BodyBinding bb, float t) => bb.Com0 + bb.ComVelocity * (_stepDt * t) + bb.Correction;

    float InverseMassOf(int i, float particleInvMass)
    {
        int b = _binding[i];
        if (b == -1) return particleInvMass;
        if (b == -2) return 0f;
        return _bodies[b].InverseMass;
    }

    void SolveDistance(int i, int j, float rest, float particleInvMass)
    {
        float wi = InverseMassOf(i, particleInvMass), wj = InverseMassOf(j, particleInvMass);
        float w = wi + wj;
        if (w <= 0f) return;
        var d = _positions[j] - _positions[i];
        float len = d.Length();
        if (len < 1e-9f) return;
        var corr = d * ((len - rest) / (len * w));
        _positions[i] += corr * wi;
        _positions[j] -= corr * wj;
    }

    void SolveTethers(float particleInvMass)
    {
        for (int i = 0; i < _positions.Length; i++)
        {
            int a = _tetherAnchor[i];
            if (a < 0 || InverseMassOf(i, particleInvMass) <= 0f) continue;
            float maxLen = MathF.Abs(_along[i] - _along[a]);
            var d = _positions[i] - _positions[a];
            float len = d.Length();
            if (len <= maxLen || len < 1e-9f) continue;
            _positions[i] -= d * ((len - maxLen) / len);
        }
    }

    void GatherColliders(float dt, RopeSolver solver)
    {
        _nearColliders.Clear();
        if (solver.CollisionLayers == 0) return;
        var bounds = new Bounds(_positions[0], Vector3.Zero);
        float maxSpeed = 0f;
        for (int i = 0; i < _positions.Length; i++)
        {
            bounds.Encapsulate(_positions[i]);
            maxSpeed = MathF.Max(maxSpeed, _velocities[i].LengthSquared());
        }
        float margin = _blueprint.ParticleRadius + MathF.Sqrt(maxSpeed) * dt + 0.05f;
        bounds.Extents += new Vector3(margin);
        var world = PhysicsWorld.Current;
        if (world == null) return;
        world.SolidCollidersInBounds(bounds, solver.CollisionLayers, _nearColliders);
        // The bodies the rope hangs on do not push their own rope away.
        for (int i = _nearColliders.Count - 1; i >= 0; i--)
        {
            var owner = _nearColliders[i].AttachedRigidbody;
            if (owner == null) continue;
            for (int k = 0; k < _bodies.Count; k++)
                if (_bodies[k].Body == owner) { _nearColliders.RemoveAt(i); break; }
        }
        for (int i = _nearColliders.Count - 1; i >= 0; i--)
            if (IsPinTarget(_nearColliders[i])) _nearColliders.RemoveAt(i);
    }

    bool IsPinTarget(Collider c)
    {
        for (int p = 0; p < _pinTargets.Length; p++)
        {
            var pin = _pinTargets[p];
            if (pin == null) continue;
            for (var t = c.Transform; t != null; t = t.Parent)
                if (t == pin) return true;
        }
        return false;
    }

    void Collide(float radius, float friction)
    {
        if (_nearColliders.Count == 0) return;
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_binding[i] != -1) continue;
            for (int c = 0; c < _nearColliders.Count; c++)
            {
                if (!_nearColliders[c].SpherePenetration(_positions[i], radius, out var n, out float depth)) continue;
                _positions[i] += n * depth;
                // Friction takes away part of the sliding along the surface during this substep.
                var moved = _positions[i] - _previous[i];
                var tangential = moved - n * Vector3.Dot(moved, n);
                _positions[i] -= tangential * friction;
            }
        }
    }

    void ApplyBodyImpulses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bb = _bodies[i];
            if (bb.InverseMass <= 0f || bb.Correction.LengthSquared() < 1e-12f) continue;
            // what the rope changed in this step's motion becomes the body's velocity change (a taut rope turns it
            // along the swing, a rope snapping taut takes out the speed away from the pin)
            var dv = bb.Correction / dt;
            bb.Body.AddForceAtPosition(dv * bb.Body.Mass, bb.Com0 + bb.Lever, ForceMode.Impulse);
        }
    }
}
