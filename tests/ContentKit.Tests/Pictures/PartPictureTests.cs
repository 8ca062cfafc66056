/*
 * Checks the pictures drawn in code for a part: head and body layers, land and icon. A PartLook
 * goes in, textures come out, and single texels are read through Alpha, so that positions can be
 * written from the top as the anchors are. The tests share only the fixed Look and vary it by
 * copying it with an id or anchor changed. The expected numbers are places on the drawn shapes, so
 * a change of proportions in the drawing has to be matched here.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Pictures;

public class PartPictureTests
{
    private const int S = FigurePartPictures.TextureSize;

    // Texel (x, y) with y counted from the top, as anchors are.
    private static byte Alpha(Texture2D t, int x, int yFromTop) => t.GetPixel32(x, t.height - 1 - yFromTop).a;

    /// <summary>
    /// Id 7, class 3, rarity 4, head anchor (508, 340) and body anchor (512, 612). The body test
    /// writes 340 and 612 out as numbers, so they must change together with this look.
    /// </summary>
    private static readonly PartLook Look = new(7, 3, 4, 508, 340, 512, 612);

    [Fact]
    public void Same_id_gives_the_same_bytes_and_other_ids_differ()
    {
        var a = DefaultPictures.Part(Look);
        var b = DefaultPictures.Part(Look);
        Assert.Equal(a.Head.HeadF.Pixels, b.Head.HeadF.Pixels);
        Assert.Equal(a.Body.BodyM.Pixels, b.Body.BodyM.Pixels);
        Assert.Equal(a.Land.Back.Pixels, b.Land.Back.Pixels);
        Assert.Equal(a.Icon.Pixels, b.Icon.Pixels);
        Assert.Equal(ImageCodec.EncodeToPNG(a.Head.HeadB), ImageCodec.EncodeToPNG(b.Head.HeadB));

        // Only the id changes, so a difference in the bytes can come from nothing but the id.
        var other = DefaultPictures.Part(Look with { Id = 8 });
        Assert.NotEqual(a.Head.HeadF.Pixels, other.Head.HeadF.Pixels);
        Assert.NotEqual(a.Body.BodyM.Pixels, other.Body.BodyM.Pixels);
        Assert.NotEqual(a.Land.Back.Pixels, other.Land.Back.Pixels);
    }

    [Fact]
    public void Sizes_and_names_are_those_the_templates_expect()
    {
        var p = DefaultPictures.Part(Look);
        foreach (var t in new[] { p.Head.HeadB, p.Head.HeadF, p.Body.BodyB, p.Body.BodyM, p.Body.BodyF })
            Assert.Equal((S, S), (t.width, t.height));
        Assert.Equal((512, 720), (p.Land.Back.width, p.Land.Back.height));
        Assert.Equal((128, 128), (p.Icon.width, p.Icon.height));
        Assert.Equal("icon_champion_007", p.Icon.name);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 5, 3)]
    [InlineData(408, 13, 5)]
    public void Head_is_centred_on_the_middle_texel_with_a_transparent_field(int id, int cls, int rarity)
    {
        var head = FigurePartPictures.Head(new PartLook(id, cls, rarity));
        Assert.Equal(255, Alpha(head.HeadF, 512, 512));
        Assert.Equal(255, Alpha(head.HeadF, 512 - 80, 512));
        Assert.Equal(255, Alpha(head.HeadF, 512 + 80, 512));
        // Alpha-weighted mean of x over every fourth texel. The sums are long because x times
        // alpha over the whole grid can pass the int range, and n cannot be zero here: (512, 512)
        // is on the grid and was just found opaque.
        long sx = 0, n = 0;
        for (var y = 0; y < S; y += 4)
            for (var x = 0; x < S; x += 4)
            {
                var a = Alpha(head.HeadF, x, y);
                sx += x * a; n += a;
            }
        Assert.InRange(sx / (double)n, 512 - 40, 512 + 40);
        foreach (var t in new[] { head.HeadB, head.HeadF })
            foreach (var (x, y) in new[] { (0, 0), (S - 1, 0), (0, S - 1), (S - 1, S - 1), (100, 512), (924, 512), (512, 900) })
                Assert.Equal(0, Alpha(t, x, y));
    }

    [Fact]
    public void Body_follows_its_anchors_and_stays_inside_the_land_area()
    {
        var left = FigurePartPictures.Body(Look with { HeadX = 470, BodyX = 470 });
        var right = FigurePartPictures.Body(Look with { HeadX = 554, BodyX = 554 });
        // Neck just under the head socket, chest ornament on the body anchor.
        Assert.Equal(255, Alpha(left.BodyM, 470, 340 + 120));
        Assert.Equal(255, Alpha(right.BodyM, 554, 340 + 120));
        // Column 574 is 104 right of this body's anchor but only 20 from the other's, so alpha
        // here would mean the neck did not follow HeadX.
        Assert.Equal(0, Alpha(left.BodyM, 554 + 20, 340 + 120));
        Assert.Equal(255, Alpha(left.BodyF, 470, 612));
        Assert.Equal(0, Alpha(left.BodyF, 554, 612));

        foreach (var body in new[] { left, right })
            foreach (var t in new[] { body.BodyB, body.BodyM, body.BodyF })
                for (var y = 0; y < S; y += 8)
                    for (var x = 0; x < S; x += 8)
                    {
                        // With the head anchored at y 340, nothing may be drawn above y 400.
                        // Columns 256 to 767 are open to the body, and so are the rows up to
                        // BodyBottom + 3.
                        var outside = x < 256 || x >= 768 || y < 152 || y >= FigurePartPictures.BodyBottom + 4 || y < 340 + 60;
                        if (outside) Assert.True(Alpha(t, x, y) == 0, $"{t.name} has alpha at ({x}, {y})");
                    }
    }

    [Fact]
    public void Land_is_opaque_and_its_front_layer_is_props_over_a_clear_field()
    {
        var land = FigurePartPictures.Land(new PartLook(FigurePartPictures.EclipseLand, 13, 5));
        // Pixels holds four bytes a texel with alpha last, hence i * 4 + 3.
        Assert.All(Enumerable.Range(0, 512 * 720), i => Assert.Equal(255, land.Back.Pixels[i * 4 + 3]));
        var front = Assert.IsType<Texture2D>(land.Front);
        Assert.Equal((512, 720), (front.width, front.height));
        var alphas = Enumerable.Range(0, 512 * 720).Select(i => front.Pixels[i * 4 + 3]).ToList();
        Assert.Contains((byte)0, alphas);
        Assert.Contains((byte)255, alphas);

        // Some lands have no front layer; ids decide it, the same way every time.
        var fronts = Enumerable.Range(1, 40).Select(id => FigurePartPictures.Land(new PartLook(id, id % 13, 0)).Front is not null).ToList();
        Assert.Contains(true, fronts);
        Assert.Contains(false, fronts);
    }
}
