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

    /// <summary>Whether the screenshot shows the card: its cream just inside its left edge, found at the window's size.</summary>
    public static bool CardShown(string screenshot, int width, int height)
    {
        (int x, int y) at;
        using (var plan = Planner.Open("Main", width, height, () => General.LoadingScreen = false))
        {
            ParentalGate.Ask("find the card", () => { });
            plan.Step();
            at = plan.Pixel(plan.Find("gate_card").transform.position + new System.Numerics.Vector3(-5.6f, -0.3f, 0));
            ParentalGate.Dismiss();
        }
        var p = Picture.Load(screenshot);
        int i = (at.y * p.width + at.x) * 3;
        int r = p.rgb[i], g = p.rgb[i + 1], b = p.rgb[i + 2];
        return Math.Abs(r - 0xFF) < 12 && Math.Abs(g - 0xF8) < 12 && Math.Abs(b - 0xE7) < 14;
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
