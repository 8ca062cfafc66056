/*
 * Holds a scene object's components and its one transform, and answers lookups over them: on the
 * object itself, down through transform.Walk, up through parent links, and across the loaded
 * scenes by path or tag. AddComponent and SetActive change the object's own state first and then
 * tell the Lifecycle of World.Current, which runs the behaviour hooks. SendMessage takes another
 * route: MessageTable finds a method by reflection, caches the result and invokes it on each live
 * component.
 */
using System.Reflection;

namespace Kelva.Engine;

/// <summary>A named node of the scene hierarchy that carries components. Always has exactly one transform.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in slot 0 and ReplaceTransform reuses the old one's slot;
    /// other components follow in the order they were added, which is the order GetComponent
    /// searches.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool selfActive = true;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        this.name = name;
        var world = World.Current;
        // The first transform type in the list decides which kind is created; the loop below
        // passes over transform types, so further ones have no effect.
        var rect = componentTypes.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t));
        transform = (Transform)Activator.CreateInstance(rect ?? typeof(Transform))!;
        transform.Attach(this);
        components.Add(transform);
        // The object joins its scene as a root before other components are added, because their
        // creation hooks can run inside AddComponent and may already look at the transform or
        // scene.
        scene = world.Scenes.CreationScene;
        scene.AddRoot(this);
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    public Transform transform { get; private set; }

    public int layer { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene scene { get; internal set; }

    public bool activeSelf => selfActive;

    /// <summary>
    /// Climbs the parent chain on each call, so one inactive ancestor makes the whole subtree
    /// inactive while each object keeps its own activeSelf.
    /// </summary>
    public bool activeInHierarchy => !IsDestroyed && selfActive && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || selfActive == value) return;
        // Effective activity is compared before and after the flag changes. Under an inactive
        // parent both are false, so the flag is stored for later and no hooks run.
        var was = activeInHierarchy;
        selfActive = value;
        var now = activeInHierarchy;
        if (was != now) World.Current.Lifecycle.ActivityChanged(this, now);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has one transform, so asking for a kind it already satisfies returns the
            // present one; only another kind causes a swap.
            if (type.IsInstanceOfType(transform)) return transform;
            ReplaceTransform(type);
            return transform;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        // The component must be attached and listed before Lifecycle hears of it, so that its own
        // creation hook can find it through GetComponent.
        components.Add(c);
        World.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a derived kind (a rect transform), keeping place and children.</summary>
    private void ReplaceTransform(Type type)
    {
        var old = transform;
        var t = (Transform)Activator.CreateInstance(type)!;
        t.Attach(this);
        // TakeOver needs the old transform still intact, so the swap in the list and the destroyed
        // mark come after it.
        t.TakeOver(old);
        components[components.IndexOf(old)] = t;
        transform = t;
        // Marking the old transform destroyed makes references still held to it compare equal to
        // null.
        old.IsDestroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class; the first live match in list order
        // wins.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in transform.Walk(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in transform.Walk(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Skipping an inactive object does not end the climb, so from an inactive child the
            // search can still reach an active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy) list.AddRange(t.gameObject.GetComponents<T>());
        return list.ToArray();
    }

    /// <summary>
    /// Finds an object by path. "/A/B" names a top-level object A of the loaded scenes and its child B;
    /// a path without a leading slash matches the first active object of that name, or a relative path below it.
    /// Only active objects are found.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var scenes = World.Current.Scenes;
        if (path.StartsWith('/'))
        {
            var parts = path[1..].Split('/');
            foreach (var root in scenes.AllRoots())
            {
                // Several roots may share a name. If this one is inactive or lacks the rest of the
                // path, the search moves on to the next.
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        // "A/B/C" splits into first "A" and rest "B/C": each active object named A is tried in
        // walk order until one has an active B/C below it.
        var first = path.Split('/')[0];
        var rest = path.Contains('/') ? path[(path.IndexOf('/') + 1)..] : null;
        foreach (var root in scenes.AllRoots())
            foreach (var go in root.transform.Walk(false))
            {
                if (go.name != first) continue;
                var t = rest is null ? go.transform : go.transform.Find(rest);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        return null;
    }

    /// <summary>The first active object of the loaded scenes carrying <paramref name="tag"/>, in hierarchy order.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var root in World.Current.Scenes.AllRoots())
            foreach (var go in root.transform.Walk(false))
                if (go.tag == tag) return go;
        return null;
    }

    /// <summary>Calls the method of that name on every component of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        var received = false;
        // Works on a snapshot, since a called method may add components and change the list during
        // the loop; those destroyed meanwhile are skipped below.
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (MessageTable.Invoke(c, methodName, value)) received = true;
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on {name}");
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        // The receivers are fixed before the first call, so an object deactivated by an earlier
        // receiver still gets the message.
        foreach (var go in transform.Walk(false).ToArray()) go.SendMessage(methodName, value);
    }

    /// <summary>
    /// Marks this object and its own components; it does not walk down to child objects.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in components) c.IsDestroyed = true;
    }

    /// <summary>
    /// Sets the flag alone: no hooks run and Lifecycle is not told, unlike SetActive.
    /// </summary>
    internal void ForceActiveSelf(bool value) => selfActive = value;
}

/// <summary>Cached lookup of methods called by name (engine messages and tasks started by name).</summary>
internal static class MessageTable
{
    /// <summary>
    /// Misses are stored as null too, so a type without the method is searched once per name and
    /// argument count.
    /// </summary>
    private static readonly Dictionary<(Type, string, int), MethodInfo?> cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static MethodInfo? Find(Type type, string name, int argCount)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name, argCount), out var m)) return m;
            // Goes from the derived type to its bases, one level at a time, because reflection on
            // a derived type does not return private methods of its bases. The most derived match
            // wins, chosen by argument count and not by parameter type.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethods(Flags | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetParameters().Length == argCount);
            cache[(type, name, argCount)] = m;
            return m;
        }
    }

    public static bool Invoke(object target, string name, object? value)
    {
        // Without a value the method taking no argument is preferred, with a value the one taking
        // one. The other form is the fallback, so a value may be dropped or a null passed on.
        var m = value is null ? Find(target.GetType(), name, 0) ?? Find(target.GetType(), name, 1) : Find(target.GetType(), name, 1) ?? Find(target.GetType(), name, 0);
        if (m is null) return false;
        var ps = m.GetParameters();
        try
        {
            m.Invoke(target, ps.Length == 0 ? null : new[] { Coerce(value, ps[0].ParameterType) });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // An exception thrown by the called method is unwrapped and logged, and the message
            // still counts as received.
            Log.Exception(e.InnerException);
        }
        return true;
    }

    private static object? Coerce(object? value, Type type)
    {
        // A null for a value type becomes its default, such as 0 for an int.
        if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        // Converts between basic types, so "1.5" becomes 1.5f whatever the machine's locale. A
        // failed conversion throws through Invoke to the sender.
        return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
