/*
 * Tests MessagePackTree and JsonTree, which turn trees of string-keyed dictionaries, lists and
 * simple values into bytes or text and back. Whole numbers that fit come back as long. Input that
 * cannot be read throws InvalidDataException, while a tree that cannot be written throws
 * ArgumentException. Tree builds a new sample on each call, so a test can add to its own without
 * touching another's.
 */
namespace Kelva.Engine.Tests.Codecs;

public sealed class TreeCodecTests
{
    private static Dictionary<string, object?> Tree() => new()
    {
        ["info"] = new Dictionary<string, object?> { ["error"] = 0L, ["time"] = 1617238800L, ["host"] = "ケルヴァ" },
        ["list"] = new List<object?> { 1L, -2L, 2.5, "x", true, null },
        ["big"] = long.MaxValue,
        ["empty"] = new Dictionary<string, object?>(),
    };

    [Fact]
    public void Message_pack_trees_round_trip()
    {
        var tree = Tree();
        tree["bytes"] = new byte[] { 1, 2, 3 };
        tree["huge"] = ulong.MaxValue;
        var back = Assert.IsType<Dictionary<string, object?>>(MessagePackTree.Deserialize(MessagePackTree.Serialize(tree)));
        // Leaves out the two entries added above, then compares as JSON text, which covers the
        // nested values in one go.
        Assert.Equal(JsonTree.Write(Tree()), JsonTree.Write(back.Where(kv => Tree().ContainsKey(kv.Key)).ToDictionary()));
        Assert.Equal(new byte[] { 1, 2, 3 }, back["bytes"]);
        // This is beyond long, so it has to come back as ulong.
        Assert.Equal(ulong.MaxValue, back["huge"]);
        Assert.IsType<long>(((Dictionary<string, object?>)back["info"]!)["error"]);
    }

    [Fact]
    public void Message_pack_refuses_hostile_nesting_and_broken_data()
    {
        var deep = Enumerable.Repeat((byte)0x91, 100_000).Append((byte)0xc0).ToArray(); // arrays of one array of ...
        var e = Assert.Throws<InvalidDataException>(() => MessagePackTree.Deserialize(deep));
        Assert.StartsWith("MessagePack data is not readable", e.Message);

        var ok = MessagePackTree.Serialize(Tree());
        // Three ways to break the data: the end is cut off, a further value follows the finished
        // tree, and 0xc1 is a byte that MessagePack never uses.
        Assert.Throws<InvalidDataException>(() => MessagePackTree.Deserialize(ok.AsMemory(0, ok.Length - 3)));
        Assert.Throws<InvalidDataException>(() => MessagePackTree.Deserialize(ok.Append((byte)0x01).ToArray()));
        Assert.Throws<InvalidDataException>(() => MessagePackTree.Deserialize(new byte[] { 0xc1 }));
    }

    [Fact]
    public void Trees_that_hold_themselves_are_refused_when_written()
    {
        var loop = new List<object?>();
        // A list inside itself has no end, so a writer that merely followed it would run out of
        // stack.
        loop.Add(loop);
        Assert.Throws<ArgumentException>(() => MessagePackTree.Serialize(loop));
        Assert.Throws<ArgumentException>(() => JsonTree.Write(loop));
    }

    [Fact]
    public void Json_trees_round_trip_in_document_order()
    {
        var text = JsonTree.Write(Tree());
        Assert.Contains("2.5", text);
        Assert.Contains("\"host\":\"ケルヴァ\"", text);
        var back = Assert.IsType<Dictionary<string, object?>>(JsonTree.Parse(text));
        Assert.Equal(text, JsonTree.Write(back));
        Assert.Equal(new[] { "info", "list", "big", "empty" }, back.Keys);
        var list = (List<object?>)back["list"]!;
        Assert.IsType<long>(list[0]);
        Assert.IsType<double>(list[2]);
    }

    /// <summary>
    /// Strict JSON is expected: single quotes and a trailing comma are refused like a text that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("{'a':1}")]
    [InlineData("[1,2,]")]
    [InlineData("")]
    public void Broken_json_is_a_clear_error(string text) =>
        Assert.StartsWith("JSON text is not readable", Assert.Throws<InvalidDataException>(() => JsonTree.Parse(text)).Message);

    [Fact]
    public void Json_nested_too_deep_is_refused()
    {
        // The brackets balance, so the depth is the only reason to refuse it.
        var text = new string('[', 10_000) + new string(']', 10_000);
        Assert.Throws<InvalidDataException>(() => JsonTree.Parse(text));
        // JSON has no way to write NaN, so the writer refuses it.
        Assert.Throws<ArgumentException>(() => JsonTree.Write(double.NaN));
    }
}
