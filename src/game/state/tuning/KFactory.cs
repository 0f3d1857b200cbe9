/*
 * Holds the scene transition's timings and template name and serves them through static
 * properties. Each property read goes through GameTuning.Load, and the loader registered there
 * calls Read to build the asset from its JSON file.
 */
using Engine;
using Game;

namespace Korvel.Framework;

/// <summary>The framework's tuning: the scene transition.</summary>
public sealed class KFactory : AssetSingleton<KFactory>
{
    private float _sceneTransitionFadeInDuration = 0.2f;
    private float _sceneTransitionLoadDuration = 0.1f;
    private float _sceneTransitionFadeOutDuration = 0.2f;
    private string? _sceneTransitionPrefab;

    public KFactory(float fadeIn = 0.2f, float load = 0.1f, float fadeOut = 0.2f, string? transitionTemplate = null)
    {
        _sceneTransitionFadeInDuration = fadeIn;
        _sceneTransitionLoadDuration = load;
        _sceneTransitionFadeOutDuration = fadeOut;
        _sceneTransitionPrefab = transitionTemplate;
    }

    /// <summary>
    /// Going through Load sets the folder name and loaders before the lookup; null means there is
    /// no asset.
    /// </summary>
    private static KFactory? asset => GameTuning.Load<KFactory>();

    /// <summary>
    /// With no asset the durations are 0; the 0.2 and 0.1 defaults apply only when the file exists
    /// but lacks the key.
    /// </summary>
    public static float sceneTransitionFadeInDuration => asset?._sceneTransitionFadeInDuration ?? 0f;
    public static float sceneTransitionLoadDuration => asset?._sceneTransitionLoadDuration ?? 0f;
    public static float sceneTransitionFadeOutDuration => asset?._sceneTransitionFadeOutDuration ?? 0f;

    /// <summary>The transition shown between scenes; none when no template of that name is registered.</summary>
    public static Template? sceneTransitionPrefab => asset?._sceneTransitionPrefab is { Length: > 0 } name ? Templates.Find(name) : null;

    internal static KFactory Read(TuningReader r)
    {
        var f = new KFactory();
        // The new object's own values are the fallbacks, so a file giving only the load duration
        // keeps 0.2 for both fades.
        f._sceneTransitionFadeInDuration = r.Float("sceneTransitionFadeInDuration", f._sceneTransitionFadeInDuration);
        f._sceneTransitionLoadDuration = r.Float("sceneTransitionLoadDuration", f._sceneTransitionLoadDuration);
        f._sceneTransitionFadeOutDuration = r.Float("sceneTransitionFadeOutDuration", f._sceneTransitionFadeOutDuration);
        f._sceneTransitionPrefab = r.String("sceneTransitionPrefab", null);
        return f;
    }
}
