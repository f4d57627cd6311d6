using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

public class SceneFilesTests
{
    public static IEnumerable<object[]> ShippedScenes() =>
        ContentStore.Locate().SceneNames().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void Every_shipped_scene_loads_and_runs_a_second_without_errors(string scene)
    {
        using var run = new GameRun(scene);
        Assert.Equal(scene, run.Scene);
        Assert.NotNull(run.World.mainCamera);
        run.Run(1f);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Committed_scene_files_are_what_the_scene_builder_makes()
    {
        var content = ContentStore.Locate().root;
        var made = Zorbel.SceneBuilder.Program.Build(content);
        foreach (var (name, text) in made)
        {
            var file = Path.Combine(content, "scenes", name + ".json");
            Assert.True(File.Exists(file), $"scenes/{name}.json is missing: run dotnet run --project tools/SceneBuilder");
            Assert.True(text == File.ReadAllText(file), $"scenes/{name}.json is out of date: run dotnet run --project tools/SceneBuilder");
        }
    }
}
