using System.Numerics;
using Engine.Scene;
using Color = Engine.Core.Color;

namespace Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle and a possible hit target for pointer events. A graphic that draws nothing
/// (an invisible hit area) derives from this and overrides nothing.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    bool _raycastTarget = true;
    UiRect? _rect;

    /// <summary>The graphic's colour; its alpha multiplies with the canvas groups above.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Transition colour multiplied on top of <see cref="Color"/> (buttons set it); white means none.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The element's rectangle (added when missing).</summary>
    public UiRect Rect => _rect ??= GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>Colour to draw with this frame: colour × tint, alpha × inherited opacity.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = _color * Tint;
        c.a *= ctx.Alpha;
        return c;
    }

    /// <summary>Finer hit test inside the rectangle; the default accepts the whole rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint, in Rect screenRect) => true;

    /// <summary>Draws with raylib; called only when a window exists.</summary>
    protected internal virtual void Draw(in UiDrawContext ctx) { }

    protected override void Awake() => _ = Rect;
}
