using Engine;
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

    /// <summary>The colour scaled towards black, alpha kept: the outlines' and shadows' shade of a fill.</summary>
    internal static SKColor Darker(SKColor c, float f = 0.55f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    internal static void Shine(SKCanvas c, float x, float y, float rx, float ry, float rotation = -30)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 190) };
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rotation);
        c.DrawOval(0, 0, rx, ry, p);
        c.Restore();
    }

    /// <summary>Fills a path with a top-to-bottom gradient and strokes it with the outline (a darker shade of the bottom unless given).</summary>
    internal static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor? outline = null, float stroke = 6f)
    {
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        if (stroke <= 0) return;
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline ?? Darker(bottom),
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, line);
    }

    internal static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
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

/// <summary>
/// One screen's painted sprites, each painted on first use and kept until the engine resets
/// (a reset drops the textures, so the sprites must go with them).
/// </summary>
internal sealed class SpriteCache
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    readonly string _texturePrefix;

    /// <param name="texturePrefix">Put before each key to name the texture, so screens' textures stay apart.</param>
    internal SpriteCache(string texturePrefix = "")
    {
        _texturePrefix = texturePrefix;
        EngineRuntime.onReset += Clear;
    }

    internal void Clear()
    {
        lock (_sprites) _sprites.Clear();
    }

    /// <summary>The sprite under <paramref name="key"/>, painted at w x h the first time.</summary>
    internal Sprite Get(string key, int w, int h, Action<SKCanvas> paint) =>
        GetOrMake(key, () => new Sprite(Texture.FromRgba(w, h, PaintKit.Paint(w, h, paint), _texturePrefix + key), name: key));

    /// <summary>A nine-sliced square sprite whose border is the corner radius plus room for the outline.</summary>
    internal Sprite GetSliced(string key, int radius, Action<SKCanvas> paint) => GetOrMake(key, () =>
    {
        int border = radius + 6, size = border * 2 + 4;
        return new Sprite(Texture.FromRgba(size, size, PaintKit.Paint(size, size, paint), _texturePrefix + key),
            border: new System.Numerics.Vector4(border, border, border, border), name: key);
    });

    Sprite GetOrMake(string key, Func<Sprite> make)
    {
        lock (_sprites)
        {
            if (_sprites.TryGetValue(key, out var s)) return s;
            s = make();
            _sprites[key] = s;
            return s;
        }
    }
}
