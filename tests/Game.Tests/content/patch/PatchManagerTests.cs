/*
 * Plays whole patch runs of PatchManager on a simulated device against a local content server,
 * then checks what was fetched, copied, stored and recorded. A test starts a server on a content
 * tree, calls device.Start and runs a patch; another device.Start stands for a restart, with
 * stored files and save data kept. Three records must agree between starts: the cache list on
 * disk, its hash in SaveData and the version in SaveData. Variants of the content tree supply new
 * or damaged versions, and the two file systems at the end make writes fail or wait.
 */
using System.Text;
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.Core;
using static Kelva.Game.Content.Patch.PatchManager;

namespace Kelva.Game.Tests.Content.Patch;

/// <summary>
/// Tests of one xunit collection run one after another, which counts here because PatchManager and
/// SaveData are reached through static members.
/// </summary>
[Collection(BuiltContent.Collection)]
public sealed class PatchManagerTests(BuiltContent content) : IDisposable
{
    /// <summary>
    /// Keys leave out the platform folder that the server and the lists use in their names. At a
    /// first login patch Door is downloaded, Atlas and Master are copied from the package, and
    /// Chime waits until it is asked for.
    /// </summary>
    private const string Door = "AssetBundles/Sample/door.abd";
    private const string Chime = "AssetBundles/Sample/chime.abd";
    private const string Atlas = "AssetBundles/Atlas/sampleiconatlas.abd";
    private const string Master = "AssetBundles/CSV/masterdb.abd";

    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    /// <summary>
    /// The listed names carry the Android folder, so it is put back before the lookup. Single fails
    /// the test when an entry is missing or listed twice.
    /// </summary>
    private int ListedSize(string key) => (int)content.Entries(content.Server).Single(e => e.Name == key.Replace("AssetBundles/", "AssetBundles/Android/")).Size;

    /// <summary>
    /// Compares bytes, not just presence. The server side needs the platform folder in the path,
    /// the device side takes the key as it is.
    /// </summary>
    private void AssertStored(string server, string key)
    {
        string name = key.Replace("AssetBundles/", "AssetBundles/Android/");
        Assert.Equal(File.ReadAllBytes(Path.Combine(server, name)), File.ReadAllBytes(device.PatchPath(key)));
    }

    /// <summary>
    /// Maps each key to its state. Field 2 of a cache line is the name and field 7 the state: "0"
    /// for a file that is present, "1" for new and "2" for to be updated. The cache list must
    /// already exist on the device.
    /// </summary>
    private Dictionary<string, string> CacheStates() => Encoding.UTF8.GetString(device.CacheList()!)
        .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(','))
        .ToDictionary(f => f[2].Replace("AssetBundles/Android/", "AssetBundles/"), f => f[7]);

    [NginxFact]
    public void Nginx_serves_the_content_tree()
    {
        using var server = new NginxServer(content.Server);
        device.Start(content.Package, server.BaseUrl);
        Assert.True(device.LoginPatch());
        Assert.Contains(Door, device.Fetched().Select(f => f.Replace("Android/", "")));
    }

    [Theory]
    [MemberData(nameof(Servers.Kinds), MemberType = typeof(Servers))]
    public void First_start_fetches_what_it_should_and_a_second_start_fetches_nothing(ServerKind kind)
    {
        using (var server = Servers.Start(kind, content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            // The pair is bytes to download and bytes to copy from the package. Chime counts in
            // neither at this level.
            Assert.Equal((ListedSize(Door), ListedSize(Atlas) + ListedSize(Master)), device.Size(PatchLevel.Login));
            Assert.True(device.LoginPatch());

            // the level-0 file waits on the on-demand table; the package supplies what it carries
            Assert.Equal(["version.dat", "patchlist.dat", "version.dat", "AssetBundles/Android/Sample/door.abd"], device.Fetched());
            Assert.Equal(["streaminglist.patch", "streaminglist.patch", "AssetBundles/Android/Atlas/sampleiconatlas.abd", "AssetBundles/Android/CSV/masterdb.abd"],
                device.Copied());
            foreach (var key in new[] { Door, Atlas, Master }) AssertStored(content.Server, key);
            Assert.False(File.Exists(device.PatchPath(Chime)));
            Assert.Equal(new Dictionary<string, string> { [Door] = "0", [Chime] = "1", [Atlas] = "0", [Master] = "0" }, CacheStates());
            Assert.Equal(File.ReadAllText(Path.Combine(content.Server, "version.dat")), SaveData.GetString(VersionKey, null));
            // The saved hash has to match the bytes on disk, or the next start ignores the list.
            Assert.Equal(MD5.GetHash(device.CacheList()!), SaveData.GetString(CacheHashKey, null));
            Assert.True(ExistUpdatePatchFile([Chime]));

            device.Start(content.Package, server.BaseUrl);
            Assert.Equal((0, 0), device.Size(PatchLevel.Login));
            Assert.True(device.LoginPatch());
            // The size query and the patch each read version.dat, hence two. With the version
            // unchanged, the patch list itself is not fetched again.
            Assert.Equal(["version.dat", "version.dat"], device.Fetched());
        }
    }

    [Theory]
    [MemberData(nameof(Servers.Kinds), MemberType = typeof(Servers))]
    public void A_new_version_fetches_only_the_changed_file(ServerKind kind)
    {
        // Grows door.abd by three bytes and corrects its listed size and hash to match, so list
        // and file agree and only this entry differs from the first version. The server kind in
        // the name gives each row its own tree.
        string v2 = content.Variant("v2-" + kind, (e, b) =>
            e.Name.EndsWith("door.abd") ? (e with { Size = b.Length + 3, Hash = ContentBuilder.Md5([.. b, 1, 2, 3]) }, [.. b, 1, 2, 3]) : (e, b));
        using (var server = Servers.Start(kind, content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
        }
        using (var server = Servers.Start(kind, v2))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.Equal((ListedSize(Door) + 3, 0), device.Size(PatchLevel.Login));
            Assert.True(device.LoginPatch());
            Assert.Equal(["version.dat", "patchlist.dat", "version.dat", "AssetBundles/Android/Sample/door.abd"], device.Fetched());
            AssertStored(v2, Door);
            Assert.Equal("0", CacheStates()[Door]);
        }
    }

    [Theory]
    [MemberData(nameof(Servers.Kinds), MemberType = typeof(Servers))]
    public void A_bad_digest_keeps_the_old_cache_and_fails_until_the_server_is_fixed(ServerKind kind)
    {
        // The listed hash belongs to the body plus one zero byte while the body is served
        // unchanged, so the download arrives whole and fails only at the digest.
        string bad = content.Variant("bad-" + kind, (e, b) =>
            e.Name.EndsWith("door.abd") ? (e with { Hash = ContentBuilder.Md5([.. b, 0]) }, b) : (e, b));
        using (var server = Servers.Start(kind, bad))
        {
            device.Start(content.Package, server.BaseUrl);
            byte[]? before = null;
            // The size query already merges the server list into the cache list. Capturing the
            // bytes in its callback gives the state after the merge and before any file is
            // patched.
            PatchManager.GetPatchSize(PatchLevel.Login, (_, _) => before = device.CacheList());
            device.Run(() => before is not null);

            Assert.False(device.LoginPatch());
            Assert.Contains("download error!2", device.Host.LogLines(LogLevel.Warning));
            Assert.Equal(before, device.CacheList());
            // One failed file leaves the whole list as it was, so the entries for Atlas and Master
            // also still read "1".
            Assert.All(CacheStates().Values, s => Assert.Equal("1", s));
            Assert.False(File.Exists(device.PatchPath(Door)));
        }
        using (var server = Servers.Start(kind, content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
            Assert.Contains("AssetBundles/Android/Sample/door.abd", device.Fetched());
            AssertStored(content.Server, Door);
        }
    }

    [Theory]
    [MemberData(nameof(Servers.Kinds), MemberType = typeof(Servers))]
    public void An_on_demand_file_arrives_before_its_callback(ServerKind kind)
    {
        using var server = Servers.Start(kind, content.Server);
        device.Start(content.Package, server.BaseUrl);

        bool early = false;
        PatchManager.StartPatchFile([Chime], ok => early = ok);
        Assert.True(early); // not initialised yet: nothing is known to be missing

        Assert.True(device.LoginPatch());
        bool? stored = null;
        // Presence is checked inside the callback, so the test fails if the answer comes before
        // the file is on the disk.
        PatchManager.StartPatchFile([Chime], ok => stored = ok && File.Exists(device.PatchPath(Chime)));
        // Once the table is loaded, a missing file cannot be answered within the call; the
        // callback needs frames to run.
        Assert.Null(stored);
        device.Run(() => stored is not null);
        Assert.True(stored);
        AssertStored(content.Server, Chime);
        Assert.False(ExistUpdatePatchFile([Chime]));
        Assert.Equal("0", CacheStates()[Chime]);

        // A file already present is answered within the call, and nothing enters the queue.
        bool again = false;
        PatchManager.StartPatchFile([Chime], ok => again = ok);
        Assert.True(again);
        Assert.Empty(device.Patcher.queueRequest);
    }

    [Fact]
    public void Opening_files_are_fetched_first_and_the_login_patch_does_the_rest()
    {
        using var server = new KitServer(content.Server);
        device.Start(content.Package, server.BaseUrl);
        bool? opening = null;
        // bg04.abd is not in this content tree. An unknown key is passed over and does not turn
        // the result into a failure.
        PatchManager.StartPatchFileAllTarget([Master, Chime, "AssetBundles/Scenario/BG/bg04.abd"], ok => opening = ok);
        device.Run(() => opening is not null);
        Assert.True(opening);
        // Sorted, because the order in which a directory lists its files is not fixed. Finding
        // just these two shows that Door and Atlas were left for the login patch.
        Assert.Equal([Master, Chime], Directory.GetFiles(device.PatchPath("AssetBundles"), "*.abd", SearchOption.AllDirectories)
            .Select(f => "AssetBundles/" + Path.GetRelativePath(device.PatchPath("AssetBundles"), f)).Order());
        Assert.True(device.LoginPatch());
        // Master does not appear because it came from the package, and chime.abd is not fetched a
        // second time by the login patch.
        Assert.Equal(["version.dat", "patchlist.dat", "AssetBundles/Android/Sample/chime.abd", "version.dat", "AssetBundles/Android/Sample/door.abd"],
            device.Fetched());
        Assert.All(CacheStates().Values, s => Assert.Equal("0", s));
    }

    [Fact]
    public void The_server_going_away_mid_download_fails_cleanly_and_a_later_start_resumes()
    {
        using (var server = new FaultServer(content.Server))
        {
            // Only door.abd is cut off; the version and the lists arrive, so the failure falls in
            // the middle of the file downloads.
            server.Choose = (path, _) => path.EndsWith("door.abd") ? FaultServer.Answer.GoAway : FaultServer.Answer.File;
            device.Start(content.Package, server.BaseUrl);
            Assert.False(device.LoginPatch());
            Assert.Contains("download error!1", device.Host.LogLines(LogLevel.Warning));
            // The broken download is not asked for again within the same run, and the queue ends
            // up empty with no request left current, so a later run starts from a clean slate.
            Assert.Equal(1, server.Count("AssetBundles/Android/Sample/door.abd"));
            Assert.Empty(device.Patcher.queueRequest);
            Assert.Null(device.Patcher.nowRequest);
        }
        using (var server = new KitServer(content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
            // The first run had already recorded the merged list and the version, so the resumed
            // one needs neither patchlist.dat nor anything beyond the missing file.
            Assert.Equal(["version.dat", "AssetBundles/Android/Sample/door.abd"], device.Fetched());
            foreach (var key in new[] { Door, Atlas, Master }) AssertStored(content.Server, key);
        }
    }

    public static TheoryData<string> DamagedLists => ["an error page", "nothing", "cut mid-line", "not text"];

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_new_version_whose_list_is_damaged_fails_and_keeps_the_stored_files_and_version(string damage)
    {
        // The variant changes no entry; the list and the version file are then overwritten by
        // hand.
        string broken = content.Variant("list-" + damage.Replace(' ', '-'), (e, b) => (e, b));
        byte[] list = File.ReadAllBytes(Path.Combine(broken, ContentBuilder.PatchListFile));
        File.WriteAllBytes(Path.Combine(broken, ContentBuilder.PatchListFile), damage switch
        {
            "an error page" => Encoding.UTF8.GetBytes("<html><body>502 Bad Gateway</body></html>\n"),
            "nothing" => [],
            "cut mid-line" => list[..(Array.IndexOf(list, (byte)'\n') + 20)],
            _ => [0xff, 0xfe, 0x00, 0x2c, 0x2c, 0x2c, 0x2c, 0x2c, 0x2c, 0x2c, 0x0a],
        });
        // The list is read only when the version differs, so without this line the damage would go
        // unnoticed.
        File.WriteAllText(Path.Combine(broken, ContentBuilder.VersionFile), "another version\n");
        using (var server = new KitServer(content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
        }
        byte[] cacheList = device.CacheList()!;
        string version = SaveData.GetString(VersionKey, null)!;
        using (var server = new KitServer(broken))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.False(device.LoginPatch());
            // (an empty reply already counts as no list at all)
            Assert.Contains(device.Host.LogLines(LogLevel.Error), l => l is "network patch list damaged." or "not access network patch list.");
            // List and version both stay as they were. Had the version been taken, the next start
            // would see no change and never ask for the list again.
            Assert.Equal(cacheList, device.CacheList());
            Assert.Equal(version, SaveData.GetString(VersionKey, null));
        }
        using (var server = new KitServer(content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
            // The stored state still matches the good server, so returning to it costs only
            // version checks.
            Assert.All(device.Fetched(), f => Assert.Equal("version.dat", f));
        }
    }

    [Fact]
    public void Without_the_server_every_request_answers_as_failed()
    {
        using var server = new FaultServer(content.Server);
        server.Stop();
        device.Start(content.Package, server.BaseUrl);
        // -1 marks a failed query and is distinct from (0, 0), which means that nothing is left to
        // fetch or copy.
        Assert.Equal((-1, -1), device.Size(PatchLevel.Login));
        Assert.False(device.LoginPatch());
        Assert.Contains("not access network version file.", device.Host.LogLines(LogLevel.Error));
        Assert.False(SaveData.ExistKey(VersionKey));
    }

    [Fact]
    public void A_dropped_entry_leaves_the_cache_list_even_when_nothing_else_changed()
    {
        // Returning null removes the entry from the new tree's list.
        string dropped = content.Variant("dropped", (e, b) => e.Name.EndsWith("chime.abd") ? null : (e, b));
        using (var server = new KitServer(content.Server))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
        }
        using (var server = new KitServer(dropped))
        {
            device.Start(content.Package, server.BaseUrl);
            Assert.True(device.LoginPatch());
            Assert.DoesNotContain(Chime, CacheStates().Keys);
            // A key missing from the table does not count as needing an update, so the dropped
            // file is not requested any more.
            Assert.False(ExistUpdatePatchFile([Chime]));
            Assert.True(device.Size(PatchLevel.Install) == (0, 0));
        }
    }

    [Fact]
    public void A_hand_edited_cache_list_is_ignored_and_the_list_fetched_again()
    {
        using var server = new KitServer(content.Server);
        device.Start(content.Package, server.BaseUrl);
        Assert.True(device.LoginPatch());
        // An extra line feed changes no entry, yet the bytes no longer match the saved hash, and
        // that alone makes the list invalid.
        File.WriteAllBytes(device.PatchPath(".cache.dat"), [.. device.CacheList()!, (byte)'\n']);

        device.Start(content.Package, server.BaseUrl);
        Assert.True(device.LoginPatch());
        Assert.Contains("patch cache diff!", device.Host.LogLines(LogLevel.Warning));
        // Door is fetched again although its file is intact: without a valid list, nothing records
        // that it is present.
        Assert.Equal(["version.dat", "patchlist.dat", "AssetBundles/Android/Sample/door.abd"], device.Fetched());
    }

    [Fact]
    public void A_file_that_cannot_be_stored_fails_the_patch_and_keeps_the_queue_going()
    {
        using var server = new KitServer(content.Server);
        // The atlas comes from the package, so this failure strikes a copy and not a download.
        var fs = new RefusingFileSystem { Refused = "sampleiconatlas" };
        device.Start(content.Package, server.BaseUrl, fs);
        Assert.False(device.LoginPatch());
        Assert.Contains("download error!3", device.Host.LogLines(LogLevel.Warning));
        Assert.False(File.Exists(device.PatchPath(Atlas)));

        fs.Refused = null;
        // There is no restart in between, which shows that the failed file did not block the queue
        // for the next run.
        Assert.True(device.LoginPatch());
        AssertStored(content.Server, Atlas);
    }

    [Fact]
    public void A_cache_list_that_cannot_be_saved_is_never_a_success()
    {
        using var server = new KitServer(content.Server);
        var fs = new RefusingFileSystem { Refused = ".cache.dat" };
        device.Start(content.Package, server.BaseUrl, fs);
        // the merged server list cannot be recorded: the version is not taken over an old or missing list
        Assert.False(device.LoginPatch());
        Assert.Contains("patch cache list not saved.", device.Host.LogLines(LogLevel.Error));
        // With the version unsaved, the next attempt fetches and merges the server list again.
        Assert.False(SaveData.ExistKey(VersionKey));

        fs.Refused = null;
        // Lets the merged list and the version be recorded first, so that the next refusal strikes
        // only the write that marks the files as present.
        Assert.Equal(ListedSize(Door), device.Size(PatchLevel.Login).download);
        // the files arrive, but a list that does not record them is a failed patch
        fs.Refused = ".cache.dat";
        bool? result = null;
        PatchManager.StartPatchLv(PatchLevel.Login, ok => result = ok);
        device.Run(() => result is not null);
        Assert.False(result);
        Assert.Contains("download error!4 cache list not saved", device.Host.LogLines(LogLevel.Warning));
        AssertStored(content.Server, Door);
        // The file is on the disk but the list still calls it new. The recorded state decides, so
        // the next patch handles it again.
        Assert.Equal("1", CacheStates()[Door]);

        fs.Refused = null;
        Assert.True(device.LoginPatch());
        Assert.Equal("0", CacheStates()[Door]);
    }

    [Fact]
    public void The_cache_list_is_written_off_the_frame_and_nothing_goes_on_before_it_is_on_the_disk()
    {
        using var server = new KitServer(content.Server);
        var fs = new HeldWriteFileSystem { Held = ".cache.dat" };
        device.Start(content.Package, server.BaseUrl, fs);
        bool? result = null;
        PatchManager.StartLoginPatch(ok => result = ok);

        // the merged server list: frames go on while its write is held, and the initialisation waits for it
        device.Run(() => fs.Waiting);
        // Thirty more frames give a patch that fails to wait for the write time to show itself.
        device.Host.Step(30);
        Assert.Null(result);
        Assert.Null(device.CacheList());
        Assert.False(SaveData.ExistKey(CacheHashKey));
        Assert.False(SaveData.ExistKey(VersionKey));
        Assert.DoesNotContain(device.Fetched(), f => f.EndsWith("door.abd", StringComparison.Ordinal));

        // the files arrive; the list recording them is held in its turn, and the patch does not end before it
        fs.Waiting = false;
        // Waiting is cleared before the gate opens. Cleared afterwards, it could wipe out the mark
        // set by the next held write.
        fs.Go.Set();
        // The version is saved last, after the list and its hash, so its appearance means that the
        // first write is complete.
        device.Run(() => SaveData.ExistKey(VersionKey));
        var merged = device.CacheList()!;
        Assert.Equal(MD5.GetHash(merged), SaveData.GetString(CacheHashKey, null));
        // The gate stays open once set, so it has to be closed again before the write that records
        // the downloaded files begins.
        fs.Go.Reset();
        device.Run(() => fs.Waiting);
        device.Host.Step(30);
        Assert.Null(result);
        Assert.Equal("1", CacheStates()[Door]);
        // While the second write is held, the saved hash still fits the first list. A stop at this
        // point would leave a matching pair.
        Assert.Equal(MD5.GetHash(merged), SaveData.GetString(CacheHashKey, null));

        fs.Go.Set();
        device.Run(() => result is not null);
        Assert.True(result);
        Assert.Equal("0", CacheStates()[Door]);
        Assert.Equal(MD5.GetHash(device.CacheList()!), SaveData.GetString(CacheHashKey, null));
    }

    [Fact]
    public void A_stored_bundle_that_no_longer_opens_is_fetched_again_at_the_next_start()
    {
        using var server = new KitServer(content.Server);
        device.Start(content.Package, server.BaseUrl);
        Assert.True(device.LoginPatch());
        File.WriteAllBytes(device.PatchPath(Door), [1, 2, 3]); // the disk damaged it after it was stored

        new GameObject("Loader").AddComponent<Kelva.Game.Content.Assets.AssetLoader>();
        // A failed load also answers null, so a separate flag tells "answered with nothing" from
        // "not answered yet".
        var answered = false;
        EngineObject? picture = null;
        Kelva.Game.Content.Assets.AssetLoader.Load("Sample/Door/DoorPicture", o => { answered = true; picture = o; }, typeof(Texture2D));
        device.Run(() => answered);
        Assert.Null(picture);
        Assert.Equal("2", CacheStates()[Door]); // no longer present: to be updated
        Assert.Equal(MD5.GetHash(device.CacheList()!), SaveData.GetString(CacheHashKey, null));

        device.Start(content.Package, server.BaseUrl);
        Assert.True(device.LoginPatch());
        // The load has already marked the entry as to be updated, so the next start replaces just
        // this file and needs no new patch list.
        Assert.Equal(["version.dat", "AssetBundles/Android/Sample/door.abd"], device.Fetched());
        AssertStored(content.Server, Door);
        Assert.Equal("0", CacheStates()[Door]);
    }

    [Fact]
    public void Sizes_past_two_gibibytes_sum_without_wrapping()
    {
        // Only the listed sizes change, not the bodies. Each 2,000,000,000 fits an int by itself,
        // while the sum of 4,000,000,000 exceeds 2,147,483,647 and has to be kept as a long.
        string large = content.Variant("large", (e, b) =>
            e.Name.EndsWith("door.abd") || e.Name.EndsWith("chime.abd") ? (e with { Size = 2_000_000_000 }, b) : (e, b));
        using var server = new KitServer(large);
        device.Start(content.Package, server.BaseUrl);
        (long download, long copy)? size = null;
        PatchManager.GetPatchSize(PatchLevel.Install, (d, c) => size = (d, c));
        device.Run(() => size is not null);
        Assert.Equal(4_000_000_000L, size!.Value.download);
    }

    [Fact]
    public void Install_fetches_every_level_and_dynamic_nothing()
    {
        using var server = new KitServer(content.Server);
        device.Start(content.Package, server.BaseUrl);
        Assert.Equal((0, 0), device.Size(PatchLevel.Dynamic));
        var install = device.Size(PatchLevel.Install);
        // Install takes in the on-demand file as well, so Chime is added to what the login level
        // downloads.
        Assert.Equal(ListedSize(Door) + ListedSize(Chime), install.download);

        bool? result = null;
        PatchManager.StartPatchLv(PatchLevel.Install, ok => result = ok);
        device.Run(() => result is not null);
        Assert.True(result); // the table was reloaded from the cache list after the queue ran empty
        Assert.All(CacheStates().Values, s => Assert.Equal("0", s));
        AssertStored(content.Server, Chime);
    }
}

/// <summary>Refuses to create files whose path holds a chosen fragment, as a full or read-only disk would.</summary>
public sealed class RefusingFileSystem : FileSystem
{
    /// <summary>
    /// Null refuses nothing. Tests change it during a run, and it is read at each creation, so it
    /// takes effect from the next file on. Only creation is blocked; reading is untouched.
    /// </summary>
    public string? Refused { get; set; }

    public override Stream Create(string path) =>
        Refused is not null && path.Contains(Refused) ? throw new IOException("No space left on device") : base.Create(path);
}

/// <summary>Holds the creation of the files whose path holds <see cref="Held"/> until <see cref="Go"/> is set.</summary>
public sealed class HeldWriteFileSystem : FileSystem
{
    public required string Held { get; init; }
    /// <summary>
    /// Starts closed. Once set it lets every creation through until it is reset.
    /// </summary>
    public ManualResetEventSlim Go { get; } = new(false);
    /// <summary>
    /// Written by the thread that creates the file and read by the test's thread, so it has to be
    /// volatile for the change to be seen.
    /// </summary>
    public volatile bool Waiting;

    public override Stream Create(string path)
    {
        if (path.Contains(Held, StringComparison.Ordinal))
        {
            Waiting = true;
            // The wait has a limit, after which the file is created anyway, so a test that never
            // opens the gate cannot hang the run.
            Go.Wait(Kelva.Game.Tests.Scenes.SceneRig.WallLimit);
        }
        return base.Create(path);
    }
}
