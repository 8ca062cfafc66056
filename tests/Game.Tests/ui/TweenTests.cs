/*
 * Drives scale tweens frame by frame on a headless host and compares the values they show with
 * hand-computed traces. Make builds a tween from factors made by F and binds a FinishRecorder to
 * its finished event; a test then starts the tween, steps the host, and checks the value, the
 * playing state and the recorded calls. A step advances a tween by the length of the frame before
 * it, so the first step after an undelayed start already moves the value. Frame length and time
 * scale belong to the host and the engine clock, so tests that change them do so before starting a
 * tween.
 */
using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

/// <summary>Receives a tween's finished event through a listener bound the way scenes bind them.</summary>
public sealed class FinishRecorder : Behaviour
{
    public readonly List<(string key, int frame)> Calls = new();
    /// <summary>
    /// Bound by its name as a string in Make, so a rename here has to be made there as well.
    /// </summary>
    public void OnDone(Tween t) => Calls.Add((t.currentKey, Time.frameCount));
}

public sealed class TweenTests : IDisposable
{
    // 1/8 s frames keep every sum exact, so traces compare exactly
    private readonly HeadlessHost host = new(null, 0.125);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs from zero to one on each axis, so with linear easing the value equals the fraction of
    /// the duration that has passed. A loop count of 0 leaves a looping style endless.
    /// </summary>
    private static TweenScale.Factor F(string key, float duration, Tween.PlayStyle style = Tween.PlayStyle.Once,
        int loops = 0, float delay = 0f, string chain = "", Easing.Type ease = Easing.Type.Linear) =>
        new() { key = key, duration = duration, playStyle = style, loopCount = loops, delay = delay, chain = chain, easingType = ease, from = Vector3.Zero, to = Vector3.One };

    private (TweenScale tween, FinishRecorder rec) Make(params TweenScale.Factor[] factors)
    {
        var go = new GameObject("Tweened");
        var t = go.AddComponent<TweenScale>();
        t.target = go.transform;
        t.factors.AddRange(factors);
        var rec = go.AddComponent<FinishRecorder>();
        t.onFinished.AddPersistentListener(new BoundListener { target = rec, method = "OnDone" });
        return (t, rec);
    }

    /// <summary>
    /// One axis is enough, because the factors here have equal components.
    /// </summary>
    private static float V(TweenScale t) => t.value.X;

    /// <summary>The value after each of the frames, one frame per given duration of the step before it.</summary>
    private List<float> Trace(TweenScale t, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            values.Add(V(t));
        }
        return values;
    }

    [Fact]
    public void Delayed_once_at_60_fps_waits_then_follows_the_clock_and_finishes_once()
    {
        host.FrameSeconds = 1 / 60.0;
        // Frames of the new length run before the start, so that the tween's first step does not
        // see a leftover 1/8 s frame.
        host.Step(3);
        var (t, rec) = Make(F("Open", 1f, delay: 0.5f));
        t.target!.localScale = new Vector3(9, 9, 9);
        var t0 = Time.time;
        t.Play("Open");
        Assert.Equal(0f, V(t)); // the start value shows within the call
        Assert.True(t.isPlaying);
        var finishedAt = -1f;
        while (t.isPlaying)
        {
            // Read before the step, because this is the time the coming frame runs at; after the
            // step the clock has already moved on.
            var now = Time.time;
            host.Step();
            if (now < t0 + 0.5f) Assert.Equal(0f, V(t));
            else if (t.isPlaying) Assert.Equal(now - (t0 + 0.5f), V(t), 3);
            else finishedAt = now;
            // Ends the test with a failure if the tween never stops, where the loop would
            // otherwise run forever.
            Assert.True(Time.time - t0 < 2f);
        }
        // Delay and duration add up to 1.5 s. The end is noticed in the first frame at or past
        // that moment, so it may come up to one frame late.
        Assert.InRange(finishedAt - t0, 1.5f - 1e-3f, 1.5f + 1 / 60f + 1e-3f);
        Assert.Equal(1f, V(t));
        Assert.Equal(new[] { "Open" }, rec.Calls.Select(c => c.key));
    }

    [Fact]
    public void Loop_counts_passes_and_endless_loop_keeps_going()
    {
        var (t, rec) = Make(F("L", 0.5f, Tween.PlayStyle.Loop, loops: 3), F("E", 0.5f, Tween.PlayStyle.Loop));
        t.Play("L");
        // Each step adds 0.125 / 0.5 = 0.25. A pass that is followed by another shows 0 at the
        // wrap, and only the last of the three stops on 1.
        Assert.Equal(new[] { .25f, .5f, .75f, 0f, .25f, .5f, .75f, 0f, .25f, .5f, .75f, 1f }, Trace(t, 12));
        Assert.False(t.isPlaying);
        Assert.Equal(3, t.playLoopCount);
        Assert.Single(rec.Calls);

        t.Play("E");
        // 40 steps are 5 s, or ten passes of 0.5 s. The recorder still holds the entry from "L",
        // which the check below skips.
        host.Step(40);
        Assert.True(t.isPlaying);
        Assert.Empty(rec.Calls.Skip(1));
    }

    [Fact]
    public void Ping_pong_on_a_ragged_clock_reflects_and_stops_at_the_start()
    {
        var (t, rec) = Make(F("P", 0.5f, Tween.PlayStyle.PingPong, loops: 2));
        t.Play("P");
        host.ScriptFrameDurations(0.25, 0.1875, 0.0625, 0.25, 0.1875);
        // steps seen: 0.125 (the frame before), then the scripted ones
        Assert.Equal(new[] { .25f, .75f, .875f, .75f, .25f, 0f }, Trace(t, 6));
        Assert.False(t.isPlaying);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Reverse_loop_wraps_to_the_end_by_the_overshoot()
    {
        var (t, _) = Make(F("L", 1f, Tween.PlayStyle.Loop));
        t.Reverse("L");
        Assert.Equal(1f, V(t));
        Assert.True(t.isBackward);
        host.ScriptFrameDurations(0.25, 0.25, 0.25, 0.1875);
        // the last step passes the start by 1/16 s and re-enters below the end by as much
        Assert.Equal(new[] { .875f, .625f, .375f, .125f, .9375f }, Trace(t, 5));
        Assert.True(t.isPlaying);
    }

    [Fact]
    public void Chain_plays_the_next_key_and_only_the_last_segment_finishes()
    {
        var (t, rec) = Make(F("A", 0.25f, chain: "B"), F("B", 0.25f));
        t.Play("A");
        // Two steps of 1/8 s use up A's 0.25 s exactly, so no time is left over and B stands at
        // its start value.
        host.Step(2);
        Assert.Equal("B", t.currentKey); // B started in the step that ended A
        Assert.Equal(0f, V(t));
        Assert.Empty(rec.Calls);
        host.Step(2);
        Assert.False(t.isPlaying);
        Assert.Equal(new[] { "B" }, rec.Calls.Select(c => c.key));
    }

    [Fact]
    public void Chain_to_a_missing_key_ends_without_an_event()
    {
        var (t, rec) = Make(F("A", 0.25f, chain: "Nowhere"));
        t.Play("A");
        host.Step(5);
        Assert.False(t.isPlaying);
        // The value stays at the end of A; with a chain key set, the segment raises no finished
        // event even though nothing follows.
        Assert.Equal(1f, V(t));
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Ring_of_zero_length_segments_neither_recurses_forever_nor_finishes()
    {
        var (t, rec) = Make(F("A", 0f, chain: "B"), F("B", 0f, chain: "A"));
        t.Play("A");
        host.Step(10);
        Assert.True(t.isPlaying);
        Assert.Empty(rec.Calls);
        Assert.Equal(1f, V(t));
    }

    [Theory]
    [InlineData(Tween.PlayStyle.Once, false)]
    [InlineData(Tween.PlayStyle.Once, true)]
    [InlineData(Tween.PlayStyle.Loop, false)]
    [InlineData(Tween.PlayStyle.PingPong, true)]
    public void Zero_duration_shows_the_end_of_the_curve_and_never_goes_na_n(Tween.PlayStyle style, bool reverse)
    {
        var (t, rec) = Make(F("Z", 0f, style, ease: Easing.Type.EaseOutExpo));
        // With no duration there is no way back to run, so Reverse is expected to show the end of
        // the curve just as Play does.
        if (reverse) t.Reverse("Z"); else t.Play("Z");
        var end = Easing.EaseOutExpo(1f); // this curve ends just short of 1
        Assert.Equal(end, V(t));
        host.Step(4);
        Assert.Equal(end, V(t));
        Assert.False(float.IsNaN(t.playDuration));
        // Only Once comes to an end and raises its event; the looping styles stay in play with the
        // value held.
        Assert.Equal(style == Tween.PlayStyle.Once, !t.isPlaying);
        Assert.Equal(style == Tween.PlayStyle.Once ? 1 : 0, rec.Calls.Count);
        t.WarpDuration(0f);
        Assert.Equal(end, V(t));
    }

    [Fact]
    public void Scaled_and_unscaled_time_under_half_time_scale()
    {
        Time.timeScale = 0.5f;
        // Lets one frame pass at half scale, so that the tweens' first step already sees the
        // shorter scaled frame.
        host.Step();
        var (scaled, _) = Make(F("S", 1f, delay: 0.25f));
        var (unscaled, _) = Make(F("S", 1f, delay: 0.25f));
        unscaled.timeMode = Tween.TimeMode.Unscaled;
        scaled.Play("S");
        unscaled.Play("S");
        // Scaled frames last 0.0625 s. The fifth step runs exactly 0.25 s after the start and
        // still shows 0; the sixth is the first to move.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, .0625f, .125f, .1875f }, Trace(scaled, 8));
        // the unscaled one ran twice as fast over the same frames (its trace was taken alongside)
        Assert.Equal(0.625f, V(unscaled));
        // The play time includes the delay: eight frames make 8 × 0.125 = 1 s unscaled and 8 ×
        // 0.0625 = 0.5 s scaled.
        Assert.Equal(1f, unscaled.playTime);
        Assert.Equal(0.5f, scaled.playTime);
    }

    [Fact]
    public void Played_while_inactive_catches_up_by_the_whole_time_since_the_start()
    {
        var (t, rec) = Make(F("A", 1f));
        t.gameObject.SetActive(false);
        t.Play("A");
        Assert.False(t.isPlaying);
        host.Step(4);
        t.gameObject.SetActive(true);
        Assert.True(t.isPlaying);
        host.Step();
        // Four frames passed while inactive, 4 × 0.125 = 0.5 s, and the first step after
        // activation applies them in one go.
        Assert.Equal(0.5f, V(t));
        host.Step(4);
        Assert.False(t.isPlaying);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Unknown_key_or_index_does_nothing()
    {
        var (t, rec) = Make(F("In", 1f));
        // 7 is neither end of the factor, so a write by any of the refused calls would show.
        t.target!.localScale = new Vector3(7, 7, 7);
        t.Play("Open");
        t.Play(3);
        t.Play("in"); // keys compare case-sensitively
        Assert.False(t.isPlaying);
        host.Step(3);
        Assert.Equal(7f, V(t));
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Pause_suspends_and_resumes_from_the_same_position()
    {
        var (t, _) = Make(F("A", 1f));
        t.Play("A");
        host.Step(2);
        t.PauseOn();
        host.Step(3);
        // The two steps before the pause give 0.25, and the three paused ones add nothing.
        Assert.Equal(0.25f, V(t));
        t.PauseOff();
        host.Step();
        Assert.Equal(0.375f, V(t));
    }

    [Fact]
    public void Play_modes_start_by_themselves()
    {
        var go = new GameObject("Auto");
        // Inactive during setup, so the first enabling comes only once the mode and the factor are
        // set.
        go.SetActive(false);
        var t = go.AddComponent<TweenScale>();
        t.target = go.transform;
        t.playMode = Tween.PlayMode.OnEnable;
        t.factors.Add(F("Default", 1f));
        go.SetActive(true);
        Assert.True(t.isPlaying);
        // Stopped first, so that the second check can only pass if enabling the object again
        // restarts the tween.
        t.Stop();
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(t.isPlaying);
    }
}
