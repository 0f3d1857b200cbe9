/*
 * Paints the dress-up screen's icons, its two room backdrops and the halo behind an unlocked item,
 * using Skia vector drawing. Each getter gives Cached a key, a pixel size and a painter, and the
 * shared SpriteCache turns these into a sprite. The painters draw back to front in the pixels of
 * their own canvas, so a later shape covers an earlier one. PaintIcon leans on Shape for filled
 * and outlined parts and on Stroke for lines, while PaintBackdrop takes its measurements from a
 * Room, one for each arrangement.
 */
using Engine;
using Game.Art;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens;

/// <summary>
/// The dress-up screen's own pictures, painted once per run in the shared UI look: gradient faces, an outline
/// of the same hue at half its lightness, a small white shine.
/// </summary>
public static class DressUpArt
{
    /// <summary>
    /// PaintIcon writes its coordinates as plain numbers around a middle of (80, 80). A different
    /// size here needs those drawings reworked too, as they don't read this constant.
    /// </summary>
    public const int IconSize = 160;

    /// <summary>
    /// A member's name becomes part of its cache key, and PaintIcon needs a case for it. Without a
    /// case the switch draws nothing and the icon stays blank.
    /// </summary>
    public enum Icon { Back, Shuffle, Reset, Photo, Lock, Ad, None, Check, Sword, Heart, Star }

    /// <summary>
    /// Icons, rooms and halo share this one cache, so two different pictures must not use the same
    /// key. That is why the wide and tall rooms have separate ones.
    /// </summary>
    static readonly SpriteCache s_art = new();

    /// <summary>
    /// The enum's name completes the key, so Icon.Lock is kept under "dressup-icon-Lock".
    /// </summary>
    public static Sprite GetIcon(Icon icon) => Cached("dressup-icon-" + icon, IconSize, IconSize, c => PaintIcon(c, icon));

    /// <summary>The dressing room behind the character: a striped lilac wall, a glowing arch and a soft floor.</summary>
    public static Sprite Backdrop() => Backdrop(Engine.Arrangement.Portrait);

    /// <summary>The room for an arrangement: wide, the arch stands round the character in the stage column.</summary>
    public static Sprite Backdrop(Engine.Arrangement a) => a == Engine.Arrangement.Landscape
        ? Cached("dressup-backdrop-wide", 960, 540, c => PaintBackdrop(c, WideRoom))
        : Cached("dressup-backdrop", 540, 960, c => PaintBackdrop(c, TallRoom));

    /// <summary>A room's parts in its picture's pixels: the arch's middle, half-width, top, shoulder and foot, the floor line and the rug.</summary>
    sealed record Room(float w, float h, float archX, float archHalf, float archTop, float archShoulder, float archFoot, float floorY, float rugY, float glowY);

    /// <summary>
    /// The arch's sides stand at 270 - 180 = 90 and 270 + 180 = 450. Its foot at 560 lies below the
    /// floor line at 540 on purpose of layering: the floor is painted later and covers the open
    /// ends.
    /// </summary>
    static readonly Room TallRoom = new(540, 960, 270, 180, 60, 250, 560, 540, 600, 330);
    // Half the wide canvas: the character stands in the stage column, its feet about 65 px above the bottom.
    static readonly Room WideRoom = new(960, 540, DressUpLayout.StageWidth / 4f, 150, 30, 188, 470, 400, 470, 230);

    /// <summary>Rays of light behind an unlocked item, white to be tinted.</summary>
    public static Sprite Halo() => Cached("dressup-halo", 256, 256, PaintHalo);

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>
    /// Fills the path with a vertical gradient, then strokes the same path over it. The stroke is
    /// centred on the edge, so half its width lies outside the path and must be allowed for near
    /// the canvas border.
    /// </summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor outline, float stroke = 7f)
    {
        // Skia's Bounds takes in a curve's control points, not just its visible edge. For the
        // heart the gradient therefore starts at y = 6, above the drawn lobes. The bounds ignore
        // the canvas transform, so a rotated shape carries its gradient round with it.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        // Skia draws a stroke of width zero as a hairline, so a shape without an outline has to
        // leave before the second pass.
        if (stroke <= 0) return;
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// The caller owns the returned paint and must dispose of it, as the painters here do with
    /// using.
    /// </summary>
    static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>An arrow head at the end of a stroke, pointing along <paramref name="angle"/> degrees.</summary>
    static SKPath ArrowHead(float x, float y, float angle, float size)
    {
        // Canvas y grows downward, so a positive angle turns clockwise. The tip lies size ahead of
        // (x, y), and the back corners 0.3 of size behind and 0.8 to either side. At (124, 46),
        // angle 0 and size 24, the tip is (148, 46) and the corners are (116.8, 65.2) and (116.8,
        // 26.8).
        float a = angle * MathF.PI / 180f;
        var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        var normal = new SKPoint(-dir.Y, dir.X);
        var p = new SKPath();
        p.MoveTo(x + dir.X * size, y + dir.Y * size);
        p.LineTo(x + normal.X * size * 0.8f - dir.X * size * 0.3f, y + normal.Y * size * 0.8f - dir.Y * size * 0.3f);
        p.LineTo(x - normal.X * size * 0.8f - dir.X * size * 0.3f, y - normal.Y * size * 0.8f - dir.Y * size * 0.3f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Draws one icon on a transparent canvas of IconSize squared. Within each case the order of
    /// the calls is the stacking order.
    /// </summary>
    static void PaintIcon(SKCanvas c, Icon icon)
    {
        var white = SKColors.White;
        switch (icon)
        {
            case Icon.Back:
            {
                using var arrow = new SKPath();
                arrow.MoveTo(22, 80); arrow.LineTo(76, 28); arrow.LineTo(76, 58); arrow.LineTo(136, 58);
                arrow.LineTo(136, 102); arrow.LineTo(76, 102); arrow.LineTo(76, 132); arrow.Close();
                Shape(c, arrow, C("#FFFFFF"), C("#F3E8FF"), C("#7A5AC8"), 8);
                break;
            }
            case Icon.Shuffle:
            {
                // Two crossing arrows: the outfit gets mixed up.
                using var a = Stroke(C("#7A5AC8"), 22);
                using var b = Stroke(white, 12);
                // Both curves are drawn in the wide dark stroke before either gets the white one,
                // so no dark edge cuts across the white where they cross. Widths of 22 and 12
                // leave 5 pixels of outline on each side.
                foreach (var paint in new[] { a, b })
                {
                    using var p1 = new SKPath();
                    p1.MoveTo(20, 46); p1.CubicTo(70, 46, 80, 114, 118, 114);
                    using var p2 = new SKPath();
                    p2.MoveTo(20, 114); p2.CubicTo(70, 114, 80, 46, 118, 46);
                    c.DrawPath(p1, paint);
                    c.DrawPath(p2, paint);
                }
                // The curves end at x = 118, and the heads' back corners reach to 116.8, so the
                // heads cover the round stroke ends.
                foreach (float y in new[] { 46f, 114f })
                {
                    using var head = ArrowHead(124, y, 0, 24);
                    Shape(c, head, white, C("#F3E8FF"), C("#7A5AC8"), 6);
                }
                break;
            }
            case Icon.Reset:
            {
                using var arcOuter = Stroke(C("#2F8F6E"), 24);
                using var arcInner = Stroke(white, 13);
                var oval = new SKRect(32, 32, 128, 128);
                foreach (var paint in new[] { arcOuter, arcInner })
                {
                    using var arc = new SKPath();
                    // The sweep runs clockwise from -60 degrees for 290, ending at 230 and leaving
                    // a gap of 70 degrees at the top.
                    arc.AddArc(oval, -60, 290);
                    c.DrawPath(arc, paint);
                }
                // The centre 80 and radius 48 repeat the oval's measurements and must change with
                // it. The head lands at about (104, 38.4), and its 30 degrees is the tangent
                // there, at a right angle to the -60 degree radius.
                float a = -60f * MathF.PI / 180f;
                using var head = ArrowHead(80 + 48 * MathF.Cos(a), 80 + 48 * MathF.Sin(a), 30, 26);
                Shape(c, head, white, C("#E6FFF5"), C("#2F8F6E"), 6);
                break;
            }
            case Icon.Photo:
            {
                using var body = new SKPath();
                body.AddRoundRect(new SKRect(16, 46, 144, 136), 22, 22);
                Shape(c, body, C("#FFFFFF"), C("#FFE3F0"), C("#B23A72"), 7);
                // The hump reaches down to 54 while the body starts at 46, so the two overlap and
                // no gap shows between them.
                using var top = new SKPath();
                top.AddRoundRect(new SKRect(52, 28, 108, 54), 10, 10);
                Shape(c, top, C("#FFFFFF"), C("#FFE3F0"), C("#B23A72"), 6);
                using var lens = new SKPath();
                lens.AddCircle(80, 92, 30);
                Shape(c, lens, C("#9AD4F5"), C("#5A8BFF"), C("#B23A72"), 7);
                Shine(c, 70, 82, 9, 5);
                using var flash = new SKPaint { IsAntialias = true, Color = C("#FFC94A") };
                c.DrawCircle(124, 64, 7, flash);
                break;
            }
            case Icon.Lock:
            {
                using var shackle = Stroke(C("#8C6A2A"), 20);
                using var shackleFace = Stroke(C("#E9EEF5"), 10);
                // The shackle comes before the body: its feet end at y = 76, and the body, which
                // starts at 70, hides them.
                foreach (var paint in new[] { shackle, shackleFace })
                {
                    using var s = new SKPath();
                    s.MoveTo(50, 76); s.LineTo(50, 56); s.CubicTo(50, 18, 110, 18, 110, 56); s.LineTo(110, 76);
                    c.DrawPath(s, paint);
                }
                using var body = new SKPath();
                body.AddRoundRect(new SKRect(28, 70, 132, 146), 18, 18);
                Shape(c, body, C("#FFE58A"), C("#F3A827"), C("#8C6A2A"), 7);
                using var hole = new SKPath();
                hole.AddCircle(80, 100, 11);
                // The slot overlaps the circle between y = 104 and 111. Both contours run the same
                // way round, so the default winding fill keeps the overlap solid.
                hole.AddRoundRect(new SKRect(74, 104, 86, 128), 5, 5);
                using var holePaint = new SKPaint { IsAntialias = true, Color = C("#8C5A14") };
                c.DrawPath(hole, holePaint);
                Shine(c, 48, 86, 12, 6);
                break;
            }
            case Icon.Ad:
            {
                // A little screen with a play mark: watch to unlock.
                using var screen = new SKPath();
                screen.AddRoundRect(new SKRect(14, 30, 146, 130), 24, 24);
                Shape(c, screen, C("#D5C2FF"), C("#9A6CF0"), C("#55309A"), 7);
                using var play = new SKPath();
                // The corners average to (80, 80), which puts the triangle's centre of mass in the
                // middle of the screen, although its box sits to the right.
                play.MoveTo(64, 54); play.LineTo(112, 80); play.LineTo(64, 106); play.Close();
                Shape(c, play, C("#FFFFFF"), C("#F1E6FF"), C("#55309A"), 5);
                Shine(c, 38, 46, 12, 6);
                break;
            }
            case Icon.None:
            {
                using var ring = Stroke(C("#C9B8E8"), 16);
                c.DrawCircle(80, 80, 52, ring);
                // Each end is about 51 pixels from the centre, close to the ring's radius of 52,
                // so the round caps sink into the ring.
                c.DrawLine(44, 116, 116, 44, ring);
                break;
            }
            case Icon.Check:
            {
                using var disc = new SKPath();
                disc.AddCircle(80, 80, 68);
                Shape(c, disc, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 8);
                using var tick = Stroke(white, 20);
                using var t = new SKPath();
                t.MoveTo(46, 82); t.LineTo(70, 106); t.LineTo(116, 56);
                c.DrawPath(t, tick);
                break;
            }
            case Icon.Sword:
            {
                // Two crossed blades under a star: the duel.
                foreach (float s in new[] { 1f, -1f })
                {
                    // The origin moves to (80, 84) and turns 40 degrees one way, then the other.
                    // Without the matching Restore the second sword would add its shift and turn
                    // to the first one's.
                    c.Save();
                    c.Translate(80, 84);
                    c.RotateDegrees(s * 40);
                    using var blade = new SKPath();
                    blade.MoveTo(-9, 34); blade.LineTo(-9, -48); blade.LineTo(0, -64); blade.LineTo(9, -48); blade.LineTo(9, 34); blade.Close();
                    Shape(c, blade, C("#FFFFFF"), C("#D9E4F5"), C("#5A6C8C"), 5);
                    using var guard = new SKPath();
                    guard.AddRoundRect(new SKRect(-26, 32, 26, 44), 6, 6);
                    Shape(c, guard, C("#FFE58A"), C("#F3A827"), C("#8C5A14"), 4);
                    using var grip = new SKPath();
                    grip.AddRoundRect(new SKRect(-7, 44, 7, 68), 5, 5);
                    Shape(c, grip, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 4);
                    c.Restore();
                }
                break;
            }
            case Icon.Heart:
            {
                using var heart = new SKPath();
                heart.MoveTo(80, 138);
                // The two curves mirror each other about x = 80. Control points at -8 and 168 lie
                // off the canvas, but the curve only leans toward them: halfway along, the left
                // lobe is at x = 26.75.
                heart.CubicTo(-8, 84, 26, 6, 80, 48);
                heart.CubicTo(134, 6, 168, 84, 80, 138);
                heart.Close();
                Shape(c, heart, C("#FFB3D4"), C("#F0609E"), C("#9A2C5E"), 7);
                Shine(c, 52, 56, 14, 7);
                break;
            }
            case Icon.Star:
            {
                using var star = Star(80, 84, 66, 30);
                Shape(c, star, C("#FFF3A8"), C("#FFC52E"), C("#A8641A"), 7);
                Shine(c, 64, 56, 10, 5);
                break;
            }
        }
    }

    /// <summary>
    /// Paints one room from back to front: wall, arch, floor, rug, then sparkles. Moving a step
    /// changes what it covers.
    /// </summary>
    static void PaintBackdrop(SKCanvas c, Room r)
    {
        float w = r.w, h = r.h;
        using (var wall = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { C("#E9DDFF"), C("#F8E1F1"), C("#FFE9E4") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, wall);

        // Wallpaper stripes with a small dotted trim.
        using (var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) })
            for (float x = 10; x < w; x += 54) c.DrawRect(x, 0, 22, h, stripe);
        // Stripes start at 10 and are 22 wide, so dots starting at 21 with the same step of 54 run
        // down their middles. Change both loops together.
        using (var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) })
            for (float x = 21; x < w; x += 54)
                for (float y = 40; y < h; y += 90) c.DrawCircle(x, y, 3.5f, dot);

        // A glowing arch frames the character like a fitting-room mirror.
        using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.archX, r.glowY), 300,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) })
            c.DrawCircle(r.archX, r.glowY, 300, glow);
        using (var arch = new SKPath())
        {
            float left = r.archX - r.archHalf, right = r.archX + r.archHalf, shoulder = r.archShoulder;
            arch.MoveTo(left, r.archFoot); arch.LineTo(left, shoulder);
            // The curve stops short of archTop, which is the height of its control points. In the
            // tall room its peak is 0.25 * 250 + 0.75 * 60 = 107.5.
            arch.CubicTo(left, r.archTop, right, r.archTop, right, shoulder); arch.LineTo(right, r.archFoot);
            using var rim = Stroke(new SKColor(255, 255, 255, 200), 10);
            c.DrawPath(arch, rim);
            using var rim2 = Stroke(new SKColor(214, 170, 230, 150), 4);
            c.DrawPath(arch, rim2);
        }

        // Floor: a soft rug and a shadowed skirting line.
        using (var floor = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.floorY), new SKPoint(0, h), new[] { C("#F6C9DF"), C("#EDB0CF") }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, r.floorY + 8, w, h - r.floorY - 8, floor);
        // The floor starts 8 pixels below the floor line and this strip is 10 high, so they
        // overlap by 2 and no wall shows between them.
        using (var skirting = new SKPaint { IsAntialias = true, Color = C("#FFFFFF").WithAlpha(170) })
            c.DrawRect(0, r.floorY, w, 10, skirting);
        using (var rug = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(r.archX, r.rugY), 200,
            new[] { new SKColor(255, 255, 255, 190), new SKColor(255, 240, 248, 90), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
        {
            c.Save();
            // Squashing the circle about the rug's own middle gives an ellipse 400 wide and 100
            // high that stays in place. Restore keeps the sparkles from being squashed as well.
            c.Scale(1f, 0.25f, r.archX, r.rugY);
            c.DrawCircle(r.archX, r.rugY, 200, rug);
            c.Restore();
        }

        // A few sparkles in the air.
        var rng = new Random(17);
        using var sp = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 210) };
        // The count grows with the width: 16 in the tall room, and 29 in the wide one, where the
        // limit is about 28.4. The fixed seed repeats the same layout, as long as each pass draws
        // x, y and size in this order.
        for (int i = 0; i < 16 * w / 540; i++)
        {
            // Centres keep 30 pixels from the sides and end 10 above the floor line.
            float x = 30 + (float)rng.NextDouble() * (w - 60), y = 30 + (float)rng.NextDouble() * (r.floorY - 40);
            using var s = Star(x, y, 5 + (float)rng.NextDouble() * 5, 1.8f, 4, 0);
            c.DrawPath(s, sp);
        }
    }

    static void PaintHalo(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            new[] { new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        const int rays = 12;
        using var ray = new SKPath();
        for (int i = 0; i < rays; i++)
        {
            // Rays are 30 degrees apart and 14 wide, leaving gaps of 16. Ray 1, for example, spans
            // 23 to 37 degrees.
            float a0 = (i * 360f / rays - 7) * MathF.PI / 180f, a1 = (i * 360f / rays + 7) * MathF.PI / 180f;
            ray.MoveTo(128, 128);
            ray.LineTo(128 + 128 * MathF.Cos(a0), 128 + 128 * MathF.Sin(a0));
            ray.LineTo(128 + 128 * MathF.Cos(a1), 128 + 128 * MathF.Sin(a1));
            ray.Close();
        }
        c.DrawPath(ray, glow);
        // The disc repeats the rays' gradient, so the two add up to a brighter middle. At its rim,
        // 60 of 128 pixels out, the alpha is still about 122, which leaves a visible edge between
        // the rays.
        c.DrawCircle(128, 128, 60, glow);
    }
}
