using System.Numerics;
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;
using static Game.Screens.Settings.MenuArt;

namespace Game.Screens.Tutorial;

/// <summary>The tutorial's pictures: the pointing hand, the cut-out corners, the glowing frame and the bubble's tail.</summary>
public static class TutorialArt
{
    public const int HoleRadius = 64;
    public static readonly Vector2 HandSize = new(150, 190);
    /// <summary>Degrees the hand leans, so the finger points up and to the left.</summary>
    public const float HandTilt = 30f;
    /// <summary>Where the hand's middle sits from its fingertip once tilted (the tip is at (67, 8) of the picture).</summary>
    public static readonly Vector2 HandFromFingertip = FingertipOffset();

    static Vector2 FingertipOffset()
    {
        var tip = new Vector2(67 - HandSize.X / 2f, HandSize.Y / 2f - 8);
        float a = HandTilt * MathF.PI / 180f;
        var rotated = new Vector2(tip.X * MathF.Cos(a) - tip.Y * MathF.Sin(a), tip.X * MathF.Sin(a) + tip.Y * MathF.Cos(a));
        // A little gap, so the tip touches rather than covers.
        return -rotated + new Vector2(4, -4);
    }

    /// <summary>A hand with the index finger pointing up, white glove-soft with a plum outline and a pink cuff.</summary>
    public static Sprite Hand() => Cached("tutorial-hand", (int)HandSize.X, (int)HandSize.Y, PaintHand);

    /// <summary>Nine-slice: opaque outside a rounded rectangle, clear inside (white, tinted with the dim colour).</summary>
    public static Sprite Hole()
    {
        const int border = HoleRadius + 2;
        const int size = border * 2 + 2;
        return Sliced("tutorial-hole", size, border, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            using var outside = new SKPath { FillType = SKPathFillType.EvenOdd };
            outside.AddRect(new SKRect(0, 0, size, size));
            outside.AddRoundRect(new SKRect(0, 0, size, size), HoleRadius, HoleRadius);
            c.DrawPath(outside, p);
        });
    }

    /// <summary>Nine-slice: a soft glowing rounded ring (white, tinted).</summary>
    public static Sprite Frame()
    {
        const int glow = 14, border = HoleRadius + glow + 2;
        const int size = border * 2 + 2;
        return Sliced("tutorial-frame", size, border, c =>
        {
            var r = new SKRect(glow, glow, size - glow, size - glow);
            using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(255, 255, 255, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            c.DrawRoundRect(r, HoleRadius, HoleRadius, soft);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = SKColors.White };
            c.DrawRoundRect(r, HoleRadius, HoleRadius, line);
        });
    }

    /// <summary>The speech bubble's tail, pointing down; its top edge blends into the bubble's face.</summary>
    public static Sprite Tail() => Cached("tutorial-tail", 90, 70, c =>
    {
        using var fill = new SKPath();
        fill.MoveTo(4, 0);
        fill.LineTo(86, 0);
        fill.QuadTo(56, 30, 48, 62);
        fill.QuadTo(44, 68, 40, 62);
        fill.QuadTo(34, 30, 4, 0);
        fill.Close();
        using var face = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF7, 0xFB) };
        c.DrawPath(fill, face);
        using var sides = new SKPath();
        sides.MoveTo(8, 3);
        sides.QuadTo(34, 30, 40, 62);
        sides.QuadTo(44, 68, 48, 62);
        sides.QuadTo(56, 30, 82, 3);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = C("#8C74D6"), StrokeCap = SKStrokeCap.Round };
        c.DrawPath(sides, line);
    });

    static readonly Dictionary<string, Sprite> s_sliced = new(StringComparer.Ordinal);

    static TutorialArt()
    {
        EngineRuntime.onReset += static () => { lock (s_sliced) s_sliced.Clear(); };
    }

    static Sprite Sliced(string key, int size, int border, Action<SKCanvas> paint)
    {
        lock (s_sliced)
        {
            if (s_sliced.TryGetValue(key, out var s)) return s;
            var tex = Texture.FromRgba(size, size, Paint(size, size, paint), key);
            s = new Sprite(tex, border: new Vector4(border, border, border, border), name: key);
            s_sliced[key] = s;
            return s;
        }
    }

    static void PaintHand(SKCanvas c)
    {
        var outline = C("#5B3A5E");
        var top = C("#FFFFFF");
        var bottom = C("#FFE1EC");
        // Curled fingers behind the palm.
        foreach (var (x, y) in new[] { (92f, 92f), (112f, 102f), (124f, 118f) })
        {
            using var knuckle = Oval(x, y, 17, 20);
            Shape(c, knuckle, top, bottom, outline, 6);
        }
        using var hand = new SKPath();
        // Index finger up, then the palm and the thumb on the left.
        hand.MoveTo(52, 96);
        hand.LineTo(52, 24);
        hand.CubicTo(52, 6, 82, 6, 82, 24);
        hand.LineTo(82, 86);
        hand.CubicTo(110, 84, 134, 104, 132, 132);
        hand.CubicTo(130, 156, 112, 166, 90, 166);
        hand.LineTo(64, 166);
        hand.CubicTo(44, 166, 30, 150, 26, 132);
        hand.LineTo(16, 104);
        hand.CubicTo(12, 90, 30, 82, 38, 96);
        hand.LineTo(52, 118);
        hand.Close();
        DropShadow(c, hand, 6, 70, 4);
        Shape(c, hand, top, bottom, outline, 6);
        using var crease = new SKPath();
        crease.MoveTo(82, 104);
        crease.QuadTo(94, 110, 104, 108);
        Stroke(c, crease, new SKColor(0x5B, 0x3A, 0x5E, 120), 4);
        Shine(c, 62, 30, 6, 14, 0);
        using var cuff = RoundRect(46, 160, 78, 26, 12);
        Shape(c, cuff, C("#FF9CC8"), C("#E0558F"), outline, 5);
        Shine(c, 60, 167, 10, 4, 0);
    }
}
