using System.Collections;
using System.Globalization;
using Engine.Text;

namespace Engine;

/// <summary>A language the string tables provide: its code ("vi", "en", "ko", "ja") and its own name.</summary>
public readonly record struct LanguageInfo(string code, string name);

/// <summary>
/// Localised texts by table and key from the string tables of the content folder (one JSON file per language).
/// Initialise once at start-up (<see cref="InitializeAsync"/>; coroutines wait with <see cref="WaitUntilInitialized"/>);
/// the selected language is kept in the preferences between runs. A missing text shows its key and is logged once.
/// A broken string-table file fails initialisation with a message naming the file and position.
/// </summary>
public static class Localization
{
    public const string PREFS_KEY = "Localization.language";
    public const string FALLBACK_LANGUAGE = "en";
    /// <summary>Display order of the game's languages in the settings.</summary>
    public static readonly IReadOnlyList<string> preferredOrder = ["vi", "en", "ko", "ja"];

    sealed class Snapshot(IReadOnlyList<StringTableFile> files)
    {
        public readonly IReadOnlyList<StringTableFile> files = files;
        public readonly Dictionary<string, StringTableFile> byCode = files.ToDictionary(f => f.language, StringComparer.OrdinalIgnoreCase);
    }

    static volatile Snapshot? s_tables;
    static volatile string s_selected = FALLBACK_LANGUAGE;
    static volatile string? s_error;
    static Task? s_initTask;
    static int s_generation;
    static readonly HashSet<string> s_reportedMissing = new();
    static readonly object s_gate = new();

    static Localization()
    {
        EngineRuntime.onReset += Reset;
    }

    /// <summary>Raised on the main thread with the new language code: after <see cref="SetLanguage"/> changes it,
    /// and once when initialisation has finished (so texts shown before it can refresh).</summary>
    public static event Action<string>? languageChanged;

    public static bool isInitialized => s_tables != null;
    /// <summary>Initialisation ended with an error (<see cref="error"/> says which file and where).</summary>
    public static bool hasFailed => s_error != null;
    public static string? error => s_error;
    /// <summary>Code of the selected language.</summary>
    public static string selectedLanguage => s_selected;
    public static IReadOnlyList<LanguageInfo> languages =>
        s_tables?.files.Select(f => new LanguageInfo(f.language, f.name)).ToArray() ?? [];
    /// <summary>Language used when nothing is stored: the system's if the tables have it, else English.</summary>
    public static string? defaultLanguage { get; set; }
    public static string defaultFolder => Path.Combine(Content.root, "strings");

    /// <summary>A coroutine wait that ends when initialisation has finished, successfully or not.</summary>
    public static WaitUntil WaitUntilInitialized() => new(() => isInitialized || hasFailed);

    /// <summary>
    /// Reads the string tables on a worker thread. Calling it again returns the same task. The task faults with a
    /// <see cref="StringTableException"/> when a file is broken; the game should then refuse to start, showing <see cref="error"/>.
    /// </summary>
    public static Task InitializeAsync(string? folder = null)
    {
        lock (s_gate)
        {
            if (s_initTask != null) return s_initTask;
            folder ??= defaultFolder;
            // Preferences are read here, on the main thread; the worker only reads files.
            string? stored = Prefs.HasKey(PREFS_KEY) ? Prefs.GetString(PREFS_KEY) : null;
            string? preferred = defaultLanguage;
            int generation = s_generation;
            s_initTask = Task.Run(() => Install(LoadFolder(folder), stored, preferred, generation));
            return s_initTask;
        }
    }

    /// <summary>Reads the string tables now, on the calling thread (tools and tests). Throws like <see cref="InitializeAsync"/>.</summary>
    public static void Initialize(string? folder = null)
    {
        Task? running;
        lock (s_gate)
        {
            running = s_initTask;
            if (running == null)
            {
                folder ??= defaultFolder;
                string? stored = Prefs.HasKey(PREFS_KEY) ? Prefs.GetString(PREFS_KEY) : null;
                try
                {
                    Install(LoadFolder(folder), stored, defaultLanguage, s_generation);
                    s_initTask = Task.CompletedTask;
                }
                catch (Exception e)
                {
                    s_initTask = Task.FromException(e);
                    throw;
                }
                return;
            }
        }
        // Outside the lock: the worker takes it to install what it read.
        running.GetAwaiter().GetResult();
    }

    static IReadOnlyList<StringTableFile> LoadFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                throw new StringTableException(StringTableFile.Describe(folder), 0, 0, "the string-table folder does not exist");
            var files = new List<StringTableFile>();
            foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                string shown = StringTableFile.Describe(path);
                var file = StringTableFile.Load(path, shown);
                string expected = Path.GetFileNameWithoutExtension(path);
                if (!string.Equals(file.language, expected, StringComparison.OrdinalIgnoreCase))
                    throw new StringTableException(shown, 0, 0, $"declares language \"{file.language}\" but the file is named for \"{expected}\"");
                files.Add(file);
            }
            if (files.Count == 0) throw new StringTableException(StringTableFile.Describe(folder), 0, 0, "no string-table files (*.json) found");
            files.Sort((a, b) =>
            {
                int byRank = Rank(a.language).CompareTo(Rank(b.language));
                return byRank != 0 ? byRank : string.CompareOrdinal(a.language, b.language);
            });
            ReportGaps(files);
            return files;
        }
        catch (Exception e)
        {
            var fault = e as StringTableException
                ?? new StringTableException(StringTableFile.Describe(folder), 0, 0, $"{e.GetType().Name}: {e.Message}");
            s_error = fault.Message;
            TextLog.Error("Localization: " + fault.Message);
            throw fault;
        }
    }

    static int Rank(string code)
    {
        for (int i = 0; i < preferredOrder.Count; i++)
            if (string.Equals(preferredOrder[i], code, StringComparison.OrdinalIgnoreCase)) return i;
        return preferredOrder.Count;
    }

    // Keys that some language lacks: one warning line per language (the text then shows its key).
    static void ReportGaps(List<StringTableFile> files)
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var (table, entries) in f.tables)
                foreach (var key in entries.Keys) all.Add(table + "/" + key);
        foreach (var f in files)
        {
            var missing = all.Where(k => { int s = k.IndexOf('/'); return !f.TryGet(k[..s], k[(s + 1)..], out _); }).ToList();
            if (missing.Count > 0)
                TextLog.Warning($"Localization: {Path.GetFileName(f.path)} lacks {missing.Count} text(s): {string.Join(", ", missing.Take(5))}{(missing.Count > 5 ? ", …" : "")}");
        }
    }

    static void Install(IReadOnlyList<StringTableFile> files, string? stored, string? preferred, int generation)
    {
        var snapshot = new Snapshot(files);
        string Pick()
        {
            if (stored != null && snapshot.byCode.TryGetValue(stored, out var s)) return s.language;
            if (preferred != null && snapshot.byCode.TryGetValue(preferred, out var p)) return p.language;
            string system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            if (snapshot.byCode.TryGetValue(system, out var sys)) return sys.language;
            if (snapshot.byCode.TryGetValue(FALLBACK_LANGUAGE, out var en)) return en.language;
            return files[0].language;
        }
        lock (s_gate)
        {
            // A reset since the load started (a new run, the next test) owns the state now.
            if (generation != s_generation) return;
            s_selected = Pick();
            s_error = null;
            s_tables = snapshot;
        }
        // Posted from the worker, the event reports the language current when it runs: a choice made in between wins.
        if (MainThread.isMainThread) RaiseChanged(s_selected);
        else MainThread.Post(() => RaiseChanged(s_selected));
    }

    static void RaiseChanged(string code)
    {
        var handlers = languageChanged;
        if (handlers == null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(code); }
            catch (Exception e) { Log.Exception(e, "Language change handler failed"); }
        }
    }

    /// <summary>Selects a language by code, stores the choice and raises <see cref="languageChanged"/> if it changed.</summary>
    /// <returns>False (and nothing changes) for a language the tables do not have, or before initialisation.</returns>
    public static bool SetLanguage(string code)
    {
        var tables = s_tables;
        if (tables == null || code == null || !tables.byCode.TryGetValue(code, out var file))
        {
            TextLog.Warning($"Localization: language \"{code}\" is not available");
            return false;
        }
        Prefs.SetString(PREFS_KEY, file.language);
        if (file.language == s_selected) return true;
        s_selected = file.language;
        RaiseChanged(file.language);
        return true;
    }

    public static bool HasLanguage(string code) => s_tables?.byCode.ContainsKey(code) ?? false;

    /// <summary>The text of <paramref name="table"/>/<paramref name="key"/> in the selected language; the key itself when there is none.</summary>
    public static string GetString(string table, string key) => GetString(s_selected, table, key);

    /// <summary>The text in a given language (the battle comment feed shows all four at once).</summary>
    public static string GetString(string language, string table, string key)
    {
        if (TryGetString(language, table, key, out var text)) return text;
        if (s_tables != null)
        {
            bool first;
            lock (s_reportedMissing) first = s_reportedMissing.Add(language + ":" + table + "/" + key);
            if (first) TextLog.Warning($"Localization: no text for {table}/{key} in \"{language}\"; showing the key");
        }
        return key;
    }

    /// <summary>The text formatted with <paramref name="args"/>; a text whose placeholders do not match is shown unformatted.</summary>
    public static string Format(string table, string key, params object?[] args)
    {
        string format = GetString(table, key);
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            TextLog.Warning($"Localization: {table}/{key} in \"{s_selected}\" has placeholders that do not match {args.Length} value(s)");
            return format;
        }
    }

    public static bool TryGetString(string table, string key, out string text) => TryGetString(s_selected, table, key, out text);

    public static bool TryGetString(string language, string table, string key, out string text)
    {
        text = "";
        var tables = s_tables;
        return tables != null && tables.byCode.TryGetValue(language, out var file) && file.TryGet(table, key, out text);
    }

    /// <summary>Every text of every language (for baking their glyphs up front).</summary>
    public static IEnumerable<string> AllTexts()
    {
        var tables = s_tables;
        if (tables == null) yield break;
        foreach (var f in tables.files)
        {
            yield return f.name;
            foreach (var t in f.tables.Values)
                foreach (var text in t.Values) yield return text;
        }
    }

    /// <summary>Forgets tables, selection and subscribers (engine reset between tests).</summary>
    public static void Reset()
    {
        lock (s_gate)
        {
            s_generation++;
            s_tables = null;
            s_error = null;
            s_initTask = null;
            s_selected = FALLBACK_LANGUAGE;
            defaultLanguage = null;
            languageChanged = null;
            lock (s_reportedMissing) s_reportedMissing.Clear();
        }
    }

    /// <summary>Coroutine helper: waits for initialisation, then runs <paramref name="then"/> if it succeeded.</summary>
    public static IEnumerator WhenInitialized(Action then)
    {
        yield return WaitUntilInitialized();
        if (isInitialized) then();
    }
}
