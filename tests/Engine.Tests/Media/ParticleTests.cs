/*
 * Checks the life of particle systems: bursts, steady emission, looping, pause, stop and how the
 * particles are drawn. System builds a one-shot effect, the host moves time on with Step or
 * RunFor, and the tests then read the counts and the playing and alive states. Playing and alive
 * are separate: a system that no longer plays stays alive while particles remain.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Media;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// A fixed seed keeps whatever is random the same from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(new HostOptions { RandomSeed = 3 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a system that emits one burst at time 0 and nothing after it, with looping off. Tests
    /// that want steady emission set the rate and loop themselves before the first step.
    /// </summary>
    private static ParticleSystem System(string name, float duration, float lifetime, int burst, Transform? parent = null, bool playOnAwake = true)
    {
        // configured while inactive, so play on awake sees the settings
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = playOnAwake;
        ps.main.duration = duration;
        ps.main.loop = false;
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0, burst));
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void IsAlive_with_children_waits_for_the_longest_lived_child()
    {
        var parent = System("Fx", 0.5f, 1f, 10);
        var child = System("Sparks", 0.5f, 3f, 5, parent.transform);
        host.Step();
        Assert.Equal(10, parent.particleCount);
        Assert.Equal(5, child.particleCount);
        // The helper adds just the ParticleSystem, so the renderer must have come along with it.
        Assert.NotNull(parent.GetComponent<ParticleSystemRenderer>());
        // Past the parent's lifetime of 1 second but well short of the child's 3, so just the
        // child has particles left.
        host.RunFor(1.5);
        Assert.Equal(0, parent.particleCount);
        // False leaves the children out; without an argument they count, and the parent is alive
        // as long as a child is.
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive());
        Assert.False(parent.isPlaying);
        host.RunFor(2.0);
        Assert.False(parent.IsAlive());
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Rate_emits_over_time_and_looping_keeps_the_system_alive()
    {
        var ps = System("Smoke", 1f, 0.5f, 0);
        ps.main.loop = true;
        ps.emission.rateOverTime = 20;
        host.RunFor(0.25);
        // 20 a second for 0.25 seconds is 5, and the last may not be due yet when the frames end.
        Assert.InRange(ps.particleCount, 4, 5);
        host.RunFor(3);
        Assert.True(ps.isPlaying);
        // Once births and deaths balance, the count is rate times lifetime: 20 * 0.5 = 10, give or
        // take one. The 3 seconds also pass the duration of 1, so playing on shows the loop.
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Fact]
    public void Stop_ends_emission_and_pause_freezes_the_particles()
    {
        var ps = System("Burst", 2f, 1f, 8, playOnAwake: false);
        host.Step();
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
        ps.Play();
        host.Step();
        Assert.Equal(8, ps.particleCount);
        ps.Pause();
        var before = ps.Particles[0].age;
        // Twice the lifetime of 1 second: without the pause the particles would be gone.
        host.RunFor(2);
        Assert.True(ps.isPaused);
        Assert.Equal(before, ps.Particles[0].age);
        // Play leaves the pause, then Stop ends the emission with no step between them. The
        // particles stay and live out their last second.
        ps.Play();
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.IsAlive());
        host.RunFor(1.1);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Particles_draw_as_camera_facing_quads_that_fade_over_life()
    {
        var rs = new RenderSystem();
        rs.AddPass(new CameraRenderPass());
        host.AddSystem(rs);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = System("Fx", 1f, 1f, 3);
        // Without speed the particles stay at the origin, exactly 10 from the camera, which the
        // height worked out below relies on.
        ps.main.startSpeed = 0;
        ps.main.startSize = 2;
        ps.colorOverLifetime.enabled = true;
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.UnlitTexture)!);
        host.RunFor(0.5);
        var cmd = Assert.Single(rs.LastFrame!.Lists[0].Commands);
        // Three particles of four corners each, gathered in a single command.
        Assert.Equal(12, cmd.Vertices.Length);
        // size 2 at distance 10 with fov 60 on a screen as high as the host's
        var h = cmd.Vertices[1].position.Y - cmd.Vertices[0].position.Y;
        // The visible height at distance 10 is 2 * 10 * tan 30, about 11.55, so a size of 2 takes
        // up about 0.173 of the screen height.
        Assert.Equal(2f / (2f * 10f * MathF.Tan(30f * Mathf.Deg2Rad)) * host.World.ScreenHeight, h, 0);
        // Half way through life the alpha should be near half of 255; the range allows for the
        // exact frame the run ends on.
        Assert.InRange(cmd.Vertices[0].color.a, 110, 140);
    }
}
