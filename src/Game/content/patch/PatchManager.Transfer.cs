using System.Buffers;
using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

// Fetching one file from the patch server, copying one out of the package, storing one in the patch folder,
// and the progress event.
public partial class PatchManager
{
    public delegate void PatchProgress(int nowFile, int maxFile, int nowByte, int totalByte);

    /// <summary>Attempts of one fetch or copy.</summary>
    public const int MaxRetry = 5;

    private const float RetryPause = 2f;
    private const float LongRetryPause = 10f;

    /// <summary>What a fetch takes beyond the size its list names; a body past it is no copy of that file.</summary>
    public const long ListedSizeMargin = 64 * 1024;

    /// <summary>What a fetch of a file the list does not size (the version and the list itself) takes at most.</summary>
    public const long UnlistedFileLimit = 8 * 1024 * 1024;

    public int progressTotalNum;
    public int progressTotalSize;
    public int progressDownNum;
    public int progressDownSize;

    /// <summary>Starts with a listener that does nothing, so that a report always has a receiver.</summary>
    public PatchProgress patchProgress = delegate { };

    /// <summary>The patch folder, ending with "/".</summary>
    public static string PatchFolder => SystemRoot.GetLocalSavePath(PatchDirectory);

    public static string GetPatchPath(string file) => SystemRoot.GetLocalSavePath(PatchDirectory + file);

    public static void AddEventProgress(PatchProgress callback)
    {
        if (Instance is { } self) self.patchProgress += callback;
    }

    public static void DelEventProgress(PatchProgress callback)
    {
        if (Instance is { } self) self.patchProgress = (self.patchProgress - callback) ?? delegate { };
    }

    public void CallPatchProgress(int nowFile, int maxFile, int nowByte, int totalByte) =>
        patchProgress(nowFile, maxFile, nowByte, totalByte);

    private void ReportUnchangedProgress() =>
        CallPatchProgress(progressDownNum, progressTotalNum, progressDownSize, progressTotalSize);

    /// <summary>
    /// Stores <paramref name="bytes"/> as the patch file <paramref name="name"/>, creating its folders. The bytes go
    /// to a temporary file first, which is read back and compared before it replaces an existing file, so an older
    /// good copy is never overwritten by a torn one. False (with a warning) when the name would leave the patch
    /// folder or any step fails.
    /// </summary>
    public static bool SaveFile(string name, byte[] bytes)
    {
        if (StoreAt(name) is not { } path)
        {
            Debug.LogWarning("save error. unsafe file name[" + name + "]");
            return false;
        }
        if (Store(FileSystem.Current, path, bytes) is not { } error) return true;
        Debug.LogWarning("save error. File[" + name + "] Error[" + error + "]");
        return false;
    }

    /// <summary>Where <paramref name="name"/> is stored; null when it would leave the patch folder.</summary>
    private static string? StoreAt(string name) => SafePatchPath(name);

    /// <summary>What <see cref="SaveFile"/> does once the path is known, on any thread: null when stored, else why not.
    /// The caller logs, so that a worker thread never writes to the game's log. Unless <paramref name="flush"/>, the
    /// bytes may still be in the operating system's hands when it returns: the caller flushes them
    /// (<see cref="FlushStored"/>) before anything records the file as stored.</summary>
    private static string? Store(FileSystem fs, string path, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) fs.CreateDirectory(dir);
            using (var stream = fs.Create(tmp))
            {
                fs.Write(stream, bytes);
                if (flush) fs.Flush(stream);
            }
            // the bytes were checked against their digest once already: what was stored is compared with them
            var same = fs.Holds(tmp, bytes, out var stored);
            if (!same) throw new IOException("stored file differs from the data: " + stored + " bytes stored of " + bytes.Length);
            fs.Move(tmp, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { fs.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>Flushes a file <see cref="Store"/> left unflushed to the disk, on any thread: null when done, else why not.</summary>
    private static string? FlushStored(FileSystem fs, string path)
    {
        try
        {
            fs.FlushFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The local path of a key, or null when the key could resolve outside the patch folder.</summary>
    private static string? SafePatchPath(string name)
    {
        if (!PatchFileInfo.IsSafeName(name)) return null;
        string root = Path.GetFullPath(PatchFolder);
        string full = Path.GetFullPath(GetPatchPath(name));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>Fetches <paramref name="file"/> from the patch server; calls back once with its bytes, or with null
    /// after the last failed attempt. <paramref name="progressSize"/> (bytes, -1 for none) drives in-flight reports.
    /// Each frame it waits for the answer while its share of the frame lasts, so that a quick answer costs no frame.</summary>
    public IEnumerator DownloadFile(string file, Action<byte[]?> callback, int progressSize)
    {
        var transfer = FileTransfer.Fetch(this, file, progressSize);
        while (!transfer.Settle(FrameShare))
        {
            if (progressSize >= 1 && transfer.Part > 0f)
                CallPatchProgress(progressDownNum, progressTotalNum, Saturate(progressDownSize + (long)(transfer.Part * progressSize)), progressTotalSize);
            yield return new WaitForEndOfFrame();
        }
        callback(transfer.Data?.ToArray());
    }

    /// <summary>Copies <paramref name="file"/> out of the application package; calls back once with its bytes or
    /// with null. <paramref name="progressSize"/> is accepted for symmetry with the fetch and not used. It waits within
    /// the frame as the fetch does.</summary>
    public IEnumerator CopyStreamingFile(string file, Action<byte[]?> callback, int progressSize)
    {
        var transfer = FileTransfer.Copy(this, file);
        while (!transfer.Settle(FrameShare)) yield return new WaitForEndOfFrame();
        callback(transfer.Data?.ToArray());
    }

    /// <summary>
    /// One file's fetch from the patch server or copy out of the package, attempt after attempt, moved on by
    /// <see cref="Poll"/> whenever its owner looks: a fetch pauses two seconds after a failed attempt, a copy tries
    /// again at once; the fifth failure is followed by a long pause, after which the transfer ends without data. A
    /// transfer made held waits for <see cref="Start"/> (which any thread may call) before its first attempt. Given a
    /// pool, its attempts rent their bodies from it, and the taker of <see cref="Data"/> hands it back.
    /// </summary>
    private sealed class FileTransfer
    {
        private readonly object gate = new();
        private readonly PatchManager owner;
        private readonly string url;
        private readonly string file;
        private readonly bool copy;
        private readonly long maxBody;
        private readonly ArrayPool<byte>? pool;
        private WebRequest? request;
        private bool started;
        private int retry;
        private double resumeAt;
        private bool givingUp;
        private bool quiet;

        private FileTransfer(PatchManager owner, string file, string url, bool copy, long maxBody, bool held, ArrayPool<byte>? pool)
        {
            this.pool = pool;
            this.owner = owner;
            this.file = file;
            this.url = url;
            this.copy = copy;
            this.maxBody = maxBody;
            if (!held) Start();
        }

        /// <param name="held">The first attempt waits for <see cref="Start"/>; its success is left for
        /// <see cref="Announce"/>, so that a caller with several under way starts and logs them in its own order.</param>
        public static FileTransfer Fetch(PatchManager owner, string file, int progressSize, bool held = false, ArrayPool<byte>? pool = null)
        {
            // The time query keeps caches between here and the server from answering with an older copy.
            string stamp = Time.timeAsDouble.ToString("0.###", CultureInfo.InvariantCulture);
            string url = UriEscape.Escape(string.Format(CultureInfo.InvariantCulture, "{0}{1}?patch={2}",
                NetworkManager.patchConnectURL, file, stamp));
            // an endless or oversized answer ends the attempt instead of filling memory
            return new FileTransfer(owner, file, url, false, progressSize >= 0 ? progressSize + ListedSizeMargin : UnlistedFileLimit, held, pool) { quiet = held };
        }

        public static FileTransfer Copy(PatchManager owner, string file, bool held = false, ArrayPool<byte>? pool = null)
        {
            Debug.LogWarning("CopyStreamingFile[" + file + "]");
            // The package folder is a plain path here, which the request reads as a local file.
            string url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.streamingAssetsPath, file);
            return new FileTransfer(owner, file, url, true, WebRequest.DefaultMaxBodyBytes, held, pool);
        }

        public bool IsDone { get; private set; }

        /// <summary>The file's bytes once done; null when every attempt failed. Rented bytes are handed back by the
        /// step that reads them last (the store); their length stays readable after.</summary>
        public RentedBytes? Data { get; private set; }

        /// <summary>How far the running attempt is, 0 to 1 (0 while pausing or held, and while another thread is
        /// starting the attempt: the frame does not wait for it).</summary>
        public float Part
        {
            get
            {
                if (!Monitor.TryEnter(gate)) return 0f;
                try { return request is { isDone: false } r ? r.downloadProgress : 0f; }
                finally { Monitor.Exit(gate); }
            }
        }

        /// <summary>Between two attempts (or held, or abandoned): nothing to wait for now.</summary>
        public bool Pausing
        {
            get { lock (gate) return !IsDone && request is null; }
        }

        /// <summary>Sends the first attempt of a held transfer; the attempt, or null when it was started already or
        /// abandoned.</summary>
        public WebRequest? Start()
        {
            lock (gate)
            {
                if (started || givingUp) return null;
                started = true;
                Send();
                return request;
            }
        }

        /// <summary>Moves the transfer on, looking again while <paramref name="budget"/> lasts (a pause between
        /// attempts is not waited out); true once it has ended. It spins rather than sleeps: a thread put to sleep on
        /// a busy machine may get its core back long after the answer came.</summary>
        public bool Settle(TimeSpan budget)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (bool done = Poll(); !done; done = Poll())
            {
                if (watch.Elapsed >= budget || Pausing) return false;
                Thread.SpinWait(64);
            }
            return true;
        }

        /// <summary>Moves the transfer on as far as it can go now; true once it has ended. On the frame's thread,
        /// which never waits for another thread starting the attempt: it looks again at its next poll.</summary>
        public bool Poll()
        {
            WebRequest attempt;
            if (IsDone) return true;
            if (!Monitor.TryEnter(gate)) return false;
            try
            {
                if (!started) return false;
                if (request is null)
                {
                    if (Time.timeAsDouble < resumeAt) return false;
                    if (givingUp) { IsDone = true; return true; }
                    Send();
                }
                attempt = request!;
                if (!attempt.isDone) return false;
                request = null;
            }
            finally { Monitor.Exit(gate); }
            var kind = copy ? "copy" : "download";
            if (attempt.result != WebRequestResult.Success)
                Debug.LogWarning(kind + " error. Error[" + attempt.error + "] URL[" + url + "] Retry[" + retry + "]");
            else if (attempt.TakeBody() is { Length: > 0 } body)
            {
                Data = body;
                if (!quiet) Announce();
                attempt.Dispose();
                IsDone = true;
                return true;
            }
            else
                Debug.LogWarning(kind + " error. zero byte. URL[" + url + "] Retry[" + retry + "]");
            attempt.Dispose();
            owner.ReportUnchangedProgress();
            var last = retry % MaxRetry == MaxRetry - 1;
            resumeAt = Time.timeAsDouble + (last ? LongRetryPause : copy ? 0 : RetryPause);
            givingUp = ++retry >= MaxRetry;
            return Poll();
        }

        /// <summary>Logs a fetch's success.</summary>
        public void Announce()
        {
            if (!copy && Data is not null) Debug.Log("patch download success. File[" + file + "] Size[" + Data.Length + "]");
        }

        /// <summary>Ends a running attempt and stops any to come; the transfer stays unfinished.</summary>
        public void Abandon()
        {
            lock (gate)
            {
                request?.Dispose();
                request = null;
                givingUp = true;
                started = true;
                resumeAt = double.MaxValue;
            }
        }

        private void Send()
        {
            request = WebRequest.Get(url);
            request.maxBodyBytes = maxBody;
            request.bodyPool = pool;
            request.SendWebRequest();
        }
    }

    /// <summary>
    /// Starts held transfers in the order they were handed over, keeping a number of them running: when one's first
    /// attempt ends, the next starts at once on the thread that saw it end, whether or not a frame is running, and
    /// the bytes of a first attempt that succeeded go to the transfer's <c>arrived</c> step there and then. A
    /// transfer handed over with room to run starts on the thread pool, never on the caller's (the frame's) thread:
    /// sending a request runs the HTTP stack's first steps, milliseconds at times on a busy machine.
    /// </summary>
    private sealed class TransferFeeder(int width)
    {
        // no lock: the frame hands transfers over, and a lowered pool worker that held one could lose its core
        // while holding it, the frame waiting meanwhile
        private readonly System.Collections.Concurrent.ConcurrentQueue<(FileTransfer transfer, Action<RentedBytes> arrived)> waiting = new();
        private int running;
        private int pumpQueued;

        /// <summary>Hands a transfer over; with room to run, one pump is queued on the pool, and no more while it waits
        /// to run (it starts every transfer there is room for). Queuing work can make the queuing thread start a pool
        /// worker and wait until the new thread runs: milliseconds of a frame each time on a busy machine.</summary>
        public void Add(FileTransfer transfer, Action<RentedBytes> arrived)
        {
            waiting.Enqueue((transfer, arrived));
            if (Volatile.Read(ref running) < width && Interlocked.Exchange(ref pumpQueued, 1) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(static feeder =>
                {
                    // a transfer handed over from here on is seen by this pump or queues another
                    Volatile.Write(ref feeder.pumpQueued, 0);
                    feeder.Pump();
                }, this, preferLocal: false);
        }

        private void Pump()
        {
            while (true)
            {
                // a place among the running first, then a transfer for it; a place taken by a pump that found none is
                // given back, and the queue looked at again, so that one handed over meanwhile is never left waiting
                if (Interlocked.Increment(ref running) > width)
                {
                    Interlocked.Decrement(ref running);
                    return;
                }
                if (!waiting.TryDequeue(out var next))
                {
                    Interlocked.Decrement(ref running);
                    if (waiting.IsEmpty) return;
                    continue;
                }
                if (next.transfer.Start() is not { } attempt)
                {
                    Interlocked.Decrement(ref running);
                    continue;
                }
                var arrived = next.arrived;
                attempt.Finished.ContinueWith(_ =>
                {
                    Interlocked.Decrement(ref running);
                    Pump();
                    if (attempt.result == WebRequestResult.Success && attempt.TakeBody() is { Length: > 0 } bytes) arrived(bytes);
                }, TaskContinuationOptions.ExecuteSynchronously);
            }
        }
    }

    /// <summary>
    /// Threads of their own for a download's disk work, taking jobs in the order given: a write or a flush to the
    /// disk blocks its thread for milliseconds, and on the thread pool it would hold back the network reads of the
    /// fetches under way. Writes and flushes have separate threads, so that a file's write never waits behind
    /// another's flush. They give way to the frame and the window's drawing when the cores are all busy (the digest
    /// checks and copies are most of a download's work). Two writers keep up with sixteen fetches: more spend their
    /// time in the kernel waiting on each other for the folders they create and rename files in, on the cores the
    /// window's drawing needs.
    /// </summary>
    private sealed class DiskWorkers
    {
        public static readonly DiskWorkers Writers = new("patch writer", 2);
        public static readonly DiskWorkers Flushers = new("patch flusher", 8);

        private readonly System.Collections.Concurrent.BlockingCollection<Action> jobs = new();

        private DiskWorkers(string name, int threads)
        {
            // a thread's start waits until it runs, which on a busy machine can take milliseconds each: the first
            // use on the frame does not wait for them, the jobs queue meanwhile
            Task.Run(() =>
            {
                for (int i = 0; i < threads; i++)
                    new Thread(() => { WorkerPriority.YieldToFrame(); foreach (var job in jobs.GetConsumingEnumerable()) job(); }) { IsBackground = true, Name = name }.Start();
            });
        }

        public Task<T> Run<T>(Func<T> job)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            jobs.Add(() =>
            {
                try { done.SetResult(job()); }
                catch (Exception e) { done.SetException(e); }
            });
            return done.Task;
        }
    }
}
