using Zorbel.Testing;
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
        PngWriter.Write(file, width, height, packed.ToArray());
        return file.ToArray();
    }
}
