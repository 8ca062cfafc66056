using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.Battle;

/// <summary>
/// Builds the two windows that come before a battle, for any scene that opens them: the pre-battle window, which
/// covers the screen, and the enemy window, which opens over it (build it after). Their frames, affinity marks
/// and card icons come from the battle atlas; until it has arrived they are drawn as flat shapes. The class
/// icons and card pictures come from the scene's <see cref="FigureArt"/>.
/// </summary>
public static class BattleWindowsBuilder
{
    public const string ReadyTitle = "バトル準備";
    public const string EnemyTitle = "敵情報";
    public const string PlayerCaption = "あなたのフィギュア";
    public const string EnemyCaption = "対戦相手";
    public const string EmptyText = "バトルに出すフィギュアが\nいません。\n編成で組み立てましょう。";

    /// <summary>The card counts in the windows' order: Quick, Arcane, Brute (as card numbers of the atlas and colours).</summary>
    private static readonly (int atlasCard, Color color, string letter)[] Counts =
        [(2, Palette.CardQ, "Q"), (0, Palette.CardA, "A"), (1, Palette.CardB, "B")];

    // ---- the pre-battle window ----

    private const float CardWidth = 300f;
    private const float CardX = 420f;
    private const float CardY = -40f;
    private const float CardZoom = 1.6f;
    private static readonly At Board = At.Centre(0, -20, 1240, 640);
    private static readonly At Header = At.Centre(0, 268, 1200, 72);
    private const float SideCaptionY = 200f;
    private const float CountX = 210f;
    private static readonly float[] CountY = [110f, 30f, -50f];

    public static BattleReadyWindow BuildBattleReady(Transform parent)
    {
        var root = parent.Holder("BattleReadyWindow");
        var w = root.gameObject.AddComponent<BattleReadyWindow>();
        var art = Art(root);
        w.background = root.Add<NullImage>("Background");
        root.Rect("Panel", panel =>
        {
            w.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.Image("Backdrop", At.Fill, Palette.Night);
            art.Put(panel.Image("Board", Board, Palette.NightPanel), BattleAtlas.Frames[6]);

            panel.Rect("Header", Header, header =>
            {
                header.Label("Title", At.Centre(0, 0, 360, 60), 36, Palette.Ink, ReadyTitle);
                var icon = header.Rect("ClassIcon", At.Centre(-230, 0, 64, 64));
                w.iconHeader = FigureWidgetBuilder.ClassIcon(icon, UIClassIcon.Mode.Thumbnail);
                w.iconHeader.classIcon!.raycastTarget = true;
                w.iconHeader.classIcon.AddButton(w.OnClickClass, Selectable.Transition.None);
                header.TextButton("BtnClose", At.Centre(-520, 0, 140, 58), Palette.Slate, "とじる", w.OnClickClose, 28);
            });

            // the player on the left, the enemy on the right; each side's caption carries its affinity mark
            Side(panel, art, -1, PlayerCaption, out w.playerWeak, out w.playerCards);
            Side(panel, art, +1, EnemyCaption, out w.enemyWeak, out w.enemyCards);
            panel.TextButton("BtnFormation", At.Centre(-CountX, -140, 170, 64), Palette.StoryStage, "編成", w.OnClickPlayer, 28);
            panel.TextButton("BtnRecommend", At.Centre(-CountX, -220, 170, 64), Palette.FreeStage, "おすすめ", w.OnClickRecommend, 28);
            panel.TextButton("BtnEnemy", At.Centre(CountX, -140, 170, 64), Palette.UnknownStage, "敵情報", w.OnClickEnemy, 28);

            panel.Label("Versus", At.Centre(0, 60, 200, 110), 80, Palette.Lantern, "VS");
            panel.TextButton("BtnBattle", At.Centre(0, -170, 220, 120), Palette.Accent, "バトル\n開始", w.OnClickBattle, 38);

            w.playerEmpty = panel.Image("PlayerEmpty", At.Centre(-CardX, CardY, CardWidth, CardWidth / FigureWidgetBuilder.CardAspect), Palette.ShadeHalf,
                children: empty => empty.Label("Text", At.Fill, 26, Palette.Paper, EmptyText)).gameObject;
            w.playerEmpty.SetActive(false);

            // the cards last: a zoomed card covers everything else of the window
            w.playerFigureCard = Card(panel, "PlayerCard", -CardX);
            w.playerFigureCard.panelButton!.enableOnPress = true;
            w.playerFigureCard.panelButton.onPress.Bind(w.OnPressPlayer);
            w.enemyFigureCard = Card(panel, "EnemyCard", CardX);
        });
        root.gameObject.SetActive(true);
        return w;
    }

    private static UIFigureCard Card(Transform panel, string name, float x) =>
        FigureWidgetBuilder.FigureCard(panel, name, x, CardY, CardWidth, new Vector2(-x, -CardY), CardZoom, active: false);

    /// <summary>One side's caption with its affinity marks (one object per mark, all off) and its three counts.</summary>
    private static void Side(Transform panel, AtlasPictures art, int sign, string caption, out GameObject?[] weak, out Text?[] counts)
    {
        var x = sign * CardX;
        panel.Label(sign < 0 ? "PlayerCaption" : "EnemyCaption", At.Centre(x - 40, SideCaptionY, 260, 44), 28, Palette.Ink, caption);
        var marks = new GameObject?[BattleAtlas.AffinityCount];
        panel.Rect(sign < 0 ? "PlayerWeak" : "EnemyWeak", At.Centre(x + 120, SideCaptionY, 64, 64), holder =>
        {
            for (var i = 0; i < marks.Length; i++)
            {
                var mark = holder.Image("Weak" + i, At.Fill, Color.clear);
                mark.enabled = false;
                mark.raycastTarget = false;
                art.Put(mark, BattleAtlas.Affinity(i));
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
            panel.Rect((sign < 0 ? "PlayerCount" : "EnemyCount") + letter, At.Centre(sign * CountX, CountY[i], 150, 64), chip =>
            {
                chip.Image("Plate", At.Fill, Palette.CardPlate);
                var icon = chip.Image("Icon", At.Centre(-40, 0, 52, 52), color, children: ic => ic.Label("Letter", At.Fill, 26, Color.white, letter));
                art.Put(icon, BattleAtlas.CardCount(card));
                texts[n] = chip.Label("Count", At.Centre(30, 0, 80, 56), 36, Palette.Paper);
            });
        }
        counts = texts;
    }

    // ---- the enemy window ----

    private static readonly At EnemyBoard = At.Centre(0, 0, 760, 620);
    private const float EnemyCardWidth = 300f;
    private static readonly Vector2 EnemyCardAt = new(-170, -20);

    public static EnemyInfoWindow BuildEnemyInfo(Transform parent)
    {
        var root = parent.Holder("EnemyInfoWindow");
        var w = root.gameObject.AddComponent<EnemyInfoWindow>();
        var art = Art(root);
        w.background = root.Add<NullImage>("Background");
        root.Rect("Panel", panel =>
        {
            w.panel = panel.gameObject.AddComponent<CanvasGroup>();
            panel.Image("Shade", At.Fill, Palette.Shade);
            panel.Rect("Board", EnemyBoard, board =>
            {
                art.Put(board.AddImage(Palette.Paper), BattleAtlas.Frames[7]);
                board.Label("Title", At.Centre(0, 272, 400, 56), 34, Palette.Ink, EnemyTitle);
                var counters = new SelectCombineCommand?[Counts.Length];
                for (var i = 0; i < Counts.Length; i++)
                {
                    var (card, color, letter) = Counts[i];
                    counters[i] = board.Add<SelectCombineCommand>("Command" + letter, At.Centre(170, 120 - i * 90, 240, 76), c =>
                    {
                        var rt = (RectTransform)c.transform;
                        rt.AddImage(Palette.CardPlate);
                        var icon = rt.Image("Icon", At.Centre(-70, 0, 60, 60), color, children: ic => ic.Label("Letter", At.Fill, 30, Color.white, letter));
                        art.Put(icon, BattleAtlas.CardCount(card));
                        c.commandCountText = rt.Label("Count", At.Centre(40, 0, 120, 64), 40, Palette.Paper);
                        var mask = rt.Image("Mask", At.Centre(-70, 0, 60, 60), Palette.ShadeDeep);
                        mask.raycastTarget = false;
                        c.commandCardMask = mask.gameObject;
                        mask.gameObject.SetActive(false);
                    });
                }
                w.combineCommands = counters;
                board.TextButton("BtnClose", At.Centre(170, -230, 220, 72), Palette.Slate, "とじる", w.OnClickClose, 30);
                w.figureCard = FigureWidgetBuilder.FigureCard(board, "FigureCard", EnemyCardAt.X, EnemyCardAt.Y, EnemyCardWidth,
                    -EnemyCardAt - EnemyBoard.Position, CardZoom, active: false);
            });
        });
        root.gameObject.SetActive(true);
        return w;
    }

    private static AtlasPictures Art(Transform root)
    {
        var art = root.gameObject.AddComponent<AtlasPictures>();
        art.atlasPath = BattleAtlas.Path;
        return art;
    }
}
