using Engine.Platform.Ads;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Engine.Platform.Review;

namespace Engine.Platform;

/// <summary>Settings of every local stand-in, as one record (a game reads it from its configuration).</summary>
[Serializable]
public sealed class LocalPlatformSettings
{
    public LocalAdNetworkSettings ads = new();
    public LocalAnalyticsSettings analytics = new();
    public LocalAttributionSettings attribution = new();
    public LocalStoreReviewSettings storeReview = new();
    /// <summary>Pretend the machine is offline (ads then fail to load), whatever its real state.</summary>
    public bool offline;
}
