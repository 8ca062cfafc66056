using System.Collections;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

// The version check, the local table and its cache list, the merge with the server list, and the table of files
// the package can supply.
public partial class PatchManager
{
    public const string VersionKey = "PatchVersion";
    public const string CacheHashKey = "PatchCache";
    public const string PatchDirectory = "Patch/";
    public const string LocalCacheFile = ".cache.dat";
    public const string VersionFile = "version.dat";
    public const string PatchListFile = "patchlist.dat";
    public const string StreamingListFile = "streaminglist.patch";

    public bool patchInitialize;
    public string localVersion = "0";
    public string? networkVersion;

    /// <summary>The last merge of the server list could not be written to the cache list.</summary>
    private bool cacheListUnsaved;

    // Ordered: the cache list is written in table order, and a replaced entry keeps its place.
    public OrderedDictionary<string, PatchFileInfo> dicLocalCache = new();
    public OrderedDictionary<string, PatchFileInfo> dicDynamicCache = new();
    public OrderedDictionary<string, PatchFileInfo> dicStreamingCache = new();

    public IEnumerator ProcInitialize(Request request)
    {
        patchInitialize = false;
        progressTotalNum = 1;
        progressTotalSize = 1;
        progressDownNum = 0;
        progressDownSize = 0;
        localVersion = SaveData.GetString(VersionKey, null) ?? "0";
        networkVersion = null;

        byte[]? version = null;
        yield return StartTask(DownloadFile(VersionFile, b => version = b, -1));
        if (version is null)
        {
            Debug.LogError("not access network version file.");
            request.callback?.Invoke(false);
            yield break;
        }
        networkVersion = Encoding.UTF8.GetString(version);
        Debug.Log("patch version local[" + localVersion + "] network[" + networkVersion + "]");

        yield return StartTask(LoadLocalCache());

        if (localVersion != networkVersion || dicLocalCache.Count == 0)
        {
            byte[]? list = null;
            yield return StartTask(DownloadFile(PatchListFile, b => list = b, -1));
            if (list is null)
            {
                Debug.LogError("not access network patch list.");
                request.callback?.Invoke(false);
                yield break;
            }
            // A reply that is no patch list (an error page, bytes cut mid-line) would otherwise read as a server
            // that dropped every file: the stored files would leave the cache list and the new version be recorded
            // over it, a failure taken for success.
            if (!PatchFileInfo.IsWholePatchList(list))
            {
                Debug.LogError("network patch list damaged.");
                request.callback?.Invoke(false);
                yield break;
            }
            yield return StartTask(AnalysisNetworkList(list));
            if (cacheListUnsaved)
            {
                // recording the new version over an old cache list would leave its stale states trusted next time
                Debug.LogError("patch cache list not saved.");
                request.callback?.Invoke(false);
                yield break;
            }
        }

        var dynamic = new OrderedDictionary<string, PatchFileInfo>();
        foreach (var (key, entry) in dicLocalCache)
            if (entry.lv == 0 && entry.state != PatchFileInfo.PatchState.Exist) dynamic[key] = entry;
        dicDynamicCache = dynamic;

        yield return StartTask(LoadStreamingList());

        if (localVersion != networkVersion) StoreText(VersionKey, networkVersion);

        patchInitialize = true;
        request.callback?.Invoke(true);
    }

    public IEnumerator LoadLocalCache()
    {
        dicLocalCache = new OrderedDictionary<string, PatchFileInfo>();
        if (!FileSystem.Current.Exists(GetPatchPath(LocalCacheFile))) yield break;

        yield return new WaitForEndOfFrame();
        if (ReadVerifiedCacheList() is not { } bytes) yield break;

        yield return new WaitForEndOfFrame();
        dicLocalCache = ParseCacheList(bytes);
    }

    /// <summary>The bytes of the cache list when they match their recorded digest; null (with a warning) when the
    /// list is missing, unreadable or edited.</summary>
    private static byte[]? ReadVerifiedCacheList()
    {
        string path = GetPatchPath(LocalCacheFile);
        var fs = FileSystem.Current;
        if (!fs.Exists(path)) return null;
        byte[] bytes;
        try { bytes = fs.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("patch cache unreadable. Error[" + e.Message + "]");
            return null;
        }
        if (MD5.GetHash(bytes) != (SaveData.GetString(CacheHashKey, null) ?? ""))
        {
            Debug.LogWarning("patch cache diff!");
            return null;
        }
        return bytes;
    }

    private static OrderedDictionary<string, PatchFileInfo> ParseCacheList(byte[] bytes)
    {
        var table = new OrderedDictionary<string, PatchFileInfo>();
        foreach (var entry in PatchFileInfo.ReadCacheList(bytes))
        {
            entry.checkDelete = true;
            table[entry.key] = entry;
        }
        return table;
    }

    /// <summary>
    /// Marks a stored file that no longer opens (damaged, or gone from the patch folder) to be fetched again: its
    /// cache-list entry turns from Exist to Update and the list is saved, so the next login patch, or the next
    /// on-demand fetch of a level-0 file, brings a fresh copy. False when the key is not a stored file of the list.
    /// </summary>
    public static bool MarkForRefetch(string key)
    {
        if (!HasInstance || Instance is not { } self) return false;
        // between requests the local table is empty: work on the list as stored, and leave the table as it was
        var loaded = self.dicLocalCache.Count > 0;
        var table = loaded ? self.dicLocalCache : ReadVerifiedCacheList() is { } bytes ? ParseCacheList(bytes) : null;
        if (table is null || !table.TryGetValue(key, out var entry) || entry.state != PatchFileInfo.PatchState.Exist) return false;
        entry.state = PatchFileInfo.PatchState.Update;
        if (entry.lv == 0) self.dicDynamicCache[key] = entry;
        var kept = self.dicLocalCache;
        self.dicLocalCache = table;
        var saved = self.SaveCacheFile();
        self.dicLocalCache = loaded ? table : kept;
        Debug.LogWarning("patch file damaged; it is fetched again[" + key + "]");
        return saved;
    }

    /// <summary>Writes the local table to the cache list and records its digest; false (logged) when either
    /// could not be stored. Files of a download still being flushed are waited for first, and one that could not
    /// be flushed is not recorded as stored.</summary>
    public bool SaveCacheFile()
    {
        SettleFlushes();
        // a save still being written off the frame is over before this one writes the same file; its digest is not
        // recorded after this one's (see SaveCacheFileOffFrame)
        if (cacheListWriting is { } writing) Task.WaitAny(writing);
        cacheListSaves++;
        byte[] bytes = PatchFileInfo.WriteCacheList(dicLocalCache.Values);
        if (!SaveFile(LocalCacheFile, bytes)) return false;
        return StoreText(CacheHashKey, MD5.GetHash(bytes));
    }

    /// <summary>The cache list's write of <see cref="SaveCacheFileOffFrame"/> while it runs on a disk worker.</summary>
    private Task<string?>? cacheListWriting;

    /// <summary>Saves of the cache list begun so far, so that an off-frame save knows when a later one overtook it.</summary>
    private int cacheListSaves;

    /// <summary>
    /// What <see cref="SaveCacheFile"/> does, with the list's text, its write, flush and check on a disk worker:
    /// the request waits for it over frames, and <paramref name="done"/> learns the outcome before the request goes
    /// on. The digest is recorded only once the file is on the disk. A save made meanwhile (a damaged file marked to be
    /// fetched again) writes the table this one wrote and more, and records its own digest, which this one then
    /// leaves in place.
    /// </summary>
    public IEnumerator SaveCacheFileOffFrame(Action<bool> done)
    {
        // plain loops here and below: the first save of a run is on the frame that ends the list's merge, where each
        // query over these tuples and entries would first be compiled, milliseconds in all
        var flushing = new List<Task<string?>>(unflushed.Count);
        foreach (var u in unflushed) flushing.Add(u.flushed);
        yield return StartTask(WaitForFlushes(flushing));
        SettleFlushes();
        if (StoreAt(LocalCacheFile) is not { } path)
        {
            Debug.LogWarning("save error. unsafe file name[" + LocalCacheFile + "]");
            done(false);
            yield break;
        }
        int save = ++cacheListSaves;
        // the text and its digest are made on the disk thread, from a copy of the entries as they are now
        var entries = new PatchFileInfo[dicLocalCache.Count];
        var at = 0;
        foreach (var entry in dicLocalCache.Values) entries[at++] = entry.Snapshot();
        string digest = "";
        var fs = FileSystem.Current;
        var writing = cacheListWriting = DiskWorkers.Writers.Run(() =>
        {
            byte[] bytes = PatchFileInfo.WriteCacheList(entries);
            digest = MD5.GetHash(bytes);
            return Store(fs, path, bytes);
        });
        while (!writing.IsCompleted) yield return null;
        cacheListWriting = null;
        var error = writing.IsFaulted ? writing.Exception!.GetBaseException().Message : writing.Result;
        if (error is not null)
        {
            Debug.LogWarning("save error. File[" + LocalCacheFile + "] Error[" + error + "]");
            done(false);
            yield break;
        }
        done(save != cacheListSaves || StoreText(CacheHashKey, digest));
    }

    public IEnumerator AnalysisNetworkList(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        yield return new WaitForEndOfFrame();

        bool changed = false;
        // a long list is merged over as many frames as it takes, each giving it its share of the frame
        var frame = System.Diagnostics.Stopwatch.StartNew();
        foreach (var line in PatchFileInfo.SplitLines(text))
        {
            if (frame.Elapsed >= FrameShare)
            {
                yield return new WaitForEndOfFrame();
                frame.Restart();
            }
            var entry = new PatchFileInfo(line);
            if (entry.errorAnalysis || !PatchFileInfo.IsTargetPlatform(entry.platform)) continue;
            string key = entry.key;
            if (dicLocalCache.TryGetValue(key, out var local))
            {
                if (SameContent(local, entry))
                {
                    local.checkDelete = false;
                    continue;
                }
                entry.state = PatchFileInfo.PatchState.Update;
            }
            else
            {
                entry.state = PatchFileInfo.PatchState.New;
            }
            dicLocalCache[key] = entry;
            changed = true;
        }

        var gone = new List<string>();
        foreach (var entry in dicLocalCache.Values)
            if (entry.checkDelete) gone.Add(entry.key);
        foreach (var key in gone) dicLocalCache.Remove(key);

        // Removals are written too: an entry the server dropped must not come back from the cache list at the
        // next start, where a never-fetched one would fail every patch with a file the server no longer has.
        // The write runs off the frame; the initialisation learns its outcome before it goes on.
        cacheListUnsaved = false;
        if (!changed && gone.Count == 0) yield break;
        // the save starts in a frame of its own, not on top of the merge's last share
        yield return new WaitForEndOfFrame();
        yield return StartTask(SaveCacheFileOffFrame(ok => cacheListUnsaved = !ok));
    }

    public IEnumerator LoadStreamingList()
    {
        Debug.Log("LoadStreamingList()");
        dicStreamingCache.Clear();
        yield return new WaitForEndOfFrame();

        byte[]? bytes = null;
        yield return StartTask(CopyStreamingFile(StreamingListFile, b => bytes = b, -1));
        if (bytes is null)
        {
            Debug.Log("streaming patch list empty!?");
            yield break;
        }

        yield return new WaitForEndOfFrame();
        var taken = new OrderedDictionary<string, PatchFileInfo>();
        // a long list (and its log line an entry) takes as many frames as its share of each allows
        var frame = System.Diagnostics.Stopwatch.StartNew();
        foreach (var entry in PatchFileInfo.ReadStreamingList(bytes) ?? [])
        {
            if (frame.Elapsed >= FrameShare)
            {
                yield return new WaitForEndOfFrame();
                frame.Restart();
            }
            if (!dicLocalCache.TryGetValue(entry.key, out var local))
                Debug.Log("(Skip)Already Patch Delete File[" + entry.name + "]");
            else if (!SameContent(local, entry))
                Debug.Log("(Skip)Upload Patch File[" + entry.name + "]");
            else if (local.state != PatchFileInfo.PatchState.Exist)
            {
                Debug.LogWarning("(Target)Streaming Copy File[" + entry.name + "]");
                taken[entry.key] = entry;
            }
            else
                Debug.Log("(Skip)Already Download File[" + entry.name + "]");
        }
        dicStreamingCache = taken;
    }

    private static bool SameContent(PatchFileInfo a, PatchFileInfo b) => a.size == b.size && a.hash == b.hash && a.lv == b.lv;

    /// <summary>Stores a save value, written to the disk behind the frame; false (logged) when the save store
    /// cannot take it.</summary>
    private static bool StoreText(string key, string? value)
    {
        try
        {
            using (Preferences.WriteBehind()) SaveData.SetString(key, value);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("patch state not saved. Key[" + key + "] Error[" + e.Message + "]");
            return false;
        }
    }
}
