using System.Security.Cryptography;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// content/manifest.txt: every file under content/ (but the manifest itself) with its size and
/// SHA-256, one line each, sorted by path: "&lt;sha256 hex&gt; &lt;size&gt; &lt;path&gt;". Written by the
/// content and scene builders; the game checks its files against it before it trusts them.
/// This file is shared with the builders (linked into their projects), so it needs nothing but
/// the standard library; there it is internal, so the tools' copies never clash with the engine's.
/// </summary>
#if ZORBEL_TOOLS
internal
#else
public
#endif
sealed class ContentManifest
{
    public const string FileName = "manifest.txt";
    /// <summary>A manifest larger than this is not read.</summary>
    public const long MaxBytes = 4 << 20;
    const string Header = "# Every file under content/ with its size and SHA-256. Written by tools/ContentBuilder and tools/SceneBuilder; do not edit.\n";

    public readonly record struct Entry(string path, long size, string sha256);

    readonly Dictionary<string, Entry> _entries;
    public IReadOnlyDictionary<string, Entry> entries => _entries;

    ContentManifest(Dictionary<string, Entry> entries) { _entries = entries; }

    public static Entry Describe(string path, byte[] bytes) =>
        new(path, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes)));

    /// <summary>The manifest text for the given files (paths relative to content/, '/' separated).</summary>
    public static string Format(IEnumerable<Entry> entries)
    {
        var sb = new StringBuilder(Header);
        foreach (var e in entries.OrderBy(e => e.path, StringComparer.Ordinal))
            sb.Append(e.sha256).Append(' ').Append(e.size).Append(' ').Append(e.path).Append('\n');
        return sb.ToString();
    }

    /// <summary>The relative paths of every file under root but the manifest, sorted.</summary>
    public static List<string> FilesUnder(string root)
    {
        var list = new List<string>();
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (rel != FileName) list.Add(rel);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The manifest text describing the files under root as they are on disk.</summary>
    public static string Compute(string root) =>
        Format(FilesUnder(root).Select(rel => Describe(rel, File.ReadAllBytes(Path.Combine(root, rel)))));

    /// <summary>Rewrites root/manifest.txt if it does not describe the files under root; true if it changed.</summary>
    public static bool Refresh(string root)
    {
        var text = Compute(root);
        var file = Path.Combine(root, FileName);
        if (File.Exists(file) && File.ReadAllText(file) == text) return false;
        File.WriteAllText(file, text);
        return true;
    }

    /// <summary>Reads a manifest's text; null when a line is not in the form the builders write.</summary>
    public static ContentManifest? Parse(string text)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int a = line.IndexOf(' '), b = a < 0 ? -1 : line.IndexOf(' ', a + 1);
            if (a != 64 || b < 0) return null;
            var sha = line[..a];
            if (!sha.All(Uri.IsHexDigit)) return null;
            if (!long.TryParse(line.AsSpan(a + 1, b - a - 1), System.Globalization.NumberStyles.None, null, out long size)) return null;
            var path = line[(b + 1)..];
            if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || path.Split('/').Any(p => p is "" or "." or "..")) return null;
            entries[path] = new Entry(path, size, sha.ToLowerInvariant());
        }
        return new ContentManifest(entries);
    }
}
