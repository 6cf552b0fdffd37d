/*
 * Runs the ad network and the attribution service from one scene component. Setup happens once in
 * EnsureStarted, which Start, Update and the public event methods call first, so whichever comes
 * first does the work and the ad keys are there for the rest. The network's Initialized event then
 * brings up the banner and loads the first interstitial; each close or failed display loads the
 * next. Revenue events end in TrackRevenue, while the attribution callback fills Attribution,
 * which SystemService polls to forward it to analytics.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Ads;
using Engine.Platform.Attribution;
using Engine.Scene;

namespace Tamvo.HyperCasual;

/// <summary>
/// Long-lived ad-layer component: initialises the ad network and the attribution service, shows the banner,
/// reports every ad's revenue to attribution and sends the attribution token events.
/// </summary>
public sealed class ScalabilityAdWrapper : Component
{
    /// <summary>Attribution as reported by the attribution service.</summary>
    public sealed class AttributionInfo : AttributionRecord { }

    HiddenCommand? _hiddenCommand;
    /// <summary>
    /// Seconds between engagement events; zero or less turns them off in Update.
    /// </summary>
    float _engagementEventInterval = 30f;
    bool _showInterstitial;
    /// <summary>
    /// Also set when there is no SDK key, so true means that nothing is left to wait for, not that
    /// ads can be shown.
    /// </summary>
    bool _adSdkInitComplete;
    AdKeys? _adKeys;
    float _time;
    /// <summary>
    /// Raised just before an interstitial is shown and lowered by its Hidden or DisplayFailed
    /// event; CoShowInterstitial waits on it.
    /// </summary>
    bool _playingInterstitial;
    bool _startCalled;
    IAdNetwork? _network;

    /// <summary>The wrapper alive in the scene, or null.</summary>
    public static ScalabilityAdWrapper? Instance { get; private set; }

    /// <summary>Null until the attribution service reports.</summary>
    public AttributionInfo? Attribution { get; private set; }
    public bool adSdkInitComplete => _adSdkInitComplete;
    public bool showInterstitial { get => _showInterstitial; set => _showInterstitial = value; }
    public HiddenCommand? hiddenCommand { get => _hiddenCommand; set => _hiddenCommand = value; }

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        // Settings have to be in place before EnsureStarted first touches the ad network or
        // attribution.
        PublishingConfig.EnsurePlatformConfigured();
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        var n = _network;
        if (n == null) return;
        n.Initialized -= OnSdkInitialized;
        n.Interstitial.RevenuePaid -= OnInterstitialRevenue;
        n.Rewarded.RevenuePaid -= OnRewardedRevenue;
        n.Banner.RevenuePaid -= OnBannerRevenue;
        // These two are added in OnSdkInitialized, which may not have run; removing a handler that
        // was never added does nothing.
        n.Interstitial.Hidden -= OnInterstitialClosed;
        n.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
    }

    void EnsureStarted()
    {
        if (_startCalled) return;
        // Set before the work, because SendAttributionEvent below calls EnsureStarted again and
        // would otherwise recurse without end.
        _startCalled = true;
        if (_hiddenCommand != null) _hiddenCommand.onMatch = OpenMediationDebugger;

        _adKeys = AdKeys.Instantiate();
        var key = _adKeys.AdSdkKey;
        if (string.IsNullOrEmpty(key))
        {
            _adSdkInitComplete = true;
            Log.Error("[ScalabilityAdWrapper] there is no key for the ad SDK; its initialization is skipped.");
        }
        else
        {
            try
            {
                var n = _network = PlatformServices.Ads;
                // Handlers go on before Initialize, so an Initialized event raised during that
                // call is not missed.
                n.Initialized += OnSdkInitialized;
                n.Interstitial.RevenuePaid += OnInterstitialRevenue;
                n.Rewarded.RevenuePaid += OnRewardedRevenue;
                n.Banner.RevenuePaid += OnBannerRevenue;
                n.Initialize(key);
            }
            catch (Exception e)
            {
                // A failure of the ad network ends here, so attribution below still starts.
                Log.Exception(e);
            }
        }

        var config = new AttributionConfig(_adKeys.AttributionAppToken ?? "", AttributionEnvironment.Production)
        {
            NeedsCost = true,
            AttributionChanged = OnAttributionChanged,
        };
        PlatformServices.Attribution.Start(config);
        SendAttributionEvent(_adKeys.AttributionSessionStartEventToken);
    }

    void OpenMediationDebugger()
    {
        if (_adSdkInitComplete) PlatformServices.Ads.ShowMediationDebugger();
    }

    /// <summary>Tracks an attribution event by token; nothing for an empty token.</summary>
    public void SendAttributionEvent(string? token)
    {
        EnsureStarted();
        if (string.IsNullOrEmpty(token)) return;
        PlatformServices.Attribution.TrackEvent(new AttributionEvent(token));
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        SendAttributionEvent(_adKeys!.AttributionLevelStartEventToken);
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        SendAttributionEvent(_adKeys!.AttributionLevelEndEventToken);
        if (justLooped) SendAttributionEvent(_adKeys.AttributionLevelLoopEventToken);
    }

    protected override void Update()
    {
        EnsureStarted();
        if (_engagementEventInterval <= 0f) return;
        _time += Time.DeltaTime;
        // A loop rather than a single test, so a long frame loses no event: with an interval of
        // 30, a _time of 65 sends two events and leaves 5 for the next frames.
        while (_time >= _engagementEventInterval)
        {
            SendAttributionEvent(_adKeys!.AttributionEngagementEventToken);
            _time -= _engagementEventInterval;
        }
    }

    /// <summary>A stand-alone interstitial path (the game shows its ads through the ad service instead).</summary>
    public IEnumerator<object?> CoShowInterstitial()
    {
        EnsureStarted();
        if (!_showInterstitial)
        {
            Log.Error("ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.");
            yield break;
        }
        var id = _adKeys!.InterstitialAdUnitId;
        var n = PlatformServices.Ads;
        // When no ad is ready the flag stays false and the coroutine ends without waiting.
        if (n.IsInitialized && !string.IsNullOrEmpty(id) && n.IsInterstitialReady(id))
        {
            // Raised before the call, so an event that arrives during ShowInterstitial can still
            // lower it; the other order would leave the wait below hanging.
            _playingInterstitial = true;
            n.ShowInterstitial(id);
        }
        while (_playingInterstitial) yield return null;
    }

    void OnSdkInitialized()
    {
        _adSdkInitComplete = true;
        var n = PlatformServices.Ads;
        var banner = _adKeys!.BannerAdUnitId;
        if (!string.IsNullOrEmpty(banner))
        {
            n.CreateBanner(banner, BannerPosition.BottomCenter);
            n.SetBannerBackgroundColor(banner, new Color(1f, 1f, 1f, 0.8f));
            n.ShowBanner(banner);
        }
        var interstitial = _adKeys.InterstitialAdUnitId;
        if (!string.IsNullOrEmpty(interstitial))
        {
            n.Interstitial.Hidden += OnInterstitialClosed;
            n.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
            n.LoadInterstitial(interstitial);
        }
    }

    void OnInterstitialClosed(string unit, AdInfo info) => LoadNextInterstitial();
    void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo? info) => LoadNextInterstitial();

    /// <summary>
    /// Serves both outcomes of a show, closed and failed: requests the next ad, then releases the
    /// waiting coroutine.
    /// </summary>
    void LoadNextInterstitial()
    {
        var id = _adKeys?.InterstitialAdUnitId;
        if (!string.IsNullOrEmpty(id)) PlatformServices.Ads.LoadInterstitial(id);
        _playingInterstitial = false;
    }

    void OnInterstitialRevenue(string unit, AdInfo info) => TrackRevenue(info);
    void OnRewardedRevenue(string unit, AdInfo info) => TrackRevenue(info);
    void OnBannerRevenue(string unit, AdInfo info) => TrackRevenue(info);

    // read during the report, so one record serves every impression
    readonly AdRevenueRecord _revenue = new("");

    /// <summary>
    /// Overwrites source, network, unit, placement and revenue on the shared record, so none of
    /// these carries over from the previous impression.
    /// </summary>
    void TrackRevenue(AdInfo info)
    {
        var attribution = PlatformServices.Attribution;
        var r = _revenue;
        r.Source = attribution.MediationRevenueSource;
        r.Network = info.NetworkName;
        r.AdUnit = info.AdUnitId;
        r.Placement = info.Placement;
        r.SetRevenue(info.Revenue, "USD");
        attribution.TrackAdRevenue(r);
    }

    void OnAttributionChanged(AttributionData data)
    {
        // The record is filled before it is published, so ForwardAttribution can take a non-null
        // Attribution as complete; a later change replaces the object.
        var info = new AttributionInfo();
        info.CopyFrom(data);
        Attribution = info;
        Log.Info(info.ChangeLog("[ScalabilityAdWrapper] attribution changed"));
    }
}
