using System.Text;

namespace Zorbel.WindowTests;

/// <summary>
/// What the play-through found along the way: failures that do not stop the road (a picture or
/// a sound that is off) are collected and reported together at the end, with a timeline.
/// </summary>
public sealed class Verdicts
{
    readonly List<string> _failures = new();
    readonly StringBuilder _timeline = new();

    public IReadOnlyList<string> failures => _failures;

    public void Fail(string message) { _failures.Add(message); Note("FAIL " + message); }
    public void Check(string? failure) { if (failure != null) Fail(failure); }

    public void Note(string text)
    {
        _timeline.AppendLine(text);
        Console.WriteLine(text);
    }

    public string timeline => _timeline.ToString();

    public string Report() =>
        _failures.Count == 0 ? "the play-through passed" :
        $"{_failures.Count} check(s) of the play-through failed:\n- " + string.Join("\n- ", _failures) + "\n\ntimeline:\n" + timeline;
}
