/*
 * Turns short texts into small textures from a built-in table of letter shapes. Render upper-cases
 * the text, copies each letter's ink into a pixel buffer and keeps the finished texture in a cache
 * under that text. Measure gives the size on screen for the same layout, so the two have to use
 * the same letter count and cell size. The cache is emptied by a reset action registered when the
 * class is first used.
 */
using System.Numerics;
using Engine;

namespace Korvel;

/// <summary>
/// A blocky 5×7 capital font drawn into textures: the simulated advertisements need a few words and a
/// countdown before the game's text rendering is in place, and a pixel look suits a stand-in.
/// </summary>
public static class PixelText
{
    /// <summary>
    /// Each shape in the table needs this many rows and columns, because Render reads rows[y][x]
    /// over the full range. A change here means redrawing the table.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7;

    // Rows top to bottom, "#" is ink.
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['B'] = new[] { "#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### " },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['D'] = new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['F'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        ['G'] = new[] { " ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ### " },
        ['H'] = new[] { "#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['J'] = new[] { "  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  " },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        ['L'] = new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        ['M'] = new[] { "#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #" },
        ['N'] = new[] { "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['P'] = new[] { "#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    " },
        ['Q'] = new[] { " ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #" },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['S'] = new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['W'] = new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #" },
        ['X'] = new[] { "#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #" },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['Z'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####" },
        ['0'] = new[] { " ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### " },
        ['1'] = new[] { "  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### " },
        ['2'] = new[] { " ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####" },
        ['3'] = new[] { "#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### " },
        ['4'] = new[] { "   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # " },
        ['5'] = new[] { "#####", "#    ", "#### ", "    #", "    #", "#   #", " ### " },
        ['6'] = new[] { "  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### " },
        ['7'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   " },
        ['8'] = new[] { " ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### " },
        ['9'] = new[] { " ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  " },
        ['!'] = new[] { "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  " },
        ['.'] = new[] { "     ", "     ", "     ", "     ", "     ", "     ", "  #  " },
        [':'] = new[] { "     ", "  #  ", "     ", "     ", "     ", "  #  ", "     " },
        ['-'] = new[] { "     ", "     ", "     ", "#####", "     ", "     ", "     " },
        ['+'] = new[] { "     ", "  #  ", "  #  ", "#####", "  #  ", "  #  ", "     " },
        ['$'] = new[] { "  #  ", " ####", "# #  ", " ### ", "  # #", "#### ", "  #  " },
        [' '] = new[] { "     ", "     ", "     ", "     ", "     ", "     ", "     " },
    };

    /// <summary>
    /// Keyed by the upper-cased text, so "ad" and "AD" share one texture. Callers with the same
    /// text get the same object, so a filter or a disposal affects them all.
    /// </summary>
    private static readonly Dictionary<string, Texture> s_cache = new();

    static PixelText()
    {
        ServicesRuntime.RegisterReset(() => s_cache.Clear());
    }

    /// <summary>
    /// Upper-cases like Render does, so a lower-case letter counts as present. A character without
    /// a shape can still be rendered and leaves a blank cell.
    /// </summary>
    public static bool Has(char c) => s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>White ink on transparent, one pixel between letters and a one-pixel margin; tint with the image colour.</summary>
    public static Texture Render(string text)
    {
        text = (text ?? "").ToUpperInvariant();
        // A texture disposed elsewhere is not handed out again: it is drawn anew and replaces the
        // entry below.
        if (s_cache.TryGetValue(text, out var cached) && !cached.isDisposed) return cached;
        // Counts an empty text as one letter, which gives a blank texture of 7 by 9 pixels.
        int n = Math.Max(1, text.Length);
        // A letter takes five columns and one for the gap, and the extra one is the left margin.
        // "AD" is 2 * 6 + 1 = 13 wide and 7 + 2 = 9 high.
        int w = n * (GlyphWidth + 1) + 1, h = GlyphHeight + 2;
        var px = new byte[w * h * 4];
        for (int i = 0; i < text.Length; i++)
        {
            // An unknown character becomes a space, so the letters after it keep their places and
            // the width still agrees with Measure.
            if (!s_glyphs.TryGetValue(text[i], out var rows)) rows = s_glyphs[' '];
            // The second letter of "AD" starts at column 1 + 6 = 7 and ends at 11, leaving column
            // 12 as the right margin.
            int ox = 1 + i * (GlyphWidth + 1);
            for (int y = 0; y < GlyphHeight; y++)
                for (int x = 0; x < GlyphWidth; x++)
                {
                    if (rows[y][x] != '#') continue;
                    // Four bytes per pixel, row after row, with row 0 as the upper margin. In "AD"
                    // the first ink of the A is at x = 1, y = 0, so p = (1 * 13 + 1 + 1) * 4 = 60.
                    int p = ((1 + y) * w + ox + x) * 4;
                    // Opaque white, so the image colour comes out unchanged as the colour of the
                    // text. Pixels not written stay zero and transparent.
                    px[p] = px[p + 1] = px[p + 2] = px[p + 3] = 255;
                }
        }
        var tex = Texture.FromRgba(w, h, px, "pixel-text:" + text);
        // Point filtering keeps the edges of the pixels hard when the small texture is drawn many
        // times larger.
        tex.filterMode = FilterMode.Point;
        s_cache[text] = tex;
        return tex;
    }

    /// <summary>Size in UI units of a text drawn at <paramref name="scale"/> units per font pixel.</summary>
    public static Vector2 Measure(string text, float scale)
    {
        // Has to stay in step with Render, or the texture would be squeezed or stretched on its
        // node. "AD" at scale 7 measures 13 * 7 = 91 by 9 * 7 = 63.
        int n = Math.Max(1, (text ?? "").Length);
        return new Vector2((n * (GlyphWidth + 1) + 1) * scale, (GlyphHeight + 2) * scale);
    }
}
