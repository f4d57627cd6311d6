using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zorbel.Bench;

/// <summary>
/// The game in a real window against MonoGame's empty window, both built in this run and started
/// in turn (interleaved pairs) in a virtual display of the benchmark's own (Xvfb 1280x720, Mesa's
/// software GL with one thread, OpenAL Soft writing the real mixed output to a file). The game
/// runs as built (src/Game/bin/Release), with <see cref="RoadProbe"/> riding along as a startup
/// hook; the benchmark holds the drive's pedal with real X input.
/// </summary>
public sealed class WindowBench : IBenchmark
{
    public string Name => "window";

    /// <summary>Pairs to run (one empty window and one game road each); --pairs N on the command line.</summary>
    public static int pairs = 7;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public bool Run(TextWriter output)
    {
        string? root = RepositoryRoot();
        if (root == null) { output.WriteLine("skipped: no repository around the benchmark"); return true; }
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!OnPath(tool)) { output.WriteLine($"skipped: {tool} is not installed (Debian: xvfb xdotool)"); return true; }

        // ZORBEL_GAME_ROOT=/path/to/another/checkout measures that one's game (built there first).
        string gameRoot = Environment.GetEnvironmentVariable("ZORBEL_GAME_ROOT") is { Length: > 0 } other ? Path.GetFullPath(other) : root;
        output.WriteLine($"building the empty MonoGame window and the game in {gameRoot} (Release)");
        foreach (var (dir, project) in new[] { (root, "bench/EmptyWindow"), (gameRoot, "src/Game") })
        {
            var (code, text) = Shell("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"], dir, null, 280);
            if (code != 0) { output.WriteLine($"could not build {project}:\n{text}"); return false; }
        }
        string emptyDll = Path.Combine(root, "bench", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow.dll");
        string gameDll = Path.Combine(gameRoot, "src", "Game", "bin", "Release", "net10.0", "Zorbel.dll");
        root = gameRoot;

        using var display = Xvfb.Start();
        if (display == null) { output.WriteLine("skipped: no virtual display could be started here"); return true; }
        var work = Directory.CreateTempSubdirectory("zorbel-bench-");
        output.WriteLine($"{pairs} interleaved pairs on display {display.name} (Xvfb 1280x720, LP_NUM_THREADS=1, OpenAL Soft's wave writer)");
        var empties = new List<Outcome>();
        var games = new List<Outcome>();
        try
        {
            for (int i = 0; i < pairs; i++)
            {
                // Alternate who goes first, so that a drift of the machine's load favours neither.
                if (i % 2 == 0) { empties.Add(RunEmpty(display, emptyDll, work.FullName)); games.Add(RunGame(display, gameDll, root, work.FullName)); }
                else { games.Add(RunGame(display, gameDll, root, work.FullName)); empties.Add(RunEmpty(display, emptyDll, work.FullName)); }
                var g = games[^1]; var e = empties[^1];
                output.WriteLine(FormattableString.Invariant($"  pair {i + 1}: empty first frame {e.Get("first-frame-ms"):F0} ms, cpu {e.Get("idle-cpu"):F0} %, peak {e.Get("rss-peak-mb"):F0} MB | game first frame {g.Get("first-frame-ms"):F0} ms, with pictures {g.Get("scene-frame-ms"):F0} ms, menu cpu {g.Get("idle-cpu"):F0} %, peak {g.Get("rss-peak-mb"):F0} MB, {g.seconds:F0} s{(g.problem == null ? "" : ", " + g.problem)}"));
            }
        }
        finally { try { work.Delete(true); } catch (IOException) { } }
        return Table(output, empties, games);
    }

    /// <summary>Prints the figures with their spread over the pairs and says, goal by goal, met or missed.</summary>
    static bool Table(TextWriter output, List<Outcome> empties, List<Outcome> games)
    {
        bool all = true;
        output.WriteLine();
        output.WriteLine("| figure | goal | empty window | Zorbel | verdict |");
        output.WriteLine("|---|---|---|---|---|");
        void Row(string figure, string goal, string empty, string game, bool? met)
        {
            string verdict = met == null ? "–" : met.Value ? "met" : "MISSED";
            if (met == false) all = false;
            output.WriteLine($"| {figure} | {goal} | {empty} | {game} | {verdict} |");
        }
        var ef = Values(empties, "first-frame-ms");
        var gf = Values(games, "first-frame-ms");
        var gs = Values(games, "scene-frame-ms");
        var rf = Ratios(games, empties, "first-frame-ms", "first-frame-ms");
        var rs = Ratios(games, empties, "scene-frame-ms", "first-frame-ms");
        Row("first frame", "≤ 1.1×", Ms(ef), $"{Ms(gf)} = {Spread(rf, "F2")}×", Median(rf) <= 1.1);
        Row("first frame with the splash's pictures", "≤ 1.1×", Ms(ef), $"{Ms(gs)} = {Spread(rs, "F2")}×", Median(rs) <= 1.1);
        var er = Values(empties, "rss-peak-mb");
        var gr = Values(games, "rss-peak-mb");
        var gm = Values(games, "menu-rss-mb");
        Row("peak memory (RSS), whole road", "≤ 150 MB", $"{Spread(er, "F0")} MB", $"{Spread(gr, "F0")} MB ({Spread(gm, "F0")} MB in the menu)", Median(gr) <= 150);
        var ec = Values(empties, "idle-cpu");
        var gc = Values(games, "idle-cpu");
        var rc = Ratios(games, empties, "idle-cpu", "idle-cpu");
        Row("CPU while the menu stands still", "≤ 0.5× the empty window's", $"{Spread(ec, "F0")} % of a core", $"{Spread(gc, "F0")} % = {Spread(rc, "F2")}×", Median(rc) <= 0.5);
        // Every scene change of the road, in the order of the road.
        var changes = games.SelectMany(g => g.changes.Keys).Distinct().ToList();
        foreach (var c in changes)
        {
            var longest = games.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].longest).ToList();
            var steady = games.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].median).ToList();
            Row($"frame time of the change to {c} (longest of its first {RoadProbe.ChangeFrames} frames, waiting for the next frame not counted)", "≤ 16 ms", "–",
                $"{Spread(longest, "F0")} ms (steady frames {Spread(steady, "F0")} ms)", Median(longest) <= 16);
        }
        foreach (var s in games.SelectMany(g => g.steady.Keys).Distinct().ToList())
        {
            var runs = games.Where(g => g.steady.ContainsKey(s)).Select(g => g.steady[s]).ToList();
            var mean = runs.Select(r => r.meanBytes).ToList();
            var share = runs.Select(r => r.frames > 0 ? 100.0 * r.allocating / r.frames : 0).ToList();
            var max = runs.Select(r => (double)r.maxBytes).ToList();
            var threads = runs.Select(r => r.allThreadsMean).ToList();
            Row($"bytes allocated per steady frame, real audio device, {s}", "0", "–",
                $"{Spread(mean, "F1")} B on {Spread(share, "F1")} % of {runs.Sum(r => r.frames) / runs.Count} frames (at most {Spread(max, "F0")} B; all threads ≈ {Spread(threads, "F0")} B)",
                runs.All(r => r.allocating == 0));
        }
        var fps = Values(games, "fps");
        Row("frames per second under the title", "60", "–", Spread(fps, "F1"), Median(fps) >= 58);
        if (games.Count > 0 && games[^1].memory.Count > 0) output.WriteLine("memory at the end of each scene (last pair): " + string.Join(", ", games[^1].memory));
        if (games.Any(g => g.accounts.Count > 0)) Accounts(output, games);
        var problems = games.Where(g => g.problem != null).Select(g => g.problem).ToList();
        foreach (var p in problems) output.WriteLine("note: " + p);
        output.WriteLine();
        output.WriteLine("(median, with the lowest and highest value of the pairs in brackets; ratios taken pair by pair)");
        return all;
    }

    /// <summary>The memory account: a row per figure, a column per moment of the road (MB; median [lowest–highest] over the pairs).</summary>
    static void Accounts(TextWriter output, List<Outcome> games)
    {
        var runs = games.Select(g => g.accounts.Select(line =>
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The peak's own scene is in its label ("peak(Puzzle)"): the column is "peak".
            string label = w[1].StartsWith("peak(", StringComparison.Ordinal) ? "peak" : w[1];
            var values = w.Skip(2).Select(kv => kv.Split('=')).Where(kv => kv.Length == 2 && !kv[0].StartsWith('#'))
                .ToDictionary(kv => kv[0], kv => double.TryParse(kv[1], NumberStyles.Float, Inv, out var v) ? v : double.NaN);
            return (label, w[1], values);
        }).ToList()).ToList();
        var labels = runs.SelectMany(r => r.Select(a => a.label)).Distinct().ToList();
        var keys = runs.SelectMany(r => r.SelectMany(a => a.values.Keys)).Distinct().ToList();
        output.WriteLine();
        output.WriteLine("memory account (MB, or a count; median [lowest–highest] over the pairs); the peak was in: " +
            string.Join(", ", runs.SelectMany(r => r.Where(a => a.label == "peak").Select(a => a.Item2))));
        output.WriteLine("| figure | " + string.Join(" | ", labels) + " |");
        output.WriteLine("|---|" + string.Concat(labels.Select(_ => "---|")));
        foreach (var k in keys)
            output.WriteLine($"| {k} | " + string.Join(" | ", labels.Select(l =>
                Spread(runs.SelectMany(r => r.Where(a => a.label == l && a.values.ContainsKey(k)).Select(a => a.values[k])).ToList(), "F1"))) + " |");
    }

    internal static string Ms(List<double> v) => Spread(v, "F0") + " ms";

    internal static string Spread(List<double> v, string format)
    {
        var ok = v.Where(x => !double.IsNaN(x)).ToList();
        if (ok.Count == 0) return "n/a";
        return $"{Median(ok).ToString(format, Inv)} [{ok.Min().ToString(format, Inv)}–{ok.Max().ToString(format, Inv)}]";
    }

    internal static double Median(List<double> v)
    {
        var ok = v.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
        if (ok.Count == 0) return double.NaN;
        return ok.Count % 2 == 1 ? ok[ok.Count / 2] : (ok[ok.Count / 2 - 1] + ok[ok.Count / 2]) / 2;
    }

    internal static List<double> Values(List<Outcome> runs, string key) => runs.Select(r => r.Get(key)).ToList();

    static List<double> Ratios(List<Outcome> a, List<Outcome> b, string ka, string kb) =>
        a.Zip(b, (x, y) => x.Get(ka) / y.Get(kb)).ToList();

    /// <summary>What one child reported, and what the benchmark read from outside.</summary>
    internal sealed class Outcome
    {
        public readonly Dictionary<string, double> values = new();
        public readonly Dictionary<string, (double longest, double median)> changes = new();
        public readonly Dictionary<string, (int frames, int allocating, double meanBytes, long maxBytes, double allThreadsMean)> steady = new();
        public string? problem;
        public double seconds;
        /// <summary>Resident memory at the end of each scene of the road.</summary>
        public readonly List<string> memory = new();
        /// <summary>Where the memory was (ZORBEL_BENCH_ACCOUNT=1): "account LABEL key=MB ..." lines.</summary>
        public readonly List<string> accounts = new();
        public double Get(string key) => values.TryGetValue(key, out var v) ? v : double.NaN;
    }

    static Outcome RunEmpty(Xvfb display, string dll, string work)
    {
        var run = new Outcome();
        using var child = Child.Start(display, dll, work, hook: null);
        var first = child.WaitFor("first-frame-ms", 60);
        if (first == null) { run.problem = "the empty window showed no frame: " + child.Tail(); return run; }
        run.values["first-frame-ms"] = Num(first, 1);
        // Standing still for as long as the game's menu does.
        Thread.Sleep(1000);
        var cpu0 = child.CpuSeconds(); var t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(3000);
        run.values["idle-cpu"] = 100 * (child.CpuSeconds() - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        run.values["rss-peak-mb"] = child.PeakRssMb();
        return run;
    }

    /// <summary>One road of the game: <paramref name="program"/> is the built Zorbel.dll (the probe
    /// loaded as a startup hook) or a published executable built with the probe inside
    /// (-p:ZorbelRoadProbe=true, started with ZORBEL_ROAD_PROBE=1).</summary>
    internal static Outcome RunGame(Xvfb display, string program, string root, string work)
    {
        var run = new Outcome();
        var clock = Stopwatch.StartNew();
        bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
        using var child = Child.Start(display, program, work, hook: dll ? typeof(WindowBench).Assembly.Location : null, workingDirectory: dll ? root : Path.GetDirectoryName(program));
        double cpu0 = 0; long t0 = 0;
        string? window = null;
        while (true)
        {
            var line = child.Next(120);
            if (line == null) { run.problem = "the game stopped reporting: " + child.Tail(); break; }
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            switch (w[0])
            {
                case "first-frame-ms" or "scene-frame-ms" or "fps" or "rss-peak-mb": run.values[w[0]] = Num(line, 1); break;
                case "idle-begin":
                    run.values["menu-rss-mb"] = Num(line, 1);
                    cpu0 = child.CpuSeconds(); t0 = Stopwatch.GetTimestamp();
                    break;
                case "idle-end":
                    run.values["idle-cpu"] = 100 * (child.CpuSeconds() - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
                    break;
                case "press":
                    window ??= display.FindWindow("^Zorbel$");
                    if (window != null) display.Xdotool(["mousemove", "--window", window, w[1], w[2], "mousedown", "1"]);
                    break;
                case "release": display.Xdotool(["mouseup", "1"]); break;
                case "change": run.changes[w[1]] = (Num(line, 2), Num(line, 3)); break;
                case "steady":
                    run.steady[w[1]] = ((int)Num(line, 2), (int)Num(line, 3), Num(line, 4), (long)Num(line, 5), Num(line, 6));
                    break;
                case "note": run.problem = line[5..]; break;
                case "memory": run.memory.Add($"{w[1]} {w[2]} MB (managed heap {w[3]} MB)"); break;
                case "account": run.accounts.Add(line); break;
            }
            if (w[0] == "done") break;
        }
        run.seconds = clock.Elapsed.TotalSeconds;
        return run;
    }

    static double Num(string line, int index)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return w.Length > index && double.TryParse(w[index], NumberStyles.Float, Inv, out var v) ? v : double.NaN;
    }

    /// <summary>A program run by the benchmark in the virtual display, its output read line by line.</summary>
    sealed class Child : IDisposable
    {
        readonly Process _p;
        readonly BlockingCollection<string?> _lines = new();
        readonly List<string> _seen = new();

        Child(Process p) { _p = p; }

        public static Child Start(Xvfb display, string program, string work, string? hook, string? workingDirectory = null)
        {
            bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
            var conf = Path.Combine(work, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={Path.Combine(work, "out.wav")}\n");
            var psi = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? work };
            if (dll) psi.ArgumentList.Add(program);
            else psi.Environment["ZORBEL_ROAD_PROBE"] = "1";
            psi.Environment["DISPLAY"] = display.name;
            psi.Environment["LP_NUM_THREADS"] = "1";
            psi.Environment["ALSOFT_CONF"] = conf;
            psi.Environment.Remove("ALSOFT_DRIVERS");
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            if (hook != null) psi.Environment["DOTNET_STARTUP_HOOKS"] = hook;
            var p = Process.Start(psi)!;
            var c = new Child(p);
            p.OutputDataReceived += (_, e) => c._lines.Add(e.Data);
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (c._seen) c._seen.Add("err: " + e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return c;
        }

        /// <summary>The next line of output, or null when the program ended or said nothing in time.</summary>
        public string? Next(double seconds)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromSeconds(seconds))) return null;
            if (line != null) lock (_seen) _seen.Add(line);
            return line;
        }

        public string? WaitFor(string prefix, double seconds)
        {
            var until = Stopwatch.StartNew();
            while (until.Elapsed.TotalSeconds < seconds)
            {
                var line = Next(seconds - until.Elapsed.TotalSeconds);
                if (line == null) return null;
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
            }
            return null;
        }

        public string Tail() { lock (_seen) return string.Join(" | ", _seen.Skip(Math.Max(0, _seen.Count - 6))); }

        /// <summary>User and system CPU time of the process so far, from /proc.</summary>
        public double CpuSeconds()
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{_p.Id}/stat");
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (long.Parse(rest[11], Inv) + long.Parse(rest[12], Inv)) / 100.0;
            }
            catch (Exception) { return double.NaN; }
        }

        public double PeakRssMb()
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{_p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], Inv) / 1024.0;
            }
            catch (Exception) { }
            return double.NaN;
        }

        public void Dispose()
        {
            try { if (!_p.HasExited) { _p.Kill(); _p.WaitForExit(10000); } } catch (InvalidOperationException) { }
            _p.Dispose();
        }
    }

    /// <summary>A virtual X display of the benchmark's own, on the first free number from :70.</summary>
    internal sealed class Xvfb : IDisposable
    {
        readonly Process _p;
        public readonly string name;
        Xvfb(Process p, string name) { _p = p; this.name = name; }

        public static Xvfb? Start()
        {
            for (int n = 70; n < 120; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { }; p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine(); p.BeginErrorReadLine();
                for (int i = 0; i < 50 && !p.HasExited; i++)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}")) return new Xvfb(p, ":" + n);
                    Thread.Sleep(100);
                }
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            return null;
        }

        public string? FindWindow(string title)
        {
            for (int i = 0; i < 50; i++)
            {
                var (code, text) = WindowBench.Shell("xdotool", ["search", "--name", title], null, new() { ["DISPLAY"] = name }, 10);
                var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Trim();
                if (code == 0 && !string.IsNullOrEmpty(id)) return id;
                Thread.Sleep(100);
            }
            return null;
        }

        public void Xdotool(string[] args) => WindowBench.Shell("xdotool", args, null, new() { ["DISPLAY"] = name }, 10);

        /// <summary>Stops the server with SIGTERM, so that it removes its lock file and socket.</summary>
        public void Dispose()
        {
            try
            {
                if (!_p.HasExited)
                {
                    WindowBench.Shell("kill", ["-TERM", _p.Id.ToString(Inv)], null, null, 10);
                    if (!_p.WaitForExit(5000)) _p.Kill();
                }
            }
            catch (InvalidOperationException) { }
            _p.Dispose();
        }
    }

    internal static (int code, string text) Shell(string file, string[] args, string? dir, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dir != null) psi.WorkingDirectory = dir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var text = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.BeginOutputReadLine(); p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, "timed out"); }
        p.WaitForExit();
        lock (text) return (p.ExitCode, text.ToString());
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    internal static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zorbel.sln"))) return d.FullName;
        return null;
    }
}
