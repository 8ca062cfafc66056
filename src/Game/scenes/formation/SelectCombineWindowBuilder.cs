using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// Builds the combine window of the formation scene: the slot card on the left (the figure's picture or the card
/// of an empty or blank slot with its bonus notice, the QR code, the three card counters and the three part tiles)
/// and the column of controls on the right (the enemy's summary, the figure's name, the presentation toggle,
/// Combine, Decide, share and cancel-edit). Its pictures come from the formation atlas through the scene's
/// <see cref="FigureArt"/>, its buttons, toggle and count chips from the interface atlas, as home's.
/// </summary>
public static class SelectCombineWindowBuilder
{
    public const string Title = "フィギュア編成";
    public const string SelectSlotTitle = "スロット選択";
    public const string SlotCaption = "スロットを選ぶ";
    public const string DetectionCaption = "合成演出";
    public const string BonusCaption = "ボーナス";

    /// <summary>The bonus marks of each notice row: as many as the bonus steps of the default settings.</summary>
    public const int BonusMarkCount = 3;

    private static readonly At Board = WindowRoot.ScreenBoard;
    private static readonly At Header = At.Centre(0, 290, 1200, 64);
    private static readonly At Card = At.Centre(-200, -20, 800, 580);
    private const float FigureWidth = 300f;
    private static readonly Vector2 FigureAt = new(-220, 20);
    private static readonly At Qr = At.Centre(190, 150, 190, 190);
    private static readonly float[] CounterX = [40, 190, 340];
    private const float CounterY = -10f;
    private static readonly float[] TileX = [40, 190, 340];
    private const float TileY = -170f;
    private const float TileSize = 130f;
    private const float ColumnX = 440f;
    private const float PlateReach = 40f;

    public static SelectCombineWindow Build(Transform parent) =>
        WindowRoot.Build<SelectCombineWindow>(parent, (w, panel) =>
        {
            var kit = SelectDeckWindowBuilder.Kit(w);
            SelectDeckWindowBuilder.Boards(w, panel, Board);

            panel.Rect("Header", Header, header =>
            {
                w.combineTitleImage = header.Label("Title", At.Centre(0, 0, 500, 60), 36, Palette.Paper, Title).gameObject;
                var select = header.Label("SelectSlotTitle", At.Centre(0, 0, 500, 60), 36, Palette.Paper, SelectSlotTitle);
                select.gameObject.SetActive(false);
                w.selectSlotTitleImage = select.gameObject;
                kit.Put(header.TextButton("BtnClose", At.Centre(-520, 0, 140, 56), Palette.Slate, "とじる", w.OnClickClose, 28), InterfaceAtlas.ButtonCancel);
                w.helpButton = kit.Put(header.TextButton("BtnHelp", At.Centre(540, 0, 56, 56), Palette.Slate, "", w.OnClickHelp, 30), InterfaceAtlas.IconHelp);
            });
            var titleArea = panel.Rect("TitleArea", At.Centre(0, 236, 600, 40), area => area.Label("Text", At.Fill, 24, Palette.Lantern, SelectSlotTitle));
            titleArea.gameObject.SetActive(false);
            w.titleArea = titleArea;

            // the mask of an edit: the card is lit, the rest of the board dimmed
            var mask = panel.Image("BackMask", Board, Palette.Shade);
            mask.raycastTarget = false;
            mask.gameObject.SetActive(false);
            w.backMask = mask.gameObject;

            w.item = CombineCard(panel, w, kit);
            Column(panel, w, kit);
        });

    private static SelectCombineItem CombineCard(RectTransform panel, SelectCombineWindow w, AtlasPictures kit)
    {
        var rt = panel.Rect("CombineItem", Card);
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<SelectCombineItem>();
        // the plate reaches past the card's right edge to hold the counters, the tiles and the tiles' cover, which
        // stand out that far
        rt.Image("Plate", At.Centre(PlateReach / 2, 0, Card.Size.X + PlateReach, Card.Size.Y), Palette.ShadeLight);
        var figureHeight = FigureWidth / FigureWidgetBuilder.CardAspect;
        var figureAt = At.Centre(FigureAt.X, FigureAt.Y, FigureWidth, figureHeight);

        // an empty or blank slot's card, with its two backgrounds and the button that leads to the slot choice
        var ready = rt.Rect("ReadyFigureCard", figureAt, card =>
        {
            var blank = card.Image("BlankBG", At.Fill, Palette.ShadeHalf, children: bg => bg.Label("Mark", At.Fill, 120, Palette.Paper, "?"));
            SelectDeckWindowBuilder.Picture(blank, "BlankBG");
            item.blankBG = blank.gameObject;
            var edit = card.Image("EditBG", At.Fill, Palette.Shade);
            SelectDeckWindowBuilder.Picture(edit, "EditBG");
            item.editBG = edit.gameObject;
            item.slotButton = kit.Put(card.TextButton("BtnSlot", At.Centre(0, -figureHeight * 0.38f, FigureWidth * 0.8f, 64), Palette.StoryStage, SlotCaption,
                item.OnClickSlot, 28), InterfaceAtlas.ButtonNormal);
            item.noticeRoot = Notice(card, item);
        });
        item.readyFigureCard = ready.gameObject;

        item.figureCard = FigureWidgetBuilder.FigureCard(rt, "FigureCard", FigureAt.X, FigureAt.Y, FigureWidth, active: false);
        item.figureCard.enableZoom = false;
        // over the picture: a tap chooses another slot, a long press shows the figure's details
        var detail = rt.TapArea("BtnDetail", item.OnClickDetail, figureAt);
        detail.enableOnPress = true;
        detail.onPress.Bind(item.OnPressDetail);
        detail.gameObject.SetActive(false);
        item.detailButton = detail;

        var qrPlate = rt.Image("QrPlate", Qr, Color.white, children: plate =>
        {
            var qr = plate.Add<RawImage>("QrCode", At.Centre(0, 0, Qr.Size.X - 16, Qr.Size.Y - 16));
            qr.raycastTarget = false;
            item.qrCodeImage = qr;
            var question = plate.Image("QrQuestion", At.Fill, Palette.ShadeHalf, children: q => q.Label("Mark", At.Fill, 90, Palette.Paper, "?"));
            SelectDeckWindowBuilder.Picture(question, "QRCodeQuestion");
            item.qrCodeQuestion = question;
        });
        AtlasPicture.Put(qrPlate, SelectDeckWindowBuilder.AtlasPath, FormationAtlas.QRFrame);

        for (var i = 0; i < SelectDeckWindowBuilder.Counts.Length; i++)
            item.combineCommands[i] = Counter(rt, kit, i);
        for (var i = 0; i < FigureWidgetBuilder.PartRoles.Count; i++)
            item.combineParts[i] = Tile(rt, kit, i);
        var block = rt.Image("BlockParts", At.Centre(TileX[1], TileY, TileX[2] - TileX[0] + TileSize + 20, TileSize + 20), Palette.Shade);
        block.gameObject.SetActive(false);
        item.blockParts = block.gameObject;
        return item;
    }

    /// <summary>The bonus notice of an edit: the figure's class and a mark per attack and HP bonus.</summary>
    private static GameObject Notice(RectTransform card, SelectCombineItem item)
    {
        // the notice is a paper card: its flat stand-in is paper too, so the inked captions read on both
        var notice = card.Image("Notice", At.Centre(0, 40, FigureWidth * 0.9f, 230), Palette.Paper);
        SelectDeckWindowBuilder.Picture(notice, "NoticePanel");
        var rt = notice.rectTransform;
        rt.Label("Caption", At.Centre(0, 86, 240, 40), 28, Palette.Lantern, BonusCaption);
        item.noticeClassIcon = FigureWidgetBuilder.ClassIcon(rt.Rect("ClassIcon", At.Centre(0, 30, 60, 60)), UIClassIcon.Mode.Thumbnail);
        item.noticeAtkBonus = Marks(rt, "Atk", "ATK", -30, "AtkBonus");
        item.noticeHpBonus = Marks(rt, "Hp", "HP", -80, "HpBonus");
        notice.gameObject.SetActive(false);
        return notice.gameObject;
    }

    private static GameObject?[] Marks(RectTransform rt, string name, string caption, float y, string sprite)
    {
        rt.Label(name + "Label", At.Centre(-90, y, 70, 40), 24, Palette.Ink, caption);
        var marks = new GameObject?[BonusMarkCount];
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = rt.Image(name + "Bonus" + i, At.Centre(-20 + i * 46, y, 36, 36), Palette.LanternLit);
            SelectDeckWindowBuilder.Picture(mark, sprite);
            mark.gameObject.SetActive(false);
            marks[i] = mark.gameObject;
        }
        return marks;
    }

    private static SelectCombineCommand Counter(RectTransform rt, AtlasPictures kit, int i)
    {
        var (chip, count) = SelectDeckWindowBuilder.CountChip(rt, kit, i, At.Centre(CounterX[i], CounterY, 130, 64), 30, "Command");
        var command = chip.gameObject.AddComponent<SelectCombineCommand>();
        command.commandCountText = count;
        var mask = chip.rectTransform.Image("Mask", At.Fill, Palette.Shade);
        SelectDeckWindowBuilder.Picture(mask, "CommandCardMask");
        mask.gameObject.SetActive(false);
        command.commandCardMask = mask.gameObject;
        return command;
    }

    private static SelectCombineParts Tile(RectTransform rt, AtlasPictures kit, int role)
    {
        var tile = kit.Put(rt.Image("Parts" + FigureWidgetBuilder.PartRoles[role], At.Centre(TileX[role], TileY, TileSize, TileSize), Palette.Slate), InterfaceAtlas.ButtonSmall);
        var parts = tile.gameObject.AddComponent<SelectCombineParts>();
        tile.AddButton(parts.OnClickParts);
        var t = tile.rectTransform;
        parts.championThumbnail = FigureWidgetBuilder.Thumbnail(t.Rect("Thumbnail", At.Centre(0, 8, TileSize - 24, TileSize - 24)));
        parts.championParts = FigureWidgetBuilder.ChampionParts(t.Rect("Role", At.Centre(0, -TileSize / 2 + 12, TileSize - 20, 22)),
            SelectDeckWindowBuilder.AtlasPath, (r, on) => "PartRole" + FigureWidgetBuilder.PartRoles[r] + (on ? "On" : "Off"));
        return parts;
    }

    /// <summary>The controls beside the card.</summary>
    private static void Column(RectTransform panel, SelectCombineWindow w, AtlasPictures kit)
    {
        w.enemyInfo = SelectDeckWindowBuilder.EnemySummary(panel, At.Centre(ColumnX, 200, 340, 96), kit);
        w.enemyInfo.gameObject.SetActive(false);
        w.classButton = kit.Put(panel.TextButton("BtnClass", At.Centre(ColumnX - 205, 200, 56, 56), Palette.Slate, "", w.OnClickHelp, 26), InterfaceAtlas.IconHelp);
        w.championNameText = panel.Label("ChampionName", At.Centre(ColumnX, 120, 340, 48), 30, Palette.Paper);

        w.detectionToggle = kit.Put(panel.Toggle("ToggleDetection", At.Centre(ColumnX, 50, 300, 60), Palette.Slate, w.OnClickDetection, t =>
        {
            // the empty box stays under the ticked one, which shows while the presentation is on
            kit.Put(t.Image("Off", At.Centre(-120, 0, 40, 40), Palette.ShadeHalf), InterfaceAtlas.ToggleOff).raycastTarget = false;
            var on = kit.Put(t.Image("On", At.Centre(-120, 0, 40, 40), Palette.Lantern), InterfaceAtlas.ToggleOn);
            on.raycastTarget = false;
            t.Label("Label", At.Centre(30, 0, 220, 50), 26, Palette.Paper, DetectionCaption);
        }), InterfaceAtlas.ButtonNormal);
        w.detectionToggle.turnOnActives = [w.detectionToggle.transform.Find("On")!.gameObject];
        w.detectionToggle.turnOffActives = [];

        w.combineButton = kit.Put(panel.TextButton("BtnCombine", At.Centre(ColumnX, -40, 300, 76), Palette.Accent, "合成", w.OnClickCombine, 34), InterfaceAtlas.ButtonDecide);
        w.decideButton = kit.Put(panel.TextButton("BtnDecide", At.Centre(ColumnX, -130, 300, 76), Palette.StoryStage, "決定", w.OnClickDecide, 34), InterfaceAtlas.ButtonNormal);
        w.cancelEditButton = kit.Put(panel.TextButton("BtnCancelEdit", At.Centre(ColumnX, -130, 300, 76), Palette.Muted, "編集をやめる", w.OnClickCancelEdit, 30), InterfaceAtlas.ButtonCancel).gameObject;
        w.cancelEditButton.SetActive(false);
        w.tweetButton = kit.Put(panel.TextButton("BtnTweet", At.Centre(ColumnX, -220, 300, 70), Palette.FreeStage, "シェア", w.OnClickTwitter, 30), InterfaceAtlas.ButtonNormal);
    }
}
