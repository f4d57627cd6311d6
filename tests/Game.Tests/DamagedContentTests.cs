using Xunit;
using Zorbel.Engine;
using static Zorbel.Tests.DamagedContent;

namespace Zorbel.Tests;

/// <summary>
/// Every kind of file the game reads, damaged every way a disk, a download or a curious hand
/// can damage it, on a copy of the real content: the game still reaches its menu (or, for a
/// scene it cannot do without, reports that scene), names the file once in its log, stays under
/// 400 MB, lets no exception out and no frame is held up by the damaged file. Each case once with the content
/// manifest (as shipped: the checksum catches everything) and once without it, where the bounds
/// on each read must hold on their own.
/// </summary>
public sealed class DamagedContentTests
{
    readonly Xunit.Abstractions.ITestOutputHelper _output;
    public DamagedContentTests(Xunit.Abstractions.ITestOutputHelper output) { _output = output; }

    const long MemoryCap = 400L << 20;
    /// <summary>
    /// A frame held up by a damaged file (a read or a decode waited for on the main thread) takes
    /// seconds; a headless scene load takes up to ≈80 ms on a quiet machine and twice that with four
    /// cases side by side on a loaded one. How long frames take in play is the window bench's.
    /// </summary>
    const double FrameCapMs = 500;

    // kind, file, the scene to reach
    static readonly (string kind, string file, string scenario)[] Kinds =
    [
        ("picture", "resources/splash/vorlaneLogo.png", "menu"),
        ("WAV", "resources/magic-chime-02.wav", "menu"),
        ("Ogg", "resources/magic-chime-02.ogg", "menu"),
        ("sidecar", "resources/boy/dance_02.sprite.json", "menu"),
        ("start scene", "scenes/Start.json", "menu"),
        ("menu scene", "scenes/Main.json", "menu"),
        ("font", "fonts/Quicksand-Bold.ttf", "about"),
        ("catalogue", "data/vehicles.json", "menu"),
    ];

    static IEnumerable<(string kind, Damage damage, bool withManifest)> Cases()
    {
        foreach (var withManifest in new[] { true, false })
            foreach (var (kind, _, _) in Kinds)
                foreach (var damage in Enum.GetValues<Damage>())
                {
                    if (damage == Damage.OneHertz && kind != "WAV") continue;
                    yield return (kind, damage, withManifest);
                }
    }

    [Fact]
    public void The_game_survives_every_damaged_file_and_names_it_once()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var reports = new System.Collections.Concurrent.ConcurrentBag<Report>();
        var cases = Cases().ToList();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 4) }, c =>
        {
            try { reports.Add(RunCase(c.kind, c.damage, c.withManifest)); }
            catch (Exception e) { failures.Add(e.Message); }
        });
        if (!reports.IsEmpty)
            _output.WriteLine($"{reports.Count} cases: peak memory {reports.Min(r => r.peakBytes) >> 20}-{reports.Max(r => r.peakBytes) >> 20} MB, longest frame {reports.Max(r => r.longestFrameMs):F0} ms");
        Assert.True(failures.IsEmpty, $"{failures.Count} of {cases.Count} cases failed:\n" + string.Join("\n", failures.OrderBy(f => f)));
    }

    static Report RunCase(string kind, Damage damage, bool withManifest)
    {
        var (_, rel, scenario) = Kinds.Single(k => k.kind == kind);
        var root = Copy(withManifest);
        string what = $"{kind} {damage} ({(withManifest ? "with" : "without")} the manifest)";
        try
        {
            if (kind == "Ogg")
            {
                // The game's chime as an Ogg Vorbis file in place of the WAV.
                File.Delete(Path.Combine(root, "resources/magic-chime-02.wav"));
                File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "chime.ogg"), Path.Combine(root, rel));
                // Shipped like that: the manifest lists the Ogg file (the copy's manifest is a link: replace it).
                var manifest = Path.Combine(root, ContentManifest.FileName);
                if (withManifest)
                {
                    var text = ContentManifest.Compute(root);
                    File.Delete(manifest);
                    File.WriteAllText(manifest, text);
                }
            }
            Apply(root, rel, damage);

            var r = Play(root, scenario);
            Check(r.crash == null, $"{what}: {r.crash}");
            Check(r.peakBytes < MemoryCap, $"{what}: peak memory {r.peakBytes >> 20} MB");
            Check(r.longestFrameMs < FrameCapMs, $"{what}: frame {r.longestFrame} took {r.longestFrameMs:F0} ms");

            bool isScene = rel.StartsWith("scenes/", StringComparison.Ordinal);
            string scene = Path.GetFileNameWithoutExtension(rel);
            var naming = r.log.Where(l => l.Contains("content/" + rel)).ToList();
            var others = r.log.Except(naming).Where(l => !(isScene && l.Contains($"no scene named '{scene}'"))).ToList();
            Check(others.Count == 0, $"{what}: other log lines: {string.Join(" | ", others)}");
            Check(naming.Count <= 1, $"{what}: named {naming.Count} times: {string.Join(" | ", naming)}");
            // Without the manifest a missing picture, sound or scene is told apart from a damaged
            // one only by its absence (quiet, or "no scene named"), and the catalogue is never read.
            bool quietAllowed = !withManifest && (damage == Damage.Deleted || kind == "catalogue") && kind != "font";
            if (!quietAllowed) Check(naming.Count == 1, $"{what}: not named in the log: {string.Join(" | ", r.log)}");

            if (isScene)
            {
                Check(r.failedScenes.Any(f => f.StartsWith(scene + ":", StringComparison.Ordinal)), $"{what}: the scene is not reported as failed");
                Check(r.reached == (scene == "Start" ? "" : "Start"), $"{what}: reached '{r.reached}'");
            }
            else
            {
                Check(r.failedScenes.Length == 0, $"{what}: scenes failed: {string.Join(", ", r.failedScenes)}");
                Check(r.reached == (scenario == "about" ? "scene_about" : "Main"), $"{what}: reached '{r.reached}'");
            }
            return r;
        }
        finally { Remove(root); }
    }

    static void Check(bool ok, string message)
    {
        if (!ok) throw new Xunit.Sdk.XunitException(message);
    }

    [Fact]
    public void The_shipped_content_matches_its_manifest()
    {
        var root = ContentStore.Locate().root;
        var file = Path.Combine(root, ContentManifest.FileName);
        Assert.True(File.Exists(file), "content/manifest.txt is missing: run the scene builder (dotnet run --project tools/SceneBuilder -c Release)");
        Assert.True(File.ReadAllText(file) == ContentManifest.Compute(root),
            "content/manifest.txt does not describe content/: run the scene builder (dotnet run --project tools/SceneBuilder -c Release) or the content builder");
    }

    [Fact]
    public void Undamaged_content_plays_through_silently_within_the_bounds()
    {
        foreach (var scenario in new[] { "menu", "about" })
        {
            var root = Copy(withManifest: true);
            try
            {
                var r = Play(root, scenario);
                Assert.Null(r.crash);
                Assert.Empty(r.log);
                Assert.Equal(scenario == "about" ? "scene_about" : "Main", r.reached);
                Assert.True(r.peakBytes < MemoryCap, $"peak memory {r.peakBytes >> 20} MB");
            }
            finally { Remove(root); }
        }
    }
}
