using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Places the active children left to right with insets and spacing, each at its own width; vertically aligned
/// top, middle or bottom, or stretched to the height. Optionally sets its own width to fit the row (scroll contents;
/// its horizontal anchors should then be equal).
/// </summary>
public sealed class HorizontalLayout : LayoutGroup
{
    float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    float _spacing;
    float _verticalAlignment = 0.5f;
    bool _stretchHeight;
    bool _fitContentWidth = true;

    public float PaddingLeft { get => _paddingLeft; set => _paddingLeft = value; }
    public float PaddingRight { get => _paddingRight; set => _paddingRight = value; }
    public float PaddingTop { get => _paddingTop; set => _paddingTop = value; }
    public float PaddingBottom { get => _paddingBottom; set => _paddingBottom = value; }
    public float Spacing { get => _spacing; set => _spacing = value; }
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlignment { get => _verticalAlignment; set => _verticalAlignment = Math.Clamp(value, 0f, 1f); }
    public bool StretchHeight { get => _stretchHeight; set => _stretchHeight = value; }
    public bool FitContentWidth { get => _fitContentWidth; set => _fitContentWidth = value; }

    public override void Apply()
    {
        float x = _paddingLeft;
        int placed = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UiRect>();
            if (r == null) continue;
            if (placed > 0) x += _spacing;
            float w = r.SizeDelta.X;
            var pivot = r.Pivot;
            if (_stretchHeight)
            {
                r.AnchorMin = new Vector2(0f, 0f);
                r.AnchorMax = new Vector2(0f, 1f);
                r.SizeDelta = new Vector2(w, -(_paddingTop + _paddingBottom));
                r.AnchoredPosition = new Vector2(x + w * pivot.X, _paddingTop - (_paddingTop + _paddingBottom) * pivot.Y);
            }
            else
            {
                float a = _verticalAlignment;
                r.AnchorMin = new Vector2(0f, a);
                r.AnchorMax = new Vector2(0f, a);
                float h = r.SizeDelta.Y;
                // keep the child inside the insets at its alignment
                float y = _paddingTop * (1f - a) - _paddingBottom * a + h * (pivot.Y - a);
                r.AnchoredPosition = new Vector2(x + w * pivot.X, y);
            }
            x += w;
            placed++;
        }
        x += _paddingRight;
        if (_fitContentWidth)
        {
            var self = GameObject.GetComponent<UiRect>();
            if (self != null) self.SizeDelta = new Vector2(x, self.SizeDelta.Y);
        }
        ContentWidth = x;
    }

    /// <summary>Width of the row including insets, as of the last layout (canvas units).</summary>
    public float ContentWidth { get; private set; }
}
