/*
 * Reflects over the static fields of the assembly that holds GameStatics, writes to them while one
 * HeadlessHost is alive, disposes that host and looks at the same fields under a second one.
 * GameTypes supplies the types and runs their static constructors first. The filters split the
 * fields: InstanceSlot fields are claimed and read back in the first test, and the rest get a
 * value from Plant in the second, where Same decides whether it survived. The order matters: the
 * first host must be gone before the fresh one starts.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Tests.Core;

/// <summary>
/// The game's static state belongs to the world that made it: every static of the game's assembly is planted with
/// a value of its own while one world runs, and the next world must start without any of them. A static that may
/// outlive worlds says so with <see cref="KeptAcrossWorldsAttribute"/>.
/// </summary>
public sealed class GameStaticsTests
{
    /// <summary>
    /// DeclaredOnly ties a field to the type that declares it, so a failure names the owner and not
    /// a derived class.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every type of the game, with the generic bases its types close (a shared instance per manager kind).</summary>
    private static List<Type> GameTypes()
    {
        // Closures and state machines have a '<' in their type names; the statics they cache are
        // not game state.
        var open = typeof(GameStatics).Assembly.GetTypes().Where(t => !t.Name.Contains('<')).ToList();
        // A generic type has separate statics for each closed form. With class A : Base<A>, the
        // fields to check sit on Base<A>, which GetTypes does not list, so it is found through A's
        // base chain.
        var closed = open.SelectMany(t => Bases(t)).Where(b => b.IsConstructedGenericType && b.Assembly == typeof(GameStatics).Assembly);
        var all = open.Where(t => !t.ContainsGenericParameters).Concat(closed).Distinct().ToList();
        // Static initialisers run here, before a world exists, so none of them can first run
        // midway and blur what a world left behind.
        foreach (var t in all) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        return all;
    }

    private static IEnumerable<Type> Bases(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType) yield return b;
    }

    private static bool Kept(FieldInfo f)
    {
        if (f.IsDefined(typeof(KeptAcrossWorldsAttribute))) return true;
        // an auto-property's field carries its property's mark
        return f.Name.StartsWith('<') && f.DeclaringType!.GetProperty(f.Name[1..f.Name.IndexOf('>')], Statics) is { } p
            && p.IsDefined(typeof(KeptAcrossWorldsAttribute));
    }

    private static bool IsSlot(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(InstanceSlot<>);

    /// <summary>
    /// A public Clear method is taken as the sign that the contents can change. Arrays are left
    /// out, so a readonly array passes this check.
    /// </summary>
    private static bool IsStateCollection(Type t) =>
        !t.IsArray && typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string) && t.GetMethod("Clear") is not null;

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    [Fact]
    public void A_fresh_world_has_every_shared_instance_empty()
    {
        var slots = GameTypes().SelectMany(t => t.GetFields(Statics)).Where(f => IsSlot(f.FieldType)).ToList();
        // Guards against a vacuous pass: if the filter stopped finding slots, the loops below
        // would check nothing.
        Assert.Contains(slots, f => f.DeclaringType == typeof(Kelva.Game.UI.Windows.MessageDialog));
        using (new HeadlessHost())
        {
            foreach (var f in slots)
            {
                // The holder is made without running its constructor, so claiming the slot needs
                // no scene or set-up.
                var holder = RuntimeHelpers.GetUninitializedObject(f.FieldType.GetGenericArguments()[0]);
                // The nameof argument only supplies the method's name; the call goes to the slot's
                // own closed type.
                f.FieldType.GetMethod(nameof(InstanceSlot<EngineObject>.Claim))!.Invoke(f.GetValue(null), [holder]);
            }
        }
        using var fresh = new HeadlessHost();
        var kept = slots.Where(f => f.FieldType.GetProperty(nameof(InstanceSlot<EngineObject>.Value))!.GetValue(f.GetValue(null)) is not null).Select(Name);
        Assert.Empty(kept);
    }

    [Fact]
    public void A_fresh_world_starts_every_game_static_afresh()
    {
        // Constants cannot be assigned, and names with "<>" belong to cached lambdas. Slots have
        // their own test above.
        var fields = GameTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && !f.Name.Contains("<>") && !Kept(f) && !IsSlot(f.FieldType)).ToList();

        // a readonly collection holds state whatever its field says
        Assert.Empty(fields.Where(f => f.IsInitOnly && IsStateCollection(f.FieldType)).Select(Name));

        // Readonly fields cannot be planted, which is why the collection check above has to cover
        // them.
        var mutable = fields.Where(f => !f.IsInitOnly).ToList();
        Assert.NotEmpty(mutable);
        var planted = new Dictionary<FieldInfo, object?>();
        using (new HeadlessHost())
        {
            foreach (var f in mutable)
            {
                var value = Plant(f.FieldType, f.GetValue(null));
                f.SetValue(null, value);
                planted[f] = value;
            }
        }
        using var fresh = new HeadlessHost();
        var kept = mutable.Where(f => Same(f.GetValue(null), planted[f])).Select(Name);
        Assert.Empty(kept);
    }

    /// <summary>
    /// GetValue boxes a value type anew on each call, so two equal ints are different objects and
    /// need Equals. Other objects must be the very instance that was planted.
    /// </summary>
    private static bool Same(object? now, object? planted) =>
        planted is null ? now is null : planted.GetType().IsValueType || planted is string ? planted.Equals(now) : ReferenceEquals(now, planted);

    /// <summary>A value no reset would give: different from the field's own, and for objects one nobody else holds.</summary>
    private static object? Plant(Type t, object? current)
    {
        // A null int? is planted as if it were 0 and becomes 1.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Plant(inner, current ?? Activator.CreateInstance(inner));
        if (t == typeof(bool)) return !(bool)current!;
        if (t == typeof(string)) return current + "planted";
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t).Cast<object>().Where(v => !v.Equals(current)).ToList();
            // An enum whose only value is the current one gets an undefined neighbour, such as 1
            // after 0.
            return values.Count > 0 ? values[0] : Enum.ToObject(t, Convert.ToInt64(current) + 1);
        }
        if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current) + 1, t);
        if (t == typeof(Vector2)) return (Vector2)current! + Vector2.One;
        if (t == typeof(Vector3)) return (Vector3)current! + Vector3.One;
        if (t == typeof(Rect)) return new Rect(((Rect)current!).x + 1, 2, 3, 4);
        // Only alpha depends on the current colour: 0.4 turns to 0.5, anything else to 0.4, so the
        // result always differs.
        if (t == typeof(Color)) return new Color(0.1f, 0.2f, 0.3f, ((Color)current!).a == 0.4f ? 0.5f : 0.4f);
        // An unlisted struct stops the test instead of being skipped, so a new kind of static
        // cannot go unchecked.
        if (t.IsValueType) throw new InvalidOperationException("no planted value for a " + t.Name + "; teach the test one");
        // A null array makes the sum null, and ?? then gives length 1; a length of 3 gives 4.
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, ((Array?)current)?.Length + 1 ?? 1);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // Builds a lambda with the delegate's own parameters that returns the default of its
            // return type, so any signature can be planted.
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (t.IsInterface || t.IsAbstract) return Proxy(t);
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    private static object Proxy(Type iface) =>
        typeof(DispatchProxy).GetMethods().Single(m => m.Name == nameof(DispatchProxy.Create) && m.IsGenericMethod)
            .MakeGenericMethod(iface, typeof(NothingProxy)).Invoke(null, null)!;

    /// <summary>
    /// DispatchProxy derives a class from this one at run time, so it must stay unsealed and keep a
    /// parameterless constructor.
    /// </summary>
    public class NothingProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
