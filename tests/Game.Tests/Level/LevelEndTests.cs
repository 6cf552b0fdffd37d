using System.Numerics;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>How a level ends in the real game scene: completion by the playing cycle, failure by the retry button.</summary>
[Trait("Tier", "Scene")]
public class LevelEndTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_level_without_counting_enemies_completes_in_the_first_frame_of_play(int ignoredEnemies)
    {
        var actors = new List<string>();
        for (int i = 0; i < ignoredEnemies; i++) actors.Add(Enemy(-2f + 4f * i, 6f, ignoreDefeatTarget: true, name: "Enemy" + i));
        using var run = new GameSceneRun(new[] { ("T_Free", LevelJson("T_Free", actors: actors.ToArray())), ("T_Next", LevelJson("T_Next")) });
        run.RunUntilPlaying();
        Assert.Equal("Level 1", run.Presenter.levelHud!.levelLabel!.Value);

        // before the first grab the level cannot complete, even with nothing to defeat
        run.Frames(30);
        Assert.Equal(PlayingCycle.State.WaitingInput, run.Presenter.playingCycle!.state);
        Assert.True(run.Rule.isPlayingLevel);
        Assert.Equal(ignoredEnemies, run.Level.enemies.Length);

        run.PressOnBall();
        // the grab frame only switches to play
        Assert.Equal(PlayingCycle.State.Playing, run.Presenter.playingCycle.state);
        Assert.True(run.Rule.playerStartedPlay);
        Assert.True(run.Rule.isPlayingLevel);

        run.Frames();
        Assert.False(run.Rule.isPlayingLevel);
        Assert.True(run.Rule.isCompletedLevel);
        Assert.All(run.Level.enemies, e => Assert.True(e.alive));
        Assert.Equal(0, run.Level.AggregatePointFromDefeatEnemies());

        run.Pointer.Release();
        run.RunUntil(() => run.Ended.Count == 1, 900, "the end of the completion sequence");
        Assert.Equal(new[] { true }, run.Ended);
        run.RunUntilPlaying();
        Assert.Equal(new[] { "T_Free", "T_Next" }, run.Started);
        Assert.Equal(1, run.Rule.levelIndex);
        // the play screen shows the level's number
        Assert.Equal("Level 2", run.Presenter.levelHud!.levelLabel!.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    public void The_completion_effect_shows_after_half_a_second_and_the_level_wait_then_the_banner_and_without_rewards_the_sequence_ends_a_second_later(float wait)
    {
        var level = LevelJson("T_Fx").Replace("\"type\": \"LevelView\", \"fields\": {",
            $"\"type\": \"LevelView\", \"fields\": {{ \"completeFxWaitTime\": {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)},");
        using var run = new GameSceneRun(new[] { ("T_Fx", level), ("T_Next", LevelJson("T_Next")) });
        run.RunUntilPlaying();
        Assert.Equal(wait, run.Level.completeFxWaitTime);
        var fxObject = run.Scene.Transform.Parent!.Find("CompleteFx")!.GameObject;
        var fx = fxObject.GetComponent<RuduVud.Scripts.Views.FxView>()!;
        Assert.False(fxObject.ActiveSelf);

        run.PressOnBall();
        run.Pointer.Release();
        run.Frames();
        Assert.True(run.Rule.isCompletedLevel);

        int toEffect = run.RunUntil(() => fxObject.ActiveSelf, 300, "the completion effect");
        Assert.InRange(toEffect * GameSceneRun.Dt, 0.5f + wait - 2 * GameSceneRun.Dt, 0.5f + wait + 2 * GameSceneRun.Dt);
        Assert.True(fx.playing);
        // the level stays in place while the effect plays
        Assert.Empty(run.Ended);
        Assert.True(run.Presenter.isSetupLevel);

        // the "level complete" banner with the level's points shows with the effect and ends the sequence
        var hud = run.Presenter.levelHud!;
        run.Frames();
        Assert.True(hud.bannerShown);
        Assert.Equal("Level 1", hud.bannerTitle!.Value);
        Assert.Equal(LevelHudView.PointsText(run.Level.AggregatePointFromDefeatEnemies()), hud.bannerPoints!.Value);
        int toHidden = 1 + run.RunUntil(() =>
        {
            // the level stays while the banner is up
            if (hud.bannerShown) Assert.Empty(run.Ended);
            return !hud.bannerShown;
        }, 300, "the banner's end");
        Assert.InRange(toHidden * GameSceneRun.Dt, LevelHudView.BannerSeconds - 2 * GameSceneRun.Dt, LevelHudView.BannerSeconds + 2 * GameSceneRun.Dt);
        // no chests and no points: no pickups fly, then a second of waiting where a ball chest would be offered; then
        // the interstitial slot, where an ad may be ready by now (its loading time is the ad network's)
        var services = run.Scene.Transform.Parent!.Find("Services")!.GameObject.GetComponent<Tamvo.HyperCasual.SystemService>()!;
        int toEnd = run.RunUntil(() => run.Ended.Count == 1 || services.AdPlaying, 300, "the end of the completion sequence");
        Assert.InRange(toEnd * GameSceneRun.Dt, 1f - 2 * GameSceneRun.Dt, 1f + 2 * GameSceneRun.Dt);
        run.RunUntil(() => run.Ended.Count == 1, 1200, "the end of the completion sequence");
        Assert.Equal(new[] { true }, run.Ended);
        Assert.Equal(0, run.Rule.GetPlayerPoint());
    }

    [Fact]
    public void A_counting_enemy_keeps_the_level_in_play_until_the_ball_touches_it_however_slowly()
    {
        var enemyAt = new Vector3(0f, 0f, 1.45f);
        using var run = new GameSceneRun(new[] { ("T_One", LevelJson("T_One", actors: Enemy(enemyAt.X, enemyAt.Z))) });
        run.RunUntilPlaying();
        run.PressOnBall();
        var enemy = Assert.Single(run.Level.enemies);

        // held a little back on the chain's circle and let go with the rope slack: no throw, a gentle swing
        float back = 0.5f;
        run.HoldBallAt(new Vector3(0f, Pin.Y - MathF.Sqrt(9f - back * back), -back));
        Assert.True(run.Rule.isPlayingLevel);
        Assert.True(enemy.alive);
        run.Pointer.Release();
        float speedAtTouch = 0f;
        run.RunUntil(() =>
        {
            if (enemy.alive) speedAtTouch = run.Pendulum.GetBallVelocity().Length();
            return enemy.dead;
        }, 300, "the enemy's death");
        Assert.InRange(speedAtTouch, 0.05f, 1.5f);

        // the level completes in the next frame of play
        run.Frames();
        Assert.True(run.Rule.isCompletedLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_retry_button_fails_the_level_and_the_same_level_is_played_again(bool tapInsideOneFrame)
    {
        using var run = new GameSceneRun(new[]
        {
            ("T_Stay", LevelJson("T_Stay", actors: Enemy(0f, 7f))),
            ("T_Next", LevelJson("T_Next", actors: Enemy(0f, 7f))),
        });
        run.RunUntilPlaying();
        var firstLevel = run.Level;
        var button = run.Presenter.retryButtonScreenCenter;
        Assert.NotNull(button);

        if (tapInsideOneFrame)
        {
            // a quick click: press and release both fall between two frames
            run.Pointer.Tap(button!.Value);
            run.Frames();
        }
        else
        {
            run.Pointer.Press(button!.Value);
            run.Frames();
            run.Pointer.Release();
            run.Frames();
        }
        // the button takes the tap: the ball was never grabbed
        Assert.False(run.Rule.isPlayingLevel);
        Assert.False(run.Rule.isCompletedLevel);
        Assert.Equal(PlayingCycle.State.WaitingInput, run.Presenter.playingCycle!.state);

        // the failure sequence lasts 0.25 s, then the level is torn down
        int frames = run.RunUntil(() => run.Ended.Count == 1, 120, "the end of the failure sequence");
        Assert.InRange(frames * GameSceneRun.Dt, 0.25f - 2 * GameSceneRun.Dt, 0.25f + 2 * GameSceneRun.Dt);
        Assert.Equal(new[] { false }, run.Ended);
        Assert.True(firstLevel.GameObject.IsDestroyed || !firstLevel.GameObject.ActiveInHierarchy || firstLevel != run.Presenter.level);

        run.RunUntilPlaying();
        Assert.Equal(new[] { "T_Stay", "T_Stay" }, run.Started);
        Assert.Equal(0, run.Rule.levelIndex);
        Assert.NotSame(firstLevel, run.Level);
        Assert.True(run.Level.enemies[0].alive);
    }

    [Fact]
    public void A_retry_tap_outside_play_does_nothing()
    {
        using var run = new GameSceneRun(new[] { ("T_Free", LevelJson("T_Free")), ("T_Next", LevelJson("T_Next")) });
        run.RunUntilPlaying();
        run.PressOnBall();
        run.Pointer.Release();
        run.Frames();
        Assert.True(run.Rule.isCompletedLevel);

        // the completion sequence is running; a retry now must not turn it into a failure
        run.Presenter.OnClickedRetryButton();
        Assert.True(run.Rule.isCompletedLevel);
        run.RunUntil(() => run.Ended.Count == 1, 900, "the end of the completion sequence");
        Assert.Equal(new[] { true }, run.Ended);
    }
}
