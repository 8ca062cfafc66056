using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.DevTools.TestAR;

/// <summary>
/// The AR tool's objects: the AR camera with the kit's camera behaviour, so the camera picture fills the screen;
/// the kit's plane finder, running from the start, with its indicator on the floor under the middle of the screen
/// and an anchor that a tap on the floor moves there and hands to the scene; and the way back to the title.
/// </summary>
public static class TestARSceneBuilder
{
    public const float IndicatorSide = 0.5f;
    public const float AnchorSide = 0.2f;
    public const string Hint = "床をタップすると、その場所までの距離をログに出します。";

    private static readonly Color IndicatorColor = new(0.45f, 0.85f, 0.95f, 0.6f);

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneTestAR.SceneName);
        root.SetActive(false);
        var scene = root.AddComponent<SceneTestAR>();
        var layer = ARManager.ARLayerIndex;

        var arRoot = new GameObject("ARRoot");
        arRoot.transform.SetParent(root.transform, false);
        var cameraObject = new GameObject("ARCamera") { layer = layer };
        cameraObject.transform.SetParent(arRoot.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        // everything but the canvases: the kit's picture plane comes on the default layer
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 100f;
        cameraObject.AddComponent<TrackingCamera>();
        scene.arCamera = camera;

        var finderObject = new GameObject("PlaneFinder");
        finderObject.transform.SetParent(arRoot.transform, false);
        var finder = finderObject.AddComponent<PlaneFinder>();
        finder.indicator = Quad(finderObject.transform, "PlaneIndicator", IndicatorSide, IndicatorColor, layer);
        finderObject.AddComponent<AnchorInput>();
        var content = finderObject.AddComponent<ContentPositioning>();
        content.anchor = Quad(finderObject.transform, "Anchor", AnchorSide, Palette.Lantern, layer);
        content.onContentPlaced.Bind<Transform>(scene.OnContentPlaced);

        var canvas = DevToolKit.Canvas(root.transform);
        var band = canvas.Image("HintBand", At.Pinned(new Vector2(0.5f, 1), 0, -50, 900, 64), Palette.NightPanel);
        band.raycastTarget = false;
        DevToolKit.Label(band.transform, "Hint", At.Fill, Hint, TextAnchor.MiddleCenter);
        DevToolKit.Button(canvas, "TitleButton", At.Pinned(new Vector2(1, 0), -130, 50, 220, 64), "タイトルへ", scene.OnClickTitle);

        root.SetActive(true);
        return root;
    }

    /// <summary>A flat square lying on the floor, on the AR layer.</summary>
    private static Transform Quad(Transform parent, string name, float side, Color colour, int layer)
    {
        var holder = new GameObject(name) { layer = layer };
        holder.transform.SetParent(parent, false);
        var quad = new GameObject("Quad") { layer = layer }.AddComponent<QuadRenderer>();
        quad.transform.SetParent(holder.transform, false);
        quad.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        quad.size = new Vector2(side, side);
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = name, color = colour };
        return holder.transform;
    }
}
