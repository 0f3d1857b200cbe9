/*
 * Checks what happens to a worn outfit when items are chosen, taken off, shuffled, reset or loaded
 * for a visit. The tests build an OutfitFixture, dress its rig, send a request through the fixture
 * or StaticBus, and compare the event log, the worn slots or the number of recompositions and
 * replays. In the log, -Slot is a slot taken off and +skin an item put on. The last class sends
 * the same kind of requests to a real Character in place of the map-based rig.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Outfit;

public class OutfitEditingTests
{
    /// <summary>
    /// Exclusion depends on which item comes second. Pants put on over a dress and skirt remove
    /// both, but a skirt put on over a dress clears just the pants slot, so the dress stays. An
    /// item of the same slot replaces the old one with no take-off event, as hat/free2 shows, and a
    /// gradient or blindfold excludes nothing.
    /// </summary>
    public static TheoryData<string[], string, string, string> WearCases => new()
    {
        // worn before, item worn => events posted, slots worn after (slot=skin, sorted)
        { ["shirt/free", "pants/free"], "dress/free", "-Shirt -Pants +dress/free", "Dress=dress/free" },
        { ["dress/free", "skirt/free"], "pants/free", "-Skirt -Dress +pants/free", "Pants=pants/free" },
        { ["dress/free", "skirt/free"], "shirt/free", "-Dress +shirt/free", "Shirt=shirt/free Skirt=skirt/free" },
        { ["pants/free", "shirt/free"], "skirt/free", "-Pants +skirt/free", "Shirt=shirt/free Skirt=skirt/free" },
        // The grids hear of every excluded slot, worn or not.
        { ["dress/free"], "skirt/free", "-Pants +skirt/free", "Dress=dress/free Skirt=skirt/free" },
        { ["boots/free"], "shoes/free", "-Boots +shoes/free", "Shoes=shoes/free" },
        { ["shoes/free"], "boots/free", "-Shoes +boots/free", "Boots=boots/free" },
        { ["background/free", "backgrounddecor/free"], "backgroundsolid/free", "-Background +backgroundsolid/free", "BackgroundDecor=backgrounddecor/free BackgroundSolid=backgroundsolid/free" },
        { ["backgroundsolid/free"], "background/free", "-BackgroundSolid +background/free", "Background=background/free" },
        { ["background/free", "backgrounddecor/free"], "backgroundgradient/free", "+backgroundgradient/free", "Background=background/free BackgroundDecor=backgrounddecor/free BackgroundGradient=backgroundgradient/free" },
        { ["hat/free", "glasses/free"], "blindfold/free", "+blindfold/free", "Blindfold=blindfold/free Glasses=glasses/free Hat=hat/free" },
        { ["hat/free"], "hat/free2", "+hat/free2", "Hat=hat/free2" },
    };

    [Theory]
    [MemberData(nameof(WearCases))]
    public void Wearing_an_item_takes_off_what_it_excludes_then_recomposes_once(string[] worn, string item, string events, string after)
    {
        using var f = new OutfitFixture();
        // Dressing must leave the log and the recomposition count untouched, because both are
        // compared whole below.
        f.Dress(worn);
        f.Wear(item);
        Assert.Equal(events, string.Join(' ', f.log));
        Assert.Equal(after, Worn(f.rig));
        // A dress over shirt and pants empties two slots and fills one, yet recomposes a single
        // time.
        Assert.Equal(1, f.rig.recompositions);
    }

    /// <summary>
    /// The bracket shows the rig as a listener sees it in the middle of the change, so these cases
    /// pin down what a handler can read from the rig during the event.
    /// </summary>
    public static TheoryData<string[], string, string> TakeOffOrderCases => new()
    {
        // worn before, item worn => per announcement, the announced slot and what the rig still wore of the others
        // A dress takes shirt and pants off together before either is announced.
        { ["shirt/free", "pants/free"], "dress/free", "-Shirt[pants:-] -Pants[shirt:-]" },
        // Any other item announces each slot as soon as it is off: the dress is still on when the skirt is announced.
        { ["dress/free", "skirt/free"], "pants/free", "-Skirt[dress:on] -Dress[skirt:-]" },
    };

    [Theory]
    [MemberData(nameof(TakeOffOrderCases))]
    public void Each_slot_taken_off_is_announced_in_turn_except_the_dress_pair(string[] worn, string item, string expected)
    {
        using var f = new OutfitFixture();
        f.Dress(worn);
        var seen = new List<string>();
        Action<EventCostumeChoiceItemUnconfirm> onUnconfirm = e =>
        {
            // Finds the partner slot: for pants, which exclude skirt and dress, an event for Skirt
            // looks at Dress. First throws if the item excludes a single slot, so the cases need
            // items that exclude two.
            CostumeType other = OutfitRules.GetExcluded(OutfitFixture.Item(item).type).First(t => t != e.costumeType);
            string name = other.ToString().ToLowerInvariant();
            seen.Add($"-{e.costumeType}[{name}:{(f.rig.GetCostume(other) is null ? "-" : "on")}]");
        };
        StaticBus<EventCostumeChoiceItemUnconfirm>.Subscribe(onUnconfirm);
        try
        {
            f.Wear(item);
        }
        finally
        {
            // The bus is static, so the handler must come off even when the wear fails.
            StaticBus<EventCostumeChoiceItemUnconfirm>.Unsubscribe(onUnconfirm);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// Hair, eyes, cheekbone and mouth ignore a take-off, leaving no event and no recomposition;
    /// hat and shirt go and leave null.
    /// </summary>
    public static TheoryData<string, bool, string, string?> TakeOffCases => new()
    {
        // worn item, request (skin, isEquip) => events, skin left in the slot
        { "hair/free2", false, "", "hair/free2" },
        { "eyes/free", false, "", "eyes/free" },
        { "cheekbone/free", false, "", "cheekbone/free" },
        { "mouth/free", false, "", "mouth/free" },
        // The hair's default entry: wearing it is a take-off request, which hair ignores.
        { "hair/free2", true, "", "hair/free2" },
        { "hat/free", false, "-Hat", null },
        { "shirt/free", false, "-Shirt", null },
    };

    [Theory]
    [MemberData(nameof(TakeOffCases))]
    public void Taking_off_empties_the_slot_except_hair_and_the_face(string worn, bool isEquip, string events, string? left)
    {
        using var f = new OutfitFixture();
        f.Dress(worn);
        Costume item = OutfitFixture.Item(worn);
        // The equip case asks for the slot's /free entry, not the item that is worn, so hair/free2
        // on the rig meets a request for hair/free.
        Costume request = isEquip ? OutfitFixture.Item(item.type.ToString().ToLowerInvariant() + "/free") : item;
        StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(request, isEquip));
        Assert.Equal(events, string.Join(' ', f.log));
        Assert.Equal(left, f.rig.Skin(item.type));
        Assert.Equal(events == "" ? 0 : 1, f.rig.recompositions);
    }

    [Fact]
    public void Choosing_a_default_entry_empties_its_slot_and_the_empty_slot_request_empties_any_slot()
    {
        using var f = new OutfitFixture();
        var defaultHat = new Costume("hat/default", CostumeType.Hat, CostumeCharacterType.Default, isDefault: true);
        f.Dress("hat/free", "hair/free2");
        StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(defaultHat, true));
        // An explicit empty-slot request does clear hair, unlike the take-off request that hair
        // ignores.
        f.Empty(CostumeType.Hair);
        Assert.Equal("-Hat -Hair", string.Join(' ', f.log));
        Assert.Null(f.rig.Skin(CostumeType.Hat));
        Assert.Null(f.rig.Skin(CostumeType.Hair));
        Assert.True(f.rig.worn.ContainsKey(CostumeType.Hat), "an emptied slot keeps its entry, explicitly empty");
    }

    [Fact]
    public void Each_visit_starts_from_the_modes_outfit_and_replays_it()
    {
        using var f = new OutfitFixture();
        f.game.host.Frame();
        Assert.False(f.rig.visible, "the character is hidden until the first visit");

        // A PK match and a new archive outfit start from the base outfit.
        GameManager.PlayPK();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.True(f.rig.visible);
        Assert.Equal(OutfitFixture.BaseSlots.Length, f.rig.worn.Count);
        Assert.Equal(1, f.replay.replays);

        GameManager.PlayArchive();
        // The unknown skin no/such is dropped and the other two are worn.
        var data = new ArchiveData { costumes = ["hat/free", "dress/gem", "no/such"] };
        DataArchive.Set(data, 0);
        DataArchive.index = 0;
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.Equal("Dress=dress/gem Hat=hat/free", Worn(f.rig));

        // Nothing was stored at index 1, so the visit falls back to the base outfit.
        DataArchive.index = 1;
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.Equal(OutfitFixture.BaseSlots.Length, f.rig.worn.Count);

        var set = new CostumeCharacter(CostumeCharacterType.MoonbrewAlchemist, [OutfitFixture.Item("wing/free")]);
        GameManager.PlayCosplay(set);
        // The saved cosplay outfit decides what is worn, so shoes/ad appears though it is not in
        // the set; an empty list falls back to the base outfit.
        set.cosplayData.costumes = ["wing/free", "shoes/ad"];
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.Equal("Shoes=shoes/ad Wing=wing/free", Worn(f.rig));
        set.cosplayData.costumes = [];
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.Equal(OutfitFixture.BaseSlots.Length, f.rig.worn.Count);
        // One replay for each of the five starts: PK, two archive slots and two cosplay visits.
        Assert.Equal(5, f.replay.replays);
    }

    [Fact]
    public void Shuffle_dresses_at_random_with_unlocked_items_and_reset_puts_the_base_outfit_on()
    {
        using var f = new OutfitFixture();
        f.Dress("hat/gem");
        StaticBus<EventCostumeChoiceCharacterShuffle>.Post();
        // The outcome is random, so the checks are ones that hold for any shuffle: hair is
        // present, and no slot is null or holds a locked item.
        Assert.Contains(CostumeType.Hair, f.rig.worn.Keys);
        Assert.All(f.rig.worn.Values, c => Assert.True(c!.isUnlocked, $"{c} is locked"));
        Assert.Equal(1, f.replay.replays);

        StaticBus<EventCostumeChoiceCharacterReset>.Post();
        Assert.Equal(string.Join(' ', OutfitFixture.BaseSlots.Select(t => $"{t}={t.ToString().ToLowerInvariant()}/free").Order(StringComparer.Ordinal)), Worn(f.rig));
        Assert.Equal(2, f.replay.replays);
    }

    /// <summary>
    /// Emptied slots are skipped, since the rig keeps them with a null value. The ordinal sort
    /// makes the text independent of dictionary order and culture.
    /// </summary>
    internal static string Worn(MapRig rig) => string.Join(' ', rig.worn
        .Where(p => p.Value is not null)
        .Select(p => $"{p.Key}={p.Value!.skin}")
        .Order(StringComparer.Ordinal));
}

/// <summary>
/// Runs the rules against a real character's skin, so that the map-based rig is not the sole proof
/// that wearing, excluding and resetting work.
/// </summary>
public class CharacterOutfitRigTests
{
    [Fact]
    public void The_real_rig_takes_the_rules_wear_take_off_and_base_outfit()
    {
        using var f = new OutfitFixture();
        Character character = CharacterFactory.Create(new Engine.Node("Screen"));
        character.skin._costumeBase = f.rig.costumeBase;
        f.character._character = character;
        Assert.Same(character, f.character.character);

        StaticBus<EventCostumeChoiceCharacterReset>.Post();
        Assert.Equal("hair/free", character.skin.GetCostume(CostumeType.Hair)?.skin);
        f.Wear("dress/free");
        f.Wear("pants/free");
        Assert.Null(character.skin.GetCostume(CostumeType.Dress));
        Assert.Equal("pants/free", character.skin.GetCostume(CostumeType.Pants)?.skin);
        f.Wear("hair/gem");
        // Cancelling the unlock of hair/gem gives back the hair worn before it.
        f.unlock.Cancel();
        Assert.Equal("hair/free", character.skin.GetCostume(CostumeType.Hair)?.skin);
        f.character.Construct(null);
        Assert.True(character.node.activeSelf);
    }
}
