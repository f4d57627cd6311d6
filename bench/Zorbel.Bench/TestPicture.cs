using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorbel.Bench;

/// <summary>
/// The one-picture window's picture, written by the benchmark: 1280x720, a sky-like gradient with
/// soft round shapes over it, as a plain 8-bit RGBA PNG (the kind of file the game's pictures are).
/// </summary>
static class TestPicture
{
    public const int Width = 1280, Height = 720;

    public static void Write(string path)
    {
        var raw = new byte[Height * (1 + Width * 4)];
        (float x, float y, float r, byte cr, byte cg, byte cb)[] blobs =
        [
            (200, 540, 160, 250, 200, 60), (640, 360, 220, 90, 170, 250), (1080, 200, 140, 240, 110, 150),
            (960, 600, 120, 120, 220, 120), (380, 160, 100, 250, 240, 240),
        ];
        for (int y = 0; y < Height; y++)
        {
            int o = y * (1 + Width * 4);
            raw[o++] = 0; // no filter
            for (int x = 0; x < Width; x++)
            {
                float t = y / (float)Height;
                float r = 120 + 100 * t, g = 160 + 60 * t, b = 250 - 30 * t;
                foreach (var (bx, by, br, cr, cg, cb) in blobs)
                {
                    float d = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
                    float a = Math.Clamp((br - d) / 6f, 0f, 1f);
                    r += (cr - r) * a; g += (cg - g) * a; b += (cb - b) * a;
                }
                raw[o++] = (byte)r; raw[o++] = (byte)g; raw[o++] = (byte)b; raw[o++] = 255;
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffff;
    }
}
