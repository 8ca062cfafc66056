/*
 * Steps the engine in frames of 1/60 s and compares Animator states and Animation clips with
 * values worked out by hand. Clip events call methods of HitReceiver, which sits on the animated
 * object and stores what it was given for the test to read afterwards. Controller supplies the
 * Idle and Attack states to the tests of timing and of speed and restart, while the looping test
 * builds a single state of its own. The Animation tests need no receiver: they look at what the
 * curves wrote to transforms, activity and colour.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class HitReceiver : Behaviour
{
    public readonly List<(int frame, string state)> Hits = new();
    public readonly List<float> Values = new();

    /// <summary>
    /// Reached through the function name given to AddEvent, so renaming the method breaks the tests
    /// without a compile error.
    /// </summary>
    private void OnHit()
    {
        var a = GetComponent<Animator>();
        Hits.Add((Time.frameCount, a?.GetCurrentAnimatorStateInfo(0).name ?? ""));
    }

    private void OnValue(float v) => Values.Add(v);
}

public sealed class AnimationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static AnimatorController Controller()
    {
        var idle = new AnimationClip { name = "idle_loop", wrapMode = WrapMode.Loop, length = 2f };
        // Neither the length nor the event time falls on a frame edge at the tested speeds, so
        // rounding cannot shift the result. At speed 1 they need 60.6 and 30.6 frames, hence
        // frames 61 and 31; at speed 4, 15.15 and 7.65 give 16 and 8.
        var attack = new AnimationClip { name = "attack01", length = 1.01f };
        attack.AddEvent(0.51f, "OnHit");
        var c = new AnimatorController("Figure");
        c.AddState("Idle", idle);
        c.AddState("Attack", attack, returnToIdle: true);
        return c;
    }

    // frames are 1/60 s; the event sits at 0.51 s of a 1.01 s clip that returns to Idle at its end
    [Theory]
    [InlineData(1f, 31, 61)]
    [InlineData(2f, 16, 31)]
    [InlineData(4f, 8, 16)]
    public void Animator_fires_events_and_returns_to_idle_at_the_scaled_times(float speed, int hitFrame, int idleFrame)
    {
        var go = new GameObject("Fig", typeof(Animator), typeof(HitReceiver));
        var anim = go.GetComponent<Animator>()!;
        var rec = go.GetComponent<HitReceiver>()!;
        anim.runtimeAnimatorController = Controller();
        anim.speed = speed;
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        anim.Play("Attack");
        // Between steps, frameCount is already the number of the next frame, so step i runs frame
        // start + i - 1, as the check on hit.frame expects.
        var start = host.World.Time.frameCount;
        var backAt = -1;
        // Two steps past the return let Idle run on. At speed 4 it then holds 0.057 s carried over
        // plus 0.133 s of its own, and 0.19 s of a 2 s clip is 0.095, just inside the range
        // checked last.
        for (var i = 1; i <= idleFrame + 2; i++)
        {
            host.Step();
            var info = anim.GetCurrentAnimatorStateInfo(0);
            // One step earlier nothing may have fired, which pins the event to a single frame.
            if (i == hitFrame - 1) Assert.Empty(rec.Hits);
            if (i == hitFrame)
            {
                Assert.Equal("Attack", info.name);
                Assert.Equal(hitFrame * speed / 60f / 1.01f, info.normalizedTime, 3);
                Assert.Equal("attack01", anim.GetCurrentAnimatorClipInfo(0)[0].clip.name);
            }
            if (backAt < 0 && info.shortNameHash == Animator.StringToHash("Idle")) backAt = i;
        }
        var hit = Assert.Single(rec.Hits);
        Assert.Equal(start + hitFrame - 1, hit.frame);
        Assert.Equal(idleFrame, backAt);
        // what ran past the attack's end is carried into Idle
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 0.1f);
    }

    [Fact]
    public void Speed_zero_freezes_and_play_restarts_from_the_start()
    {
        var go = new GameObject("Fig", typeof(Animator), typeof(HitReceiver));
        var anim = go.GetComponent<Animator>()!;
        anim.runtimeAnimatorController = Controller();
        anim.Play("Attack");
        host.Step(20);
        var t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        anim.speed = 0;
        // 60 frames in all would have passed the event in frame 31, so the empty Hits list shows
        // that speed 0 holds back events as well as time.
        host.Step(40);
        Assert.Equal(t, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Empty(go.GetComponent<HitReceiver>()!.Hits);
        anim.speed = 1;
        // Attack is already the current state, and playing it again must still rewind it at once,
        // with no step in between.
        anim.Play("Attack");
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // An unknown state name only logs a warning and leaves the current state playing.
        anim.Play("Missing");
        Assert.Contains(host.LogLines(LogLevel.Warning), l => l.Contains("Missing"));
        Assert.Equal("Attack", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Looping_state_fires_its_event_every_pass_and_normalised_time_keeps_counting()
    {
        var clip = new AnimationClip { name = "spin", wrapMode = WrapMode.Loop, length = 0.5f };
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "OnValue", floatParameter = 7f, parameter = AnimationEventParameter.Float });
        var c = new AnimatorController();
        c.AddState("Spin", clip);
        var go = new GameObject("S", typeof(Animator), typeof(HitReceiver));
        go.GetComponent<Animator>()!.runtimeAnimatorController = c;
        host.Step(91); // 1.5 s and a frame: passes at 0.25, 0.75, 1.25
        Assert.Equal(new[] { 7f, 7f, 7f }, go.GetComponent<HitReceiver>()!.Values);
        // The whole part counts finished passes: 91 frames are 1.517 s, which over a 0.5 s clip
        // gives 3.03.
        Assert.InRange(go.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime, 3f, 3.1f);
    }

    [Fact]
    public void Legacy_animation_plays_named_clips_on_position_colour_and_activity()
    {
        var root = new GameObject("Door", typeof(Animation));
        var leaf = new GameObject("Leaf", typeof(QuadRenderer));
        leaf.transform.SetParent(root.transform, false);
        var r = leaf.GetComponent<QuadRenderer>()!;
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!);
        var flag = new GameObject("Flag");
        flag.transform.SetParent(root.transform, false);
        var open = new AnimationClip { name = "open" };
        open.SetCurve("Leaf", AnimatedProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 2));
        open.SetCurve("Leaf", AnimatedProperty.RotationY, AnimationCurve.Linear(0, 0, 1, 90));
        open.SetCurve("Leaf", AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 1, 0));
        // The value holds until the next key, so Flag is on from 0 s and goes off at 0.5 s, the
        // point the first 30 frames reach.
        open.SetCurve("Flag", AnimatedProperty.Active, AnimationCurve.Step((0, 1), (0.5f, 0)));
        var anim = root.GetComponent<Animation>()!;
        anim.playAutomatically = false;
        anim.AddClip(open, "open");
        Assert.False(anim.Play("shut"));
        Assert.True(anim.Play("open"));
        host.Step(30);
        Assert.True(anim.isPlaying);
        Assert.Equal(1f, leaf.transform.localPosition.X, 1);
        Assert.False(flag.activeSelf);
        // 65 frames are 1.08 s, past the last keys at 1 s. The clip stops there and the objects
        // keep its final values rather than going back to their starting pose.
        host.Step(35);
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, leaf.transform.localPosition.X, 3);
        Assert.Equal(90f, leaf.transform.localEulerAngles.Y, 1);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetColor("_Color").a, 3);
        // The fade goes into the renderer's own property block, so the shared material, and with
        // it other renderers using it, stays opaque.
        Assert.Equal(1f, r.sharedMaterial!.color.a);
    }

    [Fact]
    public void Default_clip_plays_when_the_object_is_enabled()
    {
        var clip = new AnimationClip { name = "pulse", wrapMode = WrapMode.Loop };
        // An empty path addresses the object that carries the Animation.
        clip.SetCurve("", AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 3));
        var go = new GameObject("P");
        // Kept inactive until the clip is set, so that activation is what starts playback.
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.clip = clip;
        go.SetActive(true);
        // 1.5 s is halfway through the second pass of a 1 s loop, where the scale is 1 + 2 * 0.5 =
        // 2.
        host.Step(90);
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("pulse"));
        Assert.Equal(2f, go.transform.localScale.Y, 1);
    }
}
