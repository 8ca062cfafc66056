using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Patch;
using Kelva.Game.UI.Controls;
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

    private static readonly Color Night = new(0.06f, 0.07f, 0.16f, 1f);
    private static readonly Color Lantern = new(0.98f, 0.66f, 0.28f, 1f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.91f, 1f);
    private static readonly Color Ink = new(0.15f, 0.11f, 0.18f, 1f);
    private static readonly Color Accent = new(0.93f, 0.62f, 0.25f, 1f);
    private static readonly Color Muted = new(0.62f, 0.64f, 0.70f, 1f);
    private static readonly Color Male = new(0.38f, 0.58f, 0.86f, 1f);
    private static readonly Color Female = new(0.90f, 0.47f, 0.58f, 1f);

    public static SceneTitle Build()
    {
        var root = new GameObject("SceneTitle");
        root.SetActive(false);
        var title = root.AddComponent<SceneTitle>();

        var canvasGo = Canvas("TitleCanvas", root.transform, SortingOrder).gameObject;

        var panel = Stretch("Panel", canvasGo.transform);
        title.panel = panel.gameObject;
        title.splash = new[] { BuildSplash(panel, "SplashTeam", "KELVA TEAM", Lantern), BuildSplash(panel, "SplashEvent", "灯籠祭り", Ink) };
        title.panelTitle = BuildTitleScreen(panel, title, out var tap, out var initTime);
        title.titleOnClick = tap;
        title.initTime = initTime;

        // the terms dialog over the shared dimmer; the name window is a screen of its own, under it
        var dialogs = Canvas("TitleDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder);
        title.dialogAgreement = BuildAgreement(dialogs);
        BuildNameEntry(canvasGo.transform);

        var patch = PatchWindowsBuilder.Build(root.transform);
        title.dialogProgress = patch.progress;

        root.SetActive(true);
        return title;
    }

    private static GameObject BuildSplash(RectTransform parent, string name, string caption, Color ink)
    {
        var screen = Stretch(name, parent);
        AddImage(screen, Color.white);
        var mark = Place(screen, "Mark", 0, 70, 160, 160);
        AddImage(mark, Lantern);
        var label = AddText(Place(screen, "Caption", 0, -80, 900, 100), 64, ink);
        label.text = caption;
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static GameObject BuildTitleScreen(RectTransform parent, SceneTitle title, out GameObject tap, out Text initTime)
    {
        var screen = Stretch("PanelTitle", parent);
        AddImage(screen, Night);
        // a row of lanterns over the name
        for (var i = 0; i < 7; i++)
        {
            var lantern = Place(screen, "Lantern" + i, -300 + i * 100, 230 + (i % 2) * 24, 56, 76);
            AddImage(lantern, i % 3 == 1 ? new Color(1f, 0.82f, 0.45f, 1f) : Lantern);
        }
        var name = AddText(Place(screen, "GameName", 0, 60, 700, 180), 130, Paper);
        name.text = GameName;
        var sub = AddText(Place(screen, "Subtitle", 0, -60, 700, 70), 44, Lantern);
        sub.text = Subtitle;
        var prompt = AddText(Place(screen, "TouchText", 0, -220, 800, 70), 40, Paper);
        prompt.text = TouchPrompt;
        initTime = AddText(Place(screen, "InitTime", 0, -320, 600, 40), 22, Muted);

        var tapRt = Stretch("TitleOnClick", screen);
        var catcher = tapRt.gameObject.AddComponent<NullImage>();
        var button = tapRt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = catcher;
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(title.OnClick_Title);
        tap = tapRt.gameObject;
        tap.SetActive(false);
        prompt.transform.SetParent(tapRt, true); // the prompt shows while the tap is taken
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    private static UIAgreement BuildAgreement(Transform parent)
    {
        var root = Stretch("UIAgreement", parent);
        root.gameObject.SetActive(false);
        var panelRt = Place(root, "Panel", 0, 0, 680, 760);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        AddImage(panelRt, Paper);
        var heading = AddText(Place(panelRt, "Title", 0, 330, 620, 60), 40, Ink);

        var d = root.gameObject.AddComponent<UIAgreement>();
        d.panel = group;
        d.title = heading;

        // entry page: one button opens the terms
        var entry = Stretch("ObjButton", panelRt);
        var lead = AddText(Place(entry, "Lead", 0, 80, 600, 200), 32, Ink);
        lead.text = "ゲームを始める前に、利用規約をお読みください。";
        TextButton(entry, "BtnOpen", 0, -120, 360, 90, Accent, "利用規約を読む").onClick.AddListener(d.OnClickOpenAgreement);
        d.objButtion = entry.gameObject;

        d.objView = TermsPage(panelRt, "ObjView", TermsText, d, out d.scrollView);
        d.objViewAR = TermsPage(panelRt, "ObjViewAR", ARTermsText, d, out d.scrollViewAR);

        d.buttonAgree = TextButton(panelRt, "BtnAgree", 150, -310, 260, 86, Accent, "同意する");
        d.buttonAgree.onClick.AddListener(d.OnClickAgree);
        TextButton(panelRt, "BtnDisagree", -150, -310, 260, 86, Muted, "同意しない").onClick.AddListener(d.OnClickDisagree);

        heading.text = "利用規約";
        root.gameObject.SetActive(true);
        return d;
    }

    private static GameObject TermsPage(RectTransform panel, string name, string text, UIAgreement d, out ScrollRect scroll)
    {
        var page = Stretch(name, panel);
        var view = Place(page, "ScrollView", 0, 20, 600, 520);
        AddImage(view, new Color(1f, 1f, 1f, 1f));
        view.gameObject.AddComponent<RectMask2D>();
        scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Stretch("Content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(20, 20, 20, 20);
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var body = AddText(Stretch("Text", content), 28, Ink);
        body.alignment = TextAnchor.UpperLeft;
        body.text = text;
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.onValueChanged.AddListener(d.OnValueChangedScroll);
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    private static NameEntryWindow BuildNameEntry(Transform parent)
    {
        var root = Stretch("NameEntryWindow", parent);
        root.gameObject.SetActive(false);
        var background = Stretch("Background", root).gameObject.AddComponent<NullImage>();
        var panelRt = Stretch("Panel", root);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        AddImage(panelRt, Night);
        var heading = AddText(Place(panelRt, "Title", 0, 290, 700, 60), 34, Paper);
        heading.text = "マスターの名前と姿を決めてください";

        var w = root.gameObject.AddComponent<NameEntryWindow>();
        w.panel = group;
        w.background = background;
        w.title = heading;

        // two pages side by side: male, then female
        var view = Place(panelRt, "ItemView", 0, 90, 420, 300);
        view.gameObject.AddComponent<RectMask2D>();
        var paging = view.gameObject.AddComponent<PagingRect>();
        var content = Stretch("Content", view);
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(840, 300);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(420, 300);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        GenderPage(content, "Male", "男性", Male);
        GenderPage(content, "Female", "女性", Female);
        paging.content = content;
        paging.viewport = view;
        paging.gridLayoutGroup = grid;
        paging.vertical = false;
        paging.startPage = true;
        w.itemView = paging;
        TextButton(panelRt, "BtnPrev", -290, 90, 100, 100, Muted, "<").onClick.AddListener(w.OnClickPrev);
        TextButton(panelRt, "BtnNext", 290, 90, 100, 100, Muted, ">").onClick.AddListener(w.OnClickNext);

        var field = Place(panelRt, "NameInput", 0, -120, 560, 80);
        AddImage(field, Paper);
        var input = field.gameObject.AddComponent<InputField>();
        var typed = AddText(Stretch("Text", field), 36, Ink);
        var hint = AddText(Stretch("Placeholder", field), 36, Muted);
        hint.text = "名前を入力";
        input.textComponent = typed;
        input.placeholder = hint;
        input.characterLimit = 24;
        w.nameInput = input;
        input.onValueChanged.AddListener(_ => w.OnNameValueChanged());
        input.onEndEdit.AddListener(_ => w.OnEndEdit());

        w.decideButton = TextButton(panelRt, "BtnDecide", 0, -250, 320, 90, Accent, "決定");
        w.decideButton.onClick.AddListener(w.OnClickNameOk);

        root.gameObject.SetActive(true);
        return w;
    }

    private static void GenderPage(RectTransform content, string name, string caption, Color color)
    {
        var page = Stretch(name, content);
        var figure = Place(page, "Figure", 0, 30, 180, 220);
        AddImage(figure, color);
        var label = AddText(Place(page, "Label", 0, -120, 400, 50), 34, Paper);
        label.text = caption;
    }

    private static UIButton TextButton(RectTransform parent, string name, float x, float y, float w, float h, Color color, string caption)
    {
        var rt = Place(parent, name, x, y, w, h);
        var image = AddImage(rt, color);
        var text = AddText(Stretch("Label", rt), 34, Color.white);
        text.text = caption;
        var button = rt.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        button.label = text;
        return button;
    }

    private static Image AddImage(RectTransform rt, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }
}
