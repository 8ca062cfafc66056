/*
 * Checks where row, column and grid layouts put their children and when a layout change takes
 * effect. Panel and Item build the scene, a host step or a forced rebuild runs the layout, and
 * Place measures the outcome as insets from the parent's upper left. Describe and R turn those
 * numbers into short strings, so a whole arrangement is compared in one assertion.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host();

    public void Dispose() => host.Dispose();

    private static RectTransform Panel(float w, float h)
    {
        var canvas = UIKit.Canvas();
        return UIKit.Place("Panel", canvas.transform, 0, 0, w, h);
    }

    /// <summary>
    /// Items start at 10 by 10, so other sizes seen later come from the layout. A negative flexible
    /// width counts as not set. The item is switched off last, once its layout element is in place.
    /// </summary>
    private static RectTransform Item(RectTransform parent, string name, float prefW, float prefH, float flexW = -1, bool active = true)
    {
        var rt = UIKit.Place(name, parent, 0, 0, 10, 10);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        rt.gameObject.SetActive(active);
        return rt;
    }

    /// <summary>Left and top insets of a child inside its parent, with its size.</summary>
    private static (float left, float top, float w, float h) Place(RectTransform child)
    {
        var p = (RectTransform)child.parent!;
        var r = child.rect;
        var lp = child.localPosition;
        return (lp.X + r.xMin - p.rect.xMin, p.rect.yMax - (lp.Y + r.yMax), r.width, r.height);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, "10,5,50,40|70,5,50,40|130,5,50,40")]
    [InlineData(TextAnchor.MiddleCenter, false, "65,30,50,40|125,30,50,40|185,30,50,40")]
    [InlineData(TextAnchor.LowerRight, false, "120,55,50,40|180,55,50,40|240,55,50,40")]
    [InlineData(TextAnchor.UpperLeft, true, "10,5,86.67,40|106.67,5,86.67,40|203.33,5,86.67,40")]
    public void Horizontal_group_places_active_children_in_a_row(TextAnchor align, bool expand, string expected)
    {
        // Padding leaves 280 by 90. Three 50 wide items and two gaps take 170, so 110 is spare:
        // centring starts at 10 + 55 = 65, right alignment at 10 + 110 = 120. Vertically 50 is
        // spare, giving tops of 5, 30 and 55. With expansion each item gets (280 - 20) / 3 =
        // 86.67.
        var panel = Panel(300, 100);
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 10;
        g.childAlignment = align;
        g.childForceExpandWidth = expand;
        g.childForceExpandHeight = false;
        var items = new[] { Item(panel, "A", 50, 40), Item(panel, "B", 50, 40) };
        // Sits between B and C in the hierarchy; if it were counted, C would be pushed one place
        // further.
        Item(panel, "Hidden", 50, 40, active: false);
        var c = Item(panel, "C", 50, 40);
        host.Step();
        Assert.Equal(expected, string.Join("|", new[] { items[0], items[1], c }.Select(Describe)));
    }

    [Fact]
    public void Vertical_group_shares_surplus_by_flexible_height_and_fitter_sizes_to_preferred()
    {
        var panel = Panel(100, 300);
        var g = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 4;
        g.padding = new RectOffset(0, 0, 6, 6);
        g.childForceExpandHeight = false;
        var a = Item(panel, "A", 100, 20);
        var b = Item(panel, "B", 100, 30);
        // Only B is flexible, so it takes the whole surplus: 300 - 66 = 234 on top of its 30 makes
        // 264.
        b.GetComponent<LayoutElement>()!.flexibleHeight = 1;
        host.Step();
        Assert.Equal("0,6,100,20|0,30,100,264", Describe(a) + "|" + Describe(b));

        var fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter shrinks the panel to the preferred 56 plus 10 units of children, gap and
        // padding, 66 in all, leaving no surplus, so B falls back to 30.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(6 + 20 + 4 + 30 + 6, panel.rect.height, 3);
        Assert.Equal("0,30,100,30", Describe(b));
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, Corner.UpperLeft, "0,0|55,0|110,0|0,45|55,45")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, Corner.UpperLeft, "0,0|0,45|55,0|55,45|110,0")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, Corner.UpperLeft, "0,0|55,0|110,0|165,0|0,45")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, Corner.LowerRight, "110,45|55,45|0,45|110,0|55,0")]
    public void Grid_places_cells_by_constraint_and_start_corner(GridLayoutGroup.Constraint constraint, int count, Corner corner, string expected)
    {
        // In Flexible mode four columns fit, as 4 * 50 + 3 * 5 = 215 is within 220 and a fifth
        // would need 270.
        var panel = Panel(220, 200);
        var g = panel.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(50, 40);
        g.spacing = new Vector2(5, 5);
        g.constraint = constraint;
        // Flexible rows pass 0, as no count applies to them, and leave the property at its
        // default.
        if (count > 0) g.constraintCount = count;
        g.startCorner = corner;
        // Filling downwards first makes the second cell land at 0,45 rather than 55,0.
        if (constraint == GridLayoutGroup.Constraint.FixedRowCount) g.startAxis = GridLayoutGroup.Axis.Vertical;
        var cells = Enumerable.Range(0, 5).Select(i => UIKit.Place("C" + i, panel, 0, 0, 1, 1)).ToArray();
        host.Step();
        // With LowerRight the block of 160 by 85 stays at the panel's upper left and only the
        // filling order turns round, so the first cell is at 110,45. The width check shows that
        // the 1 by 1 children were resized.
        Assert.Equal(expected, string.Join("|", cells.Select(c => { var p = Place(c); Assert.Equal(50, p.w, 3); return $"{R(p.left)},{R(p.top)}"; })));
    }

    [Fact]
    public void Layout_changes_wait_for_the_layout_phase_unless_forced()
    {
        var panel = Panel(300, 100);
        var g = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without expansion, spacing or padding, B's left inset equals A's width, which makes it a
        // direct reading of the layout state.
        g.childForceExpandWidth = false;
        var a = Item(panel, "A", 50, 40);
        var b = Item(panel, "B", 50, 40);
        host.Step();
        a.GetComponent<LayoutElement>()!.preferredWidth = 80;
        // Still the old 50: the new width only marks the layout as outdated until the next step or
        // a forced rebuild.
        Assert.Equal(50, Place(b).left, 3);
        host.Step();
        Assert.Equal(80, Place(b).left, 3);
        a.GetComponent<LayoutElement>()!.preferredWidth = 20;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(20, Place(b).left, 3);

        // a plain child switched off leaves the row on the next layout pass
        var row = UIKit.Place("Row", panel.parent!, 0, 200, 300, 50);
        var rg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The group leaves widths alone here, so the children need no layout element and keep
        // their own 30 units.
        rg.childControlWidth = false;
        rg.childForceExpandWidth = false;
        var x = UIKit.Place("X", row, 0, 0, 30, 30);
        var y = UIKit.Place("Y", row, 0, 0, 30, 30);
        host.Step();
        Assert.Equal(30, Place(y).left, 3);
        x.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, Place(y).left, 3);
    }

    [Fact]
    public void Higher_priority_layout_element_wins()
    {
        var panel = Panel(300, 100);
        var rt = UIKit.Place("T", panel, 0, 0, 10, 10);
        var low = rt.gameObject.AddComponent<LayoutElement>();
        low.preferredWidth = 200;
        low.layoutPriority = 1;
        var high = rt.gameObject.AddComponent<LayoutElement>();
        // Smaller than the other value on purpose, so taking the maximum instead of the priority
        // would fail.
        high.preferredWidth = 40;
        high.layoutPriority = 2;
        Assert.Equal(40, LayoutUtility.GetPreferredWidth(rt));
        // A negative value means not set, so the query passes over this element and finds the 200
        // of the lower priority.
        high.preferredWidth = -1;
        Assert.Equal(200, LayoutUtility.GetPreferredWidth(rt));
    }

    private static string Describe(RectTransform c)
    {
        var p = Place(c);
        return $"{R(p.left)},{R(p.top)},{R(p.w)},{R(p.h)}";
    }

    /// <summary>
    /// Two decimals absorb float noise, and the invariant culture keeps the decimal point, since a
    /// comma would clash with the separators in the expected strings.
    /// </summary>
    private static string R(float v) => MathF.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
