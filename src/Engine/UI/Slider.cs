/*
 * Provides two draggable controls, one for a value in a free range and one for a scroll position
 * with a visible fraction. In both, a pointer position is mapped into the parent area's local
 * space, turned into a fraction from 0 to 1, flipped for reversed directions and passed to the
 * value setter. Set then limits the value, moves the anchors through UpdateVisuals and raises the
 * event if the stored value changed. SetValueWithoutNotify takes the same path without the event,
 * which lets an owner such as a scroll view mirror its state into the bar.
 */
namespace Kelva.Engine;

/// <summary>A value in a range set by dragging a handle; the value is always clamped to the range.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UIEvent<float> { }

    /// <summary>
    /// The two ends may be given in either order; ClampValue sorts them.
    /// </summary>
    private float m_Min, m_Max = 1f, m_Value;
    private bool whole;
    private Direction m_Direction;
    private RectTransform? fill, handle;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    /// <summary>
    /// Set pulls the value into the new range and raises the event if that changes it. The extra
    /// UpdateVisuals is needed when it does not: 5 in 0 to 10 sits at 0.5, but at 0.25 once the
    /// maximum is 20.
    /// </summary>
    public float minValue { get => m_Min; set { m_Min = value; Set(m_Value, true); UpdateVisuals(); } }
    public float maxValue { get => m_Max; set { m_Max = value; Set(m_Value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(m_Value, true); UpdateVisuals(); } }

    public float value { get => whole ? MathF.Round(m_Value) : m_Value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction and gives 0. Here value is the slider's
        // property, whereas in the setter below it is the incoming fraction, hence this.value
        // there.
        get => Mathf.Approximately(m_Min, m_Max) ? 0 : Mathf.InverseLerp(m_Min, m_Max, value);
        set => this.value = Mathf.Lerp(m_Min, m_Max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float ClampValue(float v)
    {
        var lo = MathF.Min(m_Min, m_Max); var hi = MathF.Max(m_Min, m_Max);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        // Compared after clamping, so dragging on beyond an end raises no further events.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without an event; the visuals are then refreshed even
        // if it did not change.
        Set(m_Value, false);
        UpdateVisuals();
    }

    /// <summary>
    /// Expresses the value through anchors, so the parts follow when their parent is resized. At
    /// 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. The handle gets both anchors on
    /// one point, 0.25 or 0.75, which keeps its length along the axis. The cross axis stays
    /// stretched from 0 to 1.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fill is not null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            if (reverse) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fill.anchorMin = amin; fill.anchorMax = amax;
        }
        if (handle is not null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            var p = reverse ? 1 - n : n;
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handle.anchorMin = amin; handle.anchorMax = amax;
        }
    }

    private void UpdateDrag(PointerEventData e)
    {
        // The handle's parent comes first because the handle's anchors are fractions of that
        // rectangle; then the fill's parent, then the slider itself.
        var area = handle?.parent as RectTransform ?? fill?.parent as RectTransform ?? (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        var size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // In an area 200 wide that starts at -100, a pointer at -50 gives 50 / 200 = 0.25, and
        // 0.75 when reversed. Positions outside the area end at 0 or 1.
        var t = Mathf.Clamp01(((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.xMin : r.yMin)) / size);
        normalizedValue = reverse ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        // The base call comes first, so the control is selected and marked as pressed before the
        // value jumps to the pointer and listeners hear of it.
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold the handle follows from the first small movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>A bar whose handle shows a position (0 to 1) and a visible fraction; dragging the handle moves it.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class ScrollEvent : UIEvent<float> { }

    private float m_Value, m_Size = 0.2f;
    /// <summary>
    /// Number of positions the value can rest on; 0 and 1 both mean a continuous bar.
    /// </summary>
    private int steps;
    private Direction m_Direction;
    private RectTransform? handle;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, kept for the length of
    /// a drag.
    /// </summary>
    private Vector2 offset;

    public ScrollEvent onValueChanged { get; set; } = new();
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }
    public float size { get => m_Size; set { m_Size = Mathf.Clamp01(value); UpdateVisuals(); } }
    public int numberOfSteps { get => steps; set { steps = Math.Max(0, value); Set(m_Value, true); } }

    public float value
    {
        get
        {
            var v = m_Value;
            if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float input, bool sendCallback)
    {
        var v = Mathf.Clamp01(input);
        // With 5 steps the positions lie 0.25 apart: 0.3 becomes Round(1.2) / 4 = 0.25. Snapping
        // before the comparison means a drag within one step raises nothing.
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(value);
    }

    private int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverse => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (handle is null) return;
        // The handle takes up m_Size of the track, so the rest is its travel. With size 0.2, value
        // 0.5 spans 0.4 to 0.6 and value 1 spans 0.8 to 1, never past the end.
        var movement = Mathf.Clamp01(value) * (1 - m_Size);
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (reverse)
        {
            if (axis == 0) { amin.X = 1 - movement - m_Size; amax.X = 1 - movement; } else { amin.Y = 1 - movement - m_Size; amax.Y = 1 - movement; }
        }
        else
        {
            if (axis == 0) { amin.X = movement; amax.X = movement + m_Size; } else { amin.Y = movement; amax.Y = movement + m_Size; }
        }
        handle.anchorMin = amin; handle.anchorMax = amax;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Measures from the press position, as the pointer may have moved since. A press outside the
    /// handle leaves the offset at zero, and the handle then centres itself on the pointer.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        offset = Vector2.Zero;
        if (handle is not null && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.pressPosition, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.pressPosition, eventData.pressEventCamera, out var local))
            offset = local - handle.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || handle?.parent is not RectTransform area) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        // Gives the lower corner of the handle's anchored span within the parent. Size minus
        // sizeDelta is the part that comes from the anchors, and half of it leads from centre to
        // corner. In a parent 200 wide with size 0.2 the span is 40; a pointer 100 from the left
        // gives 80, and 80 of the 160 units of travel is 0.5.
        var handleCorner = local - offset - r.position - (handle.rect.size - handle.sizeDelta) * 0.5f;
        var parentSize = axis == 0 ? r.width : r.height;
        var remaining = parentSize * (1 - m_Size);
        // A handle that fills the track has no travel, so the drag is ignored and nothing is
        // divided by zero.
        if (remaining <= 0) return;
        var pos = axis == 0 ? handleCorner.X : handleCorner.Y;
        var v = Mathf.Clamp01(pos / remaining);
        value = reverse ? 1 - v : v;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
