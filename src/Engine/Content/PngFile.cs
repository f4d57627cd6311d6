using System.Buffers.Binary;

namespace Zorbel.Engine;

/// <summary>
/// What the start of a PNG file says before any pixel is read: its signature and the sides its
/// first chunk (IHDR) declares. The one reader of it for the engine, the builders and the tests.
/// </summary>
public static class PngFile
{
    /// <summary>Bytes that hold the signature and the declared sides.</summary>
    public const int HeaderLength = 24;

    /// <summary>True when the bytes start with the PNG signature and an IHDR chunk; the sides
    /// are as declared there (zero or past any limit included: the caller judges them).</summary>
    public static bool TryReadSides(ReadOnlySpan<byte> b, out uint width, out uint height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < HeaderLength || !b[..8].SequenceEqual(signature) || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        return true;
    }
}
