using System.Runtime.CompilerServices;

namespace Zorbel.Engine;

/// <summary>
/// The game's content folder: scenes under scenes/, resources under resources/ loaded by path
/// without extension ("letters/letter_b"). Loaded resources are cached; a missing or
/// undecodable file gives none. Every file is checked against the content manifest and read
/// within a size bound first (ContentStore.Checks.cs); a file that fails is logged once, by name.
/// </summary>
public sealed partial class ContentStore
{
    public string root { get; }
    readonly Dictionary<(Type, string), object?> _cache = new();
    /// <summary>Scene files brought by downloaded packages, by scene name.</summary>
    readonly Dictionary<string, string> _extraScenes = new();

    public ContentStore(string root) { this.root = Path.GetFullPath(root); }

    /// <summary>The content folder beside the program, in a macOS bundle's Resources beside its
    /// MacOS folder, or the repository's content/ above the program.</summary>
    public static ContentStore Locate() => new(Find(AppContext.BaseDirectory));

    /// <summary>The content folder for a program in <paramref name="programDir"/>: content/ beside it,
    /// then ../Resources/content (the program in an app bundle's Contents/MacOS), then content/ in
    /// each folder above it; content/ beside it when none has scenes.</summary>
    internal static string Find(string programDir)
    {
        var dir = new DirectoryInfo(programDir);
        static bool HasScenes(string c) => Directory.Exists(Path.Combine(c, "scenes"));
        var bundle = dir.Parent == null ? null : Path.Combine(dir.Parent.FullName, "Resources", "content");
        if (!HasScenes(Path.Combine(dir.FullName, "content")) && bundle != null && HasScenes(bundle)) return bundle;
        for (var d = dir; d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (HasScenes(c)) return c;
        }
        return Path.Combine(dir.FullName, "content");
    }

    /// <summary>The folders of the packages loaded in this run, with their unpacked resources, in load order.</summary>
    readonly List<string> _packageFolders = new();

    /// <summary>Adds a checked package to this run: its scenes load by name, its resources (unpacked
    /// in its folder) by path.</summary>
    internal void AddPackage(IReadOnlyDictionary<string, string> scenes, string folder)
    {
        foreach (var (name, text) in scenes) AddScene(name, text);
        lock (_extraScenes) _downloadedScenes.UnionWith(scenes.Keys);
        _packageFolders.Add(folder);
        // Paths looked up before may now be found in the package.
        lock (_cache)
        {
            var missing = _cache.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList();
            foreach (var k in missing) _cache.Remove(k);
        }
    }

    /// <summary>True when the game itself ships a scene of that name.</summary>
    public bool HasOwnScene(string name) =>
        !name.Contains('/') && !name.Contains('\\') && !name.Contains("..") && File.Exists(Path.Combine(root, "scenes", name + ".json"));

    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path))
        {
            if (typeof(T) == typeof(FontFile)) FontFile.Load(this, path ?? ""); // says why it is refused
            return null;
        }
        var key = (typeof(T), path);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var hit)) return hit as T;
        }
        object? value = null;
        try
        {
            if (typeof(T) == typeof(Sprite)) value = Sprite.LoadFile(this, path);
            else if (typeof(T) == typeof(Texture)) value = Texture.LoadFile(this, ResourceFile(path, ".png"));
            else if (typeof(T) == typeof(FontFile)) value = FontFile.Load(this, path);
            else if (typeof(T) == typeof(string)) value = ReadText(ResourceFile(path, ".txt"), MaxTextBytes);
            else if (ReaderOf(typeof(T)) is { } read) value = read(this, path);
        }
        catch (Exception e) { value = null; Fail("resources/" + path, $"could not be read ({e.GetType().Name})"); }
        // Read on two threads at once (a scene read ahead, a scene loading): the first one kept wins.
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var first)) return first as T;
            _cache[key] = value;
        }
        return value as T;
    }

    /// <summary>Readers of the resource types of the layers above (sounds), by type.</summary>
    static readonly Dictionary<Type, Func<ContentStore, string, object?>> _readers = new();

    /// <summary>Says how resources of a type from a layer above are read; the type calls it from
    /// its static constructor, which the first load of that type runs.</summary>
    internal static void AddReader(Type type, Func<ContentStore, string, object?> read)
    {
        lock (_readers) _readers[type] = read;
    }

    static Func<ContentStore, string, object?>? ReaderOf(Type type)
    {
        RuntimeHelpers.RunClassConstructor(Kept.All(type).TypeHandle);
        lock (_readers) return _readers.GetValueOrDefault(type);
    }

    public void AddScene(string name, string json) { lock (_extraScenes) _extraScenes[name] = json; }

    /// <summary>The scene file's text and a label for messages, or null when there is no such scene.</summary>
    public (string text, string file)? ReadScene(string name) => ReadScene(name, out _);

    /// <summary>
    /// The scene file's text and a label for messages; null when there is no such scene or its
    /// file may not be used, with the reason in <paramref name="failure"/> for a file that exists.
    /// </summary>
    public (string text, string file)? ReadScene(string name, out string? failure)
    {
        failure = null;
        lock (_extraScenes)
            if (_extraScenes.TryGetValue(name, out var t)) return (t, $"package scene '{name}'");
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        var rel = "scenes/" + name + ".json";
        if (_scenesReadAhead.TryGetValue(name, out var ahead)) return (ahead, "content/" + rel);
        var text = ReadText(rel, MaxSceneBytes, out failure);
        return text == null ? null : (text, "content/" + rel);
    }

    readonly HashSet<string> _downloadedScenes = new(StringComparer.Ordinal);

    /// <summary>True if a package downloaded in this run brought a scene of this name (not one a test or tool added).</summary>
    public bool IsDownloadedScene(string name) { lock (_extraScenes) return _downloadedScenes.Contains(name); }

    /// <summary>True if a downloaded package brought a scene of this name.</summary>
    public bool HasPackageScene(string name) { lock (_extraScenes) return _extraScenes.ContainsKey(name); }

    public IEnumerable<string> SceneNames()
    {
        var dir = Path.Combine(root, "scenes");
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetFileNameWithoutExtension(f);
    }
}
