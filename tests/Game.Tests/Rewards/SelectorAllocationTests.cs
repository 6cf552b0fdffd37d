/*
 * Measures the managed memory taken by two stretches of play, opening and closing the ball
 * selector and then throwing the ball, and expects none in the last of three levels. The first
 * levels run the same steps so that whatever is made once is already there. Everything the test
 * itself allocates, such as closures, component lookups and messages, has to stay outside the
 * measured stretches, or it would be counted against the game.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.Level;
using static Game.Tests.Rewards.RewardLevels;

namespace Game.Tests.Rewards;

/// <summary>
/// What a player does before and at the throw, in the running scene, allocates nothing once two levels have done
/// it: opening the ball selector, looking, closing it, then the grab, the pull and the release.
/// </summary>
[Trait("Tier", "Scene")]
public sealed class SelectorAllocationTests
{
    /// <summary>
    /// Levels played before the one that counts: with 2, the loop plays levels 0, 1 and 2 and only
    /// the last is judged.
    /// </summary>
    const int WarmLevels = 2;

    static (string, string)[] Levels(int n)
    {
        var levels = new (string, string)[n];
        // Every level has the same single enemy, so each one repeats the work of the one before.
        for (int i = 0; i < n; i++) levels[i] = ($"T_{i}", TestLevels.LevelJson($"T_{i}", actors: new[] { Enemy("E", 0f, 6f) }));
        return levels;
    }

    static Vector2 Centre(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    // a tap through the pointer and the frames after it, with nothing made on the way
    static void Tap(GameSceneRun run, Vector2 at, int framesAfter)
    {
        run.Pointer.Press(at);
        run.Frames();
        run.Pointer.Release();
        run.Frames(framesAfter);
    }

    [Fact]
    public void The_selector_row_is_built_with_the_scene_and_its_first_opening_shows_those_buttons()
    {
        using var run = new GameSceneRun(Levels(1));
        run.RunUntilPlaying();
        var ui = run.Presenter.viewController.ui.ballSelectorUi!;
        var window = ui.ballSelectorWindow!;
        Assert.False(window.opened);
        // A copy, so that a row rebuilt on opening would differ from it in the comparison below.
        var built = window.ballSelectButtons.ToArray();
        Assert.Equal(new[] { BallType.Iron, BallType.Dynamite, BallType.Needle, BallType.Gold }, built.Select(b => b.ballType));
        run.RunUntil(() => ui.shown, 120, "the selector's button");
        Tap(run, Centre(ui.openButton!.GetComponent<UiRect>()!), 30);
        Assert.True(window.opened);
        Assert.Equal(built, window.ballSelectButtons);
        Assert.All(built, b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Opening_and_closing_the_selector_and_throwing_allocate_nothing_after_two_levels()
    {
        using var run = new GameSceneRun(Levels(WarmLevels + 1), savedPrefs: Saved("""{ "playData": { "point": 5000, "purchaseBalls": [10] } }"""));
        long selectorBytes = 0, throwBytes = 0;
        for (int level = 0; level <= WarmLevels; level++)
        {
            var ui = run.Presenter.viewController.ui.ballSelectorUi!;
            run.RunUntil(() => run.Started.Count == level + 1 && ui.shown && run.Rule.isPlayingLevel, 600, "the next level's selector");
            run.Frames(10);
            var window = ui.ballSelectorWindow!;
            var open = Centre(ui.openButton!.GetComponent<UiRect>()!);
            var closeRect = window.closeButton!.GetComponent<UiRect>()!;

            // The counter covers the current thread only. The components are looked up above,
            // before this reading.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tap(run, open, 30);
            // Kept in a variable and asserted after the measurement, because building the
            // assertion's message allocates.
            bool opened = window.opened && !window.transitioning;
            // The centre is worked out only now, with the window open; it uses nothing but value
            // types, so it adds no bytes.
            Tap(run, Centre(closeRect), 30);
            selectorBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(opened, $"level {level + 1}: the selector did not open");
            Assert.False(window.opened);

            var ball = run.ScreenOf(run.Pendulum.GetBallPosition());
            var pulled = ball + new Vector2(0f, 120f);
            before = GC.GetAllocatedBytesForCurrentThread();
            run.Pointer.Press(ball);
            run.Frames();
            for (int i = 1; i <= 20; i++)
            {
                // Pulls the ball 120 units in 20 frames, 6 at a time, like a drag and not a jump.
                run.Pointer.Move(Vector2.Lerp(ball, pulled, i / 20f));
                run.Frames();
            }
            run.Pointer.Release();
            run.Frames(30);
            throwBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // These checks prove the gesture really grabbed and threw the ball; a press that
            // missed would also allocate nothing.
            Assert.True(run.Rule.playerStartedPlay, $"level {level + 1}: the grab did not start play");
            Assert.False(run.Pendulum.IsBallGrabbed());
            Assert.True(run.Pendulum.GetBallVelocity().Length() > 0.5f, $"level {level + 1}: the ball was not thrown");

            foreach (var e in run.Level.enemies) e.HitByCollision(e.GetPosition() - Vector3.UnitZ, new Vector3(0f, 0f, 3f));
            // The last level is not played to its end, as its figures are already taken.
            if (level < WarmLevels) run.RunUntil(() => run.Ended.Count == level + 1, 2000, "the level's end");
        }
        // Each round overwrites both figures, so these are the last level's; what the warm-up
        // levels allocated is not judged.
        Assert.Equal(0, selectorBytes);
        Assert.Equal(0, throwBytes);
    }
}
