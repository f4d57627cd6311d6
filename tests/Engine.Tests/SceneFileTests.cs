using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public class SceneFileTests
{
    [Fact]
    public void Fields_of_every_kind_are_set_from_the_file()
    {
        using var tc = new TempContent().Scene("S", """
        { "clearColor": "#102030",
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "orthographicSize": 7 } ] },
            { "name": "Holder", "position": [1, 2], "rotation": 30, "scale": [2, 2, 1],
              "components": [ { "type": "Fields", "speed": 0.3, "count": 5, "label": "hi", "flag": true, "where": [1, 2, 3],
                                "tint": "#ff000080", "numbers": [1, 2.5], "target": "Other/Inner", "place": "Other" } ] },
            { "name": "Other", "active": false, "children": [ { "name": "Inner" } ] }
          ] }
        """);
        using var w = new TestWorld(tc.Store);
        w.Host.Load("S");
        var holder = w.Host.FindAny("Holder")!;
        var f = holder.GetComponent<Fields>()!;
        Assert.Equal(0.3f, f.speed);
        Assert.Equal(5, f.count);
        Assert.Equal("hi", f.label);
        Assert.True(f.flag);
        Assert.Equal(new Vector3(1, 2, 3), f.where);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), f.tint);
        Assert.Equal(new List<float> { 1, 2.5f }, f.numbers);
        Assert.Same(w.Host.FindAny("Other/Inner"), f.target);
        Assert.Same(w.Host.FindAny("Other")!.transform, f.place);
        Assert.Equal(new Vector3(1, 2, 0), holder.transform.localPosition);
        Assert.Equal(30f, holder.transform.localRotation);
        Assert.Equal(7f, w.World.mainCamera!.orthographicSize);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1), w.World.clearColor);
        Assert.False(w.Host.FindAny("Other")!.activeSelf);
    }

    [Fact]
    public void A_name_many_objects_share_means_the_first_of_them_depth_first_in_file_order()
    {
        // "Twin" is a child of the first root and a root of its own after it; "Deep/Leaf" goes
        // through the first "Deep", which has no "Leaf" of its own before the second one does.
        using var tc = new TempContent().Scene("S", """
        { "objects": [
            { "name": "Holder", "components": [ { "type": "Fields", "target": "Twin", "place": "Deep/Leaf" } ] },
            { "name": "A", "children": [ { "name": "Twin", "children": [ { "name": "Deep", "children": [ { "name": "Leaf" } ] } ] } ] },
            { "name": "Twin" },
            { "name": "Deep", "children": [ { "name": "Leaf" } ] },
            { "name": "Later", "components": [ { "type": "Fields", "target": "Deep" } ] }
          ] }
        """);
        using var w = new TestWorld(tc.Store);
        w.Host.Load("S");
        var nested = w.Host.FindAny("A/Twin")!;
        Assert.Same(nested, w.Host.FindAny("Holder")!.GetComponent<Fields>()!.target);
        Assert.Same(nested.transform.Find("Deep/Leaf"), w.Host.FindAny("Holder")!.GetComponent<Fields>()!.place);
        Assert.Same(nested.transform.Find("Deep")!.gameObject, w.Host.FindAny("Later")!.GetComponent<Fields>()!.target);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" ] }""", "not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "object 'A', field 'type': unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Fields", "sped": 1 } ] } ] }""", "object 'A' component 'Fields', field 'sped': unknown field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Fields", "speed": "fast" } ] } ] }""", "object 'A' component 'Fields', field 'speed': expected a number")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Fields", "count": 1.5 } ] } ] } ] }""", "object 'A/B' component 'Fields', field 'count': expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Fields", "target": "Missing" } ] } ] }""", "object 'A' component 'Fields', field 'target': no object 'Missing' in this scene")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [1] } ] }""", "object 'A', field 'position': expected a list of 2 to 3 numbers")]
    public void A_broken_file_is_refused_naming_file_object_and_field(string json, string expected)
    {
        TestComponents.Register();
        var e = Assert.Throws<SceneFormatException>(() => SceneData.Parse(json, "scenes/Broken.json"));
        Assert.StartsWith("scenes/Broken.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_scene_is_not_loaded_and_the_running_scene_stays()
    {
        using var tc = new TempContent()
            .Scene("Good", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] }, { "name": "Stay" } ] }""")
            .Scene("Bad", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        using var w = new TestWorld(tc.Store);
        w.Host.Load("Good");
        Scenes.LoadScene("Bad");
        w.Host.Step();
        Assert.Equal("Good", Scenes.activeSceneName);
        Assert.NotNull(GameObject.Find("Stay"));
        Assert.Contains(w.Errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Missing_resources_give_none_quietly_and_damaged_ones_are_named_once()
    {
        using var tc = new TempContent();
        File.WriteAllText(Path.Combine(tc.Root, "resources", "broken.png"), "not a png");
        using var w = new TestWorld(tc.Store);
        Assert.Null(Resources.Load<Sprite>("nothing/here"));
        Assert.Null(Resources.Load<AudioClip>("nothing"));
        Assert.Null(Resources.Load<Sprite>("../../etc/passwd"));
        Assert.Empty(w.Errors);
        Assert.Null(Resources.Load<Sprite>("broken"));
        Assert.Null(Resources.Load<Texture>("broken"));
        Assert.Equal("content/resources/broken.png", Assert.Single(w.Errors).Split(' ')[1]);
    }
}
