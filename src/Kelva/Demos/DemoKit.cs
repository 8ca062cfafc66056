using Kelva.Engine;

namespace Kelva.Demos;

/// <summary>Small builders the demo scenes share: portrait canvases and rectangles placed by their lower-left corner.</summary>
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
}
