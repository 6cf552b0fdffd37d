using Tamvo.HyperCasual;

namespace Tamvo;

/// <summary>
/// This app's key set. The values are configuration supplied with the build: content/Config/ads.json (or
/// ads.json in the data folder), each overridable by an environment variable. Never logged.
/// </summary>
public sealed class AdKeysApp : AdKeys
{
    public const string ConfigPath = "Config/ads";

    readonly AdKeysConfig _config;

    public AdKeysApp()
    {
        var c = PublishingConfig.Load<AdKeysConfig>(ConfigPath) ?? new AdKeysConfig();
        _config = new AdKeysConfig
        {
            adSdkKey = PublishingConfig.FromEnvironment("TAMVO_AD_SDK_KEY", c.adSdkKey),
            interstitialAdUnitId = PublishingConfig.FromEnvironment("TAMVO_INTERSTITIAL_AD_UNIT_ID", c.interstitialAdUnitId),
            rewardedAdUnitId = PublishingConfig.FromEnvironment("TAMVO_REWARDED_AD_UNIT_ID", c.rewardedAdUnitId),
            bannerAdUnitId = PublishingConfig.FromEnvironment("TAMVO_BANNER_AD_UNIT_ID", c.bannerAdUnitId),
            attributionAppToken = PublishingConfig.FromEnvironment("TAMVO_ATTRIBUTION_APP_TOKEN", c.attributionAppToken),
        };
    }

    public override string? AdSdkKey => _config.adSdkKey;
    public override string? InterstitialAdUnitId => _config.interstitialAdUnitId;
    public override string? RewardedAdUnitId => _config.rewardedAdUnitId;
    public override string? BannerAdUnitId => _config.bannerAdUnitId;
    public override string? AttributionAppToken => _config.attributionAppToken;
}
