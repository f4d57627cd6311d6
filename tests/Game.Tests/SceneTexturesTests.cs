using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// What a scene load keeps of the pictures on the device, on the real menu: what it shows from its
/// first frames (in view, every frame of the mascot's animations), and what inactive objects
/// would show once switched on; not the title's backdrop and lettering waiting out of view once
/// the title has played, nor the cards of pages far from the one shown.
/// </summary>
public class SceneTexturesTests
{
    [Fact]
    public void The_menu_after_the_title_keeps_what_it_shows_and_lets_the_title_go()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        var kept = Kept(run);
        Texture Picture(string path) => run.World.content.Load<Sprite>(path)?.texture ?? throw new Xunit.Sdk.XunitException($"no picture {path}");

        string[] shown = ["menu/background", "title/drive_grass", "buttons/car_1", "menu/next", "boy/hello_00"];
        foreach (var path in shown) Assert.True(kept.Contains(Picture(path)), $"{path} is shown by the menu but let go");
        // Every frame of every state the mascot can play (a press plays one at once).
        var boy = run.Find("Boy").GetComponent<Animator>()!;
        foreach (var state in boy.states)
            foreach (var frame in state.frames)
                Assert.True(frame == null || kept.Contains(frame.texture), $"a frame of {state.name} is let go");
        string[] away = ["title/background_loading", "title/title_zorbel", "title/title_puzzle", "buttons/car_32"];
        foreach (var path in away) Assert.False(kept.Contains(Picture(path)), $"{path} is out of view and kept");

        // Switched off, an object may be switched on at once: its picture stays wherever it is.
        run.Find("car_32").SetActive(false);
        Assert.Contains(Picture("buttons/car_32"), Kept(run));
    }

    static HashSet<Texture> Kept(GameRun run)
    {
        var kept = new HashSet<Texture>();
        SceneTextures.ForKept(run.World, t => kept.Add(t));
        return kept;
    }
}
