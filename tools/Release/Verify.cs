using System.Xml.Linq;

namespace Zorbel.Release;

/// <summary>
/// Reads a made package back and names what a player would miss: the program (executable where
/// the system needs the bit; a GUI program on Windows), the content with its scenes, the icon,
/// and each platform's own parts (the .deb's menu entry and command, the .app's Info.plist).
/// </summary>
static class Verify
{
    public static List<string> Package(Release r, Target t, string path)
    {
        var name = Path.GetFileName(path);
        if (name.EndsWith(".deb", StringComparison.Ordinal)) return Deb(r, Archives.ReadTar(new MemoryStream(DpkgFsys(path))), Packs.Run("dpkg-deb", ["-f", path]));
        if (name.EndsWith(".tar.gz", StringComparison.Ordinal)) return LinuxArchive(r, Archives.ReadTarGz(path));
        if (name.EndsWith("-setup.exe", StringComparison.Ordinal)) return Installer(path);
        var zip = Archives.ReadZip(path);
        return t.os == Os.Windows ? WindowsZip(r, zip) : MacZip(r, zip);
    }

    static byte[] DpkgFsys(string deb) => Packs.ExecBytes("dpkg-deb", ["--fsys-tarfile", deb]);

    public static List<string> LinuxArchive(Release r, List<Archived> a)
    {
        var bad = new List<string>();
        Common(r, a, bad, "zorbel", "zorbel/Zorbel", "zorbel/content", exec: true);
        Icon(a, bad, "zorbel/content/icons/zorbel-256.png");
        return bad;
    }

    public static List<string> Deb(Release r, List<Archived> a, string control)
    {
        var bad = new List<string>();
        Common(r, a, bad, "usr", "usr/lib/zorbel/Zorbel", "usr/lib/zorbel/content", exec: true);
        var link = a.FirstOrDefault(e => e.path == "usr/games/zorbel");
        if (link is not { kind: Kind.Symlink, target: "../lib/zorbel/Zorbel" }) bad.Add("usr/games/zorbel is not a link to ../lib/zorbel/Zorbel");
        var desktop = a.FirstOrDefault(e => e.path == $"usr/share/applications/{Release.appId}.desktop");
        if (desktop == null) bad.Add("no menu entry (usr/share/applications)");
        else
        {
            var text = System.Text.Encoding.UTF8.GetString(desktop.data);
            if (!text.Contains("\nExec=zorbel\n", StringComparison.Ordinal)) bad.Add("the menu entry does not start zorbel");
            if (!text.Contains("\nStartupWMClass=Zorbel\n", StringComparison.Ordinal)) bad.Add("the menu entry has no StartupWMClass=Zorbel");
            if (!text.Contains($"\nIcon={Release.appId}\n", StringComparison.Ordinal)) bad.Add("the menu entry names another icon");
        }
        Icon(a, bad, $"usr/share/icons/hicolor/256x256/apps/{Release.appId}.png");
        foreach (var f in new[] { $"usr/share/metainfo/{Release.appId}.metainfo.xml", "usr/share/doc/zorbel/copyright", "usr/share/doc/zorbel/changelog.gz" })
            if (!a.Any(e => e.path == f && e.kind == Kind.File)) bad.Add("missing " + f);
        if (!control.Contains("Package: zorbel\n", StringComparison.Ordinal)) bad.Add("the control file names another package");
        if (!control.Contains($"Version: {r.version}\n", StringComparison.Ordinal)) bad.Add("the control file has another version");
        return bad;
    }

    public static List<string> WindowsZip(Release r, List<Archived> a)
    {
        var bad = new List<string>();
        Common(r, a, bad, "Zorbel", "Zorbel/Zorbel.exe", "Zorbel/content", exec: false);
        if (a.FirstOrDefault(e => e.path == "Zorbel/Zorbel.exe") is { } exe)
        {
            var sub = Pe.Subsystem(exe.data);
            if (sub != Pe.gui) bad.Add($"Zorbel.exe is not a GUI program (its PE header says subsystem {sub}; a console window would open)");
        }
        Icon(a, bad, "Zorbel/content/icons/zorbel.ico");
        return bad;
    }

    public static List<string> MacZip(Release r, List<Archived> a)
    {
        var bad = new List<string>();
        const string c = "Zorbel.app/Contents";
        var plist = a.FirstOrDefault(e => e.path == c + "/Info.plist");
        string exe = "Zorbel", icon = "";
        if (plist == null) bad.Add("no Info.plist in the bundle");
        else
        {
            var keys = PlistKeys(plist.data);
            if (keys.GetValueOrDefault("CFBundleIdentifier") != Release.appId) bad.Add($"Info.plist: CFBundleIdentifier is '{keys.GetValueOrDefault("CFBundleIdentifier")}', not {Release.appId}");
            if (keys.GetValueOrDefault("CFBundleShortVersionString") != r.version) bad.Add("Info.plist: another version");
            if (keys.GetValueOrDefault("CFBundlePackageType") != "APPL") bad.Add("Info.plist: not an application bundle");
            exe = keys.GetValueOrDefault("CFBundleExecutable") ?? "";
            icon = keys.GetValueOrDefault("CFBundleIconFile") ?? "";
        }
        Common(r, a, bad, "Zorbel.app", $"{c}/MacOS/{exe}", $"{c}/Resources/content", exec: true);
        Icon(a, bad, $"{c}/Resources/{icon}");
        if (a.Any(e => e.path.StartsWith(c + "/MacOS/content/", StringComparison.Ordinal))) bad.Add("content/ is in Contents/MacOS, not only in Resources");
        return bad;
    }

    static List<string> Installer(string path)
    {
        var bad = new List<string>();
        var bytes = File.ReadAllBytes(path);
        if (Pe.Subsystem(bytes) != Pe.gui) bad.Add("the installer is not a Windows GUI program");
        if (bytes.AsSpan().IndexOf("NullsoftInst"u8) < 0) { bad.Add("the installer holds no NSIS data"); return bad; }
        // What it installs, listed by 7-Zip (which reads NSIS installers): the program, a GUI
        // program, and the content with its scenes, manifest and icon.
        var (code, listing) = Packs.Exec("7zz", ["l", "-slt", "-ba", path]);
        if (code != 0) { bad.Add("7-Zip cannot list the installer"); return bad; }
        var files = listing.Split('\n').Where(l => l.StartsWith("Path = ", StringComparison.Ordinal)).Select(l => l[7..].Trim().Replace('\\', '/')).ToHashSet();
        foreach (var want in new[] { "Zorbel.exe", "content/manifest.txt", "content/icons/zorbel.ico" })
            if (!files.Contains(want)) bad.Add($"the installer does not install {want}");
        if (!files.Any(f => f.StartsWith("content/scenes/", StringComparison.Ordinal) && f.EndsWith(".json", StringComparison.Ordinal))) bad.Add("the installer installs no scenes");
        var exe = Packs.ExecBytes("7zz", ["e", "-so", path, "Zorbel.exe"]);
        if (files.Contains("Zorbel.exe") && Pe.Subsystem(exe) != Pe.gui) bad.Add($"the installed Zorbel.exe is not a GUI program (subsystem {Pe.Subsystem(exe)})");
        return bad;
    }

    /// <summary>What every package must hold: one top folder, the program (executable where the
    /// system needs it), content/ with scenes, modes 644/755 only, every time stamp the release's.</summary>
    static void Common(Release r, List<Archived> a, List<string> bad, string top, string binary, string content, bool exec)
    {
        foreach (var e in a)
            if (e.path != top && !e.path.StartsWith(top + "/", StringComparison.Ordinal) && top != "usr") { bad.Add($"{e.path} is outside {top}/"); break; }
        var bin = a.FirstOrDefault(e => e.path == binary);
        if (bin is not { kind: Kind.File }) bad.Add("no program " + binary);
        else if (exec && bin.mode != Packs.exec755) bad.Add($"{binary} has mode {Convert.ToString(bin.mode, 8)}, not 755");
        if (!a.Any(e => e.kind == Kind.File && e.path.StartsWith(content + "/scenes/", StringComparison.Ordinal) && e.path.EndsWith(".json", StringComparison.Ordinal)))
            bad.Add($"no scenes under {content}/scenes (the game would show its cannot-start screen)");
        if (!a.Any(e => e.path == content + "/manifest.txt")) bad.Add($"no {content}/manifest.txt");
        if (exec)
            foreach (var e in a.Where(e => e.kind != Kind.Symlink && e.mode != Packs.file644 && e.mode != Packs.exec755).Take(3))
                bad.Add($"{e.path} has mode {Convert.ToString(e.mode, 8)} (only 644 and 755)");
        var stamp = r.date.ToUnixTimeSeconds();
        foreach (var e in a.Where(e => Math.Abs(e.time.ToUnixTimeSeconds() - stamp) > 2).Take(1))
            bad.Add($"{e.path} is dated {e.time:u}, not the release's {r.date:u}");
    }

    static void Icon(List<Archived> a, List<string> bad, string path)
    {
        if (a.FirstOrDefault(e => e.path == path) is not { kind: Kind.File, data.Length: > 0 }) bad.Add("no icon " + path);
    }

    /// <summary>The string values of an Info.plist's top dictionary, by key.</summary>
    public static Dictionary<string, string> PlistKeys(byte[] xml)
    {
        var doc = XDocument.Load(new MemoryStream(xml), LoadOptions.None);
        var dict = doc.Root?.Element("dict") ?? throw new InvalidDataException("Info.plist has no dict");
        var map = new Dictionary<string, string>();
        var items = dict.Elements().ToList();
        for (int i = 0; i + 1 < items.Count; i++)
            if (items[i].Name == "key" && items[i + 1].Name == "string") map[items[i].Value] = items[i + 1].Value;
        return map;
    }
}

/// <summary>The one field of a Windows program's PE header the release checks: its subsystem.</summary>
static class Pe
{
    public const int gui = 2, console = 3;

    /// <summary>The subsystem of a PE image (2 a GUI program, 3 a console program), or -1 when
    /// the bytes are not one.</summary>
    public static int Subsystem(byte[] image)
    {
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z') return -1;
        int pe = BitConverter.ToInt32(image, 0x3C);
        if (pe < 0 || pe + 24 + 70 > image.Length || image[pe] != 'P' || image[pe + 1] != 'E' || image[pe + 2] != 0 || image[pe + 3] != 0) return -1;
        // The COFF header is 20 bytes after the signature; the subsystem is at offset 68 of the
        // optional header, in both its PE32 and PE32+ forms.
        return BitConverter.ToUInt16(image, pe + 4 + 20 + 68);
    }
}
