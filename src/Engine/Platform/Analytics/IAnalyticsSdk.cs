namespace Engine.Platform.Analytics;

/// <summary>An analytics service: a dependency check, then events and user properties.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks that the service can run; the callback arrives later on the main thread.</summary>
    void CheckDependencies(Action<DependencyStatus> onCompleted);

    /// <summary>The service's own name of a standard event.</summary>
    string EventName(StandardEvent e);

    /// <summary>The service's own name of a standard parameter.</summary>
    string ParameterName(StandardParameter p);

    void LogEvent(string name);
    void LogEvent(string name, AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
}
