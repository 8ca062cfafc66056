/*
 * Checks how story, free and QR stages are opened, played, cleared, paid and saved. Setup loads
 * the settings, parts and stage table and then starts a new player; the constructor runs it, and a
 * test that needs extra settings runs it again. Most tests then clear stages through Clear and
 * compare the reported reward with the stage records, the player, the event log or the stored
 * save. Free stages have ids above 9999, while QR stages live in their own store under a string
 * key.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using static Kelva.Game.Figures.PlayerData.StageInfo.PlayStatus;

namespace Kelva.Game.Tests.Figures;

public sealed class StageTests : FigureFixture
{
    // stage 1 -> 2 -> 101 (the boss) -> 102; stage 2 pays 7 chalices on its first clear
    private const string StageRows = "1,1,0,0,0,s1,d,1,0,4,5,6,1\n2,2,1,0,1,s2,d,2,7,5,5,5,1.5\n3,101,2,0,0,boss,d,3,0,8,8,8,1\n4,102,101,0,0,after,d,4,0,9,9,9,1\n";

    public StageTests() => Setup("");

    private static void Setup(string extraSettings)
    {
        // Part 1 is the head a new player starts with, which is why it appears in the expected
        // lists of heads.
        Settings(BaseSettings + "10,init_champion_h1,1,0\n" + extraSettings);
        Champions(Enumerable.Range(1, 12).Select(i => new Part(i)));
        Stages(StageRows, rewards: "1,2,1,5,0,1\n");
        PlayerData.Initialize();
    }

    /// <summary>
    /// Read anew on each use, because Setup and LoadPlayerData can replace the player and stage
    /// data during a test.
    /// </summary>
    private static PlayerData.PlayerInfo P => PlayerData.player!;
    private static PlayerData.StageData S => PlayerData.stage!;

    /// <summary>
    /// The callback has to run before ClearStage returns, since got is read right after it. A
    /// result of -1 would mean that it was not called at all.
    /// </summary>
    private static (bool first, int jewels, int chalices) Clear(int stageId, int rank, int turns)
    {
        (bool, int, int) got = (false, -1, -1);
        S.ClearStage(stageId, rank, turns, (f, j, c) => got = (f, j, c));
        return got;
    }

    /// <summary>
    /// Rank 2 pays 20 jewels and the 7 chalices. Rank 3 then pays only the 5 that it is worth
    /// beyond rank 2, and rank 1 pays nothing. The best rank and the fewest turns are kept
    /// separately: rank 3 comes from the second clear and 9 turns from the third.
    /// </summary>
    [Fact]
    public void Story_clears_pay_the_first_rank_then_only_improvements()
    {
        S.NewStage(2);
        Assert.Equal((true, 20, 7), Clear(2, 2, 12));
        Assert.Equal((false, 5, 0), Clear(2, 3, 15));
        Assert.Equal((false, 0, 0), Clear(2, 1, 9));

        var info = S.GetStageInfo(2)!;
        Assert.Equal((3, 9, 3, (int)Cleared), (info.rank, info.turn, info.clearCount, info.status));
        Assert.Equal(25, P.jewel);
        Assert.NotNull(S.GetStageInfo(101));
        Assert.Equal(new[] { 1, 5 }, P.headChampions);
        Assert.True(info.isUnknown);
        Assert.Equal(new[] { 5, 5, 5 }, info.enemyIds);
        Assert.Equal(1.5f, info.enemy!.ratio);
        Assert.Equal((long)P.jewel, (long)StoredTree()["jewel"]!);
        // A better rank logs a score event before the clear count, so the third clear, at rank 1,
        // logs only its count. The prefix also lets through the last-stage and score-complete
        // events, which must not occur here.
        Assert.Equal(new[] { "main_quest_score/2/2", "main_quest/2/1", "main_quest_score/2/3", "main_quest/2/2", "main_quest/2/3" },
            Events().Where(e => e.StartsWith("main_quest", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A stored 0 counts as no result yet, so 5 replaces it, and the later 7 does not beat 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 15, 9 }, new[] { 12, 12, 9 })]
    [InlineData(new[] { 0, 5, 7 }, new[] { 0, 5, 5 })]
    public void Best_turns_are_the_fewest_of_any_clear(int[] turns, int[] best)
    {
        var info = new PlayerData.StageInfo(1);
        for (int i = 0; i < turns.Length; i++)
        {
            info.Clear(1, turns[i]);
            Assert.Equal(best[i], info.turn);
        }
    }

    /// <summary>
    /// The boss's enemy is made of part 8, which an ordinary clear would hand out. Rank 0 still
    /// counts as a first clear but logs no score event.
    /// </summary>
    [Fact]
    public void The_boss_grants_no_parts_but_opens_what_follows_and_reports_itself()
    {
        S.NewStage(101);
        var (first, _, _) = Clear(101, 0, 5);

        Assert.True(first);
        Assert.DoesNotContain(8, P.headChampions);
        Assert.NotNull(S.GetStageInfo(102));
        Assert.Equal(new[] { "main_quest/101/1", "main_quest_last/101/1" }, Events());
        Clear(101, 0, 5);
        // Skips the two events of the first clear, so only those of the repeat are searched.
        Assert.DoesNotContain("main_quest_last/101/1", Events().Skip(2));
    }

    [Fact]
    public void Every_stage_at_the_top_rank_completes_the_score()
    {
        foreach (int id in new[] { 2, 101, 102 }) S.NewStage(id);
        foreach (int id in new[] { 1, 2, 101 }) Clear(id, 3, 1);
        Assert.DoesNotContain("main_quest_score_complete/complete", Events());
        Clear(102, 3, 1);
        // The completion event comes just before the clear count of stage 102, which is the last
        // entry.
        Assert.Equal("main_quest_score_complete/complete", Events()[^2]);
    }

    /// <summary>
    /// Status runs from New through Open and Played to Cleared. Calling an earlier step again on a
    /// cleared stage must not take it back.
    /// </summary>
    [Fact]
    public void Play_and_played_move_forward_only()
    {
        S.PlayStage(1);
        Assert.Equal((int)Open, S.GetStageInfo(1)!.status);
        S.PlayStage(1);
        S.PlayedStage(1);
        Assert.Equal((int)Played, S.GetStageInfo(1)!.status);
        Clear(1, 1, 1);
        S.PlayedStage(1);
        S.PlayStage(1);
        Assert.Equal((int)Cleared, S.GetStageInfo(1)!.status);
        // Stored numbers come back as boxed longs, so they must be unboxed as long before the cast
        // to int.
        Assert.Equal((int)Cleared, (int)(long)((IDictionary<string, object?>)((List<object?>)StoredTree()["_stages"]!)[0]!)["status"]!);

        // Stage 55 has no record: playing it does nothing, and clearing it still calls back, with
        // no reward.
        S.PlayStage(55);
        Assert.Equal((false, 0, 0), Clear(55, 3, 1));
    }

    /// <summary>
    /// A stage id without a table row gives a usable record with the fallback ids 2,2,2 and a
    /// warning, not an exception.
    /// </summary>
    [Fact]
    public void A_story_stage_without_a_row_has_no_enemy()
    {
        var info = S.NewStage(77);
        Assert.Null(info.enemy);
        Assert.Null(info.stageDB);
        Assert.Equal(new[] { 2, 2, 2 }, info.enemyIds);
        Assert.Contains("StageDB.GetStageByStageId(77) : Query Error.", host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Free_stages_top_up_unless_their_unlock_stage_is_open_and_not_cleared()
    {
        // no record of the unlock stage yet: the top-up goes ahead in the new record
        Setup("20,free_quest,2,3\n21,exclude_summon_champion1,1,0\n22,exclude_summon_champion2,2,0\n");
        Assert.Equal(new[] { 10001, 10002, 10003 }, S.dicStage.Keys.Where(k => k > 9999));
        foreach (var free in S.dicStage.Values.Where(s => s.isFree))
        {
            Assert.True(free.isPlayable);
            Assert.All(free.freeEnemies, id => Assert.InRange(id, 3, 12));
            Assert.Equal(free.freeEnemies, free.enemyIds);
        }

        // a free clear pays its rank every time, is no first clear, and is topped up with a higher id
        var enemy = S.GetStageInfo(10002)!.freeEnemies;
        Assert.Equal((false, 20, 0), Clear(10002, 2, 4));
        Assert.Contains(enemy[0], P.headChampions);
        Assert.Equal(new[] { 10001, 10002, 10003, 10004 }, S.dicStage.Keys.Where(k => k > 9999));
        Assert.DoesNotContain(S.stageInfos, s => s.stageId == 10002);
        Assert.Equal((false, 20, 0), Clear(10003, 2, 4));

        // once the unlock stage is open but not cleared, nothing is topped up
        S.NewStage(2);
        Clear(10001, 0, 1);
        // Clearing 10002 and 10003 added 10004 and 10005. Clearing 10001 adds nothing, and cleared
        // free stages drop out of stageInfos, so two remain.
        Assert.Equal(new[] { 10004, 10005 }, S.stageInfos.Where(s => s.isFree).Select(s => s.stageId));
    }

    /// <summary>
    /// Stage 1 is cleared first because it is the unlock stage. With four of the five marked as
    /// refreshed only 10004 is playable, so two are added, numbered after 10005 and not in the
    /// gaps.
    /// </summary>
    [Fact]
    public void Top_up_counts_the_playable_and_continues_after_the_highest_id()
    {
        Setup("20,free_quest,1,3\n");
        Clear(1, 0, 1);
        foreach (int id in new[] { 10001, 10002, 10003, 10004, 10005 }) S.NewStage(id);
        foreach (int id in new[] { 10001, 10002, 10003, 10005 }) S.GetStageInfo(id)!.isRefreshed = true;

        S.ChargeFreeStages();

        Assert.Equal(new[] { 10004, 10006, 10007 }, S.dicStage.Values.Where(s => s.isFree && s.isPlayable).Select(s => s.stageId));
    }

    [Fact]
    public void Refreshed_free_stages_are_replaced_and_do_not_come_back()
    {
        Setup("20,free_quest,1,3\n");
        Clear(1, 0, 1);
        Assert.Equal(new[] { 10001, 10002, 10003 }, S.stageInfos.Where(s => s.isFree).Select(s => s.stageId));

        S.RefreshFreeStages();
        Assert.Equal(new[] { 10004, 10005, 10006 }, S.stageInfos.Where(s => s.isFree).Select(s => s.stageId));
        var kept = S.GetStageInfo(10005)!.freeEnemies;

        // Setup starts a fresh player whose unlock stage is not cleared, so the free stages found
        // afterwards can only come from the loaded save. Their enemies must be the stored ones,
        // not a new draw.
        Restart();
        Setup("20,free_quest,1,3\n");
        PlayerData.LoadPlayerData();
        Assert.Equal(new[] { 10004, 10005, 10006 }, S.dicStage.Keys.Where(k => k > 9999));
        Assert.Equal(kept, S.GetStageInfo(10005)!.freeEnemies);
    }

    [Fact]
    public void Without_the_free_quest_setting_there_are_no_free_stages()
    {
        Clear(1, 0, 1);
        S.ChargeFreeStages();
        Assert.DoesNotContain(S.dicStage.Keys, k => k > 9999);
    }

    [Fact]
    public void With_no_part_to_draw_no_free_stage_is_made()
    {
        Setup("20,free_quest,1,1\n21,exclude_summon_champion1,1,0\n");
        // Replaces the parts after Setup, so the only part left is the excluded one. The clear
        // must still finish, with an error in the log.
        Champions([new Part(1)]);
        Clear(1, 0, 1);
        Assert.DoesNotContain(S.dicStage.Keys, id => id > 9999);
        Assert.Contains("ChargeFreeStages: no part to draw a free-stage enemy from; no free stage is made", host.LogLines(LogLevel.Error));
    }

    /// <summary>
    /// Opening a follower must not overwrite a record that already has progress, so the same object
    /// with its rank and clear count has to remain.
    /// </summary>
    [Fact]
    public void A_first_clear_opens_only_followers_without_progress()
    {
        // 102 follows the boss; it was reached before (an older table opened it) and cleared at rank 3
        var after = S.NewStage(102);
        after.Clear(3, 4);
        S.NewStage(101);

        Clear(101, 1, 5);

        var kept = S.GetStageInfo(102)!;
        Assert.Same(after, kept);
        Assert.Equal(((int)Cleared, 3, 1), (kept.status, kept.rank, kept.clearCount));
        // a follower without a record is opened as new
        Clear(1, 1, 5);
        Assert.Equal((int)New, S.GetStageInfo(2)!.status);
    }

    // ---- QR stages ----

    private static PlayerData.KelvaInfo Figure(string owner, int h, int b, int l) => new(h, b, l) { uniqueId = owner };

    /// <summary>
    /// A second reading finds the record by its key and moves only its registration time; the
    /// status stays Open. Neither reading nor playing a QR stage writes the player's save.
    /// </summary>
    [Fact]
    public void Reading_the_same_figure_again_renews_its_stage()
    {
        var first = PlayerData.qrStage!.NewStage(Figure("ann", 3, 4, 5))!;
        first.Play();
        clock.Advance(100);
        var again = PlayerData.qrStage.NewStage(Figure("ann", 3, 4, 5))!;

        Assert.Same(first, again);
        Assert.Single(PlayerData.qrStage.dicStage);
        Assert.Equal("ann-3-4-5", again.stageKey);
        Assert.Equal(clock.UtcNow.ToUnixTimeSeconds(), again.registTime);
        Assert.Equal((int)Open, again.status);
        Assert.Equal(-1, again.stageId);
        Assert.False(SaveData.ExistKey(SaveDataKey.Player.Master));
    }

    /// <summary>
    /// The names are registered out of alphabetical order, so removal by name would drop a instead
    /// of b. The fourth stage passes the limit of 3 and pushes out the oldest, and the list then
    /// shows the newest 2.
    /// </summary>
    [Fact]
    public void The_oldest_qr_stage_goes_when_the_limit_is_passed()
    {
        Setup("20,qr_stage_max,3,0\n21,qr_stage_list_max,2,0\n");
        var qr = PlayerData.qrStage!;
        foreach (var (owner, delay) in new[] { ("b", 10), ("a", 10), ("d", 10), ("c", 10) })
        {
            clock.Advance(delay);
            qr.NewStage(Figure(owner, 1, 1, 1));
        }

        Assert.Equal(new[] { "a", "c", "d" }, qr.dicStage.Values.Select(s => s.uniqueId).Order());
        Assert.Contains("Remove qr stage:b-1-1-1", host.LogLines(LogLevel.Info));
        Assert.Equal(new[] { "c-1-1-1", "d-1-1-1" }, qr.GetLatestStageInfo().Select(s => s.stageKey));
    }

    /// <summary>
    /// Without the two settings both limits are 100: of p0 to p149, the first fifty are dropped and
    /// p50 is the oldest left.
    /// </summary>
    [Fact]
    public void Latest_list_is_newest_first_and_defaults_to_a_hundred()
    {
        var qr = PlayerData.qrStage!;
        for (int i = 0; i < 150; i++)
        {
            clock.Advance(1);
            qr.NewStage(Figure("p" + i, 1, 2, 3));
        }
        var latest = qr.GetLatestStageInfo();
        Assert.Equal(100, qr.dicStage.Count);
        Assert.Equal(100, latest.Length);
        Assert.Equal("p149", latest[0].uniqueId);
        Assert.Equal("p50", latest[^1].uniqueId);
    }

    /// <summary>
    /// Jewels follow the same rule as story stages, 20 for rank 2 and 5 more for rank 3, but no
    /// main quest event is logged. A key without a record calls back with no reward.
    /// </summary>
    [Fact]
    public void Qr_clears_grant_parts_every_time_and_jewels_without_chalices()
    {
        var qr = PlayerData.qrStage!;
        qr.NewStage(Figure("ann", 3, 4, 5));
        (bool, int, int) got = default;
        qr.ClearStage("ann-3-4-5", 2, 8, (f, j, c) => got = (f, j, c));
        Assert.Equal((true, 20, 0), got);
        qr.ClearStage("ann-3-4-5", 3, 8, (f, j, c) => got = (f, j, c));
        Assert.Equal((false, 5, 0), got);

        Assert.Equal(new[] { 1, 3 }, P.headChampions);
        Assert.Contains(5, P.landChampions);
        Assert.Equal(25, P.jewel);
        Assert.DoesNotContain(Events(), e => e.StartsWith("main_quest", StringComparison.Ordinal));
        qr.ClearStage("nobody", 2, 8, (f, j, c) => got = (f, j, c));
        Assert.Equal((false, 0, 0), got);
    }
}
