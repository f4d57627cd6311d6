using Xunit;

namespace Zorbel.Release.Tests;

/// <summary>The Windows uninstaller removes what the installer put there and nothing else: every
/// installed file by name, then the folders it made, each only once empty, deepest first.</summary>
public sealed class UninstallerTests
{
    [Fact]
    public void The_uninstaller_deletes_each_installed_file_and_only_empty_folders_deepest_first()
    {
        using var publish = new FakePublish(Target.Of("win-x64"));
        var lines = Packs.UninstallList(publish.dir).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToList();
        var files = Directory.EnumerateFiles(publish.dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(publish.dir, f).Replace('/', '\\')).ToList();
        Assert.Equal(files.Order(StringComparer.Ordinal).Select(f => $"Delete \"$INSTDIR\\{f}\""), lines.Where(l => l.StartsWith("Delete", StringComparison.Ordinal)));
        Assert.Equal(["RMDir \"$INSTDIR\\content\\icons\"", "RMDir \"$INSTDIR\\content\\scenes\"", "RMDir \"$INSTDIR\\content\""], lines.Where(l => l.StartsWith("RMDir", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("/r", StringComparison.Ordinal));
        Assert.True(lines.FindLastIndex(l => l.StartsWith("Delete", StringComparison.Ordinal)) < lines.FindIndex(l => l.StartsWith("RMDir", StringComparison.Ordinal)));
    }
}
