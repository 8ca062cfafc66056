/*
 * Tests figure exchange by QR code: the enciphered text in a code, the search for a symbol in a
 * picture, and whole reading runs from the gallery or the camera. QRFixture makes the data, in
 * steps from plain text to enciphered payload to picture to PNG file, and builds the reader. The
 * payload tests hand symbol text straight to QRCode.ReadImage, the search tests work on
 * QRCodeHelper with pixels and follow its log lines, and the run tests drive the reader through a
 * scripted platform. The crops tried in a search are drawn at random, so the fixture seeds the
 * random generator.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using static Kelva.Game.Content.Network.KelvaTimer.State;
using ErrorCode = Kelva.Game.Figures.QRCode.ErrorCode;

namespace Kelva.Game.Tests.Figures;

/// <summary>Shared makers of figure codes and pictures for the QR tests.</summary>
public abstract class QRFixture : FigureFixture
{
    /// <summary>
    /// An owner id unlike the test player's own, so that codes made with it count as another
    /// player's.
    /// </summary>
    public const string Other = "0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0";

    protected readonly ScriptedPlatform platform;
    protected readonly string pictureDir;

    protected QRFixture(string settings = "")
    {
        // Settings and parts come first because Initialize builds the record from them; the phase
        // set below is the one that codes with flag 0 belong to.
        Settings(BaseSettings + settings);
        Champions([new Part(1), new Part(2), new Part(3), new Part(4), new Part(5), new Part(6)]);
        PlayerData.Initialize();
        Phase(SERVICE1);
        platform = PlatformServices.InstallScripted(host);
        pictureDir = Path.Combine(dataDir, "pictures");
        Directory.CreateDirectory(pictureDir);
        EngineRandom.InitState(7);
    }

    protected static string Own => PlayerData.player!.uniqueId;

    /// <summary>The QR text a player with <paramref name="owner"/> wrote in a phase of <paramref name="flag"/>.</summary>
    protected static string Text(int h, int b, int l, string owner, int flag = 0) =>
        string.Join(",", h, b, l, owner, PlayerData.KelvaInfo.CheckValue(h, b, l).ToString(CultureInfo.InvariantCulture), flag);

    /// <summary>
    /// The six comma-separated fields of Text, enciphered to hex. The check value fits the parts
    /// here; a case that needs a wrong one builds its text by hand.
    /// </summary>
    protected static string Payload(int h, int b, int l, string owner, int flag = 0) => QRCode.EncipherText(Text(h, b, l, owner, flag));

    /// <summary>A white picture with the symbol of <paramref name="content"/> drawn at (x, y), rows bottom-up.</summary>
    protected static Texture2D Picture(string? content, int width = 300, int height = 300, int x = 22, int y = 22, int size = 256)
    {
        // With the default sizes the symbol leaves a white border of 22 pixels on each side, since
        // 22 + 256 + 22 = 300.
        var tex = Texture2D.Solid(width, height, Color.white);
        if (content is null) return tex;
        var code = QRCodeHelper.Write(content, size, size);
        var pixels = tex.GetPixels32();
        // The symbol's pixel (i, j) goes to (x + i, y + j), so by default its first pixel lands at
        // index 22 * 300 + 22 = 6622. The symbol must fit the picture, as nothing is clipped.
        for (var j = 0; j < size; j++)
            for (var i = 0; i < size; i++)
                pixels[(y + j) * width + x + i] = code[j * size + i];
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    protected static Texture2D Noise(int width, int height, int seed)
    {
        var rng = new Random(seed);
        var tex = new Texture2D(width, height);
        rng.NextBytes(tex.Pixels);
        for (var i = 3; i < tex.Pixels.Length; i += 4) tex.Pixels[i] = 255;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Goes through a real PNG file, so a gallery run also covers decoding. The name hides
    /// System.IO.File in these classes, hence the full name inside.
    /// </summary>
    protected string File(string name, Texture2D picture)
    {
        var path = Path.Combine(pictureDir, name + ".png");
        System.IO.File.WriteAllBytes(path, ImageCodec.EncodeToPNG(picture));
        return path;
    }

    protected static QRCode Reader(RawImage? capture = null)
    {
        var go = new GameObject("QRCode");
        // Inactive while the component is added, so cameraCapture is set before the reader becomes
        // active.
        go.SetActive(false);
        var reader = go.AddComponent<QRCode>();
        reader.cameraCapture = capture;
        go.SetActive(true);
        return reader;
    }

    protected List<string> Warnings() => host.LogLines(LogLevel.Warning).ToList();
}

public sealed class QRPayloadTests : QRFixture
{
    [Fact]
    public void A_figure_code_is_a_256_square_of_the_enciphered_text_in_lower_case_hex()
    {
        var figure = new PlayerData.KelvaInfo(1, 2, 3);
        var texture = QRCode.GenerateQRCode(figure);

        Assert.Equal((256, 256), (texture.width, texture.height));
        Assert.Equal(FilterMode.Point, texture.filterMode);
        var content = QrCodec.Read(texture)!;
        var text = figure.GetQrCodeString();
        // Padding always adds at least one byte, so n bytes take n / 16 + 1 blocks of 32 hex
        // digits; a text of exactly 48 bytes would take 4 blocks, not 3.
        Assert.Equal(32 * (Encoding(text).Length / 16 + 1), content.Length);
        Assert.Matches("^[0-9a-f]+$", content);
        Assert.Equal(text, QRCode.DecipherText(content));
        Assert.Contains(content + " / 256 / 256", host.LogLines(LogLevel.Info));

        // a 40-byte text fills three cipher blocks: 96 hex digits
        Assert.Equal(96, QRCode.EncipherText(new string('7', 40)).Length);

        static byte[] Encoding(string s) => System.Text.Encoding.UTF8.GetBytes(s);
    }

    // the payloads need the world's key, so the table names them and the test makes them
    private static string? Content(string kind) => kind switch
    {
        "other" => Payload(4, 5, 6, Other),
        "none" => null,
        "own" => Payload(4, 5, 6, Own),
        "later phase" => Payload(4, 5, 6, Other, 1),
        "wrong check" => QRCode.EncipherText("4,5,6," + Other + ",1,0"),
        "foreign text" => "https://example.org/menu",
        "short hex" => "0123456789abcdef0123",
        "truncated" => Payload(4, 5, 6, Other)[..64],
        "five fields" => QRCode.EncipherText("4,5,6," + Other + ",0"),
        "unknown parts" => Payload(4, 5, 60, Other),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Most rows change one thing about a good payload. The short hex is 10 bytes, less than one
    /// cipher block of 16; the truncated one is two whole blocks with the end of the text cut off;
    /// five fields are one too few; and the unknown part 60 has a right check value but is not
    /// among parts 1 to 6.
    /// </summary>
    [Theory]
    [InlineData("other", ErrorCode.Success, 1)]
    [InlineData("none", ErrorCode.NotFound, 0)]
    [InlineData("own", ErrorCode.OwnQRCode, 0)]
    [InlineData("later phase", ErrorCode.ChangeServerStatus, 0)]
    [InlineData("wrong check", ErrorCode.IllegalQRCode, 0)]
    [InlineData("foreign text", ErrorCode.IllegalQRCode, 0)]
    [InlineData("short hex", ErrorCode.IllegalQRCode, 0)]
    [InlineData("truncated", ErrorCode.IllegalQRCode, 0)]
    [InlineData("five fields", ErrorCode.IllegalQRCode, 0)]
    [InlineData("unknown parts", ErrorCode.IllegalQRCode, 0)]
    public void A_symbol_text_becomes_an_outcome_and_never_touches_the_record(string kind, ErrorCode expected, int figures)
    {
        var content = Content(kind);
        var before = StoredText();
        var reader = Reader();

        Assert.Equal(expected, reader.ReadImage(content));
        Assert.Equal(expected, reader.errorCode);
        Assert.Equal(figures, reader.readKelvaInfo.Count);
        Assert.Equal(content is null ? [] : new[] { content }, reader.readStrings);
        if (figures == 1)
        {
            var read = reader.readKelvaInfo[0];
            Assert.Equal(new[] { 4, 5, 6 }, read.partsIds);
            Assert.Equal(Other, read.uniqueId);
            Assert.True(read.isEnable);
        }
        Assert.Equal(before, StoredText());
        Assert.Empty(PlayerData.qrStage!.stageInfos);
        Assert.Equal(expected == ErrorCode.IllegalQRCode, Warnings().Contains("Error QR Code!"));
    }

    /// <summary>
    /// The first text is not hex; the second is, but its 36 digits make 18 bytes, which is no whole
    /// number of 16-byte blocks.
    /// </summary>
    [Theory]
    [InlineData("zz-not-hex-at-all!")]
    [InlineData("00112233445566778899aabbccddeeff0011")]
    public void A_text_that_does_not_decipher_warns_twice(string content)
    {
        var reader = Reader();
        Assert.Equal(ErrorCode.IllegalQRCode, reader.ReadImage(content));
        var warnings = Warnings();
        Assert.Contains("Error QR Code!", warnings);
        Assert.Contains(warnings, w => w.StartsWith("data error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Accepted_figures_gather_over_a_run_while_the_symbol_texts_are_the_last_only()
    {
        var reader = Reader();
        reader.ReadImage(Payload(1, 2, 3, Other));
        reader.ReadImage(Payload(4, 5, 6, Other));
        // The cast picks the overload for symbol text; null stands for a picture without a symbol.
        reader.ReadImage((string?)null);
        Assert.Equal(ErrorCode.NotFound, reader.errorCode);
        Assert.Equal(new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 } }, reader.readKelvaInfo.Select(f => f.partsIds));
        Assert.Empty(reader.readStrings);
    }
}

public sealed class QRSearchTests : QRFixture
{
    // 0..14 in one channel, so every pixel tells where it came from
    private static byte[] Numbered(int w, int h)
    {
        // Pixel i has i in its red byte, so w * h must not exceed 256 for the values to stay
        // distinct.
        var p = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) p[i * 4] = (byte)i;
        return p;
    }

    private static byte[] Red(byte[] rgba) => Enumerable.Range(0, rgba.Length / 4).Select(i => rgba[i * 4]).ToArray();

    [Fact]
    public void Crop_variants_take_their_pixels_from_the_crop_in_their_order()
    {
        // a 7 x 5 buffer; the crop (1, 1, 5, 3) covers rows 1..3, columns 1..5
        var p = Numbered(7, 5);

        // Every second pixel of every second row, from the crop's corner at 1 * 7 + 1 = 8: columns
        // 1, 3, 5 of rows 1 and 3. Odd sides round up, so 5 x 3 gives 3 x 2.
        var half = QRCodeHelper.HalfCrop(p, 7, 1, 1, 5, 3, out var hw, out var hh);
        Assert.Equal((3, 2), (hw, hh));
        Assert.Equal(new byte[] { 8, 10, 12, 22, 24, 26 }, Red(half));

        Assert.Equal(new byte[] { 8, 9, 10, 11, 12, 15, 16, 17, 18, 19, 22, 23, 24, 25, 26 }, Red(QRCodeHelper.PlainCrop(p, 7, 1, 1, 5, 3)));
        Assert.Equal(new byte[] { 22, 23, 24, 25, 26, 15, 16, 17, 18, 19, 8, 9, 10, 11, 12 }, Red(QRCodeHelper.ReversedCrop(p, 7, 1, 1, 5, 3)));
    }

    private static readonly Regex RetryLine = new(@"^Retry (\d+) : \((\d+), 0, (\d+), (\d+), ([\d.E-]+), ([\d.E-]+)\)$");

    /// <summary>
    /// Only the 1280 x 720 rows expect an extra try of the fixed square (1000, 40, 240, 240); one
    /// more pixel of width is enough to leave it out.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 3, true)]
    [InlineData(1280, 720, 0, true)]
    [InlineData(1281, 720, 2, false)]
    [InlineData(200, 120, 12, false)]
    public void A_picture_without_a_code_is_tried_whole_then_in_right_hand_crops(int w, int h, int retries, bool shotSquare)
    {
        Assert.Null(QRCodeHelper.Read(Noise(w, h, 3), retries));

        var lines = host.LogLines(LogLevel.Info).ToList();
        Assert.Equal("Read Original:", lines.First(l => l.StartsWith("Read Original", StringComparison.Ordinal) || l.StartsWith("Retry", StringComparison.Ordinal)));
        // Each area is tried three ways in this order: half size, plain, rows reversed.
        Assert.Equal(new[] { $"Read Half : (0, 0, {w}, {h})", $"Read : (0, 0, {w}, {h})", $"Read Reverse : (0, 0, {w}, {h})" },
            lines.Where(l => l.StartsWith("Read", StringComparison.Ordinal) && l.EndsWith($"(0, 0, {w}, {h})", StringComparison.Ordinal)));

        var retryLines = lines.Select(l => RetryLine.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(Enumerable.Range(1, retries), retryLines.Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        foreach (var m in retryLines)
        {
            int x = Int(m, 2), cw = Int(m, 3), ch = Int(m, 4);
            float a = Float(m, 5), b = Float(m, 6);
            Assert.InRange(a, 1f, 3f);
            Assert.InRange(b, 1f, 2.5f);
            // The logged divisors must give the crop's size by truncation, and the crop ends at
            // the right edge: with w = 1280 and a = 2 it is 640 wide and starts at x = 640.
            Assert.Equal((int)(w / a), cw);
            Assert.Equal((int)(h / b), ch);
            Assert.Equal(w, x + cw);
            Assert.Contains($"Read Half : ({x}, 0, {cw}, {ch})", lines);
        }

        Assert.Equal(shotSquare, lines.Contains("Retry QR Only : (1000, 40, 240, 240)"));
        Assert.Equal(shotSquare, lines.Contains("Read Reverse : (1000, 40, 240, 240)"));
        // Three tries for the whole picture, three for each retry and three for the square: 3 + 9
        // + 3 = 15 for the first row. The Read Original line has no coordinates and is not
        // counted.
        Assert.Equal(shotSquare ? 3 + 3 * retries + 3 : 3 + 3 * retries, lines.Count(l => l.StartsWith("Read ", StringComparison.Ordinal) && l.Contains(" : (", StringComparison.Ordinal)));

        static int Int(Match m, int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        static float Float(Match m, int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_read_off_the_frame_makes_the_same_tries_in_the_same_order_with_the_same_answer(bool withCode)
    {
        var picture = withCode ? Picture(Payload(4, 5, 6, Other), 1280, 720) : Noise(1280, 720, 3);
        List<string> Tries() => host.LogLines(LogLevel.Info).Where(l => l.StartsWith("Read", StringComparison.Ordinal) || l.StartsWith("Retry", StringComparison.Ordinal)).ToList();

        // The same seed before both reads makes their random crops equal, so the two logs can be
        // compared line by line.
        EngineRandom.InitState(11);
        var onFrame = QRCodeHelper.Read(picture, 4);
        var onFrameTries = Tries();
        host.ClearLog();
        EngineRandom.InitState(11);
        var offFrame = await QRCodeHelper.ReadOffFrame(picture, 4).WaitAsync(Kelva.Game.Tests.Scenes.SceneRig.WallLimit);

        Assert.Equal(onFrame, offFrame);
        Assert.Equal(withCode, onFrame is not null);
        Assert.Equal(onFrameTries, Tries());
    }

    [Fact]
    public void A_code_in_a_picture_is_found_and_the_search_stops_there()
    {
        var content = Payload(4, 5, 6, Other);
        Assert.Equal(content, QRCodeHelper.Read(Picture(content), 12));
        Assert.DoesNotContain(host.LogLines(LogLevel.Info), l => l.StartsWith("Retry", StringComparison.Ordinal));
    }

    [Fact]
    public void An_upside_down_code_is_read_by_the_reversed_rows()
    {
        var content = Payload(4, 5, 6, Other);
        var upright = Picture(content);
        var flipped = new Texture2D(upright.width, upright.height);
        // Reversing the rows mirrors the symbol from top to bottom; with 0 retries only the tries
        // on the whole picture are left to find it.
        ImageCodec.FlipRows(upright.Pixels, flipped.Pixels, upright.width, upright.height);
        flipped.Apply();
        Assert.Equal(content, QRCodeHelper.Read(flipped, 0));
    }

    /// <summary>
    /// The factor is the longer side divided by 2048, rounded up: 4096 gives 2, and 4097 gives 3.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 1)]
    [InlineData(2049, 10, 2)]
    [InlineData(3072, 4096, 2)]
    [InlineData(4032, 3024, 2)]
    [InlineData(4097, 100, 3)]
    public void Pictures_larger_than_the_search_side_shrink_by_a_whole_factor(int w, int h, int factor)
    {
        Assert.Equal(factor, QRCodeHelper.ScaleFactor(w, h));
        Assert.True(Math.Max(w, h) / factor <= QRCodeHelper.MaxReadSide);
    }

    [Fact]
    public void A_shrunk_pixel_is_the_rounded_mean_of_its_square()
    {
        // 5 x 3, factor 2: two pixels of one row; the fifth column and the third row are dropped
        var p = new byte[5 * 3 * 4];
        // First square: 10 + 20 + 31 + 40 = 101, a quarter of which is 25.25 and becomes 25.
        // Second: 200 + 0 + 100 + 101 = 401, which becomes 100. The 99s lie in the dropped column
        // and row, so they would show in the means if they were used.
        byte[] reds = [10, 20, 200, 0, 99, 31, 40, 100, 101, 99, 99, 99, 99, 99, 99];
        for (var i = 0; i < reds.Length; i++) { p[i * 4] = reds[i]; p[i * 4 + 3] = 255; }

        var small = QRCodeHelper.ScaleDown(p, 5, 3, 2, out var w, out var h);

        Assert.Equal((2, 1), (w, h));
        Assert.Equal(new byte[] { 25, 0, 0, 255, 100, 0, 0, 255 }, small);
    }

    [Fact]
    public void A_large_photo_is_searched_shrunk_and_its_code_still_found()
    {
        var content = Payload(4, 5, 6, Other);
        var photo = Picture(content, 4096, 3072, 2800, 200, 1024);

        Assert.Equal(content, QRCodeHelper.Read(photo, 12));
        Assert.Contains("Read Scale Down : (4096, 3072) -> (2048, 1536)", host.LogLines(LogLevel.Info));
        Assert.Contains("Read Half : (0, 0, 2048, 1536)", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void The_retry_count_comes_from_the_settings_and_defaults_to_twelve()
    {
        var reader = Reader();
        Assert.Equal(ErrorCode.NotFound, reader.ReadImage(Noise(64, 64, 5)));
        Assert.Equal(12, host.LogLines(LogLevel.Info).Count(l => l.StartsWith("Retry ", StringComparison.Ordinal)));

        // The same reader follows the new value, so the count is looked up again for a later read
        // and not kept from the start.
        Settings(BaseSettings + "9,read_qr_retry_count,2,0\n");
        host.ClearLog();
        // No picture at all gives NotFound without a search, so the two retries counted below come
        // from the noise picture.
        Assert.Equal(ErrorCode.NotFound, reader.ReadImage((Texture2D?)null));
        Assert.Equal(ErrorCode.NotFound, reader.ReadImage(Noise(64, 64, 6)));
        Assert.Equal(2, host.LogLines(LogLevel.Info).Count(l => l.StartsWith("Retry ", StringComparison.Ordinal)));
    }
}

/// <summary>
/// Whole runs of the reader; a retry count of 1 keeps the search of pictures without a code short.
/// </summary>
public sealed class QRRunTests() : QRFixture("9,read_qr_retry_count,1,0\n")
{
    private string PictureFile(string kind, int i) => File("p" + i.ToString(CultureInfo.InvariantCulture), kind switch
    {
        "other" => Picture(Payload(4, 5, 6, Other)),
        "other2" => Picture(Payload(1, 2, 3, Other)),
        "own" => Picture(Payload(4, 5, 6, Own)),
        "later" => Picture(Payload(4, 5, 6, Other, 1)),
        "foreign" => Picture("not one of ours"),
        "noise" => Noise(120, 90, i),
        _ => throw new ArgumentException(kind),
    });

    /// <summary>
    /// Sets up the pick before the reader asks for it, then runs the host until the reading is
    /// over. The kind missing gives a path with no file behind it.
    /// </summary>
    private QRCode GalleryRun(params string[] kinds)
    {
        new GameObject("GalleryPickerPlugin").AddComponent<GalleryPickerPlugin>();
        platform.Gallery.NextPick = kinds.Select((k, i) => k == "missing" ? Path.Combine(pictureDir, "gone.png") : PictureFile(k, i)).ToArray();
        var reader = Reader();
        reader.ReadGalleryPicker();
        Assert.True(reader.isCameraRollMode);
        // pictures are read off the frame: the wait is bounded in wall time
        Assert.True(host.RunUntil(() => !reader.isCameraRollMode, Kelva.Game.Tests.Scenes.SceneRig.WallLimit));
        return reader;
    }

    /// <summary>
    /// Each searched picture logs one such line, so counting them shows where a run stopped.
    /// </summary>
    private int PicturesRead() => host.LogLines(LogLevel.Info).Count(l => l.StartsWith("Read Original", StringComparison.Ordinal));

    /// <summary>
    /// The outcome is that of the last picture, and figures accepted earlier are kept. A
    /// later-phase code ends the run, so the first row reads 2 of its 3 pictures; a foreign code
    /// does not, and other2 after it still counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "other", "later", "other2" }, ErrorCode.ChangeServerStatus, 1, 2)]
    [InlineData(new[] { "other", "own" }, ErrorCode.OwnQRCode, 1, 2)]
    [InlineData(new[] { "other", "foreign", "other2" }, ErrorCode.Success, 2, 3)]
    [InlineData(new[] { "noise", "missing" }, ErrorCode.NotFound, 0, 1)]
    [InlineData(new[] { "other2", "noise" }, ErrorCode.NotFound, 1, 2)]
    public void A_gallery_run_reads_every_picture_until_a_later_phase_code(string[] kinds, ErrorCode last, int figures, int searched)
    {
        var before = StoredText();
        var reader = GalleryRun(kinds);
        Assert.Equal(last, reader.errorCode);
        Assert.Equal(figures, reader.readKelvaInfo.Count);
        Assert.Equal(kinds.Length, reader.selectedGalleryCount);
        Assert.Equal(searched, PicturesRead()); // a picture that failed to load is not searched
        Assert.Equal(new[] { 10 }, platform.Gallery.Requests);
        Assert.Equal(before, StoredText());
    }

    [Fact]
    public void A_cancelled_pick_ends_the_run_with_nothing()
    {
        var reader = GalleryRun();
        reader.ReadImage(Payload(1, 2, 3, Other)); // a later run starts from an empty list
        reader.ReadGalleryPicker();
        Assert.Empty(reader.readKelvaInfo);
        host.RunUntil(() => !reader.isCameraRollMode, Kelva.Game.Tests.Scenes.SceneRig.WallLimit);
        Assert.Equal(ErrorCode.Default, reader.errorCode);
        Assert.Equal(0, reader.selectedGalleryCount);
    }

    /// <summary>
    /// A picture with a symbol is 300 high, as 22 + 256 = 278 rows would not fit in 240.
    /// </summary>
    private static Texture2D Frame(string? content) => content is null ? Texture2D.Solid(320, 240, Color.gray) : Picture(content, 320, 300);

    private (QRCode reader, RawImage capture) CameraRun(params string?[] frames)
    {
        // The frames are queued before the start, and the capture image is switched off first so
        // that a test can see the run switch it on.
        foreach (var f in frames) platform.Camera.Pictures.Add(Frame(f));
        var capture = new GameObject("Capture", typeof(RectTransform), typeof(RawImage)).GetComponent<RawImage>()!;
        capture.enabled = false;
        var reader = Reader(capture);
        reader.StartReadCamera();
        return (reader, capture);
    }

    [Fact]
    public void Camera_frames_without_a_code_keep_the_run_going_and_a_bad_code_ends_it()
    {
        platform.Camera.FramesPerPicture = 3;
        var (reader, capture) = CameraRun(null, null, "nothing of ours");
        host.Step(3);
        Assert.True(reader.isCameraMode);
        Assert.True(capture.enabled);
        Assert.Same(reader.webCam!.texture, capture.texture);

        Assert.True(host.RunUntil(() => !reader.isCameraMode, 2));
        Assert.Equal(ErrorCode.IllegalQRCode, reader.errorCode);
        // The feed delivered 3 pictures: two without a symbol that the run passed over, and the
        // foreign one that ended it.
        Assert.Equal(3, platform.Camera.OpenFeeds.Single().frameCount);
        Assert.False(platform.Camera.OpenFeeds.Single().isPlaying);
        Assert.False(capture.enabled);
        Assert.Contains("camera ok.", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void A_camera_frame_with_a_figure_ends_the_run_with_it()
    {
        var (reader, _) = CameraRun(null, Payload(4, 5, 6, Other));
        Assert.True(host.RunUntil(() => !reader.isCameraMode, 2));
        Assert.Equal(ErrorCode.Success, reader.errorCode);
        Assert.Equal(new[] { 4, 5, 6 }, reader.readKelvaInfo.Single().partsIds);
        Assert.Equal(new[] { Permission.Camera }, platform.Permissions.Requests);
        Assert.Equal(30, platform.Camera.OpenFeeds.Single().requestedFPS);
    }

    [Fact]
    public void The_capture_follows_the_camera_turn_and_mirror()
    {
        // Without the cast, null would be taken as the frames array itself; with it the array
        // holds one null, a picture without a symbol.
        var (reader, capture) = CameraRun((string?)null);
        host.RunUntil(() => reader.webCam is not null, 1);
        reader.webCam!.videoVerticallyMirrored = true;
        reader.webCam.videoRotationAngle = 90;
        host.Step(2);
        // A mirrored feed is undone by a y scale of -1, and a turn of 90 by a rotation of -90,
        // which reads back as 270.
        Assert.Equal(new Vector3(1, -1, 1), capture.transform.localScale);
        Assert.Equal(270f, capture.transform.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// Neither case ends the run with an error: the mode stays on and the outcome stays Default
    /// until StopReadCamera. Refused permission logs "no camera.", while an empty device list does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_permission_or_camera_the_run_waits_for_the_stop(bool granted, bool hasCamera)
    {
        platform.Permissions.DefaultAnswer = granted;
        if (!hasCamera) platform.Camera.Devices = [];
        var (reader, capture) = CameraRun(Payload(4, 5, 6, Other));
        host.RunFor(1);
        Assert.True(reader.isCameraMode);
        Assert.Equal(ErrorCode.Default, reader.errorCode);
        Assert.Empty(platform.Camera.OpenFeeds);
        Assert.Equal(!granted, host.LogLines(LogLevel.Info).Contains("no camera."));

        reader.StopReadCamera();
        Assert.False(reader.isCameraMode);
        Assert.False(capture.enabled);
    }

    [Fact]
    public void Stopping_a_camera_run_stops_the_camera_and_resets_the_outcome()
    {
        var (reader, _) = CameraRun((string?)null);
        host.Step(5);
        var feed = reader.webCam!;
        Assert.True(feed.isPlaying);
        reader.StopReadCamera();
        Assert.False(feed.isPlaying);
        Assert.Equal(ErrorCode.Default, reader.errorCode);
        Assert.False(reader.isCameraMode);
        host.Step(3);
        Assert.False(reader.isCameraMode);

        reader.StartReadCamera();
        host.Step(3);
        // Destroying the reader in the middle of a run must stop the camera too, without a call to
        // StopReadCamera.
        EngineObject.Destroy(reader.gameObject);
        host.Step(1);
        Assert.All(platform.Camera.OpenFeeds, f => Assert.False(f.isPlaying));
    }
}
