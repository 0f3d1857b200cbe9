/*
 * Checks how text finds its typeface: which face of a font chain draws a character, when bold is
 * synthesised, and what happens when no face has the character. It also feeds damaged files and a
 * hand-built font collection to the face loader. The fonts live in the static FontLibrary, which
 * the constructor loads before each test case. Tests that change shared state, such as log capture
 * or the loaded chain, put it back themselves, because later tests use the same statics.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class FontTests
{
    public FontTests() => TextFixture.LoadFonts();

    /// <summary>
    /// Face names may carry a folder, so the file name alone is compared. The face must not be
    /// null, which rules out the missing-glyph box.
    /// </summary>
    static string FaceFile(GlyphRef g) => Path.GetFileName(g.face!.name);

    [Theory]
    // kind, bold, character, face that must draw it, synthetic bold expected
    [InlineData(FontKind.Regular, false, "A", "NotoSans-Regular.ttf", false)]
    [InlineData(FontKind.Regular, false, "ệ", "NotoSans-Regular.ttf", false)]
    [InlineData(FontKind.Regular, false, "Đ", "NotoSans-Regular.ttf", false)]
    [InlineData(FontKind.Regular, false, "한", "NanumSquareRoundR.ttf", false)]
    [InlineData(FontKind.Regular, false, "あ", "MTLmr3m.ttf", false)]
    [InlineData(FontKind.Regular, false, "写", "MTLmr3m.ttf", false)]
    [InlineData(FontKind.Regular, false, "图", "DroidSansFallback.ttf", false)]
    [InlineData(FontKind.Regular, true, "ư", "NotoSans-Bold.ttf", false)]
    [InlineData(FontKind.Regular, true, "한", "NanumSquareRoundB.ttf", false)]
    [InlineData(FontKind.Regular, true, "あ", "MTLmr3m.ttf", true)]
    [InlineData(FontKind.Regular, true, "图", "DroidSansFallback.ttf", true)]
    [InlineData(FontKind.Title, false, "V", "Quicksand-Bold.ttf", false)]
    [InlineData(FontKind.Title, false, "ờ", "Quicksand-Bold.ttf", false)]
    [InlineData(FontKind.Title, false, "Ж", "NotoSans-Bold.ttf", false)]
    [InlineData(FontKind.Title, false, "코", "NanumSquareRoundB.ttf", false)]
    [InlineData(FontKind.Title, false, "ン", "MTLmr3m.ttf", true)]
    public void Each_codepoint_is_drawn_by_the_first_face_of_the_chain_that_has_it(FontKind kind, bool bold, string ch, string face, bool synthetic)
    {
        // ConvertToUtf32 reads a whole code point at index 0, so a surrogate pair would work as a
        // test character too.
        var g = FontLibrary.Get(kind).Resolve(char.ConvertToUtf32(ch, 0), bold);
        Assert.False(g.isMissing);
        Assert.Equal(face, FaceFile(g));
        Assert.Equal(synthetic, g.syntheticBold);
        // Glyph 0 is the font's own "not defined" shape, so a real match must have another index.
        Assert.NotEqual(0, g.glyph);
    }

    /// <summary>A Korean or Japanese label takes its Latin letters and digits from the face of its own script.</summary>
    [Theory]
    [InlineData(FontKind.Title, "PK 대결 2", "NanumSquareRoundB.ttf")]
    [InlineData(FontKind.Regular, "PK 대결", "NanumSquareRoundR.ttf")]
    [InlineData(FontKind.Title, "PK バトル 3", "MTLmr3m.ttf")]
    [InlineData(FontKind.Title, "PK battle 3", "Quicksand-Bold.ttf")]
    public void A_label_reads_as_one_typeface(FontKind kind, string text, string face)
    {
        var layout = new TextLayout();
        layout.Build(text, TextSettings.Default(FontLibrary.Get(kind), 40), new Rect(0, 0, 2000, 100));
        // Undrawn characters are left out before the faces are compared, and Distinct keeps one
        // entry per face, so a label that mixes two faces gives two entries and fails.
        var faces = layout.characters.Where(c => c.drawn).Select(c => FaceFile(c.glyph)).Distinct().ToArray();
        Assert.Equal(new[] { face }, faces);
    }

    [Fact]
    public void A_codepoint_no_face_has_is_reported_once_and_drawn_as_a_box()
    {
        using var host = HeadlessHost.Start();
        Log.capture = true;
        Log.ClearCaptured();
        const int privateUse = 0xF8FF0; // supplementary private use: in none of the game's faces
        var layout = new TextLayout();
        var s = TextSettings.Default(FontLibrary.regular, 40);
        string text = "a" + char.ConvertFromUtf32(privateUse) + "b";
        layout.Build(text, s, new Rect(0, 0, 500, 100));
        layout.Build(text + text, s, new Rect(0, 0, 500, 100));
        // The count belongs to the latest Build: the doubled text holds two missing characters,
        // and a running total would be 3.
        Assert.Equal(2, layout.missingGlyphs);
        // Three occurrences over two builds still give one warning.
        Assert.Single(Log.captured, e => e.level == LogLevel.Warning && e.text.Contains("U+F8FF0"));
        var quads = new List<GlyphQuad>();
        layout.BuildQuads(1f, FontLibrary.atlas, quads);
        // The doubled text is a, box, b, a, box, b, which makes 6 quads.
        Assert.Equal(6, quads.Count); // the boxes are drawn like glyphs
        // A null face with glyph 0 is the atlas key of the box. The size is 40 because the quads
        // were built at scale 1 from a 40-unit font.
        var box = FontLibrary.atlas.Get(null, 0, 40, false);
        var page = FontLibrary.atlas.pages[box.page];
        // Pixels are four bytes each with alpha last; x and y count from the box's corner within
        // the page.
        byte Alpha(int x, int y) => page.pixels[((box.y + y) * page.width + box.x + x) * 4 + 3];
        Assert.Equal(255, Alpha(0, box.height / 2));             // outline
        Assert.Equal(0, Alpha(box.width / 2, box.height / 2));    // hollow
        // Capture is static, so it would stay on for later tests.
        Log.capture = false;
    }

    [Fact]
    public void Face_metrics_are_in_em_and_glyph_advances_are_plausible()
    {
        var noto = FontLibrary.regular.regularChain[0].face;
        Assert.InRange(noto.ascent, 0.8f, 1.2f);
        Assert.InRange(noto.descent, -0.4f, -0.1f);
        float m = noto.GetAdvance(noto.FindGlyph('M')), i = noto.GetAdvance(noto.FindGlyph('i'));
        Assert.InRange(m, 0.6f, 1.1f);
        Assert.True(i < m / 2);
        // Noto Sans kerns A and V together.
        int a = noto.FindGlyph('A'), v = noto.FindGlyph('V');
        Assert.True(noto.GetKerning(a, v) < 0f);
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        var real = File.ReadAllBytes(Path.Combine(TextFixture.fontsFolder, "Quicksand-Bold.ttf"));
        var badTable = (byte[])real.Clone();
        // First table record's offset (bytes 12+8..) pushed past the end of the file.
        badTable[20] = 0x7F; badTable[21] = 0xFF;
        var random = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text file", "hello, I am not a font"u8.ToArray() },
            { "random bytes", random },
            { "truncated", real[..(real.Length / 3)] },
            { "table outside file", badTable },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_file_is_refused_with_a_message_not_a_crash(string what, byte[] data)
    {
        var e = Assert.Throws<FontLoadException>(() => FontFace.FromBytes(data, what + ".ttf"));
        // The loader must put the given name in front of its message, so a log line tells which
        // font was refused.
        Assert.StartsWith(what + ".ttf: ", e.Message);
    }

    [Fact]
    public void A_face_of_a_collection_is_chosen_by_its_index()
    {
        var first = File.ReadAllBytes(Path.Combine(TextFixture.fontsFolder, "Quicksand-Bold.ttf"));
        var second = File.ReadAllBytes(Path.Combine(TextFixture.fontsFolder, "NotoSans-Regular.ttf"));
        var ttc = BuildCollection(first, second);
        var a = FontFace.FromBytes(ttc, "pair.ttc", 0);
        var b = FontFace.FromBytes(ttc, "pair.ttc", 1);
        Assert.Equal(FontFace.FromBytes(first, "q").glyphCount, a.glyphCount);
        Assert.Equal(FontFace.FromBytes(second, "n").glyphCount, b.glyphCount);
        Assert.True(b.HasGlyph('ệ'));
        // The collection holds two fonts, so index 2 is one past the end.
        Assert.Throws<FontLoadException>(() => FontFace.FromBytes(ttc, "pair.ttc", 2));
        // A plain font file counts as a single face, so index 1 is refused as well.
        Assert.Throws<FontLoadException>(() => FontFace.FromBytes(first, "single.ttf", 1));
    }

    // A font collection: 'ttcf' header, then each font with its table offsets moved to where it now starts.
    static byte[] BuildCollection(params byte[][] fonts)
    {
        // The header has 12 fixed bytes and a 4-byte offset per font; with two fonts the first
        // starts at byte 20.
        int header = 12 + 4 * fonts.Length;
        var output = new List<byte>();
        var offsets = new List<int>();
        int at = header;
        foreach (var f in fonts)
        {
            offsets.Add(at);
            // Lengths are rounded up to a multiple of 4, so a 10-byte font takes 12 bytes. The
            // padding loop below must agree, or the later offsets point to the wrong place.
            at += (f.Length + 3) & ~3;
        }
        // Font files store numbers with the high byte first, whatever the machine's own order.
        void U32(List<byte> o, uint v) { o.Add((byte)(v >> 24)); o.Add((byte)(v >> 16)); o.Add((byte)(v >> 8)); o.Add((byte)v); }
        U32(output, 0x74746366);
        U32(output, 0x00010000);
        U32(output, (uint)fonts.Length);
        foreach (var o in offsets) U32(output, (uint)o);
        for (int i = 0; i < fonts.Length; i++)
        {
            // The offsets are changed in a copy, because the caller loads the same arrays again as
            // single fonts.
            var f = (byte[])fonts[i].Clone();
            // Bytes 4 and 5 hold the table count, high byte first.
            int tables = f[4] << 8 | f[5];
            for (int t = 0; t < tables; t++)
            {
                // Table records follow the 12-byte font header, take 16 bytes each and keep their
                // offset at byte 8; record 1 has it at 12 + 16 + 8 = 36.
                int rec = 12 + t * 16 + 8;
                // Table offsets count from the start of the whole file, not of the font, so each
                // grows by the font's own start.
                uint off = (uint)(f[rec] << 24 | f[rec + 1] << 16 | f[rec + 2] << 8 | f[rec + 3]) + (uint)offsets[i];
                f[rec] = (byte)(off >> 24); f[rec + 1] = (byte)(off >> 16); f[rec + 2] = (byte)(off >> 8); f[rec + 3] = (byte)off;
            }
            output.AddRange(f);
            while (output.Count % 4 != 0) output.Add(0);
        }
        return output.ToArray();
    }

    [Fact]
    public void A_font_file_that_fails_is_left_out_of_the_chain_with_one_error()
    {
        using var host = HeadlessHost.Start();
        var folder = Directory.CreateTempSubdirectory("vr-fonts-").FullName;
        try
        {
            // The fonts are copied first so that the damage doesn't touch the folder the other
            // tests load from.
            foreach (var f in Directory.GetFiles(TextFixture.fontsFolder, "*.ttf"))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(folder, "NanumSquareRoundR.ttf"), "damaged");
            Log.capture = true;
            Log.ClearCaptured();
            // One unusable file doesn't make the load fail; a folder that doesn't exist does, as
            // checked below.
            Assert.True(FontLibrary.LoadDefaults(folder));
            Assert.Single(Log.captured, e => e.level == LogLevel.Error && e.text.Contains("NanumSquareRoundR.ttf"));
            // Hangul now comes from the next face of the chain.
            Assert.Equal("DroidSansFallback.ttf", FaceFile(FontLibrary.regular.Resolve('한', false)));
            Assert.False(FontLibrary.LoadDefaults(Path.Combine(folder, "nothing-here")));
        }
        finally
        {
            Log.capture = false;
            // The library still holds the chain built from this temporary folder. Resetting it in
            // the finally block keeps that chain from later tests even when an assertion fails.
            FontLibrary.Reset();
            Directory.Delete(folder, true);
        }
    }
}
