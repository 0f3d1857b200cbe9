using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Where the UI layer reaches the rest of the game: the session, the records, the tuning factories, the
/// advertising facade and the scene loader. Start-up points each hook at the real thing; until then the
/// defaults keep the widgets usable on their own (no ads, home mode, the engine's grey material).
/// </summary>
public static class UIHooks
{
    /// <summary>Shows an interstitial for a placement name (the advertising facade's call).</summary>
    public static Action<string>? showInterstitial;

    /// <summary>The session is on the home screen.</summary>
    public static Func<bool> isHome = static () => true;

    /// <summary>The session plays the PK mode.</summary>
    public static Func<bool> isPK = static () => false;

    /// <summary>The rating prompt has been shown; the record remembers it so it is not asked again.</summary>
    public static Action? onRatingShown;

    /// <summary>The sound every sound-enabled button plays when pressed.</summary>
    public static Func<AudioConfig?> buttonSound = static () => null;

    /// <summary>Grey rendering of disabled buttons.</summary>
    public static Func<Material?> grayscaleMaterial = static () => Material.grayscale;

    /// <summary>The floating notice template; the built-in one unless the factories give another.</summary>
    public static Func<Template?> notificationTemplate = static () => UITemplates.notificationText;

    /// <summary>Loads a scene by build index through the scene loader.</summary>
    public static Action<int> loadScene = static index => SceneManager.LoadSceneAsync(index);

    /// <summary>Reloads the current scene through the scene loader.</summary>
    public static Action reloadScene = static () =>
    {
        var active = SceneManager.activeScene;
        if (active != null) SceneManager.LoadSceneAsync(active.buildIndex);
    };

    static UIHooks()
    {
        EngineRuntime.onReset += ResetDefaults;
    }

    /// <summary>Back to the stand-alone defaults (every engine reset does this, so each run wires afresh).</summary>
    public static void ResetDefaults()
    {
        showInterstitial = null;
        isHome = static () => true;
        isPK = static () => false;
        onRatingShown = null;
        buttonSound = static () => null;
        grayscaleMaterial = static () => Material.grayscale;
        notificationTemplate = static () => UITemplates.notificationText;
        loadScene = static index => SceneManager.LoadSceneAsync(index);
        reloadScene = static () =>
        {
            var active = SceneManager.activeScene;
            if (active != null) SceneManager.LoadSceneAsync(active.buildIndex);
        };
    }
}
