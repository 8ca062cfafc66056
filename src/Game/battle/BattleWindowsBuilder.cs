using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Battle;

/// <summary>
/// Builds the two windows that come before a battle, for any scene that opens them: the pre-battle window, which
/// covers the screen, and the enemy window, which opens over it (build it after). Their frames, affinity marks
/// and card icons come from the battle atlas and the class icons and card pictures from the figure atlases, all
/// through the scene's <see cref="FigureArt"/>; their buttons' plates and the count chips come from the interface
/// atlas, as on every screen. Until the pictures have arrived they are drawn as flat shapes.
/// </summary>
public static class BattleWindowsBuilder
{
    public const string ReadyTitle = "バトル準備";
    public const string EnemyTitle = "敵情報";
    public const string PlayerCaption = "あなたのフィギュア";
    public const string EnemyCaption = "対戦相手";
    public const string EmptyText = "バトルに出すフィギュアが\nいません。\n編成で組み立てましょう。";

    /// <summary>The card counts in the windows' order, Quick, Arcane, Brute: each one's card in the atlas, colour and letter.</summary>
    private static readonly (int atlasCard, Color color, string letter)[] Counts =
        [(2, Palette.CardQ, "Q"), (0, Palette.CardA, "A"), (1, Palette.CardB, "B")];

    // ---- the pre-battle window ----

    private const float CardWidth = 280f;
    private const float CardX = 430f;
    private const float CardY = -55f;
    private const float CardZoom = 1.7f;
    // the frame's coloured band runs along its top edge; the header sits just under it
    private static readonly At Board = At.Centre(0, -10, 1240, 620);
    private static readonly At Header = At.Centre(0, 248, 1200, 64);
    private const float SideCaptionY = 180f;
    private const float CountX = 205f;
    private const float ChipWidth = 150f;
    private static readonly float[] CountY = [100f, 20f, -60f];

    public static BattleReadyWindow BuildBattleReady(Transform parent) =>
        WindowRoot.Build<BattleReadyWindow>(parent, (w, panel) =>
        {
            var kit = Kit(w);
            panel.Image("Backdrop", At.Fill, Palette.Night);
            Picture(panel.Image("Board", Board, Palette.NightPanel), BattleAtlas.FrameBattleReady);

            panel.Rect("Header", Header, header =>
            {
                header.Label("Title", At.Centre(0, 0, 300, 60), 36, Palette.Ink, ReadyTitle);
                var icon = header.Rect("ClassIcon", At.Centre(-150, 0, 60, 60));
                w.iconHeader = FigureWidgetBuilder.ClassIcon(icon, UIClassIcon.Mode.Thumbnail);
                w.iconHeader.classIcon!.raycastTarget = true;
                w.iconHeader.classIcon.AddButton(w.OnClickClass, Selectable.Transition.None);
                kit.Put(header.TextButton("BtnClose", At.Centre(-520, 0, 140, 56), Palette.Slate, "とじる", w.OnClickClose, 28), InterfaceAtlas.ButtonCancel);
            });

            // the player on the left, the enemy on the right; each side's caption carries its affinity mark
            Side(panel, -1, PlayerCaption, kit, out w.playerWeak, out w.playerCards);
            Side(panel, +1, EnemyCaption, kit, out w.enemyWeak, out w.enemyCards);
            kit.Put(panel.TextButton("BtnFormation", At.Centre(-CountX, -150, ChipWidth, 60), Palette.StoryStage, "編成", w.OnClickPlayer, 28), InterfaceAtlas.ButtonNormal);
            kit.Put(panel.TextButton("BtnRecommend", At.Centre(-CountX, -225, ChipWidth, 60), Palette.FreeStage, "おすすめ", w.OnClickRecommend, 28), InterfaceAtlas.ButtonNormal);
            kit.Put(panel.TextButton("BtnEnemy", At.Centre(CountX, -150, ChipWidth, 60), Palette.UnknownStage, "敵情報", w.OnClickEnemy, 28), InterfaceAtlas.ButtonNormal);

            panel.Label("Versus", At.Centre(0, 40, 220, 110), 80, Palette.Lantern, "VS");
            kit.Put(panel.TextButton("BtnBattle", At.Centre(0, -190, 220, 120), Palette.Accent, "バトル\n開始", w.OnClickBattle, 38), InterfaceAtlas.ButtonDecide);

            w.playerEmpty = panel.Image("PlayerEmpty", At.Centre(-CardX, CardY, CardWidth, CardWidth / FigureWidgetBuilder.CardAspect), Palette.ShadeHalf,
                children: empty => empty.Label("Text", At.Fill, 26, Palette.Paper, EmptyText)).gameObject;
            w.playerEmpty.SetActive(false);

            // the cards last: a zoomed card covers everything else of the window
            w.playerFigureCard = Card(panel, "PlayerCard", -CardX);
            w.playerFigureCard.panelButton!.enableOnPress = true;
            w.playerFigureCard.panelButton.onPress.Bind(w.OnPressPlayer);
            w.enemyFigureCard = Card(panel, "EnemyCard", CardX);
        });

    private static UIFigureCard Card(Transform panel, string name, float x) =>
        FigureWidgetBuilder.FigureCard(panel, name, x, CardY, CardWidth, new Vector2(-x, -CardY), CardZoom, active: false);

    /// <summary>One side's caption with its affinity marks (one object per mark, all off) and its three counts.</summary>
    private static void Side(Transform panel, int sign, string caption, AtlasPictures kit, out GameObject?[] weak, out Text?[] counts)
    {
        var x = sign * CardX;
        panel.Label(sign < 0 ? "PlayerCaption" : "EnemyCaption", At.Centre(x - 45, SideCaptionY, 250, 44), 24, Palette.Ink, caption);
        var marks = new GameObject?[BattleAtlas.AffinityCount];
        panel.Rect(sign < 0 ? "PlayerWeak" : "EnemyWeak", At.Centre(x + 110, SideCaptionY, 60, 60), holder =>
        {
            for (var i = 0; i < marks.Length; i++)
            {
                var mark = holder.Image("Weak" + i, At.Fill, Color.clear);
                mark.enabled = false;
                mark.raycastTarget = false;
                Picture(mark, BattleAtlas.Affinity(i));
                marks[i] = mark.gameObject;
                mark.gameObject.SetActive(false);
            }
        });
        weak = marks;
        var texts = new Text?[Counts.Length];
        for (var i = 0; i < Counts.Length; i++)
        {
            var (card, color, letter) = Counts[i];
            var n = i;
            panel.Rect((sign < 0 ? "PlayerCount" : "EnemyCount") + letter, At.Centre(sign * CountX, CountY[i], ChipWidth, 64), chip =>
            {
                kit.Put(chip.Image("Plate", At.Fill, Palette.CardPlate), InterfaceAtlas.Chip(n));
                Picture(chip.Image("Icon", At.Centre(-40, 0, 52, 52), color), BattleAtlas.CardCount(card));
                texts[n] = chip.Label("Count", At.Centre(30, 0, 80, 56), 36, Palette.Paper);
            });
        }
        counts = texts;
    }

    // ---- the enemy window ----

    private static readonly At EnemyBoard = At.Centre(0, 0, 760, 620);
    private const float EnemyCardWidth = 300f;
    private static readonly Vector2 EnemyCardAt = new(-170, -20);
    private static readonly At EnemyCountIcon = At.Centre(-60, 0, 64, 64);

    public static EnemyInfoWindow BuildEnemyInfo(Transform parent) =>
        WindowRoot.Build<EnemyInfoWindow>(parent, (w, panel) =>
        {
            var kit = Kit(w);
            panel.Image("Shade", At.Fill, Palette.Shade);
            panel.Rect("Board", EnemyBoard, board =>
            {
                Picture(board.AddImage(Palette.Paper), BattleAtlas.FrameEnemy);
                board.Label("Title", At.Centre(0, 250, 400, 56), 34, Palette.Ink, EnemyTitle);
                var counters = new SelectCombineCommand?[Counts.Length];
                for (var i = 0; i < Counts.Length; i++)
                {
                    var (card, color, letter) = Counts[i];
                    var chip = InterfaceAtlas.Chip(i);
                    counters[i] = board.Add<SelectCombineCommand>("Command" + letter, At.Centre(170, 120 - i * 90, 240, 76), c =>
                    {
                        var rt = (RectTransform)c.transform;
                        kit.Put(rt.AddImage(Palette.CardPlate), chip);
                        // the icon sits in the chip's socket
                        Picture(rt.Image("Icon", EnemyCountIcon, color), BattleAtlas.CardCount(card));
                        c.commandCountText = rt.Label("Count", At.Centre(40, 0, 120, 64), 40, Palette.Paper);
                        var mask = rt.Image("Mask", EnemyCountIcon, Palette.ShadeDeep);
                        mask.raycastTarget = false;
                        c.commandCardMask = mask.gameObject;
                        mask.gameObject.SetActive(false);
                    });
                }
                w.combineCommands = counters;
                kit.Put(board.TextButton("BtnClose", At.Centre(170, -230, 220, 72), Palette.Slate, "とじる", w.OnClickClose, 30), InterfaceAtlas.ButtonCancel);
                w.figureCard = FigureWidgetBuilder.FigureCard(board, "FigureCard", EnemyCardAt.X, EnemyCardAt.Y, EnemyCardWidth,
                    -EnemyCardAt - EnemyBoard.Position, CardZoom, active: false);
            });
        });

    private static void Picture(Image image, string sprite) => AtlasPicture.Put(image, BattleAtlas.Path, sprite);

    private static AtlasPictures Kit(Component window) => AtlasPictures.On(window.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

    // ---- the command-sigil dialog ----

    public const string SigilTitle = "刻印";

    /// <summary>The command-sigil dialog: the picture of the sigils left (in the master's colours), the explanation,
    /// the list of spells and the close button; the battle's copy also has the use button, which calls
    /// <paramref name="onUse"/> (a public method of a component).</summary>
    public static SigilDetailDialog BuildSigilDetail(Transform parent, Action? onUse)
    {
        var root = parent.Holder("SigilDetailDialog");
        var d = root.gameObject.AddComponent<SigilDetailDialog>();
        var art = root.gameObject.AddComponent<AtlasPictures>();
        art.atlasPath = BattleAtlas.Path;
        var kit = Kit(d);
        root.Rect("Panel", panel =>
        {
            d.panel = panel.gameObject.AddComponent<CanvasGroup>();
            var board = panel.Image("Board", At.Centre(0, 0, 820, 520), Palette.Paper);
            art.Put(board, BattleAtlas.Frames[8]);
            d.title = panel.Label("Title", At.Centre(0, 222, 400, 56), 36, Palette.Ink, SigilTitle);
            d.sigilRemainImage = panel.Image("Remain", At.Centre(-250, 50, 200, 200), Color.white);
            d.sigilContent = panel.Label("Content", At.Centre(120, 130, 500, 110), 26, Palette.Ink);
            d.itemView = panel.ScrollList("List", At.Centre(120, -40, 500, 200), Palette.Paper.WithAlpha(0.6f), new RectOffset(12, 12, 10, 10), 8).OnScrollPlate(kit);
            var template = panel.Rect("ItemTemplate", At.Centre(0, 0, 476, 150), item =>
            {
                var entry = item.gameObject.AddComponent<SigilItem>();
                item.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
                entry.sigilNameText = item.Label("Title", At.Centre(0, 50, 460, 40), 28, Palette.Plum);
                entry.contentsText = item.Label("Text", At.Centre(0, -20, 460, 100), 22, Palette.Ink);
            });
            template.gameObject.SetActive(false);
            d.itemTemplate = template.gameObject;
            d.closeButton = kit.Put(panel.TextButton<Button>("BtnClose", At.Centre(onUse is null ? 0 : -140, -200, 240, 72), Palette.Slate, "とじる", d.OnClickClose, 30), InterfaceAtlas.ButtonCancel);
            if (onUse is not null) kit.Put(panel.TextButton("BtnUse", At.Centre(140, -200, 240, 72), Palette.Accent, "刻印を使う", onUse, 30), InterfaceAtlas.ButtonDecide);
        });
        var gender = PlayerData.MasterGender;
        d.sigilSprites = new Sprite?[BattleAtlas.SigilCountMax + 1];
        art.PutList(d, nameof(d.sigilSprites), Enumerable.Range(0, BattleAtlas.SigilCountMax + 1).Select(n => BattleAtlas.Sigil(gender, n)).ToArray());
        root.gameObject.SetActive(true);
        return d;
    }
}
