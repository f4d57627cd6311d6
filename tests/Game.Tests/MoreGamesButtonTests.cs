using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>
/// The more-games button of "Main" against a real HTTP server on this machine serving the
/// packages PromoBuilder makes: downloads, the cache, later visits and runs, and packages that do
/// not open.
/// </summary>
public sealed partial class MoreGamesButtonTests : IDisposable
{
    const string Assets = "/moregames/assets.pkg", ScenePkg = "/moregames/scene.pkg";
    readonly LocalServer _server = new();
    readonly TempCache _cache = new();
    readonly RecordingOpener _opener = new();
    readonly SortedDictionary<string, byte[]> _site;
    readonly List<string> _log = new();
    readonly Action<string> _onLog;
    GameRun? _run;

    public MoreGamesButtonTests()
    {
        ParentalGate.isOn = false;   // the button enters at once, as without the grown-ups' check (GateTests has it with it)
        Platform.Reset();
        Platform.linkOpener = _opener;
        HttpLimits.Reset();
        _site = Site.Build(_server.address);
        _server.Serve(Assets, _site[MoreGames.AssetsPath], "application/zip");
        _server.Serve(ScenePkg, _site[MoreGames.ScenePath], "application/zip");
        PointAt(_server.address);
        _onLog = m => { lock (_log) _log.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        _run?.Dispose();
        _server.Dispose();
        _cache.Dispose();
        Settings.ResetAddresses();
        Platform.Reset();
        ParentalGate.isOn = Settings.parentalGate;
    }

    static void PointAt(string server)
    {
        Settings.promoServer = server;
        Settings.moreGamesAssets = server + Assets;
        Settings.moreGamesScene = server + ScenePkg;
    }

    /// <summary>A new run of the game (the cache stays), "Main" after the title.</summary>
    void NewRun()
    {
        _run?.Dispose();
        _run = new GameRun();
        General.LoadingScreen = false;
        _run.Host.Load("Main");
        _run.Step();
    }

    GameObject Button => _run!.Find("moregames");
    NavButtonScript Nav => Button.GetComponent<NavButtonScript>()!;
    bool Waiting => Nav.coroutines.Any(c => !c.isDone);

    /// <summary>Steps frames in real time until the button's routines have ended.</summary>
    void Settle(double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (Waiting && clock.Elapsed.TotalSeconds < seconds) { _run!.Step(); Thread.Sleep(2); }
        Assert.False(Waiting, "the button's routines were still waiting");
    }

    /// <summary>Back to "Main" from wherever the run is, as the home button does.</summary>
    void Revisit()
    {
        Scenes.LoadScene("Main");
        _run!.Step();
        Assert.Equal("Main", _run.Scene);
        _run.Step();
    }

    Vector3 ScaleNow => Button.transform.localScale;

    void AssertGrowsIn(float seconds = 0.5f)
    {
        // The tween starts in the frame the scene name is known: half-way at 0.25 s, 20 x 20 at 0.5 s.
        Assert.True(ScaleNow.X < 20f, $"already {ScaleNow}");
        _run!.Run(seconds / 2);
        Assert.InRange(ScaleNow.X, 5f, 19.5f);
        _run.Run(seconds / 2);
        Assert.Equal(new Vector3(20f, 20f, 0f), ScaleNow);
    }

    void AssertHidden()
    {
        _run!.Run(1f);
        Assert.Equal(Vector3.Zero, ScaleNow);
        Assert.Null(Nav.BundlesceneName);
    }

    void AssertQuiet()
    {
        lock (_log) Assert.Empty(_log);
        Assert.Empty(_run!.Errors);
        Assert.Empty(_cache.FilesOutsideTheCache());
        Assert.DoesNotContain(_cache.CacheFiles(), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    void Press(GameObject go)
    {
        _run!.Host.PressWorld(go.transform.position);
        _run.Step();
        _run.Host.ReleaseWorld(go.transform.position);
        _run.Step();
    }

    [Fact]
    public void First_visit_downloads_both_grows_in_half_a_second_and_enters_the_scene_of_the_scene_package()
    {
        NewRun();
        Assert.Equal(Vector3.Zero, ScaleNow);
        Settle();
        Assert.Equal(1, _server.Count(Assets));
        Assert.Equal(1, _server.Count(ScenePkg));
        Assert.Equal(["/moregames/assets.pkg", "/moregames/scene.pkg"], _server.requests.Where(r => r.StartsWith("/moregames", StringComparison.Ordinal)).ToList());
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        Assert.False(Nav.myLoadedAssetBundle!.isScenePackage);
        Assert.True(Nav.assetBundle!.isScenePackage);
        Assert.Equal([Nav.myLoadedAssetBundle, Nav.assetBundle], Packages.loaded);
        AssertGrowsIn();
        Assert.Equal(2, _cache.CacheFiles().Count(f => f.EndsWith(".pkg", StringComparison.Ordinal)));

        Press(Button);
        Assert.Equal("MoreGames", _run!.Scene);
        // Its pictures come from the assets package, its scene from the scene package.
        Assert.Equal("moregames/tile_trains", _run.Find("com.vorlane.trains").GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal(Vector3.Zero, _run.Find("MoreGames_nav_menu").transform.localScale);
        AssertQuiet();
    }

    [Fact]
    public void A_later_visit_and_a_new_run_ask_nothing_of_the_network()
    {
        NewRun();
        Settle();
        _run!.Run(0.6f);
        Press(Button);
        Press(_run.Find("MoreGames_home_green"));
        Assert.Equal("Main", _run.Scene);
        _run.Step();

        Assert.InRange(ScaleNow.X, 0.01f, 5f);          // growing from its first frame:
        Assert.False(Waiting);                          // nothing to wait for, the packages are loaded
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertGrowsIn();

        NewRun();                                       // the cache keeps both packages
        Settle();
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertGrowsIn();
        Assert.Equal(1, _server.Count(Assets));
        Assert.Equal(1, _server.Count(ScenePkg));
        AssertQuiet();
    }

    [Fact]
    public void Offline_with_an_empty_cache_the_button_stays_hidden_and_a_later_visit_tries_again()
    {
        PointAt(LocalServer.ClosedAddress());
        NewRun();
        Settle();
        AssertHidden();
        Assert.Empty(Packages.loaded);

        PointAt(_server.address);                       // back online
        Revisit();
        Settle();
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertGrowsIn();
        AssertQuiet();
    }

    [Fact]
    public void When_the_assets_package_fails_the_scene_package_is_still_asked_for_and_later_visits_stay_hidden()
    {
        _server.On(Assets, ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; });
        NewRun();
        Settle();
        Assert.Equal(1, _server.Count(ScenePkg));
        Assert.Null(Nav.myLoadedAssetBundle);
        Assert.Single(Packages.loaded);
        Assert.Equal("MoreGames", Nav.BundlesceneName); // the scene package alone still names its scene

        for (int visit = 0; visit < 2; visit++)
        {
            Revisit();
            Assert.False(Waiting);
            AssertHidden();
        }
        Assert.Equal(1, _server.Count(Assets));
        Assert.Equal(1, _server.Count(ScenePkg));
        AssertQuiet();
    }

    [Fact]
    public void The_failed_assets_request_gives_way_to_the_scene_request_one_frame_later()
    {
        // The assets request fails at once (nothing listens there); the scene request follows
        // in the frame after the one in which the routine saw the failure.
        Settings.moreGamesAssets = LocalServer.ClosedAddress() + Assets;
        NewRun();
        var loadAssets = Nav.coroutines.Single();
        Assert.IsType<PackageRequest>(loadAssets.waitingOn);
        long frameSeen = -1, frameAsked = -1;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10 && frameAsked < 0)
        {
            _run!.Step();
            if (frameSeen < 0 && !loadAssets.isDone && loadAssets.waitingOn == null) frameSeen = Time.frameCount;
            if (Nav.coroutines.Count > 1) frameAsked = Time.frameCount;
            Thread.Sleep(1);
        }
        Assert.True(frameAsked > 0, "the scene package was never asked for");
        Assert.True(frameSeen > 0 && frameAsked == frameSeen + 1, $"failure seen in frame {frameSeen}, scene asked in frame {frameAsked}");
        Assert.IsType<PackageRequest>(Nav.coroutines[1].waitingOn);
        Settle();
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        AssertQuiet();
    }

    [Fact]
    public void When_the_scene_package_fails_the_button_stays_hidden_now_and_on_later_visits()
    {
        _server.Serve(ScenePkg, _site[MoreGames.ScenePath], "application/zip", status: 500);
        NewRun();
        Settle();
        AssertHidden();
        Assert.Single(Packages.loaded);
        Revisit();
        Assert.False(Waiting);
        AssertHidden();
        Assert.Equal(1, _server.Count(ScenePkg));
        AssertQuiet();
    }

    [Fact]
    public void A_corrupt_cached_file_is_deleted_and_the_package_downloaded_again()
    {
        Directory.CreateDirectory(Packages.cacheFolder);
        var cached = Packages.CacheFile(Settings.moreGamesScene, 1);
        File.WriteAllBytes(cached, _site[MoreGames.ScenePath].AsSpan(0, 900).ToArray());
        NewRun();
        Settle();
        Assert.Equal(1, _server.Count(ScenePkg));
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        Assert.Equal(_site[MoreGames.ScenePath], File.ReadAllBytes(cached));
        AssertGrowsIn();
        AssertQuiet();
    }

    public static IEnumerable<object[]> BadPackages() => new[]
    {
        new object[] { "truncated download" },
        new object[] { "zip-slip entry" },
        new object[] { "absolute entry" },
        new object[] { "zip bomb" },
        new object[] { "unknown component type" },
        new object[] { "40 MB package" },
        new object[] { "not a zip" },
        new object[] { "scene named like one of the game's" },
        new object[] { "picture that is not a PNG" },
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_scene_package_that_does_not_open_leaves_the_button_hidden(string bad)
    {
        var good = _site[MoreGames.ScenePath];
        var scene = Encoding.UTF8.GetString(Entry(good, "scenes/MoreGames.json"));
        switch (bad)
        {
            case "truncated download":
                _server.On(ScenePkg, async ctx =>
                {
                    ctx.Response.ContentType = "application/zip";
                    ctx.Response.ContentLength = good.Length;
                    await ctx.Response.Body.WriteAsync(good.AsMemory(0, good.Length / 2));
                    await ctx.Response.Body.FlushAsync();
                    ctx.Abort();
                });
                break;
            case "zip-slip entry":
                Serve(Pack("scenes", ("scenes/MoreGames.json", scene), ("../../../evil.txt", "gotcha")));
                break;
            case "absolute entry":
                Serve(Pack("scenes", ("scenes/MoreGames.json", scene), ("/tmp/zorbel-evil.txt", "gotcha")));
                break;
            case "zip bomb":
                Serve(Pack("scenes", ("scenes/MoreGames.json", scene + new string(' ', 40 * 1024 * 1024))));
                break;
            case "unknown component type":
                Serve(Pack("scenes", ("scenes/MoreGames.json", scene.Replace("\"MoreGamesScript\"", "\"EvilScript\""))));
                break;
            case "40 MB package":
                var big = new byte[40 * 1024 * 1024];
                new Random(1).NextBytes(big);
                _server.Serve(ScenePkg, big, "application/zip");
                break;
            case "not a zip":
                _server.Serve(ScenePkg, Encoding.UTF8.GetBytes("<html>maintenance</html>"), "text/html");
                break;
            case "scene named like one of the game's":
                Serve(Pack("scenes", ("scenes/Main.json", scene)));
                break;
            case "picture that is not a PNG":
                Serve(Pack("scenes", ("scenes/MoreGames.json", scene), ("resources/moregames/x.png", "<svg onload=alert(1)>")));
                break;
            default: throw new ArgumentException(bad);
        }
        NewRun();
        Settle();
        AssertHidden();
        Assert.Equal(1, _server.Count(ScenePkg));
        Assert.Single(Packages.loaded);                                 // the assets package alone
        Assert.DoesNotContain(_cache.CacheFiles(), f => f == Path.GetFileName(Packages.CacheFile(Settings.moreGamesScene, 1)));
        Assert.False(File.Exists("/tmp/zorbel-evil.txt"));
        Assert.False(File.Exists(Path.Combine(_cache.root, "evil.txt")));
        AssertQuiet();
    }

    void Serve(byte[] zip) => _server.Serve(ScenePkg, zip, "application/zip");

    /// <summary>A package of the given kind with these files, every one listed in its manifest.</summary>
    static byte[] Pack(string kind, params (string name, string text)[] files)
    {
        var scenes = files.Where(f => f.name.StartsWith("scenes/", StringComparison.Ordinal)).Select(f => f.name).ToArray();
        var resources = files.Where(f => !f.name.StartsWith("scenes/", StringComparison.Ordinal)).Select(f => f.name).ToArray();
        var manifest = System.Text.Json.JsonSerializer.Serialize(new { format = 1, kind, scenes, resources });
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in files.Prepend(("manifest.json", manifest)))
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    static byte[] Entry(byte[] zipBytes, string name)
    {
        using var zip = new ZipArchive(new MemoryStream(zipBytes));
        using var s = zip.GetEntry(name)!.Open();
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
