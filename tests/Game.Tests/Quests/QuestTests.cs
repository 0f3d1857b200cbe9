/*
 * Checks the quest rules below the screens: which quests are drawn, when a stored set is kept or
 * drawn anew, how progress counts and how descriptions are put together. A test of the stored set
 * starts a host, installs a catalogue with Use and then calls RuntimeInit, which keeps the stored
 * set if it fits and draws one otherwise. Restart plays a new launch on the saved data, after
 * which the catalogue and RuntimeInit are needed again. QuestManager, DataQuest and FactoryQuest
 * are reached statically, so their state belongs to the running host, and time comes from its
 * stepped clock.
 */
using Engine;

namespace Game.Tests;

public class QuestTests
{
    private const double Refresh = 10;

    /// <summary>Three groups of six; quest ids are group × 100 + position.</summary>
    private static FactoryQuest ThreeGroupsOfSix(double refresh = Refresh)
    {
        QuestType[] kinds = [QuestType.PKPlay, QuestType.PKWin, QuestType.GachaSpin, QuestType.AdsReward, QuestType.PhotographSave, QuestType.GiftUnlock];
        var configs = new List<QuestConfig>();
        var groups = new List<QuestConfigGroup>();
        for (int g = 1; g <= 3; g++)
        {
            var group = new List<QuestConfig>();
            for (int i = 0; i < 6; i++)
            {
                // Group 2, position 3 gives id 203: AdsReward, goal 2, paying 100. The hundreds of
                // an id thus tell its group, which the first draw test reads back with id / 100.
                var config = new QuestConfig(g * 100 + i, kinds[i], conditionCount: g, rewardCount: 50 * g);
                configs.Add(config);
                group.Add(config);
            }
            groups.Add(new QuestConfigGroup(group, $"g{g}"));
        }
        return new FactoryQuest(configs, groups, refresh);
    }

    private static GameTestHost Start(FactoryQuest catalogue, string? dataPath = null)
    {
        var game = GameTestHost.Start(dataPath);
        game.Use(catalogue);
        return game;
    }

    private static List<int> CurrentIds() => QuestManager.questCurrent.Select(q => q.id).ToList();

    [Fact]
    public void The_first_start_draws_four_quests_from_each_group_in_order_and_saves_the_draw()
    {
        using var game = Start(ThreeGroupsOfSix());
        QuestManager.RuntimeInit();

        List<int> ids = CurrentIds();
        Assert.Equal(12, ids.Count);
        Assert.Equal(12, ids.Distinct().Count());
        // The first four ids must come from group 1, the next four from group 2 and the last four
        // from group 3; integer division turns 105 into 1.
        for (int g = 0; g < 3; g++)
            Assert.All(ids.Skip(g * 4).Take(4), id => Assert.Equal(g + 1, id / 100));
        Assert.Equal(ids, DataQuest.questIds);
        Assert.All(ids, id => Assert.Equal(0, DataQuest.Get(id)!.progressCount));
        // Exact equality holds because the clock stands still between steps.
        Assert.Equal(Time.utcNow, DataQuest.time);
        Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataQuest")));
        // The empty set of a first start does not fit the catalogue: that is what triggers the first draw.
        Assert.True(Log.Contains(QuestManager.InvalidCountMessage));
    }

    [Fact]
    public void The_draw_replays_with_the_seed_and_differs_between_seeds()
    {
        // The host is disposed at the end of each draw, before another seed starts one, as the
        // managers it fills are static.
        static List<int> Draw(int seed)
        {
            using var game = GameTestHost.Start(seed: seed);
            game.Use(ThreeGroupsOfSix());
            QuestManager.RuntimeInit();
            return CurrentIds();
        }
        Assert.Equal(Draw(5), Draw(5));
        // Two seeds may happen to draw the same list, so one differing seed among 6 to 11 is
        // enough.
        Assert.Contains(Enumerable.Range(6, 6), seed => !Draw(seed).SequenceEqual(Draw(5)));
    }

    [Fact]
    public void A_valid_stored_set_survives_a_restart_with_its_order_and_progress()
    {
        using var game = Start(ThreeGroupsOfSix());
        QuestManager.RuntimeInit();
        List<int> ids = CurrentIds();
        QuestManager.AddProgress(QuestType.PKPlay, 1);
        // Each group has one PKPlay quest and draws four of its six, so between none and three of
        // them just counted; the snapshot by id holds in each case.
        var before = ids.ToDictionary(id => id, id => DataQuest.Get(id)!.progressCount);

        game.Restart(TimeSpan.FromSeconds(3));
        game.Use(ThreeGroupsOfSix());
        // The first start logged its empty set, and that line would spoil the check below.
        Log.ClearCaptured();
        QuestManager.RuntimeInit();

        Assert.Equal(ids, CurrentIds());
        Assert.All(ids, id => Assert.Equal(before[id], DataQuest.Get(id)!.progressCount));
        Assert.False(Log.Contains("Invalid quest"));
    }

    [Fact]
    public void The_set_is_drawn_anew_once_refreshDuration_has_passed_on_the_stepped_clock()
    {
        using var game = Start(ThreeGroupsOfSix());
        QuestManager.RuntimeInit();
        DateTime drawn = DataQuest.time;
        // Seven marks each quest of the old set: it has to survive the early UpdateQuests and be 0
        // after the late one.
        foreach (int id in CurrentIds())
            DataQuest.Get(id)!.AddProgress(7);

        game.host.Step(9.5f);
        Assert.False(QuestManager.IsReadyToRefresh());
        Assert.InRange(QuestManager.GetTimeRemain(), 0.49f, 0.51f);
        QuestManager.UpdateQuests();
        Assert.Equal(drawn, DataQuest.time);
        Assert.All(CurrentIds(), id => Assert.Equal(7, DataQuest.Get(id)!.progressCount));

        // Now the full ten seconds are up and the set counts as due with about 0 left; the range
        // allows for rounding in the added steps.
        game.host.Step(0.5f);
        Assert.True(QuestManager.IsReadyToRefresh());
        Assert.InRange(QuestManager.GetTimeRemain(), -0.01f, 0.01f);
        Log.ClearCaptured();
        QuestManager.UpdateQuests();
        Assert.Equal(Time.utcNow, DataQuest.time);
        Assert.Equal(12, DataQuest.questIds.Count);
        Assert.Equal(DataQuest.questIds, CurrentIds());
        Assert.All(CurrentIds(), id => Assert.Equal(0, DataQuest.Get(id)!.progressCount));
        Assert.False(Log.Contains("Invalid quest"), "a refresh by time is not an invalid set");
        Assert.False(QuestManager.IsReadyToRefresh());
    }

    public static TheoryData<string, string> DamagedSets => new()
    {
        { "one missing", QuestManager.InvalidCountMessage },
        { "one extra", QuestManager.InvalidCountMessage },
        { "unknown id", QuestManager.InvalidIdMessage },
    };

    [Theory]
    [MemberData(nameof(DamagedSets))]
    public void A_stored_set_that_does_not_fit_the_catalogue_is_logged_and_drawn_anew(string damage, string message)
    {
        using var game = Start(ThreeGroupsOfSix());
        QuestManager.RuntimeInit();
        List<int> ids = CurrentIds();
        DataQuest.ClearQuestData();
        // "one missing" stores 11 ids. The unknown id takes the place of the twelfth, so the count
        // is still 12 and it is the look-up of 9999 that fails.
        List<int> stored = damage switch
        {
            "one missing" => ids.Take(11).ToList(),
            "one extra" => [.. ids, ids.Contains(105) ? 205 : 105],
            _ => [.. ids.Take(11), 9999],
        };
        foreach (int id in stored)
            DataQuest.Save(id);
        // Progress of 3 on a stored id would show if the old set were kept; the new draw must
        // start from 0.
        DataQuest.Get(stored[0])!.AddProgress(3);

        game.Restart(TimeSpan.FromSeconds(1));
        game.Use(ThreeGroupsOfSix());
        Log.ClearCaptured();
        QuestManager.RuntimeInit();

        Assert.True(Log.Contains(message, LogLevel.Warning), message);
        Assert.Equal(12, DataQuest.questIds.Count);
        Assert.DoesNotContain(9999, DataQuest.questIds);
        Assert.All(DataQuest.questIds, id => Assert.Equal(0, DataQuest.Get(id)!.progressCount));
        Assert.True(QuestManager.IsValidQuest());
    }

    [Fact]
    public void Short_groups_and_quests_in_two_groups_do_not_invalidate_the_stored_set_at_every_start()
    {
        // Ids run from 1 while the list counts from 0, so q[5] is quest 6. Quest 12 is in no
        // group.
        var q = Enumerable.Range(1, 12).Select(i => new QuestConfig(i, QuestType.PKPlay, 1, 10)).ToList();
        FactoryQuest Catalogue() => new(
            [.. q, new QuestConfig(3, QuestType.GachaSpin, 1, 10)], // id 3 authored twice
            [
                new QuestConfigGroup(q.Take(6), "full"),          // 1 … 6
                new QuestConfigGroup([q[5], q[6], q[7]], "overlap"), // 6 is already in "full"
                new QuestConfigGroup([q[8], q[9], q[10]], "short"),
            ],
            Refresh);

        FactoryQuest catalogue = Catalogue();
        Assert.Contains(catalogue.problems, p => p.Contains("quest id 3 appears twice"));
        Assert.Contains(catalogue.problems, p => p.Contains("quest 6 is in group 'full' and again in group 'overlap'"));
        Assert.Contains(catalogue.problems, p => p.Contains("group 'short' has 3 quests"));

        using var game = Start(catalogue);
        // The full group gives 4 of its 6, the overlapping one gives 7 and 8 because quest 6
        // belongs to the group before it, and the short one gives its 3. A stored set is judged by
        // this 9 and not by four per group, or 12, which would throw the set away at every start.
        Assert.Equal(4 + 2 + 3, FactoryQuest.drawCount);
        // Of two entries with one id the first counts, here PKPlay and not GachaSpin.
        Assert.Equal(QuestType.PKPlay, FactoryQuest.GetConfig(3)!.type);
        QuestManager.RuntimeInit();
        Assert.Equal(9, DataQuest.questIds.Count);
        Assert.Contains(7, DataQuest.questIds);
        Assert.Contains(8, DataQuest.questIds);
        int first = DataQuest.questIds[0];
        DataQuest.Get(first)!.AddProgress(1);

        game.Restart(TimeSpan.FromSeconds(2));
        game.Use(Catalogue());
        Log.ClearCaptured();
        QuestManager.RuntimeInit();
        Assert.False(Log.Contains("Invalid quest"));
        Assert.Equal(1, DataQuest.Get(first)!.progressCount);
        Assert.Equal(9, QuestManager.questCurrent.Count);
    }

    [Fact]
    public void A_draw_time_in_the_future_counts_as_now_so_the_set_lasts_its_normal_time()
    {
        using var game = Start(ThreeGroupsOfSix());
        QuestManager.RuntimeInit();
        List<int> ids = CurrentIds();
        DataQuest.Get(ids[0])!.AddProgress(2);
        // Taken as it stands, this date would hold the set for 30 days and ten seconds.
        DataQuest.time = Time.utcNow.AddDays(30);

        // The question itself moves a future draw time back to now, so it must come before the
        // time is read; ten full seconds then remain, and the progress of 2 is kept.
        Assert.False(QuestManager.IsReadyToRefresh());
        Assert.Equal(Time.utcNow, DataQuest.time);
        Assert.Equal((float)Refresh, QuestManager.GetTimeRemain());
        QuestManager.UpdateQuests();
        Assert.Equal(2, DataQuest.Get(ids[0])!.progressCount);

        game.host.Step((float)Refresh);
        Assert.True(QuestManager.IsReadyToRefresh());
        QuestManager.UpdateQuests();
        Assert.All(DataQuest.questIds, id => Assert.Equal(0, DataQuest.Get(id)!.progressCount));
    }

    /// <summary>Two groups of exactly four, so every grouped quest is current; quest 9 is in no group.</summary>
    private static FactoryQuest CountingCatalogue()
    {
        // c[..4] holds ids 1 to 4 and c[4..8] ids 5 to 8, so c[8], quest 9, stays out of both.
        var c = new[]
        {
            new QuestConfig(1, QuestType.PKPlay, 3, 10),
            new QuestConfig(2, QuestType.PKWin, 1, 10),
            new QuestConfig(3, QuestType.CostumeUnlock, 2, 10, CostumeType.Earring_L),
            new QuestConfig(4, QuestType.CostumeUnlock, 1, 10, CostumeType.Hair),
            new QuestConfig(5, QuestType.PKPlay, 2, 10),
            new QuestConfig(6, QuestType.GachaSpin, 1, 10),
            new QuestConfig(7, QuestType.PhotographSave, 1, 10),
            new QuestConfig(8, QuestType.CostumeUnlock, 1, 10, CostumeType.Earring_R),
            new QuestConfig(9, QuestType.PKPlay, 1, 10),
        };
        return new FactoryQuest(c, [new QuestConfigGroup(c[..4]), new QuestConfigGroup(c[4..8])], Refresh);
    }

    [Fact]
    public void Progress_counts_into_current_quests_only_without_a_cap()
    {
        using var game = Start(CountingCatalogue());
        QuestManager.RuntimeInit();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], DataQuest.questIds.Order());
        // Indexed by kind in catalogue order, the ninth (not drawn) too.
        Assert.Equal([1, 5, 9], QuestManager._questDict[QuestType.PKPlay].Select(q => q.id));

        for (int i = 0; i < 5; i++)
            QuestManager.AddProgress(QuestType.PKPlay, 1);
        // Quests 1 and 5 have goals 3 and 2, yet both run on to 5. Quest 9 is of the same kind but
        // was not drawn: it has no stored entry, and asking whether it can be claimed answers
        // false.
        Assert.Equal(5, DataQuest.Get(1)!.progressCount);
        Assert.Equal(5, DataQuest.Get(5)!.progressCount);
        Assert.True(FactoryQuest.GetConfig(1)!.isRewadyToClaim);
        Assert.Null(DataQuest.Get(9));
        Assert.False(FactoryQuest.GetConfig(9)!.isRewadyToClaim);

        // No quest here has these kinds, so neither call may create an entry or move a counter.
        QuestManager.AddProgress(QuestType.CosplayPlay, 1);
        QuestManager.AddProgress(QuestType.Unset, 1);
        Assert.Equal(8, DataQuest.questIds.Count);
        Assert.All(new[] { 2, 3, 4, 6, 7, 8 }, id => Assert.Equal(0, DataQuest.Get(id)!.progressCount));

        // With a slot given the slot must match too: Hair reaches quest 4, Shirt reaches none, and
        // quest 3 waits for Earring_L.
        QuestManager.AddProgress(QuestType.CostumeUnlock, CostumeType.Hair, 1);
        QuestManager.AddProgress(QuestType.CostumeUnlock, CostumeType.Shirt, 1);
        Assert.Equal(1, DataQuest.Get(4)!.progressCount);
        Assert.Equal(0, DataQuest.Get(3)!.progressCount);
        // Without a slot every quest of the kind counts, whatever its slot.
        QuestManager.AddProgress(QuestType.CostumeUnlock, 1);
        Assert.Equal(2, DataQuest.Get(4)!.progressCount);
    }

    [Fact]
    public void Unlocking_either_earring_counts_for_the_left_earring_quest_every_time()
    {
        using var game = Start(CountingCatalogue());
        QuestManager.RuntimeInit();
        var right = new Costume("earring_r/star_drop", CostumeType.Earring_R, CostumeCharacterType.Default);
        var left = new Costume("earring_l/star_drop", CostumeType.Earring_L, CostumeCharacterType.Default);

        // A right earring reports the left slot, so quest 3 counts it and quest 8, which asks for
        // the right one, stays at 0. Two right unlocks and one left make 3.
        right.Unlock();
        Assert.Equal(1, DataQuest.Get(3)!.progressCount);
        right.Unlock(); // callers check the lock; the item itself reports every unlock
        left.Unlock();
        Assert.Equal(3, DataQuest.Get(3)!.progressCount);
        Assert.Equal(0, DataQuest.Get(8)!.progressCount);
        Assert.True(right.data.isUnlocked);
        Assert.True(left.data.isUnlocked);
    }

    [Fact]
    public void Completing_all_quests_adds_99999_to_every_current_one_claimed_or_not()
    {
        using var game = Start(CountingCatalogue());
        QuestManager.RuntimeInit();
        DataQuest.Get(6)!.AddProgress(1);
        DataQuest.Get(6)!.Claim();
        QuestManager.CompleteAllQuest();
        Assert.Equal(100000, DataQuest.Get(6)!.progressCount);
        Assert.True(DataQuest.Get(6)!.isClaimed);
        Assert.All(new[] { 1, 2, 3, 4, 5, 7, 8 }, id => Assert.Equal(99999, DataQuest.Get(id)!.progressCount));
        Assert.Null(DataQuest.Get(9));
        // Together with the call above this adds 30001 × 99999, about 3.0 billion, beyond the
        // 2147483647 an int holds. The counter has to stop there; wrapped round, it would go
        // negative and the quest would fall short of its goal.
        for (int i = 0; i < 30000; i++)
            QuestManager.CompleteAllQuest();
        Assert.Equal(int.MaxValue, DataQuest.Get(6)!.progressCount);
    }

    [Fact]
    public void The_shipped_catalogue_has_three_clean_groups_covering_every_reported_kind_in_four_languages()
    {
        using var game = GameTestHost.Start();
        FactoryQuest shipped = GameTuning.Load<FactoryQuest>()!;
        Assert.NotNull(shipped);
        Assert.Empty(shipped.problems);
        Assert.False(Log.Contains("tuning/Game.FactoryQuest"), "the tuning file reads without warnings");
        Assert.InRange(FactoryQuest.configGroups.Count, 2, 3);
        Assert.All(FactoryQuest.configGroups, g => Assert.True(g.configs.Count >= 6, $"group '{g.name}' has {g.configs.Count}"));
        Assert.True(FactoryQuest.refreshDuration > 0);

        var reported = Enum.GetValues<QuestType>().Where(t => t != QuestType.Unset);
        // Kinds are gathered from the groups and not from the whole list, as a quest in no group
        // is not drawn.
        var kinds = FactoryQuest.configGroups.SelectMany(g => g.configs).Select(c => c.type).ToHashSet();
        Assert.All(reported, t => Assert.Contains(t, kinds));
        Assert.All(FactoryQuest.configs.Where(c => c.type == QuestType.CostumeUnlock), c =>
        {
            Assert.NotEqual(CostumeType.Unset, c.costumeType);
            Assert.NotEqual(CostumeType.Earring_R, c.costumeType); // unlocks of both earrings report the left one
        });

        foreach (QuestConfig config in FactoryQuest.configs)
        {
            Assert.NotEmpty(config.descriptionLocalizedStrings);
            foreach (string language in QuestTexts.languages)
            {
                foreach (string key in config.descriptionLocalizedStrings)
                    Assert.True(QuestTexts.Has(key, language), $"{key} has no {language} text");
                string text = config.GetDescription(language);
                // The goal's number has to appear in the text, and a left-over brace would betray
                // a placeholder that was not filled.
                Assert.Contains(config.conditionCount.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
                Assert.DoesNotContain("{", text);
            }
        }
        QuestTexts.language = "ko";
        Assert.Equal(QuestTexts.Get("quest.1001", "ko"), FactoryQuest.GetConfig(1001)!.description);
        Assert.NotEqual(FactoryQuest.GetConfig(1001)!.GetDescription("en"), FactoryQuest.GetConfig(1001)!.description);
    }

    [Fact]
    public void Descriptions_fill_the_format_with_texts_in_order_and_fall_back_to_english_then_the_key()
    {
        using var game = GameTestHost.Start();
        QuestTexts.Use(new()
        {
            ["en"] = new() { ["a"] = "Win", ["b"] = "3 times", ["only.en"] = "English" },
            ["vi"] = new() { ["a"] = "Thắng", ["b"] = "3 lần" },
        });
        var config = new QuestConfig(1, QuestType.PKWin, 3, 10, CostumeType.Unset, "{0} {1}!", "a", "b");
        Assert.Equal("Win 3 times!", config.GetDescription("en"));
        Assert.Equal("Thắng 3 lần!", config.GetDescription("vi"));
        // There is no ja table at all, so English is used; in the next check vi has a table but
        // lacks the key, and falls back for that key alone.
        Assert.Equal("Win 3 times!", config.GetDescription("ja"));
        Assert.Equal("English", new QuestConfig(2, QuestType.PKWin, 1, 1, CostumeType.Unset, "{0}", "only.en").GetDescription("vi"));
        Assert.Equal("missing.key", new QuestConfig(3, QuestType.PKWin, 1, 1, CostumeType.Unset, "{0}", "missing.key").GetDescription("en"));
        // Two placeholders and one text cannot be filled, and the format comes back as written
        // instead of an exception.
        Assert.Equal("{0} {1}", new QuestConfig(4, QuestType.PKWin, 1, 1, CostumeType.Unset, "{0} {1}", "a").GetDescription("en"));
    }
}
