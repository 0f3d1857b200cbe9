using System.Globalization;
using System.Reflection;

namespace Korvel;

/// <summary>
/// Fills a record's public fields from a flat map of texts, as the remote settings arrive: a key names a field
/// with letter case ignored, other keys are ignored, and a text that does not convert to its field's type is an error.
/// Only scalar fields (integers, floats, bools, strings) take values; derived fields are left alone.
/// </summary>
public static class FlatRecord
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    public static Dictionary<string, FieldInfo> FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (IsScalar(f.FieldType)) map[f.Name] = f;
            s_fields[t] = map;
            return map;
        }
    }

    private static bool IsScalar(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string);

    /// <summary>
    /// Sets the fields named by <paramref name="values"/>. Throws <see cref="FormatException"/> naming the key
    /// (never the value, which may be a key or token) when a text does not convert.
    /// </summary>
    public static void Apply(object target, IEnumerable<KeyValuePair<string, string>> values)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var kv in values)
        {
            if (kv.Key == null || !fields.TryGetValue(kv.Key, out var f)) continue;
            if (!TryConvert(kv.Value ?? "", f.FieldType, out var converted))
                throw new FormatException($"'{kv.Key}' does not hold a valid {Describe(f.FieldType)}");
            f.SetValue(target, converted);
        }
    }

    public static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var t = text.Trim();
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool))
        {
            if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            return false;
        }
        if (type == typeof(int))
        {
            if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
            return false;
        }
        if (type == typeof(long))
        {
            if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
            return false;
        }
        if (type == typeof(float))
        {
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) { value = f; return true; }
            return false;
        }
        if (type == typeof(double))
        {
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) { value = d; return true; }
            return false;
        }
        return false;
    }

    private static string Describe(Type t) =>
        t == typeof(bool) ? "bool (true or false)" : t == typeof(int) || t == typeof(long) ? "whole number" : "number";
}
