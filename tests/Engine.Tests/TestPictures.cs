using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorbel.Engine.Tests;

/// <summary>Real PNG files made in the test, one colour a row.</summary>
static class TestPictures
{
    /// <summary>A width × height RGBA picture whose row y has the colour <paramref name="row"/> gives.</summary>
    public static byte[] Png(int width, int height, Func<int, (byte r, byte g, byte b, byte a)> row)
    {
        var raw = new MemoryStream();
        var line = new byte[1 + 4 * width];
        for (int y = 0; y < height; y++)
        {
            var (r, g, b, a) = row(y);
            for (int x = 0; x < width; x++) { line[1 + 4 * x] = r; line[2 + 4 * x] = g; line[3 + 4 * x] = b; line[4 + 4 * x] = a; }
            raw.Write(line);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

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
