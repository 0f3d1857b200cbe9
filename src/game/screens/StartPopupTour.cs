using Engine;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>
/// Screenshot-tour stops of the popups that greet a player coming home through the loading screen: the rating
/// prompt after the first match and the daily reward after the wardrobe. Both must show home behind them.
/// </summary>
public static class StartPopupTour
{
    static void Later(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action, unscaled: true);

    static UIPopupBehaviour[] popups => Objects.FindObjectsOfType<UIPopupBehaviour>();

    static void CloseAll()
    {
        foreach (var p in popups) p.ForceClose();
    }

    /// <summary>Leaving the match's ranking as the player does: its gift first, then the ranking, then home's checks.</summary>
    public static IEnumerable<TourStops.Stop> AfterMatch() => new[]
    {
        new TourStops.Stop("home-rating-after-match", () => Later(0.1f, () =>
        {
            Objects.FindObjectOfType<Game.Screens.PK.Ranking>()?.gift?.Close();
            Later(0.4f, () => Objects.FindObjectOfType<Game.Screens.PK.Ranking>()?.GetComponent<UIPopupBehaviour>()?.Close());
        }), 3.6f),
    };

    /// <summary>Back from the wardrobe's archive with a daily reward due: it opens at once over home.</summary>
    public static IEnumerable<TourStops.Stop> AfterArchive() => new[]
    {
        new TourStops.Stop("home-daily-after-archive", () => Later(0.1f, () =>
        {
            CloseAll();
            Korvel.KorvelAdsSdk.HideBanner();
            DataMaster.ratingDone = true;
            DataDailyReward.time = DateTime.MinValue;
            StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        }), 3.4f, CloseAll),
    };
}
