using System.Globalization;
using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

/// <summary>
/// Pictures are drawn at 100 pixels per world unit and shipped with no more pixels than they ever
/// cover in a 1920 × 1080 window: drawn-sizes.txt (written by tools/SceneBuilder from the scenes and
/// the scripts that set pictures) gives, for each picture, the most window pixels per world unit it
/// is drawn at. A picture drawn at another size than it is made is drawn again at that size (with
/// fewer pixels, or more where it is drawn larger than 100 per unit: the menu's cards, the title,
/// the confetti), and its sidecar gives its size in world units, so it stays exactly as large in
/// every scene. Pictures the table does not name keep their pixels, and so does a picture of one
/// colour (a shade stretched over the window looks the same with any number of pixels).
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

    /// <summary>The pixel size a picture drawn at w × h ships at: as many pixels as it ever covers,
    /// rounded up.</summary>
    public static (int w, int h) Shipped(string path, int w, int h, IReadOnlyDictionary<string, float>? table = null)
    {
        table ??= Table.Value;
        if (!table.TryGetValue(path, out var ppu)) return (w, h);
        double k = (double)ppu / DrawnPixelsPerUnit;
        return (Side(w, k), Side(h, k));
    }

    /// <summary>The longest side the game loads a picture with.</summary>
    const int MaxSide = 4096;

    static int Side(int drawn, double k)
    {
        // The table is already rounded up; a thousandth of a pixel is the float in its numbers.
        int side = Math.Max(1, (int)Math.Ceiling(drawn * k - 1e-3));
        if (side > MaxSide) throw new InvalidDataException($"a picture drawn {drawn} pixels wide would ship {side} wide, more than the {MaxSide} the game loads");
        return side;
    }

    /// <summary>Draws a w × h picture, adds it to the output at its shipped size (with its sidecar
    /// when it has a pivot or was drawn again at another size) and returns it as drawn, at 100 per unit.</summary>
    public static SKBitmap Add(Output output, string path, int w, int h, Action<SKCanvas> draw, (float X, float Y)? pivot = null)
    {
        var full = Png.Render2(w, h, draw);
        Add(output, path, full, new SKRectI(0, 0, w, h), draw, pivot);
        return full;
    }

    /// <summary>
    /// Adds a picture drawn by <paramref name="draw"/>, of which <paramref name="full"/> is the
    /// <paramref name="area"/> at 100 per unit: a picture shipped at another size is drawn again at
    /// that size (the same shapes with fewer or more pixels, as crisp and as flat as at 100 per unit).
    /// </summary>
    public static void Add(Output output, string path, SKBitmap full, SKRectI area, Action<SKCanvas> draw, (float X, float Y)? pivot = null)
    {
        var (w, h) = OneColour(full) ? (full.Width, full.Height) : Shipped(path, full.Width, full.Height);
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

    /// <summary>Whether every pixel of the picture is the same.</summary>
    public static bool OneColour(SKBitmap b)
    {
        var px = b.Pixels;
        for (int i = 1; i < px.Length; i++)
            if (px[i] != px[0]) return false;
        return true;
    }

    static string N(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
