/*
 * Checks the drawn interface and story pictures for properties the screens rely on: unique names,
 * borders that leave a centre to stretch, complete icon sets, opaque plates, and clear or filled
 * areas. The tests draw the pictures directly and need no host or built tree. They sample chosen
 * pixels instead of comparing whole images, so the art may change as long as these properties
 * hold.
 */
using Kelva.ContentKit.Pictures;

namespace Kelva.ContentKit.Tests.Pictures;

public class InterfaceAndStoryPictureTests
{
    [Fact]
    public void A_set_settings_toggle_is_plain_amber_under_its_word()
    {
        // the toggle's middle is stretched under its word: a mark there would run across the word
        var on = ListArt.All().Single(s => s.Name == Kelva.Game.Scenes.Common.ListAtlas.SettingToggleOn);
        var t = on.Texture;
        var y = t.height / 2;
        // The first pixel past the left rim is the reference, and the loop stops as far short of
        // the right rim, so the rim's own shading is left out on both sides.
        var first = t.GetPixel32(ListArt.SettingToggleRim + 2, y);
        for (var x = ListArt.SettingToggleRim + 2; x < t.width - ListArt.SettingToggleRim - 2; x++)
        {
            var p = t.GetPixel32(x, y);
            // A difference of 2 in a channel is allowed for slight shading; a drawn mark would
            // exceed it.
            Assert.True(Math.Abs(p.r - first.r) <= 2 && Math.Abs(p.g - first.g) <= 2 && Math.Abs(p.b - first.b) <= 2, $"a mark at {x},{y}: {p} beside {first}");
        }
        // The left border must cover the rim, as only the part inside the borders stretches.
        Assert.True(on.Border.X >= ListArt.SettingToggleRim, "the rim is stretched with the plate");
    }

    [Fact]
    public void Figure_widget_set_has_unique_names_sane_borders_and_every_class_icon()
    {
        var sprites = DefaultPictures.Interface();
        // Sprites are looked up by name, so a repeated name would hide one of them.
        Assert.Equal(sprites.Count, sprites.Select(s => s.Name).Distinct().Count());
        foreach (var s in sprites)
        {
            Assert.Equal(s.Name, s.Texture.name);
            // X and Z are the left and right borders, Y and W the bottom and top. Their sums must
            // stay below the size, or nine-slicing has no middle to stretch.
            Assert.True(s.Border.X + s.Border.Z < s.Rect.width && s.Border.Y + s.Border.W < s.Rect.height, $"{s.Name} border leaves no centre");
        }
        foreach (var name in new[] { "ThumbFrameSelect", "Rank5", "CardFrame3", "ThumbFrame0", "CardClassIcon15_3" })
            Assert.Contains(sprites, s => s.Name == name);
        Assert.NotEqual(Vector4.Zero, sprites.Single(s => s.Name == "CardFrame0").Border);

        var classAtlas = DefaultPictures.ClassIconAtlas(sprites);
        // the classes and the two marks, one set each, as many as the game's figure art hands out
        Assert.Equal(Kelva.Game.Figures.FigureArt.ClassSetCount, InterfaceArt.ClassIconSetCount);
        for (var c = 0; c < InterfaceArt.ClassIconSetCount; c++)
        {
            for (var i = 0; i < InterfaceArt.RarityIndexCount; i++)
                Assert.NotNull(classAtlas.Find($"ClassIcon{c:D2}_{i}"));
            // One stage icon for each set, without the rarity index the class icons carry.
            Assert.NotNull(classAtlas.Find($"StageClassIcon{c:D2}"));
        }
    }

    [Fact]
    public void The_plate_behind_scrolled_text_fills_its_picture_to_the_edges_where_the_view_clips()
    {
        var plate = InterfaceArt.ScrollPlate();
        // Sample points are counted from the sprite's rect, which need not begin at the texture's
        // origin.
        var (w, h) = ((int)plate.Rect.width, (int)plate.Rect.height);
        // the middle of each edge: the view clips at its rect, so the paper must be there too
        foreach (var (x, y) in new[] { (w / 2, 1), (w / 2, h - 2), (1, h / 2), (w - 2, h / 2) })
            Assert.True(plate.Texture.GetPixel32((int)plate.Rect.x + x, (int)plate.Rect.y + y).a > 200, $"no paper at {x},{y}");
    }

    [Fact]
    public void Class_hues_are_evenly_spaced_with_the_boss_class_violet()
    {
        Assert.Equal(275f, PicturePalette.ClassHue(13), 3);
        var hues = Enumerable.Range(0, 14).Select(PicturePalette.ClassHue).OrderBy(h => h).ToList();
        // Sorted first, since class numbers need not follow the hue circle. The step is about
        // 25.71 degrees; 13 such steps make 334.29, which leaves the same gap across the wrap from
        // last to first.
        for (var i = 1; i < hues.Count; i++) Assert.Equal(360f / 14, hues[i] - hues[i - 1], 2);
        var boss = PicturePalette.ClassTones(13).Base;
        Assert.True(boss.b > boss.g && boss.r > boss.g, "violet has red and blue over green");
    }

    [Fact]
    public void Story_pictures_have_their_sizes_and_characters_stand_on_a_clear_field()
    {
        var bg = ScenarioPictures.Background(4);
        Assert.Equal((1136, 640), (bg.width, bg.height));
        Assert.Equal("BG04", bg.name);
        // Samples every 97th pixel to stay quick. The width of 1136 is no multiple of 97, so the
        // sampled columns shift from row to row. Alpha is the fourth byte of each pixel.
        Assert.All(Enumerable.Range(0, 1136 * 640).Where(i => i % 97 == 0), i => Assert.Equal(255, bg.Pixels[i * 4 + 3]));

        var chara = ScenarioPictures.Chara(10);
        Assert.Equal((480, 800), (chara.width, chara.height));
        Assert.Equal("Chara10", chara.name);
        // Rows count from the bottom, so 799 is the top one: both upper corners are clear, while
        // the figure is solid at the middle near the lower edge.
        Assert.Equal(0, chara.GetPixel32(0, 799).a);
        Assert.Equal(0, chara.GetPixel32(479, 799).a);
        Assert.Equal(255, chara.GetPixel32(240, 10).a);
        // Guards against different numbers giving one and the same figure.
        Assert.NotEqual(ScenarioPictures.Chara(1).Pixels, ScenarioPictures.Chara(2).Pixels);

        // An unknown number must throw, not fall back to some other picture; for characters, 0 is
        // already outside the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => ScenarioPictures.Background(99));
        Assert.Throws<ArgumentOutOfRangeException>(() => ScenarioPictures.Chara(0));
    }
}
