/*
 * Checks how effect templates are copied, timed, suspended, looked up and carried through a
 * bundle, along with the billboard and the animation event that plays a sound. The constructor
 * builds a headless scene with two sound sources, an AudioManager and a KelvaResource registry,
 * and steps it once before a test adds its own objects. Template makes an inactive effect, Copy
 * turns it into a running one through DE_Effect.New, and host.Step moves the clock, so durations
 * are counted in frames of 0.125 s. Sounds are read from the call list of the null audio device,
 * which grows until ClearSounds empties it.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Content.Assets;

namespace Kelva.Game.Tests.Battle;

/// <summary>Effect templates under a registry, copied and played on a stepped clock of eighths of a second.</summary>
public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// An eighth has an exact binary value, so sums of frames meet limits such as 0.5 s and 1 s
    /// exactly, after 4 and 8 steps, with no rounding that could move an end by a frame.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HeadlessHost host = new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080 }, Frame);
    private readonly GameObject registry;

    /// <summary>Turns its object about the up axis every update.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Half a radian is about 28.6 degrees, so three updates turn the object by about 86.
        /// </summary>
        protected override void Update() => transform.localRotation = Quaternion.Concatenate(transform.localRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
    }

    public EffectTests()
    {
        var se = new GameObject("SE");
        foreach (var name in new[] { "HIT", "SPELL" })
        {
            // The source object is named "SE_" plus the sound name, while the clip carries the
            // bare name that Plays compares.
            var source = new GameObject("SE_" + name).AddComponent<AudioSource>();
            source.transform.SetParent(se.transform, false);
            // 441 samples at 44100 Hz last 0.01 s, well under one frame.
            source.clip = AudioClip.Create(name, 441, 1, 44100);
        }
        new GameObject("AudioManager", typeof(AudioManager));
        registry = new GameObject("Effects", typeof(KelvaResource));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts the Play calls recorded since the last clearing, so a test that may already have
    /// caused sounds must clear them before it counts new ones.
    /// </summary>
    private static int Plays(string clip) => ((NullAudioDevice)AudioDevice.Current).Calls.Count(c => c.Operation == "Play" && c.Clip == clip);

    private static void ClearSounds() => ((NullAudioDevice)AudioDevice.Current).ClearCalls();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// The Hit curve climbs 10 units in 2 s, which is 0.625 per frame, so a test can read the time
    /// played off the animator's local X.
    /// </summary>
    private static AnimatorController Controller()
    {
        var hit = new AnimationClip { name = "hit" };
        hit.SetCurve("", AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 2, 10));
        var c = new AnimatorController("Effect");
        c.AddState("Idle", new AnimationClip { name = "idle" });
        c.AddState("Hit", hit);
        return c;
    }

    /// <summary>An inactive template under the registry: a hidden top holding an animator and a particle system, a
    /// one-second life and the sound "HIT".</summary>
    private DE_Effect Template(string name, Action<DE_Effect>? set = null, GameObject? under = null)
    {
        var go = Child(under ?? registry, name);
        // Turned off before the effect component is added, so the fields below are filled while
        // the object is inactive.
        go.SetActive(false);
        var top = Child(go, "Top");
        top.SetActive(false);
        Child(top, "Anim").AddComponent<Animator>().runtimeAnimatorController = Controller();
        Child(top, "Spark").AddComponent<ParticleSystem>().main.playOnAwake = false;
        var e = go.AddComponent<DE_Effect>();
        e.top = top;
        e.lifeTIme = 1f;
        e.se = "HIT";
        // Runs after the defaults, so a caller can override the life, the sound or top.
        set?.Invoke(e);
        return e;
    }

    /// <summary>
    /// New gives null for a null template, as the Load test checks; a template is passed here,
    /// which rules that out.
    /// </summary>
    private static DE_Effect Copy(DE_Effect template, Transform? parent = null, bool playSE = true) =>
        DE_Effect.New(template, 0, 0, 0, 0, 0, 0, parent, playSE)!;

    /// <summary>
    /// The rows show that the copy's sound follows playSE alone: neither an active template nor a
    /// missing parent changes the count.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)]
    [InlineData(false, false, true, 0)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, true, false, 1)]
    [InlineData(false, true, false, 0)]
    public void A_copy_is_placed_in_the_world_and_sounds_only_when_asked(bool playSE, bool templateActive, bool withParent, int plays)
    {
        var template = Template("DamageP02");
        if (templateActive) template.gameObject.SetActive(true);
        host.Step();
        // An active template can play its own sound during the step, so the recorded calls are
        // emptied before the copy is made.
        ClearSounds();
        var field = new GameObject("Field").transform;
        // The parent is moved and turned so that world and local placement differ: (1, 2, 3) taken
        // as local would land near (8.06, 2, 0.78).
        field.position = new Vector3(5, 0, 0);
        field.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var copy = DE_Effect.New(template, 1, 2, 3, 10, 20, 30, withParent ? field : null, playSE)!;

        Assert.Equal("DamageP02(Clone)", copy.name);
        Assert.Same(withParent ? field : null, copy.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.transform.position) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(new Vector3(10, 20, 30)), copy.transform.rotation) < 0.01f);
        // No step has run since New, so top is shown, and the sound played if asked for, within
        // the call itself.
        Assert.True(copy.gameObject.activeInHierarchy);
        Assert.True(copy.top!.activeSelf);
        Assert.Equal(plays, Plays("HIT"));
        Assert.Equal("HIT", template.se);
        Assert.Equal(1f, copy.speed);
    }

    /// <summary>
    /// The delay of 0.5 s is 4 frames and the life of 1 s is 8 more, counted from the start of the
    /// effect and not from the copying. Both rows expect the same, so a delay starts the effect
    /// even with playWhenEnabled off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_effect_starts_after_its_delay_and_then_lives_its_life(bool playWhenEnabled)
    {
        var copy = Copy(Template("Recover", e => { e.delayTime = 0.5f; e.playWhenEnabled = playWhenEnabled; }));

        host.Step(3);
        Assert.False(copy.top!.activeSelf);
        Assert.Equal(0, Plays("HIT"));
        host.Step();
        Assert.True(copy.top.activeSelf);
        Assert.Equal(1, Plays("HIT"));
        // Seven of the eight frames of life leave the object active; the next one ends it.
        host.Step(7);
        Assert.True(copy.gameObject.activeSelf);
        host.Step();
        Assert.False(copy.gameObject.activeSelf);
        Assert.False(copy.top.activeSelf);
        Assert.Equal(1, Plays("HIT"));
    }

    /// <summary>
    /// With no delay, no flag and no call to Play, nothing starts the effect, and one step is
    /// enough to turn the object off in silence.
    /// </summary>
    [Fact]
    public void Without_a_delay_or_the_enable_flag_the_effect_ends_in_its_first_frame()
    {
        var copy = Copy(Template("Death001", e => e.playWhenEnabled = false));
        Assert.True(copy.gameObject.activeSelf);

        host.Step();

        Assert.False(copy.gameObject.activeSelf);
        Assert.False(copy.top!.activeSelf);
        Assert.Equal(0, Plays("HIT"));
    }

    /// <summary>
    /// destroyFlag wins over disableFlag when both are set. With neither, the object stays active
    /// and just its top is hidden. The last value of a row is compared only where the object
    /// survives.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, true)]
    public void At_the_end_of_its_life_the_flags_decide_what_becomes_of_the_object(bool destroy, bool disable, bool destroyed, bool active)
    {
        var copy = Copy(Template("DamageDraw", e => { e.lifeTIme = 0.25f; e.destroyFlag = destroy; e.disableFlag = disable; }));
        // Held apart from the component, because IsDestroyed is asked of the object after the
        // component may have gone with it.
        var go = copy.gameObject;

        // The life of 0.25 s is two frames: shown after the first, over after the second.
        host.Step();
        Assert.True(copy.top!.activeSelf);
        host.Step();

        Assert.Equal(destroyed, go.IsDestroyed);
        if (!destroyed) Assert.Equal(active, go.activeSelf);
        if (!destroyed) Assert.False(copy.top.activeSelf);
    }

    [Fact]
    public void Lives_count_game_time()
    {
        Time.timeScale = 0.5f;
        host.Step(); // a new scale reaches the clock from the next frame on
        var copy = Copy(Template("DamageC03"));

        // At half scale a frame adds 0.0625 s, so the life of 1 s takes 16 frames instead of 8.
        host.Step(15);
        Assert.True(copy.gameObject.activeSelf);
        host.Step();
        Assert.False(copy.gameObject.activeSelf);
    }

    [Fact]
    public void The_rotation_flag_holds_the_world_rotation_at_zero_under_a_turning_parent()
    {
        var turntable = new GameObject("Turntable", typeof(Spinner)).transform;
        // A life of 10 s outlasts the three steps. Both copies are made before the turntable has
        // turned, so the free one has no local rotation and must match its parent.
        var held = Copy(Template("Held", e => { e.lifeTIme = 10; e.rotationDisableFlag = true; }), turntable);
        var free = Copy(Template("Free", e => e.lifeTIme = 10), turntable);

        host.Step(3);

        // Guards the test itself: if the parent did not turn, the held copy would pass without
        // holding anything.
        Assert.True(Rotations.Angle(Quaternion.Identity, turntable.rotation) > 10f);
        Assert.True(Rotations.Angle(Quaternion.Identity, held.transform.rotation) < 0.01f);
        Assert.True(Rotations.Angle(turntable.rotation, free.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Suspend_freezes_animators_particles_and_life_and_resume_goes_on()
    {
        var copy = Copy(Template("DamageG01", e => e.playWhenEnabled = false));
        // Play starts the effect by hand, so the cleared enable flag does not end it in the first
        // frame.
        copy.Play("Hit");
        var anim = copy.animators.Single();
        var spark = copy.particles.Single();
        host.Step(2);
        Assert.Equal("Hit", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1.25f, anim.transform.localPosition.X, 3);
        Assert.True(spark.isPlaying);

        copy.Suspend();
        // Twelve frames are 1.5 s, longer than the whole life, so a life that went on counting
        // would have ended here.
        host.Step(12);
        Assert.True(copy.gameObject.activeSelf);
        Assert.Equal(1.25f, anim.transform.localPosition.X, 3);
        Assert.True(spark.isPaused);
        // time counts down: 1 s less the two frames played before the suspension leaves 0.75.
        Assert.Equal(0.75f, copy.time, 4);

        copy.Resume();
        Assert.True(spark.isPlaying);
        // Five more frames make seven of the eight in the life, and the curve goes on from 1.25 to
        // 4.375 without a jump. The step after them ends the effect.
        host.Step(5);
        Assert.Equal(1.25f + 5 * 0.625f, anim.transform.localPosition.X, 3);
        Assert.True(copy.gameObject.activeSelf);
        host.Step();
        Assert.False(copy.gameObject.activeSelf);
    }

    [Fact]
    public void Load_registers_every_template_by_name_inactive_ones_included_and_keeps_the_first_of_a_name()
    {
        // The group is inactive too, so the search has to pass through inactive parents as well as
        // find inactive templates.
        var group = Child(registry, "Hits");
        group.SetActive(false);
        var recover = Template("Recover");
        var death = Template("Death001", under: group);
        // A second Recover, told apart by its life of 9, is added later and must lose to the
        // first.
        Template("Recover", e => e.lifeTIme = 9);
        var calls = 0;

        KelvaResource.Load(() => calls++);

        // The callback has run by the time Load returns, with no step in between.
        Assert.Equal(1, calls);
        var resource = KelvaResource.Instance!;
        Assert.Equal(["Death001", "Recover"], resource.effects.Keys.Order());
        Assert.Same(recover, resource.effects["Recover"]);
        Assert.Same(death, resource.GetEffect("Death001"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("duplicate effect [Recover]"));
        // A null callback is accepted, and loading again leaves the two entries as they are.
        KelvaResource.Load(null);
        Assert.Equal(2, resource.effects.Count);

        Assert.Null(resource.GetEffect("DamageP01"));
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("GetEffect(DamageP01) : not found"));
        // An unknown name goes from GetEffect into New as null and comes out as null, so a missing
        // effect does not throw.
        Assert.Null(DE_Effect.New(resource.GetEffect("DamageP01"), 0, 0, 0, 0, 0, 0, null, true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_billboard_with_frozen_y_looks_at_the_camera_at_its_own_height(bool withUpReference)
    {
        var cam = new GameObject("WorldCamera", typeof(Camera)) { tag = "WorldCamera" };
        cam.transform.position = new Vector3(10, 5, -10);
        var board = new GameObject("Board");
        board.transform.position = new Vector3(0, 1, 0);
        var billboard = board.AddComponent<DE_Billboard>();
        billboard.freezeY = true;
        Vector3 up = Vector3.UnitY;
        if (withUpReference)
        {
            var reference = new GameObject("Up").transform;
            reference.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
            billboard.upReference = reference;
            up = reference.up;
        }

        host.Step();

        // The test never sets this field; the billboard has filled it by itself during the step.
        Assert.Same(cam.GetComponent<Camera>(), billboard.referenceCamera);
        // With Y frozen the target is the camera's place at the board's own height, (10, 1, -10),
        // so forward is about (0.707, 0, -0.707).
        var forward = Vector3.Normalize(new Vector3(10, 1, -10) - board.transform.position);
        Assert.True(Vector3.Distance(forward, board.transform.forward) < 1e-4f);
        // The share of up that lies along forward is taken away, which leaves the two at right
        // angles. Plain Y has no such share and stays (0, 1, 0); the tilted reference, about (0,
        // 0.825, 0.565), has one.
        var expectedUp = Vector3.Normalize(up - Vector3.Dot(up, forward) * forward);
        Assert.True(Vector3.Distance(expectedUp, board.transform.up) < 1e-4f);
    }

    [Fact]
    public void An_animation_event_plays_its_sound_once()
    {
        var clip = new AnimationClip { name = "cast" };
        clip.SetCurve("", AnimatedProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 1));
        // 0.3 s lies between the second frame (0.25) and the third (0.375), so the event must fire
        // when its time is crossed, not only when it is met.
        clip.AddEvent(new AnimationEvent { time = 0.3f, functionName = "PlaySe", stringParameter = "SPELL", parameter = AnimationEventParameter.String });
        var c = new AnimatorController("Caster");
        c.AddState("Cast", clip);
        var go = new GameObject("Caster", typeof(DE_AnimationEvent));
        go.AddComponent<Animator>().runtimeAnimatorController = c;

        // Twelve frames are 1.5 s, well past the event, so one that fired again on later frames
        // would raise the count.
        host.Step(12);

        Assert.Equal(1, Plays("SPELL"));
    }

    [Fact]
    public void Effect_templates_keep_their_components_through_a_bundle()
    {
        DE_Effect.RegisterTemplateComponents();
        var source = Template("Recover", e => { e.lifeTIme = 0.8f; e.destroyFlag = true; e.rotationDisableFlag = true; });
        var billboard = source.top!.AddComponent<DE_Billboard>();
        billboard.freezeX = true;
        // A reference inside the hierarchy, like top: after the round trip and the copy it must
        // lead to the copy's own child, which the checks below compare.
        billboard.upReference = source.top.transform.Find("Anim");
        source.top.AddComponent<DE_AnimationEvent>();

        // the effect's animator asset travels in the same bundle as the template
        var machine = source.top!.GetComponentInChildren<Animator>(true)!.runtimeAnimatorController!;
        // The writer's callback gives a name to the controller alone and null to other objects;
        // the reader's callback turns that name back into the same controller.
        var template = TemplateSerializer.Read(TemplateSerializer.Write(source.gameObject, o => ReferenceEquals(o, machine) ? "Effect" : null), "Recover",
            (name, _) => name == "Effect" ? machine : null);
        var copy = Copy(template.GetComponent<DE_Effect>()!);

        // disableFlag is set neither here nor in Template, so true is the value a new effect
        // starts with.
        Assert.Equal((0.8f, true, true, true, "HIT"), (copy.lifeTIme, copy.destroyFlag, copy.disableFlag, copy.rotationDisableFlag, copy.se));
        Assert.Same(copy.transform.Find("Top")!.gameObject, copy.top);
        var board = copy.top!.GetComponent<DE_Billboard>()!;
        Assert.True(board.freezeX);
        Assert.Same(copy.top.transform.Find("Anim"), board.upReference);
        Assert.NotNull(copy.top.GetComponent<DE_AnimationEvent>());
        Assert.Single(copy.particles);
        Assert.Same(machine, copy.animators.Single().runtimeAnimatorController);
    }
}
