using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using static Kelva.Game.DevTools.GraphViewer.KelvaGraphViewerBuilder;

namespace Kelva.Game.DevTools.GraphViewer;

/// <summary>
/// The graph viewer's head editors and their lists. Each editor is a rectangle over the composed image, the same
/// size and centre as the image, so its anchored positions are those of the head layers; its controls stand where
/// the flavour text does, which gives them its place while either editor is on. The lists lie over the selectors.
/// </summary>
public static class KGVEditorBuilder
{
    private const float ControlHeight = 40;
    private const float RevertWidth = 110;

    /// <summary>The head offset editor with its asset from the package, its green cross-hair, its info line and its
    /// revert; it switches itself off when it wakes.</summary>
    public static KGVEditHeadOffset HeadOffsetEditor(RectTransform figure)
    {
        var rt = figure.Rect("EditHeadOffset");
        // takes the drags over the image
        rt.gameObject.AddComponent<NullImage>();
        var editor = rt.gameObject.AddComponent<KGVEditHeadOffset>();
        editor.headOffsetData = HeadOffsetData.Load();
        editor.editCursorX = Line(rt, "EditCursorX", new Vector2(CursorWidth, FigureSize.Y), Palette.ToolEditCursor);
        editor.editCursorY = Line(rt, "EditCursorY", new Vector2(FigureSize.X, CursorWidth), Palette.ToolEditCursor);
        editor.info = DevToolKit.Label(rt, "Info", TopLeft(TextX, TextAreaTop, TextWidth - RevertWidth - 8, ControlHeight), "");
        DevToolKit.Button(rt, "RevertButton", TopLeft(TextX + TextWidth - RevertWidth, TextAreaTop, RevertWidth, ControlHeight), "元に戻す", editor.OnClick_RevertButton);
        return editor;
    }

    /// <summary>The head scale editor with its asset from the package, its reference circle at the image's centre,
    /// its info line, revert and one buttons and its slider; it switches itself off when it wakes.</summary>
    public static KGVEditHeadScale HeadScaleEditor(RectTransform figure)
    {
        var rt = figure.Rect("EditHeadScale");
        rt.gameObject.AddComponent<NullImage>();
        var editor = rt.gameObject.AddComponent<KGVEditHeadScale>();
        editor.headScaleData = HeadScaleData.Load();
        var circle = rt.Image("EditCircle", At.Centre(0, 0, KGVEditHeadScale.HEADSIZE_ONE, KGVEditHeadScale.HEADSIZE_ONE), Palette.ToolEditCircle, Disc());
        circle.raycastTarget = false;
        editor.editCircle = circle.rectTransform;
        var top = TextAreaTop + ControlHeight + 4;
        editor.info = DevToolKit.Label(rt, "Info", TopLeft(TextX, top, TextWidth - RevertWidth - OneWidth - 16, ControlHeight), "");
        editor.revertButton = DevToolKit.Button(rt, "RevertButton", TopLeft(TextX + TextWidth - RevertWidth - OneWidth - 8, top, RevertWidth, ControlHeight), "元に戻す", editor.OnClick_RevertButton);
        editor.oneButton = DevToolKit.Button(rt, "OneButton", TopLeft(TextX + TextWidth - OneWidth, top, OneWidth, ControlHeight), "1", editor.OnClick_OneButton);
        editor.scaleSlider = DevToolKit.Slider(rt, "ScaleSlider", TopLeft(TextX, top + ControlHeight + 4, TextWidth, ControlHeight), HeadScaleMin, HeadScaleMax, 1f, editor.OnChange_ScaleSlider);
        return editor;
    }

    private const float OneWidth = 64;
    private const int DiscSize = 128;

    /// <summary>A round sprite for the reference circle.</summary>
    private static Sprite Disc()
    {
        var tex = new Texture2D(DiscSize, DiscSize) { name = "EditCircle" };
        const float r = DiscSize / 2f;
        for (var y = 0; y < DiscSize; y++)
            for (var x = 0; x < DiscSize; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(r - d, 0f, 1f)));
            }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.name = tex.name;
        return sprite;
    }

    public static KGVHeadScaleDataDialog HeadScaleDialog(RectTransform stage) =>
        Dialog<KGVHeadScaleDataDialog, KGVHeadScaleDataDialogItem>(stage, "HeadScaleDataDialog");

    public static KGVHeadOffsetDataDialog HeadOffsetDialog(RectTransform stage) =>
        Dialog<KGVHeadOffsetDataDialog, KGVHeadOffsetDataDialogItem>(stage, "HeadOffsetDataDialog");

    private const float ConfigButtonWidth = 110;
    private static readonly Vector2 SettingSize = new(352, 48);

    /// <summary>The settings button at the top right and the window it opens over the selectors: the six toggles in
    /// pairs, the two list buttons, the exit and the close.</summary>
    public static KGVConfigWindow ConfigWindow(RectTransform stage)
    {
        var rt = stage.Rect("ConfigWindow", At.Fill);
        var config = rt.gameObject.AddComponent<KGVConfigWindow>();
        config.configButton = DevToolKit.Button(rt, "ConfigButton", TopLeft(ColumnX + ColumnWidth - ConfigButtonWidth, 8, ConfigButtonWidth, 56), "設定", config.Open);
        var place = TopLeft(ColumnX, SelectorTop, ColumnWidth, LowerTop - SelectorTop - 8);
        rt.Rect("Window", place, window =>
        {
            config.window = window.gameObject.AddComponent<CanvasGroup>();
            window.AddImage(Palette.ToolPanel);
            DevToolKit.Label(window, "Title", TopLeft(12, 6, 300, ControlHeight), "設定");
            DevToolKit.Button(window, "CloseButton", TopLeft(ColumnWidth - 124, 6, 112, ControlHeight), "閉じる", config.Close);
            At Cell(int column, int row) => TopLeft(12 + column * (SettingSize.X + 16), 60 + row * (SettingSize.Y + 10), SettingSize.X, SettingSize.Y);
            UIToggle Setting(string name, int column, int row, string caption, Action<bool> onChange, bool isOn) =>
                DevToolKit.Toggle(window, name, Cell(column, row), caption, onChange, isOn);
            // built as the scene first shows: both cross-hairs on, every switch and editor off
            config.displayHeadCursorToggle = Setting("DisplayHeadCursorToggle", 0, 0, "頭の十字", config.OnChange_DisplayHeadCursor, true);
            config.displayEditCursorToggle = Setting("DisplayEditCursorToggle", 1, 0, "編集の十字", config.OnChange_DisplayEditCursor, true);
            config.ignoreHeadScaleToggle = Setting("IgnoreHeadScaleToggle", 0, 1, "頭の大きさを無視", config.OnChange_IgnoreHeadScale, false);
            config.useEditHeadScaleToggle = Setting("UseEditHeadScaleToggle", 1, 1, "編集した大きさを使う", config.OnChange_UseEditHeadScale, false);
            config.editHeadOffsetToggle = Setting("EditHeadOffsetToggle", 0, 2, "頭の位置を編集", config.OnChange_EditHeadOffset, false);
            config.editHeadScaleToggle = Setting("EditHeadScaleToggle", 1, 2, "頭の大きさを編集", config.OnChange_EditHeadScale, false);
            config.headOffsetDataButton = DevToolKit.Button(window, "HeadOffsetDataButton", Cell(0, 3), "位置の一覧", config.OnClick_OpenHeadOffsetData);
            config.headScaleDataButton = DevToolKit.Button(window, "HeadScaleDataButton", Cell(1, 3), "大きさの一覧", config.OnClick_OpenHeadScaleData);
            DevToolKit.Button(window, "ExitButton", Cell(1, 4), "タイトルへ", config.OnClick_Exit);
        });
        return config;
    }

    private const float HeaderHeight = 52;
    private const float RowHeight = 40;
    private const float RowWidth = ColumnWidth - 16;

    /// <summary>A list dialog over the selectors: the count, load, save and close along its top, the rows below,
    /// "no change" while it is empty; hidden until opened.</summary>
    private static TDialog Dialog<TDialog, TItem>(RectTransform stage, string name) where TDialog : KGVDataDialog where TItem : KGVDataDialogItem
    {
        var rt = stage.Rect(name, TopLeft(ColumnX, SelectorTop, ColumnWidth, LowerTop - SelectorTop - 8));
        var dialog = rt.gameObject.AddComponent<TDialog>();
        rt.Rect("Panel", panel =>
        {
            dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
            dialog.background = panel.AddImage(Palette.ToolPanel);
            dialog.infoText = DevToolKit.Label(panel, "Info", TopLeft(12, 6, 300, ControlHeight), "");
            (string button, string caption, float x, Action onClick)[] buttons =
            {
                ("LoadButton", "読込", 368, dialog.OnClick_LoadButton),
                ("SaveButton", "保存", 488, dialog.OnClick_SaveButton),
                ("CloseButton", "閉じる", 608, dialog.OnClick_CloseButton),
            };
            var made = buttons.Select(b => DevToolKit.Button(panel, b.button, TopLeft(b.x, 6, 112, ControlHeight), b.caption, b.onClick)).ToArray();
            (dialog.loadButton, dialog.saveButton) = (made[0], made[1]);
            dialog.scrollView = panel.ScrollList("ScrollView", DevToolKit.Inset(8, 8, HeaderHeight, 8), Palette.ToolRow, new RectOffset(0, 0, 4, 4), spacing: 4, controlChildHeight: false);
            dialog.noContent = DevToolKit.Label(dialog.scrollView.transform, "NoContent", At.Fill, "変更なし", TextAnchor.MiddleCenter).gameObject;
            dialog.itemTemplate = Row<TItem>(panel);
        });
        return dialog;
    }

    /// <summary>The row every row copies: id, name, what changed, revert.</summary>
    private static TItem Row<TItem>(RectTransform parent) where TItem : KGVDataDialogItem
    {
        var rt = parent.Rect("ItemTemplate", At.Centre(0, 0, RowWidth, RowHeight));
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<TItem>();
        rt.AddImage(Palette.ToolControl).raycastTarget = false;
        item.idText = DevToolKit.Label(rt, "IdText", TopLeft(8, 0, 60, RowHeight), "");
        item.nameText = DevToolKit.Label(rt, "NameText", TopLeft(72, 0, 250, RowHeight), "");
        item.infoText = DevToolKit.Label(rt, "InfoText", TopLeft(326, 0, RowWidth - 326 - RevertWidth - 8, RowHeight), "");
        item.revertButton = DevToolKit.Button(rt, "RevertButton", TopLeft(RowWidth - RevertWidth - 4, 2, RevertWidth, RowHeight - 4), "元に戻す", item.OnClick_RevertButton);
        return item;
    }
}
