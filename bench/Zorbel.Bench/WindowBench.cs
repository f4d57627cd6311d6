using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zorbel.Bench;

/// <summary>
/// The game in a real window against MonoGame's empty window and a window drawing one 1280x720
/// picture, all built in this run and started in turn (interleaved pairs) in a virtual display of
/// the benchmark's own (Xvfb 1280x720, Mesa's software GL with its default threads, OpenAL Soft
/// writing the real mixed output to a file). The first frames are read off the screen from
/// outside (<see cref="ScreenWatch"/>). The game runs as built (src/Game/bin/Release), with
/// <see cref="RoadProbe"/> riding along as a startup hook; the benchmark puts the puzzle's pieces
/// in and holds the drive's pedal with real X input. Each pair also starts the empty window and
/// the game's start and menu with one Mesa thread (LP_NUM_THREADS=1), for a second row.
/// </summary>
public sealed class WindowBench : IBenchmark
{
    public string Name => "window";

    /// <summary>Pairs to run (one empty window and one game road each); --pairs N on the command line.</summary>
    public static int pairs = 7;

    /// <summary>The display numbers the benchmark may take (the first free one); --displays A-B on the command line.</summary>
    public static int displayFrom = 70, displayTo = 119;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public bool Run(TextWriter output)
    {
        string? root = RepositoryRoot();
        if (root == null) { output.WriteLine("skipped: no repository around the benchmark"); return true; }
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!OnPath(tool)) { output.WriteLine($"skipped: {tool} is not installed (Debian: xvfb xdotool)"); return true; }

        // ZORBEL_GAME_ROOT=/path/to/another/checkout measures that one's game (built there first).
        string gameRoot = Environment.GetEnvironmentVariable("ZORBEL_GAME_ROOT") is { Length: > 0 } other ? Path.GetFullPath(other) : root;
        output.WriteLine($"building the empty MonoGame window, the one-picture window and the game in {gameRoot} (Release)");
        foreach (var (dir, project) in new[] { (root, "bench/EmptyWindow"), (root, "bench/OnePictureWindow"), (gameRoot, "src/Game") })
        {
            var (code, text) = Shell("dotnet", ["build", project, "-c", "Release", "-nologo", "-v", "q"], dir, null, 280);
            if (code != 0) { output.WriteLine($"could not build {project}:\n{text}"); return false; }
        }
        string emptyDll = Path.Combine(root, "bench", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow.dll");
        string pictureDll = Path.Combine(root, "bench", "OnePictureWindow", "bin", "Release", "net10.0", "OnePictureWindow.dll");
        string gameDll = Path.Combine(gameRoot, "src", "Game", "bin", "Release", "net10.0", "Zorbel.dll");
        root = gameRoot;

        var work = Directory.CreateTempSubdirectory("zorbel-bench-");
        using var display = Xvfb.Start(displayFrom, displayTo, work.FullName);
        if (display == null) { output.WriteLine($"skipped: no virtual display could be started here (:{displayFrom}–:{displayTo})"); return true; }
        using var screen = ScreenWatch.Open(work.FullName);
        if (screen == null) { output.WriteLine("skipped: the virtual display's screen cannot be read (Xvfb -fbdir)"); return true; }
        string picture = Path.Combine(work.FullName, "picture.png");
        TestPicture.Write(picture);
        output.WriteLine($"{pairs} interleaved pairs on display {display.name} (Xvfb 1280x720, Mesa's default threads and then one, OpenAL Soft's wave writer; first frames read off the screen)");
        var runs = new Runs();
        try
        {
            for (int i = 0; i < pairs; i++)
            {
                // Alternate who goes first, so that a drift of the machine's load favours neither.
                var steps = new List<Action>
                {
                    () => runs.empty.Add(RunWindow(display, screen, emptyDll, [], work.FullName, null, pictures: false)),
                    () => runs.picture.Add(RunWindow(display, screen, pictureDll, [picture], work.FullName, null, pictures: true)),
                    () => runs.game.Add(RunGame(display, screen, gameDll, root, work.FullName, null, shortRoad: false)),
                    () => runs.empty1.Add(RunWindow(display, screen, emptyDll, [], work.FullName, "1", pictures: false)),
                    () => runs.game1.Add(RunGame(display, screen, gameDll, root, work.FullName, "1", shortRoad: true)),
                };
                if (i % 2 == 1) steps = [steps[2], steps[1], steps[0], steps[4], steps[3]];
                foreach (var step in steps) step();
                foreach (var (name, program) in Peers)
                    if (Which(program) is { } path)
                    {
                        if (!runs.peers.TryGetValue(name, out var list)) runs.peers[name] = list = new();
                        list.Add(RunPeer(display, screen, path, work.FullName));
                        output.WriteLine(FormattableString.Invariant($"  pair {i + 1}: {name} pictures on screen {list[^1].Get("screen-pictures-ms"):F0} ms, peak {list[^1].Get("rss-peak-mb"):F0} MB{(list[^1].problem == null ? "" : ", " + list[^1].problem)}"));
                    }
                var g = runs.game[^1]; var e = runs.empty[^1]; var p = runs.picture[^1]; var g1 = runs.game1[^1]; var e1 = runs.empty1[^1];
                output.WriteLine(FormattableString.Invariant($"  pair {i + 1}: empty on screen {e.Get("screen-frame-ms"):F0} ms, cpu {e.Get("idle-cpu"):F0} %, peak {e.Get("rss-peak-mb"):F0} MB | one picture on screen {p.Get("screen-pictures-ms"):F0} ms, peak {p.Get("rss-peak-mb"):F0} MB | game pictures on screen {g.Get("screen-pictures-ms"):F0} ms, menu cpu {g.Get("idle-cpu"):F0} %, peak {g.Get("rss-peak-mb"):F0} MB, {g.seconds:F0} s{(g.problem == null ? "" : ", " + g.problem)} | one thread: empty {e1.Get("screen-frame-ms"):F0} ms, game {g1.Get("screen-pictures-ms"):F0} ms, menu cpu {g1.Get("idle-cpu"):F0} %{(g1.problem == null ? "" : ", " + g1.problem)}"));
            }
        }
        finally { try { work.Delete(true); } catch (IOException) { } }
        return Table(output, runs);
    }

    sealed class Runs
    {
        public readonly List<Outcome> empty = new(), picture = new(), game = new(), empty1 = new(), game1 = new();
        /// <summary>The peers' runs, by name (only those installed).</summary>
        public readonly Dictionary<string, List<Outcome>> peers = new();
    }

    /// <summary>Other toddlers' games measured beside ours when they are installed (Debian: ktuberling, gcompris-qt; never in CI).</summary>
    static readonly (string name, string program)[] Peers = [("KTuberling", "ktuberling"), ("GCompris", "gcompris-qt")];

    /// <summary>Where there is no session bus (the virtual display has none), KDE's programs exit at once: they get one of their own.</summary>
    static readonly string? SessionBus = Which("dbus-run-session");

    /// <summary>The program on the path or in /usr/games (where Debian puts games), or null.</summary>
    static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/games").Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>A peer started as it is installed: its first pictures on the screen, then standing still as our menu does.</summary>
    static Outcome RunPeer(Xvfb display, ScreenWatch screen, string program, string work)
    {
        var run = new Outcome();
        screen.Begin();
        bool wrapped = SessionBus != null && Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is not { Length: > 0 };
        using var child = wrapped
            ? Child.Start(display, SessionBus!, ["--", program], work, hook: null, mesaThreads: null)
            : Child.Start(display, program, [], work, hook: null, mesaThreads: null);
        if (!screen.WaitForPictures(30)) { screen.Stop(); run.problem = $"{Path.GetFileName(program)} showed no pictures in 30 s: " + child.Tail(); return run; }
        screen.Stop();
        run.values["screen-frame-ms"] = screen.firstFrameMs;
        run.values["screen-pictures-ms"] = screen.firstPicturesMs;
        // Under the bus's wrapper the program is its child (its name cut to the kernel's 15 letters).
        if (wrapped && !child.MeasureChild(Path.GetFileName(program)[..Math.Min(15, Path.GetFileName(program).Length)])) run.problem = $"{Path.GetFileName(program)} was not found under dbus-run-session";
        Thread.Sleep(2500);
        var cpu0 = child.CpuSeconds(); var t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(3000);
        run.values["idle-cpu"] = 100 * (child.CpuSeconds() - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        run.values["rss-mb"] = child.RssMb("VmRSS");
        run.values["rss-peak-mb"] = child.RssMb("VmHWM");
        return run;
    }

    /// <summary>Prints the figures with their spread over the pairs and says, goal by goal, met or missed.</summary>
    static bool Table(TextWriter output, Runs runs)
    {
        bool all = true;
        var (empties, pictures, games) = (runs.empty, runs.picture, runs.game);
        output.WriteLine();
        output.WriteLine("| figure | goal | empty window | one-picture window | Zorbel | verdict |");
        output.WriteLine("|---|---|---|---|---|---|");
        void Row(string figure, string goal, string empty, string picture, string game, bool? met)
        {
            string verdict = met == null ? "–" : met.Value ? "met" : "MISSED";
            if (met == false) all = false;
            output.WriteLine($"| {figure} | {goal} | {empty} | {picture} | {game} | {verdict} |");
        }
        // Read off the screen: the empty window's first frame is its only picture.
        var ef = Values(empties, "screen-frame-ms");
        var pp = Values(pictures, "screen-pictures-ms");
        var gf = Values(games, "screen-frame-ms");
        var gp = Values(games, "screen-pictures-ms");
        Row("first frame on the screen (start to the window's first colour)", "≤ 1.1× the empty window's", Ms(ef), Ms(Values(pictures, "screen-frame-ms")),
            $"{Ms(gf)} = {Spread(Ratios(games, empties, "screen-frame-ms", "screen-frame-ms"), "F2")}×", Median(Ratios(games, empties, "screen-frame-ms", "screen-frame-ms")) <= 1.1);
        var rp = Ratios(games, empties, "screen-pictures-ms", "screen-frame-ms");
        Row("first pictures on the screen (the splash; the one picture)", "≤ 1.1× the empty window's first frame", Ms(ef),
            $"{Ms(pp)} = {Spread(Ratios(pictures, empties, "screen-pictures-ms", "screen-frame-ms"), "F2")}×",
            $"{Ms(gp)} = {Spread(rp, "F2")}× (the one picture's {Spread(Ratios(games, pictures, "screen-pictures-ms", "screen-pictures-ms"), "F2")}×)", Median(rp) <= 1.1);
        Row("first frame with pictures, as the game's own clock says (inside the process)", "–", Ms(Values(empties, "first-frame-ms")), Ms(Values(pictures, "first-frame-ms")),
            Ms(Values(games, "scene-frame-ms")), null);
        var er = Values(empties, "rss-peak-mb");
        var pr = Values(pictures, "rss-peak-mb");
        var gr = Values(games, "rss-peak-mb");
        var rr = Ratios(games, pictures, "rss-peak-mb", "rss-peak-mb");
        Row("peak memory (RSS), whole road", "≤ 1.15× the one-picture window's", $"{Spread(er, "F0")} MB", $"{Spread(pr, "F0")} MB",
            $"{Spread(gr, "F0")} MB = {Spread(rr, "F2")}×", Median(rr) <= 1.15);
        var rm = Ratios(games, pictures, "menu-rss-mb", "rss-mb");
        Row("memory (RSS) while the menu stands still", "≤ 1.1× the one-picture window's", $"{Spread(Values(empties, "rss-mb"), "F0")} MB", $"{Spread(Values(pictures, "rss-mb"), "F0")} MB",
            $"{Spread(Values(games, "menu-rss-mb"), "F0")} MB = {Spread(rm, "F2")}×", Median(rm) <= 1.1);
        if (RoadProbe.MenuSeconds != 3)
            Row($"memory (RSS) after the menu stood still {RoadProbe.MenuSeconds:F0} s", "≤ 1.1× the one-picture window's", "–", $"{Spread(Values(pictures, "rss-mb"), "F0")} MB",
                $"{Spread(Values(games, "menu-end-rss-mb"), "F0")} MB = {Spread(Ratios(games, pictures, "menu-end-rss-mb", "rss-mb"), "F2")}×", Median(Ratios(games, pictures, "menu-end-rss-mb", "rss-mb")) <= 1.1);
        var ec = Values(empties, "idle-cpu");
        var rc = Ratios(games, empties, "idle-cpu", "idle-cpu");
        Row("CPU while the menu stands still", "≤ 0.5× the empty window's", $"{Spread(ec, "F0")} % of a core", $"{Spread(Values(pictures, "idle-cpu"), "F0")} %",
            $"{Spread(Values(games, "idle-cpu"), "F0")} % = {Spread(rc, "F2")}×", Median(rc) <= 0.5);
        // The same start with one Mesa thread.
        var (e1, g1) = (runs.empty1, runs.game1);
        var rp1 = Ratios(g1, e1, "screen-pictures-ms", "screen-frame-ms");
        Row("one Mesa thread: first pictures on the screen", "≤ 1.1× the empty window's first frame", Ms(Values(e1, "screen-frame-ms")), "–",
            $"{Ms(Values(g1, "screen-pictures-ms"))} = {Spread(rp1, "F2")}×", Median(rp1) <= 1.1);
        var rc1 = Ratios(g1, e1, "idle-cpu", "idle-cpu");
        Row("one Mesa thread: CPU while the menu stands still", "≤ 0.5× the empty window's", $"{Spread(Values(e1, "idle-cpu"), "F0")} % of a core", "–",
            $"{Spread(Values(g1, "idle-cpu"), "F0")} % = {Spread(rc1, "F2")}×", Median(rc1) <= 0.5);
        Row("one Mesa thread: peak memory (RSS) to the menu", "–", $"{Spread(Values(e1, "rss-peak-mb"), "F0")} MB", "–", $"{Spread(Values(g1, "rss-peak-mb"), "F0")} MB", null);
        Row("one Mesa thread: frames per second under the title", "60", "–", "–", Spread(Values(g1, "fps"), "F1"), Median(Values(g1, "fps")) >= 58);
        // Every scene change of the road, in the order of the road.
        var changes = games.SelectMany(g => g.changes.Keys).Distinct().ToList();
        foreach (var c in changes)
        {
            var longest = games.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].longest).ToList();
            var steady = games.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].median).ToList();
            Row($"frame time of the change to {c} (longest of its first {RoadProbe.ChangeFrames} frames, waiting for the next frame not counted)", "≤ 16 ms", "–", "–",
                $"{Spread(longest, "F0")} ms (steady frames {Spread(steady, "F0")} ms)", Median(longest) <= 16);
        }
        foreach (var s in games.SelectMany(g => g.steady.Keys).Distinct().ToList())
        {
            var sr = games.Where(g => g.steady.ContainsKey(s)).Select(g => g.steady[s]).ToList();
            var mean = sr.Select(r => r.meanBytes).ToList();
            var share = sr.Select(r => r.frames > 0 ? 100.0 * r.allocating / r.frames : 0).ToList();
            var max = sr.Select(r => (double)r.maxBytes).ToList();
            var threads = sr.Select(r => r.allThreadsMean).ToList();
            Row($"bytes allocated per steady frame, real audio device, {s}", "0", "–", "–",
                $"{Spread(mean, "F1")} B on {Spread(share, "F1")} % of {sr.Sum(r => r.frames) / sr.Count} frames (at most {Spread(max, "F0")} B; all threads ≈ {Spread(threads, "F0")} B)",
                sr.All(r => r.allocating == 0));
        }
        var fps = Values(games, "fps");
        Row("frames per second under the title", "60", "–", "–", Spread(fps, "F1"), Median(fps) >= 58);
        Row("the puzzle by real drags: drags to put the five pieces in", "–", "–", "–", Spread(Values(games, "drags"), "F0"), null);
        if (games.Count > 0 && games[^1].memory.Count > 0) output.WriteLine("memory at the end of each scene (last pair): " + string.Join(", ", games[^1].memory));
        if (games.Any(g => g.accounts.Count > 0)) Accounts(output, games);
        foreach (var p in empties.Concat(pictures).Concat(games).Concat(e1).Concat(g1).Where(g => g.problem != null).Select(g => g.problem)) output.WriteLine("note: " + p);
        if (runs.peers.Count > 0)
        {
            // The peers, started as installed, beside the same yardsticks (Zorbel's column repeated).
            output.WriteLine();
            output.WriteLine("| program | first pictures on the screen | peak memory (RSS) | memory (RSS) standing still | CPU standing still |");
            output.WriteLine("|---|---|---|---|---|");
            output.WriteLine($"| empty window | {Ms(ef)} (its first frame) | {Spread(er, "F0")} MB | {Spread(Values(empties, "rss-mb"), "F0")} MB | {Spread(ec, "F0")} % |");
            output.WriteLine($"| one-picture window | {Ms(pp)} | {Spread(pr, "F0")} MB | {Spread(Values(pictures, "rss-mb"), "F0")} MB | {Spread(Values(pictures, "idle-cpu"), "F0")} % |");
            output.WriteLine($"| Zorbel | {Ms(gp)} | {Spread(gr, "F0")} MB (whole road) | {Spread(Values(games, "menu-rss-mb"), "F0")} MB (menu) | {Spread(Values(games, "idle-cpu"), "F0")} % (menu) |");
            foreach (var (name, list) in runs.peers)
            {
                output.WriteLine($"| {name} | {Ms(Values(list, "screen-pictures-ms"))} | {Spread(Values(list, "rss-peak-mb"), "F0")} MB | {Spread(Values(list, "rss-mb"), "F0")} MB | {Spread(Values(list, "idle-cpu"), "F0")} % |");
                foreach (var p in list.Where(g => g.problem != null)) output.WriteLine("note: " + p.problem);
            }
        }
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

    /// <summary>The empty window or the one-picture window: its first frame and pictures on the screen, then standing still as long as the game's menu does.</summary>
    static Outcome RunWindow(Xvfb display, ScreenWatch screen, string dll, string[] args, string work, string? mesaThreads, bool pictures)
    {
        var run = new Outcome();
        screen.Begin();
        using var child = Child.Start(display, dll, args, work, hook: null, mesaThreads);
        var first = child.WaitFor("first-frame-ms", 60);
        if (first == null) { screen.Stop(); run.problem = $"{Path.GetFileNameWithoutExtension(dll)} showed no frame: " + child.Tail(); return run; }
        run.values["first-frame-ms"] = Num(first, 1);
        if (pictures) screen.WaitForPictures(10);
        else Thread.Sleep(300);
        screen.Stop();
        run.values["screen-frame-ms"] = screen.firstFrameMs;
        run.values["screen-pictures-ms"] = screen.firstPicturesMs;
        Thread.Sleep(1000);
        var cpu0 = child.CpuSeconds(); var t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(3000);
        run.values["idle-cpu"] = 100 * (child.CpuSeconds() - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        run.values["rss-mb"] = child.RssMb("VmRSS");
        run.values["rss-peak-mb"] = child.RssMb("VmHWM");
        return run;
    }

    /// <summary>One road of the game: <paramref name="program"/> is the built Zorbel.dll (the probe
    /// loaded as a startup hook) or a published executable built with the probe inside
    /// (-p:ZorbelRoadProbe=true, started with ZORBEL_ROAD_PROBE=1).</summary>
    internal static Outcome RunGame(Xvfb display, ScreenWatch screen, string program, string root, string work, string? mesaThreads, bool shortRoad)
    {
        var run = new Outcome();
        var clock = Stopwatch.StartNew();
        screen.Begin();
        bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
        var extra = new Dictionary<string, string>();
        if (shortRoad) extra["ZORBEL_BENCH_ROAD"] = "start";
        if (!dll) extra["ZORBEL_ROAD_PROBE"] = "1";
        using var child = Child.Start(display, program, [], work, hook: dll ? typeof(WindowBench).Assembly.Location : null, mesaThreads,
            workingDirectory: dll ? root : Path.GetDirectoryName(program), extra: extra);
        double cpu0 = 0; long t0 = 0;
        int drags = 0;
        string? window = null;
        while (true)
        {
            var line = child.Next(120 + RoadProbe.MenuSeconds);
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
                    run.values["menu-end-rss-mb"] = Num(line, 1);
                    run.values["idle-cpu"] = 100 * (child.CpuSeconds() - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
                    break;
                case "press":
                    window ??= display.FindWindow("^Zorbel$");
                    if (window != null) display.Xdotool(["mousemove", "--window", window, w[1], w[2], "mousedown", "1"]);
                    break;
                case "release": display.Xdotool(["mouseup", "1"]); break;
                case "drag":
                    // A finger on the piece, carried to its spot in small steps (relative motion, as a
                    // real mouse moves the device), held there a moment and lifted.
                    window ??= display.FindWindow("^Zorbel$");
                    if (window != null) display.Xdotool(DragArguments(window, (int)Num(line, 1), (int)Num(line, 2), (int)Num(line, 3), (int)Num(line, 4)));
                    drags++;
                    break;
                case "change": run.changes[w[1]] = (Num(line, 2), Num(line, 3)); break;
                case "steady":
                    run.steady[w[1]] = ((int)Num(line, 2), (int)Num(line, 3), Num(line, 4), (long)Num(line, 5), Num(line, 6));
                    break;
                case "note": run.problem = line[5..]; break;
                case "memory": run.memory.Add($"{w[1]} {w[2]} MB (managed heap {w[3]} MB)"); break;
                case "account": run.accounts.Add(line); break;
            }
            if (!double.IsNaN(screen.firstPicturesMs) || clock.Elapsed.TotalSeconds > 20) screen.Stop();
            if (w[0] == "done") break;
        }
        screen.Stop();
        run.values["screen-frame-ms"] = screen.firstFrameMs;
        run.values["screen-pictures-ms"] = screen.firstPicturesMs;
        if (!shortRoad) run.values["drags"] = drags;
        run.seconds = clock.Elapsed.TotalSeconds;
        return run;
    }

    /// <summary>xdotool's words for a drag from (x0, y0) to (x1, y1) in the window's pixels.</summary>
    static string[] DragArguments(string window, int x0, int y0, int x1, int y1)
    {
        var a = new List<string> { "mousemove", "--window", window, I(x0), I(y0), "sleep", "0.05", "mousedown", "1", "sleep", "0.08" };
        const int Steps = 12;
        int atX = x0, atY = y0;
        for (int i = 1; i <= Steps; i++)
        {
            int x = x0 + (x1 - x0) * i / Steps, y = y0 + (y1 - y0) * i / Steps;
            a.AddRange(["mousemove_relative", "--", I(x - atX), I(y - atY), "sleep", "0.025"]);
            (atX, atY) = (x, y);
        }
        a.AddRange(["sleep", "0.35", "mouseup", "1", "sleep", "0.05"]);
        return a.ToArray();
    }

    static string I(int v) => v.ToString(Inv);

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

        public static Child Start(Xvfb display, string dll, string[] args, string work, string? hook, string? mesaThreads, string? workingDirectory = null, Dictionary<string, string>? extra = null)
        {
            var conf = Path.Combine(work, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={Path.Combine(work, "out.wav")}\n");
            // A built assembly runs on the installed .NET; a published executable on its own.
            bool managed = dll.EndsWith(".dll", StringComparison.Ordinal);
            var psi = new ProcessStartInfo(managed ? "dotnet" : dll) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? work };
            if (managed) psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.name;
            // Mesa's own choice of threads unless told (a developer's LP_NUM_THREADS is not inherited).
            psi.Environment.Remove("LP_NUM_THREADS");
            if (mesaThreads != null) psi.Environment["LP_NUM_THREADS"] = mesaThreads;
            psi.Environment["ALSOFT_CONF"] = conf;
            psi.Environment.Remove("ALSOFT_DRIVERS");
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            if (hook != null) psi.Environment["DOTNET_STARTUP_HOOKS"] = hook;
            if (extra != null) foreach (var (k, v) in extra) psi.Environment[k] = v;
            // ZORBEL_BENCH_GAME_ENV="NAME=VALUE;NAME=VALUE": settings for the game's runs only (a runtime knob tried against the same yardsticks).
            if (hook != null && Environment.GetEnvironmentVariable("ZORBEL_BENCH_GAME_ENV") is { Length: > 0 } gameEnv)
                foreach (var kv in gameEnv.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    if (kv.IndexOf('=') is int eq and > 0) psi.Environment[kv[..eq]] = kv[(eq + 1)..];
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
        /// <summary>The process measured: the program itself, or the one it started under the given name (a wrapper's child).</summary>
        int _measured;
        int Measured => _measured != 0 ? _measured : _p.Id;

        /// <summary>Measures the child process of this one whose command is <paramref name="comm"/> from now on; false when there is none yet.</summary>
        public bool MeasureChild(string comm)
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                    if (open < 0 || close < open) continue;
                    var rest = stat[(close + 2)..].Split(' ');
                    if (stat[(open + 1)..close] == comm && int.Parse(rest[1], Inv) == _p.Id) { _measured = int.Parse(stat[..open].Trim(), Inv); return true; }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
            }
            return false;
        }

        public double CpuSeconds()
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{Measured}/stat");
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (long.Parse(rest[11], Inv) + long.Parse(rest[12], Inv)) / 100.0;
            }
            catch (Exception) { return double.NaN; }
        }

        /// <summary>A memory figure of /proc/PID/status in MB (VmRSS: resident now; VmHWM: the highest so far).</summary>
        public double RssMb(string field)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{Measured}/status"))
                    if (line.StartsWith(field + ":", StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], Inv) / 1024.0;
            }
            catch (Exception) { }
            return double.NaN;
        }

        public void Dispose()
        {
            // A wrapper's child first (the wrapper then ends with it).
            if (_measured != 0)
            {
                try { using var inner = Process.GetProcessById(_measured); inner.Kill(); inner.WaitForExit(10000); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException) { } // gone already
            }
            try { if (!_p.HasExited) { _p.Kill(); _p.WaitForExit(10000); } } catch (InvalidOperationException) { }
            _p.Dispose();
        }
    }

    /// <summary>A virtual X display of the benchmark's own, on the first free number of the range, its screen kept in a file in <c>fbdir</c>.</summary>
    internal sealed class Xvfb : IDisposable
    {
        readonly Process _p;
        public readonly string name;
        Xvfb(Process p, string name) { _p = p; this.name = name; }

        public static Xvfb? Start(int from, int to, string fbdir)
        {
            for (int n = from; n <= to; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-br", "-fbdir", fbdir }) psi.ArgumentList.Add(a);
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
