namespace Zorbel.Engine;

/// <summary>
/// Decoding of pictures that come from outside the game: only PNG and JPEG, both sides within a
/// limit read from the header before any pixel is decoded.
/// </summary>
public static class Pictures
{
    /// <summary>The width and height a PNG or JPEG header gives, or null for anything else.</summary>
    public static (int width, int height)? HeaderSize(ReadOnlySpan<byte> b)
    {
        if (PngFile.TryReadSides(b, out uint pw, out uint ph))
            return pw > 0 && ph > 0 && pw <= int.MaxValue && ph <= int.MaxValue ? ((int)pw, (int)ph) : null;
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            // Walk the marker segments up to the first start-of-frame.
            int i = 2;
            while (i + 4 <= b.Length)
            {
                if (b[i] != 0xFF) return null;
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int length = (b[i + 2] << 8) | b[i + 3];
                if (length < 2) return null;
                bool frame = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
                if (frame)
                {
                    if (i + 9 > b.Length) return null;
                    int h = (b[i + 5] << 8) | b[i + 6], w = (b[i + 7] << 8) | b[i + 8];
                    return w > 0 && h > 0 ? (w, h) : null;
                }
                if (marker is 0xD9 or 0xDA) return null;
                i += 2 + length;
            }
        }
        return null;
    }

    /// <summary>
    /// A texture with the pixels decoded, or null when the data is not a PNG or JPEG, a side is
    /// larger than <paramref name="maxSide"/>, or it does not decode. Runs on any thread.
    /// </summary>
    public static Texture? Decode(byte[] data, int maxSide)
    {
        var size = HeaderSize(data);
        if (size is not { } s || s.width > maxSide || s.height > maxSide) return null;
        if (PngBound.Refusal(data) != null) return null;
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width != s.width || img.Height != s.height || img.Data.Length != s.width * s.height * 4) return null;
            return Texture.FromPixels(img.Width, img.Height, Texture.Premultiply(img.Data));
        }
        catch (Exception) { return null; }
    }
}
