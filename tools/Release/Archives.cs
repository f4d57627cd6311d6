using System.Formats.Tar;
using System.IO.Compression;

namespace Zorbel.Release;

/// <summary>An entry as an archive holds it, read back for the checks.</summary>
sealed record Archived(string path, Kind kind, int mode, string? target, byte[] data, DateTimeOffset time);

/// <summary>
/// The .tar.gz and .zip writers: entries in the tree's order, every time stamp the release's own
/// (the changelog's date), owner root, modes as the tree gives them, so the same files give the
/// same archive byte for byte. Readers for the checks.
/// </summary>
static class Archives
{
    public static void WriteTarGz(Tree tree, string path, DateTimeOffset time)
    {
        using var file = File.Create(path);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        WriteTar(tree, gz, time);
    }

    public static void WriteTar(Tree tree, Stream to, DateTimeOffset time)
    {
        using var tar = new TarWriter(to, TarEntryFormat.Gnu, leaveOpen: true);
        foreach (var e in tree.entries)
        {
            var type = e.kind switch { Kind.Directory => TarEntryType.Directory, Kind.Symlink => TarEntryType.SymbolicLink, _ => TarEntryType.RegularFile };
            var t = new GnuTarEntry(type, e.kind == Kind.Directory ? e.path + "/" : e.path)
            {
                ModificationTime = time,
                AccessTime = time,
                ChangeTime = time,
                Mode = (UnixFileMode)e.mode,
                Uid = 0,
                Gid = 0,
                UserName = "root",
                GroupName = "root",
            };
            if (e.kind == Kind.Symlink) t.LinkName = e.target!;
            Stream? data = e.kind == Kind.File ? e.Open() : null;
            try
            {
                if (data != null) t.DataStream = data;
                tar.WriteEntry(t);
            }
            finally { data?.Dispose(); }
        }
    }

    public static void WriteZip(Tree tree, string path, DateTimeOffset time)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var e in tree.entries)
        {
            if (e.kind == Kind.Symlink) throw new InvalidOperationException($"a .zip holds no links: {e.path}");
            var entry = zip.CreateEntry(e.kind == Kind.Directory ? e.path + "/" : e.path, e.kind == Kind.Directory ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            // The Unix mode and type in the high half, as unzip and macOS's Archive Utility read it.
            int type = e.kind == Kind.Directory ? 0x4000 : 0x8000;
            entry.ExternalAttributes = (type | e.mode) << 16 | (e.kind == Kind.Directory ? 0x10 : 0);
            if (e.kind == Kind.File)
            {
                using var from = e.Open();
                using var to = entry.Open();
                from.CopyTo(to);
            }
        }
    }

    public static List<Archived> ReadTarGz(string path)
    {
        using var file = File.OpenRead(path);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        return ReadTar(gz);
    }

    public static List<Archived> ReadTar(Stream from)
    {
        var list = new List<Archived>();
        using var tar = new TarReader(from);
        while (tar.GetNextEntry() is { } t)
        {
            var kind = t.EntryType switch
            {
                TarEntryType.Directory => Kind.Directory,
                TarEntryType.SymbolicLink => Kind.Symlink,
                TarEntryType.RegularFile or TarEntryType.V7RegularFile => Kind.File,
                _ => throw new InvalidDataException($"unexpected tar entry {t.Name} ({t.EntryType})"),
            };
            var data = new MemoryStream();
            t.DataStream?.CopyTo(data);
            list.Add(new Archived(Clean(t.Name), kind, (int)t.Mode, kind == Kind.Symlink ? t.LinkName : null, data.ToArray(), t.ModificationTime));
        }
        return list;
    }

    public static List<Archived> ReadZip(string path)
    {
        var list = new List<Archived>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            int unix = (e.ExternalAttributes >> 16) & 0xFFFF;
            bool dir = e.FullName.EndsWith('/');
            var data = new MemoryStream();
            if (!dir) { using var s = e.Open(); s.CopyTo(data); }
            list.Add(new Archived(Clean(e.FullName), dir ? Kind.Directory : Kind.File, unix & 0xFFF, null, data.ToArray(), e.LastWriteTime));
        }
        return list;
    }

    static string Clean(string name)
    {
        var n = name.StartsWith("./", StringComparison.Ordinal) ? name[2..] : name;
        return n.TrimEnd('/');
    }
}
