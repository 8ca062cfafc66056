using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.Patch;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Title;

/// <summary>
/// The title scene: its canvas with the splash screens, the title screen and its tap target, the terms dialog,
/// the name entry window, and the patch windows on their own canvas. Every object is wired before it wakes, so
/// each window starts hidden. The words shown before the master data has been fetched are part of the scene. The
/// pictures come from the title and interface atlases in the package; until they are read the shapes are flat.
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

    // the splash marks, in the proportions of their pictures
    private static readonly At TeamMark = At.Centre(0, 0, 600, 320);
    private static readonly At EventMark = At.Centre(0, 0, 625, 400);

    // the title screen
    private static readonly At Logo = At.Centre(0, 70, 654, 240);
    private static readonly At Glow = At.Centre(0, 70, 760, 560);
    private const float GlowLow = 0.45f;
    private const float GlowHigh = 1f;
    private const float GlowSeconds = 1.6f;
    private static readonly At TouchPlate = At.Centre(0, -220, 520, 84);
    // the start-up time, small along the screen's foot, clear of the terms board that opens over the title
    private static readonly At InitTime = At.Pinned(new Vector2(0.5f, 0f), 0, 4, 600, 30);
    private const int InitTimeTextSize = 20;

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
    private static readonly At MasterPortrait = At.Centre(0, 48, 134, 230);
    private static readonly At MasterStage = At.Centre(0, -58, 220, 55);
    private static readonly At PrevGender = At.Centre(-290, 90, 100, 100);
    private static readonly At NextGender = At.Centre(290, 90, 100, 100);
    private static readonly At NameField = At.Centre(0, -120, 560, 80);
    private static readonly At NameBoard = At.Centre(0, 20, 820, 680);
    private const int NameTextSize = 36;
    private const int NameLength = 24;

    public static SceneTitle Build()
    {
        var root = new GameObject("SceneTitle");
        root.SetActive(false);
        var title = root.AddComponent<SceneTitle>();
        var art = AtlasPictures.On(root, TitleAtlas.Path, TitleAtlas.InPackage);
        var kit = AtlasPictures.On(root, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

        var canvas = UIBuild.Canvas("TitleCanvas", root.transform, SortingOrder);
        canvas.Rect("Panel", panel =>
        {
            title.panel = panel.gameObject;
            title.splash = new[] { BuildSplash(panel, art, TitleAtlas.SplashTeam, TeamMark), BuildSplash(panel, art, TitleAtlas.SplashEvent, EventMark) };
            title.panelTitle = BuildTitleScreen(panel, title, art);
        });

        // the terms dialog over the shared dimmer; the name window is a screen of its own, under it
        var dialogs = UIBuild.Canvas("TitleDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder);
        title.dialogAgreement = BuildAgreement(dialogs, kit);
        BuildNameEntry(canvas, art, kit);

        title.dialogProgress = PatchWindowsBuilder.Build(root.transform).progress;

        root.SetActive(true);
        return title;
    }

    /// <summary>A white splash screen with its mark in the middle; the mark's picture carries its words.</summary>
    private static GameObject BuildSplash(RectTransform parent, AtlasPictures art, string mark, At at)
    {
        var screen = parent.Image(mark, At.Fill, Color.white, children: screen =>
            art.Put(screen.Image("Mark", at, Palette.Lantern), mark).preserveAspect = true);
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static GameObject BuildTitleScreen(RectTransform parent, SceneTitle title, AtlasPictures art)
    {
        var screen = parent.Image("PanelTitle", At.Fill, Palette.Night, children: screen =>
        {
            // the festival's night, its strings of lanterns over the roofs
            art.Put(screen.Image("Background", At.Fill, Palette.Night), TitleAtlas.TitleBackground);
            var glow = art.Put(screen.Image("Glow", Glow, Palette.LanternLit.WithAlpha(GlowLow)), TitleAtlas.TitleGlow);
            glow.raycastTarget = false;
            Motion.Pulse(glow, GlowLow, GlowHigh, GlowSeconds);
            // the logo's picture carries the game's name
            art.Put(screen.Image("Logo", Logo, Color.clear), TitleAtlas.TitleLogo).preserveAspect = true;
            screen.Label("Subtitle", At.Centre(0, -80, 700, 70), 44, Palette.LanternLit, Subtitle);
            title.initTime = screen.Label("InitTime", InitTime, InitTimeTextSize, Palette.Muted);
            // the prompt shows while the tap is taken
            var tap = screen.TapArea("TitleOnClick", title.OnClick_Title);
            art.Put(tap.transform.Image("TouchPlate", TouchPlate, Palette.NightPanel), TitleAtlas.TouchPlate).raycastTarget = false;
            tap.transform.Label("TouchText", TouchPlate, 40, Palette.Paper, TouchPrompt);
            title.titleOnClick = tap.gameObject;
            tap.gameObject.SetActive(false);
        }).gameObject;
        screen.SetActive(false);
        return screen;
    }

    private static UIAgreement BuildAgreement(Transform parent, AtlasPictures kit)
    {
        var root = parent.Holder("UIAgreement");
        var d = root.gameObject.AddComponent<UIAgreement>();
        root.Rect("Panel", TermsBoard, panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            kit.Put(panel.AddImage(Palette.Paper), InterfaceAtlas.PaperFrame);
            d.title = panel.Label("Title", TermsTitle, TitleTextSize, Palette.Ink);

            // entry page: one button opens the terms
            d.objButtion = panel.Rect("ObjButton", entry =>
            {
                entry.Label("Lead", TermsLead, BodyTextSize, Palette.Ink, "ゲームを始める前に、利用規約をお読みください。");
                kit.Put(entry.TextButton("BtnOpen", OpenTermsButton, Palette.Accent, "利用規約を読む", d.OnClickOpenAgreement), InterfaceAtlas.ButtonNormal);
            }).gameObject;

            d.objView = TermsPage(panel, "ObjView", TermsText, d, kit, out d.scrollView);
            d.objViewAR = TermsPage(panel, "ObjViewAR", ARTermsText, d, kit, out d.scrollViewAR);

            d.buttonAgree = kit.Put(panel.TextButton("BtnAgree", AgreeButton, Palette.Accent, "同意する", d.OnClickAgree), InterfaceAtlas.ButtonDecide);
            kit.Put(panel.TextButton("BtnDisagree", DisagreeButton, Palette.Muted, "同意しない", d.OnClickDisagree), InterfaceAtlas.ButtonCancel);
            d.title.text = "利用規約";
        });
        root.gameObject.SetActive(true);
        return d;
    }

    private static GameObject TermsPage(RectTransform panel, string name, string text, UIAgreement d, AtlasPictures kit, out ScrollRect scroll)
    {
        var page = panel.Rect(name);
        var list = scroll = page.ScrollList("ScrollView", TermsView, Color.white, new RectOffset(20, 20, 20, 20)).OnScrollPlate(kit);
        var body = list.content!.Rect("Text").AddText(TermsTextSize, Palette.Ink, TextAnchor.UpperLeft);
        body.text = text;
        list.onValueChanged.Bind(d.OnValueChangedScroll);
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static NameEntryWindow BuildNameEntry(Transform parent, AtlasPictures art, AtlasPictures kit)
    {
        var root = parent.Holder("NameEntryWindow");
        var background = root.Add<NullImage>("Background");
        var w = root.gameObject.AddComponent<NameEntryWindow>();
        w.background = background;
        root.Rect("Panel", panel =>
        {
            w.panel = panel.gameObject.AddComponent<CanvasGroup>();
            art.Put(panel.AddImage(Palette.Night), TitleAtlas.TitleBackground);
            kit.Put(panel.Image("Board", NameBoard, Palette.Paper), InterfaceAtlas.PaperFrame);
            w.title = panel.Label("Title", At.Centre(0, 290, 700, 60), 34, Palette.Ink, "マスターの名前と姿を決めてください");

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
                    GenderPage(content, art, "Male", "男性", Palette.Male, TitleAtlas.Masters[0]);
                    GenderPage(content, art, "Female", "女性", Palette.Female, TitleAtlas.Masters[1]);
                });
                paging.content = content;
                paging.viewport = view;
                paging.vertical = false;
                paging.startPage = true;
            });
            // the arrows are drawn on the buttons' pictures
            kit.Put(panel.TextButton("BtnPrev", PrevGender, Palette.Muted, "", w.OnClickPrev), InterfaceAtlas.ArrowLeft);
            kit.Put(panel.TextButton("BtnNext", NextGender, Palette.Muted, "", w.OnClickNext), InterfaceAtlas.ArrowRight);

            panel.Rect("NameInput", NameField, field =>
            {
                kit.Put(field.AddImage(Palette.Paper), InterfaceAtlas.InputField);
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

            w.decideButton = kit.Put(panel.TextButton("BtnDecide", At.Centre(0, -250, 320, 90), Palette.Accent, "決定", w.OnClickNameOk), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return w;
    }

    /// <summary>One gender's page: the Master standing on a lit ground, the gender's word under it.</summary>
    private static void GenderPage(RectTransform content, AtlasPictures art, string name, string caption, Color color, string portrait) => content.Rect(name, page =>
    {
        art.Put(page.Image("Stage", MasterStage, Color.clear), TitleAtlas.MasterStage).raycastTarget = false;
        art.Put(page.Image("Figure", MasterPortrait, color), portrait).preserveAspect = true;
        page.Label("Label", At.Centre(0, -120, 400, 50), 34, Palette.Ink, caption);
    });
}
