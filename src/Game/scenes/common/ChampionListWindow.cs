/*
 * Shows a scrolling, sortable and filterable grid of figure rows, for browsing or for picking one
 * part and handing its id to a callback. The static openers set the mode and picker inputs on the
 * single scene instance, then Open reads that mode's stored choices, builds the cells and shows
 * the window. Each control changes one choice, stores it, and runs CreateItems again, which takes
 * its rows from GetTargetChampions. That method also sets includeIds and notAvaiableIds, which the
 * cells and the summon filter read, so it must run before either. Closing goes through FadeClose,
 * Close and Closed, and Close delivers the pick.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;
using Champion = Kelva.Game.Content.MasterData.ChampionDB.Champion;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// The figure list: figures of the part table as a recycling grid of cells. In List mode the player browses the
/// collection (a tap on a fully owned figure shows its details); in SelectDeck mode the combine window picks an
/// owned part for one of its tiles, and the choice is handed back when the window closes. The list sorts, filters
/// and scales its cells and keeps those choices per mode in five stored settings.
/// </summary>
public class ChampionListWindow : Window
{
    /// <summary>
    /// The numeric values index the rows of Keys, so a new mode needs a row there at the same
    /// position.
    /// </summary>
    public enum ListMode { List = 0, SelectDeck = 1 }
    public enum ListType { Head = 0, Body = 1, Land = 2, Normal = 3 }
    /// <summary>
    /// SortTypeMax is the count of real choices: Stored uses it as the exclusive upper bound and
    /// the click handlers as the modulus. The real values must stay contiguous from 0 with the
    /// count last.
    /// </summary>
    public enum SortParts { All = 0, Head = 1, Body = 2, Land = 3, SortTypeMax = 4 }
    public enum SortType { ID = 0, HP = 1, ATK = 2, Rarity = 3, Class = 4, SortTypeMax = 5 }
    public enum ScaleType { Large = 0, Medium = 1, Small = 2, ScaleTypeMax = 3 }
    /// <summary>
    /// The callback gets a single int that holds either a part id or one of these values, so a part
    /// whose id were 0 or -1 could not be told apart from them.
    /// </summary>
    public enum ReturnId { Cancel = -1, Remove = 0 }

    /// <summary>The list's filter: a bit set whose bit numbers are the <see cref="FilterType"/> values.</summary>
    public sealed class Filter
    {
        public enum FilterType
        {
            /// <summary>
            /// The values are bit positions in three groups: class 1 to 8, card 11 to 19, summon
            /// state 21 to 23. The masks below, the settings dialog's toggle names and the stored
            /// filter integers all depend on these numbers, so renumbering changes what an already
            /// stored filter means.
            /// </summary>
            Blade = 1, Bowman = 2, Spear = 3, Cavalier = 4, Mage = 5, Stalker = 6, Fury = 7, Extra = 8,
            QQQAB = 11, QAAAB = 12, QABBB = 13, QAABB = 14, QQABB = 15, QQAAB = 16, QQQQQ = 17, AAAAA = 18, BBBBB = 19,
            Unknown = 21, Parts = 22, Summoned = 23,
        }

        /// <summary>
        /// This is 0xEFF9FE, the union of the three masks below: 0x1FE, 0xFF800 and 0xE00000. A new
        /// filter bit has to be added both to its group's mask and to this number, or IsAll stops
        /// matching a filter with all toggles on.
        /// </summary>
        public const int FILTER_ALL = 15727102;
        public const int ClassMask = 0x1FE;
        public const int CardMask = 0xFF800;
        public const int SummonMask = 0xE00000;

        public int filter { get; set; }

        public Filter() { }

        /// <summary>
        /// Copies the bits into a separate object, which lets the dialog edit its filter without
        /// touching the one the list is using.
        /// </summary>
        public Filter(Filter other) => filter = other.filter;

        public Filter(int filter) => this.filter = filter;

        public bool IsNone => filter == 0;
        /// <summary>
        /// Needs an exact match, so one missing or additional bit makes it false.
        /// </summary>
        public bool IsAll => filter == FILTER_ALL;
        /// <summary>
        /// Tells whether the class group takes part at all; a group with no bit set is skipped by
        /// GetTargetChampions instead of rejecting every row. The card and summon properties work
        /// the same way.
        /// </summary>
        public bool IsExistsFilterClass => (filter & ClassMask) != 0;
        public bool IsExistsFilterCard => (filter & CardMask) != 0;
        public bool IsExistsFilterSummon => (filter & SummonMask) != 0;

        public void Init() => filter = 0;

        public void SetAll() => filter = FILTER_ALL;

        public bool GetFilter(FilterType type) => GetFilter((int)type);

        /// <summary>
        /// The range test matters because C# uses only the low five bits of an int shift count:
        /// without it bit 33 would read bit 1.
        /// </summary>
        public bool GetFilter(int bit) => bit is >= 0 and < 32 && (filter & (1 << bit)) != 0;

        public void SetFilter(FilterType type, bool value) => SetFilter((int)type, value);

        public void SetFilter(int bit, bool value)
        {
            // A bit outside the int is ignored, for the same shift-count reason as in GetFilter;
            // toggle names can supply any integer.
            if (bit is < 0 or >= 32) return;
            if (value) filter |= 1 << bit;
            else filter &= ~(1 << bit);
        }

        public void SetFilter(FilterType type) => SetFilter(type, true);

        public void ResetFilter(FilterType type) => SetFilter(type, false);
    }

    /// <summary>One cell scale: the cell's scale, the grid's horizontal spacing and its column count.</summary>
    public readonly record struct ScaleLayout(float scale, float spacing, int columns);

    /// <summary>The Class sort key of each class, 0 to 13.</summary>
    public static readonly IReadOnlyList<int> ClassSortOrder = [13, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 10, 12, 14];

    /// <summary>
    /// Indexed by ScaleType, so the entries follow Large, Medium, Small. Smaller cells get more
    /// columns: scale 1.0 has 6, 0.85 has 7 and 0.75 has 8.
    /// </summary>
    public static readonly IReadOnlyList<ScaleLayout> ListScaleLayout = [new(1.0f, 2.4f, 6), new(0.85f, 3.2f, 7), new(0.75f, 1.7f, 8)];

    public const float VerticalSpacing = 10f;
    public const int BossStageId = 101;
    public const string LocalizeSheet = "ui";

    /// <summary>
    /// Row 0 belongs to List and row 1 to SelectDeck, matching the ListMode values, which keeps a
    /// sort or filter chosen in one mode out of the other.
    /// </summary>
    private static readonly (string parts, string sort, string order, string scale, string filter)[] Keys =
    [
        (SaveDataKey.ChampionList.SortPartsList, SaveDataKey.ChampionList.SortTypeList, SaveDataKey.ChampionList.SortOrderList,
            SaveDataKey.ChampionList.ThumbnailScaleList, SaveDataKey.ChampionList.FilterList),
        (SaveDataKey.ChampionList.SortPartsSelectDeck, SaveDataKey.ChampionList.SortTypeSelectDeck, SaveDataKey.ChampionList.SortOrderSelectDeck,
            SaveDataKey.ChampionList.ThumbnailScaleSelectDeck, SaveDataKey.ChampionList.FilterSelectDeck),
    ];

    private static readonly InstanceSlot<ChampionListWindow> slot = new();

    public static ChampionListWindow? instance => slot.Value;

    public GridDynamicGroup? dynamicGroup;
    public ScrollRect? itemView;
    public GameObject? itemPartsTemplate;
    public GameObject? itemListTemplate;
    public Text? textCounter;
    public GameObject? objSortParts;
    public GameObject? objSort;
    /// <summary>
    /// The label at each position belongs to the enum value of the same number, as ShowOnly lights
    /// the entry whose index equals the current choice; sortTextImage and scaleImage follow the
    /// same rule.
    /// </summary>
    public GameObject?[] partsTextImage = [];
    public GameObject?[] sortTextImage = [];
    public GameObject? objFilter;
    public GameObject?[] filterImage = new GameObject?[2];
    public GameObject?[] scaleImage = [];
    public GameObject? titleList;
    public GameObject? titleSelect;
    public GameObject? captionList;
    public GameObject? captionSelect;
    public UIToggle? toggleOrder;

    [NonSerialized] public ListMode mode;
    [NonSerialized] public ListType type = ListType.Normal;
    [NonSerialized] public SortParts sortParts;
    [NonSerialized] public SortType sortType;
    [NonSerialized] public Filter filterType = new();
    [NonSerialized] public ScaleType scaleType;
    [NonSerialized] public bool orderDescending;
    /// <summary>
    /// The rows behind the grid, in display order; a cell's index is a position in this array.
    /// </summary>
    [NonSerialized] public Champion[] champions = [];
    [NonSerialized] public List<ChampionItem> itemList = new();
    [NonSerialized] public float paddingHorizon;
    [NonSerialized] public float paddingVertical = 10f;
    [NonSerialized] public bool initUI;
    [NonSerialized] public int[] includeIds = [];
    [NonSerialized] public int[] notAvaiableIds = [];
    [NonSerialized] public Action<int>? callbackDeck;
    /// <summary>
    /// The answer Close passes to the callback. OpenSelectDeck resets it to Cancel, so closing
    /// without a choice reports -1.
    /// </summary>
    [NonSerialized] public int selectID = -1;
    /// <summary>
    /// The part in the slot when the picker opened. It leads the sorted rows, gets the cell's mark,
    /// and turns a second choice of itself into Remove.
    /// </summary>
    [NonSerialized] public int selectedID = -1;
    [NonSerialized] public int[]? arrPartyID;

    public ListMode Mode => mode;
    public SortParts Parts => sortParts;
    public SortType Sort => sortType;
    public int[]? PartyID => arrPartyID;
    public int SelectedId => selectedID;

    protected override void Awake()
    {
        slot.Claim(this);
        base.Awake();
        itemPartsTemplate?.SetActive(false);
        itemListTemplate?.SetActive(false);
        // The grid's left and top padding are kept here because CreateItems replaces the padding
        // on each build; the left value then serves both sides, and the top value serves top and
        // bottom.
        if (dynamicGroup?.GetComponent<GridLayoutGroup>() is { } grid)
        {
            paddingHorizon = grid.padding.left;
            paddingVertical = grid.padding.top;
        }
    }

    protected override void OnEnable() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    // ---- opening ----

    public static void OpenList(bool fadeOut)
    {
        if (instance is not { } w)
        {
            Debug.LogError("ChampionListWindow.OpenList: no figure list in the scene");
            return;
        }
        // Mode has to be set before Open, which picks the storage keys, rows and cell template by
        // it. The type set next is replaced in UpdateUI by the one matching the stored parts
        // choice.
        w.mode = ListMode.List;
        w.type = ListType.Normal;
        w.Open(fadeOut);
    }

    /// <summary>Opens the list as a part picker of <paramref name="type"/>; <paramref name="callback"/> gets the
    /// chosen part id, <see cref="ReturnId.Remove"/> for the part in the slot chosen again, or
    /// <see cref="ReturnId.Cancel"/>, once, when the list closes.</summary>
    public static void OpenSelectDeck(Action<int>? callback, ListType type, int selected, int[]? party, bool fadeOut)
    {
        if (instance is not { } w)
        {
            Debug.LogError("ChampionListWindow.OpenSelectDeck: no figure list in the scene");
            return;
        }
        w.mode = ListMode.SelectDeck;
        w.type = type;
        w.callbackDeck = callback;
        w.selectedID = selected;
        w.arrPartyID = party;
        // Clears a pick left from an earlier opening before the window can close again. The inputs
        // above must also be in place before Open, since it sorts the rows by them.
        w.selectID = (int)ReturnId.Cancel;
        w.Open(fadeOut);
    }

    public static void OpenSelectDeck(Action<int>? callback, int selected, int[]? party, bool fadeOut) =>
        OpenSelectDeck(callback, ListType.Normal, selected, party, fadeOut);

    public void Open(bool fadeOut)
    {
        // While this is set, OnValueChangeOrder returns early, so setting up the window neither
        // plays the click sound nor stores an order.
        initUI = true;
        var keys = Keys[(int)mode];
        sortParts = (SortParts)Stored(keys.parts, (int)SortParts.SortTypeMax);
        sortType = (SortType)Stored(keys.sort, (int)SortType.SortTypeMax);
        orderDescending = SaveData.GetInt(keys.order, 0) == 1;
        scaleType = (ScaleType)Stored(keys.scale, (int)ScaleType.ScaleTypeMax);
        filterType = new Filter(SaveData.GetInt(keys.filter, 0));

        objSortParts?.SetActive(mode == ListMode.List);
        // UpdateUI comes before CreateItems because in List mode it derives the type from
        // sortParts, and the type decides which rows are built.
        UpdateUI();
        CreateItems();
        WriteCounter();
        titleList?.SetActive(mode == ListMode.List);
        titleSelect?.SetActive(mode == ListMode.SelectDeck);
        captionList?.SetActive(false);
        captionSelect?.SetActive(false);
        initUI = false;

        // The cells are already built here; with a fade, Show is handed on as the fade's callback,
        // otherwise it runs at once.
        if (fadeOut) FadeOut(Show);
        else Show();
    }

    private void Show()
    {
        base.Open();
        toggleOrder?.Set(orderDescending, true);
        FadeIn(null);
    }

    /// <summary>A stored choice; one outside its range (a damaged store) reads as the first choice.</summary>
    private static int Stored(string key, int count)
    {
        var value = SaveData.GetInt(key, 0);
        if (value >= 0 && value < count) return value;
        Debug.LogWarning("ChampionListWindow: the stored " + key + " " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; 0 is used");
        return 0;
    }

    private void WriteCounter()
    {
        if (textCounter is null) return;
        var p = PlayerData.player;
        // A picker for one kind of part counts single parts of all three kinds, not just the kind
        // shown. Everything else counts whole figures. Neither count looks at the filter.
        if (mode == ListMode.SelectDeck && type != ListType.Normal)
        {
            var owned = p is null ? 0 : p.headChampions.Length + p.bodyChampions.Length + p.landChampions.Length;
            // Each table row outside the exclusion list counts as three parts, and the initial
            // parts are added on top. With 100 rows, 4 excluded and one initial part of each kind,
            // the total is 3 + 3 * 96 = 291.
            var total = GameDB.GetSettingInitChampionHead().Length + GameDB.GetSettingInitChampionBody().Length + GameDB.GetSettingInitChampionLand().Length
                + 3 * (ChampionDB.championTable.Count - GameDB.GetSettingExcludeSummonChampion().Length);
            textCounter.text = Format("have_parts_count", owned, total);
            return;
        }
        var boss = IsClearedBossStage();
        // A figure counts as obtained when its id is in all three part lists. The included figures
        // count once the last normal stage is cleared, and the boss stage adds one; with no player
        // only these stage rewards remain.
        var obtained = (IsClearedNormalLastStage() ? GameDB.GetSettingIncludeChampionList().Length : 0) + (boss ? 1 : 0)
            + (p is null ? 0 : p.headChampions.Count(id => p.bodyChampions.Contains(id) && p.landChampions.Contains(id)));
        var all = ChampionDB.championTable.Count - (boss ? 0 : GameDB.GetSettingExcludeChampionList().Length);
        textCounter.text = Format("have_champion_count", obtained, all);
    }

    private static string Format(string word, int a, int b) =>
        string.Format(CultureInfo.InvariantCulture, LocalizeDB.Translate(LocalizeSheet, word), a, b);

    // ---- display ----

    public void UpdateUI()
    {
        ShowOnly(partsTextImage, (int)sortParts);
        ShowOnly(sortTextImage, (int)sortType);
        ShowOnly(scaleImage, (int)scaleType);
        if (filterImage.Length > 0) filterImage[0]?.SetActive(filterType.IsNone);
        if (filterImage.Length > 1) filterImage[1]?.SetActive(!filterType.IsNone);
        // Only List mode derives the type from the parts choice; in SelectDeck the type given by
        // the opener must survive each refresh.
        if (mode == ListMode.List)
            type = sortParts switch
            {
                SortParts.Head => ListType.Head,
                SortParts.Body => ListType.Body,
                SortParts.Land => ListType.Land,
                _ => ListType.Normal,
            };
    }

    private static void ShowOnly(GameObject?[] labels, int shown)
    {
        // An index beyond the array turns every label off, and unassigned labels are skipped.
        for (var i = 0; i < labels.Length; i++) labels[i]?.SetActive(i == shown);
    }

    // ---- rows ----

    /// <summary>The rows to show for the current type, filter and sort.</summary>
    public Champion[] GetTargetChampions()
    {
        // Both id lists are emptied first, so a part list does not inherit the special figures of
        // an earlier full list; cells then judge ownership by the player's parts alone.
        includeIds = [];
        notAvaiableIds = [];
        var p = PlayerData.player;
        var table = ChampionDB.championTable;
        HashSet<int> usable;
        if (type == ListType.Normal)
        {
            var include = GameDB.GetSettingIncludeChampionList();
            var exclude = GameDB.GetSettingExcludeChampionList();
            var boss = IsClearedBossStage();
            notAvaiableIds = include.Concat(exclude).ToArray();
            // An included figure counts as fully owned only after the last normal stage, an
            // excluded one only after the boss stage. Before that, included figures are still
            // listed, while excluded ones are hidden by the set below.
            includeIds = (IsClearedNormalLastStage() ? include : []).Concat(boss ? exclude : []).ToArray();
            var hidden = boss ? new HashSet<int>() : exclude.ToHashSet();
            usable = table.Select(c => c.champion_id).Where(id => !hidden.Contains(id)).ToHashSet();
        }
        else
        {
            // A part list holds only ids the player owns, and is empty without a player. The set
            // drops duplicate ids, so owning a part twice still gives one row.
            usable = (type switch
            {
                ListType.Head => p?.headChampions,
                ListType.Body => p?.bodyChampions,
                _ => p?.landChampions,
            } ?? []).ToHashSet();
        }
        IEnumerable<Champion> rows = table.Where(c => usable.Contains(c.champion_id));

        // None and all both mean no restriction. Otherwise bits within a group widen the result
        // and groups narrow each other: Blade, Mage and QQQAB (2 + 32 + 2048 = 2082) keep rows
        // that are Blade or Mage and also have the card QQQAB. Summon bits apply in List mode
        // only.
        if (!filterType.IsNone && !filterType.IsAll)
        {
            var f = filterType;
            if (f.IsExistsFilterClass) rows = rows.Where(c => f.GetFilter(ClassBit(c.class_type)));
            if (f.IsExistsFilterCard) rows = rows.Where(c => f.GetFilter(CardBit(c.card)));
            if (mode == ListMode.List && f.IsExistsFilterSummon) rows = rows.Where(c => f.GetFilter(GetSummonFilter(c.champion_id)));
        }
        return Sorted(rows.ToList());
    }

    /// <summary>The class bit of a class: its own for Blade to Fury, <see cref="Filter.FilterType.Extra"/> for every other.</summary>
    public static int ClassBit(int classType) => classType is >= 1 and <= 7 ? classType : (int)Filter.FilterType.Extra;

    /// <summary>
    /// Positions follow the FilterType values from QQQAB on, since CardBit adds the index to 11.
    /// BBBBB is absent because it is the fallback.
    /// </summary>
    private static readonly string[] CardPatterns = ["QQQAB", "QAAAB", "QABBB", "QAABB", "QQABB", "QQAAB", "QQQQQ", "AAAAA"];

    /// <summary>The card-pattern bit of a card text; a text none of the patterns gives the last bit.</summary>
    public static int CardBit(string? card)
    {
        // The match is exact and case-sensitive. QAABB is at index 3 and gives 11 + 3 = 14; a null
        // card matches nothing and gives 19.
        var i = Array.IndexOf(CardPatterns, card ?? "");
        return i >= 0 ? (int)Filter.FilterType.QQQAB + i : (int)Filter.FilterType.BBBBB;
    }

    // LINQ's OrderBy is stable, so rows with equal keys keep the table's order
    private Champion[] Sorted(List<Champion> rows)
    {
        // The flag reverses each sort's own default and is not literally descending: ID starts
        // ascending, while rarity, HP, ATK and class start with the highest value and turn
        // ascending when it is set.
        var down = orderDescending;
        if (mode == ListMode.List)
        {
            // List mode offers ID and Rarity only. Stored accepts any SortType, so a stored HP,
            // ATK or Class lands in the last arm and keeps the table's order.
            return sortType switch
            {
                SortType.ID => (down ? rows.OrderByDescending(c => c.sort_id) : rows.OrderBy(c => c.sort_id)).ToArray(),
                SortType.Rarity => (down ? rows.OrderBy(c => c.rarity) : rows.OrderByDescending(c => c.rarity)).ThenBy(c => c.sort_id).ToArray(),
                _ => rows.ToArray(),
            };
        }
        var selected = selectedID;
        var party = arrPartyID;
        // The selected part comes first and the party's parts next, whatever the sort; the chosen
        // key only orders rows inside these groups. A null party simply leaves the second group
        // empty.
        var ordered = rows.OrderBy(c => c.champion_id == selected ? 0 : 1)
            .ThenBy(c => party is not null && party.Contains(c.champion_id) ? 0 : 1);
        IOrderedEnumerable<Champion> By(Func<Champion, int> key) => down ? ordered.ThenBy(key) : ordered.ThenByDescending(key);
        return (sortType switch
        {
            SortType.ID => down ? ordered.ThenByDescending(c => c.sort_id) : ordered.ThenBy(c => c.sort_id),
            SortType.HP => By(c => c.hp).ThenBy(c => c.sort_id),
            SortType.ATK => By(c => c.atk).ThenBy(c => c.sort_id),
            SortType.Rarity => By(c => c.rarity).ThenBy(c => c.sort_id),
            SortType.Class => ClassOrder(ordered.ThenBy(c => ClassKnown(c) ? 0 : 1), down),
            _ => ordered,
        }).ToArray();
    }

    /// <summary>
    /// The flag reverses only the class key; within a class, higher rarity and then higher sort_id
    /// come first both ways. By default class 13 (key 14) leads, then class 0 (key 13); reversed,
    /// class 1 (key 1) leads.
    /// </summary>
    private static IOrderedEnumerable<Champion> ClassOrder(IOrderedEnumerable<Champion> rows, bool down) =>
        (down ? rows.ThenBy(ClassKey) : rows.ThenByDescending(ClassKey)).ThenByDescending(c => c.rarity).ThenByDescending(c => c.sort_id);

    private static bool ClassKnown(Champion c) => c.class_type >= 0 && c.class_type < ClassSortOrder.Count;

    // a row of a class the table does not know sorts after every other, whatever the order
    private static int ClassKey(Champion c)
    {
        if (ClassKnown(c)) return ClassSortOrder[c.class_type];
        Debug.LogWarning("ChampionListWindow: part " + c.champion_id.ToString(CultureInfo.InvariantCulture) + " has the unknown class "
            + c.class_type.ToString(CultureInfo.InvariantCulture) + "; it sorts last");
        // The value does not place the row: the ClassKnown key ahead of this one already puts
        // unknown classes behind the known ones of their group, in both directions.
        return 0;
    }

    /// <summary>The summon-state bit of a figure: obtained, some part owned, or nothing owned.</summary>
    public int GetSummonFilter(int id)
    {
        var p = PlayerData.player;
        // Relies on includeIds from the current GetTargetChampions run, which assigns it before
        // filtering. The full-ownership test has to precede the any-part test, as a complete
        // figure passes both.
        if (IsIncludeId(id) || p is not null && p.headChampions.Contains(id) && p.bodyChampions.Contains(id) && p.landChampions.Contains(id))
            return (int)Filter.FilterType.Summoned;
        if (p is not null && (p.headChampions.Contains(id) || p.bodyChampions.Contains(id) || p.landChampions.Contains(id)))
            return (int)Filter.FilterType.Parts;
        return (int)Filter.FilterType.Unknown;
    }

    public bool IsIncludeId(int id) => includeIds.Contains(id);

    public bool IsNotAvaiableId(int id) => notAvaiableIds.Contains(id);

    /// <summary>
    /// An index outside the rows gives null, on which a cell skips its refresh.
    /// </summary>
    public Champion? GetChampionDB(int index) => index >= 0 && index < champions.Length ? champions[index] : null;

    /// <summary>The stage before the boss stage is cleared.</summary>
    public static bool IsClearedNormalLastStage() =>
        StageDB.GetStageByStageId(BossStageId) is { } boss && PlayerData.stage?.GetStageInfo(boss.pre_stage_id) is { isCleared: true };

    public static bool IsClearedBossStage() => PlayerData.stage?.GetStageInfo(BossStageId) is { isCleared: true };

    // ---- cells ----

    public void CreateItems()
    {
        // Rows are fetched before the scene check, so champions and the id lists are current even
        // when no grid can be built.
        champions = GetTargetChampions();
        var template = mode == ListMode.List ? itemListTemplate : itemPartsTemplate;
        if (template is null || dynamicGroup is null || dynamicGroup.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            Debug.LogError("ChampionListWindow: no cell template or grid in the scene");
            return;
        }
        var layout = ListScaleLayout[(int)scaleType];
        var s = layout.scale;
        // The scale goes on the template's panel before the elements are created. The cell size
        // below is multiplied by the same factor, so a 200 wide cell at 0.85 takes 170 and the
        // columns match the drawn size.
        if (template.GetComponent<ChampionItem>()?.panel is { } panel) panel.transform.localScale = new Vector3(s, s, s);
        var size = ((RectTransform)template.transform).sizeDelta;
        var h = (int)MathF.Round(paddingHorizon);
        var v = (int)MathF.Round(paddingVertical);
        grid.padding = new RectOffset(h, h, v, v);
        grid.cellSize = new Vector2(size.X * s, size.Y * s);
        grid.spacing = new Vector2(layout.spacing, VerticalSpacing);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = layout.columns;
        dynamicGroup.m_DynamicElement = template.GetComponent<DynamicElement>();
        dynamicGroup.Initialize(true);
        dynamicGroup.CreateElements(champions.Length);
    }

    // ---- controls ----

    public void OnClickParts()
    {
        sortParts = (SortParts)(((int)sortParts + 1) % (int)SortParts.SortTypeMax);
        SaveData.SetInt(Keys[(int)mode].parts, (int)sortParts);
        // The type must be refreshed before the rows are rebuilt, or the grid would still show the
        // previous part kind.
        UpdateUI();
        CreateItems();
        WriteCounter();
    }

    public void OnClickSort()
    {
        // The picker steps through all five sorts and wraps from Class to ID. List mode swaps ID
        // and Rarity, and any other stored sort goes back to ID.
        sortType = mode == ListMode.SelectDeck
            ? (SortType)(((int)sortType + 1) % (int)SortType.SortTypeMax)
            : sortType == SortType.ID ? SortType.Rarity : SortType.ID;
        SaveData.SetInt(Keys[(int)mode].sort, (int)sortType);
        UpdateUI();
        CreateItems();
    }

    public void OnClickScale()
    {
        scaleType = (ScaleType)(((int)scaleType + 1) % (int)ScaleType.ScaleTypeMax);
        SaveData.SetInt(Keys[(int)mode].scale, (int)scaleType);
        UpdateUI();
        CreateItems();
    }

    public void OnValueChangeOrder(bool isOn)
    {
        if (initUI) return;
        AudioManager.PlaySE("BUTTON_PUSH_1", 1f);
        orderDescending = isOn;
        SaveData.SetInt(Keys[(int)mode].order, isOn ? 1 : 0);
        CreateItems();
    }

    public void OnClickFilter()
    {
        if (ChampionListSettingDialog.instance is not { } dialog)
        {
            Debug.LogError("ChampionListWindow: no settings dialog in the scene");
            return;
        }
        if (mode == ListMode.SelectDeck)
        {
            dialog.Open(filterType, (result, filter) =>
            {
                // The dialog reports on cancel too, with its edited copy, so anything but Decide
                // must leave the list and the store unchanged.
                if (result != ChampionListSettingDialog.Result.Decide) return;
                filterType = new Filter(filter);
                SaveData.SetInt(SaveDataKey.ChampionList.FilterSelectDeck, filterType.filter);
                UpdateUI();
                CreateItems();
            });
            return;
        }
        dialog.Open(sortType, filterType, (result, sort, filter) =>
        {
            if (result != ChampionListSettingDialog.Result.Decide) return;
            sortType = sort;
            filterType = new Filter(filter);
            SaveData.SetInt(SaveDataKey.ChampionList.SortTypeList, (int)sortType);
            SaveData.SetInt(SaveDataKey.ChampionList.FilterList, filterType.filter);
            UpdateUI();
            CreateItems();
        });
    }

    public void OnClickClose() => FadeClose();

    // ---- choosing and closing ----

    public void SelectChampion(int id)
    {
        // Choosing the part already in the slot means taking it out: with 12 selected, a tap on 12
        // answers 0 and a tap on 30 answers 30. The answer waits in selectID until Close.
        selectID = id == selectedID ? (int)ReturnId.Remove : id;
        FadeClose();
    }

    public void FadeClose()
    {
        if (!isOpen) return;
        if (background is not null) background.enabled = true;
        EnableUI(false);
        FadeOut(Close);
    }

    public override void Close()
    {
        if (mode == ListMode.SelectDeck && callbackDeck is { } callback)
        {
            // Cleared before the call, so the callback runs once per opening, and a new callback
            // set by reopening the picker from inside it is not wiped.
            callbackDeck = null;
            callback(selectID);
        }
        base.Close();
    }

    public override void Closed()
    {
        base.Closed();
        foreach (var item in itemList)
            if (item is { IsDestroyed: false }) Destroy(item.gameObject);
        itemList.Clear();
        // Lifts the cover that FadeClose put up, once the window is gone.
        FadeIn(null);
    }

    /// <summary>The unmixed figure of part <paramref name="id"/> in the detail window; a refresh it reports
    /// rebuilds the cells.</summary>
    public void OpenDetail(int id, bool isCombine) =>
        ChampionDetailWindow.instance?.Open(id, id, id, result =>
        {
            // Rebuilding reads the player's parts again, so owned marks, the summon filter and the
            // row set follow the current data; other results leave the grid alone.
            if (result == ChampionDetailWindow.Result.Refresh) CreateItems();
        }, true, isCombine);

    public void FadeOut(Action? callback) => StartTask(CoverFade.Run(false, callback));

    public void FadeIn(Action? callback) => StartTask(CoverFade.Run(true, callback));
}
