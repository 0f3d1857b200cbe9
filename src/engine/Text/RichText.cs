using System.Globalization;

namespace Engine.Text;

/// <summary>How a stretch of text is drawn. <see cref="size"/> is in UI units per em.</summary>
public struct TextStyle : IEquatable<TextStyle>
{
    public float size;
    public Color32 color;
    public bool bold;
    public bool italic;
    /// <summary>The colour comes from a tag (drawn as is) rather than from the label (which may change without a relayout).</summary>
    public bool tagColor;

    public TextStyle(float size, Color32 color, bool bold = false, bool italic = false)
    {
        this.size = size;
        this.color = color;
        this.bold = bold;
        this.italic = italic;
    }

    public readonly bool Equals(TextStyle o) => size == o.size && color == o.color && bold == o.bold && italic == o.italic && tagColor == o.tagColor;
    public override readonly bool Equals(object? obj) => obj is TextStyle s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(size, color, bold, italic, tagColor);
}

/// <summary>One character of parsed text: its codepoint, its style and where it came from in the source string.</summary>
public struct TextItem
{
    public int codepoint;
    public int style;
    /// <summary>UTF-16 index in the source string.</summary>
    public int sourceIndex;
}

/// <summary>
/// Rich-text markup: &lt;b&gt;, &lt;i&gt;, &lt;color=name|#RRGGBB[AA]&gt; (the value may be quoted) and &lt;size=N&gt;,
/// each closed by its &lt;/tag&gt;. A tag that does not parse, or a closing tag with nothing open, stays as plain text.
/// Tags left open run to the end.
/// </summary>
public static class RichText
{
    const int MAX_TAG_LENGTH = 48;
    public const float MAX_SIZE = 1000f;

    static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0, 255),
        ["white"] = new(255, 255, 255, 255),
        ["red"] = new(255, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["aqua"] = new(0, 255, 255, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["pink"] = new(255, 192, 203, 255),
        ["gold"] = new(255, 215, 0, 255),
    };

    /// <summary>A colour name or "#RGB", "#RRGGBB", "#RRGGBBAA", optionally in single or double quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        value = Unquote(value.Trim());
        color = default;
        if (value.IsEmpty) return false;
        if (value[0] == '#')
        {
            if (!Color.TryParseHex(value, out var c)) return false;
            color = c;
            return true;
        }
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into items. <paramref name="styles"/>[0] is <paramref name="baseStyle"/>;
    /// a colour tag sets <see cref="TextStyle.color"/> and <see cref="TextStyle.tagColor"/>.
    /// </summary>
    public static void Parse(string text, bool rich, TextStyle baseStyle, List<TextItem> items, List<TextStyle> styles)
    {
        items.Clear();
        styles.Clear();
        styles.Add(baseStyle);
        if (string.IsNullOrEmpty(text)) return;

        // Open tags, innermost last: kind 'b', 'i', 'c', 's' with the style that was current before it.
        Span<(char kind, int previous)> open = stackalloc (char, int)[32];
        int openCount = 0;
        int current = 0;

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int end, out var tag))
            {
                var style = styles[current];
                bool applied = false;
                if (tag.closing)
                {
                    for (int k = openCount - 1; k >= 0; k--)
                    {
                        if (open[k].kind != tag.kind) continue;
                        // Closing an outer tag also ends the ones opened inside it.
                        current = open[k].previous;
                        openCount = k;
                        applied = true;
                        break;
                    }
                }
                else if (openCount < open.Length)
                {
                    switch (tag.kind)
                    {
                        case 'b': style.bold = true; break;
                        case 'i': style.italic = true; break;
                        case 'c':
                            style.color = tag.color;
                            style.tagColor = true;
                            break;
                        case 's': style.size = tag.size; break;
                    }
                    open[openCount++] = (tag.kind, current);
                    current = StyleIndex(styles, style);
                    applied = true;
                }
                if (applied)
                {
                    i = end;
                    continue;
                }
            }

            int cp;
            int width = 1;
            if (ch == '\r')
            {
                cp = '\n';
                if (i + 1 < text.Length && text[i + 1] == '\n') width = 2;
            }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                width = 2;
            }
            else if (char.IsSurrogate(ch)) cp = 0xFFFD;
            else cp = ch;
            items.Add(new TextItem { codepoint = cp, style = current, sourceIndex = i });
            i += width;
        }
    }

    static int StyleIndex(List<TextStyle> styles, TextStyle style)
    {
        for (int k = 0; k < styles.Count; k++)
            if (styles[k].Equals(style)) return k;
        styles.Add(style);
        return styles.Count - 1;
    }

    struct Tag
    {
        public char kind;
        public bool closing;
        public Color32 color;
        public float size;
    }

    static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        end = start;
        int close = -1;
        for (int k = start + 1; k < text.Length && k - start <= MAX_TAG_LENGTH; k++)
        {
            if (text[k] == '>') { close = k; break; }
            if (text[k] == '<' || text[k] == '\n') return false;
        }
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.closing = true;
            var name = body[1..].Trim();
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag.kind = 'b';
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag.kind = 'i';
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag.kind = 'c';
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag.kind = 's';
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.kind = 'b'; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.kind = 'i'; return true; }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq].Trim();
        var value = body[(eq + 1)..];
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out tag.color)) return false;
            tag.kind = 'c';
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(value.Trim());
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                || !float.IsFinite(size) || size <= 0f || size > MAX_SIZE) return false;
            tag.kind = 's';
            tag.size = size;
            return true;
        }
        return false;
    }

    /// <summary>The text without the tags that would be applied (what a player reads).</summary>
    public static string Strip(string text)
    {
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        Parse(text, true, default, items, styles);
        var sb = new System.Text.StringBuilder(items.Count);
        foreach (var it in items) sb.Append(char.ConvertFromUtf32(it.codepoint));
        return sb.ToString();
    }
}
