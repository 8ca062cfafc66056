using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>
/// Animates one property of one target through a table of keyed segments. Screens play a segment by key; a
/// segment may chain to another key, and a segment that ends without a chain raises <see cref="onFinished"/>.
/// Subclasses only supply the table and the write at a normalised position.
/// </summary>
public abstract class Tween : Behaviour
{
    public enum PlayMode { Manual, OnStart, OnEnable }
    public enum TimeMode { Scaled, Smooth, Unscaled }
    public enum PlayStyle { Fake, Once, Loop, PingPong }

    /// <summary>One keyed segment of a tween.</summary>
    [Serializable]
    public class Factor
    {
        public string m_key = "";
        public string m_chain = "";
        public PlayStyle m_playStyle = PlayStyle.Once;
        public int m_loopCount;
        public Easing.Type m_easingType = Easing.Type.Linear;
        public float m_duration = 1f;
        public float m_delay;

        public string key { get => m_key; set => m_key = value ?? ""; }
        public string chain { get => m_chain; set => m_chain = value ?? ""; }
        public PlayStyle playStyle { get => m_playStyle; set => m_playStyle = value; }
        public int loopCount { get => m_loopCount; set => m_loopCount = value; }
        public Easing.Type easingType { get => m_easingType; set => m_easingType = value; }
        public float duration { get => m_duration; set => m_duration = value; }
        public float delay { get => m_delay; set => m_delay = value; }
    }

    /// <summary>Raised with the tween when a segment ends without a chain; listeners are bound in the scenes.</summary>
    [Serializable]
    public class OnFinishedEvent : UIEvent<Tween> { }

    public PlayMode playMode = PlayMode.Manual;
    public TimeMode timeMode = TimeMode.Scaled;
    public string defaultKey = "Default";
    public OnFinishedEvent onFinished = new();
    public float timeScale = 1f;

    [SerializeField] protected int m_currentIndex;
    [SerializeField] protected bool m_isPlaying;
    [SerializeField] protected float m_playDuration;
    [SerializeField] protected bool m_isPause;
    [SerializeField] protected bool m_startFlag;
    [SerializeField] protected float m_startTime;
    [SerializeField] protected float m_direction;
    [SerializeField] protected int m_playLoopCount;

    // How many chained segments one step has started; a ring of zero-length segments would otherwise recurse
    // without end inside a single frame.
    [NonCloned] private int chainDepth;

    /// <summary>The subclass's factor table.</summary>
    protected virtual IReadOnlyList<Factor>? baseFactors => null;

    /// <summary>Writes the target's value at a normalised position of the current factor.</summary>
    protected virtual void LerpInternal(float _normalized) { }

    public int currentIndex { get => m_currentIndex; set => m_currentIndex = value; }
    public Factor currentBaseFactor => baseFactors![m_currentIndex];
    public string currentKey => currentBaseFactor.key;

    public bool isPlaying => m_isPlaying && isActiveAndEnabled;
    public bool isPause => m_isPause;
    public bool isForward => m_direction == 1f;
    public bool isBackward => m_direction == -1f;
    public float playTime => m_isPlaying ? Clock - m_startTime : 0f;
    public float playDuration => m_playDuration;
    public int playLoopCount => m_playLoopCount;

    public string key { get => currentBaseFactor.key; set => currentBaseFactor.key = value; }
    public string chain { get => currentBaseFactor.chain; set => currentBaseFactor.chain = value; }
    public PlayStyle playStyle { get => currentBaseFactor.playStyle; set => currentBaseFactor.playStyle = value; }
    public int loopCount { get => currentBaseFactor.loopCount; set => currentBaseFactor.loopCount = value; }
    public Easing.Type easingType { get => currentBaseFactor.easingType; set => currentBaseFactor.easingType = value; }
    public float duration { get => currentBaseFactor.duration; set => currentBaseFactor.duration = value; }
    public float delay { get => currentBaseFactor.delay; set => currentBaseFactor.delay = value; }

    private int factorCount => baseFactors?.Count ?? 0;

    private float Clock => PlayClock.Now(timeMode);

    private float FrameTime => PlayClock.FrameTime(timeMode);

    protected override void Awake()
    {
        m_isPlaying = false;
        m_playDuration = 0f;
    }

    protected override void OnEnable()
    {
        if (playMode == PlayMode.OnEnable) Play();
    }

    protected override void Start()
    {
        if (playMode == PlayMode.OnStart) Play();
    }

    protected override void Update() => Step();

    public void Play()
    {
        if (!string.IsNullOrEmpty(defaultKey)) Play(defaultKey);
        else Play(m_currentIndex);
    }

    public void Play(int _index)
    {
        if (_index < 0 || _index >= factorCount) return;
        m_currentIndex = _index;
        Begin(1f);
    }

    public void Play(string _key)
    {
        var i = Find(_key);
        if (i < 0) return;
        m_currentIndex = i;
        Begin(1f);
    }

    public void Play(bool _flag) => Play(_flag ? "On" : "Off");

    public void Reverse() => Reverse(m_currentIndex);

    public void Reverse(int _index)
    {
        if (_index < 0 || _index >= factorCount) return;
        m_currentIndex = _index;
        Begin(-1f);
    }

    public void Reverse(string _key)
    {
        var fs = baseFactors;
        if (fs is null) return;
        for (var i = 0; i < fs.Count; i++)
        {
            if (fs[i].key != _key) continue;
            m_currentIndex = i;
            Begin(-1f);
        }
    }

    public void Stop()
    {
        m_isPlaying = false;
        m_isPause = false;
    }

    public void WarpDuration(float _duration)
    {
        var d = duration;
        m_playDuration = Math.Clamp(_duration, 0f, Math.Max(0f, d));
        LerpInternal(PlayClock.Normalized(m_playDuration, d));
    }

    public void WarpNormalized(float _normalized)
    {
        var n = Math.Clamp(_normalized, 0f, 1f);
        m_playDuration = n * duration;
        LerpInternal(n);
    }

    public void WarpStart() => WarpNormalized(0f);

    public void WarpEnd() => WarpNormalized(1f);

    public void Toggle() => m_direction = -m_direction;

    public void Forward()
    {
        m_isPlaying = true;
        m_direction = 1f;
    }

    public void Backward()
    {
        m_isPlaying = true;
        m_direction = -1f;
    }

    public void Pause(bool _flag) => m_isPause = _flag;
    public void Pause() => m_isPause = !m_isPause;
    public void PauseOn() => m_isPause = true;
    public void PauseOff() => m_isPause = false;

    public bool ContainsKey(string _key) => Find(_key) >= 0;

    public int Find(string _key)
    {
        var fs = baseFactors;
        if (fs is null) return -1;
        for (var i = 0; i < fs.Count; i++)
            if (string.Equals(fs[i].key, _key, StringComparison.Ordinal)) return i;
        return -1;
    }

    public Factor? GetFactor(string _key)
    {
        var i = Find(_key);
        return i < 0 ? null : baseFactors![i];
    }

    /// <summary>The current curve at a position; a position that is not a number (0 / 0) counts as the end.</summary>
    public float EasingValue(float _normalized)
    {
        if (float.IsNaN(_normalized)) _normalized = 1f;
        var v = Easing.Value(easingType, _normalized);
        return float.IsNaN(v) ? 1f : v;
    }

    /// <summary>Listener for the finished event: removes the tween's object.</summary>
    public void OnFinsihedDestroy() => Destroy(gameObject);

    // The pass is kept in the saved fields above, whose names templates read and write; it is loaded from them
    // and stored back around each step.
    private PlayClock playClock
    {
        get => new(m_playDuration, m_direction, m_playLoopCount, m_startFlag, m_startTime);
        set => (m_playDuration, m_direction, m_playLoopCount, m_startFlag, m_startTime) = value;
    }

    private void Begin(float dir)
    {
        StartPass(dir);
        Step();
    }

    private void StartPass(float dir)
    {
        m_isPause = false;
        m_isPlaying = true;
        playClock = PlayClock.Starting(dir, duration, Clock);
    }

    private void Step()
    {
        if (!isActiveAndEnabled || !m_isPlaying || m_isPause || factorCount == 0) return;
        var f = currentBaseFactor;
        var d = f.duration;
        var clock = playClock;
        var result = clock.Step(Clock, FrameTime, timeScale, d, f.delay, f.playStyle, f.loopCount);
        playClock = clock;
        if (result == PlayClock.Result.Waiting)
        {
            LerpInternal(clock.NormalizedIn(d));
            return;
        }
        if (result == PlayClock.Result.Ended) m_isPlaying = false;
        if (f.playStyle != PlayStyle.Fake) LerpInternal(clock.NormalizedIn(d));
        if (m_isPlaying && isActiveAndEnabled) return;
        if (!string.IsNullOrEmpty(f.chain))
        {
            if (chainDepth >= factorCount)
            {
                // a ring of segments that all ended within this frame: the chain goes on next frame
                var i = Find(f.chain);
                if (i < 0) return;
                m_currentIndex = i;
                StartPass(1f); // its first step waits for the next frame
                return;
            }
            chainDepth++;
            try { Play(f.chain); }
            finally { chainDepth--; }
        }
        else
        {
            onFinished.Invoke(this);
        }
    }
}
