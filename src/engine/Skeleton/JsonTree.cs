/*
 * Turns JSON bytes into a tree of nodes that each keep the byte offset where they began. Parse
 * drives one forward-only reader through the recursive ReadValue, which builds the nodes depth
 * first, and wraps the root together with the source bytes. Later checks on the content hand a
 * node or offset to Error, which rescans those bytes to work out line and column. Positions are
 * thus computed only when something fails.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Skeleton;

internal enum JKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// A parsed JSON value that remembers its byte offset in the source, so that content errors found after
/// parsing (an unknown bone name, a negative time) can still point at a line and column.
/// </summary>
internal sealed class JNode
{
    public JKind kind;
    /// <summary>
    /// Counted from the start of the whole array passed to Parse, including any byte order mark.
    /// For a string it is the opening quote.
    /// </summary>
    public int offset;
    public string? text;
    public double number;
    public List<JNode>? items;
    public List<JProperty>? properties;

    public bool isNull => kind == JKind.Null;

    /// <summary>
    /// Returns null when this node is not an object or lacks the key. A key present with a JSON
    /// null gives a node whose isNull is true, so callers can tell the two apart.
    /// </summary>
    public JNode? Get(string key)
    {
        if (properties == null) return null;
        foreach (var p in properties)
            if (p.Key == key) return p.Value;
        return null;
    }
}

internal readonly record struct JProperty(string Key, int KeyOffset, JNode Value);

/// <summary>Parses JSON bytes into <see cref="JNode"/>s and turns offsets into positioned errors.</summary>
internal sealed class JsonTree
{
    /// <summary>
    /// Deeper nesting makes the reader throw a JsonException, which also bounds the recursion in
    /// ReadValue.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// Held by reference, not copied: changing the array after parsing would shift the positions
    /// that Error reports.
    /// </summary>
    readonly byte[] _source;
    public string fileName { get; }
    public JNode root { get; }

    JsonTree(byte[] source, string fileName, JNode root)
    {
        _source = source;
        this.fileName = fileName;
        this.root = root;
    }

    public static JsonTree Parse(byte[] bytes, string fileName)
    {
        // Utf8JsonReader rejects a UTF-8 byte order mark, so parsing begins after it, and start is
        // added back to each token index.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth };
        var reader = new Utf8JsonReader(bytes.AsSpan(start), options);
        JNode root;
        try
        {
            if (!reader.Read())
                throw new SkeletonDataException(fileName, 1, 1, "the file is empty");
            root = ReadValue(ref reader, start, bytes, fileName);
            if (reader.Read())
                throw Positioned(bytes, fileName, start + (int)reader.TokenStartIndex, "unexpected content after the top-level value");
        }
        catch (JsonException e)
        {
            // The reader counts lines and bytes from zero, while reported positions start at one.
            int line = (int)(e.LineNumber ?? 0) + 1;
            int column = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new SkeletonDataException(fileName, line, column, "malformed JSON: " + FirstSentence(e.Message), e);
        }
        return new JsonTree(bytes, fileName, root);
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the loops below
    /// can simply call Read for the next member or item.
    /// </summary>
    static JNode ReadValue(ref Utf8JsonReader reader, int baseOffset, byte[] bytes, string fileName)
    {
        int offset = baseOffset + (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JNode { kind = JKind.Object, offset = offset, properties = new List<JProperty>() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int keyOffset = baseOffset + (int)reader.TokenStartIndex;
                    string key = GetString(ref reader, bytes, fileName, keyOffset);
                    foreach (var p in node.properties)
                        if (p.Key == key)
                            throw Positioned(bytes, fileName, keyOffset, $"duplicate key \"{key}\"");
                    reader.Read();
                    node.properties.Add(new JProperty(key, keyOffset, ReadValue(ref reader, baseOffset, bytes, fileName)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JNode { kind = JKind.Array, offset = offset, items = new List<JNode>() };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.items.Add(ReadValue(ref reader, baseOffset, bytes, fileName));
                return node;
            }
            case JsonTokenType.String:
                return new JNode { kind = JKind.String, offset = offset, text = GetString(ref reader, bytes, fileName, offset) };
            case JsonTokenType.Number:
                // A literal such as 1e999 can parse to infinity, hence the finite check as well.
                if (!reader.TryGetDouble(out double d) || !double.IsFinite(d))
                    throw Positioned(bytes, fileName, offset, "number out of range");
                return new JNode { kind = JKind.Number, offset = offset, number = d };
            case JsonTokenType.True: return new JNode { kind = JKind.True, offset = offset };
            case JsonTokenType.False: return new JNode { kind = JKind.False, offset = offset };
            case JsonTokenType.Null: return new JNode { kind = JKind.Null, offset = offset };
            default:
                throw Positioned(bytes, fileName, offset, "unexpected token " + reader.TokenType);
        }
    }

    static string GetString(ref Utf8JsonReader reader, byte[] bytes, string fileName, int offset)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for invalid bytes, which Parse's JsonException handler would
            // not catch.
            throw Positioned(bytes, fileName, offset, "text is not valid UTF-8");
        }
    }

    public SkeletonDataException Error(JNode node, string reason) => Positioned(_source, fileName, node.offset, reason);

    public SkeletonDataException Error(int offset, string reason) => Positioned(_source, fileName, offset, reason);

    static SkeletonDataException Positioned(byte[] source, string fileName, int offset, string reason)
    {
        int line = 1, lineStart = 0;
        int end = Math.Min(offset, source.Length);
        for (int i = 0; i < end; i++)
            if (source[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return new SkeletonDataException(fileName, line, offset - lineStart + 1, reason);
    }

    static string FirstSentence(string message)
    {
        // The reader's messages end with a position we already report in our own form.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // "Bad value. LineNumber: 0 | BytePositionInLine: 2." becomes "Bad value" once trimmed.
        string s = cut > 0 ? message[..cut] : message;
        return s.TrimEnd(' ', '.', '|');
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
