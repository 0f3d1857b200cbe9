/*
 * Checks the roll stock, the payment of a roll, the weighted draw and the handing out of prizes
 * against a test host. The constructor registers the tuning and subscribes a counter of costume
 * update events, which Dispose takes off again. Tests about rolls use Stock to write the count and
 * period start directly, then call GachaMachine. Tests about item prizes build a catalogue first,
 * because what is granted or valid depends on what is still locked. Balances live in statics such
 * as DataGacha and DataResources, so a test sets up what it compares.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Gacha;

/// <summary>The machine's rules on a small tuning (cap 10, a period of 100 s, 20 gems a roll) and a small catalogue.</summary>
public sealed class GachaRulesTests : IDisposable
{
    const float Period = 100f;
    const int Cap = 10, Cost = 20;
    readonly GameTestHost _game = GameTestHost.Start();
    readonly Canvas _canvas = Canvas.Create("Canvas");
    int _updates;
    /// <summary>
    /// Kept in a field because Unsubscribe must be handed the same delegate that was subscribed; a
    /// second lambda with the same body would not match.
    /// </summary>
    readonly Action<EventCostumeChoiceItemUpdate> _onUpdate;

    public GachaRulesTests()
    {
        _game.Use(new FactoryGacha(Cost, Cap, Period));
        _onUpdate = _ => _updates++;
        StaticBus<EventCostumeChoiceItemUpdate>.Subscribe(_onUpdate);
    }

    public void Dispose()
    {
        // The bus is static and outlives this instance, so a handler left on it would go on
        // counting after the test is over.
        StaticBus<EventCostumeChoiceItemUpdate>.Unsubscribe(_onUpdate);
        _game.Dispose();
    }

    /// <summary>Sets a stock and puts the start of its period <paramref name="periodsAgo"/> periods back.</summary>
    static void Stock(int rolls, double periodsAgo)
    {
        DataGacha.rollCount.value = rolls;
        DataGacha.rollFreeTime = Time.utcNow.AddSeconds(-periodsAgo * Period);
    }

    /// <summary>
    /// Whole periods become rolls and the fraction stays on the clock. From 2 rolls and 3.5 periods
    /// the stock goes to 5 with 50 s left; exactly 1.0 period gives one roll and a full 100 s to
    /// wait. At the cap the fraction still counts: 40.2 periods leave 80 s.
    /// </summary>
    [Theory]
    // rolls, periods away → rolls, seconds to the next roll
    [InlineData(2, 3.5, 5, 50)]
    [InlineData(2, 0.25, 2, 75)]
    [InlineData(0, 1.0, 1, 100)]
    [InlineData(8, 3.5, 10, 50)]   // capped: the periods past the cap are spent, not kept
    [InlineData(10, 40.2, 10, 80)]
    public void Rolls_regenerate_one_per_period_up_to_the_cap(int rolls, double away, int expected, float remain)
    {
        Assert.Equal(Cap / 2, DataGacha.rollCount.value); // a new player starts half full
        Stock(rolls, away);
        GachaMachine.UpdateRollCount();
        Assert.Equal(expected, DataGacha.rollCount.value);
        Assert.Equal(remain, GachaMachine.GetRollFreeTimeRemain(), 2);
        Assert.Equal(0, GachaMachine.GetRollFreeCount());
    }

    /// <summary>
    /// The stock is used before gems: 10 rolls and 50 gems end as 9 and 50. With no rolls the price
    /// of 20 decides, so 19 gems fail and stay untouched while exactly 20 are enough. The period
    /// restarts just when the stock was full.
    /// </summary>
    [Theory]
    // rolls, gems → paid, rolls after, gems after, period restarted
    [InlineData(0, 19, false, 0, 19, false)]
    [InlineData(0, 20, true, 0, 0, false)]
    [InlineData(10, 50, true, 9, 50, true)]
    [InlineData(4, 50, true, 3, 50, false)]
    public void A_roll_is_paid_from_the_stock_first_then_in_gems(int rolls, int gems, bool paid, int rollsAfter, int gemsAfter, bool restarted)
    {
        // Half a period is too little to add a roll, yet far enough from now to tell a restarted
        // period from one left alone.
        Stock(rolls, 0.5);
        var before = DataGacha.rollFreeTime;
        DataResources.Add(ResourceType.Gem, gems);

        Assert.Equal(paid, GachaMachine.TryPayRoll());
        Assert.Equal(rollsAfter, DataGacha.rollCount.value);
        Assert.Equal(gemsAfter, DataResources.gem.value);
        // The comparison is exact, so it relies on Time.utcNow standing still between the payment
        // and this line.
        Assert.Equal(restarted ? Time.utcNow : before, DataGacha.rollFreeTime);
        // An inactive notification counts as no notice, so text left over in a hidden node is not
        // mistaken for a message.
        string? notice = UINotificationText.current is { node.activeSelf: true } n ? n._txtMain?.text : null;
        Assert.Equal(paid ? null : ResourceTexts.notEnoughGem, notice);
    }

    [Fact]
    public void Using_the_first_roll_of_a_full_stock_starts_the_next_period_then()
    {
        // The 7.3 periods are worth nothing to a full stock. One second later the first payment
        // restarts the period, so a whole 100 s remain rather than the rest of the old one; after
        // 50 s more the second payment finds 9 rolls and leaves 50 s running.
        Stock(Cap, 7.3);
        GachaMachine.UpdateRollCount();
        _game.host.Step(1f);
        Assert.True(GachaMachine.TryPayRoll());
        Assert.Equal(Period, GachaMachine.GetRollFreeTimeRemain(), 2);
        _game.host.Step(Period * 0.5f, dt: 0.5f);
        Assert.True(GachaMachine.TryPayRoll());
        // A partial stock keeps its period running.
        Assert.Equal(Period * 0.5f, GachaMachine.GetRollFreeTimeRemain(), 1);
        Assert.Equal(Cap - 2, DataGacha.rollCount.value);
        // Adding clamps at the cap: 8 rolls plus three ad rewards end at 10, not above.
        GachaMachine.AddRolls(GachaMachine.AdRollCount * 3);
        Assert.Equal(Cap, DataGacha.rollCount.value);
    }

    static GachaMachineRewardConfig Prize(float chance, GachaMachineRewardType type, int count = 1) => new(chance, type, count);

    [Fact]
    public void The_draw_follows_the_weights_and_the_last_prize_catches_what_rounding_leaves()
    {
        // A fixed seed makes the draws repeatable. Weights 1, 0 and 3 total 4, so 4000 draws
        // should give about 1000, 0 and 3000, and the ranges allow 100 either way.
        Rng.Seed(7);
        var a = Prize(1, GachaMachineRewardType.Coin, 100);
        var never = Prize(0, GachaMachineRewardType.Coin, 5);
        var b = Prize(3, GachaMachineRewardType.Spin);
        var reward = new GachaMachineReward { _configs = { a, never, b } };
        reward.Init();
        Assert.Equal(4f, reward.maxChanceValue);
        var counts = new Dictionary<GachaMachineRewardConfig, int> { [a] = 0, [never] = 0, [b] = 0 };
        for (int i = 0; i < 4000; i++) counts[reward.GetReward()!]++;
        Assert.InRange(counts[a], 900, 1100);
        Assert.Equal(0, counts[never]);
        Assert.InRange(counts[b], 2900, 3100);

        // Weights that sum to less than the total the machine was set up with (edited afterwards) end on the last.
        var shrunk = new GachaMachineReward { _configs = { Prize(1, GachaMachineRewardType.Coin), b } };
        // Init fixes the total at 1 + 3 = 4. Setting the second weight to 0 afterwards leaves
        // draws between 1 and 4 that no weight covers, and those must still return a prize.
        shrunk.Init();
        b._chance = 0f;
        for (int i = 0; i < 50; i++) Assert.NotNull(shrunk.GetReward());
        Assert.Null(new GachaMachineReward().GetRandomReward());
        Assert.Equal("(3%) Spin - 1", Prize(3, GachaMachineRewardType.Spin).ToString());
    }

    /// <summary>The starlight idol set with <paramref name="items"/> coin-priced items, the first <paramref name="unlocked"/> of them unlocked.</summary>
    static CostumeCharacter Catalogue(int items, int unlocked, string prefix = "idol")
    {
        var list = new List<Costume>();
        for (int i = 0; i < items; i++)
        {
            string skin = $"{prefix}/item{i}";
            list.Add(new Costume(skin, CostumeTypeHelper.types.Where(t => t != CostumeType.Unset).ElementAt(i), CostumeCharacterType.StarlightIdol));
            DataCostume.Get(skin).price = new CostumePrice(CostumePrice.Type.Gem, 100);
        }
        var set = new CostumeCharacter(CostumeCharacterType.StarlightIdol, list);
        CostumeManager.instance!.Construct(list, [set]);
        // Unlocks from the front, so the locked items are the tail of the list, which the tests
        // rely on when they skip the unlocked ones.
        for (int i = 0; i < unlocked; i++) list[i].Unlock();
        return set;
    }

    /// <summary>
    /// An item that cannot be newly unlocked is worth 50 coins. Three items with one still locked
    /// give 1 item and 2 × 50 coins; a set of 8 with 3 unlocked gives 5 items and 3 × 50; a
    /// finished set of 4 gives 4 × 50.
    /// </summary>
    [Theory]
    // type, count, items, unlocked → newly unlocked, coins
    [InlineData(GachaMachineRewardType.Costume, 3, 8, 7, 1, 100)]
    [InlineData(GachaMachineRewardType.Costume, 2, 8, 3, 2, 0)]
    [InlineData(GachaMachineRewardType.CostumeSet, 1, 8, 3, 5, 150)]
    [InlineData(GachaMachineRewardType.CostumeSet, 1, 4, 4, 0, 200)]
    public void Item_prizes_unlock_locked_items_and_pay_coins_for_the_rest(GachaMachineRewardType type, int count, int items, int unlocked, int newly, int coins)
    {
        var set = Catalogue(items, unlocked);
        // Taken from the cosplay of this run (set even when it has nothing left, as the last of the list shows).
        GameManager.cosplayCharacter = set;
        var grant = GachaMachine.Grant(Prize(1, type, count));

        Assert.Equal(newly, grant.costumes.Count);
        Assert.All(grant.costumes, c => Assert.True(c.isUnlocked));
        Assert.Equal(set.costumes.Skip(unlocked).Take(newly), grant.costumes);
        Assert.Equal(Math.Min(items, unlocked + newly), set.costumes.Count(c => c.isUnlocked));
        Assert.Equal(coins, grant.coins);
        Assert.Equal(coins, DataResources.coin.value);
        // One update event per grant, however many items it unlocked, and also when it unlocked
        // none.
        Assert.Equal(1, _updates);
    }

    [Fact]
    public void Without_a_cosplay_item_prizes_come_from_a_character_with_locked_items()
    {
        var set = Catalogue(5, 2);
        GameManager.cosplayCharacter = null;
        var grant = GachaMachine.Grant(Prize(1, GachaMachineRewardType.Costume, 2));
        Assert.Equal(set.costumes.Skip(2).Take(2), grant.costumes);
        Assert.Equal(0, grant.coins);
    }

    [Theory]
    [InlineData(GachaMachineRewardType.Coin, 250, 250, 0, 0, 0)]
    [InlineData(GachaMachineRewardType.Spin, 2, 0, 2, 0, 0)]
    [InlineData(GachaMachineRewardType.CostumeChoiceShuffle, 3, 0, 0, 3, 0)]
    [InlineData(GachaMachineRewardType.CostumeChoiceReset, 4, 0, 0, 0, 4)]
    public void Other_prizes_add_to_their_own_balance(GachaMachineRewardType type, int count, int coins, int rolls, int shuffles, int resets)
    {
        Stock(3, 0);
        // These two balances are compared by their growth, so their starting values do not matter;
        // coins are expected to start at 0.
        int shuffleBefore = DataResources.costumeChoiceShuffle.value, resetBefore = DataResources.costumeChoiceReset.value;
        var grant = GachaMachine.Grant(Prize(1, type, count));
        Assert.Equal((coins, rolls, shuffles, resets), (grant.coins, grant.rolls, grant.shuffles, grant.resets));
        Assert.Equal(coins, DataResources.coin.value);
        Assert.Equal(3 + rolls, DataGacha.rollCount.value);
        Assert.Equal(shuffleBefore + shuffles, DataResources.costumeChoiceShuffle.value);
        Assert.Equal(resetBefore + resets, DataResources.costumeChoiceReset.value);
        Assert.Equal(0, _updates);
    }

    [Fact]
    public void Once_everything_is_unlocked_only_coins_and_rolls_are_drawn_and_the_rest_falls_back()
    {
        Rng.Seed(3);
        var backup = Prize(1, GachaMachineRewardType.Coin, 150);
        var reward = new GachaMachineReward
        {
            _configs = { Prize(1, GachaMachineRewardType.Costume), Prize(1, GachaMachineRewardType.CostumeSet), Prize(1, GachaMachineRewardType.CostumeChoiceShuffle), Prize(1, GachaMachineRewardType.CostumeChoiceReset), Prize(1, GachaMachineRewardType.Spin) },
            _configsBackup = { backup },
        };
        reward.Init();
        Assert.Equal(5f, reward.GetConfigTotalPercent(reward._configs));
        // With everything unlocked, four of the five equal weights are invalid, and a draw that
        // lands on one gives the backup. That is about 4/5 of 200 draws, 160, and the range
        // accepts 120 to 200.
        Catalogue(3, 3);
        Assert.True(reward.IsRewardValid(backup));
        Assert.True(reward.IsRewardValid(reward._configs[^1]));
        Assert.All(reward._configs.Take(4), c => Assert.False(reward.IsRewardValid(c)));
        var drawn = Enumerable.Range(0, 200).Select(_ => reward.GetRandomReward()!).ToList();
        Assert.All(drawn, c => Assert.Contains(c._type, new[] { GachaMachineRewardType.Coin, GachaMachineRewardType.Spin }));
        Assert.InRange(drawn.Count(c => c == backup), 120, 200);

        // With something locked again the item prizes are paid as drawn.
        Catalogue(3, 1, "fresh");
        // The new prefix gives new skins, so the unlocks of the first catalogue do not carry over.
        // Validity is judged at the draw, without another Init.
        drawn = Enumerable.Range(0, 200).Select(_ => reward.GetRandomReward()!).ToList();
        Assert.DoesNotContain(backup, drawn);
    }

    [Theory]
    [InlineData(GachaMachineRewardType.Coin, 0)]
    [InlineData(GachaMachineRewardType.Spin, 1)]
    [InlineData(GachaMachineRewardType.Costume, 2)]
    [InlineData(GachaMachineRewardType.CostumeSet, 3)]
    [InlineData(GachaMachineRewardType.CostumeChoiceShuffle, 1)]
    [InlineData(GachaMachineRewardType.CostumeChoiceReset, 1)]
    public void Each_prize_drops_in_its_capsule_kind(GachaMachineRewardType type, int ball) =>
        Assert.Equal(ball, GachaMachineReward.BallIndex(type));

    [Fact]
    public void A_period_of_zero_in_the_tuning_regenerates_nothing_instead_of_failing()
    {
        using var game = GameTestHost.Start();
        game.Use(new FactoryGacha(Cost, Cap, 0f));
        DataGacha.rollCount.value = 1;
        DataGacha.rollFreeTime = Time.utcNow.AddDays(-3);
        GachaMachine.UpdateRollCount();
        Assert.Equal(1, DataGacha.rollCount.value);
    }

    /// <summary>
    /// For three equal weights the floors are 33 each and the missing point goes to the first of
    /// the tie. 0.2 and 99.8 floor to 0 and 99, and the larger remainder lifts the second to 100. A
    /// negative weight counts as nothing.
    /// </summary>
    [Theory]
    // The shipped table: four groups of 41, 16, 26 and 16 out of 99 floor to 99 %; the largest remainder takes the last.
    [InlineData(new[] { 41f, 16f, 26f, 16f }, new[] { 42, 16, 26, 16 })]
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 34, 33, 33 })]
    [InlineData(new[] { 50f, 50f }, new[] { 50, 50 })]
    [InlineData(new[] { 0.2f, 99.8f }, new[] { 0, 100 })]
    [InlineData(new[] { 5f, -3f, 0f }, new[] { 100, 0, 0 })]
    [InlineData(new[] { 0f, 0f }, new[] { 0, 0 })]
    public void Shown_odds_are_whole_percents_adding_up_to_exactly_100(float[] weights, int[] expected)
    {
        int[] shares = Shares.LargestRemainder(weights, 100);
        Assert.Equal(expected, shares);
        // With no positive weight there is nothing to share out, and the shares stay 0 instead of
        // adding up to 100.
        if (weights.Any(w => w > 0)) Assert.Equal(100, shares.Sum());
    }
}
