using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// What wearing an item takes off, which slots can never be left empty, and how a random outfit is drawn
/// (the shuffle button and the PK rival both use it).
/// </summary>
public static class OutfitRules
{
    private static readonly CostumeType[] s_none = [];

    private static readonly Dictionary<CostumeType, CostumeType[]> s_excludes = new()
    {
        [CostumeType.Dress] = [CostumeType.Shirt, CostumeType.Pants],
        [CostumeType.Pants] = [CostumeType.Skirt, CostumeType.Dress],
        [CostumeType.Shirt] = [CostumeType.Dress],
        [CostumeType.Skirt] = [CostumeType.Pants],
        [CostumeType.Shoes] = [CostumeType.Boots],
        [CostumeType.Boots] = [CostumeType.Shoes],
        [CostumeType.Background] = [CostumeType.BackgroundSolid],
        [CostumeType.BackgroundSolid] = [CostumeType.Background],
    };

    // Slots of the first pass of a random outfit and their chance; every other slot has its own rule below or none.
    private static readonly Dictionary<CostumeType, float> s_randomChance = new()
    {
        [CostumeType.BodyColor] = 1f,
        [CostumeType.Hair] = 1f,
        [CostumeType.Socks] = 1f,
        [CostumeType.Hat] = 1f,
        [CostumeType.Eyes] = 1f,
        [CostumeType.Cheekbone] = 1f,
        [CostumeType.Mouth] = 1f,
        [CostumeType.Tail] = 1f,
        [CostumeType.Jacket] = 0.4f,
        [CostumeType.Accessory] = 0.4f,
        [CostumeType.Weapon] = 0.4f,
        [CostumeType.Pet] = 0.4f,
        [CostumeType.Necklace] = 0.4f,
        [CostumeType.Mask] = 0.4f,
        [CostumeType.Earring_L] = 0.4f,
        [CostumeType.Earring_R] = 0.4f,
        [CostumeType.Headphone] = 0.4f,
        [CostumeType.Bag] = 0.4f,
        [CostumeType.Wing] = 0.4f,
    };

    /// <summary>The slots a worn item of <paramref name="type"/> takes off, in the order they come off.</summary>
    public static IReadOnlyList<CostumeType> GetExcluded(CostumeType type) => s_excludes.GetValueOrDefault(type, s_none);

    /// <summary>Whether two slots can never be worn together.</summary>
    public static bool IsExcludedPair(CostumeType a, CostumeType b) => Array.IndexOf(s_excludes.GetValueOrDefault(a, s_none), b) >= 0;

    /// <summary>The face and hair: the character always wears something there, so taking it off does nothing.</summary>
    public static bool CanBeEmptied(CostumeType type) =>
        type is not (CostumeType.Hair or CostumeType.Eyes or CostumeType.Cheekbone or CostumeType.Mouth);

    /// <summary>The chance of a slot in the first pass of a random outfit; 0 for slots drawn by their own rule.</summary>
    public static float GetRandomChance(CostumeType type) => s_randomChance.GetValueOrDefault(type);

    /// <summary>
    /// A random outfit for the current mode. In a PK match it has no background and wears every slot the match
    /// requires, so the shuffle never makes an outfit the match turns away.
    /// </summary>
    public static Dictionary<CostumeType, Costume?> GetRandomCostume(bool isUnlockedRequire)
    {
        var map = GetRandomCostume(isUnlockedRequire, withBackground: !GameManager.isPK);
        if (GameManager.isPK)
            FillRequired(map, FactoryPK.typeRequired, isUnlockedRequire);
        return map;
    }

    /// <summary>
    /// Fills each empty slot of <paramref name="required"/>, taking off what it excludes (boots for shoes) first.
    /// A slot with nothing that may be worn stays empty.
    /// </summary>
    public static void FillRequired(Dictionary<CostumeType, Costume?> map, IReadOnlyList<CostumeType> required, bool isUnlockedRequire)
    {
        foreach (CostumeType type in required)
        {
            if (map.GetValueOrDefault(type).IsValid())
                continue;
            var before = new Dictionary<CostumeType, Costume?>(map);
            foreach (CostumeType other in GetExcluded(type))
                map.Remove(other);
            Add(map, type, 1f, isUnlockedRequire);
            if (!map.GetValueOrDefault(type).IsValid())
            {
                // Nothing to put there: leave the outfit as it was rather than emptier.
                map.Clear();
                foreach (var kv in before) map[kv.Key] = kv.Value;
            }
        }
    }

    /// <summary>
    /// A new outfit map. Each slot is drawn at most once and each either-or pair draws one side, so the map never
    /// holds two items that exclude each other.
    /// </summary>
    public static Dictionary<CostumeType, Costume?> GetRandomCostume(bool isUnlockedRequire, bool withBackground)
    {
        var map = new Dictionary<CostumeType, Costume?>();
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            if (s_randomChance.TryGetValue(type, out float chance))
                Add(map, type, chance, isUnlockedRequire);
        }
        if (withBackground)
        {
            Add(map, Rng.value > 0.5f ? CostumeType.Background : CostumeType.BackgroundSolid, 1f, isUnlockedRequire);
            Add(map, CostumeType.BackgroundDecor, 1f, isUnlockedRequire);
            Add(map, CostumeType.BackgroundGradient, 1f, isUnlockedRequire);
        }
        if (Rng.value > 0.5f)
        {
            Add(map, CostumeType.Shirt, 1f, isUnlockedRequire);
            Add(map, Rng.value > 0.5f ? CostumeType.Pants : CostumeType.Skirt, 1f, isUnlockedRequire);
        }
        else
        {
            Add(map, CostumeType.Dress, 1f, isUnlockedRequire);
        }
        Add(map, Rng.value > 0.5f ? CostumeType.Shoes : CostumeType.Boots, 0.7f, isUnlockedRequire);
        Add(map, Rng.value > 0.5f ? CostumeType.Glasses : CostumeType.Blindfold, 0.5f, isUnlockedRequire);
        return map;
    }

    private static void Add(Dictionary<CostumeType, Costume?> map, CostumeType type, float chance, bool isUnlockedRequire)
    {
        if (Rng.value > chance)
            return;
        List<Costume> list = CostumeManager.GetCostumesByType(type);
        if (list.Count == 0)
            return;
        Costume? costume;
        if (!isUnlockedRequire)
        {
            costume = list.GetRandom();
        }
        else
        {
            // A copy: the catalogue's own list keeps its order for the item grids.
            var copy = new List<Costume>(list);
            copy.Shuffle();
            costume = null;
            foreach (Costume c in copy)
            {
                if (c.isUnlocked)
                {
                    costume = c;
                    break;
                }
            }
        }
        if (costume is not null)
            map[type] = costume;
    }
}
