/*
 * Tracks a current page for each axis, slot 0 of every array being horizontal and slot 1 vertical.
 * Bar changes, drag ends and the move and warp calls meet in MovePageInternal, which settles the
 * page index, stores the target position and marks the axis busy unless the move is immediate.
 * LateUpdate then recounts the pages and lets Glide ease the busy axis towards that target over
 * the following frames. Page arithmetic relies on the counts left by the last Refresh, so code
 * that adds or hides pages and moves in the same frame must call Refresh first.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// A scroll view that stops on whole pages: its content is a grid whose cells are the pages, and after a drag,
/// a paging-bar change or a page request it glides until the page's centre meets the view's centre. A drag of a
/// few pixels that does not reach another page still turns to the neighbour in the drag direction.
/// </summary>
public class PagingRect : ScrollRect
{
    public enum EdgeType { Terminal = 0, Opposite = 1 }

    public sealed class PagingRectEvent : UIEvent<PagingRect> { }

    /// <summary>
    /// Distance in normalised units at which a glide snaps to its target. Glide divides it by the
    /// page count, so with 4 pages the snap happens within 0.0025.
    /// </summary>
    public const float PageAdjustThreshold = 0.01f;
    /// <summary>
    /// Compared with the summed pointer movement in m_DragSpeed, which Glide halves on each frame
    /// it runs, not with a distance per second.
    /// </summary>
    public const float DragSpeedThreshold = 2f;

    [SerializeField] public GridLayoutGroup? m_GridLayoutGroup;
    [SerializeField] public bool m_PageHorizontal = true;
    [SerializeField] public bool m_PageVertical;
    [SerializeField] public Scrollbar? m_HorizontalPagingbar;
    [SerializeField] public Scrollbar? m_VerticalPagingbar;
    [SerializeField] public EdgeType m_EdgeType = EdgeType.Terminal;
    [SerializeField] public bool m_StartPage;
    [SerializeField] public int[] m_PageIndex = new int[2];
    [SerializeField] public PagingRectEvent m_OnPageChanged = new();

    [NonCloned] public bool[] m_MoveBusy = new bool[2];
    [NonCloned] public float[] m_PageVelocity = new float[2];
    /// <summary>
    /// Glide target per axis in normalised scroll units. MovePageInternal writes it and Glide reads
    /// it each frame.
    /// </summary>
    [NonCloned] public Vector2 m_PagePosition;
    [NonCloned] public Vector2 m_DragSpeed;
    [NonCloned] public int[] m_PageCount = new int[2];
    [NonCloned] public int m_PageLength;
    [NonCloned] public int[] m_MovePageIndex = new int[2];

    public GridLayoutGroup? gridLayoutGroup
    {
        get => m_GridLayoutGroup;
        set
        {
            m_GridLayoutGroup = value;
            if (value != null) content = value.rectTransform;
        }
    }

    /// <summary>
    /// Hides the base flag and stores only the wish. The base flag follows in OnEnable, OnDisable
    /// or at the end of a glide, and the bar listener is not touched here.
    /// </summary>
    public new bool horizontal { get => m_PageHorizontal; set => m_PageHorizontal = value; }
    public new bool vertical { get => m_PageVertical; set => m_PageVertical = value; }
    public EdgeType edgeType { get => m_EdgeType; set => m_EdgeType = value; }
    public bool startPage { get => m_StartPage; set => m_StartPage = value; }
    public PagingRectEvent onPageChanged { get => m_OnPageChanged; set => m_OnPageChanged = value; }

    /// <summary>
    /// Holds the destination as soon as a move is requested, so during a glide it is ahead of what
    /// the view shows.
    /// </summary>
    public (int x, int y) pageIndex => (m_PageIndex[0], m_PageIndex[1]);

    public (int x, int y) pageCount
    {
        // Walks the content's children on each read, so keep the result in a local when looping.
        get { Refresh(); return (m_PageCount[0], m_PageCount[1]); }
    }

    public int pageLength
    {
        get { Refresh(); return m_PageLength; }
    }

    public Scrollbar? horizontalPagingbar
    {
        get => m_HorizontalPagingbar;
        set
        {
            // The old bar is released first, or it would go on turning pages here. The new one is
            // hooked up only while enabled, because OnEnable adds the listener otherwise and a
            // second one would handle each change twice.
            m_HorizontalPagingbar?.onValueChanged.RemoveListener(OnHorizontalPagingbar);
            m_HorizontalPagingbar = value;
            if (isActiveAndEnabled && m_PageHorizontal) m_HorizontalPagingbar?.onValueChanged.AddListener(OnHorizontalPagingbar);
        }
    }

    public Scrollbar? verticalPagingbar
    {
        get => m_VerticalPagingbar;
        set
        {
            m_VerticalPagingbar?.onValueChanged.RemoveListener(OnVerticalPagingbar);
            m_VerticalPagingbar = value;
            if (isActiveAndEnabled && m_PageVertical) m_VerticalPagingbar?.onValueChanged.AddListener(OnVerticalPagingbar);
        }
    }

    /// <summary>
    /// The flag the base scroll view works with. It differs from m_PageHorizontal while a drag is
    /// locked to the vertical axis.
    /// </summary>
    private bool ScrollH { get => base.horizontal; set => base.horizontal = value; }
    private bool ScrollV { get => base.vertical; set => base.vertical = value; }

    protected override void Awake()
    {
        if (m_GridLayoutGroup != null) content = m_GridLayoutGroup.rectTransform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ScrollH = m_PageHorizontal;
        ScrollV = m_PageVertical;
        if (m_PageHorizontal) m_HorizontalPagingbar?.onValueChanged.AddListener(OnHorizontalPagingbar);
        if (m_PageVertical) m_VerticalPagingbar?.onValueChanged.AddListener(OnVerticalPagingbar);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Lifts an axis lock left by a drag that was cut short by disabling.
        ScrollH = m_PageHorizontal;
        ScrollV = m_PageVertical;
        // Removed whatever the paging flags say, since they may have changed after OnEnable added
        // the listeners.
        m_HorizontalPagingbar?.onValueChanged.RemoveListener(OnHorizontalPagingbar);
        m_VerticalPagingbar?.onValueChanged.RemoveListener(OnVerticalPagingbar);
    }

    protected override void Start()
    {
        if (!m_StartPage) return;
        // The warps clamp or wrap against the page counts, which are still zero before this call.
        Refresh();
        if (m_PageHorizontal) WarpPage(0, m_PageIndex[0]);
        if (m_PageVertical) WarpPage(1, m_PageIndex[1]);
        // Announces the start page even when the warps left the index as it was, in which case
        // they raise no event themselves.
        m_OnPageChanged.Invoke(this);
    }

    /// <summary>Recounts the pages: the content's children whose own active flag is set.</summary>
    public void Refresh()
    {
        m_PageLength = 0;
        if (content != null)
            foreach (var c in content.Children)
                if (c.gameObject.activeSelf) m_PageLength++;
        var grid = m_GridLayoutGroup;
        if (grid == null)
        {
            m_PageCount[0] = m_PageCount[1] = 0;
            return;
        }
        switch (grid.constraint)
        {
            case GridLayoutGroup.Constraint.FixedColumnCount:
                m_PageCount[0] = grid.constraintCount;
                // Rounds up to whole rows: 7 pages in 3 columns give (7 - 1) / 3 + 1 = 3. The
                // constraint count must not be zero.
                m_PageCount[1] = (m_PageLength - 1) / grid.constraintCount + 1;
                break;
            case GridLayoutGroup.Constraint.FixedRowCount:
                m_PageCount[0] = (m_PageLength - 1) / grid.constraintCount + 1;
                m_PageCount[1] = grid.constraintCount;
                break;
            default:
                Debug.LogError("PagingRect : not implement Constraint.Flexible!");
                m_PageCount[0] = m_PageCount[1] = 1;
                break;
        }
    }

    /// <summary>The normalised position that centres a page in the view.</summary>
    public float PagePosition(int axis, int page)
    {
        var n = m_PageCount[axis];
        float p;
        // The first and last pages go to the very ends of the scroll range, even if a cell
        // narrower than the view is then off centre.
        if (page <= 0 || m_GridLayoutGroup == null) p = 0;
        else if (page >= n - 1) p = 1;
        else
        {
            var grid = m_GridLayoutGroup;
            var v = viewRect.rect.size.GetAxisValue(axis);
            var c = grid.cellSize.GetAxisValue(axis);
            var s = grid.spacing.GetAxisValue(axis);
            float a = axis == 0 ? grid.padding.left : grid.padding.top;
            float b = axis == 0 ? grid.padding.right : grid.padding.bottom;
            // Offset that centres the cell, divided by the scrollable length. With view 100, cell
            // 80, spacing 10, padding 10 on both sides and 5 pages, page 1 gives (80 + 10 + 10 -
            // 10) / (400 + 10 + 40 + 10 - 100) = 90 / 360 = 0.25.
            p = (c * page + a + s * page - (v - c) / 2) / (c * n + a + s * (n - 1) + b - v);
        }
        // Vertical positions run from 1 at the first page down to 0 at the last, so they are
        // mirrored. PageIndex undoes the same mirroring.
        return axis == 0 ? p : 1 - p;
    }

    /// <summary>The page nearest to a normalised position.</summary>
    public int PageIndex(float position, int axis)
    {
        var p = axis == 0 ? position : 1 - position;
        // With 5 pages, position 0.6 gives 2.4 and so page 2. Exact halves go to the even page:
        // 1.5 and 2.5 both become 2.
        return (int)MathF.Round(p * (m_PageCount[axis] - 1), MidpointRounding.ToEven);
    }

    public bool ExistsPrevPage(int axis) => m_EdgeType == EdgeType.Opposite || m_PageIndex[axis] > 0;

    public bool ExistsNextPage(int axis) => m_EdgeType == EdgeType.Opposite || m_PageIndex[axis] < m_PageCount[axis] - 1;

    public void MovePage(int axis, int page) => MovePageInternal(axis, page, false);

    public void WarpPage(int axis, int page) => MovePageInternal(axis, page, true);

    public void MovePrevPage(int axis)
    {
        if (m_EdgeType == EdgeType.Terminal && m_PageIndex[axis] == 0) return;
        var n = m_PageCount[axis];
        if (n <= 0) return;
        // Adding n keeps the remainder from going negative: from page 0 of 5, (0 + 5 - 1) % 5 = 4.
        // Only the Opposite edge type gets here from page 0.
        MovePage(axis, (m_PageIndex[axis] + n - 1) % n);
    }

    public void MoveNextPage(int axis)
    {
        if (!ExistsNextPage(axis)) return;
        var n = m_PageCount[axis];
        if (n <= 0) return;
        MovePage(axis, (m_PageIndex[axis] + n + 1) % n);
    }

    private void MovePageInternal(int axis, int page, bool immediately)
    {
        m_MovePageIndex[axis] = page;
        var n = m_PageCount[axis];
        int index;
        // Terminal stops at the ends. Opposite wraps, and the second remainder handles requests
        // far below zero: with 5 pages, -1 becomes 4, 5 becomes 0 and -7 becomes 3.
        if (m_EdgeType == EdgeType.Terminal) index = n >= 2 ? Math.Clamp(page, 0, n - 1) : 0;
        else index = n > 0 ? ((n + page) % n + n) % n : 0;

        // Drops the speed of an earlier glide, so that the new one starts from rest.
        m_PageVelocity[axis] = 0;
        var target = PagePosition(axis, index);
        if (axis == 0) m_PagePosition.X = target; else m_PagePosition.Y = target;
        m_MoveBusy[axis] = !immediately;
        if (immediately)
        {
            if (axis == 0) horizontalNormalizedPosition = target; else verticalNormalizedPosition = target;
        }

        var bar = axis == 0 ? (m_PageHorizontal ? m_HorizontalPagingbar : null) : (m_PageVertical ? m_VerticalPagingbar : null);
        // Set without notifying, or the bar's listener would call back into this method. Fewer
        // than two pages would make the divisor zero or negative, so the bar rests at 0.
        if (bar != null) bar.SetValueWithoutNotify(n < 2 ? 0 : index / (float)(n - 1));

        var changed = index != m_PageIndex[axis];
        // Stored before the event is raised, so listeners that read pageIndex see the new page.
        m_PageIndex[axis] = index;
        if (changed) m_OnPageChanged.Invoke(this);
    }

    /// <summary>A handler scenes may bind to the page event.</summary>
    public void OnPageChanged(PagingRect view) => Debug.LogError("OnPageChanged");

    protected override void LateUpdate()
    {
        Refresh();
        // One axis glides per frame, horizontal first. An axis locked by a drag has its scroll
        // flag off and waits here while staying busy.
        if (ScrollH && m_MoveBusy[0]) Glide(0);
        else if (ScrollV && m_MoveBusy[1]) Glide(1);
        if (m_PageHorizontal && m_HorizontalPagingbar != null) m_HorizontalPagingbar.size = m_PageCount[0] > 0 ? 1f / m_PageCount[0] : 1f;
        if (m_PageVertical && m_VerticalPagingbar != null) m_VerticalPagingbar.size = m_PageCount[1] > 0 ? 1f / m_PageCount[1] : 1f;
        base.LateUpdate();
    }

    private void Glide(int axis)
    {
        var n = Math.Max(1, m_PageCount[axis]);
        var current = axis == 0 ? horizontalNormalizedPosition : verticalNormalizedPosition;
        var target = axis == 0 ? m_PagePosition.X : m_PagePosition.Y;
        // The elasticity of the scroll view serves as smoothing time, and m_PageVelocity carries
        // the speed from one frame to the next.
        var result = Mathf.SmoothDamp(current, target, ref m_PageVelocity[axis], elasticity, Time.deltaTime);
        if (MathF.Abs(result - target) <= PageAdjustThreshold / n)
        {
            result = target;
            m_MoveBusy[axis] = false;
            // Arriving lifts the axis lock set in OnBeginDrag, which lets the other axis begin its
            // own pending glide.
            ScrollH = m_PageHorizontal;
            ScrollV = m_PageVertical;
        }
        if (axis == 0) m_DragSpeed.X *= 0.5f; else m_DragSpeed.Y *= 0.5f;
        if (axis == 0) horizontalNormalizedPosition = result; else verticalNormalizedPosition = result;
        // the glide owns the axis: no leftover fling from the drag may move it on
        var v = velocity;
        if (axis == 0) v.X = 0; else v.Y = 0;
        velocity = v;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        m_PageVelocity[0] = m_PageVelocity[1] = 0;
        m_DragSpeed = Vector2.Zero;
        if (m_PageHorizontal && m_PageVertical)
        {
            var first = eventData.position - eventData.pressPosition;
            // With both axes paged, the movement since the press picks one for the whole drag: (3,
            // -8) is vertical, and a tie goes to horizontal.
            if (MathF.Abs(first.Y) > MathF.Abs(first.X))
            {
                ScrollH = false;
                // The locked axis may have been stopped between pages, so it is marked busy to
                // finish its glide once the lock is lifted. The dragged axis is freed from any
                // running glide.
                m_MoveBusy[0] = true;
                m_MoveBusy[1] = false;
            }
            else
            {
                ScrollV = false;
                m_MoveBusy[1] = true;
                m_MoveBusy[0] = false;
            }
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (ScrollH) m_DragSpeed.X += eventData.delta.X;
        // Subtracted so that both axes share one sign: dragging left or up, towards the next page,
        // counts as negative.
        if (ScrollV) m_DragSpeed.Y -= eventData.delta.Y;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        for (var axis = 0; axis < 2; axis++)
        {
            if (!(axis == 0 ? ScrollH : ScrollV)) continue;
            var position = axis == 0 ? horizontalNormalizedPosition : verticalNormalizedPosition;
            var page = PageIndex(position, axis);
            var index = m_PageIndex[axis];
            var speed = axis == 0 ? m_DragSpeed.X : m_DragSpeed.Y;
            // A drag past the halfway point goes to the page it reached. Otherwise the summed
            // movement decides, so -10 on page 2 leads to page 3. The last branch moves to the
            // same page just to glide back to its centre.
            if (page != index) MovePage(axis, page);
            else if (speed < -DragSpeedThreshold) MovePage(axis, index + 1);
            else if (speed > DragSpeedThreshold) MovePage(axis, index - 1);
            else MovePage(axis, index);
        }
    }

    private void OnHorizontalPagingbar(float value)
    {
        var page = PageIndex(value, 0);
        if (page != m_PageIndex[0]) MovePage(0, page);
    }

    private void OnVerticalPagingbar(float value)
    {
        // A vertical bar reads 0 at the first page, opposite to the scroll position. Flipping the
        // value here cancels the flip inside PageIndex, so 0.25 with 5 pages means page 1.
        var page = PageIndex(1 - value, 1);
        if (page != m_PageIndex[1]) MovePage(1, page);
    }
}

internal static class PagingAxis
{
    public static float GetAxisValue(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
