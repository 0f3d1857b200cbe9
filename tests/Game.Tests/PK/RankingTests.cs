/*
 * Checks the ranking arithmetic and the rewards tied to it: a player's place in a ladder, the
 * window of rows shown for a climb, the milestone bar, and the coins and costume of a gift. The
 * ladder tests are plain calculations on lists built by Ladder and need no game host. The animated
 * climb and the gift test start a host, because they need stepped time or saved records.
 */
using Engine;

namespace Game.Tests;

public class RankingTests
{
    /// <summary>
    /// Builds rivals in the order given. Callers pass points from high to low, as a ladder is
    /// ordered; names run r0, r1 and so on.
    /// </summary>
    private static List<RankingData> Ladder(params int[] points) =>
        points.Select((p, i) => new RankingData("r" + i, "vn", p, i)).ToList();

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(500, 0)]
    [InlineData(499, 1)]
    [InlineData(400, 1)]
    [InlineData(399, 3)]
    [InlineData(300, 3)]
    [InlineData(1, 4)]
    public void A_player_stands_above_rivals_with_the_same_points_and_below_all_is_n_plus_one(int point, int index)
    {
        // The index counts rivals with strictly more points. In this ladder 400 has one rival
        // above and gives 1, 399 has three and gives 3, and 1 point has all four and gives 4, one
        // past the last rival.
        List<RankingData> ladder = Ladder(500, 400, 400, 300);
        Assert.Equal(index, RankingList.GetIndex(ladder, point));
        Assert.Equal("#" + (index + 1), RankingList.FormatRank(RankingList.GetIndex(ladder, point)));
    }

    [Theory]
    // ladder size, padding, old, new points -> start, old row, new row, ladder rows
    [InlineData(20, 6, 1000, 1000, 6, 3, 3, 6)]
    [InlineData(20, 6, 950, 1350, 3, 7, 3, 10)]
    [InlineData(20, 6, 50, 150, 13, 6, 5, 7)]
    [InlineData(20, 6, 1020, 2000, 0, 9, 0, 15)]
    [InlineData(20, 6, 0, 0, 14, 5, 5, 6)]
    [InlineData(20, 7, 0, 0, 14, 5, 5, 6)]
    [InlineData(20, 6, 0, 1960, 0, 19, 0, 20)]
    [InlineData(1, 6, 0, 5000, 0, 0, 0, 1)]
    [InlineData(1, 6, -5, -5, 0, 1, 1, 1)]
    [InlineData(1, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0, 6, 0, 10, 0, 0, 0, 0)]
    public void The_window_of_rows_stays_inside_the_ladder_and_holds_both_places(int n, int padding, int oldPoint, int newPoint,
        int start, int oldRow, int newRow, int rows)
    {
        // Points 1900, 1800, ... 0 for n = 20; index i has 1900 - 100 i.
        List<RankingData> ladder = Ladder(Enumerable.Range(0, n).Select(i => (n - 1 - i) * 100).ToArray());
        // Half the padding, rounded down, goes on each side of the two places, and a window that
        // overruns an end slides back. For 50 to 150 points the places are 19 and 18; three rows
        // each side would cover 15 up to 22, so it moves by 2 to start at 13 and end at 20. That
        // gives 7 rows, with the player at row 6 and then row 5.
        RankingWindow w = RankingList.GetWindow(ladder, oldPoint, newPoint, padding);
        Assert.Equal((start, oldRow, newRow, rows), (w.startRankIndex, w.playerOldIndex, w.playerNewIndex, w.ladderRowCount));
        Assert.InRange(w.startRankIndex + w.ladderRowCount, 0, n);
        // The player's own row is added at the old place, so the list holds an entry for that
        // index even when the ladder is empty.
        List<RankingData> datas = RankingList.ConstructDatas(ladder, w, new RankingData("me", "vn", oldPoint, 0));
        Assert.Equal(w.rowCount, datas.Count);
        Assert.Equal("me", datas[w.playerOldIndex].name);
        Assert.InRange(w.ScrollPosition(w.playerNewIndex), 0f, 1f);
        // Very short lists leave no distance to scroll, and dividing by that distance would give
        // NaN; the cases with 0 and 1 rivals cover this.
        Assert.False(float.IsNaN(w.ScrollPosition(w.playerOldIndex)));
    }

    [Theory]
    // rank index (0-based), step, items -> ranks, opened, progress at the rank
    [InlineData(236, 10, 5, new[] { 230, 220, 210, 200, 190 }, new bool[] { false, false, false, false, false }, 0.06f)]
    [InlineData(14, 10, 5, new[] { 40, 30, 20, 10, 1 }, new bool[] { true, true, true, false, false }, 0.714285f)]
    [InlineData(5000, 10, 5, new[] { 990, 980, 970, 960, 950 }, new bool[] { false, false, false, false, false }, 0f)]
    [InlineData(-3, 10, 3, new[] { 20, 10, 1 }, new bool[] { true, true, true }, 1f)]
    [InlineData(9, 0, 2, new[] { 0, 1 }, new bool[] { false, false }, 1f)]
    public void The_milestone_bar_lists_the_ranks_ahead_and_its_progress(int rankIndex, int step, int count, int[] ranks, bool[] opened, float progress)
    {
        // Progress runs from one step before the first milestone to the last one. Index 236 is
        // rank 237, the bar spans 240 to 190, and (240 - 237) / 50 is 0.06. Near the top the last
        // milestone is 1 instead of 0: index 14 is rank 15, the span is 50 to 1, and 35 / 49 is
        // 0.714.
        var m = new RankingMilestone(count, step);
        m.Init(rankIndex);
        Assert.Equal(ranks, m.items.Select(i => i.rank));
        Assert.Equal(opened, m.items.Select(i => i.isOpened));
        Assert.Equal(progress, m.progress, 3);
        // A bar without milestones reports zero progress.
        Assert.Equal(0f, new RankingMilestone(0, 10).GetProgress(3));
    }

    [Fact]
    public void One_climb_past_two_milestones_opens_only_the_better_and_reports_one_gift()
    {
        using var game = GameTestHost.Start();
        var m = new RankingMilestone(5, 10, duration: 0.5f);
        m.Init(236);
        var done = new List<bool>();
        m.eventComplete += done.Add;
        // Rank 237 climbs to 206 and passes 230, 220 and 210. Just the best of these, the third
        // item, is opened, and a single completion with true is reported.
        m.Construct(236, 205);
        game.host.Step(1f);
        Assert.Equal([true], done);
        Assert.Equal(new[] { false, false, true, false, false }, m.items.Select(i => i.isOpened));
        Assert.Equal(m.GetProgress(205), m.progress);

        // No milestone passed, and no move at all.
        m.Init(236);
        // Rank 233 has not reached 230, so the climb completes with false.
        m.Construct(236, 232);
        game.host.Step(1f);
        // Equal ranks have nothing to animate, so completion is reported inside the call, without
        // a step of the host.
        m.Construct(100, 100);
        Assert.Equal([true, false, false], done);
    }

    [Fact]
    public void A_shown_climb_is_settled_and_a_gift_pays_coins_and_saves_them()
    {
        using var game = GameTestHost.Start(seed: 4);
        // Two writes are needed: the second one moves the 100 into pointLast, which leaves an
        // unsettled climb from 100 to 400.
        DataResources.point = 100;
        DataResources.point = 400;
        Assert.Equal(100, DataResources.pointLast);
        RankingList.SettleClimb();
        Assert.Equal(400, DataResources.pointLast);
        Assert.Equal(400, DataResources.point);

        // Every shipped item is free until price rows arrive: nothing is left to give but the coins.
        int coins = DataResources.coin.value;
        // ConstructReward pays the coins itself; the returned value just tells what was given.
        RankingGift.Reward onlyCoins = RankingGift.ConstructReward();
        Assert.Null(onlyCoins.costume);
        Assert.Equal(coins + onlyCoins.coins, DataResources.coin.value);
        // Lock them so the gift has a costume to give.
        CostumeManager.ApplyPrices(CostumeManager.costumes.Select(c => (c.skin, CostumePrice.reward)));
        var seen = new HashSet<int>();
        // Repeated draws show that each coin amount turns up and that no other does. The coin
        // balance is compared on every round, so a payment that differs from the reported amount
        // is caught at once.
        for (int i = 0; i < 40; i++)
        {
            int before = DataResources.coin.value;
            RankingGift.Reward r = RankingGift.ConstructReward();
            Assert.Equal(before + r.coins, DataResources.coin.value);
            seen.Add(r.coins);
        }
        Assert.Equal(new HashSet<int> { 200, 250, 300 }, seen);
        Assert.True(File.Exists(GameTestHost.BlockPath(DataResources.fileName)));
        string costumeFile = GameTestHost.BlockPath(DataCostume.fileName);
        // The file's bytes are read before the next gift, so a costume that was unlocked in memory
        // but not written would leave them equal and fail the check.
        byte[] costumeBytes = File.ReadAllBytes(costumeFile);
        Assert.NotNull(RankingGift.ConstructReward().costume);
        Assert.NotEqual(costumeBytes, File.ReadAllBytes(costumeFile)); // the gift costume is on disk at once
        Assert.Equal("x250", RankingGift.FormatCoins(250));
    }
}
