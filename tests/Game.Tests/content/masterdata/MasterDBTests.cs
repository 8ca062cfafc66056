/*
 * Tests the import framework under the table sets: mapping sheet names to record classes,
 * converting cells to fields, and loading from text assets or through the asset loader. ConvDB is
 * a set made for this, with a field of each supported type and a RequestSheet that records
 * requests instead of loading. Import parses a sheet, builds the complete list of records and only
 * then replaces the table, so a failure leaves the old rows in place. Most checks therefore look
 * at three things: the return value, the rows and the logged errors.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Tests.Content.MasterData;

/// <summary>A table set holding one record of every column type the framework converts.</summary>
public class ConvDB : MasterDB
{
#pragma warning disable CS0649
    /// <summary>
    /// The import fills the private fields by name: column "i" goes to m_i. Nothing here assigns
    /// them, which is why the compiler's warning is switched off. Renaming a field changes the
    /// column it needs and the error texts expected below.
    /// </summary>
    public class Row : Data
    {
        private int m_i;
        private long m_l;
        private float m_f;
        private double m_d;
        private bool m_b;
        private string m_s = "";
        public int i => m_i;
        public long l => m_l;
        public float f => m_f;
        public double d => m_d;
        public bool b => m_b;
        public string s => m_s;
    }

    /// <summary>
    /// ConvDB has no list of this type, which gives the tests a sheet that parses but has nowhere
    /// to go.
    /// </summary>
    public class Other : Data
    {
        private int m_id;
        public int id => m_id;
    }
#pragma warning restore CS0649

    private List<Row> rows = new();
    public IReadOnlyList<Row> Rows => rows;
    public int endLoadingCalls;
    /// <summary>
    /// Counts the calls, so that tests can tell a load that finished once from one that never
    /// finished or finished twice.
    /// </summary>
    public override void EndLoading() => endLoadingCalls++;

    /// <summary>Answers of the sheet requests, by path; a test answers them when it chooses.</summary>
    public readonly List<(string path, Action<byte[]?> receiver, AssetLoader.MetaTarget target)> requests = new();

    /// <summary>
    /// Nothing is loaded here. The load stays open until a test calls the stored receiver, with
    /// bytes for success or null for failure.
    /// </summary>
    protected override void RequestSheet(string path, Action<byte[]?> receiver, AssetLoader.MetaTarget target)
        => requests.Add((path, receiver, target));
}

public sealed class MasterDBTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ConvDB db;

    public MasterDBTests()
    {
        db = new GameObject("ConvDB", typeof(ConvDB)).GetComponent<ConvDB>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns every error since the host began or the log was last cleared, so a second failure in
    /// a test is found after the first.
    /// </summary>
    private string[] Errors() => host.LogLines(LogLevel.Error).ToArray();

    private const string Header = "i,l,f,d,b,s\n";

    /// <summary>
    /// A dash, dot, plus or space separates the parts, empty parts are ignored, and a postfix such
    /// as "_P" is cut from the set name. Exactly two parts must remain: "Setting" has one and "Game
    /// DB-Setting" has three, so both give null. The plus in the result is how .NET names a nested
    /// class.
    /// </summary>
    [Theory]
    [InlineData("GameDB-Setting", "GameDB+Setting")]
    [InlineData("GameDB.Setting", "GameDB+Setting")]
    [InlineData("GameDB_P-Setting", "GameDB+Setting")]
    [InlineData("GameDB+Setting", "GameDB+Setting")]
    [InlineData("GameDB Setting", "GameDB+Setting")]
    [InlineData("-GameDB--Setting-", "GameDB+Setting")]
    [InlineData("Setting", null)]
    [InlineData("Game DB-Setting", null)]
    [InlineData("", null)]
    public void Sheet_names_map_to_record_classes(string sheet, string? expected)
        => Assert.Equal(expected, MasterDB.GetTableName(sheet));

    /// <summary>
    /// Empty cells become zero, false or empty text. Numbers may have spaces around them or a
    /// leading plus, and 9000000000 shows that long columns go beyond the int range. A bool accepts
    /// true and false in any case, or a number, where 2 counts as true.
    /// </summary>
    [Theory]
    [InlineData("1,2,1.5,2.25,True,x", 1, 2L, 1.5f, 2.25, true, "x")]
    [InlineData(",,,,,", 0, 0L, 0f, 0.0, false, "")]
    [InlineData(" -7 ,+9000000000,-0.5,1e3,false,\"a,b\"", -7, 9000000000L, -0.5f, 1000.0, false, "a,b")]
    [InlineData("0,0,0,0,2,", 0, 0L, 0f, 0.0, true, "")]
    [InlineData("0,0,0,0,tRuE,", 0, 0L, 0f, 0.0, true, "")]
    [InlineData("0,0,0,0,0,", 0, 0L, 0f, 0.0, false, "")]
    public void Columns_convert_by_field_type(string line, int i, long l, float f, double d, bool b, string s)
    {
        // A leading row label keeps the first cell filled, so that an empty integer cell can be tried too.
        Assert.True(db.Import("ConvDB-Row", "label," + Header + "r," + line, MasterDB.SheetFormat.Csv));
        var row = Assert.Single(db.Rows);
        Assert.Equal((i, l, f, d, b, s), (row.i, row.l, row.f, row.d, row.b, row.s));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The bad line comes second, after a good one, so the logged index is 1, counted from zero.
    /// The good line is dropped with it: a sheet is taken whole or not at all. 99999999999 is a
    /// proper number but too large for an Int32, and fails just as 1.5 does.
    /// </summary>
    [Theory]
    [InlineData("1.5,0,0,0,0,x", "m_i {Int32} : can't convert : 1.5/")]
    [InlineData("99999999999,0,0,0,0,x", "m_i {Int32} : can't convert : 99999999999/")]
    [InlineData("0,0,1;5,0,0,x", "m_f {Single} : can't convert : 1;5/")]
    [InlineData("0,0,0,0,yes,x", "m_b {Boolean} : can't convert : yes/")]
    public void A_bad_row_rejects_the_sheet_and_keeps_the_old_table(string badLine, string message)
    {
        Assert.True(db.Import("ConvDB-Row", Header + "1,0,0,0,0,old\n", MasterDB.SheetFormat.Csv));
        var old = db.Rows;

        Assert.False(db.Import("ConvDB-Row", Header + "2,0,0,0,0,new\n" + badLine + "\n", MasterDB.SheetFormat.Csv));

        Assert.Same(old, db.Rows);
        Assert.Equal("old", db.Rows[0].s);
        var errors = Errors();
        Assert.Contains(errors, e => e.StartsWith("MasterUtility.CreateData(ConvDB+Row) : " + message, StringComparison.Ordinal));
        Assert.Contains("MasterUtility.CreateTable(ConvDB+Row) : can't create data : elelment[1]", errors);
        Assert.Contains("ConvDB.Import(ConvDB-Row) : can't create table : ConvDB-Row", errors);
    }

    /// <summary>
    /// Every field needs its column, even if the other cells are fine. Columns without a field are
    /// skipped wherever they stand.
    /// </summary>
    [Fact]
    public void Missing_column_rejects_and_extra_columns_are_ignored()
    {
        Assert.False(db.Import("ConvDB-Row", "i,l,f,d,b\n1,2,3,4,0\n", MasterDB.SheetFormat.Csv));
        Assert.Contains("MasterUtility.CreateData(ConvDB+Row) : not contains key : s", Errors());
        Assert.Empty(db.Rows);

        Assert.True(db.Import("ConvDB-Row", "extra,i,l,f,d,b,s,more\nq,1,2,3,4,0,x,z\n", MasterDB.SheetFormat.Csv));
        Assert.Equal("x", Assert.Single(db.Rows).s);
    }

    [Fact]
    public void Reader_failures_name_the_sheet_and_keep_the_old_table()
    {
        db.Import("ConvDB-Row", Header + "1,0,0,0,0,old\n", MasterDB.SheetFormat.Csv);

        Assert.False(db.Import("ConvDB-Row", Header + "2,0,0,0,0,\"open quote\n", MasterDB.SheetFormat.Csv));
        Assert.False(db.Import("ConvDB-Row", Header + "2,0,0\n", MasterDB.SheetFormat.Csv));

        Assert.Equal("old", Assert.Single(db.Rows).s);
        var errors = Errors();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("ConvDB.Import(ConvDB-Row) : MiniCSV.Deserialize(): ", e));
        Assert.Contains("different columns: Line 2", errors[1]);
    }

    [Fact]
    public void A_large_sheet_that_fails_to_parse_logs_the_failing_record_only()
    {
        var rows = string.Concat(Enumerable.Range(1, 50_000).Select(i => i + ",0,0,0,0,some text of the row\n"));
        Assert.False(db.Import("ConvDB-Row", Header + rows + "7,0,0\n" + rows, MasterDB.SheetFormat.Csv));
        var error = Assert.Single(Errors());
        Assert.Equal("ConvDB.Import(ConvDB-Row) : MiniCSV.Deserialize(): different columns: Line 50002 record: 7,0,0", error);

        Assert.False(db.Import("ConvDB-Row", Header + "1,0,0,0,0,\"" + new string('q', 100_000), MasterDB.SheetFormat.Csv));
        var open = Errors()[1];
        Assert.StartsWith("ConvDB.Import(ConvDB-Row) : MiniCSV.Deserialize(): unterminated quote: Line 2 record: 1,0,0,0,0,qqq", open);
        Assert.EndsWith("... [100011 characters]", open);
        Assert.True(open.Length < 400, $"{open.Length} characters");
    }

    /// <summary>
    /// "Row" fails at the name, before any class is looked up. "ConvDB-Missing" has a valid name
    /// but no class, and logs two lines: one from the table builder and one from Import.
    /// </summary>
    [Fact]
    public void Sheet_name_and_record_type_failures()
    {
        Assert.False(db.Import("Row", Header, MasterDB.SheetFormat.Csv));
        Assert.False(db.Import("ConvDB-Missing", Header, MasterDB.SheetFormat.Csv));
        Assert.Equal(new[]
        {
            "ConvDB.Import(Row) : invalid sheetName : Row",
            "MasterUtility.CreateTable(ConvDB+Missing) : class not found.",
            "ConvDB.Import(ConvDB-Missing) : can't create table : ConvDB-Missing",
        }, Errors());

        // A record type the set holds no list of is parsed and dropped without a word.
        host.ClearLog();
        Assert.False(db.Import("ConvDB-Other", "id\n5\n", MasterDB.SheetFormat.Csv));
        Assert.Empty(host.LogLines(LogLevel.Error));
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    /// <summary>
    /// Integer columns take numbers or strings, but float columns take only strings: "0.25" is read
    /// while a bare 1.5 rejects the sheet. Null becomes empty text. The root must be an array, so a
    /// single object or broken JSON fails too, and the two rows of the first import remain.
    /// </summary>
    [Fact]
    public void Json_sheets_read_objects_and_refuse_numbers_in_float_columns()
    {
        Assert.True(db.Import("ConvDB-Row", """[{"i":3,"l":"4","f":"0.25","d":"2","b":true,"s":"t"},{"i":-1,"l":0,"f":"","d":"","b":0,"s":null}]""", MasterDB.SheetFormat.Json));
        Assert.Equal(new[] { (3, 4L, 0.25f, true, "t"), (-1, 0L, 0f, false, "") }, db.Rows.Select(r => (r.i, r.l, r.f, r.b, r.s)));

        Assert.False(db.Import("ConvDB-Row", """[{"i":1,"l":0,"f":1.5,"d":"0","b":0,"s":""}]""", MasterDB.SheetFormat.Json));
        Assert.Contains(Errors(), e => e.StartsWith("MasterUtility.CreateData(ConvDB+Row) : m_f {Single} : can't convert : 1.5/", StringComparison.Ordinal));
        Assert.False(db.Import("ConvDB-Row", """[{"i":1.5,"l":0,"f":"0","d":"0","b":0,"s":""}]""", MasterDB.SheetFormat.Json));
        Assert.False(db.Import("ConvDB-Row", """{"i":1}""", MasterDB.SheetFormat.Json));
        Assert.False(db.Import("ConvDB-Row", """[1, 2""", MasterDB.SheetFormat.Json));
        Assert.Equal(2, db.Rows.Count);
    }

    /// <summary>
    /// Keys are the field names without "m_", in the order they are declared, and the values keep
    /// their types instead of turning into text.
    /// </summary>
    [Fact]
    public void Dictionarize_reverses_the_import()
    {
        db.Import("ConvDB-Row", Header + "1,2,0.5,4,True,x\n", MasterDB.SheetFormat.Csv);
        var map = Assert.Single(MasterUtility.Dictionarize(db.Rows));
        Assert.Equal(new object?[] { 1, 2L, 0.5f, 4.0, true, "x" }, map.Values);
        Assert.Equal(new[] { "i", "l", "f", "d", "b", "s" }, map.Keys);
        Assert.Null(MasterUtility.CreateClass("ConvDB+Nothing"));
        Assert.Contains("MasterUtility.CreateClass(ConvDB+Nothing) : not found.", Errors());
        Assert.IsType<ConvDB.Row>(MasterUtility.CreateClass("ConvDB+Row"));
    }

    /// <summary>
    /// Both assets carry the same sheet name. Import runs through them in order, so the second
    /// replaces the first, while ImportSingle takes the first match. EndLoading runs once per call,
    /// even for an unknown name, which makes three.
    /// </summary>
    [Fact]
    public void Text_asset_mode_imports_in_order_and_never_reports_loading()
    {
        db.sheets.Add(new TextAsset("ConvDB-Row", Header + "1,0,0,0,0,first\n"));
        db.sheets.Add(new TextAsset("ConvDB-Row", Header + "2,0,0,0,0,second\n"));
        db.Import();
        Assert.False(db.isLoading);
        Assert.Equal("second", Assert.Single(db.Rows).s);
        Assert.Equal(1, db.endLoadingCalls);
        Assert.Contains("ConvDB.Import(ConvDB-Row)", host.LogLines(LogLevel.Info));

        db.ImportSingle("ConvDB-Row");
        Assert.Equal("first", Assert.Single(db.Rows).s);
        db.ImportSingle("nothing");
        Assert.Equal(3, db.endLoadingCalls);
        Assert.Empty(db.requests);
    }

    /// <summary>
    /// One answer out of two is not enough to finish. The null answer empties loadingSheets at
    /// once, but the end of loading is checked only after the world has run on. The failed sheet
    /// neither blocks EndLoading nor removes the row that was loaded.
    /// </summary>
    [Fact]
    public void Loader_mode_waits_for_every_answer_and_finishes_on_failures()
    {
        db.importMode = MasterDB.ImportMode.AssetLoader;
        db.sheetNames = ["ConvDB-Row", "ConvDB-Missing"];
        db.metaPhoneLoadTarget = AssetLoader.MetaTarget.Streaming;
        db.Import();

        Assert.True(db.isLoading);
        Assert.Equal(new[] { "CSV/MasterDB/ConvDB-Row.csv", "CSV/MasterDB/ConvDB-Missing.csv" }, db.requests.Select(r => r.path));
        Assert.All(db.requests, r => Assert.Equal(AssetLoader.MetaTarget.Streaming, r.target));

        db.requests[0].receiver(Encoding.UTF8.GetBytes(Header + "7,0,0,0,0,loaded\n"));
        host.RunFor(1);
        Assert.True(db.isLoading);
        Assert.Equal(0, db.endLoadingCalls);

        db.requests[1].receiver(null);
        Assert.Empty(db.loadingSheets);
        host.RunFor(0.25);
        Assert.False(db.isLoading);
        Assert.Equal(1, db.endLoadingCalls);
        Assert.Equal("loaded", Assert.Single(db.Rows).s);
    }

    /// <summary>
    /// The postfix goes onto the folder and the set name but not the record name. The answer still
    /// reaches ConvDB.Row, as the name mapping drops the postfix again.
    /// </summary>
    [Fact]
    public void Postfix_renames_folder_and_sheet()
    {
        db.importMode = MasterDB.ImportMode.AssetLoader;
        db.sheetPostfix = "P";
        db.sheetFormat = MasterDB.SheetFormat.Json;
        db.ImportSingle("ConvDB-Row");
        Assert.Equal("CSV/MasterDB_P/ConvDB_P-Row.json", Assert.Single(db.requests).path);

        db.requests[0].receiver(Encoding.UTF8.GetBytes("""[{"i":1,"l":0,"f":"0","d":"0","b":0,"s":"p"}]"""));
        host.RunFor(0.25);
        Assert.False(db.isLoading);
        Assert.Equal("p", Assert.Single(db.Rows).s);
    }

    /// <summary>
    /// Passes only its argument values; QueryError finds the class and method name from the caller.
    /// Renaming this method changes the expected log line.
    /// </summary>
    private static void FailingLookup(int a, string b) => MasterDB.QueryError(a, b);

    [Fact]
    public void Query_error_names_the_calling_lookup()
    {
        FailingLookup(3, "x");
        Assert.Contains("MasterDBTests.FailingLookup(3,x) : Query Error.", host.LogLines(LogLevel.Warning));
    }
}
