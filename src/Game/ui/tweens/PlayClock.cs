using Kelva.Engine;

namespace Kelva.Game.UI.Tweens;

/// <summary>
/// The timed pass behind the keyed tweens and the path animators: a position in seconds that waits out a delay,
/// then moves with the clock, and at either end wraps, turns or stops by the play style and the loop count.
/// </summary>
/// <remarks>
/// A plain value with no clock of its own: the owner reads the time of its time mode (<see cref="Now"/>,
/// <see cref="FrameTime"/>) and hands it in, so the same pass can run on scaled, smoothed or unscaled time. The owners keep the state in their own saved fields and load it around each
/// step, so their saved settings stay as they are.
/// </remarks>
public struct PlayClock
{
    /// <summary>What one step did.</summary>
    public enum Result
    {
        /// <summary>Still inside the delay; the position has not moved.</summary>
        Waiting,
        /// <summary>Moved and still playing (a loop or a turn counts as still playing).</summary>
        Running,
        /// <summary>Reached the last end and stopped there.</summary>
        Ended,
    }

    /// <summary>Seconds into the pass, from 0 to the duration.</summary>
    public float position;
    /// <summary>1 forward, -1 backward.</summary>
    public float direction;
    /// <summary>Ends reached since the pass started.</summary>
    public int loops;
    /// <summary>Set by the first step past the delay.</summary>
    public bool started;
    /// <summary>The clock reading when the pass started; the delay counts from here.</summary>
    public float startTime;

    public PlayClock(float position, float direction, int loops, bool started, float startTime)
    {
        this.position = position;
        this.direction = direction;
        this.loops = loops;
        this.started = started;
        this.startTime = startTime;
    }

    /// <summary>The clock reading a time mode runs on: unscaled time for <see cref="Tween.TimeMode.Unscaled"/>, game
    /// time otherwise.</summary>
    public static float Now(Tween.TimeMode mode) => mode == Tween.TimeMode.Unscaled ? Time.unscaledTime : Time.time;

    /// <summary>The frame time a time mode steps by: smoothed, unscaled or scaled.</summary>
    public static float FrameTime(Tween.TimeMode mode) => mode switch
    {
        Tween.TimeMode.Smooth => Time.smoothDeltaTime,
        Tween.TimeMode.Unscaled => Time.unscaledDeltaTime,
        _ => Time.deltaTime,
    };

    /// <summary>A pass starting at <paramref name="now"/>: at the start going forward, at the end going back.</summary>
    public static PlayClock Starting(float direction, float duration, float now) =>
        new(direction > 0f ? 0f : duration, direction, 0, false, now);

    public readonly void Deconstruct(out float position, out float direction, out int loops, out bool started, out float startTime)
    {
        position = this.position;
        direction = this.direction;
        loops = this.loops;
        started = this.started;
        startTime = this.startTime;
    }

    /// <summary>The position as a fraction of <paramref name="duration"/>.</summary>
    public readonly float NormalizedIn(float duration) => Normalized(position, duration);

    // A pass of no length sits at its end: the position is read as 1, never as 0 / 0.
    public static float Normalized(float position, float duration) => duration > 0f ? position / duration : 1f;

    /// <summary>
    /// Advances by one frame of <paramref name="frameTime"/> seconds read at <paramref name="now"/>. A
    /// <paramref name="loopCount"/> of 0 loops or turns without end.
    /// </summary>
    public Result Step(float now, float frameTime, float timeScale, float duration, float delay, Tween.PlayStyle style, int loopCount)
    {
        var begin = startTime + delay;
        if (now < begin) return Result.Waiting;
        var dt = frameTime;
        if (!started)
        {
            // The first step covers all the time since the delay ran out, however long the owner was not stepped.
            started = true;
            dt = now - begin;
        }
        var p = position + dt * timeScale * direction;
        var ended = false;
        if (direction > 0f)
        {
            if (p >= duration) p = AtEnd(p, duration, forward: true, style, loopCount, out ended);
        }
        else if (p <= 0f)
        {
            p = AtEnd(p, duration, forward: false, style, loopCount, out ended);
        }
        position = p;
        return ended ? Result.Ended : Result.Running;
    }

    // One end reached: wraps or turns by the overshoot, or stops on the end.
    private float AtEnd(float p, float d, bool forward, Tween.PlayStyle style, int loopCount, out bool ended)
    {
        loops++;
        var limit = loopCount != 0 && loops >= loopCount;
        ended = false;
        switch (style)
        {
            case Tween.PlayStyle.Loop when !limit:
                return forward ? Remainder(p, d) : d - Remainder(-p, d);
            case Tween.PlayStyle.PingPong when !limit:
                direction = -direction;
                return forward ? d - Remainder(p, d) : Remainder(-p, d);
            default:
                ended = true;
                return forward ? d : 0f;
        }
    }

    private static float Remainder(float a, float d) => d > 0f ? a % d : 0f;
}
