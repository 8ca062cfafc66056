using System.Diagnostics;
using Kelva.Engine;

namespace Kelva;

/// <summary>
/// The program without a window: the headless engine, but on the device's real clock and paced at 60 frames a
/// second as the window is, so that waits, retries and the service window pass as they would for a player.
/// </summary>
internal sealed class RealTimeHeadlessHost(HostOptions options) : HeadlessHost(options)
{
    private const double FrameSeconds60 = 1.0 / 60.0;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;

    protected override IDeviceClock DefaultClock() => new SystemDeviceClock();

    protected override double NextFrameDuration()
    {
        var wait = last + FrameSeconds60 - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        var now = clock.Elapsed.TotalSeconds;
        var duration = now - last;
        last = now;
        return duration;
    }

    protected override double RealtimeNow() => clock.Elapsed.TotalSeconds;
}
