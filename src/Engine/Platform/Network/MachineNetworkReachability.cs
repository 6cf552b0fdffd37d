using System.Net.NetworkInformation;

namespace Engine.Platform.Network;

/// <summary>
/// The machine's real state: reachable when any non-loopback interface is up. Listing the interfaces is slow and
/// allocates, so the answer is read once at creation and then refreshed every <see cref="RefreshSeconds"/> on a
/// pool thread; asking costs nothing on the frame.
/// </summary>
public sealed class MachineNetworkReachability : INetworkReachability, IDisposable
{
    public const double RefreshSeconds = 2.0;

    readonly Timer _timer;
    volatile bool _reachable;

    public MachineNetworkReachability()
    {
        _reachable = Probe();
        var period = TimeSpan.FromSeconds(RefreshSeconds);
        _timer = new Timer(static s => ((MachineNetworkReachability)s!).Refresh(), this, period, period);
    }

    public bool IsReachable => _reachable;

    void Refresh() => _reachable = Probe();

    static bool Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }

    public void Dispose() => _timer.Dispose();
}
