using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// Builds the deck window for the scenes that pick a deck slot (formation, and summon for a copy): the ten slot
/// rows in two lines of five on the left, the chosen figure's status, the enemy summary and the two action buttons
/// on the right, a title and a help line per mode above. The rows are copies of a template whose controls are
/// scene-bound, so each copy answers for itself. Pictures come from the formation atlas through the scene's
/// <see cref="FigureArt"/>, the buttons and count chips from the interface atlas and the board from home's, so the
/// window looks like the home it is opened from; until they arrive the window is drawn as flat shapes.
/// </summary>
public static class SelectDeckWindowBuilder
{
    public const string AtlasPath = "Atlas/FormationAtlas";

    public static readonly IReadOnlyList<string> Titles = ["出撃フィギュア選択", "編成スロット選択", "コピー先スロット選択"];
    public static readonly IReadOnlyList<string> Helps =
    [
        "バトルに出すフィギュアを選んでください",
        "編成するスロットを選んでください",
        "召喚したフィギュアをコピーするスロットを選んでください",
    ];
    public const string EmptySlotText = "空き";

    public const int Columns = 5;
    public static readonly Vector2 RowSize = new(140, 197);
    public static readonly Vector2 RowSpacing = new(20, 24);
    private const float RowCardWidth = 124f;

    private static readonly At Board = WindowRoot.ScreenBoard;
    private static readonly At Header = At.Centre(0, 290, 1200, 64);
    // the slots start 20 units inside the board's edge, clear of the gold line 12 units in
    private const float RowsX = -210f;
    private static readonly At HelpLine = At.Centre(RowsX, 236, 780, 40);
    private static readonly At Rows = At.Centre(RowsX, -10, 5 * 140 + 4 * 20, 2 * 197 + 24);
    private static readonly At NameLine = At.Centre(RowsX, -262, 780, 44);
    private const float ColumnX = 420f;
    private static readonly At Status = At.Centre(ColumnX, 80, 360, 300);
    private static readonly At Enemy = At.Centre(ColumnX, -138, 360, 96);
    private static readonly At CombineButton = At.Centre(ColumnX - 92, -258, 170, 76);
    private static readonly At DecideButton = At.Centre(ColumnX + 92, -258, 170, 76);

    /// <summary>The card counts in the window's order, Quick, Arcane, Brute: their colours and letters.</summary>
    internal static readonly (Color color, string letter)[] Counts = [(Palette.CardQ, "Q"), (Palette.CardA, "A"), (Palette.CardB, "B")];

    public static SelectDeckWindow Build(Transform parent) =>
        WindowRoot.Build<SelectDeckWindow>(parent, (w, panel) =>
        {
            var kit = Kit(w);
            Boards(w, panel, Board);

            panel.Rect("Header", Header, header =>
            {
                w.titles = new GameObject?[Titles.Count];
                for (var i = 0; i < Titles.Count; i++)
                {
                    var title = header.Label("Title" + i, At.Centre(0, 0, 600, 60), 36, Palette.Paper, Titles[i]);
                    title.gameObject.SetActive(i == 0);
                    w.titles[i] = title.gameObject;
                }
                kit.Put(header.TextButton("BtnClose", At.Centre(-520, 0, 140, 56), Palette.Slate, "とじる", w.OnClickClose, 28), InterfaceAtlas.ButtonCancel);
            });

            w.helps = new GameObject?[Helps.Count];
            for (var i = 0; i < Helps.Count; i++)
            {
                // the deck choice of a battle also shows the enemy the figure will face
                var help = panel.Rect("Help" + i, help =>
                {
                    help.Label("Text", HelpLine, 26, Palette.Lantern, Helps[i]);
                    if (i == (int)SelectDeckWindow.Mode.SelectDeck) w.enemyInfo = EnemySummary(help, Enemy, kit);
                });
                help.gameObject.SetActive(i == 0);
                w.helps[i] = help.gameObject;
            }

            var rows = panel.Rect("Rows", Rows);
            var grid = rows.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = RowSize;
            grid.spacing = RowSpacing;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = Columns;
            grid.childAlignment = TextAnchor.MiddleCenter;
            w.itemRoot = rows;
            w.itemTemplate = RowTemplate(panel);

            w.championNameText = panel.Label("ChampionName", NameLine, 28, Palette.Paper);

            w.statusRoot = StatusPanel(panel, w, kit);
            w.combineButton = kit.Put(panel.TextButton("BtnCombine", CombineButton, Palette.StoryStage, "編成", w.OnClickCombine, 32), InterfaceAtlas.ButtonNormal);
            w.decideButton = kit.Put(panel.TextButton("BtnDecide", DecideButton, Palette.Accent, "決定", w.OnClickDecide, 32), InterfaceAtlas.ButtonDecide);
        });

    /// <summary>One slot row, switched off: its plate, the figure card or the empty card, the chosen mark, and a
    /// touch area over all of them (a tap chooses, a long press shows the details).</summary>
    private static GameObject RowTemplate(RectTransform panel)
    {
        var rt = panel.Rect("DeckItemTemplate", At.Centre(0, 0, RowSize.X, RowSize.Y));
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<SelectDeckItem>();
        Picture(rt.Image("Plate", At.Fill, Palette.ShadeLight), "DeckRow");

        var empty = rt.Image("ReadyFigureCard", At.Centre(0, 0, RowCardWidth, RowCardWidth / FigureWidgetBuilder.CardAspect), Palette.ShadeHalf,
            children: card => card.Label("Text", At.Fill, 26, Palette.Paper, EmptySlotText));
        Picture(empty, "ReadyFigureCard");
        item.readyFigureCard = empty.gameObject;

        var card = FigureWidgetBuilder.FigureCard(rt, "FigureCard", 0, 0, RowCardWidth, active: false);
        card.enableZoom = false;
        item.figureCard = card;

        var selected = rt.Image("Selected", At.Fill, Palette.Lantern.WithAlpha(0.35f));
        Picture(selected, "DeckRowSelected");
        selected.gameObject.SetActive(false);
        item.selected = selected.gameObject;

        var touch = rt.TapArea("Touch", item.OnClickItem);
        touch.enableOnPress = true;
        touch.onPress.Bind(item.OnPressItem);
        return rt.gameObject;
    }

    private static GameObject StatusPanel(RectTransform panel, SelectDeckWindow w, AtlasPictures kit)
    {
        var status = panel.Image("Status", Status, Palette.ShadeLight);
        Picture(status, "StatusPanel");
        var rt = status.rectTransform;
        w.classIcon = FigureWidgetBuilder.ClassIcon(rt.Rect("ClassIcon", At.Centre(-130, 100, 72, 72)), UIClassIcon.Mode.Thumbnail);
        w.textName = rt.Label("Name", At.Centre(40, 100, 250, 56), 30, Palette.Paper, alignment: TextAnchor.MiddleLeft);
        w.textAtk = Value(rt, "Atk", "ATK", 24);
        w.textHp = Value(rt, "Hp", "HP", -40);
        var counts = new Text[Counts.Length];
        for (var i = 0; i < Counts.Length; i++)
            counts[i] = CountChip(rt, kit, i, At.Centre(-110 + i * 110, -106, 100, 52), 26).count;
        (w.textQuick, w.textArcane, w.textBrute) = (counts[0], counts[1], counts[2]);
        status.gameObject.SetActive(false);
        return status.gameObject;
    }

    private static Text Value(RectTransform rt, string name, string caption, float y)
    {
        rt.Label(name + "Label", At.Centre(-110, y, 100, 48), 26, Palette.Lantern, caption, TextAnchor.MiddleLeft);
        return rt.Label(name, At.Centre(60, y, 200, 56), 38, Color.white, alignment: TextAnchor.MiddleRight);
    }

    /// <summary>The enemy's class and card counts, on the deck choice of a battle.</summary>
    public static FormationEnemyInfo EnemySummary(RectTransform parent, At at, AtlasPictures kit)
    {
        var plate = parent.Image("EnemyInfo", at, Palette.Shade);
        var info = plate.gameObject.AddComponent<FormationEnemyInfo>();
        var rt = plate.rectTransform;
        rt.Label("Caption", At.Centre(-120, 24, 110, 36), 22, Palette.Lantern, "敵");
        info.classIcon = FigureWidgetBuilder.ClassIcon(rt.Rect("ClassIcon", At.Centre(-120, -16, 52, 52)), UIClassIcon.Mode.Thumbnail);
        var texts = new Text[Counts.Length];
        for (var i = 0; i < Counts.Length; i++)
            texts[i] = CountChip(rt, kit, i, At.Centre(-30 + i * 84, 0, 76, 52), 26).count;
        (info.quickText, info.arcaneText, info.bruteText) = (texts[0], texts[1], texts[2]);
        return info;
    }

    /// <summary>The interface pictures of a formation window: its buttons, toggles and count chips.</summary>
    internal static AtlasPictures Kit(Window w) => AtlasPictures.On(w.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);

    /// <summary>The backdrop and the board of a formation window; the board is home's night panel, so the window
    /// reads as a panel of the home it is opened from.</summary>
    internal static void Boards(Window w, RectTransform panel, At board)
    {
        panel.Image("Backdrop", At.Fill, Palette.Night);
        AtlasPictures.On(w.gameObject, TerminalAtlas.Path).Put(panel.Image("Board", board, Palette.NightPanel), TerminalAtlas.MenuPlate);
    }

    /// <summary>The chip of one card count (0 Quick, 1 Arcane, 2 Brute): the card's colour, whose picture carries
    /// the card's emblem on its left quarter, and the count to the right of it.</summary>
    internal static (Image chip, Text count) CountChip(RectTransform parent, AtlasPictures kit, int card, At at, int size, string name = "Count")
    {
        var (color, letter) = Counts[card];
        var chip = kit.Put(parent.Image(name + letter, at, color), InterfaceAtlas.Chip(card));
        var (width, height) = (at.Size.X, at.Size.Y);
        var count = chip.rectTransform.Label("Count", At.Centre(width * 0.2f, 0, width * 0.55f, height - 4), size, Color.white);
        return (chip, count);
    }

    internal static void Picture(Image image, string sprite)
    {
        image.raycastTarget = false;
        AtlasPicture.Put(image, AtlasPath, sprite);
    }
}
