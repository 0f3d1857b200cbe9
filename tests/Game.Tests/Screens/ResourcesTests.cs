/*
 * Runs the resource widgets in a headless host and judges them by what a player would see: label
 * texts, node positions, balances, and the start and end events on the static bus. The constructor
 * builds a canvas with a top bar and subscribes to both events, so a test only builds its widgets,
 * grants or spends resources, steps the host's clock and then inspects the result. Bursts begin
 * when a start event is posted, after AttachSpreads has given the counters their spread component.
 * xUnit creates a new instance for each test case, so the recorded events start empty, and Dispose
 * undoes the static subscriptions.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>Counters, reward bursts, price buttons and the received-rewards popup on a small screen of their own.</summary>
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, before the constructor body, so the host is already
    /// running when the canvas on the next line is created.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    readonly Canvas _canvas = Canvas.Create("Canvas");
    readonly Node _top;
    readonly List<EventResourceSpreadStart> _starts = new();
    /// <summary>
    /// Counts end events. Tests compare it with an exact number, so both a missing end and a
    /// repeated one fail.
    /// </summary>
    int _ends;

    HeadlessHost host => _game.host;

    public ResourcesTests()
    {
        _top = UITemplates.Rect("TopBar", _canvas.node, new Vector2(1080, 200), new Vector2(540, 1800));
        StaticBus<EventResourceSpreadEnd>.Subscribe(OnEnd);
        StaticBus<EventResourceSpreadStart>.Subscribe(OnStart);
    }

    public void Dispose()
    {
        // The bus is static and outlives this instance, so a handler left subscribed would go on
        // receiving events raised by later tests.
        StaticBus<EventResourceSpreadEnd>.Unsubscribe(OnEnd);
        StaticBus<EventResourceSpreadStart>.Unsubscribe(OnStart);
        _game.Dispose();
    }

    void OnEnd(EventResourceSpreadEnd _) => _ends++;
    void OnStart(EventResourceSpreadStart e) => _starts.Add(e);

    ResourceBar Counter(ResourceType type, float x)
    {
        // The name joins type and x, for example "BarCoin-200", so several counters of one type on
        // the same bar stay distinguishable.
        var n = UITemplates.Rect("Bar" + type + x, _top, new Vector2(190, 76), new Vector2(x, 0));
        UITemplates.Rect("Icon", n, new Vector2(100, 100), new Vector2(-80, 0));
        var label = UITemplates.Text(n, "Count", "", 38, Color.white, FontKind.Title, new Vector2(140, 70), Vector2.Zero);
        var bar = n.AddComponent<ResourceBar>();
        bar._type = type;
        bar._txtCount = label;
        // The type and label are assigned only after the component was added, so the starting
        // balance is written here by hand, with 0 when there is no value object yet. Tests rely on
        // this text as their "before" reading.
        bar.ForceUpdateValue(bar.value?.value ?? 0);
        return bar;
    }

    static string Shown(ResourceBar bar) => bar._txtCount!.text;

    [Fact]
    public void A_coin_reward_flies_into_every_active_coin_counter_which_counts_up_only_as_the_icons_land()
    {
        // Granted before the counters exist, so they open at "100". The later 50 goes straight
        // into the balance, yet the labels must stay at "100" until icons land.
        DataResources.Add(ResourceType.Coin, 100);
        var coinA = Counter(ResourceType.Coin, -200);
        var coinB = Counter(ResourceType.Coin, 100);
        var hidden = Counter(ResourceType.Coin, 300);
        // Deactivated before the spreads are attached. It must still receive the component, since
        // the check below reads lastSpread from it, but must not start a burst.
        hidden.node.SetActive(false);
        var gem = Counter(ResourceType.Gem, 400);
        ResourceTemplates.AttachSpreads(_canvas.node);

        DataResources.Add(ResourceType.Coin, 50);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(50, new Vector3(540, 700, 0), ResourceType.Coin));
        host.Frame();

        var spreads = new[] { coinA, coinB }.Select(b => b.GetComponent<ResourceBarSpread>()!.lastSpread!).ToArray();
        Assert.All(spreads, s => Assert.Equal(ResourceTemplates.SpawnLayout.Length, s.icons.Count));
        Assert.Null(hidden.GetComponent<ResourceBarSpread>()!.lastSpread);
        Assert.Null(gem.GetComponent<ResourceBarSpread>()!.lastSpread);
        // Each burst is drawn right under its counter, which went on top of its row.
        Assert.Equal(coinB.node.siblingIndex - 1, spreads[1].node.siblingIndex);
        Assert.Equal("+50", spreads[0]._textCount!.text);

        // The burst itself reports when its first icon arrives. Stepping to 0.1 s before that must
        // leave the labels untouched; the following 0.5 s ends about 0.4 s after it, when at least
        // one icon has landed and the count-up tween exists.
        float reach = spreads[0].reachEndDelay;
        host.Step(reach - 0.1f);
        Assert.Equal("100", Shown(coinA));
        Assert.Equal("100", Shown(coinB));
        Assert.All(spreads, s => Assert.Equal(0, s.landedCount));

        host.Step(0.5f);
        Assert.All(spreads, s => Assert.InRange(s.landedCount, 1, ResourceTemplates.SpawnLayout.Length));
        Assert.NotNull(coinA.tween);

        host.Step(3f);
        Assert.Equal("150", Shown(coinA));
        Assert.Equal("150", Shown(coinB));
        Assert.Equal("0", Shown(gem));
        Assert.All(spreads, s => Assert.Equal(ResourceTemplates.SpawnLayout.Length, s.landedCount));
        Assert.All(spreads, s => Assert.True(s.node.isDestroyed));
        // One start event produced two bursts, one per active coin counter, and each burst reports
        // its own end.
        Assert.Equal(2, _ends);
        // The pulse ends with the icon at its own size.
        Assert.Equal(Vector3.One, coinA.node.Find("Icon")!.localScale);
    }

    [Fact]
    public void The_count_text_pops_in_then_drifts_up_then_rises_away_fading()
    {
        Counter(ResourceType.Coin, 0);
        ResourceTemplates.AttachSpreads(_canvas.node);
        DataResources.Add(ResourceType.Coin, 20);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(20, new Vector3(540, 700, 0), ResourceType.Coin));
        // No frame has run since the post, so this also requires the burst to be created within
        // the post itself. Single fails unless exactly one burst hangs under the bar, and true
        // includes inactive nodes in the search.
        var spread = _top.GetComponentsInChildren<ResourceSpread>(true).Single();
        var group = spread._textGroup!;
        // Taken before any time passes, as the base for the offsets below, which are given in
        // multiples of s_worldUnit.
        float y = group.node.position.Y, unit = ResourceSpread.s_worldUnit;

        host.Step(0.15f);
        Assert.Equal(0.5f, group.node.localScale.X, 2);
        Assert.Equal(y, group.node.position.Y, 2);
        host.Step(0.65f); // 0.8 s: half way up the drift
        Assert.Equal(1f, group.node.localScale.X, 3);
        Assert.Equal(y + 0.125f * unit, group.node.position.Y, 1);
        Assert.Equal(1f, group.alpha, 3);
        host.Step(0.75f); // 1.55 s: half way through the rise and fade
        // The drift ends at 0.25 units and the rise at 2.5, so the midpoint is 2.75 / 2 = 1.375
        // units above the start. The steps add up as 0.15 + 0.65 + 0.75 = 1.55 s.
        Assert.Equal(y + (0.25f + 2.5f) / 2 * unit, group.node.position.Y, 1);
        Assert.Equal(0.5f, group.alpha, 2);
    }

    [Theory]
    [InlineData(true, -60f, 190f)]
    [InlineData(false, -20f, 165f)]
    public void The_plus_decoration_widens_the_counter_and_moves_its_number_aside(bool enabled, float textRight, float width)
    {
        var bar = Counter(ResourceType.Coin, 0);
        bar._objPlus = UITemplates.Rect("Plus", bar.node, new Vector2(40, 40), new Vector2(80, 0));
        // Starts in the opposite state, so the decoration has to be switched by SetPlusEnabled for
        // the check to pass. Counter builds the bar 190 wide: the false case must shrink it to
        // 165, and the true case must end at 190.
        bar._objPlus.SetActive(!enabled);
        bar.SetPlusEnabled(enabled);
        Assert.Equal(enabled, bar._objPlus.activeSelf);
        Assert.Equal(textRight, bar._txtCount!.rectTransform!.offsetMax.X);
        Assert.Equal(width, bar.node.rectTransform!.rect.width, 3);
    }

    /// <summary>A burst with <paramref name="points"/> spawn points, every timing zero when <paramref name="instant"/>.</summary>
    static Template OddBurst(int points, bool instant) => new("OddBurst", () =>
    {
        var root = new Node("OddBurst");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var spread = root.AddComponent<ResourceSpread>();
        var spawn = UITemplates.Rect("Spawn", root, Vector2.Zero, Vector2.Zero);
        spread._spawnPointRoot = spawn;
        // Points sit 10 apart along x, so 3 gives 0, 10 and 20, while 0 gives an empty array and a
        // burst without icons.
        spread._spawnPoints = Enumerable.Range(0, points).Select(i => UITemplates.Rect("P" + i, spawn, Vector2.Zero, new Vector2(i * 10, 0))).ToArray();
        var config = new ResourceSpreadConfig();
        if (instant)
        {
            config._fadeInDuration = config._fadeOutDuration = config._sequenceDelay = config._sequenceDuration = 0;
            config._backDuration = config._scaleDuration = config._flyDuration = config._flyDelay = 0;
        }
        spread._config = config;
        return root;
    });

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void Bursts_with_few_spawn_points_or_zero_timings_still_land_every_icon_finish_once_and_settle_the_counter(int points, bool instant)
    {
        var bar = Counter(ResourceType.Gem, 0);
        ResourceTemplates.AttachSpreads(_canvas.node);
        // Must come after AttachSpreads, which adds the component, and before the post, which
        // builds the burst from this template.
        bar.GetComponent<ResourceBarSpread>()!._spreadPrefab = OddBurst(points, instant);

        DataResources.Add(ResourceType.Gem, 7);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(7, new Vector3(300, 300, 0), ResourceType.Gem));
        var spread = bar.GetComponent<ResourceBarSpread>()!.lastSpread!;
        host.Step(3f);

        Assert.Equal(points, spread.icons.Count);
        Assert.Equal(points, spread.landedCount);
        // A zero duration or a lone point can turn a ratio into 0/0, which is NaN and would spread
        // into the icon positions. With zero points the check passes on an empty list.
        Assert.All(spread.icons, i => Assert.All(new[] { i.position.X, i.position.Y }, v => Assert.False(float.IsNaN(v))));
        Assert.True(spread.node.isDestroyed);
        // Holds for zero points too: with no icon to land, the burst must still end once and bring
        // the label to the full 7.
        Assert.Equal(1, _ends);
        Assert.Equal("7", Shown(bar));
    }

    [Fact]
    public void A_reward_of_nothing_makes_no_burst_but_still_ends()
    {
        var bar = Counter(ResourceType.Coin, 0);
        ResourceTemplates.AttachSpreads(_canvas.node);
        StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(0, Vector3.Zero, ResourceType.Coin));
        host.Step(1f);
        Assert.Null(bar.GetComponent<ResourceBarSpread>()!.lastSpread);
        // The end event is still due, so a listener waiting for the burst to finish is released
        // even when the count is 0.
        Assert.Equal(1, _ends);
        Assert.Equal("0", Shown(bar));
    }

    /// <summary>
    /// Columns are type, price, balance, whether the purchase succeeds, and the message key. The
    /// coin rows sit on the boundary: 99 fails against a price of 100 and exactly 100 passes. A
    /// short Point balance is refused without a notice, hence the null key.
    /// </summary>
    public static TheoryData<ResourceType, int, int, bool, string?> Purchases => new()
    {
        { ResourceType.Coin, 100, 99, false, "not_enough_coin" },
        { ResourceType.Coin, 100, 100, true, null },
        { ResourceType.Gem, 5, 4, false, "not_enough_gem" },
        { ResourceType.Gem, 5, 12, true, null },
        { ResourceType.Point, 10, 3, false, null },
        { ResourceType.Point, 10, 30, true, null },
    };

    Button PriceButton<T>(Action<T> setup) where T : UIButtonBase, new()
    {
        var n = UITemplates.Rect("Price", _canvas.node, new Vector2(300, 120), new Vector2(540, 900));
        UITemplates.Img(n, null, Color.white, raycast: true);
        var b = n.AddComponent<Button>();
        // The node stays inactive while the component is added and set up, so whatever runs on
        // activation finds the type, price and handlers already in place. Reactivating before
        // setup would break tests that depend on this, such as the one using _constructAtStart.
        n.SetActive(false);
        var button = n.AddComponent<T>();
        setup(button);
        n.SetActive(true);
        return b;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_price_button_spends_only_what_the_balance_covers_and_says_which_resource_is_short(ResourceType type, int price, int balance, bool ok, string? notice)
    {
        Localization.Initialize(StringsFolder());
        DataResources.Add(type, balance);
        var results = new List<bool>();
        var label = UITemplates.Text(_canvas.node, "PriceText", "", 30, Color.white, FontKind.Title, new Vector2(100, 40), Vector2.Zero);
        var button = PriceButton<ResourceButton>(b =>
        {
            b._type = type;
            b._count = price;
            // Makes the button write its price into the label on its own; the check before the tap
            // expects the text without any call to Construct.
            b._constructAtStart = true;
            b._txtCount = label;
            b.eventPurchase += results.Add;
        });
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);

        host.Tap(button);
        // The purchase event fires on refusal as well, carrying false, and just once per tap.
        Assert.Equal([ok], results);
        Assert.Equal(ok ? balance - price : balance, DataResources.Balance(type));
        // A notification that exists but is hidden counts as no notice, so only an active one
        // yields text.
        string? shown = UINotificationText.current is { node.activeSelf: true } n ? n._txtMain?.text : null;
        Assert.Equal(notice == null ? null : Localization.GetString("Messages", notice), shown);
    }

    [Fact]
    public void The_coin_price_button_of_items_spends_coins_and_refuses_a_short_balance()
    {
        Localization.Initialize(StringsFolder());
        DataResources.Add(ResourceType.Coin, 150);
        var results = new List<bool>();
        // Despite its name, UIButtonGem charges coins: 150 pays the price of 100 once and leaves
        // 50, so the second tap is refused.
        var button = PriceButton<UIButtonGem>(b => b.eventPurchase += results.Add);
        var gem = button.GetComponent<UIButtonGem>()!;
        gem.Construct(100);
        host.Tap(button);
        host.Tap(button);
        Assert.Equal([true, false], results);
        Assert.Equal(50, DataResources.Balance(ResourceType.Coin));
        Assert.Equal(Localization.GetString("Messages", "not_enough_coin"), UINotificationText.current?._txtMain?.text);
    }

    [Fact]
    public void The_short_balance_notices_come_from_the_scene_localization_holder()
    {
        Localization.Initialize(StringsFolder());
        // A holder pointing its texts elsewhere shows that the buttons ask it rather than the tables directly.
        var holder = new Node("Localization").AddComponent<LocalizationManager>();
        holder._strNotEnoughCoin = new LocalizedString("Messages", "not_enough_gem");
        holder._strNotEnoughGem = new LocalizedString("Messages", "not_enough_coin");
        // Within this test, this local function hides the class's Shown(ResourceBar) and reads the
        // notice instead of a counter.
        string? Shown() => UINotificationText.current is { node.activeSelf: true } n ? n._txtMain?.text : null;

        // Nothing was granted in this test, so both buttons face an empty balance and each tap
        // leads to a refusal.
        var coinButton = PriceButton<UIButtonGem>(_ => { });
        coinButton.GetComponent<UIButtonGem>()!.Construct(100);
        host.Tap(coinButton);
        Assert.Equal(LocalizationManager.strNotEnoughCoin, Shown());
        Assert.Equal(Localization.GetString("Messages", "not_enough_gem"), Shown());

        var gemButton = PriceButton<ResourceButton>(b => { b._type = ResourceType.Gem; b._count = 5; });
        host.Tap(gemButton);
        Assert.Equal(Localization.GetString("Messages", "not_enough_coin"), Shown());
    }

    [Fact]
    public void A_watched_reward_advertisement_grants_then_flies_from_the_button_and_a_skipped_one_grants_nothing()
    {
        var rewards = new List<bool>();
        var button = PriceButton<SkippingReward>(b =>
        {
            b._type = ResourceType.Gem;
            b._count = 20;
            b.eventReward += rewards.Add;
        });
        var reward = button.GetComponent<SkippingReward>()!;
        // A skipped advertisement still raises eventReward with false, but leaves the balance
        // alone and posts no start event.
        reward.Reward(false);
        Assert.Equal(0, DataResources.Balance(ResourceType.Gem));
        Assert.Empty(_starts);

        reward.Reward(true);
        Assert.Equal([false, true], rewards);
        Assert.Equal(20, DataResources.Balance(ResourceType.Gem));
        var start = Assert.Single(_starts);
        Assert.Equal((20, ResourceType.Gem), (start.count, start.resourceType));
        Assert.Equal(HeadlessHost.CenterOf(button.node), new Vector2(start.startPosition.X, start.startPosition.Y));
    }

    /// <summary>
    /// Exposes the inherited HandleRewarded, so a test can report the outcome of an advertisement
    /// without showing one.
    /// </summary>
    sealed class SkippingReward : UIButtonResourceReward
    {
        public void Reward(bool watched) => HandleRewarded(watched);
    }

    [Fact]
    public void The_received_panel_keeps_twelve_entries_in_the_grid_and_moves_all_to_the_list_at_the_thirteenth()
    {
        var costumes = CostumeManagerCostumes().Take(12).ToList();
        Assert.Equal(12, costumes.Count);
        var popup = ReceivePopup.Open(0, null, pay: false)!;
        var receive = popup.receive!;
        // Eleven costumes plus one coin entry make twelve. The null and empty lists must add
        // nothing, and the 40 coins take a single slot whatever the amount.
        receive.Add(costumes.Take(11).ToList());
        receive.Add((IEnumerable<Costume>?)null);
        receive.Add(new List<Costume>());
        receive.Add(40);
        Assert.Equal(12, receive._rootGrid!.childCount);
        Assert.False(receive.isScrolling);
        Assert.True(receive._contentGrid!.activeSelf);
        // An entry without a costume is the coin entry.
        var coin = receive.items.Single(i => i.costume == null);
        Assert.Equal("+40", coin.node.GetComponentInChildren<Label>()!.text);
        Assert.Equal(new Vector3(ReceiveItem.CostumeScale, ReceiveItem.CostumeScale, 1), receive.items.First().display!.localScale);
        // Each item shows its own wardrobe thumbnail, not a stand-in.
        foreach (var entry in receive.items.Where(i => i.costume != null))
        {
            var picture = entry.display!.FindDeep("Picture")?.GetComponent<Image>();
            Assert.NotNull(picture);
            Assert.Same(Game.Screens.ItemThumbnails.Get(entry.costume), picture!.sprite);
            // Needed beside the Same check, which would also pass if both sides were null.
            Assert.NotNull(picture.sprite);
            // ...and names its slot, so a face part or a plain colour still says what it is.
            Assert.Equal(Game.Screens.RevealCard.NameOf(entry.costume!), entry.node.Find("Name")?.GetComponent<Label>()?.text);
        }

        // The thirteenth entry switches layout: the twelve existing items move across with it,
        // leaving the grid empty and 13 children in the list.
        receive.Add(costumes[11]);
        Assert.True(receive.isScrolling);
        Assert.False(receive._contentGrid.activeSelf);
        Assert.Equal(0, receive._rootGrid.childCount);
        Assert.Equal(13, receive._rootScroll!.childCount);
    }

    static IEnumerable<Costume> CostumeManagerCostumes()
    {
        // Reuses a manager already in the scene and creates one only when none is found, before
        // the static costume list is read.
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        return CostumeManager.costumes.Where(static c => !c.isDefault);
    }

    [Theory]
    [InlineData("claim twice", true)]
    [InlineData("close button", true)]
    [InlineData("claim twice", false)]
    public void The_received_popup_pays_and_flies_its_coins_exactly_once_however_it_is_taken(string how, bool pay)
    {
        var counter = Counter(ResourceType.Coin, 0);
        ResourceTemplates.AttachSpreads(_canvas.node);
        // A locked costume is chosen so that its unlock state shows whether the popup paid: it
        // ends unlocked when pay is true and stays locked otherwise.
        var item = CostumeManagerCostumes().First(c => !c.data.isUnlocked);
        // With pay false the popup only presents a reward that was already granted, so the coins
        // are added here. Both variants must therefore finish at 300, and a popup that paid anyway
        // would show 600.
        if (!pay) DataResources.Add(ResourceType.Coin, 300);

        var popup = ReceivePopup.Open(300, [item], pay)!;
        host.Step(0.5f);
        Assert.Equal(pay ? 0 : 300, DataResources.Balance(ResourceType.Coin));
        if (how == "close button")
        {
            // Closing counts as taking the reward, and the second tap must not pay or fly the
            // coins again.
            host.Tap(popup.node.FindDeep("BtnClose")!);
            host.Tap(popup.node.FindDeep("BtnClose")!);
        }
        else
        {
            var claim = popup._btnClaim!;
            host.Tap(claim);
            // Invokes the handler directly, so the second claim reaches it even if the popup no
            // longer accepts taps.
            claim.onClick.Invoke();
        }
        host.Step(4f);

        Assert.True(popup.claimed);
        Assert.Equal(300, DataResources.Balance(ResourceType.Coin));
        Assert.Equal(pay, item.data.isUnlocked);
        var start = Assert.Single(_starts);
        Assert.Equal((300, ResourceType.Coin), (start.count, start.resourceType));
        Assert.Equal(1, _ends);
        Assert.Equal("300", Shown(counter));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and the loop climbs from its folder
    /// until a parent contains src/content/strings. From /repo/tests/Game.Tests/Screens, for
    /// example, it stops at /repo. The source tree must therefore exist at its build-time path when
    /// the tests run; past the root, Parent is null and the method throws.
    /// </summary>
    static string StringsFolder([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src/content/strings");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/content/strings");
    }
}
