/*
 * Gives the text tests their fonts and a small software renderer for looking at layouts. The
 * content folder is found by walking up the directory tree and cached in a static field, from
 * which the font and string folders derive. LoadFonts has to run before Render, which reads glyph
 * bitmaps from the shared FontLibrary atlas. The bytes and size that Render returns go straight
 * into SavePng.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Finds the repository's content folder and loads the game's fonts once for the text tests.</summary>
internal static class TextFixture
{
    static string? s_contentRoot;

    public static string contentRoot => s_contentRoot ??= FindContentRoot();
    public static string fontsFolder => Path.Combine(contentRoot, "fonts");
    public static string stringsFolder => Path.Combine(contentRoot, "strings");

    // Build output may live outside the checkout (VR_ARTIFACTS), so look beside this source file.
    static string FindContentRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // Each walk climbs from its starting folder until a parent holds src/content/fonts, and
        // gives up at the drive root; an empty start is skipped.
        foreach (var start in new[] { Path.GetDirectoryName(source), AppContext.BaseDirectory })
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "content");
                if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
            }
        throw new DirectoryNotFoundException("src/content not found above " + source + " or " + AppContext.BaseDirectory);
    }

    /// <summary>The game's fonts, loaded from the repository (the engine reset does not unload them).</summary>
    public static void LoadFonts()
    {
        // The flag alone would accept any other font set left loaded, so the regular font's name
        // is checked too.
        if (FontLibrary.isLoaded && FontLibrary.regular.name == "Regular") return;
        Assert.True(FontLibrary.LoadDefaults(fontsFolder), "the game's fonts load");
    }

    /// <summary>Draws a layout's quads into an RGBA image of the layout rectangle (white background, nearest sampling).</summary>
    public static byte[] Render(TextLayout layout, float pixelsPerUnit, out int width, out int height)
    {
        var quads = new List<GlyphQuad>();
        layout.BuildQuads(pixelsPerUnit, FontLibrary.atlas, quads);
        var r = layout.rect;
        // Rounded up to keep a partly covered last pixel, and at least 1 so an empty rectangle
        // still gives an image.
        width = Math.Max(1, (int)MathF.Ceiling(r.width * pixelsPerUnit));
        height = Math.Max(1, (int)MathF.Ceiling(r.height * pixelsPerUnit));
        var img = new byte[width * height * 4];
        Array.Fill(img, (byte)255);
        foreach (var q in quads)
        {
            var page = FontLibrary.atlas.pages[q.page];
            float x0 = (q.bl.X - r.xMin) * pixelsPerUnit, x1 = (q.br.X - r.xMin) * pixelsPerUnit;
            // Layout y grows upwards but image rows grow downwards, so rows count from yMax: with
            // yMax 420, a glyph top at 400 lands on row 20 at one pixel per unit.
            float yTop = (r.yMax - q.tl.Y) * pixelsPerUnit, yBottom = (r.yMax - q.bl.Y) * pixelsPerUnit;
            for (int py = (int)MathF.Floor(yTop); py < (int)MathF.Ceiling(yBottom); py++)
            for (int px = (int)MathF.Floor(x0); px < (int)MathF.Ceiling(x1); px++)
            {
                if (px < 0 || py < 0 || px >= width || py >= height) continue;
                // Samples at the pixel centre. The loop bounds are rounded outwards, so edge
                // pixels whose centre lies outside the quad are dropped by the next check.
                float u = (px + 0.5f - x0) / (x1 - x0), v = (py + 0.5f - yTop) / (yBottom - yTop);
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                int sx = (int)((q.uv.x + u * q.uv.width) * page.width), sy = (int)((q.uv.y + v * q.uv.height) * page.height);
                // Only the atlas alpha counts, as coverage; the colour comes from the quad. The
                // image's own alpha byte is left at 255.
                float a = page.pixels[(sy * page.width + sx) * 4 + 3] / 255f * q.color.a / 255f;
                int o = (py * width + px) * 4;
                img[o] = (byte)(img[o] * (1 - a) + q.color.r * a);
                img[o + 1] = (byte)(img[o + 1] * (1 - a) + q.color.g * a);
                img[o + 2] = (byte)(img[o + 2] * (1 - a) + q.color.b * a);
            }
        }
        return img;
    }

    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        using var fs = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
    }
}
