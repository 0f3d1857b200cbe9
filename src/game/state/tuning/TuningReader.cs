/*
 * Turns one JSON object into typed values, falling back and logging where a value cannot be used.
 * The keyed readers go through TryGet, which records the key as asked for; they then check the
 * JSON kind and report a mismatch through Wrong. WarnUnknownKeys compares the object's properties
 * with those recorded keys, so it must run after the last read. The elements belong to their
 * JsonDocument, so all reading must finish before that document is disposed.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Reads one JSON object of an authored tuning file. Keys are the field names without their leading
/// underscore. A missing key keeps the field's default; a key of the wrong kind or one the asset does not know
/// is logged (typos in tuning files should be seen, not silently ignored).
/// </summary>
public sealed class TuningReader
{
    private readonly JsonElement _obj;
    private readonly string _where;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    /// <summary>
    /// A root that is not an object only logs here; TryGet then fails for every key and the readers
    /// return their fallbacks.
    /// </summary>
    public TuningReader(JsonElement obj, string where)
    {
        _obj = obj;
        _where = where;
        if (obj.ValueKind != JsonValueKind.Object)
            Log.Warning($"{where}: expected an object");
    }

    public string where => _where;

    public static JsonDocument ParseDocument(string json) =>
        JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    public bool TryGet(string key, out JsonElement value)
    {
        // Recorded before the lookup, so a key of the wrong kind is not reported a second time as
        // unknown.
        _read.Add(key);
        if (_obj.ValueKind == JsonValueKind.Object && _obj.TryGetProperty(key, out value))
            return true;
        value = default;
        return false;
    }

    public int Int(string key, int fallback)
    {
        if (!TryGet(key, out JsonElement e))
            return fallback;
        // TryGetInt32 refuses fractions and values outside the int range, so 1.5 or 3000000000
        // logs and gives the fallback.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v))
            return v;
        Wrong(key, "a whole number");
        return fallback;
    }

    public float Float(string key, float fallback) => (float)Double(key, fallback);

    public double Double(string key, double fallback)
    {
        if (!TryGet(key, out JsonElement e))
            return fallback;
        // The finite check keeps out a literal too large for a double, such as 1e999, which can
        // parse as infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && double.IsFinite(v))
            return v;
        Wrong(key, "a number");
        return fallback;
    }

    public string? String(string key, string? fallback)
    {
        if (!TryGet(key, out JsonElement e))
            return fallback;
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString();
        // An explicit null is a valid value: it clears a non-null fallback without a warning,
        // unlike a missing key.
        if (e.ValueKind == JsonValueKind.Null)
            return null;
        Wrong(key, "a string");
        return fallback;
    }

    public T Enum<T>(string key, T fallback) where T : struct, Enum
    {
        if (!TryGet(key, out JsonElement e))
            return fallback;
        if (ParseEnum(e, out T value))
            return value;
        Wrong(key, $"one of the {typeof(T).Name} names");
        return fallback;
    }

    /// <summary>
    /// The result is usable only when this returns true; on false, value may hold an undefined
    /// number.
    /// </summary>
    public static bool ParseEnum<T>(JsonElement e, out T value) where T : struct, Enum
    {
        value = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            // Enum.TryParse also accepts digits in quotes, so "2" is turned away first; names must
            // match case exactly.
            return !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                && System.Enum.TryParse(text, ignoreCase: false, out value) && System.Enum.IsDefined(value);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
        {
            value = (T)System.Enum.ToObject(typeof(T), n);
            return System.Enum.IsDefined(value);
        }
        return false;
    }

    /// <summary>The elements of an array key (none when it is missing or not an array).</summary>
    public IEnumerable<JsonElement> Array(string key)
    {
        if (!TryGet(key, out JsonElement e))
            return [];
        if (e.ValueKind != JsonValueKind.Array)
        {
            Wrong(key, "an array");
            return [];
        }
        // The array holds element handles, not copied JSON, so it still needs the document open.
        return e.EnumerateArray().ToArray();
    }

    public List<string> Strings(string key)
    {
        var list = new List<string>();
        foreach (JsonElement e in Array(key))
        {
            // A bad entry is logged and skipped while the rest stay, so [1, "a"] yields one item
            // and later indexes shift.
            if (e.ValueKind == JsonValueKind.String)
                list.Add(e.GetString()!);
            else
                Wrong(key, "an array of strings");
        }
        return list;
    }

    public List<int> Ints(string key)
    {
        var list = new List<int>();
        foreach (JsonElement e in Array(key))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v))
                list.Add(v);
            else
                Wrong(key, "an array of whole numbers");
        }
        return list;
    }

    public List<double> Doubles(string key)
    {
        var list = new List<double>();
        foreach (JsonElement e in Array(key))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && double.IsFinite(v))
                list.Add(v);
            else
                Wrong(key, "an array of numbers");
        }
        return list;
    }

    /// <summary>Logs every key that was never asked for; call after reading the object.</summary>
    public void WarnUnknownKeys()
    {
        // The constructor has already warned about this case, and EnumerateObject would throw on
        // it.
        if (_obj.ValueKind != JsonValueKind.Object)
            return;
        foreach (JsonProperty p in _obj.EnumerateObject())
        {
            // Keys starting with // serve as notes inside the JSON and are passed over. Only this
            // object's own keys are checked, not those of nested objects.
            if (!_read.Contains(p.Name) && !p.Name.StartsWith("//", StringComparison.Ordinal))
                Log.Warning($"{_where}: unknown key \"{p.Name}\" is ignored");
        }
    }

    private void Wrong(string key, string expected) => Log.Warning($"{_where}: \"{key}\" should be {expected}; the default is used");
}
