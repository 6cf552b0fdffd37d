namespace Engine.Platform.Ads;

/// <summary>Behaviour of the local ad network stand-in (latencies in unscaled seconds).</summary>
[Serializable]
public sealed class LocalAdNetworkSettings
{
    public float initializeSeconds = 1f;
    public string countryCode = "US";
    public bool hasUserConsent = true;
    public ConsentDialogState consentDialogState = ConsentDialogState.DoesNotApply;
    public bool hasSupportedConsentPlatform = true;
    /// <summary>When set, the consent flow reports this error.</summary>
    public string? consentFlowError;
    public float loadLatencyMinSeconds = 0.5f;
    public float loadLatencyMaxSeconds = 1.5f;
    /// <summary>Share of loads that fail with "no fill", 0 to 1.</summary>
    public float loadFailureRate = 0.1f;
    /// <summary>Countdown before a full-screen ad's close button appears.</summary>
    public float closeButtonDelaySeconds = 3f;
    /// <summary>With a window: seconds after which a full-screen ad closes itself; 0 waits for the player.</summary>
    public float autoCloseSeconds;
    /// <summary>Without a window nobody can press the button: a simulated player closes the ad after this long.</summary>
    public float headlessAutoCloseSeconds = 4f;
    public double interstitialRevenue = 0.012;
    public double rewardedRevenue = 0.02;
    public double bannerRevenue = 0.0004;
    /// <summary>A shown banner earns its revenue again every this many seconds.</summary>
    public float bannerRefreshSeconds = 30f;
    public string networkName = "LocalNetwork";
    /// <summary>Seed of the network's own random generator (latency and failures); 0 derives it from the run's seed.</summary>
    public int seed;
}
