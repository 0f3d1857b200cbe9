using Korvel;

namespace Game;

/// <summary>The game's play and outfit analytics.</summary>
public static class GameHelper
{
    private static readonly string[] s_noParameters = [];

    // Without an outlet plugged in, events go to the SDK facade itself (which drops them until it has started).
    private static Action<string, string[]> logEvent => GameLayers.logEvent ?? KorvelSdk.LogEvent;
    private static Action<GameLoggerLevelPlayState, string[]> logPlay => GameLayers.logPlay ?? KorvelSdk.LogPlay;

    public static void LogPlayMode(string mode) => logEvent("game_mode", ["location", mode]);

    public static void LogPlay(GameLoggerLevelPlayState state) => logPlay(state, s_noParameters);

    /// <summary>Sent once per valid item of the player's outfit when a PK battle starts.</summary>
    public static void LogCostumeUsed(bool isPK, Costume costume)
    {
        if (!costume.IsValid())
            return;
        logEvent("item_used", ["location", isPK ? "pk" : "doll_maker", "item_name", ItemName(costume.skin)]);
    }

    /// <summary>A skin as analytics names it: lower case, "/" replaced by "_".</summary>
    public static string ItemName(string skin) => skin.ToLowerInvariant().Replace('/', '_');
}
