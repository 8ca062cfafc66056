using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.Scenes.Common;
using Kelva.Game.UI.Kit;
using static Kelva.Game.DevTools.DevToolKit;

namespace Kelva.Game.DevTools.CaptureTest;

/// <summary>
/// The two capture test scenes: a render camera filming a small figure into a render texture that the screen
/// shows, with the scene's buttons below it. "Base64" captures and uploads; "ShareTest" captures and shares, its
/// component on the object the share plug-in answers, beside the bridge, with the share manager in the scene.
/// </summary>
public static class CaptureTestBuilder
{
    public const string Base64Scene = "Base64";
    public const string ShareTestScene = "ShareTest";

    public const int TargetWidth = 480;
    public const int TargetHeight = 360;
    private static readonly Color Sky = new(0.12f, 0.16f, 0.3f, 1f);
    private const float FigureHeight = 3.6f;

    public static GameObject BuildBase64()
    {
        var root = Root(Base64Scene, out var camera);
        var test = root.AddComponent<SceneBase64>();
        test.renderCamera = camera;
        Screen(root, camera, [("CaptureButton", "Capture", test.OnClick_Capture), ("PutButton", "Put", test.OnClick_Put)]);
        root.SetActive(true);
        return root;
    }

    public static GameObject BuildShareTest()
    {
        var root = Root(ShareTestScene, out var camera);
        // the share plug-in answers the object of this name: both the bridge and the test hear "OnShared"
        var receiver = new GameObject(World.Current.Services.TryGet<ISharePlugin>()?.receiverObject ?? "Twitter");
        receiver.transform.SetParent(root.transform, false);
        var bridge = receiver.AddComponent<Scenes.Common.SNS.Twitter>();
        var test = receiver.AddComponent<TestTwitter>();
        test.renderCamera = camera;
        var manager = new GameObject("TwitterManager");
        manager.transform.SetParent(root.transform, false);
        manager.AddComponent<TwitterManager>().twitter = bridge;
        Screen(root, camera, [("ShareButton", "Share", test.OnClick_Share)]);
        root.SetActive(true);
        return root;
    }

    /// <summary>The scene's root (inactive until built), its part list helper and its camera over the figure.</summary>
    private static GameObject Root(string name, out Camera camera)
    {
        var root = new GameObject("Scene" + name);
        root.SetActive(false);
        root.AddComponent<SceneMain>();
        AddTestUtil(root.transform);

        var cam = new GameObject("RenderCamera");
        cam.transform.SetParent(root.transform, false);
        cam.transform.localPosition = new Vector3(0, 0, -10);
        camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f;
        camera.backgroundColor = Sky;
        camera.targetTexture = new RenderTexture(TargetWidth, TargetHeight) { name = name + "Target" };

        var figure = new GameObject("Figure");
        figure.transform.SetParent(root.transform, false);
        var quad = figure.AddComponent<QuadRenderer>();
        quad.size = new Vector2(FigureHeight * 512f / 720f, FigureHeight);
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { mainTexture = Texture2D.whiteTexture };
        figure.AddComponent<CaptureTestFigure>().quad = quad;
        return root;
    }

    /// <summary>The render texture shown in the middle, the buttons under it.</summary>
    private static void Screen(GameObject root, Camera camera, (string name, string caption, Action onClick)[] buttons)
    {
        var canvas = Canvas(root.transform);
        canvas.Image("Backdrop", At.Fill, Palette.ToolScreen).raycastTarget = false;
        var view = canvas.Add<RawImage>("View", At.Centre(0, 60, TargetWidth, TargetHeight));
        view.texture = camera.targetTexture;
        view.raycastTarget = false;
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = (i - (buttons.Length - 1) / 2f) * 220;
            Button(canvas, buttons[i].name, At.Centre(x, -200, 200, 64), buttons[i].caption, buttons[i].onClick);
        }
    }
}
