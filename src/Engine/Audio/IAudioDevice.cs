namespace Kelva.Engine;

/// <summary>The sound output: plays clips as voices and reports where each voice stands.</summary>
public interface IAudioDevice
{
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="fromSeconds"/>.</summary>
    IAudioVoice Play(AudioClip clip, double fromSeconds, float volume, bool loop);
}

/// <summary>One sound started on a device.</summary>
public interface IAudioVoice
{
    /// <summary>Seconds into the clip (wrapped when looping).</summary>
    double Time { get; }

    /// <summary>False once stopped or, without looping, past the clip's end.</summary>
    bool IsPlaying { get; }

    bool Paused { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Pause();
    void Resume();
    void Stop();
    void Seek(double seconds);
}

/// <summary>Finds the world's audio device; without one the null device is installed and the game goes on silent.</summary>
public static class AudioDevice
{
    public static IAudioDevice Current
    {
        get
        {
            var s = World.Current.Services;
            var d = s.TryGet<IAudioDevice>();
            if (d is null) { d = new NullAudioDevice(); s.Set(d); }
            return d;
        }
    }
}
