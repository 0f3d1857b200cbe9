/*
 * Times the data blocks and counts what KValue and StaticBus allocate, inside one headless host
 * with a temporary data folder. Run fills twelve small record types through TypicalPlayer, then
 * repeatedly changes, saves and encodes them, swaps in a large archive to time a save and a load,
 * and ends with the allocation figures. The records are reached through a static instance and one
 * round counter runs through the save figures, so a step sees what earlier steps left. Files must
 * be saved before they are sized or loaded. The record types serve as payload: their fields decide
 * how much is written.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Bench;

/// <summary>Data block saving and loading at a typical player's sizes, and the allocation-free paths of values and buses.</summary>
public static class FrameworkBench
{
    /// <summary>
    /// Builds the whole list before it returns, so the measurements and the cleanup are over by the
    /// time the caller reads a row.
    /// </summary>
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        var rows = new List<(string, string, string)>();
        // The process id keeps two bench processes running at once out of each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "vr-bench-framework-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Kept because the setting is static and is switched off near the end; the finally block
        // puts this value back.
        bool console = Log.writeToConsole;
        try
        {
            // The using block sits inside the try, so the folder is deleted only after the host
            // has been disposed.
            using (HeadlessHost.Start(dataPath: folder))
            {
                TypicalPlayer.Fill();
                int round = 0;
                // The counter moves on in the 20 warm-up calls too, so round is 120 after this
                // figure and the next one starts at 121.
                double ms = Measure.MedianMs(() =>
                {
                    TypicalPlayer.ChangeAll(++round);
                    TypicalPlayer.SaveAll();
                }, 100, 20);
                // Read after the saves, which create the files. The row divides whole numbers, so
                // part of a KiB is cut off: 70,000 bytes are shown as 68.
                long bytes = Directory.GetFiles(KDataHelper.rootPath).Sum(f => new FileInfo(f).Length);
                rows.Add(($"save all twelve records of a typical player, every one changed ({bytes / 1024} KiB, 12 files flushed; median)", Ms(ms), "< 5 ms"));
                double pauseMs = Measure.MedianMs(() =>
                {
                    // Only the coin and one quest entry change here, so BenchResources and
                    // BenchQuest are the two records that differ from their files. Because round
                    // goes on from the loop above, each coin value is new.
                    BenchResources.instance._coin.value = ++round;
                    // The indexer needs key 100 to exist already, which TypicalPlayer.Fill sees
                    // to. The entry is a class instance, so writing its field changes the stored
                    // record directly.
                    BenchQuest.instance._datas[100]._progressCount = round;
                    TypicalPlayer.SaveAll();
                }, 100, 20);
                rows.Add(("save all twelve on a pause after a battle (2 changed, 10 as on disk; median)", Ms(pauseMs), "< 5 ms"));
                // One writer serves all 120 passes. EncodeAll rewinds it, so the buffer has no
                // more reason to grow once it holds one full pass.
                var sink = new System.Buffers.ArrayBufferWriter<byte>(64 * 1024);
                double encodeMs = Measure.MedianMs(() => TypicalPlayer.EncodeAll(sink), 100, 20);
                rows.Add(("of which encoding the twelve records (median)", Ms(encodeMs), ""));

                // Replaces the 24 outfits of the typical player with 10,000, so the figures for
                // the typical player have to be taken before this line.
                BenchArchive.instance.FillLarge();
                double saveMs = Measure.MedianMs(() =>
                {
                    // The index changes before each save, so the block differs from the file the
                    // previous save left.
                    BenchArchive.instance._index++;
                    BenchArchive.Save();
                }, 15, 3);
                // The saves above have left the file that is sized here and loaded below.
                long size = new FileInfo(KDataHelper.GetPath(BenchArchive.fileName)).Length;
                double loadMs = Measure.MedianMs(() =>
                {
                    // A null result fails the test as well, because null compared with 10,000
                    // counts as unequal. The check keeps a failed or partial load from being
                    // reported as a fast one.
                    if (KDataHelper.Load<BenchArchive>(BenchArchive.fileName)?.count != BenchArchive.LARGE)
                        throw new InvalidOperationException("the archive did not load back whole");
                }, 15, 3);
                rows.Add(($"load an archive of 10,000 outfits x 20 skins ({size / 1024} KiB; median)", Ms(loadMs), "< 50 ms"));
                rows.Add(("save that archive (median)", Ms(saveMs), "< 50 ms"));

                // Starts at 7 and is set to 7 below, so all 10,100 calls are assignments without a
                // change, made with a subscriber attached.
                var value = new KValue<int>(7);
                int seen = 0;
                value.eventValueChanged += v => seen += v;
                double equalSet = Measure.BytesPerCall(() => value.value = 7, 10_000, 100);
                rows.Add(("KValue set of an equal value, bytes allocated", $"{equalSet:0} B", "0 B"));

                for (int i = 0; i < 10; i++)
                    StaticBus<BenchEvent>.Subscribe(e => seen += e.amount);
                // One event object serves every post, so its own allocation stays outside the
                // measured bytes.
                var ev = new BenchEvent(1);
                double post = Measure.BytesPerCall(() => StaticBus<BenchEvent>.Post(ev), 10_000, 100);
                // A single post is too short to time, so 1,000 are timed together. The median is
                // milliseconds per 1,000 posts, which equals microseconds per post, and
                // multiplying by 1,000 gives nanoseconds: 0.05 ms becomes 50 ns.
                double postNs = Measure.MedianMs(() =>
                {
                    for (int i = 0; i < 1000; i++)
                        StaticBus<BenchEvent>.Post(ev);
                }, 200, 20) * 1000;
                rows.Add(("StaticBus<T>.Post to 10 handlers, bytes allocated", $"{post:0} B", "0 B"));
                rows.Add(("StaticBus<T>.Post to 10 handlers, time", $"{postNs:0} ns", ""));
                // Ten handlers add 1 each per post, so a zero here means that the bus figures
                // timed nothing.
                if (seen == 0)
                    throw new InvalidOperationException("handlers did not run");

                // Console logging is off from here until the host has been disposed at the end of
                // the using block. The eleventh handler is added after the bus figures, so it does
                // not count in them.
                Log.writeToConsole = false;
                StaticBus<BenchEvent>.Subscribe(_ => { });
            }
        }
        finally
        {
            Log.writeToConsole = console;
            try
            {
                // Deleting is best effort: an IOException, which includes a missing folder, does
                // not cost the caller the results. Other exception types are passed on.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return rows;
    }

    /// <summary>
    /// The invariant culture makes the decimal sign a point whatever the machine's settings.
    /// </summary>
    private static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms";
}

/// <summary>
/// The payload for StaticBus&lt;BenchEvent&gt;. Its amount is readonly, so one object can be posted
/// again and again and the handlers add up the same number each time.
/// </summary>
public sealed class BenchEvent : IEvent
{
    public readonly int amount;

    public BenchEvent(int amount)
    {
        this.amount = amount;
    }
}

/// <summary>
/// The order matters: TypicalPlayer.Fill casts i % 3 to this enum, so the members must keep the
/// values 0, 1 and 2.
/// </summary>
public enum BenchPrice { Free, Gem, Reward }

/// <summary>
/// As a struct it is stored inside its owner and defaults to Free with value 0, which is what a
/// BenchCostumeData holds when no price is set.
/// </summary>
public record struct BenchPriceData(BenchPrice type, int value);

public sealed class BenchCostumeData
{
    public bool _isUnlocked;
    public int _unlockProgress;
    public BenchPriceData _price;
}

/// <summary>
/// Entries created with only some fields set keep these defaults: all 32 cosplays of TypicalPlayer
/// have index 99 and the Reward price.
/// </summary>
public sealed class BenchCosplayData
{
    public bool _isUnlocked;
    public bool _isCompleted;
    public int _unlockProgress;
    public int _index = 99;
    public BenchPriceData _price = new(BenchPrice.Reward, 1);
    public List<string> _costumes = new();
}

/// <summary>
/// Name and list are null until set, unlike the lists of the other records. BenchArchive.Fill sets
/// all five fields.
/// </summary>
public sealed class BenchOutfit
{
    public string? _name;
    public List<string>? _costumes;
    public int _filterIndex;
    public float _filterAlpha = 1;
    public bool _isFlip;
}

public sealed class BenchQuestData
{
    public int _progressCount;
    public bool _isClaimed;
    public bool _isNotified;
}

/// <summary>
/// Passes itself as the type argument, so each record type has its own static instance, Save and
/// fileName from KDataBlock&lt;T&gt;. It mixes KValue fields, which are set through value, with
/// plain fields, which are set directly.
/// </summary>
public sealed class BenchPlayer : KDataBlock<BenchPlayer>
{
    public KValue<string> _name = new("Player");
    public KValue<int> _avatarIndex = new(0);
    public int _rankingPoint, _pkWinCount, _pkLoseCount;
    public List<string> _pkCostumes = new();
}

public sealed class BenchResources : KDataBlock<BenchResources>
{
    public KValue<int> _gem = new(0), _coin = new(0), _point = new(0), _costumeChoiceShuffle = new(3), _costumeChoiceReset = new(5);
}

public sealed class BenchSettings : KDataBlock<BenchSettings>
{
    public KValue<float> _soundVolume = new(1), _musicVolume = new(1);
    public KValue<bool> _vibration = new(true);
}

public sealed class BenchMaster : KDataBlock<BenchMaster>
{
    public KValue<bool> _adRewardSkip = new(false), _adInterSkip = new(false), _uiHidden = new(false), _tutorialPK = new(false);
    public bool _ratingDone;
}

public sealed class BenchCostume : KDataBlock<BenchCostume>
{
    public Dictionary<string, BenchCostumeData> _datas = new();
    public KValue<int> _versionLocal = new(-1);
}

public sealed class BenchCosplay : KDataBlock<BenchCosplay>
{
    public Dictionary<int, BenchCosplayData> _datas = new();
    public KValue<int> _versionLocal = new(-1);
}

/// <summary>
/// Used at two sizes: 24 outfits in the typical player and LARGE for the archive figures.
/// </summary>
public sealed class BenchArchive : KDataBlock<BenchArchive>
{
    /// <summary>
    /// Doubles as the expected count when the loaded archive is checked.
    /// </summary>
    public const int LARGE = 10_000;

    public List<BenchOutfit> _datas = new();
    public int _index;

    public int count => _datas.Count;

    /// <summary>
    /// Rebuilds the list from nothing, so a second call does not add to the first; _index is left
    /// alone. Each outfit gets 20 skins whose second number is (i * 7 + j) % 40: outfit 6 runs from
    /// costume_00_02 to costume_19_21, and outfit 40 repeats the skins of outfit 0.
    /// </summary>
    public void Fill(int outfits)
    {
        _datas.Clear();
        for (int i = 0; i < outfits; i++)
        {
            var skins = new List<string>(20);
            for (int j = 0; j < 20; j++)
                skins.Add($"costume_{j:00}_{(i * 7 + j) % 40:00}");
            _datas.Add(new BenchOutfit { _name = "Outfit " + i, _costumes = skins, _filterIndex = i % 6, _filterAlpha = 0.8f, _isFlip = i % 3 == 0 });
        }
    }

    public void FillLarge() => Fill(LARGE);
}

public sealed class BenchQuest : KDataBlock<BenchQuest>
{
    public Dictionary<int, BenchQuestData> _datas = new();
    public KValue<long> _time = new(0);
}

public sealed class BenchMilestone : KDataBlock<BenchMilestone>
{
    public Dictionary<int, bool> _datas = new();
    public int _point;
}

public sealed class BenchGacha : KDataBlock<BenchGacha>
{
    public KValue<int> _rollCount = new(2);
    public KValue<long> _rollFreeTime = new(0);
}

public sealed class BenchDailyReward : KDataBlock<BenchDailyReward>
{
    public long _time;
    public int _index;
}

public sealed class BenchShop : KDataBlock<BenchShop>
{
    public KValue<long> _rewardCoinTime = new(0);
    public int _rewardCoinIndex;
}

/// <summary>The twelve records as a player who has played for some weeks has them.</summary>
internal static class TypicalPlayer
{
    /// <summary>
    /// Expects fresh records: the dictionaries are written by key, but the player's costumes are
    /// appended, so a second call would leave 36 names instead of 18. Item 47 shows the costume
    /// pattern: its key is costume_02_07, it is locked because 47 % 3 is 2, and its price is of
    /// type Reward with value 47 % 7 * 50 = 250. The unlocked items are the ones priced Free.
    /// </summary>
    public static void Fill()
    {
        BenchPlayer.instance._name.value = "Mina";
        BenchPlayer.instance._pkWinCount = 41;
        for (int i = 0; i < 18; i++)
            BenchPlayer.instance._pkCostumes.Add($"costume_{i:00}_03");
        BenchResources.instance._coin.value = 12_500;
        // Reading instance sets no field, so these records hold their declared defaults until
        // ChangeAll runs.
        _ = BenchSettings.instance;
        _ = BenchMaster.instance;
        // About 30 slots of 20 items each.
        for (int i = 0; i < 600; i++)
            BenchCostume.instance._datas[$"costume_{i / 20:00}_{i % 20:00}"] = new BenchCostumeData { _isUnlocked = i % 3 == 0, _price = new BenchPriceData((BenchPrice)(i % 3), i % 7 * 50) };
        // Keys run from 2 to 33. The first five entries are unlocked with 15 costumes each; the
        // other 27 are locked with an empty list.
        for (int i = 0; i < 32; i++)
            BenchCosplay.instance._datas[i + 2] = new BenchCosplayData { _isUnlocked = i < 5, _costumes = i < 5 ? Enumerable.Range(0, 15).Select(j => $"costume_{j:00}_{i:00}").ToList() : new() };
        BenchArchive.instance.Fill(24);
        for (int i = 0; i < 6; i++)
            BenchQuest.instance._datas[100 + i] = new BenchQuestData { _progressCount = i };
        for (int i = 0; i < 20; i++)
            BenchMilestone.instance._datas[i] = i < 8;
        _ = BenchGacha.instance;
        _ = BenchDailyReward.instance;
        _ = BenchShop.instance;
    }

    /// <summary>A change in every record, so that every save really writes.</summary>
    public static void ChangeAll(int round)
    {
        // Consecutive rounds must give each record a different value. The volume stays between 0
        // and 0.99, with round 120 giving 0.2, and the rating flag flips because odd and even
        // rounds alternate.
        BenchPlayer.instance._rankingPoint = round;
        BenchResources.instance._coin.value = round;
        BenchSettings.instance._musicVolume.value = round % 100 / 100f;
        BenchMaster.instance._ratingDone = round % 2 == 0;
        BenchCostume.instance._versionLocal.value = round;
        BenchCosplay.instance._versionLocal.value = round;
        BenchArchive.instance._index = round;
        BenchQuest.instance._time.value = round;
        BenchMilestone.instance._point = round;
        BenchGacha.instance._rollCount.value = round;
        BenchDailyReward.instance._index = round;
        BenchShop.instance._rewardCoinIndex = round;
    }

    public static void EncodeAll(System.Buffers.ArrayBufferWriter<byte> sink)
    {
        // Rewinds the writer but keeps its buffer. Without this the records of all passes would
        // pile up behind each other and the buffer would go on growing.
        sink.ResetWrittenCount();
        KDataSerializer.Serialize(sink, BenchPlayer.instance);
        KDataSerializer.Serialize(sink, BenchResources.instance);
        KDataSerializer.Serialize(sink, BenchSettings.instance);
        KDataSerializer.Serialize(sink, BenchMaster.instance);
        KDataSerializer.Serialize(sink, BenchCostume.instance);
        KDataSerializer.Serialize(sink, BenchCosplay.instance);
        KDataSerializer.Serialize(sink, BenchArchive.instance);
        KDataSerializer.Serialize(sink, BenchQuest.instance);
        KDataSerializer.Serialize(sink, BenchMilestone.instance);
        KDataSerializer.Serialize(sink, BenchGacha.instance);
        KDataSerializer.Serialize(sink, BenchDailyReward.instance);
        KDataSerializer.Serialize(sink, BenchShop.instance);
    }

    /// <summary>
    /// Calls the static Save of each record type in turn. A new record type has to be added here,
    /// in ChangeAll and in EncodeAll, or the figures stop describing the same set.
    /// </summary>
    public static void SaveAll()
    {
        BenchPlayer.Save();
        BenchResources.Save();
        BenchSettings.Save();
        BenchMaster.Save();
        BenchCostume.Save();
        BenchCosplay.Save();
        BenchArchive.Save();
        BenchQuest.Save();
        BenchMilestone.Save();
        BenchGacha.Save();
        BenchDailyReward.Save();
        BenchShop.Save();
    }
}
