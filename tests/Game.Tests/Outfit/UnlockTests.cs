/*
 * Follows locked items from try-on to payment or return. BackMemoryTests runs short scripts to
 * check which item comes back when a locked one is given up: the last unlocked choice of that
 * slot, or the base outfit for hair and face. UnlockTests covers payment by coins or
 * advertisement, repeated and late answers, and the cases where no panel opens. Both send requests
 * through OutfitFixture, then call the unlock component as the panel would and read the rig, the
 * prices and the counters.
 */
using Korvel.Framework;

namespace Game.Tests.Outfit;

public class BackMemoryTests
{
    /// <summary>
    /// In the first script hat/free is remembered, the empty-slot request clears the slot but not
    /// the memory, and cancelling hat/gem brings hat/free back. In the second nothing was
    /// remembered, and a hat has no base item, so the slot ends empty.
    /// </summary>
    public static TheoryData<string, CostumeType, string?> Scripts => new()
    {
        // steps (wear X | off X | none Slot | cancel | tab | start), slot => skin worn there at the end
        { "wear hat/free; none Hat; wear hat/gem; cancel", CostumeType.Hat, "hat/free" },
        { "wear hat/gem; cancel", CostumeType.Hat, null },
        { "wear hat/free; wear hat/free2; wear hat/ad; tab", CostumeType.Hat, "hat/free2" },
        { "wear hat/free; off hat/free; wear hat/gem; cancel", CostumeType.Hat, "hat/free" },
        // The memory outlives a visit.
        { "wear hat/free; start; wear hat/gem; cancel", CostumeType.Hat, "hat/free" },
        // A locked try-on is never remembered, even once given back.
        { "wear hat/free; wear hat/gem; cancel; wear hat/ad; cancel", CostumeType.Hat, "hat/free" },
        // Hair and the face with nothing remembered go back to the base outfit, never to nothing.
        { "wear hair/gem; cancel", CostumeType.Hair, "hair/free" },
        { "wear mouth/ad; tab", CostumeType.Mouth, "mouth/free" },
        // A remembered default entry would be ignored as a request; it still goes back on.
        { "wear hair/free; wear hair/gem; cancel", CostumeType.Hair, "hair/free" },
        { "wear eyes/free2; wear eyes/gem; cancel", CostumeType.Eyes, "eyes/free2" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_given_back_item_returns_to_the_last_unlocked_choice_of_its_slot(string script, CostumeType slot, string? expected)
    {
        using var f = new OutfitFixture();
        f.character.Construct(null);
        foreach (string step in script.Split("; "))
        {
            string[] w = step.Split(' ');
            switch (w[0])
            {
                case "wear": f.Wear(w[1]); break;
                case "off": f.TakeOff(w[1]); break;
                case "none": f.Empty(Enum.Parse<CostumeType>(w[1])); break;
                case "cancel": f.unlock.Cancel(); break;
                // The tab is Shoes whichever slot is tested, because any tab change while the
                // panel is open gives the pending item back.
                case "tab": StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(CostumeType.Shoes)); break;
                case "start": StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false)); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(expected, f.rig.Skin(slot));
        // Every script ends by giving back a locked item, so nothing may be left pending and the
        // panel must be closed.
        Assert.Null(f.unlock.costume);
        Assert.False(f.unlock.isOpen);
    }

    [Fact]
    public void A_new_locked_try_on_gives_back_an_earlier_one_still_worn_and_unpaid()
    {
        using var f = new OutfitFixture();
        f.Wear("hat/free");
        f.Wear("hat/gem");
        f.Wear("shoes/gem");
        // Trying on the shoes returned the unpaid hat/gem to the remembered hat/free, and the
        // shoes became the pending item.
        Assert.Equal("hat/free", f.rig.Skin(CostumeType.Hat));
        Assert.Equal("shoes/gem", f.unlock.costume?.skin);

        // Replaced in its own slot or taken off by the new item: nothing to give back, and the earlier
        // slot's memory must not come back over the new item.
        f.Wear("shoes/ad");
        // Both pairs of shoes tried so far are locked, so the slot has no remembered choice.
        Assert.Null(f.back.GetCostume(CostumeType.Shoes));
        f.Wear("dress/free");
        f.Wear("dress/gem");
        // The unpaid shoes/ad has been given back, and with nothing remembered for the slot it
        // ends empty.
        Assert.Null(f.rig.Skin(CostumeType.Shoes));
        f.Wear("pants/gem");
        // The pants took the unpaid dress off. The remembered dress/free must stay off too, since
        // a dress and pants exclude each other and its return would undo the new choice.
        Assert.Null(f.rig.Skin(CostumeType.Dress));
        Assert.Equal("pants/gem", f.rig.Skin(CostumeType.Pants));
        Assert.Equal("pants/gem", f.unlock.costume?.skin);
    }
}

public class UnlockTests
{
    [Fact]
    public void A_coin_price_is_paid_once_and_the_badges_refresh_after_the_preview()
    {
        using var f = new OutfitFixture();
        f.AllowInterstitials();
        DataResources.coin.value = 250;
        Costume? previewed = null;
        f.unlock.eventUnlocked += c => previewed = c;

        f.Wear("hat/gem");
        // Single also proves that the panel was asked to open just once for this try-on.
        Assert.Equal(("hat/gem", true, OutfitFixture.GemPrice), (f.opened.Single().costume.skin, f.opened[0].showCoin, f.opened[0].amount));
        Assert.True(f.unlock.PayWithCoins());
        // The second payment and the late coin result both arrive when nothing is pending any
        // more. Neither may charge again, so 250 coins less one price of 100 leaves 150.
        Assert.False(f.unlock.PayWithCoins());
        f.unlock.OnCoinResult(true);

        Assert.Equal(150, DataResources.coin.value);
        Assert.True(DataCostume.Get("hat/gem").isUnlocked);
        Assert.Equal("hat/gem", previewed?.skin);
        Assert.Equal("hat/gem", f.rig.Skin(CostumeType.Hat));
        Assert.False(f.unlock.isOpen);
        // The item is already unlocked and worn, but the update event waits for PreviewClosed, so
        // the badges do not change behind the preview.
        Assert.Equal(0, f.updates);
        f.unlock.PreviewClosed();
        Assert.Equal(1, f.updates);
        Assert.Equal(1, f.ads.interstitials);

        // Now unlocked, wearing it again opens nothing and it is remembered.
        f.Wear("hat/gem");
        Assert.Single(f.opened);
        Assert.Equal("hat/gem", f.back.GetCostume(CostumeType.Hat)?.skin);
    }

    [Fact]
    public void Cancelling_gives_the_item_back_and_asks_for_the_cancel_interstitial()
    {
        using var f = new OutfitFixture();
        // Without this the time since install or since the last advertisement could hold the
        // interstitial back, and the count checked below would stay at 0.
        f.AllowInterstitials();
        f.Wear("necklace/free");
        f.Wear("necklace/gem");
        f.unlock.Cancel();
        Assert.Equal("necklace/free", f.rig.Skin(CostumeType.Necklace));
        Assert.Equal(1, f.ads.interstitials);
        Assert.False(DataCostume.Get("necklace/gem").isUnlocked);
    }

    [Fact]
    public void Too_few_coins_spend_nothing_and_leave_the_panel_open()
    {
        using var f = new OutfitFixture();
        // One coin short, 99 against a price of 100, to test the edge of the comparison.
        DataResources.coin.value = OutfitFixture.GemPrice - 1;
        f.Wear("shirt/gem");
        // The notice is a static delegate shared by all tests, so the earlier one is saved here
        // and put back in the finally block even if the payment throws.
        Func<string> notice = CostumeChoiceUnlock.notEnoughCoinNotice;
        CostumeChoiceUnlock.notEnoughCoinNotice = static () => "too few";
        try
        {
            Assert.False(f.unlock.PayWithCoins());
        }
        finally
        {
            CostumeChoiceUnlock.notEnoughCoinNotice = notice;
        }
        Assert.Equal("too few", UINotificationText.current?._txtMain?.text);
        Assert.Equal(OutfitFixture.GemPrice - 1, DataResources.coin.value);
        Assert.False(DataCostume.Get("shirt/gem").isUnlocked);
        Assert.True(f.unlock.isOpen);
        Assert.Equal("shirt/gem", f.unlock.costume?.skin);
        // A failed payment is not a cancel: the item stays on and pending, so the player can still
        // pay another way or give it back.
        Assert.Equal("shirt/gem", f.rig.Skin(CostumeType.Shirt));
    }

    /// <summary>
    /// Skipping the confirmation matters only where an advertisement is the price. In archive mode
    /// a coin price turns into an advertisement and follows the setting, as rows three and four
    /// show; outside it the coin panel opens even with skip on, as in the last row.
    /// </summary>
    [Theory]
    // confirm skip, price, archive mode => panel opened (coin button shown?), a rewarded ad started at once
    [InlineData(false, "ad", false, "ad only", false)]
    [InlineData(true, "ad", false, "", true)]
    [InlineData(false, "gem", true, "ad only", false)]
    [InlineData(true, "gem", true, "", true)]
    [InlineData(true, "gem", false, "coin", false)]
    public void The_price_decides_the_panel_and_whether_the_advertisement_starts_at_once(bool skip, string price, bool archive, string panel, bool adAtOnce)
    {
        using var f = new OutfitFixture(confirmSkip: skip);
        if (archive)
            GameManager.PlayArchive();
        f.Wear($"bag/{price}");
        // An empty text stands for no panel at all; otherwise the flag passed with the open event
        // tells a coin offer from an advertisement alone.
        Assert.Equal(panel, f.opened.Count == 0 ? "" : f.opened[0].showCoin ? "coin" : "ad only");
        Assert.Equal(adAtOnce ? 1 : 0, f.ads.rewardeds);
        Assert.Equal(panel != "", f.unlock.isOpen);
        // The item is pending whether or not a panel opened, so the answer of an advertisement
        // started at once still finds what to unlock or give back.
        Assert.Equal($"bag/{price}", f.unlock.costume?.skin);
    }

    [Fact]
    public void A_watched_advertisement_unlocks_once_and_a_failed_one_gives_the_item_back()
    {
        using var f = new OutfitFixture();
        f.Wear("wing/free");
        f.Wear("wing/ad");
        f.unlock.WatchAd();
        // A second tap while the advertisement is showing must not ask for another.
        f.unlock.WatchAd();
        Assert.Equal(1, f.ads.rewardeds);
        Assert.True(f.unlock.isAdShowing);
        f.ads.lastReward!(false);
        Assert.Equal("wing/free", f.rig.Skin(CostumeType.Wing));
        Assert.False(DataCostume.Get("wing/ad").isUnlocked);

        f.Wear("wing/ad");
        f.unlock.WatchAd();
        f.ads.lastReward!(true);
        // The reward callback may arrive twice. The repeat finds the item already paid for, so the
        // unlock and the update event happen once.
        f.ads.lastReward!(true);
        Assert.True(DataCostume.Get("wing/ad").isUnlocked);
        Assert.Equal("wing/ad", f.rig.Skin(CostumeType.Wing));
        Assert.False(f.unlock.isOpen);
        // The update event has come without a call to PreviewClosed, unlike in the coin test,
        // which listens to eventUnlocked.
        Assert.Equal(1, f.updates);
    }

    [Fact]
    public void Without_the_panel_a_failed_advertisement_puts_the_earlier_unlocked_choice_back()
    {
        using var f = new OutfitFixture(confirmSkip: true);
        f.Wear("glasses/free2");
        f.Wear("glasses/ad");
        Assert.Empty(f.opened);
        Assert.Equal("glasses/ad", f.rig.Skin(CostumeType.Glasses));
        // No panel is open to cancel from, so the failed reward itself has to take the item off
        // and clear the pending one.
        f.ads.lastReward!(false);
        Assert.Equal("glasses/free2", f.rig.Skin(CostumeType.Glasses));
        Assert.False(DataCostume.Get("glasses/ad").isUnlocked);
        Assert.Null(f.unlock.costume);
    }

    [Fact]
    public void A_rewarded_try_on_while_another_advertisement_plays_asks_through_the_panel()
    {
        using var f = new OutfitFixture(confirmSkip: true);
        f.Wear("hat/ad");
        // Kept aside because lastReward will later hold the callback of the shoes' own
        // advertisement, and the two must be answered separately.
        Action<bool> hatReward = f.ads.lastReward!;
        f.Wear("shoes/ad");
        // Its own advertisement cannot start yet, so it is not left on unpaid without a way to pay.
        Assert.Equal(1, f.ads.rewardeds);
        Assert.Equal(("shoes/ad", false), (f.opened.Single().costume.skin, f.opened[0].showCoin));
        Assert.True(f.unlock.isOpen);
        // The late reward unlocks the hat it was started for and leaves the pending shoes alone;
        // they still need an advertisement of their own.
        hatReward(true);
        Assert.True(DataCostume.Get("hat/ad").isUnlocked);
        Assert.Equal("shoes/ad", f.unlock.costume?.skin);
        f.unlock.WatchAd();
        Assert.Equal(2, f.ads.rewardeds);
        f.ads.lastReward!(true);
        Assert.True(DataCostume.Get("shoes/ad").isUnlocked);
        Assert.False(f.unlock.isOpen);
    }

    [Fact]
    public void An_advertisement_that_ends_after_the_player_moved_on_still_pays_for_its_own_item()
    {
        using var f = new OutfitFixture(confirmSkip: true);
        f.Wear("hat/ad");
        Action<bool> hatReward = f.ads.lastReward!;
        DataResources.coin.value = 500;
        f.Wear("shoes/gem");
        // The hat was given back when the shoes were tried on, although its advertisement is still
        // running.
        Assert.Null(f.rig.Skin(CostumeType.Hat));
        // The item to unlock belongs to the advertisement and is not looked up from what is
        // pending now; otherwise this reward would unlock the shoes.
        hatReward(true);
        Assert.True(DataCostume.Get("hat/ad").isUnlocked);
        Assert.Equal("shoes/gem", f.unlock.costume?.skin);
        Assert.True(f.unlock.isOpen);
        Assert.True(f.unlock.PayWithCoins());
        // Only the shoes were charged: 500 less 100. The hat was paid for by its advertisement.
        Assert.Equal(400, DataResources.coin.value);
    }

    [Fact]
    public void A_disabled_panel_and_a_tab_change_with_the_panel_closed_change_nothing()
    {
        using var f = new OutfitFixture();
        f.unlock.enabled = false;
        f.Wear("hat/gem");
        // While disabled, the component does not react to the request: the item goes on, but no
        // panel opens and nothing becomes pending.
        Assert.Empty(f.opened);
        Assert.Null(f.unlock.costume);
        f.unlock.enabled = true;
        StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(CostumeType.Hat));
        // With nothing pending, a tab change has no item to give back, so the locked hat stays on.
        Assert.Equal("hat/gem", f.rig.Skin(CostumeType.Hat));
        // Payment by coins reports false and an advertisement is not started when there is no item
        // to pay for.
        Assert.False(f.unlock.PayWithCoins());
        f.unlock.WatchAd();
        Assert.Equal(0, f.ads.rewardeds);
    }
}
