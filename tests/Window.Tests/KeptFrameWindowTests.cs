using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The kept frame in a real window: with ZORBEL_KEPT_FRAME=check the game draws every frame it
/// draws in boxes (or in two halves) a second time whole, on the same device, now and then also
/// straight to the window as it did before it kept frames, and logs the pixels where they differ. Through the splash, the title and the menu (wheel rocking, tyres rolling,
/// mascot waving) and in a window that is not 16:9 (black bands beside the view) they never
/// differ at a single pixel, and the bands stay black.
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
        game.WaitUntil(game.audioOpenedAt + 18);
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
        // And the copy of the kept frame to the window is what drawing straight to the window shows.
        Assert.Contains(lines, l => l.Contains("the copy to the window is the same as the frame drawn straight to it", StringComparison.Ordinal));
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
