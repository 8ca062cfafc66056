/*
 * Copies a game object with its components and children in two passes. CopyTree first builds the
 * new objects and records each source and its copy in a map; CopyFields then rewrites the
 * component fields, using the finished map to turn references inside the tree towards the copies.
 * The order matters, because a field may point to an object that is created later in the walk.
 * Both passes run inside one lifecycle deferral, and CopyValue decides for each value whether it
 * is copied, redirected or shared.
 */
using System.Collections;
using System.Reflection;

namespace Kelva.Engine;

/// <summary>A field left at its default in copies (caches and runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }

/// <summary>A field value that knows how to copy itself into a copied object tree (events with bound targets).</summary>
public interface ICloneRemap
{
    /// <summary>
    /// The remap function returns the copy for an object inside the copied tree and its argument
    /// for anything else. The result is stored in the same field, so it must fit that field's type.
    /// </summary>
    object CloneRemapped(Func<object?, object?> remap);
}

/// <summary>
/// Copies object trees. Components are copied field by field; references into the copied tree are redirected
/// to the copies; lists, arrays and serializable plain objects are copied, not shared.
/// </summary>
internal static class Cloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Copying a component copies its whole game object and returns the matching component. A null
    /// original falls to the default case and throws.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var go = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be copied"),
        };
        if (go.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object");
        var world = World.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // Renaming, field copying and parenting stay inside the deferral: until CopyFields has
        // run, the new components still hold the source's references.
        using (world.Lifecycle.Defer())
        {
            copy = CopyTree(go, map);
            copy.name = go.name + "(Clone)";
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
            if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
        }
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    /// <summary>
    /// Adds to the map as it goes and calls itself for each child, so children are reported to the
    /// lifecycle before their parent.
    /// </summary>
    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var tType = src.transform.GetType();
        var dst = new GameObject(src.name, tType);
        dst.ForceActiveSelf(src.activeSelf);
        dst.layer = src.layer;
        dst.tag = src.tag;
        dst.transform.CopyStateFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // The memberwise copy runs no constructor and starts with the source's id, owner and
            // lifecycle flags; the next steps replace these before the component joins the new
            // object.
            var nc = (Component)memberwise.Invoke(c, null)!;
            nc.InstanceId = EngineObject.NewId();
            if (nc is Behaviour b) { b.awoken = false; b.started = false; b.enabledCalled = false; b.startQueued = false; }
            nc.Attach(dst);
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.Children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParent(dst.transform, false);
            // Copied again after parenting, so the child's state has the last word over anything
            // SetParent changed.
            cc.transform.CopyStateFrom(child);
        }
        World.Current.Lifecycle.CopyAdded(dst);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        // References to objects outside the copied tree stay as they are.
        object? Remap(object? v) => v is EngineObject eo && map.TryGetValue(eo, out var n) ? n : v;
        // Each lookup returns only the fields a type declares itself, so base types are walked for
        // their private ones. Stopping at Component and Behaviour keeps the owner set by Attach.
        for (var t = src.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in FieldsOf(t))
            {
                // The field gets its type's default, null or zero, and not the value of its
                // initializer.
                if (f.IsDefined(typeof(NonClonedAttribute))) { f.SetValue(dst, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null); continue; }
                f.SetValue(dst, CopyValue(f.GetValue(src), Remap, 0));
            }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (!fieldCache.TryGetValue(t, out var fs)) fieldCache[t] = fs = t.GetFields(Fields).ToArray();
            return fs;
        }
    }

    /// <summary>
    /// The depth limit ends cycles among plain objects: one that refers to itself is copied 17
    /// times, at depths 0 to 16, and the last copy points to the source. Plain objects are not in
    /// the map, so a list held by two fields becomes two lists.
    /// </summary>
    private static object? CopyValue(object? v, Func<object?, object?> remap, int depth)
    {
        if (v is null || depth > 16) return v;
        switch (v)
        {
            case EngineObject: return remap(v);
            case string: return v;
            // Tested before the general cases, so a type with its own copying overrides them.
            case ICloneRemap cr: return cr.CloneRemapped(remap);
            case Delegate: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (et.IsPrimitive || et.IsEnum) return arr.Clone();
                var na = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), remap, depth + 1), i);
                return na;
            }
        }
        var type = v.GetType();
        // A struct is taken by value, and references inside it are not followed.
        if (type.IsValueType) return v;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) nl.Add(CopyValue(item, remap, depth + 1));
            return nl;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var nd = (IDictionary)Activator.CreateInstance(type)!;
            // Keys are reused as they are; only values are copied or redirected.
            foreach (DictionaryEntry e in src) nd[e.Key] = CopyValue(e.Value, remap, depth + 1);
            return nd;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = memberwise.Invoke(v, null)!;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in FieldsOf(t)) f.SetValue(copy, CopyValue(f.GetValue(v), remap, depth + 1));
            return copy;
        }
        // Instances of a class without the serializable mark are shared between source and copy.
        return v;
    }
}
