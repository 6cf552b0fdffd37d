using System.Net.NetworkInformation;

namespace Engine.Platform.Network;

/// <summary>
/// The machine's real state: reachable when any non-loopback interface is up. Listing the interfaces is slow and
/// allocates, so the answer is read once at creation and then refreshed every <see cref="RefreshSeconds"/> on a
/// pool thread; asking costs nothing on the frame. A refresh shows from the next <see cref="Sample"/> on, which
/// the platform pump calls once a frame, so one frame sees one answer (and a recording can say which).
/// </summary>
public sealed class MachineNetworkReachability : INetworkReachability, IDisposable
{
    public const double RefreshSeconds = 2.0;

    readonly Timer _timer;
    volatile bool _probed;
    bool _reachable;

    public MachineNetworkReachability()
    {
        _reachable = _probed = Probe();
        var period = TimeSpan.FromSeconds(RefreshSeconds);
        _timer = new Timer(static s => ((MachineNetworkReachability)s!).Refresh(), this, period, period);
    }

    public bool IsReachable => _reachable;

    /// <summary>Takes the latest refresh as the answer until the next call. Main thread.</summary>
    public void Sample() => _reachable = _probed;

    void Refresh() => _probed = Probe();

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
