using Engine.Core;
using Engine.Platform.Ads;

namespace Tamvo.HyperCasual;

public sealed partial class AdService
{
    /// <summary>Shows a loaded interstitial and waits for it to close; sends "tm_interstitial_not_ready" when none is loaded.</summary>
    public IEnumerator<object?> CoShowInterstitial()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        var id = InterstitialUnit;
        if (_adKeys != null && !string.IsNullOrEmpty(id))
        {
            if (InterstitialReady)
            {
                Playing = true;
                _network?.ShowInterstitial(id);
                yield return CoWaitAd();
            }
            else
            {
                _analyticsSdk?.AddEvent("tm_interstitial_not_ready", null);
            }
        }
        SetEmergencyButtonVisible(false);
    }

    /// <summary>Shows a loaded rewarded ad and waits for it to close.</summary>
    public IEnumerator<object?> CoShowRewarded()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        var id = RewardedUnit;
        if (_adKeys != null && !string.IsNullOrEmpty(id) && RewardedReady)
        {
            Playing = true;
            _network?.ShowRewarded(id);
            yield return CoWaitAd();
        }
        SetEmergencyButtonVisible(false);
    }

    /// <summary>Waits while an ad plays; after <c>emergencyNextButtonWaitTime</c> of real time the emergency button appears.</summary>
    IEnumerator<object?> CoWaitAd()
    {
        float waited = 0f;
        while (Playing)
        {
            yield return null;
            if (!Playing) yield break;
            waited += Time.UnscaledDeltaTime;
            if (waited >= _emergencyNextButtonWaitTime) SetEmergencyButtonVisible(true);
        }
    }

    /// <summary>The way out of an ad whose close was never reported: counts as shown.</summary>
    public void OnClickEmergencyNextButton()
    {
        Playing = false;
        LastAdShown = true;
        SetEmergencyButtonVisible(false);
    }

    /// <summary>True while the emergency button is shown.</summary>
    public bool EmergencyButtonVisible { get; private set; }

    void SetEmergencyButtonVisible(bool visible)
    {
        EmergencyButtonVisible = visible;
        if (_emergencyNextButton != null && _emergencyNextButton.GameObject.ActiveSelf != visible)
            _emergencyNextButton.GameObject.SetActive(visible);
    }

    void OnInterstitialHidden(string unit, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        _interstitialLoadTimer = QueueSoon;
    }

    void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo? info)
    {
        _analyticsSdk?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        _interstitialLoadTimer = QueueSoon;
    }

    void OnRewardedHidden(string unit, AdInfo info)
    {
        Playing = false;
        _rewardedLoadTimer = IdleValue;
        if (!LastRewardedReceived) LoadRewarded();
        LastAdShown = true;
    }

    void OnRewardedDisplayFailed(string unit, AdError error, AdInfo? info)
    {
        _analyticsSdk?.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        _rewardedLoadTimer = IdleValue;
        if (!LastRewardedReceived) LoadRewarded();
    }

    void OnRewardReceived(string unit, AdInfo info) => LastRewardedReceived = true;

    void OnInterstitialRevenuePaid(string unit, AdInfo info) => OnRevenuePaid("interstitial", info.Revenue);
    void OnRewardedRevenuePaid(string unit, AdInfo info) => OnRevenuePaid("rewarded", info.Revenue);
    void OnBannerRevenuePaid(string unit, AdInfo info) => OnRevenuePaid("banner", info.Revenue);

    /// <summary>Reports a paid impression as "tm_revenue"; nothing for a revenue of 0 or less.</summary>
    public void OnRevenuePaid(string placement, double revenue)
    {
        if (!(revenue > 0)) return;
        var ps = _revenueParams;
        ps[0] = new AnalyticsSdkWrapper.Param("placement", placement);
        ps[1] = new AnalyticsSdkWrapper.Param("revenue", revenue);
        _analyticsSdk?.AddEvent("tm_revenue", ps);
    }

    // the analytics layer reads the parameters during the call (or copies them), so one array serves every impression
    readonly AnalyticsSdkWrapper.Param[] _revenueParams = new AnalyticsSdkWrapper.Param[2];
}
