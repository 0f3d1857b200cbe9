using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>Registers the game's scenes and starts the first one. Hosts (window, headless, tests) call <see cref="Boot"/>.</summary>
public static class GameBoot
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";
    /// <summary>The template name the framework tuning gives for the scene transition.</summary>
    public const string SceneTransitionTemplate = "ui/SceneTransition";

    public static void RegisterScenes()
    {
        Engine.SceneManager.Register(SplashScene, 0, ScreenBuilders.BuildSplash);
        Engine.SceneManager.Register(GameScene, 1, ScreenBuilders.BuildGame);
        Templates.Register(SceneTransitionTemplate, SceneLoaderHelper.BuildTransition);
    }

    public static void Boot()
    {
        RegisterScenes();
        GameTuning.Ensure();
        InitLocalization();
        UIHooks.loadScene = SceneLoaderHelper.Load;
        UIHooks.reloadScene = SceneLoaderHelper.Reload;
        UIHooks.showInterstitial ??= AdsHelper.ShowInterstitial;
        ScreenHooks.showBanner ??= AdsHelper.ShowBanner;
        Engine.SceneManager.LoadScene(SplashScene);
        // The splash scene's objects exist now and have not run a frame yet: the start-up hooks go here,
        // before the splash wait begins.
        GameStartup.RunHooks();
    }

    /// <summary>The string tables; a broken table is logged and the screens show their English fallbacks.</summary>
    static void InitLocalization()
    {
        if (Localization.isInitialized) return;
        try { Localization.Initialize(); }
        catch (Exception e) { Log.Exception(e, "Reading the string tables"); }
    }
}

/// <summary>The screens the screenshot tour visits, in order.</summary>
public static class TourStops
{
    public sealed record Stop(string name, Action enter, float settleSeconds = 0.5f);

    public static IReadOnlyList<Stop> All() => new List<Stop>
    {
        new("01-splash", () => { }, 0.8f),
        // Leave the splash at once and hold the loading bar part-way, so the picture shows it filling.
        new("02-loading", () =>
        {
            Engine.SceneManager.sceneLoaded += HoldLoading;
            if (Engine.SceneManager.activeScene?.name == GameBoot.SplashScene) Korvel.SceneManager.INSTANCE?.ChangeScene(GameBoot.GameScene);
        }, 1.2f),
        new("03-home", () => Later(() => Objects.FindObjectOfType<Loading>()?.Complete()), 1.2f),
        new("04-home-notice", () => Later(ScreenHooks.ComingSoon), 0.5f),
    }.Concat(ServicesTour.Stops()).Concat(BackgroundTour.Stops()).ToList();

    /// <summary>A stop is entered right after the previous picture is asked for: act a moment later, so that picture is not touched.</summary>
    static void Later(Action action) => Engine.Tweening.Tweens.DelayedCall(0.1f, action, unscaled: true);

    static void HoldLoading(Scene scene)
    {
        if (scene.name != GameBoot.GameScene) return;
        Engine.SceneManager.sceneLoaded -= HoldLoading;
        // The fill starts on the scene's first frame; pause it a little later.
        Engine.Tweening.Tweens.DelayedCall(0.5f, () => Objects.FindObjectOfType<Loading>()?.tween?.Pause());
    }
}
