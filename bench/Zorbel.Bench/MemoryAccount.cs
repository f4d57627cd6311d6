using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Zorbel.Bench;

/// <summary>
/// Where the game's resident memory is, for the window benchmark's accounting
/// (ZORBEL_BENCH_ACCOUNT=1): the process's mappings from /proc/self/smaps grouped by what they
/// hold, next to what the managed heap, the C heap and the pictures on the device say of
/// themselves. One line per snapshot, "account LABEL key=MB ...", read by the benchmark.
/// </summary>
static class MemoryAccount
{
    internal static bool on => Environment.GetEnvironmentVariable("ZORBEL_BENCH_ACCOUNT") is "1";

    /// <summary>The groups of mappings, in the order they are printed.</summary>
    internal static readonly string[] Groups =
    [
        "llvm", "mesa", "runtime-so", "other-so", "assemblies", "jit-code", "x-shm", "c-heap-brk", "stacks", "anon", "other",
    ];

    static string Group(string path, out bool isStack)
    {
        isStack = path == "[stack]";
        if (path.Length == 0) return "anon";
        if (path == "[heap]") return "c-heap-brk";
        if (isStack) return "stacks";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "jit-code";
        if (path.StartsWith("SYSV", StringComparison.Ordinal) || path.Contains("/SYSV", StringComparison.Ordinal)) return "x-shm";
        string file = Path.GetFileName(path);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal)) return "llvm";
        if (file.Contains("_dri", StringComparison.Ordinal) || file.StartsWith("libgallium", StringComparison.Ordinal) || file.StartsWith("libglapi", StringComparison.Ordinal) || file.StartsWith("libGL", StringComparison.Ordinal)) return "mesa";
        if (file.EndsWith(".dll", StringComparison.Ordinal)) return "assemblies";
        if (file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclrjit", StringComparison.Ordinal) || file.StartsWith("libSystem.", StringComparison.Ordinal) || file.StartsWith("libhostfxr", StringComparison.Ordinal) || file.StartsWith("libhostpolicy", StringComparison.Ordinal)) return "runtime-so";
        if (file.Contains(".so", StringComparison.Ordinal)) return "other-so";
        return "other";
    }

    /// <summary>One snapshot: resident kB by group (anonymous and file-backed apart), and the process's own figures.</summary>
    internal static string Snapshot(string label)
    {
        var rss = new Dictionary<string, long>();
        var anon = new Dictionary<string, long>();
        foreach (var g in Groups) { rss[g] = 0; anon[g] = 0; }
        long anonMappings = 0, anonBig = 0;
        var bigAnon = new List<(long size, long rss)>();
        var files = new Dictionary<string, long>();
        string path0 = "";
        long size = 0;
        string group = "other";
        long cur = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && IsMappingLine(line))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string path = parts.Length > 5 ? parts[5].Trim() : "";
                    group = Group(path, out _);
                    path0 = path;
                    var range = parts[0].Split('-');
                    size = (long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) - long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture)) / 1024;
                    if (group == "anon") anonMappings++;
                    cur = 0;
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal)) { cur = Kb(line); rss[group] += cur; if (group == "anon" && cur >= 1024) { anonBig += cur; bigAnon.Add((size, cur)); } if (path0.Length > 0 && group != "anon") files[path0] = files.GetValueOrDefault(path0) + cur; }
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anon[group] += Kb(line);
            }
        }
        catch (IOException) { }
        var sb = new StringBuilder("account ").Append(label);
        void Put(string key, double mb) => sb.Append(' ').Append(key).Append('=').Append(mb.ToString("F1", CultureInfo.InvariantCulture));
        Put("rss", Status("VmRSS") / 1024.0);
        Put("hwm", Status("VmHWM") / 1024.0);
        Put("rss-anon", Status("RssAnon") / 1024.0);
        Put("rss-file", Status("RssFile") / 1024.0);
        Put("rss-shmem", Status("RssShmem") / 1024.0);
        foreach (var g in Groups) { Put(g, rss[g] / 1024.0); if (g is not ("anon" or "c-heap-brk" or "stacks")) Put(g + "-anon", anon[g] / 1024.0); }
        sb.Append(" anon-mappings=").Append(anonMappings);
        Put("anon-in-mappings-over-1mb", anonBig / 1024.0);
        var gc = GC.GetGCMemoryInfo();
        Put("gc-heap", gc.HeapSizeBytes / 1048576.0);
        Put("gc-committed", gc.TotalCommittedBytes / 1048576.0);
        Put("gc-fragmented", gc.FragmentedBytes / 1048576.0);
        // Each generation's size after the last collection (gen0, gen1, gen2, large, pinned) and how many there were.
        var gens = gc.GenerationInfo;
        for (int i = 0; i < gens.Length; i++) Put("gc-after-" + (i switch { 3 => "loh", 4 => "poh", _ => "gen" + i }), gens[i].SizeAfterBytes / 1048576.0);
        sb.Append(" gc-count-0=").Append(GC.CollectionCount(0)).Append(" gc-count-1=").Append(GC.CollectionCount(1)).Append(" gc-count-2=").Append(GC.CollectionCount(2));
        Put("gc-pause-total-ms", GC.GetTotalPauseDuration().TotalMilliseconds);
        if (Mallinfo(out var mi))
        {
            Put("malloc-arena", mi.arena / 1048576.0);
            Put("malloc-mmapped", mi.hblkhd / 1048576.0);
            sb.Append(" malloc-mmapped-blocks=").Append(mi.hblks);
            Put("malloc-in-use", mi.uordblks / 1048576.0);
            Put("malloc-free", mi.fordblks / 1048576.0);
        }
        var (count, bytes) = Pictures();
        sb.Append(" pictures=").Append(count);
        Put("picture-pixels", bytes / 1048576.0);
        sb.Append(" threads=").Append(Threads());
        if (Environment.GetEnvironmentVariable("ZORBEL_BENCH_MAPS") is "1")
        {
            sb.Append(" #maps(kB-size:kB-resident)=").AppendJoin(',', bigAnon.OrderByDescending(m => m.rss).Select(m => $"{m.size}:{m.rss}"));
            sb.Append(" #files(kB)=").AppendJoin(',', files.Where(f => f.Value >= 128).OrderByDescending(f => f.Value).Select(f => $"{Path.GetFileName(f.Key)}:{f.Value}"));
            sb.Append(" #pictures(kB)=").AppendJoin(',', PictureSizes().OrderByDescending(x => x.kb).Select(x => $"{x.label}:{x.kb}"));
        }
        var snapshot = sb.ToString();
        if (Environment.GetEnvironmentVariable("ZORBEL_BENCH_ACCOUNT_FILE") is { Length: > 0 } file)
            lock (Gate) File.AppendAllText(file, snapshot + "\n");
        return snapshot;
    }

    static bool IsMappingLine(string line)
    {
        // "55d0c0a00000-55d0c0a21000 rw-p 00000000 00:00 0   [heap]": hex, a dash, hex, a space.
        int dash = line.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0) return false;
        for (int i = 0; i < dash; i++) if (!Uri.IsHexDigit(line[i])) return false;
        return line.IndexOf(' ', StringComparison.Ordinal) > dash;
    }

    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    internal static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal)) return Kb(line);
        return 0;
    }

    static int Threads()
    {
        try { return Directory.GetDirectories("/proc/self/task").Length; } catch (IOException) { return 0; }
    }

    /// <summary>Pictures uploaded now and the bytes of their pixels (four a pixel), read from the engine by name.</summary>
    static (int count, long bytes) Pictures()
    {
        var type = Type.GetType("Zorbel.Engine.Texture, Zorbel.Engine");
        if (type?.GetField("_resident", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is not System.Collections.IList list) return (0, 0);
        var w = type.GetProperty("width"); var h = type.GetProperty("height");
        // Pictures cut to their visible part hold only that part on the device.
        var kw = type.GetField("_keptW", BindingFlags.NonPublic | BindingFlags.Instance); var kh = type.GetField("_keptH", BindingFlags.NonPublic | BindingFlags.Instance);
        long bytes = 0; int n = 0;
        try
        {
            // The list belongs to the main thread: a snapshot from the watch thread may meet it changing.
            foreach (var t in list)
            {
                n++;
                bytes += kw?.GetValue(t) is int cw && cw > 0 && kh?.GetValue(t) is int ch ? 4L * cw * ch : 4L * (int)w!.GetValue(t)! * (int)h!.GetValue(t)!;
            }
        }
        catch (InvalidOperationException) { return (-1, 0); }
        return (n, bytes);
    }

    static List<(string label, long kb)> PictureSizes()
    {
        var sizes = new List<(string, long)>();
        var type = Type.GetType("Zorbel.Engine.Texture, Zorbel.Engine");
        if (type?.GetField("_resident", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) is not System.Collections.IList list) return sizes;
        var w = type.GetProperty("width"); var h = type.GetProperty("height");
        var label = type.GetField("_label", BindingFlags.NonPublic | BindingFlags.Instance);
        try { foreach (var t in list) sizes.Add((label?.GetValue(t) as string ?? "?", 4L * (int)w!.GetValue(t)! * (int)h!.GetValue(t)! / 1024)); }
        catch (InvalidOperationException) { }
        return sizes;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 mallinfo2();

    static bool Mallinfo(out MallInfo2 mi)
    {
        try { mi = mallinfo2(); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { mi = default; return false; }
    }

    // ---- along the road -------------------------------------------------------------------------

    static readonly Lock Gate = new();
    static string? _peak;
    static long _peakKb;
    static readonly List<(string scene, string snapshot)> _last = new();

    /// <summary>
    /// Watches the resident memory from a thread of its own: keeps a snapshot of its highest point,
    /// and the last snapshot (one every half second) of each scene of the road.
    /// </summary>
    internal static void Watch(Func<string> scene)
    {
        var t = new Thread(() =>
        {
            long next = 0;
            while (true)
            {
                long kb = Status("VmRSS");
                string now = scene();
                if (kb > _peakKb + 256)
                {
                    var snap = Snapshot("peak(" + now + ")");
                    lock (Gate) { _peakKb = kb; _peak = snap; }
                }
                if (Environment.TickCount64 >= next)
                {
                    next = Environment.TickCount64 + 500;
                    var snap = Snapshot(now);
                    lock (Gate)
                    {
                        int at = _last.FindIndex(x => x.scene == now);
                        if (at >= 0 && at == _last.Count - 1) _last[at] = (now, snap);
                        else if (at < 0) _last.Add((now, snap));
                    }
                }
                Thread.Sleep(20);
            }
        })
        { IsBackground = true, Name = "bench memory watch" };
        t.Start();
    }

    /// <summary>The last snapshot of each scene in the order of the road, then the peak's.</summary>
    internal static List<string> Report()
    {
        lock (Gate)
        {
            var lines = _last.Select(x => x.snapshot).ToList();
            if (_peak != null) lines.Add(_peak);
            return lines;
        }
    }
}
