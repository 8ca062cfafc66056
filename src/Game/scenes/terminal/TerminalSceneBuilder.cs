using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Content.MasterData;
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
/// and take their pictures from <see cref="FigureArt"/> and the part icon atlas; the rest from the home atlas and the
/// interface atlas (<see cref="TerminalAtlas"/>, <see cref="InterfaceAtlas"/>), drawn as flat shapes until they are read.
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
    /// <summary>The stage button's widgets. The marks stand out over the plate's top corners no further than the list's
    /// padding and spacing, so the list does not cut them and they do not reach the button above; the new mark stays
    /// left of the stage's name. The five rank stars stand in the HP row, between a five-letter figure and the card
    /// counts.</summary>
    public static readonly StageCellBuilder.Layout StageButtonLayout = new(
        Name: At.Centre(-55, 36, 360, 40), NameSize: 28,
        ClassIcon: At.Centre(-270, -20, 64, 64),
        NumberLabel: At.Centre(-186, -8, 56, 30), NumberText: At.Centre(-116, -8, 80, 30), NumberStep: 34, LabelSize: 20, NumberSize: 24,
        Rank: At.Centre(-20, -44, 140, 30), StarStep: 28, StarSize: 26,
        Thumbs: At.Centre(160, 10, 270, 84), ThumbStep: 90, ThumbSize: 80, Owned: At.Centre(28, -28, 24, 24),
        Card: At.Centre(90, -48, 60, 30), CardStep: 70, CardCount: At.Centre(8, 0, 40, 30), CardCountSize: 22,
        Info: At.Centre(294, -48, 36, 36), InfoSize: 20,
        New: At.Centre(-284, 59, 90, 30), Cleared: At.Centre(266, 59, 90, 30));
    // the header along the top edge of the screen, the footer along its bottom edge
    private static readonly At HeaderBand = At.Pinned(new Vector2(0.5f, 1f), 0, 0, 1280, 80);
    // the refresh stands in the header's row, between the title and the way back to the title screen: the header
    // keeps to the top edge on every screen, so nothing lies over it there, while the menu's top meets the header
    // on phones
    /// <summary>The header band's buttons at its two ends, inside the lantern caps that hang there.</summary>
    public static readonly At HeaderBack = At.Centre(-530, 0, 120, 56);
    public static readonly At HeaderForward = At.Centre(530, 0, 120, 56);
    private static readonly At RefreshButton = At.Centre(380, 0, 120, 56);
    // its plate is drawn at one and a half times the header's scale, the arrow in its left slice: laid at that
    // scale the arrow keeps its shape and ends 44 units in, and the word (or, in the cooldown, the count) stands
    // right of it
    private const float RefreshPlateScale = 1.5f;
    private static readonly At RefreshWord = At.Centre(18, 0, 60, 56);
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

        var art = AtlasPictures.On(root, TerminalAtlas.Path);
        var kit = AtlasPictures.On(root, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

        var canvas = UIBuild.Canvas("TerminalCanvas", root.transform, SortingOrder);
        BuildBackground(canvas, art);
        scene.player = BuildPlayer(canvas, "TerminalPlayer");
        scene.menu = BuildMenu(canvas, art, out var template);
        scene.header = BuildHeader(canvas, scene.menu, art, kit);
        scene.refresh = BuildRefresh(scene.header.transform, art);
        BuildFooter(canvas);
        BuildWindows(canvas, UIBuild.Canvas("TerminalDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder), art, kit);

        var block = canvas.Add<NullImage>("Block").gameObject;
        block.SetActive(false);
        scene.block = block;

        root.AddComponent<FigureArt>().onApplied.Bind(scene.menu.RefreshStageArt);
        root.SetActive(true);
        return scene;
    }

    /// <summary>The festival square at night behind everything.</summary>
    private static void BuildBackground(Transform parent, AtlasPictures art) =>
        art.Put(parent.Image("Background", At.Fill, Palette.Night), TerminalAtlas.Background);

    // ---- player panel ----

    /// <summary>The panel with the home figure, the master's name, gender icon, sigils and jewels.</summary>
    /// <summary>The panel with the home figure, the master's name, gender icon, sigils and jewels. It reads its own
    /// pictures (the home and interface atlases) and shows the master's marks again once they have arrived.</summary>
    public static TerminalPlayer BuildPlayer(Transform parent, string name)
    {
        TerminalPlayer? p = null;
        AtlasPictures? art = null;
        parent.Rect(name, PlayerPanel, rt =>
        {
            p = rt.gameObject.AddComponent<TerminalPlayer>();
            art = AtlasPictures.On(rt.gameObject, TerminalAtlas.Path);
            var kit = AtlasPictures.On(rt.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
            art.Put(rt.AddImage(Palette.NightPanel), TerminalAtlas.PlayerPanel).raycastTarget = false;
            // the figure's picture keeps the land's shape and stands inside the panel's gold line, above the name plate
            rt.Rect("FigureArea", At.Centre(0, 70, 304, 428), stage =>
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

            art.Put(rt.Image("NamePlate", At.Centre(0, -190, 440, 90), Palette.NightPanel, children: plate =>
            {
                p.masterIcon = plate.Image("MasterIcon", At.Centre(-180, 0, 64, 64), Color.white);
                p.masterIconSprites = new Sprite?[] { Flat("MasterIconMale", Palette.Male), Flat("MasterIconFemale", Palette.Female) };
                art.PutList(p, nameof(p.masterIconSprites), TerminalAtlas.MasterIcons);
                p.masterName = plate.Label("MasterName", At.Centre(-20, 20, 250, 44), 30, Palette.Paper, alignment: TextAnchor.MiddleLeft);
                // the longest name the entry takes, twelve wide letters, still stands whole on its one row
                p.masterName.resizeTextForBestFit = true;
                p.masterName.resizeTextMaxSize = 30;
                p.masterName.resizeTextMinSize = 18;
                plate.Rect("SigilIcon", At.Centre(-60, -24, 120, 30), sigil =>
                {
                    var icon = p.sigilIcon = sigil.gameObject.AddComponent<UISigilIcon>();
                    icon.sigilIcon = sigil.AddImage(Color.white);
                    for (var n = 0; n <= TerminalAtlas.SigilCountMax; n++)
                    {
                        icon.sigilMaleSprites.Add(SigilSprite(n, Palette.Male));
                        icon.sigilFemaleSprites.Add(SigilSprite(n, Palette.Female));
                    }
                    var counts = Enumerable.Range(0, TerminalAtlas.SigilCountMax + 1).ToArray();
                    art.PutList(icon, nameof(icon.sigilMaleSprites), counts.Select(n => TerminalAtlas.Sigil(UISigilIcon.Male, n)));
                    art.PutList(icon, nameof(icon.sigilFemaleSprites), counts.Select(n => TerminalAtlas.Sigil(UISigilIcon.Male + 1, n)));
                    icon.sigilIcon.AddButton(p.OnClickSigil);
                });
                kit.Put(plate.Image("JewelIcon", At.Centre(60, -24, 30, 30), Palette.Jewel), InterfaceAtlas.IconJewel);
                p.jewelCount = plate.Label("JewelCount", At.Centre(130, -24, 100, 34), 26, Palette.Paper, alignment: TextAnchor.MiddleLeft);
                kit.Put(plate.TextButton("BtnHelp", At.Centre(190, 20, 44, 44), Palette.Slate, "", p.OnClickHelp, 28), InterfaceAtlas.IconHelp);
            }), TerminalAtlas.NamePlate);
        });
        // the master's icon and sigils are picked from lists that fill when the atlas arrives
        art!.onApplied.Bind(p!.Refresh);
        return p!;
    }

    // ---- menu ----

    private static TerminalMenu BuildMenu(Transform parent, AtlasPictures art, out GameObject template)
    {
        var rt = parent.Rect("TerminalMenu", MenuPanel);
        art.Put(rt.AddImage(Palette.NightPanel), TerminalAtlas.MenuPlate).raycastTarget = false;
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
            var banner = art.Put(top.Image("Banner", At.Centre(0, 140, 640, 240), Palette.NightPanel), TerminalAtlas.BannerFrame);
            banner.AddButton(menu.OnClickBanner);
            // the banner's picture sits inside the frame's border
            menu.parentBanner = banner.transform.Rect("BannerParent", new At(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24, -24))).gameObject;
            art.Put(top.TextButton("BtnScenario", At.Centre(0, -60, 560, 110), Palette.StoryStage, ScenarioCaption, menu.OnClickScenario, ListCaptionSize), TerminalAtlas.ListButtonScenario);
            art.Put(top.TextButton("BtnRandom", At.Centre(0, -200, 560, 110), Palette.FreeStage, RandomCaption, menu.OnClickRandom, ListCaptionSize), TerminalAtlas.ListButtonRandom);
        }).gameObject;

        menu.scrollRectScenario = StageList(rt, "ScrollScenario");
        menu.scrollRectRandom = StageList(rt, "ScrollRandom");

        template = BuildStageTemplate(rt, menu);
        menu.stageTemplate = template;
        return menu;
    }

    private static ScrollRect StageList(RectTransform parent, string name)
    {
        var scroll = parent.ScrollList(name, StageListArea, Palette.ShadeLight, new RectOffset(10, 10, 10, 10), spacing: 10, controlChildHeight: false);
        scroll.gameObject.SetActive(false);
        return scroll;
    }

    /// <summary>The stage button copied into the lists: enemy values on the left, its parts and card counts on the right.
    /// Each copy reads its own pictures, so a copy made before the atlases arrived is drawn again when they come.</summary>
    public static GameObject BuildStageTemplate(RectTransform parent, TerminalMenu? menu = null)
    {
        var rt = parent.Rect("StageTemplate", StageButton);
        var b = rt.gameObject.AddComponent<TerminalStageButton>();
        var art = AtlasPictures.On(rt.gameObject, TerminalAtlas.Path);
        var kit = AtlasPictures.On(rt.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        if (menu is not null) art.onApplied.Bind(menu.RefreshStageArt);
        b.bgImage = rt.AddImage(Color.white);
        b.bgSprites = new Sprite?[] { Flat("StageStory", Palette.StoryStage), Flat("StageUnknown", Palette.UnknownStage), Flat("StageFree", Palette.FreeStage) };
        art.PutList(b, nameof(b.bgSprites), TerminalAtlas.StageBackgrounds);
        b.bgImage.sprite = b.bgSprites[0];
        b.bgImage.type = Image.Type.Sliced;
        b.button = b.bgImage.AddButton(b.OnClickStage);

        StageCellBuilder.Build(rt, b, StageButtonLayout, art, kit, b.OnClickInformation);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    // ---- header ----

    private static TerminalHeader BuildHeader(Transform parent, TerminalMenu menu, AtlasPictures art, AtlasPictures kit)
    {
        var rt = art.Put(parent.Image("TerminalHeader", HeaderBand, Palette.NightPanel), TerminalAtlas.Header).rectTransform;
        var h = rt.gameObject.AddComponent<TerminalHeader>();
        h.titles = new GameObject?[HeaderTitles.Length];
        for (var i = 0; i < HeaderTitles.Length; i++)
        {
            var t = rt.Label("Title" + i, At.Centre(0, 0, 600, 60), 36, Palette.Paper, HeaderTitles[i]);
            t.gameObject.SetActive(i == 0);
            h.titles[i] = t.gameObject;
        }
        var back = kit.Put(rt.TextButton("BtnBack", HeaderBack, Palette.Slate, "もどる", h.OnclickBack, 26), InterfaceAtlas.ButtonCancel);
        back.gameObject.SetActive(false);
        h.objectBack = back.gameObject;
        if (parent.GetComponentInParent<SceneTerminal>(true) is { } scene)
            kit.Put(rt.TextButton("BtnTitle", HeaderForward, Palette.Slate, "タイトル", scene.OnClickBack, 24), InterfaceAtlas.ButtonCancel);
        return h;
    }

    /// <summary>The free-stage list's refresh button with its cooldown mask, shown by the menu in that list only.</summary>
    private static TerminalRefreshRandom BuildRefresh(Transform header, AtlasPictures art)
    {
        TerminalRefreshRandom? r = null;
        header.Rect("RefreshRandom", RefreshButton, button =>
        {
            r = button.gameObject.AddComponent<TerminalRefreshRandom>();
            var plate = art.Put(button.AddImage(Palette.Lantern), TerminalAtlas.RefreshButton);
            plate.pixelsPerUnitMultiplier = RefreshPlateScale;
            r.button = plate.AddButton(r.OnClick);
            button.Label("Label", RefreshWord, 24, Palette.Ink, "更新");
            var mask = button.Rect("Mask", mask =>
            {
                // the button's own plate, darkened and opaque: a plain rectangle would show square corners over its
                // rounded ones, and a see-through one would leave the word under the count
                r.mask = art.Put(mask.AddImage(Palette.Slate), TerminalAtlas.RefreshButton, keepColor: true);
                r.mask.pixelsPerUnitMultiplier = RefreshPlateScale;
                r.counter = mask.Label("Counter", RefreshWord, 28, Palette.Paper);
            });
            mask.gameObject.SetActive(false);
            button.gameObject.SetActive(false);
        });
        return r!;
    }

    // ---- footer ----

    /// <summary>The slide-up footer; it reads its bar, tab, buttons and their icons from the home atlas.</summary>
    public static UIFooter BuildFooter(Transform parent)
    {
        var panel = parent.Holder("UIFooter");
        var art = AtlasPictures.On(panel.gameObject, TerminalAtlas.Path);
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

            var widget = art.Put(root.Image("Widget", new At(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FooterWidth, 0)), Palette.NightPanel), TerminalAtlas.FooterBar).rectTransform;
            widget.gameObject.AddComponent<UIFooterWidget>();
            footer.widget = widget;

            footer.closePanelObject = widget.Rect("ClosePanel", FooterToggle, closed =>
                FooterTab(closed, art, "BtnMenu", At.Centre(0, 0, FooterToggle.Size.X, FooterToggle.Size.Y), Palette.Lantern, "メニュー", footer.OnClickMenu)).gameObject;

            footer.openPanelObject = widget.Rect("OpenPanel", open =>
            {
                FooterTab(open, art, "BtnClose", FooterToggle, Palette.Slate, "とじる", footer.OnClickClose);
                footer.combineButton = FooterEntry(open, art, "BtnCombine", -1.5f, "編成", TerminalAtlas.FooterIconFormation, footer.OnClickCombine);
                footer.summonButton = FooterEntry(open, art, "BtnSummon", -0.5f, "召喚", TerminalAtlas.FooterIconSummon, footer.OnClickSummon);
                footer.qrButton = FooterEntry(open, art, "BtnQR", 0.5f, "QR", TerminalAtlas.FooterIconQR, footer.OnClickQR);
                footer.myRoomButton = FooterEntry(open, art, "BtnMyRoom", 1.5f, "マイルーム", TerminalAtlas.FooterIconMyRoom, footer.OnClickMyRoom);
            }).gameObject;
        });
        panel.gameObject.SetActive(true);
        return footer;
    }

    /// <summary>The tab that opens or closes the footer: the menu's icon beside its word.</summary>
    private static void FooterTab(RectTransform parent, AtlasPictures art, string name, At at, Color color, string caption, Action onClick)
    {
        var button = art.Put(parent.TextButton<UIButton>(name, at, color, caption, onClick, out var label, FooterTextSize), TerminalAtlas.FooterTab);
        label.rectTransform.offsetMin = new Vector2(FooterIconSize, 0);
        art.Put(button.transform.Image("Icon", At.Pinned(new Vector2(0, 0.5f), 20, 0, FooterIconSize - 16, FooterIconSize - 16), Palette.Lantern), TerminalAtlas.FooterIconMenu).raycastTarget = false;
    }

    private const float FooterIconSize = 72;
    private const float FooterIconLeft = 16;

    /// <summary>One of the footer's four buttons, <paramref name="slot"/> steps from the middle: its icon over its word.</summary>
    private static UIButton FooterEntry(RectTransform parent, AtlasPictures art, string name, float slot, string caption, string icon, Action onClick)
    {
        var button = art.Put(parent.TextButton<UIButton>(name, FooterItem.Moved(slot * FooterItemStep, 0), Palette.StoryStage, caption, onClick, out var label, FooterTextSize - 6), TerminalAtlas.FooterButton);
        // the caption stands right of the icon, a gap clear of it
        label.rectTransform.offsetMin = new Vector2(FooterIconLeft + FooterIconSize + 8, 0);
        art.Put(button.transform.Image("Icon", At.Pinned(new Vector2(0, 0.5f), FooterIconLeft, 0, FooterIconSize, FooterIconSize), Palette.Lantern), icon).raycastTarget = false;
        return button;
    }

    // ---- windows ----

    /// <summary>The dialogs go on <paramref name="dialogs"/>, over the shared dimmer; the covering windows stay on
    /// the scene's canvas.</summary>
    private static void BuildWindows(Transform parent, Transform dialogs, AtlasPictures art, AtlasPictures kit)
    {
        var bonusRoot = dialogs.Holder("LoginBonusDialog");
        var dialog = bonusRoot.gameObject.AddComponent<LoginBonusDialog>();
        bonusRoot.Rect("Panel", At.Centre(0, 0, 640, 560), panel =>
        {
            dialog.panel = panel.gameObject.AddComponent<CanvasGroup>();
            kit.Put(panel.AddImage(Palette.Paper), InterfaceAtlas.DialogFrame);
            dialog.title = panel.Label("Title", At.Centre(0, 225, 560, 60), 40, Palette.Ink, LoginBonusTitle);
            art.Put(panel.Image("Card", At.Centre(0, 60, 330, 220), Palette.Jewel, children: card =>
                card.Label("Amount", At.Pinned(new Vector2(1, 0), -24, 18, 200, 56), 40, Palette.Ink, BonusAmount(), TextAnchor.LowerRight)), TerminalAtlas.LoginBonusCard);
            // wide enough for each of its two sentences on a row of its own
            panel.Label("Text", At.Centre(0, -115, 600, 100), 26, Palette.Ink, LoginBonusText);
            kit.Put(panel.TextButton("BtnClose", At.Centre(0, -215, 260, 76), Palette.Lantern, "OK", dialog.OnClickClose), InterfaceAtlas.ButtonDecide);
        });
        bonusRoot.gameObject.SetActive(true);

        // the pre-battle, enemy and sigil windows of the battle screens
        BattleWindowsBuilder.BuildBattleReady(parent);
        BattleWindowsBuilder.BuildEnemyInfo(parent);
        // the pre-battle window's figure opens its details over it
        ChampionDetailWindowBuilder.Build(parent);
        BattleWindowsBuilder.BuildSigilDetail(dialogs, null);
    }

    /// <summary>The gift's jewels as the card shows them ("×50"), from the game setting the home grants; nothing before
    /// the master data is there.</summary>
    private static string BonusAmount() => GameDB.GetSettingByKey(SceneTerminal.LoginBonusSettingKey) is { } setting
        ? "×" + setting.param1.ToString(CultureInfo.InvariantCulture)
        : "";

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
