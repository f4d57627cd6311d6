using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zorbel.WindowTests;

/// <summary>
/// The built game running in a virtual display, its sound recorded by OpenAL Soft's wave writer,
/// its output captured to a log. Drives it with real X pointer events and photographs its window.
/// Times are seconds on one clock that starts just before the process is launched.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly Process _process;
    readonly VirtualDisplay _display;
    readonly Stopwatch _clock;
    readonly StreamWriter _log;
    readonly object _logLock = new();
    readonly StringBuilder _logText = new();
    volatile bool _stopWatching;
    double _audioOpenedAt = double.NaN;

    public string recordingPath { get; }
    public string logPath { get; }
    public string windowId { get; private set; } = "";
    public (int x, int y, int width, int height) geometry { get; private set; }
    public int pid => _process.Id;

    /// <summary>When the sound device opened (the recording file appeared), or NaN.</summary>
    public double audioOpenedAt => _audioOpenedAt;
    public double now => _clock.Elapsed.TotalSeconds;

    GameWindow(Process process, VirtualDisplay display, Stopwatch clock, StreamWriter log, string recording, string logPath)
    {
        _process = process; _display = display; _clock = clock; _log = log; recordingPath = recording; this.logPath = logPath;
    }

    /// <summary>Starts the game found under <paramref name="gameRoot"/> (its working directory),
    /// with extra environment variables if given.</summary>
    public static GameWindow Start(VirtualDisplay display, string gameRoot, string outDir, IDictionary<string, string>? env = null, IReadOnlyList<string>? args = null)
    {
        Directory.CreateDirectory(outDir);
        var dll = Path.Combine(gameRoot, "src", "Game", "bin", "Release", "net10.0", "Zorbel.dll");
        if (InstalledGame.exe is { } installed && !File.Exists(installed)) throw new FileNotFoundException($"no installed game at {installed} (ZORBEL_GAME_EXE)");
        if (InstalledGame.exe == null && !File.Exists(dll)) throw new FileNotFoundException($"the game is not built: {dll} (build it with `dotnet build src/Game -c Release`)");
        var recording = Path.Combine(outDir, "recording.wav");
        var conf = Path.Combine(outDir, "alsoft.conf");
        File.Delete(recording);
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={recording}\n");
        var logPath = Path.Combine(outDir, "game.log");
        var log = new StreamWriter(logPath, false, new UTF8Encoding(false)) { AutoFlush = true };

        var psi = new ProcessStartInfo(InstalledGame.exe ?? "dotnet") { WorkingDirectory = gameRoot, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (InstalledGame.exe == null) psi.ArgumentList.Add(dll);
        foreach (var a in args ?? []) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment.Remove("ALSOFT_DRIVERS");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Mesa's software renderer with one thread draws the menu at about 60 frames a second,
        // a phone's rate; with all cores it runs at 100 to 200, unlike any device, and takes the
        // machine from everyone else. The swipe's glide depends on which frame sees the last
        // movement, so the frame rate is part of what is being played.
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = "1";
        // The game speaks the locale's language: the references are English, whatever this machine's
        // locale is, unless a test asks for another.
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment["LANG"] = "C.UTF-8";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        if (InstalledGame.exe != null) InstalledGame.Prepare(psi, outDir);
        var clock = Stopwatch.StartNew();
        var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the game");
        var game = new GameWindow(p, display, clock, log, recording, logPath);
        p.OutputDataReceived += (_, e) => game.LogLine("out", e.Data);
        p.ErrorDataReceived += (_, e) => game.LogLine("err", e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        new Thread(game.WatchForRecording) { IsBackground = true, Name = "recording watch" }.Start();
        return game;
    }

    void LogLine(string stream, string? line)
    {
        if (line == null) return;
        lock (_logLock)
        {
            _logText.AppendLine(line);
            _log.WriteLine($"[{now,8:F3} {stream}] {line}");
        }
    }

    /// <summary>Notes the moment at which the wave writer creates its file: time zero of the recording.</summary>
    void WatchForRecording()
    {
        while (!_stopWatching && now < 60)
        {
            if (File.Exists(recordingPath)) { _audioOpenedAt = now; return; }
            Thread.Sleep(2);
        }
    }

    /// <summary>Remarks the harness adds to the game's log, so the log reads as one timeline.</summary>
    public void Note(string text)
    {
        lock (_logLock) _log.WriteLine($"[{now,8:F3} ----] {text}");
    }

    public bool alive => !_process.HasExited;
    /// <summary>Waits at most the given seconds for the game to end; true if it has.</summary>
    public bool WaitForExit(double seconds) => _process.WaitForExit(TimeSpan.FromSeconds(seconds));
    public int? exitCode => _process.HasExited ? _process.ExitCode : null;
    public string exitDescription => _process.HasExited ? $"exited with code {_process.ExitCode} at {now:F1} s" : "running";

    public string logText { get { lock (_logLock) return _logText.ToString(); } }

    /// <summary>Lines of the game's output that report an error, a fatal error or an exception.</summary>
    public IReadOnlyList<string> LogProblems()
    {
        var bad = new List<string>();
        foreach (var line in logText.Split('\n'))
            if (line.Contains("[error]") || line.Contains("[fatal]") || line.Contains("Exception")) bad.Add(line.TrimEnd());
        return bad;
    }

    /// <summary>
    /// Waits for the game's window and for its place and size to settle: the window opens at a
    /// default size and takes the game's size a moment later.
    /// </summary>
    public void FindWindow(int expectWidth, int expectHeight, double timeoutSeconds = 40)
    {
        var until = now + timeoutSeconds;
        while (now < until)
        {
            if (!alive) throw new InvalidOperationException($"the game {exitDescription} before showing a window; log: {logPath}\n{Tail()}");
            var r = Shell.Run("xdotool", ["search", "--name", "^Zorbel$"], _display.Env(), 10);
            var ids = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Settled: the expected size in the same place for a fifth of a second (the window
            // takes its size a moment before it is moved to its place), or else the same geometry
            // for a second.
            if (ids.Length > 0 && TryGeometry(ids[^1].Trim(), out var g))
            {
                windowId = ids[^1].Trim();
                if (g != geometry) { geometry = g; _settledSince = now; }
                else if (g.width == expectWidth && g.height == expectHeight && now - _settledSince >= 0.2) return;
                else if (now - _settledSince > 1.0 && g.width > 0) return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no settled window named 'Zorbel' within {timeoutSeconds} s (last seen: {windowId} {geometry}); log: {logPath}\n{Tail()}");
    }

    double _settledSince;

    bool TryGeometry(string id, out (int x, int y, int width, int height) g)
    {
        g = default;
        var r = Shell.Run("xdotool", ["getwindowgeometry", "--shell", id], _display.Env());
        if (r.exitCode != 0) return false; // the window went away meanwhile
        int x = 0, y = 0, w = 0, h = 0;
        foreach (var line in r.stdout.Split('\n'))
        {
            var kv = line.Split('=', 2);
            if (kv.Length != 2) continue;
            int v = int.Parse(kv[1].Trim(), CultureInfo.InvariantCulture);
            switch (kv[0].Trim()) { case "X": x = v; break; case "Y": y = v; break; case "WIDTH": w = v; break; case "HEIGHT": h = v; break; }
        }
        g = (x, y, w, h);
        return true;
    }

    /// <summary>
    /// Takes the window's place and size as the caller measured them (xwininfo's absolute place:
    /// under a window manager xdotool's place counts the frame twice).
    /// </summary>
    public void UseGeometry((int x, int y, int width, int height) g) => geometry = g;

    /// <summary>Reads the window's place and size again; true when they changed.</summary>
    public bool Refresh()
    {
        var before = geometry;
        ReadGeometry();
        return geometry != before;
    }

    void ReadGeometry()
    {
        if (!TryGeometry(windowId, out var g)) throw new InvalidOperationException($"the game's window {windowId} is gone");
        geometry = g;
    }

    public string Tail(int lines = 15)
    {
        var all = logText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    /// <summary>Photographs the window; returns the time in the middle of the capture.</summary>
    public double Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        double t0 = now;
        Shell.Check("import", ["-window", windowId, path], _display.Env(), 30);
        return (t0 + now) / 2;
    }

    /// <summary>Plays a pointer gesture as one xdotool run, so its timing is the gesture's own.</summary>
    public void Play(Gesture g)
    {
        var args = g.Arguments(geometry.x, geometry.y);
        if (args.Count == 0) return;
        Shell.Check("xdotool", args, _display.Env(), 120);
        if (!g.ops.Any(o => o.op == "move")) return;
        // Relative moves are only as good as the server's pointer arithmetic: check the end.
        var loc = Shell.Check("xdotool", ["getmouselocation", "--shell"], _display.Env());
        int px = -1, py = -1;
        foreach (var line in loc.Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) px = int.Parse(line[2..], CultureInfo.InvariantCulture);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) py = int.Parse(line[2..], CultureInfo.InvariantCulture);
        }
        var want = (x: geometry.x + g.position.x, y: geometry.y + g.position.y);
        if (Math.Abs(px - want.x) > 1 || Math.Abs(py - want.y) > 1)
            throw new InvalidOperationException($"the pointer ended at {px},{py}, not at {want.x},{want.y} where the gesture leads (pointer acceleration on relative moves?)");
    }

    /// <summary>Sleeps until the clock shows the given time.</summary>
    public void WaitUntil(double t)
    {
        double d = t - now;
        if (d > 0) Thread.Sleep(TimeSpan.FromSeconds(d));
    }

    public void Dispose()
    {
        _stopWatching = true;
        Signals.Stop(_process);
        _process.Dispose();
        lock (_logLock) _log.Dispose();
    }
}
