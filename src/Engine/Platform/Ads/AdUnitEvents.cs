namespace Engine.Platform.Ads;

/// <summary>
/// The callbacks of one ad format. A network raises them on the main thread, never from inside the call that
/// caused them (a load or show returns first).
/// </summary>
public sealed class AdUnitEvents
{
    /// <summary>An ad was loaded for the unit.</summary>
    public event Action<string, AdInfo>? Loaded;
    /// <summary>Loading failed (no fill, no network, …).</summary>
    public event Action<string, AdError>? LoadFailed;
    /// <summary>The ad appeared on screen.</summary>
    public event Action<string, AdInfo>? Displayed;
    /// <summary>The ad could not be shown.</summary>
    public event Action<string, AdError, AdInfo?>? DisplayFailed;
    /// <summary>The ad was closed.</summary>
    public event Action<string, AdInfo>? Hidden;
    /// <summary>The impression earned revenue.</summary>
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>A rewarded ad granted its reward.</summary>
    public event Action<string, AdInfo>? RewardReceived;

    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, AdError error, AdInfo? info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseRewardReceived(string unit, AdInfo info) => RewardReceived?.Invoke(unit, info);
}
