using System.Globalization;
using Engine;

namespace Korvel;

/// <summary>
/// Entry point of the service layer: remembers the first start and the play counter, starts the services in a
/// fixed order once the splash screen is up, and turns game happenings into analytics events.
/// </summary>
public static class KorvelSdk
{
    public const string PREF_TIME_FIRST_OPEN = "pref_time_first_open";
    public const string PREF_COUNT_PLAY = "pref_count_play";
    /// <summary>Play and advertising events closer together than this are dropped.</summary>
    public const float LOG_THROTTLE_SECONDS = 3;

    public static long timeFirstOpen;
    public static bool isInitialized;
    public static int abTestId = -1;
    public static int countPlay;
    public static float lastTimeLogAds;
    public static float lastTimeLogPlay;

    /// <summary>Whether the splash screen marked itself initialised in this run; the splash screen wires it when it wakes.</summary>
    public static Func<bool> isSplashInitialized = static () => false;

    static KorvelSdk()
    {
        ServicesRuntime.RegisterReset(() =>
        {
            timeFirstOpen = 0;
            isInitialized = false;
            abTestId = -1;
            countPlay = 0;
            lastTimeLogAds = 0;
            lastTimeLogPlay = 0;
            isSplashInitialized = static () => false;
        });
    }

    /// <summary>Seconds between the first start on this device and now.</summary>
    public static float SecondsSinceFirstOpen() => AppUtils.CurrentTimeSeconds() - timeFirstOpen;

    public static void RuntimeInit()
    {
        Log.Message("Korvel SDK RuntimeInit");
        var stored = Prefs.GetString(PREF_TIME_FIRST_OPEN, "0");
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out timeFirstOpen) || timeFirstOpen <= 0)
        {
            timeFirstOpen = AppUtils.CurrentTimeSeconds();
            Prefs.SetString(PREF_TIME_FIRST_OPEN, timeFirstOpen.ToString(CultureInfo.InvariantCulture));
        }
        countPlay = Prefs.GetInt(PREF_COUNT_PLAY, 0);

        bool splash;
        try { splash = isSplashInitialized(); }
        catch (Exception e) { Log.Exception(e, "Splash check"); splash = false; }
        if (!splash) return;

        var steps = new (string name, Action run)[]
        {
            ("KorvelConfig", KorvelConfig.Init),
            ("KorvelLog", KorvelLog.Init),
            ("AttributionManager", AttributionManager.Init),
            ("RemoteConfigManager", RemoteConfigManager.Init),
            ("KorvelAdsSdk", KorvelAdsSdk.InitAds),
        };
        foreach (var (name, run) in steps)
        {
            try { run(); }
            catch (Exception e)
            {
                Log.Error($"Korvel SDK start-up stopped at {name}: {e.Message}");
                return;
            }
        }
        isInitialized = true;
    }

    public static void SetAbTestId(int id) => abTestId = id;

    /// <summary>An enumeration value as events carry it: first letter upper case, the rest unchanged.</summary>
    public static string EnumName<T>(T value) where T : struct, Enum
    {
        var s = value.ToString();
        return s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
    }

    public static void LogPlay(GameLoggerLevelPlayState state, params object?[] keyValues)
    {
        if (state == GameLoggerLevelPlayState.PLAY)
        {
            countPlay++;
            Prefs.SetInt(PREF_COUNT_PLAY, countPlay);
        }
        if (!isInitialized) return;
        if (Time.unscaledTime - lastTimeLogPlay < LOG_THROTTLE_SECONDS) return;
        lastTimeLogPlay = Time.unscaledTime;
        KorvelLog.Log("log_play", Concat(keyValues, "countPlay", countPlay, "state", EnumName(state)));
    }

    public static void LogEvent(string eventName, params object?[] keyValues)
    {
        if (!isInitialized) return;
        KorvelLog.Log("log_evt", Concat(keyValues, "eventName", eventName, "countPlay", countPlay));
    }

    public static void LogAds(GameLoggerAdsType type, GameLoggerAdsState state, string placement, params object?[] keyValues)
    {
        if (!isInitialized) return;
        if (Time.unscaledTime - lastTimeLogAds < LOG_THROTTLE_SECONDS) return;
        lastTimeLogAds = Time.unscaledTime;
        KorvelLog.Log("log_ads", Concat(keyValues, "type", EnumName(type), "state", EnumName(state), "placement", placement, "countPlay", countPlay));
        switch (type, state)
        {
            case (GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW):
                RemoteConfigManager.Log("ad_show_interstitial");
                AttributionManager.ShowInterstitial();
                break;
            case (GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW):
                RemoteConfigManager.Log("ad_show_rewarded");
                AttributionManager.ShowRewarded();
                break;
            case (GameLoggerAdsType.REWARDED, GameLoggerAdsState.COMPLETE):
                RemoteConfigManager.Log("ad_complete_rewarded");
                AttributionManager.CompleteRewarded();
                break;
        }
    }

    private static object?[] Concat(object?[]? head, params object?[] tail)
    {
        head ??= Array.Empty<object?>();
        var all = new object?[head.Length + tail.Length];
        head.CopyTo(all, 0);
        tail.CopyTo(all, head.Length);
        return all;
    }
}
