/*
 * Checks two camera sources: the scripted one, whose pictures and devices a test sets through
 * platform.Camera, and DesktopCameraSource, which takes its pictures from a folder. A feed moves
 * on only as frames are stepped, so the tests step the host and then read didUpdateThisFrame and
 * the shade of one pixel. The desktop source is built directly, so its test has to call Tick
 * itself after each step.
 */
namespace Kelva.Engine.Tests.Platform;

public sealed class CameraTests : PlatformFixture
{
    /// <summary>
    /// One even shade lets a single pixel tell which picture is showing.
    /// </summary>
    private static Texture2D Picture(byte shade) => Texture2D.Solid(8, 4, new Color32(shade, shade, shade, 255));

    [Fact]
    public void Frames_arrive_only_while_playing_and_flag_their_frame()
    {
        platform.Camera.Pictures.AddRange([Picture(10), Picture(20)]);
        platform.Camera.FramesPerPicture = 2;
        var source = host.World.Services.Get<ICameraSource>();
        var feed = source.Open(source.devices[0].name, 1080, 1920, 30)!;
        Assert.Equal((1080, 1920, 30), (feed.requestedWidth, feed.requestedHeight, feed.requestedFPS));

        host.Step(3);
        Assert.False(feed.didUpdateThisFrame);
        Assert.Equal(0, feed.frameCount);

        feed.Play();
        var updates = new List<(bool updated, byte shade)>();
        for (var i = 0; i < 5; i++)
        {
            host.Step(1);
            updates.Add((feed.didUpdateThisFrame, feed.texture.GetPixel32(0, 0).r));
        }
        // At two frames per picture a new one comes on frames 1, 3 and 5, and the third update
        // wraps round to the first picture.
        Assert.Equal(new[] { (true, (byte)10), (false, (byte)10), (true, (byte)20), (false, (byte)20), (true, (byte)10) }, updates);
        Assert.Equal((8, 4), (feed.width, feed.height));

        feed.Stop();
        host.Step(2);
        Assert.False(feed.isPlaying);
        Assert.False(feed.didUpdateThisFrame);
        // Stopping keeps the count of the three pictures shown.
        Assert.Equal(3, feed.frameCount);
    }

    [Fact]
    public void No_device_opens_nothing_and_the_turn_of_the_picture_is_reported()
    {
        var source = host.World.Services.Get<ICameraSource>();
        var feed = source.Open(null, 640, 480, 30)!;
        feed.videoVerticallyMirrored = true;
        feed.videoRotationAngle = 90;
        Assert.True(feed.videoVerticallyMirrored);
        Assert.Equal(90, feed.videoRotationAngle);
        platform.Camera.Devices = [];
        Assert.Null(source.Open(null, 640, 480, 30));
    }

    [Fact]
    public void Desktop_camera_cycles_the_folder_pictures_at_the_rate()
    {
        var folder = Path.Combine(DataDir, "camera");
        // The folder does not exist yet, which means no device rather than an exception.
        Assert.Empty(new DesktopCameraSource(folder).devices);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "1.png"), ImageCodec.EncodeToPNG(Picture(50)));
        File.WriteAllBytes(Path.Combine(folder, "2.jpg"), ImageCodec.EncodeToJPG(Picture(200), 95));
        // A file that cannot be decoded must be left out of the cycle.
        File.WriteAllText(Path.Combine(folder, "3.png"), "not a picture");
        var camera = new DesktopCameraSource(folder);
        Assert.Single(camera.devices);

        var feed = camera.Open(null, 1280, 720, 30)!;
        feed.Play();
        var shades = new List<int>();
        for (var i = 0; i < 6; i++) // 60 frames a second, 30 pictures a second
        {
            host.Step(1);
            camera.Tick(host.World);
            // Whole division turns shades 50 and 200 into 1 and 4; -1 marks a frame without a new
            // picture.
            shades.Add(feed.didUpdateThisFrame ? feed.texture.GetPixel32(0, 0).r / 50 : -1);
        }
        Assert.Equal(new[] { 1, -1, 4, -1, 1, -1 }, shades);
    }
}
