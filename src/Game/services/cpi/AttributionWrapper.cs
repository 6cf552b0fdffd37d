using Engine.Core;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;
using Engine.Scene;

namespace Tamvo.HyperCasual;

/// <summary>The test kit's attribution client: start, token events, generic events and ad revenue.</summary>
public sealed class AttributionWrapper : Component
{
    /// <summary>Attribution as reported by the attribution service.</summary>
    public sealed class AttributionInfo : AttributionRecord { }

    float _engagementEventInterval = 30f;
    AdKeys? _adKeys;
    float _time;

    public AttributionInfo? Attribution { get; private set; }
    public float engagementEventInterval { get => _engagementEventInterval; set => _engagementEventInterval = value; }

    AdKeys Keys => _adKeys ??= AdKeys.Instantiate();

    /// <summary>Starts the attribution service and sends the session-start token.</summary>
    public void ManualStart()
    {
        var keys = Keys;
        PlatformServices.Attribution.Start(new AttributionConfig(keys.AttributionAppToken ?? "", AttributionEnvironment.Production)
        {
            NeedsCost = true,
            AttributionChanged = OnAttributionChanged,
        });
        Track(keys.AttributionSessionStartEventToken);
    }

    /// <summary>Sends the engagement token every <c>engagementEventInterval</c> seconds of scaled time.</summary>
    public void ManualUpdate()
    {
        if (_engagementEventInterval <= 0f) return;
        _time += Time.DeltaTime;
        while (_time >= _engagementEventInterval)
        {
            Track(Keys.AttributionEngagementEventToken);
            _time -= _engagementEventInterval;
        }
    }

    public void OnLevelStart() => Track(Keys.AttributionLevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        Track(Keys.AttributionLevelEndEventToken);
        if (justLooped) Track(Keys.AttributionLevelLoopEventToken);
    }

    /// <summary>Mirrors an event as a generic attribution event; nothing without a generic token.</summary>
    public void SendEvent(in AnalyticsSdkWrapper.Event e)
    {
        var token = Keys.AttributionGenericEventToken;
        if (string.IsNullOrEmpty(token)) return;
        AnalyticsSdkWrapper.SendToAttribution(e, PlatformServices.Attribution, token);
    }

    /// <summary>Mirrors user properties as the "user_properties" generic event (also setting them on <paramref name="sdk"/> when given).</summary>
    public void SendUserProperty(AnalyticsSdkWrapper.UserProperty data, IAnalyticsSdk? sdk = null) =>
        AnalyticsSdkWrapper.SendUserProperty(data, sdk, PlatformServices.Attribution, Keys.AttributionGenericEventToken);

    public void SendAdRevenueEvent(double revenue, string networkName, string adUnitId, string placement)
    {
        var attribution = PlatformServices.Attribution;
        var r = new AdRevenueRecord(attribution.MediationRevenueSource)
        {
            Network = networkName,
            AdUnit = adUnitId,
            Placement = placement,
        };
        r.SetRevenue(revenue, "USD");
        attribution.TrackAdRevenue(r);
    }

    static void Track(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        PlatformServices.Attribution.TrackEvent(new AttributionEvent(token));
    }

    void OnAttributionChanged(AttributionData data)
    {
        var info = new AttributionInfo();
        info.CopyFrom(data);
        Attribution = info;
        Log.Info(info.ToString());
    }
}
