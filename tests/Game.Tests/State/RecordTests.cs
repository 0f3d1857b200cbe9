/*
 * Covers the saved records as a whole: their first-run defaults, a full save and load, the loading
 * of older data, and the rules of single records such as resources, archive, quests and costumes.
 * The tests work through static members, so each one starts its own GameTestHost and uses Restart
 * to drop the state in memory and read the files again. A record is loaded when first used, and
 * one left unused gets no file. Several tests depend on this, either to place a file before the
 * first read or to see a default computed from another record.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests;

public class RecordTests
{
    /// <summary>
    /// Expected file names, one per record. The first-run test checks each name and also the total,
    /// so a record added to the game has to be added here too.
    /// </summary>
    private static readonly string[] s_twelve =
    [
        "Game.DataArchive", "Game.DataCosplay", "Game.DataCostume", "Game.DataDailyReward", "Game.DataGacha", "Game.DataMaster",
        "Game.DataMilestone", "Game.DataPlayer", "Game.DataQuest", "Game.DataResources", "Game.DataSettings", "Game.DataShop",
    ];

    private static void TouchAll()
    {
        _ = DataPlayer.instance; _ = DataResources.instance; _ = DataSettings.instance; _ = DataMaster.instance;
        _ = DataCostume.instance; _ = DataCosplay.instance; _ = DataArchive.instance; _ = DataQuest.instance;
        _ = DataMilestone.instance; _ = DataGacha.instance; _ = DataDailyReward.instance; _ = DataShop.instance;
    }

    [Fact]
    public void A_first_run_has_exactly_the_defaults_and_the_first_pause_writes_one_file_per_record()
    {
        using var game = GameTestHost.Start();
        // Read once and later compared for exact equality with the quest and gacha times, which
        // holds only while the host's clock stands still between the reads.
        DateTime now = Time.utcNow;

        Assert.Equal("Player", DataPlayer.name.value);
        Assert.Equal(0, DataPlayer.avatarIndex.value);
        Assert.Equal(0, DataPlayer.rankingPoint);
        Assert.Equal(0, DataPlayer.pkWinCount);
        Assert.Equal(0, DataPlayer.pkLoseCount);
        Assert.Equal(0, DataPlayer.pkMatchCount);
        Assert.Empty(DataPlayer.pkCostumes);

        Assert.Equal(0, DataResources.coin.value);
        Assert.Equal(0, DataResources.gem.value);
        Assert.Equal(0, DataResources.point);
        Assert.Equal(0, DataResources.pointLast);
        Assert.Equal(3, DataResources.costumeChoiceShuffle.value);
        Assert.Equal(5, DataResources.costumeChoiceReset.value);

        Assert.Equal(1f, DataSettings.soundVolume.value);
        Assert.Equal(1f, DataSettings.musicVolume.value);
        Assert.True(DataSettings.vibration.value);

        Assert.False(DataMaster.adRewardSkip.value);
        Assert.False(DataMaster.adInterSkip.value);
        Assert.False(DataMaster.uiHidden.value);
        Assert.False(DataMaster.ratingDone);
        Assert.False(DataMaster.tutorialPK.value);

        Assert.Equal(-1, DataCostume.versionLocal.value);
        Assert.Equal(0, DataCostume.count);
        Assert.Equal(-1, DataCosplay.versionLocal.value);
        Assert.Equal(0, DataArchive.count);
        Assert.Equal(0, DataArchive.index);
        Assert.Empty(DataQuest.questIds);
        Assert.Equal(now, DataQuest.time);
        Assert.Equal(0, DataMilestone.point);
        Assert.Equal(5 / 2, DataGacha.rollCount.value); // shipped rollMaxCount is 5
        Assert.Equal(now, DataGacha.rollFreeTime);
        Assert.Equal(DateTime.MinValue, DataDailyReward.time);
        // DateTime equality compares ticks and ignores Kind, so the line above would pass for a
        // time of another kind.
        Assert.Equal(DateTimeKind.Utc, DataDailyReward.time.Kind);
        Assert.Equal(0, DataDailyReward.index);
        Assert.Equal(0, DataShop.rewardCoinTime.Ticks);
        Assert.Equal(0, DataShop.rewardCoinIndex);

        // Every record has been read by now, yet no directory exists: reading defaults writes
        // nothing, and the pause is what creates the files.
        Assert.False(Directory.Exists(KDataHelper.rootPath));
        game.host.Pause(true);
        foreach (string file in s_twelve)
            Assert.True(File.Exists(GameTestHost.BlockPath(file)), file);
        // The total shows that the pause leaves no extra file beside the twelve.
        Assert.Equal(s_twelve.Length, Directory.GetFiles(KDataHelper.rootPath).Length);
    }

    [Fact]
    public void Every_field_of_every_record_round_trips_through_a_real_save_and_load()
    {
        using var game = GameTestHost.Start();
        // The added ticks are 0.1234567 seconds, so a format that rounds times to milliseconds
        // would fail the comparisons after the restart.
        var drawn = new DateTime(2026, 3, 1, 8, 30, 15, DateTimeKind.Utc).AddTicks(1234567);

        DataPlayer.name.value = "Velvet Ngọc 벨벳 ベルベット";
        DataPlayer.avatarIndex.value = 6;
        DataPlayer.rankingPoint = 410;
        DataPlayer.pkWinCount = 12;
        DataPlayer.pkLoseCount = 7;
        DataPlayer.pkCostumes = ["hair/bob_rose", "eyes/round_plum"];
        DataResources.coin.value = 1234;
        DataResources.gem.value = 56;
        DataResources.point = 789;
        // Zero is stored where the default is 3. It must come back as 0 and not be taken for a
        // missing value; the music volume and vibration below test the same with 0 and false.
        DataResources.costumeChoiceShuffle.value = 0;
        DataResources.costumeChoiceReset.value = 9;
        DataSettings.soundVolume.value = 0.25f;
        DataSettings.musicVolume.value = 0f;
        DataSettings.vibration.value = false;
        DataMaster.adRewardSkip.value = true;
        DataMaster.adInterSkip.value = true;
        DataMaster.uiHidden.value = true;
        DataMaster.ratingDone = true;
        DataMaster.tutorialPK.value = false; // stored false beats the computed default (matches were played)
        DataCostume.versionLocal.value = 3;
        DataCostume.Get("hair/bob_rose").Unlock();
        // Setting a price creates the entry without unlocking it, which is checked again after the
        // restart.
        DataCostume.Get("shirt/sailor_navy").price = new CostumePrice(CostumePrice.Type.Gem, 300);
        DataCostume.Get("wing/angel_small").price = CostumePrice.reward;
        DataCosplay.versionLocal.value = 2;
        CosplayData cos = DataCosplay.Get(CostumeCharacterType.LibraryScholar);
        cos.Unlock();
        cos.Complete();
        cos.unlockProgress = 2;
        cos.price = new CosplayPrice(CosplayPrice.Type.Gem, 40);
        cos.index = 3;
        cos.costumes = ["dress/witch_crimson"];
        // Get is called just to create the entry. Has finds it after the restart, so an entry with
        // nothing but defaults is saved as well.
        DataCosplay.Get(CostumeCharacterType.StarlightIdol);
        // Setting position 1 of an empty archive also creates position 0 with defaults. That
        // explains the count of 2 and the filterAlpha of 1 expected below.
        DataArchive.Set(new ArchiveData { name = "Picnic", costumes = ["hat/sunhat_straw"], filterIndex = 4, filterAlpha = 0.5f, isFlip = true }, 1);
        // The index may equal the count, here 2 with entries 0 and 1, and is not pulled back on
        // load.
        DataArchive.index = 2;
        // Cleared first so that the list holds exactly the three ids saved next. They are neither
        // ascending nor descending, so any sorting on the way would show.
        DataQuest.ClearQuestData();
        foreach (int id in new[] { 3001, 1002, 2005 })
            DataQuest.Save(id);
        DataQuest.Get(1002)!.AddProgress(5);
        DataQuest.Get(1002)!.Claim();
        DataQuest.Get(2005)!.Notify();
        DataQuest.time = drawn;
        DataMilestone.Get(4).Claim();
        DataMilestone.Get(1);
        DataMilestone.point = 320;
        DataGacha.rollCount.value = 4;
        DataGacha.rollFreeTime = drawn.AddMinutes(5);
        DataDailyReward.time = drawn.AddDays(-1);
        DataDailyReward.index = 5;
        DataShop.rewardCoinTime = drawn.AddHours(2);
        DataShop.rewardCoinIndex = 3;

        // No Save is called in this test, so the values have to reach the disk by way of Restart
        // or before it.
        game.Restart();

        Assert.Equal("Velvet Ngọc 벨벳 ベルベット", DataPlayer.name.value);
        Assert.Equal(6, DataPlayer.avatarIndex.value);
        Assert.Equal(410, DataPlayer.rankingPoint);
        Assert.Equal(12, DataPlayer.pkWinCount);
        Assert.Equal(7, DataPlayer.pkLoseCount);
        Assert.Equal(["hair/bob_rose", "eyes/round_plum"], DataPlayer.pkCostumes);
        Assert.Equal(1234, DataResources.coin.value);
        Assert.Equal(56, DataResources.gem.value);
        Assert.Equal(789, DataResources.point);
        // Before the restart pointLast trailed at the value point had before 789. After a load
        // both start level.
        Assert.Equal(789, DataResources.pointLast);
        Assert.Equal(0, DataResources.costumeChoiceShuffle.value);
        Assert.Equal(9, DataResources.costumeChoiceReset.value);
        Assert.Equal(0.25f, DataSettings.soundVolume.value);
        Assert.Equal(0f, DataSettings.musicVolume.value);
        Assert.False(DataSettings.vibration.value);
        Assert.True(DataMaster.adRewardSkip.value);
        Assert.True(DataMaster.adInterSkip.value);
        Assert.True(DataMaster.uiHidden.value);
        Assert.True(DataMaster.ratingDone);
        Assert.False(DataMaster.tutorialPK.value);
        Assert.Equal(3, DataCostume.versionLocal.value);
        // Counted before any further Get, because looking up an unknown name adds an entry. The
        // three are those touched above.
        Assert.Equal(3, DataCostume.count);
        Assert.True(DataCostume.Get("hair/bob_rose").isUnlocked);
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 300), DataCostume.Get("shirt/sailor_navy").price);
        Assert.False(DataCostume.Get("shirt/sailor_navy").isUnlocked);
        Assert.Equal(CostumePrice.reward, DataCostume.Get("wing/angel_small").price);
        Assert.Equal(2, DataCosplay.versionLocal.value);
        cos = DataCosplay.Get(CostumeCharacterType.LibraryScholar);
        Assert.True(cos.isUnlocked);
        Assert.True(cos.isCompleted);
        Assert.Equal(2, cos.unlockProgress);
        Assert.Equal(new CosplayPrice(CosplayPrice.Type.Gem, 40), cos.price);
        Assert.Equal(3, cos.index);
        Assert.Equal(["dress/witch_crimson"], cos.costumes);
        Assert.True(DataCosplay.Has(CostumeCharacterType.StarlightIdol));
        Assert.Equal(2, DataArchive.count);
        Assert.Equal(2, DataArchive.index);
        ArchiveData kept = DataArchive.Get(1)!;
        Assert.Equal("Picnic", kept.name);
        Assert.Equal(["hat/sunhat_straw"], kept.costumes);
        Assert.Equal(4, kept.filterIndex);
        Assert.Equal(0.5f, kept.filterAlpha);
        Assert.True(kept.isFlip);
        Assert.Equal(1f, DataArchive.Get(0)!.filterAlpha);
        Assert.Equal([3001, 1002, 2005], DataQuest.questIds);
        Assert.Equal(5, DataQuest.Get(1002)!.progressCount);
        Assert.True(DataQuest.Get(1002)!.isClaimed);
        // Claiming and notifying are separate flags: 1002 was claimed but not notified, and 2005
        // was notified.
        Assert.False(DataQuest.Get(1002)!.isNotified);
        Assert.True(DataQuest.Get(2005)!.isNotified);
        Assert.Equal(drawn, DataQuest.time);
        Assert.True(DataMilestone.Get(4).isClaimed);
        Assert.False(DataMilestone.Get(1).isClaimed);
        Assert.Equal(320, DataMilestone.point);
        Assert.Equal(4, DataGacha.rollCount.value);
        Assert.Equal(drawn.AddMinutes(5), DataGacha.rollFreeTime);
        Assert.Equal(drawn.AddDays(-1), DataDailyReward.time);
        Assert.Equal(5, DataDailyReward.index);
        Assert.Equal(drawn.AddHours(2), DataShop.rewardCoinTime);
        Assert.Equal(3, DataShop.rewardCoinIndex);
    }

    [Fact]
    public void Maps_keep_the_order_keys_were_first_added_across_a_save_and_load()
    {
        using var game = GameTestHost.Start();
        // Unsorted on purpose, so that first-added order and numeric order give different lists.
        int[] ids = [3005, 1001, 2007, 1003, 3001];
        foreach (int id in ids)
            DataQuest.Save(id);
        string[] skins = ["z/last", "a/first", "m/middle"];
        foreach (string skin in skins)
            DataCostume.Get(skin);
        game.Restart();
        Assert.Equal(ids, DataQuest.questIds);
        // Clearing must also forget the old order, so a quest saved afterwards stands alone in the
        // list.
        DataQuest.ClearQuestData();
        DataQuest.Save(42);
        Assert.Equal([42], DataQuest.questIds);
    }

    // A cosplay record saved before the character sets got their present names: sets 2, 14 and 65, version 4.
    private const string CosplayRecordBeforeRename =
        "gqZfZGF0YXODAoarX2lzVW5sb2NrZWTDrF9pc0NvbXBsZXRlZMOvX3VubG9ja1Byb2dyZXNzAKZfcHJpY2WCpV90eXBlAqZfdmFsdWXMlqZfaW5kZXgAqV9jb3N0dW1lc5Kv"
        + "aGFpcl9pZG9sX2xpbGFjsWRyZXNzX2lkb2xfZnJpbGxzDoarX2lzVW5sb2NrZWTCrF9pc0NvbXBsZXRlZMKvX3VubG9ja1Byb2dyZXNzAqZfcHJpY2WCpV90eXBlAaZf"
        + "dmFsdWUDpl9pbmRleAGpX2Nvc3R1bWVzkEGGq19pc1VubG9ja2Vkw6xfaXNDb21wbGV0ZWTCr191bmxvY2tQcm9ncmVzcwCmX3ByaWNlgqVfdHlwZQOmX3ZhbHVlKKZf"
        + "aW5kZXgCqV9jb3N0dW1lc5CtX3ZlcnNpb25Mb2NhbAQ=";

    [Fact]
    public void A_cosplay_record_from_before_the_sets_were_renamed_loads_under_the_same_numbers()
    {
        using var game = GameTestHost.Start();
        // The file has to be in place before the record is first used, since a record that was
        // already loaded would not read it.
        Assert.False(DataCosplay.isLoaded);
        string path = GameTestHost.BlockPath(DataCosplay.fileName);
        // A first run has no save directory, and WriteAllBytes does not create one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Convert.FromBase64String(CosplayRecordBeforeRename));

        // This first read loads the file written above.
        Assert.Equal(4, DataCosplay.versionLocal.value);
        CosplayData idol = DataCosplay.Get(CostumeCharacterType.StarlightIdol);
        Assert.True(idol.isUnlocked);
        Assert.True(idol.isCompleted);
        Assert.Equal((new CosplayPrice(CosplayPrice.Type.Coin, 150), 0), (idol.price, idol.index));
        Assert.Equal(["hair_idol_lilac", "dress_idol_frills"], idol.costumes);
        CosplayData witch = DataCosplay.Get(CostumeCharacterType.MoonlightWitch);
        Assert.Equal((new CosplayPrice(CosplayPrice.Type.Reward, 3), 1, 2), (witch.price, witch.index, witch.unlockProgress));
        Assert.False(witch.isUnlocked);
        CosplayData scholar = DataCosplay.Get(CostumeCharacterType.LibraryScholar);
        Assert.Equal((new CosplayPrice(CosplayPrice.Type.Gem, 40), 2, true), (scholar.price, scholar.index, scholar.isUnlocked));
        // Has is used because Get would create the missing entry and so hide its absence.
        Assert.False(DataCosplay.Has(CostumeCharacterType.ShrineKeeper));
        // The older file must load as an ordinary one, with no repair or fallback reported in the
        // log.
        Assert.DoesNotContain(Log.captured, l => l.level >= LogLevel.Warning);
    }

    /// <summary>
    /// One match of either outcome is enough to set the flag: no wins and one loss already gives
    /// true.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(0, 1, true)]
    public void The_tutorial_flag_starts_from_the_matches_already_played(int wins, int losses, bool finished)
    {
        using var game = GameTestHost.Start();
        DataPlayer.pkWinCount = wins;
        DataPlayer.pkLoseCount = losses;
        game.Restart();
        // DataMaster was not used before the restart, so it has no file, and the flag read next is
        // computed from the player's win and loss counts.
        Assert.False(File.Exists(GameTestHost.BlockPath("Game.DataMaster")));
        Assert.Equal(finished, DataMaster.tutorialPK.value);
    }

    [Fact]
    public void Ranking_points_start_from_the_older_player_field_and_pointLast_trails_the_accessor()
    {
        using var game = GameTestHost.Start();
        DataPlayer.rankingPoint = 250;
        game.Restart();
        // With no resources file the points are taken from DataPlayer.rankingPoint, and pointLast
        // starts at the same 250.
        Assert.False(File.Exists(GameTestHost.BlockPath("Game.DataResources")));

        Assert.Equal(250, DataResources.point);
        Assert.Equal(250, DataResources.pointLast);
        // The same object on each call means that a listener added through one call hears changes
        // made through another.
        Assert.Same(DataResources.Get(ResourceType.Point), DataResources.Get(ResourceType.Point));

        // The setter copies the current points to pointLast before storing the new ones, even when
        // the value is the same. From 250, setting 300 leaves pointLast at 250, and setting 300
        // again moves it to 300. Then 320 and 350 leave it at 320.
        DataResources.point = 300;
        Assert.Equal(250, DataResources.pointLast);
        DataResources.point = 300;
        Assert.Equal(300, DataResources.pointLast);
        DataResources.point = 320;
        DataResources.point = 350;
        Assert.Equal(320, DataResources.pointLast);

        // Through the observable value the ladder is not told where the player came from.
        DataResources.Get(ResourceType.Point)!.value = 400;
        // The accessor and the observable share one value, so point reads 400, but pointLast moves
        // only with the accessor and stays at 320.
        Assert.Equal(400, DataResources.point);
        Assert.Equal(320, DataResources.pointLast);

        // The stored points win over the older field once the record exists.
        DataPlayer.rankingPoint = 1;
        game.Restart();
        Assert.Equal(400, DataResources.point);
        // The 320 held before the restart is not carried over; pointLast starts level with the
        // loaded points.
        Assert.Equal(400, DataResources.pointLast);
    }

    [Fact]
    public void Resources_are_read_by_type_and_spending_never_goes_below_zero()
    {
        using var game = GameTestHost.Start();
        Assert.Same(DataResources.coin, DataResources.Get(ResourceType.Coin));
        Assert.Same(DataResources.gem, DataResources.Get(ResourceType.Gem));
        // A type outside the known ones gives null here, and Add refuses it below.
        Assert.Null(DataResources.Get((ResourceType)7));

        var seen = new List<int>();
        DataResources.coin.eventValueChanged += seen.Add;
        Assert.True(DataResources.Add(ResourceType.Coin, 99));
        // Spending is all or nothing. With 99 coins a cost of 100 is refused, the balance stays,
        // and no event is raised, which is why the list of seen values holds just 99 and 0.
        Assert.False(DataResources.TrySpend(ResourceType.Coin, 100));
        Assert.Equal(99, DataResources.coin.value);
        Assert.True(DataResources.TrySpend(ResourceType.Coin, 99));
        Assert.Equal(0, DataResources.coin.value);
        Assert.Equal([99, 0], seen);

        // Negative amounts are refused in both directions, so a spend of -5 cannot work as a gift
        // of 5.
        Assert.False(DataResources.Add(ResourceType.Gem, -5));
        Assert.False(DataResources.TrySpend(ResourceType.Gem, -5));
        Assert.Equal(0, DataResources.gem.value);
        Assert.False(DataResources.Add((ResourceType)7, 5));

        // Adding 10 to int.MaxValue - 1 would overflow an int. The balance stops at int.MaxValue
        // instead, and Add still reports success.
        DataResources.gem.value = int.MaxValue - 1;
        Assert.True(DataResources.Add(ResourceType.Gem, 10));
        Assert.Equal(int.MaxValue, DataResources.gem.value);

        // Add and TrySpend move pointLast as the accessor does: 10 plus 15 gives 25 with 10 behind
        // it, then spending 5 gives 20 with 25 behind it.
        DataResources.point = 10;
        Assert.True(DataResources.Add(ResourceType.Point, 15));
        Assert.Equal(25, DataResources.point);
        Assert.Equal(10, DataResources.pointLast);
        Assert.True(DataResources.TrySpend(ResourceType.Point, 5));
        Assert.Equal(20, DataResources.point);
        Assert.Equal(25, DataResources.pointLast);
    }

    [Fact]
    public void The_archive_fills_gaps_reads_the_current_index_and_names_unnamed_outfits()
    {
        using var game = GameTestHost.Start();
        var outfit = new ArchiveData { costumes = ["hair/bob_rose"] };
        // Position 3 of an empty archive makes four entries, and the fillers at 0 to 2 have null
        // costumes, not empty ones.
        DataArchive.Set(outfit, 3);
        Assert.Equal(4, DataArchive.count);
        Assert.Same(outfit, DataArchive.Get(3));
        for (int i = 0; i < 3; i++)
            Assert.Null(DataArchive.Get(i)!.costumes);

        // Removing closes the gap, so two removals at the front move the outfit from position 3 to
        // 1.
        DataArchive.Remove(0);
        DataArchive.Remove(0);
        Assert.Equal(2, DataArchive.count);
        Assert.Same(outfit, DataArchive.Get(1));
        Assert.Null(DataArchive.Get(5));
        DataArchive.index = 1;
        // A position of -1 stands for the current index, for Get here and for Set below, which
        // replaces the entry without adding one.
        Assert.Same(outfit, DataArchive.Get(-1));
        var replaced = new ArchiveData();
        DataArchive.Set(replaced, -1);
        Assert.Same(replaced, DataArchive.Get(1));
        Assert.Equal(2, DataArchive.count);

        // Removing past the end changes nothing and does not throw.
        DataArchive.Remove(7);
        Assert.Equal(2, DataArchive.count);

        Assert.Equal("Name", outfit.name);
        outfit.name = "";
        game.Restart();
        Assert.Equal("Name", DataArchive.Get(1)!.name);
        Assert.Equal("Name", DataArchive.Get(0)!.name);
    }

    /// <summary>
    /// With two entries the allowed range is 0 to 2, the count itself included. So 57 becomes 2, -3
    /// becomes 0, and 1 and 2 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(57, 2)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void A_damaged_archive_index_is_clamped_into_the_list_on_load(int stored, int loaded)
    {
        using var game = GameTestHost.Start();
        DataArchive.CreateNew();
        DataArchive.CreateNew();
        DataArchive.index = stored;
        game.Restart();
        Assert.Equal(loaded, DataArchive.index);
        Assert.Equal(2, DataArchive.count);
    }

    /// <summary>
    /// In the last case -1 stands for the current index, which is itself -5, so the position is
    /// still impossible after it is resolved.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(DataArchive.MaxCount, 0)]
    [InlineData(-1, -5)]
    public void Archive_set_with_an_impossible_position_is_refused_at_once(int index, int current)
    {
        using var game = GameTestHost.Start();
        DataArchive.index = current;
        DataArchive.Set(new ArchiveData(), index);
        Assert.Equal(0, DataArchive.count);
        Assert.True(Log.Contains("Archive position", LogLevel.Error));

        // The highest position accepted is MaxCount - 1. Filling up to it gives exactly MaxCount
        // entries, so refusal begins one step later.
        DataArchive.Set(new ArchiveData(), DataArchive.MaxCount - 1);
        Assert.Equal(DataArchive.MaxCount, DataArchive.count);
    }

    [Fact]
    public void Entry_lookups_create_their_defaults_once_and_keep_them()
    {
        using var game = GameTestHost.Start();
        CosplayData cos = DataCosplay.Get(CostumeCharacterType.LanternNight);
        Assert.Equal(new CosplayPrice(CosplayPrice.Type.Reward, 1), cos.price);
        Assert.Equal(99, cos.index);
        Assert.False(cos.isUnlocked);
        Assert.False(cos.isCompleted);
        Assert.Equal(0, cos.unlockProgress);
        Assert.Empty(cos.costumes);
        Assert.True(DataCosplay.Has(CostumeCharacterType.LanternNight));
        Assert.Same(cos, DataCosplay.Get(CostumeCharacterType.LanternNight));
        // A free price makes a cosplay count as unlocked without a call to Unlock. Costumes
        // differ: the one below is free by default and still locked.
        cos.price = new CosplayPrice(CosplayPrice.Type.Free, 0);
        Assert.True(cos.isUnlocked);

        // Unlike the other lookups here, a quest lookup creates nothing and gives null until Save
        // adds the id.
        Assert.Null(DataQuest.Get(7));
        DataQuest.Save(7);
        DataQuest.Get(7)!.AddProgress(3);
        // Saving an id that is already present must keep its progress, so a repeated Save does not
        // reset the quest.
        DataQuest.Save(7);
        Assert.Equal(3, DataQuest.Get(7)!.progressCount);
        DataQuest.Get(7)!.Claim();
        DataQuest.Get(7)!.Reset();
        Assert.Equal(0, DataQuest.Get(7)!.progressCount);
        Assert.False(DataQuest.Get(7)!.isClaimed);

        CostumeData item = DataCostume.Get("never/seen");
        Assert.Equal(CostumePrice.free, item.price);
        Assert.False(item.isUnlocked);
        Assert.Same(item, DataCostume.Get("never/seen"));
        Assert.Same(DataMilestone.Get(2), DataMilestone.Get(2));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 3)]
    [InlineData(0, 0)]
    public void The_first_gacha_roll_count_is_half_the_cap_rounded_down(int rollMaxCount, int first)
    {
        using var game = GameTestHost.Start();
        // Put in before the gacha record is first read, so that its starting count is computed
        // from this cap. A cap of 7 gives 3 by integer division.
        game.Use(new FactoryGacha(20, rollMaxCount, 60));
        Assert.Equal(first, DataGacha.rollCount.value);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(-1L)]
    public void Damaged_stored_times_read_as_the_ends_of_the_calendar_instead_of_failing(long ticks)
    {
        DateTime date = DateTicks.ToDate(ticks);
        // Ticks outside the calendar are clamped: -1 and long.MinValue become DateTime.MinValue,
        // and long.MaxValue becomes DateTime.MaxValue. Passing such values to the DateTime
        // constructor would throw.
        Assert.Equal(ticks < 0 ? DateTime.MinValue.Ticks : DateTime.MaxValue.Ticks, date.Ticks);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        var local = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // A local time is converted to UTC before its ticks are taken, matching the UTC kind that
        // ToDate gives back.
        Assert.Equal(local.ToUniversalTime().Ticks, DateTicks.ToTicks(local));
    }
}
