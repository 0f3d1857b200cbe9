using Engine;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The values the game's settings drive in the layers around it (audio volumes, the advertising switch) and
/// the analytics outlet. The audio layer reads its two global volumes from here and the advertising layer its
/// no-interstitials flag; the SDK facade plugs its logging calls in. Until they do, the values are simply held
/// and analytics go nowhere.
/// </summary>
public static class GameLayers
{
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
    public static Action<string, string[]>? logEvent { get; set; }

    /// <summary>Play-state outlet: the state and a flat array of alternating keys and values.</summary>
    public static Action<GameLoggerLevelPlayState, string[]>? logPlay { get; set; }

    private static void Reset()
    {
        s_volumeMusic = new KValue<float>(1f);
        s_volumeSound = new KValue<float>(1f);
        s_isRemoveAds = new KValue<bool>(false);
        logEvent = null;
        logPlay = null;
    }
}
