namespace Engine.Platform.Attribution;

/// <summary>An install-attribution service: start, tracked events, ad revenue and the device id.</summary>
public interface IAttributionSdk
{
    /// <summary>True once <see cref="Start"/> has run.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the service; later calls are ignored.</summary>
    void Start(AttributionConfig config);

    /// <summary>The service's device id; empty before start.</summary>
    string DeviceId { get; }

    /// <summary>The identifier under which ad revenue from the ad mediation network is reported.</summary>
    string MediationRevenueSource { get; }

    void TrackEvent(AttributionEvent attributionEvent);
    /// <summary>Reports ad revenue; the record is read during the call, so a caller may reuse it.</summary>
    void TrackAdRevenue(AdRevenueRecord record);
}
