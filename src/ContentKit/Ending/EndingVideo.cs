using Kelva.ContentKit.Sound;
using Kelva.Engine;

namespace Kelva.ContentKit.Ending;

/// <summary>
/// The ending video: 16:9 JPEG frames at ten a second over the length of its own music track. The scenery is drawn
/// once; then every frame is composed from it by its time alone, on as many threads as there are cores, and the
/// result is the same bytes whatever the order or the number of threads.
/// </summary>
public static class EndingVideo
{
    public const int Width = 768;
    public const int Height = 432;
    public const double FrameRate = 10;
    public const int FrameCount = (int)(EndingTimeline.Seconds * FrameRate);
    public const int JpegQuality = 70;
    public const string ClipName = "EndingMovie";

    /// <summary>Frames are composed this many rows at a time (<see cref="VideoFrame.MoveTo"/>), a band that stays in
    /// the processor's cache while every layer is laid over it.</summary>
    public const int BandRows = 16;

    /// <summary>The clip with its frames and its track, made afresh.</summary>
    public static VideoClip Make()
    {
        var track = Task.Run(Track);
        var frames = Frames(EndingScenery.Draw(Width, Height));
        return new VideoClip(ClipName, FrameRate, frames, Width, Height, track.GetAwaiter().GetResult());
    }

    /// <summary>Every frame, JPEG-encoded, in order.</summary>
    public static byte[][] Frames(EndingScenery scenery)
    {
        var frames = new byte[FrameCount][];
        // ahead of the figures: the clip's encoding and its bundle follow the last frame, and so would end the build
        // if the frames were left the threads the figures leave them
        HelpedLoop.For(FrameCount, () => (band: new VideoFrame(Width, Height, BandRows), rows: new byte[Width * BandRows * 4]), (i, buffers) =>
        {
            // each band goes to the encoder while it is still in the cache: a row of blocks is 16 rows
            var jpeg = JpegWriter.ForThisThread;
            jpeg.Begin(Width, Height, JpegQuality);
            for (var top = 0; top < Height; top += BandRows)
            {
                buffers.band.MoveTo(top);
                Compose(buffers.band, scenery, TimeOf(i));
                buffers.band.CopyRows(buffers.rows);
                jpeg.Rows(buffers.rows);
            }
            frames[i] = jpeg.End();
        }, HelpedLoop.Rank.Ahead);
        return frames;
    }

    public static float TimeOf(int frame) => (float)(frame / FrameRate);

    /// <summary>The ending's music, mastered like the game's other tracks but with faded edges: it plays once.</summary>
    public static AudioClip Track()
    {
        var samples = Mixer.Master(MusicDesigns.Ending().Render(SoundCatalog.SampleRate), SoundCatalog.MusicRms, loop: false, SoundCatalog.SampleRate);
        var clip = AudioClip.Create(ClipName + "Track", samples.Length, 1, SoundCatalog.SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }

    private static readonly Color LanternGlow = new(1, 0.75f, 0.41f);

    /// <summary>Draws the moment <paramref name="t"/> (seconds) into <paramref name="f"/>, back to front.</summary>
    public static void Compose(VideoFrame f, EndingScenery s, float t)
    {
        Span<(float, Color)> sky = stackalloc (float, Color)[EndingTimeline.SkyStops];
        EndingTimeline.Sky(t, sky);
        f.VerticalGradient(sky);

        var half = s.Star.Width / 2f;
        foreach (var star in EndingTimeline.Stars)
            f.Draw(s.Star, star.Place.X - half, star.Place.Y - half, star.Light(t));

        var sun = EndingTimeline.SunCentre(t);
        var glow = EndingTimeline.SunGlow(t);
        f.Glow(sun.X, sun.Y, 300, new Color(1, 0.78f, 0.5f), glow);
        f.Glow(sun.X, sun.Y, 60, new Color(1, 0.9f, 0.7f), glow);
        f.Draw(s.Sun, sun.X - s.Sun.Width / 2f, sun.Y - s.Sun.Height / 2f, EndingTimeline.Smooth(50, 66, t));

        var gone = EndingTimeline.EclipseGone(t);
        if (gone < 1)
        {
            var at = EndingTimeline.EclipsePlace - new Vector2(0, 28 * gone);
            var pulse = 0.22f + 0.08f * MathF.Sin(2 * MathF.PI * t / 3.5f);
            f.Glow(at.X, at.Y, 130, new Color(0.62f, 0.3f, 0.85f), pulse * (1 - gone));
            f.Draw(s.EclipseLantern, at.X - s.EclipseLantern.Width / 2f, at.Y - s.EclipseLantern.Height / 2f, 1 - gone);
        }

        var far = EndingTimeline.FarOffset(t);
        f.Draw(s.FarCity, far, 0, 1, EndingTimeline.FarTint(t));
        f.Draw(s.FarLights, far, 0, EndingTimeline.FarLights(t));

        foreach (var lantern in EndingTimeline.SkyLanterns)
        {
            var light = lantern.Opacity(t);
            if (light <= 0) continue;
            var layer = s.SkyLanterns[lantern.Size];
            var p = lantern.At(t);
            f.Glow(p.X, p.Y, EndingScenery.SkyLanternSize(lantern.Size) * 2.6f, LanternGlow, 0.5f * light);
            f.Draw(layer, p.X - layer.Width / 2f, p.Y - layer.Height / 2f, light);
        }

        var near = EndingTimeline.NearOffset(t);
        f.Draw(s.NearCity, near, 0, 1, EndingTimeline.NearTint(t));
        f.Draw(s.NearLights, near, 0, EndingTimeline.NearLights(t));

        var hill = EndingTimeline.HillOffset(t);
        var rim = EndingTimeline.FigureRim(t);
        for (var i = 0; i < s.Figures.Length; i++)
        {
            var up = EndingTimeline.FigureUp(i, t);
            if (up <= 0) continue;
            // from wholly behind the crest (the hill is drawn over them) to standing on it
            var (figure, x, y) = s.Figures[i];
            var sunk = y + (figure.Height + 6) * (1 - up);
            f.Draw(figure, x + hill, sunk, 1, EndingTimeline.HillTint(t));
            f.Draw(s.FigureRims[i].Layer, x + hill, sunk, rim, EndingTimeline.RimTint);
        }
        f.Draw(s.Hill, hill, 0, 1, EndingTimeline.HillTint(t));

        for (var card = 0; card < s.Credits.Length; card++)
        {
            var (layer, x, y) = s.Credits[card];
            f.Draw(layer, x, y, EndingTimeline.CreditOpacity(card, t));
        }
        f.Draw(s.Title.Layer, s.Title.X, s.Title.Y, EndingTimeline.TitleOpacity(t));

        f.Brightness(EndingTimeline.Brightness(t));
    }
}
