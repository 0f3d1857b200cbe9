/*
 * Draws the vector icons, logo, bar fill and tintable round shapes that screens use as sprites. A
 * public method picks a cache key, a canvas size and a paint callback, and passes them through
 * Cached to the shared sprite cache. The callback then draws on a Skia canvas in fixed pixel
 * coordinates, mostly through Shape, which lays a gradient and an outline over one path. Nothing
 * is layered except by drawing order, so a part painted later covers the parts before it. The
 * cache is the only state the pictures share, which makes distinct keys the rule to keep when
 * adding one.
 */
using System.Numerics;
using Engine;
using Game.Art;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens;

/// <summary>
/// The screens' own pictures, painted once per run: resource and menu icons, the home stage, the splash mark and
/// bars. Every icon shares the UI look: a soft gradient face, a darker outline of the same hue at the same weight
/// as the items, a small white shine.
/// </summary>
public static partial class ScreenArt
{
    static readonly SpriteCache s_art = new("screen-");

    /// <summary>
    /// PaintIcon works in literal coordinates for a 160 by 160 canvas centred on (80, 80). Changing
    /// this number alone would resize the canvas without scaling the drawings.
    /// </summary>
    public const int IconSize = 160;

    /// <summary>
    /// Each name becomes part of a cache key and needs its own case in PaintIcon. The switch there
    /// has no default, so a member without a case would give an empty picture.
    /// </summary>
    public enum Icon
    {
        Coin, Gem, Point, Gear, Quest, DailyReward, Gacha, Shop, Milestone, Ranking, PK, Cosplay, Wardrobe, Avatar, Plus,
    }

    /// <summary>
    /// The key uses the member's name, for example "icon-Coin", so reordering the enum does not
    /// change which picture a key stands for.
    /// </summary>
    public static Sprite GetIcon(Icon icon) => Cached("icon-" + icon, IconSize, IconSize, c => PaintIcon(c, icon));

    /// <summary>The studio mark: a ribboned heart over a hanger, in one of three palettes.</summary>
    public static Sprite Logo(int variant) => Cached("logo-" + variant, 420, 420, c => PaintLogo(c, variant));

    /// <summary>The loading bar's fill, painted at its shown size so the rounded ends keep their shape.</summary>
    public static Sprite BarFill(int width, int height) => Cached($"bar-{width}x{height}", width, height, c => PaintBar(c, width, height));

    /// <summary>A soft round glow (white, to be tinted).</summary>
    public static Sprite Glow() => Cached("glow", 128, 128, c =>
    {
        // The gradient radius equals the circle's radius, 64, so alpha has fallen from 255 to 0
        // exactly at the rim and no edge shows. Colour stays white throughout and only alpha
        // varies, which lets a tint colour the whole glow evenly.
        using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(64, 64, 64, p);
    });

    /// <summary>A filled circle (white, to be tinted), for badges and avatar frames.</summary>
    public static Sprite Circle() => Cached("circle", 128, 128, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // A radius of 62 on a 128 canvas leaves 2 pixels free on each side, so the antialiased
        // edge is not cut off.
        c.DrawCircle(64, 64, 62, p);
    });

    /// <summary>A circle with a ring at about half lightness, so a tint darkens the ring to match the face.</summary>
    public static Sprite Ring() => Cached("ring", 160, 160, c =>
    {
        using var face = new SKPaint { IsAntialias = true, Color = new SKColor(252, 252, 252) };
        c.DrawCircle(80, 80, 77, face);
        // The stroke is centred on radius 74 and 7 wide, so it runs from 70.5 to 77.5 and hides
        // the face's own edge at 77. Grey 150 of 255 is about 0.59, so a multiplying tint comes
        // out darker here than on the near-white face.
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(150, 150, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
        c.DrawCircle(80, 80, 74, ring);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        using var arc = new SKPath();
        // Skia measures angles clockwise from the right, so starting at 200 and sweeping 80 ends
        // at 280: the highlight covers the upper left, from just above the left side to just past
        // the top. The rectangle gives it radius 62, inside the ring.
        arc.AddArc(new SKRect(18, 18, 142, 142), 200, 80);
        c.DrawPath(arc, shine);
    });

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>Fills a path with a top-to-bottom gradient and strokes it with the darker outline.</summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor? outline = null, float stroke = 7f)
    {
        // Bounds takes in a curve's control points, not just the drawn line, and the gradient is
        // stretched over that height. The gift's left bow has a control point at y 10 but its
        // curve only reaches about y 32, so its visible top already starts a little over halfway
        // through the gradient.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        // The outline goes on after the fill and covers its edge. It is centred on the path, so
        // half its width lies outside: the coin's rim of radius 66 with a stroke of 7 reaches
        // 69.5. Allow for that when placing a shape near the canvas border.
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline ?? Darker(bottom),
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// The caller owns the returned path and has to dispose it, which the painters do with a using
    /// declaration.
    /// </summary>
    static SKPath CirclePath(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>
    /// Paints one icon from back to front on a canvas of IconSize. Moving a Shape call within a
    /// case changes what covers what, not just the order of the code.
    /// </summary>
    static void PaintIcon(SKCanvas c, Icon icon)
    {
        // The braces give each case its own scope, so names such as star, inner and h can be
        // reused, and that case's paths and paints are disposed when its block ends.
        switch (icon)
        {
            case Icon.Coin:
            {
                using var rim = CirclePath(80, 80, 66);
                Shape(c, rim, C("#FFE58A"), C("#F3A827"), C("#A8641A"));
                using var inner = CirclePath(80, 80, 48);
                // The inner disc runs from dark at the top to light at the bottom, opposite to the
                // rim, so it reads as pressed into the coin.
                Shape(c, inner, C("#FFC94A"), C("#FFE9A0"), C("#D58A1E"), 4);
                using var star = Star(80, 82, 30, 13);
                Shape(c, star, C("#FFF6C8"), C("#FFD36A"), C("#C77D17"), 4);
                Shine(c, 54, 44, 18, 9);
                break;
            }
            case Icon.Gem:
            {
                using var gem = new SKPath();
                gem.MoveTo(48, 30); gem.LineTo(112, 30); gem.LineTo(142, 64); gem.LineTo(80, 138); gem.LineTo(18, 64); gem.Close();
                Shape(c, gem, C("#9FF3FF"), C("#5A8BFF"), C("#3347A8"));
                using var facet = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 150), StrokeJoin = SKStrokeJoin.Round };
                // The horizontal line and the zigzag are two contours of one path. Stroked
                // together, the half-transparent white is laid down once, so the places where they
                // meet do not turn brighter. The ends stop 2 pixels inside the gem's side corners,
                // at 20 and 140 against 18 and 142.
                using var f = new SKPath();
                f.MoveTo(20, 64); f.LineTo(140, 64); f.MoveTo(48, 30); f.LineTo(62, 64); f.LineTo(80, 134); f.LineTo(98, 64); f.LineTo(112, 30);
                c.DrawPath(f, facet);
                Shine(c, 58, 46, 14, 7, -20);
                break;
            }
            case Icon.Point:
            {
                using var star = Star(80, 84, 68, 30);
                Shape(c, star, C("#E6B8FF"), C("#9A5CF0"), C("#55309A"));
                using var inner = Star(80, 86, 32, 14);
                Shape(c, inner, C("#FFFFFF"), C("#F1DCFF"), C("#8A55D8"), 3);
                Shine(c, 62, 52, 12, 6);
                break;
            }
            case Icon.Gear:
            {
                using var gear = new SKPath();
                int teeth = 8;
                // Each tooth takes four points, 32 in all and 11.25 degrees apart: two on radius
                // 66, then two on radius 50. The sloping flanks are the lines between the radii.
                // The -90 puts the first point at the top, (80, 14), because canvas y grows
                // downwards.
                for (int i = 0; i < teeth * 4; i++)
                {
                    float a = (i * 360f / (teeth * 4) - 90) * MathF.PI / 180f;
                    float r = (i % 4) < 2 ? 66 : 50;
                    var pt = new SKPoint(80 + r * MathF.Cos(a), 80 + r * MathF.Sin(a));
                    if (i == 0) gear.MoveTo(pt); else gear.LineTo(pt);
                }
                gear.Close();
                Shape(c, gear, C("#F4EEFF"), C("#BBA7F0"), C("#6B55B8"));
                using var hole = CirclePath(80, 80, 20);
                Shape(c, hole, C("#8C74D6"), C("#B9A4F2"), C("#6B55B8"), 5);
                break;
            }
            case Icon.Quest:
            {
                using var board = RoundRect(30, 26, 100, 118, 18);
                Shape(c, board, C("#FFD7A8"), C("#F5A35C"), C("#A45A1E"));
                using var paper = RoundRect(42, 42, 76, 90, 10);
                Shape(c, paper, C("#FFFFFF"), C("#FFF4E6"), C("#D9955A"), 3);
                using var clip = RoundRect(58, 16, 44, 24, 10);
                Shape(c, clip, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 5);
                using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = C("#32A982") };
                using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = C("#E8C9A8") };
                for (int i = 0; i < 3; i++)
                {
                    // The three rows sit at y 64, 88 and 112. A tick spans y - 5 to y + 7, so its
                    // middle is y + 1, which is why the text line beside it is drawn at that
                    // height.
                    float y = 64 + i * 24;
                    using var t = new SKPath();
                    t.MoveTo(52, y); t.LineTo(58, y + 7); t.LineTo(68, y - 5);
                    c.DrawPath(t, tick);
                    c.DrawLine(76, y + 1, 106, y + 1, line);
                }
                break;
            }
            case Icon.DailyReward:
            {
                using var box = RoundRect(26, 70, 108, 72, 12);
                Shape(c, box, C("#FFA6CF"), C("#F0609E"), C("#9A2C5E"));
                // The lid ends at y 82 while the box begins at 70, so it hides the box's top edge.
                // The ribbon comes after both and runs unbroken from 50 to 142.
                using var lid = RoundRect(18, 50, 124, 32, 12);
                Shape(c, lid, C("#FFC2DD"), C("#FF7EB6"), C("#9A2C5E"));
                using var ribbonV = RoundRect(68, 50, 24, 92, 4);
                Shape(c, ribbonV, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 4);
                using var bowL = new SKPath();
                // A loop starts and ends at the same point, (80, 50), where the ribbon begins. The
                // right loop mirrors this one about x 80, with control points 40 and 30 becoming
                // 120 and 130, so edit the two together.
                bowL.MoveTo(80, 50); bowL.CubicTo(40, 10, 30, 50, 80, 50); bowL.Close();
                Shape(c, bowL, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
                using var bowR = new SKPath();
                bowR.MoveTo(80, 50); bowR.CubicTo(120, 10, 130, 50, 80, 50); bowR.Close();
                Shape(c, bowR, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
                Shine(c, 40, 60, 10, 5, 0);
                break;
            }
            case Icon.Gacha:
            {
                using var dome = CirclePath(80, 64, 50);
                Shape(c, dome, C("#E9F8FF"), C("#A8DDF8"), C("#3E7CA8"));
                using var b1 = CirclePath(62, 70, 16);
                Shape(c, b1, C("#FFB3D4"), C("#FF7EB6"), C("#9A2C5E"), 4);
                using var b2 = CirclePath(96, 74, 15);
                Shape(c, b2, C("#C9F5B8"), C("#5FD3A8"), C("#237A5C"), 4);
                using var b3 = CirclePath(80, 48, 14);
                Shape(c, b3, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 4);
                // The dome reaches down to y 114 and the base starts at 100, so the base must be
                // painted after the dome and the balls to cover the bottom of the globe.
                using var baseP = RoundRect(36, 100, 88, 46, 12);
                Shape(c, baseP, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"));
                using var slot = RoundRect(64, 116, 32, 14, 6);
                Shape(c, slot, C("#7A2A52"), C("#9A2C5E"), C("#5A1C3C"), 3);
                Shine(c, 56, 32, 14, 7);
                break;
            }
            case Icon.Shop:
            {
                using var bag = new SKPath();
                bag.MoveTo(30, 58); bag.LineTo(130, 58); bag.LineTo(140, 142); bag.LineTo(20, 142); bag.Close();
                Shape(c, bag, C("#B8F0D8"), C("#5FD3A8"), C("#237A5C"));
                using var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, Color = C("#237A5C") };
                using var h = new SKPath();
                // An open curve that is only stroked. Its ends lie at y 70, below the bag's top
                // edge at 58, and it is drawn after the bag, so the handle looks fixed to the
                // front.
                h.MoveTo(56, 70); h.CubicTo(56, 14, 104, 14, 104, 70);
                c.DrawPath(h, handle);
                using var heart = Heart(80, 100, 20);
                Shape(c, heart, C("#FFC2DD"), C("#FF7EB6"), C("#9A2C5E"), 4);
                break;
            }
            case Icon.Milestone:
            {
                using var pole = RoundRect(38, 18, 14, 128, 7);
                Shape(c, pole, C("#E8D6C4"), C("#B08868"), C("#6E4A30"), 5);
                using var flag = new SKPath();
                // The lower edge is the upper edge moved down by 64 and walked backwards: 24
                // becomes 88, control heights 10 and 40 become 74 and 104, and 26 becomes 90. Keep
                // that offset so the flag has the same height along its wave.
                flag.MoveTo(50, 24); flag.CubicTo(80, 10, 100, 40, 136, 26); flag.LineTo(136, 90); flag.CubicTo(100, 104, 80, 74, 50, 88); flag.Close();
                Shape(c, flag, C("#FFB3D4"), C("#F0609E"), C("#9A2C5E"));
                using var star = Star(92, 58, 18, 8);
                Shape(c, star, C("#FFFFFF"), C("#FFE9A0"), C("#B07A10"), 3);
                using var baseP = RoundRect(24, 136, 44, 14, 7);
                Shape(c, baseP, C("#E8D6C4"), C("#B08868"), C("#6E4A30"), 4);
                break;
            }
            case Icon.Ranking:
            {
                using var crown = new SKPath();
                crown.MoveTo(22, 120); crown.LineTo(16, 50); crown.LineTo(52, 80); crown.LineTo(80, 32); crown.LineTo(108, 80); crown.LineTo(144, 50); crown.LineTo(138, 120); crown.Close();
                Shape(c, crown, C("#FFEA99"), C("#F3A827"), C("#A8641A"));
                using var band = RoundRect(22, 112, 116, 28, 10);
                Shape(c, band, C("#FFD36A"), C("#E59A1E"), C("#A8641A"), 5);
                using var jewel = CirclePath(80, 126, 9);
                Shape(c, jewel, C("#FFB3D4"), C("#E0558F"), C("#9A2C5E"), 3);
                // The balls are centred 2 pixels above the crown's three tips at y 50, 32 and 50.
                // They are drawn last so that they cover the points.
                foreach (var (x, y) in new[] { (16f, 48f), (80f, 30f), (144f, 48f) })
                {
                    using var ball = CirclePath(x, y, 10);
                    Shape(c, ball, C("#FFFFFF"), C("#FFD36A"), C("#A8641A"), 4);
                }
                Shine(c, 60, 70, 10, 5, -50);
                break;
            }
            case Icon.PK:
            {
                using var bolt = new SKPath();
                bolt.MoveTo(92, 10); bolt.LineTo(34, 90); bolt.LineTo(74, 90); bolt.LineTo(60, 150); bolt.LineTo(126, 64); bolt.LineTo(84, 64); bolt.Close();
                Shape(c, bolt, C("#FFF6B0"), C("#FFC52E"), C("#A8641A"));
                Shine(c, 78, 36, 10, 5, -55);
                break;
            }
            case Icon.Cosplay:
            {
                using var mask = new SKPath();
                mask.MoveTo(14, 62); mask.CubicTo(40, 40, 64, 52, 80, 66); mask.CubicTo(96, 52, 120, 40, 146, 62);
                mask.CubicTo(148, 100, 120, 118, 96, 108); mask.CubicTo(88, 104, 84, 96, 80, 96); mask.CubicTo(76, 96, 72, 104, 64, 108);
                mask.CubicTo(40, 118, 12, 100, 14, 62); mask.Close();
                Shape(c, mask, C("#E6C8FF"), C("#A27BEA"), C("#55309A"));
                using var eyeL = new SKPath();
                eyeL.AddOval(new SKRect(36, 68, 70, 90));
                using var eyeR = new SKPath();
                eyeR.AddOval(new SKRect(90, 68, 124, 90));
                // The eye holes are painted in the mask's outline colour, not cut out, so the
                // sprite stays opaque there and the background does not show through.
                using var holePaint = new SKPaint { IsAntialias = true, Color = C("#55309A") };
                c.DrawPath(eyeL, holePaint);
                c.DrawPath(eyeR, holePaint);
                using var star = Star(128, 36, 20, 9);
                Shape(c, star, C("#FFF6C8"), C("#FFC94A"), C("#A8641A"), 4);
                Shine(c, 40, 56, 10, 5, -20);
                break;
            }
            case Icon.Wardrobe:
            {
                // The hook is stroked before the dress, so the dress covers its lower end at y 40.
                using var hook = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = C("#6E4A30") };
                using var h = new SKPath();
                h.MoveTo(80, 40); h.CubicTo(80, 28, 96, 26, 96, 16); h.CubicTo(96, 6, 74, 4, 70, 16);
                c.DrawPath(h, hook);
                using var dress = new SKPath();
                dress.MoveTo(62, 40); dress.LineTo(98, 40); dress.LineTo(104, 70); dress.CubicTo(130, 110, 140, 130, 142, 146);
                dress.LineTo(18, 146); dress.CubicTo(20, 130, 30, 110, 56, 70); dress.Close();
                Shape(c, dress, C("#FFC2DD"), C("#F0609E"), C("#9A2C5E"));
                using var belt = RoundRect(52, 66, 56, 12, 6);
                Shape(c, belt, C("#FFFFFF"), C("#FFE0EE"), C("#9A2C5E"), 3);
                using var dots = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170) };
                // The dots are not clipped to the dress, so each one must lie inside its outline
                // by its coordinates. The one at (36, 136) spans x 31 to 41, where the dress's
                // left edge is near 20.
                foreach (var (x, y) in new[] { (50f, 110f), (80f, 96f), (108f, 112f), (66f, 132f), (96f, 132f), (36f, 136f), (124f, 136f) })
                    c.DrawCircle(x, y, 5, dots);
                break;
            }
            case Icon.Avatar:
            {
                using var back = CirclePath(80, 80, 76);
                // The width is 0.01 and not 0 because Skia draws a zero-width stroke as a
                // one-pixel hairline. At 0.01 the outline practically disappears.
                Shape(c, back, C("#FFE1EE"), C("#F6C9F0"), C("#C88AB4"), 0.01f);
                using var hairBack = new SKPath();
                hairBack.AddRoundRect(new SKRect(26, 40, 134, 150), 50, 50);
                Shape(c, hairBack, C("#B07A5A"), C("#7A4A34"), C("#4A2A1C"), 5);
                using var face = CirclePath(80, 86, 44);
                Shape(c, face, C("#FFF1EA"), C("#FFDCC8"), C("#B07A60"), 5);
                // The order builds the head: back hair, face, then this fringe over the forehead,
                // and the features after it.
                using var fringe = new SKPath();
                fringe.MoveTo(34, 82); fringe.CubicTo(30, 30, 130, 30, 126, 82); fringe.CubicTo(110, 60, 96, 66, 84, 56); fringe.CubicTo(70, 70, 50, 66, 34, 82); fringe.Close();
                Shape(c, fringe, C("#B07A5A"), C("#7A4A34"), C("#4A2A1C"), 5);
                using var eye = new SKPaint { IsAntialias = true, Color = C("#5B3A5E") };
                c.DrawOval(64, 94, 6, 8, eye);
                c.DrawOval(96, 94, 6, 8, eye);
                using var hi = new SKPaint { IsAntialias = true, Color = SKColors.White };
                // Both highlights are shifted the same way from their eye, 2 right and 3 up,
                // instead of being mirrored, so the light seems to come from one side.
                c.DrawCircle(66, 91, 2.5f, hi);
                c.DrawCircle(98, 91, 2.5f, hi);
                using var blush = new SKPaint { IsAntialias = true, Color = new SKColor(255, 126, 182, 110) };
                c.DrawOval(54, 108, 8, 5, blush);
                c.DrawOval(106, 108, 8, 5, blush);
                using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = C("#9A2C5E") };
                using var m = new SKPath();
                m.MoveTo(74, 112); m.QuadTo(80, 118, 86, 112);
                c.DrawPath(m, mouth);
                using var bow = Heart(116, 48, 14);
                Shape(c, bow, C("#FFC2DD"), C("#FF7EB6"), C("#9A2C5E"), 4);
                break;
            }
            case Icon.Plus:
            {
                using var disc = CirclePath(80, 80, 64);
                Shape(c, disc, C("#9BEFC9"), C("#32A982"), C("#1E6E52"), 8);
                using var plus = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 20, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
                // Round caps add half the stroke width, 10, at each end, so the arms reach from 40
                // to 120, well inside the disc of radius 64.
                c.DrawLine(80, 50, 80, 110, plus);
                c.DrawLine(50, 80, 110, 80, plus);
                break;
            }
        }
    }

    /// <summary>
    /// Paints the mark for a 420 by 420 canvas, with the glow's radius of 210 filling it to the
    /// edge. Only the heart's gradient and its derived outline depend on the variant; a value other
    /// than 1 or 2 gets the pink palette.
    /// </summary>
    static void PaintLogo(SKCanvas c, int variant)
    {
        var (top, bottom) = variant switch
        {
            1 => (C("#9FF3FF"), C("#5A8BFF")),
            2 => (C("#C9F5B8"), C("#32A982")),
            _ => (C("#FFB3D4"), C("#E0558F")),
        };
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(210, 210), 210,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(210, 210, 210, glow);
        using var heart = Heart(210, 200, 120);
        Shape(c, heart, top, bottom, Darker(bottom, 0.6f), 12);
        // A hanger across the heart: the game is about clothes.
        using var hanger = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var hp = new SKPath();
        hp.MoveTo(210, 168); hp.CubicTo(210, 150, 236, 146, 236, 126); hp.CubicTo(236, 104, 196, 100, 190, 122);
        // The second MoveTo starts a new contour, so Close joins the triangle back to (210, 168)
        // and leaves the hook open. Without it the triangle would continue from the hook's tip.
        hp.MoveTo(210, 168); hp.LineTo(120, 230); hp.LineTo(300, 230); hp.Close();
        c.DrawPath(hp, hanger);
        Shine(c, 150, 130, 30, 14, -35);
        using var s1 = Star(330, 90, 26, 8, 4, 0);
        using var sp = new SKPaint { IsAntialias = true, Color = C("#FFE58A") };
        c.DrawPath(s1, sp);
        using var s2 = Star(80, 300, 18, 6, 4, 0);
        c.DrawPath(s2, sp);
    }

    static void PaintBar(SKCanvas c, int width, int height)
    {
        float r = height / 2f;
        // The path is inset by 2 and its outline is 4 wide, so the outline's outer side lands on
        // the canvas edge. Taking 2 off the radius as well keeps the ends round: at height 40 the
        // path is 36 high with radius 18, exactly half.
        using var path = RoundRect(2, 2, width - 4, height - 4, r - 2);
        Shape(c, path, C("#FFB3D4"), C("#F0609E"), C("#B23A72"), 4);
        c.Save();
        // Stripes and shine would otherwise spill past the rounded ends. The clip follows the
        // path, which is the middle of the outline, so the stripes also tint its inner half.
        // Restore below lifts the clip again.
        c.ClipPath(path);
        using var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
        // Stripes are 0.4 of the height wide and repeat every 0.9, leaving gaps of 0.5; each leans
        // right by half the height. At height 40 that is 16 wide every 36, at x -40, -4, 32 and so
        // on. Starting one height to the left lets a leaning stripe cover the left end too.
        for (float x = -height; x < width + height; x += height * 0.9f)
        {
            using var s = new SKPath();
            s.MoveTo(x, height); s.LineTo(x + height * 0.4f, height); s.LineTo(x + height * 0.9f, 0); s.LineTo(x + height * 0.5f, 0); s.Close();
            c.DrawPath(s, stripe);
        }
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) };
        // The highlight is inset by 0.6 of the end radius on both sides, and its corner radius is
        // half its height, so it is a pill. A 300 by 40 bar gets one from x 12 to 288 and y 7.2 to
        // 15.2.
        c.DrawRoundRect(r * 0.6f, height * 0.18f, width - r * 1.2f, height * 0.2f, height * 0.1f, height * 0.1f, shine);
        c.Restore();
    }

    internal static Vector2 Size(Sprite s) => new(s.rect.width, s.rect.height);
}
