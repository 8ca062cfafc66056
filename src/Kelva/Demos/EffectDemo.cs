/*
 * Builds a scene of textured and tinted quads under one root, seen by an orthographic camera, and
 * gives the moving ones a component from the effect kit. Register only stores Build under the
 * scene's name. Build sets each component's values once, and the components do the animating from
 * then on. Sheet paints the numbered tiles in code, so the scene needs no picture file.
 */
using Kelva.Engine;
using Kelva.Game.UI.Effects;
using Kelva.Game.UI.Tweens;

namespace Kelva.Demos;

/// <summary>A scene to look at the effect kit: a 2 x 4 sprite sheet cycling its numbered frames, a marker on a
/// closed Catmull-Rom path through the dots, a pulsing quad on a scale path and a quad fading out.</summary>
internal static class EffectDemo
{
    public static void Register() => SceneManager.Register("EffectDemo", Build);

    /// <summary>
    /// Indexed by the frame number in Sheet, which runs from 0 to 7, so it needs an entry for each
    /// of the eight tiles.
    /// </summary>
    private static readonly Color[] TileColours =
    {
        new(0.9f, 0.3f, 0.3f), new(0.9f, 0.6f, 0.2f), new(0.9f, 0.9f, 0.3f), new(0.4f, 0.9f, 0.3f),
        new(0.3f, 0.8f, 0.9f), new(0.3f, 0.4f, 0.9f), new(0.6f, 0.3f, 0.9f), new(0.9f, 0.3f, 0.8f),
    };

    private static void Build()
    {
        var root = new GameObject("SceneEffectDemo");
        var camGo = new GameObject("Camera", typeof(Camera)) { tag = "MainCamera" };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.GetComponent<Camera>()!;
        cam.orthographic = true;
        // Half the visible height, so y runs from -5 to 5. The sheet quad reaches up to 3 + 1.2 =
        // 4.2 and the fading quad down to -3.3 - 0.7 = -4, so both fit.
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.14f, 1f);
        camGo.transform.position = new Vector3(0, 0, -10f);

        var shader = Shader.Find(Shader.UnlitTexture)!;

        var sheet = DemoKit.Quad("Sheet", root, new Vector3(0, 3f, 0), 2.4f, new Material(shader) { mainTexture = Sheet() });
        sheet.AddComponent<ZorqEffectSheetAnimation>().framesPerSecond = 2f;

        var path = new List<Vector3> { new(-1.8f, 1.2f, 0), new(1.6f, 1.5f, 0), new(2f, -1.4f, 0), new(-1.2f, -1f, 0) };
        foreach (var p in path) DemoKit.Quad("Dot", root, p, 0.25f, new Material(shader) { color = new Color(1, 1, 1, 0.6f) });
        var marker = DemoKit.Quad("Marker", root, path[0], 0.6f, new Material(shader) { color = new Color(1f, 0.85f, 0.3f) });
        var trace = marker.AddComponent<TracePosition>();
        trace.target = marker.transform;
        trace.splineType = Spline.Type.CatmullromClosed;
        trace.path = path;
        trace.duration = 4f;
        trace.playStyle = Trace.PlayStyle.Loop;
        trace.easingType = Easing.Type.EaseInOutSine;

        var pulse = DemoKit.Quad("Pulse", root, new Vector3(-1.3f, -3.3f, 0), 0.8f, new Material(shader) { color = new Color(0.4f, 0.9f, 0.5f) });
        var scale = pulse.AddComponent<TraceScale>();
        scale.target = pulse.transform;
        scale.splineType = Spline.Type.LinearOpener;
        // The path holds scales, not positions. It starts at 0.8, the size the quad is built with,
        // and doubles to 1.6.
        scale.path = new List<Vector3> { new(0.8f, 0.8f, 1), new(1.6f, 1.6f, 1) };
        scale.playStyle = Trace.PlayStyle.PingPong;
        scale.easingType = Easing.Type.EaseInOutQuad;

        var fade = DemoKit.Quad("Fade", root, new Vector3(1.3f, -3.3f, 0), 1.4f, new Material(shader) { color = new Color(0.3f, 0.6f, 1f) });
        fade.AddComponent<FadeOutScript>().alpha = new Color(0, 0, 0, 0.005f);
    }

    // eight tiles, two across and four down, each with as many bars as its frame number plus one
    private static Texture2D Sheet()
    {
        const int tile = 32;
        var t = new Texture2D(tile * 2, tile * 4);
        for (var y = 0; y < tile * 4; y++)
            for (var x = 0; x < tile * 2; x++)
            {
                // Frames count from the row with the highest y downwards, left to right: x = 40, y
                // = 100 gives (3 - 3) * 2 + 1 = frame 1, while x = 0, y = 0 gives frame 6.
                var frame = (3 - y / tile) * 2 + x / tile;
                int lx = x % tile, ly = y % tile;
                // Bars are one pixel wide at lx = 3, 6, 9 and so on, with bar numbers from 0 up to
                // the frame number. Frame 0 has one bar at 3; frame 7 has eight, the last at 24,
                // still inside the 32-pixel tile.
                var bar = ly > 8 && ly < 24 && lx > 2 && (lx - 3) % 3 == 0 && (lx - 3) / 3 <= frame;
                var edge = lx == 0 || ly == 0;
                // The edge is tested first, so the black line along each tile's left and lower
                // sides wins over bar and tile colour.
                t.SetPixel(x, y, edge ? Color.black : bar ? Color.white : TileColours[frame]);
            }
        t.Apply();
        return t;
    }
}
