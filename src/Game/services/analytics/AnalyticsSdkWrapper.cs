using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Analytics;

namespace Tamvo.HyperCasual;

/// <summary>
/// Event pipeline of the publishing layer: accepts events from the start of the run, queues them until the
/// analytics service is ready, then sends them in order and mirrors them to attribution with the generic event
/// token. In China it stays silent. Main thread only.
/// </summary>
public sealed partial class AnalyticsSdkWrapper
{
    readonly Queue<Event>? _eventQueue = new();
    readonly FileWriter _fileWriter;
    readonly string? _genericEventToken;
    UserProperty? _userProperty;

    public AnalyticsSdkWrapper(FileWriter fileWriter, string? genericEventToken)
    {
        _fileWriter = fileWriter;
        _genericEventToken = genericEventToken;
        AnalyticsInitializing = true;
        Log.Info("[AnalyticsSdkWrapper] analytics: created t=" + Time.UnscaledTimeSinceStart.ToString("F2", CultureInfo.InvariantCulture));
    }

    /// <summary>True from creation until the dependency check ends (or China is detected).</summary>
    public bool AnalyticsInitializing { get; private set; }
    /// <summary>True once the analytics service is available; events are then sent at once.</summary>
    public bool AnalyticsReady { get; private set; }
    /// <summary>Events accepted but not sent yet.</summary>
    public int QueuedEventCount => _eventQueue?.Count ?? 0;
    public FileWriter fileWriter => _fileWriter;

    /// <summary>Puts "session_start" first in the queue and, outside China, starts the dependency check.</summary>
    public void Initialize(bool isInChina)
    {
        QueueSessionStartFirst();
        if (isInChina)
        {
            Log.Info("[AnalyticsSdkWrapper] analytics: skipped in China.");
            AnalyticsInitializing = false;
            return;
        }
        try
        {
            PlatformServices.Analytics.CheckDependencies(OnDependencyChecked);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            AnalyticsInitializing = false;
        }
    }

    void OnDependencyChecked(DependencyStatus status)
    {
        try
        {
            Log.Info("[AnalyticsSdkWrapper] analytics: dependency check t=" + Time.UnscaledTimeSinceStart.ToString("F2", CultureInfo.InvariantCulture) + " status=" + status);
            AnalyticsInitializing = false;
            if (status == DependencyStatus.Available)
            {
                AnalyticsReady = true;
                TrySendAnalytics();
            }
            else
            {
                Log.Error("[AnalyticsSdkWrapper] analytics: could not resolve all dependencies: " + status);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            AnalyticsInitializing = false;
        }
    }

    /// <summary>Queues a standard event.</summary>
    public void AddEvent(EventType eventType, IReadOnlyList<Param>? parameters) => Accept(new Event(eventType, null, parameters));

    /// <summary>Queues a custom event.</summary>
    public void AddEvent(string customEventName, IReadOnlyList<Param>? parameters) => Accept(new Event(EventType.Custom, customEventName, parameters));

    /// <summary>Queues "tm_error" with the message.</summary>
    public void AddErrorEvent(string message) => AddEvent("tm_error", new[] { new Param("arg", message) });

    /// <summary>Replaces the pending user properties, then tries to send.</summary>
    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        _userProperty = new UserProperty(new List<KeyValuePair<string, string>>(properties));
        TrySendAnalytics();
    }

    /// <summary>Marks the service ready and sends what is queued.</summary>
    public void StartAnalytics()
    {
        AnalyticsReady = true;
        TrySendAnalytics();
    }

    // Events of the first frames (a level starting) can arrive before the launch steps get here; the session
    // still opens the record, and they follow in the order they came.
    void QueueSessionStartFirst()
    {
        if (_eventQueue == null || (!AnalyticsInitializing && !AnalyticsReady)) return;
        var earlier = _eventQueue.ToArray();
        _eventQueue.Clear();
        _eventQueue.Enqueue(new Event(EventType.Custom, "session_start", null));
        foreach (var e in earlier) _eventQueue.Enqueue(e);
        TrySendAnalytics();
    }

    // An event that can go at once is sent from the caller's parameters, which it may then reuse; one that has to
    // wait keeps a copy of its own.
    void Accept(in Event e)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        if (AnalyticsReady && _eventQueue is { Count: 0 } && _userProperty is not { Sent: false })
        {
            try { Send(e, PlatformServices.Analytics, PlatformServices.Attribution, _genericEventToken); }
            catch (Exception ex) { Log.Exception(ex); }
            return;
        }
        var ps = e.Parameters;
        _eventQueue?.Enqueue(ps == null ? e : new Event(e.Type, e.CustomName, ps.ToArray()));
        TrySendAnalytics();
    }

    void TrySendAnalytics()
    {
        if (!AnalyticsReady) return;
        var sdk = PlatformServices.Analytics;
        var attribution = PlatformServices.Attribution;
        if (_userProperty is { Sent: false })
        {
            try { SendUserProperty(_userProperty, sdk, attribution, _genericEventToken); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (_eventQueue == null)
        {
            Log.Error("eventQueue == null. 100%バグ。");
            return;
        }
        while (_eventQueue.Count > 0)
        {
            var e = _eventQueue.Dequeue();
            try { Send(e, sdk, attribution, _genericEventToken); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
