/*
 * Keeps settings in a dictionary that the first access fills from disk. Getters and setters go
 * through EnsureLoaded, setters only mark the dictionary dirty, and Save turns the whole of it
 * into JSON and replaces the file through AtomicFile. A change therefore reaches disk only once
 * Save runs. The static state has no lock, so calls must not overlap between threads.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored key-value settings (integers, floats, strings) in one JSON file of the data folder, written atomically.
/// Changes are written at the end of the frame they happen in, and on pause and quit.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    /// <summary>
    /// A JSON null in the file stays here as a null value: HasKey then says true while the getters
    /// return their default.
    /// </summary>
    private static readonly Dictionary<string, JsonNode?> s_values = new(StringComparer.Ordinal);
    private static bool s_loaded, s_dirty;

    /// <summary>
    /// Reading this can create and check the data folder, and so turn saving off.
    /// </summary>
    public static string filePath => Path.Combine(Application.persistentDataPath, FileName);

    internal static void Reset() { s_values.Clear(); s_loaded = false; s_dirty = false; }

    /// <summary>Largest preferences file read or written; a bigger one is set aside like a damaged one.</summary>
    public const long MaxFileBytes = DataFile.SmallFileBytes;

    private static void EnsureLoaded()
    {
        // Set before the work, so a failed load is not repeated on each access and a
        // savingTurnedOff handler that reads a setting does not recurse.
        if (s_loaded) return;
        s_loaded = true;
        var path = filePath;
        DataFile.CleanStaleTemps(Path.GetDirectoryName(path)!);
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.status == DataFile.Status.Missing) return;
        if (read.status == DataFile.Status.Failed)
        {
            Log.Warning($"Preferences file '{FileName}' could not be read ({read.problem}); starting empty");
            return;
        }
        try
        {
            // Thrown so that a refused file, such as one of 600,000 bytes against the cap of
            // 524,288, is set aside by the same catch as bad JSON.
            if (read.status == DataFile.Status.Refused) throw new InvalidDataException(read.problem);
            var obj = JsonNode.Parse(read.bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject;
            if (obj == null) throw new JsonException("not a JSON object");
            foreach (var kv in obj) s_values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            string? aside = DataFile.SetAside(path, out string why);
            string kept = aside != null ? $"kept as '{Path.GetFileName(aside)}'" : $"could not be kept aside ({why})";
            Log.Warning($"Preferences file '{FileName}' is damaged ({e.Message}); {kept}, starting empty");
            // Drops entries copied before the exception, so a damaged file never loads in part.
            s_values.Clear();
        }
    }

    public static bool HasKey(string key) { EnsureLoaded(); return s_values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (s_values.TryGetValue(key, out var v) && v is JsonValue jv)
        {
            if (jv.TryGetValue<int>(out var i)) return i;
            // Fractions are cut toward zero: 3.7 gives 3, while 3e9 is out of range and gives the
            // default.
            if (jv.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        EnsureLoaded();
        if (s_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<double>(out var d)) return (float)d;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (s_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
        return defaultValue;
    }

    public static void SetInt(string key, int value) { EnsureLoaded(); s_values[key] = JsonValue.Create(value); s_dirty = true; }
    public static void SetFloat(string key, float value) { EnsureLoaded(); s_values[key] = JsonValue.Create((double)value); s_dirty = true; }
    /// <summary>
    /// Null is stored as "", so GetString later returns "" and not the caller's default.
    /// </summary>
    public static void SetString(string key, string value) { EnsureLoaded(); s_values[key] = JsonValue.Create(value ?? ""); s_dirty = true; }

    public static void DeleteKey(string key) { EnsureLoaded(); if (s_values.Remove(key)) s_dirty = true; }

    public static void DeleteAll()
    {
        // Loading first sets s_loaded; otherwise, if the Save below failed, a later getter could
        // bring the old entries back from the file.
        EnsureLoaded();
        s_values.Clear();
        s_dirty = true;
        Save();
    }

    /// <summary>Writes now when anything changed; a failure is logged and retried at the next save.</summary>
    public static void Save()
    {
        if (!s_dirty || Application.savingProblem != null) return;
        string path;
        try { path = filePath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
            return;
        }
        // Checked again because reading filePath may just have turned saving off.
        if (Application.savingProblem != null) return;
        try
        {
            var obj = new JsonObject();
            // A JsonNode can have only one parent. Without the clone the stored nodes would belong
            // to this object, and the next Save would throw.
            foreach (var kv in s_values) obj[kv.Key] = kv.Value?.DeepClone();
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // Never write what the next start would refuse to read: the old file stays instead.
            if (bytes.Length > MaxFileBytes)
                throw new InvalidDataException($"they would take {bytes.Length} bytes, more than the {MaxFileBytes} a preferences file may have");
            AtomicFile.WriteAllBytes(path, bytes);
            // Cleared only after the write succeeds, so a failure leaves the changes due for the
            // next Save.
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Preferences could not be saved to '{FileName}': {e.Message}");
            // Denied access ends saving, so later calls return at the top; other I/O errors, such
            // as a full disk, are tried again.
            if (e is UnauthorizedAccessException) Application.DisableSaving($"the data folder cannot be written ({e.Message})");
        }
    }
}
