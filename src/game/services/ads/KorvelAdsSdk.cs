/*
 * Decides whether an advertisement may show and passes permitted requests to the current
 * IAdsManager. InitAds has to run first: until then the manager is null, nothing counts as ready,
 * and rewarded requests are answered with false. Full-screen formats share one timestamp, written
 * at show and at close, which spaces interstitials and app-open advertisements. The freeAds
 * setting bypasses the manager for interstitials, rewarded advertisements and banners.
 */
using System.Numerics;
using Engine;

namespace Korvel;

/// <summary>
/// The one door to advertising: applies the frequency rules (time since install, gap between full-screen
/// advertisements, remote block list, no-interstitials flag) and logs each show to analytics.
/// </summary>
public static class KorvelAdsSdk
{
    public static IAdsManager? s_adsManager;
    /// <summary>Real time of the last full-screen advertisement of any kind: set when one shows and again when it closes.</summary>
    public static float s_lastTimeShowInter;
    public static bool s_isBannerLoaded;
    /// <summary>No-interstitials flag: no interstitial and no banner while set; rewarded and app-open ads are unaffected.</summary>
    public static bool _isRemoveAds;

    /// <summary>Makes the mediation SDK at start-up; the simulated network unless a test puts another here.</summary>
    public static Func<IMediationSdk> mediationSdkFactory { get; set; } = DefaultNetwork;

    static KorvelAdsSdk()
    {
        // Restores the static state, including the factory, so that a reset leaves no manager or
        // test network behind.
        ServicesRuntime.RegisterReset(() =>
        {
            s_adsManager = null;
            s_lastTimeShowInter = 0;
            s_isBannerLoaded = false;
            _isRemoveAds = false;
            mediationSdkFactory = DefaultNetwork;
        });
    }

    private static IMediationSdk DefaultNetwork() => new SimulatedMediationNetwork(KorvelServiceSettings.CONFIG);

    public static bool IsBannerLoaded => s_isBannerLoaded;
    public static bool isRemoveAds => _isRemoveAds;

    private static float now => Time.realtimeSinceStartup;

    public static void InitAds()
    {
        Log.Message("KorvelAdsSdk Init");
        s_lastTimeShowInter = 0;
        s_adsManager = new AdsMediation(mediationSdkFactory());
        // Hosts the component that asks for an app-open advertisement when the game returns to the
        // foreground. The node outlives scene changes, so this keeps working after a scene load.
        var node = new Node("KorvelAppOpen");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<KorvelAppOpenManager>();
    }

    public static void SetRemoveAds(bool value) => _isRemoveAds = value;

    private static float ElapsedSinceInstall() => KorvelSdk.SecondsSinceFirstOpen();

    public static bool IsInterstitialOKToShow()
    {
        var config = RemoteConfig.CONFIG;
        if (config.GetTimeStartToShowInterstitial() > ElapsedSinceInstall()) return false;
        float gap = config.GetTimeBetweenShowInterstitial();
        // With a configured gap of 30 and a last show at 100, a request at 120 has a difference of
        // 20 and is refused, while one at 130 passes because 30 > 30 is false.
        float diff = now - s_lastTimeShowInter;
        if (gap > diff)
        {
            Log.Message("Interstitial not show: Time diff to last interstitial show time is not enough " + diff + "s");
            return false;
        }
        return true;
    }

    public static bool ShowInterstitial(string placement, params object?[] parameters)
    {
        // Ad-free builds report true without showing or logging, so true does not prove that an
        // interstitial appeared.
        if (KorvelConfig.CONFIG.freeAds) return true;
        if (_isRemoveAds || !IsInterstitialOKToShow()) return false;
        var manager = s_adsManager;
        if (manager == null || !manager.IsInterstitialReady() || RemoteConfig.CONFIG.IsBlockAds(placement)) return false;
        KorvelSdk.LogAds(GameLoggerAdsType.INTERSTITIAL, GameLoggerAdsState.SHOW, placement, parameters);
        s_lastTimeShowInter = now;
        // Stamps the time again on close, so the gap runs from the end of the advertisement and
        // its own length does not use it up.
        manager.ShowInterstitial(() => s_lastTimeShowInter = now);
        return true;
    }

    /// <summary>Whether an interstitial would show now (the block list aside); shows nothing.</summary>
    public static bool CheckNeedShowInterstitial() =>
        !KorvelConfig.CONFIG.freeAds && IsInterstitialOKToShow() && !_isRemoveAds && IsInterstitialReady();

    public static bool IsInterstitialReady() => s_adsManager?.IsInterstitialReady() ?? false;

    public static bool IsRewardedReady() => s_adsManager?.IsRewardedReady() ?? false;

    /// <summary>
    /// Has no gap or start-delay check, since the player asked for this advertisement. Without a
    /// ready one, onReward receives false before the method returns.
    /// </summary>
    public static void ShowRewarded(Action<bool> onReward, string placement, params object?[] parameters)
    {
        if (KorvelConfig.CONFIG.freeAds) { onReward?.Invoke(true); return; }
        var manager = s_adsManager;
        if (manager != null && manager.IsRewardedReady())
        {
            KorvelSdk.LogAds(GameLoggerAdsType.REWARDED, GameLoggerAdsState.SHOW, placement, parameters);
            // A rewarded show also moves the shared timestamp, which holds back the next
            // interstitial.
            s_lastTimeShowInter = now;
            bool answered = false;
            manager.ShowRewarded(success =>
            {
                // Exactly one answer per show, whatever the implementation reports afterwards.
                if (answered) return;
                // Set before onReward runs, so a second report arriving during that callback is
                // ignored too.
                answered = true;
                KorvelSdk.LogAds(GameLoggerAdsType.REWARDED, success ? GameLoggerAdsState.COMPLETE : GameLoggerAdsState.FAIL, placement, parameters);
                onReward?.Invoke(success);
                s_lastTimeShowInter = now;
            });
            return;
        }
        onReward?.Invoke(false);
    }

    public static bool IsBannerOKToShow()
    {
        if (_isRemoveAds) return false;
        return RemoteConfig.CONFIG.GetTimeStartToShowBanner() <= ElapsedSinceInstall();
    }

    public static void ShowBanner(AdsBannerPosition position)
    {
        if (KorvelConfig.CONFIG.freeAds || !IsBannerOKToShow()) return;
        var manager = s_adsManager;
        if (manager == null) return;
        // The position comes first because the manager's ShowBanner acts on the unit selected
        // here.
        manager.SetBannerPosition(position);
        manager.ShowBanner();
    }

    public static void HideBanner() => s_adsManager?.HideBanner();

    public static void SetBannerPosition(AdsBannerPosition position) => s_adsManager?.SetBannerPosition(position);

    public static Vector2 GetBannerSize() => s_adsManager?.GetBannerSize() ?? new Vector2(1, 1);

    public static void ShowAppOpen(Action? actionComplete)
    {
        if (RemoteConfig.CONFIG.GetTimeStartToShowAppOpen() > ElapsedSinceInstall())
        {
            actionComplete?.Invoke();
            return;
        }
        Log.Message("s_lastTimeShowInter=" + s_lastTimeShowInter);
        float diff = now - s_lastTimeShowInter;
        // Keeps an app-open advertisement at least 30 seconds from the last full-screen one,
        // unless that one was stamped within the first 15 seconds of running. A stamp of 100
        // blocks a request at 120, since the difference is 20; a stamp of 10 does not block one at
        // 20. The zero set by InitAds does not block either.
        if (s_lastTimeShowInter > 15 && diff < 30)
        {
            Log.Message("AppOpen not show: Time diff to last interstitial show time is not enough " + diff + "s");
            actionComplete?.Invoke();
            return;
        }
        s_lastTimeShowInter = now;
        s_adsManager?.ShowAppOpen(() =>
        {
            actionComplete?.Invoke();
            s_lastTimeShowInter = now;
        });
    }
}
