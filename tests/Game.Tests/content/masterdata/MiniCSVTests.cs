/*
 * Tests the CSV reader and writer that master-data sheets pass through. Deserialize turns text
 * into one dictionary per row, with an optional variant filter, and Serialize goes the other way.
 * Both return null on failure and leave the reason in the static Csv.errorMessage, so a test must
 * read it before the next call. Dump flattens rows into one string for comparison.
 */
using Kelva.Game.Content.MasterData;
using static Kelva.Game.Content.MasterData.MiniCSV;

namespace Kelva.Game.Tests.Content.MasterData;

public class MiniCSVTests
{
    /// <summary>
    /// A failed read gives "null" and a sheet without rows gives an empty string, so the two cannot
    /// be confused.
    /// </summary>
    private static string Dump(List<Dictionary<string, string>>? rows) =>
        rows is null ? "null" : string.Join(" | ", rows.Select(r => string.Join(";", r.Select(kv => kv.Key + "=" + kv.Value))));

    /// <summary>
    /// A quote also works in the middle of a cell: a"b,c"d is one cell, ab,cd. A lone carriage
    /// return is kept as text. Rows with an empty first cell are skipped, as are columns whose name
    /// is empty or starts with #. If the first line starts with an empty cell, the column names are
    /// taken from the third line.
    /// </summary>
    [Theory]
    [InlineData("id,key,param1,param2\n1,qr_stage_max,100,0", "id=1;key=qr_stage_max;param1=100;param2=0")]
    [InlineData("id,key\r\n1,a\r\n2,b\r\n", "id=1;key=a | id=2;key=b")]
    [InlineData("id,name\n1,\"a,b\"\n", "id=1;name=a,b")]
    [InlineData("id,name\n1,\"say \"\"hi\"\"\"\n", "id=1;name=say \"hi\"")]
    [InlineData("id,name\n1,\"two\nlines\"\n", "id=1;name=two\nlines")]
    [InlineData("id,name\n1,a\"b,c\"d\n", "id=1;name=ab,cd")]
    [InlineData("id,name\n1,a\rb\n", "id=1;name=a\rb")]
    [InlineData("id,name\n,skipped\n2,kept\n", "id=2;name=kept")]
    [InlineData("id,#memo,,name\n1,x,y,n\n", "id=1;name=n")]
    [InlineData(",,\nnotes,,\nid,a,b\n1,2,3\n", "id=1;a=2;b=3")]
    [InlineData(",,\nnotes,,\nid,a,b\n", "")]
    [InlineData("id,a\n", "")]
    [InlineData("", "")]
    [InlineData("id,a,a\n", "")]
    public void Reads_rows(string text, string expected)
    {
        var rows = Csv.Deserialize(text, "");
        Assert.Equal(expected, Dump(rows));
        Assert.Equal("", Csv.errorMessage);
    }

    [Fact]
    public void Rows_keep_column_order()
    {
        var rows = Csv.Deserialize("z,a,m\n1,2,3\n", "")!;
        Assert.Equal(new[] { "z", "a", "m" }, rows[0].Keys);
    }

    [Theory]
    [InlineData("id,a\n1,2\n3\n", "MiniCSV.Deserialize(): different columns: Line 3\ndump =\nid,a\n1,2\n3\n")]
    [InlineData("id,a\n\n1,2\n", "MiniCSV.Deserialize(): different columns: Line 2\ndump =\nid,a\n\n1,2\n")]
    [InlineData("id,a\r\n1,\"x\ny\"\n2,3,4", "MiniCSV.Deserialize(): different columns: Line 3\ndump =\nid,a\n1,\"x\ny\"\n2,3,4\n")]
    [InlineData("id,a,a\n1,2,3\n", "MiniCSV.Deserialize(): overlaps key: a\ndump =\nid,a,a\n1,2,3\n")]
    [InlineData("id,a\n1,\"open\n2,3\n", "MiniCSV.Deserialize(): unterminated quote: Line 2\ndump =\nid,a\n1,\"open\n2,3\n")]
    public void Bad_sheets_fail_with_their_message(string text, string message)
    {
        Assert.Null(Csv.Deserialize(text, ""));
        Assert.Equal(message, Csv.errorMessage);
    }

    [Fact]
    public void A_successful_read_clears_the_previous_error()
    {
        Csv.Deserialize("a,b\n1\n", "");
        Assert.NotEqual("", Csv.errorMessage);
        Assert.NotNull(Csv.Deserialize("a\n1\n", ""));
        Assert.Equal("", Csv.errorMessage);
    }

    private const string Filtered = ",,X@Filter\nnotes,,\nid,v,variant\n1,a,\n2,b,jp\n3,c,en\n";

    /// <summary>
    /// Rows with an empty variant pass any filter. The comparison is case-sensitive, so "JP" drops
    /// the "jp" row, and an empty filter keeps everything.
    /// </summary>
    [Theory]
    [InlineData("jp", "id=1;v=a;variant= | id=2;v=b;variant=jp")]
    [InlineData("JP", "id=1;v=a;variant=")]
    [InlineData("", "id=1;v=a;variant= | id=2;v=b;variant=jp | id=3;v=c;variant=en")]
    public void Filter_columns_keep_only_their_variant(string filter, string expected)
    {
        Assert.Equal(expected, Dump(Csv.Deserialize(Filtered, filter)));
    }

    [Fact]
    public void Filter_needs_a_header_block()
    {
        Assert.Equal("@filter=en;id=1", Dump(Csv.Deserialize("@filter,id\nen,1\n", "jp")));
    }

    /// <summary>
    /// Only the cell with a comma, quotes or a line break is quoted, and no newline follows the
    /// last row.
    /// </summary>
    [Fact]
    public void Serialized_rows_read_back_unchanged()
    {
        var rows = new List<Dictionary<string, string>>
        {
            new() { ["id"] = "1", ["text"] = "plain" },
            new() { ["id"] = "2", ["text"] = "a,\"b\"\nc" },
        };
        string csv = Csv.Serialize(rows)!;
        Assert.Equal("id,text\n1,plain\n2,\"a,\"\"b\"\"\nc\"", csv);
        Assert.Equal(Dump(rows), Dump(Csv.Deserialize(csv, "")));
    }

    /// <summary>
    /// An empty list is no error and gives an empty string. The second row lacks "a", which the
    /// first has, and that fails the whole call instead of writing an empty cell.
    /// </summary>
    [Fact]
    public void Serialize_handles_no_rows_and_rows_missing_a_key()
    {
        Assert.Equal("", Csv.Serialize(new List<Dictionary<string, string>>()));
        var rows = new List<Dictionary<string, string>> { new() { ["id"] = "1", ["a"] = "x" }, new() { ["id"] = "2" } };
        Assert.Null(Csv.Serialize(rows));
        Assert.Equal("MiniCSV.Serialize(): missing key: a", Csv.errorMessage);
    }
}
