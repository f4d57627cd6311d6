using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zorbel.Tests;

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 with a port of its own, for the network tests: each
/// path answers with the handler the test gave it, anything else is 404, and every request is
/// counted by path.
/// </summary>
public sealed class LocalServer : IDisposable
{
    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _routes = new();
    readonly ConcurrentQueue<string> _requests = new();

    public string address { get; }

    public LocalServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            _requests.Enqueue(ctx.Request.Path + ctx.Request.QueryString);
            if (_routes.TryGetValue(ctx.Request.Path.Value ?? "", out var handler)) await handler(ctx);
            else ctx.Response.StatusCode = 404;
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var server = (IServer)_app.Services.GetService(typeof(IServer))!;
        address = server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    /// <summary>The full address of a path on this server.</summary>
    public string Url(string path) => address + path;

    /// <summary>Every request so far, path and query, in order of arrival.</summary>
    public IReadOnlyList<string> requests => _requests.ToArray();
    public int Count(string path) => _requests.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    public void On(string path, Func<HttpContext, Task> handler) => _routes[path] = handler;

    public void Serve(string path, byte[] body, string type, int status = 200) => On(path, async ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body);
    });

    public void Serve(string path, string text, int status = 200) =>
        Serve(path, System.Text.Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8", status);

    public void Redirect(string path, string location, int status = 302) => On(path, ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.Headers.Location = location;
        return Task.CompletedTask;
    });

    /// <summary>Accepts the request and never answers (until the client gives up or the server stops).</summary>
    public void Hang(string path) => On(path, async ctx =>
    {
        try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); } catch (OperationCanceledException) { }
    });

    public void Dispose()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) _app.StopAsync(stop.Token).GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>An address on 127.0.0.1 where nothing listens (connections are refused).</summary>
    public static string ClosedAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
