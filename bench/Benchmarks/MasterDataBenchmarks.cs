/*
 * Measures parsing a generated CSV sheet into a ChampionDB. Setup makes the component and the text
 * once, and ImportSheet feeds the same text to the same database on each call, so building the
 * string is not timed.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Benchmarks;

/// <summary>The import of one large part sheet: reading the CSV text and building the typed rows.</summary>
[MemoryDiagnoser]
public class MasterDataBenchmarks
{
    private HeadlessHost host = null!;
    private ChampionDB db = null!;
    private string sheet = "";

    [Params(10_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Application.isDebugBuild = false;
        db = new GameObject("ChampionDB", typeof(ChampionDB)).GetComponent<ChampionDB>()!;
        var sb = new StringBuilder("id,champion_id,class_type,rarity,profile_hp,profile_atk,hp,atk,card,gender,attribute,trait1,trait2,trait3,trait4,trait5,trait6,trait7,trait8,trait9,trait10,trait11,extra1,extra2,extra3,extra4,extra5,extra6,story_bit,sort_id\n");
        // A row must fill the header's 30 columns in order. Row 1 starts "1,1,3,2,9000" and ends
        // "64,1"; only id, champion_id and sort_id change.
        for (int i = 1; i <= Rows; i++)
            sb.Append(i).Append(',').Append(i).Append(",3,2,9000,7000,1800,1400,QQABB,1,2,10,2,0,0,0,0,0,0,0,0,0,5,0,0,0,0,0,64,").Append(i).Append('\n');
        sheet = sb.ToString();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool ImportSheet() => db.Import("ChampionDB-Champion", sheet, MasterDB.SheetFormat.Csv);
}
