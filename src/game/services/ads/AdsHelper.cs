using Korvel;

namespace Game;

/// <summary>The game's side of advertising: placement enumerations become placement names.</summary>
public static class AdsHelper
{
    private static readonly Action s_questStep = static () => QuestManager.AddProgress(QuestType.AdsReward, 1);
    private static readonly Func<string> s_noAdsNotice = static () => LocalizationManager.strNoAdsAvailable;
    private static readonly Action<string> s_push = UINotificationText.Push;

    /// <summary>Called after a rewarded advertisement paid out: one step of the advertising quest.</summary>
    public static Action? onRewardedSuccess = s_questStep;

    /// <summary>The localised "no advertisement available" text.</summary>
    public static Func<string> noAdsNotice = s_noAdsNotice;

    /// <summary>Shows a short notice to the player: the notification text.</summary>
    public static Action<string>? pushNotification = s_push;

    static AdsHelper()
    {
        ServicesRuntime.RegisterReset(() =>
        {
            onRewardedSuccess = s_questStep;
            noAdsNotice = s_noAdsNotice;
            pushNotification = s_push;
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
