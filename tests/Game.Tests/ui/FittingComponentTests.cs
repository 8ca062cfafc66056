/*
 * Checks the components that fit UI to a screen's safe area, and the edge value type they take
 * their margins from. Each layout test creates a fixture with a screen size and a safe rectangle,
 * builds rectangles with Child, adds the component and steps one frame before reading offsets or
 * world corners. Rectangles with anchors a component does not handle are compared with their
 * offsets from before it was added.
 */
using Kelva.Engine;
using Kelva.Game.UI.Fitting;

namespace Kelva.Game.Tests.UI;

public sealed class FittingComponentTests
{
    // a notched phone: 100 pixels hidden at the top, 60 at the bottom
    private static readonly Rect Notch = new(0, 60, 1080, 2180);

    private static RectTransform Child(Transform parent, Vector2 amin, Vector2 amax, Vector2 size)
    {
        var rt = (RectTransform)new GameObject("Child", typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = amin;
        rt.anchorMax = amax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        // An unusual position, so that a component which moves the rectangle gives itself away and
        // an untouched one still reads (7, 9).
        rt.anchoredPosition = new Vector2(7, 9);
        return rt;
    }

    [Fact]
    public void Panel_insets_stretched_and_pinned_axes_and_leaves_others_alone()
    {
        using var ui = new UIFixture(1080, 2340, Notch);
        var stretched = Child(ui.Canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The margin adds to the safe inset: left and right become 5 + 0, while bottom and top
        // stay at 60 and 100. The portrait margin applies because the screen is taller than wide.
        stretched.gameObject.AddComponent<SafeAreaPanel>().portraitMargin = new EdgeOffset(5, 5, 0, 0);
        var pinned = Child(ui.Canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 80));
        pinned.gameObject.AddComponent<SafeAreaPanel>();
        // Neither axis is stretched over the full parent or pinned to one edge: x is anchored in
        // the middle and y spans only the lower half.
        var centred = Child(ui.Canvas.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(200, 80));
        // Taken before the component is added, so a change made on adding or during the frame
        // would both show.
        var before = (centred.offsetMin, centred.offsetMax);
        centred.gameObject.AddComponent<SafeAreaPanel>();
        ui.Host.Step();

        Near(new Vector2(5, 60), stretched.offsetMin);
        Near(new Vector2(-5, -100), stretched.offsetMax);
        // pinned low on x keeps its width from the left inset; pinned high on y hangs below the notch
        Near(new Vector2(0, -100 - 80), pinned.offsetMin);
        Near(new Vector2(200, -100), pinned.offsetMax);
        Assert.Equal(before, (centred.offsetMin, centred.offsetMax));
    }

    [Fact]
    public void A_panel_not_directly_under_the_root_canvas_is_left_alone()
    {
        using var ui = new UIFixture(1080, 2340, Notch);
        var holder = Child(ui.Canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Stretched just like a panel that would be inset, so its parent is the only reason for it
        // to be left alone.
        var inner = Child(holder, Vector2.Zero, Vector2.One, Vector2.Zero);
        inner.gameObject.AddComponent<SafeAreaPanel>();
        ui.Host.Step();
        Assert.Equal(new Vector2(7, 9), inner.anchoredPosition);
        Assert.Equal(Vector2.Zero, inner.sizeDelta);
    }

    [Fact]
    public void Stretch_reaches_back_out_to_the_screen_edges()
    {
        using var ui = new UIFixture(1080, 2340, Notch);
        var area = Child(ui.Canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        // Shrinks the area to the safe rectangle. The children below start from that smaller
        // parent and have to undo its insets.
        area.gameObject.AddComponent<SafeAreaCanvas>();
        var bg = Child(area, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The margin pulls the top edge back in after stretching: 2340 - 10 = 2330.
        bg.gameObject.AddComponent<SafeAreaStretch>().margin = new EdgeOffset(0, 0, 10, 0);
        var bar = Child(area, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero);
        var s = bar.gameObject.AddComponent<SafeAreaStretch>();
        // The height counts from the safe edge, so with the 60 below it the bar is 210 high in
        // all.
        s.height = 150;
        var odd = Child(area, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), new Vector2(3, 4));
        var before = (odd.offsetMin, odd.offsetMax);
        odd.gameObject.AddComponent<SafeAreaStretch>();
        ui.Host.Step();

        // the background covers the screen but 10 units at the very top
        bg.GetWorldCorners(corners);
        Near(new Vector3(0, 0, 0), corners[0]);
        Near(new Vector3(1080, 2330, 0), corners[2]);
        // a bar pinned to the bottom runs down to the screen's bottom edge and is 150 high from the safe edge
        Near(new Vector2(0, -60), bar.offsetMin);
        Near(new Vector2(0, 150), bar.offsetMax);
        Assert.Equal(before, (odd.offsetMin, odd.offsetMax));
    }

    /// <summary>
    /// Filled by GetWorldCorners, which starts at the bottom left and goes clockwise, so entries 0
    /// and 2 are opposite corners. The next call overwrites it.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 0f)] // narrower than the design shape: exactly the design resolution
    [InlineData(2520, 1080, 60f)] // wider, with a bottom bar of 60 pixels: the reference grows by it
    public void Fixed_scaler_keeps_the_design_area_whole(int w, int h, float bottomBar)
    {
        using var ui = new UIFixture(w, h, new Rect(0, bottomBar, w, h - bottomBar));
        var area = Child(ui.Canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        var scaler = ui.Canvas.gameObject.AddComponent<FixedCanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Matching height alone makes the canvas scale the screen height divided by the reference
        // height, which the scale check below relies on.
        scaler.matchWidthOrHeight = 1;
        scaler.fixedResolution = new Vector2(1280, 720);
        scaler.fixedTransform = area;
        ui.Host.Step();

        // The bar's share of the screen height. For 60 of 1080 it is 1/18, so the extra is 40 /
        // (17/18), about 42.35, and the reference height about 762.35. One eighteenth of that is
        // the extra again, which leaves exactly 720 for the design.
        var b = bottomBar / h;
        var extra = w / (float)h > 1280f / 720f ? b * 720 / (1 - b) : 0f;
        Assert.Equal(new Vector2(1280, 720 + extra), scaler.referenceResolution);
        Assert.Equal(new Vector2(1280, 720), area.sizeDelta);
        // The area is anchored in the middle, so moving it up by half the extra puts the whole gap
        // below it.
        Assert.Equal(new Vector2(0, extra / 2), area.anchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), area.anchorMin);
        // the canvas is scaled so that the grown reference height fills the screen
        Assert.Equal(h / (720 + extra), ui.Canvas.scaleFactor, 0.0001f);
        if (bottomBar > 0)
        {
            area.GetWorldCorners(corners);
            Assert.Equal(bottomBar, corners[0].Y, 0.01f); // the design area sits just above the bar
        }
    }

    [Fact]
    public void Edge_offset_values()
    {
        var a = new EdgeOffset(1, 2, 3, 4);
        var b = new EdgeOffset { l = 0.5f, r = 0.5f, t = 0.5f, b = 0.5f };
        Assert.Equal(new EdgeOffset(1.5f, 2.5f, 3.5f, 4.5f), a + b);
        Assert.Equal(new EdgeOffset(0.5f, 1.5f, 2.5f, 3.5f), a - b);
        Assert.True(a != b);
        // Another type is not equal even when it holds the same four numbers.
        Assert.False(a.Equals((object)new Vector4(1, 2, 3, 4)));
        Assert.Equal(EdgeOffset.zero, a - a);
        // The order is left, right, top, bottom, as in the constructor, with two decimals, so
        // 0.126 prints as 0.13.
        Assert.Equal("(left:1.00, right:2.00, top:3.00, bottom:0.13)", new EdgeOffset(1, 2, 3, 0.126f).ToString());
    }
}
