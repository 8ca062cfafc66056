using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Core;
using Kelva.Game.Scenes.InitializeAR;
using Kelva.Game.UI.Kit;

namespace Kelva.Game.DevTools.SwitchAR;

/// <summary>
/// The AR switch tool's objects: an AR manager of its own, built as the start-up scene builds the game's (so the
/// placement prompt and the plane finder are the battle's), whose finder starts as soon as the camera runs; the
/// mode readout; and the marker that is copied to the placed anchor.
/// </summary>
public static class SwitchARSceneBuilder
{
    public const string SceneName = "SwitchAR";
    public const float MarkerSide = 0.3f;
    public const float PostHeight = 0.4f;

    public static GameObject Build()
    {
        var root = new GameObject("Scene" + SceneName);
        root.SetActive(false);
        root.AddComponent<SceneMain>();
        var tool = root.AddComponent<SceneSwitchAR>();

        var ar = InitializeARSceneBuilder.BuildManager(root.transform);
        ar.arCameraBehaviour!.onCameraStarted.Bind(tool.OnARCameraStarted);
        tool.arManager = ar;
        tool.placeTemplate = Marker(ar.arRoot!.transform);

        var canvas = DevToolKit.Canvas(root.transform);
        var band = canvas.Image("ModeBand", At.Pinned(new Vector2(0, 0), 230, 50, 420, 64), Palette.NightPanel);
        band.raycastTarget = false;
        tool.arModeText = DevToolKit.Label(band.transform, "ARModeText", At.Fill, "", TextAnchor.MiddleCenter);

        root.SetActive(true);
        return root;
    }

    /// <summary>The template: a square on the floor with a post standing on it, on the AR layer, inactive.</summary>
    private static GameObject Marker(Transform parent)
    {
        var layer = ARManager.ARLayerIndex;
        var go = new GameObject("PlaceMarker") { layer = layer };
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        Quad(go.transform, "Floor", new Vector2(MarkerSide, MarkerSide), new Vector3(0, 0.001f, 0), new Vector3(90f, 0f, 0f), Palette.Lantern, layer);
        // two crossed boards, so the post shows from every side
        Quad(go.transform, "PostX", new Vector2(0.04f, PostHeight), new Vector3(0, PostHeight / 2, 0), Vector3.Zero, Palette.Paper, layer);
        Quad(go.transform, "PostZ", new Vector2(0.04f, PostHeight), new Vector3(0, PostHeight / 2, 0), new Vector3(0f, 90f, 0f), Palette.Paper, layer);
        return go;
    }

    private static void Quad(Transform parent, string name, Vector2 size, Vector3 at, Vector3 euler, Color colour, int layer)
    {
        var quad = new GameObject(name) { layer = layer }.AddComponent<QuadRenderer>();
        quad.transform.SetParent(parent, false);
        quad.transform.localPosition = at;
        quad.transform.localEulerAngles = euler;
        quad.size = size;
        quad.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!) { name = name, color = colour };
    }
}
