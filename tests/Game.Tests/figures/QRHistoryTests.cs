/*
 * Checks the QR history window against a hand-built tree of window, scrolling grid, cell template
 * and order toggle, without loading a scene. The constructor prepares master data and player data,
 * then builds the tree and runs one frame. A test adds stages to the shared PlayerData.qrStage,
 * opens the window and steps the host. It then reads the result back from the active grid cells
 * rather than from the window's own list. Stages have to exist before the window opens, because
 * the tests expect the list as it stands one frame after opening.
 */
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.QR;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.UI;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.Figures;

/// <summary>Binds a history cell to its grid refresh, as the scene does.</summary>
public sealed class StageCellBinder : Behaviour
{
    /// <summary>
    /// Looks up both components on its own object, so a cell needs its QRStageButton and
    /// DynamicElement before this runs. Without the listener a grid refresh would not reach the
    /// button, and Shown would find no stageInfo to read.
    /// </summary>
    protected override void Awake()
    {
        var button = GetComponent<QRStageButton>()!;
        GetComponent<DynamicElement>()!.onRefresh.AddListener(button.OnRefresh);
    }
}

public sealed class QRHistoryTests : FigureFixture
{
    private const string Owner = "0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0";
    private readonly QRHistoryWindow window;
    private readonly GridDynamicGroup grid;
    private readonly UIToggle order;

    public QRHistoryTests()
    {
        // Settings, parts and the text table come before PlayerData.Initialize and the window,
        // which work on top of them. Parts 1 to 3 carry card letters for the card count test; 4 to
        // 6 leave Card at its default.
        Settings(BaseSettings);
        Champions([new Part(1, Card: "QQA"), new Part(2, Card: "BBB"), new Part(3, Card: "AQB"), new Part(4), new Part(5), new Part(6)]);
        Sets.Make<LocalizeDB>(("LocalizeDB-UI", "id,word,Japanese\n1,qr_history_help,最大{0}件\n"));
        PlayerData.Initialize();
        (window, grid, order) = Build();
        host.Step();
    }

    /// <summary>
    /// Returns the three objects the tests drive. References are assigned by hand here, so a new
    /// field that the window or the cell reads must be filled in here too.
    /// </summary>
    private static (QRHistoryWindow, GridDynamicGroup, UIToggle) Build()
    {
        var canvas = UITrees.Canvas();
        var root = UITrees.Place("QRHistoryWindow", canvas.transform, 0, 0, 1080, 1920);
        var panel = UITrees.Place("Panel", root, 0, 0, 1080, 1920);
        var group = panel.gameObject.AddComponent<CanvasGroup>();

        var view = UITrees.Place("View", panel, 0, 200, 1000, 1500);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = view;
        var content = UITrees.Place("Content", view, 0, 0, 0, 0);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        // One column of cells 200 high in a view 1500 high leaves room for seven whole rows. The
        // tests add at most three stages, so no expected cell depends on scrolling.
        layout.cellSize = new Vector2(1000, 200);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 1;

        var cell = UITrees.Place("Cell", canvas.transform, 0, 0, 1000, 200);
        // The template is switched off so that it does not count as a shown row itself; the grid
        // gets it through m_DynamicElement.
        cell.gameObject.SetActive(false);
        var element = cell.gameObject.AddComponent<DynamicElement>();
        element.panel = UITrees.Place("CellPanel", cell, 0, 0, 1000, 200).gameObject;
        var p = element.panel.transform;
        Text T(string n) => UITrees.Place(n, p, 0, 0, 10, 10).gameObject.AddComponent<Text>();
        Image I(string n) => UITrees.Place(n, p, 0, 0, 10, 10).gameObject.AddComponent<Image>();
        GameObject O(string n) => UITrees.Place(n, p, 0, 0, 10, 10).gameObject;
        var button = cell.gameObject.AddComponent<QRStageButton>();
        button.button = cell.gameObject.AddComponent<UIButton>();
        button.stageName = T("Name");
        button.atkText = T("Atk");
        button.hpText = T("Hp");
        // Position matters: the cell test reads these counts back in the order Quick, Arcane,
        // Brute.
        button.cards = [T("Quick"), T("Arcane"), T("Brute")];
        button.stars = [I("Star0"), I("Star1"), I("Star2"), I("Star3")];
        button.rootRank = O("Rank");
        button.rootThumb = O("Thumb");
        button.unknown = O("Unknown");
        button.championExists = [O("OwnHead"), O("OwnBody"), O("OwnLand")];
        button.newImage = I("New");
        button.clearedImage = I("Cleared");
        button.mask = I("Mask");
        button.classIcon = O("Class").AddComponent<UIClassIcon>();
        button.thumbs = [O("T0").AddComponent<UIChampionThumbnail>(), O("T1").AddComponent<UIChampionThumbnail>(), O("T2").AddComponent<UIChampionThumbnail>()];
        // Added last, after the two components its Awake looks up.
        cell.gameObject.AddComponent<StageCellBinder>();

        var grid = content.gameObject.AddComponent<GridDynamicGroup>();
        grid.m_DynamicElement = element;

        var toggle = UITrees.Place("Order", panel, 0, 1800, 100, 100).gameObject.AddComponent<UIToggle>();
        var history = root.gameObject.AddComponent<QRHistoryWindow>();
        history.panel = group;
        history.dynamicGroup = grid;
        history.toggleOrder = toggle;
        history.textCounter = UITrees.Place("Counter", panel, 0, 0, 10, 10).gameObject.AddComponent<Text>();
        history.textHelp = UITrees.Place("Help", panel, 0, 0, 10, 10).gameObject.AddComponent<Text>();
        // Makes a change of isOn reach the window, which is how the order test sorts and saves
        // without calling the window directly.
        toggle.onChange.AddListener(_ => history.OnValueChangeOrder());
        return (history, grid, toggle);
    }

    /// <summary>
    /// Adds a stage through the player data and then overwrites its registration time, so the sort
    /// order follows the given number and not the clock. The owner is a parameter because the same
    /// three parts from two owners must give two separate stages.
    /// </summary>
    private static PlayerData.QRStageInfo Stage(int head, int body, int land, long time, string owner = Owner)
    {
        var s = PlayerData.qrStage!.NewStage(new PlayerData.KelvaInfo(head, body, land) { uniqueId = owner })!;
        s.registTime = time;
        return s;
    }

    /// <summary>
    /// Elements without an active index are skipped, and sorting by index gives the order on screen
    /// whatever the order of grid.elements.
    /// </summary>
    private QRStageButton[] Cells() => grid.elements.Where(e => e.isActiveIndex).OrderBy(e => e.index)
        .Select(e => e.GetComponent<QRStageButton>()!).ToArray();

    private string[] Shown() => Cells().Select(c => c.stageInfo!.stageKey).ToArray();

    [Fact]
    public void No_stages_show_an_empty_grid_and_zero_over_the_default_maximum()
    {
        window.Open();
        host.Step();
        Assert.Empty(Cells());
        Assert.Equal("0/100", window.textCounter!.text);
        Assert.Equal("最大100件", window.textHelp!.text);
    }

    [Fact]
    public void The_order_toggle_sorts_by_time_then_key_and_is_remembered()
    {
        // The later two share the time 2000 and are added with b before a, so neither time nor
        // insertion order can explain a result with a first.
        var older = Stage(4, 5, 6, 1000).stageKey;
        var sameB = Stage(1, 2, 3, 2000, "b-owner").stageKey;
        var sameA = Stage(1, 2, 3, 2000, "a-owner").stageKey;
        window.Open();
        host.Step();
        Assert.Equal(new[] { sameA, sameB, older }, Shown());
        Assert.Equal("3/100", window.textCounter!.text);

        // Turning the toggle on puts the oldest first but leaves the tie alone: a still comes
        // before b. The cells are read without a step, so the list must be rebuilt within the
        // change itself.
        order.isOn = true;
        Assert.Equal(new[] { older, sameA, sameB }, Shown());
        Assert.Equal(1, SaveData.GetInt(QRHistoryWindow.SortOrderKey, -1));

        order.isOn = false;
        Assert.Equal(new[] { sameA, sameB, older }, Shown());
        Assert.Equal(0, SaveData.GetInt(QRHistoryWindow.SortOrderKey, -1));

        // the saved order is the order of the next opening
        order.isOn = true;
        window.Close();
        host.Step(20);
        // Puts the toggle back to off while the saved value is still 1, so the next opening has to
        // restore the order from the save. If this change reached the listener, 0 would be saved
        // and the newest would come first.
        order.Set(false, false);
        window.Open();
        host.Step();
        Assert.Equal(new[] { older, sameA, sameB }, Shown());
    }

    [Fact]
    public void The_list_holds_the_newest_up_to_the_list_maximum()
    {
        // Set after the window was built, so the maximum must not be fixed at construction. With a
        // maximum of 2, times 10, 20 and 30 leave 30 and 20, and the counter shows 2/2.
        Settings(BaseSettings + "9,qr_stage_list_max,2,0\n");
        Stage(1, 1, 1, 10);
        var mid = Stage(2, 2, 2, 20).stageKey;
        var latest = Stage(3, 3, 3, 30).stageKey;
        window.Open();
        host.Step();
        Assert.Equal(new[] { latest, mid }, Shown());
        Assert.Equal("2/2", window.textCounter!.text);
    }

    [Theory]
    [InlineData(0, PlayerData.StageInfo.PlayStatus.New)]
    [InlineData(3, PlayerData.StageInfo.PlayStatus.Cleared)]
    [InlineData(4, PlayerData.StageInfo.PlayStatus.Played)]
    public void A_cell_shows_the_enemy_its_owned_parts_rank_and_marks(int rank, PlayerData.StageInfo.PlayStatus status)
    {
        // Body 6 is owned but the stage uses body 2, so owning some body must not light the body
        // mark.
        PlayerData.player!.AddChampions([1], [6], [], false); // owns the head of 1-2-3 but not its body or land
        var stage = Stage(1, 2, 3, 100);
        stage.rank = rank;
        stage.status = (int)status;
        window.Open();
        host.Step();

        var cell = Cells().Single();
        var enemy = stage.enemy!;
        Assert.Equal(enemy.battleAttack.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.atkText!.text);
        Assert.Equal(enemy.battleHp.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.hpText!.text);
        // Letters are summed over the three parts: Q is 2+0+1=3, A is 1+0+1=2 and B is 0+3+1=4.
        Assert.Equal(new[] { "3", "2", "4" }, cell.cards.Select(t => t!.text)); // QQA + BBB + AQB
        Assert.Equal(new[] { true, false, false }, cell.championExists.Select(o => o!.activeSelf));
        // A star is on while its position is below the rank: rank 3 lights the first three of
        // four, rank 0 none.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < rank), cell.stars.Select(s => s!.gameObject.activeSelf));
        Assert.Equal((true, true, false, false), (cell.rootRank!.activeSelf, cell.rootThumb!.activeSelf, cell.unknown!.activeSelf, cell.mask!.gameObject.activeSelf));
        Assert.Equal(status == PlayerData.StageInfo.PlayStatus.New, cell.newImage!.gameObject.activeSelf);
        Assert.Equal(status == PlayerData.StageInfo.PlayStatus.Cleared, cell.clearedImage!.gameObject.activeSelf);
    }

    [Fact]
    public void Choosing_a_cell_keeps_its_key_and_asks_for_the_pre_battle_state_and_close_asks_for_the_menu()
    {
        var scene = new GameObject("SceneQR").AddComponent<SceneQR>();
        Stage(4, 5, 6, 100);
        var chosen = Stage(1, 2, 3, 200).stageKey;
        window.Open();
        host.Step();

        // The newest stage comes first by default, so cell 0 is the one registered at 200.
        Cells()[0].OnClickQRStage();
        host.Step(30);
        Assert.Equal(chosen, SceneQR.stageKey);
        Assert.Equal(SceneQR.BattleReady, scene.state);
        Assert.Contains("QRStageKey: " + chosen, host.LogLines(LogLevel.Info));
        Assert.True(window.isClose);

        window.OnClickClose();
        host.Step(30);
        Assert.Equal(SceneQR.SelectMenu, scene.state);
    }
}
