using Korvel.Framework;

namespace Game;

/// <summary>Coins, gems, ranking points and the dress-up screen's shuffles and resets.</summary>
public sealed class DataResources : KDataBlock<DataResources>
{
    private static int s_pointLast;

    private KValue<int> _gem = null!;
    private KValue<int> _coin = null!;
    private KValue<int> _point = null!;
    private KValue<int> _costumeChoiceShuffle = null!;
    private KValue<int> _costumeChoiceReset = null!;

    protected override void Init()
    {
        base.Init();
        _gem ??= new KValue<int>(0);
        _coin ??= new KValue<int>(0);
        _point ??= new KValue<int>(DataPlayer.rankingPoint);
        _costumeChoiceShuffle ??= new KValue<int>(3);
        _costumeChoiceReset ??= new KValue<int>(5);
        s_pointLast = _point.value;
    }

    public static KValue<int> gem => instance._gem;
    public static KValue<int> coin => instance._coin;
    public static KValue<int> costumeChoiceShuffle => instance._costumeChoiceShuffle;
    public static KValue<int> costumeChoiceReset => instance._costumeChoiceReset;

    /// <summary>Ranking points. Writing remembers the value before in <see cref="pointLast"/>.</summary>
    public static int point
    {
        get => instance._point.value;
        set
        {
            DataResources record = instance;
            s_pointLast = record._point.value;
            record._point.value = value;
        }
    }

    /// <summary>The ranking points before the last write through <see cref="point"/>; not stored.</summary>
    public static int pointLast
    {
        get
        {
            _ = instance;
            return s_pointLast;
        }
    }

    /// <summary>The observable value of a resource; none for a value that names no resource.</summary>
    public static KValue<int>? Get(ResourceType type) => type switch
    {
        ResourceType.Coin => coin,
        ResourceType.Gem => gem,
        ResourceType.Point => instance._point,
        _ => null,
    };

    /// <summary>The current balance of a resource (0 for a value that names none).</summary>
    public static int Balance(ResourceType type) => Get(type)?.value ?? 0;

    /// <summary>Whether the balance covers <paramref name="count"/>.</summary>
    public static bool Has(ResourceType type, int count) => count >= 0 && Balance(type) >= count;

    /// <summary>
    /// Earns a resource. Ranking points go through <see cref="point"/>, so the ladder can animate the climb.
    /// A negative amount is not an earning and is refused; the balance saturates instead of overflowing.
    /// </summary>
    public static bool Add(ResourceType type, int count)
    {
        if (count < 0 || Get(type) is not { } value)
            return false;
        int sum = (int)Math.Min((long)value.value + count, int.MaxValue);
        if (type == ResourceType.Point)
            point = sum;
        else
            value.value = sum;
        return true;
    }

    /// <summary>Spends a resource only when the balance covers it, so spending never makes a balance negative.</summary>
    public static bool TrySpend(ResourceType type, int count)
    {
        if (!Has(type, count) || Get(type) is not { } value)
            return false;
        if (type == ResourceType.Point)
            point = value.value - count;
        else
            value.value -= count;
        return true;
    }
}
