using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// What the window reads of its first scene before the scene is parsed: the backdrop colour of
/// the very first frame, which must be the colour the scene then sets, and the pictures and
/// sounds it starts decoding.
/// </summary>
public class ReadAheadTests
{
    [Theory]
    [InlineData("""{ "clearColor": "#e6e2ff", "objects": [] }""")]
    [InlineData("""{"clearColor":"#102030","objects":[]}""")]
    [InlineData("{\n  \"clearColor\"\t:\n  \"#10203040\",\n  \"objects\": []\n}")]
    [InlineData("""{ "objects": [ { "name": "clearColor", "components": [] } ], "clearColor": "#A0B0C0" }""")]
    public void The_first_frame_shows_the_colour_the_scene_sets(string json)
    {
        using var tc = new TempContent().Scene("S", json);
        using var w = new TestWorld(tc.Store);
        w.Host.Load("S");
        Assert.Equal(w.World.clearColor, WindowHost.ReadAhead.LaunchColour(json));
    }

    [Theory]
    [InlineData("""{ "objects": [] }""")]
    [InlineData("""{ "clearColor": "#12345", "objects": [] }""")]
    [InlineData("""{ "clearColor": "#123456789", "objects": [] }""")]
    [InlineData("""{ "clearColor": "123456", "objects": [] }""")]
    [InlineData("""{ "clearColor": "#12345g", "objects": [] }""")]
    [InlineData("""{ "clearColor": ["#123456"] }""")]
    [InlineData("""{ "clearColor" """)]
    public void Without_a_colour_it_can_read_the_first_frame_is_black(string text) =>
        Assert.Null(WindowHost.ReadAhead.LaunchColour(text));

    [Fact]
    public void The_pictures_and_sounds_a_scene_names_are_found_in_children_too()
    {
        EngineComponents.Register();
        var data = SceneData.Parse("""
        { "objects": [
            { "name": "song", "components": [ { "type": "AudioSource", "clip": "music/theme", "playOnAwake": true } ] },
            { "name": "back", "components": [ { "type": "SpriteRenderer", "sprite": "splash/background" } ],
              "children": [ { "name": "star", "components": [ { "type": "SpriteRenderer", "sprite": "splash/star" },
                                                               { "type": "AudioSource", "clip": "chime" } ] } ] }
          ] }
        """, "test");
        Assert.Equal(["splash/background", "splash/star"], data.ResourcePaths(typeof(Sprite)));
        Assert.Equal(data.ResourcePaths(typeof(Sprite)), data.SpritePaths());
        Assert.Equal(["chime", "music/theme"], data.ResourcePaths(typeof(AudioClip)));
    }

    [Fact]
    public void A_scene_read_ahead_loads_without_its_file_being_read_again_and_a_package_scene_still_comes_first()
    {
        using var tc = new TempContent().Scene("S", """{ "clearColor": "#102030", "objects": [ { "name": "From the file" } ] }""");
        Assert.NotNull(tc.Store.ReadSceneAhead("S"));
        File.Delete(Path.Combine(tc.Root, "scenes", "S.json"));
        using (var w = new TestWorld(tc.Store))
        {
            w.Host.Load("S");
            Assert.Empty(w.Errors);
            Assert.NotNull(w.Host.FindAny("From the file"));
        }
        tc.Store.AddScene("S", """{ "objects": [ { "name": "From the package" } ] }""");
        using (var w = new TestWorld(tc.Store))
        {
            w.Host.Load("S");
            Assert.NotNull(w.Host.FindAny("From the package"));
            Assert.Null(w.Host.FindAny("From the file"));
        }
    }
}
