namespace Zorbel.Engine.Tests;

/// <summary>The test assembly's components, registered for the fixture scenes that name them.</summary>
internal static class TestComponents
{
    static readonly Type[] Types = typeof(TestComponents).Assembly.GetTypes()
        .Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null).ToArray();

    public static void Register()
    {
        EngineComponents.Register();
        foreach (var t in Types) ComponentRegistry.Register(t);
    }
}
