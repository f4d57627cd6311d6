using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// A picture goes to the graphics device without the fully transparent rows and columns around
/// what it shows, but for one transparent pixel kept all round (smooth sampling at the edge blends
/// with it as it did with the cut pixels): the mascot's frames stand in a frame half empty, and
/// the device held those empty pixels for every frame. The picture keeps its size, pivot and
/// everything measured from them; only the drawing shifts its origin onto the part kept.
/// </summary>
public sealed partial class Texture
{
    /// <summary>The part of the picture on the device, in picture pixels (all of it unless cut).</summary>
    int _keptX, _keptY, _keptW, _keptH;

    /// <summary>A picture is cut only when that saves at least this share of its pixels (an eighth).</summary>
    const int CutWhenSavedOneIn = 8;

    /// <summary>
    /// The rectangle (x, y, width, height) that holds every pixel that is not fully transparent,
    /// grown by one pixel on each side within the picture; the whole picture when that saves less
    /// than an eighth of its pixels; one transparent pixel when nothing shows at all.
    /// </summary>
    internal static (int x, int y, int w, int h) KeptPart(ReadOnlySpan<byte> px, int w, int h)
    {
        int top = -1, bottom = -1, left = w, right = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
                if (px[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = w - 1; x >= first; x--)
                if (px[row + x * 4 + 3] != 0) { last = x; break; }
            if (top < 0) top = y;
            bottom = y;
            if (first < left) left = first;
            if (last > right) right = last;
        }
        if (top < 0) return (0, 0, 1, 1);
        int x0 = Math.Max(0, left - 1), y0 = Math.Max(0, top - 1);
        int x1 = Math.Min(w - 1, right + 1), y1 = Math.Min(h - 1, bottom + 1);
        int kw = x1 - x0 + 1, kh = y1 - y0 + 1;
        if ((long)kw * kh * CutWhenSavedOneIn > (long)w * h * (CutWhenSavedOneIn - 1)) return (0, 0, w, h);
        return (x0, y0, kw, kh);
    }

    /// <summary>Measures, in its decoded pixels, the part of the picture that goes to the device.</summary>
    internal void KeepPartOf(ReadOnlySpan<byte> px) => (_keptX, _keptY, _keptW, _keptH) = KeptPart(px, width, height);

    /// <summary>
    /// Rows <paramref name="first"/> … of the kept part of <paramref name="px"/> (a picture
    /// <paramref name="w"/> wide), packed into <paramref name="into"/>, as many whole rows as fit
    /// and the part has left; returns how many.
    /// </summary>
    internal static int CopyRows(ReadOnlySpan<byte> px, int w, (int x, int y, int w, int h) part, int first, Span<byte> into)
    {
        int rowBytes = part.w * 4;
        int rows = Math.Min(part.h - first, into.Length / rowBytes);
        for (int r = 0; r < rows; r++)
            px.Slice(((part.y + first + r) * w + part.x) * 4, rowBytes).CopyTo(into.Slice(r * rowBytes, rowBytes));
        return rows;
    }

    /// <summary>
    /// Where pixels wait on their way to the device, a band of rows at a time (the drawing thread's
    /// own): the device takes them only from an array, and decoded pixels live outside the heap.
    /// </summary>
    static byte[]? _band;
    const int BandBytes = 1 << 20;

    /// <summary>The decoded pixels on the device: only the kept part when the picture was measured at decode.</summary>
    Texture2D Upload(GraphicsDevice device, PictureMemory pixels)
    {
        if (_keptW == 0) (_keptX, _keptY, _keptW, _keptH) = (0, 0, width, height);
        var part = (_keptX, _keptY, _keptW, _keptH);
        var gpu = new Texture2D(device, _keptW, _keptH, false, SurfaceFormat.Color);
        try
        {
            var band = _band ??= new byte[BandBytes];
            var px = pixels.span;
            for (int first = 0; first < _keptH;)
            {
                int rows = CopyRows(px, width, part, first, band);
                // All of it in one band: the same upload as every small picture's (its code compiled once).
                if (rows == _keptH) gpu.SetData(band, 0, rows * _keptW * 4);
                else gpu.SetData(0, new Rectangle(0, first, _keptW, rows), band, 0, rows * _keptW * 4);
                first += rows;
            }
        }
        catch
        {
            gpu.Dispose();
            throw;
        }
        return gpu;
    }

    /// <summary>
    /// The origin to draw the part on the device with, for a whole picture's origin (picture pixels
    /// from its top-left, as the sprite batch takes it with <paramref name="effects"/>): the part
    /// lands where it stands in the whole picture, flipped or not.
    /// </summary>
    internal XVector2 OriginOfKept(XVector2 origin, SpriteEffects effects)
    {
        if (_keptW == 0) return origin;
        float dx = (effects & SpriteEffects.FlipHorizontally) != 0 ? width - _keptX - _keptW : _keptX;
        float dy = (effects & SpriteEffects.FlipVertically) != 0 ? height - _keptY - _keptH : _keptY;
        return new XVector2(origin.X - dx, origin.Y - dy);
    }
}
