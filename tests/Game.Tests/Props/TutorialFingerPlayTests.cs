using System.Numerics;
using Game.Tests.Level;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Props;

/// <summary>The tutorial finger in the real game scene: shown on a tutorial level, hidden on grab, shown again after idling.</summary>
[Trait("Tier", "Scene")]
public class TutorialFingerPlayTests
{
    const string Marker = """{ "name": "FingerMarker", "position": [0, 1, 0], "components": [ { "type": "TutorialFingerMarker" } ] }""";

    static GameSceneRun Run(bool tutorialSwitch, bool tutorialLevel = true) =>
        new(new[] { ("Level_T", LevelJson("Level_T", actors: new[] { Enemy(0.8f, 1.9f), Enemy(-2.2f, 2.4f, name: "Far"), Marker })) },
            ab => ab.testTutorial = tutorialSwitch, tutorialLevels: tutorialLevel ? new[] { "Level_T" } : null);

    static TutorialFinger Finger(GameSceneRun run) => run.Presenter.tutorialFingerPlayer is { } ? FingerOf(run) : throw new Xunit.Sdk.XunitException("no finger driver");

    static TutorialFinger FingerOf(GameSceneRun run)
    {
        var list = new List<TutorialFinger>();
        var root = run.Scene.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.GetComponentsInChildren(list, true);
        return Assert.Single(list);
    }

    /// <summary>Grabs the ball, pulls it back over the drag area and lets go.</summary>
    static void Throw(GameSceneRun run)
    {
        run.PressOnBall();
        var to = run.ScreenOf(new Vector3(-0.6f, 0.6f, -3.4f));
        var from = run.ScreenOf(run.Pendulum.GetBallPosition());
        for (int i = 1; i <= 20; i++)
        {
            run.Pointer.Move(Vector2.Lerp(from, to, i / 20f));
            run.Frames();
        }
        run.Frames(30);
        run.Pointer.Release();
        run.Frames();
    }

    [Fact]
    public void On_a_tutorial_level_the_finger_presses_on_the_marker_stops_on_grab_and_replays_after_4_idle_seconds()
    {
        using var run = Run(tutorialSwitch: true);
        run.RunUntilPlaying();
        run.Frames();
        var finger = Finger(run);
        Assert.True(finger.playing);
        Assert.True(finger.fingerView!.GameObject.ActiveInHierarchy);
        // the hand's press lands on the marker, which sits where the ball hangs
        run.Frames(20);
        var marker = run.ScreenOf(new Vector3(0f, 1f, 0f));
        var hand = finger.fingerView.rectTransform!.ScreenPosition;
        Assert.True(Vector2.Distance(marker, hand) < 1f, $"hand at {hand}, marker at {marker}");

        Throw(run);
        Assert.False(finger.playing, "the grab hides the finger");
        Assert.False(finger.fingerView.GameObject.ActiveInHierarchy);
        Assert.True(run.Manipulator.hasThrownOnce);
        Assert.False(run.Rule.isPlayingLevel && run.Level.DefeatEnemiesAll(), "the far enemy keeps the level going");

        // idle: nothing for 4 s of game time (a hit stop may stretch them), then the finger comes back
        int frames = run.RunUntil(() => finger.playing, maxFrames: 400, what: "the finger's replay");
        Assert.True(frames >= PinedChainBallManipulator.TutorialFingerCoolTime * 60f - 1f, $"replayed after {frames} frames");
        Assert.True(finger.fingerView.GameObject.ActiveInHierarchy);

        // a new grab stops it again
        run.PressOnBall();
        Assert.False(finger.playing);
        run.Pointer.Release();
        run.Frames();
    }

    [Theory]
    [InlineData(false, true)]   // the switch as the game ships it
    [InlineData(true, false)]   // a normal level: not at start, only after idling
    public void Without_the_switch_or_off_tutorial_levels_the_finger_does_not_show_at_start(bool tutorialSwitch, bool tutorialLevel)
    {
        using var run = Run(tutorialSwitch, tutorialLevel);
        run.RunUntilPlaying();
        run.Frames(60);
        var finger = FingerOf(run);
        Assert.False(finger.playing);
        Assert.False(finger.fingerView!.GameObject.ActiveInHierarchy);
        Throw(run);
        run.Frames(400);
        Assert.Equal(tutorialSwitch, finger.playing);
    }
}
