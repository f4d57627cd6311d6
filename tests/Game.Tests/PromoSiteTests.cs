/*
 * Checks the promo site from build to click, through two tests. One builds it twice in memory,
 * compares the bytes and reads the banner fields back out of the settings. The other writes it to
 * a temporary folder, serves that over local HTTP, and lets the game's own banner fetch, show and
 * open it. Platform, Settings, HttpLimits and ParentalGate hold static state, so the constructor
 * and Dispose, which xUnit runs around each test, set it up and put it back.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;
using Zorbel.PromoServer;

namespace Zorbel.Tests;

/// <summary>The maker's site as PromoBuilder makes it and PromoServer serves it, with the game's banner as its client.</summary>
public sealed class PromoSiteTests : IDisposable
{
    /// <summary>
    /// The process id keeps test runs going on at the same time out of each other's folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), $"zorbel-site-test-{Environment.ProcessId}");
    readonly RecordingOpener _opener = new();

    public PromoSiteTests()
    {
        Platform.Reset();
        Platform.linkOpener = _opener;
        HttpLimits.Reset();
        ParentalGate.isOn = false;   // the banner opens at once, as without the grown-ups' check
    }

    public void Dispose()
    {
        Settings.ResetAddresses();
        Platform.Reset();
        ParentalGate.isOn = Settings.parentalGate;
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_site_is_the_same_bytes_on_every_build_and_its_settings_name_a_picture_on_the_site()
    {
        var a = Site.Build("http://127.0.0.1:9999/");
        // Without the trailing slash on purpose: both spellings of the address must give identical
        // bytes.
        var b = Site.Build("http://127.0.0.1:9999");
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (path, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[path]), $"{path} differs between two builds");

        var fields = CustomBannerScript.BannerFields(System.Text.Encoding.UTF8.GetString(a["ads/setup.txt"]));
        Assert.NotNull(fields);
        Assert.Equal("http://127.0.0.1:9999/ads/banner.png", fields![1]);
        Assert.True(Links.IsSafe(fields[2]));
        Assert.Equal((640, 100), Pictures.HeaderSize(a["ads/banner.png"]));
    }

    [Fact]
    public async Task PromoServer_serves_the_site_with_its_content_types_and_the_banner_takes_it()
    {
        // Port 0 lets the system pick a free port. The number is needed before the site is
        // written, because its settings contain the full address of the picture.
        await using var probe = await SiteServer.StartAsync(Path.GetTempPath(), 0, _ => { });
        int port = new Uri(probe.address).Port;
        // Frees the port for the second server; the await using disposes the probe again when the
        // method ends.
        await probe.DisposeAsync();
        Site.Write(_root, $"http://127.0.0.1:{port}");
        var lines = new List<string>();
        // Log lines may arrive on the server's threads, hence the lock here and at the final
        // check.
        await using var server = await SiteServer.StartAsync(_root, port, l => { lock (lines) lines.Add(l); });

        using (var http = new HttpClient())
        {
            foreach (var (path, type) in new[] { ("/ads/setup.txt?app=zorbel", "text/plain"), ("/ads/banner.png", "image/png") })
            {
                using var r = await http.GetAsync(server.address + path);
                Assert.Equal(200, (int)r.StatusCode);
                Assert.Equal(type, r.Content.Headers.ContentType?.MediaType);
            }
            using var missing = await http.GetAsync(server.address + "/ads/../../etc/passwd");
            Assert.Equal(404, (int)missing.StatusCode);
            using var post = await http.PostAsync(server.address + "/ads/setup.txt", new StringContent("x"));
            Assert.Equal(405, (int)post.StatusCode);
        }

        Settings.promoServer = server.address;
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        var banner = run.Find("banner");
        run.Step();
        var clock = Stopwatch.StartNew();
        // Frames are stepped while the download runs in real time, for 5 seconds at most. All is
        // also true of an empty list, so the coroutines must have begun in the step above.
        while (clock.Elapsed.TotalSeconds < 5 && !banner.GetComponent<CustomBannerScript>()!.coroutines.All(c => c.isDone)) { run.Step(); Thread.Sleep(2); }
        var picture = banner.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.NotEqual("promo/banner", picture.name);
        // 640 x 100 pixels at 100 pixels a unit.
        Assert.Equal(new Vector2(6.4f, 1f), picture.size);
        run.Host.PressWorld(banner.transform.position);
        run.Step();
        run.Host.ReleaseWorld(banner.transform.position);
        run.Step();
        Assert.Empty(run.Errors);
        Assert.Equal([Site.BannerLink], _opener.Opened);
        lock (lines) Assert.Contains(lines, l => l.Contains("GET /ads/setup.txt?app=zorbel 200"));
    }
}
