/*
 * Builds canvases, rects and textures for the UI tests and feeds a host scripted touches. Add
 * relies on Place, which positions a rect from its parent's bottom-left corner. Tap and Drag are
 * made of Touch and Lift, each of which sets the host's next input and steps one frame, so a
 * gesture is a run of frames. EventProbe is a component that logs the pointer events reaching it,
 * for checking their order.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

/// <summary>Small builders for UI trees, test pictures and scripted pointers on the headless host.</summary>
internal static class UIKit
{
    public static HeadlessHost Host(int width = 1080, int height = 1920) =>
        new(new HostOptions { ScreenWidth = width, ScreenHeight = height });

    public static Canvas Canvas(string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas));
        return go.GetComponent<Canvas>()!;
    }

    /// <summary>A picture sampled by nearest texel whose texel (x, y) is f(x, y).</summary>
    public static Texture2D Pattern(int w, int h, Func<int, int, Color32> f)
    {
        // Point filtering keeps texels unblended, so tests can compare drawn pixels with exact
        // colours.
        var t = new Texture2D(w, h) { filterMode = FilterMode.Point };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, f(x, y));
        t.Apply();
        return t;
    }

    /// <summary>A child placed by its bottom-left corner in the parent's bottom-left corner frame.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // With both anchors and the pivot at zero, sizeDelta is the size itself and
        // anchoredPosition the offset between the two bottom-left corners, whatever the parent's
        // size.
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Add<T>(string name, Transform parent, float x, float y, float w, float h) where T : Component =>
        Place(name, parent, x, y, w, h).gameObject.AddComponent<T>();

    public static void Touch(HeadlessHost host, Vector2 p, TouchPhase phase)
    {
        // A fresh frame holds just this touch. The finger id is always 0, so successive calls read
        // as one finger moving on.
        host.NextInput = new InputFrame();
        host.NextInput.Touches.Add(new Touch { fingerId = 0, position = p, phase = phase });
        host.Step();
    }

    /// <summary>
    /// Steps a frame with no touches, so the finger is gone before the next gesture begins.
    /// </summary>
    public static void Lift(HeadlessHost host)
    {
        host.NextInput = new InputFrame();
        host.Step();
    }

    public static void Tap(HeadlessHost host, Vector2 p)
    {
        Touch(host, p, TouchPhase.Began);
        Touch(host, p, TouchPhase.Ended);
        Lift(host);
    }

    /// <summary>Presses at a point, moves to another in steps, and releases there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        Touch(host, from, TouchPhase.Began);
        // The cast avoids integer division, which would give 0 until the last step. Five steps
        // over 100 units stop at 20, 40, 60, 80 and 100, so the last move is already at the
        // release point; with zero steps no move is sent.
        for (var i = 1; i <= steps; i++) Touch(host, Vector2.Lerp(from, to, i / (float)steps), TouchPhase.Moved);
        Touch(host, to, TouchPhase.Ended);
        Lift(host);
    }
}

/// <summary>Records pointer events it receives.</summary>
internal sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnPointerUp(PointerEventData e) => Log.Add("up");
    public void OnPointerClick(PointerEventData e) => Log.Add("click");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    /// <summary>
    /// A run of drag events makes one entry, so the expected log does not depend on how many steps
    /// a drag takes. Another event in between starts a new entry.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Log.Count == 0 || Log[^1] != "drag") Log.Add("drag"); }
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
    public void OnPointerExit(PointerEventData e) => Log.Add("exit");
}
