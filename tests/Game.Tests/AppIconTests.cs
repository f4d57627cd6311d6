using System.Buffers.Binary;
using System.Text;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// The application icon as the desktops read it: a PNG for every size, a Windows .ico and a macOS
/// .icns whose images are those same PNGs, and the small picture the window hands to the desktop.
/// </summary>
public sealed class AppIconTests
{
    static readonly string Icons = Path.Combine(ContentStore.Locate().root, "icons");

    static byte[] Png(int size) => File.ReadAllBytes(Path.Combine(Icons, $"zorbel-{size}.png"));

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_size_is_a_round_badge_of_that_many_pixels(int size)
    {
        var png = Png(size);
        Assert.True(Texture.TryPngSize(png, out int w, out int h));
        Assert.Equal((size, size), (w, h));
        using var px = PictureMemory.Decode(png, w, h);
        Assert.NotNull(px);
        byte Alpha(int x, int y) => px!.span[(y * w + x) * 4 + 3];
        // Transparent outside the badge, solid across its middle, the rim included.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) Assert.Equal(0, Alpha(x, y));
        int edge = w / 64 + 1;
        for (int x = edge; x < w - edge; x++) Assert.Equal(255, Alpha(x, h / 2));
    }

    [Fact]
    public void The_ico_holds_the_pngs_from_16_to_256_pixels()
    {
        var ico = File.ReadAllBytes(Path.Combine(Icons, "zorbel.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the end of the file");
            Assert.Equal(Png(size), ico.AsSpan(offset, length).ToArray());
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_holds_the_pngs_by_their_types_retina_ones_included()
    {
        var icns = File.ReadAllBytes(Path.Combine(Icons, "zorbel.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var pixels = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"{type} has a bad length {length}");
            Assert.True(pixels.TryGetValue(type, out var size), $"unexpected entry {type}");
            Assert.Equal(Png(size), icns.AsSpan(at + 8, length - 8).ToArray());
            seen.Add(type);
            at += length;
        }
        Assert.Equal(pixels.Keys.Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_window_is_given_the_64_pixel_icon_with_straight_alpha()
    {
        var icon = WindowIcon.Read(ContentStore.Locate());
        Assert.NotNull(icon);
        var (rgba, w, h) = icon.Value;
        Assert.Equal((64, 64, 64 * 64 * 4), (w, h, rgba.Length));
        // Straight alpha: a half-covered pixel on the badge's edge keeps its full colour.
        using var px = PictureMemory.Decode(Png(64), 64, 64);
        Assert.Equal(px!.span.ToArray(), rgba);
    }
}
