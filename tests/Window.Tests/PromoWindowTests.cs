using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>
/// The maker's site in a real window: PromoServer serves the site PromoBuilder made, the game is
/// built to ask it, and a stand-in "xdg-open" on PATH writes down what the game hands it. Without a
/// server the banner keeps its own picture and the game stays quiet.
/// </summary>
public sealed class PromoWindowTests
{
    readonly ITestOutputHelper _output;
    public PromoWindowTests(ITestOutputHelper output) => _output = output;

    static string OutDir(string name)
    {
        var d = Path.Combine(Places.outDir, name);
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void The_makers_site_plays_in_a_real_window()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = OutDir("promo");
        using var site = PromoSite.Start(Path.Combine(dir, "site"));
        var gameRoot = Path.Combine(dir, "game");
        site.BuildGame(gameRoot);
        var opener = new StandInOpener(Path.Combine(dir, "opener"));
        var screens = new ReferenceScreens(Places.references, dir, Places.refresh);
        using var session = new PromoSession(_output, dir, gameRoot, opener);
        var problems = new List<string>();

        // The banner: the server's picture, and a tap hands exactly the server's link to the opener.
        var banner = session.BannerArea();
        var seen = session.WaitForBanner(banner, BannerLook.Server, 40);
        Assert.True(seen == BannerLook.Server, $"the banner never showed the server's picture (last seen: {seen}); see {dir}");
        session.Shot("banner_server");

        // A grown-up's short tap, well off the banner's centre, then the grown-ups' check.
        var (cx, cy) = (banner.x + banner.width / 2, banner.y + banner.height / 2);
        session.game.Play(new Gesture().MoveTo(cx + 110, cy + 12).Down().Pause(0.12).Up());
        Thread.Sleep(500);
        Assert.Empty(opener.Calls());
        var codes = new Random(GrownUpTaps.Seed);
        GrownUpTaps.Pass(session.game, ParentalGate.NewCode(codes), PromoSession.Width, PromoSession.Height);
        var calls = opener.WaitFor(1, 5);
        Assert.True(calls.Count == 1, $"the opener was called {calls.Count} times: {string.Join(" | ", calls.Select(c => string.Join(" ", c)))}");
        Assert.Equal([Zorbel.PromoBuilder.Site.BannerLink], calls[0]);
        Assert.True(site.Requests("/ads/setup.txt?app=zorbel") >= 1, "the server saw no request for the settings:\n" + string.Join("\n", site.log));
        Assert.True(site.Requests("/ads/banner.png") >= 1, "the server saw no request for the picture");

        // The more-games button has grown beside the grown-ups' row; it opens the downloaded scene.
        var button = session.MoreGamesArea();
        Assert.True(session.WaitForMoreGamesButton(button, 15), $"the more-games button did not appear; see {dir}");
        session.Shot("main_moregames");
        Assert.Equal(1, site.Requests("/moregames/assets.pkg"));
        Assert.Equal(1, site.Requests("/moregames/scene.pkg"));
        session.game.Play(new Gesture().MoveTo(button.x + button.width / 2 + 6, button.y + button.height / 2 - 5).Down().Pause(0.1).Up());
        var plan = session.MoreGamesPlan();
        Thread.Sleep(1500);
        problems.Add(screens.Judge("moregames", session.Shot("moregames"), new Look([])) ?? "");

        // A tile asks the grown-ups, then opens the popup; "result_11" hands the tile's store page
        // to the opener and closes it.
        session.game.Play(new Gesture().MoveTo(plan.tile.x - 30, plan.tile.y + 25).Down().Pause(0.1).Up());
        Thread.Sleep(500);
        Assert.Single(opener.Calls());
        GrownUpTaps.Pass(session.game, ParentalGate.NewCode(codes), PromoSession.Width, PromoSession.Height);
        Thread.Sleep(800);
        problems.Add(screens.Judge("moregames_popup", session.Shot("moregames_popup"), new Look([])) ?? "");
        session.game.Play(new Gesture().MoveTo(plan.store.x + 12, plan.store.y + 4).Down().Pause(0.1).Up());
        calls = opener.WaitFor(2, 5);
        Assert.True(calls.Count == 2, $"the opener was called {calls.Count} times in all");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.vorlane.trains"], calls[1]);
        Thread.Sleep(800);
        problems.Add(screens.Judge("moregames_closed", session.Shot("moregames_closed"), new Look([]) { sameAs = "moregames" }) ?? "");

        // Home: back in the menu, the button there again at once (the packages stay loaded).
        session.game.Play(new Gesture().MoveTo(plan.home.x + 8, plan.home.y + 8).Down().Pause(0.1).Up());
        Assert.True(session.WaitForMoreGamesButton(button, 10), "no more-games button after going home");
        Assert.Equal(BannerLook.Server, session.LookAt(banner, "main_again"));
        Assert.Equal(1, site.Requests("/moregames/assets.pkg"));
        Assert.Equal(1, site.Requests("/moregames/scene.pkg"));

        problems.RemoveAll(p => p.Length == 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        if (Places.refresh) screens.CommitRefresh();
        session.AssertQuietLog();
    }

    [Fact]
    public void Without_a_server_the_banner_keeps_its_picture_and_the_game_stays_quiet()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = OutDir("promo-offline");
        var opener = new StandInOpener(Path.Combine(dir, "opener"));
        using var session = new PromoSession(_output, dir, Places.gameRoot, opener);

        var banner = session.BannerArea();
        var seen = session.WaitForBanner(banner, BannerLook.Scene, 40);
        Assert.True(seen == BannerLook.Scene, $"the banner did not show its own picture (last seen: {seen}); see {dir}");
        // It stays so: the menu after the title, a few seconds on.
        Thread.Sleep(3000);
        Assert.Equal(BannerLook.Scene, session.LookAt(banner, "banner_offline"));
        session.game.Play(new Gesture().MoveTo(banner.x + banner.width / 2 - 35, banner.y + banner.height / 2).Down().Pause(0.12).Up());
        Thread.Sleep(1500);
        Assert.Empty(opener.Calls());
        session.AssertQuietLog();
    }
}

public enum BannerLook { Other, Scene, Server }

/// <summary>One run of the game in a display of its own for the promotion tests.</summary>
public sealed class PromoSession : IDisposable
{
    readonly ITestOutputHelper _output;
    readonly VirtualDisplay _display;
    public GameWindow game { get; }
    public string dir { get; }
    public const int Width = 1280, Height = 720;

    public PromoSession(ITestOutputHelper output, string dir, string gameRoot, StandInOpener opener)
    {
        _output = output;
        this.dir = dir;
        var cache = Path.Combine(dir, "cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        Directory.CreateDirectory(cache);
        _display = VirtualDisplay.Start(Width, Height);
        var env = opener.Env();
        env["XDG_CACHE_HOME"] = cache;
        env["ZORBEL_GATE_SEED"] = GrownUpTaps.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game = GameWindow.Start(_display, gameRoot, dir, env);
        game.FindWindow(Width, Height);
    }

    /// <summary>Where the banner of "Main" is drawn, in window pixels (from the scene, through the headless engine).</summary>
    public PixelRect BannerArea()
    {
        using var plan = Planner.Open("Main", Width, Height, () => General.LoadingScreen = false);
        var b = plan.Find("banner");
        var size = b.GetComponent<SpriteRenderer>()!.sprite!.size * new Vector2(b.transform.lossyScale.X, b.transform.lossyScale.Y);
        var p = b.transform.position;
        var (x0, y0) = plan.Pixel(p + new Vector3(-size.X / 2, size.Y / 2, 0));
        var (x1, y1) = plan.Pixel(p + new Vector3(size.X / 2, -size.Y / 2, 0));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where the more-games button is drawn once grown (0.62 units square), in window pixels.</summary>
    public PixelRect MoreGamesArea()
    {
        using var plan = Planner.Open("Main", Width, Height, () => General.LoadingScreen = false);
        var b = plan.Find("moregames");
        var half = 0.31f;
        var (x0, y0) = plan.Pixel(b.transform.position + new Vector3(-half, half, 0));
        var (x1, y1) = plan.Pixel(b.transform.position + new Vector3(half, -half, 0));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where a tile, the popup's store button and the home button of the more-games scene are, in window pixels.</summary>
    public ((int x, int y) tile, (int x, int y) store, (int x, int y) home) MoreGamesPlan()
    {
        var pkg = Zorbel.PromoBuilder.Site.Build("http://127.0.0.1:1")[Zorbel.PromoBuilder.MoreGames.ScenePath];
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(pkg));
        using var reader = new StreamReader(zip.GetEntry($"scenes/{Zorbel.PromoBuilder.MoreGames.SceneName}.json")!.Open());
        using var plan = Planner.Open("Main", Width, Height, () => General.LoadingScreen = false);
        plan.world.content.AddScene("MoreGamesPlan", reader.ReadToEnd());
        plan.host.Load("MoreGamesPlan");
        plan.Find("MoreGames_nav_menu").transform.localScale = new Vector3(45f);
        return (plan.Pixel("com.vorlane.trains"), plan.Pixel("result_11"), plan.Pixel("MoreGames_home_green"));
    }

    /// <summary>True once the button's teal ring shows in its area (the sky there has none; looked at twice a second).</summary>
    public bool WaitForMoreGamesButton(PixelRect r, double seconds)
    {
        var until = game.now + seconds;
        int n = 0;
        while (game.now < until)
        {
            var pic = Picture.Load(Shot($"moregames_look_{n++ % 2}"));
            int teal = 0, all = 0;
            for (int y = r.y; y < r.y + r.height; y++)
                for (int x = r.x; x < r.x + r.width; x++)
                {
                    int i = (y * pic.width + x) * 3;
                    int R = pic.rgb[i], G = pic.rgb[i + 1], B = pic.rgb[i + 2];
                    all++;
                    if (R < 130 && G > 160 && B > 150 && G - R > 70 && B - G < 40) teal++;
                }
            _output.WriteLine($"          more-games area {r}: {teal * 100.0 / Math.Max(1, all):F0} % teal");
            if (teal > all * 0.12) return true;
            Thread.Sleep(400);
        }
        return false;
    }

    public string Shot(string name)
    {
        var path = Path.Combine(dir, name + ".png");
        game.Screenshot(path);
        _output.WriteLine($"{game.now,7:F2} s  {name}: {path}");
        return path;
    }

    /// <summary>
    /// Which picture the banner area shows: the server's ribbon is a strong blue, the game's own
    /// a strong red; the menu's pale sky and the title's brighter one count as neither.
    /// </summary>
    public BannerLook LookAt(PixelRect r, string shotName)
    {
        var pic = Picture.Load(Shot(shotName));
        int blue = 0, red = 0, all = 0;
        for (int y = r.y; y < r.y + r.height; y++)
            for (int x = r.x; x < r.x + r.width; x++)
            {
                if (x < 0 || y < 0 || x >= pic.width || y >= pic.height) continue;
                int i = (y * pic.width + x) * 3;
                int R = pic.rgb[i], G = pic.rgb[i + 1], B = pic.rgb[i + 2];
                all++;
                if (R < 125 && G > 90 && G < 165 && B > 200) blue++;
                if (R > 200 && G < 150 && B < 150) red++;
            }
        _output.WriteLine($"          banner area {r}: {blue * 100.0 / Math.Max(1, all):F0} % strong blue, {red * 100.0 / Math.Max(1, all):F0} % strong red");
        if (blue > all * 0.25 && red < all * 0.05) return BannerLook.Server;
        if (red > all * 0.25 && blue < all * 0.05) return BannerLook.Scene;
        return BannerLook.Other;
    }

    /// <summary>
    /// Looks at the banner every half second until it shows <paramref name="want"/> on two looks in
    /// a row (the title, which passes over the menu, is over by then); returns the last look.
    /// </summary>
    public BannerLook WaitForBanner(PixelRect r, BannerLook want, double seconds)
    {
        var until = game.now + seconds;
        var look = BannerLook.Other;
        int n = 0, inARow = 0;
        while (game.now < until)
        {
            if (!game.alive) throw new InvalidOperationException($"the game {game.exitDescription}; log {game.logPath}");
            look = LookAt(r, $"banner_look_{n++ % 2}");
            inARow = look == want ? inARow + 1 : 0;
            if (inARow == 2) return look;
            Thread.Sleep(500);
        }
        return look;
    }

    public void AssertQuietLog()
    {
        var problems = game.LogProblems();
        Assert.True(problems.Count == 0, "the game's log reports problems:\n" + string.Join("\n", problems));
        var warnings = game.logText.Split('\n').Where(l => l.Contains("[warn]")).ToList();
        Assert.True(warnings.Count == 0, "the game's log has warnings:\n" + string.Join("\n", warnings));
    }

    public void Dispose()
    {
        game.Dispose();
        _display.Dispose();
    }
}
