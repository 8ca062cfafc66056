using System.Globalization;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Scenario;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Scenes.Title;
using Kelva.Game.UI.Kit;

namespace Kelva.ContentKit;

/// <summary>
/// The screens' pictures as bundles: one sprite atlas per name list of the game (the shared interface, the title,
/// the story, the home area, formation, the figure list and summon), each in "Atlas/" under its name in lower case
/// ("Atlas/TitleAtlas" is "Atlas/titleatlas.abd"), and the two home banners as templates of their own
/// ("Terminal/BannerBoss" in "Terminal/bannerboss.abd"). The atlases the first screens show travel in the package
/// too; the rest come with the login content.
/// </summary>
public static class ScreenContent
{
    /// <summary>The login content's patch level.</summary>
    private const int LoginLevel = 1;

    /// <summary>Where the bundle of an asset key lives below the platform folder: the key's folder, then its name in lower case.</summary>
    public static string BundlePath(string key) => Folder(key) + "/" + AssetName(key).ToLowerInvariant() + ".abd";

    public static string AssetName(string key) => key[(key.LastIndexOf('/') + 1)..];

    private static string Folder(string key) =>
        key.LastIndexOf('/') is var slash and > 0 ? key[..slash] : throw new ArgumentException($"{key} has no folder", nameof(key));

    public static string BannerKey(string kind) => string.Format(CultureInfo.InvariantCulture, TerminalMenu.BannerPath, kind);

    public static readonly IReadOnlyList<string> BannerKinds = ["Boss", "Summon"];

    /// <summary>Every atlas by its key: whether it ships in the package, and its drawing, prepared (its words set in
    /// the font) and then run; both are safe on any thread.</summary>
    public static IReadOnlyList<(string key, bool inPackage, Func<Func<IReadOnlyList<GeneratedSprite>>> prepare)> Atlases { get; } =
    [
        (InterfaceAtlas.Path, InterfaceAtlas.InPackage, () => InterfaceArt.Shared),
        (TitleAtlas.Path, TitleAtlas.InPackage, TitleArt.Prepare),
        (ScenarioAtlas.Path, ScenarioAtlas.InPackage, () => ScenarioArt.All),
        (TerminalAtlas.Path, false, () => TerminalArt.All),
        (FormationAtlas.Path, false, () => FormationArt.All),
        (ListAtlas.Path, false, ListArt.Prepare),
        (SummonAtlas.Path, false, () => SummonArt.All),
    ];

    /// <summary>
    /// Every atlas bundle by its key and the banners' pictures, made once for the same font however often the tree is
    /// built, on the thread pool: the words are set first, then every atlas is drawn, packed and encoded at once, and
    /// the banners' pictures with them, so that the large backgrounds of different atlases are drawn side by side.
    /// </summary>
    private static readonly Prepared<(IReadOnlyDictionary<string, byte[]> atlases, Texture2D[] banners)> Drawn = new(_ =>
    {
        var drawings = Atlases.Select(a => a.prepare()).ToList();
        var captions = BannerKinds.Select(kind => Lettering.Capture([kind == "Boss" ? TerminalArt.BossCaption : TerminalArt.SummonCaption], 600, 110, 76)[0]).ToList();
        var atlases = new byte[Atlases.Count][];
        var banners = new Texture2D[BannerKinds.Count];
        var jobs = Enumerable.Range(0, Atlases.Count).Select(i => (Action)(() => atlases[i] = AtlasBundle(Atlases[i].key, drawings[i]())))
            .Concat(Enumerable.Range(0, BannerKinds.Count).Select(i => (Action)(() =>
                banners[i] = BannerKinds[i] == "Boss" ? TerminalArt.BossBanner(captions[i]) : TerminalArt.SummonBanner(captions[i]))))
            .ToList();
        HelpedLoop.For(jobs.Count, i => jobs[i]());
        return (Enumerable.Range(0, Atlases.Count).ToDictionary(i => Atlases[i].key, i => atlases[i], StringComparer.Ordinal), banners);
    }, _ => NamePlates.FontDigest());

    public static IReadOnlyList<BundleRecipe> Bundles { get; } =
    [
        .. Atlases.Select(a => new BundleRecipe(BundlePath(a.key), LoginLevel, a.inPackage, s => Drawn.Get(s).atlases[a.key]) { Prepare = Drawn.Warm }),
        // templates are engine objects: the banners' bundles are written on the world's thread
        .. BannerKinds.Select((kind, i) => new BundleRecipe(BundlePath(BannerKey(kind)), LoginLevel, false, s => BannerBundle(kind, Drawn.Get(s).banners[i])) { Prepare = Drawn.Warm }),
    ];

    /// <summary>An atlas bundle of the pictures under the key's name.</summary>
    public static byte[] AtlasBundle(string key, IReadOnlyList<GeneratedSprite> pictures) =>
        FigureContent.AtlasBundle(AtlasPacker.LaySprites(AssetName(key), pictures));

    /// <summary>A banner template: a <see cref="TerminalBanner"/> on its root with the picture as a sprite of the bundle.</summary>
    public static byte[] BannerBundle(string kind, Texture2D picture)
    {
        var name = AssetName(BannerKey(kind));
        TerminalBanner.RegisterTemplateComponents();
        using var scope = World.HasCurrent ? null : new HeadlessHost();
        // kept asleep while it is written: the banner lays itself out only where it is shown
        var root = new GameObject(name, typeof(RectTransform));
        root.SetActive(false);
        try
        {
            var w = new BundleWriter();
            var textureName = name + "Picture";
            var spriteName = name + "Sprite";
            w.AddTexturePng(textureName, ImageCodec.EncodeToPNG(picture));
            w.AddSprite(spriteName, textureName, new Rect(0, 0, picture.width, picture.height), new Vector2(0.5f, 0.5f));
            var sprite = Sprite.Create(picture);
            w.Remember(sprite, spriteName);
            root.AddComponent<TerminalBanner>().picture = sprite;
            return w.AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }
}
