using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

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
