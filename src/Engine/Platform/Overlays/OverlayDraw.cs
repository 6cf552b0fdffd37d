using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Platform.Overlays;

/// <summary>
/// Immediate 2D drawing for overlays with the UI font. Does nothing without a window. Label bytes
/// are cached, so drawing the same texts every frame allocates nothing.
/// </summary>
public static class OverlayDraw
{
    static readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    /// <summary>Scale of overlay sizes for the current window: 1 on a 540 px wide window.</summary>
    public static float UiScale => Math.Clamp(Math.Min(Screen.Width / 540f, Screen.Height / 960f), 0.5f, 3f);

    public static void Fill(in OverlayRect r, EColor c)
    {
        if (!Screen.HasWindow) return;
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(c));
    }

    public static void RoundedFill(in OverlayRect r, float roundness, EColor c)
    {
        if (!Screen.HasWindow) return;
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8, ToRaylib(c));
    }

    public static void Outline(in OverlayRect r, float thickness, EColor c)
    {
        if (!Screen.HasWindow) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, ToRaylib(c));
    }

    public static void Circle(float cx, float cy, float radius, EColor c)
    {
        if (!Screen.HasWindow) return;
        Raylib.DrawCircle((int)cx, (int)cy, radius, ToRaylib(c));
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (x, y).</summary>
    public static unsafe void Text(string text, float x, float y, int size, EColor c)
    {
        if (!Screen.HasWindow || text.Length == 0) return;
        var bytes = Bytes(text);
        var font = UiFont.Default.Get();
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, Spacing(size), ToRaylib(c));
    }

    /// <summary>Draws <paramref name="text"/> centred on (cx, cy); lines are centred as a block on the widest.</summary>
    public static unsafe void TextCentered(string text, float cx, float cy, int size, EColor c)
    {
        if (!Screen.HasWindow || text.Length == 0) return;
        var bytes = Bytes(text);
        var font = UiFont.Default.Get();
        fixed (byte* p = bytes)
        {
            var extent = Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(cx - extent.X * 0.5f, cy - extent.Y * 0.5f), size, Spacing(size), ToRaylib(c));
        }
    }

    // A TrueType face carries its own side bearings; only a hair of extra spacing is needed.
    static float Spacing(int size) => size * 0.02f;

    /// <summary>A rounded button with a centred label.</summary>
    public static void Button(in OverlayRect r, string label, EColor fill, EColor textColor, int size)
    {
        RoundedFill(r, 0.4f, fill);
        TextCentered(label, r.Center.X, r.Center.Y, size, textColor);
    }

    /// <summary>Drops cached label bytes (texts that change every frame should not be drawn through here).</summary>
    public static void ClearCache() => _utf8.Clear();

    static byte[] Bytes(string text)
    {
        if (_utf8.TryGetValue(text, out var b)) return b;
        // Bounded so that texts built each frame cannot grow the cache without end.
        if (_utf8.Count > 512) _utf8.Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        b = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _utf8[text] = b;
        return b;
    }

    static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
