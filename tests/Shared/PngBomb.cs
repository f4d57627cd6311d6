using System.Buffers.Binary;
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
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", header);
        // The data in several chunks, as encoders write it.
        var data = packed.ToArray();
        for (int at = 0; at < data.Length; at += 1 << 16) Chunk(file, "IDAT", data.AsSpan(at, Math.Min(1 << 16, data.Length - at)).ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The bytes a 8-bit RGBA picture's pixel data unpacks to: a filter byte and four bytes a pixel on each row.</summary>
    public static long RawBytes(int width, int height) => (long)height * (1 + 4L * width);

    static void Chunk(Stream s, string type, byte[] data)
    {
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        var n = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(body));
        s.Write(n);
    }

    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int i = 0; i < 8; i++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
