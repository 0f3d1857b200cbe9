using Korvel;

namespace Game;

/// <summary>The game's side of advertising: placement enumerations become placement names.</summary>
public static class AdsHelper
{
    /// <summary>
    /// Called after a rewarded advertisement paid out; the game's start-up points it at the quest tracker
    /// (one step of the advertising quest).
    /// </summary>
    public static Action? onRewardedSuccess;

    /// <summary>The localised "no advertisement available" text; the game's start-up wires the string table.</summary>
    public static Func<string> noAdsNotice = static () => "No ads available right now";

    /// <summary>Shows a short notice to the player; the game's start-up wires the notification text.</summary>
    public static Action<string>? pushNotification;

    static AdsHelper()
    {
        ServicesRuntime.RegisterReset(() =>
        {
            onRewardedSuccess = null;
            noAdsNotice = static () => "No ads available right now";
            pushNotification = null;
        });
    }

    /// <summary>The enumeration member's name in lower case.</summary>
    public static string PlacementName(AdsInterPlacement placement) => placement.ToString().ToLowerInvariant();

    public static string PlacementName(AdsRewardPlacement placement) => placement.ToString().ToLowerInvariant();

    public static void ShowBanner() => KorvelAdsSdk.ShowBanner(AdsBannerPosition.Bottom);

    public static void ShowInterstitial(AdsInterPlacement placement) => ShowInterstitial(PlacementName(placement));

    public static void ShowInterstitial(string placement) => KorvelAdsSdk.ShowInterstitial(placement);

    public static void ShowRewarded(Action<bool>? onReward, AdsRewardPlacement placement)
    {
        void Callback(bool success)
        {
            onReward?.Invoke(success);
            if (success) onRewardedSuccess?.Invoke();
        }

        // Ad-free builds grant at once inside the facade; they must not meet the "no advertisement" notice first.
        if (KorvelConfig.CONFIG.freeAds || KorvelAdsSdk.IsRewardedReady())
        {
            KorvelAdsSdk.ShowRewarded(Callback, PlacementName(placement));
            return;
        }
        pushNotification?.Invoke(noAdsNotice());
        Callback(false);
    }
}
