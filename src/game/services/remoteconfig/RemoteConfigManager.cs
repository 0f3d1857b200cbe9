using Engine;

namespace Korvel;

/// <summary>
/// Starts the remote-configuration SDK, fetches and activates the values, and turns them into
/// <see cref="RemoteConfig.CONFIG"/>. The load, the swap of the record and the loaded event run on the main thread.
/// </summary>
public static class RemoteConfigManager
{
    /// <summary>Raised after each successful load. Not replayed: late subscribers read <see cref="RemoteConfig.CONFIG"/> when they start.</summary>
    public static event Action? eventRemoteConfigLoaded;

    private static volatile bool s_servicesInitialized;
    /// <summary>False until the SDK reports its dependencies available.</summary>
    public static bool servicesInitialized
    {
        get => s_servicesInitialized;
        set => s_servicesInitialized = value;
    }

    /// <summary>Whether a load has completed in this run (components that start later apply it themselves).</summary>
    public static bool hasLoaded { get; private set; }

    /// <summary>Consulted only by <see cref="GetStringValueConfig"/> when the SDK fails.</summary>
    public static Dictionary<string, object> defaultConfig { get; } = new(StringComparer.Ordinal);

    /// <summary>The SDK in use; the game's start-up puts the stand-in here, tests their own.</summary>
    public static IRemoteConfigSdk? sdk { get; set; }

    /// <summary>Makes the SDK when <see cref="Init"/> runs without one.</summary>
    public static Func<IRemoteConfigSdk> sdkFactory { get; set; } = DefaultSdk;

    static RemoteConfigManager()
    {
        ServicesRuntime.RegisterReset(() =>
        {
            eventRemoteConfigLoaded = null;
            s_servicesInitialized = false;
            hasLoaded = false;
            defaultConfig.Clear();
            s_lastValues = new Dictionary<string, string>(StringComparer.Ordinal);
            sdk = null;
            sdkFactory = DefaultSdk;
        });
    }

    private static IRemoteConfigSdk DefaultSdk() => new LocalRemoteConfigService(KorvelServiceSettings.CONFIG.remoteConfigUrl);

    public static void Init()
    {
        Engine.Log.Message("RemoteConfigManager Init: checking the remote-configuration service");
        try
        {
            var s = sdk ??= sdkFactory();
            s.CheckAndFixDependencies(status =>
            {
                Engine.Log.Message($"RemoteConfigManager: dependency status {status}");
                if (status != RemoteConfigDependencyStatus.Available)
                {
                    s_servicesInitialized = false;
                    Engine.Log.Error($"RemoteConfigManager: the remote-configuration service is not available ({status})");
                    return;
                }
                s_servicesInitialized = true;
                s.LogLogin();
                Engine.Log.Message("InitRemoteConfig");
                Fetch(s);
            });
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "RemoteConfigManager Init");
        }
    }

    private static void Fetch(IRemoteConfigSdk s)
    {
        var settings = s.settings;
        settings.minimumFetchInternalInMilliseconds = 1_000;
        settings.fetchTimeoutInMilliseconds = 10_000;
        s.SetSettings(settings, () =>
            s.SetDefaults(new Dictionary<string, object>(), () =>
                s.FetchAndActivate(_ => MainThread.Post(LoadRemoteConfig))));
    }

    /// <summary>Reads every key the SDK knows into a new record; a text that does not fit leaves everything as it was.</summary>
    public static void LoadRemoteConfig()
    {
        Engine.Log.Message("LoadRemoteConfig");
        var s = sdk;
        var keys = s?.keys;
        if (s == null || keys == null) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        RemoteConfig next;
        try
        {
            foreach (var key in keys) map[key] = s.GetString(key) ?? "";
            next = RemoteConfig.FromValues(map);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"LoadRemoteConfig failed, the previous config stays: {e.Message}");
            return;
        }
        RemoteConfig.CONFIG = next;
        next.DecodeData();
        Engine.Log.Message("LoadRemoteConfig Complete: " + Changes(s_lastValues, map));
        s_lastValues = map;
        hasLoaded = true;
        var handlers = eventRemoteConfigLoaded;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Engine.Log.Exception(e, "eventRemoteConfigLoaded handler"); }
        }
    }

    // What the last load read, so the log names only what changed.
    private static Dictionary<string, string> s_lastValues = new(StringComparer.Ordinal);

    /// <summary>
    /// The keys whose values differ from the previous load, with their new values; an address shows without its
    /// query or user part, and a value under a key that names a secret not at all.
    /// </summary>
    internal static string Changes(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after)
    {
        var parts = new List<string>();
        foreach (var (key, value) in after)
            if (!before.TryGetValue(key, out var old) || old != value) parts.Add($"{key}={Shown(key, value)}");
        foreach (var key in before.Keys)
            if (!after.ContainsKey(key)) parts.Add($"{key} removed");
        return parts.Count == 0 ? "nothing changed" : string.Join(", ", parts);
    }

    private static readonly string[] s_secretWords = { "token", "secret", "key", "password", "auth" };

    private static string Shown(string key, string value)
    {
        if (s_secretWords.Any(w => key.Contains(w, StringComparison.OrdinalIgnoreCase))) return "(hidden)";
        if (value.Contains("://", StringComparison.Ordinal)) return ServiceUrls.Describe(value);
        return value.Length > 80 ? value[..80] + "…" : value;
    }

    public static string GetStringValueConfig(string key, string @default)
    {
        try
        {
            var v = Require().GetString(key);
            return string.IsNullOrEmpty(v) ? @default : v;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"GetStringValueConfig '{key}': {e.Message}");
            return defaultConfig.TryGetValue(key, out var d) ? Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture) ?? @default : @default;
        }
    }

    public static int GetIntValueConfig(string key, int @default)
    {
        try { return (int)Require().GetLong(key); }
        catch { return @default; }
    }

    public static bool GetBoolValueConfig(string key, bool @default)
    {
        try { return Require().GetBool(key); }
        catch { return @default; }
    }

    public static float GetFloatValueConfig(string key, float @default)
    {
        try { return (float)Require().GetDouble(key); }
        catch { return @default; }
    }

    private static IRemoteConfigSdk Require() => sdk ?? throw new InvalidOperationException("the remote-configuration service has not started");

    /// <summary>A vendor analytics event with "success" = 1; only once the SDK reported itself available.</summary>
    public static void Log(string key)
    {
        if (!s_servicesInitialized || sdk == null) return;
        try { sdk.LogEvent(key, new[] { new KeyValuePair<string, long>("success", 1) }); }
        catch (Exception e) { Engine.Log.Warning($"Analytics event '{key}' failed: {e.Message}"); }
    }

    /// <summary>The vendor analytics' standard login event.</summary>
    public static void EventLogin()
    {
        if (!s_servicesInitialized || sdk == null) return;
        try { sdk.LogLogin(); }
        catch (Exception e) { Engine.Log.Warning($"Analytics login event failed: {e.Message}"); }
    }

    /// <summary>Mixed-parameter vendor event (advertising revenue); only once the SDK is available.</summary>
    internal static void LogWithParameters(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!s_servicesInitialized || sdk == null) return;
        try { sdk.LogEvent(name, parameters); }
        catch (Exception e) { Engine.Log.Warning($"Analytics event '{name}' failed: {e.Message}"); }
    }
}
