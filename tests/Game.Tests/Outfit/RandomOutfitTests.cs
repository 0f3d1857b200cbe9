/*
 * Draws random outfits in bulk and checks the rules each one must keep, along with how often the
 * optional slots come up. Every test opens an OutfitFixture before its first draw, because the
 * draws go through static classes such as OutfitRules and GameManager. The large theory test
 * covers the four mixes of lock and background settings. The others first change prices, the mode
 * or the required slots, and then look at what the draw leaves out or puts in.
 */
namespace Game.Tests.Outfit;

public class RandomOutfitTests
{
    /// <summary>
    /// Sample size of one theory case. At a share of 0.5 the standard deviation over 2000 draws is
    /// about 0.011, so the margin of 0.05 in AssertShare is more than four deviations wide.
    /// </summary>
    private const int Draws = 2000;

    private static readonly CostumeType[] s_backgrounds =
        [CostumeType.Background, CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.BackgroundDecor];

    private static readonly CostumeType[] s_always =
        [CostumeType.BodyColor, CostumeType.Hair, CostumeType.Socks, CostumeType.Hat, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth];

    [Theory]
    // unlocked only, with backgrounds (not PK)
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Random_outfits_never_hold_an_excluded_pair_and_follow_the_lock_and_background_rules(bool isUnlockedRequire, bool withBackground)
    {
        using var f = new OutfitFixture(seed: 777);
        var seen = new Dictionary<CostumeType, int>();
        int locked = 0;
        for (int i = 0; i < Draws; i++)
        {
            Dictionary<CostumeType, Costume?> map = OutfitRules.GetRandomCostume(isUnlockedRequire, withBackground);
            foreach (var (type, costume) in map)
            {
                Assert.NotNull(costume);
                Assert.Equal(type, costume!.type);
                // A map holds a slot at most once, so this count divided by Draws is the share of
                // outfits that had the slot.
                seen[type] = seen.GetValueOrDefault(type) + 1;
                if (!costume.isUnlocked) locked++;
                // Both loops run over the same map, so a pair is tried in both orders and a slot
                // is also tried against itself; IsExcludedPair must answer false for that last
                // case.
                foreach (CostumeType other in map.Keys)
                    Assert.False(OutfitRules.IsExcludedPair(type, other), $"{type} with {other}");
            }
            Assert.False(map.ContainsKey(CostumeType.Glasses) && map.ContainsKey(CostumeType.Blindfold));
            Assert.True(map.ContainsKey(CostumeType.Dress) != map.ContainsKey(CostumeType.Shirt), "a dress or a shirt, never both or neither");
            // A shirt needs pants or a skirt under it, and a dress, which rules out the shirt,
            // must come with neither.
            Assert.Equal(map.ContainsKey(CostumeType.Shirt), map.ContainsKey(CostumeType.Pants) || map.ContainsKey(CostumeType.Skirt));
            Assert.All(s_always, t => Assert.Contains(t, map.Keys));
            Assert.DoesNotContain(CostumeType.Tail, map.Keys);
            if (withBackground)
            {
                Assert.True(map.ContainsKey(CostumeType.Background) != map.ContainsKey(CostumeType.BackgroundSolid));
                Assert.Contains(CostumeType.BackgroundGradient, map.Keys);
                Assert.Contains(CostumeType.BackgroundDecor, map.Keys);
            }
            else
            {
                Assert.All(s_backgrounds, t => Assert.DoesNotContain(t, map.Keys));
            }
        }

        // The counter holds items, not outfits: more than 2000 over 2000 draws means above one
        // locked item per outfit on average.
        if (isUnlockedRequire)
            Assert.Equal(0, locked);
        else
            Assert.True(locked > Draws, "without the lock rule locked items come up about half the time");

        // Loose bounds on the chances: a wrong chance or a wrong either-or shows up far outside them.
        foreach (CostumeType type in new[] { CostumeType.Jacket, CostumeType.Wing, CostumeType.Earring_R })
            AssertShare(seen, 0.4, type);
        // Adding two slots gives the share of outfits with either one only as long as they never
        // come together; a pair in one outfit would count twice.
        AssertShare(seen, 0.7, CostumeType.Shoes, CostumeType.Boots);
        // Boots take half of the footwear share, 0.7 × 0.5 = 0.35. Pants below work alike: half of
        // the outfits have a shirt and half of those have pants, 0.25.
        AssertShare(seen, 0.35, CostumeType.Boots);
        AssertShare(seen, 0.5, CostumeType.Glasses, CostumeType.Blindfold);
        AssertShare(seen, 0.5, CostumeType.Dress);
        AssertShare(seen, 0.25, CostumeType.Pants);
        if (withBackground)
            AssertShare(seen, 0.5, CostumeType.Background);
    }

    /// <summary>How often any of the slots came up, within five points of the expected share.</summary>
    private static void AssertShare(Dictionary<CostumeType, int> seen, double expected, params CostumeType[] types)
    {
        // With 690 shoes and 710 boots this is 1400 / 2000 = 0.7. A slot that never came up counts
        // as zero instead of throwing.
        double share = types.Sum(t => seen.GetValueOrDefault(t)) / (double)Draws;
        Assert.InRange(share, expected - 0.05, expected + 0.05);
    }

    [Fact]
    public void A_slot_whose_items_are_all_locked_is_left_out_of_an_unlocked_only_outfit()
    {
        using var f = new OutfitFixture();
        // Pricing the two free hats as rewards leaves no unlocked hat, as hat/gem and hat/ad are
        // locked at this point too.
        DataCostume.Get("hat/free").price = CostumePrice.reward;
        DataCostume.Get("hat/free2").price = CostumePrice.reward;
        for (int i = 0; i < 200; i++)
        {
            Assert.DoesNotContain(CostumeType.Hat, OutfitRules.GetRandomCostume(true, true).Keys);
            // The same draw without the lock rule still has a hat, so it is the lock that empties
            // the slot and not a lack of hats.
            Assert.Contains(CostumeType.Hat, OutfitRules.GetRandomCostume(false, true).Keys);
        }
        // Once one of them is unlocked it is the only one that can come up.
        DataCostume.Get("hat/ad").Unlock();
        Assert.Equal("hat/ad", OutfitRules.GetRandomCostume(true, true)[CostumeType.Hat]!.skin);
        Assert.Equal(["hat/free", "hat/free2", "hat/gem", "hat/ad"], CostumeManager.GetCostumesByType(CostumeType.Hat).Select(c => c.skin));
    }

    [Fact]
    public void The_mode_decides_the_backgrounds_and_a_seed_replays_the_same_outfit()
    {
        // The braces end this fixture before Draw opens its own further down.
        using (var f = new OutfitFixture(seed: 99))
        {
            GameManager.PlayPK();
            // With one argument the background choice is left to the mode. BackgroundDecor is a
            // good probe, as it is in every outfit drawn with backgrounds.
            Assert.All(Enumerable.Range(0, 50), _ => Assert.DoesNotContain(CostumeType.BackgroundDecor, OutfitRules.GetRandomCostume(true).Keys));
            GameManager.PlayArchive();
            Assert.Contains(CostumeType.BackgroundDecor, f.character.GetRandomCostume(true).Keys);
        }

        string Draw()
        {
            // A new fixture with the same seed restarts the random sequence; drawing twice from
            // one fixture would just continue it.
            using var f = new OutfitFixture(seed: 4242);
            return OutfitEditingTests.Worn(new MapRig(new CostumeCharacter(CostumeCharacterType.Default)) { worn = OutfitRules.GetRandomCostume(true, true) });
        }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void In_a_PK_match_the_shuffle_wears_every_required_slot_and_never_boots_with_shoes()
    {
        using var f = new OutfitFixture(seed: 7);
        CostumeType[] required = [CostumeType.Hair, CostumeType.Eyes, CostumeType.Mouth, CostumeType.Shoes];
        f.game.Use(FactoryPK.Create(typeRequired: required));
        GameManager.PlayPK();
        int boots = 0;
        for (int i = 0; i < 200; i++)
        {
            var outfit = f.character.GetRandomCostume(true);
            Assert.True(CostumeChoicePK.CanPK(outfit, required), string.Join(",", outfit.Keys));
            Assert.False(outfit.ContainsKey(CostumeType.Boots));
            Assert.True(outfit[CostumeType.Shoes]!.isUnlocked);
        }
        // Outside a match boots still come up.
        GameManager.PlayArchive();
        // At the usual share of 0.35, two hundred draws without any boots are practically
        // impossible.
        for (int i = 0; i < 200; i++) if (f.character.GetRandomCostume(true).ContainsKey(CostumeType.Boots)) boots++;
        Assert.True(boots > 0);

        // With no shoes the player may wear, the slot stays empty and the rest of the draw stands.
        foreach (var c in CostumeManager.GetCostumesByType(CostumeType.Shoes)) DataCostume.Get(c.skin).price = CostumePrice.reward;
        // PlayArchive above left the match, so PK mode has to be entered again before the required
        // slots count.
        GameManager.PlayPK();
        var bare = f.character.GetRandomCostume(true);
        Assert.False(bare.ContainsKey(CostumeType.Shoes));
        Assert.True(bare.ContainsKey(CostumeType.Hair));
    }
}
