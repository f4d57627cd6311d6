using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>A cache folder of the test's own (XDG_CACHE_HOME), removed afterwards with everything around it.</summary>
public sealed class TempCache : IDisposable
{
    readonly string? _old = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    /// <summary>The folder the test owns; the cache is under its "cache" folder.</summary>
    public string root { get; } = Path.Combine(Path.GetTempPath(), $"zorbel-cache-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
    public string xdg => Path.Combine(root, "cache");

    public TempCache()
    {
        Directory.CreateDirectory(xdg);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
    }

    /// <summary>Every file under the test's folder that is not inside the package cache.</summary>
    public List<string> FilesOutsideTheCache() =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Packages.cacheFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToList();

    public List<string> CacheFiles() =>
        Directory.Exists(Packages.cacheFolder) ? Directory.GetFiles(Packages.cacheFolder).Select(f => Path.GetFileName(f)).ToList() : [];

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _old);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The more-games button of "Main" against a real HTTP server on this machine serving the
/// packages PromoBuilder makes: downloads, the cache, later visits and runs, and packages that do
/// not open.
/// </summary>
public sealed class MoreGamesButtonTests : IDisposable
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

/// <summary>Package files checked before anything is unpacked: unsafe names, links and broken promises each "do not open".</summary>
public sealed class PackageFileTests : IDisposable
{
    readonly TempCache _dir = new();

    public void Dispose() => _dir.Dispose();

    static byte[] Zip(Action<ZipArchive> fill)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true)) fill(zip);
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, string text, int? unixMode = null)
    {
        var e = zip.CreateEntry(name);
        if (unixMode is { } m) e.ExternalAttributes = m << 16;
        using var s = e.Open();
        s.Write(Encoding.UTF8.GetBytes(text));
    }

    static string Manifest(string kind, string[] scenes, string[] resources) =>
        System.Text.Json.JsonSerializer.Serialize(new { format = 1, kind, scenes, resources });

    const string Scene = """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""";

    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "a good scene package", null! },
        new object[] { "a drive letter", "unsafe path" },
        new object[] { "a backslash", "unsafe path" },
        new object[] { "a dot segment", "unsafe path" },
        new object[] { "a symbolic link", "link" },
        new object[] { "1001 entries", "entries" },
        new object[] { "a file the manifest does not list", "not listed" },
        new object[] { "a listed file that is missing", "missing" },
        new object[] { "format 2", "format" },
        new object[] { "an assets package holding a scene", "assets package with scenes" },
        new object[] { "a scene path outside scenes/", "scenes/NAME.json" },
        new object[] { "a resource of another type", "resource path" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_package_opens_only_when_every_entry_is_plain_and_listed(string what, string? refusal)
    {
        byte[] bytes = Zip(zip =>
        {
            string[] scenes = ["scenes/Extra.json"], resources = [];
            string kind = "scenes";
            switch (what)
            {
                case "a drive letter": Add(zip, "C:/evil.png", "x"); resources = ["C:/evil.png"]; break;
                case "a backslash": Add(zip, "resources\\..\\..\\evil.png", "x"); break;
                case "a dot segment": Add(zip, "resources/./x.png", "x"); break;
                case "a symbolic link": Add(zip, "resources/link.png", "/etc/passwd", unixMode: 0xA1FF); resources = ["resources/link.png"]; break;
                case "1001 entries": for (int i = 0; i < 1000; i++) Add(zip, $"resources/f{i}.wav", "RIFF"); break;
                case "a file the manifest does not list": Add(zip, "resources/extra.wav", "RIFF0000WAVE"); break;
                case "a listed file that is missing": resources = ["resources/gone.png"]; break;
                case "an assets package holding a scene": kind = "assets"; break;
                case "a scene path outside scenes/": Add(zip, "other/Extra.json", Scene); scenes = ["scenes/Extra.json", "other/Extra.json"]; break;
                case "a resource of another type": Add(zip, "resources/run.sh", "#!/bin/sh"); resources = ["resources/run.sh"]; break;
            }
            Add(zip, "scenes/Extra.json", Scene);
            var manifest = Manifest(kind, scenes, resources);
            if (what == "format 2") manifest = manifest.Replace("\"format\":1", "\"format\":2");
            Add(zip, "manifest.json", manifest);
        });
        var file = Path.Combine(_dir.xdg, "p.pkg");
        File.WriteAllBytes(file, bytes);
        var unpacked = Path.Combine(_dir.xdg, "p.d");
        if (refusal == null)
        {
            var p = PackageReader.Open(file, "http://x/p.pkg", 1, unpacked, _ => false);
            Assert.Equal(["scenes/Extra.json"], p.scenePaths);
            return;
        }
        var e = Assert.Throws<PackageFormatException>(() => PackageReader.Open(file, "http://x/p.pkg", 1, unpacked, _ => false));
        Assert.Contains(refusal, e.Message);
        Assert.False(Directory.Exists(unpacked));
        Assert.Equal([file], Directory.GetFiles(_dir.root, "*", SearchOption.AllDirectories));
    }
}
