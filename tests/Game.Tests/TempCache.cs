using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>A cache folder of the test's own (XDG_CACHE_HOME), removed afterwards with everything around it.</summary>
public sealed class TempCache : IDisposable
{
    readonly string? _old = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    /// <summary>The folder the test owns; the cache is under its "cache" folder.</summary>
    public string root { get; } = Path.Combine(Path.GetTempPath(), $"zorbel-cache-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
    public string xdg => Path.Combine(root, "cache");

    public TempCache()
    {
        Directory.CreateDirectory(xdg);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
    }

    /// <summary>Every file under the test's folder that is not inside the package cache.</summary>
    public List<string> FilesOutsideTheCache() =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Packages.cacheFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToList();

    public List<string> CacheFiles() =>
        Directory.Exists(Packages.cacheFolder) ? Directory.GetFiles(Packages.cacheFolder).Select(f => Path.GetFileName(f)).ToList() : [];

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _old);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
