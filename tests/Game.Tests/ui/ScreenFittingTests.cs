/*
 * Checks how the UI adapts to screen shape and safe area: the centred design area of
 * VirtualScreen, the margins of SafeAreaCanvas, and the footer and keep-margin widgets placed
 * under it. Screenful builds that arrangement for one device and runs a frame so that the fitting
 * takes place before anything is read. The numbers rest on the limit and margins set in its
 * constructor and on the aspect ratios 16:9, 11:6 and 7:3.
 */
using Kelva.Engine;
using Kelva.Game.Scenes.Terminal;
using Kelva.Game.UI.Fitting;

namespace Kelva.Game.Tests.UI;

public sealed class ScreenFittingTests
{
    /// <summary>A screen canvas with a safe-area canvas, a footer widget and a widget kept 20 units from the
    /// right edge, laid out on one device.</summary>
    private sealed class Screenful : IDisposable
    {
        public readonly UIFixture UI;
        public readonly SafeAreaCanvas Safe;
        public readonly RectTransform Footer;
        public readonly RectTransform Kept;

        public Screenful(int w, int h, Rect? safe, Action<SafeAreaCanvas>? setup = null)
        {
            UI = new UIFixture(w, h, safe);
            var area = new GameObject("SafeArea", typeof(RectTransform));
            area.transform.SetParent(UI.Canvas.transform, false);
            Safe = area.AddComponent<SafeAreaCanvas>();
            // Width beyond 2340 is split between the two sides: a 2520 wide screen gets (2520 -
            // 2340) / 2 = 90 left and right. The height of 9999 is above that of the screens used
            // here, so it cuts nothing.
            Safe.resolutionLimit = new Vector2(2340, 9999);
            // The arguments are left, right, top, bottom. These margins come on top of the insets
            // of a real safe area, so a device without one does not get them.
            Safe.portraitMargin = new EdgeOffset(0, 0, 20, 0);
            Safe.landscapeMargin = new EdgeOffset(30, 30, 0, 0);
            // Runs before the first frame, so a test's own settings already count in the first
            // fitting.
            setup?.Invoke(Safe);
            Footer = UIFixture.Place("Footer", area.transform, 0, 0, 100, 142);
            Footer.gameObject.AddComponent<UIFooterWidget>();
            Kept = UIFixture.Place("Kept", area.transform, 500, 40, 10, 10);
            var keep = Kept.gameObject.AddComponent<FSKeepMargin>();
            keep.enableKeepSideX = true;
            keep.Initialize();
            UI.Host.Step();
        }

        public void Dispose() => UI.Dispose();
    }

    /// <summary>
    /// Design area: the largest 720 x 1280 shape that fits, centred; at 1920 x 1080 it is 607.5
    /// wide and starts at x = 656.25. Margins: the notched phone has 2340 - 2240 = 100 above its
    /// safe area plus 20, giving 120. Footer: in the rows below 11:6 it is the screen width plus
    /// 14; from 11:6 on it is the width, capped at 2340, less 122. Kept x moves in a single row,
    /// where the screen is wide enough but has no side margin, so it goes 20 to the left.
    /// </summary>
    public static TheoryData<string, int, int, float[]?, float[], float[], float, float> Devices => new()
    {
        // name, screen, safe area, VirtualScreen.screenSize, safe-canvas margin (l, r, t, b), footer width, kept x
        { "phone 9:16", 1080, 1920, null, [0, 0, 1080, 1920], [0, 0, 0, 0], 1094, 500 },
        { "tall phone 1:2", 1080, 2160, null, [0, 120, 1080, 1920], [0, 0, 0, 0], 1094, 500 },
        { "notched phone", 1080, 2340, [0, 60, 1080, 2180], [0, 210, 1080, 1920], [0, 0, 120, 60], 1094, 500 },
        { "16:9", 1920, 1080, null, [656.25f, 0, 607.5f, 1080], [0, 0, 0, 0], 1934, 500 },
        { "exactly 11:6", 2200, 1200, null, [762.5f, 0, 675, 1200], [0, 0, 0, 0], 2078, 480 },
        { "exactly 7:3", 2520, 1080, null, [956.25f, 0, 607.5f, 1080], [90, 90, 0, 0], 2218, 500 },
        { "notched landscape", 2340, 1080, [100, 0, 2140, 1080], [866.25f, 0, 607.5f, 1080], [130, 130, 0, 0], 2218, 500 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Fitting_table(string device, int w, int h, float[]? safe, float[] screenSize, float[] margin, float footerWidth, float keptX)
    {
        using var s = new Screenful(w, h, safe is null ? null : new Rect(safe[0], safe[1], safe[2], safe[3]));
        // Recomputes the design area for the host just created, as the screen differs from row to
        // row.
        VirtualScreen.Initialize();
        var vs = VirtualScreen.screenSize;
        Assert.Equal(screenSize, [vs.x, vs.y, vs.width, vs.height], new Near(0.01f));
        var ratio = VirtualScreen.displayRatio;
        Assert.Equal(vs.width / 720f, ratio.X, 0.0001f);
        Assert.Equal(ratio.X, ratio.Y, 0.0001f); // the fitted area keeps the design shape
        // The second ratio is the raw screen over the design size on each axis, so unlike the
        // first it may differ between x and y.
        Assert.Equal(new Vector2(w / 720f, h / 1280f), VirtualScreen.displayRatio2);

        var m = s.Safe.margin;
        Assert.Equal(margin, [m.left, m.right, m.top, m.bottom], new Near(0.01f));
        // One canvas unit is one screen pixel here, so the margins come straight off the screen
        // size.
        var expectedRect = new Vector2(w - m.left - m.right, h - m.top - m.bottom);
        Assert.Equal(expectedRect, s.Safe.rectTransformSize);
        Assert.Equal(footerWidth, s.Footer.rect.width, 0.01f);
        Assert.Equal(142f, s.Footer.rect.height);
        Assert.Equal(keptX, s.Kept.anchoredPosition.X, 0.01f);
        _ = device; // names the row in the test report
    }

    private static void Same(EdgeOffset expected, EdgeOffset actual)
    {
        // Sums the four absolute differences, so opposite errors cannot cancel out.
        var d = expected - actual;
        Assert.True(MathF.Abs(d.left) + MathF.Abs(d.right) + MathF.Abs(d.top) + MathF.Abs(d.bottom) < 0.01f, $"expected {expected}, got {actual}");
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values equal within a tolerance cannot have distinct consistent hashes, so a constant is
        /// returned and equality is left to decide.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    [Theory]
    [InlineData(1920, 1080, true, false, false)] // exactly 16:9 is not a tablet
    [InlineData(2200, 1200, false, false, false)] // exactly 11:6 is not under it
    [InlineData(2520, 1080, false, false, false)] // exactly 7:3 is not over it
    [InlineData(2521, 1080, false, true, false)]
    [InlineData(2048, 1536, true, false, true)]
    [InlineData(1080, 1920, true, false, true)]
    public void Ratio_tests_are_strict(int w, int h, bool underVista, bool overScope, bool tablet)
    {
        using var ui = new UIFixture(w, h);
        // Under vista means width / height below 11:6 (1.833) and over scope means above 7:3
        // (2.333), so 2521 x 1080 is just over. The tablet test looks at the ratio alone, which is
        // why an upright 1080 x 1920 counts as well.
        Assert.Equal(underVista, FSUtility.IsUnderVista());
        Assert.Equal(overScope, FSUtility.IsOverScope());
        Assert.Equal(tablet, FSUtility.IsTablet());
    }

    [Fact]
    public void SafeAreaRecord_SameSizeElsewhereIsNoInset_SquareIsPortrait()
    {
        // The safe area has the size of the screen but is moved by 10 on both axes. Its existence
        // is judged by size, so it counts as absent.
        using var ui = new UIFixture(1000, 1000, new Rect(10, 10, 1000, 1000));
        var area = new SafeArea();
        area.Refresh();
        Assert.Equal("Real Device", area.deviceName);
        Assert.False(area.exists);
        Assert.Equal(SafeArea.Orientation.Portrait, area.orientation);

        using var s = new Screenful(1000, 1000, new Rect(10, 10, 1000, 1000), c => c.noSafeAreaMargin = new EdgeOffset(1, 2, 3, 4));
        // The offsets still enter the margin: 10 at left and bottom, and 1000 - 1010 = -10 at
        // right and top, without clamping at 0. Being judged absent, the area brings in
        // noSafeAreaMargin instead of the portrait margin.
        Same(new EdgeOffset(1 + 10, 2 - 10, 3 - 10, 4 + 10), s.Safe.margin);
    }

    [Fact]
    public void Ignoring_the_safe_area_keeps_the_limit_and_the_margin_table()
    {
        using var s = new Screenful(2520, 1080, new Rect(100, 0, 2320, 1080), c => c.ignoreSafeArea = true);
        // The 100 wide insets are ignored. What remains is 90 from the width limit and 30 from the
        // landscape margin, which ignoreMargin then removes as well.
        Same(new EdgeOffset(90 + 30, 90 + 30, 0, 0), s.Safe.margin);
        s.Safe.ignoreMargin = true;
        s.UI.Host.Step();
        Same(new EdgeOffset(90, 90, 0, 0), s.Safe.margin);
    }

    [Fact]
    public void A_canvas_refits_when_the_safe_area_or_the_screen_changes()
    {
        using var s = new Screenful(1080, 1920, null);
        Same(EdgeOffset.zero, s.Safe.margin);
        s.UI.Host.World.SafeArea = new Rect(0, 50, 1080, 1770);
        s.UI.Host.Step();
        // The safe area ends at 50 + 1770 = 1820, leaving 100 above it plus the portrait margin of
        // 20, and 50 below.
        Same(new EdgeOffset(0, 0, 100 + 20, 50), s.Safe.margin);

        var w = s.UI.Host.World;
        w.ScreenWidth = 2520;
        w.ScreenHeight = 1080;
        w.SafeArea = null;
        s.UI.Host.Step(2);
        // Without a safe area the landscape margin of 30 is not added, so just the 90 from the
        // width limit remains.
        Same(new EdgeOffset(90, 90, 0, 0), s.Safe.margin);
        Assert.Equal(2218f, s.Footer.rect.width, 0.01f);
    }

    [Fact]
    public void Keep_margin_rules()
    {
        using var s = new Screenful(2200, 1200, null);
        var keep = s.Kept.GetComponent<FSKeepMargin>()!;
        // No margin on the right is why the widget was shifted at the start, from 500 to 480.
        Assert.Equal(0f, keep.marginRight);

        // a margin exactly at the keep distance needs no shift
        keep.keepMarginX = 0;
        keep.Refresh();
        // Back at 500 and not 480: a refresh starts from the default place, so shifts do not add
        // up over repeated calls.
        Assert.Equal(new Vector2(500, 40), s.Kept.anchoredPosition);

        keep.keepSideX = FSKeepMargin.KeepSideX.Left;
        keep.keepMarginX = 25;
        keep.Refresh();
        // Keeping to the left pushes the widget to the right, 500 + 25.
        Assert.Equal(new Vector2(525, 40), s.Kept.anchoredPosition);

        // the bottom rule starts from the default place again
        keep.enableKeepBottomY = true;
        keep.Refresh();
        // The side shift of 25 is gone although that rule is still on, so with both rules enabled
        // the bottom rule has the last word. The 33 is the bottom distance in force when none is
        // set.
        Assert.Equal(new Vector2(500, 40 + 33), s.Kept.anchoredPosition);

        using var wide = new Screenful(1920, 1080, null);
        var k2 = wide.Kept.GetComponent<FSKeepMargin>()!;
        k2.enableKeepBottomY = true;
        // A distance of 400 would show up clearly if the shift were applied.
        k2.keepMarginX = 400;
        k2.Refresh();
        Assert.Equal(new Vector2(500, 40), wide.Kept.anchoredPosition); // under 11:6 it never moves
    }

    [Fact]
    public void Widgets_without_a_safe_area_canvas_are_left_alone()
    {
        using var ui = new UIFixture();
        var footer = UIFixture.Place("Footer", ui.Canvas.transform, 0, 0, 100, 50);
        footer.gameObject.AddComponent<UIFooterWidget>().Refresh();
        var keep = UIFixture.Place("Kept", ui.Canvas.transform, 5, 5, 10, 10).gameObject.AddComponent<FSKeepMargin>();
        keep.enableKeepSideX = true;
        // The screen is made wide enough for the side rule to apply, so the missing SafeAreaCanvas
        // is what keeps the widget in place, not the aspect ratio.
        ui.Host.World.ScreenWidth = 2520;
        ui.Host.World.ScreenHeight = 1080;
        keep.Refresh();
        keep.KeepMarginX();
        Assert.Equal(100f, footer.rect.width);
        Assert.Equal(new Vector2(5, 5), keep.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Contains("Not Found SafeAreaCanvas", ui.Host.LogLines(LogLevel.Warning));
    }
}
