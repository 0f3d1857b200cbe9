using System.Globalization;
using Engine;

namespace Korvel;

/// <summary>
/// The sane range of each remote tuning value: a value outside it (or not a number) is brought back to the nearest
/// end, with one log line, so a mistyped or hostile configuration cannot make gifts fall every frame or pay negative
/// rewards.
/// </summary>
internal static class RemoteConfigRanges
{
    // Seconds: ten years is beyond any schedule the game has.
    private const float MaxSeconds = 315_360_000;
    private const int MaxCount = 1_000_000;

    public static void Clamp(RemoteConfig c)
    {
        c.appVersion = Count(nameof(c.appVersion), c.appVersion);
        c.winConditionPoint = Count(nameof(c.winConditionPoint), c.winConditionPoint);
        c.resultRankPointWin = Count(nameof(c.resultRankPointWin), c.resultRankPointWin);
        c.resultRankPointLose = Count(nameof(c.resultRankPointLose), c.resultRankPointLose);
        c.resultCoinWin = Count(nameof(c.resultCoinWin), c.resultCoinWin);
        c.resultCoinLose = Count(nameof(c.resultCoinLose), c.resultCoinLose);
        c.giftFallTimeShowStart = Seconds(nameof(c.giftFallTimeShowStart), c.giftFallTimeShowStart);
        c.giftFallTimeShowBetween = Seconds(nameof(c.giftFallTimeShowBetween), c.giftFallTimeShowBetween);
    }

    public static void Clamp(AdsConfig a)
    {
        a.timeStartToShowBanner = Seconds("adsConfig.timeStartToShowBanner", a.timeStartToShowBanner);
        a.timeStartToShowAppOpen = Seconds("adsConfig.timeStartToShowAppOpen", a.timeStartToShowAppOpen);
        a.levelStartToShowBanner = Seconds("adsConfig.levelStartToShowBanner", a.levelStartToShowBanner);
        a.levelStartToShowAppOpen = Seconds("adsConfig.levelStartToShowAppOpen", a.levelStartToShowAppOpen);
        a.levelStartToShowInterstitial = Seconds("adsConfig.levelStartToShowInterstitial", a.levelStartToShowInterstitial);
        Seconds("adsConfig.listTimeBetweenShowInterstitial", a.listTimeBetweenShowInterstitial);
        Seconds("adsConfig.listTimeStartToShowInterstitial", a.listTimeStartToShowInterstitial);
    }

    private static int Count(string key, int value) => (int)Range(key, value, 0, MaxCount);

    private static float Seconds(string key, float value) => Range(key, value, 0, MaxSeconds);

    private static void Seconds(string key, List<float>? list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i] = Seconds($"{key}[{i}]", list[i]);
    }

    private static float Range(string key, float value, float min, float max)
    {
        float kept = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        if (kept != value)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Remote config: '{key}' = {value} is outside {min} to {max}; {kept} is used"));
        return kept;
    }
}
