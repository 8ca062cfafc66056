/*
 * Checks how a battle is set up, and how its end is recorded and routed to the next scene, without
 * playing one. The constructor boots a small home scene with master data; Record then builds a
 * player record, Enter sets up a battle and waits for its scene, and End reports a result and
 * collects the answers. They have to run in that order, since Enter looks up stages that Record
 * opened. The player record and the reward scene's fields are static, so tests compare them with
 * values noted just before the end of the battle.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Scenes.Reward;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Figures;
using static Kelva.Game.Figures.PlayerData.StageInfo.PlayStatus;

namespace Kelva.Game.Tests.Battle;

/// <summary>The scene a battle starts from; it notes what the store holds when the change to the battle begins.</summary>
public sealed class HomeProbe : SceneMain
{
    /// <summary>
    /// Stays null until the scene is told to end, so it shows what had been saved by then and
    /// nothing later.
    /// </summary>
    public string? storedAtChange;
    public bool started;
    public override void OnStartScene() => started = true;
    public override void OnEndScene() => storedAtChange = SaveData.GetString(SaveDataKey.Player.Master, null);
}

public sealed class BattleContextTests : IDisposable
{
    // stage 1 (2 chalices on its first clear) -> 2 -> the boss 101 (3 chalices) -> 102
    private const string StageRows = "1,1,0,0,0,s1,d,1,2,4,5,6,1\n2,2,1,0,0,s2,d,2,0,4,4,4,1\n3,101,2,0,0,boss,d,3,3,7,8,9,1\n4,102,101,0,0,after,d,4,0,9,9,9,1\n";
    /// <summary>
    /// Rank -1 marks the consolation for a loss, here 3 jewels.
    /// </summary>
    private const string LoseRow = "1,-1,lose,3\n";
    /// <summary>
    /// The ids go on from the lose row's, because both are joined into one table. The four rows add
    /// up to 25 jewels, of which a rewarded win in the routes below brings 15.
    /// </summary>
    private const string RankRows = "2,0,none,10\n3,1,one,5\n4,2,two,5\n5,3,three,5\n";
    /// <summary>
    /// Made of the rival's unique id and its three part ids, as Record creates it.
    /// </summary>
    private const string RivalKey = "rival-4-5-6";

    private readonly HeadlessHost host = new();

    public BattleContextTests()
    {
        // The imports sit inside the scene's builder because the databases they look up are there
        // only once BuildSystem has run.
        SceneManager.Register("Home", () =>
        {
            GameScenes.BuildSystem();
            Import<GameDB>("GameDB-Setting", FigureFixture.SettingHeader + FigureFixture.BaseSettings + "5,qr_stage_max,30,0\n");
            // Ids 1 to 9 cover the parts used by the player's figure, the stage rows and the
            // rival.
            Import<ChampionDB>("ChampionDB-Champion", FigureFixture.ChampionHeader
                + string.Concat(Enumerable.Range(1, 9).Select(i => new Part(i, Rarity: 2).Row() + "\n")));
            new GameObject("SceneHome", typeof(HomeProbe));
        });
        // A bare scene: no battle runs in it, and the tests report the result themselves.
        SceneManager.Register("Battle", () => new GameObject("SceneBattle", typeof(SceneMain)));
        host.Boot("Home");
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<HomeProbe>() is { started: true }, 5), "home never started");
    }

    public void Dispose() => host.Dispose();

    private static void Import<T>(string sheet, string csv) where T : MasterDB =>
        Assert.True(EngineObject.FindObjectOfType<T>()!.Import(sheet, csv, MasterDB.SheetFormat.Csv), "import of " + sheet);

    /// <summary>
    /// False as well while there is no scene sequence at all, so a wait on it simply goes on.
    /// </summary>
    private static bool Idle => SceneSequence.Instance is { sceneChanging: false };

    /// <summary>A fresh record over the stage table; the battle deck slot holds the figure (1, 2, 3).</summary>
    private void Record(string rankRewards = LoseRow + RankRows)
    {
        // The stage tables go in before the record is built over them. Stage 1 is not opened below
        // because Initialize already brings it; 2 and 101 are opened by hand, without clearing the
        // stages that lead to them. The save at the end gives the store the same starting point as
        // the record in memory.
        Import<StageDB>("StageDB-Stage", FigureFixture.StageHeader + StageRows);
        Import<StageDB>("StageDB-RankReward", "id,rank,rank_text,jewel\n" + rankRewards);
        Import<StageDB>("StageDB-Reward", "id,reward_group_id,reward_type,reward_id,reward_param,reward_count\n");
        PlayerData.Initialize();
        P.UpdateDeckInfo(0, [1, 2, 3], false);
        P.battleDeck = 0;
        S.NewStage(2);
        S.NewStage(101);
        Q.NewStage(new PlayerData.KelvaInfo(4, 5, 6) { uniqueId = "rival" });
        PlayerData.SavePlayerData();
    }

    private static PlayerData.PlayerInfo P => PlayerData.player!;
    private static PlayerData.StageData S => PlayerData.stage!;
    private static PlayerData.QRStageData Q => PlayerData.qrStage!;
    private static BattleContext Context => BattleContext.Instance!;
    /// <summary>
    /// Loaded anew on each use, so comparing it with P shows whether a change was really saved.
    /// </summary>
    private static PlayerData.PlayerInfo Stored => PlayerData.PlayerInfo.LoadLocal()!;

    /// <summary>Starts the battle as the pre-battle window does and waits until the battle scene runs.</summary>
    private void Enter(bool qr, int stageId)
    {
        // The stage id is ignored for a QR battle, which has only the one rival to look up.
        if (qr) BattleContext.SetBattleQR(Q.GetStageInfo(RivalKey)!, P.GetBattleKelva());
        else BattleContext.SetBattle(S.GetStageInfo(stageId)!, P.GetBattleKelva());
        Assert.True(host.RunUntil(() => Idle && SceneSequence.Instance!.nowScene == "Battle", 5), "the battle never started");
    }

    private static List<string> End(int result, int stars, int turns)
    {
        // The list is returned as soon as EndBattle is, so comparing it with a single name proves
        // that the answer came once and before the call returned.
        var answers = new List<string>();
        BattleContext.EndBattle(result, stars, turns, answers.Add);
        return answers;
    }

    private static (int, string, int, int, string) RewardStatics() =>
        (SceneReward.stageId, SceneReward.stageKey, SceneReward.stoneCount, SceneReward.chaliceCount, SceneReward.nextScene);

    /// <summary>
    /// Values that differ from what the routes write, so a field left alone can be told from one
    /// that was set.
    /// </summary>
    private static readonly (int, string, int, int, string) Untouched = (55, "old", 1, 1, "Old");

    private static void MarkRewardStatics() => (SceneReward.stageId, SceneReward.stageKey, SceneReward.stoneCount, SceneReward.chaliceCount, SceneReward.nextScene) = Untouched;

    /// <summary>One row of the routing: the stage (0 for the QR stage), whether it was cleared before, the battle's
    /// result, the answer, the reward statics (stage id, key, stones, chalices, next scene) and the jewels gained.</summary>
    public sealed record Route(string Row, bool Qr, int StageId, bool ClearedBefore, int Result, string Next,
        (int, string, int, int, string) Reward, int Jewels);

    /// <summary>
    /// A story win leaves the key at "old" and a QR win leaves the stage id at 55: each mode writes
    /// only its own. A loss pays the 3 consolation jewels without touching the reward scene's
    /// fields, as it does not lead there.
    /// </summary>
    public static TheoryData<Route> Routes => new()
    {
        new("boss first clear", false, 101, false, 0, "Scenario", (101, "old", 15, 3, "Terminal"), 15),
        new("won with rewards", false, 1, false, 0, "Reward", (1, "old", 15, 2, "Terminal"), 15),
        new("won without", false, 1, true, 0, "Terminal", Untouched, 0),
        new("lost", false, 1, false, 1, "Terminal", Untouched, 3),
        new("QR won with rewards", true, 0, false, 0, "Reward", (55, RivalKey, 15, 0, "QR"), 15),
        new("QR won without", true, 0, true, 0, "QR", Untouched, 0),
        new("QR lost", true, 0, false, 1, "QR", Untouched, 3),
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_end_of_a_battle_records_the_result_and_names_the_next_scene(Route route)
    {
        var (_, qr, stageId, clearedBefore, result, next, reward, jewels) = route;
        Record();
        // The earlier clear, with 3 and 4, is better than the 1 star and 6 turns reported below,
        // so winning again earns nothing new.
        if (clearedBefore && qr) Q.ClearStage(RivalKey, 3, 4, null);
        else if (clearedBefore) S.ClearStage(stageId, 3, 4, null);
        Enter(qr, stageId);
        MarkRewardStatics();
        // Taken after the earlier clear, so that only this battle's gain is counted.
        int before = P.jewel;

        Assert.Equal([next], End(result, 1, 6));

        Assert.Equal(reward, RewardStatics());
        Assert.Equal(before + jewels, P.jewel);
        var stored = Stored;
        Assert.Equal(P.jewel, stored.jewel);
        var stage = qr ? stored.qrStage.GetStageInfo(RivalKey)! : stored.stage.GetStageInfo(stageId)!;
        Assert.Equal(result == 0 || clearedBefore ? (int)Cleared : (int)Played, stage.status);
        // Each mode has its own flag for a lost battle, and a win must leave it false.
        Assert.Equal(result != 0, qr ? SceneQR.latestPlayBattleLose : SceneTerminal.latestPlayBattleLose);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_result_but_zero_is_a_loss(int result)
    {
        // The battle is reported with 5 stars in 1 turn, and must still pay only the consolation.
        Record();
        Enter(false, 1);
        Assert.Equal(["Terminal"], End(result, 5, 1));
        Assert.True(SceneTerminal.latestPlayBattleLose);
        Assert.Equal((int)Played, S.GetStageInfo(1)!.status);
        Assert.Equal(3, P.jewel);
    }

    /// <summary>
    /// With two lose rows, of 3 and 4 jewels, nothing is paid: neither one of them nor the sum of
    /// 7.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(LoseRow, 3)]
    [InlineData(LoseRow + "9,-1,lose again,4\n", 0)]
    public void Consolation_jewels_come_only_from_exactly_one_lose_row(string loseRows, int jewels)
    {
        Record(loseRows + RankRows);
        Enter(false, 1);
        // Marked as played beforehand, so the loss itself changes no status. The only save left to
        // count is the one for the jewels, and without jewels there is none.
        S.PlayedStage(1);
        int saves = Saves();

        End(1, 0, 15);

        Assert.Equal(jewels, P.jewel);
        Assert.Equal(jewels > 0 ? saves + 1 : saves, Saves());
        Assert.Equal(jewels, Stored.jewel);
    }

    /// <summary>
    /// Counts the saves in the log since it was last cleared, so it is of use only as a difference
    /// between two calls.
    /// </summary>
    private int Saves() => host.LogLines(LogLevel.Info).Count(l => l.StartsWith("save PlayerData [", StringComparison.Ordinal));

    [Fact]
    public void Before_any_battle_the_context_names_no_stage_and_the_default_figure()
    {
        var context = Context;
        Assert.Equal(BattleContext.BattleMode.Normal, context.mode);
        Assert.Equal(new[] { 1, 1, 1 }, context.championIds);
        Assert.Equal(0, context.stageId);
        Assert.Equal("", context.stageKey);
        Assert.Null(context.currentStageInfo);
        Assert.Null(context.enemyInfo);
        Assert.Same(context, GameObject.Find("/System")!.GetComponent<BattleContext>());
    }

    [Fact]
    public void Setting_up_a_battle_saves_the_stage_as_entered_then_logs_reports_and_changes_to_the_battle()
    {
        Record();
        // Found while home still runs, because its note is read after the change to the battle.
        var home = EngineObject.FindObjectOfType<HomeProbe>()!;
        host.ClearLog();
        var context = Context;

        Enter(false, 1);

        // what the store held when the home scene began to leave: the stage already entered
        var tree = (IDictionary<string, object?>)JsonTree.Parse(home.storedAtChange!)!;
        var stages = ((List<object?>)tree["_stages"]!).Cast<IDictionary<string, object?>>();
        // The parsed numbers are long, hence the double cast of the enum.
        Assert.Equal((long)(int)Open, stages.Single(s => (long)s["stageId"]! == 1)["status"]);

        var lines = host.LogLines(LogLevel.Info).ToList();
        string[] expected =
        [
            "Player Champion Ids[1,2,3]",
            "Enemy Champion Ids[4,5,6]",
            "[TrackEvent] Category: parts_battle_head  Name: 1",
            "[TrackEvent] Category: parts_battle_body  Name: 2",
            "[TrackEvent] Category: parts_battle_background  Name: 3",
            "ChangeScene: end:Home next:Battle D:True F:True L:True",
            "force change next scene :Battle",
        ];
        // Filtering keeps the log's own order, so other lines may stand between these, but a
        // missing, repeated or swapped one fails.
        Assert.Equal(expected, lines.Where(expected.Contains));
        Assert.Equal(0, SceneMain.integer);
        Assert.Null(SceneMain.message);

        // the context lives on the persistent root and keeps the battle through the forced change
        Assert.Same(context, Context);
        Assert.Equal((BattleContext.BattleMode.Normal, 1, ""), (context.mode, context.stageId, context.stageKey));
        // The very objects of the record, not copies of them.
        Assert.Same(S.GetStageInfo(1), context.currentStageInfo);
        Assert.Same(P.GetBattleKelva(), context.playerInfo);
        Assert.Equal(new[] { 4, 5, 6 }, context.enemyChampionIds);
        Assert.Equal((int)Open, S.GetStageInfo(1)!.status);
    }

    [Fact]
    public void A_QR_battle_keeps_the_last_story_stage_but_reads_only_its_own()
    {
        Record();
        // A story battle is fought and lost first, so that the context already holds stage id 2
        // when the QR battle begins.
        Enter(false, 2);
        End(1, 0, 3);
        Enter(true, 0);

        var context = Context;
        Assert.Equal(BattleContext.BattleMode.QR, context.mode);
        // The old id 2 stays beside the new key; it is the mode that decides which of the two the
        // current stage is looked up by.
        Assert.Equal((2, RivalKey), (context.stageId, context.stageKey));
        Assert.Same(Q.GetStageInfo(RivalKey), context.currentStageInfo);
        Assert.Equal(new[] { 4, 5, 6 }, context.enemyInfo!.partsIds);
        Assert.Equal((int)Open, Q.GetStageInfo(RivalKey)!.status);
        Assert.Contains("[TrackEvent] Category: parts_battle_head  Name: 1", host.LogLines(LogLevel.Info));
    }

    [Fact]
    public void A_story_stage_gone_by_the_end_of_its_battle_records_nothing_and_goes_home()
    {
        Record();
        Enter(false, 2);
        // Removed only after the battle began, so the context still names stage 2 but finds no
        // record for it.
        S.dicStage.Remove(2);
        MarkRewardStatics();
        int saves = Saves();

        Assert.Equal(["Terminal"], End(0, 5, 1));
        // A loss is tried as well: it must not pay the consolation either, so the jewels stay at
        // 0.
        Assert.Equal(["Terminal"], End(1, 0, 9));

        Assert.Equal(saves, Saves());
        Assert.Equal(0, P.jewel);
        Assert.Equal(Untouched, RewardStatics());
        Assert.Contains("BattleContext.EndBattleNormal(2) : the stage record is gone, nothing is recorded.", host.LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_boss_cleared_again_is_routed_like_any_stage()
    {
        Record();
        // Cleared with a poor result, so the 3 stars in 2 turns below still earn jewels and lead
        // to the reward scene instead of the scenario. The chalices belong to the first clear,
        // hence 0.
        S.ClearStage(101, 1, 9, null);
        Enter(false, 101);
        Assert.Equal(["Reward"], End(0, 3, 2));
        Assert.Equal((101, 0, "Terminal"), (SceneReward.stageId, SceneReward.chaliceCount, SceneReward.nextScene));
    }

    [Fact]
    public void Without_a_context_the_end_of_a_battle_still_answers_once_with_the_home()
    {
        // Destroyed at once and not at the end of a frame, since the next line already needs it
        // gone.
        EngineObject.DestroyImmediate(Context);
        Assert.Equal(["Terminal"], End(0, 5, 1));
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.Contains(nameof(BattleContext), StringComparison.Ordinal));
    }
}
