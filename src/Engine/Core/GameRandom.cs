using System.Numerics;

namespace Engine.Core;

/// <summary>The one shared random generator (xoshiro128**). Float ranges include both ends, integer ranges exclude the upper end.</summary>
public static class GameRandom
{
    /// <summary>The generator's whole state; save and restore it to replay a sequence.</summary>
    public struct State { public uint A, B, C, D; }

    static State _s;

    static GameRandom() => InitState(Environment.TickCount);

    /// <summary>Seeds the generator; the same seed gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        // splitmix32 spreads a small seed over the four words
        uint x = unchecked((uint)seed);
        _s.A = Mix(ref x); _s.B = Mix(ref x); _s.C = Mix(ref x); _s.D = Mix(ref x);
        if ((_s.A | _s.B | _s.C | _s.D) == 0) _s.A = 1;
    }

    public static State CurrentState
    {
        get => _s;
        set => _s = value;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>A point inside the unit sphere, uniformly distributed.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A unit vector in a uniformly random direction.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                var l = p.LengthSquared();
                if (l > 1e-6f) return p / MathF.Sqrt(l);
            }
        }
    }

    static uint NextUInt()
    {
        uint result = Rotl(_s.B * 5, 7) * 9;
        uint t = _s.B << 9;
        _s.C ^= _s.A; _s.D ^= _s.B; _s.B ^= _s.C; _s.A ^= _s.D;
        _s.C ^= t;
        _s.D = Rotl(_s.D, 11);
        return result;
    }

    static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

    static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
