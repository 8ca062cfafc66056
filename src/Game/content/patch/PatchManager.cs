using System.Buffers;
using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// Keeps the content files in the patch folder up to date with the patch server. Requests (initialisation,
/// level patch, file patch, size query) are queued and run one at a time; the files of a patch are fetched a few at
/// once, each checked against its MD5 before it is stored, and recorded as stored only once flushed to the disk.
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
        // a long table (and its log line an entry) takes as many frames as its share of each allows
        var frame = System.Diagnostics.Stopwatch.StartNew();
        foreach (var entry in dicLocalCache.Values)
        {
            if (!IsSelected(entry, request.lv)) continue;
            if (frame.Elapsed >= FrameShare)
            {
                yield return null;
                frame.Restart();
            }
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

    /// <summary>Files fetched or copied at once; they are still checked, stored and counted in list order.</summary>
    public const int TransfersInFlight = 16;

    /// <summary>Entries under way at once: waiting for a fetch, fetched, or waiting to be stored behind the first in
    /// the list.</summary>
    private const int EntriesAhead = 128;

    /// <summary>What the download may spend of a frame going on from one file to the next (and a single fetch
    /// waiting for its answer) before it lets the frame end. The fetches and stores run on between frames, so a
    /// longer share would only lengthen the frame (a 60 Hz frame is 16.7 ms, and the drawing needs its part).</summary>
    private static readonly TimeSpan FrameShare = TimeSpan.FromMilliseconds(2);

    /// <summary>What storing one entry's bytes gave: code 0 when written, 2 for a digest that differs, 3 for a file
    /// that could not be stored (with the warning to log); once written, the flush to the disk that follows, which
    /// gives null when done and else why not.</summary>
    private readonly record struct Stored(int code, string? error, Task<string?>? flushed);

    /// <summary>One entry on its way: its transfer, then its digest check and store on the disk workers, started by
    /// whichever thread first has its bytes.</summary>
    private sealed class Pending(PatchFileInfo entry, string? path, FileSystem fs)
    {
        public readonly PatchFileInfo entry = entry;
        public FileTransfer? transfer;
        public bool announced;
        private Task<Stored>? store;

        /// <summary>Waiting for bytes, storing, or closed. Moved on without a lock: the frame never waits for a thread
        /// of lower priority that would hold one while it hands a store to the disk workers.</summary>
        private int stage;
        private const int Waiting = 0, Storing = 1, Closed = 2;

        /// <summary>The store once started; null for a moment after another thread started it (see <see cref="Running"/>).</summary>
        public Task<Stored>? Store => Volatile.Read(ref store);

        /// <summary>A store started and not over yet.</summary>
        public bool Running => Volatile.Read(ref stage) == Storing && Store is not { IsCompleted: true };

        /// <summary>Starts the store of the entry's bytes, once: the store hands them back when it is done with them.
        /// The same bytes again (from the other thread that saw them) do nothing; bytes that come once the download
        /// stopped are handed back unstored.</summary>
        public void StartStore(RentedBytes content)
        {
            switch (Interlocked.CompareExchange(ref stage, Storing, Waiting))
            {
                case Waiting: Volatile.Write(ref store, Check(fs, path, entry.key, entry.hash, content)); break;
                case Closed: content.Dispose(); break;
            }
        }

        /// <summary>The download stopped: bytes that still arrive are not stored, and bytes that came with no store
        /// started are handed back.</summary>
        public void Close()
        {
            transfer?.Abandon();
            if (Interlocked.CompareExchange(ref stage, Closed, Waiting) == Waiting) transfer?.Data?.Dispose();
        }
    }

    /// <summary>Stored files whose flush to the disk may still be running, with the state each had before: nothing
    /// records them as stored before their flush ended well (<see cref="SettleFlushes"/>).</summary>
    private readonly List<(PatchFileInfo entry, PatchFileInfo.PatchState before, Task<string?> flushed)> unflushed = new();

    /// <summary>Fetches or copies the entries, a few at once, each checked by MD5 and stored off the frame; their
    /// states and the progress reports follow the list's order. Stops at the first failure in that order (false) and
    /// records the new states in the cache list only when all succeeded and every stored file is flushed to the disk.
    /// Within a frame it goes on to the next file while its share of the frame lasts.</summary>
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

        var fs = FileSystem.Current;
        var bodies = bodyPool ?? BodyPool(list);
        var feeder = new TransferFeeder(TransfersInFlight);
        var flushes = new List<Task<string?>>();
        var queue = new Queue<Pending>();
        int next = 0;
        int reported = -1;
        bool failed = false;
        while (!failed && (next < list.Count || queue.Count > 0))
        {
            var frame = System.Diagnostics.Stopwatch.StartNew();
            while (!failed && (next < list.Count || queue.Count > 0))
            {
                // every entry under way moves on: an arrived file starts its store at once, whatever its place; the
                // feeder keeps fetches running between frames
                foreach (var p in queue) Advance(p);
                // entries start while the frame's share lasts, so that the first frame does not start them all
                while (next < list.Count && queue.Count < EntriesAhead && (queue.Count == 0 || frame.Elapsed < FrameShare))
                {
                    var p = Begin(list[next++], feeder, fs, bodies);
                    Advance(p);
                    queue.Enqueue(p);
                }
                // the frame never sleeps on a file under way: when the next in the list is not there yet, the frame
                // ends (the fetches and stores go on meanwhile), since a thread put to sleep on a busy machine may
                // get its core back only milliseconds after what it waited for
                var head = queue.Peek();
                if (head.transfer is { } transfer)
                {
                    if (!transfer.Poll()) break;
                    if (transfer.Data is null)
                    {
                        Debug.LogWarning("download error!1");
                        failed = true;
                        break;
                    }
                    if (!head.announced) { head.announced = true; transfer.Announce(); }
                    // its bytes may have come in since the entries moved on above
                    Advance(head);
                }
                if (head.Store is not { IsCompleted: true } store) break;
                queue.Dequeue();
                var (code, error, flushed) = store.IsFaulted ? new Stored(3, "save error. File[" + head.entry.key + "] Error[" + store.Exception!.GetBaseException().Message + "]", null) : store.Result;
                if (code != 0 || flushed is null)
                {
                    if (error is not null) Debug.LogWarning(error);
                    Debug.LogWarning("download error!" + code);
                    failed = true;
                    break;
                }
                var done = head.entry;
                unflushed.Add((done, done.state, flushed));
                flushes.Add(flushed);
                done.state = PatchFileInfo.PatchState.Exist;
                dicLocalCache[done.key] = done;
                if (done.lv == 0) dicDynamicCache.Remove(done.key);
                if (done.isStreaming) { copyNum++; copySize += done.size; }
                else { progressDownNum++; progressDownSize = Saturate((long)progressDownSize + done.size); }
                ReportUnchangedProgress();
                reported = progressDownSize;
                if (frame.Elapsed >= FrameShare) break;
            }
            if (failed) break;
            // the bytes of the next file in the list as far as they came: never past what its own report will say
            long moving = progressDownSize;
            if (queue.TryPeek(out var first) && first.transfer is { IsDone: false } t && !first.entry.isStreaming && first.entry.size >= 1)
                moving += (long)(t.Part * first.entry.size);
            if (moving > progressDownSize && Saturate(moving) != reported)
            {
                reported = Saturate(moving);
                CallPatchProgress(progressDownNum, progressTotalNum, reported, progressTotalSize);
            }
            if (next < list.Count || queue.Count > 0) yield return null;
        }

        if (failed)
        {
            // nothing of this patch is left writing when the next request starts
            foreach (var p in queue) p.Close();
            while (queue.Any(p => p.Running)) yield return null;
            yield return StartTask(WaitForFlushes(flushes));
            SettleFlushes();
            callback(false);
            yield break;
        }

        // the files are on the disk itself before the cache list records them as stored
        yield return StartTask(WaitForFlushes(flushes));
        SettleFlushes();
        if (flushes.Any(f => FlushError(f) is not null))
        {
            Debug.LogWarning("download error!3");
            callback(false);
            yield break;
        }

        ReportUnchangedProgress();
        if (progressDownNum + copyNum > 0)
        {
            Debug.Log("down num[" + progressDownNum + "] size[" + progressDownSize + "]");
            Debug.Log("copy num[" + copyNum + "] size[" + copySize + "]");
            // stored files the cache list does not record would be fetched again at every start: not a success
            bool saved = false;
            yield return StartTask(SaveCacheFileOffFrame(ok => saved = ok));
            if (!saved)
            {
                Debug.LogWarning("download error!4 cache list not saved");
                callback(false);
                yield break;
            }
        }
        callback(true);
    }

    /// <summary>Starts an entry's transfer (none for an empty file).</summary>
    private Pending Begin(PatchFileInfo entry, TransferFeeder feeder, FileSystem fs, ArrayPool<byte> bodies)
    {
        var p = new Pending(entry, StoreAt(entry.key), fs);
        if (entry.size < 1)
        {
            Debug.LogWarning("Empty file!");
            return p;
        }
        p.transfer = entry.isStreaming ? FileTransfer.Copy(this, entry.name, held: true, bodies) : FileTransfer.Fetch(this, entry.name, entry.size, held: true, bodies);
        feeder.Add(p.transfer, p.StartStore);
        return p;
    }

    /// <summary>Moves an entry's transfer on and starts its store once its bytes are there.</summary>
    private static void Advance(Pending p)
    {
        if (p.Store is not null) return;
        if (p.transfer is not { } t) p.StartStore(RentedBytes.Of([]));
        else if (t.Poll() && t.Data is { } data) p.StartStore(data);
    }

    /// <summary>The digest check and the store of one entry's bytes on the disk workers; a written file is handed on
    /// to be flushed, which the next file's store does not wait for. The bytes are handed back once written and read
    /// back (or refused), whatever the outcome.</summary>
    private static Task<Stored> Check(FileSystem fs, string? path, string key, string hash, RentedBytes content)
    {
        return DiskWorkers.Writers.Run(() =>
        {
            try
            {
                if (MD5.GetHash(content.Span) != hash) return new Stored(2, null, null);
                if (path is null) return new Stored(3, "save error. unsafe file name[" + key + "]", null);
                if (Store(fs, path, content.Span, flush: false) is { } error) return new Stored(3, "save error. File[" + key + "] Error[" + error + "]", null);
                return new Stored(0, null, DiskWorkers.Flushers.Run(() => FlushStored(fs, path)));
            }
            finally { content.Dispose(); }
        });
    }

    /// <summary>Where one patch's fetches and copies rent their bodies, so that a few arrays of each size carry the whole
    /// patch instead of a fresh array per file on the collector's heaps: as many of a size as can be under way at once,
    /// up to the largest listed file; it goes with the patch.</summary>
    private static ArrayPool<byte> BodyPool(List<PatchFileInfo> list)
    {
        long largest = list.Count == 0 ? 16 : list.Max(e => (long)e.size);
        return ArrayPool<byte>.Create((int)Math.Clamp(largest, 16, 1 << 30), TransfersInFlight * 2);
    }

    /// <summary>The pool every patch rents its bodies from instead of one of its own (a test's, which watches them).</summary>
    internal ArrayPool<byte>? bodyPool;

    /// <summary>Waits across frames for the flushes to end; a frame only looks, it never sleeps on one.</summary>
    private static IEnumerator WaitForFlushes(List<Task<string?>> flushes)
    {
        foreach (var flushed in flushes)
            while (!flushed.IsCompleted) yield return null;
    }

    /// <summary>Why a flush failed; null when it ended well.</summary>
    private static string? FlushError(Task<string?> flushed) =>
        flushed.IsFaulted ? flushed.Exception!.GetBaseException().Message : flushed.IsCanceled ? "flush cancelled" : flushed.Result;

    /// <summary>Waits for the flushes still running; a file whose flush failed goes back to the state it had before
    /// it was stored, so that the cache list never records it as stored and a later patch fetches it again.</summary>
    private void SettleFlushes()
    {
        foreach (var (entry, before, flushed) in unflushed)
        {
            Task.WaitAny(flushed);
            if (FlushError(flushed) is not { } error) continue;
            Debug.LogWarning("save error. File[" + entry.key + "] Error[" + error + "]");
            entry.state = before;
            if (entry.lv == 0) dicDynamicCache[entry.key] = entry;
        }
        unflushed.Clear();
    }

    /// <summary>A byte count for the 32-bit progress report: past 2 GiB it stays at the largest value instead of
    /// wrapping negative.</summary>
    private static int Saturate(long bytes) => (int)Math.Clamp(bytes, int.MinValue, int.MaxValue);
}
