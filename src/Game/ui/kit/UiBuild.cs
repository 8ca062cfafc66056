using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.UI.Kit;

/// <summary>Small builders the scene-data code shares: rectangles that fill their parent or sit centred in it, and
/// plain labels.</summary>
public static class UiBuild
{
    /// <summary>A screen canvas with its own sorting order, scaled from the portrait reference resolution. An
    /// inactive one is switched off before its components come, so none of them wakes until it is shown.</summary>
    public static RectTransform Canvas(string name, Transform? parent, int sortingOrder, bool active = true, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (!active) go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.overrideSorting = true;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = SharedCanvasBuilder.ReferenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return (RectTransform)go.transform;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name) => Stretch(name, parent);

    /// <summary>A child of a fixed size whose centre sits at (x, y) from the parent's centre.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h) => Place(parent, name, x, y, w, h);

    /// <summary>A label that lets touches through.</summary>
    public static Text AddText(RectTransform rt, int size, TextAnchor alignment, Color color)
    {
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }

    public static Text AddText(RectTransform rt, int size, Color color) => AddText(rt, size, TextAnchor.MiddleCenter, color);

    /// <summary>Binds <paramref name="e"/> to the public method <paramref name="method"/> of <paramref name="target"/>
    /// as a scene-bound listener, which copies of a template keep; a method the event cannot call is a builder's
    /// mistake and throws.</summary>
    public static void Bind(UIEventBase e, EngineObject target, string method)
    {
        var listener = new BoundListener { target = target, method = method };
        if (!e.CanBind(listener)) throw new ArgumentException($"{target.GetType().Name}.{method} cannot take this event", nameof(method));
        e.AddPersistentListener(listener);
    }
}
