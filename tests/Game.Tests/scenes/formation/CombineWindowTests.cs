/*
 * Checks the combine window of the formation scene: its blank card, a chosen slot's figure, edits
 * of the three part tiles, Combine, cancel, Decide and the part picker. The tests arrive from home
 * by the footer or from a battle's formation, and change tiles either through SetTile, which skips
 * the picker, or through PickTile, which taps through it. An edit lives only on the card until
 * Combine, so the tests compare the card with the slot in memory and with the record loaded from
 * disk. Reopenings of the window are told by counting the logged state changes.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Content;
using Kelva.Game.UI.Windows;
using static Kelva.Game.Tests.Scenes.Formation.FormationRig;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>The combine window in the formation scene, reached from home by taps where the controls show.</summary>
[Collection(DefaultContent.Collection)]
public sealed class CombineWindowTests(DefaultContent content) : IDisposable
{
    private readonly FormationRig rig = new(content);

    private HeadlessHost Host => rig.Host;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Invariant digits keep the expected texts free of the machine's culture.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static SelectCombineWindow Combine => SelectCombineWindow.instance!;

    private static SelectCombineItem Card => Combine.item!;

    private void Tap(Component c) => Host.Tap(c.gameObject);

    private void Tap(GameObject go) => Host.Tap(go);

    /// <summary>
    /// The path starts at the window's root; a control that is not there ends the test with an
    /// exception.
    /// </summary>
    private void TapCombine(string path) => Host.Tap(Combine.transform.Find(path)!.gameObject);

    private void UntilState(string state) => rig.UntilState(state);

    /// <summary>
    /// Combine and a confirmed cancel go from SelectCombine to SelectCombine again, so the state's
    /// name alone cannot show that anything happened. The tests take this count before the tap and
    /// wait until it has grown.
    /// </summary>
    private int Changes(string state) => Host.LogLines(LogLevel.Info).Count(l => l == "change state :" + state);

    /// <summary>Steps until the scene has changed to <paramref name="state"/> once more than <paramref name="before"/> times.</summary>
    private void UntilChanged(string state, int before) =>
        rig.Run(() => Changes(state) > before && SceneFormation.Instance is { isChanging: false }, "another change to " + state);

    private void UntilCombineShown() => rig.UntilCombineShown();

    private void FooterCombine() => rig.FooterCombine();

    /// <summary>Closes the help as its close control does (its page buttons sit off a 1280x720 screen, so the test
    /// does not walk its pages).</summary>
    private void CloseHelp(HelpDialog help)
    {
        // The close is called only once the dialog is fully shown, and the test goes on only when
        // it is hidden again.
        rig.Run(() => help.isDisplay, "the help");
        help.OnClickClose();
        rig.Run(() => help.isHidden, "the help closed");
    }

    private string[] Counts() => Card.combineCommands.Select(c => c!.commandCountText!.text).ToArray();

    /// <summary>
    /// The same order as the card's counters: quick, arcane, brute. A figure with 3 quick cards
    /// gives "x3" first.
    /// </summary>
    private static string[] CountsOf(PlayerData.KelvaInfo k) => ["x" + N(k.countQuickCard), "x" + N(k.countArcaneCard), "x" + N(k.countBruteCard)];

    private void ToSlotZero() => rig.ToSlotZero();

    /// <summary>Changes tile <paramref name="role"/> as the picker's answer would, and the card follows.</summary>
    private static void SetTile(int role, int id)
    {
        // The id is set before the refresh, because the refresh derives the mode, the counts and
        // the buttons from the tiles. An id of -1 empties the tile.
        Card.combineParts[role]!.championId = id;
        Card.RefreshKelvaItem();
    }

    [Fact]
    public void From_home_the_footer_opens_a_blank_card_under_black_with_help_103_once_and_a_chosen_slot_shows_its_figure()
    {
        var home = rig.ToHome();
        // A cleared flag means that the help has not been seen, so this visit must open it;
        // closing it sets the flag again.
        Player.flag.SetFlag((int)PlayerData.Flag.Type.Formation, false);
        FooterCombine();
        UntilState(SceneFormation.CombineBlank);
        Assert.True(Fade.imageOn);
        var help = HelpDialog.instance!;
        // the fade-in starts once the card is built
        rig.Run(() => Fading(UIForeground.Type.Fadein), "the fade-in");
        Assert.False(Combine.isLoading);
        // The fade has already run for the step just taken, so its start lies one frame time back.
        var start = Time.timeAsDouble - Time.deltaTime;
        rig.Run(() => !UIForeground.isFade, "the fade-in");
        // The fade lasts 0.3 s, with two frames of 1/60 s allowed either way.
        Assert.InRange(Time.timeAsDouble - start, 0.3 - 2 / 60.0, 0.3 + 2 / 60.0);
        Assert.True(help.isOpen);
        Assert.Equal(SelectCombineWindow.HelpId, help.helpId);
        CloseHelp(help);
        rig.Run(() => Player.flag.GetFlag(PlayerData.Flag.Type.Formation), "the help's flag");
        // The flag must also be in the stored record, or the help would come back after a restart.
        Assert.True(PlayerData.PlayerInfo.LoadLocal()!.flag.GetFlag(PlayerData.Flag.Type.Formation));

        // the blank card: nothing known, tiles blocked, only the slot button leads on
        Assert.Equal(SelectCombineWindow.Mode.Blank, Card.mode);
        Assert.Equal(["?", "?", "?"], Counts());
        Assert.All(Card.combineCommands, c => Assert.True(c!.commandCardMask!.activeSelf));
        Assert.True(Card.qrCodeQuestion!.gameObject.activeSelf);
        Assert.False(Card.qrCodeImage!.gameObject.activeSelf);
        Assert.True(Card.blockParts!.activeSelf && Card.blankBG!.activeSelf && Card.slotButton!.gameObject.activeSelf);
        Assert.False(Card.figureCard!.gameObject.activeSelf);
        // everything the card shows, the blocked tiles' cover too, stands on the card's plate
        var plate = RectTransformUtility.ScreenRect((RectTransform)Card.transform.Find("Plate")!);
        // Takes the graphics that are active and enabled, without the plate itself; half a pixel
        // is allowed for rounding.
        foreach (var g in Card.GetComponentsInChildren<Graphic>().Where(g => g.enabled && g.name != "Plate"))
        {
            var at = RectTransformUtility.ScreenRect(g.rectTransform);
            Assert.True(at.xMin >= plate.xMin - 0.5f && at.xMax <= plate.xMax + 0.5f && at.yMin >= plate.yMin - 0.5f && at.yMax <= plate.yMax + 0.5f,
                $"{TouchScript.PathOf(g.gameObject)} at {at} leaves the card's plate {plate}");
        }
        // the footer's formation: Combine shown but unusable, no Decide, no share, no class button
        Assert.True(Combine.combineButton!.gameObject.activeSelf);
        // The joined condition is false only if each part is, so every one of these controls must
        // be hidden or unusable.
        Assert.False(Combine.combineButton.interactable || Combine.decideButton!.gameObject.activeSelf || Combine.tweetButton!.interactable
            || Combine.classButton!.interactable || Combine.detectionToggle!.interactable);
        Assert.False(Combine.enemyInfo!.gameObject.activeSelf || Combine.cancelEditButton!.activeSelf || Combine.titleArea!.gameObject.activeSelf);

        Tap(Card.slotButton);
        UntilState(SceneFormation.SelectSlot);
        rig.UntilDeckShown();
        Assert.Equal(SelectDeckWindow.Mode.SelectSlot, Deck.mode);
        Assert.False(Deck.enemyInfo!.gameObject.activeInHierarchy); // whatever enemy a battle left
        Host.Tap(Deck.listItem[0].transform.Find("Touch")!.gameObject);
        Host.Tap(Deck.transform.Find("Panel/BtnDecide")!.gameObject);
        UntilState(SceneFormation.SelectCombine);
        UntilCombineShown();

        var slot = PlayerData.deck![0];
        Assert.Equal(0, SceneFormation.Instance!.editIndex);
        // The card holds the slot's own object and not an equal copy, which tells a chosen slot
        // from an edit.
        Assert.Same(slot, Card.kelvaInfo);
        Assert.Equal(SelectCombineWindow.Mode.Normal, Card.mode);
        Assert.True(Card.figureCard.gameObject.activeSelf && Card.detailButton!.gameObject.activeSelf);
        Assert.False(Card.figureCard.kelvaGraphImage!.loadError);
        Assert.Equal(CountsOf(slot), Counts());
        var qr = (Texture2D)Card.qrCodeImage.texture!;
        // The drawn picture is read back, so the code itself is checked. It carries the enciphered
        // text, not the plain string.
        Assert.Equal(QRCode.EncipherText(slot.GetQrCodeString()), QRCodeHelper.Read(qr, 0));
        Assert.True(Combine.tweetButton.interactable);
        // Nothing has been edited yet, so there is nothing to combine.
        Assert.False(Combine.combineButton.interactable);

        // Close leads home; a second visit shows no help
        TapCombine("Panel/Header/BtnClose");
        rig.Run(() => In("Terminal") && !UIForeground.isFade, "home");
        // Home is the same scene object as before: it was kept while the formation was open and
        // not built anew.
        Assert.Same(home, SceneTerminal.Instance);
        FooterCombine();
        UntilState(SceneFormation.CombineBlank);
        UntilCombineShown();
        Assert.True(help.isHidden);
        Assert.True(qr.IsDestroyed); // the blank card's change of state freed the old code
    }

    /// <summary>
    /// Looks at the type and the length of the fade, not at its colour.
    /// </summary>
    private bool Fading(UIForeground.Type type) => UIForeground.isFade && Fade.type == type && Math.Abs(Fade.fadeTime - SceneFormation.FadeTime) < 1e-4f;

    [Fact]
    public void An_edit_follows_its_tiles_and_Combine_with_the_toggle_off_saves_only_that_slot_and_reopens_at_once()
    {
        ToSlotZero();
        // The stored record as it was before the edit, for checking at the end that only slot 0
        // has changed.
        var before = PlayerData.PlayerInfo.LoadLocal()!;
        var stored = PlayerData.deck![0].partsIds;

        // a figure of other parts with a bonus, so the notice has marks to show
        var ids = Enumerable.Range(1, 40).ToArray();
        // Tries (x, y, y) for all pairs first, starting with (1, 1, 1) and (1, 2, 2), and then (x,
        // x, y). Two neighbouring ids are thus equal in each candidate. The first enabled figure
        // with a bonus that differs from the stored one is taken; First throws if there is none.
        var (h, b, l) = ids.SelectMany(x => ids.Select(y => (x, y))).Select(p => (p.x, p.y, p.y))
            .Concat(ids.SelectMany(x => ids.Select(y => (x, x, y))))
            .First(t => new PlayerData.KelvaInfo(t.Item1, t.Item2, t.Item3) is { isEnable: true } k && k.combineHpBonusCount + k.storyBonusCount > 0
                && !k.partsIds.SequenceEqual(stored));
        SetTile(0, h);
        SetTile(1, b);
        SetTile(2, l);
        // The expected values come from a figure built directly from the ids, apart from the
        // window.
        var edited = new PlayerData.KelvaInfo(h, b, l);
        Assert.Equal((SelectCombineWindow.Mode.Edit, SelectCombineWindow.Mode.Edit), (Combine.mode, Card.mode));
        Assert.Equal(CountsOf(edited), Counts());
        Assert.True(Card.noticeRoot!.activeInHierarchy);
        // The marks fill up from the first: a count of 2 gives on, on, off.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < edited.storyBonusCount), Card.noticeAtkBonus.Select(m => m!.activeSelf));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < edited.combineHpBonusCount), Card.noticeHpBonus.Select(m => m!.activeSelf));
        Assert.True(Combine.combineButton!.interactable && Combine.detectionToggle!.interactable);
        Assert.True(Combine.backMask!.activeSelf && Combine.cancelEditButton!.activeSelf);
        // While the edit is unsaved the card cannot be shared, its slot cannot be changed, and a
        // question mark stands in place of the code.
        Assert.False(Combine.tweetButton!.interactable);
        Assert.False(Card.slotButton!.gameObject.activeSelf);
        Assert.True(Card.qrCodeQuestion!.gameObject.activeSelf);
        Assert.Equal(stored, PlayerData.deck[0].partsIds); // nothing is written before Combine

        // an emptied tile: the counts of the two parts left, and no Combine
        SetTile(1, -1);
        // With -1 for the body the counts come from head and land alone, so the counters stay
        // readable while Combine is blocked.
        Assert.Equal(CountsOf(new PlayerData.KelvaInfo(h, -1, l)), Counts());
        Assert.False(Combine.combineButton.interactable || Combine.detectionToggle.interactable);
        Assert.False(Card.noticeRoot.activeInHierarchy);
        // Filled again, so that Combine can be used below.
        SetTile(1, b);

        // the toggle off, as tapped; Combine writes the slot and the window opens again on it, without the presentation
        if (Combine.detectionToggle.isOn) Tap(Combine.detectionToggle);
        // The default of 1 makes a setting that was never written fail here, so the stored 0 is
        // what is seen.
        Assert.Equal(0, SaveData.GetInt(SaveDataKey.Formation.Detection, 1));
        // Taken before the tap, since the window reopens in the same state.
        var reopened = Changes(SceneFormation.SelectCombine);
        TapCombine("Panel/BtnCombine");
        UntilChanged(SceneFormation.SelectCombine, reopened);
        UntilCombineShown();
        // With the toggle off the presentation's state is not entered even for a moment.
        Assert.False(rig.Logged("change state :ExecCombine"));
        Assert.Equal(SelectCombineWindow.Mode.Normal, Combine.mode);
        Assert.Equal([h, b, l], Card.kelvaInfo!.partsIds);
        var after = PlayerData.PlayerInfo.LoadLocal()!;
        Assert.Equal([h, b, l], after.deckInfos[0].partsIds);
        // The slot in memory has its derived values worked out anew, not just its ids replaced.
        Assert.Equal(edited.battleHp, PlayerData.deck[0].battleHp);
        // From here on the rest of the stored record is compared with the one read before the
        // edit: the other slots, the battle deck and the owned parts.
        Assert.Equal(before.deckInfos.Skip(1).Select(k => k.partsIds), after.deckInfos.Skip(1).Select(k => k.partsIds));
        Assert.Equal(before.battleDeck, after.battleDeck);
        Assert.Equal(before.headChampions, after.headChampions);
        Assert.Equal(before.bodyChampions, after.bodyChampions);
        Assert.Equal(before.landChampions, after.landChampions);

        // when the service clock sends the player back to the title, Combine writes nothing
        SetTile(0, stored[0]);
        // An end time of 0 has already passed, so the next check of the service clock finds the
        // service over. The tile was changed first, so that Combine has something it could write.
        KelvaTimer.Instance!.endTimeUtc = 0;
        // Counts changes to any state, because none may follow the tap.
        var changes = Host.LogLines(LogLevel.Info).Count(l => l.StartsWith("change state :", StringComparison.Ordinal));
        TapCombine("Panel/BtnCombine");
        // Gives a late state change or write time to appear before the checks.
        Host.Step(30);
        Assert.True(rig.Logged("end service."));
        Assert.Equal([h, b, l], PlayerData.PlayerInfo.LoadLocal()!.deckInfos[0].partsIds);
        Assert.Equal([h, b, l], PlayerData.deck[0].partsIds);
        Assert.Equal(changes, Host.LogLines(LogLevel.Info).Count(l => l.StartsWith("change state :", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_confirmed_cancel_rebuilds_the_card_from_the_slot_and_in_a_battle_Decide_makes_the_slot_fight()
    {
        rig.ToHome();
        // Puts parts 2, 2, 2 into slot 2, so that the cancelled edit has known ids to return to.
        Player.UpdateDeckInfo(2, 2, 2, 2, true);
        // Kept for two later checks: its enemy must match the one in the combine window, and it
        // must show again after Decide.
        var ready = rig.OpenReady();
        Host.Tap(ready.transform.Find("Panel/BtnFormation")!.gameObject);
        rig.UntilDeckShown();
        Host.Tap(Deck.listItem[2].transform.Find("Touch")!.gameObject);
        Host.Tap(Deck.transform.Find("Panel/BtnCombine")!.gameObject);
        UntilState(SceneFormation.SelectCombine);
        UntilCombineShown();

        // the battle's formation: Decide instead of Combine, the class button and the enemy
        Assert.Equal(2, SceneFormation.Instance!.editIndex);
        Assert.True(Combine.decideButton!.gameObject.activeSelf && Combine.decideButton.interactable);
        Assert.False(Combine.combineButton!.gameObject.activeSelf);
        Assert.True(Combine.classButton!.interactable && Combine.tweetButton!.interactable);
        Assert.True(Combine.enemyInfo!.gameObject.activeSelf);
        // The enemy's counter is the bare number, without the "x" of the card's counters.
        Assert.Equal(N(ready.enemyInfo!.countQuickCard), Combine.enemyInfo.quickText!.text);

        // One changed tile is enough to swap Decide for Combine, so an unsaved figure cannot be
        // sent to fight.
        SetTile(0, 1);
        Assert.True(Combine.combineButton.gameObject.activeSelf);
        Assert.False(Combine.decideButton.gameObject.activeSelf);
        TapCombine("Panel/BtnCancelEdit");
        var confirm = ConfirmDialog.instance!;
        rig.Run(() => confirm.isDisplay, "the confirmation");
        // Counted once the dialog is up and before it is answered, so only the rebuild that
        // follows the answer ends the wait.
        var rebuilt = Changes(SceneFormation.SelectCombine);
        Tap(confirm.decideButton!);
        UntilChanged(SceneFormation.SelectCombine, rebuilt);
        UntilCombineShown();
        Assert.Equal(SelectCombineWindow.Mode.Normal, Card.mode);
        // After the cancel the card holds the slot's own object again, and the edited head of 1 is
        // gone.
        Assert.Same(PlayerData.deck![2], Card.kelvaInfo);
        Assert.Equal([2, 2, 2], Card.combineParts.Select(p => p!.championId));

        // a counter of nothing is "x0", not a mask
        Card.combineCommands[0]!.SetCount(0);
        Assert.Equal("x0", Card.combineCommands[0]!.commandCountText!.text);
        Assert.False(Card.combineCommands[0]!.commandCardMask!.activeSelf);
        // Puts the figure's real counts back after the 0 set by hand.
        Card.UpdateCommands();

        TapCombine("Panel/BtnDecide");
        // Read straight after the tap with no further wait: Decide sets the battle slot in memory
        // and on disk before the scene change.
        Assert.Equal(2, Player.battleDeck);
        Assert.Equal(2, PlayerData.PlayerInfo.LoadLocal()!.battleDeck);
        // All three are needed: the scene has changed, the pre-battle window is back, and the fade
        // is over.
        rig.Run(() => In("Terminal") && ready.isDisplay && !UIForeground.isFade, "home with the pre-battle window");
        Assert.True(rig.Logged("SelectCombineWindow.OnClickDecide()"));
    }

    // ---- the part picker ----

    private static ChampionListWindow List => FormationRig.List;

    private void UntilListShown() => rig.UntilListShown();

    private void UntilListClosed() => rig.UntilListClosed();

    private void PickTile(int role, int id) => rig.PickTile(role, id);

    [Fact]
    public void A_tile_opens_the_picker_with_the_slot_part_first_and_its_answers_set_empty_or_keep_the_tile()
    {
        ToSlotZero();
        var slot = PlayerData.deck![0];
        var head = slot.headId;
        // Needs at least one owned head besides the slot's own; First throws otherwise.
        var other = Player.headChampions.First(id => id != head);

        // the slot's part is the first cell, whatever the sort
        foreach (var sorts in new[] { 0, 1, 3 })
        {
            // Each round opens the picker anew and taps the sort button 0, 1 or 3 times.
            Tap(Card.combineParts[0]!);
            UntilListShown();
            Assert.Equal(head, List.selectedID);
            Assert.Equal(head, List.champions[0].champion_id);
            for (var i = 0; i < sorts; i++) Host.Tap(List.objSort!);
            Assert.Equal(head, List.champions[0].champion_id);
            // The list offers owned heads only, so a part that is not owned cannot reach the tile.
            Assert.All(List.champions, c => Assert.Contains(c.champion_id, Player.headChampions));
            // close: -1, nothing changes
            Host.Tap(List.transform.Find("Panel/Header/BtnClose")!.gameObject);
            UntilListClosed();
            Assert.Equal(SelectCombineWindow.Mode.Normal, Card.mode);
            Assert.Equal(head, Card.combineParts[0]!.championId);
        }

        // another part: its id, and the card becomes an edit
        PickTile(0, other);
        Assert.Equal(other, Card.combineParts[0]!.championId);
        Assert.Equal(SelectCombineWindow.Mode.Edit, Combine.mode);
        // Only the head has changed; body and land still come from the slot.
        Assert.Equal([other, slot.bodyId, slot.landId], Card.championIds);

        // the slot's part again: 0, and the tile empties
        PickTile(0, other);
        // The part picked here is the one now in the tile, not the stored head. Choosing it a
        // second time empties the tile, which then holds -1.
        Assert.Equal(-1, Card.combineParts[0]!.championId);
        Assert.False(Combine.combineButton!.interactable);
        // None of the picker's answers has touched the slot, since only Combine writes it.
        Assert.Equal(slot.partsIds, PlayerData.deck[0].partsIds);
    }

    [Fact]
    public void The_combine_road_by_taps_saves_the_slot_and_home_shows_the_new_figure()
    {
        ToSlotZero();
        var home = SceneTerminal.Instance!;
        var slot = PlayerData.deck![0];
        // Home shows the figure of this slot, so the last check works only if it is slot 0, the
        // one edited here.
        Assert.Equal(0, Player.terminalDeck);
        // The first owned part that is not in the slot now, so all three parts differ from the
        // stored ones.
        int Other(int[] owned, int now) => owned.First(id => id != now);
        var picked = new[] { Other(Player.headChampions, slot.headId), Other(Player.bodyChampions, slot.bodyId), Other(Player.landChampions, slot.landId) };
        for (var role = 0; role < 3; role++) PickTile(role, picked[role]);
        Assert.Equal(picked, Card.championIds);

        if (Combine.detectionToggle!.isOn) Tap(Combine.detectionToggle);
        var reopened = Changes(SceneFormation.SelectCombine);
        TapCombine("Panel/BtnCombine");
        UntilChanged(SceneFormation.SelectCombine, reopened);
        UntilCombineShown();
        Assert.Equal(picked, PlayerData.PlayerInfo.LoadLocal()!.deckInfos[0].partsIds);

        TapCombine("Panel/Header/BtnClose");
        rig.Run(() => In("Terminal") && !UIForeground.isFade, "home");
        Assert.Same(home, SceneTerminal.Instance);
        var image = home.player!.championImage!;
        // Home reloads the figure after the return, so the ids are read only once the image is
        // active and loaded.
        rig.Run(() => image.gameObject.activeSelf && !image.isLoading, "the home figure");
        Assert.Equal(picked, new[] { image.headId, image.bodyId, image.landId });
    }
}
