namespace Engine.Text;

/// <summary>A glyph's place in the atlas, with its offset from the pen position in pixels (y down, as rasterised).</summary>
public readonly struct BakedGlyph
{
    public readonly int page;
    public readonly int x, y, width, height;
    public readonly int offsetX, offsetY;

    public BakedGlyph(int page, int x, int y, int width, int height, int offsetX, int offsetY)
    {
        this.page = page;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
    }

    public bool isEmpty => width == 0 || height == 0;
}

/// <summary>One atlas page: white RGBA pixels whose alpha is the glyph coverage, so a vertex colour tints them.</summary>
public sealed class AtlasPage
{
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA, row 0 at the top.</summary>
    public byte[] pixels { get; }
    /// <summary>Grows every time glyphs are added; a backend re-uploads when it changes.</summary>
    public int version { get; private set; }

    Texture? _texture;
    /// <summary>The page as an engine texture sharing <see cref="pixels"/>; glyphs added later mark it changed.</summary>
    public Texture texture => _texture ??= new Texture(width, height, pixels, "glyphs") { keepPixels = true };

    internal void ReleaseTexture()
    {
        _texture?.Dispose();
        _texture = null;
    }

    internal void Changed()
    {
        version++;
        _texture?.MarkPixelsChanged();
    }

    internal readonly List<Shelf> shelves = new();
    internal int shelfBottom;

    internal AtlasPage(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        // White everywhere, coverage in alpha: filtering at glyph edges then never darkens the colour.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
    }

    internal sealed class Shelf(int y, int height)
    {
        public readonly int y = y;
        public readonly int height = height;
        public int x;
    }
}

/// <summary>
/// Glyph bitmaps baked per pixel size into pages that are added as they fill. A glyph is baked the
/// first time it is asked for at a size, so prebaking only moves the work to start-up.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DEFAULT_PAGE_SIZE = 1024;
    /// <summary>Largest pixel size that is rasterised; bigger text scales this bitmap up.</summary>
    public const int MAX_PIXEL_SIZE = 256;
    const int PADDING = 1;

    readonly List<AtlasPage> _pages = new();
    readonly Dictionary<ulong, BakedGlyph> _glyphs = new();
    readonly int _pageSize;
    byte[] _scratch = new byte[64 * 64];

    public GlyphAtlas(int pageSize = DEFAULT_PAGE_SIZE)
    {
        if (pageSize < MAX_PIXEL_SIZE * 2) throw new ArgumentOutOfRangeException(nameof(pageSize));
        _pageSize = pageSize;
    }

    public IReadOnlyList<AtlasPage> pages => _pages;
    public int glyphCount => _glyphs.Count;
    /// <summary>Raised when a page is added (argument: its index).</summary>
    public event Action<int>? pageAdded;

    /// <summary>Rounds a requested size to the size glyphs are baked at.</summary>
    public static int BakeSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 1, MAX_PIXEL_SIZE);

    /// <summary>Pen positions between whole pixels that glyphs are baked for: a line keeps its fractional advances
    /// and each glyph is drawn from the bitmap nearest its true position.</summary>
    public const int SUBPIXEL_STEPS = 4;

    /// <summary>Splits a pen position in pixels into the whole pixel a glyph's bitmap is placed from and its subpixel step.</summary>
    public static (int pixel, int step) SplitPen(float penPixels)
    {
        float whole = MathF.Floor(penPixels);
        int step = (int)MathF.Round((penPixels - whole) * SUBPIXEL_STEPS);
        if (step == SUBPIXEL_STEPS) { whole += 1; step = 0; }
        return ((int)whole, step);
    }

    // face (0 = the missing box) | glyph | pixel size | subpixel step | synthetic bold
    static ulong Key(FontFace? face, int glyph, int pixelSize, int step, bool syntheticBold) =>
        (face == null ? 0UL : (ulong)(face.id + 1)) << 48
        | (ulong)(uint)glyph << 20
        | (ulong)(uint)pixelSize << 3
        | (ulong)(uint)step << 1
        | (syntheticBold ? 1UL : 0UL);

    /// <summary>True when the glyph is baked at that size for some subpixel step.</summary>
    public bool Contains(FontFace? face, int glyph, int pixelSize, bool syntheticBold)
    {
        for (int step = 0; step < SUBPIXEL_STEPS; step++)
            if (_glyphs.ContainsKey(Key(face, glyph, BakeSize(pixelSize), step, syntheticBold))) return true;
        return false;
    }

    /// <summary>The baked glyph at a pixel size, rasterising it on first use. A null face bakes the missing-glyph box.</summary>
    public BakedGlyph Get(FontFace? face, int glyph, int pixelSize, bool syntheticBold) => Get(face, glyph, pixelSize, 0, syntheticBold);

    /// <summary>The baked glyph for a pen <paramref name="step"/> / <see cref="SUBPIXEL_STEPS"/> px right of a whole pixel.</summary>
    public BakedGlyph Get(FontFace? face, int glyph, int pixelSize, int step, bool syntheticBold)
    {
        pixelSize = BakeSize(pixelSize);
        // The box has no outline to shift.
        step = face == null ? 0 : Math.Clamp(step, 0, SUBPIXEL_STEPS - 1);
        ulong key = Key(face, glyph, pixelSize, step, syntheticBold);
        if (_glyphs.TryGetValue(key, out var baked)) return baked;
        baked = face == null ? BakeMissingBox(pixelSize) : Bake(face, glyph, pixelSize, step / (float)SUBPIXEL_STEPS, syntheticBold);
        _glyphs[key] = baked;
        return baked;
    }

    BakedGlyph Bake(FontFace face, int glyph, int pixelSize, float shiftX, bool syntheticBold)
    {
        face.GetBitmapBox(glyph, pixelSize, shiftX, out int x0, out int y0, out int x1, out int y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new BakedGlyph(-1, 0, 0, 0, 0, x0, y0);
        int embolden = syntheticBold ? Math.Max(1, (int)MathF.Round(pixelSize * Font.SYNTHETIC_BOLD_EM)) : 0;
        int outW = w + embolden;
        EnsureScratch(outW * h);
        var coverage = _scratch.AsSpan(0, outW * h);
        coverage.Clear();
        face.Rasterize(glyph, pixelSize, shiftX, coverage, w, h, outW);
        if (embolden > 0) Embolden(coverage, outW, h, embolden);
        var place = Allocate(outW, h);
        Blit(place.page, place.x, place.y, coverage, outW, h);
        return new BakedGlyph(place.page, place.x, place.y, outW, h, x0, y0);
    }

    // Widens strokes to the right by taking the maximum over the last n+1 pixels of each row.
    static void Embolden(Span<byte> coverage, int width, int height, int n)
    {
        Span<byte> row = stackalloc byte[width];
        for (int y = 0; y < height; y++)
        {
            var line = coverage.Slice(y * width, width);
            line.CopyTo(row);
            for (int x = 0; x < width; x++)
            {
                byte m = 0;
                for (int k = 0; k <= n && k <= x; k++) m = Math.Max(m, row[x - k]);
                line[x] = m;
            }
        }
    }

    /// <summary>The visible stand-in for a codepoint no face has: a hollow box about a capital letter high.</summary>
    BakedGlyph BakeMissingBox(int pixelSize)
    {
        int w = Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        int h = Math.Max(4, (int)MathF.Round(pixelSize * 0.7f));
        int t = Math.Max(1, (int)MathF.Round(pixelSize / 14f));
        EnsureScratch(w * h);
        var box = _scratch.AsSpan(0, w * h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                box[y * w + x] = x < t || y < t || x >= w - t || y >= h - t ? (byte)255 : (byte)0;
        var place = Allocate(w, h);
        Blit(place.page, place.x, place.y, box, w, h);
        int left = Math.Max(0, (int)MathF.Round(pixelSize * (Font.MISSING_ADVANCE_EM - 0.5f) / 2f));
        return new BakedGlyph(place.page, place.x, place.y, w, h, left, -h);
    }

    void EnsureScratch(int size)
    {
        if (_scratch.Length < size) _scratch = new byte[Math.Max(size, _scratch.Length * 2)];
    }

    (int page, int x, int y) Allocate(int w, int h)
    {
        int pw = w + PADDING * 2, ph = h + PADDING * 2;
        for (int p = 0; p < _pages.Count; p++)
            if (TryPlace(_pages[p], pw, ph, out int x, out int y)) return (p, x + PADDING, y + PADDING);
        var page = new AtlasPage(_pageSize, _pageSize);
        _pages.Add(page);
        pageAdded?.Invoke(_pages.Count - 1);
        if (!TryPlace(page, pw, ph, out int nx, out int ny))
            throw new InvalidOperationException($"glyph {w}x{h} does not fit an atlas page");
        return (_pages.Count - 1, nx + PADDING, ny + PADDING);
    }

    // Shelf packing: a glyph goes on the first shelf tall enough (but not much taller) with room left.
    static bool TryPlace(AtlasPage page, int w, int h, out int x, out int y)
    {
        foreach (var shelf in page.shelves)
        {
            if (shelf.height >= h && shelf.height <= h + h / 3 + 2 && shelf.x + w <= page.width)
            {
                x = shelf.x;
                y = shelf.y;
                shelf.x += w;
                return true;
            }
        }
        int shelfHeight = h + Math.Min(4, h / 8);
        if (page.shelfBottom + shelfHeight <= page.height && w <= page.width)
        {
            var shelf = new AtlasPage.Shelf(page.shelfBottom, shelfHeight);
            page.shelves.Add(shelf);
            page.shelfBottom += shelfHeight;
            x = 0;
            y = shelf.y;
            shelf.x = w;
            return true;
        }
        x = y = 0;
        return false;
    }

    void Blit(int pageIndex, int px, int py, ReadOnlySpan<byte> coverage, int w, int h)
    {
        var page = _pages[pageIndex];
        var pixels = page.pixels;
        for (int y = 0; y < h; y++)
        {
            int dst = ((py + y) * page.width + px) * 4 + 3;
            int src = y * w;
            for (int x = 0; x < w; x++, dst += 4) pixels[dst] = coverage[src + x];
        }
        page.Changed();
    }
}
