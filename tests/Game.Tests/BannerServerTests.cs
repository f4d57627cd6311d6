using System.Diagnostics;
using System.Numerics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// The banner of "Main" against a real HTTP server on this machine: the picture and the link come
/// from the server, and every kind of failure leaves the banner as the scene made it.
/// </summary>
public sealed class BannerServerTests : IDisposable
{
    const string Setup = "/ads/setup.txt";
    const string Link = "https://play.google.com/store/apps/details?id=com.vorlane.trains";

    readonly LocalServer _server = new();
    readonly RecordingOpener _opener = new();
    readonly List<string> _log = new();
    readonly Action<string> _onLog;
    GameRun? _run;
    double _longestFrameMs;

    static BannerServerTests()
    {
        // Warm up once, so that the frames measured below are not the ones that compile the code.
        using var server = new LocalServer();
        server.Serve(Setup, $"v1\nad,{server.Url("/p.png")},{Link}\n");
        server.Serve("/p.png", TestPng.Plain(4, 4), "image/png");
        Settings.promoServer = server.address;
        General.ResetForNewRun();
        General.LoadingScreen = false;
        using var run = new GameRun();
        run.Host.Load("Main");
        run.Step();
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < 5 && !run.Find("banner").GetComponent<CustomBannerScript>()!.coroutines.All(c => c.isDone))
        {
            run.Step();
            Thread.Sleep(2);
        }
        Settings.ResetAddresses();
    }

    public BannerServerTests()
    {
        Platform.Reset();
        Platform.linkOpener = _opener;
        ParentalGate.isOn = false;   // the tap opens at once, as without the grown-ups' check (GateTests has it with the check)
        HttpLimits.Reset();
        Settings.promoServer = _server.address;
        _onLog = m => { lock (_log) _log.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        _run?.Dispose();
        _server.Dispose();
        Settings.ResetAddresses();
        HttpLimits.Reset();
        Platform.Reset();
        ParentalGate.isOn = Settings.parentalGate;
    }

    string PictureUrl => _server.Url("/banner.png");

    void ServeSettings(string link = Link, string? picture = null) =>
        _server.Serve(Setup, $"# banner\n// for zorbel\nv1\nad,{picture ?? PictureUrl},{link}\n");

    /// <summary>"Main" without the title (a later visit), the banner started.</summary>
    GameRun OpenMain()
    {
        _run = new GameRun();
        General.LoadingScreen = false;
        _run.Host.Load("Main");
        Step();
        return _run;
    }

    GameObject Banner => _run!.Find("banner");
    CustomBannerScript Script => Banner.GetComponent<CustomBannerScript>()!;
    Sprite? Picture => Banner.GetComponent<SpriteRenderer>()!.sprite;
    bool RoutineEnded => Script.coroutines.All(c => c.isDone);

    void Step()
    {
        var t = Stopwatch.StartNew();
        _run!.Step();
        _longestFrameMs = Math.Max(_longestFrameMs, t.Elapsed.TotalMilliseconds);
    }

    /// <summary>Steps frames (real time passing) until the condition holds or the time is up.</summary>
    void StepUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Step();
            Thread.Sleep(2);
        }
    }

    void Tap()
    {
        _run!.Host.PressWorld(Banner.transform.position + new Vector3(1.2f, 0.1f, 0));
        Step();
        _run.Host.ReleaseWorld(Banner.transform.position + new Vector3(1.2f, 0.1f, 0));
        Step();
    }

    void AssertQuiet()
    {
        lock (_log) Assert.Empty(_log);
        Assert.Empty(_run!.Errors);
        Assert.True(_longestFrameMs < 16, $"a frame took {_longestFrameMs:F1} ms while a request was under way");
    }

    [Fact]
    public void The_servers_picture_and_link_replace_the_scene_ones()
    {
        ServeSettings();
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        OpenMain();
        var scenePicture = Picture;
        Assert.Equal("promo/banner", scenePicture!.name);
        StepUntil(() => RoutineEnded);

        Assert.NotSame(scenePicture, Picture);
        Assert.Equal(new Vector2(3f, 1f), Picture!.size);
        Assert.Equal(new Vector2(0.5f, 0.5f), Picture.pivot);
        Assert.Equal((300, 100), (Picture.texture.width, Picture.texture.height));
        Tap();
        Assert.Equal([Link], _opener.Opened);
        Assert.Equal(["/ads/setup.txt?app=zorbel", "/banner.png"], _server.requests);
        AssertQuiet();
    }

    [Fact]
    public void Three_redirects_within_http_are_followed()
    {
        _server.Redirect(Setup, "/r1");
        _server.Redirect("/r1", _server.Url("/r2"), 301);
        _server.Redirect("/r2", "/r3", 307);
        _server.Serve("/r3", $"v1\nad,{PictureUrl},{Link}\n");
        _server.Serve("/banner.png", TestPng.Plain(64, 32), "image/png");
        OpenMain();
        StepUntil(() => RoutineEnded);
        Assert.Equal(new Vector2(0.64f, 0.32f), Picture!.size);
        AssertQuiet();
    }

    [Fact]
    public void A_tap_while_the_picture_is_on_its_way_opens_the_new_link()
    {
        ServeSettings();
        var release = new TaskCompletionSource();
        _server.On("/banner.png", async ctx =>
        {
            await release.Task.WaitAsync(TimeSpan.FromSeconds(10));
            var png = TestPng.Plain(320, 50);
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(png);
        });
        OpenMain();
        var scenePicture = Picture;
        Tap();
        Assert.Empty(_opener.Opened);                 // before the settings arrive the link is still empty

        StepUntil(() => _server.Count("/banner.png") == 1);
        Step(); Step();
        Tap();
        Assert.Equal([Link], _opener.Opened);
        Assert.Same(scenePicture, Picture);

        release.SetResult();
        StepUntil(() => RoutineEnded);
        Assert.Equal(new Vector2(3.2f, 0.5f), Picture!.size);
        AssertQuiet();
    }

    /// <summary>What goes wrong, and whether the link of the settings is already in place (a tap opens it).</summary>
    public static IEnumerable<object[]> Failures() => new[]
    {
        new object[] { "settings 404", false },
        new object[] { "settings 500", false },
        new object[] { "connection refused", false },
        new object[] { "settings never answer", false },
        new object[] { "settings trickle in", false },
        new object[] { "settings over the cap", false },
        new object[] { "settings over the cap without a length", false },
        new object[] { "settings redirect to file:", false },
        new object[] { "settings redirect four times", false },
        new object[] { "picture 404", true },
        new object[] { "picture 500", true },
        new object[] { "picture never answers", true },
        new object[] { "picture over the cap", true },
        new object[] { "picture over the cap without a length", true },
        new object[] { "picture redirect to file:", true },
        new object[] { "picture is a web page", true },
        new object[] { "picture claims 100000 x 100000", true },
        new object[] { "picture 4097 x 10", true },
        new object[] { "picture 10 x 4097", true },
        new object[] { "picture is a GIF", true },
    };

    [Fact]
    public void A_request_ends_at_its_time_even_while_every_worker_of_the_thread_pool_is_busy()
    {
        HttpLimits.requestTimeout = TimeSpan.FromSeconds(0.3);
        _server.Hang("/slow");
        // Every worker of the pool blocked for a while, as blocking work elsewhere in the process can leave it.
        using var release = new ManualResetEventSlim();
        for (int i = 0; i < Environment.ProcessorCount * 4; i++) ThreadPool.QueueUserWorkItem(_ => release.Wait(4000));
        var request = Zorbel.Engine.HttpRequest.GetText(_server.Url("/slow"));
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed.TotalSeconds < 3) Thread.Sleep(10);
        double waited = clock.Elapsed.TotalSeconds;
        release.Set();
        Assert.True(request.isDone, $"the request was still waiting after {waited:F1} s");
        Assert.InRange(waited, 0.25, 1.0);
        Assert.True(request.failed);
        Assert.Null(request.text);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_leaves_the_banner_as_the_scene_made_it(string failure, bool linkTaken)
    {
        HttpLimits.requestTimeout = TimeSpan.FromSeconds(0.6);
        ServeSettings();
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        switch (failure)
        {
            case "settings 404": _server.On(Setup, ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; }); break;
            case "settings 500": _server.Serve(Setup, $"v1\nad,{PictureUrl},{Link}\n", 500); break;
            case "connection refused": Settings.promoServer = LocalServer.ClosedAddress(); break;
            case "settings never answer": _server.Hang(Setup); break;
            case "settings trickle in": _server.On(Setup, Trickle); break;
            case "settings over the cap":
                _server.Serve(Setup, $"v1\nad,{PictureUrl},{Link}\n" + new string('#', HttpLimits.DefaultTextBodyCap)); break;
            case "settings over the cap without a length":
                _server.On(Setup, ctx => Unsized(ctx, Encoding.UTF8.GetBytes($"v1\nad,{PictureUrl},{Link}\n"), HttpLimits.DefaultTextBodyCap + 1, "text/plain")); break;
            case "settings redirect to file:": _server.Redirect(Setup, "file:///etc/passwd"); break;
            case "settings redirect four times":
                _server.Redirect(Setup, "/r1"); _server.Redirect("/r1", "/r2"); _server.Redirect("/r2", "/r3"); _server.Redirect("/r3", "/r4");
                _server.Serve("/r4", $"v1\nad,{PictureUrl},{Link}\n");
                break;
            case "picture 404": _server.On("/banner.png", ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; }); break;
            case "picture 500": _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png", 500); break;
            case "picture never answers": _server.Hang("/banner.png"); break;
            case "picture over the cap": _server.Serve("/banner.png", Padded(TestPng.Plain(300, 100), HttpLimits.DefaultPictureBodyCap + 1), "image/png"); break;
            case "picture over the cap without a length": _server.On("/banner.png", ctx => Unsized(ctx, TestPng.Plain(300, 100), HttpLimits.DefaultPictureBodyCap + 1, "image/png")); break;
            case "picture redirect to file:": _server.Redirect("/banner.png", "file:///etc/hostname"); break;
            case "picture is a web page": _server.Serve("/banner.png", Encoding.UTF8.GetBytes("<!doctype html><html><body>Not found</body></html>"), "text/html"); break;
            case "picture claims 100000 x 100000": _server.Serve("/banner.png", TestPng.Claiming(100000, 100000), "image/png"); break;
            case "picture 4097 x 10": _server.Serve("/banner.png", TestPng.Plain(4097, 10), "image/png"); break;
            case "picture 10 x 4097": _server.Serve("/banner.png", TestPng.Plain(10, 4097), "image/png"); break;
            case "picture is a GIF": _server.Serve("/banner.png", Encoding.ASCII.GetBytes("GIF89a\x01\0\x01\0\0\0\0;"), "image/gif"); break;
            default: throw new ArgumentException(failure);
        }
        OpenMain();
        var scenePicture = Picture;
        var clock = Stopwatch.StartNew();
        StepUntil(() => RoutineEnded, seconds: 5);
        Assert.True(RoutineEnded, $"{failure}: the routine was still waiting after {clock.Elapsed.TotalSeconds:F1} s");
        if (failure.Contains("never") || failure.Contains("trickle"))
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.5, 2.5);

        Assert.Same(scenePicture, Picture);
        Tap();
        Assert.Equal(linkTaken ? [Link] : Array.Empty<string>(), _opener.Opened);
        AssertQuiet();
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("https://play.google.com/store/apps/details?id=com.vorlane trains")]
    public void A_link_the_link_check_refuses_is_never_opened(string link)
    {
        ServeSettings(link);
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        OpenMain();
        StepUntil(() => RoutineEnded);
        Tap();
        Tap();
        Assert.Empty(_opener.Opened);
        // The refusal is the one thing said, once, with its reason.
        lock (_log)
        {
            Assert.Contains("not an absolute http, https, mailto or market address", Assert.Single(_log));
            _log.Clear();
        }
        AssertQuiet();
    }

    [Theory]
    [InlineData(" " + Link)]
    [InlineData("  " + Link + " ")]
    [InlineData("\t" + Link)]
    public void A_link_with_spaces_around_it_opens_without_them(string link)
    {
        ServeSettings(link);
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        OpenMain();
        StepUntil(() => RoutineEnded);
        Tap();
        Assert.Equal([Link], _opener.Opened);
        AssertQuiet();
    }

    [Fact]
    public void A_settings_file_that_starts_with_a_byte_order_mark_still_gives_the_banner()
    {
        _server.Serve(Setup, "\uFEFF# banner\nv1\nad," + PictureUrl + "," + Link + "\n");
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        OpenMain();
        var scenePicture = Picture;
        StepUntil(() => RoutineEnded);
        Assert.NotSame(scenePicture, Picture);
        Tap();
        Assert.Equal([Link], _opener.Opened);
        AssertQuiet();
    }

    [Fact]
    public void Control_bytes_in_a_refused_link_reach_the_log_escaped()
    {
        // A terminal reading the log raw would retitle its window and clear the screen.
        ServeSettings("https://x.example/\u001b]0;owned\u0007\u001b[2J\u009b2J");
        _server.Serve("/banner.png", TestPng.Plain(300, 100), "image/png");
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            OpenMain();
            StepUntil(() => RoutineEnded);
            Tap();
        }
        finally { Console.SetError(old); }
        Assert.Empty(_opener.Opened);
        string line;
        lock (_log) { line = Assert.Single(_log); _log.Clear(); }
        Assert.Contains("https://x.example/\\x1B]0;owned\\x07\\x1B[2J\\x9B2J", line);
        Assert.Equal(line + Environment.NewLine, stderr.ToString());
        Assert.DoesNotContain(stderr.ToString().TrimEnd(), c => char.IsControl(c));
        AssertQuiet();
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("picture")]
    public void Leaving_the_scene_mid_request_drops_the_request_without_a_trace(string waitingFor)
    {
        var dropped = new TaskCompletionSource();
        Func<HttpContext, Task> hang = async ctx =>
        {
            try { await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted); }
            catch (OperationCanceledException) { dropped.TrySetResult(); }
        };
        ServeSettings();
        _server.On(waitingFor == "settings" ? Setup : "/banner.png", hang);
        OpenMain();
        StepUntil(() => _server.requests.Count == (waitingFor == "settings" ? 1 : 2));
        var routines = Script.coroutines.ToList();

        _run!.World.content.AddScene("Elsewhere", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        Scenes.LoadScene("Elsewhere");
        Step();
        Assert.Equal("Elsewhere", _run.Scene);
        Assert.All(routines, r => Assert.True(r.isDone));
        StepUntil(() => dropped.Task.IsCompleted);
        Assert.True(dropped.Task.IsCompleted, "the server still holds the request");
        for (int i = 0; i < 10; i++) Step();
        Tap(Vector3.Zero);
        Assert.Empty(_opener.Opened);
        AssertQuiet();
    }

    void Tap(Vector3 at)
    {
        _run!.Host.PressWorld(at);
        Step();
        _run.Host.ReleaseWorld(at);
        Step();
    }

    /// <summary>A body that arrives a few bytes at a time, for as long as the client waits.</summary>
    static async Task Trickle(HttpContext ctx)
    {
        ctx.Response.ContentType = "text/plain";
        ctx.Response.ContentLength = 10_000;
        try
        {
            for (int i = 0; i < 10_000; i++)
            {
                await ctx.Response.Body.WriteAsync("v"u8.ToArray(), ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(100, ctx.RequestAborted);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>A good body padded to the given size and sent in chunks, no length announced.</summary>
    static async Task Unsized(HttpContext ctx, byte[] start, int size, string type)
    {
        ctx.Response.ContentType = type;
        var chunk = Encoding.ASCII.GetBytes(new string(type.StartsWith("text", StringComparison.Ordinal) ? '#' : '\0', 4096));
        try
        {
            await ctx.Response.Body.WriteAsync(start, ctx.RequestAborted);
            for (int sent = start.Length; sent < size; sent += chunk.Length)
            {
                await ctx.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, size - sent)), ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }

    /// <summary>A real PNG with padding after its end, making the file the given size.</summary>
    static byte[] Padded(byte[] png, int size)
    {
        var b = new byte[size];
        png.CopyTo(b, 0);
        return b;
    }
}
