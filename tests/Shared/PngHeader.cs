using System.Buffers.Binary;

namespace Zorbel.Testing;

/// <summary>The start of a PNG file claiming a size: enough for the engine to size a texture without pixels.</summary>
internal static class PngHeader
{
    public static byte[] Of(int width, int height, int length = 24)
    {
        var b = new byte[Math.Max(24, length)];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }
}
