/*
 * Checks the patch list entry: how a comma-separated line becomes a PatchFileInfo, which lines are
 * refused, and how entries are written back. The later tests read whole lists, where the server
 * and package lists keep only usable entries for this platform and the cache list keeps everything
 * with its state. Refused lines raise no exception; they set errorAnalysis, and the host's log
 * shows whether a warning was given.
 */
using System.IO.Compression;
using System.Text;
using Kelva.Engine;
using Kelva.Game.Content.Patch;
using static Kelva.Game.Content.Patch.PatchFileInfo;

namespace Kelva.Game.Tests.Content.Patch;

public sealed class PatchFileInfoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private const string Hash = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Joins the parsed members into one string, so a whole entry compares in one assertion and a
    /// failure shows which member differs.
    /// </summary>
    private static string Fields(PatchFileInfo e) =>
        $"{e.lv}|{e.platform}|{e.name}|{e.size}|{e.hash}|{e.compress}|{e.baseHash}|{e.state}|{e.errorAnalysis}";

    /// <summary>
    /// The fields are level, platform, name, size, hash, compress flag, base hash and an optional
    /// state. Unreadable values fall back instead of refusing the line: level "x" gives -1,
    /// platform 9 gives Common, compress "true" gives False since only 1 sets it here, and state 7
    /// gives Exist. Fields after the state are ignored.
    /// </summary>
    [Theory]
    [InlineData("1,1,AssetBundles/Android/CSV/scenariodb.abd,2048," + Hash + ",1,base,",
        "1|Android|AssetBundles/Android/CSV/scenariodb.abd|2048|" + Hash + "|True|base|Exist|False")]
    [InlineData("0,0,Movie/op.mp4,10," + Hash + ",0,", "0|Common|Movie/op.mp4|10|" + Hash + "|False||Exist|False")]
    [InlineData("0,0,Movie/op.mp4,10," + Hash + ",0,base", "0|Common|Movie/op.mp4|10|" + Hash + "|False|base|Exist|False")]
    [InlineData("2,1,a.abd,5,h,0,b,2,", "2|Android|a.abd|5|h|False|b|Update|False")]
    [InlineData("2,1,a.abd,5,h,0,b,1,extra,more", "2|Android|a.abd|5|h|False|b|New|False")]
    [InlineData("x,9,a.abd,5,h,true,b,7,", "-1|Common|a.abd|5|h|False|b|Exist|False")]
    [InlineData("1,x,a.abd,2147483647," + "0123456789ABCDEF0123456789ABCDEF" + ",1,b,",
        "1|Common|a.abd|2147483647|0123456789ABCDEF0123456789ABCDEF|True|b|Exist|False")]
    public void Parses_good_lines(string line, string expected)
    {
        Assert.Equal(expected, Fields(new PatchFileInfo(line)));
    }

    /// <summary>
    /// Seven parts are the least that parse. "1,1,a.abd,5,h," splits into six with an empty last
    /// one and is refused, while the op.mp4 line ending in "0," above splits into seven and is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1,1,a.abd,5,h,")]
    [InlineData("1,1,a.abd,5,h")]
    public void Rejects_short_lines_quietly(string? line)
    {
        Assert.True(new PatchFileInfo(line).errorAnalysis);
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    /// <summary>
    /// Size has no fallback, unlike level or platform: 2147483647 is accepted above and 2147483648
    /// refused. The name .cache.dat belongs to the patcher's own cache list, which a listed file of
    /// that name would overwrite.
    /// </summary>
    [Theory]
    [InlineData("1,1,a.abd,big," + Hash + ",0,,", "size is not a byte count[big]")]
    [InlineData("1,1,a.abd,2147483648," + Hash + ",0,,", "size is not a byte count[2147483648]")]
    [InlineData("1,1,a.abd,-3," + Hash + ",0,,", "size is not a byte count[-3]")]
    [InlineData("1,1,a.abd,," + Hash + ",0,,", "size is not a byte count[]")]
    [InlineData("1,0,.cache.dat,5," + Hash + ",0,,", "reserved file name[.cache.dat]")]
    [InlineData("1,0,AssetBundles/Sample/door.abd.tmp,5," + Hash + ",0,,", "reserved file name[")]
    [InlineData("1,0,AssetBundles/a%2e%2e/b.abd,5," + Hash + ",0,,", "unsafe file name[AssetBundles/a%2e%2e/b.abd]")]
    public void Rejects_lines_the_patcher_could_never_use_with_a_warning(string line, string reason)
    {
        Assert.True(new PatchFileInfo(line).errorAnalysis);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("patch list line rejected, " + reason));
    }

    [Theory]
    [InlineData("../escape.abd")]
    [InlineData("AssetBundles/Android/../../escape.abd")]
    [InlineData("/etc/passwd")]
    [InlineData("AssetBundles\\Android\\x.abd")]
    [InlineData("C:/x.abd")]
    [InlineData("Asset\u0000Bundles/x.abd")]
    [InlineData("a/\nb.abd")]
    [InlineData("")]
    [InlineData(".")]
    public void Rejects_names_that_leave_the_patch_folder_with_a_warning(string name)
    {
        // All other fields are valid, so the name alone causes the refusal. The line goes straight
        // to the constructor, as a list reader would split the name holding a line feed in two.
        var entry = new PatchFileInfo("1,0," + name + ",5," + Hash + ",0,,");
        Assert.True(entry.errorAnalysis);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("patch list line rejected, unsafe file name["));
    }

    [Fact]
    public void Writes_seven_and_eight_field_lines_that_parse_back()
    {
        var entry = new PatchFileInfo
        {
            lv = 2, platform = PlatformType.Android, name = "AssetBundles/Android/Scenario/BG/bg04.abd", size = 123456,
            hash = Hash, compress = true, baseHash = "bh", state = PatchState.Update,
        };
        // The patch line ends after the base hash and the cache line adds the state, so Update
        // survives only in the cache line. Read back from the patch line, the same entry becomes
        // Exist.
        Assert.Equal("2,1,AssetBundles/Android/Scenario/BG/bg04.abd,123456," + Hash + ",1,bh,", entry.GetPatchLine());
        Assert.Equal("2,1,AssetBundles/Android/Scenario/BG/bg04.abd,123456," + Hash + ",1,bh,2,", entry.GetCacheLine());

        var back = new PatchFileInfo(entry.GetCacheLine());
        Assert.Equal(Fields(entry), Fields(back));
        Assert.Equal(PatchState.Exist, new PatchFileInfo(entry.GetPatchLine()).state);
    }

    [Fact]
    public void A_blank_entry_is_new_and_dynamic()
    {
        var entry = new PatchFileInfo();
        // An entry made in code starts as New, whereas a parsed line without a state starts as
        // Exist. Its line can be written but not read back, since an empty name is refused.
        Assert.Equal("0|Common||0||False||New|False", Fields(entry));
        Assert.True(entry.isDynamic);
        Assert.Equal("0,0,,0,,0,,", entry.GetPatchLine());
    }

    /// <summary>
    /// The key is the same on every platform: Android/a.abd and iOS/a.abd under AssetBundles both
    /// give AssetBundles/a.abd. The folder goes only when it matches the entry's own platform, so
    /// an Android entry in the iOS folder keeps its name.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.Android, "AssetBundles/Android/Scenario/BG/bg04.abd", "AssetBundles/Scenario/BG/bg04.abd")]
    [InlineData(PlatformType.iOS, "AssetBundles/iOS/CSV/a.abd", "AssetBundles/CSV/a.abd")]
    [InlineData(PlatformType.Windows, "AssetBundles/Windows/a.abd", "AssetBundles/a.abd")]
    [InlineData(PlatformType.Android, "AssetBundles/iOS/a.abd", "AssetBundles/iOS/a.abd")]
    [InlineData(PlatformType.Common, "AssetBundles/Android/a.abd", "AssetBundles/Android/a.abd")]
    public void Key_drops_the_platform_folder_of_its_own_platform(PlatformType platform, string name, string key)
    {
        Assert.Equal(key, new PatchFileInfo { platform = platform, name = name }.key);
    }

    [Theory]
    [InlineData(PlatformType.Common, true)]
    [InlineData(PlatformType.Android, true)]
    [InlineData(PlatformType.iOS, false)]
    [InlineData(PlatformType.Mac, false)]
    [InlineData(PlatformType.Windows, false)]
    public void Only_common_and_android_entries_apply_here(PlatformType platform, bool taken)
    {
        Assert.Equal(taken, IsTargetPlatform(platform));
    }

    /// <summary>
    /// Five entries of which two survive: the iOS one is for another platform, ../../x.abd leaves
    /// the patch folder and the last line has too few fields. Lines end in CR LF or LF alone.
    /// </summary>
    private const string ServerList =
        "1,1,AssetBundles/Android/a.abd,1," + Hash + ",0,,\r\n" +
        "1,2,AssetBundles/iOS/a.abd,1," + Hash + ",0,,\r" +
        "\n" +
        "0,0,Movie/b.mp4,2," + Hash + ",0,,\n" +
        "1,1,../../x.abd,3," + Hash + ",0,,\n" +
        "0,0,short,\n";

    [Fact]
    public void Reads_a_server_list_with_any_line_ends_keeping_entries_for_this_platform()
    {
        var list = ReadPatchList(Encoding.UTF8.GetBytes(ServerList));
        Assert.Equal(new[] { "AssetBundles/a.abd", "Movie/b.mp4" }, list.Select(e => e.key));
    }

    [Fact]
    public void Reads_the_package_list_through_gzip_and_reports_a_broken_one()
    {
        using var packed = new MemoryStream();
        // The inner using closes the compressor before ToArray runs; until then the end of the
        // gzip data is not yet in the memory stream.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(ServerList));
        Assert.Equal(new[] { "AssetBundles/a.abd", "Movie/b.mp4" }, ReadStreamingList(packed.ToArray())!.Select(e => e.key));

        // The plain text is not gzip, so the reader answers null and logs an error. Null stays
        // distinct from a list that is merely empty.
        Assert.Null(ReadStreamingList(Encoding.UTF8.GetBytes(ServerList)));
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.StartsWith("streaming patch list broken"));
    }

    [Fact]
    public void Cache_list_round_trips_every_entry_and_state_in_order()
    {
        // The iOS entry would be dropped from a server list but has to come back from the cache
        // list, which is not filtered by platform.
        var entries = new[]
        {
            new PatchFileInfo { lv = 1, platform = PlatformType.Android, name = "AssetBundles/Android/a.abd", size = 1, hash = Hash, state = PatchState.New },
            new PatchFileInfo { lv = 0, platform = PlatformType.Common, name = "Movie/b.mp4", size = 2, hash = Hash, compress = true, baseHash = "x", state = PatchState.Exist },
            new PatchFileInfo { lv = 2, platform = PlatformType.iOS, name = "AssetBundles/iOS/c.abd", size = 3, hash = Hash, state = PatchState.Update },
        };

        byte[] bytes = WriteCacheList(entries);

        // 0xEF would open a UTF-8 byte order mark, which must not stand in front of the first
        // field.
        Assert.NotEqual(0xEF, bytes[0]);
        string text = Encoding.UTF8.GetString(bytes);
        Assert.EndsWith(",2,\n", text);
        Assert.Equal(3, text.Count(c => c == '\n'));
        var back = ReadCacheList(bytes);
        Assert.Equal(entries.Select(Fields), back.Select(Fields));
    }
}
