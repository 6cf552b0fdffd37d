using Engine.Core;
using Engine.Input;
using Engine.Platform.Ads;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Engine.Platform.Local;
using Engine.Platform.Network;
using Engine.Platform.Overlays;
using Engine.Platform.Review;
using Engine.Platform.Vibration;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// The platform SDKs the game talks to. Each slot is created on first use as the local stand-in configured by
/// <see cref="Settings"/>, unless a real implementation (or a test double) was set before. The stand-ins' timers
/// and overlays advance in <see cref="Pump"/>, once per frame. Main thread only.
/// </summary>
public static class PlatformServices
{
    static IAdNetwork? _ads;
    static IAnalyticsSdk? _analytics;
    static IAttributionSdk? _attribution;
    static IStoreReviewService? _storeReview;
    static IDeviceVibrator? _vibrator;
    static INetworkReachability? _network;
    static LocalPlatformSettings _settings = new();
    static int _pumpedFrame = -1;

    /// <summary>Calls the stand-ins have scheduled on unscaled engine time.</summary>
    public static DelayedCalls Calls { get; } = new();

    /// <summary>Ticks the stand-ins each frame; add it to the engine loop's systems.</summary>
    public static IFrameSystem FrameSystem { get; } = new PumpSystem();

    /// <summary>Settings of the local stand-ins; takes effect for services not created yet.</summary>
    public static LocalPlatformSettings Settings
    {
        get => _settings;
        set
        {
            if (_ads != null || _analytics != null || _attribution != null || _storeReview != null)
                Log.Warning("[PlatformServices] settings changed after services were created; only new services use them.");
            _settings = value ?? new LocalPlatformSettings();
            IsConfigured = true;
        }
    }

    /// <summary>True once <see cref="Settings"/> has been assigned since start or the last <see cref="Reset"/>.</summary>
    public static bool IsConfigured { get; private set; }

    /// <summary>The run's seed; stand-ins without a seed of their own derive their random sequences from it.</summary>
    public static int RunSeed { get; set; }

    /// <summary>Folder for the stand-ins' records; null uses the preferences' data folder at each write.</summary>
    public static string? RecordDirectory { get; set; }

    public static IAdNetwork Ads
    {
        get => _ads ??= new LocalAdNetwork(_settings.ads, Calls, Network, RunSeed);
        set => _ads = value;
    }

    public static IAnalyticsSdk Analytics
    {
        get => _analytics ??= new LocalAnalytics(_settings.analytics, Calls, RecordDirectory);
        set => _analytics = value;
    }

    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new LocalAttribution(_settings.attribution, Calls, RecordDirectory);
        set => _attribution = value;
    }

    public static IStoreReviewService StoreReview
    {
        get => _storeReview ??= new LocalStoreReview(_settings.storeReview, Calls);
        set => _storeReview = value;
    }

    public static IDeviceVibrator Vibrator
    {
        get => _vibrator ??= new DesktopVibrator();
        set => _vibrator = value;
    }

    public static INetworkReachability Network
    {
        get => _network ??= _settings.offline ? new FixedNetworkReachability(false) : new MachineNetworkReachability();
        set => _network = value;
    }

    /// <summary>
    /// Runs due calls and steps the overlays and banners; at most once per rendered frame, so the frame system
    /// and a fallback caller may both ask.
    /// </summary>
    public static void Pump()
    {
        if (_pumpedFrame == Time.FrameCount) return;
        _pumpedFrame = Time.FrameCount;
        float dt = Time.UnscaledDeltaTime;
        (_network as MachineNetworkReachability)?.Sample();
        Calls.Run();
        // Overlays take the frame's press before they step, so a close lands in the frame it was pressed.
        ref readonly var pointer = ref PointerInput.Current;
        if (pointer.Pressed) Overlay.HandlePointer(pointer.Position, true);
        Overlay.UpdateAll(dt);
        (_ads as LocalAdNetwork)?.Tick(dt);
    }

    /// <summary>Drops every service, pending call and overlay, back to fresh stand-ins (tests, new runs).</summary>
    public static void Reset()
    {
        (_ads as LocalAdNetwork)?.Shutdown();
        (_storeReview as LocalStoreReview)?.Shutdown();
        (_analytics as LocalAnalytics)?.Records.Dispose();
        (_attribution as LocalAttribution)?.Records.Dispose();
        (_network as IDisposable)?.Dispose();
        Overlay.Reset();
        Calls.Clear();
        _ads = null;
        _analytics = null;
        _attribution = null;
        _storeReview = null;
        _vibrator = null;
        _network = null;
        _settings = new LocalPlatformSettings();
        IsConfigured = false;
        RecordDirectory = null;
        RunSeed = 0;
        _pumpedFrame = -1;
    }

    sealed class PumpSystem : IFrameSystem
    {
        public void Tick(float deltaTime, float unscaledDeltaTime) => Pump();
    }
}
