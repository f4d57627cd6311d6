using System.Numerics;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>The menu buttons as they stand in the real scenes.</summary>
public sealed class ButtonSceneTests : IDisposable
{
    readonly RecordingOpener _opener = new();

    // The buttons as a build without the grown-ups' check has them (GateTests has them with it).
    public ButtonSceneTests() { Platform.Reset(); Platform.linkOpener = _opener; ParentalGate.isOn = false; }
    public void Dispose() { Platform.Reset(); ParentalGate.isOn = Settings.parentalGate; }

    [Fact]
    public void A_tyre_spins_and_slides_in_the_menu()
    {
        General.LoadingScreen = false;
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        var tire = run.Find("tire1");
        float x0 = tire.transform.position.X, r0 = tire.transform.rotation;
        run.Run(0.9f);
        Assert.Equal(x0, tire.transform.position.X, 3);          // the slide waits 1 s before every run
        Assert.NotEqual(r0, tire.transform.rotation);              // the spin starts at once
        run.Run(1.6f);
        Assert.True(MathF.Abs(tire.transform.position.X - x0) > 0.5f, "the tyre should slide towards x -10");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_steering_wheel_rocks_towards_45_degrees()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        var wheel = run.Find("volante1");
        var seen = new List<float>();
        for (int i = 0; i < 6 * 60; i++) { run.Step(); seen.Add(wheel.transform.rotation); }
        Assert.InRange(seen.Max(), 44.5f, 45.01f);
        Assert.True(seen.Last() < 44f, "after 6 s it is on its way back");
    }

    [Fact]
    public void In_the_puzzle_the_tyre_template_stands_still_and_a_copy_is_kicked_up_when_it_lands()
    {
        using var run = new GameRun("Puzzle");
        var tire = run.Find("tire");
        var at = tire.transform.position;
        float rot = tire.transform.rotation;
        run.Run(2f);
        Assert.Equal(at, tire.transform.position);
        Assert.Equal(rot, tire.transform.rotation);

        var copy = GameObject.Instantiate(tire);
        copy.transform.position = new Vector3(0, -3, 0);
        var body = copy.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 1f;
        bool wentUp = false;
        for (int i = 0; i < 120 && !wentUp; i++)
        {
            run.Step(0.02f);
            wentUp = body.velocity.Y > 1f;
        }
        Assert.True(wentUp, "a landing tyre gets an upward kick");
        Assert.True(body.velocity.X < 0, "the kick leans to the left");
    }

    [Fact]
    public void Music_pauses_and_plays_again()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        run.Step();
        var song = run.Find("song").GetComponent<AudioSource>()!;
        Assert.True(song.isPlaying);
        var music = run.Find("music").transform.position;
        run.Host.PressWorld(music); run.Step(); run.Host.ReleaseWorld(music); run.Step();
        Assert.False(song.isPlaying);
        run.Host.PressWorld(music); run.Step(); run.Host.ReleaseWorld(music); run.Step();
        Assert.True(song.isPlaying);
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("rating", "https://play.google.com/store/apps/details?id=com.vorlane.zorbel")]
    [InlineData("email", "mailto:support@vorlane.example?subject=Review%20Zorbel&Body=")]
    public void The_grown_up_buttons_of_the_menu_can_be_pressed(string name, string link)
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        run.Step();
        var at = run.Find(name).transform.position;
        Assert.Same(run.Find(name), run.World.pointer.HitTest(run.Host.WorldToScreen(at)));
        run.Host.PressWorld(at); run.Step();
        Assert.Equal(new[] { link }, _opener.Opened);
    }
}
