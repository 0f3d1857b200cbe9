using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// How the game touches its own files, so that whatever was planted in the data folder cannot make it hang,
/// balloon or write elsewhere: reads take only regular files up to a cap, never wait on a pipe, and follow a
/// link only when it stays inside the data folder; writes never go through a link and create their temporary
/// files exclusively under a random name.
/// </summary>
public static partial class DataFile
{
    public enum Status
    {
        /// <summary>Nothing by that name.</summary>
        Missing,
        Read,
        /// <summary>Something that must not be read is there (folder, pipe, device, oversized, a link out): set it aside.</summary>
        Refused,
        /// <summary>The file could not be opened or read (permissions, I/O); nothing to set aside.</summary>
        Failed,
    }

    public readonly record struct ReadResult(Status status, byte[] bytes, string problem);

    /// <summary>Cap for small settings files: preferences, caches, service settings.</summary>
    public const long SmallFileBytes = 512 * 1024;

    public const string AsideSuffix = ".corrupt-";

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static ReadResult Read(string path, long maxBytes)
    {
        try
        {
            return UnixFiles.available ? ReadUnix(path, maxBytes) : ReadPortable(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ReadResult(Status.Failed, [], e.Message);
        }
    }

    private static ReadResult ReadUnix(string path, long maxBytes)
    {
        string target = path;
        for (int hop = 0; ; hop++)
        {
            int fd = UnixFiles.Open(target, UnixFiles.O_RDONLY | UnixFiles.O_NOFOLLOW | UnixFiles.O_NONBLOCK);
            if (fd < 0)
            {
                int e = UnixFiles.errno;
                // Under a path part that is no folder, nothing can be stored either.
                if (e is UnixFiles.ENOENT or UnixFiles.ENOTDIR && hop == 0) return new ReadResult(Status.Missing, [], "");
                if (e == UnixFiles.ELOOP && hop == 0)
                {
                    if (LinkTargetInside(path) is not { } inside) return Refused("it is a link that leads out of the data folder");
                    target = inside;
                    continue;
                }
                if (e == UnixFiles.ENXIO) return Refused("it is not a regular file");
                return new ReadResult(Status.Failed, [], UnixFiles.Describe(e));
            }
            using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            if (!UnixFiles.Stat(fd, out int type, out long size)) return new ReadResult(Status.Failed, [], UnixFiles.Describe(UnixFiles.errno));
            if (type == UnixFiles.S_IFDIR) return Refused("it is a folder");
            if (type != UnixFiles.S_IFREG) return Refused("it is not a regular file (a pipe, device or socket)");
            return ReadHandle(handle, size, maxBytes);
        }
    }

    private static ReadResult ReadPortable(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return Refused("it is a folder");
        var info = new FileInfo(path);
        if (!info.Exists) return new ReadResult(Status.Missing, [], "");
        if (info.LinkTarget != null)
        {
            if (LinkTargetInside(path) is not { } inside) return Refused("it is a link that leads out of the data folder");
            info = new FileInfo(inside);
        }
        using var handle = File.OpenHandle(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadHandle(handle, RandomAccess.GetLength(handle), maxBytes);
    }

    private static ReadResult ReadHandle(SafeFileHandle handle, long size, long maxBytes)
    {
        if (size > maxBytes) return Refused($"it is {size} bytes, more than the {maxBytes} it may have");
        var bytes = new byte[size];
        int done = 0;
        while (done < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(done), done);
            if (n <= 0) return Refused("it shrank while it was read");
            done += n;
        }
        Span<byte> one = stackalloc byte[1];
        if (RandomAccess.Read(handle, one, size) > 0) return Refused("it grew while it was read");
        return new ReadResult(Status.Read, bytes, "");
    }

    private static ReadResult Refused(string why) => new(Status.Refused, [], why);

    /// <summary>Where a link finally leads, when that is inside the data folder; null otherwise (or when it leads nowhere).</summary>
    public static string? LinkTargetInside(string path)
    {
        string? real;
        try
        {
            real = UnixFiles.available ? UnixFiles.RealPath(path) : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (IOException) { return null; }
        return real != null && IsInside(real, RealRoot()) ? real : null;
    }

    private static string RealRoot()
    {
        string root = Application.dataFolder;
        return (UnixFiles.available ? UnixFiles.RealPath(root) : null) ?? Path.GetFullPath(root);
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> itself or lies below it (lexically).</summary>
    public static bool IsInside(string path, string root)
    {
        string p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return p == r || p.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Renames whatever sits at <paramref name="path"/> (file, folder, pipe, link) to <c>path.corrupt-ticks</c>, so
    /// nothing later overwrites it; returns the new name, or null with <paramref name="problem"/> when it cannot.
    /// </summary>
    public static string? SetAside(string path, out string problem)
    {
        problem = "";
        string aside = path + AsideSuffix + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string candidate = aside;
        for (int n = 1; Path.Exists(candidate) || File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = aside + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (UnixFiles.available)
            {
                if (UnixFiles.Rename(path, candidate) != 0) { problem = UnixFiles.Describe(UnixFiles.errno); return null; }
            }
            else if (Directory.Exists(path)) Directory.Move(path, candidate);
            else File.Move(path, candidate);
            return candidate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the whole file so that a crash leaves the old or the new content, never a mix: an exclusive temporary
    /// file under a random name, flushed, renamed over the old one (which replaces a link, never writes through it),
    /// then the folder is synced so the rename itself survives a power cut. Throws when it cannot.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        PrepareFolder(full, folder);
        string temp = Path.Combine(folder, TempName(Path.GetFileName(full)));
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolderSoon(folder);
    }

    private static readonly object s_syncGate = new();
    private static readonly HashSet<string> s_foldersToSync = new(StringComparer.Ordinal);
    private static bool s_syncing;
    private static Task s_syncTask = Task.CompletedTask;

    // The folder sync that makes a rename survive a power cut runs on a worker, so a save of many records costs the
    // frame one flush per file, not two; several renames in one folder share one sync.
    private static void SyncFolderSoon(string folder)
    {
        if (!UnixFiles.available) return;
        lock (s_syncGate)
        {
            s_foldersToSync.Add(folder);
            if (s_syncing) return;
            s_syncing = true;
            s_syncTask = Task.Run(SyncPending);
        }
    }

    private static void SyncPending()
    {
        while (true)
        {
            string[] folders;
            lock (s_syncGate)
            {
                if (s_foldersToSync.Count == 0) { s_syncing = false; return; }
                folders = s_foldersToSync.ToArray();
                s_foldersToSync.Clear();
            }
            foreach (string folder in folders) UnixFiles.SyncFolder(folder);
        }
    }

    /// <summary>Waits (briefly) for the folder syncs still running; the host calls it when the game quits.</summary>
    public static void FlushFolderSyncs()
    {
        Task pending;
        lock (s_syncGate) pending = s_syncTask;
        pending.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>Appends to a log-like file without following a link out of the data folder; false with the reason when it cannot.</summary>
    public static bool Append(string path, ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        string full = Path.GetFullPath(path);
        try
        {
            PrepareFolder(full, Path.GetDirectoryName(full)!);
            if (!UnixFiles.available)
            {
                if (new FileInfo(full).LinkTarget != null && LinkTargetInside(full) is null) { problem = "it is a link that leads out of the data folder"; return false; }
                using var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(bytes);
                return true;
            }
            const int flags = UnixFiles.O_WRONLY | UnixFiles.O_APPEND | UnixFiles.O_CREAT | UnixFiles.O_NONBLOCK;
            int fd = UnixFiles.Open(full, flags | UnixFiles.O_NOFOLLOW, 420); // rw-r--r--
            if (fd < 0 && UnixFiles.errno == UnixFiles.ELOOP)
            {
                if (LinkTargetInside(full) is not { } inside) { problem = "it is a link that leads out of the data folder"; return false; }
                fd = UnixFiles.Open(inside, flags | UnixFiles.O_NOFOLLOW, 420);
            }
            if (fd < 0) { problem = UnixFiles.Describe(UnixFiles.errno); return false; }
            try
            {
                if (!UnixFiles.Stat(fd, out int type, out _) || type != UnixFiles.S_IFREG) { problem = "it is not a regular file"; return false; }
                if (!UnixFiles.WriteAll(fd, bytes)) { problem = UnixFiles.Describe(UnixFiles.errno); return false; }
                return true;
            }
            finally { UnixFiles.close(fd); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    // Creates the folder, and refuses one that a link has taken out of the data folder.
    private static void PrepareFolder(string full, string folder)
    {
        bool inData = IsInside(full, Application.dataFolder);
        if (inData && Application.savingProblem is { } off) throw new IOException("saving is off: " + off);
        Directory.CreateDirectory(folder);
        if (inData && UnixFiles.available && UnixFiles.RealPath(folder) is { } real && !IsInside(real, RealRoot()))
            throw new IOException($"'{Path.GetFileName(folder)}' is a link that leads out of the data folder");
    }

    // ".name.<pid>.<random>.tmp": hidden, never a name the game reads, and traceable to the process that made it.
    private static string TempName(string name) =>
        $".{name}.{Environment.ProcessId}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}.tmp";

    [GeneratedRegex(@"^\..+\.(\d+)\.[0-9a-f]+\.tmp$")]
    private static partial Regex TempPattern();

    private static readonly DateTime s_processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <summary>
    /// Deletes the temporary files of the game's own naming in <paramref name="folder"/> that a killed run left:
    /// those of a process no longer alive, of an earlier process with this one's id, or older than ten minutes.
    /// </summary>
    public static int CleanStaleTemps(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (string file in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                var m = TempPattern().Match(Path.GetFileName(file));
                if (!m.Success || !IsStale(file, m.Groups[1].Value)) continue;
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Message($"Removed {removed} temporary file(s) a stopped run left in '{Path.GetFileName(folder)}'");
        return removed;
    }

    private static bool IsStale(string file, string pidText)
    {
        DateTime written = File.GetLastWriteTimeUtc(file);
        if (DateTime.UtcNow - written > TimeSpan.FromMinutes(10)) return true;
        if (!int.TryParse(pidText, out int pid)) return true;
        if (pid == Environment.ProcessId) return written < s_processStart;
        return OperatingSystem.IsLinux() && !Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
