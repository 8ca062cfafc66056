namespace Kelva.Engine;

/// <summary>Clocks of one world. Frame N sees the duration of the step that led to it.</summary>
public sealed class TimeState
{
    private float scale = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double realtimeSinceStartupAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public int frameCount { get; private set; }

    /// <summary>Caps a single frame's game-time step, as a long stall should not teleport the game.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }

    internal void Begin(float firstStep)
    {
        unscaledDeltaTime = firstStep;
        deltaTime = firstStep * scale;
        smoothDeltaTime = deltaTime;
    }

    /// <summary>Moves to the next frame after a real duration of <paramref name="seconds"/>.</summary>
    internal void Advance(double seconds, double realtimeNow)
    {
        var dt = (float)Math.Max(0, seconds);
        unscaledDeltaTime = dt;
        deltaTime = Math.Min(dt, maximumDeltaTime) * scale;
        smoothDeltaTime = smoothDeltaTime * 0.8f + deltaTime * 0.2f;
        unscaledTimeAsDouble += dt;
        timeAsDouble += deltaTime;
        realtimeSinceStartupAsDouble = realtimeNow;
        frameCount++;
    }
}

/// <summary>Static facade over the current world's clocks.</summary>
public static class Time
{
    private static TimeState T => World.Current.Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float smoothDeltaTime => T.smoothDeltaTime;
    public static float time => T.time;
    public static double timeAsDouble => T.timeAsDouble;
    public static float unscaledTime => T.unscaledTime;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static int frameCount => T.frameCount;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
