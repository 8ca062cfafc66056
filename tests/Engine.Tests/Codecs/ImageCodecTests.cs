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

    [Fact]
    public void Jpeg_round_trip_keeps_size_orientation_and_colour()
    {
        var card = Card(108, 192);
        var jpg = ImageCodec.EncodeToJPG(card, 90);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        var back = ImageCodec.Decode(jpg)!;
        Assert.Equal((108, 192), (back.width, back.height));
        long error = 0;
        for (var i = 0; i < card.Pixels.Length; i++) error += Math.Abs(card.Pixels[i] - back.Pixels[i]);
        Assert.InRange(error / (double)card.Pixels.Length, 0, 4);
        var corner = back.GetPixel32(5, 186);
        Assert.True(corner.r > 200 && corner.g < 60, $"top-left stays red, got {corner}");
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
}
