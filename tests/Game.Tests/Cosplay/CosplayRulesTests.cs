/*
 * Exercises the cosplay rules as plain calls, with no screen opened: match percentages and stars,
 * opening by advertisement or currency, and the booking and confirming of a result. Set builds a
 * synthetic costume set, and the tests then work on the stored record that DataCosplay.Get or
 * set.cosplayData returns. Those records and the resource balances are reached through static
 * calls, so the host started in the _game field must exist before a test body runs and is disposed
 * after it. Tests therefore set a price or balance first, call the rule, and read the same record
 * back.
 */
namespace Game.Tests.Cosplay;

/// <summary>Matching, opening and paying out cosplays, on records in a fresh data folder.</summary>
public sealed class CosplayRulesTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives the items distinct slots in array order, so a set of three is Hair, Eyes and Dress.
    /// There are eight slots, so asking for more than eight items throws an index error. Skins
    /// carry the type and position, such as set_StarlightIdol_0.
    /// </summary>
    static CostumeCharacter Set(int items, CostumeCharacterType type = CostumeCharacterType.StarlightIdol)
    {
        var slots = new[] { CostumeType.Hair, CostumeType.Eyes, CostumeType.Dress, CostumeType.Shoes, CostumeType.Hat, CostumeType.Socks, CostumeType.Weapon, CostumeType.Necklace };
        return new CostumeCharacter(type, Enumerable.Range(0, items).Select(i => new Costume($"set_{type}_{i}", slots[i], type, i)).ToList());
    }

    /// <summary>
    /// Eighths land exactly on a half: 1/8 is 12.5 and goes down to 12, while 3/8 is 37.5 and goes
    /// up to 38. A total of zero gives 0 instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(5, 8, 62)]
    [InlineData(7, 8, 88)]
    [InlineData(2, 3, 67)]
    [InlineData(1, 3, 33)]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 100)]
    [InlineData(0, 0, 0)]
    public void Percent_rounds_halves_to_the_even_neighbour(int matched, int total, int percent) =>
        Assert.Equal(percent, CosplayMatch.GetPercent(matched, total));

    /// <summary>
    /// Pairs sit on both sides of the marks at 34, 67 and 100, so one matched item of three (33)
    /// earns no star and two (67) earn two.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(33, 0)]
    [InlineData(34, 1)]
    [InlineData(66, 1)]
    [InlineData(67, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    public void Stars_light_at_their_marks(int percent, int stars) => Assert.Equal(stars, CosplayMatch.GetStars(percent));

    [Fact]
    public void Only_the_sets_own_items_count_once_each_whether_worn_or_stored()
    {
        var set = Set(8);
        var other = new Costume("other_hat", CostumeType.Hat, CostumeCharacterType.Default);
        // Worn: every item plus an extra one, by identity; a lookalike with the same name is not the item.
        var worn = set.costumes.Cast<Costume?>().Append(other).Append(null).ToList();
        Assert.Equal(100, CosplayMatch.GetPercent(set, worn));
        // Shares its skin with the Hair item but is a separate object. With the real Hair item
        // skipped, seven of eight remain and 87.5 rounds to 88.
        var lookalike = new Costume(set.costumes[0].skin, CostumeType.Hair, CostumeCharacterType.StarlightIdol);
        Assert.Equal(88, CosplayMatch.GetPercent(set, set.costumes.Skip(1).Cast<Costume?>().Append(lookalike)));
        // Stored: names, a repeated name counts once.
        var names = set.costumes.Take(7).Select(c => c.skin).Append(set.costumes[0].skin).Append("other_hat").ToList();
        // Nine names go in, but the repeat and the foreign hat add nothing, which leaves seven of
        // eight.
        Assert.Equal(88, CosplayMatch.GetPercent(set, names));
        Assert.Equal(0, CosplayMatch.GetPercent(set, (IReadOnlyCollection<string>?)null));
    }

    [Fact]
    public void An_advertisement_price_of_three_opens_on_the_third_earned_ad()
    {
        var data = DataCosplay.Get(CostumeCharacterType.ShadowNinja);
        data.price = new CosplayPrice(CosplayPrice.Type.Reward, 3);
        // EarnAd returns true on the call that completes the price, not on the ones that merely
        // add progress.
        Assert.False(CosplayUnlock.EarnAd(data));
        Assert.False(CosplayUnlock.EarnAd(data));
        Assert.True(CosplayUnlock.IsLocked(data));
        Assert.Equal("2/3", CosplayUnlock.PriceText(data));
        Assert.True(CosplayUnlock.EarnAd(data));
        Assert.Equal("3/3", CosplayUnlock.PriceText(data));
    }

    [Fact]
    public void A_record_never_written_by_the_list_costs_one_advertisement_and_sorts_last()
    {
        // Nothing is assigned to this record before it is read, so the price and index checked
        // below are its defaults.
        var data = DataCosplay.Get((CostumeCharacterType)63);
        Assert.Equal(new CosplayPrice(CosplayPrice.Type.Reward, 1), data.price);
        Assert.Equal(99, data.index);
        Assert.True(CosplayUnlock.IsLocked(data));
        Assert.Equal("0/1", CosplayUnlock.PriceText(data));
    }

    [Theory]
    [InlineData(CosplayPrice.Type.Coin, ResourceType.Coin)]
    [InlineData(CosplayPrice.Type.Gem, ResourceType.Gem)]
    public void Coins_and_gems_are_paid_only_when_the_balance_covers_the_price(CosplayPrice.Type priceType, ResourceType currency)
    {
        var data = DataCosplay.Get(CostumeCharacterType.MoonlitDoll);
        data.price = new CosplayPrice(priceType, 300);
        // One short of the price: the refused payment must leave all 299 in place.
        DataResources.Add(currency, 299);
        Assert.False(CosplayUnlock.TryPay(data));
        Assert.Equal(299, DataResources.Balance(currency));

        DataResources.Add(currency, 1);
        Assert.True(CosplayUnlock.TryPay(data));
        Assert.Equal(0, DataResources.Balance(currency));
        // Paying again on the same record takes the price a second time, 310 - 300 = 10, so a
        // caller that must not charge twice has to check first.
        DataResources.Add(currency, 310);
        Assert.True(CosplayUnlock.TryPay(data));
        Assert.Equal(10, DataResources.Balance(currency));
        // The other currency is never touched.
        Assert.Equal(0, DataResources.Balance(currency == ResourceType.Coin ? ResourceType.Gem : ResourceType.Coin));
    }

    [Fact]
    public void Free_cosplays_are_open_and_an_advertisement_price_cannot_be_bought()
    {
        var free = DataCosplay.Get(CostumeCharacterType.MoonlightWitch);
        free.price = new CosplayPrice(CosplayPrice.Type.Free, 0);
        Assert.False(CosplayUnlock.IsLocked(free));
        var ad = DataCosplay.Get(CostumeCharacterType.AzureKnight);
        ad.price = new CosplayPrice(CosplayPrice.Type.Reward, 1);
        DataResources.Add(ResourceType.Coin, 1000);
        Assert.False(CosplayUnlock.TryPay(ad));
        Assert.True(CosplayUnlock.IsLocked(ad));
        Assert.Equal(1000, DataResources.Balance(ResourceType.Coin));
    }

    [Theory]
    [InlineData(1, 3, 33, 33, false)]
    [InlineData(0, 3, 0, 10, false)]
    [InlineData(7, 8, 88, 88, false)]
    [InlineData(3, 3, 100, 100, true)]
    public void The_result_pays_from_the_stored_match_with_a_floor_of_ten_and_completes_at_full(int worn, int items, int percent, int rewardBase, bool completed)
    {
        var set = Set(items, CostumeCharacterType.TeatimeMaid);
        // The unrelated name must not raise the match. With none of three worn the percent stays 0
        // while the reward base is lifted to 10.
        set.cosplayData.costumes = set.costumes.Take(worn).Select(c => c.skin).Append("unrelated_item").ToList();
        var booking = ResultCosplay.Book(set);
        Assert.Equal(new CosplayBooking(percent, rewardBase, completed), booking);
        Assert.Equal(completed, set.cosplayData.isCompleted);
    }

    [Fact]
    public void Confirming_stores_the_outfit_saves_the_record_and_wins_only_with_every_item()
    {
        var set = Set(3, CostumeCharacterType.CrystalPrincess);
        var results = new List<bool>();
        void OnResult(EventResultStart e) => results.Add(e.isWin);
        // The bus is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test and go on collecting events.
        Korvel.Framework.StaticBus<EventResultStart>.Subscribe(OnResult);
        try
        {
            // Two of the three items are worn, and the null Pants entry stands for an empty slot
            // that must not reach the stored names.
            var outfit = new Dictionary<CostumeType, Costume?> { [CostumeType.Hair] = set.costumes[0], [CostumeType.Eyes] = set.costumes[1], [CostumeType.Pants] = null };
            ResultCosplay.Confirm(set, outfit);
            Assert.Equal([set.costumes[0].skin, set.costumes[1].skin], set.cosplayData.costumes);
            Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataCosplay")));
            outfit[CostumeType.Dress] = set.costumes[2];
            ResultCosplay.Confirm(set, outfit);
            // Both events have to be raised before Confirm returns, since no clock is stepped
            // here: two of three items loses, all three wins.
            Assert.Equal([false, true], results);
        }
        finally
        {
            Korvel.Framework.StaticBus<EventResultStart>.Unsubscribe(OnResult);
        }
    }
}
