/*
 * Parses JSON into a tree of JValue nodes that remember their byte offset and their JDoc.
 * JDoc.Parse drives a Utf8JsonReader, and ReadValue builds the tree recursively. Code that
 * consumes the tree then uses Get, the Expect methods and CheckKeys, which raise an
 * ArtFormatException at the offending value or key. Offsets become line and column only when an
 * error is built, by rescanning the bytes that the JDoc keeps, so those bytes must stay unchanged
 * as long as the tree is in use.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Art;

/// <summary>
/// A fault in an art, template or rig-layout file. The message is <c>file:line:column: reason</c> (1-based, the
/// column counted in bytes) so a content author can jump straight to it.
/// </summary>
public sealed class ArtFormatException : Exception
{
    public string file { get; }
    public int line { get; }
    public int column { get; }
    public string reason { get; }

    /// <summary>
    /// A line of 0 means that no position is known, as when the file cannot be read; the message
    /// then shrinks to the file and the reason.
    /// </summary>
    public ArtFormatException(string file, int line, int column, string reason, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}:{column}: {reason}" : $"{file}: {reason}", inner)
    {
        this.file = file;
        this.line = line;
        this.column = column;
        this.reason = reason;
    }
}

internal enum JType { Object, Array, String, Number, Bool, Null }

/// <summary>A parsed JSON value that keeps its byte offset, so faults found while expanding art still point at the source.</summary>
internal sealed class JValue
{
    /// <summary>
    /// Decides which field below carries the content: members is non-null only for an object and
    /// items only for an array, and the Expect methods rely on this.
    /// </summary>
    public JType type;
    /// <summary>
    /// Counted from the first byte of the file, including a byte order mark, because JDoc.Error
    /// indexes the same array.
    /// </summary>
    public int offset;
    public string? str;
    public double num;
    public bool boolean;
    public List<JValue>? items;
    public List<JMember>? members;
    public JDoc doc = null!;

    public bool isNumber => type == JType.Number;
    public bool isString => type == JType.String;

    /// <summary>
    /// Returns null both for a missing key and for a value that is not an object. A key written
    /// with JSON null gives a JValue of type Null instead, so callers can tell the two apart.
    /// </summary>
    public JValue? Get(string key)
    {
        if (members == null) return null;
        foreach (var m in members)
            if (m.key == key) return m.value;
        return null;
    }

    /// <summary>
    /// Builds the exception without throwing it; the caller writes the throw, which also lets the
    /// compiler see that the path ends there.
    /// </summary>
    public ArtFormatException Error(string reason) => doc.Error(offset, reason);

    public string kindName => type switch
    {
        JType.Object => "an object",
        JType.Array => "an array",
        JType.String => "a string",
        JType.Number => "a number",
        JType.Bool => "true or false",
        _ => "null",
    };

    /// <summary>
    /// The argument what names the value in the message, as in "size must be an object, not a
    /// number". The type check is what makes the null-forgiving return valid.
    /// </summary>
    public List<JMember> ExpectObject(string what)
    {
        if (type != JType.Object) throw Error($"{what} must be an object, not {kindName}");
        return members!;
    }

    public List<JValue> ExpectArray(string what)
    {
        if (type != JType.Array) throw Error($"{what} must be an array, not {kindName}");
        return items!;
    }

    public string ExpectString(string what)
    {
        if (type != JType.String) throw Error($"{what} must be a string, not {kindName}");
        return str!;
    }

    public double ExpectNumber(string what)
    {
        if (type != JType.Number) throw Error($"{what} must be a number, not {kindName}");
        return num;
    }

    /// <summary>Refuses keys outside <paramref name="allowed"/>, so a typo is reported instead of silently ignored.</summary>
    public void CheckKeys(string what, params string[] allowed)
    {
        // Going through ExpectObject means that a value of another type is refused too. The fault
        // points at the key, not at its value.
        foreach (var m in ExpectObject(what))
            if (Array.IndexOf(allowed, m.key) < 0)
                throw doc.Error(m.keyOffset, $"unknown key \"{m.key}\" in {what} (expected one of: {string.Join(", ", allowed)})");
    }
}

internal readonly record struct JMember(string key, int keyOffset, JValue value);

/// <summary>One parsed file: the tree plus what is needed to turn byte offsets into lines and columns.</summary>
internal sealed class JDoc
{
    /// <summary>
    /// Given to the reader, which fails on deeper nesting and so also bounds the recursion of
    /// ReadValue.
    /// </summary>
    const int MaxDepth = 64;
    readonly byte[] _bytes;
    public string file { get; }
    public JValue root { get; private set; } = null!;

    JDoc(byte[] bytes, string file)
    {
        _bytes = bytes;
        this.file = file;
    }

    public static JDoc ReadFile(string path, string displayName)
    {
        byte[] bytes;
        // Only I/O and access failures become an ArtFormatException; other exceptions pass through
        // as they are.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtFormatException(displayName, 0, 0, $"cannot be read: {e.Message}", e);
        }
        return Parse(bytes, displayName);
    }

    public static JDoc Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    public static JDoc Parse(byte[] bytes, string file)
    {
        var doc = new JDoc(bytes, file);
        // The reader does not accept a UTF-8 byte order mark, so it is cut off here. The reader
        // then counts from after the mark, which is why start is added back to each of its token
        // positions.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw doc.Error(start, "the file is empty");
            doc.root = doc.ReadValue(ref reader, start);
            // This further Read makes a second value after the root an error; trailing white space
            // and comments still pass.
            if (reader.Read()) throw doc.Error(start + (int)reader.TokenStartIndex, "unexpected content after the end of the document");
        }
        catch (JsonException e)
        {
            // The reader reports a line and a byte position in that line, both 0-based.
            throw new ArtFormatException(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, "malformed JSON: " + FirstSentence(e.Message), e);
        }
        return doc;
    }

    static string FirstSentence(string message)
    {
        // The reader's message ends with its own line and byte position, which would repeat,
        // counted from 0, what the exception already shows. A message without that tail is kept
        // whole.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, so the
    /// caller's next Read reaches whatever follows. The reader is a struct and must go by
    /// reference, or the progress of nested calls would be lost.
    /// </summary>
    JValue ReadValue(ref Utf8JsonReader reader, int start)
    {
        int offset = start + (int)reader.TokenStartIndex;
        var v = new JValue { offset = offset, doc = this };
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                v.type = JType.Object;
                v.members = new List<JMember>();
                while (true)
                {
                    if (!reader.Read()) throw Error(offset, "unterminated object");
                    if (reader.TokenType == JsonTokenType.EndObject) break;
                    int keyOffset = start + (int)reader.TokenStartIndex;
                    string key = reader.GetString()!;
                    // Get returns the first match, so without this check a repeated key would be
                    // silently ignored.
                    foreach (var m in v.members)
                        if (m.key == key) throw Error(keyOffset, $"duplicate key \"{key}\"");
                    if (!reader.Read()) throw Error(keyOffset, "missing value");
                    v.members.Add(new JMember(key, keyOffset, ReadValue(ref reader, start)));
                }
                break;
            case JsonTokenType.StartArray:
                v.type = JType.Array;
                v.items = new List<JValue>();
                while (true)
                {
                    if (!reader.Read()) throw Error(offset, "unterminated array");
                    if (reader.TokenType == JsonTokenType.EndArray) break;
                    v.items.Add(ReadValue(ref reader, start));
                }
                break;
            case JsonTokenType.String:
                v.type = JType.String;
                // The reader can accept a string token whose content fails to decode; the failure
                // is turned into a fault at the position of that string.
                try { v.str = reader.GetString(); }
                catch (InvalidOperationException) { throw Error(offset, "a string that is not valid UTF-8"); }
                break;
            case JsonTokenType.Number:
                v.type = JType.Number;
                // A literal such as 1e999 is valid JSON but too large for a double. The finite
                // check covers a conversion that yields infinity rather than failing.
                if (!reader.TryGetDouble(out v.num) || !double.IsFinite(v.num)) throw Error(offset, "a number out of range");
                break;
            case JsonTokenType.True: v.type = JType.Bool; v.boolean = true; break;
            // The boolean field keeps its default of false.
            case JsonTokenType.False: v.type = JType.Bool; break;
            case JsonTokenType.Null: v.type = JType.Null; break;
            default: throw Error(offset, $"unexpected {reader.TokenType}");
        }
        return v;
    }

    public ArtFormatException Error(int offset, string reason)
    {
        int line = 1, col = 1;
        int end = Math.Min(offset, _bytes.Length);
        for (int i = 0; i < end; i++)
        {
            if (_bytes[i] == (byte)'\n') { line++; col = 1; }
            else col++;
        }
        return new ArtFormatException(file, line, col, reason);
    }
}

internal static class Invariant
{
    /// <summary>
    /// Writes at most three decimals without trailing zeros and with a point whatever the machine's
    /// culture: 3 gives "3" and 0.12345 gives "0.123".
    /// </summary>
    public static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
