using Engine;

namespace Korvel;

/// <summary>
/// The SDK settings of the build: tokens, keys and ad unit ids, read from the settings resource
/// "KorvelSdk/korvel-service" (one "key = value" line per field) and from a per-user copy beside the saves.
/// </summary>
/// <remarks>
/// Several fields are keys and tokens: never write the record whole into a log or an error; name the field instead.
/// </remarks>
public sealed class KorvelConfig
{
    public static KorvelConfig CONFIG { get; set; } = new();

    static KorvelConfig()
    {
        ServicesRuntime.RegisterReset(() => CONFIG = new KorvelConfig());
    }

    public int korvelAppId = -1;
    public string appToken = "vrun";
    public bool freeAds;

    // A second advertising network; carried for builds that use it.
    public string altAdsAppIdAndroid = "";
    public string altAdsBannerAndroid = "";
    public string altAdsInterstitialAndroid = "";
    public string altAdsRewardedAndroid = "";
    public string altAdsAppIdIos = "";
    public string altAdsBannerIos = "";
    public string altAdsInterstitialIos = "";
    public string altAdsRewardedIos = "";

    /// <summary>Key of the mediation SDK; lives in the settings resource, not in code.</summary>
    public string adsSdkKey = "";
    public string adsBannerBottom = "";
    public string adsBannerTop = "";
    public string adsInterstitial = "";
    public string adsRewarded = "";
    public string adsAppOpen = "";
    public string adsBannerBottomIos = "";
    public string adsBannerTopIos = "";
    public string adsInterstitialIos = "";
    public string adsRewardedIos = "";
    public string adsAppOpenIos = "";

    // A third advertising network; carried for builds that use it.
    public string extraAdsAppKey = "";
    public string extraAdsAppKeyIos = "";

    public string attributionAppToken = "";
    public string attributionEventShowInterstitial = "";
    public string attributionEventShowRewarded = "";
    public string attributionEventCompleteRewarded = "";

    /// <summary>Names only: the values may be secrets.</summary>
    public override string ToString() => nameof(KorvelConfig);

    /// <summary>
    /// Reads the settings resource, then the per-user copy, whose keys override the resource's. A line that is not
    /// one "key = value" pair is skipped; a key repeated within one file, or a value that does not fit its field,
    /// is an error (it ends the SDK start-up) that names the key but never the value.
    /// </summary>
    public static void Init()
    {
        Log.Message("KorvelConfig Init");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var content = KorvelServiceFile.ReadContentText();
        if (!string.IsNullOrEmpty(content))
            ApplyLines(map, content, KorvelServiceFile.RESOURCE, overrides: false);
        var user = KorvelServiceFile.ReadUserText();
        if (!string.IsNullOrEmpty(user))
            ApplyLines(map, user, "the per-user service settings", overrides: true);
        KorvelServiceSettings.Build(map);
    }

    private static void ApplyLines(Dictionary<string, string> map, string text, string source, bool overrides)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in KorvelServiceFile.ParseLines(text))
        {
            if (!seen.Add(key)) throw new InvalidOperationException($"{source}: the key '{key}' appears twice");
            if (!overrides && map.ContainsKey(key)) throw new InvalidOperationException($"{source}: the key '{key}' appears twice");
            map[key] = value;
            var next = new KorvelConfig();
            try { FlatRecord.Apply(next, map); }
            catch (FormatException e) { throw new InvalidOperationException($"{source}: {e.Message}", e); }
            CONFIG = next;
        }
    }
}
