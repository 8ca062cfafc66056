/*
 * Tests the login import of master data and the trimming of tables for review mode. ReviewSets
 * builds small setting, stage and text tables, and the static MasterDBManager methods work on
 * whatever sets live in the host's world. ImportAllSync waits for the sets marked for login, trims
 * the tables if KelvaTimer.IsReview is set, and then calls back. ConvDB stands in for a slow set,
 * since its requests stay open until a test answers them.
 */
using System.Text;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;

namespace Kelva.Game.Tests.Content.MasterData;

public sealed class MasterDBManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MasterDBManager manager;
    private readonly KelvaTimer timer;

    public MasterDBManagerTests()
    {
        var root = new GameObject("Manager", typeof(MasterDBManager), typeof(KelvaTimer));
        manager = root.GetComponent<MasterDBManager>()!;
        timer = root.GetComponent<KelvaTimer>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Uses one number for both id and stage_id, and fills the 13 columns of the stage header in
    /// order; a change to that header must be matched here.
    /// </summary>
    private static string Stage(int id, int head, int body, int land) => $"{id},{id},0,0,0,s,d,0,0,{head},{body},{land},1\n";

    /// <summary>
    /// The settings give the inclusive ranges 101 to 103 for stages and 1 to 5 for champions.
    /// Stages 1 and 104 lie just outside, with parts 40 to 42 and 50 to 52 that must not be kept.
    /// </summary>
    private static MasterDB[] ReviewSets()
    {
        var game = Sets.Make<GameDB>(("GameDB-Setting", "id,key,param1,param2\n1,r_stages,101,103\n2,r_champions,1,5\n"));
        var stages = Sets.Make<StageDB>(("StageDB-Stage",
            "id,stage_id,pre_stage_id,is_close,is_unknown,name,depth,reward_group_id,reward_holy,enemy_head,enemy_body,enemy_land,ratio\n"
            + Stage(1, 40, 41, 42) + Stage(101, 3, 20, 21) + Stage(102, 21, 22, 5) + Stage(103, 20, 30, 30) + Stage(104, 50, 51, 52)));
        var parts = new StringBuilder("id,champion_id,name_ja_JP,first_ja_JP,middle_ja_JP,last_ja_JP,flavor_ja_JP,flavor_first_ja_JP,flavor_middle_ja_JP,flavor_last_ja_JP\n");
        for (int id = 1; id <= 60; id++) parts.Append($"{id},{id},n,f,m,l,x,a,b,c\n");
        var champions = Sets.Make<ChampionDB>(("ChampionDB-Localize", parts.ToString()));
        return [game, stages, champions];
    }

    [Fact]
    public void Review_keeps_the_review_stages_and_parts()
    {
        ReviewSets();
        // Parts 1 to 5 come from the setting; 20, 21, 22 and 30 are added by the enemies of stages
        // 101 to 103. Parts 3, 5, 20, 21 and 30 occur more than once but are listed once.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 20, 21, 22, 30 }, MasterDBManager.GetReviewChampionsID());

        MasterDBManager.HideReviewData();
        Assert.Equal(new[] { 101, 102, 103 }, StageDB.stageTable.Select(s => s.stage_id));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 20, 21, 22, 30 }, ChampionDB.localizeTable.Select(l => l.champion_id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Login_import_waits_for_each_marked_set_then_calls_back(bool review)
    {
        var sets = ReviewSets();
        var slow = new GameObject("Slow", typeof(ConvDB)).GetComponent<ConvDB>()!;
        slow.importMode = MasterDB.ImportMode.AssetLoader;
        slow.sheetNames = ["ConvDB-Row"];
        slow.importOnLogin = true;
        var unmarked = new GameObject("Unmarked", typeof(ConvDB)).GetComponent<ConvDB>()!;
        unmarked.importMode = MasterDB.ImportMode.AssetLoader;
        unmarked.sheetNames = ["ConvDB-Row"];
        manager.masterDb = [slow, unmarked, .. sets];
        KelvaTimer.IsReview = review;

        int calls = 0;
        MasterDBManager.ImportAllSync(() => calls++);
        host.Step(30);
        Assert.Equal(0, calls);
        Assert.Empty(unmarked.requests);

        // Null is a failed load. It still counts as an answer, so one missing sheet does not hold
        // up the login.
        slow.requests[0].receiver(null);
        host.RunFor(0.5);
        Assert.Equal(1, calls);
        Assert.Equal(review ? 3 : 5, StageDB.stageTable.Count);
        Assert.Contains("Slow", host.LogLines(LogLevel.Info));
    }

    /// <summary>
    /// The callback runs before ImportAllSync returns, with no host step, and the review trimming
    /// is already done by then.
    /// </summary>
    [Fact]
    public void With_no_marked_set_the_callback_comes_at_once()
    {
        ReviewSets();
        manager.masterDb = [];
        KelvaTimer.IsReview = true;
        int calls = 0;
        MasterDBManager.ImportAllSync(() => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(3, StageDB.stageTable.Count);
    }

    /// <summary>
    /// With no setting table the r_stages lookup logs a warning, and the stage table is left whole
    /// instead of being emptied.
    /// </summary>
    [Fact]
    public void Review_without_its_settings_keeps_the_tables_and_still_calls_back()
    {
        Sets.Make<StageDB>(("StageDB-Stage",
            "id,stage_id,pre_stage_id,is_close,is_unknown,name,depth,reward_group_id,reward_holy,enemy_head,enemy_body,enemy_land,ratio\n" + Stage(1, 1, 1, 1)));
        KelvaTimer.IsReview = true;
        int calls = 0;
        MasterDBManager.ImportAllSync(() => calls++);
        Assert.Equal(1, calls);
        Assert.Single(StageDB.stageTable);
        Assert.Contains("GameDB.GetSettingByKey(r_stages) : Query Error.", host.LogLines(LogLevel.Warning));
    }
}
