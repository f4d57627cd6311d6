using System.IO.Compression;
using System.Numerics;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>
/// The buttons of the more-games scene as PromoBuilder makes it: tiles and the rate button choose
/// what "result_11" opens, the popup shows and hides, home goes back to "Main".
/// </summary>
public sealed class MoreGamesScriptTests : IDisposable
{
    readonly RecordingOpener _opener = new();
    readonly GameRun _run;
    static readonly string SceneText = SceneOfThePackage();

    public MoreGamesScriptTests()
    {
        Platform.Reset();
        Platform.linkOpener = _opener;
        ParentalGate.isOn = false;   // as without the grown-ups' check (GateTests has the scene with it)
        _run = new GameRun();
    }

    public void Dispose()
    {
        _run.Dispose();
        Platform.Reset();
        ParentalGate.isOn = Settings.parentalGate;
    }

    /// <summary>The scene inside the more-games package as the maker's site serves it.</summary>
    internal static string PackagedScene => SceneText;

    static string SceneOfThePackage()
    {
        var pkg = Site.Build("http://127.0.0.1:1")[MoreGames.ScenePath];
        using var zip = new ZipArchive(new MemoryStream(pkg));
        using var r = new StreamReader(zip.GetEntry("scenes/MoreGames.json")!.Open());
        return r.ReadToEnd();
    }

    void Open(string? renameTile = null)
    {
        var text = renameTile == null ? SceneText : SceneText.Replace("\"com.vorlane.animals\"", System.Text.Json.JsonSerializer.Serialize(renameTile));
        _run.World.content.AddScene("MoreGamesTest", text);
        _run.Host.Load("MoreGamesTest");
        _run.Step();
    }

    Vector3 PopupScale => _run.Find("MoreGames_nav_menu").transform.localScale;
    string OpenUrl => _run.Find("result_11").GetComponent<MoreGamesScript>()!.OpenUrl;

    void Press(string name)
    {
        var at = _run.Find(name).transform.position;
        _run.Host.PressWorld(at + new Vector3(0.05f, -0.05f, 0));
        _run.Step();
        _run.Host.ReleaseWorld(at);
        _run.Step();
    }

    const string Store = "https://play.google.com/store/apps/details?id=";

    [Theory]
    [InlineData(new[] { "com.vorlane.trains", "result_11" }, new[] { Store + "com.vorlane.trains" }, 0f)]
    [InlineData(new[] { "com.vorlane.music", "result_9", "com.vorlane.shapes", "result_11" }, new[] { Store + "com.vorlane.shapes" }, 0f)]
    [InlineData(new[] { "btnRate", "result_11" }, new[] { Store + "com.vorlane.zorbel" }, 0f)]
    [InlineData(new[] { "com.vorlane.colors" }, new string[0], 45f)]
    [InlineData(new[] { "com.vorlane.colors", "result_15", "com.vorlane.trains", "result_15" }, new string[0], 0f)]
    [InlineData(new[] { "btnRate", "result_9" }, new string[0], 0f)]
    public void Presses_open_the_chosen_store_page_and_show_or_hide_the_popup(string[] presses, string[] opened, float popup)
    {
        Open();
        Assert.Equal(Vector3.Zero, PopupScale);
        foreach (var p in presses) Press(p);
        Assert.Equal(opened, _opener.Opened);
        Assert.Equal(new Vector3(popup), PopupScale);
        Assert.Empty(_run.Errors);
    }

    [Theory]
    [InlineData("com.vorlane.zorbel")]
    [InlineData("org.example.reported")]
    public void The_rate_button_offers_this_apps_identifier_as_the_platform_reports_it(string reported)
    {
        Platform.packageIdentifier = reported;
        Open();
        Press("btnRate");
        Assert.Equal(reported, OpenUrl);
        Press("result_11");
        Assert.Equal([Store + reported], _opener.Opened);
    }

    [Fact]
    public void Result_11_before_any_choice_opens_the_store_link_alone()
    {
        // This scene opens its popup only through a choice; a scene could show it from the start.
        Open();
        _run.Find("MoreGames_nav_menu").transform.localScale = new Vector3(45f);
        Press("result_11");
        Assert.Equal([Store], _opener.Opened);
        Assert.Equal(Vector3.Zero, PopupScale);
    }

    /// <summary>The open store box dims the whole view behind it, over the tiles and under the box; closed, nothing is dimmed.</summary>
    [Fact]
    public void The_open_store_box_dims_the_whole_view_behind_it()
    {
        Open();
        var shade = _run.Find("MoreGames_nav_menu/popup_shade").GetComponent<SpriteRenderer>()!;
        // Its picture comes with the assets package, drawn at 100 pixels a unit.
        var picture = Zorbel.ContentBuilder.Art.Promo.MoreGamesPictures().Single(p => p.path == "moregames/shade");
        Vector2 Drawn() => new Vector2(picture.w, picture.h) / 100f * new Vector2(shade.transform.lossyScale.X, shade.transform.lossyScale.Y);
        Assert.True(Drawn().X < 0.01f, "the shade shows while the box is closed");
        Press("com.vorlane.animals");
        var size = Drawn();
        Assert.True(size.X >= 20f && size.Y >= 11.25f, $"the shade covers only {size}");
        int tiles = _run.Find("com.vorlane.animals").GetComponent<SpriteRenderer>()!.sortingOrder;
        int box = _run.Find("MoreGames_nav_menu/panel").GetComponent<SpriteRenderer>()!.sortingOrder;
        Assert.InRange(shade.sortingOrder, tiles + 1, box - 1);
        Press("result_15");
        Assert.True(Drawn().X < 0.01f);
        Assert.Empty(_run.Errors);
    }

    [Theory]
    [InlineData("result_9")]
    [InlineData("result_15")]
    public void Closing_the_popup_keeps_the_chosen_identifier(string close)
    {
        Open();
        Press("com.vorlane.animals");
        Assert.Equal("com.vorlane.animals", OpenUrl);
        Press(close);
        Assert.Equal(Vector3.Zero, PopupScale);
        Assert.Equal("com.vorlane.animals", OpenUrl);
        Press("result_11");                               // hidden: scale 0 leaves nothing to press
        Assert.Empty(_opener.Opened);
        Press("btnRate");
        Press("result_11");
        Assert.Equal([Store + "com.vorlane.zorbel"], _opener.Opened);
    }

    [Theory]
    [InlineData("evil;rm -rf ~")]
    [InlineData("javascript:x")]
    [InlineData("com.vorlane.trains&referrer=x")]
    [InlineData("..")]
    [InlineData("noDotAtAll")]
    public void A_tile_whose_name_is_not_a_package_identifier_opens_nothing(string name)
    {
        Open(renameTile: name);
        Press(name);
        Assert.Equal(new Vector3(45f), PopupScale);
        Press("result_11");
        Assert.Empty(_opener.Opened);
        Assert.Equal(Vector3.Zero, PopupScale);
    }

    [Fact]
    public void The_home_button_goes_back_to_the_menu()
    {
        Open();
        Press("MoreGames_home_green");
        Assert.Equal("Main", _run.Scene);
    }

    [Fact]
    public void The_tiles_are_the_makers_other_titles_from_the_settings()
    {
        Open();
        foreach (var (_, package) in Settings.otherTitles)
            Assert.NotNull(_run.Find(package).GetComponent<MoreGamesScript>());
        Assert.True(MoreGamesScript.IsPackageIdentifier(Platform.AppPackageIdentifier));
    }
}
