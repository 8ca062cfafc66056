/*
 * Checks the screens that follow a battle, and the sigil dialog, with time moved on by the
 * fixture. Placed() brings the scene to the attack wait and suspends it, so the battle does not
 * run on while a test feeds in a made-up Outcome(). The result screen then runs as two routines in
 * order: Open for the win or lose effect, and Record for the dialogs, which waits for the player
 * to close them. ToRecord() completes the first and returns the second still running, so a test
 * can close the dialogs one by one and see when it finishes.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Battle;

/// <summary>
/// The result and record screens of the battle scene on a stepped clock, fed outcomes made by the test while the
/// battle itself stands suspended; and the command-sigil dialog in the battle.
/// </summary>
public sealed class BattleResultTests : IDisposable
{
    private readonly BattleSceneFixture f = new();

    public void Dispose() => f.Dispose();

    private BattleManager M => f.Manager;
    private BattleUIResult R => M.ui!.result!;
    private double Now => f.Host.World.Time.timeAsDouble;

    /// <summary>
    /// Goes through the marker confirmation without a camera and leaves the battle suspended at the
    /// attack wait, where the result steps can be started by hand.
    /// </summary>
    private void Placed(string? rankRewards = null, int stage = BattleSceneFixture.NormalStage)
    {
        f.RankRewards = rankRewards;
        f.ToConfirmation(stage);
        f.Host.Tap(f.AR.arMarkerConfirm!.transform.Find("Panel/Board/BtnNoCamera")!.gameObject);
        f.Run(() => M.state == BattleManager.AttackWaitState);
        Assert.True(M.Suspend(true));
    }

    /// <summary>
    /// Takes its values as given and works none of them out, so stars and turns need not agree with
    /// BattleRules. By default it is a win (resultType 0) on a first clear, with turn and minTurn
    /// equal.
    /// </summary>
    private BattleManager.Result Outcome(int resultType = 0, int star = 5, bool first = true, bool rankUpdate = false, int turn = 4, int minTurn = 4) => new()
    {
        resultType = resultType,
        turn = turn,
        minTurn = minTurn,
        star = star,
        isFirst = first,
        isRankUpdate = rankUpdate,
        player = f.World.users[0],
        enemy = f.World.users[1],
    };

    /// <summary>Runs the result step through its effect (cut short by a tap on it), then starts the record step.</summary>
    private Routine ToRecord(BattleManager.Result outcome, bool isEvent = false)
    {
        var open = M.StartTask(R.Open(outcome))!;
        f.Run(() => R.resultEffect!.activeInHierarchy);
        f.Host.Step(2);
        f.Host.Tap(R.resultEffect!.transform.Find("TapArea")!.gameObject);
        f.Run(() => open.IsFinished);
        return M.StartTask(R.Record(isEvent))!;
    }

    /// <summary>
    /// Taps OK once the dialog is fully shown and returns when it is hidden, so a caller can go
    /// straight on to the next dialog.
    /// </summary>
    private void Close(MessageDialog dialog)
    {
        f.Run(() => dialog.isDisplay);
        f.Host.Tap(dialog.okButton!.gameObject);
        f.Run(() => dialog.isHidden);
    }

    /// <summary>
    /// Both outcomes run twice: once untouched, to measure the length, and once tapped after a
    /// second. The second run also shows that Open can be started again on the same screen.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_tap_cuts_the_four_second_effect_short_and_without_it_the_effect_lasts_four_seconds(int resultType)
    {
        Placed();
        var shown = resultType == 0 ? R.win : R.lose;
        var start = Now;
        var open = M.StartTask(R.Open(Outcome(resultType)))!;
        Assert.True(R.isEnd);
        f.Run(() => open.IsFinished);
        Assert.Equal(4.0, Now - start, 1);

        open = M.StartTask(R.Open(Outcome(resultType)))!;
        Assert.True(shown!.activeInHierarchy);
        f.Host.RunFor(1);
        f.Host.Tap(R.resultEffect!.transform.Find("TapArea")!.gameObject);
        f.Host.Step(2);
        Assert.True(open.IsFinished);
        Assert.False(R.resultEffect.activeSelf);
        Assert.False(shown.activeSelf);
        Assert.False(R.draw!.activeSelf);
    }

    [Fact]
    public void A_won_first_clear_shows_the_parts_before_the_record_card_which_hides_the_fewest_turns()
    {
        Placed();
        var record = ToRecord(Outcome(first: true, turn: 3, minTurn: 3));
        f.Run(() => R.reward!.isDisplay);
        // The record routine is held at the reward dialog; the card may not open until that one is
        // closed.
        Assert.False(R.record!.isOpen);
        Assert.True(R.touchClose!.activeSelf);
        // the beaten figure's three parts, each a known part with its class
        Assert.All(new[] { R.headThumbnail, R.bodyThumbnail, R.landThumbnail }, t => Assert.True(t!.classIcon!.gameObject.activeSelf));
        Close(R.reward!);

        f.Run(() => R.record.isDisplay);
        Assert.False(R.minTurn!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(LocalizeDB.Translate("battle", "info_turn", 3), R.turn!.text);
        Assert.Equal(LocalizeDB.Translate("battle", "win"), R.winlose!.text);
        Assert.All(R.stars, s => Assert.True(s.isOn));
        Close(R.record);
        f.Run(() => record.IsFinished);
    }

    /// <summary>
    /// The event row is a first clear and still skips the parts; the other row skips them because
    /// it is a repeat. The fewest turns depend on first alone, so they stay hidden in the event
    /// row.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_repeat_clear_or_the_event_battle_goes_straight_to_the_record_card(bool isEvent, bool first)
    {
        Placed();
        var record = ToRecord(Outcome(first: first, star: 0, turn: 15, minTurn: 6), isEvent);
        f.Run(() => R.record!.isDisplay);
        Assert.False(R.reward!.isOpen);
        Assert.Equal(!first, R.minTurn!.transform.parent!.gameObject.activeSelf);
        // The label gets minTurn, 6, and not the 15 turns of this battle; the text is filled in
        // even where its parent is hidden.
        Assert.Equal(LocalizeDB.Translate("battle", "info_turn", 6), R.minTurn.text);
        // no stars: the fifteenth turn ended it with both figures up
        Assert.NotEmpty(R.stars);
        // Assert.All passes on an empty list, so the check for stars being there has to come
        // before it.
        Assert.All(R.stars, s => Assert.False(s.isOn));
        Close(R.record!);
        f.Run(() => record.IsFinished);
    }

    [Fact]
    public void A_rank_update_opens_half_a_second_after_the_record_card_and_keeps_it_behind()
    {
        Placed();
        var record = ToRecord(Outcome(first: false, rankUpdate: true));
        f.Run(() => R.record!.isOpen);
        var opened = Now;
        f.Run(() => R.resultUpdate!.isOpen);
        Assert.Equal(0.5, Now - opened, 1);
        Close(R.resultUpdate!);
        Assert.True(R.record!.isDisplay);
        // Closing the upper dialog must not take the background away from the card that is still
        // up.
        Assert.True(DialogBackground.instance!.gameObject.activeInHierarchy);
        Assert.False(record.IsFinished);
        Close(R.record);
        f.Run(() => record.IsFinished);
    }

    /// <summary>
    /// The last number of the row with -1 is the jewel count. One such row gives 2; no row gives 0,
    /// and two rows also give 0, neither 2, 5 nor their sum.
    /// </summary>
    [Theory]
    [InlineData("1,-1,敗北,2\n", 2)]
    [InlineData("", 0)]
    [InlineData("1,-1,敗北,2\n2,-1,敗北,5\n", 0)]
    public void A_loss_shows_only_the_consolation_jewels(string rows, int jewels)
    {
        Placed(rows);
        var record = ToRecord(Outcome(resultType: 1));
        f.Run(() => R.loseReward!.isDisplay);
        Assert.Equal(LocalizeDB.Translate("battle", "lose_reward", jewels), R.loseReward!.message!.text);
        Close(R.loseReward!);
        f.Run(() => record.IsFinished);
        // The outcome is marked as a first clear, which after a win would open both of these
        // dialogs.
        Assert.False(R.reward!.isOpen || R.record!.isOpen);
    }

    [Fact]
    public void The_sigil_dialog_keeps_one_entry_and_shows_the_battle_text_and_the_picture_of_the_sigils_left()
    {
        Placed();
        var dialog = M.ui!.sigilDetail!;
        Assert.Same(dialog, SigilDetailDialog.instance);
        PlayerData.player!.sigil = 0;
        dialog.Open(SigilDetailDialog.Mode.Normal);
        dialog.Open(SigilDetailDialog.Mode.Normal);
        var entry = Assert.Single(dialog.itemList);
        Assert.Equal("Sigil.0", entry.name);
        // Inactive items are searched too and then filtered out, so an unused item kept under the
        // content does not count.
        Assert.Single(dialog.itemView!.content!.GetComponentsInChildren<SigilItem>(true), i => i.gameObject.activeSelf);
        Assert.Equal(LocalizeDB.Translate("ui", "sigil_0_title"), entry.sigilNameText!.text);
        Assert.Equal(LocalizeDB.Translate("ui", "sigil_content_battle"), dialog.sigilContent!.text);
        Assert.Same(dialog.sigilSprites[0], dialog.sigilRemainImage!.sprite);
        PlayerData.player.sigil = 2;
        // The sprite index is the number of sigils left at opening: 0 picks the first sprite, 2
        // the third.
        dialog.Open(SigilDetailDialog.Mode.Normal);
        Assert.Same(dialog.sigilSprites[2], dialog.sigilRemainImage.sprite);
    }
}
