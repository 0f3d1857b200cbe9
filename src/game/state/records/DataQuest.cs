using Korvel.Framework;

namespace Game;

/// <summary>Progress of one current quest.</summary>
public sealed class QuestData
{
    private int _progressCount;
    private bool _isClaimed;
    private bool _isNotified;

    public int progressCount => _progressCount;
    public bool isClaimed => _isClaimed;
    public bool isNotified => _isNotified;

    /// <summary>Adds to the progress with no cap at the goal (a saturating add keeps it from wrapping negative).</summary>
    public void AddProgress(int count) => _progressCount = (int)Math.Clamp((long)_progressCount + count, int.MinValue, int.MaxValue);

    public void Claim() => _isClaimed = true;

    public void Notify() => _isNotified = true;

    public void Reset()
    {
        _progressCount = 0;
        _isClaimed = false;
        _isNotified = false;
    }
}

/// <summary>The day's quests: one entry per current quest, in draw order, and when they were drawn.</summary>
public sealed class DataQuest : KDataBlock<DataQuest>
{
    private OrderedDictionary<int, QuestData> _datas = null!;
    private KValue<long> _time = null!;

    protected override void Init()
    {
        base.Init();
        _datas ??= new OrderedDictionary<int, QuestData>();
        _time ??= new KValue<long>(DateTicks.now);
    }

    /// <summary>The current quest ids in the order they were added.</summary>
    public static List<int> questIds => new(instance._datas.Keys);

    /// <summary>When the current set was drawn (UTC).</summary>
    public static DateTime time
    {
        get => DateTicks.ToDate(instance._time.value);
        set => instance._time.value = DateTicks.ToTicks(value);
    }

    public static QuestData? Get(int questID) => instance._datas.TryGetValue(questID, out QuestData? data) ? data : null;

    /// <summary>Adds an empty entry for the id; an existing entry stays as it is.</summary>
    public static void Save(int questID)
    {
        OrderedDictionary<int, QuestData> datas = instance._datas;
        if (!datas.TryGetValue(questID, out QuestData? data) || data is null)
            datas[questID] = new QuestData();
    }

    public static void ClearQuestData() => instance._datas.Clear();
}
