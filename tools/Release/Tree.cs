namespace Zorbel.Release;

enum Kind { File, Directory, Symlink }

/// <summary>One entry of a package: a path with '/' separators below the package's root, its
/// kind and Unix mode, and its bytes (a file on disk or bytes made here) or a link's target.</summary>
sealed record Entry(string path, Kind kind, int mode, string? source = null, byte[]? data = null, string? target = null)
{
    public Stream Open() => data != null ? new MemoryStream(data, false) : File.OpenRead(source!);
    public long length => kind != Kind.File ? 0 : data?.Length ?? new FileInfo(source!).Length;
}

/// <summary>
/// The files of a package before it is packed, in one order (ordinal by path) whatever order the
/// disk lists them in; every folder above an entry is an entry of its own (mode 755).
/// </summary>
sealed class Tree
{
    readonly SortedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public IEnumerable<Entry> entries => _entries.Values;
    public Entry? this[string path] => _entries.GetValueOrDefault(path);

    public void AddFile(string path, string source, int mode) => Add(new Entry(path, Kind.File, mode, source: source));
    public void AddData(string path, byte[] data, int mode = 0b110_100_100) => Add(new Entry(path, Kind.File, mode, data: data));
    public void AddText(string path, string text, int mode = 0b110_100_100) => AddData(path, new System.Text.UTF8Encoding(false).GetBytes(text), mode);
    public void AddLink(string path, string target) => Add(new Entry(path, Kind.Symlink, 0b111_111_111, target: target));

    /// <summary>Adds every file under <paramref name="folder"/> below <paramref name="prefix"/>,
    /// except those <paramref name="skip"/> names (by their path inside the folder).</summary>
    public void AddFolder(string prefix, string folder, Func<string, bool>? skip = null)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (skip != null && skip(rel)) continue;
            AddFile(Join(prefix, rel), file, ModeOf(file));
        }
    }

    /// <summary>Marks a file of the tree executable (the game's program, whatever mode the publish gave it).</summary>
    public void MakeExecutable(string path)
    {
        if (_entries.GetValueOrDefault(path) is { kind: Kind.File } e) _entries[path] = e with { mode = 0b111_101_101 };
        else throw new InvalidOperationException($"no program {path} in the package");
    }

    /// <summary>644 for data and shared libraries, 755 for programs (what the publish marked
    /// executable: the game's binary and the runtime's helpers).</summary>
    public static int ModeOf(string file)
    {
        var name = Path.GetFileName(file);
        bool library = name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal)
            || name.EndsWith(".dylib", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        if (library) return 0b110_100_100;
        return (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) != 0 ? 0b111_101_101 : 0b110_100_100;
    }

    public static string Join(string prefix, string rel) => prefix.Length == 0 ? rel : prefix.TrimEnd('/') + "/" + rel;

    void Add(Entry e)
    {
        _entries[e.path] = e;
        for (var i = e.path.LastIndexOf('/'); i > 0; i = e.path.LastIndexOf('/', i - 1))
        {
            var dir = e.path[..i];
            if (!_entries.ContainsKey(dir)) _entries[dir] = new Entry(dir, Kind.Directory, 0b111_101_101);
        }
    }
}
