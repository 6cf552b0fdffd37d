using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in random directions.</summary>
    Point,
    /// <summary>Inside a sphere of the radius, outwards.</summary>
    Sphere,
    /// <summary>Inside the upper half of a sphere (local +Y), outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the radius, within the angle around local +Y.</summary>
    Cone,
    /// <summary>Inside a box of the box size, along local +Y.</summary>
    Box,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with particles already alive.</summary>
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A number of particles emitted at a moment of each cycle (content: {"time", "count", "countMax"}).</summary>
public sealed class ParticleBurst
{
    float _time;
    int _count = 10;
    int _countMax;

    public ParticleBurst() { }
    public ParticleBurst(float time, int count, int countMax = 0) { _time = time; _count = count; _countMax = countMax; }

    /// <summary>Seconds after the cycle starts.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0f, value); }
    /// <summary>Particles emitted: a random whole number from Count to CountMax (Count when CountMax is smaller).</summary>
    public int Count { get => _count; set => _count = Math.Max(0, value); }
    public int CountMax { get => _countMax; set => _countMax = value; }
}

/// <summary>One live particle (kept in a fixed array; no per-particle objects).</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float RotationSpeed;
    public Color Color;
    public float Phase;
}

/// <summary>Small fast generator private to effects, so effects never disturb the game's shared random sequence.</summary>
internal struct EffectRandom
{
    uint _s;

    public EffectRandom(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Value()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s >> 8) * (1f / 16777216f);
    }

    public float Range(float a, float b) => a + (b - a) * Value();
    public float Range(Vector2 r) => Range(r.X, r.Y);

    public Vector3 InsideUnitSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Value() * 2f - 1f, Value() * 2f - 1f, Value() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    public Vector3 OnUnitSphere()
    {
        var v = InsideUnitSphere();
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
    }
}
