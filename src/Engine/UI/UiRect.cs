using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle. Canvas coordinates: origin at the parent's top-left
/// corner, x right, y down, in canvas units (the canvas reference resolution). Anchors are fractions of the parent
/// rectangle (0,0 top-left; 1,1 bottom-right); the pivot is a fraction of this rectangle; AnchoredPosition is the
/// pivot's offset from the anchor point; SizeDelta is the size minus the anchors' span.
/// The transform's local scale (x, y) scales the element and its children about the pivot; local position and
/// rotation are not used by UI layout.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Offset of the pivot from the anchor reference point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size minus the anchors' span; with both anchors equal this is the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor) { _anchorMin = anchor; _anchorMax = anchor; }

    /// <summary>Anchors to the parent's corners with the given insets (left, top, right, bottom), stretching with it.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>This rectangle inside a parent rectangle given in the same units.</summary>
    public Rect ComputeLayout(in Rect parent)
    {
        var a0 = parent.PointAt(_anchorMin);
        var a1 = parent.PointAt(_anchorMax);
        var size = a1 - a0 + _sizeDelta;
        var pivotPoint = a0 + (a1 - a0) * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Rectangle in the parent's layout space (canvas units), as last laid out.</summary>
    public Rect Rect
    {
        get
        {
            if (!TryGetFrame(out var f)) return default;
            return f.Layout;
        }
    }

    /// <summary>Rectangle in window pixels (y down), including the scale of this element and its ancestors.</summary>
    public Rect ScreenRect => TryGetFrame(out var f) ? f.ScreenRect : default;

    /// <summary>Pivot point in window pixels; the element's on-screen position.</summary>
    public Vector2 ScreenPosition => TryGetFrame(out var f) ? f.ToScreen(f.Layout.PointAt(_pivot)) : default;

    /// <summary>Window pixels per canvas unit at this element (x, y).</summary>
    public Vector2 PixelScale => TryGetFrame(out var f) ? f.Scale : Vector2.One;

    /// <summary>Converts a window pixel point into this element's layout space (canvas units, relative to its parent's space).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => TryGetFrame(out var f) ? f.FromScreen(screenPoint) : screenPoint;

    /// <summary>
    /// Converts a window pixel point into the anchored position this element would need for its pivot to sit there
    /// (with its current anchors).
    /// </summary>
    public Vector2 ScreenToAnchoredPosition(Vector2 screenPoint)
    {
        if (!TryGetParentFrame(out var parent)) return screenPoint;
        var local = parent.FromScreen(screenPoint);
        var a0 = parent.Layout.PointAt(_anchorMin);
        var a1 = parent.Layout.PointAt(_anchorMax);
        return local - (a0 + (a1 - a0) * _pivot);
    }

    /// <summary>The nearest UiRect above this one, or null.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    internal bool TryGetFrame(out UiFrame frame)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) return canvas.TryGetRootFrame(out frame);
        if (!TryGetParentFrame(out var parent)) { frame = default; return false; }
        UiTree.ChildFrame(this, GameObject, in parent, out frame);
        return true;
    }

    bool TryGetParentFrame(out UiFrame frame)
    {
        var parent = ParentRect;
        if (parent != null) return parent.TryGetFrame(out frame);
        // not under a canvas: lay out against the window in pixels
        frame = UiFrame.Root(new Rect(0, 0, Core.Screen.Width, Core.Screen.Height), Vector2.One, Vector2.Zero);
        return true;
    }
}
