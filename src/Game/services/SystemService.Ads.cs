namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>True while an ad is showing.</summary>
    public bool AdPlaying => false;
    /// <summary>True when the last show request ended with the ad closed.</summary>
    public bool LastAdShown => false;
    /// <summary>True when the last rewarded ad granted its reward.</summary>
    public bool LastRewardedReceived => false;
    public bool InterstitialReady => false;
    public bool RewardedReady => false;

    /// <summary>The interstitial slot: a store-review request once the play time is reached, otherwise an interstitial.</summary>
    public IEnumerator<object?> CoShowInterstitial() { yield break; }

    /// <summary>Shows a rewarded ad and waits for it to close.</summary>
    public IEnumerator<object?> CoShowRewarded() { yield break; }

    public void LoadRewarded() { }
    public void HideBanner() { }
    public void ShowMediationDebugger() { }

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
