/*
 * Measures the figure list window on a headless host, with a part table generated for the row
 * count under test. Setup imports the sheets, initialises the player data, hands the player every
 * part, builds the canvases and window, and steps the host while the list opens. The benchmarks
 * share that one window, so each sets the mode, type and filter it needs before it asks for rows
 * or items. Two of them only compute the rows; the third fills the grid and steps whole frames
 * while its content moves.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Benchmarks;

/// <summary>The figure list over a part table of <see cref="Rows"/> rows, every part owned: the rows of each mode
/// built, filtered and sorted, and 600 frames of scrolling its recycling grid (20 pixels a frame). The scrolling
/// must not grow with the row count: only the pool of cells exists.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class FigureListBenchmarks
{
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private static readonly string[] Cards = ["QQQAB", "QAAAB", "QABBB", "QAABB", "QQABB", "QQAAB", "QQQQQ", "AAAAA", "BBBBB"];

    /// <summary>
    /// A fresh name for each instance, so that no run finds the data of another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kelva-bench-list-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private ChampionListWindow window = null!;

    [Params(100, 1_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { DataDir = dataDir, ScreenWidth = 1920, ScreenHeight = 1080 });
        new GameObject("SaveData").AddComponent<SaveData>();
        new GameObject("PlayerData").AddComponent<PlayerData>();
        Import<GameDB>("GameDB-Setting", "id,key,param1,param2\n1,story_bit_max,8,0\n2,story_bonus_max,3,0\n3,story_bonus_hp_rate,50,0\n4,combine_hp_bonus_max,3,0\n");
        var rows = new StringBuilder("id,champion_id,class_type,rarity,profile_hp,profile_atk,hp,atk,card,gender,attribute,"
            + "trait1,trait2,trait3,trait4,trait5,trait6,trait7,trait8,trait9,trait10,trait11,extra1,extra2,extra3,extra4,extra5,extra6,story_bit,sort_id\n");
        for (var id = 1; id <= Rows; id++)
        {
            // 7919 shares no factor with 1000, so ids 1 to 1000 give 1000 different values of v in
            // scattered order, the same on every run. Id 1 gives v = 919: rarity 5, hp 1919, atk
            // 457 and card QAAAB.
            var v = (id * 7919) % 1000;
            rows.Append(CultureInfo.InvariantCulture, $"{id},{id},{id % 14},{1 + v % 5},5000,500,{1000 + v},{100 + (v * 3) % 400},{Cards[v % Cards.Length]},1,1,");
            // One zero for each column from trait1 to story_bit; the count has to match the
            // header, or sort_id would land in the wrong column.
            rows.Append("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,");
            // 13 shares no factor with either row count, so each row gets its own sort_id from 0
            // to Rows - 1; id 1 gets 47 of 100 rows and 947 of 1000.
            rows.Append(CultureInfo.InvariantCulture, $"{(v * 13) % Rows}\n");
        }
        Import<ChampionDB>("ChampionDB-Champion", rows.ToString());
        Import<LocalizeDB>("LocalizeDB-UI", "id,word,Japanese\n1,have_parts_count,{0}/{1}\n2,have_champion_count,{0}/{1}\n");
        PlayerData.Initialize();
        // The same ids go to heads, bodies and lands, and they match the ids written to the sheet,
        // so the picker finds each part owned.
        var all = Enumerable.Range(1, Rows).ToArray();
        PlayerData.player!.headChampions = all;
        PlayerData.player.bodyChampions = all;
        PlayerData.player.landChampions = all;

        SharedCanvasBuilder.Build();
        var canvas = UIBuild.Canvas("Canvas", null, 100);
        window = ChampionListWindowBuilder.Build(canvas, UIBuild.Canvas("Dialogs", null, SharedCanvasBuilder.SceneDialogOrder));
        host.Step();
        ChampionListWindow.OpenList(false);
        // Opening takes some frames: the loop stops once the window reports itself displayed,
        // after 30 steps at the latest.
        for (var i = 0; i < 30 && !window.isDisplay; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // The host goes first, as it works in this folder. A folder that cannot be removed because
        // of an IOException is left behind rather than failing the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the database component on an object of its own and fills it from the text. A refused
    /// sheet throws, so Setup does not go on with an empty table.
    /// </summary>
    private static void Import<T>(string sheet, string csv) where T : MasterDB
    {
        var db = new GameObject(typeof(T).Name, typeof(T)).GetComponent<T>()!;
        if (!db.Import(sheet, csv, MasterDB.SheetFormat.Csv)) throw new InvalidOperationException("import of " + sheet);
    }

    /// <summary>
    /// Sets all the choices the rows depend on at each call, since another benchmark may have left
    /// the window in a different mode. selectedID is a part from the middle of the table, 50 or
    /// 500. Returning the length gives BenchmarkDotNet a result to consume.
    /// </summary>
    private int Build(ChampionListWindow.ListMode mode, ChampionListWindow.ListType type, ChampionListWindow.SortType sort, int filter)
    {
        window.mode = mode;
        window.type = type;
        window.sortType = sort;
        window.filterType = new ChampionListWindow.Filter(filter);
        window.selectedID = Rows / 2;
        return window.GetTargetChampions().Length;
    }

    [Benchmark(Description = "List rows: all figures, rarity sort, a class and summon filter")]
    public int ListRows() => Build(ChampionListWindow.ListMode.List, ChampionListWindow.ListType.Normal, ChampionListWindow.SortType.Rarity,
        (1 << 1) | (1 << 5) | (1 << 8) | (1 << 23));

    [Benchmark(Description = "Picker rows: owned heads, class sort, a card filter")]
    public int PickerRows() => Build(ChampionListWindow.ListMode.SelectDeck, ChampionListWindow.ListType.Head, ChampionListWindow.SortType.Class,
        (1 << 11) | (1 << 14) | (1 << 19));

    [Benchmark(Description = "600 frames of scrolling the list")]
    public float Scroll600Frames()
    {
        window.mode = ChampionListWindow.ListMode.List;
        window.type = ChampionListWindow.ListType.Normal;
        window.filterType = new ChampionListWindow.Filter();
        // Fills the grid for the mode and filter just set; this call is part of the measured time,
        // along with the 600 frames.
        window.CreateItems();
        var content = window.itemView!.content!;
        for (var f = 0; f < 600; f++)
        {
            // Moves the content before the step, so that each frame has a new position to handle;
            // one call adds 600 * 20 = 12000 pixels.
            content.anchoredPosition += new Vector2(0, 20);
            host.Step();
        }
        return content.anchoredPosition.Y;
    }
}
