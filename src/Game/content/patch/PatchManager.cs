using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Keeps the content files in the patch folder up to date with the patch server. Requests (initialisation,
/// level patch, file patch, size query) are queued and run one at a time; files are fetched one after another
/// and each is checked against its MD5 before it is stored.
/// </summary>
public partial class PatchManager : Singleton<PatchManager>
{
    public enum PatchLevel { Dynamic = 0, Login = 1, Install = 2 }

    /// <summary>Byte counts of a size query, summed in 64 bits so that no sum of listed sizes wraps.</summary>
    public delegate void CallbackPatchSize(long downloadSize, long copySize);

    public class Request
    {
        public bool complete;
        public bool isPatch;
        public bool suspension;
        public bool checkSize;
        public PatchLevel lv;
        public string[] targets = [];
        public Action<bool>? callback;
        public CallbackPatchSize? callbackSize;
    }

    public class InitializeRequest : Request
    {
        public InitializeRequest(Action<bool>? callback) => this.callback = callback;
    }

    public class PatchRequest : Request
    {
        public PatchRequest(PatchLevel lv, Action<bool> callback, bool suspension)
        {
            isPatch = true;
            this.lv = lv;
            this.callback = callback;
            this.suspension = false;
        }
    }

    public class FileRequest : Request
    {
        public FileRequest(string[] files, Action<bool> callback)
        {
            isPatch = true;
            lv = PatchLevel.Dynamic;
            targets = files;
            this.callback = callback;
        }
    }

    public class SizeRequest : Request
    {
        public SizeRequest(PatchLevel lv, CallbackPatchSize callback)
        {
            checkSize = true;
            this.lv = lv;
            callbackSize = callback;
        }
    }

    public Queue<Request> queueRequest = new();
    public Request? nowRequest;

    protected override void Awake() => Debug.Log("Patch Dir[" + PatchFolder + "]");

    protected override void Update()
    {
        if (nowRequest is null && queueRequest.Count > 0) StartTask(ProcRequest());
    }

    private IEnumerator ProcRequest()
    {
        var request = nowRequest = queueRequest.Dequeue();
        IEnumerator body = request switch
        {
            PatchRequest r => ProcPatch(r),
            FileRequest r => ProcPatchFile(r),
            SizeRequest r => ProcPatchSize(r),
            _ => ProcInitialize(request),
        };
        yield return StartTask(body);
        request.complete = true;
        nowRequest = null;
        if (queueRequest.Count == 0) dicLocalCache = new OrderedDictionary<string, PatchFileInfo>();
    }

    private void Enqueue(Request request) => queueRequest.Enqueue(request);

    // ---- public operations ----

    public static void StartLoginPatch(Action<bool> callback)
    {
        if (Instance is not { } self) { callback(false); return; }
        self.Enqueue(new InitializeRequest(null));
        self.Enqueue(new PatchRequest(PatchLevel.Login, callback, false));
    }

    public static void GetPatchSize(PatchLevel level, CallbackPatchSize callback)
    {
        if (Instance is not { } self) { callback(-1, -1); return; }
        self.Enqueue(new InitializeRequest(null));
        self.Enqueue(new SizeRequest(level, callback));
    }

    public static void StartPatchFileAllTarget(string[] files, Action<bool> callback)
    {
        if (Instance is not { } self) { callback(false); return; }
        self.Enqueue(new InitializeRequest(ok =>
        {
            if (!ok) { callback(false); return; }
            var wanted = files.Where(f => self.dicDynamicCache.ContainsKey(f) || self.dicLocalCache.ContainsKey(f)).ToArray();
            if (wanted.Length == 0) callback(true);
            else self.Enqueue(new FileRequest(wanted, callback));
        }));
    }

    public static void StartPatchFile(string[] files, Action<bool> callback)
    {
        var self = HasInstance ? Instance : null;
        var wanted = self is null ? [] : files.Where(f => self.dicDynamicCache.ContainsKey(f)).ToArray();
        if (wanted.Length == 0) { callback(true); return; }
        self!.Enqueue(new FileRequest(wanted, callback));
    }

    public static void StartPatchLv(PatchLevel level, Action<bool> callback)
    {
        if (Instance is not { } self) { callback(false); return; }
        self.Enqueue(new PatchRequest(level, callback, false));
    }

    public static bool ExistUpdatePatchFile(string[] files) =>
        HasInstance && Instance is { } self && files.Any(f => self.dicDynamicCache.ContainsKey(f));

    public static void PatchCacheClear()
    {
        string path = GetPatchPath(LocalCacheFile);
        var fs = FileSystem.Current;
        try
        {
            if (fs.Exists(path)) fs.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("patch cache not deleted. Error[" + e.Message + "]");
        }
    }

    // ---- request bodies ----

    private static bool IsSelected(PatchFileInfo entry, PatchLevel level) =>
        entry.state is PatchFileInfo.PatchState.New or PatchFileInfo.PatchState.Update
        && entry.lv <= (int)level
        && (level == PatchLevel.Install || entry.lv != 0);

    private static string Describe(string prefix, PatchFileInfo entry) =>
        prefix + entry.lv + "] State[" + entry.state + "] Name[" + entry.name + "]";

    private IEnumerator ProcPatch(PatchRequest request)
    {
        if (!patchInitialize) { request.callback?.Invoke(false); yield break; }
        if (dicLocalCache.Count == 0) yield return StartTask(LoadLocalCache());

        var list = new List<PatchFileInfo>();
        foreach (var entry in dicLocalCache.Values)
        {
            if (!IsSelected(entry, request.lv)) continue;
            list.Add(entry);
            Debug.Log(Describe("Patch LV[", entry));
        }
        yield return StartTask(DownloadPatch(list, ok => request.callback?.Invoke(ok)));
    }

    private IEnumerator ProcPatchFile(FileRequest request)
    {
        if (!patchInitialize) { request.callback?.Invoke(false); yield break; }

        var list = new List<PatchFileInfo>();
        foreach (var key in request.targets)
        {
            string prefix;
            if (dicDynamicCache.TryGetValue(key, out var entry)) prefix = "Patch(Dynamic) LV[";
            else if (dicLocalCache.TryGetValue(key, out entry)) prefix = "Patch(non Dynamic) LV[";
            else continue;
            if (entry.state is not (PatchFileInfo.PatchState.New or PatchFileInfo.PatchState.Update)) continue;
            list.Add(entry);
            Debug.Log(Describe(prefix, entry));
        }
        if (list.Count == 0) { request.callback?.Invoke(true); yield break; }

        if (dicLocalCache.Count == 0) yield return StartTask(LoadLocalCache());
        yield return StartTask(DownloadPatch(list, ok => request.callback?.Invoke(ok)));
    }

    private IEnumerator ProcPatchSize(SizeRequest request)
    {
        if (!patchInitialize) { request.callbackSize?.Invoke(-1, -1); yield break; }
        if (dicLocalCache.Count == 0) yield return StartTask(LoadLocalCache());

        long download = 0, copy = 0;
        foreach (var entry in dicLocalCache.Values)
        {
            if (!IsSelected(entry, request.lv)) continue;
            if (dicStreamingCache.ContainsKey(entry.key)) copy += entry.size;
            else download += entry.size;
        }
        request.callbackSize?.Invoke(download, copy);
    }

    /// <summary>Fetches or copies the entries one after another, each checked by MD5 before it is stored; stops at
    /// the first failure (false) and records the new states in the cache list only when all succeeded.</summary>
    public IEnumerator DownloadPatch(List<PatchFileInfo> list, Action<bool> callback)
    {
        progressTotalNum = 0;
        progressTotalSize = 0;
        foreach (var entry in list)
        {
            entry.isStreaming = dicStreamingCache.ContainsKey(entry.key);
            if (entry.isStreaming) continue;
            progressTotalNum++;
            progressTotalSize = Saturate((long)progressTotalSize + entry.size);
        }
        progressDownNum = 0;
        progressDownSize = 0;
        int copyNum = 0;
        long copySize = 0;

        foreach (var entry in list)
        {
            byte[]? content = null;
            if (entry.size >= 1)
            {
                if (entry.isStreaming) yield return StartTask(CopyStreamingFile(entry.name, b => content = b, entry.size));
                else yield return StartTask(DownloadFile(entry.name, b => content = b, entry.size));
            }
            else
            {
                Debug.LogWarning("Empty file!");
                content = [];
            }

            if (content is null)
            {
                Debug.LogWarning("download error!1");
                callback(false);
                yield break;
            }
            if (MD5.GetHash(content) != entry.hash)
            {
                Debug.LogWarning("download error!2");
                callback(false);
                yield break;
            }
            if (!SaveFile(entry.key, content))
            {
                Debug.LogWarning("download error!3");
                callback(false);
                yield break;
            }

            entry.state = PatchFileInfo.PatchState.Exist;
            dicLocalCache[entry.key] = entry;
            if (entry.lv == 0) dicDynamicCache.Remove(entry.key);

            if (entry.isStreaming) { copyNum++; copySize += entry.size; }
            else { progressDownNum++; progressDownSize = Saturate((long)progressDownSize + entry.size); }
            ReportUnchangedProgress();
            yield return new WaitForEndOfFrame();
        }

        ReportUnchangedProgress();
        if (progressDownNum + copyNum > 0)
        {
            Debug.Log("down num[" + progressDownNum + "] size[" + progressDownSize + "]");
            Debug.Log("copy num[" + copyNum + "] size[" + copySize + "]");
            // stored files the cache list does not record would be fetched again at every start: not a success
            if (!SaveCacheFile())
            {
                Debug.LogWarning("download error!4 cache list not saved");
                callback(false);
                yield break;
            }
        }
        callback(true);
    }

    /// <summary>A byte count for the 32-bit progress report: past 2 GiB it stays at the largest value instead of
    /// wrapping negative.</summary>
    private static int Saturate(long bytes) => (int)Math.Clamp(bytes, int.MinValue, int.MaxValue);
}
