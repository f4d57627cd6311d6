using System.IO.Compression;
using System.Text.Json;

namespace Zorbel.Engine;

/// <summary>
/// A downloadable package: a zip holding manifest.json and the scene files and resources it
/// lists (the format is written down in src/Engine/README.md). Its scenes load by name like the
/// game's own; its resources load by path after the game's own.
/// </summary>
public sealed class Package
{
    public const int FormatVersion = 1;
    public const string KindAssets = "assets", KindScenes = "scenes";

    /// <summary>The address it was requested from, and the version asked for.</summary>
    public string address { get; }
    public int version { get; }
    /// <summary>"assets" or "scenes".</summary>
    public string kind { get; }
    /// <summary>Paths of its scene files inside the package ("scenes/MoreGames.json"), in manifest order.</summary>
    public IReadOnlyList<string> scenePaths { get; }
    /// <summary>Resource files it carries ("resources/moregames/home.png").</summary>
    public IReadOnlyList<string> resources { get; }
    /// <summary>True for a package of scenes rather than assets.</summary>
    public bool isScenePackage => kind == KindScenes;

    /// <summary>Scene name (file name without folder and extension) to scene text.</summary>
    internal IReadOnlyDictionary<string, string> scenes { get; }
    /// <summary>The folder its resources were unpacked into (holding resources/).</summary>
    internal string folder { get; }

    internal Package(string address, int version, string kind, IReadOnlyList<string> scenePaths, IReadOnlyList<string> resources,
        IReadOnlyDictionary<string, string> scenes, string folder)
    {
        this.address = address; this.version = version; this.kind = kind; this.scenePaths = scenePaths;
        this.resources = resources; this.scenes = scenes; this.folder = folder;
    }

    /// <summary>The scene name a scene path stands for: its file name without folder and extension.</summary>
    public static string SceneName(string scenePath) => Path.GetFileNameWithoutExtension(scenePath.Replace('\\', '/').Split('/')[^1]);

    public override string ToString() => $"{kind} package {address} v{version}";
}

/// <summary>Opens and checks a package file, and unpacks its resources.</summary>
internal static class PackageReader
{
    static readonly string[] ResourceExtensions = [".png", ".wav", ".ogg", ".sprite.json"];

    /// <summary>
    /// Checks the zip at <paramref name="file"/> and unpacks its resources into
    /// <paramref name="folder"/> (replaced). Throws <see cref="PackageFormatException"/> when it
    /// does not open. Nothing is written outside <paramref name="folder"/>.
    /// </summary>
    public static Package Open(string file, string address, int version, string folder, Func<string, bool> sceneNameTaken)
    {
        var length = new FileInfo(file).Length;
        if (length > PackageLimits.MaxPackageBytes) throw Bad($"{length} bytes, more than {PackageLimits.MaxPackageBytes}");
        ZipArchive zip;
        try { zip = new ZipArchive(RegularFile.OpenRead(file), ZipArchiveMode.Read, leaveOpen: false); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException) { throw Bad("not a zip file: " + e.Message); }
        using (zip)
        {
            var entries = CheckEntries(zip);
            var manifest = entries.GetValueOrDefault("manifest.json") ?? throw Bad("no manifest.json");
            var (kind, scenePaths, resourcePaths) = ReadManifest(Text(manifest, PackageLimits.MaxManifestBytes));

            var listed = new HashSet<string>(scenePaths.Concat(resourcePaths), StringComparer.Ordinal) { "manifest.json" };
            foreach (var name in entries.Keys)
                if (!listed.Contains(name)) throw Bad($"'{name}' is not listed in the manifest");
            foreach (var p in listed)
                if (!entries.ContainsKey(p)) throw Bad($"'{p}' is listed but missing");

            // Scenes: plain names, none the game already has, only registered component types.
            var scenes = new Dictionary<string, string>(StringComparer.Ordinal);
            var budget = new PackageBudget();
            foreach (var path in scenePaths)
            {
                var name = Package.SceneName(path);
                if (name.Length == 0 || name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                    throw Bad($"scene name '{name}' is not a plain name");
                if (scenes.ContainsKey(name) || sceneNameTaken(name)) throw Bad($"scene name '{name}' is already taken");
                if (entries[path].Length > PackageLimits.MaxSceneBytes) throw Bad($"over its budget: '{path}' is {entries[path].Length} bytes, more than {PackageLimits.MaxSceneBytes}");
                var text = Text(entries[path], PackageLimits.MaxSceneBytes);
                SceneData data;
                try { data = SceneData.Parse(text, $"package {address}: {path}"); }
                catch (SceneFormatException e) { throw Bad(e.Message); }
                budget.Add(data, path);
                scenes[name] = text;
            }

            // Resources: the same signature checks as the game's own files, unpacked under the folder.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
            long picturePixels = 0;
            try
            {
                foreach (var path in resourcePaths)
                {
                    var bytes = Bytes(entries[path], PackageLimits.MaxUnpackedBytes);
                    CheckResource(path, bytes);
                    if (path.EndsWith(".png", StringComparison.Ordinal) && Pictures.HeaderSize(bytes) is { } size)
                    {
                        picturePixels += (long)size.width * size.height;
                        if (picturePixels > PackageLimits.MaxPicturePixels) throw Bad($"over its budget: pictures of more than {PackageLimits.MaxPicturePixels} pixels in all");
                        if (PngBound.Refusal(bytes) is { } why) throw Bad($"'{path}' {why}");
                    }
                    var target = Path.GetFullPath(Path.Combine(root, path));
                    if (!target.StartsWith(root, StringComparison.Ordinal)) throw Bad($"'{path}' leads outside the package");
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.WriteAllBytes(target, bytes);
                }
            }
            catch
            {
                try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
                throw;
            }
            return new Package(address, version, kind, scenePaths, resourcePaths, scenes, folder);
        }
    }

    /// <summary>Entry names checked and sizes capped before a byte is unpacked.</summary>
    static Dictionary<string, ZipArchiveEntry> CheckEntries(ZipArchive zip)
    {
        if (zip.Entries.Count > PackageLimits.MaxEntries) throw Bad($"{zip.Entries.Count} entries, more than {PackageLimits.MaxEntries}");
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        long total = 0;
        foreach (var e in zip.Entries)
        {
            var name = e.FullName;
            if (name.EndsWith('/')) { if (e.Length != 0) throw Bad($"folder entry '{name}' holds data"); continue; }
            if (!IsPlainPath(name)) throw Bad($"entry '{name}' has an unsafe path");
            // Unix file type in the upper bits of the external attributes: only plain files.
            int unixType = (e.ExternalAttributes >> 16) & 0xF000;
            if (unixType != 0 && unixType != 0x8000) throw Bad($"entry '{name}' is a link or a special file");
            if (e.Length < 0 || e.CompressedLength < 0) throw Bad($"entry '{name}' has a bad size");
            if (e.Length > 0 && (e.CompressedLength == 0 || e.Length > e.CompressedLength * PackageLimits.MaxRatio))
                throw Bad($"entry '{name}' unpacks to more than {PackageLimits.MaxRatio} times its packed size");
            total += e.Length;
            if (total > PackageLimits.MaxUnpackedBytes) throw Bad($"unpacks to more than {PackageLimits.MaxUnpackedBytes} bytes");
            if (!entries.TryAdd(name, e)) throw Bad($"entry '{name}' appears twice");
        }
        return entries;
    }

    /// <summary>A relative path of plain segments: no absolute path, drive letter, backslash, "." or "..".</summary>
    internal static bool IsPlainPath(string name)
    {
        if (name.Length == 0 || name.Length > 200) return false;
        if (name.StartsWith('/') || name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        foreach (var seg in name.Split('/'))
        {
            if (seg.Length == 0 || seg == "." || seg == "..") return false;
            foreach (var c in seg) if (c < ' ' || c == 0x7F) return false;
        }
        return true;
    }

    static (string kind, List<string> scenes, List<string> resources) ReadManifest(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("the manifest is not an object");
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var format) || format != Package.FormatVersion)
                throw Bad($"the manifest's format is not {Package.FormatVersion}");
            var kind = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
            if (kind is not (Package.KindAssets or Package.KindScenes)) throw Bad($"unknown kind '{kind}'");
            var scenes = Strings(root, "scenes");
            var resources = Strings(root, "resources");
            foreach (var s in scenes)
                if (!IsPlainPath(s) || !s.StartsWith("scenes/", StringComparison.Ordinal) || !s.EndsWith(".json", StringComparison.Ordinal))
                    throw Bad($"scene path '{s}' is not scenes/NAME.json");
            foreach (var r in resources)
                if (!IsPlainPath(r) || !r.StartsWith("resources/", StringComparison.Ordinal) || !ResourceExtensions.Any(x => r.EndsWith(x, StringComparison.Ordinal)))
                    throw Bad($"resource path '{r}' is not resources/...png, .wav, .ogg or .sprite.json");
            if (kind == Package.KindScenes && scenes.Count == 0) throw Bad("a scene package without scenes");
            if (kind == Package.KindAssets && scenes.Count > 0) throw Bad("an assets package with scenes");
            return (kind, scenes, resources);
        }
        catch (JsonException e) { throw Bad("the manifest is not valid JSON: " + e.Message); }
    }

    static List<string> Strings(JsonElement root, string key)
    {
        var list = new List<string>();
        if (!root.TryGetProperty(key, out var a)) return list;
        if (a.ValueKind != JsonValueKind.Array) throw Bad($"'{key}' is not a list");
        foreach (var s in a.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String) throw Bad($"'{key}' holds something other than text");
            list.Add(s.GetString()!);
        }
        if (list.Distinct(StringComparer.Ordinal).Count() != list.Count) throw Bad($"'{key}' lists a file twice");
        return list;
    }

    static void CheckResource(string path, byte[] b)
    {
        bool ok = path switch
        {
            _ when path.EndsWith(".png", StringComparison.Ordinal) =>
                Pictures.HeaderSize(b) is { } s && b[0] == 0x89 && s.width <= HttpLimits.DefaultMaxPictureSide && s.height <= HttpLimits.DefaultMaxPictureSide,
            _ when path.EndsWith(".wav", StringComparison.Ordinal) => b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8),
            _ when path.EndsWith(".ogg", StringComparison.Ordinal) => b.Length >= 4 && b.AsSpan(0, 4).SequenceEqual("OggS"u8),
            _ when path.EndsWith(".sprite.json", StringComparison.Ordinal) => IsJsonObject(b),
            _ => false,
        };
        if (!ok) throw Bad($"'{path}' is not what its name says");
    }

    static bool IsJsonObject(byte[] b)
    {
        try { using var d = JsonDocument.Parse(b); return d.RootElement.ValueKind == JsonValueKind.Object; }
        catch (JsonException) { return false; }
    }

    static string Text(ZipArchiveEntry e, long cap)
    {
        try { return new System.Text.UTF8Encoding(false, true).GetString(Bytes(e, cap)); }
        catch (System.Text.DecoderFallbackException) { throw Bad($"'{e.FullName}' is not UTF-8 text"); }
    }

    /// <summary>The entry's bytes, read no further than its stated length (and the cap).</summary>
    static byte[] Bytes(ZipArchiveEntry e, long cap)
    {
        long limit = Math.Min(e.Length, cap);
        var buffer = new MemoryStream((int)Math.Min(limit, 1 << 20));
        try
        {
            using var s = e.Open();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int n = s.Read(chunk, 0, chunk.Length);
                if (n == 0) break;
                if (buffer.Length + n > limit) throw Bad($"'{e.FullName}' unpacks to more than it says");
                buffer.Write(chunk, 0, n);
            }
        }
        catch (InvalidDataException x) { throw Bad($"'{e.FullName}' does not unpack: {x.Message}"); }
        if (buffer.Length != e.Length) throw Bad($"'{e.FullName}' unpacks to less than it says");
        var bytes = buffer.ToArray();
        // The zip reader stops at the size an entry says it has: one that holds more, or other bytes, fails its checksum.
        if (Crc32(bytes) != e.Crc32) throw Bad($"'{e.FullName}' does not unpack to what it says (its checksum differs)");
        return bytes;
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The zip format's CRC-32.</summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    static PackageFormatException Bad(string why) => new(why);
}
