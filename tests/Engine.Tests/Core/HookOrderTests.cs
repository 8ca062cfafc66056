/*
 * Pins the order in which the engine calls component hooks, and what becomes visible only after a
 * frame. Probe adds an entry to the static Trace for each hook it receives; a test clears Trace,
 * changes the hierarchy, runs frames with host.Step and compares the entries. Where the clears and
 * steps stand therefore decides what is being checked. Further tests cover scene loading and
 * destroyed objects, and FindByTypeTests uses Probe to check that searches by type keep up with
 * the hierarchy.
 */
using System.Collections;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Core;

public sealed class Probe : Behaviour
{
    public static readonly List<string> Trace = new();
    public string Tag = "";
    /// <summary>
    /// An entry reads like "A.Awake"; Tag, when set, takes the place of the object's name.
    /// </summary>
    private void Add(string hook) => Trace.Add($"{(Tag.Length > 0 ? Tag : name)}.{hook}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public sealed class HookOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Trace is static and outlives each test instance, so entries left by an earlier test have to
    /// go first.
    /// </summary>
    public HookOrderTests() => Probe.Trace.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scene_load_runs_creation_and_enable_for_every_object_before_any_start()
    {
        // The builder runs to its end before any hook is called. By then B is a child of A and C
        // is switched off, so C does not even get Awake.
        SceneManager.Register("S", () =>
        {
            var a = new GameObject("A", typeof(Probe));
            var b = new GameObject("B", typeof(Probe));
            b.transform.SetParent(a.transform);
            var c = new GameObject("C", typeof(Probe));
            c.SetActive(false);
        });
        host.Boot("S");
        host.Step(1);
        Assert.Equal(new[]
        {
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
            "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
        }, Probe.Trace);
    }

    /// <summary>
    /// The expected text has the hooks run inside Instantiate before the bar and those of the next
    /// frame after it. For an inactive template both sides are empty.
    /// </summary>
    [Theory]
    [InlineData(true, "A(Clone).Awake,A(Clone).OnEnable|A(Clone).Start,A(Clone).Update,A(Clone).LateUpdate")]
    [InlineData(false, "|")]
    public void Copy_runs_hooks_inside_the_call(bool active, string expected)
    {
        host.Step(1);
        var template = new GameObject("A", typeof(Probe));
        template.SetActive(false);
        template.SetActive(active);
        Probe.Trace.Clear();
        var copy = EngineObject.Instantiate(template);
        var inside = string.Join(",", Probe.Trace);
        Probe.Trace.Clear();
        EngineObject.Destroy(template);
        host.Step(1);
        // Destroy waits for the end of the frame, so the template can still add entries of its
        // own, such as "A.Update"; the filter keeps only the copy's.
        var after = string.Join(",", Probe.Trace.Where(t => t.StartsWith("A(Clone)")));
        Assert.Equal(expected, inside + "|" + after);
        Assert.Equal("A(Clone)", copy.name);
    }

    [Fact]
    public void Deactivate_disables_subtree_and_destroy_runs_at_end_of_frame()
    {
        host.Step(1);
        var a = new GameObject("A", typeof(Probe));
        var b = new GameObject("B", typeof(Probe));
        b.transform.SetParent(a.transform);
        host.Step(1);
        Probe.Trace.Clear();
        // Only A is switched, but its child B gets the hook as well, parent first.
        a.SetActive(false);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, Probe.Trace);
        Probe.Trace.Clear();
        a.SetActive(true);
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable" }, Probe.Trace);
        Probe.Trace.Clear();
        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        host.Step(1);
        Assert.True(a.IsDestroyed);
        Assert.True(a == null);
        // The doomed objects still go through a full frame. Then OnDisable runs for the whole
        // subtree before the first OnDestroy. Start is missing because it ran in the earlier step
        // and is not repeated on enabling.
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy" }, Probe.Trace);
    }

    [Fact]
    public void Disabling_only_the_component_calls_on_disable_but_no_update()
    {
        host.Step(1);
        var p = new GameObject("A").AddComponent<Probe>();
        host.Step(1);
        Probe.Trace.Clear();
        p.enabled = false;
        host.Step(1);
        // The step after disabling adds nothing: neither Update nor LateUpdate reaches the
        // component, though its object stays active.
        Assert.Equal(new[] { "A.OnDisable" }, Probe.Trace);
    }

    [Fact]
    public void Single_load_keeps_persistent_objects_and_additive_keeps_all()
    {
        SceneManager.Register("One", () => new GameObject("SceneOne"));
        SceneManager.Register("Two", () => new GameObject("SceneTwo"));
        host.Boot("One");
        host.Step(1);
        var sys = new GameObject("System");
        // Marks the object to outlive the single load below, which clears away both scenes'
        // objects before One is built anew.
        EngineObject.DontDestroyOnLoad(sys);
        SceneManager.LoadScene("Two", LoadSceneMode.Additive);
        host.Step(1);
        Assert.NotNull(host.Find("/SceneOne"));
        Assert.NotNull(host.Find("/SceneTwo"));
        SceneManager.LoadScene("One");
        Assert.NotNull(host.Find("/SceneTwo")); // takes effect next frame
        host.Step(1);
        Assert.Null(host.Find("/SceneTwo"));
        Assert.NotNull(host.Find("/SceneOne"));
        Assert.NotNull(host.Find("/System"));
    }

    [Fact]
    public void Cached_reference_to_destroyed_object_reads_as_absent()
    {
        host.Step(1);
        var p = new GameObject("A").AddComponent<Probe>();
        // Held as the base type, so the comparison and the bool conversion below are those of
        // EngineObject itself.
        EngineObject cached = p;
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.True(cached == null);
        Assert.False(cached);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }
}

public sealed class FindByTypeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Repeated_searches_follow_every_change_of_the_hierarchy()
    {
        host.Step(1);
        var a = new GameObject("A").AddComponent<Probe>();
        // The search is repeated after each change, so a result kept from an earlier search would
        // fail one of the assertions.
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        var b = new GameObject("B").AddComponent<Probe>();
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>().Length);
        b.gameObject.SetActive(false);
        Assert.Same(a, Assert.Single(EngineObject.FindObjectsOfType<Probe>()));
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
        b.transform.SetParent(a.transform);
        b.gameObject.SetActive(true);
        // Results come in hierarchy order, parent before child.
        Assert.Equal(new[] { a, b }, EngineObject.FindObjectsOfType<Probe>());
        // B is now a child of A and is destroyed along with it, so nothing is left to find.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }
}
