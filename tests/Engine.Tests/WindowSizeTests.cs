using Xunit;

namespace Zorbel.Engine.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(800, 600, 800, 450)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1280, 695, 1235, 695)]    // a 1280x720 display less a window manager's title bar
    [InlineData(1920, 1080, 1280, 720)]   // never larger than 1280x720
    [InlineData(1000, 1000, 1000, 562)]
    [InlineData(2560, 1040, 1280, 720)]
    public void The_window_is_the_largest_16_to_9_size_that_fits(int w, int h, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowHost.Fit16x9(w, h));
    }
}
