/*
 * Exercises the daily reward popup: who may claim, what each day gives, how claims pay and when
 * the popup closes. The constructor registers and prices the catalogue, then Popup wires a
 * DailyReward from plain nodes and Open creates it and steps past its opening animation. Tests
 * steer through the static DataDailyReward, whose index counts claims and whose time holds the
 * last one, and read results from the costumes, the coin balance and the coin flights gathered in
 * _spreads. State set before Open is picked up by it, while state written afterwards is followed
 * by UpdateUI.
 */
using System.Numerics;
using Engine;
using Game.Tests.UI;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Daily;

/// <summary>
/// The daily reward's rules on a small catalogue: a reward character of seven slots, one of them free, and a
/// popup built from bare parts so taps and shown states can be checked without the art.
/// </summary>
public sealed class DailyRewardTests : UITestBase
{
    /// <summary>
    /// The order here is the order of the days. With the free dress skipped, six priced slots
    /// remain, which fill the six days before the whole-character day.
    /// </summary>
    static readonly CostumeType[] s_slots =
        { CostumeType.Hat, CostumeType.Dress, CostumeType.Hair, CostumeType.Boots, CostumeType.Weapon, CostumeType.Eyes, CostumeType.Shoes };

    readonly CostumeCharacter _reward;
    /// <summary>
    /// Filled by OnSpread with every coin flight that starts. xUnit builds a new instance for each
    /// test, so it begins empty.
    /// </summary>
    readonly List<EventResourceSpreadStart> _spreads = new();

    /// <summary>
    /// Prices every costume at 100 of the Gem type except the dress. The extra hat belongs to
    /// another character, so the catalogue holds more than the popup may hand out.
    /// </summary>
    public DailyRewardTests()
    {
        var items = s_slots.Select(t => new Costume("reward_" + t.ToString().ToLowerInvariant(), t, CostumeCharacterType.MoonlightWitch)).ToList();
        var others = new[] { new Costume("other_hat", CostumeType.Hat, CostumeCharacterType.Default) };
        _reward = new CostumeCharacter(CostumeCharacterType.MoonlightWitch, items);
        new Node("CostumeManager").AddComponent<CostumeManager>().Construct(items.Concat(others), new[] { _reward });
        // Every item is bought with coins except the dress, which is free.
        CostumeManager.ApplyPrices(items.Concat(others).Select(c => (c.skin, c.type == CostumeType.Dress ? CostumePrice.free : new CostumePrice(CostumePrice.Type.Gem, 100))));
        StaticBus<EventResourceSpreadStart>.Subscribe(OnSpread);
    }

    public override void Dispose()
    {
        // The bus is static and outlives this instance, so a handler left behind would go on
        // collecting flights from later tests.
        StaticBus<EventResourceSpreadStart>.Unsubscribe(OnSpread);
        base.Dispose();
    }

    void OnSpread(EventResourceSpreadStart e) => _spreads.Add(e);

    Costume Item(CostumeType t) => _reward.GetCostumeByType(t)!;

    /// <summary>
    /// The factory runs when the template is instantiated, not here, so it reads _reward and
    /// s_slots at that moment.
    /// </summary>
    Template Popup() => new("Test/Daily", () =>
    {
        var root = new Node("PopupDaily");
        // The node stays inactive while fields are assigned and is returned that way; switching it
        // on is left to the code that creates the popup.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<UIPopupBehaviour>();
        // Kept short so that the 0.3 second steps in the tests cover a whole opening or closing.
        popup._openDuration = 0.1f;
        popup._closeDuration = 0.1f;
        var daily = root.AddComponent<DailyReward>();
        daily._popup = popup;
        daily._receivePopup = ReceivePopup.template;
        daily._costumeCharacterReward = _reward;
        daily._costumeTypeReward = s_slots.ToList();
        daily._objClaim = Part("Claim", root);
        // The two claim buttons sit 400 apart and are 100 wide, so a tap on one cannot land on the
        // other.
        daily._btnClaim = ButtonNode("BtnClaim", daily._objClaim, new Vector2(-200, 0)).AddComponent<Button>();
        var dbl = ButtonNode("BtnClaimDouble", daily._objClaim, new Vector2(200, 0));
        dbl.AddComponent<Button>();
        daily._btnClaimDouble = dbl.AddComponent<UIButtonAdReward>();
        daily._btnClaimDouble._placement = AdsRewardPlacement.Daily_Reward_Button_Double;
        daily._objClaimed = Part("Claimed", root);
        // Hanging the countdown under the claimed part hides it whenever the claim is on offer.
        var time = Part("Countdown", daily._objClaimed);
        time.AddComponent<Label>();
        daily._countdown = time.AddComponent<UITextTimeCountdownHMS>();
        for (int d = 0; d < Constant.dailyRewardCount; d++)
        {
            var n = Part("Day" + d, root);
            var item = n.AddComponent<DailyRewardItem>();
            item._txtDay = Part("Text", n).AddComponent<Label>();
            item._objToday = Part("Today", n);
            item._objClaimed = Part("Claimed", n);
            // The last day stands for the whole character and so gets no place for a single
            // costume picture.
            if (d < Constant.dailyRewardCount - 1) item._costumeRoot = Part("Costume", n);
            daily._items.Add(item);
        }
        return root;
    });

    static Node Part(string name, Node parent)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        return n;
    }

    /// <summary>
    /// Leaves the Button to the caller, since the double claim needs a UIButtonAdReward on the same
    /// node as well.
    /// </summary>
    static Node ButtonNode(string name, Node parent, Vector2 position)
    {
        var n = Part(name, parent);
        n.rectTransform!.anchoredPosition = position;
        n.AddComponent<Image>();
        return n;
    }

    DailyReward Open()
    {
        var daily = UIPopupHelper.Create<DailyReward>(Popup())!;
        host.Step(0.3f);
        return daily;
    }

    /// <summary>
    /// Moves only the time of the last claim and leaves the index alone, so a wait can be ended
    /// without counting a claim.
    /// </summary>
    static void ClaimedHoursAgo(double hours) => DataDailyReward.time = Time.utcNow.AddHours(-hours);

    /// <summary>
    /// A day without a costume reads as "whole", so a priced day that lost its item would also show
    /// up in the comparison.
    /// </summary>
    static string[] Days(DailyReward d) => d._items.Select(i => i.costume?.skin ?? "whole").ToArray();

    [Fact]
    public void A_new_player_claims_at_once_and_the_next_claim_comes_23_hours_later_counting_down_on_the_open_popup()
    {
        Assert.True(DailyReward.IsReadyToClaim());
        // The header comes from the scene's holder of texts.
        new Node("LocalizationManager").AddComponent<LocalizationManager>()._strNextReward = new LocalizedString("Messages", "coming_soon");
        var daily = Open();
        Assert.True(daily._objClaim!.activeSelf);
        Assert.False(daily._objClaimed!.activeSelf);

        // One sixtieth of an hour is a minute, so the last claim lies 22 hours 59 minutes back and
        // 60 seconds of the 23 hours remain.
        ClaimedHoursAgo(23 - 1 / 60.0);
        Assert.False(DailyReward.IsReadyToClaim());
        Assert.Equal(60f, DailyReward.GetTimeRemain(), 1);
        daily.UpdateUI();
        Assert.False(daily._objClaim.activeSelf);
        Assert.True(daily._objClaimed.activeSelf);
        Assert.StartsWith(Localization.GetString("Messages", "coming_soon") + " ", daily._countdown!.text!.text);
        // Accepts 00:01:00 as well as 00:00:59, as the text may already have dropped below the
        // full minute.
        Assert.Matches(@" 00:0[01]:\d\d$", daily._countdown.text.text);

        // The countdown reaching zero brings the claim back without reopening.
        host.Step(61f, 0.25f);
        // The 61 seconds stepped pass the 60 that remained, and UpdateUI is not called in between,
        // so the switch has to come from the countdown.
        Assert.True(DailyReward.IsReadyToClaim());
        Assert.True(daily._objClaim.activeSelf);
        Assert.False(daily._objClaimed.activeSelf);
    }

    [Fact]
    public void Days_take_the_next_priced_item_in_slot_order_and_the_last_day_is_the_whole_character()
    {
        // Set before Open because the cards are built there. The bare named node replaces the real
        // picture and lets the loop below recognise it.
        DailyRewardItem.costumeDisplay = c => Part("Picture_" + c.skin, canvas.node);
        var daily = Open();
        // The free dress is skipped, so day 2 is the hair.
        Assert.Equal(new[] { "reward_hat", "reward_hair", "reward_boots", "reward_weapon", "reward_eyes", "reward_shoes", "whole" }, Days(daily));
        // Each day shows its item's picture once, however often the cards are rebuilt, at the card scale.
        daily.UpdateUI();
        // Stops before the seventh card, which has neither a costume nor a costume root.
        foreach (var item in daily._items.Take(6))
        {
            var picture = Assert.Single(item._costumeRoot!.children);
            Assert.Equal("Picture_" + item.costume!.skin, picture.name);
            Assert.Equal(DailyRewardItem.s_scale, picture.localScale.X);
        }
    }

    [Fact]
    public void Claims_advance_one_day_each_whatever_time_passes_and_the_marks_follow()
    {
        var daily = Open();
        Assert.True(daily._items[0].isToday);
        Assert.Equal(Localization.GetString("DailyReward", "today"), daily._items[0]._txtDay!.text);
        Assert.Equal(Localization.GetString("DailyReward", "day") + " 2", daily._items[1]._txtDay!.text);

        host.Tap(daily._btnClaim!);
        Assert.True(Item(CostumeType.Hat).isUnlocked);
        Assert.Equal(1, DataDailyReward.index);
        // Exact equality relies on the test clock standing still between steps.
        Assert.Equal(Time.utcNow, DataDailyReward.time);
        Assert.Equal(0, DataResources.coin.value);
        // While waiting, the day just claimed keeps the today mark and has its tick.
        Assert.True(daily._items[0].isToday && daily._items[0].isClaimed);
        Assert.False(daily._items[1].isToday);
        // A second claim before the wait is over is refused, even from code.
        daily.Reward(true);
        // Reward was called past the hidden buttons, so the refusal has to come from the method
        // itself.
        Assert.Equal(1, DataDailyReward.index);

        // A hundred days away moves nothing: the next claim is day 2.
        ClaimedHoursAgo(24 * 100);
        Assert.Equal(1, DataDailyReward.index);
        daily.UpdateUI();
        Assert.True(daily._items[1].isToday);
        Assert.False(daily._items[1].isClaimed);
        Assert.Equal(Item(CostumeType.Hair), daily.GetTodayReward());
    }

    /// <summary>
    /// An owned item is replaced by 150 coins, and doubling adds another 150: a new item doubled
    /// gives item plus 150, an owned one 300. The last column also decides whether the received
    /// popup is expected.
    /// </summary>
    public static TheoryData<bool, bool, int, int> Payouts => new()
    {
        // already unlocked, doubled, coins, unlocked by the claim
        { false, false, 0, 1 },
        { false, true, 150, 1 },
        { true, false, 150, 0 },
        { true, true, 300, 0 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_claim_pays_the_item_or_coins_and_the_advertisement_doubles_it(bool owned, bool doubled, int coins, int unlocked)
    {
        // Lets the doubled rows pay straight from the tap without an advertisement being played.
        KorvelConfig.CONFIG.freeAds = true;
        // Index 2 is the third day, and with the dress skipped the order hat, hair, boots makes it
        // the boots.
        DataDailyReward.index = 2;
        ClaimedHoursAgo(23);
        var boots = Item(CostumeType.Boots);
        if (owned) boots.data.Unlock();
        var daily = Open();
        Assert.Equal(boots, daily.GetTodayReward());

        // The buttons have different types, so their nodes are what the conditional can choose
        // between.
        host.Tap(doubled ? daily._btnClaimDouble!.node : daily._btnClaim!.node);
        Assert.True(boots.isUnlocked);
        Assert.Equal(3, DataDailyReward.index);
        Assert.Equal(coins, DataResources.coin.value);
        if (unlocked > 0)
        {
            // The received list shows the item (and the doubled coins); taking it flies those coins.
            var received = daily.receivePopup!;
            Assert.Equal(new[] { boots }, received.receive!.items.Select(i => i.costume).OfType<Costume>());
            // Entries without a costume are the coins; with none in the list the sum is 0, which
            // suits the undoubled row.
            Assert.Equal(coins, received.receive.items.Where(i => i.costume == null).Sum(i => i.count));
            Assert.Empty(_spreads);
            host.Step(0.3f);
            host.Tap(received._btnClaim!);
            host.Step(0.5f);
            Assert.Equal(coins > 0 ? 1 : 0, _spreads.Count);
            // Without coins to fly the daily popup goes with the received one.
            Assert.Equal(coins > 0, daily.node != null && !daily.isDestroyed);
        }
        else
        {
            Assert.Null(daily.receivePopup);
            Assert.Equal(coins, Assert.Single(_spreads).count);
        }
        // Checked again after the received popup was taken: the balance was paid at the claim, and
        // the flight must not pay it twice.
        Assert.Equal(coins, DataResources.coin.value);
    }

    [Fact]
    public void A_failed_advertisement_claims_nothing()
    {
        KorvelConfig.CONFIG.freeAds = false;
        var daily = Open();
        host.Tap(daily._btnClaimDouble!);
        host.Step(0.3f);
        Assert.Equal(0, DataDailyReward.index);
        Assert.False(Item(CostumeType.Hat).isUnlocked);
        Assert.True(daily._objClaim!.activeSelf);
    }

    [Fact]
    public void The_seventh_claim_unlocks_every_locked_item_of_the_character_then_the_cycle_starts_over()
    {
        // Indexes count from 0, so 6 is the seventh day.
        DataDailyReward.index = 6;
        Item(CostumeType.Hat).data.Unlock();
        var daily = Open();
        Assert.True(daily._items[6].isToday);
        Assert.Null(daily.GetTodayReward());

        host.Tap(daily._btnClaim!);
        Assert.All(_reward.costumes, c => Assert.True(c.isUnlocked));
        // The hat was owned and the dress is free: the other five are new.
        var shown = daily.receivePopup!.receive!.items.Select(i => i.costume?.skin).ToList();
        Assert.Equal(new[] { "reward_hair", "reward_boots", "reward_weapon", "reward_eyes", "reward_shoes" }, shown);
        Assert.Equal(0, DataResources.coin.value);
        // Seven claims wrap round to position 0, while the index itself keeps counting.
        Assert.Equal(0, DailyReward.position);
        // Waiting after the last day: nothing is today and no day is ticked.
        Assert.All(daily._items, i => Assert.False(i.isToday || i.isClaimed));

        // The next cycle's last day, with everything owned, pays coins.
        DataDailyReward.index = 13;
        ClaimedHoursAgo(23);
        daily.Reward(false);
        Assert.Equal(150, DataResources.coin.value);
        Assert.Equal(14, DataDailyReward.index);
    }

    [Fact]
    public void The_end_of_a_coin_flight_closes_the_popup()
    {
        var daily = Open();
        // No flight was started, so the closing depends on the end event alone.
        StaticBus<EventResourceSpreadEnd>.Post();
        host.Step(0.3f);
        Assert.True(daily.isDestroyed);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }
}
