using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The kept frame in a real window: with ZORBEL_KEPT_FRAME=check the game draws every frame it
/// draws in boxes (or in two halves) a second time whole, on the same device, and logs the pixels
/// where they differ; now and then it also compares what reaches the window with a frame drawn
/// whole: where the kept frame is the window's own back buffer and only the boxes are copied to
/// the window, it reads the window back from the X server; where it is a render target copied to
/// the window whole (no GLX_MESA_copy_sub_buffer here), it draws the frame straight to the window
/// as it did before it kept frames. Through the splash, the title and the
/// menu (wheel rocking, tyres rolling, mascot waving), with the window hidden and shown again
/// (which loses its pixels) and in a window that is not 16:9 (black bands beside the view) they
/// never differ at a single pixel, and the bands stay black.
/// </summary>
public sealed class KeptFrameWindowTests
{
    readonly ITestOutputHelper _output;

    public KeptFrameWindowTests(ITestOutputHelper output) { _output = output; }

    [Fact]
    public void Frames_drawn_in_boxes_equal_the_frames_drawn_whole()
    {
        var missing = Shell.MissingTools();
        if (missing.Count > 0) { _output.WriteLine("skipped: missing " + string.Join(", ", missing)); return; }
        var outDir = Path.Combine(Places.outDir, "kept");
        Directory.CreateDirectory(outDir);
        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(display, Places.gameRoot, outDir, new Dictionary<string, string> { ["ZORBEL_KEPT_FRAME"] = "check" });
        game.FindWindow(1280, 720);
        // The splash, the title over the menu, then the menu alone for some seconds.
        game.WaitUntil(game.audioOpenedAt + 16);
        // Hidden and shown again: the window's pixels are gone and must all come back.
        Shell.Check("xdotool", ["windowunmap", game.windowId], display.Env());
        game.WaitUntil(game.now + 0.5);
        Shell.Check("xdotool", ["windowmap", game.windowId], display.Env());
        game.WaitUntil(game.now + 2);
        game.Screenshot(Path.Combine(outDir, "menu.png"));
        // A window wider than 16:9: the view in the middle, black bands at its sides.
        Shell.Check("xdotool", ["windowsize", game.windowId, "1200", "500"], display.Env());
        game.WaitUntil(game.now + 3);
        game.Refresh();
        var shot = Path.Combine(outDir, "menu-banded.png");
        game.Screenshot(shot);
        var lines = game.logText.Split('\n').Where(l => l.Contains("[kept frame]", StringComparison.Ordinal)).ToList();
        foreach (var l in lines.Take(5)) _output.WriteLine(l);
        Assert.True(game.alive, "the game ended: " + game.exitDescription + "\n" + game.Tail());
        Assert.DoesNotContain(lines, l => l.Contains("differs", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("frames drawn in boxes, each the same as the whole drawing", StringComparison.Ordinal));
        // And what reaches the window is what drawing it whole shows.
        bool inWindow = lines.Any(l => l.Contains("kept in the window's back buffer", StringComparison.Ordinal));
        if (!inWindow) _output.WriteLine("no GLX_MESA_copy_sub_buffer with Mesa's software renderer here: the kept frame is a render target");
        if (inWindow) Assert.Contains(lines, l => l.Contains("the window shows the frame drawn whole, at every pixel", StringComparison.Ordinal));
        else Assert.Contains(lines, l => l.Contains("the copy to the window is the same as the frame drawn straight to it", StringComparison.Ordinal));
        // The view is 889 x 500 in the middle of 1200: bands of about 155 pixels at either side.
        var p = Picture.Load(shot);
        Assert.Equal((1200, 500), (p.width, p.height));
        foreach (int x in new[] { 5, 140, 1060, 1195 })
            foreach (int y in new[] { 10, 250, 490 })
            {
                int i = (y * p.width + x) * 3;
                Assert.True(p.rgb[i] < 8 && p.rgb[i + 1] < 8 && p.rgb[i + 2] < 8, $"the band at {x},{y} is not black");
            }
    }
}
