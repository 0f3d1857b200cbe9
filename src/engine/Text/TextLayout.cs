using System.Numerics;
using System.Text;

namespace Engine.Text;

/// <summary>Everything that decides how a string is laid out in a rectangle.</summary>
public struct TextSettings
{
    public Font font;
    /// <summary>Em size in UI units (ignored with best fit, which picks between min and max).</summary>
    public float fontSize;
    public Color32 color;
    public TextAlignment alignment;
    public bool wrap;
    public TextOverflow overflow;
    public bool richText;
    public bool bestFit;
    public float minSize, maxSize;
    /// <summary>Multiplies the distance between baselines (1 = the font's own).</summary>
    public float lineSpacing;
    public bool bold, italic;

    public static TextSettings Default(Font font, float fontSize) => new()
    {
        font = font,
        fontSize = fontSize,
        color = new Color32(255, 255, 255, 255),
        alignment = TextAlignment.UpperLeft,
        wrap = true,
        overflow = TextOverflow.Overflow,
        richText = true,
        minSize = 10,
        maxSize = fontSize,
        lineSpacing = 1f,
    };
}

/// <summary>A laid-out character: pen position on its line's baseline, relative to the layout rectangle's space.</summary>
public struct LayoutChar
{
    public int codepoint;
    /// <summary>UTF-16 index in the source text; -1 for the ellipsis added by <see cref="TextOverflow.Ellipsis"/>.</summary>
    public int sourceIndex;
    public int line;
    public float x, baseline, advance;
    /// <summary>Em size after best fit.</summary>
    public float size;
    /// <summary>Colour of a colour tag; meaningful only when <see cref="tagColor"/> is set.</summary>
    public Color32 color;
    public bool tagColor;
    public bool italic;
    public GlyphRef glyph;
    /// <summary>Has a mark to draw (not a space, newline or invisible control).</summary>
    public bool drawn;
    public bool missing;
}

public struct LayoutLine
{
    public int firstChar, charCount;
    public float x, baseline, ascent, descent, width;
}

/// <summary>A glyph ready to draw: four corners in the layout space (bottom-left, top-left, top-right, bottom-right),
/// a UV rectangle of an atlas page (v from the top row) and a colour.</summary>
public struct GlyphQuad
{
    public Vector2 bl, tl, tr, br;
    public Rect uv;
    public Color32 color;
    public int page;
    /// <summary>Index of the character in <see cref="TextLayout.characters"/>.</summary>
    public int charIndex;
}

/// <summary>
/// Lays out (rich) text in a rectangle: face chain per codepoint, kerning, word wrapping (between any two
/// characters in CJK text), nine alignments, overflow, best fit and line spacing. Measuring needs only font
/// metrics; glyphs are rasterised when <see cref="BuildQuads"/> asks for them. An instance reuses its buffers.
/// </summary>
public sealed class TextLayout
{
    const float EPSILON = 0.01f;
    const float ITALIC_SLANT = 0.2f;

    readonly List<TextItem> _items = new();
    readonly List<TextStyle> _styles = new();
    // Per item, independent of size: glyph, advance and kerning with the previous item, in em.
    GlyphRef[] _glyphs = new GlyphRef[64];
    float[] _advanceEm = new float[64];
    float[] _kernEm = new float[64];
    bool[] _breakBefore = new bool[64];
    float[] _width = new float[64];
    readonly List<(int start, int end)> _lineRanges = new();
    readonly List<LayoutChar> _chars = new();
    readonly List<LayoutLine> _lines = new();

    public IReadOnlyList<LayoutChar> characters => _chars;
    public IReadOnlyList<LayoutLine> lines => _lines;
    /// <summary>Font size used (the best-fit result, else the settings' size).</summary>
    public float fontSize { get; private set; }
    /// <summary>Size of the laid-out text block (widest line, height of the shown lines).</summary>
    public Vector2 textSize { get; private set; }
    /// <summary>Some text was left out by truncation or ellipsis.</summary>
    public bool truncated { get; private set; }
    /// <summary>The text is larger than its rectangle (after best fit, before truncation).</summary>
    public bool overflows { get; private set; }
    /// <summary>The rectangle the text was laid out in.</summary>
    public Rect rect { get; private set; }
    /// <summary>Number of characters with a missing glyph (drawn as boxes).</summary>
    public int missingGlyphs { get; private set; }
    Color32 _baseColor;

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> (y up, the first line at the top).</summary>
    public void Build(string? text, in TextSettings settings, Rect rect)
    {
        this.rect = rect;
        _baseColor = settings.color;
        _chars.Clear();
        _lines.Clear();
        truncated = false;
        overflows = false;
        missingGlyphs = 0;
        var font = settings.font ?? FontLibrary.regular;
        float baseSize = settings.bestFit ? MathF.Max(settings.maxSize, 1f) : settings.fontSize;
        if (!(baseSize > 0f) || !float.IsFinite(baseSize))
        {
            fontSize = 0;
            textSize = Vector2.Zero;
            return;
        }
        text ??= "";
        if (!text.IsNormalized(NormalizationForm.FormC)) text = text.Normalize(NormalizationForm.FormC);
        var baseStyle = new TextStyle(baseSize, settings.color, settings.bold, settings.italic);
        RichText.Parse(text, settings.richText, baseStyle, _items, _styles);
        Shape(font);

        float spacing = settings.lineSpacing > 0 ? settings.lineSpacing : 1f;
        float maxWidth = settings.wrap ? MathF.Max(rect.width, 0f) : float.PositiveInfinity;
        float scale = 1f;
        if (settings.bestFit)
        {
            int lo = Math.Max(1, (int)MathF.Ceiling(MathF.Min(settings.minSize, settings.maxSize)));
            int hi = Math.Max(lo, (int)MathF.Floor(settings.maxSize));
            int best = lo;
            if (Fits(font, hi / baseSize, maxWidth, spacing, rect)) best = hi;
            else
            {
                // Largest size that fits; lo stays the answer when nothing does.
                int a = lo, b = hi - 1;
                while (a <= b)
                {
                    int mid = (a + b) / 2;
                    if (Fits(font, mid / baseSize, maxWidth, spacing, rect)) { best = mid; a = mid + 1; }
                    else b = mid - 1;
                }
            }
            scale = best / baseSize;
        }
        fontSize = baseSize * scale;
        BreakLines(scale, maxWidth);
        Place(font, settings, scale, spacing, rect);
    }

    void Ensure(int n)
    {
        if (_glyphs.Length >= n) return;
        int size = Math.Max(n, _glyphs.Length * 2);
        Array.Resize(ref _glyphs, size);
        Array.Resize(ref _advanceEm, size);
        Array.Resize(ref _kernEm, size);
        Array.Resize(ref _breakBefore, size);
        Array.Resize(ref _width, size);
    }

    void Shape(Font font)
    {
        int n = _items.Count;
        Ensure(n + 1);
        // A Korean or Japanese label draws its Latin letters and digits from the face of its Hangul or kana, so
        // "PK 대결" reads as one typeface rather than two; unless that face lacks one of them, which would split a word.
        int anchor = 0;
        for (int i = 0; i < n && anchor == 0; i++)
        {
            int cp = _items[i].codepoint;
            if (TextChars.IsHangul(cp) || TextChars.IsIdeographic(cp)) anchor = cp;
        }
        if (anchor != 0 && font.Resolve(anchor, false).face is { } anchorFace)
        {
            for (int i = 0; i < n && anchor != 0; i++)
            {
                int cp = _items[i].codepoint;
                if (cp < 0x2E80 && cp > ' ' && !TextChars.IsInvisible(cp) && !anchorFace.HasGlyph(cp)) anchor = 0;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var it = _items[i];
            int cp = it.codepoint;
            var style = _styles[it.style];
            _kernEm[i] = 0f;
            if (cp == '\n' || TextChars.IsInvisible(cp))
            {
                _glyphs[i] = default;
                _advanceEm[i] = 0f;
            }
            else if (cp == '\t')
            {
                var space = font.Resolve(' ', style.bold);
                _glyphs[i] = default;
                _advanceEm[i] = 4f * (space.isMissing ? 0.25f : space.face!.GetAdvance(space.glyph));
            }
            else
            {
                var g = anchor != 0 && cp < 0x2E80 ? font.ResolveLike(cp, style.bold, anchor) : font.Resolve(cp, style.bold);
                _glyphs[i] = g;
                if (g.isMissing)
                {
                    _advanceEm[i] = TextChars.IsCombining(cp) ? 0f : Font.MISSING_ADVANCE_EM;
                }
                else
                {
                    _advanceEm[i] = g.face!.GetAdvance(g.glyph) + (g.syntheticBold ? Font.SYNTHETIC_BOLD_EM : 0f);
                    if (i > 0)
                    {
                        var prev = _glyphs[i - 1];
                        if (prev.face == g.face && _items[i - 1].style == it.style) _kernEm[i] = g.face!.GetKerning(prev.glyph, g.glyph);
                    }
                }
            }
            _breakBefore[i] = i > 0 && CanBreakBefore(_items[i - 1].codepoint, cp);
        }
    }

    static bool CanBreakBefore(int prev, int cur)
    {
        if (prev == '\n' || TextChars.IsCombining(cur)) return false;
        if (TextChars.IsNoBreakSpace(prev) || TextChars.IsNoBreakSpace(cur)) return false;
        if (TextChars.IsSpace(prev)) return !TextChars.IsSpace(cur);
        if (TextChars.IsSpace(cur)) return false;
        if (prev == 0x200B) return true;
        if (TextChars.IsNoBreakBefore(cur) || TextChars.IsNoBreakAfter(prev)) return false;
        if (TextChars.IsIdeographic(prev) || TextChars.IsIdeographic(cur)) return true;
        return TextChars.IsBreakAfterDash(prev) && char.IsLetterOrDigit((char)Math.Min(cur, 0xFFFF));
    }

    float ItemWidth(int i, float scale, bool lineStart)
    {
        float size = _styles[_items[i].style].size * scale;
        return ((lineStart ? 0f : _kernEm[i]) + _advanceEm[i]) * size;
    }

    // Greedy line breaking into _lineRanges (item index ranges, the newline item belongs to its line).
    void BreakLines(float scale, float maxWidth)
    {
        _lineRanges.Clear();
        int n = _items.Count;
        int lineStart = 0, lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = _items[i].codepoint;
            if (cp == '\n')
            {
                _width[i] = 0f;
                _lineRanges.Add((lineStart, i + 1));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            float w = ItemWidth(i, scale, i == lineStart);
            _width[i] = w;
            if (i > lineStart && _breakBefore[i]) lastBreak = i;
            if (x + w > maxWidth + EPSILON && i > lineStart && !TextChars.IsSpace(cp) && w > 0f)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                // An emergency break must not strand a combining mark at the start of a line.
                while (breakAt > lineStart + 1 && TextChars.IsCombining(_items[breakAt].codepoint)) breakAt--;
                _lineRanges.Add((lineStart, breakAt));
                lineStart = breakAt;
                lastBreak = -1;
                x = 0f;
                for (int k = breakAt; k <= i; k++)
                {
                    _width[k] = ItemWidth(k, scale, k == lineStart);
                    if (k < i) x += _width[k];
                }
                w = _width[i];
            }
            x += w;
        }
        _lineRanges.Add((lineStart, n));
    }

    float LineWidth(int start, int end)
    {
        while (end > start && IsTrailingBlank(_items[end - 1].codepoint)) end--;
        float w = 0f;
        for (int k = start; k < end; k++) w += _width[k];
        return w;
    }

    static bool IsTrailingBlank(int cp) => cp == '\n' || TextChars.IsSpace(cp);

    void LineMetrics(Font font, int start, int end, float scale, out float ascent, out float descent)
    {
        float size = 0f;
        for (int k = start; k < end; k++) size = MathF.Max(size, _styles[_items[k].style].size);
        if (size <= 0f)
        {
            // An empty line takes the height of the text around it.
            int at = Math.Min(start, _items.Count - 1);
            size = at >= 0 ? _styles[_items[at].style].size : _styles[0].size;
        }
        size *= scale;
        ascent = font.ascent * size;
        descent = font.descent * size;
    }

    bool Fits(Font font, float scale, float maxWidth, float spacing, Rect r)
    {
        BreakLines(scale, maxWidth);
        float height = 0f, prevDescent = 0f;
        for (int l = 0; l < _lineRanges.Count; l++)
        {
            var (s, e) = _lineRanges[l];
            if (LineWidth(s, e) > r.width + EPSILON) return false;
            LineMetrics(font, s, e, scale, out float asc, out float desc);
            height += l == 0 ? asc : (asc - prevDescent + font.lineGap * _styles[0].size * scale) * spacing;
            prevDescent = desc;
        }
        height -= prevDescent;
        return height <= r.height + EPSILON;
    }

    void Place(Font font, in TextSettings settings, float scale, float spacing, Rect r)
    {
        int lineCount = _lineRanges.Count;
        Span<float> baselines = lineCount <= 256 ? stackalloc float[lineCount] : new float[lineCount];
        Span<float> ascents = lineCount <= 256 ? stackalloc float[lineCount] : new float[lineCount];
        Span<float> descents = lineCount <= 256 ? stackalloc float[lineCount] : new float[lineCount];
        float y = 0f, prevDescent = 0f, widest = 0f;
        bool tooWide = false;
        for (int l = 0; l < lineCount; l++)
        {
            var (s, e) = _lineRanges[l];
            LineMetrics(font, s, e, scale, out ascents[l], out descents[l]);
            y -= l == 0 ? ascents[l] : (ascents[l] - prevDescent + font.lineGap * _styles[0].size * scale) * spacing;
            baselines[l] = y;
            prevDescent = descents[l];
            float w = LineWidth(s, e);
            widest = MathF.Max(widest, w);
            if (w > r.width + EPSILON) tooWide = true;
        }
        float fullHeight = -(y + prevDescent);
        overflows = tooWide || fullHeight > r.height + EPSILON;

        int shown = lineCount;
        if (settings.overflow != TextOverflow.Overflow)
        {
            shown = 0;
            while (shown < lineCount && -(baselines[shown] + descents[shown]) <= r.height + EPSILON) shown++;
            if (shown < lineCount) truncated = true;
        }
        float shownHeight = shown > 0 ? -(baselines[shown - 1] + descents[shown - 1]) : 0f;

        int v = (int)settings.alignment / 3, h = (int)settings.alignment % 3;
        float top = v switch
        {
            0 => r.yMax,
            1 => r.yMax - (r.height - shownHeight) * 0.5f,
            _ => r.yMin + shownHeight,
        };

        widest = 0f;
        for (int l = 0; l < shown; l++)
        {
            var (s, e) = _lineRanges[l];
            int end = e;
            bool lastShown = l == shown - 1;
            bool cut = settings.overflow != TextOverflow.Overflow && LineWidth(s, e) > r.width + EPSILON;
            bool ellipsis = settings.overflow == TextOverflow.Ellipsis && (cut || (lastShown && shown < lineCount));
            float ellipsisWidth = 0f;
            LayoutChar ell = default;
            if (ellipsis)
            {
                int styleAt = end > s ? _items[end - 1].style : 0;
                ell = MakeEllipsis(font, _styles[styleAt], scale);
                ellipsisWidth = ell.codepoint == '.' ? ell.advance * 3f : ell.advance;
            }
            if (cut || ellipsis)
            {
                while (end > s && LineWidth(s, end) + ellipsisWidth > r.width + EPSILON) end--;
                while (end > s && IsTrailingBlank(_items[end - 1].codepoint)) end--;
                if (cut) truncated = true;
            }
            float width = LineWidth(s, end) + ellipsisWidth;
            widest = MathF.Max(widest, width);
            float x0 = h switch
            {
                0 => r.xMin,
                1 => r.xMin + (r.width - width) * 0.5f,
                _ => r.xMax - width,
            };
            float baseline = top + baselines[l];
            var line = new LayoutLine { firstChar = _chars.Count, x = x0, baseline = baseline, ascent = ascents[l], descent = descents[l], width = width };
            float x = x0;
            for (int k = s; k < end; k++)
            {
                var it = _items[k];
                var style = _styles[it.style];
                int cp = it.codepoint;
                bool drawn = cp != '\n' && cp != '\t' && !TextChars.IsSpace(cp) && !TextChars.IsInvisible(cp) && !TextChars.IsNoBreakSpace(cp);
                var g = _glyphs[k];
                bool missing = drawn && g.isMissing;
                if (missing) missingGlyphs++;
                float kern = k == s ? 0f : _kernEm[k] * style.size * scale;
                x += kern;
                _chars.Add(new LayoutChar
                {
                    codepoint = cp, sourceIndex = it.sourceIndex, line = l, x = x, baseline = baseline,
                    advance = _width[k] - kern, size = style.size * scale, color = style.color, tagColor = style.tagColor, italic = style.italic,
                    glyph = g, drawn = drawn, missing = missing,
                });
                x += _width[k] - kern;
            }
            if (ellipsis)
            {
                ell.line = l;
                ell.x = x;
                ell.baseline = baseline;
                if (ell.glyph.isMissing) missingGlyphs += 3;
                _chars.Add(ell);
                if (ell.codepoint == '.')
                {
                    // No face has "…": three full stops instead.
                    for (int d = 1; d < 3; d++)
                    {
                        ell.x += ell.advance;
                        _chars.Add(ell);
                    }
                }
            }
            line.charCount = _chars.Count - line.firstChar;
            _lines.Add(line);
        }
        textSize = new Vector2(widest, shownHeight);
    }

    static LayoutChar MakeEllipsis(Font font, TextStyle style, float scale)
    {
        float size = style.size * scale;
        var g = font.HasGlyph(0x2026) ? font.Resolve(0x2026, style.bold) : font.Resolve('.', style.bold);
        int cp = font.HasGlyph(0x2026) ? 0x2026 : '.';
        float adv = g.isMissing ? Font.MISSING_ADVANCE_EM : g.face!.GetAdvance(g.glyph) + (g.syntheticBold ? Font.SYNTHETIC_BOLD_EM : 0f);
        return new LayoutChar
        {
            codepoint = cp, sourceIndex = -1, size = size, color = style.color, tagColor = style.tagColor, italic = style.italic, glyph = g,
            drawn = true, missing = g.isMissing, advance = adv * size,
        };
    }

    /// <summary>The colour a character is drawn in: its tag colour (alpha scaled by the base alpha), else the base colour.</summary>
    public static Color32 Tint(in LayoutChar c, Color32 baseColor) =>
        c.tagColor ? new Color32(c.color.r, c.color.g, c.color.b, (byte)((c.color.a * baseColor.a + 127) / 255)) : baseColor;

    /// <summary>
    /// Turns the laid-out characters into quads, rasterising glyphs at <paramref name="pixelsPerUnit"/> screen pixels
    /// per UI unit (glyph origins snap to that pixel grid so text stays crisp). Missing glyphs become boxes.
    /// </summary>
    public void BuildQuads(float pixelsPerUnit, GlyphAtlas atlas, List<GlyphQuad> quads) => BuildQuads(pixelsPerUnit, atlas, quads, _baseColor);

    public void BuildQuads(float pixelsPerUnit, GlyphAtlas atlas, List<GlyphQuad> quads, Color32 baseColor)
    {
        quads.Clear();
        if (!(pixelsPerUnit > 0f)) pixelsPerUnit = 1f;
        float ox = rect.xMin, oy = rect.yMin;
        for (int i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (!c.drawn || c.size <= 0f) continue;
            float wanted = c.size * pixelsPerUnit;
            int px = GlyphAtlas.BakeSize(wanted);
            bool scaled = wanted > GlyphAtlas.MAX_PIXEL_SIZE;
            // The pen keeps its fractional position: the glyph is baked for the nearest quarter pixel and placed
            // from the whole pixel below it, so spacing never opens or closes by the rounding of each glyph.
            var (whole, step) = GlyphAtlas.SplitPen((c.x - ox) * pixelsPerUnit);
            var baked = atlas.Get(c.glyph.face, c.glyph.glyph, px, scaled ? 0 : step, c.glyph.syntheticBold);
            if (baked.isEmpty) continue;
            // Units per baked pixel: exact screen pixels unless the size is above the bake limit.
            float upp = scaled ? c.size / px : 1f / pixelsPerUnit;
            float penX = scaled ? c.x : ox + whole / pixelsPerUnit;
            float baseY = oy + MathF.Round((c.baseline - oy) * pixelsPerUnit) / pixelsPerUnit;
            float left = penX + baked.offsetX * upp;
            float top = baseY - baked.offsetY * upp;
            float right = left + baked.width * upp;
            float bottom = top - baked.height * upp;
            float slantTop = 0f, slantBottom = 0f;
            if (c.italic)
            {
                slantTop = (top - baseY) * ITALIC_SLANT;
                slantBottom = (bottom - baseY) * ITALIC_SLANT;
            }
            var page = atlas.pages[baked.page];
            quads.Add(new GlyphQuad
            {
                bl = new Vector2(left + slantBottom, bottom),
                tl = new Vector2(left + slantTop, top),
                tr = new Vector2(right + slantTop, top),
                br = new Vector2(right + slantBottom, bottom),
                uv = new Rect((float)baked.x / page.width, (float)baked.y / page.height, (float)baked.width / page.width, (float)baked.height / page.height),
                color = Tint(c, baseColor),
                page = baked.page,
                charIndex = i,
            });
        }
    }

    /// <summary>Caret position before the character at <paramref name="sourceIndex"/> (or after the text): x, baseline and line.</summary>
    public (float x, float baseline, int line) GetCaret(int sourceIndex)
    {
        if (_lines.Count == 0) return (rect.xMin, rect.yMax, 0);
        for (int i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.sourceIndex >= 0 && c.sourceIndex >= sourceIndex) return (c.x, c.baseline, c.line);
        }
        var last = _lines[^1];
        if (last.charCount == 0) return (last.x, last.baseline, _lines.Count - 1);
        var end = _chars[last.firstChar + last.charCount - 1];
        return (end.x + end.advance, end.baseline, end.line);
    }

    /// <summary>Source index of the caret stop nearest to a point in the layout space.</summary>
    public int GetSourceIndexAt(Vector2 point, int textLength)
    {
        if (_lines.Count == 0) return 0;
        int best = 0;
        float bestDist = float.MaxValue;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float d = MathF.Abs(point.Y - (line.baseline + (line.ascent + line.descent) * 0.5f));
            if (d < bestDist) { bestDist = d; best = l; }
        }
        var ln = _lines[best];
        int end = ln.firstChar + ln.charCount;
        for (int i = ln.firstChar; i < end; i++)
        {
            var c = _chars[i];
            if (c.sourceIndex < 0) continue;
            if (c.codepoint == '\n' || point.X < c.x + c.advance * 0.5f) return c.sourceIndex;
        }
        for (int i = end; i < _chars.Count; i++)
            if (_chars[i].sourceIndex >= 0) return _chars[i].sourceIndex;
        return textLength;
    }

    [ThreadStatic] static TextLayout? s_measure;

    /// <summary>
    /// Preferred size of a text: the width of its widest line without wrapping, and its height when wrapped at
    /// <paramref name="wrapWidth"/> (no wrapping when the settings do not wrap). Best fit measures at the maximum size.
    /// </summary>
    public static Vector2 Measure(string? text, in TextSettings settings, float wrapWidth = float.PositiveInfinity)
    {
        var layout = s_measure ??= new TextLayout();
        var s = settings;
        if (s.bestFit) { s.fontSize = MathF.Max(s.maxSize, 1f); s.bestFit = false; }
        s.overflow = TextOverflow.Overflow;
        bool wrap = s.wrap && float.IsFinite(wrapWidth);
        s.wrap = false;
        layout.Build(text, s, new Rect(0, 0, 0, 0));
        float width = layout.textSize.X;
        float height = layout.textSize.Y;
        if (wrap && width > wrapWidth)
        {
            s.wrap = true;
            layout.Build(text, s, new Rect(0, 0, MathF.Max(wrapWidth, 0f), 0));
            height = layout.textSize.Y;
        }
        return new Vector2(width, height);
    }
}
