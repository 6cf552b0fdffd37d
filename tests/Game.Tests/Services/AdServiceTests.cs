using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Network;
using Game.Tests.Support;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class AdServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so changed settings don't carry over to the
    /// next one.
    /// </summary>
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The delay is 2 to the power of the failure count: 3 failures give 8 s and 6 give 64 s. The
    /// seventh would give 128 s and is held at 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(20, 64f)]
    public void Retry_delay_doubles_up_to_64_s(int failures, float seconds) =>
        Assert.Equal(seconds, AdService.LoadRetryDelay(failures));

    [Fact]
    public void Consecutive_load_failures_back_off_and_a_success_resets_the_count()
    {
        _f.Settings.ads.loadFailureRate = 1f;
        // Equal limits fix the latency at 0.1 s, so the time between two attempts is the retry
        // delay plus a known small amount.
        _f.Settings.ads.loadLatencyMinSeconds = _f.Settings.ads.loadLatencyMaxSeconds = 0.1f;
        using var log = new LogCapture();
        var s = _f.Start(null);
        var failures = new List<string>();
        var attempts = new List<float>();
        log.Entries.Clear();
        // The condition also collects: at each check it copies the new log entries, stamps load
        // attempts with the current time, and clears the log so that nothing is counted twice.
        // Seven failures need 2+4+8+16+32+64 = 126 s of waiting plus latency, well within the 260
        // s limit.
        _f.RunUntil(() =>
        {
            foreach (var e in log.Entries)
            {
                if (e.message.StartsWith("Interstitial Load Failed: ", StringComparison.Ordinal)) failures.Add(e.message);
                if (e.message == "LoadInterstitial") attempts.Add(Time.UnscaledTimeSinceStart);
            }
            log.Entries.Clear();
            return failures.Count >= 7;
        }, maxSeconds: 260f);
        Assert.Equal(new[] { "1 t=2", "2 t=4", "3 t=8", "4 t=16", "5 t=32", "6 t=64", "7 t=64" },
            failures.ConvertAll(m => m.Substring("Interstitial Load Failed: ".Length)));
        // Each attempt waits the delay queued by the failure before it (plus the simulated latency).
        for (int i = 1; i < 7; i++)
            Assert.InRange(attempts[i] - attempts[i - 1], AdService.LoadRetryDelay(i), AdService.LoadRetryDelay(i) + 0.2f);

        _f.LocalAds.Settings.loadFailureRate = 0f;
        // A retry of up to 64 s may already be waiting, hence the 70 s limit.
        _f.RunUntil(() => s.InterstitialReady, maxSeconds: 70f);
        Assert.Equal(0, _f.Ads!.interstitialLoadFailCount);
    }

    [Fact]
    public void Without_a_network_loads_retry_every_2_s()
    {
        _f.Configure();
        // Replaced before the service starts, so that its first load already finds no network.
        PlatformServices.Network = new FixedNetworkReachability(false);
        using var log = new LogCapture();
        // Without the wrapper's own first load, every failure seen here is the service's.
        var s = _f.Start(null, withWrapper: false);
        PlatformServices.Ads.Initialize("key");
        _f.Run(9f);
        var failures = new List<string>();
        foreach (var m in log.Of(LogType.Log))
            if (m.StartsWith("Interstitial Load Failed", StringComparison.Ordinal)) failures.Add(m);
        Assert.True(failures.Count >= 3);
        // The count stays at 1 and the delay at 2 s: a missing network doesn't add to the
        // back-off.
        Assert.All(failures, m => Assert.Equal("Interstitial Load Failed: 1 t=2", m));
        Assert.False(s.InterstitialReady);
        Assert.DoesNotContain("LoadInterstitial", log.Of(LogType.Log));

        ((FixedNetworkReachability)PlatformServices.Network).IsReachable = true;
        _f.RunUntil(() => s.InterstitialReady, maxSeconds: 10f);
    }

    /// <summary>
    /// Settings have to be changed before this call, since it starts the services. Waiting for
    /// analytics too means that later events are written at once instead of being queued.
    /// </summary>
    SystemService StartReady()
    {
        var s = _f.Start(null);
        _f.RunUntil(() => s.InterstitialReady && s.AnalyticsSdk!.AnalyticsReady);
        return s;
    }

    [Fact]
    public void An_interstitial_shows_until_closed_and_its_time_is_not_play_time()
    {
        _f.Settings.ads.headlessAutoCloseSeconds = 0f;   // nobody closes it but the test
        _f.Settings.ads.closeButtonDelaySeconds = 1f;
        var s = StartReady();
        var h = s.StartSequence(s.CoShowInterstitial());
        Assert.True(s.AdPlaying);
        _f.Run(0.1f);
        var ad = _f.LocalAds.ShowingAd;
        Assert.NotNull(ad);
        Assert.True(Engine.Platform.Overlays.Overlay.IsBlockingInput);
        // Taken while the ad is open; the same value 2 s later shows that play time stands still.
        double play = s.TotalPlayTime;

        _f.Run(2f);
        Assert.Equal(play, s.TotalPlayTime);
        // The close button has a delay of 1 s, and about 2.1 s have passed by now.
        Assert.True(ad!.TryGetCloseTarget(out var close));
        ad.OnPress(close);
        _f.Run(0.1f);
        Assert.True(h.IsDone);
        Assert.True(s.LastAdShown);
        Assert.False(s.AdPlaying);
        Assert.False(Engine.Platform.Overlays.Overlay.IsBlockingInput);
        var revenue = _f.LastEvent("tm_revenue").GetProperty("params");
        Assert.Equal("interstitial", revenue[0].GetProperty("value").GetString());
        Assert.Equal(0.012, revenue[1].GetProperty("value").GetDouble(), 9);
        // The next one is queued again once this one closed.
        _f.RunUntil(() => s.InterstitialReady, maxSeconds: 5f);
    }

    [Fact]
    public void A_stuck_ad_brings_up_the_emergency_button_which_counts_it_as_shown()
    {
        _f.Settings.ads.headlessAutoCloseSeconds = 0f;
        var s = StartReady();
        var h = s.StartSequence(s.CoShowInterstitial());
        // The button is due about 5 s after the show: not there at 4.8 s, there at 5.1 s.
        _f.Run(4.8f);
        Assert.False(_f.Ads!.EmergencyButtonVisible);
        _f.Run(0.3f);
        Assert.True(_f.Ads.EmergencyButtonVisible);
        Assert.False(h.IsDone);

        // Pressing it ends the waiting sequence although the ad itself was not closed, so the game
        // can go on.
        _f.Ads.OnClickEmergencyNextButton();
        _f.Run(0.05f);
        Assert.True(h.IsDone);
        Assert.True(s.LastAdShown);
        Assert.False(_f.Ads.EmergencyButtonVisible);
    }

    [Fact]
    public void A_show_request_while_an_ad_plays_ends_at_once()
    {
        _f.Settings.ads.headlessAutoCloseSeconds = 0f;
        var s = StartReady();
        s.StartSequence(s.CoShowInterstitial());
        _f.Run(0.1f);
        // Called without the service around it, the ad sequence ends on its first step.
        Assert.False(_f.Ads!.CoShowInterstitial().MoveNext());
        var h = s.StartSequence(s.CoShowInterstitial());
        _f.Run(0.05f);
        Assert.True(h.IsDone);
        Assert.True(s.AdPlaying);
        Assert.False(s.LastAdShown);
    }

    [Fact]
    public void An_interstitial_asked_for_before_one_is_loaded_is_reported_not_ready()
    {
        // With 50 s of latency no ad can be loaded by the time analytics is ready.
        _f.Settings.ads.loadLatencyMinSeconds = _f.Settings.ads.loadLatencyMaxSeconds = 50f;
        var s = _f.Start(null);
        _f.RunUntil(() => s.AnalyticsSdk!.AnalyticsReady);
        _f.RunSequence(s.CoShowInterstitial());
        Assert.False(s.LastAdShown);
        Assert.Contains("tm_interstitial_not_ready", _f.EventNames());
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(-1.0, false)]
    [InlineData(0.003, true)]
    public void Revenue_is_reported_only_when_positive(double revenue, bool reported)
    {
        var s = StartReady();
        _f.Ads!.OnRevenuePaid("banner", revenue);
        bool found = false;
        // Looks for the exact amount, since the running banner may report revenue of its own.
        foreach (var l in _f.AnalyticsLines())
            if (l.TryGetProperty("event", out var e) && e.GetString() == "tm_revenue"
                && l.GetProperty("params")[1].GetProperty("value").GetDouble() == revenue) found = true;
        Assert.Equal(reported, found);
    }

    /// <summary>
    /// Two-letter and three-letter codes and the country name are all accepted, whatever their
    /// case; the log shows the upper-case form, such as CHN for chn.
    /// </summary>
    [Theory]
    [InlineData("CN", true)]
    [InlineData("chn", true)]
    [InlineData("China", true)]
    [InlineData("US", false)]
    [InlineData("JP", false)]
    public void Country_code_decides_china(string code, bool inChina)
    {
        _f.Settings.ads.countryCode = code;
        using var log = new LogCapture();
        _f.Start(null);
        _f.RunUntil(() => _f.Ads!.adKeys != null);
        Assert.Equal(inChina, _f.Ads!.IsInChina);
        Assert.Contains("CountryCode: " + code.ToUpperInvariant() + " isInChina=" + inChina, log.Of(LogType.Log));
    }

    [Fact]
    public void Without_consent_the_dialog_state_decides_the_gdpr_flag()
    {
        _f.Settings.ads.hasUserConsent = false;
        _f.Settings.ads.consentDialogState = Engine.Platform.Ads.ConsentDialogState.Applies;
        _f.Settings.ads.hasSupportedConsentPlatform = false;
        _f.Settings.ads.consentFlowError = "consent form unavailable";
        using var log = new LogCapture();
        _f.Start(null);
        _f.RunUntil(() => _f.Ads!.adKeys != null);
        _f.Run(0.5f);
        Assert.True(_f.Ads!.NeedGdprDialog);
        Assert.Contains("ConsentDialogState: Applies", log.Of(LogType.Log));
        Assert.Contains("consent form unavailable", log.Of(LogType.Error));
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_and_earns_revenue()
    {
        var s = StartReady();
        var banner = _f.LocalAds.BannerOf("1b2c3d4e5f607182");
        Assert.NotNull(banner);
        Assert.True(banner!.Visible);
        // Y grows downwards, so the banner's lower edge lies on the screen's lower edge.
        Assert.Equal(Screen.Height, banner.Bounds.Y + banner.Bounds.Height, 3);
        Assert.Equal(Screen.Width * 0.5f, banner.Bounds.Center.X, 3);
        Assert.Equal(0.8f, banner.Background.a, 3);
        Assert.Contains(_f.AttributionLines(), l => l.GetProperty("kind").GetString() == "ad_revenue" && l.GetProperty("currency").GetString() == "USD");

        s.HideBanner();
        _f.Run(0.05f);
        Assert.False(banner.Visible);
    }

    [Fact]
    public void Banner_impressions_after_the_first_report_their_revenue_without_allocating()
    {
        _f.Settings.ads.bannerRefreshSeconds = 1f;
        var s = StartReady();
        // Lets the first impressions pass, because only later ones have to be free of allocations.
        _f.Run(2.5f);
        int revenues = _f.EventNames().FindAll(n => n == "tm_revenue").Count;
        int records = _f.AttributionLines().FindAll(l => l.GetProperty("kind").GetString() == "ad_revenue").Count;

        // Only the frames lie between the two readings; counting events reads the written lines
        // and allocates, so it is done before and after.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) _f.Loop.Frame(ServicesFixture.Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // three seconds and more: at least two impressions, each in analytics and in attribution
        Assert.True(_f.EventNames().FindAll(n => n == "tm_revenue").Count >= revenues + 2);
        var lines = _f.AttributionLines().FindAll(l => l.GetProperty("kind").GetString() == "ad_revenue");
        Assert.True(lines.Count >= records + 2);
        Assert.Equal("1b2c3d4e5f607182", lines[^1].GetProperty("adUnit").GetString());
        // Means something only with the checks above: without new impressions, zero bytes would
        // prove nothing.
        Assert.Equal(0, bytes);
        Assert.True(s.InterstitialReady);
    }
}

[Trait("Tier", "Scene")]
public class RewardedAndAttributionTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_rewarded_ad_loads_on_request_and_grants_its_reward()
    {
        // Must be written before the start. It names a rewarded ad unit and leaves the banner's
        // empty.
        File.WriteAllText(Path.Combine(_f.DataDir, "ads.json"),
            "{\"adSdkKey\":\"k\",\"interstitialAdUnitId\":\"i\",\"rewardedAdUnitId\":\"r\",\"bannerAdUnitId\":\"\"}");
        _f.Settings.ads.headlessAutoCloseSeconds = 3.5f;
        var s = _f.Start(null);
        _f.RunUntil(() => s.InterstitialReady);
        // The interstitial loads by itself, the rewarded ad only after LoadRewarded.
        Assert.False(s.RewardedReady);
        s.LoadRewarded();
        _f.RunUntil(() => s.RewardedReady, 10f);
        _f.RunSequence(s.CoShowRewarded());
        Assert.True(s.LastRewardedReceived);
        Assert.True(s.LastAdShown);
        // After a granted reward nothing is loaded until asked again.
        _f.Run(5f);
        Assert.False(s.RewardedReady);
    }

    [Fact]
    public void The_wrappers_attribution_is_forwarded_once()
    {
        var s = _f.Start(null);
        s.RequestAttributionEvents(_f.Wrapper!);
        _f.RunUntil(() => _f.EventNames().Contains("tm_attribution"), 10f);
        // Leaves time for a second, unwanted event to turn up before the count is checked.
        _f.Run(3f);
        Assert.Single(_f.EventNames().FindAll(n => n == "tm_attribution"));
        var names = new List<string>();
        foreach (var p in _f.LastEvent("tm_attribution").GetProperty("params").EnumerateArray()) names.Add(p.GetProperty("name").GetString()!);
        Assert.Equal(new[] { "attr_ad_id", "attr_network", "attr_ad_group", "attr_campaign", "attr_creative", "attr_click_label",
            "attr_tracker_name", "attr_tracker_token", "attr_cost_type", "attr_cost_amount", "attr_cost_currency" }, names);
        Assert.Equal("Organic", _f.Wrapper!.Attribution!.Network);
        Assert.StartsWith("[AttributeionInfo]\n\tAdId: ", _f.Wrapper.Attribution.ToString());
        Assert.Contains("\tCostAmount: 0\n", _f.Wrapper.Attribution.ToString());
    }
}
