/*
 * Checks the life of windows and dialogs frame by frame: fades, touch blocking, sounds, callbacks
 * and the shared dimmer behind dialogs. The constructor builds the shared canvas and the sound
 * objects, Make assembles a window under the dialog layer, and Trace steps the host while
 * recording alpha and state. An ordinary frame moves alpha by 0.1, which is 6 a second over 1/60
 * s, so ten steps complete a full fade. Sounds are counted from the calls the null audio device
 * records.
 */
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.UI;

/// <summary>A window that answers its caller through a callback run after the base close.</summary>
public sealed class AnsweringWindow : Window
{
    private Action? onClosed;
    /// <summary>
    /// Stores the callback before the window starts to open. Null means nobody waits for an answer.
    /// </summary>
    public void Open(Action? closed)
    {
        onClosed = closed;
        Open();
    }
    public override void Closed()
    {
        // The base close must come first: the callback then finds the window hidden and its panel
        // inactive, and may open another window straight away.
        base.Closed();
        onClosed?.Invoke();
    }
}

/// <summary>A dialog with the quiet close of the shared dialogs: no sound, the dimmer closed only on request.</summary>
public sealed class QuietDialog : Dialog
{
    public void Close(bool closeBG)
    {
        // Sets the closing state directly, which is enough for the following frames to fade the
        // panel out. The dimmer is left alone unless closeBG is true, for the case where another
        // dialog still needs it.
        state = State.Closing;
        EnableUI(false);
        if (closeBG) DialogBackground.instance?.Close();
    }
}

public sealed class WindowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SharedCanvasBuilder.Built shared;

    public WindowTests()
    {
        shared = SharedCanvasBuilder.Build();
        // the sound manager with the two window sounds its sources are named for
        var se = new GameObject("SE");
        foreach (var name in new[] { "SE_OPEN", "SE_CLOSE" })
        {
            // The clip carries the plain name, such as SE_OPEN, and that is what Plays counts; the
            // object's name has one more SE_ in front. 441 samples at 44100 Hz make a clip of 10
            // ms.
            var source = new GameObject("SE_" + name).AddComponent<AudioSource>();
            source.transform.SetParent(se.transform, false);
            source.clip = AudioClip.Create(name, 441, 1, 44100);
        }
        new GameObject("AudioManager", typeof(Kelva.Game.Content.Assets.AudioManager));
    }

    private int Plays(string clip) => ((NullAudioDevice)AudioDevice.Current).Calls.Count(c => c.Operation == "Play" && c.Clip == clip);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the window on an inactive object and activates it last, so that its setup already
    /// finds the panel, background and sound names. A Window also gets a NullImage as background, a
    /// Dialog just its panel.
    /// </summary>
    private T Make<T>(string name) where T : Windowable
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(shared.dialogLayer, false);
        var panel = new GameObject("Panel", typeof(RectTransform), typeof(CanvasGroup));
        panel.transform.SetParent(go.transform, false);
        var w = go.AddComponent<T>();
        w.openSE = "SE_OPEN";
        w.closeSE = "SE_CLOSE";
        var group = panel.GetComponent<CanvasGroup>()!;
        if (w is Window win)
        {
            win.panel = group;
            win.background = go.AddComponent<NullImage>();
        }
        else if (w is Dialog d) d.panel = group;
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// Handles Window and Dialog; any other Windowable fails at the cast.
    /// </summary>
    private static CanvasGroup Panel(Windowable w) => w is Window win ? win.panel! : ((Dialog)w).panel!;

    private List<(float alpha, Windowable.State state)> Trace(Windowable w, int frames)
    {
        var list = new List<(float, Windowable.State)>();
        for (var i = 0; i < frames; i++)
        {
            // Steps before it records, so entry 0 is the state after the first frame, not the
            // starting state.
            host.Step();
            list.Add((Panel(w).alpha, w.state));
        }
        return list;
    }

    [Fact]
    public void Window_opens_and_closes_at_six_alpha_a_second_with_touches_only_while_shown()
    {
        var w = Make<Window>("W");
        Assert.True(w.isHidden);
        Assert.False(w.panel!.gameObject.activeSelf);
        Assert.False(w.background!.enabled);

        w.Open();
        Assert.True(w.panel.gameObject.activeSelf);
        Assert.True(w.background.enabled);
        Assert.False(w.panel.blocksRaycasts);
        var open = Trace(w, 10);
        // Entries 0 to 8 run from 0.1 to 0.9 and are still Opening. The tenth frame reaches 1 and
        // switches to Display at once.
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal((i + 1) / 10f, open[i].alpha, 4);
            Assert.Equal(Windowable.State.Opening, open[i].state);
        }
        Assert.Equal((1f, Windowable.State.Display), open[9]); // a full fade takes 1/6 s
        Assert.True(w.panel.blocksRaycasts);

        w.Close();
        // Touches are cut off by the Close call itself, before any frame has run, while the
        // background stays enabled until the fade has ended.
        Assert.False(w.panel.blocksRaycasts);
        Assert.True(w.background.enabled);
        var close = Trace(w, 10);
        Assert.Equal(0.9f, close[0].alpha, 4);
        Assert.Equal((0f, Windowable.State.Hidden), close[9]);
        Assert.False(w.panel.gameObject.activeSelf);
        Assert.False(w.background.enabled);
        Assert.Equal(1, Plays("SE_OPEN"));
        Assert.Equal(1, Plays("SE_CLOSE"));
    }

    [Fact]
    public void One_long_frame_opens_and_closes_within_that_frame()
    {
        var w = Make<Dialog>("D");
        w.Open();
        // The duration a window sees lags one frame behind. The first step adds 0.1, the second
        // sees 1/6 s and would reach 1.1, and the step after Close sees 0.25 s and would fall to
        // -0.5; alpha is held to 0 and 1.
        host.ScriptFrameDurations(1 / 6.0, 0.25);
        host.Step(); // still sees the ordinary step before it
        host.Step();
        Assert.True(w.isDisplay);
        Assert.Equal(1f, w.panel!.alpha);
        w.Close();
        host.Step();
        Assert.True(w.isHidden);
        Assert.Equal(0f, w.panel.alpha);
    }

    [Fact]
    public void Close_during_opening_reverses_from_the_current_alpha()
    {
        var w = Make<Window>("W");
        w.Open();
        // Three frames bring alpha to 0.3, so closing gives 0.2, 0.1 and 0 instead of jumping to 1
        // first.
        host.Step(3);
        w.Close();
        var t = Trace(w, 3);
        Assert.Equal(0.2f, t[0].alpha, 4);
        Assert.Equal((0f, Windowable.State.Hidden), t[2]);
    }

    [Fact]
    public void Open_and_close_in_one_frame_end_hidden_after_both_sounds()
    {
        var w = Make<Window>("W");
        w.Open();
        w.Close();
        // No frame ran between the two calls, so alpha is still 0 and a single step finishes the
        // close.
        host.Step();
        Assert.True(w.isHidden);
        Assert.Equal(1, Plays("SE_OPEN"));
        Assert.Equal(1, Plays("SE_CLOSE"));
    }

    [Fact]
    public void Empty_sound_names_ask_for_nothing()
    {
        var w = Make<Window>("W");
        w.openSE = w.closeSE = "";
        w.Open();
        w.Close();
        Assert.Empty(((NullAudioDevice)AudioDevice.Current).Calls);
        // The device check alone would miss a request that failed before reaching the device, so
        // the log is searched too.
        Assert.DoesNotContain(host.LogLines(LogLevel.Error), l => l.StartsWith("failed: play se"));
    }

    [Theory]
    [InlineData(Windowable.State.Hidden, false, false, true)]
    [InlineData(Windowable.State.Opening, true, true, false)]
    [InlineData(Windowable.State.Display, false, true, false)]
    [InlineData(Windowable.State.Closing, true, false, true)]
    public void State_properties(Windowable.State s, bool busy, bool open, bool close)
    {
        // Needs no panel, since the properties depend on state alone: busy means in transition,
        // open covers Opening and Display, close covers Closing and Hidden.
        var w = new GameObject("S").AddComponent<Windowable>();
        w.state = s;
        Assert.Equal((busy, open, close), (w.isBusy, w.isOpen, w.isClose));
    }

    [Fact]
    public void Close_callback_runs_after_the_base_close_and_may_open_the_next_window_at_once()
    {
        var first = Make<AnsweringWindow>("First");
        var second = Make<AnsweringWindow>("Second");
        var seenHidden = false;
        first.Open(() =>
        {
            seenHidden = first.isHidden && !first.panel!.gameObject.activeSelf && first.panel.alpha == 0f;
            second.Open(null);
        });
        host.Step(10);
        first.Close();
        // The fade ends on the tenth frame, where the callback runs and opens the second window,
        // so that one is already Opening when the step returns.
        host.Step(10);
        Assert.True(seenHidden);
        Assert.True(second.isOpening);
        host.Step(10);
        Assert.True(second.isDisplay);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    public void Dimmer_rests_at_exactly_max_alpha_under_one_or_two_dialogs_and_the_last_call_wins(float maxAlpha)
    {
        var dim = shared.dimmer;
        dim.maxAlpha = maxAlpha;
        Assert.Same(dim, DialogBackground.instance);
        Assert.False(dim.background!.enabled);
        var a = Make<QuietDialog>("A");
        var b = Make<QuietDialog>("B");

        a.Open();
        // At 0.1 a frame the dimmer needs 5 frames for 0.5 and 7 for 0.7, so ten are enough for
        // both. The comparison has no tolerance: a sum of steps that ended slightly beside
        // maxAlpha would fail.
        host.Step(10); // 0.5 at 6 a second: 1/12 s
        Assert.True(dim.isDisplay);
        Assert.Equal(maxAlpha, dim.GetAlpha());

        b.Open();
        host.Step(10);
        Assert.Equal(maxAlpha, dim.GetAlpha());
        b.Close(false);
        host.Step(10);
        Assert.True(b.isHidden);
        Assert.True(a.isDisplay);
        Assert.Equal(maxAlpha, dim.GetAlpha());

        b.Open();
        host.Step(10);
        // The dimmer does not count the dialogs above it, so one close request hides it whatever
        // else is shown.
        b.Close(true);
        host.Step(10);
        Assert.True(a.isDisplay);
        Assert.True(dim.isHidden); // faded out although A is still shown
        Assert.Equal(0f, dim.GetAlpha());
        Assert.False(dim.background.enabled);
    }

    [Fact]
    public void A_colour_write_that_changes_the_value_however_little_takes_effect()
    {
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        // This is the next float above 0.5. A setter that compared colours approximately would
        // drop the second write and keep the old value, and the dimmer could then not rest at an
        // exact alpha.
        image.color = new Color(0, 0, 0, 0.50000006f);
        image.color = new Color(0, 0, 0, 0.5f);
        Assert.Equal(0.5f, image.color.a);
    }

    [Fact]
    public void Dialog_without_a_dimmer_opens_and_closes()
    {
        var d = Make<Dialog>("D");
        // Removed after the dialog was made, so opening and closing must both cope with the
        // instance being null.
        EngineObject.DestroyImmediate(shared.dimmer.gameObject);
        Assert.Null(DialogBackground.instance);
        d.Open();
        host.Step(10);
        Assert.True(d.isDisplay);
        d.Close();
        host.Step(10);
        Assert.True(d.isHidden);
        Assert.True(d.panel!.blocksRaycasts);
    }

    [Fact]
    public void Null_image_catches_touches_without_drawing_unless_asked()
    {
        var canvas = new GameObject("C", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("N", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var n = go.AddComponent<NullImage>();
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(100, 100);
        // An empty mesh does not stop the raycast below from hitting. Setting displayOnPlay gives
        // the mesh the four corners of a quad.
        Assert.Equal(0, n.GetMesh().currentVertCount);
        var centre = new Vector2(rt.position.X, rt.position.Y);
        Assert.True(n.Raycast(centre, null));
        n.displayOnPlay = true;
        Assert.Equal(4, n.GetMesh().currentVertCount);
    }
}
