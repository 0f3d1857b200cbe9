using Korvel.Framework;

namespace Game;

public sealed class MilestoneData
{
    private bool _isClaimed;

    public bool isClaimed => _isClaimed;

    public void Claim() => _isClaimed = true;
}

public sealed class DataMilestone : KDataBlock<DataMilestone>
{
    private OrderedDictionary<int, MilestoneData> _datas = null!;
    private int _point;

    protected override void Init()
    {
        base.Init();
        _datas ??= new OrderedDictionary<int, MilestoneData>();
    }

    /// <summary>The entry of a milestone; created the first time it is asked for.</summary>
    public static MilestoneData Get(int index)
    {
        OrderedDictionary<int, MilestoneData> datas = instance._datas;
        if (!datas.TryGetValue(index, out MilestoneData? data) || data is null)
        {
            data = new MilestoneData();
            datas[index] = data;
        }
        return data;
    }

    /// <summary>Whether the milestone's reward was taken; asking creates no entry.</summary>
    public static bool IsClaimed(int index) => instance._datas.TryGetValue(index, out MilestoneData? data) && data is { isClaimed: true };

    /// <summary>Ranking points at which the milestone bar was last shown.</summary>
    public static int point
    {
        get => instance._point;
        set => instance._point = value;
    }
}
