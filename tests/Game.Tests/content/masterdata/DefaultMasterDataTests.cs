/*
 * Checks master-data sheets by importing them into live table sets and then testing their rows for
 * counts, ranges and cross references. MasterDataChecker.Check fills the sets from CSV files,
 * reads the rows back through the static tables of each set class, and gathers problems as text
 * instead of stopping at the first. The tests run it on the repository's own folder, when there is
 * one, and on a small broken folder. A HeadlessHost must exist before Check runs, because Check
 * creates game objects.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Tests.Content.MasterData;

/// <summary>Checks a folder of master-data sheets for the rows the game relies on.</summary>
internal static class MasterDataChecker
{
    /// <summary>
    /// Enumerable.Range takes a start and a count, so this is 1 to 306 without six gaps, then 401
    /// to 407, then the boss id: 308 ids. Check wants one champion, text and layout row for each,
    /// and reports enemy parts and champion rewards that fall outside the list.
    /// </summary>
    public static readonly int[] PartIds = Enumerable.Range(1, 306).Except([83, 149, 151, 152, 168, 240])
        .Concat(Enumerable.Range(401, 7)).Append(ChampionDB.BossChampionId).ToArray();

    public static readonly string[] SettingKeys =
    [
        "help_switch", "r_stages", "r_champions", "ending_movie_switch", "ending_movie_total_seconds", "read_qr_retry_count",
        "qr_stage_list_max", "qr_stage_max", "loginbonus_jewel_count", "story_bit_max", "story_bonus_max", "story_bonus_hp_rate",
        "combine_hp_bonus_max", "free_quest",
    ];

    /// <summary>
    /// The text before the first dash must be a key of the sets dictionary in Check:
    /// "StageDB-RankReward" goes to "StageDB". An unknown prefix would throw there instead of being
    /// reported.
    /// </summary>
    private static readonly string[] Sheets =
    [
        "ChampionDB-Champion", "ChampionDB-Localize", "ChampionDB-Parts", "ChampionDB-Extra", "GameDB-Setting", "GameDB-NGWord",
        "StageDB-Stage", "StageDB-Reward", "StageDB-RankReward", "MissionDB-Mission", "MissionDB-Localize", "MissionDB-Reward",
        "MissionDB-RewardLocalize", "LocalizeDB-UI", "LocalizeDB-Title", "LocalizeDB-Vessari", "LocalizeDB-Battle",
        "LocalizeDB-Spicy", "LocalizeDB-Ending",
    ];

    /// <summary>Imports every sheet into fresh table sets of the running world and returns the problems found.</summary>
    public static List<string> Check(string folder)
    {
        var problems = new List<string>();
        var sets = new Dictionary<string, MasterDB>
        {
            ["ChampionDB"] = new GameObject("ChampionDB", typeof(ChampionDB)).GetComponent<ChampionDB>()!,
            ["GameDB"] = new GameObject("GameDB", typeof(GameDB)).GetComponent<GameDB>()!,
            ["StageDB"] = new GameObject("StageDB", typeof(StageDB)).GetComponent<StageDB>()!,
            ["MissionDB"] = new GameObject("MissionDB", typeof(MissionDB)).GetComponent<MissionDB>()!,
            ["LocalizeDB"] = new GameObject("LocalizeDB", typeof(LocalizeDB)).GetComponent<LocalizeDB>()!,
        };
        foreach (var sheet in Sheets)
        {
            string path = Path.Combine(folder, sheet + ".csv");
            // A missing file leaves its table without rows. The checks below still run, so the
            // absent rows are reported in addition to the sheet.
            if (!File.Exists(path)) { problems.Add("missing sheet " + sheet); continue; }
            if (!sets[sheet[..sheet.IndexOf('-')]].Import(sheet, File.ReadAllText(path), MasterDB.SheetFormat.Csv))
                problems.Add("sheet does not import: " + sheet);
        }

        foreach (int id in PartIds)
        {
            var c = ChampionDB.championTable.Where(r => r.champion_id == id).ToList();
            // The checks further down read c[0], so an id with no row or with several is reported
            // here and then left.
            if (c.Count != 1) { problems.Add($"part {id}: {c.Count} champion rows"); continue; }
            if (ChampionDB.localizeTable.Count(r => r.champion_id == id) != 1) problems.Add($"part {id}: no single text row");
            if (ChampionDB.partsTable.Count(r => r.champion_id == id) != 1) problems.Add($"part {id}: no single layout row");
            foreach (int extra in c[0].Extras)
                if (ChampionDB.extraTable.Count(e => e.extra_id == extra) != 1) problems.Add($"part {id}: extra {extra} has no single row");
            if (c[0].rarity is < 0 or > 5) problems.Add($"part {id}: rarity {c[0].rarity}");
            if (c[0].attribute is < 1 or > 6) problems.Add($"part {id}: attribute {c[0].attribute}");
            if (c[0].class_type is < 0 or > 13) problems.Add($"part {id}: class {c[0].class_type}");
        }

        // Collected before the loop, so that a stage may name a previous stage that stands later
        // in the sheet.
        var stageIds = StageDB.stageTable.Select(s => s.stage_id).ToHashSet();
        foreach (var s in StageDB.stageTable)
        {
            foreach (int part in new[] { s.enemy_head, s.enemy_body, s.enemy_land })
                if (!PartIds.Contains(part)) problems.Add($"stage {s.stage_id}: enemy part {part} unknown");
            // Zero in pre_stage_id or reward_group_id means there is no reference, and the lookup
            // is skipped.
            if (s.pre_stage_id != 0 && !stageIds.Contains(s.pre_stage_id)) problems.Add($"stage {s.stage_id}: previous stage {s.pre_stage_id} unknown");
            if (s.reward_group_id != 0 && StageDB.GetRewardsByRewardGroupId(s.reward_group_id).Length == 0)
                problems.Add($"stage {s.stage_id}: reward group {s.reward_group_id} empty");
            if (s.stage_id >= StageDB.MinFreeStageId) problems.Add($"stage {s.stage_id}: free stage ids have no rows");
        }
        if (!stageIds.Contains(StageDB.BossStageId)) problems.Add("no boss stage");
        foreach (var r in StageDB.rewardTable)
            if (r.reward_type == StageDB.RewardType.Champion && !PartIds.Contains(r.reward_id)) problems.Add($"reward {r.id}: part {r.reward_id} unknown");
        if (StageDB.rankRewardTable.Count(r => r.rank == -1) != 1) problems.Add("no single loss rank row");

        foreach (var key in SettingKeys)
            if (GameDB.settingTable.Count(s => s.key == key) != 1) problems.Add("setting " + key + " is not one row");
        if (GameDB.ngWordTable.Any(w => w.word.Length == 0)) problems.Add("empty forbidden word");

        foreach (ChampionDB.ChampionClass c in Enum.GetValues<ChampionDB.ChampionClass>())
        {
            // The text key comes from the enum member's name in lower case, as in
            // "class_calamity". Adding a class therefore calls for a new row in the UI sheet, with
            // Japanese text that is not empty.
            string word = "class_" + c.ToString().ToLowerInvariant();
            if (!LocalizeDB.uiTable.Any(r => r.word == word && r.Japanese.Length > 0)) problems.Add("ui text " + word + " missing");
        }
        return problems;
    }
}

public sealed class DefaultMasterDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static string? RepositoryFolder()
    {
        // Walks up from the test binaries until a folder holds Kelva.slnx; above the root, Parent
        // is null and the loop ends. The returned folder need not exist, so the caller tests for
        // that too.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelva.slnx"))) return Path.Combine(dir.FullName, "content", "masterdata");
        return null;
    }

    [Fact]
    public void The_default_master_data_holds_what_the_game_reads()
    {
        var folder = RepositoryFolder();
        if (folder is null || !Directory.Exists(folder))
        {
            // The sheets live beside the code once the content is in this tree; nothing to check before that.
            Console.WriteLine("content/masterdata is not in this tree; the default master data was not checked.");
            return;
        }
        var problems = MasterDataChecker.Check(folder);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(50)));
        // Import errors that only reach the log fail the test as well, even when the problem list
        // is empty.
        Assert.Empty(host.LogLines(LogLevel.Error));
    }

    /// <summary>
    /// Only two sheets are written. help_switch stands twice and free_quest not at all, so counts
    /// of 2 and 0 both break the exactly-one rule. Part 408 is the boss id, reported because the
    /// champion table has no rows.
    /// </summary>
    [Fact]
    public void The_checker_reports_missing_rows()
    {
        var dir = Directory.CreateTempSubdirectory("kelva-md-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "GameDB-Setting.csv"), "id,key,param1,param2\n1,help_switch,1,0\n2,help_switch,1,0\n");
            File.WriteAllText(Path.Combine(dir.FullName, "GameDB-NGWord.csv"), "id,word\n1,\n");
            var problems = MasterDataChecker.Check(dir.FullName);
            Assert.Contains("missing sheet ChampionDB-Champion", problems);
            Assert.Contains("part 408: 0 champion rows", problems);
            Assert.Contains("setting help_switch is not one row", problems);
            Assert.Contains("setting free_quest is not one row", problems);
            Assert.Contains("empty forbidden word", problems);
            Assert.Contains("ui text class_calamity missing", problems);
            Assert.Contains("no boss stage", problems);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
