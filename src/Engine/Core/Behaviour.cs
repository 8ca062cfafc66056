using System.Collections;

namespace Kelva.Engine;

/// <summary>
/// A component with lifecycle hooks and per-frame tasks. Hooks run in the frame order fixed by the host:
/// creation and enable when the object becomes active, start before the first update, then update,
/// task resumption, late update; disable and destroy when it goes.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsDestroyed || owner is null) return;
            World.Current.Lifecycle.EnabledChanged(this);
        }
    }

    private GameObject? owner => IsAttached ? gameObject : null;

    internal bool IsAttached { get; private set; }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        IsAttached = true;
    }

    public bool isActiveAndEnabled => !IsDestroyed && enabledSelf && gameObject.activeInHierarchy;

    // Hooks. Each is called only when the behaviour is active and enabled, except the destroy hook.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnTransformParentChanged() { }
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>Whether the host calls Update/LateUpdate for this type (set when the type overrides them).</summary>
    // looked up once per behaviour: the frame loop asks every frame
    [NonCloned] private byte hooks;

    internal bool HasUpdate => (Hooks() & 1) != 0;
    internal bool HasLateUpdate => (Hooks() & 2) != 0;

    private byte Hooks()
    {
        if (hooks == 0)
            hooks = (byte)(4 | (HookTable.HasUpdate(GetType()) ? 1 : 0) | (HookTable.HasLateUpdate(GetType()) ? 2 : 0));
        return hooks;
    }

    // Tasks.

    /// <summary>Starts a task; its first step runs inside this call. Null (with an error) on an inactive object.</summary>
    public Routine? StartTask(IEnumerator routine) => World.Current.Tasks.Start(this, routine, null);

    /// <summary>Starts the task method of that name (no argument or one); stopping by the name stops all of them.</summary>
    public Routine? StartTask(string methodName, object? value = null)
    {
        var m = MessageTable.Find(GetType(), methodName, value is null ? 0 : 1) ?? MessageTable.Find(GetType(), methodName, value is null ? 1 : 0);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Task '{methodName}' couldn't be started: no such task method on {GetType().Name}");
            return null;
        }
        var ps = m.GetParameters();
        var it = (IEnumerator)m.Invoke(this, ps.Length == 0 ? null : new[] { value })!;
        return World.Current.Tasks.Start(this, it, methodName);
    }

    public void StopTask(string methodName) => World.Current.Tasks.StopByName(this, methodName);

    public void StopTask(Routine? routine)
    {
        if (routine is not null) World.Current.Tasks.Stop(routine);
    }

    public void StopTask(IEnumerator routine) => World.Current.Tasks.StopByEnumerator(this, routine);

    public void StopAllTasks() => World.Current.Tasks.StopAll(this);

    /// <summary>Calls the method of that name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => StartTask(InvokeLater(methodName, delay));

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        MessageTable.Invoke(this, methodName, null);
    }
}

internal static class HookTable
{
    private static readonly Dictionary<Type, (bool update, bool late)> cache = new();

    public static bool HasUpdate(Type t) => Get(t).update;
    public static bool HasLateUpdate(Type t) => Get(t).late;

    private static (bool update, bool late) Get(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            var u = t.GetMethod("Update", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            var l = t.GetMethod("LateUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            return cache[t] = (u, l);
        }
    }
}
