using System.Numerics;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself this frame. Valid only during the draw call.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(Rect screenRect, float alpha, Vector2 scale)
    {
        ScreenRect = screenRect;
        Alpha = alpha;
        Scale = scale;
    }

    /// <summary>The element's rectangle in window pixels.</summary>
    public Rect ScreenRect { get; }
    /// <summary>Opacity inherited from the canvas groups above (0..1).</summary>
    public float Alpha { get; }
    /// <summary>Window pixels per canvas unit on each axis.</summary>
    public Vector2 Scale { get; }
    /// <summary>Window pixels per canvas unit for lengths that do not follow an axis (radii, font sizes).</summary>
    public float PixelsPerUnit => MathF.Sqrt(MathF.Abs(Scale.X * Scale.Y));
}
