using System.Reflection;

namespace Kelva.Engine;

/// <summary>Marks a component type that templates may name; <see cref="ComponentRegistry.RegisterAssembly"/> picks these up.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute
{
    public TemplateComponentAttribute(string? name = null) => Name = name;

    /// <summary>The name written in templates; the type's own name when absent.</summary>
    public string? Name { get; }
}

/// <summary>
/// The only component types a template may name. Content is data: a type name read from a template is looked up
/// here and nowhere else, so nothing outside this table can ever be created from a file.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> byType = new();

    static ComponentRegistry() => Register(typeof(Transform));

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (!typeof(Transform).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} has no public parameterless constructor", nameof(type));
        name ??= type.GetCustomAttribute<TemplateComponentAttribute>()?.Name ?? type.Name;
        lock (gate)
        {
            if (byName.TryGetValue(name, out var known))
            {
                if (known == type) return;
                throw new ArgumentException($"the template name {name} is already taken by {known.FullName}");
            }
            if (byType.TryGetValue(type, out var other))
                throw new ArgumentException($"{type.FullName} is already registered as {other}");
            byName[name] = type;
            byType[type] = name;
        }
    }

    /// <summary>Registers every type of the assembly marked <see cref="TemplateComponentAttribute"/>.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        var n = 0;
        foreach (var t in assembly.GetTypes().Where(t => t.IsDefined(typeof(TemplateComponentAttribute), false)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            Register(t);
            n++;
        }
        return n;
    }

    public static bool TryGetType(string name, out Type type)
    {
        lock (gate) return byName.TryGetValue(name, out type!);
    }

    public static bool TryGetName(Type type, out string name)
    {
        lock (gate) return byType.TryGetValue(type, out name!);
    }

    public static bool IsRegistered(Type type)
    {
        lock (gate) return byType.ContainsKey(type);
    }
}
