using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Art;

/// <summary>Collects pictures drawn in pixel space (y down) and writes them as resources, each at the
/// size it is drawn at in the game (<see cref="PictureSizes"/>); the review sheets get them as drawn.</summary>
public sealed class Sprites
{
    private readonly Output output;
    private readonly List<Picture> pictures = new();
    private readonly object gate = new();

    public Sprites(Output output) => this.output = output;

    public IReadOnlyList<Picture> Pictures
    {
        get { lock (gate) return pictures.OrderBy(p => p.Path, StringComparer.Ordinal).ToList(); }
    }

    public void Add(string path, int w, int h, Action<SKCanvas> draw, (float X, float Y)? pivot = null)
    {
        var bmp = PictureSizes.Add(output, path, w, h, draw, pivot);
        lock (gate) pictures.Add(new Picture(path, bmp));
    }

    /// <summary>Draws on an oversized canvas, then trims to the painted pixels plus a margin, so
    /// the sprite's centre is the centre of what is drawn.</summary>
    public void AddTrimmed(string path, int w, int h, Action<SKCanvas> draw, int margin = 3)
    {
        using var big = Png.Render2(w, h, draw);
        var r = Opaque(big);
        r = new SKRectI(Math.Max(0, r.Left - margin), Math.Max(0, r.Top - margin), Math.Min(w, r.Right + margin), Math.Min(h, r.Bottom + margin));
        var bmp = new SKBitmap(new SKImageInfo(r.Width, r.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.DrawBitmap(big, r, new SKRect(0, 0, r.Width, r.Height));
        }
        PictureSizes.Add(output, path, bmp, r, draw);
        lock (gate) pictures.Add(new Picture(path, bmp));
    }

    public static SKRectI Opaque(SKBitmap b)
    {
        int minX = b.Width, minY = b.Height, maxX = -1, maxY = -1;
        var px = b.Pixels;
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if (px[y * b.Width + x].Alpha > 0)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        return maxX < 0 ? new SKRectI(0, 0, b.Width, b.Height) : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}
