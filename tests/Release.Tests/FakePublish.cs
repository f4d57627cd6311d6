using System.Text;

namespace Zorbel.Release.Tests;

/// <summary>
/// A small stand-in for the game's publish folder, laid out as dotnet publish lays out a
/// platform's game: the program, a runtime library, an assembly, content/ with a scene, its
/// manifest and the icons. The Windows program is a PE image whose header names a subsystem.
/// </summary>
sealed class FakePublish : IDisposable
{
    public string dir { get; }

    public FakePublish(Target t, int subsystem = Pe.gui, bool withContent = true, bool reversed = false, DateTime? stamp = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "zorbel-release-test-" + Guid.NewGuid().ToString("N"));
        var files = new List<(string path, byte[] data, bool exec)>
        {
            // On Linux a real program of this machine (lintian reads its ELF header).
            (t.binary, t.os switch { Os.Windows => PeImage(subsystem), Os.Linux => File.ReadAllBytes("/usr/bin/true"), _ => Encoding.ASCII.GetBytes("Mach-O program") }, true),
            (t.os switch { Os.Windows => "SDL2.dll", Os.MacOS => "libSDL2-2.0.0.dylib", _ => "libSDL2-2.0.so.0" }, Encoding.ASCII.GetBytes("library"), true),
            ("Zorbel.Engine.dll", Encoding.ASCII.GetBytes("assembly"), false),
        };
        if (withContent)
        {
            files.Add(("content/scenes/Main.json", Encoding.ASCII.GetBytes("{\"objects\":[]}"), false));
            files.Add(("content/manifest.txt", Encoding.ASCII.GetBytes("scenes/Main.json 14 0\n"), false));
            files.Add(("content/icons/zorbel-16.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 16], false));
            files.Add(("content/icons/zorbel-256.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1], false));
            files.Add(("content/icons/zorbel.ico", Ico16(), false));
            files.Add(("content/icons/zorbel.icns", Encoding.ASCII.GetBytes("icns"), false));
        }
        if (reversed) files.Reverse();
        foreach (var (path, data, exec) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, data);
            File.SetUnixFileMode(full, exec ? (UnixFileMode)0b111_100_100 : (UnixFileMode)0b110_000_000);
            if (stamp is { } s) File.SetLastWriteTimeUtc(full, s);
        }
    }

    /// <summary>A 16x16 icon file with one 32-bit picture (makensis reads it into the installer).</summary>
    public static byte[] Ico16()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int pixels = 16 * 16 * 4, mask = 16 * 4, size = 40 + pixels + mask;
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)1);
        w.Write((byte)16); w.Write((byte)16); w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32); w.Write(size); w.Write(22);
        w.Write(40); w.Write(16); w.Write(32); w.Write((ushort)1); w.Write((ushort)32); w.Write(0); w.Write(pixels + mask); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int i = 0; i < 16 * 16; i++) { w.Write((byte)0x20); w.Write((byte)0x90); w.Write((byte)0xF0); w.Write((byte)0xFF); }
        w.Write(new byte[mask]);
        return ms.ToArray();
    }

    /// <summary>The headers of a PE32+ image, enough for a reader of its subsystem.</summary>
    public static byte[] PeImage(int subsystem)
    {
        var b = new byte[0x80 + 4 + 20 + 240];
        b[0] = (byte)'M'; b[1] = (byte)'Z';
        BitConverter.GetBytes(0x80).CopyTo(b, 0x3C);
        "PE\0\0"u8.ToArray().CopyTo(b, 0x80);
        BitConverter.GetBytes((ushort)0x8664).CopyTo(b, 0x84);
        BitConverter.GetBytes((ushort)0x20B).CopyTo(b, 0x80 + 24);
        BitConverter.GetBytes((ushort)subsystem).CopyTo(b, 0x80 + 24 + 68);
        return b;
    }

    public void Dispose() => Directory.Delete(dir, true);
}

/// <summary>A temporary folder for the packages a test makes.</summary>
sealed class TempDir : IDisposable
{
    public string dir { get; } = Path.Combine(Path.GetTempPath(), "zorbel-release-out-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(dir);
    public string this[string name] => Path.Combine(dir, name);
    public void Dispose() => Directory.Delete(dir, true);
}

static class Repo
{
    public static string root { get; } = Find();
    public static Release release => Release.Read(Path.Combine(root, "tools", "Release", "packaging"));

    static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
        throw new InvalidOperationException("no Zorbel.sln above " + AppContext.BaseDirectory);
    }
}
