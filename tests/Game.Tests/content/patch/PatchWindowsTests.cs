/*
 * Checks the progress window and the confirm window by building both on a headless host and
 * reading back their texts, bars and active objects. No transfer takes place: progress is fed
 * straight into PatchManager, whose listeners include the progress window while it is listening.
 * Touches are queued as input frames and take effect when the host steps, so layout, fades and the
 * loading dots advance with those steps alone.
 */
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Tests.Content.MasterData;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>The two patch windows on their built canvas, on a 1280 x 720 screen so that reference units are pixels.</summary>
public sealed class PatchWindowsTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly PatchWindowsBuilder.Built parts;

    // screen points of the built layout (y up from the bottom)
    private static readonly Vector2 Yes = new(640 + 150, 360 - 130);
    /// <summary>
    /// The screen centre is (640, 360), which puts this button at (490, 230) and the other at (790,
    /// 230).
    /// </summary>
    private static readonly Vector2 No = new(640 - 150, 360 - 130);
    /// <summary>
    /// Lies off both buttons, so a tap here can reach nothing but a surface that covers the screen.
    /// </summary>
    private static readonly Vector2 Anywhere = new(200, 600);

    public PatchWindowsTests()
    {
        // Report goes through PatchManager.Instance, so the component has to exist before a test
        // sends one.
        new GameObject("SystemRoot").AddComponent<PatchManager>();
        parts = PatchWindowsBuilder.Build();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private UIPatchProgress Progress => parts.progress;
    private UIPatchConfirm Confirm => parts.confirm;

    /// <summary>
    /// One frame with the finger down and one without. The empty frame is the release; without it
    /// the next tap would continue the same touch instead of being a new press.
    /// </summary>
    private void Tap(Vector2 at)
    {
        host.NextInput = new InputFrame().Finger(0, at);
        host.Step();
        host.NextInput = new InputFrame();
        host.Step();
    }

    /// <summary>
    /// The file counts stay at 1 of 2, so whatever the bar shows has to come from the bytes.
    /// </summary>
    private static void Report(int nowByte, int totalByte) => PatchManager.Instance!.CallPatchProgress(1, 2, nowByte, totalByte);

    /// <summary>
    /// Sizes below 1000, negative ones included, show as 1KB, and a larger unit starts just above
    /// its limit: 1,000,000 is still 1000KB. Cutting before dividing matters for 1,005,999, which
    /// becomes 1005 KB and then 1.00MB, where dividing in one go would round to 1.01MB.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "1KB")]
    [InlineData(-1, "1KB")]
    [InlineData(0, "1KB")]
    [InlineData(999, "1KB")]
    [InlineData(1000, "1KB")]
    [InlineData(1999, "1KB")]
    [InlineData(2000, "2KB")]
    [InlineData(1_000_000, "1000KB")]
    [InlineData(1_000_001, "1.00MB")]
    [InlineData(1_005_999, "1.00MB")]
    [InlineData(1_005_999_999, "1.00GB")]
    [InlineData(123_456_789, "123.46MB")]
    [InlineData(1_000_000_000, "1000.00MB")]
    [InlineData(1_000_000_001, "1.00GB")]
    [InlineData(1_500_000_000, "1.50GB")]
    [InlineData(int.MaxValue, "2.15GB")]
    public void Size_text_uses_decimal_units_with_the_smaller_unit_cut_off_first(int size, string expected) =>
        Assert.Equal(expected, UIPatchConfirm.SizeText(size));

    [Fact]
    public void Open_asks_with_the_translated_message_and_the_first_answer_alone_reaches_the_caller()
    {
        // The table has to be there before Open, which puts the size text in place of {0}.
        Sets.Make<Kelva.Game.Content.MasterData.LocalizeDB>(("LocalizeDB-Title", "id,word,Japanese\n4,patch_message,追加データ（{0}）\n"));
        var answers = new List<bool>();
        Assert.False(Confirm.panel!.activeSelf);

        Confirm.Open(123_456_789, answers.Add);
        host.Step();
        Assert.True(Confirm.panel.activeSelf);
        Assert.Equal("追加データ（123.46MB）", Confirm.textMessage!.text);
        Assert.True(Confirm.btnYes!.interactable && Confirm.btnNo!.interactable);

        Tap(Yes);
        Assert.Equal([true], answers);
        // The first answer shuts both buttons but leaves the panel up; hiding it is left to the
        // caller through Close.
        Assert.False(Confirm.btnYes.interactable || Confirm.btnNo.interactable);
        Assert.True(Confirm.panel.activeSelf);

        // a second answer, through the handlers themselves since the buttons are shut
        Confirm.OnClickNo();
        Confirm.OnClickYes();
        Assert.Equal([true], answers);

        Confirm.Close();
        Assert.False(Confirm.panel.activeSelf);

        // a new question answers again, through the other button
        Confirm.Open(0, answers.Add);
        host.Step();
        Tap(No);
        Assert.Equal([true, false], answers);
    }

    /// <summary>
    /// A total of zero counts as complete, which avoids a division by zero. The largest int on both
    /// sides checks that the fraction does not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, "100.0%")]
    [InlineData(512, 0, 1f, "100.0%")]
    [InlineData(0, 1000, 0f, "0.0%")]
    [InlineData(512, 1024, 0.5f, "50.0%")]
    [InlineData(1, 3, 1f / 3, "33.3%")]
    [InlineData(2, 3, 2f / 3, "66.7%")]
    [InlineData(int.MaxValue, int.MaxValue, 1f, "100.0%")]
    public void A_report_shows_the_bar_with_the_byte_fraction(int nowByte, int totalByte, float fraction, string text)
    {
        Progress.OpenBG();
        Progress.OpenPatch();
        // Opening merely starts the listening; the panel appears with the first report.
        Assert.False(Progress.panelPatch!.activeSelf);
        Assert.Equal("0.0%", Progress.progressText!.text);

        Report(nowByte, totalByte);
        Assert.True(Progress.panelPatch.activeSelf);
        Assert.Equal(fraction, Progress.sliderProgress!.value, 5);
        Assert.Equal(text, Progress.progressText.text);
    }

    [Fact]
    public void Listening_stops_at_terminate_and_the_window_closes_at_close_patch()
    {
        Progress.OpenBG();
        Assert.True(Progress.isOpening);
        Assert.False(Progress.panelPatch!.activeSelf || Progress.touchScreen!.gameObject.activeSelf || Progress.touchText!.activeSelf);
        // Half a second is enough for the fade to finish, which moves the window from opening to
        // displayed.
        host.RunFor(0.5);
        Assert.True(Progress.isDisplay);

        Progress.OpenPatch();
        Report(256, 1024);
        Assert.Equal("25.0%", Progress.progressText!.text);

        Progress.TerminatePatch();
        Assert.False(Progress.panelPatch.activeSelf);
        Report(1024, 1024);
        // Still the text of the last report heard, 256 of 1024, which proves that the later one
        // was ignored.
        Assert.Equal("25.0%", Progress.progressText.text);
        Assert.False(Progress.panelPatch.activeSelf);
        Assert.True(Progress.isDisplay);

        // listening again and closing
        Progress.OpenPatch();
        Report(512, 1024);
        Assert.Equal("50.0%", Progress.progressText.text);
        Progress.ClosePatch();
        Assert.True(Progress.isClosing);
        Report(1024, 1024);
        Assert.Equal("50.0%", Progress.progressText.text);
        Assert.False(Progress.panelPatch.activeSelf);
        Assert.False(Progress.disp || Progress.objPelko!.activeSelf);
        host.RunFor(0.5);
        Assert.True(Progress.isHidden);
    }

    [Fact]
    public void The_dots_step_every_two_seconds_while_loading_and_stop_with_it()
    {
        Progress.OpenBG();
        Progress.OpenPatch();
        Assert.True(Progress.objPelko!.activeSelf);
        Assert.Equal("CONNECTING", Progress.loadingText!.text);

        // ten seconds at 60 frames a second, noting the frame of every change
        var changes = new List<(int frame, string text)>();
        for (var frame = 1; frame <= 600; frame++)
        {
            host.Step();
            // Compares with the last text noted, so a frame is added just when the dots change.
            if (Progress.loadingText.text != (changes.Count == 0 ? "CONNECTING" : changes[^1].text)) changes.Add((frame, Progress.loadingText.text));
        }
        Assert.Equal(["CONNECTING.", "CONNECTING..", "CONNECTING...", "CONNECTING"], changes.Select(c => c.text));
        // a step once more than two seconds gathered, counted afresh from the frame after the last step
        int previous = 0;
        foreach (var (frame, _) in changes)
        {
            // Two seconds are 120 frames, and rounding in the summed frame times decides whether
            // the step falls on that frame or the next. At 121 frames a step, the fourth change
            // comes at frame 484 and a fifth would come at 605, after the loop.
            Assert.InRange(frame - previous, 120, 121);
            previous = frame;
        }

        Progress.TerminatePatch();
        Assert.Equal("", Progress.loadingText.text);
        Assert.False(Progress.objPelko.activeSelf);
        // Long enough for two more steps, so a counter that was still running would have written
        // dots.
        host.RunFor(5);
        Assert.Equal("", Progress.loadingText.text);

        // a restart begins again with no dots
        Progress.SetLoading(true);
        Assert.Equal("CONNECTING", Progress.loadingText.text);
        host.RunFor(2.1);
        Assert.Equal("CONNECTING.", Progress.loadingText.text);
    }

    [Fact]
    public void The_touch_screen_runs_its_callback_at_every_press_and_nothing_without_one()
    {
        Progress.OpenBG();
        host.RunFor(0.5);
        Progress.OpenPatch();
        // Brings the panel up first, so that opening the touch screen has something to hide.
        Report(1, 2);

        var presses = 0;
        Progress.OpenTouchScreen(() => presses++);
        Assert.True(Progress.touchScreen!.gameObject.activeSelf && Progress.touchText!.activeSelf);
        Assert.True(Progress.touchScreen.interactable);
        Assert.False(Progress.panelPatch!.activeSelf || Progress.disp);
        // Reports no longer count once the touch screen is up, or the panel would come back over
        // it.
        Report(2, 2);
        Assert.False(Progress.panelPatch.activeSelf);

        Tap(Anywhere);
        // The second tap lands where the confirm button would be. That window is not open, so the
        // touch screen gets this press as well.
        Tap(Yes);
        Assert.Equal(2, presses);
        Assert.True(Progress.touchScreen.gameObject.activeSelf);

        Progress.callbackTouch = null;
        Tap(Anywhere);
        Assert.Equal(2, presses);
    }
}
