namespace Zorbel.Engine;

/// <summary>A package request a routine waits on; see <see cref="Packages.Request"/>.</summary>
public sealed class PackageRequest : ICancelableOperation
{
    readonly ContentStore? _content;
    readonly object _lock = new();
    volatile bool _workDone;
    /// <summary>Set while no routine waits on it (the one that did has stopped): the work goes on into the cache, and a later request of the same package takes it up.</summary>
    bool _detached;
    bool _committed;
    Package? _found;
    HttpRequest? _download;
    volatile bool _dropped;

    public string address { get; }
    public int version { get; }
    /// <summary>The loaded package, once done; null after a failure.</summary>
    public Package? package { get; private set; }
    public bool failed { get; private set; }
    /// <summary>True when the package came from the cache without a network request.</summary>
    public bool fromCache { get; private set; }
    /// <summary>Why it failed (for tests; the game shows and logs nothing).</summary>
    public string? error { get; private set; }

    /// <summary>Scene names of the packages loaded when the request was made (read off the main thread).</summary>
    readonly HashSet<string> _packageScenes;

    internal PackageRequest(string address, int version, ContentStore? content)
    {
        this.address = address ?? ""; this.version = version; _content = content;
        _packageScenes = content == null ? [] : Packages.LoadedIn(content).SelectMany(p => p.scenes.Keys).ToHashSet(StringComparer.Ordinal);
    }

    internal static PackageRequest Done(Package p) => new(p.address, p.version, null) { package = p, _workDone = true, _committed = true, fromCache = true };

    /// <summary>
    /// True once the request has completed. Read on the main thread (routines are resumed there),
    /// which is where a completed package joins the run's loaded packages.
    /// </summary>
    public bool isDone
    {
        get
        {
            if (!_workDone) return false;
            if (!_committed)
            {
                _committed = true;
                if (_found != null && _content != null)
                {
                    try { Packages.Add(_content, _found); package = _found; }
                    catch (Exception e) { failed = true; error = e.Message; }
                }
                else if (_found != null) { package = null; failed = true; }
                if (failed && _content != null) Packages.Failed(_content, address, version);
            }
            return true;
        }
    }

    /// <summary>
    /// The routine waiting on it has stopped (a scene change). A request cut short that way has
    /// not failed: its download goes on within its limits and into the cache, and the next
    /// request of the same package takes it up (or finds it in the cache).
    /// </summary>
    public void Cancel()
    {
        lock (_lock)
        {
            if (_detached || _committed) return;
            _detached = true;
            if (!_workDone && _content != null) Packages.Detached(_content, this);
        }
    }

    /// <summary>A later request of the same package takes this one up; false once it has ended with no routine to hand it to.</summary>
    internal bool TryTakeUp()
    {
        lock (_lock)
        {
            if (!_detached || _workDone) return false;
            _detached = false;
            return true;
        }
    }

    internal string cacheKey { get; private set; } = "";

    /// <summary>Ends a request no routine will take up (its world has ended): the download is cancelled, nothing is kept.</summary>
    internal void Drop()
    {
        _dropped = true;
        _download?.Cancel();
    }

    internal void Begin(string cacheFolder, string key)
    {
        cacheKey = key;
        _ = Task.Run(() => Run(cacheFolder, key));
    }

    async Task Run(string cacheFolder, string key)
    {
        try
        {
            var file = Path.Combine(cacheFolder, key + ".pkg");
            var digestFile = file + ".sha256";
            var unpacked = Path.Combine(cacheFolder, key + ".d");
            if (File.Exists(file) || File.Exists(digestFile))
            {
                try
                {
                    // The file must be the one downloaded: its digest, recorded then, is checked before every use.
                    if (!PackageCache.Matches(file, digestFile)) throw new PackageFormatException("the cached file is not the one downloaded");
                    _found = PackageReader.Open(file, address, version, unpacked, SceneTaken);
                    fromCache = true;
                    return;
                }
                catch (Exception e) when (e is PackageFormatException or IOException or UnauthorizedAccessException)
                {
                    // A cached file that does not open, or is not the one downloaded, is as good as none.
                    TryDelete(file);
                    TryDelete(digestFile);
                }
            }

            if (_dropped) { Fail("dropped"); return; }
            var download = HttpRequest.GetBytes(address, (int)PackageLimits.MaxPackageBytes);
            _download = download;
            if (_dropped) download.Cancel();
            await download.completion.ConfigureAwait(false);
            if (download.failed || download.bytes == null) { Fail($"download failed (HTTP {download.statusCode})"); return; }

            Directory.CreateDirectory(cacheFolder);
            var temp = Path.Combine(cacheFolder, $"{key}.pkg.{Guid.NewGuid():N}.part");
            try
            {
                await File.WriteAllBytesAsync(temp, download.bytes).ConfigureAwait(false);
                _found = PackageReader.Open(temp, address, version, unpacked, SceneTaken);
                PackageCache.Record(digestFile, download.bytes);
                File.Move(temp, file, overwrite: true);
            }
            finally { TryDelete(temp); }
        }
        catch (Exception e)
        {
            _found = null;
            Fail(e.Message);
        }
        finally
        {
            lock (_lock)
            {
                _workDone = true;
                if (_detached && _content != null) Packages.Ended(_content, this);
            }
        }
    }

    bool SceneTaken(string name) => _packageScenes.Contains(name) || (_content != null && _content.HasOwnScene(name));

    void Fail(string why) { failed = true; error = why; }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
