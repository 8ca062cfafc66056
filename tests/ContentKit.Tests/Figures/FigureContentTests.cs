/*
 * Checks how figure parts are drawn, bundled and listed, from the part sheets through to the
 * templates the game loads. Template tests draw a part, bundle it and instantiate it with Copy,
 * then look at the components and textures as the game would. Others cover the drawing of parts in
 * parallel, where a caller waits for one part by id and a failure must reach those still waiting.
 * The rest check that lists and atlases follow the sheets they are given.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;

namespace Kelva.ContentKit.Tests.Figures;

[Collection(WorldCollection.Name)]
public sealed class FigureContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BuiltTree tree;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a freshly booted host. The boot
    /// comes before the component registration, and both before any template is instantiated.
    /// </summary>
    public FigureContentTests(BuiltTree tree)
    {
        this.tree = tree;
        host.Boot("Empty");
        FigureContent.RegisterComponents();
    }

    public void Dispose() => host.Dispose();

    private static GameObject Copy(byte[] bundle, string template) =>
        EngineObject.Instantiate(AssetBundle.LoadFromMemory(bundle, template)!.LoadAsset<GameObject>(template)!);

    [Fact]
    public void Part_templates_carry_their_layers_as_the_figure_image_reads_them()
    {
        var look = new PartLook(408, PicturePalette.BossClass, 5);
        var p = FigureContent.Draw(look);

        var head = Copy(FigureContent.HeadBundle(p), "Svh408");
        Assert.NotNull(head.GetComponent<KelvaParts>());
        // KelvaBody is itself a KelvaParts, as the body check below shows, so finding a KelvaParts
        // alone would not tell a head from a body.
        Assert.IsNotType<KelvaBody>(head.GetComponent<KelvaParts>());
        foreach (var layer in new[] { "HeadB", "HeadF" })
        {
            var tex = (Texture2D)head.transform.Find(layer)!.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!;
            Assert.Equal((FigureContent.PartTextureSize, FigureContent.PartTextureSize), (tex.width, tex.height));
        }
        // the head is drawn about the texture's centre texel and leaves the corners clear
        var front = (Texture2D)head.transform.Find("HeadF")!.GetComponent<Renderer>()!.sharedMaterial!.mainTexture!;
        Assert.True(front.GetPixel32(256, 256).a > 200);
        Assert.Equal(0, front.GetPixel32(2, 2).a);
        Assert.Equal(2, head.GetComponent<KelvaParts>()!.colors!.Length);

        var body = Copy(FigureContent.BodyBundle(p), "Svb408");
        Assert.IsType<KelvaBody>(body.GetComponent<KelvaParts>());
        // Order in the hierarchy only; the drawing order is a separate matter, checked through
        // sortingOrder below.
        Assert.Equal(["BodyB", "BodyM", "BodyF"], body.transform.Children.Select(c => c.name));
        Assert.All(body.transform.Children, c => Assert.NotNull(c.GetComponent<Renderer>()!.sharedMaterial!.mainTexture));

        // in 3D the five layers share one plane and draw in the order of the composed figure image
        var order = head.GetComponentsInChildren<Renderer>().Concat(body.GetComponentsInChildren<Renderer>())
            .OrderBy(r => r.sortingOrder).Select(r => r.gameObject.name);
        // Only sortingOrder can give this interleaving. OrderBy is stable, so with equal values
        // the names would stay as concatenated, HeadB and HeadF first, and the check would fail.
        Assert.Equal(["BodyB", "HeadB", "BodyM", "HeadF", "BodyF"], order);

        var land = Copy(FigureContent.LandBundle(p), "Svl408").GetComponent<AttachTexture>()!.texture;
        Assert.Equal(2, land.Length);
        Assert.Equal((512, 720), (land[0]!.width, land[0]!.height));
        // A land picture is opaque near its corner, where a head texture is clear.
        Assert.Equal(255, land[0]!.GetPixel32(10, 10).a);
    }

    [Fact]
    public async Task Each_part_of_the_build_is_ready_by_itself_with_its_own_pictures()
    {
        var parts = FigureContent.ReadParts(tree.Sources);
        // parts from the middle and the end of the sheets: each ready one gives its own pictures, as drawn alone
        foreach (var look in new[] { parts[parts.Count / 2], parts[^1] })
        {
            // The time limit turns a part that never becomes ready into a failed test instead of a
            // hung run.
            await FigureContent.PartReady(tree.Sources, look.Id).WaitAsync(TimeSpan.FromMinutes(5));
            var drawn = FigureContent.PartPictures(tree.Sources, look.Id);
            var alone = FigureContent.Draw(look);
            Assert.Equal(look.Id, drawn.Id);
            Assert.Equal(alone.HeadF, drawn.HeadF);
            Assert.Equal(alone.LandB, drawn.LandB);
            // The same array and not just equal bytes: asking for one card's art must hand out
            // what the whole set holds.
            Assert.Same(FigureContent.CardArts(tree.Sources)[look.Id], FigureContent.CardArt(tree.Sources, look.Id));
        }
        // One past the highest id is sure to be unknown. The exception comes from the call itself,
        // not from the returned task, and the braces with the discard keep the lambda an Action so
        // that Assert.Throws accepts it.
        Assert.Throws<KeyNotFoundException>(() => { _ = FigureContent.PartReady(tree.Sources, parts.Max(p => p.Id) + 1); });
    }

    [Fact]
    public async Task A_part_that_cannot_be_drawn_fails_the_parts_not_drawn_yet_instead_of_leaving_them_waiting()
    {
        var bound = TimeSpan.FromSeconds(30);
        // Declared ahead of Draw, which captures it, and assigned only when the constructor
        // returns. Draw may already be running on another thread by then, hence the volatile read
        // and the null check there.
        FigureContent.Drawing? drawing = null;
        (FigureContent.PartPngs, byte[]) Draw(PartLook look, FigureContent.Workspace _)
        {
            if (look.Id == 1) throw new InvalidOperationException("a part that cannot be drawn");
            // begun beside the bad part by another thread: it ends once the failure has reached it
            SpinWait.SpinUntil(() => Volatile.Read(ref drawing)?.Ready(look.Id).IsCompleted == true, bound);
            return (new FigureContent.PartPngs(look.Id, [], [], [], [], [], [], null), []);
        }
        // Part 1 throws and part 2 is the one waited for. If part 2 is begun at all, Draw holds it
        // until its task has completed, so it cannot finish normally before the failure arrives.
        drawing = new FigureContent.Drawing([new PartLook(1, 1, 1), new PartLook(2, 1, 1)], Draw);
        await Assert.ThrowsAsync<InvalidOperationException>(() => drawing.Ready(2).WaitAsync(bound));
        // The failure is reported on all three ways in: the awaited task above, Finish, and asking
        // for the part's pictures.
        Assert.Throws<InvalidOperationException>(drawing.Finish);
        Assert.Throws<InvalidOperationException>(() => drawing.Part(2));
    }

    [Fact]
    public void Part_sheets_give_every_part_its_look_and_the_icon_atlas_names_them()
    {
        var sources = ContentBuilder.FindSources(AppContext.BaseDirectory)!;
        var parts = FigureContent.ReadParts(sources);
        Assert.Contains(parts, p => p.Id == 408);
        var first = parts.Single(p => p.Id == 1);
        // Pins one known row, so a shifted or swapped column in the sheet reading shows up as
        // wrong head coordinates.
        Assert.Equal((505, 366), (first.HeadX, first.HeadY));

        var few = parts.Take(3).ToList();
        var holder = Copy(FigureContent.IconAtlasBundle(DefaultPictures.FigureIconAtlas(few)), FigureContent.IconAtlasTemplate).GetComponent<SpriteAtlasHolder>()!;
        // Looks sprites up by the name the game's own loader builds, so the atlas and the loader
        // cannot drift apart in their naming.
        Assert.All(few, p => Assert.NotNull(holder.atlas!.GetSprite(ChampionIconLoader.SpriteName(p.Id))));
    }

    [Fact]
    public void The_figure_and_card_lists_follow_the_part_sheets_of_the_sources_given()
    {
        // a copy of the sources outside the repository, its part sheet cut to two parts: the lists must come from it,
        // not from whatever repository the working folder or the program lies in
        var repo = ContentBuilder.FindSources(AppContext.BaseDirectory)!;
        // The random suffix keeps runs at the same time from sharing, and deleting, one folder.
        var copy = Path.Combine(Path.GetTempPath(), "kelva-sources-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(copy, "masterdata"));
            foreach (var name in new[] { "ChampionDB-Champion.csv", "ChampionDB-Parts.csv" })
                File.Copy(Path.Combine(repo, "masterdata", name), Path.Combine(copy, "masterdata", name));
            var sheet = Path.Combine(copy, "masterdata", "ChampionDB-Champion.csv");
            // Three lines are the heading and two parts, which is why two ids are expected.
            // ReadAllLines has read and closed the file before WriteAllLines opens it again; a
            // lazy read would clash with the write.
            File.WriteAllLines(sheet, File.ReadAllLines(sheet).Take(3));
            var ids = FigureContent.ReadParts(copy).Select(p => p.Id).ToList();
            Assert.Equal(2, ids.Count);

            var figures = FigureContent.Bundles(copy).Select(r => r.Path).ToList();
            // Paths run part by part as head, body, land: two parts fill the first 6 places, and
            // the 3 atlases bring the list to 9.
            Assert.Equal(ids.SelectMany(id => new[] { FigureContent.HeadBundlePath(id), FigureContent.BodyBundlePath(id), FigureContent.LandBundlePath(id) }),
                figures.Take(3 * ids.Count));
            Assert.Equal(3 * ids.Count + 3, figures.Count); // and the three atlases
            Assert.Equal(ids.Select(FigureCardContent.BundlePath), FigureCardContent.Bundles(copy).Select(r => r.Path));
        }
        finally { Directory.Delete(copy, true); }
    }

    [Fact]
    public void The_card_atlas_keeps_the_frames_nine_sliced()
    {
        var atlas = FigureContent.CardAtlas(DefaultPictures.Interface());
        // All four sides keep 64 pixels unstretched; a lost border would let the frame's corners
        // stretch with the card.
        Assert.Equal(new Vector4(64, 64, 64, 64), atlas.Find("CardFrame0")!.Value.Border);
        Assert.NotNull(atlas.Find("ThumbFrameSelect"));
        Assert.All(Enumerable.Range(0, 6), r => Assert.NotNull(atlas.Find("Rank" + r)));
    }
}
