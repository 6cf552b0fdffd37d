namespace Engine.Platform.Network;

/// <summary>A reachability that answers what it is told (tests, an offline switch).</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    public FixedNetworkReachability(bool reachable) => IsReachable = reachable;

    public bool IsReachable { get; set; }
}
