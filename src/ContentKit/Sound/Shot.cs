namespace Kelva.ContentKit.Sound;

/// <summary>A one-shot sound: tones placed at times, mixed into a buffer just long enough for the last tail.</summary>
public sealed class Shot
{
    private readonly List<(double At, Tone Tone)> tones = [];

    public Shot Add(double at, Tone tone)
    {
        if (at < 0 || double.IsNaN(at)) throw new ArgumentOutOfRangeException(nameof(at));
        tones.Add((at, tone));
        return this;
    }

    public double Seconds => tones.Count == 0 ? 0 : tones.Max(t => t.At + t.Tone.Length);

    public float[] Render(int rate)
    {
        if (tones.Count == 0) throw new InvalidOperationException("a shot needs at least one tone");
        var mix = FreshBuffer.Floats((int)Math.Ceiling(Seconds * rate));
        foreach (var (at, tone) in tones)
            Synth.MixRendered(mix, tone, rate, (int)Math.Round(at * rate), wrap: false);
        return mix;
    }
}
