using System.Diagnostics;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;
using Kelva.Game.Figures;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.InitializeAR;
using Kelva.Game.Scenes.MyRoom;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.ContentKit.Tests.Screens;

/// <summary>The screens' pictures as the default build makes them, read back the way the game reads them.</summary>
[Collection(WorldCollection.Name)]
public sealed class ScreenContentTests : IDisposable
{
    private readonly BuiltTree tree;
    private readonly string root = Path.Combine(Path.GetTempPath(), "kelva-screens-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    /// <summary>A loader over a patch folder holding the server's bundles as the patcher stores them.</summary>
    private sealed class TreeLoader : AssetLoader
    {
        public string folder = "";
        protected override string PatchFolder => folder;
        protected override void FetchOnDemand(string patchName, Action<bool> done) => done(true);
    }

    public ScreenContentTests(BuiltTree tree)
    {
        this.tree = tree;
        var patch = Path.Combine(root, "patch") + "/";
        var served = Path.Combine(tree.Server, ContentBuilder.PlatformRoot);
        foreach (var file in Directory.GetFiles(served, "*.abd", SearchOption.AllDirectories))
        {
            var to = Path.Combine(patch, ContentBuildSettings.BundleRoot, Path.GetRelativePath(served, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        host = new HeadlessHost(new HostOptions { Paths = new EnginePaths(Path.Combine(root, "data"), Path.Combine(root, "cache"), tree.Package) });
        host.Boot("Empty");
        new GameObject("AssetLoader", typeof(TreeLoader)).GetComponent<TreeLoader>()!.folder = patch;
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Each atlas with the names the game's screens ask it for, its nine-sliced ones, and whether the first
    /// screens need it before any download (then it is read from the package).</summary>
    public static readonly (string key, string[] names, IReadOnlyList<string> sliced, bool package, bool only)[] Lists =
    [
        (InterfaceAtlas.Path, InterfaceAtlas.All().ToArray(), InterfaceAtlas.Sliced, InterfaceAtlas.InPackage, true),
        (TitleAtlas.Path, TitleAtlas.All().ToArray(), TitleAtlas.Sliced, TitleAtlas.InPackage, true),
        (ScenarioAtlas.Path, ScenarioAtlas.All().ToArray(), ScenarioAtlas.Sliced, ScenarioAtlas.InPackage, true),
        (TerminalAtlas.Path, TerminalAtlas.All().ToArray(), TerminalAtlas.Sliced, false, true),
        (FormationAtlas.Path, FormationAtlas.All().ToArray(), FormationAtlas.Sliced, false, true),
        (ListAtlas.Path, ListAtlas.All().ToArray(), ListAtlas.Sliced, false, true),
        (SummonAtlas.Path, SummonAtlas.All().ToArray(), SummonAtlas.Sliced, false, true),
        // the class icon atlas holds the class icons too: here only its class-name plates
        (FigureArt.ClassIconAtlasPath, Enumerable.Range(0, FigureArt.ClassSetCount).Select(FigureArt.ClassName).ToArray(), [], false, false),
    ];

    private EngineObject? Load(string key, Type type, bool package)
    {
        var answered = false;
        EngineObject? result = null;
        AssetLoader.Load(key, o => { answered = true; result = o; }, type, package ? AssetLoader.Target.Streaming : AssetLoader.Target.Patch);
        // the files are read off the frame: wait on the wall clock, stepping meanwhile
        var watch = Stopwatch.StartNew();
        while (!answered)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 120, $"{key} was never answered");
            host.Step();
        }
        return result;
    }

    [Fact]
    public void Every_atlas_loads_through_the_asset_loader_with_every_sprite_its_screens_name()
    {
        foreach (var (key, names, sliced, package, only) in Lists)
        {
            var atlas = Assert.IsType<SpriteAtlas>(Load(key, typeof(SpriteAtlas), package));
            if (only) Assert.Equal(names.Order(StringComparer.Ordinal), atlas.SpriteNames.Order(StringComparer.Ordinal));
            foreach (var name in names)
            {
                var sprite = atlas.GetSprite(name);
                Assert.True(sprite is not null, $"{key} lacks {name}");
                var (w, h, b) = (sprite.rect.width, sprite.rect.height, sprite.border);
                Assert.True(w > 0 && h > 0, $"{key}: {name} has no size");
                if (sliced.Contains(name))
                    Assert.True(b != Vector4.Zero && b.X < w / 2 && b.Z < w / 2 && b.Y < h / 2 && b.W < h / 2,
                        $"{key}: {name} ({w}x{h}) is sliced at {b}, which leaves it no middle");
                else Assert.True(b == Vector4.Zero, $"{key}: {name} is sliced though its screens draw it whole");
            }
            // what the first screens show before a download travels in the package, the rest only on the server
            Assert.Equal(package, File.Exists(Path.Combine(tree.Package, ContentBuilder.PlatformRoot, ScreenContent.BundlePath(key))));
        }
    }

    /// <summary>The first screens as the game builds them: the shared overlay and dialogs, the patch windows, the
    /// title, the story and the home. Each is put to sleep as soon as it is built, so that none of them starts its
    /// own flow; their pictures are asked for while they wake.</summary>
    private static IReadOnlyList<GameObject> BuildFirstScreens()
    {
        var shared = SharedCanvasBuilder.Build();
        SharedDialogsBuilder.Build(shared.dialogLayer);
        var screens = new List<GameObject> { shared.canvas.gameObject, shared.dimmerCanvas.gameObject, PatchWindowsBuilder.Build().canvas.gameObject,
            TitleSceneBuilder.Build().gameObject, ScenarioSceneBuilder.Build(), TerminalSceneBuilder.Build().gameObject,
            MyRoomSceneBuilder.Build().gameObject };
        foreach (var screen in screens) screen.SetActive(false);
        return screens;
    }

    /// <summary>Whether the component woke with its screen: nothing between it and the screen's root is switched
    /// off (a template waiting to be copied is, and its copies read their pictures when they wake).</summary>
    private static bool Woke(Component c, GameObject screen)
    {
        for (var t = c.transform; t is not null && t.gameObject != screen; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    [Fact]
    public void Every_picture_the_first_screens_ask_for_is_in_its_atlas_and_reaches_its_image()
    {
        // the home holds the battle windows too, whose atlas the battle's content test covers whole
        var all = Lists.Select(l => (l.key, l.names, l.package)).Append((key: BattleAtlas.Path, names: BattleAtlas.All().ToArray(), package: false)).ToList();
        var atlases = all.ToDictionary(l => l.key, l => Assert.IsType<SpriteAtlas>(Load(l.key, typeof(SpriteAtlas), l.package)));
        var lists = all.ToDictionary(l => l.key, l => l.names.ToHashSet(StringComparer.Ordinal));
        var screens = BuildFirstScreens();
        var pictures = screens.SelectMany(s => s.GetComponentsInChildren<AtlasPictures>(true).Select(p => (p, woke: Woke(p, s)))).ToList();
        var woken = pictures.Where(x => x.woke).Select(x => x.p).ToList();
        Assert.True(host.RunUntil(() => woken.All(p => p.atlas is not null), TimeSpan.FromSeconds(120)),
            "never read: " + string.Join(", ", woken.Where(p => p.atlas is null).Select(p => p.atlasPath).Distinct()));

        var asked = 0;
        foreach (var (p, _) in pictures)
        {
            Assert.True(lists.TryGetValue(p.atlasPath, out var listed), $"{p.name} reads {p.atlasPath}, which no name list holds");
            var names = p.entries.Select(e => e.sprite).Concat(p.lists.SelectMany(l => l.sprites)).ToList();
            foreach (var name in names)
            {
                Assert.True(listed.Contains(name), $"{p.name} asks {p.atlasPath} for {name}, which its list does not name");
                Assert.True(atlases[p.atlasPath].GetSprite(name) is not null, $"{p.atlasPath} lacks {name}, which {p.name} asks for");
            }
            asked += names.Count;
        }
        Assert.True(asked > 100, $"the first screens ask for only {asked} pictures");

        // what arrived is shown: every image draws its picture, every list holds the atlas's
        foreach (var p in woken)
        {
            foreach (var e in p.entries) Assert.Same(p.atlas!.GetSprite(e.sprite), e.image!.sprite);
            foreach (var l in p.lists)
            {
                var field = (System.Collections.IList)l.owner!.GetType().GetField(l.field)!.GetValue(l.owner)!;
                for (var i = 0; i < l.sprites.Count; i++) Assert.Same(p.atlas!.GetSprite(l.sprites[i]), field[i]);
            }
        }
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("AtlasPictures:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_formation_windows_wear_the_interface_buttons_and_chips_and_home_s_board_once_the_atlases_arrive()
    {
        var canvas = UIBuild.Canvas("FormationCanvas", null, 0);
        var deck = SelectDeckWindowBuilder.Build(canvas).transform;
        var combine = SelectCombineWindowBuilder.Build(canvas).transform;
        var kits = canvas.GetComponentsInChildren<AtlasPictures>(true).ToList();
        Assert.True(host.RunUntil(() => kits.All(k => k.atlas is not null), TimeSpan.FromSeconds(120)),
            "never read: " + string.Join(", ", kits.Where(k => k.atlas is null).Select(k => k.atlasPath).Distinct()));
        var atlases = kits.GroupBy(k => k.atlasPath).ToDictionary(g => g.Key, g => g.First().atlas!);

        (Transform window, string path, string atlas, string sprite)[] dressed =
        [
            (deck, "Panel/Board", TerminalAtlas.Path, TerminalAtlas.MenuPlate),
            (deck, "Panel/Header/BtnClose", InterfaceAtlas.Path, InterfaceAtlas.ButtonCancel),
            (deck, "Panel/BtnCombine", InterfaceAtlas.Path, InterfaceAtlas.ButtonNormal),
            (deck, "Panel/BtnDecide", InterfaceAtlas.Path, InterfaceAtlas.ButtonDecide),
            (deck, "Panel/Status/CountQ", InterfaceAtlas.Path, InterfaceAtlas.Chip(0)),
            (deck, "Panel/Status/CountA", InterfaceAtlas.Path, InterfaceAtlas.Chip(1)),
            (deck, "Panel/Status/CountB", InterfaceAtlas.Path, InterfaceAtlas.Chip(2)),
            (deck, "Panel/Help0/EnemyInfo/CountB", InterfaceAtlas.Path, InterfaceAtlas.Chip(2)),
            (combine, "Panel/Board", TerminalAtlas.Path, TerminalAtlas.MenuPlate),
            (combine, "Panel/Header/BtnClose", InterfaceAtlas.Path, InterfaceAtlas.ButtonCancel),
            (combine, "Panel/Header/BtnHelp", InterfaceAtlas.Path, InterfaceAtlas.IconHelp),
            (combine, "Panel/BtnClass", InterfaceAtlas.Path, InterfaceAtlas.IconHelp),
            (combine, "Panel/ToggleDetection", InterfaceAtlas.Path, InterfaceAtlas.ButtonNormal),
            (combine, "Panel/ToggleDetection/On", InterfaceAtlas.Path, InterfaceAtlas.ToggleOn),
            (combine, "Panel/ToggleDetection/Off", InterfaceAtlas.Path, InterfaceAtlas.ToggleOff),
            (combine, "Panel/BtnCombine", InterfaceAtlas.Path, InterfaceAtlas.ButtonDecide),
            (combine, "Panel/BtnDecide", InterfaceAtlas.Path, InterfaceAtlas.ButtonNormal),
            (combine, "Panel/BtnCancelEdit", InterfaceAtlas.Path, InterfaceAtlas.ButtonCancel),
            (combine, "Panel/BtnTweet", InterfaceAtlas.Path, InterfaceAtlas.ButtonNormal),
            (combine, "Panel/CombineItem/ReadyFigureCard/BtnSlot", InterfaceAtlas.Path, InterfaceAtlas.ButtonNormal),
            (combine, "Panel/CombineItem/CommandQ", InterfaceAtlas.Path, InterfaceAtlas.Chip(0)),
            (combine, "Panel/CombineItem/CommandA", InterfaceAtlas.Path, InterfaceAtlas.Chip(1)),
            (combine, "Panel/CombineItem/CommandB", InterfaceAtlas.Path, InterfaceAtlas.Chip(2)),
            (combine, "Panel/CombineItem/PartsHead", InterfaceAtlas.Path, InterfaceAtlas.ButtonSmall),
        ];
        foreach (var (window, path, atlas, sprite) in dressed)
        {
            var image = window.Find(path)?.GetComponent<Image>();
            Assert.True(image is not null, $"{window.name} has no image at {path}");
            Assert.True(ReferenceEquals(atlases[atlas].GetSprite(sprite), image.sprite), $"{window.name}/{path} shows {image.sprite?.name ?? "no picture"}, not {sprite}");
            Assert.Equal(Color.white, image.color);
        }
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("AtlasPictures:", StringComparison.Ordinal));
    }

    /// <summary>Builds one family of screens past the first ones, with the art applier their scenes give them.</summary>
    private static GameObject BuildScreens(string family)
    {
        GameObject Windows(Action<Transform> build)
        {
            var root = new GameObject("Windows", typeof(FigureArt));
            build(UIBuild.Canvas("Canvas", root.transform, 0));
            return root;
        }
        return family switch
        {
            "Battle windows" => Windows(c =>
            {
                BattleWindowsBuilder.BuildBattleReady(c);
                BattleWindowsBuilder.BuildEnemyInfo(c);
                // the battle's copy has the use button too
                var home = BattleWindowsBuilder.BuildSigilDetail(c, null);
                BattleWindowsBuilder.BuildSigilDetail(c, home.OnClickClose);
            }),
            "Figure windows" => Windows(c =>
            {
                ChampionListWindowBuilder.Build(c, c);
                ChampionDetailWindowBuilder.Build(c);
            }),
            "AR" => Windows(c => InitializeARSceneBuilder.BuildManager(c)),
            "Reward" => RewardSceneBuilder.Build().gameObject,
            "Summon" => SummonSceneBuilder.Build().gameObject,
            "QR" => QRSceneBuilder.Build().gameObject,
            "Battle" => BattleSceneBuilder.Build().gameObject,
            _ => throw new ArgumentOutOfRangeException(nameof(family)),
        };
    }

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t is not null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }

    [Theory]
    [InlineData("Battle windows")]
    [InlineData("Figure windows")]
    [InlineData("AR")]
    [InlineData("Reward")]
    [InlineData("Summon")]
    [InlineData("QR")]
    [InlineData("Battle")]
    public void Every_button_of_a_screen_wears_a_picture_once_its_atlases_arrive(string family)
    {
        var screen = BuildScreens(family);
        // asleep, so that no scene starts its own flow; the pictures were asked for while it woke
        screen.SetActive(false);
        var asked = screen.GetComponentsInChildren<AtlasPictures>(true).SelectMany(p => p.entries).Select(e => e.image).ToHashSet();
        // a tap area draws nothing; a class or sigil icon picks its picture from its lists as the figure or the
        // master asks; the deck window is the formation screen's
        var buttons = screen.GetComponentsInChildren<Selectable>(true)
            .Where(b => b.targetGraphic is Image image && image.GetComponentInParent<UIClassIcon>(true) is null
                && image.GetComponentInParent<UISigilIcon>(true) is null && b.GetComponentInParent<SelectDeckWindow>(true) is null
                // the battle's speed button shows the picture of the speed it is at
                && !(image.GetComponentInParent<BattleUI>(true) is { } ui && ReferenceEquals(ui.speedButton, image)))
            .ToList();
        Assert.NotEmpty(buttons);
        static Image Plate(Selectable b) => (Image)b.targetGraphic!;
        var unasked = buttons.Where(b => !asked.Contains(Plate(b)) && Plate(b).GetComponent<AtlasPicture>() is null).Select(PathOf).ToList();
        Assert.True(unasked.Count == 0, "buttons that ask for no picture: " + string.Join(", ", unasked));

        // what woke with the screen has its picture once the atlases arrive; a window's hidden parts and a
        // template's copies read theirs when they wake
        var woken = buttons.Where(b => Woke(b, screen)).ToList();
        List<string> Flat() => woken.Where(b => Plate(b).sprite is null).Select(PathOf).ToList();
        host.RunUntil(() => Flat().Count == 0, TimeSpan.FromSeconds(120));
        Assert.True(Flat().Count == 0, "flat buttons: " + string.Join(", ", Flat()));
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("AtlasPictures:", StringComparison.Ordinal) || l.Contains("AtlasPicture:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Boss")]
    [InlineData("Summon")]
    public void Each_home_banner_is_a_template_that_shows_its_picture_over_its_place(string kind)
    {
        TerminalBanner.RegisterTemplateComponents();
        var template = Assert.IsType<GameObject>(Load(ScreenContent.BannerKey(kind), typeof(GameObject), false));
        var canvas = UIBuild.Canvas("Canvas", null, 0);
        var place = canvas.Rect("BannerParent", At.Centre(0, 0, 640, 240));
        var banner = EngineObject.Instantiate(template);
        banner.transform.SetParent(place, false);
        banner.SetActive(true);
        host.Step();
        var image = banner.GetComponent<TerminalBanner>()!.pictureImage!;
        Assert.NotNull(image.sprite);
        Assert.Equal((960f, 360f), (image.sprite.rect.width, image.sprite.rect.height));
        Assert.Equal(place.rect.size, image.rectTransform.rect.size);
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void Screen_pictures_are_drawn_the_same_every_time()
    {
        // the build keeps what it drew: draw again, words and all, and compare with what it wrote
        foreach (var (key, _, prepare) in ScreenContent.Atlases)
        {
            var again = ScreenContent.AtlasBundle(key, prepare()());
            var built = File.ReadAllBytes(Path.Combine(tree.Server, ContentBuilder.PlatformRoot, ScreenContent.BundlePath(key)));
            Assert.True(again.AsSpan().SequenceEqual(built), $"{key} came out different the second time");
        }
    }
}
