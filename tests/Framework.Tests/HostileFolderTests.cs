/*
 * Plants hostile entries where a record file belongs and checks that loading sets them aside and
 * saving never reaches beyond the data folder. Each test gets a temporary root with a `data`
 * folder for the host and an `outside` folder that must stay untouched. The usual path is to plant
 * an entry, restart the host, load or save `StoreA`, and then inspect the folder and the captured
 * log. Log capture is static, so the constructor turns it on and `Dispose` turns it off.
 */
using System.Diagnostics;
using Engine;
using Korvel.Framework;

namespace Framework.Tests;

/// <summary>Block files replaced by whatever an outside hand could plant: every case is set aside, never followed or hung on.</summary>
public sealed class HostileFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vr-hostile-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly string _data, _outside;
    /// <summary>
    /// Not readonly, because tests replace the host to imitate a new run over the same folder.
    /// </summary>
    private HeadlessHost _host;

    public HostileFolderTests()
    {
        _data = Path.Combine(_root, "data");
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(_outside);
        Log.capture = true;
        // Capture is on during the start, and the messages are cleared right after it, so tests
        // count only what they cause themselves.
        _host = HeadlessHost.Start(dataPath: _data);
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        // The host is disposed before its folder is deleted.
        _host.Dispose();
        Log.capture = false;
        Log.ClearCaptured();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static string FileOfA => KDataHelper.GetPath(KDataBlock<StoreA>.fileName);

    /// <summary>
    /// Gives the bare serialized record without frame or checksum, the form in which older files
    /// were written.
    /// </summary>
    private static byte[] Legacy(StoreAVersion1 record) => KDataSerializer.Serialize(record);

    // Past the serializer's own bounds, so written with the library's plain options.
    private static byte[] Raw<T>(T fields) => MessagePack.MessagePackSerializer.Serialize(fields, MessagePack.MessagePackSerializerOptions.Standard);

    /// <summary>
    /// Each label needs a matching case in `Plant`; without one nothing is planted and the
    /// set-aside checks fail.
    /// </summary>
    public static TheoryData<string> PlantedEntries => new()
    {
        "fifo", "folder", "link to /dev/zero", "link out of the folder", "checksum mismatch", "20-million-character name", "70,000 skins",
    };

    private void Plant(string what, string path)
    {
        switch (what)
        {
            case "fifo":
                // Waits for the tool to finish so the pipe exists before the load. Opening a pipe
                // that has no writer blocks, which is why the test puts a time limit on loading.
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to /dev/zero":
                // Reading this device never reaches an end, so a loader that follows the link
                // would read on without limit.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link out of the folder":
                // The target is a valid old-form record, so the link itself is the only ground for
                // refusing it.
                File.WriteAllBytes(Path.Combine(_outside, "record"), Legacy(new StoreAVersion1()));
                File.CreateSymbolicLink(path, Path.Combine(_outside, "record"));
                break;
            case "checksum mismatch":
                StoreA.coin.value = 7;
                StoreA.Save();
                _host.Dispose();
                _host = HeadlessHost.Start(dataPath: _data);
                byte[] bytes = File.ReadAllBytes(path);
                // Flips the lowest bit of the last byte, leaving the length and everything before
                // it intact.
                bytes[^1] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
            case "20-million-character name":
                File.WriteAllBytes(path, Raw(new Dictionary<string, string> { ["_name"] = new string('n', 20_000_000) }));
                break;
            case "70,000 skins":
                // Each one-letter string takes two bytes, so the file is only about 140 KB: here
                // the number of entries is what must be refused, not the file size.
                File.WriteAllBytes(path, Raw(new Dictionary<string, List<string>> { ["_skins"] = Enumerable.Repeat("s", 70_000).ToList() }));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(PlantedEntries))]
    public async Task A_planted_record_entry_is_set_aside_and_the_record_starts_from_defaults(string what)
    {
        // `Plant` writes straight to the path, so the folder has to exist first.
        Directory.CreateDirectory(KDataHelper.rootPath);
        Plant(what, FileOfA);
        // The restart lets the host come up with the entry already in place. Clearing the log
        // afterwards leaves only the messages of the load, of which exactly one is expected.
        _host.Dispose();
        _host = HeadlessHost.Start(dataPath: _data);
        Log.ClearCaptured();

        // Runs on a worker so that a blocked load fails the test after 20 seconds instead of
        // hanging it. Both counter reads sit inside the delegate because the counter belongs to
        // the thread.
        var load = Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            StoreA? loaded = KDataHelper.Load<StoreA>(KDataBlock<StoreA>.fileName);
            return (loaded, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        var (record, allocated) = await load.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(record);
        Assert.True(allocated < 64L << 20, $"{what}: loading allocated {allocated >> 20} MiB");
        Assert.False(Path.Exists(FileOfA) || File.Exists(FileOfA), $"{what}: the entry is still in place");
        // Searches all entry kinds, since what was set aside may be a folder, pipe or link.
        Assert.Single(Directory.GetFileSystemEntries(KDataHelper.rootPath, "Framework.Tests.StoreA.corrupt-*"));
        Assert.Single(Log.captured, e => e.text.Contains("could not be loaded"));

        // The next save writes a real file in its place, and nothing outside the folder changed.
        Assert.Equal(100, StoreA.coin.value);
        StoreA.Save();
        // `LinkTarget` is null only for an entry that is not a link, so the save replaced the
        // planted one.
        Assert.Null(new FileInfo(FileOfA).LinkTarget);
        if (what == "link out of the folder")
            Assert.Equal(Legacy(new StoreAVersion1()), File.ReadAllBytes(Path.Combine(_outside, "record")));
    }

    [Fact]
    public void No_single_bit_flip_of_a_record_file_loads_as_other_data()
    {
        StoreA.name.value = "Mira";
        StoreA.coin.value = 321;
        StoreA.skins.Add("hair_01");
        StoreA.Save();
        byte[] good = File.ReadAllBytes(FileOfA);
        // Each refused bit may log a message, which would flood the console.
        Log.writeToConsole = false;
        try
        {
            // Walks through all bits: bit 13 is byte 1, mask 0x20. `Load` is called directly so
            // that each round reads the disk and not the record already in memory.
            for (int bit = 0; bit < good.Length * 8; bit++)
            {
                byte[] flipped = (byte[])good.Clone();
                flipped[bit / 8] ^= (byte)(1 << (bit % 8));
                File.WriteAllBytes(FileOfA, flipped);
                Assert.True(KDataHelper.Load<StoreA>(KDataBlock<StoreA>.fileName) is null, $"bit {bit} loaded");
            }
        }
        finally { Log.writeToConsole = true; }
    }

    [Fact]
    public void A_file_written_before_the_checksum_still_loads()
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        File.WriteAllBytes(FileOfA, Legacy(new StoreAVersion1 { _coin = new KValue<int>(77) }));
        Assert.Equal(("Old name", 77), (StoreA.name.value, StoreA.coin.value));
        // No set-aside copy may appear, which shows the old file was accepted and not refused.
        Assert.Empty(Directory.GetFiles(KDataHelper.rootPath, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("70,000 skins")]
    [InlineData("a 5,000-character skin")]
    public void A_save_the_next_load_would_refuse_fails_loudly_and_keeps_the_old_file(string what)
    {
        // Saves a good file first, so there is something the failing save could damage.
        StoreA.coin.value = 8;
        StoreA.Save();
        byte[] before = File.ReadAllBytes(FileOfA);

        // The two cases cross different limits: the number of list entries and the length of one
        // string.
        if (what == "70,000 skins") StoreA.skins.AddRange(Enumerable.Repeat("s", 70_000));
        else StoreA.skins.Add(new string('s', 5_000));
        Assert.ThrowsAny<Exception>(StoreA.Save);

        Assert.Equal(before, File.ReadAllBytes(FileOfA));
        // The record in memory is still too large, so the save on pause fails as well; there the
        // failure is logged instead of thrown.
        _host.Pause(true);
        Assert.True(Log.Contains("could not be saved on pause", LogLevel.Error));
    }

    [Fact]
    public void The_record_folder_as_a_link_out_is_never_written_into()
    {
        Directory.CreateDirectory(_data);
        // The link can only be created while the record folder doesn't exist yet, so nothing may
        // be saved before this step.
        Directory.CreateSymbolicLink(KDataHelper.rootPath, _outside);
        StoreA.coin.value = 3;
        Assert.ThrowsAny<IOException>(StoreA.Save);
        Assert.Empty(Directory.GetFileSystemEntries(_outside));
    }

    [Fact]
    public void Temporary_files_a_killed_run_left_are_removed_at_start()
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        string oldNaming = FileOfA + KDataHelper.TEMP_SUFFIX;
        string newNaming = Path.Combine(KDataHelper.rootPath, ".Framework.Tests.StoreA.999999.0123abcd.tmp");
        File.WriteAllText(oldNaming, "");
        File.WriteAllText(newNaming, "");
        _host.Dispose();
        _host = HeadlessHost.Start(dataPath: _data);

        // Uses the record once before checking, and the empty folder also shows that reading alone
        // writes no file.
        _ = StoreA.coin.value;
        Assert.Empty(Directory.GetFiles(KDataHelper.rootPath));
    }

    [Fact]
    public void A_planted_temporary_link_never_carries_a_save_out_of_the_folder()
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        string victim = Path.Combine(_outside, "victim");
        File.WriteAllText(victim, "theirs");
        // The link sits at the predictable temporary name. A save that opened that path for
        // writing would go through it and overwrite the victim.
        File.CreateSymbolicLink(FileOfA + KDataHelper.TEMP_SUFFIX, victim);
        _host.Dispose();
        _host = HeadlessHost.Start(dataPath: _data);

        StoreA.coin.value = 9;
        StoreA.Save();

        Assert.Equal("theirs", File.ReadAllText(victim));
        // A single entry means that both the planted link and the save's own temporary file are
        // gone.
        Assert.Equal(new[] { "Framework.Tests.StoreA" }, Directory.GetFileSystemEntries(KDataHelper.rootPath).Select(Path.GetFileName));
    }
}
