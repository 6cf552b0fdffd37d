/*
 * Turns game happenings into analytics events: level starts and ends, app events, logged
 * exceptions and the attribution result. Events are dropped while _analyticsSdk is null.
 * InitializeAnalyticsSdk also attaches the drawn A/B groups as user properties. Attribution
 * arrives late, so RequestAttributionEvents stores the wrapper and ForwardAttribution checks it on
 * each call until there is a result to send.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Param = Tamvo.HyperCasual.AnalyticsSdkWrapper.Param;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>Most pieces a reported stack trace is split into; the last keeps the rest.</summary>
    public const int MaxTracePieces = 8;

    void SendLevelStartEvent() =>
        _analyticsSdk?.AddEvent(AnalyticsSdkWrapper.EventType.LevelStart, new[] { new Param("total_play_time", TotalPlayTime) });

    /// <summary>
    /// Both times are in seconds: a level of 60 s over 3000 frames reports an avg_frame_time of
    /// 0.02, which EndLevel logs as 20.00 ms.
    /// </summary>
    void SendLevelEndEvent(double levelTime, double avgFrameTime, bool failed)
    {
        var ps = new[]
        {
            new Param("level_time", levelTime),
            new Param("avg_frame_time", avgFrameTime),
            new Param("total_play_time", TotalPlayTime),
        };
        if (failed) _analyticsSdk?.AddEvent("tm_level_fail", ps);
        else _analyticsSdk?.AddEvent(AnalyticsSdkWrapper.EventType.LevelEnd, ps);
    }

    /// <summary>Reports an app event ("tm_app_event" with "event_name").</summary>
    public void SendAppEvent(string eventName) =>
        _analyticsSdk?.AddEvent("tm_app_event", new[] { new Param("event_name", eventName) });

    /// <summary>
    /// Needs _analyticsSdk to be set. The number in each property name is the test's list index, so
    /// slot 0 becomes "test_group_0"; padded slots are sent as empty text.
    /// </summary>
    void InitializeAnalyticsSdk(bool isInChina)
    {
        var sdk = _analyticsSdk!;
        sdk.Initialize(isInChina);
        var pairs = new List<KeyValuePair<string, string>>();
        var groups = _saveData?.testGroupValues;
        if (groups != null)
            for (int i = 0; i < groups.Count; i++)
                pairs.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), groups[i] ?? ""));
        sdk.SetUserProperty(pairs);
    }

    void OnLogMessageReceived(string message, string stackTrace, LogType type)
    {
        // Entries of type Error do not become events, which matters because ReportException itself
        // writes with Log.Error.
        if (type != LogType.Exception) return;
        ReportException(message, stackTrace);
    }

    /// <summary>Splits a stack trace at newlines into at most <see cref="MaxTracePieces"/> non-empty pieces.</summary>
    public static string[] SplitTrace(string? stackTrace) =>
        (stackTrace ?? "").Split('\n', MaxTracePieces, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Logs the exception's pieces and queues "tm_exception" with "message" and "trace1".."trace8".</summary>
    void ReportException(string message, string stackTrace)
    {
        var pieces = SplitTrace(stackTrace);
        var ps = new Param[1 + pieces.Length];
        ps[0] = new Param("message", message);
        var log = new StringBuilder("[SystemService] analytics: ").Append(message).Append('\n');
        for (int k = 1; k <= pieces.Length; k++)
        {
            var name = "trace" + k.ToString(CultureInfo.InvariantCulture);
            ps[k] = new Param(name, pieces[k - 1]);
            // The piece is passed as an argument, not as part of the format, so braces in a stack
            // trace cannot break the formatting.
            log.AppendFormat(CultureInfo.InvariantCulture, "\t{0}: {1}\n", name, pieces[k - 1]);
        }
        Log.Error(log.ToString());
        _analyticsSdk?.AddEvent("tm_exception", ps);
    }

    void ForwardAttribution()
    {
        var wrapper = _attributionSource;
        // A destroyed wrapper can no longer report, so the wait is given up.
        if (wrapper == null || wrapper.IsDestroyed) { _attributionSource = null; return; }
        var a = wrapper.Attribution;
        // No result yet: the source is kept and the next call looks again.
        if (a == null) return;
        // Cleared before sending, so one request yields at most one event, even if the attribution
        // changes later.
        _attributionSource = null;
        _analyticsSdk?.AddEvent("tm_attribution", new[]
        {
            new Param("attr_ad_id", a.AdId),
            new Param("attr_network", a.Network),
            new Param("attr_ad_group", a.AdGroup),
            new Param("attr_campaign", a.Campaign),
            new Param("attr_creative", a.Creative),
            new Param("attr_click_label", a.ClickLabel),
            new Param("attr_tracker_name", a.TrackerName),
            new Param("attr_tracker_token", a.TrackerToken),
            new Param("attr_cost_type", a.CostType),
            new Param("attr_cost_amount", a.CostAmount ?? 0),
            new Param("attr_cost_currency", a.CostCurrency),
        });
        Log.Info(a.ToString());
    }

    /// <summary>Forwards the wrapper's attribution to analytics once it is known ("tm_attribution").</summary>
    public void RequestAttributionEvents(ScalabilityAdWrapper scalabilityAdWrapper) => _attributionSource = scalabilityAdWrapper;
}
