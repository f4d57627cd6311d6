using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The kept frame in a real window: with ZORBEL_KEPT_FRAME=check the game draws every frame it
/// draws in boxes a second time whole, on the same device, and logs the pixels where the two
/// differ. Through the splash, the title and the menu (wheel rocking, tyres rolling, mascot
/// waving) they never differ at a single pixel.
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
        game.WaitUntil(game.audioOpenedAt + 20);
        game.Screenshot(Path.Combine(outDir, "menu.png"));
        var lines = game.logText.Split('\n').Where(l => l.Contains("[kept frame]", StringComparison.Ordinal)).ToList();
        foreach (var l in lines.Take(5)) _output.WriteLine(l);
        Assert.True(game.alive, "the game ended: " + game.exitDescription + "\n" + game.Tail());
        Assert.DoesNotContain(lines, l => l.Contains("differs", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("frames drawn in boxes, each the same as the whole drawing", StringComparison.Ordinal));
    }
}
