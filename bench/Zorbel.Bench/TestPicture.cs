using System.IO.Compression;
using Zorbel.Testing;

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
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        PngWriter.Write(file, Width, Height, packed.ToArray());
    }
}
