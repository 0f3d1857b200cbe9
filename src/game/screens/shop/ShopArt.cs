/*
 * Draws the shop's vector pictures with SkiaSharp and hands them out as sprites. Each public
 * method gives a key, a pixel size and a paint callback to Cached, which passes them to the shared
 * cache. Apart from the stage, which is laid out largely from its width and height, the painters
 * use absolute coordinates made for the size named beside the key, so the two must change
 * together. Painting runs back to front: shadow or glow, then bodies, then coins and highlights,
 * so the order of calls decides what covers what.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.Shops;

/// <summary>
/// The shop's own pictures, painted once per run in the UI look: gradient faces, a darker outline of the same
/// hue, a small white shine. Coin piles grow with the pack; the free offers get a sack, a gem chest and an ad mark.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// Pictures are looked up by key alone within this class, so whatever changes a picture must be
    /// part of its key, as the pile's size and the stage's width and height are. Two pictures under
    /// one key would be mixed up.
    /// </summary>
    static readonly SpriteCache s_art = new("shop-");

    /// <summary>A pile of coins for pack <paramref name="size"/> (0 the smallest): more coins, more stacks, then a chest.</summary>
    public static Sprite CoinPile(int size) => Cached("coin-pile-" + size, 256, 200, c => PaintPile(c, size));

    /// <summary>A sack of coins with a coin on top, for the free coin offer.</summary>
    public static Sprite CoinSack() => Cached("coin-sack", 200, 200, PaintSack);

    /// <summary>A little heap of gems, for the gems-for-an-advertisement offer.</summary>
    public static Sprite GemHeap() => Cached("gem-heap", 220, 180, PaintGemHeap);

    /// <summary>The advertisement mark: a rounded screen with a play triangle.</summary>
    public static Sprite AdMark() => Cached("ad-mark", 120, 96, PaintAdMark);

    /// <summary>A clock face, for the free coins' wait.</summary>
    public static Sprite Clock() => Cached("clock", 96, 96, PaintClock);

    /// <summary>The showcase stage: a curtain-framed spotlight floor, painted at its shown size.</summary>
    public static Sprite Stage(int width, int height) => Cached($"stage-{width}x{height}", width, height, c => PaintStage(c, width, height));

    /// <summary>The burst of rays behind an offer's picture (white, to be tinted).</summary>
    public static Sprite Rays() => Cached("rays", 256, 256, c =>
    {
        // One paint serves all the rays. Its alpha falls from 200 at the centre to 0 at radius
        // 128, exactly where the rays end, so their outer edges fade out instead of showing a cut.
        using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        // Twelve wedges stand 30 degrees apart and each spans 12, from 6 before its axis to 6
        // after, which leaves gaps of 18. Ray 1 runs from 24 to 36 degrees. Changing the count
        // means changing the 30 as well, or the circle no longer closes evenly.
        for (int i = 0; i < 12; i++)
        {
            using var ray = new SKPath();
            float a0 = (i * 30f - 6f) * MathF.PI / 180f, a1 = (i * 30f + 6f) * MathF.PI / 180f;
            ray.MoveTo(128, 128);
            ray.LineTo(128 + 128 * MathF.Cos(a0), 128 + 128 * MathF.Sin(a0));
            ray.LineTo(128 + 128 * MathF.Cos(a1), 128 + 128 * MathF.Sin(a1));
            ray.Close();
            c.DrawPath(ray, p);
        }
    });

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>
    /// Shared by the coin faces, the flat coins and the mound so they match. The chest's heap and
    /// the sack's neck write the same top and bottom colours as literals, so a change here does not
    /// reach them.
    /// </summary>
    static readonly SKColor CoinTop = C("#FFE58A"), CoinBottom = C("#F3A827"), CoinLine = C("#A8641A");

    /// <summary>One coin seen from the front (a face with a star).</summary>
    internal static void CoinFace(SKCanvas c, float cx, float cy, float r)
    {
        using var rim = new SKPath();
        rim.AddCircle(cx, cy, r);
        // Line widths follow the radius but have a floor, so small coins keep a readable outline.
        // Here a radius of 34 gives about 4.1, while 18 would give 2.2 and is raised to 3.
        Shape(c, rim, CoinTop, CoinBottom, CoinLine, Math.Max(3f, r * 0.12f));
        using var inner = new SKPath();
        inner.AddCircle(cx, cy, r * 0.7f);
        Shape(c, inner, C("#FFC94A"), C("#FFE9A0"), C("#D58A1E"), Math.Max(2f, r * 0.06f));
        using var star = Star(cx, cy + r * 0.03f, r * 0.45f, r * 0.2f);
        Shape(c, star, C("#FFF6C8"), C("#FFD36A"), C("#C77D17"), Math.Max(1.5f, r * 0.05f));
        Shine(c, cx - r * 0.4f, cy - r * 0.5f, r * 0.26f, r * 0.13f);
    }

    /// <summary>One coin lying flat, seen from the side: an ellipse with its edge.</summary>
    static void CoinFlat(SKCanvas c, float cx, float cy, float rx)
    {
        // Both heights derive from rx, so a coin keeps its proportions at any size: rx 30 gives ry
        // 10.8 and an edge 6.6 thick.
        float ry = rx * 0.36f, edge = rx * 0.22f;
        using var side = new SKPath();
        // The side is taller than the face by the edge and has the same corner radii, so its lower
        // rim runs parallel to the face. The face is painted over it afterwards, leaving just the
        // edge in view.
        side.AddRoundRect(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry + edge), rx, ry);
        Shape(c, side, C("#F7B23B"), C("#D9861C"), CoinLine, 3.5f);
        using var top = new SKPath();
        top.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Shape(c, top, CoinTop, C("#FFC94A"), CoinLine, 3.5f);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = C("#E09A2A") };
        c.DrawOval(new SKRect(cx - rx * 0.66f, cy - ry * 0.62f, cx + rx * 0.66f, cy + ry * 0.62f), ring);
    }

    /// <summary>
    /// Builds a column of flat coins upwards from about the line given as bottom; a count of zero
    /// draws nothing.
    /// </summary>
    static void Stack(SKCanvas c, float cx, float bottom, float rx, int count)
    {
        float step = rx * 0.3f;
        // Coins go from the lowest to the highest so each covers the face of the one beneath. With
        // rx 30 the centres rise by 9 from 15 above the bottom line, and the step of 0.3 rx
        // exceeds the edge of 0.22 rx, so the edges stay apart.
        for (int i = 0; i < count; i++) CoinFlat(c, cx, bottom - rx * 0.5f - i * step, rx);
    }

    static void PaintPile(SKCanvas c, int size)
    {
        // A soft glow under bigger packs, so the eye reads them as worth more.
        if (size >= 2)
        {
            // The glow strengthens with the pack: alpha is 140 at size 2 and 215 at size 5.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 120), 120,
                new[] { new SKColor(255, 240, 170, (byte)(90 + size * 25)), new SKColor(255, 240, 170, 0) }, SKShaderTileMode.Clamp) };
            c.DrawCircle(128, 120, 120, glow);
        }
        float ground = 186;
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(120, 60, 20, 60) };
        // The shadow widens by 16 on each side per size, from x 88 to 168 at size 0 up to 8 to 248
        // at size 5, which still fits the 256 wide picture.
        c.DrawOval(new SKRect(128 - 40 - size * 16, ground - 12, 128 + 40 + size * 16, ground + 8), shadow);
        // Clamping gives a negative size the smallest pile and a size above 5 the fullest chest.
        // Sizes 4 and 5 share the default branch.
        switch (Math.Clamp(size, 0, 5))
        {
            case 0:
                Stack(c, 112, ground, 34, 3);
                CoinFace(c, 156, ground - 40, 30);
                break;
            case 1:
                Stack(c, 92, ground, 32, 4);
                Stack(c, 150, ground, 32, 6);
                CoinFace(c, 188, ground - 36, 28);
                break;
            case 2:
                Stack(c, 72, ground, 30, 5);
                Stack(c, 124, ground, 32, 8);
                Stack(c, 178, ground, 30, 4);
                CoinFace(c, 206, ground - 34, 26);
                CoinFace(c, 54, ground - 28, 22);
                break;
            case 3:
            {
                // A heap: a mound of coins with faces on it.
                using var mound = new SKPath();
                // A cubic curve does not reach its control points: with ends at 186 and controls
                // at 90, the mound's summit lies at y 114. The upper coin faces therefore stick
                // out above it.
                mound.MoveTo(24, ground); mound.CubicTo(40, 90, 216, 90, 232, ground); mound.Close();
                Shape(c, mound, C("#FFD866"), C("#F0A22C"), CoinLine, 5);
                // Listed as x, y and radius, back row first, so the lower coins overlap the upper
                // ones. The lowest ends at 168 + 18 = 186, right on the ground line.
                foreach (var (x, y, r) in new[] { (70f, 150f, 22f), (110f, 124f, 24f), (150f, 128f, 24f), (190f, 152f, 22f), (128f, 160f, 22f), (92f, 166f, 18f), (168f, 168f, 18f) })
                    CoinFace(c, x, y, r);
                Stack(c, 44, ground, 22, 5);
                Stack(c, 214, ground, 22, 6);
                break;
            }
            default:
            {
                // The biggest packs: a treasure chest spilling coins (the top one overflowing more).
                bool top = size >= 5;
                using var body = RoundRect(56, 100, 144, 84, 14);
                Shape(c, body, C("#E59A5A"), C("#A8592B"), C("#6A3314"), 6);
                using var band = new SKPaint { IsAntialias = true, Color = C("#FFD36A") };
                c.DrawRect(56, 126, 144, 12, band);
                using var heap = new SKPath();
                // Lowering the control points from 54 to 34 raises the heap's summit from y 66.5
                // to 51.5, and the middle coin below moves up with it from 74 to 62.
                heap.MoveTo(52, 104); heap.CubicTo(70, top ? 34 : 54, 186, top ? 34 : 54, 204, 104); heap.Close();
                Shape(c, heap, C("#FFE58A"), C("#F3A827"), CoinLine, 5);
                foreach (var (x, y, r) in new[] { (92f, 86f, 20f), (128f, top ? 62f : 74f, 22f), (164f, 86f, 20f), (110f, 100f, 16f), (148f, 100f, 16f) })
                    CoinFace(c, x, y, r);
                using var lid = new SKPath();
                lid.MoveTo(50, 98); lid.CubicTo(60, 54, 196, 54, 206, 98);
                lid.LineTo(206, 104); lid.LineTo(50, 104); lid.Close();
                c.Save();
                // Skia applies the latest transform to the points first, so the lid turns about
                // (60, 100) and is then lifted by 46. Its right end swings up and it stands open:
                // at x 128 its lower edge passes near y 39, just over the top pack's middle coin,
                // which reaches 40.
                c.Translate(0, -46);
                c.RotateDegrees(-16, 60, 100);
                Shape(c, lid, C("#EFA866"), C("#B8642F"), C("#6A3314"), 6);
                // Without the restore, the lock, the spilled coins and the sparkles would be
                // tilted and shifted along with the lid.
                c.Restore();
                using var lockp = RoundRect(116, 128, 24, 26, 6);
                Shape(c, lockp, C("#FFF1A8"), C("#FFC24A"), C("#A8641A"), 3);
                CoinFace(c, 36, ground - 22, 22);
                CoinFace(c, 222, ground - 20, 20);
                if (top) { Stack(c, 30, ground, 20, 4); CoinFace(c, 226, ground - 58, 18); }
                Sparkle(c, 40, 60, 12);
                Sparkle(c, 214, 48, 10);
                if (top) Sparkle(c, 128, 20, 14);
                break;
            }
        }
        // Size 0 gets no sparkle; for the others it moves right by 4 per size, from x 30 at size 1
        // to 46 at size 5.
        if (size >= 1) Sparkle(c, 26 + size * 4, 40, 8);
    }

    internal static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        // The inner radius is only 0.28 of the outer, which makes the points thin. It is filled
        // directly rather than through Shape, so it has no outline.
        using var star = Star(x, y, r, r * 0.28f, 4, 0);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawPath(star, p);
    }

    static void PaintSack(SKCanvas c)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(120, 40, 80, 50) };
        c.DrawOval(new SKRect(36, 174, 164, 194), shadow);
        using var sack = new SKPath();
        sack.MoveTo(72, 66); sack.CubicTo(18, 92, 14, 186, 100, 186); sack.CubicTo(186, 186, 182, 92, 128, 66); sack.Close();
        Shape(c, sack, C("#FFC2DD"), C("#F0609E"), C("#9A2C5E"), 6);
        // The neck band is painted after the sack and hides its flat upper edge at y 66. The
        // gathered cloth comes next and overlaps the band in turn, so these three must keep their
        // order.
        using var neck = RoundRect(70, 52, 60, 22, 10);
        Shape(c, neck, C("#FFE58A"), C("#F3A827"), C("#A8641A"), 5);
        using var top = new SKPath();
        top.MoveTo(76, 54); top.CubicTo(60, 24, 86, 30, 100, 44); top.CubicTo(114, 30, 140, 24, 124, 54); top.Close();
        Shape(c, top, C("#FFB3D4"), C("#FF7EB6"), C("#9A2C5E"), 5);
        CoinFace(c, 100, 128, 34);
        CoinFace(c, 150, 40, 20);
        Shine(c, 56, 110, 10, 18, 20);
        Sparkle(c, 40, 46, 10);
    }

    static void PaintGemHeap(SKCanvas c)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(40, 60, 140, 50) };
        c.DrawOval(new SKRect(30, 156, 190, 176), shadow);
        // The full-size gem comes last and stands in front of the two small ones. Each centre is
        // chosen for its scale so that the tips end near one ground line: 120 + 58 × 0.7 is about
        // 161, and 100 + 58 is 158.
        foreach (var (x, y, s) in new[] { (64f, 120f, 0.7f), (160f, 124f, 0.65f), (110f, 100f, 1f) })
            Gem(c, x, y, s);
        Sparkle(c, 40, 40, 10);
        Sparkle(c, 186, 60, 8);
    }

    /// <summary>
    /// The given point is where the gem is placed, not its exact middle: at scale 1 it reaches 50
    /// up, 58 down and 62 to either side.
    /// </summary>
    internal static void Gem(SKCanvas c, float cx, float cy, float s)
    {
        using var gem = new SKPath();
        gem.MoveTo(cx - 32 * s, cy - 50 * s); gem.LineTo(cx + 32 * s, cy - 50 * s); gem.LineTo(cx + 62 * s, cy - 16 * s);
        gem.LineTo(cx, cy + 58 * s); gem.LineTo(cx - 62 * s, cy - 16 * s); gem.Close();
        // The outline stops thinning below scale 0.7, so a gem at 0.65 still gets 4.2 instead of
        // 3.9.
        Shape(c, gem, C("#9FF3FF"), C("#5A8BFF"), C("#3347A8"), 6 * MathF.Max(s, 0.7f));
        using var facet = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f * s, Color = new SKColor(255, 255, 255, 150), StrokeJoin = SKStrokeJoin.Round };
        using var f = new SKPath();
        // The facet lines stop slightly short of the outer corners, 60 against 62 sideways and 54
        // against 58 at the tip, which keeps the white strokes off most of the dark outline.
        f.MoveTo(cx - 60 * s, cy - 16 * s); f.LineTo(cx + 60 * s, cy - 16 * s);
        f.MoveTo(cx - 32 * s, cy - 50 * s); f.LineTo(cx - 18 * s, cy - 16 * s); f.LineTo(cx, cy + 54 * s); f.LineTo(cx + 18 * s, cy - 16 * s); f.LineTo(cx + 32 * s, cy - 50 * s);
        c.DrawPath(f, facet);
        Shine(c, cx - 22 * s, cy - 34 * s, 12 * s, 6 * s, -20);
    }

    static void PaintAdMark(SKCanvas c)
    {
        using var screen = RoundRect(6, 6, 108, 84, 22);
        Shape(c, screen, C("#FFFFFF"), C("#FFE3F0"), C("#C24A82"), 6);
        using var play = new SKPath();
        // The triangle is placed by its centre of mass, about (59, 48), close to the middle of the
        // 120 by 96 picture. Centring its bounding box instead would make it look pushed to the
        // left.
        play.MoveTo(48, 28); play.LineTo(82, 48); play.LineTo(48, 68); play.Close();
        Shape(c, play, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 4);
    }

    static void PaintClock(SKCanvas c)
    {
        using var face = new SKPath();
        // The face sits 2 below the middle of the picture to leave room for the bell, which is
        // drawn last and covers the rim where they meet.
        face.AddCircle(48, 50, 40);
        Shape(c, face, C("#FFFFFF"), C("#E6DEFF"), C("#6B55B8"), 6);
        using var hands = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = C("#6B55B8") };
        c.DrawLine(48, 50, 48, 26, hands);
        // The shorter hand, about 20 long against 24, points near four o'clock.
        c.DrawLine(48, 50, 66, 58, hands);
        using var bell = RoundRect(38, 2, 20, 12, 5);
        Shape(c, bell, C("#B9A4F2"), C("#8C74D6"), C("#6B55B8"), 3);
    }

    static void PaintStage(SKCanvas c, int w, int h)
    {
        using var clip = RoundRect(0, 0, w, h, 40);
        // The clip is not undone, so it rounds the corners of everything painted after it,
        // including the floor and curtains that run to or past the edges.
        c.ClipPath(clip, antialias: true);
        using var back = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            new[] { C("#FFD9EC"), C("#E9DDFF"), C("#FFF0F7") }, new[] { 0f, 0.62f, 1f }, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, w, h, back);
        // Spotlights from above.
        foreach (float x in new[] { w * 0.2f, w * 0.5f, w * 0.8f })
        {
            using var beam = new SKPath();
            // Each beam widens from 36 to 240 pixels whatever the stage's width; only its position
            // and length scale. It fades to nothing at 0.86 of the height, and the floor painted
            // later covers most of its foot.
            beam.MoveTo(x - 18, 0); beam.LineTo(x + 18, 0); beam.LineTo(x + 120, h * 0.86f); beam.LineTo(x - 120, h * 0.86f); beam.Close();
            using var bp = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.86f),
                new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
            c.DrawPath(beam, bp);
        }
        // Bokeh.
        var rng = new Random(11);
        // The fixed seed repeats the same dots for the same stage size. Each dot draws alpha, x, y
        // and radius in that order, so an added or moved call to the generator rearranges the dots
        // after it. Upper bounds are exclusive: alpha is 40 to 109 and the radius 4 to 13.
        for (int i = 0; i < 26; i++)
        {
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)rng.Next(40, 110)) };
            c.DrawCircle(rng.Next(0, w), rng.Next(0, (int)(h * 0.7f)), rng.Next(4, 14), dot);
        }
        // The round runway floor.
        float floorTop = h * 0.74f;
        using var floor = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, floorTop), new SKPoint(0, h),
            new[] { C("#F7B6D2"), C("#E58CB6") }, SKShaderTileMode.Clamp) };
        // The oval is wider than the stage and runs below it, so only its upper arc shows: the
        // horizon is at 0.74 of the height in the middle and drops to about 0.865 at the sides.
        c.DrawOval(new SKRect(-w * 0.1f, floorTop, w * 1.1f, h + h * 0.3f), floor);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 160) };
        c.DrawOval(new SKRect(-w * 0.1f, floorTop, w * 1.1f, h + h * 0.3f), edge);
        // Curtains at both sides, with a scalloped valance.
        foreach (int side in new[] { 0, 1 })
        {
            using var curtain = new SKPath();
            // One set of offsets serves both sides: x0 is the outer edge and dir points inwards.
            // On a stage 500 wide the top of the curtain spans 0 to 80 on the left and 500 to 420
            // on the right.
            float x0 = side == 0 ? 0 : w, dir = side == 0 ? 1 : -1;
            curtain.MoveTo(x0, 0);
            curtain.LineTo(x0 + dir * w * 0.16f, 0);
            curtain.CubicTo(x0 + dir * w * 0.1f, h * 0.3f, x0 + dir * w * 0.14f, h * 0.6f, x0 + dir * w * 0.06f, h);
            curtain.LineTo(x0, h);
            curtain.Close();
            Shape(c, curtain, C("#FF8DBE"), C("#D9487F"), C("#9A2C5E"), 5);
            using var fold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 70) };
            c.DrawLine(x0 + dir * w * 0.06f, 10, x0 + dir * w * 0.035f, h - 10, fold);
        }
        using var valance = new SKPath();
        valance.MoveTo(0, 0); valance.LineTo(w, 0); valance.LineTo(w, 26);
        int scallops = 9;
        for (int i = scallops; i > 0; i--)
        {
            // The scallops run from right to left, continuing from the corner at (w, 26). The
            // division is between integers, so joints fall on whole pixels: a width of 700 gives
            // 700, then 622. Each x2 is the next x1 by the same formula, so no gap opens, and the
            // last is 0.
            float x1 = w * i / scallops, x2 = w * (i - 1) / scallops;
            // With ends at 26 and controls at 54, each scallop hangs down to y 47.
            valance.CubicTo(x1 - (x1 - x2) * 0.2f, 54, x2 + (x1 - x2) * 0.2f, 54, x2, 26);
        }
        valance.Close();
        Shape(c, valance, C("#FFB3D4"), C("#F0609E"), C("#9A2C5E"), 5);
    }
}
