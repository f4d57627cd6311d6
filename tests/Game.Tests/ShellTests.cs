using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>The splash of the start scene and the title that plays over the menu.</summary>
public class ShellTests
{
    static SpriteRenderer Renderer(GameRun run, string name) => run.Find(name).GetComponent<SpriteRenderer>()!;

    // ---- splash --------------------------------------------------------------------------------

    [Fact]
    public void The_program_opens_on_the_splash_with_the_logos_authored_opaque()
    {
        Assert.Equal("Start", Program.StartScene);
        using var run = new GameRun();
        run.Host.Load("Start");
        // Before the first frame: as authored.
        Assert.Equal(1f, Renderer(run, "vorlaneLogo").color.a);
        Assert.Equal(1f, Renderer(run, "vorlaneLogoTitle").color.a);
        Assert.NotNull(Renderer(run, "vorlaneLogo").sprite);
        run.Step();
        Assert.Equal(0f, Renderer(run, "vorlaneLogo").color.a);
        Assert.Equal(0f, Renderer(run, "vorlaneLogoTitle").color.a);
        Assert.Equal(1f, Renderer(run, "vorlaneLogo").color.r);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(new[] { 0.25f }, 16)]
    [InlineData(new[] { 0.5f }, 8)]
    [InlineData(new[] { 0.125f }, 32)]
    [InlineData(new[] { 2f }, 2)]
    [InlineData(new[] { 5f }, 1)]               // one long frame switches at once
    [InlineData(new[] { 3.9f, 0.1f }, 2)]       // 4.0 − 3.9 − 0.1 is just below 0 in 32-bit floats
    [InlineData(new[] { 3.75f, 0.125f, 0.125f }, 3)]
    public void Main_is_asked_for_on_the_first_frame_at_which_the_frame_times_reach_4_seconds(float[] frames, int switchFrame)
    {
        using var run = new GameRun("Start");
        var recorder = SceneRequestRecorder.Attach();
        for (int i = 1; i <= switchFrame; i++)
        {
            float dt = frames[Math.Min(i - 1, frames.Length - 1)];
            run.Step(dt);
            if (i < switchFrame)
            {
                Assert.Empty(recorder.requests);
                Assert.Equal("Start", run.Scene);
            }
        }
        Assert.Equal("Main", Assert.Single(recorder.requests));
        Assert.Equal("Main", run.Scene);
    }

    [Fact]
    public void The_fade_starts_only_when_the_fixed_clock_is_past_one_second_and_adds_each_frame_time()
    {
        using var run = new GameRun("Start");
        // Frames of one fixed step each: after frame n the fixed clock reads n × 0.02.
        for (int i = 0; i < 50; i++) run.Step(0.02f);
        Assert.Equal(1.0f, Time.fixedTime);
        Assert.Equal(0f, Renderer(run, "vorlaneLogo").color.a);
        Assert.Equal(0f, Renderer(run, "vorlaneLogoTitle").color.a);

        float expected = 0f;
        foreach (var dt in new[] { 0.02f, 0.05f, 0.1f, 0.03f, 0.3f })
        {
            run.Step(dt);
            expected += dt;
            Assert.Equal(expected, Renderer(run, "vorlaneLogo").color.a, 5);
            Assert.Equal(expected, Renderer(run, "vorlaneLogoTitle").color.a, 5);
        }
        // Nothing clamps the alpha.
        run.Run(1.5f, 0.1f);
        Assert.True(Renderer(run, "vorlaneLogo").color.a > 1.5f);
        Assert.Equal("Start", run.Scene);
    }

    [Fact]
    public void The_star_slides_and_turns_and_the_logo_parts_fly_apart()
    {
        using var run = new GameRun("Start");
        var star = run.Find("moving_star").transform;
        run.Run(0.98f, 0.02f);
        Assert.Equal(0f, star.localRotation, 3);             // the turn waits 1 s
        run.Run(1.04f, 0.02f);                              // 2.02 s
        Assert.Equal(500f, star.localPosition.X, 2);
        run.Run(1.0f, 0.02f);                               // 3.02 s
        Assert.Equal(-108f, star.localRotation, 2);
        Assert.Equal(0f, run.Find("vorlaneLogoTitle").transform.localPosition.X, 3);
        run.Run(0.9f, 0.02f);                               // 3.92 s: 0.12 s into the 0.3 s fly-out
        Assert.InRange(run.Find("vorlaneLogoTitle").transform.localPosition.X, 300f, 500f);
        Assert.InRange(run.Find("vorlaneLogo").transform.localPosition.X, -500f, -300f);
        // 500 canvas units are 5 world units.
        Assert.Equal(5f, star.position.X, 2);
    }

    [Fact]
    public void The_chime_sounds_at_0_6_s_and_the_pop_at_2_5_s()
    {
        using var run = new GameRun("Start");
        run.Run(3.5f, 0.02f);
        var chime = Assert.Single(run.World.audio.playLog, e => e.clip == "magic-chime-02");
        var pop = Assert.Single(run.World.audio.playLog, e => e.clip == "cartoon-sounds-pops-01");
        Assert.InRange(chime.time, 0.58, 0.64);
        Assert.InRange(pop.time, 2.48, 2.54);
        var splash = run.Find("Splash").GetComponent<SplashScript>()!;
        Assert.Equal("magic-chime-02", splash.audioChime!.clip!.name);
        Assert.Equal("cartoon-sounds-pops-01", splash.audioPop!.clip!.name);
        Assert.Empty(run.Errors);
    }

    // ---- title ---------------------------------------------------------------------------------

    static readonly string[] TitleObjects = ["title_zorbel", "title_puzzle", "background_loading", "drive_grass"];

    static Dictionary<string, Vector3> Places(GameRun run) =>
        TitleObjects.ToDictionary(n => n, n => run.Find(n).transform.position);

    [Fact]
    public void The_title_slides_in_over_the_menu_sounds_the_siren_and_reloads_Main_once()
    {
        using var run = new GameRun("Main");
        var authored = Places(run);
        int loads = run.World.scenes.loadCount;
        run.Step(0.02f);
        Assert.Equal(new Vector3(0, 0, 20), run.Find("background_loading").transform.position);
        run.Run(1.0f, 0.02f);
        Assert.Equal(0f, run.Find("title_zorbel").transform.position.X, 3);
        run.Run(1.2f, 0.02f);
        Assert.Equal(1f, run.Find("title_puzzle").transform.position.X, 3);
        // On screen, covering the menu: drawn after everything of the menu.
        int menuTop = run.World.rootObjects.Where(o => !TitleObjects.Contains(o.name))
            .SelectMany(o => new[] { o }.Concat(Descendants(o))).Select(o => o.GetComponent<Renderer>()?.sortingOrder ?? int.MinValue).Max();
        Assert.True(Renderer(run, "background_loading").sortingOrder > menuTop);
        Assert.True(General.LoadingScreen);

        run.Run(3.85f, 0.02f);  // 6.07 s
        Assert.False(General.LoadingScreen);
        Assert.Equal(loads + 1, run.World.scenes.loadCount);
        Assert.Equal("Main", run.Scene);
        Assert.Equal(4, run.World.audio.playLog.Count(e => e.clip == "siren"));   // one per title object

        // Later loads leave the title objects where the scene puts them, out of the way of the menu.
        run.Run(8f, 0.05f);
        Scenes.LoadScene("Main");
        run.Run(3f, 0.05f);
        Assert.Equal(authored, Places(run));
        Assert.Equal(loads + 2, run.World.scenes.loadCount);
        Assert.DoesNotContain(run.World.audio.playLog, e => e.clip == "siren" && e.time > 4);
        foreach (var name in new[] { "title_zorbel", "title_puzzle", "background_loading" })
        {
            var p = run.Find(name).transform.position;
            var s = Renderer(run, name).worldSize;
            Assert.True(MathF.Abs(p.X) - s.X / 2 >= 10f || MathF.Abs(p.Y) - s.Y / 2 >= 5.625f, $"{name} is in view at {p}");
        }
        Assert.Empty(run.Errors);
    }

    static IEnumerable<GameObject> Descendants(GameObject o)
    {
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var c = o.transform.GetChild(i).gameObject;
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    [Fact]
    public void Leaving_Main_during_the_title_keeps_it_pending_and_the_next_load_plays_it_again()
    {
        using var run = new GameRun("Main");
        var authored = Places(run);
        run.Run(2f, 0.02f);
        // A car button pressed during the title: the press lands on the title, which covers the menu.
        run.Host.PressWorld(run.Find("Cube/car_1").transform.position);
        run.Step(0.02f);
        Assert.Null(General.ActualCar);
        Assert.True(General.LoadingScreen);

        // Left all the same (and come back): the title is still to be shown and plays again.
        Scenes.LoadScene("Puzzle");
        run.Step(0.02f);
        Assert.True(General.LoadingScreen);
        Scenes.LoadScene("Main");
        run.Step(0.02f);
        Assert.Equal(authored, Places(run));
        run.Step(0.02f);
        Assert.Equal(new Vector3(0, 0, 20), run.Find("background_loading").transform.position);
        run.Run(1.1f, 0.02f);
        Assert.Equal(0f, run.Find("title_zorbel").transform.position.X, 3);
        run.Run(5f, 0.02f);
        Assert.False(General.LoadingScreen);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.125f)]
    public void Every_title_instance_sounds_the_siren_once_on_the_first_frame_past_3_seconds(float dt)
    {
        using var run = new GameRun("Main");
        // A title element with a name of its own: counts time and sounds, does not move.
        var extra = new GameObject("title_other");
        extra.transform.position = new Vector3(3, 3, 0);
        extra.AddComponent<LoadingScript>();

        int atThree = (int)MathF.Round(3f / dt);
        for (int i = 1; i <= atThree; i++) run.Step(dt);
        Assert.DoesNotContain(run.World.audio.playLog, e => e.clip == "siren");
        Assert.Equal(3.0, extra.GetComponent<LoadingScript>()!.timer);

        run.Step(dt);
        var sirens = run.World.audio.playLog.Where(e => e.clip == "siren").ToList();
        Assert.Equal(5, sirens.Count);
        Assert.All(sirens, e => { Assert.Equal("oneshot", e.kind); Assert.Equal(0.3f, e.volume, 4); });
        foreach (var name in TitleObjects.Append("title_other"))
            Assert.True(run.Find(name).GetComponent<LoadingScript>()!.police);

        run.Run(2.5f, dt);   // until the title ends
        Assert.Equal(5, run.World.audio.playLog.Count(e => e.clip == "siren"));
        Assert.Equal(new Vector3(3, 3, 0), extra.transform.position);
    }

    [Fact]
    public void With_the_title_played_the_title_components_do_nothing()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        var authored = Places(run);
        run.Run(7f, 0.05f);
        Assert.Equal(authored, Places(run));
        Assert.All(TitleObjects, n => Assert.Equal(0.0, run.Find(n).GetComponent<LoadingScript>()!.timer));
        Assert.DoesNotContain(run.World.audio.playLog, e => e.clip == "siren");
        Assert.Equal(1, run.World.scenes.loadCount);
    }
}
