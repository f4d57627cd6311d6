using System.Globalization;
using System.Text;

namespace Zorbel.WindowTests;

/// <summary>Where the play-through finds the repository, the game it runs and its outputs.</summary>
public static class Places
{
    public static string repo { get; } = FindRepo();

    /// <summary>The game that is played: this checkout, or ZORBEL_GAME_ROOT (a copy with the same
    /// layout, e.g. a deliberately broken build), while positions still come from this checkout.</summary>
    public static string gameRoot => Environment.GetEnvironmentVariable("ZORBEL_GAME_ROOT") is { Length: > 0 } r ? Path.GetFullPath(r) : repo;
    public static string outDir => Path.Combine(repo, "tests", "Window.Tests", "out");
    public static string references => Path.Combine(repo, "tests", "Window.Tests", "references");
    public static bool refresh => Environment.GetEnvironmentVariable("ZORBEL_REFRESH_REFERENCES") == "1";
    public static string Resource(string path) => Path.Combine(repo, "content", "resources", path + ".wav");
    public static bool HasScene(string name) => File.Exists(Path.Combine(repo, "content", "scenes", name + ".json"));

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Zorbel.sln) above " + AppContext.BaseDirectory);
    }
}

/// <summary>A sound the player should hear, looked for in the recording between two times.</summary>
/// <summary>A sound the player should hear, looked for in the recording between two times;
/// with an opening, only the clip's first seconds are matched (for sounds that other loud
/// sounds soon cover).</summary>
public sealed record ExpectedSound(string label, string clip, double from, double to, double minScore, double opening = 0);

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

public static class Fmt
{
    public static string S(double seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " s";
}
