/*
 * Moves a content rectangle inside a view by drag, wheel, scrollbar or code, and treats the edges
 * as the movement type asks. The drag and wheel handlers place the content at once; LateUpdate
 * then adds spring and inertia, measures the drag speed, updates the scrollbars and raises
 * onValueChanged. They share the bounds that UpdateBounds measures in the view's local space, so
 * it has to run after a move and before CalculateOffset or a normalised position is worked out.
 * Scrollbars call back into SetNormalizedPosition, while LateUpdate writes to them without
 * notification, so the two do not drive each other in a loop.
 */
namespace Kelva.Engine;

/// <summary>
/// A view that drags its content inside a viewport: elastic or clamped edges, inertia after a flick, wheel
/// scrolling, and a normalised position (0 to 1 per axis; 1 is the top on the vertical axis).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, Elastic lets the content overrun and has
    /// LateUpdate pull it back, and Clamped adds the offset within the same move so the content
    /// stops at the edge.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    private Scrollbar? hBar, vBar;
    /// <summary>
    /// Speed of the content's anchored position in units per second, measured while dragging and
    /// used up by inertia or the elastic spring afterwards.
    /// </summary>
    private Vector2 m_Velocity;
    private bool m_Dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate; in between it softens the elastic
    /// pull.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// Pointer (in the view's local space) and content position when the drag began. OnDrag works
    /// from this pair and not from the previous event, so rounding and rubber damping do not add up
    /// over a long drag.
    /// </summary>
    private Vector2 pointerStartLocalCursor;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Measured in the local space of viewRect. The prev values, with prevPosition, are the
    /// snapshot LateUpdate compares against to notice a change.
    /// </summary>
    private Bounds2 viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time passed to SmoothDamp for the return to the edge; a larger value returns more
    /// slowly.
    /// </summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second of inertia: at 0.135, a flick of 1000 units per
    /// second is down to 135 a second later.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    public ScrollRectEvent onValueChanged { get; set; } = new();

    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }

    protected bool dragging => m_Dragging;

    public Scrollbar? horizontalScrollbar
    {
        get => hBar;
        // The old bar is unhooked first so it can no longer move this view. While the view is
        // disabled the new bar is just stored and OnEnable hooks it, which avoids subscribing it
        // twice.
        set { hBar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition); hBar = value; if (isActiveAndEnabled) hBar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => vBar;
        set { vBar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition); vBar = value; if (isActiveAndEnabled) vBar?.onValueChanged.AddListener(SetVerticalNormalizedPosition); }
    }

    protected RectTransform viewRect => viewport ?? (RectTransform)transform;

    protected internal override void OnEnable()
    {
        hBar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        vBar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
    }

    protected internal override void OnDisable()
    {
        hBar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        vBar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        // With the flag cleared, later OnDrag calls of the same gesture return at once, even if
        // the view is enabled again before the finger lifts.
        m_Dragging = false;
        scrolling = false;
        m_Velocity = Vector2.Zero;
    }

    public virtual void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>
    /// A press stops a running flick before any drag begins; content lying past an elastic edge
    /// still springs back, because LateUpdate also acts on the offset.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        UpdateBounds();
        // If the pointer cannot be mapped into the view, the method leaves before the flag is set
        // and no drag starts.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocalCursor)) return;
        contentStartPosition = content.anchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor)) return;
        UpdateBounds();
        var pointerDelta = localCursor - pointerStartLocalCursor;
        var position = contentStartPosition + pointerDelta;
        // CalculateOffset takes a shift from the current place, not a target, hence the
        // subtraction.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // The offset has just put the position back on the edge; subtracting the damped overrun
        // moves it out again. Pulled 100 units too far in a 100-unit view, the offset is -100,
        // RubberDelta gives about -35.5, and the content ends 35.5 past the edge.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // m_Velocity is kept on purpose: it holds the speed measured during the drag, which
        // LateUpdate now carries on as inertia.
        m_Dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // wheel up shows what is above: the content moves down
        delta.Y *= -1;
        // With a single axis enabled, the larger of the two wheel movements drives it, so a
        // sideways wheel still scrolls a vertical list. With both enabled the two stay separate.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling())
            scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // An elastic view may overrun here; LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Drag, wheel and inertia place the content through this method. A disabled axis keeps its
    /// present coordinate, and an unchanged position is not written, which spares a new measurement
    /// of the bounds.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        // A zero step is skipped below, since the drag speed is a distance divided by it.
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                var pos = axis == 0 ? position.X : position.Y;
                // Past an elastic edge the spring replaces inertia on that axis, while the other
                // axis may still coast. SmoothDamp updates the speed through the ref argument, so
                // a fast flick first runs on a little and then turns back.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    var smooth = elasticity;
                    if (scrolling) smooth *= 3f;
                    pos = Mathf.SmoothDamp(pos, pos + off, ref vel, smooth, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of the time step makes the slowdown
                    // independent of the frame rate. Speeds under 1 unit per second are cut to
                    // zero, as the decay alone would approach zero without reaching it.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { m_Velocity.X = vel; position.X = pos; } else { m_Velocity.Y = vel; position.Y = pos; }
            }
            // Tested against the new position, so a flick that would pass the edge in this frame
            // ends exactly on it.
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (m_Dragging && inertia && dt > 0)
        {
            // prevPosition still holds the snapshot from before this frame's drag, so this has to
            // run before UpdatePrevData. Blending by dt * 10 smooths jitter: a step of 0.02 s
            // takes over 20 percent of the new speed, and 0.1 s or more takes all of it.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            var first = !hasPrev;
            UpdateScrollbars(offset);
            // The first pass just sets the bars and the snapshot; there is no earlier state to
            // have changed from.
            if (!first) onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        hasPrev = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (hBar is not null)
        {
            // The handle shows the visible fraction and shrinks while the content is pulled past
            // an edge: a view of 100 over content of 400 gives 0.25, and with an overrun of 20 it
            // gives 0.2.
            hBar.size = contentBounds.size.X > 0 ? Mathf.Clamp01((viewBounds.size.X - MathF.Abs(offset.X)) / contentBounds.size.X) : 1;
            hBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (vBar is not null)
        {
            vBar.size = contentBounds.size.Y > 0 ? Mathf.Clamp01((viewBounds.size.Y - MathF.Abs(offset.Y)) / contentBounds.size.Y) : 1;
            vBar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // Without hidden length the division below would be by zero, so the answer is one end
            // or the other, depending on which way the content is shifted.
            if (contentBounds.size.X <= viewBounds.size.X || Mathf.Approximately(contentBounds.size.X, viewBounds.size.X))
                return viewBounds.min.X > contentBounds.min.X ? 1 : 0;
            return (viewBounds.min.X - contentBounds.min.X) / (contentBounds.size.X - viewBounds.size.X);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.size.Y <= viewBounds.size.Y || Mathf.Approximately(contentBounds.size.Y, viewBounds.size.Y))
                return viewBounds.min.Y > contentBounds.min.Y ? 1 : 0;
            // With a view from 0 to 100 and content from -300 to 100 this is 300 / 300 = 1, the
            // top; content from 0 to 400 gives 0, the bottom.
            return (viewBounds.min.Y - contentBounds.min.Y) / (contentBounds.size.Y - viewBounds.size.Y);
        }
        set => SetNormalizedPosition(value, 1);
    }

    private void SetHorizontalNormalizedPosition(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalNormalizedPosition(float v) => SetNormalizedPosition(v, 1);

    /// <summary>
    /// Turns the value into the place where the content's lower or left edge belongs, then shifts
    /// the anchored position by the difference. With 300 units hidden, 0.5 puts that edge 150 below
    /// the view's. The value is not clamped, so one outside 0 to 1 overruns. The axis loses its
    /// speed so inertia does not carry it off the requested place, and onValueChanged follows in
    /// the next LateUpdate.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        var hidden = contentBounds.size.GetAxis(axis) - viewBounds.size.GetAxis(axis);
        var contentMin = viewBounds.min.GetAxis(axis) - value * hidden;
        var ap = content.anchoredPosition;
        var newPos = ap.GetAxis(axis) + contentMin - contentBounds.min.GetAxis(axis);
        if (MathF.Abs(ap.GetAxis(axis) - newPos) > 0.01f)
        {
            if (axis == 0) ap.X = newPos; else ap.Y = newPos;
            content.anchoredPosition = ap;
            if (axis == 0) m_Velocity.X = 0; else m_Velocity.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Damped overrun with the sign of the input. The factor stays below 1, so however far the
    /// pointer goes, the content passes the edge by less than one view size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected void UpdateBounds()
    {
        var vr = viewRect.rect;
        viewBounds = new Bounds2(vr.min, vr.max);
        if (content is null) { contentBounds = default; return; }
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        // Starting from the extreme values lets the first corner replace both; taking the minimum
        // and maximum of the corners also covers content that is rotated against the view.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // content smaller than the view is treated as view-sized, placed by its pivot
        var size = max - min;
        var pivot = content.pivot;
        var excess = vr.size - size;
        // With a view of 100 and content of 60 the excess is 40: pivot 0 adds it all at the upper
        // end, pivot 1 at the lower end, 0.5 adds 20 to both. Short content with its pivot at the
        // top therefore rests against the top edge.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        contentBounds = new Bounds2(min, max);
    }

    /// <summary>
    /// Shift that would close the gap between content and view edge if the content first moved by
    /// delta; zero on a disabled axis or when no gap opens. Content starting 30 units right of the
    /// view's left edge gives -30.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min + delta;
        var max = contentBounds.max + delta;
        if (horizontal)
        {
            if (min.X > viewBounds.min.X) offset.X = viewBounds.min.X - min.X;
            else if (max.X < viewBounds.max.X) offset.X = viewBounds.max.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewBounds.max.Y) offset.Y = viewBounds.max.Y - max.Y;
            else if (min.Y > viewBounds.min.Y) offset.Y = viewBounds.min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// As a record struct it compares by value, which the change test in LateUpdate relies on.
    /// </summary>
    private readonly record struct Bounds2(Vector2 min, Vector2 max)
    {
        public Vector2 size => max - min;
    }
}

internal static class ScrollExt
{
    public static bool IsScrolling(this PointerEventData e) => e.scrollDelta != Vector2.Zero;
}
