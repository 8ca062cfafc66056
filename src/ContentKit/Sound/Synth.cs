namespace Kelva.ContentKit.Sound;

public enum Wave { Square, Triangle, Sine, Noise }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 of the peak.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Shortest attack and release used when rendering: anything quicker clicks audibly.</summary>
    public const double MinEdge = 0.0015;

    /// <summary>Level at time <paramref name="t"/> of a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0) return 0;
        if (t <= gate) return Held(t);
        var release = Math.Max(Release, MinEdge);
        var r = 1 - (t - gate) / release;
        // Squared so tails fade the way the ear expects rather than stopping on a corner.
        return r <= 0 ? 0 : Held(gate) * r * r;
    }

    private double Held(double t)
    {
        var attack = Math.Max(Attack, MinEdge);
        if (t < attack) return t / attack;
        t -= attack;
        if (Decay <= 0 || t >= Decay) return Sustain;
        return 1 - (1 - Sustain) * (t / Decay);
    }

    public double Length(double gate) => gate + Math.Max(Release, MinEdge);
}

/// <summary>One synthesised sound: a waveform with pitch sweep, vibrato, envelope and filters.</summary>
public sealed record Tone
{
    public Wave Wave { get; init; } = Wave.Square;

    /// <summary>Fraction of the period a square wave spends high (0.125 thin to 0.5 hollow).</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Start frequency in Hz; for noise, the rate at which a new random value is drawn (0 = every sample).</summary>
    public double Frequency { get; init; } = 440;

    /// <summary>Frequency reached at the end of the sweep; 0 keeps the start frequency.</summary>
    public double EndFrequency { get; init; }

    /// <summary>Seconds the sweep takes; 0 sweeps over the whole sound including its release.</summary>
    public double SweepTime { get; init; }

    /// <summary>Seconds the note is held before its release.</summary>
    public double Gate { get; init; } = 0.1;

    public Envelope Envelope { get; init; } = new(0.005, 0.05, 0.7, 0.05);
    public double Gain { get; init; } = 1;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public double VibratoDepth { get; init; }
    public double VibratoRate { get; init; } = 5;

    /// <summary>One-pole cut-offs in Hz; 0 leaves the signal unfiltered.</summary>
    public double LowPass { get; init; }
    public double HighPass { get; init; }

    public uint Seed { get; init; } = 0x9E3779B9u;

    public double Length => Envelope.Length(Gate);
}

/// <summary>xorshift32: the same seed always yields the same noise, so builds are repeatable.</summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>Next value, uniform in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (float)(state / (double)uint.MaxValue * 2 - 1);
    }
}

public static class Synth
{
    public static float[] Render(Tone tone, int rate)
    {
        var output = new float[Count(tone, rate)];
        Fill(tone, rate, output);
        return output;
    }

    /// <summary>Adds <paramref name="tone"/> rendered as <see cref="Render"/> renders it into <paramref name="target"/>
    /// (as <see cref="MixInto"/> does), through a buffer the calling thread keeps: a song's notes by the thousand
    /// cost no array each.</summary>
    public static void MixRendered(float[] target, Tone tone, int rate, int offset, bool wrap)
    {
        var count = Count(tone, rate);
        if (scratch is null || scratch.Length < count) scratch = new float[Math.Max(count, 2 * (scratch?.Length ?? 0))];
        var rendered = scratch.AsSpan(0, count);
        Fill(tone, rate, rendered);
        MixInto(target, rendered, offset, wrap);
    }

    [ThreadStatic] private static float[]? scratch;

    private static int Count(Tone tone, int rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        if (tone.Gate < 0 || double.IsNaN(tone.Gate)) throw new ArgumentException("a tone's gate must be zero or more seconds", nameof(tone));
        if (tone.Frequency < 0 || tone.EndFrequency < 0) throw new ArgumentException("frequencies must not be negative", nameof(tone));
        if (tone.Wave != Wave.Noise && tone.Frequency <= 0) throw new ArgumentException("a pitched tone needs a frequency", nameof(tone));
        return Math.Max(1, (int)Math.Ceiling(tone.Length * rate));
    }

    private static void Fill(Tone tone, int rate, Span<float> output)
    {
        var length = tone.Length;
        var count = output.Length;
        var start = tone.Frequency;
        var end = tone.EndFrequency > 0 ? tone.EndFrequency : start;
        var sweep = tone.SweepTime > 0 ? tone.SweepTime : length;
        var duty = Math.Clamp(tone.Duty, 0.05, 0.95);
        var noise = new NoiseSource(tone.Seed);
        var held = noise.Next();
        var phase = 0.0;

        for (var i = 0; i < count; i++)
        {
            var t = i / (double)rate;
            var freq = start;
            if (end != start && start > 0)
                freq = start * Math.Pow(end / start, Math.Min(1, t / sweep));
            if (tone.VibratoDepth != 0)
                freq *= Math.Pow(2, tone.VibratoDepth * Math.Sin(2 * Math.PI * tone.VibratoRate * t) / 12);
            var dt = freq / rate;

            double v;
            switch (tone.Wave)
            {
                case Wave.Square:
                    v = (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep(Frac(phase - duty + 1), dt);
                    v -= 2 * duty - 1; // a narrow pulse carries a DC offset that would thump at note edges
                    break;
                case Wave.Triangle:
                    v = 1 - 4 * Math.Abs(Frac(phase + 0.25) - 0.5);
                    break;
                case Wave.Sine:
                    v = Math.Sin(2 * Math.PI * phase);
                    break;
                default:
                    if (freq <= 0 || dt >= 1) held = noise.Next();
                    else if (phase + dt >= 1) held = noise.Next();
                    v = held;
                    break;
            }
            phase = Frac(phase + dt);
            output[i] = (float)(v * tone.Envelope.Level(t, tone.Gate) * tone.Gain);
        }

        if (tone.LowPass > 0) Filter.LowPass(output, tone.LowPass, rate);
        if (tone.HighPass > 0) Filter.HighPass(output, tone.HighPass, rate);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at <paramref name="offset"/>.
    /// With <paramref name="wrap"/> the part past the end continues at the start, so a looped buffer has no seam.</summary>
    public static void MixInto(float[] target, ReadOnlySpan<float> source, int offset, bool wrap)
    {
        if (target.Length == 0) return;
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (wrap) j %= target.Length;
            else if (j >= target.Length) break;
            if (j < 0) continue;
            target[j] += source[i];
        }
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // Polynomial band-limited step: rounds the square's corners so high notes do not alias into hiss.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

public static class Filter
{
    public static void LowPass(Span<float> samples, double cutoff, int rate)
    {
        var a = Coefficient(cutoff, rate);
        var y = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = (float)y;
        }
    }

    public static void HighPass(Span<float> samples, double cutoff, int rate)
    {
        var a = Coefficient(cutoff, rate);
        var y = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = (float)(samples[i] - y);
        }
    }

    private static double Coefficient(double cutoff, int rate)
    {
        if (cutoff <= 0 || rate <= 0) throw new ArgumentOutOfRangeException(nameof(cutoff));
        return 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, rate / 2.0) / rate);
    }
}
