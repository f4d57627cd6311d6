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
