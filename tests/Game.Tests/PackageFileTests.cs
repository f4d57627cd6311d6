using System.IO.Compression;
using System.Text;
using Xunit;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>Package files checked before anything is unpacked: unsafe names, links and broken promises each "do not open".</summary>
public sealed class PackageFileTests : IDisposable
{
    readonly TempCache _dir = new();

    public void Dispose() => _dir.Dispose();

    static byte[] Zip(Action<ZipArchive> fill)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true)) fill(zip);
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, string text, int? unixMode = null)
    {
        var e = zip.CreateEntry(name);
        if (unixMode is { } m) e.ExternalAttributes = m << 16;
        using var s = e.Open();
        s.Write(Encoding.UTF8.GetBytes(text));
    }

    static void AddBytes(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    /// <summary>Bytes that do not pack, each starting as a WAV file does.</summary>
    static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        "RIFF\0\0\0\0WAVE"u8.CopyTo(b);
        return b;
    }

    /// <summary>The zip with the unpacked size its directories give every entry whose name starts so replaced by <paramref name="size"/>.</summary>
    static byte[] SayUnpackedSize(byte[] zip, string namePrefix, long size)
    {
        var b = (byte[])zip.Clone();
        var prefix = Encoding.UTF8.GetBytes(namePrefix);
        for (int i = 0; i + 46 < b.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(b, i);
            if (sig == 0x04034b50 && b.AsSpan(i + 30).StartsWith(prefix)) BitConverter.GetBytes((uint)size).CopyTo(b, i + 22);      // local header
            else if (sig == 0x02014b50 && b.AsSpan(i + 46).StartsWith(prefix)) BitConverter.GetBytes((uint)size).CopyTo(b, i + 24); // central directory
        }
        return b;
    }

    static string Manifest(string kind, string[] scenes, string[] resources) =>
        System.Text.Json.JsonSerializer.Serialize(new { format = 1, kind, scenes, resources });

    const string Scene = """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""";

    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "a good scene package", null! },
        new object[] { "a drive letter", "unsafe path" },
        new object[] { "a backslash", "unsafe path" },
        new object[] { "a dot segment", "unsafe path" },
        new object[] { "a symbolic link", "link" },
        new object[] { "1001 entries", "entries" },
        new object[] { "a file the manifest does not list", "not listed" },
        new object[] { "a listed file that is missing", "missing" },
        new object[] { "format 2", "format" },
        new object[] { "an assets package holding a scene", "assets package with scenes" },
        new object[] { "a scene path outside scenes/", "scenes/NAME.json" },
        new object[] { "a resource of another type", "resource path" },
        new object[] { "an entry 101 times its packed size", "times its packed size" },
        new object[] { "entries that unpack to more than 128 MB in all", "unpacks to more than 134217728 bytes" },
        new object[] { "an entry that unpacks to more than it says", "does not unpack to what it says" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_package_opens_only_when_every_entry_is_plain_and_listed(string what, string? refusal)
    {
        byte[] bytes = Zip(zip =>
        {
            string[] scenes = ["scenes/Extra.json"], resources = [];
            string kind = "scenes";
            switch (what)
            {
                case "a drive letter": Add(zip, "C:/evil.png", "x"); resources = ["C:/evil.png"]; break;
                case "a backslash": Add(zip, "resources\\..\\..\\evil.png", "x"); break;
                case "a dot segment": Add(zip, "resources/./x.png", "x"); break;
                case "a symbolic link": Add(zip, "resources/link.png", "/etc/passwd", unixMode: 0xA1FF); resources = ["resources/link.png"]; break;
                case "1001 entries": for (int i = 0; i < 1000; i++) Add(zip, $"resources/f{i}.wav", "RIFF"); break;
                case "a file the manifest does not list": Add(zip, "resources/extra.wav", "RIFF0000WAVE"); break;
                case "a listed file that is missing": resources = ["resources/gone.png"]; break;
                case "an assets package holding a scene": kind = "assets"; break;
                case "a scene path outside scenes/": Add(zip, "other/Extra.json", Scene); scenes = ["scenes/Extra.json", "other/Extra.json"]; break;
                case "a resource of another type": Add(zip, "resources/run.sh", "#!/bin/sh"); resources = ["resources/run.sh"]; break;
                case "an entry 101 times its packed size":
                    // Zeros pack about a thousand to one.
                    AddBytes(zip, "resources/quiet.wav", [.. "RIFF\0\0\0\0WAVE"u8, .. new byte[200_000]], CompressionLevel.SmallestSize); resources = ["resources/quiet.wav"]; break;
                case "entries that unpack to more than 128 MB in all":
                    // Stored as they are, then said to be 65 MB each (93 times their packed size).
                    for (int i = 0; i < 2; i++) AddBytes(zip, $"resources/n{i}.wav", Noise(700_000, i), CompressionLevel.NoCompression);
                    resources = ["resources/n0.wav", "resources/n1.wav"];
                    break;
                case "an entry that unpacks to more than it says":
                    AddBytes(zip, "resources/n0.wav", Noise(20_000, 0), CompressionLevel.Optimal); resources = ["resources/n0.wav"]; break;
            }
            Add(zip, "scenes/Extra.json", Scene);
            var manifest = Manifest(kind, scenes, resources);
            if (what == "format 2") manifest = manifest.Replace("\"format\":1", "\"format\":2");
            Add(zip, "manifest.json", manifest);
        });
        if (what == "entries that unpack to more than 128 MB in all") bytes = SayUnpackedSize(bytes, "resources/n", 65L << 20);
        if (what == "an entry that unpacks to more than it says") bytes = SayUnpackedSize(bytes, "resources/n0.wav", 10_000);
        var file = Path.Combine(_dir.xdg, "p.pkg");
        File.WriteAllBytes(file, bytes);
        var unpacked = Path.Combine(_dir.xdg, "p.d");
        if (refusal == null)
        {
            var p = PackageReader.Open(file, "http://x/p.pkg", 1, unpacked, _ => false);
            Assert.Equal(["scenes/Extra.json"], p.scenePaths);
            return;
        }
        var e = Assert.Throws<PackageFormatException>(() => PackageReader.Open(file, "http://x/p.pkg", 1, unpacked, _ => false));
        Assert.Contains(refusal, e.Message);
        Assert.False(Directory.Exists(unpacked));
        Assert.Equal([file], Directory.GetFiles(_dir.root, "*", SearchOption.AllDirectories));
    }
}
