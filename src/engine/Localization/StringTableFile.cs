/*
 * Loads one language's JSON string tables into nested dictionaries and turns faults in the content
 * into exceptions with a position. Load reads the bytes and hands them to Parse, which drops a
 * byte order mark, refuses blank input and runs the Parser. The Parser walks the tokens forward
 * once, and its methods share one reader, so each must leave it on the last token it used. Fail
 * takes its position from the current token, so it has to be called before the reader moves on.
 * The result object is built only after the whole input has passed.
 */
using System.Text.Json;

namespace Engine;

/// <summary>A string-table file that cannot be used: names the file and the line and column of the fault.</summary>
public sealed class StringTableException : Exception
{
    public string file { get; }
    /// <summary>1-based; 0 when the fault is not at a place in the file (unreadable, empty).</summary>
    public int line { get; }
    public int column { get; }
    public string reason { get; }

    public StringTableException(string file, int line, int column, string reason)
        : base(line > 0 ? $"{file} line {line}, column {column}: {reason}" : $"{file}: {reason}")
    {
        this.file = file;
        this.line = line;
        this.column = column;
        this.reason = reason;
    }
}

/// <summary>
/// One language's string tables, read from a JSON file of the form
/// <c>{ "language": "en", "name": "English", "tables": { "Table": { "key": "text", ... }, ... } }</c>.
/// Comments are allowed; duplicate keys, non-string texts and anything unexpected are errors with a position.
/// </summary>
public sealed class StringTableFile
{
    public string language { get; }
    /// <summary>The language's own name for itself ("Tiếng Việt", "한국어").</summary>
    public string name { get; }
    public string path { get; }
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables { get; }

    StringTableFile(string language, string name, string path, Dictionary<string, IReadOnlyDictionary<string, string>> tables)
    {
        this.language = language;
        this.name = name;
        this.path = path;
        this.tables = tables;
    }

    public bool TryGet(string table, string key, out string text)
    {
        text = "";
        return tables.TryGetValue(table, out var t) && t.TryGetValue(key, out text!);
    }

    public int entryCount => tables.Values.Sum(t => t.Count);

    /// <summary>
    /// displayName replaces the path in error messages only; the loaded object keeps the real path.
    /// </summary>
    public static StringTableFile Load(string path, string? displayName = null)
    {
        displayName ??= path;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StringTableException(displayName, 0, 0, "cannot be read: " + e.Message);
        }
        return Parse(bytes, displayName, path);
    }

    public static StringTableFile Parse(ReadOnlySpan<byte> utf8, string displayName, string? path = null)
    {
        // Utf8JsonReader rejects a byte order mark, so its three bytes go first; later positions
        // then count from the first real character.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty) throw new StringTableException(displayName, 0, 0, "the file is empty");
        var parser = new Parser(utf8, displayName);
        return parser.Run(path ?? displayName);
    }

    /// <summary>
    /// A ref struct because it holds a span and a Utf8JsonReader, neither of which can be stored on
    /// the heap.
    /// </summary>
    ref struct Parser
    {
        readonly ReadOnlySpan<byte> _data;
        readonly string _file;
        /// <summary>
        /// Must not be readonly: the reader is a mutable struct, and Read on a readonly field would
        /// advance a temporary copy.
        /// </summary>
        Utf8JsonReader _reader;

        public Parser(ReadOnlySpan<byte> data, string file)
        {
            _data = data;
            _file = file;
            _reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
        }

        /// <summary>
        /// Accepts the top-level fields in whatever order they come, so the required ones can be
        /// checked only after the closing brace.
        /// </summary>
        public StringTableFile Run(string path)
        {
            try
            {
                if (!Read()) throw Fail("the file is empty");
                if (_reader.TokenType != JsonTokenType.StartObject) throw Fail("expected '{' to start the file");
                string? language = null, name = null;
                Dictionary<string, IReadOnlyDictionary<string, string>>? tables = null;
                var seen = new HashSet<string>();
                // Nested readers consume their own closing brace, so the EndObject seen here
                // belongs to the top-level object.
                while (Next() != JsonTokenType.EndObject)
                {
                    string prop = PropertyName(seen, "top-level field");
                    switch (prop)
                    {
                        case "language": language = ReadString("language"); break;
                        case "name": name = ReadString("name"); break;
                        case "tables": tables = ReadTables(); break;
                        default: throw Fail($"unknown field '{prop}' (expected language, name, tables)");
                    }
                }
                if (Read()) throw Fail("unexpected content after the closing '}'");
                if (string.IsNullOrWhiteSpace(language)) throw new StringTableException(_file, 0, 0, "the field \"language\" is missing");
                if (tables == null) throw new StringTableException(_file, 0, 0, "the field \"tables\" is missing");
                // name is optional: a missing or blank one falls back to language.
                return new StringTableFile(language, string.IsNullOrWhiteSpace(name) ? language : name, path, tables);
            }
            catch (JsonException e)
            {
                int line = (int)(e.LineNumber ?? 0) + 1;
                int column = ColumnFromBytes(line, (int)(e.BytePositionInLine ?? 0));
                string reason = e.Message;
                // The exception's message ends with its own zero-based position, which is cut off
                // so that it does not contradict the one reported here.
                int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
                if (cut > 0) reason = reason[..cut].TrimEnd('.', ' ');
                throw new StringTableException(_file, line, column, "not valid JSON: " + reason);
            }
        }

        Dictionary<string, IReadOnlyDictionary<string, string>> ReadTables()
        {
            if (Next() != JsonTokenType.StartObject) throw Fail("\"tables\" must be an object of tables");
            var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
            var seen = new HashSet<string>();
            while (Next() != JsonTokenType.EndObject)
            {
                string tableName = PropertyName(seen, "table");
                if (tableName.Length == 0) throw Fail("a table name is empty");
                if (Next() != JsonTokenType.StartObject) throw Fail($"table '{tableName}' must be an object of \"key\": \"text\" entries");
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                var keys = new HashSet<string>();
                while (Next() != JsonTokenType.EndObject)
                {
                    string key = PropertyName(keys, $"key in table '{tableName}'");
                    if (key.Length == 0) throw Fail($"an empty key in table '{tableName}'");
                    // PropertyName has already refused a repeated key, so this assignment never
                    // overwrites an entry.
                    entries[key] = ReadString($"{tableName}/{key}");
                }
                tables[tableName] = entries;
            }
            return tables;
        }

        /// <summary>
        /// Checks the current token without moving the reader; callers have already advanced with
        /// Next. Each object has its own seen set, so a key may occur in two tables but not twice
        /// in one. Comparison is case-sensitive: "Ok" and "ok" are two names.
        /// </summary>
        string PropertyName(HashSet<string> seen, string what)
        {
            if (_reader.TokenType != JsonTokenType.PropertyName) throw Fail($"expected a {what} name");
            string name = GetString();
            if (!seen.Add(name)) throw Fail($"duplicate {what} '{name}'");
            return name;
        }

        /// <summary>
        /// Advances from the property name to its value, so it must be called straight after
        /// PropertyName.
        /// </summary>
        string ReadString(string what)
        {
            var t = Next();
            if (t != JsonTokenType.String) throw Fail($"the text of '{what}' must be a string, found {Describe(t)}");
            return GetString();
        }

        string GetString()
        {
            // The reader throws InvalidOperationException for broken UTF-8 or an unpaired
            // surrogate escape; the catch turns that into an error with a position.
            try { return _reader.GetString() ?? ""; }
            catch (InvalidOperationException) { throw Fail("the text is not valid UTF-8"); }
        }

        static string Describe(JsonTokenType t) => t switch
        {
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "true/false",
            JsonTokenType.Null => "null",
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            _ => t.ToString(),
        };

        bool Read() => _reader.Read();

        JsonTokenType Next()
        {
            if (!_reader.Read()) throw Fail("the file ends too early");
            return _reader.TokenType;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw Fail(...) and the
        /// compiler sees that the path ends there.
        /// </summary>
        StringTableException Fail(string reason)
        {
            long offset = Math.Min(_reader.TokenStartIndex, _data.Length);
            int line = 1, lineStart = 0;
            for (int i = 0; i < offset; i++)
                if (_data[i] == '\n') { line++; lineStart = i + 1; }
            return new StringTableException(_file, line, CharColumn(lineStart, (int)offset), reason);
        }

        /// <summary>
        /// The JSON exception gives a byte offset within its line, so the start of that line is
        /// found by scanning; Min keeps the end inside the data.
        /// </summary>
        int ColumnFromBytes(int line, int bytesInLine)
        {
            int lineStart = 0, current = 1;
            for (int i = 0; i < _data.Length && current < line; i++)
                if (_data[i] == '\n') { current++; lineStart = i + 1; }
            return CharColumn(lineStart, Math.Min(_data.Length, lineStart + bytesInLine));
        }

        // 1-based column in characters: UTF-8 continuation bytes do not start a character.
        int CharColumn(int lineStart, int offset)
        {
            // Take a line with two spaces, "é", a colon, a space and then a faulty 5: the 5 is at
            // byte offset 8, but the two bytes of é count once, so the result is column 8, not 9.
            int col = 1;
            for (int i = lineStart; i < offset; i++)
                if ((_data[i] & 0xC0) != 0x80) col++;
            return col;
        }
    }

    public override string ToString() => $"{language} ({name}), {entryCount} texts";

    /// <summary>
    /// Shortens a path under the content root to a relative one with forward slashes; a path that
    /// leads out of the root comes back unchanged.
    /// </summary>
    internal static string Describe(string path)
    {
        try
        {
            var rel = Path.GetRelativePath(Content.root, path);
            return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel.Replace('\\', '/');
        }
        catch (ArgumentException) { return path; }
    }
}
