using Zorbel.PromoServer;

// Serves the promotion site for local runs and tests:
//   --root DIR   the folder to serve (default: the site built afresh into a temporary folder)
//   --port N     the port on 127.0.0.1 (default 8787; 0 picks a free one)
//   --delay PATH=SECONDS   answers for that path start that much later (a slow network; repeatable)
// Prints "listening on http://127.0.0.1:N" once it is ready, then one line per request.
string? root = null;
int port = 8787;
var delays = new Dictionary<string, TimeSpan>(StringComparer.Ordinal);
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535: port = p; i++; break;
        case "--delay" when i + 1 < args.Length && args[i + 1].Split('=') is [{ Length: > 0 } path, var s]
            && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0 and <= 600:
            delays[path] = TimeSpan.FromSeconds(seconds); i++; break;
        default:
            Console.Error.WriteLine("usage: PromoServer [--root DIR] [--port N] [--delay PATH=SECONDS ...]");
            return 2;
    }
}

string? built = null;
if (root == null)
{
    // The site names its banner picture by its own address, so a port of 0 is chosen here first.
    if (port == 0)
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }
    built = Path.Combine(Path.GetTempPath(), $"zorbel-promo-site-{Environment.ProcessId}");
    Zorbel.PromoBuilder.Site.Write(built, $"http://127.0.0.1:{port}");
    root = built;
}
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"no folder {root}");
    return 1;
}

var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
var log = new object();
await using (var server = await SiteServer.StartAsync(root, port, line => { lock (log) Console.WriteLine(line); }, delays))
{
    Console.WriteLine($"serving {Path.GetFullPath(root)}");
    Console.WriteLine($"listening on {server.address}");
    await done.Task;
}
if (built != null) { try { Directory.Delete(built, recursive: true); } catch (IOException) { } }
return 0;
