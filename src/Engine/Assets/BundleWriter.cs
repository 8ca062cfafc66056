using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>One sprite cut from an atlas: name, rect in pixels (origin bottom-left), normalised pivot, borders l, b, r, t.</summary>
public readonly record struct AtlasSprite(string Name, Rect Rect, Vector2 Pivot, Vector4 Border = default);

/// <summary>
/// Writes ".abd" bundles. The same input always gives the same bytes: entries sorted, a fixed time stamp on every
/// entry, templates written when the bundle is built so they may refer to any asset added before or after them.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private const string VideoExtension = ".clip";

    private readonly Dictionary<string, (BundleEntry entry, Func<byte[]> data)> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<EngineObject, string> objectNames = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyCollection<string> Names => assets.Keys;

    public BundleWriter AddTexture(string name, Texture2D texture)
    {
        var png = ImageCodec.EncodeToPNG(texture);
        Remember(texture, name);
        return Add(name, AssetKind.Texture, ".png", png, null);
    }

    public BundleWriter AddTexturePng(string name, byte[] png) => Add(name, AssetKind.Texture, ".png", png, null);

    /// <summary>A sprite of a texture of this bundle (added before or after).</summary>
    public BundleWriter AddSprite(string name, string textureName, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        var meta = SpriteMeta(rect, pivot, border);
        meta["texture"] = textureName;
        meta["pixelsPerUnit"] = pixelsPerUnit;
        return Add(name, AssetKind.Sprite, ".json", "{}\n"u8.ToArray(), meta);
    }

    public BundleWriter AddAtlas(string name, Texture2D texture, IEnumerable<AtlasSprite> sprites) =>
        AddAtlasPng(name, ImageCodec.EncodeToPNG(texture), sprites);

    /// <summary>An atlas whose picture is already encoded as a PNG.</summary>
    public BundleWriter AddAtlasPng(string name, byte[] png, IEnumerable<AtlasSprite> sprites)
    {
        var list = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            if (!seen.Add(s.Name)) throw new ArgumentException($"atlas {name} names the sprite {s.Name} twice");
            var m = SpriteMeta(s.Rect, s.Pivot, s.Border);
            m["name"] = s.Name;
            list.Add(m);
        }
        return Add(name, AssetKind.Atlas, ".png", png, new JsonObject { ["sprites"] = list });
    }

    public BundleWriter AddAudio(string name, AudioClip clip)
    {
        Remember(clip, name);
        return Add(name, AssetKind.Audio, ".wav", WavCodec.Encode(clip), null);
    }

    /// <summary>An animator asset; templates of this bundle may refer to it from their animators.</summary>
    public BundleWriter AddAnimator(string name, AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var json = AnimatorAsset.Write(controller);
        Remember(controller, name);
        return Add(name, AssetKind.Animator, ".json", json, null);
    }

    /// <summary>A video clip in its own archive format (frames and sound), stored as it stands.</summary>
    public BundleWriter AddVideo(string name, VideoClip clip) => AddVideo(name, clip, VideoClip.Encode(clip));

    /// <summary>A video clip whose archive is already encoded (<see cref="VideoClip.Encode"/>); templates refer to it
    /// through <paramref name="clip"/>.</summary>
    public BundleWriter AddVideo(string name, VideoClip clip, byte[] encoded)
    {
        Remember(clip, name);
        return Add(name, AssetKind.Video, VideoExtension, encoded, null);
    }

    public BundleWriter AddText(string name, byte[] bytes) => Add(name, AssetKind.Text, ".bytes", (byte[])bytes.Clone(), null);

    /// <summary>A template of the tree under <paramref name="root"/>, written when the bundle is built.</summary>
    public BundleWriter AddTemplate(string name, GameObject root)
    {
        Remember(root, name);
        return Add(name, AssetKind.Template, ".json", () => TemplateSerializer.Write(root, o => objectNames.GetValueOrDefault(o)), null);
    }

    /// <summary>Any kind, with its file bytes and metadata as the kind's loader expects them.</summary>
    public BundleWriter Add(string name, AssetKind kind, string extension, byte[] data, JsonObject? meta) => Add(name, kind, extension, () => data, meta);

    /// <summary>Lets templates refer to an object by the name of an asset added to this bundle.</summary>
    public void Remember(EngineObject obj, string name) => objectNames[obj] = name;

    private BundleWriter Add(string name, AssetKind kind, string extension, Func<byte[]> data, JsonObject? meta)
    {
        if (!BundleManifest.IsSafeName(name)) throw new ArgumentException($"bad asset name \"{name}\"", nameof(name));
        var file = AssetKinds.ToText(kind) + "/" + name + extension;
        if (!assets.TryAdd(name, (new BundleEntry(name, kind, file, meta), data))) throw new ArgumentException($"the bundle already holds {name}");
        return this;
    }

    private static JsonObject SpriteMeta(Rect r, Vector2 pivot, Vector4 b) => new()
    {
        ["rect"] = new JsonArray(r.x, r.y, r.width, r.height),
        ["pivot"] = new JsonArray(pivot.X, pivot.Y),
        ["border"] = new JsonArray(b.X, b.Y, b.Z, b.W),
    };

    public byte[] Build()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        long size = 0;
        foreach (var (_, (entry, data)) in assets) size += (files[entry.File] = data()).Length;
        // Room for everything stored as it is and the archive's own records, so the stream seldom grows; a builder
        // of many small bundles writes them all through one buffer of its thread, a large bundle through borrowed
        // pieces, so that its only array of its size is the one handed back.
        var room = size + 4096 + 128L * files.Count;
        Stream ms = room <= ReusedBufferLimit ? reused ??= new MemoryStream() : new PieceStream();
        try
        {
            if (ms is MemoryStream kept)
            {
                kept.SetLength(0);
                if (kept.Capacity < room) kept.Capacity = (int)room;
            }
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                Put(zip, BundleManifest.FileName, BundleManifest.Write(assets.Values.Select(a => a.entry)));
                foreach (var (file, data) in files) Put(zip, file, data);
            }
            return ms is PieceStream pieces ? pieces.ToArray() : ((MemoryStream)ms).ToArray();
        }
        finally
        {
            if (!ReferenceEquals(ms, reused)) ms.Dispose();
        }
    }

    /// <summary>Bundles up to this size are written through the thread's kept buffer; larger ones through their own.</summary>
    private const long ReusedBufferLimit = 4 * 1024 * 1024;

    [ThreadStatic] private static MemoryStream? reused;

    private static void Put(ZipArchive zip, string file, byte[] data)
    {
        // pictures and clips are compressed inside already: deflating them again only costs time at build and load
        var stored = file.EndsWith(".png", StringComparison.Ordinal) || file.EndsWith(VideoExtension, StringComparison.Ordinal);
        var e = zip.CreateEntry(file, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }
}
