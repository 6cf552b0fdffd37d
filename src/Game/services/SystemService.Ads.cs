using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>True while an ad is showing.</summary>
    public bool AdPlaying => _adService != null && _adService.Playing;
    /// <summary>True when the last show request ended with the ad closed.</summary>
    public bool LastAdShown => _adService != null && _adService.LastAdShown;
    /// <summary>True when the last rewarded ad granted its reward.</summary>
    public bool LastRewardedReceived => _adService != null && _adService.LastRewardedReceived;
    public bool InterstitialReady => _adService != null && _adService.InterstitialReady;
    public bool RewardedReady => _adService != null && _adService.RewardedReady;

    /// <summary>
    /// The interstitial slot: once the play time reaches <c>reviewRequestTimeInSeconds</c> and no review was asked
    /// for yet, the slot asks for a store review instead; otherwise it shows an interstitial.
    /// </summary>
    public IEnumerator<object?> CoShowInterstitial()
    {
        var data = _saveData;
        if (data != null && !data.reviewRequested && data.totalPlayTime >= _reviewRequestTimeInSeconds)
        {
            Log.Info("StoreReview: " + data.totalPlayTime + " >= " + _reviewRequestTimeInSeconds);
            yield return StoreReview.CoRequestReview();
            _analyticsSdk?.AddEvent("tm_store_review", null);
            data.reviewRequested = true;
            Save();
            yield break;
        }
        if (_adService != null) yield return _adService.CoShowInterstitial();
    }

    /// <summary>Shows a rewarded ad and waits for it to close.</summary>
    public IEnumerator<object?> CoShowRewarded()
    {
        if (_adService != null) yield return _adService.CoShowRewarded();
    }

    public void LoadRewarded() => _adService?.LoadRewarded();
    public void HideBanner() => _adService?.HideBanner();
    public void ShowMediationDebugger() => _adService?.ShowMediationDebugger();

    public void OnInterstitialAdEnd()
    {
        if (_saveData == null) return;
        _saveData.interstitialCount++;
        Save();
    }

    public void OnRewardedAdEnd()
    {
        if (_saveData == null) return;
        _saveData.rewardedCount++;
        Save();
    }
}
