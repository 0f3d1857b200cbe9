/*
 * Checks the rules CostumeValidator applies to a wardrobe of items and sets, first on a small one
 * built in memory, then on the shipped catalogue. The in-memory tests start from Sound, which must
 * pass with no problems, and each row of Faults then spoils one thing in it and names the text the
 * validator must report. The catalogue tests load the real data through a game host and validate
 * it with and without the character rig. The last test feeds the rig check a few hand-made items.
 */
using Engine;
using Game.Art;

namespace Game.Tests.Rig;

public sealed class CostumeValidatorTests
{
    /// <summary>
    /// Only skin and slot are needed; an item belongs to the Default set, has no colour and is no
    /// default entry unless the call says otherwise.
    /// </summary>
    static Costume I(string skin, CostumeType type, CostumeCharacterType set = CostumeCharacterType.Default, bool isDefault = false, Color? color = null) =>
        new(skin, type, set, color: color, isDefault: isDefault);

    /// <summary>A sound little wardrobe: a free item in every slot, a base outfit and one cosplay.</summary>
    static (List<Costume> items, List<CostumeCharacter> sets) Sound()
    {
        var items = new List<Costume>();
        // The first entry of types is skipped, so it gets no item. Skins follow the slot name, as
        // in "Hair/free", and the rows of Faults rely on that spelling.
        foreach (CostumeType t in CostumeTypeHelper.types.Skip(1))
            items.Add(I($"{t}/free", t, color: CostumeValidator.colorSlots.Contains(t) ? Color.white : null));
        // The base outfit reuses the items made above; First throws if a required slot got none.
        var baseSet = new CostumeCharacter(CostumeCharacterType.Default,
            CostumeValidator.baseRequired.Select(t => items.First(c => c.type == t)).ToList());
        var witch = new CostumeCharacter(CostumeCharacterType.MoonlightWitch,
        [
            I("hat/witch", CostumeType.Hat, CostumeCharacterType.MoonlightWitch),
            I("dress/witch", CostumeType.Dress, CostumeCharacterType.MoonlightWitch),
        ]);
        // The cosplay's items must be in the item list as well as in their set.
        items.AddRange(witch.costumes);
        // The order matters: Faults reaches the base outfit as s[0] and the witch as s[1].
        return (items, [baseSet, witch]);
    }

    [Fact]
    public void A_sound_wardrobe_passes()
    {
        var (items, sets) = Sound();
        Assert.Empty(CostumeValidator.Validate(items, sets));
    }

    /// <summary>
    /// Each row holds a case name, an action on items, sets and prices, and a fragment of the
    /// expected message. The rows lean on what Sound holds: the witch already has a Hat and a
    /// Dress, so "hat/two" makes two Hat items and a Shirt completes the excluded pair. "Wing/free"
    /// is the only wing, so pricing it as a reward leaves that slot without a free item.
    /// </summary>
    public static TheoryData<string, Action<List<Costume>, List<CostumeCharacter>, Dictionary<string, CostumePrice>>, string> Faults => new()
    {
        { "a repeated skin", (i, s, p) => i.Add(I("Hair/free", CostumeType.Hair)), "used by more than one item" },
        { "two items in one cosplay slot", (i, s, p) => s[1].costumes.Add(I("hat/two", CostumeType.Hat, CostumeCharacterType.MoonlightWitch)), "two Hat items" },
        { "an excluded pair", (i, s, p) => s[1].costumes.Add(I("shirt/witch", CostumeType.Shirt, CostumeCharacterType.MoonlightWitch)), "both Dress and Shirt" },
        { "an archive-only slot", (i, s, p) => s[1].costumes.Add(I("bg/witch", CostumeType.Background, CostumeCharacterType.MoonlightWitch)), "does not offer" },
        { "a default entry in a cosplay", (i, s, p) => s[1].costumes.Add(I("wing/none", CostumeType.Wing, CostumeCharacterType.MoonlightWitch, isDefault: true)), "default entry" },
        { "a placeholder in a cosplay", (i, s, p) => s[1].costumes.Add(I("", CostumeType.Bag, CostumeCharacterType.MoonlightWitch)), "placeholder" },
        { "an empty cosplay", (i, s, p) => s.Add(new CostumeCharacter(CostumeCharacterType.MoonbrewAlchemist)), "MoonbrewAlchemist has no items" },
        { "a base outfit without a mouth", (i, s, p) => s[0].costumes.RemoveAll(c => c.type == CostumeType.Mouth), "no Mouth item" },
        { "a priced base item", (i, s, p) => p["Hair/free"] = new CostumePrice(CostumePrice.Type.Gem, 300), "is not free" },
        { "no base outfit", (i, s, p) => s.RemoveAt(0), "no Default set" },
        { "a slot with no free item", (i, s, p) => p["Wing/free"] = CostumePrice.reward, "Wing has no free item" },
        { "a colour item without a colour", (i, s, p) => i.Add(I("bodycolor/plain", CostumeType.BodyColor)), "has no colour" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string @case, Action<List<Costume>, List<CostumeCharacter>, Dictionary<string, CostumePrice>> spoil, string expected)
    {
        // Built anew for each case, since the action changes the lists in place.
        var (items, sets) = Sound();
        var prices = new Dictionary<string, CostumePrice>();
        spoil(items, sets, prices);
        var problems = CostumeValidator.Validate(items, sets, prices);
        // One matching problem is enough, because a single fault can break more than one rule; a
        // failure prints everything reported.
        Assert.True(problems.Any(p => p.Contains(expected)), $"{@case}: {string.Join(" | ", problems)}");
    }

    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped catalogue with its companion files, as the game reads it.</summary>
    static CostumeCatalogue Shipped()
    {
        // The host runs only for the load and is disposed on return, so callers use the catalogue
        // after it has stopped.
        using var game = GameTestHost.Start();
        return CostumeCatalogue.Load();
    }

    [Fact]
    public void The_shipped_wardrobe_passes()
    {
        var catalogue = Shipped();
        // Problems found while loading are kept apart from those of the validator, so both are
        // checked.
        Assert.Empty(catalogue.problems);
        var problems = CostumeValidator.Validate(catalogue.costumes, catalogue.characters);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_shipped_item_has_its_skin_or_picture_in_the_rig()
    {
        var catalogue = Shipped();
        var rig = CharacterRigData.Load(Content);
        // No prices are given here; the rig and the override picture folder switch on the art
        // checks.
        var problems = CostumeValidator.Validate(catalogue.costumes, catalogue.characters, null, rig, Path.Combine(Content, "art", "override"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Against_the_rig_an_item_needs_its_skin_and_a_background_its_picture()
    {
        var rig = CharacterRigData.Load(Content);
        var items = new List<Costume>
        {
            I("hair_bob_cocoa", CostumeType.Hair),
            I("hair/unknown", CostumeType.Hair),
            new("bg/nothing", CostumeType.Background, CostumeCharacterType.Default),
            new("bodycolor/rose", CostumeType.BodyColor, CostumeCharacterType.Default, color: Color.white),
        };
        // With no sets passed, other problems such as the missing base outfit are expected, so the
        // asserts look for named items instead of an empty list.
        var problems = CostumeValidator.Validate(items, [], null, rig);
        Assert.Contains(problems, p => p.Contains("\"hair/unknown\" (Hair) has no skin"));
        Assert.DoesNotContain(problems, p => p.Contains("hair_bob_cocoa"));
        Assert.Contains(problems, p => p.Contains("\"bg/nothing\" has no picture"));
        Assert.DoesNotContain(problems, p => p.Contains("bodycolor/rose"));
    }
}
