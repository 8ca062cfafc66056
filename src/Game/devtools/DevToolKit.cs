using Kelva.Engine;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using static Kelva.Game.UI.Kit.UiBuild;

namespace Kelva.Game.DevTools;

/// <summary>
/// What every tool builder puts into its scene: the shared <see cref="TestUtil"/>, the part picker over the tool,
/// and the few plain widgets the tools are made of. Controls are bound to their handlers as scene-bound listeners,
/// so copies of a template (the picker's cells) keep them.
/// </summary>
public static class DevToolKit
{
    /// <summary>The tool's own canvas; the picker's lies above it and the shared dialogs and overlays above both.</summary>
    public const int ToolSortingOrder = 10;
    public const int PickerSortingOrder = 500;

    public const float HeaderHeight = 72;
    public const float Margin = 16;
    public const float CellSpacing = 8;
    public const int LabelSize = 22;

    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.92f);
    public static readonly Color Control = new(0.22f, 0.25f, 0.32f, 1f);
    public static readonly Color ControlOn = new(0.36f, 0.52f, 0.78f, 1f);
    public static readonly Color LabelBand = new(0.1f, 0.11f, 0.14f, 0.85f);

    /// <summary>The tool's screen canvas under the scene root.</summary>
    public static RectTransform Canvas(Transform root) => UiBuild.Canvas("Canvas", root, ToolSortingOrder);

    /// <summary>The scene's <see cref="DevTools.TestUtil"/>, given the icon loader's atlas (none when it did not load).</summary>
    public static TestUtil AddTestUtil(Transform root)
    {
        var go = new GameObject("TestUtil");
        go.transform.SetParent(root, false);
        var util = go.AddComponent<TestUtil>();
        util.championIconAtlas = ChampionIconLoader.Instance is { atlasHolder: { } holder } && holder != null ? holder.atlas : null;
        return util;
    }

    // ---- widgets ----

    /// <summary>A one-line label that lets touches through.</summary>
    public static Text Label(RectTransform parent, string name, float x, float y, float w, float h, string text,
        TextAnchor alignment = TextAnchor.MiddleLeft, int size = LabelSize)
    {
        var label = AddText(Place(parent, name, x, y, w, h), size, alignment, TestUtil.WHITE);
        label.text = text;
        return label;
    }

    public static Image Fill(RectTransform rt, Color color, bool raycastTarget = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A button with a caption whose tap calls <paramref name="method"/> of <paramref name="target"/>.</summary>
    public static UIButton Button(RectTransform parent, string name, float x, float y, float w, float h, string caption,
        EngineObject target, string method)
    {
        var rt = Place(parent, name, x, y, w, h);
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = Fill(rt, Control);
        button.label = Label(rt, "Label", 0, 0, w, h, caption, TextAnchor.MiddleCenter);
        Bind(button.onClick, target, method);
        return button;
    }

    /// <summary>A toggle with a caption whose changes call <paramref name="method"/>(bool) of <paramref name="target"/>;
    /// its on state shows as a lit backing.</summary>
    public static UIToggle Toggle(RectTransform parent, string name, float x, float y, float w, float h, string caption,
        EngineObject target, string method, bool isOn)
    {
        var rt = Place(parent, name, x, y, w, h);
        var off = Fill(rt, Control);
        var lit = Stretch("On", rt);
        Fill(lit, ControlOn, raycastTarget: false);
        var toggle = rt.gameObject.AddComponent<UIToggle>();
        toggle.targetGraphic = off;
        toggle.turnOnActives = [lit.gameObject];
        toggle.label = Label(rt, "Label", 0, 0, w, h, caption, TextAnchor.MiddleCenter);
        toggle.Set(isOn, false);
        toggle.Refresh();
        Bind(toggle.onChange, target, method);
        return toggle;
    }

    /// <summary>A rectangle held to its parent's corners by the given insets (left, right, top, bottom).</summary>
    public static RectTransform Inset(RectTransform parent, string name, float left, float right, float top, float bottom)
    {
        var rt = Stretch(name, parent);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A rectangle pinned to the top-left corner of its parent at (x, y) down from it.</summary>
    public static RectTransform TopLeft(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = Place(parent, name, 0, 0, w, h);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    // ---- the part picker ----

    /// <summary>The part picker on a canvas of its own above the tool, hidden, with the middle cell size on.</summary>
    public static TestSelectChampionDialog Picker(Transform root)
    {
        var canvas = UiBuild.Canvas("SelectChampionCanvas", root, PickerSortingOrder);
        var dialog = canvas.gameObject.AddComponent<TestSelectChampionDialog>();

        var panel = Stretch("Panel", canvas);
        dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
        dialog.background = Fill(panel, Backdrop);

        var header = Inset(panel, "Header", Margin, Margin, 0, 0);
        header.anchorMin = new Vector2(0, 1);
        header.offsetMin = new Vector2(Margin, -HeaderHeight);
        var group = header.gameObject.AddComponent<UIToggleGroup>();
        (string caption, string method, bool on)[] sizes =
        {
            ("S", nameof(TestSelectChampionDialog.OnChange_SSizeButton), false),
            ("M", nameof(TestSelectChampionDialog.OnChange_MSizeButton), true),
            ("L", nameof(TestSelectChampionDialog.OnChange_LSizeButton), false),
        };
        var toggles = new List<UIToggle>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var t = Toggle(header, sizes[i].caption + "SizeToggle", 0, 0, 64, 48, sizes[i].caption, dialog, sizes[i].method, sizes[i].on);
            var rt = (RectTransform)t.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(i * 72, 0);
            t.group = group;
            toggles.Add(t);
        }
        group.toggles = toggles.ToArray();
        var close = Button(header, "CloseButton", 0, 0, 160, 48, "閉じる", dialog, nameof(TestSelectChampionDialog.OnClick_CloseButton));
        var closeRt = (RectTransform)close.transform;
        closeRt.anchorMin = closeRt.anchorMax = closeRt.pivot = new Vector2(1, 0.5f);
        closeRt.anchoredPosition = Vector2.Zero;

        var view = Inset(panel, "ScrollView", Margin, Margin, HeaderHeight, Margin);
        view.gameObject.AddComponent<RectMask2D>();
        Fill(view, new Color(1f, 1f, 1f, 0.04f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Stretch("Content", view);
        content.anchorMin = new Vector2(0, 1);
        content.pivot = new Vector2(0.5f, 1);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = TestSelectChampionDialog.MediumCell;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.spacing = new Vector2(CellSpacing, CellSpacing);
        grid.padding = new RectOffset((int)CellSpacing, (int)CellSpacing, (int)CellSpacing, (int)CellSpacing);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        dialog.scrollView = scroll;
        dialog.gridLayout = grid;

        dialog.itemTemplate = Cell(canvas);
        return dialog;
    }

    /// <summary>The cell the picker copies: a back that marks the current id, the icon, the id on a dark band.</summary>
    private static TestSelectChampionDialogItem Cell(RectTransform parent)
    {
        var rt = Place(parent, "ItemTemplate", 0, 0, TestSelectChampionDialog.MediumCell.X, TestSelectChampionDialog.MediumCell.Y);
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<TestSelectChampionDialogItem>();
        item.back = Fill(rt, Color.white);
        var iconRt = Stretch("Icon", rt);
        iconRt.anchorMin = new Vector2(0.1f, 0.24f);
        iconRt.anchorMax = new Vector2(0.9f, 0.96f);
        item.icon = Fill(iconRt, Color.white, raycastTarget: false);
        item.icon.preserveAspect = true;
        var band = Stretch("Band", rt);
        band.anchorMax = new Vector2(1, 0.22f);
        Fill(band, LabelBand, raycastTarget: false);
        item.label = AddText(Stretch("Label", band), LabelSize, TextAnchor.MiddleCenter, TestUtil.WHITE);
        item.button = rt.gameObject.AddComponent<UIButton>();
        item.button.targetGraphic = item.back;
        Bind(item.button.onClick, item, nameof(TestSelectChampionDialogItem.OnClick_Item));
        return item;
    }
}
