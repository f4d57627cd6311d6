namespace Zorbel.Engine;

/// <summary>A package request a routine waits on; see <see cref="Packages.Request"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The cancellation is only ever cancelled: without a timer or a wait handle asked of it, it holds nothing to free.")]
public sealed class PackageRequest : ICancelableOperation
{
    readonly ContentStore? _content;
    readonly CancellationTokenSource _cancel = new();
    volatile bool _workDone;
    bool _committed;
    Package? _found;
    HttpRequest? _download;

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
                if (_found != null && !_cancel.IsCancellationRequested && _content != null)
                {
                    try { Packages.Add(_content, _found); package = _found; }
                    catch (Exception e) { failed = true; error = e.Message; }
                }
                else if (_found != null) { package = null; failed = true; }
            }
            return true;
        }
    }

    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        _download?.Cancel();
    }

    internal void Begin(string cacheFolder, string key) => _ = Task.Run(() => Run(cacheFolder, key));

    async Task Run(string cacheFolder, string key)
    {
        try
        {
            var file = Path.Combine(cacheFolder, key + ".pkg");
            var unpacked = Path.Combine(cacheFolder, key + ".d");
            if (File.Exists(file))
            {
                try
                {
                    _found = PackageReader.Open(file, address, version, unpacked, SceneTaken);
                    fromCache = true;
                    return;
                }
                catch (Exception e) when (e is PackageFormatException or IOException or UnauthorizedAccessException)
                {
                    // A cached file that does not open is as good as none.
                    TryDelete(file);
                }
            }
            if (_cancel.IsCancellationRequested) { Fail("dropped"); return; }

            var download = HttpRequest.GetBytes(address, (int)PackageLimits.MaxPackageBytes);
            _download = download;
            if (_cancel.IsCancellationRequested) download.Cancel();
            await download.completion.ConfigureAwait(false);
            if (download.failed || download.bytes == null) { Fail($"download failed (HTTP {download.statusCode})"); return; }

            Directory.CreateDirectory(cacheFolder);
            var temp = Path.Combine(cacheFolder, $"{key}.pkg.{Guid.NewGuid():N}.part");
            try
            {
                await File.WriteAllBytesAsync(temp, download.bytes, _cancel.Token).ConfigureAwait(false);
                _found = PackageReader.Open(temp, address, version, unpacked, SceneTaken);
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
            if (_cancel.IsCancellationRequested && _found != null) { _found = null; failed = true; error ??= "dropped"; }
            _workDone = true;
        }
    }

    bool SceneTaken(string name) => _packageScenes.Contains(name) || (_content != null && _content.HasOwnScene(name));

    void Fail(string why) { failed = true; error = why; }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
