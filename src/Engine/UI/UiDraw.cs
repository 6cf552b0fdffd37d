using System.Numerics;
using Engine.Rendering.Pipeline;
using Raylib_cs;
using Color = Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Engine.UI;

/// <summary>Raylib 2D drawing helpers shared by the UI graphics. Only valid between BeginDrawing and EndDrawing.</summary>
public static class UiDraw
{
    public static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public static Rectangle ToRaylib(in Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Fills a rectangle with corners of <paramref name="radius"/> pixels (0 = square).</summary>
    public static void FillRounded(in Rect r, float radius, Color color)
    {
        if (color.a <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var rc = ToRaylib(color);
        float m = MathF.Min(r.Width, r.Height);
        RenderStats.Immediate(Rlgl.GetTextureIdDefault(), RenderStats.Primitive.Triangles, radius <= 0.5f ? 6 : 6 * 4 * Segments(radius));
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(ToRaylib(r), rc); return; }
        Raylib.DrawRectangleRounded(ToRaylib(r), MathF.Min(1f, 2f * radius / m), Segments(radius), rc);
    }

    /// <summary>Outlines a rounded rectangle with a line of <paramref name="thickness"/> pixels drawn inside its edge.</summary>
    public static void OutlineRounded(in Rect r, float radius, float thickness, Color color)
    {
        if (color.a <= 0f || thickness <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var inner = new Rect(r.X + thickness, r.Y + thickness, r.Width - 2f * thickness, r.Height - 2f * thickness);
        if (inner.Width <= 0f || inner.Height <= 0f) { FillRounded(r, radius, color); return; }
        float ir = MathF.Max(0f, radius - thickness);
        float m = MathF.Min(inner.Width, inner.Height);
        // raylib strokes outward from the given rectangle, so stroke the inset one
        RenderStats.Immediate(Rlgl.GetTextureIdDefault(), RenderStats.Primitive.Triangles, 6 * 4 * Segments(radius));
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), ir <= 0.5f ? 0f : MathF.Min(1f, 2f * ir / m), Segments(radius), thickness, ToRaylib(color));
    }

    /// <summary>Fills the ellipse inscribed in a rectangle.</summary>
    public static void FillEllipse(in Rect r, Color color)
    {
        if (color.a <= 0f) return;
        var c = r.Center;
        if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(c, r.Width * 0.5f, ToRaylib(color));
        else Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width * 0.5f, r.Height * 0.5f, ToRaylib(color));
    }

    /// <summary>A ring of <paramref name="thickness"/> pixels inside the circle inscribed in a rectangle.</summary>
    public static void OutlineCircle(in Rect r, float thickness, Color color)
    {
        if (color.a <= 0f || thickness <= 0f) return;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        RenderStats.Immediate(Rlgl.GetTextureIdDefault(), RenderStats.Primitive.Triangles, 6 * 48);
        Raylib.DrawRing(r.Center, MathF.Max(0f, outer - thickness), outer, 0f, 360f, 48, ToRaylib(color));
    }

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f), 6, 24);

    /// <summary>Draws a textured quad (source in texture pixels) into a window rectangle.</summary>
    public static void Texture(Texture2D texture, in Rect source, in Rect dest, Color tint)
    {
        RenderStats.Immediate(texture.Id, RenderStats.Primitive.Quads, 4);
        Raylib.DrawTexturePro(texture, ToRaylib(source), ToRaylib(dest), Vector2.Zero, 0f, ToRaylib(tint));
    }
}
