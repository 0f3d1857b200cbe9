using Game.Art;
using SkiaSharp;

namespace Game.Screens;

/// <summary>
/// A background decor's thumbnail: the decor is a sparse overlay the size of the whole screen, so shrunk whole
/// every one reads as the same dusting of dots. The card shows instead the busiest square of it near full size,
/// over a dusk tile light and pale motifs both stand out on.
/// </summary>
public static class DecorThumbnail
{
    /// <summary>The side of the window of the picture the card shows, in picture units (of 1080 across).</summary>
    public const float Window = 400f;

    public static byte[]? Paint(VectorArt picture, int size)
    {
        float ppu = size / Window;
        byte[] px = ArtRasterizer.Rasterize(picture, ppu, out int w, out int h);
        if (w < size || h < size)
            return null;
        var (bx, by) = BusiestWindow(px, w, h, size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            const float m = 10f;
            var rect = new SKRect(m, m, size - m, size - m);
            using var clip = new SKPath();
            clip.AddRoundRect(rect, 28, 28);
            canvas.Save();
            canvas.ClipPath(clip, antialias: true);
            using (var dusk = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, m), new SKPoint(0, size - m),
                new[] { SKColor.Parse("#6E5A9E"), SKColor.Parse("#B58CC8") }, SKShaderTileMode.Clamp) })
                canvas.DrawRect(rect, dusk);
            using (var crop = Crop(px, w, bx, by, size))
                canvas.DrawBitmap(crop, 0, 0);
            canvas.Restore();
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = SKColor.Parse("#4A3A70") };
            canvas.DrawRoundRect(rect, 28, 28, line);
            canvas.Flush();
        }
        return ArtRasterizer.ToStraightRgba(bitmap);
    }

    /// <summary>The top-left corner of the <paramref name="side"/>-pixel square holding the most ink.</summary>
    public static (int x, int y) BusiestWindow(byte[] rgba, int width, int height, int side)
    {
        // Summed alpha over the rectangle above and left of each pixel.
        var sum = new long[(width + 1) * (height + 1)];
        for (int y = 0; y < height; y++)
        {
            long row = 0;
            for (int x = 0; x < width; x++)
            {
                row += rgba[(y * width + x) * 4 + 3];
                sum[(y + 1) * (width + 1) + x + 1] = sum[y * (width + 1) + x + 1] + row;
            }
        }
        long best = -1;
        (int x, int y) at = (0, 0);
        for (int y = 0; y + side <= height; y += 4)
            for (int x = 0; x + side <= width; x += 4)
            {
                long s = sum[(y + side) * (width + 1) + x + side] - sum[y * (width + 1) + x + side]
                    - sum[(y + side) * (width + 1) + x] + sum[y * (width + 1) + x];
                if (s > best) { best = s; at = (x, y); }
            }
        return at;
    }

    static SKBitmap Crop(byte[] rgba, int width, int x0, int y0, int side)
    {
        var piece = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            Buffer.BlockCopy(rgba, ((y0 + y) * width + x0) * 4, piece, y * side * 4, side * 4);
        var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(piece, 0, bitmap.GetPixels(), piece.Length);
        return bitmap;
    }
}
