using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Where the UI layer reaches the rest of the game: the session, the records, the tuning factories, the
/// advertising facade and scene loading. The defaults go to the game's own session, records and factories;
/// the advertising facade plugs <see cref="showInterstitial"/> in (none: no advertisement), and tests replace
/// any hook to play a screen on its own.
/// </summary>
public static class UIHooks
{
    /// <summary>Shows an interstitial for a placement name (the advertising facade's call).</summary>
    public static Action<string>? showInterstitial;

    /// <summary>The session is on the home screen.</summary>
    public static Func<bool> isHome = DefaultIsHome;

    /// <summary>The session plays the PK mode.</summary>
    public static Func<bool> isPK = DefaultIsPK;

    /// <summary>The rating prompt has been shown; the record remembers it so it is not asked again.</summary>
    public static Action? onRatingShown = DefaultRatingShown;

    /// <summary>The sound every sound-enabled button plays when pressed.</summary>
    public static Func<AudioConfig?> buttonSound = DefaultButtonSound;

    /// <summary>Grey rendering of disabled buttons.</summary>
    public static Func<Material?> grayscaleMaterial = DefaultGrayscale;

    /// <summary>The floating notice template; the built-in one unless the factories give another.</summary>
    public static Func<Template?> notificationTemplate = DefaultNotificationTemplate;

    /// <summary>Loads a scene by build index through the scene loader.</summary>
    public static Action<int> loadScene = DefaultLoadScene;

    /// <summary>Reloads the current scene through the scene loader.</summary>
    public static Action reloadScene = DefaultReloadScene;

    static UIHooks()
    {
        EngineRuntime.onReset += ResetDefaults;
    }

    /// <summary>Back to the stand-alone defaults (every engine reset does this, so each run wires afresh).</summary>
    public static void ResetDefaults()
    {
        showInterstitial = null;
        isHome = DefaultIsHome;
        isPK = DefaultIsPK;
        onRatingShown = DefaultRatingShown;
        buttonSound = DefaultButtonSound;
        grayscaleMaterial = DefaultGrayscale;
        notificationTemplate = DefaultNotificationTemplate;
        loadScene = DefaultLoadScene;
        reloadScene = DefaultReloadScene;
    }

    // Straight to the engine; the booted game goes through its transition cover instead.
    static void DefaultLoadScene(int index) => Scenes.LoadSceneAsync(index);

    static void DefaultReloadScene()
    {
        if (Scenes.activeScene is { } active) Scenes.LoadSceneAsync(active.buildIndex);
    }

    static bool DefaultIsHome() => GameManager.isHome;

    static bool DefaultIsPK() => GameManager.isPK;

    static void DefaultRatingShown() => DataMaster.ratingDone = true;

    static AudioConfig? DefaultButtonSound() => FactoryAudio.uiButton;

    static Material? DefaultGrayscale() => FactoryMaterial.uiGrayscale ?? Material.grayscale;

    /// <summary>The factory's notice template; the built-in one stands under its usual name unless another was registered.</summary>
    static Template? DefaultNotificationTemplate()
    {
        if (!Templates.Has(UITemplates.NotificationTextName))
            Templates.Register(UITemplates.NotificationTextName, UITemplates.BuildNotificationTextNode);
        return FactoryPrefab.uiNotificationText ?? UITemplates.notificationText;
    }
}
