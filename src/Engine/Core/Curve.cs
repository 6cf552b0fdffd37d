namespace Engine.Core;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes on either side.</summary>
public struct CurveKey
{
    public float time, value, inTangent, outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A value over time given by keys joined with cubic Hermite segments; before the first key and after the last
/// the end values hold. Evaluation allocates nothing. Content writes it as an array of keys, each
/// [time, value] (a smooth slope through the neighbours) or [time, value, inTangent, outTangent].
/// </summary>
public sealed class Curve
{
    readonly CurveKey[] _keys;

    /// <summary>A curve through <paramref name="keys"/>, sorted by time.</summary>
    public Curve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        // insertion sort is stable, so two keys at one time keep their order (a step)
        for (int i = 1; i < _keys.Length; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].time > k.time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }

    /// <summary>The keys in time order (a copy of the curve's own).</summary>
    public CurveKey[] Keys => (CurveKey[])_keys.Clone();

    public int KeyCount => _keys.Length;

    /// <summary>The same value everywhere over [0, 1].</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, s, s), new CurveKey(t1, v1, s, s));
    }

    /// <summary>From (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>A smooth slope for key <paramref name="i"/> of time-ordered keys: through its neighbours, or towards the one neighbour at an end.</summary>
    public static float SmoothSlope(ReadOnlySpan<CurveKey> keys, int i)
    {
        int lo = Math.Max(0, i - 1), hi = Math.Min(keys.Length - 1, i + 1);
        float dt = keys[hi].time - keys[lo].time;
        return dt > 0f ? (keys[hi].value - keys[lo].value) / dt : 0f;
    }

    /// <summary>The curve's value at <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (t >= k[last].time) return k[last].value;

        int i = 1;
        while (k[i].time < t) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
