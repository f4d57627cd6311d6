using Microsoft.Xna.Framework.Graphics;

namespace Zorbel.Engine;

/// <summary>
/// A picture's pixels. The size is known at once (from the PNG header); the pixels are decoded
/// and uploaded only when a window draws it, so headless runs never touch them. Sides above
/// <see cref="MaxSide"/> are refused from the header, before anything is decoded.
/// </summary>
public sealed partial class Texture
{
    public int width { get; }
    public int height { get; }
    /// <summary>The longest side a picture may have.</summary>
    public const int MaxSide = 4096;
    readonly string? _file;
    /// <summary>The file relative to content/ (for messages); "" for a picture made from bytes.</summary>
    readonly string _label = "";
    byte[]? _encoded;
    Texture2D? _gpu;
    bool _failed;
    Task<PictureMemory?>? _decoding;

    Texture(int w, int h, string? file, byte[]? encoded) { width = w; height = h; _file = file; _encoded = encoded; }

    Texture(int w, int h, string file, string label) : this(w, h, file, (byte[]?)null) { _label = label; }

    /// <summary>A picture file (path relative to content/), checked and sized from its header; none when it may not be used.</summary>
    internal static Texture? LoadFile(ContentStore store, string rel)
    {
        if (!store.Exists(rel) || !store.Trusted(rel)) return null;
        var file = store.FullPath(rel);
        byte[] head = new byte[24];
        long length;
        using (var f = RegularFile.OpenRead(file))
        {
            length = f.Length;
            if (length > ContentStore.MaxPictureBytes)
            {
                ContentStore.Fail(rel, $"is {length} bytes, more than the {ContentStore.MaxPictureBytes} a picture may hold");
                return null;
            }
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) { ContentStore.Fail(rel, "is too short to be a PNG picture"); return null; }
        }
        if (!PngFile.TryReadSides(head, out uint sw, out uint sh)) { ContentStore.Fail(rel, "is not a PNG picture"); return null; }
        if (sw == 0 || sh == 0 || sw > MaxSide || sh > MaxSide)
        {
            ContentStore.Fail(rel, $"declares {sw}x{sh} pixels; a picture may have at most {MaxSide} a side");
            return null;
        }
        int w = (int)sw, h = (int)sh;
        var tex = new Texture(w, h, file, rel);
        if (store.checkDecoding) store.AddDecodeCheck(tex.CheckInBackground());
        return tex;
    }

    /// <summary>A texture from encoded PNG bytes (for example a downloaded picture); none if not a PNG.</summary>
    public static Texture? FromEncoded(byte[] data)
    {
        if (data.Length < 24 || !TryPngSize(data, out int w, out int h)) return null;
        return new Texture(w, h, null, data);
    }

    internal static bool TryPngSize(ReadOnlySpan<byte> b, out int w, out int h)
    {
        bool ok = PngFile.TryReadSides(b, out uint sw, out uint sh) && sw > 0 && sh > 0 && sw <= MaxSide && sh <= MaxSide;
        (w, h) = ok ? ((int)sw, (int)sh) : (0, 0);
        return ok;
    }

    /// <summary>A texture from pixels already decoded (premultiplied RGBA, rows from the top).</summary>
    public static Texture FromPixels(int width, int height, byte[] premultipliedRgba)
    {
        if (width <= 0 || height <= 0 || premultipliedRgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size");
        return new Texture(width, height, (string?)null, (byte[]?)null) { _decoding = Task.FromResult<PictureMemory?>(PictureMemory.Of(premultipliedRgba)) };
    }

    /// <summary>
    /// Starts decoding the pixels on a worker thread, so that a scene's pictures decode side by
    /// side while the scene is set up; the upload waits for it on first draw.
    /// </summary>
    internal void Prefetch()
    {
        if (_gpu != null || _failed || _decoding != null) return;
        TakeOff();
        var file = _file; var encoded = _encoded;
        int w = width, h = height;
        var label = _label;
        _decoding = PictureDecodes.Run(() =>
        {
            var px = Decode(file, encoded, w, h, out var why);
            if (px == null && label.Length > 0) ContentStore.Fail(label, why ?? "does not decode as a PNG picture");
            _opaque = px != null && AllOpaque(px.span);
            if (px != null) { _reach = Reach(px.span, w, h); KeepPartOf(px.span); }
            return px;
        });
    }

    /// <summary>Decodes the picture on a worker thread only to see that it decodes (logged once if not); keeps no pixels.</summary>
    internal Task CheckInBackground()
    {
        var file = _file; var encoded = _encoded;
        int w = width, h = height;
        var label = _label;
        return Task.Run(() =>
        {
            using var px = Decode(file, encoded, w, h, out var why);
            if (px == null)
            {
                _failed = true;
                if (label.Length > 0) ContentStore.Fail(label, why ?? "does not decode as a PNG picture");
            }
        });
    }

    /// <summary>Premultiplied RGBA pixels (see <see cref="PictureMemory"/>), or null when the data does not decode to the size its header declares.</summary>
    static PictureMemory? Decode(string? file, byte[]? encoded, int width, int height, out string? refusal)
    {
        refusal = null;
        try
        {
            var px = encoded != null
                ? PictureMemory.Decode(encoded, width, height, out refusal)
                : PictureMemory.DecodeFile(file!, ContentStore.MaxPictureBytes, width, height, out refusal);
            if (px != null) Premultiply(px.span);
            return px;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Multiplies each pixel's colour by its alpha, in place; returns the same array.</summary>
    internal static byte[] Premultiply(byte[] px)
    {
        Premultiply(px.AsSpan());
        return px;
    }

    /// <summary>Multiplies each pixel's colour by its alpha, in place.</summary>
    internal static void Premultiply(Span<byte> px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 255) continue;
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>The GPU texture, decoded on first use; none when the data does not decode.</summary>
    internal Texture2D? Gpu(GraphicsDevice device)
    {
        if (_gpu != null || _failed) return _gpu;
        Prefetch();
        var pixels = _decoding!.GetAwaiter().GetResult();
        _decoding = null;
        Landed();
        if (pixels == null) { _failed = true; return null; }
        try
        {
            _gpu = Upload(device, pixels);
            if (_file != null) _encoded = null;
            Resident(this);
        }
        catch (Exception) { _failed = true; }
        finally { pixels.Dispose(); }
        return _gpu;
    }
}
