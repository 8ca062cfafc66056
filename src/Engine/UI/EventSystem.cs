/*
 * Turns the frame's touches, or the mouse when there are none, into calls on handler components.
 * Run passes each pointer to ProcessPointer, which raycasts, updates hover, then handles press,
 * drag, release and scroll in that order. What a pointer is doing lives in its PointerEventData,
 * kept by id from frame to frame, so later steps rely on fields that Press filled in.
 * ExecuteEvents finds the object with a fitting handler and calls it. Selection is separate state:
 * it changes through SetSelectedGameObject, and the selected object gets an update event at the
 * end of Run.
 */
namespace Kelva.Engine;

/// <summary>
/// Marker that the generic methods of ExecuteEvents require, so that they accept event interfaces
/// alone.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

public class BaseEventData
{
    /// <summary>
    /// Information for handlers: Execute does not look at it, so using an event does not keep it
    /// from the object's other components.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    public GameObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

/// <summary>
/// The default value stands for "nothing hit": its gameObject is null and isValid is false.
/// </summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    public int depth;
    public bool isValid => gameObject is not null;
}

/// <summary>
/// One instance serves a pointer for as long as it is tracked and is changed in place. A handler
/// that needs values later must copy them.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    /// <summary>
    /// Movement since the pointer was last processed; a press sets it to zero.
    /// </summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>
    /// Set to true at every press just before the potential-drag event, so a handler can clear it
    /// there to have its drag start without any movement.
    /// </summary>
    public bool useDragThreshold = true;
    internal bool pressing;
    public GameObject? pointerEnter;
    /// <summary>
    /// The object that handled pointer down or, failing that, the nearest one that handles clicks;
    /// rawPointerPress is the object actually hit.
    /// </summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>
    /// The object under the pointer and its ancestors, as far as they have been sent an enter
    /// event.
    /// </summary>
    public readonly List<GameObject> hovered = new();
    /// <summary>
    /// The root canvas decides: null for an overlay, where screen points need no camera.
    /// </summary>
    public ICameraView? enterEventCamera => pointerCurrentRaycast.graphic?.canvas?.rootCanvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;
    public ICameraView? pressEventCamera => pointerPressRaycast.graphic?.canvas?.rootCanvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

/// <summary>Sends events to the handlers on an object, or on the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Calls every live, enabled handler on this one object, without bubbling, and tells whether
    /// there was any. The components are copied first because a handler may add or remove some, and
    /// an exception is logged so the remaining handlers still run.
    /// </summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>
    /// Finds without calling. It applies the same filter as Execute, so a disabled handler is
    /// passed over and the search goes on upwards.
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (t.gameObject.Components.Any(c => c is T && !c.IsDestroyed && c is not Behaviour { isActiveAndEnabled: false })) return t.gameObject;
        return null;
    }

    /// <summary>Bubbles: the first object from <paramref name="root"/> upwards with a handler receives the event.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(root);
        if (h is null) return null;
        Execute(h, data, call);
        return h;
    }

    /// <summary>
    /// The pointer delegates cast their data, so they must be sent with a PointerEventData; with a
    /// plain BaseEventData the cast throws and Execute logs it.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// From here on the handlers take the base data, so the EventSystem can send them with its
    /// shared baseData.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
}

/// <summary>
/// Turns touches and the mouse into pointer events on the UI. The topmost touch target under a pointer receives
/// them, bubbling to the nearest handler; a press that moves past the drag threshold becomes a drag and is then
/// no longer a click. Runs in the input phase of each frame.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>
    /// Touches are keyed by finger id and the mouse by -1. Entries outlive the frame, which is how
    /// a press, drag and release are tied together.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly BaseEventData baseData = new();
    /// <summary>
    /// May still refer to a destroyed object; currentSelectedGameObject reports that as null, so
    /// read the property instead.
    /// </summary>
    private GameObject? selected;
    private bool selecting;
    private const int MousePointer = -1;

    public FramePhase Phase => FramePhase.Input;

    public static EventSystem? current => World.HasCurrent ? World.Current.Services.TryGet<EventSystem>() : null;

    public int pixelDragThreshold { get; set; } = 10;

    public bool sendNavigationEvents { get; set; } = true;

    public GameObject? currentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public bool alreadySelecting => selecting;

    /// <summary>
    /// The old object hears of its deselection while it is still the current selection, and the new
    /// one is told after the switch. A handler that tries to change the selection meanwhile is
    /// refused with an error, and the finally block lifts that guard even if something throws.
    /// </summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting) { Log.Error("attempting to select " + go?.name + " while already selecting an object"); return; }
        if (ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            baseData.Reset();
            ExecuteEvents.Execute(currentSelectedGameObject, baseData, ExecuteEvents.deselectHandler);
            selected = go;
            baseData.Reset();
            ExecuteEvents.Execute(go, baseData, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    /// <summary>
    /// Answers from the hover state left by the last processing, without a new raycast; a touch
    /// needs its finger id.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointer) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null;

    /// <summary>Touch targets under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        var depth = 0;
        foreach (var canvas in CanvasRenderPass.RootCanvases())
            Collect(canvas, canvas.transform, screenPoint, hits, ref depth, true);
        // Collect adds hits in tree order, parents before children and earlier siblings before
        // later ones, so reversing puts the topmost first.
        hits.Reverse();
        return hits;
    }

    private static void Collect(Canvas canvas, Transform t, Vector2 point, List<RaycastResult> hits, ref int depth, bool blocking)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { enabled: true } g)
            blocking = g.ignoreParentGroups ? g.blocksRaycasts : blocking && g.blocksRaycasts;
        if (!blocking) return;
        // Nested canvases are walked as part of the root's tree, so the root's mode and camera
        // apply to all of it.
        var cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        foreach (var c in go.Components)
        {
            if (c is not Graphic gr || !gr.enabled || !gr.raycastTarget || c.IsDestroyed) continue;
            // Counts candidates whether hit or not and carries on across canvases, so a higher
            // depth means later in the walk.
            depth++;
            if (gr.Raycast(point, cam)) hits.Add(new RaycastResult { gameObject = go, graphic = gr, screenPosition = point, depth = depth });
        }
        foreach (var child in t.Children) Collect(canvas, child, point, hits, ref depth, blocking);
    }

    public void Run(World world)
    {
        var input = world.Input;
        var seen = new HashSet<int>();
        if (input.Touches.Count > 0)
        {
            foreach (var touch in input.Touches)
            {
                seen.Add(touch.fingerId);
                // A finger first seen while already moving or resting counts as pressed too;
                // otherwise its gesture would have no press to build on.
                var pressed = touch.phase == TouchPhase.Began || (!pointers.ContainsKey(touch.fingerId) && touch.phase is TouchPhase.Moved or TouchPhase.Stationary);
                var released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(touch.fingerId, touch.position, pressed, released, 0, world);
                if (released) RemovePointer(touch.fingerId);
            }
            // A finger that vanished without an end phase is released at its last known position,
            // so its handlers still get pointer up and end drag.
            foreach (var id in pointers.Keys.ToArray())
                if (id != MousePointer && !seen.Contains(id)) { ProcessPointer(id, pointers[id].position, false, true, 0, world); RemovePointer(id); }
            // the mouse pointer leaves while touches drive the UI
            if (pointers.ContainsKey(MousePointer)) RemovePointer(MousePointer);
        }
        else
        {
            // Fingers left over once no touches remain are finished the same way before the mouse
            // takes over.
            foreach (var id in pointers.Keys.ToArray())
                if (id != MousePointer) { ProcessPointer(id, pointers[id].position, false, true, 0, world); RemovePointer(id); }
            ProcessPointer(MousePointer, input.mousePosition, input.mouseDown, input.mouseUp, input.scrollDelta, world);
        }
        // Comes after the pointers, so a selection changed in this frame already gets its update.
        if (currentSelectedGameObject is { } sel)
        {
            baseData.Reset();
            ExecuteEvents.Execute(sel, baseData, ExecuteEvents.updateSelectedHandler);
        }
    }

    private void RemovePointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) return;
        // Sends exit events to whatever the pointer still hovers before its data is dropped.
        HandleEnterExit(p, null);
        pointers.Remove(id);
    }

    private void ProcessPointer(int id, Vector2 position, bool pressed, bool released, float scroll, World world)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            // Starting at the current position makes the first delta zero.
            p = new PointerEventData { pointerId = id, position = position };
            pointers[id] = p;
        }
        p.Reset();
        p.delta = position - p.position;
        p.position = position;
        p.scrollDelta = new Vector2(0, scroll);
        var hits = RaycastAll(position);
        // With no hit the result is the default, so target is null; the calls below accept that
        // and a press then lands on nothing.
        p.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var target = p.pointerCurrentRaycast.gameObject;

        // Hover comes first, so an object gets enter before pointer down. Press and release in one
        // frame both run, with the drag step skipped.
        HandleEnterExit(p, target);
        if (pressed) Press(p, target, world);
        if (!released) Drag(p);
        if (released && p.pressing) Release(p, target);
        if (scroll != 0)
            ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData p, GameObject? target, World world)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pressing = true;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        // a press elsewhere deselects first, so an edited field ends before the pressed control reacts
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(target) != currentSelectedGameObject) SetSelectedGameObject(null);
        HandleEnterExit(p, target);
        // Pointer down bubbles to its nearest handler. If nobody handles it, the click handler
        // becomes the pressed object, so a control that handles clicks alone still works.
        var newPressed = ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = world.Time.unscaledTime;
        // Counts up when the same object is pressed again within 0.3 seconds of the previous
        // press, in unscaled time so that game speed does not matter. Mouse presses at 1.0, 1.2
        // and 1.6 on one button, released in between, count 1, 2, 1.
        if (newPressed is not null && ReferenceEquals(newPressed, p.lastPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = newPressed;
        p.rawPointerPress = target;
        // Chosen once per press, so the same object keeps receiving the drag after the pointer has
        // left it.
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.pressing) return;
        if (!p.dragging)
        {
            // Compares squares to avoid a root, and reaching the threshold is enough: with 10, a
            // move of 6 by 8 gives 36 + 64 = 100 and starts the drag.
            var moved = (p.pressPosition - p.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
            if (p.useDragThreshold && !moved) return;
            // Sent before dragging is set, so begin handlers still read it as false.
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
            // a press that became a drag is no longer a click
            p.eligibleForClick = false;
            // When another object takes over the gesture, the pressed one gets its pointer up now;
            // clearing pointerPress keeps Release from sending a second one.
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        // Sent on every processed frame while held, including the one that began the drag and
        // those without movement.
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData p, GameObject? target)
    {
        if (p.pointerPress is not null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        // A click needs the release to lead to the same handler as the press: pressing a button's
        // icon and letting go over its label still clicks. If a child handled pointer down without
        // handling clicks, its parent gets no click.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (p.pointerPress is not null && ReferenceEquals(p.pointerPress, clickHandler) && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        // Sent only if the drag began, which pairs it with begin drag; it comes after pointer up
        // and any click.
        if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        // Cleared after the handlers have run, since they read these fields. lastPress survives
        // for the next press's click count, and is null if a drag took the press from its object.
        p.eligibleForClick = false;
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
        p.pressing = false;
    }

    /// <summary>Exit events go to the old hover chain's objects outside the new one; enter events to the new ones.</summary>
    private static void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        if (ReferenceEquals(p.pointerEnter, target)) return;
        // Runs from the target up to the root.
        var newChain = new List<GameObject>();
        for (var t = target?.transform; t is not null; t = t.parent) newChain.Add(t.gameObject);
        foreach (var old in p.hovered.ToArray())
        {
            // Ancestors shared by the old and new target hear nothing: moving from one child of a
            // panel to another sends exit to the first and enter to the second, and the panel
            // stays hovered.
            if (newChain.Contains(old)) continue;
            ExecuteEvents.Execute(old, p, ExecuteEvents.pointerExitHandler);
            p.hovered.Remove(old);
        }
        // Exit handlers still see the old pointerEnter, enter handlers the new one.
        p.pointerEnter = target;
        // Walks the chain backwards, so parents are entered before their children.
        for (var i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (p.hovered.Contains(go)) continue;
            ExecuteEvents.Execute(go, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(go);
        }
    }
}
