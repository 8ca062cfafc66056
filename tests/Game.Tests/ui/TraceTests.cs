/*
 * Tests the animators that move a target's position, rotation or scale along a Spline path. Timing
 * tests start an animator, step a host with 1/8 s frames and sample the target after each one;
 * pose tests call WarpNormalized, which writes the target at once without a frame. The Scale
 * helper supplies a manually started animator whose x scale equals its progress, so expected
 * values read as fractions of a pass. Finishes are collected through onFinished to prove how often
 * it is raised.
 */
using Kelva.Engine;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Tests.UI;

public sealed class TraceTests : IDisposable
{
    // 1/8 s frames keep every sum exact, so traces compare exactly
    private readonly HeadlessHost host = new(null, 0.125);

    public void Dispose() => host.Dispose();

    private static readonly List<Vector3> Line = new() { new(0, 0, 0), new(1, 0, 0), new(3, 0, 0) };

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_modes_are_the_animators_own_with_their_numbers()
    {
        // DeclaringType shows that the enums are nested in Trace itself. The checks below pin
        // names and numbers together, so renaming, renumbering or adding a mode fails here.
        Assert.Equal(typeof(Trace), typeof(Trace.PlayMode).DeclaringType);
        Assert.Equal(typeof(Trace), typeof(Trace.TimeMode).DeclaringType);
        Assert.Equal(typeof(Trace), typeof(Trace.PlayStyle).DeclaringType);
        Assert.Equal([("Manual", 0), ("OnStart", 1), ("OnEnable", 2)], Values<Trace.PlayMode>());
        Assert.Equal([("Scaled", 0), ("Smooth", 1), ("Unscaled", 2)], Values<Trace.TimeMode>());
        Assert.Equal([("Fake", 0), ("Once", 1), ("Loop", 2), ("PingPong", 3)], Values<Trace.PlayStyle>());
        var t = new GameObject("Defaults").AddComponent<TracePosition>();
        Assert.Equal((Trace.PlayMode.OnStart, Trace.TimeMode.Scaled, Trace.PlayStyle.Once), (t.playMode, t.timeMode, t.playStyle));
    }

    /// <summary>
    /// GetValues returns the members in order of their numeric value, so the expected arrays must
    /// be written in that order.
    /// </summary>
    private static (string, int)[] Values<T>() where T : struct, Enum =>
        Enum.GetValues<T>().Select(v => (v.ToString(), Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>A scale animator along the unit x segment, so the scale's x is the eased pass position.</summary>
    private (TraceScale trace, List<int> finished) Scale(Trace.PlayStyle style, int loops = 0, float duration = 0.5f)
    {
        var go = new GameObject("Traced");
        var t = go.AddComponent<TraceScale>();
        t.target = go.transform;
        // Manual mode keeps the animator still until a test calls Play or Reverse, so that every
        // trace starts at a known frame.
        t.playMode = Trace.PlayMode.Manual;
        t.splineType = Spline.Type.LinearOpener;
        t.path = new List<Vector3> { Vector3.Zero, Vector3.UnitX };
        t.playStyle = style;
        t.loopCount = loops;
        t.duration = duration;
        // Keeps the frame number of each finish; the length of the list is the number of times the
        // event was raised.
        var finished = new List<int>();
        t.onFinished.AddListener(() => finished.Add(Time.frameCount));
        return (t, finished);
    }

    /// <summary>
    /// Steps the host and reads the target after each frame, so the list holds what was actually
    /// written. Other animators in the same host advance along with this one.
    /// </summary>
    private List<float> Run(TraceScale t, int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            xs.Add(t.target!.localScale.X);
        }
        return xs;
    }

    [Fact]
    public void The_default_animator_holds_its_target_at_the_offset_for_a_second_and_finishes_once()
    {
        var go = new GameObject("Marker");
        var trace = go.AddComponent<TracePosition>();
        trace.target = go.transform;
        // No path is set, so the offset alone decides the position during the whole pass.
        trace.offset = new Vector3(4, 5, 6);
        var finished = 0;
        trace.onFinished.AddListener(() => finished++);

        host.Step();
        Assert.True(trace.isPlaying);
        // Starts at 1 because the step above has already used up a frame; the limit of 20 keeps a
        // stuck animator from looping forever.
        var frames = 1;
        while (trace.isPlaying && frames < 20)
        {
            Assert.Equal(new Vector3(4, 5, 6), go.transform.localPosition);
            host.Step();
            frames++;
        }

        Assert.Equal(8, frames); // starts and takes its first step in the first frame; 1 s at 1/8 s a frame
        Assert.Equal(new Vector3(4, 5, 6), go.transform.localPosition);
        // Runs on past the end to show that the finish is not raised again.
        host.Step(4);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(Trace.PlayStyle.Once, 0, false, new[] { .25f, .5f, .75f, 1f, 1f, 1f })]
    [InlineData(Trace.PlayStyle.Loop, 2, false, new[] { .25f, .5f, .75f, 0f, .25f, .5f, .75f, 1f, 1f })]
    [InlineData(Trace.PlayStyle.PingPong, 3, false, new[] { .25f, .5f, .75f, 1f, .75f, .5f, .25f, 0f, .25f, .5f, .75f, 1f, 1f })]
    [InlineData(Trace.PlayStyle.Loop, 2, true, new[] { .75f, .5f, .25f, 1f, .75f, .5f, .25f, 0f, 0f })]
    [InlineData(Trace.PlayStyle.Fake, 0, false, new[] { 9f, 9f, 9f, 9f, 9f })]
    public void Play_styles_follow_the_tween_clock(Trace.PlayStyle style, int loops, bool backward, float[] expected)
    {
        // A pass lasts 0.5 s, so each 1/8 s frame moves 0.25. Between loops the end is replaced by
        // the new start: forward shows .75 then 0, and only the last pass rests on 1. Three
        // ping-pong passes run forward, back and forward, showing both turning points. The
        // reversed loop mirrors the forward one.
        var (t, finished) = Scale(style, loops);
        // 9 lies outside the path, so a target that was never written is easy to tell: the Fake
        // style leaves it alone yet still finishes.
        t.target!.localScale = new Vector3(9, 9, 9);
        if (backward) t.Reverse(); else t.Play();

        Assert.Equal(expected, Run(t, expected.Length));
        Assert.False(t.isPlaying);
        // The event belongs to the whole run, not to each pass, so even three ping-pong passes
        // raise it once.
        Assert.Single(finished);
    }

    [Fact]
    public void Delay_holds_the_start_and_pause_holds_the_place()
    {
        var (t, _) = Scale(Trace.PlayStyle.Once, duration: 1f);
        t.delay = 0.25f;
        t.Play();
        // The 0.25 s delay takes two frames and the third still shows the start; movement of 0.125
        // a frame begins with the fourth.
        Assert.Equal(new[] { 0f, 0f, 0f, .125f }, Run(t, 4));
        t.PauseOn();
        Assert.Equal(new[] { .125f, .125f }, Run(t, 2));
        t.PauseOff();
        // Play resumes from the held place: the paused frames add nothing, so the next value is
        // .25.
        Assert.Equal(new[] { .25f }, Run(t, 1));

        t.WarpNormalized(0.5f);
        // Checked without a step, because the warp must write the target immediately.
        Assert.Equal(0.5f, t.target!.localScale.X);
        t.Stop();
        // Stop leaves the target where it is instead of returning it to the start.
        Assert.Equal(new[] { .5f }, Run(t, 1));
    }

    [Fact]
    public void Unscaled_animators_wait_and_move_on_real_time_under_a_slowed_game()
    {
        Time.timeScale = 0.5f;
        // Lets a frame pass with the slowed clock before the animators exist, so both are measured
        // only under half speed.
        host.Step();
        var (scaled, _) = Scale(Trace.PlayStyle.Once, duration: 1f);
        var (unscaled, _) = Scale(Trace.PlayStyle.Once, duration: 1f);
        unscaled.timeMode = Trace.TimeMode.Unscaled;
        scaled.delay = unscaled.delay = 0.25f;
        scaled.Play();
        unscaled.Play();

        // At half speed a frame is worth 0.0625 s, so the delay lasts four frames, a fifth shows
        // the start and the sixth makes the first move.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, .0625f }, Run(scaled, 6));
        // stepped alongside: its delay ran out in half the frames and it moved twice as fast
        Assert.Equal(0.375f, unscaled.target!.localScale.X);
        // playTime counts the delay as well: six frames give 6 x 0.0625 for the scaled animator
        // and 6 x 0.125 for the unscaled one.
        Assert.Equal((0.375f, 0.75f), (scaled.playTime, unscaled.playTime));
    }

    [Fact]
    public void A_zero_duration_pass_shows_the_end_of_the_path_and_finishes()
    {
        var (t, finished) = Scale(Trace.PlayStyle.Once, duration: 0f);
        t.path = Line;
        t.easingType = Easing.Type.EaseOutQuad;
        // No frame is stepped in this test, so Play itself must write the end of the path, stop
        // and raise the event.
        t.Play();

        AssertNear(new Vector3(3, 0, 0), t.target!.localScale);
        Assert.False(t.isPlaying);
        Assert.Single(finished);
    }

    [Theory]
    [InlineData(TracePosition.Output.Local)]
    [InlineData(TracePosition.Output.Global)]
    public void Positions_are_written_in_the_chosen_space(TracePosition.Output output)
    {
        var parent = new GameObject("Parent");
        // Offsets the parent by 10 so that local and world positions differ and a write in the
        // wrong space is noticed.
        parent.transform.position = new Vector3(10, 0, 0);
        var go = new GameObject("Mover");
        go.transform.SetParent(parent.transform, false);
        var trace = go.AddComponent<TracePosition>();
        trace.target = go.transform;
        trace.output = output;
        trace.playMode = Trace.PlayMode.Manual;
        trace.splineType = Spline.Type.LinearOpener;
        trace.path = Line;
        trace.offset = new Vector3(0, 1, 0);

        // Half of the path's length of 3 is x 1.5, and the offset adds 1 in y.
        trace.WarpNormalized(0.5f);

        var written = output == TracePosition.Output.Local ? go.transform.localPosition : go.transform.position;
        AssertNear(new Vector3(1.5f, 1, 0), written);
    }

    [Fact]
    public void An_overshooting_curve_carries_past_the_last_point()
    {
        var go = new GameObject("Mover");
        var trace = go.AddComponent<TracePosition>();
        trace.target = go.transform;
        trace.playMode = Trace.PlayMode.Manual;
        trace.splineType = Spline.Type.LinearOpener;
        trace.path = Line;
        trace.easingType = Easing.Type.EaseOutElastic;

        var eased = Easing.Value(Easing.Type.EaseOutElastic, 0.15f);
        // Guards the premise: with an eased value of 1 or less, the check below would not show any
        // overshoot.
        Assert.True(eased > 1f);
        trace.WarpNormalized(0.15f);

        // An open linear path extends its last segment, so the eased value simply scales the
        // length of 3.
        AssertNear(new Vector3(3 * eased, 0, 0), go.transform.localPosition);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    public void Anchored_look_ahead_rolls_with_the_screen_path(float dx, float dy, float angle)
    {
        var rt = (RectTransform)new GameObject("Arrow", typeof(RectTransform)).transform;
        var trace = rt.gameObject.AddComponent<TracePosition>();
        trace.target = rt;
        trace.output = TracePosition.Output.Anchored;
        trace.playMode = Trace.PlayMode.Manual;
        trace.splineType = Spline.Type.LinearOpener;
        trace.path = new List<Vector3> { Vector3.Zero, new(dx * 100, dy * 100, 0) };
        trace.lookAhead = true;
        // Added on top of the heading: a path to the right gives -90 + 15, so the arrow ends at
        // -75 degrees.
        trace.lookOffset = new Vector3(0, 0, 15);

        trace.WarpNormalized(0.5f);

        AssertNear(new Vector3(dx * 50, dy * 50, 0), rt.anchoredPosition3D);
        // Measures the angle between the rotations instead of comparing Euler values, which can
        // differ by a full turn for the same pose.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, angle + 15), rt.localRotation) < 0.01f, $"rotation {rt.localEulerAngles}");
    }

    [Fact]
    public void Local_look_ahead_faces_along_the_path_then_adds_the_offset()
    {
        var go = new GameObject("Mover");
        var trace = go.AddComponent<TracePosition>();
        trace.target = go.transform;
        trace.playMode = Trace.PlayMode.Manual;
        trace.splineType = Spline.Type.LinearOpener;
        trace.path = new List<Vector3> { Vector3.Zero, new(5, 0, 0) };
        trace.lookAhead = true;
        trace.lookOffset = new Vector3(0, 0, 30);

        trace.WarpNormalized(0.5f);

        // facing +x, then rolled 30 degrees about that heading
        var r = go.transform.localRotation;
        // The local z axis is the one that must point along the path, here towards +x.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, r));
        var up = Vector3.Transform(Vector3.UnitY, r);
        // The dot product is clamped because rounding can push it slightly past 1, where Acos
        // returns NaN. The factor turns radians into degrees. Acos gives no sign, so this checks
        // the size of the roll but not its direction.
        Assert.Equal(30f, MathF.Acos(Math.Clamp(Vector3.Dot(up, Vector3.UnitY), -1f, 1f)) * 57.29578f, 2);
    }

    [Fact]
    public void Relative_animators_start_from_where_the_target_was_when_created()
    {
        var go = new GameObject("Mover");
        // Inactive while being set up, so the animators do not start before the target, its pose
        // and their own settings are in place.
        go.SetActive(false);
        go.transform.localPosition = new Vector3(7, 0, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, 40);
        var position = go.AddComponent<TracePosition>();
        position.target = go.transform;
        position.relative = true;
        position.splineType = Spline.Type.LinearOpener;
        position.path = Line;
        var rotation = go.AddComponent<TraceRotation>();
        rotation.target = go.transform;
        rotation.relative = true;
        rotation.splineType = Spline.Type.LinearOpener;
        rotation.path = new List<Vector3> { Vector3.Zero, new(0, 0, 20) };

        go.SetActive(true);
        // Both animators keep the default start mode and 1 s duration, so two seconds carry them
        // past their ends.
        host.RunFor(2);

        // The path is added to the starting pose: 7 + 3 gives x 10, and below 40 + 20 gives 60
        // degrees.
        AssertNear(new Vector3(10, 0, 0), go.transform.localPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 60), go.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void On_enable_animators_start_again_each_time_they_are_enabled()
    {
        var (t, finished) = Scale(Trace.PlayStyle.Once, duration: 0.25f);
        t.playMode = Trace.PlayMode.OnEnable;
        // The component was enabled when it was added, before the mode was set, so it has to be
        // switched off and on to trigger a start.
        t.enabled = false;
        t.enabled = true;
        // 0.25 s is two frames, so three are enough to finish.
        host.Step(3);
        Assert.Single(finished);
        t.enabled = false;
        t.enabled = true;
        Assert.True(t.isPlaying);
        // No frame has passed since enabling, so the restart must itself put the target back to
        // the start of the path.
        Assert.Equal(0f, t.target!.localScale.X);
        host.Step(3);
        Assert.Equal(2, finished.Count);
    }
}
