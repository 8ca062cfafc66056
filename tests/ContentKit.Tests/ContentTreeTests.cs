/*
 * Checks the built content tree from the files on disk up to their delivery over HTTP. The first
 * class compares the lists with the files, then builds again into folders of its own to see what a
 * repeated, forced, damaged or failed build does, and loads the sample bundles in the engine. The
 * second starts a loopback server on the shared tree and sends it good and bad requests. The
 * shared server and package folders are only read; tests that change files do so in other folders
 * under the tree's directory.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kelva.ContentKit.Samples;
using Kelva.Engine;
using Kelva.Game.Content.Network;

namespace Kelva.ContentKit.Tests;

[Collection(WorldCollection.Name)]
public class ContentTreeTests(BuiltTree tree)
{
    /// <summary>
    /// Keeps the raw line beside its parsed entry, since the tests check both the written form and
    /// the fields. A line that does not parse gives a null entry, and the test fails when it first
    /// uses it.
    /// </summary>
    private static IEnumerable<(string line, PatchEntry entry)> Lines(byte[] list) =>
        Encoding.UTF8.GetString(list).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (l, PatchEntry.Parse(l)!));

    [Fact]
    public void Patch_list_and_stream_list_match_the_files()
    {
        var list = Lines(File.ReadAllBytes(Path.Combine(tree.Server, "patchlist.dat"))).ToList();
        Assert.NotEmpty(list);
        foreach (var (line, e) in list)
        {
            Assert.EndsWith(",", line);
            Assert.Equal(8, line.Split(',').Length); // seven fields, each ending with a comma
            Assert.StartsWith("AssetBundles/Android/", e.Name);
            Assert.Equal(PatchEntry.PlatformAndroid, e.Platform);
            // The entry's name doubles as its path below the server folder, so a listed file that
            // was not written fails here.
            var bytes = File.ReadAllBytes(Path.Combine(tree.Server, e.Name));
            Assert.Equal(bytes.Length, e.Size);
            Assert.Matches("^[0-9a-f]{32}$", e.Hash);
            Assert.Equal(ContentBuilder.Md5(bytes), e.Hash);
        }
        Assert.Contains(list, x => x.entry.Name == "AssetBundles/Android/CSV/masterdb.abd");

        // The package's list is gzipped, unlike the server's plain patchlist.dat, but its lines
        // have the same form once unpacked.
        var streaming = Lines(ContentBuilder.GUnzip(File.ReadAllBytes(Path.Combine(tree.Package, "streaminglist.patch")))).ToList();
        Assert.NotEmpty(streaming);
        foreach (var (line, e) in streaming)
        {
            var bytes = File.ReadAllBytes(Path.Combine(tree.Package, e.Name));
            Assert.Equal(bytes.Length, e.Size);
            Assert.Equal(ContentBuilder.Md5(bytes), e.Hash);
            Assert.Contains(list, x => x.line == line); // identical to the server's entry, so the game copies it
        }

        var version = File.ReadAllText(Path.Combine(tree.Server, "version.dat"));
        Assert.Matches("^[0-9a-f]{32}\n$", version);
        using var status = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(tree.Server, "status.json")));
        Assert.Contains(status.RootElement.GetProperty("status").GetString(), ServiceStatusCodes.All);
        Assert.Equal(ContentBuilder.DefaultUrl, status.RootElement.GetProperty("url").GetString());
        Assert.Equal("none", status.RootElement.GetProperty("r_version").GetString());
    }

    [Fact]
    public void Builds_are_identical_and_an_unchanged_build_does_nothing()
    {
        // A separate folder, because the steps below force builds and put a stray file into it,
        // which must not touch the shared tree.
        var again = Path.Combine(tree.Dir, "again");
        ContentBuilder.Build(again, tree.Sources);
        foreach (var f in Directory.GetFiles(tree.Server, "*", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(again, ContentBuilder.ServerFolder, Path.GetRelativePath(tree.Server, f))));
        Assert.Equal(File.ReadAllBytes(Path.Combine(tree.Package, "streaminglist.patch")), File.ReadAllBytes(Path.Combine(again, "package", "streaminglist.patch")));

        // These steps build on one another: an unchanged build stops at the stamp, a forced one
        // makes everything but finds the same bytes on disk, and only the last has something to
        // write.
        Assert.True(ContentBuilder.Build(again, tree.Sources).UpToDate);
        var forced = ContentBuilder.Build(again, tree.Sources, force: true);
        Assert.False(forced.UpToDate);
        Assert.Empty(forced.Written); // same bytes: nothing rewritten

        File.WriteAllText(Path.Combine(again, "server", "stale.txt"), "x");
        // A new address changes status.json alone, as that file carries it. The same run clears
        // out the stray file, because it is not part of the build's output.
        var url = ContentBuilder.Build(again, tree.Sources, "http://cdn.example/kelva/");
        Assert.Equal(["server/status.json"], url.Written);
        Assert.Equal(["server/stale.txt"], url.Removed);
    }

    [Fact]
    public void A_tree_damaged_after_its_build_is_found_and_built_again()
    {
        var again = Path.Combine(tree.Dir, "damaged");
        ContentBuilder.Build(again, tree.Sources);
        Assert.Empty(ContentBuilder.Verify(again));
        var bundle = Path.Combine(again, "server", "AssetBundles", "Android", "Sample", "door.abd");
        // Kept to prove later that the repair brings back the very same bytes.
        var good = File.ReadAllBytes(bundle);
        File.WriteAllBytes(bundle, good[..(good.Length / 2)]); // a crash in the middle of a copy
        File.Delete(Path.Combine(again, "package", "streaminglist.patch"));

        Assert.True(ContentBuilder.Build(again, tree.Sources).UpToDate); // the stamp alone would serve it as it is
        // Verify reads the files themselves against their lists, and reports the server's side
        // before the package's.
        Assert.Equal(["server/AssetBundles/Android/Sample/door.abd: differs from its list", "package/streaminglist.patch: missing or unreadable"],
            ContentBuilder.Verify(again));

        // BuildChecked returns the damage it found along with the result. Only the two damaged
        // files are written again, and they are sorted here so that the order of writing does not
        // matter.
        var (result, damage) = ContentBuilder.BuildChecked(again, tree.Sources);
        Assert.Equal(2, damage.Count);
        Assert.Equal(["package/streaminglist.patch", "server/AssetBundles/Android/Sample/door.abd"], result.Written.Order());
        Assert.Equal(good, File.ReadAllBytes(bundle));
        Assert.Empty(ContentBuilder.Verify(again));
        // A second checked build finds nothing left to repair.
        Assert.Empty(ContentBuilder.BuildChecked(again, tree.Sources).damage);
    }

    [Fact]
    public void A_file_found_whole_is_read_again_only_once_its_size_or_time_moved()
    {
        var dir = Path.Combine(tree.Dir, "recorded");
        ContentBuilder.Build(dir, tree.Sources, samplesOnly: true);
        var bundle = Path.Combine(dir, "server", "AssetBundles", "Android", "Sample", "door.abd");
        var good = File.ReadAllBytes(bundle);
        var bad = good.ToArray();
        // Flipping the bits of the last byte changes the content but not the length, so the size
        // can never give the damage away. The flip is done on a copy, as the good bytes are
        // written back later.
        bad[^1] ^= 0xff;
        // The time is set after the write, because the write itself moves it.
        void Damage(DateTime time) { File.WriteAllBytes(bundle, bad); File.SetLastWriteTimeUtc(bundle, time); }
        const string differs = "server/AssetBundles/Android/Sample/door.abd: differs from its list";

        // just built: every file is as new as the check, so a damage in the same clock tick cannot be told by its
        // time, and the check reads the file again
        Assert.Empty(ContentBuilder.Verify(dir));
        // The argument is evaluated before the method runs, so the file ends up with the time it
        // had before the damage.
        Damage(File.GetLastWriteTimeUtc(bundle));
        Assert.Equal([differs], ContentBuilder.Verify(dir));

        // a tree built an hour ago: its first check reads every file and records them
        File.WriteAllBytes(bundle, good);
        // An hour's distance puts the files clearly before the check, which is what lets their
        // recorded size and time stand for their content.
        var old = DateTime.UtcNow.AddHours(-1);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(f, old);
        Assert.Empty(ContentBuilder.Verify(dir));
        Assert.True(File.Exists(Path.Combine(dir, ".checked")));
        // same size, same time: taken as recorded, unread (what a plain write can never leave behind)
        Damage(old);
        Assert.Empty(ContentBuilder.Verify(dir));
        // any write moves the time, and the file is read again
        Damage(DateTime.UtcNow);
        Assert.Equal([differs], ContentBuilder.Verify(dir));
        // A file that is gone is reported as missing, not as different, even though a record of it
        // exists.
        File.Delete(bundle);
        Assert.Equal(["server/AssetBundles/Android/Sample/door.abd: missing"], ContentBuilder.Verify(dir));

        // a damaged record only costs a full read
        File.WriteAllBytes(bundle, bad);
        File.SetLastWriteTimeUtc(bundle, old);
        // The record has words where the file's size, time and digest belong. The bundle is
        // damaged but bears the old time again, so the damage shows only if the record is set
        // aside and the file read.
        File.WriteAllText(Path.Combine(dir, ".checked"), "kelva checked files 1 999999999999999999\nserver/AssetBundles/Android/Sample/door.abd\tsize\ttime\tdigest\n");
        Assert.Equal([differs], ContentBuilder.Verify(dir));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failed_build_ends_the_writes_it_started_before_it_reports_and_leaves_the_tree_unstamped(bool earlyFilesFailToo)
    {
        // Each case has its own folder, so the stamp of one cannot affect the other.
        var dir = Path.Combine(tree.Dir, "failed-" + earlyFilesFailToo);
        var sources = dir + "-sources";
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "sheet.csv"), "a");
        const string stampUrl = ContentBuilder.DefaultUrl + "#failing";
        // Both builds use the same bundle path and version and differ only in the function that
        // makes the bytes, so the second has the same inputs as the stamped first.
        IReadOnlyList<BundleRecipe> Bundle(Func<string, byte[]> build) => [new("Test/a.abd", 1, true, build)];
        // A good build comes first, to leave a stamp that the failing build has to take away.
        ContentBuilder.Build(dir, sources, ContentBuilder.DefaultUrl, stampUrl, [_ => Bundle(_ => [1, 2, 3])], null, null, null);
        Assert.True(ContentBuilder.IsUpToDate(dir, sources, stampUrl));

        // the package's early files are still being made when a bundle fails; the gate lets them go on only after
        var bound = TimeSpan.FromSeconds(30);
        using var making = new ManualResetEventSlim();
        using var failing = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        IReadOnlyDictionary<string, byte[]> Early(string _)
        {
            // Tells the failing bundle that the early files are under way, then holds them there
            // until the gate opens.
            making.Set();
            if (!gate.Wait(bound)) throw new TimeoutException("the gate never opened");
            if (earlyFilesFailToo) throw new IOException("the early files could not be made");
            return new Dictionary<string, byte[]> { ["early.bin"] = [7] };
        }
        byte[] Failing(string _)
        {
            // Failing any sooner could end the build before the early files had begun, and there
            // would be nothing to wait for.
            if (!making.Wait(bound)) throw new TimeoutException("the early files never started");
            failing.Set();
            throw new InvalidDataException("a bundle's pictures are bad");
        }
        // The gate needs a task of its own, since the test's thread is inside Build until it
        // throws. The order is fixed: early files start, bundle fails, gate opens, early files
        // end, Build reports.
        var opener = Task.Run(() =>
        {
            failing.Wait(bound);
            gate.Set();
        });
        var logs = new System.Collections.Concurrent.ConcurrentQueue<LogEntry>();
        InvalidDataException thrown;
        // The sink listens only while Build runs, so an error logged after Build had returned
        // would not be counted.
        using (Log.AddSink(logs.Enqueue))
            thrown = Assert.Throws<InvalidDataException>(() =>
                ContentBuilder.Build(dir, sources, ContentBuilder.DefaultUrl, stampUrl, [_ => Bundle(Failing)], Early, null, null));
        await opener.WaitAsync(bound);

        // the caller hears the bundle's error; the early files' own failure, met while the build waited for them, is
        // logged, which it can only be once the build has waited
        Assert.Equal("a bundle's pictures are bad", thrown.Message);
        // One entry when the early files fail too, none when they succeed; the bundle's own error
        // is thrown and does not match this text.
        var later = logs.Where(l => l.Level == LogLevel.Error && l.Message.Contains("the early files could not be made")).ToList();
        Assert.Equal(earlyFilesFailToo ? 1 : 0, later.Count);
        // the old stamp named these very inputs: left in place it would call a half-written tree current
        Assert.False(ContentBuilder.IsUpToDate(dir, sources, stampUrl));
        // No temporary file may remain from writes that were cut short.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_sample_bundles_load_in_the_game_engine()
    {
        using var host = new HeadlessHost();
        SampleContent.RegisterComponents();
        host.Boot("Empty");
        var door = AssetBundle.LoadFromFile(Path.Combine(tree.Server, "AssetBundles/Android/Sample/door.abd"))!;
        var copy = EngineObject.Instantiate(door.LoadAsset<GameObject>("SampleDoor")!);
        var sw = copy.GetComponent<SampleSwitch>()!;
        // The reference must lead to the lamp of the copy itself; one still pointing to the
        // template's lamp would fail here.
        Assert.Same(copy.transform.Find("Lamp")!.GetComponent<SampleLamp>(), sw.lamp);
        Assert.Equal(64, sw.picture!.width);
        // Having samples shows that the sound's data was loaded, not just its name.
        Assert.True(sw.sound!.samples > 0);
        sw.Press();
        // Pressing the switch lights the lamp through the reference checked above, so the link
        // works as well as exists.
        Assert.True(sw.lamp!.lit);

        var atlas = AssetBundle.LoadFromFile(Path.Combine(tree.Package, "AssetBundles/Android/Atlas/sampleiconatlas.abd"))!.LoadAsset<SpriteAtlas>("SampleIconAtlas")!;
        Assert.Equal(SampleContent.IconNames, atlas.SpriteNames);

        var sheet = AssetBundle.LoadFromFile(Path.Combine(tree.Server, "AssetBundles/Android/CSV/masterdb.abd"))!.LoadAsset<TextAsset>("GameDB-Setting")!;
        var text = Encoding.UTF8.GetString(SheetEncoder.Decode(sheet.bytes));
        // The source's line ends are turned into "\n" before comparing, so the test holds whether
        // the sources were checked out with CRLF or LF.
        Assert.Equal(File.ReadAllText(Path.Combine(tree.Sources, "masterdata", "GameDB-Setting.csv")).ReplaceLineEndings("\n"), text);
        // The stored bytes must differ from the plain text, which shows that the sheet really went
        // through the encoder.
        Assert.NotEqual(Encoding.UTF8.GetBytes(text), sheet.bytes);

        // the story scripts have a bundle of their own, which the first run fetches before the master data
        var master = AssetBundle.LoadFromFile(Path.Combine(tree.Server, "AssetBundles/Android/CSV/masterdb.abd"))!;
        Assert.Null(master.LoadAsset<TextAsset>("ScenarioDB-Talk"));
        var scripts = AssetBundle.LoadFromFile(Path.Combine(tree.Server, "AssetBundles/Android/CSV/scenariodb.abd"))!;
        // The whole list of names is compared, so nothing else may slip into the scripts' bundle.
        Assert.Equal(["ScenarioDB-Talk"], scripts.GetAllAssetNames());
        Assert.Equal(File.ReadAllText(Path.Combine(tree.Sources, "masterdata", "ScenarioDB-Talk.csv")).ReplaceLineEndings("\n"),
            Encoding.UTF8.GetString(SheetEncoder.Decode(scripts.LoadAsset<TextAsset>("ScenarioDB-Talk")!.bytes)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(5000)]
    public void Sheet_framing_round_trips(int length)
    {
        // The bytes repeat 0 to 6, which gives the longer inputs plenty to compress; length 0
        // covers an empty sheet.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i % 7)).ToArray();
        Assert.Equal(data, SheetEncoder.Decode(SheetEncoder.Encode(data)));
        // Input too short to be a frame must be reported as invalid data, not returned as an empty
        // or partial result.
        Assert.Throws<InvalidDataException>(() => SheetEncoder.UnwrapLz4([1, 2, 3]));
    }
}

/// <summary>
/// Each test starts its own server and disposes of it at the end, so no test depends on a server
/// another one left running.
/// </summary>
[Collection(WorldCollection.Name)]
public class LoopbackServerTests(BuiltTree tree)
{
    /// <summary>
    /// Writes the request line to the socket as it stands, because HttpClient would tidy a path
    /// such as "/../outside.txt" before sending it. The answer is read until the server closes the
    /// connection, and the length is null when no Content-Length came.
    /// </summary>
    private static async Task<(int code, long? length, byte[] body)> Raw(int port, string requestLine)
    {
        using var c = new TcpClient();
        await c.ConnectAsync(IPAddress.Loopback, port);
        var s = c.GetStream();
        await s.WriteAsync(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: x\r\n\r\n"));
        using var ms = new MemoryStream();
        await s.CopyToAsync(ms);
        var all = ms.ToArray();
        // The first blank line parts the headers from the body, and its four bytes are skipped
        // below. An answer without one gives -1, and the test fails on the next line.
        var split = all.AsSpan().IndexOf("\r\n\r\n"u8);
        var head = Encoding.ASCII.GetString(all, 0, split);
        // The code is the second word of the status line: "HTTP/1.1 404 ..." gives 404.
        var code = int.Parse(head.Split(' ')[1]);
        var lenLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:"));
        return (code, lenLine is null ? null : long.Parse(lenLine.Split(':')[1].Trim()), all[(split + 4)..]);
    }

    [Fact]
    public async Task Every_listed_file_is_served_with_get_and_head()
    {
        using var server = new LoopbackServer(tree.Server);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var list = await http.GetByteArrayAsync(server.BaseUrl + "patchlist.dat");
        Assert.Equal(File.ReadAllBytes(Path.Combine(tree.Server, "patchlist.dat")), list);
        foreach (var line in Encoding.UTF8.GetString(list).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var e = PatchEntry.Parse(line)!;
            // The query must not count as part of the file's name: the body still has to match the
            // hash in the list.
            var body = await http.GetByteArrayAsync(server.BaseUrl + e.Name + "?patch=1617238800");
            Assert.Equal(e.Hash, ContentBuilder.Md5(body));
            // HEAD has to announce the size that the list gives, though no body follows.
            var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + e.Name));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(e.Size, head.Content.Headers.ContentLength);
        }
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + "version.dat")).StatusCode);
    }

    [Theory]
    [InlineData("GET /missing.dat HTTP/1.1")]
    [InlineData("GET /AssetBundles HTTP/1.1")]
    [InlineData("GET / HTTP/1.1")]
    [InlineData("GET /../outside.txt HTTP/1.1")]
    [InlineData("GET /AssetBundles/../../outside.txt HTTP/1.1")]
    [InlineData("GET /%2e%2e/outside.txt HTTP/1.1")]
    [InlineData("GET /%2E%2E%2Foutside.txt HTTP/1.1")]
    [InlineData("GET /%252e%252e/outside.txt HTTP/1.1")]
    [InlineData("GET /..%5Coutside.txt HTTP/1.1")]
    [InlineData("GET /..\\outside.txt HTTP/1.1")]
    [InlineData("GET //etc/passwd HTTP/1.1")]
    [InlineData("GET /%2Fetc%2Fpasswd HTTP/1.1")]
    [InlineData("HEAD /../outside.txt HTTP/1.1")]
    public async Task Nothing_outside_the_tree_is_served(string request)
    {
        // The file lies beside the server folder, just where one step up from its root leads, so a
        // path that got out would return its text. The cases write that step plainly, encoded once
        // or twice, and with backslashes; the folder paths expect 404 as well.
        File.WriteAllText(Path.Combine(tree.Dir, "outside.txt"), "secret");
        using var server = new LoopbackServer(tree.Server);
        var (code, _, body) = await Raw(server.Port, request);
        Assert.Equal(404, code);
        Assert.DoesNotContain("secret", Encoding.ASCII.GetString(body));
    }

    /// <summary>
    /// Three different refusals: a method that is not served gives 405, a target without its
    /// leading slash 404, and a line that is no request at all 400.
    /// </summary>
    [Theory]
    [InlineData("POST /version.dat HTTP/1.1", 405)]
    [InlineData("GET version.dat HTTP/1.1", 404)]
    [InlineData("nonsense", 400)]
    public async Task Other_requests_are_refused(string request, int expected)
    {
        using var server = new LoopbackServer(tree.Server);
        Assert.Equal(expected, (await Raw(server.Port, request)).code);
    }

    [Fact]
    public async Task Overrides_answer_from_memory_and_stopping_frees_the_port()
    {
        // Made with another address than the tree's own status.json, so the body shows which of
        // the two was served.
        var status = ContentBuilder.StatusJson("http://127.0.0.1:1/");
        int port;
        // Port 0 lets the system choose a free port, which is then read from the server. The
        // block's end stops the server before the next one is started.
        using (var server = new LoopbackServer(tree.Server, 0, new Dictionary<string, byte[]> { ["status.json"] = status }))
        {
            port = server.Port;
            var (code, length, body) = await Raw(port, "GET /status.json HTTP/1.1");
            Assert.Equal(200, code);
            Assert.Equal(status.Length, length);
            Assert.Equal(status, body);
        }
        // Starting on the same port works only if the first server has let go of it.
        using var again = new LoopbackServer(tree.Server, port);
        Assert.Equal(port, again.Port);
    }
}
