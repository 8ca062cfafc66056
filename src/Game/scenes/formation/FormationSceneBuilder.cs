using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Figures;
using Kelva.Game.Scenes.Common;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Formation;

/// <summary>
/// The formation scene: the workshop background, the home footer (hidden by every state), the deck window, the
/// combine window's place, the figure detail window, the presentation's touch catcher and tap marker, the input
/// blocker; the presentation's camera and effect root; and two off-screen canvases filmed into textures by their
/// own cameras, the card of the presentation and the share card. The off-screen cameras and canvases stay disabled
/// but for a capture, so nothing is drawn into a texture nobody looks at.
/// </summary>
public static class FormationSceneBuilder
{
    public const int SortingOrder = 100;
    public const string AtlasPath = SelectDeckWindowBuilder.AtlasPath;

    /// <summary>The card picture the presentation films: the land picture's size.</summary>
    public const int CardTextureWidth = 512;
    public const int CardTextureHeight = 720;

    /// <summary>The share card's picture.</summary>
    public const int TweetTextureWidth = 1200;
    public const int TweetTextureHeight = 630;

    public static SceneFormation Build()
    {
        var root = new GameObject("SceneFormation");
        root.SetActive(false);
        var scene = root.AddComponent<SceneFormation>();

        var canvas = UIBuild.Canvas("FormationCanvas", root.transform, SortingOrder);
        scene.scaler = canvas.GetComponent<CanvasScaler>();
        var background = canvas.Image("Background", At.Fill, Palette.Night);
        Picture(background, "FormationBackground");
        scene.background = background.gameObject;

        SelectDeckWindowBuilder.Build(canvas);
        SelectCombineWindowBuilder.Build(canvas);

        // the presentation's tap catcher and the marker that asks for the tap
        var wait = canvas.TapArea("WaitTouch", scene.OnClickWaitTouch);
        wait.gameObject.SetActive(false);
        scene.waitTouch = wait.gameObject;
        var next = canvas.Image("NextImage", At.Pinned(new Vector2(1, 0), -120, 80, 120, 120), Palette.Lantern);
        Picture(next, "NextImage");
        next.gameObject.SetActive(false);
        scene.nextImage = next.gameObject;

        // the footer under the covering windows; every state hides it
        scene.footer = TerminalSceneBuilder.BuildFooter(canvas);
        // the part picker over the combine window, and the details over both
        ChampionListWindowBuilder.Build(canvas, UIBuild.Canvas("FormationDialogCanvas", root.transform, SharedCanvasBuilder.SceneDialogOrder));
        ChampionDetailWindowBuilder.Build(canvas);

        var block = canvas.Add<NullImage>("Block").gameObject;
        block.SetActive(false);
        scene.block = block;

        BuildPresentation(root.transform, scene);
        BuildTweetCard(root.transform, scene);
        BuildShare(root.transform);

        root.AddComponent<FigureArt>();
        root.SetActive(true);
        return scene;
    }

    /// <summary>The presentation's camera with the root its effects are loaded under, and the off-screen card
    /// filmed by the render camera.</summary>
    private static void BuildPresentation(Transform root, SceneFormation scene)
    {
        var camera = new GameObject("Main3DCamera", typeof(Camera));
        camera.transform.SetParent(root, false);
        var main = camera.GetComponent<Camera>()!;
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = Color.black;
        main.fieldOfView = scene.effectCameraFov;
        camera.transform.localPosition = scene.effectCameraPos;
        camera.SetActive(false);
        scene.main3DCamera = main;
        var effects = new GameObject("MainInstanceRoot");
        effects.transform.SetParent(root, false);
        scene.mainInstanceRoot = effects.transform;

        var (render, cardCanvas) = OffScreen(root, "Render", CardTextureWidth, CardTextureHeight);
        scene.renderCamera = render;
        scene.figureCard = FigureWidgetBuilder.FigureCard(cardCanvas, "FigureCard", 0, 0, CardTextureWidth);
        scene.figureCard.enableZoom = false;
    }

    /// <summary>The share card: the figure's card on the left; its class, name, part tiles, card counts and QR
    /// code on the right.</summary>
    // the bridge sits on the object the share plug-in answers; the manager beside it is found by the scene's calls
    private static void BuildShare(Transform root)
    {
        var receiver = World.Current.Services.TryGet<ISharePlugin>()?.receiverObject ?? "Twitter";
        var bridge = new GameObject(receiver);
        bridge.transform.SetParent(root, false);
        var twitter = bridge.AddComponent<Common.SNS.Twitter>();
        var managerObject = new GameObject("TwitterManager");
        managerObject.transform.SetParent(root, false);
        managerObject.AddComponent<TwitterManager>().twitter = twitter;
    }

    private static void BuildTweetCard(Transform root, SceneFormation scene)
    {
        var (camera, card) = OffScreen(root, "Tweet", TweetTextureWidth, TweetTextureHeight);
        scene.tweetRenderCamera = camera;
        var frame = card.Image("Frame", At.Fill, Palette.NightPanel);
        Picture(frame, "TweetFrame");
        scene.tweetFigureCard = FigureWidgetBuilder.FigureCard(card, "FigureCard", -380, 0, 400);
        scene.tweetFigureCard.enableZoom = false;
        scene.tweetClassText = card.Label("Class", At.Centre(60, 240, 520, 44), 30, Palette.Lantern, alignment: TextAnchor.MiddleLeft);
        scene.tweetNameText = card.Label("Name", At.Centre(60, 180, 520, 64), 48, Palette.Paper, alignment: TextAnchor.MiddleLeft);
        for (var i = 0; i < scene.tweetCombineParts.Length; i++)
            scene.tweetCombineParts[i] = card.Rect("Parts" + i, At.Centre(-80 + i * 150, 40, 130, 130)).gameObject.AddComponent<SelectCombineParts>();
        (Color color, string letter)[] counts = [(Palette.CardQ, "Q"), (Palette.CardA, "A"), (Palette.CardB, "B")];
        for (var i = 0; i < counts.Length; i++)
        {
            var n = i;
            card.Image("Count" + counts[i].letter, At.Centre(-80 + i * 150, -110, 130, 64), counts[i].color, children: chip =>
                scene.tweetCommandCards[n] = chip.Label("Count", At.Fill, 36, Color.white));
        }
        card.Image("QrPlate", At.Centre(420, -60, 260, 260), Color.white, children: plate =>
        {
            var qr = plate.Add<RawImage>("QrCode", At.Centre(0, 0, 240, 240));
            qr.raycastTarget = false;
            scene.qrCodeImage = qr;
        });
    }

    /// <summary>A camera filming a canvas of its own into a texture of the given size; both disabled, their objects
    /// awake, so the widgets on the canvas are dressed and load before anything films them.</summary>
    private static (Camera camera, RectTransform canvas) OffScreen(Transform root, string name, int width, int height)
    {
        var texture = new RenderTexture(width, height) { name = name + "Texture" };
        var go = new GameObject(name + "Camera", typeof(Camera));
        go.transform.SetParent(root, false);
        var camera = go.GetComponent<Camera>()!;
        camera.targetTexture = texture;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.clear;
        camera.enabled = false;
        var canvas = UIBuild.Canvas(name + "Canvas", root, 0, reference: new Vector2(width, height));
        var c = canvas.GetComponent<Canvas>()!;
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = camera;
        c.enabled = false;
        return (camera, canvas);
    }

    private static void Picture(Image image, string sprite)
    {
        image.raycastTarget = false;
        AtlasPicture.Put(image, AtlasPath, sprite);
    }
}
