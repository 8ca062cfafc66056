namespace Kelva.Engine;

/// <summary>A platform service with work to do once per frame (answers coming due, frames arriving, keys).</summary>
public interface IPlatformTicker
{
    void Tick(World world);
}

/// <summary>
/// Runs the platform services' per-frame work in the input phase, so answers from the "operating system" reach the
/// game before its update hooks, as the device's own messages would.
/// </summary>
public class PlatformPump : IFrameSystem
{
    private readonly List<IPlatformTicker> tickers = new();

    public FramePhase Phase => FramePhase.Input;

    public void Add(IPlatformTicker ticker) => tickers.Add(ticker);

    public void Run(World world)
    {
        foreach (var t in tickers)
        {
            try { t.Tick(world); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Actions due in a later frame's input phase; the platform services use it for answers that "arrive later".</summary>
public sealed class FrameSchedule
{
    private readonly List<(int due, Action action)> pending = new();

    public int Count => pending.Count;

    /// <summary>Runs <paramref name="action"/> in the input phase <paramref name="frames"/> frames from now (at least one).</summary>
    public void After(int frames, Action action)
    {
        // between frames the counter already names the coming frame; count from the one that just ended
        var now = !World.HasCurrent ? 0
            : World.Current.Phase == FramePhase.Idle ? World.Current.Time.frameCount - 1 : World.Current.Time.frameCount;
        pending.Add((now + Math.Max(1, frames), action));
    }

    public void Run(World world)
    {
        var now = world.Time.frameCount;
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i].due > now) { i++; continue; }
            var a = pending[i].action;
            pending.RemoveAt(i);
            a();
        }
    }
}
