using Engine;
using Korvel;
using Korvel.Framework;
using Engine.Tweening;

namespace Game.Screens.Daily;

/// <summary>Screenshot-tour stops of the daily reward through its cycle and of the gifts falling over home.</summary>
public static class DailyTour
{
    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static DailyReward? popup => Objects.FindObjectOfType<DailyReward>();
    static GiftFallShow? gifts => Objects.FindObjectOfType<GiftFallShow>(true);

    static void CloseAll()
    {
        foreach (var p in Objects.FindObjectsOfType<UIPopupBehaviour>()) p.ForceClose();
    }

    /// <summary>Sets the cycle and opens the popup from the home button, as a player would.</summary>
    static void Open(int index, double hoursSinceClaim)
    {
        Korvel.KorvelAdsSdk.HideBanner();
        DataDailyReward.index = index;
        DataDailyReward.time = hoursSinceClaim < 0 ? DateTime.MinValue : Time.utcNow.AddHours(-hoursSinceClaim);
        Later(0.25f, () => ScreenHooks.TryOpen<DailyReward>());
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("daily-day1", () => Later(0.1f, () =>
        {
            CloseAll();
            // The wardrobe's price list, so the days show items to win rather than coins.
            DressUpTour.ApplyShippedPrices();
            // Home behind the popup, whatever screen the earlier stops left showing.
            Korvel.Framework.StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
            Open(0, -1);
        }), 1.4f),
        new TourStops.Stop("daily-midcycle", () => Later(0.1f, () =>
        {
            CloseAll();
            Later(0.4f, () => Open(3, 5.25));
        }), 1.8f),
        new TourStops.Stop("daily-day7", () => Later(0.1f, () =>
        {
            CloseAll();
            Later(0.4f, () => Open(6, 30));
        }), 1.8f),
        new TourStops.Stop("daily-claimed", () => Later(0.1f, () => popup?._btnClaim?.onClick.Invoke()), 1.2f),
        new TourStops.Stop("gift-falling", () => Later(0.1f, () =>
        {
            CloseAll();
            RemoteConfig.CONFIG.giftFallSkipRewardConfirm = true;
            Later(0.5f, () =>
            {
                if (gifts is not { } show) return;
                show._giftFall?.node.SetActive(true);
                if (show._giftFall?._giftAdsIcon is { } icon) icon.SetActive(true);
                show.ShowGift();
            });
        }), 3.4f),
        new TourStops.Stop("gift-offer", () => Later(0.1f, () =>
        {
            RemoteConfig.CONFIG.giftFallSkipRewardConfirm = false;
            gifts?._giftFall?._gift?.GetComponent<Button>()?.onClick.Invoke();
        }), 1.0f, CloseAll),
    };
}
