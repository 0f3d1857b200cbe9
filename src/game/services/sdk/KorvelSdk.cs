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
    /// <summary>Play and advertising events go out at most one per this many seconds each; the rest wait their turn.</summary>
    public const float LOG_THROTTLE_SECONDS = 3;
    /// <summary>Events kept waiting per kind; past this the oldest waiting one is dropped, with a log line.</summary>
    public const int MAX_WAITING_EVENTS = 64;

    public static long timeFirstOpen;
    public static bool isInitialized;
    public static int abTestId = -1;
    public static int countPlay;
    public static float lastTimeLogAds = float.NegativeInfinity;
    public static float lastTimeLogPlay = float.NegativeInfinity;

    private static readonly EventLane s_playLane = new(static () => lastTimeLogPlay, static t => lastTimeLogPlay = t);
    private static readonly EventLane s_adsLane = new(static () => lastTimeLogAds, static t => lastTimeLogAds = t);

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
            lastTimeLogAds = float.NegativeInfinity;
            lastTimeLogPlay = float.NegativeInfinity;
            s_playLane.Clear();
            s_adsLane.Clear();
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
        s_playLane.Schedule();
        s_adsLane.Schedule();
    }

    public static void SetAbTestId(int id) => abTestId = id;

    /// <summary>An enumeration value as events carry it: first letter upper case, the rest unchanged.</summary>
    public static string EnumName<T>(T value) where T : struct, Enum
    {
        // GameLoggerLevelPlayState.PLAY gives "PLAY", since only the first letter is touched. A
        // value with no named member gives its number as text.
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
        object?[] fields = Concat(keyValues, "countPlay", countPlay, "state", EnumName(state));
        s_playLane.Raise(() => KorvelLog.Log("log_play", fields));
    }

    public static void LogEvent(string eventName, params object?[] keyValues)
    {
        if (!isInitialized) return;
        KorvelLog.Log("log_evt", Concat(keyValues, "eventName", eventName, "countPlay", countPlay));
    }

    public static void LogAds(GameLoggerAdsType type, GameLoggerAdsState state, string placement, params object?[] keyValues)
    {
        object?[] fields = Concat(keyValues, "type", EnumName(type), "state", EnumName(state), "placement", placement, "countPlay", countPlay);
        s_adsLane.Raise(() => SendAds(type, state, fields));
    }

    private static void SendAds(GameLoggerAdsType type, GameLoggerAdsState state, object?[] fields)
    {
        KorvelLog.Log("log_ads", fields);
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

    /// <summary>
    /// One kind of throttled event: sent at once when the services are up and the last one left long enough ago,
    /// otherwise kept in order (bounded) and sent one per gap, so an event raised at start-up or right after another
    /// is late rather than lost.
    /// </summary>
    private sealed class EventLane(Func<float> last, Action<float> setLast)
    {
        private readonly Queue<Action> _waiting = new();
        private ServiceTimer? _timer;

        public void Clear()
        {
            _waiting.Clear();
            _timer = null;
        }

        public void Raise(Action send)
        {
            if (isInitialized && _waiting.Count == 0 && Time.unscaledTime - last() >= LOG_THROTTLE_SECONDS)
            {
                setLast(Time.unscaledTime);
                send();
                return;
            }
            if (_waiting.Count >= MAX_WAITING_EVENTS)
            {
                _waiting.Dequeue();
                Log.Warning($"Analytics: more than {MAX_WAITING_EVENTS} events waiting; the oldest is dropped");
            }
            _waiting.Enqueue(send);
            Schedule();
        }

        public void Schedule()
        {
            if (!isInitialized || _waiting.Count == 0 || (_timer != null && _timer.isActive)) return;
            double wait = Math.Max(0, LOG_THROTTLE_SECONDS - (Time.unscaledTime - last()));
            _timer = ServiceTimers.After(wait, () =>
            {
                _timer = null;
                if (_waiting.Count == 0) return;
                setLast(Time.unscaledTime);
                _waiting.Dequeue()();
                Schedule();
            });
        }
    }

    private static object?[] Concat(object?[]? head, params object?[] tail)
    {
        // A caller can pass null as the whole params array; it counts as no pairs. The caller's
        // pairs come first and repeated keys are not merged: two entries plus a tail of four give
        // six.
        head ??= Array.Empty<object?>();
        var all = new object?[head.Length + tail.Length];
        head.CopyTo(all, 0);
        tail.CopyTo(all, head.Length);
        return all;
    }
}
