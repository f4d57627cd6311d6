using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The whole road of a child through the game, played from outside the built program: splash,
/// title, menu, paging with "next", a swipe, a vehicle, its five pieces, the celebration, the
/// drive to the finish, back in the menu on the page reached, then the word game with "bee".
/// Every step is judged by what a person would see (the window against a reference picture)
/// and hear (the recording has the step's sound near the step's time).
/// </summary>
public sealed class PlayThroughTests
{
    readonly ITestOutputHelper _output;
    public PlayThroughTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_child_plays_the_whole_road_in_a_real_window()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window play-through needs " + string.Join(", ", missing) + " (tools/window-tests.sh skips it when they are missing)");
        using var road = new RoadSession(_output);
        try
        {
            road.Splash();
            road.Title();
            road.Menu();
            road.NextPage();
            road.Swipe();
            road.ChooseVehicle();
            road.Puzzle();
            road.Drive();
            road.BackInMain();
            road.Words();
        }
        catch (RoadBlockedException e)
        {
            road.verdicts.Fail(e.Message);
        }
        catch (Exception e)
        {
            road.verdicts.Fail($"the harness could not go on: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            road.JudgeSounds();
            road.JudgeLog();
            road.FinishRefresh();
            road.WriteTimeline();
        }
        Assert.True(road.verdicts.failures.Count == 0, road.verdicts.Report());
    }
}
