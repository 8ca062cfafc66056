/*
 * Checks how anchors, pivot, size, scale and parentage turn into world corners, with expected
 * numbers worked out by hand. Most tests build a parent with Root, hang rects on it with Child,
 * read the corners with GetWorldCorners and compare them through Near. The last test goes the
 * other way, from a screen point to a local point on an overlay canvas. xUnit makes a new instance
 * for each test, so each one gets its own headless host, which Dispose shuts down.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Anchors and pivot are left at their defaults, and the expected corners count on the 200x100
    /// rect being centred on its position: at the origin and scale 1 it spans -100..100 by -50..50.
    /// Changing this size shifts the expected numbers in the tests that use it.
    /// </summary>
    private static RectTransform Root(Vector3 position, float scale)
    {
        var rt = (RectTransform)new GameObject("Root", typeof(RectTransform)).transform;
        rt.sizeDelta = new Vector2(200, 100);
        rt.localPosition = position;
        rt.localScale = new Vector3(scale, scale, 1);
        return rt;
    }

    /// <summary>
    /// The ten floats are read in pairs, in the order given above Cases. The parent is set first,
    /// without keeping the world place, so the layout values that follow are read against that
    /// parent.
    /// </summary>
    private static RectTransform Child(Transform parent, float[] a)
    {
        var rt = (RectTransform)new GameObject("Child", typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(a[0], a[1]);
        rt.anchorMax = new Vector2(a[2], a[3]);
        rt.pivot = new Vector2(a[4], a[5]);
        rt.sizeDelta = new Vector2(a[6], a[7]);
        rt.anchoredPosition = new Vector2(a[8], a[9]);
        return rt;
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world bottom-left and top-right
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "centred", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 20, 10, 0, 0 }, new Vector2(-10, -5), new Vector2(10, 5) },
        new object[] { "stretched with inset", new float[] { 0, 0, 1, 1, .5f, .5f, -20, -10, 0, 0 }, new Vector2(-90, -45), new Vector2(90, 45) },
        new object[] { "bottom-left corner", new float[] { 0, 0, 0, 0, 0, 0, 30, 20, 5, 5 }, new Vector2(-95, -45), new Vector2(-65, -25) },
        new object[] { "top-right corner", new float[] { 1, 1, 1, 1, 1, 1, 30, 20, -5, -5 }, new Vector2(65, 25), new Vector2(95, 45) },
        new object[] { "bottom strip", new float[] { 0, 0, 1, 0, .5f, 0, 0, 20, 0, 10 }, new Vector2(-100, -40), new Vector2(100, -20) },
        new object[] { "off-centre pivot", new float[] { .5f, .5f, .5f, .5f, .25f, .75f, 40, 40, 0, 0 }, new Vector2(-10, -30), new Vector2(30, 10) },
    };

    /// <summary>
    /// Two cases traced. "bottom-left corner": the anchor is the parent's corner (-100, -50), the
    /// position adds (5, 5) to give (-95, -45), and the size 30x20 puts the other corner at (-65,
    /// -25). "off-centre pivot": 40 units split at .25 leave 10 to the left and 30 to the right;
    /// split at .75 they leave 30 below and 10 above.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void World_corners_follow_anchors_pivot_and_size(string label, float[] a, Vector2 bl, Vector2 tr)
    {
        var child = Child(Root(Vector3.Zero, 1), a);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        Assert.True(Near(bl, c[0]) && Near(tr, c[2]), $"{label}: {c[0]} {c[2]}");
        // Index 3 has the right edge's x and the bottom edge's y, which fixes the corner order as
        // well as the place. This comparison is exact, unlike Near.
        Assert.Equal(new Vector2(tr.X, bl.Y), new Vector2(c[3].X, c[3].Y));
    }

    [Fact]
    public void Offsets_pin_corners_to_their_anchors()
    {
        var child = Child(Root(Vector3.Zero, 1), new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 });
        // Each offset counts from its own anchor corner: (-100, -50) + (10, 5) gives (-90, -45),
        // and (100, 50) + (-30, -15) gives (70, 35).
        child.offsetMin = new Vector2(10, 5);
        child.offsetMax = new Vector2(-30, -15);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        Assert.True(Near(new Vector2(-90, -45), c[0]) && Near(new Vector2(70, 35), c[2]), $"{c[0]} {c[2]}");
        // Reading both back shows that setting offsetMax left offsetMin as it was, although both
        // are tied to the same size and position.
        Assert.Equal(new Vector2(10, 5), child.offsetMin);
        Assert.Equal(new Vector2(-30, -15), child.offsetMax);
    }

    [Fact]
    public void Nested_rects_compose_parent_place_scale_and_resize()
    {
        var root = Root(new Vector3(500, 300, 0), 2);
        var mid = Child(root, new float[] { 0, 0, 1, 1, .5f, .5f, -20, -10, 0, 0 });
        var leaf = Child(mid, new float[] { 1, 0, 1, 0, 0, 0, 10, 10, 0, 0 });
        var c = new Vector3[4];
        leaf.GetWorldCorners(c);
        // In root units mid is 180x90, so its bottom-right corner, where leaf is anchored, is (90,
        // -45). Doubled and moved by (500, 300) that is (680, 210), and leaf's 10 units become 20.
        Assert.True(Near(new Vector2(680, 210), c[0]) && Near(new Vector2(700, 230), c[2]), $"{c[0]} {c[2]}");

        // a parent that grows carries stretched children with it; the anchored position is kept
        root.sizeDelta = new Vector2(400, 100);
        // The stretched width is 400 - 20 = 380. Its right edge is now 190 units from the centre,
        // so leaf starts at 500 + 2 * 190 = 880, while y stays because the height did not change.
        Assert.Equal(380, mid.rect.width, 3);
        leaf.GetWorldCorners(c);
        Assert.True(Near(new Vector2(880, 210), c[0]), $"{c[0]}");
        Assert.Equal(Vector2.Zero, leaf.anchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_place_or_anchored_position_as_asked()
    {
        var a = Root(Vector3.Zero, 1);
        var b = Root(new Vector3(300, 0, 0), 1);
        var child = Child(a, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 10, 10, 20, 0 });
        child.SetParent(b, true);
        Assert.Equal(20, child.position.X, 3);
        // World x stays 20 while the new parent is centred at 300, so the anchored x has to become
        // 20 - 300 = -280.
        Assert.Equal(-280, child.anchoredPosition.X, 3);
        child.SetParent(a, false);
        // Without keeping the world place the anchored -280 is carried over as it stands, so going
        // back to the first parent does not bring the child back to 20.
        Assert.Equal(-280, child.anchoredPosition.X, 3);
    }

    [Fact]
    public void Screen_point_maps_to_local_point_of_an_overlay_rect()
    {
        var canvas = UIKit.Canvas();
        host.Step();
        var rt = UIKit.Place("R", canvas.transform, 100, 200, 50, 50);
        // The pivot is the rect's bottom-left corner at (100, 200), so the local point is (110,
        // 230) less that corner. The camera is null because an overlay canvas has none.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(110, 230), null, out var local));
        Assert.Equal(new Vector2(10, 30), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(149, 249)));
        // The rect ends at x = 150, so 149 lies inside and 151 outside at the same height.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(151, 249)));
    }

    /// <summary>
    /// Compares x and y within a thousandth and ignores z.
    /// </summary>
    private static bool Near(Vector2 e, Vector3 a) => MathF.Abs(e.X - a.X) < 1e-3f && MathF.Abs(e.Y - a.Y) < 1e-3f;
}
