using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// Ways the window is closed from outside the game: the window manager's close in full screen
/// (Alt+F4 under most of them, mashed by a toddler) asks the grown-ups' card first; the window
/// destroyed under the game ends it quietly with exit code 0.
/// </summary>
public sealed class CloseWindowTests
{
    readonly ITestOutputHelper _output;
    public CloseWindowTests(ITestOutputHelper output) => _output = output;

    static string Dir(string name)
    {
        var d = Path.Combine(Places.outDir, name);
        if (Directory.Exists(d)) Directory.Delete(d, true);
        Directory.CreateDirectory(d);
        return d;
    }

    static int Lines(string log, string part) => log.Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void In_full_screen_the_window_managers_close_asks_the_grown_ups_before_the_game_ends()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = Dir("close-full-screen");
        const int W = 1920, H = 1080;
        using var display = VirtualDisplay.Start(W, H);
        using var game = GameWindow.Start(display, Places.gameRoot, dir, new Dictionary<string, string> { ["ZORBEL_GATE_SEED"] = GrownUpTaps.Seed.ToString(CultureInfo.InvariantCulture) });
        game.FindWindow(1280, 720);
        game.WaitUntil(game.now + 12);
        var (x, y, _, _) = game.geometry;
        Shell.Check("xdotool", ["mousemove", (x + 640).ToString(CultureInfo.InvariantCulture), (y + 10).ToString(CultureInfo.InvariantCulture), "key", "F11"], display.Env());
        double until = game.now + 6;
        while (game.now < until)
        {
            game.Refresh();
            if (game.geometry.width == W) break;
            Thread.Sleep(100);
        }
        Assert.True(game.geometry.width == W && game.geometry.height == H, $"F11 did not fill the display: {game.geometry}");
        Thread.Sleep(800);

        // Ten closes in a row: one card, and the game plays on.
        for (int i = 0; i < 10 && game.alive; i++) { WindowManager.Close(display.name, game.windowId); Thread.Sleep(120); }
        Thread.Sleep(1000);
        _output.WriteLine($"after ten closes: {game.exitDescription}");
        Assert.True(game.alive, $"the window manager's close in full screen ended the game ({game.exitDescription})");
        game.Screenshot(Path.Combine(dir, "closes-ask.png"));
        Assert.Equal(1, Lines(game.logText, "[gate] asks the grown-ups before: close Zorbel"));

        // A grown-up passes the card: the game ends, as closed.
        GrownUpTaps.Pass(game, ParentalGate.NewCode(new Random(GrownUpTaps.Seed)), W, H);
        Assert.True(game.WaitForExit(5), "the game did not end once the grown-up passed the card");
        Assert.Equal(0, game.exitCode);
        Assert.Empty(game.LogProblems());
    }

    [Fact]
    public void The_window_destroyed_under_the_game_ends_it_with_one_line_and_exit_code_0()
    {
        Assert.True(Shell.MissingTools().Count == 0, "the real-window tests need " + string.Join(", ", Shell.MissingTools()));
        var dir = Dir("window-destroyed");
        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(display, Places.gameRoot, dir);
        game.FindWindow(1280, 720);
        game.WaitUntil(game.now + 8);
        Shell.Check("xdotool", ["windowclose", game.windowId], display.Env());
        Assert.True(game.WaitForExit(5), "the game went on after its window was destroyed");
        var log = game.logText;
        _output.WriteLine($"{game.exitDescription}; log tail:\n{game.Tail(6)}");
        Assert.Equal(0, game.exitCode);
        Assert.Equal(1, Lines(log, "the window was destroyed under the game"));
        Assert.Equal(0, Lines(log, "X Error"));
        Assert.Empty(game.LogProblems());
    }
}
