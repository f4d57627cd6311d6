using System.Diagnostics.CodeAnalysis;

namespace Zorbel.Engine;

/// <summary>
/// The component types a scene file may name, by class name. Only types registered here can be
/// created from a file: scenes may come from the network, so no type is looked up by an
/// arbitrary name. Every type is registered by name in code (the engine's in EngineComponents,
/// which the hosts register, a game's in its own list), never found by scanning assemblies,
/// so a trimmed or ahead-of-time compiled build keeps what the scene loader sets: the public
/// fields, properties and constructor of each, and the methods the engine looks for by name.
/// </summary>
public static class ComponentRegistry
{
    /// <summary>What the scene loader and the engine reach by reflection on a component type.</summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.NonPublicFields;

    static readonly Dictionary<string, ComponentType> _types = new(StringComparer.Ordinal);

    /// <summary>Makes a component class available to scene files under its class name.</summary>
    public static void Register([DynamicallyAccessedMembers(Members)] Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{t.Name} is not a concrete component with a public constructor without parameters", nameof(t));
        lock (_types) _types[t.Name] = new ComponentType(t);
    }

    /// <summary>The component type registered under a class name, or null.</summary>
    public static ComponentType? Resolve(string name) { lock (_types) return _types.TryGetValue(name, out var t) ? t : null; }

    /// <summary>Every registered type, by name.</summary>
    public static IReadOnlyDictionary<string, Type> All()
    {
        lock (_types) return _types.ToDictionary(p => p.Key, p => p.Value.type, StringComparer.Ordinal);
    }
}
