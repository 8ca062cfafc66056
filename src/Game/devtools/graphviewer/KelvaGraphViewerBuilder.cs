using Kelva.Engine;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The graph viewer's objects, on the 1280 x 720 reference: the composed figure at the land's own 512 x 720 on the
/// left (so a layout unit is a texel of the part pictures) with its blueprint and head cross-hair over it; on the
/// right the status and message lines, the five selectors, the art, the composed name and text and the two sliders.
/// The part picker lies above it all.
/// </summary>
public static class KelvaGraphViewerBuilder
{
    public static readonly Vector2 StageSize = new(1280, 720);
    public static readonly Vector2 FigureSize = new(UIKelvaGraphImage.LAND_W, UIKelvaGraphImage.LAND_H);

    public const float CursorWidth = 2;
    public const float BluePrintAlpha = 0.5f;
    public const float HeadScaleMin = 0.1f;
    public const float HeadScaleMax = 3f;

    // the right column, from the stage's upper left corner
    internal const float ColumnX = 528;
    internal const float ColumnWidth = 744;
    internal const float SelectorTop = 78;
    private const float SelectorHeight = 64;
    private const float SelectorPitch = 70;
    internal const float LowerTop = 432;
    private static readonly Vector2 ArtSize = new(196, 276);
    internal const float TextX = 736;
    internal const float TextWidth = 536;
    /// <summary>Where the flavour text stands, and the editors' controls while either is switched on.</summary>
    internal const float TextAreaTop = LowerTop + 36;
    internal const float TextAreaHeight = 132;
    private const int StatusSize = 20;
    private const int MessageSize = 26;
    private const int NameSize = 24;
    private const int FlavourSize = 17;
    private const int InfoSize = 18;

    /// <summary>A place given by its upper left corner, from the parent's upper left corner (y down).</summary>
    internal static At TopLeft(float x, float y, float width, float height) => DevToolKit.TopLeft(x, y, width, height);

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneKelvaGraphViewer.SceneName);
        root.SetActive(false);
        root.AddComponent<SceneKelvaGraphViewer>();
        DevToolKit.AddTestUtil(root.transform);

        var canvas = DevToolKit.Canvas(root.transform);
        // first in the tree, so that it starts before the selectors that block the screen while they load
        var ui = canvas.gameObject.AddComponent<KGVUI>();
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;
        canvas.Rect("Stage", At.Centre(0, 0, StageSize.X, StageSize.Y), stage =>
        {
            stage.Rect("Figure", TopLeft(0, 0, FigureSize.X, FigureSize.Y), figure => Figure(figure, ui));
            // the two lines leave the top right corner to the settings button
            ui.status = DevToolKit.Label(stage, "Status", TopLeft(ColumnX, 6, ColumnWidth - 120, 28), "");
            ui.status.fontSize = StatusSize;
            ui.message = DevToolKit.Label(stage, "Message", TopLeft(ColumnX, 34, ColumnWidth - 120, 36), "");
            ui.message.fontSize = MessageSize;

            (string name, KGVChampionSelector.Selector role, string caption)[] rows =
            {
                ("AllSelector", KGVChampionSelector.Selector.All, "一式"),
                ("HeadSelector", KGVChampionSelector.Selector.Head, "頭"),
                ("BodySelector", KGVChampionSelector.Selector.Body, "体"),
                ("LandSelector", KGVChampionSelector.Selector.Land, "地"),
                ("OrigSelector", KGVChampionSelector.Selector.Orig, "原画"),
            };
            var selectors = rows.Select((r, i) => Selector(stage, r.name, TopLeft(ColumnX, SelectorTop + i * SelectorPitch, ColumnWidth, SelectorHeight), r.role, r.caption)).ToArray();
            (ui.allSelector, ui.headSelector, ui.bodySelector, ui.landSelector, ui.origSelector) = (selectors[0], selectors[1], selectors[2], selectors[3], selectors[4]);

            ui.figureCard = stage.Add<RawImage>("FigureCard", TopLeft(ColumnX, LowerTop, ArtSize.X, ArtSize.Y));
            ui.figureCard.raycastTarget = false;
            ui.figureCard.enabled = false;
            ui.kelvaName = DevToolKit.Label(stage, "KelvaName", TopLeft(TextX, LowerTop, TextWidth, 32), "");
            ui.kelvaName.fontSize = NameSize;
            ui.kelvaTextArea = stage.ScrollList("KelvaTextArea", TopLeft(TextX, TextAreaTop, TextWidth, TextAreaHeight), Palette.ToolRow, new RectOffset(8, 8, 6, 6));
            ui.kelvaText = ui.kelvaTextArea.content!.Rect("KelvaText").AddText(FlavourSize, TestUtil.WHITE, TextAnchor.UpperLeft);
            // the composed text comes broken into its rows already
            ui.kelvaText.horizontalOverflow = HorizontalWrapMode.Overflow;

            ui.bluePrintSlider = SliderRow(stage, "BluePrint", LowerTop + 180, "青写真", 0f, 1f, BluePrintAlpha, ui.OnValueChange_BluePrintSlider);
            ui.headScaleSlider = SliderRow(stage, "HeadScale", LowerTop + 228, "頭の大きさ", HeadScaleMin, HeadScaleMax, 1f, ui.OnValueChange_HeadScaleSlider);

            // the settings and the lists lie over the selectors, leaving the figure in sight; a list opened from the
            // settings lies above them
            KGVEditorBuilder.ConfigWindow(stage);
            KGVEditorBuilder.HeadOffsetDialog(stage);
            KGVEditorBuilder.HeadScaleDialog(stage);
        });

        // last on the tool's canvas: while a load runs it takes every touch meant for the tool
        ui.raycastBlock = canvas.Add<NullImage>("RaycastBlock");

        DevToolKit.Picker(root.transform);
        root.SetActive(true);
        return root;
    }

    /// <summary>The composed image and what lies over it, all in the image's own layout units.</summary>
    private static void Figure(RectTransform figure, KGVUI ui)
    {
        ui.kelvaGraph = FigureWidgetBuilder.FigureImage(figure.Rect("KelvaGraph"));
        ui.bluePrint = figure.Add<RawImage>("BluePrint");
        ui.bluePrint.raycastTarget = false;
        ui.bluePrint.color = Color.white.WithAlpha(BluePrintAlpha);
        ui.bluePrint.enabled = false;
        ui.headCursorX = Line(figure, "HeadCursorX", new Vector2(CursorWidth, FigureSize.Y), Palette.ToolHeadCursor);
        ui.headCursorY = Line(figure, "HeadCursorY", new Vector2(FigureSize.X, CursorWidth), Palette.ToolHeadCursor);
        ui.editHeadScale = KGVEditorBuilder.HeadScaleEditor(figure);
        ui.editHeadOffset = KGVEditorBuilder.HeadOffsetEditor(figure);
    }

    /// <summary>One line of a cross-hair, centred, letting touches through.</summary>
    internal static RectTransform Line(RectTransform parent, string name, Vector2 size, Color color)
    {
        var line = parent.Image(name, At.Centre(0, 0, size.X, size.Y), color);
        line.raycastTarget = false;
        return line.rectTransform;
    }

    private static Slider SliderRow(RectTransform stage, string name, float top, string caption, float min, float max, float value, Action<float> onChange)
    {
        var row = stage.Rect(name + "Row", TopLeft(TextX, top, TextWidth, 40));
        DevToolKit.Label(row, "Label", TopLeft(0, 0, 150, 40), caption);
        return DevToolKit.Slider(row, name + "Slider", TopLeft(156, 0, TextWidth - 156, 40), min, max, value, onChange);
    }

    // one selector row, left to right: role, icon, id over name, part row, then its buttons
    private const float RoleWidth = 64;
    private const float IconSize = 58;
    private const float NameX = 136;
    private const float NameWidth = 180;
    private const float InfoX = 322;
    private const float InfoWidth = 104;
    private static readonly (string name, string caption, float x, float width)[] SelectorButtons =
    {
        ("PrevButton", "◀", 432, 48), ("NextButton", "▶", 484, 48), ("SelectButton", "選ぶ", 538, 70), ("SyncButton", "同期", 612, 62),
    };
    private const float DispX = 678;
    private const float DispWidth = 66;

    private static KGVChampionSelector Selector(RectTransform stage, string name, At at, KGVChampionSelector.Selector role, string caption)
    {
        var s = stage.Add<KGVChampionSelector>(name, at, s => s.selector = role);
        var rt = (RectTransform)s.transform;
        rt.AddImage(Palette.ToolRow).raycastTarget = false;
        float mid(float h) => (SelectorHeight - h) / 2;
        DevToolKit.Label(rt, "Role", TopLeft(0, 0, RoleWidth, SelectorHeight), caption, TextAnchor.MiddleCenter);
        s.icon = rt.Image("Icon", TopLeft(RoleWidth + 6, mid(IconSize), IconSize, IconSize), Color.white);
        s.icon.raycastTarget = false;
        s.icon.preserveAspect = true;
        s.figId = DevToolKit.Label(rt, "FigId", TopLeft(NameX, 2, NameWidth, 30), "");
        s.figName = DevToolKit.Label(rt, "FigName", TopLeft(NameX, 32, NameWidth, 30), "");
        s.figName.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.info = DevToolKit.Label(rt, "Info", TopLeft(InfoX, 0, InfoWidth, SelectorHeight), "");
        s.info.fontSize = InfoSize;
        Action[] handlers = [s.OnClick_PrevButton, s.OnClick_NextButton, s.OnClick_SelectButton, s.OnClick_SyncButton];
        for (var i = 0; i < SelectorButtons.Length; i++)
        {
            var (button, label, x, width) = SelectorButtons[i];
            DevToolKit.Button(rt, button, TopLeft(x, mid(48), width, 48), label, handlers[i]);
        }
        if (role is KGVChampionSelector.Selector.Head or KGVChampionSelector.Selector.Body or KGVChampionSelector.Selector.Land)
            DevToolKit.Toggle(rt, "DispButton", TopLeft(DispX, mid(48), DispWidth, 48), "表示", s.OnChange_DispButton, true);
        return s;
    }
}
