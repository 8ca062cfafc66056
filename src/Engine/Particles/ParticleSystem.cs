/*
 * Runs an emitter in steps: PlaySelf resets the cycle, and each Update hands the frame time to
 * Simulate, which ages and moves the live particles before it emits new ones for the same step.
 * EmitFor turns the rate and the bursts into counts, Emit applies the particle cap, and Spawn
 * picks a direction and start position. The run state and the emitting flag are separate: a
 * stopped system, or one whose single cycle is over, still ages its particles, while a paused one
 * stands still.
 */
namespace Kelva.Engine;

/// <summary>
/// A small emitter: it emits for <see cref="ParticleMainModule.duration"/> (again and again when looping) at a
/// rate plus bursts, and its particles move, grow and fade over their lifetime in world space.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// Stopped comes first, so it is the default value and a new system is stopped until Play is
    /// called.
    /// </summary>
    private enum RunState { Stopped, Playing, Paused }

    [NonCloned] private List<Particle>? particles;
    [NonCloned] private RunState run;
    [NonCloned] private bool emitting;
    [NonCloned] private float cycleTime;
    [NonCloned] private float delayLeft;
    /// <summary>
    /// Fraction of a particle still owed by the rate, always below one between steps.
    /// </summary>
    [NonCloned] private float rateCarry;
    /// <summary>
    /// Next burst to fire, as an index into the bursts sorted by time, not into the list as it was
    /// set.
    /// </summary>
    [NonCloned] private int burstIndex;
    [NonCloned] private System.Random? rng;

    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();

    /// <summary>0 picks a seed from the engine's random state when the system starts playing.</summary>
    public int randomSeed;

    private List<Particle> P => particles ??= new List<Particle>();

    public bool isPlaying => run == RunState.Playing;
    public bool isPaused => run == RunState.Paused;
    public bool isStopped => run == RunState.Stopped;
    public bool isEmitting => run == RunState.Playing && emitting;
    public int particleCount => particles?.Count ?? 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    /// <summary>
    /// This is the live list and not a snapshot, so emitting or simulating while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Particle> Particles => P;

    public ParticleSystemRenderer? Renderer => GetComponent<ParticleSystemRenderer>();

    protected internal override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void OnEnable()
    {
        // Starts only this system; a child system starts from its own OnEnable, by its own
        // playOnAwake.
        if (main.playOnAwake) Play(false);
    }

    private IEnumerable<ParticleSystem> Tree(bool withChildren) =>
        withChildren ? gameObject.GetComponentsInChildren<ParticleSystem>(true) : new[] { this };

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren)) ps.PlaySelf();
    }

    private void PlaySelf()
    {
        // Resuming keeps the cycle time, remaining delay and burst position, so emission goes on
        // where it was paused.
        if (run == RunState.Paused) { run = RunState.Playing; return; }
        // A system that is playing but has finished emitting falls through and starts a new cycle;
        // its live particles stay.
        if (run == RunState.Playing && emitting) return;
        // Created once and kept, so a replay continues the random sequence, and a later change of
        // randomSeed has no effect.
        rng ??= new System.Random(randomSeed != 0 ? randomSeed : EngineRandom.Range(1, int.MaxValue));
        run = RunState.Playing;
        emitting = true;
        cycleTime = 0;
        rateCarry = 0;
        burstIndex = 0;
        delayLeft = Math.Max(0, main.startDelay);
    }

    /// <summary>Stops emitting; live particles age out unless the behaviour clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Tree(withChildren))
        {
            ps.run = RunState.Stopped;
            ps.emitting = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.particles?.Clear();
        }
    }

    public void Pause(bool withChildren = true)
    {
        // A stopped system with live particles is paused too, which freezes them, since Simulate
        // skips only paused systems.
        foreach (var ps in Tree(withChildren))
            if (ps.run == RunState.Playing || ps.particleCount > 0) ps.run = RunState.Paused;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren)) ps.particles?.Clear();
    }

    /// <summary>Whether this system (and, when asked, any below it) still has particles or will emit more.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren))
            if (ps.isEmitting || ps.particleCount > 0) return true;
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        rng ??= new System.Random(randomSeed != 0 ? randomSeed : EngineRandom.Range(1, int.MaxValue));
        // The cap is tested before each particle, so those beyond maxParticles are dropped, not
        // queued.
        for (var i = 0; i < count && P.Count < main.maxParticles; i++) P.Add(Spawn());
    }

    private Particle Spawn()
    {
        var r = rng!;
        Vector3 dir;
        if (!shape.enabled) dir = Vector3.UnitZ;
        else if (shape.shapeType == ParticleSystemShapeType.Sphere)
        {
            // uniform direction on the sphere
            var z = (float)(r.NextDouble() * 2 - 1);
            var a = (float)(r.NextDouble() * Math.PI * 2);
            var s = MathF.Sqrt(1 - z * z);
            dir = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
        }
        else
        {
            // Taking z evenly between cos(half) and 1 spreads directions evenly over the cone's
            // cap, where an even angle would crowd the axis. At 25 degrees z runs from about 0.906
            // to 1; at 90 it covers a half sphere.
            var half = Math.Clamp(shape.angle, 0f, 90f) * Mathf.Deg2Rad;
            var cosMin = MathF.Cos(half);
            var z = cosMin + (float)r.NextDouble() * (1 - cosMin);
            var a = (float)(r.NextDouble() * Math.PI * 2);
            var s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            dir = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
        }
        var rot = transform.rotation;
        var worldDir = Vector3.Transform(dir, rot);
        // The start offset lies along the particle's own direction, at a random share of the
        // radius, so particles move outward from the centre when the start speed is positive.
        var origin = transform.position + (shape.enabled && shape.radius > 0 ? worldDir * shape.radius * (float)r.NextDouble() : Vector3.Zero);
        return new Particle
        {
            position = origin,
            velocity = worldDir * main.startSpeed,
            startSize = main.startSize,
            startColor = main.startColor,
            lifetime = Math.Max(1e-4f, main.startLifetime),
        };
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Moves the system on by <paramref name="seconds"/> of game time (times its simulation speed).</summary>
    public void Simulate(float seconds)
    {
        if (run == RunState.Paused) return;
        var dt = seconds * main.simulationSpeed;
        if (dt <= 0) return;
        // Ageing comes before emission, so particles born in this step are neither moved nor aged
        // until the next one.
        Age(dt);
        if (run == RunState.Playing && emitting) EmitFor(dt);
        // Once emission has ended, the system counts as playing until its last particle is gone.
        if (run == RunState.Playing && !emitting && particleCount == 0) run = RunState.Stopped;
    }

    private void Age(float dt)
    {
        if (particles is null || particles.Count == 0) return;
        var g = new Vector3(0, -9.81f * main.gravityModifier, 0);
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            // Particle is a struct, so p is a copy and its changes are lost unless written back.
            particles[i] = p;
        }
    }

    private void EmitFor(float dt)
    {
        // Only the time left after the delay goes to emission: with 0.01 s of delay left and a
        // step of 0.016 s, 0.006 s remains. Looping does not repeat the delay.
        if (delayLeft > 0)
        {
            var used = Math.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
            if (dt <= 0) return;
        }
        // The floor keeps each step above zero, so the loop below ends even when the duration is
        // zero.
        var duration = Math.Max(1e-4f, main.duration);
        while (dt > 0 && emitting)
        {
            // Cuts the step at the end of the cycle. With a duration of 5, a cycle time of 4.9 and
            // dt of 0.3, it emits for 0.1 s, wraps, then emits for 0.2 s.
            var step = Math.Min(dt, duration - cycleTime);
            var end = cycleTime + step;
            if (emission.enabled)
            {
                // bursts at time 0 go off on the first step of a cycle
                var bursts = emission.bursts.OrderBy(b => b.time).ToList();
                while (burstIndex < bursts.Count && bursts[burstIndex].time <= end)
                {
                    Emit(bursts[burstIndex].count);
                    burstIndex++;
                }
                rateCarry += emission.rateOverTime * step;
                // Whole particles are emitted and the rest is carried on: at 10 per second and
                // 0.016 s steps, 0.16 builds up each time and the seventh step emits one.
                var n = (int)MathF.Floor(rateCarry);
                if (n > 0) { rateCarry -= n; Emit(n); }
            }
            cycleTime = end;
            dt -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                // The carried fraction survives the wrap, so the rate stays even across cycles.
                // Without looping, clearing the flag ends the loop and any remaining dt is unused.
                if (main.loop) { cycleTime = 0; burstIndex = 0; }
                else emitting = false;
            }
        }
    }
}
