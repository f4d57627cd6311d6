using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// A decoded picture's pixels (premultiplied RGBA, rows from the top) on their way to the graphics
/// device. Decoded from a file they live outside the managed heap and go back the moment they are
/// uploaded: as managed arrays every one of them stayed in the large-object heap until the next
/// full collection, and a scene change's fifty pictures left 10–30 MB of them resident beside the
/// pictures on the device (and set off full collections in the frames that followed). Pixels handed
/// in as an array (made by code, downloaded) stay that array.
/// </summary>
internal sealed unsafe class PictureMemory : IDisposable
{
    readonly byte[]? _array;
    nint _native;
    /// <summary>Bytes of pixels (four a pixel).</summary>
    public int length { get; }

    PictureMemory(byte[] array) { _array = array; length = array.Length; }

    PictureMemory(byte* native, int length) { _native = (nint)native; this.length = length; }

    ~PictureMemory() => Free();

    /// <summary>Pixels already in an array (kept as they are).</summary>
    internal static PictureMemory Of(byte[] pixels) => new(pixels);

    /// <summary>The pixels; empty once let go.</summary>
    internal Span<byte> span => _array != null ? _array : _native != 0 ? new Span<byte>((void*)_native, length) : default;

    /// <summary>Lets the pixels go (at once for decoded ones; any thread, any number of times).</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        var p = Interlocked.Exchange(ref _native, 0);
        // The decoder takes its blocks from Marshal.AllocHGlobal; they go back the same way.
        if (p != 0) Marshal.FreeHGlobal(p);
    }

    /// <summary>
    /// Decodes a PNG (or another format the decoder reads) to RGBA; null when it does not decode
    /// or its size is not <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    internal static PictureMemory? Decode(ReadOnlySpan<byte> encoded, int width, int height) => Decode(encoded, width, height, out _);

    /// <summary>As <see cref="Decode(ReadOnlySpan{byte}, int, int)"/>; <paramref name="refusal"/> says why a picture whose pixel data unpacks past its header was refused before decoding.</summary>
    internal static PictureMemory? Decode(ReadOnlySpan<byte> encoded, int width, int height, out string? refusal)
    {
        refusal = PngBound.Refusal(encoded);
        if (refusal != null) return null;
        fixed (byte* data = encoded)
        {
            using var stream = new UnmanagedMemoryStream(data, encoded.Length);
            int w, h, comp;
            byte* px = StbImageSharp.StbImage.stbi__load_and_postprocess_8bit(new StbImageSharp.StbImage.stbi__context(stream), &w, &h, &comp, 4);
            if (px == null) return null;
            var pixels = new PictureMemory(px, w * h * 4);
            if (w == width && h == height) return pixels;
            pixels.Dispose();
            return null;
        }
    }

    /// <summary>A picture file's pixels, read through memory that is let go as soon as it is decoded; null as <see cref="Decode(ReadOnlySpan{byte}, int, int)"/>, or when the file is larger than <paramref name="maxBytes"/>.</summary>
    internal static PictureMemory? DecodeFile(string file, long maxBytes, int width, int height) => DecodeFile(file, maxBytes, width, height, out _);

    /// <summary>As <see cref="DecodeFile(string, long, int, int)"/>, saying why a picture was refused before decoding.</summary>
    internal static PictureMemory? DecodeFile(string file, long maxBytes, int width, int height, out string? refusal)
    {
        refusal = null;
        using var f = RegularFile.OpenHandle(file);
        long size = RandomAccess.GetLength(f);
        if (size > maxBytes || size > int.MaxValue) return null;
        byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, size));
        try
        {
            var into = new Span<byte>(data, (int)size);
            int read = 0;
            while (read < into.Length)
            {
                int n = RandomAccess.Read(f, into[read..], read);
                if (n <= 0) return null;
                read += n;
            }
            return Decode(into, width, height, out refusal);
        }
        finally { NativeMemory.Free(data); }
    }
}
