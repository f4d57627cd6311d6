using System.Globalization;
using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

/// <summary>
/// Pictures are drawn at 100 pixels per world unit and shipped with no more pixels than they ever
/// cover in a 1920 × 1080 window: drawn-sizes.txt (written by tools/SceneBuilder from the scenes and
/// the scripts that set pictures) gives, for each picture, the most window pixels per world unit it
/// is drawn at. A picture drawn smaller than it is made is drawn again at that size, and its sidecar
/// gives its size in world units, so it stays exactly as large in every scene. Pictures the table
/// does not name keep their pixels, and none is ever made larger.
/// </summary>
public static class PictureSizes
{
    public const string FileName = "drawn-sizes.txt";

    /// <summary>Pixels per world unit the pictures are drawn at by their code.</summary>
    public const float DrawnPixelsPerUnit = 100f;

    static readonly Lazy<IReadOnlyDictionary<string, float>> Table = new(() => Load(Path.Combine(AppContext.BaseDirectory, FileName)));

    /// <summary>The table in a file; empty (every picture at its own pixels) when there is none.</summary>
    public static IReadOnlyDictionary<string, float> Load(string file)
    {
        var table = new Dictionary<string, float>(StringComparer.Ordinal);
        if (!File.Exists(file)) return table;
        foreach (var line in File.ReadLines(file))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ppu) || !(ppu > 0))
                throw new InvalidDataException($"{file}: cannot read the line '{line}'");
            table[parts[0]] = ppu;
        }
        return table;
    }

    /// <summary>The pixel size a picture of w × h ships at: that many pixels as it ever covers,
    /// rounded up, never more than it has.</summary>
    public static (int w, int h) Shipped(string path, int w, int h, IReadOnlyDictionary<string, float>? table = null)
    {
        table ??= Table.Value;
        if (!table.TryGetValue(path, out var ppu) || ppu >= DrawnPixelsPerUnit) return (w, h);
        double k = ppu / DrawnPixelsPerUnit;
        return (Math.Clamp((int)Math.Ceiling(w * k - 1e-6), 1, w), Math.Clamp((int)Math.Ceiling(h * k - 1e-6), 1, h));
    }

    /// <summary>Draws a w × h picture, adds it to the output at its shipped size (with its sidecar
    /// when it has a pivot or was made smaller) and returns it as drawn, at full size.</summary>
    public static SKBitmap Add(Output output, string path, int w, int h, Action<SKCanvas> draw, (float X, float Y)? pivot = null)
    {
        var full = Png.Render2(w, h, draw);
        Add(output, path, full, new SKRectI(0, 0, w, h), draw, pivot);
        return full;
    }

    /// <summary>
    /// Adds a picture drawn by <paramref name="draw"/>, of which <paramref name="full"/> is the
    /// <paramref name="area"/> at full size: a picture made smaller is drawn again at its shipped
    /// size (the same shapes with fewer pixels, as crisp and as flat as at full size).
    /// </summary>
    public static void Add(Output output, string path, SKBitmap full, SKRectI area, Action<SKCanvas> draw, (float X, float Y)? pivot = null)
    {
        var (w, h) = Shipped(path, full.Width, full.Height);
        if (w == full.Width && h == full.Height)
        {
            output.AddResource(path, ".png", Png.Encode(full));
            if (pivot is { } p) output.AddText($"resources/{path}.sprite.json", $"{{\"pivot\":[{N(p.X)},{N(p.Y)}],\"pixelsPerUnit\":100}}\n");
            return;
        }
        using var shipped = Png.Render2(w, h, c =>
        {
            c.Scale(w / (float)full.Width, h / (float)full.Height);
            c.Translate(-area.Left, -area.Top);
            draw(c);
        });
        output.AddResource(path, ".png", Png.Encode(shipped));
        var (px, py) = pivot ?? (0.5f, 0.5f);
        output.AddText($"resources/{path}.sprite.json",
            $"{{\"pivot\":[{N(px)},{N(py)}],\"size\":[{N(full.Width / DrawnPixelsPerUnit)},{N(full.Height / DrawnPixelsPerUnit)}]}}\n");
    }

    static string N(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
