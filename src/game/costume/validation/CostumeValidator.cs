using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game;

/// <summary>
/// Checks the authored wardrobe for what the game's rules take for granted: unique names, cosplay sets a player
/// can match in full, a free base outfit with a face and hair, a free item in every slot a random outfit draws
/// from, colours on colour items, and (given the rig) a skin or picture for every item.
/// </summary>
public static class CostumeValidator
{
    /// <summary>Slots whose tabs the dress-up screen shows only in the avatar maker; a cosplay cannot ask for them.</summary>
    public static readonly IReadOnlyList<CostumeType> archiveOnly =
    [
        CostumeType.Background, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.BackgroundDecor,
    ];

    /// <summary>Pairs that wearing one item of takes the other off, so a set holding both can never be worn whole.</summary>
    public static readonly IReadOnlyList<(CostumeType, CostumeType)> excludedPairs =
    [
        (CostumeType.Dress, CostumeType.Shirt),
        (CostumeType.Dress, CostumeType.Pants),
        (CostumeType.Pants, CostumeType.Skirt),
        (CostumeType.Shoes, CostumeType.Boots),
        (CostumeType.Background, CostumeType.BackgroundSolid),
    ];

    /// <summary>Slots the base outfit must fill: the dress-up screen never lets them go empty.</summary>
    public static readonly IReadOnlyList<CostumeType> baseRequired =
    [
        CostumeType.BodyColor, CostumeType.Hair, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth,
    ];

    /// <summary>Every slot a random outfit may draw an item for.</summary>
    public static readonly IReadOnlyList<CostumeType> randomOutfitSlots = CostumeTypeHelper.types.Where(t => t != CostumeType.Unset).ToList();

    /// <summary>Slots whose items are a colour, not a picture.</summary>
    public static readonly IReadOnlyList<CostumeType> colorSlots = [CostumeType.BodyColor, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient];

    /// <summary>Slots that are not skins of the rig.</summary>
    public static readonly IReadOnlyList<CostumeType> notSkins =
    [
        CostumeType.BodyColor, CostumeType.Background, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.BackgroundDecor,
    ];

    /// <summary>
    /// All problems found, one line each; empty when the content is sound. <paramref name="prices"/> are the price
    /// rows (a skin without a row is free); with <paramref name="rig"/> the items are also checked against it.
    /// </summary>
    public static List<string> Validate(IReadOnlyList<Costume> costumes, IReadOnlyList<CostumeCharacter> characters,
        IReadOnlyDictionary<string, CostumePrice>? prices = null, CharacterRigData? rig = null, string? overrideFolder = null)
    {
        var problems = new List<string>();
        bool IsFree(Costume c) => prices is null || !prices.TryGetValue(c.skin, out CostumePrice p) || p.type == CostumePrice.Type.Free;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Costume c in costumes)
        {
            if (c.IsValid() && !seen.Add(c.skin))
                problems.Add($"skin \"{c.skin}\" is used by more than one item");
            if (c.IsValid() && colorSlots.Contains(c.type) && !c.hasColor)
                problems.Add($"{c.type} item \"{c.skin}\" has no colour");
        }

        var setTypes = new HashSet<CostumeCharacterType>();
        foreach (CostumeCharacter set in characters)
        {
            if (!setTypes.Add(set.type))
                problems.Add($"character set {set.type} appears more than once");
            if (set.type >= CostumeCharacterType.StarlightIdol)
                CheckCosplay(set, problems);
        }

        CostumeCharacter? baseSet = characters.FirstOrDefault(s => s.type == CostumeCharacterType.Default);
        if (baseSet is null)
        {
            problems.Add("there is no Default set (the base outfit)");
        }
        else
        {
            foreach (Costume c in baseSet.costumes)
            {
                if (!c.IsValid())
                    problems.Add("the base outfit holds a placeholder item");
                else if (!IsFree(c))
                    problems.Add($"base outfit item \"{c.skin}\" is not free");
            }
            foreach (CostumeType type in baseRequired)
            {
                if (!baseSet.GetCostumeByType(type).IsValid())
                    problems.Add($"the base outfit has no {type} item");
            }
        }

        foreach (CostumeType type in randomOutfitSlots)
        {
            if (!costumes.Any(c => c.type == type && c.IsValid() && IsFree(c)))
                problems.Add($"slot {type} has no free item for a random outfit");
        }

        if (rig is not null)
            CheckAgainstRig(costumes, rig, overrideFolder, problems);
        return problems;
    }

    static void CheckCosplay(CostumeCharacter set, List<string> problems)
    {
        string name = set.type.ToString();
        if (set.costumes.Count == 0)
        {
            problems.Add($"cosplay {name} has no items");
            return;
        }
        var slots = new Dictionary<CostumeType, Costume>();
        var identities = new HashSet<Costume>(ReferenceEqualityComparer.Instance);
        foreach (Costume c in set.costumes)
        {
            if (!c.IsValid())
            {
                problems.Add($"cosplay {name} holds a placeholder item, which can never be matched");
                continue;
            }
            if (!identities.Add(c))
                problems.Add($"cosplay {name} lists \"{c.skin}\" twice");
            if (!slots.TryAdd(c.type, c))
                problems.Add($"cosplay {name} has two {c.type} items (\"{slots[c.type].skin}\" and \"{c.skin}\"); only one can be worn");
            if (archiveOnly.Contains(c.type))
                problems.Add($"cosplay {name} item \"{c.skin}\" is in slot {c.type}, which the cosplay screen does not offer");
            if (c.isDefault)
                problems.Add($"cosplay {name} item \"{c.skin}\" is a slot's default entry, which empties the slot instead of wearing");
        }
        foreach (var (a, b) in excludedPairs)
        {
            if (slots.ContainsKey(a) && slots.ContainsKey(b))
                problems.Add($"cosplay {name} holds both {a} and {b}, and wearing one takes the other off");
        }
    }

    static void CheckAgainstRig(IReadOnlyList<Costume> costumes, CharacterRigData rig, string? overrideFolder, List<string> problems)
    {
        SkeletonData data = rig.skeleton;
        foreach (Costume c in costumes)
        {
            if (!c.IsValid())
                continue;
            if (c.type is CostumeType.Background or CostumeType.BackgroundDecor)
            {
                string? art = c.attachments.Count > 0 ? c.attachments[0].name : null;
                ArtPart? part = art is null ? null : rig.art.FindPart(art);
                bool drawn = part is not null
                    || (art is not null && overrideFolder is not null && File.Exists(Path.Combine(overrideFolder, art + ".png")));
                if (!drawn)
                    problems.Add($"{c.type} item \"{c.skin}\" has no picture (its first attachment must name art)");
                // A scene named by a decor (or a rig part named by either) would be drawn at the wrong size or layer.
                else if (part is not null && rig.art.FindSet(part.setName) is { } set && set.type != c.type.ToString())
                    problems.Add($"{c.type} item \"{c.skin}\" shows \"{art}\", which is {set.type} art, not a {c.type} picture");
                continue;
            }
            if (notSkins.Contains(c.type))
                continue;
            Skin? skin = data.FindSkin(c.skin);
            if (skin is null)
            {
                problems.Add($"item \"{c.skin}\" ({c.type}) has no skin in the rig");
                continue;
            }
            string slotName = c.type.ToString();
            if (rig.owners.TryGetValue(slotName, out IReadOnlyList<string>? owned))
            {
                foreach (SkinEntry e in skin.entries)
                {
                    string drawnIn = data.slots[e.slotIndex].name;
                    if (!owned.Contains(drawnIn))
                        problems.Add($"item \"{c.skin}\" ({c.type}) draws in skeleton slot \"{drawnIn}\", which belongs to another slot");
                }
            }
        }
    }

    /// <summary>Checks the loaded catalogue and logs what it finds; the catalogue still loads.</summary>
    public static void ValidateAtLoad(IReadOnlyList<Costume> costumes, IReadOnlyList<CostumeCharacter> characters) =>
        LogAtLoad(Validate(costumes, characters));

    /// <summary>Logs what <see cref="Validate"/> found at load (without prices or rig).</summary>
    public static void LogAtLoad(IEnumerable<string> problems)
    {
        foreach (string problem in problems)
            Log.Error($"[costume] {problem}");
    }
}
