using System.Numerics;
using Color = Engine.Core.Color;

namespace Engine.UI;

/// <summary>
/// A filled shape (rectangle, rounded rectangle, ellipse) or a sprite, with an optional outline and a drop shadow
/// (a darker copy offset below gives buttons their raised look).
/// </summary>
public sealed class Image : Graphic
{
    ImageShape _shape = ImageShape.Rectangle;
    float _cornerRadius = 24f;
    Sprite? _sprite;
    bool _preserveAspect = true;
    Color _outlineColor = Color.Clear;
    float _outlineWidth;
    Color _shadowColor = Color.Clear;
    Vector2 _shadowOffset = new(0f, 10f);

    public ImageShape Shape { get => _shape; set => _shape = value; }
    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }
    /// <summary>Picture drawn tinted by the colour; when null the shape is filled with the colour.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }
    /// <summary>Outline thickness in canvas units (0 = none), drawn inside the edge.</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = value; }
    public Color ShadowColor { get => _shadowColor; set => _shadowColor = value; }
    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set => _shadowOffset = value; }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = DrawColor(ctx);
        float ppu = ctx.PixelsPerUnit;
        float radius = _shape == ImageShape.RoundedRectangle ? MathF.Min(_cornerRadius * ppu, MathF.Min(r.Width, r.Height) * 0.5f) : 0f;

        if (_shadowColor.a > 0f)
        {
            var sc = _shadowColor * Tint;
            sc.a = _shadowColor.a * color.a;
            var sr = new Rect(r.X + _shadowOffset.X * ctx.Scale.X, r.Y + _shadowOffset.Y * ctx.Scale.Y, r.Width, r.Height);
            FillShape(sr, radius, sc);
        }

        if (_sprite != null && _sprite.TryGetTexture(out var tex, out var src))
        {
            var dest = r;
            if (_preserveAspect && src.Width > 0 && src.Height > 0)
            {
                float k = MathF.Min(r.Width / src.Width, r.Height / src.Height);
                float w = src.Width * k, h = src.Height * k;
                dest = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }
            UiDraw.Texture(tex, src, dest, color);
        }
        else
        {
            FillShape(r, radius, color);
        }

        if (_outlineWidth > 0f && _outlineColor.a > 0f)
        {
            var oc = _outlineColor;
            oc.a *= ctx.Alpha * Color.a;
            float w = _outlineWidth * ppu;
            if (_shape == ImageShape.Ellipse) UiDraw.OutlineCircle(r, w, oc);
            else UiDraw.OutlineRounded(r, radius, w, oc);
        }
    }

    void FillShape(in Rect r, float radius, Color c)
    {
        if (_shape == ImageShape.Ellipse) UiDraw.FillEllipse(r, c);
        else UiDraw.FillRounded(r, radius, c);
    }

    /// <summary>Ellipses are hit only inside the ellipse; other shapes in their whole rectangle.</summary>
    public override bool HitTest(Vector2 p, in Rect r)
    {
        if (_shape != ImageShape.Ellipse || r.Width <= 0f || r.Height <= 0f) return true;
        var c = r.Center;
        float dx = (p.X - c.X) / (r.Width * 0.5f), dy = (p.Y - c.Y) / (r.Height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }
}
