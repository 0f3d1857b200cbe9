/*
 * Runs size-capped, time-limited GET requests off the main thread and reports each one as an
 * HttpResult. Get checks the address, starts a task on the current client and hands the callback
 * to MainThread.Post; failed requests arrive through the same callback as an unsuccessful result,
 * not as exceptions. The client is shared and can be swapped, and the in-flight counter is changed
 * with Interlocked because tasks on several threads touch it. Redirects are reported, not
 * followed.
 */
using System.Net;
using System.Text;

namespace Engine;

/// <summary>
/// success needs both a 2xx status and a body within the limit, so a failed result may still carry
/// a statusCode and text. statusCode stays 0 when the request ended in an exception.
/// </summary>
public sealed class HttpResult
{
    public bool success { get; init; }
    public int statusCode { get; init; }
    public string text { get; init; } = "";
    public string? error { get; init; }
    public string url { get; init; } = "";
    /// <summary>Where a redirect pointed (status 3xx), when the caller follows redirects itself.</summary>
    public string? location { get; init; }
    public override string ToString() => success ? $"HTTP {statusCode} {url}" : $"HTTP failed {url}: {error}";
}

/// <summary>
/// HTTP GET on a background task; the completion always runs on the main thread at the start of a later frame,
/// never inside the call. Bodies are capped and requests time out, so a slow or hostile server cannot stall the game.
/// </summary>
public static class Http
{
    public const long DefaultMaxBytes = 1 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static HttpMessageHandler s_handler = CreateHandler();
    /// <summary>
    /// The client's own timeout is off because each request brings its own through the token in
    /// Get.
    /// </summary>
    private static HttpClient s_client = new(s_handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    private static int s_inFlight;

    /// <summary>
    /// Drops before the callback is posted, so 0 does not mean that every callback has run.
    /// </summary>
    public static int inFlight => Volatile.Read(ref s_inFlight);

    private static HttpMessageHandler CreateHandler() => new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    /// <summary>Swaps the transport (tests may use an in-memory handler).</summary>
    public static void UseHandler(HttpMessageHandler handler)
    {
        s_handler = handler;
        s_client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static void UseDefaultHandler() => UseHandler(CreateHandler());

    public static string EscapeDataString(string value) => Uri.EscapeDataString(value ?? "");

    public static void Get(string url, Action<HttpResult> done, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var bad = new HttpResult { success = false, error = "not an http(s) address", url = url };
            // A refused address is answered through the posted callback too, and is never counted
            // as in flight.
            MainThread.Post(() => done(bad));
            return;
        }
        Interlocked.Increment(ref s_inFlight);
        // Captured before the task starts, so a later UseHandler does not change the transport of
        // this request.
        var client = s_client;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            // One token covers both sending and reading the body, so the timeout limits the whole
            // exchange.
            using var cts = new CancellationTokenSource(timeout ?? DefaultTimeout);
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, uri);
                if (headers != null) foreach (var kv in headers) req.Headers.TryAddWithoutValidation(kv.Key, kv.Value);
                // Returns once the headers are in, before the body is buffered, which lets
                // ReadCapped stop at the limit.
                using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var body = await ReadCapped(resp, maxBytes, cts.Token).ConfigureAwait(false);
                int code = (int)resp.StatusCode;
                // A relative Location is made absolute against the request address. A redirect is
                // not a 2xx status, so it has success false with location set.
                result = new HttpResult
                {
                    success = resp.IsSuccessStatusCode && body != null,
                    statusCode = code,
                    text = body ?? "",
                    error = body == null ? $"body larger than {maxBytes} bytes" : resp.IsSuccessStatusCode ? null : $"status {code}",
                    url = url,
                    location = resp.Headers.Location is { } loc ? (loc.IsAbsoluteUri ? loc.AbsoluteUri : new Uri(uri, loc).AbsoluteUri) : null,
                };
            }
            catch (OperationCanceledException) { result = new HttpResult { success = false, error = "timed out", url = url }; }
            catch (Exception e) { result = new HttpResult { success = false, error = e.Message, url = url }; }
            finally { Interlocked.Decrement(ref s_inFlight); }
            MainThread.Post(() => done(result));
        });
    }

    private static async Task<string?> ReadCapped(HttpResponseMessage resp, long maxBytes, CancellationToken ct)
    {
        // A declared length over the limit saves the download, but the header may be absent, so
        // the loop below counts as well.
        if (resp.Content.Headers.ContentLength is long len && len > maxBytes) return null;
        await using var s = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while ((n = await s.ReadAsync(buf, ct).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never holds more than maxBytes; a body of
            // exactly maxBytes is accepted.
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buf, 0, n);
        }
        // GetBuffer avoids a copy, but its array may be longer than the content, hence the
        // explicit length.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
