using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

public sealed class AboutSceneTests : IDisposable
{
    readonly RecordingOpener _opener = new();
    public AboutSceneTests() { Platform.Reset(); Platform.linkOpener = _opener; ParentalGate.isOn = false; }
    public void Dispose() { Platform.Reset(); ParentalGate.isOn = Settings.parentalGate; }

    [Fact]
    public void The_about_page_rates_in_the_store_and_goes_home()
    {
        Platform.deviceModel = "Test Tablet";
        using var run = new GameRun("scene_about");
        run.Step();
        var rate = run.Find("rate").transform.position;
        run.Host.PressWorld(rate); run.Step(); run.Host.ReleaseWorld(rate); run.Step();
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.vorlane.zorbel" }, _opener.Opened);
        var home = run.Find("home").transform.position;
        run.Host.PressWorld(home); run.Step();
        Assert.Equal("Main", run.Scene);
        Assert.Empty(run.Errors);
    }

    static void Tap(GameRun run, string name)
    {
        var at = run.Find(name).transform.position;
        run.Host.PressWorld(at); run.Step(); run.Host.ReleaseWorld(at); run.Step();
    }

    static int MusicLevel(GameRun run) =>
        Enumerable.Range(1, 5).Count(i => run.Find("sound_panel/music_level_" + i).GetComponent<SpriteRenderer>()!.sprite?.name?.EndsWith("level_on", StringComparison.Ordinal) ?? false);

    static void Go(GameRun run, string scene) { run.Host.Load(scene); run.Step(); run.Step(); }

    /// <summary>
    /// The menu's music switch and the about page's music volume tell the same story: switched off
    /// in the menu, the page shows no music and a step up switches it on at the first level;
    /// stepped down to nothing on the page, the menu shows it off and switches it on at that level.
    /// </summary>
    [Theory]
    [InlineData("switched off in the menu")]
    [InlineData("stepped down to nothing on the page")]
    public void The_music_switch_and_the_music_volume_agree_both_ways(string how)
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        Go(run, "Main");
        var song = run.Find("song").GetComponent<AudioSource>()!;
        var audio = run.World.audio;
        if (how == "switched off in the menu")
        {
            Tap(run, "music");
            Go(run, "scene_about");
            Assert.Equal(0, MusicLevel(run));
            Tap(run, "sound_panel/music_down");
            Assert.Equal(0, MusicLevel(run));
            Assert.False(song.isPlaying);
            Tap(run, "sound_panel/music_up");
            Assert.True(song.isPlaying);
            Assert.Equal(0.2f, audio.musicVolume, 3);
            Assert.Equal(1, MusicLevel(run));
            Go(run, "Main");
            Assert.Equal("ui/music", run.Find("music").GetComponent<SpriteRenderer>()!.sprite!.name);
        }
        else
        {
            Go(run, "scene_about");
            Assert.Equal(5, MusicLevel(run));
            for (int i = 0; i < 4; i++) Tap(run, "sound_panel/music_down");
            Assert.True(song.isPlaying);
            Assert.Equal(1, MusicLevel(run));
            Tap(run, "sound_panel/music_down");
            Assert.False(song.isPlaying);
            Assert.Equal(0, MusicLevel(run));
            Go(run, "Main");
            Assert.Equal("ui/music_off", run.Find("music").GetComponent<SpriteRenderer>()!.sprite!.name);
            Tap(run, "music");
            Assert.True(song.isPlaying);
            Assert.Equal(0.2f, audio.musicVolume, 3);
        }
        Assert.Empty(run.Errors);
    }
}
