using Tamvo.HyperCasual;

/// <summary>Paces interstitial ads after completed levels; also carries a rewarded-ad sequence the game does not offer.</summary>
public sealed class AdUseCase
{
    readonly GameRule _gameRule;
    readonly SystemService _systemService;
    readonly float _intervalSec;
    float _interstitialAdIntervalSec;

    public AdUseCase(GameRule gameRule, SystemService systemService, float intervalSec)
    {
        _gameRule = gameRule;
        _systemService = systemService;
        _intervalSec = intervalSec;
    }

    /// <summary>Seconds counted since the last interstitial, ad time excluded.</summary>
    public float interstitialAdIntervalSec => _interstitialAdIntervalSec;

    public void ManualUpdate(float deltaTime)
    {
        if (!_systemService.AdPlaying) _interstitialAdIntervalSec += deltaTime;
    }

    /// <summary>The interstitial slot at the end of a completed level.</summary>
    public IEnumerator<object?> CoPlayInterstitialAd()
    {
        // The rule's index still names the level just completed; 1 is the second level.
        if ((AbTests.instance?.testAdOverLevel2 ?? false) && _gameRule.levelIndex == 1)
        {
            yield return _systemService.CoShowInterstitial();
            yield break;
        }
        if (_gameRule.disabledInterstitialAdOnCurrentLevel || _interstitialAdIntervalSec < _intervalSec) yield break;
        yield return _systemService.CoShowInterstitial();
        // Only a shown ad restarts the interval, so a failed attempt is retried after the next level.
        if (_systemService.LastAdShown) _interstitialAdIntervalSec = 0f;
    }

    public IEnumerator<object?> CoPlayRewardAd(Action? onReceivedReward, Action? onFailed)
    {
        _systemService.SoundManager?.StopAll(false);
        yield return _systemService.CoShowRewarded();
        _systemService.LoadRewarded();
        if (_systemService.LastRewardedReceived) onReceivedReward?.Invoke();
        else onFailed?.Invoke();
    }

    /// <summary>The game offers no rewarded ads.</summary>
    public bool IsReadyToPlayRewardAd() => false;
}
