/*
 * Tests the looping hand animation, and the driver that starts and stops it, without running the
 * game scene. The constructor builds the finger and its hand from plain UI elements, fills their
 * fields through Fields.Set and then initialises the finger; xUnit does this afresh for each test.
 * Animation time moves only when a test calls ManualUpdate, directly or through Step, so states
 * can be checked at exact steps. The driver tests create a TutorialFingerPlayer around the same
 * _finger, which is why playing or stopping the finger directly also shows in the driver's
 * IsPlaying.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.UI;

namespace Game.Tests.Props;

/// <summary>The tutorial hand's loop and the driver that decides when it plays and where its drag starts.</summary>
[Trait("Tier", "Unit")]
public sealed class TutorialFingerTests : IDisposable
{
    // a 540 x 960 window shows the 1080 x 1920 canvas at half size
    readonly UiScene _ui = new();
    readonly TutorialFinger _finger;
    readonly FingerView _hand;
    readonly GameObject _tapped, _untapped;

    /// <summary>
    /// Start and end of the default drag in canvas units: 320 straight up, so halfway is (0, 460).
    /// </summary>
    static readonly Vector2 From = new(0f, 300f), To = new(0f, 620f);

    public TutorialFingerTests()
    {
        var rect = _ui.FullScreen("TutorialFinger");
        _finger = rect.GameObject.AddComponent<TutorialFinger>();
        var from = _ui.Element("From", Vector2.Zero, new Vector2(0.5f), From, rect.Transform);
        var to = _ui.Element("To", Vector2.Zero, new Vector2(0.5f), To, rect.Transform);
        var handRect = _ui.Element("Hand", new Vector2(200f, 260f), new Vector2(0.5f), default, rect.Transform);
        _hand = handRect.GameObject.AddComponent<FingerView>();
        _tapped = _ui.Element("Tapped", Vector2.One, Vector2.Zero, default, handRect.Transform).GameObject;
        _untapped = _ui.Element("Untapped", Vector2.One, Vector2.Zero, default, handRect.Transform).GameObject;
        // The fields must be filled before Initialize runs, since the default marks that the first
        // test reads come from these from and to elements.
        Fields.Set(_hand, "tapped", _tapped);
        Fields.Set(_hand, "untapped", _untapped);
        Fields.Set(_finger, "fingerView", _hand);
        Fields.Set(_finger, "from", from);
        Fields.Set(_finger, "to", to);
        _ui.Frames();
        _finger.Initialize();
    }

    public void Dispose() => _ui.Dispose();

    Vector2 HandAt => _hand.rectTransform!.AnchoredPosition;

    /// <summary>Steps the finger in frames of <paramref name="dt"/> for <paramref name="seconds"/>.</summary>
    void Step(float seconds, float dt = 0.05f)
    {
        // The small margin absorbs rounding in the repeated additions. Without it Step(1.0f) could
        // make a 21st update when t ends just short of 1; with it, 1.25 s is 25 updates.
        for (float t = 0f; t < seconds - 1e-4f; t += dt) _finger.ManualUpdate(dt);
    }

    [Fact]
    public void After_initialisation_the_hand_is_hidden_released_and_at_the_default_marks()
    {
        Assert.False(_hand.GameObject.ActiveSelf);
        Assert.False(_finger.playing);
        Assert.Equal(From, _finger.defaultFromAnchoredPosition);
        Assert.Equal(To, _finger.defaultToAnchoredPosition);
        // The working pair starts equal to the default pair. The screen setters change the working
        // pair, and SetDefaultPosition brings it back to the defaults.
        Assert.Equal(From, _finger.fromAnchoredPosition);
        Assert.Equal(To, _finger.toAnchoredPosition);
        Assert.False(_tapped.ActiveSelf);
        Assert.True(_untapped.ActiveSelf);
    }

    [Fact]
    public void One_loop_rests_presses_drags_holds_and_starts_over_in_two_seconds()
    {
        _finger.Play();
        Assert.True(_hand.GameObject.ActiveSelf);
        // Entry i holds what the finger shows after (i + 1) * 0.05 s, so indices 9, 19, 29 and 39
        // stand for 0.5, 1.0, 1.5 and 2.0 s, the four moments at which the state changes.
        var seen = new List<(TutorialFinger.AnimationState state, bool tapped, Vector2 at)>();
        for (int i = 0; i < 40; i++)   // 2 s in frames of 0.05 s
        {
            _finger.ManualUpdate(0.05f);
            seen.Add((_finger.animationState, _hand.tapped, HandAt));
        }
        // 10 steps each: the state changes in the step that reaches its time
        Assert.All(seen.Take(9), s => Assert.Equal(TutorialFinger.AnimationState.BeforeTap, s.state));
        Assert.All(seen.Take(9), s => Assert.Equal(From, s.at));
        Assert.All(seen.Take(9), s => Assert.False(s.tapped));
        Assert.Equal(TutorialFinger.AnimationState.Tap, seen[9].state);
        Assert.True(seen[9].tapped);
        // The drag begins at 1.0 s. Five steps on, at index 24, half of its 0.5 s has passed, so
        // the hand is due at y = 300 + 160 = 460.
        Assert.Equal(TutorialFinger.AnimationState.Drag, seen[19].state);
        // the drag moves the hand from the start to the end along the linear default curve, pressed
        Assert.Equal(From + (To - From) * 0.5f, seen[24].at);
        Assert.True(seen[24].tapped);
        Assert.Equal(TutorialFinger.AnimationState.EndDrag, seen[29].state);
        Assert.Equal(To, seen[29].at);
        // Takes indices 29 to 38. Index 39 is left out because the loop has started over there and
        // the hand is back at the start.
        Assert.All(seen.Skip(29).Take(10), s => Assert.Equal(To, s.at));
        Assert.All(seen.Skip(29).Take(10), s => Assert.True(s.tapped));
        Assert.Equal(TutorialFinger.AnimationState.BeforeTap, seen[39].state);
        Assert.Equal(From, seen[39].at);
        Assert.False(seen[39].tapped);
    }

    [Fact]
    public void Not_playing_nothing_moves_and_a_new_play_restarts_at_the_start()
    {
        _finger.Play();
        // Stops in the middle of the drag, where state, time and position all differ from those of
        // a fresh start, so a reset by Stop would be noticed.
        Step(1.25f);
        Assert.Equal(TutorialFinger.AnimationState.Drag, _finger.animationState);
        _finger.Stop();
        Assert.False(_hand.GameObject.ActiveSelf);
        var state = _finger.animationState;
        float elapsed = _finger.elapsedTime;
        var at = HandAt;
        // Longer than a whole loop. Were the finger still running, it would reach 4.25 s, which is
        // 0.25 s into a loop: BeforeTap at the start mark, not Drag.
        Step(3f);
        Assert.Equal(state, _finger.animationState);
        Assert.Equal(elapsed, _finger.elapsedTime);
        Assert.Equal(at, HandAt);

        _finger.Play();
        Assert.Equal(TutorialFinger.AnimationState.BeforeTap, _finger.animationState);
        Assert.Equal(From, HandAt);
        Assert.False(_hand.tapped);
        // a play while playing restarts the loop as well
        Step(1.25f);
        _finger.Play();
        Assert.Equal(TutorialFinger.AnimationState.BeforeTap, _finger.animationState);
        Assert.Equal(0f, _finger.elapsedTime);
        Assert.Equal(From, HandAt);
    }

    [Fact]
    public void A_zero_drag_ends_in_its_first_step_and_an_overshooting_curve_stays_on_the_segment()
    {
        Fields.Set(_finger, "dragDuration", 0f);
        _finger.Play();
        // Twenty steps reach the drag state exactly. The next update must finish a drag of no
        // length, and the check on the end mark would also catch a NaN from a division by zero.
        Step(1.0f);
        Assert.Equal(TutorialFinger.AnimationState.Drag, _finger.animationState);
        _finger.ManualUpdate(0.05f);
        Assert.Equal(TutorialFinger.AnimationState.EndDrag, _finger.animationState);
        Assert.Equal(To, HandAt);

        Fields.Set(_finger, "dragDuration", 1f);
        // The curve leaves the 0 to 1 range on both sides. Unclamped, -0.5 would put the hand at y
        // = 140 and 1.6 at y = 812, outside the 300 to 620 allowed below.
        Fields.Set(_finger, "dragAnimationCurve", new Curve(new CurveKey(0f, -0.5f), new CurveKey(0.5f, 1.6f), new CurveKey(1f, 1f)));
        _finger.Play();
        Step(1.0f);
        // Twenty steps of 0.05 s cover the full one-second drag set above.
        for (int i = 0; i < 20; i++)
        {
            _finger.ManualUpdate(0.05f);
            var p = HandAt;
            Assert.InRange(p.Y, From.Y, To.Y);
            Assert.Equal(0f, p.X);
        }
    }

    [Fact]
    public void A_screen_point_becomes_the_drag_start_in_the_fingers_own_space()
    {
        // the window's middle is the rectangle's pivot; a window pixel is two canvas units
        _finger.SetFromPositionOnScreen(new Vector2(270f + 50f, 480f + 100f));
        // 50 and 100 pixels from the middle become 100 and 200 canvas units.
        Assert.Equal(new Vector2(100f, 200f), _finger.fromAnchoredPosition);
        _finger.SetToPositionOnScreen(new Vector2(270f, 480f - 40f));
        Assert.Equal(new Vector2(0f, -80f), _finger.toAnchoredPosition);
        _finger.Play();
        _ui.Frames();
        // The way back: (100, 200) canvas units are halved and added to the middle (270, 480),
        // which must give the (320, 580) that was passed in.
        var screen = _hand.rectTransform!.ScreenPosition;
        Assert.True(Vector2.Distance(new Vector2(320f, 580f), screen) < 0.01f, $"the hand's point is at {screen}");
        _finger.SetDefaultPosition();
        Assert.Equal(From, _finger.fromAnchoredPosition);
        Assert.Equal(To, _finger.toAnchoredPosition);
        Assert.Equal(new Vector2(1080f, 1920f), _finger.GetRectSize());
    }

    /// <summary>
    /// In the tests below playOnStart decides what OnStart does and enableRetry what Replay does.
    /// Without a marker the driver gets an empty array and the finger keeps its default marks;
    /// those tests pass no camera either.
    /// </summary>
    TutorialFingerPlayer Player(bool playOnStart, bool enableRetry, string level = "Level_01", Vector3? marker = null, Engine.Rendering.Components.Camera? camera = null)
    {
        var markers = new List<TutorialFingerMarker>();
        if (marker is Vector3 m)
        {
            var go = new GameObject("Marker");
            go.Transform.Position = m;
            markers.Add(go.AddComponent<TutorialFingerMarker>());
        }
        return new TutorialFingerPlayer(new PlayLevelViewData(level, true), camera, _finger, markers.ToArray(), playOnStart, enableRetry);
    }

    [Fact]
    public void With_the_tutorial_switched_off_nothing_plays_and_stop_and_replay_do_nothing()
    {
        var player = Player(playOnStart: false, enableRetry: false);
        player.OnStart();
        Assert.False(player.IsPlaying());
        player.Replay();
        Assert.False(player.IsPlaying());
        _finger.Play();   // shown by someone else: the switched-off driver leaves it alone
        player.Stop();
        // IsPlaying reports the finger's own state, so it is true here although this driver never
        // started anything.
        Assert.True(player.IsPlaying());
    }

    [Fact]
    public void A_tutorial_level_plays_at_start_stops_on_grab_and_replays()
    {
        var player = Player(playOnStart: true, enableRetry: true);
        player.OnStart();
        Assert.True(player.IsPlaying());
        Assert.Equal(From, _finger.fromAnchoredPosition);   // no marker: the default marks
        player.Stop();
        Assert.False(player.IsPlaying());
        player.Replay();
        Assert.True(player.IsPlaying());

        // a normal level with the switch on: not at start, but replayed when the player idles
        _finger.Stop();
        // This driver shares _finger with the one above. The finger had to be stopped first, or
        // the next assert could not tell whether OnStart had played it.
        var normal = Player(playOnStart: false, enableRetry: true);
        normal.OnStart();
        Assert.False(normal.IsPlaying());
        normal.Replay();
        Assert.True(normal.IsPlaying());
    }

    [Theory]
    [InlineData("Level_01", 0f)]
    [InlineData("Level_Tutorial2", 0.15f * 1080f)]
    public void The_first_marker_seen_by_the_camera_is_the_drag_start(string level, float shiftRight)
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = cam.AddComponent<Engine.Rendering.Components.Camera>();
        // One unit to the right of the point the camera looks at, so the expected start is off
        // centre and a driver that ignored the marker would fail.
        var marker = new Vector3(1f, 1f, 0f);
        var player = Player(true, true, level, marker, camera);
        player.OnStart();
        var s = camera.WorldToScreenPoint(marker);
        // Window pixels to canvas units: subtract the window's middle, then double, as the canvas
        // is shown at half size.
        var expected = new Vector2((s.X - 270f) * 2f, (s.Y - 480f) * 2f);
        Assert.True(Vector2.Distance(expected, _finger.fromAnchoredPosition) < 0.01f, $"{_finger.fromAnchoredPosition} for {expected}");
        // The shift applies to the end mark alone. For Level_Tutorial2 it is 0.15 * 1080 = 162,
        // which moves the end from (0, 620) to (162, 620).
        Assert.Equal(To + new Vector2(shiftRight, 0f), _finger.toAnchoredPosition);
    }
}
