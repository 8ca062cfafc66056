namespace Kelva.Engine;

/// <summary>Options shared by every host.</summary>
public sealed class HostOptions
{
    /// <summary>One directory holding the whole profile (data and cache); null for the XDG locations.</summary>
    public string? DataDir { get; set; }
    public EnginePaths? Paths { get; set; }
    public IDeviceClock? Clock { get; set; }
    public FileSystem? FileSystem { get; set; }
    /// <summary>The device's screen in pixels; landscape, like every screen the game runs on.</summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public float Dpi { get; set; } = 420f;
    public Rect? SafeArea { get; set; }
    public int? RandomSeed { get; set; }
}

/// <summary>A piece of engine machinery that runs in a fixed phase of every frame (input, layout, render).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(World world);
}

/// <summary>
/// Owns the frame loop. One frame, always in this order: pending scene loads; input; start hooks; update hooks;
/// task resumption; late-update hooks; layout; render; end-of-frame tasks, deferred destroys, clock advance.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly List<IFrameSystem> systems = new();
    private bool started;
    private bool paused;

    protected EngineHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        World = new World
        {
            ScreenWidth = Options.ScreenWidth,
            ScreenHeight = Options.ScreenHeight,
            ScreenDpi = Options.Dpi,
            SafeArea = Options.SafeArea,
        };
        var paths = Options.Paths ?? EnginePaths.Default(Options.DataDir);
        paths.EnsureCreated();
        var fs = Options.FileSystem ?? FileSystem.Physical;
        World.Services.Set(paths);
        World.Services.Set(fs);
        if (Options.RandomSeed is { } seed) EngineRandom.InitState(seed);
        World.MakeCurrent(World);
        World.Services.Set(Options.Clock ?? DefaultClock());
        World.Services.Set(new PreferenceStore(Path.Combine(paths.PersistentDataPath, PreferencesFile), fs));
    }

    /// <summary>The preferences file in the data folder; a profile without one has never run.</summary>
    public const string PreferencesFile = "prefs.json";

    public HostOptions Options { get; }
    public World World { get; }

    /// <summary>The device clock when none is given: the real clock on the desktop, the stepped one in tests.</summary>
    protected abstract IDeviceClock DefaultClock();

    public void AddSystem(IFrameSystem system)
    {
        // stable: systems of one phase run in the order they were added
        var at = systems.FindLastIndex(s => s.Phase <= system.Phase) + 1;
        systems.Insert(at, system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>Makes this host's world the current one (hosts are used one at a time).</summary>
    public void Activate() => World.MakeCurrent(World);

    /// <summary>Requests the first scene; it loads at the start of the first frame.</summary>
    public void Boot(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>The duration the next frame will report. Desktop: measured; headless: stepped.</summary>
    protected abstract double NextFrameDuration();

    protected abstract double RealtimeNow();

    /// <summary>The frame time the very first frame reports.</summary>
    protected virtual double InitialFrameDuration => 1.0 / 60.0;

    /// <summary>Supplies this frame's raw input.</summary>
    protected abstract InputFrame PollInput();

    public bool QuitRequested => World.QuitRequested;

    /// <summary>Runs one whole frame.</summary>
    public void Frame()
    {
        var w = World;
        if (!ReferenceEquals(World.HasCurrent ? World.Current : null, w)) World.MakeCurrent(w);
        if (!started)
        {
            started = true;
            w.Time.Begin((float)InitialFrameDuration);
        }
        Phase(w, FramePhase.SceneLoad);
        w.Scenes.ProcessPending();

        Phase(w, FramePhase.Input);
        w.Input.Apply(PollInput());
        RunSystems(w, FramePhase.Input);

        Phase(w, FramePhase.Start);
        w.Lifecycle.RunStarts();

        Phase(w, FramePhase.Update);
        w.Lifecycle.RunUpdates(late: false);

        Phase(w, FramePhase.Tasks);
        w.Tasks.Resume(endOfFrame: false);

        Phase(w, FramePhase.LateUpdate);
        w.Lifecycle.RunUpdates(late: true);

        Phase(w, FramePhase.Layout);
        RunSystems(w, FramePhase.Layout);

        Phase(w, FramePhase.Render);
        RunSystems(w, FramePhase.Render);

        Phase(w, FramePhase.EndOfFrame);
        w.Tasks.Resume(endOfFrame: true);
        RunSystems(w, FramePhase.EndOfFrame);
        w.ProcessDestroys();

        Phase(w, FramePhase.Idle);
        w.Time.Advance(NextFrameDuration(), RealtimeNow());
    }

    private static void Phase(World w, FramePhase p) => w.Phase = p;

    private void RunSystems(World w, FramePhase phase)
    {
        foreach (var s in systems.ToArray())
        {
            if (s.Phase != phase) continue;
            try { s.Run(w); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        World.Lifecycle.Broadcast(b => b.OnApplicationPause(value));
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public void SetFocus(bool value)
    {
        if (World.Focused == value) return;
        World.Focused = value;
        World.Lifecycle.Broadcast(b => b.OnApplicationFocus(value));
    }

    public virtual void Dispose()
    {
        World.Teardown();
        // the quit hooks may have saved, and the writes behind end before the process does
        World.Services.TryGet<PreferenceStore>()?.Flush();
        if (World.HasCurrent && ReferenceEquals(World.Current, World)) World.MakeCurrent(null);
        GC.SuppressFinalize(this);
    }
}
