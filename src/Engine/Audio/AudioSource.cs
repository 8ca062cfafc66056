namespace Kelva.Engine;

/// <summary>Plays one clip at a time through the world's audio device, with loop, volume, time and pause.</summary>
public sealed class AudioSource : Behaviour
{
    [NonCloned] private IAudioVoice? voice;
    [NonCloned] private double pendingTime;
    // saved settings, so that sound sources can travel in bundle templates
    [SerializeField] private AudioClip? m_clip;
    [SerializeField] private bool m_playOnAwake = true;
    [SerializeField] private float vol = 1f;
    [SerializeField] private bool looping;

    public AudioClip? clip { get => m_clip; set => m_clip = value; }
    public bool playOnAwake { get => m_playOnAwake; set => m_playOnAwake = value; }
    public bool mute { get; set; }

    public bool loop
    {
        get => looping;
        set { looping = value; if (Live is { } v) v.Loop = value; }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => vol;
        set { vol = Mathf.Clamp01(value); if (Live is { } v) v.Volume = mute ? 0 : vol; }
    }

    public bool isPlaying => voice is not null && voice.IsPlaying;

    /// <summary>The voice while it plays or is paused; an ended voice takes no more calls.</summary>
    private IAudioVoice? Live => voice is { } v && (v.IsPlaying || v.Paused) ? v : null;

    /// <summary>Seconds into the clip; setting it moves the playing voice or the next start.</summary>
    public float time
    {
        get => voice is not null ? (float)voice.Time : (float)pendingTime;
        set
        {
            var t = Math.Max(0, value);
            if (voice is not null) voice.Seek(t);
            else pendingTime = t;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        Live?.Stop();
        voice = null;
        if (clip is null || clip.IsDestroyed) return;
        voice = AudioDevice.Current.Play(clip, pendingTime, mute ? 0 : vol, looping);
        pendingTime = 0;
    }

    public void Stop()
    {
        Live?.Stop();
        voice = null;
        pendingTime = 0;
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(shot);
        AudioDevice.Current.Play(shot, 0, mute ? 0 : vol * Mathf.Clamp01(volumeScale), false);
    }
}
