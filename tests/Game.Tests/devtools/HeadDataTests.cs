/*
 * Checks how the head offset and head scale tables load, answer by part id, take writes and
 * serialise. Each test puts JSON bytes in the package of a LoaderWorld and then calls the static
 * Load, which hands back null and logs a warning when the file is absent or damaged. Both tables
 * share one outer shape, a "data" list of records keyed by championId, so the damaged texts are
 * given to both readers.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.DevTools;
using Kelva.Game.Tests.Content.Assets;

namespace Kelva.Game.Tests.DevTools;

public sealed class HeadDataTests : IDisposable
{
    private readonly LoaderWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Has to run before Load. The path must match the one the missing-file warnings name, such as
    /// Resources/DevTools/HeadOffsetData.json.
    /// </summary>
    private void PutFile(string asset, string json) =>
        w.PutPackage("Resources/DevTools/" + asset + ".json", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Offsets_read_the_record_or_nothing_and_a_write_changes_only_a_record_that_is_there()
    {
        // Part 7 has a record with neither name nor offset, and part 6 has no record. Both read as
        // zero, but only part 7 can be written.
        PutFile(HeadOffsetData.AssetName, """
            {"data":[{"championName":"アカ","championId":5,"headOffset":{"x":3,"y":-4.5}},{"championId":7}]}
            """);
        var offsets = HeadOffsetData.Load()!;

        Assert.Equal([5, 7], offsets.data.Select(d => d.championId));
        Assert.Equal(["アカ", ""], offsets.data.Select(d => d.championName));
        Assert.Equal(new Vector2(3, -4.5f), offsets[5]);
        Assert.Equal(Vector2.Zero, offsets[7]); // a record without an offset has none
        Assert.Equal(Vector2.Zero, offsets[6]);

        offsets[7] = new Vector2(1, 2);
        // The write to part 6 is dropped without an error and adds no record, so the count below
        // stays 2.
        offsets[6] = new Vector2(9, 9);
        Assert.Equal(new Vector2(1, 2), offsets[7]);
        Assert.Equal(Vector2.Zero, offsets[6]);
        Assert.Equal(2, offsets.data.Count);

        // what the kit writes reads back the same
        var again = HeadOffsetData.Parse(offsets.ToJson());
        // Tuples compare by value and in list order, so this also covers the name "" that part 7
        // got by default.
        Assert.Equal(offsets.data.Select(d => (d.championId, d.championName, d.headOffset)), again.data.Select(d => (d.championId, d.championName, d.headOffset)));
    }

    [Fact]
    public void Scales_read_the_record_or_one_and_a_write_keeps_two_decimals()
    {
        PutFile(HeadScaleData.AssetName, """{"data":[{"championName":"アカ","championId":5,"headScale":0.85},{"championId":7}]}""");
        var scales = HeadScaleData.Load()!;

        Assert.Equal(0.85f, scales[5]);
        Assert.Equal(1f, scales[7]);
        Assert.Equal(1f, scales[6]);

        // The two values pin rounding to the nearest hundredth: cutting off would turn 1.006 into
        // 1.00, and rounding up would turn 0.994 into 1.00.
        scales[5] = 1.006f;
        Assert.Equal(1.01f, scales[5]);
        scales[5] = 0.994f;
        Assert.Equal(0.99f, scales[5]);
        scales[6] = 2f;
        Assert.Equal(1f, scales[6]);
        Assert.Equal(2, scales.data.Count);

        // A record built without a scale starts at 1, the same value a missing scale reads as.
        var record = new HeadScaleData.Data(9, "アオ");
        Assert.Equal((9, "アオ", 1f), (record.championId, record.championName, record.headScale));
        var again = HeadScaleData.Parse(scales.ToJson());
        Assert.Equal(scales.data.Select(d => (d.championId, d.championName, d.headScale)), again.data.Select(d => (d.championId, d.championName, d.headScale)));
    }

    [Fact]
    public void Without_a_file_there_is_no_asset_and_a_warning()
    {
        Assert.Null(HeadOffsetData.Load());
        Assert.Null(HeadScaleData.Load());
        var warnings = w.Host.LogLines(LogLevel.Warning).ToList();
        Assert.Contains("HeadOffsetData : no Resources/DevTools/HeadOffsetData.json in the package; no head data", warnings);
        Assert.Contains("HeadScaleData : no Resources/DevTools/HeadScaleData.json in the package; no head data", warnings);
    }

    /// <summary>
    /// Each row pairs a text with a fragment its warning must hold. An id has to be a whole JSON
    /// number, so "5" and 5.5 are both refused, and a repeated id rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"championId\":5,\"headScale\":1}", "not JSON")]
    [InlineData("[]", "no \"data\" list")]
    [InlineData("{\"data\":{}}", "no \"data\" list")]
    [InlineData("{\"data\":[{\"championId\":5},{\"championId\":5}]}", "part 5 has two records")]
    [InlineData("{\"data\":[{\"championId\":\"5\"}]}", "championId")]
    [InlineData("{\"data\":[{\"championId\":5.5}]}", "championId")]
    [InlineData("{\"data\":[7]}", "championId")]
    [InlineData("{\"data\":[{\"championId\":5,\"championName\":3}]}", "championName")]
    [InlineData("{\"data\":[{\"championId\":5,\"headScale\":\"big\"}]}", "headScale")]
    [InlineData("{\"data\":[{\"championId\":5,\"headOffset\":[1,2]}]}", "headOffset")]
    [InlineData("{\"data\":[{\"championId\":5,\"headOffset\":{\"x\":null}}]}", "\"x\"")]
    public void A_damaged_file_gives_no_asset_and_a_warning_that_says_why(string json, string reason)
    {
        PutFile(HeadOffsetData.AssetName, json);
        PutFile(HeadScaleData.AssetName, json);
        var offsets = HeadOffsetData.Load();
        var scales = HeadScaleData.Load();

        // each file is damaged for at least one of the two readers; neither takes a part of it
        var warnings = w.Host.LogLines(LogLevel.Warning).Where(l => l.Contains("is not readable", StringComparison.Ordinal)).ToList();
        Assert.True(offsets is null || scales is null);
        // One warning for each null result: if just one reader refuses the file the sum is 1, and
        // the reader that accepted it must have stayed silent.
        Assert.Equal((offsets is null ? 1 : 0) + (scales is null ? 1 : 0), warnings.Count);
        Assert.All(warnings, l => Assert.Contains(reason, l));
        Assert.All(warnings, l => Assert.EndsWith("; no head data", l));
    }
}
