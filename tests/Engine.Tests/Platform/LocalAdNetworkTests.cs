/*
 * Checks the simulated ad network from start-up through loading, showing, closing and revenue. The
 * tests drive it by engine time: a request schedules its outcome on the shared call queue, and
 * RunSeconds or RunFrames lets the events arrive. Assertions sit just before and just after a
 * configured delay to pin the moment down. A full-screen ad is an overlay that blocks input until
 * it closes, whereas a banner blocks nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Platform.Ads;
using Engine.Platform.Network;
using Engine.Platform.Overlays;

namespace Engine.Tests.Platform;

[Trait("Tier", "Unit")]
public class LocalAdNetworkTests : PlatformTest
{
    /// <summary>
    /// Equal latency limits make each load take exactly 0.5 s, and a failure rate of 0 makes it
    /// succeed. With automatic closing at 0, an ad stays open until the test closes it.
    /// </summary>
    readonly LocalAdNetworkSettings _s = new() { initializeSeconds = 1f, loadLatencyMinSeconds = 0.5f, loadLatencyMaxSeconds = 0.5f, loadFailureRate = 0f, seed = 3, headlessAutoCloseSeconds = 0f, closeButtonDelaySeconds = 2f };
    readonly FixedNetworkReachability _net = new(true);
    readonly LocalAdNetwork _ads;

    /// <summary>
    /// The tests keep the settings and the reachability object and change them after construction,
    /// so the network has to read them when it acts instead of copying them here.
    /// </summary>
    public LocalAdNetworkTests()
    {
        _ads = new LocalAdNetwork(_s, PlatformServices.Calls, _net);
        PlatformServices.Ads = _ads;
    }

    /// <summary>
    /// Brings the network to the ready state that most tests need; 1.1 s is just past the start-up
    /// delay of 1 s.
    /// </summary>
    void Init()
    {
        _ads.Initialize("key");
        RunSeconds(1.1f);
        Assert.True(_ads.IsInitialized);
    }

    [Fact]
    public void Initialises_after_its_delay_and_reports_region_and_consent_from_settings()
    {
        int raised = 0;
        _ads.Initialized += () => raised++;
        _ads.Initialize("key");
        RunSeconds(0.9f);
        Assert.False(_ads.IsInitialized);
        // The country is empty until start-up has finished.
        Assert.Equal("", _ads.CountryCode);
        RunSeconds(0.2f);
        Assert.True(_ads.IsInitialized);
        Assert.Equal(1, raised);
        Assert.Equal("US", _ads.CountryCode);
        Assert.True(_ads.HasUserConsent);
        Assert.Equal(ConsentDialogState.DoesNotApply, _ads.ConsentDialogState);
    }

    [Fact]
    public void Without_a_key_it_never_initialises()
    {
        _ads.Initialize("");
        RunSeconds(3f);
        Assert.False(_ads.IsInitialized);
    }

    [Theory]
    [InlineData(true, 0f, true, 0)]
    [InlineData(true, 1f, false, LocalAdNetwork.ErrorNoFill)]
    [InlineData(false, 0f, false, LocalAdNetwork.ErrorNoNetwork)]
    public void Loads_take_their_latency_and_fail_by_rate_or_without_a_network(bool online, float failureRate, bool loads, int error)
    {
        Init();
        _net.IsReachable = online;
        _s.loadFailureRate = failureRate;
        // -1 marks that no failure was reported, which sets it apart from any error code passed
        // in.
        int failed = -1, loaded = 0;
        _ads.Interstitial.LoadFailed += (_, e) => failed = e.Code;
        _ads.Interstitial.Loaded += (_, _) => loaded++;
        _ads.LoadInterstitial("unit");
        _ads.LoadInterstitial("unit");   // a second request while loading changes nothing
        RunSeconds(0.4f);
        Assert.False(_ads.IsInterstitialReady("unit"));
        // At 0.4 s even a load that is bound to fail has reported nothing; failures take the same
        // latency as successes.
        Assert.Equal(-1, failed);
        RunSeconds(0.2f);
        Assert.Equal(loads, _ads.IsInterstitialReady("unit"));
        Assert.Equal(loads ? 1 : 0, loaded);
        Assert.Equal(loads ? -1 : error, failed);
    }

    [Fact]
    public void Loading_before_initialisation_fails()
    {
        int failed = 0;
        _ads.Rewarded.LoadFailed += (_, e) => failed = e.Code;
        _ads.LoadRewarded("r");
        // Start-up was never requested, yet the failure still arrives as an event within one
        // frame.
        RunFrames(1);
        Assert.Equal(LocalAdNetwork.ErrorNotInitialized, failed);
    }

    [Fact]
    public void An_interstitial_is_an_overlay_that_closes_only_after_its_countdown()
    {
        Init();
        var log = new List<string>();
        _ads.Interstitial.Displayed += (_, _) => log.Add("displayed");
        _ads.Interstitial.RevenuePaid += (_, i) => log.Add("revenue " + i.Revenue);
        _ads.Interstitial.Hidden += (_, _) => log.Add("hidden");
        _ads.LoadInterstitial("unit");
        RunSeconds(0.6f);
        _ads.ShowInterstitial("unit");
        var ad = _ads.ShowingAd!;
        Assert.True(Overlay.IsBlockingInput);
        Assert.Same(ad, Overlay.Top);
        RunFrames(1);
        Assert.Equal(new[] { "displayed", "revenue 0.012" }, log);
        // Showing uses up the loaded ad, so another load is needed before the next show.
        Assert.False(_ads.IsInterstitialReady("unit"));

        Assert.False(ad.TryGetCloseTarget(out var close));
        // No target exists during the countdown, so a press at whatever position came back must
        // not close the ad.
        ad.OnPress(close);
        Assert.True(ad.IsOpen);
        RunSeconds(2f);
        Assert.True(ad.TryGetCloseTarget(out close));
        ad.OnPress(new Vector2(5, Screen.Height - 5));   // not on the button
        Assert.True(ad.IsOpen);
        ad.OnPress(close);
        Assert.False(ad.IsOpen);
        Assert.False(Overlay.IsBlockingInput);
        // The overlay is gone at once, but the Hidden event is only looked for after a further
        // frame.
        RunFrames(1);
        Assert.Equal("hidden", log[^1]);
    }

    [Fact]
    public void The_player_closes_the_ad_with_the_pointer()
    {
        Init();
        var pointer = new SyntheticPointer();
        // Routes a scripted pointer through the real input stage, so the press reaches the ad as a
        // player's would, not through a direct OnPress.
        Loop.Input = new InputStage(pointer);
        _ads.LoadInterstitial("unit");
        RunSeconds(0.6f);
        _ads.ShowInterstitial("unit");
        var ad = _ads.ShowingAd!;
        RunSeconds(2.1f);
        ad.TryGetCloseTarget(out var close);
        pointer.Press(close);
        RunFrames(1);
        Assert.False(ad.IsOpen);
        // The press that closed it stays with the overlay for the rest of its frame.
        Assert.True(Overlay.IsBlockingInput);
        RunFrames(1);
        Assert.False(Overlay.IsBlockingInput);
    }

    [Fact]
    public void Without_a_window_a_simulated_player_closes_the_ad()
    {
        _s.headlessAutoCloseSeconds = 3f;
        Init();
        bool hidden = false;
        _ads.Interstitial.Hidden += (_, _) => hidden = true;
        _ads.LoadInterstitial("unit");
        RunSeconds(0.6f);
        _ads.ShowInterstitial("unit");
        // The ad must still be open at 2.9 s and closed by 3.1 s, either side of the 3 s setting.
        RunSeconds(2.9f);
        Assert.False(hidden);
        RunSeconds(0.2f);
        Assert.True(hidden);
    }

    [Fact]
    public void A_closed_rewarded_ad_grants_its_reward_before_it_is_hidden()
    {
        Init();
        var log = new List<string>();
        _ads.Rewarded.RewardReceived += (_, _) => log.Add("reward");
        _ads.Rewarded.Hidden += (_, _) => log.Add("hidden");
        _ads.LoadRewarded("r");
        RunSeconds(0.6f);
        _ads.ShowRewarded("r");
        RunSeconds(2.1f);
        _ads.ShowingAd!.Close();
        RunFrames(1);
        // Comparing the whole list fixes the order as well: a game that resumes on Hidden already
        // has the reward.
        Assert.Equal(new[] { "reward", "hidden" }, log);
    }

    [Fact]
    public void Showing_an_ad_that_is_not_loaded_fails_to_display()
    {
        Init();
        int failed = 0;
        _ads.Interstitial.DisplayFailed += (_, e, _) => failed = e.Code;
        // Nothing was loaded, so the call ends in DisplayFailed and leaves no ad showing.
        _ads.ShowInterstitial("unit");
        RunFrames(1);
        Assert.Equal(LocalAdNetwork.ErrorNotReady, failed);
        Assert.Null(_ads.ShowingAd);
    }

    [Fact]
    public void A_banner_earns_revenue_when_shown_and_at_each_refresh()
    {
        _s.bannerRefreshSeconds = 10f;
        Init();
        int paid = 0;
        _ads.Banner.RevenuePaid += (_, _) => paid++;
        _ads.CreateBanner("b", BannerPosition.BottomCenter);
        _ads.ShowBanner("b");
        RunFrames(2);
        Assert.Equal(1, paid);
        Assert.False(Overlay.IsBlockingInput);
        // Passes the first refresh at 10 s, which pays a second time.
        RunSeconds(10.1f);
        Assert.Equal(2, paid);
        _ads.HideBanner("b");
        // Would pass the next refresh, so an unchanged count shows that a hidden banner earns
        // nothing.
        RunSeconds(11f);
        Assert.Equal(2, paid);
    }
}
