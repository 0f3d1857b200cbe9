/*
 * Plays the falling gift from its schedule through the tap, the offer and the payout. The
 * constructor sets up six costumes and the remote settings, and Build then assembles a small home
 * screen and returns its GiftFall; a test that changes a setting does so before Build.
 * GiftFallShow, on the same node, keeps the waiting time and starts gifts, while GiftFall holds
 * the moving gift, what it offers and the popups that follow a tap. Tests either step the clock
 * through the wait or call ShowGift to skip it.
 */
using System.Numerics;
using Engine;
using Game.Screens.Gifts;
using Game.Tests.UI;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Daily;

/// <summary>The falling gift on a home-like screen over a small catalogue, with its schedule from remote configuration.</summary>
public sealed class GiftFallTests : UITestBase
{
    readonly List<Costume> _items;

    /// <summary>
    /// Four of the six hats are priced and locked, which is enough for the two different items a
    /// gift needs. The waits are 5 seconds before the first gift and 3 between gifts, and the steps
    /// in the tests are chosen around these numbers.
    /// </summary>
    public GiftFallTests()
    {
        _items = Enumerable.Range(0, 6).Select(i => new Costume("item_" + i, CostumeType.Hat, CostumeCharacterType.Default)).ToList();
        new Node("CostumeManager").AddComponent<CostumeManager>().Construct(_items, Array.Empty<CostumeCharacter>());
        // Items 0 to 3 are bought; 4 and 5 are free and so never offered.
        CostumeManager.ApplyPrices(_items.Select((c, i) => (c.skin, i < 4 ? new CostumePrice(CostumePrice.Type.Gem, 100) : CostumePrice.free)));
        var config = RemoteConfig.CONFIG;
        config.giftFallEnabled = true;
        config.giftFallTimeShowStart = 5;
        config.giftFallTimeShowBetween = 3;
        config.giftFallSkipRewardConfirm = false;
    }

    GiftFall Build()
    {
        var screens = new Node("Screens", canvas.node);
        // The screens stay off until the builder has finished, so the gift's components first
        // become active with everything in place.
        screens.SetActive(false);
        screens.AddComponent<RectTransform>().Stretch();
        UITemplates.StretchRect("Group", UITemplates.StretchRect("Home", screens));
        GiftFallBuilder.Build(screens);
        screens.SetActive(true);
        host.Frame();
        // The search has to reach inactive nodes, because the gift's own node is off when the
        // feature is disabled.
        return host.FindComponent<GiftFall>(true)!;
    }

    static GiftFallShow Show(GiftFall fall) => fall.GetComponent<GiftFallShow>()!;

    [Fact]
    public void Gifts_fall_after_the_first_wait_across_the_middle_half_and_leave_at_the_bottom()
    {
        var fall = Build();
        var area = fall._giftParent!;
        Assert.False(area.node.activeSelf);
        // 4.8 seconds stay just short of the 5 second wait, and the next 0.3 carry the clock past
        // it.
        host.Step(4.8f);
        Assert.False(fall.isFalling);
        host.Step(0.3f);
        Assert.True(fall.isFalling);
        Assert.True(area.node.activeSelf);

        float w = area.rect.width, h = area.rect.height;
        var gift = fall._gift!;
        // Positions are measured from the centre, so a quarter of the width to either side is the
        // middle half, and half the height is the upper edge.
        Assert.InRange(gift.anchoredPosition.X, -w / 4f, w / 4f);
        Assert.True(gift.anchoredPosition.Y > h / 2f, "the gift starts above the screen");
        // Two locked, priced items and one of the three coin amounts are on offer.
        Assert.NotEqual(fall._costume1, fall._costume2);
        Assert.All(new[] { fall._costume1, fall._costume2 }, c => Assert.Contains(c!, _items.Take(4)));
        Assert.Contains(fall._coinCount, GiftFall.s_coinChoices);

        float x = gift.anchoredPosition.X;
        // The extra tenth covers frame rounding at the end of the fall.
        host.Step(fall._fallDuration + 0.1f);
        Assert.False(fall.isFalling);
        Assert.False(area.node.activeSelf);
        // The sideways position must equal the one read at the start, so the gift falls straight
        // down.
        Assert.Equal(new Vector2(x, -h / 2f - fall._fallOffset), gift.anchoredPosition);

        // Fallen through untouched: no new gift until the home screen starts again.
        host.Step(10f);
        Assert.False(fall.isFalling);
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
        host.Frame();
        Assert.True(fall.isFalling);
    }

    [Fact]
    public void In_a_wide_window_gifts_fall_across_most_of_the_width_and_a_switch_mid_fall_keeps_them_on_the_screen()
    {
        // Resized before Build, so the layout is wide from the start; a 1280 by 720 window gives
        // an area of 1920 by 1080.
        host.Resize(1280, 720);
        // Only the gifts this test drops: the schedule's own would start another over the one watched.
        RemoteConfig.CONFIG.giftFallTimeShowStart = 1000;
        var fall = Build();
        var area = fall._giftParent!;
        var gift = fall._gift!;
        Assert.Equal(new Vector2(1920, 1080), area.rect.size);
        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // Each call starts a new fall from the top, even with the previous one still under
            // way, and draws a new sideways position.
            fall.Construct();
            Assert.True(fall.isFalling);
            xs.Add(gift.anchoredPosition.X);
            Assert.True(gift.anchoredPosition.Y > 540, "the gift starts above the wide screen");
        }
        float reach = GiftFall.WideSpread * 1920;
        Assert.All(xs, x => Assert.InRange(x, -reach, reach));
        // Beyond the tall screen's middle half on both sides: the whole width is used.
        Assert.Contains(xs, x => x < -1080 / 4f);
        // One draw could not show both sides; over forty, some must land beyond 270 to the left
        // and to the right.
        Assert.Contains(xs, x => x > 1080 / 4f);

        // Halfway down the wide screen the window turns tall: the gift goes on from the same share of the way,
        // inside the narrower screen, and still leaves at the new bottom in the time it had left.
        fall.Construct();
        host.Step(fall._fallDuration * 0.3f);
        var before = gift.anchoredPosition;
        // The way runs from one offset above the screen to one offset below it. A gift at height 0
        // has therefore gone exactly half: (540 + offset) / (1080 + 2 * offset).
        float share = (540 + fall._fallOffset - before.Y) / (1080 + 2 * fall._fallOffset);
        host.Resize(540, 960);
        host.Frame();
        Assert.Equal(new Vector2(1080, 1920), area.rect.size);
        var after = gift.anchoredPosition;
        // The same formula with the tall screen's half height of 960. Two decimals leave room for
        // the frame that passed since the first reading.
        Assert.Equal(share, (960 + fall._fallOffset - after.Y) / (1920 + 2 * fall._fallOffset), 2);
        Assert.InRange(after.X, -GiftFall.TallSpread * 1080 - 1, GiftFall.TallSpread * 1080 + 1);
        Assert.True(fall.isFalling);
        // 0.3 of the duration was spent before the switch, so 0.7 must be enough to finish it.
        host.Step(fall._fallDuration * 0.7f + 0.1f);
        Assert.False(fall.isFalling);
        Assert.Equal(-960 - fall._fallOffset, gift.anchoredPosition.Y, 1);
    }

    [Fact]
    public void With_the_feature_off_the_gift_object_stays_inactive_and_nothing_falls()
    {
        RemoteConfig.CONFIG.giftFallEnabled = false;
        var fall = Build();
        host.Step(20f, 0.1f);
        Assert.False(fall.node.activeSelf);
        Assert.False(fall.isFalling);
    }

    [Fact]
    public void Declining_the_offer_gives_nothing_and_restarts_the_wait()
    {
        var fall = Build();
        var show = Show(fall);
        // Starts a gift at once, without the 5 second wait.
        show.ShowGift();
        host.Step(1f);
        Assert.False(fall._giftAdsIcon!.activeSelf);
        host.Tap(fall._gift!);
        Assert.False(fall._giftParent!.node.activeSelf);
        var offer = fall.offer!;
        Assert.Equal($"x{fall._coinCount}", offer._txtGemCount!.text);
        host.Step(0.5f);

        host.Tap(offer.node.FindDeep("BtnClose")!);
        host.Step(0.5f);
        Assert.True(offer.isDestroyed);
        Assert.False(fall._costume1!.isUnlocked || fall._costume2!.isUnlocked);
        Assert.Equal(0, DataResources.coin.value);
        Assert.False(show.isShowing);
        // The wait starts again from the answer, not from when the gift appeared.
        Assert.InRange(show.time, 2.5f, 3f);
        // The time field holds what is left of the wait, so these two steps stop 0.1 seconds
        // before its end and then pass it by as much.
        host.Step(show.time - 0.1f);
        Assert.False(fall.isFalling);
        host.Step(0.2f);
        Assert.True(fall.isFalling);
    }

    [Fact]
    public void In_a_wide_window_the_offer_is_a_wide_card_with_the_items_coins_and_button_side_by_side()
    {
        host.Resize(1280, 720);
        var fall = Build();
        Show(fall).ShowGift();
        // Gives the gift time to come down from above the screen to where a tap can reach it.
        host.Step(2f);
        host.Tap(fall._gift!);
        host.Step(0.6f);
        var offer = fall.offer!;
        var card = offer.node.FindDeep("Card")!;
        var face = card.Find("Face")!.rectTransform!.worldRect;
        // Wide and short enough that it is shown at its own size.
        Assert.True(face.width > face.height && face.width <= 1840 && face.height <= 900, $"the card is {face}");
        // A scale of 1 shows that the card was not shrunk to fit the window.
        Assert.Equal(1f, card.localScale.X, 3);
        var parts = new[] { "OpenBox", "Costume", "Plus", "Coins", "Offer", "BtnGet" }
            .SelectMany(n => card.children.Where(c => c.name == n)).Select(c => (c.path, r: c.rectTransform!.worldRect)).ToList();
        // Six names give seven parts, because children sharing a name each count. The count also
        // stops a renamed part from dropping out of the checks below unnoticed.
        Assert.Equal(7, parts.Count);
        foreach (var (path, r) in parts)
            Assert.True(r.xMin >= face.xMin && r.xMax <= face.xMax && r.yMin >= face.yMin && r.yMax <= face.yMax, $"{path} at {r} sticks out of the card {face}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].r.Intersect(parts[j].r) is { width: > 0.5f, height: > 0.5f }, $"{parts[i].path} overlaps {parts[j].path}");

        host.Tap(offer.node.FindDeep("BtnClose")!);
        host.Step(0.5f);
        Assert.True(offer.isDestroyed);
    }

    [Fact]
    public void Watching_the_offer_advertisement_pays_both_items_and_the_coins()
    {
        KorvelConfig.CONFIG.freeAds = true;
        var fall = Build();
        Show(fall).ShowGift();
        host.Step(1f);
        host.Tap(fall._gift!);
        host.Step(0.5f);
        // Read before the tap, so the payout is compared with what this gift offered whatever the
        // fields hold later.
        var (a, b, coins) = (fall._costume1!, fall._costume2!, fall._coinCount);
        host.Tap(fall.offer!._btnGet!);
        host.Step(0.5f);

        Assert.True(a.isUnlocked && b.isUnlocked);
        Assert.Equal(coins, DataResources.coin.value);
        var received = fall.received!;
        Assert.Equal(new[] { a, b }, received.receive!.items.Select(i => i.costume).OfType<Costume>());
        Assert.False(Show(fall).isShowing);
    }

    [Fact]
    public void Skipping_the_offer_plays_the_advertisement_on_the_tap_and_the_gift_carries_its_mark()
    {
        RemoteConfig.CONFIG.giftFallSkipRewardConfirm = true;
        // The fake counts the advertisements and keeps the callback, so the test decides when one
        // ends and can look at the state before that.
        var ads = new Game.Tests.Services.FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        var fall = Build();
        Assert.True(fall._giftAdsIcon!.activeSelf);
        Show(fall).ShowGift();
        host.Step(1f);
        host.Tap(fall._gift!);
        // The advertisement plays on the tap itself; the items come with its end.
        Assert.Equal(1, ads.rewardeds);
        Assert.Null(fall.offer);
        Assert.False(fall._costume1!.isUnlocked || fall._costume2!.isUnlocked);
        ads.lastReward!(true);
        Assert.True(fall._costume1.isUnlocked && fall._costume2.isUnlocked);
        Assert.NotNull(fall.received);
    }

    [Fact]
    public void With_fewer_than_two_locked_items_the_gift_fall_ends_for_good()
    {
        // Three of the four priced items are unlocked, which leaves one where a gift needs two.
        foreach (var c in _items.Take(3)) c.data.Unlock();
        var fall = Build();
        // Fetched while GiftFall still exists; later the area is reached through this component's
        // node, which outlives it.
        var show = Show(fall);
        host.Step(5.2f);
        Assert.True(fall.isDestroyed);
        Assert.False(show.node.FindDeep("Area")!.activeSelf);
        host.Step(10f);
        // Neither more time nor a direct request may bring the gift back.
        show.ShowGift();
        Assert.False(show.node.FindDeep("Area")!.activeSelf);
    }

    [Fact]
    public void A_pk_match_hides_the_gift_and_holds_the_next_until_home()
    {
        var fall = Build();
        var show = Show(fall);
        show.ShowGift();
        host.Step(0.5f);
        StaticBus<EventPKBattleStart>.Post(new EventPKBattleStart());
        // Checked without stepping a frame, so the match event itself has to stop the gift.
        Assert.False(fall.isFalling);
        Assert.False(fall._giftParent!.node.activeSelf);
        host.Step(10f);
        Assert.False(fall.isFalling);
    }
}
