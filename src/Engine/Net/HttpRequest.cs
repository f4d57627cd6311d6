using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// An HTTP GET that a routine waits on (<c>yield return request;</c>): the request runs on the
/// thread pool over one shared <see cref="HttpClient"/>, and the routine is resumed on the main
/// thread in the first frame after it has completed. A network error, an HTTP error status, a
/// broken limit or a body that is not what was asked for all end as <see cref="failed"/>; no
/// request ever throws or logs. A request whose routine stops (its object destroyed) is cancelled
/// and its result dropped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The cancellation is only ever cancelled: without a timer or a wait handle asked of it, it holds nothing to free.")]
public sealed class HttpRequest : ICancelableOperation
{
    enum Kind { Text, Picture, Bytes }

    static readonly HttpClient _client = CreateClient();

    readonly CancellationTokenSource _cancel = new();
    volatile bool _done, _expired;
    long _deadline = long.MaxValue;
    bool _failed;
    string? _text;
    byte[]? _bytes;
    Texture? _texture;

    public string url { get; }

    /// <summary>
    /// True once the request has completed, or once its whole time is up counted from when it was
    /// asked for (then it has failed), even if the thread pool has not got round to running it.
    /// </summary>
    public bool isDone
    {
        get
        {
            if (_done || _expired) return true;
            if (System.Diagnostics.Stopwatch.GetTimestamp() < _deadline) return false;
            _expired = true;
            Cancel();
            return true;
        }
    }
    /// <summary>Completes when the request has (for code off the main thread that awaits it).</summary>
    internal Task completion { get; private set; } = Task.CompletedTask;
    /// <summary>True when the request did not give what was asked for (set once <see cref="isDone"/>).</summary>
    public bool failed { get => _failed || _expired; private set => _failed = value; }
    /// <summary>The HTTP status of the last response, 0 when none arrived.</summary>
    public int statusCode { get; private set; }
    /// <summary>The body as text (UTF-8) of a text request that succeeded.</summary>
    public string? text { get => _expired ? null : _text; private set => _text = value; }
    /// <summary>The body of a byte request that succeeded.</summary>
    public byte[]? bytes { get => _expired ? null : _bytes; private set => _bytes = value; }
    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Texture? texture { get => _expired ? null : _texture; private set => _texture = value; }

    HttpRequest(string url) { this.url = url; }

    /// <summary>Starts a GET whose body is read as UTF-8 text, at most <see cref="HttpLimits.textBodyCap"/> bytes.</summary>
    public static HttpRequest GetText(string url) => Start(url, Kind.Text, HttpLimits.textBodyCap);

    /// <summary>
    /// Starts a GET for a PNG or JPEG picture of at most <see cref="HttpLimits.pictureBodyCap"/> bytes
    /// and <see cref="HttpLimits.maxPictureSide"/> pixels a side, decoded off the main thread.
    /// </summary>
    public static HttpRequest GetPicture(string url) => Start(url, Kind.Picture, HttpLimits.pictureBodyCap);

    /// <summary>Starts a GET for raw bytes, at most <paramref name="cap"/> of them.</summary>
    public static HttpRequest GetBytes(string url, int cap) => Start(url, Kind.Bytes, cap);

    static HttpRequest Start(string url, Kind kind, int cap)
    {
        var r = new HttpRequest(url ?? "");
        var timeout = HttpLimits.requestTimeout;
        r._deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        int redirects = HttpLimits.maxRedirects, side = HttpLimits.maxPictureSide;
        r.completion = Task.Run(() => r.Run(kind, cap, timeout, redirects, side));
        return r;
    }

    /// <summary>Drops the request: it ends as failed and its result is never read.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    async Task Run(Kind kind, int cap, TimeSpan timeout, int maxRedirects, int maxSide)
    {
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            limit.CancelAfter(timeout);
            var body = await Fetch(url, cap, maxRedirects, limit.Token).ConfigureAwait(false);
            if (body == null) { failed = true; return; }
            switch (kind)
            {
                case Kind.Text:
                    text = new UTF8Encoding(false, false).GetString(body);
                    break;
                case Kind.Bytes:
                    bytes = body;
                    break;
                case Kind.Picture:
                    texture = Pictures.Decode(body, maxSide);
                    if (texture == null) failed = true;
                    break;
            }
        }
        catch (Exception)
        {
            // Timeouts, cancellation, refused connections, broken streams: all just a failure.
            failed = true;
            text = null; bytes = null; texture = null;
        }
        finally
        {
            if (_cancel.IsCancellationRequested) { failed = true; text = null; bytes = null; texture = null; }
            _done = true;
        }
    }

    /// <summary>The body of a successful response, following redirects; null on any failure.</summary>
    async Task<byte[]?> Fetch(string address, int cap, int maxRedirects, CancellationToken token)
    {
        if (!IsWebAddress(address, out var uri)) return null;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            statusCode = (int)response.StatusCode;
            if (IsRedirect(response.StatusCode))
            {
                if (hop >= maxRedirects) return null;
                var location = response.Headers.Location;
                if (location == null) return null;
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return null;
                uri = next;
                continue;
            }
            if (!response.IsSuccessStatusCode) return null;
            if (response.Content.Headers.ContentLength is long length && length > cap) return null;
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            return await ReadCapped(stream, cap, token).ConfigureAwait(false);
        }
    }

    /// <summary>Reads the whole stream, or gives null as soon as it holds more than <paramref name="cap"/> bytes.</summary>
    static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    static bool IsRedirect(HttpStatusCode s) => s is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (u.Host.Length == 0) return false;
        uri = u;
        return true;
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand, to count them and to refuse other schemes.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            MaxResponseHeadersLength = 64,
            ConnectCallback = Connect,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Opens the connection within <see cref="HttpLimits.connectTimeout"/>.</summary>
    static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(HttpLimits.connectTimeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
