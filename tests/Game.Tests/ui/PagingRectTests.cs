/*
 * Checks PagingRect, a scroll view that comes to rest on whole pages. Build lays out a 500 x 300
 * view over a one-row or one-column grid, and the tests then page by drag, step or warp and
 * compare the page index with the normalized scroll position. Movements are animated, so those
 * tests run the host for two seconds before looking; warps are checked without running a frame.
 */
using Kelva.Engine;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.UI;

public sealed class PagingRectTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas;

    public PagingRectTests()
    {
        canvas = UITrees.Canvas();
        // One frame lets the canvas settle before Build adds objects to it.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A 500x300 view over pages of the same size in one row (or one column).</summary>
    private PagingRect Build(int pages, bool column = false)
    {
        // The view covers x 0 to 500 and y 500 to 800, so the drags at y = 650 start inside it.
        var view = UITrees.Place("View", canvas.transform, 0, 500, 500, 300);
        view.gameObject.AddComponent<Image>();
        var paging = view.gameObject.AddComponent<PagingRect>();
        var content = UITrees.Place("Pages", view, 0, 0, column ? 500 : 500 * pages, column ? 300 * pages : 300);
        if (column)
        {
            // A column hangs from the top-left corner of the view, which puts page 0 at the top
            // with the later pages below.
            content.anchorMin = content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 1);
            content.anchoredPosition = Vector2.Zero;
        }
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(500, 300);
        grid.constraint = column ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        for (var i = 0; i < pages; i++) UITrees.Place("Page" + i, content, 0, 0, 500, 300);
        paging.viewport = view;
        paging.gridLayoutGroup = grid;
        paging.horizontal = !column;
        paging.vertical = column;
        // The component was added before its viewport and grid were assigned. Switching it off and
        // on makes it start again with both in place.
        paging.enabled = false;
        paging.enabled = true;
        host.Step();
        return paging;
    }

    [Fact]
    public void Page_positions_centre_each_page()
    {
        var p = Build(5);
        Assert.Equal((5, 1), p.pageCount);
        // The first argument is the axis, 0 for horizontal. Five pages have four gaps, so page 2
        // sits at 2 / 4 = 0.5.
        Assert.Equal(0, p.PagePosition(0, 0), 4);
        Assert.Equal(0.5f, p.PagePosition(0, 2), 4);
        Assert.Equal(1, p.PagePosition(0, 4), 4);
        Assert.Equal(2, p.PageIndex(0.5f, 0));
        // PageIndex takes the position first and the axis second: 0.625 * 4 = 2.5, which rounds to
        // 2.
        Assert.Equal(2, p.PageIndex(0.625f, 0)); // 2.5 halves to even
    }

    [Fact]
    public void A_short_drag_still_turns_to_the_neighbouring_page()
    {
        var p = Build(5);
        var changes = new List<int>();
        p.onPageChanged.AddListener(v => changes.Add(v.pageIndex.x));
        // The pointer moves 30 units left, 6 % of a page. Rounding to the nearest page would go
        // back to 0, so the direction of the drag must decide.
        UITrees.Drag(host, new Vector2(300, 650), new Vector2(270, 650), steps: 3);
        host.RunFor(2);
        Assert.Equal(1, p.pageIndex.x);
        // One entry means that the listener heard of the new page once, not once per frame of the
        // movement.
        Assert.Equal(new[] { 1 }, changes);
        Assert.Equal(0.25f, p.horizontalNormalizedPosition, 3);

        // a drag back to the right returns to page 0
        UITrees.Drag(host, new Vector2(270, 650), new Vector2(300, 650), steps: 3);
        host.RunFor(2);
        Assert.Equal(0, p.pageIndex.x);
        Assert.Equal(0, p.horizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(PagingRect.EdgeType.Terminal, 0)]
    [InlineData(PagingRect.EdgeType.Opposite, 4)]
    public void Previous_page_at_the_first_depends_on_the_edge(PagingRect.EdgeType edge, int expected)
    {
        var p = Build(5);
        p.edgeType = edge;
        p.MovePrevPage(0);
        host.RunFor(2);
        Assert.Equal(expected, p.pageIndex.x);
        // Staying on page 0 leaves the position at 0; wrapping to page 4 puts it at the far end,
        // 1.
        Assert.Equal(expected == 0 ? 0 : 1, p.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Warping_past_the_end_lands_on_the_last_page_at_once()
    {
        var p = Build(5);
        var raised = 0;
        p.onPageChanged.AddListener(_ => raised++);
        // Page 9 is clamped to 4, the last of five.
        p.WarpPage(0, 9);
        Assert.Equal(4, p.pageIndex.x);
        Assert.Equal(1, p.horizontalNormalizedPosition, 3);
        Assert.Equal(1, raised);
        // Page 4 is already current, so the warp raises no second event.
        p.WarpPage(0, 4);
        Assert.Equal(1, raised);
        // With the edge type left at its default, stepping on from the last page stays there
        // instead of wrapping.
        p.MoveNextPage(0);
        Assert.Equal(4, p.pageIndex.x);
    }

    [Fact]
    public void Pages_are_the_active_children()
    {
        var p = Build(4, column: true);
        Assert.Equal((1, 4), p.pageCount);
        p.content!.GetChild(3).gameObject.SetActive(false);
        host.Step();
        // Reads the stored counts after a frame, which shows that hiding a child is noticed
        // without a call from the test.
        Assert.Equal((1, 3), (p.m_PageCount[0], p.m_PageCount[1]));
        // Index 2 is the end of the column now that three pages are left. Vertical page numbers
        // run downwards while the normalized position runs upwards, so the last page is at 0.
        p.MovePage(1, 2);
        host.RunFor(2);
        Assert.Equal(0, p.verticalNormalizedPosition, 3); // the last page is at the bottom
    }

    [Fact]
    public void A_single_page_bar_is_full_and_at_zero()
    {
        var p = Build(1);
        var barRect = UITrees.Place("Bar", canvas.transform, 0, 0, 500, 20);
        var bar = barRect.gameObject.AddComponent<Scrollbar>();
        // Starts away from 0 so that the reset can be seen.
        bar.value = 0.7f;
        p.horizontalPagingbar = bar;
        p.MovePage(0, 0);
        host.Step();
        Assert.Equal(0, bar.value);
        // The handle shows one page out of one, so it fills the bar. There is no distance to
        // scroll, and the position has to be 0 without dividing by the zero gaps between pages.
        Assert.Equal(1, bar.size);
    }

    [Fact]
    public void A_flexible_grid_is_reported()
    {
        var p = Build(2);
        p.gridLayoutGroup!.constraint = GridLayoutGroup.Constraint.Flexible;
        // A flexible grid fixes neither rows nor columns, so the count falls back to one page on
        // both axes and an error is logged.
        Assert.Equal((1, 1), p.pageCount);
        Assert.Contains(host.LogLines(LogLevel.Error), l => l.Contains("PagingRect : not implement Constraint.Flexible!"));
    }
}
