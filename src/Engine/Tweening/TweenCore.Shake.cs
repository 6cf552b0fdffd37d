using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

internal sealed partial class TweenCore
{
    /// <summary>
    /// Picks the shake's way points: vibrato × duration jumps, each roughly opposite the previous one (randomness
    /// is how far, in degrees, it may turn away from straight back), optionally shrinking towards the end.
    /// The path starts and ends at the origin.
    /// </summary>
    void BuildShake()
    {
        int jumps = Math.Max(2, (int)(Vibrato * Duration));
        int count = jumps + 1;
        if (ShakePoints.Length < count) ShakePoints = new Vector3[Math.Max(count, ShakePoints.Length * 2)];
        ShakePointCount = count;
        ShakePoints[0] = Vector3.Zero;
        var dir = GameRandom.OnUnitSphere;
        float turn = Math.Clamp(Randomness, 0f, 180f) / 180f;
        for (int i = 1; i < jumps; i++)
        {
            float amplitude = FadeOut ? 1f - (float)(i - 1) / jumps : 1f;
            var next = Vector3.Lerp(-dir, GameRandom.OnUnitSphere, turn);
            dir = next.LengthSquared() > 1e-6f ? Vector3.Normalize(next) : -dir;
            var p = dir * ShakeStrength * amplitude;
            if (Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
            ShakePoints[i] = p;
        }
        ShakePoints[jumps] = Vector3.Zero;
    }

    Vector3 ShakeOffset(float e)
    {
        int segments = ShakePointCount - 1;
        if (segments <= 0) return Vector3.Zero;
        float x = Math.Clamp(e, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(ShakePoints[i], ShakePoints[i + 1], x - i);
    }
}
