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
    public void The_decoder_takes_its_blocks_from_the_allocator_they_go_back_to()
    {
        // Decoded pixels go back through Marshal.FreeHGlobal: the pinned decoder must allocate with AllocHGlobal.
        var runtime = typeof(StbImageSharp.ImageResult).Assembly.GetType("StbImageSharp.Hebron.Runtime.CRuntime");
        Assert.NotNull(runtime);
        var malloc = runtime.GetMethod("malloc", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static, [typeof(long)]);
        Assert.NotNull(malloc);
        var il = malloc.GetMethodBody()!.GetILAsByteArray()!;
        var called = new List<string>();
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != 0x28) continue; // call
            try { called.Add(malloc.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1))!.Name); }
            catch (ArgumentException) { }
        }
        Assert.Contains(nameof(System.Runtime.InteropServices.Marshal.AllocHGlobal), called);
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
