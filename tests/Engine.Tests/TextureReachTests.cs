using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// How far a picture's visible pixels reach from its middle bounds the box a turned picture is
/// drawn again in: it must reach every corner of every pixel that is not fully transparent (a
/// pixel left out would stay stale on screen), with a pixel to spare for smooth sampling, and
/// for a round picture stay well inside the half diagonal of its square.
/// </summary>
public sealed class TextureReachTests
{
    /// <summary>Premultiplied RGBA pixels of a picture where <paramref name="alpha"/> says each pixel's opacity.</summary>
    static byte[] Pixels(int w, int h, Func<int, int, byte> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = alpha(x, y);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = a;
                px[i + 3] = a;
            }
        return px;
    }

    static bool InDisc(int x, int y, float cx, float cy, float r) => (x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= r * r;

    public static TheoryData<string, int, int, Func<int, int, byte>, float?> Cases() => new()
    {
        { "opaque square", 40, 40, (_, _) => 255, null },
        { "wheel (a disc filling its square)", 64, 64, (x, y) => InDisc(x, y, 32, 32, 31) ? (byte)255 : (byte)0, 64 * 0.5f + 2 },
        { "tyre (a ring)", 60, 60, (x, y) => InDisc(x, y, 30, 30, 29) && !InDisc(x, y, 30, 30, 20) ? (byte)255 : (byte)0, 60 * 0.5f + 2 },
        { "odd sides, disc off the middle", 51, 37, (x, y) => InDisc(x, y, 30, 14, 9) ? (byte)200 : (byte)0, null },
        { "a faint pixel in the corner", 30, 20, (x, y) => x == 29 && y == 19 ? (byte)1 : x > 10 && x < 20 && y > 5 && y < 15 ? (byte)255 : (byte)0, null },
        { "a thin diagonal", 50, 50, (x, y) => x == y ? (byte)255 : (byte)0, null },
        { "one pixel at the top left", 16, 16, (x, y) => x == 0 && y == 0 ? (byte)255 : (byte)0, null },
        { "nothing visible", 20, 20, (_, _) => 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reaches_every_visible_pixel_and_no_farther_than_needed(string what, int w, int h, Func<int, int, byte> alpha, float? atMost)
    {
        var px = Pixels(w, h, alpha);
        float reach = Texture.Reach(px, w, h);
        // Every corner of every visible pixel, however far from the middle, one by one.
        double farthest = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] == 0) continue;
                for (int cy = y; cy <= y + 1; cy++)
                    for (int cx = x; cx <= x + 1; cx++)
                        farthest = Math.Max(farthest, Math.Sqrt((cx - w / 2.0) * (cx - w / 2.0) + (cy - h / 2.0) * (cy - h / 2.0)));
            }
        if (farthest == 0) { Assert.True(reach == 0, $"{what}: reaches {reach} with nothing visible"); return; }
        Assert.True(reach >= farthest + 1 - 1e-3, $"{what}: reaches {reach}, a visible corner lies {farthest:F2} from the middle (plus a pixel for sampling)");
        Assert.True(reach <= farthest + 1 + 1e-3, $"{what}: reaches {reach}, farther than the {farthest:F2} (plus one) needed");
        if (atMost is { } most) Assert.True(reach <= most, $"{what}: reaches {reach}, no tighter than {most} (half its side and a bit)");
    }
}
