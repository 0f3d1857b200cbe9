using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Korvel;

/// <summary>
/// Client of the maker's analytics server: plain GET requests whose path names the app, the installation and
/// the event. Opens a session, sends events and user properties, and keeps what could not be sent yet in a
/// pending queue that is retried one request at a time. Never blocks the frame loop.
/// </summary>
public sealed partial class KorvelLog : Component
{
    public const string CLIENT_ID = "KorvelSdk.Log.clientId";
    public const float SESSION_START_RETRY_TIME = 5;
    /// <summary>
    /// Works out to six sends per address. An entry queued before the session starts at 0 and is
    /// dropped when its sixth failure makes the count 6; one that failed when sent directly starts
    /// at 1 and has five more tries.
    /// </summary>
    public const int MAX_LOG_RETRIES = 5;
    public const float LOG_RETRY_TIME = 2;
    /// <summary>
    /// The letters and the length below have to agree with ClientIdPattern. Otherwise a new id
    /// would fail the check at the next start, and the installation would get another one each
    /// time.
    /// </summary>
    public const string CHARS = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int CLIENT_ID_LENGTH = 24;
    /// <summary>Session-start redirects followed in a row before the start counts as failed.</summary>
    public const int MAX_REDIRECTS = 3;

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>
    /// A redirect replaces this in memory only, so the next run begins with the configured address
    /// again.
    /// </summary>
    public string baseUrl = KorvelServiceSettings.CONFIG.logBaseUrl;
    public string? sessionId;
    public string? clientId;
    public string appToken = KorvelServiceSettings.CONFIG.logDebugToken;
    public int appVersion = 1;
    public int platform = 4;
    public bool autoStart = true;
    /// <summary>
    /// True while a queued request is under way, which is what limits the queue to one at a time.
    /// </summary>
    public bool processPending;
    public List<UrlEntry> pendingRequests = new();

    private bool _sessionStarting;
    private int _redirectsInARow;
    private ServiceTimer? _sessionRetry, _queueRetry;

    public static KorvelLog? Instance { get; private set; }

    static KorvelLog()
    {
        ServicesRuntime.RegisterReset(() => Instance = null);
    }

    /// <summary>
    /// Turns on the detailed messages. It is worked out at each use, so it follows appToken when
    /// Awake replaces it.
    /// </summary>
    private bool isDebug => appToken == KorvelServiceSettings.CONFIG.logDebugToken;

    [GeneratedRegex("^[a-z0-9]{24}$")]
    private static partial Regex ClientIdPattern();

    /// <summary>Creates the persistent "KorvelLog" object with the client.</summary>
    public static void Init()
    {
        var node = new Node("KorvelLog");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<KorvelLog>();
    }

    protected override void Awake()
    {
        Instance = this;
        // Init does this for its own node; here it also covers a component that was put on some
        // other root node.
        if (node.parent == null) Node.DontDestroyOnLoad(node);
        platform = 4;
        clientId = Prefs.GetString(CLIENT_ID, "");
        // An id that is not ours (edited, damaged, or from an old format) would go into the path as is.
        if (!IsValidClientId(clientId))
        {
            clientId = NewClientId();
            // Stored at once, so the next start finds the same id.
            Prefs.SetString(CLIENT_ID, clientId);
        }
        appToken = KorvelConfig.CONFIG.appToken;
        appVersion = AppVersion(Application.version, KorvelSdk.abTestId);
        // Has to stay last: the session address is built from the id, token and version set above.
        if (autoStart) SessionStart();
    }

    protected override void OnDestroy()
    {
        _sessionRetry?.Kill();
        _queueRetry?.Kill();
        // Only the current instance clears the field, so destroying an older one does not cut off
        // a newer one.
        if (Instance == this) Instance = null;
    }

    public static bool IsValidClientId(string? id) => id != null && ClientIdPattern().IsMatch(id);

    public static string NewClientId()
    {
        Span<char> chars = stackalloc char[CLIENT_ID_LENGTH];
        // GetInt32 gives each of the 36 characters the same chance, and the cryptographic source
        // makes equal ids on two installations very unlikely.
        for (int i = 0; i < chars.Length; i++) chars[i] = CHARS[RandomNumberGenerator.GetInt32(CHARS.Length)];
        return new string(chars);
    }

    /// <summary>
    /// The version number sent at session start: from "major.minor" texts (or any text starting "1."), the minor
    /// number, offset by the A/B test group when one is set.
    /// </summary>
    public static int AppVersion(string? versionText, int abTestId)
    {
        // "1.7" gives 7, and with test group 2 it gives 7 + 2 * 1000 = 2007. A negative group adds
        // nothing. "1.7.3" is accepted because it starts with 1, while "2.5.1" is reported as an
        // error and gives 1.
        var parts = (versionText ?? "").Split('.');
        bool firstIsOne = parts.Length > 0 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var first) && first == 1;
        // The second length test is for a bare "1", which passes the first part of the condition
        // but has no minor number.
        if ((parts.Length == 2 || firstIsOne) && parts.Length >= 2
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return abTestId < 0 ? n : abTestId + n * 1000;
        Engine.Log.Error("Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ...");
        return 1;
    }

    // ---------- public surface ----------

    public static void Log(string eventName, params object?[] keyValues) => Instance?._Log(eventName, keyValues);

    public static void SetProperties(params object?[] keyValues) => Instance?._SetProperties(keyValues);

    public static void GetProperties<T>(Action<GetPropertiesResponse<T>?>? done, params string[] keys) => Instance?._GetProperties(done, keys);

    // ---------- addresses ----------

    private string T => KorvelLogQuery.Segment(appToken);
    private string C => KorvelLogQuery.Segment(clientId);

    public string SessionStartUrl() => KorvelLogQuery.Join(baseUrl,
        string.Format(CultureInfo.InvariantCulture, "session_start/{0}/{1}?version=_i{2}&platform=_i{3}", T, C, appVersion, platform), "");

    /// <summary>
    /// Built when the event is logged, so a queued event keeps the token and client id of that
    /// moment. Only its base address can change later, in MoveBase.
    /// </summary>
    public string EventUrl(string eventName, object?[]? keyValues) => KorvelLogQuery.Join(baseUrl,
        string.Format(CultureInfo.InvariantCulture, "log/{0}/{1}/{2}", T, C, KorvelLogQuery.Segment(eventName)), KorvelLogQuery.Build(keyValues));

    public string SetPropertiesUrl(object?[]? keyValues) => KorvelLogQuery.Join(baseUrl,
        string.Format(CultureInfo.InvariantCulture, "set/{0}/{1}", T, C), KorvelLogQuery.Build(keyValues));

    public string GetPropertiesUrl(string[] keys) => KorvelLogQuery.Join(baseUrl,
        string.Format(CultureInfo.InvariantCulture, "get/{0}/{1}", T, C), KorvelLogQuery.Build(new object?[] { "keys", keys }));

    private bool hasServer => !string.IsNullOrWhiteSpace(baseUrl);

    // ---------- session ----------

    /// <summary>Opens the session unless one exists or is being opened.</summary>
    public void SessionStart()
    {
        if (!string.IsNullOrEmpty(sessionId) || _sessionStarting || !hasServer) return;
        // Stops a waiting retry, so a start made by hand is not followed by a second one from the
        // timer.
        _sessionRetry?.Kill();
        _sessionStarting = true;
        var url = SessionStartUrl();
        Send(url, (ok, body) =>
        {
            // Cleared first, because the SessionStart after a redirect would otherwise return at
            // once.
            _sessionStarting = false;
            if (isDestroyed) return;
            SessionStartResponse? resp = null;
            // Stays null for a failed request or an unreadable answer; neither status then matches
            // and the code falls through to the retry.
            if (ok) resp = Parse<SessionStartResponse>(body);
            if (resp?.status == SessionStartResponse.STATUS_REDIRECT)
            {
                // Follows three redirects in a row and refuses the fourth, so servers pointing at
                // each other cannot keep the client busy without a pause. The new address also has
                // to be https or a loopback one.
                if (_redirectsInARow < MAX_REDIRECTS && ServiceUrls.IsSecureOrLoopback(resp.baseUrl))
                {
                    _redirectsInARow++;
                    // Before the restart, which builds its address from baseUrl.
                    MoveBase(resp.baseUrl!);
                    SessionStart();
                    return;
                }
                Engine.Log.Warning(_redirectsInARow >= MAX_REDIRECTS
                    ? $"Analytics session start: more than {MAX_REDIRECTS} redirects in a row; trying again later"
                    : "Analytics session start: redirect to an address that is not https refused");
            }
            // The chain ends here, so the next attempt may follow three redirects again.
            _redirectsInARow = 0;
            // An OK without a session id counts as a failure, since an empty id would leave events
            // waiting in the queue.
            if (resp?.status == SessionStartResponse.STATUS_OK && !string.IsNullOrEmpty(resp.sessionId))
            {
                sessionId = resp.sessionId;
                if (isDebug) Engine.Log.Message("sessionId: " + sessionId);
                ProcessPendingRequests();
                return;
            }
            // Reached by each failed or refused start; the attempts go on at this interval without
            // a limit.
            _sessionRetry = ServiceTimers.After(SESSION_START_RETRY_TIME, SessionStart);
        });
    }

    /// <summary>
    /// Takes the new base and moves the queued requests with it: they were addressed before the server said where
    /// it lives now, and would otherwise keep going to the old address.
    /// </summary>
    private void MoveBase(string newBase)
    {
        // Adding exactly one slash lets a base written with or without it match. It also keeps a
        // base from matching an address that merely begins with the same letters.
        string old = baseUrl.TrimEnd('/') + "/";
        baseUrl = newBase;
        string next = newBase.TrimEnd('/') + "/";
        foreach (var entry in pendingRequests)
            if (entry.url.StartsWith(old, StringComparison.Ordinal)) entry.url = next + entry.url[old.Length..];
    }

    // ---------- events ----------

    public void _Log(string eventName, object?[]? keyValues) => SendOrQueue(EventUrl(eventName, keyValues));

    public void _SetProperties(object?[]? keyValues) => SendOrQueue(SetPropertiesUrl(keyValues));

    public void _GetProperties<T>(Action<GetPropertiesResponse<T>?>? done, string[]? keys)
    {
        if (string.IsNullOrEmpty(sessionId))
        {
            // Answers at once without a request. After a request that failed or could not be read,
            // done gets null instead.
            done?.Invoke(new GetPropertiesResponse<T> { status = 1, message = "Session null. Call Start first" });
            return;
        }
        if (keys == null || keys.Length == 0)
        {
            if (isDebug) Engine.Log.Message("Empty keys. Ignore request!");
            return;
        }
        Send(GetPropertiesUrl(keys), (ok, body) => done?.Invoke(ok ? Parse<GetPropertiesResponse<T>>(body) : null));
    }

    private void SendOrQueue(string url)
    {
        // No analytics server configured: nothing would ever be sent, so nothing is kept.
        if (!hasServer) return;
        if (!string.IsNullOrEmpty(sessionId))
        {
            Send(url, (ok, _) =>
            {
                if (ok || isDestroyed) return;
                // The direct send was already the first try, so the count starts at 1. Newer
                // events do not wait for this one, so the server may receive them in a different
                // order.
                Enqueue(new UrlEntry { url = url, retryCount = 1 });
                ProcessPendingRequests();
            });
            return;
        }
        // Nothing is sent from here; the successful session start empties the queue.
        Enqueue(new UrlEntry { url = url, retryCount = 0 });
    }

    /// <summary>Requests kept while there is no session or the server fails; past this the oldest is dropped.</summary>
    public const int MAX_PENDING = 256;

    private void Enqueue(UrlEntry entry)
    {
        if (isDebug) Engine.Log.Message("add queue: " + entry.url);
        if (pendingRequests.Count >= MAX_PENDING)
        {
            pendingRequests.RemoveAt(0);
            Engine.Log.Warning($"Analytics: more than {MAX_PENDING} requests waiting; the oldest is dropped");
        }
        pendingRequests.Add(entry);
    }

    public void ProcessPendingRequests()
    {
        // Can be called at any time: while a request is under way the call returns, and the answer
        // to that request carries the queue on.
        if (processPending || pendingRequests.Count == 0 || isDestroyed) return;
        if (isDebug) Engine.Log.Message("queue: " + pendingRequests.Count);
        var entry = pendingRequests[0];
        // Taken out while it is being sent and put back at the front after a failure, so the
        // entries behind it keep their order.
        pendingRequests.RemoveAt(0);
        processPending = true;
        Send(entry.url, (ok, _) =>
        {
            processPending = false;
            if (isDestroyed) return;
            if (ok) { ProcessPendingRequests(); return; }
            entry.retryCount++;
            if (entry.retryCount <= MAX_LOG_RETRIES)
            {
                pendingRequests.Insert(0, entry);
                // Keeps a single retry timer. While it waits, a failed direct send can also start
                // the queue again sooner.
                _queueRetry?.Kill();
                _queueRetry = ServiceTimers.After(LOG_RETRY_TIME, ProcessPendingRequests);
            }
            else
            {
                if (isDebug) Engine.Log.Message("discard log: " + entry.url);
                // Goes on after dropping an entry, so one address that keeps failing does not hold
                // up those behind it.
                ProcessPendingRequests();
            }
        });
    }

    // ---------- transport ----------

    /// <summary>GET; success is a request that completed with a readable JSON object as its body.</summary>
    private void Send(string url, Action<bool, string> done)
    {
        if (isDebug) Engine.Log.Message(url);
        ServiceHttp.Get(url, r =>
        {
            if (isDebug) Engine.Log.Message(r.text);
            // The body is parsed only after a successful request, so a failed connection does not
            // also log a warning about JSON. An HTML page from a proxy counts as a failure and is
            // retried.
            bool ok = r.success && IsJsonObject(r.text);
            done(ok, r.text);
        });
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // A valid array, number or string is still a failure, because the response classes
            // need an object. The document is disposed because it uses pooled memory.
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException e)
        {
            Engine.Log.Warning($"Analytics response is not JSON: {e.Message}");
            return false;
        }
    }

    private static TResp? Parse<TResp>(string body) where TResp : class
    {
        // The body is known to be an object, but a field can still have the wrong type. That is
        // logged and returned as null, which the session start treats as a failure.
        try { return JsonSerializer.Deserialize<TResp>(body, s_json); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "Analytics response");
            return null;
        }
    }
}
