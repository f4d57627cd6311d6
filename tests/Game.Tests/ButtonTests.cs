using System.Numerics;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

public sealed class ButtonTests : IDisposable
{
    readonly RecordingOpener _opener = new();

    // The buttons as a build without the grown-ups' check has them (GateTests has them with it).
    public ButtonTests()
    {
        Platform.Reset();
        Platform.linkOpener = _opener;
        ParentalGate.isOn = false;
    }

    public void Dispose() { Platform.Reset(); ParentalGate.isOn = Settings.parentalGate; }

    const string Store = "https://play.google.com/store/apps/details?id=com.vorlane.zorbel";

    static string ButtonScene(string name, bool withSong = false) => $$"""
    { "objects": [
      { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
      { "name": "{{name}}", "components": [ { "type": "BoxCollider2D", "size": [2, 2] }, { "type": "ButtonScript" } ] }
      {{(withSong ? ", { \"name\": \"song\", \"components\": [ { \"type\": \"AudioSource\", \"loop\": true } ] }" : "")}}
    ] }
    """;

    static GameRun RunWithButton(string name, string sceneName = "Buttons", bool withSong = false)
    {
        var run = new GameRun();
        run.World.content.AddScene(sceneName, ButtonScene(name, withSong));
        run.World.content.AddScene("scene_about", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        run.World.content.AddScene("TestCar", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        run.Host.Load(sceneName);
        run.Step();
        return run;
    }

    public static IEnumerable<object?[]> Actions() => new[]
    {
        new object?[] { "rating", Store, null },
        new object?[] { "About_Zorbel", Store, null },
        new object?[] { "Vorlane_Trains", "https://play.google.com/store/apps/details?id=com.vorlane.trains", null },
        new object?[] { "Vorlane_Music", "https://play.google.com/store/apps/details?id=com.vorlane.music", null },
        new object?[] { "email", "mailto:support@vorlane.example?subject=Review%20Zorbel&Body=", null },
        new object?[] { "amazon", Settings.shopLink, null },
        new object?[] { "setting", null, "scene_about" },
        new object?[] { "volante", null, "TestCar" },
        new object?[] { "volante2", null, "TestCar" },
        new object?[] { "leaderboard", null, null },
        new object?[] { "music2", null, null },
        new object?[] { "Rating", null, null },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_button_name_does_what_its_name_says_and_only_that(string name, string? link, string? scene)
    {
        using var run = RunWithButton(name);
        run.Host.PressWorld(Vector3.Zero);
        run.Step();
        run.Host.ReleaseWorld(Vector3.Zero);
        run.Step();
        Assert.Equal(link == null ? Array.Empty<string>() : new[] { link }, _opener.Opened);
        Assert.Equal(scene ?? "Buttons", run.Scene);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Share_hands_the_subject_and_exact_body_through_the_bridge_in_order_and_opens_a_mail()
    {
        Platform.lineSeparator = "\n";
        using var run = RunWithButton("share");
        var button = run.Find("share").GetComponent<ButtonScript>()!;
        Assert.Equal("Zorbel Free", button.subject);
        Assert.Equal("Zorbel is a safe place for toddlers to play while learning new skills. \n\n " + Store + " ", button.body);
        JavaBridge.Reset();
        run.Host.PressWorld(Vector3.Zero);
        run.Step();
        Assert.Equal(new[]
        {
            "class android.content.Intent",
            "new android.content.Intent(0)",
            "static android.content.Intent.ACTION_SEND",
            "android.content.Intent.setAction(android.intent.action.SEND)",
            "android.content.Intent.setType(text/plain)",
            "static android.content.Intent.EXTRA_SUBJECT",
            "android.content.Intent.putExtra(android.intent.extra.SUBJECT, Zorbel Free)",
            "static android.content.Intent.EXTRA_TEXT",
            $"android.content.Intent.putExtra(android.intent.extra.TEXT, {button.body})",
            "class zorbel.engine.Player",
            "static zorbel.engine.Player.currentActivity",
            "android.app.Activity.startActivity(android.content.Intent)",
        }, JavaBridge.calls);
        var mail = Assert.Single(_opener.Opened);
        Assert.Equal("mailto:?subject=Zorbel%20Free&body=" + Uri.EscapeDataString(button.body), mail);
    }

    [Theory]
    [InlineData("Amazon KFTT", "http://www.amazon.com/gp/mas/dl/android?p=com.vorlane.zorbel")]
    [InlineData("AMAZON Fire", "http://www.amazon.com/gp/mas/dl/android?p=com.vorlane.zorbel")]
    [InlineData("my amazonian tablet", "http://www.amazon.com/gp/mas/dl/android?p=com.vorlane.zorbel")]
    [InlineData("Pixel 7", Store)]
    [InlineData("", Store)]
    public void The_rate_button_picks_the_store_by_the_device_model(string model, string expected)
    {
        Platform.deviceModel = model;
        using var run = new GameRun();
        run.World.content.AddScene("Rate", """
        { "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
                       { "name": "rate", "components": [ { "type": "BoxCollider2D" }, { "type": "RateScript" } ] } ] }
        """);
        run.Host.Load("Rate");
        run.Step();
        run.Host.PressWorld(Vector3.Zero);
        run.Step();
        Assert.Equal(new[] { expected }, _opener.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("smb://host/share")]
    [InlineData("../etc/passwd")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("-x")]
    [InlineData("--help")]
    [InlineData("https://ok.example/\"; rm -rf ~; echo \"")]
    [InlineData("https://ok.example/a'b")]
    [InlineData("https://ok.example/\nfile:///etc/passwd")]
    [InlineData("https://")]
    [InlineData("mailto:")]
    [InlineData("")]
    [InlineData(null)]
    public void Hostile_links_never_reach_the_opener(string? url)
    {
        Assert.False(Platform.OpenURL(url));
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.vorlane.zorbel")]
    [InlineData("http://www.amazon.com/gp/mas/dl/android?p=com.vorlane.zorbel")]
    [InlineData("mailto:support@vorlane.example?subject=Review%20Zorbel&Body=")]
    [InlineData("market://details?id=com.vorlane.zorbel")]
    public void Good_links_reach_the_opener_as_one_argument(string url)
    {
        Assert.True(Platform.OpenURL(url));
        Assert.Equal(new[] { url }, _opener.Opened);
        var psi = DesktopLinkOpener.Command(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.Equal(new[] { url }, psi.ArgumentList);
    }

    [Fact]
    public void Links_built_from_the_settings_pass_the_check()
    {
        Assert.True(Links.IsSafe(Settings.shopLink));
        Assert.True(Links.IsSafe(Settings.StorePage(Platform.AppPackageIdentifier)));
        Assert.True(Links.IsSafe(Settings.amazonAppstoreUrl + Platform.AppPackageIdentifier));
        Assert.True(Links.IsSafe("mailto:" + Settings.supportMailAddress + "?subject=Review%20Zorbel&Body="));
        Assert.All(Settings.otherTitles, t => Assert.True(Links.IsSafe(Settings.StorePage(t.package))));
        Assert.Equal(5, Settings.otherTitles.Length);
    }
}
