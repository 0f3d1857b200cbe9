/*
 * Plays whole PK matches on a stepped clock and checks who wins, when the decision falls and which
 * points still count. A test calls Host for short delays and an empty outfit, then builds a
 * Battle, which wires bars, point sources, plus button and battle to the static buses and records
 * the events they post. Posting EventPKBattleStart sets a match going, and stepping the game host
 * carries it to its result. Battle is declared after the host, so it is disposed first and
 * detaches while the game still exists.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests;

public class PKBattleFlowTests
{
    /// <summary>
    /// The buses are static, so a handler left subscribed would go on hearing the matches of later
    /// tests; every test therefore holds its Battle in a using declaration.
    /// </summary>
    private sealed class Battle : IDisposable
    {
        public readonly PKBattlePointBar barPlayer = new() { _duration = 0.2f };
        public readonly PKBattlePointBar barEnemy = new() { _duration = 0.2f };
        public readonly PKBattlePointSource sourcePlayer;
        public readonly PKBattlePointSource sourceEnemy;
        public readonly PKBattlePoint point;
        public readonly PKBattlePlusButton plus;
        public readonly PKBattle battle;
        public readonly List<bool> results = new();
        /// <summary>
        /// Filled later than results, since the decision is posted first and EventResultStart
        /// follows after completeDelay.
        /// </summary>
        public readonly List<bool> resultStarts = new();
        public readonly List<EventPKBattlePoint> points = new();
        public int interstitials;

        /// <summary>
        /// One flight time serves both the step points and the plus points; a test that needs them
        /// to differ changes plus.flightDuration afterwards.
        /// </summary>
        public Battle(float flight, int count = 4)
        {
            sourcePlayer = new PKBattlePointSource(barPlayer, true) { flightDuration = flight };
            sourceEnemy = new PKBattlePointSource(barEnemy, false) { flightDuration = flight };
            point = new PKBattlePoint(barPlayer, barEnemy, sourcePlayer, sourceEnemy) { _count = count };
            plus = new PKBattlePlusButton(barPlayer) { _cooldown = 0.5f, flightDuration = flight, showInterstitial = () => interstitials++ };
            battle = new PKBattle(point);
            sourcePlayer.Attach();
            sourceEnemy.Attach();
            plus.Attach();
            battle.Attach();
            StaticBus<EventPKBattleResult>.Subscribe(OnResult);
            StaticBus<EventResultStart>.Subscribe(OnResultStart);
            StaticBus<EventPKBattlePoint>.Subscribe(OnPoint);
        }

        private void OnResult(EventPKBattleResult e) => results.Add(e.isPlayerWin);
        private void OnResultStart(EventResultStart e) => resultStarts.Add(e.isWin);
        private void OnPoint(EventPKBattlePoint e) => points.Add(e);

        public void Dispose()
        {
            StaticBus<EventPKBattleResult>.Unsubscribe(OnResult);
            StaticBus<EventResultStart>.Unsubscribe(OnResultStart);
            StaticBus<EventPKBattlePoint>.Unsubscribe(OnPoint);
            battle.Detach();
            plus.Detach();
            sourcePlayer.Detach();
            sourceEnemy.Detach();
        }
    }

    private static GameTestHost Host(float pointDelayResult = 0.1f)
    {
        var game = GameTestHost.Start();
        game.Use(FactoryPK.Create(pointDelay: 0.2f, pointDelayBetween: 0.3f, pointDelayResult: pointDelayResult, completeDelay: 0.5f));
        // An outfit without items scores the bare base of 120, which makes the player's total
        // known in advance.
        GameManager.pkPlayerCostume = new Dictionary<CostumeType, Costume?>();
        return game;
    }

    [Fact]
    public void The_decision_waits_for_the_last_step_to_land_even_when_the_result_delay_is_shorter_than_the_flight()
    {
        // The delay of 0.05 s ends long before the 1.5 s flight does. A decision timed by the
        // delay alone would come while the bar was still short of 120.
        using var game = Host(pointDelayResult: 0.05f);
        using var b = new Battle(flight: 1.5f);
        StaticBus<EventPKBattleStart>.Post();
        // First match: the rival ends below the player's 120.
        Assert.True(game.host.StepUntil(() => b.results.Count > 0, 10f));
        Assert.Equal([true], b.results);
        Assert.Equal(120, b.barPlayer.point);
        Assert.Equal(b.point.enemyPoint, b.barEnemy.point);
        // The rival's margin is drawn from 10 to 49, so with no wins booked yet its total lies
        // between 71 and 110.
        Assert.InRange(b.point.enemyPoint, 120 - 49, 120 - 10);
        // Four steps post one event for each side, making eight. The last step is the bonus one
        // and posts the player before the rival.
        Assert.Equal(8, b.points.Count);
        Assert.Equal(new[] { true, false }, b.points.Where(p => p.isBonus).Select(p => p.isPlayer));
        Assert.Empty(b.resultStarts);
        // Outlasts the completeDelay of 0.5 s that separates the decision from the start of the
        // result.
        game.host.Step(0.6f);
        Assert.Equal([true], b.resultStarts);
        Assert.Equal("120", b.barPlayer.text);
    }

    [Fact]
    public void Equal_totals_lose_and_the_bars_start_from_zero_in_every_match()
    {
        using var game = Host();
        using var b = new Battle(flight: 0.2f, count: 1);
        StaticBus<EventPKBattleStart>.Post();
        game.host.Step(2f);
        Assert.Equal([true], b.results);
        Assert.Equal(120, b.barPlayer.point);

        // Second match: the rival ends above, and the player levels it with plus points. A tie is a loss, and the
        // first match's points are gone.
        DataPlayer.pkWinCount = 1;
        // Without a cooldown the button accepts a click on every frame of the loop below.
        b.plus._cooldown = 0f;
        StaticBus<EventPKBattleStart>.Post();
        // No frame has run since the post, so the bars must be reset while the start event is
        // being handled.
        Assert.Equal(0, b.barPlayer.point);
        Assert.Equal(0, b.barEnemy.point);
        // A click is worth one point, so gap clicks level the totals: a rival at 150 against 120
        // takes 30 clicks.
        int gap = b.point.enemyPoint - b.point.playerPoint;
        Assert.InRange(gap, 10, 49);
        for (int i = 0; i < gap; i++)
        {
            Assert.True(b.plus.Click());
            game.host.Frame();
        }
        Assert.True(game.host.StepUntil(() => b.results.Count == 2, 10f));
        Assert.Equal(b.barEnemy.point, b.barPlayer.point);
        Assert.False(b.results[1]);
    }

    [Fact]
    public void Plus_points_count_when_landed_before_the_decision_are_rate_limited_and_stop_after_it()
    {
        using var game = Host(pointDelayResult: 0.5f);
        using var b = new Battle(flight: 0.1f, count: 2);
        DataPlayer.pkWinCount = 1;
        StaticBus<EventPKBattleStart>.Post();
        Assert.True(b.plus.Click());
        // The second click falls inside the 0.5 s cooldown. It is refused and must not call
        // showInterstitial either.
        Assert.False(b.plus.Click());
        Assert.Equal(1, b.interstitials);
        game.host.Step(0.6f);
        Assert.True(b.plus.Click());
        Assert.Equal(2, b.interstitials);
        Assert.True(game.host.StepUntil(() => b.results.Count > 0, 10f));
        // The base of 120 plus one point for each of the two accepted clicks.
        Assert.Equal(122, b.barPlayer.point);
        // After the decision the button takes nothing.
        game.host.Step(1f);
        // The full second just stepped has used up the cooldown, so this refusal comes from the
        // decided match.
        Assert.False(b.plus.Click());
        Assert.Equal(2, b.interstitials);
    }

    [Fact]
    public void Plus_points_still_flying_at_the_decision_land_afterwards_without_changing_it()
    {
        using var game = GameTestHost.Start();
        // The first step waits 2 s, which leaves room for all 60 clicks before any step is posted.
        game.Use(FactoryPK.Create(pointDelay: 2f, pointDelayResult: 0.1f, completeDelay: 0.5f));
        GameManager.pkPlayerCostume = new Dictionary<CostumeType, Costume?>();
        using var b = new Battle(flight: 0.2f, count: 1);
        // The second match: an outfit of 120 is below the threshold, so the rival ends 10 to 49 above.
        DataPlayer.pkWinCount = 1;
        b.plus._cooldown = 0f;
        // Clicks now need 10 s to land while steps still take 0.2 s, so the decision finds the
        // clicks in the air.
        b.plus.flightDuration = 10f;
        StaticBus<EventPKBattleStart>.Post();
        for (int i = 0; i < 60; i++)
        {
            Assert.True(b.plus.Click());
            game.host.Frame();
        }
        Assert.Empty(b.points);
        Assert.True(game.host.StepUntil(() => b.results.Count > 0, 3f));
        Assert.Equal([false], b.results);
        // Not one of the 60 clicks has landed, so the player loses with the outfit's points alone.
        Assert.Equal(120, b.barPlayer.point);

        game.host.Step(12f);
        // All 60 have landed: 120 + 60 = 180, above the rival's highest possible 169. The recorded
        // loss must stand all the same.
        Assert.Equal(180, b.barPlayer.point);
        Assert.True(b.barPlayer.point > b.barEnemy.point);
        Assert.Equal([false], b.results);
        Assert.Equal([false], b.resultStarts);
    }
}
