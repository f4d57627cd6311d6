using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zorbel.Bench;

/// <summary>
/// The game's CPU while its window is hidden: the built game in a virtual display of its own
/// (Xvfb 1280x720, Mesa's software GL with one thread, OpenAL Soft writing the mixed sound to a
/// file), the menu standing with its music; then the window is unmapped (as a desktop does when
/// it hides or minimises it), then mapped again. Goals: under 5 % of one core while hidden, the
/// music silent while hidden and playing again after, the game alive throughout.
/// </summary>
public sealed class HiddenWindowBench : IBenchmark
{
    public string Name => "hidden";

    const double Goal = 5.0;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public bool Run(TextWriter output)
    {
        string? root = WindowBench.RepositoryRoot();
        if (root == null) { output.WriteLine("skipped: no repository around the benchmark"); return true; }
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!WindowBench.OnPath(tool)) { output.WriteLine($"skipped: {tool} is not installed (Debian: xvfb xdotool)"); return true; }
        var (code, text) = WindowBench.Shell("dotnet", ["build", "src/Game", "-c", "Release", "-nologo", "-v", "q"], root, null, 280);
        if (code != 0) { output.WriteLine($"could not build the game:\n{text}"); return false; }
        string dll = Path.Combine(root, "src", "Game", "bin", "Release", "net10.0", "Zorbel.dll");

        int n = 80;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        var xpsi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) xpsi.ArgumentList.Add(a);
        using var xvfb = Process.Start(xpsi)!;
        xvfb.OutputDataReceived += (_, _) => { }; xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginOutputReadLine(); xvfb.BeginErrorReadLine();
        var env = new Dictionary<string, string> { ["DISPLAY"] = ":" + n };
        var work = Directory.CreateTempSubdirectory("zorbel-hidden-");
        try
        {
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            var wav = Path.Combine(work.FullName, "out.wav");
            var conf = Path.Combine(work.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
            psi.ArgumentList.Add(dll);
            psi.Environment["DISPLAY"] = ":" + n;
            psi.Environment["LP_NUM_THREADS"] = "1";
            psi.Environment["ALSOFT_CONF"] = conf;
            psi.Environment.Remove("ALSOFT_DRIVERS");
            using var game = Process.Start(psi)!;
            var log = new StringBuilder();
            game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
            game.BeginOutputReadLine(); game.BeginErrorReadLine();
            try
            {
                string? id = null;
                for (int i = 0; i < 100 && id == null; i++)
                {
                    var (c, t) = WindowBench.Shell("xdotool", ["search", "--name", "^Zorbel$"], null, env, 10);
                    id = c == 0 ? t.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim() : null;
                    if (id == null) Thread.Sleep(100);
                }
                if (id == null) { output.WriteLine("the game's window never appeared: " + log); return false; }
                var clock = Stopwatch.StartNew();
                Thread.Sleep(12_000); // splash and title: the menu stands, its music playing
                double shownCpu = Cpu(game, 5);
                double hiddenStart = clock.Elapsed.TotalSeconds;
                WindowBench.Shell("xdotool", ["windowunmap", id], null, env, 10);
                Thread.Sleep(1000);
                double hiddenCpu = Cpu(game, 10);
                double hiddenEnd = clock.Elapsed.TotalSeconds;
                WindowBench.Shell("xdotool", ["windowmap", id], null, env, 10);
                Thread.Sleep(1500);
                double backCpu = Cpu(game, 4);
                double backEnd = clock.Elapsed.TotalSeconds;
                bool alive = !game.HasExited;

                // The recording runs on the same clock from when the device opened; judge the
                // music by the loudness of the stretches (the file's start is near the clock's).
                var (rate, samples) = ReadWav(wav);
                double offset = clock.Elapsed.TotalSeconds - samples.Length / (double)rate; // clock time of the recording's start
                double Rms(double from, double to)
                {
                    int a = Math.Clamp((int)((from - offset) * rate), 0, samples.Length), b = Math.Clamp((int)((to - offset) * rate), 0, samples.Length);
                    if (b <= a) return double.NaN;
                    double s = 0;
                    for (int i = a; i < b; i++) s += samples[i] * samples[i];
                    return Math.Sqrt(s / (b - a));
                }
                double shownRms = Rms(hiddenStart - 5, hiddenStart - 0.2);
                double hiddenRms = Rms(hiddenStart + 1.5, hiddenEnd - 0.5);
                double backRms = Rms(hiddenEnd + 1.0, backEnd);
                static string Db(double r) => double.IsNaN(r) ? "n/a" : r <= 1e-9 ? "silence" : (20 * Math.Log10(r)).ToString("F0", Inv) + " dBFS";

                bool cpuMet = hiddenCpu < Goal;
                bool quiet = hiddenRms < shownRms / 30 || hiddenRms < 1e-4;
                bool resumed = backRms > shownRms / 4;
                output.WriteLine("| figure | goal | measured | verdict |");
                output.WriteLine("|---|---|---|---|");
                output.WriteLine(FormattableString.Invariant($"| CPU, menu shown (5 s) | – | {shownCpu:F1} % | – |"));
                output.WriteLine(FormattableString.Invariant($"| CPU, window unmapped (10 s) | < {Goal:F0} % | {hiddenCpu:F1} % | {(cpuMet ? "met" : "MISSED")} |"));
                output.WriteLine(FormattableString.Invariant($"| CPU, shown again (4 s) | – | {backCpu:F1} % | – |"));
                output.WriteLine($"| music: shown / hidden / shown again | silent while hidden, back after | {Db(shownRms)} / {Db(hiddenRms)} / {Db(backRms)} | {(quiet && resumed ? "met" : "MISSED")} |");
                output.WriteLine($"| the game through it all | alive | {(alive ? "alive" : "exited " + game.ExitCode)} | {(alive ? "met" : "MISSED")} |");
                return cpuMet && quiet && resumed && alive;
            }
            finally
            {
                try { if (!game.HasExited) { game.Kill(); game.WaitForExit(5000); } } catch (InvalidOperationException) { }
            }
        }
        finally
        {
            try { if (!xvfb.HasExited) { WindowBench.Shell("kill", ["-TERM", xvfb.Id.ToString(Inv)], null, null, 10); if (!xvfb.WaitForExit(5000)) xvfb.Kill(); } } catch (InvalidOperationException) { }
            try { work.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Percent of one core the process used over the next few seconds.</summary>
    static double Cpu(Process p, double seconds)
    {
        double c0 = CpuSeconds(p);
        var t0 = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return 100 * (CpuSeconds(p) - c0) / t0.Elapsed.TotalSeconds;
    }

    static double CpuSeconds(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(rest[11], Inv) + long.Parse(rest[12], Inv)) / 100.0;
    }

    /// <summary>The recording as mono samples in -1..1 (16-bit or float PCM, channels averaged).</summary>
    static (int rate, float[] samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12) return (44100, []);
        try
        {
            var info = Zorbel.Testing.Wav.Read(b, path);
            return (info.rate, Zorbel.Testing.Wav.Samples(b, info, info.dataToEnd)); // the writer may not have closed the file yet
        }
        catch (InvalidDataException) { return (44100, []); } // no samples written yet
    }
}
