using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Zorbel.ContentBuilder.Art;
using Zorbel.ContentBuilder.Core;
using Zorbel.SceneBuilder;

namespace Zorbel.PromoBuilder;

/// <summary>
/// The more-games screen as the two packages the game downloads: the assets package with its
/// pictures, and the scene package with the scene "MoreGames" (a tile for each of the maker's
/// other titles, named by its store package identifier; the home and rate buttons; the popup
/// "MoreGames_nav_menu", hidden when the scene opens, which dims the screen behind its box).
/// </summary>
public static class MoreGames
{
    public const string AssetsPath = "moregames/assets.pkg";
    public const string ScenePath = "moregames/scene.pkg";
    public const string SceneName = "MoreGames";
    /// <summary>Shown, the popup has scale 45: its children are laid out in world units divided by this.</summary>
    const float PopupScale = 45f;

    static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static IEnumerable<(string path, byte[] bytes)> Build()
    {
        var pictures = Promo.MoreGamesPictures().ToList();
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, w, h, draw) in pictures) assets["resources/" + path + ".png"] = Png.Render(w, h, draw);
        var sizes = pictures.ToDictionary(p => p.path, p => (p.w / 100f, p.h / 100f));

        yield return (AssetsPath, Zip(Manifest(Package.Assets, [], assets.Keys), assets));
        var scene = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [$"scenes/{SceneName}.json"] = Encoding.UTF8.GetBytes(Scene(sizes).ToJson()),
        };
        yield return (ScenePath, Zip(Manifest(Package.Scenes, scene.Keys, []), scene));
    }

    static class Package { public const string Assets = "assets", Scenes = "scenes"; }

    static string Manifest(string kind, IEnumerable<string> scenes, IEnumerable<string> resources) =>
        JsonSerializer.Serialize(new { format = 1, kind, scenes = scenes.ToArray(), resources = resources.ToArray() },
            Indented) + "\n";

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>A zip with fixed times and attributes and its entries in name order, so the same files give the same bytes.</summary>
    static byte[] Zip(string manifest, IReadOnlyDictionary<string, byte[]> files)
    {
        var all = new SortedDictionary<string, byte[]>(StringComparer.Ordinal) { ["manifest.json"] = Encoding.UTF8.GetBytes(manifest) };
        foreach (var (k, v) in files) all[k] = v;
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in all)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = Stamp;
                e.ExternalAttributes = (0x8000 | 0x1A4) << 16; // a plain file, rw-r--r--
                using var s = e.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    static SceneFile Scene(Dictionary<string, (float w, float h)> size)
    {
        var scene = new SceneFile(SceneName) { ClearColor = "#ddf3ff" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", 5.625f)));
        var (bw, bh) = size["moregames/background"];
        float cover = MathF.Max(20.2f / bw, 11.45f / bh);
        scene.Add(new SceneObject("background").At(0, 0, 10).Scaled(cover)
            .With("SpriteRenderer", ("sprite", "moregames/background"), ("sortingOrder", 0)));
        scene.Add(new SceneObject("title").At(0, 4.3f, 0).Scaled(0.9f)
            .With("SpriteRenderer", ("sprite", "moregames/title"), ("sortingOrder", 10)));

        // Five tiles: three above, two below, each a big target.
        var places = new (float x, float y)[] { (-5.4f, 1.05f), (0, 1.05f), (5.4f, 1.05f), (-2.7f, -2.85f), (2.7f, -2.85f) };
        for (int i = 0; i < Promo.Titles.Length; i++)
        {
            var (package, name, _, _) = Promo.Titles[i];
            var sprite = "moregames/tile_" + name.ToLowerInvariant();
            var (tw, th) = size[sprite];
            scene.Add(new SceneObject(package).At(places[i].x, places[i].y, 0).Scaled(1.05f)
                .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (tw * 0.94f, th * 0.94f)))
                .With("MoreGamesScript"));
        }

        var (hw, hh) = size["moregames/home"];
        scene.Add(new SceneObject("MoreGames_home_green").At(-8.75f, 4.45f, -1).Scaled(0.9f)
            .With("SpriteRenderer", ("sprite", "moregames/home"), ("sortingOrder", 30))
            .With("CircleCollider2D", ("radius", MathF.Max(hw, hh) / 2f))
            .With("MoreGamesScript"));
        var (rw, rh) = size["moregames/rate"];
        scene.Add(new SceneObject("btnRate").At(8.75f, 4.45f, -1).Scaled(0.9f)
            .With("SpriteRenderer", ("sprite", "moregames/rate"), ("sortingOrder", 30))
            .With("CircleCollider2D", ("radius", MathF.Max(rw, rh) / 2f))
            .With("MoreGamesScript"));

        // The popup: hidden (scale 0) until a tile or the rate button opens it at scale 45.
        const float k = 1f / PopupScale;
        var popup = new SceneObject("MoreGames_nav_menu").At(0, 0, -5).Scaled(0, 0, 0);
        // Behind the box, the whole view dimmed (only a picture: the buttons under it still
        // answer as they do without it).
        var (dw, dh) = size["moregames/shade"];
        float dim = MathF.Max(24f / dw, 14f / dh);
        popup.Child(new SceneObject("popup_shade").At(0, 0, 0.002f).Scaled(k * dim)
            .With("SpriteRenderer", ("sprite", "moregames/shade"), ("sortingOrder", 49)));
        popup.Child(new SceneObject("panel").At(0, 0, 0.001f).Scaled(k)
            .With("SpriteRenderer", ("sprite", "moregames/popup"), ("sortingOrder", 50)));
        var (sw, sh) = size["moregames/store"];
        popup.Child(new SceneObject("result_11").At(-1.65f * k, -1.15f * k, -0.001f).Scaled(k)
            .With("SpriteRenderer", ("sprite", "moregames/store"), ("sortingOrder", 51))
            .With("BoxCollider2D", ("size", (sw, sh)))
            .With("MoreGamesScript"));
        popup.Child(new SceneObject("result_15").At(1.65f * k, -1.15f * k, -0.001f).Scaled(k)
            .With("SpriteRenderer", ("sprite", "moregames/back"), ("sortingOrder", 51))
            .With("BoxCollider2D", ("size", (sw, sh)))
            .With("MoreGamesScript"));
        var (cw, ch) = size["moregames/close"];
        popup.Child(new SceneObject("result_9").At(3.35f * k, 1.95f * k, -0.001f).Scaled(k)
            .With("SpriteRenderer", ("sprite", "moregames/close"), ("sortingOrder", 52))
            .With("CircleCollider2D", ("radius", cw / 2f))
            .With("MoreGamesScript"));
        scene.Add(popup);
        return scene;
    }
}
