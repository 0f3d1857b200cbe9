using Korvel.Framework;

namespace Game;

/// <summary>The player and their PK record.</summary>
public sealed class DataPlayer : KDataBlock<DataPlayer>
{
    private KValue<string> _name = null!;
    private KValue<int> _avatarIndex = null!;
    private int _rankingPoint;
    private int _pkWinCount;
    private int _pkLoseCount;
    private List<string> _pkCostumes = null!;

    protected override void Init()
    {
        base.Init();
        _name ??= new KValue<string>("Player");
        _avatarIndex ??= new KValue<int>(0);
        _pkCostumes ??= new List<string>();
    }

    public static KValue<string> name => instance._name;
    public static KValue<int> avatarIndex => instance._avatarIndex;

    /// <summary>Older home of the ranking points; read only as the first default of <see cref="DataResources.point"/>.</summary>
    public static int rankingPoint
    {
        get => instance._rankingPoint;
        set => instance._rankingPoint = value;
    }

    public static int pkWinCount
    {
        get => instance._pkWinCount;
        set => instance._pkWinCount = value;
    }

    public static int pkLoseCount
    {
        get => instance._pkLoseCount;
        set => instance._pkLoseCount = value;
    }

    /// <summary>Skin names of the last confirmed PK outfit, one per worn item.</summary>
    public static List<string> pkCostumes
    {
        get => instance._pkCostumes;
        set => instance._pkCostumes = value ?? new List<string>();
    }

    public static int pkMatchCount => pkWinCount + pkLoseCount;

    /// <summary>
    /// Longest name a record keeps: the name boxes take far fewer characters, so anything longer was not typed in
    /// this game and the record holding it is damaged.
    /// </summary>
    public const int MaxStoredNameLength = 64;

    protected override string? LimitProblem()
    {
        if (_name?.value is { Length: > MaxStoredNameLength } n) return $"a name of {n.Length} characters";
        if (_pkCostumes is { Count: > DataCostume.MaxSlotsPerOutfit } worn) return $"a PK outfit of {worn.Count} items";
        return null;
    }
}
