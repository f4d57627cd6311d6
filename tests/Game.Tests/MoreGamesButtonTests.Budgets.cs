using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using Zorbel.Engine;
using Zorbel.PromoBuilder;

namespace Zorbel.Tests;

/// <summary>
/// Scene packages that are valid but ask too much of the game (objects, sprites, particles, text
/// sizes and glyphs, decoded pixels), or show nothing (a camera of no size): each is refused as a
/// failed download, whole, and the button stays hidden; one at each limit still opens.
/// </summary>
public sealed partial class MoreGamesButtonTests
{
    public static IEnumerable<object[]> Budgets() => new[]
    {
        // what the scene package adds to the real more-games scene, whether it still opens
        new object[] { "a scene file of 1 MB and one byte", false },
        new object[] { "objects up to the limit", true },
        new object[] { "one object over the limit", false },
        new object[] { "sprites up to the limit", true },
        new object[] { "one sprite over the limit", false },
        new object[] { "particle systems up to the limit", true },
        new object[] { "one particle system over the limit", false },
        new object[] { "room for one particle too many", false },
        new object[] { "text sizes up to the limit", true },
        new object[] { "one text size over the limit", false },
        new object[] { "glyphs up to the limit", true },
        new object[] { "one glyph over the limit", false },
        new object[] { "pictures up to the limit", true },
        new object[] { "one pixel of pictures over the limit", false },
        new object[] { "a picture whose pixel data unpacks past its header", false },
        new object[] { "a camera of the largest size", true },
        new object[] { "an object nearer the camera than the engine's home button", false },
        new object[] { "an object drawn above the engine's home button", false },
        new object[] { "a camera of size 0", false },
        new object[] { "a camera of negative size", false },
        new object[] { "a camera of size 1000", false },
        new object[] { "no camera", false },
        new object[] { "an object far beyond any view", false },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_scene_package_over_a_budget_is_refused_whole_and_one_at_the_limit_opens(string what, bool opens)
    {
        var good = _site[MoreGames.ScenePath];
        var scene = JsonNode.Parse(Entry(good, "scenes/MoreGames.json"))!.AsObject();
        var objects = scene["objects"]!.AsArray();
        int Count(Func<JsonNode, bool> has) => All(objects).Count(has);
        bool HasType(JsonNode o, string type) => o["components"]?.AsArray().Any(c => (string?)c!["type"] == type) == true;
        void Add(int n, Func<int, JsonObject> make) { for (int i = 0; i < n; i++) objects.Add(make(i)); }
        JsonObject Plain(int i) => new() { ["name"] = $"extra{i}" };
        JsonObject WithSprite(int i) => new() { ["name"] = $"sprite{i}", ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "moregames/title" }) };
        JsonObject WithParticles(int i, int max) => new() { ["name"] = $"sparks{i}", ["components"] = new JsonArray(new JsonObject { ["type"] = "ParticleSystem", ["maxParticles"] = max }) };
        JsonObject WithText(string text, float size) => new() { ["name"] = "text" + size, ["components"] = new JsonArray(new JsonObject { ["type"] = "TextRenderer", ["text"] = text, ["size"] = size }) };
        JsonNode Camera() => All(objects).First(o => HasType(o, "Camera"))["components"]!.AsArray().First(c => (string?)c!["type"] == "Camera")!;
        var pictures = new List<(string name, byte[] bytes)>();
        // 26 different letters at the largest glyph size (400 px) fill all but 34,304 of the glyph budget.
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

        switch (what)
        {
            case "objects up to the limit": Add(PackageLimits.MaxObjects - Count(_ => true), Plain); break;
            case "one object over the limit": Add(PackageLimits.MaxObjects - Count(_ => true) + 1, Plain); break;
            case "sprites up to the limit": Add(PackageLimits.MaxSprites - Count(o => HasType(o, "SpriteRenderer")), WithSprite); break;
            case "one sprite over the limit": Add(PackageLimits.MaxSprites - Count(o => HasType(o, "SpriteRenderer")) + 1, WithSprite); break;
            case "particle systems up to the limit": Add(PackageLimits.MaxParticleSystems, i => WithParticles(i, PackageLimits.MaxParticles / PackageLimits.MaxParticleSystems)); break;
            case "one particle system over the limit": Add(PackageLimits.MaxParticleSystems + 1, i => WithParticles(i, 1)); break;
            case "room for one particle too many": Add(2, i => WithParticles(i, PackageLimits.MaxParticles / 2 + i)); break;
            case "text sizes up to the limit": Add(PackageLimits.MaxTextSizes, i => WithText("a", 0.3f + 0.1f * i)); break;
            case "one text size over the limit": Add(PackageLimits.MaxTextSizes + 1, i => WithText("a", 0.3f + 0.1f * i)); break;
            case "glyphs up to the limit": objects.Add(WithText(Alphabet + Alphabet, 5f)); break;
            case "one glyph over the limit": objects.Add(WithText(Alphabet + "a", 5f)); break;
            case "pictures up to the limit":
                for (int i = 0; i < 4; i++) pictures.Add(($"resources/big/p{i}.png", Testing.PngBomb.Of(4096, 4096, Testing.PngBomb.RawBytes(4096, 4096))));
                break;
            case "one pixel of pictures over the limit":
                for (int i = 0; i < 4; i++) pictures.Add(($"resources/big/p{i}.png", Testing.PngBomb.Of(4096, 4096, Testing.PngBomb.RawBytes(4096, 4096))));
                pictures.Add(("resources/big/one.png", TestPng.Plain(1, 1)));
                break;
            case "a picture whose pixel data unpacks past its header":
                pictures.Add(("resources/big/bomb.png", Testing.PngBomb.Of(64, 64, 256L << 20)));
                break;
            case "a camera of the largest size": Camera()["orthographicSize"] = PackageLimits.MaxCameraSize; break;
            case "an object nearer the camera than the engine's home button": objects.Add(new JsonObject { ["name"] = "near", ["position"] = new JsonArray(0, 0, -9), ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider2D" }) }); break;
            case "an object drawn above the engine's home button": objects.Add(new JsonObject { ["name"] = "top", ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = "moregames/title", ["sortingOrder"] = 900 }) }); break;
            case "a camera of size 0": Camera()["orthographicSize"] = 0; break;
            case "a camera of negative size": Camera()["orthographicSize"] = -5.625; break;
            case "a camera of size 1000": Camera()["orthographicSize"] = 1000; break;
            case "no camera": objects.RemoveAt(objects.ToList().FindIndex(o => HasType(o!, "Camera"))); break;
            case "an object far beyond any view": objects.Add(new JsonObject { ["name"] = "far", ["position"] = new JsonArray(1e30, 0, 0) }); break;
            case "a scene file of 1 MB and one byte": break;
            default: throw new ArgumentException(what);
        }
        var text = scene.ToJsonString();
        if (what == "a scene file of 1 MB and one byte") text += new string(' ', PackageLimits.MaxSceneBytes + 1 - Encoding.UTF8.GetByteCount(text));
        var zip = PackBytes("scenes", [("scenes/MoreGames.json", Encoding.UTF8.GetBytes(text)), .. pictures]);
        Assert.True(zip.Length < 4 << 20, $"the package is {zip.Length} bytes");
        Serve(zip);
        NewRun();
        Settle(30);
        Assert.Equal(1, _server.Count(ScenePkg));
        if (!opens)
        {
            AssertHidden();
            Assert.Single(Packages.loaded);
            Assert.DoesNotContain(_cache.CacheFiles(), f => f.StartsWith(Path.GetFileName(Packages.CacheFile(Settings.moreGamesScene, 1)), StringComparison.Ordinal));
            AssertQuiet();
            return;
        }
        Assert.Equal("MoreGames", Nav.BundlesceneName);
        _run!.Run(0.6f);
        Press(Button);
        Assert.Equal("MoreGames", _run.Scene);
        Assert.NotNull(_run.Find("MoreGames_home_green"));
        AssertQuiet();
    }

    static IEnumerable<JsonNode> All(JsonArray objects)
    {
        foreach (var o in objects)
        {
            yield return o!;
            if (o!["children"] is JsonArray children)
                foreach (var c in All(children)) yield return c;
        }
    }

    /// <summary>A package of the given kind with these files (pictures stored as they are), every one listed in its manifest.</summary>
    static byte[] PackBytes(string kind, params (string name, byte[] bytes)[] files)
    {
        var scenes = files.Where(f => f.name.StartsWith("scenes/", StringComparison.Ordinal)).Select(f => f.name).ToArray();
        var resources = files.Where(f => !f.name.StartsWith("scenes/", StringComparison.Ordinal)).Select(f => f.name).ToArray();
        var manifest = System.Text.Json.JsonSerializer.Serialize(new { format = 1, kind, scenes, resources });
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.Prepend(("manifest.json", Encoding.UTF8.GetBytes(manifest))))
            {
                using var s = zip.CreateEntry(name, name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal).Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }
}
