using System.Text;

namespace Engine.Text;

/// <summary>The game's fonts, the shared glyph atlas, and the one-line report of codepoints no face can draw.</summary>
public static class FontLibrary
{
    /// <summary>Face chains of the two font kinds, first match wins. A '*' marks synthetic bold.</summary>
    static readonly string[] s_regularChain = ["NotoSans-Regular.ttf", "MTLmr3m.ttf", "NanumSquareRoundR.ttf", "DroidSansFallback.ttf"];
    static readonly string[] s_boldChain = ["NotoSans-Bold.ttf", "MTLmr3m.ttf*", "NanumSquareRoundB.ttf", "DroidSansFallback.ttf*"];
    static readonly string[] s_titleChain = ["Quicksand-Bold.ttf", "NotoSans-Bold.ttf", "MTLmr3m.ttf*", "NanumSquareRoundB.ttf", "DroidSansFallback.ttf*"];
    static readonly string[] s_titleBoldChain = ["Quicksand-Bold.ttf*", "NotoSans-Bold.ttf*", "MTLmr3m.ttf*", "NanumSquareRoundB.ttf*", "DroidSansFallback.ttf*"];

    static readonly Font s_empty = new("none", Array.Empty<FontChainLink>());
    static Font s_regular = s_empty;
    static Font s_title = s_empty;
    static GlyphAtlas s_atlas = new();
    static readonly HashSet<int> s_reportedMissing = new();
    static bool s_loadTried;
    static int s_generation;

    public static Font regular => s_regular;
    public static Font title => s_title;
    public static GlyphAtlas atlas => s_atlas;
    public static bool isLoaded => s_regular != s_empty;
    /// <summary>Codepoints that were asked for and that no face had, each reported once.</summary>
    public static IReadOnlyCollection<int> missingCodepoints => s_reportedMissing;
    public static string defaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>Grows whenever the installed fonts change, so cached layouts know to redo themselves.</summary>
    public static int generation => s_generation;

    public static Font Get(FontKind kind) => kind == FontKind.Title ? s_title : s_regular;

    /// <summary>Loads the fonts of the content folder the first time text needs them (one try per process).</summary>
    public static void EnsureLoaded()
    {
        if (isLoaded || s_loadTried) return;
        s_loadTried = true;
        if (!LoadDefaults(Path.Combine(Content.root, "fonts")))
            TextLog.Error($"Font: no font could be loaded from '{Path.Combine(Content.root, "fonts")}'; text shows boxes");
    }

    /// <summary>Loads the game's face chains from a folder of font files. A file that fails is logged and left out of the chains.</summary>
    /// <returns>False when no face at all could be loaded (text then shows missing-glyph boxes).</returns>
    public static bool LoadDefaults(string? folder = null)
    {
        folder ??= defaultFolder;
        var faces = new Dictionary<string, FontFace?>();
        FontFace? Face(string file)
        {
            if (faces.TryGetValue(file, out var f)) return f;
            try { f = FontFace.Load(Path.Combine(folder, file)); }
            catch (FontLoadException e)
            {
                TextLog.Error("Font: " + e.Message);
                f = null;
            }
            faces[file] = f;
            return f;
        }
        List<FontChainLink> Chain(string[] entries)
        {
            var links = new List<FontChainLink>();
            foreach (var entry in entries)
            {
                bool synthetic = entry.EndsWith('*');
                var face = Face(synthetic ? entry[..^1] : entry);
                if (face != null) links.Add(new FontChainLink(face, synthetic));
            }
            return links;
        }
        var regularChain = Chain(s_regularChain);
        if (regularChain.Count == 0) return false;
        var title = Chain(s_titleChain);
        SetFonts(new Font("Regular", regularChain, Chain(s_boldChain)),
                 title.Count > 0 ? new Font("Title", title, Chain(s_titleBoldChain)) : null);
        return true;
    }

    /// <summary>Installs fonts directly (tests, tools). A null title uses the regular font.</summary>
    public static void SetFonts(Font regular, Font? title = null)
    {
        s_regular = regular;
        s_title = title ?? regular;
        s_generation++;
    }

    /// <summary>Forgets fonts, atlas and reports (engine reset between tests).</summary>
    public static void Reset()
    {
        s_regular = s_empty;
        s_title = s_empty;
        foreach (var page in s_atlas.pages) page.ReleaseTexture();
        s_atlas = new GlyphAtlas();
        s_reportedMissing.Clear();
        s_loadTried = false;
        s_generation++;
    }

    /// <summary>Pages the atlas may fill before it is started afresh (each page is 4 MB on the CPU and on the GPU).</summary>
    public static int maxAtlasPages { get; set; } = 6;
    static int s_checkedFrame = -1;

    /// <summary>
    /// Called before the first label draws in a frame. Glyphs are baked per pixel size, so resizing the window
    /// through many scales fills page after page; past <see cref="maxAtlasPages"/> the atlas is dropped and the
    /// glyphs on screen are baked again at the current size. Doing it before anything of the frame is drawn
    /// keeps every quad of the frame on live pages.
    /// </summary>
    internal static void BeginDrawing(int frame)
    {
        if (frame == s_checkedFrame) return;
        s_checkedFrame = frame;
        if (s_atlas.pages.Count <= maxAtlasPages) return;
        var old = s_atlas;
        s_atlas = new GlyphAtlas();
        foreach (var page in old.pages) page.ReleaseTexture();
    }

    internal static void ReportMissing(int codepoint, Font font)
    {
        if (s_reportedMissing.Add(codepoint))
            TextLog.Warning($"Text: no font face has a glyph for U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}' (font {font.name}); drawing a box");
    }

    /// <summary>Bakes the glyphs of <paramref name="texts"/> at the given pixel sizes, regular and bold, in both font kinds.</summary>
    public static int Prebake(IEnumerable<string> texts, ReadOnlySpan<float> pixelSizes)
    {
        var codepoints = new SortedSet<int>();
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (!TextChars.IsInvisible(r.Value) && !TextChars.IsSpace(r.Value) && r.Value != '\n') codepoints.Add(r.Value);
        int before = s_atlas.glyphCount;
        foreach (var font in s_title == s_regular ? new[] { s_regular } : new[] { s_regular, s_title })
            foreach (float size in pixelSizes)
                foreach (int cp in codepoints)
                    for (int b = 0; b < 2; b++)
                    {
                        var g = font.Resolve(cp, b == 1);
                        s_atlas.Get(g.face, g.glyph, (int)MathF.Round(size), g.syntheticBold);
                    }
        return s_atlas.glyphCount - before;
    }

    /// <summary>Every text of the content data files (JSON, CSV, plain text) under a folder, for prebaking.</summary>
    public static IEnumerable<string> ContentTexts(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".json" or ".csv" or ".txt" or ".tsv")) continue;
            if (file.EndsWith(".LICENSE.txt", StringComparison.OrdinalIgnoreCase)) continue;
            string text;
            try { text = File.ReadAllText(file, Encoding.UTF8); }
            catch (IOException) { continue; }
            yield return text;
        }
    }
}
