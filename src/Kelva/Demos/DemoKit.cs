using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>Small builders the demo scenes share: portrait canvases, rectangles placed by their lower-left corner,
/// quads and the pictures they show.</summary>
internal static class DemoKit
{
    /// <summary>A screen canvas scaled from the portrait reference resolution.</summary>
    public static Transform Canvas(string name = "Canvas", float matchWidthOrHeight = 1f)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = go.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return go.transform;
    }

    public static RectTransform UiPlace(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Place<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component =>
        UiPlace(name, parent, x, y, w, h).gameObject.AddComponent<T>();

    /// <summary>A component on a rectangle that fills its parent.</summary>
    public static T Stretch<T>(string name, Transform parent) where T : Component
    {
        var rt = UiPlace(name, parent, 0, 0, 0, 0);
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>A square quad of <paramref name="size"/> under <paramref name="root"/> at a world position.</summary>
    public static GameObject Quad(string name, GameObject root, Vector3 at, float size, Material material)
    {
        var go = new GameObject(name, typeof(QuadRenderer));
        go.transform.SetParent(root.transform, false);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size, size, 1);
        go.GetComponent<QuadRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>A checkerboard of the tint and a darker, half-clear shade of it.</summary>
    public static Texture2D Checker(Color tint)
    {
        var t = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? tint : tint * 0.45f + new Color(0, 0, 0, 0.55f));
        t.Apply();
        return t;
    }

    /// <summary>A soft white dot for particles.</summary>
    public static Texture2D Dot()
    {
        var t = new Texture2D(32, 32);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(1 - d * d)));
            }
        t.Apply();
        return t;
    }
}
