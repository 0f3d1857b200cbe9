using Engine;
using Engine.Tweening;
using Korvel.Framework;
using Game.Screens.Settings;

namespace Game.Screens.Profile;

/// <summary>
/// Screenshot-tour stops of the settings (in English and in Korean), the profile, the gender question and the
/// first two steps of the PK tutorial. Each stop that needs a clean home reloads the game scene first, so it
/// does not depend on what earlier stops left open.
/// </summary>
public static class ProfileTour
{
    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    /// <summary>Runs <paramref name="action"/> once <paramref name="condition"/> holds, checking ten times a second for a while.</summary>
    static void When(Func<bool> condition, Action action, float patience = 15f)
    {
        if (condition()) { action(); return; }
        if (patience <= 0) { Log.Warning("[tour] a profile stop gave up waiting"); return; }
        Later(0.1f, () => When(condition, action, patience - 0.1f));
    }

    static (int win, int lose) s_record;

    static Home? home => Objects.FindObjectOfType<Home>();

    /// <summary>Reloads the game scene, hurries its loading bar, then acts on the home screen once it takes taps.</summary>
    internal static void FreshHome(Action then)
    {
        Korvel.KorvelAdsSdk.HideBanner();
        // No match on record while home arrives, so no start popup (rating, daily reward) covers it.
        var record = (DataPlayer.pkWinCount, DataPlayer.pkLoseCount);
        DataPlayer.pkWinCount = DataPlayer.pkLoseCount = 0;
        SceneLoaderHelper.Reload();
        // The old home goes with the old scene; wait for the new one's loading screen, then its home.
        Later(0.3f, () => When(() => Objects.FindObjectOfType<Loading>() is { } l && l.tween != null, () =>
        {
            Objects.FindObjectOfType<Loading>()?.Complete();
            When(() => home?.isShown == true, () =>
            {
                (DataPlayer.pkWinCount, DataPlayer.pkLoseCount) = record;
                Later(0.3f, then);
            });
        }));
    }

    internal static void CloseAll()
    {
        for (int i = 0; i < 4 && UIPopupBehaviour.top is { } p; i++) p.ForceClose();
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("profile-settings", () =>
        {
            DataMaster.tutorialPK.value = true;
            FreshHome(() => SettingsScreens.Open());
        }, 5.5f),
        // The debug panel the version opens after five taps, over the settings.
        new TourStops.Stop("profile-debug", () => Later(0.1f, () => UIPopupHelper.Create(SettingsScreens.debugPopup)), 0.8f),
        new TourStops.Stop("profile-settings-ko", () =>
        {
            CloseAll();
            Localization.SetLanguage("ko");
            FreshHome(() => SettingsScreens.Open());
        }, 5.5f),
        new TourStops.Stop("profile-profile", () =>
        {
            CloseAll();
            Localization.SetLanguage("en");
            DataPlayer.name.value = "Luna";
            DataPlayer.avatarIndex.value = 3;
            // A record to show, set once home is up (a record at arrival would bring the start popups).
            FreshHome(() =>
            {
                if (DataPlayer.pkMatchCount < 8)
                {
                    DataPlayer.pkWinCount = 5;
                    DataPlayer.pkLoseCount = 3;
                }
                ProfileScreens.Open();
            });
        }, 5.5f),
        // The question, still unanswered; its X closes it without an answer.
        new TourStops.Stop("profile-gender", () => Later(0.1f, () => ProfileScreens.OpenGender()), 1.3f, leave: CloseAll),
        // A first-time player: no match yet (so no start popup), the tutorial still to come.
        new TourStops.Stop("tutorial-home", () =>
        {
            s_record = (DataPlayer.pkWinCount, DataPlayer.pkLoseCount);
            DataPlayer.pkWinCount = 0;
            DataPlayer.pkLoseCount = 0;
            DataMaster.tutorialPK.value = false;
            FreshHome(() => { });
        }, 5.5f),
        new TourStops.Stop("tutorial-dressup", () => Later(0.1f, () =>
        {
            home?._btnPK?.onClick.Invoke();
            Later(0.3f, () => Objects.FindObjectOfType<Loading>()?.Complete());
        }), 3f, leave: () =>
        {
            StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
            (DataPlayer.pkWinCount, DataPlayer.pkLoseCount) = s_record;
        }),
    };
}
