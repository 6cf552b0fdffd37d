using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One element's place while walking a canvas tree: its layout rectangle (canvas units, in the space its children
/// lay out in), the map from that space to window pixels (p × Scale + Offset), and the inherited group state.
/// </summary>
internal struct UiFrame
{
    public Rect Layout;
    public Vector2 Scale;
    public Vector2 Offset;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    /// <summary>Clip rectangle in window pixels from the masks above (Rect.Infinite when none).</summary>
    public Rect Clip;

    public readonly Vector2 ToScreen(Vector2 p) => p * Scale + Offset;

    public readonly Rect ToScreen(in Rect r)
    {
        var a = ToScreen(r.Min);
        var b = ToScreen(r.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public readonly Vector2 FromScreen(Vector2 p) => new(
        Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);

    /// <summary>This element's own rectangle in window pixels.</summary>
    public readonly Rect ScreenRect => ToScreen(Layout);

    public static UiFrame Root(in Rect layout, Vector2 scale, Vector2 offset) => new()
    {
        Layout = layout, Scale = scale, Offset = offset, Alpha = 1f,
        Interactable = true, BlocksRaycasts = true, Clip = Rect.Infinite,
    };
}
