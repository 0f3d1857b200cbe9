using Engine;

namespace Korvel;

/// <summary>
/// The stand-ins' own settings, kept in the same settings resource as <see cref="KorvelConfig"/>: where the
/// remote configuration and the analytics server are, and how the simulated advertising network behaves.
/// </summary>
public sealed class KorvelServiceSettings
{
    public static KorvelServiceSettings CONFIG { get; set; } = new();

    static KorvelServiceSettings()
    {
        ServicesRuntime.RegisterReset(() => CONFIG = new KorvelServiceSettings());
    }

    /// <summary>Flat JSON object of string values (https, or http on this machine). Empty: built-in defaults.</summary>
    public string remoteConfigUrl = "";
    /// <summary>Base of the analytics server, ending in /log/v1. Empty: nothing is sent.</summary>
    public string logBaseUrl = "";
    /// <summary>The analytics client's placeholder token; while it is the app token, requests are logged.</summary>
    public string logDebugToken = "dbug";
    /// <summary>The game's web page (https only), where a desktop player goes to rate the game.</summary>
    public string webPageUrl = "";

    // Simulated mediation network.
    public string simAdsNetworkName = "Velvet Sim Network";
    /// <summary>Chance that a load fills, 0 to 1.</summary>
    public float simAdsFillRate = 0.9f;
    public float simAdsLoadDelayMin = 0.5f;
    public float simAdsLoadDelayMax = 2f;
    /// <summary>Error codes reported by failed loads, comma-separated; one is drawn per failure.</summary>
    public string simAdsFailureCodes = "204,-1009,-5001";
    /// <summary>Chance that a ready advertisement fails to display, 0 to 1.</summary>
    public float simAdsDisplayFailRate;
    public int simAdsDisplayFailureCode = -23;
    public double simAdsRevenueInterstitial = 0.004;
    public double simAdsRevenueRewarded = 0.012;
    public double simAdsRevenueBanner = 0.0002;
    public double simAdsRevenueAppOpen = 0.003;
    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public float simAdsInterstitialCloseDelay = 5f;
    /// <summary>Seconds a rewarded advertisement must play to grant its reward.</summary>
    public float simAdsRewardedDuration = 15f;
    public float simAdsAppOpenCloseDelay = 2f;
    public bool simAdsTablet;
    /// <summary>Headless runs: what the scripted viewer does with a rewarded advertisement (watch, skip, fail).</summary>
    public string simAdsHeadlessRewarded = "watch";

    public int[] failureCodes
    {
        get
        {
            var list = new List<int>();
            foreach (var piece in simAdsFailureCodes.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(piece, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var c))
                    list.Add(c);
            return list.Count > 0 ? list.ToArray() : new[] { 204 };
        }
    }

    /// <summary>Takes the keys that name fields; a value that does not fit keeps the default with a warning.</summary>
    internal static void Build(IReadOnlyDictionary<string, string> map)
    {
        var s = new KorvelServiceSettings();
        foreach (var kv in map)
        {
            try { FlatRecord.Apply(s, new[] { kv }); }
            catch (FormatException e) { Log.Warning($"Service settings: {e.Message}; the default stays"); }
        }
        CONFIG = s;
    }
}
