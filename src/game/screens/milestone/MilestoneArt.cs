/*
 * Paints the track's sprites in code with Skia. The public methods pair a key and a pixel size
 * with a painter and pass them through Cached to one shared SpriteCache. The painters draw from
 * back to front in fixed pixel coordinates made for that size, so a size and its painter must
 * change together; PaintBar is the exception and scales with the width and height it is given.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;
using static Game.Screens.Shops.ShopArt;

namespace Game.Screens.Milestones;

/// <summary>
/// The milestone track's pictures: the nodes on the path (reached, locked), the lock, the claimed stamp, the
/// pedestal the reward character stands on, and the bar's fill; in the shop's painted look.
/// </summary>
public static class MilestoneArt
{
    static readonly SpriteCache s_art = new("milestone-");

    /// <summary>A node on the path: a star medallion once reached, a grey stud before.</summary>
    public static Sprite Node(bool reached) => Cached("node-" + reached, 160, 160, c => PaintNode(c, reached));

    /// <summary>A padlock.</summary>
    public static Sprite Lock() => Cached("lock", 120, 140, PaintLock);

    /// <summary>A round check stamp for a claimed milestone.</summary>
    public static Sprite Check() => Cached("check", 128, 128, PaintCheck);

    /// <summary>A little round stage for the reward character.</summary>
    public static Sprite Pedestal() => Cached("pedestal", 256, 96, PaintPedestal);

    /// <summary>The bar's fill, painted at its shown width and a height it is clipped from (bottom up).</summary>
    public static Sprite BarFill(int width, int height) => Cached($"bar-{width}x{height}", width, height, c => PaintBar(c, width, height));

    /// <summary>The track's backdrop: a soft sky with clouds and sparkles, tiled down the list.</summary>
    public static Sprite Backdrop() => Cached("backdrop", 480, 960, PaintBackdrop);

    /// <summary>
    /// The key must carry whatever alters the picture, as Node does with its state and BarFill with
    /// its size; otherwise two different pictures would share one entry.
    /// </summary>
    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    static void PaintNode(SKCanvas c, bool reached)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(90, 30, 80, 60) };
        // Drawn first and 8 pixels lower than the rim of the same radius, so just a crescent shows
        // beneath the medallion.
        c.DrawCircle(80, 88, 66, shadow);
        using var rim = new SKPath();
        rim.AddCircle(80, 80, 66);
        if (reached)
        {
            Shape(c, rim, C("#FFE58A"), C("#F3A827"), C("#A8641A"), 7);
            using var inner = new SKPath();
            inner.AddCircle(80, 80, 48);
            Shape(c, inner, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 5);
            using var star = Star(80, 84, 30, 13);
            Shape(c, star, C("#FFFFFF"), C("#FFE3F0"), C("#C24A82"), 4);
            Shine(c, 56, 44, 16, 8);
        }
        else
        {
            Shape(c, rim, C("#F2EEF6"), C("#C9C0D6"), C("#8A7F9A"), 7);
            using var inner = new SKPath();
            inner.AddCircle(80, 80, 48);
            Shape(c, inner, C("#DCD5E6"), C("#EFEAF4"), C("#A89CB8"), 4);
            Shine(c, 56, 44, 14, 7);
        }
    }

    static void PaintLock(SKCanvas c)
    {
        using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, Color = C("#8A7F9A") };
        using var arc = new SKPath();
        arc.MoveTo(32, 68); arc.LineTo(32, 46); arc.CubicTo(32, 6, 88, 6, 88, 46); arc.LineTo(88, 68);
        c.DrawPath(arc, shackle);
        // The same arc again, 7 wide over 16, which leaves a darker edge of 4.5 pixels on both
        // sides.
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = C("#D8D0E4") };
        c.DrawPath(arc, inner);
        // Painted after the shackle, whose legs reach down to 68, so the body's top at 60 covers
        // their ends.
        using var body = RoundRect(12, 60, 96, 74, 18);
        Shape(c, body, C("#FFD36A"), C("#F3A827"), C("#A8641A"), 6);
        using var hole = new SKPath();
        hole.AddCircle(60, 90, 10);
        // The circle ends at 100 and the slot starts at 92, so in one path they merge into a
        // single keyhole.
        hole.AddRoundRect(new SKRect(55, 92, 65, 116), 4, 4);
        Shape(c, hole, C("#A8641A"), C("#7A4412"), null, 0);
        Shine(c, 30, 72, 10, 5, 0);
    }

    static void PaintCheck(SKCanvas c)
    {
        using var disc = new SKPath();
        disc.AddCircle(64, 64, 56);
        Shape(c, disc, C("#8DF0C6"), C("#32A982"), C("#1E7356"), 6);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var t = new SKPath();
        t.MoveTo(38, 66); t.LineTo(56, 84); t.LineTo(90, 46);
        c.DrawPath(t, tick);
        Shine(c, 42, 34, 12, 6);
    }

    static void PaintPedestal(SKCanvas c)
    {
        using var side = new SKPath();
        // The radii 116 and 30 are half the width and height, so this is a full ellipse. The top,
        // painted over it, ends at 62 and this at 84, which leaves a front edge 22 pixels deep in
        // the middle.
        side.AddRoundRect(new SKRect(12, 24, 244, 84), 116, 30);
        Shape(c, side, C("#F0A8CB"), C("#D9739F"), C("#9A2C5E"), 5);
        using var top = new SKPath();
        top.AddOval(new SKRect(12, 12, 244, 62));
        Shape(c, top, C("#FFF0F7"), C("#FFD0E5"), C("#C24A82"), 5);
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 200), StrokeCap = SKStrokeCap.Round };
        using var arc = new SKPath();
        // Skia counts degrees clockwise from the right, so 200 to 270 is the upper left of the
        // rim.
        arc.AddArc(new SKRect(30, 18, 226, 56), 200, 70);
        c.DrawPath(arc, shine);
    }

    static void PaintBar(SKCanvas c, int w, int h)
    {
        // Runs from the bottom up, so a bar just begun shows gold and the later colours appear as
        // it climbs.
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0),
            new[] { C("#FFC94A"), C("#FF8AB8"), C("#B9A4F2") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp) };
        using var body = RoundRect(0, 0, w, h, w / 2f);
        c.DrawPath(body, fill);
        // Soft diagonal candy stripes and a light edge.
        c.Save();
        // Without the clip the stripes and the light edge would spill past the rounded ends.
        c.ClipPath(body, antialias: true);
        using var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 55) };
        // Starts above the top and runs past the bottom, so the slanted bands cover both ends. At
        // a width of 36 they are 18 thick, rise 25.2 and repeat after 50.4.
        for (float y = -w; y < h + w; y += w * 1.4f)
        {
            using var s = new SKPath();
            s.MoveTo(0, y); s.LineTo(w, y - w * 0.7f); s.LineTo(w, y - w * 0.7f + w * 0.5f); s.LineTo(0, y + w * 0.5f); s.Close();
            c.DrawPath(s, stripe);
        }
        using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
        c.DrawRect(w * 0.18f, 0, w * 0.16f, h, edge);
        c.Restore();
    }

    static void PaintBackdrop(SKCanvas c)
    {
        // The first and last colours are equal, so one tile runs into the next without a seam.
        using var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 960),
            new[] { C("#E9E1FF"), C("#FFE6F2"), C("#E9E1FF") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, 480, 960, sky);
        using var cloud = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) };
        // The clouds stay clear of the tile's edges, where they would be cut off. Their half-clear
        // puffs overlap, which makes the middles whiter.
        foreach (var (x, y, s) in new[] { (380f, 140f, 1f), (90f, 420f, 0.8f), (400f, 700f, 0.9f), (120f, 880f, 0.7f) })
        {
            c.DrawCircle(x, y, 40 * s, cloud);
            c.DrawCircle(x + 44 * s, y + 10 * s, 30 * s, cloud);
            c.DrawCircle(x - 44 * s, y + 12 * s, 28 * s, cloud);
            c.DrawRoundRect(new SKRect(x - 70 * s, y + 6 * s, x + 72 * s, y + 38 * s), 16 * s, 16 * s, cloud);
        }
        // The fixed seed gives the same sparkles on every paint. Next leaves out its upper bound,
        // so sizes run from 5 to 10.
        var rng = new Random(5);
        for (int i = 0; i < 18; i++) Sparkle(c, rng.Next(10, 470), rng.Next(10, 950), rng.Next(5, 11));
    }
}
