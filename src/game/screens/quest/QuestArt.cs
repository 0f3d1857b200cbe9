/*
 * Paints the small Skia pictures the quest screens use and loads the gift box skeleton. Each
 * picture goes through Cached, which hands s_art a key, a pixel size and a painter. Tick, Clock
 * and Fill are called directly, while the box parts are asked for by region name: textures gives
 * GiftPart to a SkeletonTextureSource, and GiftPart picks the size and painter. The painters draw
 * in fixed pixels of their own canvas, y down, so a size and its painter must change together.
 * Sprites, rig and texture source are static state that an engine reset drops and the next use
 * builds again.
 */
using Engine;
using Engine.Skeleton;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.Quests;

/// <summary>
/// The quest screens' own pictures, painted once per run in the UI look (gradient faces, an outline of the same
/// hue at about half its lightness, a small shine), and the gift box rig with the pictures its regions name.
/// </summary>
public static class QuestArt
{
    public const string GiftBoxPath = "kit/giftbox/giftbox";
    public const string AnimIdle = "Idle";
    public const string AnimOpen = "Open";
    public const string AnimShine = "Shine";

    /// <summary>
    /// One cache serves every picture here, so keys must not clash. The region names start with
    /// "giftbox/", which keeps them apart from "tick", "clock" and the "fill-" keys.
    /// </summary>
    static readonly SpriteCache s_art = new("quest-");
    static SkeletonData? s_giftBox;
    /// <summary>
    /// Tells "not loaded yet" from "tried and got nothing", which a null s_giftBox alone cannot do.
    /// </summary>
    static bool s_giftBoxTried;
    static SkeletonTextureSource? s_textures;

    /// <summary>
    /// Runs after the field initialisers and before the first call into the class, so the reset
    /// handler is in place before a picture is cached. The handler has to clear s_giftBoxTried
    /// along with s_giftBox, or the getter would go on returning null after a reset.
    /// </summary>
    static QuestArt()
    {
        EngineRuntime.onReset += static () =>
        {
            s_art.Clear();
            s_giftBox = null;
            s_giftBoxTried = false;
            s_textures = null;
        };
    }

    /// <summary>The gift box rig; none (logged once) when its file is missing or broken.</summary>
    public static SkeletonData? giftBox
    {
        get
        {
            if (s_giftBoxTried) return s_giftBox;
            // Set before the load, so a missing asset or an unreadable rig gives null on later
            // reads without another attempt, until a reset clears the flag.
            s_giftBoxTried = true;
            var asset = Resources.Load<TextAsset>(GiftBoxPath);
            if (asset == null) return null;
            try { s_giftBox = SkeletonJson.Read(asset.bytes, "giftbox.json"); }
            catch (SkeletonDataException e) { Log.Error($"[quest] gift box rig: {e.Message}"); }
            return s_giftBox;
        }
    }

    /// <summary>Where the gift box's region names find their pictures.</summary>
    public static SkeletonTextureSource textures => s_textures ??= new SkeletonTextureSource(sprites: GiftPart);

    /// <summary>
    /// Each size leaves room for the outline: the body's rectangle ends at x 252 and half of its 6
    /// px stroke takes it to 255 of 260. A region renamed in the rig needs the same new name here,
    /// as an unknown name gets null.
    /// </summary>
    static Sprite? GiftPart(string name) => name switch
    {
        "giftbox/body" => Cached(name, 260, 196, PaintBody),
        "giftbox/lid" => Cached(name, 292, 84, PaintLid),
        "giftbox/bow" => Cached(name, 196, 132, PaintBow),
        "giftbox/inside" => Cached(name, 244, 44, PaintInside),
        "giftbox/light" => Cached(name, 440, 440, PaintLight),
        "giftbox/burst" => Cached(name, 680, 680, PaintBurst),
        "giftbox/spark" => Cached(name, 92, 92, PaintSpark),
        "giftbox/shadow" => Cached(name, 300, 56, PaintShadow),
        _ => null,
    };

    /// <summary>The claimed mark: a white tick on a mint disc.</summary>
    public static Sprite Tick() => Cached("tick", 128, 128, c =>
    {
        using var disc = new SKPath();
        disc.AddCircle(64, 64, 54);
        Shape(c, disc, C("#9BEFCB"), C("#40BF91"), C("#23775A"), 6);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 15, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var t = new SKPath();
        // With y growing downward, (56, 84) is the low corner of the tick.
        t.MoveTo(38, 66); t.LineTo(56, 84); t.LineTo(90, 46);
        c.DrawPath(t, tick);
        Shine(c, 40, 32, 12, 6);
    });

    /// <summary>A little alarm clock for the refresh countdown.</summary>
    public static Sprite Clock() => Cached("clock", 96, 96, c =>
    {
        // The bells go first so that the face covers their inner parts. Each centre is 40 px from
        // the face's centre (24 across, 32 up), less than the two radii together, 12 + 36.
        using var bell = new SKPaint { IsAntialias = true, Color = C("#E0558F") };
        c.DrawCircle(24, 20, 12, bell);
        c.DrawCircle(72, 20, 12, bell);
        using var face = new SKPath();
        face.AddCircle(48, 52, 36);
        Shape(c, face, C("#FFFFFF"), C("#FFE3EF"), C("#B03D72"), 6);
        using var hand = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = C("#5B3A5E") };
        c.DrawLine(48, 52, 48, 30, hand);
        c.DrawLine(48, 52, 64, 60, hand);
        Shine(c, 32, 34, 8, 4);
    });

    /// <summary>A bar fill from one colour at the top to another at the bottom, with a glossy band.</summary>
    public static Sprite Fill(int width, int height, string top, string bottom) => Cached($"fill-{width}x{height}-{top}-{bottom}", width, height, c =>
    {
        // The cache key holds both sizes and both colours, which is all this painter captures. A
        // new parameter that changes the look has to join the key, or two different fills could
        // share one sprite.
        using var bar = RoundRect(0, 0, width, height, height / 2f);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), new[] { C(top), C(bottom) }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(bar, paint);
        using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) };
        // For a 590 x 42 bar the band runs from about (17, 6) to (573, 18). Its corner radius,
        // 0.14 of the height, is half of its own 0.28, so the ends are fully round.
        c.DrawRoundRect(new SKRect(height * 0.4f, height * 0.14f, width - height * 0.4f, height * 0.42f), height * 0.14f, height * 0.14f, gloss);
    });

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>
    /// Fills the path with a top-to-bottom gradient, then strokes it. The stroke is centred on the
    /// path, so half of it falls outside and the canvas needs that margin; drawn last, it also
    /// covers the edge of the fill.
    /// </summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor outline, float stroke = 6f)
    {
        // Skia's Bounds takes in the control points of curves, so on the bow loops the gradient
        // spans y 0 to 70, a little more than the visible shape.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, line);
    }

    static readonly SKColor BoxOutline = C("#9A2C5E");
    static readonly SKColor RibbonOutline = C("#1F7A5C");

    static void PaintBody(SKCanvas c)
    {
        using var body = RoundRect(8, 6, 244, 184, 22);
        Shape(c, body, C("#FFB8D8"), C("#F46BA8"), BoxOutline, 6);
        c.Save();
        // Keeps the dots and the shade strip inside the rounded body. The last dot of an odd row
        // is centred at 22 + 230 + 23 = 275, beyond the 260 px canvas, and dots near the rim are
        // cut the same way.
        c.ClipPath(body);
        // Polka dots, then the ribbon band down the middle.
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 6; col++)
            c.DrawCircle(22 + col * 46 + (row % 2) * 23, 34 + row * 44, 7, dot);
        using var shade = new SKPaint { Color = new SKColor(154, 44, 94, 40) };
        c.DrawRect(8, 6, 244, 22, shade);
        // Lifted before the ribbon is drawn, because the ribbon's outline reaches 2.5 px above and
        // below the body's path and the clip would trim it.
        c.Restore();
        using var band = new SKPath();
        band.AddRect(new SKRect(102, 6, 158, 190));
        Shape(c, band, C("#A8F0D2"), C("#4CC79A"), RibbonOutline, 5);
        using var bandShine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
        c.DrawRect(110, 10, 8, 176, bandShine);
        Shine(c, 40, 44, 16, 8);
    }

    static void PaintLid(SKCanvas c)
    {
        using var lid = RoundRect(6, 6, 280, 70, 20);
        Shape(c, lid, C("#FFD0E5"), C("#FF86BB"), BoxOutline, 6);
        using var band = new SKPath();
        // Centred on x 146, half of the 292 px canvas, as the body's band is centred on 130 of
        // 260.
        band.AddRect(new SKRect(116, 6, 176, 76));
        Shape(c, band, C("#B8F5DB"), C("#55CFA2"), RibbonOutline, 5);
        using var rim = new SKPaint { Color = new SKColor(154, 44, 94, 50) };
        // Comes after the band so that the darker rim crosses the ribbon too.
        c.DrawRect(12, 60, 268, 10, rim);
        Shine(c, 40, 22, 18, 6, -10);
    }

    static void PaintBow(SKCanvas c)
    {
        // Tails hang below the knot, the loops spread above it.
        using var tailL = new SKPath();
        // The right tail mirrors these points about x 98, the middle of the canvas: 56 becomes 140
        // and 80 becomes 116. Move a point on one side and its partner must move as well.
        tailL.MoveTo(92, 46); tailL.LineTo(56, 118); tailL.LineTo(72, 112); tailL.LineTo(80, 126); tailL.LineTo(104, 50); tailL.Close();
        Shape(c, tailL, C("#7FE0BA"), C("#3DB387"), RibbonOutline, 5);
        using var tailR = new SKPath();
        tailR.MoveTo(104, 46); tailR.LineTo(140, 118); tailR.LineTo(124, 112); tailR.LineTo(116, 126); tailR.LineTo(92, 50); tailR.Close();
        Shape(c, tailR, C("#7FE0BA"), C("#3DB387"), RibbonOutline, 5);
        // The sign of side mirrors one set of curve offsets about x 98, so the outer ends land at
        // x 10 and x 186.
        foreach (int side in new[] { -1, 1 })
        {
            using var loop = new SKPath();
            float x = 98;
            loop.MoveTo(x, 44);
            loop.CubicTo(x + side * 30, 4, x + side * 94, 0, x + side * 88, 38);
            loop.CubicTo(x + side * 84, 70, x + side * 36, 66, x, 48);
            loop.Close();
            Shape(c, loop, C("#B8F5DB"), C("#4CC79A"), RibbonOutline, 5);
            using var inner = new SKPaint { IsAntialias = true, Color = new SKColor(31, 122, 92, 70) };
            c.DrawOval(x + side * 52, 36, 16, 10, inner);
        }
        // Drawn last to hide the joints: the loops meet at y 44 to 48 and the tails start at y 46
        // to 50, all within the knot's y 30 to 60.
        using var knot = RoundRect(82, 30, 32, 30, 10);
        Shape(c, knot, C("#C9F8E4"), C("#5BD3A7"), RibbonOutline, 5);
        Shine(c, 60, 20, 9, 4, -20);
    }

    static void PaintInside(SKCanvas c)
    {
        using var hole = RoundRect(4, 6, 236, 32, 16);
        Shape(c, hole, C("#8A2A5C"), C("#C4558C"), BoxOutline, 5);
        using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 190, 170) };
        c.DrawOval(122, 20, 80, 8, glow);
    }

    static void PaintLight(SKCanvas c)
    {
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(220, 300), 210,
                new[] { new SKColor(255, 255, 240, 255), new SKColor(255, 236, 160, 200), new SKColor(255, 214, 120, 0) },
                new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp),
        };
        // Centred low, where the beam starts. The circle reaches y 510, so the canvas edge at 440
        // cuts its lowest 70 px.
        c.DrawCircle(220, 300, 210, glow);
        // A soft beam rising out of the box.
        using var beam = new SKPath();
        beam.MoveTo(150, 320); beam.LineTo(60, 0); beam.LineTo(380, 0); beam.LineTo(290, 320); beam.Close();
        // The beam's alpha falls from 190 at y 320 to 0 at y 0, so it has no hard edge at the top
        // of the canvas.
        using var beamPaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 320), new SKPoint(0, 0),
                new[] { new SKColor(255, 250, 215, 190), new SKColor(255, 250, 215, 0) }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(beam, beamPaint);
    }

    static void PaintBurst(SKCanvas c)
    {
        const float cx = 340, cy = 340, r = 336;
        using var rays = new SKPath();
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            // The turn is cut into 28 equal slices and every second one becomes a ray. Ray 1
            // covers 2π/14 to 3π/14, about 25.7 to 38.6 degrees, and the next slice stays empty.
            float a0 = (i * 2f) * MathF.PI / count, a1 = (i * 2f + 1f) * MathF.PI / count;
            rays.MoveTo(cx, cy);
            rays.LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
            rays.LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            rays.Close();
        }
        // The colour is solid out to 0.12 of the radius, about 40 px, and fully clear at the rim,
        // so the straight outer edges of the rays hardly show.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                new[] { new SKColor(255, 236, 150, 255), new SKColor(255, 170, 205, 210), new SKColor(255, 170, 205, 0) },
                new[] { 0.12f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(rays, paint);
    }

    static void PaintSpark(SKCanvas c)
    {
        using var star = Star(46, 46, 43, 13, 4);
        Shape(c, star, C("#FFFFFF"), C("#FFE27A"), C("#E0A21E"), 3);
    }

    static void PaintShadow(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(150, 28), 150,
                new[] { new SKColor(91, 30, 70, 90), new SKColor(91, 30, 70, 0) }, SKShaderTileMode.Clamp),
        };
        c.Save();
        // Squashes about the circle's own centre, so a radius of 150 becomes 28 in height and
        // fills the 300 x 56 canvas. The gradient is squashed with it and still fades out exactly
        // at the rim.
        c.Scale(1f, 56f / 300f, 150, 28);
        c.DrawCircle(150, 28, 150, paint);
        c.Restore();
    }
}
