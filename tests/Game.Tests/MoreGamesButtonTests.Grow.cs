using Xunit;

namespace Zorbel.Tests;

public sealed partial class MoreGamesButtonTests
{
    [Fact]
    public void The_button_grows_to_20_over_half_a_second_easing_out_along_a_sine()
    {
        NewRun();
        Settle();
        // The tween was made in the last frame of the wait (a sixtieth of a second), which counts.
        double t = 1.0 / 60;
        for (int i = 0; i <= 12; i++)
        {
            double expected = 20 * Math.Sin(Math.PI / 2 * Math.Min(1, t / 0.5));
            Assert.True(Math.Abs(ScaleNow.X - expected) < 0.02 && ScaleNow.Y == ScaleNow.X && ScaleNow.Z == 0,
                $"at {t:F3} s the button is {ScaleNow}, where 0.5 s of ease-out sine gives {expected:F2}");
            _run!.Step(0.05f);
            t += 0.05;
        }
        AssertQuiet();
    }
}
