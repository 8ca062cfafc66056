/*
 * Taps on the QR scene's own buttons drive these tests, which then step the host and judge the
 * result by the log, the text view and the state of QRCode.instance. The constructor builds the
 * scene afresh for each test. Gallery picks, camera pictures and permission answers have to be
 * scripted before the tap that uses them. The same test record is read in two ways: the pick
 * button's path accepts it, while the gallery and camera runs of QRCode call it illegal and leave
 * the text as it was.
 */
using Kelva.Engine;
using Kelva.Game.DevTools.QRTest;
using Kelva.Game.Figures;
using Kelva.Game.Tests.Figures;
using static Kelva.Game.Tests.Scenes.SceneRig;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The QR test scene as built, its buttons tapped, over the scripted gallery, camera and permissions.</summary>
public sealed class SampleQRTests : QRFixture
{
    private readonly SampleQR sample;

    /// <summary>
    /// Build has to come before the lookup: a missing root object throws here, while a missing
    /// component would only show at its first use in a test.
    /// </summary>
    public SampleQRTests()
    {
        SampleQRBuilder.Build();
        sample = GameObject.Find("/SceneSampleQR")!.GetComponent<SampleQR>()!;
        host.Step(2);
    }

    /// <summary>
    /// The step after the tap gives the scene one frame to react; work that takes longer needs a
    /// RunUntil in the caller.
    /// </summary>
    private void Tap(string button)
    {
        host.Tap("/SceneSampleQR/Canvas/" + button);
        host.Step();
    }

    /// <summary>
    /// Each call copies the log as it stands, so a list taken before a step misses whatever that
    /// step writes.
    /// </summary>
    private List<string> Lines() => host.LogLines().ToList();

    /// <summary>
    /// Gets the symbol by tapping the scene's own button and stores the texture it shows, so the
    /// returned value can serve as the next gallery pick.
    /// </summary>
    private string Generated()
    {
        Tap("GenerateButton");
        return File("generated", (Texture2D)sample.generateQrImage!.texture!);
    }

    [Fact]
    public void The_generated_test_symbol_picked_from_the_gallery_reads_back_as_the_five_field_record()
    {
        platform.Gallery.NextPick = [Generated()];
        var hex = SampleQR.TestContent(QRCode.key, QRCode.iv);
        Assert.Contains("1,2,3,45,0", Lines());
        Assert.Matches("^[0-9a-f]+$", hex);

        Tap("PickButton");
        Assert.True(host.RunUntil(() => Lines().Contains("QR Code OK!"), WallLimit));

        var lines = Lines();
        // The plain record is already in the log before the pick, so finding it anywhere would
        // prove nothing. The search starts after this read's result line and skips lines that
        // begin with a bracket.
        var at = lines.IndexOf("result : " + hex);
        Assert.True(at >= 0, "no result line");
        Assert.Equal(["1,2,3,45,0", "Check: 0", "QR Code OK!"], lines.Skip(at + 1).Where(l => !l.StartsWith('[')).Take(3));
        Assert.Equal(hex, sample.text!.text);
        Assert.Equal(new[] { 1 }, platform.Gallery.Requests);
        // Neither the key nor the iv may reach the log, even as part of a longer line.
        Assert.DoesNotContain(lines, l => l.Contains(QRCode.key, StringComparison.Ordinal) || l.Contains(QRCode.iv, StringComparison.Ordinal));
    }

    /// <summary>
    /// The granted case scripts nothing and relies on the fixture's default answer. A refusal and a
    /// prompt left open both end as not authorized, yet the gallery is still asked once in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData("granted", true)]
    [InlineData("refused", false)]
    [InlineData("unanswered", false)]
    public void The_readers_gallery_run_calls_the_test_record_illegal_whatever_the_storage_answer(string answer, bool authorized)
    {
        platform.Gallery.NextPick = [Generated()];
        if (answer == "refused") platform.Permissions.ScriptAnswers(Permission.ExternalStorageWrite, false);
        if (answer == "unanswered") platform.Permissions.PromptFrames = 100_000;
        sample.text!.text = "before";

        Tap("CameraRollButton");
        // Both conditions are needed: the mode flag is also false before the run begins, and the
        // request count reaches 1 before the picked picture has been judged.
        Assert.True(host.RunUntil(() => platform.Gallery.Requests.Count == 1 && !QRCode.instance!.isCameraRollMode, WallLimit));

        var lines = Lines();
        Assert.Contains("RequestUserPermission(Permission.ExternalStorageWrite)", lines);
        Assert.Contains(authorized ? "PermissionCode.Authorized(Android)" : "Not Authorized(Android)", lines);
        Assert.Equal(authorized, sample.isPermission);
        Assert.False(sample.isRequesting);
        Assert.Equal(QRCode.ErrorCode.IllegalQRCode, QRCode.instance!.errorCode);
        // The text set before the tap acts as a marker: an illegal code must not overwrite it.
        Assert.Equal("before", sample.text.text);
        Assert.Equal(new[] { 10 }, platform.Gallery.Requests);
    }

    [Fact]
    public void The_readers_camera_run_puts_a_figure_codes_text_into_the_view_and_leaves_the_test_record_out()
    {
        var figure = Payload(4, 5, 6, Other);
        platform.Camera.Pictures.Add(Picture(figure, 320, 300));
        Tap("CameraButton");
        Assert.True(host.RunUntil(() => QRCode.instance!.errorCode == QRCode.ErrorCode.Success && !QRCode.instance.isCameraMode, WallLimit));
        host.Step();
        Assert.Equal(figure, sample.text!.text);

        // The first picture is removed so that the second run can only meet the test record. The
        // error code still holds Success from the first run, so the later IllegalQRCode must come
        // from the second.
        platform.Camera.Pictures.Clear();
        platform.Camera.Pictures.Add(Picture(SampleQR.TestContent(QRCode.key, QRCode.iv), 320, 300));
        Tap("CameraButton");
        Assert.True(host.RunUntil(() => !QRCode.instance!.isCameraMode, WallLimit));
        host.Step();
        Assert.Equal(QRCode.ErrorCode.IllegalQRCode, QRCode.instance!.errorCode);
        Assert.Equal(figure, sample.text.text);
    }

    [Fact]
    public void Mode_goes_to_the_camera_and_back_to_the_picture_which_is_read_again()
    {
        var figure = Payload(4, 5, 6, Other);
        // The picture is set before the mode changes, because the return to picture mode has to
        // read it and show its text.
        sample.imageQR!.texture = Picture(figure, 640, 480, 300, 120);
        var feedPicture = Texture2D.Solid(320, 240, Color.gray);
        platform.Camera.Pictures.Add(feedPicture);

        Tap("ModeButton");
        Assert.Equal(SampleQR.Mode.CameraQR, sample.mode);
        Assert.False(sample.imageQR.gameObject.activeSelf);
        Assert.True(host.RunUntil(() => sample.webCam is { isPlaying: true }, WallLimit));
        Assert.Contains("camera ok.", Lines());
        var feed = sample.webCam!;
        (feed.videoVerticallyMirrored, feed.videoRotationAngle) = (true, 90);
        // The feed's mirroring and angle were changed while it was playing, so the scene needs
        // frames to carry them over to the view.
        host.Step(2);
        Assert.True(sample.cameraCapture!.gameObject.activeSelf);
        Assert.Same(feed.texture, sample.cameraCapture.texture);
        Assert.Equal(new Vector3(1, -1, 1), sample.cameraCapture.transform.localScale);
        // Turning a unit vector tests the rotation by its effect: for an angle of 90, the x axis
        // must end up pointing along minus y, within a small rounding margin.
        var turned = Vector3.Transform(Vector3.UnitX, sample.cameraCapture.transform.localRotation);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), turned) < 1e-4f, "turned " + turned);

        Tap("ModeButton");
        Assert.Equal(SampleQR.Mode.PngQR, sample.mode);
        Assert.False(feed.isPlaying);
        Assert.Null(sample.webCam);
        Assert.True(sample.imageQR.gameObject.activeSelf);
        Assert.False(sample.cameraCapture.gameObject.activeSelf);
        Assert.Equal(figure, sample.text!.text);
        Assert.Contains(Text(4, 5, 6, Other), Lines());
    }

    [Fact]
    public void A_refused_camera_shows_nothing_and_destroying_the_scene_stops_the_feed()
    {
        platform.Permissions.ScriptAnswers(Permission.Camera, false);
        Tap("ModeButton");
        Assert.True(host.RunUntil(() => Lines().Contains("no camera."), WallLimit));
        Assert.Empty(platform.Camera.OpenFeeds);

        // The refused attempt still left the scene in camera mode, so the first tap goes back to
        // the picture and the second asks for the camera again, this time with success.
        Tap("ModeButton");
        Tap("ModeButton");
        Assert.True(host.RunUntil(() => sample.webCam is { isPlaying: true }, WallLimit));
        // The feed is held in a local because it must still be checked after the scene object is
        // gone.
        var feed = sample.webCam!;
        GameObject.Destroy(sample.gameObject);
        host.Step();
        Assert.False(feed.isPlaying);
    }

    /// <summary>
    /// Null gives a picture with no code, which leaves the text alone. A readable code that holds
    /// no figure record still counts as OK and is shown, but adds a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "Not Found QR Code!", "before")]
    [InlineData("hello", "QR Code OK!", "hello")]
    public void A_picture_without_our_code_never_throws(string? content, string line, string shown)
    {
        sample.text!.text = "before";
        sample.CallbackCameraRoll(Picture(content));
        Assert.Contains(line, Lines());
        Assert.Equal(shown, sample.text.text);
        var warnings = Warnings();
        if (content is not null) Assert.Contains(warnings, w => w.StartsWith("SampleQR: the read text is not a figure code", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, l => l.Contains(QRCode.key, StringComparison.Ordinal));
    }
}
