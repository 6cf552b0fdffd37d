/*
 * Records attribution activity as JSON lines and simulates the answer of an attribution backend.
 * Start loads or creates the device id, logs a start line and, unless the stored flag says it was
 * already done, schedules the one organic attribution. That delayed call stores the flag, logs the
 * result and then informs the callback from the config. Event and revenue tracking append their
 * lines directly, without waiting for the attribution.
 */
using Engine.Core;
using Engine.Platform.Local;

namespace Engine.Platform.Attribution;

/// <summary>
/// Local stand-in for an attribution service. Every start, event and ad-revenue record is appended as one JSON
/// line to <c>attribution.jsonl</c> in the data folder. The device id lives in the preferences store; an organic
/// attribution is reported once per installation, a while after the first start. Main thread only.
/// </summary>
public sealed class LocalAttribution : IAttributionSdk
{
    /// <summary>
    /// Key of a stored value: under another name, existing installations would get a new device id.
    /// </summary>
    public const string DeviceIdKey = "Engine.Platform.Attribution.DeviceId";
    /// <summary>
    /// Holds "1" once the attribution was delivered; under another name it would be reported once
    /// more.
    /// </summary>
    public const string AttributedKey = "Engine.Platform.Attribution.Attributed";

    readonly LocalAttributionSettings _settings;
    readonly DelayedCalls _calls;
    /// <summary>
    /// Stays empty until Start fills it from the preferences.
    /// </summary>
    string _deviceId = "";

    public LocalAttribution(LocalAttributionSettings settings, DelayedCalls calls, string? directory = null)
    {
        _settings = settings;
        _calls = calls;
        Records = new JsonLinesLog(string.IsNullOrEmpty(settings.fileName) ? "attribution.jsonl" : settings.fileName, directory);
    }

    public JsonLinesLog Records { get; }
    public bool IsStarted { get; private set; }
    public string DeviceId => _deviceId;
    public string MediationRevenueSource => "local_mediation";

    public void Start(AttributionConfig config)
    {
        if (IsStarted) return;
        // Set before the rest, so a second call returns without another start line or a second
        // scheduled attribution.
        IsStarted = true;
        _deviceId = Preferences.GetString(DeviceIdKey, "");
        if (_deviceId.Length == 0)
        {
            // The "N" format gives 32 hexadecimal digits without hyphens. It is saved at once so
            // that the next run finds the same id.
            _deviceId = Guid.NewGuid().ToString("N");
            Preferences.SetString(DeviceIdKey, _deviceId);
            Preferences.Save();
        }
        // The app token identifies the app to the backend; it is not written down here.
        Records.Append(w =>
        {
            w.WriteString("kind", "start");
            w.WriteString("environment", config.Environment.ToString().ToLowerInvariant());
            w.WriteBoolean("appTokenSet", !string.IsNullOrEmpty(config.AppToken));
            w.WriteBoolean("needsCost", config.NeedsCost);
            w.WriteString("adid", _deviceId);
            JsonLinesLog.WriteTime(w);
        });
        // An installation already attributed gets its start line but no callback in this run.
        if (Preferences.GetString(AttributedKey, "") == "1") return;
        // Read now, so replacing AttributionChanged on the config after Start has no effect on the
        // pending call.
        var callback = config.AttributionChanged;
        _calls.After(_settings.attributionSeconds, () =>
        {
            // Stored when the delay has passed, not at Start: a run that ends earlier leaves the
            // flag unset, and the next one schedules the attribution again. It also precedes the
            // callback, so an exception there does not cause a repeat.
            Preferences.SetString(AttributedKey, "1");
            Preferences.Save();
            var data = new AttributionData
            {
                AdId = _deviceId,
                Network = "Organic",
                TrackerName = "Organic",
                TrackerToken = "organic",
                AdGroup = "",
                Campaign = "",
                Creative = "",
                ClickLabel = "",
                CostType = "",
                CostCurrency = "",
            };
            Records.Append(w =>
            {
                w.WriteString("kind", "attribution");
                w.WriteString("network", data.Network);
                w.WriteString("trackerName", data.TrackerName);
                w.WriteString("adid", _deviceId);
                JsonLinesLog.WriteTime(w);
            });
            callback?.Invoke(data);
        });
    }

    /// <summary>
    /// Callback parameters are an array of key and value objects rather than one JSON object, which
    /// keeps their order and permits repeated keys.
    /// </summary>
    public void TrackEvent(AttributionEvent e) => Records.Append(w =>
    {
        w.WriteString("kind", "event");
        w.WriteString("token", e.EventToken);
        w.WriteStartArray("callbackParams");
        foreach (var kv in e.CallbackParameters)
        {
            w.WriteStartObject();
            w.WriteString("key", kv.Key);
            w.WriteString("value", kv.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        JsonLinesLog.WriteTime(w);
    });

    /// <summary>
    /// The line is built before Append returns and the record is not kept, which is what lets a
    /// caller reuse it. Missing network, unit or placement is written as empty text, so those
    /// fields are present in each revenue line.
    /// </summary>
    public void TrackAdRevenue(AdRevenueRecord record) => Records.Append(record, static (w, r) =>
    {
        w.WriteString("kind", "ad_revenue");
        w.WriteString("source", r.Source);
        w.WriteNumber("revenue", r.Revenue);
        w.WriteString("currency", r.Currency);
        w.WriteString("network", r.Network ?? "");
        w.WriteString("adUnit", r.AdUnit ?? "");
        w.WriteString("placement", r.Placement ?? "");
        JsonLinesLog.WriteTime(w);
    });
}
