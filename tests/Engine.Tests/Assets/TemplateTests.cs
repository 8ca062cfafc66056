/*
 * Checks that a tree of game objects survives being written as a template, packed in a bundle and
 * loaded again, and that damaged templates are turned down. The door from AssetFixtures.BuildDoor
 * feeds the bundle tests through BundleWithDoor, while other tests call TemplateSerializer
 * directly, or edit the JSON it wrote before packing it. One more test sends a particle system
 * through the serializer alone. xUnit makes a new instance for each test case, so the constructor
 * registers the fixtures and boots a new host every time, and Dispose takes that host down.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kelva.Engine;

namespace Kelva.Engine.Tests.Assets;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TemplateTests()
    {
        AssetFixtures.Register();
        host.Boot("Empty");
    }

    public void Dispose() => host.Dispose();

    private static Texture2D Picture() => Texture2D.Solid(4, 2, Color.red);

    private static AssetBundle BundleWithDoor()
    {
        var w = new BundleWriter();
        var pic = Picture();
        var clip = AudioClip.Create("beep", 8, 1, 8000);
        var source = AssetFixtures.BuildDoor(pic, clip);
        // The names given here are the ones later loads ask for, and the key by which the restored
        // door finds its picture and sound again.
        w.AddTexture("Picture", pic).AddAudio("Beep", clip).AddTemplate("Door", source);
        var data = w.Build();
        // Once the bytes are built the source has to go: the round-trip test searches the scenes
        // for a Door and expects none, so a leftover source could be found in place of the dormant
        // template.
        EngineObject.DestroyImmediate(source);
        return AssetBundle.Open(data, "door.abd");
    }

    [Fact]
    public void Round_trip_keeps_tree_fields_and_bindings_and_copies_run_hooks()
    {
        var bundle = BundleWithDoor();
        var template = bundle.LoadAsset<GameObject>("Door")!;
        Assert.NotNull(template);
        // A second load hands back the object made by the first one, so holders of the same asset
        // share it.
        Assert.Same(template, bundle.LoadAsset<GameObject>("Door"));

        // The template itself is dormant: no hooks, not found in the scenes.
        Assert.Equal(0, template.GetComponent<Door>()!.awakeCount);
        Assert.Null(GameObject.Find("/Door"));
        Assert.Null(EngineObject.FindObjectOfType<Door>(includeInactive: true));

        var copy = EngineObject.Instantiate(template);
        Assert.Equal("Door(Clone)", copy.name);
        Assert.Same(copy, GameObject.Find("/Door(Clone)"));
        Assert.Equal(5, copy.layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        var hinge = copy.transform.Find("Hinge")!;
        Assert.Equal(new Vector3(2, 2, 1), hinge.localScale);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree of rounding. The sign counts too: a negated
        // quaternion gives -1 and fails, although it stands for the same turn.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), hinge.localRotation) > 0.99999f);
        // The path lookup has to reach an inactive child, since the knob is saved switched off.
        var knobGo = copy.transform.Find("Hinge/Knob")!.gameObject;
        Assert.False(knobGo.activeSelf);
        var knob = knobGo.GetComponent<Knob>()!;
        Assert.False(knob.enabled);

        var door = copy.GetComponent<Door>()!;
        // No frame has been stepped since Instantiate, so this one Awake ran inside that call.
        Assert.Equal(1, door.awakeCount);
        Assert.Equal(7, door.count);
        Assert.Equal(0.1f, door.speed);
        // 1L << 40 does not fit in 32 bits, so a value passed through an int on the way would be
        // lost here.
        Assert.Equal(1L << 40, door.big);
        Assert.True(door.locked);
        Assert.Equal("front \"door\" ドア", door.label);
        Assert.Equal(Mood.Angry, door.mood);
        Assert.Equal(new Vector3(0.5f, -1, 2), door.offset);
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f), door.turn);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), door.tint);
        Assert.Equal(new Rect(1, 2, 30, 40), door.area);
        Assert.Equal([3, 1, 2], door.steps);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], door.path);
        Assert.Equal("hidden", door.Secret);
        // The runtime field is not a saved one: a template that names it is refused below, so the
        // copy starts at 0.
        Assert.Equal(0, door.runtime);
        Assert.Equal(12, door.stats.hp);
        Assert.Equal(["oak", "red"], door.stats.tags);
        // References inside the tree point into the copy; assets are the bundle's shared objects.
        Assert.Same(hinge.gameObject, door.hinge);
        Assert.Same(knob, door.knob);
        Assert.Same(bundle.LoadAsset<Texture2D>("Picture"), door.picture);
        // The picture is 4 by 2, so (3, 1) is its last pixel; a wrong size or a cut buffer would
        // show here.
        Assert.Equal(new Color32(255, 0, 0, 255), door.picture!.GetPixel32(3, 1));
        Assert.Equal(8, door.sound!.samples);

        Assert.Equal(2, door.onOpen.GetPersistentEventCount());
        // One call reaches both listeners, which leave turns at 1 and said at "hello". They run
        // although the knob's object is inactive and the knob itself disabled.
        door.onOpen.Invoke();
        door.onCount.Invoke(41);
        Assert.Equal(1, knob.turns);
        Assert.Equal("hello", knob.said);
        Assert.Equal(41, knob.lastValue);
        // The template's own knob has not moved, so the copy's listeners were bound to the copy's
        // knob. Passing true includes inactive objects in the search.
        Assert.Equal(0, template.GetComponentInChildren<Knob>(true)!.turns);
    }

    [Fact]
    public void Writing_is_stable_and_skips_runtime_state()
    {
        var pic = Picture();
        var root = AssetFixtures.BuildDoor(pic);
        // Tells the serializer under which name an object is stored as an asset; null means it is
        // none. Without this function the picture has no name to be written by, and Write throws,
        // as the last assertion shows.
        string? Name(EngineObject o) => ReferenceEquals(o, pic) ? "Picture" : null;
        var a = TemplateSerializer.Write(root, Name);
        Assert.Equal(a, TemplateSerializer.Write(root, Name));
        var text = Encoding.UTF8.GetString(a);
        Assert.DoesNotContain("runtime", text);
        Assert.Contains("\"secret\"", text);
        Assert.Throws<InvalidOperationException>(() => TemplateSerializer.Write(root)); // the picture is not an asset here
    }

    /// <summary>
    /// Each row holds a label, a change made to a good template, and a part of the warning it must
    /// cause. Near neighbours are told apart: "seven" is no whole number, while 1L &lt;&lt; 40 is
    /// one but too large for count. "Ghost" does not exist and "Beep" is a sound, yet both are
    /// reported as an asset that cannot be had.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonObject>, string> BadTemplates() => new()
    {
        { "unregistered type", d => { Comp(d)["type"] = "System.IO.File"; return d; }, "\"System.IO.File\" is not registered" },
        { "missing method", d => { Listener(d)["method"] = "Explode"; return d; }, "no public method Explode" },
        { "argument for a method without one", d => { Listener(d)["method"] = "Turn"; Listener(d)["argument"] = new JsonObject { ["type"] = "int", ["value"] = 1 }; return d; }, "no public method Turn" },
        { "missing asset", d => { Fields(d)["picture"] = new JsonObject { ["asset"] = "Ghost" }; return d; }, "asset \"Ghost\"" },
        { "asset of another type", d => { Fields(d)["picture"] = new JsonObject { ["asset"] = "Beep" }; return d; }, "asset \"Beep\"" },
        { "unknown field", d => { Fields(d)["nope"] = 1; return d; }, "no saved field \"nope\"" },
        { "runtime field", d => { Fields(d)["runtime"] = 1; return d; }, "no saved field \"runtime\"" },
        { "bad enum", d => { Fields(d)["mood"] = "Sleepy"; return d; }, "\"Sleepy\" is not a value of Mood" },
        { "wrong value type", d => { Fields(d)["count"] = "seven"; return d; }, "expected a whole number" },
        { "out of range", d => { Fields(d)["count"] = 1L << 40; return d; }, "out of range" },
        { "reference outside the tree", d => { Fields(d)["hinge"] = new JsonObject { ["ref"] = "Nowhere" }; return d; }, "no object at path \"Nowhere\"" },
        { "transform as component", d => { Comp(d)["type"] = "Transform"; return d; }, "belongs in \"transform\"" },
        { "bad format", d => { d["format"] = 99; return d; }, "unknown format" },
    };

    /// <summary>
    /// These helpers return the live nodes of the parsed document, so a change made through them
    /// edits d itself. They count on the door being the root's first component, and its onOpen
    /// having at least one listener.
    /// </summary>
    private static JsonObject Comp(JsonObject d) => (JsonObject)d["root"]!["components"]![0]!;
    private static JsonObject Fields(JsonObject d) => (JsonObject)Comp(d)["fields"]!;
    private static JsonObject Listener(JsonObject d) => (JsonObject)Fields(d)["onOpen"]!["listeners"]![0]!;

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_templates_are_refused_with_the_reason(string why, Func<JsonObject, JsonObject> spoil, string message)
    {
        var pic = Picture();
        var clip = AudioClip.Create("beep", 8, 1, 8000);
        var source = AssetFixtures.BuildDoor(pic);
        var good = TemplateSerializer.Write(source, o => ReferenceEquals(o, pic) ? "Picture" : null);
        EngineObject.DestroyImmediate(source);
        var json = spoil((JsonObject)JsonNode.Parse(good)!).ToJsonString();

        // The spoiled JSON goes in through Add as raw bytes, so nothing checks it before loading.
        // Beep is packed as well, so that the row asking for a sound as a picture finds an asset
        // of that name.
        var w = new BundleWriter().AddTexture("Picture", pic).AddAudio("Beep", clip)
            .Add("Door", AssetKind.Template, ".json", Encoding.UTF8.GetBytes(json), null);
        var bundle = AssetBundle.Open(w.Build(), "door.abd");
        // The bundle itself opens; the refusal comes from LoadAsset, as null and a logged warning
        // and not as an exception.
        Assert.Null(bundle.LoadAsset<GameObject>("Door"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains(message));
        Assert.Equal(0, TemplateShelf.Current.Holder.transform.childCount); // no half-built tree is left behind
    }

    [Fact]
    public void A_particle_system_keeps_its_modules_and_size_curve()
    {
        // A template names its components by type, and a type that is not registered is refused on
        // reading.
        ComponentRegistry.Register<ParticleSystem>();
        ComponentRegistry.Register<ParticleSystemRenderer>();
        var spark = new GameObject("Spark").AddComponent<ParticleSystem>();
        spark.main.startLifetime = 0.4f;
        spark.emission.SetBursts(new ParticleBurst(0.1f, 12));
        spark.sizeOverLifetime.enabled = true;
        // The middle key has different tangents on its two sides, 1 and -1, so a swap or a single
        // shared value would be noticed.
        spark.sizeOverLifetime.size = new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.3f, 2f, 1f, -1f), new Keyframe(1, 0));

        var read = TemplateSerializer.Read(TemplateSerializer.Write(spark.gameObject), "Spark").GetComponent<ParticleSystem>()!;

        Assert.Equal(0.4f, read.main.startLifetime);
        Assert.Equal((0.1f, 12), (read.emission.bursts.Single().time, read.emission.bursts.Single().count));
        var keys = read.sizeOverLifetime.size.Keys;
        Assert.Equal([0f, 0.3f, 1f], keys.Select(k => k.time));
        Assert.Equal((2f, 1f, -1f), (keys[1].value, keys[1].inTangent, keys[1].outTangent));
        // 0.6 lies between the keys at 0.3 and 1, so the result depends on the middle key's
        // outgoing tangent as well as on the values.
        Assert.Equal(spark.sizeOverLifetime.size.Evaluate(0.6f), read.sizeOverLifetime.size.Evaluate(0.6f));
    }

    [Fact]
    public void Unload_keeps_or_destroys_what_was_taken()
    {
        var keep = BundleWithDoor();
        var tex = keep.LoadAsset<Texture2D>("Picture");
        keep.Unload(false);
        // The first half tests the reference, the second the engine's own conversion to bool,
        // which is false for a destroyed object.
        Assert.True(tex is not null && tex);
        Assert.Null(keep.LoadAsset<Texture2D>("Beep"));

        var drop = BundleWithDoor();
        var template = drop.LoadAsset<GameObject>("Door");
        var tex2 = drop.LoadAsset<Texture2D>("Picture");
        drop.Unload(true);
        // The == of engine objects also holds for a destroyed object whose reference is still set;
        // Assert.Null would look at the reference alone.
        Assert.True(template == null);
        Assert.True(tex2 == null);
    }
}
