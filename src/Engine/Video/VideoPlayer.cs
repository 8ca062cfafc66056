/*
 * Turns elapsed unscaled time into a frame number of a clip and hands out or draws that frame.
 * Play prepares the clip on demand and starts the sound; from then on Update feeds Advance, which
 * moves the clock, derives the frame from it and calls Present when the frame changes. Present
 * copies pixels only in RenderTexture mode; otherwise the picture is read through the texture
 * property and placed with CameraRect. Clock, shown frame and the prepared, playing and paused
 * flags are the shared state, and Stop resets them all.
 */
namespace Kelva.Engine;

public enum VideoAspectRatio { NoScaling, FitVertically, FitHorizontally, FitInside, FitOutside, Stretch }
public enum VideoRenderMode { CameraFarPlane, CameraNearPlane, RenderTexture, APIOnly }
public enum VideoAudioOutputMode { None, AudioSource, Direct }

/// <summary>
/// Plays a <see cref="VideoClip"/> on real (unscaled) time: into a render texture, or behind or in front of a
/// camera's picture, with its audio track routed to an audio source. At the last frame it stops by itself.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [NonCloned] private double clock;
    [NonCloned] private bool playing;
    [NonCloned] private bool prepared;
    /// <summary>
    /// Stays -1 until Prepare sets it to 0, and Stop puts it back.
    /// </summary>
    [NonCloned] private long shownFrame = -1;
    private VideoClip? videoClip;
    private AudioSource? audioTarget;

    public VideoClip? clip
    {
        get => videoClip;
        // Stop has to run before the assignment: it recognises its own sound by the old clip's
        // track, so with the new clip in place the old sound would play on.
        set { if (!ReferenceEquals(videoClip, value)) { Stop(); videoClip = value; } }
    }

    public bool playOnAwake { get; set; }
    public bool isLooping { get; set; }
    public VideoAspectRatio aspectRatio { get; set; } = VideoAspectRatio.FitVertically;
    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.CameraFarPlane;
    public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.AudioSource;
    public Camera? targetCamera { get; set; }
    public RenderTexture? targetTexture { get; set; }
    public float targetCameraAlpha { get; set; } = 1f;

    public bool isPrepared => prepared;
    public bool isPlaying => playing;
    public bool isPaused { get; private set; }

    /// <summary>The frame shown now; -1 before the first.</summary>
    public long frame => prepared ? shownFrame : -1;

    public ulong frameCount => videoClip?.frameCount ?? 0;
    public double frameRate => videoClip?.frameRate ?? 0;
    public double time => clock;

    /// <summary>The picture of the current frame.</summary>
    public Texture2D? texture => prepared && videoClip is not null && shownFrame >= 0 ? videoClip.GetFrame(shownFrame) : null;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    public ushort controlledAudioTrackCount { get; set; } = 1;

    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source)
    {
        if (trackIndex == 0) audioTarget = source;
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex == 0 ? audioTarget : null;

    protected internal override void OnEnable()
    {
        if (playOnAwake && videoClip is not null) Play();
    }

    /// <summary>
    /// Because disabling drops the position, enabling again with playOnAwake set starts from frame
    /// 0.
    /// </summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Makes the first frame ready; frame counting starts at 0.</summary>
    public void Prepare()
    {
        // Returning early lets Play call this every time without losing a paused position or
        // raising prepareCompleted twice.
        if (prepared) return;
        if (videoClip is null || videoClip.frameCount == 0)
        {
            var msg = videoClip is null ? "no clip to prepare" : $"video {videoClip.name} has no frames";
            Log.Warning("VideoPlayer: " + msg);
            errorReceived?.Invoke(this, msg);
            return;
        }
        prepared = true;
        clock = 0;
        shownFrame = 0;
        // Drawn before the event, so that a listener already finds the first frame in the target
        // texture.
        Present();
        prepareCompleted?.Invoke(this);
    }

    public void Play()
    {
        Prepare();
        if (!prepared) return;
        // Resuming leaves before the audio set-up below, so the source goes on from where it was
        // paused instead of being started anew.
        if (isPaused) { isPaused = false; playing = true; audioTarget?.UnPause(); return; }
        if (playing) return;
        playing = true;
        if (audioOutputMode == VideoAudioOutputMode.AudioSource && audioTarget is not null && videoClip!.audioTrack is { } track)
        {
            audioTarget.clip = track;
            audioTarget.loop = isLooping;
            audioTarget.time = (float)clock;
            audioTarget.Play();
        }
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        isPaused = true;
        audioTarget?.Pause();
    }

    /// <summary>Stops and forgets the position; the next play prepares again from frame 0.</summary>
    public void Stop()
    {
        // Read before the flags are cleared, since the audio check at the end depends on it.
        var wasPlaying = playing || isPaused;
        playing = false;
        isPaused = false;
        prepared = false;
        clock = 0;
        shownFrame = -1;
        // A source that has since been given another clip is left playing.
        if (wasPlaying && audioTarget is not null && ReferenceEquals(audioTarget.clip, videoClip?.audioTrack)) audioTarget.Stop();
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves the video on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!playing || videoClip is null) return;
        // Negative steps count as zero, so time does not run backwards.
        clock += Math.Max(0, seconds);
        var count = (long)videoClip.frameCount;
        // The small addend absorbs rounding: at 10 frames per second, ten steps of 0.1 s sum to
        // just under 1 s, which would otherwise floor to frame 9 instead of 10.
        var f = (long)Math.Floor(clock * videoClip.frameRate + 1e-9);
        if (f >= count)
        {
            if (isLooping)
            {
                // The overshoot carries into the next round: with 20 frames at 10 per second, a
                // clock of 2.25 s becomes 0.25 s, frame 2. The modulo by count covers a clock a
                // hair below the length, where the addend would give frame 20.
                clock %= videoClip.length;
                f = (long)Math.Floor(clock * videoClip.frameRate + 1e-9) % count;
                loopPointReached?.Invoke(this);
            }
            else
            {
                // the last frame stays up; playback ends
                shownFrame = count - 1;
                // The clip stays prepared here, so the texture property keeps returning the last
                // frame.
                clock = videoClip.length;
                playing = false;
                Present();
                loopPointReached?.Invoke(this);
                return;
            }
        }
        // A long step jumps straight to the due frame, skipping those between.
        if (f != shownFrame) { shownFrame = f; Present(); }
    }

    private void Present()
    {
        if (renderMode != VideoRenderMode.RenderTexture || targetTexture is null || videoClip is null) return;
        var src = videoClip.GetFrame(shownFrame);
        // A frame that cannot be decoded leaves the previous picture in the target.
        if (src is null) return;
        Blit(src, targetTexture, aspectRatio);
    }

    /// <summary>Where a picture of <paramref name="src"/> size lands inside a target of <paramref name="dst"/> size.</summary>
    public static Rect FitRect(Vector2 src, Vector2 dst, VideoAspectRatio mode)
    {
        if (src.X <= 0 || src.Y <= 0) return new Rect(0, 0, dst.X, dst.Y);
        var sx = dst.X / src.X;
        var sy = dst.Y / src.Y;
        // For a 200x100 picture in a 100x100 target, sx is 0.5 and sy is 1: FitInside gives 100x50
        // at y 25, FitOutside 200x100 at x -50, its sides falling outside the target.
        var (w, h) = mode switch
        {
            VideoAspectRatio.Stretch => (dst.X, dst.Y),
            VideoAspectRatio.NoScaling => (src.X, src.Y),
            VideoAspectRatio.FitVertically => (src.X * sy, dst.Y),
            VideoAspectRatio.FitHorizontally => (dst.X, src.Y * sx),
            VideoAspectRatio.FitInside => (src.X * MathF.Min(sx, sy), src.Y * MathF.Min(sx, sy)),
            _ => (src.X * MathF.Max(sx, sy), src.Y * MathF.Max(sx, sy)),
        };
        return new Rect((dst.X - w) / 2f, (dst.Y - h) / 2f, w, h);
    }

    private static void Blit(Texture2D src, Texture2D dst, VideoAspectRatio mode)
    {
        var r = FitRect(new Vector2(src.width, src.height), new Vector2(dst.width, dst.height), mode);
        var d = dst.Pixels;
        // Pixels the picture does not cover are skipped below, so without this the bars would keep
        // the earlier frame.
        Array.Clear(d);
        var s = src.Pixels;
        for (var y = 0; y < dst.height; y++)
        {
            // Sampling at the pixel's centre: with the picture at y 25 and 50 high, row 24 gives
            // -0.01 and is skipped, row 25 gives 0.01.
            var v = (y + 0.5f - r.y) / r.height;
            if (v < 0 || v >= 1) continue;
            var sy = Math.Min(src.height - 1, (int)(v * src.height));
            for (var x = 0; x < dst.width; x++)
            {
                var u = (x + 0.5f - r.x) / r.width;
                if (u < 0 || u >= 1) continue;
                var sx = Math.Min(src.width - 1, (int)(u * src.width));
                // Nearest pixel, copied whole; offsets are in bytes, four to a pixel.
                Buffer.BlockCopy(s, (sy * src.width + sx) * 4, d, (y * dst.width + x) * 4, 4);
            }
        }
        dst.Apply();
    }

    /// <summary>The quad the camera pass draws for camera render modes, in the camera's pixels.</summary>
    internal Rect CameraRect(Camera cam)
    {
        var px = cam.pixelRect;
        // Needs a clip to be set. The size is the one the clip declares, so no frame is decoded
        // for it.
        var r = FitRect(new Vector2(videoClip!.width, videoClip.height), new Vector2(px.width, px.height), aspectRatio);
        return new Rect(px.x + r.x, px.y + r.y, r.width, r.height);
    }
}
