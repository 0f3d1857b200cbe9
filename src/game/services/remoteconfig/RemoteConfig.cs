using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Korvel;

/// <summary>
/// The game's remote tuning. One instance lives in <see cref="CONFIG"/>: built-in defaults until the first
/// load of the run, then replaced whole after each load. Readers fetch <see cref="CONFIG"/> each time.
/// </summary>
public sealed class RemoteConfig
{
    public static RemoteConfig CONFIG { get; set; } = new();

    static RemoteConfig()
    {
        ServicesRuntime.RegisterReset(() => CONFIG = new RemoteConfig());
    }

    internal static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public int appVersion;
    public string adsConfigStr = "";
    public AdsConfig adsConfig = new();
    public string blockAdsStr = "test1,test2";
    public HashSet<string> setBlockAds = new(StringComparer.Ordinal);
    public bool tutorialEnabled = true;
    public int winConditionPoint = 10;
    public bool costumeChoiceRewardConfirmSkip = true;
    public bool costumeChoiceItemAdPopup = true;
    public bool costumeChoiceTabAdPopup = true;
    public int resultRankPointWin = 275;
    public int resultRankPointLose = 75;
    public int resultCoinWin = 80;
    public int resultCoinLose = 50;
    public bool giftFallEnabled = true;
    public float giftFallTimeShowStart = 60;
    public float giftFallTimeShowBetween = 30;
    public bool giftFallSkipRewardConfirm = true;
    public int costumePriceConfigVersion;
    public string costumePriceConfigURL = "";
    public int cosplayConfigVersion;
    public string cosplayConfigURL = "";

    /// <summary>Whether a placement name is on the remote block list (exact, case-sensitive).</summary>
    public bool IsBlockAds(string? placement) => placement != null && setBlockAds.Contains(placement);

    public float GetTimeStartToShowBanner() => adsConfig?.timeStartToShowBanner ?? 0;

    public float GetTimeStartToShowAppOpen() => adsConfig?.timeStartToShowAppOpen ?? 0;

    public bool IsShowAppOpenFirst() => adsConfig?.showAppOpenFirst ?? false;

    /// <summary>The first stage boundary, or 60 s without one.</summary>
    public float GetTimeStartToShowInterstitial()
    {
        var list = adsConfig?.listTimeStartToShowInterstitial;
        return list == null || list.Count == 0 ? 60 : list[0];
    }

    /// <summary>
    /// The minimum gap between interstitials for the stage the install is in: the gap of the last boundary
    /// passed (the last gap when the gaps run out), 60 s before the first boundary.
    /// </summary>
    public float GetTimeBetweenShowInterstitial()
    {
        var starts = adsConfig?.listTimeStartToShowInterstitial;
        var gaps = adsConfig?.listTimeBetweenShowInterstitial;
        if (starts == null || gaps == null || starts.Count == 0 || gaps.Count == 0) return 60;
        float elapsed = KorvelSdk.SecondsSinceFirstOpen();
        for (int i = starts.Count - 1; i >= 0; i--)
            if (starts[i] < elapsed) return i < gaps.Count ? gaps[i] : gaps[^1];
        return 60;
    }

    /// <summary>Derives the advertising record and the block list from their texts.</summary>
    public void DecodeData()
    {
        if (!string.IsNullOrEmpty(adsConfigStr))
        {
            try
            {
                adsConfig = JsonSerializer.Deserialize<AdsConfig>(adsConfigStr, s_json) ?? new AdsConfig();
                adsConfig.listTimeBetweenShowInterstitial ??= new List<float>();
                adsConfig.listTimeStartToShowInterstitial ??= new List<float>();
                RemoteConfigRanges.Clamp(adsConfig);
            }
            catch (Exception e)
            {
                Log.Error($"RemoteConfig: adsConfigStr is not a valid advertising config: {e.Message}");
                adsConfig = new AdsConfig();
            }
        }
        if (!string.IsNullOrEmpty(blockAdsStr))
        {
            try
            {
                var set = new HashSet<string>(StringComparer.Ordinal);
                foreach (var piece in blockAdsStr.Split(',')) set.Add(piece.Trim());
                setBlockAds = set;
            }
            catch (Exception e)
            {
                Log.Error($"RemoteConfig: blockAdsStr could not be read: {e.Message}");
                setBlockAds = new HashSet<string>(StringComparer.Ordinal);
            }
        }
    }

    /// <summary>
    /// A new record from the flat key/value set: defaults first, then each key that names a field (letter case
    /// ignored). Throws <see cref="FormatException"/> when a text does not fit its field.
    /// </summary>
    public static RemoteConfig FromValues(IEnumerable<KeyValuePair<string, string>> values)
    {
        var config = new RemoteConfig();
        FlatRecord.Apply(config, values);
        RemoteConfigRanges.Clamp(config);
        return config;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);
}
