using System.Reflection;

namespace Kelva.Engine;

/// <summary>
/// A listener bound in a scene or template: a target object, a public method name and an optional constant
/// argument. Unlike listeners added by code, it is saved with the template and copied with the object.
/// </summary>
[Serializable]
public sealed class BoundListener
{
    public EngineObject? target;
    public string method = "";
    public object? argument;
    public bool hasArgument;

    internal MethodInfo? Resolve(int dynamicArgs, Type? dynamicType)
    {
        if (target is null || string.IsNullOrEmpty(method)) return null;
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public;
        var ms = target.GetType().GetMethods(f).Where(m => m.Name == method && !m.IsGenericMethod).ToArray();
        if (hasArgument) return ms.FirstOrDefault(m => m.GetParameters().Length == 1);
        return ms.FirstOrDefault(m => m.GetParameters().Length == dynamicArgs && (dynamicArgs == 0 || m.GetParameters()[0].ParameterType.IsAssignableFrom(dynamicType!)))
            ?? ms.FirstOrDefault(m => m.GetParameters().Length == 0);
    }
}

/// <summary>Common part of the UI events: scene-bound listeners (counted apart) and code-added ones.</summary>
public abstract class UIEventBase : ICloneRemap
{
    protected readonly List<BoundListener> bound = new();

    /// <summary>Number of listeners bound in the scene or template (code-added ones are not counted).</summary>
    public int GetPersistentEventCount() => bound.Count;

    public IReadOnlyList<BoundListener> PersistentListeners => bound;

    public string GetPersistentMethodName(int index) => bound[index].method;

    public EngineObject? GetPersistentTarget(int index) => bound[index].target;

    public void AddPersistentListener(BoundListener l) => bound.Add(l);

    /// <summary>True when a public method of that name exists on the target for this event's argument.</summary>
    public abstract bool CanBind(BoundListener l);

    protected void InvokeBound(object? value, Type? type)
    {
        foreach (var l in bound.ToArray())
        {
            if (l.target is null || l.target.IsDestroyed) continue;
            var m = l.Resolve(type is null ? 0 : 1, type);
            if (m is null) { Log.Warning($"bound listener {l.method} not found on {l.target}"); continue; }
            try
            {
                var ps = m.GetParameters();
                m.Invoke(l.target, ps.Length == 0 ? null : new[] { l.hasArgument ? l.argument : value });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null) { Log.Exception(e.InnerException); }
        }
    }

    /// <summary>Copies keep their bound listeners (redirected into the copied tree) and drop code-added ones.</summary>
    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = (UIEventBase)Activator.CreateInstance(GetType())!;
        foreach (var l in bound)
            copy.bound.Add(new BoundListener { target = remap(l.target) as EngineObject, method = l.method, argument = l.argument, hasArgument = l.hasArgument });
        return copy;
    }
}

/// <summary>An event without an argument.</summary>
public class UIEvent : UIEventBase
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public override bool CanBind(BoundListener l) => l.Resolve(0, null) is not null;

    public void Invoke()
    {
        InvokeBound(null, null);
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event with one argument.</summary>
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public override bool CanBind(BoundListener l) => l.Resolve(1, typeof(T)) is not null;

    public void Invoke(T value)
    {
        InvokeBound(value, typeof(T));
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
