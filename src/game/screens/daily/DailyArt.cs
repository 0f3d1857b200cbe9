/*
 * Paints the small pictures of the daily reward with vector shapes at fixed coordinates, apart
 * from the last-day card, which scales to a requested size. Each public method hands a key, a size
 * and a painting callback to one shared sprite cache, so the key must be different for every
 * picture. Within a callback the order of calls is the stacking order: later shapes cover earlier
 * ones. Paths and paints are disposed when the callback ends, so nothing drawn may be kept beyond
 * it.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.Daily;

/// <summary>
/// The daily reward's own pictures, painted once per run in the UI look: gradient faces, a darker outline of the
/// same hue, a small white shine.
/// </summary>
public static class DailyArt
{
    static readonly SpriteCache s_art = new("daily-");

    internal static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>The claimed mark: a mint disc with a fat white tick.</summary>
    public static Sprite Tick() => Cached("tick", 128, 128, c =>
    {
        using var disc = new SKPath();
        disc.AddCircle(64, 64, 54);
        Shape(c, disc, C("#9BF0CC"), C("#38B98A"), C("#1F7A5A"), 7);
        using var tick = new SKPath();
        tick.MoveTo(38, 66); tick.LineTo(56, 84); tick.LineTo(92, 44);
        using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 17, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = C("#1F7A5A") };
        // The same path is stroked twice. The shadow is 2 units wider and shifted down 4, so it
        // shows 1 unit at the sides and about 5 below the white. Restore undoes the shift; without
        // it the white tick and the shine would move down too.
        c.Save(); c.Translate(0, 4); c.DrawPath(tick, shadow); c.Restore();
        using var white = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 15, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        c.DrawPath(tick, white);
        Shine(c, 40, 34, 12, 6);
    });

    /// <summary>The advertisement mark: a little screen with a play triangle.</summary>
    public static Sprite VideoBadge() => Cached("video", 128, 128, c =>
    {
        using var screen = RoundRect(14, 26, 100, 76, 20);
        Shape(c, screen, C("#FFF4B8"), C("#FFC94A"), C("#A8641A"), 7);
        using var play = new SKPath();
        play.MoveTo(52, 44); play.LineTo(84, 64); play.LineTo(52, 84); play.Close();
        Shape(c, play, C("#FF8FC0"), C("#E0558F"), C("#9A2C5E"), 5);
        Shine(c, 34, 40, 10, 5);
    });

    /// <summary>A round alarm clock for the wait until the next claim.</summary>
    public static Sprite Clock() => Cached("clock", 128, 128, c =>
    {
        // The bells go first so that the face covers their lower inner parts: the centres are 50
        // apart while the radii add up to 62.
        foreach (float x in new[] { 34f, 94f })
        {
            using var bell = new SKPath();
            bell.AddCircle(x, 30, 16);
            Shape(c, bell, C("#FFB3D4"), C("#F0609E"), C("#9A2C5E"), 5);
        }
        using var face = new SKPath();
        face.AddCircle(64, 70, 46);
        Shape(c, face, C("#FFFFFF"), C("#FFE3F0"), C("#9A2C5E"), 8);
        using var hands = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = C("#5B3A5E") };
        c.DrawLine(64, 70, 64, 44, hands);
        c.DrawLine(64, 70, 84, 80, hands);
        using var hub = new SKPaint { IsAntialias = true, Color = C("#E0558F") };
        // Drawn after the hands to cover the joint where both start.
        c.DrawCircle(64, 70, 7, hub);
        Shine(c, 42, 48, 10, 5);
    });

    /// <summary>
    /// The big last-day card: a warm candy gradient with soft rays from behind the character and twinkles,
    /// inside a rounded frame (painted at its shown size).
    /// </summary>
    public static Sprite BigDayFace(int w, int h) => Cached($"big-{w}x{h}", w, h, c =>
    {
        float r = 44;
        // Used both as the clip and as the rim's path. The 4-unit inset leaves room for the outer
        // half of the 7-unit rim, 3.5 units.
        using var clip = RoundRect(4, 4, w - 8, h - 8, r);
        c.Save();
        c.ClipPath(clip, antialias: true);
        using (var bg = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                new[] { C("#FFE1EF"), C("#FFD2E6"), C("#FFE9C9") }, null, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, bg);
        // Rays from behind the character's head.
        float cx = w * 0.27f, cy = h * 0.42f;
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 96) };
        for (int i = 0; i < 14; i++)
        {
            // Rays start every 360 / 14, about 25.7 degrees, and are 9 wide, leaving gaps of about
            // 16.7. For i = 1 the wedge runs from 25.7 to 34.7 degrees. Their length is the card's
            // width, and the clip cuts what sticks out.
            float a0 = (i * 360f / 14) * MathF.PI / 180f, a1 = a0 + 9f * MathF.PI / 180f;
            using var p = new SKPath();
            p.MoveTo(cx, cy);
            p.LineTo(cx + MathF.Cos(a0) * w, cy + MathF.Sin(a0) * w);
            p.LineTo(cx + MathF.Cos(a1) * w, cy + MathF.Sin(a1) * w);
            p.Close();
            c.DrawPath(p, ray);
        }
        // The gradient reaches zero alpha at the radius of the circle drawn with it, so the glow
        // ends without a visible edge; change both together.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), h * 0.55f,
                new[] { new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(cx, cy, h * 0.55f, glow);
        // Scattered hearts and stars in soft tints.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // The generator has a fixed seed, so the scatter depends on the order of these three
            // draws; an added or moved draw rearranges it all. Sizes run from 8 to just under 18.
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h, s = 8 + (float)rng.NextDouble() * 10;
            using var dot = new SKPaint { IsAntialias = true, Color = i % 2 == 0 ? new SKColor(255, 255, 255, 170) : new SKColor(255, 170, 205, 150) };
            // Shape goes by thirds and tint by parity: hearts fall on 0, 3, 6, 9 and 12, white on
            // the even ones and pink on the odd.
            using var shape = i % 3 == 0 ? Heart(x, y, s * 0.7f) : Star(x, y, s, s * 0.45f, 4);
            c.DrawPath(shape, dot);
        }
        // The clip must end before the rim is stroked, or the rim would lose its outer half.
        c.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = C("#F08FBE") };
        c.DrawPath(clip, rim);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
        // Lies 8 units inside the rim's path with a radius 8 smaller, which keeps the corners
        // concentric.
        using var innerPath = RoundRect(12, 12, w - 24, h - 24, r - 8);
        c.DrawPath(innerPath, inner);
    });

    /// <summary>A golden crown, the mark of the last day's big prize.</summary>
    public static Sprite Crown() => Cached("crown", 160, 128, c =>
    {
        using var crown = new SKPath();
        crown.MoveTo(20, 104); crown.LineTo(14, 40); crown.LineTo(50, 70); crown.LineTo(80, 22); crown.LineTo(110, 70);
        crown.LineTo(146, 40); crown.LineTo(140, 104); crown.Close();
        Shape(c, crown, C("#FFF1A8"), C("#FFB830"), C("#A8641A"), 7);
        using var band = RoundRect(20, 90, 120, 20, 8);
        Shape(c, band, C("#FFD36A"), C("#F3A827"), C("#A8641A"), 5);
        // The gems sit on the crown's three tips, so these coordinates must follow the outline's
        // points.
        foreach (var (x, y, col) in new[] { (14f, 40f, "#FF7EB6"), (80f, 22f, "#9AD4F5"), (146f, 40f, "#5FD3A8") })
        {
            using var gem = new SKPath();
            gem.AddCircle(x, y, 10);
            Shape(c, gem, C("#FFFFFF"), C(col), Darker(C(col)), 4);
        }
        Shine(c, 46, 78, 10, 5, -10);
    });
}
