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
    Task<byte[]?>? _decoding;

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

    /// <summary>A texture from pixels already decoded (premultiplied RGBA, rows from the top).</summary>
    public static Texture FromPixels(int width, int height, byte[] premultipliedRgba)
    {
        if (width <= 0 || height <= 0 || premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size");
        return new Texture(width, height, null, null) { _decoding = Task.FromResult<byte[]?>(premultipliedRgba) };
    }

    /// <summary>
    /// Starts decoding the pixels on a worker thread, so that a scene's pictures decode side by
    /// side while the scene is set up; the upload waits for it on first draw.
    /// </summary>
    internal void Prefetch()
    {
        if (_gpu != null || _failed || _decoding != null) return;
        var file = _file; var encoded = _encoded;
        _decoding = Task.Run(() => Decode(file, encoded));
    }

    /// <summary>Premultiplied RGBA pixels, or null when the data does not decode.</summary>
    static byte[]? Decode(string? file, byte[]? encoded)
    {
        try
        {
            var data = encoded ?? File.ReadAllBytes(file!);
            var img = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return Premultiply(img.Data);
        }
        catch (Exception) { return null; }
    }

    /// <summary>Multiplies each pixel's colour by its alpha, in place; returns the same array.</summary>
    internal static byte[] Premultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255) continue;
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }
        return px;
    }

    /// <summary>The GPU texture, decoded on first use; none when the data does not decode.</summary>
    internal Texture2D? Gpu(GraphicsDevice device)
    {
        if (_gpu != null || _failed) return _gpu;
        Prefetch();
        var pixels = _decoding!.GetAwaiter().GetResult();
        _decoding = null;
        if (pixels == null) { _failed = true; return null; }
        try
        {
            var t = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            t.SetData(pixels);
            _gpu = t;
            _encoded = null;
        }
        catch (Exception) { _failed = true; }
        return _gpu;
    }
}
