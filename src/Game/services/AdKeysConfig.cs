namespace Tamvo;

/// <summary>The configurable keys of <see cref="AdKeysApp"/> as stored in its settings file.</summary>
[Serializable]
public sealed class AdKeysConfig
{
    public string? adSdkKey;
    public string? interstitialAdUnitId;
    public string? rewardedAdUnitId;
    public string? bannerAdUnitId;
    public string? attributionAppToken;
}
