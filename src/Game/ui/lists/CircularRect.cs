/*
 * Places cloned elements along a track from a single turn value, m_Normalized. CreateElements
 * clones the template, Calculate derives the track's length and radius, and UpdateElements turns
 * the value into positions, scales and drawing order and raises the change events. Pointer
 * handlers and Move requests change only the turn, the state or the velocity; LateUpdate then
 * advances the state and calls UpdateElements, while the Warp methods call it at once. Movement
 * along the axis is the difference between m_NowPosition and m_OldPosition, which UpdateElements
 * brings level, so a drag's velocity must be sampled before it runs.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// A carousel: a small fixed set of elements on a line, a semicircle or a full circle, whose whole position is
/// one number, the normalised turn in [-0.5, 0.5). Dragging turns it, a flick keeps momentum, and the nearest
/// element snaps to the centre. Elements nearer the back are drawn first and shrink with depth.
/// </summary>
public class CircularRect : Behaviour, ILayoutElement, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The S forms derive the radius from the element size and count, so that neighbours of the
    /// centre sit one child length away; the R forms take m_Radius as it is.
    /// </summary>
    public enum Circumference { Linearness = 0, SemiCircleS = 1, FullCircleS = 2, SemiCircleR = 3, FullCircleR = 4 }
    public enum ChildAlignment { Normal = 0, Reverse = 1 }
    public enum ChildScaling { LocalScale = 0, SizeDelta = 1 }
    /// <summary>
    /// A released drag passes from Dragging through Momentum and Adjusting to Stillness. Scrolling
    /// goes on to Adjusting, or straight to Stillness without inertia. Moving ends in Stillness on
    /// its target.
    /// </summary>
    public enum State { Stillness = 0, Scrolling = 1, Dragging = 2, Momentum = 3, Adjusting = 4, Moving = 5 }

    public sealed class CircularRectEvent : UIEvent<CircularRect> { }

    /// <summary>
    /// Degrees per second: SmoothDampNorm raises a slower, non-zero velocity to this.
    /// </summary>
    public float VelocityMin = 0.1f;
    /// <summary>
    /// Divided by the element count before use, so the tolerance stays the same share of one
    /// element's step: with 5 elements it is 0.002 of a turn.
    /// </summary>
    public float NormEpsilon = 0.01f;

    [SerializeField] public Circumference m_Circumference = Circumference.Linearness;
    [SerializeField] public float m_Spacing;
    [SerializeField] public float m_Radius;
    [SerializeField] public RectTransform.Axis m_ChildAxis = RectTransform.Axis.Horizontal;
    [SerializeField] public ChildAlignment m_ChildAlignment = ChildAlignment.Normal;
    [SerializeField] public ChildScaling m_ChildScaling = ChildScaling.LocalScale;
    /// <summary>
    /// How strongly depth shrinks an element. At 0.5 the far end of a line, half a turn away, has
    /// scale 0.75, and the back of a full circle has scale 0.
    /// </summary>
    [SerializeField] public float m_RadiusScale = 0.5f;
    [SerializeField] public bool m_Interactable = true;
    [SerializeField] public bool m_Inertia = true;
    /// <summary>
    /// Used in two ways: the share of velocity left after one second of Momentum, and the smoothing
    /// time in seconds while Adjusting.
    /// </summary>
    [SerializeField] public float m_DecelerationRate = 0.135f;
    /// <summary>
    /// Counted in child lengths per second: at 3, with a child length of 100, momentum gives way to
    /// snapping below 300 units per second. Zero or less turns off the snap after momentum.
    /// </summary>
    [SerializeField] public float m_AdjustThreshold = 3f;
    [SerializeField] public float m_ScrollSensitivity = 1f;
    [SerializeField] public RectTransform? m_Viewport;
    [SerializeField] public RectTransform? m_Content;
    [SerializeField] public RectTransform? m_NoContent;
    [SerializeField] public CircularElement? m_ElementPrefab;
    [SerializeField] public int m_OnStartCreate;
    [SerializeField] public CircularRectEvent m_OnValueChanged = new();
    [SerializeField] public CircularRectEvent m_OnCenterChanged = new();

    [NonCloned] public CircularElement[] m_Elements = Array.Empty<CircularElement>();
    [NonCloned] public float m_Normalized;
    [NonCloned] public int m_CenterIndex;
    /// <summary>
    /// The sign, 1 or -1, that converts a turn offset into a direction along the axis.
    /// </summary>
    [NonCloned] public float m_Alignment = 1f;
    [NonCloned] public float m_ChildLength;
    /// <summary>
    /// Axis units that equal one whole turn; SetPosition divides by it, and zero means the ring
    /// cannot be dragged.
    /// </summary>
    [NonCloned] public float m_LocusLength;
    [NonCloned] public float m_LocusRadius;
    [NonCloned] public bool m_HasRebuiltLayout;
    [NonCloned] public State m_State = State.Stillness;
    /// <summary>
    /// Axis units per second while Dragging or in Momentum, but degrees per second inside
    /// SmoothDampNorm. Momentum therefore clears it before handing over to Adjusting.
    /// </summary>
    [NonCloned] public float m_Velocity;
    /// <summary>
    /// During a drag, the distance from the press point along the axis. Only its difference from
    /// m_OldPosition turns the ring, so its absolute value has no meaning between gestures.
    /// </summary>
    [NonCloned] public float m_NowPosition;
    [NonCloned] public float m_OldPosition;
    /// <summary>
    /// The turn that was last announced; UpdateElements compares against it to decide whether to
    /// redraw and raise the event.
    /// </summary>
    [NonCloned] public float m_OldNormalized;
    [NonCloned] public int m_OldCenterIndex;
    [NonCloned] public Vector2 m_StartCursor;
    [NonCloned] public float m_MoveTime;
    [NonCloned] public float m_MoveNormalized;
    /// <summary>
    /// Set by each scroll event and cleared by LateUpdate, so the first frame without a new event
    /// ends Scrolling.
    /// </summary>
    [NonCloned] public bool m_ScrollBusy;
    [NonCloned] public List<(int index, float z)> m_IndexZ = new();
    [NonCloned] private Vector2 lastRectSize;

    /// <summary>
    /// The setters from here to scrollSensitivity only store. Spacing, radius and alignment reach
    /// the geometry through Calculate, which runs in CreateElements and DestroyElements.
    /// </summary>
    public Circumference circumference { get => m_Circumference; set => m_Circumference = value; }
    public float spacing { get => m_Spacing; set => m_Spacing = value; }
    public float radius { get => m_Radius; set => m_Radius = value; }
    public RectTransform.Axis childAxis { get => m_ChildAxis; set => m_ChildAxis = value; }
    public ChildAlignment childAlignment { get => m_ChildAlignment; set => m_ChildAlignment = value; }
    public ChildScaling childScaling { get => m_ChildScaling; set => m_ChildScaling = value; }
    public float radiusScale { get => m_RadiusScale; set => m_RadiusScale = value; }
    public bool interactable { get => m_Interactable; set => m_Interactable = value; }
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    public float adjustThreshold { get => m_AdjustThreshold; set => m_AdjustThreshold = value; }
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    public RectTransform? viewport { get => m_Viewport; set { m_Viewport = value; SetLayoutDirty(); } }
    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public RectTransform? noContent { get => m_NoContent; set => m_NoContent = value; }
    public CircularElement? elementPrefab { get => m_ElementPrefab; set => m_ElementPrefab = value; }
    public int onStartCreate { get => m_OnStartCreate; set => m_OnStartCreate = value; }
    public CircularRectEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value; }
    public CircularRectEvent onCenterChanged { get => m_OnCenterChanged; set => m_OnCenterChanged = value; }

    public IReadOnlyList<CircularElement> elements => m_Elements;
    public int elementCount => m_Elements.Length;
    public float elementNorm => m_Elements.Length == 0 ? 0f : 1f / m_Elements.Length;
    public int centerIndex => m_CenterIndex;
    public State state => m_State;
    public float velocity => m_Velocity;
    public float locusRadius => m_LocusRadius;
    public float locusLength => m_LocusLength;
    public float childLength => m_ChildLength;

    /// <summary>
    /// Assigning goes through WarpByNorm, so it also stops a running movement and may raise the
    /// events before the setter returns.
    /// </summary>
    public float normalized { get => m_Normalized; set => WarpByNorm(value); }
    public float value { get => m_Normalized; set => WarpByNorm(value); }

    public bool isStillness => m_State == State.Stillness;
    public bool isDragging => m_State == State.Dragging;
    public bool isMomentum => m_State == State.Momentum;
    public bool isAdjuisting => m_State == State.Adjusting;
    public bool isMoving => m_State == State.Moving;

    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>
    /// Pointer positions are converted into this rectangle, so drag distances are in its local
    /// units and do not depend on the screen's resolution.
    /// </summary>
    private RectTransform viewRect => m_Viewport ?? rectTransform;

    // ---- conversions ----

    /// <summary>Signed turn in [-0.5, 0.5).</summary>
    public static float SignedNormalize(float x) => ((x + 0.5f) % 1f + 1f) % 1f - 0.5f;

    /// <summary>Unsigned turn in [0, 1).</summary>
    public static float UnsignNormalize(float x) => (x % 1f + 1f) % 1f;

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, hence the added 360 and second
    /// remainder: -90 becomes 270.
    /// </summary>
    public static float DegreeNormalize(float degree) => (degree % 360f + 360f) % 360f;

    public static float Signed2Degree(float x) => DegreeNormalize(x * 360f);

    /// <summary>
    /// Angles past the half turn come out negative: 270 degrees is 0.75 of a turn, which becomes
    /// -0.25.
    /// </summary>
    public static float Degree2Signed(float degree) => SignedNormalize(degree / 360f);

    /// <summary>
    /// The turn that centres an element. With 5 elements, index 1 gives 0.2 and index 3 gives 0.6,
    /// which wraps to -0.4.
    /// </summary>
    public float Index2Norm(int index) => m_Elements.Length == 0 ? 0f : SignedNormalize(index / (float)m_Elements.Length);

    /// <summary>
    /// The element nearest the centre at a given turn, or 0 when there are none. With 5 elements,
    /// -0.2 becomes 0.8, then 4.
    /// </summary>
    public int Norm2Index(float normalized)
    {
        var n = m_Elements.Length;
        if (n == 0) return 0;
        // A tie goes to the even number: with 2 elements a turn of 0.25 gives 0.5, which rounds to
        // 0.
        var i = (int)MathF.Round(UnsignNormalize(normalized) * n, MidpointRounding.ToEven);
        // Rounding can reach n itself, which is element 0 again: with 5 elements, a turn of 0.95
        // gives 4.75, then 5, then 0.
        return (i % n + n) % n;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        // The template itself must not show; CreateElements switches each clone on.
        if (m_ElementPrefab != null) m_ElementPrefab.gameObject.SetActive(false);
    }

    /// <summary>
    /// The turn and the elements survive a disable; only motion is reset, and the layout is redone
    /// in the next LateUpdate.
    /// </summary>
    protected override void OnEnable()
    {
        m_State = State.Stillness;
        m_Velocity = 0;
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        m_State = State.Stillness;
        m_Velocity = 0;
        m_HasRebuiltLayout = false;
    }

    protected override void Start()
    {
        if (m_OnStartCreate > 0) CreateElements(m_OnStartCreate);
    }

    private void SetLayoutDirty()
    {
        m_HasRebuiltLayout = false;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Lays the rectangles out now if that has not happened since the carousel was enabled.</summary>
    private void EnsureLayout()
    {
        // Runs at most once until SetLayoutDirty or OnDisable clears the flag, since a forced
        // rebuild on each call would be costly.
        if (m_HasRebuiltLayout) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
        m_HasRebuiltLayout = true;
        // Drops any pending difference, so the next velocity sample does not count it as movement.
        m_OldPosition = m_NowPosition;
    }

    // ---- elements ----

    public void CreateElements(int count)
    {
        // Replaces the whole set. Without a template or content the carousel is left empty.
        DestroyElements();
        if (m_ElementPrefab != null && m_Content != null)
        {
            // A negative count is treated as zero, as an array cannot have a negative length.
            count = Math.Max(0, count);
            m_Elements = new CircularElement[count];
            if (m_NoContent != null) m_NoContent.gameObject.SetActive(count > 0);
            for (var i = 0; i < count; i++)
            {
                var e = Instantiate(m_ElementPrefab);
                e.name = e.name.Replace("(Clone)", "[" + i + "]");
                e.transform.SetParent(m_Content, false);
                e.gameObject.SetActive(true);
                m_Elements[i] = e;
            }
        }
        // Calculate needs the new count and sets the old and current turn both to 0, so the forced
        // update below places the elements without raising either event.
        Calculate();
        UpdateElements(true);
        // Follows the update, so that Refresh, called from Initialize, already sees the element's
        // offset and centre flag.
        for (var i = 0; i < m_Elements.Length; i++) m_Elements[i].Initialize(this, i);
        RebuildElements();
    }

    public void DestroyElements()
    {
        foreach (var e in m_Elements)
        {
            if (e == null) continue;
            // Switched off first, so the element disappears at once, whenever the engine carries
            // out the destruction.
            e.gameObject.SetActive(false);
            Destroy(e.gameObject);
        }
        m_Elements = Array.Empty<CircularElement>();
        // With no elements left this clears the turn and the track lengths, so later drags do
        // nothing.
        Calculate();
    }

    public void RebuildElements()
    {
        foreach (var e in m_Elements) e.RebuildGraphic();
    }

    public void RefreshElements()
    {
        foreach (var e in m_Elements) e.Refresh();
    }

    /// <summary>
    /// Derives the track from the template's size, not from the clones, whose size may already be
    /// scaled. It also returns the turn to 0, so it is no mere refresh.
    /// </summary>
    private void Calculate()
    {
        m_Normalized = m_OldNormalized = 0;
        m_CenterIndex = m_OldCenterIndex = 0;
        m_NowPosition = m_OldPosition = 0;
        var n = m_Elements.Length;
        if (n == 0 || m_ElementPrefab == null)
        {
            m_Alignment = 1;
            m_ChildLength = m_LocusLength = m_LocusRadius = 0;
            return;
        }
        var size = m_ElementPrefab.rectTransform.rect.size;
        if (m_ChildAxis == RectTransform.Axis.Horizontal)
        {
            // Horizontally, Normal puts higher indices to the right; vertically the sign is
            // flipped, because y grows upwards and higher indices should go down.
            m_Alignment = m_ChildAlignment == ChildAlignment.Normal ? 1 : -1;
            m_ChildLength = size.X + m_Spacing;
        }
        else
        {
            m_Alignment = m_ChildAlignment == ChildAlignment.Normal ? -1 : 1;
            m_ChildLength = size.Y + m_Spacing;
        }
        var c = m_ChildLength;
        switch (m_Circumference)
        {
            case Circumference.Linearness:
                // One step between elements is exactly one child length: 5 elements of 100 make a
                // line of 500, and a fifth of a turn moves 100.
                m_LocusRadius = c * n / 2f;
                m_LocusLength = c * n;
                break;
            case Circumference.SemiCircleS:
                // Neighbours are pi / n apart on the half circle, so this radius puts them one
                // child length from the centre. A single element would divide by sin(pi),
                // practically zero, and takes the child length itself.
                m_LocusRadius = n == 1 ? c : c / MathF.Sin(MathF.PI / n);
                m_LocusLength = m_LocusRadius * MathF.PI;
                break;
            case Circumference.FullCircleS:
                // sin(2 pi / n) vanishes at two elements: the radius would be infinite and the ring could not turn
                m_LocusRadius = n <= 2 ? c : c / MathF.Sin(2f * MathF.PI / n);
                m_LocusLength = m_LocusRadius * 2f * MathF.PI;
                break;
            case Circumference.SemiCircleR:
                m_LocusRadius = m_Radius;
                m_LocusLength = m_LocusRadius * MathF.PI;
                break;
            case Circumference.FullCircleR:
                m_LocusRadius = m_Radius;
                m_LocusLength = m_LocusRadius * 2f * MathF.PI;
                break;
            default:
                m_LocusRadius = m_LocusLength = 0;
                break;
        }
    }

    private static readonly IComparer<float> DepthOrder = Comparer<float>.Create((a, b) => (int)(a - b));

    /// <summary>
    /// Applies the turn to the elements when it has changed or when forced, then raises the events.
    /// The events depend on real changes only, not on force.
    /// </summary>
    private void UpdateElements(bool force)
    {
        var changed = m_Normalized != m_OldNormalized;
        var n = m_Elements.Length;
        if ((force || changed) && n > 0)
        {
            m_CenterIndex = Norm2Index(m_Normalized);
            m_IndexZ.Clear();
            var templateSize = m_ElementPrefab != null ? m_ElementPrefab.rectTransform.rect.size : Vector2.Zero;
            for (var i = 0; i < n; i++)
            {
                // Signed offset from the centre by the shorter way round, positive for elements
                // after it. With 5 elements and a turn of 0.2, element 2 gets 0.2 and element 0
                // gets -0.2.
                var o = -SignedNormalize(m_Normalized - i / (float)n);
                var a = m_Alignment * o;
                float p, z, s;
                switch (m_Circumference)
                {
                    case Circumference.Linearness:
                        p = a * m_LocusLength;
                        z = MathF.Abs(a) * m_LocusRadius;
                        s = 1 - m_RadiusScale * MathF.Abs(a);
                        break;
                    case Circumference.SemiCircleS:
                    case Circumference.SemiCircleR:
                    case Circumference.FullCircleS:
                    case Circumference.FullCircleR:
                        var full = m_Circumference is Circumference.FullCircleS or Circumference.FullCircleR;
                        // Offsets of up to half a turn span 90 degrees to each side on a half
                        // circle and 180 on a full one. With 4 elements of length 100 on a derived
                        // full circle, the radius is 100 and a neighbour at 0.25 has an angle of
                        // 90 degrees: position 100, depth 100, scale 0.5.
                        var t = a * MathF.PI * (full ? 2f : 1f);
                        p = m_LocusRadius * MathF.Sin(t);
                        z = m_LocusRadius * (1 - MathF.Cos(t));
                        s = 1 - m_RadiusScale * (1 - MathF.Cos(t));
                        break;
                    default:
                        p = z = 0; s = 1;
                        break;
                }
                var e = m_Elements[i];
                var rt = e.rectTransform;
                rt.anchoredPosition = m_ChildAxis == RectTransform.Axis.Horizontal ? new Vector2(p, 0) : new Vector2(0, p);
                // A strong m_RadiusScale can push the scale below zero, which would mirror the
                // element.
                var scale = MathF.Max(s, 0);
                if (m_ChildScaling == ChildScaling.LocalScale) rt.localScale = new Vector3(scale, scale, 1);
                else
                {
                    // Starts from the template's size each time, so scaling does not build up from
                    // frame to frame.
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, templateSize.X * scale);
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, templateSize.Y * scale);
                }
                e.m_Normalized = o;
                e.m_IsCenter = i == m_CenterIndex;
                m_IndexZ.Add((i, z));
            }
            // Nearest first, each moved to the front of the sibling list, so the deepest ends up
            // first and is drawn behind, and the centre element is drawn last, on top.
            foreach (var (index, _) in m_IndexZ.OrderBy(p => p.z, DepthOrder).ToArray())
                m_Elements[index].transform.SetSiblingIndex(0);
        }

        // Runs even when nothing changed: from here on, movement is measured from this position.
        m_OldPosition = m_NowPosition;
        if (changed)
        {
            // Stored before the listeners are called, so one that causes another update does not
            // get the same change announced again.
            m_OldNormalized = m_Normalized;
            m_OnValueChanged.Invoke(this);
            foreach (var e in m_Elements) e.OnValueChanged();
        }
        // Comes after the value event, so listeners hear of the new turn before the new centre.
        if (m_CenterIndex != m_OldCenterIndex)
        {
            m_OldCenterIndex = m_CenterIndex;
            m_OnCenterChanged.Invoke(this);
            foreach (var e in m_Elements) e.OnCenterChanged();
        }
    }

    /// <summary>Turns the ring by the change of a drag position (viewport units along the axis).</summary>
    private void SetPosition(float position)
    {
        var d = position - m_OldPosition;
        m_NowPosition = position;
        // Without a track length the division has no meaning.
        if (d == 0 || m_LocusLength == 0) return;
        // The turn runs against the drag, so elements follow the pointer: on a track of 500 with
        // alignment 1, dragging by 100 takes the turn from 0 to -0.2, which centres the last of 5
        // elements.
        var x = m_Normalized - d * m_Alignment / m_LocusLength;
        if (m_Elements.Length == 1)
        {
            // A lone element may swing but not go round. Both limits allow 45 degrees: an eighth
            // of a full circle or a quarter of a half circle.
            var limit = m_Circumference is Circumference.FullCircleS or Circumference.FullCircleR ? 0.125f : 0.25f;
            x = Mathf.Clamp(x, -limit, limit);
        }
        m_Normalized = SignedNormalize(x);
    }

    // ---- per frame ----

    protected override void LateUpdate()
    {
        if (m_Content == null) return;
        var size = rectTransform.rect.size;
        // A resized rectangle needs a new layout before positions are used, so this check comes
        // before EnsureLayout.
        if (size != lastRectSize)
        {
            lastRectSize = size;
            SetLayoutDirty();
        }
        EnsureLayout();

        // Drag and momentum run on unscaled time; Adjusting and Moving use scaled time and so slow
        // down with the game.
        var unscaled = Time.unscaledDeltaTime;
        var dt = Time.deltaTime;
        var n = m_Elements.Length;
        switch (m_State)
        {
            case State.Stillness:
                m_Velocity = 0;
                break;
            case State.Scrolling:
                if (m_ScrollBusy) m_ScrollBusy = false;
                else m_State = m_Inertia ? State.Adjusting : State.Stillness;
                break;
            case State.Dragging:
                // Eases towards this frame's speed, so one jerky sample does not decide the flick;
                // at 60 frames a second each sample weighs about a sixth. A zero frame time would
                // divide by zero.
                if (m_Inertia && unscaled > 0)
                    m_Velocity = Mathf.Lerp(m_Velocity, (m_NowPosition - m_OldPosition) / unscaled, unscaled * 10f);
                break;
            case State.Momentum:
                if (!m_Inertia)
                {
                    m_State = State.Stillness;
                    m_Velocity = 0;
                    break;
                }
                // Raising the rate to the elapsed time makes the slowdown independent of the frame
                // rate.
                m_Velocity *= MathF.Pow(m_DecelerationRate, unscaled);
                if (m_AdjustThreshold > 0 && MathF.Abs(m_Velocity) < m_ChildLength * m_AdjustThreshold)
                {
                    m_State = State.Adjusting;
                    m_Velocity = 0;
                }
                else if (m_AdjustThreshold <= 0 && MathF.Abs(m_Velocity) < 10f)
                {
                    // No snapping is wanted here, so the ring may come to rest between two
                    // elements.
                    m_State = State.Stillness;
                    m_Velocity = 0;
                }
                SetPosition(m_NowPosition + unscaled * m_Velocity);
                break;
            case State.Adjusting:
            {
                // The centre found by the last UpdateElements, so the ring settles on the element
                // already nearest.
                var target = Index2Norm(m_CenterIndex);
                var result = SmoothDampNorm(m_Normalized, target, m_DecelerationRate, dt);
                // The difference is wrapped, so 0.499 and -0.5 count as 0.001 apart. Without
                // elements it stops at once.
                if (n == 0 || MathF.Abs(SignedNormalize(result - target)) <= NormEpsilon / n)
                {
                    result = target;
                    m_State = State.Stillness;
                }
                m_Normalized = result;
                break;
            }
            case State.Moving:
            {
                var target = m_MoveNormalized;
                var result = SmoothDampNorm(m_Normalized, target, m_MoveTime, dt);
                if (n == 0 || MathF.Abs(SignedNormalize(result - target)) < NormEpsilon / n)
                {
                    result = target;
                    m_State = State.Stillness;
                }
                m_Normalized = result;
                break;
            }
        }
        // Passes on this frame's change, including turns made by drag and scroll handlers since
        // the last update.
        UpdateElements(false);
    }

    /// <summary>A critically damped step of the ring's angle toward a target turn, over the shorter way round.</summary>
    private float SmoothDampNorm(float current, float target, float smoothTime, float dt)
    {
        // Exactly zero is left alone, so a movement starting from rest gets no push in a guessed
        // direction.
        if (m_Velocity > 0 && m_Velocity < VelocityMin) m_Velocity = VelocityMin;
        else if (m_Velocity < 0 && m_Velocity > -VelocityMin) m_Velocity = -VelocityMin;

        var from = DegreeNormalize(current * 360f);
        // The goal may lie outside 0 to 360 so that the path is the short one. From 0.4 to -0.4,
        // it runs from 144 up to 216 degrees, not back through 0.
        var to = from + Mathf.DeltaAngle(from, DegreeNormalize(target * 360f));
        return SignedNormalize(Mathf.SmoothDamp(from, to, ref m_Velocity, smoothTime, dt) / 360f);
    }

    // ---- requests ----

    public void Move(int index, float time) => MoveByIndex(index, time);
    /// <summary>
    /// The argument's type picks the overload: Move(1, t) goes to element 1, while Move(1f, t) is a
    /// whole turn and goes to 0.
    /// </summary>
    public void Move(float normalized, float time) => MoveByNorm(normalized, time);
    public void Warp(int index) => WarpByIndex(index);
    public void Warp(float normalized) => WarpByNorm(normalized);

    /// <summary>
    /// Only records the request; LateUpdate carries it out. The target may lie between elements,
    /// and no snap follows. Until it ends, new drags and scrolls are ignored.
    /// </summary>
    public void MoveByNorm(float normalized, float time)
    {
        m_State = State.Moving;
        m_Velocity = 0;
        m_MoveTime = time;
        m_MoveNormalized = SignedNormalize(normalized);
    }

    /// <summary>
    /// An index outside the range is clamped, not wrapped: 7 among 5 elements goes to 4.
    /// </summary>
    public void MoveByIndex(int index, float time)
    {
        m_State = State.Moving;
        m_Velocity = 0;
        m_MoveTime = time;
        m_MoveNormalized = Index2Norm(ClampIndex(index));
    }

    /// <summary>
    /// Jumps without animation and, if the turn changed, raises the events before returning. An
    /// empty carousel ignores the call.
    /// </summary>
    public void WarpByNorm(float normalized)
    {
        if (m_Elements.Length == 0) return;
        m_State = State.Stillness;
        m_Velocity = 0;
        m_Normalized = SignedNormalize(normalized);
        UpdateElements(false);
        RebuildElements();
    }

    public void WarpByIndex(int index)
    {
        if (m_Elements.Length == 0) return;
        m_State = State.Stillness;
        m_Velocity = 0;
        m_Normalized = Index2Norm(ClampIndex(index));
        UpdateElements(false);
        RebuildElements();
    }

    /// <summary>
    /// Stops where it is, without snapping, so an element need not be centred afterwards.
    /// </summary>
    public void StopMovement()
    {
        m_State = State.Stillness;
        m_Velocity = 0;
    }

    private int ClampIndex(int index) => Math.Clamp(index, 0, Math.Max(0, m_Elements.Length - 1));

    // ---- input ----

    private bool TakesInput(PointerEventData e) =>
        e.button == PointerEventData.InputButton.Left && isActiveAndEnabled && m_Interactable;

    /// <summary>
    /// Comes before a drag is certain, so that a press already takes the speed out of a spinning
    /// ring.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!TakesInput(eventData)) return;
        m_Velocity = 0;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!TakesInput(eventData) || m_State == State.Moving) return;
        // OnDrag measures from the press point, so both positions start at zero; an old value
        // would show up as a jump.
        m_NowPosition = m_OldPosition = 0;
        m_State = State.Dragging;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, eventData.pressEventCamera, out m_StartCursor);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // A Move, Warp or StopMovement during the drag leaves Dragging, and further drag events
        // then have no effect.
        if (!TakesInput(eventData) || m_State != State.Dragging) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        var d = local - m_StartCursor;
        SetPosition(m_ChildAxis == RectTransform.Axis.Horizontal ? d.X : d.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!TakesInput(eventData)) return;
        // Without speed, Momentum hands over to Adjusting in its first frame, and the lone element
        // swings back to the centre.
        if (m_Elements.Length == 1) m_Velocity = 0;
        m_State = State.Momentum;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !m_Interactable || m_State == State.Moving) return;
        EnsureLayout();
        var delta = eventData.scrollDelta;
        if (m_ChildAxis == RectTransform.Axis.Horizontal) SetPosition(m_NowPosition + delta.X * m_ScrollSensitivity);
        else SetPosition(m_NowPosition - delta.Y * m_ScrollSensitivity);
        // An event without any delta must not interrupt the current state.
        if (delta != Vector2.Zero)
        {
            m_State = State.Scrolling;
            m_ScrollBusy = true;
        }
    }

    // ---- layout element: sizes come from the rectangle, not the elements ----

    public float minWidth => -1;
    public float preferredWidth => -1;
    public float flexibleWidth => -1;
    public float minHeight => -1;
    public float preferredHeight => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => -1;
    /// <summary>
    /// Nothing to measure, as the sizes above are constants.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
