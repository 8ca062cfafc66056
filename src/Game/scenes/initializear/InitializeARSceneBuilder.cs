using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.InitializeAR;

/// <summary>
/// The start-up scene that brings up the tracking kit through its AR manager, and the manager's own tree, which
/// moves onto the persistent root with it: the AR root with the AR camera and its camera behaviour, the battle's
/// world camera drawing into a landscape texture, the plane finder's template, the marker target, and on a canvas
/// of their own the placement prompt, the per-battle confirmation with its no-camera choice and the marker's site.
/// </summary>
public static class InitializeARSceneBuilder
{
    public const int WorldTextureWidth = 1280, WorldTextureHeight = 720;
    public const float WorldFieldOfView = 40f;
    public const string NoCameraCaption = "カメラを使わない";

    // the camera question's board: 60 taller than the shared one, its message and answers raised, the no-camera
    // choice under the answers
    private const float ARBoardGrowth = 60;
    private const float ARAnswersRise = 60;
    private static readonly Vector2 ARMessageAt = new(0, 80);
    private static readonly At NoCameraButton = At.Centre(0, -170, 360, 64);
    public const string CancelCaption = "やめる";
    public const string MarkerSiteText = "印刷したマーカーを床や机に置いてください。";
    public const float MarkerSide = 0.2f;
    public const float IndicatorSide = 8f;

    private static readonly Color IndicatorColor = new(0.45f, 0.85f, 0.95f, 0.8f);

    public static void Build()
    {
        var root = new GameObject("SceneInitializeAR", typeof(SceneInitializeAR));
        root.GetComponent<SceneInitializeAR>()!.ar = BuildManager(root.transform);
    }

    /// <summary>The AR manager with its tree, wired before it wakes.</summary>
    public static ARManager BuildManager(Transform parent)
    {
        var go = new GameObject("ARManager");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var ar = go.AddComponent<ARManager>();
        var arLayer = LayerMask.NameToLayer(ar.arLayer);

        var arRoot = new GameObject("ARRoot");
        arRoot.transform.SetParent(go.transform, false);
        ar.arRoot = arRoot;
        var arCameraObject = new GameObject("ARCamera") { layer = arLayer };
        arCameraObject.transform.SetParent(arRoot.transform, false);
        var arCamera = arCameraObject.AddComponent<Camera>();
        arCamera.cullingMask = 1 << arLayer;
        arCamera.depth = -10;
        arCamera.clearFlags = CameraClearFlags.Nothing;
        arCamera.backgroundColor = Color.black;
        arCamera.nearClipPlane = 0.05f;
        arCamera.farClipPlane = 100f;
        ar.arCamera = arCamera;
        var behaviour = arCameraObject.AddComponent<TrackingCamera>();
        behaviour.enabled = false;
        ar.arCameraBehaviour = behaviour;

        var worldObject = new GameObject("WorldCamera") { tag = DE_Billboard.CameraTag };
        worldObject.transform.SetParent(go.transform, false);
        var world = worldObject.AddComponent<Camera>();
        world.targetTexture = new RenderTexture(WorldTextureWidth, WorldTextureHeight) { name = "WorldRenderTexture" };
        world.cullingMask = ~((1 << arLayer) | (1 << LayerMask.NameToLayer("UI")));
        world.clearFlags = CameraClearFlags.SolidColor;
        // clear, so that the camera picture shows wherever the field does not
        world.backgroundColor = Color.clear;
        world.fieldOfView = WorldFieldOfView;
        world.nearClipPlane = 0.1f;
        world.farClipPlane = 200f;
        ar.targetWorldCamera = world;

        ar.planeFinderTemplate = BuildPlaneFinder(go.transform, ar, arLayer);
        ar.arMarkerTarget = BuildMarkerTarget(arRoot.transform, ar, arLayer);
        BuildCanvas(go.transform, ar);
        go.SetActive(true);
        return ar;
    }

    /// <summary>The plane finder's template: the three kit components and the indicator that lies on the found floor.</summary>
    private static GameObject BuildPlaneFinder(Transform parent, ARManager ar, int layer)
    {
        var go = new GameObject("PlaneFinder");
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var anchor = new GameObject("Anchor").transform;
        anchor.SetParent(go.transform, false);
        var indicator = new GameObject("PlaneIndicator") { layer = layer };
        indicator.transform.SetParent(go.transform, false);
        var quad = new GameObject("DefaultIndicator") { layer = layer }.AddComponent<QuadRenderer>();
        quad.transform.SetParent(indicator.transform, false);
        quad.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        quad.size = new Vector2(IndicatorSide, IndicatorSide);
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = "PlaneIndicator", color = IndicatorColor };
        go.AddComponent<AnchorInput>();
        var finder = go.AddComponent<PlaneFinder>();
        finder.indicator = indicator.transform;
        finder.onAutomaticHitTest.Bind<Vector3>(ar.OnAutomaticHitTest);
        var content = go.AddComponent<ContentPositioning>();
        content.anchor = anchor;
        content.onContentPlaced.Bind<Transform>(ar.OnContentPlaced);
        return go;
    }

    /// <summary>The printed marker's target: shown while marker placement runs, a tap placing the field on it while seen.</summary>
    private static GameObject BuildMarkerTarget(Transform arRoot, ARManager ar, int layer)
    {
        var go = new GameObject("MarkerTarget") { layer = layer };
        go.SetActive(false);
        go.transform.SetParent(arRoot, false);
        var picture = new GameObject("Marker") { layer = layer }.AddComponent<QuadRenderer>();
        picture.transform.SetParent(go.transform, false);
        picture.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        picture.size = new Vector2(MarkerSide, MarkerSide);
        picture.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = "Marker", color = Palette.Paper };
        var handler = go.AddComponent<ARTrackableEventHandler>();
        handler.indicator = picture;
        handler.onStatusChanged.Bind<bool>(ar.OnARMarkerFound);
        go.AddComponent<AnchorInput>().onInputReceived.Bind<Vector2>(ar.OnInputRecievedARMarker);
        return go;
    }

    /// <summary>The prompt while the floor or marker is looked for, the confirmation and the marker's site, over the
    /// dimmer like a scene's own dialogs.</summary>
    private static void BuildCanvas(Transform parent, ARManager ar)
    {
        var canvas = UIBuild.Canvas("ARCanvas", parent, SharedCanvasBuilder.SceneDialogOrder);
        var kit = AtlasPictures.On(canvas.gameObject, InterfaceAtlas.Path, InterfaceAtlas.InPackage);
        var prompt = canvas.Rect("PlaneFindUI", At.Fill, ui =>
        {
            var band = ui.Image("Band", At.Pinned(new Vector2(0.5f, 1f), 0, -30, 900, 110), Palette.NightPanel);
            band.raycastTarget = false;
            ui.Label("Text", At.Pinned(new Vector2(0.5f, 1f), 0, -40, 860, 90), 32, Palette.Paper);
            kit.Put(ui.TextButton("BtnCancel", At.Pinned(new Vector2(1f, 0f), -30, 30, 220, 80), Palette.Slate, CancelCaption, ar.CancelPlaneFind, 30), InterfaceAtlas.ButtonCancel);
        });
        prompt.gameObject.SetActive(false);
        ar.planeFindUI = prompt;

        UIButton? noCamera = null;
        var confirm = SharedDialogsBuilder.BuildConfirm(canvas, "ARConfirm", shared: false, more: board =>
        {
            // the question has no title: the message rises into its row and the board grows below the two answers,
            // so the third choice stands on the board with them
            board.sizeDelta += new Vector2(0, ARBoardGrowth);
            ((RectTransform)board.Find("Message")!).anchoredPosition = ARMessageAt;
            foreach (var answer in new[] { "Cancel", "Decide" })
                ((RectTransform)board.Find(answer)!).anchoredPosition += new Vector2(0, ARAnswersRise);
            noCamera = kit.Put(board.TextButton("BtnNoCamera", NoCameraButton, Palette.Muted, NoCameraCaption, ar.OnClickARNoUse, 28), InterfaceAtlas.ButtonCancel);
        });
        // the no-camera choice then answers as a cancel: the field is placed at once, without the camera picture
        noCamera!.onClick.Bind(confirm.OnClickCancel);
        ar.arMarkerConfirm = confirm;

        var site = canvas.Rect("MarkerSite", At.Pinned(new Vector2(0.5f, 1f), 0, -20, 900, 120), s =>
        {
            s.AddImage(Palette.NightPanel).raycastTarget = false;
            s.Image("Marker", At.Centre(-380, 0, 90, 90), Palette.Paper).raycastTarget = false;
            s.Label("Text", At.Centre(50, 0, 740, 100), 30, Palette.Paper, MarkerSiteText);
        });
        site.gameObject.SetActive(false);
        ar.arMarkerSite = site.gameObject;
    }
}
