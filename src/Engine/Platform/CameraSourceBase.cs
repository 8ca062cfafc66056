/*
 * Opens feeds on the devices a subclass lists and, on each tick, begins every feed's frame before
 * passing the playing ones to the subclass's Step.
 */
namespace Kelva.Engine;

/// <summary>Keeps the open feeds and steps them once per frame.</summary>
public abstract class CameraSourceBase : ICameraSource, IPlatformTicker
{
    protected readonly List<CameraFeed> feeds = new();

    public abstract CameraDevice[] devices { get; }

    public CameraFeed? Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        var all = devices;
        if (all.Length == 0) return null;
        // A null or unknown name falls back to the first device.
        var device = all.FirstOrDefault(d => d.name == deviceName) ?? all[0];
        var feed = new CameraFeed(device, requestedWidth, requestedHeight, requestedFPS, OnPlay);
        feeds.Add(feed);
        return feed;
    }

    protected virtual void OnPlay(CameraFeed feed) { }

    public void Tick(World world)
    {
        // Loops over a copy, so a feed opened during a step cannot break the enumeration.
        foreach (var f in feeds.ToArray())
        {
            f.BeginFrame();
            if (f.isPlaying) Step(world, f);
        }
    }

    protected abstract void Step(World world, CameraFeed feed);
}
