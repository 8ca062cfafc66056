/*
 * Assembles the summon scene's object tree in code and returns its SceneSummon component with the
 * cameras, figure card and footer wired in. Build is the entry point: it keeps the root inactive,
 * calls the private builders for the 3D camera, the off-screen card and the two windows, then
 * activates the root. The window builders hand labels, buttons and roots to the window components,
 * whose methods answer the clicks. Creation order matters, because later siblings are drawn over
 * earlier ones. Art and the shared AtlasPictures kit attach atlas pictures to shapes that start as
 * plain colours.
 */
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Formation;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Fitting;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The summon scene: the shrine behind the windows, the 3D camera over the root the card effect is loaded under,
/// the off-screen figure card with the camera that films it, and the interface: the summon window, the result
/// window with its card template, the deck and figure detail windows, the footer and the tap catcher of the
/// presentation. The window pictures come from "Atlas/SummonAtlas"; until it has arrived they are flat shapes.
/// </summary>
public static class SummonSceneBuilder
{
    /// <summary>
    /// Must stay below SortingOrder, or the shrine canvas would be drawn over the windows and the
    /// footer.
    /// </summary>
    public const int BackgroundOrder = 90;
    public const int SortingOrder = 100;

    public const string SummonTitle = "召喚";
    public const string JewelCaption = "ジュエル";
    public const string Summon1Caption = "1回召喚\nジュエル×3";
    public const string Summon10Caption = "10回召喚\nジュエル×30";
    public const string ResultTitle = "召喚結果";
    public const string SelectCardTitle = "コピーするフィギュアを選択";
    public const string PartsCaption = "パーツ";
    public const string SelectCardHint = "デッキにコピーするフィギュアをタップしてください";
    public const string Again1Caption = "もう1回召喚";
    public const string Again10Caption = "もう10回召喚";
    public const string EditFormationCaption = "デッキにコピー";
    public const string DecideCaption = "決定";
    public const string CloseCaption = "とじる";

    /// <summary>The off-screen card is filmed at the size of a figure card's land picture.</summary>
    public static readonly int CardTextureWidth = (int)UIKelvaGraphImage.LAND_W;
    public static readonly int CardTextureHeight = (int)UIKelvaGraphImage.LAND_H;
    /// <summary>The card's world layer, which only the render camera sees (and the 3D camera does not).</summary>
    public const int OffscreenLayer = 30;

    // the summon window
    private static readonly At SummonBoard = At.Centre(0, 30, 860, 500);
    /// <summary>
    /// The rows below are placed from the board's centre, so they move with the board. The title
    /// reaches up to 190 + 32 = 222, inside the board's half height of 250.
    /// </summary>
    private static readonly At SummonTitleRow = At.Centre(0, 190, 400, 64);
    private static readonly At JewelRow = At.Centre(0, 110, 520, 60);
    /// <summary>
    /// The two buttons mirror each other: this one spans x from -350 to -30 and the other from 30
    /// to 350, which leaves a gap of 60.
    /// </summary>
    private static readonly At Summon1At = At.Centre(-190, -40, 320, 150);
    private static readonly At Summon10At = At.Centre(190, -40, 320, 150);
    private static readonly At SummonCloseAt = At.Centre(0, -170, 220, 64);
    private const int TitleSize = 44;
    private const int CaptionSize = 30;
    private const int BigButtonSize = 34;
    private const int SelectTitleSize = 36;
    private const int HintSize = 22;

    // the result window: the header row, the cards in two rows of five, the buttons under them
    private static readonly At ResultBoard = At.Centre(0, 20, 1240, 660);
    private static readonly At ResultTitleAt = At.Centre(-330, 280, 540, 60);
    private static readonly At StoneAt = At.Centre(200, 280, 300, 54);
    private static readonly At PartsAt = At.Centre(470, 280, 220, 54);
    /// <summary>
    /// Covers the header stretch of the jewel and parts counts: the hint spans x from -20 to 600,
    /// the counts 50 to 350 and 360 to 580. Widening it to the left soon meets the title, which
    /// ends at -60.
    /// </summary>
    private static readonly At HintAt = At.Centre(290, 280, 620, 54);
    private static readonly At ItemArea = At.Centre(0, 20, 1180, 480);
    private const float CardWidth = 150f;
    /// <summary>
    /// The figure card plus 14 units in both directions, so a centred card of 150 sits in a cell of
    /// 164 with 7 to spare on either side. The height follows from the card's aspect.
    /// </summary>
    private static readonly Vector2 CardCell = new(CardWidth + 14, CardWidth / FigureWidgetBuilder.CardAspect + 14);
    /// <summary>
    /// Five cells and four gaps take 5 × 164 + 4 × 40 = 980 units, which fits the 1180 of ItemArea.
    /// Check this sum when changing the card width or the column count.
    /// </summary>
    private static readonly Vector2 CardSpacing = new(40, 16);
    private const int CardColumns = 5;
    private static readonly At CloseAt = At.Centre(-480, -275, 200, 64);
    /// <summary>
    /// Shared by the "once more" and "ten more" buttons, which lie exactly on top of each other;
    /// the builder hides neither.
    /// </summary>
    private static readonly At AgainAt = At.Centre(120, -275, 300, 70);
    private static readonly At EditAt = At.Centre(440, -275, 300, 70);
    /// <summary>
    /// The same place as EditAt, so the copy button and the decide button also share one spot. Move
    /// both together.
    /// </summary>
    private static readonly At DecideAt = At.Centre(440, -275, 300, 70);

    public static SceneSummon Build()
    {
        var root = new GameObject("SceneSummon");
        // Inactive until the tree is complete, so that the components come to life with their
        // references already assigned.
        root.SetActive(false);
        var scene = root.AddComponent<SceneSummon>();

        scene.main3DCamera = Camera3D(root.transform, "Main3DCamera");
        var instances = new GameObject("MainInstanceRoot");
        instances.transform.SetParent(root.transform, false);
        scene.mainInstanceRoot = instances.transform;
        BuildOffscreenCard(root.transform, scene);

        var back = UIBuild.Canvas("SummonBackCanvas", root.transform, BackgroundOrder);
        var bg = back.Image("Background", At.Fill, Palette.Night);
        // A decoration only: it must not take taps as a raycast target.
        bg.raycastTarget = false;
        Art(bg, SummonAtlas.Background);
        scene.bgRoot = bg.gameObject;

        var canvas = UIBuild.Canvas("SummonCanvas", root.transform, SortingOrder);
        scene.scaler = canvas.GetComponent<CanvasScaler>();
        // One kit on the canvas serves both windows, so their buttons draw on the same interface
        // atlas.
        var kit = AtlasPictures.On(canvas.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        canvas.Rect("SafeArea", safe =>
        {
            scene.safeAreaCanvas = safe.gameObject.AddComponent<SafeAreaCanvas>();
            // From here the order of calls is the stacking order: the summon window at the bottom,
            // then the result window, the deck window, the footer and finally the figure detail
            // window.
            BuildSummonWindow(safe, kit);
            BuildResultWindow(safe, kit);
            SelectDeckWindowBuilder.Build(safe);
            var footer = TerminalSceneBuilder.BuildFooter(safe);
            // Set before UpdateUI, so that the refresh already works with the summon mode.
            footer.mode = UIFooter.FooterMenuMode.Summon;
            footer.UpdateUI();
            scene.footer = footer;
            // over the windows whose cards it opens
            ChampionDetailWindowBuilder.Build(safe);
        });
        // last, so it lies over everything it catches taps for
        scene.waitTouch = canvas.TapArea("WaitTouch", scene.OnClickWaitTouch).gameObject;
        // Starts hidden, since an active catcher on top would swallow the taps meant for the
        // windows and the footer.
        scene.waitTouch.SetActive(false);

        root.AddComponent<FigureArt>();
        // Comes after the last component has been added and the last scene field assigned;
        // anything added to the tree belongs above this line.
        root.SetActive(true);
        return scene;
    }

    private static Camera Camera3D(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(Camera));
        go.transform.SetParent(parent, false);
        var camera = go.GetComponent<Camera>()!;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.Night;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 100f;
        // Sees everything except the off-screen layer: 1 << 30 sets that layer's bit and the
        // complement clears it alone. BuildOffscreenCard uses the opposite mask, so the two
        // cameras share no layer.
        camera.cullingMask = ~(1 << OffscreenLayer);
        return camera;
    }

    /// <summary>The figure card the presentation films: on a canvas of its own that the render camera draws into
    /// its texture. The camera and that canvas stay off but for a capture, so no frame draws them for nothing.</summary>
    private static void BuildOffscreenCard(Transform parent, SceneSummon scene)
    {
        var go = new GameObject("RenderCamera", typeof(Camera));
        go.transform.SetParent(parent, false);
        var camera = go.GetComponent<Camera>()!;
        // The texture has the same size as the canvas reference below. Both come from the same two
        // constants, so a change of card size keeps them in step.
        camera.targetTexture = new RenderTexture(CardTextureWidth, CardTextureHeight) { name = "SummonCard" };
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Transparent, so that the parts of the texture the card does not cover stay see-through
        // rather than taking a background colour.
        camera.backgroundColor = Color.clear;
        camera.cullingMask = 1 << OffscreenLayer;
        // A capture has to switch on both this camera and the canvas disabled below; either one
        // alone gives no picture of the card.
        camera.enabled = false;
        scene.renderCamera = camera;

        var canvas = UIBuild.Canvas("RenderCanvas", go.transform, 0, reference: new Vector2(CardTextureWidth, CardTextureHeight));
        var c = canvas.GetComponent<Canvas>()!;
        c.renderMode = RenderMode.ScreenSpaceCamera;
        // In ScreenSpaceCamera mode the canvas is rendered by this camera, which is how the card
        // ends up in the texture and not on the screen.
        c.worldCamera = camera;
        c.enabled = false;
        // As wide as the canvas reference, so the card fills the picture from edge to edge.
        var card = FigureWidgetBuilder.FigureCard(canvas, "FigureCard", 0, 0, CardTextureWidth);
        card.enableZoom = false;
        scene.figureCard = card;
    }

    /// <summary>
    /// WindowRoot.Build supplies the window component and its panel; the callback fills the panel
    /// and stores on the component what the window needs later. Controls that are not stored, such
    /// as the close button, are reachable only through their click handler.
    /// </summary>
    private static void BuildSummonWindow(Transform parent, AtlasPictures kit) =>
        WindowRoot.Build<SelectSummonWindow>(parent, (w, panel) =>
        {
            panel.Rect("Board", SummonBoard, board =>
            {
                Art(board.AddImage(Palette.NightPanel), SummonAtlas.SummonWindow);
                board.Label("Title", SummonTitleRow, TitleSize, Palette.Paper, SummonTitle);
                board.Rect("Jewel", JewelRow, row =>
                {
                    row.Label("Caption", At.Centre(-100, 0, 200, 56), CaptionSize, Palette.Paper, JewelCaption);
                    // Gets no text here; the reference is kept so that the amount can be written
                    // later, while the caption beside it stays fixed.
                    w.stoneText = row.Label("StoneText", At.Centre(110, 0, 200, 56), TitleSize, Palette.Lantern);
                });
                w.summonButton1 = kit.Put(board.TextButton("BtnSummon1", Summon1At, Palette.Accent, Summon1Caption, null, BigButtonSize), InterfaceAtlas.ButtonDecide);
                // OnClickSummon needs the number of summons, so the button is created with a null
                // handler and bound here with its argument: 1 for this button, 10 for the next.
                w.summonButton1.onClick.Bind<int>(w.OnClickSummon, 1);
                w.summonButton10 = kit.Put(board.TextButton("BtnSummon10", Summon10At, Palette.Accent, Summon10Caption, null, BigButtonSize), InterfaceAtlas.ButtonDecide);
                w.summonButton10.onClick.Bind<int>(w.OnClickSummon, 10);
                kit.Put(board.TextButton("BtnClose", SummonCloseAt, Palette.Slate, CloseCaption, w.OnClickClose, CaptionSize), InterfaceAtlas.ButtonCancel);
            });
        });

    /// <summary>
    /// The window has two faces on one board: the plain result, and the choice of a figure to copy.
    /// Their titles and header rows overlap on purpose of layout, and their roots are stored one by
    /// one so that they can be shown separately.
    /// </summary>
    private static void BuildResultWindow(Transform parent, AtlasPictures kit) =>
        WindowRoot.Build<SummonResultWindow>(parent, (w, panel) =>
        {
            panel.Rect("Board", ResultBoard, board =>
            {
                Art(board.AddImage(Palette.NightPanel), SummonAtlas.ResultWindow);
                // Despite the field names, this and the next field hold the game objects of text
                // labels, not images.
                w.resultTitleImage = board.Label("ResultTitle", ResultTitleAt, TitleSize, Palette.Paper, ResultTitle).gameObject;
                // Lies in the same rectangle as the result title, in 36 instead of 44 because its
                // text is longer.
                w.selectCardTitleImage = board.Label("SelectCardTitle", ResultTitleAt, SelectTitleSize, Palette.Paper, SelectCardTitle).gameObject;
                w.stoneRoot = board.Rect("StoneRoot", StoneAt, row =>
                {
                    row.Label("Caption", At.Centre(-70, 0, 160, 50), CaptionSize, Palette.Paper, JewelCaption);
                    w.stoneText = row.Label("StoneText", At.Centre(90, 0, 140, 50), CaptionSize, Palette.Lantern);
                }).gameObject;
                w.partsRoot = board.Rect("PartsRoot", PartsAt, row =>
                {
                    row.Label("Caption", At.Centre(-60, 0, 100, 50), CaptionSize - 4, Palette.Paper, PartsCaption);
                    w.partsCountText = row.Label("PartsCountText", At.Centre(50, 0, 140, 50), CaptionSize - 4, Palette.Lantern);
                }).gameObject;
                var hint = board.Image("HelpRoot", HintAt, Palette.ShadeHalf);
                Art(hint, SummonAtlas.HintPlate);
                hint.rectTransform.Label("Text", At.Fill, HintSize, Palette.Paper, SelectCardHint);
                w.helpRoot = hint.gameObject;

                var items = board.Rect("ItemRoot", ItemArea);
                // Places the cards by itself: ten results make two rows of five, and a single
                // result lands in the middle through MiddleCenter. Positions set by hand on its
                // children would be overwritten.
                var grid = items.gameObject.AddComponent<GridLayoutGroup>();
                grid.cellSize = CardCell;
                grid.spacing = CardSpacing;
                grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
                grid.constraintCount = CardColumns;
                grid.childAlignment = TextAnchor.MiddleCenter;
                w.itemRoot = items;
                // The template hangs under the board and not under itemRoot, so the grid does not
                // give it a cell among the real cards.
                w.itemTemplate = BuildResultItem(board);

                kit.Put(board.TextButton("BtnClose", CloseAt, Palette.Slate, CloseCaption, w.OnClickClose, CaptionSize), InterfaceAtlas.ButtonCancel);
                w.summonButton1 = kit.Put(board.TextButton("BtnSummon1", AgainAt, Palette.Accent, Again1Caption, null, CaptionSize), InterfaceAtlas.ButtonDecide);
                // Uses the same handler name and counts as the summon window, but on this window's
                // own component.
                w.summonButton1.onClick.Bind<int>(w.OnClickSummon, 1);
                w.summonButton10 = kit.Put(board.TextButton("BtnSummon10", AgainAt, Palette.Accent, Again10Caption, null, CaptionSize), InterfaceAtlas.ButtonDecide);
                w.summonButton10.onClick.Bind<int>(w.OnClickSummon, 10);
                w.editFormationButton = kit.Put(board.TextButton("BtnEditFormation", EditAt, Palette.StoryStage, EditFormationCaption, w.OnClickEditFormation, CaptionSize), InterfaceAtlas.ButtonNormal);
                w.decideButton = kit.Put(board.TextButton("BtnDecide", DecideAt, Palette.Accent, DecideCaption, w.OnClickDecide, CaptionSize), InterfaceAtlas.ButtonDecide);
            });
        });

    /// <summary>One result card: its frame, the figure card, the selection mark and a tap area over it all, bound
    /// to the item so that each copy answers for itself.</summary>
    private static GameObject BuildResultItem(Transform parent)
    {
        // Sized like a grid cell, so that the fill-anchored frame, mark and tap area match what
        // the grid gives a copy.
        var rt = parent.Rect("ItemTemplate", At.Centre(0, 0, CardCell.X, CardCell.Y));
        var item = rt.gameObject.AddComponent<SummonResultItem>();
        var frame = rt.Image("Frame", At.Fill, Palette.Slate);
        frame.raycastTarget = false;
        Art(frame, SummonAtlas.ResultCardFrame);
        var card = FigureWidgetBuilder.FigureCard(rt, "FigureCard", 0, 0, CardWidth);
        card.enableZoom = false;
        item.figureCard = card;
        // Added after the card so that it lies over it, and at 0.6 alpha so that the card still
        // shows through.
        var mark = rt.Image("Selected", At.Fill, Palette.Lantern.WithAlpha(0.6f));
        mark.raycastTarget = false;
        Art(mark, SummonAtlas.ResultSelected);
        item.selected = mark.gameObject;
        // Added last, to lie above the card and receive the tap for the whole cell; the frame and
        // the mark ignore raycasts.
        rt.TapArea("Tap", item.OnClickFigureCard);
        return rt.gameObject;
    }

    /// <summary>A picture of the summon atlas, which the scene's art applier hands over when it arrives.</summary>
    private static void Art(Image image, string sprite) => AtlasPicture.Put(image, SummonAtlas.Path, sprite);
}
