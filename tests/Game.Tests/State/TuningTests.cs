/*
 * Checks the tuning assets: that the shipped files load without warnings, that the shipped rival
 * ladder keeps its rules, and that absent or faulty tuning falls back to defaults. GameTestHost
 * registers the tuning when a run starts, and the static factory properties then read the loaded
 * asset. A test with its own tuning provides it before the first read; the missing-content test
 * moves Content.root before the host starts and puts it back afterwards.
 */
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Tests;

public class TuningTests
{
    [Fact]
    public void Every_factory_loads_from_its_file_under_the_class_name_without_warnings()
    {
        using var game = GameTestHost.Start();
        // The path is "tuning/" followed by the full type name with its namespace, so renaming or
        // moving a factory class means renaming its file too.
        Assert.Equal("tuning/Game.FactoryQuest", AssetSingleton<FactoryQuest>.resourcePath);
        Assert.Equal("tuning/Korvel.Framework.KFactory", AssetSingleton<KFactory>.resourcePath);

        Assert.Equal(0.2f, KFactory.sceneTransitionFadeInDuration);
        Assert.Equal(0.1f, KFactory.sceneTransitionLoadDuration);
        Assert.Equal(0.2f, KFactory.sceneTransitionFadeOutDuration);
        Assert.Equal("ui_button", FactoryAudio.uiButtonName);
        Assert.Same(AudioConfigs.Get("ui_button"), FactoryAudio.uiButton);
        Assert.NotNull(FactoryAudio.uiButton!.clip);
        Assert.Same(Material.grayscale, FactoryMaterial.uiGrayscale);
        Assert.Equal(8, FactorySprite.avatarPaths.Count);
        Assert.Equal(20, FactoryGacha.rollCost);
        Assert.Equal(5, FactoryGacha.rollMaxCount);
        Assert.Equal(1800f, FactoryGacha.rollFreeDuration);
        Assert.Equal(Ease.OutSine, FactoryRanking.moveEase);
        Assert.Equal((10, 50000), FactoryRanking.dataPointRange);
        // Loading twice gives the same object, so readers share a single asset.
        Assert.Same(GameTuning.Load<FactoryRanking>(), GameTuning.Load<FactoryRanking>());
        Assert.Equal(6, FactoryShop.coinCounts.Count);
        Assert.Empty(FactoryShop.gemCounts); // authored empty: nothing is sold for money
        // Any log line that mentions a tuning path fails the test, and the captured log is passed
        // as the message to show which file complained.
        Assert.False(Log.Contains("tuning/"), string.Join("\n", Log.captured.Select(e => e.text)));
    }

    [Fact]
    public void The_shipped_ladder_descends_within_its_range_with_distinct_named_rivals()
    {
        using var game = GameTestHost.Start();
        List<RankingData> ladder = FactoryRanking.datas;
        Assert.True(ladder.Count >= 30);
        // Pairs each rival with the next one, so equal points are allowed but a rise is not.
        Assert.True(ladder.Zip(ladder.Skip(1)).All(p => p.First.point >= p.Second.point));
        Assert.All(ladder, d => Assert.InRange(d.point, FactoryRanking.dataPointRange.x, FactoryRanking.dataPointRange.y));
        Assert.All(ladder, d => Assert.False(string.IsNullOrWhiteSpace(d.name)));
        Assert.All(ladder, d => Assert.InRange(d.avatarIndex, 0, FactorySprite.avatarPaths.Count - 1));
        Assert.Equal(ladder.Count, ladder.Select(d => d.name).Distinct().Count());
        var sorted = ladder.ToList();
        // Sorting uses RankingData's own comparison, so this checks that the authored order
        // already agrees with it.
        sorted.Sort();
        Assert.Equal(ladder, sorted);
    }

    /// <summary>
    /// With two avatars the valid indexes are 0 and 1: -3 gives the first and 99 the last.
    /// </summary>
    [Fact]
    public void Avatars_are_clamped_into_the_list()
    {
        using var game = GameTestHost.Start();
        var first = new Sprite(Texture.Solid(2, 2, new Color32(255, 0, 0, 255)), name: "first");
        var last = new Sprite(Texture.Solid(2, 2, new Color32(0, 0, 255, 255)), name: "last");
        Resources.Provide("test/a0", first);
        Resources.Provide("test/a1", last);
        game.Use(new FactorySprite(["test/a0", "test/a1"]));
        Assert.Same(first, FactorySprite.GetAvatar(-3));
        Assert.Same(first, FactorySprite.GetAvatar(0));
        Assert.Same(last, FactorySprite.GetAvatar(1));
        Assert.Same(last, FactorySprite.GetAvatar(99));
        Assert.Same(last, FactorySprite.avatars.GetClamp(99));
    }

    [Fact]
    public void A_missing_factory_gives_nothing_for_every_property()
    {
        string empty = Path.Combine(Path.GetTempPath(), "vr-no-content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(empty);
        // The content root is shared by the whole process, so the old value is kept and restored
        // in the finally block; otherwise later tests would find no content.
        string root = Content.root;
        Content.root = empty;
        try
        {
            // Declared inside the try so that the run is disposed before the finally block
            // restores the root and deletes the folder.
            using var game = GameTestHost.Start();
            Assert.Equal(0f, KFactory.sceneTransitionFadeInDuration);
            Assert.Null(KFactory.sceneTransitionPrefab);
            Assert.Null(FactoryAudio.uiButton);
            Assert.Null(FactoryMaterial.uiGrayscale);
            Assert.Null(FactoryPrefab.uiNotificationText);
            Assert.Empty(FactorySprite.avatars);
            Assert.Null(FactorySprite.GetAvatar(0));
            Assert.Equal(0, FactoryGacha.rollMaxCount);
            Assert.Empty(FactoryRanking.datas);
            Assert.Empty(FactoryQuest.configs);
            Assert.Equal(0, FactoryQuest.drawCount);
            // The starting count is half the cap, and a missing factory gives a cap of 0.
            Assert.Equal(0, DataGacha.rollCount.value);
            // No catalogue: the session still starts and the quests stay empty.
            QuestManager.RuntimeInit();
            Assert.Empty(QuestManager.questCurrent);
            // Starting a match with an empty ladder must not throw; there is no rival to pick, so
            // the name stays empty.
            GameManager.PlayPK();
            Assert.Equal(string.Empty, GameManager.pkEnemyName);
            Assert.Empty(CostumeManager.costumes);
        }
        finally
        {
            Content.root = root;
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void Tuning_readers_warn_about_wrong_kinds_and_unknown_keys_and_keep_defaults()
    {
        using var game = GameTestHost.Start();
        // The text has a comment and trailing commas on purpose, which the standard JSON parser
        // rejects unless told to allow them.
        using var doc = TuningReader.ParseDocument("""
        { "rollCost": "twenty", "rollMaxCount": 4, "rollFreeDuratoin": 60, // a typo
          "moveEase": "Bouncy", "ids": [1, "x", 3], }
        """);
        var r = new TuningReader(doc.RootElement, "probe");
        // The defaults passed in are what comes back when a value has the wrong kind, as with
        // "twenty", or when its key is absent.
        Assert.Equal(7, r.Int("rollCost", 7));
        Assert.Equal(4, r.Int("rollMaxCount", 0));
        Assert.Equal(Ease.Linear, r.Enum("moveEase", Ease.Linear));
        // One bad element costs only itself: "x" is dropped and the numbers around it stay.
        Assert.Equal([1, 3], r.Ints("ids"));
        Assert.Equal(2.5f, r.Float("absent", 2.5f));
        // Has to follow the reads, because the reader learns which keys are known from what was
        // asked for. Called earlier, it would report rollMaxCount as unknown too.
        r.WarnUnknownKeys();
        Assert.True(Log.Contains("probe: \"rollCost\" should be a whole number"));
        Assert.True(Log.Contains("probe: \"moveEase\" should be one of the Ease names"));
        Assert.True(Log.Contains("probe: unknown key \"rollFreeDuratoin\""));
        Assert.False(Log.Contains("unknown key \"rollMaxCount\""));
    }
}
