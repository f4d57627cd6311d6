namespace Zorbel.Bench;

/// <summary>
/// Published builds of the game against each other on the window benchmark's road, interleaved
/// (the order turns round every pair, so a drift of the machine's load favours none): each is an
/// executable published with the road probe inside (-p:ZorbelRoadProbe=true), named in
/// ZORBEL_BENCH_BUILDS as "label=path/to/Zorbel;label=path/to/Zorbel". Prints, per build, the
/// first frame and the first frame with pictures, the peak memory of the road, the CPU of the
/// menu standing still, the longest frame of every scene change and the steady frames beside it.
/// </summary>
public sealed class RuntimesBench : IBenchmark
{
    public string Name => "runtimes";

    public bool Run(TextWriter output)
    {
        var spec = Environment.GetEnvironmentVariable("ZORBEL_BENCH_BUILDS");
        if (string.IsNullOrEmpty(spec)) { output.WriteLine("skipped: name the builds in ZORBEL_BENCH_BUILDS=\"label=path/to/Zorbel;...\""); return true; }
        var builds = spec.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(b => b.Split('=', 2)).Select(b => (label: b[0], program: Path.GetFullPath(b[1]))).ToList();
        foreach (var (label, program) in builds)
            if (!File.Exists(program)) { output.WriteLine($"no program for {label}: {program}"); return false; }
        var work = Directory.CreateTempSubdirectory("zorbel-runtimes-");
        using var display = WindowBench.Xvfb.Start(WindowBench.displayFrom, WindowBench.displayTo, work.FullName);
        if (display == null) { output.WriteLine("skipped: no virtual display could be started here"); return true; }
        using var screen = ScreenWatch.Open(work.FullName);
        if (screen == null) { output.WriteLine("skipped: the virtual display's screen cannot be read (Xvfb -fbdir)"); return true; }
        var runs = builds.ToDictionary(b => b.label, _ => new List<WindowBench.Outcome>());
        output.WriteLine($"{WindowBench.pairs} interleaved rounds of {string.Join(", ", builds.Select(b => b.label))} on display {display.name} (Xvfb 1280x720, Mesa with one thread)");
        try
        {
            for (int i = 0; i < WindowBench.pairs; i++)
            {
                var order = i % 2 == 0 ? builds : Enumerable.Reverse(builds).ToList();
                foreach (var (label, program) in order)
                {
                    var g = WindowBench.RunGame(display, screen, program, Path.GetDirectoryName(program)!, work.FullName, mesaThreads: "1", shortRoad: false);
                    runs[label].Add(g);
                    output.WriteLine(FormattableString.Invariant($"  round {i + 1} {label}: first frame {g.Get("first-frame-ms"):F0} ms (on screen {g.Get("screen-frame-ms"):F0}), with pictures {g.Get("scene-frame-ms"):F0} ms (on screen {g.Get("screen-pictures-ms"):F0}), menu cpu {g.Get("idle-cpu"):F0} %, peak {g.Get("rss-peak-mb"):F0} MB, changes {string.Join(" ", g.changes.Select(c => $"{c.Key}={c.Value.longest:F0}"))}, {g.seconds:F0} s{(g.problem == null ? "" : ", " + g.problem)}"));
                }
            }
        }
        finally { try { work.Delete(true); } catch (IOException) { } }

        var labels = builds.Select(b => b.label).ToList();
        output.WriteLine();
        output.WriteLine("| figure | " + string.Join(" | ", labels) + " |");
        output.WriteLine("|---|" + string.Concat(labels.Select(_ => "---|")));
        void Row(string figure, Func<List<WindowBench.Outcome>, string> cell) =>
            output.WriteLine($"| {figure} | " + string.Join(" | ", labels.Select(l => cell(runs[l]))) + " |");
        Row("first frame", r => WindowBench.Ms(WindowBench.Values(r, "first-frame-ms")));
        Row("first frame with pictures", r => WindowBench.Ms(WindowBench.Values(r, "scene-frame-ms")));
        Row("first frame read off the screen", r => WindowBench.Ms(WindowBench.Values(r, "screen-frame-ms")));
        Row("first pictures read off the screen", r => WindowBench.Ms(WindowBench.Values(r, "screen-pictures-ms")));
        Row("peak memory (RSS) of the road", r => WindowBench.Spread(WindowBench.Values(r, "rss-peak-mb"), "F0") + " MB");
        Row("memory (RSS) in the menu", r => WindowBench.Spread(WindowBench.Values(r, "menu-rss-mb"), "F0") + " MB");
        Row("CPU while the menu stands still", r => WindowBench.Spread(WindowBench.Values(r, "idle-cpu"), "F1") + " % of a core");
        foreach (var c in runs.Values.SelectMany(r => r.SelectMany(g => g.changes.Keys)).Distinct().ToList())
        {
            Row($"change to {c}: longest of its first {RoadProbe.ChangeFrames} frames", r => WindowBench.Ms(r.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].longest).ToList()));
            Row($"{c}: median steady frame", r => WindowBench.Spread(r.Where(g => g.changes.ContainsKey(c)).Select(g => g.changes[c].median).ToList(), "F1") + " ms");
        }
        Row("frames per second under the title", r => WindowBench.Spread(WindowBench.Values(r, "fps"), "F1"));
        Row("the whole road", r => WindowBench.Spread(r.Select(g => g.seconds).ToList(), "F0") + " s");
        foreach (var (l, r) in runs)
            foreach (var p in r.Where(g => g.problem != null)) output.WriteLine($"note ({l}): {p.problem}");
        output.WriteLine();
        output.WriteLine("(median, with the lowest and highest value of the rounds in brackets)");
        return true;
    }
}
