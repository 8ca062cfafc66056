/*
 * Keeps a clip's sound in one buffer whose size is fixed at creation and which starts out silent.
 * Create makes the clip, SetData then fills it and GetData copies samples out, both addressed by
 * frame. Data views the same buffer without copying, so a later SetData shows through a span
 * already handed out.
 */
namespace Kelva.Engine;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip : EngineObject
{
    private float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        // Must be positive because length divides by it.
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        data = new float[lengthSamples * channels];
    }

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples { get; }

    /// <summary>
    /// The cast avoids integer division: 22050 frames at 44100 Hz give 0.5, not 0.
    /// </summary>
    public float length => samples / (float)frequency;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) => new(name, lengthSamples, channels, frequency);

    public bool GetData(float[] buffer, int offsetSamples)
    {
        // Frames become array indexes: offset 3 in stereo starts at 6.
        var start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        // Stops at the shorter side; any rest of the buffer keeps its old values.
        Array.Copy(data, start, buffer, 0, Math.Min(buffer.Length, data.Length - start));
        return true;
    }

    public bool SetData(float[] buffer, int offsetSamples)
    {
        var start = offsetSamples * channels;
        // An offset exactly at the end passes, copies nothing and returns true.
        if (start < 0 || start > data.Length) return false;
        Array.Copy(buffer, 0, data, start, Math.Min(buffer.Length, data.Length - start));
        return true;
    }

    /// <summary>The whole interleaved sample buffer (read-only use).</summary>
    public ReadOnlySpan<float> Data => data;
}
