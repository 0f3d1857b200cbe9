using System.Numerics;
using Engine.Text;

namespace Engine;

/// <summary>
/// A rich-text label laid out in its node's rectangle. Layout is redone only when the text, a setting, the
/// rectangle's size or the fonts change; drawing then only transforms the cached glyph quads, and a colour
/// change only re-tints them. Without a window the label still measures with the real font metrics.
/// </summary>
public class Label : Graphic
{
    string _text = "";
    float _fontSize = 36f;
    TextAlignment _alignment = TextAlignment.UpperLeft;
    bool _wrap = true;
    TextOverflow _overflow = TextOverflow.Overflow;
    bool _bestFit;
    float _minSize = 10f, _maxSize = 72f;
    bool _richText = true;
    float _lineSpacing = 1f;
    FontKind _fontKind = FontKind.Regular;
    bool _bold, _italic;

    readonly TextLayout _layout = new();
    bool _layoutDirty = true;
    Vector2 _layoutSize;
    int _fontGeneration = -1;

    readonly List<GlyphQuad> _quads = new();
    bool _quadsDirty = true;
    float _quadsPixelsPerUnit;
    Color32 _quadsColor;
    GlyphAtlas? _quadsAtlas;

    /// <summary>Raised after the layout was redone (layout groups and fitters listen).</summary>
    public event Action<Label>? layoutChanged;

    public string text
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; Invalidate(); } }
    }

    /// <summary>Em size in UI units (1080×1920 reference space).</summary>
    public float fontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAlignment alignment { get => _alignment; set => Set(ref _alignment, value); }
    /// <summary>Wrap lines at the rectangle's width (CJK text wraps between characters).</summary>
    public bool wrap { get => _wrap; set => Set(ref _wrap, value); }
    public TextOverflow overflow { get => _overflow; set => Set(ref _overflow, value); }
    /// <summary>Shrinks the text between <see cref="minSize"/> and <see cref="maxSize"/> until it fits the rectangle.</summary>
    public bool bestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public float minSize { get => _minSize; set => Set(ref _minSize, value); }
    public float maxSize { get => _maxSize; set => Set(ref _maxSize, value); }
    public bool richText { get => _richText; set => Set(ref _richText, value); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    /// <summary>Regular face, or the rounded title face of buttons and headings.</summary>
    public FontKind fontKind { get => _fontKind; set => Set(ref _fontKind, value); }
    public bool bold { get => _bold; set => Set(ref _bold, value); }
    public bool italic { get => _italic; set => Set(ref _italic, value); }

    /// <summary>Ring drawn around every glyph, so text reads over busy or pale art; transparent draws none.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    /// <summary>Outline thickness in UI units; never thinner than one screen pixel when an outline is drawn.</summary>
    public float outlineWidth { get; set; } = 4f;

    /// <summary>
    /// Rings the text in <paramref name="tone"/>, deepened (or lightened) until face and ring reach the contrast
    /// text of this size needs, so pale art behind the label no longer decides whether it reads.
    /// </summary>
    public void OutlineIn(Color tone)
    {
        outlineColor = TextContrast.Against(color, tone, TextContrast.Needed(_fontSize) + 1.0);
        // Small text keeps its counters open with a thinner ring.
        outlineWidth = _fontSize < 44f ? 3f : 4f;
    }

    public Font font
    {
        get
        {
            FontLibrary.EnsureLoaded();
            return FontLibrary.Get(_fontKind);
        }
    }

    public Label() { raycastTarget = false; }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Invalidate();
    }

    void Invalidate()
    {
        _layoutDirty = true;
        _quadsDirty = true;
        _measureGeneration = -1;
    }

    /// <summary>Colour changes re-tint the cached quads at the next draw; nothing is laid out again.</summary>
    public override void SetDirty() { }

    public TextSettings settings => new()
    {
        font = font,
        fontSize = _fontSize,
        color = color,
        alignment = _alignment,
        wrap = _wrap,
        overflow = _overflow,
        richText = _richText,
        bestFit = _bestFit,
        minSize = _minSize,
        maxSize = _maxSize,
        lineSpacing = _lineSpacing,
        bold = _bold,
        italic = _italic,
    };

    Rect localRect => rectTransform?.rect ?? new Rect(0, 0, 0, 0);

    /// <summary>The current layout, redone first if anything changed.</summary>
    public TextLayout layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    void EnsureLayout()
    {
        var r = localRect;
        if (!_layoutDirty && r.size == _layoutSize && _fontGeneration == FontLibrary.generation
            && _layout.rect.position == r.position) return;
        _layout.Build(_text, settings, r);
        _layoutSize = r.size;
        _fontGeneration = FontLibrary.generation;
        _layoutDirty = false;
        _quadsDirty = true;
        layoutChanged?.Invoke(this);
    }

    /// <summary>Font size after best fit.</summary>
    public float resolvedFontSize => layout.fontSize;
    // Layout groups and fitters ask for the preferred size every frame; the text is measured again only
    // when it, a setting, the fonts or the wrap width change.
    int _measureGeneration = -1;
    float _measuredWidth, _measuredHeight, _measuredWrapWidth;

    void MeasureFresh()
    {
        if (_measureGeneration == FontLibrary.generation) return;
        _measureGeneration = FontLibrary.generation;
        _measuredWidth = TextLayout.Measure(_text, settings).X;
        _measuredWrapWidth = float.NaN;
    }

    /// <summary>Width of the text on one line per paragraph (what a content-size fitter makes the label).</summary>
    public float preferredWidth
    {
        get
        {
            MeasureFresh();
            return _measuredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the label's current width.</summary>
    public float preferredHeight
    {
        get
        {
            MeasureFresh();
            float wrapWidth = _wrap ? localRect.width : float.PositiveInfinity;
            if (!(wrapWidth == _measuredWrapWidth))
            {
                _measuredHeight = TextLayout.Measure(_text, settings, wrapWidth).Y;
                _measuredWrapWidth = wrapWidth;
            }
            return _measuredHeight;
        }
    }
    /// <summary>Preferred size when wrapped at <paramref name="wrapWidth"/>.</summary>
    public Vector2 GetPreferredSize(float wrapWidth = float.PositiveInfinity) => TextLayout.Measure(_text, settings, wrapWidth);

    /// <summary>Text without its markup, as a player reads it.</summary>
    public string plainText => _richText ? RichText.Strip(_text) : _text;

    /// <summary>Screen pixels per UI unit: the glyphs are baked at this density.</summary>
    public static float pixelsPerUnit => Screen.viewport.scale;

    /// <summary>The glyph quads in the node's local space, baked for the current screen density.</summary>
    public IReadOnlyList<GlyphQuad> quads
    {
        get
        {
            EnsureQuads();
            return _quads;
        }
    }

    void EnsureQuads()
    {
        EnsureLayout();
        float ppu = pixelsPerUnit;
        var atlas = FontLibrary.atlas;
        Color32 c = color;
        if (!_quadsDirty && ppu == _quadsPixelsPerUnit && atlas == _quadsAtlas)
        {
            if (c != _quadsColor) Retint(c);
            return;
        }
        _layout.BuildQuads(ppu, atlas, _quads, c);
        _quadsPixelsPerUnit = ppu;
        _quadsAtlas = atlas;
        _quadsColor = c;
        _quadsDirty = false;
    }

    void Retint(Color32 c)
    {
        var chars = _layout.characters;
        for (int i = 0; i < _quads.Count; i++)
        {
            var quad = _quads[i];
            quad.color = TextLayout.Tint(chars[quad.charIndex], c);
            _quads[i] = quad;
        }
        _quadsColor = c;
    }

    public override void Populate(DrawList list)
    {
        if (_text.Length == 0) return;
        FontLibrary.BeginDrawing(Time.frameCount);
        EnsureQuads();
        if (_quads.Count == 0) return;
        var m = glyphMatrix;
        var pages = FontLibrary.atlas.pages;
        list.PushMaterial(material);
        if (outlineColor.a > 0f && outlineWidth > 0f) DrawOutline(list, m, pages);
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            list.AddQuad(pages[q.page].texture,
                Vector2.Transform(q.bl, m), Vector2.Transform(q.tl, m), Vector2.Transform(q.tr, m), Vector2.Transform(q.br, m),
                q.uv, q.color);
        }
        list.PopMaterial();
    }

    /// <summary>Where the glyph quads go in the world: the node's transform, moved onto the pixel grid.</summary>
    public Matrix3x2 glyphMatrix => SnapToPixels(node.localToWorldMatrix, _layout.rect);

    // Whole-pixel offsets in eight directions keep the copies on the pixel grid, so the ring stays as crisp as the face.
    static readonly (float x, float y)[] s_ring = { (1, 0), (-1, 0), (0, 1), (0, -1), (0.7f, 0.7f), (-0.7f, 0.7f), (0.7f, -0.7f), (-0.7f, -0.7f) };

    void DrawOutline(DrawList list, Matrix3x2 m, IReadOnlyList<AtlasPage> pages)
    {
        float ppu = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        float px = MathF.Max(1f, MathF.Round(outlineWidth * ppu));
        // The ring fades with the face.
        Color32 ring = outlineColor.WithAlpha(outlineColor.a * color.a);
        foreach (var (dx, dy) in s_ring)
        {
            var offset = new Vector2(MathF.Round(dx * px), MathF.Round(dy * px)) / ppu;
            for (int i = 0; i < _quads.Count; i++)
            {
                var q = _quads[i];
                list.AddQuad(pages[q.page].texture,
                    Vector2.Transform(q.bl, m) + offset, Vector2.Transform(q.tl, m) + offset,
                    Vector2.Transform(q.tr, m) + offset, Vector2.Transform(q.br, m) + offset,
                    q.uv, ring);
            }
        }
    }

    /// <summary>
    /// Glyph quads sit on whole pixels of the layout rectangle; moving an unrotated, unscaled label so that the
    /// rectangle's corner lands on a whole window pixel makes every glyph texel cover exactly one screen pixel.
    /// </summary>
    internal static Matrix3x2 SnapToPixels(Matrix3x2 m, Rect layoutRect)
    {
        if (m.M11 != 1f || m.M22 != 1f || m.M12 != 0f || m.M21 != 0f) return m;
        var (s, ox, oy) = Screen.viewport;
        float sx = ox + (m.M31 + layoutRect.xMin) * s;
        float sy = oy + (Canvas.ReferenceHeight - m.M32 - layoutRect.yMin) * s;
        m.M31 += (MathF.Round(sx) - sx) / s;
        m.M32 += (sy - MathF.Round(sy)) / s;
        return m;
    }

    public override string ToString() => $"{base.ToString()} \"{(_text.Length > 24 ? _text[..24] + "…" : _text)}\"";
}
