/*
 * Runs PatchManager's fetches, package copies and whole patches against a FaultServer and checks
 * the returned bytes, the stored files, the warnings and the progress reports. A test usually
 * starts the device through Serve or Download, which also add a listener that stamps each progress
 * report with the game time. Transfer or Download then starts the coroutine and steps the device
 * until its callback has fired, so pauses can be read off the stamps. Failures on the storing side
 * come from the two file systems at the end, which have to be handed to the device when it starts.
 */
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using static Kelva.Game.Tests.Content.Patch.FaultServer;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>
/// xUnit builds a new instance for each test case, so the device and the reports start fresh, while
/// the built content is shared by the collection. Tests that need files of their own therefore
/// write them to a temporary folder and delete it in a finally block.
/// </summary>
[Collection(BuiltContent.Collection)]
public sealed class PatchTransferTests(BuiltContent content) : IDisposable
{
    /// <summary>
    /// Relative to the server folder. The same string is the argument of the fetch, the key of the
    /// server's request count and the tail of the path the expected bytes are read from.
    /// </summary>
    private const string Door = "AssetBundles/Android/Sample/door.abd";

    private readonly Device device = new();
    /// <summary>
    /// Filled by the listener that Serve and Download add, in the order of the calls. The pause
    /// between two attempts is the difference of two neighbouring times.
    /// </summary>
    private readonly List<(double time, int nowFile, int maxFile, int nowByte, int totalByte)> reports = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The chooser is given the requested path and the number of earlier requests for it, so an
    /// answer can depend on the attempt. The caller owns the returned server and has to dispose it.
    /// </summary>
    private FaultServer Serve(Func<string, int, Answer> choose)
    {
        var server = new FaultServer(content.Server) { Choose = choose };
        device.Start(content.Package, server.BaseUrl);
        PatchManager.AddEventProgress((a, b, c, d) => reports.Add((Time.timeAsDouble, a, b, c, d)));
        return server;
    }

    /// <summary>Runs one fetch or copy to its end; the result and the game time at which it arrived.</summary>
    private (byte[]? bytes, double time) Transfer(Func<PatchManager, Action<byte[]?>, System.Collections.IEnumerator> body)
    {
        // A separate flag is needed because null is a valid result: it is what the callback gets
        // when all attempts have failed.
        bool done = false;
        byte[]? bytes = null;
        double at = 0;
        // The time is taken inside the callback, so it is the moment the result arrived and not
        // the moment the stepping loop noticed it.
        device.Patcher.StartTask(body(device.Patcher, b => { bytes = b; done = true; at = Time.timeAsDouble; }));
        device.Run(() => done);
        return (bytes, at);
    }

    /// <summary>
    /// Keeps the order of the log, so index 0 is the first failed attempt and the tests can match
    /// warnings to attempts by position.
    /// </summary>
    private string[] Warnings(string prefix) => device.Host.LogLines(LogLevel.Warning).Where(l => l.StartsWith(prefix)).ToArray();

    [Theory]
    [InlineData(Answer.Status500, "download error. Error[HTTP/1.1 500 Internal Server Error] URL[")]
    [InlineData(Answer.Empty200, "download error. zero byte. URL[")]
    [InlineData(Answer.CutShort, "download error. Error[")]
    public void A_fetch_retries_failed_attempts_after_a_pause(Answer fault, string warning)
    {
        // Requests with 0 and 1 earlier ones get the fault and the third gets the file, which
        // gives three requests, two warnings and the suffixes Retry[0] and Retry[1].
        using var server = Serve((_, earlier) => earlier < 2 ? fault : Answer.File);
        // Arbitrary counters that differ from each other, so that a report with them swapped or
        // reset would show.
        device.Patcher.progressDownNum = 3;
        device.Patcher.progressTotalNum = 7;

        var (bytes, _) = Transfer((p, cb) => p.DownloadFile(Door, cb, -1));

        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Server, Door)), bytes);
        Assert.Equal(3, server.Count(Door));
        var failed = Warnings("download error.");
        Assert.Equal(2, failed.Length);
        Assert.All(failed, w => Assert.StartsWith(warning, w));
        Assert.EndsWith("Retry[0]", failed[0]);
        Assert.EndsWith("Retry[1]", failed[1]);
        // one report per failed attempt with the counters as they were; none in flight without an expected size
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Equal((3, 7), (r.nowFile, r.maxFile)));
        // Reports are made when an attempt fails, so this span holds the two-second pause plus the
        // next attempt and has just a lower bound. The small tolerance absorbs rounding in the
        // summed frame times.
        Assert.True(reports[1].time - reports[0].time >= 2.0 - 1e-6);
        Assert.Contains(device.Host.LogLines(LogLevel.Info), l => l == $"patch download success. File[{Door}] Size[{bytes!.Length}]");
    }

    [Fact]
    public void A_fetch_gives_up_after_five_attempts_and_a_long_last_pause()
    {
        using var server = Serve((_, _) => Answer.Status500);
        double start = Time.timeAsDouble;

        var (bytes, at) = Transfer((p, cb) => p.DownloadFile(Door, cb, 100));

        Assert.Null(bytes);
        Assert.Equal(5, server.Count(Door));
        // The error text and the address come before the attempt number, so each warning is cut at
        // its last "Retry[" before comparing.
        Assert.Equal(["Retry[0]", "Retry[1]", "Retry[2]", "Retry[3]", "Retry[4]"], Warnings("download error.").Select(w => w[w.LastIndexOf("Retry[")..]));
        Assert.Equal(5, reports.Count);
        for (int i = 1; i < 5; i++) Assert.True(reports[i].time - reports[i - 1].time >= 2.0 - 1e-6, $"pause before attempt {i}");
        // The last failure is followed by ten seconds instead of two before the callback gets
        // null. The upper bound leaves two frames at 60 frames a second for the callback to run.
        Assert.InRange(at - reports[4].time, 10.0 - 1e-6, 10.0 + 2.0 / 60);
        // Four pauses of 2 seconds and one of 10 make 18 seconds, whatever time the attempts
        // themselves take.
        Assert.True(at - start >= 18.0 - 1e-6);
    }

    [Theory]
    [InlineData(Answer.Endless, "download error. Error[Body too large (")]
    [InlineData(Answer.HugeLength, "download error. Error[Body too large (10737418240 bytes; the limit is ")]
    [InlineData(Answer.RedirectLoop, "download error. Error[HTTP/1.1 302 Found")]
    public void A_hostile_answer_is_a_failed_attempt_never_a_file(Answer hostile, string warning)
    {
        // The answer ignores the attempt number, so all five attempts meet the same fault and the
        // fetch has to run out of retries.
        using var server = Serve((_, earlier) => hostile);
        int size = File.ReadAllBytes(Path.Combine(content.Server, Door)).Length;

        var (bytes, _) = Transfer((p, cb) => p.DownloadFile(Door, cb, size));

        Assert.Null(bytes);
        var failed = Warnings("download error.");
        Assert.Equal(5, failed.Length);
        Assert.All(failed, w => Assert.StartsWith(warning, w));
        // The limit follows from the size the caller expects plus a fixed margin. The announced
        // 10737418240 bytes, ten times 1024 cubed, are far above it.
        if (hostile == Answer.HugeLength) Assert.Contains($"the limit is {size + PatchManager.ListedSizeMargin})", failed[0]);
    }

    [Fact]
    public void A_slow_server_still_delivers_a_large_file()
    {
        // 4 MB at 50 KB/s takes over 80 s: far past the exchange's quiet time-out, never quiet that long
        var root = Path.Combine(Path.GetTempPath(), "kelva-slow-" + Guid.NewGuid().ToString("N"));
        var file = new byte[4_000_000];
        // A fixed seed gives the same bytes in every run, and random content makes a lost or
        // misplaced chunk show up in the comparison.
        new Random(7).NextBytes(file);
        Directory.CreateDirectory(Path.Combine(root, "AssetBundles"));
        File.WriteAllBytes(Path.Combine(root, "AssetBundles", "big.abd"), file);
        try
        {
            using var server = new FaultServer(root) { Choose = (_, _) => Answer.Slow };
            device.Start(content.Package, server.BaseUrl);
            bool done = false;
            byte[]? bytes = null;
            device.Patcher.StartTask(device.Patcher.DownloadFile("AssetBundles/big.abd", b => { bytes = b; done = true; }, file.Length));
            // the transfer takes real time: bounded in wall time, stepped meanwhile
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!done && watch.Elapsed < TimeSpan.FromMinutes(10)) device.Host.Step(1);
            Assert.True(done, "the slow fetch never ended");
            Assert.Equal(file, bytes);
            // One request in all proves that the file came through in a single long transfer and
            // was not started over.
            Assert.Single(server.Targets);
            Assert.Empty(Warnings("download error."));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_address_carries_the_time_query_and_escapes_what_a_uri_cannot_hold()
    {
        using var server = Serve((_, _) => Answer.File);
        // Moves the game clock to a value that can be recognised in the query. The pattern below
        // takes 1.5 with further digits, since summed frames need not land exactly on it.
        device.Host.RunFor(1.5);

        // The result is dropped on purpose, as the requested address is what counts here.
        Transfer((p, cb) => p.DownloadFile("AssetBundles/Android/Sample/door one.abd", cb, -1));

        Assert.Matches(@"^/AssetBundles/Android/Sample/door%20one\.abd\?patch=1\.5\d*$", server.Targets[0]);
    }

    [Fact]
    public void A_package_copy_retries_at_once_and_pauses_only_after_the_last_attempt()
    {
        using var server = Serve((_, _) => Answer.File);
        const string atlas = "AssetBundles/Android/Atlas/sampleiconatlas.abd";
        var (copied, _) = Transfer((p, cb) => p.CopyStreamingFile(atlas, cb, -1));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Package, atlas)), copied);
        Assert.Contains($"CopyStreamingFile[{atlas}]", device.Host.LogLines(LogLevel.Warning));
        // No request reached the server, so the bytes came out of the package folder. A copy logs
        // its name as a warning even when it succeeds.
        Assert.Empty(server.Targets);

        // Taken after the good copy, which made no report. The five reports counted below are thus
        // the five failed attempts, and index 4 is the last of them.
        double start = Time.timeAsDouble;
        var (missing, at) = Transfer((p, cb) => p.CopyStreamingFile("AssetBundles/Android/none.abd", cb, -1));
        Assert.Null(missing);
        Assert.Equal(5, Warnings("copy error.").Length);
        Assert.Equal(5, reports.Count);
        Assert.InRange(at - reports[4].time, 10.0 - 1e-6, 10.0 + 2.0 / 60);
        // A lower bound of ten seconds is the single pause at the end; the attempts before it add
        // none of their own.
        Assert.True(at - start >= 10.0);
    }

    /// <summary>A server folder of <paramref name="count"/> small files of their own, and the entries that list
    /// them; the one at <paramref name="badAt"/> names a digest its bytes do not have.</summary>
    private static (string root, List<PatchFileInfo> list) Files(int count, int badAt = -1)
    {
        // The caller has to delete this folder; the random part of its name keeps runs from
        // meeting each other's files.
        var root = Path.Combine(Path.GetTempPath(), "kelva-many-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "AssetBundles"));
        var list = new List<PatchFileInfo>();
        for (int i = 0; i < count; i++)
        {
            // Each file has its own length and seed, so one stored under another's name would be
            // noticed. Twelve files run from 3000 to 4100 bytes, 42600 in all.
            var bytes = new byte[3000 + 100 * i];
            new Random(i).NextBytes(bytes);
            var name = $"AssetBundles/file{i:00}.abd";
            File.WriteAllBytes(Path.Combine(root, name), bytes);
            // The listed size is right even for the bad entry, so the digest is the one thing that
            // does not fit. The patch changes the state in these same objects, which is why tests
            // can read it from the list afterwards.
            list.Add(new PatchFileInfo
            {
                name = name, platform = PatchFileInfo.PlatformType.Common, lv = 1, size = bytes.Length,
                hash = i == badAt ? new string('0', 32) : MD5.GetHash(bytes), state = PatchFileInfo.PatchState.New,
            });
        }
        return (root, list);
    }

    /// <summary>
    /// Order matters here: setUp runs before the device starts, the pool is swapped before the
    /// patch begins, and meanwhile runs after the patch has started but before the wait for its
    /// end. A meanwhile that needs progress has to step the device itself. The result is what the
    /// patch handed to its callback.
    /// </summary>
    private bool? Download(string root, List<PatchFileInfo> list, Action<FaultServer>? setUp = null, FileSystem? fs = null, Action? meanwhile = null, System.Buffers.ArrayPool<byte>? pool = null)
    {
        using var server = new FaultServer(root);
        setUp?.Invoke(server);
        device.Start(content.Package, server.BaseUrl, fs);
        if (pool is not null) device.Patcher.bodyPool = pool;
        PatchManager.AddEventProgress((a, b, c, d) => reports.Add((Time.timeAsDouble, a, b, c, d)));
        bool? ok = null;
        device.Patcher.StartTask(device.Patcher.DownloadPatch(list, r => ok = r));
        meanwhile?.Invoke();
        device.Run(() => ok is not null);
        // Copied out because the server is disposed when this method returns.
        mostOpen = server.MostOpen;
        return ok;
    }

    /// <summary>The states the cache list on disk records, by key; none without a cache list.</summary>
    private Dictionary<string, PatchFileInfo.PatchState> Recorded() =>
        device.CacheList() is { } bytes ? PatchFileInfo.ReadCacheList(bytes).ToDictionary(e => e.key, e => e.state) : [];

    /// <summary>
    /// Set by Download, so it holds nothing useful before that has returned.
    /// </summary>
    private int mostOpen;

    [Fact]
    public void Files_are_fetched_several_at_once_and_still_stored_counted_and_reported_in_order()
    {
        var (root, list) = Files(12);
        try
        {
            // a download that fetched one file after another would never have four open at once
            Assert.True(Download(root, list, server => server.HoldUntilOpen = 4));

            Assert.True(mostOpen >= 4, $"at most {mostOpen} fetches were open at once");
            foreach (var e in list)
            {
                Assert.Equal(PatchFileInfo.PatchState.Exist, e.state);
                Assert.Equal(File.ReadAllBytes(Path.Combine(root, e.name)), File.ReadAllBytes(PatchManager.GetPatchPath(e.key)));
            }
            // files are counted one at a time and bytes only grow, up to every file and byte of the list
            Assert.Equal(Enumerable.Range(1, 12), reports.Select(r => r.nowFile).Where(n => n > 0).Distinct());
            // A sequence that equals its own sorted copy never falls; repeated values are allowed,
            // since several reports can share one file count.
            Assert.Equal(reports.Select(r => r.nowFile).Order(), reports.Select(r => r.nowFile));
            Assert.Equal(reports.Select(r => r.nowByte).Order(), reports.Select(r => r.nowByte));
            Assert.Equal((12, 12, list.Sum(e => e.size)), (reports[^1].nowFile, reports[^1].maxFile, reports[^1].nowByte));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_bad_digest_in_the_middle_stops_there_and_records_none_after_it()
    {
        // Files 0 to 3 are good and file 4 is not, so four entries end as Exist and the other six,
        // the bad one included, stay New.
        var (root, list) = Files(10, badAt: 4);
        try
        {
            Assert.False(Download(root, list));

            // The prefix stops before the punctuation, so it would also catch the "download
            // error." line of a failed attempt. A single match shows that every fetch went well
            // and the digest alone ended the patch, with code 2.
            Assert.Equal(["download error!2"], device.Host.LogLines(LogLevel.Warning).Where(l => l.StartsWith("download error")));
            Assert.Equal(Enumerable.Repeat(PatchFileInfo.PatchState.Exist, 4).Concat(Enumerable.Repeat(PatchFileInfo.PatchState.New, 6)), list.Select(e => e.state));
            Assert.Equal(4, reports.Max(r => r.nowFile));
            Assert.False(File.Exists(PatchManager.GetPatchPath(list[4].key)));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Every_body_goes_back_to_its_pool_once_and_only_after_its_store(int badAt)
    {
        // the pool hands a body back out at once and marks it: one handed back while its store still read it would
        // be stored marked, or fail its read-back, or another file's store would overwrite it
        var pool = new Kelva.Engine.Tests.Net.WatchedPool();
        // Names run from file00 to file11, so the endings 3.abd and 7.abd pick one file each.
        // Their first request fails and the second brings the file.
        var (root, list) = Files(12, badAt);
        try
        {
            // some fetches fail on the way (their bodies too are rented) before they come whole
            var ok = Download(root, list, server => server.Choose = (path, earlier) => earlier == 0 && path.EndsWith("3.abd") ? Answer.CutShort : earlier == 0 && path.EndsWith("7.abd") ? Answer.Status500 : Answer.File, pool: pool);

            Assert.Equal(badAt < 0, ok);
            foreach (var e in list.Where(e => e.state == PatchFileInfo.PatchState.Exist))
                Assert.Equal(File.ReadAllBytes(Path.Combine(root, e.name)), File.ReadAllBytes(PatchManager.GetPatchPath(e.key)));
            // Files are stored in list order, so a bad entry at index 4 leaves exactly the four
            // before it.
            Assert.Equal(badAt < 0 ? 12 : badAt, list.Count(e => e.state == PatchFileInfo.PatchState.Exist));
            if (badAt >= 0) Assert.Equal(["download error!2"], device.Host.LogLines(LogLevel.Warning).Where(l => l.StartsWith("download error!")));
            // fetches given up when the patch stopped hand theirs back as they end
            device.Run(() => pool.Out == 0);
            // Read after the pool has drained, so that fetches which ended late are covered too.
            Assert.Empty(pool.Faults);
            Assert.True(pool.Rented >= 12, $"{pool.Rented} bodies rented for 12 files");
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Stored_files_count_at_once_but_the_cache_list_records_them_only_once_on_the_disk()
    {
        var (root, list) = Files(8);
        var fs = new HeldFlushFileSystem();
        try
        {
            // The callback must set Go before it returns, or the flushes would sit out their whole
            // waiting time. It can get there because the held flushes do not block the thread that
            // steps the device.
            Assert.True(Download(root, list, fs: fs, meanwhile: () =>
            {
                // the bar fills while the flushes are held; the patch is not over and nothing is recorded
                device.Run(() => reports.Any(r => r.nowFile == 8));
                Assert.Null(device.CacheList());
                Assert.Equal(8, list.Count(e => e.state == PatchFileInfo.PatchState.Exist));
                fs.Go.Set();
            }));

            // The keys are compared as sequences, so the cache list has to keep the order of the
            // patch list as well.
            Assert.Equal(list.Select(e => e.key), Recorded().Where(r => r.Value == PatchFileInfo.PatchState.Exist).Select(r => r.Key));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_file_that_cannot_be_flushed_to_the_disk_fails_the_patch_and_is_never_recorded_as_stored()
    {
        var (root, list) = Files(6);
        // The key is relative while a flush gets a path, so the file system matches it against the
        // path's end. Go is set at once because this test wants the failure and no delay.
        var fs = new HeldFlushFileSystem { Fails = list[3].key };
        fs.Go.Set();
        try
        {
            Assert.False(Download(root, list, fs: fs));

            Assert.Equal(["download error!3"], device.Host.LogLines(LogLevel.Warning).Where(l => l.StartsWith("download error")));
            Assert.Single(Warnings($"save error. File[{list[3].key}]"));
            // A file counts as Exist as soon as it is written, before its flush. A failed flush
            // therefore has to put the state back to New.
            Assert.Equal(PatchFileInfo.PatchState.New, list[3].state);
            // The five files that were flushed are not recorded either, as a failed patch leaves
            // no cache list behind.
            Assert.Empty(Recorded());
            // whoever writes the cache list next does not record it either
            Assert.True(device.Patcher.SaveCacheFile());
            Assert.Equal(PatchFileInfo.PatchState.New, Recorded()[list[3].key]);
            Assert.Equal(PatchFileInfo.PatchState.Exist, Recorded()[list[2].key]);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_removed_listener_hears_nothing_more()
    {
        using var server = Serve((_, _) => Answer.File);
        int heard = 0;
        PatchManager.PatchProgress listener = (_, _, _, _) => heard++;
        // Removing a listener that was not added must neither throw nor affect the add that
        // follows.
        PatchManager.DelEventProgress(listener);
        PatchManager.AddEventProgress(listener);
        device.Patcher.CallPatchProgress(1, 2, 3, 4);
        PatchManager.DelEventProgress(listener);
        device.Patcher.CallPatchProgress(1, 2, 3, 4);
        Assert.Equal(1, heard);
        // The listener added by Serve stays in place and hears both calls, so removing one leaves
        // the other alone.
        Assert.Equal(2, reports.Count);
    }

    [Theory]
    [InlineData("AssetBundles/Sample/new/deep/file.abd", true)]
    [InlineData(".cache.dat", true)]
    [InlineData("../outside.abd", false)]
    [InlineData("AssetBundles/../../outside.abd", false)]
    [InlineData("/tmp/outside.abd", false)]
    [InlineData("AssetBundles\\outside.abd", false)]
    [InlineData("C:outside.abd", false)]
    public void Files_are_stored_only_inside_the_patch_folder(string name, bool stored)
    {
        using var server = Serve((_, _) => Answer.File);
        Assert.Equal(stored, PatchManager.SaveFile(name, [1, 2, 3]));
        // The search starts one level above the patch folder, where
        // "AssetBundles/../../outside.abd" would land: the first step up leaves AssetBundles, the
        // second the patch folder. The trailing slash is trimmed because GetDirectoryName would
        // otherwise return the folder itself.
        string root = Path.GetFullPath(PatchManager.PatchFolder);
        var written = Directory.Exists(Path.GetDirectoryName(root.TrimEnd('/'))!)
            ? Directory.GetFiles(Path.GetDirectoryName(root.TrimEnd('/'))!, "*outside*", SearchOption.AllDirectories) : [];
        Assert.Empty(written);
        if (stored) Assert.Equal([1, 2, 3], File.ReadAllBytes(PatchManager.GetPatchPath(name)));
        else Assert.Contains(Warnings("save error."), w => w.Contains("unsafe file name"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_cannot_be_stored_intact_leaves_the_older_copy(bool torn)
    {
        // Behaves normally until a flag is set, which lets the first save below store the older
        // copy intact.
        var fs = new CorruptingFileSystem();
        using var server = new FaultServer(content.Server);
        device.Start(content.Package, server.BaseUrl, fs);
        Assert.True(PatchManager.SaveFile("AssetBundles/a.abd", [1, 2, 3, 4]));

        // a torn write throws; a silent one only shows when the stored bytes are compared
        if (torn) fs.Throw = true; else fs.Drop = true;
        // Half of these six bytes would be three nines, which cannot be mistaken for the older
        // four bytes.
        Assert.False(PatchManager.SaveFile("AssetBundles/a.abd", [9, 9, 9, 9, 9, 9]));

        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(PatchManager.GetPatchPath("AssetBundles/a.abd")));
        // The failed save must clean up after itself, or a partial file would stay beside the good
        // one.
        Assert.False(File.Exists(PatchManager.GetPatchPath("AssetBundles/a.abd") + ".tmp"));
        Assert.Single(Warnings("save error. File[AssetBundles/a.abd]"));
    }
}

/// <summary>Writes only half of what it is given, either failing loudly or silently.</summary>
public sealed class CorruptingFileSystem : FileSystem
{
    /// <summary>
    /// Decides whether the short write is reported with an exception. It wins when Drop is set as
    /// well, but the first half is written in either case.
    /// </summary>
    public bool Throw { get; set; }
    public bool Drop { get; set; }

    public override void Write(Stream s, ReadOnlySpan<byte> data)
    {
        if (!Throw && !Drop) { base.Write(s, data); return; }
        // Integer division rounds down, so six bytes become three and a single byte becomes none.
        s.Write(data[..(data.Length / 2)]);
        if (Throw) throw new IOException("No space left on device");
    }
}

/// <summary>Holds every flush of a file to the disk until <see cref="Go"/> is set, and fails the one of the file
/// named <see cref="Fails"/>.</summary>
public sealed class HeldFlushFileSystem : FileSystem
{
    /// <summary>
    /// A manual reset event stays open once set, so one Set releases the waiting flushes and lets
    /// later ones pass straight through.
    /// </summary>
    public ManualResetEventSlim Go { get; } = new(false);
    public string? Fails { get; init; }

    public override void FlushFile(string path)
    {
        // Blocks the calling thread, but for a limited time, so a test that fails before it sets
        // Go does not hang for good.
        Go.Wait(Kelva.Game.Tests.Scenes.SceneRig.WallLimit);
        // Thrown before the base call, so the named file is not flushed at all. Null fails no
        // file.
        if (Fails is not null && path.EndsWith(Fails, StringComparison.Ordinal)) throw new IOException("Input/output error");
        base.FlushFile(path);
    }
}
