using Korvel.Framework;

namespace Game;

/// <summary>How a cosplay is opened. The member order differs from <see cref="CostumePrice.Type"/>.</summary>
public readonly struct CosplayPrice : IEquatable<CosplayPrice>
{
    public enum Type
    {
        Free = 0,
        Reward = 1,
        Coin = 2,
        Gem = 3,
    }

    private readonly Type _type;
    private readonly int _value;

    public CosplayPrice(Type type, int value)
    {
        _type = type;
        _value = value;
    }

    public Type type => _type;

    /// <summary>For <see cref="Type.Reward"/> the advertisements needed; for coins and gems the amount.</summary>
    public int value => _value;

    public bool Equals(CosplayPrice other) => _type == other._type && _value == other._value;

    public override bool Equals(object? obj) => obj is CosplayPrice other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_type, _value);

    public static bool operator ==(CosplayPrice a, CosplayPrice b) => a.Equals(b);

    public static bool operator !=(CosplayPrice a, CosplayPrice b) => !a.Equals(b);

    public override string ToString() => $"({_type}, {_value})";
}

/// <summary>What the save keeps per cosplay character.</summary>
public sealed class CosplayData
{
    private bool _isUnlocked;
    private bool _isCompleted;
    private int _unlockProgress;
    private CosplayPrice _price = new(CosplayPrice.Type.Reward, 1);
    private int _index = 99;
    private List<string>? _costumes = new();

    public bool isUnlocked => _price.type == CosplayPrice.Type.Free || _isUnlocked;
    public bool isCompleted => _isCompleted;

    public int unlockProgress
    {
        get => _unlockProgress;
        set => _unlockProgress = value;
    }

    public CosplayPrice price
    {
        get => _price;
        set => _price = value;
    }

    /// <summary>Position in the cosplay list.</summary>
    public int index
    {
        get => _index;
        set => _index = value;
    }

    /// <summary>Skin names of the player's last confirmed outfit for this cosplay.</summary>
    public List<string> costumes
    {
        get => _costumes ??= new List<string>();
        set => _costumes = value;
    }

    public void Unlock() => _isUnlocked = true;

    public void Complete() => _isCompleted = true;
}

public sealed class DataCosplay : KDataBlock<DataCosplay>
{
    private OrderedDictionary<CostumeCharacterType, CosplayData> _datas = null!;
    private KValue<int> _versionLocal = null!;

    protected override void Init()
    {
        base.Init();
        _datas ??= new OrderedDictionary<CostumeCharacterType, CosplayData>();
        _versionLocal ??= new KValue<int>(-1);
    }

    /// <summary>Version of the cosplay catalogue last written into the record.</summary>
    public static KValue<int> versionLocal => instance._versionLocal;

    /// <summary>The entry of a character; the first call creates and keeps one with the defaults.</summary>
    public static CosplayData Get(CostumeCharacterType characterType)
    {
        OrderedDictionary<CostumeCharacterType, CosplayData> datas = instance._datas;
        if (!datas.TryGetValue(characterType, out CosplayData? data) || data is null)
        {
            data = new CosplayData();
            datas[characterType] = data;
        }
        return data;
    }

    public static bool Has(CostumeCharacterType characterType) => instance._datas.ContainsKey(characterType);
}
