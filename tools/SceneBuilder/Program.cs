using Zorbel.Engine;

namespace Zorbel.SceneBuilder;

/// <summary>
/// Writes the generated scene files into content/scenes from the built catalogue and resources.
/// `--check` writes nothing and fails when a committed scene differs from what would be made.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string content = FindContent(args);
        var made = Build(content, out var drawn);
        var sceneDir = Path.Combine(content, "scenes");
        Directory.CreateDirectory(sceneDir);
        int stale = 0;
        foreach (var (name, text) in made)
        {
            var file = Path.Combine(sceneDir, name + ".json");
            bool same = File.Exists(file) && File.ReadAllText(file) == text;
            if (same) continue;
            if (check) { Console.Error.WriteLine($"out of date: scenes/{name}.json"); stale++; }
            else { File.WriteAllText(file, text); Console.WriteLine($"wrote scenes/{name}.json"); }
        }
        // The sizes the pictures are drawn at, for the content builder (see DrawnSizes).
        var table = DrawnSizesFile(content);
        if (table != null && (!File.Exists(table) || File.ReadAllText(table) != drawn))
        {
            if (check) { Console.Error.WriteLine($"out of date: {Path.GetRelativePath(Path.GetDirectoryName(content)!, table)}"); stale++; }
            else
            {
                File.WriteAllText(table, drawn);
                Console.WriteLine($"wrote {table}; run the ContentBuilder, then this again, to make the pictures at those sizes");
            }
        }
        if (check && stale > 0) { Console.Error.WriteLine("run: dotnet run --project tools/SceneBuilder"); return 1; }
        // The manifest lists every file of content/ with its checksum, the scenes included.
        if (check)
        {
            var file = Path.Combine(content, ContentManifest.FileName);
            if (!File.Exists(file) || File.ReadAllText(file) != ContentManifest.Compute(content))
            {
                Console.Error.WriteLine($"out of date: {ContentManifest.FileName}");
                Console.Error.WriteLine("run: dotnet run --project tools/SceneBuilder -c Release");
                return 1;
            }
        }
        else if (ContentManifest.Refresh(content)) Console.WriteLine($"wrote {ContentManifest.FileName}");
        return 0;
    }

    /// <summary>Runs every generator; scene name to file text, in name order.</summary>
    public static SortedDictionary<string, string> Build(string contentDir) => Build(contentDir, out _);

    /// <summary>Runs every generator; scene name to file text, in name order, and the table of the
    /// sizes the pictures are drawn at (<see cref="DrawnSizes"/>).</summary>
    public static SortedDictionary<string, string> Build(string contentDir, out string drawnSizes)
    {
        var ctx = new BuildContext(contentDir);
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var generators = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(ISceneGenerator).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        var scenes = new List<SceneFile>();
        foreach (var t in generators)
            scenes.AddRange(((ISceneGenerator)Activator.CreateInstance(t)!).Generate(ctx));
        // The finishing touches that several scenes share (see Feel/), over what the generators made.
        foreach (var scene in scenes) Feel.FeelLayer.Apply(scene, ctx);
        foreach (var scene in scenes) result.Add(scene.Name, scene.ToJson());
        drawnSizes = DrawnSizes.Format(DrawnSizes.Measure(scenes, ctx));
        return result;
    }

    /// <summary>tools/ContentBuilder/drawn-sizes.txt of the repository the content folder is in, if any.</summary>
    static string? DrawnSizesFile(string content)
    {
        var tools = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content).TrimEnd(Path.DirectorySeparatorChar))!, "tools", "ContentBuilder");
        return Directory.Exists(tools) ? Path.Combine(tools, DrawnSizes.FileName) : null;
    }

    static string FindContent(string[] args)
    {
        int i = Array.IndexOf(args, "--content");
        if (i >= 0 && i + 1 < args.Length) return Path.GetFullPath(args[i + 1]);
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && File.Exists(Path.Combine(d.FullName, "Zorbel.sln")))
                return Path.Combine(d.FullName, "content");
        return Path.GetFullPath("content");
    }
}
