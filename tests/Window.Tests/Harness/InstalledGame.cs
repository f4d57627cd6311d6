using System.Diagnostics;

namespace Zorbel.WindowTests;

/// <summary>
/// An installed game, started by its command (ZORBEL_GAME_EXE, e.g. /usr/games/zorbel) as the
/// desktop starts it: from another working folder and with no .NET SDK on its PATH, so it runs on
/// the runtime it carries and finds its content beside itself. Checks what the desktop relies on:
/// the window's class is the one its menu entry names, and nothing of the SDK is loaded.
/// </summary>
public static class InstalledGame
{
    /// <summary>The installed game's command, or null when the checkout's build is played.</summary>
    public static string? exe => Environment.GetEnvironmentVariable("ZORBEL_GAME_EXE") is { Length: > 0 } e ? e : null;

    /// <summary>The folder the .NET SDK that runs these tests lives in (e.g. /usr/share/dotnet).</summary>
    public static string sdkRoot { get; } = Path.GetDirectoryName(Path.GetFullPath(ResolveLinks(Shell.Which("dotnet") ?? "/usr/share/dotnet/dotnet")))!;

    /// <summary>How to start it: the command itself, in the session's output folder, with PATH
    /// left without any folder that holds a dotnet program and no DOTNET_ROOT.</summary>
    public static void Prepare(ProcessStartInfo psi, string outDir)
    {
        psi.WorkingDirectory = outDir;
        psi.Environment.Remove("DOTNET_ROOT");
        psi.Environment.Remove("DOTNET_HOST_PATH");
        psi.Environment.Remove("MSBuildExtensionsPath");
        psi.Environment.Remove("MSBuildSDKsPath");
        var path = psi.Environment.TryGetValue("PATH", out var p) ? p ?? "" : "";
        var kept = path.Split(':').Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")));
        psi.Environment["PATH"] = string.Join(':', kept);
    }

    /// <summary>What is wrong with the running installed game, as the desktop would meet it.</summary>
    public static List<string> Check(int pid, string windowId, IDictionary<string, string> displayEnv, Action<string> note)
    {
        var bad = new List<string>();
        var maps = File.ReadAllLines($"/proc/{pid}/maps");
        var fromSdk = maps.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(f => f.Length >= 6 && f[5].StartsWith(sdkRoot + "/", StringComparison.Ordinal)).Select(f => f[5]).Distinct().ToList();
        var program = ResolveLinks($"/proc/{pid}/exe");
        note($"installed game: {exe} runs {program}; {maps.Length} mappings, {fromSdk.Count} from the SDK's {sdkRoot}; PATH of the game: {Environ(pid, "PATH")}");
        if (fromSdk.Count > 0) bad.Add($"the installed game loads files of the SDK: {string.Join(", ", fromSdk.Take(3))}");
        var wmClass = Shell.Run("xprop", ["-id", windowId, "WM_CLASS"], displayEnv).stdout.Trim();
        var icon = Shell.Run("xprop", ["-id", windowId, "-notype", "_NET_WM_ICON"], displayEnv).stdout;
        note($"window {wmClass}; {(icon.Contains('=', StringComparison.Ordinal) ? "_NET_WM_ICON set" : icon.Trim())}");
        var entry = MenuEntry(exe!);
        if (entry == null) bad.Add($"no menu entry starts {exe} (share/applications beside its folder)");
        else
        {
            var lines = File.ReadAllLines(entry);
            var cls = lines.FirstOrDefault(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))?["StartupWMClass=".Length..];
            note($"menu entry {entry}: StartupWMClass={cls}");
            if (cls == null || !wmClass.EndsWith($", \"{cls}\"", StringComparison.Ordinal))
                bad.Add($"the window's class ({wmClass}) is not the menu entry's StartupWMClass ({cls}): the desktop would not match the window to its entry");
        }
        return bad;
    }

    /// <summary>The .desktop file in the share/applications folder beside the command's folder
    /// (/usr/share/applications for /usr/games/zorbel) whose Exec starts this command.</summary>
    static string? MenuEntry(string command)
    {
        var prefix = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(command)));
        var dir = prefix == null ? null : Path.Combine(prefix, "share", "applications");
        if (dir == null || !Directory.Exists(dir)) return null;
        foreach (var f in Directory.EnumerateFiles(dir, "*.desktop").Order(StringComparer.Ordinal))
            foreach (var line in File.ReadLines(f))
                if (line.StartsWith("Exec=", StringComparison.Ordinal) && line[5..].Split(' ')[0] is var x && (x == command || x == Path.GetFileName(command)))
                    return f;
        return null;
    }

    static string Environ(int pid, string name)
    {
        try
        {
            var vars = File.ReadAllText($"/proc/{pid}/environ").Split('\0');
            return vars.FirstOrDefault(v => v.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "(unset)";
        }
        catch (IOException) { return "(unreadable)"; }
        catch (UnauthorizedAccessException) { return "(unreadable)"; }
    }

    static string ResolveLinks(string path)
    {
        try { return new FileInfo(path).ResolveLinkTarget(true)?.FullName ?? path; }
        catch (IOException) { return path; }
    }
}
