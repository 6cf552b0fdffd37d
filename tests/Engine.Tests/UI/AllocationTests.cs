/*
 * Guards the rule that a settled UI allocates no managed memory per frame. It builds a masked,
 * scrolling list of buttons and a counter label, then repeats a fixed cycle of tweens, a drag, a
 * tap and text changes. The first cycles fill pools and caches; only later ones are measured, so
 * setup costs do not count.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class AllocationTests
{
    /// <summary>
    /// One shared delegate, so passing a callback inside the measured cycles creates no object.
    /// </summary>
    static readonly Action NoOp = static () => { };

    [Fact]
    public void Steady_ui_frames_with_drags_taps_and_pooled_tweens_allocate_nothing()
    {
        using var f = new UiFixture(720, 1280);
        var view = f.Element("Scroll", new Vector2(900, 300), new Vector2(0.5f, 1f), new Vector2(0, -300));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = f.Element("Content", new Vector2(0, 300), new Vector2(0, 0.5f), Vector2.Zero, view.Transform);
        content.Pivot = new Vector2(0, 0.5f);
        content.GameObject.AddComponent<HorizontalLayout>().Spacing = 20;
        scroll.Content = content;
        // Ten balls of 220 with gaps of 20 need 2380 units, well over the 900 of the view, so the
        // drag has room to scroll.
        for (int i = 0; i < 10; i++)
        {
            var b = f.Element("Ball" + i, new Vector2(220, 260), Vector2.Zero, Vector2.Zero, content.Transform);
            b.GameObject.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
            b.GameObject.AddComponent<Button>().OnClick.AddListener(NoOp);
            var label = f.Element("Cost", new Vector2(200, 60), new Vector2(0.5f, 1f), new Vector2(0, -40), b.Transform);
            label.GameObject.AddComponent<Text>().SetNumber(1000 * i, "N0");
        }
        var counter = f.Element("Counter", new Vector2(300, 100), new Vector2(1, 0), new Vector2(-200, 80));
        var counterText = counter.GameObject.AddComponent<Text>();
        var group = counter.GameObject.AddComponent<CanvasGroup>();

        var pressAt = view.ScreenRect.Center;
        void Cycle(int n)
        {
            // a pop timeline and a shake on the counter, then a drag across the list and a tap, one step a frame
            Tweens.Sequence()
                .Append(Tweens.Scale(counter.Transform, 1.2f, 0.05f))
                .Join(Tweens.Fade(group, 0.5f, 0.05f))
                .AppendInterval(0.02f)
                .Append(Tweens.Scale(counter.Transform, 1f, 0.05f).SetEase(Ease.OutBack))
                .AppendCallback(NoOp);
            Tweens.ShakePosition(counter.Transform, 0.1f, 5f, 30).SetUpdate(true);
            for (int k = 0; k < 12; k++)
            {
                // The press is followed by six moves of 30 to the left, 180 in all, and a release.
                // The tap's press and release are issued together but handled in successive
                // frames, so the idle steps after it let it finish within the cycle.
                if (k == 0) f.Pointer.Press(pressAt);
                else if (k <= 6) f.Pointer.Move(pressAt + new Vector2(-30 * k, 0));
                else if (k == 7) f.Pointer.Release();
                else if (k == 8) { f.Pointer.Press(pressAt); f.Pointer.Release(); }
                // The number differs from frame to frame, so the label has new digits to show each
                // time.
                counterText.SetNumber(n * 12 + k, "N0");
                f.Frames();
            }
        }

        for (int i = 0; i < 20; i++) Cycle(i); // warm pools, lists and JIT
        // The counter covers the current thread only, so work moved to another thread would go
        // unmeasured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) Cycle(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The message is formatted after the difference is taken, so its own string is not
        // counted. 40 cycles of 12 steps make the 480 frames.
        Assert.True(allocated == 0, $"{allocated} bytes over 480 frames");
        // Shows that the drags really reached the list, so the zero was not measured on an idle
        // UI.
        Assert.True(scroll.HorizontalNormalizedPosition > 0f);
    }
}
