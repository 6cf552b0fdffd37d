namespace Engine.Platform.Analytics;

/// <summary>Outcome of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>Events the service knows by its own names.</summary>
public enum StandardEvent { AppOpen = 0, LevelStart = 1, LevelEnd = 2 }

/// <summary>Parameters the service knows by its own names.</summary>
public enum StandardParameter { LevelName = 0, Index = 1 }

/// <summary>Kind of a parameter value.</summary>
public enum AnalyticsValueKind { Long = 0, Double = 1, String = 2 }

/// <summary>One named event parameter holding a 64-bit integer, a double or a text.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueKind.Long, value, 0, null) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueKind.Double, 0, value, null) { }
    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueKind.String, 0, 0, value ?? "") { }

    AnalyticsParameter(string name, AnalyticsValueKind kind, long l, double d, string? s)
    {
        Name = name;
        Kind = kind;
        LongValue = l;
        DoubleValue = d;
        StringValue = s;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }
}
