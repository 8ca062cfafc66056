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

    public static KGVHeadOffsetDataDialog HeadOffsetDialog(RectTransform stage) =>
        Dialog<KGVHeadOffsetDataDialog, KGVHeadOffsetDataDialogItem>(stage, "HeadOffsetDataDialog");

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
            dialog.background = panel.AddImage(Palette.ToolBackdrop);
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
