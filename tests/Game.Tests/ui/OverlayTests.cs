/*
 * Checks the full-screen fade and the loading indicator that SharedCanvasBuilder builds. The tests
 * call the static methods of UIForeground and UILoading, advance the headless host frame by frame
 * and read the effect from the built objects in shared. The host must exist before the canvas is
 * built, and one frame runs before a test starts.
 */
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// Length of one host frame in seconds when a test scripts no other duration.
    /// </summary>
    private const float Dt = 1 / 60f;
    /// <summary>
    /// A small screen keeps captures cheap; its centre is the pixel (64, 36) that the fade test
    /// samples.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 128, ScreenHeight = 72 });
    private readonly SharedCanvasBuilder.Built shared;

    public OverlayTests()
    {
        shared = SharedCanvasBuilder.Build();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Image Fade => shared.foreground.image!;

    [Fact]
    public void Zero_length_fades_cover_and_clear_within_the_call()
    {
        // No frame runs between the call and the assertions, so a zero length has to finish inside
        // the call and must not divide by its duration.
        UIForeground.Fadeout(0f, Color.black);
        Assert.True(Fade.enabled);
        Assert.Equal(Color.black, Fade.color);
        Assert.False(UIForeground.isFade);
        var shot = Capture.CanvasSubtree(shared.canvas.rectTransform);
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(64, 36));

        UIForeground.Fadein(0f, Color.black);
        Assert.False(Fade.enabled);
        Assert.Equal(0f, Fade.color.a);
        // Zero alpha in the capture shows that the cleared fade leaves nothing drawn at the
        // centre.
        Assert.Equal(0, Capture.CanvasSubtree(shared.canvas.rectTransform).GetPixel32(64, 36).a);
    }

    [Fact]
    public void Fadein_after_a_fadeout_starts_from_the_first_frame_and_ends_off()
    {
        UIForeground.Fadeout(0f, Color.black);
        UIForeground.Fadein(0.6f, Color.black);
        Assert.True(UIForeground.isFade);
        Assert.Equal(1f, Fade.color.a); // nothing changes before the next frame
        host.Step();
        // One frame has been used up: (0.6 - 1/60) / 0.6 is about 0.972.
        Assert.Equal((0.6f - Dt) / 0.6f, Fade.color.a, 5);
        Assert.True(Fade.enabled);
        var frames = 1;
        while (UIForeground.isFade) { host.Step(); frames++; }
        // 0.6 s at 60 frames a second is 36 frames; one more is allowed for rounding in the summed
        // frame times. The count starts at 1 for the step already taken.
        Assert.InRange(frames, 36, 37);
        Assert.Equal(0f, Fade.color.a);
        Assert.False(Fade.enabled); // isFade turned false in the frame that wrote the end alpha
    }

    [Fact]
    public void Fadeout_first_frame_and_a_long_frame_that_ends_it()
    {
        UIForeground.Fadeout(0.3f, Color.white);
        host.Step();
        Assert.Equal(1f - (0.3f - Dt) / 0.3f, Fade.color.a, 5);
        Assert.True(Fade.enabled);
        // After the first frame about 0.283 s remain, so a frame of 0.31 s overshoots the end. The
        // colour must still land on exactly white.
        host.ScriptFrameDurations(0.31);
        host.Step();
        host.Step();
        Assert.False(UIForeground.isFade);
        Assert.Equal(Color.white, Fade.color);
        Assert.True(Fade.enabled); // a finished fade-out keeps covering the screen
    }

    [Fact]
    public void Reset_stops_a_fade_where_it_is()
    {
        UIForeground.Fadeout(1f, Color.black);
        host.Step(30);
        // Half way through a 60-frame fade. The alpha is recorded instead of computed, because the
        // point is that it stays put for ten more frames.
        var a = Fade.color.a;
        UIForeground.Reset();
        host.Step(10);
        Assert.Equal(a, Fade.color.a);
        Assert.True(Fade.enabled);
    }

    [Fact]
    public void Loading_dots_step_every_two_seconds()
    {
        var l = shared.loading;
        UILoading.NowLoading(true, true);
        Assert.Equal("LOADING", l.text!.text);
        Assert.True(l.block!.activeSelf);
        Assert.True(l.canvasGroup!.gameObject.activeSelf);
        Assert.Equal(1f, l.canvasGroup.alpha);

        var seen = new List<(double t, string s)>();
        var t0 = Time.timeAsDouble;
        // 8.2 s covers the fourth change, due at 8 s, plus the five frames (about 0.083 s) of
        // lateness allowed below.
        while (Time.timeAsDouble - t0 < 8.2)
        {
            var before = l.text.text;
            host.Step();
            if (l.text.text != before) seen.Add((Time.timeAsDouble - t0, l.text.text));
        }
        // After three dots the text returns to the bare word, so the cycle has four states and
        // lasts 8 s.
        Assert.Equal(new[] { "LOADING.", "LOADING..", "LOADING...", "LOADING" }, seen.Select(x => x.s));
        for (var i = 0; i < 4; i++) Assert.InRange(seen[i].t, 2.0 * (i + 1), 2.0 * (i + 1) + 5 * Dt);
    }

    [Fact]
    public void Hiding_takes_the_blocker_along_and_block_alone_touches_nothing_else()
    {
        var l = shared.loading;
        UILoading.Block(true);
        Assert.True(l.block!.activeSelf);
        Assert.False(l.canvasGroup!.gameObject.activeSelf);
        UILoading.Connecting(true, true);
        Assert.Equal("CONNECTING", l.text!.text);
        // The blocker was switched on by a separate Block call, yet hiding the indicator releases
        // it as well.
        UILoading.Connecting(false, true);
        Assert.False(l.block.activeSelf);
        Assert.False(l.canvasGroup.gameObject.activeSelf);
        Assert.False(l.disp);
    }

    [Fact]
    public void Shown_without_immediately_fades_the_indicator_in_through_its_tween()
    {
        var l = shared.loading;
        // Alpha is set to 0 by hand so that the fade has a known start; the assertion after the
        // call shows that nothing jumps at once.
        l.canvasGroup!.alpha = 0f;
        UILoading.NowLoading(true, false);
        Assert.Equal(0f, l.canvasGroup.alpha);
        host.Step(6);
        // Six frames are 0.1 s. The range leaves room for frame rounding, and after 26 frames in
        // total the tween has ended at exactly 1.
        Assert.InRange(l.canvasGroup.alpha, 0.3f, 0.5f);
        host.Step(20);
        Assert.Equal(1f, l.canvasGroup.alpha);
        Assert.False(l.tween!.isPlaying);
    }
}
