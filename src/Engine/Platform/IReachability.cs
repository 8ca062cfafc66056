using System.Net.NetworkInformation;

namespace Kelva.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>How the device reaches the internet, as the system reports it.</summary>
public interface IReachability
{
    NetworkReachability internetReachability { get; }
}

/// <summary>Reachability in tests: whatever the test sets (a local network by default).</summary>
public sealed class ScriptedReachability : IReachability
{
    public NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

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
