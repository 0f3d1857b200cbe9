using System.Text.Json;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The quest catalogue: every quest, the groups quests are drawn from, and how long a drawn set lasts.
/// </summary>
/// <remarks>
/// The catalogue is checked when it is built. A quest id that appears twice, or a quest placed in two groups,
/// would make the drawn set smaller than the count the stored set is checked against, and every start would
/// throw the player's progress away; such repeats are logged and left out. A group with fewer quests than a
/// draw takes is allowed, and <see cref="drawCount"/> counts what it can give.
/// </remarks>
public sealed class FactoryQuest : AssetSingleton<FactoryQuest>
{
    private static readonly List<QuestConfig> s_noConfigs = new();
    private static readonly List<QuestConfigGroup> s_noGroups = new();

    private readonly List<QuestConfig> _configs = new();
    private readonly List<QuestConfigGroup> _configGroups = new();
    private readonly double _refreshDuration;
    private readonly Dictionary<int, QuestConfig> _byId = new();
    private readonly List<string> _problems = new();

    /// <summary>Builds a catalogue from configs and groups of configs, leaving out repeats (see remarks).</summary>
    public FactoryQuest(IEnumerable<QuestConfig> configs, IEnumerable<QuestConfigGroup> configGroups, double refreshDuration, string source = "quest catalogue")
    {
        _refreshDuration = refreshDuration;
        if (!(refreshDuration > 0))
            Problem($"{source}: refreshDuration {refreshDuration} is not positive; quests would be drawn anew at every start");
        foreach (QuestConfig config in configs)
        {
            if (_byId.TryAdd(config.id, config))
                _configs.Add(config);
            else
                Problem($"{source}: quest id {config.id} appears twice; the later one is left out");
        }
        var grouped = new Dictionary<int, string>();
        int g = 0;
        foreach (QuestConfigGroup group in configGroups)
        {
            string groupName = string.IsNullOrEmpty(group.name) ? $"group {g}" : $"group '{group.name}'";
            var kept = new List<QuestConfig>();
            foreach (QuestConfig config in group.configs)
            {
                if (!_byId.TryGetValue(config.id, out QuestConfig? known) || !ReferenceEquals(known, config))
                {
                    Problem($"{source}: {groupName} holds quest {config.id}, which is not in the catalogue; left out");
                    continue;
                }
                if (!grouped.TryAdd(config.id, groupName))
                {
                    Problem($"{source}: quest {config.id} is in {grouped[config.id]} and again in {groupName}; left out of {groupName}");
                    continue;
                }
                kept.Add(config);
            }
            if (kept.Count < QuestManager._questPerGroup)
                Problem($"{source}: {groupName} has {kept.Count} quests, fewer than the {QuestManager._questPerGroup} a draw takes; it gives {kept.Count}");
            _configGroups.Add(new QuestConfigGroup(kept, group.name));
            g++;
        }
    }

    private static FactoryQuest? asset => GameTuning.Load<FactoryQuest>();

    public static List<QuestConfig> configs => asset?._configs ?? s_noConfigs;
    public static List<QuestConfigGroup> configGroups => asset?._configGroups ?? s_noGroups;

    /// <summary>Seconds a drawn set of quests lasts.</summary>
    public static double refreshDuration => asset?._refreshDuration ?? 0;

    /// <summary>How many quests a full draw gives: per group, the quests per group or all it has when fewer.</summary>
    public static int drawCount
    {
        get
        {
            int count = 0;
            foreach (QuestConfigGroup group in configGroups)
                count += Math.Min(QuestManager._questPerGroup, group.configs.Count);
            return count;
        }
    }

    /// <summary>What the checks found while building the catalogue.</summary>
    public IReadOnlyList<string> problems => _problems;

    /// <summary>The config of an id, or none.</summary>
    public static QuestConfig? GetConfig(int id) => asset?._byId.GetValueOrDefault(id);

    /// <summary>The first config of each id, in order; ids without a config are skipped.</summary>
    public static List<QuestConfig> GetConfigs(IEnumerable<int> ids)
    {
        var list = new List<QuestConfig>();
        foreach (int id in ids)
        {
            if (GetConfig(id) is { } config)
                list.Add(config);
        }
        return list;
    }

    internal static FactoryQuest Read(TuningReader r)
    {
        var configs = new List<QuestConfig>();
        var byId = new Dictionary<int, QuestConfig>();
        int i = 0;
        foreach (JsonElement e in r.Array("configs"))
        {
            var q = new TuningReader(e, $"{r.where}: quest {i++}");
            int id = q.Int("id", 0);
            QuestType type = q.Enum("type", QuestType.Unset);
            if (type == QuestType.Unset)
                Log.Warning($"{q.where}: quest {id} has no type; it can never make progress");
            var config = new QuestConfig(id, type, q.Int("conditionCount", 1), q.Int("rewardCount", 0),
                q.Enum("costumeType", CostumeType.Unset), q.String("descriptionFormat", "{0}") ?? "{0}",
                q.Strings("descriptionLocalizedStrings").ToArray());
            q.WarnUnknownKeys();
            configs.Add(config);
            byId.TryAdd(id, config);
        }
        var groups = new List<QuestConfigGroup>();
        int g = 0;
        foreach (JsonElement e in r.Array("configGroups"))
        {
            var gr = new TuningReader(e, $"{r.where}: group {g++}");
            string name = gr.String("name", "") ?? "";
            var members = new List<QuestConfig>();
            foreach (int id in gr.Ints("configs"))
            {
                if (byId.TryGetValue(id, out QuestConfig? config))
                    members.Add(config);
                else
                    Log.Warning($"{gr.where}: quest {id} is not in \"configs\"; left out");
            }
            gr.WarnUnknownKeys();
            groups.Add(new QuestConfigGroup(members, name));
        }
        return new FactoryQuest(configs, groups, r.Double("refreshDuration", 86400), r.where);
    }

    private void Problem(string line)
    {
        _problems.Add(line);
        Log.Warning(line);
    }
}
