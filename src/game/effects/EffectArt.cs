/*
 * Draws small particle pictures with Skia and hands them out as sprites. Each public method passes
 * a key, a pixel size and a drawing callback to Cached, which runs the callback only when the key
 * is missing from the shared dictionary and otherwise returns the stored sprite. Callers therefore
 * share one instance per picture until an engine reset empties the dictionary, after which the
 * next request paints it again.
 */
using Engine;
using Game.Art;
using SkiaSharp;

namespace Game.Effects;

/// <summary>
/// The particles of the touch sparkles, item bursts and reward pops, painted once per run in white so one
/// picture serves every pastel tint.
/// </summary>
public static class EffectArt
{
    static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    static EffectArt()
    {
        // Takes the same lock as Cached, so a reset cannot clear the dictionary in the middle of a
        // lookup or store.
        EngineRuntime.onReset += static () => { lock (s_cache) s_cache.Clear(); };
    }

    /// <summary>The pastel tints the effects pick from.</summary>
    public static readonly Color[] Pastels =
    {
        Color.FromHex("#FF9CC8"), Color.FromHex("#C9B6FF"), Color.FromHex("#8FE3BF"),
        Color.FromHex("#FFD59A"), Color.FromHex("#9AD4F5"), Color.FromHex("#FFF3A8"),
    };

    /// <summary>A four-pointed twinkle with a soft halo.</summary>
    public static Sprite Sparkle() => Cached("sparkle", 96, 96, c =>
    {
        // The gradient reaches zero alpha at radius 30, the radius of the circle drawn with it, so
        // the halo ends without a visible rim.
        using var halo = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 30,
            new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(48, 48, 30, halo);
        using var path = new SKPath();
        path.MoveTo(48, 2);
        // The control points sit 4 pixels off the centre (48, 48) on each axis, which pulls the
        // edges inward and leaves four thin tips.
        path.QuadTo(52, 44, 94, 48);
        path.QuadTo(52, 52, 48, 94);
        path.QuadTo(44, 52, 2, 48);
        path.QuadTo(44, 44, 48, 2);
        path.Close();
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(path, fill);
    });

    /// <summary>A plump five-pointed star with an outline at half lightness, so a tint darkens it to match.</summary>
    public static Sprite Star() => Cached("star", 96, 96, c =>
    {
        // The centre is 3 pixels below the middle because a star reaches further up than down: its
        // points span y from 9 to about 85.
        using var star = StarPath(48, 51, 42, 20);
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(252, 252, 252) };
        c.DrawPath(star, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(160, 160, 160), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(star, line);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 220) };
        c.DrawOval(38, 38, 7, 4, shine);
    });

    /// <summary>A rounded confetti strip with a faint shaded edge.</summary>
    public static Sprite Confetti() => Cached("confetti", 40, 64, c =>
    {
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(252, 252, 252) };
        c.DrawRoundRect(new SKRect(4, 4, 36, 60), 8, 8, fill);
        using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(200, 200, 200) };
        c.DrawRoundRect(new SKRect(24, 4, 36, 60), 6, 6, shade);
    });

    /// <summary>A soft round dot, brighter in the middle.</summary>
    public static Sprite Dot() => Cached("dot", 48, 48, c =>
    {
        // Alpha only drops from 255 to 230 over the first 13 pixels (0.55 of 24), then fades to
        // zero at the edge.
        using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(24, 24), 24,
            new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) };
        c.DrawCircle(24, 24, 24, p);
    });

    /// <summary>A thin ring that a pop grows and fades.</summary>
    public static Sprite Ring() => Cached("ring", 128, 128, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = SKColors.White };
        // Half the stroke lies outside the radius, so the ring reaches 61.5 of the 64 pixels
        // available and is not clipped.
        c.DrawCircle(64, 64, 58, p);
    });

    /// <summary>
    /// The caller owns the returned path and must dispose it.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Y grows downward, so -90 degrees puts the first point at the top; ten steps of 36
            // degrees alternate outer and inner radius.
            float a = (-90 + i * 36f) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// The key alone identifies a picture: on a hit the size and callback are ignored, so each
    /// picture needs its own key.
    /// </summary>
    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint)
    {
        // Held while painting too, so two threads asking for the same key cannot both paint it.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var s)) return s;
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                paint(canvas);
                canvas.Flush();
            }
            // Skia painted with premultiplied alpha, so the pixels are converted to straight alpha
            // for the texture.
            s = new Sprite(Texture.FromRgba(w, h, ArtRasterizer.ToStraightRgba(bitmap), "effect-" + key), name: key);
            s_cache[key] = s;
            return s;
        }
    }
}
