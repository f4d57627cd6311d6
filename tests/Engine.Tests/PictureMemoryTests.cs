using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// Decoded pixels outside the managed heap: the same pixels the decoder gives as an array, from
/// bytes and from a file; nothing for data that does not decode or decodes to another size; and
/// let go once however often it is let go.
/// </summary>
public class PictureMemoryTests
{
    static byte[] Png() => TestPictures.Png(37, 23, y => ((byte)(y * 9), (byte)(255 - y), 40, (byte)(y * 11)));

    [Fact]
    public void Decoded_pixels_are_the_decoders_own_from_bytes_and_from_a_file()
    {
        var png = Png();
        var expected = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
        using var tc = new TempContent();
        var file = Path.Combine(tc.Root, "p.png");
        File.WriteAllBytes(file, png);
        using var fromBytes = PictureMemory.Decode(png, 37, 23);
        using var fromFile = PictureMemory.DecodeFile(file, 1 << 20, 37, 23);
        Assert.NotNull(fromBytes);
        Assert.NotNull(fromFile);
        Assert.Equal(expected, fromBytes.span.ToArray());
        Assert.Equal(expected, fromFile.span.ToArray());
    }

    [Fact]
    public void Nothing_comes_of_data_that_does_not_decode_to_the_size_asked_for()
    {
        var png = Png();
        Assert.Null(PictureMemory.Decode(png, 38, 23));
        Assert.Null(PictureMemory.Decode(png, 37, 22));
        Assert.Null(PictureMemory.Decode(png.AsSpan(0, 40), 37, 23));
        Assert.Null(PictureMemory.Decode(new byte[64], 37, 23));
        using var tc = new TempContent();
        var file = Path.Combine(tc.Root, "p.png");
        File.WriteAllBytes(file, png);
        Assert.Null(PictureMemory.DecodeFile(file, png.Length - 1, 37, 23)); // larger than its kind may be
    }

    [Fact]
    public void Pixels_let_go_are_gone_and_may_be_let_go_again()
    {
        var px = PictureMemory.Decode(Png(), 37, 23)!;
        Assert.Equal(37 * 23 * 4, px.span.Length);
        px.Dispose();
        Assert.True(px.span.IsEmpty);
        px.Dispose();
        // Pixels handed in as an array stay that array.
        var array = new byte[16];
        using var kept = PictureMemory.Of(array);
        kept.span[0] = 5;
        Assert.Equal(5, array[0]);
    }
}
