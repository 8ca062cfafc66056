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
/// the same sheets; the bundles are then assembled one by one from the encoded pictures.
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

    /// <summary>Every figure bundle of the parts in the repository's own sheets.</summary>
    public static IReadOnlyList<BundleRecipe> Bundles()
    {
        var sources = ContentBuilder.FindSources();
        if (sources is null) return [];
        var ids = ReadParts(sources).Select(p => p.Id).ToList();
        var list = new List<BundleRecipe>();
        foreach (var id in ids)
        {
            var part = id;
            list.Add(new(HeadBundlePath(part), 1, false, s => HeadBundle(Pictures(s)[part])));
            // the event boss's body is a model of its own, not a part picture
            list.Add(new(BodyBundlePath(part), 1, false, part == Battle.BossModel.Id ? _ => Battle.BossModel.Bundle() : s => BodyBundle(Pictures(s)[part])));
            list.Add(new(LandBundlePath(part), 1, false, s => LandBundle(Pictures(s)[part])));
        }
        list.Add(new(IconAtlasPath, 1, false, s => IconAtlasBundle(DefaultPictures.FigureIconAtlas(ReadParts(s)))));
        list.Add(new(ClassIconAtlasPath, 1, false, _ => AtlasBundle(DefaultPictures.ClassIconAtlas(InterfaceSprites.Value))));
        list.Add(new(CardAtlasPath, 1, false, _ => AtlasBundle(CardAtlas(InterfaceSprites.Value))));
        return list;
    }

    // ---- part sheets ----

    /// <summary>The look of every part: class and rarity from the champion sheet, the head socket from the parts sheet.</summary>
    public static IReadOnlyList<PartLook> ReadParts(string sources)
    {
        var dir = Path.Combine(sources, "masterdata");
        var champions = ReadSheet(Path.Combine(dir, "ChampionDB-Champion.csv"));
        var anchors = ReadSheet(Path.Combine(dir, "ChampionDB-Parts.csv")).ToDictionary(r => Int(r, "champion_id"));
        var result = new List<PartLook>();
        foreach (var row in champions)
        {
            var id = Int(row, "champion_id");
            if (id <= 0) throw new InvalidDataException($"ChampionDB-Champion: part id {id} is not positive");
            var look = new PartLook(id, Int(row, "class_type"), Int(row, "rarity"));
            if (anchors.TryGetValue(id, out var a))
                look = look with { HeadX = Int(a, "head_x"), HeadY = Int(a, "head_y"), BodyX = Int(a, "body_x"), BodyY = Int(a, "body_y") };
            result.Add(look);
        }
        if (result.Select(p => p.Id).Distinct().Count() != result.Count) throw new InvalidDataException("ChampionDB-Champion names a part twice");
        return result;
    }

    private static List<Dictionary<string, string>> ReadSheet(string path)
    {
        var lines = File.ReadAllText(path, Encoding.UTF8).ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new InvalidDataException($"{Path.GetFileName(path)} is empty");
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(l => l.Split(','))
            .Select(cells => header.Select((h, i) => (h, v: i < cells.Length ? cells[i] : "")).ToDictionary(e => e.h, e => e.v)).ToList();
    }

    private static int Int(Dictionary<string, string> row, string column)
    {
        if (!row.TryGetValue(column, out var text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new InvalidDataException($"column {column}: \"{text}\" is not a whole number");
        return v;
    }

    // ---- pictures ----

    /// <summary>A part's pictures, PNG-encoded, by the asset names the templates give them.</summary>
    public sealed record PartPngs(int Id, byte[] HeadB, byte[] HeadF, byte[] BodyB, byte[] BodyM, byte[] BodyF, byte[] LandB, byte[]? LandF);

    private static readonly object cacheGate = new();
    private static (string key, IReadOnlyDictionary<int, PartPngs> pictures)? cache;
    private static readonly Lazy<IReadOnlyList<GeneratedSprite>> InterfaceSprites = new(DefaultPictures.Interface);

    /// <summary>All parts' pictures, drawn once for the same sheets however often the tree is built.</summary>
    public static IReadOnlyDictionary<int, PartPngs> Pictures(string sources)
    {
        var parts = ReadParts(sources);
        var key = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Join(";", parts))));
        lock (cacheGate)
        {
            if (cache is { } c && c.key == key) return c.pictures;
            var made = new PartPngs[parts.Count];
            Parallel.For(0, parts.Count, i => made[i] = Draw(parts[i]));
            var pictures = made.ToDictionary(p => p.Id);
            cache = (key, pictures);
            return pictures;
        }
    }

    /// <summary>One part's pictures, head and body at <see cref="PartTextureSize"/>.</summary>
    public static PartPngs Draw(PartLook part)
    {
        const float k = PartTextureSize / (float)FigurePartPictures.TextureSize;
        var head = HeadStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var centre = new PictureTransform(k, new Vector2(PartTextureSize / 2f, PartTextureSize / 2f));
        var headB = Canvas(centre);
        FigureDrawing.HeadBack(headB, head);
        var headF = Canvas(centre);
        FigureDrawing.HeadFront(headF, head);

        var body = FigureDrawing.BodyStyle.ForPart(part.Id, part.ClassType, part.Rarity);
        var scaled = new PictureTransform(k, Vector2.Zero);
        var bodyB = Canvas(scaled);
        FigureDrawing.BodyBack(bodyB, body, part.HeadX, part.HeadY, FigurePartPictures.BodyBottom);
        var bodyM = Canvas(scaled);
        FigureDrawing.BodyMiddle(bodyM, body, part.HeadX, part.HeadY, FigurePartPictures.BodyBottom);
        var bodyF = Canvas(scaled);
        FigureDrawing.BodyFront(bodyF, body, part.HeadX, part.HeadY, part.BodyX, part.BodyY);

        var land = FigurePartPictures.Land(part);
        return new PartPngs(part.Id, Png(headB), Png(headF), Png(bodyB), Png(bodyM), Png(bodyF),
            FastPng.Encode(land.Back), land.Front is null ? null : FastPng.Encode(land.Front));
    }

    private static PictureCanvas Canvas(PictureTransform t) => new(PartTextureSize, PartTextureSize) { Transform = t };

    private static byte[] Png(PictureCanvas c) => FastPng.Encode(c.ToTexture(""));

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
    public static byte[] IconAtlasBundle(PictureAtlas atlas)
    {
        RegisterComponents();
        using var scope = WorldScope();
        var root = new GameObject(IconAtlasTemplate);
        try
        {
            var w = new BundleWriter();
            var sheet = new SpriteAtlas(IconAtlasSheet, new Texture2D(1, 1));
            w.Remember(sheet, IconAtlasSheet);
            w.AddAtlas(IconAtlasSheet, atlas.Texture, Sprites(atlas));
            root.AddComponent<SpriteAtlasHolder>().atlas = sheet;
            return w.AddTemplate(IconAtlasTemplate, root).Build();
        }
        finally { EngineObject.DestroyImmediate(root); }
    }

    public static byte[] AtlasBundle(PictureAtlas atlas) => new BundleWriter().AddAtlas(atlas.Name, atlas.Texture, Sprites(atlas)).Build();

    /// <summary>Card frames, thumbnail frames (with the empty selection frame) and rank stars.</summary>
    public static PictureAtlas CardAtlas(IEnumerable<GeneratedSprite> interfaceSprites)
    {
        var chosen = interfaceSprites
            .Where(s => s.Name.StartsWith("CardFrame", StringComparison.Ordinal) || s.Name.StartsWith("ThumbFrame", StringComparison.Ordinal)
                        || s.Name.StartsWith("Rank", StringComparison.Ordinal)).ToList();
        // the card frames are nine-sliced
        return AtlasPacker.PackSprites(CardAtlasName, chosen);
    }

    private static IEnumerable<AtlasSprite> Sprites(PictureAtlas atlas) => atlas.Sprites.Select(s => new AtlasSprite(s.Name, s.Rect, s.Pivot, s.Border));

    /// <summary>Templates name their textures by asset name only; a tiny stand-in carries the name into the template.</summary>
    internal static Texture2D StandIn(BundleWriter w, string assetName)
    {
        var t = new Texture2D(1, 1) { name = assetName };
        w.Remember(t, assetName);
        return t;
    }

    /// <summary>A world for the engine objects a content maker needs, when none runs.</summary>
    internal static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();

    /// <summary>
    /// A plain RGBA PNG writer on the framework's zlib: the general encoder spends most of the build on the
    /// thousands of mostly transparent part pictures, and any PNG decoder reads these files alike.
    /// </summary>
    public static class FastPng
    {
        private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static byte[] Encode(Texture2D tex)
        {
            int w = tex.width, h = tex.height;
            var src = tex.Pixels;
            var stride = w * 4;
            var raw = new byte[(stride + 1) * h];
            for (var y = 0; y < h; y++)
            {
                // PNG rows run top-down; texture rows bottom-up. Each row uses the "Sub" filter.
                var s = (h - 1 - y) * stride;
                var d = y * (stride + 1);
                raw[d] = 1;
                for (var i = 0; i < stride; i++)
                    raw[d + 1 + i] = (byte)(src[s + i] - (i >= 4 ? src[s + i - 4] : 0));
            }
            using var z = new MemoryStream();
            using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, true)) zs.Write(raw);
            using var png = new MemoryStream();
            png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            var ihdr = new byte[13];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            ihdr[8] = 8; // bit depth
            ihdr[9] = 6; // colour type: RGBA
            Chunk(png, "IHDR", ihdr);
            Chunk(png, "IDAT", z.ToArray());
            Chunk(png, "IEND", []);
            return png.ToArray();
        }

        private static void Chunk(Stream s, string type, byte[] data)
        {
            Span<byte> len = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            var t = Encoding.ASCII.GetBytes(type);
            s.Write(t);
            s.Write(data);
            var crc = 0xFFFFFFFFu;
            foreach (var b in t) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
            foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
            s.Write(len);
        }
    }
}
