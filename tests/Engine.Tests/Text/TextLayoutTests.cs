/*
 * Checks how TextLayout breaks, aligns, cuts, fits and measures text, and where its glyph quads
 * land, using the metrics of fonts that are really loaded. xUnit makes a new instance for each
 * test, so the constructor has the fonts ready before a test body runs. Many tests call Lay, which
 * builds a fresh layout from text, settings and a rectangle, and then read its lines and
 * characters; LineText turns one line back into a string to compare. The quad tests go one step
 * further and pass a pixels-per-unit density to BuildQuads, then check the result against the
 * atlas pages. The y axis runs up, so the first line has the highest baseline.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

public class TextLayoutTests
{
    public TextLayoutTests() => TextFixture.LoadFonts();

    static TextSettings Settings(float size = 40) => TextSettings.Default(FontLibrary.regular, size);

    static TextLayout Lay(string text, TextSettings s, Rect r)
    {
        var layout = new TextLayout();
        layout.Build(text, s, r);
        return layout;
    }

    /// <summary>
    /// Works from the laid-out characters, not from the source, so it also shows spaces left at a
    /// break and an ellipsis the layout added.
    /// </summary>
    static string LineText(TextLayout layout, int line) =>
        string.Concat(layout.characters.Where(c => c.line == line).Select(c => char.ConvertFromUtf32(c.codepoint)));

    [Fact]
    public void Words_wrap_at_spaces_and_no_line_is_wider_than_the_rectangle()
    {
        const string text = "Not enough coins to unlock this outfit today";
        float width = TextLayout.Measure("Not enough coins", Settings()).X + 5;
        var layout = Lay(text, Settings(), new Rect(0, 0, width, 1000));
        Assert.True(layout.lines.Count >= 3);
        Assert.Equal("Not enough coins ", LineText(layout, 0));
        foreach (var line in layout.lines) Assert.True(line.width <= width + 0.01f, $"line {line.width} > {width}");
        // Every word arrives whole on one line.
        var words = Enumerable.Range(0, layout.lines.Count).SelectMany(l => LineText(layout, l).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // A word cut across two lines would give two entries here and break the equality, as would
        // a lost or reordered word.
        Assert.Equal(text.Split(' '), words);
    }

    [Fact]
    public void Japanese_wraps_between_characters_but_never_puts_closing_punctuation_first()
    {
        const string text = "コインが足りません。写真を保存しました。";
        float em = 40;
        // Room for exactly nine full-width characters: the full stop would be the tenth.
        var layout = Lay(text, Settings(em), new Rect(0, 0, em * 9.5f, 1000));
        Assert.True(layout.lines.Count >= 2);
        for (int l = 1; l < layout.lines.Count; l++)
            Assert.DoesNotContain(LineText(layout, l)[0], "。、！？");
        // Joining the lines must give back the source exactly: a break may neither drop nor add a
        // character.
        Assert.Equal(text, string.Concat(Enumerable.Range(0, layout.lines.Count).Select(l => LineText(layout, l))));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_but_never_between_a_letter_and_its_accent()
    {
        // "x" with an acute accent has no precomposed form, so the mark stays a character of its own.
        string text = string.Concat(Enumerable.Repeat("x\u0301", 14));
        var s = Settings();
        var layout = new TextLayout();
        float full = TextLayout.Measure(text, s).X;
        // Stepping the width by 7 units moves the cut through many positions among the letter and
        // mark pairs. Staying below the full width guarantees that a break is needed, and the one
        // layout is rebuilt each time, so nothing may carry over from the last width.
        for (float w = 60; w < full; w += 7)
        {
            layout.Build(text, s, new Rect(0, 0, w, 1000));
            foreach (var line in layout.lines)
                if (line.charCount > 0)
                    Assert.False(layout.characters[line.firstChar].codepoint is >= 0x300 and <= 0x36F, $"mark starts a line at width {w}");
            Assert.True(layout.lines.Count > 1);
        }
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0)]
    [InlineData(TextAlignment.UpperCenter, 1, 0)]
    [InlineData(TextAlignment.UpperRight, 2, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 1)]
    [InlineData(TextAlignment.MiddleCenter, 1, 1)]
    [InlineData(TextAlignment.MiddleRight, 2, 1)]
    [InlineData(TextAlignment.LowerLeft, 0, 2)]
    [InlineData(TextAlignment.LowerCenter, 1, 2)]
    [InlineData(TextAlignment.LowerRight, 2, 2)]
    public void Alignment_places_the_text_block_in_the_rectangle(TextAlignment alignment, int h, int v)
    {
        // Spans x 100 to 700 and y 50 to 450, with its centre at (400, 250). None of these edges
        // is zero, so a layout that ignored the rectangle's origin would fail.
        var r = new Rect(100, 50, 600, 400);
        var s = Settings();
        s.alignment = alignment;
        var layout = Lay("Hello\nthere, friend", s, r);
        var font = FontLibrary.regular;
        // Each line is aligned by its own width, so the two lines start at different x when
        // centred or right-aligned.
        foreach (var line in layout.lines)
        {
            float expectedX = h switch { 0 => r.xMin, 1 => r.center.X - line.width / 2, _ => r.xMax - line.width };
            Assert.Equal(expectedX, line.x, 2);
        }
        // The block runs from the first line's ascent to the last line's descent. Font metrics are
        // per unit of size, hence the factor 40, which must match the default in Settings; descent
        // is added because it is negative below the baseline.
        float top = layout.lines[0].baseline + font.ascent * 40;
        float bottom = layout.lines[^1].baseline + font.descent * 40;
        Assert.Equal(layout.textSize.Y, top - bottom, 2);
        // Upper pins the top to 450, middle puts it half the block's height above 250, and lower
        // puts it the whole height above 50.
        float expectedTop = v switch { 0 => r.yMax, 1 => r.center.Y + (top - bottom) / 2, _ => r.yMin + (top - bottom) };
        Assert.Equal(expectedTop, top, 2);
    }

    [Fact]
    public void Overflow_modes_keep_cut_or_end_the_text_with_an_ellipsis()
    {
        const string text = "one two three four five six seven eight nine ten";
        var s = Settings();
        float lineHeight = FontLibrary.regular.lineHeight * 40;
        // Two lines fit in 2.2 line heights and a third does not, so all three modes face the same
        // overflow.
        var r = new Rect(0, 0, 260, lineHeight * 2.2f);

        s.overflow = TextOverflow.Overflow;
        var all = Lay(text, s, r);
        Assert.True(all.overflows);
        Assert.False(all.truncated);
        Assert.True(all.lines.Count > 2);

        s.overflow = TextOverflow.Truncate;
        var cut = Lay(text, s, r);
        Assert.Equal(2, cut.lines.Count);
        Assert.True(cut.truncated);
        Assert.True(cut.textSize.Y <= r.height);
        // Truncation drops whole lines from the end and leaves the wrapping of the kept ones as it
        // was.
        Assert.Equal(LineText(all, 1), LineText(cut, 1));

        s.overflow = TextOverflow.Ellipsis;
        var ell = Lay(text, s, r);
        Assert.Equal(2, ell.lines.Count);
        Assert.EndsWith("…", LineText(ell, 1));
        // The ellipsis has no place in the source text, so it carries index -1; code that maps
        // characters back to the source must allow for that.
        Assert.Equal(-1, ell.characters[^1].sourceIndex);
        Assert.True(ell.lines[1].width <= r.width + 0.01f);

        // Without wrapping, one long line is cut at the right edge.
        s.wrap = false;
        var single = Lay(text, s, new Rect(0, 0, 260, 200));
        Assert.Single(single.lines);
        Assert.EndsWith("…", LineText(single, 0));
        Assert.True(single.lines[0].width <= 260.01f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_whole_size_that_fits()
    {
        const string text = "The character isn't fully dressed. Complete styling character to proceed!";
        var s = Settings();
        s.bestFit = true;
        s.minSize = 10;
        s.maxSize = 80;
        var r = new Rect(0, 0, 500, 160);
        var fit = Lay(text, s, r);
        // The range leaves out both limits, 10 and 80, so a result that was merely clamped would
        // fail.
        Assert.InRange(fit.fontSize, 11, 79);
        Assert.Equal(MathF.Round(fit.fontSize), fit.fontSize);
        Assert.False(fit.overflows);
        Assert.True(fit.textSize.Y <= r.height + 0.01f);

        // Pins the size from the other side: the chosen size fits and the next whole size
        // overflows, so no larger one was missed.
        var bigger = Settings(fit.fontSize + 1);
        Assert.True(Lay(text, bigger, r).overflows, "one size up would not fit");

        // The limits hold at both ends: short text stops at 80 although there is room to spare,
        // and text far too long stops at 10.
        Assert.Equal(80, Lay("OK", s, r).fontSize);
        Assert.Equal(10, Lay(text + text + text + text, s, new Rect(0, 0, 100, 20)).fontSize);
    }

    [Fact]
    public void A_size_tag_makes_its_line_taller_and_bold_wider()
    {
        var s = Settings();
        var plain = TextLayout.Measure("Runway", s);
        var big = TextLayout.Measure("<size=80>Runway</size>", s);
        // The tag's 80 is twice the surrounding 40, so width and line height both double.
        Assert.Equal(plain.X * 2, big.X, 1);
        Assert.Equal(plain.Y * 2, big.Y, 1);
        Assert.True(TextLayout.Measure("<b>Runway</b>", s).X > plain.X);
        // Tabs, controls and zero-width characters take no part in drawing.
        var layout = Lay("a\u200Bb\tc", s, new Rect(0, 0, 1000, 100));
        Assert.Equal(3, layout.characters.Count(c => c.drawn));
    }

    [Fact]
    public void Measure_gives_the_unwrapped_width_and_the_wrapped_height()
    {
        var s = Settings();
        const string text = "Please select your gender";
        var one = TextLayout.Measure(text, s);
        var wrapped = TextLayout.Measure(text, s, one.X / 2);
        // The width argument affects only the height: X stays the unwrapped width, while half that
        // width forces at least a second line.
        Assert.Equal(one.X, wrapped.X, 2);
        Assert.True(wrapped.Y > one.Y * 1.5f);
        Assert.Equal(Vector2.Zero.X, TextLayout.Measure("", s).X);
    }

    [Fact]
    public void Quads_start_on_whole_pixels_of_the_layout_rectangle_at_any_density()
    {
        var s = Settings(37.3f);
        // Size and origin are fractional on purpose, so positions fall on whole pixels only if
        // they are snapped relative to the rectangle's corner.
        var r = new Rect(10.37f, 4.81f, 900, 300);
        var layout = Lay("Velvet Thời trang 패션 ファッション", s, r);
        var quads = new List<GlyphQuad>();
        foreach (float ppu in new[] { 0.5f, 1f, 1.37f, 2f })
        {
            // The same list is passed for each density, so quads left over from an earlier call
            // would fail the checks below.
            layout.BuildQuads(ppu, FontLibrary.atlas, quads);
            Assert.NotEmpty(quads);
            foreach (var q in quads)
            {
                // At 0.5 pixels per unit a pixel is 2 units wide, so a quad must start an even
                // number of units from the corner.
                float px = (q.bl.X - r.xMin) * ppu, py = (q.bl.Y - r.yMin) * ppu;
                Assert.Equal(MathF.Round(px), px, 2);
                Assert.Equal(MathF.Round(py), py, 2);
                var page = FontLibrary.atlas.pages[q.page];
                // One texel per screen pixel.
                Assert.Equal(q.uv.width * page.width, (q.br.X - q.bl.X) * ppu, 2);
                Assert.Equal(q.uv.height * page.height, (q.tl.Y - q.bl.Y) * ppu, 2);
            }
        }
    }

    /// <summary>
    /// Small Vietnamese text: the ink of each glyph sits where its fractional pen puts it. Rounding every pen to a
    /// whole pixel moved letters by up to half a pixel each way and opened gaps like "h ết" at 540×960.
    /// </summary>
    [Theory]
    [InlineData("hhhhhhhhhhhh", 27f)]
    [InlineData("hếthếthếthết", 27f)]
    [InlineData("llllllllllll", 25.3f)]
    public void Glyph_ink_follows_fractional_advances_at_small_sizes(string text, float size)
    {
        const float ppu = 0.5f;
        var s = TextSettings.Default(FontLibrary.title, size);
        s.wrap = false;
        var layout = Lay(text, s, new Rect(0.3f, 0, 2000, 100));
        var quads = new List<GlyphQuad>();
        layout.BuildQuads(ppu, FontLibrary.atlas, quads);
        // Ink centre of each drawn glyph in screen pixels, less where the same glyph's ink sits at a whole-pixel pen.
        var reference = new Dictionary<int, float>();
        float worst = 0f;
        foreach (var q in quads)
        {
            var c = layout.characters[q.charIndex];
            // InkCentre counts from world zero and the pen from the rectangle's left edge. That
            // constant offset, 0.3 × 0.5 = 0.15 px, cancels out because only differences between
            // equal glyphs are compared.
            float ink = InkCentre(q, ppu) - (c.x - layout.rect.xMin) * ppu;
            if (!reference.TryGetValue(c.codepoint, out float first)) { reference[c.codepoint] = ink; continue; }
            // The first quad of a codepoint sets the reference, whatever its pen. If its ink lies
            // 1.2 px from the pen and a later copy's lies 1.6 px, the drift is 0.4 and the test
            // fails.
            worst = MathF.Max(worst, MathF.Abs(ink - first));
        }
        Assert.True(quads.Count >= 12, "every glyph is drawn");
        Assert.True(worst <= 0.3f, $"a glyph's ink strays {worst:0.00} px from its pen");
    }

    /// <summary>
    /// Averages the columns of the glyph's bitmap weighted by alpha, then adds the quad's left edge
    /// in pixels. Adding texels to pixels works only because quads are drawn at one texel per
    /// screen pixel.
    /// </summary>
    static float InkCentre(GlyphQuad q, float ppu)
    {
        var page = FontLibrary.atlas.pages[q.page];
        int x0 = (int)MathF.Round(q.uv.x * page.width), y0 = (int)MathF.Round(q.uv.y * page.height);
        int w = (int)MathF.Round(q.uv.width * page.width), h = (int)MathF.Round(q.uv.height * page.height);
        double sum = 0, moment = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixels are stored row by row with four bytes each, alpha last. On a page 10
                // wide, texel (2, 1) has its alpha at (10 + 2) × 4 + 3 = 51.
                int a = page.pixels[((y0 + y) * page.width + x0 + x) * 4 + 3];
                sum += a;
                moment += a * (x + 0.5);
            }
        // The lower bound of 1 avoids dividing by zero when a glyph has no ink.
        return q.bl.X * ppu + (float)(moment / Math.Max(sum, 1));
    }
}
