using System.Net.NetworkInformation;

namespace Engine.Platform.Network;

/// <summary>The machine's real state: reachable when any non-loopback interface is up.</summary>
public sealed class MachineNetworkReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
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
    }
}
