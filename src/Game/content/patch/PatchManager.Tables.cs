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
            yield return StartTask(AnalysisNetworkList(list));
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
        string path = GetPatchPath(LocalCacheFile);
        var fs = FileSystem.Current;
        if (!fs.Exists(path)) yield break;

        yield return new WaitForEndOfFrame();
        byte[] bytes;
        try { bytes = fs.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("patch cache unreadable. Error[" + e.Message + "]");
            yield break;
        }
        if (MD5.GetHash(bytes) != (SaveData.GetString(CacheHashKey, null) ?? ""))
        {
            Debug.LogWarning("patch cache diff!");
            yield break;
        }

        yield return new WaitForEndOfFrame();
        foreach (var entry in PatchFileInfo.ReadCacheList(bytes))
        {
            entry.checkDelete = true;
            dicLocalCache[entry.key] = entry;
        }
    }

    /// <summary>Writes the local table to the cache list and records its digest; false (logged) when either
    /// could not be stored.</summary>
    public bool SaveCacheFile()
    {
        byte[] bytes = PatchFileInfo.WriteCacheList(dicLocalCache.Values);
        if (!SaveFile(LocalCacheFile, bytes)) return false;
        return StoreText(CacheHashKey, MD5.GetHash(bytes));
    }

    public IEnumerator AnalysisNetworkList(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        yield return new WaitForEndOfFrame();

        bool changed = false;
        foreach (var line in PatchFileInfo.SplitLines(text))
        {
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

        var gone = dicLocalCache.Where(p => p.Value.checkDelete).Select(p => p.Key).ToList();
        foreach (var key in gone) dicLocalCache.Remove(key);

        // Removals are written too: an entry the server dropped must not come back from the cache list at the
        // next start, where a never-fetched one would fail every patch with a file the server no longer has.
        if (changed || gone.Count > 0) SaveCacheFile();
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
        foreach (var entry in PatchFileInfo.ReadStreamingList(bytes) ?? [])
        {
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

    /// <summary>Stores a save value; false (logged) when the save store cannot take it.</summary>
    private static bool StoreText(string key, string? value)
    {
        try
        {
            SaveData.SetString(key, value);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("patch state not saved. Key[" + key + "] Error[" + e.Message + "]");
            return false;
        }
    }
}
