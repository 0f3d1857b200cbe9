/*
 * Serves canned game data and a small analytics protocol over local HTTP, with faults that can be
 * switched on per path. Start binds the listener and launches the accept loop, which hands each
 * request to its own task; there Handle records it, applies the first matching fault and, unless
 * that fault ended the request, lets Route answer. Handlers run side by side, so the fault list is
 * guarded by a lock while requests, configuration and stored properties live in concurrent
 * collections. Content and faults may be changed while it runs. Dispose ends the loop and wakes
 * requests held by a hang or delay fault.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace VelvetRunway.DevServer;

/// <summary>What the server does to a matching request instead of answering normally.</summary>
public enum FaultKind
{
    /// <summary>Answer with an HTTP error status (500 unless given).</summary>
    Fail,
    /// <summary>Wait, then answer normally.</summary>
    Delay,
    /// <summary>Never answer (until the server stops).</summary>
    Hang,
    /// <summary>Session start: status 1 with a new base address. Other paths: HTTP 302 to the address.</summary>
    Redirect,
    /// <summary>Answer 200 with a body that is neither JSON nor CSV.</summary>
    Garbage,
}

/// <summary>
/// One rule for disturbing requests. It is mutable: TakeFault counts times down on the instance
/// that was added, so an instance added twice shares its count.
/// </summary>
public sealed class Fault
{
    /// <summary>Requests whose path starts with this (after the host) are affected; "*" matches all.</summary>
    public string pathPrefix = "*";
    /// <summary>
    /// Left unset this is Fail, the first value of the enum.
    /// </summary>
    public FaultKind kind;
    /// <summary>
    /// Read for Fail only; a redirect has its own fixed status.
    /// </summary>
    public int status = 500;
    /// <summary>
    /// Length of the wait, read for Delay only.
    /// </summary>
    public double seconds;
    /// <summary>
    /// Read for Redirect only: the new base address in a session_start answer, otherwise the
    /// Location header.
    /// </summary>
    public string target = "";
    /// <summary>How many requests it applies to; negative means every one.</summary>
    public int times = -1;

    /// <summary>
    /// A plain, case-sensitive text prefix that takes no notice of segment ends: "/csv" matches
    /// "/csv/costume.csv" and "/csvx" alike. The query is not part of the path tested.
    /// </summary>
    internal bool Matches(string path) => pathPrefix == "*" || path.StartsWith(pathPrefix, StringComparison.Ordinal);
}

/// <summary>
/// The path keeps its percent escapes as they came in the raw URL. The query has no leading "?" and
/// is empty both when there was none and when the "?" had nothing after it.
/// </summary>
public sealed record RecordedRequest(string method, string path, string query, DateTime utc)
{
    /// <summary>Path and query as sent, e.g. "/log/v1/log/T/C/log_play?countPlay=_i3".</summary>
    public string pathAndQuery => query.Length > 0 ? path + "?" + query : path;
}

/// <summary>
/// A small HTTP server on 127.0.0.1 for trying the game's services: remote configuration at /config, the two
/// catalogues at /csv/costume.csv and /csv/cosplay.csv, and the analytics protocol under any path ending in
/// /log/v1/ (session_start, log, set, get). It records every request and can be told to fail, delay, hang,
/// redirect or return garbage.
/// </summary>
public sealed class DevServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Cancelled once, by Dispose; it ends the accept loop and the waits of Hang and Delay.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by _gate. The order of adding is the order of precedence.
    /// </summary>
    private readonly List<Fault> _faults = new();
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();
    /// <summary>
    /// Property texts by the third path segment of set and get, then by name. Values are stored
    /// still encoded and are decoded by TypedValue when read.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, string>> _properties = new();
    /// <summary>
    /// Covers both the list and the countdown of Fault.times, so that two simultaneous requests
    /// cannot use up the same last count.
    /// </summary>
    private readonly object _gate = new();
    private int _sessions;
    private Task? _loop;

    /// <summary>
    /// Stays 0 until Listen has bound a port; the addresses below are built from it.
    /// </summary>
    public int port { get; private set; }
    /// <summary>"http://127.0.0.1:{port}", without a trailing slash.</summary>
    public string baseAddress => $"http://127.0.0.1:{port}";
    public string configUrl => baseAddress + "/config";
    public string costumeCsvUrl => baseAddress + "/csv/costume.csv";
    public string cosplayCsvUrl => baseAddress + "/csv/cosplay.csv";
    public string logBaseUrl => baseAddress + "/log/v1";

    /// <summary>The remote configuration served at /config: a flat object of string values.</summary>
    public ConcurrentDictionary<string, string> config { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Read anew for each request, so a new text is served from the next request on.
    /// </summary>
    public string costumeCsv { get; set; } = "";
    public string cosplayCsv { get; set; } = "";

    /// <summary>
    /// A fresh copy per call, so the caller can index it while handlers go on adding. Keep the
    /// result in a variable when looping.
    /// </summary>
    public IReadOnlyList<RecordedRequest> requests => _requests.ToArray();
    /// <summary>
    /// Compares the path without its query, and "*" has no special meaning here. Requests hit by a
    /// fault count too, because they are recorded first.
    /// </summary>
    public int RequestCount(string pathPrefix) => _requests.Count(r => r.path.StartsWith(pathPrefix, StringComparison.Ordinal));

    /// <summary>Starts on the given port, or on a free one when <paramref name="port"/> is 0.</summary>
    public static DevServer Start(int port = 0)
    {
        var server = new DevServer();
        server.Listen(port);
        return server;
    }

    /// <summary>
    /// A given port is tried once and its failure reaches the caller. With 0, a new free port is
    /// probed after each failure, up to 21 tries (attempts 0 to 20), before the exception gets out.
    /// </summary>
    private void Listen(int requested)
    {
        for (int attempt = 0; ; attempt++)
        {
            int p = requested != 0 ? requested : FreePort();
            // Drops the prefix of a failed attempt, which would otherwise be bound together with
            // the new one.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{p}/");
            try
            {
                _listener.Start();
                port = p;
                break;
            }
            catch (HttpListenerException) when (requested == 0 && attempt < 20)
            {
                // Someone took the port between the probe and the bind; try another.
            }
        }
        // Started only after the bind has succeeded, since the loop waits on a running listener.
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. It is released again before the caller
    /// binds it, hence the retries in Listen.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }

    public void AddFault(Fault fault) { lock (_gate) _faults.Add(fault); }

    public void Fail(string pathPrefix, int times = -1, int status = 500) =>
        AddFault(new Fault { pathPrefix = pathPrefix, kind = FaultKind.Fail, status = status, times = times });

    public void Delay(string pathPrefix, double seconds, int times = -1) =>
        AddFault(new Fault { pathPrefix = pathPrefix, kind = FaultKind.Delay, seconds = seconds, times = times });

    public void Hang(string pathPrefix, int times = -1) => AddFault(new Fault { pathPrefix = pathPrefix, kind = FaultKind.Hang, times = times });

    public void Redirect(string pathPrefix, string target, int times = -1) =>
        AddFault(new Fault { pathPrefix = pathPrefix, kind = FaultKind.Redirect, target = target, times = times });

    public void Garbage(string pathPrefix, int times = -1) => AddFault(new Fault { pathPrefix = pathPrefix, kind = FaultKind.Garbage, times = times });

    /// <summary>
    /// A request that has already taken a fault still plays it out, for example a hang in progress.
    /// </summary>
    public void ClearFaults() { lock (_gate) _faults.Clear(); }

    public void ClearRequests() { while (_requests.TryDequeue(out _)) { } }

    /// <summary>
    /// Reads config.json, costume.csv and cosplay.csv from a folder (each optional). Returns what is wrong with
    /// config.json (not JSON, not an object, a value that is itself an object or list), or null; on an error
    /// nothing of the file is taken.
    /// </summary>
    public string? LoadContent(string folder)
    {
        // Entries are merged into config: names missing from the file keep their present value. An
        // error in config.json returns before the two catalogues are read, and an absent catalogue
        // leaves its text as it was.
        var cfg = Path.Combine(folder, "config.json");
        if (File.Exists(cfg))
        {
            // Gathered apart and copied over only after the whole file has passed, so an error at
            // the last entry leaves config untouched.
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(cfg));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    return $"config.json must be one flat JSON object of texts, not {Article(doc.RootElement.ValueKind)}";
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                        return $"config.json must be flat: \"{p.Name}\" holds {Article(p.Value.ValueKind)}";
                    // Other values keep their JSON spelling: 1.50 becomes "1.50", true becomes
                    // "true" and null becomes "null". For a repeated name the last one wins.
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                }
            }
            catch (JsonException e)
            {
                return $"config.json is not valid JSON ({e.Message})";
            }
            foreach (var kv in values) config[kv.Key] = kv.Value;
        }
        var costume = Path.Combine(folder, "costume.csv");
        if (File.Exists(costume)) costumeCsv = File.ReadAllText(costume);
        var cosplay = Path.Combine(folder, "cosplay.csv");
        if (File.Exists(cosplay)) cosplayCsv = File.ReadAllText(cosplay);
        return null;
    }

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "a true/false value",
    };

    /// <summary>
    /// Gives the earliest added fault that matches and still has uses left, or null. With fail
    /// (times 2) added before an endless delay on one path, the first two requests taken fail and
    /// later ones are delayed.
    /// </summary>
    private Fault? TakeFault(string path)
    {
        lock (_gate)
        {
            foreach (var f in _faults)
            {
                // A used-up fault stays in the list at 0 and is passed over; a negative count is
                // not lowered, so it lasts.
                if (f.times == 0 || !f.Matches(path)) continue;
                if (f.times > 0) f.times--;
                return f;
            }
        }
        return null;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // During a stop the pending wait ends with an exception, which is the normal way out
            // of the loop. A listener error at other times drops only that one request.
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            catch (HttpListenerException) { continue; }
            // Not awaited, so a hanging or delayed request does not hold up the next. Handlers may
            // therefore overtake each other.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        // The raw URL keeps escapes, so an escaped slash or "?" does not disturb the split.
        // "/config?a=1" becomes "/config" and "a=1".
        var raw = ctx.Request.RawUrl ?? "/";
        int q = raw.IndexOf('?');
        string path = q < 0 ? raw : raw[..q];
        string query = q < 0 ? "" : raw[(q + 1)..];
        // Recorded ahead of the fault check, so failed and hung requests show up as well, and so
        // do control requests.
        _requests.Enqueue(new RecordedRequest(ctx.Request.HttpMethod, path, query, DateTime.UtcNow));
        try
        {
            // Control paths are exempt from faults; otherwise a hang on "*" would also block the
            // request that clears it.
            if (!path.StartsWith("/_control/", StringComparison.Ordinal))
            {
                var fault = TakeFault(path);
                if (fault != null)
                {
                    switch (fault.kind)
                    {
                        case FaultKind.Fail:
                            await Write(ctx, fault.status, "text/plain", "simulated failure").ConfigureAwait(false);
                            return;
                        case FaultKind.Hang:
                            try { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                            // Drops the connection without an answer once the server stops.
                            ctx.Response.Abort();
                            return;
                        case FaultKind.Delay:
                            try { await Task.Delay(TimeSpan.FromSeconds(fault.seconds), _stop.Token).ConfigureAwait(false); }
                            catch (OperationCanceledException) { ctx.Response.Abort(); return; }
                            // The only fault that goes on to Route; the other kinds have answered
                            // or aborted and returned.
                            break;
                        case FaultKind.Garbage:
                            await Write(ctx, 200, "application/octet-stream", "<html>\u0001\u0002 not what you asked for {\"status\":").ConfigureAwait(false);
                            return;
                        case FaultKind.Redirect:
                            // Session start carries its redirect inside the protocol, in a normal
                            // 200 answer, so only other paths get the HTTP status.
                            if (path.Contains("/session_start/", StringComparison.Ordinal))
                            {
                                await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 1, ["baseUrl"] = fault.target }).ConfigureAwait(false);
                            }
                            else
                            {
                                ctx.Response.RedirectLocation = fault.target;
                                await Write(ctx, 302, "text/plain", "").ConfigureAwait(false);
                            }
                            return;
                    }
                }
            }
            await Route(ctx, path, query).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away or the server stopped.
        }
    }

    private async Task Route(HttpListenerContext ctx, string path, string query)
    {
        // Serialises a copy, so entries changed meanwhile do not disturb the answer.
        if (path == "/config") { await WriteJson(ctx, new Dictionary<string, string>(config)).ConfigureAwait(false); return; }
        if (path == "/csv/costume.csv") { await Write(ctx, 200, "text/csv", costumeCsv).ConfigureAwait(false); return; }
        if (path == "/csv/cosplay.csv") { await Write(ctx, 200, "text/csv", cosplayCsv).ConfigureAwait(false); return; }
        if (path.StartsWith("/_control/", StringComparison.Ordinal)) { await Control(ctx, path, ParseQuery(query)).ConfigureAwait(false); return; }

        // Searching for the marker at any depth lets a redirected base address with an extra
        // leading folder reach the same handlers.
        int at = path.IndexOf("/log/v1/", StringComparison.Ordinal);
        if (at >= 0)
        {
            // Split first and unescape afterwards, so an escaped slash stays within its segment.
            // "/log/v1/log/T/C/log_play" gives log, T, C, log_play: four parts. A wrong number of
            // parts falls through to the 404.
            var parts = path[(at + "/log/v1/".Length)..].Split('/').Select(Uri.UnescapeDataString).ToArray();
            var args = ParseQuery(query);
            switch (parts[0])
            {
                case "session_start" when parts.Length == 3:
                    // Atomic because handlers run in parallel; the first session is "sess-000001".
                    int n = Interlocked.Increment(ref _sessions);
                    await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0, ["sessionId"] = $"sess-{n:D6}" }).ConfigureAwait(false);
                    return;
                case "log" when parts.Length == 4:
                    await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0 }).ConfigureAwait(false);
                    return;
                case "set" when parts.Length == 3:
                    var props = _properties.GetOrAdd(parts[2], _ => new ConcurrentDictionary<string, string>());
                    // For a repeated name the last value wins; names set earlier and not sent now
                    // are kept.
                    foreach (var (k, v) in args) props[k] = v;
                    await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0 }).ConfigureAwait(false);
                    return;
                case "get" when parts.Length == 3:
                    var data = new Dictionary<string, object?>();
                    var stored = _properties.GetOrAdd(parts[2], _ => new ConcurrentDictionary<string, string>());
                    var keys = args.FirstOrDefault(a => a.key == "keys").value ?? "";
                    // The keys argument must be a typed text list: "_Sa;b" asks for a and b. Any
                    // other type, or no keys at all, gives an empty clientData, and unknown names
                    // are left out of it.
                    foreach (var key in TypedValue(keys) as string[] ?? Array.Empty<string>())
                        if (stored.TryGetValue(key, out var v)) data[key] = TypedValue(v);
                    await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0, ["clientData"] = data }).ConfigureAwait(false);
                    return;
            }
        }
        await Write(ctx, 404, "text/plain", "not found").ConfigureAwait(false);
    }

    /// <summary>/_control/fault?path=/csv&amp;kind=fail&amp;status=503&amp;times=2, /_control/clear, /_control/requests.</summary>
    private async Task Control(HttpListenerContext ctx, string path, List<(string key, string value)> args)
    {
        // The last of several equal names wins, and an absent one gives the default.
        string Arg(string k, string d = "") => args.LastOrDefault(a => a.key == k).value ?? d;
        switch (path)
        {
            case "/_control/fault":
                // A missing kind is refused here as well, since empty text is no enum name.
                if (!Enum.TryParse<FaultKind>(Arg("kind"), ignoreCase: true, out var kind))
                {
                    await Write(ctx, 400, "text/plain", "kind must be fail, delay, hang, redirect or garbage").ConfigureAwait(false);
                    return;
                }
                // Numbers that are absent or do not parse fall back quietly: status 500, no wait,
                // no limit on times.
                AddFault(new Fault
                {
                    pathPrefix = Arg("path", "*"),
                    kind = kind,
                    status = int.TryParse(Arg("status"), out var s) ? s : 500,
                    seconds = double.TryParse(Arg("seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) ? sec : 0,
                    target = Arg("target"),
                    times = int.TryParse(Arg("times"), out var t) ? t : -1,
                });
                await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0 }).ConfigureAwait(false);
                return;
            case "/_control/clear":
                ClearFaults();
                // Also removes the record of this very request, which was queued before it was
                // routed.
                ClearRequests();
                await WriteJson(ctx, new Dictionary<string, object> { ["status"] = 0 }).ConfigureAwait(false);
                return;
            case "/_control/requests":
                // Picks the four plain fields; serialising the records themselves would add
                // pathAndQuery to each entry.
                await WriteJson(ctx, requests.Select(r => new { r.method, r.path, r.query, r.utc }).ToArray()).ConfigureAwait(false);
                return;
        }
        await Write(ctx, 404, "text/plain", "unknown control").ConfigureAwait(false);
    }

    /// <summary>Form-decoded query pairs in order.</summary>
    public static List<(string key, string value)> ParseQuery(string query)
    {
        // "a=1&b&&c=x=y" gives (a, 1), (b, empty) and (c, x=y): empty pairs are skipped and only
        // the first "=" separates. Names are decoded here but values stay escaped, because
        // TypedValue must see the ";" separators before decoding.
        var list = new List<(string, string)>();
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string k = eq < 0 ? pair : pair[..eq], v = eq < 0 ? "" : pair[(eq + 1)..];
            list.Add((WebUtility.UrlDecode(k), v));
        }
        return list;
    }

    /// <summary>Decodes a typed value as the analytics client writes it ("_i3", "_S a;b", plain escaped text).</summary>
    public static object? TypedValue(string raw)
    {
        if (raw.Length >= 2 && raw[0] == '_')
        {
            string body = raw[2..];
            // Split before decoding, so an escaped semicolon stays inside its item. An empty body
            // means an empty list, not a list of one empty text.
            string[] items = body.Length == 0 ? Array.Empty<string>() : body.Split(';').Select(x => WebUtility.UrlDecode(x)).ToArray();
            string one = WebUtility.UrlDecode(body);
            var inv = CultureInfo.InvariantCulture;
            // The letter after the underscore picks the type, small for one value and capital for
            // a list. A single number that does not parse comes back as text, while list items
            // must parse or throw. An unknown letter leaves the switch, and the whole text is
            // decoded, underscore included.
            switch (raw[1])
            {
                case 'i': return int.TryParse(one, NumberStyles.Integer, inv, out var i) ? i : one;
                case 'l': return long.TryParse(one, NumberStyles.Integer, inv, out var l) ? l : one;
                case 'f':
                case 'd': return double.TryParse(one, NumberStyles.Float, inv, out var d) ? d : one;
                case 'b': return one == "True";
                case 'I': return items.Select(x => int.Parse(x, inv)).ToArray();
                case 'L': return items.Select(x => long.Parse(x, inv)).ToArray();
                case 'F':
                case 'D': return items.Select(x => double.Parse(x, inv)).ToArray();
                case 'B': return items.Select(x => x == "True").ToArray();
                case 'S': return items;
            }
        }
        return WebUtility.UrlDecode(raw);
    }

    /// <summary>
    /// The HTTP status is 200 even for a protocol-level refusal; that is told by the status field
    /// in the body.
    /// </summary>
    private static Task WriteJson(HttpListenerContext ctx, object body) =>
        Write(ctx, 200, "application/json", JsonSerializer.Serialize(body));

    private static async Task Write(HttpListenerContext ctx, int status, string contentType, string body)
    {
        // The length header counts UTF-8 bytes, not characters, and must be set with the status
        // before the first byte is written.
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        // Makes a second call do nothing.
        if (_stop.IsCancellationRequested) return;
        // Cancelled before the listener stops, so the accept loop takes the resulting exception as
        // the end and not as a failed request.
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        try { _listener.Close(); } catch (ObjectDisposedException) { }
        // Waits at most two seconds, and for the accept loop only; handlers still running are not
        // waited for.
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
