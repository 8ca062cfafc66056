using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// The battle HUD's objects: the master panel, the two figure panels, the turn counter, the three button groups,
/// the drawn cards, the spell, the start banners, the damage number's template and the fade on the HUD canvas; the
/// menu, the command-sigil dialogs, the skill dialog and the result screens on the dialog canvas over the shared
/// dimmer. Pictures come from the battle atlas and the animators from the battle bundle; until they arrive the HUD
/// is drawn in flat shapes. The HUD canvas keeps the whole 1280 x 720 reference screen in view, as every canvas of the
/// game does: a wider phone gives it more width, a 4:3 tablet more height, and the panels and buttons pinned to the
/// corners move out with them, so that nothing stands on anything else.
/// </summary>
public static class BattleHudBuilder
{
    public const string MenuTitle = "メニュー";
    public const string GiveupCaption = "あきらめる";
    public const string GiveupQuestion = "バトルをあきらめて\nホームにもどりますか？";
    public const string GiveupNotice = "バトルをあきらめました。";
    public const string RewardTitle = "初クリア報酬";
    public const string RewardText = "倒したフィギュアのパーツを手に入れました！";
    public const string ObtainedText = "所持";
    public const string RecordTitle = "バトル記録";
    public const string TurnCaption = "ターン数";
    public const string MinTurnCaption = "最少ターン";
    public const string RankUpdateTitle = "ランク更新！";
    public const string RankUpdateText = "ステージのランクが上がりました。";
    public const string TouchCloseText = "タップしてとじる";
    public const string UseSigilCaption = "刻印を使う";
    public const string UseSkillCaption = "使う";

    private const float Margin = 16f;
    private static readonly Vector2 PanelSize = new(380, 128);
    private static readonly Vector2 CardSize = new(132, 180);
    private const float CardX = 96f;
    private const float CardY = -224f;
    private const float IconSize = 88f;
    private const int SmallText = 22;
    private const int BodyText = 28;
    private const int TitleText = 38;

    /// <summary>The card counters in a panel's order, Brute, Arcane, Quick: each one's battle card, name and colour.</summary>
    private static readonly (int card, string name, Color color)[] Counters =
        [(BattleRules.Brute, "Brute", Palette.CardB), (BattleRules.Arcane, "Arcane", Palette.CardA), (BattleRules.Quick, "Quick", Palette.CardQ)];

    /// <summary>Fills <paramref name="canvas"/> (the HUD canvas) and <paramref name="dialogCanvas"/> for <paramref name="ui"/>;
    /// its controls call <paramref name="manager"/> and the scene.</summary>
    public static void Build(RectTransform canvas, RectTransform dialogCanvas, BattleUI ui, BattleManager manager, SceneBattle scene, BattleSceneAssets assets)
    {
        var art = canvas.gameObject.AddComponent<AtlasPictures>();
        art.atlasPath = BattleAtlas.Path;
        // the figure widgets of the record card and the panels take their class icons and frames from here
        canvas.parent!.gameObject.AddComponent<FigureArt>();

        // the damage numbers' parent, measured from its lower-left corner; the HUD lays it over the world's picture
        canvas.Rect("Background", new At(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(BattleUIDamage.ReferenceWidth, BattleUIDamage.ReferenceHeight)));
        // the panels and buttons keep to the screen's corners, clear of a notch or a gesture bar
        var hud = canvas.Rect("HUD");
        hud.gameObject.AddComponent<SafeAreaCanvas>();
        ui.hud = hud.gameObject;
        BuildMaster(hud, ui, manager, art, AtlasPictures.On(hud.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage));
        ui.championTop =
        [
            Champions(hud, "PlayerChampions", At.Pinned(new Vector2(1, 1), -Margin, -Margin, PanelSize.X, PanelSize.Y), BattleAtlas.PanelPlayer, art),
            Champions(hud, "EnemyChampions", At.Pinned(new Vector2(0, 1), Margin, -Margin, PanelSize.X, PanelSize.Y), BattleAtlas.PanelEnemy, art),
        ];
        ui.information = hud.Rect("Information", At.Pinned(new Vector2(0.5f, 1), 0, -Margin - 60, 240, 52), info =>
        {
            info.AddImage(Palette.NightPanel);
            info.Label(BattleUI.TurnInfo, At.Fill, BodyText, Palette.Paper);
        }).gameObject;
        BuildButtons(hud, ui, manager, scene, art);
        BuildCards(hud, ui, art, assets);
        BuildSpell(canvas, ui, art, assets);
        BuildBanners(canvas, ui, art, assets);
        canvas.Rect("Effects", effects => BuildDamage(effects, art));
        var fade = canvas.Image("Fade", At.Fill, Color.clear);
        fade.raycastTarget = false;
        fade.enabled = false;
        ui.fade = fade;
        hud.gameObject.SetActive(false);

        var dialogs = dialogCanvas.Rect("Dialogs");
        var dialogArt = dialogCanvas.gameObject.AddComponent<AtlasPictures>();
        dialogArt.atlasPath = BattleAtlas.Path;
        // the dialogs' buttons wear the interface atlas's plates, as every other screen's do
        var kit = AtlasPictures.On(dialogs.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        BattleWindowsBuilder.BuildSigilDetail(dialogs, ui.OnClickSigil);
        SharedDialogsBuilder.BuildConfirm(dialogs, "SigilConfirm", shared: false);
        BuildMenu(dialogs, dialogArt, kit);
        BuildSkill(dialogs, dialogArt, kit);
        BuildResult(dialogCanvas, dialogArt, kit, manager);
    }

    // ---- the HUD ----

    /// <summary>The player's master: the portrait button that asks for a command sigil, the sigils left and the name.</summary>
    private static void BuildMaster(RectTransform hud, BattleUI ui, BattleManager manager, AtlasPictures art, AtlasPictures kit)
    {
        var master = hud.Rect("Master", At.Pinned(new Vector2(1, 0), -Margin, Margin, 330, 112), m =>
        {
            m.AddImage(Palette.NightPanel);
            m.Rect("Button", At.Centre(-112, 0, 96, 96), button =>
            {
                var plate = button.AddImage(Palette.Plum);
                kit.Put(plate.AddButton(manager.OnClickSigil), InterfaceAtlas.ButtonSmall);
                button.Image("Image", At.Centre(0, 0, 88, 88), Color.white).raycastTarget = false;
            });
            m.Rect("Sigil", At.Centre(50, 22, 150, 56)).Add<UISigilIcon>("Icon", At.Centre(0, 0, 56, 56), icon =>
            {
                var image = ((RectTransform)icon.transform).AddImage(Color.white);
                image.raycastTarget = false;
                icon.sigilIcon = image;
                art.PutList(icon, nameof(icon.sigilMaleSprites), SigilNames(1));
                art.PutList(icon, nameof(icon.sigilFemaleSprites), SigilNames(2));
            });
            // the longest name the entry takes, twelve wide letters, still stands whole on its one row
            var name = m.Rect("Name", At.Centre(50, -26, 220, 40)).Label("Text", At.Fill, SmallText, Palette.Paper);
            name.resizeTextForBestFit = true;
            name.resizeTextMaxSize = SmallText;
            name.resizeTextMinSize = 14;
        });
        ui.masters = [master.gameObject];
        ui.masterIcons = new Sprite?[BattleAtlas.MasterIcons.Count];
        art.PutList(ui, nameof(ui.masterIcons), BattleAtlas.MasterIcons);
        ui.masterImages = new Sprite?[BattleAtlas.MasterImages.Count];
        art.PutList(ui, nameof(ui.masterImages), BattleAtlas.MasterImages);
    }

    private static string[] SigilNames(int gender) =>
        Enumerable.Range(0, BattleAtlas.SigilCountMax + 1).Select(n => BattleAtlas.Sigil(gender, n)).ToArray();

    /// <summary>A side's container with one figure panel: class icon, name, life gauge and value, card counters.</summary>
    private static GameObject Champions(RectTransform hud, string name, At at, string plate, AtlasPictures art)
    {
        var top = hud.Rect(name, at);
        var panel = top.Holder("Champion");
        art.Put(panel.AddImage(Palette.NightPanel), plate);
        var cls = panel.Rect(BattleUIChampion.ClassPath, At.Centre(-146, 16, 64, 64));
        FigureWidgetBuilder.ClassIcon(cls, UIClassIcon.Mode.Thumbnail);
        panel.Label(BattleUIChampion.NamePath, At.Centre(36, 36, 280, 36), SmallText, Palette.Paper, alignment: TextAnchor.MiddleLeft);
        panel.Rect("HP", At.Centre(36, 2, 280, 26), hp =>
        {
            hp.Rect("Back", At.Pinned(new Vector2(0, 0.5f), 0, 0, 200, 22), back =>
            {
                var frame = back.Image("Frame", At.Fill, Palette.Ink);
                frame.rectTransform.offsetMax = new Vector2(-BattleUIChampion.GaugeMargin, 0);
                art.Put(frame, BattleAtlas.HpGaugeBack);
                var fill = back.Image("Value", At.Fill, Palette.Cleared);
                fill.rectTransform.offsetMin = new Vector2(2, 3);
                fill.rectTransform.offsetMax = new Vector2(-BattleUIChampion.GaugeMargin, -3);
                art.Put(fill, BattleAtlas.HpGaugeFill);
            });
            hp.Label("Value", At.Pinned(new Vector2(1, 0.5f), 0, 0, 96, 26), SmallText, Palette.Paper, alignment: TextAnchor.MiddleRight);
        });
        panel.Rect("Card", At.Centre(36, -36, 280, 36), row =>
        {
            for (var i = 0; i < Counters.Length; i++)
            {
                var (card, counter, color) = Counters[i];
                var x = -96 + i * 96;
                art.Put(row.Image("Icon" + counter, At.Centre(x - 18, 0, 32, 32), color), BattleAtlas.CardCount(card));
                row.Label(counter, At.Centre(x + 20, 0, 44, 32), SmallText, Palette.Paper, alignment: TextAnchor.MiddleLeft);
            }
        });
        panel.gameObject.AddComponent<BattleUIChampion>();
        panel.gameObject.SetActive(true);
        return top.gameObject;
    }

    /// <summary>The three groups: the menu and the help, the placement, and the speed.</summary>
    private static void BuildButtons(RectTransform hud, BattleUI ui, BattleManager manager, SceneBattle scene, AtlasPictures art)
    {
        var menuGroup = hud.Rect("Buttons0", g =>
        {
            IconButton(g, "BtnMenu", At.Pinned(Vector2.Zero, Margin, Margin, IconSize, IconSize), BattleAtlas.IconMenu, "≡", art).onClick.Bind(manager.OnClickMenu);
            IconButton(g, "BtnHelp", At.Pinned(Vector2.Zero, Margin * 2 + IconSize, Margin, IconSize, IconSize), BattleAtlas.IconHelp, "?", art).onClick.Bind(manager.OnClickHelp);
        });
        var placeGroup = hud.Rect("Buttons1", g =>
            IconButton(g, "BtnCalibration", At.Pinned(Vector2.Zero, Margin * 3 + IconSize * 2, Margin, IconSize, IconSize), BattleAtlas.IconCalibration, "AR", art)
                .onClick.Bind<bool>(scene.OnClickCalibration, false));
        var speedGroup = hud.Rect("Buttons2", g =>
        {
            var speed = g.Image("SpeedButton", At.Pinned(new Vector2(1, 0), -Margin * 2 - 330, Margin + 8, 96, 96), Color.white);
            speed.AddButton(null).onClick.Bind<bool>(manager.OnClickChangeSpeed, true);
            ui.speedButton = speed;
        });
        ui.buttons = [menuGroup.gameObject, placeGroup.gameObject, speedGroup.gameObject];
        ui.speedImages = new Sprite?[BattleAtlas.Speeds.Count];
        art.PutList(ui, nameof(ui.speedImages), BattleAtlas.Speeds);
    }

    private static UIButton IconButton(Transform parent, string name, At at, string sprite, string caption, AtlasPictures art)
    {
        var button = parent.TextButton(name, at, Palette.Slate, caption, null, 30);
        if (button.targetGraphic is Image plate) art.Put(plate, sprite);
        // the picture carries its own mark; the caption stays for the flat stand-in only
        if (button.label is { } label) label.color = Color.clear;
        return button;
    }

    /// <summary>The two drawn cards: the enemy's on the left, the player's on the right, as the sides stand.</summary>
    private static void BuildCards(RectTransform hud, BattleUI ui, AtlasPictures art, BattleSceneAssets assets)
    {
        var animators = new Animator?[2];
        var images = new Image?[2];
        var cards = hud.Rect("Cards", group =>
        {
            foreach (var (index, name, x) in new[] { (0, "PlayerCard", CardX), (1, "EnemyCard", -CardX) })
                group.Rect(name, At.Centre(x, CardY, CardSize.X, CardSize.Y), c =>
                {
                    images[index] = c.AddImage(Color.white);
                    images[index]!.raycastTarget = false;
                    var animator = c.gameObject.AddComponent<Animator>();
                    animators[index] = animator;
                    assets.machines.Add(new BattleSceneAssets.Machine { animator = animator, key = BattleAssets.CardAnimator });
                });
        });
        ui.cards = cards.gameObject;
        ui.cardAnimators = animators;
        ui.cardImages = images;
        ui.playerCardImages = new Sprite?[3];
        ui.enemyCardImages = new Sprite?[3];
        art.PutList(ui, nameof(ui.playerCardImages), Enumerable.Range(0, 3).Select(c => BattleAtlas.CardFace(true, c)).ToArray());
        art.PutList(ui, nameof(ui.enemyCardImages), Enumerable.Range(0, 3).Select(c => BattleAtlas.CardFace(false, c)).ToArray());
    }

    /// <summary>The spell over everything: the master's portrait and the sigil whose machine turns it over.</summary>
    private static void BuildSpell(RectTransform canvas, BattleUI ui, AtlasPictures art, BattleSceneAssets assets)
    {
        var spell = canvas.Rect("SkillEffect", skill =>
        {
            skill.Image("Shade", At.Fill, Palette.ShadeHalf).raycastTarget = false;
            skill.Rect("Master", master =>
            {
                master.Image("Image", At.Centre(-220, 0, 352, 440), Color.white).raycastTarget = false;
                master.Rect("Sigil", At.Centre(230, 20, 260, 260), sigil =>
                {
                    var animator = sigil.gameObject.AddComponent<Animator>();
                    assets.machines.Add(new BattleSceneAssets.Machine { animator = animator, key = BattleAssets.SigilAnimator });
                    foreach (var (set, gender) in new[] { ("Male", 1), ("Female", 2) })
                        sigil.Rect(set, s =>
                        {
                            for (var n = 0; n <= BattleAtlas.SigilCountMax; n++)
                            {
                                var count = s.Image("Count" + n, At.Fill, Palette.SigilOff);
                                count.raycastTarget = false;
                                art.Put(count, BattleAtlas.Sigil(gender, n));
                            }
                        });
                    sigil.Image("Flash", At.Fill, Palette.LanternLit.WithAlpha(0.6f)).raycastTarget = false;
                });
            });
        });
        spell.gameObject.SetActive(false);
        ui.skillEffect = spell.gameObject;
    }

    /// <summary>The wipe and the two start banners, each with its machine, which plays as it is shown.</summary>
    private static void BuildBanners(RectTransform canvas, BattleUI ui, AtlasPictures art, BattleSceneAssets assets)
    {
        GameObject Banner(string name, At at, string sprite, string key)
        {
            var image = canvas.Image(name, at, Palette.NightPanel);
            image.raycastTarget = false;
            art.Put(image, sprite);
            var animator = image.gameObject.AddComponent<Animator>();
            assets.machines.Add(new BattleSceneAssets.Machine { animator = animator, key = key });
            image.gameObject.SetActive(false);
            return image.gameObject;
        }
        ui.wipe = Banner("Wipe", At.Centre(0, 30, 1700, 266), BattleAtlas.Wipe, BattleAssets.WipeAnimator);
        ui.battleStart = Banner("BattleStart", At.Centre(0, 30, 880, 220), BattleAtlas.BattleStart, BattleAssets.BannerAnimator);
        ui.grandBattleStart = Banner("GrandBattleStart", At.Centre(0, 30, 880, 220), BattleAtlas.GrandBattleStart, BattleAssets.BannerAnimator);
    }

    /// <summary>The damage number's template, anchored at the lower-left corner: one plate per colour, each with its
    /// value, the right one shown by the copy.</summary>
    private static void BuildDamage(RectTransform effects, AtlasPictures art)
    {
        var template = effects.Rect("Damage", new At(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(288, 144)));
        template.gameObject.SetActive(false);
        template.Rect("Panel", panel =>
        {
            var colours = new[] { Palette.Male, Palette.Muted, Palette.Female };
            for (var i = 0; i < BattleUIDamage.Plates.Count; i++)
            {
                var plate = panel.Image(BattleUIDamage.Plates[i], At.Fill, colours[i]);
                plate.raycastTarget = false;
                art.Put(plate, BattleAtlas.DamagePanel(i + 1));
                plate.rectTransform.Label(BattleUIDamage.ValueName, At.Fill, 60, Color.white);
                plate.gameObject.SetActive(false);
            }
        });
        template.gameObject.AddComponent<BattleUIDamage>();
    }

    // ---- the dialogs ----
    // a title stands below the coloured band along its frame's top edge (the band is the frame's top 32 units)

    /// <summary>The menu: back to the battle, or give up (asked first, then told).</summary>
    private static void BuildMenu(RectTransform dialogs, AtlasPictures art, AtlasPictures kit)
    {
        var root = dialogs.Holder("Menu");
        var menu = root.gameObject.AddComponent<BattleUIMenu>();
        menu.panel = Board(root, At.Centre(0, 0, 560, 400), BattleAtlas.Frames[0], art, board =>
        {
            menu.title = board.Label("Title", At.Centre(0, 142, 480, 56), TitleText, Palette.Ink, MenuTitle);
            kit.Put(board.TextButton("BtnGiveup", At.Centre(0, 30, 360, 90), Palette.Female, GiveupCaption, menu.OnClickGiveup), InterfaceAtlas.ButtonNormal);
            kit.Put(board.TextButton("BtnClose", At.Centre(0, -110, 300, 80), Palette.Slate, "バトルにもどる", menu.OnClickClose, 30), InterfaceAtlas.ButtonCancel);
        });
        menu.giveupConfirm = SharedDialogsBuilder.BuildConfirmWithWords(dialogs, "GiveupConfirm", GiveupQuestion);
        menu.giveupConfirm.isShared = false;
        menu.giveupMessage = Message(dialogs, "GiveupMessage", At.Centre(0, 0, 560, 320), BattleAtlas.Frames[1], art, kit, board =>
            board.Label("Words", At.Centre(0, 40, 480, 120), BodyText, Palette.Ink, GiveupNotice));
        root.gameObject.SetActive(true);
    }

    /// <summary>The skill dialog: no control opens it in a battle yet.</summary>
    private static void BuildSkill(RectTransform dialogs, AtlasPictures art, AtlasPictures kit)
    {
        var root = dialogs.Holder("Skill");
        var skill = root.gameObject.AddComponent<BattleUISkill>();
        skill.panel = Board(root, At.Centre(0, 0, 620, 420), BattleAtlas.Frames[0], art, board =>
        {
            skill.icon = board.Image("Icon", At.Centre(-220, 110, 100, 100), Palette.Lantern);
            skill.skillName = board.Label("Name", At.Centre(60, 110, 400, 56), TitleText, Palette.Ink);
            skill.description = board.Label("Description", At.Centre(0, -10, 540, 150), BodyText, Palette.Ink);
            kit.Put(board.TextButton("BtnUse", At.Centre(130, -150, 220, 76), Palette.Accent, UseSkillCaption, skill.OnClickUseSkill, 30), InterfaceAtlas.ButtonDecide);
            kit.Put(board.TextButton("BtnClose", At.Centre(-130, -150, 220, 76), Palette.Slate, "とじる", skill.Close, 30), InterfaceAtlas.ButtonCancel);
        });
        root.gameObject.SetActive(true);
    }

    /// <summary>The result screens: the win and lose effect with its tap, the first clear's parts, the consolation
    /// jewels, the record card, the rank notice and the tap hint.</summary>
    private static void BuildResult(RectTransform dialogCanvas, AtlasPictures art, AtlasPictures kit, BattleManager manager)
    {
        var root = dialogCanvas.Holder("Result");
        var result = root.gameObject.AddComponent<BattleUIResult>();

        result.resultEffect = root.Rect("ResultEffect", effect =>
        {
            effect.Image("Shade", At.Fill, Palette.ShadeLight).raycastTarget = false;
            foreach (var (name, sprite, color) in new[] { ("Win", BattleAtlas.ResultWin, Palette.Lantern), ("Lose", BattleAtlas.ResultLose, Palette.Male), ("Draw", BattleAtlas.ResultDraw, Palette.Muted) })
            {
                var image = effect.Image(name, At.Centre(0, 30, 768, 432), color);
                image.raycastTarget = false;
                art.Put(image, sprite);
                image.gameObject.SetActive(false);
            }
            effect.TapArea("TapArea", result.OnClickCancel);
        }).gameObject;
        result.resultEffect.SetActive(false);

        result.reward = Message(root, "Reward", At.Centre(0, 0, 760, 470), BattleAtlas.Frames[3], art, kit, board =>
        {
            board.Label("Title", At.Centre(0, 176, 600, 56), TitleText, Palette.Ink, RewardTitle);
            board.Label("Text", At.Centre(0, 125, 640, 44), BodyText, Palette.Ink, RewardText);
            board.Rect("Result").Rect("Grid", At.Centre(0, -5, 640, 200), grid =>
            {
                foreach (var (part, x) in new[] { ("Head", -200f), ("Body", 0f), ("Land", 200f) })
                    grid.Rect(part, At.Centre(x, 0, 170, 170)).Rect("Thumbnail", At.Centre(0, 0, 160, 160), thumb =>
                    {
                        FigureWidgetBuilder.Thumbnail(thumb);
                        thumb.Image(BattleUIResult.ObtainedName, At.Pinned(new Vector2(0.5f, 0), 0, -6, 110, 34), Palette.Plum,
                            children: mark => mark.Label("Text", At.Fill, SmallText, Palette.Paper, ObtainedText)).gameObject.SetActive(false);
                    });
            });
        }, okY: -180);

        result.loseReward = Message(root, "LoseReward", At.Centre(0, 0, 620, 360), BattleAtlas.Frames[2], art, kit, (board, d) =>
            d.message = board.Label("Message", At.Centre(0, 40, 540, 180), BodyText, Palette.Ink));

        result.record = Message(root, "Record", At.Centre(0, 0, 900, 560), BattleAtlas.Frames[4], art, kit, (board, d) =>
        {
            board.Label("Title", At.Centre(0, 220, 600, 56), TitleText, Palette.Ink, RecordTitle);
            var cardWidth = 250f;
            var card = FigureWidgetBuilder.FigureCard(board, "UIFigureCard", -260, -10, cardWidth, new Vector2(260, 10), 1.6f);
            card.gameObject.SetActive(true);
            board.Rect("Result", At.Centre(150, 0, 520, 400), r =>
            {
                r.Rect("Stars", At.Centre(0, 140, 480, 80), stars =>
                {
                    for (var i = 0; i < BattleRules.MaxStars; i++)
                    {
                        var at = At.Centre(-176 + i * 88, 0, 76, 76);
                        var star = stars.Rect("Star" + i, at);
                        var off = star.Image("Off", At.Fill, Palette.SigilOff);
                        art.Put(off, BattleAtlas.StarOff);
                        var on = star.Image("On", At.Fill, Palette.Lantern);
                        art.Put(on, BattleAtlas.StarOn);
                        off.raycastTarget = on.raycastTarget = false;
                        var toggle = star.gameObject.AddComponent<UIToggle>();
                        toggle.interactable = false;
                        toggle.turnOnActives = [on.gameObject];
                        toggle.turnOffActives = [off.gameObject];
                    }
                });
                r.Rect("WinLose", At.Centre(0, 60, 480, 60)).Label("WinLose", At.Fill, 44, Palette.Ink);
                Row(r, "Turn", TurnCaption, -20);
                Row(r, "MinTurn", MinTurnCaption, -80);
            });
            IconButton(board, "BtnHelp", At.Centre(380, 236, 64, 64), BattleAtlas.IconHelp, "?", art).onClick.Bind(manager.OnClickHelp);
        }, okX: 150, okY: -210);

        result.resultUpdate = Message(root, "ResultUpdate", At.Centre(0, 0, 560, 300), BattleAtlas.Frames[5], art, kit, board =>
        {
            board.Label("Title", At.Centre(0, 80, 480, 56), TitleText, Palette.Ink, RankUpdateTitle);
            board.Label("Text", At.Centre(0, 10, 480, 50), BodyText, Palette.Ink, RankUpdateText);
        }, okY: -90);

        var hint = root.Label("TouchClose", At.Pinned(new Vector2(0.5f, 0), 0, 24, 520, 44), BodyText, Palette.Paper, TouchCloseText);
        hint.gameObject.SetActive(false);
        result.touchClose = hint.gameObject;
        root.gameObject.SetActive(true);
    }

    private static void Row(RectTransform parent, string name, string caption, float y) =>
        parent.Rect(name, At.Centre(0, y, 480, 52), row =>
        {
            row.Label("Caption", At.Centre(-110, 0, 240, 52), BodyText, Palette.Ink, caption, TextAnchor.MiddleLeft);
            row.Label(name, At.Centre(120, 0, 220, 52), 34, Palette.Ink, alignment: TextAnchor.MiddleRight);
        });

    /// <summary>A fading panel over the whole screen with a framed board in its middle.</summary>
    private static CanvasGroup Board(RectTransform root, At at, string frame, AtlasPictures art, Action<RectTransform> fill)
    {
        CanvasGroup? group = null;
        root.Rect("Panel", panel =>
        {
            group = panel.gameObject.AddComponent<CanvasGroup>();
            var board = panel.Image("Board", at, Palette.Paper);
            art.Put(board, frame);
            fill(board.rectTransform);
        });
        return group!;
    }

    private static MessageDialog Message(Transform parent, string name, At at, string frame, AtlasPictures art, AtlasPictures kit, Action<RectTransform> fill, float okX = 0, float okY = -110) =>
        Message(parent, name, at, frame, art, kit, (board, _) => fill(board), okX, okY);

    /// <summary>A one-button dialog placed in the battle's own tree: a tap anywhere or its button closes it; its
    /// words are the scene's own unless <paramref name="fill"/> gives it a message label. The board is centred, so
    /// what <paramref name="fill"/> puts on the panel is placed in the board's own terms.</summary>
    private static MessageDialog Message(Transform parent, string name, At at, string frame, AtlasPictures art, AtlasPictures kit, Action<RectTransform, MessageDialog> fill, float okX = 0, float okY = -110)
    {
        var root = parent.Holder(name);
        var d = root.gameObject.AddComponent<MessageDialog>();
        d.isShared = false;
        root.Rect("Panel", panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.TapArea("TapArea", d.OnClickOk);
            var board = panel.Image("Board", at, Palette.Paper);
            // a tap on the board closes it too
            board.raycastTarget = false;
            art.Put(board, frame);
            fill(panel, d);
            d.okButton = kit.Put(panel.TextButton<Button>("Ok", At.Centre(okX, okY, 220, 72), Palette.Accent, SharedDialogsBuilder.DefaultOk, d.OnClickOk, out d.okText, 32), InterfaceAtlas.ButtonDecide);
        });
        root.gameObject.SetActive(true);
        return d;
    }
}
