using System.Reflection;
using System.Runtime.CompilerServices;
using Kelva.Engine;

namespace Kelva.Game.UI.Kit;

/// <summary>
/// Binds interface events to a public method of a component as scene-bound listeners. Those are the listeners a
/// copy of a template keeps (redirected to the copy's own components); listeners added by code stay with the
/// original, so a copied button wired by code would answer no tap.
/// </summary>
public static class Bindings
{
    public static void Bind(this UIEvent ev, Action handler) => Add(ev, handler, null, false);

    public static void Bind<T>(this UIEvent<T> ev, Action<T> handler) => Add(ev, handler, null, false);

    /// <summary>A handler that takes no argument: the event's value is left out.</summary>
    public static void Bind<T>(this UIEvent<T> ev, Action handler) => Add(ev, handler, null, false);

    /// <summary>A handler called with the same <paramref name="argument"/> every time.</summary>
    public static void Bind<TArg>(this UIEventBase ev, Action<TArg> handler, TArg argument) => Add(ev, handler, argument, true);

    private static void Add(UIEventBase ev, Delegate handler, object? argument, bool hasArgument)
    {
        var method = handler.Method;
        if (handler.Target is not Component target || method.IsStatic || !method.IsPublic
            || method.IsDefined(typeof(CompilerGeneratedAttribute)) || !method.DeclaringType!.IsAssignableFrom(target.GetType()))
            throw new ArgumentException($"{method.DeclaringType?.Name}.{method.Name} is not a public method of a component, so it cannot be bound", nameof(handler));
        var listener = new BoundListener { target = target, method = method.Name, argument = argument, hasArgument = hasArgument };
        if (!ev.CanBind(listener) || Overloads(target.GetType(), method.Name) > 1)
            throw new ArgumentException($"{target.GetType().Name}.{method.Name} cannot be bound to this event by name", nameof(handler));
        ev.AddPersistentListener(listener);
    }

    private static int Overloads(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Count(m => m.Name == name && !m.IsGenericMethod);
}
