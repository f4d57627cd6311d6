using System.Reflection;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The engine's source files stay small enough to read at once: at most 400 lines each, and at
/// most one public type in a file (a partial type may span several files). Lines are counted in
/// the checkout; which file holds which type comes from the compiled assembly's debug symbols.
/// </summary>
public sealed class SourceFileTests
{
    const int MaxLines = 400;

    [Fact]
    public void Every_engine_file_has_at_most_400_lines()
    {
        var root = Path.Combine(RepoRoot(), "src", "Engine");
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.True(files.Count > 50, $"found only {files.Count} source files under {root}");
        var tooLong = files
            .Select(f => (file: Path.GetRelativePath(root, f), lines: File.ReadAllLines(f).Length))
            .Where(x => x.lines > MaxLines)
            .OrderBy(x => x.file, StringComparer.Ordinal)
            .Select(x => $"{x.file}: {x.lines} lines")
            .ToList();
        Assert.True(tooLong.Count == 0, $"engine files over {MaxLines} lines (split them by what they do):\n" + string.Join("\n", tooLong));
    }

    [Fact]
    public void Every_engine_file_holds_at_most_one_public_type()
    {
        var crowded = Crowded(typeof(GameObject).Assembly, "/src/Engine/", out int files);
        Assert.True(files > 50, $"the debug symbols name only {files} engine files with public types");
        Assert.True(crowded.Count == 0, "engine files with more than one public type:\n" + string.Join("\n", crowded));
    }

    [Fact]
    public void The_check_finds_a_file_with_two_public_types_one_of_them_without_a_body()
    {
        var crowded = Crowded(typeof(SourceFileTests).Assembly, "/tests/Engine.Tests/SourceFixtures/", out _);
        Assert.Equal(["TwoTypes.cs: Zorbel.Engine.Tests.SourceFixtures.FixtureKind, Zorbel.Engine.Tests.SourceFixtures.FixtureOne"], crowded);
    }

    /// <summary>Files under <paramref name="under"/> that hold more than one public top-level type, each with its types.</summary>
    static List<string> Crowded(Assembly assembly, string under, out int files)
    {
        var byFile = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (type, documents) in SourceDocuments.Of(assembly, under))
        {
            if (!type.IsPublic) continue;
            foreach (var f in documents)
            {
                if (!byFile.TryGetValue(f, out var set)) byFile[f] = set = new(StringComparer.Ordinal);
                set.Add(type.FullName!);
            }
        }
        files = byFile.Count;
        return byFile.Where(kv => kv.Value.Count > 1).Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value)}").ToList();
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Zorbel.sln) above " + AppContext.BaseDirectory);
    }

}
