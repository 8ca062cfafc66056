/*
 * Maps a long list onto a fixed ring of cells by moving firstIndex and firstElement together. Slot
 * (firstElement + k) % n shows data index firstIndex + k, and the sibling order follows the same
 * sequence because the grid layout places children by it. CreateElements sets up the pool on first
 * use, sizes the content for the whole list and binds the first indices. From then on the scroll
 * view's value event drives OnScrollValueChanged, which moves cells between the ends, rebuilds the
 * layout and refreshes the cells marked dirty. Code that changes one of the two positions, the
 * padding or the sibling order must keep the others in step.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Lists;

/// <summary>
/// The content of a scroll view laid out as a grid of equal cells, backed by a pool just large enough to cover
/// the view plus two lines. Cells that scroll out on one side are moved to the other side with new data indices;
/// the cells that left are replaced by layout padding, so scrolling never creates or destroys objects.
/// </summary>
public class GridDynamicGroup : Behaviour
{
    [SerializeField] public GridLayoutGroup? m_GridLayoutGroup;
    [SerializeField] public ScrollRect? m_ScrollRect;
    [SerializeField] public DynamicElement? m_DynamicElement;
    [SerializeField] public bool m_CreateOnStart;
    [SerializeField] public int m_ElementCount;

    [NonCloned] public DynamicElement[] m_Elements = Array.Empty<DynamicElement>();
    [NonCloned] public int columns, rows;
    [NonCloned] public bool initialized;
    /// <summary>
    /// Padding as it was before recycling. UpdatePadding adds the scrolled-out lines to this base,
    /// and RestorePadding writes it back.
    /// </summary>
    [NonCloned] public RectOffset paddingOrig = new();
    [NonCloned] public Vector3[] rectCorners = new Vector3[4];
    [NonCloned] public Vector3[] elemCorners = new Vector3[4];
    /// <summary>
    /// Scroll position last handled; its difference from the next one gives the scroll direction. Y
    /// is 1 at the top and falls as the view moves down, so (0, 1) is the top-left start.
    /// </summary>
    [NonCloned] public Vector2 normalizedPosition = new(0, 1);
    [NonCloned] public int firstIndex;
    /// <summary>
    /// Slot in m_Elements that holds firstIndex. It wraps at the pool length, while firstIndex runs
    /// on through the data.
    /// </summary>
    [NonCloned] public int firstElement;
    [NonCloned] private bool listening;

    public IReadOnlyList<DynamicElement> elements => m_Elements;
    public int elementCount => m_ElementCount;
    /// <summary>
    /// Counts pool slots, not items, so it can pass the last data index when the tail cells are
    /// inactive.
    /// </summary>
    public int lastIndex => firstIndex + m_Elements.Length - 1;
    /// <summary>
    /// The empty case is split off because the modulo would divide by zero.
    /// </summary>
    public int lastElement => m_Elements.Length == 0 ? 0 : (firstElement + m_Elements.Length - 1) % m_Elements.Length;

    public RectTransform rectTransform => (RectTransform)transform;
    private RectTransform ScrollRectTransform => (RectTransform)m_ScrollRect!.transform;
    public float rectWidth => ScrollRectTransform.rect.width;
    public float rectHeight => ScrollRectTransform.rect.height;
    public Vector2 cellSize => m_GridLayoutGroup!.cellSize;
    public Vector2 spacing => m_GridLayoutGroup!.spacing;
    public RectOffset padding => m_GridLayoutGroup!.padding;

    /// <summary>
    /// Horizontal wins when the scroll view allows both axes; with neither enabled, the pool gets
    /// no cells.
    /// </summary>
    private bool Horizontal => m_ScrollRect!.horizontal;
    private bool Vertical => !m_ScrollRect!.horizontal && m_ScrollRect.vertical;

    protected override void Awake()
    {
        m_GridLayoutGroup ??= GetComponent<GridLayoutGroup>();
        m_ScrollRect ??= GetComponentInParent<ScrollRect>();
        if (m_ScrollRect != null)
        {
            m_ScrollRect.onValueChanged.AddListener(OnScrollValueChanged);
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (listening && m_ScrollRect != null) m_ScrollRect.onValueChanged.RemoveListener(OnScrollValueChanged);
        listening = false;
    }

    protected override void Start()
    {
        if (m_CreateOnStart) CreateElements(m_ElementCount);
    }

    private bool Ready()
    {
        if (m_GridLayoutGroup != null && m_ScrollRect != null) return true;
        Debug.LogError("GridDynamicGroup: a grid layout and a scroll view are needed");
        return false;
    }

    /// <summary>
    /// Without force, a second call returns at once and keeps the pool. If the grid or scroll view
    /// is missing, initialized stays false and CreateElements stops there too.
    /// </summary>
    public void Initialize(bool force)
    {
        if (initialized && !force) return;
        if (!Ready()) return;
        var p = padding;
        // Copied value by value, since UpdatePadding writes into the live padding object.
        paddingOrig = new RectOffset(p.left, p.right, p.top, p.bottom);
        firstIndex = firstElement = 0;
        normalizedPosition = new Vector2(0, 1);
        columns = rows = 0;
        rectTransform.sizeDelta = Vector2.Zero;

        ScrollRectTransform.GetWorldCorners(rectCorners);
        // Must come before InstantiateElements, which multiplies the visible lines by rows or
        // columns.
        SetRowColumn();
        InstantiateElements();

        foreach (var e in m_Elements) e.SetDirty(DynamicElement.InactiveIndex);
        RefreshDirty();
        initialized = true;
    }

    /// <summary>
    /// Rebinds the list to count items from the start, reusing the pool. Call it again whenever the
    /// number of items changes.
    /// </summary>
    public void CreateElements(int count)
    {
        Initialize(false);
        if (!initialized) return;
        ClearElements();
        m_ElementCount = count;
        // Compared with the extent ClearElements has just computed for zero items, not with the
        // previous list. With 3 fixed columns zero items give (0 - 1) / 3 + 1 = 1 row, so 1 to 3
        // items count as unchanged.
        var changed = SetRowColumn();

        RestorePadding();
        firstIndex = firstElement = 0;
        SetContentSize();

        // Scrolling leaves the siblings rotated; this puts slot i back at place i, to match
        // firstElement = 0.
        for (var i = 0; i < m_Elements.Length; i++) m_Elements[i].transform.SetSiblingIndex(i);
        Relayout();

        for (var i = 0; i < m_Elements.Length; i++)
            m_Elements[i].SetDirty(i < count ? i : DynamicElement.InactiveIndex);
        Relayout();
        // Runs after the layout, so onRefresh listeners see cells already in their places.
        RefreshDirty();

        var previous = normalizedPosition;
        normalizedPosition = new Vector2(0, 1);
        if (!changed) OnScrollValueChanged(previous);
    }

    /// <summary>
    /// Refreshes each active cell in either case; force also marks the cells dirty and sets their
    /// panels' visibility again from the current index.
    /// </summary>
    public void RefreshElements(bool force)
    {
        foreach (var e in m_Elements)
        {
            if (force) e.SetDirty(e.index);
            if (e.isActiveIndex) e.Refresh();
        }
    }

    private void ClearElements()
    {
        m_ElementCount = 0;
        SetRowColumn();
        RestorePadding();
        firstIndex = firstElement = 0;
        SetContentSize();
        foreach (var e in m_Elements) e.SetDirty(DynamicElement.InactiveIndex);
        RefreshDirty();
        // back to the start of the scroll, whatever the view's pivot is
        rectTransform.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Grid extent for the current data count; true when either figure changed.</summary>
    private bool SetRowColumn()
    {
        int oldColumns = columns, oldRows = rows;
        var n = m_ElementCount;
        var grid = m_GridLayoutGroup!;
        switch (grid.constraint)
        {
            case GridLayoutGroup.Constraint.FixedColumnCount:
                columns = grid.constraintCount;
                // Rounds up in whole numbers: 10 items in 3 columns give 9 / 3 + 1 = 4 rows.
                rows = (n - 1) / columns + 1;
                break;
            case GridLayoutGroup.Constraint.FixedRowCount:
                rows = grid.constraintCount;
                columns = (n - 1) / rows + 1;
                break;
            default:
                if (Horizontal)
                {
                    // One spacing is added because the last row has no gap after it. With height
                    // 340, padding 10 + 10, cells of 100 and gaps of 10, 330 / 110 gives 3 rows;
                    // without it, 320 / 110 would give 2.
                    rows = (int)MathF.Floor((rectHeight - paddingOrig.top - paddingOrig.bottom + spacing.Y) / (cellSize.Y + spacing.Y));
                    columns = rows > 0 ? (n - 1) / rows + 1 : 0;
                }
                else if (Vertical)
                {
                    columns = (int)MathF.Floor((rectWidth - paddingOrig.left - paddingOrig.right + spacing.X) / (cellSize.X + spacing.X));
                    rows = columns > 0 ? (n - 1) / columns + 1 : 0;
                }
                break;
        }
        return columns != oldColumns || rows != oldRows;
    }

    private void InstantiateElements()
    {
        foreach (var old in m_Elements)
            if (old != null) DestroyImmediate(old.gameObject);
        m_Elements = Array.Empty<DynamicElement>();
        if (m_DynamicElement == null) return;

        int size;
        // The two extra lines cover those cut off at either edge. In the vertical case a height of
        // 500 with cells of 100 and gaps of 10 gives 4 + 2 = 6 lines, so 18 cells for 3 columns.
        if (Horizontal) size = ((int)(rectWidth / (cellSize.X + spacing.X)) + 2) * rows;
        else if (Vertical) size = ((int)(rectHeight / (cellSize.Y + spacing.Y)) + 2) * columns;
        else size = 0;
        size = Math.Max(0, size);

        m_Elements = new DynamicElement[size];
        for (var i = 0; i < size; i++)
        {
            var e = Instantiate(m_DynamicElement);
            e.name = e.name.Replace("(Clone)", "[" + i + "]");
            e.gameObject.SetActive(true);
            e.transform.SetParent(transform, false);
            e.transform.localScale = Vector3.One;
            e.transform.localPosition = Vector3.Zero;
            m_Elements[i] = e;
        }
    }

    private void RestorePadding()
    {
        var p = padding;
        p.left = paddingOrig.left; p.right = paddingOrig.right; p.top = paddingOrig.top; p.bottom = paddingOrig.bottom;
    }

    /// <summary>
    /// Sizes the content for all lines, not just the pooled ones, so the scroll range matches the
    /// full list. It reads the live padding, so RestorePadding has to run first.
    /// </summary>
    private void SetContentSize()
    {
        var size = rectTransform.sizeDelta;
        if (Horizontal)
        {
            var width = (cellSize.X + spacing.X) * columns + padding.left + padding.right - spacing.X;
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        }
        else if (Vertical)
        {
            var height = (cellSize.Y + spacing.Y) * rows + padding.top + padding.bottom - spacing.Y;
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
        else rectTransform.sizeDelta = size;
    }

    /// <summary>
    /// Stands in for the lines before firstIndex. With 3 columns, cells of 100 and gaps of 10,
    /// firstIndex 7 gives 7 / 3 = 2 full lines, so 220 is added to the top.
    /// </summary>
    private void UpdatePadding()
    {
        if (Horizontal)
            padding.left = paddingOrig.left + (int)((spacing.X + cellSize.X) * (rows > 0 ? firstIndex / rows : 0));
        else if (Vertical)
            padding.top = paddingOrig.top + (int)((spacing.Y + cellSize.Y) * (columns > 0 ? firstIndex / columns : 0));
    }

    private void Relayout() => LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);

    private void RefreshDirty()
    {
        foreach (var e in m_Elements)
            if (e.dirty) e.Refresh();
    }

    private void OnScrollValueChanged(Vector2 position)
    {
        if (!initialized || m_Elements.Length == 0) return;
        ScrollRectTransform.GetWorldCorners(rectCorners);
        var d = position - normalizedPosition;
        var n = m_Elements.Length;
        // Counts grid places rather than items, so whole lines are recycled and the last one may
        // hold inactive cells: 10 items in 3 columns make 12 places.
        var total = columns * rows;

        bool moved;
        // Corners are read from the last layout, so each pass is followed by a rebuild and another
        // check. A long jump may need several passes, and the loop ends when one moves nothing.
        do
        {
            moved = false;
            if (d.X > 0)
            {
                // Taken before the loop because each swap advances firstElement; reading it live
                // would skip cells.
                var start = firstElement;
                for (var k = 0; k < n; k++)
                {
                    var cell = m_Elements[(start + k) % n];
                    cell.rectTransform.GetWorldCorners(elemCorners);
                    // The cell's right edge has passed the view's left edge. The lastIndex test
                    // stops recycling at the end of the grid.
                    if (elemCorners[2].X <= rectCorners[0].X && lastIndex < total - 1) { SwapToLast(cell); moved = true; }
                }
            }
            else if (d.X < 0)
            {
                var start = lastElement;
                for (var k = 0; k < n; k++)
                {
                    var cell = m_Elements[((start - k) % n + n) % n];
                    cell.rectTransform.GetWorldCorners(elemCorners);
                    if (elemCorners[0].X >= rectCorners[2].X && firstIndex >= 1) { SwapToFirst(cell); moved = true; }
                }
            }
            else if (d.Y < 0)
            {
                var start = firstElement;
                for (var k = 0; k < n; k++)
                {
                    var cell = m_Elements[(start + k) % n];
                    cell.rectTransform.GetWorldCorners(elemCorners);
                    if (elemCorners[0].Y >= rectCorners[1].Y && lastIndex < total - 1) { SwapToLast(cell); moved = true; }
                }
            }
            else if (d.Y > 0)
            {
                var start = lastElement;
                for (var k = 0; k < n; k++)
                {
                    var cell = m_Elements[((start - k) % n + n) % n];
                    cell.rectTransform.GetWorldCorners(elemCorners);
                    if (elemCorners[1].Y <= rectCorners[0].Y && firstIndex >= 1) { SwapToFirst(cell); moved = true; }
                }
            }
            if (moved) Relayout();
        } while (moved);

        // Left until the passes are over, so a cell moved several times is filled once, for its
        // final index.
        RefreshDirty();
        normalizedPosition = position;
    }

    /// <summary>
    /// Expects the cell at firstElement, which the scan from the leading end meets first. Both
    /// positions advance before UpdatePadding, which reads firstIndex.
    /// </summary>
    private void SwapToLast(DynamicElement cell)
    {
        var n = m_Elements.Length;
        firstIndex += 1;
        firstElement = (firstElement + 1) % n;
        UpdatePadding();
        cell.transform.SetAsLastSibling();
        // The new last index: with 18 cells and firstIndex going from 0 to 1, the cell gets 18.
        // Past the data it becomes inactive but still fills its place in the ring.
        var index = firstIndex + n - 1;
        cell.SetDirty(index < m_ElementCount ? index : DynamicElement.InactiveIndex);
    }

    /// <summary>
    /// Mirror of SwapToLast for the cell at lastElement. The caller checks firstIndex &gt;= 1, so
    /// the index cannot fall below zero.
    /// </summary>
    private void SwapToFirst(DynamicElement cell)
    {
        var n = m_Elements.Length;
        firstIndex -= 1;
        // Adding n before the second modulo handles the wrap from slot 0, where C# gives -1 % n =
        // -1; the result is n - 1.
        firstElement = ((firstElement - 1) % n + n) % n;
        UpdatePadding();
        cell.transform.SetSiblingIndex(0);
        cell.SetDirty(firstIndex);
    }
}
