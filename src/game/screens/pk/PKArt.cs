/*
 * Draws the battle's pictures with SkiaSharp and hands them out as sprites. A public method turns
 * its arguments into a key, then passes the key, a pixel size and a paint callback to Cached,
 * which forwards them to the one shared SpriteCache. Simple pictures are drawn in the callback
 * itself, larger ones in a Paint method that layers its shapes from back to front. Shape,
 * Gradient, Beam, Bokeh, Sparkles and Floor are the local brushes, while outlines such as Star and
 * Heart and the colour helpers come from PaintKit. Coordinates are plain pixels, so a painter's
 * numbers have to agree with the size given beside its key.
 */
using Engine;
using Game.Art;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.PK;

/// <summary>
/// The pictures of the PK battle, the result screen and the ranking popup, painted once per run in the game's
/// look: soft gradients, darker outlines of the same hue, a white shine.
/// </summary>
public static class PKArt
{
    /// <summary>
    /// One cache serves the whole class, so a key has to be unique across its methods and must name
    /// each argument that changes the picture. Otherwise two different pictures would ask for the
    /// same entry.
    /// </summary>
    static readonly SpriteCache s_art = new("pk-");

    /// <summary>Avatar palettes (hair, hair shade, backdrop, bow), one per ladder avatar index.</summary>
    static readonly (string hair, string shade, string back, string bow)[] s_avatarPalettes =
    {
        ("#B07A5A", "#7A4A34", "#FFE1EE", "#FF7EB6"),
        ("#F5D37A", "#C99A3A", "#E3F4FF", "#7EB6FF"),
        ("#7A5AC8", "#4E3690", "#F1E8FF", "#FFB0D8"),
        ("#E86A8A", "#A83A5A", "#FFF0E0", "#FFD36A"),
        ("#3A3450", "#1E1A30", "#E6FAEF", "#5FD3A8"),
        ("#7FD4E8", "#3F98B0", "#FFF7E0", "#FF9CC8"),
        ("#C8744A", "#8A4A2A", "#F6ECFF", "#B9A4F2"),
        ("#FFB0D0", "#D06A98", "#EAF6FF", "#FFE58A"),
    };

    /// <summary>
    /// Taken from the palette table, so a new row widens the range Avatar accepts with no other
    /// change. Eight rows give indices 0 to 7.
    /// </summary>
    public static int avatarCount => s_avatarPalettes.Length;

    /// <summary>An avatar picture; an index outside the set takes the nearest one.</summary>
    public static Sprite Avatar(int index)
    {
        // Clamped before the key is built, so out-of-range indices share the entry of the nearest
        // avatar: 12 becomes 7 and asks for "avatar-7", -3 becomes 0. PaintAvatar indexes the
        // table without a check and relies on this.
        int i = Math.Clamp(index, 0, avatarCount - 1);
        return Cached("avatar-" + i, 160, 160, c => PaintAvatar(c, i));
    }

    /// <summary>The battle arena: the rival's pink stage above, the player's lavender stage below, a glowing slash between.</summary>
    public static Sprite BattleBackground() => Cached("pk-bg", 540, 960, PaintBattle);

    /// <summary>The intro's two halves of colour sweeping in.</summary>
    public static Sprite IntroHalf(bool top) => Cached("pk-intro-" + top, 540, 480, c => PaintIntroHalf(c, top, 540, 480));

    /// <summary>A half for the wide screen, painted at its own shape so the stripes keep their slant.</summary>
    public static Sprite IntroHalfWide(bool top) => Cached("pk-intro-wide-" + top, 960, 270, c => PaintIntroHalf(c, top, 960, 270));

    /// <summary>
    /// The bool is written into the key as "True" or "False", which keeps the two outcomes apart as
    /// "pk-result-True" and "pk-result-False".
    /// </summary>
    public static Sprite ResultBackground(bool win) => Cached("pk-result-" + win, 540, 960, c => PaintResult(c, win));

    /// <summary>A starburst behind "VS" and the compliment words (white, to be tinted).</summary>
    public static Sprite Burst(int points) => Cached("burst-" + points, 256, 256, c =>
    {
        // The white star goes down first and the grey line follows a second star whose two radii
        // are 6 smaller. At a tip the 6 wide line reaches 118 + 3 = 121, so 3 pixels of white stay
        // outside it.
        using var p = Star(128, 128, 124, 92, points, -90);
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(p, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(170, 170, 170), StrokeJoin = SKStrokeJoin.Round };
        using var inner = Star(128, 128, 118, 86, points, -90);
        c.DrawPath(inner, line);
    });

    /// <summary>Compliment badges: a star, a heart and a cloud, and the crowned bonus burst.</summary>
    public static Sprite Badge(int kind) => Cached("badge-" + kind, 256, 256, c => PaintBadge(c, kind));

    /// <summary>A vertical bar's fill, painted at its shown size so the rounded ends keep their shape.</summary>
    public static Sprite BarFill(int width, int height, bool player) =>
        Cached($"pk-bar-{width}x{height}-{player}", width, height, c =>
        {
            // The 2 pixel inset leaves room for the smoothed edge, and a radius of half the inner
            // width turns the ends into half circles. A width of 44 gives a body 40 wide with
            // radius 20. This expects a bar taller than it is wide.
            using var path = RoundRect(2, 2, width - 4, height - 4, (width - 4) / 2f);
            Shape(c, path, player ? C("#B59BFF") : C("#FF9CC8"), player ? C("#6E54D8") : C("#E0407E"), null, 0.01f, vertical: true);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
            // The gloss covers 22% to 42% of the width, and its radius is half of that 20%, so its
            // ends are round too. At width 50 it runs from x 11 to 21 with radius 5. The 10 pixel
            // gaps above and below need a height over 20.
            c.DrawRoundRect(new SKRect(width * 0.22f, 10, width * 0.42f, height - 10), width * 0.1f, width * 0.1f, shine);
        });

    /// <summary>
    /// The colours are hex strings and go into the key with the size, so each pair of colours at
    /// each size has its own entry.
    /// </summary>
    public static Sprite HorizontalFill(int width, int height, string top, string bottom) =>
        Cached($"hfill-{width}x{height}-{top}{bottom}", width, height, c =>
        {
            // Here the radius comes from the height, since the round ends sit left and right. This
            // expects a bar wider than it is tall.
            using var path = RoundRect(1, 1, width - 2, height - 2, (height - 2) / 2f);
            Shape(c, path, C(top), C(bottom), null, 0.01f);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) };
            // A thin gloss along the upper part, from 16% to 38% of the height. It starts and
            // stops 10 pixels from the ends, so the width has to exceed 20.
            c.DrawRoundRect(new SKRect(10, height * 0.16f, width - 10, height * 0.38f), height * 0.1f, height * 0.1f, shine);
        });

    /// <summary>The glowing head of a point trail.</summary>
    public static Sprite Sparkle() => Cached("sparkle", 128, 128, c =>
    {
        // The gradient's radius equals the circle's, so the alpha is down to 0 exactly at the rim
        // and no hard edge shows. Most of the drop happens early: at 0.35 * 60 = 21 pixels the
        // alpha is already 120.
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 60,
            new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp) };
        c.DrawCircle(64, 64, 60, glow);
        using var star = Star(64, 64, 46, 10, 4, -90);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawPath(star, white);
    });

    /// <summary>A ring that bursts where a trail starts and lands.</summary>
    public static Sprite RingBurst() => Cached("ring-burst", 128, 128, c =>
    {
        // The stroke is centred on the radius, so the ring covers 49.5 to 58.5 and stays inside
        // the 64 pixels from centre to edge. A larger radius or stroke soon gets cut off.
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = SKColors.White };
        c.DrawCircle(64, 64, 54, p);
        using var dots = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (int i = 0; i < 8; i++)
        {
            // Eight dots at steps of 45 degrees. They reach out to 38 + 5 = 43, which leaves a gap
            // of 6.5 before the ring's inner edge.
            float a = i * MathF.PI / 4;
            c.DrawCircle(64 + 38 * MathF.Cos(a), 64 + 38 * MathF.Sin(a), 5, dots);
        }
    });

    /// <summary>The down-pointing marker of the multiplier bar.</summary>
    public static Sprite Indicator() => Cached("indicator", 96, 120, c =>
    {
        using var p = new SKPath();
        // The outline mirrors around x 48, so the tip marks the sprite's horizontal centre. The
        // tip's curve bottoms out at y 112.5, and half the 7 pixel outline brings it to 116 of the
        // 120 available.
        p.MoveTo(10, 14); p.CubicTo(10, 4, 86, 4, 86, 14); p.LineTo(52, 108); p.CubicTo(50, 114, 46, 114, 44, 108); p.Close();
        Shape(c, p, C("#FFFFFF"), C("#FFD3E6"), C("#9A2C5E"), 7);
        Shine(c, 34, 22, 14, 5, 0);
    });

    /// <summary>A ribbon banner for titles (white, to be tinted), with folded tails.</summary>
    public static Sprite Ribbon() => Cached("ribbon", 512, 160, c =>
    {
        using var tails = new SKPath();
        // The tails are painted before the band, which starts at x 60 and so hides their inner
        // ends up to x 90. The second tail mirrors the first around x 256, as in 6 and 506 or 36
        // and 476; move both together.
        tails.MoveTo(6, 50); tails.LineTo(90, 50); tails.LineTo(90, 140); tails.LineTo(6, 140); tails.LineTo(36, 95); tails.Close();
        tails.MoveTo(506, 50); tails.LineTo(422, 50); tails.LineTo(422, 140); tails.LineTo(506, 140); tails.LineTo(476, 95); tails.Close();
        Shape(c, tails, new SKColor(215, 215, 215), new SKColor(180, 180, 180), new SKColor(110, 110, 110), 6);
        using var band = new SKPath();
        // Both long edges bow upward by the same amount, so the band keeps a height of 94
        // throughout: 24 to 118 at the sides, 12 to 106 in the middle.
        band.MoveTo(60, 24); band.QuadTo(256, 0, 452, 24); band.LineTo(452, 118); band.QuadTo(256, 94, 60, 118); band.Close();
        Shape(c, band, new SKColor(255, 255, 255), new SKColor(225, 225, 225), new SKColor(120, 120, 120), 6);
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 220), StrokeCap = SKStrokeCap.Round };
        using var s = new SKPath();
        s.MoveTo(80, 36); s.QuadTo(256, 14, 432, 36);
        c.DrawPath(s, shine);
    });

    /// <summary>A confetti piece (white, to be tinted): 0 strip, 1 dot, 2 star, 3 heart.</summary>
    public static Sprite Confetti(int kind) => Cached("confetti-" + kind, 48, 48, c =>
    {
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // A kind past 2 falls through to the heart, though it still gets its own key: kind 7 would
        // paint a second heart as "confetti-7".
        switch (kind)
        {
            case 0: c.DrawRoundRect(new SKRect(8, 16, 40, 32), 4, 4, white); break;
            case 1: c.DrawCircle(24, 24, 14, white); break;
            // The braces are required, because C# does not allow a using declaration directly
            // inside a switch section.
            case 2: { using var s = Star(24, 25, 22, 9); c.DrawPath(s, white); break; }
            default: { using var h = Heart(24, 24, 14); c.DrawPath(h, white); break; }
        }
    });

    /// <summary>Reaction pictures of the comment feed: heart, star, laugh, fire.</summary>
    public static Sprite Reaction(int kind) => Cached("reaction-" + kind, 96, 96, c => PaintReaction(c, kind));

    /// <summary>
    /// Kinds run from 0 to 3, and PaintReaction draws 3 in its default branch. A new reaction needs
    /// a case there as well as a higher count here.
    /// </summary>
    public const int ReactionCount = 4;

    /// <summary>The milestone gift, shut or opened.</summary>
    public static Sprite Gift(bool opened) => Cached("gift-" + opened, 160, 160, c => PaintGift(c, opened));

    /// <summary>A pointing hand, for the plus button's hint.</summary>
    public static Sprite Hand() => Cached("hand", 128, 160, c =>
    {
        // One closed outline, beginning at the raised finger. The fingertip peaks at about x 56, y
        // 5, left of the sprite's centre at x 64, which matters when the hand is placed to point
        // at something.
        using var hand = new SKPath();
        hand.MoveTo(46, 14); hand.CubicTo(46, 2, 66, 2, 66, 14); hand.LineTo(66, 66);
        hand.CubicTo(74, 58, 88, 60, 90, 72); hand.CubicTo(98, 66, 110, 70, 110, 82); hand.CubicTo(118, 80, 124, 88, 122, 98);
        hand.LineTo(116, 126); hand.CubicTo(112, 146, 96, 154, 76, 154); hand.LineTo(62, 154); hand.CubicTo(46, 154, 36, 146, 28, 132);
        hand.LineTo(8, 98); hand.CubicTo(2, 86, 16, 78, 26, 86); hand.LineTo(46, 104); hand.Close();
        Shape(c, hand, C("#FFF6F0"), C("#FFD9C4"), C("#A8644A"), 6);
        Shine(c, 52, 22, 5, 9, 0);
    });

    /// <summary>A hanger card for a gift costume (tinted with the item's colour).</summary>
    public static Sprite Hanger() => Cached("hanger", 160, 160, c =>
    {
        using var hook = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = new SKColor(120, 120, 120) };
        using var h = new SKPath();
        // The hook is an open line that is only stroked. It starts at (80, 44), on the dress's top
        // edge, and is drawn first so that the dress covers the joint.
        h.MoveTo(80, 44); h.CubicTo(80, 30, 98, 28, 98, 16); h.CubicTo(98, 4, 72, 2, 68, 16);
        c.DrawPath(h, hook);
        using var dress = new SKPath();
        dress.MoveTo(60, 44); dress.LineTo(100, 44); dress.LineTo(108, 76); dress.CubicTo(134, 112, 144, 132, 146, 150);
        dress.LineTo(14, 150); dress.CubicTo(16, 132, 26, 112, 52, 76); dress.Close();
        Shape(c, dress, new SKColor(255, 255, 255), new SKColor(215, 215, 215), new SKColor(110, 110, 110));
        using var dots = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
        foreach (var (x, y) in new[] { (50f, 116f), (80f, 100f), (110f, 118f), (66f, 138f), (96f, 138f) })
            c.DrawCircle(x, y, 5, dots);
    });

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>
    /// Fills the path with a two-colour gradient spanning its bounds, then strokes the outline over
    /// the fill. A null outline takes a darker tone of the bottom colour. Half the stroke falls
    /// outside the path, so a stroke of 9 needs 4.5 pixels of free margin. The path still belongs
    /// to the caller, who disposes it.
    /// </summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor? outline = null, float stroke = 7f, bool vertical = true)
    {
        // Bounds counts the control points of curves, not just the visible edge. The ribbon's band
        // shows from y 12, but its gradient starts at y 0, where the control point lies. Moving a
        // control point therefore shifts the shading as well.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), vertical ? new SKPoint(b.Left, b.Bottom) : new SKPoint(b.Right, b.Top),
                new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        // Callers pass 0.01f to ask for no outline. Without this return Skia would still draw such
        // a stroke as a faint hairline.
        if (stroke < 0.1f) return;
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline ?? Darker(bottom),
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Fills a rectangle from top to bottom. Stops are fractions of the rectangle's height and go
    /// in rising order: 0.45 on a rectangle 960 tall lies at y 432.
    /// </summary>
    static void Gradient(SKCanvas c, SKRect r, params (float at, string hex)[] stops)
    {
        using var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                stops.Select(s => C(s.hex)).ToArray(), stops.Select(s => s.at).ToArray(), SKShaderTileMode.Clamp),
        };
        c.DrawRect(r, p);
    }

    /// <summary>
    /// Draws a light beam that starts at (x, y) and fades to nothing at its far end. Angle 0 points
    /// down and a positive angle swings the end to the left: from (420, -20) at 18 degrees, a
    /// length of 560 ends near (247, 513). An angle around 180 points up.
    /// </summary>
    static void Beam(SKCanvas c, float x, float y, float angle, float length, float width, SKColor color)
    {
        // Save and Restore enclose the move and the turn, so that whatever is painted next is back
        // in plain canvas coordinates.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, length), new[] { color, color.WithAlpha(0) }, SKShaderTileMode.Clamp),
        };
        using var path = new SKPath();
        // In the turned frame the beam is a trapezoid, 24% of the width at its source and the full
        // width at its end. A width of 260 opens from about 62 to 260.
        path.MoveTo(-width * 0.12f, 0); path.LineTo(width * 0.12f, 0); path.LineTo(width / 2, length); path.LineTo(-width / 2, length); path.Close();
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// Scatters soft dots with radii from 4 to just under 20. The seed fixes their places, and each
    /// dot takes three random numbers in the order x, y, radius, so an extra draw or a swapped
    /// order moves the dots. Only centres are kept inside the area; a dot may spill over its
    /// border.
    /// </summary>
    static void Bokeh(SKCanvas c, int seed, int count, SKRect area, SKColor color)
    {
        var rnd = new Random(seed);
        using var p = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            float r = 4 + (float)rnd.NextDouble() * 16;
            // The gradient is placed in canvas coordinates, so each dot needs a shader centred on
            // itself. The radius matches the circle's, which lets the colour fade out at the rim.
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { color, color.WithAlpha(0) }, SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>
    /// Scatters small four-pointed stars, with tips 5 to just under 11 pixels long, at places fixed
    /// by the seed. As in Bokeh, the order of the random draws is part of the picture.
    /// </summary>
    static void Sparkles(SKCanvas c, int seed, int count, SKRect area, byte alpha)
    {
        var rnd = new Random(seed);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, alpha) };
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            using var s = Star(x, y, 5 + (float)rnd.NextDouble() * 6, 1.8f, 4, 0);
            c.DrawPath(s, p);
        }
    }

    /// <summary>
    /// Paints a round stage seen at an angle, with (cx, cy) the middle of its upper face. The order
    /// matters: the halo lies behind, then the rim, the face over it, and the ring on top.
    /// </summary>
    static void Floor(SKCanvas c, float cx, float cy, float rx, float ry, SKColor top, SKColor rim)
    {
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), rx * 1.3f,
            new[] { new SKColor(255, 255, 255, 140), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawOval(cx, cy, rx * 1.3f, ry * 1.6f, glow);
        using var edge = new SKPaint { IsAntialias = true, Color = rim };
        // The rim is the same oval moved 6 pixels down. The face covers the rest of it, and the
        // strip left showing below gives the stage its thickness.
        c.DrawOval(cx, cy + 6, rx, ry, edge);
        using var face = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy - ry * 0.3f), rx,
            new[] { new SKColor(255, 255, 255), top }, SKShaderTileMode.Clamp) };
        c.DrawOval(cx, cy, rx, ry, face);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
        c.DrawOval(cx, cy, rx * 0.72f, ry * 0.66f, ring);
    }

    static void PaintBattle(SKCanvas c)
    {
        // Rival's half (top) pink, player's half (bottom) lavender, split by a slanted band.
        Gradient(c, new SKRect(0, 0, 540, 960), (0f, "#FF9CC8"), (0.45f, "#FFD6E8"), (0.55f, "#E4DAFF"), (1f, "#9F8BEA"));
        using (var top = new SKPath())
        {
            // The lower edge runs from (0, 530) to (540, 430) and is the seam between the halves.
            // The bright line further down repeats these two points, so a change of slant has to
            // be made in both.
            top.MoveTo(0, 0); top.LineTo(540, 0); top.LineTo(540, 430); top.LineTo(0, 530); top.Close();
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 530),
                new[] { C("#FF7EB6"), C("#FFC3DD") }, SKShaderTileMode.Clamp) };
            c.DrawPath(top, p);
        }
        Beam(c, 420, -20, 18, 560, 260, new SKColor(255, 255, 255, 90));
        Beam(c, 300, -20, -12, 520, 200, new SKColor(255, 240, 250, 70));
        // The player's beams start below the canvas at y 980 and are turned about half a circle to
        // shine upward, answering the two that come down from above the top edge.
        Beam(c, 120, 980, 180 + 16, 560, 260, new SKColor(255, 255, 255, 80));
        Beam(c, 260, 980, 180 - 14, 520, 200, new SKColor(240, 236, 255, 60));
        Bokeh(c, 3, 26, new SKRect(0, 0, 540, 420), new SKColor(255, 255, 255, 120));
        Bokeh(c, 7, 26, new SKRect(0, 560, 540, 960), new SKColor(255, 255, 255, 110));
        // The glowing slash between the halves.
        using (var band = new SKPath())
        {
            band.MoveTo(0, 520); band.LineTo(540, 420); band.LineTo(540, 446); band.LineTo(0, 546); band.Close();
            using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
            c.DrawPath(band, glow);
            using var white = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 230) };
            using var thin = new SKPath();
            thin.MoveTo(0, 530); thin.LineTo(540, 430); thin.LineTo(540, 437); thin.LineTo(0, 537); thin.Close();
            c.DrawPath(thin, white);
        }
        Sparkles(c, 11, 22, new SKRect(10, 380, 530, 600), 230);
        // Both stages keep clear of the seam. At x 380 the seam is near y 460, while this stage's
        // rim ends at 402 + 6 + 28 = 436.
        Floor(c, 380, 402, 130, 28, C("#FFC3DD"), C("#E0558F"));
        Floor(c, 165, 742, 140, 30, C("#D8CCFF"), C("#8C74D6"));
    }

    /// <summary>
    /// Fills one half, whose slanted side is the seam. Both halves slope equally, so they close
    /// without a gap once they overlap by the slant, which is 40 pixels at height 480. The given w
    /// and h have to match the sprite's size.
    /// </summary>
    static void PaintIntroHalf(SKCanvas c, bool top, float w, float h)
    {
        // The seam slants by a twelfth of the height, rising to the right.
        float slant = h / 12f;
        using var p = new SKPath();
        if (top) { p.MoveTo(0, 0); p.LineTo(w, 0); p.LineTo(w, h - slant); p.LineTo(0, h); p.Close(); }
        else { p.MoveTo(0, slant); p.LineTo(w, 0); p.LineTo(w, h); p.LineTo(0, h); p.Close(); }
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
            top ? new[] { C("#FF5FA2"), C("#FFA3CB") } : new[] { C("#A48BFF"), C("#6A50D8") }, SKShaderTileMode.Clamp) };
        c.DrawPath(p, fill);
        c.Save();
        // The clip cuts the stripes and sparkles off at the seam. It is lifted again before the
        // white edge is drawn.
        c.ClipPath(p, antialias: true);
        using var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 34) };
        // Scales the stripes' sideways shift with the height to keep their angle: 200 pixels at
        // height 480, 112.5 at height 270.
        float lean = h * 200f / 480f;
        // A stripe's foot lies further left than its head by the lean, so the loop has to run past
        // the right side by that much to fill the lower right corner. At 540 by 480, x goes from
        // -360 to 780.
        for (float x = -360; x < w + lean + 60; x += 60)
        {
            using var s = new SKPath();
            s.MoveTo(x, 0); s.LineTo(x + 26, 0); s.LineTo(x + 26 - lean, h); s.LineTo(x - lean, h); s.Close();
            c.DrawPath(s, stripe);
        }
        Sparkles(c, top ? 5 : 9, 18, new SKRect(0, 0, w, h), 200);
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(255, 255, 255, 230) };
        using var e = new SKPath();
        // The line is moved inward by 4, half its stroke of 8, so that its full thickness lies on
        // the coloured side of the seam.
        if (top) { e.MoveTo(0, h - 4); e.LineTo(w, h - slant - 4); } else { e.MoveTo(0, slant + 4); e.LineTo(w, 4); }
        c.DrawPath(e, edge);
    }

    static void PaintResult(SKCanvas c, bool win)
    {
        if (win) Gradient(c, new SKRect(0, 0, 540, 960), (0f, "#FFB3D4"), (0.5f, "#FFE3C2"), (1f, "#FFC8DE"));
        else Gradient(c, new SKRect(0, 0, 540, 960), (0f, "#A9B8F0"), (0.5f, "#DCD6F7"), (1f, "#B9A4F2"));
        // Sun rays from behind the character.
        var centre = new SKPoint(270, 400);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)(win ? 70 : 45)) };
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays of 11.25 degrees with gaps of the same width. The length of 900 takes
            // them past the farthest corner, which is about 622 pixels from the centre.
            float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 32;
            using var p = new SKPath();
            p.MoveTo(centre);
            p.LineTo(centre.X + 900 * MathF.Cos(a0), centre.Y + 900 * MathF.Sin(a0));
            p.LineTo(centre.X + 900 * MathF.Cos(a1), centre.Y + 900 * MathF.Sin(a1));
            p.Close();
            c.DrawPath(p, ray);
        }
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(centre, 260,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp) };
        c.DrawCircle(centre, 260, glow);
        // Each outcome has its own seeds, so the dots and sparkles are arranged differently, and a
        // win gets 28 sparkles against 12.
        Bokeh(c, win ? 21 : 23, 30, new SKRect(0, 0, 540, 960), new SKColor(255, 255, 255, 110));
        Sparkles(c, win ? 31 : 33, win ? 28 : 12, new SKRect(0, 80, 540, 700), 220);
        Floor(c, 270, 566, 170, 36, win ? C("#FFE2C0") : C("#D8CCFF"), win ? C("#E08A5A") : C("#8C74D6"));
    }

    static void PaintBadge(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0:
            {
                using var s = Star(128, 134, 118, 58);
                Shape(c, s, C("#FFF3A8"), C("#FFB52E"), C("#A8641A"), 9);
                Shine(c, 92, 78, 22, 10);
                break;
            }
            case 1:
            {
                using var h = Heart(128, 136, 84);
                Shape(c, h, C("#FFC2DD"), C("#FF4D8E"), C("#9A2C5E"), 9);
                Shine(c, 82, 92, 22, 11);
                break;
            }
            case 2:
            {
                using var cloud = new SKPath();
                cloud.AddCircle(84, 140, 56); cloud.AddCircle(140, 104, 64); cloud.AddCircle(184, 146, 52); cloud.AddRoundRect(new SKRect(40, 140, 224, 196), 40, 40);
                // Simplify melts the overlapping circles and the base into one outline; otherwise
                // Shape would also stroke the arcs inside the cloud. It may return null, and then
                // a copy is used rather than the cloud itself, so the two using declarations never
                // dispose the same path.
                using var simple = cloud.Simplify() ?? new SKPath(cloud);
                Shape(c, simple, C("#D8F4FF"), C("#6FC0F0"), C("#2F6E98"), 9);
                Shine(c, 110, 76, 22, 10);
                break;
            }
            default:
            {
                using var burst = Star(128, 136, 120, 84, 14, -90);
                Shape(c, burst, C("#FFF6C8"), C("#FF8A3A"), C("#A8441A"), 9);
                using var crown = new SKPath();
                crown.MoveTo(70, 70); crown.LineTo(96, 96); crown.LineTo(128, 44); crown.LineTo(160, 96); crown.LineTo(186, 70); crown.LineTo(176, 124); crown.LineTo(80, 124); crown.Close();
                Shape(c, crown, C("#FFF3A8"), C("#FFC52E"), C("#A8641A"), 6);
                Shine(c, 96, 84, 12, 6);
                break;
            }
        }
    }

    static void PaintReaction(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 0: { using var h = Heart(48, 50, 32); Shape(c, h, C("#FFA3C8"), C("#FF3D7F"), C("#9A2C5E"), 5); Shine(c, 32, 34, 8, 4); break; }
            case 1: { using var s = Star(48, 52, 42, 19); Shape(c, s, C("#FFF3A8"), C("#FFB52E"), C("#A8641A"), 5); Shine(c, 36, 36, 8, 4); break; }
            case 2:
            {
                using var face = new SKPath();
                face.AddCircle(48, 48, 40);
                Shape(c, face, C("#FFEFA0"), C("#FFC52E"), C("#A8641A"), 5);
                using var eye = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = C("#6E3A1A") };
                using var e = new SKPath();
                // Both eyes share one path: the second MoveTo lifts the pen, so no line joins
                // them.
                e.MoveTo(28, 42); e.QuadTo(35, 32, 42, 42); e.MoveTo(54, 42); e.QuadTo(61, 32, 68, 42);
                c.DrawPath(e, eye);
                using var mouth = new SKPath();
                mouth.MoveTo(28, 54); mouth.QuadTo(48, 84, 68, 54); mouth.Close();
                using var m = new SKPaint { IsAntialias = true, Color = C("#9A2C3E") };
                c.DrawPath(mouth, m);
                break;
            }
            default:
            {
                using var f = new SKPath();
                f.MoveTo(48, 6); f.CubicTo(60, 30, 84, 40, 80, 64); f.CubicTo(78, 84, 62, 92, 48, 92); f.CubicTo(30, 92, 14, 82, 16, 62);
                f.CubicTo(18, 46, 30, 40, 32, 26); f.CubicTo(40, 36, 42, 44, 42, 50); f.CubicTo(50, 38, 52, 22, 48, 6); f.Close();
                Shape(c, f, C("#FFE07A"), C("#FF5A2E"), C("#A8301A"), 5);
                using var inner = new SKPath();
                inner.MoveTo(48, 50); inner.CubicTo(58, 62, 64, 70, 60, 80); inner.CubicTo(56, 88, 40, 88, 36, 80); inner.CubicTo(32, 70, 44, 64, 48, 50); inner.Close();
                Shape(c, inner, C("#FFFBD0"), C("#FFD36A"), C("#FFB52E"), 0.01f);
                break;
            }
        }
    }

    static void PaintGift(SKCanvas c, bool opened)
    {
        if (opened)
        {
            // Painted before the box, so the light seems to come from behind and inside it.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(80, 70), 76,
                new[] { new SKColor(255, 246, 200, 230), new SKColor(255, 246, 200, 0) }, SKShaderTileMode.Clamp) };
            c.DrawCircle(80, 70, 76, glow);
        }
        using var box = RoundRect(24, 70, 112, 80, 12);
        Shape(c, box, opened ? C("#FFE0A8") : C("#FFB3D4"), opened ? C("#F3A827") : C("#F0609E"), null, 6);
        using var ribbonV = new SKPaint { IsAntialias = true, Color = opened ? C("#FF7EB6") : C("#FFE58A") };
        c.DrawRect(70, 72, 20, 76, ribbonV);
        c.Save();
        // Lid, ribbon piece and bow are drawn at their shut position, and this moves them as one:
        // tilted 14 degrees counter-clockwise around (80, 62), which ends up at (74, 36). The
        // Restore after the bow keeps the sparkles and the shine on the box upright.
        if (opened) { c.Translate(-6, -26); c.RotateDegrees(-14, 80, 62); }
        using var lid = RoundRect(16, 52, 128, 28, 10);
        Shape(c, lid, opened ? C("#FFE9B8") : C("#FFC8DE"), opened ? C("#FFC24A") : C("#FF7EB6"), null, 6);
        c.DrawRect(70, 53, 20, 26, ribbonV);
        using var bow = new SKPath();
        bow.MoveTo(80, 52); bow.CubicTo(50, 20, 36, 48, 56, 56); bow.Close();
        bow.MoveTo(80, 52); bow.CubicTo(110, 20, 124, 48, 104, 56); bow.Close();
        Shape(c, bow, opened ? C("#FFB3D4") : C("#FFF3A8"), opened ? C("#FF4D8E") : C("#FFC52E"), null, 5);
        c.Restore();
        if (opened) Sparkles(c, 41, 6, new SKRect(20, 0, 140, 60), 255);
        Shine(c, 44, 88, 10, 5);
    }

    /// <summary>
    /// Paints the portrait from back to front: backdrop, back hair, body, face, fringe, then the
    /// features. The index must be a valid row of the palette table, which Avatar ensures.
    /// </summary>
    static void PaintAvatar(SKCanvas c, int index)
    {
        var (hairHex, shadeHex, backHex, bowHex) = s_avatarPalettes[index];
        SKColor hair = C(hairHex), shade = C(shadeHex);
        using var back = new SKPath();
        back.AddCircle(80, 80, 76);
        Shape(c, back, C(backHex), Darker(C(backHex), 0.9f), null, 0.01f);
        c.Save();
        // The back hair reaches y 168 and the body y 200, both beyond the backdrop. Clipping to
        // the disc trims them to a round portrait.
        c.ClipPath(back, antialias: true);
        using var hairBack = RoundRect(24, 38, 112, 130, 52);
        Shape(c, hairBack, hair, shade, Darker(shade, 0.7f), 5);
        using var body = new SKPath();
        body.AddOval(new SKRect(34, 126, 126, 200));
        Shape(c, body, C(bowHex), Darker(C(bowHex), 0.8f), null, 5);
        using var face = new SKPath();
        face.AddCircle(80, 86, 44);
        Shape(c, face, C("#FFF1EA"), C("#FFDCC8"), C("#B07A60"), 5);
        using var fringe = new SKPath();
        // Even indices get a parted fringe and odd ones a swept fringe, so neighbouring avatars
        // differ in shape as well as in colour.
        bool bangs = index % 2 == 0;
        fringe.MoveTo(34, 84);
        fringe.CubicTo(28, 28, 132, 28, 126, 84);
        if (bangs) { fringe.CubicTo(112, 60, 96, 64, 86, 54); fringe.CubicTo(72, 68, 50, 64, 34, 84); }
        else { fringe.CubicTo(104, 70, 70, 54, 58, 50); fringe.CubicTo(54, 66, 44, 72, 34, 84); }
        fringe.Close();
        Shape(c, fringe, hair, shade, Darker(shade, 0.7f), 5);
        c.Restore();
        using var eye = new SKPaint { IsAntialias = true, Color = C("#5B3A5E") };
        c.DrawOval(64, 96, 6, 8, eye);
        c.DrawOval(96, 96, 6, 8, eye);
        using var hi = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(66, 93, 2.5f, hi);
        c.DrawCircle(98, 93, 2.5f, hi);
        using var blush = new SKPaint { IsAntialias = true, Color = new SKColor(255, 126, 182, 110) };
        c.DrawOval(54, 110, 8, 5, blush);
        c.DrawOval(106, 110, 8, 5, blush);
        using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = C("#9A2C5E") };
        using var m = new SKPath();
        m.MoveTo(74, 114); m.QuadTo(80, 120, 86, 114);
        c.DrawPath(m, mouth);
        // Indices 0, 3 and 6 wear the bow on the right at x 118, the others on the left at x 42,
        // its mirror image around the centre at 80.
        using var bow = Heart(index % 3 == 0 ? 118 : 42, 46, 14);
        Shape(c, bow, Darker(C(bowHex), 1f), Darker(C(bowHex), 0.8f), Darker(C(bowHex), 0.5f), 4);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White };
        // Drawn last, covering radii 71 to 77. That hides the edge of the disc at radius 76, where
        // the hair and body were cut off.
        c.DrawCircle(80, 80, 74, rim);
    }
}
