using Microsoft.Xna.Framework.Graphics;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// A picture goes to the graphics device without the fully transparent rows and columns around
/// what it shows, less one transparent pixel kept all round (smooth sampling at the edge blends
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
    internal static (int x, int y, int w, int h) KeptPart(byte[] px, int w, int h)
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
    internal void KeepPartOf(byte[] px) => (_keptX, _keptY, _keptW, _keptH) = KeptPart(px, width, height);

    /// <summary>Moves the kept part's rows to the front of <paramref name="px"/>, packed (in place: each row moves towards the start).</summary>
    internal static void Pack(byte[] px, int w, (int x, int y, int w, int h) part)
    {
        int rowBytes = part.w * 4;
        for (int r = 0; r < part.h; r++)
            Buffer.BlockCopy(px, ((part.y + r) * w + part.x) * 4, px, r * rowBytes, rowBytes);
    }

    /// <summary>The decoded pixels on the device: only the kept part when the picture was measured at decode.</summary>
    Texture2D Upload(GraphicsDevice device, byte[] pixels)
    {
        if (_keptW == 0 || (_keptW == width && _keptH == height))
        {
            (_keptX, _keptY, _keptW, _keptH) = (0, 0, width, height);
            var whole = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            whole.SetData(pixels);
            return whole;
        }
        Pack(pixels, width, (_keptX, _keptY, _keptW, _keptH));
        var part = new Texture2D(device, _keptW, _keptH, false, SurfaceFormat.Color);
        part.SetData(pixels, 0, _keptW * _keptH * 4);
        return part;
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
