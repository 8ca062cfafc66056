/*
 * Drives toggles, toggle groups, hold controls and the older toggle components through scripted
 * touches and direct property writes, then checks state, events and requested sounds. xUnit builds
 * a new instance of the class for a test, so the fixture and the list of changes start fresh and
 * Dispose tears the fixture down. Controls are tapped at 100 units right of their x and at height
 * 150. Components that read their references on creation are assembled on an inactive object,
 * which is activated once the fields are set.
 */
using Kelva.Engine;
using Kelva.Game.UI.Controls;

namespace Kelva.Game.Tests.UI;

public sealed class UIToggleTests : IDisposable
{
    private readonly UIFixture ui = new();
    /// <summary>
    /// Filled by the listeners Radio adds, as "T1:on". The list is shared by all groups made within
    /// one test, so a second Radio call needs a Clear first to keep the entries apart.
    /// </summary>
    private readonly List<string> changes = new();

    public void Dispose() => ui.Dispose();

    /// <summary>Three toggles side by side in one group; the first is on.</summary>
    private (UIToggleGroup group, UIToggle[] toggles) Radio(bool allowSwitchOff = false)
    {
        // Membership is wired from both sides: t.group on the member and group.toggles on the
        // group. The array can be assigned only once the members exist, so it comes after the
        // loop.
        var group = new GameObject("Group").AddComponent<UIToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var toggles = new UIToggle[3];
        for (var i = 0; i < 3; i++)
        {
            var t = ui.Control<UIToggle>("T" + i, x: 100 + 250 * i);
            t.group = group;
            t.turnOnSE = "SE_ON";
            t.turnOffSE = "SE_OFF";
            var name = t.name;
            t.onChange.AddListener(on => changes.Add(name + ":" + (on ? "on" : "off")));
            toggles[i] = t;
        }
        group.toggles = toggles;
        // The second argument suppresses the callback, so the first toggle is on while changes is
        // still empty and the tests see just what they cause themselves.
        toggles[0].Set(true, false);
        return (group, toggles);
    }

    /// <summary>
    /// Matches the spacing in Radio: toggle 1 has x = 350 and is tapped at 450, which is 200 + 250
    /// * 1.
    /// </summary>
    private static Vector2 CentreOf(int i) => new(200 + 250 * i, 150);

    [Fact]
    public void Tapping_a_member_turns_the_others_off_with_their_events()
    {
        var (group, t) = Radio();
        ui.Tap(CentreOf(1));
        Assert.Equal([false, true, false], t.Select(x => x.isOn));
        // The order matters: the old member reports off before the new one reports on. A single
        // sound is asked for, that of the tapped toggle; the member the group turned off stays
        // silent.
        Assert.Equal(["T0:off", "T1:on"], changes);
        Assert.Same(t[1], group.GetTogglesOn());
        Assert.Equal(["SE_ON"], ui.Sounds());
    }

    [Fact]
    public void The_last_member_cannot_be_switched_off_unless_the_group_allows_it()
    {
        var (_, t) = Radio();
        ui.Tap(CentreOf(0));
        Assert.True(t[0].isOn);
        Assert.Equal(["T0:on"], changes); // refused, yet announced with the state it kept
        // The sound follows the state that was kept, so a refused switch-off asks for the on
        // sound.
        Assert.Equal(["SE_ON"], ui.Sounds());

        changes.Clear();
        // The second group's toggles reuse the names and places of the first, so this half writes
        // isOn directly instead of tapping a spot where two controls overlap.
        var (open, u) = Radio(allowSwitchOff: true);
        u[0].isOn = false;
        Assert.False(open.AnyTogglesOn());
        Assert.Equal(["T0:off"], changes);
    }

    [Fact]
    public void Setting_the_current_value_or_setting_without_callback_raises_nothing()
    {
        var (_, t) = Radio();
        t[0].isOn = true;
        // Suppressing the callback covers the whole group: T0 is turned off by this call as well,
        // and its listener stays just as quiet as that of T2.
        t[2].Set(true, false);
        Assert.Empty(changes);
        Assert.Equal([false, false, true], t.Select(x => x.isOn));
    }

    [Fact]
    public void A_member_on_an_inactive_object_does_not_touch_the_others()
    {
        var (_, t) = Radio();
        t[2].gameObject.SetActive(false);
        // The group is left with two members on, since the exclusion does not run for a member
        // whose object is inactive.
        t[2].isOn = true;
        Assert.True(t[0].isOn);
        Assert.True(t[2].isOn);
    }

    [Fact]
    public void Group_lookups_and_switching_all_off()
    {
        var (group, t) = Radio();
        Assert.True(group.ContainsToggle(t[2]));
        Assert.Same(t[1], group.GetToggle(1));
        // Valid indices run from 0 to 2. One past the end, a negative index and an unknown name
        // give null instead of throwing.
        Assert.Null(group.GetToggle(3));
        Assert.Null(group.GetToggle(-1));
        Assert.Same(t[2], group.GetToggle("T2"));
        Assert.Null(group.GetToggle("T9"));
        // Clears the group although allowSwitchOff is false, and the flag reads false again
        // afterwards. T0 alone was on, so it alone announces a change; T1 and T2 were already off.
        group.SetAllTogglesOff(true);
        Assert.False(group.AnyTogglesOn());
        Assert.Null(group.GetTogglesOn());
        Assert.False(group.allowSwitchOff);
        Assert.Equal(["T0:off"], changes);
    }

    [Fact]
    public void State_objects_and_toggle_graphics_follow_the_state()
    {
        // The two marks lie outside the toggle's hierarchy, so the copy still refers to these same
        // objects, while Art is a child and gets a counterpart of its own. That is why the marks
        // are checked directly but the image is looked up below the copy.
        var t = ui.Control<UIToggle>("Toggle");
        var onMark = new GameObject("OnMark");
        var offMark = new GameObject("OffMark");
        var art = UIFixture.Place("Art", t.transform, 0, 0, 10, 10).gameObject.AddComponent<Image>();
        var onSprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var gt = art.gameObject.AddComponent<GraphicToggle>();
        gt.targetGraphic = art;
        gt.turnOnSprite = onSprite;
        t.turnOnActives = [onMark];
        t.turnOffActives = [offMark];
        // the toggle graphics are collected when the toggle is created: copy it to pick this one up
        var copy = EngineObject.Instantiate(t.gameObject, ui.Canvas.transform).GetComponent<UIToggle>()!;
        var copyArt = copy.transform.Find("Art")!.GetComponent<Image>()!;
        // Creation applies the off state without any change of value: the on mark, active when
        // made, is now inactive, and the image is tinted half grey.
        Assert.False(onMark.activeSelf);
        Assert.True(offMark.activeSelf);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), copyArt.canvasRendererColor);

        copy.isOn = true;
        Assert.True(onMark.activeSelf);
        Assert.False(offMark.activeSelf);
        Assert.Equal(Color.white, copyArt.canvasRendererColor);
        Assert.Same(onSprite, copyArt.sprite);
    }

    [Fact]
    public void A_disabled_toggle_stays_and_asks_for_the_disabled_sound()
    {
        var t = ui.Control<UIToggle>("Toggle");
        t.disableSE = "SE_NG";
        t.interactable = false;
        ui.Tap(new Vector2(200, 150));
        Assert.False(t.isOn);
        // The refused tap still reaches the control, which answers with disableSE in place of an
        // on or off sound.
        Assert.Equal(["SE_NG"], ui.Sounds());
    }

    [Fact]
    public void A_toggle_not_listed_by_its_group_is_reported_when_created()
    {
        var group = new GameObject("Radio").AddComponent<UIToggleGroup>();
        var holder = new GameObject("Holder");
        // Keeps the toggle from being set up until its group is assigned. The group lists no
        // toggles, so activation finds the mismatch and logs it under the names of both objects.
        holder.SetActive(false);
        var t = holder.AddComponent<UIToggle>();
        t.group = group;
        holder.SetActive(true);
        Assert.Contains("Holder<UIToggle> : not contain ToggleGroup : Radio (UIToggleGroup)", ui.Host.LogLines(LogLevel.Error));
    }
}

public sealed class HoldonTests : IDisposable
{
    private readonly UIFixture ui = new();
    private static readonly Vector2 On = new(200, 150);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Holding_raises_begin_then_hold_every_frame_then_end_on_release_and_on_leaving()
    {
        var h = ui.Control<UIHoldon>("Hold");
        h.onBeginSE = "SE_BEGIN";
        h.onEndSE = "SE_END";
        var log = new List<string>();
        h.onBegin.AddListener(() => log.Add("begin"));
        h.onHold.AddListener(() => log.Add("hold"));
        h.onEnd.AddListener(() => log.Add("end"));
        ui.Down(On);
        Assert.True(h.isHold);
        ui.Host.Step(9);
        ui.Up();
        Assert.False(h.isHold);
        Assert.Equal("begin", log[0]);
        // The log holds begin at index 0 and ten holds at 1 to 10, so Skip(11) leaves just what
        // came after the last hold.
        Assert.Equal(10, log.Count(x => x == "hold"));
        // a lifted finger also leaves the control: the end comes twice
        Assert.Equal(["end", "end"], log.Skip(11));
        // both ends ask for their sound in one frame, and the sound manager plays an effect once a frame
        Assert.Equal(["SE_BEGIN", "SE_END"], ui.Sounds());
    }

    [Fact]
    public void NotInteractable_TheKitHoldAsksForTheDisabledSoundAndTheBareOneDoesNothing()
    {
        var h = ui.Control<UIHoldon>("Hold");
        h.disableSE = "SE_NG";
        h.interactable = false;
        // Set apart at x = 500 so that its tap at 600 cannot land on the first control. The one
        // sound expected at the end therefore comes from the UIHoldon.
        var bare = ui.Control<Holdon>("Bare", x: 500);
        bare.interactable = false;
        var log = new List<string>();
        h.onBegin.AddListener(() => log.Add("begin"));
        bare.onBegin.AddListener(() => log.Add("bare"));
        ui.Tap(On);
        ui.Tap(new Vector2(600, 150));
        Assert.Empty(log);
        Assert.False(bare.isHold);
        Assert.Equal(["SE_NG"], ui.Sounds());
    }
}

public sealed class LegacyToggleTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Older_components_warn_and_follow_their_plain_toggle_only_while_enabled()
    {
        var toggle = ui.Control<Toggle>("Plain");
        var art = UIFixture.Place("Art", ui.Canvas.transform, 0, 0, 10, 10).gameObject.AddComponent<Image>();
        var holder = new GameObject("Legacy");
        // The component warns and takes up its toggle on activation, so both targets must be in
        // place before that.
        holder.SetActive(false);
        var ct = holder.AddComponent<ColorToggle>();
        ct.targetGraphic = art;
        ct.targetToggle = toggle;
        holder.SetActive(true);
        Assert.Contains("Legacy<ColorToggle> : this component is legacy, use UIToggle & GraphicToggle!", ui.Host.LogLines(LogLevel.Warning));
        Assert.Equal(Color.grey, art.color); // the current value is shown at once

        toggle.isOn = true;
        Assert.Equal(Color.white, art.color);
        // Once disabled it no longer follows: the toggle goes off, yet the image keeps the white
        // of the on state instead of turning grey.
        ct.enabled = false;
        toggle.isOn = false;
        Assert.Equal(Color.white, art.color);
    }
}
