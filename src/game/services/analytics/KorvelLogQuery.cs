using System.Globalization;
using System.Net;
using System.Text;

namespace Korvel;

/// <summary>The analytics wire format: typed query values and escaped addresses.</summary>
public static class KorvelLogQuery
{
    /// <summary>Form escaping: UTF-8 percent encoding, space as "+".</summary>
    public static string Escape(string? text) => WebUtility.UrlEncode(text ?? "");

    /// <summary>One path segment, percent-escaped.</summary>
    public static string Segment(string? text) => Uri.EscapeDataString(text ?? "");

    /// <summary>
    /// key=value pairs from alternating keys and values; a repeated key keeps its first place and takes its last
    /// value; keys and values are escaped. A trailing key without a value is dropped.
    /// </summary>
    public static string Build(object?[]? keyValues)
    {
        if (keyValues == null || keyValues.Length < 2) return "";
        var order = new List<string>();
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < keyValues.Length; i += 2)
        {
            var key = Convert.ToString(keyValues[i], CultureInfo.InvariantCulture) ?? "";
            if (!values.ContainsKey(key)) order.Add(key);
            values[key] = keyValues[i + 1];
        }
        var sb = new StringBuilder();
        foreach (var key in order)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Escape(key)).Append('=').Append(Value(values[key]));
        }
        return sb.ToString();
    }

    /// <summary>A value with its type prefix.</summary>
    public static string Value(object? v) => v switch
    {
        int i => "_i" + Escape(i.ToString(CultureInfo.InvariantCulture)),
        float f => "_f" + Escape(f.ToString(CultureInfo.InvariantCulture)),
        bool b => "_b" + (b ? "True" : "False"),
        long l => "_l" + Escape(l.ToString(CultureInfo.InvariantCulture)),
        double d => "_d" + Escape(d.ToString(CultureInfo.InvariantCulture)),
        int[] a => "_I" + Join(a, x => x.ToString(CultureInfo.InvariantCulture)),
        float[] a => "_F" + Join(a, x => x.ToString(CultureInfo.InvariantCulture)),
        bool[] a => "_B" + Join(a, x => x ? "True" : "False"),
        long[] a => "_L" + Join(a, x => x.ToString(CultureInfo.InvariantCulture)),
        double[] a => "_D" + Join(a, x => x.ToString(CultureInfo.InvariantCulture)),
        string[] a => "_S" + Join(a, x => x),
        null => "",
        _ => Escape(Convert.ToString(v, CultureInfo.InvariantCulture)),
    };

    private static string Join<T>(T[] items, Func<T, string?> text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(Escape(text(items[i])));
        }
        return sb.ToString();
    }

    /// <summary>"{base}/{path}?{query}", or without "?" when there is no query.</summary>
    public static string Join(string baseUrl, string path, string query) =>
        query.Length > 0 ? $"{baseUrl.TrimEnd('/')}/{path}?{query}" : $"{baseUrl.TrimEnd('/')}/{path}";
}
