using System.Security.Cryptography;
using Xunit;

namespace Zorbel.Release.Tests;

/// <summary>
/// Each platform's packages, made by the release tool from a small publish folder, read back as
/// a player's system would unpack them: the program where the system starts it (executable; a
/// GUI program on Windows), the content with its scenes, the icon, and each platform's own parts.
/// The same reader checks the real packages every time the release is made.
/// </summary>
public sealed class PackageLayoutTests
{
    public static TheoryData<string, string, string[]> Platforms => new()
    {
        // RID, package, paths it must hold (a trailing " 755" asks for an executable, " ->" for a link)
        { "linux-x64", "zorbel-1.0.0-linux-x64.tar.gz", ["zorbel/Zorbel 755", "zorbel/libSDL2-2.0.so.0 644", "zorbel/content/scenes/Main.json 644", "zorbel/content/icons/zorbel-256.png 644"] },
        { "linux-x64", "zorbel_1.0.0_amd64.deb", ["usr/lib/zorbel/Zorbel 755", "usr/games/zorbel -> ../lib/zorbel/Zorbel", "usr/lib/zorbel/content/scenes/Main.json 644",
            "usr/share/applications/com.vorlane.zorbel.desktop 644", "usr/share/metainfo/com.vorlane.zorbel.metainfo.xml 644",
            "usr/share/icons/hicolor/16x16/apps/com.vorlane.zorbel.png 644", "usr/share/icons/hicolor/256x256/apps/com.vorlane.zorbel.png 644",
            "usr/share/doc/zorbel/copyright 644", "usr/share/doc/zorbel/changelog.gz 644"] },
        { "linux-arm64", "zorbel_1.0.0_arm64.deb", ["usr/lib/zorbel/Zorbel 755", "usr/games/zorbel -> ../lib/zorbel/Zorbel"] },
        { "win-x64", "Zorbel-1.0.0-win-x64.zip", ["Zorbel/Zorbel.exe", "Zorbel/content/scenes/Main.json", "Zorbel/content/icons/zorbel.ico"] },
        { "win-x64", "Zorbel-1.0.0-win-x64-setup.exe", [] },
        { "osx-x64", "Zorbel-1.0.0-osx-x64.zip", ["Zorbel.app/Contents/Info.plist 644", "Zorbel.app/Contents/MacOS/Zorbel 755", "Zorbel.app/Contents/MacOS/libSDL2-2.0.0.dylib 644",
            "Zorbel.app/Contents/Resources/content/scenes/Main.json 644", "Zorbel.app/Contents/Resources/zorbel.icns 644"] },
        { "osx-arm64", "Zorbel-1.0.0-osx-arm64.zip", ["Zorbel.app/Contents/MacOS/Zorbel 755", "Zorbel.app/Contents/Resources/content/manifest.txt 644"] },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Each_platforms_package_holds_the_game_where_its_system_looks(string rid, string package, string[] expected)
    {
        var t = Target.Of(rid);
        using var publish = new FakePublish(t);
        using var work = new TempDir();
        var r = Repo.release;
        var made = Packs.Make(r, t, publish.dir, work.dir, work["work"]);
        var path = made.Single(p => Path.GetFileName(p) == package);
        Assert.Empty(Verify.Package(r, t, path));

        var entries = Read(path).ToDictionary(e => e.path);
        foreach (var want in expected)
        {
            var parts = want.Split(' ');
            Assert.True(entries.TryGetValue(parts[0], out var e), $"{package} has no {parts[0]}; it has {string.Join(", ", entries.Keys.Take(12))}");
            if (parts.Length == 3) Assert.Equal((Kind.Symlink, parts[2]), (e.kind, e.target));
            else if (parts.Length == 2) Assert.Equal((Kind.File, parts[1]), (e.kind, Convert.ToString(e.mode, 8)));
        }
        if (t.os == Os.MacOS)
        {
            var plist = Verify.PlistKeys(entries["Zorbel.app/Contents/Info.plist"].data);
            Assert.Equal(("com.vorlane.zorbel", "Zorbel", "zorbel.icns", r.version), (plist["CFBundleIdentifier"], plist["CFBundleExecutable"], plist["CFBundleIconFile"], plist["CFBundleShortVersionString"]));
            Assert.DoesNotContain(entries.Keys, k => k.StartsWith("Zorbel.app/Contents/MacOS/content", StringComparison.Ordinal));
        }
        if (package.EndsWith(".zip", StringComparison.Ordinal) && t.os == Os.Windows)
            Assert.Equal(Pe.gui, Pe.Subsystem(entries["Zorbel/Zorbel.exe"].data));
    }

    [Fact]
    public void The_debs_menu_entry_and_metainfo_pass_Debians_validators_and_lintian_finds_no_error()
    {
        var t = Target.Of("linux-x64");
        using var publish = new FakePublish(t);
        using var work = new TempDir();
        var deb = Packs.Make(Repo.release, t, publish.dir, work.dir, work["work"]).Single(p => p.EndsWith(".deb", StringComparison.Ordinal));
        var problems = new List<string>();
        var said = new StringWriter();
        var before = Console.Out;
        Console.SetOut(said);
        try { Packs.Validate(deb, work["work"], problems); }
        finally { Console.SetOut(before); }
        Assert.True(problems.Count == 0, said.ToString());
    }

    [Fact]
    public void The_same_files_give_the_same_packages_whatever_their_dates_and_the_order_they_were_written_in()
    {
        var r = Repo.release;
        var sums = new List<Dictionary<string, string>>();
        foreach (var (reversed, stamp) in new[] { (false, new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc)), (true, new DateTime(2026, 11, 20, 17, 30, 5, DateTimeKind.Utc)) })
        {
            var one = new Dictionary<string, string>();
            foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64" })
            {
                var t = Target.Of(rid);
                using var publish = new FakePublish(t, reversed: reversed, stamp: stamp);
                using var work = new TempDir();
                foreach (var p in Packs.Make(r, t, publish.dir, work.dir, work["work"]).Where(p => !p.EndsWith("-setup.exe", StringComparison.Ordinal)))
                {
                    using var s = File.OpenRead(p);
                    one[Path.GetFileName(p)] = Convert.ToHexStringLower(SHA256.HashData(s));
                }
            }
            sums.Add(one);
        }
        Assert.Equal(4, sums[0].Count);
        Assert.Equal(sums[0], sums[1]);
    }

    /// <summary>Packages with one fault each, and what the check must say about it.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "console program", "is not a GUI program" },
        { "installer of a console program", "the installed Zorbel.exe is not a GUI program (subsystem 3)" },
        { "no content", "no scenes under Zorbel/content/scenes" },
        { "program not executable", "zorbel/Zorbel has mode 644, not 755" },
        { "bundle of another identifier", "CFBundleIdentifier is 'com.example.other'" },
        { "content only in MacOS", "no scenes under Zorbel.app/Contents/Resources/content/scenes" },
        { "other dates", "is dated" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_a_package_that_would_not_start_or_install_right(string fault, string expected)
    {
        var r = Repo.release;
        using var work = new TempDir();
        List<string> problems;
        switch (fault)
        {
            case "installer of a console program":
            {
                var t = Target.Of("win-x64");
                using var publish = new FakePublish(t, subsystem: Pe.console);
                var setup = work["Zorbel-win-x64-setup.exe"];
                Packs.BuildInstaller(r, publish.dir, setup, work["nsis"]);
                problems = Verify.Package(r, t, setup);
                break;
            }
            case "console program":
            case "no content":
            {
                var t = Target.Of("win-x64");
                using var publish = new FakePublish(t, subsystem: fault == "console program" ? Pe.console : Pe.gui, withContent: fault != "no content");
                var zip = work["w.zip"];
                Archives.WriteZip(Packs.Folder("Zorbel", publish.dir, t.binary), zip, r.date);
                problems = Verify.WindowsZip(r, Archives.ReadZip(zip));
                break;
            }
            case "program not executable":
            case "other dates":
            {
                using var publish = new FakePublish(Target.Of("linux-x64"));
                var tree = new Tree();
                tree.AddFolder("zorbel", publish.dir);
                if (fault == "other dates") tree.MakeExecutable("zorbel/Zorbel");
                else tree.AddFile("zorbel/Zorbel", Path.Combine(publish.dir, "Zorbel"), Packs.file644);
                var tgz = work["l.tar.gz"];
                Archives.WriteTarGz(tree, tgz, fault == "other dates" ? r.date.AddDays(-3) : r.date);
                problems = Verify.LinuxArchive(r, Archives.ReadTarGz(tgz));
                break;
            }
            default:
            {
                using var publish = new FakePublish(Target.Of("osx-arm64"));
                var tree = fault == "bundle of another identifier" ? Packs.App(r, publish.dir) : MisplacedBundle(publish.dir);
                if (fault == "bundle of another identifier")
                    tree.AddText("Zorbel.app/Contents/Info.plist", Packs.InfoPlist(r).Replace("com.vorlane.zorbel", "com.example.other", StringComparison.Ordinal));
                var zip = work["m.zip"];
                Archives.WriteZip(tree, zip, r.date);
                problems = Verify.MacZip(r, Archives.ReadZip(zip));
                break;
            }
        }
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>A bundle with the publish folder copied whole into Contents/MacOS: the program
    /// would look for its content in Resources and not find it.</summary>
    static Tree MisplacedBundle(string publish)
    {
        var t = new Tree();
        t.AddFolder("Zorbel.app/Contents/MacOS", publish);
        t.MakeExecutable("Zorbel.app/Contents/MacOS/Zorbel");
        t.AddText("Zorbel.app/Contents/Info.plist", Packs.InfoPlist(Repo.release));
        return t;
    }

    static List<Archived> Read(string path)
    {
        if (path.EndsWith(".tar.gz", StringComparison.Ordinal)) return Archives.ReadTarGz(path);
        if (path.EndsWith(".zip", StringComparison.Ordinal)) return Archives.ReadZip(path);
        if (path.EndsWith(".deb", StringComparison.Ordinal))
        {
            var tmp = path + ".tar";
            Packs.Run("sh", ["-c", $"dpkg-deb --fsys-tarfile '{path}' > '{tmp}'"]);
            using var s = File.OpenRead(tmp);
            return Archives.ReadTar(s);
        }
        return [];
    }
}
