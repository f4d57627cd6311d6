using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorbel.ContentBuilder.Core;

/// <summary>
/// Everything the builder makes is collected here in memory first, keyed by its path relative to
/// the content folder ("resources/siren.wav"), and only then written out. That keeps the build
/// independent of the order the generators ran in and lets --check compare without touching content/.
/// </summary>
public sealed class Output
{
    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>Folders (relative to the content root) that belong to the builder alone: files in
    /// them that the build no longer makes are stale and get removed.</summary>
    public static readonly string[] OwnedFolders = { "resources", "data", "LICENSES", "icons" };

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public void Add(string relPath, byte[] bytes)
    {
        relPath = relPath.Replace('\\', '/');
        if (!files.TryAdd(relPath, bytes))
            throw new InvalidOperationException($"two generators made {relPath}");
    }

    public void AddText(string relPath, string text) =>
        Add(relPath, Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n")));

    public void AddJson<T>(string relPath, T value) =>
        AddText(relPath, JsonSerializer.Serialize(value, Json) + "\n");

    /// <summary>A resource by its engine path without extension, e.g. ("buttons/car_1", ".png").</summary>
    public void AddResource(string resPath, string ext, byte[] bytes) => Add($"resources/{resPath}{ext}", bytes);

    public bool Has(string relPath) => files.ContainsKey(relPath);

    public byte[] Get(string relPath) => files[relPath];

    public IReadOnlyList<string> Paths => files.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();

    public long TotalBytes => files.Values.Sum(b => (long)b.Length);

    /// <summary>Writes every file, skipping ones whose bytes are already on disk, and removes stale
    /// files from the owned folders.</summary>
    public void WriteTo(string root)
    {
        foreach (var rel in Paths)
        {
            var full = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var bytes = files[rel];
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(full, bytes);
        }
        foreach (var stale in Stale(root))
            File.Delete(Path.Combine(root, stale));
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var sub in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
                if (!Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
        }
    }

    /// <summary>Files in the owned folders under root that this build does not make.</summary>
    public IEnumerable<string> Stale(string root)
    {
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                if (!files.ContainsKey(rel)) yield return rel;
            }
        }
    }

    /// <summary>Lists every difference against what is in root: changed, missing or stale files.</summary>
    public List<string> Compare(string root)
    {
        var diffs = new List<string>();
        foreach (var rel in Paths)
        {
            var full = Path.Combine(root, rel);
            if (!File.Exists(full)) diffs.Add($"missing  {rel}");
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(files[rel])) diffs.Add($"differs  {rel}");
        }
        diffs.AddRange(Stale(root).Select(s => $"stale    {s}"));
        return diffs;
    }
}
