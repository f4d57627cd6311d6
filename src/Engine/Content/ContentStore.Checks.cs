using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// What the content store checks before it hands a file on: the file matches content/manifest.txt
/// (size and SHA-256), and it is no larger than files of its kind may be. A file that fails either
/// is treated as missing and logged once, naming it. Without a manifest (a folder made by hand, as
/// in tests) only the bounds apply.
/// </summary>
public sealed partial class ContentStore
{
    public const long MaxSceneBytes = 4 << 20;
    public const long MaxSidecarBytes = 64 << 10;
    public const long MaxFontBytes = 8 << 20;
    public const long MaxPictureBytes = 32 << 20;
    public const long MaxTextBytes = 1 << 20;
    /// <summary>Ten minutes of 192 kHz 16-bit stereo, with room for the header.</summary>
    public const long MaxSoundBytes = 480L << 20;

    ContentManifest? _manifest;
    bool _manifestRead;
    readonly object _manifestLock = new();
    readonly ConcurrentDictionary<string, Lazy<string?>> _verdicts = new(StringComparer.Ordinal);

    /// <summary>When set (the window), sounds start decoding on a worker thread as soon as they load, so a first play finds them ready.</summary>
    public bool decodeOnLoad { get; set; }
    readonly List<Task> _decodeChecks = new();

    /// <summary>Waits for the decode checks started so far (see <see cref="checkDecoding"/>).</summary>
    public bool WaitForDecodeChecks(TimeSpan timeout)
    {
        Task[] all;
        lock (_decodeChecks) all = _decodeChecks.ToArray();
        return Task.WaitAll(all, timeout);
    }

    internal void AddDecodeCheck(Task t) { lock (_decodeChecks) _decodeChecks.Add(t); }

    /// <summary>When set (headless checks of damaged content), pictures and sounds are decoded on load on worker threads only to judge them; nothing decoded is kept.</summary>
    public bool checkDecoding { get; set; }

    /// <summary>The manifest, read once; none when the folder has none or it cannot be read.</summary>
    internal ContentManifest? manifest
    {
        get
        {
            lock (_manifestLock)
            {
                if (_manifestRead) return _manifest;
                _manifestRead = true;
                var file = Path.Combine(root, ContentManifest.FileName);
                try
                {
                    if (!File.Exists(file)) return null;
                    if (new FileInfo(file).Length > ContentManifest.MaxBytes) throw new InvalidDataException("too large");
                    _manifest = ContentManifest.Parse(Encoding.UTF8.GetString(RegularFile.ReadAllBytes(file, ContentManifest.MaxBytes)));
                    if (_manifest == null) throw new InvalidDataException("not in the builders' form");
                }
                catch (Exception e)
                {
                    _manifest = null;
                    Log.Once("content|" + ContentManifest.FileName, $"[error] content/{ContentManifest.FileName} cannot be used ({e.Message}): files are checked only for their sizes");
                }
                return _manifest;
            }
        }
    }

    /// <summary>True when the folder has a manifest to check files against.</summary>
    public bool hasManifest => manifest != null;

    /// <summary>
    /// Checks every file the manifest lists on worker threads, so that the files are judged before
    /// they are needed; each file that does not match is logged once. Files asked for before the
    /// check reaches them are judged on the spot, once.
    /// </summary>
    public Task CheckAllInBackground() => Task.Run(() =>
    {
        var m = manifest;
        if (m == null) return;
        // Scenes first (the first scene is read at once), then fonts, then the rest.
        var order = m.entries.Keys
            .OrderBy(p => p.StartsWith("scenes/", StringComparison.Ordinal) ? 0 : p.StartsWith("fonts/", StringComparison.Ordinal) ? 1 : 2)
            .ThenBy(p => p, StringComparer.Ordinal).ToList();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, p => Trusted(p));
    });

    /// <summary>Why a file (path relative to content/) may not be used, or null when it may.</summary>
    internal string? Refusal(string rel)
    {
        if (PackageFile(rel) != null) return null; // checked when its package was opened
        var m = manifest;
        if (m == null) return null;
        return _verdicts.GetOrAdd(rel, r => new Lazy<string?>(() => Judge(m, r))).Value;
    }

    string? Judge(ContentManifest m, string rel)
    {
        var full = Path.Combine(root, rel);
        try
        {
            if (!m.entries.TryGetValue(rel, out var entry)) return "is not listed in the content manifest";
            if (!File.Exists(full)) return "is missing";
            using var f = RegularFile.OpenHandle(full);
            long len = RandomAccess.GetLength(f);
            if (len != entry.size) return $"is {len} bytes where the content manifest says {entry.size}";
            return Matches(f, entry.sha256) ? null : "does not match its checksum in the content manifest";
        }
        catch (Exception e) { return CannotRead(e); }
    }

    /// <summary>
    /// True when the file's SHA-256 is <paramref name="sha256"/> (lower-case hex). Read through a
    /// pooled buffer and compared without a string: checking all the shipped files leaves next
    /// to no garbage (a buffer per file and a hex string each made about 60 MB of it).
    /// </summary>
    static bool Matches(Microsoft.Win32.SafeHandles.SafeFileHandle f, string sha256)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long at = 0;
            int n;
            while ((n = RandomAccess.Read(f, buffer, at)) > 0)
            {
                hash.AppendData(buffer, 0, n);
                at += n;
            }
            Span<byte> digest = stackalloc byte[32];
            hash.GetHashAndReset(digest);
            Span<char> hex = stackalloc char[64];
            return Convert.TryToHexStringLower(digest, hex, out int written) && hex[..written].SequenceEqual(sha256);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Why a file that could not be read is left out.</summary>
    static string CannotRead(Exception e) => e is IOException { Message: RegularFile.NotPlain } ? RegularFile.NotPlain : $"cannot be read ({e.GetType().Name})";

    /// <summary>True if the file may be used; logs once, naming the file, when it may not.</summary>
    internal bool Trusted(string rel)
    {
        var why = Refusal(rel);
        if (why == null) return true;
        Fail(rel, why);
        return false;
    }

    /// <summary>A file of content/ that is left out: logged once, naming it and why.</summary>
    internal static void Fail(string rel, string reason) =>
        Log.Once("content|" + rel, $"[error] content/{rel} {reason}; it is left out");

    /// <summary>True if a file exists, or the manifest says it should (then it is logged as missing).</summary>
    internal bool Exists(string rel)
    {
        var full = Path.Combine(root, rel);
        if (File.Exists(full))
        {
            if (RegularFile.Exists(full)) return true;
            Fail(rel, RegularFile.NotPlain);
            return false;
        }
        if (PackageFile(rel) != null) return true;
        if (manifest?.entries.ContainsKey(rel) == true) Trusted(rel);
        return false;
    }

    /// <summary>
    /// The whole file (path relative to content/) if it may be used and holds at most maxBytes;
    /// otherwise null, logged once with the reason (a file that is simply absent is quiet unless
    /// the manifest lists it).
    /// </summary>
    internal byte[]? ReadBounded(string rel, long maxBytes) => ReadBounded(rel, maxBytes, out _);

    internal byte[]? ReadBounded(string rel, long maxBytes, out string? failure)
    {
        failure = null;
        if (!Exists(rel)) { failure = Refusal(rel) ?? (File.Exists(Path.Combine(root, rel)) ? RegularFile.NotPlain : null); return null; }
        failure = Refusal(rel);
        if (failure != null) { Fail(rel, failure); return null; }
        try
        {
            using var f = RegularFile.OpenRead(FullPath(rel), 1 << 16);
            if (f.Length > maxBytes) failure = $"is {f.Length} bytes, more than the {maxBytes} a file of its kind may hold";
            else
            {
                var bytes = new byte[f.Length];
                f.ReadExactly(bytes);
                return bytes;
            }
        }
        catch (Exception e) { failure = CannotRead(e); }
        Fail(rel, failure);
        return null;
    }

    /// <summary>
    /// A data file of the game (content/data/ + <paramref name="rel"/>, "languages/en.json"), checked
    /// against the manifest and read within <see cref="MaxTextBytes"/> as UTF-8; null when it is
    /// missing, damaged or not a plain path below data/.
    /// </summary>
    public string? ReadData(string rel)
    {
        if (string.IsNullOrEmpty(rel) || rel.Contains("..") || rel.Contains('\\') || Path.IsPathRooted(rel)) return null;
        return ReadText("data/" + rel, MaxTextBytes);
    }

    /// <summary>A text file read within its bound, as UTF-8.</summary>
    internal string? ReadText(string rel, long maxBytes) => ReadText(rel, maxBytes, out _);

    internal string? ReadText(string rel, long maxBytes, out string? failure)
    {
        var bytes = ReadBounded(rel, maxBytes, out failure);
        if (bytes == null) return null;
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (Exception)
        {
            failure = "is not UTF-8 text";
            Fail(rel, failure);
            return null;
        }
    }

    /// <summary>The path of a resource file relative to content/ ("resources/letters/letter_b.png").</summary>
    internal static string ResourceFile(string path, string extension) => "resources/" + path + extension;

    internal string FullPath(string rel) => PackageFile(rel) ?? Path.Combine(root, rel);

    /// <summary>
    /// A resource the game does not ship but a loaded package brought (the first in load order
    /// that has it): its unpacked file, else null.
    /// </summary>
    string? PackageFile(string rel)
    {
        if (_packageFolders.Count == 0 || !rel.StartsWith("resources/", StringComparison.Ordinal)) return null;
        if (File.Exists(Path.Combine(root, rel))) return null;
        foreach (var folder in _packageFolders)
        {
            var f = Path.Combine(folder, rel);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
