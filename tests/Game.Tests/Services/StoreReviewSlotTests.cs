/*
 * Checks that an interstitial slot asks for a store review instead of showing an ad once the saved
 * play time has reached the limit, and shows an ad otherwise. StartReady brings up the service and
 * sets the play time; each test then runs CoShowInterstitial to its end and looks at what it left
 * behind.
 */
using Engine.Platform;
using Engine.Platform.Review;
using Game.Tests.Support;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class StoreReviewSlotTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    SystemService StartReady(double playTime)
    {
        _f.Settings.ads.headlessAutoCloseSeconds = 0.5f;
        _f.Settings.ads.closeButtonDelaySeconds = 0.2f;
        var s = _f.Start(null);
        _f.RunUntil(() => s.InterstitialReady && s.AnalyticsSdk!.AnalyticsReady);
        // Set after the wait, because frames run while waiting add to the play time and 2399 must
        // start below the limit.
        s.saveData!.totalPlayTime = playTime;
        return s;
    }

    [Theory]
    [InlineData(2400.0, true)]
    [InlineData(2399.0, false)]
    public void The_slot_asks_for_a_review_once_the_play_time_is_reached(double playTime, bool review)
    {
        var s = StartReady(playTime);
        var prompts = (LocalStoreReview)PlatformServices.StoreReview;
        _f.RunSequence(s.CoShowInterstitial());
        Assert.Equal(review ? 1 : 0, prompts.PromptCount);
        Assert.Equal(review, _f.EventNames().Contains("tm_store_review"));
        Assert.Equal(review, _f.StoredRecord().GetProperty("reviewRequested").GetBoolean());
        Assert.Equal(!review, s.LastAdShown);
        // The impression total includes banners, so they are subtracted to leave the interstitials
        // alone.
        Assert.Equal(review ? 0 : 1, _f.LocalAds.Impressions - BannerImpressions());
    }

    [Fact]
    public void After_the_review_the_next_slot_shows_an_ad()
    {
        var s = StartReady(5000);
        _f.RunSequence(s.CoShowInterstitial());
        // The play time is still past the limit at the second slot, so only the remembered request
        // lets the ad through.
        Assert.False(s.LastAdShown);
        _f.RunUntil(() => s.InterstitialReady);
        _f.RunSequence(s.CoShowInterstitial());
        Assert.True(s.LastAdShown);
        Assert.Equal(1, ((LocalStoreReview)PlatformServices.StoreReview).PromptCount);
    }

    [Fact]
    public void The_limit_is_a_setting()
    {
        var s = StartReady(100);
        s.reviewRequestTimeInSeconds = 60;
        _f.RunSequence(s.CoShowInterstitial());
        Assert.True(s.saveData!.reviewRequested);
    }

    int BannerImpressions()
    {
        int n = 0;
        foreach (var l in _f.AttributionLines())
            if (l.GetProperty("kind").GetString() == "ad_revenue" && l.GetProperty("adUnit").GetString() == "1b2c3d4e5f607182") n++;
        return n;
    }
}
