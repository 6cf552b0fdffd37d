/*
 * Checks the pixel rectangles and scale factors that UI layout produces. Each test builds its own
 * UiFixture, which resets the engine's shared state and sets the window size, then adds elements
 * and compares them with values worked out by hand. Sizes and offsets are in canvas units, turned
 * into pixels by the canvas scale factor, with y growing downwards. Only the row test runs a frame
 * before it reads a result.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class LayoutTests
{
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Theory]
    // window, scale factor, canvas size in units
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2340, 1f, 1080f, 2340f)]      // taller phone: width matches, height grows
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)] // landscape desktop: height matches, width grows
    [InlineData(1000, 1000, 0.5208f, 1920f, 1920f)]  // square
    public void Expand_fits_the_reference_inside_any_window(int w, int h, float scale, float cw, float ch)
    {
        // The smaller of the two window-to-reference ratios is the scale. For 1920x1080 that is
        // min(1920/1080, 1080/1920) = 0.5625, and the canvas is the window divided by it: 3413.33
        // by 1920 units.
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, f.Canvas.Size.X, 0);
        Assert.Equal(ch, f.Canvas.Size.Y, 0);
        Assert.True(f.Canvas.Size.X >= 1079.9f && f.Canvas.Size.Y >= 1919.9f);
    }

    [Theory]
    [InlineData(0f, 1920, 1080, 1.7778f)]
    [InlineData(1f, 1920, 1080, 0.5625f)]
    [InlineData(0.5f, 1920, 1080, 1f)]
    public void Match_width_or_height_blends_in_log_space(float match, int w, int h, float scale)
    {
        // Match 0 gives the width ratio, 1920/1080 = 1.7778, and match 1 the height ratio, 0.5625.
        // Halfway is their geometric mean, sqrt(1.7778 * 0.5625) = 1; a plain average would give
        // 1.17.
        using var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
    }

    [Theory]
    // portrait reference window and a landscape window; canvas units → pixels by the scale factor
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Corner_anchors_and_pivots_follow_the_window_edges(int w, int h)
    {
        using var f = new UiFixture(w, h);
        float s = f.Canvas.ScaleFactor;
        var size = new Vector2(200, 100);

        var bottomRight = f.Element("BR", size, new Vector2(1, 1), new Vector2(-20, -30));
        // The pivot is the point of the element that lands on anchor plus offset, so the right
        // edge ends 20 units in from the window's and the left edge 20 + 200 = 220.
        bottomRight.Pivot = new Vector2(1, 1);
        AssertRect(new Rect(w - 220 * s, h - 130 * s, 200 * s, 100 * s), bottomRight.ScreenRect);

        var topLeft = f.Element("TL", size, new Vector2(0, 0), new Vector2(20, 30));
        topLeft.Pivot = new Vector2(0, 0);
        AssertRect(new Rect(20 * s, 30 * s, 200 * s, 100 * s), topLeft.ScreenRect);

        // centred pivot at the top centre anchor
        var top = f.Element("T", size, new Vector2(0.5f, 0), new Vector2(0, 80));
        AssertRect(new Rect(w * 0.5f - 100 * s, 30 * s, 200 * s, 100 * s), top.ScreenRect);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Stretched_child_lays_out_inside_its_parent(int w, int h)
    {
        using var f = new UiFixture(w, h);
        float s = f.Canvas.ScaleFactor;
        var panel = f.Element("Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.Stretch(left: 40, top: 100, right: 40, bottom: 300);
        // Anchored along the panel's bottom edge: the width is the panel's cw - 80 less 20, and
        // the left edge is 40 + 10 = 50. The pivot on its own bottom edge puts its top at ch - 300
        // - 120.
        var inner = f.Element("Inner", new Vector2(0, 120), new Vector2(0, 1), Vector2.Zero, panel.Transform);
        inner.AnchorMax = new Vector2(1, 1);
        inner.Pivot = new Vector2(0.5f, 1);
        inner.SizeDelta = new Vector2(-20, 120); // 10 units in on each side, 120 high, sitting on the bottom edge

        float cw = w / s, ch = h / s;
        AssertRect(new Rect(40 * s, 100 * s, (cw - 80) * s, (ch - 400) * s), panel.ScreenRect);
        AssertRect(new Rect(50 * s, (ch - 300 - 120) * s, (cw - 100) * s, 120 * s), inner.ScreenRect);
    }

    [Fact]
    public void Local_scale_scales_the_element_and_its_children_about_the_pivot()
    {
        using var f = new UiFixture();
        var button = f.Element("Button", new Vector2(200, 100), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var label = f.Element("Label", new Vector2(100, 50), new Vector2(0, 0), Vector2.Zero, button.Transform);
        label.Pivot = Vector2.Zero;
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        // The scale factor is 1 here, so units are pixels. 200x100 grows to 300x150 about the
        // centre (540, 960), and the label, pinned to the button's top left corner, starts at the
        // same point.
        AssertRect(new Rect(540 - 150, 960 - 75, 300, 150), button.ScreenRect);
        AssertRect(new Rect(540 - 150, 960 - 75, 150, 75), label.ScreenRect);
        Assert.Equal(new Vector2(540, 960), button.ScreenPosition);
    }

    [Fact]
    public void Screen_point_converts_to_an_anchored_position_that_lands_there()
    {
        using var f = new UiFixture(1920, 1080);
        var panel = f.Element("Panel", new Vector2(600, 600), new Vector2(1, 0), new Vector2(-300, 300));
        var dot = f.Element("Dot", new Vector2(10, 10), new Vector2(0.5f, 0.5f), Vector2.Zero, panel.Transform);
        var target = new Vector2(1700, 200);
        // The conversion has to undo both the panel's placement and the 0.5625 canvas scale.
        dot.AnchoredPosition = dot.ScreenToAnchoredPosition(target);
        Assert.Equal(target.X, dot.ScreenPosition.X, 2);
        Assert.Equal(target.Y, dot.ScreenPosition.Y, 2);
        Assert.Equal(target, f.Canvas.CanvasToScreen(f.Canvas.ScreenToCanvas(target)));
    }

    [Fact]
    public void Horizontal_layout_places_children_with_insets_and_spacing_and_fits_its_width()
    {
        using var f = new UiFixture();
        var row = f.Element("Row", new Vector2(0, 300), new Vector2(0, 0.5f), Vector2.Zero);
        row.Pivot = new Vector2(0, 0.5f);
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.PaddingLeft = 30; layout.PaddingRight = 10; layout.Spacing = 20;
        var a = f.Element("A", new Vector2(200, 200), Vector2.Zero, Vector2.Zero, row.Transform);
        var hidden = f.Element("Hidden", new Vector2(500, 200), Vector2.Zero, Vector2.Zero, row.Transform);
        // An inactive child takes neither width nor spacing, so B starts at 30 + 200 + 20 = 250.
        hidden.GameObject.SetActive(false);
        var b = f.Element("B", new Vector2(100, 250), Vector2.Zero, Vector2.Zero, row.Transform);

        // The row's width starts at 0; the layout sets it and places the children during the
        // frame.
        f.Frames();

        Assert.Equal(30 + 200 + 20 + 100 + 10, row.SizeDelta.X);
        AssertRect(new Rect(30, 960 - 100, 200, 200), a.ScreenRect);
        AssertRect(new Rect(250, 960 - 125, 100, 250), b.ScreenRect);
    }
}
