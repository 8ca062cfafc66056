/*
 * Runs scene changes on a headless host and checks their order, timing and log lines through
 * scenes that record their own hooks. The constructor registers the scenes, boots A, whose builder
 * also makes the System object holding the sequence and the fade and loading windows, and waits
 * until A has started. A test then calls the static change methods, steps the host until the
 * target's Start hook is recorded, and reads the shared trace, the sequence's state and the log.
 */
using Kelva.Engine;
using Kelva.Game.Core;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Tests.Core;

public sealed class TraceScene : SceneMain
{
    /// <summary>
    /// Static, so entries outlive the scene objects that wrote them. A destroyed scene's hooks can
    /// still be read, but the list has to be cleared before a test or phase that must not see
    /// earlier entries.
    /// </summary>
    public static readonly List<(string hook, string scene, double time, int frame)> Trace = new();
    public bool holdDestroying;
    private void Add(string hook) => Trace.Add((hook, gameObject.name, Time.timeAsDouble, Time.frameCount));
    public override void OnInitializeScene() => Add("Initialize");
    public override void OnReadyScene() => Add("Ready");
    public override void OnStartScene() => Add("Start");
    public override void OnEndScene() => Add("End");
    public override void OnDestroyScene()
    {
        Add("Destroy");
        // With holdDestroying set, the flag stays true after the hook and the sequence waits until
        // the test sets destroying to false.
        destroying = holdDestroying;
    }
}

public sealed class SceneSequenceTests : IDisposable
{
    private const double Frame = 1 / 60.0;
    private readonly HeadlessHost host = new();

    public SceneSequenceTests()
    {
        // Must come before the boot, or a Start entry left by an earlier test would end the wait
        // below at once.
        TraceScene.Trace.Clear();
        SceneManager.Register("A", () =>
        {
            var sys = new GameObject("System", typeof(SystemRoot), typeof(SceneSequence), typeof(UIForeground), typeof(UILoading));
            _ = sys;
            new GameObject("SceneA", typeof(TraceScene));
        });
        foreach (var n in new[] { "B", "Terminal", "Formation" })
        {
            var name = n;
            SceneManager.Register(name, () => new GameObject("Scene" + name, typeof(TraceScene)));
        }
        // The root's name does not follow the "Scene" + name pattern of the others, so the change
        // loads it but finds no scene root, although the object does carry a TraceScene.
        SceneManager.Register("NoRoot", () => new GameObject("Misnamed", typeof(TraceScene)));
        host.Boot("A");
        Assert.True(host.RunUntil(() => TraceScene.Trace.Any(t => t.hook == "Start"), 5));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes the latest match, so a scene entered twice reports its last visit. Last throws when
    /// nothing matches, which fails the test if the hook never ran.
    /// </summary>
    private static (string hook, string scene, double time, int frame) Hook(string hook, string scene) =>
        TraceScene.Trace.Last(t => t.hook == hook && t.scene == scene);

    /// <summary>
    /// Searches the whole trace, so a scene that started earlier still counts until the trace is
    /// cleared.
    /// </summary>
    private bool Started(string scene) => TraceScene.Trace.Any(t => t.hook == "Start" && t.scene == scene);

    [Fact]
    public void Full_change_follows_the_timeline()
    {
        var seq = SceneSequence.Instance!;
        var t0 = Time.timeAsDouble;
        Assert.True(SceneSequence.ChangeScene("B", 7, null, loading: true, destroy: true, force: true, fadeout: true));
        Assert.Equal(("End", "SceneA"), (TraceScene.Trace[^1].hook, TraceScene.Trace[^1].scene)); // inside the call
        Assert.Equal(UIForeground.Type.Fadeout, UIForeground.Instance!.type);
        Assert.Equal(0.6f, UIForeground.Instance.fadeTime);
        Assert.True(host.RunUntil(() => Started("SceneB"), 5));

        var destroy = Hook("Destroy", "SceneA");
        // Destroy comes 0.7 s after the call, which is 42 frames of 1/60 s. Time moves in whole
        // frames, so one extra frame is allowed; 1e-6 absorbs rounding.
        Assert.InRange(destroy.time - t0, 0.7 - 1e-6, 0.7 + Frame);
        var init = Hook("Initialize", "SceneB");
        Assert.Equal(destroy.frame + 4, init.frame); // destroy, load, then the start sequence's first wait
        var ready = Hook("Ready", "SceneB");
        var start = Hook("Start", "SceneB");
        Assert.Equal(init.frame, ready.frame);
        // Two frames and half a second pass between Ready and Start: 0.533 s at the earliest, 0.55
        // s with the one frame of tolerance.
        Assert.InRange(start.time - ready.time, 2 * Frame + 0.5 - 1e-6, 2 * Frame + 0.5 + Frame);
        Assert.Equal(7, SceneMain.integer);
        Assert.Equal("A", seq.previousScene);
        Assert.Equal("B", seq.nowScene);
        Assert.False(seq.sceneChanging);
        Assert.Null(host.Find("/SceneA"));
        Assert.Contains("ChangeScene: end:A next:B D:True F:True L:True", host.LogLines());
        Assert.Contains("force change next scene :B", host.LogLines());
        // B is not one of the self-fading scenes, so the sequencer faded it in
        Assert.Equal(UIForeground.Type.Fadein, UIForeground.Instance.type);
        Assert.False(UILoading.Instance!.disp);
    }

    [Fact]
    public void A_second_change_during_a_change_is_refused_and_changes_nothing()
    {
        Assert.True(SceneSequence.ChangeScene("B", 1, "one", loading: true, destroy: true, force: true, fadeout: true));
        // No frame has run since the first call, so that change is still in progress. The values 2
        // and "two" differ from the first call's, so the checks below would show it if the refused
        // call had written its arguments.
        Assert.False(SceneSequence.ChangeScene("Terminal", 2, "two", loading: true, destroy: true, force: true, fadeout: true));
        Assert.Equal(1, SceneMain.integer);
        Assert.Equal("one", SceneMain.message);
        Assert.Contains("fail ChangeScene: changeing flag true", host.LogLines(LogLevel.Error));
        Assert.True(host.RunUntil(() => Started("SceneB"), 5));
        Assert.DoesNotContain(TraceScene.Trace, t => t.scene == "SceneTerminal");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_to_an_unregistered_scene_is_refused_while_the_current_one_stays_up(bool destroy)
    {
        var seq = SceneSequence.Instance!;
        // Sets values other than the 0 and null passed below, so an overwrite by the refused call
        // would be visible.
        SceneMain.SetNextSceneArgument(3, "kept");
        TraceScene.Trace.Clear();
        Assert.False(SceneSequence.ChangeScene("MyRoom", 0, null, loading: true, destroy: destroy, force: destroy, fadeout: true));
        Assert.Contains("fail ChangeScene: scene not registered: MyRoom", host.LogLines(LogLevel.Error));
        Assert.False(seq.sceneChanging);
        Assert.Equal((3, "kept"), (SceneMain.integer, SceneMain.message));
        // Well past the 0.7 s at which a running change calls Destroy, so a hook that was merely
        // delayed would be in the trace by now.
        host.RunFor(1.5);
        Assert.Empty(TraceScene.Trace); // no hook of the leaving scene ran
        Assert.NotEqual(UIForeground.Type.Fadeout, UIForeground.Instance!.type);
        Assert.False(UILoading.Instance!.disp);
        Assert.Same(seq.sceneMain, host.Find("/SceneA")!.GetComponent<TraceScene>());

        Assert.True(SceneSequence.ChangeScene("B", 0, null, loading: true, destroy: destroy, force: destroy, fadeout: true)); // still free to change
        Assert.True(host.RunUntil(() => Started("SceneB"), 5));
    }

    [Fact]
    public void Parked_scene_is_reactivated_and_destroying_change_removes_it()
    {
        Assert.True(SceneSequence.ChangeSceneForce("Terminal", 0, null, loading: true, fadeout: true));
        Assert.True(host.RunUntil(() => Started("SceneTerminal"), 5));
        Assert.True(SceneSequence.ChangeScene("Formation", 0, null, loading: true, destroy: false, force: false, fadeout: true));
        Assert.True(host.RunUntil(() => Started("SceneFormation"), 5));
        Assert.Contains("additive next scene :Formation", host.LogLines());
        // With destroy false the left scene is kept as an inactive child of the sequence's own
        // object.
        var parked = SceneSequence.Instance!.transform.Find("SceneTerminal");
        Assert.NotNull(parked);
        Assert.False(parked!.gameObject.activeSelf);

        // Terminal has already started once in this test. Without the clear, Started would be true
        // at once and the wait below would not run the change.
        TraceScene.Trace.Clear();
        Assert.True(SceneSequence.ChangeScene("Terminal", 0, null, loading: false, destroy: false, force: false, fadeout: false));
        Assert.True(host.RunUntil(() => Started("SceneTerminal"), 5));
        Assert.Contains("next scene exist :Terminal", host.LogLines());
        Assert.Contains(TraceScene.Trace, t => t.hook == "Initialize" && t.scene == "SceneTerminal"); // its whole start runs again

        // leave Terminal destroying: the parked Formation goes too, so a later change loads it anew
        Assert.True(SceneSequence.ChangeScene("B", 0, null, loading: true, destroy: true, force: false, fadeout: true));
        Assert.True(host.RunUntil(() => Started("SceneB"), 5));
        Assert.Null(SceneSequence.Instance!.transform.Find("SceneFormation"));
        Assert.Contains("additive next scene :B", host.LogLines());
    }

    [Fact]
    public void Destroying_wait_holds_the_change_and_fadeout_false_still_waits()
    {
        ((TraceScene)SceneSequence.Instance!.sceneMain!).holdDestroying = true;
        var t0 = Time.timeAsDouble;
        Assert.True(SceneSequence.ChangeScene("B", 0, null, loading: false, destroy: true, force: true, fadeout: false));
        Assert.NotEqual(UIForeground.Type.Fadeout, UIForeground.Instance!.type);
        // In the full timeline Start follows the call after about 1.3 s (0.7 s, four frames, two
        // frames, 0.5 s), so a change that was not held would have reached it within these two
        // seconds.
        host.RunFor(2);
        Assert.InRange(Hook("Destroy", "SceneA").time - t0, 0.7 - 1e-6, 0.7 + Frame);
        Assert.False(Started("SceneB"));
        ((TraceScene)SceneSequence.Instance.sceneMain!).destroying = false;
        Assert.True(host.RunUntil(() => Started("SceneB"), 5));
    }

    [Fact]
    public void A_missing_scene_root_logs_and_clears_changing()
    {
        // The call returns true because the scene is registered; the missing root comes to light
        // after the load.
        Assert.True(SceneSequence.ChangeSceneForce("NoRoot", 0, null, loading: true, fadeout: true));
        host.RunFor(2);
        Assert.Contains("SceneMain component not found: NoRoot", host.LogLines(LogLevel.Error));
        // If the flag stayed set, later changes would be refused as in the test of a second
        // change.
        Assert.False(SceneSequence.Instance!.sceneChanging);
    }
}
