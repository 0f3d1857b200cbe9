/*
 * Runs the record store in a headless host on a real temporary folder, and checks what reaches the
 * disk on pause, quit, save and delete, and what the next run reads back. xUnit builds a new
 * instance for each test, so each one has its own folder and host. The records are reached through
 * static members, and the save log and captured log are static too, so a host must be started
 * before a record is touched. A second run is played by disposing the host and starting another on
 * the same folder.
 */
using Engine;
using Korvel.Framework;

namespace Framework.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Twelve hex digits of a new Guid keep the folders of different tests apart. Nothing is
    /// created here, so a test can check that the store makes its folder only when it writes.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "vr-store-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost _host;

    public StorageTests()
    {
        Log.capture = true;
        _host = Restart();
    }

    public void Dispose()
    {
        // The host goes first because its quit still writes records; deleting the folder before
        // that would let them come back.
        _host.Dispose();
        Log.capture = false;
        Log.ClearCaptured();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that wrote nothing still ends cleanly.
        try
        {
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A new run of the game on the same data folder.</summary>
    private HeadlessHost Restart()
    {
        // Both logs are emptied before the host starts, so what a test finds in them belongs to
        // the new run.
        SaveLog.saved.Clear();
        Log.ClearCaptured();
        return HeadlessHost.Start(dataPath: _dataPath);
    }

    private void QuitAndRestart()
    {
        // The old host must finish its quit before the new one starts, or the new run would read
        // files not yet written.
        _host.Dispose();
        _host = Restart();
    }

    private static string FileOf<T>() where T : KDataBlock<T>, new() => KDataHelper.GetPath(KDataBlock<T>.fileName);

    /// <summary>
    /// Lists bare names of files directly in the root, leaving out subfolders, and gives an empty
    /// array when the root does not exist.
    /// </summary>
    private static string[] FilesInRoot() =>
        Directory.Exists(KDataHelper.rootPath) ? Directory.GetFiles(KDataHelper.rootPath).Select(f => Path.GetFileName(f)).ToArray() : [];

    [Fact]
    public void FirstRunStartsFromDefaultsAndTheFirstPauseWritesTheFile()
    {
        Assert.False(Directory.Exists(KDataHelper.rootPath));

        // Reading a value loads the record in memory only; the folder is still missing afterwards.
        Assert.Equal("Player", StoreA.name.value);
        Assert.False(Directory.Exists(KDataHelper.rootPath));

        _host.Pause(true);
        Assert.Equal(Path.Combine(_dataPath, "Korvel.Framework", "Framework.Tests.StoreA"), FileOf<StoreA>());
        Assert.Equal(new[] { "Framework.Tests.StoreA" }, FilesInRoot());

        // Resuming writes nothing.
        File.Delete(FileOf<StoreA>());
        _host.Pause(false);
        Assert.Empty(FilesInRoot());
    }

    [Fact]
    public void QuitWritesTheRecordsAndTheNextRunLoadsThemWithoutHandlers()
    {
        StoreA.name.value = "Mina";
        StoreA.coin.value = 250;
        StoreA.skins.AddRange(["hair_03", "eyes_01"]);
        // This handler exists only so that the count of 0 after the restart proves handlers are
        // not stored.
        StoreA.coin.eventValueChanged += _ => { };

        QuitAndRestart();
        // Must come before the values are read, since the first read loads the record.
        Assert.False(StoreA.isLoaded);
        Assert.Equal(("Mina", 250, 5), (StoreA.name.value, StoreA.coin.value, StoreA.gem.value));
        Assert.Equal(new[] { "hair_03", "eyes_01" }, StoreA.skins);
        Assert.Equal(0, StoreA.coin.handlerCount);
    }

    [Fact]
    public void PauseSavesEveryLoadedRecordInTheOrderTheyWereLoaded()
    {
        // StoreB is touched first so that load order differs from alphabetical order.
        _ = StoreB.count;
        _ = StoreA.coin;
        _host.Pause(true);
        Assert.Equal(new[] { nameof(StoreB), nameof(StoreA) }, SaveLog.saved);
        // Records never touched in this run are not written.
        Assert.False(File.Exists(FileOf<StoreC>()));
    }

    [Fact]
    public void InitMayReadItsOwnInstanceAndLoadOtherRecords()
    {
        // This read runs StoreC's Init, which reads StoreA's name; that alone is what loads StoreA
        // here.
        Assert.Equal("copy of Player", StoreC.copiedName);
        Assert.True(StoreC.sawItself);
        Assert.True(StoreA.isLoaded);
    }

    [Fact]
    public void AFileWrittenBeforeAFieldExistedLoadsThatFieldAtItsDefault()
    {
        // Writes the older shape under StoreA's file name before StoreA is touched. Init fills
        // only null fields, so the stored 42 survives instead of becoming 100, while the absent
        // gem becomes 5.
        KDataHelper.Save(new StoreAVersion1(), KDataBlock<StoreA>.fileName);

        Assert.Equal(("Old name", 42), (StoreA.name.value, StoreA.coin.value));
        Assert.Equal(5, StoreA.gem.value);
        Assert.Empty(StoreA.skins);
    }

    /// <summary>
    /// The bytes come from functions run inside the test; the fixed seed makes the random case the
    /// same each time.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> DamagedFiles => new()
    {
        { "random bytes", () => { var b = new byte[4096]; new Random(7).NextBytes(b); return b; } },
        { "empty file", () => [] },
        { "half a record", () => KDataSerializer.Serialize(Filled())[..20] },
        { "record of another shape", () => KDataSerializer.Serialize(new List<int> { 1, 2, 3 }) },
    };

    private static StoreAVersion1 Filled() => new() { _name = new KValue<string>("Saved"), _coin = new KValue<int>(7) };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheRecordStartsFromDefaults(string what, Func<byte[]> bytes)
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        byte[] damaged = bytes();
        File.WriteAllBytes(FileOf<StoreA>(), damaged);

        // The first access does the loading. "Half a record" was cut from one holding "Saved" and
        // 7, so these defaults also show that no partly read value gets through.
        Assert.Equal(("Player", 100), (StoreA.name.value, StoreA.coin.value));

        string[] aside = Directory.GetFiles(KDataHelper.rootPath, "Framework.Tests.StoreA.corrupt-*");
        Assert.True(aside.Length == 1, what);
        Assert.Matches(@"\.corrupt-\d+$", aside[0]);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.True(Log.Contains("Data block 'Framework.Tests.StoreA' could not be loaded", LogLevel.Warning), what);

        // The next pause writes a good file beside the kept one.
        _host.Pause(true);
        // Reads the file directly, since StoreA's static members would only show the instance in
        // memory.
        Assert.NotNull(KDataHelper.Load<StoreA>(KDataBlock<StoreA>.fileName));
        Assert.Equal(2, FilesInRoot().Length);
    }

    [Fact]
    public void AFileLargerThanABlockMayBeIsNotRead()
    {
        Directory.CreateDirectory(KDataHelper.rootPath);
        // Setting the length makes a file one byte over the limit without writing any content.
        using (var stream = File.Create(FileOf<StoreA>()))
            stream.SetLength(KDataHelper.MAX_FILE_BYTES + 1);

        // Counts only what this thread allocates, so the load has to run on it; a small total
        // shows the file's content was not pulled into memory.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(100, StoreA.coin.value);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000);
        Assert.Single(Directory.GetFiles(KDataHelper.rootPath, "*.corrupt-*"));
    }

    [Fact]
    public void AWriteThatFailsOnPauseIsLoggedAndTheRecordsAfterItStillSave()
    {
        // StoreA, the one that will fail, is loaded between the other two, so StoreC's file proves
        // that saving went on past the failure.
        _ = StoreB.count;
        _ = StoreA.coin;
        _ = StoreC.copiedName;
        // A folder where StoreA's file belongs makes the final rename fail.
        Directory.CreateDirectory(FileOf<StoreA>());

        _host.Pause(true);

        Assert.True(Log.Contains("Data block 'Framework.Tests.StoreA' could not be saved on pause", LogLevel.Error));
        Assert.True(File.Exists(FileOf<StoreB>()));
        Assert.True(File.Exists(FileOf<StoreC>()));
        Assert.Empty(Directory.GetFiles(KDataHelper.rootPath, "*" + KDataHelper.TEMP_SUFFIX));

        Log.ClearCaptured();
        // The folder still blocks StoreA's file, so quitting fails too; the log was cleared so
        // that only this message can match.
        _host.Quit();
        Assert.True(Log.Contains("could not be saved on quit", LogLevel.Error));
    }

    [Fact]
    public void AnExplicitSaveThatFailsThrowsAndLeavesTheOldFileWhole()
    {
        StoreCycle.value = 9;
        StoreCycle.Save();
        byte[] good = File.ReadAllBytes(FileOf<StoreCycle>());

        // The value changes as well, so the record differs from the file and the save cannot be
        // skipped as unchanged.
        StoreCycle.value = 10;
        StoreCycle.MakeCycle();
        Assert.ThrowsAny<Exception>(StoreCycle.Save);

        Assert.Equal(good, File.ReadAllBytes(FileOf<StoreCycle>()));
        // One file left means the failed save dropped its temporary file.
        Assert.Single(FilesInRoot());
    }

    [Fact]
    public void ASaveWithNothingChangedTouchesNoFile()
    {
        StoreA.coin.value = 5;
        StoreA.Save();
        int written = KDataHelper.writes;

        StoreA.Save();
        _host.Pause(true);
        _host.Pause(false);
        Assert.Equal(written, KDataHelper.writes);

        // Going to 6 is the first extra write and back to 5 the second: a save is compared with
        // the last one written, not with any earlier one. The changed file time below adds the
        // third.
        StoreA.coin.value = 6;
        StoreA.Save();
        Assert.Equal(written + 1, KDataHelper.writes);
        StoreA.coin.value = 5;
        StoreA.Save();

        // A file changed on disk since this run wrote it is written again, even with the same record.
        File.SetLastWriteTimeUtc(FileOf<StoreA>(), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        StoreA.Save();
        Assert.Equal(written + 3, KDataHelper.writes);

        // What a run has just loaded is known to be on disk already.
        QuitAndRestart();
        Assert.Equal(5, StoreA.coin.value);
        StoreA.Save();
        _host.Pause(true);
        // The count starts again with each host, so 0 means the new run wrote nothing.
        Assert.Equal(0, KDataHelper.writes);
    }

    [Fact]
    public void DeleteForgetsTheRecordAndItsAutosave()
    {
        StoreA.coin.value = 300;
        StoreA.Save();
        SaveLog.saved.Clear();

        StoreA.Delete();
        Assert.False(StoreA.isLoaded);
        Assert.False(File.Exists(FileOf<StoreA>()));

        // The deleted record no longer answers pauses, so nothing recreates it behind the game's back.
        _host.Pause(true);
        _host.Pause(false);
        Assert.Empty(SaveLog.saved);
        Assert.False(File.Exists(FileOf<StoreA>()));

        // Used again, it starts from defaults and is written once per pause.
        Assert.Equal(100, StoreA.coin.value);
        _host.Pause(true);
        // A single entry also shows that deleting and reloading did not register the record for
        // pauses twice.
        Assert.Equal(new[] { nameof(StoreA) }, SaveLog.saved);
    }

    [Fact]
    public void ClearedDataStaysClearedThroughTheQuitThatFollows()
    {
        StoreA.coin.value = 999;
        StoreB.count = 3;
        // Puts both records on disk, so that DeleteAll has files to remove.
        _host.Pause(true);
        _host.Pause(false);
        Prefs.SetInt("onSound", 0);
        Directory.CreateDirectory(Path.Combine(KDataHelper.rootPath, "kept"));

        SaveLog.saved.Clear();
        KDataHelper.DeleteAll();

        Assert.Empty(FilesInRoot());
        Assert.True(Directory.Exists(Path.Combine(KDataHelper.rootPath, "kept")));
        Assert.False(Prefs.HasKey("onSound"));
        // What is in memory keeps its values for the rest of the run...
        Assert.Equal(999, StoreA.coin.value);

        // ...but the quit that ends the run writes none of it back.
        _host.Dispose();
        // Checked before Restart, which clears the save log and would hide a write made during the
        // quit.
        Assert.Empty(SaveLog.saved);
        Assert.Empty(FilesInRoot());
        _host = Restart();
        Assert.Equal((100, 0), (StoreA.coin.value, StoreB.count));
        Assert.False(Prefs.HasKey("onSound"));
    }

    [Fact]
    public void DeleteAllWithoutTheFolderOnlyErasesPreferences()
    {
        Prefs.SetString("pref_time_first_open", "1700000000");

        // No record was touched, so the root was never made, and deleting must not create it.
        KDataHelper.DeleteAll();

        Assert.False(Prefs.HasKey("pref_time_first_open"));
        Assert.False(Directory.Exists(KDataHelper.rootPath));
    }

    [Fact]
    public void DeletingMissingFilesDoesNothing()
    {
        // Covers both ways in: a record never loaded in this run, and a bare file name that no
        // record here uses.
        StoreB.Delete();
        KDataHelper.Delete("Game.DataNothing");
        Assert.False(Directory.Exists(KDataHelper.rootPath));
    }
}
