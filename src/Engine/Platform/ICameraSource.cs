namespace Kelva.Engine;

public sealed record CameraDevice(string name, bool isFrontFacing);

/// <summary>The live camera: the devices there are, and opening one at a size and rate.</summary>
public interface ICameraSource
{
    CameraDevice[] devices { get; }

    /// <summary>A stopped feed of the named device (the first when null or unknown); null when there is no camera.</summary>
    CameraFeed? Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFPS);
}

/// <summary>
/// One opened camera: its newest frame as a texture (32-bit pixels, rows bottom-up), whether a new frame came in
/// this frame, and how the picture is turned on the sensor.
/// </summary>
public sealed class CameraFeed
{
    private readonly Action<CameraFeed>? onPlay;

    internal CameraFeed(CameraDevice device, int width, int height, int fps, Action<CameraFeed>? onPlay = null)
    {
        this.device = device;
        requestedWidth = width;
        requestedHeight = height;
        requestedFPS = Math.Max(1, fps);
        this.onPlay = onPlay;
        texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { name = device.name };
    }

    public CameraDevice device { get; }
    public int requestedWidth { get; }
    public int requestedHeight { get; }
    public int requestedFPS { get; }
    public Texture2D texture { get; }
    public int width => texture.width;
    public int height => texture.height;
    public bool isPlaying { get; private set; }

    /// <summary>True in the frames in which a new picture arrived.</summary>
    public bool didUpdateThisFrame { get; private set; }

    public bool videoVerticallyMirrored { get; set; }

    /// <summary>Clockwise rotation of the picture in degrees (0, 90, 180, 270).</summary>
    public int videoRotationAngle { get; set; }

    /// <summary>Frames delivered since the feed was opened.</summary>
    public int frameCount { get; private set; }

    public void Play()
    {
        if (isPlaying) return;
        isPlaying = true;
        onPlay?.Invoke(this);
    }

    public void Stop()
    {
        isPlaying = false;
        didUpdateThisFrame = false;
    }

    public Color32[] GetPixels32() => texture.GetPixels32();

    /// <summary>Called once per frame by the source before it delivers.</summary>
    internal void BeginFrame() => didUpdateThisFrame = false;

    /// <summary>Takes a new picture (RGBA32, rows bottom-up); a stopped feed ignores it.</summary>
    internal void Deliver(Texture2D picture)
    {
        if (!isPlaying) return;
        if (texture.width != picture.width || texture.height != picture.height) texture.Resize(picture.width, picture.height);
        Buffer.BlockCopy(picture.Pixels, 0, texture.Pixels, 0, picture.Pixels.Length);
        texture.Apply();
        didUpdateThisFrame = true;
        frameCount++;
    }
}

/// <summary>Keeps the open feeds and steps them once per frame.</summary>
public abstract class CameraSourceBase : ICameraSource, IPlatformTicker
{
    protected readonly List<CameraFeed> feeds = new();

    public abstract CameraDevice[] devices { get; }

    public CameraFeed? Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        var all = devices;
        if (all.Length == 0) return null;
        var device = all.FirstOrDefault(d => d.name == deviceName) ?? all[0];
        var feed = new CameraFeed(device, requestedWidth, requestedHeight, requestedFPS, OnPlay);
        feeds.Add(feed);
        return feed;
    }

    protected virtual void OnPlay(CameraFeed feed) { }

    public void Tick(World world)
    {
        foreach (var f in feeds.ToArray())
        {
            f.BeginFrame();
            if (f.isPlaying) Step(world, f);
        }
    }

    protected abstract void Step(World world, CameraFeed feed);
}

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
