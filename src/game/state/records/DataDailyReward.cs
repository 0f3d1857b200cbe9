using Korvel.Framework;

namespace Game;

public sealed class DataDailyReward : KDataBlock<DataDailyReward>
{
    // 0 is the earliest date, so the first reward is due at once.
    private long _time;
    private int _index;

    /// <summary>When the last reward was taken (UTC).</summary>
    public static DateTime time
    {
        get => DateTicks.ToDate(instance._time);
        set => instance._time = DateTicks.ToTicks(value);
    }

    /// <summary>The day of the reward cycle reached.</summary>
    public static int index
    {
        get => instance._index;
        set => instance._index = value;
    }
}
