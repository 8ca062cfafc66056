/*
 * Tests QrCodec in both directions: what it writes must read back, alone or inside a larger
 * picture, and so must a code drawn by the QRCoder library. Write gives its rows bottom first, as
 * textures hold them, while Read takes them top first, so TopFirst stands between the two. A
 * picture without a code gives null, and sizes that do not fit throw ArgumentException.
 */
using QRCoder;

namespace Kelva.Engine.Tests.Codecs;

public sealed class QrCodecTests
{
    // what a figure payload looks like: lower-case hexadecimal cipher bytes
    private const string Payload = "3f9a0c1e55b2d47a9e0f13c6a8b7d2e4910c7e3a5b6f8d9e0a1b2c3d4e5f60718293a4b5c6d7e8f90a1b2c3d4e5f6071";

    /// <summary>Rows top first, as a picture reads; texture buffers are bottom first.</summary>
    private static Color32[] TopFirst(Color32[] bottomUp, int w, int h)
    {
        var result = new Color32[bottomUp.Length];
        // Row 0 goes to row h - 1 and so on, so the same flip would also turn a top-first picture
        // back.
        for (var y = 0; y < h; y++) Array.Copy(bottomUp, y * w, result, (h - 1 - y) * w, w);
        return result;
    }

    [Theory]
    [InlineData(Payload, QrErrorLevel.Q)]
    [InlineData("A,B,C,1234567890,42,0", QrErrorLevel.L)]
    [InlineData("ケルヴァ", QrErrorLevel.H)]
    public void Written_codes_read_back(string text, QrErrorLevel level)
    {
        var pixels = QrCodec.Write(text, 256, 256, level);
        Assert.Equal(256 * 256, pixels.Length);
        Assert.Equal(text, QrCodec.Read(TopFirst(pixels, 256, 256), 256, 256));
    }

    [Fact]
    public void Texture_is_the_code_in_texture_row_order()
    {
        var tex = QrCodec.CreateTexture(Payload, 256, 256);
        Assert.Equal((256, 256, FilterMode.Point), (tex.width, tex.height, tex.filterMode));
        // the quiet zone is white, the finder pattern in the picture's top-left corner black
        Assert.Equal(new Color32(255, 255, 255, 255), tex.GetPixel32(0, 0));
        var top = QrCodec.Write(Payload, 256, 256);
        Assert.Equal(top, tex.GetPixels32());
        var firstBlackRow = Enumerable.Range(0, 256).First(y => tex.GetPixel32(128, y).r == 0);
        var lastBlackRow = Enumerable.Range(0, 256).Last(y => tex.GetPixel32(128, y).r == 0);
        Assert.Equal(firstBlackRow, 255 - lastBlackRow); // symmetric quiet zone
        // The code is square and centred, so the border measured in rows also serves as the column
        // offset. Rows count from the bottom, which puts the last black row at the picture's top.
        Assert.Equal(0, tex.GetPixel32(firstBlackRow + 1, lastBlackRow - 1).r); // top-left finder
    }

    [Fact]
    public void Code_reads_inside_a_larger_picture()
    {
        const int w = 1280, h = 720;
        var code = TopFirst(QrCodec.Write(Payload, 240, 240), 240, 240);
        var picture = Enumerable.Repeat(new Color32(200, 180, 160, 255), w * h).ToArray();
        // Places the code at columns 1000 to 1239 and rows 440 to 679, which leaves 40 pixels to
        // the right and below.
        for (var y = 0; y < 240; y++) Array.Copy(code, y * 240, picture, (y + 440) * w + 1000, 240);
        Assert.Equal(Payload, QrCodec.Read(picture, w, h));
    }

    [Fact]
    public void Code_from_another_writer_is_read()
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(Payload, QRCodeGenerator.ECCLevel.Q);
        var png = new PngByteQRCode(data).GetGraphic(6);
        var tex = ImageCodec.Decode(png)!;
        Assert.Equal(Payload, QrCodec.Read(TopFirst(tex.GetPixels32(), tex.width, tex.height), tex.width, tex.height));
    }

    [Fact]
    public void Pictures_without_a_code_give_nothing_and_bad_sizes_are_refused()
    {
        var blank = Enumerable.Repeat(new Color32(255, 255, 255, 255), 64 * 64).ToArray();
        Assert.Null(QrCodec.Read(blank, 64, 64));
        // 65 * 64 is 4160, but the buffer holds 4096 pixels.
        Assert.Throws<ArgumentException>(() => QrCodec.Read(blank, 65, 64));
        // 400 letters need a code of at least 69 modules a side, more than the 64 pixels on offer.
        Assert.Throws<ArgumentException>(() => QrCodec.Write(new string('a', 400), 64, 64));
    }
}
