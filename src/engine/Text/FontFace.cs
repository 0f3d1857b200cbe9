using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>Raised when a font file cannot be used (unreadable, not a font, bad face index).</summary>
public sealed class FontLoadException(string message) : Exception(message);

/// <summary>
/// One face of a TrueType/OpenType file, read with stb_truetype. Metrics are returned in em units
/// (1 = the font size), so layout never depends on the pixel density it is drawn at.
/// </summary>
public sealed unsafe class FontFace
{
    static int s_nextId;

    // Pinned for the life of the face: stb keeps a raw pointer into it.
    readonly byte[] _data;
    readonly StbTrueType.stbtt_fontinfo _info = new();
    readonly float _unitScale;   // font units -> em
    readonly Dictionary<int, int> _glyphByCodepoint = new();

    /// <summary>Small unique number, part of the atlas key of every glyph of this face.</summary>
    internal int id { get; }

    public string name { get; }
    public int faceIndex { get; }
    /// <summary>Height above the baseline, in em.</summary>
    public float ascent { get; }
    /// <summary>Depth below the baseline, in em (negative).</summary>
    public float descent { get; }
    public float lineGap { get; }
    public int glyphCount => _info.numGlyphs;

    FontFace(byte[] pinnedData, string name, int faceIndex)
    {
        _data = pinnedData;
        this.name = name;
        this.faceIndex = faceIndex;
        fixed (byte* p = _data)
        {
            int faces = StbTrueType.stbtt_GetNumberOfFonts(p);
            if (faces <= 0) throw new FontLoadException($"{name}: not a TrueType/OpenType font");
            if (faceIndex < 0 || faceIndex >= faces)
                throw new FontLoadException($"{name}: face {faceIndex} asked, the file has {faces}");
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
            if (offset < 0 || StbTrueType.stbtt_InitFont(_info, p, offset) == 0)
                throw new FontLoadException($"{name}: the font tables cannot be read");
        }
        _unitScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f);
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        ascent = a * _unitScale;
        descent = d * _unitScale;
        lineGap = g * _unitScale;
        id = Interlocked.Increment(ref s_nextId) & 0x3FF;
    }

    /// <summary>Reads a face from a font file or collection (<paramref name="faceIndex"/> selects the face of a .ttc).</summary>
    public static FontFace Load(string path, int faceIndex = 0)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException($"{path}: {e.Message}");
        }
        return FromBytes(bytes, path, faceIndex);
    }

    public static FontFace FromBytes(ReadOnlySpan<byte> bytes, string name, int faceIndex = 0)
    {
        if (bytes.Length < 12) throw new FontLoadException($"{name}: file too small to be a font");
        CheckStructure(bytes, name, faceIndex);
        byte[] pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        try
        {
            return new FontFace(pinned, name, faceIndex);
        }
        catch (Exception e) when (e is not FontLoadException)
        {
            // stb trusts the offsets inside the file; a damaged file can send it out of range.
            throw new FontLoadException($"{name}: damaged font ({e.GetType().Name})");
        }
    }

    // stb reads tables through raw offsets: refuse files whose table directory points outside them.
    static void CheckStructure(ReadOnlySpan<byte> data, string name, int faceIndex)
    {
        static uint U32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
        static int U16(ReadOnlySpan<byte> d, int at) => d[at] << 8 | d[at + 1];
        int fontStart = 0;
        if (U32(data, 0) == 0x74746366) // 'ttcf'
        {
            long count = U32(data, 8);
            if (faceIndex < 0 || faceIndex >= count) throw new FontLoadException($"{name}: face {faceIndex} asked, the collection has {count}");
            long at = 12L + 4L * faceIndex;
            if (at + 4 > data.Length) throw new FontLoadException($"{name}: damaged collection header");
            long start = U32(data, (int)at);
            if (start + 12 > data.Length) throw new FontLoadException($"{name}: face {faceIndex} lies outside the file");
            fontStart = (int)start;
        }
        else if (faceIndex != 0) throw new FontLoadException($"{name}: face {faceIndex} asked, the file has one face");
        uint version = U32(data, fontStart);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            throw new FontLoadException($"{name}: not a TrueType/OpenType font");
        int tables = U16(data, fontStart + 4);
        if (tables == 0 || fontStart + 12 + tables * 16L > data.Length) throw new FontLoadException($"{name}: damaged table directory");
        for (int i = 0; i < tables; i++)
        {
            int rec = fontStart + 12 + i * 16;
            long offset = U32(data, rec + 8), length = U32(data, rec + 12);
            if (offset + length > data.Length) throw new FontLoadException($"{name}: table {i} lies outside the file (truncated?)");
        }
    }

    /// <summary>Glyph index of a codepoint, 0 when the face has none.</summary>
    public int FindGlyph(int codepoint)
    {
        if (_glyphByCodepoint.TryGetValue(codepoint, out int g)) return g;
        g = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphByCodepoint[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => FindGlyph(codepoint) != 0;

    /// <summary>Advance width of a glyph, in em.</summary>
    public float GetAdvance(int glyph)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
        return adv * _unitScale;
    }

    /// <summary>Kerning between two glyphs of this face, in em.</summary>
    public float GetKerning(int left, int right)
    {
        if (_info.kern == 0 && _info.gpos == 0) return 0f;
        return StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right) * _unitScale;
    }

    /// <summary>Bitmap box of a glyph at <paramref name="pixelSize"/> px per em with the pen <paramref name="shiftX"/> px right
    /// of a whole pixel: offsets from that pixel (y down) and size.</summary>
    internal void GetBitmapBox(int glyph, float pixelSize, float shiftX, out int x0, out int y0, out int x1, out int y1)
    {
        float scale = _unitScale * pixelSize;
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(_info, glyph, scale, scale, shiftX, 0f, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Rasterises a glyph as 8-bit coverage into <paramref name="output"/> (row stride <paramref name="stride"/>).</summary>
    internal void Rasterize(int glyph, float pixelSize, float shiftX, Span<byte> output, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        if (output.Length < (height - 1) * stride + width) throw new ArgumentException("output too small");
        float scale = _unitScale * pixelSize;
        fixed (byte* o = output)
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(_info, o, width, height, stride, scale, scale, shiftX, 0f, glyph);
    }

    public override string ToString() => faceIndex == 0 ? Path.GetFileName(name) : $"{Path.GetFileName(name)}#{faceIndex}";
}
