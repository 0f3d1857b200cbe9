using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Draws the current quests from the catalogue's groups, refreshes them when their time is up, and counts the
/// events the game reports into the current quests.
/// </summary>
public static class QuestManager
{
    /// <summary>Quests drawn from each group.</summary>
    public const int _questPerGroup = 4;

    public const string InvalidCountMessage = "Invalid quest count";
    public const string InvalidIdMessage = "Invalid quest id";

    /// <summary>Progress added to every current quest by the debug button.</summary>
    public const int CompleteAllCount = 99999;

    private static Dictionary<QuestType, List<QuestConfig>>? s_questDict;
    private static readonly List<QuestConfig> s_questCurrent = new();

    static QuestManager()
    {
        EngineRuntime.onReset += static () =>
        {
            s_questDict = null;
            s_questCurrent.Clear();
        };
    }

    /// <summary>The current quests in draw order.</summary>
    public static List<QuestConfig> questCurrent => s_questCurrent;

    /// <summary>Start-up hook: index the catalogue by kind and bring the day's quests up to date.</summary>
    public static void RuntimeInit()
    {
        BuildIndex();
        UpdateQuests();
    }

    private static void BuildIndex()
    {
        var dict = new Dictionary<QuestType, List<QuestConfig>>();
        foreach (QuestConfig config in FactoryQuest.configs)
        {
            if (!dict.TryGetValue(config.type, out List<QuestConfig>? list))
                dict[config.type] = list = new List<QuestConfig>();
            list.Add(config);
        }
        s_questDict = dict;
    }

    /// <summary>The catalogue's quests by kind, in catalogue order; built at start-up (or on first use).</summary>
    public static Dictionary<QuestType, List<QuestConfig>> _questDict
    {
        get
        {
            if (s_questDict is null)
                BuildIndex();
            return s_questDict!;
        }
    }

    /// <summary>Draws a new set when the current one has run its time or the stored set does not fit the catalogue.</summary>
    public static void UpdateQuests()
    {
        if (IsReadyToRefresh() || !IsValidQuest())
        {
            Draw();
            return;
        }
        if (s_questCurrent.Count == 0)
        {
            foreach (int id in DataQuest.questIds)
            {
                if (FactoryQuest.GetConfig(id) is { } config)
                    s_questCurrent.Add(config);
            }
        }
    }

    private static void Draw()
    {
        DataQuest.ClearQuestData();
        DataQuest.time = Time.utcNow;
        s_questCurrent.Clear();
        foreach (QuestConfigGroup group in FactoryQuest.configGroups)
        {
            var copy = new List<QuestConfig>(group.configs);
            copy.Shuffle();
            int take = Math.Min(_questPerGroup, copy.Count);
            for (int i = 0; i < take; i++)
            {
                s_questCurrent.Add(copy[i]);
                DataQuest.Save(copy[i].id);
            }
        }
        DataQuest.Save();
    }

    public static bool IsReadyToRefresh() => SecondsSinceDraw() >= FactoryQuest.refreshDuration;

    /// <summary>Seconds until the current set is drawn anew.</summary>
    public static float GetTimeRemain() => (float)(FactoryQuest.refreshDuration - SecondsSinceDraw());

    /// <summary>
    /// Seconds since the current set was drawn. A draw time in the future (the clock was set back) counts as now
    /// and is stored as now, so the set lasts its normal time instead of until the clock catches up.
    /// </summary>
    private static double SecondsSinceDraw()
    {
        DateTime now = Time.utcNow;
        DateTime drawn = DataQuest.time;
        if (drawn > now)
        {
            DataQuest.time = now;
            return 0;
        }
        return (now - drawn).TotalSeconds;
    }

    /// <summary>Whether the stored set has as many quests as a draw gives and every one is in the catalogue.</summary>
    public static bool IsValidQuest()
    {
        List<int> ids = DataQuest.questIds;
        if (ids.Count != FactoryQuest.drawCount)
        {
            Log.Warning(InvalidCountMessage);
            return false;
        }
        foreach (int id in ids)
        {
            if (FactoryQuest.GetConfig(id) is null)
            {
                Log.Warning(InvalidIdMessage);
                return false;
            }
        }
        return true;
    }

    /// <summary>Counts an event into every current quest of that kind. Progress is not capped at the goal.</summary>
    public static void AddProgress(QuestType type, int count)
    {
        if (!_questDict.TryGetValue(type, out List<QuestConfig>? configs))
            return;
        bool completed = false;
        foreach (QuestConfig config in configs)
            completed |= Count(config, count);
        if (completed)
            StaticBus<EventQuestComplete>.Post(new EventQuestComplete());
    }

    /// <summary>As <see cref="AddProgress(QuestType, int)"/>, only for quests of that slot.</summary>
    public static void AddProgress(QuestType type, CostumeType costumeType, int count)
    {
        if (!_questDict.TryGetValue(type, out List<QuestConfig>? configs))
            return;
        bool completed = false;
        foreach (QuestConfig config in configs)
        {
            if (config.costumeType == costumeType)
                completed |= Count(config, count);
        }
        if (completed)
            StaticBus<EventQuestComplete>.Post(new EventQuestComplete());
    }

    /// <summary>Debug: completes every current quest, claimed ones too.</summary>
    public static void CompleteAllQuest()
    {
        bool completed = false;
        foreach (QuestConfig config in FactoryQuest.configs)
            completed |= Count(config, CompleteAllCount);
        if (completed)
            StaticBus<EventQuestComplete>.Post(new EventQuestComplete());
    }

    /// <summary>Adds to a current quest's progress; true when this brought it to its goal.</summary>
    private static bool Count(QuestConfig config, int count)
    {
        if (DataQuest.Get(config.id) is not { } data)
            return false;
        bool before = data.progressCount >= config.conditionCount;
        data.AddProgress(count);
        return !before && data.progressCount >= config.conditionCount;
    }
}
