using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Network;

namespace Kelva.ContentKit;

/// <summary>
/// Makes the default content: the patch server's tree under "server/" (status file, "version.dat", "patchlist.dat"
/// and every bundle under "AssetBundles/Android/") and the package part under "package/" (the files the program
/// carries and "streaminglist.patch", GZip-compressed). Output is byte-for-byte reproducible; a stamp of the inputs
/// lets an unchanged build skip all work, and only files whose bytes changed are rewritten.
/// </summary>
public static class ContentBuilder
{
    public const string ServerFolder = "server";
    public const string PackageFolder = "package";
    public const string StatusFile = "status.json";
    public const string VersionFile = "version.dat";
    public const string PatchListFile = "patchlist.dat";
    public const string StreamingListFile = "streaminglist.patch";
    public const string StampFile = ".stamp";
    public const string DefaultUrl = "http://127.0.0.1:8080/";
    public static readonly string PlatformRoot = ContentBuildSettings.BundleRoot + ContentBuildSettings.PlatformFolder + "/";

    public sealed record Result(bool UpToDate, IReadOnlyList<string> Written, IReadOnlyList<string> Removed);

    /// <summary>The status file naming the patch server at <paramref name="url"/> (which must end with "/").</summary>
    public static byte[] StatusJson(string url, string status = ServiceStatusCodes.TextRelease1, string reviewVersion = "none")
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("status", status);
            w.WriteString("url", url);
            w.WriteString("r_version", reviewVersion);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>True when <paramref name="outDir"/> holds a build of exactly these inputs.</summary>
    public static bool IsUpToDate(string outDir, string sources, string url = DefaultUrl)
    {
        var stamp = Path.Combine(outDir, StampFile);
        return File.Exists(stamp) && File.ReadAllText(stamp) == Stamp(sources, url)
               && File.Exists(Path.Combine(outDir, ServerFolder, PatchListFile));
    }

    /// <param name="samplesOnly">Builds only the small sample set (tests of the patch machinery pin its files).</param>
    /// <param name="progress">Told (bundles made, bundles in all) as each bundle is made, on the building thread;
    /// not told at all when the tree is up to date.</param>
    public static Result Build(string outDir, string sources, string url = DefaultUrl, bool force = false, bool samplesOnly = false,
        Action<int, int>? progress = null)
    {
        if (!url.EndsWith('/')) throw new ArgumentException("the patch server address must end with \"/\"", nameof(url));
        if (!Directory.Exists(Path.Combine(sources, "masterdata"))) throw new DirectoryNotFoundException($"no content sources at {sources}");
        if (!force && IsUpToDate(outDir, sources, url + (samplesOnly ? "#samples" : ""))) return new Result(true, [], []);

        return Build(outDir, sources, url, url + (samplesOnly ? "#samples" : ""),
            samplesOnly ? [_ => SampleContent.Bundles] : [_ => SampleContent.Bundles, .. GameContent.Families],
            samplesOnly ? null : GameContent.PackageFilesOffWorld, samplesOnly ? null : GameContent.PackageFilesOnWorld, progress);
    }

    /// <summary>Builds the tree of <paramref name="families"/> and the package's own files, those that need no world
    /// (<paramref name="packageOffWorld"/>, made on the pool) and those that do (<paramref name="packageOnWorld"/>),
    /// and stamps it with <paramref name="stampUrl"/>. A build that fails ends every write it started before it
    /// throws its own error (any other error it meets on the way is logged) and leaves the tree unstamped.</summary>
    internal static Result Build(string outDir, string sources, string url, string stampUrl,
        IEnumerable<Func<string, IReadOnlyList<BundleRecipe>>> families,
        Func<string, IReadOnlyDictionary<string, byte[]>>? packageOffWorld, Func<IReadOnlyDictionary<string, byte[]>>? packageOnWorld,
        Action<int, int>? progress)
    {
        var (recipes, prepared) = Prepare(sources, families);
        // from the first write on, the tree holds files of these inputs beside older ones: only the end of a whole
        // build may call it current again
        var stampPath = Path.Combine(outDir, StampFile);
        if (File.Exists(stampPath)) File.Delete(stampPath);
        var tree = new TreeWriter(outDir, [ServerFolder, PackageFolder]);
        var digests = new string?[recipes.Count];
        // cancelled once the build has failed: what is still queued or still being made is no longer written
        using var stop = new CancellationTokenSource();
        // a bundle's digest and its files, taken as soon as it is made by a thread of their own, so that neither the
        // world's thread nor the pool's workers wait on the disk
        void Put(int i, byte[] data)
        {
            if (stop.IsCancellationRequested) return;
            digests[i] = Md5(data);
            var name = PlatformRoot + recipes[i].Path;
            tree.Write(ServerFolder, name, data);
            if (recipes[i].InPackage) tree.Write(PackageFolder, name, data);
        }
        var package = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        using var made = new System.Collections.Concurrent.BlockingCollection<(int i, byte[] data)>();
        Exception? writeFailure = null;
        using var surveyed = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            try
            {
                // what the tree holds before the build, listed while the first bundles are still being made
                try { tree.Survey(); }
                finally { surveyed.Set(); }
                foreach (var (i, bytes) in made.GetConsumingEnumerable())
                {
                    if (stop.IsCancellationRequested) break;
                    Put(i, bytes);
                }
            }
            catch (Exception e)
            {
                writeFailure = e;
                stop.Cancel();
            }
        }) { IsBackground = true, Name = "content tree writer" };
        writer.Start();
        // the package's files that need no world are written as soon as they are made, beside the bundles, so that
        // none is left for the end of the build
        var packageWritten = packageOffWorld is null ? null : Task.Run(() => packageOffWorld(sources)).ContinueWith(t =>
        {
            var files = t.GetAwaiter().GetResult();
            surveyed.Wait();
            foreach (var (path, bytes) in files)
            {
                if (stop.IsCancellationRequested) return;
                tree.Write(PackageFolder, path, bytes);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        byte[][] data;
        try
        {
            try
            {
                using var world = WorldScope();
                // the package's own files that need the world are made the first time its thread would wait
                Action? onWorld = packageOnWorld is null ? null : () =>
                {
                    foreach (var (path, bytes) in packageOnWorld()) package[path] = bytes;
                };
                data = MakeBundles(sources, recipes, prepared, (i, bytes) => made.Add((i, bytes)), progress, onWorld);
            }
            finally { made.CompleteAdding(); }
            // what the writer has not reached yet: the pool's workers, free by now, help it (once the tree's old files
            // are listed, so that none of its new ones counts as old)
            surveyed.Wait();
            Parallel.ForEach(made.GetConsumingEnumerable(), e => Put(e.i, e.data));
            writer.Join();
            if (writeFailure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(writeFailure);
            packageWritten?.GetAwaiter().GetResult();
        }
        catch (Exception failure)
        {
            // nothing of this build may write after it has failed, nor race the next one over the same files; the
            // caller hears the first error, and the others are not lost
            stop.Cancel();
            writer.Join();
            try { packageWritten?.Wait(); }
            catch (AggregateException) { }
            var others = (packageWritten?.Exception?.InnerExceptions ?? []).Prepend(writeFailure).OfType<Exception>().Where(e => e != failure);
            foreach (var other in others) Log.Error("content build: after it failed, another error too: " + other);
            throw;
        }
        foreach (var (path, bytes) in package) tree.Write(PackageFolder, path, bytes);
        var listed = new List<PatchEntry>();
        var streaming = new List<PatchEntry>();
        for (var i = 0; i < recipes.Count; i++)
        {
            var entry = new PatchEntry(recipes[i].Lv, PatchEntry.PlatformAndroid, PlatformRoot + recipes[i].Path, data[i].Length, digests[i]!);
            listed.Add(entry);
            if (recipes[i].InPackage) streaming.Add(entry);
        }
        var patchList = ListBytes(listed);
        tree.Write(ServerFolder, PatchListFile, patchList);
        tree.Write(ServerFolder, VersionFile, Encoding.UTF8.GetBytes(Md5(patchList) + "\n"));
        tree.Write(ServerFolder, StatusFile, StatusJson(url));
        tree.Write(PackageFolder, StreamingListFile, GZip(ListBytes(streaming)));
        var (written, removed) = tree.Finish();
        File.WriteAllText(stampPath, Stamp(sources, stampUrl));
        return new Result(false, written, removed);
    }

    /// <summary>Starts every family's expensive part at once on the thread pool, each once however many bundles share it.</summary>
    internal static IReadOnlyDictionary<Action<string>, Task> Prepare(string sources, IReadOnlyList<BundleRecipe> recipes)
    {
        var prepared = new Dictionary<Action<string>, Task>();
        Prepare(sources, recipes, prepared);
        return prepared;
    }

    /// <summary>Makes the families' lists one after another, in the order given, and starts each family's expensive
    /// part as soon as its list is made: making them all took a fifth of a second of this thread while the pool stood
    /// idle. The recipes come in the families' order.</summary>
    internal static (List<BundleRecipe> recipes, IReadOnlyDictionary<Action<string>, Task> prepared) Prepare(string sources,
        IEnumerable<Func<string, IReadOnlyList<BundleRecipe>>> families)
    {
        var recipes = new List<BundleRecipe>();
        var prepared = new Dictionary<Action<string>, Task>();
        foreach (var family in families)
        {
            var list = family(sources);
            Prepare(sources, list, prepared);
            recipes.AddRange(list);
        }
        return (recipes, prepared);
    }

    private static void Prepare(string sources, IEnumerable<BundleRecipe> recipes, Dictionary<Action<string>, Task> prepared)
    {
        foreach (var recipe in recipes)
            if (recipe.Prepare is { } prepare && !prepared.ContainsKey(prepare)) prepared[prepare] = Task.Run(() => prepare(sources));
    }

    /// <summary>
    /// Makes every recipe's bytes, in the recipes' order, on this thread, which owns the engine world: the on-world
    /// preparations first, then the bundles as their parts are done (<paramref name="prepared"/>, from
    /// <see cref="Prepare"/>): in order, but one still waiting gives way to any later one that is ready. Each bundle is
    /// handed to <paramref name="made"/> as soon as it is built; the first time it would wait, it runs
    /// <paramref name="atFirstWait"/> (after the last bundle if it never waits). A failed preparation fails the build.
    /// </summary>
    internal static byte[][] MakeBundles(string sources, IReadOnlyList<BundleRecipe> recipes, IReadOnlyDictionary<Action<string>, Task> prepared,
        Action<int, byte[]>? made = null, Action<int, int>? progress = null, Action? atFirstWait = null)
    {
        foreach (var onWorld in recipes.Select(r => r.PrepareOnWorld).OfType<Action<string>>().Distinct()) onWorld(sources);
        // what each bundle waits for: its own share when it has one, else its family's whole preparation
        var waits = recipes.Select(r => r.Ready?.Invoke(sources) ?? (r.Prepare is { } p ? prepared[p] : Task.CompletedTask)).ToArray();
        using var changed = new ManualResetEventSlim();
        foreach (var t in waits.Distinct().Where(t => !t.IsCompleted))
            t.ContinueWith(_ => changed.Set(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var data = new byte[recipes.Count][];
        var left = Enumerable.Range(0, recipes.Count).ToList();
        while (left.Count > 0)
        {
            changed.Reset();
            var next = left.FindIndex(i => waits[i].IsCompleted);
            if (next < 0)
            {
                if (atFirstWait is { } first)
                {
                    atFirstWait = null;
                    first();
                    continue;
                }
                changed.Wait();
                continue;
            }
            var i = left[next];
            left.RemoveAt(next);
            // a preparation that failed fails the build here
            waits[i].GetAwaiter().GetResult();
            data[i] = recipes[i].Build(sources);
            made?.Invoke(i, data[i]);
            progress?.Invoke(recipes.Count - left.Count, recipes.Count);
        }
        atFirstWait?.Invoke();
        foreach (var t in prepared.Values) t.GetAwaiter().GetResult();
        return data;
    }

    /// <summary>
    /// Builds like <see cref="Build"/> and then checks the tree against its own lists: an unchanged build is
    /// served as it stands, so a file damaged since (a crash, the disk) would be served for good. A tree with any
    /// damage is built again in full, which rewrites exactly the files whose bytes differ.
    /// </summary>
    public static (Result result, IReadOnlyList<string> damage) BuildChecked(string outDir, string sources, string url = DefaultUrl,
        Action<int, int>? progress = null)
    {
        // the check of the files needs nothing of the stamp, so it runs beside the stamp's reading of the sources
        // and the font; what it found counts only for a tree the stamp finds current
        var checking = Task.Run(() => Verify(outDir));
        var result = Build(outDir, sources, url, progress: progress);
        var damage = checking.GetAwaiter().GetResult();
        if (!result.UpToDate) return (result, []);
        return damage.Count == 0 ? (result, damage) : (Build(outDir, sources, url, force: true, progress: progress), damage);
    }

    /// <summary>What in a built tree does not match its lists: every served and packaged file by size and MD5, the
    /// version by the list's digest. Empty when the tree is whole. A file found whole before and not written since
    /// (the same size and last write time, see <see cref="CheckedFiles"/>) is not read again; the files that are
    /// read are hashed in parallel, and the record is brought up to date for the next check.</summary>
    public static IReadOnlyList<string> Verify(string outDir)
    {
        var checkedAt = DateTime.UtcNow.Ticks;
        var record = CheckedFiles.Read(outDir);
        var damage = new List<string>();
        var whole = new List<(string key, long size, long time, string hash)>();
        var read = 0;
        var server = Path.Combine(outDir, ServerFolder);
        var package = Path.Combine(outDir, PackageFolder);
        byte[]? Read(string path)
        {
            try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        void Check(string root, string label, byte[] list)
        {
            var lines = Encoding.UTF8.GetString(list).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var found = new string?[lines.Length];
            var good = new (string, long, long, string)?[lines.Length];
            Parallel.For(0, lines.Length, i =>
            {
                if (PatchEntry.Parse(lines[i]) is not { } e) { found[i] = $"{label}: unreadable line \"{lines[i]}\""; return; }
                var key = label + "/" + e.Name;
                var path = Path.Combine(root, e.Name);
                // looked at before it is read: a write during the read moves its time past the one recorded
                if (CheckedFiles.Look(path) is not { } now) { found[i] = $"{key}: missing"; return; }
                if (!record.Vouches(key, now, e.Hash))
                {
                    Interlocked.Increment(ref read);
                    var bytes = Read(path);
                    if (bytes is null) { found[i] = $"{key}: missing"; return; }
                    if (bytes.Length != e.Size || Md5(bytes) != e.Hash) { found[i] = $"{key}: differs from its list"; return; }
                }
                good[i] = (key, now.size, now.time, e.Hash);
            });
            damage.AddRange(found.OfType<string>());
            whole.AddRange(good.Where(g => g is not null).Select(g => g!.Value));
        }
        var patchList = Read(Path.Combine(server, PatchListFile));
        if (patchList is null) return [$"{ServerFolder}/{PatchListFile}: missing"];
        Check(server, ServerFolder, patchList);
        if (Read(Path.Combine(server, VersionFile)) is not { } version || Encoding.UTF8.GetString(version) != Md5(patchList) + "\n")
            damage.Add($"{ServerFolder}/{VersionFile}: does not name the list");
        var streaming = Read(Path.Combine(package, StreamingListFile));
        byte[]? streamingText = null;
        try { streamingText = streaming is null ? null : GUnzip(streaming); }
        catch (InvalidDataException) { }
        if (streamingText is null) damage.Add($"{PackageFolder}/{StreamingListFile}: missing or unreadable");
        else Check(package, PackageFolder, streamingText);
        // nothing read: the record already says all it can
        if (read > 0 || damage.Count > 0) CheckedFiles.Write(outDir, checkedAt, whole);
        return damage;
    }

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static byte[] GZip(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(data);
        return ms.ToArray();
    }

    public static byte[] GUnzip(byte[] data)
    {
        using var gz = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        gz.CopyTo(ms);
        return ms.ToArray();
    }

    private static byte[] ListBytes(IEnumerable<PatchEntry> entries) =>
        Encoding.UTF8.GetBytes(string.Concat(entries.OrderBy(e => e.Name, StringComparer.Ordinal).Select(e => e.ToLine() + "\n")));

    /// <summary>
    /// The version of what the kit writes. A built tree is kept as long as its stamp matches, so any change to the
    /// kit, the engine or the game that alters a byte of the output must raise this (the digests pinned in the
    /// kit's tests fail until it does); other changes to the code no longer cost a build at the next start.
    /// </summary>
    public const int GeneratorVersion = 14;

    /// <summary>What the output depends on: the generator's version, the sources, the address, the sheet key
    /// (hashed) and the Japanese font.</summary>
    private static string Stamp(string sources, string url)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        void Add(string s) { md5.AppendData(Encoding.UTF8.GetBytes(s)); md5.AppendData([0]); }
        Add("generator " + GeneratorVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Add(url);
        Add(Md5(Encoding.UTF8.GetBytes(ContentBuildSettings.MetaAesPassword)));
        // the name plates are set in the machine's Japanese font: another font (or none) draws other pictures
        Add(Pictures.NamePlates.FontDigest());
        foreach (var f in Directory.GetFiles(sources, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(sources, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            Add(f);
            md5.AppendData(File.ReadAllBytes(Path.Combine(sources, f)));
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    /// <summary>Templates are built from real objects, which need an engine world; borrow one when none runs.</summary>
    private static IDisposable? WorldScope() => World.HasCurrent ? null : new HeadlessHost();

    /// <summary>The "content" folder of the repository: walks up from <paramref name="start"/> (the working directory
    /// by default, then the program's folder).</summary>
    public static string? FindSources(string? start = null)
    {
        foreach (var s in new[] { start ?? Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(Path.GetFullPath(s)); d is not null; d = d.Parent)
            {
                // the repository's own content folder: beside the solution, never a like-named folder below it
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(d.FullName, "Kelva.slnx")) && Directory.Exists(Path.Combine(c, "masterdata"))) return c;
            }
        return null;
    }
}
