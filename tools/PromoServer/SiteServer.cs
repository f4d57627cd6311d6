using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Zorbel.PromoServer;

/// <summary>
/// A folder of static files served over HTTP by Kestrel on 127.0.0.1, one log line per request.
/// Only GET and HEAD of files that exist; no directory listings; query strings are ignored.
/// </summary>
public sealed class SiteServer : IAsyncDisposable
{
    readonly WebApplication _app;
    public string address { get; }

    SiteServer(WebApplication app, string address) { _app = app; this.address = address; }

    /// <summary>The content types of the files the site holds.</summary>
    public static FileExtensionContentTypeProvider ContentTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".png"] = "image/png";
        types.Mappings[".jpg"] = "image/jpeg";
        types.Mappings[".pkg"] = "application/zip";
        types.Mappings[".zip"] = "application/zip";
        types.Mappings[".json"] = "application/json";
        return types;
    }

    /// <summary>Starts serving <paramref name="root"/> on the port (0 picks a free one).</summary>
    public static async Task<SiteServer> StartAsync(string root, int port, Action<string> log, IReadOnlyDictionary<string, TimeSpan>? delays = null)
    {
        root = Path.GetFullPath(root);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 0;
        });
        var app = builder.Build();
        app.Use(async (ctx, next) =>
        {
            var started = DateTime.UtcNow;
            try { await next(ctx); }
            finally
            {
                log($"{DateTime.UtcNow:HH:mm:ss.fff} {ctx.Request.Method} {ctx.Request.Path}{ctx.Request.QueryString} {ctx.Response.StatusCode} {ctx.Response.ContentLength?.ToString() ?? "-"} bytes {(DateTime.UtcNow - started).TotalMilliseconds:F0} ms");
            }
        });
        app.Use(async (ctx, next) =>
        {
            if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method))
            {
                ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                return;
            }
            await next(ctx);
        });
        if (delays is { Count: > 0 })
        {
            // A slow network for a few files (tests): their answers start this much later.
            app.Use(async (ctx, next) =>
            {
                if (delays.TryGetValue(ctx.Request.Path.Value ?? "", out var wait))
                {
                    try { await Task.Delay(wait, ctx.RequestAborted); }
                    catch (OperationCanceledException) { return; }
                }
                await next(ctx);
            });
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ContentTypeProvider = ContentTypes(),
            ServeUnknownFileTypes = false,
            OnPrepareResponse = f => f.Context.Response.Headers.CacheControl = "public, max-age=300",
        });
        app.Run(ctx => { ctx.Response.StatusCode = StatusCodes.Status404NotFound; return Task.CompletedTask; });
        await app.StartAsync();
        var bound = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        return new SiteServer(app, (bound ?? $"http://127.0.0.1:{port}").Replace("[::1]", "127.0.0.1"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
