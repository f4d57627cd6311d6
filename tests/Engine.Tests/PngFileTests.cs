using Xunit;
using Zorbel.Testing;

namespace Zorbel.Engine.Tests;

/// <summary>The one reader of a PNG file's start, which the engine's textures, the downloaded
/// pictures and the scene builder all size pictures by.</summary>
public sealed class PngFileTests
{
    public static TheoryData<string, byte[], bool, uint, uint> Headers() => new()
    {
        { "a 640x480 picture", PngHeader.Of(640, 480), true, 640, 480 },
        { "sides past int's range, as declared", PngHeader.Of(unchecked((int)0x80000001), 7), true, 0x80000001, 7 },
        { "zero sides, as declared", PngHeader.Of(0, 0), true, 0, 0 },
        { "a byte short", PngHeader.Of(640, 480)[..23], false, 0, 0 },
        { "another signature", Edit(PngHeader.Of(640, 480), b => b[1] = (byte)'Q'), false, 0, 0 },
        { "a first chunk that is not IHDR", Edit(PngHeader.Of(640, 480), b => b[12] = (byte)'X'), false, 0, 0 },
        { "a JPEG", [0xFF, 0xD8, 0xFF, 0xE0, .. new byte[40]], false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_sides_are_read_from_a_png_header_and_nothing_from_anything_else(string what, byte[] bytes, bool isPng, uint width, uint height)
    {
        bool read = PngFile.TryReadSides(bytes, out uint w, out uint h);
        Assert.True(read == isPng, $"{what}: read {read}");
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Textures_and_downloaded_pictures_take_their_sides_from_the_header()
    {
        var header = PngHeader.Of(300, 200);
        Assert.Equal((300, 200), Pictures.HeaderSize(header));
        var tex = Texture.FromEncoded(header);
        Assert.NotNull(tex);
        Assert.Equal((300, 200), (tex.width, tex.height));
        // Past the side the engine allows, or zero: no texture, and the download check says
        // the sides only while they fit an int.
        Assert.Null(Texture.FromEncoded(PngHeader.Of(0, 200)));
        Assert.Null(Pictures.HeaderSize(PngHeader.Of(0, 200)));
        Assert.Null(Pictures.HeaderSize(PngHeader.Of(unchecked((int)0x80000000), 200)));
    }

    static byte[] Edit(byte[] b, Action<byte[]> edit)
    {
        edit(b);
        return b;
    }
}
