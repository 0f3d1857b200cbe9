/*
 * Checks the bounds on what the costume and player records hold, both while the game runs and when
 * a file is read back. Each test starts its own GameTestHost, then either changes a record through
 * its static members or writes a file by hand with Store. Store has to run before the record is
 * first read, because the assertions rely on that first read loading the file.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.State;

/// <summary>Records hold only what they legitimately can, so a save never writes what the next start would refuse.</summary>
public class RecordLimitTests
{
    private static void LiveCatalogue()
    {
        // Created only when none is found, so the helper can run again after a Restart. The tests
        // read costumes[0] next, which is why an empty catalogue fails here.
        if (Objects.FindObjectOfType<CostumeManager>() == null) new Node("CostumeManager").AddComponent<CostumeManager>();
        Assert.NotEmpty(CostumeManager.costumes);
    }

    [Fact]
    public void Names_the_catalogue_does_not_hold_stop_adding_entries_and_real_unlocks_survive()
    {
        using var game = GameTestHost.Start();
        LiveCatalogue();
        string real = CostumeManager.costumes[0].skin;
        DataCostume.Get(real).Unlock();
        // Get still returns a usable entry for names past the limit, as Unlock is called on all
        // 5000, but the count stops at the cap plus the one real name.
        for (int i = 0; i < 5000; i++) DataCostume.Get("stray/" + i).Unlock();
        Assert.Equal(1 + DataCostume.MaxUnknownEntries, DataCostume.count);

        game.Restart();
        LiveCatalogue();
        Assert.True(DataCostume.Get(real).isUnlocked);
        Assert.Equal(1 + DataCostume.MaxUnknownEntries, DataCostume.count);
    }

    // The stored shape of the costume record, to write a file the game itself would no longer produce.
    private sealed class CostumeFile
    {
        public OrderedDictionary<string, CostumeData> _datas = new(StringComparer.Ordinal);
    }

    private static void Store<T>(string fileName, T record)
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        File.WriteAllBytes(GameTestHost.BlockPath(fileName), KDataSerializer.Serialize(record));
    }

    [Fact]
    public void A_stored_record_with_more_stray_names_than_kept_is_trimmed_on_load()
    {
        using var game = GameTestHost.Start();
        LiveCatalogue();
        string real = CostumeManager.costumes[0].skin;
        var file = new CostumeFile();
        for (int i = 0; i < DataCostume.MaxUnknownEntries + 40; i++) file._datas["stray/" + i] = new CostumeData();
        var unlocked = new CostumeData();
        unlocked.Unlock();
        // The real name goes in last, behind more strays than are kept. Keeping just the first
        // entries of the file would lose it, so this shows that catalogue names do not use up the
        // stray allowance.
        file._datas[real] = unlocked;
        Store(DataCostume.fileName, file);

        Assert.Equal(DataCostume.MaxUnknownEntries + 1, DataCostume.count);
        Assert.True(DataCostume.Has("stray/0"));
        // Strays are kept from the front: stray/0 survives and the last one written, at
        // MaxUnknownEntries + 39, is gone.
        Assert.False(DataCostume.Has("stray/" + (DataCostume.MaxUnknownEntries + 39)));
        Assert.True(DataCostume.Get(real).isUnlocked);
        Assert.True(Log.Contains("entries for items the catalogue does not hold were dropped", LogLevel.Warning));
    }

    [Theory]
    [InlineData(65, true)]
    [InlineData(64, false)]
    public void A_player_name_past_any_name_box_makes_the_record_damaged(int length, bool damaged)
    {
        using var game = GameTestHost.Start();
        // Written on disk by hand: the game itself cannot store a longer one.
        Store(DataPlayer.fileName, new Dictionary<string, string> { ["_name"] = new string('n', length) });
        // Reading the name loads the file, so it comes before the search for a .corrupt- copy. 64
        // characters load whole, while 65 give the default name and one such copy.
        Assert.Equal(damaged ? "Player" : new string('n', length), DataPlayer.name.value);
        Assert.Equal(damaged, Directory.GetFiles(KDataHelper.rootPath, DataPlayer.fileName + ".corrupt-*").Length == 1);
    }

    [Fact]
    public void A_name_too_long_to_load_is_never_saved()
    {
        using var game = GameTestHost.Start();
        DataPlayer.name.value = "Mira";
        DataPlayer.Save();
        DataPlayer.name.value = new string('n', 200);
        // Save throws instead of writing, so the file holding Mira is still what the restart
        // loads.
        Assert.ThrowsAny<Exception>(DataPlayer.Save);
        game.Restart();
        Assert.Equal("Mira", DataPlayer.name.value);
    }
}
