using Korvel;

namespace Game;

/// <summary>
/// Connects the service layer to the game: the SDK facade's start-up hook, the no-interstitials flag and the
/// analytics outlets of the game session.
/// </summary>
public static class ServicesStartup
{
    /// <summary>Adds the SDK facade's hook to the game's start-up hooks; call before boot.</summary>
    public static void Register() => GameStartup.Register(nameof(KorvelSdk), () =>
    {
        Wire();
        KorvelSdk.RuntimeInit();
    });

    public static void Wire()
    {
        KorvelAdsSdk.SetRemoveAds(GameLayers.isRemoveAds.value);
        GameLayers.isRemoveAds.eventValueChanged -= KorvelAdsSdk.SetRemoveAds;
        GameLayers.isRemoveAds.eventValueChanged += KorvelAdsSdk.SetRemoveAds;
        GameLayers.logEvent = static (name, keyValues) => KorvelSdk.LogEvent(name, keyValues);
        GameLayers.logPlay = static (state, keyValues) => KorvelSdk.LogPlay(state, keyValues);
    }
}
