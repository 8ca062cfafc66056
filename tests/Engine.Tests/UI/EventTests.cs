/*
 * Feeds touches, wheel, text and keys into a headless host and checks which UI objects react, and
 * in what order. The constructor prepares a canvas, MakeButton adds buttons that write their name
 * to a shared log, and ScrollView builds a scrolling area with known geometry. Most checks compare
 * such a log with the expected sequence, so an extra, missing or misplaced event fails the test.
 * Input set through NextInput takes effect when the host is stepped.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.UI;

public sealed class EventTests : IDisposable
{
    private readonly HeadlessHost host = UIKit.Host();
    private readonly Canvas canvas;

    public EventTests()
    {
        canvas = UIKit.Canvas();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The image gives the button an area that can be hit. Where buttons overlap, the one created
    /// later lies on top, so the order of calls matters to the tests.
    /// </summary>
    private Button MakeButton(Transform parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var img = UIKit.Add<Image>(name, parent, x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void Tap_clicks_the_topmost_target_and_bubbles_from_a_child_without_handler()
    {
        var log = new List<string>();
        // Under spans 0 to 200 and Over 50 to 150, so (10,10) can reach only Under, while the
        // other taps lie over both.
        MakeButton(canvas.transform, "Under", 0, 0, 200, 200, log);
        var over = MakeButton(canvas.transform, "Over", 50, 50, 100, 100, log);
        var label = UIKit.Add<Image>("Label", over.transform, 10, 10, 20, 20);
        UIKit.Tap(host, new Vector2(10, 10));
        UIKit.Tap(host, new Vector2(60, 60));
        UIKit.Tap(host, new Vector2(65, 65)); // on the label: its button gets the click
        // The label no longer takes hits, so the same tap lands on the button's own image; the log
        // looks the same but the route differs.
        label.raycastTarget = false;
        UIKit.Tap(host, new Vector2(65, 65));
        Assert.Equal(new[] { "Under", "Over", "Over", "Over" }, log);
    }

    [Fact]
    public void Pointer_sequence_for_a_tap_and_for_a_drag_across_the_threshold()
    {
        var img = UIKit.Add<Image>("P", canvas.transform, 50, 50, 300, 300);
        var probe = img.gameObject.AddComponent<EventProbe>();
        UIKit.Tap(host, new Vector2(100, 100));
        Assert.Equal("enter,down,up,click,exit", string.Join(",", probe.Log));
        probe.Log.Clear();

        // 8 pixels stay under the threshold of 10: still a click
        UIKit.Drag(host, new Vector2(100, 100), new Vector2(108, 100));
        Assert.Equal("enter,down,up,click,exit", string.Join(",", probe.Log));
        probe.Log.Clear();

        // 60 pixels pass the threshold: begin and drag appear, the click is dropped, and up still
        // comes before end.
        UIKit.Drag(host, new Vector2(100, 100), new Vector2(160, 100));
        Assert.Equal("enter,down,begin,drag,up,end,exit", string.Join(",", probe.Log));
    }

    [Fact]
    public void Canvas_groups_cut_off_touches_and_interaction_of_their_subtree()
    {
        var log = new List<string>();
        MakeButton(canvas.transform, "Back", 0, 0, 200, 200, log);
        var panel = UIKit.Place("Panel", canvas.transform, 0, 0, 200, 200);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var front = MakeButton(panel, "Front", 0, 0, 200, 200, log);
        var p = new Vector2(100, 100);

        UIKit.Tap(host, p);
        group.blocksRaycasts = false; // touches fall through to what lies beneath
        UIKit.Tap(host, p);
        group.blocksRaycasts = true;
        group.interactable = false; // hit but not interactable: nothing is clicked
        // Front still catches the tap although it may not react, so Back gets nothing either and
        // the log does not grow.
        UIKit.Tap(host, p);
        Assert.False(front.IsInteractable());
        // A group on the button itself that ignores its parents lifts the panel's ban for this
        // button alone, so the last tap adds the second Front.
        var inner = front.gameObject.AddComponent<CanvasGroup>();
        inner.ignoreParentGroups = true;
        Assert.True(front.IsInteractable());
        UIKit.Tap(host, p);
        Assert.Equal(new[] { "Front", "Back", "Front" }, log);
    }

    [Fact]
    public void Listeners_bound_in_the_scene_are_counted_apart_from_code_added()
    {
        var target = new GameObject("Target").AddComponent<Recorder>();
        var b = MakeButton(canvas.transform, "B", 0, 0, 100, 100, new List<string>());
        // The method is bound by name; nameof keeps that string in step when Recorder.Hit is
        // renamed.
        b.onClick.AddPersistentListener(new BoundListener { target = target, method = nameof(Recorder.Hit) });
        var code = 0;
        b.onClick.AddListener(() => code++);
        // MakeButton has added a code listener too, so two of those exist here, yet only the bound
        // one is counted.
        Assert.Equal(1, b.onClick.GetPersistentEventCount());
        UIKit.Tap(host, new Vector2(50, 50));
        Assert.Equal(1, target.Hits);
        Assert.Equal(1, code);
    }

    [Fact]
    public void Drag_inside_a_scroll_view_moves_content_and_cancels_the_click()
    {
        var (scroll, content) = ScrollView();
        var log = new List<string>();
        // The content's top is at y = 600 and its bottom at -400, so an item at 850 covers 450 to
        // 550 on the canvas and lies under the touches at y = 500.
        var item = MakeButton(content, "Item", 0, 850, 200, 100, log);
        host.Step();
        var item0 = content.anchoredPosition;

        UIKit.Tap(host, new Vector2(100, 500));
        Assert.Equal(new[] { "Item" }, log);

        UIKit.Drag(host, new Vector2(100, 500), new Vector2(100, 580));
        // The log still holds only the click from the tap: the drag started on the button but was
        // taken over by the scroll view.
        Assert.Equal(new[] { "Item" }, log);
        Assert.True(content.anchoredPosition.Y > item0.Y + 50, $"content at {content.anchoredPosition}");
        Assert.NotNull(item);
    }

    [Fact]
    public void Scroll_view_wheel_elastic_return_and_normalised_position()
    {
        var (scroll, content) = ScrollView();
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        host.Step(2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // top shown

        host.NextInput = new InputFrame { MousePosition = new Vector2(100, 300), Scroll = -50 };
        host.Step();
        // This frame carries no scroll, so the content must rest at the 50 units of the frame
        // before.
        host.NextInput = new InputFrame { MousePosition = new Vector2(100, 300) };
        host.Step();
        Assert.Equal(50, content.anchoredPosition.Y, 2);
        // 1000 high content in a 400 high viewport can travel 600, and the position counts down
        // from 1 at the top: 1 - 50/600 is about 0.917.
        Assert.Equal(1 - 50f / 600, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(changes);

        // Setting 0 shows the bottom, which moves the content up by the full 600.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(600, content.anchoredPosition.Y, 2);

        // dragged past the bottom end, it springs back once released
        UIKit.Drag(host, new Vector2(100, 300), new Vector2(100, 500));
        Assert.True(content.anchoredPosition.Y > 600.5f);
        host.RunFor(2);
        Assert.Equal(600, content.anchoredPosition.Y, 1);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Flick_keeps_moving_by_inertia_and_slows_down()
    {
        var (scroll, content) = ScrollView();
        host.Step();
        Touch(new Vector2(100, 200), TouchPhase.Began);
        // Six moves of 20 pixels give the content a steady upward speed before the finger lifts at
        // 320.
        for (var i = 1; i <= 6; i++) Touch(new Vector2(100, 200 + i * 20), TouchPhase.Moved);
        Touch(new Vector2(100, 320), TouchPhase.Ended);
        var released = content.anchoredPosition.Y;
        UIKit.Lift(host);
        host.Step(5);
        var later = content.anchoredPosition.Y;
        Assert.True(later > released + 10, $"{released} -> {later}");
        host.RunFor(5);
        // The comparison is exact, so the velocity has to be set to zero in the end; a decay that
        // merely comes close would fail.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    private void Touch(Vector2 p, TouchPhase ph) => UIKit.Touch(host, p, ph);

    /// <summary>A 200x400 viewport at (0,200) with a 1000-high content anchored to its top.</summary>
    private (ScrollRect, RectTransform) ScrollView()
    {
        var view = UIKit.Add<Image>("View", canvas.transform, 0, 200, 200, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIKit.Place("Content", view.transform, 0, 0, 200, 1000);
        // Anchors and pivot are changed first, because size and position are measured from them.
        // With the anchors stretched across the full width, a sizeDelta of 0 in X means as wide as
        // the viewport. With anchor and pivot at the top, anchoredPosition.Y is the distance
        // scrolled down, 0 being the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.viewport = view.rectTransform;
        return (scroll, content);
    }

    [Fact]
    public void Input_field_ends_edit_before_a_click_elsewhere_is_handled()
    {
        var order = new List<string>();
        var fieldImage = UIKit.Add<Image>("Field", canvas.transform, 0, 500, 300, 80);
        var field = fieldImage.gameObject.AddComponent<InputField>();
        field.textComponent = UIKit.Add<Text>("Text", fieldImage.transform, 0, 0, 300, 80);
        field.onValueChanged.AddListener(v => order.Add("changed:" + v));
        field.onEndEdit.AddListener(v => order.Add("end:" + v));
        var button = MakeButton(canvas.transform, "Ok", 0, 0, 200, 100, order);

        UIKit.Tap(host, new Vector2(100, 540));
        Assert.True(field.isFocused);
        // Every step below gets a new InputFrame, so keys held for one action are released before
        // the next.
        host.NextInput = new InputFrame { Text = "ab" };
        host.Step();
        host.NextInput = new InputFrame();
        // The pasted line break is dropped, which turns "ab" into "abcd" with a single change
        // event.
        Clipboard.text = "c\nd";
        host.NextInput.KeysHeld.Add(KeyCode.LeftControl);
        host.NextInput.KeysHeld.Add(KeyCode.V);
        host.Step();
        host.NextInput = new InputFrame();
        host.NextInput.KeysHeld.Add(KeyCode.Backspace);
        host.Step();
        // Pressing elsewhere takes the focus away first, so "end:abc" precedes "Ok" and a click
        // handler already sees the finished text.
        UIKit.Tap(host, new Vector2(50, 50));
        Assert.Equal(new[] { "changed:ab", "changed:abcd", "changed:abc", "end:abc", "Ok" }, order);
        Assert.False(field.isFocused);
        Assert.Equal("abc", field.textComponent.text);
        Assert.NotNull(button);
    }

    [Fact]
    public void Input_field_limit_and_value_changed_only_on_real_change()
    {
        var field = UIKit.Add<Image>("Field", canvas.transform, 0, 0, 100, 40).gameObject.AddComponent<InputField>();
        var seen = new List<string>();
        field.onValueChanged.AddListener(seen.Add);
        field.characterLimit = 3;
        // Cut to "abc" by the limit and announced in that form. The next assignment equals the
        // stored text and is silent, and SetTextWithoutNotify changes the text without an event.
        field.text = "abcdef";
        field.text = "abc";
        field.SetTextWithoutNotify("xy");
        Assert.Equal(new[] { "abc" }, seen);
        Assert.Equal("xy", field.text);
    }
}

/// <summary>
/// Receiver for the listener that is bound by method name; it counts calls so the test can tell one
/// invocation from none or several.
/// </summary>
public sealed class Recorder : Behaviour
{
    public int Hits;
    public void Hit() => Hits++;
}
