namespace Kelva.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its ordered top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;
    public bool IsPersistent => handle == 0;

    public IReadOnlyList<GameObject> rootObjects => roots;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.IsDestroyed).ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        World.Current.HierarchyVersion++;
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        World.Current.HierarchyVersion++;
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        World.Current.HierarchyVersion++;
    }

    public override string ToString() => name;
}

/// <summary>Static facade over the current world's scenes.</summary>
public static class SceneManager
{
    /// <summary>Registers the builder of a scene: it creates the scene's objects when the scene loads.</summary>
    public static void Register(string name, Action builder) => World.Current.Scenes.Register(name, builder);

    public static bool IsRegistered(string name) => World.Current.Scenes.IsRegistered(name);

    /// <summary>Requests a load; it takes effect at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.Scenes.RequestLoad(name, mode);

    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => World.Current.Scenes.Loaded;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }
}

internal sealed class SceneRegistry
{
    private readonly World world;
    private readonly Dictionary<string, Action> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(string name, LoadSceneMode mode)> pending = new();
    private int nextHandle = 1;
    private Scene? building;

    public SceneRegistry(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = new Scene("Untitled", nextHandle++);
        loaded.Add(ActiveScene);
    }

    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> Loaded => loaded;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>New objects go to the scene being built, else to the active scene.</summary>
    public Scene CreationScene => building ?? ActiveScene;

    public void Register(string name, Action builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void RequestLoad(string name, LoadSceneMode mode)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        pending.Add((name, mode));
    }

    public bool HasPending => pending.Count > 0;

    /// <summary>Loads what was requested during the previous frame.</summary>
    public void ProcessPending()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (name, mode) in batch) LoadNow(name, mode);
    }

    public Scene LoadNow(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
            {
                foreach (var root in s.GetRootGameObjects()) world.DestroyNow(root);
                s.isLoaded = false;
            }
            loaded.Clear();
        }
        var scene = new Scene(name, nextHandle++);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        building = scene;
        using (world.Lifecycle.Defer())
        {
            try { builders[name](); }
            catch (Exception e) { Log.Exception(e); }
            finally { building = null; }
        }
        world.HierarchyVersion++;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public void MakePersistent(GameObject root)
    {
        if (root.scene == Persistent || root.transform.parent is not null) return;
        root.scene.RemoveRoot(root);
        SetScene(root.transform, Persistent);
        Persistent.AddRoot(root);
    }

    private static void SetScene(Transform t, Scene s)
    {
        t.gameObject.scene = s;
        foreach (var c in t.Children) SetScene(c, s);
    }

    /// <summary>Persistent scene first, then loaded scenes in load order.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Persistent.GetRootGameObjects()) yield return r;
        foreach (var s in loaded.ToArray())
            foreach (var r in s.GetRootGameObjects()) yield return r;
    }

    public object? FindObjectOfType(Type type, bool includeInactive)
    {
        var all = FindObjectsOfType(type, includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    // Searches by type are asked every frame (cameras, canvases, managers); the answer only changes when the
    // hierarchy does, so it is kept until the hierarchy version moves on.
    private readonly Dictionary<(Type, bool), Component[]> found = new();
    private int foundVersion = -1;

    /// <summary>Every live component of the type, in hierarchy order; the array is shared, never change it.</summary>
    public Component[] FindObjectsOfType(Type type, bool includeInactive)
    {
        if (foundVersion != world.HierarchyVersion)
        {
            found.Clear();
            foundVersion = world.HierarchyVersion;
        }
        if (found.TryGetValue((type, includeInactive), out var cached)) return cached;
        var list = new List<Component>();
        foreach (var root in AllRoots())
            foreach (var go in root.transform.Walk(includeInactive))
                foreach (var c in go.components)
                    if (type.IsInstanceOfType(c) && !c.IsDestroyed) list.Add(c);
        var result = list.ToArray();
        // a search that ran hooks (none do) would have moved the version; only a settled answer is kept
        if (foundVersion == world.HierarchyVersion) found[(type, includeInactive)] = result;
        return result;
    }
}
