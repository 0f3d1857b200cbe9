/*
 * Keeps settings in one static dictionary that is filled from disk on first use: readers, setters
 * and deletes all go through EnsureLoaded before touching it. Setters change only memory and mark
 * it dirty; Save then writes the whole dictionary and clears the mark once the write has
 * succeeded. Getters return the caller's default when a key is missing or holds another kind of
 * value.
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
    private static readonly Dictionary<string, JsonNode?> s_values = new(StringComparer.Ordinal);
    private static bool s_loaded, s_dirty;

    public static string filePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>
    /// Drops unsaved changes without writing them; the next access reads the file again.
    /// </summary>
    internal static void Reset() { s_values.Clear(); s_loaded = false; s_dirty = false; }

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        // Set before reading, so a missing or damaged file is looked at once and not again on
        // every access until Reset.
        s_loaded = true;
        var path = filePath;
        if (!File.Exists(path)) return;
        try
        {
            var obj = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (obj == null) throw new JsonException("not a JSON object");
            foreach (var kv in obj) s_values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.Ticks;
            Log.Warning($"Preferences file '{path}' is damaged ({e.Message}); kept as '{Path.GetFileName(aside)}', starting empty");
            try { File.Move(path, aside); } catch { /* best effort */ }
            // Removes entries copied before the failure, so a half-read file leaves nothing
            // behind.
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
            // Accepts fractional numbers and cuts them towards zero: 2.9 gives 2 and -2.9 gives
            // -2. The range check sends values an int can't hold to the default.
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
    /// <summary>
    /// Widened to double because both numeric getters ask for a double.
    /// </summary>
    public static void SetFloat(string key, float value) { EnsureLoaded(); s_values[key] = JsonValue.Create((double)value); s_dirty = true; }
    /// <summary>
    /// Null becomes an empty string, which GetString then returns instead of its default.
    /// </summary>
    public static void SetString(string key, string value) { EnsureLoaded(); s_values[key] = JsonValue.Create(value ?? ""); s_dirty = true; }

    /// <summary>
    /// Removing an absent key leaves the state unmarked, which spares a needless write.
    /// </summary>
    public static void DeleteKey(string key) { EnsureLoaded(); if (s_values.Remove(key)) s_dirty = true; }

    public static void DeleteAll()
    {
        EnsureLoaded();
        s_values.Clear();
        s_dirty = true;
        Save();
    }

    /// <summary>Writes now when anything changed; a failure is logged and retried at the next save.</summary>
    public static void Save()
    {
        if (!s_dirty) return;
        try
        {
            var obj = new JsonObject();
            // A JsonNode can have only one parent. Adding the stored node itself would tie it to
            // this object and make the next save throw, so a clone goes in.
            foreach (var kv in s_values) obj[kv.Key] = kv.Value?.DeepClone();
            AtomicFile.WriteAllText(filePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            s_dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to '{filePath}': {e.Message}");
        }
    }
}
