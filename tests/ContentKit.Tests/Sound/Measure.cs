namespace Kelva.ContentKit.Tests.Sound;

/// <summary>Rough listening aids: pitch from zero crossings, brightness and noisiness from a spectrum.</summary>
internal static class Measure
{
    /// <summary>Sign changes per second.</summary>
    public static double CrossingRate(ReadOnlySpan<float> s, int rate)
    {
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings * (double)rate / Math.Max(1, s.Length - 1);
    }

    /// <summary>The span from the first to the last sample above a tenth of the peak.</summary>
    public static ReadOnlySpan<float> Active(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        var threshold = peak * 0.1f;
        int first = 0, last = s.Length - 1;
        while (first < last && Math.Abs(s[first]) < threshold) first++;
        while (last > first && Math.Abs(s[last]) < threshold) last--;
        return s[first..(last + 1)];
    }

    /// <summary>Pitch trend of the loud part: crossing rate of its last third over that of its first third.</summary>
    public static double PitchTrend(ReadOnlySpan<float> s, int rate)
    {
        var a = Active(s);
        var third = a.Length / 3;
        return CrossingRate(a[^third..], rate) / CrossingRate(a[..third], rate);
    }

    /// <summary>Magnitude spectrum of a Hann-windowed slice, averaged over consecutive windows.</summary>
    public static double[] Spectrum(ReadOnlySpan<float> s, int size = 512)
    {
        var bins = new double[size / 2];
        var windows = 0;
        for (var start = 0; start + size <= s.Length; start += size)
        {
            windows++;
            for (var k = 1; k < bins.Length; k++)
            {
                double re = 0, im = 0;
                for (var n = 0; n < size; n++)
                {
                    var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * n / (size - 1));
                    var angle = -2 * Math.PI * k * n / size;
                    re += s[start + n] * w * Math.Cos(angle);
                    im += s[start + n] * w * Math.Sin(angle);
                }
                bins[k] += Math.Sqrt(re * re + im * im);
            }
        }
        if (windows == 0) throw new ArgumentException("too short for a spectrum");
        return bins;
    }

    /// <summary>Share of the spectrum's magnitude below <paramref name="belowHz"/>.</summary>
    public static double LowShare(ReadOnlySpan<float> s, int rate, double belowHz, int size = 512)
    {
        var bins = Spectrum(s, size);
        var edge = (int)(belowHz * size / rate);
        double low = 0, total = 0;
        for (var k = 1; k < bins.Length; k++) { total += bins[k]; if (k <= edge) low += bins[k]; }
        return low / total;
    }

    public static double Centroid(ReadOnlySpan<float> s, int rate, int size = 512)
    {
        var bins = Spectrum(s, size);
        double weighted = 0, total = 0;
        for (var k = 1; k < bins.Length; k++) { weighted += k * bins[k]; total += bins[k]; }
        return weighted / total * rate / size;
    }

    /// <summary>Geometric over arithmetic mean of the power spectrum above <paramref name="fromHz"/>:
    /// near 1 for noise, near 0 for a clear tone.</summary>
    public static double Flatness(ReadOnlySpan<float> s, int rate, double fromHz, int size = 512)
    {
        var bins = Spectrum(s, size);
        double logSum = 0, sum = 0;
        var from = Math.Max(1, (int)(fromHz * size / rate));
        for (var k = from; k < bins.Length; k++)
        {
            var p = bins[k] * bins[k] + 1e-12;
            logSum += Math.Log(p);
            sum += p;
        }
        var n = bins.Length - from;
        return Math.Exp(logSum / n) / (sum / n);
    }
}
