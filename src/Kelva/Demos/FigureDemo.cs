using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Demos;

/// <summary>
/// Composed figures from the content kit's part pictures: three parts whole, two mixed figures (one with a head that
/// faces the other way) and one figure card in its frame. The bundles are made at start into a scratch patch folder.
/// </summary>
internal static class FigureDemo
{
    private static readonly int[] PartIds = [1, 4, 408];

    public static void Register() => SceneManager.Register("FigureDemo", Build);

    private static void Build()
    {
        var sources = ContentBuilder.FindSources() ?? throw new DirectoryNotFoundException("the figure demo needs the repository's content sources");
        var folder = Path.Combine(Application.temporaryCachePath, "figure-demo") + "/";
        var looks = FigureContent.ReadParts(sources).Where(p => PartIds.Contains(p.Id)).ToList();
        foreach (var look in looks)
        {
            var p = FigureContent.Draw(look);
            Put(folder, FigureContent.HeadBundlePath(look.Id), FigureContent.HeadBundle(p));
            Put(folder, FigureContent.BodyBundlePath(look.Id), FigureContent.BodyBundle(p));
            Put(folder, FigureContent.LandBundlePath(look.Id), FigureContent.LandBundle(p));
        }
        var db = new GameObject("ChampionDB", typeof(ChampionDB)).GetComponent<ChampionDB>()!;
        foreach (var sheet in new[] { "ChampionDB-Champion", "ChampionDB-Parts", "ChampionDB-Localize" })
            db.Import(sheet, File.ReadAllText(Path.Combine(sources, "masterdata", sheet + ".csv")), MasterDB.SheetFormat.Csv);
        new GameObject("AssetLoader", typeof(DemoLoader)).GetComponent<DemoLoader>()!.folder = folder;

        var canvas = UIBuild.Canvas("Canvas", null, 0);
        canvas.Image("Backdrop", At.Centre(0, 0, 4000, 4000), new Color(0.18f, 0.16f, 0.24f));

        (int h, int b, int l)[] figures = [(1, 1, 1), (4, 4, 4), (408, 408, 408), (4, 1, 408), (1, 4, 1)];
        var images = new List<(UIKelvaGraphImage image, (int h, int b, int l) ids)>();
        for (var i = 0; i < figures.Length; i++)
        {
            var col = i % 3;
            var row = i / 3;
            var image = Figure(canvas, "Figure" + i, (col - 1) * 200, 230 - row * 300, 180, 253);
            images.Add((image, figures[i]));
        }

        var cardAtlas = FigureContent.CardAtlas(InterfaceArt.All().Where(s => s.Name.StartsWith("CardFrame", StringComparison.Ordinal) || s.Name.StartsWith("Rank", StringComparison.Ordinal) || s.Name.StartsWith("ThumbFrame", StringComparison.Ordinal)));
        UIKelvaGraphImage? cardImage = null;
        canvas.Rect("Card", At.Centre(200, -70, 180, 253), card =>
        {
            cardImage = Figure(card, "Figure", 0, 0, 180, 253);
            card.Image("Frame", At.Centre(0, 0, 180, 253), Color.white, cardAtlas.Find("CardFrame3")!.ToSprite());
            card.Image("Rank", At.Centre(0, -105, 120, 27), Color.white, cardAtlas.Find("Rank4")!.ToSprite());
        });
        canvas.Label("Title", At.Centre(0, 420, 640, 60), 36, Color.white, "Composed figures");

        var driver = new GameObject("FigureDemoDriver").AddComponent<Driver>();
        driver.images = images;
        driver.card = cardImage;
    }

    /// <summary>Starts the loads once the loader is running; one figure at a time, as the loader serves them.</summary>
    private sealed class Driver : Behaviour
    {
        public List<(UIKelvaGraphImage image, (int h, int b, int l) ids)> images = new();
        public UIKelvaGraphImage? card;

        protected override void Start()
        {
            foreach (var (image, (h, b, l)) in images) image.Load(h, b, l, null);
            card?.Load(408, 4, 4, null);
        }
    }

    private sealed class DemoLoader : AssetLoader
    {
        public string folder = "";
        protected override string PatchFolder => folder;
        protected override void FetchOnDemand(string patchName, Action<bool> done) => done(true);
    }

    private static UIKelvaGraphImage Figure(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = parent.Add<UIKelvaGraphImage>(name, At.Centre(x, y, w, h));
        image.transform.Rect("Panel", At.Centre(0, 0, w, h), panel =>
        {
            image.panel = panel.gameObject.AddComponent<NullImage>();
            RawImage Layer(string n) => panel.Add<RawImage>(n, At.Centre(0, 0, w, h));
            image.imageLandB = Layer("LandB");
            image.imageBodyB = Layer("BodyB");
            image.imageHeadB = Layer("HeadB");
            image.imageBodyM = Layer("BodyM");
            image.imageHeadF = Layer("HeadF");
            image.imageBodyF = Layer("BodyF");
            image.imageLandF = Layer("LandF");
        });
        return image;
    }

    private static void Put(string folder, string relative, byte[] data)
    {
        var path = folder + "AssetBundles/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
