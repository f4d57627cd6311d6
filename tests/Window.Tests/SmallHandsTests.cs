using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// A child with imprecise hands, in the real window: three puzzles (the red car with its twin
/// wheels, the tractor with its thin exhaust, the rocket that has no drive), every piece let go
/// 30 to 40 pixels off its spot, each in another direction, the look-alike wheels each put in
/// the other's place. Every puzzle must complete (a click for every piece, the cheer). After the
/// rocket the game is back in the menu, and its steering wheel must give the drive of the big
/// truck (its horn), which must reach the finish with one cheer and go back to the menu.
/// Where to press comes from the scene files through the headless engine.
/// </summary>
public sealed class SmallHandsTests
{
    readonly ITestOutputHelper _output;
    public SmallHandsTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Imprecise_hands_finish_three_puzzles_and_the_wheel_after_the_rocket_drives_the_big_truck()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window tests need " + string.Join(", ", missing) + " (tools/window-tests.sh skips them when they are missing)");
        using var s = new SmallHandsSession(_output);
        try
        {
            s.ReachMenu();
            s.Puzzle("1", drive: true);
            s.Puzzle("10", drive: true, photographMarker: 3);
            s.Puzzle("17", drive: false);
            s.WheelAfterTheRocket();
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
