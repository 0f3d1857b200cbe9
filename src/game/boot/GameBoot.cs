using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>Registers the game's scenes and starts the first one. Hosts (window, headless, tests) call <see cref="Boot"/>.</summary>
public static class GameBoot
{
    public const string SplashScene = Korvel.SceneManager.SplashSceneName;
    public const string GameScene = Korvel.SceneManager.GameSceneName;

    public static void RegisterScenes()
    {
        Engine.Scenes.Register(SplashScene, 0, ScreenBuilders.BuildSplash);
        Engine.Scenes.Register(GameScene, 1, GamePreload.BuildGame);
    }

    public static void Boot()
    {
        RegisterScenes();
        Engine.Scenes.LoadScene(SplashScene);
        // The splash goes up before the rest of start-up (tuning, string tables, saves, services), which runs
        // while it shows.
        EngineLoop.DrawNow();
        GameTuning.Ensure();
        // The slow reading (catalogue, rig, the home pictures) goes to workers before the rest of start-up runs.
        GamePreload.ReadAhead();
        InitLocalization();
        UIHooks.showInterstitial ??= AdsHelper.ShowInterstitial;
        UIHooks.loadScene = SceneLoaderHelper.LoadOrJump;
        UIHooks.reloadScene = SceneLoaderHelper.ReloadOrJump;
        ScreenHooks.showBanner ??= AdsHelper.ShowBanner;
        ScreenModules.Wire();
        ServicesStartup.Register();
        WireSavingNotice();
        // The splash scene's objects exist now and have not run a frame yet: the start-up hooks go here,
        // before the splash wait begins.
        GameStartup.RunHooks();
        // The game scene builds behind the splash, so leaving it finds the screens made.
        GamePreload.Begin();
    }

    static bool s_savingNoticeShown;

    /// <summary>Once a run, in the game scene: the player hears that progress cannot be saved (the log alone is not seen).</summary>
    static void WireSavingNotice()
    {
        s_savingNoticeShown = false;
        Engine.Scenes.sceneLoaded -= OnSceneLoaded;
        Engine.Scenes.sceneLoaded += OnSceneLoaded;
        Application.savingTurnedOff += _ => ShowSavingNotice();
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (scene.name == GameScene && Application.savingProblem != null) ShowSavingNotice();
    }

    static void ShowSavingNotice()
    {
        if (s_savingNoticeShown || Engine.Scenes.activeScene?.name != GameScene) return;
        s_savingNoticeShown = true;
        UINotificationText.Push(ScreenHooks.Text("Messages", "saving_off", "Progress cannot be saved: the data folder is not writable."));
    }

    /// <summary>The string tables; a broken table is logged and the screens show their English fallbacks.</summary>
    static void InitLocalization()
    {
        if (Localization.isInitialized) return;
        try { Localization.Initialize(); }
        catch (Exception e) { Log.Exception(e, "Reading the string tables"); }
    }
}
