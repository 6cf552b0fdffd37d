/*
 * Checks the life of a trial ball: offered during a level, taken or declined, then kept or lost
 * when the level ends. The choice is held for the current level and reaches the player's data only
 * through CompleteLevel and ResetState; after FailLevel the reset discards it. Trial balls held
 * from before expire with a completed level, and the selection falls back to Iron unless a new
 * ball was taken. The first decision ever also controls whether the level's interstitial is
 * suppressed.
 */
namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class GameRuleTrialBallTests
{
    [Fact]
    public void A_trial_ball_lasts_one_completed_level()
    {
        // Ball 10, Dynamite, is both on trial and selected, so its expiry has to change the list
        // and the selection.
        using var f = new RuleFixture(savedGameData: """{ "playData": { "trialBalls": [10], "selectedBall": 10, "hasEverObtainedDroppedItem": true } }""");
        Assert.True(f.Rule.IsPlayerAlreadyHasTrialBall(BallType.Dynamite));

        f.CompleteLevel();

        Assert.Empty(f.Rule.GetTrialBalls());
        Assert.Equal(BallType.Iron, f.Rule.GetCurrentSelectedBall());
        Assert.Empty(f.AppEvents());
    }

    [Fact]
    public void Taking_a_dropped_ball_appends_selects_and_reports_it()
    {
        using var f = new RuleFixture(savedGameData: """{ "levelIndex": 4, "playData": { "trialBalls": [10], "selectedBall": 10 } }""");
        f.PlayLevel();
        f.Rule.PlayerObtainTrialBall(BallType.Needle);
        Assert.True(f.Rule.disabledInterstitialAdOnCurrentLevel); // first decision ever
        f.Rule.CompleteLevel();
        f.Rule.ResetState();

        // The old trial ball, Dynamite, has expired while the new one stays, so the list holds
        // Needle only.
        Assert.Equal(new[] { BallType.Needle }, f.Rule.GetTrialBalls());
        Assert.Equal(BallType.Needle, f.Rule.GetCurrentSelectedBall());
        // Index 4 is level number 5.
        Assert.Equal(new[] { "item_get_5" }, f.AppEvents());
        Assert.True(f.Rule.HasPlayerEverObtainedDroppedItem());
        // The suppression belongs to one level, and the reset clears it.
        Assert.False(f.Rule.disabledInterstitialAdOnCurrentLevel);
        var saved = GameDataJson.Read(f.Saved)!.playData;
        Assert.Equal(new[] { BallType.Needle }, saved.trialBalls);
        Assert.True(saved.hasEverObtainedDroppedItem);
    }

    [Fact]
    public void The_trial_ball_in_use_dropped_again_stays_for_another_level()
    {
        // The same ball expires and is taken anew in one level. Expiry must not remove the new
        // one, and the list must not hold it twice.
        using var f = new RuleFixture(savedGameData: """{ "playData": { "trialBalls": [20], "selectedBall": 20, "hasEverObtainedDroppedItem": true } }""");
        f.PlayLevel();
        f.Rule.PlayerObtainTrialBall(BallType.Needle);
        f.Rule.CompleteLevel();
        f.Rule.ResetState();

        Assert.Equal(new[] { BallType.Needle }, f.Rule.GetTrialBalls());
        Assert.Equal(BallType.Needle, f.Rule.GetCurrentSelectedBall());
    }

    [Fact]
    public void Declining_reports_it_and_does_not_suppress_the_ad()
    {
        using var f = new RuleFixture(savedGameData: """{ "levelIndex": 1 }""");
        f.PlayLevel();
        f.Rule.PlayerDeclinesTrialBall();
        Assert.False(f.Rule.disabledInterstitialAdOnCurrentLevel);
        f.Rule.CompleteLevel();
        f.Rule.ResetState();

        Assert.Equal(new[] { "item_decline_2" }, f.AppEvents());
        // True after a refusal as well: the value records that the player has decided once, not
        // that a ball was taken.
        Assert.True(f.Rule.HasPlayerEverObtainedDroppedItem());
        Assert.Empty(f.Rule.GetTrialBalls());
        Assert.Equal(BallType.Iron, f.Rule.GetCurrentSelectedBall());

        // After a first decline, taking a ball later no longer suppresses the interstitial.
        f.PlayLevel();
        f.Rule.PlayerObtainTrialBall(BallType.Dynamite);
        Assert.False(f.Rule.disabledInterstitialAdOnCurrentLevel);
    }

    [Fact]
    public void A_ball_taken_in_a_failed_level_is_lost()
    {
        using var f = new RuleFixture();
        f.PlayLevel();
        f.Rule.PlayerObtainTrialBall(BallType.Dynamite);
        f.Rule.FailLevel();
        f.Rule.ResetState();

        Assert.Empty(f.Rule.GetTrialBalls());
        // The decision is lost together with the ball, so the next drop counts as the first
        // decision again.
        Assert.False(f.Rule.HasPlayerEverObtainedDroppedItem());
        Assert.False(f.Rule.disabledInterstitialAdOnCurrentLevel);
        // Only the retry is reported; the ball taken sends no item_get event when its level fails.
        Assert.Equal(new[] { "retry_1" }, f.AppEvents());
    }
}
