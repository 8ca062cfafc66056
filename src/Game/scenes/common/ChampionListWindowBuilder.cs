using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;
using FilterType = Kelva.Game.Scenes.Common.ChampionListWindow.Filter.FilterType;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// Builds the figure list for the scenes that hold one (formation's part picker, my room's collection): the header
/// with its titles and close button, the bar of parts, sort, order, filter and scale buttons with the counter, the
/// recycling grid and its two cell templates (whose controls and refresh event are scene-bound, so every pooled
/// copy answers for itself), and the settings dialog on the scene's dialog canvas. Pictures come from
/// "Atlas/ListAtlas" through the scene's <see cref="FigureArt"/>.
/// </summary>
public static class ChampionListWindowBuilder
{
    public const string AtlasPath = "Atlas/ListAtlas";
    public const string ListTitle = "フィギュア一覧";
    public const string SelectTitle = "パーツ選択";

    public static readonly IReadOnlyList<string> PartsLabels = ["すべて", "頭", "体", "台座"];
    public static readonly IReadOnlyList<string> SortLabels = ["ID順", "HP順", "ATK順", "レア順", "クラス順"];
    public static readonly IReadOnlyList<string> ScaleLabels = ["大", "中", "小"];
    public static readonly IReadOnlyList<string> FilterLabels = ["絞込なし", "絞込中"];
    private static readonly string[] AtlasParts = ["PartsAll", "PartsHead", "PartsBody", "PartsLand"];
    private static readonly string[] AtlasSorts = ["SortID", "SortHP", "SortATK", "SortRarity", "SortClass"];
    private static readonly string[] AtlasScales = ["ScaleLarge", "ScaleMedium", "ScaleSmall"];
    private static readonly string[] AtlasFilters = ["FilterOff", "FilterOn"];
    private static readonly string[] Roles = ["Head", "Body", "Land"];

    /// <summary>The cells' size at scale 1; the grid scales them by the chosen cell scale.</summary>
    public static readonly Vector2 CellSize = new(150, 180);

    private static readonly At Board = WindowRoot.ScreenBoard;
    private static readonly At Header = At.Centre(0, 290, 1200, 64);
    private static readonly At Grid = At.Centre(0, -60, 1180, 500);
    private const float BarY = 226f;

    public static ChampionListWindow Build(Transform parent, Transform dialogs)
    {
        var w = WindowRoot.Build<ChampionListWindow>(parent, (w, panel) =>
        {
            var kit = AtlasPictures.On(w.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
            panel.Image("Backdrop", At.Fill, Palette.Night);
            // the figure windows share one frame
            AtlasPicture.Put(panel.Image("Board", Board, Palette.NightPanel), AtlasPath, ListAtlas.DetailFrame);
            panel.Rect("Header", Header, header =>
            {
                w.titleList = header.Label("TitleList", At.Centre(0, 0, 500, 60), 36, Palette.Paper, ListTitle).gameObject;
                w.titleSelect = header.Label("TitleSelect", At.Centre(0, 0, 500, 60), 36, Palette.Paper, SelectTitle).gameObject;
                w.captionList = header.Label("CaptionList", At.Centre(300, 0, 200, 40), 22, Palette.Lantern).gameObject;
                w.captionSelect = header.Label("CaptionSelect", At.Centre(300, 0, 200, 40), 22, Palette.Lantern).gameObject;
                kit.Put(header.TextButton("BtnClose", At.Centre(-520, 0, 140, 56), Palette.Slate, "とじる", w.OnClickClose, 28), InterfaceAtlas.ButtonCancel);
            });
            Bar(panel, w, kit);
            BuildGrid(panel, w);
        });
        BuildDialog(dialogs);
        return w;
    }

    private static void Bar(RectTransform panel, ChampionListWindow w, AtlasPictures kit)
    {
        w.objSortParts = LabelButton(panel, "BtnParts", -460, PartsLabels, AtlasParts, w.OnClickParts, kit, out w.partsTextImage);
        w.objSort = LabelButton(panel, "BtnSort", -290, SortLabels, AtlasSorts, w.OnClickSort, kit, out w.sortTextImage);
        w.toggleOrder = kit.Put(panel.Toggle("ToggleOrder", At.Centre(-150, BarY, 110, 52), Palette.Slate, w.OnValueChangeOrder, t =>
        {
            // reversed, the plate lights up as an answer that goes on
            var on = kit.Put(t.Image("On", At.Fill, Palette.Lantern), InterfaceAtlas.ButtonDecide);
            on.raycastTarget = false;
            on.gameObject.SetActive(false);
            t.Label("Label", At.Fill, 24, Palette.Paper, "逆順");
        }), InterfaceAtlas.ButtonNormal);
        w.toggleOrder.turnOnActives = [w.toggleOrder.transform.Find("On")!.gameObject];
        w.toggleOrder.turnOffActives = [];
        w.objFilter = LabelButton(panel, "BtnFilter", -10, FilterLabels, AtlasFilters, w.OnClickFilter, kit, out w.filterImage);
        LabelButton(panel, "BtnScale", 150, ScaleLabels, AtlasScales, w.OnClickScale, kit, out w.scaleImage);
        w.textCounter = panel.Label("Counter", At.Centre(430, BarY, 340, 48), 26, Palette.Paper, alignment: TextAnchor.MiddleRight);
    }

    /// <summary>A button on the bar with one label per value, all but the first switched off.</summary>
    private static GameObject LabelButton(RectTransform panel, string name, float x, IReadOnlyList<string> labels, string[] sprites, Action onClick,
        AtlasPictures kit, out GameObject?[] shown)
    {
        var plate = panel.Image(name, At.Centre(x, BarY, 150, 52), Palette.Slate);
        kit.Put(plate.AddButton(onClick), InterfaceAtlas.ButtonNormal);
        var list = new GameObject?[labels.Count];
        for (var i = 0; i < labels.Count; i++)
        {
            var label = plate.rectTransform.Image("Label" + i, At.Fill, Color.clear, children: l => l.Label("Text", At.Fill, 24, Palette.Paper, labels[i]));
            label.raycastTarget = false;
            // the picture carries the words itself; the text only stands in until it comes
            AtlasPicture.Put(label, AtlasPath, sprites[i], label.transform.Find("Text")!.gameObject);
            label.gameObject.SetActive(i == 0);
            list[i] = label.gameObject;
        }
        shown = list;
        return plate.gameObject;
    }

    private static void BuildGrid(RectTransform panel, ChampionListWindow w)
    {
        var view = panel.Rect("ItemView", Grid);
        view.AddImage(Palette.ShadeLight);
        var scroll = view.VerticalScroll(out var content);
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.padding = new RectOffset(14, 14, 10, 10);
        layout.childAlignment = TextAnchor.UpperCenter;
        var grid = content.gameObject.AddComponent<GridDynamicGroup>();
        grid.m_GridLayoutGroup = layout;
        grid.m_ScrollRect = scroll;
        w.itemView = scroll;
        w.dynamicGroup = grid;
        w.itemListTemplate = Cell(panel, "ItemListTemplate", false);
        w.itemPartsTemplate = Cell(panel, "ItemPartsTemplate", true);
    }

    /// <summary>A cell: its button carrying the thumbnail, the owned-part marks or the fixed mark of a special
    /// figure, and the veil; the picker's cell also the sorted value and the mark of the part in the slot.</summary>
    private static GameObject Cell(RectTransform panel, string name, bool picker)
    {
        var rt = panel.Rect(name, At.Centre(0, 0, CellSize.X, CellSize.Y));
        rt.gameObject.SetActive(false);
        var element = rt.gameObject.AddComponent<DynamicElement>();
        var item = rt.gameObject.AddComponent<ChampionItem>();
        element.onRefresh.Bind(item.OnRefresh);

        var plate = rt.Image("Panel", At.Centre(0, 0, CellSize.X, CellSize.Y), Palette.Slate);
        AtlasPicture.Put(plate, AtlasPath, picker ? "ItemPartsFrame" : "ItemListFrame");
        element.panel = plate.gameObject;
        var button = plate.AddButton(item.OnClickItem);
        button.enableOnPress = true;
        button.onPress.Bind(item.OnPressItem);
        item.panel = button;
        var p = plate.rectTransform;

        item.championThumbnail = FigureWidgetBuilder.Thumbnail(p.Rect("Thumbnail", At.Centre(0, 18, 124, 124)));
        item.championParts = FigureWidgetBuilder.ChampionParts(p.Rect("Parts", At.Centre(0, -66, 120, 26)), AtlasPath,
            (role, on) => "ItemPart" + Roles[role] + (on ? "On" : "Off"));
        // the widget is the plate itself, marks over it, so showing it for a special figure shows the plate too
        var fixedParts = p.Rect("IgnoreParts", At.Centre(0, -66, 120, 26), r => Picture(r.Image("Mark", At.Fill, Palette.Plum), "IgnoreParts"));
        item.ignoreParts = FigureWidgetBuilder.ChampionParts(fixedParts, AtlasPath, (role, on) => "ItemPart" + Roles[role] + (on ? "On" : "Off"));
        fixedParts.gameObject.SetActive(false);

        var mask = p.Image("ThumbnailMask", At.Centre(0, 18, 124, 124), Palette.Shade);
        Picture(mask, "ThumbnailMask");
        item.imgNone = mask.rectTransform.Image("ImgNone", At.Centre(0, 0, 60, 60), Palette.ShadeHalf, children: i => i.Label("Text", At.Fill, 40, Palette.Paper, "?"));
        Picture(item.imgNone, "ImgNone");
        // the word is wider than the ring it names: it stands on one line on a tag under the ring, not wrapped over
        // it, and the tag keeps the veiled stars beneath from showing through it
        item.imgParts = mask.rectTransform.Image("ImgParts", At.Centre(0, 0, 60, 60), Palette.ShadeHalf, children: i =>
            i.Image("Word", At.Centre(0, -44, 80, 28), Palette.Plum, children: w => w.Label("Text", At.Fill, 20, Palette.Paper, "パーツ")));
        Picture(item.imgParts, "ImgParts");
        mask.gameObject.SetActive(false);
        item.thumbnailMask = mask.gameObject;

        if (picker)
        {
            item.paramTitleAtk = p.Label("ParamTitleAtk", At.Centre(-40, 68, 60, 28), 20, Palette.Lantern, "ATK").gameObject;
            item.paramTitleHp = p.Label("ParamTitleHp", At.Centre(-40, 68, 60, 28), 20, Palette.Lantern, "HP").gameObject;
            item.param = p.Label("Param", At.Centre(30, 68, 80, 28), 22, Palette.Paper, alignment: TextAnchor.MiddleRight);
            foreach (var go in new[] { item.paramTitleAtk, item.paramTitleHp, item.param.gameObject }) go.SetActive(false);
            var slotted = p.Image("Disengage", At.Centre(44, 56, 48, 30), Palette.Accent, children: d => d.Label("Text", At.Fill, 18, Color.white, "選択中"));
            Picture(slotted, "DisengageImage");
            slotted.gameObject.SetActive(false);
            item.disengageImage = slotted.gameObject;
        }
        return rt.gameObject;
    }

    private static void Picture(Image image, string sprite)
    {
        image.raycastTarget = false;
        AtlasPicture.Put(image, AtlasPath, sprite);
    }

    // ---- the settings dialog ----

    /// <summary>Every filter bit the dialog shows, with its caption, in groups of classes, card patterns and summon states.</summary>
    public static IReadOnlyList<(FilterType bit, string caption)> FilterToggles() =>
    [
        .. Enumerable.Range(1, 7).Select(c => ((FilterType)c, ChampionDB.GetClassText((ChampionDB.ChampionClass)c))),
        (FilterType.Extra, "その他"),
        .. Enumerable.Range((int)FilterType.QQQAB, 9).Select(b => ((FilterType)b, ((FilterType)b).ToString())),
        (FilterType.Unknown, "未入手"), (FilterType.Parts, "パーツのみ"), (FilterType.Summoned, "入手済"),
    ];

    public static ChampionListSettingDialog BuildDialog(Transform dialogs)
    {
        var root = dialogs.Holder("ChampionListSettingDialog");
        var d = root.gameObject.AddComponent<ChampionListSettingDialog>();
        var kit = AtlasPictures.On(root.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        root.Rect("Panel", At.Centre(0, 0, 1100, 620), panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            Picture(panel.Image("Board", At.Fill, Palette.Paper), "SettingDialog");
            // the title stands under the board's indigo band (its top 40 units)
            panel.Label("Title", At.Centre(0, 236, 500, 56), 34, Palette.Ink, "並び替え・絞り込み");
            var group = panel.gameObject.AddComponent<UIToggleGroup>();
            d.toggleSortID = SettingToggle(panel, "ToggleSortID", At.Centre(-120, 182, 200, 52), "ID順");
            d.toggleSortRare = SettingToggle(panel, "ToggleSortRare", At.Centre(120, 182, 200, 52), "レア順");
            d.toggleSortID.group = group;
            d.toggleSortRare.group = group;
            group.toggles = [d.toggleSortID, d.toggleSortRare];

            var toggles = new List<UIToggle?>();
            var bits = FilterToggles();
            for (var i = 0; i < bits.Count; i++)
            {
                var (bit, caption) = bits[i];
                var n = (int)bit;
                var (row, column) = n < 11 ? (0, n - 1) : n < 21 ? (1 + (n - 11) / 5, (n - 11) % 5) : (3, n - 21);
                var toggle = SettingToggle(panel, ChampionListSettingDialog.TogglePrefix + n, At.Centre(-420 + column * 120, 120 - row * 80, 112, 56), caption);
                toggle.onChange.Bind(d.OnValueChangedToggle);
                toggles.Add(toggle);
            }
            d.toggleFilter = toggles.ToArray();

            kit.Put(panel.TextButton("BtnInit", At.Centre(-360, -230, 180, 64), Palette.Muted, "リセット", d.OnClickInit, 26), InterfaceAtlas.ButtonNormal);
            kit.Put(panel.TextButton("BtnAll", At.Centre(-160, -230, 180, 64), Palette.Muted, "すべて", d.OnClickAll, 26), InterfaceAtlas.ButtonNormal);
            kit.Put(panel.TextButton("BtnCancel", At.Centre(160, -230, 180, 64), Palette.Slate, "キャンセル", d.OnClickCancel, 26), InterfaceAtlas.ButtonCancel);
            kit.Put(panel.TextButton("BtnDecide", At.Centre(360, -230, 180, 64), Palette.Accent, "決定", d.OnClickDecide, 26), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return d;
    }

    private static UIToggle SettingToggle(RectTransform panel, string name, At at, string caption)
    {
        var toggle = panel.Toggle(name, at, Palette.Slate, children: t =>
        {
            // the plate takes taps, so it is not one of the pictures that let them through
            AtlasPicture.Put(t.GetComponent<Image>()!, AtlasPath, ListAtlas.SettingToggleOff);
            var on = t.Image("On", At.Fill, Palette.Lantern);
            Picture(on, "SettingToggleOn");
            on.gameObject.SetActive(false);
            // the word stays inside the plate's rounded rim: "パーツのみ", the longest, fits at this size
            t.Label("Label", At.Fill, 18, Palette.Ink, caption);
        });
        toggle.turnOnActives = [toggle.transform.Find("On")!.gameObject];
        toggle.turnOffActives = [];
        return toggle;
    }
}
