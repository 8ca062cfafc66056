/*
 * Drives the host's Tap, Type and PressKey against real buttons and an input field, on a canvas
 * scaled to 1.5 times its reference size. The constructor builds that canvas and steps once.
 * Buttons from the Button helper write their names to the shared clicks list, so a test can tell
 * which one was reached, or that none was. Tests step the host after building their controls and
 * before tapping them.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

/// <summary>Tapping a control by its path lands where a player's finger would, and refuses what a player cannot reach.</summary>
public sealed class TapControlTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host(1920, 1080);
    private readonly Canvas canvas;
    private readonly List<string> clicks = new();

    public TapControlTests()
    {
        canvas = UIKit.Canvas("Screen");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // 1920 / 1280 and 1080 / 720 are both 1.5, so the scale is the same on either axis.
        // Positions below are in reference units, while taps and screen centres are in pixels.
        scaler.referenceResolution = new Vector2(1280, 720);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Button Button(string name, float x, float y, Transform? parent = null)
    {
        var b = UIKit.Add<Image>(name, parent ?? canvas.transform, x, y, 100, 60).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void A_tap_by_path_reaches_the_button_through_the_canvas_scale()
    {
        var panel = UIKit.Place("Panel", canvas.transform, 600, 300, 400, 200);
        Button("Ok", 150, 70, panel);
        Button("Other", 0, 0);
        host.Step();
        // reference (600 + 150 + 50, 300 + 70 + 30) at 1.5 times
        Assert.Equal(new Vector2(1200, 600), TouchScript.ScreenCentre((RectTransform)host.Find("/Screen/Panel/Ok")!.transform));
        host.Tap("/Screen/Panel/Ok");
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_label_inside_the_button_still_counts_as_the_button()
    {
        var b = Button("Ok", 100, 100);
        // The label covers the whole button, so the tap's point falls on this child and the click
        // still has to reach the parent.
        UIKit.Place("Label", b.transform, 0, 0, 100, 60).gameObject.AddComponent<Text>().text = "OK";
        host.Step();
        host.Tap(b);
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_covered_or_hidden_or_off_screen_control_is_refused_and_nothing_is_tapped()
    {
        var covered = Button("Covered", 100, 100);
        // Added after the covered button under the same parent, so it lies on top of it, and it
        // spans the whole reference screen.
        var cover = UIKit.Add<Image>("Dimmer", canvas.transform, 0, 0, 1280, 720);
        // Its centre is at x = 1250 + 50 = 1300 reference units, or 1950 pixels, beyond the 1920
        // of the screen.
        var off = Button("Off", 1250, 100);
        var hidden = Button("Hidden", 400, 400);
        hidden.gameObject.SetActive(false);
        host.Step();

        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => host.Tap(covered)).Message);
        // The dimmer goes away first, so the refusals below can't be due to covering.
        cover.gameObject.SetActive(false);
        Assert.Contains("off the 1920x1080 screen", Assert.Throws<InvalidOperationException>(() => host.Tap(off)).Message);
        Assert.Contains("not shown", Assert.Throws<InvalidOperationException>(() => host.Tap(hidden)).Message);
        // A path finds active objects only, so the same hidden button gives a different error by
        // path than by reference.
        Assert.Contains("no active object", Assert.Throws<InvalidOperationException>(() => host.Tap("/Screen/Hidden")).Message);
        Assert.Empty(clicks);

        host.Tap(covered); // uncovered now
        Assert.Equal(["Covered"], clicks);
    }

    [Fact]
    public void Typing_goes_into_the_tapped_field_and_return_ends_the_edit()
    {
        var field = UIKit.Add<Image>("Name", canvas.transform, 200, 200, 300, 60).gameObject.AddComponent<InputField>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();
        // The tap gives the field the focus, so it has to come before the typing.
        host.Tap(field);
        host.Type("リン");
        Assert.Equal("リン", field.text);
        host.PressKey(KeyCode.Return);
        // A single entry shows that typing itself did not end the edit and that Return ended it
        // once.
        Assert.Equal(["リン"], ended);
    }
}
