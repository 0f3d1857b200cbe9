using System.Globalization;

namespace Game;

/// <summary>One authored quest.</summary>
public sealed class QuestConfig
{
    private int _id;
    private readonly QuestType _type;
    private readonly CostumeType _costumeType;
    private readonly int _conditionCount;
    private readonly int _rewardCount;
    private readonly string _descriptionFormat;
    private readonly string[] _descriptionLocalizedStrings;

    public QuestConfig(int id, QuestType type, int conditionCount, int rewardCount, CostumeType costumeType = CostumeType.Unset,
        string descriptionFormat = "{0}", params string[] descriptionLocalizedStrings)
    {
        _id = id;
        _type = type;
        _costumeType = costumeType;
        _conditionCount = conditionCount;
        _rewardCount = rewardCount;
        _descriptionFormat = descriptionFormat ?? string.Empty;
        _descriptionLocalizedStrings = descriptionLocalizedStrings ?? [];
    }

    public int id
    {
        get => _id;
        set => _id = value;
    }

    public QuestType type => _type;

    /// <summary>Only meaningful for <see cref="QuestType.CostumeUnlock"/>.</summary>
    public CostumeType costumeType => _costumeType;

    /// <summary>Progress needed.</summary>
    public int conditionCount => _conditionCount;

    /// <summary>Coins paid.</summary>
    public int rewardCount => _rewardCount;

    public string descriptionFormat => _descriptionFormat;
    public IReadOnlyList<string> descriptionLocalizedStrings => _descriptionLocalizedStrings;

    /// <summary>The description in the current language.</summary>
    public string description => GetDescription(QuestTexts.language);

    public string GetDescription(string language)
    {
        var parts = new object[_descriptionLocalizedStrings.Length];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = QuestTexts.Get(_descriptionLocalizedStrings[i], language);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, _descriptionFormat, parts);
        }
        catch (FormatException)
        {
            // A format asking for more texts than the quest names shows the format rather than failing the popup.
            return _descriptionFormat;
        }
    }

    /// <summary>The quest's progress record; none when it is not a current quest.</summary>
    public QuestData? data => DataQuest.Get(_id);

    /// <summary>The goal is reached (spelled as the quest popup knows it).</summary>
    public bool isRewadyToClaim => data is { } d && d.progressCount >= _conditionCount;

    public override string ToString() => $"quest {_id} ({_type}{(_type == QuestType.CostumeUnlock ? " " + _costumeType : "")} ×{_conditionCount})";
}

/// <summary>An authored group of quests; a few are drawn from each group per refresh.</summary>
public sealed class QuestConfigGroup
{
    private readonly List<QuestConfig> _configs;

    public QuestConfigGroup(IEnumerable<QuestConfig>? configs = null, string name = "")
    {
        _configs = configs is null ? new List<QuestConfig>() : new List<QuestConfig>(configs);
        this.name = name ?? string.Empty;
    }

    public string name { get; }

    public List<QuestConfig> configs => _configs;
}
