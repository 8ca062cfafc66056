namespace Kelva.Engine;

/// <summary>The playing state of one named clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal ClipPlayback playback;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        playback = new ClipPlayback(clip, WrapMode.Default);
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float speed { get; set; } = 1f;
    public bool enabled { get; internal set; }
    public WrapMode wrapMode { get; set; } = WrapMode.Default;
    public float length => clip.length;
    public float time { get => playback.Time; set => playback.Seek(value); }
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }
}

/// <summary>A clip of an <see cref="Animation"/> under the name it is played by.</summary>
[Serializable]
public sealed class NamedClip
{
    public string name = "";
    public AnimationClip? clip;
}

/// <summary>Named clips played one at a time, with a default clip played when the object is enabled.</summary>
public sealed class Animation : Behaviour
{
    // the named clips, the default and the two settings travel in templates
    [SerializeField] private List<NamedClip> clips = new();
    [SerializeField] private AnimationClip? defaultClip;
    [SerializeField] private bool autoPlay = true;
    [SerializeField] private WrapMode wrap = WrapMode.Default;
    [NonCloned] private Dictionary<string, AnimationState>? states;
    [NonCloned] private AnimationState? playing;

    /// <summary>The default clip.</summary>
    public AnimationClip? clip { get => defaultClip; set => defaultClip = value; }
    public bool playAutomatically { get => autoPlay; set => autoPlay = value; }
    public WrapMode wrapMode { get => wrap; set => wrap = value; }

    public bool isPlaying => playing is not null;

    public int GetClipCount() => clips.Count;

    /// <summary>The names the clips are played by, in the order they were added.</summary>
    public IEnumerable<string> ClipNames => clips.Select(e => e.name);

    public void AddClip(AnimationClip c, string newName)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(newName);
        var at = clips.FindIndex(e => e.name == newName);
        if (at >= 0) clips[at].clip = c;
        else clips.Add(new NamedClip { name = newName, clip = c });
        states?.Remove(newName);
        clip ??= c;
    }

    public void RemoveClip(string clipName)
    {
        clips.RemoveAll(e => e.name == clipName);
        if (states is not null && states.Remove(clipName, out var s) && ReferenceEquals(s, playing)) playing = null;
    }

    public AnimationClip? GetClip(string clipName) => clips.Find(e => e.name == clipName)?.clip;

    public AnimationState? this[string clipName] => State(clipName);

    private AnimationState? State(string clipName)
    {
        var c = GetClip(clipName);
        if (c is null && clip is not null && clip.name == clipName) c = clip;
        if (c is null) return null;
        states ??= new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        if (!states.TryGetValue(clipName, out var s)) states[clipName] = s = new AnimationState(clipName, c);
        return s;
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip is not null) Play();
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip is not null && Play(NameOf(clip));

    /// <summary>Plays the named clip from its start; false (and a warning) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var s = State(clipName);
        if (s is null)
        {
            Log.Warning($"Animation.Play: {gameObject.name} has no clip named {clipName}");
            return false;
        }
        if (playing is not null) playing.enabled = false;
        var wrap = s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode;
        s.playback = new ClipPlayback(s.clip, wrap);
        s.enabled = true;
        playing = s;
        s.playback.Sample(gameObject);
        return true;
    }

    public void CrossFade(string clipName, float fadeLength = 0.3f) => Play(clipName);

    public bool IsPlaying(string clipName) => playing is not null && playing.name == clipName;

    public void Stop()
    {
        if (playing is null) return;
        playing.enabled = false;
        playing.playback.Seek(0);
        playing = null;
    }

    public void Stop(string clipName)
    {
        if (IsPlaying(clipName)) Stop();
    }

    /// <summary>Writes the named clip's curves at its current time without playing it.</summary>
    public void Sample() => playing?.playback.Sample(gameObject);

    private string NameOf(AnimationClip c)
    {
        foreach (var e in clips) if (ReferenceEquals(e.clip, c)) return e.name;
        AddClip(c, c.name);
        return c.name;
    }

    protected internal override void Update()
    {
        var s = playing;
        if (s is null) return;
        s.playback.Advance(Time.deltaTime * s.speed, gameObject);
        if (ReferenceEquals(playing, s) && s.playback.Finished)
        {
            s.enabled = false;
            playing = null;
        }
    }
}
