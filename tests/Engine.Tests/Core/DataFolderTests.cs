/*
 * Plants links, pipes, oversized files and broken paths in a throwaway folder, then checks how
 * preferences, atomic writes, appends, picture reads and the data-folder check respond. The
 * constructor builds the folders and turns on log capture, and Dispose undoes both, so a test
 * starts with an empty log and a root of its own. Most tests start a HeadlessHost on a "data"
 * subfolder, with link targets in the sibling "outside" folder, where an escaped write would show.
 * Calls that could block on a pipe run in a Task with a time limit. The planted entries need a
 * Unix-like system with mkfifo, /dev/zero and /proc.
 */
using System.Diagnostics;

namespace Engine.Tests.Core;

/// <summary>What a planted or broken data folder does to the preferences and the data-folder checks.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vr-hostile-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly string _outside;

    public DataFolderTests()
    {
        Directory.CreateDirectory(_root);
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(_outside);
        // The capture switch and its list are static. Entries left by an earlier test would break
        // the Assert.Single counts on Log.captured, hence the clearing here and in Dispose.
        Log.capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Log.capture = false;
        Log.ClearCaptured();
        // The recursive delete removes links themselves, not their targets. An IOException only
        // leaves a temp folder behind and does not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the mkfifo tool to make a named pipe. Opening such a pipe blocks until another process
    /// or thread opens the other end, which is what the callers rely on. A non-zero exit code fails
    /// the test here, before a missing pipe can confuse later checks.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Each case plants one entry where prefs.json belongs.</summary>
    public static TheoryData<string> PlantedPrefs => new() { "fifo", "folder", "link to /dev/zero", "link out of the folder", "oversized", "not an object" };

    /// <summary>
    /// The parent folder must exist and the path itself must still be free.
    /// </summary>
    private void Plant(string what, string path)
    {
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link out of the folder":
                // The target holds valid preferences, so following the link would load 9 where the
                // test expects -1.
                File.WriteAllText(Path.Combine(_outside, "theirs.json"), "{\"count\": 9}");
                File.CreateSymbolicLink(path, Path.Combine(_outside, "theirs.json"));
                break;
            case "oversized":
                // SetLength makes the file one byte larger than the limit without writing any
                // content.
                using (var s = File.Create(path)) s.SetLength(Prefs.MaxFileBytes + 1);
                break;
            // This is valid JSON, so it parses, but its root is an array and not an object of
            // keys.
            case "not an object": File.WriteAllText(path, "[1,2]"); break;
        }
    }

    [Theory]
    [MemberData(nameof(PlantedPrefs))]
    public async Task A_planted_prefs_entry_is_set_aside_and_the_game_starts_empty(string what)
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, Prefs.FileName);
        // The entry must be in place before the host starts, so that the run meets it as its
        // existing preferences.
        Plant(what, prefs);

        // On a worker thread, so a read that blocks on the pipe fails the test instead of hanging it.
        var read = Task.Run(() =>
        {
            // The host is started and disposed inside the task, so the whole run has ended before
            // the files are checked below.
            using var host = HeadlessHost.Start(dataPath: data);
            // The fallback of -1 comes back only when no "count" was loaded, which tells an empty
            // start apart from a stored value such as 9.
            int count = Prefs.GetInt("count", -1);
            Prefs.SetInt("count", 4);
            host.Frame();
            return count;
        });
        Assert.Equal(-1, await read.WaitAsync(TimeSpan.FromSeconds(20)));

        // GetFileSystemEntries also lists folders, links and pipes, so it finds the set-aside
        // entry whatever was planted.
        Assert.Single(Directory.GetFileSystemEntries(data, "prefs.json.corrupt-*"));
        // File.Exists can be true for a link as well, so the LinkTarget check is needed to prove
        // that the planted link was replaced.
        Assert.True(File.Exists(prefs) && new FileInfo(prefs).LinkTarget == null, $"{what}: the new prefs.json is a plain file");
        Assert.Contains("\"count\": 4", File.ReadAllText(prefs));
        Assert.Single(Log.captured, e => e.text.Contains("Preferences file"));
        if (what == "link out of the folder")
            Assert.Equal("{\"count\": 9}", File.ReadAllText(Path.Combine(_outside, "theirs.json")));
    }

    [Fact]
    public void A_link_that_stays_inside_the_data_folder_is_followed()
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "real.json"), "{\"count\": 5}");
        // The target is relative and resolves against the folder holding the link, so it leads to
        // data/real.json and its count of 5.
        File.CreateSymbolicLink(Path.Combine(data, Prefs.FileName), "real.json");
        using var host = HeadlessHost.Start(dataPath: data);
        Assert.Equal(5, Prefs.GetInt("count"));
    }

    /// <summary>Folders no game can keep its data in; each is built in the test.</summary>
    public static TheoryData<string> UnusableFolders => new() { "a file", "under a file", "in /proc", "too long" };

    /// <summary>
    /// Builds a path where no folder can be made: an existing file, a child of that file, an entry
    /// in /proc, or a name of 300 characters, above the usual limit of 255 bytes.
    /// </summary>
    private string Unusable(string what)
    {
        string file = Path.Combine(_root, "plain-file");
        File.WriteAllText(file, "x");
        return what switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            "in /proc" => "/proc/velvet-runway-data",
            _ => Path.Combine(_root, new string('d', 300)),
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_named_and_turns_saving_off_without_a_crash(string what)
    {
        string folder = Unusable(what);
        Assert.NotNull(Application.CheckDataFolder(folder));

        string? told = null;
        using var host = HeadlessHost.Start(dataPath: folder);
        // The handler is added after the host starts but before anything is saved, so the reason
        // must arrive through the later frame or Save call.
        Application.savingTurnedOff += reason => told = reason;
        Prefs.SetInt("count", 1);
        host.Frame();
        Prefs.Save();
        // Lies beside the unusable folder, not in it, and must not throw: turning saving off
        // affects only paths in the data folder.
        AtomicFile.WriteAllText(Path.Combine(_root, "beside.txt"), "outside the data folder still writes");

        Assert.NotNull(Application.savingProblem);
        Assert.Equal(Application.savingProblem, told);
        // Both the frame and the explicit Save follow the change, yet the problem is logged once.
        Assert.Single(Log.captured, e => e.text.StartsWith("Saving is off"));
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(folder, "x.txt"), "no"));
    }

    [Fact]
    public void A_usable_folder_passes_the_check_and_leaves_nothing_behind()
    {
        // Neither "fresh" nor "data" exists yet. Listing a missing folder would throw, so the last
        // assertion also proves that the check creates the folder and removes any probe it writes.
        string folder = Path.Combine(_root, "fresh", "data");
        Assert.Null(Application.CheckDataFolder(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Atomic_writes_replace_a_planted_link_instead_of_writing_through_it_and_leave_no_temp()
    {
        string data = Path.Combine(_root, "data");
        using var host = HeadlessHost.Start(dataPath: data);
        string victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "theirs");
        string ours = Path.Combine(Application.persistentDataPath, "ours.txt");
        File.CreateSymbolicLink(ours, victim);

        AtomicFile.WriteAllText(ours, "mine");

        // Writing through the link would have changed the victim. The untouched victim and the
        // missing LinkTarget show that the link itself was replaced by a plain file.
        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Null(new FileInfo(ours).LinkTarget);
        Assert.Equal("mine", File.ReadAllText(ours));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void A_subfolder_that_is_a_link_out_of_the_data_folder_is_never_written_into()
    {
        string data = Path.Combine(_root, "data");
        using var host = HeadlessHost.Start(dataPath: data);
        Directory.CreateSymbolicLink(Path.Combine(Application.persistentDataPath, "Sub"), _outside);

        // The path looks as if it lies inside the data folder, and only resolving "Sub" shows that
        // it leads out. AtomicFile reports this by throwing, DataFile.Append by returning false
        // with a reason.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(data, "Sub", "a.txt"), "x"));
        Assert.False(DataFile.Append(Path.Combine(data, "Sub", "log.jsonl"), "x\n"u8, out string problem));
        Assert.Contains("out of the data folder", problem);
        Assert.Empty(Directory.GetFileSystemEntries(_outside));
    }

    [Theory]
    [InlineData("link out", false)]
    [InlineData("fifo", false)]
    [InlineData("plain", true)]
    public async Task Appends_refuse_links_out_and_pipes(string what, bool written)
    {
        string data = Path.Combine(_root, "data");
        using var host = HeadlessHost.Start(dataPath: data);
        string log = Path.Combine(Application.persistentDataPath, "events.jsonl");
        string victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "");
        if (what == "link out") File.CreateSymbolicLink(log, victim);
        if (what == "fifo") MakeFifo(log);

        // Opening a pipe for writing can block while nobody reads it, so the append runs in a task
        // and a hang becomes a timeout.
        var append = Task.Run(() => DataFile.Append(log, "line\n"u8, out _));
        Assert.Equal(written, await append.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("", File.ReadAllText(victim));
        if (written) Assert.Equal("line\n", File.ReadAllText(log));
    }

    [Fact]
    public void Stale_temporary_files_of_the_games_naming_are_removed_and_live_ones_stay()
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        // Four cases: a foreign process id, this process's id with an hour-old write time, the
        // same id with a fresh time, and a name outside the pattern. The first two count as stale,
        // which gives the 2 below.
        string dead = Path.Combine(data, ".prefs.json.999999.1.tmp");          // a killed run of the old naming
        string old = Path.Combine(data, $".prefs.json.{Environment.ProcessId}.ab12.tmp");
        string live = Path.Combine(data, $".prefs.json.{Environment.ProcessId}.cd34.tmp");
        string theirs = Path.Combine(data, "notes.tmp");
        foreach (string f in new[] { dead, old, live, theirs }) File.WriteAllText(f, "");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        Assert.Equal(2, DataFile.CleanStaleTemps(data));
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(new[] { live, theirs }.Order(), Directory.GetFiles(data).Order());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task A_planted_picture_or_cache_entry_reads_as_missing_without_a_hang(string what)
    {
        string data = Path.Combine(_root, "data");
        using var host = HeadlessHost.Start(dataPath: data);
        string cache = Path.Combine(Application.persistentDataPath, "picture.px");
        // A pipe would block the reader and /dev/zero never ends, so both readers must turn the
        // entry down before reading it to the end.
        if (what == "fifo") MakeFifo(cache); else File.CreateSymbolicLink(cache, "/dev/zero");
        var read = Task.Run(() => PixelCacheFile.Read(cache, out _, out _));
        Assert.Null(await read.WaitAsync(TimeSpan.FromSeconds(10)));
        var picture = Task.Run(() => Texture.LoadFile(cache));
        Assert.Null(await picture.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
