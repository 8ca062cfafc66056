/*
 * Checks the static lookups of the game, mission and stage tables against small CSV sheets written
 * in each test. xUnit builds a new test object per case, so each one gets its own headless host
 * and drops it in Dispose. The host must exist before Sets.Make puts the table component into its
 * world; after that the tests call the static lookups without holding the component. Warnings
 * gathered by the host are asserted next to the answers, because a lookup may fail by returning
 * null, an empty list or a fallback.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;

namespace Kelva.Game.Tests.Content.MasterData;

/// <summary>Builds a table set in the running world from CSV texts.</summary>
internal static class Sets
{
    /// <summary>
    /// Sheets are imported in the order given, and a failed import ends the test with the sheet's
    /// name, so a broken CSV is not mistaken for a failed lookup.
    /// </summary>
    public static T Make<T>(params (string sheet, string csv)[] sheets) where T : MasterDB
    {
        var db = new GameObject(typeof(T).Name, typeof(T)).GetComponent<T>()!;
        foreach (var (sheet, csv) in sheets)
            Assert.True(db.Import(sheet, csv, MasterDB.SheetFormat.Csv), "import of " + sheet);
        return db;
    }
}

public sealed class GameDBTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows come without their header, which is added here; each row must end in a line feed. Tests
    /// that don't care about forbidden words get a sheet with the single word "bad".
    /// </summary>
    private void Settings(string rows, string ngWords = "id,word\n1,bad\n")
        => Sets.Make<GameDB>(("GameDB-Setting", "id,key,param1,param2\n" + rows), ("GameDB-NGWord", ngWords));

    [Fact]
    public void Single_settings_and_their_fallbacks()
    {
        // qr_stage_max is there twice on purpose: an ambiguous key counts as not found, so
        // GetQrStageMax answers its fallback 100, neither 30 nor 40. read_qr_retry_count is there
        // once and gives its own 5.
        Settings("1,help_switch,1,0\n2,qr_stage_max,30,0\n3,qr_stage_max,40,0\n4,read_qr_retry_count,5,0\n");

        Assert.Equal(1, GameDB.GetSettingByKey("help_switch")!.param1);
        // Keys are compared with case, so the capital H finds nothing.
        Assert.Null(GameDB.GetSettingByKey("Help_switch"));
        Assert.Null(GameDB.GetSettingByKey("qr_stage_max"));
        Assert.Equal(100, GameDB.GetQrStageMax());
        Assert.Equal(5, GameDB.GetReadQrRetryCount());
        // No row holds a movie length, so 162 is the fallback.
        Assert.Equal(162, GameDB.GetEndingMovieTotalSeconds());
        Assert.Contains("GameDB.GetSettingByKey(qr_stage_max) : Query Error.", host.LogLines(LogLevel.Warning));
        Assert.Contains("GameDB.GetSettingByKey(Help_switch) : Query Error.", host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Collected_lists_match_by_substring_in_table_order()
    {
        // h2 stands before h1, so the expected 20, 10 proves table order and not an order by key
        // or value. Both the body and the b row belong to the body list.
        Settings("1,init_champion_h2,20,0\n2,init_champion_h1,10,0\n3,init_champion_body,30,0\n4,init_champion_b,31,0\n5,exclude_summon_champion,9,0\n");
        Assert.Equal(new[] { 20, 10 }, GameDB.GetSettingInitChampionHead());
        Assert.Equal(new[] { 30, 31 }, GameDB.GetSettingInitChampionBody());
        Assert.Empty(GameDB.GetSettingInitChampionLand());
        // "exclude_summon_champion" is no substring of the simultaneous key, nor the other way round.
        Assert.Equal(new[] { 9 }, GameDB.GetSettingExcludeSummonChampion());
        Assert.Empty(GameDB.GetSettingExcludeSimultaneousSummonChampion());
    }

    [Fact]
    public void Without_a_table_set_lookups_warn_and_answer_empty()
    {
        // No sheet set was made in this test, so the lookups have to cope with a missing table
        // component.
        Assert.Null(GameDB.GetSettingByKey("help_switch"));
        Assert.Empty(GameDB.GetSettingIncludeChampionList());
        Assert.False(GameDB.ContainsNGWord("anything"));
        Assert.Contains("GameDB.GetSettingIncludeChampionList(include_championlist) : Query Error.", host.LogLines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Mr bad guy", true)]
    [InlineData("Mr Bad guy", false)]
    [InlineData("", false)]
    [InlineData("good", false)]
    public void Forbidden_words_are_substrings_and_empty_words_are_skipped(string name, bool hit)
    {
        // Row 1 has an empty word. Every string contains the empty string, so without skipping
        // that row "good" and "" would be hits too.
        Settings("1,help_switch,1,0\n", "id,word\n1,\n2,bad\n");
        Assert.Equal(hit, GameDB.ContainsNGWord(name));
        // Compares both ways: the warning must be there on a hit and absent otherwise.
        Assert.Equal(hit, host.LogLines(LogLevel.Warning).Contains("GameDB.ContainsNGWord(" + name + ") hit NGWord : bad"));
    }

    [Theory]
    [InlineData("ミラ", null)]
    [InlineData("a\nb", "GameDB.ContainsEmoji(a\nb) hit CR")]
    [InlineData("x\U0001F600", "emoji")]
    public void Emoji_and_line_feeds_are_reported(string name, string? warning)
    {
        // Plain katakana passes. The emoji is a surrogate pair in UTF-16, so in "x" plus emoji
        // name[1] is its first half, and that half alone ends the warning.
        Assert.Equal(warning is not null, GameDB.ContainsEmoji(name));
        // A lone surrogate cannot travel through an attribute, so that warning is built here.
        if (warning == "emoji") warning = "GameDB.ContainsEmoji(" + name + ") hit Emoji : " + name[1];
        if (warning is not null) Assert.Contains(warning, host.LogLines(LogLevel.Warning));
    }
}

public sealed class MissionDBTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Lookups_with_none_one_and_several_matches()
    {
        // Mission 1 has one row, mission 2 has two and mission 9 none; no localize sheet is
        // imported.
        Sets.Make<MissionDB>(
            ("MissionDB-Mission", "id,mission_id,sort,pre_mission_id,condition_type,condition_value\n1,1,1,0,1,1\n2,2,2,1,41,1\n3,2,3,1,1,1\n"),
            ("MissionDB-Reward", "id,mission_id,reward_type,reward_id,reward_count\n1,1,2,5,1\n2,1,1,3,2\n"));

        Assert.Equal(MissionDB.ConditionType.StageClear, MissionDB.GetMission(1)!.condition_type);
        Assert.Null(MissionDB.GetMission(2));
        Assert.Null(MissionDB.GetMission(9));
        Assert.Null(MissionDB.GetLocalize(1));
        // Rewards are a list lookup, so two rows are a normal answer, in table order: 5 before 3.
        Assert.Equal(new[] { 5, 3 }, MissionDB.GetRewards(1)!.Select(r => r.reward_id));
        Assert.Empty(MissionDB.GetRewards(2)!);
        // The whole warning list is compared, which also proves that the empty reward list for
        // mission 2 is silent.
        Assert.Equal(new[] { "MissionDB.GetMission(2) : Query Error.", "MissionDB.GetMission(9) : Query Error.", "MissionDB.GetLocalize(1) : Query Error." },
            host.LogLines(LogLevel.Warning));
    }
}

public sealed class StageDBTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private const string StageHeader = "id,stage_id,pre_stage_id,is_close,is_unknown,name,depth,reward_group_id,reward_holy,enemy_head,enemy_body,enemy_land,ratio\n";

    /// <summary>
    /// The stage id doubles as row id and reward group, and the three enemy columns count up from
    /// head: with head 1 they are 1, 2, 3.
    /// </summary>
    private static string Stage(int id, int pre, int head = 1) => $"{id},{id},{pre},0,0,s{id},d,{id},0,{head},{head + 1},{head + 2},0.5\n";

    /// <summary>
    /// Stages form a tree: 1 leads to 2 and 3, 3 to 5, and 5 to 6. There is no stage 4, and only
    /// groups 1 and 2 have rewards.
    /// </summary>
    private void Make(string rankRows) => Sets.Make<StageDB>(
        ("StageDB-Stage", StageHeader + Stage(1, 0) + Stage(2, 1) + Stage(3, 1) + Stage(5, 3) + Stage(6, 5)),
        ("StageDB-Reward", "id,reward_group_id,reward_type,reward_id,reward_param,reward_count\n1,1,1,7,0,1\n2,1,2,0,0,3\n3,2,3,0,0,1\n"),
        ("StageDB-RankReward", "id,rank,rank_text,jewel\n" + rankRows));

    [Theory]
    [InlineData(2, 20)]
    [InlineData(0, 10)]
    [InlineData(-1, 0)]
    [InlineData(9, 20)]
    public void Rank_jewels_are_cumulative_and_skip_the_loss_row(int rank, int jewels)
    {
        // Jewels add up over ranks 0 to the one asked for: rank 2 gives 10 + 5 + 5 = 20, and rank
        // 9 stops at the same 20. The row of rank -1 is the loss reward, left out of the sum and
        // read by GetLoseJewelCount.
        Make("1,-1,負け,5\n2,0,C,10\n3,1,B,5\n4,2,A,5\n");
        Assert.Equal(jewels, StageDB.GetRankJewelCount(rank));
        Assert.Equal(5, StageDB.GetLoseJewelCount());
    }

    [Fact]
    public void Doubled_and_missing_rank_rows()
    {
        Make("1,0,C,10\n2,1,B,5\n3,1,B2,4\n");
        Assert.Null(StageDB.GetRankRewardByRank(1));
        // The sum takes both rows of rank 1, 10 + 5 + 4 = 19, although the single lookup above
        // rejects them as ambiguous.
        Assert.Equal(19, StageDB.GetRankJewelCount(1));
        Assert.Equal(0, StageDB.GetLoseJewelCount());
        Assert.Equal(new[] { "StageDB.GetRankRewardByRank(1) : Query Error.", "StageDB.GetLoseJewelCount() : Query Error." },
            host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Stage_lookups_and_review_narrowing()
    {
        Make("1,-1,負け,5\n");
        Assert.Equal(0.5f, StageDB.GetStageByStageId(5)!.ratio);
        Assert.Equal(new[] { 2, 3 }, StageDB.GetStagesByPreStageId(1).Select(s => s.stage_id));
        Assert.Empty(StageDB.GetStagesByPreStageId(6));
        Assert.Equal(new[] { StageDB.RewardType.Champion, StageDB.RewardType.Stone }, StageDB.GetRewardsByRewardGroupId(1).Select(r => r.reward_type));
        Assert.Empty(StageDB.GetRewardsByRewardGroupId(4));
        // Empty lists for stage 6 and group 4 are ordinary answers and log nothing.
        Assert.Empty(host.LogLines(LogLevel.Warning));

        // Both bounds are kept: stages 1 and 6 go, 2, 3 and 5 stay. Later lookups see only the
        // narrowed table, while the reward rows stay as they were.
        StageDB.HideStages(2, 5);
        Assert.Equal(new[] { 2, 3, 5 }, StageDB.stageTable.Select(s => s.stage_id));
        Assert.Null(StageDB.GetStageByStageId(1));
        Assert.Equal(3, StageDB.rewardTable.Count);
    }
}
