/*
 * Tests the champion list window, its part picker mode and its settings dialog: the rows and their
 * order, the counters, the cells, the grid and the stored settings. Scene builds everything over
 * the default sheets, and tests that need small sheets replace the champions and make a new player
 * record afterwards. Row tests set the window's fields and call GetTargetChampions without opening
 * it; the others open it through its static methods, pump until it is shown and the fade is over,
 * then tap. Settings travel through SaveData under separate keys for the two modes, so a test can
 * plant a value before opening or read it after a tap.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Tests.Content.MasterData;
using Kelva.Game.Tests.Figures;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;
using ChampionClass = Kelva.Game.Content.MasterData.ChampionDB.ChampionClass;
using Filter = Kelva.Game.Scenes.Common.ChampionListWindow.Filter;
using FilterType = Kelva.Game.Scenes.Common.ChampionListWindow.Filter.FilterType;
using ListMode = Kelva.Game.Scenes.Common.ChampionListWindow.ListMode;
using ListType = Kelva.Game.Scenes.Common.ChampionListWindow.ListType;
using SortType = Kelva.Game.Scenes.Common.ChampionListWindow.SortType;

namespace Kelva.Game.Tests.Scenes.Common;

/// <summary>
/// The figure list as a scene holds it, with its settings dialog and the detail window, over the shared dialogs:
/// its rows on the game's default sheets or on small ones, and its controls tapped where a player would.
/// </summary>
public sealed class ChampionListWindowTests : FigureFixture
{
    /// <summary>
    /// Filled by Scene, which the constructor calls, and replaced when a test calls Scene again
    /// after Restart.
    /// </summary>
    private ChampionListWindow window = null!;

    public ChampionListWindowTests() => Scene();

    /// <summary>The scene's objects over the current master data, with a new record.</summary>
    private void Scene(bool defaultSheets = true)
    {
        if (defaultSheets) DefaultMasterData();
        // The interface words come from the game's own sheet, because the counters and the widths
        // of the dialog's labels are checked against real text.
        Sets.Make<LocalizeDB>(("LocalizeDB-UI", File.ReadAllText(Path.Combine(FindDefaultSheets(), "LocalizeDB-UI.csv"))));
        PlayerData.Initialize();
        var shared = SharedCanvasBuilder.Build();
        SharedDialogsBuilder.Build(shared.dialogLayer);
        var canvas = UIBuild.Canvas("SceneCanvas", null, 100);
        window = ChampionListWindowBuilder.Build(canvas, UIBuild.Canvas("SceneDialogs", null, SharedCanvasBuilder.SceneDialogOrder));
        // Tapping a cell can open the detail window, so it has to exist even though these tests
        // are about the list.
        ChampionDetailWindowBuilder.Build(canvas);
        host.Step();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Read anew at each use, because tests call PlayerData.Initialize again after changing the
    /// sheets and a held record could be the old one.
    /// </summary>
    private static PlayerData.PlayerInfo P => PlayerData.player!;

    private void OpenList()
    {
        ChampionListWindow.OpenList(false);
        // Waits for the fade as well as the window, so that the taps and checks that follow meet a
        // settled screen.
        Pump(() => window.isDisplay && !UIForeground.isFade);
    }

    private int[] Ids() => window.champions.Select(c => c.champion_id).ToArray();

    private int[] RowsWith(int filter, ListMode mode = ListMode.List, ListType type = ListType.Normal)
    {
        // Sets mode, type, filter, sort and direction on each call, so nothing carries over from
        // the call before. The sort is by ID, upward, so the expected arrays can be written in
        // sort id order.
        window.mode = mode;
        window.type = type;
        window.filterType = new Filter(filter);
        window.sortType = SortType.ID;
        window.orderDescending = false;
        return window.GetTargetChampions().Select(c => c.champion_id).ToArray();
    }

    /// <summary>
    /// A stage the player has not played has no record yet, so one is made before its status is
    /// set.
    /// </summary>
    private static void Clear(int stage) => (PlayerData.stage!.GetStageInfo(stage) ?? PlayerData.stage.NewStage(stage)).status = (int)PlayerData.StageInfo.PlayStatus.Cleared;

    /// <summary>
    /// A FilterType's value is a bit position, not a mask. Blade is 1, so its bit is 1 &lt;&lt; 1 =
    /// 2; Mage is 5, so its bit is 32. The dialog's toggles are named by the same positions.
    /// </summary>
    private static int Bit(FilterType t) => 1 << (int)t;

    [Fact]
    public void No_filter_and_every_filter_show_every_row_and_only_the_mark_tells_them_apart()
    {
        // Champion 408 is left out because it stays hidden until stage 101 is cleared, as the
        // counter test shows. The rest are expected in the order of sort_id, not of champion_id.
        var shown = ChampionDB.championTable.Select(c => c.champion_id).Where(id => id != 408).OrderBy(id => ChampionDB.GetChampion(id)!.sort_id).ToArray();
        Assert.Equal(shown, RowsWith(0));
        Assert.Equal(shown, RowsWith(Filter.FILTER_ALL));
        // In hexadecimal this is 0xEFF9FE: among the low 24 bits, 0, 9, 10 and 20 are clear, so
        // "all" does not mean an unbroken run of bits.
        Assert.Equal(15727102, Filter.FILTER_ALL);

        // Stored before the list is opened, since opening reads the filter from there and replaces
        // whatever RowsWith had set.
        SaveData.SetInt(SaveDataKey.ChampionList.FilterList, Filter.FILTER_ALL);
        OpenList();
        Assert.Equal(shown, Ids());
        Assert.Equal((false, true), (window.filterImage[0]!.activeSelf, window.filterImage[1]!.activeSelf));
    }

    [Fact]
    public void Class_and_card_groups_each_filter_only_when_one_of_their_bits_is_set()
    {
        Champions([
            new Part(1, ChampionClass.Blade, Card: "QQQAB"), new Part(2, ChampionClass.Mage, Card: "QAABB"),
            new Part(3, ChampionClass.Warden, Card: "QQQAB"), new Part(4, ChampionClass.Calamity, Card: "ABQQQ"),
            new Part(5, ChampionClass.Blade, Card: "BBBBB"),
        ]);
        // a card-only filter keeps every class
        Assert.Equal([1, 3], RowsWith(Bit(FilterType.QQQAB)));
        // a pattern that is none of the eight passes only with the last bit, as "BBBBB" does
        Assert.Equal([4, 5], RowsWith(Bit(FilterType.BBBBB)));
        // Bits of one group widen each other: a row passes with either pattern. No row here is
        // "QQQQQ", so the result is the same as for "QQQAB" alone.
        Assert.Equal([1, 3], RowsWith(Bit(FilterType.QQQAB) | Bit(FilterType.QQQQQ)));
        // Warden and the classes from Arbiter on count as "Extra"
        Assert.Equal([3, 4], RowsWith(Bit(FilterType.Extra)));
        Assert.Equal([1, 5], RowsWith(Bit(FilterType.Blade)));
        // Different groups narrow each other: Blade gives 1 and 5, "QQQAB" gives 1 and 3, and only
        // 1 is in both.
        Assert.Equal([1], RowsWith(Bit(FilterType.Blade) | Bit(FilterType.QQQAB)));
        // the summon group filters in List mode only
        PlayerData.Initialize();
        // A new record owns figures 1, 2 and 3, so these pass the Summoned filter. The
        // intersection limits this check to the three of them and their order; the next line makes
        // sure that 4 is not let through.
        Assert.Equal([1, 2, 3], RowsWith(Bit(FilterType.Summoned)).Intersect(new[] { 1, 2, 3 }).ToArray());
        Assert.DoesNotContain(4, RowsWith(Bit(FilterType.Summoned)));
        // With all three parts of all five champions owned, the picker has every row to offer and
        // List mode has none left that is unknown. The two checks below need both.
        P.headChampions = [1, 2, 3, 4, 5];
        P.bodyChampions = [1, 2, 3, 4, 5];
        P.landChampions = [1, 2, 3, 4, 5];
        // The Unknown bit is set as well but has no effect in the picker, so the card pattern
        // alone decides. In List mode the same bit empties the list, as the next line shows.
        Assert.Equal([4, 5], RowsWith(Bit(FilterType.BBBBB) | Bit(FilterType.Unknown), ListMode.SelectDeck, ListType.Head));
        Assert.Empty(RowsWith(Bit(FilterType.Unknown)));
    }

    [Fact]
    public void In_List_mode_the_sort_button_alternates_ID_and_Rarity_and_rarity_ties_keep_the_id_order()
    {
        Champions([
            new Part(1, Rarity: 2), new Part(2, Rarity: 5), new Part(3, Rarity: 2), new Part(4, Rarity: 5), new Part(5, Rarity: 1),
        ]);
        PlayerData.Initialize();
        OpenList();
        Assert.Equal([1, 2, 3, 4, 5], Ids());
        var sort = window.objSort!;
        var seen = new List<SortType>();
        // The list opens sorted by ID, so three taps give Rarity, ID, Rarity and leave the window
        // on Rarity for the checks that follow.
        for (var i = 0; i < 3; i++)
        {
            host.Tap(sort);
            seen.Add(window.sortType);
        }
        Assert.Equal([SortType.Rarity, SortType.ID, SortType.Rarity], seen);
        // With the order toggle off, rarity runs from the largest down: 2 and 4 have 5, 1 and 3
        // have 2, and 5 has 1. Each tie stays in id order, which needs a stable sort.
        Assert.Equal([2, 4, 1, 3, 5], Ids());
        Assert.Equal((int)SortType.Rarity, SaveData.GetInt(SaveDataKey.ChampionList.SortTypeList, -1));
        Assert.True(window.sortTextImage[(int)SortType.Rarity]!.activeSelf);
        // the order toggle turns the rarity sort smallest-first, the ties still by id
        host.Tap(window.toggleOrder!);
        // The rarities now read 1, 2, 2, 5, 5. Simply reversing the earlier list would give 5, 3,
        // 1, 4, 2 and turn the ties round too.
        Assert.Equal([5, 1, 3, 2, 4], Ids());
        // The order toggle stays on when the sort changes, so sorting by ID now runs downward.
        host.Tap(sort);
        Assert.Equal([5, 4, 3, 2, 1], Ids());
    }

    [Fact]
    public void The_class_sort_follows_its_table_with_stable_ties_and_a_class_out_of_the_table_sorts_last()
    {
        Champions([
            new Part(1, ChampionClass.Warden, Rarity: 1), new Part(2, ChampionClass.Eclipse, Rarity: 1),
            new Part(3, ChampionClass.Echo, Rarity: 1), new Part(4, ChampionClass.Calamity, Rarity: 1),
            new Part(5, ChampionClass.Outsider, Rarity: 1), new Part(6, ChampionClass.Blade, Rarity: 3),
            new Part(7, ChampionClass.Blade, Rarity: 3), new Part(8, (ChampionClass)20, Rarity: 1), new Part(9, ChampionClass.Blade, Rarity: 4),
        ]);
        PlayerData.Initialize();
        // The picker for heads works on the heads the player owns, so all nine are given to the
        // record; otherwise most of the rows would be missing.
        P.headChampions = Enumerable.Range(1, 9).ToArray();
        window.mode = ListMode.SelectDeck;
        window.type = ListType.Head;
        window.filterType = new Filter();
        // -1 means that the slot is empty and no part is moved to the front, which would hide the
        // order given by the sort.
        window.selectedID = -1;
        window.sortType = SortType.Class;
        window.orderDescending = false;
        // Calamity 14, Warden 13, Outsider 12, Eclipse 11, Echo 10 ... Blade 1; then rarity, then sort id, both largest first
        Assert.Equal([4, 1, 5, 2, 3, 9, 7, 6, 8], window.GetTargetChampions().Select(c => c.champion_id).ToArray());
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("has the unknown class 20", StringComparison.Ordinal));
        window.orderDescending = true;
        // The direction turns only the class order round. The Blades now come first but are still
        // 9, 7, 6, by rarity and then sort id, both largest first, and the unknown class of part 8
        // remains last in either direction.
        Assert.Equal([9, 7, 6, 3, 2, 5, 1, 4, 8], window.GetTargetChampions().Select(c => c.champion_id).ToArray());
        // the part in the slot comes first whatever the sort
        window.selectedID = 2;
        Assert.Equal(2, window.GetTargetChampions()[0].champion_id);
        // Ties the size of the table to the enum: a class added without a place in the table would
        // sort last with a warning, and this check fails before that goes unnoticed.
        Assert.Equal(ChampionListWindow.ClassSortOrder.Count, Enum.GetValues<ChampionClass>().Length);
    }

    [Fact]
    public void The_counters_grow_with_the_stage_before_the_boss_and_with_the_boss_stage()
    {
        // Opens the list afresh, so the text is worked out from the stages cleared so far, then
        // closes it and waits, so that the next call starts from a hidden window.
        string Counter()
        {
            OpenList();
            var text = window.textCounter!.text;
            window.Close();
            Pump(() => window.isHidden && !UIForeground.isFade);
            return text;
        }
        // Takes the wording from the interface sheet and fills in only the numbers, so a change of
        // wording does not break the test.
        string Words(string word, int a, int b) => string.Format(CultureInfo.InvariantCulture, LocalizeDB.Translate("ui", word), a, b);
        var rows = ChampionDB.championTable.Count;
        var include = GameDB.GetSettingIncludeChampionList().Length;
        var exclude = GameDB.GetSettingExcludeChampionList().Length;
        // Pins the settings that the sums below rest on: seven figures are added by one stage and
        // one is held back until another.
        Assert.Equal((7, 1), (include, exclude));

        Assert.Equal(Words("have_champion_count", 3, rows - exclude), Counter());
        // Counter has already closed the window; champions still holds the rows of that last
        // opening.
        Assert.DoesNotContain(408, Ids());
        Clear(10);
        Assert.True(ChampionListWindow.IsClearedNormalLastStage());
        // The seven included figures count as owned once stage 10 is cleared, so 3 becomes 10. The
        // total does not move, because they were among the rows all along.
        Assert.Equal(Words("have_champion_count", 3 + include, rows - exclude), Counter());
        Clear(101);
        // Clearing stage 101 releases the one excluded figure, which raises both numbers: 11
        // owned, out of every row.
        Assert.Equal(Words("have_champion_count", 3 + include + 1, rows), Counter());
        Assert.Contains(408, Ids());

        // the part picker counts owned parts against every part there is to own
        ChampionListWindow.OpenSelectDeck(null, ListType.Head, -1, null, false);
        Pump(() => window.isDisplay && !UIForeground.isFade);
        // The three starting figures give 3 x 3 = 9 owned parts. The total is those nine plus
        // three parts for each row outside the summon exclusion list.
        Assert.Equal(Words("have_parts_count", 9, 9 + 3 * (rows - GameDB.GetSettingExcludeSummonChampion().Length)), window.textCounter!.text);
    }

    [Fact]
    public void Special_figures_show_their_fixed_mark_lit_once_obtained_and_veiled_List_cells_take_no_tap()
    {
        OpenList();
        // Stage 10 is not cleared yet, so no special figure counts as obtained. This is the
        // premise for the dark marks checked next.
        Assert.Empty(window.includeIds);
        // One cell on the screen is reused and redrawn by hand for each champion, which avoids
        // having to scroll to the cell of each.
        var item = window.dynamicGroup!.elements[0].GetComponent<ChampionItem>()!;
        void Show(int id) => item.UpdateUI(ChampionDB.GetChampion(id)!, false);

        Show(401);
        Assert.True(item.ignoreParts!.gameObject.activeInHierarchy, "a special figure's fixed mark is hidden");
        Assert.False(item.championParts!.gameObject.activeSelf);
        Assert.All(item.ignoreParts.partsToggles, t => Assert.False(t!.isOn));
        Assert.True(item.thumbnailMask!.activeSelf && item.imgNone!.gameObject.activeSelf);
        Assert.False(item.panel!.interactable);

        Show(1); // owned: no veil, tappable
        Assert.True(item.championParts.gameObject.activeSelf);
        Assert.False(item.ignoreParts.gameObject.activeInHierarchy);
        Assert.False(item.thumbnailMask.activeSelf);
        Assert.True(item.panel.interactable);

        P.headChampions = [.. P.headChampions, 50];
        Show(50); // a part of it: the veil with the parts mark, no tap
        Assert.True(item.thumbnailMask.activeSelf && item.imgParts!.gameObject.activeSelf);
        Assert.False(item.imgNone.gameObject.activeSelf || item.panel.interactable);
        // The toggles stand for head, body and land in that order, and only the head of 50 was
        // added.
        Assert.Equal([true, false, false], item.championParts.partsToggles.Select(t => t!.isOn));
        // the mark's word reads on one line, clear of the ring it names and inside the veil
        var word = item.imgParts.transform.Find("Word/Text")!.GetComponent<Text>()!;
        // All three are taken as screen rectangles, because they sit at different depths of the
        // hierarchy and their local coordinates could not be compared.
        var (ring, box, veil) = (RectTransformUtility.ScreenRect(item.imgParts.rectTransform), RectTransformUtility.ScreenRect(word.rectTransform),
            RectTransformUtility.ScreenRect((RectTransform)item.thumbnailMask.transform));
        // Text wider than its box would wrap, so fitting the width is what keeps the word on one
        // line.
        Assert.True(word.preferredWidth <= word.rectTransform.rect.width, $"\"{word.text}\" needs {word.preferredWidth} of {word.rectTransform.rect.width} wide");
        Assert.False(box.Overlaps(ring), $"the word at {box} lies over the ring at {ring}");
        Assert.True(box.yMin >= veil.yMin && box.xMin >= veil.xMin && box.xMax <= veil.xMax, $"the word at {box} leaves the veil at {veil}");

        window.Close();
        Pump(() => window.isHidden && !UIForeground.isFade);
        // Cleared while the list is closed, because the list has to be opened again to take the
        // special figures in.
        Clear(10);
        OpenList();
        item = window.dynamicGroup.elements[0].GetComponent<ChampionItem>()!; // the grid makes its cells anew at each build
        Show(401);
        Assert.All(item.ignoreParts!.partsToggles, t => Assert.True(t!.isOn));
        Assert.True(item.panel!.interactable);

        // a veiled cell on screen refuses the tap a player would give it
        var veiled = window.dynamicGroup.elements.Select(e => e.GetComponent<ChampionItem>()!).First(c => c.panel!.gameObject.activeInHierarchy && !c.panel.interactable);
        var detail = ChampionDetailWindow.instance!;
        host.Tap(veiled.panel!.gameObject);
        host.Step(30);
        // isWaiting is checked too: an opening still loading its pictures leaves the window
        // hidden, and looking at isHidden alone would miss it.
        Assert.True(detail.isHidden && !detail.isWaiting);
    }

    /// <summary>
    /// Each row gives the number of taps on the scale button, then the expected scale, horizontal
    /// spacing and column count. No tap is the starting size, Large, and one tap gives Medium.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f, 2.4f, 6)]
    [InlineData(1, 0.85f, 3.2f, 7)]
    [InlineData(2, 0.75f, 1.7f, 8)]
    public void Each_cell_scale_lays_the_grid_out_by_its_table(int taps, float scale, float spacing, int columns)
    {
        OpenList();
        for (var i = 0; i < taps; i++) host.Tap(window.transform.Find("Panel/BtnScale")!.gameObject);
        var grid = window.dynamicGroup!.GetComponent<GridLayoutGroup>()!;
        // The sizes are numbered in the order the button goes through them, so the number of taps
        // is also the expected enum value and the index of the lit image.
        Assert.Equal((ChampionListWindow.ScaleType)taps, window.scaleType);
        Assert.Equal(columns, grid.constraintCount);
        Assert.Equal(columns, window.dynamicGroup.columns);
        Assert.Equal(new Vector2(spacing, 10), grid.spacing);
        // The grid's cell and the panel inside it must shrink by the same factor, or the panel
        // would overlap its neighbours or leave gaps.
        Assert.Equal(ChampionListWindowBuilder.CellSize * scale, grid.cellSize);
        Assert.Equal(new Vector3(scale, scale, scale), window.itemListTemplate!.GetComponent<ChampionItem>()!.panel!.transform.localScale);
        Assert.True(window.scaleImage[taps]!.activeSelf);
        Assert.Equal((14, 10), (grid.padding.left, grid.padding.top));
        // The size is stored when the button is tapped. Without a tap there is nothing to read, so
        // that case is left out.
        if (taps > 0) Assert.Equal(taps, SaveData.GetInt(SaveDataKey.ChampionList.ThumbnailScaleList, -1));
    }

    [Fact]
    public void The_picker_cells_show_ATK_or_HP_by_the_sort_and_the_settings_survive_a_reopen_and_a_new_start()
    {
        ChampionListWindow.OpenSelectDeck(null, ListType.Head, 2, null, false);
        Pump(() => window.isDisplay && !UIForeground.isFade);
        // The fourth argument of the opening, 2, is the part now in the slot, and it leads the
        // list.
        Assert.Equal(2, Ids()[0]);
        // Cells without a champion are skipped, since the checks below read the champion of each
        // one.
        var cells = window.dynamicGroup!.elements.Select(e => e.GetComponent<ChampionItem>()!).Where(c => c.championDB is not null).ToArray();
        // Under the sort the picker starts with, no cell shows a value; HP and ATK appear only
        // when the list is sorted by them.
        Assert.All(cells, c => Assert.False(c.param!.gameObject.activeSelf));
        Assert.Single(cells, c => c.disengageImage!.activeSelf && c.championDB!.champion_id == 2);

        host.Tap(window.objSort!); // HP
        // Fetched again after each tap on the sort button, because the grid makes new cells when
        // it is rebuilt and the old one would show stale values.
        var first = window.dynamicGroup.elements[0].GetComponent<ChampionItem>()!;
        Assert.Equal(SortType.HP, window.sortType);
        Assert.Equal(2, first.championDB!.champion_id);
        Assert.True(first.paramTitleHp!.activeSelf && !first.paramTitleAtk!.activeSelf);
        Assert.Equal(N(ChampionDB.GetChampion(2)!.hp), first.param!.text);
        host.Tap(window.objSort!); // ATK
        first = window.dynamicGroup.elements[0].GetComponent<ChampionItem>()!;
        Assert.True(first.paramTitleAtk!.activeSelf && !first.paramTitleHp!.activeSelf);
        Assert.True(first.paramTitleAtk.activeSelf && !first.paramTitleHp.activeSelf);
        Assert.Equal(N(ChampionDB.GetChampion(2)!.atk), first.param!.text);
        host.Tap(window.toggleOrder!);
        host.Tap(window.transform.Find("Panel/BtnScale")!.gameObject);
        // The order is kept after the last change, with ATK sorting and the toggle on, and is
        // compared again after the reopening and after the restart.
        var order = Ids();

        void Reopen()
        {
            // Closes with the button as a player would, so that whatever closing does to the
            // settings is part of the test.
            host.Tap(window.transform.Find("Panel/Header/BtnClose")!.gameObject);
            Pump(() => window.isHidden && !UIForeground.isFade);
            ChampionListWindow.OpenSelectDeck(null, ListType.Head, 2, null, false);
            Pump(() => window.isDisplay && !UIForeground.isFade);
        }
        Reopen();
        Assert.Equal((SortType.ATK, true, ChampionListWindow.ScaleType.Medium), (window.sortType, window.orderDescending, window.scaleType));
        Assert.True(window.toggleOrder!.isOn);
        Assert.Equal(order, Ids());

        // List mode keeps its own settings
        window.Close();
        Pump(() => window.isHidden && !UIForeground.isFade);
        OpenList();
        // These are the starting values of List mode. Had both modes shared their keys, the
        // picker's ATK, reversed order and Medium would appear here.
        Assert.Equal((SortType.ID, false, ChampionListWindow.ScaleType.Large), (window.sortType, window.orderDescending, window.scaleType));
        window.Close();
        Pump(() => window.isHidden && !UIForeground.isFade);

        // Restart stands for a new start of the game, and Scene then builds new windows and a new
        // player record. What the picker shows afterwards can come only from the stored settings.
        Restart();
        Scene();
        ChampionListWindow.OpenSelectDeck(null, ListType.Head, 2, null, false);
        Pump(() => window.isDisplay && !UIForeground.isFade);
        Assert.Equal((SortType.ATK, true, ChampionListWindow.ScaleType.Medium), (window.sortType, window.orderDescending, window.scaleType));
        Assert.Equal(order, Ids());
    }

    /// <summary>
    /// The values lie on both sides of the valid range: 9 and 77 above it, -4 below. Each key is
    /// damaged alone, so the warning has to name that very key.
    /// </summary>
    [Theory]
    [InlineData(SaveDataKey.ChampionList.SortTypeList, 9)]
    [InlineData(SaveDataKey.ChampionList.ThumbnailScaleList, -4)]
    [InlineData(SaveDataKey.ChampionList.SortPartsList, 77)]
    public void A_stored_setting_out_of_its_range_reads_as_the_first_choice_with_a_warning(string key, int value)
    {
        // Must be stored before the list opens, because that is when settings are read and
        // checked.
        SaveData.SetInt(key, value);
        OpenList();
        Assert.Equal((SortType.ID, ChampionListWindow.ScaleType.Large, ChampionListWindow.SortParts.All), (window.sortType, window.scaleType, window.sortParts));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains(key, StringComparison.Ordinal) && l.Contains("out of range", StringComparison.Ordinal));
        // Six columns is the layout for Large. It shows that the corrected scale reached the grid
        // and that the bad number was not used as an index.
        Assert.Equal(6, window.dynamicGroup!.columns);
    }

    // ---- the settings dialog ----

    private ChampionListSettingDialog Dialog => ChampionListSettingDialog.instance!;

    /// <summary>
    /// The name is a path below the dialog's Panel, such as "BtnDecide" or "Toggle.5".
    /// </summary>
    private void TapDialog(string path) => host.Tap(Dialog.transform.Find("Panel/" + path)!.gameObject);

    /// <summary>
    /// Null until the dialog has answered. Both forms of the dialog write here, so their results
    /// can be compared in the same way.
    /// </summary>
    private (ChampionListSettingDialog.Result result, SortType sort, int filter)? answer;

    private void OpenDialog(SortType sort, int filter, bool withSort = true)
    {
        // Emptied before each opening; otherwise Answered could be satisfied by the answer to an
        // earlier dialog in the same test.
        answer = null;
        // The filter-only form hands back no sort, so the one passed in is put in its place.
        if (withSort) Dialog.Open(sort, new Filter(filter), (r, s, f) => answer = (r, s, f.filter));
        else Dialog.Open(new Filter(filter), (r, f) => answer = (r, sort, f.filter));
        UntilShown(Dialog);
    }

    /// <summary>
    /// Waits for the callback and for the dialog to be hidden, so that the test can open it again
    /// at once.
    /// </summary>
    private void Answered() => Pump(() => answer is not null && Dialog.isHidden);

    [Fact]
    public void The_dialogs_title_stands_under_its_band_and_every_word_inside_its_toggle()
    {
        OpenDialog(SortType.ID, 0);
        var board = (RectTransform)Dialog.transform.Find("Panel/Board")!;
        var title = Dialog.transform.Find("Panel/Title")!.GetComponent<Text>()!;
        // in the panel's units: the title's line is centred in its box
        var top = title.rectTransform.localPosition.Y + title.rectTransform.rect.center.Y + title.preferredHeight / 2f;
        // The lower edge of the band is the top of the board less the band's height, in the same
        // units as top above.
        var band = board.localPosition.Y + board.rect.yMax - Kelva.ContentKit.Pictures.ListArt.SettingDialogBand;
        Assert.True(top <= band, $"the title reaches {top}, into the band below {band}");
        var sortTop = RectTransformUtility.ScreenRect((RectTransform)Dialog.toggleSortID!.transform).yMax;
        // Screen units this time, since the toggle has another parent. Half of the text's height
        // is therefore multiplied by the vertical scale before it is taken from the centre.
        Assert.True(RectTransformUtility.ScreenRect(title.rectTransform).center.Y - title.preferredHeight / 2f * title.rectTransform.lossyScale.Y >= sortTop,
            "the title's line reaches down onto the sort toggles");
        foreach (var toggle in Dialog.toggleFilter.Append(Dialog.toggleSortID).Append(Dialog.toggleSortRare))
        {
            var word = toggle!.transform.Find("Label")!.GetComponent<Text>()!;
            // The rim takes its width from both sides of the label, so it is subtracted twice.
            var room = word.rectTransform.rect.width - 2 * Kelva.ContentKit.Pictures.ListArt.SettingToggleRim;
            Assert.True(word.preferredWidth <= room, $"\"{word.text}\" needs {word.preferredWidth} of the {room} inside its toggle's rim");
        }
    }

    [Fact]
    public void The_dialog_hands_back_its_edited_copy_init_gives_0_all_gives_every_bit_and_bits_without_a_toggle_stay()
    {
        // Cancel after toggling: Cancel, with the edited copy
        var given = new Filter(Bit(FilterType.Blade));
        // Opened directly instead of through OpenDialog, so that the test keeps hold of the very
        // Filter it passed in and can see that the dialog left it alone.
        Dialog.Open(SortType.ID, given, (r, s, f) => answer = (r, s, f.filter));
        UntilShown(Dialog);
        TapDialog("Toggle.5");
        Assert.True(Dialog.toggleFilter.Single(t => t!.name == "Toggle.5")!.isOn);
        TapDialog("BtnCancel");
        Answered();
        Assert.Equal(ChampionListSettingDialog.Result.Cancel, answer!.Value.result);
        Assert.Equal(Bit(FilterType.Blade), given.filter); // the list's own filter is never touched

        OpenDialog(SortType.ID, Bit(FilterType.Blade) | Bit(FilterType.QAABB));
        // Init must clear both a class bit and a card bit, so the filter starts with one of each.
        TapDialog("BtnInit");
        TapDialog("BtnDecide");
        Answered();
        Assert.Equal((ChampionListSettingDialog.Result.Decide, SortType.ID, 0), answer);

        OpenDialog(SortType.ID, 0);
        TapDialog("BtnAll");
        TapDialog("ToggleSortRare");
        TapDialog("BtnDecide");
        Answered();
        // Starting from 0, the All button has to produce exactly the value of Filter.FILTER_ALL,
        // so the toggles on the dialog and the constant must stay in step.
        Assert.Equal((ChampionListSettingDialog.Result.Decide, SortType.Rarity, 15727102), answer);

        // bit 9 has no toggle: it keeps its value through Decide
        OpenDialog(SortType.Rarity, (1 << 9) | Bit(FilterType.Mage));
        Assert.True(Dialog.toggleSortRare!.isOn && !Dialog.toggleSortID!.isOn);
        // Mage is bit 5 and already on, so this tap turns it off: 512 + 32 = 544 becomes 512,
        // which is 1 << 9.
        TapDialog("Toggle.5");
        TapDialog("BtnDecide");
        Answered();
        Assert.Equal(1 << 9, answer!.Value.filter);
    }

    [Fact]
    public void With_one_sort_toggle_Decide_leaves_the_sort_and_the_filter_form_answers_its_own_callback()
    {
        // With the rarity toggle gone there is no choice to make between sorts. Decide then
        // returns the sort it was given, HP, although the ID toggle is tapped below.
        Dialog.toggleSortRare = null;
        OpenDialog(SortType.HP, Bit(FilterType.Spear));
        TapDialog("ToggleSortID");
        TapDialog("BtnDecide");
        Answered();
        Assert.Equal((ChampionListSettingDialog.Result.Decide, SortType.HP, Bit(FilterType.Spear)), answer);

        // the part picker's filter button: the filter-only form, and only Decide changes and stores the list's filter
        ChampionListWindow.OpenSelectDeck(null, ListType.Head, -1, null, false);
        Pump(() => window.isDisplay && !UIForeground.isFade);
        host.Tap(window.objFilter!);
        UntilShown(Dialog);
        // A callback left from the earlier form would mean that the wrong one could be called, so
        // the form with a sort must be cleared here.
        Assert.Null(Dialog.onClosedSort);
        TapDialog("Toggle.1");
        TapDialog("BtnDecide");
        Pump(() => Dialog.isHidden);
        // Toggle.1 is the Blade bit, and the filter was 0 before, so the result is that bit alone,
        // 2.
        Assert.Equal(Bit(FilterType.Blade), window.filterType.filter);
        // Stored under the picker's own key, apart from the filter of List mode.
        Assert.Equal(Bit(FilterType.Blade), SaveData.GetInt(SaveDataKey.ChampionList.FilterSelectDeck, 0));
        Assert.All(window.champions, c => Assert.Equal((int)ChampionClass.Blade, c.class_type));
        Assert.True(window.filterImage[1]!.activeSelf);
    }
}
