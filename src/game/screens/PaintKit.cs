using Game.Art;
using SkiaSharp;

namespace Game.Screens;

/// <summary>Small painting helpers shared by the screens' code-drawn icons, badges and backdrops.</summary>
internal static class PaintKit
{
    internal static byte[] Paint(int w, int h, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        return ArtRasterizer.ToStraightRgba(bitmap);
    }

    internal static SKColor C(string hex) => SKColor.Parse(hex);

    internal static void Shine(SKCanvas c, float x, float y, float rx, float ry, float rotation = -30)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 190) };
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rotation);
        c.DrawOval(0, 0, rx, ry, p);
        c.Restore();
    }

    internal static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    internal static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    internal static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.5f, cy - s * 0.1f, cx - s * 0.9f, cy - s * 1.2f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.9f, cy - s * 1.2f, cx + s * 1.5f, cy - s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }
}
