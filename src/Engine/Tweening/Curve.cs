using Engine.Content;

namespace Engine.Tweening;

/// <summary>
/// A response curve from time to value, usually over 0..1: constant, linear, ease-in-out, an <see cref="Ease"/>,
/// or key-framed with linear or Hermite interpolation. Before the first key it holds the first value, after the
/// last key the last value. Immutable, so one instance may be shared. Evaluate allocates nothing.
/// </summary>
public sealed partial class Curve
{
    /// <summary>How values between two keys are found.</summary>
    public enum Interpolation { Linear, Hermite }

    /// <summary>A key: time, value, and the slopes (value per time) arriving and leaving.</summary>
    public readonly struct Key
    {
        public Key(float time, float value, float inTangent = 0f, float outTangent = 0f)
        {
            Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
        }

        public float Time { get; }
        public float Value { get; }
        public float InTangent { get; }
        public float OutTangent { get; }
    }

    readonly Key[] _keys;
    readonly Interpolation _interpolation;
    readonly bool _useEase;
    readonly Ease _ease;

    Curve(Key[] keys, Interpolation interpolation, bool useEase = false, Ease ease = Ease.Linear)
    {
        _keys = keys;
        _interpolation = interpolation;
        _useEase = useEase;
        _ease = ease;
    }

    /// <summary>The keys, in time order.</summary>
    public ReadOnlySpan<Key> Keys => _keys;

    public Interpolation Mode => _interpolation;

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new[] { new Key(0f, value), new Key(1f, value) }, Interpolation.Linear);

    /// <summary>A straight line from (t0, v0) to (t1, v1); by default (0, 0) to (1, 1).</summary>
    public static Curve Linear(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(Ordered(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope)), Interpolation.Linear);
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends; by default (0, 0) to (1, 1).</summary>
    public static Curve EaseInOut(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f) =>
        new(Ordered(new Key(t0, v0), new Key(t1, v1)), Interpolation.Hermite);

    /// <summary>An easing function from <paramref name="from"/> at time 0 to <paramref name="to"/> at time 1.</summary>
    public static Curve FromEase(Ease ease, float from = 0f, float to = 1f) =>
        new(new[] { new Key(0f, from), new Key(1f, to) }, Interpolation.Linear, true, ease);

    /// <summary>
    /// Key-framed. With Hermite interpolation and <paramref name="autoTangents"/>, inner keys take the slope through
    /// their neighbours and the end keys are flat; otherwise the keys' own tangents are used.
    /// </summary>
    public static Curve FromKeys(Interpolation interpolation, IReadOnlyList<Key> keys, bool autoTangents = false)
    {
        if (keys.Count == 0) return Constant(0f);
        var sorted = new Key[keys.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = keys[i];
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        if (autoTangents && interpolation == Interpolation.Hermite) sorted = WithAutoTangents(sorted);
        return new Curve(sorted, interpolation);
    }

    /// <summary>The value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (_useEase) return k[0].Value + (k[1].Value - k[0].Value) * Easing.Evaluate(_ease, t);
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (i < k.Length - 1 && k[i].Time < t) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (t - a.Time) / span;
        if (_interpolation == Interpolation.Linear) return a.Value + (b.Value - a.Value) * s;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * span * a.OutTangent
             + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * span * b.InTangent;
    }

    static Key[] Ordered(Key a, Key b) => a.Time <= b.Time ? new[] { a, b } : new[] { b, a };

    static Key[] WithAutoTangents(Key[] k)
    {
        var r = new Key[k.Length];
        for (int i = 0; i < k.Length; i++)
        {
            float m = 0f;
            if (i > 0 && i < k.Length - 1)
            {
                float dt = k[i + 1].Time - k[i - 1].Time;
                m = dt > 0f ? (k[i + 1].Value - k[i - 1].Value) / dt : 0f;
            }
            r[i] = new Key(k[i].Time, k[i].Value, m, m);
        }
        return r;
    }
}
