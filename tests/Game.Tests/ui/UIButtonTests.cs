/*
 * Exercises the button with scripted touches: taps, long presses with and without repeat,
 * cancelled presses, and state changes passed on to child graphics. The fixture supplies the host,
 * canvas and fingers, and its sound list shows which sounds were played. Long presses are recorded
 * with their times by a probe component, clicks by a plain list, so a test can tell which of the
 * two a touch led to. Time moves only when the fixture steps the host, and a finger stays down
 * until Up is called.
 */
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.UI;

public sealed class UIButtonTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly CallProbe probe;
    private readonly List<string> clicks = new();
    /// <summary>
    /// The centre of a control at the fixture's default place, 100 + 200 / 2 by 100 + 100 / 2; the
    /// other point lies outside it.
    /// </summary>
    private static readonly Vector2 On = new(200, 150);
    private static readonly Vector2 Off = new(700, 900);

    /// <summary>
    /// Made in the constructor body because field initialisers run first, so the fixture's host
    /// exists before this object is created.
    /// </summary>
    public UIButtonTests() => probe = new GameObject("Probe").AddComponent<CallProbe>();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The hold time is left at its default, which the tests below expect to be 1 s. With
    /// sceneBound false no persistent listener is bound to the press, and that decides whether a
    /// long press fires at all.
    /// </summary>
    private UIButton LongPressButton(bool repeat, bool sceneBound = true, Transform? parent = null)
    {
        var b = ui.Control<UIButton>("Button", parent: parent);
        b.enableOnPress = true;
        b.pressRepeat = repeat;
        b.onClickSE = "SE_CLICK";
        b.onPressSE = "SE_PRESS";
        if (sceneBound) b.onPress.AddPersistentListener(new BoundListener { target = probe, method = nameof(CallProbe.Hit) });
        b.onClick.AddListener(() => clicks.Add("click"));
        return b;
    }

    [Fact]
    public void TapClicksAndAsksForTheClickSound_DisabledButtonOnlyAsksForTheDisabledSound()
    {
        var b = ui.Control<UIButton>("Button");
        b.onClickSE = "SE_CLICK";
        b.disableSE = "SE_NG";
        b.onClick.AddListener(() => clicks.Add("click"));
        ui.Tap(On);
        b.interactable = false;
        ui.Tap(On);
        Assert.Equal(["click"], clicks);
        Assert.Equal(["SE_CLICK", "SE_NG"], ui.Sounds());
    }

    [Fact]
    public void Hold_without_long_press_still_clicks_on_release()
    {
        var b = ui.Control<UIButton>("Button");
        b.onClick.AddListener(() => clicks.Add("click"));
        ui.Down(On);
        // Twice the long-press time, but enableOnPress is not set on this button, so the hold
        // counts for nothing.
        ui.Hold(2.0);
        ui.Up();
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void Long_press_fires_once_after_the_hold_time_and_swallows_the_click()
    {
        var b = LongPressButton(repeat: false);
        var start = Time.time;
        ui.Down(On);
        ui.Hold(0.95);
        Assert.Empty(probe.Times);
        // Brings the hold to about 1.95 s, far enough past the first firing to show that it does
        // not repeat.
        ui.Hold(1.0);
        Assert.Single(probe.Times);
        Assert.InRange(probe.Times[0] - start, 1.0f - 1.01f / 60f, 1.0f + 1.01f / 60f);
        // Firing ends the pressed state while the finger is still down, and the release that
        // follows gives no click.
        Assert.False(b.pressed);
        ui.Up();
        Assert.Empty(clicks);
        Assert.Equal(["SE_PRESS"], ui.Sounds());

        // the next touch is an ordinary tap again
        ui.Tap(On);
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void A_long_press_with_the_desktop_mouse_fires_though_the_hovering_mouse_pointer_leaves_as_the_touch_begins()
    {
        // the desktop sends the mouse's position every frame and, while its button is held, a touch at the same place
        LongPressButton(repeat: false);
        // The mouse hovers for a few frames first, so its pointer is already on the button when
        // the touch begins.
        ui.Host.NextInput = new InputFrame { MousePosition = On };
        ui.Host.Step(3);
        ui.Host.NextInput = new InputFrame { MousePosition = On, MouseLeft = true }.Finger(0, On);
        ui.Hold(1.2);
        Assert.Single(probe.Times);
        ui.Host.NextInput = new InputFrame { MousePosition = On };
        ui.Host.Step(2);
        Assert.Empty(clicks);

        // the finger leaving the button still cancels the press
        ui.Host.NextInput = new InputFrame { MousePosition = On, MouseLeft = true }.Finger(0, On);
        ui.Host.Step(2);
        ui.Host.NextInput = new InputFrame { MousePosition = Off, MouseLeft = true }.Finger(0, Off);
        ui.Hold(1.2);
        Assert.Single(probe.Times);
    }

    [Fact]
    public void Repeating_long_press_fires_every_tenth_of_a_second_while_held_and_stops_on_release()
    {
        LongPressButton(repeat: true);
        var start = Time.time; // the time of the frame the finger comes down in
        ui.Down(On);
        // Long enough for firings at 1.0, 1.1, 1.2, 1.3 and 1.4 s; the next would be due at 1.5 s,
        // after the release.
        ui.Hold(1.45);
        ui.Up();
        ui.Hold(0.5);
        var at = probe.Times.Select(t => t - start).ToArray();
        Assert.Equal(5, at.Length);
        for (var i = 0; i < at.Length; i++) Assert.InRange(at[i], 1.0f + 0.1f * i - 1.01f / 60f, 1.0f + 0.1f * i + 1.01f / 60f);
        Assert.Empty(clicks);
        Assert.Equal(5, ui.Sounds().Count(s => s == "SE_PRESS"));
    }

    [Fact]
    public void Listeners_added_by_code_alone_never_fire_but_the_click_is_still_swallowed()
    {
        var b = LongPressButton(repeat: true, sceneBound: false);
        var byCode = 0;
        b.onPress.AddListener(() => byCode++);
        ui.Down(On);
        ui.Hold(1.5);
        ui.Up();
        Assert.Equal(0, byCode);
        Assert.Empty(clicks);
        // The press sound goes with a firing, so none is asked for here either.
        Assert.Empty(ui.Sounds());
    }

    [Fact]
    public void Moving_off_before_the_hold_time_cancels_the_press()
    {
        var b = LongPressButton(repeat: false);
        ui.Down(On);
        ui.Hold(0.5);
        ui.MoveTo(Off);
        // Leaving the button clears the press at once, and since the finger comes up elsewhere
        // there is no click.
        Assert.False(b.pressed);
        ui.Hold(1.0);
        ui.Up();
        Assert.Empty(probe.Times);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_in_a_list_that_scrolls_cancels_its_press()
    {
        var list = UIFixture.Place("List", ui.Canvas.transform, 0, 0, 1080, 1000);
        var b = LongPressButton(repeat: false, parent: list);
        ui.Down(On);
        ui.Hold(0.3);
        // The finger stays still while the list carries the button along. A shift of 0.05 is
        // tolerated and one of 0.2 is not, so the button's own movement is what ends the press.
        list.anchoredPosition = new Vector2(0, 0.05f); // within the allowance
        ui.Hold(0.1);
        Assert.True(b.pressed);
        list.anchoredPosition = new Vector2(0, 0.2f);
        ui.Hold(1.0);
        Assert.False(b.pressed);
        Assert.Empty(probe.Times);
        ui.Up();
        Assert.Equal(["click"], clicks); // the press never fired, so the release is a click
    }

    [Fact]
    public void Child_graphics_follow_the_button_state()
    {
        var b = ui.Control<UIButton>("Host");
        // The icon covers only the button's lower-left corner, so the touch lands on the button's
        // own image and the icon changes through its transition alone.
        var child = UIFixture.Place("Icon", b.transform, 0, 0, 50, 50).gameObject.AddComponent<Image>();
        var pressedSprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var gt = child.gameObject.AddComponent<GraphicTransition>();
        gt.targetGraphic = child;
        gt.spriteState = new SpriteState { pressedSprite = pressedSprite };
        // collected when the button is created, so a fresh copy picks the transition up
        var copy = EngineObject.Instantiate(b.gameObject, ui.Canvas.transform).GetComponent<UIButton>()!;
        // The copy lies on the same spot as the original, which is switched off so that the touch
        // reaches the copy.
        b.gameObject.SetActive(false);
        var icon = copy.transform.Find("Icon")!.GetComponent<Image>()!;
        Assert.Single(copy.graphicTransitions);

        ui.Down(On);
        ui.Hold(0.2);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, icon.canvasRendererColor);
        Assert.Same(pressedSprite, icon.overrideSprite);
        ui.Up();
        // Gives the colour time to return to normal, so the disabled colour checked next comes
        // from the change of state alone.
        ui.Hold(0.2);
        copy.interactable = false;
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, icon.canvasRendererColor); // at once, no fade
    }
}
