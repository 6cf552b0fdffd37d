using Engine.Core;

namespace Engine.Platform.Ads;

/// <summary>
/// An ad mediation network: initialisation, the user's region and consent, and interstitial, rewarded and
/// banner units. Callbacks arrive on the main thread through the per-format <see cref="AdUnitEvents"/>.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once when initialisation completes.</summary>
    event Action? Initialized;

    /// <summary>Starts initialisation with the app's SDK key.</summary>
    void Initialize(string sdkKey);

    /// <summary>Country code of the user (e.g. "US"); empty before initialisation.</summary>
    string CountryCode { get; }

    ConsentDialogState ConsentDialogState { get; }

    /// <summary>True when the user has given consent to personalised ads.</summary>
    bool HasUserConsent { get; }

    IConsentFlow ConsentFlow { get; }

    AdUnitEvents Interstitial { get; }
    AdUnitEvents Rewarded { get; }
    AdUnitEvents Banner { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement = "");

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId, string placement = "");

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>Opens the network's diagnostics screen.</summary>
    void ShowMediationDebugger();
}
