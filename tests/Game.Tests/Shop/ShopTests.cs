/*
 * Drives the shop popup in a headless engine run and judges it by balances, spread events, notices
 * and card texts. The constructor provides tuning, strings, a costume manager and a fake ad layer,
 * and these must be in place before a test calls OpenShop. Taps on cards go through TapInList,
 * because a card outside the visible part of the list cannot be tapped like a player would. An
 * advertisement ends when the test calls the fake's lastReward, so the tap and the outcome are
 * separate steps. Game time moves when the host is stepped, and the wall clock can also be shifted
 * or carried over a restart.
 */
using Engine;
using Game.Screens.Shops;
using Game.Tests.Services;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Shop;

/// <summary>The shop popup on a screen of its own, with small authored tuning: coin packs, the free coin ladder and the costume pack.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the engine run exists before the canvas below
    /// is created in it.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    readonly Canvas _canvas = Canvas.Create("Canvas");
    /// <summary>
    /// One entry per spread event posted during the test. xUnit makes a new instance of the class
    /// for every test case, so the list starts empty and Single() counts what this case alone
    /// caused.
    /// </summary>
    readonly List<EventResourceSpreadStart> _spreads = new();
    readonly FakeAds _ads = new();

    HeadlessHost host => _game.host;

    /// <summary>
    /// The order matters: the costume pack's own list is compared with these skins element by
    /// element.
    /// </summary>
    static readonly string[] PackSkins = { "dress_polka_cherry", "hat_boater_flowers", "pet_puff_chick" };

    public ShopTests()
    {
        // Arrays of one group are read by the same index: pack 1 gives 1200 coins for 20 gems, and
        // ladder step 1 gives 80 coins after a wait of 300 seconds. Step 0 has a wait of 0, so the
        // first claim is due at once.
        _game.Use(new FactoryShop(
            coinCounts: [500, 1200, 2600], coinPrices: [10, 20, 40],
            coinRewardCounts: [50, 80, 120], coinRewardTime: [0, 300, 900], coinRewardRefreshTime: 3600,
            costumePack: PackSkins, costumePackCoins: 200, adGemCount: 10));
        // The refused purchase is checked against a string looked up here, so the table has to be
        // loaded before the shop opens.
        Localization.Initialize(Strings());
        new Node("CostumeManager").AddComponent<CostumeManager>();
        // Priced as the shipped rows price them, so the pack has something to unlock.
        foreach (var skin in PackSkins) DataCostume.Get(skin).price = new CostumePrice(CostumePrice.Type.Gem, 120);
        // The fake holds the callback of the last rewarded ad, which lets a test end it as watched
        // or failed, and as late as it likes.
        KorvelAdsSdk.s_adsManager = _ads;
        StaticBus<EventResourceSpreadStart>.Subscribe(OnSpread);
    }

    /// <summary>
    /// The bus is static and outlives this instance, so the handler is taken off before the run
    /// ends; left there, it would go on filling a finished test's list.
    /// </summary>
    public void Dispose()
    {
        StaticBus<EventResourceSpreadStart>.Unsubscribe(OnSpread);
        _game.Dispose();
    }

    void OnSpread(EventResourceSpreadStart e) => _spreads.Add(e);

    /// <summary>
    /// Half a second of game time passes before the popup is handed over, so callers get it past
    /// its opening moments. A shop that does not open fails here with a clear message, not later as
    /// a null reference.
    /// </summary>
    ShopPopup OpenShop()
    {
        var shop = ShopScreens.Open() ?? throw new Xunit.Sdk.XunitException("the shop did not open");
        host.Step(0.5f);
        return shop;
    }

    /// <summary>Scrolls the list so a card is in view, then taps its button as a player would.</summary>
    void TapInList(ShopPopup shop, Node button, float position)
    {
        // 1 is the top of the list and 0 its end. The frame that follows lets the new position
        // take effect, so the tap lands where the button now is.
        shop.scroll.verticalNormalizedPosition = position;
        host.Frame();
        host.Tap(button);
    }

    /// <summary>
    /// Gives an empty string when there is no notification, when it is hidden or when it has no
    /// text, so comparing with "" means that nothing is shown.
    /// </summary>
    static string Notice() => UINotificationText.current is { node.activeSelf: true } n ? n._txtMain?.text ?? "" : "";

    [Theory]
    [InlineData(0, 10, true, 500, 0)]     // exactly the price: no gem left
    [InlineData(1, 19, false, 0, 19)]     // one gem short: refused, nothing moves
    [InlineData(7, 45, true, 2600, 5)]    // an index past the list takes the last pack
    public void A_coin_pack_takes_its_gem_price_and_pays_its_coins_or_refuses_a_short_balance(int index, int gems, bool bought, int coins, int gemsLeft)
    {
        DataResources.Add(ResourceType.Gem, gems);
        var shop = OpenShop();
        // The card is picked with a clamped index but is then given the raw one, so the clamping
        // of the pack data is the shop's own work. Index 7 must resolve to 2600 coins for 40 gems,
        // which leaves 45 - 40 = 5.
        var pack = shop.packs[Math.Min(index, shop.packs.Count - 1)];
        pack._index = index;
        pack.UpdateItem();
        // The count follows the current culture's digit grouping, such as +1,200 in English, while
        // the price is written without regard to culture.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "+{0:n0}", pack.count), pack._txtCount!.text);
        Assert.Equal(pack.price.ToString(System.Globalization.CultureInfo.InvariantCulture), pack._resourceButton!._txtCount!.text);
        // Taken after the gems were added and the shop opened, so that an earlier save cannot pass
        // for the one made by the purchase. With no file yet, MinValue makes any write count as
        // later.
        DateTime before = File.Exists(GameTestHost.BlockPath("Game.DataResources")) ? File.GetLastWriteTimeUtc(GameTestHost.BlockPath("Game.DataResources")) : DateTime.MinValue;

        TapInList(shop, pack._resourceButton.node, 0f);

        Assert.Equal(coins, DataResources.Balance(ResourceType.Coin));
        Assert.Equal(gemsLeft, DataResources.Balance(ResourceType.Gem));
        if (bought)
        {
            var spread = Assert.Single(_spreads);
            Assert.Equal((coins, ResourceType.Coin), (spread.count, spread.resourceType));
            // Bought with currency: saved at once, not only when the game pauses.
            Assert.True(File.GetLastWriteTimeUtc(GameTestHost.BlockPath("Game.DataResources")) > before);
            Assert.Equal("", Notice());
        }
        else
        {
            // A refusal must leave no trace of a payment: no coins fly, and the notice gives the
            // reason.
            Assert.Empty(_spreads);
            Assert.Equal(Localization.GetString("Messages", "not_enough_gem"), Notice());
        }
    }

    /// <summary>
    /// Walks the ladder of 50, 80 and 120 coins with waits of 0, 300 and 900 seconds. After a claim
    /// the card already shows the next step: its prize and the time left until it is due.
    /// </summary>
    [Fact]
    public void The_free_coins_wait_grows_after_each_claim_and_the_ladder_starts_again_after_its_refresh_period()
    {
        var shop = OpenShop();
        var reward = shop.rewardCoin;
        Assert.True(reward.isClaimable);
        Assert.Equal("x50", reward._txtRewardCount!.text);

        TapInList(shop, reward._btnClaim!.node, 1f);
        Assert.Equal(50, DataResources.Balance(ResourceType.Coin));
        Assert.Equal((50, ResourceType.Coin), (_spreads.Single().count, _spreads.Single().resourceType));
        Assert.Equal(1, DataShop.rewardCoinIndex);
        Assert.False(reward.isClaimable);
        Assert.Equal("x80", reward._txtRewardCount.text);
        Assert.Equal("05:00", reward._txtTimeCountdown!.text!.text);
        // Not due yet: nothing is paid however it is asked.
        Assert.False(ShopRewardCoin.Claim(default));

        // 299 of the 300 seconds pass, in steps of a quarter second, which leaves 00:01. The next
        // 1.5 seconds carry the clock over the limit.
        host.Step(299f, 0.25f);
        Assert.False(reward.isClaimable);
        Assert.Equal("00:01", reward._txtTimeCountdown.text!.text);
        host.Step(1.5f, 0.25f);
        Assert.True(reward.isClaimable);
        // The list is still at its top from the first claim, so a plain tap reaches the button. 50
        // + 80 gives 130, and the third step's 900 seconds read as 15:00.
        host.Tap(reward._btnClaim);
        Assert.Equal(130, DataResources.Balance(ResourceType.Coin));
        Assert.Equal(2, DataShop.rewardCoinIndex);
        Assert.Equal("15:00", reward._txtTimeCountdown.text!.text);

        // An hour after the ladder began, the next visit shows the first step again, due at once.
        shop.GetComponent<UIPopupBehaviour>()!.Close();
        // The old popup has to be gone first, so that the restart of the ladder is seen on a newly
        // opened shop.
        Assert.True(host.StepUntil(() => shop.isDestroyed, 2f));
        // About 300 seconds were stepped already, so 3300 more pass the refresh period of 3600.
        // The index still reads 2 after the shift: opening the shop resets the ladder, not the
        // clock alone.
        Time.ShiftWallClock(TimeSpan.FromSeconds(3300));
        Assert.Equal(2, DataShop.rewardCoinIndex);
        reward = OpenShop().rewardCoin;
        Assert.Equal(0, DataShop.rewardCoinIndex);
        Assert.Equal("x50", reward._txtRewardCount!.text);
        Assert.True(reward.isClaimable);
    }

    [Theory]
    // Closed for 30 s or for 10 min: the wait went on meanwhile, on the stored wall clock.
    [InlineData(30, 70.0)]
    [InlineData(600, 0.0)]
    public void The_wait_for_the_next_free_coins_goes_on_across_a_restart(int closedSeconds, double remain)
    {
        var shop = OpenShop();
        TapInList(shop, shop.rewardCoin._btnClaim!.node, 1f);
        // 300 - 200 leaves about 100 seconds. Closed for 30 more, about 70 remain; closed for 600,
        // the wait is long over.
        host.Step(200f, 0.25f);
        Assert.InRange(ShopRewardCoin.GetTimeRemain(), 99.0, 101.0);

        _game.Restart(TimeSpan.FromSeconds(closedSeconds));
        // The new run needs its tuning again, and it must be provided before the shop's data is
        // read.
        _game.Use(new FactoryShop(coinRewardCounts: [50, 80], coinRewardTime: [0, 300], coinRewardRefreshTime: 3600));
        Assert.Equal(1, DataShop.rewardCoinIndex);
        // The remaining time may fall below zero once the wait is over, so it is cut off at 0
        // before the comparison.
        Assert.InRange(Math.Max(ShopRewardCoin.GetTimeRemain(), 0), remain - 1.5, remain + 1.5);
        Assert.Equal(remain <= 0, ShopRewardCoin.isDue);
    }

    [Fact]
    public void A_claim_stored_in_the_future_waits_from_now_not_until_the_clock_catches_up()
    {
        var shop = OpenShop();
        TapInList(shop, shop.rewardCoin._btnClaim!.node, 1f);
        // Taken at face value, this claim would mean a wait of two days plus 300 seconds. The
        // remaining time must instead be the plain 300 seconds of the next step.
        DataShop.rewardCoinClaimTime = Time.utcNow.AddDays(2);
        Assert.InRange(ShopRewardCoin.GetTimeRemain(), 299.0, 300.0);
    }

    [Fact]
    public void The_costume_pack_stays_for_a_failed_advertisement_and_pays_its_items_and_coins_once_for_a_watched_one()
    {
        var shop = OpenShop();
        var pack = shop.rewardCostume;
        var costumes = PackSkins.Select(s => CostumeManager.GetCostume(s)!).ToList();
        Assert.All(costumes, c => Assert.False(c.isUnlocked));
        Assert.Equal(costumes, pack._costumes);
        var get = pack._btnGet!;

        TapInList(shop, get.node, 0.45f);
        Assert.Equal(1, _ads.rewardeds);
        // Ends the ad as not watched: the card stays, nothing is unlocked or paid, and no receive
        // popup opens, so the same button can be tried again.
        _ads.lastReward!(false);
        Assert.True(pack.node.activeSelf);
        Assert.All(costumes, c => Assert.False(c.isUnlocked));
        Assert.Equal(0, DataResources.Balance(ResourceType.Coin));
        Assert.Null(pack.receive);

        host.Tap(get);
        Assert.Equal(2, _ads.rewardeds);
        _ads.lastReward!(true);
        Assert.False(pack.node.activeSelf);
        Assert.All(costumes, c => Assert.True(c.isUnlocked));
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
        var receive = pack.receive!;
        // Three costumes and one entry for the coins make four items.
        Assert.Equal(costumes.Count + 1, receive.receive!.items.Count());

        host.Step(0.5f);
        // The coins were paid when the ad ended. The claim button must not add them again, so the
        // balance stays at 200 and a single spread event is posted in all.
        host.Tap(receive._btnClaim!);
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
        Assert.Equal((200, ResourceType.Coin), (_spreads.Single().count, _spreads.Single().resourceType));
    }

    [Fact]
    public void A_costume_pack_advertisement_that_ends_after_the_shop_closed_still_pays()
    {
        var shop = OpenShop();
        TapInList(shop, shop.rewardCostume._btnGet!.node, 0.45f);
        shop.GetComponent<UIPopupBehaviour>()!.Close();
        Assert.True(host.StepUntil(() => shop.isDestroyed, 2f));
        // The callback runs when the popup that asked for the ad is already destroyed, so the
        // payment and the receive popup must not depend on it.
        _ads.lastReward!(true);
        Assert.Equal(200, DataResources.Balance(ResourceType.Coin));
        Assert.All(PackSkins, s => Assert.True(CostumeManager.GetCostume(s)!.isUnlocked));
        Assert.NotNull(Objects.FindObjectOfType<ReceivePopup>());
    }

    [Fact]
    public void Gems_for_an_advertisement_fill_the_gem_counter_that_the_packs_spend()
    {
        var shop = OpenShop();
        TapInList(shop, shop.gemButton.node, 1f);
        _ads.lastReward!(true);
        Assert.Equal(10, DataResources.Balance(ResourceType.Gem));
        // Checked before the purchase below, which posts a spread event of its own and would make
        // Single() throw. The 10 gems are exactly the first pack's price, so the balance ends at 0
        // gems and 500 coins.
        Assert.Equal((10, ResourceType.Gem), (_spreads.Single().count, _spreads.Single().resourceType));
        TapInList(shop, shop.packs[0]._resourceButton!.node, 0f);
        Assert.Equal((0, 500), (DataResources.Balance(ResourceType.Gem), DataResources.Balance(ResourceType.Coin)));
    }

    [Fact]
    public void The_showcase_dresses_each_character_differently_then_changes_one_at_a_time_and_the_conveyor_wraps_round()
    {
        var shop = OpenShop();
        var show = shop.characters;
        var looks = show._costumeCharacters;
        // There must be more looks than characters, so that a look nobody wears is left for the
        // next change.
        Assert.True(looks.Length > show._skins.Length);
        Assert.DoesNotContain(looks, c => c.type == CostumeCharacterType.Default);
        // Both helpers sort the skin names, so outfits compare equal whatever order their slots
        // come in. Look wraps its index round the end of the list.
        string[] Worn(CharacterSkin s) => s.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();
        string[] Look(int k) => looks[k % looks.Length].costumes.Where(c => c.IsValid()).Select(c => c.skin).Order().ToArray();
        for (int i = 0; i < show._skins.Length; i++) Assert.Equal(Look(i), Worn(show._skins[i]));

        // Every few seconds the next character in turn changes into the next look; the others keep theirs.
        host.Step(show._delayBetween + 0.1f, 0.1f);
        Assert.Equal(Look(3), Worn(show._skins[0]));
        Assert.Equal(Look(1), Worn(show._skins[1]));
        host.Step(show._delayBetween, 0.1f);
        Assert.Equal(Look(4), Worn(show._skins[1]));
        Assert.Equal(Look(3), Worn(show._skins[0]));

        var line = shop.conveyor;
        var rows = new[] { line._rootTop!, line._rootBottom! };
        var shown = rows.SelectMany(r => r.node.children).Select(n => n.GetComponent<ShopLineShowItem>()!.costume!).ToList();
        Assert.Equal(line._itemCount * 2, shown.Count);
        // No costume may be shown twice, counted over both rows together.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.DoesNotContain(shown, c => c.type == CostumeType.BodyColor);
        // Over a full lap each row keeps its spacing and stays inside its bounds, top going left, bottom right.
        var anim = line.GetComponent<ShopLineShowAnimation>()!;
        float x0 = rows[0].node.GetChild(0).rectTransform!.anchoredPosition.X, y0 = rows[1].node.GetChild(0).rectTransform!.anchoredPosition.X;
        host.Step(1f, 0.1f);
        Assert.True(rows[0].node.GetChild(0).rectTransform!.anchoredPosition.X < x0);
        Assert.True(rows[1].node.GetChild(0).rectTransform!.anchoredPosition.X > y0);
        // A row's length divided by its speed is the time of one lap: 10 items set 100 apart at a
        // speed of 50 would need 20 seconds.
        host.Step(line._itemPadding * line._itemCount / anim._speed, 0.1f);
        foreach (var row in rows)
        {
            // Items that wrap round change places, so child order says nothing about neighbours.
            // Sorted by position, each gap must equal the padding to one decimal.
            var xs = row.node.children.Select(n => n.rectTransform!.anchoredPosition.X).Order().ToArray();
            Assert.All(xs, x => Assert.InRange(x, -anim._boundsX - 1, anim._boundsX + 1));
            for (int i = 1; i < xs.Length; i++) Assert.Equal(line._itemPadding, xs[i] - xs[i - 1], 1);
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path, and the search climbs from its folder until a
    /// parent holds the strings. The result does not depend on the working directory, and reaching
    /// the root without a match throws.
    /// </summary>
    static string Strings([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src/content/strings");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/content/strings");
    }

    [Theory]
    // price type, value, unlocked → the key of the text the tap shows
    [InlineData(CostumePrice.Type.Gem, 120, false, "{0}: {1} coins. Find it in the wardrobe!")]
    [InlineData(CostumePrice.Type.Reward, 0, false, "{0}: watch an ad to unlock it in the wardrobe!")]
    [InlineData(CostumePrice.Type.Free, 0, false, "{0}: free in the wardrobe!")]
    [InlineData(CostumePrice.Type.Gem, 120, true, "{0}: yours already. Wear it in the wardrobe!")]
    public void Today_s_looks_items_tell_what_they_are_what_they_cost_and_where_to_get_them(CostumePrice.Type type, int value, bool owned, string format)
    {
        var shop = OpenShop();
        // Tiles move and some stand outside the visible part, so the first one that is in view and
        // has a costume is taken.
        var tile = shop.conveyor.node.GetComponentsInChildren<ShopLineShowItem>().First(t => HeadlessHost.IsVisible(t.node) && t.costume != null);
        var item = tile.costume!;
        // Set after the shop was built, so the text has to come from the price at the time of the
        // tap.
        DataCostume.Get(item.skin).price = new CostumePrice(type, value);
        // Owning the item wins over its price: the last row has the same price as the first but
        // expects another text.
        if (owned) item.Unlock();
        shop.scroll.verticalNormalizedPosition = 1f;
        host.Frame();
        host.Tap(tile.node);
        string slot = Game.Screens.Sheets.CatalogueSheets.SlotTitle(item.type);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, slot, value), Notice());
    }

    [Fact]
    public void A_showcase_character_names_the_look_it_wears()
    {
        var shop = OpenShop();
        // Characters without a look have nothing to name, so they are passed over.
        var info = shop.characters.node.GetComponentsInChildren<ShopLookInfo>().First(i => i.look != null);
        shop.scroll.verticalNormalizedPosition = 1f;
        host.Frame();
        host.Tap(info.node);
        Assert.Contains(Game.Screens.Cosplay.CosplayNames.Of(info.look!.type), Notice());
    }
}
