using Kelva.Engine;

namespace Kelva.ContentKit;

/// <summary>Sounds synthesised in code.</summary>
public static class SampleSounds
{
    public const int Rate = 22050;

    /// <summary>A bell-like tone: a fundamental and a quieter octave with an exponential tail; peaks stay below full scale.</summary>
    public static AudioClip Chime(string name, float frequency, float seconds)
    {
        var n = (int)(seconds * Rate);
        var clip = AudioClip.Create(name, n, 1, Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-6f * t / seconds) * MathF.Min(1f, i / 64f);
            data[i] = 0.6f * env * (MathF.Sin(2 * MathF.PI * frequency * t) * 0.75f + MathF.Sin(4 * MathF.PI * frequency * t) * 0.25f);
        }
        clip.SetData(data, 0);
        return clip;
    }
}
