namespace Engine.Platform.Attribution;

/// <summary>Which backend environment the attribution service reports to.</summary>
public enum AttributionEnvironment { Sandbox = 0, Production = 1 }

/// <summary>Where the install came from, as the attribution service reports it.</summary>
public sealed class AttributionData
{
    public string? AdId, Network, AdGroup, Campaign, Creative, ClickLabel, TrackerName, TrackerToken, CostType, CostCurrency;
    public double? CostAmount;
}

/// <summary>Start-up configuration of the attribution service.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    /// <summary>Ask for cost data (cost type, amount, currency) with the attribution.</summary>
    public bool NeedsCost { get; set; }
    /// <summary>Called on the main thread when the attribution is known or changes.</summary>
    public Action<AttributionData>? AttributionChanged { get; set; }
}

/// <summary>An event tracked by token, with callback parameters in the order they were added.</summary>
public sealed class AttributionEvent
{
    readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value ?? ""));
}

/// <summary>Revenue of one ad impression.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source) => Source = source;

    public string Source { get; set; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? Network { get; set; }
    public string? AdUnit { get; set; }
    public string? Placement { get; set; }

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency ?? "";
    }
}
