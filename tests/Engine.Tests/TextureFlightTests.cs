using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// Pictures a window's frame waits for decode on worker threads, and each holds its pixels until
/// its upload: only so many bytes of them may be in flight at once (any one picture may fly
/// alone), the others start as the first land or are let go, and a picture let go at a scene
/// change decodes again, the same, when it is shown again. Headless: decoding only, no device.
/// </summary>
public class TextureFlightTests
{
    const int W = 1200, H = 1000;
    const long Bytes = 4L * W * H; // two fly together under the budget, a third does not

    [Fact]
    public void Decodes_wait_for_room_under_the_budget_and_start_as_earlier_ones_are_let_go()
    {
        using var tc = new TempContent();
        var pics = Enumerable.Range(0, 5).Select(i => Picture(tc, "p" + i, W, H, opaqueFrom: 0)).ToArray();
        Assert.True(2 * Bytes <= Texture.FlightBudget && 3 * Bytes > Texture.FlightBudget);
        long before = Texture.inFlightBytes;
        Assert.Equal(0, before);

        foreach (var t in pics) t.Await();
        Assert.Equal(2 * Bytes, Texture.inFlightBytes);
        WaitDecoded(pics[0], pics[1]);
        Thread.Sleep(100);
        Assert.All(pics[2..], t => Assert.False(t.isDecoded));

        // A scene change keeps the last three and lets go of the first two: two of the waiting start.
        int mark = Mark(pics[2..]);
        Texture.ReleaseUnmarked(mark);
        Assert.False(pics[0].isDecoded || pics[0].isReady);
        Assert.Equal(2 * Bytes, Texture.inFlightBytes);
        WaitDecoded(pics[2], pics[3]);
        Assert.False(pics[4].isDecoded);

        // Asked for again while it waits, a picture stays in its place in the line (no second decode).
        pics[4].Await();
        Assert.Equal(2 * Bytes, Texture.inFlightBytes);

        Texture.ReleaseUnmarked(Mark([pics[4]]));
        WaitDecoded(pics[4]);
        Assert.Equal(Bytes, Texture.inFlightBytes);
        Texture.ReleaseUnmarked(Mark([]));
        Assert.Equal(0, Texture.inFlightBytes);
    }

    [Fact]
    public void A_picture_larger_than_the_budget_flies_alone_and_one_let_go_decodes_again_the_same()
    {
        using var tc = new TempContent();
        // Larger than the whole budget: it must not wait for ever.
        var big = Picture(tc, "big", 2000, 1700, opaqueFrom: 0);
        Assert.True(4L * 2000 * 1700 > Texture.FlightBudget);
        big.Await();
        WaitDecoded(big);
        Assert.True(big.isOpaque);

        // A picture with a see-through row: not opaque, before and after it was let go.
        var clear = Picture(tc, "clear", 64, 64, opaqueFrom: 1);
        var solid = Picture(tc, "solid", 64, 64, opaqueFrom: 0);
        Texture.ReleaseUnmarked(Mark([]));
        Assert.False(big.isDecoded || big.isReady || big.isOpaque);
        for (int round = 0; round < 2; round++)
        {
            clear.Await(); solid.Await();
            WaitDecoded(clear, solid);
            Assert.False(clear.isOpaque);
            Assert.True(solid.isOpaque);
            Texture.ReleaseUnmarked(Mark([]));
            Assert.False(clear.isDecoded || solid.isDecoded);
        }
        Assert.Equal(0, Texture.inFlightBytes);
    }

    [Fact]
    public void The_device_queue_that_released_pictures_wait_in_is_found()
    {
        // Without it a scene change holds the released pictures beside the new ones until two frames are shown.
        Assert.True(Texture.canDeleteAtOnce);
    }

    static int _marks = 1 << 20;

    static int Mark(IEnumerable<Texture> keep)
    {
        int mark = Interlocked.Increment(ref _marks);
        foreach (var t in keep) t.Keep(mark);
        return mark;
    }

    static void WaitDecoded(params Texture[] pics)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!pics.All(t => t.isDecoded))
        {
            Assert.True(DateTime.UtcNow < until, "the decodes did not finish");
            Thread.Sleep(5);
        }
    }

    /// <summary>A picture file in the content folder, loaded as the game loads one; rows above <paramref name="opaqueFrom"/> see-through.</summary>
    static Texture Picture(TempContent tc, string name, int w, int h, int opaqueFrom)
    {
        File.WriteAllBytes(Path.Combine(tc.Root, "resources", name + ".png"), TestPictures.Png(w, h, y => (200, 120, 40, (byte)(y < opaqueFrom ? 100 : 255))));
        return Texture.LoadFile(tc.Store, "resources/" + name + ".png")!;
    }
}
