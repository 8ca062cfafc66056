/*
 * Checks the drawing primitives behind the ending's frames with pictures small enough to work out
 * by hand. White shapes are laid on a black frame, so a pixel's red value equals the share of the
 * layer that landed on it. The tests cover fractional placement, tint and opacity, sparse layers,
 * reduction, silhouettes with their rims, and the stroke letters.
 */
using Kelva.ContentKit.Ending;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Ending;

public class FrameCompositingTests
{
    private static FrameLayer Dot(Color c) => FrameLayer.FromTexture(Texture2D.Solid(1, 1, c));

    /// <summary>
    /// The gradient has a single stop, which fills the frame with solid black to measure against.
    /// </summary>
    private static VideoFrame Black(int w = 16, int h = 8)
    {
        var f = new VideoFrame(w, h);
        f.VerticalGradient([(0, Color.black)]);
        return f;
    }

    /// <summary>
    /// At x = 5.25 the dot covers three quarters of pixel 5 and one quarter of pixel 6. At x =
    /// -0.75 three quarters fall outside the frame and are dropped, leaving 0.25 on pixel 0.
    /// </summary>
    [Theory]
    // where the dot is laid, and the share of it each of the two pixels it straddles receives
    [InlineData(5f, 3f, 5, 3, 1f, 6, 3, 0f)]
    [InlineData(5.25f, 3f, 5, 3, 0.75f, 6, 3, 0.25f)]
    [InlineData(5f, 3.5f, 5, 3, 0.5f, 5, 4, 0.5f)]
    [InlineData(-0.75f, 3f, 0, 3, 0.25f, 1, 3, 0f)]
    public void A_layer_between_pixels_is_shared_between_them(float x, float y, int ax, int ay, float a, int bx, int by, float b)
    {
        var f = Black();
        f.Draw(Dot(Color.white), x, y);
        Assert.Equal(a, f.GetPixel(ax, ay).r, 3);
        Assert.Equal(b, f.GetPixel(bx, by).r, 3);
    }

    [Fact]
    public void Tint_and_opacity_colour_what_shows_and_the_rest_stays()
    {
        var f = Black();
        // Half opacity times the tint (1, 0.5, 0) over black gives (0.5, 0.25, 0).
        f.Draw(Dot(Color.white), 2, 2, 0.5f, new Color(1, 0.5f, 0));
        var c = f.GetPixel(2, 2);
        Assert.Equal((0.5f, 0.25f, 0f), (c.r, c.g, c.b));
        // a layer laid wholly outside the frame touches nothing
        f.Draw(Dot(Color.white), 40, -5);
        f.Draw(Dot(Color.white), -3, 2);
        // Multiplying the mean by the pixel count gives the total red, which must still be the 0.5
        // of the one tinted pixel.
        Assert.Equal(0.5f, MeanRed(f) * 16 * 8, 3);
    }

    private static float MeanRed(VideoFrame f)
    {
        var sum = 0f;
        for (var y = 0; y < f.Height; y++)
            for (var x = 0; x < f.Width; x++) sum += f.GetPixel(x, y).r;
        return sum / (f.Width * f.Height);
    }

    [Fact]
    public void A_sparse_layer_draws_every_covered_pixel_however_far_apart()
    {
        // two dots far apart on one row and one on the next, laid at a fractional place
        var c = new PictureCanvas(40, 3);
        foreach (var (x, y) in new[] { (1, 1), (35, 1), (20, 2) }) c.Fill(PicturePath.Rect(x, y, 1, 1), Color.white);
        var layer = FrameLayer.FromCanvas(c);
        var f = Black(48, 8);
        // Half-pixel offsets spread each dot over four pixels at 0.25 each. The dot at (35, 1)
        // lands at (37.5, 3.5), touching columns 37 and 38 of rows 3 and 4; the one at (20, 2)
        // reaches (23, 5).
        f.Draw(layer, 2.5f, 2.5f);
        // Three dots must add up to a total of 3, so none is lost in the empty runs between them
        // and none is drawn twice.
        Assert.Equal(3, MeanRed(f) * 48 * 8, 2);
        Assert.Equal(0.25f, f.GetPixel(37, 3).r, 3);
        Assert.Equal(0.25f, f.GetPixel(38, 4).r, 3);
        Assert.Equal(0.25f, f.GetPixel(23, 5).r, 3);
    }

    [Fact]
    public void Reducing_averages_the_area_each_new_pixel_covers()
    {
        var c = new PictureCanvas(4, 2);
        c.Fill(PicturePath.Rect(0, 0, 2, 2), Color.white);
        var half = FrameLayer.FromCanvas(c).Reduced(0.5f);
        Assert.Equal((2, 1), (half.Width, half.Height));
        // Four columns become three, each covering 4/3 of a source column. The middle one spans
        // 4/3 to 8/3, with white up to 2 and clear after it, two thirds of each, hence 0.5.
        var three = FrameLayer.FromCanvas(c).Reduced(0.75f);
        Assert.Equal(3, three.Width);

        float Alpha(FrameLayer l, int x)
        {
            var f = Black(4, 2);
            f.Draw(l, 0, 0);
            return f.GetPixel(x, 0).r;
        }
        Assert.Equal(1, Alpha(half, 0), 3);
        Assert.Equal(0, Alpha(half, 1), 3);
        // the middle pixel covers a third of a source pixel more white than clear
        Assert.Equal(0.5f, Alpha(three, 1), 3);
    }

    [Fact]
    public void A_silhouette_keeps_the_shape_and_its_rim_lies_on_the_edges_only()
    {
        var c = new PictureCanvas(20, 20);
        // The shape fills columns 4 to 15 and rows 4 to 19, so it touches the canvas's bottom
        // edge. Its fill has unequal red and blue, yet the silhouette must come out in the plain
        // grey of the tint.
        c.Fill(PicturePath.Rect(4, 4, 12, 16), PicturePalette.Rgb(0x40, 0x80, 0xC0));
        var shape = FrameLayer.FromCanvas(c).Silhouette();
        // The rim is a layer of its own, drawn here on a separate frame so that only its light is
        // measured.
        var rim = shape.Rim(2);
        var f = Black(20, 20);
        f.Draw(shape, 0, 0, 1, new Color(0.2f, 0.2f, 0.2f));
        Assert.Equal(0.2f, f.GetPixel(10, 10).r, 3);
        Assert.Equal(0.2f, f.GetPixel(10, 10).b, 3);

        var lit = Black(20, 20);
        lit.Draw(rim, 0, 0);
        Assert.True(lit.GetPixel(4, 10).r > 0.9f); // left edge
        Assert.True(lit.GetPixel(15, 10).r > 0.9f); // right edge
        Assert.True(lit.GetPixel(10, 4).r > 0.9f); // top
        Assert.Equal(0, lit.GetPixel(10, 10).r, 3); // inside
        Assert.Equal(0, lit.GetPixel(10, 19).r, 3); // the feet stand on the ground: no light below
    }

    [Fact]
    public void Every_capital_has_a_stroke_letter_and_anything_else_is_refused()
    {
        for (var ch = 'A'; ch <= 'Z'; ch++)
        {
            // Letters are centred on x = 50 and must stay between about 30 and 61 in height, so
            // the size of 30 reaches up from y = 60.
            var path = StrokeLettering.Centred(ch.ToString(), 50, 60, 30);
            var points = path.Contours.SelectMany(p => p).ToList();
            Assert.NotEmpty(points);
            Assert.All(points, p => Assert.InRange(p.Y, 30 - 0.01f, 61.01f));
            Assert.InRange(points.Average(p => p.X), 40, 60);
        }
        // Width grows in proportion to size, so doubling the size doubles the measure.
        Assert.Equal(StrokeLettering.Measure("KELVA", 20) * 2, StrokeLettering.Measure("KELVA", 40), 3);
        // The K is accepted, so the first refused character is the lower-case e, and the message
        // must name it.
        var e = Assert.Throws<ArgumentException>(() => StrokeLettering.Centred("Kelva", 0, 0, 10));
        Assert.Contains("'e'", e.Message);
    }
}
