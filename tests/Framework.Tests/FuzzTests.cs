/*
 * Checks that a damaged block file can never crash the loader, exhaust memory or leave a
 * half-built record. `RealFile` saves a filled `FuzzRecord` and cuts off the frame header, and
 * `Mutate` damages a copy of those bytes. The test then restarts the host, writes the damaged
 * bytes at the record's path and reads `record`, which triggers the load. Whether the file is
 * still in place afterwards tells a refused load from an accepted one.
 */
using System.Diagnostics;
using Engine;
using Korvel.Framework;

namespace Framework.Tests;

/// <summary>Shaped like the game's records: observable values, nested entries, lists and maps of every key kind.</summary>
public sealed class FuzzRecord : KDataBlock<FuzzRecord>
{
    private KValue<int>? _coin;
    private KValue<string>? _name;
    private KValue<float>? _volume;
    private KValue<long>? _time;
    private List<Outfit>? _outfits;
    private Dictionary<string, Price>? _prices;
    private Dictionary<int, bool>? _claimed;
    private Dictionary<Kind, int>? _byKind;
    private int _wins;

    public static FuzzRecord record => instance;

    /// <summary>
    /// `??=` fills only fields that are still null, so values already in place stay and a missing
    /// one gets its default.
    /// </summary>
    protected override void Init()
    {
        base.Init();
        _coin ??= new KValue<int>(0);
        _name ??= new KValue<string>("Player");
        _volume ??= new KValue<float>(1);
        _time ??= new KValue<long>(0);
        _outfits ??= new List<Outfit>();
        _prices ??= new Dictionary<string, Price>();
        _claimed ??= new Dictionary<int, bool>();
        _byKind ??= new Dictionary<Kind, int>();
    }

    /// <summary>
    /// Outfits are appended while map entries are set by key, so a second call on the same record
    /// adds outfits but leaves both large maps at 40 entries.
    /// </summary>
    public void Fill(int outfits)
    {
        _coin!.value = 12_345;
        _name!.value = "Fuzzy ✨";
        _volume!.value = 0.3f;
        _time!.value = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
        _wins = 77;
        for (int i = 0; i < outfits; i++)
        {
            // Outfit 15 gets "skin_00_2" to "skin_19_2", since 15 % 13 is 2.
            var skins = new List<string>();
            for (int j = 0; j < 20; j++)
                skins.Add($"skin_{j:00}_{i % 13}");
            _outfits!.Add(new Outfit { _name = "Outfit " + i, _costumes = skins, _filterIndex = i % 5, _isFlip = i % 2 == 0 });
        }
        for (int i = 0; i < 40; i++)
        {
            // For i = 5 this stores kind 2 and 50 under "item_5", and the next line stores false
            // under key 15.
            _prices![$"item_{i}"] = new Price((Kind)(i % 3), i * 10);
            _claimed![i * 3] = i % 2 == 0;
        }
        _byKind![Kind.Gem] = 2;
        _byKind[Kind.Reward] = 1;
    }

    /// <summary>Null when the record is usable by the game: every field present after Init.</summary>
    public string? Problem()
    {
        // Looks only for nulls: damaged bytes that still decode into odd values count as usable.
        if (_coin is null || _name is null || _volume is null || _time is null)
            return "an observable value is missing";
        if (_outfits is null || _prices is null || _claimed is null || _byKind is null)
            return "a collection is missing";
        return null;
    }

    /// <summary>
    /// Dereferences the fields unchecked, so ask `Problem` first, as the test loop does. The values
    /// compared are the ones `Init` gives an empty record.
    /// </summary>
    public bool isDefault => _coin!.value == 0 && _name!.value == "Player" && _outfits!.Count == 0 && _wins == 0;
}

/// <summary>Thousands of damaged copies of real block files: each loads as defaults or as a usable record.</summary>
public sealed class FuzzTests : IDisposable
{
    private const int MUTATIONS = 3000;
    /// <summary>
    /// Limit for a single load. It catches a decoder that reserves memory for a claimed count
    /// before checking that the data is there.
    /// </summary>
    private const long MAX_ALLOCATION = 4 * 1024 * 1024;

    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "vr-fuzz-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Read when the test object is built, so `Dispose` can put back the flag that the test
    /// switches off.
    /// </summary>
    private readonly bool _console = Log.writeToConsole;

    public void Dispose()
    {
        Log.writeToConsole = _console;
        HeadlessHost.Start(dataPath: _dataPath);
        // A folder that can't be deleted is left behind rather than failing the test.
        try
        {
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private byte[] RealFile(int outfits)
    {
        HeadlessHost.Start(dataPath: _dataPath);
        FuzzRecord.record.Fill(outfits);
        FuzzRecord.Save();
        // Files of the current form carry a checksum that refuses any of these mutations outright; files written
        // before it (the bare record) still reach the decoder, so that is the form to mutate.
        byte[] file = File.ReadAllBytes(KDataHelper.GetPath(KDataBlock<FuzzRecord>.fileName));
        // Confirms that the file starts with the frame, so the slice below removes the header and
        // not record data. MessagePack itself never uses 0xC1.
        Assert.Equal(0xC1, file[0]);
        return file[KDataFrame.HEADER_BYTES..];
    }

    /// <summary>
    /// Works on a clone because each original serves a thousand rounds. `what` names the damage for
    /// failure messages.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random, out string what)
    {
        var bytes = (byte[])source.Clone();
        switch (random.Next(6))
        {
            case 0:
                what = "truncated";
                // The upper bound is exclusive, so at least one byte is lost and the result may be
                // empty.
                return bytes[..random.Next(bytes.Length)];
            case 1:
                what = "bit flips";
                for (int i = random.Next(1, 9); i > 0; i--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 2:
            {
                what = "garbage over a stretch";
                int at = random.Next(bytes.Length);
                // Clips the stretch at the end of the data: with 100 bytes and `at` = 90, no more
                // than 10 are overwritten.
                int length = Math.Min(bytes.Length - at, random.Next(1, 64));
                random.NextBytes(bytes.AsSpan(at, length));
                return bytes;
            }
            case 3:
            {
                what = "garbage appended or inserted";
                var garbage = new byte[random.Next(1, 256)];
                random.NextBytes(garbage);
                int at = random.Next(2) == 0 ? bytes.Length : random.Next(bytes.Length);
                return [.. bytes[..at], .. garbage, .. bytes[at..]];
            }
            case 4:
            {
                what = "huge length prefix";
                // Turn a collection or string header into its 32-bit form with an enormous count.
                int at = FindHeader(bytes, random);
                // MessagePack keeps small counts inside the marker byte: 0x8n is a map, 0x9n an
                // array, 0xan and 0xbn a string. So 0x93, an array of three, becomes 0xdd, whose
                // count follows in four bytes.
                byte marker = (bytes[at] & 0xf0) switch
                {
                    0x80 => 0xdf,
                    0x90 => 0xdd,
                    _ => 0xdb,
                };
                // Half the cases use the largest unsigned count; the others stay between 1,048,576
                // and the positive int range, so they survive a cast to int. The bytes are written
                // high byte first, as MessagePack requires.
                uint count = random.Next(2) == 0 ? 0xffff_ffffu : (uint)random.Next(1 << 20, int.MaxValue);
                byte[] header = [marker, (byte)(count >> 24), (byte)(count >> 16), (byte)(count >> 8), (byte)count];
                return [.. bytes[..at], .. header, .. bytes[(at + 1)..]];
            }
            default:
                what = "all garbage";
                random.NextBytes(bytes);
                return bytes;
        }
    }

    /// <summary>
    /// Picks by byte value alone, so a hit can also lie inside a string or number. After 64 misses
    /// it falls back to the first byte.
    /// </summary>
    private static int FindHeader(byte[] bytes, Random random)
    {
        for (int tries = 0; tries < 64; tries++)
        {
            int at = random.Next(bytes.Length);
            byte b = bytes[at];
            if (b is >= 0x80 and <= 0xbf)
                return at;
        }
        return 0;
    }

    [Fact]
    public void DamagedBlockFilesLoadAsDefaultsOrAsAUsableRecord()
    {
        byte[][] originals = [RealFile(0), RealFile(3), RealFile(200)];
        Log.writeToConsole = false;
        // The fixed seed repeats the same damage on each run, so the mutation number in a failure
        // message identifies the case.
        var random = new Random(4242);
        int asDefaults = 0, asRecords = 0;
        long worstAllocation = 0;
        double worstMs = 0;

        for (int i = 0; i < MUTATIONS; i++)
        {
            byte[] mutated = Mutate(originals[i % originals.Length], random, out string what);
            // Started before the file is planted, so the load falls into the measured read of
            // `record` further down.
            HeadlessHost.Start(dataPath: _dataPath);
            string path = KDataHelper.GetPath(KDataBlock<FuzzRecord>.fileName);
            // Clears copies set aside by earlier rounds, which would otherwise pile up over 3000
            // mutations.
            foreach (string kept in Directory.GetFiles(KDataHelper.rootPath, "*" + KDataHelper.CORRUPT_SUFFIX + "*"))
                File.Delete(kept);
            File.WriteAllBytes(path, mutated);

            // This counter covers the current thread only, so the load has to run on the thread
            // that reads it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            FuzzRecord record;
            try
            {
                record = FuzzRecord.record;
            }
            catch (Exception e)
            {
                // `Assert.Fail` already throws; the `throw` after it satisfies the compiler, which
                // otherwise sees `record` as possibly unassigned.
                Assert.Fail($"mutation {i} ({what}): {e.GetType().Name} escaped from instance: {e.Message}");
                throw;
            }
            worstMs = Math.Max(worstMs, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            worstAllocation = Math.Max(worstAllocation, allocated);
            Assert.True(allocated < MAX_ALLOCATION, $"mutation {i} ({what}) allocated {allocated} bytes");

            Assert.Null(record.Problem());
            // The loader moves a refused file away, so a missing file means refusal, and the
            // record must then hold its defaults.
            bool keptAside = !File.Exists(path);
            if (keptAside)
            {
                Assert.True(record.isDefault, $"mutation {i} ({what}) was refused but the record is not at its defaults");
                asDefaults++;
            }
            else
            {
                asRecords++;
            }
        }

        Assert.True(worstMs < 1000, $"the slowest load took {worstMs:0} ms");
        // Both outcomes must really occur, or the mutations are not testing anything.
        Assert.True(asDefaults > MUTATIONS / 4 && asRecords > 0, $"{asDefaults} loaded as defaults, {asRecords} as records");
        Console.WriteLine($"{asDefaults} as defaults, {asRecords} as records; worst {worstAllocation / 1024} KiB, {worstMs:0.0} ms");
    }
}
