namespace Kelva.Engine;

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
        // like a real camera, the picture is a placeholder until the first frame gives the size the sensor chose
        texture = new Texture2D(16, 16) { name = device.name };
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
