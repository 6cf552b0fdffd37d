using System.Reflection;

namespace Game.Tests.Support;

/// <summary>Sets a component's content field by its content name ("target" writes "_target"), as a template would.</summary>
public static class Fields
{
    public static void Set(object target, string name, object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField("_" + name, flags) ?? t.GetField(name, flags);
            if (f != null) { f.SetValue(target, value); return; }
        }
        throw new ArgumentException($"{target.GetType().Name} has no field '{name}'");
    }
}
