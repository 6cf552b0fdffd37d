/*
 * Instantiates the game's UI template and connects its ViewController to the frame driver. In each
 * frame the update phase runs ManualUpdate and then records the player input, and the late phase
 * runs ManualLateUpdate, which consumes that input. Tests steer with the synthetic pointer and
 * check the recorded frames, the retry clicks and the layout. ManualStart is left to the tests,
 * because input is ignored until it has been called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using RuduVud.Scripts.Views.Ui;

namespace Game.Tests.UI;

/// <summary>The shipped screen UI driven as the presenter drives it: start once, update and late-update each frame.</summary>
[Trait("Tier", "Scene")]
public class ViewControllerTests : IDisposable
{
    const string GameUi = "UI/GameUI";

    readonly UiScene _s;
    readonly ViewController _vc;
    /// <summary>
    /// One entry per frame, taken before the late step clears the flags.
    /// </summary>
    readonly List<(bool down, bool dragging, Vector2 position)> _input = new();
    int _retryClicks;

    public ViewControllerTests()
    {
        _s = new UiScene(540, 960);
        // From here on _s.Element and _s.FullScreen need an explicit parent, since their default
        // parent is the canvas destroyed here.
        Engine.Scene.GameObject.DestroyImmediate(_s.Canvas.GameObject); // the template brings its own canvas
        // Reset just before loading, so that the error count below covers only the template's
        // loading and building.
        Log.ResetCounters();
        var go = Template.Load(GameUi)?.Instantiate();
        Assert.NotNull(go);
        Assert.Equal(0, Log.ErrorCount);
        _vc = go!.GetComponent<ViewController>()!;
        _vc.ui.retryButton!.OnClicked = () => _retryClicks++;
        _s.Driver.OnUpdate = () =>
        {
            _vc.ManualUpdate(UiScene.Dt);
            var p = _vc.ui.playerInput!;
            _input.Add((p.pointerDown, p.dragging, p.screenPosition));
        };
        _s.Driver.OnLateUpdate = _vc.ManualLateUpdate;
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_template_fills_the_screen_side_group()
    {
        var ui = _vc.ui;
        Assert.NotNull(ui.canvas);
        Assert.NotNull(ui.canvasRoot);
        Assert.NotNull(ui.itemShowPosition);
        Assert.NotNull(ui.pointCounter);
        Assert.Equal(2, ui.retryButton!.buttonFxList.Count);
        Assert.NotNull(ui.retryButton.pointerHandler);
        // The controller's reference must be the very poller inside the canvas, not merely one of
        // the same type.
        Assert.Same(ui.playerInput, ui.canvas!.GetComponentInChildren<ScreenInputPoller>());
    }

    [Fact]
    public void Input_counts_only_after_ManualStart_and_is_consumed_in_the_late_step()
    {
        _s.Tap(new Vector2(270, 700));
        Assert.DoesNotContain(_input, f => f.down);

        _vc.ManualStart();
        _s.Pointer.Press(new Vector2(270, 700));
        // With two frames run, [^2] is the press frame and [^1] the one after it, with the pointer
        // still held.
        _s.Frames(2);
        Assert.Equal((true, false, new Vector2(270, 700)), _input[^2]);
        Assert.False(_input[^1].down); // cleared at the end of the press frame

        _s.Pointer.Move(new Vector2(200, 600));
        _s.Frames();
        Assert.True(_input[^1].dragging);
        _s.Pointer.Release();
        _s.Frames();
        Assert.False(_input[^1].dragging);
        Assert.Equal(Vector2.Zero, _vc.ui.playerInput!.screenPosition);
    }

    [Theory]
    [InlineData(540, 960)]    // portrait phone
    [InlineData(1000, 1000)]  // square
    [InlineData(1600, 900)]   // landscape desktop
    public void The_retry_button_sits_in_the_top_right_corner_and_takes_its_taps_on_any_window(int width, int height)
    {
        // The template was built for 540 x 960, so changing the size now makes the layout follow a
        // resized window.
        Screen.Width = width;
        Screen.Height = height;
        _vc.ManualStart();

        var button = _vc.ui.retryButton!.GetComponent<UiRect>()!.ScreenRect;
        // The right edge may be at most a tenth of the longer side away from the window's edge:
        // for 540 x 960 it has to lie above 444 and up to 540.
        Assert.True(button.XMax <= width && button.XMax > width - 0.1f * MathF.Max(width, height), $"button right edge {button.XMax}");
        Assert.True(button.Y >= 0 && button.Y < 0.1f * height, $"button top {button.Y}");
        var counter = _vc.ui.pointCounter!.GetComponent<UiRect>()!.ScreenRect;
        // Zero decimals compare to the whole pixel.
        Assert.Equal(width / 2f, counter.Center.X, 0);
        Assert.True(counter.Y < 0.1f * height && counter.XMax < button.X, "the counter is top centre, clear of the button");

        _s.Tap(button.Center);
        Assert.Equal(1, _retryClicks);
        Assert.DoesNotContain(_input, f => f.down); // the play area beneath hears nothing
        // Further frames without input must not repeat the click.
        _s.Frames(3);
        Assert.Equal(1, _retryClicks);
    }

    [Fact]
    public void The_retry_button_squashes_while_held()
    {
        _vc.ManualStart();
        var face = _vc.ui.retryButton!.Transform.Find("Face")!;
        _s.Pointer.Press(_vc.ui.retryButton.GetComponent<UiRect>()!.ScreenRect.Center);
        _s.Frames(2);
        Assert.True(face.LocalScale.X < 0.95f);
        _s.Pointer.Release();
        // Half a second is enough for the face to spring back to full size.
        _s.Frames(30);
        Assert.Equal(1f, face.LocalScale.X, 3);
    }

    [Fact]
    public void The_point_counter_counts_in_the_controllers_update()
    {
        _vc.ManualStart();
        var counter = _vc.ui.pointCounter!;
        counter.Setup();
        counter.SetValueWithAnimation(25);
        // Nothing here calls the counter's own ManualUpdate, so reaching 25 proves that the
        // controller passes its update on. Sixty frames are one second, and a count lasts at most
        // 0.75 s.
        _s.Frames(60);
        Assert.Equal(25, counter.DisplayValue);
        Assert.Equal("25", counter.Transform.Find("Count")!.GameObject.GetComponent<Text>()!.Value);
        var icon = ViewController.GetUiPosition(counter.Transform.Find("Icon")!.GameObject.GetComponent<UiRect>());
        // The counter reports the position of its icon, not that of its root.
        Assert.Equal(icon, counter.GetUiPosition());
        Assert.True(icon.Y > 0 && icon.Y < 960 * 0.15f);
    }

    [Fact]
    public void Drag_and_tap_frames_allocate_nothing()
    {
        _vc.ManualStart();
        _s.Pointer.Press(new Vector2(270, 700));
        // These frames run before the measurement starts, so one-time allocations of the drag path
        // are not counted.
        for (int i = 0; i < 40; i++) { _s.Pointer.Move(new Vector2(270 + i, 700 - i)); _s.Frames(); }
        // The test records 40 + 200 + 1 + 100 = 341 frames, well within this capacity.
        _input.Capacity = 1000; // the probe's own list must not grow inside the measurement

        // Counts allocations of this thread only, which is also the one that runs the frames, so
        // work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The remainders change the position in every frame, so each frame carries a real drag
        // movement.
        for (int i = 0; i < 200; i++) { _s.Pointer.Move(new Vector2(300 + i % 50, 650 + i % 30)); _s.Frames(); }
        _s.Pointer.Release();
        _s.Frames();
        for (int i = 0; i < 50; i++) _s.Tap(new Vector2(100, 700));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
