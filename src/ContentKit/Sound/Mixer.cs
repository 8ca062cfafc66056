namespace Kelva.ContentKit.Sound;

/// <summary>Brings a mix to a target loudness and keeps its peaks under the ceiling without hard clipping.</summary>
public static class Mixer
{
    /// <summary>No output sample reaches this magnitude.</summary>
    public const float Ceiling = 0.97f;

    /// <summary>Below this magnitude the limiter leaves samples untouched.</summary>
    public const float Knee = 0.6f;

    /// <summary>Seconds of fade at the edges of a one-shot sound.</summary>
    public const double EdgeFade = 0.003;

    /// <summary>Identity below the knee, then a tanh curve that approaches the ceiling but never reaches it.
    /// Memoryless, so a looped buffer stays seamless after limiting.</summary>
    public static float SoftLimit(float x)
    {
        var m = Math.Abs(x);
        if (m <= Knee) return x;
        var room = Ceiling - Knee;
        var y = Knee + room * Math.Tanh((m - Knee) / room);
        y = Math.Min(y, Ceiling - 1e-4); // float rounding must not land on the ceiling itself
        return (float)(Math.Sign(x) * y);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        var sum = 0.0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales <paramref name="mix"/> so that, after soft limiting, its RMS is <paramref name="targetRms"/>.
    /// A one-shot gets short fades at both edges; a loop gets none, so its end still meets its start.</summary>
    public static float[] Master(float[] mix, double targetRms, bool loop, int rate)
    {
        if (targetRms is <= 0 or >= 0.7) throw new ArgumentOutOfRangeException(nameof(targetRms), "the target RMS must lie between 0 and 0.7");
        // a loop is only read; a one-shot's fades go on a copy
        var source = mix;
        if (!loop)
        {
            source = (float[])mix.Clone();
            FadeEdges(source, rate);
        }
        var rms = Rms(source);
        if (rms <= 1e-9) throw new InvalidOperationException("the mix is silent");

        var gain = targetRms / rms;
        var output = new float[source.Length];
        // The limiter eats some level on loud peaks, so the gain is corrected a few times until it settles.
        for (var pass = 0; pass < 8; pass++)
        {
            for (var i = 0; i < source.Length; i++) output[i] = SoftLimit((float)(source[i] * gain));
            var got = Rms(output);
            if (Math.Abs(got - targetRms) < targetRms * 0.005) break;
            gain = Math.Min(gain * targetRms / got, gain * 4);
        }
        return output;
    }

    private static void FadeEdges(float[] samples, int rate)
    {
        var n = Math.Min(samples.Length / 2, Math.Max(1, (int)(EdgeFade * rate)));
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }
    }
}
