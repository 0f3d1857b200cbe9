using Korvel;

namespace Game;

/// <summary>Screenshot-tour stops of the simulated advertisements, for the game's tour to append.</summary>
public static class ServicesTour
{
    /// <summary>Starts advertising on the simulated network (loads fill at once) unless it already runs.</summary>
    public static void EnsureAds()
    {
        if (KorvelAdsSdk.s_adsManager != null) return;
        KorvelConfig.Init();
        if (KorvelSdk.timeFirstOpen == 0) KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 3600;
        var settings = KorvelServiceSettings.CONFIG;
        settings.simAdsFillRate = 1;
        KorvelAdsSdk.mediationSdkFactory = () => new SimulatedMediationNetwork(settings) { fixedLoadDelay = 0.1f };
        KorvelAdsSdk.InitAds();
    }

    private static string s_language = "en";

    private static void Later(double seconds, Action action) => ServiceTimers.After(seconds, action);

    private static OnScreenAdPresenter? presenter =>
        KorvelAdsSdk.s_adsManager is AdsMediation { sdk: SimulatedMediationNetwork { presenter: OnScreenAdPresenter p } } ? p : null;

    /// <summary>Taps a button of the advertisement on screen, as the player would.</summary>
    private static void Press(Func<SimAdView, Engine.Node?> button)
    {
        if (presenter?.currentView is { } view && button(view)?.GetComponent<SimAdButton>()?.onClick is { } click) click();
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("services-rewarded-ad", () =>
        {
            EnsureAds();
            Later(0.5, () => AdsHelper.ShowRewarded(_ => { }, AdsRewardPlacement.Costume_Choice_Button_Unlock));
        }, 4.5f),
        new TourStops.Stop("services-rewarded-ad-early-close", () => Press(v => v.closeButton), 1f),
        // The question is the game's, so it follows the player's language; asked again here in Korean.
        new TourStops.Stop("services-rewarded-ad-early-close-ko", () =>
        {
            s_language = Engine.Localization.selectedLanguage;
            Engine.Localization.SetLanguage("ko");
            Press(v => v.keepWatchingButton);
            Press(v => v.closeButton);
        }, 0.6f, () => Engine.Localization.SetLanguage(s_language)),
        new TourStops.Stop("services-rewarded-ad-earned", () => Press(v => v.keepWatchingButton), 12f),
        new TourStops.Stop("services-banner", () =>
        {
            EnsureAds();
            presenter?.currentView?.Finish(true);
            KorvelAdsSdk.ShowBanner(AdsBannerPosition.Bottom);
        }, 1.5f),
    };
}
