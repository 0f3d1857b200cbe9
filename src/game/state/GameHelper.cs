using Korvel;

namespace Game;

/// <summary>The game's play and outfit analytics.</summary>
public static class GameHelper
{
    private static readonly string[] s_noParameters = [];

    public static void LogPlayMode(string mode) => GameLayers.logEvent?.Invoke("game_mode", ["location", mode]);

    public static void LogPlay(GameLoggerLevelPlayState state) => GameLayers.logPlay?.Invoke(state, s_noParameters);

    /// <summary>Sent once per valid item of the player's outfit when a PK battle starts.</summary>
    public static void LogCostumeUsed(bool isPK, Costume costume)
    {
        if (!costume.IsValid())
            return;
        GameLayers.logEvent?.Invoke("item_used", ["location", isPK ? "pk" : "doll_maker", "item_name", ItemName(costume.skin)]);
    }

    /// <summary>A skin as analytics names it: lower case, "/" replaced by "_".</summary>
    public static string ItemName(string skin) => skin.ToLowerInvariant().Replace('/', '_');
}
