namespace Kelva.Engine;

/// <summary>
/// Runs the real engine without a window on a stepped clock. Tests drive it frame by frame, script input and
/// read the captured log.
/// </summary>
public class HeadlessHost : EngineHost
{
    private readonly Queue<double> scriptedDurations = new();
    private readonly List<LogEntry> log = new();
    private readonly IDisposable logSink;
    private readonly string? madeProfile;
    private double realtime;
    private double pendingDuration;

    public HeadlessHost(HostOptions? options = null, double frameSeconds = 1.0 / 60.0) : this(PrepareOptions(options), frameSeconds)
    {
    }

    private HeadlessHost((HostOptions options, string? madeProfile) prepared, double frameSeconds) : base(prepared.options)
    {
        madeProfile = prepared.madeProfile;
        FrameSeconds = frameSeconds;
        logSink = Log.AddSink(e => { lock (log) log.Add(e); });
        Rasterizer = new SoftwareRasterizer();
        UISetup.Install(this, Rasterizer);
    }

    /// <summary>Draws the frames; its screen is the last frame as pixels.</summary>
    public SoftwareRasterizer Rasterizer { get; }

    /// <summary>Options without a profile get a throw-away one in the temporary folder, which the host deletes when
    /// it is disposed.</summary>
    private static (HostOptions, string?) PrepareOptions(HostOptions? o)
    {
        o ??= new HostOptions();
        if (o.Paths is not null || o.DataDir is not null) return (o, null);
        o.DataDir = Path.Combine(Path.GetTempPath(), "kelva-test-" + Guid.NewGuid().ToString("N"));
        return (o, o.DataDir);
    }

    /// <summary>The step used when no duration is scripted.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>The next input frame; tests fill it before stepping. It is kept until changed.</summary>
    public InputFrame NextInput { get; set; } = new();

    public IReadOnlyList<LogEntry> Logs { get { lock (log) return log.ToArray(); } }

    public IEnumerable<string> LogLines(LogLevel? level = null) => Logs.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public void ClearLog() { lock (log) log.Clear(); }

    /// <summary>Durations of the coming frames, in order (a ragged sequence); afterwards the fixed step applies.</summary>
    public void ScriptFrameDurations(params double[] seconds)
    {
        foreach (var s in seconds) scriptedDurations.Enqueue(s);
    }

    protected override IDeviceClock DefaultClock() =>
        new OffsetDeviceClock(new DateTimeOffset(2021, 4, 1, 10, 0, 0, TimeSpan.FromHours(9)), () => realtime, TimeZoneInfo.Utc);

    protected override double NextFrameDuration()
    {
        pendingDuration = scriptedDurations.Count > 0 ? scriptedDurations.Dequeue() : FrameSeconds;
        realtime += pendingDuration;
        return pendingDuration;
    }

    protected override double RealtimeNow() => realtime;

    protected override double InitialFrameDuration => FrameSeconds;

    protected override InputFrame PollInput() => NextInput;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = World.Time.unscaledTimeAsDouble + seconds - 1e-9;
        while (World.Time.unscaledTimeAsDouble < end) Frame();
    }

    /// <summary>
    /// Steps until the condition holds while real work (downloads, file reads) runs beside the stepped clock; false
    /// when <paramref name="wallLimit"/> of wall-clock time passed first. Game time is not bounded: a busy machine
    /// steps more frames before the same work is done, so it is slower, never failed.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan wallLimit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed >= wallLimit) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Steps until the condition holds; false when <paramref name="limitSeconds"/> of time passed first.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds = 30)
    {
        var end = World.Time.unscaledTimeAsDouble + limitSeconds;
        while (!condition())
        {
            if (World.Time.unscaledTimeAsDouble >= end) return false;
            Frame();
        }
        return true;
    }

    public GameObject? Find(string path) => GameObject.Find(path);

    public override void Dispose()
    {
        logSink.Dispose();
        base.Dispose();
        if (madeProfile is not null)
        {
            try { Directory.Delete(madeProfile, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"HeadlessHost: the profile {madeProfile} stays: {e.Message}"); }
        }
    }
}
