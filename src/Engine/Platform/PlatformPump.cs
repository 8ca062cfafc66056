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
