using System.Net.NetworkInformation;

namespace Kelva.Engine;

/// <summary>Reachability on the desktop: a working network interface other than loopback counts as a local network,
/// a mobile broadband one as the carrier's.</summary>
public sealed class DesktopReachability : IReachability
{
    /// <summary>How long one look at the interfaces is trusted, in milliseconds.</summary>
    public const long CacheMilliseconds = 2000;

    private readonly Func<NetworkReachability> probe;
    private readonly Func<long> clock;
    private NetworkReachability cached;
    private bool probed;
    private long checkedAt;

    public DesktopReachability() : this(Probe, () => Environment.TickCount64) { }

    /// <param name="probe">Looks at the network now.</param>
    /// <param name="clock">Milliseconds of a monotonic clock.</param>
    public DesktopReachability(Func<NetworkReachability> probe, Func<long> clock)
    {
        this.probe = probe;
        this.clock = clock;
    }

    public NetworkReachability internetReachability
    {
        get
        {
            // Listing interfaces costs a system call per interface; the game may ask every frame. The first read
            // always looks, whatever the clock reads.
            var now = clock();
            if (probed && now - checkedAt < CacheMilliseconds) return cached;
            probed = true;
            checkedAt = now;
            cached = probe();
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
