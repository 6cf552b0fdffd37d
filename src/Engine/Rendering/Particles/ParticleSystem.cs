using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Rendering.Particles;

/// <summary>
/// Billboard particles: emitted over time and in bursts from a shape, moved by speed, gravity and drag, sized and
/// coloured over their life. Simulated in scaled time (or unscaled) with or without a window, in world space, in a
/// fixed pool of <see cref="MaxParticles"/> (no per-frame allocation). Drawn by a <see cref="ParticleSystemRenderer"/>
/// on the same object; without one it simulates but draws nothing. All settings are plain fields for templates.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    // main
    float _duration = 1f;
    bool _loop;
    bool _playOnAwake = true;
    float _startDelay;
    Vector2 _startLifetime = new(1f, 1f);
    Vector2 _startSpeed = new(2f, 4f);
    Vector2 _startSize = new(0.2f, 0.3f);
    Vector2 _startRotation = new(0f, 0f);
    Vector2 _rotationSpeed = new(0f, 0f);
    Color _startColor = Color.White;
    Color _startColor2 = Color.White;
    List<Color> _palette = new();
    float _gravityModifier;
    float _drag;
    int _maxParticles = 200;
    bool _useUnscaledTime;
    // emission
    float _rateOverTime = 10f;
    List<ParticleBurst> _bursts = new();
    // shape
    ParticleShape _shape = ParticleShape.Sphere;
    float _radius = 0.1f;
    float _angle = 25f;
    Vector3 _boxSize = Vector3.One;
    // over lifetime: size multiplier from start to end, optional pop-in, colour multiplier at the end
    Vector2 _sizeOverLifetime = new(1f, 1f);
    float _growTime;
    Color _endColor = new(1f, 1f, 1f, 0f);
    float _fadeInTime;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting;
    float _time, _emitDebt;
    int _nextBurst;
    EffectRandom _random;
    static uint _seedCounter = 12345;

    static readonly List<ParticleSystem> _scratch = new();

    /// <summary>Gravity used with <see cref="GravityModifier"/> (world units per second squared).</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public float StartDelay { get => _startDelay; set => _startDelay = MathF.Max(0f, value); }
    /// <summary>Random lifetime range (min, max) in seconds.</summary>
    public Vector2 StartLifetime { get => _startLifetime; set => _startLifetime = value; }
    public Vector2 StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    public Vector2 StartSize { get => _startSize; set => _startSize = value; }
    /// <summary>Random start rotation range in degrees.</summary>
    public Vector2 StartRotation { get => _startRotation; set => _startRotation = value; }
    /// <summary>Random spin range in degrees per second.</summary>
    public Vector2 RotationSpeed { get => _rotationSpeed; set => _rotationSpeed = value; }

    /// <summary>Start colour: setting it makes the colour constant (both ends of the random range, palette cleared).</summary>
    public Color StartColor
    {
        get => _startColor;
        set { _startColor = value; _startColor2 = value; _palette.Clear(); }
    }

    /// <summary>New particles pick a colour between <see cref="StartColor"/> and this one.</summary>
    public Color StartColor2 { get => _startColor2; set => _startColor2 = value; }
    /// <summary>When not empty, new particles pick one of these colours (confetti).</summary>
    public List<Color> Palette => _palette;
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    public int MaxParticles { get => _maxParticles; set { _maxParticles = Math.Max(1, value); } }
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }
    public List<ParticleBurst> Bursts => _bursts;
    public ParticleShape Shape { get => _shape; set => _shape = value; }
    public float Radius { get => _radius; set => _radius = MathF.Max(0f, value); }
    public float Angle { get => _angle; set => _angle = Math.Clamp(value, 0f, 90f); }
    public Vector3 BoxSize { get => _boxSize; set => _boxSize = value; }
    /// <summary>Size multiplier at birth (X) and at death (Y).</summary>
    public Vector2 SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }
    /// <summary>Fraction of the life spent growing from nothing (a pop-in).</summary>
    public float GrowTime { get => _growTime; set => _growTime = Math.Clamp(value, 0f, 1f); }
    /// <summary>Colour multiplier at death (white with alpha 0 fades out).</summary>
    public Color EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>Fraction of the life spent fading in.</summary>
    public float FadeInTime { get => _fadeInTime; set => _fadeInTime = Math.Clamp(value, 0f, 1f); }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>True from Play until the system has stopped and all its particles have died.</summary>
    public bool IsPlaying => _playing;
    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;
    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float PlaybackTime => _time;

    /// <summary>Restarts the seeds handed to new systems from <paramref name="seed"/> (a run's seed), so effects repeat with the run.</summary>
    public static void ReseedAll(int seed) => _seedCounter = 12345u ^ unchecked((uint)seed * 0x9E3779B9u);

    protected override void Awake()
    {
        _random = new EffectRandom(_seedCounter += 0x6D2B79F5u);
        EnsurePool();
        if (_playOnAwake) PlaySelf();
    }

    void EnsurePool()
    {
        if (_particles.Length == _maxParticles) return;
        var old = _particles;
        _particles = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(old, _particles, Math.Min(old.Length, _count));
    }

    /// <summary>Starts (or restarts) emitting, on this system and, with <paramref name="withChildren"/>, every system below it.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        ForTree(static s => s.PlaySelf(), includeInactive: false);
    }

    /// <summary>Stops emitting; particles alive live out their life unless <paramref name="behavior"/> clears them.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(behavior); return; }
        if (behavior == ParticleStopBehavior.StopEmitting) ForTree(static s => s.StopSelf(ParticleStopBehavior.StopEmitting), true);
        else ForTree(static s => s.StopSelf(ParticleStopBehavior.StopEmittingAndClear), true);
    }

    /// <summary>Removes every particle (emission state unchanged).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        ForTree(static s => s._count = 0, true);
    }

    /// <summary>True while this system (and, with <paramref name="withChildren"/>, any system below it) emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (AliveSelf) return true;
        if (!withChildren) return false;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyAlive(t.GetChild(i))) return true;
        return false;
    }

    bool AliveSelf => _count > 0 || _emitting;

    static bool AnyAlive(Transform t)
    {
        var list = t.GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem ps && !ps.IsDestroyed && ps.AliveSelf) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyAlive(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count; i++) EmitOne();
        if (_count > 0) _playing = true;
    }

    void PlaySelf()
    {
        EnsurePool();
        _playing = true;
        _emitting = true;
        _time = -_startDelay;
        _emitDebt = 0f;
        _nextBurst = 0;
        for (int i = 1; i < _bursts.Count; i++)
            if (_bursts[i].Time < _bursts[i - 1].Time) { _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time)); break; }
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
    }

    void ForTree(Action<ParticleSystem> action, bool includeInactive)
    {
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive);
        for (int i = 0; i < _scratch.Count; i++) action(_scratch[i]);
        _scratch.Clear();
    }
}
