using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// Packages fetched by address and version through the on-device cache, and the list of
/// packages loaded in this run. The cache is the folder zorbel/packages/ under $XDG_CACHE_HOME
/// (else ~/.cache): one file per address and version, written to a temporary file and renamed
/// once complete and checked. A cached file is used without any network request; one that does
/// not open is deleted and the package downloaded again.
/// </summary>
public static class Packages
{
    /// <summary>The cache folder, as the environment names it now.</summary>
    public static string cacheFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(baseDir, "zorbel", "packages");
        }
    }

    /// <summary>The packages loaded in this run, in load order. They stay loaded for the run.</summary>
    public static IReadOnlyList<Package> loaded =>
        (RunningWorld.current as IContentWorld)?.content is { } content ? LoadedIn(content) : [];

    /// <summary>The packages each content store has taken in, in load order.</summary>
    static readonly ConditionalWeakTable<ContentStore, List<Package>> _loadedBy = new();

    internal static List<Package> LoadedIn(ContentStore content) => _loadedBy.GetOrCreateValue(content);

    /// <summary>A checked package joins the run: its scenes and resources come from now on.</summary>
    internal static void Add(ContentStore content, Package p)
    {
        content.AddPackage(p.scenes, p.folder);
        LoadedIn(content).Add(p);
    }

    /// <summary>The cache file of an address and version.</summary>
    public static string CacheFile(string address, int version) => Path.Combine(cacheFolder, Key(address, version) + ".pkg");

    static string Key(string address, int version) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address))).Substring(0, 32) + "-v" + version;

    /// <summary>
    /// Asks for a package: from this run's loaded packages, else the cache, else the network. A
    /// routine waits on the request; when it resumes, the package is loaded (its scenes load by
    /// name, its resources by path) or the request has failed.
    /// </summary>
    public static PackageRequest Request(string address, int version)
    {
        var content = (RunningWorld.current as IContentWorld)?.content;
        var already = content == null ? null : LoadedIn(content).FirstOrDefault(p => p.address == address && p.version == version);
        if (already != null) return PackageRequest.Done(already);
        var key = Key(address ?? "", version);
        if (content != null)
        {
            // One cut short by a scene change and still under way: taken up, not asked again.
            var under = _detachedBy.GetOrCreateValue(content);
            PackageRequest? earlier;
            lock (under) under.Remove(key, out earlier);
            if (earlier != null && earlier.TryTakeUp()) return earlier;
        }
        var r = new PackageRequest(address ?? "", version, content);
        var folder = cacheFolder;
        r.Begin(folder, key);
        return r;
    }

    /// <summary>Requests whose routine stopped before they ended, by cache key, for each content store.</summary>
    static readonly ConditionalWeakTable<ContentStore, Dictionary<string, PackageRequest>> _detachedBy = new();
    /// <summary>Packages whose request failed in this run (not those cut short), for each content store.</summary>
    static readonly ConditionalWeakTable<ContentStore, HashSet<string>> _failedBy = new();

    /// <summary>Ends every request of this content store left going by a stopped routine (its world has ended).</summary>
    internal static void DropDetached(ContentStore content)
    {
        if (!_detachedBy.TryGetValue(content, out var under)) return;
        List<PackageRequest> all;
        lock (under) { all = under.Values.ToList(); under.Clear(); }
        foreach (var r in all) r.Drop();
    }

    internal static void Detached(ContentStore content, PackageRequest r)
    {
        var under = _detachedBy.GetOrCreateValue(content);
        lock (under) under[r.cacheKey] = r;
    }

    internal static void Ended(ContentStore content, PackageRequest r)
    {
        var under = _detachedBy.GetOrCreateValue(content);
        lock (under) { if (under.TryGetValue(r.cacheKey, out var held) && held == r) under.Remove(r.cacheKey); }
    }

    internal static void Failed(ContentStore content, string address, int version)
    {
        var failed = _failedBy.GetOrCreateValue(content);
        lock (failed) failed.Add(Key(address, version));
    }

    /// <summary>
    /// True when a request of this package failed in this run (offline, an error status, a package
    /// that does not open). A request cut short by a scene change has not failed.
    /// </summary>
    public static bool HasFailed(string address, int version)
    {
        if ((RunningWorld.current as IContentWorld)?.content is not { } content) return false;
        var failed = _failedBy.GetOrCreateValue(content);
        lock (failed) return failed.Contains(Key(address ?? "", version));
    }
}
