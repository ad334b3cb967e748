/*
 * Judges reachability from the state of the local network interfaces alone, without contacting any
 * host; a failed query counts as unreachable.
 */
using System.Net.NetworkInformation;

/// <summary>The internet counts as reachable when a network interface other than loopback is up.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public bool IsInternetReachable
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return false;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    // Tunnel adapters are passed over along with loopback, so one that is up does
                    // not count by itself; the first other interface that is up settles the
                    // answer.
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return true;
                }
                return false;
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
