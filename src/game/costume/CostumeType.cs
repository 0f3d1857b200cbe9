namespace Game;

/// <summary>The slot of a costume item. Values are fixed: they are stored and exchanged with remote catalogues.</summary>
public enum CostumeType
{
    Unset = 0,
    BodyColor = 1,
    Dress = 101,
    Hair = 201,
    Socks = 301,
    Hat = 401,
    Shoes = 501,
    Jacket = 601,
    Pants = 701,
    Accessory = 801,
    Shirt = 901,
    Eyes = 1001,
    Cheekbone = 1101,
    Mouth = 1201,
    Background = 1501,
    BackgroundSolid = 1502,
    BackgroundGradient = 1503,
    BackgroundDecor = 1504,
    Weapon = 1601,
    Boots = 1701,
    Pet = 1801,
    Necklace = 1901,
    Skirt = 2001,
    Mask = 2101,
    Blindfold = 2201,
    Earring_L = 2301,
    Earring_R = 2302,
    Headphone = 2401,
    Tail = 2501,
    Bag = 2601,
    Glasses = 2701,
    Wing = 2801,
}

public static class CostumeTypeHelper
{
    private static readonly CostumeType[] s_types = BuildTypes();

    /// <summary>
    /// Every slot in ascending numeric order, <see cref="CostumeType.Unset"/> first. Loops over all slots walk
    /// this order because a later slot may override an earlier one when the character is dressed.
    /// </summary>
    public static IReadOnlyList<CostumeType> types => s_types;

    /// <summary>Slots the dress-up camera zooms to the upper body for.</summary>
    public static bool IsUpperBody(CostumeType type) => type is CostumeType.Eyes or CostumeType.Cheekbone or CostumeType.Mouth
        or CostumeType.Necklace or CostumeType.Mask or CostumeType.Earring_L or CostumeType.Earring_R or CostumeType.Glasses;

    /// <summary>Both earrings count as the left one wherever progress is reported per slot.</summary>
    public static CostumeType ForProgress(CostumeType type) => type == CostumeType.Earring_R ? CostumeType.Earring_L : type;

    private static CostumeType[] BuildTypes()
    {
        var values = Enum.GetValues<CostumeType>();
        Array.Sort(values, static (a, b) => ((int)a).CompareTo((int)b));
        return values;
    }
}
