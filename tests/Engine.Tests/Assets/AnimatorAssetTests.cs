/*
 * Checks that animator controllers and legacy animations survive being written and read back, play
 * correctly afterwards, and are refused with a clear reason when damaged. Machine builds one
 * controller with looping, returning, shared, stepped and clipless states; Figure puts it on an
 * object whose CueReceiver records the events that fire. Playing tests advance a headless host in
 * steps of 0.125 s, so a number of steps is an exact time. Refusal tests spoil one thing in a good
 * asset and look for the message in the exception or the host's warnings.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Assets;

/// <summary>Records the animation events that reach its object.</summary>
public sealed class CueReceiver : Behaviour
{
    /// <summary>
    /// Two copies of one template must not share this list: the playing test expects the idle
    /// copy's to stay empty.
    /// </summary>
    [NonSerialized] public readonly List<string> Cues = new();

    /// <summary>
    /// The clips' events call these methods by name, so a rename here must be matched in the
    /// function names in Machine. Each method records a different text, so the list shows order,
    /// method and argument at once.
    /// </summary>
    public void Strike() => Cues.Add("Strike");
    public void Say(string text) => Cues.Add("Say " + text);
    /// <summary>
    /// The invariant culture keeps the point in "Weigh 1.5" on a machine whose locale would write a
    /// comma.
    /// </summary>
    public void Weigh(float v) => Cues.Add("Weigh " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Count(int n) => Cues.Add("Count " + n);
}

/// <summary>Animator assets in bundles, animators that refer to them from templates, and the named clips of a legacy animation.</summary>
public sealed class AnimatorAssetTests : IDisposable
{
    // eighths of a second add up exactly in the clips' float clocks
    private readonly HeadlessHost host = new(new HostOptions(), 0.125);

    /// <summary>
    /// xunit makes a new instance for each test, so every test has its own host, and the component
    /// types are registered before it writes or reads a template.
    /// </summary>
    public AnimatorAssetTests()
    {
        ComponentRegistry.Register<Animator>();
        ComponentRegistry.Register<Animation>();
        ComponentRegistry.Register<CueReceiver>();
        host.Boot("Empty");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Idle loops; Strike moves the root out and back, fires one cue of each kind and returns to Idle; Lunge
    /// shares Strike's clip at double speed and stays; Blink steps a child off and on.</summary>
    private static AnimatorController Machine()
    {
        // There are no keys to take a length from, so the loop's length is set by hand.
        var idle = new AnimationClip { name = "idle", wrapMode = WrapMode.Loop, length = 1f };
        var strike = new AnimationClip { name = "strike", frameRate = 30 };
        // No length is set: it follows from the last key, which is why the asset test expects 1 s.
        // The peak of 2 at 0.5 s falls on the fourth host step.
        strike.SetCurve("", AnimatedProperty.PositionX, new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(0.5f, 2, 0, 0), new Keyframe(1, 0)));
        strike.AddEvent(0.25f, "Strike");
        // Say and Weigh share the time 0.5 s, so only the order in which they were added decides
        // which comes first, in the asset and when played.
        strike.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Say", stringParameter = "hit", parameter = AnimationEventParameter.String });
        strike.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Weigh", floatParameter = 1.5f, parameter = AnimationEventParameter.Float });
        strike.AddEvent(new AnimationEvent { time = 0.75f, functionName = "Count", intParameter = 3, parameter = AnimationEventParameter.Int });
        var blink = new AnimationClip { name = "blink" };
        // The path must match the name of the child made in Figure. A value of 1 is active and 0
        // inactive, so the child is off from 0.25 s until 0.5 s.
        blink.SetCurve("Eye", AnimatedProperty.Active, AnimationCurve.Step((0, 1), (0.25f, 0), (0.5f, 1)));
        var c = new AnimatorController("Figure");
        // Idle does not exist yet at this point; the return is held as a state name. Coming first
        // also makes strike clip 0 of the written asset, which the Clip(d, 0) helpers below rely
        // on.
        c.AddState("Strike", strike, returnToIdle: true);
        c.AddState("Idle", idle);
        c.AddState("Lunge", strike).speed = 2f;
        c.AddState("Blink", blink, returnToIdle: true);
        c.AddState("Still", null);
        c.defaultState = "Idle";
        return c;
    }

    /// <summary>
    /// Builds a live object with the receiver at its root and the Eye child that Blink switches.
    /// The playing test destroys it once it is written and goes on with copies.
    /// </summary>
    private static GameObject Figure(AnimatorController? controller)
    {
        var root = new GameObject("Figure");
        root.AddComponent<CueReceiver>();
        new GameObject("Eye").transform.SetParent(root.transform, false);
        var animator = root.AddComponent<Animator>();
        if (controller is not null) animator.runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>
    /// Pass the same controller object that the template's animator holds, so that the template can
    /// refer to it as the asset FigureMachine. The bundle stays in memory; figure.abd is just a
    /// name given along with the bytes.
    /// </summary>
    private static AssetBundle Bundle(AnimatorController machine, GameObject? template = null)
    {
        var w = new BundleWriter().AddAnimator("FigureMachine", machine);
        if (template is not null) w.AddTemplate("Figure", template);
        return AssetBundle.Open(w.Build(), "figure.abd");
    }

    [Fact]
    public void An_animator_asset_keeps_states_default_exits_speeds_and_clips()
    {
        var read = Bundle(Machine()).LoadAsset<AnimatorController>("FigureMachine")!;

        Assert.Equal(["Strike", "Idle", "Lunge", "Blink", "Still"], read.States.Select(s => s.name));
        Assert.Equal("Idle", read.defaultState);
        Assert.Equal(["Idle", null, null, "Idle", null], read.States.Select(s => s.exitState));
        Assert.Equal([1f, 1f, 2f, 1f, 1f], read.States.Select(s => s.speed));
        Assert.Null(read.FindState("Still")!.clip);
        // one clip however many states play it
        var strike = read.FindState("Strike")!.clip!;
        Assert.Same(strike, read.FindState("Lunge")!.clip);
        // Five states but three clips: Lunge reuses strike and Still has none.
        Assert.Equal(3, read.animationClips.Length);

        var idle = read.FindState("Idle")!.clip!;
        Assert.Equal((WrapMode.Loop, 1f), (idle.wrapMode, idle.length));
        Assert.Equal((WrapMode.Once, 30f, 1f), (strike.wrapMode, strike.frameRate, strike.length));
        // A machine that was never written gives the expected curve. The comparison is exact, and
        // 0.1, 0.33 and 0.8 lie between keys, where a lost tangent would change the value.
        var original = Machine().FindState("Strike")!.clip!;
        foreach (var t in new[] { 0f, 0.1f, 0.33f, 0.5f, 0.8f, 1f })
            Assert.Equal(original.Bindings[0].curve.Evaluate(t), strike.Bindings[0].curve.Evaluate(t));
        Assert.Equal(
            [(0.25f, "Strike", AnimationEventParameter.None), (0.5f, "Say", AnimationEventParameter.String), (0.5f, "Weigh", AnimationEventParameter.Float), (0.75f, "Count", AnimationEventParameter.Int)],
            strike.animationEvents.Select(e => (e.time, e.functionName, e.parameter)));
        var e = strike.animationEvents;
        Assert.Equal(("hit", 1.5f, 3), (e[1].stringParameter, e[2].floatParameter, e[3].intParameter));
        // a stepped curve keeps its jumps
        var blink = read.FindState("Blink")!.clip!.Bindings.Single();
        Assert.Equal(("Eye", AnimatedProperty.Active), (blink.path, blink.property));
        // With keys at 0, 0.25 and 0.5, time 0.2 still gives 1 and 0.3 already gives 0; a curve
        // blended between its keys would give fractions.
        Assert.Equal([1f, 1f, 0f, 0f, 1f], new[] { 0f, 0.2f, 0.3f, 0.4f, 0.5f }.Select(blink.curve.Evaluate));

        // what is read writes back to the same bytes
        Assert.Equal(AnimatorAsset.Write(Machine()), AnimatorAsset.Write(read));
    }

    [Fact]
    public void A_template_animator_plays_the_asset_of_its_bundle_and_copies_share_it()
    {
        var source = Figure(Machine());
        var bundle = Bundle(source.GetComponent<Animator>()!.runtimeAnimatorController!, source);
        // Destroyed before anything is loaded, so what plays below comes from the bundle and not
        // from this object.
        EngineObject.DestroyImmediate(source);
        var template = bundle.LoadAsset<GameObject>("Figure")!;
        Assert.Same(bundle.LoadAsset<AnimatorController>("FigureMachine"), template.GetComponent<Animator>()!.runtimeAnimatorController);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var animator = a.GetComponent<Animator>()!;
        Assert.Same(animator.runtimeAnimatorController, b.GetComponent<Animator>()!.runtimeAnimatorController);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);

        animator.Play("Strike");
        // Four steps make 0.5 s, where PositionX peaks at 2. The other copy shares the controller
        // but not the playing state, so it stays at 0.
        host.Step(4);
        Assert.Equal(2f, a.transform.localPosition.X, 4);
        Assert.Equal(0f, b.transform.localPosition.X);
        // Nine steps in all make 1.125 s, past the end of the 1 s clip: every cue has fired once
        // and the machine has returned to Idle.
        host.Step(5);
        Assert.Equal(["Strike", "Say hit", "Weigh 1.5", "Count 3"], a.GetComponent<CueReceiver>()!.Cues);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Empty(b.GetComponent<CueReceiver>()!.Cues);

        animator.Play("Blink");
        // Three steps make 0.375 s, inside the span where Eye is off; one more reaches the key at
        // 0.5 s that turns it on again.
        host.Step(3);
        Assert.False(a.transform.Find("Eye")!.gameObject.activeSelf);
        host.Step(1);
        Assert.True(a.transform.Find("Eye")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_legacy_animation_keeps_its_named_clips_and_default_in_a_template()
    {
        var source = new GameObject("Chest");
        source.AddComponent<CueReceiver>();
        var anim = source.AddComponent<Animation>();
        var open = new AnimationClip { name = "open" };
        // The event sits on the clip's last moment, so the four steps below reach the full scale
        // of 2 and also show that an event at the very end fires.
        open.SetCurve("", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.5f, 2));
        open.AddEvent(0.5f, "Strike");
        var glow = new AnimationClip { name = "glow", wrapMode = WrapMode.Loop, length = 0.5f };
        // Play and GetClip take the names given here, which differ from the clips' own names so
        // that a mix-up shows. No default is assigned: the first clip added becomes it.
        anim.AddClip(open, "chest_open");
        anim.AddClip(glow, "chest_glow");
        anim.wrapMode = WrapMode.ClampForever;
        var template = TemplateSerializer.Read(TemplateSerializer.Write(source), "Chest");
        EngineObject.DestroyImmediate(source);

        var copy = EngineObject.Instantiate(template);
        var played = copy.GetComponent<Animation>()!;
        Assert.Equal(["chest_open", "chest_glow"], played.ClipNames);
        Assert.Same(played.clip, played.GetClip("chest_open"));
        Assert.Equal((true, WrapMode.ClampForever), (played.playAutomatically, played.wrapMode));
        // the default plays by itself when the copy is enabled
        Assert.True(played.IsPlaying("chest_open"));
        host.Step(4);
        Assert.Equal(2f, copy.transform.localScale.Y, 4);
        Assert.Equal(["Strike"], copy.GetComponent<CueReceiver>()!.Cues);
        Assert.True(played.Play("chest_glow"));
        // The component's ClampForever does not replace the clip's own wrap mode, even once the
        // clip plays.
        Assert.Equal(WrapMode.Loop, played.GetClip("chest_glow")!.wrapMode);
        Assert.False(played.Play("chest_close"));
    }

    [Fact]
    public void Writing_refuses_what_a_bundle_cannot_carry()
    {
        // the animator's asset is not in the bundle the template goes to
        var lone = Figure(Machine());
        Assert.Contains("neither inside the template nor an asset", Assert.Throws<InvalidOperationException>(() => TemplateSerializer.Write(lone)).Message);

        var objectCue = Machine();
        objectCue.FindState("Strike")!.clip!.AddEvent(new AnimationEvent { time = 0.1f, functionName = "Strike", objectReferenceParameter = lone, parameter = AnimationEventParameter.Object });
        var twins = Machine();
        // A second clip object under a taken name. States refer to clips by name in the asset, so
        // twins could not be told apart, whereas Strike and Lunge may share one object.
        twins.AddState("Twin", new AnimationClip { name = "strike" });
        var lost = Machine();
        lost.FindState("Lunge")!.exitState = "Walk";
        var unnamed = new AnimatorController("U");
        unnamed.AddState("Idle", new AnimationClip());
        foreach (var (bad, message) in new[] { (objectCue, "passes an object"), (twins, "two clips named strike"), (lost, "returns to Walk"), (unnamed, "has no name"), (new AnimatorController("Empty"), "has no state") })
            Assert.Contains(message, Assert.Throws<InvalidOperationException>(() => new BundleWriter().AddAnimator("A", bad)).Message);
    }

    /// <summary>
    /// Each row holds a label, a change to the JSON of a good asset and part of the message it must
    /// cause. Indexes follow Machine: state 2 is Lunge, so naming it Idle collides with state 1. A
    /// key appended at 0.1 lands after the one at 1 and breaks the time order. Infinity is a string
    /// because JSON has no such number, and "3" must be refused although .NET enum parsing accepts
    /// numbers.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonNode>, string> BadAssets() => new()
    {
        { "not JSON", _ => JsonValue.Create("{"), "bad JSON" },
        { "format", d => { d["format"] = 2; return d; }, "unknown format" },
        { "no states", d => { d["states"] = new JsonArray(); return d; }, "no states" },
        { "twin states", d => { State(d, 2)["name"] = "Idle"; return d; }, "two states are named Idle" },
        { "lost clip", d => { State(d, 0)["clip"] = "jump"; return d; }, "plays the clip jump, which the asset lacks" },
        { "lost exit", d => { State(d, 0)["exit"] = "Walk"; return d; }, "returns to Walk" },
        { "lost default", d => { d["defaultState"] = "Sleep"; return d; }, "default state Sleep" },
        { "bad speed", d => { State(d, 2)["speed"] = "fast"; return d; }, "speed must be a finite number" },
        { "twin clips", d => { Clip(d, 0)["name"] = "idle"; return d; }, "two clips are named idle" },
        { "bad property", d => { Curve(d)["property"] = "Colour"; return d; }, "\"Colour\" is not an animated property" },
        { "numbered property", d => { Curve(d)["property"] = "3"; return d; }, "\"3\" is not an animated property" },
        { "keys out of order", d => { Keys(d).Add(new JsonArray(0.1, 0, 0, 0)); return d; }, "keys run in time order" },
        { "short key", d => { Keys(d)[0] = new JsonArray(0, 0); return d; }, "four numbers" },
        { "infinite value", d => { Keys(d)[0] = new JsonArray(0, "Infinity", 0, 0); return d; }, "expected a finite number" },
        { "negative event time", d => { Event(d)["time"] = -1; return d; }, "0 or more" },
        { "nameless event", d => { Event(d)["function"] = ""; return d; }, "names a method" },
        { "two event values", d => { Event(d)["int"] = 1; Event(d)["float"] = 2; return d; }, "one value at most" },
        { "object event value", d => { Event(d)["object"] = "Figure"; return d; }, "unknown entry \"object\"" },
        { "bad wrap", d => { Clip(d, 0)["wrapMode"] = "Forever"; return d; }, "\"Forever\" is not a wrap mode" },
    };

    /// <summary>
    /// These helpers return nodes of the document itself, so assigning through them changes d in
    /// place. That is harmless between cases, as each one parses its own copy.
    /// </summary>
    private static JsonObject State(JsonObject d, int i) => (JsonObject)d["states"]![i]!;
    private static JsonObject Clip(JsonObject d, int i) => (JsonObject)d["clips"]![i]!;
    private static JsonObject Curve(JsonObject d) => (JsonObject)Clip(d, 0)["curves"]![0]!;
    private static JsonArray Keys(JsonObject d) => (JsonArray)Curve(d)["keys"]!;
    private static JsonObject Event(JsonObject d) => (JsonObject)Clip(d, 0)["events"]![0]!;

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void Bad_animator_assets_are_refused_with_the_reason(string why, Func<JsonObject, JsonNode> spoil, string message)
    {
        var good = (JsonObject)JsonNode.Parse(AnimatorAsset.Write(Machine()))!;
        var spoiled = spoil(good);
        // A bare JSON string stands for raw file text and is written without quotes, so "{"
        // arrives as broken JSON; serialised as a node it would be a valid string.
        var bytes = spoiled is JsonValue v && v.TryGetValue<string>(out var raw) ? Encoding.UTF8.GetBytes(raw) : Encoding.UTF8.GetBytes(spoiled.ToJsonString());
        // Added as raw bytes because AddAnimator takes a controller, not text. The bundle still
        // opens; the fault comes to light when the asset is loaded.
        var bundle = AssetBundle.Open(new BundleWriter().Add("FigureMachine", AssetKind.Animator, ".json", bytes, null).Build(), "bad.abd");

        Assert.Null(bundle.LoadAsset<AnimatorController>("FigureMachine"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains(message));
        Assert.Contains(message, Assert.Throws<BundleFormatException>(() => AnimatorAsset.Read(bytes, why)).Message);
    }

    [Fact]
    public void A_template_whose_animator_asset_or_clip_is_missing_is_refused()
    {
        var source = Figure(Machine());
        // The second argument names the asset that stands for an object outside the template. It
        // promises FigureMachine, which the bundle below does not hold.
        var json = TemplateSerializer.Write(source, o => o is AnimatorController ? "FigureMachine" : null);
        var chest = new GameObject("Chest").AddComponent<Animation>();
        chest.AddClip(new AnimationClip { name = "open" }, "open");
        // The template carries a single clip, so a default that points at clip 5 finds nothing.
        var doc = (JsonObject)JsonNode.Parse(TemplateSerializer.Write(chest.gameObject))!;
        ((JsonObject)doc["root"]!["components"]![0]!["fields"]!)["defaultClip"] = new JsonObject { ["clip"] = 5 };

        var bundle = AssetBundle.Open(new BundleWriter()
            .Add("Figure", AssetKind.Template, ".json", json, null)
            .Add("Chest", AssetKind.Template, ".json", Encoding.UTF8.GetBytes(doc.ToJsonString()), null).Build(), "lost.abd");

        Assert.Null(bundle.LoadAsset<GameObject>("Figure"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("asset \"FigureMachine\" of type AnimatorController is missing"));
        Assert.Null(bundle.LoadAsset<GameObject>("Chest"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("the template has no clip 5"));
    }
}
