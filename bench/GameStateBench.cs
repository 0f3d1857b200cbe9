/*
 * Measures the game's own records and managers with a well-used save in a throwaway folder. Run
 * owns the folder and passes on the rows of Measure, which starts the host, fills the records and
 * takes most figures at the moment their row is asked for. The records are static state shared by
 * the steps, so order counts: Fill and a first SaveAll come before the sizes are read and LoadAll
 * is timed. The quest figures come later, as they alter quest state.
 */
using Engine;
using Game;
using Korvel.Framework;

namespace Bench;

/// <summary>Save and load of the twelve records with a well-used save, quest counting and drawing, catalogue lookups.</summary>
public static class GameStateBench
{
    /// <summary>
    /// Nothing runs until the caller enumerates. The inner iterator, and with it the host, is
    /// disposed before the finally block deletes the folder, even when the caller stops early.
    /// </summary>
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vr-bench-state-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            foreach (var row in Measure(dir))
                yield return row;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Inside this type the method hides the Measure class of the same name, which is why the
    /// helpers are called as Bench.Measure.
    /// </summary>
    private static IEnumerable<(string name, string value, string target)> Measure(string dir)
    {
        using var host = HeadlessHost.Start(dir, seed: 1);
        GameTuning.Ensure();
        Fill();
        long bytes = 0;
        SaveAll();
        foreach (string file in Directory.GetFiles(KDataHelper.rootPath))
            bytes += new FileInfo(file).Length;

        yield return ("save all 12 records (600 items, 40 outfits, 32 cosplays; median)", $"{Bench.Measure.MedianMs(SaveAll, 60, 10):0.00} ms", "< 20 ms");
        yield return ("size of the 12 block files", $"{bytes / 1024.0:0.0} KiB", "");
        yield return ("load all 12 records from their files (median)", $"{Bench.Measure.MedianMs(LoadAll, 60, 10):0.00} ms", "< 20 ms");

        QuestManager.RuntimeInit();
        // Milliseconds per thousand calls are microseconds per call.
        double perThousand = Bench.Measure.MedianMs(() => { for (int i = 0; i < 1000; i++) QuestManager.AddProgress(QuestType.PKPlay, 1); }, 100, 20);
        yield return ("QuestManager.AddProgress(PKPlay, 1) (median)", $"{perThousand:0.000} µs", "< 1 µs");
        // Counts bytes for a call that also passes a costume type, so its argument list differs
        // from that of the timed call above.
        yield return ("bytes allocated per AddProgress", $"{Bench.Measure.BytesPerCall(() => QuestManager.AddProgress(QuestType.CostumeUnlock, CostumeType.Hair, 1)):0}", "0");
        // An emptied set is invalid, which forces a draw each time; its log line is expected here.
        Log.writeToConsole = false;
        // Clearing is part of each of the 70 calls, so the figure includes it as well as the draw.
        double draw = Bench.Measure.MedianMs(() => { DataQuest.ClearQuestData(); QuestManager.UpdateQuests(); }, 60, 10);
        Log.writeToConsole = true;
        yield return ("quest draw of 12 from 3 groups, saved (median)", $"{draw:0.00} ms", "< 5 ms");

        string[] skins = CostumeManager.costumes.Select(c => c.skin).ToArray();
        // The list of twelve is built inside the measured action, so Take and ToList are part of
        // the time. Milliseconds times 1,000 give microseconds: 0.015 ms is shown as 15.0 µs.
        yield return ("CostumeManager.GetCostumeDict of a 12-item outfit (median)", $"{Bench.Measure.MedianMs(() => CostumeManager.GetCostumeDict(skins.Take(12).ToList()), 300, 50) * 1000:0.0} µs", "< 20 µs");
    }

    private static void Fill()
    {
        DataPlayer.name.value = "Benchmark";
        DataPlayer.pkWinCount = 120;
        DataPlayer.pkCostumes = Enumerable.Range(0, 14).Select(i => $"slot{i}/item").ToList();
        DataResources.coin.value = 123456;
        for (int i = 0; i < 600; i++)
        {
            // Item 12 becomes slot12/item_012 with a Gem price of 12 and is unlocked, since 12
            // divides by both 3 and 4. Item 47 becomes slot16/item_047, is priced Free and is not
            // unlocked.
            CostumeData d = DataCostume.Get($"slot{i % 31}/item_{i:000}");
            d.price = new CostumePrice(i % 3 == 0 ? CostumePrice.Type.Gem : CostumePrice.Type.Free, i);
            if (i % 4 == 0)
                d.Unlock();
        }
        // GetValues returns the members in ascending order, so Skip(2) leaves out the two with the
        // lowest values.
        foreach (CostumeCharacterType t in Enum.GetValues<CostumeCharacterType>().Skip(2))
            DataCosplay.Get(t).costumes = Enumerable.Range(0, 10).Select(i => $"{t}/item{i}").ToList();
        for (int i = 0; i < 40; i++)
            DataArchive.Set(new ArchiveData { name = $"Outfit {i}", costumes = Enumerable.Range(0, 14).Select(k => $"slot{k}/item_{i}").ToList(), filterIndex = i % 6 }, i);
        // This Save takes a number and is not the argument-free one that SaveAll calls.
        for (int i = 0; i < 12; i++)
            DataQuest.Save(1000 + i);
        for (int i = 0; i < 20; i++)
            DataMilestone.Get(i);
        // No field of these five is set here, so they are saved with the values they come with.
        _ = DataSettings.instance; _ = DataMaster.instance; _ = DataGacha.instance; _ = DataDailyReward.instance; _ = DataShop.instance;
    }

    private static void SaveAll()
    {
        DataPlayer.Save(); DataResources.Save(); DataSettings.Save(); DataMaster.Save();
        DataCostume.Save(); DataCosplay.Save(); DataArchive.Save(); DataQuest.Save();
        DataMilestone.Save(); DataGacha.Save(); DataDailyReward.Save(); DataShop.Save();
    }

    private static void LoadAll()
    {
        Load<DataPlayer>(); Load<DataResources>(); Load<DataSettings>(); Load<DataMaster>();
        Load<DataCostume>(); Load<DataCosplay>(); Load<DataArchive>(); Load<DataQuest>();
        Load<DataMilestone>(); Load<DataGacha>(); Load<DataDailyReward>(); Load<DataShop>();
    }

    /// <summary>
    /// The loaded object is only checked and then dropped. A null throws, which keeps a missing
    /// file from being timed as a quick load. fileName is read through KDataBlock&lt;T&gt; because
    /// C# does not let a static member like this be reached through a type parameter.
    /// </summary>
    private static void Load<T>() where T : KDataBlock<T>, new()
    {
        if (KDataHelper.Load<T>(KDataBlock<T>.fileName) is null)
            throw new InvalidDataException($"{KDataBlock<T>.fileName} did not load");
    }
}
