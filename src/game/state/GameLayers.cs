using Engine;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The values the game's settings drive in the layers around it (audio volumes, the advertising switch) and
/// the analytics outlet. The audio layer reads its two global volumes from here and the advertising layer its
/// no-interstitials flag. Analytics go to the SDK facade unless something else is plugged in (tests listen here).
/// </summary>
public static class GameLayers
{
    // Declared before the outlets that start from them: static fields are set in the order they are written.
    private static readonly Action<string, string[]> s_sdkLogEvent = static (name, keyValues) => KorvelSdk.LogEvent(name, keyValues);
    private static readonly Action<GameLoggerLevelPlayState, string[]> s_sdkLogPlay = static (state, keyValues) => KorvelSdk.LogPlay(state, keyValues);
    private static KValue<float> s_volumeMusic = new(1f);
    private static KValue<float> s_volumeSound = new(1f);
    private static KValue<bool> s_isRemoveAds = new(false);

    static GameLayers()
    {
        EngineRuntime.onReset += Reset;
    }

    public static KValue<float> volumeMusic => s_volumeMusic;
    public static KValue<float> volumeSound => s_volumeSound;

    /// <summary>No interstitials and no banner (rewarded and app-open advertisements are not affected).</summary>
    public static KValue<bool> isRemoveAds => s_isRemoveAds;

    /// <summary>Analytics event outlet: event name and a flat array of alternating keys and values.</summary>
    public static Action<string, string[]>? logEvent { get; set; } = s_sdkLogEvent;

    /// <summary>Play-state outlet: the state and a flat array of alternating keys and values.</summary>
    public static Action<GameLoggerLevelPlayState, string[]>? logPlay { get; set; } = s_sdkLogPlay;

    private static void Reset()
    {
        s_volumeMusic = new KValue<float>(1f);
        s_volumeSound = new KValue<float>(1f);
        s_isRemoveAds = new KValue<bool>(false);
        logEvent = s_sdkLogEvent;
        logPlay = s_sdkLogPlay;
    }
}
