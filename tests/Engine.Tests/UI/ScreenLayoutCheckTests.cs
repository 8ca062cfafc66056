/*
 * Runs ScreenLayoutCheck.Faults over a world twice: first with a layout that must give no faults,
 * then with three faulty elements and a hidden one added to the same canvas. The Label helper
 * builds the texts, and a host step comes before each check. Faults are matched by the object's
 * path and part of the message.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class ScreenLayoutCheckTests : IDisposable
{
    /// <summary>
    /// The safe area runs from x = 50 to 950, narrower than the screen, so a control can be on the
    /// screen and still be at fault.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1000, ScreenHeight = 500, SafeArea = new Rect(50, 0, 900, 500) });
    private readonly Canvas canvas = UIKit.Canvas("Screen");

    public void Dispose() => host.Dispose();

    private Text Label(string name, float x, float y, float w, float h, string text, Transform? parent = null)
    {
        var t = UIKit.Add<Text>(name, parent ?? canvas.transform, x, y, w, h);
        t.fontSize = 30;
        t.text = text;
        return t;
    }

    [Fact]
    public void Labels_and_controls_must_stay_whole_on_the_screen_and_controls_in_the_safe_area()
    {
        Label("Fits", 100, 100, 300, 50, "ok");
        UIKit.Add<Image>("Backdrop", canvas.transform, -100, -100, 1200, 300); // a plate may run past the edges
        var view = UIKit.Add<Image>("View", canvas.transform, 500, 100, 200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        // This lands at y = 100 - 400 = -300, off the screen, yet gives no fault because it sits
        // under the RectMask2D.
        Label("Scrolled", 0, -400, 200, 50, "clipped on purpose", view.transform);
        host.Step();
        Assert.Empty(ScreenLayoutCheck.Faults(host.World));

        // It would end at x = 900 + 300 = 1200 on a screen 1000 wide.
        Label("Off", 900, 100, 300, 50, "cut at the right");
        Label("Tall", 100, 300, 300, 40, "one\ntwo\nthree");
        // Starts at x = 10, on the screen but left of the safe area's edge at 50.
        UIKit.Add<Image>("Notch", canvas.transform, 10, 200, 80, 60).gameObject.AddComponent<Button>();
        var hidden = Label("Hidden", -500, 0, 100, 50, "not shown");
        // Its place at x = -500 would be a fault if it were shown; the count of three proves that
        // inactive objects are skipped.
        hidden.gameObject.SetActive(false);
        host.Step();
        var faults = ScreenLayoutCheck.Faults(host.World);
        Assert.Equal(3, faults.Count);
        Assert.Contains(faults, f => f.StartsWith("/Screen/Off at", StringComparison.Ordinal) && f.Contains("runs off the 1000x500 screen"));
        Assert.Contains(faults, f => f.StartsWith("/Screen/Tall: its text needs", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("/Screen/Notch at", StringComparison.Ordinal) && f.Contains("outside the safe area"));
    }
}
