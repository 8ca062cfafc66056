using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>
/// Moves a value along a spline path over time, on the keyed tweens' play clock but with a single segment of its
/// own: no keys, no chaining. Subclasses write the path point to their target. Configured in scene data; the
/// default starts by itself before the first frame.
/// </summary>
public abstract class Trace : Behaviour
{
    /// <summary>When the animator starts by itself.</summary>
    public enum PlayMode { Manual = 0, OnStart = 1, OnEnable = 2 }

    /// <summary>The clock and frame time it runs on, as a keyed tween's.</summary>
    public enum TimeMode { Scaled = 0, Smooth = 1, Unscaled = 2 }

    /// <summary>What happens at an end of the path.</summary>
    public enum PlayStyle { Fake = 0, Once = 1, Loop = 2, PingPong = 3 }

    /// <summary>The finished event's type for listeners bound in scene data.</summary>
    [Serializable]
    public class OnFinishedEvent : UIEvent { }

    public PlayMode playMode = PlayMode.OnStart;
    public TimeMode timeMode = TimeMode.Scaled;
    public PlayStyle playStyle = PlayStyle.Once;
    public int loopCount;
    public Spline.Type splineType = Spline.Type.CatmullromOpener;
    public float duration = 1f;
    public float delay;
    public Easing.Type easingType = Easing.Type.Linear;
    public UIEvent onFinished = new();
    public float timeScale = 1f;
    public List<Vector3> path = new() { Vector3.Zero, Vector3.Zero, Vector3.Zero };

    [SerializeField] protected bool m_isPlaying;
    [SerializeField] protected float m_playDuration;
    [SerializeField] protected bool m_isPause;
    [SerializeField] protected bool m_startFlag;
    [SerializeField] protected float m_startTime;
    [SerializeField] protected float m_direction;
    [SerializeField] protected int m_playLoopCount;

    public bool isPlaying => m_isPlaying && isActiveAndEnabled;
    public bool isPause => m_isPause;
    public bool isForward => m_direction == 1f;
    public bool isBackward => m_direction == -1f;
    public float playTime => m_isPlaying ? Clock - m_startTime : 0f;
    public float playDuration => m_playDuration;
    public int playLoopCount => m_playLoopCount;

    // the clocks are the keyed tweens' ones; the two time-mode enumerations share their numbers
    private float Clock => PlayClock.Now((Tween.TimeMode)(int)timeMode);

    private float FrameTime => PlayClock.FrameTime((Tween.TimeMode)(int)timeMode);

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

    /// <summary>Writes the target's value at a normalised position of the pass.</summary>
    protected virtual void LerpInternal(float _normalized) { }

    /// <summary>The path point at a normalised position, after the curve.</summary>
    protected void Evaluate(float _normalized, out Vector3 pos, out Vector3 div) =>
        Spline.Value(out pos, out div, splineType, EasingValue(_normalized), path);

    public float EasingValue(float _normalized) => Easing.Value(easingType, _normalized);

    public void Play() => Begin(1f);

    public void Reverse() => Begin(-1f);

    public void Stop()
    {
        m_isPlaying = false;
        m_isPause = false;
    }

    public void Toggle() => m_direction = -m_direction;

    public void WarpDuration(float _duration)
    {
        m_playDuration = Math.Clamp(_duration, 0f, Math.Max(0f, duration));
        LerpInternal(PlayClock.Normalized(m_playDuration, duration));
    }

    public void WarpNormalized(float _normalized)
    {
        var n = Math.Clamp(_normalized, 0f, 1f);
        m_playDuration = n * duration;
        LerpInternal(n);
    }

    public void WarpStart() => WarpNormalized(0f);

    public void WarpEnd() => WarpNormalized(1f);

    public void Pause(bool _flag) => m_isPause = _flag;
    public void Pause() => m_isPause = !m_isPause;
    public void PauseOn() => m_isPause = true;
    public void PauseOff() => m_isPause = false;

    /// <summary>Listener for the finished event: removes the animator's object.</summary>
    public void OnFinsihedDestory() => Destroy(gameObject);

    // The pass is kept in the saved fields above, whose names templates read and write; it is loaded from them
    // and stored back around each step.
    private PlayClock playClock
    {
        get => new(m_playDuration, m_direction, m_playLoopCount, m_startFlag, m_startTime);
        set => (m_playDuration, m_direction, m_playLoopCount, m_startFlag, m_startTime) = value;
    }

    private void Begin(float dir)
    {
        m_isPause = false;
        m_isPlaying = true;
        playClock = PlayClock.Starting(dir, duration, Clock);
        Step();
    }

    private void Step()
    {
        if (!isActiveAndEnabled || !m_isPlaying || m_isPause) return;
        var d = duration;
        var clock = playClock;
        // the play clock is the keyed tweens' one; the two style enumerations share their numbers
        var result = clock.Step(Clock, FrameTime, timeScale, d, delay, (Tween.PlayStyle)(int)playStyle, loopCount);
        playClock = clock;
        if (result == PlayClock.Result.Waiting)
        {
            LerpInternal(clock.NormalizedIn(d));
            return;
        }
        if (result == PlayClock.Result.Ended) m_isPlaying = false;
        if (playStyle != PlayStyle.Fake) LerpInternal(clock.NormalizedIn(d));
        if (m_isPlaying && isActiveAndEnabled) return;
        onFinished.Invoke();
    }
}
