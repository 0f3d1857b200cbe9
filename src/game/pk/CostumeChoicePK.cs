using Korvel.Framework;

namespace Game;

/// <summary>
/// The PK rules of the dress-up screen: a match needs the required slots filled, and the confirmation hands the
/// player's outfit and a random rival outfit to the battle.
/// </summary>
public sealed class CostumeChoicePK
{
    private readonly Func<IReadOnlyDictionary<CostumeType, Costume?>?> _currentOutfit;
    private readonly Func<Dictionary<CostumeType, Costume?>?> _randomOutfit;

    /// <param name="currentOutfit">The dress-up character's outfit now.</param>
    /// <param name="randomOutfit">A random outfit that may use locked items, for the rival.</param>
    public CostumeChoicePK(Func<IReadOnlyDictionary<CostumeType, Costume?>?> currentOutfit, Func<Dictionary<CostumeType, Costume?>?> randomOutfit,
        CostumeType[]? typeRequired = null)
    {
        _currentOutfit = currentOutfit;
        _randomOutfit = randomOutfit;
        _typeRequired = typeRequired ?? FactoryPK.typeRequired;
    }

    /// <summary>The slots that must be filled before a match.</summary>
    public CostumeType[] _typeRequired;

    /// <summary>Asks for the confirmation panel.</summary>
    public Action? startConfirm { get; set; }

    /// <summary>Tells the player an outfit is incomplete, with the required slots it leaves empty.</summary>
    public Action<IReadOnlyList<CostumeType>>? pushNotification { get; set; }

    /// <summary>The panel shows only in PK mode.</summary>
    public static bool isShown => GameManager.isPK;

    public bool CanPK() => CanPK(_currentOutfit(), _typeRequired);

    public static bool CanPK(IReadOnlyDictionary<CostumeType, Costume?>? outfit, IReadOnlyList<CostumeType>? typeRequired) =>
        Missing(outfit, typeRequired).Count == 0;

    /// <summary>The required slots the outfit leaves empty, in the order the tuning lists them.</summary>
    public static List<CostumeType> Missing(IReadOnlyDictionary<CostumeType, Costume?>? outfit, IReadOnlyList<CostumeType>? typeRequired)
    {
        var missing = new List<CostumeType>();
        if (typeRequired is null)
            return missing;
        foreach (CostumeType type in typeRequired)
        {
            Costume? c = null;
            if ((outfit is null || !outfit.TryGetValue(type, out c) || !c.IsValid()) && !missing.Contains(type))
                missing.Add(type);
        }
        return missing;
    }

    public void PressPK()
    {
        List<CostumeType> missing = Missing(_currentOutfit(), _typeRequired);
        if (missing.Count == 0)
            startConfirm?.Invoke();
        else
            pushNotification?.Invoke(missing);
    }

    public void Confirm_EventConfirm(bool isConfirmed)
    {
        if (!GameManager.isPK || !isConfirmed)
            return;
        // The dress-up character's own map: the battle and result screens dress their characters from copies.
        IReadOnlyDictionary<CostumeType, Costume?>? live = _currentOutfit();
        Dictionary<CostumeType, Costume?> player = live as Dictionary<CostumeType, Costume?>
            ?? (live is null ? new Dictionary<CostumeType, Costume?>() : new Dictionary<CostumeType, Costume?>(live));
        GameManager.pkPlayerCostume = player;
        GameManager.pkEnemyCostume = _randomOutfit() ?? new Dictionary<CostumeType, Costume?>();
        DataPlayer.pkCostumes = GetCostumesString(player);
        StaticBus<EventPKBattleStart>.Post();
    }

    /// <summary>The stored form of an outfit: one skin name per worn valid item, in slot order.</summary>
    public static List<string> GetCostumesString(IReadOnlyDictionary<CostumeType, Costume?> outfit)
    {
        var list = new List<string>();
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            if (outfit.TryGetValue(type, out Costume? c) && c.IsValid())
                list.Add(c!.skin);
        }
        return list;
    }
}
