namespace Engine.Text;

/// <summary>One link of a face chain: a face, and whether its glyphs are emboldened by the rasteriser.</summary>
public readonly record struct FontChainLink(FontFace face, bool syntheticBold = false);

/// <summary>A resolved glyph: which face draws a codepoint. <see cref="face"/> is null when no face has it.</summary>
public readonly struct GlyphRef
{
    public readonly FontFace? face;
    public readonly int glyph;
    public readonly bool syntheticBold;

    public GlyphRef(FontFace? face, int glyph, bool syntheticBold)
    {
        this.face = face;
        this.glyph = glyph;
        this.syntheticBold = syntheticBold;
    }

    public bool isMissing => face == null;
}

/// <summary>
/// A font as labels see it: a regular and a bold chain of faces. Each codepoint is drawn by the
/// first face of the chain that has it, so one label can mix Vietnamese, Korean, Japanese and Chinese.
/// </summary>
public sealed class Font
{
    /// <summary>Extra advance (and stroke) of synthetic bold, in em.</summary>
    public const float SYNTHETIC_BOLD_EM = 1f / 28f;
    /// <summary>Advance of the missing-glyph box, in em.</summary>
    public const float MISSING_ADVANCE_EM = 0.6f;

    readonly FontChainLink[] _regular;
    readonly FontChainLink[] _bold;
    readonly Dictionary<int, GlyphRef> _regularCache = new();
    readonly Dictionary<int, GlyphRef> _boldCache = new();

    public string name { get; }
    public IReadOnlyList<FontChainLink> regularChain => _regular;
    public IReadOnlyList<FontChainLink> boldChain => _bold;

    /// <summary>Line metrics in em, from the first regular face (defaults when the chain is empty).</summary>
    public float ascent { get; }
    public float descent { get; }
    public float lineGap { get; }
    public float lineHeight => ascent - descent + lineGap;

    /// <param name="bold">Bold chain; null emboldens the regular chain synthetically.</param>
    public Font(string name, IEnumerable<FontChainLink> regular, IEnumerable<FontChainLink>? bold = null)
    {
        this.name = name;
        _regular = regular.ToArray();
        _bold = bold != null ? bold.ToArray() : _regular.Select(l => l with { syntheticBold = true }).ToArray();
        if (_regular.Length > 0)
        {
            var primary = _regular[0].face;
            ascent = primary.ascent;
            descent = primary.descent;
            lineGap = primary.lineGap;
        }
        else
        {
            ascent = 0.9f;
            descent = -0.25f;
            lineGap = 0f;
        }
    }

    public Font(string name, params FontFace[] regular) : this(name, regular.Select(f => new FontChainLink(f))) { }

    /// <summary>Finds the face that draws <paramref name="codepoint"/>; reports a miss once per codepoint.</summary>
    public GlyphRef Resolve(int codepoint, bool bold)
    {
        var cache = bold ? _boldCache : _regularCache;
        if (cache.TryGetValue(codepoint, out var found)) return found;
        var chain = bold ? _bold : _regular;
        found = default;
        foreach (var link in chain)
        {
            int g = link.face.FindGlyph(codepoint);
            if (g != 0)
            {
                found = new GlyphRef(link.face, g, link.syntheticBold);
                break;
            }
        }
        if (found.isMissing) FontLibrary.ReportMissing(codepoint, this);
        cache[codepoint] = found;
        return found;
    }

    /// <summary>The glyph from the face that draws <paramref name="like"/>, when that face has one; else as <see cref="Resolve"/>.</summary>
    public GlyphRef ResolveLike(int codepoint, bool bold, int like)
    {
        var anchor = Resolve(like, bold);
        if (anchor.face != null)
        {
            int g = anchor.face.FindGlyph(codepoint);
            if (g != 0) return new GlyphRef(anchor.face, g, anchor.syntheticBold);
        }
        return Resolve(codepoint, bold);
    }

    /// <summary>True when some face of the regular chain has the codepoint (no report).</summary>
    public bool HasGlyph(int codepoint)
    {
        foreach (var link in _regular)
            if (link.face.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Adds every codepoint of <paramref name="text"/> that no face of either chain can draw.</summary>
    public void CollectMissing(string text, ISet<int> missing)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (TextChars.IsInvisible(cp)) continue;
            if (!HasGlyph(cp) || !HasBoldGlyph(cp)) missing.Add(cp);
        }
    }

    bool HasBoldGlyph(int codepoint)
    {
        foreach (var link in _bold)
            if (link.face.HasGlyph(codepoint)) return true;
        return false;
    }

    public override string ToString() => name;
}
