/*
 * Turns analytics calls into JSON lines and keeps their order meaningful. LogEvent appends the
 * event first; the first one also opens the session and then writes the user properties held back
 * until then. SetUserProperty either queues or writes directly, depending on that same session
 * flag. The dependency check is separate: it answers through the delayed calls, and logging does
 * not wait for it.
 */
using System.Text.Json;
using Engine.Platform.Local;

namespace Engine.Platform.Analytics;

/// <summary>
/// Local stand-in for an analytics service: every event and user property it receives is appended, in
/// order, as one JSON line (name, typed parameters, time) to <c>analytics.jsonl</c> in the data folder.
/// A user property set before the session's first event is recorded right after that event, because the
/// session only opens with its first event. Main thread only.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    readonly LocalAnalyticsSettings _settings;
    readonly DelayedCalls _calls;
    /// <summary>
    /// Filled only until the first event, then written out and emptied. Setting a name twice keeps
    /// both entries, in call order.
    /// </summary>
    readonly List<(string name, string value)> _beforeFirstEvent = new();
    bool _sessionOpen;

    public LocalAnalytics(LocalAnalyticsSettings settings, DelayedCalls calls, string? directory = null)
    {
        _settings = settings;
        _calls = calls;
        Records = new JsonLinesLog(string.IsNullOrEmpty(settings.fileName) ? "analytics.jsonl" : settings.fileName, directory);
    }

    /// <summary>Where the records go.</summary>
    public JsonLinesLog Records { get; }

    /// <summary>Events logged so far.</summary>
    public int EventCount { get; private set; }

    public void CheckDependencies(Action<DependencyStatus> onCompleted)
    {
        // Taken at the call, so the callback reports the status as it was when the check began.
        var status = _settings.dependencyStatus;
        _calls.After(_settings.dependencyCheckSeconds, () => onCompleted(status));
    }

    public string EventName(StandardEvent e) => e switch
    {
        StandardEvent.AppOpen => "app_open",
        StandardEvent.LevelStart => "level_start",
        StandardEvent.LevelEnd => "level_end",
        _ => "",
    };

    public string ParameterName(StandardParameter p) => p switch
    {
        StandardParameter.LevelName => "level_name",
        StandardParameter.Index => "index",
        _ => "",
    };

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        EventCount++;
        // The static builder gets its data as state and captures nothing, so it needs no closure
        // per event. A null array is written as an empty params list.
        Records.Append((name, parameters), static (w, e) =>
        {
            w.WriteString("event", e.name);
            w.WriteStartArray("params");
            var parameters = e.parameters ?? Array.Empty<AnalyticsParameter>();
            for (int i = 0; i < parameters.Length; i++) WriteParameter(w, parameters[i]);
            w.WriteEndArray();
            JsonLinesLog.WriteTime(w);
        });
        // From the second event on there is nothing held back to write.
        if (_sessionOpen) return;
        _sessionOpen = true;
        // Runs after the event's own line: setting a property and then logging app_open gives the
        // app_open line first, the property line second.
        foreach (var (n, v) in _beforeFirstEvent) WriteUserProperty(n, v);
        _beforeFirstEvent.Clear();
    }

    public void SetUserProperty(string name, string value)
    {
        // Null becomes empty text on both paths, so the value is a JSON string in each record.
        if (!_sessionOpen) _beforeFirstEvent.Add((name, value ?? ""));
        else WriteUserProperty(name, value ?? "");
    }

    /// <summary>
    /// Adds a line to Records but leaves EventCount alone, so the two counts differ once a property
    /// is written.
    /// </summary>
    void WriteUserProperty(string name, string value) => Records.Append((name, value), static (w, p) =>
    {
        w.WriteString("userProperty", p.name);
        w.WriteString("value", p.value);
        JsonLinesLog.WriteTime(w);
    });

    static void WriteParameter(Utf8JsonWriter w, in AnalyticsParameter p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.Name);
        switch (p.Kind)
        {
            case AnalyticsValueKind.Long:
                w.WriteString("type", "int");
                w.WriteNumber("value", p.LongValue);
                break;
            case AnalyticsValueKind.Double:
                w.WriteString("type", "double");
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they go out as text such as "NaN", still under type double.
                if (double.IsFinite(p.DoubleValue)) w.WriteNumber("value", p.DoubleValue);
                else w.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteString("type", "string");
                w.WriteString("value", p.StringValue ?? "");
                break;
        }
        w.WriteEndObject();
    }
}
