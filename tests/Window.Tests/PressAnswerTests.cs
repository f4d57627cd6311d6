using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// In a real window, every button a child (or a parent) presses answers with a sound within a
/// tenth of a second, heard in the game's own recording: the mascot, the grown-ups' music button,
/// the page buttons, the about page's home, the steering wheels, the drive's home, the word game
/// with its next-word arrow and its home, and a vehicle card. On the way it photographs the
/// rewards: the pictures of three completed words, a snap sparkle, the puzzle's party and the
/// finish line. Pictures and figures go to tests/Window.Tests/out/feel/.
/// </summary>
public sealed class PressAnswerTests
{
    readonly ITestOutputHelper _output;
    public PressAnswerTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Every_button_answers_within_a_tenth_of_a_second_and_the_rewards_show()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window checks need " + string.Join(", ", missing) + " (tools/window-tests.sh skips them when they are missing)");
        using var s = new FeelSession(_output);
        try { s.Play(); }
        catch (Exception e) { s.verdicts.Fail($"the harness could not go on: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { s.JudgeAnswers(); s.Write(); }
        Assert.True(s.verdicts.failures.Count == 0, s.verdicts.Report());
    }
}
