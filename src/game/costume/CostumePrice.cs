namespace Game;

/// <summary>How a costume item is unlocked. A <see cref="Type.Gem"/> price is paid in coins on the dress-up screen.</summary>
public readonly struct CostumePrice : IEquatable<CostumePrice>
{
    public enum Type
    {
        Free = 0,
        Gem = 1,
        Reward = 2,
    }

    public static readonly CostumePrice free = new(Type.Free, 0);
    public static readonly CostumePrice reward = new(Type.Reward, 0);

    private readonly Type _type;
    private readonly int _value;

    public CostumePrice(Type type, int value)
    {
        _type = type;
        _value = value;
    }

    public Type type => _type;

    /// <summary>The amount of a <see cref="Type.Gem"/> price; 0 otherwise.</summary>
    public int value => _value;

    public bool Equals(CostumePrice other) => _type == other._type && _value == other._value;

    public override bool Equals(object? obj) => obj is CostumePrice other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_type, _value);

    public static bool operator ==(CostumePrice a, CostumePrice b) => a.Equals(b);

    public static bool operator !=(CostumePrice a, CostumePrice b) => !a.Equals(b);

    public override string ToString() => $"({_type}, {_value})";

    /// <summary>A price row as the catalogues write it: a reward flag, else an amount (0 or less is free).</summary>
    public static CostumePrice FromRow(bool isReward, int amount)
    {
        if (isReward)
            return reward;
        return amount <= 0 ? free : new CostumePrice(Type.Gem, amount);
    }
}

/// <summary>What the player's save keeps per costume item, under the item's skin name.</summary>
public sealed class CostumeData
{
    private bool _isUnlocked;
    private CostumePrice _price = CostumePrice.free;

    public bool isUnlocked => _isUnlocked;

    /// <summary>The stored price; only the price catalogue writes it.</summary>
    public CostumePrice price
    {
        get => _price;
        set => _price = value;
    }

    public void Unlock() => _isUnlocked = true;
}
