/*
 * Tests the string tables and the static Localization service that serves them. Some tests read
 * the game's real table files directly and check their content: keys, placeholders, markup and
 * glyphs. Others start the service, at once or in the background, and check language choice,
 * change events and failure reports. The service, the log and the preferences are static, so the
 * constructor starts a host and captures the log, and Dispose undoes both. Tests set
 * defaultLanguage before initialising, because the starting language is chosen then.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Engine.Tests.Text;
using Engine.Text;

namespace Engine.Tests.Localization;

using Localization = Engine.Localization;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Folders made by TempFolder, deleted in Dispose once the host no longer runs.
    /// </summary>
    readonly List<string> _folders = new();
    /// <summary>
    /// Not readonly: the test of restarts disposes it and puts a new host here, and Dispose then
    /// closes whichever host is current.
    /// </summary>
    HeadlessHost _host;

    /// <summary>
    /// The test framework creates a new instance for each test case, so this and Dispose run around
    /// every case and captured log entries do not carry over.
    /// </summary>
    public LocalizationTests()
    {
        _host = HeadlessHost.Start();
        Log.capture = true;
        Log.ClearCaptured();
    }

    /// <summary>
    /// The host goes first, since it may be using one of the folders as its data path. A folder
    /// that cannot be deleted because of an IOException is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        Log.capture = false;
        _host.Dispose();
        foreach (var f in _folders) try { Directory.Delete(f, true); } catch (IOException) { }
    }

    string TempFolder()
    {
        var f = Directory.CreateTempSubdirectory("vr-strings-").FullName;
        _folders.Add(f);
        return f;
    }

    static string Folder => TextFixture.stringsFolder;

    /// <summary>
    /// Loads the files without going through Localization, in ordinal name order so that fault
    /// lists come out the same on each machine.
    /// </summary>
    static StringTableFile[] ContentFiles() =>
        Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal).Select(p => StringTableFile.Load(p)).ToArray();

    [Fact]
    public void The_game_tables_load_in_four_languages_in_settings_order()
    {
        Localization.defaultLanguage = "en";
        Localization.Initialize(Folder);
        Assert.True(Localization.isInitialized);
        // This is not the file name order, which would be en, ja, ko, vi, so the order must come
        // from elsewhere than the folder listing.
        Assert.Equal(new[] { "vi", "en", "ko", "ja" }, Localization.languages.Select(l => l.code));
        Assert.Equal(new[] { "Tiếng Việt", "English", "한국어", "日本語" }, Localization.languages.Select(l => l.name));
        Assert.Equal("Not enough coins!", Localization.GetString("Messages", "not_enough_coin"));
        // The overload with a language code first reads that table whatever language is selected;
        // the shorter one above uses the selected language, here English.
        Assert.Equal("코인이 부족합니다!", Localization.GetString("ko", "Messages", "not_enough_coin"));
        Assert.Equal("图片已保存到相册！", Localization.GetString("ja", "Notice", "photo_saved_album"));
        Assert.DoesNotContain(Log.captured, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Compares each file with the English one as the reference. Faults are gathered in a list, so
    /// one run names all the entries that differ instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Every_language_has_every_key_with_the_same_placeholders_and_well_formed_markup()
    {
        var files = ContentFiles();
        var english = files.Single(f => f.language == "en");
        // Sorting makes word order free: "{1} of {0}" and "{0} of {1}" both give "{0},{1}".
        // Repeats still count, and only plain numbered holes are matched, so one with a format
        // part would not be seen.
        static string Holes(string s) => string.Join(",", Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());
        var faults = new List<string>();
        foreach (var f in files)
            foreach (var (table, entries) in english.tables)
                foreach (var (key, text) in entries)
                {
                    if (!f.TryGet(table, key, out var other)) { faults.Add($"{f.language}: {table}/{key} missing"); continue; }
                    if (Holes(other) != Holes(text)) faults.Add($"{f.language}: {table}/{key} placeholders {Holes(other)} vs {Holes(text)}");
                    // Strip removes the tags it can parse, so a '<' that remains means a broken
                    // tag. A literal '<' in a text would be reported as well.
                    if (RichText.Strip(other).Contains('<')) faults.Add($"{f.language}: {table}/{key} has markup that does not parse");
                }
        // The loop above walks only English keys, so a key that exists in another language alone
        // shows up only through this count.
        foreach (var f in files) Assert.Equal(english.entryCount, f.entryCount);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Lays out each text four times, in two font kinds with and without bold, because a glyph may
    /// exist in one face and be absent from another. The languages' own display names are included.
    /// </summary>
    [Fact]
    public void Every_string_table_entry_renders_with_no_missing_glyph()
    {
        TextFixture.LoadFonts();
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();
        var faults = new List<string>();
        int drawn = 0;
        foreach (var f in ContentFiles())
            foreach (var (text, where) in f.tables.SelectMany(t => t.Value.Select(e => (e.Value, $"{f.language} {t.Key}/{e.Key}"))).Append((f.name, f.language + " name")))
                foreach (var kind in new[] { FontKind.Regular, FontKind.Title })
                    foreach (bool bold in new[] { false, true })
                    {
                        var s = TextSettings.Default(FontLibrary.Get(kind), 36);
                        s.bold = bold;
                        layout.Build(text, s, new Rect(0, 0, 900, 400));
                        layout.BuildQuads(1f, FontLibrary.atlas, quads);
                        drawn += quads.Count;
                        if (layout.missingGlyphs > 0)
                        {
                            var missing = layout.characters.Where(c => c.missing).Select(c => $"U+{c.codepoint:X4}").Distinct();
                            // Names the entry, the face and the code points, which is what is
                            // needed to extend a font.
                            faults.Add($"{where} ({kind}{(bold ? " bold" : "")}): {string.Join(" ", missing)}");
                        }
                    }
        Assert.Empty(faults);
        // Guards against an empty pass: if no tables were read or no quads built, the fault list
        // would be empty too.
        Assert.True(drawn > 10000);
    }

    public static TheoryData<string, string, int, int, string> BrokenFiles() => new()
    {
        // file, content, line, column, reason
        { "en.json", "{\n  \"language\": \"en\"\n  \"name\": \"English\"\n}", 3, 3, "not valid JSON" },
        { "en.json", "{\"language\": \"en\", \"tables\": {\"T\": {\"a\": \"x\",\n  \"a\": \"y\"}}}", 2, 3, "duplicate key in table 'T' 'a'" },
        { "ko.json", "{\"language\": \"ko\",\n\"tables\": {\"T\": {\"a\": 5}}}", 2, 23, "must be a string, found a number" },
        { "ja.json", "{\"language\": \"ja\", \"colour\": 1, \"tables\": {}}", 1, 20, "unknown field 'colour'" },
        { "vi.json", " \n", 0, 0, "the file is empty" },
        { "vi.json", "{\"language\": \"vi\", \"tables\": {\"T\": {\"a\": \"Xin chào", 1, 51, "not valid JSON" },
        { "vi.json", "{\"language\": \"ko\", \"tables\": {}}", 0, 0, "declares language \"ko\"" },
        { "en.json", "{\"language\": \"en\"}", 0, 0, "\"tables\" is missing" },
        { "en.json", "[\"en\"]", 1, 1, "expected '{'" },
    };

    /// <summary>
    /// Each row breaks one file in one way. Lines and columns count from 1, and 0, 0 marks a fault
    /// of the whole file, such as an empty one or a language that does not match the file name.
    /// Columns count characters, not bytes: the text cut off after "Xin chào" has 50 characters, so
    /// the error is at column 51, though "à" takes two bytes in UTF-8.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_string_table_fails_with_the_file_and_position(string file, string content, int line, int column, string reason)
    {
        var folder = TempFolder();
        // A valid English file is put in first, so the other rows fail through their own file and
        // not for lack of English. When the row is en.json itself, the next line overwrites this
        // copy.
        File.Copy(Path.Combine(Folder, "en.json"), Path.Combine(folder, "en.json"));
        File.WriteAllText(Path.Combine(folder, file), content);
        var e = Assert.Throws<StringTableException>(() => Localization.Initialize(folder));
        Assert.EndsWith(file, e.file);
        Assert.Equal((line, column), (e.line, e.column));
        Assert.Contains(reason, e.reason);
        Assert.Contains(file, e.Message);
        if (line > 0) Assert.Contains($"line {line}, column {column}", e.Message);
        // One bad file fails the whole start, even beside a good one. The error stays readable
        // from the service, and lookups return the key instead of throwing.
        Assert.False(Localization.isInitialized);
        Assert.True(Localization.hasFailed);
        Assert.Equal(e.Message, Localization.error);
        Assert.Contains(Log.captured, l => l.level == LogLevel.Error && l.text.Contains(e.Message));
        Assert.Equal("key", Localization.GetString("T", "key"));
    }

    /// <summary>
    /// Component whose coroutine waits for the service and then notes the outcome. An entry in seen
    /// proves that the coroutine resumed, and its text tells success from failure.
    /// </summary>
    sealed class Waiter : Component
    {
        public readonly List<string> seen = new();
        public IEnumerator Run()
        {
            yield return Localization.WaitUntilInitialized();
            seen.Add(Localization.isInitialized ? "ready " + Localization.GetString("Common", "ok") : "failed");
        }
    }

    [Fact]
    public void Initialising_runs_in_the_background_and_a_coroutine_can_wait_for_it()
    {
        Localization.defaultLanguage = "ja";
        var changes = new List<(string code, bool main)>();
        Localization.languageChanged += code => changes.Add((code, MainThread.isMainThread));
        var waiter = new Node("W").AddComponent<Waiter>();
        // Started before InitializeAsync is called, so waiting must also work when no load has
        // begun.
        waiter.StartCoroutine(waiter.Run());
        var task = Localization.InitializeAsync(Folder);
        // A second call while loading joins the first and returns its task, so the tables are not
        // loaded twice.
        Assert.Same(task, Localization.InitializeAsync(Folder));
        // Waits for both results, since the coroutine and the event need not arrive in the same
        // frame.
        Assert.True(_host.StepUntilReal(() => waiter.seen.Count > 0 && changes.Count > 0, TimeSpan.FromSeconds(20)));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("ready OK", waiter.seen.Single()); // Japanese "ok" is "OK" too
        Assert.Equal("ja", Localization.selectedLanguage);
        // The first load raises languageChanged once, on the main thread although the loading ran
        // in the background. Handlers may therefore touch nodes.
        Assert.Equal(new[] { ("ja", true) }, changes);
    }

    /// <summary>
    /// The wait must end on failure too; otherwise a loading screen built on it would hang on a bad
    /// file.
    /// </summary>
    [Fact]
    public void A_broken_file_fails_the_background_start_and_waiting_coroutines_still_resume()
    {
        var folder = TempFolder();
        File.WriteAllText(Path.Combine(folder, "en.json"), "{ nope");
        var waiter = new Node("W").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Run());
        var task = Localization.InitializeAsync(folder);
        Assert.True(_host.StepUntilReal(() => waiter.seen.Count > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal("failed", waiter.seen.Single());
        // GetResult rethrows the original exception, whereas Wait would wrap it in an
        // AggregateException and this check would fail.
        var e = Assert.Throws<StringTableException>(() => task.GetAwaiter().GetResult());
        // In "{ nope" the first wrong character is the n, after the brace and a space, hence
        // column 3.
        Assert.Contains("en.json line 1, column 3", e.Message);
    }

    /// <summary>
    /// Three runs share one data folder. A stored choice wins over defaultLanguage, which counts
    /// only when nothing usable is stored.
    /// </summary>
    [Fact]
    public void The_selected_language_is_kept_between_runs()
    {
        var data = TempFolder();
        // The host from the constructor was started without this data path, so it is replaced
        // before anything is stored.
        _host.Dispose();
        _host = HeadlessHost.Start(dataPath: data);
        Localization.defaultLanguage = "vi";
        Localization.Initialize(Folder);
        Assert.Equal("vi", Localization.selectedLanguage); // nothing stored yet
        Assert.True(Localization.SetLanguage("ko"));
        _host.Frame();
        _host.Dispose();

        _host = HeadlessHost.Start(dataPath: data);
        Localization.defaultLanguage = "vi";
        Localization.Initialize(Folder);
        Assert.Equal("ko", Localization.selectedLanguage);
        Assert.Equal("코인이 부족합니다!", Localization.GetString("Messages", "not_enough_coin"));
        _host.Dispose();

        // A stored language the tables no longer have falls back to the default.
        _host = HeadlessHost.Start(dataPath: data);
        // Written straight to the preferences, since SetLanguage refuses unknown codes, and before
        // Initialize, which is when the stored code is read.
        Prefs.SetString(Localization.PREFS_KEY, "xx");
        Localization.defaultLanguage = "en";
        Localization.Initialize(Folder);
        Assert.Equal("en", Localization.selectedLanguage);
    }

    [Fact]
    public void Changing_the_language_notifies_once_and_localised_labels_follow()
    {
        Localization.defaultLanguage = "en";
        Localization.Initialize(Folder);
        var canvas = Canvas.Create();
        var node = new Node("Coins", canvas.node);
        var label = node.AddComponent<Label>();
        var text = node.AddComponent<LocalizedText>();
        text.Set("Archive", "default_name", 3);
        Assert.Equal("My outfit 3", label.text);
        var str = new LocalizedString("Messages", "not_enough_coin");
        var pushed = new List<string>();
        str.stringChanged += pushed.Add;
        int events = 0;
        // Subscribed after Initialize, so the count covers only the changes made below.
        Localization.languageChanged += _ => events++;

        Assert.True(Localization.SetLanguage("vi"));
        // Choosing the current language again succeeds but raises no event; an unknown code
        // returns false and keeps the selection. That is why three calls give one event.
        Assert.True(Localization.SetLanguage("vi"));
        Assert.False(Localization.SetLanguage("fr"));
        Assert.Equal(1, events);
        Assert.Equal("vi", Localization.selectedLanguage);
        Assert.Equal(Localization.Format("Archive", "default_name", 3), label.text);
        Assert.StartsWith("Trang phục", label.text);
        // Only the Vietnamese text is there, so subscribing did not push the current English
        // value. A subscriber that needs it at once has to read it.
        Assert.Equal(new[] { "Không đủ xu!" }, pushed);

        // The frame lets the destruction take effect. The next language change must then not reach
        // the dead label, which would show up as a logged error.
        Node.Destroy(node);
        _host.Frame();
        Assert.True(Localization.SetLanguage("ja"));
        Assert.Equal(2, events);
        Assert.DoesNotContain(Log.captured, e => e.level == LogLevel.Error);
    }

    /// <summary>
    /// Showing the key keeps a gap visible on screen, and logging it once keeps a label that asks
    /// again and again from flooding the log.
    /// </summary>
    [Fact]
    public void A_missing_text_shows_its_key_and_is_logged_once()
    {
        Localization.Initialize(Folder);
        Assert.Equal("nope", Localization.GetString("Messages", "nope"));
        Assert.Equal("nope", Localization.GetString("Messages", "nope"));
        Assert.Single(Log.captured, e => e.text.Contains("Messages/nope"));
        Assert.False(Localization.TryGetString("Nope", "ok", out _));
        // Placeholders that the arguments cannot fill leave the text as written.
        Assert.Equal(Localization.GetString("Archive", "default_name"), Localization.Format("Archive", "default_name"));
    }
}
