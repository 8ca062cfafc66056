using static Kelva.Game.UI.Kit.UiBuild;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Terminal;

/// <summary>
/// The home scene: the player panel with the home figure on the left, the menu with its banner and the two stage
/// lists on the right, the header above and the slide-up footer below, the login bonus dialog and the input
/// blocker. Every object is wired before it wakes. The figure widgets come from <see cref="FigureWidgetBuilder"/>
/// and take their pictures from <see cref="FigureArt"/> and the part icon atlas; the rest is drawn as flat shapes.
/// </summary>
public static class TerminalSceneBuilder
{
    public const int SortingOrder = 100;

    public static readonly string[] HeaderTitles = { "ホーム", "メインステージ", "フリーステージ" };
    public const string ScenarioCaption = "メインステージ";
    public const string RandomCaption = "フリーステージ";
    public const string LoginBonusTitle = "ログインボーナス";
    public const string LoginBonusText = "灯籠祭りへようこそ！\nログインボーナスのジュエルを受け取りました。";
    public const string RightText = "権利表記\n\nKELVA 灯籠祭りの一夜\n© KELVA TEAM\n\n本アプリに登場する人物・団体は架空のものです。";

    private static readonly Color Night = new(0.06f, 0.07f, 0.16f, 1f);
    private static readonly Color Panel = new(0.12f, 0.13f, 0.25f, 0.92f);
    private static readonly Color Lantern = new(0.98f, 0.66f, 0.28f, 1f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.91f, 1f);
    private static readonly Color Ink = new(0.15f, 0.11f, 0.18f, 1f);
    private static readonly Color Muted = new(0.45f, 0.47f, 0.58f, 1f);
    private static readonly Color Jewel = new(0.45f, 0.85f, 0.95f, 1f);
    private static readonly Color Male = new(0.38f, 0.58f, 0.86f, 1f);
    private static readonly Color Female = new(0.90f, 0.47f, 0.58f, 1f);
    private static readonly Color Story = new(0.22f, 0.24f, 0.42f, 1f);
    private static readonly Color Unknown = new(0.30f, 0.18f, 0.34f, 1f);
    private static readonly Color Free = new(0.18f, 0.34f, 0.30f, 1f);

    // slide positions of the menu (anchored) and of the figure (local)
    public static readonly Vector3 MenuShown = new(250, 0, 0);
    public static readonly Vector3 MenuHidden = new(1000, 0, 0);
    public static readonly Vector3 FigureShown = new(0, 0, 0);
    public static readonly Vector3 FigureHidden = new(-700, 0, 0);
    public const float FooterOpenY = 0f;

    public static SceneTerminal Build()
    {
        var root = new GameObject("SceneTerminal");
        root.SetActive(false);
        var scene = root.AddComponent<SceneTerminal>();

        var canvasGo = Canvas("TerminalCanvas", root.transform, SortingOrder).gameObject;
        var ct = canvasGo.transform;

        BuildBackground(ct);
        scene.player = BuildPlayer(ct, "TerminalPlayer");
        scene.menu = BuildMenu(ct, out var template, out var refresh);
        scene.refresh = refresh;
        scene.header = BuildHeader(ct, scene.menu);
        BuildFooter(ct);
        BuildWindows(ct, Canvas("TerminalDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder));

        var block = Stretch("Block", ct);
        block.gameObject.AddComponent<NullImage>();
        block.gameObject.SetActive(false);
        scene.block = block.gameObject;

        var art = root.AddComponent<FigureArt>();
        Bind(art.onApplied, scene.menu, nameof(TerminalMenu.RefreshStageArt));
        root.SetActive(true);
        return scene;
    }

    private static void BuildBackground(Transform parent)
    {
        var bg = Stretch("Background", parent);
        AddImage(bg, Night);
        // a string of lanterns between the panel and the menu
        for (var i = 0; i < 5; i++)
        {
            var lantern = Place(bg, "Lantern" + i, -110, 220 - i * 90, 30, 42);
            AddImage(lantern, i % 2 == 1 ? new Color(1f, 0.82f, 0.45f, 0.8f) : new Color(Lantern.r, Lantern.g, Lantern.b, 0.7f));
        }
    }

    // ---- player panel ----

    /// <summary>The panel with the home figure, the master's name, gender icon, sigils and jewels.</summary>
    public static TerminalPlayer BuildPlayer(Transform parent, string name)
    {
        var rt = Place(parent, name, -360, -30, 440, 600);
        var p = rt.gameObject.AddComponent<TerminalPlayer>();

        var stage = Place(rt, "FigureArea", 0, 80, 320, 450);
        stage.gameObject.AddComponent<RectMask2D>();
        var slide = Stretch("FigureSlide", stage);
        var tween = slide.gameObject.AddComponent<TweenPosition>();
        tween.target = slide;
        tween.factors.Add(Slide("Init", FigureHidden, FigureHidden, 0.05f));
        tween.factors.Add(Slide("In", FigureHidden, FigureShown, 0.3f));
        tween.factors.Add(Slide("Out", FigureShown, FigureHidden, 0.25f));
        tween.onFinished.AddListener(_ => p.OnFinishedTween());
        p.championTween = tween;
        var figure = Stretch("ChampionImage", slide);
        p.championImage = FigureWidgetBuilder.FigureImage(figure);
        var button = figure.gameObject.AddComponent<UIButton>();
        button.targetGraphic = p.championImage.panel;
        button.transition = Selectable.Transition.None;
        button.onClick.AddListener(p.OnClickChampion);
        p.buttonChampion = button;

        var plate = Place(rt, "NamePlate", 0, -190, 440, 90);
        AddImage(plate, Panel);
        var icon = Place(plate, "MasterIcon", -180, 0, 64, 64);
        p.masterIcon = AddImage(icon, Color.white);
        p.masterIconSprites = new Sprite?[] { Flat("MasterIconMale", Male), Flat("MasterIconFemale", Female) };
        p.masterName = AddText(Place(plate, "MasterName", -20, 20, 250, 44), 30, Paper);
        p.masterName.alignment = TextAnchor.MiddleLeft;
        var sigil = Place(plate, "SigilIcon", -60, -24, 120, 30);
        p.sigilIcon = sigil.gameObject.AddComponent<UISigilIcon>();
        p.sigilIcon.sigilIcon = AddImage(sigil, Color.white);
        for (var n = 0; n <= 3; n++)
        {
            p.sigilIcon.sigilMaleSprites.Add(SigilSprite(n, Male));
            p.sigilIcon.sigilFemaleSprites.Add(SigilSprite(n, Female));
        }
        var sigilButton = sigil.gameObject.AddComponent<UIButton>();
        sigilButton.targetGraphic = p.sigilIcon.sigilIcon;
        sigilButton.onClick.AddListener(p.OnClickSigil);
        AddImage(Place(plate, "JewelIcon", 60, -24, 26, 26), Jewel);
        p.jewelCount = AddText(Place(plate, "JewelCount", 130, -24, 100, 34), 26, Paper);
        p.jewelCount.alignment = TextAnchor.MiddleLeft;
        TextButton(plate, "BtnHelp", 190, 20, 44, 44, Muted, "?", 28).onClick.AddListener(p.OnClickHelp);
        return p;
    }

    // ---- menu ----

    private static TerminalMenu BuildMenu(Transform parent, out GameObject template, out TerminalRefreshRandom refresh)
    {
        var rt = Place(parent, "TerminalMenu", MenuShown.X, MenuShown.Y, 680, 560);
        var menu = rt.gameObject.AddComponent<TerminalMenu>();
        var tween = rt.gameObject.AddComponent<TweenPosition>();
        tween.target = rt;
        tween.output = TweenPosition.Output.Anchored;
        tween.factors.Add(Slide("Init", MenuHidden, MenuHidden, 0.05f));
        tween.factors.Add(Slide("In", MenuHidden, MenuShown, 0.25f));
        tween.factors.Add(Slide("Out", MenuShown, MenuHidden, 0.2f));
        tween.onFinished.AddListener(_ => menu.OnFinishedTween());
        menu.tweenMenu = tween;

        var top = Stretch("Top", rt);
        menu.objectTop = top.gameObject;
        var banner = Place(top, "Banner", 0, 140, 640, 240);
        AddImage(banner, Panel);
        var bannerButton = banner.gameObject.AddComponent<UIButton>();
        bannerButton.targetGraphic = banner.GetComponent<Image>();
        bannerButton.onClick.AddListener(menu.OnClickBanner);
        menu.parentBanner = Stretch("BannerParent", banner).gameObject;
        TextButton(top, "BtnScenario", 0, -60, 560, 110, Story, ScenarioCaption, 40).onClick.AddListener(menu.OnClickScenario);
        TextButton(top, "BtnRandom", 0, -200, 560, 110, Free, RandomCaption, 40).onClick.AddListener(menu.OnClickRandom);

        menu.scrollRectScenario = StageList(rt, "ScrollScenario");
        menu.scrollRectRandom = StageList(rt, "ScrollRandom");

        var refreshRt = Place(rt, "RefreshRandom", 280, 300, 100, 56);
        refresh = refreshRt.gameObject.AddComponent<TerminalRefreshRandom>();
        var refreshImage = AddImage(refreshRt, Lantern);
        var refreshButton = refreshRt.gameObject.AddComponent<UIButton>();
        refreshButton.targetGraphic = refreshImage;
        var caption = AddText(Stretch("Label", refreshRt), 24, Ink);
        caption.text = "更新";
        refresh.button = refreshButton;
        var r = refresh;
        refreshButton.onClick.AddListener(r.OnClick);
        var mask = Stretch("Mask", refreshRt);
        refresh.mask = AddImage(mask, new Color(0f, 0f, 0f, 0.6f));
        refresh.counter = AddText(Stretch("Counter", mask), 28, Paper);
        mask.gameObject.SetActive(false);
        refreshRt.gameObject.SetActive(false);

        template = BuildStageTemplate(rt);
        menu.stageTemplate = template;
        return menu;
    }

    private static ScrollRect StageList(RectTransform parent, string name)
    {
        var view = Place(parent, name, 0, -20, 660, 520);
        view.gameObject.AddComponent<RectMask2D>();
        AddImage(view, new Color(0f, 0f, 0f, 0.2f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Stretch("Content", view);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.spacing = 10;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        view.gameObject.SetActive(false);
        return scroll;
    }

    /// <summary>The stage button copied into the lists: enemy values on the left, its parts and card counts on the right.</summary>
    public static GameObject BuildStageTemplate(RectTransform parent)
    {
        var rt = Place(parent, "StageTemplate", 0, 0, 640, 130);
        var b = rt.gameObject.AddComponent<TerminalStageButton>();
        b.bgImage = AddImage(rt, Color.white);
        b.bgSprites = new Sprite?[] { Flat("StageStory", Story), Flat("StageUnknown", Unknown), Flat("StageFree", Free) };
        b.bgImage.sprite = b.bgSprites[0];
        b.button = rt.gameObject.AddComponent<UIButton>();
        b.button.targetGraphic = b.bgImage;
        b.button.onClick.AddListener(b.OnClickStage);

        b.stageName = AddText(Place(rt, "StageName", -80, 36, 360, 40), 28, Paper);
        b.stageName.alignment = TextAnchor.MiddleLeft;
        var classRt = Place(rt, "ClassIcon", -270, -20, 64, 64);
        b.classIcon = FigureWidgetBuilder.ClassIcon(classRt, UIClassIcon.Mode.StagePanel);
        b.atkText = Labelled(rt, "Atk", "ATK", -170, -8);
        b.hpText = Labelled(rt, "Hp", "HP", -170, -42);

        var rank = Place(rt, "Rank", -30, -44, 120, 30);
        b.rootRank = rank.gameObject;
        b.stars = new Image?[3];
        for (var i = 0; i < 3; i++) b.stars[i] = AddImage(Place(rank, "Star" + i, -36 + i * 36, 0, 28, 28), Lantern);

        var thumbs = Place(rt, "Thumbs", 160, 10, 270, 84);
        b.rootThumb = thumbs.gameObject;
        b.thumbs = new UIChampionThumbnail?[3];
        b.championExists = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var t = Place(thumbs, "Thumb" + i, -90 + i * 90, 0, 80, 80);
            b.thumbs[i] = FigureWidgetBuilder.Thumbnail(t);
            var mark = Place(t, "Exists", 28, -28, 20, 20);
            AddImage(mark, new Color(0.5f, 0.95f, 0.55f, 1f));
            b.championExists[i] = mark.gameObject;
        }
        var unknown = Place(rt, "Unknown", 160, 10, 270, 84);
        AddImage(unknown, new Color(0f, 0f, 0f, 0.4f));
        AddText(Stretch("Label", unknown), 48, Paper).text = "？";
        unknown.gameObject.SetActive(false);
        b.unknown = unknown.gameObject;

        b.cards = new Text?[3];
        string[] letters = { "Q", "A", "B" };
        Color[] cardColors = { new(0.35f, 0.8f, 0.45f, 1f), new(0.4f, 0.55f, 0.95f, 1f), new(0.92f, 0.4f, 0.35f, 1f) };
        for (var i = 0; i < 3; i++)
        {
            var c = Place(rt, "Card" + letters[i], 90 + i * 70, -48, 60, 28);
            AddImage(c, cardColors[i]);
            b.cards[i] = AddText(Stretch("Count", c), 22, Color.white);
        }
        var info = TextButton(rt, "BtnInfo", 294, -48, 36, 28, Muted, "i", 20);
        info.onClick.AddListener(b.OnClickInformation);

        b.newImage = Badge(rt, "New", "NEW", -300, 50, Lantern);
        b.clearedImage = Badge(rt, "Cleared", "CLEAR", 270, 50, new Color(0.5f, 0.95f, 0.55f, 1f));
        var mask = Stretch("Mask", rt);
        b.mask = AddImage(mask, new Color(0f, 0f, 0f, 0.55f));
        b.mask.raycastTarget = false;
        mask.gameObject.SetActive(false);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static Text Labelled(RectTransform parent, string name, string label, float x, float y)
    {
        var caption = AddText(Place(parent, name + "Label", x, y, 60, 30), 20, Lantern);
        caption.text = label;
        var value = AddText(Place(parent, name + "Text", x + 70, y, 90, 30), 24, Paper);
        value.alignment = TextAnchor.MiddleLeft;
        return value;
    }

    private static Image Badge(RectTransform parent, string name, string caption, float x, float y, Color color)
    {
        var rt = Place(parent, name, x, y, 80, 26);
        var image = AddImage(rt, color);
        AddText(Stretch("Label", rt), 18, Ink).text = caption;
        rt.gameObject.SetActive(false);
        return image;
    }

    // ---- header ----

    private static TerminalHeader BuildHeader(Transform parent, TerminalMenu menu)
    {
        var rt = Place(parent, "TerminalHeader", 0, 320, 1280, 80);
        AddImage(rt, Panel);
        var h = rt.gameObject.AddComponent<TerminalHeader>();
        h.titles = new GameObject?[HeaderTitles.Length];
        for (var i = 0; i < HeaderTitles.Length; i++)
        {
            var t = AddText(Place(rt, "Title" + i, 0, 0, 600, 60), 36, Paper);
            t.text = HeaderTitles[i];
            t.gameObject.SetActive(i == 0);
            h.titles[i] = t.gameObject;
        }
        var back = TextButton(rt, "BtnBack", -560, 0, 120, 56, Muted, "もどる", 26);
        back.onClick.AddListener(h.OnclickBack);
        back.gameObject.SetActive(false);
        h.objectBack = back.gameObject;
        var scene = parent.GetComponentInParent<SceneTerminal>(true);
        if (scene is not null)
        {
            TextButton(rt, "BtnTitle", 560, 0, 120, 56, Muted, "タイトル", 24).onClick.AddListener(scene.OnClickBack);
        }
        return h;
    }

    // ---- footer ----

    public static UIFooter BuildFooter(Transform parent)
    {
        var panel = Stretch("UIFooter", parent);
        panel.gameObject.SetActive(false); // wakes once wired
        var footer = panel.gameObject.AddComponent<UIFooter>();
        footer.panel = panel.gameObject;
        var block = Stretch("Block", panel);
        block.gameObject.AddComponent<NullImage>();
        var blockButton = block.gameObject.AddComponent<UIButton>();
        blockButton.transition = Selectable.Transition.None;
        blockButton.onClick.AddListener(footer.OnClickClose);
        footer.blockObject = block.gameObject;

        var root = (RectTransform)new GameObject("FooterRoot", typeof(RectTransform)).transform;
        root.SetParent(panel, false);
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0f);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(1280, 230);
        root.anchoredPosition = new Vector2(0, UIFooter.ClosePositionY);
        footer.footerRoot = root;
        var tween = root.gameObject.AddComponent<TweenPosition>();
        tween.target = root;
        tween.output = TweenPosition.Output.Anchored;
        tween.factors.Add(Slide("Open", new Vector3(0, UIFooter.ClosePositionY, 0), new Vector3(0, FooterOpenY, 0), 0.2f));
        tween.factors.Add(Slide("Close", new Vector3(0, FooterOpenY, 0), new Vector3(0, UIFooter.ClosePositionY, 0), 0.2f));
        tween.onFinished.AddListener(_ => footer.OnFinishedTween());
        footer.tween = tween;

        var widget = Stretch("Widget", root);
        widget.anchorMin = new Vector2(0.5f, 0);
        widget.anchorMax = new Vector2(0.5f, 1);
        widget.sizeDelta = new Vector2(1158, 0);
        AddImage(widget, Panel);
        widget.gameObject.AddComponent<UIFooterWidget>();
        footer.widget = widget;

        var closed = Place(widget, "ClosePanel", 0, 71, 300, 70);
        TextButton(closed, "BtnMenu", 0, 0, 300, 70, Lantern, "メニュー", 32).onClick.AddListener(footer.OnClickMenu);
        footer.closePanelObject = closed.gameObject;

        var open = Stretch("OpenPanel", widget);
        TextButton(open, "BtnClose", 0, 71, 300, 70, Muted, "とじる", 32).onClick.AddListener(footer.OnClickClose);
        footer.combineButton = TextButton(open, "BtnCombine", -420, -40, 250, 110, Story, "編成", 34);
        footer.combineButton.onClick.AddListener(footer.OnClickCombine);
        footer.summonButton = TextButton(open, "BtnSummon", -140, -40, 250, 110, Story, "召喚", 34);
        footer.summonButton.onClick.AddListener(footer.OnClickSummon);
        footer.qrButton = TextButton(open, "BtnQR", 140, -40, 250, 110, Story, "QR", 34);
        footer.qrButton.onClick.AddListener(footer.OnClickQR);
        footer.myRoomButton = TextButton(open, "BtnMyRoom", 420, -40, 250, 110, Story, "マイルーム", 34);
        footer.myRoomButton.onClick.AddListener(footer.OnClickMyRoom);
        footer.openPanelObject = open.gameObject;
        panel.gameObject.SetActive(true);
        return footer;
    }

    // ---- windows ----

    /// <summary>The dialogs go on <paramref name="dialogs"/>, over the shared dimmer; the covering windows stay on
    /// the scene's canvas.</summary>
    private static void BuildWindows(Transform parent, Transform dialogs)
    {
        var bonusRoot = Stretch("LoginBonusDialog", dialogs);
        bonusRoot.gameObject.SetActive(false);
        var panelRt = Place(bonusRoot, "Panel", 0, 0, 620, 380);
        var group = panelRt.gameObject.AddComponent<CanvasGroup>();
        AddImage(panelRt, Paper);
        var title = AddText(Place(panelRt, "Title", 0, 140, 560, 60), 40, Ink);
        title.text = LoginBonusTitle;
        AddImage(Place(panelRt, "Jewel", 0, 50, 70, 70), Jewel);
        AddText(Place(panelRt, "Text", 0, -40, 560, 100), 28, Ink).text = LoginBonusText;
        var dialog = bonusRoot.gameObject.AddComponent<LoginBonusDialog>();
        dialog.panel = group;
        dialog.title = title;
        TextButton(panelRt, "BtnClose", 0, -140, 260, 76, Lantern, "OK", 34).onClick.AddListener(dialog.OnClickClose);
        bonusRoot.gameObject.SetActive(true);

        // the pre-battle, enemy and sigil windows of the battle screens
        Stretch("BattleReadyWindow", parent).gameObject.AddComponent<BattleReadyWindow>();
        Stretch("EnemyInfoWindow", parent).gameObject.AddComponent<EnemyInfoWindow>();
        Stretch("SigilDetailDialog", dialogs).gameObject.AddComponent<SigilDetailDialog>();
    }

    // ---- helpers ----

    private static TweenPosition.Factor Slide(string key, Vector3 from, Vector3 to, float duration) => new()
    {
        key = key,
        from = from,
        to = to,
        duration = duration,
        easingType = Easing.Type.Linear,
    };

    /// <summary>A one-colour sprite for shapes that have no picture of their own.</summary>
    public static Sprite Flat(string name, Color color)
    {
        var tex = new Texture2D(4, 4) { name = name };
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) tex.SetPixel(x, y, color);
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.name = name;
        return sprite;
    }

    /// <summary>A row of three marks, the first <paramref name="count"/> of them lit.</summary>
    private static Sprite SigilSprite(int count, Color lit)
    {
        var tex = new Texture2D(48, 16) { name = "Sigil" + count };
        var off = new Color(0.25f, 0.25f, 0.3f, 1f);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 48; x++)
            {
                var mark = x / 16;
                var inside = x % 16 is > 1 and < 14 && y is > 1 and < 14;
                tex.SetPixel(x, y, inside ? (mark < count ? lit : off) : Color.clear);
            }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.name = tex.name;
        return sprite;
    }

    private static UIButton TextButton(RectTransform parent, string name, float x, float y, float w, float h, Color color, string caption, int size)
    {
        var rt = Place(parent, name, x, y, w, h);
        var image = AddImage(rt, color);
        var text = AddText(Stretch("Label", rt), size, Color.white);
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
