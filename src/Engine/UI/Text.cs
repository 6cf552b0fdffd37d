using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.UI;

/// <summary>
/// A text label in the UI font: size in canvas units, alignment, and an optional outline and drop shadow that keep
/// bold numbers readable over a busy scene. Setting the same text again costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    string? _text = "";
    float _fontSize = 48f;
    TextAlignment _alignment = TextAlignment.Center;
    Color _outlineColor = Color.Clear;
    float _outlineWidth;
    Color _shadowColor = Color.Clear;
    Vector2 _shadowOffset = new(0f, 6f);
    bool _autoShrink = true;
    float _letterSpacing;
    UiFont? _font;

    byte[] _utf8 = new byte[32];
    bool _utf8Dirty = true;
    readonly char[] _numberBuffer = new char[48];
    int _numberLength;
    long _shownNumber = long.MinValue;
    string? _shownFormat;

    public Text() => RaycastTarget = false;

    /// <summary>The text; "\n" starts a new line.</summary>
    public string Value
    {
        get => _text ??= new string(_numberBuffer, 0, _numberLength);
        set
        {
            value ??= "";
            if (_text != null && (ReferenceEquals(value, _text) || value == _text)) return;
            _text = value;
            _utf8Dirty = true;
            _shownNumber = long.MinValue;
        }
    }

    /// <summary>
    /// Shows a number in a .NET format ("N0", "D3", …). Allocates nothing: the digits are kept in a buffer and
    /// <see cref="Value"/> builds a string only when read.
    /// </summary>
    public void SetNumber(long number, string? format = null, IFormatProvider? provider = null)
    {
        if (number == _shownNumber && ReferenceEquals(format, _shownFormat) && _text == null) return;
        if (!number.TryFormat(_numberBuffer, out int n, format, provider)) { Value = number.ToString(format, provider); return; }
        _numberLength = n;
        _text = null;
        _shownNumber = number;
        _shownFormat = format;
        _utf8Dirty = true;
    }

    ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : new ReadOnlySpan<char>(_numberBuffer, 0, _numberLength);

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get => _fontSize; set => _fontSize = value; }
    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
    public Color OutlineColor { get => _outlineColor; set => _outlineColor = value; }
    /// <summary>Outline thickness in canvas units (0 = none).</summary>
    public float OutlineWidth { get => _outlineWidth; set => _outlineWidth = value; }
    public Color ShadowColor { get => _shadowColor; set => _shadowColor = value; }
    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get => _shadowOffset; set => _shadowOffset = value; }
    /// <summary>Shrinks the font so that the widest line fits the rectangle.</summary>
    public bool AutoShrink { get => _autoShrink; set => _autoShrink = value; }
    /// <summary>Extra space between letters in canvas units.</summary>
    public float LetterSpacing { get => _letterSpacing; set => _letterSpacing = value; }
    /// <summary>The font; null uses <see cref="UiFont.Default"/>.</summary>
    public UiFont? Font { get => _font; set => _font = value; }

    void EnsureUtf8()
    {
        if (!_utf8Dirty) return;
        var chars = Chars;
        int needed = Encoding.UTF8.GetByteCount(chars) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(chars, _utf8);
        _utf8[n] = 0;
        _utf8Dirty = false;
    }

    /// <summary>Size of the text in window pixels at <paramref name="pixelSize"/>. Needs a window.</summary>
    public unsafe Vector2 Measure(float pixelSize, float spacingPixels)
    {
        EnsureUtf8();
        var font = (_font ?? UiFont.Default).Get();
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, spacingPixels);
    }

    protected internal override unsafe void Draw(in UiDrawContext ctx)
    {
        if (Chars.Length == 0) return;
        var r = ctx.ScreenRect;
        var color = DrawColor(ctx);
        if (color.a <= 0f) return;
        EnsureUtf8();
        var font = (_font ?? UiFont.Default).Get();
        float ppu = ctx.PixelsPerUnit;
        float size = _fontSize * ppu;
        float spacing = _letterSpacing * ppu;
        Vector2 extent;
        fixed (byte* p = _utf8) extent = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        if (_autoShrink && extent.X > r.Width && extent.X > 0f)
        {
            float k = r.Width / extent.X;
            size *= k; spacing *= k; extent *= k;
        }
        Raylib.SetTextLineSpacing((int)size);
        var pos = Place(r, extent);
        fixed (byte* p = _utf8)
        {
            var text = (sbyte*)p;
            if (_shadowColor.a > 0f)
            {
                var sc = _shadowColor;
                sc.a *= color.a;
                var off = new Vector2(_shadowOffset.X * ctx.Scale.X, _shadowOffset.Y * ctx.Scale.Y);
                CountDraw(font);
                Raylib.DrawTextEx(font, text, pos + off, size, spacing, UiDraw.ToRaylib(sc));
            }
            if (_outlineWidth > 0f && _outlineColor.a > 0f)
            {
                var oc = _outlineColor;
                oc.a *= color.a;
                var rc = UiDraw.ToRaylib(oc);
                float w = _outlineWidth * ppu;
                // eight offset copies read as a solid outline at the widths UI text uses
                for (int i = 0; i < 8; i++)
                {
                    float a = i * (MathF.PI / 4f);
                    CountDraw(font);
                    Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, size, spacing, rc);
                }
            }
            CountDraw(font);
            Raylib.DrawTextEx(font, text, pos, size, spacing, UiDraw.ToRaylib(color));
        }
    }

    // one quad a glyph from the font's atlas
    void CountDraw(Font font) => Engine.Rendering.Pipeline.RenderStats.Immediate(font.Texture.Id, Engine.Rendering.Pipeline.RenderStats.Primitive.Quads, 4 * Math.Max(0, Array.IndexOf(_utf8, (byte)0)));

    Vector2 Place(in Rect r, Vector2 extent)
    {
        int h = (int)_alignment % 3, v = (int)_alignment / 3;
        float x = h == 0 ? r.X : h == 1 ? r.X + (r.Width - extent.X) * 0.5f : r.XMax - extent.X;
        float y = v == 0 ? r.Y : v == 1 ? r.Y + (r.Height - extent.Y) * 0.5f : r.YMax - extent.Y;
        // whole pixels keep the glyphs sharp
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
