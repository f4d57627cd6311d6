using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zorbel.WindowTests;

/// <summary>
/// The maker's site for a real-window run: the site built by PromoBuilder into a folder, served
/// by PromoServer (its own process) on a free port of 127.0.0.1, and a build of the game whose
/// settings point at it. Stopped by its process id when disposed.
/// </summary>
public sealed class PromoSite : IDisposable
{
    readonly Process _server;
    readonly List<string> _log = new();
    public int port { get; }
    public string address => $"http://127.0.0.1:{port}";
    public string root { get; }

    PromoSite(Process server, int port, string root) { _server = server; this.port = port; this.root = root; }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Builds the site for a free port into <paramref name="folder"/> and serves it.</summary>
    public static PromoSite Start(string folder, IReadOnlyDictionary<string, double>? delaySeconds = null)
    {
        int port = FreePort();
        Zorbel.PromoBuilder.Site.Write(folder, $"http://127.0.0.1:{port}");
        var dll = Path.Combine(Places.repo, "tools", "PromoServer", "bin", "Release", "net10.0", "PromoServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"PromoServer is not built: {dll}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--root", folder, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        foreach (var (path, seconds) in delaySeconds ?? new Dictionary<string, double>())
        {
            psi.ArgumentList.Add("--delay");
            psi.ArgumentList.Add(path + "=" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start PromoServer");
        var site = new PromoSite(p, port, folder);
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (site._log) site._log.Add(e.Data);
            if (e.Data.StartsWith("listening on ", StringComparison.Ordinal)) ready.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (site._log) site._log.Add("err: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            site.Dispose();
            throw new TimeoutException("PromoServer did not say it was listening within 30 s: " + string.Join("\n", site.log));
        }
        return site;
    }

    /// <summary>What the server printed: one line per request after its start lines.</summary>
    public IReadOnlyList<string> log { get { lock (_log) return _log.ToList(); } }

    /// <summary>Requests the server logged for a path (query included in the line).</summary>
    public int Requests(string path) => log.Count(l => l.Contains($" GET {path}", StringComparison.Ordinal));

    /// <summary>
    /// A copy of the game built with its promotion addresses on this server: under
    /// <paramref name="gameRoot"/>, the layout the window harness plays (content/ beside
    /// src/Game/bin/Release/net10.0/). Its own intermediate folders, and no ahead-of-time pass
    /// (whose folder the checkout's build shares), keep the checkout's build untouched.
    /// </summary>
    public void BuildGame(string gameRoot)
    {
        var bin = Path.Combine(gameRoot, "src", "Game", "bin", "Release", "net10.0");
        Directory.CreateDirectory(bin);
        var content = Path.Combine(gameRoot, "content");
        if (!Directory.Exists(content)) Directory.CreateSymbolicLink(content, Path.Combine(Places.repo, "content"));
        var r = Shell.Run("dotnet", ["build", Path.Combine(Places.repo, "src", "Game", "Zorbel.Game.csproj"), "-c", "Release", "-nologo", "-v", "q",
            $"-p:PromoServerUrl={address}", "-p:IntermediateOutputPath=obj/window-promo/", "-p:ZorbelReadyToRunPass=true", "-o", bin], null, 300);
        if (r.exitCode != 0) throw new InvalidOperationException($"the game did not build for {address}:\n{r.stdout}\n{r.stderr}");
    }

    public void Dispose()
    {
        Signals.Stop(_server);
        _server.Dispose();
        try { File.WriteAllLines(Path.Combine(Path.GetDirectoryName(root)!, "server.log"), log); } catch (IOException) { }
    }
}
