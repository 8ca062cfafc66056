/*
 * Pins down when tasks started on a Behaviour run, resume and stop, by comparing recorded frame
 * numbers with expected ones. The constructor runs frame 0 and then adds a Runner, so a task
 * started by a test does its first step between frames, with frameCount at 1, and resumes during a
 * later host.Step. Runner's own iterators write to its Trace and are started by method name, while
 * Wait and the local iterators are passed in as objects and write to lists the test owns.
 */
using System.Collections;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Core;

public sealed class Runner : Behaviour
{
    public readonly List<string> Trace = new();
    public Func<Runner, IEnumerator>? Body;

    public IEnumerator Named(string label)
    {
        Trace.Add($"{label}@{Time.frameCount}");
        yield return null;
        Trace.Add($"{label}+1@{Time.frameCount}");
        yield return null;
        Trace.Add($"{label}+2@{Time.frameCount}");
    }

    public IEnumerator SelfStop()
    {
        Trace.Add("a");
        // A stop cannot cut short the step that is running, so "b" is still traced; it takes
        // effect at the yield, after which the iterator is not resumed.
        StopTask("SelfStop");
        Trace.Add("b");
        yield return null;
        Trace.Add("never");
    }
}

public sealed class TaskTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Runner runner;

    public TaskTests()
    {
        // The expected frame numbers count on this step: without it tasks would start before frame
        // 0.
        host.Step(1);
        runner = new GameObject("R").AddComponent<Runner>();
    }

    public void Dispose() => host.Dispose();

    private IEnumerator Wait(object? instruction, List<int> resumed)
    {
        yield return instruction;
        resumed.Add(Time.frameCount);
    }

    /// <summary>
    /// A scripted duration moves the clock of the frame after it, so frame n sees the sum of the
    /// first n - 1. For "ragged", frames 1 to 5 stand at 0, 0.1, 0.4, 0.45 and 0.65 s, and 0.5 s is
    /// first reached in frame 5.
    /// </summary>
    public static TheoryData<string, double[], float, int> SecondWaits => new()
    {
        // name, frame durations, seconds, frame count at resumption (started between frames 0 and 1)
        { "60 fps half second", Enumerable.Repeat(1 / 60.0, 60).ToArray(), 0.5f, 31 },
        { "ragged", new[] { 0.1, 0.3, 0.05, 0.2, 0.1 }, 0.5f, 5 },
        { "zero waits for the next frame", new[] { 1 / 60.0 }, 0f, 1 },
        { "exactly one frame", Enumerable.Repeat(0.25, 8).ToArray(), 0.25f, 2 },
    };

    [Theory]
    [MemberData(nameof(SecondWaits))]
    public void Seconds_wait_ends_in_first_frame_whose_clock_reaches_it(string name, double[] durations, float seconds, int expectedFrame)
    {
        _ = name;
        host.ScriptFrameDurations(durations);
        var resumed = new List<int>();
        runner.StartTask(Wait(new WaitForSeconds(seconds), resumed));
        for (var i = 0; i < durations.Length && resumed.Count == 0; i++) host.Step(1);
        Assert.Equal(new[] { expectedFrame }, resumed);
    }

    [Fact]
    public void Waits_of_each_kind_resume_in_their_frame()
    {
        var frame = new List<int>();
        var end = new List<int>();
        var real = new List<int>();
        var until = new List<int>();
        var flag = false;
        Time.timeScale = 0.5f;
        runner.StartTask(Wait(null, frame));
        runner.StartTask(Wait(new WaitForEndOfFrame(), end));
        // Real time ignores the halved timeScale: 0.1 s is 6 frames of 1/60 s. Measured in scaled
        // time it would take 12, more than the 8 frames run below.
        runner.StartTask(Wait(new WaitForSecondsRealtime(0.1f), real));
        runner.StartTask(Wait(new WaitUntil(() => flag), until));
        var start = Time.frameCount;
        Assert.Empty(end); // end of frame comes later in the frame, not inside the start call
        host.Step(3);
        // Frames start to start + 2 have run by now, so start + 3 is the first one that can see
        // the flag set.
        flag = true;
        host.Step(5);
        Assert.Equal(new[] { start }, frame);
        Assert.Equal(new[] { start }, end);
        Assert.Equal(new[] { start + 6 }, real);
        Assert.Equal(new[] { start + 3 }, until);
    }

    [Fact]
    public void First_step_runs_inside_start_and_stop_by_name_stops_all()
    {
        runner.StartTask("Named", "x");
        runner.StartTask("Named", "y");
        Assert.Equal(new[] { "x@1", "y@1" }, runner.Trace);
        host.Step(1);
        runner.StopTask("Named");
        host.Step(3);
        Assert.Equal(new[] { "x@1", "y@1", "x+1@1", "y+1@1" }, runner.Trace);
    }

    [Fact]
    public void Self_stop_finishes_the_step_and_never_resumes()
    {
        runner.StartTask("SelfStop");
        host.Step(3);
        Assert.Equal(new[] { "a", "b" }, runner.Trace);
    }

    [Fact]
    public void Finished_child_costs_no_frame_and_late_child_resumes_parent_same_phase()
    {
        var log = new List<string>();
        IEnumerator Instant() { log.Add("child"); yield break; }
        IEnumerator Later() { yield return null; yield return null; log.Add($"late child@{Time.frameCount}"); }
        IEnumerator Parent()
        {
            // Instant ends inside its own StartTask call, so Parent carries on within the starting
            // call as well. Later therefore begins before frame 1 runs, and its two yields end in
            // frames 1 and 2.
            yield return runner.StartTask(Instant());
            log.Add($"after instant@{Time.frameCount}");
            yield return runner.StartTask(Later());
            log.Add($"after late@{Time.frameCount}");
        }
        runner.StartTask(Parent());
        host.Step(3);
        Assert.Equal(new[] { "child", "after instant@1", "late child@2", "after late@2" }, log);
    }

    [Fact]
    public void Deactivation_stops_tasks_but_disabling_does_not()
    {
        runner.StartTask("Named", "t");
        runner.enabled = false;
        host.Step(1);
        Assert.Contains("t+1@1", runner.Trace);
        runner.gameObject.SetActive(false);
        // Switching the object back on must not revive the task, which is why "t+2" stays absent
        // over the next two frames.
        runner.gameObject.SetActive(true);
        host.Step(2);
        Assert.DoesNotContain(runner.Trace, t => t.StartsWith("t+2"));
        // Deactivated switches the object off while the condition is evaluated, so StartTask is
        // called on an inactive object and has to return null.
        Assert.Null(new GameObject("off") { }.AddComponent<Runner>() is { } r2 && Deactivated(r2) ? r2.StartTask("Named", "z") : null);
    }

    private static bool Deactivated(Runner r)
    {
        r.gameObject.SetActive(false);
        return true;
    }
}
