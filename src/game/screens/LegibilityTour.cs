using Engine;
using Engine.Tweening;
using Game.Screens.Profile;
using Korvel;

namespace Game.Screens;

/// <summary>
/// Tour stops for reading labels: home in Japanese and Korean (longer labels, other faces), a notice over home,
/// and the countdown of a full-screen advertisement. Each language stop reloads home, so it stands on its own.
/// </summary>
public static class LegibilityTour
{
    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static void HomeIn(string language)
    {
        ProfileTour.CloseAll();
        Localization.SetLanguage(language);
        ProfileTour.FreshHome(static () => { });
    }

    static OnScreenAdPresenter? presenter =>
        KorvelAdsSdk.s_adsManager is AdsMediation { sdk: SimulatedMediationNetwork { presenter: OnScreenAdPresenter p } } ? p : null;

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("legibility-home-ja", () => HomeIn("ja"), 5.5f),
        new TourStops.Stop("legibility-saved-notice", () => Later(0.1f, () => UINotificationText.Push(ScreenHooks.Text("Photo", "saved_success", "Saved!"))), 0.6f),
        new TourStops.Stop("legibility-home-ko", () => HomeIn("ko"), 5.5f),
        // A light creative, so the countdown in its corner is read against the palest band.
        new TourStops.Stop("legibility-interstitial", () =>
        {
            ServicesTour.EnsureAds();
            Later(0.3f, () => presenter?.Present(new AdViewRequest { format = AdFormat.Interstitial, creative = 1, networkName = "VELVET SIM NETWORK", closeDelay = 5 }, static _ => { }));
        }, 1.5f, () =>
        {
            presenter?.currentView?.Finish(false);
            Localization.SetLanguage("en");
        }),
    };
}
