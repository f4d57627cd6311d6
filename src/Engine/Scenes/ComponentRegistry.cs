using System.Reflection;

namespace Zorbel.Engine;

/// <summary>
/// The component types a scene file may name, by class name. Only types registered here can be
/// created from a file: scenes may come from the network, so no type is looked up by an
/// arbitrary name.
/// </summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    static ComponentRegistry() => RegisterAssembly(typeof(ComponentRegistry).Assembly);

    /// <summary>Registers every public, concrete component class of the assembly.</summary>
    public static void RegisterAssembly(Assembly asm)
    {
        lock (_types)
            foreach (var t in asm.GetExportedTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform)
                    && t.GetConstructor(Type.EmptyTypes) != null)
                    _types[t.Name] = t;
    }

    public static void Register(Type t) { lock (_types) _types[t.Name] = t; }

    public static Type? Resolve(string name) { lock (_types) return _types.TryGetValue(name, out var t) ? t : null; }
}
