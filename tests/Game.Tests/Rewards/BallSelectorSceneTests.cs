/*
 * Plays the real game scene from chosen saved data and works the ball selector by tapping its
 * buttons. Each test runs until the level is playing, opens the window with OpenWindow, finds a
 * button with ButtonOf and taps it. The outcome is then read in three places: the buttons, the
 * stored choice and points in run.Rule, and the ball hanging on run.Pendulum. Choosing works only
 * until the ball is first grabbed, so the taps must come before PressOnBall.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.Level;
using static Game.Tests.Rewards.RewardLevels;

namespace Game.Tests.Rewards;

/// <summary>The ball selector in the running scene, used through taps as a player uses it before the first grab.</summary>
[Trait("Tier", "Scene")]
public class BallSelectorSceneTests
{
    static BallSelectorUi Selector(GameSceneRun run) => run.Presenter.viewController.ui.ballSelectorUi!;

    /// <summary>
    /// Inactive buttons are passed over, so one that is hidden cannot be returned for its ballType.
    /// First throws when no active button has the ball, which fails the test at that point.
    /// </summary>
    static BallSelectButton ButtonOf(BallSelectorWindow window, BallType ball) =>
        window.ballSelectButtons.First(b => b.GameObject.ActiveSelf && b.ballType == ball);

    static BallSelectorWindow OpenWindow(GameSceneRun run)
    {
        var ui = Selector(run);
        Assert.True(ui.shown);
        Tap(run, ui.openButton!.GetComponent<UiRect>()!);
        var window = ui.ballSelectorWindow!;
        // Waits until the opening animation is over as well, so that callers tap a window that has
        // come to rest. It gives up after 60 frames.
        run.RunUntil(() => window.opened && !window.transitioning, 60, "the open selector");
        return window;
    }

    [Fact]
    public void Buying_a_ball_spends_its_price_and_choosing_it_rebuilds_the_chain_with_it_before_play()
    {
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)), savedPrefs: Saved("""{ "playData": { "point": 350 } }"""));
        run.RunUntilPlaying();
        Assert.True(Selector(run).notifyIconShown); // 350 points buy the dynamite ball
        Assert.IsType<IronBall>(run.Pendulum.massiveBob!.ball);
        var window = OpenWindow(run);
        // The order matters beyond this test: when two balls are clicked in one frame, the one
        // earlier in this list wins.
        Assert.Equal(new[] { BallType.Iron, BallType.Dynamite, BallType.Needle, BallType.Gold }, window.displayBallDataList.Select(d => d.ballType));
        var dynamite = ButtonOf(window, BallType.Dynamite);
        var needle = ButtonOf(window, BallType.Needle);
        // Locked and clickable together mean that the ball is not owned but can be paid for. The
        // needle ball, locked and not clickable, is beyond 350 points.
        Assert.True(dynamite.locked && dynamite.clickable);
        Assert.Equal("300", dynamite.costText);
        Assert.True(needle.locked && !needle.clickable);
        Assert.True(ButtonOf(window, BallType.Iron).selectFrame);

        // The first tap on a locked ball buys it and no more: 350 - 300 leaves 50 points, and the
        // iron ball stays selected.
        Tap(run, dynamite.rectTransform!);
        Assert.Equal(50, run.Rule.GetPlayerPoint());
        Assert.Equal(new[] { BallType.Dynamite }, run.Rule.GetPurchasedBalls());
        Assert.False(dynamite.locked);
        Assert.Equal(BallType.Iron, run.Rule.GetCurrentSelectedBall()); // bought, not chosen
        Assert.False(Selector(run).notifyIconShown);
        var counter = run.Presenter.viewController.ui.pointCounter!;
        // The counter's target is 50 at once, while the displayed number is still on its way
        // there.
        Assert.Equal(50, counter.TargetValue);
        Assert.True(counter.animating);

        // The same button now chooses, because the ball is no longer locked.
        Tap(run, dynamite.rectTransform!);
        Assert.Equal(BallType.Dynamite, run.Rule.GetCurrentSelectedBall());
        // The ball is read through run.Pendulum again, since choosing rebuilds the chain and a
        // reference kept from before would point at the old one.
        Assert.IsType<DynamiteBall>(run.Pendulum.massiveBob!.ball);
        Assert.True(dynamite.selectFrame);
        Assert.False(ButtonOf(window, BallType.Iron).selectFrame);

        Tap(run, window.closeButton!.GetComponent<UiRect>()!);
        // Root is checked for being inactive after the closing animation, so the transition has to
        // end first.
        run.RunUntil(() => !window.transitioning, 60, "the closed selector");
        Assert.False(window.opened);
        Assert.False(window.Transform.Find("Root")!.GameObject.ActiveSelf);

        // the first grab ends the choice: the selector fades out and a later choice changes nothing
        run.PressOnBall();
        run.Frames(2);
        Assert.True(run.Presenter.ballSelectCycle!.completed);
        // Calls the cycle directly, past the buttons, to show that the completed cycle itself
        // turns the choice away.
        run.Presenter.ballSelectCycle.UpdatePlayerBallView(BallType.Iron);
        Assert.Equal(BallType.Dynamite, run.Rule.GetCurrentSelectedBall());
        run.Frames(40);
        Assert.False(Selector(run).shown);
    }

    [Fact]
    public void A_ball_the_points_do_not_reach_cannot_be_bought_and_its_tap_changes_nothing()
    {
        // One point below the dynamite ball's price of 300, the closest case that must still be
        // refused.
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)), savedPrefs: Saved("""{ "playData": { "point": 299 } }"""));
        run.RunUntilPlaying();
        Assert.False(Selector(run).notifyIconShown);
        var window = OpenWindow(run);
        var dynamite = ButtonOf(window, BallType.Dynamite);
        Assert.True(dynamite.locked);
        Assert.False(dynamite.clickable);

        Tap(run, dynamite.rectTransform!);
        Assert.Equal(299, run.Rule.GetPlayerPoint());
        Assert.Empty(run.Rule.GetPurchasedBalls());
        Assert.Equal(BallType.Iron, run.Rule.GetCurrentSelectedBall());
        Assert.IsType<IronBall>(run.Pendulum.massiveBob!.ball);
        Assert.True(dynamite.locked);
        Assert.True(window.opened); // the tap on the panel did not close it either
    }

    [Fact]
    public void A_ball_on_trial_is_marked_and_chosen_and_the_iron_ball_can_be_chosen_instead()
    {
        // The numbers are BallType values: 10 is the dynamite ball, here on trial and selected,
        // and 20 is the needle ball, already bought. Gold appears in neither list and so stays
        // locked.
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)),
            savedPrefs: Saved("""{ "playData": { "trialBalls": [10], "selectedBall": 10, "purchaseBalls": [20] } }"""));
        run.RunUntilPlaying();
        Assert.True(Selector(run).notifyIconShown); // a trial ball is waiting to be used
        Assert.IsType<DynamiteBall>(run.Pendulum.massiveBob!.ball);
        var window = OpenWindow(run);
        var dynamite = ButtonOf(window, BallType.Dynamite);
        Assert.True(dynamite.trialLabel && dynamite.selectFrame && !dynamite.locked);
        var needle = ButtonOf(window, BallType.Needle);
        Assert.False(needle.trialLabel || needle.locked); // bought
        Assert.True(ButtonOf(window, BallType.Gold).locked);

        Tap(run, ButtonOf(window, BallType.Iron).rectTransform!);
        Assert.Equal(BallType.Iron, run.Rule.GetCurrentSelectedBall());
        Assert.IsType<IronBall>(run.Pendulum.massiveBob!.ball);
        Assert.True(ButtonOf(window, BallType.Iron).selectFrame);
        Assert.False(dynamite.selectFrame);
    }

    [Fact]
    public void Of_two_balls_clicked_in_one_frame_only_the_first_counts_and_that_frame_ignores_the_overlay()
    {
        // Both clicked balls are owned, so a click on either means choosing it. Starting from
        // dynamite makes either choice visible as a change.
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)), savedPrefs: Saved("""{ "playData": { "purchaseBalls": [10, 20], "selectedBall": 10 } }"""));
        run.RunUntilPlaying();
        var window = OpenWindow(run);
        // clicks recorded together, as two fingers would in one frame
        ButtonOf(window, BallType.Needle).button!.pointerHandler!.JustClicked = true;
        // Needle was flagged before Iron, yet Iron must win, so the result follows the list and
        // not the order of the clicks.
        ButtonOf(window, BallType.Iron).button!.pointerHandler!.JustClicked = true;
        // An overlay click on its own would close the window. That it stays open shows that the
        // ball click took the frame.
        window.overlayButton!.pointerHandler!.JustClicked = true;
        run.Frames();
        Assert.Equal(BallType.Iron, run.Rule.GetCurrentSelectedBall()); // Iron comes first in the list
        Assert.True(window.opened);
    }

    [Fact]
    public void A_tap_beside_the_panel_closes_the_selector()
    {
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)));
        run.RunUntilPlaying();
        var window = OpenWindow(run);
        // A point outside the panel. It is pressed through the pointer because Tap needs a UiRect
        // to aim at.
        run.Pointer.Press(new Vector2(270, 300));
        run.Frames();
        run.Pointer.Release();
        run.Frames();
        Assert.False(window.opened);
        // the play area beneath did not take the tap as a grab
        Assert.False(run.Rule.playerStartedPlay);
    }

    [Fact]
    public void A_level_retried_with_the_panel_open_starts_again_with_the_panel_shut()
    {
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 6f)), savedPrefs: Saved("""{ "playData": { "point": 350 } }"""));
        run.RunUntilPlaying();
        var window = OpenWindow(run);
        // Kept so that the wait below can tell the new level from the old one, which may already
        // satisfy the other two conditions.
        var first = run.Level;
        Tap(run, run.Presenter.viewController.ui.retryButton!.GetComponent<UiRect>()!);
        run.RunUntil(() => run.Presenter.isSetupLevel && run.Level != first && run.Rule.isPlayingLevel, 300, "the level again");
        // The window object outlives the retry, so the same reference shows that it was shut.
        Assert.False(window.opened);
        Assert.False(window.Transform.Find("Root")!.GameObject.ActiveSelf);
        Assert.True(Selector(run).shown);
        // and the new level's panel opens and works with the new chain
        window = OpenWindow(run);
        // Two taps as before: the first spends 300 of the 350 points, which the retry left
        // untouched, and the second chooses the ball.
        Tap(run, ButtonOf(window, BallType.Dynamite).rectTransform!);
        Tap(run, ButtonOf(window, BallType.Dynamite).rectTransform!);
        Assert.IsType<DynamiteBall>(run.Pendulum.massiveBob!.ball);
    }

    [Fact]
    public void Without_the_shop_the_selector_never_shows_and_enemies_yield_no_points()
    {
        // The enemy carries 30 points and a point drop, so the zeros below come from the switch
        // and not from an enemy with nothing to give.
        using var run = new GameSceneRun(TwoLevels(Enemy("E", 0f, 2f, point: 30, drop: "Point")), abTests: a => a.testShop = false);
        run.RunUntilPlaying();
        // the switch is changed after the presenter's start, so the level's choice phase is what turns it away
        Assert.True(run.Presenter.ballSelectCycle!.completed);
        run.Frames(40);
        Assert.False(Selector(run).shown);
        // Passing true includes inactive objects. Without it the hidden chest would not be found
        // and there would be nothing to check.
        Assert.False(run.Level.enemies[0].GetComponentInChildren<DropItemChest>(true)!.GameObject.ActiveSelf);
        DefeatAllAndComplete(run);
        Assert.Equal(0, run.Level.AggregatePointFromDefeatEnemies());
        Assert.Empty(run.Level.GetDroppedItemChests());
        // Waits for the level to end, so that the final zero is read after any reward would have
        // been paid.
        run.RunUntil(() => run.Ended.Count == 1, 900, "the level's end");
        Assert.Equal(0, run.Rule.GetPlayerPoint());
    }
}
