using System.Buffers.Binary;

namespace Zorbel.Testing;

/// <summary>
/// Writes an 8-bit RGBA PNG file around pixel data already packed with zlib: the signature, the
/// header, the data in chunks of at most <c>chunkSize</c> bytes (encoders split it so), the end.
/// </summary>
internal static class PngWriter
{
    public static void Write(Stream s, int width, int height, byte[] packed, bool interlaced = false, int chunkSize = int.MaxValue)
    {
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(s, "IHDR", header);
        int at = 0;
        do
        {
            int n = Math.Min(chunkSize, packed.Length - at);
            Chunk(s, "IDAT", packed.AsSpan(at, n).ToArray());
            at += n;
        } while (at < packed.Length);
        Chunk(s, "IEND", []);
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
