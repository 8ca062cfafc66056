/*
 * Checks the deck window by building it in code on a headless host, opening it in its modes and
 * reading its rows, status, buttons and layout back. xUnit makes a new instance for each test
 * case, so the constructor's decks and windows are the starting point of each one. PlayerData is
 * the static state that window and tests share: the tests fill its decks first, then compare what
 * the window shows or saves with it. A test acts by tap, press or direct call, then steps frames
 * until the window has settled, and only then asserts. The last two tests add a slot carousel and
 * a FormationObjectChanger, which they wire by hand.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Summon;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;

namespace Kelva.Game.Tests.Scenes.Formation;

/// <summary>
/// The deck window as a scene holds it, over the shared dialogs, on small sheets: part 1's extra raises the HP of
/// the other parts, parts 3, 4 and 5 share a story bit, part 2 has neither. The deck: slot 0 a story-bonus figure
/// (the battle slot), slot 1 an HP-bonus figure, slot 3 a plain one, the rest empty. Rows are tapped and pressed
/// where a player would.
/// </summary>
public sealed class SelectDeckWindowTests : FigureFixture
{
    private readonly SelectDeckWindow window;

    /// <summary>
    /// The sheets are filled before the decks because the decks name their part ids. The shared
    /// dialogs and the detail window are built here because tests fetch them later through their
    /// static instance.
    /// </summary>
    public SelectDeckWindowTests()
    {
        Sheets();
        PlayerData.Initialize();
        var p = PlayerData.player!;
        p.UpdateDeckInfo(0, 3, 4, 5, false);
        p.UpdateDeckInfo(1, 1, 1, 2, false);
        p.UpdateDeckInfo(3, 2, 2, 2, false);
        // SelectDeck mode opens on the battle slot, so this 0 is what makes row 0 the chosen one
        // in the tests below.
        p.battleDeck = 0;
        AddPatchLoader();
        // These ids must cover the parts that Sheets defines and the decks use. A part added there
        // needs its id here as well.
        foreach (var id in new[] { 1, 2, 3, 4, 5 }) PutPart(id);
        var shared = SharedCanvasBuilder.Build();
        SharedDialogsBuilder.Build(shared.dialogLayer);
        var canvas = UIBuild.Canvas("SceneCanvas", null, 100);
        window = SelectDeckWindowBuilder.Build(canvas);
        ChampionDetailWindowBuilder.Build(canvas);
        host.Step();
    }

    /// <summary>
    /// Kept apart from the constructor because the copy test has to fill the sheets again after its
    /// restart.
    /// </summary>
    private static void Sheets()
    {
        Settings(BaseSettings);
        // Each Q in a card string is one quick card, so parts 1, 1 and 2 of slot 1 give 2 + 2 + 1
        // = 5. Parts 3, 4 and 5 carry the same story bit, which gives slot 0 its single story
        // bonus.
        Champions([
                new Part(1, ChampionClass.Blade, Card: "QQABB", Extras: [1]), new Part(2, ChampionClass.Mage, Card: "QAABB"),
                new Part(3, ChampionClass.Bowman, StoryBit: 1), new Part(4, ChampionClass.Bowman, StoryBit: 1), new Part(5, ChampionClass.Bowman, StoryBit: 1),
            ],
            extras: "1,1,1,0,0,1,2,10\n");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits for both conditions, so a test that uses this helper never sees half-loaded rows. The
    /// test of the loading phase calls window.Open itself for that reason.
    /// </summary>
    private void Open(SelectDeckWindow.Mode mode)
    {
        window.Open(mode);
        Pump(() => window.isDisplay && !window.isLoading);
    }

    /// <summary>
    /// Taps the row's Touch child through the host rather than calling the window, so the row's own
    /// input wiring is tested too.
    /// </summary>
    private void TapRow(int slot) => host.Tap(window.listItem[slot].transform.Find("Touch")!.gameObject);

    /// <summary>
    /// Reads activeInHierarchy, so a status under an inactive parent also counts as not shown.
    /// </summary>
    private bool StatusShown => window.statusRoot!.activeInHierarchy;

    private bool DecideUsable => window.decideButton!.interactable;

    [Fact]
    public void It_opens_only_when_every_row_has_loaded_under_the_loading_overlay_and_keeps_its_ten_rows()
    {
        // Called without the Open helper, because the next assertions need the moment when the
        // rows are still loading and the window is still hidden.
        window.Open(SelectDeckWindow.Mode.SelectDeck);
        Assert.True(window.isLoading);
        Assert.True(window.isHidden);
        Assert.True(UILoading.Instance!.disp);
        Pump(() => window.isOpen);
        Assert.DoesNotContain(window.listItem, item => item.isLoading);
        Assert.False(UILoading.Instance.disp);

        Assert.Equal(PlayerData.DeckCount, window.listItem.Count);
        Assert.Equal(Enumerable.Range(0, PlayerData.DeckCount), window.listItem.Select(i => i.index));
        // empty slots show the empty card, full ones their figure
        Assert.Equal(new[] { true, true, false, true }, window.listItem.Take(4).Select(i => i.figureCard!.gameObject.activeSelf));
        // The mirror of the line above: of slots 0 to 3 only slot 2 has no figure, so only its
        // empty card is active.
        Assert.Equal(new[] { false, false, true, false }, window.listItem.Take(4).Select(i => i.readyFigureCard!.activeSelf));
        Assert.Equal(PlayerData.deck![1].partsIds, window.listItem[1].kelvaInfo!.partsIds);

        window.Close();
        Pump(() => window.isHidden);
        Open(SelectDeckWindow.Mode.SelectSlot);
        // childCount includes inactive children, so rows added a second time on reopening would
        // show here as twenty instead of ten.
        Assert.Equal(PlayerData.DeckCount, window.itemRoot!.childCount);
    }

    [Fact]
    public void SelectDeck_opens_on_the_battle_slot_with_its_status_and_colours_attack_only_for_a_story_bonus()
    {
        Open(SelectDeckWindow.Mode.SelectDeck);
        Assert.Equal(0, window.currentIndex);
        Assert.Equal(new[] { true, false, false }, window.listItem.Take(3).Select(i => i.selected!.activeSelf));
        Assert.True(StatusShown);
        Assert.True(DecideUsable);
        Assert.True(window.combineButton!.gameObject.activeSelf);
        // Titles and helps are indexed by the mode's number, and only the entry of the open mode
        // is active.
        Assert.Equal(new[] { true, false, false }, window.titles.Select(t => t!.activeSelf));
        Assert.Equal(new[] { true, false, false }, window.helps.Select(t => t!.activeSelf));

        var story = PlayerData.deck![0];
        // Parts 3, 4 and 5 give one story bonus and no HP bonus, so below the attack takes the
        // bonus colour and the HP stays white.
        Assert.Equal((1, 0), (story.storyBonusCount, story.combineHpBonusCount));
        Assert.Equal(story.name, window.textName!.text);
        Assert.Equal((N(story.battleAttack), UIFigureCard.BonusColor), (window.textAtk!.text, window.textAtk.color));
        Assert.Equal((N(story.battleHp), Color.white), (window.textHp!.text, window.textHp.color));
        Assert.Equal(["x" + N(story.countQuickCard), "x" + N(story.countArcaneCard), "x" + N(story.countBruteCard)],
            new[] { window.textQuick!.text, window.textArcane!.text, window.textBrute!.text });

        TapRow(1);
        var hp = PlayerData.deck[1];
        // Parts 1, 1 and 2 give the opposite case, two HP bonuses and no story bonus, so the two
        // colours must change places when the row changes.
        Assert.Equal((0, 2), (hp.storyBonusCount, hp.combineHpBonusCount));
        Assert.Equal(1, window.currentIndex);
        Assert.Equal((N(hp.battleAttack), Color.white), (window.textAtk.text, window.textAtk.color));
        Assert.Equal((N(hp.battleHp), UIFigureCard.BonusColor), (window.textHp.text, window.textHp.color));
        Assert.Equal("x5", window.textQuick.text); // "QQABB" twice and "QAABB" once

        // an empty slot: no status, no Decide
        TapRow(2);
        Assert.Equal(2, window.currentIndex);
        Assert.True(window.listItem[2].selected!.activeSelf);
        Assert.False(StatusShown);
        Assert.False(DecideUsable);
        // In this mode Combine stays available on an empty slot although Decide does not; the
        // other two modes hide it altogether.
        Assert.True(window.combineButton.gameObject.activeSelf);
    }

    [Fact]
    public void Every_slot_stands_inside_the_boards_gold_line_clear_of_the_status()
    {
        Open(SelectDeckWindow.Mode.SelectDeck);
        // Single throws unless exactly one image is named Board, so renaming it or adding another
        // breaks this test before anything is measured.
        var board = window.GetComponentsInChildren<Image>(true).Single(i => i.name == "Board").rectTransform;
        var inset = Kelva.ContentKit.Pictures.TerminalArt.PanelLine * board.lossyScale.X;
        var edge = RectTransformUtility.ScreenRect(board);
        var inside = Rect.MinMaxRect(edge.xMin + inset, edge.yMin + inset, edge.xMax - inset, edge.yMax - inset);
        var status = RectTransformUtility.ScreenRect((RectTransform)window.statusRoot!.transform);
        // Guards the overlap check below, which would mean little if the status were not on
        // screen.
        Assert.True(StatusShown);
        foreach (var item in window.listItem)
        {
            var slot = RectTransformUtility.ScreenRect((RectTransform)item.transform);
            Assert.True(slot.xMin >= inside.xMin && slot.xMax <= inside.xMax && slot.yMin >= inside.yMin && slot.yMax <= inside.yMax,
                $"slot {item.index} at {slot} crosses the board's gold line at {inside}");
            Assert.False(slot.Overlaps(status), $"slot {item.index} at {slot} meets the status at {status}");
        }
    }

    /// <summary>
    /// Runs once per mode because each mode has its own title and help text, and a longer one could
    /// leave the board where another fits.
    /// </summary>
    [Theory]
    [InlineData(SelectDeckWindow.Mode.SelectDeck)]
    [InlineData(SelectDeckWindow.Mode.SelectSlot)]
    [InlineData(SelectDeckWindow.Mode.SelectCopy)]
    public void The_title_the_close_button_and_the_help_line_stand_inside_the_boards_gold_line_clear_of_each_other(SelectDeckWindow.Mode mode)
    {
        Open(mode);
        var board = window.GetComponentsInChildren<Image>(true).Single(i => i.name == "Board").rectTransform;
        var inset = Kelva.ContentKit.Pictures.TerminalArt.PanelLine * board.lossyScale.X;
        var edge = RectTransformUtility.ScreenRect(board);
        var inside = Rect.MinMaxRect(edge.xMin + inset, edge.yMin + inset, edge.xMax - inset, edge.yMax - inset);
        bool Within(Rect r) => r.xMin >= inside.xMin && r.xMax <= inside.xMax && r.yMin >= inside.yMin && r.yMax <= inside.yMax;
        var close = RectTransformUtility.ScreenRect((RectTransform)window.transform.Find("Panel/Header/BtnClose")!);
        Assert.True(Within(close), $"the close button at {close} crosses the board's gold line at {inside}");
        var title = window.titles[(int)mode]!.GetComponent<Text>()!;
        var help = window.helps[(int)mode]!.GetComponentInChildren<Text>()!;
        foreach (var label in new[] { title, help })
        {
            // Measures the drawn letters instead of the text boxes, which may be larger than their
            // text. Glyphs without area are dropped, and the check that some remain matters
            // because Assert.All passes on an empty list.
            var letters = Common.ScreenBoxes.Glyphs(label).Where(g => g.width > 0 && g.height > 0).ToList();
            Assert.NotEmpty(letters);
            Assert.All(letters, g => Assert.True(Within(g), $"a letter of \"{label.text}\" at {g} crosses the board's gold line at {inside}"));
            Assert.All(letters, g => Assert.False(g.Overlaps(close), $"a letter of \"{label.text}\" at {g} meets the close button at {close}"));
        }
    }

    [Theory]
    [InlineData(SelectDeckWindow.Mode.SelectSlot)]
    [InlineData(SelectDeckWindow.Mode.SelectCopy)]
    public void SelectSlot_and_SelectCopy_open_with_no_row_chosen_no_Decide_and_no_Combine(SelectDeckWindow.Mode mode)
    {
        Open(mode);
        Assert.Equal(-1, window.currentIndex);
        Assert.All(window.listItem, i => Assert.False(i.selected!.activeSelf));
        Assert.False(StatusShown);
        Assert.False(DecideUsable);
        Assert.False(window.combineButton!.gameObject.activeSelf);
        // The expected list holds a single true, at the index equal to the mode's number.
        Assert.Equal(Enumerable.Range(0, 3).Select(j => j == (int)mode), window.titles.Select(t => t!.activeSelf));
        Assert.False(window.enemyInfo!.gameObject.activeInHierarchy);

        // any slot may be chosen, an empty one too; only the slot choice shows the figure's status
        foreach (var slot in new[] { 2, 0 })
        {
            // The empty slot comes first, so Decide has to become usable through it and not
            // through a full slot tapped earlier. In SelectSlot the status then goes from hidden
            // to shown.
            TapRow(slot);
            Assert.True(DecideUsable);
            Assert.Equal(mode == SelectDeckWindow.Mode.SelectSlot && slot == 0, StatusShown);
        }
    }

    [Fact]
    public void A_long_press_on_a_full_row_shows_its_details_combined_and_one_on_an_empty_row_does_nothing()
    {
        Open(SelectDeckWindow.Mode.SelectSlot);
        var detail = ChampionDetailWindow.instance!;
        host.Press(window.listItem[2].transform.Find("Touch")!.gameObject, 1.2);
        // Nothing is expected to happen, so there is no condition to wait for; 30 frames give a
        // wrongly opened detail window time to appear.
        host.Step(30);
        Assert.True(detail.isHidden && !detail.isWaiting);
        Assert.Equal(-1, window.currentIndex); // the press swallowed the tap

        host.Press(window.listItem[1].transform.Find("Touch")!.gameObject, 1.2);
        UntilShown(detail);
        Assert.Equal(PlayerData.deck![1].partsIds, detail.kelvaInfo!.partsIds);
        Assert.True(detail.isCombine);
    }

    [Fact]
    public void A_confirmed_copy_overwrites_the_chosen_slot_and_saves_and_a_cancelled_one_changes_nothing()
    {
        // The figure to copy comes from the summon scene: its result at index 0 has parts 2, 1 and
        // 1, the ids that slot 0 must hold after the confirmation.
        var summon = new GameObject("SceneSummon").AddComponent<SceneSummon>();
        summon.listResultKelvaInfo.Add(new PlayerData.KelvaInfo(2, 1, 1));
        summon.SetCopyIndex(0);
        Open(SelectDeckWindow.Mode.SelectCopy);
        TapRow(0);
        var confirm = ConfirmDialog.instance!;

        Tap(window, "Panel/BtnDecide");
        UntilShown(confirm);
        host.Tap(confirm.cancelButton!.gameObject);
        Pump(() => confirm.isHidden);
        Assert.Equal([3, 4, 5], PlayerData.deck![0].partsIds);

        // The row is not tapped again, so this also shows that the choice of slot 0 survives a
        // cancelled dialog.
        Tap(window, "Panel/BtnDecide");
        UntilShown(confirm);
        host.Tap(confirm.decideButton!.gameObject);
        Pump(() => confirm.isHidden);
        Assert.Equal([2, 1, 1], PlayerData.deck[0].partsIds);
        // Compares with a figure newly made from the same parts, so the slot's HP must follow the
        // copied parts and not keep the old figure's value.
        Assert.Equal(new PlayerData.KelvaInfo(2, 1, 1).battleHp, PlayerData.deck[0].battleHp);
        // The constructor's deck setup is not repeated after the restart, so the ids asserted at
        // the end can only come from the saved data.
        Restart();
        Sheets();
        PlayerData.Initialize();
        PlayerData.LoadPlayerData();
        Assert.Equal([2, 1, 1], PlayerData.deck![0].partsIds);
    }

    /// <summary>A carousel of the ten slots in the window: each element a card of its slot.</summary>
    private CircularRect Carousel()
    {
        var panel = window.panel!.transform;
        var rect = panel.Rect("Carousel", At.Centre(0, 0, 1000, 300));
        rect.AddImage(Color.clear);
        var content = rect.Rect("Content", At.Centre(0, 0, 0, 0));
        var template = panel.Rect("CardTemplate", At.Centre(0, 0, 100, 140));
        // Inactive, because the template only serves as the prefab for the elements and must not
        // show as a card itself.
        template.gameObject.SetActive(false);
        var element = template.gameObject.AddComponent<SelectDeckCircularItem>();
        element.readyFigureCard = template.Image("Empty", At.Fill, Palette.ShadeHalf).gameObject;
        var carousel = rect.gameObject.AddComponent<CircularRect>();
        carousel.content = content;
        carousel.elementPrefab = element;
        // Bound before the elements are created, so that the window hears of centre changes from
        // the start. This callback is what turns a reached centre into the battle slot.
        carousel.onCenterChanged.Bind(window.OnCircularChange);
        window.circularView = carousel;
        host.Step();
        carousel.CreateElements(PlayerData.DeckCount);
        host.Step();
        return carousel;
    }

    [Fact]
    public void The_carousel_buttons_move_to_their_slot_which_becomes_the_battle_slot_where_the_move_ends()
    {
        Open(SelectDeckWindow.Mode.SelectSlot);
        var carousel = Carousel();
        var p = PlayerData.player!;
        // Here -1 means that no button has asked for a move, which lets the drag below set the
        // battle slot directly.
        Assert.Equal(-1, window.moveIndex);
        // a centre reached while no button has moved it (a drag) becomes the battle slot
        carousel.normalized = carousel.Index2Norm(4);
        host.Step();
        Assert.Equal(4, carousel.centerIndex);
        Assert.Equal(4, p.battleDeck);

        void Settle() => Pump(() => carousel.isStillness);
        window.OnClickNext();
        Assert.Equal(5, window.moveIndex);
        Settle();
        Assert.Equal((5, 5), (carousel.centerIndex, p.battleDeck));
        window.OnClickPrev();
        window.OnClickPrev(); // from the centre not yet left: still 4
        Assert.Equal(4, window.moveIndex);
        Settle();
        Assert.Equal((4, 4), (carousel.centerIndex, p.battleDeck));

        // passing slots on the way to the page chosen saves none of them; wrapping from 0 back to 9 works too
        var passed = new List<int>();
        // Notes the battle slot at each centre change on the way from 4 to 8. The last entry
        // belongs to the arrival, where the slot changes, so the check after the move leaves it
        // out.
        carousel.onCenterChanged.AddListener(c => passed.Add(PlayerData.player!.battleDeck));
        window.OnClickPageIndex(8);
        Settle();
        Assert.Equal((8, 8), (carousel.centerIndex, p.battleDeck));
        Assert.All(passed.SkipLast(1), b => Assert.Equal(4, b));
        window.OnClickPageIndex(0);
        Settle();
        window.OnClickPrev();
        // One step back from slot 0 wraps round the ten slots to 9 instead of giving -1, which
        // stands for no move.
        Assert.Equal(9, window.moveIndex);
        Settle();
        Assert.Equal(9, p.battleDeck);
        Assert.Equal(-1, window.currentIndex); // the centre does not choose a row
    }

    [Fact]
    public void A_changer_with_one_object_fades_it_out_and_in_every_changeTime_and_one_without_objects_does_nothing()
    {
        var root = UIBuild.Canvas("Changer", null, 5);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var tween = root.gameObject.AddComponent<Kelva.Game.UI.Tweens.TweenCanvasAlpha>();
        tween.target = group;
        tween.factors.Add(new() { key = FormationObjectChanger.FadeOutKey, from = 1f, to = 0f, duration = 0.5f });
        tween.factors.Add(new() { key = FormationObjectChanger.FadeInKey, from = 0f, to = 1f, duration = 0.5f });
        var only = root.Rect("Only").gameObject;
        var changer = root.gameObject.AddComponent<FormationObjectChanger>();
        changer.tween = tween;
        changer.objects = [only];
        // The changer learns of a fade's end only through this event; without it the fade-in would
        // not follow the fade-out.
        tween.onFinished.Bind(changer.OnFinishedTween);
        // Gets neither tween nor objects, and runs through the same frames as the other one, so it
        // must cope with having nothing to change.
        var empty = new GameObject("Empty").AddComponent<FormationObjectChanger>();
        host.Step();

        var keys = new List<(string key, double at)>();
        var start = Time.timeAsDouble;
        // Twelve seconds at 60 frames each hold exactly two rounds: out at 5, in at 5.5, done at
        // 6, then out at 11, in at 11.5 and done at 12.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            // Adds an entry only when the playing key differs from the last one noted, so each
            // fade is listed once, with the time it was first seen.
            if (tween.isPlaying && (keys.Count == 0 || keys[^1].key != tween.currentKey)) keys.Add((tween.currentKey, Time.timeAsDouble - start));
        }
        Assert.Equal([FormationObjectChanger.FadeOutKey, FormationObjectChanger.FadeInKey, FormationObjectChanger.FadeOutKey, FormationObjectChanger.FadeInKey],
            keys.Select(k => k.key).ToArray());
        // out at 5 s, in after its half second, out again 5 s after the fade-in ended
        Assert.InRange(keys[0].at, 5 - 2 / 60.0, 5 + 2 / 60.0);
        // The gap is the fade-in's 0.5 s plus the 5 s wait. The tolerance is three frames.
        Assert.InRange(keys[2].at - keys[1].at, 5.5 - 3 / 60.0, 5.5 + 3 / 60.0);
        // With a single object the change leads back to that same object, so it must still be
        // active after both rounds.
        Assert.True(only.activeSelf);
        Assert.Equal((0, false), (empty.index, empty.changing));
    }
}
