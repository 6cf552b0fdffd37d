/*
 * Checks how GameRule moves through levels: choosing, playing, completing, failing and saving. The
 * order of calls is SetupLevel, StartLevel, frames through OnUpdatedFrame, CompleteLevel or
 * FailLevel, then ResetState; PlayLevel in the fixture covers the part up to the end of play.
 * Completion writes the new progress to the preferences at once, but the rule's own index and
 * points change only at the reset. Tests therefore compare the live rule with the record read back
 * from f.Saved.
 */
namespace Game.Tests.Rules;

[Trait("Tier", "Scene")]
public class GameRuleProgressionTests
{
    /// <summary>
    /// The bundle has three levels, so index 3 wraps to L1, and 301 leaves a remainder of 1 and
    /// gives L2.
    /// </summary>
    [Theory]
    [InlineData(0, "L1")]
    [InlineData(1, "L2")]
    [InlineData(2, "L3")]
    [InlineData(3, "L1")]
    [InlineData(4, "L2")]
    [InlineData(301, "L2")]
    public void The_level_is_chosen_modulo_the_bundle(int levelIndex, string template)
    {
        using var f = new RuleFixture(levels: 3, savedGameData: $$"""{ "levelIndex": {{levelIndex}} }""");
        f.Rule.SetupLevel();
        Assert.Equal(template, f.Rule.GetCurrentPlayLevelViewData()!.templateName);
        // The level number is the index plus one and does not wrap with the bundle.
        Assert.Equal(levelIndex + 1, f.Rule.levelNumber);
    }

    [Fact]
    public void Completing_advances_credits_points_and_saves()
    {
        using var f = new RuleFixture();
        f.PlayLevel();
        Assert.True(f.Rule.isPlayingLevel);
        f.Rule.PlayerObtainedPoint(40);
        f.Rule.PlayerObtainedPoint(2);
        // Points gathered in play add up apart from the player's total, 40 + 2 = 42, until the
        // level is completed.
        Assert.Equal(42, f.Rule.GetPlayerPointOnCurrentLevel());
        Assert.Equal(0, f.Rule.GetPlayerPoint());

        f.Rule.CompleteLevel();
        Assert.False(f.Rule.isPlayingLevel);
        Assert.True(f.Rule.isCompletedLevel);
        // the completion is saved at once; the rule's own data is applied only at the reset
        Assert.Equal(1, GameDataJson.Read(f.Saved)!.levelIndex);
        Assert.Equal(42, GameDataJson.Read(f.Saved)!.playData.point);
        Assert.Equal(0, f.Rule.levelIndex);
        Assert.Equal(0, f.Rule.GetPlayerPoint());

        f.Rule.ResetState();

        Assert.False(f.Rule.isCompletedLevel);
        Assert.Equal(1, f.Rule.levelIndex);
        Assert.Equal(42, f.Rule.GetPlayerPoint());
        // The reset must not count the completion twice: the saved index is still 1 and the points
        // are still 42.
        Assert.Equal(1, GameDataJson.Read(f.Saved)!.levelIndex);
        Assert.Equal(42, GameDataJson.Read(f.Saved)!.playData.point);
        Assert.Equal(1, f.Count(f.EventNames(), "level_end"));
        Assert.Empty(f.AppEvents());

        f.Rule.SetupLevel();
        Assert.Equal("L2", f.Rule.GetCurrentPlayLevelViewData()!.templateName);
        Assert.Equal(0, f.Rule.GetPlayerPointOnCurrentLevel());
    }

    [Fact]
    public void Failing_keeps_the_level_and_points_sends_retry_and_saves_nothing()
    {
        using var f = new RuleFixture(savedGameData: """{ "levelIndex": 2, "playData": { "point": 10 } }""");
        f.PlayLevel();
        f.Rule.PlayerObtainedPoint(500);
        f.Rule.PlayerObtainTrialBall(BallType.Needle);
        // Taken after StartLevel has saved and after the points and the ball were picked up, so a
        // save during the failure or the reset would show as a difference.
        var savedAtStart = f.Saved;

        f.Rule.FailLevel();
        Assert.False(f.Rule.isPlayingLevel);
        Assert.False(f.Rule.isCompletedLevel);
        f.Rule.ResetState();

        // Index 2 is level number 3.
        Assert.Equal(new[] { "retry_3" }, f.AppEvents());
        Assert.Equal(1, f.Count(f.EventNames(), "tm_level_fail"));
        Assert.Equal(savedAtStart, f.Saved);
        Assert.Equal(2, f.Rule.levelIndex);
        Assert.Equal(10, f.Rule.GetPlayerPoint());
        // The ball taken during play is dropped with the failed level.
        Assert.Empty(f.Rule.GetTrialBalls());
        f.Rule.SetupLevel();
        Assert.Equal("L3", f.Rule.GetCurrentPlayLevelViewData()!.templateName);
    }

    /// <summary>
    /// The stored rate starts at 25 and moves part of the way, less when rising than when falling.
    /// The rows fit 30% of the gap upwards, 25 + 0.3 * 10 = 28, and 70% downwards, 25 - 0.7 * 10 =
    /// 18.
    /// </summary>
    [Theory]
    [InlineData(35f, 28f)]
    [InlineData(15f, 18f)]
    [InlineData(25f, 25f)]
    public void Completing_moves_the_stored_rate_towards_the_measured_one(float measured, float stored)
    {
        using var f = new RuleFixture();
        f.PlayLevel(seconds: 4f, fps: measured);
        f.Rule.CompleteLevel();

        Assert.Equal(stored, f.Rule.gameData.minFps, 3);
        // After completion the counter reports the stored rate cut to a whole number, no longer
        // the measured one.
        Assert.Equal((int)stored, f.Rule.fpsCounter.GetFps(), 3);
        var line = Assert.Single(f.Log.Of(Engine.Core.LogType.Log), m => m.StartsWith("[GameRule:CompleteLevel] fps=", StringComparison.Ordinal));
        // Parsed with the invariant culture, so the decimal separator does not depend on the
        // machine running the test.
        Assert.Equal(stored, float.Parse(line["[GameRule:CompleteLevel] fps=".Length..], System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.Equal(stored, GameDataJson.Read(f.Saved)!.minFps, 3); // saved with the completion

        f.Rule.ResetState();
        Assert.Equal(stored, GameDataJson.Read(f.Saved)!.minFps, 3);
    }

    [Fact]
    public void A_level_completed_before_any_frame_keeps_the_stored_rate()
    {
        using var f = new RuleFixture();
        f.Rule.SetupLevel();
        f.Rule.StartLevel();
        // No frame was measured, so there is nothing to move towards and the default of 25 must
        // survive.
        f.Rule.CompleteLevel();
        f.Rule.ResetState();
        Assert.Equal(25f, GameDataJson.Read(f.Saved)!.minFps);
    }

    [Fact]
    public void Frames_are_counted_only_while_playing()
    {
        using var f = new RuleFixture();
        f.Rule.SetupLevel();
        for (int i = 0; i < 30; i++) f.Rule.OnUpdatedFrame(0.1f); // 10 fps outside play must not count
        f.Rule.StartLevel();
        // Two seconds at 60 fps. Had the 30 slow frames before the start been counted, the result
        // would fall well below 60.
        for (int i = 0; i < 120; i++) f.Rule.OnUpdatedFrame(1f / 60f);
        Assert.Equal(60f, f.Rule.fpsCounter.GetFps(), 2);
    }

    [Fact]
    public void A_level_that_cannot_be_built_is_skipped_and_saved()
    {
        using var f = new RuleFixture();
        f.Rule.SetupLevel();
        // Moves past the level and saves in one call, with no StartLevel, CompleteLevel or
        // ResetState around it.
        f.Rule.OnErrorSetupLevel();
        Assert.Equal(1, f.Rule.levelIndex);
        Assert.Equal(1, GameDataJson.Read(f.Saved)!.levelIndex);
        Assert.Equal(1, f.Count(f.EventNames(), "level_end"));
    }

    [Fact]
    public void A_missing_level_template_gives_empty_level_data_and_a_warning()
    {
        using var f = new RuleFixture(levels: 2);
        // Deleted before SetupLevel, which is where the template is looked up.
        File.Delete(Path.Combine(f.Content.Root, "LevelViews", "L1.json"));

        f.Rule.SetupLevel();

        var data = f.Rule.GetCurrentPlayLevelViewData()!;
        Assert.Equal("", data.templateName);
        // The level data is not null even though nothing was found; callers learn of the failure
        // from TryLoadLevelTemplate or the empty name.
        Assert.False(data.TryLoadLevelTemplate(out _));
        var warning = Assert.Single(f.Log.Of(Engine.Core.LogType.Warning));
        Assert.Contains("PlayLevelViewData", warning);
        Assert.Contains("LevelViews/L1", warning);
    }

    [Fact]
    public void A_saved_extra_level_is_played_until_a_level_is_completed()
    {
        using var f = new RuleFixture(savedGameData: """{ "levelIndex": 1, "playData": { "extraLevelTemplateName": "Bonus" } }""");
        // Has to exist before SetupLevel, because an extra level without a template is passed over
        // for the bundle level.
        f.Content.Write("LevelViews/Bonus", """{ "name": "BonusRoot" }""");

        f.PlayLevel();
        var data = f.Rule.GetCurrentPlayLevelViewData()!;
        Assert.Equal("Bonus", data.templateName);
        // Empties the cache so that the next call has to load the template again. The name inside
        // the file, BonusRoot, is not the name it is looked up by.
        data.ClearLevelPreLoadCache();
        Assert.True(data.TryLoadLevelTemplate(out var t));
        Assert.Equal("BonusRoot", t!.Name);
        f.Rule.FailLevel();
        f.Rule.ResetState();

        f.Rule.SetupLevel();
        // Failing does not use the extra level up; it is offered again.
        Assert.Equal("Bonus", f.Rule.GetCurrentPlayLevelViewData()!.templateName);
        f.Rule.SetNextExtraLevel("Other"); // inert: only a saved name is ever played
        f.Rule.StartLevel();
        f.Rule.CompleteLevel();
        f.Rule.ResetState();

        Assert.Equal("", GameDataJson.Read(f.Saved)!.playData.extraLevelTemplateName);
        f.Rule.SetupLevel();
        // Completing the extra level also moved the index from 1 to 2, so the bundle continues
        // with L3 and L2 is not played.
        Assert.Equal("L3", f.Rule.GetCurrentPlayLevelViewData()!.templateName);
    }

    [Fact]
    public void An_extra_level_without_a_template_falls_back_to_the_bundle_level()
    {
        // The name has no matching template, so index 0 decides and L1 is played.
        using var f = new RuleFixture(savedGameData: """{ "playData": { "extraLevelTemplateName": "Gone" } }""");
        f.Rule.SetupLevel();
        Assert.Equal("L1", f.Rule.GetCurrentPlayLevelViewData()!.templateName);
    }

    [Fact]
    public void Pause_and_quit_save()
    {
        using var f = new RuleFixture();
        f.Rule.SetBallSelectedByPlayer(BallType.Gold);
        f.Rule.PauseApplication();
        Assert.Equal(BallType.Gold, GameDataJson.Read(f.Saved)!.playData.selectedBall);
        // A different ball from before, so the last check can pass only if quitting saves by
        // itself.
        f.Rule.SetBallSelectedByPlayer(BallType.Needle);
        f.Rule.QuitApplication();
        Assert.Equal(BallType.Needle, GameDataJson.Read(f.Saved)!.playData.selectedBall);
    }

    /// <summary>
    /// The limit is set from the saved rate during start-up, before any frame is measured.
    /// </summary>
    [Theory]
    [InlineData(60f, 6)]
    [InlineData(20f, 2)]
    public void The_needle_limit_follows_the_current_setting(float savedFps, int limit)
    {
        using var f = new RuleFixture(savedGameData: $$"""{ "minFps": {{savedFps}} }""");
        Assert.Equal(limit, f.Rule.GetAttachableToNeedleBallCount());
    }

    [Fact]
    public void The_game_never_ends_by_itself()
    {
        // Five completions in a bundle of two: the index keeps counting while the levels repeat.
        using var f = new RuleFixture(levels: 2);
        for (int i = 0; i < 5; i++) f.CompleteLevel();
        Assert.False(f.Rule.isEndGame);
        Assert.Equal(5, f.Rule.levelIndex);
    }
}
