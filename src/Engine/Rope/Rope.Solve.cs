using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Rope;

public sealed partial class Rope
{
    // Per particle: −1 free, −2 pinned to a transform, otherwise the index of a body binding.
    int[] _binding = Array.Empty<int>();
    Vector3[] _offsets = Array.Empty<Vector3>();
    Transform?[] _pinTargets = Array.Empty<Transform?>();
    int[] _tetherAnchor = Array.Empty<int>();
    // Per particle: the nearest fastened particle at or before it and at or after it along the rope, or −1.
    int[] _boundBefore = Array.Empty<int>();
    int[] _boundAfter = Array.Empty<int>();
    readonly List<BodyBinding> _bodies = new(2);
    // bindings of an earlier bind, reused by the next one (the first bind runs in the level's first step)
    readonly List<BodyBinding> _spareBodies = new(2);
    readonly List<RopeAttachment> _attachments = new(4);
    // sized for a swing through a crowd of ragdolls, so that a wide swing does not grow it in play
    readonly List<Collider> _nearColliders = new(256);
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
        if (_binding.Length != n) AllocateBindings(n);
        Array.Fill(_binding, -1);
        Array.Clear(_pinTargets);
        _spareBodies.AddRange(_bodies);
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
                if (bodyIndex < 0) { _bodies.Add(TakeBinding(body)); bodyIndex = _bodies.Count - 1; }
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
        for (int i = 0, last = -1; i < n; i++) _boundBefore[i] = last = _binding[i] != -1 ? i : last;
        for (int i = n - 1, last = -1; i >= 0; i--) _boundAfter[i] = last = _binding[i] != -1 ? i : last;
    }

    int _boundCount = -1;

    /// <summary>Per-particle binding storage for <paramref name="n"/> particles, made when the rope is built.</summary>
    void AllocateBindings(int n)
    {
        _binding = new int[n];
        _offsets = new Vector3[n];
        _pinTargets = new Transform?[n];
        _tetherAnchor = new int[n];
        _boundBefore = new int[n];
        _boundAfter = new int[n];
        // the usual rope hangs one body, or two
        while (_spareBodies.Count + _bodies.Count < 2) _spareBodies.Add(new BodyBinding());
    }

    BodyBinding TakeBinding(Rigidbody body)
    {
        int last = _spareBodies.Count - 1;
        BodyBinding b;
        if (last < 0) b = new BodyBinding();
        else
        {
            b = _spareBodies[last];
            _spareBodies.RemoveAt(last);
        }
        b.Reset(body);
        return b;
    }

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
            AdvanceBodies(h);
            for (int i = 0; i < _positions.Length; i++)
            {
                _previous[i] = _positions[i];
                if (_binding[i] == -1)
                {
                    var v = _velocities[i] + gravity * h;
                    // only the rope's own wobble is damped: the motion it shares with its ends (a swing) is kept
                    var carried = CarriedVelocity(i);
                    _velocities[i] = carried + (v - carried) * damp;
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
            CorrectBodies(t, h);

            for (int i = 0; i < _positions.Length; i++) _velocities[i] = (_positions[i] - _previous[i]) / h;
        }

        ApplyBodyMotion(dt);
    }

    /// <summary>
    /// Velocity that particle <paramref name="i"/> would have if it only moved with the fastened particles on either
    /// side of it, in proportion to its distance along the rope from each (a straight chain turning with its ends).
    /// </summary>
    Vector3 CarriedVelocity(int i)
    {
        int lo = _boundBefore[i], hi = _boundAfter[i];
        if (lo < 0) return hi < 0 ? Vector3.Zero : _velocities[hi];
        if (hi < 0) return _velocities[lo];
        float f = (_along[i] - _along[lo]) / (_along[hi] - _along[lo]);
        return Vector3.Lerp(_velocities[lo], _velocities[hi], f);
    }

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
        var along = _binding[i] >= 0 || _binding[j] >= 0 ? _previous[j] - _previous[i] : d;
        var corr = Projection(d, along, rest) / w;
        _positions[i] -= corr * wi;
        _positions[j] += corr * wj;
    }

    void SolveTethers(float particleInvMass)
    {
        for (int i = 0; i < _positions.Length; i++)
        {
            int a = _tetherAnchor[i];
            if (a < 0 || InverseMassOf(i, particleInvMass) <= 0f) continue;
            float maxLen = MathF.Abs(_along[i] - _along[a]);
            var d = _positions[i] - _positions[a];
            if (d.LengthSquared() <= maxLen * maxLen) continue;
            var along = _binding[i] >= 0 ? _previous[i] - _previous[a] : d;
            _positions[i] += Projection(d, along, maxLen);
        }
    }

    /// <summary>
    /// The change that brings the separation <paramref name="d"/> to <paramref name="length"/>, made along
    /// <paramref name="along"/>. A link that holds a body pulls along the separation it had at the start of the
    /// substep: that turns the swinging body as a rigid link would and takes none of its speed. Pulled along the
    /// current separation instead (the nearest point), each substep's arc comes out a little short, which slowly
    /// kills a swing; between the rope's own light particles that small loss is kept, as it quiets the chain's
    /// wobble without touching the swing it carries.
    /// </summary>
    static Vector3 Projection(Vector3 d, Vector3 along, float length)
    {
        float dAlong = Vector3.Dot(d, along);
        float alongSq = along.LengthSquared();
        float gap = length * length - d.LengthSquared();
        // |d + s·along| = length, the root nearest 0
        float disc = dAlong * dAlong + alongSq * gap;
        if (dAlong > 0.5f * MathF.Sqrt(alongSq * d.LengthSquared()) && disc >= 0f)
            return along * (gap / (dAlong + MathF.Sqrt(disc)));
        // the pair turned too far within the substep to trust its old direction
        float len = d.Length();
        return len < 1e-9f ? Vector3.Zero : d * ((length - len) / len);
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
}
