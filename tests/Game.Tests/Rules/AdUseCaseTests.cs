/*
 * Checks when an interstitial follows a level and what happens to the time counted between ads.
 * The nested Ads helper owns a RuleFixture and counts Displayed events, while CompleteWithAdSlot
 * takes the rule through play, completion, the ad sequence and the reset. Play time adds up in
 * interstitialAdIntervalSec across levels, and an ad shown because the interval has passed sets it
 * to zero. Ads load asynchronously, so a test first waits for a loaded ad or for the ad service.
 */
using Engine.Platform;
using Engine.Platform.Local;
using Game.Tests.Support;

namespace Game.Tests.Rules;

// Ad pacing over the real ad service and the local ad network (no load failures, ads close after 4 s headless).
[Trait("Tier", "Unit")]
public sealed class AdUseCaseTests
{
    sealed class Ads : IDisposable
    {
        public readonly RuleFixture F;
        public int Shown;

        public Ads(Action<TempContent, LocalPlatformSettings>? prepare = null)
        {
            F = new RuleFixture(prepare: prepare);
            // Attached before any test step runs, so that Shown counts from the first ad.
            F.Services.LocalAds.Interstitial.Displayed += (_, _) => Shown++;
        }

        public GameRule Rule => F.Rule;

        public void WaitForInterstitial() => F.Services.RunUntil(() => F.Service.InterstitialReady);

        /// <summary>
        /// Waits for the keys only; with every load failing, waiting for a ready ad would not end.
        /// </summary>
        public void WaitForAdService() => F.Services.RunUntil(() => F.Service.adService!.adKeys != null);

        /// <summary>
        /// The ad sequence has to run between CompleteLevel and ResetState, because the reset
        /// clears the suppression flag of the level and moves the level index on. duringPlay is
        /// called after the frames have been played, while the level is still in play.
        /// </summary>
        public void CompleteWithAdSlot(float seconds, Action? duringPlay = null)
        {
            F.PlayLevel(seconds);
            duringPlay?.Invoke();
            Rule.CompleteLevel();
            F.Run(Rule.adUseCase.CoPlayInterstitialAd());
            Rule.ResetState();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_level_longer_than_the_interval_ends_with_an_interstitial()
    {
        using var a = new Ads();
        a.WaitForInterstitial();
        a.CompleteWithAdSlot(seconds: 1.5f);

        Assert.Equal(1, a.Shown);
        Assert.True(a.F.Service.LastAdShown);
        Assert.Equal(0f, a.Rule.adUseCase.interstitialAdIntervalSec);
    }

    [Fact]
    public void A_level_shorter_than_the_interval_has_no_ad_attempt()
    {
        using var a = new Ads();
        a.WaitForInterstitial();
        a.CompleteWithAdSlot(seconds: 1.5f);
        // The first ad has been used up. With another one loaded, only the interval can be the
        // reason that nothing is shown after 0.5 s.
        a.F.Services.RunUntil(() => a.F.Service.InterstitialReady);

        a.CompleteWithAdSlot(seconds: 0.5f);

        Assert.Equal(1, a.Shown);
        // This event marks an attempt that found no ad, so its absence shows that no attempt was
        // made at all.
        Assert.DoesNotContain("tm_interstitial_not_ready", a.F.EventNames());
    }

    [Fact]
    public void An_attempt_that_shows_nothing_keeps_the_time_running_so_the_next_level_tries_again()
    {
        // A failure rate of 1 makes every load fail, so each attempt finds nothing to show.
        using var a = new Ads(prepare: (_, s) => s.ads.loadFailureRate = 1f);
        a.WaitForAdService();

        a.CompleteWithAdSlot(seconds: 1.5f);
        Assert.InRange(a.Rule.adUseCase.interstitialAdIntervalSec, 1.4f, 1.6f);
        // The counter was not cleared, so 1.5 + 0.1 = 1.6 s is still past the interval and this
        // short level makes the second attempt.
        a.CompleteWithAdSlot(seconds: 0.1f);

        Assert.Equal(0, a.Shown);
        Assert.Equal(2, a.F.Count(a.F.EventNames(), "tm_interstitial_not_ready"));
        Assert.InRange(a.Rule.adUseCase.interstitialAdIntervalSec, 1.5f, 1.7f);
    }

    [Fact]
    public void Taking_a_ball_at_the_first_decision_skips_the_ad_of_that_level_only()
    {
        using var a = new Ads();
        a.WaitForInterstitial();
        a.CompleteWithAdSlot(seconds: 2f, () => a.Rule.PlayerObtainTrialBall(BallType.Dynamite));
        Assert.Equal(0, a.Shown);

        // Suppression skips the ad but keeps the time: 2 + 0.1 s is past the interval, so even
        // this short level ends with an ad.
        a.CompleteWithAdSlot(seconds: 0.1f);
        Assert.Equal(1, a.Shown);
    }

    [Fact]
    public void Time_spent_in_an_ad_does_not_count()
    {
        using var a = new Ads();
        a.WaitForInterstitial();
        var h = a.F.Service.StartSequence(a.F.Service.CoShowInterstitial());
        a.F.Services.RunUntil(() => a.F.Service.AdPlaying);
        float before = a.Rule.adUseCase.interstitialAdIntervalSec;
        // One second of frames passes while the ad is playing, and the counter must not move.
        for (int i = 0; i < 60; i++) a.Rule.OnUpdatedFrame(1f / 60f);
        Assert.Equal(before, a.Rule.adUseCase.interstitialAdIntervalSec);

        a.F.Services.RunUntil(() => h.IsDone);
        a.Rule.OnUpdatedFrame(0.25f);
        // The ad was started directly on the service, so the count goes on from its old value
        // instead of from zero.
        Assert.Equal(before + 0.25f, a.Rule.adUseCase.interstitialAdIntervalSec, 4);
    }

    [Fact]
    public void With_the_level_2_switch_the_second_level_always_attempts_an_ad()
    {
        using var a = new Ads();
        a.F.AbTests.testAdOverLevel2 = true;
        a.WaitForInterstitial();
        // Played at index 0, this level shows its ad through the ordinary interval, which puts the
        // counter back to zero.
        a.CompleteWithAdSlot(seconds: 1.5f);
        Assert.Equal(1, a.Shown);
        a.F.Services.RunUntil(() => a.F.Service.InterstitialReady);

        // Right after another ad, and with the first-decision suppression on: still shown.
        a.CompleteWithAdSlot(seconds: 0.1f, () =>
        {
            a.Rule.PlayerObtainTrialBall(BallType.Needle);
            Assert.Equal(1, a.Rule.levelIndex);
        });
        Assert.Equal(2, a.Shown);
        // This ad does not restart the interval.
        Assert.InRange(a.Rule.adUseCase.interstitialAdIntervalSec, 0.05f, 0.15f);
    }

    [Fact]
    public void The_rewarded_sequence_reports_its_outcome()
    {
        // The shipped configuration has no rewarded unit; give this run one.
        using var a = new Ads(prepare: (content, _) => content.Write("Config/ads",
            """{ "adSdkKey": "local-test-key", "interstitialAdUnitId": "i1", "rewardedAdUnitId": "r1", "bannerAdUnitId": "" }"""));
        Assert.False(a.Rule.adUseCase.IsReadyToPlayRewardAd());
        string outcome = "";
        a.WaitForAdService();

        // Both callbacks append to one string, so a double call or a call of both would show up as
        // a longer text.
        a.F.Run(a.Rule.adUseCase.CoPlayRewardAd(() => outcome += "reward", () => outcome += "failed"));
        Assert.Equal("failed", outcome); // nothing loaded yet; the sequence asks for a load

        a.F.Services.RunUntil(() => a.F.Service.RewardedReady);
        outcome = "";
        a.F.Run(a.Rule.adUseCase.CoPlayRewardAd(() => outcome += "reward", () => outcome += "failed"));
        Assert.Equal("reward", outcome);
    }
}
