/*
 * Draws the falling gift in code as one sprite, in pixel coordinates on a canvas whose y grows
 * downwards. The parts are painted back to front, from canopy and cords to box, ribbon and bow, so
 * later shapes hide the joins of earlier ones. GiftFallBuilder sizes its nodes from Width and
 * Height, so a change to the canvas also resizes the gift on the home screen.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.Daily.DailyArt;
using static Game.Screens.PaintKit;

namespace Game.Screens.Gifts;

/// <summary>The falling gift's pictures: the box under its striped parachute, and the open box of the offer.</summary>
public static class GiftArt
{
    public const int Width = 256, Height = 360;

    /// <summary>A ribboned pink box hanging from a scalloped candy-striped parachute.</summary>
    public static Sprite Parachute() => Cached("gift-parachute", Width, Height, c =>
    {
        // Canopy: a dome with a scalloped hem, striped pink and cream.
        float cx = 128, top = 14, hem = 128, left = 14, right = 242;
        using var dome = new SKPath();
        dome.MoveTo(left, hem);
        dome.CubicTo(left, top - 10, right, top - 10, right, hem);
        int lobes = 5;
        float lw = (right - left) / lobes;
        // Runs right to left because the dome curve has just ended at the right edge. Each lobe is
        // 228 / 5 = 45.6 wide, and its curve, pulled by a control point 26 above the hem, rises 13
        // at its middle.
        for (int i = lobes - 1; i >= 0; i--)
        {
            float x0 = left + lw * (i + 1), x1 = left + lw * i;
            dome.QuadTo((x0 + x1) / 2, hem - 26, x1, hem);
        }
        dome.Close();
        c.Save();
        c.ClipPath(dome, antialias: true);
        for (int i = 0; i < lobes; i++)
        {
            using var stripe = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, hem),
                    i % 2 == 0 ? new[] { C("#FFC2DD"), C("#FF7EB6") } : new[] { C("#FFFFFF"), C("#FFE3F0") }, SKShaderTileMode.Clamp),
            };
            // One pixel wider than a lobe, so no seam shows between stripes; the clip cuts what
            // sticks out at the right edge.
            c.DrawRect(left + lw * i, 0, lw + 1, hem + 2, stripe);
        }
        // The clip has to end before the rim is stroked, or the outer half of the outline would be
        // cut off.
        c.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round, Color = C("#9A2C5E") };
        c.DrawPath(dome, rim);
        Shine(c, 76, 46, 22, 9, -25);

        // Cords from the hem to the box's top corners.
        using var cord = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = C("#9A2C5E") };
        float boxTop = 228, boxL = 70, boxR = 186;
        c.DrawLine(left + 6, hem - 2, boxL + 6, boxTop, cord);
        // The inner cords start at the ends of the middle lobe, 128 ± 22.8, which are scallop
        // points only while the lobe count is odd.
        c.DrawLine(cx - lw / 2, hem - 10, boxL + 34, boxTop, cord);
        c.DrawLine(cx + lw / 2, hem - 10, boxR - 34, boxTop, cord);
        c.DrawLine(right - 6, hem - 2, boxR - 6, boxTop, cord);

        // The box, its lid and a golden ribbon with a bow.
        using var box = RoundRect(boxL, boxTop + 22, boxR - boxL, 96, 14);
        Shape(c, box, C("#FFA6CF"), C("#F0609E"), C("#9A2C5E"), 7);
        using var lid = RoundRect(boxL - 10, boxTop, boxR - boxL + 20, 38, 12);
        Shape(c, lid, C("#FFC2DD"), C("#FF7EB6"), C("#9A2C5E"), 7);
        // Spans lid and box together: 22 down to the box plus its 96 of height makes 118.
        using var ribbon = RoundRect(cx - 14, boxTop, 28, 118, 5);
        Shape(c, ribbon, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
        using var bowL = new SKPath();
        bowL.MoveTo(cx, boxTop + 2); bowL.CubicTo(cx - 52, boxTop - 44, cx - 62, boxTop + 8, cx, boxTop + 2); bowL.Close();
        Shape(c, bowL, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
        using var bowR = new SKPath();
        bowR.MoveTo(cx, boxTop + 2); bowR.CubicTo(cx + 52, boxTop - 44, cx + 62, boxTop + 8, cx, boxTop + 2); bowR.Close();
        Shape(c, bowR, C("#FFF1A8"), C("#FFC94A"), C("#B07A10"), 5);
        // Painted last to cover the point where both bow loops meet.
        using var knot = new SKPath();
        knot.AddCircle(cx, boxTop + 2, 11);
        Shape(c, knot, C("#FFE58A"), C("#F3A827"), C("#B07A10"), 4);
        Shine(c, boxL + 18, boxTop + 42, 10, 5, 0);
    });
}
