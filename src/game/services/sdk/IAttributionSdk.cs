namespace Korvel;

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>The attribution SDK as <see cref="AttributionManager"/> uses it.</summary>
public interface IAttributionSdk
{
    void Start(string appToken, AttributionEnvironment environment, bool suppressLogs);
    void TrackEvent(string eventToken);
    void TrackAdRevenue(string source, double revenue, string currency, string? network, string? adUnit, string? placement);
}

/// <summary>
/// The attribution SDK on one machine: what it would send is appended to "attribution.jsonl". Tokens are recorded
/// only as a short fingerprint, so the file can show which token was used without holding it.
/// </summary>
public sealed class RecordingAttributionSdk : IAttributionSdk
{
    public JsonLinesSink sink { get; }
    public bool started { get; private set; }

    public RecordingAttributionSdk(JsonLinesSink? sink = null)
    {
        this.sink = sink ?? new JsonLinesSink("attribution.jsonl");
    }

    public static string Fingerprint(string token)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token ?? ""));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    public void Start(string appToken, AttributionEnvironment environment, bool suppressLogs)
    {
        started = true;
        sink.Write("start", new KeyValuePair<string, object?>[]
        {
            new("app", Fingerprint(appToken)), new("environment", environment.ToString()),
        });
    }

    public void TrackEvent(string eventToken)
    {
        if (!started) return;
        sink.Write("event", new KeyValuePair<string, object?>[] { new("event", Fingerprint(eventToken)) });
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string? network, string? adUnit, string? placement)
    {
        if (!started) return;
        sink.Write("ad_revenue", new KeyValuePair<string, object?>[]
        {
            new("source", source), new("revenue", revenue), new("currency", currency),
            new("network", network), new("adUnit", adUnit), new("placement", placement),
        });
    }
}
