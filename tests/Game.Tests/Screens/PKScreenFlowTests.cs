using Engine;
using Game.Screens.PK;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>
/// Two PK matches played on the real game scene from home and back: a win (the first match always is) paid by
/// Cancel with a rewarded advertisement answering late, and a loss paid by Get.
/// </summary>
public sealed class PKScreenFlowTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    PKBattleScreen battle => host.FindComponent<PKBattleScreen>(true) ?? throw new Xunit.Sdk.XunitException("no battle screen");
    PKResultScreen result => host.FindComponent<PKResultScreen>(true) ?? throw new Xunit.Sdk.XunitException("no result screen");
    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    static DateTime Written(string block) => File.Exists(GameTestHost.BlockPath(block)) ? File.GetLastWriteTimeUtc(GameTestHost.BlockPath(block)) : DateTime.MinValue;

    [Fact]
    public void Mashing_on_through_the_end_of_a_battle_does_not_press_the_result_that_appears_under_the_finger()
    {
        BootToHome();
        var decided = new List<bool>();
        void OnResult(EventPKBattleResult e) => decided.Add(e.isPlayerWin);
        StaticBus<EventPKBattleResult>.Subscribe(OnResult);
        try
        {
            PKScreens.StartMatch(HomeCharacter.BaseOutfit());
            Assert.True(host.StepUntil(() => decided.Count > 0, 20f, Dt), "the battle was never decided");
            int ads = 0;
            result.bar.showRewarded = _ => ads++;
            var get = HeadlessHost.CenterOf(result._btnGet!.node);
            // The finger keeps tapping where Get will be, ten times a second, until a moment after it shows.
            Assert.True(host.StepUntil(() => { host.TapAt(get); return result.isShown; }, 6f, 0.1f), "the result screen never showed");
            for (int i = 0; i < 3; i++) { host.TapAt(get); host.Step(0.1f, Dt); }
            Assert.Equal(0, ads);
            Assert.True(result.bar.isSwinging);
            // A deliberate tap once the screen has settled is a real Get.
            host.Step(ResultScreenBase.MashGuardSeconds, Dt);
            host.Tap(result._btnGet!);
            Assert.Equal(1, ads);
        }
        finally { StaticBus<EventPKBattleResult>.Unsubscribe(OnResult); }
    }

    /// <summary>Starts a match and plays it to the result screen; returns the decision and the step points posted.</summary>
    (List<bool> decisions, List<EventPKBattlePoint> steps) PlayBattle(Dictionary<CostumeType, Costume?> outfit, int plusPresses)
    {
        var decisions = new List<bool>();
        var steps = new List<EventPKBattlePoint>();
        void OnResult(EventPKBattleResult e) => decisions.Add(e.isPlayerWin);
        void OnPoint(EventPKBattlePoint e) => steps.Add(e);
        StaticBus<EventPKBattleResult>.Subscribe(OnResult);
        StaticBus<EventPKBattlePoint>.Subscribe(OnPoint);
        try
        {
            PKScreens.StartMatch(outfit);
            Assert.True(GameManager.isPK);
            Assert.False(home.isShown);
            // The intro covers the battle; the scoring starts once it has closed.
            Assert.NotNull(battle.intro);
            Assert.False(battle.isShown);
            var characters = battle.intro.GetComponent<PKBattleIntroAnimation>()!._characterGroup!;
            Assert.True(host.StepUntil(() => characters.alpha <= 0.001f, 0.5f, Dt));
            Assert.True(host.StepUntil(() => characters.alpha >= 0.999f, 2f, Dt));
            // The characters stay fully shown for the whole idle; they fade out as the intro closes.
            host.Step(1.5f, Dt);
            Assert.Equal(1f, characters.alpha, 3);
            Assert.NotNull(battle.intro);
            Assert.Empty(steps);
            Assert.True(host.StepUntil(() => battle.isShown, 5f, Dt), "the battle never showed");
            Assert.Null(battle.intro);

            // Both real characters wear the match's outfits; the player's is a copy of the confirmed one.
            var player = battle._characterPlayer!.skin.costumeDict;
            Assert.Equal(outfit.Where(kv => kv.Value.IsValid()).Select(kv => kv.Key).Order(), player.Where(kv => kv.Value.IsValid()).Select(kv => kv.Key).Order());
            Assert.NotSame(GameManager.pkPlayerCostume, player);
            Assert.Equal(GameManager.pkEnemyCostume!.Count(kv => kv.Value.IsValid()), battle._characterEnemy!.skin.costumeDict.Count(kv => kv.Value.IsValid()));
            Assert.Equal(CostumeChoicePK.GetCostumesString(outfit), DataPlayer.pkCostumes);
            Assert.Equal(0, battle.barPlayer.point);

            Assert.True(host.StepUntil(() => steps.Count >= 2, 3f, Dt));
            Assert.False(battle._objWin!.activeSelf);
            // Within a step the rival's increment follows the player's, so the badge shows the rival's.
            Assert.False(steps[1].isPlayer);
            Assert.Equal(PKBattleCompliment.FormatPoint(steps[1].point), battle._compliment!.lastText);
            Assert.True(battle._btnPlus!.interactable);
            Assert.True(battle._character!.isPosing);
            for (int i = 0; i < plusPresses; i++)
            {
                host.Tap(battle._btnPlus!);
                host.Step(0.3f, Dt);
            }
            Assert.True(host.StepUntil(() => decisions.Count > 0, 15f, Dt), "the battle was never decided");
            // Decided on landed points only: every step and every plus point is on the bars.
            var point = battle.point!;
            Assert.Equal(point.playerPoint + plusPresses, battle.barPlayer.point);
            Assert.Equal(point.enemyPoint, battle.barEnemy.point);
            Assert.Equal(point.playerPoint, steps.Where(s => s.isPlayer).Sum(s => s.point));
            Assert.Equal(battle.barPlayer.point > battle.barEnemy.point, decisions.Single());
            Assert.Equal(decisions.Single(), battle._objWin!.activeSelf);
            Assert.Equal(PKBattleCompliment.Type.Bonus, battle._compliment!.lastType);
            // A press after the decision adds nothing: the button no longer takes presses.
            Assert.False(battle._btnPlus!.interactable);
            Assert.False(battle._character!.isPosing);
            host.Tap(battle._btnPlus!);
            host.Step(1f, Dt);
            Assert.Equal(point.playerPoint + plusPresses, battle.barPlayer.point);
            Assert.True(host.StepUntil(() => result.isShown, 4f, Dt), "the result screen never showed");
            Assert.True(host.StepUntil(() => !battle._uiGroup!.node.activeSelf, 2f, Dt));
            // Presses count once the result's buttons have settled.
            host.Step(ResultScreenBase.MashGuardSeconds, Dt);
        }
        finally
        {
            StaticBus<EventPKBattleResult>.Unsubscribe(OnResult);
            StaticBus<EventPKBattlePoint>.Unsubscribe(OnPoint);
        }
        return (decisions, steps);
    }

    [Fact]
    public void The_home_ranking_button_shows_the_ladder_whose_PK_button_starts_a_match()
    {
        BootToHome();
        var costumeChoice = new List<EventCostumeChoiceStart>();
        void OnChoice(EventCostumeChoiceStart e) => costumeChoice.Add(e);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnChoice);
        try
        {
            host.Tap(host.Find("Canvas/Screens/Home/Group/MetaButtons/BtnRanking")!);
            var ranking = host.FindComponent<Ranking>() ?? throw new Xunit.Sdk.XunitException("no ranking popup");
            Assert.True(ranking.pkButton.activeSelf);
            int rows = FactoryRanking.datas.Count + 1;

            // The opening builds the rows in view around the player's and a few more, not the whole ladder.
            Assert.True(host.StepUntil(() => ranking.builtCount > 0, 0.2f, Dt));
            Assert.Equal(rows, ranking.items.Count);
            int at = ranking.window.playerOldIndex;
            int inView = (int)MathF.Ceiling(ranking.scrollRect.viewRect.rect.height / RankingListItem.s_itemDistance);
            Assert.InRange(ranking.builtCount, inView, 2 * (inView + Ranking.RowMargin) + 1);
            for (int k = Math.Max(0, at - inView); k < Math.Min(rows, at + inView); k++)
                Assert.True(ranking.items[k] != null, $"row {k} in view of the player's row {at} is missing");
            // The rest follow a few a frame until the whole ladder is there.
            int frames = 0;
            while (ranking.builtCount < rows && frames++ < rows) host.Frame(Dt);
            Assert.Equal(rows, ranking.builtCount);
            Assert.True(frames <= rows / Ranking.RowsPerFrame + 1, $"the ladder took {frames} frames to build");

            // Nothing climbed, so the popup lets go at once and PK starts from it.
            Assert.True(host.StepUntil(() => ranking.GetComponent<UIPopupBehaviour>()!.allowClose, 3f, Dt));
            host.Step(0.6f, Dt);

            // Rows built late sit in their places with their own rivals, top to bottom; the player's row is in view;
            // a drag scrolls the list to the top.
            Assert.Equal(0, ranking.window.startRankIndex);
            var built = ranking.items.Select(i => i!).ToList();
            for (int k = 0; k < rows; k++)
            {
                if (k > 0) Assert.True(built[k - 1].node.rectTransform!.worldRect.yMin > built[k].node.rectTransform!.worldRect.yMin);
                if (k != at) Assert.Equal(RankingList.FormatRank(k), built[k].rankText);
            }
            var player = built.Single(i => i.isPlayer);
            Assert.Same(built[at], player);
            Assert.True(HeadlessHost.IsVisible(player.node), "the player's row is out of sight");
            Assert.Contains(built.Where(i => !i.isPlayer), i => !HeadlessHost.IsVisible(i.node));
            var view = ranking.scrollRect.viewRect.worldRect;
            float position = ranking.scrollRect.verticalNormalizedPosition;
            for (int k = 0; k < 12 && ranking.scrollRect.verticalNormalizedPosition < 0.999f; k++)
            {
                host.Drag(new System.Numerics.Vector2(view.center.X, view.yMax - 40), new System.Numerics.Vector2(view.center.X, view.yMin + 40));
                host.Step(0.5f, Dt);
            }
            Assert.True(ranking.scrollRect.verticalNormalizedPosition > position);
            Assert.True(HeadlessHost.IsVisible(built[0].node), "dragging never reached the top of the ladder");
            ranking.scrollRect.verticalNormalizedPosition = position;
            host.Frame(Dt);
            host.Tap(ranking.pkButton.GetComponentInChildren<Button>()!.node);
            Assert.True(GameManager.isPK);
            Assert.True(costumeChoice.Single().isLoading);
            Assert.True(host.StepUntil(() => host.FindComponent<Ranking>() == null, 2f, Dt));
        }
        finally
        {
            StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnChoice);
        }
    }

    [Fact]
    public void Points_that_change_without_passing_a_rival_still_play_the_climb_before_the_ladder_lets_go()
    {
        BootToHome();
        var ladder = FactoryRanking.datas;
        int at = ladder.FindIndex(d => d.point > 0) + 100;
        Assert.True(ladder[at - 1].point - ladder[at].point > 3);
        DataResources.point = ladder[at].point + 1;
        DataResources.point = DataResources.point;
        DataResources.point += 1;
        var popup = UIPopupHelper.Create(PKScreens.rankingPopup)!;
        var ranking = popup.GetComponent<Ranking>()!;
        host.Frame(Dt);
        Assert.Equal(ranking.window.playerOldIndex, ranking.window.playerNewIndex);
        host.Step(0.3f, Dt);
        Assert.False(ranking.isComplete);
        Assert.False(popup.allowClose);
        Assert.True(host.StepUntil(() => ranking.isComplete, 0.5f + FactoryRanking.moveDuration + 1f, Dt));
        Assert.Equal((ladder[at].point + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), ranking.items[ranking.window.playerOldIndex]!.pointText);
        Assert.Equal(RankingList.FormatRank(at), ranking.items[ranking.window.playerOldIndex]!.rankText);
        Assert.True(popup.allowClose);
        Assert.Equal(DataResources.point, DataResources.pointLast);
    }

    [Fact]
    public void A_long_climb_whose_start_outruns_the_row_building_still_steps_every_passed_rival_aside()
    {
        BootToHome();
        var ladder = FactoryRanking.datas;
        DataResources.point = 0;
        DataResources.point = DataResources.point;
        DataResources.point = ladder[80].point;
        var popup = UIPopupHelper.Create(PKScreens.rankingPopup)!;
        var ranking = popup.GetComponent<Ranking>()!;
        host.Frame(Dt);
        var w = ranking.window;
        Assert.True(w.playerOldIndex - w.playerNewIndex > 4 * Ranking.RowsPerFrame, "the climb passes too few rows to outrun the building");
        // One slow frame: the climb starts while most of the rows it passes are not built yet.
        host.Frame(0.6f);
        host.Frame(Dt);
        Assert.True(host.StepUntil(() => ranking.isComplete, FactoryRanking.moveDuration + 3f, Dt));
        Assert.Equal(RankingList.FormatRank(w.playerRankIndexNew), ranking.items[w.playerOldIndex]!.rankText);
        for (int row = w.playerNewIndex; row < w.playerOldIndex; row++)
            Assert.Equal(RankingList.FormatRank(w.startRankIndex + row + 1), ranking.items[row]!.rankText);
    }

    [Fact]
    public void Opening_the_ladder_twice_after_one_climb_plays_the_climb_only_the_first_time()
    {
        BootToHome();
        var ladder = FactoryRanking.datas;
        // Ranks 103 to 105 hold no milestone (steps of 10), so the climb ends without a gift popup.
        const int at = 105;
        Assert.True(ladder[at - 4].point > ladder[at - 3].point && ladder[at].point > ladder[at + 1].point);
        DataResources.point = ladder[at].point;
        DataResources.point = DataResources.point;
        DataResources.point = ladder[at - 3].point;

        Ranking Open()
        {
            host.Tap(host.Find("Canvas/Screens/Home/Group/MetaButtons/BtnRanking")!);
            var ranking = host.FindComponent<Ranking>() ?? throw new Xunit.Sdk.XunitException("no ranking popup");
            host.Frame(Dt);
            return ranking;
        }
        void Close(Ranking ranking)
        {
            host.Step(0.6f, Dt);
            host.Tap(ranking.closeButton);
            Assert.True(host.StepUntil(() => host.FindComponent<Ranking>() == null, 2f, Dt));
        }

        // Ties stand above: the player starts on the rival's place and ends on the place of the one three above.
        var first = Open();
        Assert.Equal((at, at - 3), (first.window.playerRankIndexOld, first.window.playerRankIndexNew));
        host.Step(0.3f, Dt);
        Assert.False(first.isComplete);
        Assert.False(first.GetComponent<UIPopupBehaviour>()!.allowClose);
        // Its PK button waits until the climb has been seen.
        host.Tap(first.pkButton.GetComponentInChildren<Button>()!.node);
        Assert.True(GameManager.isHome);
        Assert.True(host.StepUntil(() => first.isComplete, 0.5f + FactoryRanking.moveDuration + 2f, Dt));
        Assert.Null(first.gift);
        Assert.NotNull(host.FindComponent<Ranking>());
        RankingWindow w = first.window;
        Assert.Equal(RankingList.FormatRank(at - 3), first.items[w.playerOldIndex]!.rankText);
        Assert.True(first.items[w.playerOldIndex]!.isPlayer);
        // The three rivals passed each stepped one place down; the rows around them kept theirs (the player's entry
        // already counts in the places below it).
        for (int row = 0; row < first.items.Count; row++)
        {
            if (row == w.playerOldIndex) continue;
            bool passed = row >= w.playerNewIndex && row < w.playerOldIndex;
            Assert.Equal(RankingList.FormatRank(w.startRankIndex + row + (passed ? 1 : 0)), first.items[row]!.rankText);
        }
        Assert.Equal(DataResources.point, DataResources.pointLast);
        Close(first);

        // Again: the player stands where the climb ended and the popup lets go at once.
        var second = Open();
        Assert.Equal((at - 3, at - 3), (second.window.playerRankIndexOld, second.window.playerRankIndexNew));
        Assert.True(second.isComplete);
        Assert.True(second.GetComponent<UIPopupBehaviour>()!.allowClose);
        Assert.Equal(RankingList.FormatRank(at - 3), second.items[second.window.playerOldIndex]!.rankText);
        Assert.Null(second.gift);
        Close(second);
    }

    [Fact]
    public void A_win_and_a_loss_play_from_home_through_battle_result_and_ranking_back_home_paying_once_each()
    {
        BootToHome();
        var plays = new List<Korvel.GameLoggerLevelPlayState>();
        var forward = GameLayers.logPlay;
        GameLayers.logPlay = (state, keyValues) => { plays.Add(state); forward?.Invoke(state, keyValues); };
        var interstitials = new List<string>();
        int homeStarts = 0;
        void OnHome(EventHomeStart e) => homeStarts++;
        StaticBus<EventHomeStart>.Subscribe(OnHome);
        var outfit = HomeCharacter.BaseOutfit();
        int trails = 0;

        // ----- match 1: the first match is always won -----
        int coin0 = DataResources.coin.value, point0 = DataResources.point;
        var (decisions, _) = PlayBattle(outfit, plusPresses: 2);
        Assert.True(decisions.Single());
        trails = battle.trailCount;
        Assert.Equal(1, DataPlayer.pkWinCount);
        Assert.Equal(0, DataPlayer.pkLoseCount);
        var booking = result.result!.lastBooking!.Value;
        Assert.True(booking.isWin);
        Assert.InRange(booking.rankingPoint, RemoteConfig.CONFIG.resultRankPointWin, (int)MathF.Round(RemoteConfig.CONFIG.resultRankPointWin * 1.2f));
        Assert.Equal(point0 + booking.rankingPoint, DataResources.point);
        Assert.Equal(point0, DataResources.pointLast);
        Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataPlayer")));
        Assert.True(result._objConfetti!.activeSelf);
        Assert.Equal(ScreenHooksText("Result", "win"), result._txtTitle!.text);
        Assert.Equal("+" + booking.rankingPoint, result._txtPoint!.text);
        Assert.Equal(outfit.Keys.Order(), result.resultCharacter!._character!.skin.costumeDict.Where(kv => kv.Value.IsValid()).Select(kv => kv.Key).Order());
        Assert.Equal(booking.coinBase, result.bar.rewardBase);
        Assert.True(result.bar.isSwinging);

        // Get asks for the advertisement, which has not answered when the player gives up with No thanks.
        Action<bool>? pendingAd = null;
        result.bar.showRewarded = done => pendingAd = done;
        result.result.showInterstitial = () => interstitials.Add("result_after");
        DateTime resourcesWritten = Written("Game.DataResources");
        host.Tap(result._btnGet!);
        Assert.NotNull(pendingAd);
        Assert.False(result.bar.isSwinging);
        Assert.NotEqual(ResultBar.FormatReward(booking.coinBase), result._txtRewardCount!.text);
        host.Tap(result._btnCancel!);
        Assert.Equal(coin0 + booking.coinBase, DataResources.coin.value);
        Assert.True(Written("Game.DataResources") > resourcesWritten);
        // The pill now shows what No thanks paid, not the multiplied amount it showed for Get.
        Assert.Equal(ResultBar.FormatReward(booking.coinBase), result._txtRewardCount.text);
        // The late answer pays nothing, and the dead buttons take no second reward.
        pendingAd!(true);
        host.Tap(result._btnCancel!);
        Assert.Equal(coin0 + booking.coinBase, DataResources.coin.value);
        host.Step(1f, Dt);
        Assert.Equal(ResultBar.FormatReward(booking.coinBase), result._txtRewardCount.text);
        // The coins fly from No thanks into the screen's own counter.
        Assert.NotNull(result._coinBar!.GetComponent<ResourceBarSpread>()!.lastSpread);
        Assert.Empty(interstitials);

        // After 2.2 s: the interstitial request, then the ranking popup over the result.
        Assert.True(host.StepUntil(() => result.ranking != null, 2f, Dt));
        Assert.Equal(["result_after"], interstitials);
        var ranking = result.ranking!.GetComponent<Ranking>()!;
        Assert.False(result.ranking.allowClose);
        Assert.Equal(0, homeStarts);
        host.Frame(Dt);
        var window = ranking.window;
        // In PK mode the ladder has no PK button; the list reaches down into its place.
        Assert.False(ranking.pkButton.activeSelf);
        Assert.Equal(50f, ranking.scrollRect.rectTransform!.offsetMin.Y, 3);
        Assert.Equal(RankingList.GetIndex(FactoryRanking.datas, point0), window.playerRankIndexOld);
        Assert.Equal(RankingList.GetIndex(FactoryRanking.datas, DataResources.point), window.playerRankIndexNew);
        Assert.True(window.playerRankIndexNew < window.playerRankIndexOld, "a first win climbs the ladder");
        Assert.True(host.StepUntil(() => ranking.isComplete, 5f, Dt));
        host.Frame(Dt);
        var player = ranking.items[window.playerOldIndex]!;
        // Every rival the long climb passed was there to step one place down, however late its row was built.
        for (int row = window.playerNewIndex; row < window.playerOldIndex; row++)
            Assert.Equal(RankingList.FormatRank(window.startRankIndex + row + 1), ranking.items[row]!.rankText);
        Assert.Equal(RankingList.FormatRank(window.playerRankIndexNew), player.rankText);
        Assert.Equal(DataResources.point.ToString(System.Globalization.CultureInfo.InvariantCulture), player.pointText);
        Assert.Equal(DataResources.point, DataResources.pointLast); // the climb will not play again
        Assert.True(result.ranking.allowClose);
        // From below the whole ladder a first win passes the milestone rank above it (60 on the shipped ladder).
        Assert.NotNull(ranking.gift);
        {
            // One gift per climb: the coins are paid at once.
            var gift = ranking.gift!.GetComponent<RankingGift>()!;
            Assert.Contains(gift.reward.coins, RankingGift.s_coinAmounts);
            Assert.Equal(coin0 + booking.coinBase + gift.reward.coins, DataResources.coin.value);
            Assert.True(host.StepUntil(() => gift.claim.node.localScale.X >= 0.99f, 4f, Dt));
            // The quest gift's box and card: the box has opened and the card shows what was won.
            Assert.Equal(Game.Screens.Quests.QuestArt.AnimOpen, gift.giftBox.state!.GetCurrent(0)!.animation.name);
            if (gift.reward.costume is { } won) Assert.Same(won, gift.costumeCard.shown);
            host.Step(0.2f, Dt);
            host.Tap(gift.claim);
            Assert.True(host.StepUntil(() => ranking.gift == null || ranking.gift.isDestroyed, 2f, Dt));
        }
        host.Step(0.3f, Dt);
        host.Tap(ranking.closeButton);
        Assert.True(host.StepUntil(() => homeStarts == 1, 2f, Dt));
        Assert.True(GameManager.isHome);
        // Through the loading screen; after a first match home asks for a rating before it shows.
        Assert.True(host.StepUntil(() => host.FindComponent<Rating>() != null, 6f, Dt), "no rating after the first match");
        host.Step(0.4f, Dt);
        // Home is drawn behind it, not a black screen.
        Assert.True(HeadlessHost.IsVisible(home._uiGroup!.node));
        host.Back();
        Assert.True(host.StepUntil(() => home.isShown && UIPopupBehaviour.popupCount == 0, 2f, Dt));
        Assert.False(result._uiGroup!.node.activeSelf);

        // ----- match 2: the rival now scores above an outfit under 210, so without cheering it is a loss -----
        Assert.True(PKBattlePoint.CalculatePoint(outfit) < 210);
        int coin1 = DataResources.coin.value, point1 = DataResources.point;
        (decisions, _) = PlayBattle(outfit, plusPresses: 0);
        Assert.False(decisions.Single());
        Assert.Equal(battle.trailCount, trails); // the trails of the first match were reused
        Assert.Equal((1, 1), (DataPlayer.pkWinCount, DataPlayer.pkLoseCount));
        booking = result.result.lastBooking!.Value;
        Assert.False(booking.isWin);
        Assert.Equal(point1 + booking.rankingPoint, DataResources.point);
        Assert.False(result._objConfetti!.activeSelf);
        Assert.Equal(ScreenHooksText("Result", "lose"), result._txtTitle!.text);

        // Get with an advertisement watched to the end pays what the bar showed when Get was pressed.
        pendingAd = null;
        host.Tap(result._btnGet!);
        string shown = result._txtRewardCount!.text;
        int expected = ResultBar.GetReward(result.bar.GetCurrentMilestone().multiple, booking.coinBase);
        Assert.Equal(ResultBar.FormatReward(expected), shown);
        host.Step(0.5f, Dt);
        Assert.Equal(coin1, DataResources.coin.value);
        pendingAd!(true);
        Assert.Equal(coin1 + expected, DataResources.coin.value);
        pendingAd(true);
        Assert.Equal(coin1 + expected, DataResources.coin.value);

        // A loss goes home without the ranking popup.
        Assert.True(host.StepUntil(() => homeStarts == 2, 3f, Dt));
        // The play log of both matches: a start and its outcome each.
        Assert.Equal([Korvel.GameLoggerLevelPlayState.PLAY, Korvel.GameLoggerLevelPlayState.WIN, Korvel.GameLoggerLevelPlayState.PLAY, Korvel.GameLoggerLevelPlayState.LOSE], plays);
        Assert.Null(result.ranking);
        Assert.Equal(2, interstitials.Count);
        // The rating was answered after the win, so now the due daily reward opens first.
        Assert.True(host.StepUntil(() => host.FindComponent<DailyReward>() != null, 6f, Dt), "no daily reward after the loss");
        host.Step(0.4f, Dt);
        Assert.True(HeadlessHost.IsVisible(home._uiGroup!.node));
        host.Back();
        Assert.True(host.StepUntil(() => home.isShown && UIPopupBehaviour.popupCount == 0, 2f, Dt));
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        StaticBus<EventHomeStart>.Unsubscribe(OnHome);
    }

    static string ScreenHooksText(string table, string key) => Localization.GetString(table, key);
}
