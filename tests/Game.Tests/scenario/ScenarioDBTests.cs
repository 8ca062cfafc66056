/*
 * Checks how story scripts are imported from CSV and looked up by talk id. Table creates the
 * component that receives the import, while ScenarioDB.GetTalks and talkTable are static and serve
 * the rows afterwards. One test uses a small handwritten sheet and another the sheet from the
 * content sources, whose rows are compared with the commands and pictures that exist.
 */
using Kelva.ContentKit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Scenario;
using static Kelva.Game.Scenario.ScenarioDB.TalkCommand;

namespace Kelva.Game.Tests.Scenario;

public sealed class ScenarioDBTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static ScenarioDB Table() => new GameObject("ScenarioDB", typeof(ScenarioDB)).GetComponent<ScenarioDB>()!;

    private const string Header = "id,talk_id,command,param1,param2,param3,param4\n";

    [Fact]
    public void Script_is_its_talk_ids_rows_in_id_order()
    {
        var db = Table();
        // Rows arrive as 30, 10, 20, 15 to prove the sorting, and the quoted field holds a comma
        // and a newline that must survive. Row 20 has command 99, and the import keeps it.
        Assert.True(db.Import("ScenarioDB-Talk", Header + "30,1,7,5,0,,\n10,1,4,0,0,リゼ,\"一行目,\n二行目\"\n20,2,99,0,0,,\n15,1,1,4,0,,\n", MasterDB.SheetFormat.Csv));
        var script = ScenarioDB.GetTalks(1)!;
        Assert.Equal([10, 15, 30], script.Select(t => t.id));
        Assert.Equal(("リゼ", "一行目,\n二行目", (int)Talk), (script[0].param3, script[0].param4, script[0].command));
        Assert.Equal((4, (int)Background), (script[1].param1, script[1].command));
        Assert.Single(ScenarioDB.GetTalks(2)!);
        // An unknown talk id gives null, not an empty array.
        Assert.Null(ScenarioDB.GetTalks(3));
        Assert.Equal(4, ScenarioDB.talkTable.Count);
    }

    [Fact]
    public void Lookup_without_a_table_set_warns_and_gives_no_script()
    {
        // Table is not called here, so this also relies on no table outliving the host of another
        // test.
        Assert.Null(ScenarioDB.GetTalks(1));
        Assert.Contains("ScenarioDB.GetTalks(1) : Query Error.", host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Shipped_scripts_use_only_commands_and_pictures_that_exist()
    {
        // Throws when the sources are not found, so the test cannot pass without having read them.
        var sources = ContentBuilder.FindSources(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content sources");
        var db = Table();
        Assert.True(db.Import("ScenarioDB-Talk", File.ReadAllText(Path.Combine(sources, "masterdata", "ScenarioDB-Talk.csv")), MasterDB.SheetFormat.Csv));
        foreach (var talkId in new[] { 1, 2, 3 })
        {
            var script = ScenarioDB.GetTalks(talkId)!;
            Assert.True(script.Length >= 15, $"script {talkId} has {script.Length} rows");
            Assert.All(script, t => Assert.True(Enum.IsDefined((ScenarioDB.TalkCommand)t.command), $"row {t.id}: {t.command}"));
            // Each script must close with a fade-out followed by its end row.
            Assert.Equal((FadeOut, End), ((ScenarioDB.TalkCommand)script[^2].command, (ScenarioDB.TalkCommand)script[^1].command));
            foreach (var t in script)
            {
                if (t.command == (int)Background) Assert.Contains(t.param1, Kelva.ContentKit.Pictures.ScenarioPictures.BackgroundIds);
                // Ids of 0 or below name no character, so only positive ones need a picture.
                if (t.command is (int)DispChara or (int)DispCharaBoss)
                    foreach (var c in new[] { t.param1, t.param2 }.Where(c => c > 0))
                        Assert.Contains(c, Kelva.ContentKit.Pictures.ScenarioPictures.CharaIds);
            }
        }
        // These three make sure the shipped text uses the name, choice and reading markup at least
        // once.
        Assert.Contains(ScenarioDB.talkTable, t => t.param4.Contains("{master}", StringComparison.Ordinal));
        Assert.Contains(ScenarioDB.talkTable, t => t.param4.Contains("[&", StringComparison.Ordinal));
        Assert.Contains(ScenarioDB.talkTable, t => t.param4.Contains("[#", StringComparison.Ordinal));
    }
}
