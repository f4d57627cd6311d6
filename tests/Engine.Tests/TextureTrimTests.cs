using Microsoft.Xna.Framework.Graphics;
using Xunit;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine.Tests;

/// <summary>
/// A picture goes to the device cut to the part that shows (plus a transparent pixel all round),
/// and drawn with the origin moved onto that part every pixel of it lands where it did in the
/// whole picture: unflipped and flipped either way, as the sprite batch places a picture (its
/// top-left at position − origin × scale, a flip mirroring the picture inside that quad).
/// </summary>
public class TextureTrimTests
{
    /// <summary>A w × h picture, transparent but for the pixels inside the given rectangle.</summary>
    static byte[] Blob(int w, int h, int x0, int y0, int bw, int bh)
    {
        var px = new byte[w * h * 4];
        for (int y = y0; y < y0 + bh; y++)
            for (int x = x0; x < x0 + bw; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)x; px[i + 1] = (byte)y; px[i + 2] = 7; px[i + 3] = (byte)(1 + (x * 31 + y) % 255);
            }
        return px;
    }

    public static TheoryData<int, int, int, int, int, int, int, int, int, int> Parts => new()
    {
        // picture w, h; visible x, y, w, h; kept part x, y, w, h
        { 100, 80, 30, 20, 40, 30, 29, 19, 42, 32 },   // in the middle: one transparent pixel kept all round
        { 100, 80, 0, 0, 40, 30, 0, 0, 41, 31 },       // touching the top-left corner: nothing to keep beyond it
        { 100, 80, 60, 50, 40, 30, 59, 49, 41, 31 },   // touching the bottom-right corner
        { 100, 80, 2, 2, 96, 76, 0, 0, 100, 80 },      // saves less than an eighth: the whole picture
        { 100, 80, 0, 0, 0, 0, 0, 0, 1, 1 },           // nothing shows: one transparent pixel
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_part_kept_holds_every_visible_pixel_and_one_transparent_pixel_around_it(int w, int h, int vx, int vy, int vw, int vh, int kx, int ky, int kw, int kh)
    {
        var px = Blob(w, h, vx, vy, vw, vh);
        Assert.Equal((kx, ky, kw, kh), Texture.KeptPart(px, w, h));
    }

    [Fact]
    public void Packed_and_drawn_with_the_moved_origin_every_pixel_lands_where_it_did()
    {
        const int W = 90, H = 70;
        var whole = Blob(W, H, 25, 10, 30, 45);
        var part = Texture.KeptPart(whole, W, H);
        Assert.True(part.w < W && part.h < H);
        // Packed a few rows at a time, as they go to the device.
        var packed = new byte[part.w * part.h * 4];
        var band = new byte[part.w * 4 * 7];
        for (int first = 0; first < part.h;)
        {
            int rows = Texture.CopyRows(whole, W, part, first, band);
            Assert.True(rows > 0);
            band.AsSpan(0, rows * part.w * 4).CopyTo(packed.AsSpan(first * part.w * 4));
            first += rows;
        }
        var tex = Texture.FromPixels(W, H, (byte[])whole.Clone());
        tex.KeepPartOf(whole);

        var position = new XVector2(400, 300);
        var scale = new XVector2(1.5f, 0.75f);
        foreach (var effects in new[] { SpriteEffects.None, SpriteEffects.FlipHorizontally, SpriteEffects.FlipVertically, SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically })
        {
            var origin = new XVector2(37.5f, 61f);
            var moved = tex.OriginOfKept(origin, effects);
            for (int y = 0; y < part.h; y++)
                for (int x = 0; x < part.w; x++)
                {
                    // The packed pixel (x, y) is the whole picture's (part.x + x, part.y + y), and has its colour.
                    int p = (y * part.w + x) * 4, q = ((part.y + y) * W + part.x + x) * 4;
                    Assert.Equal(whole.AsSpan(q, 4).ToArray(), packed.AsSpan(p, 4).ToArray());
                    var before = Placed(position, origin, scale, effects, W, H, part.x + x, part.y + y);
                    var after = Placed(position, moved, scale, effects, part.w, part.h, x, y);
                    Assert.True(XVector2.Distance(before, after) < 1e-3f, $"{effects}: pixel ({x}, {y}) of the part lands at {after}, not {before}");
                }
        }
    }

    /// <summary>Where the batch puts the centre of pixel (x, y) of a tw × th picture drawn unturned.</summary>
    static XVector2 Placed(XVector2 position, XVector2 origin, XVector2 scale, SpriteEffects effects, int tw, int th, int x, int y)
    {
        // Inside the quad a flip mirrors the picture: pixel x sits at tw − 1 − x.
        float qx = (effects & SpriteEffects.FlipHorizontally) != 0 ? tw - 1 - x : x;
        float qy = (effects & SpriteEffects.FlipVertically) != 0 ? th - 1 - y : y;
        return position - origin * scale + new XVector2(qx + 0.5f, qy + 0.5f) * scale;
    }
}
