using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using static Kelva.Game.DevTools.DevToolKit;

namespace Kelva.Game.DevTools.FontViewer;

/// <summary>
/// The font viewer's objects, on the 1280 x 720 reference: the status line, the composed name in the game's font
/// and in the second font with its length, the four selectors, and below them the flavour text or the letter area
/// with the two buttons that switch between them. The part picker lies above it all.
/// </summary>
public static class LumvoFontViewerBuilder
{
    public static readonly Vector2 StageSize = new(1280, 720);

    /// <summary>The second font: the proportional face of the Japanese font the game already needs.</summary>
    public const string SecondFontFamily = "IPAPGothic";

    private const float Left = 16;
    private const float Width = 1248;
    private const int StatusSize = 14;
    private const int NameSize = 36;
    private const float SelectorTop = 204;
    private const float SelectorHeight = 64;
    private const float SelectorPitch = 70;
    private const float AreaTop = SelectorTop + 4 * SelectorPitch + 8;
    private const float SwitchWidth = 150;
    private const int TextSize = 20;
    private const int LetterSize = 24;

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneLumvoFontViewer.SceneName);
        root.SetActive(false);
        root.AddComponent<SceneLumvoFontViewer>();
        DevToolKit.AddTestUtil(root.transform);
        var second = SecondFont();

        var canvas = DevToolKit.Canvas(root.transform);
        var ui = canvas.gameObject.AddComponent<LFVUI>();
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;
        canvas.Rect("Stage", At.Centre(0, 0, StageSize.X, StageSize.Y), stage =>
        {
            // the lists of the longest parts can run long: the status takes the whole width and wraps
            ui.uiStatus = DevToolKit.Label(stage, "Status", TopLeft(Left, 4, Width, 100), "", TextAnchor.UpperLeft);
            ui.uiStatus.fontSize = StatusSize;
            ui.uiStatus.horizontalOverflow = HorizontalWrapMode.Wrap;

            ui.uiZorqFontName = DevToolKit.Label(stage, "ZorqFontName", TopLeft(Left, 106, 1000, 46), "");
            ui.uiZorqFontName.fontSize = NameSize;
            ui.uiLumvoFontName = DevToolKit.Label(stage, "LumvoFontName", TopLeft(Left, 152, 1000, 46), "");
            ui.uiLumvoFontName.fontSize = NameSize;
            ui.uiLumvoFontName.font = second;
            ui.uiNameLength = DevToolKit.Label(stage, "NameLength", TopLeft(Left + 1010, 128, 200, 46), "");
            ui.uiNameLength.fontSize = NameSize;

            (string name, LFVChampionSelector.Selector role, string caption)[] rows =
            {
                ("AllSelector", LFVChampionSelector.Selector.All, "一式"),
                ("FirstSelector", LFVChampionSelector.Selector.First, "前"),
                ("MiddleSelector", LFVChampionSelector.Selector.Middle, "中"),
                ("LastSelector", LFVChampionSelector.Selector.Last, "後"),
            };
            var s = rows.Select((r, i) => Selector(stage, r.name, TopLeft(Left, SelectorTop + i * SelectorPitch, Width, SelectorHeight), r.role, r.caption)).ToArray();
            (ui.allSelector, ui.firstSelector, ui.middleSelector, ui.lastSelector) = (s[0], s[1], s[2], s[3]);

            DevToolKit.Button(stage, "KelvaTextButton", TopLeft(Left, AreaTop, SwitchWidth, 48), "テキスト", ui.OnClick_KelvaText);
            DevToolKit.Button(stage, "LumvoFontAllButton", TopLeft(Left, AreaTop + 56, SwitchWidth, 48), "文字一覧", ui.OnClick_LumvoFontAll);
            DevToolKit.Button(stage, "ExitButton", TopLeft(Left, StageSize.Y - 8 - 48, SwitchWidth, 48), "タイトルへ", ui.OnClick_ExitButton);
            var area = TopLeft(Left + SwitchWidth + 12, AreaTop, Width - SwitchWidth - 12, StageSize.Y - AreaTop - 8);
            var text = stage.ScrollList("KelvaTextArea", area, Palette.ToolRow, new RectOffset(12, 12, 8, 8));
            ui.kelvaTextArea = text.gameObject;
            ui.uiKelvaText = text.content!.Rect("KelvaText").AddText(TextSize, TestUtil.WHITE, TextAnchor.UpperLeft);
            // the composed text comes broken into its rows already
            ui.uiKelvaText.horizontalOverflow = HorizontalWrapMode.Overflow;
            var letters = stage.ScrollList("LumvoFontAllArea", area, Palette.ToolRow, new RectOffset(12, 12, 8, 8));
            ui.lumvoFontAllArea = letters.gameObject;
            ui.uiLumvoFontAll = letters.content!.Rect("Letters").AddText(LetterSize, TestUtil.WHITE, TextAnchor.UpperLeft);
            ui.uiLumvoFontAll.font = second;
            ui.uiLumvoFontAll.horizontalOverflow = HorizontalWrapMode.Wrap;
            // the flavour text shows first
            letters.gameObject.SetActive(false);
        });

        DevToolKit.Picker(root.transform);
        root.SetActive(true);
        return root;
    }

    /// <summary>The second font, or the game's own with a warning when it is not installed (a family fontconfig
    /// does not have comes back as some other face, which cannot draw the names).</summary>
    private static Font? SecondFont()
    {
        var font = Font.FromFamily(SecondFontFamily);
        if (font is not null && font.HasCharacter('ア')) return font;
        Debug.LogWarning("LumvoFontViewer: no " + SecondFontFamily + " font (fonts-ipafont-gothic); the second name is drawn in the game's font");
        return Font.Default;
    }

    // one selector row, left to right: role, icon, id, the part's own name, the part it gives, its length, buttons
    private static readonly (string name, string caption, float x, float width)[] SelectorButtons =
    {
        ("PrevButton", "◀", 1068, 48), ("NextButton", "▶", 1120, 48), ("SelectButton", "選ぶ", 1172, 72),
    };

    private static LFVChampionSelector Selector(RectTransform stage, string name, At at, LFVChampionSelector.Selector role, string caption)
    {
        var s = stage.Add<LFVChampionSelector>(name, at, s => s.selector = role);
        var rt = (RectTransform)s.transform;
        rt.AddImage(Palette.ToolRow).raycastTarget = false;
        float mid(float h) => (SelectorHeight - h) / 2;
        DevToolKit.Label(rt, "Role", TopLeft(0, 0, 64, SelectorHeight), caption, TextAnchor.MiddleCenter);
        s.icon = rt.Image("Icon", TopLeft(70, mid(58), 58, 58), Color.white);
        s.icon.raycastTarget = false;
        s.icon.preserveAspect = true;
        s.figId = DevToolKit.Label(rt, "FigId", TopLeft(140, 0, 64, SelectorHeight), "");
        s.figName = DevToolKit.Label(rt, "FigName", TopLeft(210, 0, 360, SelectorHeight), "");
        s.figName.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.divName = DevToolKit.Label(rt, "DivName", TopLeft(580, 0, 360, SelectorHeight), "");
        s.divName.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.length = DevToolKit.Label(rt, "Length", TopLeft(950, 0, 100, SelectorHeight), "");
        Action[] handlers = [s.OnClick_PrevButton, s.OnClick_NextButton, s.OnClick_SelectButton];
        for (var i = 0; i < SelectorButtons.Length; i++)
        {
            var (button, label, x, width) = SelectorButtons[i];
            DevToolKit.Button(rt, button, TopLeft(x, mid(48), width, 48), label, handlers[i]);
        }
        return s;
    }
}
