/*
 * Drives the Base64 and share tool scenes by tapping their buttons and checks the files, requests
 * and log lines that result. Build swaps the scene's moving parts for a fixed picture, Tap presses
 * a button, and Put and Share wait for a log line or opened link that marks the end of the work.
 * The upload tests also search the log for the query value, which may reach the server but must
 * not be logged. Files live in the application's data and cache folders, where the tools look for
 * them.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Core.Devices;
using Kelva.Game.DevTools.CaptureTest;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Common.SNS;
using Kelva.Game.Tests.Content.Assets;
using Kelva.Game.Tests.Content.Network;

namespace Kelva.Game.Tests.DevTools;

/// <summary>The capture, upload and share test scenes as built, with their buttons tapped: the camera films a
/// known red quad on blue into a 320 x 240 texture; uploads go to a loopback server; the share runs through the
/// share manager on the scripted platform.</summary>
public sealed class CaptureTestTests : IDisposable
{
    /// <summary>
    /// The two colours are about 264 apart by Distance, so the tolerance of 40 used below cannot
    /// take one for the other.
    /// </summary>
    private static readonly Color32 Red = new(230, 40, 40, 255);
    private static readonly Color32 Blue = new(20, 40, 200, 255);

    private readonly LoaderWorld w = new();
    private readonly ScriptedServer server = new();
    private readonly ScriptedPlatform platform;

    /// <summary>
    /// Runs after the field initialisers, so the world's host already exists when the scripted
    /// platform is installed on it.
    /// </summary>
    public CaptureTestTests() => platform = PlatformServices.InstallScripted(w.Host);

    public void Dispose()
    {
        server.Dispose();
        w.Dispose();
    }

    private HeadlessHost Host => w.Host;

    /// <summary>The scene as the program builds it, its camera turned on a red quad over blue, 320 x 240.</summary>
    private void Build(Func<GameObject> build)
    {
        var root = build();
        var camera = root.GetComponentInChildren<Camera>()!;
        // The size of this texture is the size of the captured picture, and the "320 : 240" log
        // line comes from it.
        camera.targetTexture = new RenderTexture(320, 240);
        camera.backgroundColor = Blue;
        var quad = root.GetComponentInChildren<QuadRenderer>()!;
        // Switched off so that the quad keeps the size and look set here while pictures are
        // compared.
        quad.GetComponent<CaptureTestFigure>()!.enabled = false;
        quad.sharedMaterial!.mainTexture = Texture2D.Solid(2, 2, Red);
        // Two of the camera's four units fill 120 of the 240 rows. Centred, the quad covers about
        // x 100 to 220 and y 60 to 180, which is why the tests sample (160, 120) inside it and
        // (160, 20) and (10, 10) outside.
        quad.size = new Vector2(2, 2);
        Host.Step(2);
    }

    /// <summary>
    /// Joins the object path from its arguments: "Base64" and "CaptureButton" give
    /// /SceneBase64/Canvas/CaptureButton. A frame runs before the tap and another after it.
    /// </summary>
    private void Tap(string scene, string button)
    {
        Host.Step();
        Host.Tap("/Scene" + scene + "/Canvas/" + button);
        Host.Step();
    }

    /// <summary>
    /// Straight-line distance in RGB, alpha left out. JPEG is lossy, so colours are compared by
    /// distance and not for equality.
    /// </summary>
    private static double Distance(Color32 a, Color32 b) => Math.Sqrt(Math.Pow(a.r - b.r, 2) + Math.Pow(a.g - b.g, 2) + Math.Pow(a.b - b.b, 2));

    [Fact]
    public void A_capture_writes_the_cameras_picture_as_base64_jpeg_into_the_data_folder()
    {
        Build(CaptureTestBuilder.BuildBase64);
        Tap("Base64", "CaptureButton");

        Assert.Contains("320 : 240", Host.LogLines());
        var path = Application.persistentDataPath + "/base64.txt";
        Assert.Contains(path, Host.LogLines());
        // The capture does not write the file that the upload reads from the Upload folder; the
        // two buttons are independent.
        Assert.False(File.Exists(Application.persistentDataPath + "/Upload/base64.txt"));
        var text = File.ReadAllText(path);
        Assert.Contains(text, Host.LogLines());
        // Padded base64 has a length divisible by four, and the whole file is one such text.
        Assert.Equal(0, text.Length % 4);
        var jpeg = Convert.FromBase64String(text);
        // A JPEG stream begins with these two bytes.
        Assert.Equal([0xFF, 0xD8], jpeg.Take(2));
        var picture = ImageCodec.Decode(jpeg)!;
        Assert.Equal((320, 240), (picture.width, picture.height));
        // the quad (2 of the camera's 4 units high) in the middle, the sky at the corners
        Assert.True(Distance(Red, picture.GetPixel32(160, 120)) < 40, "middle " + picture.GetPixel32(160, 120));
        Assert.True(Distance(Blue, picture.GetPixel32(10, 10)) < 40, "corner " + picture.GetPixel32(10, 10));
        Assert.True(Distance(Blue, picture.GetPixel32(160, 20)) < 40, "below the quad " + picture.GetPixel32(160, 20));
    }

    /// <summary>
    /// Goes into the query of each upload address with a query, so that one search of the log shows
    /// whether a query leaked.
    /// </summary>
    private const string Secret = "secret";

    /// <summary>
    /// Writes the file the upload will read, or leaves it missing when given null, and returns the
    /// loopback server's address with the query attached.
    /// </summary>
    private string PrepareUpload(byte[]? file)
    {
        if (file is not null)
        {
            Directory.CreateDirectory(Application.persistentDataPath + "/Upload");
            File.WriteAllBytes(Application.persistentDataPath + "/Upload/base64.txt", file);
        }
        return server.BaseUrl + "base64png.txt?X=" + Secret;
    }

    private void Put(string? address)
    {
        // With null no settings service is set, so the tool has to find the address by itself.
        if (address is not null) World.Current.Services.Set(new UploadSettings(address));
        Tap("Base64", "PutButton");
        // Looks through the whole log, so a second upload in one test needs the log cleared first.
        Assert.True(Host.RunUntil(() => Host.Logs.Any(Ended), TimeSpan.FromSeconds(60)), "the upload did not end");
    }

    /// <summary>
    /// An upload ends with the answer's text, a refused or absent address, or an unreadable file. A
    /// new way of ending needs its prefix here, or Put waits until its time limit.
    /// </summary>
    private static bool Ended(LogEntry e) =>
        e.Message.StartsWith("text: ", StringComparison.Ordinal) || e.Message.StartsWith("upload address", StringComparison.Ordinal)
        || e.Message.StartsWith("Read File failed", StringComparison.Ordinal);

    [Fact]
    public void The_upload_puts_the_prepared_files_bytes_and_logs_the_answer_without_the_query()
    {
        Build(CaptureTestBuilder.BuildBase64);
        // Not valid base64 as a whole, so equal bytes on the server show that the file goes out as
        // it is, neither decoded nor encoded again.
        var bytes = Encoding.ASCII.GetBytes("aGVsbG8=\nprepared beforehand");
        server.Handler = _ => Reply.Json("stored", 200);
        Put(PrepareUpload(bytes));

        var seen = Assert.Single(server.Seen);
        // The server has to receive the query in full; it is cut from the logged address alone.
        Assert.Equal(("PUT", "/base64png.txt?X=" + Secret), (seen.Method, seen.RawUrl));
        Assert.Equal(bytes, seen.Body);
        var lines = Host.LogLines().ToList();
        Assert.Contains("Read File: " + Application.persistentDataPath + "/Upload/base64.txt", lines);
        Assert.Contains("SendWebRequest: " + server.BaseUrl + "base64png.txt", lines);
        Assert.Contains("Upload complete!", lines);
        Assert.Contains(lines, l => l.StartsWith("Content-Length : ", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("text: stored", lines);
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_upload_logs_its_error_and_no_line_holds_the_query_even_when_the_answer_echoes_it()
    {
        Build(CaptureTestBuilder.BuildBase64);
        // RawUrl includes the query, so the value comes back in the answer's body and would reach
        // the log through the "text: " line if that were not stripped too.
        server.Handler = r => Reply.Json("<Error>denied for " + r.RawUrl + "</Error>", 403);
        Put(PrepareUpload([1, 2, 3]));

        Assert.Single(server.Seen);
        var lines = Host.LogLines().ToList();
        Assert.DoesNotContain("Upload complete!", lines);
        // The answer's own line is left out, so the status has to be reported by a separate error
        // line.
        Assert.Contains(lines, l => l.Contains("403", StringComparison.Ordinal) && !l.StartsWith("text: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("text: <Error>denied for /base64png.txt", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    public static TheoryData<string, string?, bool> Refusals => new()
    {
        { "no address", "", true },
        { "plain http to another machine", "http://example.org/base64png.txt?X=" + Secret, true },
        { "not an address", "base64png.txt?X=" + Secret, true },
        { "no prepared file", null, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Without_an_address_that_may_be_sent_to_or_without_the_file_nothing_is_sent(string why, string? address, bool withFile)
    {
        Build(CaptureTestBuilder.BuildBase64);
        var good = PrepareUpload(withFile ? [1] : null);
        // A null address stands for the valid one, so the missing file is the sole reason for
        // failure in that case. An empty string is not null and is passed on as given.
        Put(address ?? good);

        Assert.Empty(server.Seen);
        var lines = Host.LogLines().ToList();
        var expected = address == "" ? UploadSettings.NotSetMessage
            : address is null ? "Read File failed: " + Application.persistentDataPath + "/Upload/base64.txt"
            : "upload address refused (https only, plain http to this machine only): " + UploadSettings.WithoutQuery(address);
        Assert.True(lines.Contains(expected), why + ": " + string.Join(" | ", lines.TakeLast(5)));
        Assert.DoesNotContain(lines, l => l.StartsWith("SendWebRequest", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_address_comes_from_the_data_folders_settings_file_when_nothing_else_gives_one()
    {
        // An address in the environment would be used instead of the file, so on such a machine
        // the test ends here without checking anything.
        if (Environment.GetEnvironmentVariable(UploadSettings.EnvironmentVariable) is { Length: > 0 }) return;
        Build(CaptureTestBuilder.BuildBase64);
        var address = PrepareUpload([7, 7]);
        File.WriteAllText(Application.persistentDataPath + "/" + UploadSettings.FileName, "{\"url\": \"" + address + "\"}");
        Put(null);
        Assert.Equal([7, 7], Assert.Single(server.Seen).Body);

        // The same scene is tapped again, so this also shows that the file is read anew for each
        // upload. Text that cannot be parsed counts as no address.
        File.WriteAllText(Application.persistentDataPath + "/" + UploadSettings.FileName, "not json");
        // The first upload's "text: " line would otherwise end the next wait at once.
        Host.ClearLog();
        Put(null);
        // Still the one request from the first upload.
        Assert.Single(server.Seen);
        Assert.Contains(UploadSettings.NotSetMessage, Host.LogLines());
    }

    /// <summary>Opens the share test with the device clock at 23:05:06 local on 2021-04-01, taps "Share" and steps
    /// until the share has gone as far as it goes, and a second more.</summary>
    private void Share()
    {
        // A zone made here keeps the local time the same whatever zone the test machine is set to.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Tokyo", TimeSpan.FromHours(9), "Tokyo", "Tokyo");
        World.Current.Services.Set<IDeviceClock>(new OffsetDeviceClock(new DateTimeOffset(2021, 4, 1, 23, 5, 6, TimeSpan.FromHours(9)), () => 0, tokyo));
        Build(CaptureTestBuilder.BuildShareTest);
        Tap("ShareTest", "ShareButton");
        // Three endings are possible: the store page was opened, the permission was refused, or
        // the share gave its result.
        Assert.True(Host.RunUntil(() => platform.Links.Opened.Count > 0 || Host.LogLines().Any(l => l is "Not Authorized(Android)" || l.StartsWith("shared result:", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(60)), "the share did not end; last lines: " + string.Join(" | ", Host.LogLines().TakeLast(6)));
        Host.RunFor(1);
    }

    /// <summary>
    /// 23:05:06 on the device clock becomes 11_05_06, as the hour is written on a twelve-hour clock
    /// without a day-half mark.
    /// </summary>
    private static string CapturePath => Application.temporaryCachePath + "/_capture/kelva_2021_04_01_11_05_06.jpg";

    [Fact]
    public void The_share_test_names_its_capture_by_the_local_time_on_a_twelve_hour_clock()
    {
        // Without the share application the run stops before the capture is moved into the album,
        // so the file can still be read at CapturePath.
        platform.Share.Installed = false;
        Share();

        var folder = Application.temporaryCachePath + "/_capture";
        Assert.Contains(folder, Host.LogLines());
        var picture = ImageCodec.Decode(File.ReadAllBytes(CapturePath))!;
        Assert.Equal((320, 240), (picture.width, picture.height));
        // Compares the filtered log as a sequence, so the order counts: the file must exist before
        // the tweet starts.
        Assert.Equal(["StartCapture", "320 : 240", "create file: " + CapturePath, "StartTweet"],
            Host.LogLines().Where(l => l is "StartCapture" or "320 : 240" or "StartTweet" || l.StartsWith("create file: ", StringComparison.Ordinal)));
    }

    public static TheoryData<string, bool, bool> ShareCases => new()
    {
        { "share application missing", false, true },
        { "permission refused", true, false },
        { "shared", true, true },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void The_share_test_goes_as_far_as_the_share_application_and_the_permission_let_it(string why, bool installed, bool granted)
    {
        platform.Share.Installed = installed;
        platform.Permissions.ScriptAnswers(Permission.ExternalStorageWrite, granted);
        Share();

        var lines = Host.LogLines().ToList();
        // a missing share application: its store page, and nothing asked after that
        Assert.Equal(installed ? [] : [Twitter.STORE_URL], platform.Links.Opened);
        // Permission is asked for once the application is known to be installed, so the granted
        // value plays no part in the first case.
        Assert.Equal(installed ? [Permission.ExternalStorageWrite] : [], platform.Permissions.Requests);
        Assert.Equal(installed && !granted, lines.Contains("Not Authorized(Android)"));
        if (!(installed && granted))
        {
            Assert.Empty(platform.Share.Shares);
            Assert.True(File.Exists(CapturePath), why + ": the capture stays where it was written");
            Assert.DoesNotContain(lines, l => l.StartsWith("TestTwitter.OnShared", StringComparison.Ordinal));
            return;
        }
        // shared: the capture moved into the album, that copy handed to the plug-in, whose answer reaches the test
        var shared = Assert.Single(platform.Share.Shares);
        Assert.Equal(Device.latestImagePath, shared.ImagePath);
        Assert.False(File.Exists(CapturePath));
        var camera = GameObject.Find("/SceneShareTest/RenderCamera")!.GetComponent<Camera>();
        // The scene has not changed since the tap, so capturing it again gives the same bytes;
        // this shows the album copy was moved without being encoded again.
        Assert.Equal(CameraCapture.Jpeg(camera, opaque: false), File.ReadAllBytes(shared.ImagePath));
        Assert.Contains("TestTwitter.OnShared : True", lines);
        var manager = TwitterManager.Instance!;
        // The manager is back in its idle state, with no share running and no error.
        Assert.Equal((false, 0), (manager.isTweet, manager.errorCode));
    }
}
