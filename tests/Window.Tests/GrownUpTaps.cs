namespace Zorbel.WindowTests;

/// <summary>
/// A grown-up at the check: the game is started with ZORBEL_GATE_SEED, so the numbers its cards
/// ask for are known in order; the keys are found through the headless engine at the window's size.
/// </summary>
public static class GrownUpTaps
{
    public const int Seed = 2112;

    /// <summary>
    /// Reads (a moment) and taps the numbers of the open card, letting go a little off each key;
    /// the keys are found in <paramref name="plan"/>'s world if one is open, else in a new one.
    /// </summary>
    public static void Pass(GameWindow game, int[] code, int width, int height, Planner? plan = null)
    {
        var keys = plan != null ? Keys(plan) : KeysInNewPlan(width, height);
        Thread.Sleep(600);
        foreach (var d in code)
        {
            var k = keys[d];
            game.Play(new Gesture().MoveTo(k.x, k.y).Down().Pause(0.06).MoveTo(k.x + 30, k.y + 12).Up().Pause(0.3));
        }
    }

    static (int x, int y)[] KeysInNewPlan(int width, int height)
    {
        using var plan = Planner.Open("Main", width, height, () => General.LoadingScreen = false);
        return Keys(plan);
    }

    static (int x, int y)[] Keys(Planner plan)
    {
        ParentalGate.Ask("find the keys", () => { });
        plan.Step();
        var keys = Enumerable.Range(0, 10).Select(d => plan.PressPoint("gate_key_" + d)).ToArray();
        ParentalGate.Dismiss();
        return keys;
    }
}
