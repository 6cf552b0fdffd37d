using Engine.Core;

namespace Engine.Tweening;

/// <summary>Builders of <see cref="Curve"/>s for code: piecewise-linear keys and eased shapes.</summary>
public static class Curves
{
    /// <summary>Straight segments through (time, value) pairs given as t0, v0, t1, v1, … in time order.</summary>
    public static Curve Linear(params float[] timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
            throw new ArgumentException("expected time, value pairs", nameof(timeValuePairs));
        int n = timeValuePairs.Length / 2;
        var keys = new CurveKey[n];
        for (int i = 0; i < n; i++)
        {
            float t = timeValuePairs[2 * i], v = timeValuePairs[2 * i + 1];
            float inSlope = i > 0 ? Slope(timeValuePairs, i - 1) : 0f;
            float outSlope = i < n - 1 ? Slope(timeValuePairs, i) : 0f;
            // a Hermite segment whose end slopes equal the chord is the chord itself
            keys[i] = new CurveKey(t, v, i > 0 ? inSlope : outSlope, i < n - 1 ? outSlope : inSlope);
        }
        return new Curve(keys);
    }

    /// <summary>
    /// An <see cref="Ease"/> from <paramref name="from"/> at 0 to <paramref name="to"/> at 1, sampled into
    /// <paramref name="segments"/> Hermite segments with the ease's own slopes (close to exact for smooth eases).
    /// </summary>
    public static Curve FromEase(Ease ease, float from = 0f, float to = 1f, int segments = 16)
    {
        segments = Math.Max(1, segments);
        var keys = new CurveKey[segments + 1];
        const float h = 1e-3f;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float t0 = MathF.Max(0f, t - h), t1 = MathF.Min(1f, t + h);
            float slope = (Easing.Evaluate(ease, t1) - Easing.Evaluate(ease, t0)) / (t1 - t0) * (to - from);
            keys[i] = new CurveKey(t, from + (to - from) * Easing.Evaluate(ease, t), slope, slope);
        }
        return new Curve(keys);
    }

    static float Slope(float[] p, int segment)
    {
        float dt = p[2 * segment + 2] - p[2 * segment];
        return dt != 0f ? (p[2 * segment + 3] - p[2 * segment + 1]) / dt : 0f;
    }
}
