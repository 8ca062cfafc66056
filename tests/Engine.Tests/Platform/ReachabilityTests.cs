/*
 * Checks how long the desktop reachability keeps an answer, using a counted fake look and a
 * hand-moved clock in milliseconds.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class ReachabilityTests
{
    /// <summary>
    /// The first read must look whatever the clock says: at 0, a last-look time left at 0 would
    /// seem fresh. The largest start leaves room for the two seconds added below.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1_000L)]
    [InlineData(long.MaxValue - 10_000)]
    [InlineData(long.MinValue)]
    public void The_first_read_looks_and_a_look_is_trusted_for_two_seconds(long start)
    {
        var now = start;
        var looks = 0;
        var answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        var r = new DesktopReachability(() => { looks++; return answer; }, () => now);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.internetReachability);
        Assert.Equal(1, looks);

        answer = NetworkReachability.NotReachable;
        now += DesktopReachability.CacheMilliseconds - 1;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.internetReachability);
        Assert.Equal(1, looks);

        now += 1;
        Assert.Equal(NetworkReachability.NotReachable, r.internetReachability);
        Assert.Equal(2, looks);
    }
}
