/*
 * Keeps the stored gacha rolls and the start of their regeneration period, filling only values
 * that are still null from the tuning and clock.
 */
using Korvel.Framework;

namespace Game;

public sealed class DataGacha : KDataBlock<DataGacha>
{
    private KValue<int> _rollCount = null!;
    private KValue<long> _rollFreeTime = null!;

    protected override void Init()
    {
        base.Init();
        // Integer division rounds down: a cap of 5 starts with 2 rolls, and without tuning 0.
        _rollCount ??= new KValue<int>(FactoryGacha.rollMaxCount / 2);
        _rollFreeTime ??= new KValue<long>(DateTicks.now);
    }

    public static KValue<int> rollCount => instance._rollCount;

    /// <summary>Start of the current regeneration period (UTC).</summary>
    public static DateTime rollFreeTime
    {
        get => DateTicks.ToDate(instance._rollFreeTime.value);
        set => instance._rollFreeTime.value = DateTicks.ToTicks(value);
    }
}
