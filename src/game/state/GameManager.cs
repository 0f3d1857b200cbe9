using Engine;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The current mode and the context of the running match. Lives for the whole run and is never stored; the
/// match context keeps its last values after returning home until the next match overwrites them.
/// </summary>
public static class GameManager
{
    public enum State
    {
        Home = 0,
        PK = 1,
        Archive = 2,
        Cosplay = 3,
    }

    private static State _state;

    static GameManager()
    {
        EngineRuntime.onReset += Reset;
    }

    public static State state => _state;
    public static bool isHome => _state == State.Home;
    public static bool isPK => _state == State.PK;
    public static bool isArchive => _state == State.Archive;
    public static bool isCosplay => _state == State.Cosplay;

    /// <summary>Display name of the current PK rival.</summary>
    public static string? pkEnemyName { get; set; }

    /// <summary>The outfit the player confirmed for the current PK battle.</summary>
    public static Dictionary<CostumeType, Costume?>? pkPlayerCostume { get; set; }

    /// <summary>The rival's outfit for the current PK battle.</summary>
    public static Dictionary<CostumeType, Costume?>? pkEnemyCostume { get; set; }

    /// <summary>The character whose reference outfit the current cosplay must match.</summary>
    public static CostumeCharacter? cosplayCharacter { get; set; }

    /// <summary>Start-up hook: every <see cref="EventHomeStart"/> brings the session home. Never unsubscribed.</summary>
    public static void RuntimeInit()
    {
        // The same static handler again replaces the earlier subscription, so a second call does not double it.
        StaticBus<EventHomeStart>.Unsubscribe(OnHomeStart);
        StaticBus<EventHomeStart>.Subscribe(OnHomeStart);
    }

    public static void PlayPK()
    {
        _state = State.PK;
        GameHelper.LogPlayMode("pk");
        GameHelper.LogPlay(GameLoggerLevelPlayState.PLAY);
        QuestManager.AddProgress(QuestType.PKPlay, 1);
        RankingData? rival = FactoryRanking.datas.GetRandom();
        if (rival is null)
        {
            // An empty ladder leaves the rival nameless rather than breaking the match.
            Log.Warning("The ranking ladder is empty; the PK rival has no name");
            pkEnemyName = string.Empty;
        }
        else
        {
            pkEnemyName = rival.name;
        }
    }

    public static void PlayArchive()
    {
        _state = State.Archive;
        GameHelper.LogPlayMode("avatar_maker");
    }

    public static void PlayCosplay(CostumeCharacter? character)
    {
        _state = State.Cosplay;
        cosplayCharacter = character;
        GameHelper.LogPlayMode("cosplay");
        QuestManager.AddProgress(QuestType.CosplayPlay, 1);
    }

    private static void OnHomeStart(EventHomeStart _) => _state = State.Home;

    private static void Reset()
    {
        _state = State.Home;
        pkEnemyName = null;
        pkPlayerCostume = null;
        pkEnemyCostume = null;
        cosplayCharacter = null;
        StaticBus<EventHomeStart>.Unsubscribe(OnHomeStart);
    }
}
