/*
 * Checks how a finished match turns into coins, ranking points and the way home. The first tests
 * take the reward bar by itself: its zones, its rounding, its swing, and the rule that a result
 * pays at most once in whatever order buttons and advertisement answers arrive. The next ones book
 * results directly through ResultPK.Book and look at counters, points and the saved file. The last
 * one posts EventResultStart to an attached Result and follows it through payment and ranking to
 * the home event. PendingAd holds back the advertisement's answers so that a test can give them
 * late, twice or out of order.
 */
using Engine;
using Korvel;
using Korvel.Framework;

namespace Game.Tests;

public class PKResultTests
{
    /// <summary>An advertisement whose answer the test gives whenever it likes.</summary>
    private sealed class PendingAd
    {
        /// <summary>
        /// One entry per advertisement asked for, in order of asking. Entries stay after being
        /// called, which lets a test answer the same advertisement again.
        /// </summary>
        public readonly List<Action<bool>> callbacks = new();
        public void Show(Action<bool> done) => callbacks.Add(done);
    }

    private static (ResultBar bar, List<int> paid, PendingAd ad) Bar(int rewardBase)
    {
        var ad = new PendingAd();
        var bar = new ResultBar(new[] { new ResultBar.Milestone(50, 3f), new ResultBar.Milestone(50, 1.5f) }) { showRewarded = ad.Show };
        var paid = new List<int>();
        // Records the amount of every payout, so the length of the list shows how often the bar
        // paid.
        bar.eventReward += (count, _) => paid.Add(count);
        bar.Construct(rewardBase);
        return (bar, paid, ad);
    }

    /// <summary>
    /// Milestone widths add up outwards from the centre: 3x up to 50 on either side, with 50 itself
    /// included, then 1.5x up to 100. At 198 no zone is left and the last one still applies. An
    /// empty table gives a multiple of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(50f, 3f)]
    [InlineData(-50f, 3f)]
    [InlineData(50.5f, 1.5f)]
    [InlineData(-100f, 1.5f)]
    [InlineData(198f, 1.5f)]
    public void Zones_are_symmetric_and_the_last_covers_everything_beyond(float x, float multiple)
    {
        var bar = new ResultBar(new[] { new ResultBar.Milestone(50, 3f), new ResultBar.Milestone(50, 1.5f) });
        Assert.Equal(multiple, bar.GetMilestone(x).multiple);
        Assert.Equal(1f, new ResultBar(Array.Empty<ResultBar.Milestone>()).GetMilestone(x).multiple);
    }

    /// <summary>
    /// Halves go to the even neighbour: 1.5 × 85 = 127.5 gives 128, but 1.5 × 87 = 130.5 gives 130.
    /// Likewise 2.5 gives 2 and 7.5 gives 8.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 85, 128)]
    [InlineData(1.5f, 87, 130)]
    [InlineData(2.5f, 1, 2)]
    [InlineData(2.5f, 3, 8)]
    [InlineData(4f, 1000, 4000)]
    public void Shown_and_paid_amounts_round_the_same_way(float multiple, int rewardBase, int expected)
    {
        Assert.Equal(expected, ResultBar.GetReward(multiple, rewardBase));
        Assert.Equal(expected.ToString("n0", System.Globalization.CultureInfo.InvariantCulture),
            ResultBar.FormatReward(ResultBar.GetReward(multiple, rewardBase)));
    }

    [Theory]
    // A null expectation means "the Get amount, once".
    [InlineData("cancel-then-ad", new[] { 85 })]
    [InlineData("close-then-ad", new int[0])]
    [InlineData("ad-failed-then-cancel", new[] { 85 })]
    [InlineData("ad-twice", null)]
    [InlineData("get-twice-ad-twice", null)]
    public void A_result_pays_exactly_once(string script, int[]? expected)
    {
        using var game = GameTestHost.Start();
        (ResultBar bar, List<int> paid, PendingAd ad) = Bar(85);
        // Read before any press and without stepping a frame, so the indicator stands where
        // PressGet will find it.
        int getAmount = ResultBar.GetReward(bar.GetCurrentMilestone().multiple, 85);
        switch (script)
        {
            // Cancel pays the plain base of 85 and closes the result; the advertisement that
            // succeeds afterwards must add nothing.
            case "cancel-then-ad":
                bar.PressGet();
                bar.PressCancel();
                ad.callbacks[0](true);
                break;
            // Closing pays nothing, and it also shuts out both the late advertisement and a later
            // Cancel.
            case "close-then-ad":
                bar.PressGet();
                bar.Close();
                ad.callbacks[0](true);
                bar.PressCancel();
                break;
            // A failed advertisement pays nothing and does not use up the result, so Cancel still
            // pays the base. A success reported after that comes too late.
            case "ad-failed-then-cancel":
                bar.PressGet();
                ad.callbacks[0](false);
                // A failed advertisement leaves the swing stopped and Cancel as the way on.
                Assert.False(bar.isSwinging);
                Assert.True(bar.isOpen);
                bar.PressCancel();
                ad.callbacks[0](true);
                break;
            case "ad-twice":
                bar.PressGet();
                ad.callbacks[0](true);
                ad.callbacks[0](true);
                bar.PressCancel();
                break;
            // Both presses ask for an advertisement, hence two callbacks. They are answered in
            // reverse, and whichever comes first takes the single payout.
            case "get-twice-ad-twice":
                bar.PressGet();
                bar.PressGet();
                ad.callbacks[1](true);
                ad.callbacks[0](true);
                break;
        }
        Assert.Equal(expected ?? [getAmount], paid);
        Assert.False(bar.isOpen);
    }

    [Fact]
    public void Get_captures_the_multiple_when_pressed_and_pays_what_was_shown()
    {
        using var game = GameTestHost.Start(seed: 5);
        var ad = new PendingAd();
        var bar = new ResultBar { showRewarded = ad.Show };
        var paid = new List<int>();
        bar.eventReward += (count, _) => paid.Add(count);
        bar.Construct(87);
        // Moves the indicator on from its starting place, so the captured position is one reached
        // by swinging.
        game.host.Step(0.37f);
        float x = bar.indicatorX;
        bar.PressGet();
        string shown = bar.rewardText;
        // Worked out from the position noted just before the press, independently of what the bar
        // stored.
        int expected = ResultBar.GetReward(bar.GetMilestone(x).multiple, 87);
        // The swing stops at the press; however long the advertisement runs, the amount stays.
        game.host.Step(3f);
        Assert.Equal(x, bar.indicatorX);
        ad.callbacks[0](true);
        Assert.Equal([expected], paid);
        Assert.Equal(ResultBar.FormatReward(expected), shown);
    }

    [Fact]
    public void The_swing_covers_the_whole_range_back_and_forth()
    {
        using var game = GameTestHost.Start(seed: 9);
        var bar = new ResultBar();
        bar.Construct(50);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            game.host.Frame();
            min = MathF.Min(min, bar.indicatorX);
            max = MathF.Max(max, bar.indicatorX);
        }
        // Frames sample the swing at intervals, so the furthest sample may miss the turning point
        // by a few units. The outer limit of 198 has no such allowance.
        Assert.InRange(min, -198f, -190f);
        Assert.InRange(max, 190f, 198f);
        Assert.Equal(ResultBar.FormatReward(ResultBar.GetReward(bar.GetCurrentMilestone().multiple, 50)), bar.rewardText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Booking_counts_the_match_adds_ranking_points_in_range_and_saves_the_player(bool isWin)
    {
        using var game = GameTestHost.Start();
        RemoteConfig config = RemoteConfig.CONFIG;
        // Small and large bases give different spreads: a win adds 10 to 12 points, a loss 75 to
        // 90, which is the base plus up to a fifth.
        config.resultRankPointWin = 10;
        config.resultRankPointLose = 75;
        int rankBase = isWin ? 10 : 75;
        int coinBase = isWin ? config.resultCoinWin : config.resultCoinLose;
        var plays = new List<GameLoggerLevelPlayState>();
        // Takes the place of the play logger, so the state logged by each booking can be compared
        // with the outcome.
        GameLayers.logPlay = (s, _) => plays.Add(s);
        var seenPoints = new HashSet<int>();
        var seenCoins = new HashSet<int>();
        // Both extras are random. 300 bookings are plenty for all three ranking values of a win
        // and all nine coin extras to turn up.
        for (int i = 0; i < 300; i++)
        {
            int before = DataResources.point;
            PKBooking b = ResultPK.Book(isWin);
            Assert.Equal(before + b.rankingPoint, DataResources.point);
            // pointLast keeps the total from just before this booking, not the one from the start
            // of the run.
            Assert.Equal(before, DataResources.pointLast);
            seenPoints.Add(b.rankingPoint);
            seenCoins.Add(b.coinBase - coinBase);
        }
        Assert.Equal(isWin ? 300 : 0, DataPlayer.pkWinCount);
        Assert.Equal(isWin ? 0 : 300, DataPlayer.pkLoseCount);
        Assert.All(seenPoints, p => Assert.InRange(p, rankBase, (int)MathF.Round(rankBase * 1.2f)));
        if (isWin)
            Assert.Equal(new HashSet<int> { 10, 11, 12 }, seenPoints);
        // The coin amount is the configured base plus an extra of 1 to 9, so it is always above
        // the base.
        Assert.Equal(Enumerable.Range(1, 9).ToHashSet(), seenCoins);
        Assert.All(plays, p => Assert.Equal(isWin ? GameLoggerLevelPlayState.WIN : GameLoggerLevelPlayState.LOSE, p));
        Assert.True(File.Exists(GameTestHost.BlockPath(DataPlayer.fileName)));
        Assert.Equal("+12", ResultPK.FormatRankingPoint(12));
    }

    [Fact]
    public void A_negative_loss_base_takes_ranking_points_away_and_remembers_the_points_before()
    {
        using var game = GameTestHost.Start();
        RemoteConfig.CONFIG.resultRankPointLose = -50;
        DataResources.point = 1000;
        PKBooking b = ResultPK.Book(false);
        // The extra fifth scales with the sign: -50 can grow to -60 but not shrink towards zero,
        // so the lower bound is the larger loss.
        Assert.InRange(b.rankingPoint, -60, -50);
        Assert.Equal(1000 + b.rankingPoint, DataResources.point);
        Assert.Equal(1000, DataResources.pointLast);
    }

    [Fact]
    public void A_pk_result_books_pays_saves_the_coins_and_goes_home_once_through_the_ranking_after_a_win()
    {
        using var game = GameTestHost.Start();
        GameManager.RuntimeInit();
        GameManager.PlayPK();
        var ad = new PendingAd();
        var bar = new ResultBar { showRewarded = ad.Show };
        var result = new Result(bar) { showInterstitial = () => { } };
        int rankingOpened = 0;
        Action? closeRanking = null;
        // Keeps the ranking's done callback instead of calling it, which holds the flow at the
        // ranking until the test lets it go on.
        result.openRanking = done => { rankingOpened++; closeRanking = done; };
        var homes = new List<bool>();
        var spreads = new List<ResourceType>();
        void OnHome(EventHomeStart e) => homes.Add(e.initCheck);
        void OnSpread(EventResourceSpreadStart e) => spreads.Add(e.resourceType);
        StaticBus<EventHomeStart>.Subscribe(OnHome);
        StaticBus<EventResourceSpreadStart>.Subscribe(OnSpread);
        try
        {
            result.Attach();
            StaticBus<EventResultStart>.Post(new EventResultStart(true));
            Assert.Equal(1, DataPlayer.pkWinCount);
            // Read after the booking but before any payment, so the later difference is the payout
            // alone.
            int coinsBefore = DataResources.coin.value;
            bar.PressGet();
            bar.PressCancel();
            game.host.Step(0.5f);
            ad.callbacks[0](true);
            // Cancel paid the base once. The advertisement answered half a second later has not
            // added the multiplied amount.
            Assert.Equal(coinsBefore + result.lastBooking!.Value.coinBase, DataResources.coin.value);
            Assert.True(File.Exists(GameTestHost.BlockPath(DataResources.fileName)));
            Assert.Equal([ResourceType.Coin, ResourceType.Point], spreads);
            game.host.Step(2.3f);
            Assert.Equal(1, rankingOpened);
            // The ranking is open but its callback has not been called, and until then no home
            // event may be posted.
            Assert.Empty(homes);
            closeRanking!();
            Assert.Equal([true], homes);
            Assert.True(GameManager.isHome);
            // Nothing more is paid or posted afterwards.
            ad.callbacks[0](true);
            game.host.Step(3f);
            Assert.Equal([true], homes);
            Assert.Equal(2, spreads.Count);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the result nor the recorders stay on
            // the static buses for the next test.
            result.Detach();
            StaticBus<EventHomeStart>.Unsubscribe(OnHome);
            StaticBus<EventResourceSpreadStart>.Unsubscribe(OnSpread);
        }
    }
}
