/*
 * Drives a horizontal ScrollRect with a synthetic pointer and checks how far its content moves,
 * how a fling ends and who gets the press. Build makes the viewport and its row of buttons, and
 * Drag presses and moves over several frames but leaves the pointer down, so a test can look at
 * the state mid-drag before it releases. Input, layout and coasting advance only when the fixture
 * runs frames. The default window gives a scale of 1, so pointer pixels equal canvas units.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class ScrollRectTests
{
    /// <summary>A 600-unit viewport at the screen centre holding a row of <paramref name="items"/> 200-unit buttons.</summary>
    static (ScrollRect scroll, UiRect content, List<Button> buttons) Build(UiFixture f, int items)
    {
        var view = f.Element("Scroll", new Vector2(600, 300), new Vector2(0.5f, 0.5f), Vector2.Zero);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Anchor and pivot both sit on the left edge, so the content's x is 0 at the start and
        // goes down to -(content width - 600) at the far end.
        var content = f.Element("Content", new Vector2(0, 300), new Vector2(0, 0.5f), Vector2.Zero, view.Transform);
        content.Pivot = new Vector2(0, 0.5f);
        content.GameObject.AddComponent<HorizontalLayout>();
        scroll.Content = content;
        var buttons = new List<Button>();
        for (int i = 0; i < items; i++)
        {
            var b = f.Element("Item" + i, new Vector2(200, 200), Vector2.Zero, Vector2.Zero, content.Transform);
            b.GameObject.AddComponent<Image>();
            buttons.Add(b.GameObject.AddComponent<Button>());
        }
        // Lets the layout give the content its width, which the scroll range depends on, before a
        // test starts to drag.
        f.Frames();
        return (scroll, content, buttons);
    }

    void Drag(UiFixture f, Vector2 from, Vector2 by, int steps)
    {
        f.Pointer.Press(from);
        f.Frames();
        for (int i = 1; i <= steps; i++)
        {
            // Each position is taken from the start point rather than added to the last, so the
            // final step lands on from + by.
            f.Pointer.Move(from + by * i / steps);
            f.Frames();
        }
    }

    [Fact]
    public void Dragging_scrolls_and_clamps_at_both_ends()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f, 5); // 1000 wide in a 600 viewport: 400 to scroll
        var centre = new Vector2(540, 960);

        Drag(f, centre, new Vector2(-150, 0), 5);
        Assert.Equal(-150f, content.AnchoredPosition.X, 2);
        Assert.Equal(150f / 400f, scroll.HorizontalNormalizedPosition, 3);
        f.Pointer.Release();
        f.Frames(30);
        // Five times the 400 available, so the content can only come to rest on the bound.
        Drag(f, centre, new Vector2(-2000, 0), 10);
        f.Pointer.Release();
        f.Frames(30);
        Assert.Equal(-400f, content.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);

        Drag(f, centre, new Vector2(3000, 0), 10);
        f.Pointer.Release();
        f.Frames(30);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_narrower_than_the_viewport_does_not_move()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f, 2);
        Drag(f, new Vector2(540, 960), new Vector2(-300, 0), 6);
        f.Pointer.Release();
        f.Frames(10);
        Assert.Equal(0f, content.AnchoredPosition.X);
        // 400 units of buttons in a 600 viewport leave no range, so even a position set from code
        // must keep the content at 0.
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void A_fling_coasts_on_slows_down_and_stops_at_the_bound()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f, 12); // 2400 wide: 1800 to scroll
        Drag(f, new Vector2(700, 960), new Vector2(-200, 0), 4); // 50 px a frame = 3000 px/s
        f.Pointer.Release();
        f.Frames();
        float atRelease = content.AnchoredPosition.X;
        f.Frames(10);
        float later = content.AnchoredPosition.X;
        Assert.True(later < atRelease - 100f, $"coasted from {atRelease} to {later}");
        Assert.True(scroll.Velocity.X < 0f);
        f.Frames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.X, -1800f, 0f);

        // Starts at -0.9 * 1800 = -1620, wherever the first fling stopped. The 400 px drag is more
        // than the 180 left, so this one must end on the bound.
        scroll.HorizontalNormalizedPosition = 0.9f;
        Drag(f, new Vector2(700, 960), new Vector2(-400, 0), 4);
        f.Pointer.Release();
        f.Frames(120);
        Assert.Equal(-1800f, content.AnchoredPosition.X, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Dragging_from_a_button_scrolls_and_takes_the_press_away_from_the_button()
    {
        using var f = new UiFixture();
        var (_, content, buttons) = Build(f, 5);
        int clicks = 0;
        buttons[1].OnClick.AddListener(() => clicks++);
        // Button 1 covers 200 to 400 in the content and the viewport starts at x 240, so its
        // centre is at 540.
        var onButton = buttons[1].GetComponent<UiRect>()!.ScreenRect.Center;

        f.Pointer.Press(onButton);
        f.Frames();
        Assert.True(buttons[1].IsPressed);
        f.Pointer.Move(onButton + new Vector2(-60, 0));
        f.Frames();
        Assert.False(buttons[1].IsPressed);
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(0, clicks);
        Assert.InRange(content.AnchoredPosition.X, -400f, -60f); // the drag, plus a little coasting
        f.Frames(60);

        // a plain tap on a button in view still clicks; one scrolled out of the viewport is masked
        buttons[3].OnClick.AddListener(() => clicks += 10);
        // Button 1's centre leaves the viewport once the content has moved 300, far more than the
        // 60 px drag, so this relies on the coasting. Button 3's centre is in view from 100
        // onwards.
        var view = content.ParentRect!.ScreenRect;
        var first = buttons[1].GetComponent<UiRect>()!.ScreenRect.Center;
        var fourth = buttons[3].GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.False(view.Contains(first));
        Assert.True(view.Contains(fourth));
        foreach (var p in new[] { first, fourth })
        {
            f.Pointer.Press(p);
            f.Pointer.Release();
            f.Frames(2);
        }
        // Button 1 adds 1 and button 3 adds 10, so 10 shows that only button 3 was clicked, and
        // once.
        Assert.Equal(10, clicks);
    }
}
