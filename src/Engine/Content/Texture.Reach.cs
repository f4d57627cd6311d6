namespace Zorbel.Engine;

/// <summary>
/// How far from the picture's middle its visible pixels reach: a turned picture can touch no
/// pixel farther from its pivot than that (a round wheel reaches half its side, not the half
/// diagonal of its square), so the boxes drawn again around it can be tighter.
/// </summary>
public sealed partial class Texture
{
    float _reach = float.NaN;

    /// <summary>
    /// Decoded: the distance in picture pixels from the middle of the picture to the farthest
    /// point of any pixel that is not fully transparent, with a pixel to spare for smooth
    /// sampling; NaN while not known (not decoded yet).
    /// </summary>
    internal float reachFromMiddle => isReady || isDecoded ? _reach : float.NaN;

    /// <summary>The farthest a visible pixel reaches from the middle: each row's first and last visible pixel (the farthest of the row is one of them).</summary>
    internal static float Reach(ReadOnlySpan<byte> px, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f, far = -1f;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4, first = -1, last = -1;
            for (int x = 0; x < w; x++) if (px[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = w - 1; x >= first; x--) if (px[row + x * 4 + 3] != 0) { last = x; break; }
            // The pixel's far corner from the middle.
            float dy = Math.Max(Math.Abs(y - cy), Math.Abs(y + 1 - cy));
            float dx = Math.Max(Math.Max(Math.Abs(first - cx), Math.Abs(first + 1 - cx)), Math.Max(Math.Abs(last - cx), Math.Abs(last + 1 - cx)));
            far = Math.Max(far, dx * dx + dy * dy);
        }
        return far < 0 ? 0f : MathF.Sqrt(far) + 1f;
    }
}
