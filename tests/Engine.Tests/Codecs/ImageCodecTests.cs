namespace Kelva.Engine.Tests.Codecs;

public sealed class ImageCodecTests
{
    /// <summary>A gradient with a red block in the picture's top-left corner (texture rows are bottom-up).</summary>
    private static Texture2D Card(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var topLeft = x < w / 4 && y >= h * 3 / 4;
                t.SetPixel(x, y, topLeft ? new Color32(255, 0, 0, 255) : new Color32((byte)(x * 255 / w), (byte)(y * 255 / h), 128, 255));
            }
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(108, 192, 90, 4)] // colour halved both ways
    [InlineData(17, 9, 70, 12)] // sides that are no multiple of a block: edges repeated (the red edge bleeds in so small a picture)
    [InlineData(64, 40, 95, 4)] // full colour
    public void Jpeg_round_trip_keeps_size_orientation_and_colour(int w, int h, int quality, double meanError)
    {
        var card = Card(w, h);
        var jpg = ImageCodec.EncodeToJPG(card, quality);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);
        var back = ImageCodec.Decode(jpg)!;
        Assert.Equal((w, h), (back.width, back.height));
        long error = 0;
        for (var i = 0; i < card.Pixels.Length; i++) error += Math.Abs(card.Pixels[i] - back.Pixels[i]);
        Assert.InRange(error / (double)card.Pixels.Length, 0, meanError);
        var corner = back.GetPixel32(1, h - 2);
        Assert.True(corner.r > 200 && corner.g < 60, $"top-left stays red, got {corner}");
    }

    [Fact]
    public void Jpeg_of_scattered_dots_on_a_flat_field_decodes_to_them()
    {
        // long runs of zero coefficients between rare ones, and every size of value
        var t = Texture2D.Solid(96, 64, new Color32(40, 90, 160, 255));
        var rnd = new Random(3);
        for (var i = 0; i < 40; i++) t.SetPixel(rnd.Next(96), rnd.Next(64), new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255));
        t.SetPixel(50, 30, Color.white);
        var back = ImageCodec.Decode(ImageCodec.EncodeToJPG(t, 95))!;
        Assert.True(back.GetPixel32(50, 30).r > 150, $"the white dot survives, got {back.GetPixel32(50, 30)}");
        var far = back.GetPixel32(2, 2);
        Assert.True(Math.Abs(far.b - 160) < 20 && Math.Abs(far.r - 40) < 20, $"the field keeps its colour, got {far}");
    }

    [Theory]
    [InlineData(70)]
    [InlineData(95)] // full colour
    [InlineData(100)] // the finest steps: every value a coefficient, many 0xFF bytes in the coded data
    public void Vectors_one_value_at_a_time_and_bands_write_the_same_bytes(int quality)
    {
        // noise over the card, at sides that are no multiple of a block
        var t = Card(77, 45);
        var rnd = new Random(5);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)Math.Clamp(t.Pixels[i] + rnd.Next(-90, 90), 0, 255);
        t.Apply();
        var vectors = new JpegWriter().Encode(t, quality);
        Assert.Equal(new JpegWriter { Vectors = false }.Encode(t, quality), vectors);
        // the same picture handed over band by band, top first, as the video's frames are: the last band is short
        var bands = new JpegWriter();
        bands.Begin(t.width, t.height, quality);
        var stride = t.width * 4;
        for (var top = 0; top < t.height; top += bands.BandRows)
        {
            var rows = Math.Min(bands.BandRows, t.height - top);
            var band = new byte[rows * stride];
            for (var r = 0; r < rows; r++) t.Pixels.AsSpan((t.height - 1 - top - r) * stride, stride).CopyTo(band.AsSpan(r * stride));
            bands.Rows(band);
        }
        Assert.Equal(vectors, bands.End());
        var back = ImageCodec.Decode(vectors)!;
        long error = 0;
        for (var i = 0; i < t.Pixels.Length; i += 4) error += Math.Abs(t.Pixels[i + 1] - back.Pixels[i + 1]);
        Assert.InRange(error / (t.Pixels.Length / 4.0), 0, quality == 100 ? 3 : 40);
    }

    [Fact]
    public void Quality_changes_the_size()
    {
        var card = Card(108, 192);
        Assert.True(ImageCodec.EncodeToJPG(card, 30).Length < ImageCodec.EncodeToJPG(card, 95).Length);
    }

    [Fact]
    public void Load_image_takes_the_picture_size_and_leaves_the_texture_alone_on_bad_data()
    {
        var tex = new Texture2D(2, 2);
        Assert.True(ImageCodec.LoadImage(tex, ImageCodec.EncodeToPNG(Card(16, 8))));
        Assert.Equal((16, 8), (tex.width, tex.height));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(0, 7));

        var version = tex.Version;
        Assert.False(ImageCodec.LoadImage(tex, "not an image"u8.ToArray()));
        Assert.Equal((16, 8, version), (tex.width, tex.height, tex.Version));
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(5, 3, false)] // rows shorter than a vector of bytes
    [InlineData(37, 11, false)] // a vector's worth and a scalar tail
    [InlineData(96, 40, false)]
    [InlineData(1, 1, true)] // opaque all over: written without alpha
    [InlineData(5, 3, true)]
    [InlineData(37, 11, true)]
    [InlineData(96, 40, true)]
    [InlineData(300, 200, false)] // more rows than one batch handed to zlib holds
    [InlineData(300, 200, true)]
    [InlineData(8192, 5, false)] // one row to a batch
    public void Png_round_trip_gives_back_every_byte(int w, int h, bool opaque)
    {
        // noise beside flat and transparent rows: every guess of the row filter (left, above, upper left) is taken
        var t = new Texture2D(w, h);
        var rnd = new Random(w * 31 + h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, y % 4 == 0 ? new Color32(0, 0, 0, opaque ? (byte)255 : (byte)0)
                    : y % 4 == 1 ? new Color32(200, 40, (byte)x, 255)
                    : new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), opaque ? (byte)255 : (byte)rnd.Next(256)));
        t.Apply();
        var png = ImageCodec.EncodeToPNG(t);
        Assert.Equal(opaque ? 2 : 6, png[8 + 8 + 9]); // the header's colour type: RGB or RGBA
        var back = ImageCodec.Decode(png)!;
        Assert.Equal((w, h), (back.width, back.height));
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Equal(png, ImageCodec.EncodeToPNG(back));
        // handed over a row at a time, told whether it is opaque or left to find out, it comes out the same
        var writer = new PngWriter();
        PngWriter.RowSource rows = (r, into) => t.Pixels.AsSpan(r * w * 4, w * 4).CopyTo(into);
        Assert.Equal(png, writer.Encode(w, h, opaque, rows));
        Assert.Equal(png, writer.Encode(w, h, null, rows));
        // the decoder does not look at the chunks' checksums: every one against a bit-by-bit CRC-32
        for (var at = 8; at < png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(BitwiseCrc(png.AsSpan(at + 4, 4 + length)), stored);
            at += 12 + length;
        }
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
