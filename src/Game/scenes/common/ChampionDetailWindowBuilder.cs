using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Common;

/// <summary>
/// Builds the figure detail window for any scene that opens it (home, formation, summon, my room): the figure's
/// card on the left, its class and name on the right over two tabs, the profile and, in the combined view, the
/// status with HP and attack, their bonus marks, the card counts and the QR code. It covers the screen, so build
/// it after the windows it opens over. Its pictures come through the scene's <see cref="FigureArt"/>; until they
/// have arrived it is drawn as flat shapes.
/// </summary>
public static class ChampionDetailWindowBuilder
{
    public const string Title = "フィギュア詳細";
    public static readonly IReadOnlyList<string> TabCaptions = ["プロフィール", "ステータス"];

    /// <summary>The marks of each bonus row: as many as the bonus steps of the default settings.</summary>
    public const int BonusMarkCount = 3;

    private static readonly At Board = WindowRoot.ScreenBoard;
    private static readonly At Header = At.Centre(0, 282, 1200, 64);
    private const float CardWidth = 330f;
    private static readonly Vector2 CardAt = new(-390, -30);
    private const float CardZoom = 1.4f;

    // the right column: class and name, the tabs, and the page under them
    private const float ColumnX = 190f;
    private const float ColumnWidth = 740f;
    private static readonly At ClassLine = At.Centre(ColumnX, 222, ColumnWidth, 36);
    private static readonly At NameLine = At.Centre(ColumnX, 178, ColumnWidth, 52);
    private const float TabY = 118f;
    private static readonly Vector2 TabSize = new(220, 56);
    private static readonly At Page = At.Centre(ColumnX, -112, ColumnWidth, 400);
    private const int ProfileTextSize = 24;

    // the status page: two value rows, the card counts and the QR code, from the page's centre
    private static readonly float[] ValueRowY = [120f, 40f];
    private const float CountY = -60f;
    private static readonly float[] CountX = [-290f, -160f, -30f];
    private static readonly At QrPlate = At.Centre(230, -10, 250, 250);

    /// <summary>The card counts in the window's order, Quick, Arcane, Brute: each one's card in the battle atlas,
    /// colour and letter.</summary>
    private static readonly (int atlasCard, Color color, string letter)[] Counts =
        [(2, Palette.CardQ, "Q"), (0, Palette.CardA, "A"), (1, Palette.CardB, "B")];

    public static ChampionDetailWindow Build(Transform parent) =>
        WindowRoot.Build<ChampionDetailWindow>(parent, (w, panel) =>
        {
            var kit = AtlasPictures.On(w.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
            panel.Image("Backdrop", At.Fill, Palette.Night);
            AtlasPicture.Put(panel.Image("Board", Board, Palette.NightPanel), ListAtlas.Path, ListAtlas.DetailFrame);

            panel.Rect("Header", Header, header =>
            {
                header.Label("Title", At.Centre(0, 0, 400, 60), 36, Palette.Paper, Title);
                kit.Put(header.TextButton("BtnClose", At.Centre(-520, 0, 140, 56), Palette.Slate, "とじる", w.OnClickClose, 28), InterfaceAtlas.ButtonCancel);
            });

            w.textClass = panel.Label("Class", ClassLine, 26, Palette.Lantern, alignment: TextAnchor.MiddleLeft);
            w.textName = panel.Label("Name", NameLine, 40, Palette.Paper, alignment: TextAnchor.MiddleLeft);

            var group = panel.gameObject.AddComponent<UIToggleGroup>();
            var profile = ProfilePage(panel, w);
            var status = StatusPage(panel, w, kit);
            var profileTab = Tab(panel, "TabProfile", 0, group, profile);
            var statusTab = Tab(panel, "TabStatus", 1, group, status);
            group.toggles = [profileTab, statusTab];
            w.toggles = [profileTab, statusTab];
            // the list's view fills no status, so it shows no status tab
            w.combineObjects = [statusTab.gameObject];

            // the card last: zoomed, it covers everything else of the window
            w.figureCard = FigureWidgetBuilder.FigureCard(panel, "FigureCard", CardAt.X, CardAt.Y, CardWidth, -CardAt, CardZoom);
        });

    private static UIToggle Tab(RectTransform panel, string name, int index, UIToggleGroup group, GameObject page)
    {
        var x = ColumnX - ColumnWidth / 2 + TabSize.X / 2 + index * (TabSize.X + 10);
        GameObject? lit = null;
        var tab = panel.Toggle(name, At.Centre(x, TabY, TabSize.X, TabSize.Y), Palette.Slate, children: rt =>
        {
            AtlasPicture.Put(rt.GetComponent<Image>()!, ListAtlas.Path, ListAtlas.DetailTabOff);
            var on = rt.Image("On", At.Fill, Palette.Lantern);
            on.raycastTarget = false;
            AtlasPicture.Put(on, ListAtlas.Path, ListAtlas.DetailTabOn);
            lit = on.gameObject;
            rt.Label("Label", At.Fill, 26, Palette.Paper, TabCaptions[index]);
        });
        tab.transition = Selectable.Transition.None;
        tab.group = group;
        tab.turnOnActives = [lit!, page];
        tab.turnOffActives = [];
        tab.Set(index == 0, false);
        lit!.SetActive(index == 0);
        page.SetActive(index == 0);
        return tab;
    }

    private static GameObject ProfilePage(RectTransform panel, ChampionDetailWindow w)
    {
        var page = panel.Rect("PageProfile", Page);
        var scroll = page.ScrollList("ScrollProfile", At.Fill, Palette.ShadeLight, new RectOffset(12, 12, 16, 16));
        w.scrollProfile = scroll;
        w.textProfile = scroll.content!.Rect("Text").AddText(ProfileTextSize, Palette.Paper, TextAnchor.UpperLeft);
        return page.gameObject;
    }

    private static GameObject StatusPage(RectTransform panel, ChampionDetailWindow w, AtlasPictures kit)
    {
        var page = panel.Rect("PageStatus", Page);
        page.AddImage(Palette.ShadeLight);
        w.textHp = ValueRow(page, "Hp", "HP", ValueRowY[0], out w.hpBonusIcons);
        w.textAtk = ValueRow(page, "Atk", "ATK", ValueRowY[1], out w.atkBonusIcons);

        var counts = new Text?[Counts.Length];
        for (var i = 0; i < Counts.Length; i++)
        {
            var (card, color, letter) = Counts[i];
            var n = i;
            page.Rect("Count" + letter, At.Centre(CountX[i], CountY, 120, 64), chip =>
            {
                kit.Put(chip.Image("Plate", At.Fill, Palette.CardPlate), InterfaceAtlas.Chip(n));
                var icon = chip.Image("Icon", At.Centre(-30, 0, 48, 48), color);
                icon.raycastTarget = false;
                AtlasPicture.Put(icon, BattleAtlas.Path, BattleAtlas.CardCount(card));
                counts[n] = chip.Label("Count", At.Centre(26, 0, 64, 56), 30, Palette.Paper);
            });
        }
        (w.textQuick, w.textArcane, w.textBrute) = (counts[0], counts[1], counts[2]);

        page.Image("QrPlate", QrPlate, Color.white, children: plate =>
        {
            var qr = plate.Add<RawImage>("QrCode", At.Centre(0, 0, QrPlate.Size.X - 20, QrPlate.Size.Y - 20));
            qr.raycastTarget = false;
            w.qrCodeImage = qr;
        });
        return page.gameObject;
    }

    /// <summary>A value with its caption and its row of bonus marks, all switched off.</summary>
    private static Text ValueRow(RectTransform page, string name, string caption, float y, out GameObject?[] marks)
    {
        page.Label(name + "Label", At.Centre(-300, y, 100, 50), 28, Palette.Lantern, caption, TextAnchor.MiddleLeft);
        var value = page.Label(name, At.Centre(-150, y, 180, 56), 40, Color.white, alignment: TextAnchor.MiddleRight);
        var row = new GameObject?[BonusMarkCount];
        for (var i = 0; i < row.Length; i++)
        {
            var mark = page.Image(name + "Bonus" + i, At.Centre(-20 + i * 40, y, 30, 30), Palette.LanternLit);
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            row[i] = mark.gameObject;
        }
        marks = row;
        return value;
    }
}
