using Engine.Platform.Network;
using Engine.Platform.Vibration;

namespace Engine.Platform;

/// <summary>
/// The platform SDKs the game talks to. Each slot starts with the local stand-in and may be replaced by a real
/// implementation (or a test double) before the game starts. Main thread only.
/// </summary>
public static class PlatformServices
{
    static IDeviceVibrator? _vibrator;
    static INetworkReachability? _network;

    /// <summary>The device vibrator.</summary>
    public static IDeviceVibrator Vibrator
    {
        get => _vibrator ??= new DesktopVibrator();
        set => _vibrator = value;
    }

    /// <summary>Network reachability of the device.</summary>
    public static INetworkReachability Network
    {
        get => _network ??= new MachineNetworkReachability();
        set => _network = value;
    }

    /// <summary>Drops every service so the next use creates fresh stand-ins (tests, new runs).</summary>
    public static void Reset()
    {
        _vibrator = null;
        _network = null;
    }
}
