using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// A copy of content/ (hard links to the real files, so a copy costs nothing) with one file
/// damaged in a chosen way, and a child process that plays the game on it headless, reporting
/// what it logged, its peak memory and its longest frame.
/// </summary>
public static class DamagedContent
{
    public enum Damage { Deleted, Truncated, ZeroBytes, RandomBytes, HugeSizeField, OtherFormat, OneHertz }

    static readonly string Source = ContentStore.Locate().root;

    // Paths go as NUL-terminated UTF-8 bytes.
    [DllImport("libc", SetLastError = true)] static extern int link(byte[] oldpath, byte[] newpath);
    static byte[] Utf8z(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    /// <summary>A copy of the content folder in a new temporary folder; returns its content root.</summary>
    public static string Copy(bool withManifest)
    {
        var root = Path.Combine(Path.GetTempPath(), "zorbel-damaged-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var f in Directory.GetFiles(Source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Source, f);
            if (!withManifest && rel == ContentManifest.FileName) continue;
            var to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (link(Utf8z(f), Utf8z(to)) != 0) File.Copy(f, to);
        }
        return root;
    }

    public static void Remove(string contentRoot)
    {
        try { Directory.Delete(Path.GetDirectoryName(contentRoot)!, true); } catch (IOException) { }
    }

    /// <summary>Damages the file (path relative to content/) in the copy; never writes through to the shipped file.</summary>
    public static void Apply(string root, string rel, Damage damage)
    {
        var file = Path.Combine(root, rel);
        byte[] original = File.Exists(file) ? File.ReadAllBytes(file) : [];
        File.Delete(file); // the copy is a hard link: replace it, never write into it
        var rng = new Random(rel.Length * 31 + (int)damage);
        switch (damage)
        {
            case Damage.Deleted: return;
            case Damage.Truncated: File.WriteAllBytes(file, original[..(original.Length / 2)]); return;
            case Damage.ZeroBytes: File.WriteAllBytes(file, []); return;
            case Damage.RandomBytes:
            {
                var b = new byte[Math.Max(original.Length, 4096)];
                rng.NextBytes(b);
                File.WriteAllBytes(file, b);
                return;
            }
            case Damage.OtherFormat:
            {
                // Another kind of shipped file under this one's name.
                var other = Path.Combine(Source, rel.EndsWith(".png", StringComparison.Ordinal) ? "resources/magic-chime-02.wav" : "resources/splash/vorlaneLogo.png");
                File.Copy(other, file);
                return;
            }
            case Damage.HugeSizeField:
                if (rel.EndsWith(".json", StringComparison.Ordinal)) MakeHuge(root, rel);
                else if (rel.EndsWith(".png", StringComparison.Ordinal)) File.WriteAllBytes(file, HugePng.Value);
                else File.WriteAllBytes(file, HugeField(rel, original));
                return;
            case Damage.OneHertz:
            {
                var b = (byte[])original.Clone();
                int fmt = Zorbel.Testing.Wav.FindChunk(b, "fmt ");
                BitConverter.TryWriteBytes(b.AsSpan(fmt + 12), 1); // samples per second
                BitConverter.TryWriteBytes(b.AsSpan(fmt + 16), 2); // bytes per second
                File.WriteAllBytes(file, b);
                return;
            }
        }
    }

    /// <summary>The file with the field that says how big something is set far beyond reason.</summary>
    static byte[] HugeField(string rel, byte[] b)
    {
        b = (byte[])b.Clone();
        if (rel.EndsWith(".wav", StringComparison.Ordinal))
        {
            int data = Zorbel.Testing.Wav.FindChunk(b, "data");
            BitConverter.TryWriteBytes(b.AsSpan(data + 4), 0xFFFFFFF0u);
            BitConverter.TryWriteBytes(b.AsSpan(4), 0xFFFFFFF0u);
            return b;
        }
        if (rel.EndsWith(".ogg", StringComparison.Ordinal))
        {
            // The last page's granule position (the stream's length in samples) at its largest.
            int last = LastIndexOf(b, "OggS"u8);
            BitConverter.TryWriteBytes(b.AsSpan(last + 6), long.MaxValue / 2);
            return b;
        }
        if (rel.EndsWith(".ttf", StringComparison.Ordinal))
        {
            // The first table claims to run for 2 GB.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 12), 0x7FFFFFFF);
            return b;
        }
        throw new ArgumentException($"no size field known in {rel}");
    }

    /// <summary>
    /// A real picture of 16000 x 16000 grey pixels that decodes (about a megabyte: the rows
    /// compress to nearly nothing), made once.
    /// </summary>
    static readonly Lazy<byte[]> HugePng = new(() =>
    {
        const int side = 16000;
        var idat = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[side + 1]; // filter byte 0, then the pixels
            Array.Fill(row, (byte)0x80, 1, side);
            for (int y = 0; y < side; y++) z.Write(row);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        ihdr[8] = 8; // bit depth; colour type 0 (grey), no interlace
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    });

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        head.AsSpan(4, 4).CopyTo(crcInput);
        data.CopyTo(crcInput, 4);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>Text files get their huge size for real: a sparse file of 1.3 GB (no disk is used).</summary>
    public static void MakeHuge(string root, string rel)
    {
        var file = Path.Combine(root, rel);
        File.Delete(file); // the copy is a hard link: replace it, never write into it
        using var f = new FileStream(file, FileMode.CreateNew);
        f.Write("{ \"objects\": ["u8);
        f.SetLength(1_300_000_000);
    }

    static int LastIndexOf(byte[] b, ReadOnlySpan<byte> what) => b.AsSpan().LastIndexOf(what);

    // ---- the child process ---------------------------------------------------------------------

    public sealed record Report(string reached, string[] log, long peakBytes, double longestFrameMs, int longestFrame, string[] failedScenes, string? crash);

    /// <summary>Plays the game on the content folder in a child process (the test assembly's own Main).</summary>
    public static Report Play(string contentRoot, string scenario)
    {
        var dll = typeof(DamagedContent).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet", ["exec", dll, "damaged-run", contentRoot, scenario])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DOTNET_gcServer"] = "0";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("the damaged-content run did not finish"); }
        var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("REPORT ", StringComparison.Ordinal));
        if (line == null)
            return new Report("", [], 0, 0, -1, [], $"exit code {p.ExitCode}; stderr: {Tail(stderr.Result)}; stdout: {Tail(stdout)}");
        return JsonSerializer.Deserialize<Report>(line[7..])!;
    }

    static string Tail(string s) => s.Length > 1500 ? s[^1500..] : s;

    /// <summary>
    /// In the child: the game from its first scene to the menu (and on to the about page for
    /// "about"), twice. The log and the scenes reached are the first run's, a fresh process's;
    /// the frame times are the second run's (a new world and content store on the same files),
    /// so that they show what the damage costs rather than the compiler's first pass over the code.
    /// </summary>
    public static int RunChild(string contentRoot, string scenario)
    {
        var log = new List<string>();
        Log.Written += m => { lock (log) log.Add(m); };
        string? crash = null;
        string reached = "";
        double longest = 0;
        int longestAt = 0;
        var failed = new List<string>();
        try
        {
            string[] firstLog = [];
            for (int run = 0; run < 2; run++)
            {
                var (r, ms, at) = PlayOnce(contentRoot, scenario, run == 0 ? failed : new List<string>());
                if (run == 0)
                {
                    reached = r;
                    lock (log) { firstLog = log.ToArray(); log.Clear(); }
                    Log.ResetOnce();
                }
                else { longest = ms; longestAt = at; }
            }
            lock (log) { log.Clear(); log.AddRange(firstLog); }
        }
        catch (Exception e) { crash = e.ToString(); }
        long peak = PeakBytes();
        string[] lines; lock (log) lines = log.ToArray();
        Console.WriteLine("REPORT " + JsonSerializer.Serialize(new Report(reached, lines, peak, longest, longestAt, failed.ToArray(), crash)));
        return 0;
    }

    static (string reached, double longestMs, int longestAt) PlayOnce(string contentRoot, string scenario, List<string> failed)
    {
        General.ResetForNewRun();
        MusicScript.ResetForNewRun();
        Rng.Seed(1);
        double longest = 0;
        int longestAt = 0;
        var store = new ContentStore(contentRoot) { checkDecoding = true };
        var check = store.CheckAllInBackground();
        string reached;
        using (var host = new HeadlessHost(1280, 720, store, new AudioSystem(silent: true), GameComponents.Register))
        {
            host.world.scenes.SceneFailed += (name, file, _) => failed.Add($"{name}:{file}");
            var sw = Stopwatch.StartNew();
            host.Load(Program.StartScene);
            longest = sw.Elapsed.TotalMilliseconds;
            // The splash shows for four seconds: in a window the files are checked and the
            // splash's pictures decoded well within them; here the frames come faster than
            // real time, so they wait for that work instead of competing with it.
            check.Wait();
            store.WaitForDecodeChecks(TimeSpan.FromSeconds(60));
            // The splash, the title and its reload: the menu stands after about 10 s.
            for (int i = 0; i < 60 * 11; i++)
            {
                sw.Restart();
                host.Step(1f / 60f);
                if (sw.Elapsed.TotalMilliseconds > longest) { longest = sw.Elapsed.TotalMilliseconds; longestAt = i + 1; }
                if (scenario == "about" && i == 60 * 7) Scenes.LoadScene("scene_about");
            }
            reached = host.world.scenes.activeSceneName;
        }
        check.Wait();
        // Pictures and sounds are judged on worker threads.
        if (!store.WaitForDecodeChecks(TimeSpan.FromSeconds(60))) throw new TimeoutException("decoding did not finish within a minute");
        return (reached, longest, longestAt);
    }

    /// <summary>The process's peak resident memory (VmHWM).</summary>
    static long PeakBytes()
    {
        foreach (var l in File.ReadLines("/proc/self/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }
}
