using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// A scene that cannot be loaded, asked for again on every frame (as a countdown does): it is
/// read and reported once, the running scene stays, and the host hears of it once with the file
/// at fault; a file too large for a scene is refused by its size, unread.
/// </summary>
public sealed class SceneFailureTests
{
    const string Good = """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] }, { "name": "Stay" } ] }""";

    [Theory]
    [InlineData("Broken", """{ "objects": [ { "name": "A" ] }""", "not valid JSON")]
    [InlineData("Empty", "", "not valid JSON")]
    [InlineData("Huge", null, "more than the 4194304")]
    [InlineData("Absent", "-", "no scene named 'Absent'")]
    public void A_scene_asked_for_every_frame_fails_once_and_is_not_read_again(string name, string? text, string reason)
    {
        using var tc = new TempContent().Scene("Good", Good);
        var file = Path.Combine(tc.Root, "scenes", name + ".json");
        if (text == null)
        {
            using var f = new FileStream(file, FileMode.CreateNew);
            f.SetLength(ContentStore.MaxSceneBytes + 1); // sparse: nothing is written
        }
        else if (text != "-") File.WriteAllText(file, text);
        using var w = new TestWorld(tc.Store);
        var heard = new List<(string scene, string? file)>();
        w.World.scenes.SceneFailed += (s, f, _) => heard.Add((s, f));
        w.Host.Load("Good");
        for (int i = 0; i < 30; i++)
        {
            Scenes.LoadScene(name);
            w.Host.Step();
            // Once it has failed, even a repaired file is not read again in this run.
            if (i == 0 && text != null && text != "-") File.WriteAllText(file, Good);
        }
        Assert.Equal("Good", Scenes.activeSceneName);
        Assert.NotNull(GameObject.Find("Stay"));
        Assert.Contains(reason, Assert.Single(w.Errors));
        Assert.Equal([(name, text == "-" ? null : $"scenes/{name}.json")], heard);
        Assert.True(w.World.scenes.failedScenes.ContainsKey(name));
    }
}
