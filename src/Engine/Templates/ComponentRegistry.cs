using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>Component types by name, for templates. Register each assembly that holds components once at start.</summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> _assemblies = new();

    static ComponentRegistry() => Register(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers every concrete component type of the assembly under its short and full name.</summary>
    public static void Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            Register(t);
        }
    }

    public static void Register(Type t)
    {
        _byName[ShortName(t)] = t;
        if (t.FullName != null) _byName[t.FullName] = t;
    }

    public static Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;

    /// <summary>Name of a nested type as "Outer.Inner", of a top-level type as its plain name.</summary>
    static string ShortName(Type t) => t.DeclaringType == null ? t.Name : ShortName(t.DeclaringType) + "." + t.Name;
}
