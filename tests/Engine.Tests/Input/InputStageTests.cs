/*
 * Drives an InputStage from a scripted SyntheticPointer and checks the state it publishes in the
 * static PointerInput.Current. Gestures are queued on the pointer first, and each Poll then plays
 * one frame of them. Because the published state is static, it is reset before and after every
 * test, or a held button or old position would leak into the next one.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

[Trait("Tier", "Unit")]
public class InputStageTests : IDisposable
{
    readonly SyntheticPointer _pointer = new();
    readonly InputStage _stage;

    public InputStageTests()
    {
        PointerInput.Reset();
        _stage = new InputStage(_pointer);
    }

    public void Dispose() => PointerInput.Reset();

    PointerState Poll()
    {
        _stage.Poll();
        return PointerInput.Current;
    }

    [Fact]
    public void Edges_last_one_frame_and_delta_is_the_movement_since_the_last_frame()
    {
        _pointer.Move(new Vector2(10, 10));
        var s = Poll();
        Assert.False(s.Down || s.Pressed || s.Released);

        _pointer.Press(new Vector2(20, 30));
        s = Poll();
        Assert.True(s.Down && s.Pressed && !s.Released);
        // The pointer went from (10, 10) to (20, 30) between two polls, hence (10, 20).
        Assert.Equal(new Vector2(10, 20), s.Delta);

        _pointer.Move(new Vector2(25, 30));
        s = Poll();
        Assert.True(s.Down && !s.Pressed);
        Assert.Equal(new Vector2(5, 0), s.Delta);

        _pointer.Release();
        s = Poll();
        Assert.True(!s.Down && s.Released);
        Assert.Equal(new Vector2(25, 30), s.Position);

        s = Poll();
        Assert.False(s.Released);
        Assert.Equal(Vector2.Zero, s.Delta);
    }

    [Fact]
    public void Queued_gestures_play_out_one_edge_per_frame_in_order()
    {
        // a whole tap and a second press issued at once
        _pointer.Press(new Vector2(1, 1));
        _pointer.Move(new Vector2(2, 2));
        _pointer.Release();
        _pointer.Release(); // already up by then: ignored
        _pointer.Press(new Vector2(5, 5));

        var s = Poll();
        Assert.True(s.Pressed);
        Assert.Equal(new Vector2(1, 1), s.Position); // the move waits for the next frame
        // The waiting move and the release share this frame, so the release is reported at (2, 2)
        // and not where the press was.
        s = Poll();
        Assert.True(s.Released);
        Assert.Equal(new Vector2(2, 2), s.Position);
        s = Poll();
        Assert.True(s.Pressed);
        Assert.Equal(new Vector2(5, 5), s.Position);
        Assert.Equal(0, _pointer.PendingCount);
    }

    [Fact]
    public void A_tap_inside_one_frame_is_a_press_and_a_release_of_that_frame_and_a_tap_while_held_first_lifts()
    {
        // Down tells the state at the end of the frame, so it is false although both edges are
        // set.
        _pointer.Tap(new Vector2(7, 8));
        var s = Poll();
        Assert.True(s.Pressed && s.Released && !s.Down);
        Assert.Equal(new Vector2(7, 8), s.Position);
        s = Poll();
        Assert.False(s.Pressed || s.Released || s.Down);

        // Three frames come out of this: the press at (1, 1), a release on its own, then the tap
        // with both edges at (3, 3). Without the lift in between, the tap's press would have no
        // edge to report.
        _pointer.Press(new Vector2(1, 1));
        _pointer.Tap(new Vector2(3, 3));
        Assert.True(Poll().Pressed);
        s = Poll();
        Assert.True(s.Released && !s.Pressed && !s.Down);
        s = Poll();
        Assert.True(s.Pressed && s.Released && !s.Down);
        Assert.Equal(new Vector2(3, 3), s.Position);
    }
}
