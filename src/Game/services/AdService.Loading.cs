using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Ads;

namespace Tamvo.HyperCasual;

public sealed partial class AdService
{
    /// <summary>Longest wait between load attempts, as a power of two (2^6 = 64 s).</summary>
    const int MaxBackOffExponent = 6;

    /// <summary>Seconds to wait after the <paramref name="failures"/>-th consecutive failure: 2, 4, … 64, then 64.</summary>
    public static float LoadRetryDelay(int failures) => MathF.Pow(2f, Math.Min(Math.Max(failures, 1), MaxBackOffExponent));

    void LoadInterstitialInternal()
    {
        if (PlatformServices.Network.IsReachable)
        {
            _network?.LoadInterstitial(InterstitialUnit!);
            _interstitialLoadTimer = 0f;
            Log.Info("LoadInterstitial");
            return;
        }
        // Offline: retry soon rather than backing off, the connection may come back at any moment.
        _interstitialLoadFailCount = 0;
        InterstitialLoadFailed();
    }

    void LoadRewardedInternal()
    {
        if (PlatformServices.Network.IsReachable)
        {
            _network?.LoadRewarded(RewardedUnit!);
            _rewardedLoadTimer = 0f;
            Log.Info("LoadRewarded");
            return;
        }
        _rewardedLoadFailCount = 0;
        RewardedLoadFailed();
    }

    /// <summary>Polls the interstitial's readiness; on success the failure count is reset and the state becomes ready.</summary>
    public bool InterstitialReadyInternal()
    {
        var id = InterstitialUnit;
        if (string.IsNullOrEmpty(id) || _network == null || !_network.IsInterstitialReady(id)) return false;
        _interstitialLoadFailCount = 0;
        _interstitialLoadTimer = ReadyValue;
        return true;
    }

    /// <summary>Polls the rewarded ad's readiness.</summary>
    public bool RewardedReadyInternal()
    {
        var id = RewardedUnit;
        if (string.IsNullOrEmpty(id) || _network == null || !_network.IsRewardedReady(id)) return false;
        _rewardedLoadFailCount = 0;
        _rewardedLoadTimer = ReadyValue;
        return true;
    }

    void OnInterstitialLoadFailed(string unit, AdError error) => InterstitialLoadFailed();
    void OnRewardedLoadFailed(string unit, AdError error) => RewardedLoadFailed();

    void InterstitialLoadFailed()
    {
        int n = ++_interstitialLoadFailCount;
        float delay = LoadRetryDelay(n);
        _interstitialLoadTimer = delay;
        Log.Info($"Interstitial Load Failed: {n} t={new Invariant<float>(delay)}");
    }

    void RewardedLoadFailed()
    {
        int n = ++_rewardedLoadFailCount;
        float delay = LoadRetryDelay(n);
        _rewardedLoadTimer = delay;
        Log.Info($"Rewarded Load Failed: {n} t={new Invariant<float>(delay)}");
    }
}
