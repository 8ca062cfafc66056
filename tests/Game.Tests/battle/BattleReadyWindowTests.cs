/*
 * Drives the pre-battle window on a stepped host and checks what the player sees and what the
 * window hands on to the battle and formation scenes. A test opens a stage by id or a rival by
 * key, waits until the window is shown, taps a button by its path and reads the labels, the battle
 * context, the saved player data or the log. Opening and closing take several steps, with screen
 * fades and two cards that load, so the waits have to come before the checks. The affinity,
 * recommendation and load-joining helpers are also called directly, without opening the window.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;
using static Kelva.Game.Figures.PlayerData.StageInfo.PlayStatus;

namespace Kelva.Game.Tests.Battle;

public sealed class BattleReadyWindowTests : BattleWindowFixture
{
    /// <summary>
    /// Formats in the invariant culture, so the text expected of a label or log line does not
    /// change with the culture of the machine.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes one flag for both fades and no callback, then waits for the window; a test that needs
    /// different fades or a callback calls Open itself.
    /// </summary>
    private void OpenStage(int stageId, bool fade = true)
    {
        ready.Open(stageId, null, fade, fade);
        UntilShown(ready);
    }

    [Fact]
    public void A_stage_opens_once_the_screen_is_dark_and_both_cards_have_loaded_with_counts_and_affinity_marks()
    {
        ready.Open(1, null, true, true);
        host.Step();
        Assert.True(ready.isHidden); // the screen is still fading out and the cards loading
        Assert.True(UIForeground.isFade);
        UntilShown(ready);
        Assert.False(UIForeground.Instance!.imageOn && UIForeground.Instance.type == UIForeground.Type.Fadeout);

        var enemy = S.GetStageInfo(1)!.enemy!;
        Assert.Same(enemy, ready.enemyInfo);
        Assert.True(ready.enemyFigureCard!.gameObject.activeSelf);
        Assert.True(ready.playerFigureCard!.gameObject.activeSelf);
        Assert.False(ready.playerEmpty!.activeSelf);
        Assert.Equal(N(enemy.battleHp), ready.enemyFigureCard.hpText!.text);
        Assert.Equal(N(P.GetBattleKelva().battleHp), ready.playerFigureCard.hpText!.text);
        // Quick, Arcane, Brute: the Spear is "QAABB" three times, the Blade "QQABB"
        Assert.Equal(new[] { "3", "6", "6" }, ready.enemyCards.Select(t => t!.text));
        // One Blade part holds Q twice, A once and B twice, so three parts give 6, 3 and 6 in the
        // order Quick, Arcane, Brute.
        Assert.Equal(new[] { "6", "3", "6" }, ready.playerCards.Select(t => t!.text));
        // a Blade against a Spear: the player's mark 1, the enemy's 2
        Assert.Equal(1, Shown(ready.playerWeak));
        Assert.Equal(2, Shown(ready.enemyWeak));
        Assert.Single(ready.playerWeak, m => m!.activeSelf);
        Assert.Contains(host.LogLines(LogLevel.Info), l => l == "SetIcon: class[" + N((int)ChampionClass.Spear) + "] rarity[3]");
        // The result already reads Closed while the window is up and no button has been tapped, so
        // it does not tell whether the window has closed.
        Assert.Equal(BattleReadyWindow.Result.Closed, ready.result);
    }

    /// <summary>
    /// Rows hold the player's class, the other class and the index of the expected mark. The order
    /// matters: Blade against Spear gives 1, Spear against Blade gives 2. Calamity gives 0 from
    /// either side, and so does the cast value 40.
    /// </summary>
    public static TheoryData<ChampionClass, ChampionClass, int> Marks => new()
    {
        { ChampionClass.Blade, ChampionClass.Spear, 1 },
        { ChampionClass.Spear, ChampionClass.Blade, 2 },
        { ChampionClass.Fury, ChampionClass.Outsider, 2 },
        { ChampionClass.Outsider, ChampionClass.Outsider, 6 },
        { ChampionClass.Echo, ChampionClass.Cavalier, 7 },
        { ChampionClass.Blade, ChampionClass.Arbiter, 8 },
        { ChampionClass.Calamity, ChampionClass.Blade, 0 },
        { ChampionClass.Blade, ChampionClass.Calamity, 0 },
        { (ChampionClass)40, ChampionClass.Blade, 0 },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void One_affinity_mark_shows_by_the_two_classes_and_classes_outside_the_table_show_mark_0(ChampionClass mine, ChampionClass other, int mark)
    {
        var icons = Enumerable.Range(0, 9).Select(i => new GameObject("Mark" + i)).ToArray<GameObject?>();
        BattleReadyWindow.SetClassWeak((int)mine, (int)other, icons);
        Assert.Equal(mark, Shown(icons));
        Assert.Single(icons, m => m!.activeSelf);
    }

    /// <summary>
    /// The class names are joined in the order returned, so a row checks order as well as content:
    /// Echo has to give Blade, then Bowman, then Spear.
    /// </summary>
    [Theory]
    [InlineData(ChampionClass.Blade, "Bowman,Arbiter")]
    [InlineData(ChampionClass.Echo, "Blade,Bowman,Spear")]
    [InlineData(ChampionClass.Outsider, "Echo")]
    [InlineData(ChampionClass.Warden, "")]
    [InlineData(ChampionClass.Calamity, "")]
    [InlineData((ChampionClass)99, "")]
    public void Recommended_classes_by_the_enemy_class(ChampionClass enemy, string expected) =>
        Assert.Equal(expected, string.Join(",", BattleReadyWindow.GetRecommendClass(enemy)));

    /// <summary>
    /// Stage 2's enemy is a Blade, for which Bowman and Arbiter are recommended. Slot 2 drops out
    /// by class and slot 3 by strength; slots 5 and 7 tie, which leaves 5 as the lower index.
    /// </summary>
    [Fact]
    public void The_recommendation_takes_the_strongest_recommended_slot_the_lower_of_equals_saves_it_and_reopens()
    {
        P.UpdateDeckInfo(2, [5, 5, 5], false); // a Mage, strongest, not recommended against a Blade
        P.UpdateDeckInfo(3, [6, 6, 6], false); // an Arbiter, recommended but weaker
        P.UpdateDeckInfo(5, [3, 3, 3], false); // two Bowmen of equal strength
        P.UpdateDeckInfo(7, [4, 4, 4], false);
        PlayerData.SavePlayerData();
        OpenStage(2);
        // Confirms the tie the test rests on: strength is HP plus attack, and if the two Bowmen
        // differed, the choice of slot 5 would say nothing about equal slots.
        Assert.Equal(P.deckInfos[5].battleHp + P.deckInfos[5].battleAttack, P.deckInfos[7].battleHp + P.deckInfos[7].battleAttack);

        Tap(ready, "Panel/BtnRecommend");
        Assert.Equal(5, P.battleDeck);
        // Reads the stored copy back, so a slot changed in memory without being saved would fail
        // here.
        Assert.Equal(5, PlayerData.PlayerInfo.LoadLocal()!.battleDeck);
        // Waits for the reopening to begin before waiting for it to end; UntilShown alone could be
        // satisfied by the window still up from the first open.
        Pump(() => ready.isOpening);
        UntilShown(ready);
        Assert.Equal(N(P.deckInfos[5].battleHp), ready.playerFigureCard!.hpText!.text);
        Assert.Equal(Array.FindIndex(ready.playerWeak, m => m!.activeSelf),
            BattleReadyWindow.WeakIndex((int)ChampionClass.Bowman, (int)ChampionClass.Blade));
        Assert.False(MessageDialog.instance!.isOpen);
    }

    [Fact]
    public void Without_a_recommended_figure_the_message_shows_and_the_battle_slot_stays()
    {
        OpenStage(1); // the Spear recommends Blade and Arbiter
        P.UpdateDeckInfo(0, [8, 8, 8], false); // slot 0's Blade is a Warden now, and no other slot is filled
        // The slot changed after the window had opened, so the tap has to look at the decks as
        // they are now to find that nobody fits.
        Tap(ready, "Panel/BtnRecommend");
        var message = MessageDialog.instance!;
        Assert.True(message.isOpen);
        Assert.Equal(BattleReadyWindow.Localize("recommend_dialog_title"), message.title!.text);
        Assert.Equal(BattleReadyWindow.Localize("recommend_dialog_text"), message.message!.text);
        Assert.Equal(0, P.battleDeck);
        Assert.True(ready.isDisplay);
    }

    /// <summary>
    /// The button is tapped twice and the hand-overs are counted by their log line. With the battle
    /// scene registered, the first tap starts the change and the second is ignored, which gives 1.
    /// Without it the change is refused, the button is released and the second tap hands over
    /// again, which gives 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)] // no battle scene: the change is refused and the button answers again
    public void The_battle_button_hands_the_stage_and_the_battle_figure_to_the_context_once_while_the_change_runs(bool battleThere, int handed)
    {
        // the scene the window stands in, left over 0.7 s once the change begins
        new GameObject("Sequence").AddComponent<SceneSequence>();
        new GameObject("SceneHome", typeof(SceneMain));
        host.RunFor(2);
        if (battleThere) SceneManager.Register(BattleContext.BattleScene, () => new GameObject("SceneBattle", typeof(SceneMain)));
        OpenStage(1);
        var (stage, figure) = (S.GetStageInfo(1)!, P.GetBattleKelva());
        Tap(ready, "Panel/BtnBattle");
        Tap(ready, "Panel/BtnBattle");
        var context = BattleContext.Instance!;
        Assert.Equal(BattleContext.BattleMode.Normal, context.mode);
        Assert.Same(stage, context.stageInfo);
        Assert.Same(figure, context.playerInfo);
        // Handing over moves the stage's status to Open, in the refused row too, so this does not
        // wait for the scene change to succeed. Where nothing is handed over, the other tests find
        // it still New.
        Assert.Equal((int)Open, stage.status);
        Assert.Equal(handed, Logged("Player Champion Ids["));
    }

    /// <summary>
    /// A rival opened by key has no normal stage: stageID is -1 and stageInfo null. The battle
    /// button then has to set the QR mode and fill qrStageInfo, leaving the context's stageInfo
    /// null.
    /// </summary>
    [Fact]
    public void A_qr_stage_battles_as_a_qr_stage()
    {
        ready.Open(RivalKey, null, false, false);
        UntilShown(ready);
        Assert.Equal(-1, ready.stageID);
        Assert.Null(ready.stageInfo);
        Tap(ready, "Panel/BtnBattle");
        var context = BattleContext.Instance!;
        Assert.Equal(BattleContext.BattleMode.QR, context.mode);
        Assert.Same(PlayerData.qrStage!.GetStageInfo(RivalKey), context.qrStageInfo);
        Assert.Null(context.stageInfo);
    }

    /// <summary>
    /// Slot 4 holds no figure. The window still opens with the enemy's card, and the enemy's mark
    /// is looked up with Warden in place of the missing class.
    /// </summary>
    [Fact]
    public void An_empty_battle_slot_shows_the_empty_card_scores_the_enemy_against_a_warden_and_cannot_battle()
    {
        P.SetBattleDeckIndex(4);
        OpenStage(1);
        Assert.True(ready.playerEmpty!.activeSelf);
        Assert.False(ready.playerFigureCard!.gameObject.activeSelf);
        Assert.True(ready.enemyFigureCard!.gameObject.activeSelf);
        Assert.Equal(BattleReadyWindow.WeakIndex((int)ChampionClass.Spear, (int)ChampionClass.Warden), Shown(ready.enemyWeak));

        Tap(ready, "Panel/BtnBattle");
        Assert.Null(BattleContext.Instance!.stageInfo);
        Assert.Equal((int)New, S.GetStageInfo(1)!.status);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("OnClickBattle() : a figure is not complete", StringComparison.Ordinal));
        // a later tap is heard again once the slot is usable
        P.SetBattleDeckIndex(0);
        // Shows that the refused tap did not leave the button locked, as a tap that starts a scene
        // change does.
        Tap(ready, "Panel/BtnBattle");
        Assert.NotNull(BattleContext.Instance.stageInfo);
    }

    [Fact]
    public void When_the_service_sends_the_player_back_to_the_title_the_battle_button_leaves_the_context_alone()
    {
        OpenStage(1);
        // Moves the clock on by 86,400 seconds, one day, while the window is already open, so the
        // check has to happen at the tap and not at the opening.
        clock.Advance(24 * 3600); // past the end of the festival
        Tap(ready, "Panel/BtnBattle");
        var message = SystemMessage.instance!;
        Assert.True(message.isOpen);
        Assert.Equal(LocalizeDB.Translate("ui", "back_title"), message.message);
        UntilShown(message);
        host.Tap(message.okButton!);
        Pump(() => message.isHidden);
        // Read after the message has been confirmed and has gone, so a hand-over made late, on
        // closing the message, would be caught too.
        var context = BattleContext.Instance!;
        Assert.Null(context.stageInfo);
        Assert.Null(context.playerInfo);
        Assert.Equal((int)New, S.GetStageInfo(1)!.status);
        Assert.Equal(0, Logged("Player Champion Ids["));
    }

    /// <summary>
    /// A stage leads to the mode Battle and a rival to BattleQR. The window is marked for a rebuild
    /// in the stage row, but not for the rival, nor when the formation scene is missing.
    /// </summary>
    [Theory]
    [InlineData(false, true, (int)SceneFormation.SceneMode.Battle, true)]
    [InlineData(true, true, (int)SceneFormation.SceneMode.BattleQR, false)]
    [InlineData(false, false, -1, false)] // the change is refused: nothing to rebuild
    public void The_formation_button_names_the_enemy_and_the_mode_and_parks_the_scene(bool qr, bool formationThere, int mode, bool refresh)
    {
        new GameObject("Sequence").AddComponent<SceneSequence>();
        if (formationThere) SceneManager.Register("Formation", () => new GameObject("SceneFormation", typeof(SceneFormation)));
        if (qr) ready.Open(RivalKey, null, false, false);
        else ready.Open(1, null, false, true);
        UntilShown(ready);
        // Puts the shared scene argument at -1, so a mode left by an earlier call cannot pass, and
        // the refused row can expect to find -1 untouched.
        SceneMain.SetNextSceneArgument(-1, null);

        Tap(ready, "Panel/BtnFormation");
        // The enemy is named in all three rows, even where the change is refused, so this value
        // alone does not show that the scene was entered.
        Assert.Same(ready.enemyInfo, SceneFormation.enemyInfo);
        Assert.Equal(mode, SceneMain.integer);
        Assert.Equal(refresh, ready.refreshUI);
        if (formationThere) Assert.Contains(host.LogLines(LogLevel.Info), l => l.Contains("next:Formation D:False F:False L:True", StringComparison.Ordinal));
    }

    /// <summary>
    /// A long press on the player's card sets refreshUI. Reactivating the window's object uses the
    /// flag up and fills the window from the battle slot of that moment, here slot 6 with a Mage.
    /// </summary>
    [Fact]
    public void Coming_back_after_a_press_on_the_figure_rebuilds_the_window_with_the_battle_figure_of_now()
    {
        OpenStage(1);
        host.Press(ready.playerFigureCard!.panelButton!.gameObject, 1.5);
        Assert.Equal(1, Logged("OnPressPlayer"));
        Assert.True(ready.refreshUI);

        // the scene is parked and comes back with another battle figure
        ready.gameObject.SetActive(false);
        P.UpdateDeckInfo(6, [5, 5, 5], false);
        P.SetBattleDeckIndex(6);
        ready.gameObject.SetActive(true);
        Assert.False(ready.refreshUI);
        Pump(() => !ready.playerFigureCard.isFilling);
        UntilShown(ready);
        Assert.Equal(N(P.deckInfos[6].battleHp), ready.playerFigureCard.hpText!.text);
        Assert.Equal(BattleReadyWindow.WeakIndex((int)ChampionClass.Mage, (int)ChampionClass.Spear), Shown(ready.playerWeak));

        // closed, it has nothing to rebuild
        ready.OnPressPlayer();
        Tap(ready, "Panel/Header/BtnClose");
        Pump(() => ready.isHidden);
        ready.gameObject.SetActive(false);
        ready.gameObject.SetActive(true);
        // Gives a rebuild started by mistake five steps in which to show itself; without them the
        // window could be hidden simply because nothing had run yet.
        host.Step(5);
        Assert.True(ready.isHidden);
    }

    /// <summary>
    /// CloseNoFade skips the fade-out, so closing begins within the call. Whether a fade-in follows
    /// depends on the last argument given to Open; with false, none may be running at the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_without_a_fade_closes_at_once_and_the_fade_in_after_follows_the_open(bool fadeIn)
    {
        ready.Open(1, null, false, fadeIn);
        UntilShown(ready);
        UIForeground.Fadeout(0f, Color.black); // the screen the scene left covered
        ready.CloseNoFade();
        Assert.True(ready.isClosing);
        Pump(() => ready.isHidden);
        Assert.Equal(fadeIn, UIForeground.isFade && UIForeground.Instance!.type == UIForeground.Type.Fadein);
    }

    [Fact]
    public void The_close_button_fades_out_first_then_closes_tells_the_caller_and_fades_back_in()
    {
        var results = new List<BattleReadyWindow.Result>();
        ready.Open(1, r => results.Add(r), true, true);
        UntilShown(ready);
        Tap(ready, "Panel/Header/BtnClose");
        Assert.True(ready.isDisplay); // the screen goes dark first
        Assert.Equal(UIForeground.Type.Fadeout, UIForeground.Instance!.type);
        Pump(() => ready.isClosing);
        // The cover must still be on when the closing starts, or the player would see the window
        // disappear.
        Assert.True(UIForeground.Instance.imageOn);
        Pump(() => ready.isHidden);
        Assert.Equal([BattleReadyWindow.Result.Closed], results);
        Assert.Equal(UIForeground.Type.Fadein, UIForeground.Instance.type);
    }

    /// <summary>
    /// Stage 3's enemy needs part 8, which is missing at first. If it arrives before OK is tapped,
    /// the retry opens the window and the caller hears nothing. If not, the second failure ends
    /// without another message: one Closed result, and a fade-in so the screen does not stay dark.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_card_that_fails_shows_the_load_error_and_tries_again_and_a_second_failure_closes_the_window(bool arrivesBeforeRetry)
    {
        var results = new List<BattleReadyWindow.Result>();
        ready.Open(3, r => results.Add(r), true, true);
        var message = SystemMessage.instance!;
        UntilShown(message); // over the screen faded back in
        Assert.Equal(BattleReadyWindow.Localize("patch_error"), message.message);
        Assert.True(ready.isHidden);
        Assert.False(UIForeground.Instance!.imageOn);

        if (arrivesBeforeRetry) PutPart(8);
        host.Tap(message.okButton!);
        if (arrivesBeforeRetry)
        {
            UntilShown(ready);
            Assert.Empty(results);
            Assert.True(ready.enemyFigureCard!.gameObject.activeSelf);
            return;
        }
        Pump(() => results.Count > 0);
        Assert.Equal([BattleReadyWindow.Result.Closed], results);
        Assert.True(ready.isHidden);
        Assert.False(message.isOpen);
        Assert.Equal(UIForeground.Type.Fadein, UIForeground.Instance!.type);
    }

    /// <summary>
    /// The second call replaces the stage while the first one's cards are still loading. The window
    /// must end up on stage 2, and the overtaken load must neither raise an error nor leave stage
    /// 1's numbers on the card.
    /// </summary>
    [Fact]
    public void A_second_open_while_the_first_still_loads_opens_the_window_once_without_an_error()
    {
        ready.Open(1, null, true, true);
        ready.Open(2, null, true, true);
        UntilShown(ready);
        host.Step(30);
        Assert.False(SystemMessage.instance!.isOpen);
        Assert.Equal(S.GetStageInfo(2)!.enemy, ready.enemyInfo);
        Assert.Equal(N(S.GetStageInfo(2)!.enemy!.battleHp), ready.enemyFigureCard!.hpText!.text);
    }

    [Fact]
    public void The_enemy_button_opens_the_enemy_window_over_the_pre_battle_window()
    {
        OpenStage(1);
        Tap(ready, "Panel/BtnEnemy");
        Assert.True(enemyWindow.isOpen);
        Assert.Same(ready.enemyInfo, enemyWindow.kelvaInfo);
        UntilShown(enemyWindow);
        Tap(enemyWindow, "Panel/Board/BtnClose");
        Pump(() => enemyWindow.isHidden);
        Assert.True(ready.isDisplay);
    }

    /// <summary>
    /// A join made for two loads answers at the second EndCallback, not before. The failure comes
    /// first here: the join must not answer at once, and the success that follows must not wipe the
    /// failure out, so the list holds a single false.
    /// </summary>
    [Fact]
    public void Parallel_loads_join_once_whatever_their_order_and_any_failure_fails_the_join()
    {
        var answers = new List<bool>();
        var join = new BattleReadyWindow.ParallelCallback(2, ok => answers.Add(ok));
        join.EndCallback(false);
        Assert.Empty(answers);
        join.EndCallback();
        Assert.Equal([false], answers);

        var done = 0;
        var plain = new BattleReadyWindow.ParallelCallback(2, () => done++);
        plain.EndCallback();
        plain.EndCallback(true);
        Assert.Equal(1, done);
    }
}
