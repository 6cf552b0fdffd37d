using System.Numerics;

namespace Engine.Platform.Overlays;

/// <summary>A rectangle in window pixels (origin top-left, y down).</summary>
public readonly struct OverlayRect
{
    public readonly float X, Y, Width, Height;

    public OverlayRect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static OverlayRect Centered(float cx, float cy, float width, float height) =>
        new(cx - width * 0.5f, cy - height * 0.5f, width, height);
}
