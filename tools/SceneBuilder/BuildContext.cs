using System.Text.Json;

namespace Zorbel.SceneBuilder;

/// <summary>What generators may read: the repository's content folder (the built catalogue and resources).</summary>
public sealed class BuildContext
{
    public string ContentDir { get; }
    public BuildContext(string contentDir) { ContentDir = contentDir; }

    /// <summary>Parses a JSON file under content/ (for example "data/vehicles.json").</summary>
    public JsonDocument ReadJson(string relativePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, relativePath)));

    /// <summary>An English text of the game by its key ("about.title"), from content/data/languages/en.json.</summary>
    public string Text(string key)
    {
        english ??= ReadJson("data/languages/en.json");
        return english.RootElement.GetProperty("texts").GetProperty(key).GetString()!;
    }

    JsonDocument? english;

    /// <summary>The game's languages in the about page's order: code, own name, the fonts that name needs.</summary>
    public IReadOnlyList<(string code, string name, string font)> Languages()
    {
        using var doc = ReadJson("data/languages/index.json");
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("code").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("font").GetString()!)).ToList();
    }

    /// <summary>Pixel size of a built PNG resource ("menu/next"), or (0, 0) when it is missing.</summary>
    public (int w, int h) PngSize(string resourcePath)
    {
        var f = Path.Combine(ContentDir, "resources", resourcePath + ".png");
        if (!File.Exists(f)) return (0, 0);
        var b = new byte[Zorbel.Engine.PngFile.HeaderLength];
        using (var s = File.OpenRead(f)) s.ReadExactly(b);
        return Zorbel.Engine.PngFile.TryReadSides(b, out uint w, out uint h) ? ((int)w, (int)h) : (0, 0);
    }

    /// <summary>World size of a sprite at scale 1: the size its sidecar gives (a picture made at the
    /// pixels it covers on screen), else its pixels at 100 per unit.</summary>
    public (float w, float h) SpriteSize(string resourcePath)
    {
        var (w, h) = PngSize(resourcePath);
        var sidecar = Path.Combine(ContentDir, "resources", resourcePath + ".sprite.json");
        if (w > 0 && File.Exists(sidecar))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(sidecar));
            if (doc.RootElement.TryGetProperty("size", out var size))
                return (size[0].GetSingle(), size[1].GetSingle());
        }
        return (w / 100f, h / 100f);
    }

    /// <summary>Whether a built picture of that resource path exists.</summary>
    public bool HasPicture(string resourcePath) =>
        !resourcePath.Contains("..", StringComparison.Ordinal) && File.Exists(Path.Combine(ContentDir, "resources", resourcePath + ".png"));

    /// <summary>The built pictures whose resource path starts with the prefix ("letters/letter_"), in name order.</summary>
    public IReadOnlyList<string> PicturesUnder(string prefix)
    {
        var folder = Path.Combine(ContentDir, "resources", Path.GetDirectoryName(prefix) ?? "");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, Path.GetFileName(prefix) + "*.png")
            .Select(f => Path.GetRelativePath(Path.Combine(ContentDir, "resources"), f)[..^4].Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    /// <summary>Pictures a scene shows in another's place (a look-alike piece), own picture to the one
    /// shown: the own picture is made at the size the shown one is drawn at.</summary>
    public SortedDictionary<string, string> DrawnLike { get; } = new(StringComparer.Ordinal);
}
