/*
 * Checks a scrolling grid that shows many data rows with a small pool of cells. Build sets up a
 * view, its content and an inactive template cell, and CreateElements then fills the pool for a
 * given data count. CellProbe sits on each cell and records the indices it is told to show, so the
 * tests can compare a cell's index with what it was really asked to draw. Cells are moved by
 * sibling order, while their places in the elements list stay fixed.
 */
using Kelva.Engine;
using Kelva.Game.UI.Lists;

namespace Kelva.Game.Tests.UI;

/// <summary>Records the data indices its cell was asked to show.</summary>
public sealed class CellProbe : Behaviour
{
    public readonly List<int> Shown = new();
    /// <summary>
    /// Needs a DynamicElement on the same object, which is why Build adds that component to the
    /// template before the probe.
    /// </summary>
    protected override void Awake() => GetComponent<DynamicElement>()!.onRefresh.AddListener(i => Shown.Add(i));
}

public sealed class GridDynamicGroupTests : IDisposable
{
    private readonly HeadlessHost host = UITrees.Host();
    private readonly Canvas canvas;

    public GridDynamicGroupTests()
    {
        canvas = UITrees.Canvas();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A 300x450 view (4.5 cells of 100) over a three-column grid anchored to the view's top.</summary>
    private (GridDynamicGroup grid, ScrollRect scroll) Build(int columns = 3, int top = 0)
    {
        var view = UITrees.Place("View", canvas.transform, 0, 500, 300, 450);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = view;

        var content = UITrees.Place("Content", view, 0, 0, 0, 0);
        // The content stretches across the view with zero extra width, so it is 300 wide, three
        // cells of 100. With the pivot at the top, its anchored Y grows from zero as the content
        // is dragged up.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        layout.padding = new RectOffset(0, 0, top, 0);

        var template = UITrees.Place("Cell", canvas.transform, 0, 0, 100, 100);
        template.gameObject.SetActive(false);
        var element = template.gameObject.AddComponent<DynamicElement>();
        var panel = UITrees.Place("Panel", template, 0, 0, 100, 100);
        // Cells without data have this child switched off, not the cell itself, so the tests look
        // at the panel to tell hidden from shown.
        element.panel = panel.gameObject;
        template.gameObject.AddComponent<CellProbe>();

        var grid = content.gameObject.AddComponent<GridDynamicGroup>();
        grid.m_DynamicElement = element;
        host.Step();
        return (grid, scroll);
    }

    /// <summary>
    /// Listed in pool order, which after recycling differs from the order on screen.
    /// </summary>
    private static int[] Indices(GridDynamicGroup g) => g.elements.Select(e => e.index).ToArray();

    [Fact]
    public void Scrolling_past_the_first_row_recycles_its_cells_to_the_end()
    {
        var (grid, scroll) = Build(top: 10);
        grid.CreateElements(100);

        // Six rows of three cells cover the 4.5 visible rows with some to spare. The 100 items
        // need (100 - 1) / 3 + 1 = 34 rows, and the content is as high as all of them plus the top
        // padding, though only 18 cells exist.
        Assert.Equal(18, grid.elements.Count);
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid));
        Assert.Equal(34, grid.rows);
        Assert.Equal(10 + 34 * 100, grid.rectTransform.rect.height, 2);
        Assert.Equal(2, grid.elements[2].GetComponent<CellProbe>()!.Shown.Single());

        // drag the content up by 150 and hold still so no fling follows
        UITrees.Drag(host, new Vector2(150, 600), new Vector2(150, 760), steps: 8, hold: 40);
        var moved = scroll.content!.anchoredPosition.Y;
        // The first row ends at 10 + 100 = 110 and the second at 210, so in this range exactly one
        // row has left the view. A scroll outside it would make the indices below wrong.
        Assert.InRange(moved, 110, 200);

        Assert.Equal(new[] { 18, 19, 20 }, Indices(grid)[..3]);
        Assert.Equal(new[] { 18, 19, 20 }, grid.elements.Take(3).Select(e => e.GetComponent<CellProbe>()!.Shown[^1]));
        // The layout places cells by sibling index, so the recycled row must become the last three
        // siblings.
        Assert.Equal(new[] { 15, 16, 17 }, grid.elements.Take(3).Select(e => e.transform.GetSiblingIndex()));
        Assert.Equal(3, grid.firstIndex);
        // The original 10 plus the 100 of the row that moved away, which keeps the remaining cells
        // where they were.
        Assert.Equal(110, grid.padding.top);
        // the recycled cells sit right under the last row of the pool
        var corners = new Vector3[4];
        grid.elements[0].rectTransform.GetWorldCorners(corners);
        var last = new Vector3[4];
        grid.elements[17].rectTransform.GetWorldCorners(last);
        // Corner 0 is the bottom left, so one cell height lower means the very next row.
        Assert.Equal(last[0].Y - 100, corners[0].Y, 1);

        // back to the top: the first row returns and the padding is the original one
        UITrees.Drag(host, new Vector2(150, 760), new Vector2(150, 560), steps: 8, hold: 40);
        host.RunFor(2);
        Assert.Equal(0, grid.firstIndex);
        Assert.Equal(10, grid.padding.top);
        // Sorted because recycling may leave the pool in another order than the data; the sibling
        // check that follows covers the order on screen.
        Assert.Equal(Enumerable.Range(0, 18), Indices(grid).Order());
        Assert.Equal(0, grid.elements.Single(e => e.transform.GetSiblingIndex() == 0).index);
    }

    [Fact]
    public void Cells_past_the_data_are_hidden_and_an_empty_grid_shows_nothing()
    {
        var (grid, _) = Build();
        grid.CreateElements(7);
        Assert.Equal(3, grid.rows);
        // Seven items fill three rows, and the other eleven of the 18 cells take -1.
        Assert.Equal(Enumerable.Range(0, 7).Concat(Enumerable.Repeat(-1, 11)), Indices(grid));
        Assert.All(grid.elements.Skip(7), e => Assert.False(e.panel!.activeSelf));
        Assert.All(grid.elements.Take(7), e => Assert.True(e.panel!.activeSelf));

        grid.CreateElements(0);
        Assert.Equal(1, grid.rows); // (0 - 1) / 3 + 1 in integer division
        Assert.All(grid.elements, e => Assert.Equal(DynamicElement.InactiveIndex, e.index));
        Assert.All(grid.elements, e => Assert.False(e.panel!.activeSelf));
        Assert.Equal(18, grid.elements.Count); // the pool is kept
    }

    [Fact]
    public void Refreshing_raises_every_indexed_cell_dirty_or_not()
    {
        var (grid, _) = Build();
        grid.CreateElements(5);
        // CreateElements has already raised each indexed cell once, so the records are emptied to
        // count only the refresh under test.
        foreach (var e in grid.elements) e.GetComponent<CellProbe>()!.Shown.Clear();

        grid.RefreshElements(false);
        Assert.Equal(Enumerable.Range(0, 5), grid.elements.SelectMany(e => e.GetComponent<CellProbe>()!.Shown));
        Assert.All(grid.elements.Skip(5), e => Assert.Empty(e.GetComponent<CellProbe>()!.Shown));
    }

    [Fact]
    public void A_flexible_grid_in_a_view_narrower_than_a_cell_has_no_cells()
    {
        var (grid, _) = Build();
        var layout = grid.GetComponent<GridLayoutGroup>()!;
        layout.constraint = GridLayoutGroup.Constraint.Flexible;
        layout.cellSize = new Vector2(400, 100);
        // Build has already stepped the grid with three columns, so it is initialised again after
        // the layout change. A 400-wide cell fits zero times into 300, and CreateElements must
        // cope with zero columns, by which the row formula would divide.
        grid.Initialize(true);
        grid.CreateElements(10);
        Assert.Equal(0, grid.columns);
        Assert.Empty(grid.elements);
    }
}
