using System.Numerics;
using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// Line drawing in the 3D scene from any code: segments queued during the frame (or for a number of seconds) are
/// drawn by the render stage after the scene, then dropped. Without a window nothing is queued. Fixed capacity.
/// </summary>
public static class Lines
{
    struct Segment
    {
        public Vector3 A, B;
        public Color Color;
        public float Width;
        public float Until;
    }

    const int Capacity = 8192;
    static readonly Segment[] _segments = new Segment[Capacity];
    static int _count;

    /// <summary>Segments waiting to be drawn.</summary>
    public static int Count => _count;

    /// <summary>A line for this frame (or <paramref name="duration"/> seconds of unscaled time); width in world units, 0 = one pixel.</summary>
    public static void Draw(Vector3 a, Vector3 b, Color color, float width = 0f, float duration = 0f)
    {
        if (_count == Capacity || !Screen.HasWindow) return;
        _segments[_count++] = new Segment { A = a, B = b, Color = color, Width = width, Until = Time.UnscaledTimeSinceStart + duration };
    }

    public static void DrawRay(Vector3 origin, Vector3 direction, Color color, float width = 0f, float duration = 0f) =>
        Draw(origin, origin + direction, color, width, duration);

    /// <summary>A circle of <paramref name="segments"/> pieces around <paramref name="normal"/>.</summary>
    public static void DrawCircle(Vector3 centre, Vector3 normal, float radius, Color color, int segments = 32, float width = 0f, float duration = 0f)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(n, u);
        var prev = centre + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Draw(prev, p, color, width, duration);
            prev = p;
        }
    }

    /// <summary>Three circles outlining a sphere.</summary>
    public static void DrawWireSphere(Vector3 centre, float radius, Color color, float duration = 0f)
    {
        DrawCircle(centre, Vector3.UnitX, radius, color, 24, 0f, duration);
        DrawCircle(centre, Vector3.UnitY, radius, color, 24, 0f, duration);
        DrawCircle(centre, Vector3.UnitZ, radius, color, 24, 0f, duration);
    }

    /// <summary>Drops every queued segment.</summary>
    public static void Clear() => _count = 0;

    /// <summary>Draws the queued segments inside the 3D pass, then keeps only those whose time has not run out.</summary>
    internal static void Flush(FrameState fs)
    {
        if (_count == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _segments[i];
            var c = RaylibConvert.ToRaylib(s.Color);
            if (s.Width <= 0f) RL.Raylib.DrawLine3D(s.A, s.B, c);
            else Graphics.DrawQuadStrip(s.A, s.B, s.Width, s.Width, s.Color, s.Color, fs.CameraPosition);
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        Expire();
    }

    /// <summary>Keeps only the segments whose time has not run out (called once a frame, drawn or not).</summary>
    internal static void Expire()
    {
        float now = Time.UnscaledTimeSinceStart;
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (_segments[i].Until > now) _segments[w++] = _segments[i];
        _count = w;
    }
}
