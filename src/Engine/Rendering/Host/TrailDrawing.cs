/*
 * Walks each trail's points from oldest to newest and draws one quad per neighbouring pair, with
 * width and colour taken from each point's age as a share of the trail's lifetime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Pipeline;

namespace Engine.Rendering.Host;

/// <summary>Draws every enabled trail as a camera-facing ribbon through raylib's batch.</summary>
internal static class TrailDrawing
{
    public static void DrawAll(FrameState fs)
    {
        var trails = RenderWorld.Trails;
        for (int i = 0; i < trails.Count; i++) Draw(trails[i], fs);
    }

    static void Draw(TrailRenderer t, FrameState fs)
    {
        int n = t.PositionCount;
        if (n == 0) return;
        float life = t.Time;
        var head = t.Transform.Position;
        bool withHead = t.Emitting;
        // An emitting trail gets the object's current position as an extra last point: 3 stored
        // points make 4, hence 3 quads. Otherwise the ribbon ends at its newest stored point.
        int total = withHead ? n + 1 : n;
        if (total < 2) return;
        for (int i = 0; i + 1 < total; i++)
        {
            var a = t.GetPosition(i);
            var b = i + 1 < n ? t.GetPosition(i + 1) : head;
            float ka = Math.Clamp(t.GetPointAge(i) / life, 0f, 1f);
            // The object's own position has no stored time and counts as age 0.
            float kb = i + 1 < n ? Math.Clamp(t.GetPointAge(i + 1) / life, 0f, 1f) : 0f;
            // k = 0 at the head (start values), 1 at the tail (end values)
            Graphics.DrawQuadStrip(a, b,
                MathUtil.LerpUnclamped(t.StartWidth, t.EndWidth, ka), MathUtil.LerpUnclamped(t.StartWidth, t.EndWidth, kb),
                Color.Lerp(t.StartColor, t.EndColor, ka), Color.Lerp(t.StartColor, t.EndColor, kb), fs.CameraPosition);
        }
    }
}
