/*
 * Checks the arithmetic behind a PK match without running one. An outfit is scored into the
 * player's total S, the match count and a threshold decide whether the rival's total E ends above
 * or below S, and GetSteps splits both totals into the steps a match plays out. The random parts
 * are tested under fixed seeds, so a failing run can be repeated exactly.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests;

public class PKScoringTests
{
    /// <summary>
    /// The price type is what sets an item's score. Types other than Gem and Reward become free
    /// here.
    /// </summary>
    private static Costume Item(string skin, CostumeType type, CostumePrice.Type price)
    {
        var c = new Costume(skin, type, CostumeCharacterType.Default);
        c.data.price = price == CostumePrice.Type.Gem ? new CostumePrice(price, 100) : price == CostumePrice.Type.Reward ? CostumePrice.reward : CostumePrice.free;
        return c;
    }

    [Fact]
    public void Outfit_score_is_120_plus_10_15_20_per_free_coin_and_ad_item_and_nothing_for_gaps()
    {
        using var game = GameTestHost.Start();
        Assert.Equal(120, PKBattlePoint.CalculatePoint((IReadOnlyDictionary<CostumeType, Costume?>?)null));
        // A slot holding null and a slot holding a costume with an empty skin both count as unworn
        // and leave the base of 120.
        Assert.Equal(120, PKBattlePoint.CalculatePoint(new Dictionary<CostumeType, Costume?>
        {
            [CostumeType.Hair] = null,
            [CostumeType.Eyes] = new Costume("", CostumeType.Eyes, CostumeCharacterType.Default),
        }));
        var outfit = new Dictionary<CostumeType, Costume?>
        {
            [CostumeType.Hair] = Item("hair/a", CostumeType.Hair, CostumePrice.Type.Free),
            [CostumeType.Shirt] = Item("shirt/a", CostumeType.Shirt, CostumePrice.Type.Gem),
            [CostumeType.Wing] = Item("wing/a", CostumeType.Wing, CostumePrice.Type.Reward),
            [CostumeType.Mouth] = null,
        };
        Assert.Equal(120 + 10 + 15 + 20, PKBattlePoint.CalculatePoint(outfit));
        // A missing item returns the first number and an advertisement item the last. All the
        // numbers differ, so a mixed-up choice would show.
        Assert.Equal(-3, PKBattlePoint.CalculateCostumePoint(null, -3, 1, 2, 4));
        Assert.Equal(4, PKBattlePoint.CalculateCostumePoint(outfit[CostumeType.Wing], -3, 1, 2, 4));
    }

    /// <summary>
    /// Without a win the rival ends r below S, whatever S is. After that it ends r above S while S
    /// is under a threshold and r below once S reaches it. The rows come in pairs around the edge:
    /// at m = 3, 209 gives 209 + 10 = 219 but 210 gives 210 - 10 = 200. The int.MaxValue rows show
    /// that a huge setting neither overflows nor lifts the threshold past 320.
    /// </summary>
    [Theory]
    // m, winConditionPoint, S, r, E
    [InlineData(0, 10, 500, 10, 490)]
    [InlineData(-1, 10, 120, 49, 71)]
    [InlineData(1, 10, 209, 30, 239)]
    [InlineData(3, 10, 209, 10, 219)]
    [InlineData(3, 10, 210, 10, 200)]
    [InlineData(5, 10, 210, 49, 161)]
    [InlineData(6, 10, 219, 20, 239)]
    [InlineData(9, 10, 220, 20, 200)]
    [InlineData(10, 10, 229, 15, 244)]
    [InlineData(10, 10, 230, 15, 215)]
    [InlineData(12, 20, 279, 10, 289)]
    [InlineData(12, 20, 280, 10, 270)]
    [InlineData(12, 50, 319, 10, 329)]
    [InlineData(12, 50, 320, 10, 310)]
    [InlineData(1000, int.MaxValue, 319, 10, 329)]
    [InlineData(1000, int.MaxValue, 320, 10, 310)]
    public void Rival_total_follows_the_match_count_bands_and_thresholds(int m, int win, int s, int r, int expected)
    {
        Assert.Equal(expected, PKBattlePoint.GetEnemyPoint(s, m, win, r));
    }

    [Fact]
    public void Rival_margin_is_drawn_from_10_to_49()
    {
        using var game = GameTestHost.Start(seed: 7);
        var seen = new HashSet<int>();
        // At 300 with no wins the rival ends below, so the subtraction yields the margin itself.
        // 2000 draws over 40 values leave about 50 for each.
        for (int i = 0; i < 2000; i++)
            seen.Add(300 - PKBattlePoint.GetEnemyPoint(300));
        Assert.Equal(Enumerable.Range(10, 40).ToHashSet(), seen);
    }

    /// <summary>
    /// A count below 1 is treated as 1, so there is always a last step to carry the bonus.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 7)]
    public void Steps_sum_exactly_to_both_totals_and_only_the_last_is_bonus(int count, int expectedSteps)
    {
        using var game = GameTestHost.Start(seed: 3);
        // The pairs cover a rival ahead, behind, far behind and level.
        foreach ((int s, int e) in new[] { (200, 240), (300, 251), (120, 71), (135, 135) })
        {
            for (int seed = 0; seed < 20; seed++)
            {
                Rng.Seed(seed);
                List<PKBattleStep> steps = PKBattlePoint.GetSteps(s, e, count);
                Assert.Equal(expectedSteps, steps.Count);
                // The shares are random and rounded, yet no point may be lost or gained, or the
                // bars would end off the totals.
                Assert.Equal(s, steps.Sum(x => x.player));
                Assert.Equal(e, steps.Sum(x => x.enemy));
                Assert.True(steps[^1].isBonus);
                Assert.All(steps.SkipLast(1), x => Assert.False(x.isBonus));
                // Running totals stay within ±10 % (plus rounding) of the even share of S.
                int p = 0, q = 0;
                // For S = 200 in four steps the first even share is 50, so both sums must lie
                // between 29 and 71. The rival is measured against S too, not E, which keeps the
                // sides close until the last step brings in the difference. With one step the loop
                // does not run.
                for (int i = 1; i < steps.Count; i++)
                {
                    p += steps[i - 1].player;
                    q += steps[i - 1].enemy;
                    float share = (float)i / steps.Count * s;
                    Assert.InRange(p, share - 0.1f * s - 1, share + 0.1f * s + 1);
                    Assert.InRange(q, share - 0.1f * s - 1, share + 0.1f * s + 1);
                }
            }
        }
        Rng.Seed(11);
        List<PKBattleStep> a = PKBattlePoint.GetSteps(300, 260, 4);
        Rng.Seed(11);
        // The steps compare by value, so equal seeds must give the same numbers and not merely the
        // same count.
        Assert.Equal(a, PKBattlePoint.GetSteps(300, 260, 4));
    }

    [Fact]
    public void A_single_step_carries_both_totals_directly()
    {
        using var game = GameTestHost.Start();
        Assert.Equal([new PKBattleStep(150, 180, true)], PKBattlePoint.GetSteps(150, 180, 1));
    }
}
