using System.Net.NetworkInformation;

namespace Kelva.Engine;

/// <summary>Reachability on the desktop: a working network interface other than loopback counts as a local network,
/// a mobile broadband one as the carrier's.</summary>
public sealed class DesktopReachability : IReachability
{
    private NetworkReachability cached;
    private long checkedAt = long.MinValue;

    public NetworkReachability internetReachability
    {
        get
        {
            // Listing interfaces costs a system call per interface; the game may ask every frame.
            var now = Environment.TickCount64;
            if (now - checkedAt < 2000) return cached;
            checkedAt = now;
            cached = Probe();
            return cached;
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                }
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return best;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
