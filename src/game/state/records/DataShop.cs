/*
 * Holds the shop's coin offer state as two tick counts and an index; the static properties reach
 * them through the shared record and convert dates with DateTicks.
 */
using Korvel.Framework;

namespace Game;

/// <summary>The shop's rewarded coin offer.</summary>
public sealed class DataShop : KDataBlock<DataShop>
{
    private KValue<long> _rewardCoinTime = null!;
    private int _rewardCoinIndex;
    private KValue<long> _rewardCoinClaimTime = null!;

    protected override void Init()
    {
        base.Init();
        // Only fields still null are filled, so values already present survive; 0 ticks reads back
        // as 0001-01-01 UTC.
        _rewardCoinTime ??= new KValue<long>(0);
        _rewardCoinClaimTime ??= new KValue<long>(0);
    }

    public static DateTime rewardCoinTime
    {
        get => DateTicks.ToDate(instance._rewardCoinTime.value);
        set => instance._rewardCoinTime.value = DateTicks.ToTicks(value);
    }

    public static int rewardCoinIndex
    {
        get => instance._rewardCoinIndex;
        set => instance._rewardCoinIndex = value;
    }

    /// <summary>When the last free coins were taken (wall clock, kept across launches).</summary>
    public static DateTime rewardCoinClaimTime
    {
        get => DateTicks.ToDate(instance._rewardCoinClaimTime.value);
        // Here, as for rewardCoinTime, a local date is converted to UTC first, while an
        // unspecified kind keeps its ticks and reads back as UTC.
        set => instance._rewardCoinClaimTime.value = DateTicks.ToTicks(value);
    }
}
