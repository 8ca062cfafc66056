using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Lists;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.QR;

/// <summary>
/// The QR scene: the menu window with the player panel and the reading buttons, the camera window over the camera
/// picture, the history window with its recycling grid of stage cells, the slide-up footer, the pre-battle and enemy
/// windows, the command-sigil dialog, the input blocker, the QR reader and the bridge to the gallery. Every object is
/// wired before it wakes; the cells of the history are copies of one template, wired by scene-bound listeners.
/// </summary>
public static class QRSceneBuilder
{
    public const int SortingOrder = 100;

    public const string MenuTitle = "QRコード";
    public const string HistoryTitle = "QR履歴";
    public const string CameraCaption = "QRコードを枠の中に写してください";
    public const string OrderCaption = "古い順";
    public const string ReadyClosePath = "Panel/Header/BtnClose";

    /// <summary>Where the home's menu stands: clear of the footer's bar below it and the header above.</summary>
    private static readonly At MenuBoard = At.Centre(250, 0, 680, 560);
    private static readonly At MenuButton = At.Centre(0, 0, 520, 100);
    /// <summary>Along the top edge of the screen, as home's header: on a 4:3 tablet the screen reaches above the
    /// reference band.</summary>
    private static readonly At Header = At.Pinned(new Vector2(0.5f, 1f), 0, 0, 1280, 80);
    private static readonly At CameraView = At.Centre(0, 10, 880, 540);
    private static readonly At HistoryList = At.Centre(0, -40, 1200, 500);
    /// <summary>Under the help line and the counter, from the list's left edge to the order toggle.</summary>
    private static readonly At HelpPlate = At.Centre(-90, 249, 1020, 60);
    private static readonly Vector2 CellSize = new(585, 130);
    private const float CellSpacing = 10f;
    private const int CellColumns = 2;
    /// <summary>The history cell's widgets, a little smaller than the home's stage buttons. The marks stand out over
    /// the plate's top corners no further than the grid's gaps, so the list does not cut them; the name sits below them.
    /// The five rank stars stand in the HP row, between a five-letter figure and the card counts.</summary>
    public static readonly StageCellBuilder.Layout CellLayout = new(
        Name: At.Centre(-90, 28, 380, 40), NameSize: 26,
        ClassIcon: At.Centre(-250, -20, 60, 60),
        NumberLabel: At.Centre(-186, -8, 50, 30), NumberText: At.Centre(-124, -8, 80, 30), NumberStep: 34, LabelSize: 18, NumberSize: 22,
        Rank: At.Centre(-26, -44, 134, 30), StarStep: 27, StarSize: 24,
        Thumbs: At.Centre(150, 12, 240, 76), ThumbStep: 80, ThumbSize: 72, Owned: At.Centre(26, -26, 18, 18),
        Card: At.Centre(90, -48, 54, 26), CardStep: 62, CardCount: At.Centre(8, 0, 36, 26), CardCountSize: 20,
        Info: At.Centre(268, -48, 34, 26), InfoSize: 18,
        New: At.Centre(-262, 61, 76, 24), Cleared: At.Centre(246, 61, 76, 24));
    private const int ButtonTextSize = 36;

    public static SceneQR Build()
    {
        var root = new GameObject("SceneQR");
        root.SetActive(false);
        var scene = root.AddComponent<SceneQR>();

        // the home's backdrop, plates and header, and the interface atlas's buttons
        var art = AtlasPictures.On(root, TerminalAtlas.Path);
        var kit = AtlasPictures.On(root, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var canvas = UIBuild.Canvas("QRCanvas", root.transform, SortingOrder);
        art.Put(canvas.Image("Background", At.Fill, Palette.Night), TerminalAtlas.Background);
        var dialogs = UIBuild.Canvas("QRDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder);

        var camera = BuildCamera(canvas, kit);
        BuildMenu(canvas, art, kit);
        var history = BuildHistory(canvas, art, kit);
        scene.footer = TerminalSceneBuilder.BuildFooter(canvas);
        // the pre-battle window of a QR stage closes back into the history
        var ready = BattleWindowsBuilder.BuildBattleReady(canvas);
        ready.transform.Find(ReadyClosePath)!.GetComponent<UIButton>()!.onClick.Bind(scene.ChangeState, SceneQR.SelectHistory);
        BattleWindowsBuilder.BuildEnemyInfo(canvas);
        BattleWindowsBuilder.BuildSigilDetail(dialogs, null);

        var block = canvas.Add<NullImage>("Block").gameObject;
        block.SetActive(false);
        scene.block = block;

        // the reader draws the camera into the camera window; the gallery bridge answers its picture runs
        root.transform.Add<QRCode>("QRCode").cameraCapture = camera;
        root.transform.Add<GalleryPickerPlugin>("GalleryPickerPlugin");

        // the class icons and frames can arrive after the cells were filled
        root.AddComponent<FigureArt>().onApplied.Bind(history.RefreshElements, true);
        root.SetActive(true);
        return scene;
    }

    // ---- the menu ----

    private static void BuildMenu(Transform parent, AtlasPictures art, AtlasPictures kit) =>
        WindowRoot.Build<QRSelectMenuWindow>(parent, (w, panel) =>
        {
            HeaderBand(panel, MenuTitle, art);
            w.player = TerminalSceneBuilder.BuildPlayer(panel, "TerminalPlayer");
            var board = art.Put(panel.Image("Board", MenuBoard, Palette.NightPanel), TerminalAtlas.MenuPlate).rectTransform;
            kit.Put(board.TextButton("BtnReadCamera", MenuButton.Moved(0, 170), Palette.StoryStage, "カメラで読みとる", w.OnClickReadCamera, ButtonTextSize), InterfaceAtlas.ButtonNormal);
            kit.Put(board.TextButton("BtnReadImage", MenuButton.Moved(0, 50), Palette.StoryStage, "画像から読みとる", w.OnClickReadImage, ButtonTextSize), InterfaceAtlas.ButtonNormal);
            kit.Put(board.TextButton("BtnHistory", MenuButton.Moved(0, -70), Palette.FreeStage, "QR履歴", w.OnClickHistory, ButtonTextSize), InterfaceAtlas.ButtonNormal);
            kit.Put(board.TextButton("BtnHelp", At.Centre(-130, -200, 240, 80), Palette.Slate, "ヘルプ", w.OnClickHelp, 30), InterfaceAtlas.ButtonNormal);
            kit.Put(board.TextButton("BtnClose", At.Centre(130, -200, 240, 80), Palette.Slate, "ホームへ", w.OnClickClose, 30), InterfaceAtlas.ButtonCancel);
        });

    // ---- the camera ----

    /// <summary>The camera window; returns the picture the reader shows the camera in.</summary>
    private static RawImage BuildCamera(Transform parent, AtlasPictures kit)
    {
        RawImage? capture = null;
        WindowRoot.Build<QRReadCameraWindow>(parent, (w, panel) =>
        {
            panel.Image("Backdrop", At.Fill, Color.black);
            panel.Rect("View", CameraView, view =>
            {
                view.gameObject.AddComponent<RectMask2D>();
                capture = view.Add<RawImage>("Capture");
                capture.enabled = false;
            });
            panel.Label("Caption", At.Centre(0, 310, 1000, 60), 30, Palette.Paper, CameraCaption);
            kit.Put(panel.TextButton("BtnClose", At.Centre(0, -310, 260, 76), Palette.Slate, "とじる", w.OnClickClose, 30), InterfaceAtlas.ButtonCancel);
        });
        return capture!;
    }

    // ---- the history ----

    private static GridDynamicGroup BuildHistory(Transform parent, AtlasPictures art, AtlasPictures kit)
    {
        var window = WindowRoot.Build<QRHistoryWindow>(parent, (w, panel) =>
        {
            HeaderBand(panel, HistoryTitle, art, back => kit.Put(back.TextButton("BtnClose", TerminalSceneBuilder.HeaderBack, Palette.Slate, "もどる", w.OnClickClose, 26), InterfaceAtlas.ButtonCancel));
            // the help line and the counter stand on a plate of their own: the festival's lanterns behind them are
            // as light as any colour the words could take
            art.Put(panel.Image("HelpPlate", HelpPlate, Palette.NightPanel), TerminalAtlas.NamePlate);
            w.textHelp = panel.Label("Help", At.Centre(-180, 250, 800, 40), 24, Palette.Paper, alignment: TextAnchor.MiddleLeft);
            w.textCounter = panel.Label("Counter", At.Centre(330, 250, 160, 40), 28, Palette.Paper);
            w.toggleOrder = kit.Put(panel.Toggle("ToggleOrder", At.Centre(520, 250, 180, 48), Palette.Slate, children: t =>
            {
                // the empty box stays under the tick, which shows while the oldest come first
                kit.Put(t.Image("Box", At.Centre(-60, 0, 30, 30), Palette.ShadeHalf), InterfaceAtlas.ToggleOff).raycastTarget = false;
                kit.Put(t.Image("Check", At.Centre(-60, 0, 30, 30), Palette.Lantern), InterfaceAtlas.ToggleOn).raycastTarget = false;
                t.Label("Label", At.Centre(20, 0, 120, 40), 24, Palette.Paper, OrderCaption);
            }), InterfaceAtlas.ButtonSmall);
            w.toggleOrder.turnOnActives = [w.toggleOrder.transform.Find("Check")!.gameObject];
            w.toggleOrder.onChange.Bind(w.OnValueChangeOrder);

            var view = panel.Rect("List", HistoryList);
            // a night plate under the cells, so the festival behind does not show through the list
            art.Put(view.AddImage(Palette.ShadeLight), TerminalAtlas.MenuPlate);
            var scroll = view.VerticalScroll(out var content);
            var layout = content.gameObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = CellSize;
            layout.spacing = new Vector2(CellSpacing, CellSpacing);
            layout.padding = new RectOffset(10, 10, 10, 10);
            layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            layout.constraintCount = CellColumns;
            var grid = content.gameObject.AddComponent<GridDynamicGroup>();
            grid.m_GridLayoutGroup = layout;
            grid.m_ScrollRect = scroll;
            grid.m_DynamicElement = BuildCell(panel);
            w.dynamicGroup = grid;
        });
        return window.dynamicGroup!;
    }

    /// <summary>The history's cell: the enemy's name, numbers, class, parts with their owned marks, card counts,
    /// rank and marks; a tap on it chooses the stage, its "i" shows the enemy.</summary>
    private static DynamicElement BuildCell(Transform parent)
    {
        var rt = parent.Rect("StageCell", At.Centre(0, 0, CellSize.X, CellSize.Y));
        var element = rt.gameObject.AddComponent<DynamicElement>();
        var b = rt.gameObject.AddComponent<QRStageButton>();
        // on the cell, so that every copy reads its own pictures
        var art = AtlasPictures.On(rt.gameObject, TerminalAtlas.Path);
        var kit = AtlasPictures.On(rt.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        element.onRefresh.Bind<int>(b.OnRefresh);
        rt.Rect("Panel", cell =>
        {
            element.panel = cell.gameObject;
            b.button = art.Put(cell.AddImage(Palette.FreeStage), TerminalAtlas.StageBackgrounds[2]).AddButton(b.OnClickQRStage);
            StageCellBuilder.Build(cell, b, CellLayout, art, kit, b.OnClickInformation);
        });
        rt.gameObject.SetActive(false);
        return element;
    }

    // ---- helpers ----

    private static void HeaderBand(Transform panel, string title, AtlasPictures art, Action<RectTransform>? extra = null) =>
        art.Put(panel.Image("Header", Header, Palette.NightPanel, children: band =>
        {
            band.Label("Title", At.Centre(0, 0, 600, 60), 36, Palette.Paper, title);
            extra?.Invoke(band);
        }), TerminalAtlas.Header);
}
