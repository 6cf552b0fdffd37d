/*
 * Checks which pointer events objects receive, in what order and in which frame. A test queues
 * actions on the fixture's pointer and runs frames; the event system then hit tests, picks a
 * handler and sends events, which an EventRecorder logs by name. The pressed object stays the
 * receiver until release, and a drag replaces the click. Queued actions do nothing until a frame
 * runs, so checks come after Frames.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class EventSystemTests
{
    [Fact]
    public void Tap_gives_down_then_up_and_click_in_the_release_frame()
    {
        using var f = new UiFixture();
        var rec = f.Target("Button", new Vector2(400, 200));

        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
        // Holding must not repeat the down event.
        f.Frames(5);
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
        Assert.Equal(new Vector2(540, 960), rec.LastPressPosition);
    }

    [Fact]
    public void Drag_past_threshold_begins_drags_with_deltas_ends_without_click()
    {
        using var f = new UiFixture();
        // Covers the whole 1080 by 1920 screen, so the pointer cannot leave it during the drag.
        var rec = f.Target("Area", new Vector2(1080, 1920));

        f.Pointer.Press(new Vector2(500, 900));
        f.Frames();
        f.Pointer.Move(new Vector2(505, 900)); // under the threshold
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
        // Now 30 from the press, past the threshold, so begin and the first drag come in the same
        // frame. The delta is 25, not 30, as it is taken from the last position (505) and not from
        // the press.
        f.Pointer.Move(new Vector2(530, 900));
        f.Frames();
        f.Pointer.Move(new Vector2(560, 910));
        f.Frames();
        f.Frames(); // holding still sends no drag
        f.Pointer.Release();
        f.Frames();

        // On release, up comes before end, and the drag has cancelled the click.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.Events);
        Assert.Equal(new[] { new Vector2(25, 0), new Vector2(30, 10) }, rec.Deltas);
    }

    [Fact]
    public void Hold_without_moving_sends_only_down_until_release_then_up_and_click()
    {
        using var f = new UiFixture();
        var rec = f.Target("Area", new Vector2(600, 600));

        f.Pointer.Press(new Vector2(540, 960));
        // Two actions are ruled out here: a long press has no event of its own, and time alone
        // does not start a drag.
        f.Frames(120);
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Pointer.Move(new Vector2(545, 962)); // jitter inside the threshold
        f.Frames();
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void Press_and_release_issued_in_one_frame_still_take_two_frames()
    {
        using var f = new UiFixture();
        var rec = f.Target("Area", new Vector2(600, 600));

        f.Pointer.Press(new Vector2(540, 960));
        // The fixture's pointer holds the release back for the next frame, so code that looks at
        // the pointer once a frame sees a held state in between.
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
        f.Frames();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void A_tap_inside_one_frame_clicks_and_a_press_following_a_release_in_one_frame_ends_the_first()
    {
        using var f = new UiFixture();
        var rec = f.Target("Area", new Vector2(600, 600));

        // Unlike Press followed by Release, Tap puts both edges into a single frame, and all three
        // events must come out of it.
        f.Pointer.Tap(new Vector2(540, 960));
        f.Frames();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);

        // held, then lifted and pressed again between two frames
        rec.Events.Clear();
        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        // as the input stage reports it: a press ended and the next one began, and it is held
        f.Events.Process(new Engine.Input.PointerState { Position = new Vector2(540, 960), Pressed = true, Released = true, Down = true });
        // With both flags set while the pointer is down, the release belongs to the earlier press:
        // it is closed with up and click before the new down is sent.
        Assert.Equal(new[] { "down", "up", "click", "down" }, rec.Events);
    }

    [Fact]
    public void Release_away_from_the_pressed_object_sends_up_but_no_click()
    {
        using var f = new UiFixture();
        var rec = f.Target("A", new Vector2(200, 200));
        // Centred 400 above A, at (540, 1360), so the release lands in the middle of B.
        var otherRec = f.Target("B", new Vector2(200, 200), new Vector2(0, 400));

        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        f.Pointer.Move(new Vector2(540, 1360));
        f.Frames();
        f.Pointer.Release();
        f.Frames();
        // The 400 move also starts a drag, so A gets drag events as well. A keeps the pointer
        // until release, and B hears nothing although the pointer ends over it.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, rec.Events);
        Assert.Empty(otherRec.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_the_play_area_gets_the_misses()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", new Vector2(600, 600), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var panelRec = panel.GameObject.AddComponent<EventRecorder>();
        var icon = f.Element("Icon", new Vector2(100, 100), new Vector2(0.5f, 0.5f), Vector2.Zero, panel.Transform);
        // The icon is what gets hit, but it has no handler; the panel has a handler but no
        // graphic. The events therefore have to climb from the icon to its parent.
        icon.GameObject.AddComponent<Image>();
        var play = new GameObject("Play");
        var playRec = play.AddComponent<EventRecorder>();
        f.Events.PlayArea = play;

        f.Pointer.Press(new Vector2(540, 960));
        f.Pointer.Release();
        // Two frames, because a press and a release issued together are handled one frame apart.
        f.Frames(2);
        // The panel spans x 240..840 and y 660..1260, so (10, 10) misses the UI and falls to the
        // play area.
        f.Pointer.Press(new Vector2(10, 10));
        f.Pointer.Release();
        f.Frames(2);

        Assert.Equal(new[] { "down", "up", "click" }, panelRec.Events);
        Assert.Equal(new[] { "down", "up", "click" }, playRec.Events);
        // The pointer was last over the play area, which receives events but does not count as UI.
        Assert.False(f.Events.IsPointerOverUi);
    }

    [Fact]
    public void Button_clicks_once_per_tap_and_not_when_a_group_switches_it_off()
    {
        using var f = new UiFixture();
        var r = f.Element("Button", new Vector2(400, 200), new Vector2(0.5f, 0.5f), Vector2.Zero);
        r.GameObject.AddComponent<Image>();
        var button = r.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        Assert.True(button.IsPressed);
        f.Pointer.Release();
        // The extra frames would show a click that was raised again after the release.
        f.Frames(3);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // The group sits on the button's own object, so a group affects its own object and not
        // just its children.
        var group = r.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Pointer.Press(new Vector2(540, 960));
        f.Pointer.Release();
        f.Frames(30); // the tint eases over a tenth of a second
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, r.GameObject.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void Disabling_the_pressed_handler_mid_press_loses_its_release()
    {
        using var f = new UiFixture();
        var rec = f.Target("Area", new Vector2(600, 600));

        f.Pointer.Press(new Vector2(540, 960));
        f.Frames();
        // Deactivating the object drops its press, so the release that follows has no receiver.
        rec.GameObject.SetActive(false);
        f.Pointer.Release();
        f.Frames();
        rec.GameObject.SetActive(true);
        // One more frame after reactivation shows that the lost up and click are not delivered
        // late.
        f.Frames();
        Assert.Equal(new[] { "down" }, rec.Events);
    }
}
