using Kelva.Engine;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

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

    /// <summary>The tool's screen canvas under the scene root. It shows the whole reference screen on any screen (a
    /// wider or a taller one adds room at the sides or above and below), so a tool laid out on the 1280 x 720
    /// reference is never cut.</summary>
    public static RectTransform Canvas(Transform root)
    {
        var canvas = UIBuild.Canvas("Canvas", root, ToolSortingOrder);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        return canvas;
    }

    /// <summary>The scene's <see cref="DevTools.TestUtil"/>, given the icon loader's atlas (none when it did not load).</summary>
    public static TestUtil AddTestUtil(Transform root)
    {
        var go = new GameObject("TestUtil");
        go.transform.SetParent(root, false);
        var util = go.AddComponent<TestUtil>();
        util.championIconAtlas = ChampionIconLoader.Instance is { atlasHolder: { } holder } && holder != null ? holder.atlas : null;
        return util;
    }

    /// <summary>A place given by its upper left corner, from the parent's upper left corner (y down), as the tools
    /// are laid out.</summary>
    public static At TopLeft(float x, float y, float width, float height) => At.Pinned(new Vector2(0, 1), x, -y, width, height);

    /// <summary>Shows or hides a tool's own panel (its picker, lists and windows are plain panels, not the kit's
    /// windows): on, it is drawn and takes touches; off, neither.</summary>
    public static void Show(CanvasGroup? panel, bool on)
    {
        if (panel is null) return;
        panel.gameObject.SetActive(on);
        panel.alpha = on ? 1f : 0f;
        panel.blocksRaycasts = on;
    }

    // ---- widgets ----

    /// <summary>A one-line label in the tools' size and colour that lets touches through.</summary>
    public static Text Label(Transform parent, string name, At at, string text, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        parent.Label(name, at, LabelSize, TestUtil.WHITE, text, alignment);

    /// <summary>A tool button with a caption whose tap calls <paramref name="onClick"/>.</summary>
    public static UIButton Button(Transform parent, string name, At at, string caption, Action onClick) =>
        parent.TextButton(name, at, Palette.ToolControl, caption, onClick, LabelSize);

    /// <summary>A tool toggle with a caption whose changes call <paramref name="onChange"/>; its on state shows as a
    /// lit backing.</summary>
    public static UIToggle Toggle(Transform parent, string name, At at, string caption, Action<bool> onChange, bool isOn)
    {
        GameObject? lit = null;
        var toggle = parent.Toggle(name, at, Palette.ToolControl, onChange, rt =>
        {
            var on = rt.Image("On", At.Fill, Palette.ToolControlOn);
            on.raycastTarget = false;
            lit = on.gameObject;
        });
        toggle.turnOnActives = [lit!];
        toggle.label = Label(toggle.transform, "Label", At.Fill, caption, TextAnchor.MiddleCenter);
        toggle.Set(isOn, false);
        toggle.Refresh();
        return toggle;
    }

    public const float SliderHandleWidth = 24;
    public const float SliderTrackHeight = 8;

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/> standing at
    /// <paramref name="value"/>, whose changes call <paramref name="onChange"/>; the whole rectangle takes the finger.</summary>
    public static Slider Slider(Transform parent, string name, At at, float min, float max, float value, Action<float> onChange)
    {
        var rt = parent.Rect(name, at);
        rt.gameObject.AddComponent<NullImage>();
        rt.Image("Track", new At(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, SliderTrackHeight)), Palette.ToolControl)
            .raycastTarget = false;
        Image? handle = null;
        // the handle's centre runs between the two ends less half its width, so it never hangs over them
        rt.Rect("HandleArea", Inset(SliderHandleWidth / 2, SliderHandleWidth / 2, 0, 0), area =>
        {
            handle = area.Image("Handle", new At(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SliderHandleWidth, 0)), Palette.ToolControlOn);
            handle.raycastTarget = false;
        });
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.handleRect = handle!.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = value;
        slider.onValueChanged.Bind(onChange);
        return slider;
    }

    /// <summary>A rectangle held to its parent's corners by the given insets (left, right, top, bottom).</summary>
    public static At Inset(float left, float right, float top, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-left - right, -top - bottom));

    // ---- the part picker ----

    /// <summary>The part picker on a canvas of its own above the tool, hidden, with the middle cell size on.</summary>
    public static TestSelectChampionDialog Picker(Transform root)
    {
        var canvas = UIBuild.Canvas("SelectChampionCanvas", root, PickerSortingOrder);
        var dialog = canvas.gameObject.AddComponent<TestSelectChampionDialog>();

        canvas.Rect("Panel", panel =>
        {
            dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
            dialog.background = panel.AddImage(Palette.ToolBackdrop);

            // the cell sizes on the left of the header, the close button on its right
            var header = panel.Rect("Header", new At(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -HeaderHeight / 2), new Vector2(-2 * Margin, HeaderHeight)));
            var group = header.gameObject.AddComponent<UIToggleGroup>();
            (string caption, Action<bool> onChange, bool on)[] sizes =
            {
                ("S", dialog.OnChange_SSizeButton, false),
                ("M", dialog.OnChange_MSizeButton, true),
                ("L", dialog.OnChange_LSizeButton, false),
            };
            var toggles = new List<UIToggle>();
            for (var i = 0; i < sizes.Length; i++)
            {
                var t = Toggle(header, sizes[i].caption + "SizeToggle", At.Pinned(new Vector2(0, 0.5f), i * 72, 0, 64, 48), sizes[i].caption, sizes[i].onChange, sizes[i].on);
                t.group = group;
                toggles.Add(t);
            }
            group.toggles = toggles.ToArray();
            Button(header, "CloseButton", At.Pinned(new Vector2(1, 0.5f), 0, 0, 160, 48), "閉じる", dialog.OnClick_CloseButton);

            var view = panel.Rect("ScrollView", Inset(Margin, Margin, HeaderHeight, Margin));
            view.AddImage(new Color(1f, 1f, 1f, 0.04f));
            var scroll = view.VerticalScroll(out var content);
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = TestSelectChampionDialog.MediumCell;
            grid.childAlignment = TextAnchor.UpperCenter;
            grid.spacing = new Vector2(CellSpacing, CellSpacing);
            grid.padding = new RectOffset((int)CellSpacing, (int)CellSpacing, (int)CellSpacing, (int)CellSpacing);
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            dialog.scrollView = scroll;
            dialog.gridLayout = grid;
        });

        dialog.itemTemplate = Cell(canvas);
        return dialog;
    }

    /// <summary>The cell the picker copies: a back that marks the current id, the icon, the id on a dark band.</summary>
    private static TestSelectChampionDialogItem Cell(RectTransform parent)
    {
        var rt = parent.Rect("ItemTemplate", At.Centre(0, 0, TestSelectChampionDialog.MediumCell.X, TestSelectChampionDialog.MediumCell.Y));
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<TestSelectChampionDialogItem>();
        item.back = rt.AddImage(Color.white);
        item.icon = rt.Image("Icon", new At(new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.96f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Color.white);
        item.icon.raycastTarget = false;
        item.icon.preserveAspect = true;
        var band = rt.Image("Band", new At(Vector2.Zero, new Vector2(1, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Palette.ToolLabelBand);
        band.raycastTarget = false;
        item.label = Label(band.transform, "Label", At.Fill, "", TextAnchor.MiddleCenter);
        item.button = item.back.AddButton(item.OnClick_Item);
        return item;
    }
}
