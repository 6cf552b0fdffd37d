/*
 * Runs the load cycle of two ad kinds as a small state machine in which one float per kind is both
 * state and countdown. CoStart waits for the network, fetches the ad unit keys, subscribes
 * callbacks for the units that have an id and queues the first interstitial. From then on
 * ManualUpdate counts queued loads down, starts them when they run out and polls the ones in
 * progress. Until the keys are set, ManualUpdate does nothing, so it may run while CoStart is
 * still waiting.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Ads;
using Engine.Scene;
using Engine.UI;

namespace Tamvo.HyperCasual;

/// <summary>
/// Keeps one interstitial and one rewarded ad loaded, shows them on request, reports ad revenue and decides
/// whether the device is in China. Driven by the system service: <see cref="CoStart"/>, then
/// <see cref="ManualUpdate"/> every frame. Main thread only.
/// </summary>
public sealed partial class AdService : Component
{
    // One float per ad kind encodes its load state; see the IsReady/IsQueued/IsLoading helpers.
    const float ReadyValue = float.MaxValue;
    const float IdleValue = -float.MaxValue;
    /// <summary>
    /// Splits real countdowns from the two end values. As seconds, 1e10 is over 300 years, so no
    /// practical countdown reaches it, and the tests need no exact float comparison.
    /// </summary>
    const float Threshold = 1e10f;
    /// <summary>
    /// Must stay above zero, because a timer of exactly 0 counts as loading and its load would
    /// never be started.
    /// </summary>
    const float QueueSoon = 0.001f;

    float _emergencyNextButtonWaitTime = 5f;
    float _checkLoadStateInterval = 1f;
    Button? _emergencyNextButton;

    SystemService? _systemService;
    AnalyticsSdkWrapper? _analyticsSdk;
    AdKeys? _adKeys;
    IAdNetwork? _network;
    int _interstitialLoadFailCount;
    int _rewardedLoadFailCount;
    /// <summary>
    /// Starts idle rather than at the float default: 0 would read as a load in progress and be
    /// polled.
    /// </summary>
    float _interstitialLoadTimer = IdleValue;
    float _rewardedLoadTimer = IdleValue;
    float _loadStateCheckTimer;
    bool _bannerDisableRequested;

    public bool Playing { get; private set; }
    public bool LastAdShown { get; private set; }
    public bool LastRewardedReceived { get; private set; }
    public bool IsInChina { get; private set; }
    public bool NeedGdprDialog { get; private set; }
    public bool InterstitialReady => IsReady(_interstitialLoadTimer);
    public bool RewardedReady => IsReady(_rewardedLoadTimer);

    public float emergencyNextButtonWaitTime { get => _emergencyNextButtonWaitTime; set => _emergencyNextButtonWaitTime = value; }
    public float checkLoadStateInterval { get => _checkLoadStateInterval; set => _checkLoadStateInterval = value; }
    public Button? emergencyNextButton { get => _emergencyNextButton; set => _emergencyNextButton = value; }
    public int interstitialLoadFailCount => _interstitialLoadFailCount;
    public int rewardedLoadFailCount => _rewardedLoadFailCount;
    public float interstitialLoadTimer => _interstitialLoadTimer;
    public float rewardedLoadTimer => _rewardedLoadTimer;
    public AdKeys? adKeys => _adKeys;

    static bool IsReady(float t) => t > Threshold;
    static bool IsQueuedOrLoading(float t) => t > -Threshold && t < Threshold;
    static bool IsQueued(float t) => t > 0f && t < Threshold;
    /// <summary>
    /// Covers zero and small negatives, which is where a countdown lands when it runs out. For
    /// example, 0.001 less a 0.016 s frame gives -0.015, which reads as loading.
    /// </summary>
    static bool IsLoading(float t) => t > -Threshold && t <= 0f;

    string? InterstitialUnit => _adKeys?.InterstitialAdUnitId;
    string? RewardedUnit => _adKeys?.RewardedAdUnitId;
    string? BannerUnit => _adKeys?.BannerAdUnitId;

    /// <summary>Launch steps: waits for the ad network, subscribes its callbacks, queues the first load, reads region and consent.</summary>
    public IEnumerator<object?> CoStart(SystemService? systemService, AnalyticsSdkWrapper? analyticsSdk)
    {
        _rewardedLoadTimer = IdleValue;
        _systemService = systemService;
        _analyticsSdk = analyticsSdk;
        if (_emergencyNextButton != null)
        {
            _emergencyNextButton.OnClick.AddListener(OnClickEmergencyNextButton);
            _emergencyNextButton.GameObject.SetActive(false);
        }
        _loadStateCheckTimer = _checkLoadStateInterval;

        var network = PlatformServices.Ads;
        while (!network.IsInitialized) yield return null;
        // Stored only after the wait, so OnDestroy finds null and has nothing to unsubscribe if
        // the component goes away earlier.
        _network = network;

        // Has to come before the unit checks below, since the unit ids are read through these keys
        // and are null without them.
        _adKeys = AdKeys.Instantiate();
        if (!string.IsNullOrEmpty(BannerUnit)) network.Banner.RevenuePaid += OnBannerRevenuePaid;
        if (!string.IsNullOrEmpty(InterstitialUnit))
        {
            network.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
            network.Interstitial.Hidden += OnInterstitialHidden;
            network.Interstitial.RevenuePaid += OnInterstitialRevenuePaid;
            network.Interstitial.LoadFailed += OnInterstitialLoadFailed;
            // Only the interstitial is queued at launch; the rewarded timer stays idle until
            // something such as LoadRewarded queues it.
            _interstitialLoadTimer = QueueSoon;
        }
        if (!string.IsNullOrEmpty(RewardedUnit))
        {
            network.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
            network.Rewarded.Hidden += OnRewardedHidden;
            network.Rewarded.RevenuePaid += OnRewardedRevenuePaid;
            network.Rewarded.RewardReceived += OnRewardReceived;
            network.Rewarded.LoadFailed += OnRewardedLoadFailed;
        }

        var code = (network.CountryCode ?? "").ToUpperInvariant();
        // All three tests are needed because none covers the others: "CHN" does not contain "CN",
        // and "CHINA" contains neither. A missing code has become "" and gives false.
        IsInChina = code.Contains("CN", StringComparison.Ordinal) || code.Contains("CHN", StringComparison.Ordinal) || code.Contains("CHINA", StringComparison.Ordinal);
        Log.Info("CountryCode: " + code + " isInChina=" + IsInChina);

        if (network.HasUserConsent)
        {
            NeedGdprDialog = false;
            yield break;
        }
        var state = network.ConsentDialogState;
        // Any state other than Applies leaves the dialog off.
        NeedGdprDialog = state == ConsentDialogState.Applies;
        Log.Info("ConsentDialogState: " + state);
    }

    protected override void OnDestroy()
    {
        if (_emergencyNextButton != null) _emergencyNextButton.OnClick.RemoveListener(OnClickEmergencyNextButton);
        var n = _network;
        if (n == null) return;
        // Handlers are removed without checking the unit ids again; removing one that was never
        // added has no effect.
        n.Banner.RevenuePaid -= OnBannerRevenuePaid;
        n.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
        n.Interstitial.Hidden -= OnInterstitialHidden;
        n.Interstitial.RevenuePaid -= OnInterstitialRevenuePaid;
        n.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        n.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        n.Rewarded.Hidden -= OnRewardedHidden;
        n.Rewarded.RevenuePaid -= OnRewardedRevenuePaid;
        n.Rewarded.RewardReceived -= OnRewardReceived;
        n.Rewarded.LoadFailed -= OnRewardedLoadFailed;
    }

    /// <summary>Per-frame step on unscaled time: load countdowns, readiness polls, banner hiding.</summary>
    public void ManualUpdate()
    {
        if (_adKeys == null) return;
        float dt = Time.UnscaledDeltaTime;

        // A queued or loading rewarded ad holds the interstitial countdown: one kind loads at a time.
        if (IsQueuedOrLoading(_rewardedLoadTimer))
        {
            // A timer at or below zero means the load has already started, so it is left alone and
            // LoadRewardedInternal is not called again each frame.
            if (_rewardedLoadTimer > 0f)
            {
                _rewardedLoadTimer -= dt;
                if (_rewardedLoadTimer <= 0f) LoadRewardedInternal();
            }
        }
        else if (IsQueued(_interstitialLoadTimer))
        {
            _interstitialLoadTimer -= dt;
            if (_interstitialLoadTimer <= 0f) LoadInterstitialInternal();
        }

        _loadStateCheckTimer -= dt;
        if (_loadStateCheckTimer <= 0f)
        {
            if (IsLoading(_rewardedLoadTimer)) RewardedReadyInternal();
            if (IsLoading(_interstitialLoadTimer)) InterstitialReadyInternal();
            // Restarts from the full interval instead of adding it, so a long frame causes one
            // poll and not a burst of catch-up polls.
            _loadStateCheckTimer = _checkLoadStateInterval;
        }

        // The request stays pending until there is a banner unit id, so HideBanner may be called
        // before CoStart has finished.
        if (_bannerDisableRequested && !string.IsNullOrEmpty(BannerUnit))
        {
            _network?.HideBanner(BannerUnit!);
            _bannerDisableRequested = false;
        }
    }

    /// <summary>Queues a rewarded load unless one is ready or loading.</summary>
    public void LoadRewarded()
    {
        Log.Info("LoadRewarded: " + IsLoading(_rewardedLoadTimer) + " " + IsReady(_rewardedLoadTimer) + " T=" + _rewardedLoadTimer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A load that is already queued passes this check and restarts at QueueSoon, which cuts a
        // longer countdown short.
        if (IsReady(_rewardedLoadTimer) || IsLoading(_rewardedLoadTimer)) return;
        _rewardedLoadTimer = QueueSoon;
    }

    /// <summary>Hides the banner on the next step.</summary>
    public void HideBanner() => _bannerDisableRequested = true;

    public void ShowMediationDebugger() => PlatformServices.Ads.ShowMediationDebugger();
}
