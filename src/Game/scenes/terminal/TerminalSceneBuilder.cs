using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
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

    // slide positions of the menu (anchored) and of the figure (local)
    public static readonly Vector3 MenuShown = new(250, 0, 0);
    public static readonly Vector3 MenuHidden = new(1000, 0, 0);
    public static readonly Vector3 FigureShown = new(0, 0, 0);
    public static readonly Vector3 FigureHidden = new(-700, 0, 0);
    public const float FooterOpenY = 0f;

    private static readonly At PlayerPanel = At.Centre(-360, -30, 440, 600);
    private static readonly At MenuPanel = At.Centre(MenuShown.X, MenuShown.Y, 680, 560);
    private static readonly At StageListArea = At.Centre(0, -20, 660, 520);
    private static readonly At StageButton = At.Centre(0, 0, 640, 130);
    // the header along the top edge of the screen, the footer along its bottom edge
    private static readonly At HeaderBand = At.Pinned(new Vector2(0.5f, 1f), 0, 0, 1280, 80);
    private static readonly At FooterArea = At.Pinned(new Vector2(0.5f, 0f), 0, UIFooter.ClosePositionY, 1280, 230);
    private const float FooterWidth = 1158;
    private static readonly At FooterToggle = At.Centre(0, 71, 300, 70);
    private static readonly At FooterItem = At.Centre(0, -40, 250, 110);
    private const float FooterItemStep = 280;
    private const int ListCaptionSize = 40;
    private const int FooterTextSize = 32;

    public static SceneTerminal Build()
    {
        var root = new GameObject("SceneTerminal");
        root.SetActive(false);
        var scene = root.AddComponent<SceneTerminal>();

        var canvas = UIBuild.Canvas("TerminalCanvas", root.transform, SortingOrder);
        BuildBackground(canvas);
        scene.player = BuildPlayer(canvas, "TerminalPlayer");
        scene.menu = BuildMenu(canvas, out var template, out var refresh);
        scene.refresh = refresh;
        scene.header = BuildHeader(canvas, scene.menu);
        BuildFooter(canvas);
        BuildWindows(canvas, UIBuild.Canvas("TerminalDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder));

        var block = canvas.Add<NullImage>("Block").gameObject;
        block.SetActive(false);
        scene.block = block;

        root.AddComponent<FigureArt>().onApplied.Bind(scene.menu.RefreshStageArt);
        root.SetActive(true);
        return scene;
    }

    private static void BuildBackground(Transform parent) => parent.Image("Background", At.Fill, Palette.Night, children: bg =>
    {
        // a string of lanterns between the panel and the menu
        for (var i = 0; i < 5; i++)
            bg.Image("Lantern" + i, At.Centre(-110, 220 - i * 90, 30, 42), i % 2 == 1 ? Palette.LanternLit.WithAlpha(0.8f) : Palette.Lantern.WithAlpha(0.7f));
    });

    // ---- player panel ----

    /// <summary>The panel with the home figure, the master's name, gender icon, sigils and jewels.</summary>
    public static TerminalPlayer BuildPlayer(Transform parent, string name)
    {
        TerminalPlayer? p = null;
        parent.Rect(name, PlayerPanel, rt =>
        {
            p = rt.gameObject.AddComponent<TerminalPlayer>();
            rt.Rect("FigureArea", At.Centre(0, 80, 320, 450), stage =>
            {
                stage.gameObject.AddComponent<RectMask2D>();
                stage.Rect("FigureSlide", slide =>
                {
                    var tween = slide.gameObject.AddComponent<TweenPosition>();
                    tween.target = slide;
                    tween.factors.Add(Slide("Init", FigureHidden, FigureHidden, 0.05f));
                    tween.factors.Add(Slide("In", FigureHidden, FigureShown, 0.3f));
                    tween.factors.Add(Slide("Out", FigureShown, FigureHidden, 0.25f));
                    tween.onFinished.Bind(p.OnFinishedTween);
                    p.championTween = tween;
                    slide.Rect("ChampionImage", figure =>
                    {
                        p.championImage = FigureWidgetBuilder.FigureImage(figure);
                        var button = figure.gameObject.AddComponent<UIButton>();
                        button.targetGraphic = p.championImage.panel;
                        button.transition = Selectable.Transition.None;
                        button.onClick.Bind(p.OnClickChampion);
                        p.buttonChampion = button;
                    });
                });
            });

            rt.Image("NamePlate", At.Centre(0, -190, 440, 90), Palette.NightPanel, children: plate =>
            {
                p.masterIcon = plate.Image("MasterIcon", At.Centre(-180, 0, 64, 64), Color.white);
                p.masterIconSprites = new Sprite?[] { Flat("MasterIconMale", Palette.Male), Flat("MasterIconFemale", Palette.Female) };
                p.masterName = plate.Label("MasterName", At.Centre(-20, 20, 250, 44), 30, Palette.Paper, alignment: TextAnchor.MiddleLeft);
                plate.Rect("SigilIcon", At.Centre(-60, -24, 120, 30), sigil =>
                {
                    var icon = p.sigilIcon = sigil.gameObject.AddComponent<UISigilIcon>();
                    icon.sigilIcon = sigil.AddImage(Color.white);
                    for (var n = 0; n <= 3; n++)
                    {
                        icon.sigilMaleSprites.Add(SigilSprite(n, Palette.Male));
                        icon.sigilFemaleSprites.Add(SigilSprite(n, Palette.Female));
                    }
                    icon.sigilIcon.AddButton(p.OnClickSigil);
                });
                plate.Image("JewelIcon", At.Centre(60, -24, 26, 26), Palette.Jewel);
                p.jewelCount = plate.Label("JewelCount", At.Centre(130, -24, 100, 34), 26, Palette.Paper, alignment: TextAnchor.MiddleLeft);
                plate.TextButton("BtnHelp", At.Centre(190, 20, 44, 44), Palette.Slate, "?", p.OnClickHelp, 28);
            });
        });
        return p!;
    }

    // ---- menu ----

    private static TerminalMenu BuildMenu(Transform parent, out GameObject template, out TerminalRefreshRandom refresh)
    {
        var rt = parent.Rect("TerminalMenu", MenuPanel);
        var menu = rt.gameObject.AddComponent<TerminalMenu>();
        var tween = rt.gameObject.AddComponent<TweenPosition>();
        tween.target = rt;
        tween.output = TweenPosition.Output.Anchored;
        tween.factors.Add(Slide("Init", MenuHidden, MenuHidden, 0.05f));
        tween.factors.Add(Slide("In", MenuHidden, MenuShown, 0.25f));
        tween.factors.Add(Slide("Out", MenuShown, MenuHidden, 0.2f));
        tween.onFinished.Bind(menu.OnFinishedTween);
        menu.tweenMenu = tween;

        menu.objectTop = rt.Rect("Top", top =>
        {
            var banner = top.Image("Banner", At.Centre(0, 140, 640, 240), Palette.NightPanel);
            banner.AddButton(menu.OnClickBanner);
            menu.parentBanner = banner.transform.Rect("BannerParent").gameObject;
            top.TextButton("BtnScenario", At.Centre(0, -60, 560, 110), Palette.StoryStage, ScenarioCaption, menu.OnClickScenario, ListCaptionSize);
            top.TextButton("BtnRandom", At.Centre(0, -200, 560, 110), Palette.FreeStage, RandomCaption, menu.OnClickRandom, ListCaptionSize);
        }).gameObject;

        menu.scrollRectScenario = StageList(rt, "ScrollScenario");
        menu.scrollRectRandom = StageList(rt, "ScrollRandom");

        TerminalRefreshRandom? r = null;
        rt.Rect("RefreshRandom", At.Centre(280, 300, 100, 56), button =>
        {
            r = button.gameObject.AddComponent<TerminalRefreshRandom>();
            r.button = button.AddImage(Palette.Lantern).AddButton(r.OnClick);
            button.Label("Label", At.Fill, 24, Palette.Ink, "更新");
            var mask = button.Rect("Mask", mask =>
            {
                r.mask = mask.AddImage(Palette.ShadeDeep);
                r.counter = mask.Label("Counter", At.Fill, 28, Palette.Paper);
            });
            mask.gameObject.SetActive(false);
            button.gameObject.SetActive(false);
        });
        refresh = r!;

        template = BuildStageTemplate(rt);
        menu.stageTemplate = template;
        return menu;
    }

    private static ScrollRect StageList(RectTransform parent, string name)
    {
        var scroll = parent.ScrollList(name, StageListArea, Palette.ShadeLight, new RectOffset(10, 10, 10, 10), spacing: 10, controlChildHeight: false);
        scroll.gameObject.SetActive(false);
        return scroll;
    }

    /// <summary>The stage button copied into the lists: enemy values on the left, its parts and card counts on the right.</summary>
    public static GameObject BuildStageTemplate(RectTransform parent)
    {
        var rt = parent.Rect("StageTemplate", StageButton);
        var b = rt.gameObject.AddComponent<TerminalStageButton>();
        b.bgImage = rt.AddImage(Color.white);
        b.bgSprites = new Sprite?[] { Flat("StageStory", Palette.StoryStage), Flat("StageUnknown", Palette.UnknownStage), Flat("StageFree", Palette.FreeStage) };
        b.bgImage.sprite = b.bgSprites[0];
        b.button = b.bgImage.AddButton(b.OnClickStage);

        b.stageName = rt.Label("StageName", At.Centre(-80, 36, 360, 40), 28, Palette.Paper, alignment: TextAnchor.MiddleLeft);
        b.classIcon = FigureWidgetBuilder.ClassIcon(rt.Rect("ClassIcon", At.Centre(-270, -20, 64, 64)), UIClassIcon.Mode.StagePanel);
        b.atkText = Labelled(rt, "Atk", "ATK", -170, -8);
        b.hpText = Labelled(rt, "Hp", "HP", -170, -42);

        b.stars = new Image?[3];
        b.rootRank = rt.Rect("Rank", At.Centre(-30, -44, 120, 30), rank =>
        {
            for (var i = 0; i < 3; i++) b.stars[i] = rank.Image("Star" + i, At.Centre(-36 + i * 36, 0, 28, 28), Palette.Lantern);
        }).gameObject;

        b.thumbs = new UIChampionThumbnail?[3];
        b.championExists = new GameObject?[3];
        b.rootThumb = rt.Rect("Thumbs", At.Centre(160, 10, 270, 84), thumbs =>
        {
            for (var i = 0; i < 3; i++)
                thumbs.Rect("Thumb" + i, At.Centre(-90 + i * 90, 0, 80, 80), t =>
                {
                    b.thumbs[i] = FigureWidgetBuilder.Thumbnail(t);
                    b.championExists[i] = t.Image("Exists", At.Centre(28, -28, 20, 20), Palette.Cleared).gameObject;
                });
        }).gameObject;
        var unknown = rt.Image("Unknown", At.Centre(160, 10, 270, 84), Palette.ShadeHalf, children: unknown =>
            unknown.Label("Label", At.Fill, 48, Palette.Paper, "？")).gameObject;
        unknown.SetActive(false);
        b.unknown = unknown;

        b.cards = new Text?[3];
        string[] letters = { "Q", "A", "B" };
        Color[] cardColors = { Palette.CardQ, Palette.CardA, Palette.CardB };
        for (var i = 0; i < 3; i++)
            rt.Image("Card" + letters[i], At.Centre(90 + i * 70, -48, 60, 28), cardColors[i], children: c =>
                b.cards[i] = c.Label("Count", At.Fill, 22, Color.white));
        rt.TextButton("BtnInfo", At.Centre(294, -48, 36, 28), Palette.Slate, "i", b.OnClickInformation, 20);

        b.newImage = Badge(rt, "New", "NEW", -300, 50, Palette.Lantern);
        b.clearedImage = Badge(rt, "Cleared", "CLEAR", 270, 50, Palette.Cleared);
        b.mask = rt.Image("Mask", At.Fill, Palette.Shade);
        b.mask.raycastTarget = false;
        b.mask.gameObject.SetActive(false);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static Text Labelled(RectTransform parent, string name, string label, float x, float y)
    {
        parent.Label(name + "Label", At.Centre(x, y, 60, 30), 20, Palette.Lantern, label);
        return parent.Label(name + "Text", At.Centre(x + 70, y, 90, 30), 24, Palette.Paper, alignment: TextAnchor.MiddleLeft);
    }

    private static Image Badge(RectTransform parent, string name, string caption, float x, float y, Color color)
    {
        var image = parent.Image(name, At.Centre(x, y, 80, 26), color, children: badge => badge.Label("Label", At.Fill, 18, Palette.Ink, caption));
        image.gameObject.SetActive(false);
        return image;
    }

    // ---- header ----

    private static TerminalHeader BuildHeader(Transform parent, TerminalMenu menu)
    {
        var rt = parent.Image("TerminalHeader", HeaderBand, Palette.NightPanel).rectTransform;
        var h = rt.gameObject.AddComponent<TerminalHeader>();
        h.titles = new GameObject?[HeaderTitles.Length];
        for (var i = 0; i < HeaderTitles.Length; i++)
        {
            var t = rt.Label("Title" + i, At.Centre(0, 0, 600, 60), 36, Palette.Paper, HeaderTitles[i]);
            t.gameObject.SetActive(i == 0);
            h.titles[i] = t.gameObject;
        }
        var back = rt.TextButton("BtnBack", At.Centre(-560, 0, 120, 56), Palette.Slate, "もどる", h.OnclickBack, 26);
        back.gameObject.SetActive(false);
        h.objectBack = back.gameObject;
        if (parent.GetComponentInParent<SceneTerminal>(true) is { } scene)
            rt.TextButton("BtnTitle", At.Centre(560, 0, 120, 56), Palette.Slate, "タイトル", scene.OnClickBack, 24);
        return h;
    }

    // ---- footer ----

    public static UIFooter BuildFooter(Transform parent)
    {
        var panel = parent.Holder("UIFooter");
        var footer = panel.gameObject.AddComponent<UIFooter>();
        footer.panel = panel.gameObject;
        footer.blockObject = panel.TapArea("Block", footer.OnClickClose).gameObject;

        footer.footerRoot = panel.Rect("FooterRoot", FooterArea, root =>
        {
            var tween = root.gameObject.AddComponent<TweenPosition>();
            tween.target = root;
            tween.output = TweenPosition.Output.Anchored;
            tween.factors.Add(Slide("Open", new Vector3(0, UIFooter.ClosePositionY, 0), new Vector3(0, FooterOpenY, 0), 0.2f));
            tween.factors.Add(Slide("Close", new Vector3(0, FooterOpenY, 0), new Vector3(0, UIFooter.ClosePositionY, 0), 0.2f));
            tween.onFinished.Bind(footer.OnFinishedTween);
            footer.tween = tween;

            var widget = root.Image("Widget", new At(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FooterWidth, 0)), Palette.NightPanel).rectTransform;
            widget.gameObject.AddComponent<UIFooterWidget>();
            footer.widget = widget;

            footer.closePanelObject = widget.Rect("ClosePanel", FooterToggle, closed =>
                closed.TextButton("BtnMenu", At.Centre(0, 0, FooterToggle.Size.X, FooterToggle.Size.Y), Palette.Lantern, "メニュー", footer.OnClickMenu, FooterTextSize)).gameObject;

            footer.openPanelObject = widget.Rect("OpenPanel", open =>
            {
                open.TextButton("BtnClose", FooterToggle, Palette.Slate, "とじる", footer.OnClickClose, FooterTextSize);
                footer.combineButton = open.TextButton("BtnCombine", FooterItem.Moved(-1.5f * FooterItemStep, 0), Palette.StoryStage, "編成", footer.OnClickCombine);
                footer.summonButton = open.TextButton("BtnSummon", FooterItem.Moved(-0.5f * FooterItemStep, 0), Palette.StoryStage, "召喚", footer.OnClickSummon);
                footer.qrButton = open.TextButton("BtnQR", FooterItem.Moved(0.5f * FooterItemStep, 0), Palette.StoryStage, "QR", footer.OnClickQR);
                footer.myRoomButton = open.TextButton("BtnMyRoom", FooterItem.Moved(1.5f * FooterItemStep, 0), Palette.StoryStage, "マイルーム", footer.OnClickMyRoom);
            }).gameObject;
        });
        panel.gameObject.SetActive(true);
        return footer;
    }

    // ---- windows ----

    /// <summary>The dialogs go on <paramref name="dialogs"/>, over the shared dimmer; the covering windows stay on
    /// the scene's canvas.</summary>
    private static void BuildWindows(Transform parent, Transform dialogs)
    {
        var bonusRoot = dialogs.Holder("LoginBonusDialog");
        var dialog = bonusRoot.gameObject.AddComponent<LoginBonusDialog>();
        bonusRoot.Rect("Panel", At.Centre(0, 0, 620, 380), panel =>
        {
            dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.AddImage(Palette.Paper);
            dialog.title = panel.Label("Title", At.Centre(0, 140, 560, 60), 40, Palette.Ink, LoginBonusTitle);
            panel.Image("Jewel", At.Centre(0, 50, 70, 70), Palette.Jewel);
            panel.Label("Text", At.Centre(0, -40, 560, 100), 28, Palette.Ink, LoginBonusText);
            panel.TextButton("BtnClose", At.Centre(0, -140, 260, 76), Palette.Lantern, "OK", dialog.OnClickClose);
        });
        bonusRoot.gameObject.SetActive(true);

        // the pre-battle, enemy and sigil windows of the battle screens
        BattleWindowsBuilder.BuildBattleReady(parent);
        BattleWindowsBuilder.BuildEnemyInfo(parent);
        // the pre-battle window's figure opens its details over it
        ChampionDetailWindowBuilder.Build(parent);
        BattleWindowsBuilder.BuildSigilDetail(dialogs, null);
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
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 48; x++)
            {
                var mark = x / 16;
                var inside = x % 16 is > 1 and < 14 && y is > 1 and < 14;
                tex.SetPixel(x, y, inside ? (mark < count ? lit : Palette.SigilOff) : Color.clear);
            }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.name = tex.name;
        return sprite;
    }
}
