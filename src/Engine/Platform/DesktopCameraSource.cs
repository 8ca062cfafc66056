namespace Kelva.Engine;

/// <summary>
/// The desktop camera: its frames are the pictures of a folder (PNG or JPEG, name order), cycled at the requested
/// rate in real time. An empty or missing folder means the device has no camera.
/// </summary>
public sealed class DesktopCameraSource(string folder) : CameraSourceBase
{
    private readonly Dictionary<CameraFeed, (int index, double next)> clocks = new();
    private List<Texture2D>? frames;

    public string Folder { get; } = folder;

    public override CameraDevice[] devices => Frames().Count > 0 ? [new CameraDevice("Desktop Camera", false)] : [];

    private List<Texture2D> Frames()
    {
        if (frames is not null) return frames;
        frames = new List<Texture2D>();
        if (!Directory.Exists(Folder)) return frames;
        foreach (var f in Directory.GetFiles(Folder).OrderBy(f => f, StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext is not (".png" or ".jpg" or ".jpeg")) continue;
            try
            {
                var tex = ImageCodec.Decode(File.ReadAllBytes(f), Path.GetFileName(f));
                if (tex is not null) frames.Add(tex);
            }
            catch (IOException e) { Log.Warning("camera frame not read: " + e.Message); }
        }
        return frames;
    }

    protected override void OnPlay(CameraFeed feed) => clocks[feed] = (0, double.NegativeInfinity);

    protected override void Step(World world, CameraFeed feed)
    {
        var list = Frames();
        if (list.Count == 0) return;
        var now = world.Time.realtimeSinceStartupAsDouble;
        var (index, next) = clocks.GetValueOrDefault(feed, (0, double.NegativeInfinity));
        if (now + 1e-6 < next) return; // frame times add up with rounding
        feed.Deliver(list[index % list.Count]);
        clocks[feed] = (index + 1, Math.Max(now, next) + 1.0 / feed.requestedFPS);
    }
}
