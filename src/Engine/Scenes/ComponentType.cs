using System.Diagnostics.CodeAnalysis;

namespace Zorbel.Engine;

/// <summary>A registered component type, its members kept for the scene loader.</summary>
public sealed class ComponentType([DynamicallyAccessedMembers(ComponentRegistry.Members)] Type type)
{
    [DynamicallyAccessedMembers(ComponentRegistry.Members)]
    public Type type { get; } = type;

    public Component Create() => (Component)Activator.CreateInstance(type)!;
}
