using System.IO.Compression;
using System.Text.Json.Nodes;

namespace Kelva.Engine;

/// <summary>What a kind's loader gets: the entry, the bytes of its file and the bundle (for assets it refers to).</summary>
public sealed class AssetLoadContext
{
    internal AssetLoadContext(AssetBundle bundle, BundleEntry entry, byte[] data)
    {
        Bundle = bundle;
        Entry = entry;
        Data = data;
    }

    internal AssetLoadContext(AssetBundle bundle, BundleEntry entry, Texture2D? picture)
        : this(bundle, entry, Array.Empty<byte>())
    {
        predecoded = true;
        this.picture = picture;
    }

    private readonly bool predecoded;
    private readonly Texture2D? picture;

    public AssetBundle Bundle { get; }
    public BundleEntry Entry { get; }

    /// <summary>The entry's bytes; empty when its picture was decoded beforehand (see <see cref="Picture"/>).</summary>
    public byte[] Data { get; }
    public JsonObject? Meta => Entry.Meta;

    /// <summary>The entry's bytes as a picture: decoded now, or taken as the thread pool decoded it for an
    /// asynchronous load; null (logged) when they are not one.</summary>
    public Texture2D? Picture() => predecoded ? picture : ImageCodec.Decode(Data, Entry.Name);
}

/// <summary>An asset loaded with its pictures decoded on the thread pool: a task yields it until they are, and the
/// asset itself is then made on the frame's thread.</summary>
public sealed class AssetBundleRequest : IYieldWait
{
    private readonly AssetBundle bundle;
    private readonly string assetName;
    private readonly Type type;
    private readonly Task decoding;
    private EngineObject? loaded;
    private bool taken;

    internal AssetBundleRequest(AssetBundle bundle, string assetName, Type type, Task decoding)
    {
        this.bundle = bundle;
        this.assetName = assetName;
        this.type = type;
        this.decoding = decoding;
    }

    public bool isDone => decoding.IsCompleted;

    public bool KeepWaiting => !decoding.IsCompleted;

    /// <summary>The asset, or null as <see cref="AssetBundle.LoadAsset(string, Type)"/> would answer; asked before the
    /// pictures are decoded, it waits for them.</summary>
    public EngineObject? asset
    {
        get
        {
            if (taken) return loaded;
            decoding.Wait();
            taken = true;
            return loaded = bundle.LoadAsset(assetName, type);
        }
    }
}

/// <summary>
/// An ".abd" bundle: a zip archive with a manifest. Assets are decoded when first asked for and then shared.
/// Bad input never throws out of the public loading calls: they answer null and log why.
/// </summary>
public sealed class AssetBundle
{
    private static readonly object loaderGate = new();
    private static readonly Dictionary<AssetKind, Func<AssetLoadContext, EngineObject?>> loaders = new()
    {
        [AssetKind.Template] = BuiltInLoaders.Template,
        [AssetKind.Texture] = BuiltInLoaders.Texture,
        [AssetKind.Sprite] = BuiltInLoaders.Sprite,
        [AssetKind.Atlas] = BuiltInLoaders.Atlas,
        [AssetKind.Audio] = BuiltInLoaders.Audio,
        [AssetKind.Text] = BuiltInLoaders.Text,
        [AssetKind.Video] = BuiltInLoaders.Video,
        [AssetKind.Animator] = BuiltInLoaders.Animator,
    };

    /// <summary>The most an archive's entries may declare together once expanded. A bundle is read into memory
    /// whole and its entries are expanded one at a time when asked for, so this bounds what one bad bundle can
    /// cost; the game's largest bundle expands to a few megabytes.</summary>
    public static long MaxExpandedBytes { get; set; } = 128L * 1024 * 1024;

    private readonly Dictionary<string, BundleEntry> entries;
    private readonly object archiveGate = new();
    private ZipArchive? archive;
    private readonly Dictionary<string, EngineObject> taken = new(StringComparer.Ordinal);
    private readonly object decodedGate = new();
    private readonly Dictionary<string, Texture2D?> decoded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    private AssetBundle(string name, List<BundleEntry> entries, ZipArchive archive)
    {
        this.name = name;
        this.entries = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        this.archive = archive;
    }

    public string name { get; }

    public bool isLoaded => archive is not null;

    /// <summary>Plugs in the loader of a kind (materials come from their own layer).</summary>
    public static void RegisterLoader(AssetKind kind, Func<AssetLoadContext, EngineObject?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (loaderGate) loaders[kind] = loader;
    }

    public static bool HasLoader(AssetKind kind)
    {
        lock (loaderGate) return loaders.ContainsKey(kind);
    }

    /// <summary>Opens a bundle file; null with a logged reason when it cannot be read or is not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] data;
        try { data = FileSystem.Current.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"AssetBundle.LoadFromFile({path}) : {e.Message}");
            return null;
        }
        return LoadFromMemory(data, Path.GetFileName(path));
    }

    /// <summary>Builds a bundle from its bytes; null with a logged reason when they are not a sound bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string? name = null)
    {
        try { return Open(data, name ?? "bundle"); }
        catch (BundleFormatException e)
        {
            Log.Warning($"AssetBundle.LoadFromMemory({name ?? "bundle"}) : {e.Message}");
            return null;
        }
    }

    /// <summary>Like <see cref="LoadFromMemory"/>, but throws <see cref="BundleFormatException"/> with the reason.
    /// Every entry is checked by streaming it through once (nothing expanded is kept), so a damaged bundle is
    /// refused here rather than when an asset is asked for.</summary>
    public static AssetBundle Open(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ZipArchive zip;
        byte[]? manifest = null;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long declared = 0;
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (!seen.Add(e.FullName)) throw new BundleFormatException($"the archive holds {e.FullName} twice");
                declared += e.Length;
                if (declared > MaxExpandedBytes)
                    throw new BundleFormatException($"the archive would expand past {MaxExpandedBytes} bytes (at {e.FullName})");
            }
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                if (e.FullName == BundleManifest.FileName) manifest = Expand(e);
                else Check(e);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new BundleFormatException($"not a readable bundle archive (truncated or damaged): {e.Message}", e);
        }
        if (manifest is null) throw new BundleFormatException($"the archive has no {BundleManifest.FileName}");
        var entries = BundleManifest.Read(manifest);
        foreach (var e in entries)
            if (zip.GetEntry(e.File) is null) throw new BundleFormatException($"the manifest names {e.File} for {e.Name}, which the archive lacks");
        return new AssetBundle(name, entries, zip);
    }

    /// <summary>Streams an entry through without keeping it: it must expand to its declared length (the reader
    /// stops there, so an entry can never expand past it).</summary>
    private static void Check(ZipArchiveEntry e)
    {
        using var s = e.Open();
        var chunk = new byte[81920];
        long total = 0;
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0) total += n;
        if (total != e.Length) throw new BundleFormatException($"{e.FullName} is truncated");
    }

    /// <summary>An entry's bytes, exactly its declared length.</summary>
    private static byte[] Expand(ZipArchiveEntry e)
    {
        using var s = e.Open();
        var bytes = new byte[e.Length];
        var at = 0;
        int n;
        while (at < bytes.Length && (n = s.Read(bytes, at, bytes.Length - at)) > 0) at += n;
        if (at != bytes.Length) throw new BundleFormatException($"{e.FullName} is truncated");
        return bytes;
    }

    /// <summary>The bytes of one archive file, expanded now; null (logged) when the bundle was unloaded meanwhile or
    /// the entry no longer reads.</summary>
    private byte[]? ReadFile(string file)
    {
        lock (archiveGate)
        {
            if (archive?.GetEntry(file) is not { } e) return null;
            try { return Expand(e); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BundleFormatException)
            {
                Log.Warning($"AssetBundle.LoadAsset : {name}: {file} does not read: {ex.Message}");
                return null;
            }
        }
    }

    public string[] GetAllAssetNames() => entries.Keys.Order(StringComparer.Ordinal).ToArray();

    public bool Contains(string assetName) => entries.ContainsKey(assetName);

    public AssetKind? KindOf(string assetName) => entries.TryGetValue(assetName, out var e) ? e.Kind : null;

    public T? LoadAsset<T>(string assetName) where T : EngineObject => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>
    /// Loads as <see cref="LoadAsset(string, Type)"/> does, but the pictures the asset needs are decoded on the thread
    /// pool first, so that the frame that takes a large picture does not also decode it: a picture asked for is
    /// decoded itself, a template every picture of its bundle (what it refers to lives there).
    /// </summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type type)
    {
        var pictures = new List<BundleEntry>();
        if (archive is not null && !taken.ContainsKey(assetName) && entries.TryGetValue(assetName, out var wanted))
        {
            if (IsPicture(wanted.Kind)) pictures.Add(wanted);
            else if (wanted.Kind == AssetKind.Template)
                pictures.AddRange(entries.Values.Where(e => IsPicture(e.Kind) && !taken.ContainsKey(e.Name)));
        }
        lock (decodedGate) pictures.RemoveAll(e => decoded.ContainsKey(e.Name));
        // a small picture decodes in less time than a frame's wait for the thread pool would cost
        lock (archiveGate) pictures.RemoveAll(e => !DecodesOffFrame(e));
        var work = pictures.Count == 0 ? Task.CompletedTask : Task.Run(() =>
        {
            foreach (var e in pictures)
            {
                if (ReadFile(e.File) is not { } data) continue;
                var picture = ImageCodec.Decode(data, e.Name);
                lock (decodedGate) decoded.TryAdd(e.Name, picture);
            }
        });
        return new AssetBundleRequest(this, assetName, type, work);
    }

    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : EngineObject => LoadAssetAsync(assetName, typeof(T));

    /// <summary>Pictures stored in at least this many bytes are decoded off the frame by <see cref="LoadAssetAsync"/>.</summary>
    public const long OffFrameDecodeBytes = 256 * 1024;

    /// <summary>So are pictures of at least this many pixels, however well they compress: an interface atlas of flat
    /// shapes is small on disk, but its decoding still fills every pixel.</summary>
    public const long OffFrameDecodePixels = 512 * 512;

    /// <summary>How much of a picture's file is read to learn its size.</summary>
    private const int PictureHeadBytes = 4096;

    /// <summary>Whether the picture of <paramref name="e"/> is worth decoding on the thread pool (under the
    /// archive's lock).</summary>
    private bool DecodesOffFrame(BundleEntry e)
    {
        if (archive?.GetEntry(e.File) is not { } file) return false;
        if (file.Length >= OffFrameDecodeBytes) return true;
        try
        {
            using var s = file.Open();
            var head = new byte[Math.Min(PictureHeadBytes, file.Length)];
            var n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return ImageCodec.PixelCount(head.AsSpan(0, n)) >= OffFrameDecodePixels;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // an entry that does not read is left to the frame's own load, which says why
            return false;
        }
    }

    private static bool IsPicture(AssetKind kind) => kind is AssetKind.Texture or AssetKind.Atlas;

    /// <summary>The asset of that name if it is of the type asked (any asset for <see cref="EngineObject"/>); null when
    /// missing, of another type, unreadable (logged) or the bundle has been unloaded.</summary>
    public EngineObject? LoadAsset(string assetName, Type type)
    {
        if (string.IsNullOrEmpty(assetName) || !entries.TryGetValue(assetName, out var entry)) return null;
        if (taken.TryGetValue(assetName, out var have)) return have.IsDestroyed ? null : type.IsInstanceOfType(have) ? have : null;
        if (archive is null)
        {
            Log.Warning($"AssetBundle.LoadAsset({assetName}) : bundle {name} is unloaded");
            return null;
        }
        if (BuiltInLoaders.ResultType(entry.Kind) is { } rt && !type.IsAssignableFrom(rt) && !rt.IsAssignableFrom(type)) return null;
        Func<AssetLoadContext, EngineObject?>? loader;
        lock (loaderGate) loaders.TryGetValue(entry.Kind, out loader);
        if (loader is null)
        {
            Log.Warning($"AssetBundle.LoadAsset({assetName}) : no loader for the kind {AssetKinds.ToText(entry.Kind)}");
            return null;
        }
        if (!loading.Add(assetName))
        {
            Log.Warning($"AssetBundle.LoadAsset({assetName}) : {name} refers to it from inside itself");
            return null;
        }
        EngineObject? obj;
        try
        {
            Texture2D? picture = null;
            bool ready;
            lock (decodedGate) ready = decoded.Remove(assetName, out picture);
            obj = ready ? loader(new AssetLoadContext(this, entry, picture))
                : ReadFile(entry.File) is { } data ? loader(new AssetLoadContext(this, entry, data)) : null;
        }
        catch (BundleFormatException e) { Log.Warning($"AssetBundle.LoadAsset({assetName}) : {name}: {e.Message}"); obj = null; }
        finally { loading.Remove(assetName); }
        if (obj is null) return null;
        obj.name = assetName;
        taken[assetName] = obj;
        return type.IsInstanceOfType(obj) ? obj : null;
    }

    /// <summary>Drops the bundle's data. With <paramref name="unloadAllLoadedObjects"/> the assets already taken are
    /// destroyed too; without it they stay alive for those who hold them.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (archiveGate)
        {
            archive?.Dispose();
            archive = null;
        }
        if (unloadAllLoadedObjects)
            foreach (var o in taken.Values)
            {
                if (o.IsDestroyed) continue;
                if (o is GameObject && World.HasCurrent) World.Current.DestroyNow(o);
                else o.IsDestroyed = true;
            }
        taken.Clear();
        lock (decodedGate) decoded.Clear();
    }
}
