namespace Engine.Platform.Analytics;

/// <summary>Behaviour of the local analytics stand-in.</summary>
[Serializable]
public sealed class LocalAnalyticsSettings
{
    /// <summary>Unscaled seconds until the dependency check completes.</summary>
    public float dependencyCheckSeconds = 0.5f;
    /// <summary>What the dependency check reports.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.Available;
    public string fileName = "analytics.jsonl";
}
