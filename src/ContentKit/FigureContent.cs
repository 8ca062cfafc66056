using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;

namespace Kelva.ContentKit;

/// <summary>
/// The figure content: one head, body and land template per part of the part sheets ("Kelva/Head/svh001.abd" holds
/// the template "Svh001"), the figure icon atlas template "Atlas/ChampionIconAtlas", and the sprite atlases of the
/// figure widgets (class icons, card and thumbnail frames, rank stars).
/// </summary>
/// <remarks>
/// Head and body textures are drawn at 512 x 512, half the 1024 texel grid the part rows' anchors are given in.
/// The figure image sizes every layer from its own rectangle, never from a texture's pixel size, so only the
/// sharpness changes; the land keeps its full 512 x 720, which is one texel per widget unit. Drawing every part
/// at full size would take most of a minute. All pictures are drawn and encoded in parallel once per build of
/// the same sheets, part after part in the sheets' order; a part's bundles are assembled from its encoded pictures
/// as soon as they are drawn, while the later parts are still being drawn.
/// </remarks>
public static class FigureContent
{
    public const int PartTextureSize = 512;
    public const string IconAtlasTemplate = DefaultPictures.FigureIconAtlasName;
    public const string IconAtlasPath = "Atlas/championiconatlas.abd";
    public const string ClassIconAtlasPath = "Atlas/classiconatlas.abd";
    public const string CardAtlasName = "FigureCardAtlas";
    public const string CardAtlasPath = "Atlas/figurecardatlas.abd";
    public const string IconAtlasSheet = "ChampionIconAtlasSheet";

    /// <summary>The layer quads' side: the 1024 texel grid of the part rows' anchors at 1000 texels a unit.</summary>
    public const float QuadSide = 1.024f;

    /// <summary>The scale of head and body roots alike: with it a texel is 0.00002 units of the frame the part hangs
    /// in, the unit the figure's head and body anchors are placed in.</summary>
    public const float PartRootScale = 0.02f;

    /// <summary>Drawing order of the layers in 3D, where they lie in one plane: the order of the composed figure image.</summary>
    public static readonly IReadOnlyDictionary<string, int> LayerOrder = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["BodyB"] = 1, ["HeadB"] = 2, ["BodyM"] = 3, ["HeadF"] = 4, ["BodyF"] = 5,
    };

    public static string HeadBundlePath(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Head/svh{0:000}.abd", id);
    public static string BodyBundlePath(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Body/svb{0:000}.abd", id);
    public static string LandBundlePath(int id) => string.Format(CultureInfo.InvariantCulture, "Kelva/Land/svl{0:000}.abd", id);

    /// <summary>Every figure bundle of the parts in the part sheets of <paramref name="sources"/>.</summary>
    public static IReadOnlyList<BundleRecipe> Bundles(string sources)
    {
        var ids = ReadParts(sources).Select(p => p.Id).ToList();
        var list = new List<BundleRecipe>();
        foreach (var id in ids)
        {
            var part = id;
            Task Ready(string s) => PartReady(s, part);
            list.Add(new(HeadBundlePath(part), 1, false, s => HeadBundle(PartPictures(s, part))) { Prepare = Warm, Ready = Ready });
            // the event boss's body is a model of its own, not a part picture
            list.Add(part == Battle.BossModel.Id
                ? new(BodyBundlePath(part), 1, false, _ => Battle.BossModel.Bundle())
                : new(BodyBundlePath(part), 1, false, s => BodyBundle(PartPictures(s, part))) { Prepare = Warm, Ready = Ready });
            list.Add(new(LandBundlePath(part), 1, false, s => LandBundle(PartPictures(s, part))) { Prepare = Warm, Ready = Ready });
        }
        list.Add(new(IconAtlasPath, 1, false, s => IconAtlasBundle(IconAtlas.Get(s))) { Prepare = IconAtlas.Warm });
        list.Add(new(ClassIconAtlasPath, 1, false, ClassIconAtlasBytes.Get) { Prepare = ClassIconAtlasBytes.Warm });
        list.Add(new(CardAtlasPath, 1, false, CardAtlasBytes.Get) { Prepare = CardAtlasBytes.Warm });
        return list;
    }

    /// <summary>Draws every part's pictures and card art ahead of the bundles that take them (safe on any thread): the
    /// calling thread draws beside the pool's workers and returns when every part is drawn.</summary>
    public static void Warm(string sources) => drawing.Get(sources).Finish();

    /// <summary>Done when the part's pictures and card art are drawn (faulted if drawing them failed), which may be
    /// long before the last part's; asking starts the drawing on the pool.</summary>
    public static Task PartReady(string sources, int id) => drawing.Get(sources).Ready(id);

    /// <summary>One part's pictures, as soon as they are drawn (drawing the rest on this thread meanwhile if no
    /// other thread has begun on them).</summary>
    public static PartPngs PartPictures(string sources, int id) => drawing.Get(sources).Part(id).pngs;

    /// <summary>One part's card art (<see cref="FigureCardArt"/>), PNG-encoded, as soon as it is drawn.</summary>
    public static byte[] CardArt(string sources, int id) => drawing.Get(sources).Part(id).art;

    private static readonly Lazy<IReadOnlyList<GeneratedSprite>> InterfaceSprites = new(DefaultPictures.Interface);
    private static readonly Prepared<EncodedAtlas> IconAtlas = new(s => EncodedAtlas.Of(DefaultPictures.FigureIconAtlas(ReadParts(s))), PartsKey);
    /// <summary>The class icons and, from the interface texts of the sources, the class-name plates.</summary>
    private static readonly Prepared<byte[]> ClassIconAtlasBytes = new(s => AtlasBundle(DefaultPictures.ClassIconAtlas(InterfaceSprites.Value.Concat(ClassNamePlates.All(s)))));
    private static readonly Prepared<byte[]> CardAtlasBytes = new(_ => AtlasBundle(CardAtlas(InterfaceSprites.Value)), _ => "");

    /// <summary>An atlas with its picture already encoded, so that writing its bundle costs no encoding.</summary>
    public sealed record EncodedAtlas(string Name, byte[] Png, IReadOnlyList<AtlasSprite> Sprites)
    {
        public static EncodedAtlas Of(AtlasLayout atlas) => new(atlas.Name, atlas.EncodePng(), atlas.Sprites);
    }

    // ---- part sheets ----

    /// <summary>The look of every part: class and rarity from the champion sheet, the head socket from the parts sheet.</summary>
    public static IReadOnlyList<PartLook> ReadParts(string sources) => Sheets(sources).parts;

    /// <summary>The parts and a digest of their looks, read again only when a sheet changed on disk.</summary>
    private static (IReadOnlyList<PartLook> parts, string key) Sheets(string sources)
    {
        var dir = Path.Combine(sources, "masterdata");
        string[] files = [Path.Combine(dir, "ChampionDB-Champion.csv"), Path.Combine(dir, "ChampionDB-Parts.csv")];
        var stamp = SourceStamp.Of(files);
        lock (partsGate)
        {
            if (readParts is { } known && known.stamp == stamp) return (known.parts, known.key);
        }
        var parts = ParseParts(File.ReadAllBytes(files[0]), File.ReadAllBytes(files[1]));
        var key = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Join(";", parts))));
        lock (partsGate) readParts = (stamp, parts, key);
        return (parts, key);
    }

    private static readonly object partsGate = new();
    private static (SourceStamp stamp, IReadOnlyList<PartLook> parts, string key)? readParts;

    private static IReadOnlyList<PartLook> ParseParts(byte[] championText, byte[] partsText)
    {
        const string ChampionSheet = "ChampionDB-Champion.csv", PartsSheet = "ChampionDB-Parts.csv";
        var champions = ReadSheet(championText, ChampionSheet);
        var anchors = ReadSheet(partsText, PartsSheet).ToDictionary(r => Int(r, "champion_id", PartsSheet));
        var result = new List<PartLook>();
        foreach (var row in champions)
        {
            var id = Int(row, "champion_id", ChampionSheet);
            if (id <= 0) throw new InvalidDataException($"ChampionDB-Champion: part id {id} is not positive");
            var look = new PartLook(id, Int(row, "class_type", ChampionSheet), Int(row, "rarity", ChampionSheet));
            if (anchors.TryGetValue(id, out var a))
                look = look with
                {
                    HeadX = Int(a, "head_x", PartsSheet), HeadY = Int(a, "head_y", PartsSheet),
                    BodyX = Int(a, "body_x", PartsSheet), BodyY = Int(a, "body_y", PartsSheet),
                };
            result.Add(look);
        }
        if (result.Select(p => p.Id).Distinct().Count() != result.Count) throw new InvalidDataException("ChampionDB-Champion names a part twice");
        return result;
    }

    private static List<Dictionary<string, string>> ReadSheet(byte[] bytes, string name)
    {
        var lines = new StreamReader(new MemoryStream(bytes), Encoding.UTF8).ReadToEnd().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new InvalidDataException($"{name} is empty");
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(l => l.Split(','))
            .Select(cells => header.Select((h, i) => (h, v: i < cells.Length ? cells[i] : "")).ToDictionary(e => e.h, e => e.v)).ToList();
    }

    private static int Int(Dictionary<string, string> row, string column, string sheet)
    {
        if (!row.TryGetValue(column, out var text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new InvalidDataException($"{sheet}: column {column}: \"{text}\" is not a whole number");
        return v;
    }

    // ---- pictures ----

    /// <summary>A part's pictures, PNG-encoded, by the asset names the templates give them.</summary>
    public sealed record PartPngs(int Id, byte[] HeadB, byte[] HeadF, byte[] BodyB, byte[] BodyM, byte[] BodyF, byte[] LandB, byte[]? LandF);

    /// <summary>All parts' pictures, drawn once for the same sheets however often the tree is built.</summary>
    public static IReadOnlyDictionary<int, PartPngs> Pictures(string sources) => drawing.Get(sources).All.Value.pictures;

    /// <summary>Every part's card art (<see cref="FigureCardArt"/>), PNG-encoded, composed from the same pictures
    /// while they are drawn.</summary>
    public static IReadOnlyDictionary<int, byte[]> CardArts(string sources) => drawing.Get(sources).All.Value.arts;

    /// <summary>What the part pictures depend on: the parts' looks as the sheets give them.</summary>
    private static string PartsKey(string sources) => Sheets(sources).key;

    private static readonly Prepared<Drawing> drawing = new(s => new Drawing(ReadParts(s), Draw), PartsKey);

    /// <summary>The drawing of every part, under way on the pool from the moment it is made: the parts are taken in
    /// the sheets' order, so that they come out in about the order their bundles are written, and each part's
    /// pictures can be had as soon as they are drawn.</summary>
    internal sealed class Drawing
    {
        private readonly Dictionary<int, int> index;
        private readonly TaskCompletionSource<(PartPngs pngs, byte[] art)>[] done;
        private readonly HelpedLoop.Work work;

        /// <param name="draw">Draws one part on a thread's workspace (<see cref="FigureContent.Draw(PartLook, Workspace)"/>).</param>
        public Drawing(IReadOnlyList<PartLook> parts, Func<PartLook, Workspace, (PartPngs, byte[])> draw)
        {
            index = parts.Select((p, i) => (p.Id, i)).ToDictionary(e => e.Id, e => e.i);
            done = parts.Select(_ => new TaskCompletionSource<(PartPngs, byte[])>()).ToArray();
            // one workspace per thread: its canvases and textures serve part after part
            work = HelpedLoop.Start(parts.Count, () => new Workspace(), (i, ws) =>
            {
                try { done[i].TrySetResult(draw(parts[i], ws)); }
                catch (Exception e)
                {
                    // the loop takes no part after a failure: every part not drawn yet fails with it, so that no one
                    // waits for a part that will never come
                    foreach (var d in done) d.TrySetException(e);
                    throw;
                }
            }, HelpedLoop.Rank.Behind);
            All = new(() =>
            {
                Finish();
                var made = done.Select(d => d.Task.Result).ToList();
                return (made.ToDictionary(p => p.pngs.Id, p => p.pngs), made.ToDictionary(p => p.pngs.Id, p => p.art));
            });
        }

        public Lazy<(IReadOnlyDictionary<int, PartPngs> pictures, IReadOnlyDictionary<int, byte[]> arts)> All { get; }

        /// <summary>Draws on this thread what is left and returns when every part is drawn; the first failure is thrown.</summary>
        public void Finish() => work.Finish();

        public Task Ready(int id) => done[Index(id)].Task;

        public (PartPngs pngs, byte[] art) Part(int id)
        {
            var task = done[Index(id)].Task;
            if (!task.IsCompleted) Finish();
            return task.GetAwaiter().GetResult();
        }

        private int Index(int id) => index.TryGetValue(id, out var i) ? i : throw new KeyNotFoundException($"no part {id} in the part sheets");
    }

    /// <summary>The canvases and textures one thread draws parts with, cleared for every picture: the part pictures
    /// and the land's are drawn in turn on one buffer, and the card art, composed last, is copied out through the land's
    /// back texture, which nothing reads again before the next part.</summary>
    public sealed class Workspace
    {
        internal readonly PictureCanvas Land;
        internal readonly PictureCanvas Part;
        internal readonly FigureCardArt.PartTextures Textures = new(Square(), Square(), Square(), Square(), Square(), Wide(), Wide());

        public Workspace()
        {
            Land = new PictureCanvas(FigurePartPictures.LandWidth, FigurePartPictures.LandHeight);
            Part = Land.Alternate(PartTextureSize, PartTextureSize);
        }

        private static Texture2D Square() => new(PartTextureSize, PartTextureSize);
        private static Texture2D Wide() => new(FigurePartPictures.LandWidth, FigurePartPictures.LandHeight);
    }

    /// <summary>One part's pictures, head and body at <see cref="PartTextureSize"/>.</summary>
    public static PartPngs Draw(PartLook part) => Draw(part, new Workspace()).pngs;

    /// <summary>One part's pictures and its card art, drawn on the canvases of <paramref name="ws"/>.</summary>
    public static (PartPngs pngs, byte[] art) Draw(PartLook part, Workspace ws)
    {
        const float k = PartTextureSize / (float)FigurePartPictures.TextureSize;
        var png = PngWriter.ForThisThread;
        var t = ws.Textures;
        var head = HeadStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var centre = new PictureTransform(k, new Vector2(PartTextureSize / 2f, PartTextureSize / 2f));
        byte[] Picture(PictureCanvas c, Texture2D into)
        {
            c.CopyTo(into);
            return png.Encode(into);
        }
        ws.Part.Reset(centre);
        FigureDrawing.HeadBack(ws.Part, head);
        var headB = Picture(ws.Part, t.HeadB);
        ws.Part.Reset(centre);
        FigureDrawing.HeadFront(ws.Part, head);
        var headF = Picture(ws.Part, t.HeadF);

        var body = FigureDrawing.BodyStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var scaled = new PictureTransform(k, Vector2.Zero);
        ws.Part.Reset(scaled);
        FigureDrawing.BodyBack(ws.Part, body, part.HeadX, part.HeadY, FigurePartPictures.BodyBottom);
        var bodyB = Picture(ws.Part, t.BodyB);
        ws.Part.Reset(scaled);
        FigureDrawing.BodyMiddle(ws.Part, body, part.HeadX, part.HeadY, FigurePartPictures.BodyBottom);
        var bodyM = Picture(ws.Part, t.BodyM);
        ws.Part.Reset(scaled);
        FigureDrawing.BodyFront(ws.Part, body, part.HeadX, part.HeadY, part.BodyX, part.BodyY);
        var bodyF = Picture(ws.Part, t.BodyF);

        var scene = FigurePartPictures.LandSceneOf(part);
        ws.Land.Reset(PictureTransform.Identity);
        scene.DrawBack(ws.Land);
        var landB = Picture(ws.Land, t.LandB);
        byte[]? landF = null;
        if (scene.HasFront)
        {
            ws.Land.Reset(PictureTransform.Identity);
            scene.DrawFront(ws.Land);
            landF = Picture(ws.Land, t.LandF!);
        }

        ws.Land.Reset(PictureTransform.Identity);
        FigureCardArt.ComposeInto(ws.Land, landF is null ? t with { LandF = null } : t, part);
        var art = Picture(ws.Land, t.LandB);
        return (new PartPngs(part.Id, headB, headF, bodyB, bodyM, bodyF, landB, landF), art);
    }

    // ---- bundles ----

    public static void RegisterComponents()
    {
        AssetLoader.RegisterTemplateComponents();
        KelvaParts.RegisterTemplateComponents();
        ComponentRegistry.Register<SpriteAtlasHolder>();
    }

    public static byte[] HeadBundle(PartPngs p) =>
        PartBundle(string.Format(CultureInfo.InvariantCulture, "Svh{0:000}", p.Id), body: false, [("HeadB", p.HeadB), ("HeadF", p.HeadF)]);

    public static byte[] BodyBundle(PartPngs p) =>
        PartBundle(string.Format(CultureInfo.InvariantCulture, "Svb{0:000}", p.Id), body: true, [("BodyB", p.BodyB), ("BodyM", p.BodyM), ("BodyF", p.BodyF)]);

    /// <summary>A head or body template: the skin that makes the layer materials first, then the part component,
    /// and one quad child per layer.</summary>
    private static byte[] PartBundle(string name, bool body, (string layer, byte[] png)[] layers)
    {
        RegisterComponents();
        using var scope = WorldScope();
        var root = new GameObject(name);
        try
        {
            var w = new BundleWriter();
            root.transform.localScale = new Vector3(PartRootScale, PartRootScale, PartRootScale);
            var skin = root.AddComponent<KelvaPartsSkin>();
            if (body) root.AddComponent<KelvaBody>();
            else root.AddComponent<KelvaParts>();
            var entries = new List<KelvaPartsSkin.Layer>();
            foreach (var (layer, png) in layers)
            {
                var child = new GameObject(layer);
                child.transform.SetParent(root.transform, false);
                // a picture's x runs along the part's -x, as the head placement measures its sockets; the figure's
                // anchors are seen from behind, so the picture shows the right way round
                child.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
                child.AddComponent<QuadRenderer>().size = new Vector2(QuadSide, QuadSide);
                var asset = name + "_" + layer;
                entries.Add(new KelvaPartsSkin.Layer { child = layer, texture = StandIn(w, asset), color = Color.white, sortingOrder = LayerOrder[layer] });
                w.AddTexturePng(asset, png);
            }
            skin.layers = entries.ToArray();
            return w.AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>A land template: its back picture and, when it has one, its front layer.</summary>
    public static byte[] LandBundle(PartPngs p)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "Svl{0:000}", p.Id);
        return TextureHolderBundle(name, p.LandF is null ? [(name + "_B", p.LandB)] : [(name + "_B", p.LandB), (name + "_F", p.LandF)]);
    }

    /// <summary>A template whose <see cref="AttachTexture"/> holds the pictures in the order given, each under its asset name.</summary>
    public static byte[] TextureHolderBundle(string name, IReadOnlyList<(string asset, byte[] png)> pictures)
    {
        RegisterComponents();
        using var scope = WorldScope();
        var root = new GameObject(name);
        try
        {
            var w = new BundleWriter();
            var textures = new List<Texture2D?>();
            foreach (var (asset, png) in pictures)
            {
                textures.Add(StandIn(w, asset));
                w.AddTexturePng(asset, png);
            }
            root.AddComponent<AttachTexture>().texture = textures.ToArray();
            return w.AddTemplate(name, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>The icon atlas template: a <see cref="SpriteAtlasHolder"/> over the packed icons.</summary>
    public static byte[] IconAtlasBundle(AtlasLayout atlas) => IconAtlasBundle(EncodedAtlas.Of(atlas));

    /// <summary>The same over an atlas already made.</summary>
    public static byte[] IconAtlasBundle(PictureAtlas atlas) =>
        IconAtlasBundle(new EncodedAtlas(atlas.Name, ImageCodec.EncodeToPNG(atlas.Texture), atlas.Sprites.Select(s => new AtlasSprite(s.Name, s.Rect, s.Pivot, s.Border)).ToList()));

    public static byte[] IconAtlasBundle(EncodedAtlas atlas)
    {
        RegisterComponents();
        using var scope = WorldScope();
        var root = new GameObject(IconAtlasTemplate);
        try
        {
            var w = new BundleWriter();
            var sheet = new SpriteAtlas(IconAtlasSheet, new Texture2D(1, 1));
            w.Remember(sheet, IconAtlasSheet);
            w.AddAtlasPng(IconAtlasSheet, atlas.Png, atlas.Sprites);
            root.AddComponent<SpriteAtlasHolder>().atlas = sheet;
            return w.AddTemplate(IconAtlasTemplate, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    /// <summary>An atlas bundle, its picture encoded from the atlas's pictures a row at a time.</summary>
    public static byte[] AtlasBundle(AtlasLayout atlas) => new BundleWriter().AddAtlasPng(atlas.Name, atlas.EncodePng(), atlas.Sprites).Build();

    /// <summary>Card frames, thumbnail frames (with the empty selection frame) and rank stars.</summary>
    public static AtlasLayout CardAtlas(IEnumerable<GeneratedSprite> interfaceSprites)
    {
        var chosen = interfaceSprites
            .Where(s => s.Name.StartsWith("CardFrame", StringComparison.Ordinal) || s.Name.StartsWith("ThumbFrame", StringComparison.Ordinal)
                        || s.Name.StartsWith("Rank", StringComparison.Ordinal)).ToList();
        // the card frames are nine-sliced
        return AtlasPacker.LaySprites(CardAtlasName, chosen);
    }

    /// <summary>Templates name their textures by asset name only; a tiny stand-in carries the name into the template.</summary>
    internal static Texture2D StandIn(BundleWriter w, string assetName)
    {
        var t = new Texture2D(1, 1) { name = assetName };
        w.Remember(t, assetName);
        return t;
    }

    /// <summary>A world for the engine objects a content maker needs, when none runs.</summary>
    internal static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();
}
