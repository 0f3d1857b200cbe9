/*
 * Draws the art for the outfit archive and the photo screens in code with SkiaSharp and hands it
 * out as sprites. A public method names a picture by a key, gives a pixel size or corner radius,
 * and passes a paint callback to the shared cache through Cached or CachedSliced. The callbacks
 * draw in fixed pixel coordinates for that size, so a size and its drawing have to change
 * together. Backdrops and icons go to the larger Paint methods, which layer shapes from back to
 * front with the helpers Shape and Stroke. Whatever alters a picture, such as arrangement, colour
 * or radius, has to be part of its key.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens;

/// <summary>
/// The archive's and the photograph's painted pieces: icons in the dress-up screen's style (white faces, a
/// gradient and the darker outline of their colour), the gallery backdrop and the card's rounded window.
/// </summary>
public static class ArchiveArt
{
    /// <summary>
    /// The member's name goes into the cache key and picks the case in PaintIcon. That switch has
    /// no default, so a new member without a case of its own gives an empty, transparent sprite.
    /// </summary>
    public enum Icon { Trash, Pencil, Flip, Hanger, Heart, Camera, Plus, Sparkle }

    /// <summary>
    /// PaintIcon draws in absolute pixels on a 160 by 160 square centred on (80, 80). Changing this
    /// number alone would crop the icons or leave them off centre.
    /// </summary>
    const int IconSize = 160;
    /// <summary>
    /// Callers share this one cache, so two different pictures must not use the same key.
    /// </summary>
    static readonly SpriteCache s_art = new("screen-");

    public static Sprite GetIcon(Icon icon) => Cached("archive-icon-" + icon, IconSize, IconSize, c => PaintIcon(c, icon));

    /// <summary>A lilac gallery wall with soft diagonal ribbons, hanging lights and floating hearts.</summary>
    public static Sprite Backdrop() => Backdrop(Arrangement.Portrait);

    /// <summary>
    /// The two shapes need separate keys because the same painter runs at different sizes. Any
    /// arrangement other than Landscape gets the upright picture.
    /// </summary>
    public static Sprite Backdrop(Arrangement a) => a == Arrangement.Landscape
        ? Cached("archive-backdrop-wide", 960, 540, c => PaintBackdrop(c, 960, 540))
        : Cached("archive-backdrop", 540, 960, c => PaintBackdrop(c, 540, 960));

    /// <summary>The photo studio: a peach wall, two spotlights and a glowing floor.</summary>
    public static Sprite Studio() => Studio(Arrangement.Portrait);

    /// <summary>The studio for an arrangement: wide, the lights and the floor glow fall on the frame at the left.</summary>
    public static Sprite Studio(Arrangement a) => a == Arrangement.Landscape
        ? Cached("photo-studio-wide", 960, 540, c => PaintStudio(c, 960, 540, (Arrangements.LandscapeReference.X / 2f + PhotoLayout.FrameAt.X) / 2f, 470))
        : Cached("photo-studio", 540, 960, c => PaintStudio(c, 540, 960, 270, 960 * 0.72f));

    /// <summary>
    /// A rounded window frame (nine-sliced): transparent inside, the card's colour in the corners outside the
    /// rounding and a ring along the edge, so a rectangular picture under it shows with round corners.
    /// </summary>
    public static Sprite Window(Color card, Color ring, int radius = 40) =>
        CachedSliced($"archive-window-{card}-{ring}-{radius}", radius, c => PaintWindow(c, card, ring, radius));

    /// <summary>A viewfinder corner mark (upper left; rotate for the others).</summary>
    public static Sprite Corner() => Cached("photo-corner", 96, 96, c =>
    {
        // The tinted stroke is 22 wide and the white one over it 12, which leaves a 5 px rim on
        // both sides. The path keeps 16 px from the canvas edge, so the wide stroke's 11 px half
        // width still fits.
        using var outer = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(200, 90, 150, 150) };
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
        using var p = new SKPath();
        // Runs up the left side, bends round a corner whose control point is (16, 16), and goes
        // out along the top.
        p.MoveTo(16, 80); p.LineTo(16, 28); p.QuadTo(16, 16, 28, 16); p.LineTo(80, 16);
        c.DrawPath(p, outer);
        c.DrawPath(p, inner);
    });

    /// <summary>The shutter button's face: a glossy ring around aperture blades.</summary>
    public static Sprite Shutter() => Cached("photo-shutter", 256, 256, PaintShutter);

    /// <summary>A filter swatch: a glossy drop (white, to be tinted) with a soft outline.</summary>
    public static Sprite Swatch() => Cached("photo-swatch", 128, 128, c =>
    {
        // The fill stays close to white, from 255 at the top to 226 at the bottom, so a tint
        // multiplied over it keeps its hue and still shows light shading.
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 118),
                new[] { new SKColor(255, 255, 255), new SKColor(226, 226, 226) }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(64, 64, 54, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(150, 150, 150) };
        c.DrawCircle(64, 64, 54, line);
        Shine(c, 46, 40, 13, 7);
    });

    /// <summary>The ring around the chosen swatch.</summary>
    public static Sprite SwatchRing() => Cached("photo-swatch-ring", 128, 128, c =>
    {
        // Radius 58 with a 9 px stroke covers 53.5 to 62.5, just inside the 64 px half width. The
        // white line at radius 52, 3 px wide, covers 50.5 to 53.5 and so meets the pink without a
        // gap.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = C("#FF5C9E") };
        c.DrawCircle(64, 64, 58, ring);
        using var white = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White };
        c.DrawCircle(64, 64, 52, white);
    });

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    /// <summary>
    /// No picture size is passed here, only the radius. PaintWindow works out its own size from
    /// that radius, so the two have to agree.
    /// </summary>
    static Sprite CachedSliced(string key, int radius, Action<SKCanvas> paint) => s_art.GetSliced(key, radius, paint);

    /// <summary>
    /// Turns channels from 0 to 1 into bytes. The cast truncates, so 0.5 gives 127, and it does not
    /// clamp, so a channel outside 0 to 1 would not give a usable byte.
    /// </summary>
    static SKColor Sk(Color c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));

    /// <summary>
    /// Fills a path with a vertical gradient and then strokes its edge. The stroke is centred on
    /// the path, so a 7 px outline covers 3.5 px of the fill and reaches 3.5 px beyond the path;
    /// shapes near the canvas edge need that margin.
    /// </summary>
    static void Shape(SKCanvas c, SKPath path, SKColor top, SKColor bottom, SKColor outline, float stroke = 7f)
    {
        // The gradient is fitted to the path's own bounds, so small and large parts each run
        // through the full range from top to bottom colour. Skia counts curve control points in
        // these bounds.
        var b = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, StrokeJoin = SKStrokeJoin.Round, Color = outline };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Makes a new paint with round caps and joins. The caller owns it and has to dispose of it,
    /// which the callers here do with using.
    /// </summary>
    static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = color,
    };

    /// <summary>
    /// Paints the picture that is cut into nine slices. With radius 40 the border is 46 and the
    /// size 96, that is two 46 px corners with a 4 px strip between them to stretch.
    /// </summary>
    static void PaintWindow(SKCanvas c, Color card, Color ring, int radius)
    {
        int border = radius + 6, size = border * 2 + 4;
        // With the even-odd rule the area inside both shapes counts twice and stays empty, so the
        // card colour lands on the four corners and a 2 px margin. The default winding rule would
        // fill the whole picture and hide what lies under the frame.
        using var outside = new SKPath { FillType = SKPathFillType.EvenOdd };
        outside.AddRect(new SKRect(0, 0, size, size));
        outside.AddRoundRect(new SKRect(2, 2, size - 2, size - 2), radius, radius);
        using var fill = new SKPaint { IsAntialias = true, Color = Sk(card) };
        c.DrawPath(outside, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Sk(ring) };
        // The line is centred 4 px in and 5 px wide, so it covers 1.5 to 6.5 px from the edge and
        // hides the cut at 2 px. It is inset 2 px more than the cut, and the radius shrinks by the
        // same 2 to keep both curves parallel.
        c.DrawRoundRect(new SKRect(4, 4, size - 4, size - 4), radius - 2, radius - 2, line);
    }

    /// <summary>
    /// Each case draws its parts from back to front, so a later part hides the outline of the one
    /// it overlaps. Reordering the calls changes which edges show.
    /// </summary>
    static void PaintIcon(SKCanvas c, Icon icon)
    {
        var white = SKColors.White;
        switch (icon)
        {
            case Icon.Trash:
            {
                var outline = C("#B23A5A");
                using var lid = RoundRect(26, 34, 108, 22, 10);
                Shape(c, lid, white, C("#FFE3EA"), outline, 7);
                using var knob = RoundRect(62, 20, 36, 20, 8);
                Shape(c, knob, white, C("#FFE3EA"), outline, 6);
                // The can narrows from 88 px at the top (36 to 124) to 68 px at y 140 (46 to 114),
                // and two curves round its base down to y 146.
                using var can = new SKPath();
                can.MoveTo(36, 62); can.LineTo(124, 62); can.LineTo(114, 140); can.QuadTo(113, 146, 106, 146);
                can.LineTo(54, 146); can.QuadTo(47, 146, 46, 140); can.Close();
                Shape(c, can, white, C("#FFD0DC"), outline, 7);
                using var groove = Stroke(C("#E07A98"), 7);
                foreach (float x in new[] { 64f, 80f, 96f }) c.DrawLine(x, 78, x, 130, groove);
                Shine(c, 52, 80, 6, 12, 0);
                break;
            }
            case Icon.Pencil:
            {
                // The pencil is drawn upright and the canvas turned about the icon's centre, which
                // keeps the coordinates simple. The point at (80, 146) ends up near (33, 127), at
                // the lower left. Restore has to pair with this Save so that the rotation ends
                // with this case.
                c.Save();
                c.RotateDegrees(45, 80, 80);
                var outline = C("#7A5AC8");
                using var body = RoundRect(62, 18, 36, 92, 6);
                Shape(c, body, C("#FFE58A"), C("#F3B23A"), outline, 7);
                using var eraser = RoundRect(62, 8, 36, 22, 8);
                Shape(c, eraser, C("#FFB3D1"), C("#FF7EB6"), outline, 7);
                using var tip = new SKPath();
                // The wooden tip starts at y 108 while the body ends at 110, so they overlap by 2
                // px and no gap shows between them.
                tip.MoveTo(62, 108); tip.LineTo(98, 108); tip.LineTo(80, 146); tip.Close();
                Shape(c, tip, C("#FFF1DC"), C("#F2D2A8"), outline, 7);
                using var lead = new SKPaint { IsAntialias = true, Color = C("#5B3A5E") };
                using var leadPath = new SKPath();
                // At y 132 the tip is about 13 px wide, so a lead from 73 to 87 fills it from side
                // to side down to the point.
                leadPath.MoveTo(73, 132); leadPath.LineTo(87, 132); leadPath.LineTo(80, 146); leadPath.Close();
                c.DrawPath(leadPath, lead);
                c.Restore();
                break;
            }
            case Icon.Flip:
            {
                var outline = C("#5A3FB0");
                using var left = new SKPath();
                // The two triangles mirror each other about x 80: 70 and 90 for the upright edges,
                // 18 and 142 for the far corners. Move one and the other needs the mirrored value.
                left.MoveTo(70, 30); left.LineTo(70, 130); left.LineTo(18, 130); left.Close();
                Shape(c, left, C("#D5C2FF"), C("#9A7CF0"), outline, 7);
                using var right = new SKPath();
                right.MoveTo(90, 30); right.LineTo(90, 130); right.LineTo(142, 130); right.Close();
                Shape(c, right, white, C("#F1E6FF"), outline, 7);
                using var arc = Stroke(outline, 8);
                using var arcPath = new SKPath();
                // The control point lies above the canvas at y -2, but the curve itself peaks at y
                // 12, so the 8 px stroke is not cut off.
                arcPath.MoveTo(40, 26); arcPath.QuadTo(80, -2, 120, 26);
                c.DrawPath(arcPath, arc);
                using var head = new SKPath();
                head.MoveTo(128, 12); head.LineTo(132, 38); head.LineTo(108, 32); head.Close();
                using var headFill = new SKPaint { IsAntialias = true, Color = outline };
                c.DrawPath(head, headFill);
                break;
            }
            case Icon.Hanger:
            {
                var outline = C("#2F8F6E");
                using var hook = Stroke(outline, 10);
                using var hookPath = new SKPath();
                hookPath.MoveTo(80, 56); hookPath.LineTo(80, 46); hookPath.CubicTo(80, 36, 96, 36, 96, 26); hookPath.CubicTo(96, 12, 66, 12, 66, 26);
                // Drawn before the bar, because the stem runs down to y 56 and the bar's peak at y
                // 52 then covers its foot.
                c.DrawPath(hookPath, hook);
                using var bar = new SKPath();
                bar.MoveTo(80, 52); bar.LineTo(146, 112); bar.QuadTo(150, 122, 140, 122); bar.LineTo(20, 122); bar.QuadTo(10, 122, 14, 112); bar.Close();
                Shape(c, bar, white, C("#DDFBEF"), outline, 8);
                using var hole = new SKPath();
                hole.MoveTo(80, 72); hole.LineTo(124, 110); hole.LineTo(36, 110); hole.Close();
                using var holeFill = new SKPaint { IsAntialias = true, Color = C("#9BE7C9") };
                // The opening is painted pale green, not cut out, so what lies behind the icon
                // does not show through it.
                c.DrawPath(hole, holeFill);
                break;
            }
            case Icon.Heart:
            {
                using var h = Heart(80, 84, 52);
                Shape(c, h, C("#FFB3D1"), C("#FF5C9E"), C("#B23A72"), 7);
                Shine(c, 56, 62, 12, 7);
                break;
            }
            case Icon.Camera:
            {
                var outline = C("#B23A72");
                using var body = RoundRect(14, 46, 132, 92, 24);
                Shape(c, body, white, C("#FFE3F0"), outline, 7);
                using var top = RoundRect(50, 28, 60, 28, 10);
                Shape(c, top, white, C("#FFE3F0"), outline, 6);
                using var lens = new SKPath();
                // A circle is wrapped in a path because Shape takes a path and reads its bounds
                // for the gradient.
                lens.AddCircle(80, 92, 31);
                Shape(c, lens, C("#9AD4F5"), C("#5A8BFF"), outline, 7);
                Shine(c, 70, 82, 9, 5);
                using var flash = new SKPaint { IsAntialias = true, Color = C("#FFC94A") };
                c.DrawCircle(124, 66, 8, flash);
                break;
            }
            case Icon.Plus:
            {
                using var outer = Stroke(C("#8C74D6"), 34);
                using var inner = Stroke(white, 18);
                // Both wide bars go down before both narrow ones. Finishing one bar at a time
                // would let the second bar's outline cut across the first one's white. Widths 34
                // and 18 leave an 8 px rim.
                foreach (var p in new[] { outer, inner })
                {
                    c.DrawLine(80, 34, 80, 126, p);
                    c.DrawLine(34, 80, 126, 80, p);
                }
                break;
            }
            case Icon.Sparkle:
            {
                using var big = Star(80, 80, 70, 22, 4, -90);
                Shape(c, big, white, C("#FFF3B0"), C("#E0A526"), 6);
                using var small = Star(132, 32, 22, 8, 4, -90);
                Shape(c, small, white, C("#FFF3B0"), C("#E0A526"), 4);
                break;
            }
        }
    }

    /// <summary>
    /// Paints for any width and height: the ribbons, cord spans and dots are counted from W, so the
    /// wide picture gets more of them and not stretched ones. Later layers lie over earlier ones.
    /// </summary>
    static void PaintBackdrop(SKCanvas c, int W, int H)
    {
        using (var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                new[] { C("#E9DDFF"), C("#F8E1F1"), C("#FFE9E0") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, W, H, bg);
        // Soft diagonal ribbons.
        using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
        // Ribbons stand 120 px apart and lean 420 px to the right on the way up. Starting at -2
        // brings in ones whose foot is outside: that one runs from x -240 at the bottom to 180 at
        // the top.
        for (int i = -2; i < W / 120 + 4; i++)
        {
            using var p = new SKPath();
            float x = i * 120;
            p.MoveTo(x, H); p.LineTo(x + 50, H); p.LineTo(x + 50 + 420, 0); p.LineTo(x + 420, 0); p.Close();
            c.DrawPath(p, ribbon);
        }
        // A string of little lights along the top.
        using var cord = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(180, 140, 200, 160) };
        using var cordPath = new SKPath();
        // The cord sags between hooks about 270 px apart.
        int spans = Math.Max(2, (int)MathF.Round(W / 270f));
        // A width of 540 gives 2 spans of 270 px, and 960 gives 4 spans of 240 px. The cast keeps
        // the division from dropping a fraction.
        float span = W / (float)spans;
        cordPath.MoveTo(-10, 60);
        for (int k = 0; k < spans; k++)
        {
            // The cord starts at x -10 and the last span ends at W + 10, so its ends are hidden
            // past the picture's edges. The inner hooks sit at y 70, and the control point at 130
            // pulls the middle of a span down to about 100.
            bool last = k == spans - 1;
            cordPath.QuadTo((k + 0.5f) * span, 130, last ? W + 10 : (k + 1) * span, last ? 60 : 70);
        }
        c.DrawPath(cordPath, cord);
        string[] bulbs = { "#FFB3D1", "#FFE58A", "#B9F2C8", "#9AD4F5", "#D5C2FF" };
        // Five bulbs to a span plus one to close the row: 11 for 2 spans, 21 for 4. That matches
        // the five colours, so the row begins and ends on the same one. The indexing below uses a
        // literal 5, so changing the colour list means changing it there too.
        int count = spans * 5 + 1;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            using var m = new SKPathMeasure(cordPath);
            // Positions are taken by length along the cord, not by x, so the bulbs stay evenly
            // spaced where it sags.
            m.GetPosition(t * m.Length, out var pos);
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(pos, 22, new[] { SKColor.Parse(bulbs[i % 5]).WithAlpha(170), SKColors.Transparent }, SKShaderTileMode.Clamp) };
            c.DrawCircle(pos, 22, glow);
            using var bulb = new SKPaint { IsAntialias = true, Color = SKColor.Parse(bulbs[i % 5]) };
            // Set 6 px lower than the point on the cord, so the bulb hangs from it.
            c.DrawCircle(pos.X, pos.Y + 6, 7, bulb);
        }
        // Floating hearts and bokeh.
        var rng = new Random(7);
        // The count grows with the width: 26 dots at 540, 46 at 960. The generator has a fixed
        // seed, so a given size comes out the same each time, but adding or reordering a Next call
        // rearranges the dots.
        for (int i = 0; i < 26 * W / 540; i++)
        {
            // Centres start at y 160 to keep clear of the cord and bulbs. Radii run from 6 to 21,
            // since the upper bound of Next is exclusive.
            float x = rng.Next(W), y = 160 + rng.Next(H - 160), r = 6 + rng.Next(16);
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)(50 + rng.Next(70))) };
            if (i % 3 == 0)
            {
                using var h = Heart(x, y, r * 0.8f);
                c.DrawPath(h, dot);
            }
            else c.DrawCircle(x, y, r, dot);
        }
    }

    /// <summary>
    /// focusX and floorY are in picture pixels. The wide picture is half the size of the layout's
    /// units, so Studio halves the frame's distance from the left edge before passing it; upright
    /// it passes the centre, 270.
    /// </summary>
    static void PaintStudio(SKCanvas c, int W, int H, float focusX, float floorY)
    {
        using (var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                new[] { C("#FFD9E8"), C("#FFE6D6"), C("#F3D9FF") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, W, H, bg);
        // Two spotlights from the top corners.
        foreach (var (x, dir) in new[] { (focusX - 230f, 1f), (focusX + 230f, -1f) })
        {
            // The value dir mirrors the second cone. For focusX 270 the left one starts at 40 to
            // 80 and the right one at 500 to 460, and both end on the same strip, 170 to 370,
            // which is 100 px either side of the focus.
            using var cone = new SKPath();
            cone.MoveTo(x, -10); cone.LineTo(x + dir * 40, -10); cone.LineTo(x + dir * 330, H * 0.7f); cone.LineTo(x + dir * 130, H * 0.7f); cone.Close();
            // The light fades to nothing at H * 0.7, the height where the cones end, so no hard
            // lower edge shows. The two factors have to stay equal.
            using var light = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H * 0.7f),
                    new[] { new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp),
            };
            c.DrawPath(cone, light);
        }
        // A soft floor glow under the frame.
        using var floor = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(focusX, floorY), 300, new[] { new SKColor(255, 255, 255, 140), SKColors.Transparent }, SKShaderTileMode.Clamp) };
        c.DrawOval(focusX, floorY, 300, 110, floor);
        var rng = new Random(11);
        // Gives 30 dots at 540 and 53 at 960 from a fixed seed, with a star in place of each
        // fourth circle.
        for (int i = 0; i < 30 * W / 540; i++)
        {
            float x = rng.Next(W), y = rng.Next(H), r = 4 + rng.Next(14);
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, (byte)(40 + rng.Next(80))) };
            if (i % 4 == 0)
            {
                using var s = Star(x, y, r, r * 0.4f, 4);
                c.DrawPath(s, dot);
            }
            else c.DrawCircle(x, y, r, dot);
        }
    }

    /// <summary>
    /// Works inward from the centre (128, 128) with discs of radius 120, 92, 78 and 28. Each covers
    /// the middle of the one before, so the order makes the rings.
    /// </summary>
    static void PaintShutter(SKCanvas c)
    {
        using var outer = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248), new[] { C("#FF9CC8"), C("#E0558F") }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(128, 128, 120, outer);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = C("#9E2E62") };
        c.DrawCircle(128, 128, 120, outline);
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // This is a filled disc; the lens of radius 78 painted over it leaves a 14 px white ring.
        c.DrawCircle(128, 128, 92, ring);
        // Aperture blades around a dark lens.
        using var lens = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(118, 116), 80, new[] { C("#8FB8FF"), C("#4A5FB0") }, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(128, 128, 78, lens);
        using var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 150) };
        // Six lines stand 60 degrees apart. Each runs from radius 30 to the lens edge at 78 while
        // turning a further 0.9 radians, about 52 degrees, which gives the slant. The first goes
        // from (158, 128) to about (176, 189).
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            float x0 = 128 + 30 * MathF.Cos(a), y0 = 128 + 30 * MathF.Sin(a);
            float x1 = 128 + 78 * MathF.Cos(a + 0.9f), y1 = 128 + 78 * MathF.Sin(a + 0.9f);
            c.DrawLine(x0, y0, x1, y1, blade);
        }
        using var core = new SKPaint { IsAntialias = true, Color = C("#2E3A78") };
        // Radius 28 stops just short of the blades' inner ends at 30, so the blades seem to open
        // around it.
        c.DrawCircle(128, 128, 28, core);
        Shine(c, 96, 92, 22, 11);
        Shine(c, 76, 40, 26, 9, -20);
    }
}
