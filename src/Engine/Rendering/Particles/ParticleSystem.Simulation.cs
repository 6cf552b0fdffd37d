/*
 * Moves a particle system forward in time and reports how a live particle looks now. Update picks
 * the clock; Simulate ages the existing particles, then lets Advance emit new ones through EmitOne
 * and ShapeSample. Live particles fill the first _count slots of _particles, in no fixed order.
 * _time is the position in the cycle, negative during the start delay. Emission can end before
 * playback does, since _playing holds until the last particle has died.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Particles;

public sealed partial class ParticleSystem
{
    protected override void Update()
    {
        float dt = _useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame; tools may call it directly).</summary>
    public void Simulate(float dt)
    {
        if (!_playing || dt <= 0f) return;
        EnsurePool();
        // Ageing comes first so that particles born in this step keep age 0 and their start
        // position until the next one.
        Age(dt);
        if (_emitting) Advance(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    void Advance(float dt)
    {
        float before = _time;
        _time += dt;
        if (_time < 0f) return; // still in the start delay
        // Only time after the start delay counts: a step from -0.1 to 0.15 emits for 0.15 seconds.
        float from = MathF.Max(0f, before);
        // One pass per cycle the step touches. Looping with duration 1, a step from 0.9 to 2.3
        // emits over 0.9 to 1, 0 to 1 and 0 to 0.3.
        while (true)
        {
            float end = MathF.Min(_time, _duration);
            // bursts (kept sorted by time) fire once their moment is reached within the cycle
            for (; _nextBurst < _bursts.Count; _nextBurst++)
            {
                var b = _bursts[_nextBurst];
                // end never passes _duration, so a burst timed after the cycle's end does not
                // fire.
                if (b.Time > end) break;
                // The + 1 brings CountMax into reach: for 5 to 8, a draw of 0.5 gives 5 + 2 = 7.
                int n = b.CountMax > b.Count ? b.Count + (int)(_random.Value() * (b.CountMax - b.Count + 1)) : b.Count;
                for (int i = 0; i < n; i++) EmitOne();
            }
            _emitDebt += _rateOverTime * (end - from);
            // The fraction carries over: rate 10 over 0.25 seconds owes 2.5, emits 2 and keeps
            // 0.5. A full pool still pays off the debt, so no backlog builds up.
            while (_emitDebt >= 1f) { _emitDebt -= 1f; EmitOne(); }
            if (_time < _duration) return;
            if (!_loop)
            {
                _emitting = false;
                return;
            }
            _time -= _duration;
            from = 0f;
            _nextBurst = 0;
            if (_time <= 0f) return;
        }
    }

    void Age(float dt)
    {
        var g = Gravity * _gravityModifier * dt;
        // Drag 2 over 0.1 seconds keeps 0.8 of the velocity. The floor at 0 stops a long step from
        // reversing it.
        float keep = _drag > 0f ? MathF.Max(0f, 1f - _drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put because that particle has
                // not been aged yet.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            i++;
        }
    }

    void EmitOne()
    {
        if (_count >= _particles.Length) return;
        ShapeSample(out var localPos, out var localDir);
        var t = Transform;
        ref var p = ref _particles[_count++];
        // Placed in world space once, at birth, so later moves of the object do not drag live
        // particles along.
        p.Position = t.TransformPoint(localPos);
        p.Velocity = t.TransformDirection(localDir) * _random.Range(_startSpeed);
        p.Age = 0f;
        // The minimum keeps Evaluate from dividing by zero.
        p.Lifetime = MathF.Max(0.01f, _random.Range(_startLifetime));
        p.Size = _random.Range(_startSize);
        p.Rotation = _random.Range(_startRotation) * MathUtil.Deg2Rad;
        p.RotationSpeed = _random.Range(_rotationSpeed) * MathUtil.Deg2Rad * (_random.Value() < 0.5f ? -1f : 1f);
        p.Color = _palette.Count > 0
            ? _palette[Math.Min(_palette.Count - 1, (int)(_random.Value() * _palette.Count))]
            : Color.Lerp(_startColor, _startColor2, _random.Value());
        p.Phase = _random.Value() * MathF.Tau;
    }

    void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        switch (_shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = _random.OnUnitSphere();
                break;
            case ParticleShape.Hemisphere:
            {
                var v = _random.InsideUnitSphere();
                v.Y = MathF.Abs(v.Y);
                pos = v * _radius;
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                break;
            }
            case ParticleShape.Cone:
            {
                // The square root spreads points evenly over the disc: a draw of 0.25 gives r =
                // 0.5, and half the radius encloses a quarter of the area.
                float a = _random.Value() * MathF.Tau, r = MathF.Sqrt(_random.Value());
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = radial * (r * _radius);
                // Particles from the centre go straight up, those from the rim lean by the full
                // angle.
                float spread = MathF.Tan(_angle * MathUtil.Deg2Rad) * r;
                dir = Vector3.Normalize(Vector3.UnitY + radial * spread);
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3((_random.Value() - 0.5f) * _boxSize.X, (_random.Value() - 0.5f) * _boxSize.Y, (_random.Value() - 0.5f) * _boxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
            {
                var v = _random.InsideUnitSphere();
                pos = v * _radius;
                dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : _random.OnUnitSphere();
                break;
            }
        }
    }

    internal Vector3 VelocityOf(int i) => _particles[i].Velocity;

    /// <summary>Size and colour of live particle <paramref name="i"/> now (for drawing and tests).</summary>
    internal void Evaluate(int i, out Vector3 position, out float size, out float rotation, out Color color, out float phase)
    {
        ref var p = ref _particles[i];
        float k = p.Age / p.Lifetime;
        float grow = _growTime > 0f && k < _growTime ? k / _growTime : 1f;
        // Eases out, so growth is fast at first: halfway through the grow time the size factor is
        // already 0.75.
        grow = 1f - (1f - grow) * (1f - grow);
        size = p.Size * MathUtil.LerpUnclamped(_sizeOverLifetime.X, _sizeOverLifetime.Y, k) * grow;
        var c = p.Color * Color.Lerp(Color.White, _endColor, k);
        if (_fadeInTime > 0f && k < _fadeInTime) c.a *= k / _fadeInTime;
        color = c;
        position = p.Position;
        rotation = p.Rotation;
        phase = p.Phase + p.Age * 9f;
    }
}
