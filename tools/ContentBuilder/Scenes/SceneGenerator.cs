using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Scenes;

/// <summary>
/// A generator of scene files. Put each one in its own file in this folder; the builder finds
/// every non-abstract class implementing this interface (with a parameterless constructor) and
/// runs them, in order of Name, after the art, sound and catalogue are built.
/// </summary>
public interface ISceneGenerator
{
    /// <summary>Used for ordering and in error messages.</summary>
    string Name { get; }

    void Generate(SceneContext context);
}

/// <summary>What a scene generator gets: the built vehicle catalogue, the mascot's states and the
/// output to add files to (paths relative to content/, e.g. "scenes/Puzzle.scene").</summary>
public sealed class SceneContext
{
    public required VehicleCatalogue Vehicles { get; init; }
    public required IReadOnlyList<Art.Boy.State> BoyStates { get; init; }
    public required Output Output { get; init; }

    /// <summary>True if a resource with this path (without extension) was built, as a picture or a sound.</summary>
    public bool HasResource(string path) =>
        Output.Has($"resources/{path}.png") || Output.Has($"resources/{path}.wav");

    public void AddScene(string relPath, string text) => Output.AddText(relPath, text);
}

public static class SceneGenerators
{
    public static void RunAll(SceneContext context)
    {
        var types = typeof(ISceneGenerator).Assembly.GetTypes()
            .Where(t => typeof(ISceneGenerator).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false });
        foreach (var g in types.Select(t => (ISceneGenerator)Activator.CreateInstance(t)!).OrderBy(g => g.Name, StringComparer.Ordinal))
        {
            try { g.Generate(context); }
            catch (Exception e) { throw new InvalidOperationException($"scene generator {g.Name} failed: {e.Message}", e); }
        }
    }
}
