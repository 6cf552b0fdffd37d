/*
 * Turns events and user properties into calls on the analytics and attribution services. Send
 * picks the analytics event name, converts the parameters one by one and logs the event; given a
 * token, it first builds an attribution copy through SendToAttribution and AddToAttributionEvent.
 * SendUserProperty serves both services in one pass over the pairs and marks the set sent.
 * Exceptions pass to the caller. Send reuses static arrays from call to call, so two calls must
 * not overlap.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Analytics;
using Engine.Platform.Attribution;

namespace Tamvo.HyperCasual;

public sealed partial class AnalyticsSdkWrapper
{
    /// <summary>Sends one event to the analytics service, mirroring it to attribution when a token is given.</summary>
    public static void Send(in Event e, IAnalyticsSdk sdk, IAttributionSdk attribution, string? genericEventToken)
    {
        // The mirror goes out before the analytics event, so an exception here also keeps the
        // event from analytics. The test kit's queue passes a null token, because it hands each
        // event to its AttributionWrapper itself.
        if (!string.IsNullOrEmpty(genericEventToken)) SendToAttribution(e, attribution, genericEventToken);
        string name;
        switch (e.Type)
        {
            case EventType.AppOpen: name = sdk.EventName(StandardEvent.AppOpen); break;
            case EventType.LevelStart: name = sdk.EventName(StandardEvent.LevelStart); break;
            case EventType.LevelEnd: name = sdk.EventName(StandardEvent.LevelEnd); break;
            case EventType.Custom: name = e.CustomName ?? ""; break;
            default: return;
        }
        var ps = e.Parameters;
        if (ps == null || ps.Count == 0)
        {
            sdk.LogEvent(name);
            return;
        }
        int n = 0;
        var buffer = _converted;
        // Grows to the longest parameter list seen and never shrinks: 12 parameters replace the
        // first array of 8 with one of 12.
        if (buffer.Length < ps.Count) _converted = buffer = new AnalyticsParameter[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var p = CreateAnalyticsParameter(ps[i], sdk);
            // A parameter without a name is dropped and n stays put, so the kept ones are packed
            // from index 0 in their order.
            if (p.HasValue) buffer[n++] = p.Value;
        }
        sdk.LogEvent(name, ArrayOf(buffer, n));
    }

    // The services read an event's parameters during the call, so one array per parameter count serves every event.
    static AnalyticsParameter[] _converted = new AnalyticsParameter[8];
    static readonly List<AnalyticsParameter[]> _byCount = new();

    /// <summary>
    /// LogEvent gets an array without a count, so the array's length must be the count: index k of
    /// the list holds an array of length k. A first call with count 3 adds lengths 0, 1, 2 and 3
    /// and returns the last; the next event with three kept parameters overwrites it.
    /// </summary>
    static AnalyticsParameter[] ArrayOf(AnalyticsParameter[] buffer, int count)
    {
        while (_byCount.Count <= count) _byCount.Add(new AnalyticsParameter[_byCount.Count]);
        var array = _byCount[count];
        Array.Copy(buffer, array, count);
        return array;
    }

    /// <summary>The analytics service's form of a parameter; none when it has no name.</summary>
    public static AnalyticsParameter? CreateAnalyticsParameter(in Param p, IAnalyticsSdk sdk)
    {
        var name = p.Type switch
        {
            ParamType.LevelName => sdk.ParameterName(StandardParameter.LevelName),
            ParamType.Index => sdk.ParameterName(StandardParameter.Index),
            ParamType.Custom => p.CustomName,
            _ => null,
        };
        if (string.IsNullOrEmpty(name)) return null;
        return p.ValueType switch
        {
            ValueType.Int => new AnalyticsParameter(name, p.IntValue),
            ValueType.Float => new AnalyticsParameter(name, p.FloatValue),
            _ => new AnalyticsParameter(name, p.StringValue),
        };
    }

    /// <summary>Mirrors an event to attribution as a generic event with the given token.</summary>
    public static void SendToAttribution(in Event e, IAttributionSdk attribution, string token)
    {
        var ae = new AttributionEvent(token);
        ae.AddCallbackParameter("event_name", e.Type switch
        {
            EventType.AppOpen => "app_open",
            EventType.LevelStart => "level_start",
            EventType.LevelEnd => "level_end",
            EventType.Custom => e.CustomName ?? "",
            _ => "",
        });
        ae.AddCallbackParameter("adid", attribution.DeviceId ?? "");
        var ps = e.Parameters;
        if (ps != null)
            for (int i = 0; i < ps.Count; i++) AddToAttributionEvent(ae, ps[i]);
        attribution.TrackEvent(ae);
    }

    /// <summary>Adds a parameter as a callback parameter: integers in decimal, floats with 18 decimals.</summary>
    public static void AddToAttributionEvent(AttributionEvent ae, in Param p)
    {
        var key = p.Type switch
        {
            ParamType.LevelName => "level_name",
            ParamType.Index => "index",
            ParamType.Custom => p.CustomName,
            _ => null,
        };
        if (string.IsNullOrEmpty(key)) return;
        // The invariant culture keeps the decimal separator a point whatever the device's
        // language: 0.5 becomes 0.500000000000000000.
        var value = p.ValueType switch
        {
            ValueType.Int => p.IntValue.ToString(CultureInfo.InvariantCulture),
            ValueType.Float => p.FloatValue.ToString("F18", CultureInfo.InvariantCulture),
            _ => p.StringValue,
        };
        ae.AddCallbackParameter(key, value);
    }

    /// <summary>Sets the pairs as user properties (when <paramref name="sdk"/> is given) and mirrors them to attribution.</summary>
    public static void SendUserProperty(UserProperty up, IAnalyticsSdk? sdk, IAttributionSdk attribution, string? token)
    {
        var log = new StringBuilder("[AnalyticsSdkWrapper] analytics: SetUserProperty\n");
        var ae = new AttributionEvent(token ?? "");
        ae.AddCallbackParameter("event_name", "user_properties");
        ae.AddCallbackParameter("adid", attribution.DeviceId ?? "");
        foreach (var kv in up.Pairs)
        {
            sdk?.SetUserProperty(kv.Key, kv.Value);
            log.AppendFormat(CultureInfo.InvariantCulture, "\t{0} = {1}\n", kv.Key, kv.Value);
            ae.AddCallbackParameter(kv.Key, kv.Value);
        }
        attribution.TrackEvent(ae);
        // Reached only when no call above threw; otherwise the set stays unsent, and the next send
        // attempt starts again from the first pair.
        up.Sent = true;
        Log.Info(log.ToString());
    }
}
