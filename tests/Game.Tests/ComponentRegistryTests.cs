using System.Reflection;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// The scene files name components through lists written in code (no assembly is scanned, so a
/// trimmed or ahead-of-time build keeps them): every public component of the engine and of the
/// game is on its list, and nothing else is. The shipped scenes load through these lists
/// (SceneFilesTests, through GameRun), as the published builds do.
/// </summary>
public sealed class ComponentRegistryTests
{
    public static TheoryData<string> Assemblies => new() { "Zorbel.Engine", "Zorbel" };

    static Assembly Named(string name) => name == "Zorbel" ? typeof(GameComponents).Assembly : typeof(ComponentRegistry).Assembly;

    static IEnumerable<Type> PublicComponents(Assembly a) => a.GetExportedTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform) && t.GetConstructor(Type.EmptyTypes) != null);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_public_component_is_registered_under_its_class_name(string assembly)
    {
        EngineComponents.Register();
        GameComponents.Register();
        var registered = ComponentRegistry.All();
        var missing = PublicComponents(Named(assembly)).Where(t => !registered.TryGetValue(t.Name, out var r) || r != t).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, $"not registered (add to {(assembly == "Zorbel" ? "src/Game/GameComponents.cs" : "src/Engine/Scenes/EngineComponents.cs")}): {string.Join(", ", missing)}");
    }

    [Fact]
    public void Only_public_components_of_the_engine_and_the_game_are_registered()
    {
        EngineComponents.Register();
        GameComponents.Register();
        var expected = PublicComponents(Named("Zorbel.Engine")).Concat(PublicComponents(Named("Zorbel"))).ToHashSet();
        var extra = ComponentRegistry.All().Values.Where(t => !expected.Contains(t)).Select(t => t.FullName).ToList();
        Assert.Empty(extra);
    }

    [Theory]
    [InlineData(typeof(Renderer))] // abstract
    [InlineData(typeof(Component))]
    [InlineData(typeof(string))] // not a component
    public void A_type_that_cannot_be_made_from_a_scene_is_refused(Type t)
    {
        var e = Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(t));
        Assert.Contains(t.Name, e.Message);
        Assert.NotSame(t, ComponentRegistry.Resolve(t.Name)?.type);
    }

    [Fact]
    public void The_built_program_loads_every_scene_headless()
    {
        var output = new StringWriter();
        Assert.True(SceneCheck.Run(GameComponents.Register, output) == 0, output.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ContentStore.Locate().SceneNames().Count(), lines.Length);
        Assert.All(lines, l => Assert.StartsWith("ok    ", l));
    }
}
