using Engine.Platform.Analytics;
using Engine.Runtime;

namespace Tamvo.HyperCasual;

/// <summary>
/// The test kit's event queue, with the same event model as <see cref="AnalyticsSdkWrapper"/>. Events are sent only
/// once an analytics service is attached and no longer initialising; each is mirrored to attribution.
/// </summary>
public sealed class Analytics
{
    readonly Queue<AnalyticsSdkWrapper.Event> _eventQueue = new();
    readonly AttributionWrapper _attribution;
    AnalyticsSdkWrapper.UserProperty? _userProperty;

    public Analytics(AttributionWrapper attribution) => _attribution = attribution;

    /// <summary>The analytics service; nothing attaches one by default, so events stay queued.</summary>
    public IAnalyticsSdk? analyticsSdk { get; set; }
    public bool AnalyticsSdkInitializing { get; set; }
    public bool AnalyticsSdkReady { get; set; }
    public int QueuedEventCount => _eventQueue.Count;
    public bool userPropertySent => _userProperty?.Sent ?? false;

    /// <summary>Queues "tm_first_open" (first run only) and "tm_session_start", each with the app version.</summary>
    public void Initialize(bool firstOpen)
    {
        if (firstOpen) AddEvent("tm_first_open", new[] { new AnalyticsSdkWrapper.Param("version", Application.Version) });
        AddEvent("tm_session_start", new[] { new AnalyticsSdkWrapper.Param("version", Application.Version) });
    }

    public void AddEvent(AnalyticsSdkWrapper.EventType eventType, IReadOnlyList<AnalyticsSdkWrapper.Param>? parameters)
    {
        _eventQueue.Enqueue(new AnalyticsSdkWrapper.Event(eventType, null, parameters));
        TrySend();
    }

    public void AddEvent(string customEventName, IReadOnlyList<AnalyticsSdkWrapper.Param>? parameters)
    {
        _eventQueue.Enqueue(new AnalyticsSdkWrapper.Event(AnalyticsSdkWrapper.EventType.Custom, customEventName, parameters));
        TrySend();
    }

    public void AddErrorEvent(string message) => AddEvent("tm_error", new[] { new AnalyticsSdkWrapper.Param("arg", message) });

    /// <summary>Queues "tm_revenue" and has attribution track the ad revenue.</summary>
    public void AddRevenueEvent(string userPlacement, double revenue, string networkName, string adUnitId, string adPlacement)
    {
        AddEvent("tm_revenue", new[]
        {
            new AnalyticsSdkWrapper.Param("placement", userPlacement),
            new AnalyticsSdkWrapper.Param("revenue", revenue),
        });
        _attribution.SendAdRevenueEvent(revenue, networkName, adUnitId, adPlacement);
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        _userProperty = new AnalyticsSdkWrapper.UserProperty(new List<KeyValuePair<string, string>>(properties));
        TrySend();
    }

    public void ManualUpdate() => TrySend();

    void TrySend()
    {
        var sdk = analyticsSdk;
        if (sdk == null || AnalyticsSdkInitializing) return;
        var ready = AnalyticsSdkReady ? sdk : null;
        if (_userProperty is { Sent: false }) _attribution.SendUserProperty(_userProperty, ready);
        while (_eventQueue.Count > 0)
        {
            var e = _eventQueue.Dequeue();
            if (ready != null) AnalyticsSdkWrapper.Send(e, ready, Engine.Platform.PlatformServices.Attribution, null);
            _attribution.SendEvent(e);
        }
    }
}
