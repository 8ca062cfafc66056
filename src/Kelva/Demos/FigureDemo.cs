using Kelva.ContentKit;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.UI.Kit;

namespace Kelva.Demos;

/// <summary>
/// Composed figures from the content kit's part pictures: three parts whole, three mixed figures (one with a head
/// that faces the other way) and one figure card, which taps zoom, strip of its frame and bring back. The bundles
/// are made at start into a scratch patch folder.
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
        var sprites = InterfaceArt.All();
        Put(folder, FigureContent.CardAtlasPath, FigureContent.AtlasBundle(FigureContent.CardAtlas(sprites)));
        Put(folder, FigureContent.ClassIconAtlasPath, FigureContent.AtlasBundle(DefaultPictures.ClassIconAtlas(sprites)));
        var db = new GameObject("ChampionDB", typeof(ChampionDB)).GetComponent<ChampionDB>()!;
        foreach (var sheet in new[] { "ChampionDB-Champion", "ChampionDB-Parts", "ChampionDB-Localize", "ChampionDB-Extra" })
            db.Import(sheet, File.ReadAllText(Path.Combine(sources, "masterdata", sheet + ".csv")), MasterDB.SheetFormat.Csv);
        new GameObject("GameDB", typeof(GameDB)).GetComponent<GameDB>()!
            .Import("GameDB-Setting", File.ReadAllText(Path.Combine(sources, "masterdata", "GameDB-Setting.csv")), MasterDB.SheetFormat.Csv);
        new GameObject("AssetLoader", typeof(DemoLoader)).GetComponent<DemoLoader>()!.folder = folder;

        var canvas = UIBuild.Canvas("Canvas", null, 0, active: false);
        canvas.gameObject.AddComponent<FigureArt>();
        canvas.Image("Backdrop", At.Centre(0, 0, 4000, 4000), new Color(0.18f, 0.16f, 0.24f));

        (int h, int b, int l)[] figures = [(1, 1, 1), (4, 4, 4), (408, 408, 408), (4, 1, 408), (1, 4, 1), (1, 4, 4)];
        var images = new List<(UIKelvaGraphImage image, (int h, int b, int l) ids)>();
        for (var i = 0; i < figures.Length; i++)
        {
            var col = i % 3;
            var row = i / 3;
            var rt = canvas.Rect("Figure" + i, At.Centre(-250 + col * 120, 85 - row * 170, 110, 155));
            images.Add((FigureWidgetBuilder.FigureImage(rt), figures[i]));
        }

        // laid out inside the middle 720 x 720 units, which both a landscape and a portrait screen show
        var card = FigureWidgetBuilder.FigureCard(canvas, "Card", 215, 0, 190, zoomOffset: new Vector2(-215, 0), zoomScale: 2f);
        canvas.Label("Title", At.Centre(0, 250, 640, 60), 36, Color.white, "Composed figures");

        var driver = new GameObject("FigureDemoDriver").AddComponent<Driver>();
        driver.images = images;
        driver.card = card;
        canvas.gameObject.SetActive(true);
    }

    /// <summary>Starts the loads once the loader is running; one figure at a time, as the loader serves them.</summary>
    private sealed class Driver : Behaviour
    {
        public List<(UIKelvaGraphImage image, (int h, int b, int l) ids)> images = new();
        public UIFigureCard? card;

        protected override void Start()
        {
            foreach (var (image, (h, b, l)) in images) image.Load(h, b, l, null);
            // the card waits for its pictures, which come with the figure art
            StartTask(FillCard());
        }

        private System.Collections.IEnumerator FillCard()
        {
            var art = FindObjectOfType<FigureArt>();
            while (art is not null && (art.cardAtlas is null || art.classAtlas is null)) yield return null;
            card?.SetFigureCard(4, 1, 4, null, true);
        }
    }

    private sealed class DemoLoader : AssetLoader
    {
        public string folder = "";
        protected override string PatchFolder => folder;
        protected override void FetchOnDemand(string patchName, Action<bool> done) => done(true);
    }

    private static void Put(string folder, string relative, byte[] data)
    {
        var path = folder + "AssetBundles/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
