/*
 * Feeds bodies straight into reply records, without a server, and checks the map and the status
 * members they produce. JSON, MessagePack, compressed and fill-in bodies each go in through their
 * own entry method. The headless host captures the log, which the tests use to tell a reported
 * parse failure from a silent one.
 */
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Content.Network;

public sealed class ReplyRecordTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Counting : Protocol.BaseRecvData
    {
        public int parsed;
        public Counting() : base("count") { }
        public override void ParseContent() => parsed++;
    }

    /// <summary>
    /// A body can parse and still be no success: without an info block it gives neither success nor
    /// a logic error, and time -1. Code "0" is success even when the time "soon" cannot be read,
    /// while "E12" is a logic error.
    /// </summary>
    [Theory]
    [InlineData("{\"info\":{\"error\":\"0\",\"time\":\"1617240000\"},\"access_time\":99}", true, true, false, 1617240000L, "0")]
    [InlineData("{\"a\":1}", true, false, false, -1L, null)]
    [InlineData("{\"info\":{\"error\":\"E12\",\"time\":\"5\"}}", true, false, true, 5L, "E12")]
    [InlineData("{\"info\":{\"error\":\"0\",\"time\":\"soon\"}}", true, true, false, -1L, "0")]
    [InlineData("[1,2]", false, false, false, -1L, null)]
    [InlineData("{\"info\":", false, false, false, -1L, null)]
    public void The_common_block_decides_success_and_server_time(string body, bool parsed, bool success, bool logicError, long time, string? code)
    {
        var r = new Counting();
        r.SetDebugJsonText(body);
        Assert.Equal(parsed, r.recvResult);
        Assert.Equal(parsed, r.dicData is not null);
        Assert.Equal(1, r.parsed); // members of a message must cope with a missing body
        Assert.Equal(success, r.isSuccess);
        Assert.Equal(!success, r.isSystemError);
        Assert.Equal(logicError, r.isLogicError);
        Assert.Equal(time, r.GetServerTime());
        Assert.Equal(code, r.errorCode);
        // The cache time lies 30 before the server time: 1617240000 gives 1617239970, and the
        // unreadable time -1 gives -31.
        if (success) Assert.Equal(time - 30, r.cacheTime);
        Assert.Equal(parsed ? 0 : 1, host.LogLines(LogLevel.Warning).Count(l => l.StartsWith("Json Deserialize Error!!")));
    }

    [Fact]
    public void Message_pack_replies_are_read_as_untrusted_data()
    {
        var r = new Protocol.NetworkRecvDataMsgPack("pack");
        r.SetDebugMsgPackBinary(MessagePackTree.Serialize(new Dictionary<string, object?> { ["n"] = 3, ["l"] = new List<object?> { 1, 2 } }));
        Assert.True(r.recvResult);
        Assert.Equal(3, r.GetValue("n", 0));
        Assert.Equal(new[] { 1, 2 }, r.GetValueArray<int>("l"));

        var deep = new byte[200];
        Array.Fill(deep, (byte)0x91); // arrays nested 200 deep
        // The second body is a map header declaring 4294967295 entries with nothing behind it, the
        // third an array of three holding one element. One record takes them all, so a null map
        // also shows that the earlier good one was dropped.
        foreach (var hostile in new[] { deep, new byte[] { 0xdf, 0xff, 0xff, 0xff, 0xff }, new byte[] { 0x93, 1 } })
        {
            r.SetDebugMsgPackBinary(hostile);
            Assert.Null(r.dicData);
        }
        Assert.Equal(3, host.LogLines(LogLevel.Warning).Count(l => l.StartsWith("Message Pack Unpack Error!!")));
    }

    [Fact]
    public void Compressed_reply_bodies_decode_and_corrupt_ones_give_no_map()
    {
        var r = new Protocol.BaseRecvData("z") { dataCompress = NetworkManager.CompressType.LZ4 };
        var framed = DataConverter.CompressLz4FromMemory_ForServer("{\"k\":\"v\"}"u8.ToArray());
        r.ParseResultBinary(framed);
        Assert.Equal("v", r.GetValue<string?>("k", null));
        // The record still holds the map of the good frame, so the null below proves that a failed
        // decode clears it.
        framed[0] = 0xff; // declares another length
        r.ParseResultBinary(framed);
        Assert.Null(r.dicData);
        r.dataCompress = NetworkManager.CompressType.GZip;
        r.ParseResultBinary([1, 2, 3]);
        Assert.Null(r.dicData);
    }

    [Fact]
    public void The_weather_sample_reads_its_fill_in_data()
    {
        var r = new ProtocolSample.RecvSample2();
        r.SetDebugData(null);
        Assert.Equal(Protocol.NetworkRecvDataHttp.ApiStatus.Success, r.apiStatus);
        Assert.Equal(("base text!", 13), (r.baseStation, r.clouds));
        Assert.Equal((1f, 2, 6f, 7f), (r.mainClass!.grnd_level, r.mainClass.humidity, r.mainClass.temp_max, r.mainClass.temp_min));
        Assert.Equal(new[] { 1, 2, 3 }, r.weathers.Select(x => x.id));
        Assert.Equal("2", r.mainHumidity);
        // The fill-in data leaves country unset, while mainHumidity repeats the numeric humidity 2
        // as text.
        Assert.Null(r.country);
        Assert.Contains("ID[2] Main[222] Description[2222]", host.LogLines(LogLevel.Info));
        Assert.Contains("base:base text! clouds:13", host.LogLines(LogLevel.Info));
    }
}
