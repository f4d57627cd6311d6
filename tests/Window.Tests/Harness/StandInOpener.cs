using System.Diagnostics;

namespace Zorbel.WindowTests;

/// <summary>
/// A stand-in for the desktop's link opener: an "xdg-open" early on PATH that writes the
/// arguments it was given, one per line after their count, to a file instead of opening anything.
/// </summary>
public sealed class StandInOpener
{
    public string binDir { get; }
    public string callsFile { get; }

    public StandInOpener(string folder)
    {
        binDir = Path.Combine(folder, "bin");
        callsFile = Path.Combine(folder, "opened.txt");
        Directory.CreateDirectory(binDir);
        File.Delete(callsFile);
        var script = Path.Combine(binDir, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} >> '{callsFile}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
    }

    /// <summary>Environment for the game: this opener first on PATH.</summary>
    public Dictionary<string, string> Env() => new() { ["PATH"] = binDir + ":" + Environment.GetEnvironmentVariable("PATH") };

    /// <summary>Each call's arguments, in order.</summary>
    public List<List<string>> Calls()
    {
        var calls = new List<List<string>>();
        if (!File.Exists(callsFile)) return calls;
        var lines = File.ReadAllLines(callsFile);
        for (int i = 0; i < lines.Length;)
        {
            int n = int.Parse(lines[i++], System.Globalization.CultureInfo.InvariantCulture);
            calls.Add(lines.Skip(i).Take(n).ToList());
            i += n;
        }
        return calls;
    }

    /// <summary>Waits up to the given time for the number of calls to reach <paramref name="count"/>.</summary>
    public List<List<string>> WaitFor(int count, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var c = Calls();
            if (c.Count >= count) return c;
            Thread.Sleep(50);
        }
        return Calls();
    }
}
