using System.Text;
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

    /// <summary>Pixel size of a built PNG resource ("menu/next"), or (0, 0) when it is missing.</summary>
    public (int w, int h) PngSize(string resourcePath)
    {
        var f = Path.Combine(ContentDir, "resources", resourcePath + ".png");
        if (!File.Exists(f)) return (0, 0);
        var b = new byte[24];
        using (var s = File.OpenRead(f)) s.ReadExactly(b);
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    /// <summary>World size of a sprite at 100 pixels per unit.</summary>
    public (float w, float h) SpriteSize(string resourcePath)
    {
        var (w, h) = PngSize(resourcePath);
        return (w / 100f, h / 100f);
    }
}
