namespace Kelva.Engine;

/// <summary>
/// All engine state of one running game: scenes, lifecycle bookkeeping, tasks, time, input and services.
/// One world is current at a time; a host creates it and makes it current.
/// </summary>
public sealed class World
{
    private static World? current;
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private readonly List<EngineObject> endOfFrameDestroys = new();

    /// <summary>Raised when a new world becomes current, so static caches of the game can reset.</summary>
    public static event Action<World>? Started;

    public World()
    {
        Time = new TimeState();
        Scenes = new SceneRegistry(this);
        Lifecycle = new Lifecycle(this);
        Tasks = new TaskScheduler(this);
    }

    public static World Current => current ?? throw new InvalidOperationException("no engine world is running; start a host first");

    public static bool HasCurrent => current is not null;

    internal static void MakeCurrent(World? w)
    {
        current = w;
        if (w is not null) Started?.Invoke(w);
    }

    internal SceneRegistry Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal TaskScheduler Tasks { get; }
    public TimeState Time { get; }
    public InputState Input { get; } = new();
    public Services Services { get; } = new();

    public int TargetFrameRate { get; set; } = 60;
    public bool DevelopmentBuild { get; set; } = true;
    public bool Focused { get; internal set; } = true;
    public bool QuitRequested { get; internal set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float ScreenDpi { get; set; } = 420f;
    public Rect? SafeArea { get; set; }

    /// <summary>Bumped when objects, components, activity or sibling order change.</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>Which part of the frame runs now (tasks use it to tell end-of-frame waits apart).</summary>
    public FramePhase Phase { get; internal set; }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((obj, Time.time + delay)); return; }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        endOfFrameDestroys.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var objects = go.transform.Walk(true).ToList();
        Lifecycle.DisableTree(objects, destroying: true);
        foreach (var o in objects)
            foreach (var c in o.components)
                if (c is Behaviour b) Tasks.StopAll(b);
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.awoken) Lifecycle.SafeCall(b, static x => x.OnDestroy());
        go.transform.DetachForDestroy();
        foreach (var o in objects) o.MarkDestroyedTree();
        HierarchyVersion++;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enabledCalled) { b.enabledCalled = false; Lifecycle.SafeCall(b, static x => x.OnDisable()); }
            Tasks.StopAll(b);
            if (b.awoken) Lifecycle.SafeCall(b, static x => x.OnDestroy());
        }
        c.gameObject.components.Remove(c);
        c.IsDestroyed = true;
        HierarchyVersion++;
    }

    /// <summary>Runs destroys requested during the frame and delayed destroys that are due.</summary>
    internal void ProcessDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > Time.time + 1e-9) continue;
            var o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            if (!o.PendingDestroy) { o.PendingDestroy = true; endOfFrameDestroys.Add(o); }
        }
        while (endOfFrameDestroys.Count > 0)
        {
            var batch = endOfFrameDestroys.ToArray();
            endOfFrameDestroys.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>Marks every object gone without running hooks (the world is shutting down).</summary>
    internal void Teardown()
    {
        foreach (var root in Scenes.AllRoots().ToArray())
            foreach (var go in root.transform.Walk(true).ToArray()) go.MarkDestroyedTree();
        Tasks.Clear();
    }
}

public enum FramePhase { Idle, SceneLoad, Input, Start, Update, Tasks, LateUpdate, Layout, Render, EndOfFrame }

/// <summary>A table of services chosen once at start-up; the game never asks which back end provides them.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = new();

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;

    public T Get<T>() where T : class =>
        map.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"service {typeof(T).Name} is not provided by this host");

    public T? TryGet<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
