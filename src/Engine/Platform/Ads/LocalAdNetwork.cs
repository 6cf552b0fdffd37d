using Engine.Core;
using Engine.Platform.Local;
using Engine.Platform.Network;

namespace Engine.Platform.Ads;

/// <summary>
/// Local stand-in for an ad mediation network. It initialises after a delay, loads units with a simulated
/// latency and failure rate (failing at once without a network), shows full-screen ads as overlays inside the
/// game window and banners as a strip, and reports a simulated revenue per impression. All timing runs on
/// unscaled engine time through <see cref="DelayedCalls"/>. Main thread only.
/// </summary>
public sealed partial class LocalAdNetwork : IAdNetwork
{
    enum UnitState { None, Loading, Ready, Showing }

    public const int ErrorNoFill = 204;
    public const int ErrorNoNetwork = -1009;
    public const int ErrorNotInitialized = -5601;
    public const int ErrorNotReady = -24;

    readonly LocalAdNetworkSettings _settings;
    readonly DelayedCalls _calls;
    readonly INetworkReachability _network;
    readonly Random _random;
    readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    // a unit's load in flight, one object per unit reused by every load, as is the info of a loaded ad
    readonly Dictionary<string, PendingLoad> _loads = new(StringComparer.Ordinal);
    bool _initializing;

    public LocalAdNetwork(LocalAdNetworkSettings settings, DelayedCalls calls, INetworkReachability network, int runSeed = 0)
    {
        _settings = settings;
        _calls = calls;
        _network = network;
        // without a seed of its own the network follows the run's seed, so a run repeats with its ad timing
        _random = new Random(settings.seed != 0 ? settings.seed : runSeed ^ 0x5AD5EED);
        ConsentFlow = new LocalConsentFlow(settings, calls);
    }

    public LocalAdNetworkSettings Settings => _settings;

    public bool IsInitialized { get; private set; }
    public event Action? Initialized;

    public string CountryCode => IsInitialized ? _settings.countryCode ?? "" : "";
    public ConsentDialogState ConsentDialogState => IsInitialized ? _settings.consentDialogState : ConsentDialogState.Unknown;
    public bool HasUserConsent => _settings.hasUserConsent;
    public IConsentFlow ConsentFlow { get; }

    public AdUnitEvents Interstitial { get; } = new();
    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Banner { get; } = new();

    /// <summary>Impressions shown so far (full-screen ads and banner refreshes).</summary>
    public int Impressions { get; private set; }

    public void Initialize(string sdkKey)
    {
        if (IsInitialized || _initializing) return;
        if (string.IsNullOrEmpty(sdkKey))
        {
            // A real network refuses to start without its key; so does this one.
            Log.Error("[LocalAdNetwork] no SDK key given; not initialised.");
            return;
        }
        _initializing = true;
        _calls.After(_settings.initializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            Log.Info("[LocalAdNetwork] initialised (country " + _settings.countryCode + ").");
            Initialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => State(adUnitId) == UnitState.Ready;
    public bool IsRewardedReady(string adUnitId) => State(adUnitId) == UnitState.Ready;

    UnitState State(string id) => _units.TryGetValue(id ?? "", out var s) ? s : UnitState.None;

    AdUnitEvents EventsOf(AdFormat f) => f switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    void Load(AdFormat format, string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            FailLater(0, events, id, ErrorNotInitialized, "SDK not initialised", checkState: false);
            return;
        }
        var state = State(id);
        // Asking again while a load runs or an ad waits changes nothing, as with a real network.
        if (state is UnitState.Loading or UnitState.Ready or UnitState.Showing) return;
        _units[id] = UnitState.Loading;
        float min = Math.Max(0f, _settings.loadLatencyMinSeconds);
        float max = Math.Max(min, _settings.loadLatencyMaxSeconds);
        if (!_network.IsReachable)
        {
            FailLater(min, events, id, ErrorNoNetwork, "No network connection", checkState: true);
            return;
        }
        double latency = min + _random.NextDouble() * (max - min);
        bool fail = _random.NextDouble() < _settings.loadFailureRate;
        if (!_loads.TryGetValue(id, out var load)) _loads[id] = load = new PendingLoad(this, format, id, events);
        load.Fail = fail;
        _calls.After(latency, load.Complete);
    }

    sealed class PendingLoad
    {
        readonly LocalAdNetwork _network;
        readonly AdFormat _format;
        readonly string _id;
        readonly AdUnitEvents _events;
        AdInfo? _info;
        public bool Fail;
        public readonly Action Complete;

        public PendingLoad(LocalAdNetwork network, AdFormat format, string id, AdUnitEvents events)
        {
            _network = network;
            _format = format;
            _id = id;
            _events = events;
            Complete = Run;
        }

        void Run()
        {
            if (_network.State(_id) != UnitState.Loading) return;
            if (Fail) { _network.FailLoad(_events, _id, NoFill); return; }
            _network._units[_id] = UnitState.Ready;
            // the same ad as last time: its info is kept, unless the settings have changed meanwhile
            if (_info == null || _info.NetworkName != _network._settings.networkName || _info.Revenue != _network.Revenue(_format))
                _info = _network.Info(_format, _id, "");
            _events.RaiseLoaded(_id, _info);
        }
    }

    // its own method: a closure over Load's locals would be made at every load, before any branch is taken
    void FailLater(double seconds, AdUnitEvents events, string id, int code, string message, bool checkState)
    {
        if (checkState) _calls.After(seconds, () => FailLoad(events, id, new AdError(code, message)));
        else _calls.After(seconds, () => events.RaiseLoadFailed(id, new AdError(code, message)));
    }

    // the error of an unfilled load, the same every time
    static readonly AdError NoFill = new(ErrorNoFill, "No fill");

    void FailLoad(AdUnitEvents events, string id, AdError error)
    {
        if (State(id) != UnitState.Loading) return;
        _units[id] = UnitState.None;
        events.RaiseLoadFailed(id, error);
    }

    AdInfo Info(AdFormat format, string id, string placement) => new(format, id, _settings.networkName, placement ?? "", Revenue(format));

    double Revenue(AdFormat format) => format switch
    {
        AdFormat.Interstitial => _settings.interstitialRevenue,
        AdFormat.Rewarded => _settings.rewardedRevenue,
        _ => _settings.bannerRevenue,
    };

    /// <summary>Per-frame step: banner revenue refresh.</summary>
    internal void Tick(float unscaledDeltaTime) => TickBanners(unscaledDeltaTime);

    /// <summary>Closes overlays and banners of this network (tests, new runs).</summary>
    internal void Shutdown()
    {
        _fullScreen?.Detach();
        _fullScreen = null;
        _debugger?.Detach();
        ShutdownBanners();
    }
}
