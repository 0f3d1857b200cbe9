/*
 * Keeps string values in two layers, the activated set over the defaults, and converts a text to a
 * number or bool only when a typed getter asks. The activated set comes from the cache file on
 * first need and is replaced whole by a fetch that parses, which SaveCache then writes back.
 * RemoteConfigManager checks dependencies, passes settings and defaults, calls FetchAndActivate,
 * then reads each of the keys through GetString. The event methods touch none of these values and
 * only write to the analytics sink.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Korvel;

/// <summary>
/// The remote-configuration and analytics SDK on one machine: values are a flat JSON object of strings fetched
/// from an https address (or http on this machine); the last good values are kept in the data folder and serve
/// when a fetch fails; with no address, no values exist and the built-in defaults of the record apply.
/// Analytics events are appended to "analytics.jsonl".
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigSdk
{
    /// <summary>
    /// The same 1,048,576 bytes bound the download, the cache read and the cache write, so
    /// SaveCache does not leave a file too big to load.
    /// </summary>
    public const long MaxBodyBytes = 1 << 20;
    public const string CacheFileName = "remote-config.json";

    private readonly string _url;
    private Dictionary<string, string>? _activated;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative infinity makes the time since the last fetch infinite, so the first fetch passes
    /// whatever minimum interval is set.
    /// </summary>
    private double _lastFetchAt = double.NegativeInfinity;
    private bool _cacheRead;

    public JsonLinesSink analytics { get; }
    public RemoteConfigSettings settings { get; private set; } = new();
    public string cachePath => Path.Combine(Application.persistentDataPath, "KorvelSdk", CacheFileName);
    public int fetchCount { get; private set; }

    public LocalRemoteConfigService(string? url, JsonLinesSink? analytics = null)
    {
        _url = url?.Trim() ?? "";
        this.analytics = analytics ?? new JsonLinesSink("analytics.jsonl");
    }

    public void CheckAndFixDependencies(Action<RemoteConfigDependencyStatus> done) =>
        MainThread.Post(() => done(RemoteConfigDependencyStatus.Available));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>>? parameters = null)
    {
        var fields = new List<KeyValuePair<string, object?>> { new("event", name) };
        if (parameters != null && parameters.Count > 0)
        {
            // A repeated parameter name keeps its last value.
            var p = new Dictionary<string, object?>();
            foreach (var kv in parameters) p[kv.Key] = kv.Value;
            fields.Add(new("params", p));
        }
        analytics.Write("event", fields);
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var p = new Dictionary<string, object?>();
        foreach (var kv in parameters) p[kv.Key] = kv.Value;
        analytics.Write("event", new KeyValuePair<string, object?>[] { new("event", name), new("params", p) });
    }

    public void LogLogin() => analytics.Write("login", Array.Empty<KeyValuePair<string, object?>>());

    public void SetSettings(RemoteConfigSettings settings, Action done)
    {
        this.settings = settings;
        MainThread.Post(done);
    }

    public void SetDefaults(IDictionary<string, object> defaults, Action done)
    {
        _defaults.Clear();
        // Invariant text keeps defaults readable by the typed getters under any system language:
        // 1.5 is stored as "1.5", not "1,5". A null becomes "".
        foreach (var kv in defaults) _defaults[kv.Key] = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "";
        MainThread.Post(done);
    }

    public void FetchAndActivate(Action<bool> done)
    {
        // The cache comes first so that the early exits below still leave the last good values
        // readable, and a fetched set is compared with the cached one.
        EnsureCacheLoaded();
        if (_url.Length == 0) { MainThread.Post(() => done(false)); return; }
        if (!ServiceUrls.IsSecureOrLoopback(_url))
        {
            Log.Warning($"Remote config address refused (https, or http on this machine only): {ServiceUrls.Describe(_url)}");
            MainThread.Post(() => done(false));
            return;
        }
        double now = Time.realtimeSinceStartupAsDouble;
        // With the manager's 1,000 ms, a call 0.4 s after the last fetch gives 400 and is turned
        // away; one 1.5 s after gives 1,500 and goes ahead.
        if ((now - _lastFetchAt) * 1000 < settings.minimumFetchInternalInMilliseconds)
        {
            MainThread.Post(() => done(false));
            return;
        }
        // Stamped as the request starts, so a failed fetch holds back the next one too. A missing
        // or refused address has already returned and uses up no interval.
        _lastFetchAt = now;
        fetchCount++;
        // Zero or a negative timeout becomes 1 ms, and ten minutes is the longest wait.
        var timeout = TimeSpan.FromMilliseconds(Math.Clamp(settings.fetchTimeoutInMilliseconds, 1, 600_000));
        ServiceHttp.Get(_url, result =>
        {
            if (!result.success)
            {
                Log.Warning($"Remote config fetch failed ({result.error}); the last good values stay");
                done(false);
                return;
            }
            if (!TryParseFlat(result.text, out var values, out var why))
            {
                Log.Warning($"Remote config from {ServiceUrls.Describe(_url)} is not a flat object of strings ({why}); the last good values stay");
                done(false);
                return;
            }
            // Must be worked out before the swap below. It is true when no set was active or when
            // a key or text differs; the manager reloads either way.
            bool changed = _activated == null || !SameValues(_activated, values);
            _activated = values;
            SaveCache(values);
            done(changed);
        }, timeout: timeout, maxBytes: MaxBodyBytes);
    }

    public IEnumerable<string>? keys
    {
        get
        {
            EnsureCacheLoaded();
            // A fresh list, so a caller can call GetString while walking it even if the activated
            // set is replaced.
            var all = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            if (_activated != null) foreach (var k in _activated.Keys) if (seen.Add(k)) all.Add(k);
            foreach (var k in _defaults.Keys) if (seen.Add(k)) all.Add(k);
            return all;
        }
    }

    public string GetString(string key)
    {
        EnsureCacheLoaded();
        if (_activated != null && _activated.TryGetValue(key, out var v)) return v;
        // An unknown key gives "", which GetLong and GetDouble reject with a FormatException; the
        // manager's typed getters catch that and return the caller's default.
        return _defaults.TryGetValue(key, out var d) ? d : "";
    }

    /// <summary>
    /// Takes digits and a leading sign only: "-5" passes, while "1.5" and "1,000" throw.
    /// </summary>
    public long GetLong(string key) => long.Parse(GetString(key).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public bool GetBool(string key) => FlatRecord.TryConvert(GetString(key), typeof(bool), out var b)
        ? (bool)b! : throw new FormatException($"'{key}' is not a bool");

    /// <summary>
    /// An exponent is accepted here, so "1e3" reads as 1000.
    /// </summary>
    public double GetDouble(string key) => double.Parse(GetString(key).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A JSON object whose values are strings (numbers and bools are taken as their text).</summary>
    public static bool TryParseFlat(string text, out Dictionary<string, string> values, out string why)
    {
        // On a false return this may hold the pairs read before the bad one, so callers use it
        // only on true.
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A repeated key is ambiguous; the first value stands, whatever a later one says.
                if (values.ContainsKey(p.Name))
                {
                    Log.Warning($"Remote config: '{p.Name}' appears more than once; its first value is kept");
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number:
                    case JsonValueKind.True:
                    // Raw text keeps a number as it was written: 1.50 stays "1.50".
                    case JsonValueKind.False: values[p.Name] = p.Value.GetRawText(); break;
                    // One null, array or nested object rejects the whole set, so a half-read
                    // configuration is not activated.
                    default: why = $"'{p.Name}' is not a text"; return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        // With equal counts, finding each key of a in b with the same text proves the sets equal,
        // without a second pass.
        if (a.Count != b.Count) return false;
        foreach (var kv in a) if (!b.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        return true;
    }

    private void EnsureCacheLoaded()
    {
        if (_activated != null || _cacheRead) return;
        // Set before the read, so a missing or bad cache is tried once and not at each GetString
        // while _activated stays null.
        _cacheRead = true;
        var path = cachePath;
        DataFile.CleanStaleTemps(Path.GetDirectoryName(path)!);
        var read = DataFile.Read(path, MaxBodyBytes);
        switch (read.status)
        {
            case DataFile.Status.Missing:
                return;
            case DataFile.Status.Failed:
                Log.Warning($"Cached remote config could not be read: {read.problem}");
                return;
            case DataFile.Status.Refused:
                string? aside = DataFile.SetAside(path, out _);
                Log.Warning($"Cached remote config set aside ({read.problem}){(aside != null ? "" : "; it could not be moved")}");
                return;
        }
        // If the text does not parse, _activated stays null and the defaults answer until a fetch
        // succeeds.
        if (TryParseFlat(System.Text.Encoding.UTF8.GetString(read.bytes), out var values, out var why)) _activated = values;
        else Log.Warning($"Cached remote config ignored: {why}");
    }

    private void SaveCache(Dictionary<string, string> values)
    {
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(values);
            // The next start would set a bigger cache aside unread, so the previous one is the better keep.
            if (bytes.Length > MaxBodyBytes) { Log.Warning($"Remote config not cached: {bytes.Length} bytes is more than a cache may hold"); return; }
            AtomicFile.WriteAllBytes(cachePath, bytes);
        }
        catch (Exception e) { Log.Warning($"Remote config could not be cached: {e.Message}"); }
    }
}
