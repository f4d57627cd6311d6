using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>A downloaded scene without a working way back to "Main" gets the engine's home button over it.</summary>
public sealed partial class MoreGamesButtonTests
{
    [Theory]
    [InlineData("the scene as the site makes it", true)]
    [InlineData("no home button", false)]
    [InlineData("a home button that leads to a scene there is not", false)]
    [InlineData("a home button scaled to nothing", false)]
    [InlineData("a home button outside the view", false)]
    [InlineData("a home button that cannot be pressed", false)]
    [InlineData("an inactive home button", false)]
    public void A_downloaded_scene_always_has_a_way_back_to_Main(string what, bool itsOwnWorks)
    {
        var scene = JsonNode.Parse(Entry(_site[MoreGames.ScenePath], "scenes/MoreGames.json"))!.AsObject();
        var objects = scene["objects"]!.AsArray();
        var home = All(objects).First(o => (string?)o["name"] == "MoreGames_home_green").AsObject();
        switch (what)
        {
            case "the scene as the site makes it": break;
            case "no home button": objects.Remove(home); break;
            case "a home button that leads to a scene there is not":
                home["components"]!.AsArray().First(c => (string?)c!["type"] == "MoreGamesScript")!["MainScene"] = "Nowhere"; break;
            case "a home button scaled to nothing": home["scale"] = new JsonArray(0, 0, 0); break;
            case "a home button outside the view": home["position"] = new JsonArray(40, 0, 0); break;
            case "a home button that cannot be pressed":
                var components = home["components"]!.AsArray();
                components.Remove(components.First(c => ((string?)c!["type"])!.EndsWith("Collider2D", StringComparison.Ordinal)));
                break;
            case "an inactive home button": home["active"] = false; break;
            default: throw new ArgumentException(what);
        }
        Serve(PackBytes("scenes", ("scenes/MoreGames.json", Encoding.UTF8.GetBytes(scene.ToJsonString()))));
        NewRun();
        Settle();
        _run!.Run(0.6f);
        Press(Button);
        Assert.Equal("MoreGames", _run.Scene);
        var engineHome = _run.World.rootObjects.FirstOrDefault(o => o.name == World.EngineHomeName);
        if (itsOwnWorks)
        {
            Assert.Null(engineHome);
            AssertQuiet();
            return;
        }
        Assert.NotNull(engineHome);
        Assert.Equal("ui/home", engineHome!.GetComponent<SpriteRenderer>()!.sprite!.name);
        lock (_log)
        {
            Assert.Contains("the downloaded scene 'MoreGames' has no working way back to 'Main'", Assert.Single(_log));
            _log.Clear();
        }
        // Within the view's top-left corner, where the game keeps its own.
        var cam = Camera.main!;
        var p = engineHome.transform.position;
        Assert.InRange(p.X, cam.transform.position.X - cam.orthographicSize * Camera.DesignAspect, cam.transform.position.X - cam.orthographicSize);
        Assert.InRange(p.Y, cam.transform.position.Y, cam.transform.position.Y + cam.orthographicSize);
        Press(engineHome);
        Assert.Equal("Main", _run.Scene);
        AssertQuiet();
    }
}
