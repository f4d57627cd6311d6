using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorbel.Release;

/// <summary>
/// What each platform's packages hold, made from the game's publish folder (the program, its
/// libraries and content/ beside them), and the calls to dpkg-deb and makensis that pack them.
/// </summary>
static partial class Packs
{
    public const int file644 = 0b110_100_100, exec755 = 0b111_101_101;

    /// <summary>Packs one platform's publish folder as its packages; their paths.</summary>
    public static List<string> Make(Release r, Target t, string publish, string outDir, string work)
    {
        var made = new List<string>();
        switch (t.os)
        {
            case Os.Linux:
                var tgz = Path.Combine(outDir, r.ArchiveName(t));
                Archives.WriteTarGz(Packs.Folder("zorbel", publish, t.binary), tgz, r.date);
                made.Add(tgz);
                var deb = Path.Combine(outDir, r.DebName(t));
                Packs.BuildDeb(r, t, Packs.Deb(r, publish), deb, work);
                made.Add(deb);
                break;
            case Os.Windows:
                var zip = Path.Combine(outDir, r.ArchiveName(t));
                Archives.WriteZip(Packs.Folder("Zorbel", publish, t.binary), zip, r.date);
                made.Add(zip);
                var setup = Path.Combine(outDir, r.InstallerName(t));
                Packs.BuildInstaller(r, publish, setup, Path.Combine(work, "nsis-" + t.rid));
                made.Add(setup);
                break;
            default:
                var app = Path.Combine(outDir, r.ArchiveName(t));
                Archives.WriteZip(Packs.App(r, publish), app, r.date);
                made.Add(app);
                break;
        }
        return made;
    }

    /// <summary>desktop-file-validate, appstreamcli and lintian over a .deb: what they say is shown,
    /// their errors fail the release.</summary>
    public static void Validate(string deb, string work, List<string> problems)
    {
        var dir = Path.Combine(work, "validate");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Packs.Run("dpkg-deb", ["-x", deb, dir]);
        var name = Path.GetFileName(deb);
        var checks = new (string program, string[] args)[]
        {
            ("desktop-file-validate", [Path.Combine(dir, "usr/share/applications", Release.appId + ".desktop")]),
            ("appstreamcli", ["validate", "--no-net", "--explain", Path.Combine(dir, "usr/share/metainfo", Release.appId + ".metainfo.xml")]),
            ("lintian", ["--fail-on", "error", "--tag-display-limit", "0", deb]),
        };
        foreach (var (program, args) in checks)
        {
            var (code, text) = Packs.Exec(program, args);
            Console.WriteLine($"{name}: {program} {(code == 0 ? "passes" : "fails")}{(text.Trim().Length > 0 ? ":\n    " + text.Trim().Replace("\n", "\n    ", StringComparison.Ordinal) : "")}");
            if (code != 0) problems.Add($"{name}: {program} reports errors");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>The Linux .tar.gz and the Windows .zip: the publish folder under one top folder.</summary>
    public static Tree Folder(string top, string publish, string binary)
    {
        var t = new Tree();
        t.AddFolder(top, publish);
        t.MakeExecutable(top + "/" + binary);
        return t;
    }

    /// <summary>The icons the content builder drew, by their size in pixels.</summary>
    public static SortedDictionary<int, string> Icons(string publish)
    {
        var found = new SortedDictionary<int, string>();
        var dir = Path.Combine(publish, "content", "icons");
        if (!Directory.Exists(dir)) return found;
        foreach (var f in Directory.EnumerateFiles(dir, "zorbel-*.png"))
            if (IconName().Match(Path.GetFileName(f)) is { Success: true } m) found[int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)] = f;
        return found;
    }

    /// <summary>The .deb's files: the game under /usr/lib/zorbel, /usr/games/zorbel pointing at
    /// it, the menu entry, the icons in the hicolor theme, the AppStream metainfo, the manual page
    /// and the documents Debian asks of every package.</summary>
    public static Tree Deb(Release r, string publish)
    {
        var t = new Tree();
        t.AddFolder("usr/lib/zorbel", publish);
        t.MakeExecutable("usr/lib/zorbel/Zorbel");
        t.AddLink("usr/games/zorbel", "../lib/zorbel/Zorbel");
        t.AddText($"usr/share/applications/{Release.appId}.desktop", r.Text("zorbel.desktop"));
        t.AddText($"usr/share/metainfo/{Release.appId}.metainfo.xml", r.Text("metainfo.xml"));
        foreach (var (size, file) in Icons(publish))
            t.AddFile($"usr/share/icons/hicolor/{size}x{size}/apps/{Release.appId}.png", file, file644);
        t.AddText("usr/share/doc/zorbel/copyright", r.Text("copyright"));
        t.AddData("usr/share/doc/zorbel/changelog.gz", Gzip(r.Text("changelog")));
        t.AddData("usr/share/man/man6/zorbel.6.gz", Gzip(r.Text("zorbel.6")));
        const string compression = "libSystem.IO.Compression.Native.so";
        var zlibCarrier = "usr/lib/zorbel/" + (File.Exists(Path.Combine(publish, compression)) ? compression : "Zorbel");
        t.AddText("usr/share/lintian/overrides/zorbel", r.Text("lintian-overrides").Replace("@ZLIB_CARRIER@", zlibCarrier, StringComparison.Ordinal));
        return t;
    }

    /// <summary>The macOS bundle: the program and its libraries in Contents/MacOS, the content and
    /// the icon in Contents/Resources, the bundle's description in Contents/Info.plist.</summary>
    public static Tree App(Release r, string publish)
    {
        var t = new Tree();
        const string contents = "Zorbel.app/Contents";
        t.AddFolder(contents + "/MacOS", publish, rel => rel.StartsWith("content/", StringComparison.Ordinal));
        t.MakeExecutable(contents + "/MacOS/Zorbel");
        t.AddFolder(contents + "/Resources/content", Path.Combine(publish, "content"));
        var icns = Path.Combine(publish, "content", "icons", "zorbel.icns");
        if (File.Exists(icns)) t.AddFile(contents + "/Resources/zorbel.icns", icns, file644);
        t.AddText(contents + "/Info.plist", InfoPlist(r));
        return t;
    }

    public static string InfoPlist(Release r) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key><string>en</string>
          <key>CFBundleDisplayName</key><string>{Release.name}</string>
          <key>CFBundleExecutable</key><string>Zorbel</string>
          <key>CFBundleIconFile</key><string>zorbel.icns</string>
          <key>CFBundleIdentifier</key><string>{Release.appId}</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>CFBundleName</key><string>{Release.name}</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{r.version}</string>
          <key>CFBundleVersion</key><string>{r.version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.kids-games</string>
          <key>LSMinimumSystemVersion</key><string>12.0</string>
          <key>NSHighResolutionCapable</key><true/>
          <key>NSHumanReadableCopyright</key><string>© {r.date.Year} Vorlane</string>
        </dict>
        </plist>

        """;

    /// <summary>Packs the tree as a .deb with dpkg-deb: root owns every file, every time stamp is
    /// the release's, the members in dpkg-deb's sorted order.</summary>
    public static void BuildDeb(Release r, Target target, Tree tree, string outPath, string work)
    {
        var stage = Path.Combine(work, "deb-" + target.rid);
        Stage(tree, stage);
        StripLibraries(target, Path.Combine(stage, "usr/lib/zorbel"));
        // The sums and the size of what is staged: the stripped libraries, not the published ones.
        long kib = 0;
        var sums = new StringBuilder();
        foreach (var e in tree.entries)
        {
            var path = Path.Combine(stage, e.path);
            if (e.kind != Kind.File) { kib++; continue; }
            kib += (new FileInfo(path).Length + 1023) / 1024;
            using var s = File.OpenRead(path);
            // dpkg's md5sums file is MD5 by its format: a check against damage, not a signature.
#pragma warning disable CA5351
            sums.Append(CultureInfo.InvariantCulture, $"{Convert.ToHexStringLower(MD5.HashData(s))}  {e.path}\n");
#pragma warning restore CA5351
        }
        var control = $"""
            Package: {Release.package}
            Version: {r.version}
            Architecture: {target.debArch}
            Maintainer: Vorlane <support@vorlane.example>
            Installed-Size: {kib}
            Depends: libc6 (>= 2.34), libgcc-s1, libstdc++6, libgl1
            Recommends: libasound2t64 | libasound2, libssl3t64 | libssl3
            Section: games
            Priority: optional
            Homepage: https://games.vorlane.example
            Description: vehicle puzzle and word game for toddlers
             A touch game for children of two to four years: pick a vehicle, put its
             five pieces on its outline, then drive it along a hilly track by holding
             the pedal; or place the letters of a short word and hear it spoken.
             .
             The menu shows a banner for the maker's other games; every way out of
             the game first asks a grown-up to tap three numbers written as words.

            """;
        var debian = Path.Combine(stage, "DEBIAN");
        Directory.CreateDirectory(debian);
        File.WriteAllText(Path.Combine(debian, "control"), control);
        File.WriteAllText(Path.Combine(debian, "md5sums"), sums.ToString());
        File.SetUnixFileMode(debian, (UnixFileMode)exec755);
        File.SetUnixFileMode(Path.Combine(debian, "control"), (UnixFileMode)file644);
        File.SetUnixFileMode(Path.Combine(debian, "md5sums"), (UnixFileMode)file644);
        var epoch = r.date.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        Run("find", [stage, "-exec", "touch", "-h", "-d", "@" + epoch, "{}", "+"]);
        File.Delete(outPath);
        Run("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", stage, outPath], new() { ["SOURCE_DATE_EPOCH"] = epoch });
        Directory.Delete(stage, true);
    }

    /// <summary>The per-user installer, built with makensis from the publish folder; its
    /// uninstaller deletes the files it installed and nothing else.</summary>
    public static void BuildInstaller(Release r, string publish, string outPath, string work)
    {
        var ico = Path.Combine(publish, "content", "icons", "zorbel.ico");
        if (!File.Exists(ico)) throw new InvalidOperationException($"no icon for the installer: {ico}");
        Directory.CreateDirectory(work);
        // The files as the installer records them: every one dated the release's date.
        var source = Path.Combine(work, "files");
        var tree = new Tree();
        tree.AddFolder("", publish);
        Stage(tree, source);
        Run("find", [source, "-exec", "touch", "-h", "-d", "@" + r.date.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), "{}", "+"]);
        var list = Path.Combine(work, "uninstall-files.nsh");
        File.WriteAllText(list, UninstallList(source));
        File.Delete(outPath);
        Run("makensis", ["-V2", "-INPUTCHARSET", "UTF8",
            "-DVERSION=" + r.version, "-DSOURCE=" + source, "-DICON=" + ico, "-DOUTFILE=" + Path.GetFullPath(outPath), "-DUNINSTALL=" + list,
            Path.Combine(r.packagingDir, "installer.nsi")]);
    }

    /// <summary>The uninstaller's deletions: every installed file, then every folder it made
    /// (deepest first, each removed only when empty).</summary>
    public static string UninstallList(string publish)
    {
        var sb = new StringBuilder();
        static string Win(string rel) => rel.Replace('/', '\\');
        var files = Directory.EnumerateFiles(publish, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(publish, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        foreach (var f in files) sb.Append(CultureInfo.InvariantCulture, $"  Delete \"$INSTDIR\\{Win(f)}\"\n");
        var dirs = Directory.EnumerateDirectories(publish, "*", SearchOption.AllDirectories).Select(d => Path.GetRelativePath(publish, d).Replace('\\', '/'))
            .OrderByDescending(d => d.Count(c => c == '/')).ThenBy(d => d, StringComparer.Ordinal);
        foreach (var d in dirs) sb.Append(CultureInfo.InvariantCulture, $"  RMDir \"$INSTDIR\\{Win(d)}\"\n");
        return sb.ToString();
    }

    /// <summary>Strips the symbol tables off the shared libraries that still carry them (SDL's,
    /// as MonoGame ships it), as Debian's packages do; the .NET runtime's come stripped.</summary>
    static void StripLibraries(Target target, string dir)
    {
        string[] tools = target.debArch == "arm64" ? ["aarch64-linux-gnu-strip", "llvm-strip"] : ["strip", "llvm-strip"];
        foreach (var lib in Directory.EnumerateFiles(dir, "*.so*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!Exec("readelf", ["-S", "-W", lib]).text.Contains(" .symtab ", StringComparison.Ordinal)) continue;
            var tool = tools.FirstOrDefault(t => Exec("sh", ["-c", "command -v " + t]).code == 0)
                ?? throw new InvalidOperationException($"{string.Join(" or ", tools)} is needed to strip {lib}");
            Run(tool, ["--strip-unneeded", "--remove-section=.comment", lib]);
        }
    }

    /// <summary>Writes the tree to a folder with its modes.</summary>
    public static void Stage(Tree tree, string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        foreach (var e in tree.entries)
        {
            var path = Path.Combine(dir, e.path);
            switch (e.kind)
            {
                case Kind.Directory: Directory.CreateDirectory(path); break;
                case Kind.Symlink: File.CreateSymbolicLink(path, e.target!); break;
                default:
                    using (var from = e.Open())
                    using (var to = File.Create(path)) from.CopyTo(to);
                    break;
            }
            if (e.kind != Kind.Symlink) File.SetUnixFileMode(path, (UnixFileMode)e.mode);
        }
        File.SetUnixFileMode(dir, (UnixFileMode)exec755);
    }

    /// <summary>gzip at its best compression, no name and no time in its header (as gzip -9n).</summary>
    public static byte[] Gzip(string text)
    {
        var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    /// <summary>Runs a program, failing with its output when it fails; returns its output.</summary>
    public static string Run(string program, IEnumerable<string> args, Dictionary<string, string>? env = null)
    {
        var (code, text) = Exec(program, args, env);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({code}):\n{text}");
        return text;
    }

    /// <summary>Runs a program for its standard output as bytes, failing when it fails.</summary>
    public static byte[] ExecBytes(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
        var err = p.StandardError.ReadToEndAsync();
        var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', psi.ArgumentList)} failed ({p.ExitCode}): {err.Result}");
        return ms.ToArray();
    }

    /// <summary>Runs a program; its exit code and its output (standard output, then errors).</summary>
    public static (int code, string text) Exec(string program, IEnumerable<string> args, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    [GeneratedRegex(@"^zorbel-([0-9]+)\.png$")]
    private static partial Regex IconName();
}
