namespace Kelva.Engine;

/// <summary>The camera in tests: the devices, the pictures and every how many frames a new one arrives are set by
/// the test; pictures are delivered in turn, cycling.</summary>
public sealed class ScriptedCameraSource : CameraSourceBase
{
    private readonly Dictionary<CameraFeed, int> counters = new();

    public CameraDevice[] Devices { get; set; } = [new CameraDevice("Scripted Camera", false)];

    public override CameraDevice[] devices => Devices;

    public List<Texture2D> Pictures { get; } = new();

    /// <summary>A new picture every this many frames while playing.</summary>
    public int FramesPerPicture { get; set; } = 1;

    public IReadOnlyList<CameraFeed> OpenFeeds => feeds;

    protected override void OnPlay(CameraFeed feed) => counters[feed] = 0;

    protected override void Step(World world, CameraFeed feed)
    {
        var n = counters.GetValueOrDefault(feed);
        counters[feed] = n + 1;
        if (Pictures.Count == 0 || n % Math.Max(1, FramesPerPicture) != 0) return;
        feed.Deliver(Pictures[n / Math.Max(1, FramesPerPicture) % Pictures.Count]);
    }
}
