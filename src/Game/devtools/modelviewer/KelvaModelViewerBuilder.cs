using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.DevTools.ModelViewer;

/// <summary>
/// The model viewer's objects: the 3D figure at the world's origin (the model root laid down and scaled as a battle
/// figure's is, its body anchor stood up again with the head anchor under it) under an orbit camera, and on the
/// 1280 x 720 reference the 2D image of the same pair on the left, the status and message lines, the head and body
/// selectors and the camera's buttons on the right. The part picker lies above it all.
/// </summary>
public static class KelvaModelViewerBuilder
{
    public static readonly Vector3 ModelScale = new(50f, 50f, 50f);
    public const float CameraFieldOfView = 30f;
    /// <summary>Where the camera looks, the middle of a figure about 0.9 units tall standing on the origin. The
    /// placement puts the body's anchor (its chest, in the content's rows) at the origin's height instead, so a figure
    /// of the content shows somewhat below the middle of the view until it is turned or zoomed.</summary>
    public static readonly Vector3 Fixation = new(0f, 0.45f, 0f);
    public const float GraphScale = 0.6f;
    public const int WorldTextureWidth = 1280, WorldTextureHeight = 720;

    private const float ColumnX = 860;
    private const float ColumnWidth = 412;
    private const int StatusSize = 18;

    private static At TopLeft(float x, float y, float width, float height) => At.Pinned(new Vector2(0, 1), x, -y, width, height);

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneKelvaModelViewer.SceneName);
        root.SetActive(false);
        root.AddComponent<SceneKelvaModelViewer>();
        DevToolKit.AddTestUtil(root.transform);

        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        var kmvWorld = world.AddComponent<KMVWorld>();
        var model = world.AddComponent<KMVKelvaModel>();
        kmvWorld.kelvaModel = model;
        var modelRoot = new GameObject("Model");
        modelRoot.transform.SetParent(world.transform, false);
        modelRoot.transform.localScale = ModelScale;
        model.model = modelRoot;
        model.ReverseModel(false);
        var bodyPos = new GameObject("body_pos").transform;
        bodyPos.SetParent(modelRoot.transform, false);
        // stood up again inside the laid-down root and turned half round, as a battle figure's is
        bodyPos.localEulerAngles = BattleSceneBuilder.BodyTurnBack;
        var headPos = new GameObject("head_pos").transform;
        headPos.SetParent(bodyPos, false);
        model.bodyPos = bodyPos;
        model.headPos = headPos;

        var cameraObject = new GameObject("Camera", typeof(Camera));
        cameraObject.transform.SetParent(root.transform, false);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.fieldOfView = CameraFieldOfView;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.ToolScreen;
        // the window draws a camera's picture in perspective only through a texture, as the battle's world does
        camera.targetTexture = new RenderTexture(WorldTextureWidth, WorldTextureHeight) { name = "ModelViewerTexture" };
        var orbitObject = new GameObject("TouchCamera");
        orbitObject.SetActive(false);
        orbitObject.transform.SetParent(root.transform, false);
        var orbit = orbitObject.AddComponent<TouchCamera>();
        orbit.targetCamera = camera;
        orbit.fixation = Fixation;
        // the battle's camera keeps a unit above its floor; this one looks at a figure's middle
        orbit.clamp.translateY = new MinMax(0f, orbit.clamp.translateY.max);
        orbitObject.SetActive(true);

        var canvas = DevToolKit.Canvas(root.transform);
        var ui = canvas.gameObject.AddComponent<KMVUI>();
        ui.touchCamera = orbit;
        var view = canvas.Add<RawImage>("WorldView", At.Centre(0, 0, 1280, 720));
        view.texture = camera.targetTexture;
        view.raycastTarget = false;
        canvas.Rect("Stage", At.Centre(0, 0, 1280, 720), stage =>
        {
            var size = new Vector2(UIKelvaGraphImage.LAND_W, UIKelvaGraphImage.LAND_H) * GraphScale;
            ui.kelvaGraph = FigureWidgetBuilder.FigureImage(stage.Rect("KelvaGraph", TopLeft(16, 100, size.X, size.Y)));
            ui.status = DevToolKit.Label(stage, "Status", TopLeft(16, 8, 1248, 28), "");
            ui.status.fontSize = StatusSize;
            ui.message = DevToolKit.Label(stage, "Message", TopLeft(16, 40, 1248, 32), "");
            ui.headSelector = Selector(stage, "HeadSelector", 100, KMVChampionSelector.Selector.Head, "頭");
            ui.bodySelector = Selector(stage, "BodySelector", 250, KMVChampionSelector.Selector.Body, "体");

            var zoomIn = Hold(stage, "ZoomInButton", TopLeft(ColumnX, 420, 96, 56), "＋");
            zoomIn.onHold.Bind(ui.OnHold_ZoomInButton);
            var zoomOut = Hold(stage, "ZoomOutButton", TopLeft(ColumnX + 104, 420, 96, 56), "－");
            zoomOut.onHold.Bind(ui.OnHold_ZoomOutButton);
            DevToolKit.Button(stage, "ResetButton", TopLeft(ColumnX + 208, 420, 204, 56), "カメラ初期化", ui.OnClick_ResetButton);
            DevToolKit.Toggle(stage, "ReverseToggle", TopLeft(ColumnX, 488, 200, 56), "反転", ui.OnChange_ReverseToggle, false);
            DevToolKit.Button(stage, "ExitButton", TopLeft(ColumnX + 208, 640, 204, 56), "終了", ui.OnClick_ExitButton);
        });

        // last on the tool's canvas: while a load runs it takes every touch meant for the tool
        ui.raycastBlock = canvas.Add<NullImage>("RaycastBlock");

        DevToolKit.Picker(root.transform);
        root.SetActive(true);
        return root;
    }

    /// <summary>A hold button: its hold event comes every frame while it is pressed.</summary>
    private static Holdon Hold(Transform parent, string name, At at, string caption)
    {
        var rt = parent.Rect(name, at);
        var back = rt.AddImage(Palette.ToolControl);
        var hold = rt.gameObject.AddComponent<Holdon>();
        hold.targetGraphic = back;
        DevToolKit.Label(rt, "Label", At.Fill, caption, TextAnchor.MiddleCenter);
        return hold;
    }

    /// <summary>One selector block: role, icon, id over name, the part row, and under them its buttons and the
    /// display toggle.</summary>
    private static KMVChampionSelector Selector(RectTransform stage, string name, float top, KMVChampionSelector.Selector role, string caption)
    {
        var s = stage.Add<KMVChampionSelector>(name, TopLeft(ColumnX, top, ColumnWidth, 140), s => s.selector = role);
        var rt = (RectTransform)s.transform;
        rt.AddImage(Palette.ToolRow).raycastTarget = false;
        DevToolKit.Label(rt, "Role", TopLeft(0, 0, 48, 64), caption, TextAnchor.MiddleCenter);
        s.icon = rt.Image("Icon", TopLeft(52, 3, 58, 58), Color.white);
        s.icon.raycastTarget = false;
        s.icon.preserveAspect = true;
        s.figId = DevToolKit.Label(rt, "FigId", TopLeft(118, 2, 170, 30), "");
        s.figName = DevToolKit.Label(rt, "FigName", TopLeft(118, 32, 170, 30), "");
        s.figName.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.info = DevToolKit.Label(rt, "Info", TopLeft(296, 0, 116, 64), "");
        s.info.fontSize = 18;
        (string button, string label, float x, float width, Action handler)[] buttons =
        [
            ("PrevButton", "◀", 8, 48, s.OnClick_PrevButton), ("NextButton", "▶", 62, 48, s.OnClick_NextButton),
            ("SelectButton", "選ぶ", 116, 80, s.OnClick_SelectButton), ("SyncButton", "同期", 202, 80, s.OnClick_SyncButton),
        ];
        foreach (var (button, label, x, width, handler) in buttons)
            DevToolKit.Button(rt, button, TopLeft(x, 76, width, 52), label, handler);
        DevToolKit.Toggle(rt, "DispButton", TopLeft(290, 76, 114, 52), "表示", s.OnChange_Display, true);
        return s;
    }
}
