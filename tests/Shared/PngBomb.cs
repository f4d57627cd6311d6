using System.IO.Compression;

namespace Zorbel.Testing;

/// <summary>
/// Real PNG files whose pixel data unpacks to <c>inflated</c> bytes whatever size the header
/// gives: a small header over a stream of zeros that packs about a thousand to one. Made by the
/// test, a few megabytes at most.
/// </summary>
internal static class PngBomb
{
    public static byte[] Of(int width, int height, long inflated, bool interlaced = false)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long left = inflated; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        var file = new MemoryStream();
        PngWriter.Write(file, width, height, packed.ToArray(), interlaced, chunkSize: 1 << 16);
        return file.ToArray();
    }

    /// <summary>The bytes a 8-bit RGBA picture's pixel data unpacks to: a filter byte and four bytes a pixel on each row.</summary>
    public static long RawBytes(int width, int height) => (long)height * (1 + 4L * width);
}
