/*
 * Tests the ending video at three levels: the bundled and encoded clip, single composed frames,
 * and the music track. Frame tests ask the shared EndingPictures for a picture at a given second
 * and measure brightness or colour in regions taken from EndingTimeline and the scenery's own
 * layout. Others compose the same moment in bands and demand identical pixels, or make the whole
 * video again and demand identical bytes. Changes to the timeline can therefore break tests that
 * sample fixed seconds such as 40, 55 or 80.
 */
using System.IO.Compression;
using Kelva.ContentKit.Ending;
using Kelva.ContentKit.Sound;
using Kelva.ContentKit.Tests.Sound;
using Kelva.Engine;
using Kelva.Game.Content.Assets;

namespace Kelva.ContentKit.Tests.Ending;

/// <summary>The ending's scenery, drawn once for the tests that compose single frames.</summary>
public sealed class EndingPictures
{
    /// <summary>
    /// Used as a class fixture, so one scenery serves all the tests in the class, and composing a
    /// frame must leave it unchanged.
    /// </summary>
    public EndingScenery Scenery { get; } = EndingScenery.Draw(EndingVideo.Width, EndingVideo.Height);

    /// <summary>
    /// Composes a new full frame on each call, so tests that scan many pixels keep the result in a
    /// local.
    /// </summary>
    public VideoFrame At(float seconds)
    {
        var f = new VideoFrame(EndingVideo.Width, EndingVideo.Height);
        EndingVideo.Compose(f, Scenery, seconds);
        return f;
    }
}

[Collection(WorldCollection.Name)]
public sealed class EndingContentTests(EndingPictures pictures) : IClassFixture<EndingPictures>, IDisposable
{
    private readonly HeadlessHost host = EmptyWorld.Boot(AssetLoader.RegisterTemplateComponents);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_template_holds_the_video_whose_pictures_and_sound_run_the_same_length()
    {
        var bundle = AssetBundle.LoadFromMemory(EndingContent.Bundle(), "ending.abd")!;
        var copy = EngineObject.Instantiate(bundle.LoadAsset<GameObject>(EndingContent.TemplateName)!);
        var clip = copy.GetComponent<AttachVideoClip>()!.GetClip(0)!;

        Assert.InRange(clip.frameRate, 1, 10);
        // Checks the 16:9 shape by whole-number cross-multiplication, which avoids rounding.
        Assert.Equal(clip.width * 9, clip.height * 16);
        Assert.InRange(clip.length, 85, 95);
        // Sound and pictures may differ by one frame at most, which is 0.1 seconds at ten frames a
        // second.
        Assert.InRange(Math.Abs(clip.length - clip.audioTrack!.length), 0, 1 / clip.frameRate);
        foreach (var i in new long[] { 0, (long)clip.frameCount / 2, (long)clip.frameCount - 1 })
            Assert.Equal((clip.width, clip.height), (clip.GetFrame(i)!.width, clip.GetFrame(i)!.height));

        // The encoded clip is a zip archive holding one JPEG per frame under frames/, so the entry
        // count must equal the frame count.
        using var zip = new ZipArchive(new MemoryStream(EndingContent.EncodedClip), ZipArchiveMode.Read);
        var frames = zip.Entries.Where(e => e.FullName.StartsWith("frames/", StringComparison.Ordinal)).ToList();
        Assert.Equal((int)clip.frameCount, frames.Count);
        Assert.All(frames, e => Assert.EndsWith(".jpg", e.FullName));
    }

    [Fact]
    public void A_second_make_gives_the_same_bytes()
    {
        // the first comes from the bundle's cache; this one is drawn afresh on however many threads there are
        Assert.Equal(EndingContent.EncodedClip, VideoClip.Encode(EndingVideo.Make()));
    }

    [Fact]
    public void The_bundle_waits_on_the_dynamic_level_and_stays_out_of_the_package()
    {
        var recipe = Assert.Single(GameContent.Bundles(ContentBuilder.FindSources(AppContext.BaseDirectory)!), b => b.Path == "Ending/ending.abd");
        Assert.Equal(0, recipe.Lv);
        Assert.False(recipe.InPackage);
    }

    [Theory]
    [InlineData(1.5f)] // fading in
    [InlineData(40)]
    [InlineData(80)] // every layer up
    public void A_frame_composed_in_bands_or_a_pixel_at_a_time_is_the_same_to_the_bit(float seconds)
    {
        // The full frame is the reference that each other way of composing is compared with.
        var whole = pictures.At(seconds);
        // bands of the video's own height, bands that leave a short one at the bottom, and no pairs of pixels
        foreach (var frame in new[]
                 {
                     new VideoFrame(EndingVideo.Width, EndingVideo.Height, EndingVideo.BandRows),
                     new VideoFrame(EndingVideo.Width, EndingVideo.Height, 7),
                     new VideoFrame(EndingVideo.Width, EndingVideo.Height) { InPairs = false },
                 })
            for (var top = 0; top < frame.Height; top += frame.BandRows)
            {
                // One frame object is reused for all its bands, so Compose has to overwrite
                // whatever the previous band left. Top and Bottom are positions in the whole
                // picture, which lets both frames be read with the same x and y.
                frame.MoveTo(top);
                EndingVideo.Compose(frame, pictures.Scenery, seconds);
                // The comparison is exact, with no tolerance, and the message is only built for a
                // pixel that differs.
                for (var y = frame.Top; y < frame.Bottom; y++)
                    for (var x = 0; x < frame.Width; x++)
                        if (frame.GetPixel(x, y) is var c && whole.GetPixel(x, y) is var w && (c.r != w.r || c.g != w.g || c.b != w.b))
                            Assert.Fail($"band of {frame.BandRows} rows, pairs {frame.InPairs}: ({x}, {y}) is {c}, whole {w}");
            }
    }

    [Fact]
    public void A_band_answers_only_for_its_own_rows()
    {
        // The picture has 10 rows and the band 4, so MoveTo(4) covers rows 4 to 7: row 7 can be
        // read, while 3 and 8 are refused. Row 10 is past the last row, and a band of 11 is taller
        // than the picture.
        var band = new VideoFrame(8, 10, 4);
        band.MoveTo(4);
        band.VerticalGradient([(0, Color.white)]);
        Assert.Equal(Color.white, band.GetPixel(3, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => band.GetPixel(3, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => band.GetPixel(3, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => band.MoveTo(10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoFrame(8, 10, 11));
    }

    // ---- what the frames show ----

    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>
    /// The right and bottom edges are exclusive. The rectangle must not be empty, as the division
    /// would then give NaN and comparisons with it would be false.
    /// </summary>
    private static float MeanLuma(VideoFrame f, int x0, int y0, int x1, int y1)
    {
        var sum = 0f;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) sum += Luma(f.GetPixel(x, y));
        return sum / ((x1 - x0) * (y1 - y0));
    }

    [Fact]
    public void It_opens_from_black_and_closes_to_black()
    {
        Assert.Equal(0, MeanLuma(pictures.At(0), 0, 0, EndingVideo.Width, EndingVideo.Height));
        Assert.True(MeanLuma(pictures.At(EndingTimeline.FadeIn), 0, 0, EndingVideo.Width, EndingVideo.Height) > 0.1f);
        // The last frame is allowed a trace of light, whereas the frame at second 0 must be
        // exactly black.
        Assert.True(MeanLuma(pictures.At(EndingVideo.TimeOf(EndingVideo.FrameCount - 1)), 0, 0, EndingVideo.Width, EndingVideo.Height) < 0.01f);
    }

    [Fact]
    public void The_night_turns_to_dawn_and_the_eclipse_lantern_fades_out()
    {
        // Only the top 60 rows are averaged. The two checks together ask for the sky at 85 seconds
        // to be over three times as bright as at 10, since 1.5 times 2 is 3.
        float Sky(float t) => MeanLuma(pictures.At(t), 0, 0, EndingVideo.Width, 60);
        Assert.True(Sky(55) > Sky(10) * 1.5f);
        Assert.True(Sky(85) > Sky(55) * 2f);

        // the lantern's violet body hangs at its place at night and is gone by dawn
        var (x, y) = ((int)EndingTimeline.EclipsePlace.X - 10, (int)EndingTimeline.EclipsePlace.Y + 12);
        var night = pictures.At(6).GetPixel(x, y);
        Assert.True(night.b > night.g + 0.2f && night.r > night.g + 0.1f, $"violet expected, got {night}");
        var dawn = pictures.At(40).GetPixel(x, y);
        // Only red and blue are compared, the two channels that made the pixel violet at night.
        Assert.True(Math.Abs(dawn.r - night.r) + Math.Abs(dawn.b - night.b) > 0.3f, $"the lantern still shows: {dawn}");
    }

    [Fact]
    public void Each_role_is_credited_in_turn_and_the_name_closes_the_video()
    {
        var cards = pictures.Scenery.Credits;
        Assert.Equal(EndingScenery.Roles.Length, cards.Length);
        for (var k = 0; k < cards.Length; k++)
        {
            var (layer, x, y) = cards[k];
            // Bounds are relative to the layer, so the card's place is added to get the box in
            // frame pixels.
            var (x0, y0, x1, y1) = ((int)x + layer.Bounds.X0, (int)y + layer.Bounds.Y0, (int)x + layer.Bounds.X1, (int)y + layer.Bounds.Y1);
            // A card is sampled halfway through its showing and again one second before it starts.
            // For k = 2 the start is CreditStart plus twice CreditEvery. The earlier card must be
            // gone by the gap, or its light would spoil the comparison.
            var shown = EndingTimeline.CreditStart + k * EndingTimeline.CreditEvery + EndingTimeline.CreditLength / 2;
            var gap = EndingTimeline.CreditStart + k * EndingTimeline.CreditEvery - 1;
            Assert.True(MeanLuma(pictures.At(shown), x0, y0, x1, y1) > MeanLuma(pictures.At(gap), x0, y0, x1, y1) + 0.04f, $"card {k}");
        }

        var title = pictures.Scenery.Title;
        var box = ((int)title.X + title.Layer.Bounds.X0, (int)title.Y + title.Layer.Bounds.Y0, (int)title.X + title.Layer.Bounds.X1, (int)title.Y + title.Layer.Bounds.Y1);
        // Counts pixels in the title's box with high red, fairly high green and low blue, which
        // white and dark pixels both fail.
        float Gold(float t)
        {
            var f = pictures.At(t);
            var count = 0;
            for (var py = box.Item2; py < box.Item4; py++)
                for (var px = box.Item1; px < box.Item3; px++)
                {
                    var c = f.GetPixel(px, py);
                    if (c.r > 0.85f && c.g > 0.65f && c.b < 0.55f) count++;
                }
            return count;
        }
        Assert.True(Gold(80) > 2000, $"the name's gold shows {Gold(80)} pixels");
        // At 65 seconds the box may hold under a tenth of the gold it has at 80, so a sky that
        // merely turns warm does not pass for the title.
        Assert.True(Gold(65) < Gold(80) / 10);
    }

    [Fact]
    public void The_figures_stand_dark_on_the_hill_against_the_sunrise()
    {
        var (figure, x, y) = pictures.Scenery.Figures[2];
        var hill = EndingTimeline.HillOffset(80);
        // The probe is at the figure's middle, 60 percent of the way down, shifted by the hill's
        // offset at second 80. The same pixel is read at second 40, when the figure must not cover
        // it yet.
        var (cx, cy) = ((int)(x + hill + figure.Width / 2f), (int)(y + figure.Height * 0.6f));
        static float Off(Color a, Color b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
        // standing, the figure hides the city behind it with the hill's own dark; before it comes up the city shows
        Assert.True(Off(pictures.At(80).GetPixel(cx, cy), EndingTimeline.HillTint(80)) < 0.03f);
        Assert.True(Off(pictures.At(40).GetPixel(cx, cy), EndingTimeline.HillTint(40)) > 0.1f);
    }

    // ---- the music ----

    [Fact]
    public void The_track_rises_from_a_calm_start_to_a_bright_close_and_ends_in_silence()
    {
        var track = EndingVideo.Track();
        var s = new float[track.samples];
        track.GetData(s, 0);
        var rate = track.frequency;
        // Turns a span of seconds into a slice of samples: 70 to 80 starts at 70 * rate and takes
        // 10 * rate samples. A slice beyond the end throws, so the last window also needs the
        // track to run its full 90 seconds.
        ReadOnlySpan<float> Seconds(double from, double to) => s.AsSpan((int)(from * rate), (int)((to - from) * rate));

        Assert.Equal(EndingTimeline.Seconds, track.length, 2);
        // Loudness over the whole track must be within 5 percent of the catalogue's music level,
        // and the peak below the mixer's ceiling.
        Assert.InRange(Mixer.Rms(s), SoundCatalog.MusicRms * 0.95, SoundCatalog.MusicRms * 1.05);
        Assert.True(Mixer.Peak(s) < Mixer.Ceiling);
        Assert.True(Mixer.Rms(Seconds(70, 80)) > Mixer.Rms(Seconds(2, 12)) * 1.5, "the close is fuller than the start");
        // Both windows are three seconds long, so their spectral centroids are measured over equal
        // lengths.
        Assert.True(Measure.Centroid(Seconds(72, 75), rate) > Measure.Centroid(Seconds(4, 7), rate), "the close is brighter than the start");
        // the last chord dies away inside the track: nothing sounds at its end (nor wraps round to its start)
        Assert.True(Mixer.Rms(Seconds(89.9, 90)) < 0.002);
    }
}
