/*
 * Checks the home screen's parts one by one: stage buttons, the story list, the queue of one-time
 * dialogs, the return to the pre-battle window, the footer, the player panel and the refresh
 * cooldown. xUnit makes a new instance for each test, so the constructor reloads the small sheets
 * and the player record every time. A test then reshapes that record through P and S, builds the
 * widget it needs and reads the widget's public fields. Slides and loading move on only as the
 * host runs frames, and the cooldown also needs the test clock advanced. SceneTerminal keeps its
 * return mode and lost-battle mark in statics, so tests set these before calling the scene.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Windows;
using FlagType = Kelva.Game.Figures.PlayerData.Flag.Type;
using static Kelva.Game.Figures.PlayerData.StageInfo.PlayStatus;

namespace Kelva.Game.Tests.Scenes.Terminal;

/// <summary>The home widgets on small sheets: stage 1 is a known story stage, 2 an unknown one, 3 a closed unknown
/// one, 101 the boss.</summary>
public sealed class TerminalWidgetTests : FigureFixture
{
    /// <summary>
    /// The second field is the stage id that GetStageInfo looks up, the sixth the name, and the
    /// tenth to twelfth the enemy's three parts: 4, 5 and 6 for stage 1, but 5 three times for
    /// stage 2. Changing the parts changes the figures, card counts and owned marks that the tests
    /// expect.
    /// </summary>
    private const string StageRows = "1,1,0,0,0,s1,d,1,0,4,5,6,1\n2,2,1,0,1,s2,d,2,0,5,5,5,1\n3,3,2,1,1,s3,d,3,0,6,6,6,1\n4,101,3,0,0,boss,d,4,0,8,8,8,1\n";

    public TerminalWidgetTests()
    {
        // The sheets go in before PlayerData.Initialize(), and the stages are opened after it,
        // because S reaches into the record held by PlayerData.
        Settings(BaseSettings + "10,init_champion_h1,1,0\n11,init_champion_b1,1,0\n12,init_champion_l1,1,0\n");
        // Parts 1 to 12 share one card string and differ in attack (101 to 112), so card counts
        // follow from the number of parts alone.
        Champions(Enumerable.Range(1, 12).Select(i => new Part(i, Card: "QQABB", Atk: 100 + i)));
        Stages(StageRows);
        PlayerData.Initialize();
        foreach (var id in new[] { 2, 3, 101 }) S.NewStage(id);
    }

    /// <summary>
    /// Read from the static on each use, so a test sees the record PlayerData holds at that moment
    /// and not one kept from earlier.
    /// </summary>
    private static PlayerData.PlayerInfo P => PlayerData.player!;
    private static PlayerData.StageData S => PlayerData.stage!;

    private static RectTransform Canvas() => (RectTransform)new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).transform;

    /// <summary>
    /// Clones the stage template, switches the clone on and fills it from the stage's record.
    /// Initialize reads the status at this point, so a test has to set the status before calling
    /// this.
    /// </summary>
    private TerminalStageButton Button(int stageId)
    {
        var go = EngineObject.Instantiate(TerminalSceneBuilder.BuildStageTemplate(Canvas()));
        go.SetActive(true);
        var b = go.GetComponent<TerminalStageButton>()!;
        b.Initialize(stageId);
        return b;
    }

    public static TheoryData<int, PlayerData.StageInfo.PlayStatus, string, bool, bool, bool> ButtonCases => new()
    {
        // stage, status, name ("close" for the closed-stage text), pressable, new mark, cleared mark; each enemy is one part three times over "QQABB"
        { 1, New, "s1", true, true, false },
        { 2, New, "?????", true, true, false },
        { 2, Cleared, "s2", true, false, true },
        { 3, Cleared, "close", false, false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Stage_buttons_hide_what_unknown_and_closed_stages_keep_secret(int stageId, PlayerData.StageInfo.PlayStatus status,
        string name, bool pressable, bool isNew, bool cleared)
    {
        S.GetStageInfo(stageId)!.status = (int)status;
        var b = Button(stageId);
        var enemy = S.GetStageInfo(stageId)!.enemy!;
        // The word "close" in the case data is only a marker; the text really expected comes from
        // the localized table.
        var closed = name == "close";
        Assert.Equal(closed ? LocalizeDB.Translate("ui", "close_stage_text") : name, b.stageName!.text);
        Assert.Equal(pressable, b.button!.interactable);
        Assert.Equal(closed, b.mask!.gameObject.activeSelf);
        Assert.Equal(closed ? "?????" : enemy.battleAttack.ToString(System.Globalization.CultureInfo.InvariantCulture), b.atkText!.text);
        Assert.Equal(closed ? "?????" : enemy.battleHp.ToString(System.Globalization.CultureInfo.InvariantCulture), b.hpText!.text);
        // Three parts of "QQABB" give Q and B 2 x 3 = 6 cards each and A 1 x 3 = 3, hence 6, 3, 6.
        Assert.Equal(closed ? new[] { "?", "?", "?" } : new[] { "6", "3", "6" }, b.cards.Select(c => c!.text));
        // The picture follows the stage's kind and not its status: stage 2 stays a silhouette even
        // when cleared, although clearing it reveals its name "s2".
        Assert.Equal(stageId != 1, b.unknown!.activeSelf);
        Assert.Equal(stageId == 1, b.rootThumb!.activeSelf);
        Assert.Equal(isNew, b.newImage!.gameObject.activeSelf);
        Assert.Equal(cleared, b.clearedImage!.gameObject.activeSelf);
        Assert.Same(b.bgSprites[stageId == 1 ? 0 : 1], b.bgImage!.sprite);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)] // an unknown stage shows its enemy's figures, as its battle would
    [InlineData(3, false)] // a closed stage keeps its enemy to itself: the cover takes the finger
    public void A_tap_on_a_stage_buttons_information_shows_its_enemy_unless_the_stage_is_closed(int stageId, bool opens)
    {
        var canvas = Kelva.Game.UI.Kit.UIBuild.Canvas("SceneCanvas", null, 100);
        BattleWindowsBuilder.BuildEnemyInfo(canvas);
        var go = EngineObject.Instantiate(TerminalSceneBuilder.BuildStageTemplate(canvas));
        go.transform.SetParent(canvas, false);
        go.SetActive(true);
        go.GetComponent<TerminalStageButton>()!.Initialize(stageId);
        // A frame passes before the button's place on the screen is worked out, since the tap is
        // aimed at the centre of its rectangle.
        host.Step();
        var info = (RectTransform)go.transform.Find("BtnInfo")!;
        // Goes through the touch input instead of calling a click handler, so whatever lies on top
        // receives the tap. That is what lets the closed stage's cover be tested.
        host.PlayInput(TouchScript.Tap(TouchScript.ScreenCentre(info)));
        host.RunFor(1);
        Assert.Equal(opens, EnemyInfoWindow.instance!.isDisplay);
        Assert.False(BattleReadyWindow.instance?.isDisplay ?? false); // nor does the cover's tap reach the stage itself
    }

    [Fact]
    public void A_known_stage_marks_the_enemy_parts_the_player_owns_and_a_missing_record_shows_an_empty_button()
    {
        // The enemy of stage 1 is made of parts 4, 5 and 6. The player gets 4 in the first list
        // and 6 in the third, so the first and last marks light and the middle one stays dark.
        P.AddChampions([4], [], [6], false);
        var b = Button(1);
        Assert.Equal(new[] { true, false, true }, b.championExists.Select(m => m!.activeSelf));
        Assert.False(b.playBossScenario);
        // The same status that leaves an ordinary stage alone makes the boss button ask for its
        // scenario.
        S.GetStageInfo(101)!.status = (int)New;
        Assert.True(Button(101).playBossScenario);

        // No sheet row has id 999. The button still keeps the id it was given, hides its name and
        // new mark, and logs a warning instead of throwing.
        var missing = Button(999);
        Assert.Equal(999, missing.castleDataId);
        Assert.False(missing.stageName!.gameObject.activeSelf);
        Assert.False(missing.newImage!.gameObject.activeSelf);
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("StageInfo Not Found! StageId: 999", StringComparison.Ordinal));
    }

    [Fact]
    public void The_story_list_shows_the_playable_stages_newest_first()
    {
        // Stage 3 drops out once it is not open, which leaves 1, 2 and 101 to be listed in
        // reverse.
        S.GetStageInfo(3)!.status = (int)NotOpen;
        var canvas = Canvas();
        var menu = canvas.gameObject.AddComponent<TerminalMenu>();
        // The menu needs a scroll view with a content object, because the buttons are made as
        // children of that content, and a template to clone them from.
        var view = new GameObject("View", typeof(RectTransform)).AddComponent<ScrollRect>();
        view.transform.SetParent(canvas, false);
        view.content = (RectTransform)new GameObject("Content", typeof(RectTransform)).transform;
        view.content.SetParent(view.transform, false);
        menu.scrollRectScenario = view;
        menu.stageTemplate = TerminalSceneBuilder.BuildStageTemplate(canvas);
        menu.CreateScenario();
        Assert.Equal(new[] { "Stage.101", "Stage.2", "Stage.1" }, menu.listScenario.Select(g => g.name));
        Assert.All(menu.listScenario, g => Assert.Same(view.content, g.transform.parent));
        menu.CreateScenario(); // rebuilding replaces the old buttons
        // Counted without a frame in between, so the old buttons must have left the content by the
        // time CreateScenario returns; otherwise there would be six children.
        Assert.Equal(3, view.content.childCount);
    }

    /// <summary>
    /// A bare component with no widgets wired. The tests using it run no frames and call its
    /// methods directly.
    /// </summary>
    private static SceneTerminal Scene() => new GameObject("SceneTerminal").AddComponent<SceneTerminal>();

    /// <summary>
    /// Each row adds what silences the dialog before it. With 106 and 101 set, the first two
    /// dialogs are gone and Terminal is due; adding 102 silences it, and a lost battle then brings
    /// FirstLose until 107 is set. In phase 2, EventBoss takes its turn until 121 is set.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, false, 1, "LoginBonus,MainQuest")]
    [InlineData(new[] { 106, 101 }, false, true, 1, "Terminal")]
    [InlineData(new[] { 106, 101, 102 }, true, true, 1, "FirstLose")]
    [InlineData(new[] { 106, 101, 102, 107 }, true, true, 1, "")]
    [InlineData(new[] { 106, 101, 102 }, false, true, 2, "EventBoss")]
    [InlineData(new[] { 106, 101, 102, 121 }, false, true, 2, "")]
    public void The_one_time_dialogs_queue_in_order_while_their_flags_are_unset(int[] set, bool lost, bool played, int phase, string expected)
    {
        foreach (var f in set) P.flag.SetFlag(f);
        if (played) S.GetStageInfo(1)!.status = (int)Played;
        // Written in every case, false included, because the static would otherwise carry a loss
        // over from an earlier case.
        SceneTerminal.latestPlayBattleLose = lost;
        Phase((KelvaTimer.State)phase);
        var scene = Scene();
        scene.QueueTutorials();
        Assert.Equal(expected, string.Join(",", scene.listTutorial));
    }

    [Fact]
    public void The_event_boss_help_waits_for_a_playable_boss_stage()
    {
        P.flag.SetFlag((int)FlagType.LoginBonus);
        P.flag.SetFlag((int)FlagType.MainQuest);
        // The flag for the boss help is still unset and the phase is right, so the closed boss
        // stage is the one thing holding the dialog back.
        S.GetStageInfo(101)!.status = (int)NotOpen;
        Phase(KelvaTimer.State.SERVICE2);
        var scene = Scene();
        scene.QueueTutorials();
        Assert.DoesNotContain(FlagType.EventBoss, scene.listTutorial);
    }

    /// <summary>
    /// The return mode changes only when three things hold together: the next scene is Formation,
    /// the window is displayed and the mode is still Normal. Rows two to four each break one of
    /// them and expect the mode to stay as it was.
    /// </summary>
    [Theory]
    [InlineData("Formation", SceneTerminal.Mode.Normal, true, SceneTerminal.Mode.ReturnBattleReady)]
    [InlineData("Formation", SceneTerminal.Mode.Normal, false, SceneTerminal.Mode.Normal)]
    [InlineData("Summon", SceneTerminal.Mode.Normal, true, SceneTerminal.Mode.Normal)]
    [InlineData("Formation", SceneTerminal.Mode.OpenBattleReady, true, SceneTerminal.Mode.OpenBattleReady)]
    public void Leaving_for_formation_with_the_pre_battle_window_open_comes_back_to_it(string next, SceneTerminal.Mode before, bool open,
        SceneTerminal.Mode after)
    {
        var sequence = new GameObject("System").AddComponent<SceneSequence>();
        sequence.nextScene = next;
        var window = new GameObject("BattleReadyWindow").AddComponent<BattleReadyWindow>();
        // Setting the state directly makes the window count as displayed without running its
        // opening.
        if (open) window.state = Windowable.State.Display;
        SceneTerminal.returnMode = before;
        Scene().OnDestroyScene();
        Assert.Equal(after, SceneTerminal.returnMode);
    }

    [Fact]
    public void The_footer_blocks_at_once_on_opening_and_unblocks_only_when_the_closing_slide_ends()
    {
        var footer = TerminalSceneBuilder.BuildFooter(Canvas());
        host.Step();
        Assert.Equal(UIFooter.ClosePositionY, footer.footerRoot!.anchoredPosition.Y);
        Assert.False(footer.blockObject!.activeSelf);
        Assert.True(footer.closePanelObject!.activeSelf);

        footer.OnClickMenu();
        // Checked before any frame runs: the block has to be up in the same call as the click, or
        // a second tap could land while the menu slides.
        Assert.True(footer.blockObject.activeSelf);
        Assert.True(footer.openPanelObject!.activeSelf);
        // Half a second is longer than the slide, so the position can be compared exactly with its
        // end value.
        host.RunFor(0.5);
        Assert.Equal(TerminalSceneBuilder.FooterOpenY, footer.footerRoot.anchoredPosition.Y);

        footer.OnClickClose();
        host.Step();
        Assert.True(footer.blockObject.activeSelf); // still sliding down
        host.RunFor(0.5);
        Assert.False(footer.blockObject.activeSelf);
        Assert.True(footer.closePanelObject.activeSelf);

        footer.display = false;
        Assert.False(footer.display);
    }

    /// <summary>
    /// Slot 0 is shown at the start and slot 2 is completed here, while slot 1 is passed over. The
    /// clicks therefore step the home slot 0, 2, -1, 0, where -1 means no figure.
    /// </summary>
    [Fact]
    public void Switching_the_home_figure_runs_past_the_last_complete_slot_to_none_and_starts_again()
    {
        P.UpdateDeckInfo(2, [1, 1, 1], false);
        var player = TerminalSceneBuilder.BuildPlayer(Canvas(), "Player");
        host.Step();
        player.RefreshFigure();
        host.RunFor(1);
        Assert.True(player.championImage!.gameObject.activeSelf);

        player.OnClickChampion();
        // The button is locked from the click until the new figure has settled, so quick clicks
        // cannot start a second switch during the first.
        Assert.False(player.buttonChampion!.interactable);
        host.RunFor(1);
        Assert.Equal(2, P.terminalDeck);
        Assert.True(player.buttonChampion.interactable);

        player.OnClickChampion();
        host.RunFor(1);
        Assert.Equal(-1, P.terminalDeck);
        Assert.False(player.championImage.gameObject.activeSelf);
        Assert.True(player.buttonChampion.interactable);

        player.OnClickChampion();
        host.RunFor(1);
        Assert.Equal(0, P.terminalDeck);
        Assert.True(player.championImage.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Ryo")]
    [InlineData("灯籠祭りの夜に舞う蝶々姫")] // as long as the name entry takes, in wide letters
    [InlineData("ＷＷＷＷＷＷＷＷＷＷＷＷ")]
    public void The_player_panel_shows_the_whole_name_on_one_row_inside_its_place(string name)
    {
        Assert.True(name.Length <= Kelva.Game.Scenes.Title.NameEntryWindow.MaxNameLength);
        var player = TerminalSceneBuilder.BuildPlayer(Canvas(), "Player");
        P.name = name;
        player.Refresh();
        host.Step();
        var label = player.masterName!;
        // Zero-width glyphs are dropped, so the count matches the name's length only if every
        // letter is really drawn. The names hold one UTF-16 unit per letter, which makes Length
        // the right number to compare with.
        var glyphs = Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Glyphs(label).Where(g => g.width > 0).ToList();
        Assert.Equal(name.Length, glyphs.Count);
        Assert.Equal(1, Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Rows(label));
        var box = Kelva.Game.Tests.Scenes.Common.ScreenBoxes.Of(label.transform);
        // Half a unit of slack on both sides allows for rounding in the glyph boxes.
        Assert.True(glyphs.Min(g => g.xMin) >= box.xMin - 0.5f && glyphs.Max(g => g.xMax) <= box.xMax + 0.5f,
            $"the name's letters run {glyphs.Min(g => g.xMin):F0}..{glyphs.Max(g => g.xMax):F0}, out of its place {box.xMin:F0}..{box.xMax:F0}");
    }

    [Fact]
    public void An_incomplete_home_slot_shows_no_figure_and_loads_nothing()
    {
        // One missing part, -1 in the middle, makes the whole slot incomplete. It stays selected
        // as slot 0, yet no body id is set and the figure image logs nothing.
        P.UpdateDeckInfo(0, [1, -1, 1], false);
        var player = TerminalSceneBuilder.BuildPlayer(Canvas(), "Player");
        host.Step();
        player.RefreshFigure();
        host.RunFor(1);

        Assert.Equal(0, P.terminalDeck);
        Assert.False(player.championImage!.gameObject.activeSelf);
        Assert.True(player.buttonChampion!.interactable);
        Assert.Equal(0, player.championImage.bodyId);
        Assert.DoesNotContain(host.LogLines(), l => l.Contains("UIKelvaGraphImage", StringComparison.Ordinal));
    }

    [Fact]
    public void The_refresh_cooldown_counts_down_at_most_ten_and_refuses_a_second_refresh()
    {
        var canvas = Canvas();
        var message = SharedDialogsBuilder.BuildMessage(canvas);
        var go = new GameObject("Refresh", typeof(RectTransform));
        // Held inactive until the counter, mask and end time are assigned, so the component does
        // not start running half wired.
        go.SetActive(false);
        var refresh = go.AddComponent<TerminalRefreshRandom>();
        refresh.counter = new GameObject("Counter", typeof(RectTransform)).AddComponent<Text>();
        refresh.mask = new GameObject("Mask", typeof(RectTransform)).AddComponent<Image>();
        // One second more than the full cooldown, so that the cap shows: about eleven seconds
        // remain but the counter reads 10. Six seconds later it reads 11 - 6 = 5, and after five
        // more the time is up.
        refresh.nextTime = GameTime.ServerUnixTime() + TerminalRefreshRandom.RefreshTime + 1;
        go.SetActive(true);
        host.Step(2);
        Assert.True(refresh.mask.gameObject.activeSelf);
        Assert.Equal("10", refresh.counter.text);

        refresh.OnClick();
        host.Step();
        Assert.True(message.isOpen);
        Assert.Equal(LocalizeDB.Translate("ui", "refresh_random_error"), message.message!.text);

        clock.Advance(6);
        host.Step(2);
        Assert.Equal("5", refresh.counter.text);
        clock.Advance(5);
        host.Step(2);
        Assert.False(refresh.mask.gameObject.activeSelf);
        // Once the time has run out, the end time goes back to -1 and the mask is lifted.
        Assert.Equal(-1, refresh.nextTime);
    }
}
