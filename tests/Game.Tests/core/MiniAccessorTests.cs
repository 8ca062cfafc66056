/*
 * Checks MiniAccessor, which copies the public fields of record classes to and from string-keyed
 * dictionaries and reads or writes single values by key or by key path. Inner, Outer and Derived
 * are the records. Travel sends a dictionary through JSON or MessagePack, so that reading is
 * tested on the trees such parsers produce and not only on the dictionaries the mapper built
 * itself. Bad input is expected to end in a default, a null or a log line, not in an exception.
 */
using System.Text.Json;
using Kelva.Engine;
using Kelva.Game.Core;
using MessagePack;

namespace Kelva.Game.Tests.Core;

public class Inner
{
    public int id;
    public string? name;
    public float[]? ratios;
}

/// <summary>
/// Has one field for each kind the mapper handles, plus two it must leave out: a List&lt;int&gt;
/// and a private field.
/// </summary>
public class Outer
{
    public bool flag;
    public short small;
    public ushort tiny;
    public uint count;
    public long big;
    public float speed;
    public double precise;
    public string? text;
    public int[]? numbers;
    public string[]? tags;
    public Inner? inner;
    public Inner[]? items;
    /// <summary>
    /// The preset 7 lets a test tell a field that was left alone from one that was overwritten.
    /// </summary>
    public List<int>? unmapped = [7];
    private int hidden = 4;
    public int Hidden => hidden;
}

public class Derived : Outer
{
    public int extra;
}

public sealed class MiniAccessorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Nested records are recognised by registered type name, with the single record and its array
    /// listed apart. A static constructor registers them once, before any test here maps a Sample.
    /// </summary>
    static MiniAccessorTests()
    {
        MiniAccessor.nestedRecordNames.Add(typeof(Inner).FullName!);
        MiniAccessor.nestedRecordArrayNames.Add(typeof(Inner[]).FullName!);
    }

    public void Dispose() => host.Dispose();

    private static readonly MessagePackSerializerOptions Pack = MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>
    /// The values sit at the edges: tiny is the ushort maximum, count exceeds int, big needs 64
    /// bits and 1.1f has no exact binary form. Empty and null strings and arrays are mixed in.
    /// </summary>
    private static Derived Sample() => new()
    {
        flag = true, small = -12, tiny = 65535, count = 4_000_000_000, big = -9_000_000_000_000, speed = 1.1f, precise = Math.PI,
        text = "ふたつ", numbers = [1, -2, 3], tags = ["a", ""], extra = 99,
        inner = new Inner { id = 5, name = "in", ratios = [0.5f, 2.25f] },
        items = [new Inner { id = 1, name = "x" }, new Inner { id = 2, ratios = [] }],
    };

    /// <summary>
    /// Whole numbers become long and the rest double, so 3 arrives as 3L and 1.1 as a double. JSON
    /// null falls to the last arm.
    /// </summary>
    private static object? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => FromJson(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(FromJson).ToList(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    public static TheoryData<string> Trees => new() { "json", "msgpack" };

    /// <summary>
    /// The two routes give different shapes: JSON yields string-keyed dictionaries, lists and
    /// longs, while MessagePack yields object-keyed inner maps, arrays and integers of varying
    /// width. The mapper has to accept both.
    /// </summary>
    private static IDictionary<string, object?> Travel(string how, Dictionary<string, object?> dic) => how == "json"
        ? (IDictionary<string, object?>)FromJson(JsonDocument.Parse(JsonSerializer.Serialize(dic)).RootElement)!
        : MessagePackSerializer.Deserialize<Dictionary<string, object?>>(MessagePackSerializer.Serialize<object>(dic, Pack), Pack);

    [Theory]
    [MemberData(nameof(Trees))]
    public void Records_round_trip_through_trees(string how)
    {
        var dic = MiniAccessor.ClassToDictionary(Sample())!;
        // Integers are widened to long and floats to double, so the expected speed is the widened
        // 1.1f and not the double 1.1.
        Assert.Equal(-12L, dic["small"]);
        Assert.Equal((double)1.1f, dic["speed"]);
        Assert.IsType<Dictionary<string, object?>>(dic["inner"]);
        Assert.False(dic.ContainsKey("unmapped"));

        var tree = Travel(how, dic);
        tree["unmapped"] = new List<object?> { 1L }; // present, but of a kind the mapper does not read
        var back = MiniAccessor.DictionaryToClass<Derived>(tree)!;
        // Records are compared as JSON text, which spares them an Equals method; IncludeFields is
        // needed because the serializer skips fields by default. The unmapped list matches since
        // both sides keep their constructed 7, although the tree held 1.
        Assert.Equal(JsonSerializer.Serialize(Sample(), new JsonSerializerOptions { IncludeFields = true }),
            JsonSerializer.Serialize(back, new JsonSerializerOptions { IncludeFields = true }));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.StartsWith("not found field[unmapped] type[System.Collections.Generic.List`1[[System.Int32"));
    }

    [Fact]
    public void Derived_fields_come_before_inherited_ones()
    {
        var keys = MiniAccessor.ClassToDictionary(new Derived())!.Keys.ToArray();
        // The keys also show that null fields still get an entry, as text and inner are null here,
        // and that unmapped and hidden get none.
        Assert.Equal(["extra", "flag", "small", "tiny", "count", "big", "speed", "precise", "text", "numbers", "tags", "inner", "items"], keys);
    }

    [Fact]
    public void Reading_tolerates_missing_keys_nulls_and_numbers_for_text()
    {
        // A null leaves count at 0, the number 42 turns into text, 1 reads as true and "2.5" is
        // parsed. A missing key only logs at info level and leaves the field as constructed.
        var dic = new Dictionary<string, object?> { ["count"] = null, ["text"] = 42L, ["flag"] = 1L, ["speed"] = "2.5" };
        var r = MiniAccessor.DictionaryToClass<Outer>(dic)!;
        Assert.Equal(0u, r.count);
        Assert.Equal("42", r.text);
        Assert.True(r.flag);
        Assert.Equal(2.5f, r.speed);
        Assert.Equal([7], r.unmapped!); // constructed value kept
        Assert.Contains("not exist key[big]", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void Unconvertible_list_elements_become_zero()
    {
        // Inside a list a bad element costs only itself: 2.0 converts to 2, and "x" becomes 0 with
        // one error. A value that is no list at all leaves the field null.
        var r = MiniAccessor.DictionaryToClass<Outer>(new Dictionary<string, object?> { ["numbers"] = new List<object?> { 1L, 2.0, 3L, "x" }, ["tags"] = "not a list" })!;
        Assert.Equal([1, 2, 3, 0], r.numbers!);
        Assert.Null(r.tags);
        Assert.Single(host.LogLines(LogLevel.Error), l => l == "DataCast Error obj[x] type[System.Int32]");
    }

    /// <summary>
    /// Short ends at 32767, uint starts at 0 and "12a" is no number. Unlike a bad list element, a
    /// bad scalar discards the whole record, so callers never get a half-filled one.
    /// </summary>
    [Theory]
    [InlineData("small", 40000L)]
    [InlineData("count", -1L)]
    [InlineData("big", "12a")]
    public void A_scalar_that_does_not_fit_fails_the_whole_read_without_throwing(string field, object value)
    {
        var dic = MiniAccessor.ClassToDictionary(Sample())!;
        dic[field] = value;
        Assert.Null(MiniAccessor.DictionaryToClass<Derived>(dic));
        // The same failure one level down, in the second item's id, must also void the outer
        // record.
        var inner = MiniAccessor.ClassToDictionary(Sample())!;
        ((Dictionary<string, object?>)((List<object?>)inner["items"]!)[1]!)["id"] = 1e20;
        Assert.Null(MiniAccessor.DictionaryToClass<Derived>(inner));
        // Two reads failed and two errors are expected, so a nested failure is reported once and
        // not again by the outer record.
        Assert.Equal(2, host.LogLines(LogLevel.Error).Count(l => l.StartsWith("DictionaryToClass<")));
    }

    [Fact]
    public void Single_keys_read_with_casts_and_defaults()
    {
        var dic = new Dictionary<string, object?> { ["n"] = 12L, ["s"] = "abc", ["d"] = 2.5, ["list"] = new object[] { 1L, 2L } };
        Assert.Equal(12, MiniAccessor.GetValue(dic, "n", 5));
        Assert.Equal(0, MiniAccessor.GetValue(dic, "s", 5)); // present but not a number: zero, not the default
        Assert.Equal(5, MiniAccessor.GetValue(dic, "missing", 5));
        Assert.Equal(5, MiniAccessor.GetValue(null, "n", 5));
        Assert.Equal(2, MiniAccessor.GetValue(dic, "d", 0)); // ties round to even
        Assert.Equal([1L, 2L], MiniAccessor.GetValueArray<long>(dic, "list")!);
        // Existence is about the key, not the value: a null entry counts as present.
        Assert.True(MiniAccessor.IsExist(new Dictionary<string, object?> { ["k"] = null }, "k"));
        Assert.Same(dic["s"], MiniAccessor.GetValue<object?>(dic, "s", null));
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void Key_paths_reach_into_nested_maps(string how)
    {
        var root = new Dictionary<string, object?>();
        // The root starts empty, so writing creates the missing maps on the way; the later writes
        // find "a" and add to it.
        MiniAccessor.SetValue(root, ["a", "b"], 3);
        MiniAccessor.SetClass(root, ["a", "rec"], new Inner { id = 8, name = "deep" });
        MiniAccessor.SetClassArray(root, ["a", "c", "recs"], new[] { new Inner { id = 1 }, new Inner { id = 2 } });
        Assert.Equal(3, ((Dictionary<string, object?>)root["a"]!)["b"]);

        var tree = Travel(how, root);
        Assert.True(MiniAccessor.IsExist(tree, ["a", "b"]));
        Assert.Equal(3, MiniAccessor.GetValue(tree, ["a", "b"], -1));
        Assert.Equal(-1, MiniAccessor.GetValue(tree, ["a", "x"], -1));
        Assert.Equal(-1, MiniAccessor.GetValue(tree, ["a", "b", "c"], -1)); // "b" is no map
        // An empty path names nothing and gives the default.
        Assert.Equal(-1, MiniAccessor.GetValue(tree, [], -1));
        Assert.Equal("deep", MiniAccessor.GetClass<Inner>(tree, ["a", "rec"])!.name);
        Assert.Equal([1, 2], MiniAccessor.GetClassArray<Inner>(tree, ["a", "c", "recs"])!.Select(i => i.id));
        Assert.Null(MiniAccessor.GetClassArray<Inner>(tree, ["a", "nothing"]));
    }

    [Fact]
    public void Path_writes_stop_at_values_that_are_not_maps()
    {
        // Here "a" holds a number, so the path cannot go through it. The write is dropped rather
        // than replacing the number, and an empty path or a null root is ignored as well.
        var root = new Dictionary<string, object?> { ["a"] = 1L };
        MiniAccessor.SetValue(root, ["a", "b"], 2);
        MiniAccessor.SetValue(root, [], 2);
        MiniAccessor.SetValue(null, ["x"], 2);
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1L }, root);
    }

    [Fact]
    public void Record_lists_convert_both_ways()
    {
        var data = MiniAccessor.ClassArrayToData(new[] { new Inner { id = 1 }, new Inner { id = 2, name = "b" } });
        var back = MiniAccessor.DataToClassArray<Inner>(data)!;
        Assert.Equal([1, 2], back.Select(i => i.id));
        Assert.Null(MiniAccessor.DataToClassArray<Inner>("nope"));
        Assert.Equal(["1", "2"], MiniAccessor.ArrayToData<string>(new[] { 1, 2 }));
        // A failed cast returns the fallback passed in, unlike GetValue above, which gives 0 for
        // text under an existing key.
        Assert.Equal(7, MiniAccessor.DataCast("x", 7));
    }
}
