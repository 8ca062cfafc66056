namespace Kelva.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null and converts to false,
/// so cached references read as absent once the object is gone.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;
    private string objectName = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; internal set; }

    internal static int NewId() => Interlocked.Increment(ref nextId);

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame of a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a Destroy call until the destruction takes effect.</summary>
    internal bool PendingDestroy { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        World.Current.Destroy(obj!, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        World.Current.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null) return;
        World.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>Copies an object tree; hooks of the copy run inside the call. The copy is named "name(Clone)".</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>The first active and enabled component of type T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.Scenes.FindObjectOfType(typeof(T), includeInactive) as T;

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive = false)
        => World.Current.Scenes.FindObjectOfType(type, includeInactive) as EngineObject;

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.Scenes.FindObjectsOfType(typeof(T), includeInactive).Cast<T>().ToArray();
}
