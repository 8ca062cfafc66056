using Kelva.Engine;
using Kelva.Game.Content.Patch;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>
/// The title scene: its canvas with the splash screens, the title screen and its tap target, the terms dialog,
/// the name entry window, and the patch windows on their own canvas. Every object is wired before it wakes, so
/// each window starts hidden. The words shown before the master data has been fetched are part of the scene.
/// </summary>
public static class TitleSceneBuilder
{
    public const int SortingOrder = 100;

    public const string TouchPrompt = "TOUCH SCREEN";
    public const string GameName = "KELVA";
    public const string Subtitle = "灯籠祭りの一夜";

    public const string TermsText =
        "利用規約\n\n第1条（適用）\n本規約は、本アプリの利用に関する条件を定めるものです。\n\n" +
        "第2条（禁止事項）\n法令に反する行為、他の利用者の迷惑となる行為を禁止します。\n\n" +
        "第3条（データ）\n本アプリは、遊びの記録を端末内に保存します。\n\n" +
        "第4条（提供の終了）\n本アプリのイベントは、定められた期間の終了とともに終わります。\n\n" +
        "第5条（免責）\n本アプリの利用により生じた損害について、責任を負いかねます。\n\n以上";

    public const string ARTermsText =
        "AR機能について\n\nAR機能はカメラの映像を使って、フィギュアを現実の景色の中に表示します。\n\n" +
        "カメラの映像は端末の中だけで使われ、外部へ送られることはありません。\n\n" +
        "周囲の安全に気をつけて、歩きながらの利用は避けてください。\n\n" +
        "長時間の利用は、適度に休憩をとりながらお楽しみください。\n\n以上";

    private const int TitleTextSize = 40;
    private const int BodyTextSize = 32;
    private const int TermsTextSize = 28;

    // the title screen
    private const int LanternCount = 7;
    private const float LanternStep = 100;
    private static readonly At FirstLantern = At.Centre(-300, 230, 56, 76);
    private const float LanternSway = 24;

    // the terms dialog: a wide board with the title above the text and the two answers below it
    private static readonly At TermsBoard = At.Centre(0, 0, 1000, 640);
    private static readonly At TermsTitle = At.Centre(0, 275, 900, 60);
    private static readonly At TermsLead = At.Centre(0, 60, 900, 160);
    private static readonly At OpenTermsButton = At.Centre(0, -100, 360, 90);
    private static readonly At TermsView = At.Centre(0, 15, 920, 420);
    private static readonly At AgreeButton = At.Centre(180, -255, 260, 80);
    private static readonly At DisagreeButton = AgreeButton.Moved(-360, 0);

    // the name entry: two pages of figure, one per gender, between their turning buttons
    private static readonly At GenderView = At.Centre(0, 90, 420, 300);
    private static readonly At PrevGender = At.Centre(-290, 90, 100, 100);
    private static readonly At NextGender = At.Centre(290, 90, 100, 100);
    private static readonly At NameField = At.Centre(0, -120, 560, 80);
    private const int NameTextSize = 36;
    private const int NameLength = 24;

    public static SceneTitle Build()
    {
        var root = new GameObject("SceneTitle");
        root.SetActive(false);
        var title = root.AddComponent<SceneTitle>();

        var canvas = UIBuild.Canvas("TitleCanvas", root.transform, SortingOrder);
        canvas.Rect("Panel", panel =>
        {
            title.panel = panel.gameObject;
            title.splash = new[] { BuildSplash(panel, "SplashTeam", "KELVA TEAM", Palette.Lantern), BuildSplash(panel, "SplashEvent", "灯籠祭り", Palette.Ink) };
            title.panelTitle = BuildTitleScreen(panel, title);
        });

        // the terms dialog over the shared dimmer; the name window is a screen of its own, under it
        var dialogs = UIBuild.Canvas("TitleDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder);
        title.dialogAgreement = BuildAgreement(dialogs);
        BuildNameEntry(canvas);

        title.dialogProgress = PatchWindowsBuilder.Build(root.transform).progress;

        root.SetActive(true);
        return title;
    }

    private static GameObject BuildSplash(RectTransform parent, string name, string caption, Color ink)
    {
        var screen = parent.Image(name, At.Fill, Color.white, children: screen =>
        {
            screen.Image("Mark", At.Centre(0, 70, 160, 160), Palette.Lantern);
            screen.Label("Caption", At.Centre(0, -80, 900, 100), 64, ink, caption);
        });
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static GameObject BuildTitleScreen(RectTransform parent, SceneTitle title)
    {
        var screen = parent.Image("PanelTitle", At.Fill, Palette.Night, children: screen =>
        {
            // a row of lanterns over the name
            for (var i = 0; i < LanternCount; i++)
                screen.Image("Lantern" + i, FirstLantern.Moved(i * LanternStep, (i % 2) * LanternSway), i % 3 == 1 ? Palette.LanternLit : Palette.Lantern);
            screen.Label("GameName", At.Centre(0, 60, 700, 180), 130, Palette.Paper, GameName);
            screen.Label("Subtitle", At.Centre(0, -60, 700, 70), 44, Palette.Lantern, Subtitle);
            title.initTime = screen.Label("InitTime", At.Centre(0, -320, 600, 40), 22, Palette.Muted);
            // the prompt shows while the tap is taken
            var tap = screen.TapArea("TitleOnClick", title.OnClick_Title);
            tap.transform.Label("TouchText", At.Centre(0, -220, 800, 70), 40, Palette.Paper, TouchPrompt);
            title.titleOnClick = tap.gameObject;
            tap.gameObject.SetActive(false);
        }).gameObject;
        screen.SetActive(false);
        return screen;
    }

    private static UIAgreement BuildAgreement(Transform parent)
    {
        var root = parent.Holder("UIAgreement");
        var d = root.gameObject.AddComponent<UIAgreement>();
        root.Rect("Panel", TermsBoard, panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.AddImage(Palette.Paper);
            d.title = panel.Label("Title", TermsTitle, TitleTextSize, Palette.Ink);

            // entry page: one button opens the terms
            d.objButtion = panel.Rect("ObjButton", entry =>
            {
                entry.Label("Lead", TermsLead, BodyTextSize, Palette.Ink, "ゲームを始める前に、利用規約をお読みください。");
                entry.TextButton("BtnOpen", OpenTermsButton, Palette.Accent, "利用規約を読む", d.OnClickOpenAgreement);
            }).gameObject;

            d.objView = TermsPage(panel, "ObjView", TermsText, d, out d.scrollView);
            d.objViewAR = TermsPage(panel, "ObjViewAR", ARTermsText, d, out d.scrollViewAR);

            d.buttonAgree = panel.TextButton("BtnAgree", AgreeButton, Palette.Accent, "同意する", d.OnClickAgree);
            panel.TextButton("BtnDisagree", DisagreeButton, Palette.Muted, "同意しない", d.OnClickDisagree);
            d.title.text = "利用規約";
        });
        root.gameObject.SetActive(true);
        return d;
    }

    private static GameObject TermsPage(RectTransform panel, string name, string text, UIAgreement d, out ScrollRect scroll)
    {
        var page = panel.Rect(name);
        var list = scroll = page.ScrollList("ScrollView", TermsView, Color.white, new RectOffset(20, 20, 20, 20));
        var body = list.content!.Rect("Text").AddText(TermsTextSize, Palette.Ink, TextAnchor.UpperLeft);
        body.text = text;
        list.onValueChanged.Bind(d.OnValueChangedScroll);
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static NameEntryWindow BuildNameEntry(Transform parent)
    {
        var root = parent.Holder("NameEntryWindow");
        var background = root.Add<NullImage>("Background");
        var w = root.gameObject.AddComponent<NameEntryWindow>();
        w.background = background;
        root.Rect("Panel", panel =>
        {
            w.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.AddImage(Palette.Night);
            w.title = panel.Label("Title", At.Centre(0, 290, 700, 60), 34, Palette.Paper, "マスターの名前と姿を決めてください");

            // two pages side by side: male, then female
            panel.Rect("ItemView", GenderView, view =>
            {
                view.gameObject.AddComponent<RectMask2D>();
                var paging = w.itemView = view.gameObject.AddComponent<PagingRect>();
                var content = view.Rect("Content", At.Pinned(new Vector2(0, 0.5f), 0, 0, 2 * GenderView.Size.X, GenderView.Size.Y), content =>
                {
                    var grid = content.gameObject.AddComponent<GridLayoutGroup>();
                    grid.cellSize = GenderView.Size;
                    grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                    grid.constraintCount = 2;
                    paging.gridLayoutGroup = grid;
                    GenderPage(content, "Male", "男性", Palette.Male);
                    GenderPage(content, "Female", "女性", Palette.Female);
                });
                paging.content = content;
                paging.viewport = view;
                paging.vertical = false;
                paging.startPage = true;
            });
            panel.TextButton("BtnPrev", PrevGender, Palette.Muted, "<", w.OnClickPrev);
            panel.TextButton("BtnNext", NextGender, Palette.Muted, ">", w.OnClickNext);

            panel.Rect("NameInput", NameField, field =>
            {
                field.AddImage(Palette.Paper);
                var input = field.gameObject.AddComponent<InputField>();
                input.textComponent = field.Rect("Text").AddText(NameTextSize, Palette.Ink);
                var hint = field.Rect("Placeholder").AddText(NameTextSize, Palette.Muted);
                hint.text = "名前を入力";
                input.placeholder = hint;
                input.characterLimit = NameLength;
                input.onValueChanged.Bind(w.OnNameValueChanged);
                input.onEndEdit.Bind(w.OnEndEdit);
                w.nameInput = input;
            });

            w.decideButton = panel.TextButton("BtnDecide", At.Centre(0, -250, 320, 90), Palette.Accent, "決定", w.OnClickNameOk);
        });
        root.gameObject.SetActive(true);
        return w;
    }

    private static void GenderPage(RectTransform content, string name, string caption, Color color) => content.Rect(name, page =>
    {
        page.Image("Figure", At.Centre(0, 30, 180, 220), color);
        page.Label("Label", At.Centre(0, -120, 400, 50), 34, Palette.Paper, caption);
    });
}
