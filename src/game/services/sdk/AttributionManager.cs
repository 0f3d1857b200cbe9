/*
 * Reports ad events to an attribution SDK once start-up has succeeded. KorvelSdk.RuntimeInit calls
 * Init after KorvelConfig.Init, because the tokens come from KorvelConfig.CONFIG; KorvelSdk.LogAds
 * then calls the event methods. They share the SDK instance and a started flag, and calls made
 * before a successful Init are silently dropped.
 */
using Engine;

namespace Korvel;

/// <summary>Wrapper of the attribution SDK: starts it with the app token and tracks the advertising events by token.</summary>
public static class AttributionManager
{
    public static IAttributionSdk? sdk { get; set; }
    public static Func<IAttributionSdk> sdkFactory { get; set; } = static () => new RecordingAttributionSdk();
    private static bool s_started;

    static AttributionManager()
    {
        ServicesRuntime.RegisterReset(() => { sdk = null; sdkFactory = static () => new RecordingAttributionSdk(); s_started = false; });
    }

    public static void Init()
    {
        Log.Message("AttributionManager Init");
        var c = KorvelConfig.CONFIG;
        if (c == null) return;
        // All four tokens are required. Throwing here leaves s_started false and makes
        // KorvelSdk.RuntimeInit stop before the steps that follow this one.
        if (string.IsNullOrEmpty(c.attributionAppToken) || string.IsNullOrEmpty(c.attributionEventShowInterstitial)
            || string.IsNullOrEmpty(c.attributionEventShowRewarded) || string.IsNullOrEmpty(c.attributionEventCompleteRewarded))
            throw new InvalidOperationException(
                "Attribution is not configured: set attributionAppToken, attributionEventShowInterstitial, "
                + "attributionEventShowRewarded and attributionEventCompleteRewarded in KorvelConfig (KorvelSdk/korvel-service)");
        // An instance assigned to sdk before Init is kept; the factory runs only when there is
        // none.
        var s = sdk ??= sdkFactory();
        s.Start(c.attributionAppToken, AttributionEnvironment.Production, suppressLogs: true);
        s_started = true;
    }

    public static void ShowInterstitial() => Track(KorvelConfig.CONFIG.attributionEventShowInterstitial);

    public static void ShowRewarded() => Track(KorvelConfig.CONFIG.attributionEventShowRewarded);

    public static void CompleteRewarded() => Track(KorvelConfig.CONFIG.attributionEventCompleteRewarded);

    internal static void TrackAdRevenue(string source, double revenue, string? network, string? adUnit, string? placement)
    {
        if (!s_started || sdk == null) return;
        sdk.TrackAdRevenue(source, revenue, "USD", network, adUnit, placement);
    }

    private static void Track(string token)
    {
        // An empty token is dropped here because KorvelConfig.CONFIG can be replaced after Init
        // checked it.
        if (!s_started || sdk == null || string.IsNullOrEmpty(token)) return;
        sdk.TrackEvent(token);
    }
}
