using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>The screens the screenshot tour visits, in order.</summary>
public static class TourStops
{
    /// <summary>One picture: <paramref name="enter"/> sets it up; <paramref name="leave"/>, if any, undoes it before the next stop enters.</summary>
    public sealed record Stop(string name, Action enter, float settleSeconds = 0.5f, Action? leave = null);

    static float s_loadingHeld = 1f;

    public static IReadOnlyList<Stop> All() => Chain(WithUnplaced(Sequence(mainOnly: false)));

    /// <summary>The screens players spend their time on, without painting every item: what the label contrast check visits.</summary>
    public static IReadOnlyList<Stop> Main() => Chain(Sequence(mainOnly: true));

    // One sequence for both tours; `main` marks the groups the contrast check visits too.
    static List<Stop> Sequence(bool mainOnly)
    {
        (Func<IEnumerable<Stop>> stops, bool main)[] groups =
        {
            (Opening, true),
            (Of<Game.Screens.Cosplay.CosplayModule>, false),
            (Of<Game.Screens.Quests.QuestModule>, true),
            (ServicesTour.Stops, false),
            (ResourcesTour.Stops, true),
            (Of<DressUpModule>, true),
            (Of<Game.Screens.PK.PKModule>, true),
            (StartPopupTour.AfterMatch, true),
            (Of<ArchiveModule>, true),
            (StartPopupTour.AfterArchive, true),
            (Of<Game.Screens.Gacha.GachaModule>, true),
            (BackgroundTour.Stops, false),
            (Game.Screens.Sheets.SheetsTour.Stops, false),
            (Of<Game.Screens.Daily.DailyModule>, true),
            (Of<Game.Screens.Shops.ShopModule>, false),
            (Of<Game.Screens.Profile.ProfileModule>, false),
            (LegibilityTour.Stops, true),
        };
        return groups.Where(g => g.main || !mainOnly).SelectMany(g => g.stops()).ToList();
    }

    static List<Stop> Opening() => new()
    {
        new("01-splash", () => { }, 0.8f),
        // Leave the splash at once and hold the loading bar part-way, so the picture shows it filling.
        new("02-loading", () =>
        {
            // The guided first match dims home; the tour shows it at its own stops and the screens plainly here.
            DataMaster.tutorialPK.value = true;
            // Work the bar waits for, held part-way until the next stop.
            s_loadingHeld = 0.6f;
            LoadingWork.Add(static () => s_loadingHeld);
            if (Engine.Scenes.activeScene?.name == Korvel.SceneManager.SplashSceneName) Korvel.SceneManager.INSTANCE?.ChangeScene(Korvel.SceneManager.GameSceneName);
        }, 1.2f),
        new("03-home", () => Later(() =>
        {
            s_loadingHeld = 1f;
            Objects.FindObjectOfType<Loading>()?.Complete();
        }), 1.2f),
        new("04-home-notice", () => Later(ScreenHooks.ComingSoon), 0.5f),
        // The back key on home asks whether to leave, once the notice before has faded; the popup goes again
        // before the next stop.
        new("05-confirm", () => Engine.Tweening.Tweens.DelayedCall(1.9f, PressBack, unscaled: true), 2.7f, CloseQuitConfirm),
    };

    // The screens' stops sit at chosen places in the sequence: the states they leave feed the stops after them.
    static IEnumerable<Stop> Of<T>() where T : ScreenModule => ScreenModules.Get<T>().tourStops;

    /// <summary>Adds, at the end, the stops of every module not placed in the sequence, so a new screen shows without an edit here.</summary>
    static List<Stop> WithUnplaced(List<Stop> stops)
    {
        var names = stops.Select(static s => s.name).ToHashSet();
        foreach (var module in ScreenModules.All)
        {
            var own = module.tourStops.ToList();
            if (own.Count > 0 && !names.Contains(own[0].name)) stops.AddRange(own);
        }
        return stops;
    }

    /// <summary>Runs each stop's leave before the following stop enters.</summary>
    static List<Stop> Chain(List<Stop> stops)
    {
        for (int i = 1; i < stops.Count; i++)
        {
            if (stops[i - 1].leave is not { } leave) continue;
            var enter = stops[i].enter;
            string left = stops[i - 1].name;
            stops[i] = stops[i] with
            {
                enter = () =>
                {
                    try { leave(); }
                    catch (Exception e) { Log.Exception(e, $"Tour stop '{left}' leaving"); }
                    enter();
                },
            };
        }
        return stops;
    }

    /// <summary>Presses and releases the back key over two frames, as a player would.</summary>
    static void PressBack()
    {
        Input.FeedKey(Key.Escape, true);
        Engine.Tweening.Tweens.DelayedCall(0.05f, static () => Input.FeedKey(Key.Escape, false), unscaled: true);
    }

    static void CloseQuitConfirm()
    {
        if (Objects.FindObjectOfType<Confirm>()?.popup is { } popup) popup.ForceClose();
    }

    /// <summary>A stop is entered right after the previous picture is asked for: act a moment later, so that picture is not touched.</summary>
    static void Later(Action action) => Engine.Tweening.Tweens.DelayedCall(0.1f, action, unscaled: true);
}
