/*
 * Paints the gacha pictures in code with Skia and hands them out as named, cached sprites. Callers
 * reach a picture through Get, directly or through a helper that builds the name, and the skeleton
 * texture source resolves through Get as well. On a cache miss Make reads the name, picks a
 * painter and a canvas size, and Paint turns the painter's pixels into a sprite. The painters draw
 * back to front in fixed coordinates, so the order of their calls is the layering. Rig data and
 * the texture source are created on first use, and an engine reset drops them together with the
 * sprites.
 */
using Engine;
using Engine.Skeleton;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.Gacha;

/// <summary>
/// The pictures of the gacha machine and its capsules, painted once per run in the game's look: soft gradients,
/// an outline of the same hue at the items' weight, a white shine and the shared plum shadow. The two rigs
/// (kit/gacha/machine.json and ball.json) name these pictures as region attachments "gacha/…".
/// </summary>
public static class GachaArt
{
    public const string MachineFile = "kit/gacha/machine.json";
    public const string BallFile = "kit/gacha/ball.json";
    /// <summary>
    /// Default outline width in pixels. A stroke is centred on its path, so 3 of the 6 pixels fall
    /// outside the shape and the painters leave room for them at the canvas edge.
    /// </summary>
    const float Stroke = 6f;

    /// <summary>
    /// Keyed by the full name, "gacha/" included. A null value records a name that has no picture,
    /// so it is not worked out again. The dictionary is also the lock that guards it.
    /// </summary>
    static readonly Dictionary<string, Sprite?> s_cache = new(StringComparer.Ordinal);
    static SkeletonData? s_machine, s_ball;
    static SkeletonTextureSource? s_textures;

    static GachaArt()
    {
        // Runs once for the process, so there is a single subscription. After a reset the next
        // access reads the rigs and paints again, while a caller that kept a sprite from before
        // still holds the old one.
        EngineRuntime.onReset += static () =>
        {
            lock (s_cache) s_cache.Clear();
            s_machine = s_ball = null;
            s_textures = null;
        };
    }

    /// <summary>The capsule kinds in ball-index order: coin, roll, item, whole outfit.</summary>
    public static readonly string[] Skins = { "coin", "spin", "costume", "costume_set" };

    /// <summary>
    /// The rig is read on first access and every later caller shares that instance until a reset.
    /// If reading throws, the field stays null and the next access tries again.
    /// </summary>
    public static SkeletonData machine => s_machine ??= Read(MachineFile);
    public static SkeletonData ball => s_ball ??= Read(BallFile);

    static SkeletonData Read(string file) => SkeletonJson.ReadFile(Path.Combine(Content.root, file));

    /// <summary>Resolves the rigs' region names to the painted pictures.</summary>
    public static SkeletonTextureSource textures => s_textures ??= new SkeletonTextureSource(sprites: Get);

    /// <summary>Palette of a capsule kind: top half (light, deep), outline, bottom half.</summary>
    readonly record struct Capsule(string light, string deep, string line, string bottom);

    /// <summary>
    /// A key here is all a kind needs to get its "capsule/", "top/" and "bottom/" pictures. "mint"
    /// and "peach" can be painted this way although they are not listed in Skins, so they have no
    /// ball index there.
    /// </summary>
    static readonly Dictionary<string, Capsule> s_capsules = new(StringComparer.Ordinal)
    {
        ["coin"] = new("#FFEC9A", "#F5B227", "#A8641A", "#FFF8E2"),
        ["spin"] = new("#C4ECFF", "#5FB4EE", "#2F6FA8", "#EEF8FF"),
        ["costume"] = new("#FFC9E0", "#FF74B0", "#9A2C5E", "#FFF0F6"),
        ["costume_set"] = new("#FFD6F0", "#B98AF0", "#6A43A8", "#FFF6FF"),
        ["mint"] = new("#CFF7E4", "#5FD3A8", "#237A5C", "#F0FFF8"),
        ["peach"] = new("#FFE0C8", "#FFA772", "#A8561E", "#FFF6EE"),
    };

    /// <summary>A whole capsule of a kind, as an icon.</summary>
    public static Sprite CapsuleIcon(string kind) => Get("gacha/capsule/" + kind) ?? Get("gacha/capsule/spin")!;

    /// <summary>The stage behind the machine: a sky panel with soft dots, stars and a floor.</summary>
    public static Sprite Stage() => Get("gacha/stage")!;

    /// <summary>A horizontal bar fill with rounded ends, painted at its shown size.</summary>
    public static Sprite BarFill(int width, int height, string top, string bottom) =>
        Get($"gacha/bar/{width}x{height}/{top}/{bottom}")!;

    /// <summary>The painted picture of a region name, or none for a name the rigs do not use.</summary>
    public static Sprite? Get(string name)
    {
        // The lock is held while painting, so two threads asking for the same name cannot paint it
        // twice; a request for another name waits too. If painting throws, nothing is stored and
        // the next call starts over.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var hit)) return hit;
            var made = Make(name);
            // Stored even when null, which makes an unknown name a plain lookup from the second
            // request on.
            s_cache[name] = made;
            return made;
        }
    }

    /// <summary>
    /// Maps a name to a painter: fixed names first, then sized bars, then capsules by kind.
    /// Anything else gives null.
    /// </summary>
    static Sprite? Make(string name)
    {
        if (!name.StartsWith("gacha/", StringComparison.Ordinal)) return null;
        string key = name["gacha/".Length..];
        switch (key)
        {
            // The sizes below belong to the painters, whose coordinates are literal pixels of that
            // canvas. Changing a size here without redrawing the painter crops the picture or
            // leaves it off centre.
            case "shadow": return Paint(name, 520, 110, PaintShadow);
            case "glow": return Paint(name, 256, 256, PaintGlow);
            case "body": return Paint(name, 460, 330, PaintBody);
            case "chute": return Paint(name, 150, 110, c => PaintChute(c, false));
            case "chute_flap": return Paint(name, 150, 110, c => PaintChute(c, true));
            case "handle": return Paint(name, 130, 130, PaintHandle);
            case "collar": return Paint(name, 330, 70, PaintCollar);
            case "globe_back": return Paint(name, 400, 400, PaintGlobeBack);
            case "globe_front": return Paint(name, 400, 400, PaintGlobeFront);
            case "cap": return Paint(name, 260, 150, PaintCap);
            case "bulb": return Paint(name, 40, 40, PaintBulb);
            case "emblem": return Paint(name, 120, 110, PaintEmblem);
            case "rays": return Paint(name, 512, 512, PaintRays);
            case "spark": return Paint(name, 96, 96, PaintSpark);
            case "shine": return Paint(name, 60, 40, c => Shine(c, 30, 20, 26, 14, -20));
            // PaintStage lays itself out on 440 by 480; the scale of 2 fills the 880 by 960 canvas
            // with it, so the panel has twice the pixels of its layout size.
            case "stage": return Paint(name, 880, 960, c => { c.Scale(2f); PaintStage(c); });
        }
        if (key.StartsWith("bar/", StringComparison.Ordinal))
        {
            // The name carries all the parameters, so each size and colour pair is a cache entry
            // of its own. "bar/120x20/#FFB6D6/#F2639F" splits into four parts, and "120x20" into w
            // = 120 and h = 20. A colour must not contain a slash, or the part count no longer
            // matches and the result is null.
            var parts = key.Split('/');
            var size = parts[1].Split('x');
            if (parts.Length == 4 && int.TryParse(size[0], out int w) && int.TryParse(size[1], out int h))
                return Paint(name, w, h, c =>
                {
                    using var bar = RoundRect(0, 0, w, h, h / 2f);
                    using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { C(parts[2]), C(parts[3]) }, SKShaderTileMode.Clamp) };
                    c.DrawPath(bar, fill);
                    // The highlight scales with the height. At h = 20 it is 3.2 wide at y = 5.6
                    // and starts and ends 10 pixels in from the sides, where the rounded ends
                    // begin.
                    using var hl = Line(new SKColor(255, 255, 255, 150), h * 0.16f);
                    c.DrawLine(h * 0.5f, h * 0.28f, w - h * 0.5f, h * 0.28f, hl);
                });
            return null;
        }
        // Capsules: "capsule/<kind>" whole, "top/<kind>" and "bottom/<kind>" halves.
        int slash = key.IndexOf('/');
        // Splits at the first slash: "top/costume_set" gives the half "top" and the kind
        // "costume_set". A kind without a palette falls through to null, which is what lets
        // CapsuleIcon fall back to "spin".
        if (slash > 0 && s_capsules.TryGetValue(key[(slash + 1)..], out var pal))
        {
            string kind = key[(slash + 1)..];
            // The rainbow replaces only the light and deep colours of the top; the outline and the
            // bottom half still come from the palette.
            bool rainbow = kind == "costume_set";
            return key[..slash] switch
            {
                "capsule" => Paint(name, 100, 100, c => PaintCapsule(c, 50, 50, 44, pal, rainbow)),
                "top" => Paint(name, 140, 80, c => PaintHalf(c, pal, rainbow, top: true)),
                "bottom" => Paint(name, 140, 80, c => PaintHalf(c, pal, rainbow, top: false)),
                _ => null,
            };
        }
        return null;
    }

    /// <summary>
    /// PaintKit.Paint needs its qualifier: this method hides the statically imported one of the
    /// same name. The picture's name goes to both the texture and the sprite.
    /// </summary>
    static Sprite Paint(string name, int w, int h, Action<SKCanvas> paint) =>
        new(Texture.FromRgba(w, h, PaintKit.Paint(w, h, paint), name), name: name);

    // ---------- helpers ----------

    static SKColor Darker(SKColor c, float f = 0.55f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Fills a path with a vertical gradient and then outlines it. Without an outline colour, a
    /// darker shade of the bottom colour is used.
    /// </summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor? outline = null, float stroke = Stroke)
    {
        // The gradient runs over the path's own bounds, so both colours show in full whatever the
        // shape's size or place.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        // The capsule painters pass 0 because they draw one outline of their own after the fills.
        if (stroke <= 0) return;
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = outline ?? Darker(bottom),
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Returns a new path that the caller owns and must dispose, as the callers do with using. The
    /// same holds for the paints from Fill and Line.
    /// </summary>
    static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    /// <summary>
    /// The round caps add half the width at each end, so a line reaches further than its end
    /// points.
    /// </summary>
    static SKPaint Line(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // ---------- machine ----------

    /// <summary>The soft plum floor shadow every screen uses, as an ellipse.</summary>
    static void PaintShadow(SKCanvas c)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(260, 55), 255, new[] { new SKColor(90, 26, 77, 110), new SKColor(90, 26, 77, 0) }, SKShaderTileMode.Clamp),
        };
        c.Save();
        // Squashes the circle about its own centre: 255 × 110 / 520 is about 54, so the ellipse
        // just fits the 110 pixel height. The shader is squashed with it, so the fade still
        // reaches zero along the whole edge.
        c.Scale(1f, 110f / 520f, 260, 55);
        c.DrawCircle(260, 55, 255, p);
        c.Restore();
    }

    static void PaintGlow(SKCanvas c)
    {
        // The alpha reaches zero at radius 128, which is the canvas edge, so no hard border shows.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, new[] { new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(128, 128, 128, p);
    }

    /// <summary>The pink cabinet: a rounded trapezoid with a lighter front panel, a coin slot and two feet.</summary>
    static void PaintBody(SKCanvas c)
    {
        // Feet first, under the body.
        foreach (float x in new[] { 92f, 368f })
        {
            // The feet span y 282 to 322 and the body ends at 298, so the body hides their upper
            // 16 pixels and they seem to stand under it.
            using var foot = RoundRect(x - 40, 282, 80, 40, 16);
            Shape(c, foot, C("#C95C8E"), C("#9A3A6A"), C("#6E2048"));
        }
        using var body = new SKPath();
        // The outline is mirrored about x = 230, the middle of the 460 pixel canvas: each x has a
        // partner at 460 - x, such as 70 and 390 or 12 and 448. Move points in pairs to keep the
        // cabinet even.
        body.MoveTo(70, 14);
        body.LineTo(390, 14);
        body.QuadTo(420, 14, 424, 44);
        body.LineTo(448, 262);
        body.QuadTo(452, 298, 416, 298);
        body.LineTo(44, 298);
        body.QuadTo(8, 298, 12, 262);
        body.LineTo(36, 44);
        body.QuadTo(40, 14, 70, 14);
        body.Close();
        Shape(c, body, C("#FFB6D6"), C("#F2639F"), C("#9A2C5E"));
        // Lighter front panel with a soft inner edge.
        using var panel = new SKPath();
        panel.AddRoundRect(new SKRect(62, 62, 398, 262), 34, 34);
        using (var pf = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 62), new SKPoint(0, 262), new[] { C("#FFE3F0"), C("#FFC4DE") }, SKShaderTileMode.Clamp) })
            c.DrawPath(panel, pf);
        using (var pl = Line(C("#E27AAE"), 4)) c.DrawPath(panel, pl);
        // Polka dots on the panel.
        using (var dot = Fill(new SKColor(255, 255, 255, 120)))
            for (int row = 0; row < 4; row++)
            for (int col = 0; col < 7; col++)
            {
                // Odd rows shift by half the 46 pixel spacing. Their last dot would land at 92 +
                // 276 + 23 = 391, too near the panel's edge at 398, so the limit of 380 drops it;
                // the last dot of an even row, at 368, stays.
                float x = 92 + col * 46 + (row % 2) * 23, y = 88 + row * 46;
                if (x < 380) c.DrawCircle(x, y, 6, dot);
            }
        // Coin slot plate on the right.
        using var plate = RoundRect(300, 190, 70, 56, 14);
        // Drawn after the dots so that it covers those beneath it. The slot shares the plate's
        // centre, (335, 218), so the two have to move together.
        Shape(c, plate, C("#FFF3C4"), C("#F5C451"), C("#A8641A"), 4);
        using var slot = RoundRect(329, 200, 12, 36, 6);
        Shape(c, slot, C("#6E2048"), C("#9A2C5E"), C("#5A1C3C"), 2);
        // Top highlight along the rim.
        using var hl = Line(new SKColor(255, 255, 255, 170), 6);
        using var arc = new SKPath();
        arc.MoveTo(78, 30); arc.LineTo(380, 30);
        c.DrawPath(arc, hl);
        Shine(c, 60, 70, 14, 30, 10);
    }

    /// <summary>
    /// Both variants draw the same frame and opening at the same place, so one can replace the
    /// other without a jump.
    /// </summary>
    static void PaintChute(SKCanvas c, bool flap)
    {
        using var frame = RoundRect(6, 6, 138, 98, 30);
        Shape(c, frame, C("#FFF3C4"), C("#F5B227"), C("#A8641A"));
        using var hole = RoundRect(22, 22, 106, 66, 22);
        using (var hf = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 22), new SKPoint(0, 88), new[] { C("#3E1230"), C("#7A2A52") }, SKShaderTileMode.Clamp) })
            c.DrawPath(hole, hf);
        if (!flap) return;
        // The swing flap half over the opening, translucent pink.
        using var f = RoundRect(22, 22, 106, 36, 14);
        // Covers the upper 36 of the opening's 66 pixels; at alpha 220 a little of the dark hole
        // shows through.
        Shape(c, f, new SKColor(255, 200, 225, 220), new SKColor(255, 140, 190, 220), C("#9A2C5E"), 3);
    }

    static void PaintHandle(SKCanvas c)
    {
        // Disc, inner ring, grip bar and hub share the centre (65, 65) of the canvas, so turning
        // the picture about its middle does not make it wobble.
        using var disc = Circle(65, 65, 56);
        Shape(c, disc, C("#FFF1A8"), C("#F3A827"), C("#A8641A"));
        using var inner = Circle(65, 65, 36);
        // The gradient runs the other way from the disc's, darker at the top, which makes the ring
        // look sunken.
        Shape(c, inner, C("#FFD36A"), C("#FFF1A8"), C("#C77D17"), 4);
        // The grip bar across the disc, so a turn reads at once.
        using var bar = RoundRect(14, 53, 102, 24, 12);
        Shape(c, bar, C("#FFFFFF"), C("#FFD9EA"), C("#9A2C5E"), 5);
        using var hub = Circle(65, 65, 12);
        Shape(c, hub, C("#FF9CC8"), C("#E0558F"), C("#9A2C5E"), 4);
        Shine(c, 40, 36, 12, 6);
    }

    static void PaintCollar(SKCanvas c)
    {
        using var band = RoundRect(6, 8, 318, 54, 27);
        Shape(c, band, C("#FFF3C4"), C("#F5B227"), C("#A8641A"));
        using var dots = Fill(new SKColor(255, 255, 255, 200));
        // Seven dots from x = 45 to 285, centred on 165, the middle of the band.
        for (int i = 0; i < 7; i++) c.DrawCircle(45 + i * 40, 35, 6, dots);
    }

    static void PaintGlobeBack(SKCanvas c)
    {
        // The gradient's centre lies 30 pixels below the globe's, so the glass is palest low down.
        // The top is 218 from that centre, beyond the radius of 200, and the clamp keeps it at the
        // deepest blue.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(200, 230), 200, new[] { C("#FFFFFF").WithAlpha(150), C("#DDF3FF").WithAlpha(190), C("#A8DDF8").WithAlpha(230) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(200, 200, 188, p);
    }

    static void PaintGlobeFront(SKCanvas c)
    {
        // The glass: a rim outline, a broad shine arc and small twinkles; the middle stays clear.
        using var rim = Line(C("#3E7CA8"), Stroke);
        // Same centre and radius as the circle in PaintGlobeBack. Change both together, or the rim
        // no longer meets the glass behind it.
        c.DrawCircle(200, 200, 188, rim);
        using var edge = Line(new SKColor(255, 255, 255, 160), 10);
        using var edgeArc = new SKPath();
        // Skia measures angles clockwise from the right, so 20 plus a sweep of 120 runs along the
        // bottom of the globe.
        edgeArc.AddArc(new SKRect(24, 24, 376, 376), 20, 120);
        c.DrawPath(edgeArc, edge);
        using var shine = Line(new SKColor(255, 255, 255, 210), 22);
        using var arc = new SKPath();
        // From 200 to 260 degrees, which is the upper left, across from the lower reflection.
        arc.AddArc(new SKRect(52, 52, 348, 348), 200, 60);
        c.DrawPath(arc, shine);
        Shine(c, 120, 96, 20, 12, -40);
        using var tw = Fill(new SKColor(255, 255, 255, 230));
        using var s1 = Star(300, 110, 14, 5, 4, 0);
        c.DrawPath(s1, tw);
        using var s2 = Star(90, 270, 9, 3, 4, 0);
        c.DrawPath(s2, tw);
    }

    static void PaintCap(SKCanvas c)
    {
        using var dome = new SKPath();
        dome.MoveTo(20, 138);
        // The curve does not reach its control points at y = 60; the dome peaks near y = 80, and
        // the heart is placed by that.
        dome.CubicTo(20, 60, 240, 60, 240, 138);
        dome.Close();
        Shape(c, dome, C("#FFB6D6"), C("#F2639F"), C("#9A2C5E"));
        // Drawn over the dome to hide its straight lower edge at y = 138.
        using var rimBand = RoundRect(10, 120, 240, 26, 13);
        Shape(c, rimBand, C("#FFF3C4"), C("#F5B227"), C("#A8641A"), 5);
        using var heart = Heart(130, 58, 30);
        Shape(c, heart, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
        Shine(c, 116, 44, 8, 5, -30);
        Shine(c, 70, 104, 12, 6, -25);
    }

    static void PaintBulb(SKCanvas c)
    {
        using var b = Circle(20, 20, 15);
        Shape(c, b, C("#FFFFFF"), C("#E8E8E8"), C("#B0B0B0"), 3);
        using var s = Fill(new SKColor(255, 255, 255, 255));
        c.DrawCircle(15, 14, 4, s);
    }

    static void PaintEmblem(SKCanvas c)
    {
        using var star = Star(60, 58, 52, 24);
        Shape(c, star, C("#FFF6C8"), C("#FFC94A"), C("#A8641A"));
        Shine(c, 46, 40, 9, 5);
    }

    static void PaintStage(SKCanvas c)
    {
        using var panel = RoundRect(0, 0, 440, 480, 30);
        using (var bg = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 480), new[] { C("#DCEFFF"), C("#EFE4FF"), C("#FFE3F0") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(panel, bg);
        c.Save();
        // The rays and the floor run past the panel on purpose, and the clip cuts them to its
        // rounded shape.
        c.ClipPath(panel, antialias: true);
        // Soft rays from behind the machine.
        using (var ray = Fill(new SKColor(255, 255, 255, 60)))
            for (int i = 0; i < 12; i++)
            {
                // Each ray is 13 degrees wide, from 4 before its multiple of 30 to 9 after it,
                // which leaves gaps of 17. The length of 600 exceeds the distance to the farthest
                // corner, about 333, so no ray's end is visible.
                float a0 = (i * 30f - 4) * MathF.PI / 180f, a1 = (i * 30f + 9) * MathF.PI / 180f;
                using var p = new SKPath();
                p.MoveTo(220, 230);
                p.LineTo(220 + 600 * MathF.Cos(a0), 230 + 600 * MathF.Sin(a0));
                p.LineTo(220 + 600 * MathF.Cos(a1), 230 + 600 * MathF.Sin(a1));
                p.Close();
                c.DrawPath(p, ray);
            }
        using (var dot = Fill(new SKColor(255, 255, 255, 150)))
            foreach (var (x, y, r) in new[] { (40f, 60f, 10f), (390f, 90f, 14f), (70f, 250f, 7f), (400f, 300f, 9f), (120f, 30f, 6f), (330f, 200f, 5f) })
                c.DrawCircle(x, y, r, dot);
        using (var star = Fill(new SKColor(255, 255, 255, 210)))
            foreach (var (x, y, r) in new[] { (80f, 120f, 14f), (360f, 40f, 10f), (380f, 180f, 16f), (50f, 350f, 9f) })
            {
                using var s = Star(x, y, r, r * 0.35f, 4, 0);
                c.DrawPath(s, star);
            }
        // The floor: a pink rug with a lighter rim.
        using var floor = new SKPath();
        // The oval is wider than the panel and reaches below it, so only its upper part shows, as
        // a curved horizon.
        floor.AddOval(new SKRect(-40, 380, 480, 560));
        using (var ff = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 380), new SKPoint(0, 480), new[] { C("#FFD1E6"), C("#FFB3D4") }, SKShaderTileMode.Clamp) })
            c.DrawPath(floor, ff);
        using (var fl = Line(new SKColor(255, 255, 255, 170), 4)) c.DrawPath(floor, fl);
        // The clip must end before the rim is drawn, so that the rim is not cut by it. The rim is
        // inset by 2, half its width of 4, and fits the canvas exactly.
        c.Restore();
        using var rim = new SKPath();
        rim.AddRoundRect(new SKRect(2, 2, 438, 478), 28, 28);
        using (var rl = Line(C("#C9B4F0"), 4)) c.DrawPath(rim, rl);
    }

    // ---------- capsules ----------

    static SKShader RainbowShader(SKRect r) => SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom),
        new[] { C("#FF8AB8"), C("#FFB37A"), C("#FFE27A"), C("#7FE0B0"), C("#7CC8F5"), C("#B98AF0") }, SKShaderTileMode.Clamp);

    /// <summary>A whole capsule: coloured top, pale bottom, a white seam band and a shine.</summary>
    static void PaintCapsule(SKCanvas c, float cx, float cy, float r, Capsule pal, bool rainbow)
    {
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using var bottom = new SKPath();
        // With y pointing down, a sweep from 0 to 180 degrees is the lower half and one from 180
        // the upper. Close adds the flat side.
        bottom.AddArc(rect, 0, 180);
        bottom.Close();
        Shape(c, bottom, C(pal.bottom), Darker(C(pal.bottom), 0.9f), C(pal.line), 0);
        using var top = new SKPath();
        top.AddArc(rect, 180, 180);
        top.Close();
        if (rainbow)
        {
            // The gradient spans the box of the whole capsule from corner to corner, so the top
            // half shows only the part from about 0.15 to 0.75 of it.
            using var rf = new SKPaint { IsAntialias = true, Shader = RainbowShader(rect) };
            c.DrawPath(top, rf);
        }
        else Shape(c, top, C(pal.light), C(pal.deep), C(pal.line), 0);
        // For r = 44 the seam is about 7 wide, and its round caps end just past the circle. The
        // ring has to come after it to cover those ends.
        using var seam = Line(new SKColor(255, 255, 255, 235), r * 0.16f);
        c.DrawLine(cx - r + 3, cy, cx + r - 3, cy, seam);
        using var ring = Line(C(pal.line), Stroke * 0.8f);
        c.DrawCircle(cx, cy, r, ring);
        Shine(c, cx - r * 0.42f, cy - r * 0.5f, r * 0.26f, r * 0.14f, -35);
    }

    /// <summary>One half of the big capsule, the seam along the texture's edge (bottom edge for the top half).</summary>
    static void PaintHalf(SKCanvas c, Capsule pal, bool rainbow, bool top)
    {
        const float cx = 70, r = 64;
        // The flat side lies 4 pixels from the canvas edge, at y = 76 for the top half and y = 4
        // for the bottom, which leaves room for the 3 pixels of outline beyond it.
        float cy = top ? 76 : 4;
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using var half = new SKPath();
        half.AddArc(rect, top ? 180 : 0, 180);
        half.Close();
        if (top && rainbow)
        {
            using var rf = new SKPaint { IsAntialias = true, Shader = RainbowShader(rect) };
            c.DrawPath(half, rf);
        }
        else if (top) Shape(c, half, C(pal.light), C(pal.deep), C(pal.line), 0);
        else Shape(c, half, C(pal.bottom), Darker(C(pal.bottom), 0.88f), C(pal.line), 0);
        using var line = Line(C(pal.line), Stroke);
        // The closed path puts the outline along the flat side too, so each half looks complete
        // when the capsule is open.
        c.DrawPath(half, line);
        using var band = Line(new SKColor(255, 255, 255, 240), 8);
        // Mirrored like the centre: the band sits 6 pixels inside the flat side in both halves, so
        // the two bands match where the halves meet.
        float y = top ? 70 : 10;
        c.DrawLine(cx - r + 8, y, cx + r - 8, y, band);
        if (top)
        {
            Shine(c, 40, 30, 16, 9, -30);
            using var star = Star(92, 44, 10, 4, 4, 0);
            using var sf = Fill(new SKColor(255, 255, 255, 200));
            c.DrawPath(star, sf);
        }
    }

    static void PaintRays(SKCanvas c)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256, new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
        };
        using var rays = new SKPath();
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            // Fourteen rays about 25.7 degrees apart, each 12 wide, so they never overlap and can
            // share one path and one draw.
            float a0 = (i * 360f / n - 6) * MathF.PI / 180f, a1 = (i * 360f / n + 6) * MathF.PI / 180f;
            rays.MoveTo(256, 256);
            rays.LineTo(256 + 256 * MathF.Cos(a0), 256 + 256 * MathF.Sin(a0));
            rays.LineTo(256 + 256 * MathF.Cos(a1), 256 + 256 * MathF.Sin(a1));
            rays.Close();
        }
        c.DrawPath(rays, p);
        // Fills the gaps between the rays near the middle, so they seem to come from one bright
        // core.
        c.DrawCircle(256, 256, 80, p);
    }

    static void PaintSpark(SKCanvas c)
    {
        using var star = Star(48, 48, 44, 12, 4, 0);
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 44, new[] { SKColors.White, new SKColor(255, 255, 255, 180) }, SKShaderTileMode.Clamp) };
        c.DrawPath(star, glow);
    }
}
