using System.Buffers;
using System.Security.Cryptography;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// File layer of the data blocks: one file per record in the folder <see cref="s_rootFolder"/> of the
/// persistent data folder.
/// </summary>
/// <remarks>
/// A save never leaves a half-written block: the bytes go to a temporary file in the same folder, are
/// flushed to disk, and the temporary file is then renamed over the old one, so a crash at any moment
/// leaves either the old or the new file whole. A block that cannot be loaded is renamed aside
/// (<c>name.corrupt-UTC ticks</c>) with one log line, so the next save cannot overwrite what might
/// still be recovered. A save whose bytes equal what the file already holds (as this run last wrote or
/// read it, and untouched on disk since) writes nothing, so a pause with nothing changed costs no disk flush.
/// </remarks>
public static class KDataHelper
{
    public static readonly string s_rootFolder = "Korvel.Framework";

    /// <summary>Largest block file that is read; anything bigger is treated as damaged.</summary>
    public const long MAX_FILE_BYTES = 32L * 1024 * 1024;

    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";

    // Reused between saves; dropped after an unusually large record so it does not pin the memory.
    private const int KEPT_BUFFER_BYTES = 1024 * 1024;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    // How to stop each record in memory from saving itself; run and forgotten by DeleteAll.
    private static readonly List<Action> s_autoSaveDetachers = new();

    // What each block file held when this run last wrote or read it, by full path.
    private sealed record Known(byte[] digest, long length, DateTime lastWriteUtc);
    private static readonly Dictionary<string, Known> s_known = new(StringComparer.Ordinal);

    static KDataHelper()
    {
        FrameworkRuntime.RegisterReset(static () =>
        {
            s_autoSaveDetachers.Clear();
            s_known.Clear();
            s_cleaned = null;
            writes = 0;
        });
    }

    /// <summary>The folder that holds the block files.</summary>
    public static string rootPath => Path.Combine(Application.persistentDataPath, s_rootFolder);

    public static string GetPath(string filePath) => Path.Combine(rootPath, filePath);

    /// <summary>
    /// Writes <paramref name="data"/> as the whole content of the block file; throws when it cannot, and also
    /// when the next load would refuse what it wrote (then the old file stays as it was).
    /// </summary>
    public static void Save<T>(T data, string filePath)
    {
        if (data is IKDataChecked checkedData && checkedData.DataProblem() is { } problem)
            throw new InvalidDataException($"Data block '{filePath}' holds what it may not: {problem}.");
        ArrayBufferWriter<byte> buffer = t_buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        try
        {
            // Serialise first: a record that cannot be written leaves its old file untouched.
            KDataFrame.Reserve(buffer);
            KDataSerializer.Serialize(buffer, data);
            if (buffer.WrittenCount > MAX_FILE_BYTES)
                throw new InvalidDataException($"Data block '{filePath}' would be {buffer.WrittenCount} bytes, more than the {MAX_FILE_BYTES} a block may have.");
            KDataFrame.Seal(buffer);
            string folder = rootPath;
            CleanOnce(folder);
            string path = Path.Combine(folder, filePath);
            byte[] digest = SHA256.HashData(buffer.WrittenSpan);
            if (IsUnchanged(path, digest, buffer.WrittenCount))
                return;
            writes++;
            DataFile.WriteAtomically(path, buffer.WrittenSpan);
            Remember(path, digest);
        }
        finally
        {
            if (buffer.Capacity > KEPT_BUFFER_BYTES)
                t_buffer = null;
        }
    }

    /// <summary>Real writes since start (a save whose bytes the file already holds is not one).</summary>
    internal static int writes;

    /// <summary>
    /// The stored record, or default when there is no file. A file that cannot be read or decoded, fails its
    /// checksum, holds more than a record may, or is no regular file at all, is logged and renamed aside, and
    /// default is returned.
    /// </summary>
    public static T? Load<T>(string filePath)
    {
        string path;
        try
        {
            path = GetPath(filePath);
            CleanOnce(rootPath);
        }
        catch (Exception e)
        {
            Log.Warning($"Data block '{filePath}' could not be located ({e.GetType().Name}: {e.Message}); starting from defaults.");
            return default;
        }

        DataFile.ReadResult read = DataFile.Read(path, MAX_FILE_BYTES);
        switch (read.status)
        {
            case DataFile.Status.Missing:
                return default;
            case DataFile.Status.Failed:
                Log.Warning($"Data block '{filePath}' could not be read ({read.problem}); starting from defaults.");
                return default;
            case DataFile.Status.Refused:
                KeepAside(path, filePath, new InvalidDataException(read.problem));
                return default;
        }

        try
        {
            byte[] bytes = read.bytes;
            T value = KDataSerializer.Deserialize<T>(KDataFrame.Open(bytes));
            if (value is null)
                throw new InvalidDataException("The file holds no record.");
            if (value is IKDataChecked checkedValue && checkedValue.DataProblem() is { } problem)
                throw new InvalidDataException($"It holds what a record may not: {problem}.");
            Remember(path, SHA256.HashData(bytes));
            return value;
        }
        catch (Exception e)
        {
            KeepAside(path, filePath, e);
            return default;
        }
    }

    private static string? s_cleaned;

    // Once per run and folder: the temporary files a killed run left, new naming and old.
    private static void CleanOnce(string folder)
    {
        if (s_cleaned == folder)
            return;
        s_cleaned = folder;
        DataFile.CleanStaleTemps(folder);
        if (!Directory.Exists(folder))
            return;
        foreach (string old in Directory.EnumerateFiles(folder, "*" + TEMP_SUFFIX))
        {
            if (!Path.GetFileName(old).StartsWith('.'))
                TryDelete(old);
        }
    }

    public static void Delete(string filePath)
    {
        string path = GetPath(filePath);
        s_known.Remove(path);
        if (File.Exists(path))
            File.Delete(path);
        string temp = path + TEMP_SUFFIX;
        if (File.Exists(temp))
            File.Delete(temp);
    }

    /// <summary>
    /// Erases every preference, then every file directly in the root folder (the folder and any subfolder
    /// stay). Records already in memory keep their values but no longer save themselves on pause or quit,
    /// so the cleared state is what the next start sees.
    /// </summary>
    public static void DeleteAll()
    {
        Prefs.DeleteAll();
        s_known.Clear();
        string folder = rootPath;
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.GetFiles(folder))
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not delete data file '{Path.GetFileName(file)}': {e.Message}");
                }
            }
        }
        // Without this, the quit that follows a clear would write every record in memory straight back.
        Action[] detachers = s_autoSaveDetachers.ToArray();
        s_autoSaveDetachers.Clear();
        foreach (Action detach in detachers)
            detach();
    }

    internal static void AddAutoSaveDetacher(Action detach) => s_autoSaveDetachers.Add(detach);

    internal static void RemoveAutoSaveDetacher(Action detach) => s_autoSaveDetachers.Remove(detach);

    private static bool IsUnchanged(string path, byte[] digest, long length)
    {
        if (!s_known.TryGetValue(path, out Known? known) || known.length != length || !digest.AsSpan().SequenceEqual(known.digest))
            return false;
        var file = new FileInfo(path);
        return file.Exists && file.Length == known.length && file.LastWriteTimeUtc == known.lastWriteUtc;
    }

    private static void Remember(string path, byte[] digest)
    {
        var file = new FileInfo(path);
        if (file.Exists)
            s_known[path] = new Known(digest, file.Length, file.LastWriteTimeUtc);
        else
            s_known.Remove(path);
    }

    private static void KeepAside(string path, string filePath, Exception reason)
    {
        string? aside = DataFile.SetAside(path, out string problem);
        string kept = aside != null ? $"kept it as '{Path.GetFileName(aside)}'" : $"could not keep it aside ({problem})";
        s_known.Remove(path);
        Log.Warning($"Data block '{filePath}' could not be loaded ({reason.GetType().Name}: {reason.Message}); {kept}; starting from defaults.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
