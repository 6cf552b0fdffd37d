namespace Engine.Platform.Network;

/// <summary>Whether the device can reach a network right now.</summary>
public interface INetworkReachability
{
    /// <summary>True when any network connection is up. Cheap enough to ask every frame.</summary>
    bool IsReachable { get; }
}
