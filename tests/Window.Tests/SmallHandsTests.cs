using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// A child with imprecise hands, in the real window: three puzzles (the red car with its twin
/// wheels, the tractor with its thin exhaust, the rocket that has no drive), every piece let go
/// about 50 pixels off its spot at 1280x720 and 33 at 800x600 (an 800x450 picture), each in
/// another direction, the look-alike wheels each put in the other's place. Every puzzle must
/// complete (a click for every piece, the cheer). On the way: a wheel laid over the loose chassis
/// and pressed there must be the piece that moves (its click), a piece let go on another piece's
/// spot must say "not here" and not count, and the rocket's last piece left 70 px from its spot
/// must bring the hint's hand within 4 s. After the rocket the game is back in the menu, and its
/// steering wheel must give the drive of the big truck (its horn), which must reach the finish
/// with one cheer and go back to the menu. At the end F11 fills the screen and, pressed again,
/// shows the grown-ups' card. Where to press comes from the scene files through the headless engine.
/// </summary>
public sealed class SmallHandsTests
{
    readonly ITestOutputHelper _output;
    public SmallHandsTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Imprecise_hands_finish_three_puzzles_at_two_sizes_and_the_wheel_after_the_rocket_drives_the_big_truck()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window tests need " + string.Join(", ", missing) + " (tools/window-tests.sh skips them when they are missing)");
        using var s = new SmallHandsSession(_output);
        try
        {
            s.ReachMenu();
            s.Puzzle("1", drive: true, extra: "overlap");
            s.Puzzle("10", drive: true, photographMarker: 3, extra: "wrong");
            s.Puzzle("17", drive: false, extra: "hint");
            s.WheelAfterTheRocket();
            s.Resize(800, 600);
            s.Puzzle("1", drive: true, extra: "overlap");
            s.Puzzle("10", drive: true, extra: "wrong");
            s.Puzzle("17", drive: false, extra: "hint");
            s.FullScreenKey();
        }
        catch (RoadBlockedException e) { s.verdicts.Fail(e.Message); }
        catch (Exception e) { s.verdicts.Fail($"the harness could not go on: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally
        {
            s.JudgeSounds();
            s.JudgeLog();
            File.WriteAllText(Path.Combine(SmallHandsSession.outDir, "small-hands.txt"), s.verdicts.timeline + "\n" + s.verdicts.Report() + "\n");
        }
        Assert.True(s.verdicts.failures.Count == 0, s.verdicts.Report());
    }
}
