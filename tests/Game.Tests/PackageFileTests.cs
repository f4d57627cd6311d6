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
            }
            Add(zip, "scenes/Extra.json", Scene);
            var manifest = Manifest(kind, scenes, resources);
            if (what == "format 2") manifest = manifest.Replace("\"format\":1", "\"format\":2");
            Add(zip, "manifest.json", manifest);
        });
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
