/*
 * Checks that the atlas packer places pictures without overlap, copies them upright and refuses
 * input it cannot lay out. Lay works out a layout, which can either be composed into a texture
 * with sprites or encoded straight to PNG; the last test holds the two ways to the same bytes.
 * Marked and Noisy make pictures whose pixels give away a wrong copy.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Pictures;

public class AtlasPackerTests
{
    /// <summary>
    /// Red changes with x, green with y, and blue is the seed, so a mirrored, shifted or swapped
    /// picture reads differently. With seed 3, pixel (2, 1) has red 17, green 8 and blue 3.
    /// </summary>
    private static Texture2D Marked(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color((x * 7 + seed) % 256 / 255f, (y * 5 + seed) % 256 / 255f, seed % 256 / 255f, 1));
        return t;
    }

    [Fact]
    public void Packs_every_picture_without_overlap_and_copies_it_the_right_way_up()
    {
        var rnd = new PictureRandom(1, "atlas");
        // The generator is seeded, so the sizes are the same on each run and a failure can be
        // repeated. The index serves as the seed of the marks, giving each picture its own blue.
        var items = Enumerable.Range(0, 60).Select(i => ($"icon_{i:D3}", Marked(rnd.Int(8, 90), rnd.Int(8, 70), i))).ToList();
        var atlas = AtlasPacker.Lay("Test", items).Compose();

        Assert.Equal(items.Count, atlas.Sprites.Count);
        var rects = new List<Rect>();
        foreach (var (name, pic) in items)
        {
            var s = Assert.IsType<GeneratedSprite>(atlas.Find(name));
            Assert.Same(atlas.Texture, s.Texture);
            Assert.Equal((pic.width, pic.height), ((int)s.Rect.width, (int)s.Rect.height));
            Assert.True(s.Rect.x >= 0 && s.Rect.y >= 0 && s.Rect.xMax <= atlas.Texture.width && s.Rect.yMax <= atlas.Texture.height);
            // Three corners and a point on the last row are enough: a vertical flip would swap the
            // green of row 0 with that of the last row.
            foreach (var (x, y) in new[] { (0, 0), (pic.width - 1, 0), (0, pic.height - 1), (pic.width / 2, pic.height - 1) })
                Assert.Equal(pic.GetPixel32(x, y), atlas.Texture.GetPixel32((int)s.Rect.x + x, (int)s.Rect.y + y));
            rects.Add(s.Rect);
        }
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // Strict comparisons, so rects that only touch, one ending at 20 where the next
                // begins, do not count as overlapping.
                var overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        Assert.Null(atlas.Find("icon_999"));
    }

    [Fact]
    public void Refuses_duplicate_names_empty_input_and_pictures_too_large()
    {
        var t = new Texture2D(4, 4);
        Assert.Throws<ArgumentException>(() => AtlasPacker.Lay("A", [("x", t), ("x", t)]));
        Assert.Throws<ArgumentException>(() => AtlasPacker.Lay("A", []));
        // A picture as wide as the largest atlas side is already too large; the limit is not
        // inclusive.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Lay("A", [("big", new Texture2D(AtlasPacker.MaxSide, 8))]));
    }

    [Fact]
    public void Figure_icon_atlas_names_each_part_with_three_digits_at_least()
    {
        var parts = new[] { new PartLook(7, 1, 1), new PartLook(123, 2, 3), new PartLook(1234, 4, 5) };
        var atlas = DefaultPictures.FigureIconAtlas(parts);
        Assert.Equal("ChampionIconAtlas", atlas.Name);
        // Padding fills up to three digits and cuts nothing: 7 becomes 007, while 1234 stays
        // whole.
        Assert.NotNull(atlas.Find("icon_champion_007"));
        Assert.NotNull(atlas.Find("icon_champion_123"));
        Assert.NotNull(atlas.Find("icon_champion_1234"));
    }
    [Fact]
    public void A_layout_encodes_the_png_of_the_texture_it_composes_without_making_it()
    {
        // Random red and green make misplaced pixels show up in the bytes. The opaque flag decides
        // whether alpha varies, and with it which PNG colour type is expected.
        static Texture2D Noisy(int w, int h, int seed, bool opaque)
        {
            var rnd = new Random(seed);
            var t = new Texture2D(w, h);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    t.SetPixel(x, y, new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)(x * 9), opaque ? (byte)255 : (byte)rnd.Next(256)));
            t.Apply();
            return t;
        }
        var rnd = new PictureRandom(2, "layout");
        // clear gaps between pictures, some of them translucent; and one opaque picture filling an atlas with no gap
        var mixed = AtlasPacker.Lay("Mixed", Enumerable.Range(0, 40).Select(i => ($"p{i}", Noisy(rnd.Int(3, 70), rnd.Int(3, 50), i, i % 3 != 0))).ToList());
        var whole = AtlasPacker.Lay("Whole", [("only", Noisy(64, 64, 1, true))], padding: 0);
        // Type 6 is RGB with alpha and type 2 plain RGB. The mixed layout has clear gaps, and
        // every third picture from 0 on is translucent; the whole one has no transparent pixel.
        foreach (var (layout, colourType) in new[] { (mixed, 6), (whole, 2) })
        {
            var atlas = layout.Compose();
            var png = ImageCodec.EncodeToPNG(atlas.Texture);
            // The colour type is byte 25: 8 bytes of signature, 8 of chunk length and name, then 9
            // into the header data, past width, height and bit depth.
            Assert.Equal(colourType, png[8 + 8 + 9]);
            Assert.Equal(png, layout.EncodePng());
            Assert.Equal(atlas.Sprites.Select(s => (s.Name, s.Rect, s.Border)), layout.Sprites.Select(s => (s.Name, s.Rect, s.Border)));
        }
    }
}
