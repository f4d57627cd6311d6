using Microsoft.Xna.Framework.Graphics;

namespace Zorbel.Engine;

/// <summary>
/// A picture's pixels. The size is known at once (from the PNG header); the pixels are decoded
/// and uploaded only when a window draws it, so headless runs never touch them.
/// </summary>
public sealed class Texture
{
    public int width { get; }
    public int height { get; }
    readonly string? _file;
    byte[]? _encoded;
    Texture2D? _gpu;
    bool _failed;

    Texture(int w, int h, string? file, byte[]? encoded) { width = w; height = h; _file = file; _encoded = encoded; }

    internal static Texture? LoadFile(string file)
    {
        if (!File.Exists(file)) return null;
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(file))
            if (f.Read(head) < 24) return null;
        return TryPngSize(head, out int w, out int h) ? new Texture(w, h, file, null) : null;
    }

    /// <summary>A texture from encoded PNG bytes (for example a downloaded picture); none if not a PNG.</summary>
    public static Texture? FromEncoded(byte[] data)
    {
        if (data.Length < 24 || !TryPngSize(data, out int w, out int h)) return null;
        return new Texture(w, h, null, data);
    }

    static bool TryPngSize(ReadOnlySpan<byte> b, out int w, out int h)
    {
        w = h = 0;
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!b.Slice(0, 8).SequenceEqual(sig)) return false;
        w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
        h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
        return w > 0 && h > 0 && w < 16384 && h < 16384;
    }

    /// <summary>The GPU texture, decoded on first use; none when the data does not decode.</summary>
    internal Texture2D? Gpu(GraphicsDevice device)
    {
        if (_gpu != null || _failed) return _gpu;
        try
        {
            using Stream s = _encoded != null ? new MemoryStream(_encoded) : File.OpenRead(_file!);
            _gpu = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
            _encoded = null;
        }
        catch (Exception) { _failed = true; }
        return _gpu;
    }
}
