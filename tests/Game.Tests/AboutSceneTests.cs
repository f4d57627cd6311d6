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
}
