/*
 * Checks the built card bundles, one for each part id, against the server tree, the patch list and
 * the package, then against cards made again in memory. Most tests read a bundle through CardFile
 * and unpack it with Textures, which gives the art at index 0 and the name plate at index 1. The
 * built tree is shared and only read here, while each test has a headless host of its own that
 * must be booted before the fonts or components are used. Tests that point the Japanese font
 * elsewhere change library-wide state, so they put the path back in a finally block.
 */
using System.Text;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;

namespace Kelva.ContentKit.Tests.Figures;

[Collection(WorldCollection.Name)]
public sealed class FigureCardContentTests(BuiltTree tree) : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private string CardFile(int id) => Path.Combine(tree.Server, ContentBuilder.PlatformRoot + FigureCardContent.BundlePath(id));

    /// <summary>
    /// Instantiates the template just long enough to read its texture array, then destroys the copy
    /// even when the component is missing. The textures are used after that, so they must not be
    /// owned by the copy.
    /// </summary>
    private static Texture2D?[] Textures(byte[] bundle, int id)
    {
        var name = FigureCardContent.TemplateName(id);
        var template = AssetBundle.LoadFromMemory(bundle, name)!.LoadAsset<GameObject>(name)!;
        var copy = EngineObject.Instantiate(template);
        try { return copy.GetComponent<AttachTexture>()!.texture; }
        finally { EngineObject.DestroyImmediate(copy); }
    }

    [Fact]
    public void Every_part_has_a_card_of_art_and_plate_that_only_an_on_demand_load_fetches()
    {
        host.Boot("Empty");
        FigureContent.RegisterComponents();
        // The two lists come from different roots: the patch list from the server tree, the
        // gzipped streaming list from the package. A card must be in the first and absent from the
        // second.
        var list = File.ReadAllLines(Path.Combine(tree.Server, ContentBuilder.PatchListFile)).Select(l => PatchEntry.Parse(l)!).ToList();
        var streamed = Encoding.UTF8.GetString(ContentBuilder.GUnzip(File.ReadAllBytes(Path.Combine(tree.Package, ContentBuilder.StreamingListFile))));
        var ids = FigureContent.ReadParts(tree.Sources).Select(p => p.Id).ToList();
        // A fixed count, so a part sheet read only in part fails here instead of shortening the
        // loop below. Adding or removing a part means changing it.
        Assert.Equal(308, ids.Count);

        foreach (var id in ids)
        {
            // Single fails on a missing entry and on a doubled one alike.
            var entry = list.Single(e => e.Name == ContentBuilder.PlatformRoot + FigureCardContent.BundlePath(id));
            Assert.Equal((int)PatchManager.PatchLevel.Dynamic, entry.Lv);
            var textures = Textures(File.ReadAllBytes(CardFile(id)), id);
            Assert.Equal(2, textures.Length);
            Assert.Equal((FigureCardArt.Width, FigureCardArt.Height), (textures[0]!.width, textures[0]!.height));
            Assert.Equal((NamePlates.Width, NamePlates.Height), (textures[1]!.width, textures[1]!.height));
        }
        // The loop found one entry for each id; an equal total under the prefix then rules out
        // cards for ids that the sheets don't have.
        Assert.Equal(ids.Count, list.Count(e => e.Name.StartsWith(ContentBuilder.PlatformRoot + "FigureCard/", StringComparison.Ordinal)));
        Assert.DoesNotContain("FigureCard/", streamed);
        Assert.False(Directory.Exists(Path.Combine(tree.Package, ContentBuilder.PlatformRoot, "FigureCard")));
    }

    [Fact]
    public void Cards_made_again_in_another_batch_are_the_same_bytes() => AssertCardsMadeAgainAreTheSameBytes();

    private void AssertCardsMadeAgainAreTheSameBytes()
    {
        var parts = FigureContent.ReadParts(tree.Sources);
        // Only two parts, with 408 ahead of 5, so a card that depended on its neighbours or its
        // place in the batch would differ from the built file.
        var cards = FigureCardContent.Make(tree.Sources, [parts.Single(p => p.Id == 408), parts.Single(p => p.Id == 5)]);
        Assert.Equal(File.ReadAllBytes(CardFile(5)), FigureCardContent.Bundle(cards[5]));
        Assert.Equal(File.ReadAllBytes(CardFile(408)), FigureCardContent.Bundle(cards[408]));
    }

    [Fact]
    public void Cards_made_after_the_font_was_set_away_and_back_are_the_same_bytes()
    {
        // the font is read again from the same file: the plates' letters depend on its contents, not on which
        // reading of it drew them (once it drew a few letters a shade apart)
        host.Boot("Empty");
        // Read before the path is changed, since the finally block needs it to restore the font.
        var font = NamePlates.JapaneseFont!.Path;
        var part = FigureContent.ReadParts(tree.Sources).Single(p => p.Id == 5);
        try
        {
            FontLibrary.SetPath(FontLibrary.JapaneseFamily, Path.Combine(tree.Dir, "no-such-font.ttf"));
            // The result is dropped: the call is here to draw plates while the font is missing, so
            // that anything kept from that drawing could show up in the comparison afterwards.
            FigureCardContent.Make(tree.Sources, [part]);
        }
        finally { FontLibrary.SetPath(FontLibrary.JapaneseFamily, font); }
        AssertCardsMadeAgainAreTheSameBytes();
    }

    [Fact]
    public void A_plate_draws_one_glyph_for_each_character_of_the_name()
    {
        host.Boot("Empty");
        FigureContent.RegisterComponents();
        var name = PartSheets.Names(tree.Sources)[5];
        Assert.NotNull(NamePlates.JapaneseFont);

        IReadOnlyList<Rect> glyphs;
        using (var setter = new NamePlates.Setter()) setter.Capture(name, out glyphs);
        Assert.Equal(name.Length, glyphs.Count);

        // every glyph box of the built plate holds letters in the plate's light ink, in reading order
        var plate = Textures(File.ReadAllBytes(CardFile(5)), 5)[1]!;
        Assert.All(glyphs, g =>
        {
            var lit = 0;
            for (var y = (int)g.yMin; y < (int)g.yMax; y++)
                for (var x = (int)g.xMin; x < (int)g.xMax; x++)
                {
                    // Glyph boxes count rows from the top and GetPixel32 from the bottom, so row 0
                    // of a box is read at height - 1.
                    var p = plate.GetPixel32(x, plate.height - 1 - y);
                    if (p.r > 220 && p.g > 210 && p.b > 190) lit++;
                }
            Assert.True(lit > 20, $"{lit} lit pixels in the glyph box {g}");
        });
        // Pairs each glyph with the next, so a name of three characters gives two comparisons;
        // equal left edges fail too.
        Assert.True(glyphs.Zip(glyphs.Skip(1)).All(p => p.First.xMin < p.Second.xMin));
        Assert.All(glyphs, g => Assert.True(g.xMin >= 0 && g.xMax <= NamePlates.Width && g.yMin >= 0 && g.yMax <= NamePlates.Height));
    }

    [Fact]
    public void Without_the_Japanese_font_the_plates_show_boxes_with_one_warning_and_the_build_is_stale_until_the_font_is_back()
    {
        host.Boot("Empty");
        var font = NamePlates.JapaneseFont!.Path;
        // Establishes that the build is current first, so the stale answer below can only come
        // from the font.
        Assert.True(ContentBuilder.IsUpToDate(tree.Dir, tree.Sources));
        var part = FigureContent.ReadParts(tree.Sources).Single(p => p.Id == 5);
        try
        {
            FontLibrary.SetPath(FontLibrary.JapaneseFamily, Path.Combine(tree.Dir, "no-such-font.ttf"));
            Assert.Equal("no Japanese font", NamePlates.FontDigest());
            Assert.False(ContentBuilder.IsUpToDate(tree.Dir, tree.Sources));

            var card = FigureCardContent.Make(tree.Sources, [part])[5];
            Assert.Single(host.LogLines(LogLevel.Warning), l => l.StartsWith("figure cards: no Japanese font", StringComparison.Ordinal));
            // Index 1 is the plate. A card made without the font must not pass for the built one.
            Assert.NotEqual(Textures(File.ReadAllBytes(CardFile(5)), 5)[1]!.Pixels, Textures(FigureCardContent.Bundle(card), 5)[1]!.Pixels);
            IReadOnlyList<Rect> boxes;
            using (var setter = new NamePlates.Setter()) setter.Capture(PartSheets.Names(tree.Sources)[5], out boxes);
            Assert.Equal(PartSheets.Names(tree.Sources)[5].Length, boxes.Count); // a box in each letter's place
        }
        finally { FontLibrary.SetPath(FontLibrary.JapaneseFamily, font); }
        // Has to come after the finally block: the same tree counts as current again once the path
        // is restored, with no rebuild between.
        Assert.True(ContentBuilder.IsUpToDate(tree.Dir, tree.Sources));
    }
}
