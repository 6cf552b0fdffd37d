/*
 * Checks how ScreenInputPoller turns pointer events into per-frame flags and drag vectors. The
 * poller covers the whole 540 x 960 screen. In each frame the driver's update copies its state
 * into a Snapshot, and the late update then calls ClearInput. Last therefore shows what game code
 * could read during the frame, while reading _poller after Frames shows what clearing left behind.
 * Events count only once Initialize has been called.
 */
using System.Numerics;
using Engine.UI;
using RuduVud.Scripts.Views.Ui;

namespace Game.Tests.UI;

[Trait("Tier", "Scene")]
public class ScreenInputPollerTests : IDisposable
{
    readonly UiScene _s = new(540, 960);
    readonly ScreenInputPoller _poller;
    /// <summary>
    /// Gains one entry per frame, in order, so tests can search the whole run as well as the latest
    /// frame.
    /// </summary>
    readonly List<Snapshot> _frames = new();

    /// <summary>
    /// A record struct compares by value, so one Assert.Equal checks all twelve fields. It has to
    /// be a copy, because ClearInput changes the poller later in the same frame.
    /// </summary>
    record struct Snapshot(bool PointerDown, bool PointerUp, bool Click, bool Pressing, bool BeginDrag, bool Dragged,
        bool EndDrag, bool Dragging, Vector2 Position, Vector2 DragVector, Vector2 NormalizedDelta, Vector2 NormalizedDragVector);

    public ScreenInputPollerTests()
    {
        var area = _s.FullScreen("PlayerInput");
        area.GameObject.AddComponent<RaycastTarget2D>();
        _poller = area.GameObject.AddComponent<ScreenInputPoller>();
        // the game reads during the frame's updates; the owner clears in the late-frame step
        _s.Driver.OnUpdate = () => _frames.Add(new Snapshot(_poller.pointerDown, _poller.pointerUp, _poller.pointerClick,
            _poller.pressing, _poller.beginDrag, _poller.dragged, _poller.endDrag, _poller.dragging, _poller.screenPosition,
            _poller.dragVector, _poller.normalizedDelta, _poller.normalizedDragVector));
        _s.Driver.OnLateUpdate = _poller.ClearInput;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Needs at least one frame to have run; on an empty list the index throws.
    /// </summary>
    Snapshot Last => _frames[^1];

    [Fact]
    public void A_tap_is_down_in_one_frame_and_up_and_click_in_the_release_frame_without_a_drag()
    {
        _poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        var p = new Vector2(200, 700);

        _s.Pointer.Press(p);
        _s.Frames();
        Assert.Equal(new Snapshot(true, false, false, true, false, false, false, false, p, default, default, default), Last);

        // held still: the one-frame flag is gone, the position stays
        _s.Frames(3);
        Assert.Equal(new Snapshot(false, false, false, true, false, false, false, false, p, default, default, default), Last);
        // Read after ClearInput: while the pointer is held, clearing drops the one-frame flags but
        // not the position.
        Assert.Equal(p, _poller.screenPosition);

        _s.Pointer.Release();
        _s.Frames();
        Assert.Equal(new Snapshot(false, true, true, false, false, false, false, false, p, default, default, default), Last);
        // The snapshot of the release frame still held p. Clearing then zeroes the position, while
        // prevScreenPosition keeps the point of the tap.
        Assert.Equal(Vector2.Zero, _poller.screenPosition);
        Assert.Equal(p, _poller.prevScreenPosition);

        _s.Frames();
        // One more frame shows that the up and click flags lasted for the release frame only.
        Assert.False(Last.PointerUp || Last.Click);
        Assert.DoesNotContain(_frames, f => f.BeginDrag || f.Dragging);
    }

    [Fact]
    public void A_drag_sets_begin_moves_and_end_with_vectors_normalised_by_the_width_and_clamped()
    {
        _poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        var start = new Vector2(270, 800);

        _s.Pointer.Press(start);
        _s.Frames();
        _s.Pointer.Move(start + new Vector2(54, -27)); // past the drag threshold
        _s.Frames();
        Assert.True(Last.BeginDrag && Last.Dragging && Last.Dragged && Last.Pressing);
        // This is where the pointer was when the drag was recognised, not where it was pressed.
        Assert.Equal(start + new Vector2(54, -27), _poller.screenPositionAtBeginDrag);
        Assert.Equal(new Vector2(54, -27), Last.DragVector);
        // the game's base divides both axes by the area's width in pixels (540)
        Assert.Equal(new Vector2(0.1f, -0.05f), Last.NormalizedDelta);
        Assert.Equal(new Vector2(0.1f, -0.05f), Last.NormalizedDragVector);

        _s.Frames(); // held still: still dragging, no movement this frame
        // Dragging is a state that lasts until the release, while Dragged is set only in a frame
        // with movement.
        Assert.True(Last.Dragging && !Last.BeginDrag && !Last.Dragged);
        Assert.Equal(Vector2.Zero, Last.NormalizedDelta);
        Assert.Equal(new Vector2(54, -27), Last.DragVector);

        // a move wider than the area still gives at most 1 on that axis
        _s.Pointer.Move(start + new Vector2(-800, 300));
        _s.Frames();
        // The delta runs from the previous position, so it is (-800 - 54, 300 + 27) = (-854, 327).
        // Divided by 540, x would be -1.58 and is clamped to -1; y stays at 0.61.
        Assert.Equal(new Vector2(-1f, 327f / 540f), Last.NormalizedDelta);
        // The drag vector runs from the press point instead: -800 / 540 = -1.48 is clamped to -1,
        // and 300 / 540 = 0.56 is kept.
        Assert.Equal(new Vector2(-1f, 300f / 540f), Last.NormalizedDragVector);
        // The vector in pixels is not clamped.
        Assert.Equal(new Vector2(-800, 300), Last.DragVector);
        Assert.True(_poller.totalDragLength > 1f);

        _s.Pointer.Release();
        _s.Frames();
        // A release that ends a drag gives PointerUp and EndDrag but no Click.
        Assert.True(Last.EndDrag && !Last.Dragging && Last.PointerUp && !Last.Click && !Last.Pressing);
        Assert.Equal(new Vector2(-800, 300), Last.DragVector);
        // after a drag that ended with the release both clearing steps run
        Assert.Equal(Vector2.Zero, _poller.dragVector);
        Assert.Equal(Vector2.Zero, _poller.normalizedDragVector);
        Assert.Equal(Vector2.Zero, _poller.screenPosition);
        // After a plain tap this value keeps the tap's point; after a drag it is cleared too.
        Assert.Equal(Vector2.Zero, _poller.prevScreenPosition);
        Assert.Equal(Vector2.Zero, _poller.screenPositionAtBeginDrag);
        Assert.True(_poller.totalDragLength > 1f); // kept until the next drag begins
    }

    [Fact]
    public void The_drag_length_runs_until_the_next_drag_begins_and_then_starts_afresh()
    {
        _poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        _s.Pointer.Press(new Vector2(100, 500));
        _s.Frames();
        // Six moves of 108 px are 0.2 of the width each, 1.2 together, which passes the limit of 1
        // below. The last one, at x = 748, lies beyond the screen's edge and the drag goes on.
        for (int i = 1; i <= 6; i++) { _s.Pointer.Move(new Vector2(100 + 108 * i, 500)); _s.Frames(); }
        _s.Pointer.Release();
        _s.Frames();
        float first = _poller.totalDragLength;
        Assert.True(first > 1f, $"first drag {first}");

        // a tap in between is no drag and leaves the length alone
        _s.Tap(new Vector2(300, 300));
        Assert.Equal(first, _poller.totalDragLength);

        _s.Pointer.Press(new Vector2(100, 500));
        _s.Frames();
        _s.Pointer.Move(new Vector2(154, 500));
        _s.Frames();
        // the begin of the drag takes its first movement, the drag event adds it again: 0.1 + 0.1 of the width
        Assert.Equal(0.2f, _poller.totalDragLength, 4);
        _s.Pointer.Move(new Vector2(208, 500));
        _s.Frames();
        // Only the first movement of a drag is counted twice; this further 54 px adds a single
        // 0.1.
        Assert.Equal(0.3f, _poller.totalDragLength, 4);
    }

    [Fact]
    public void Events_before_initialisation_change_nothing()
    {
        _s.Pointer.Press(new Vector2(100, 100));
        _s.Frames();
        _s.Pointer.Move(new Vector2(300, 300));
        _s.Frames();
        // The default snapshot has no flag set and zero vectors, so neither the press nor the drag
        // left a trace.
        Assert.All(_frames, f => Assert.Equal(default, f));

        _poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        // The press came before Initialize, yet its release is still reported: PointerUp does not
        // depend on a press the poller has recorded.
        _s.Pointer.Release();
        _s.Frames();
        Assert.True(Last.PointerUp); // from now on events count
    }

    /// <summary>
    /// ScreenWidth and ScreenHeight use one length for both axes, which keeps directions
    /// undistorted; ScreenSize divides each axis by its own length.
    /// </summary>
    [Theory]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenWidth, 540f, 540f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenHeight, 960f, 960f)]
    [InlineData(ScreenInputPoller.NormalizeBase.ScreenSize, 540f, 960f)]
    public void Normalise_bases_divide_by_the_area_in_pixels(ScreenInputPoller.NormalizeBase normalizeBase, float w, float h)
    {
        _poller.Initialize(normalizeBase);
        Assert.Equal(w, _poller.GetNormalizeBaseWidth());
        Assert.Equal(h, _poller.GetNormalizeBaseHeight());
    }

    [Fact]
    public void A_button_above_the_play_area_takes_its_presses()
    {
        _poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        // Added to the canvas after the play area, so it lies above it and gets the press first.
        var button = _s.Element("Button", new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        var handler = button.GameObject.AddComponent<PointerHandler>();

        _s.Tap(new Vector2(270, 480));
        Assert.DoesNotContain(_frames, f => f.PointerDown || f.PointerUp);
        Assert.False(handler.PointerDown);

        // A point well away from the centred button reaches the poller again, which shows that the
        // button blocks only its own area.
        _s.Tap(new Vector2(270, 100));
        Assert.Contains(_frames, f => f.PointerDown);
    }
}
