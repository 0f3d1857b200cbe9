/*
 * Covers the costume catalogue, the static lookups and random draws of CostumeManager, and the
 * stored price and unlock state behind an item. Some tests read the shipped catalogue that the
 * host loads; others call Construct with a few handmade items so that the expected answer is
 * exact. A Costume reaches its saved state by skin through DataCostume, so prices set there show
 * up on the item. Tests touching that shared state start a GameTestHost first and dispose it at
 * the end, while the pure enum and match-count tests run without one.
 */
using Engine;

namespace Game.Tests;

public class CostumeTests
{
    /// <summary>
    /// Makes a separate object even when the skin exists in the catalogue. It shares the stored
    /// record with that item but is not identical to it, which matters where matching goes by
    /// identity.
    /// </summary>
    private static Costume Item(string skin, CostumeType type, CostumeCharacterType set = CostumeCharacterType.Default) => new(skin, type, set);

    [Fact]
    public void The_shipped_catalogue_reads_cleanly_and_fills_every_wearable_slot()
    {
        using var game = GameTestHost.Start();
        CostumeCatalogue catalogue = CostumeCatalogue.Load();
        Assert.Empty(catalogue.problems);
        Assert.Equal(catalogue.costumes.Count, CostumeManager.costumes.Count);
        // The first type is Unset, which is not a wearable slot, so it is skipped.
        foreach (CostumeType slot in CostumeTypeHelper.types.Skip(1))
            Assert.True(CostumeManager.GetCostumesByType(slot).Count >= 2, $"{slot} has fewer than two items");
        Assert.All(CostumeManager.costumes, c => Assert.True(c.IsValid()));
        Assert.Equal(CostumeManager.costumes.Count, CostumeManager.costumes.Select(c => c.skin).Distinct().Count());
        // An item's index is its position in the manager's list. Reordering that list without
        // renumbering would break this.
        Assert.All(CostumeManager.costumes, c => Assert.Equal(c, CostumeManager.costumes[c.index]));

        CostumeCharacter basic = CostumeManager.GetCharacter(CostumeCharacterType.Default)!;
        // The default character must supply these five slots itself, or GetCostumeByType returns
        // null for one of them.
        foreach (CostumeType slot in new[] { CostumeType.BodyColor, CostumeType.Hair, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth })
            Assert.NotNull(basic.GetCostumeByType(slot));
        CostumeCharacter witch = CostumeManager.GetCharacter(CostumeCharacterType.MoonlightWitch)!;
        Assert.NotEmpty(witch.costumes);
        Assert.All(witch.costumes, c => Assert.Equal(CostumeCharacterType.MoonlightWitch, c.characterType));
        Assert.Equal(Color.FromHex("#FFDCC8"), CostumeManager.GetCostume("bodycolor_peach")!.color);
        Assert.Equal(2, CostumeManager.GetCostume("hair_bob_rose")!.attachments.Count);
    }

    [Fact]
    public void Slots_are_walked_in_ascending_order_and_the_upper_body_is_the_face_and_jewellery()
    {
        IReadOnlyList<CostumeType> types = CostumeTypeHelper.types;
        Assert.Equal(32, types.Count);
        Assert.Equal(CostumeType.Unset, types[0]);
        Assert.Equal(CostumeType.Wing, types[^1]);
        // Pairs each type with its successor, and the strict comparison rules out two slots
        // sharing a number as well as a wrong order.
        Assert.True(types.Zip(types.Skip(1)).All(p => (int)p.First < (int)p.Second));
        Assert.Equal(
            [CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth, CostumeType.Necklace, CostumeType.Mask, CostumeType.Earring_L, CostumeType.Earring_R, CostumeType.Glasses],
            types.Where(CostumeTypeHelper.IsUpperBody));
        int[] sets = Enum.GetValues<CostumeCharacterType>().Select(t => (int)t).ToArray();
        // The numbers run from 0 to 28 and then from 61 to 65, 34 in all. The gap is part of the
        // expectation, so a new set or a renumbered one has to be entered here too.
        Assert.Equal([.. Enumerable.Range(0, 29), .. Enumerable.Range(61, 5)], sets);
    }

    /// <summary>
    /// Archive mode turns a gem price into an advertisement price but leaves a free item free. It
    /// never changes the lock: the 300 gem item is offered as a reward in both archive rows, yet is
    /// unlocked only where the stored flag says so.
    /// </summary>
    public static TheoryData<CostumePrice, bool, bool, CostumePrice, bool> PriceCases => new()
    {
        // stored price, stored unlock, archive mode => offered price, unlocked
        { CostumePrice.free, false, false, CostumePrice.free, true },
        { new CostumePrice(CostumePrice.Type.Gem, 300), false, false, new CostumePrice(CostumePrice.Type.Gem, 300), false },
        { new CostumePrice(CostumePrice.Type.Gem, 300), false, true, CostumePrice.reward, false },
        { new CostumePrice(CostumePrice.Type.Gem, 300), true, true, CostumePrice.reward, true },
        { CostumePrice.reward, false, true, CostumePrice.reward, false },
        { CostumePrice.free, false, true, CostumePrice.free, true },
    };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void The_offered_price_and_lock_follow_the_stored_state_and_the_mode(CostumePrice stored, bool unlocked, bool archive, CostumePrice offered, bool isUnlocked)
    {
        using var game = GameTestHost.Start();
        // A fresh object is enough here, because price, lock and data are all found through the
        // skin.
        var item = Item("shirt_sailor_navy", CostumeType.Shirt);
        DataCostume.Get(item.skin).price = stored;
        if (unlocked)
            DataCostume.Get(item.skin).Unlock();
        if (archive)
            GameManager.PlayArchive();
        Assert.Equal(offered, item.price);
        Assert.Equal(isUnlocked, item.isUnlocked);
        // The mode affects only what is offered. Had it rewritten the stored price, the 300 gems
        // would be lost once archive mode ended.
        Assert.Equal(stored, item.data.price);
    }

    [Fact]
    public void An_item_without_a_price_row_is_free_and_looking_at_it_keeps_an_entry()
    {
        using var game = GameTestHost.Start();
        Costume item = CostumeManager.GetCostume("wing_angel_small")!;
        // Must come before any read of the item's state, since reading isUnlocked is what creates
        // the entry that the later Has call finds.
        Assert.False(DataCostume.Has(item.skin));
        Assert.True(item.isUnlocked);
        Assert.True(DataCostume.Has(item.skin));
        Assert.Same(DataCostume.Get(item.skin), item.data);
    }

    [Fact]
    public void Per_slot_lists_are_shared_and_a_slot_without_items_keeps_one_empty_list()
    {
        using var game = GameTestHost.Start();
        // Replaces the shipped catalogue with two hair items and no characters, so the lookups for
        // wings and for sets below are sure to miss.
        CostumeManager.instance!.Construct([Item("hair/a", CostumeType.Hair), Item("hair/b", CostumeType.Hair)], []);
        List<Costume> empty = CostumeManager.GetCostumesByType(CostumeType.Wing);
        Assert.Empty(empty);
        // The same list object comes back on each call, even for a slot with no items. Callers
        // hold the manager's own list and not a copy, so adding to it or sorting it would be seen
        // by others.
        Assert.Same(empty, CostumeManager.GetCostumesByType(CostumeType.Wing));
        Assert.Same(CostumeManager.GetCostumesByType(CostumeType.Hair), CostumeManager.GetCostumesByType(CostumeType.Hair));
        Assert.Null(CostumeManager.GetCostume("nope"));
        Assert.Null(CostumeManager.GetCostume(null));
        Assert.Null(CostumeManager.GetCharacter(CostumeCharacterType.MoonbrewAlchemist));
        Assert.Null(CostumeManager.GetCostumeByTypeAndCharacter(CostumeType.Hair, CostumeCharacterType.MoonbrewAlchemist));
        // Both hair items belong to the Default set, and the first in list order is returned.
        Assert.Equal("hair/a", CostumeManager.GetCostumeByTypeAndCharacter(CostumeType.Hair, CostumeCharacterType.Default)!.skin);
    }

    [Fact]
    public void Stored_outfits_become_outfit_maps_skipping_blank_and_unknown_names()
    {
        using var game = GameTestHost.Start();
        // Null and an empty list both mean no outfit and give null, whereas a list whose names all
        // fail to resolve gives an empty map. Callers have to handle the two results separately.
        Assert.Null(CostumeManager.GetCostumeDict(null));
        Assert.Null(CostumeManager.GetCostumeDict([]));
        Assert.Empty(CostumeManager.GetCostumeDict(["no/such"])!);
        Assert.Empty(CostumeManager.GetCostumeDict(["", null])!);

        // Five entries go in and two survive: the blank, the null and the unknown name are dropped
        // without disturbing their neighbours.
        Dictionary<CostumeType, Costume?> map = CostumeManager.GetCostumeDict(["hair_bob_rose", "", null, "eyes_sparkle_sky", "gone/item"])!;
        Assert.Equal(2, map.Count);
        Assert.Same(CostumeManager.GetCostume("hair_bob_rose"), map[CostumeType.Hair]);
        Assert.Same(CostumeManager.GetCostume("eyes_sparkle_sky"), map[CostumeType.Eyes]);

        var kept = new ArchiveData { costumes = ["shirt_sailor_navy"] };
        Assert.Same(CostumeManager.GetCostume("shirt_sailor_navy"), kept.GetCostumeDict()![CostumeType.Shirt]);
        Assert.Null(new ArchiveData().GetCostumeDict());
    }

    [Fact]
    public void Random_locked_picks_only_locked_items_and_sets_and_stop_at_the_count()
    {
        using var game = GameTestHost.Start();
        // Without a price row these count as free and so unlocked. Only b and w1 are priced below,
        // which makes the possible draws known in advance.
        Costume a = Item("hat/a", CostumeType.Hat), b = Item("hat/b", CostumeType.Hat), c = Item("hat/c", CostumeType.Hat);
        Costume w1 = Item("wing/1", CostumeType.Wing, CostumeCharacterType.MoonbrewAlchemist), w2 = Item("wing/2", CostumeType.Wing, CostumeCharacterType.MatchPointAce);
        var alchemist = new CostumeCharacter(CostumeCharacterType.MoonbrewAlchemist, [w1]);
        var ace = new CostumeCharacter(CostumeCharacterType.MatchPointAce, [w2]);
        var basic = new CostumeCharacter(CostumeCharacterType.Default, [a]);
        CostumeManager.instance!.Construct([a, b, c, w1, w2], [basic, alchemist, ace]);
        DataCostume.Get(b.skin).price = new CostumePrice(CostumePrice.Type.Gem, 10);
        DataCostume.Get(w1.skin).price = CostumePrice.reward;

        // The draws are random, so they are repeated; one lucky pick would prove little.
        for (int i = 0; i < 10; i++)
        {
            Assert.Same(b, CostumeManager.GetRandomNotUnlocked(CostumeType.Hat));
            Assert.Contains(CostumeManager.GetRandomNotUnlocked(), new[] { b, w1 });
            // A set qualifies when it holds a locked item. At this point that is true of alchemist
            // through w1, while basic and ace hold free items.
            Assert.Same(alchemist, CostumeManager.GetRandomCharacterNotUnlocked());
        }
        // Asking for two when one set qualifies returns that one, with no padding and no repeat.
        Assert.Equal([alchemist], CostumeManager.GetRandomCharactersNotUnlocked(2));
        Assert.Null(CostumeManager.GetRandomNotUnlocked(CostumeType.Bag));

        // Locks ace as well, so the count now limits the result in one direction (1 of 2) and the
        // supply limits it in the other (2 of 5).
        DataCostume.Get(w2.skin).price = CostumePrice.reward;
        Assert.Single(CostumeManager.GetRandomCharactersNotUnlocked(1));
        Assert.Equal(2, CostumeManager.GetRandomCharactersNotUnlocked(5).Count);

        // The whole-catalogue draw shuffles a copy; the per-slot draw shuffles the slot's own list.
        Assert.Equal([a, b, c, w1, w2], CostumeManager.costumes);
        // Forty draws should show all three locked items. If they are equally likely, the chance
        // of missing one is about 3 × (2/3)^40, well under one in a million.
        var seen = new HashSet<Costume>();
        for (int i = 0; i < 40; i++)
            seen.Add(CostumeManager.GetRandomNotUnlocked()!);
        Assert.Equal(new HashSet<Costume> { b, w1, w2 }, seen);

        // With the priced items unlocked nothing is left to draw: the single draws return null and
        // the list draw returns an empty list.
        b.Unlock();
        w1.Unlock();
        w2.Unlock();
        Assert.Null(CostumeManager.GetRandomNotUnlocked());
        Assert.Null(CostumeManager.GetRandomCharacterNotUnlocked());
        Assert.Empty(CostumeManager.GetRandomCharactersNotUnlocked(2));
    }

    [Fact]
    public void Match_counts_count_each_item_of_the_set_once_by_name_or_by_identity()
    {
        Costume hair = Item("hair/x", CostumeType.Hair), dress = Item("dress/x", CostumeType.Dress), hat = Item("hat/x", CostumeType.Hat);
        // The fourth item has a blank skin on purpose. The blank name in the list below must not
        // match it, so the count stays at 2.
        var set = new CostumeCharacter(CostumeCharacterType.MoonbrewAlchemist, [hair, dress, hat, Item("", CostumeType.Bag)]);
        Assert.Equal(2, set.GetMatchCount(new List<string> { "hair/x", "hat/x", "hat/x", "other", "" }));
        Assert.Equal(0, set.GetMatchCount((List<string>?)null));
        // Counting by object finds only dress; the new hair item has the right name but is not the
        // set's own.
        Assert.Equal(1, set.GetMatchCount(new List<Costume?> { dress, null, Item("hair/x", CostumeType.Hair) }));
        Assert.Same(dress, set.GetCostumeByType(CostumeType.Dress));
        Assert.Null(set.GetCostumeByType(CostumeType.Wing));
        // IsValid is callable on null and answers false, so callers can filter outfit values
        // without a null check first.
        Assert.False(((Costume?)null).IsValid());
        Assert.False(Item("", CostumeType.Hat).IsValid());
    }

    [Fact]
    public void Authoring_errors_cost_only_the_entry_concerned()
    {
        using var game = GameTestHost.Start();
        // Seven faults are planted: a repeated skin, a misspelt slot, an unreadable colour, an
        // attachment without a slot, an unknown item in a set, a repeated set and an unknown set
        // type. The slot given as the number 101 is accepted, and so is the blank skin, which
        // stays in the list without being reported.
        CostumeCatalogue catalogue = CostumeCatalogue.Parse("""
        {
          "items": [
            { "skin": "hair/a", "slot": "Hair" },
            { "skin": "hair/a", "slot": "Hair" },
            { "skin": "hair/b", "slot": "Hiar" },
            { "skin": "bodycolor/x", "slot": "BodyColor", "color": "pink" },
            { "skin": "dress/alchemist", "slot": 101, "character": "MoonbrewAlchemist", "attachments": [ { "slot": "dress", "name": "dress/alchemist", "template": "gala" }, { "name": "no-slot" } ] },
            { "skin": "", "slot": "Bag" }
          ],
          "characters": [
            { "type": "Default", "costumes": [ "hair/a", "missing/item" ] },
            { "type": "MoonbrewAlchemist" },
            { "type": "Default" },
            { "type": "Nobody" }
          ]
        }
        """);
        Assert.Equal(["hair/a", "bodycolor/x", "dress/alchemist", ""], catalogue.costumes.Select(c => c.skin));
        // The bad colour costs only the colour: the item stays and falls back to white.
        Assert.Equal(Color.white, catalogue.costumes[1].color);
        Costume dress = catalogue.costumes[2];
        Assert.Equal(CostumeType.Dress, dress.type);
        Assert.Equal(CostumeCharacterType.MoonbrewAlchemist, dress.characterType);
        Assert.Single(dress.attachments);
        Assert.Equal("gala", dress.attachments[0].data.GetProperty("template").GetString());
        Assert.Equal([CostumeCharacterType.Default, CostumeCharacterType.MoonbrewAlchemist], catalogue.characters.Select(s => s.type));
        Assert.Equal(["hair/a"], catalogue.characters[0].costumes.Select(c => c.skin));
        // This set names no costumes, so it is filled with the items whose character field points
        // to it.
        Assert.Equal([dress], catalogue.characters[1].costumes);
        Assert.Equal(7, catalogue.problems.Count);

        // Broken JSON becomes a reported problem instead of an exception, and a name with no file
        // gives an empty catalogue.
        Assert.NotEmpty(CostumeCatalogue.Parse("{ not json").problems);
        Assert.Empty(CostumeCatalogue.Load("costume/none-here").costumes);
    }

    [Fact]
    public void A_catalogue_reads_its_companion_files_in_name_order_with_unique_skins_and_running_indices()
    {
        using var game = GameTestHost.Start();
        // The content root is a static setting, so its old value is kept for the finally block.
        // The random suffix keeps parallel or aborted runs from sharing a folder.
        string root = Content.root, dir = Path.Combine(Path.GetTempPath(), "vr-cat-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "costume"));
        try
        {
            // The files are written out of name order, so the expected order cannot come from the
            // time of writing. The main file is read first, then cat-1wardrobe and cat-2cosplay.
            File.WriteAllText(Path.Combine(dir, "costume", "cat.json"), """{ "items": [ { "skin": "hair_a", "slot": "Hair" } ], "characters": [] }""");
            File.WriteAllText(Path.Combine(dir, "costume", "cat-2cosplay.json"), """{ "items": [ { "skin": "dress_alchemist", "slot": "Dress", "character": "MoonbrewAlchemist" }, { "skin": "hair_a", "slot": "Hair" } ], "characters": [ { "type": "MoonbrewAlchemist" } ] }""");
            File.WriteAllText(Path.Combine(dir, "costume", "cat-1wardrobe.json"), """{ "items": [ { "skin": "hat_b", "slot": "Hat" } ] }""");
            Content.root = dir;
            CostumeCatalogue catalogue = CostumeCatalogue.Load("costume/cat");
            Assert.Equal(["hair_a", "hat_b", "dress_alchemist"], catalogue.costumes.Select(c => c.skin));
            // The second hair_a is dropped before numbering, so the indices run on without a gap.
            Assert.Equal([0, 1, 2], catalogue.costumes.Select(c => c.index));
            Assert.Equal([CostumeCharacterType.MoonbrewAlchemist], catalogue.characters.Select(c => c.type));
            Assert.Single(catalogue.problems, p => p.Contains("appears twice"));
        }
        finally
        {
            // Restored before the folder is deleted, so the content root does not point at a
            // missing directory.
            Content.root = root;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Price_rows_set_stored_prices_in_order_save_at_once_and_tell_the_cells()
    {
        using var game = GameTestHost.Start();
        Costume hat = CostumeManager.GetCostume("hat_beret_plum")!;
        // Unlocked before the rows arrive, to show that a new price leaves an earned unlock alone.
        hat.Unlock();
        int updates = 0;
        Action<EventCostumeChoiceItemUpdate> cell = _ => updates++;
        Korvel.Framework.StaticBus<EventCostumeChoiceItemUpdate>.Subscribe(cell);
        try
        {
            // The purse appears twice and the later row wins, so 120 gems ends as free. In FromRow
            // a true flag gives the advertisement price whatever the number beside it, and zero or
            // a negative number gives free.
            CostumeManager.ApplyPrices([
                ("hat_beret_plum", CostumePrice.FromRow(false, 300)),
                ("shirt_sailor_navy", CostumePrice.FromRow(true, 300)),
                ("bag_heart_purse", CostumePrice.FromRow(false, 120)),
                ("bag_heart_purse", CostumePrice.FromRow(false, 0)),
                ("future/item", CostumePrice.FromRow(false, 50)),
            ]);
        }
        finally
        {
            Korvel.Framework.StaticBus<EventCostumeChoiceItemUpdate>.Unsubscribe(cell);
        }
        // Five rows raise a single event, sent after the call as a whole and not per row.
        Assert.Equal(1, updates);
        Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataCostume")));
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 300), hat.data.price);
        Assert.True(hat.isUnlocked);
        Assert.Equal(CostumePrice.reward, DataCostume.Get("shirt_sailor_navy").price);
        Assert.Equal(CostumePrice.free, DataCostume.Get("bag_heart_purse").price);
        Assert.Equal(CostumePrice.free, CostumePrice.FromRow(false, -4));
        Assert.True(DataCostume.Has("future/item"));
    }
}
