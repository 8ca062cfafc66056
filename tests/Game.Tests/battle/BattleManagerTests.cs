/*
 * Runs the battle's turn machine frame by frame and checks its timing, its speeds, its pauses and
 * the results it reports. Placed brings the scene to StartState and FirstTurn goes on to
 * AttackWaitState, so the two are called in that order; tests that need something set before the
 * battle starts spell out the same steps themselves. From there a test steps the clock, changes
 * lives or taps buttons, and reads the manager's state, timeline position and result. Times are
 * differences of the host's game clock, so they come out in whole frames and do not depend on the
 * machine.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>
/// The turn machine in the battle scene on a stepped clock: two fixture figures, the field placed without the camera,
/// then the turns as they come.
/// </summary>
public sealed class BattleManagerTests : IDisposable
{
    private readonly BattleSceneFixture f = new();

    public void Dispose() => f.Dispose();

    private BattleManager M => f.Manager;
    private double Now => f.Host.World.Time.timeAsDouble;
    private KelvaChampion Player => f.World.users[0].kelva[0]!;
    private KelvaChampion Enemy => f.World.users[1].kelva[0]!;

    /// <summary>Places the field without the camera; the battle starts. <paramref name="speed"/> is stored first.</summary>
    private void Placed(float? speed = null, int stage = BattleSceneFixture.NormalStage)
    {
        f.ToConfirmation(stage);
        // Null leaves the save data untouched; a value must be stored before the tap, since the
        // battle reads it on starting.
        if (speed is { } s) SaveData.SetFloat(SaveDataKey.Battle.Speed, s);
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.StartState);
    }

    /// <summary>Steps until the first turn waits on its strike; answers the time its "Idle" began.</summary>
    private double FirstTurn()
    {
        f.Run(() => M.state == BattleManager.AttackWaitState);
        // This is the frame on which the state is first seen, the zero point from which the turn's
        // times are measured.
        return Now;
    }

    /// <summary>
    /// A missing animator gives an empty name, so the prefix checks on it simply fail.
    /// </summary>
    private static string StateOf(Animator? a) => a is null ? "" : a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// The steps a wait takes when each advances speed * dt and it ends on the first frame at or
    /// past the gap. A gap of 0.2 at speed 4 and 0.03 s needs 0.2 / 0.12 = 1.67, so 2 frames. The
    /// small subtraction absorbs rounding: 0.2f at 60 frames a second gives slightly over 12, which
    /// would otherwise become 13.
    /// </summary>
    private static int Frames(float gap, float speed, double dt) => (int)Math.Ceiling(gap / (speed * dt) - 1e-4);

    [Theory]
    [InlineData(1f, 1.0 / 60)]
    [InlineData(4f, 1.0 / 60)]
    [InlineData(1f, 0.03)]
    [InlineData(4f, 0.03)]
    public void A_turn_turns_the_cards_strikes_and_ends_on_the_timeline_at_the_battle_speed(float speed, double dt)
    {
        Placed(speed);
        // Set after Placed, so only the wait for the first turn and the turn itself run at the
        // tested frame length.
        f.Host.FrameSeconds = dt;
        var t0 = FirstTurn();
        Assert.Equal(speed, M.speed);
        var cards = M.ui!.cardAnimators;
        Assert.Equal("Battle", StateOf(cards[0]));
        double? turned = null, struck = null, ended = null, next = null;
        for (var frame = 0; next is null; frame++)
        {
            // Makes a stuck turn fail instead of looping for ever.
            Assert.True(frame < 1000, "the turn never ended");
            f.Host.Step();
            var card = StateOf(cards[0]);
            // The "or" belongs to the pattern, so the null check covers both names and only the
            // first frame is kept; Lose also covers a draw.
            if (turned is null && card is "Win" or "Lose") turned = Now;
            // Either figure may be the one to strike, so the first of the two to enter an Attack
            // or Draw state counts.
            if (struck is null && (StateOf(Player.animator).StartsWith("Attack") || StateOf(Player.animator).StartsWith("Draw")
                || StateOf(Enemy.animator).StartsWith("Attack") || StateOf(Enemy.animator).StartsWith("Draw"))) struck = Now;
            if (ended is null && M.state == BattleManager.TurnEndState) ended = Now;
            // AttackWaitState holds from the start of the loop, so it means the next turn only
            // after an end has been seen.
            if (ended is not null && M.state == BattleManager.AttackWaitState) next = Now;
        }
        var n1 = Frames(BattleManager.CardTurnGap, speed, dt);
        // Each gap is rounded up to whole frames by itself and then added, because the next wait
        // starts afresh on the frame that ended the last; rounding the total could come out a
        // frame short.
        var n2 = n1 + Frames(BattleManager.StrikeGap, speed, dt);
        var n3 = n2 + Frames(BattleManager.TurnEndGap, speed, dt);
        Assert.Equal(t0 + n1 * dt, turned!.Value, 4);
        Assert.Equal(t0 + n2 * dt, struck!.Value, 4);
        Assert.Equal(t0 + n3 * dt, ended!.Value, 4);
        Assert.Equal(t0 + (n3 + 1) * dt, next!.Value, 4);
        Assert.Equal(2, M.turn.count);
        // The checks above take their gaps from the manager's own constants, so this one pins real
        // times: 12, 24 and 120 frames at a sixtieth of a second.
        if (speed == 1f && dt < 0.02) Assert.Equal((0.2, 0.4, 2.0), (Math.Round(turned.Value - t0, 4), Math.Round(struck.Value - t0, 4), Math.Round(ended.Value - t0, 4)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void The_start_reaches_the_first_turn_after_its_own_waits_whatever_the_speed(float speed)
    {
        f.ToConfirmation();
        SaveData.SetFloat(SaveDataKey.Battle.Speed, speed);
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.StartState);
        var start = Now;
        var banner = M.ui!.battleStart!;
        double? shown = null, entered = null;
        // The condition runs as the clock steps and doubles as a probe, noting when the banner and
        // the figure first appear.
        f.Run(() =>
        {
            if (shown is null && banner.activeSelf) shown = Now;
            if (entered is null && Player.model!.gameObject.activeSelf) entered = Now;
            return M.state == BattleManager.AttackWaitState;
        });
        Assert.Equal(0.2 + 0.5, shown!.Value - start, 3);
        Assert.Equal(0.2 + 0.5 + 1.6, entered!.Value - start, 3);
        // The banner comes at 0.7 s, the figure at 2.3 and the first turn at 3.8, the same for
        // speeds 1 and 4, so these waits are not divided by the battle speed.
        Assert.Equal(3.8, Now - start, 3);
        Assert.False(banner.activeSelf);
        Assert.True(M.ui.hud!.activeSelf);
    }

    [Fact]
    public void The_fifteenth_turn_ends_a_battle_that_both_figures_survive()
    {
        Placed(4f);
        // Without damage neither figure can fall, so only the turn limit can end the battle.
        M.debugIgnoreDamage = true;
        var counts = new List<int>();
        f.Run(() =>
        {
            // TurnEndState may be seen more than once in a turn, so a count is added only when it
            // differs from the last.
            if (M.state == BattleManager.TurnEndState && (counts.Count == 0 || counts[^1] != M.turn.count)) counts.Add(M.turn.count);
            return M.state == BattleManager.ResultState;
        }, 120);
        Assert.Equal(Enumerable.Range(1, 15), counts);
        var r = M.result!;
        // Type 0 is also what a player's win reports; here the zero stars tell the two apart.
        Assert.Equal((0, 15, 15, 0), (r.resultType, r.turn, r.minTurn, r.star));
        Assert.True(r.isFirst);
        Assert.False(r.isRankUpdate);
        Assert.True(Player.life > 0 && Enemy.life > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_knock_out_ends_the_battle_with_the_judgement_and_the_stars_of_its_turn(bool playerFalls)
    {
        Placed(4f);
        FirstTurn();
        // one hit fells the one, nothing fells the other
        (playerFalls ? Player : Enemy).life = 1;
        (playerFalls ? Enemy : Player).life = 1_000_000;
        f.Run(() => M.state == BattleManager.ResultState, 120);
        var r = M.result!;
        Assert.Equal(playerFalls ? 1 : 0, r.resultType);
        Assert.Equal(M.turn.count, r.turn);
        // The expected stars use the lives as they stand at the end, so this must be read before
        // anything else changes them.
        Assert.Equal(BattleRules.Stars(r.turn, Player.life, Enemy.life), r.star);
        // Guards the line above against passing with zero on both sides.
        Assert.True(r.star > 0);
        // Only the player's win raises the rank; a defeat still earns stars but leaves it alone.
        Assert.Equal(!playerFalls, r.isRankUpdate);
        Assert.Same(f.World.users[0], r.player);
        Assert.Same(f.World.users[1], r.enemy);
    }

    [Fact]
    public void A_free_stage_reports_no_rank_update()
    {
        Placed(4f);
        FirstTurn();
        // Swapped in during the battle, which works because the result takes the stage from the
        // manager when it is made. The player wins here, so the missing rank update comes from the
        // stage and not from a defeat.
        M.stageInfo = new PlayerData.StageInfo { stageId = 10001, rank = 0 };
        Enemy.life = 1;
        Player.life = 1_000_000;
        f.Run(() => M.state == BattleManager.ResultState, 120);
        Assert.Equal(0, M.result!.resultType);
        Assert.False(M.result.isRankUpdate);
    }

    [Fact]
    public void Three_clicks_cycle_the_speed_and_each_is_stored()
    {
        Placed();
        FirstTurn();
        Assert.Equal(1f, M.speed);
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            f.Host.Tap(M.ui!.speedButton!.gameObject);
            seen.Add(M.speed);
            // The fallback of 0 is not a valid speed, so a key that was never written would fail
            // the comparison.
            Assert.Equal(M.speed, SaveData.GetFloat(SaveDataKey.Battle.Speed, 0f));
            Assert.All(f.World.users, u => Assert.Equal(M.speed, u.kelva[0]!.speed));
        }
        Assert.Equal([2f, 4f, 1f], seen);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(2f, 2f)]
    public void The_stored_speed_starts_the_battle_and_anything_but_one_two_or_four_reads_as_one(float? stored, float expected)
    {
        f.ToConfirmation();
        if (stored is { } s) SaveData.SetFloat(SaveDataKey.Battle.Speed, s);
        else Assert.False(SaveData.ExistKey(SaveDataKey.Battle.Speed));
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.StartState);
        Assert.Equal(expected, M.speed);
        // The corrected speed is also written back: a stored 3 becomes 1 in the save data, not
        // just in the manager.
        Assert.Equal(expected, SaveData.GetFloat(SaveDataKey.Battle.Speed, 0f));
    }

    [Fact]
    public void An_unreadable_stored_speed_reads_as_one()
    {
        f.ToConfirmation();
        // Puts text under a key that is read as a number; the battle must start at speed 1 rather
        // than fail.
        SaveData.SetString(SaveDataKey.Battle.Speed, "fast");
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.StartState);
        Assert.Equal(1f, M.speed);
    }

    [Fact]
    public void A_suspension_is_granted_only_while_a_strike_plays_or_when_forced_and_the_turn_goes_on_where_it_stood()
    {
        Placed();
        // Still in StartState, where an unforced request is refused.
        Assert.False(M.Suspend(false));
        FirstTurn();
        f.Host.Step(3);
        var index = M.sequenceIndex;
        var time = M.sequenceTime;
        Assert.True(M.Suspend(false));
        Assert.True(M.isSuspend);
        // Asking again while suspended is granted too, yet the single Resume below lifts it, so
        // suspensions are not counted.
        Assert.True(M.Suspend(false));
        f.Host.RunFor(2);
        // Two seconds are a whole turn at speed 1, so an unfrozen timeline would have moved on.
        Assert.Equal((index, time), (M.sequenceIndex, M.sequenceTime));
        Assert.Equal(0f, Player.animator!.speed);
        M.Resume();
        Assert.False(M.isSuspend);
        Assert.Equal(M.speed, Player.animator.speed);
        f.Run(() => M.state == BattleManager.TurnEndState);
        M.ChangeState(BattleManager.ResultState);
        Assert.False(M.Suspend(false));
        M.ChangeState(BattleManager.RecordState);
        Assert.False(M.Suspend(false));
        // RecordState has just refused the unforced request; force overrides that.
        Assert.True(M.Suspend(true));
    }

    [Fact]
    public void The_menu_and_the_sigils_answer_only_while_a_strike_plays_with_both_figures_up()
    {
        Placed();
        M.OnClickMenu();
        M.OnClickSigil();
        Assert.Equal(BattleManager.StartState, M.state);
        FirstTurn();
        // A figure with no life left blocks both buttons even though the state is still
        // AttackWaitState.
        Enemy.life = 0;
        M.OnClickMenu();
        M.OnClickSigil();
        Assert.Equal(BattleManager.AttackWaitState, M.state);
        Enemy.life = 100;
        // With no sigils left only the sigil button is dead; the menu still opens below.
        PlayerData.player!.sigil = 0;
        M.OnClickSigil();
        Assert.Equal(BattleManager.AttackWaitState, M.state);
        M.OnClickMenu();
        Assert.Equal(BattleManager.MenuState, M.state);
    }

    [Fact]
    public void A_sigil_restores_a_living_figure_and_costs_one()
    {
        Placed();
        FirstTurn();
        Player.life = 5;
        M.OnClickSigil();
        Assert.Equal(BattleManager.SigilState, M.state);
        // Remembered so that the check after the sigil is spent can show that the strike did not
        // move while the dialogs were open.
        var held = (M.sequenceIndex, M.sequenceTime);
        var detail = M.ui!.sigilDetail!;
        f.Run(() => detail.isDisplay);
        f.Host.Tap(detail.transform.Find("Panel/BtnUse")!.gameObject);
        var confirm = M.ui.sigil!;
        f.Run(() => confirm.isDisplay);
        f.Host.Tap(confirm.decideButton!.gameObject);
        f.Run(() => PlayerData.player!.sigil == 2);
        Assert.Equal(Player.lifeMax, Player.life);
        // The user's own count follows the saved player's from 3 to 2.
        Assert.Equal(2, f.World.users[0].masterSigil);
        Assert.Equal(held, (M.sequenceIndex, M.sequenceTime));
        Assert.Equal(BattleManager.SigilState, M.state);
        // Spending the sigil does not end the state at once: it holds for at least 2.9 seconds
        // more before the strike goes on.
        f.Host.RunFor(2.9);
        Assert.Equal(BattleManager.SigilState, M.state);
        f.Run(() => M.state == BattleManager.AttackWaitState);
    }

    [Fact]
    public void A_sigil_on_a_fallen_figure_is_not_spent()
    {
        Placed();
        FirstTurn();
        M.OnClickSigil();
        var detail = M.ui!.sigilDetail!;
        f.Run(() => detail.isDisplay);
        f.Host.Tap(detail.transform.Find("Panel/BtnUse")!.gameObject);
        var confirm = M.ui.sigil!;
        f.Run(() => confirm.isDisplay);
        // The figure falls with the question already open, the last moment before the sigil would
        // be spent; the dialog has to close by itself.
        Player.life = 0;
        f.Run(() => M.state == BattleManager.AttackWaitState);
        Assert.Equal(3, PlayerData.player!.sigil);
        Assert.True(confirm.isHidden);
    }

    [Theory]
    [InlineData(1920, 1080, 0.39f, 0.75f)]
    [InlineData(2048, 1536, 0.54f, 0.95f)]
    public void Without_tracking_the_orbit_camera_gets_the_screens_limits(int width, int height, float min, float max)
    {
        // The screen size must be set before Placed, because the limits are chosen while the
        // battle is being set up.
        f.Host.World.ScreenWidth = width;
        f.Host.World.ScreenHeight = height;
        Placed();
        var camera = M.ui!.cameraControl!.touchCamera!;
        Assert.Equal((min, max), (camera.clamp.distance.min, camera.clamp.distance.max));
        // A normal battle begins at the nearest distance allowed.
        Assert.Equal(min, camera.distance, 4);
        Assert.Equal(new Vector3(0, 0.7f, 0), camera.fixation);
    }

    [Fact]
    public void An_ar_camera_at_fifty_degrees_sets_the_middle_limits_and_the_event_battle_looks_from_the_furthest()
    {
        Placed(stage: BattleSceneFixture.EventStage);
        f.AR.arCameraBehaviour!.enabled = true;
        f.AR.arCamera!.fieldOfView = 50f;
        // Called again by hand because the AR camera was switched on and given its angle only
        // after the battle had set up its view.
        M.EnabledUI(true, true);
        var camera = M.ui!.cameraControl!.touchCamera!;
        Assert.Equal(0.425f, camera.clamp.distance.min, 4);
        Assert.Equal(0.875f, camera.clamp.distance.max, 4);
        Assert.Equal(new Vector3(0, 1.5f, 0), camera.fixation);
        // The event battle begins at the far limit, where a normal one begins at the near, and
        // looks at a point 1.5 high instead of 0.7.
        Assert.Equal(0.875f, camera.distance, 4);
    }
}
