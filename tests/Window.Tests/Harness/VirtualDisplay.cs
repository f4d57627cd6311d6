using System.Diagnostics;

namespace Zorbel.WindowTests;

/// <summary>
/// An Xvfb server of our own on a free display number (from :40 up), stopped by its process id
/// when disposed. Other people's displays on the same machine are left alone.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public int number { get; }
    public string name => ":" + number;
    readonly Process _process;

    VirtualDisplay(int number, Process process) { this.number = number; _process = process; }

    public static VirtualDisplay Start(int width = 1280, int height = 720, int firstNumber = 40)
    {
        for (int n = firstNumber; n < firstNumber + 60; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ours once its lock names our server: a socket alone may be another server's that
            // took the same number a moment earlier (tests started side by side), while ours is
            // still on its way to giving up.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id)) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id)
            {
                // The socket exists a moment before the server answers: wait for a client to get through.
                var display = new VirtualDisplay(n, p);
                var ready = DateTime.UtcNow.AddSeconds(5);
                while (DateTime.UtcNow < ready)
                {
                    var r = Shell.Run("xdotool", ["getdisplaygeometry"], display.Env(), 5);
                    if (r.exitCode == 0) return display;
                    Thread.Sleep(50);
                }
                return display;
            }
            // Someone else took this number meanwhile, or the server failed: try the next one.
            if (!p.HasExited) { try { p.Kill(); } catch (InvalidOperationException) { } }
            p.WaitForExit(2000);
            p.Dispose();
        }
        throw new InvalidOperationException($"no free X display from :{firstNumber} up");
    }

    /// <summary>The process id written in a display's lock file, or -1.</summary>
    static int LockOwner(int number)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) ? pid : -1; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    public Dictionary<string, string> Env() => new() { ["DISPLAY"] = name };

    /// <summary>Stops our server (it removes its socket and lock when asked to end); if it had
    /// to be killed, removes the files it left, which name our process as their owner.</summary>
    public void Dispose()
    {
        int pid = _process.Id;
        Signals.Stop(_process);
        _process.Dispose();
        var lockFile = $"/tmp/.X{number}-lock";
        try
        {
            if (LockOwner(number) == pid)
            {
                File.Delete(lockFile);
                File.Delete($"/tmp/.X11-unix/X{number}");
            }
        }
        catch (IOException) { }
    }
}
