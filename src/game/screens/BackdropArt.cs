using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens;

/// <summary>
/// The full-screen backdrops, one picture per arrangement: the wide one is composed for the wide layout (the stage
/// under the character where it stands there), not the tall one stretched. Both are painted at half the canvas.
/// </summary>
public static partial class ScreenArt
{
    /// <summary>The home stage: a pastel sky, curtains, spotlights, bokeh and a round runway floor.</summary>
    public static Sprite HomeBackground() => HomeBackground(Arrangement.Portrait);

    public static Sprite HomeBackground(Arrangement a) => a == Arrangement.Landscape
        ? Cached("bg-home-wide", 960, 540, c => PaintHome(c, WideStage))
        : Cached("bg-home", 540, 960, c => PaintHome(c, TallStage));

    /// <summary>The loading screen: a candy gradient with soft diagonal stripes and hearts.</summary>
    public static Sprite LoadingBackground() => LoadingBackground(Arrangement.Portrait);

    public static Sprite LoadingBackground(Arrangement a) => a == Arrangement.Landscape
        ? Cached("bg-loading-wide", 960, 540, c => PaintLoading(c, 960, 540))
        : Cached("bg-loading", 540, 960, c => PaintLoading(c, 540, 960));

    /// <summary>Shows the backdrop of the arrangement on, now and after every switch.</summary>
    public static void FollowArrangement(Image image, Func<Arrangement, Sprite> backdrop) =>
        image.node.OnArrange(a => image.sprite = backdrop(a));

    /// <summary>Where the stage's parts sit in one picture (its pixels): the floor's edge, the runway ring, the beams.</summary>
    sealed record Stage(float w, float h, float floorY, float ringX, float ringY, float ringScale, (float top, float bottom, int alpha)[] beams,
        float beamEnd, float curtainScale, int scallops, int bokeh, int sparkles);

    // Half the portrait canvas: the character stands in the middle, slightly right.
    static readonly Stage TallStage = new(540, 960, 715, 300, 730, 1f, new[] { (90f, 200f, 60), (270f, 270f, 70), (450f, 340f, 60) },
        800, 1f, 8, 36, 14);

    // Half the landscape canvas: the ring under the character's feet (x 740, feet 190 up in canvas units).
    static readonly Stage WideStage = new(960, 540, 392, HomeLayout.StageX / 2f, 452, 0.8f,
        new[] { (150f, 250f, 55), (370f, 370f, 70), (590f, 480f, 55), (820f, 760f, 45) }, 470, 0.58f, 14, 44, 18);

    static void PaintHome(SKCanvas c, Stage st)
    {
        float w = st.w, h = st.h;
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { C("#B9A8F0"), C("#E4B9EE"), C("#FFD3E6"), C("#FFE6D6") }, new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, sky);

        // Bokeh: soft circles of light drifting over the sky.
        var rng = new Random(11);
        for (int i = 0; i < st.bokeh; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h * 0.7f, r = 8 + (float)rng.NextDouble() * 26;
            var col = i % 3 == 0 ? new SKColor(255, 255, 255, 70) : i % 3 == 1 ? new SKColor(255, 214, 240, 80) : new SKColor(214, 232, 255, 70);
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { col, col.WithAlpha(0) }, SKShaderTileMode.Clamp) };
            c.DrawCircle(x, y, r, p);
        }

        // Spotlights fanning down from the top onto the runway.
        float end = st.beamEnd, spread = 120 * st.ringScale;
        foreach (var (x0, x1, alpha) in st.beams)
        {
            using var beam = new SKPath();
            beam.MoveTo(x0 - 14, -10); beam.LineTo(x0 + 14, -10); beam.LineTo(x1 + spread, end); beam.LineTo(x1 - spread, end); beam.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, end),
                    new[] { new SKColor(255, 255, 255, (byte)alpha), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp),
            };
            c.DrawPath(beam, p);
        }

        // The stage floor and its glowing runway ring.
        float fy = st.floorY, dip = 40 * st.curtainScale;
        using (var floor = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, fy - 55), new SKPoint(0, h), new[] { C("#F7B6D6"), C("#E98FBE") }, SKShaderTileMode.Clamp),
        })
        {
            using var floorPath = new SKPath();
            floorPath.MoveTo(0, fy); floorPath.CubicTo(w * 150 / 540, fy - dip, w * 390 / 540, fy - dip, w, fy); floorPath.LineTo(w, h); floorPath.LineTo(0, h); floorPath.Close();
            c.DrawPath(floorPath, floor);
        }
        float rx = st.ringX, ry = st.ringY, rs = st.ringScale;
        using (var disk = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(rx, ry), 190 * rs,
            new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 235, 246, 120), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
        {
            c.Save();
            c.Scale(1f, 0.28f, rx, ry);
            c.DrawCircle(rx, ry, 190 * rs, disk);
            c.Restore();
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 170) })
            c.DrawOval(rx, ry, 150 * rs, 40 * rs, rim);

        // Curtains at both sides with soft folds.
        for (int side = 0; side < 2; side++)
        {
            c.Save();
            if (side == 1) { c.Scale(-1, 1); c.Translate(-w, 0); }
            c.Scale(st.curtainScale);
            using var drape = new SKPath();
            drape.MoveTo(0, 0); drape.LineTo(120, 0); drape.CubicTo(90, 200, 40, 360, 60, 620); drape.CubicTo(30, 640, 10, 660, 0, 700); drape.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(120, 0), new[] { C("#C2457E"), C("#E86FA6"), C("#C2457E"), C("#E86FA6") }, SKShaderTileMode.Clamp),
            };
            c.DrawPath(drape, p);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(140, 30, 80, 160) };
            c.DrawPath(drape, line);
            // No tie-backs: the left one hides behind the round buttons and the right one alone reads as a stray pill.
            c.Restore();
        }
        // Valance across the top.
        using (var val = new SKPaint { IsAntialias = true, Color = C("#D65A93") })
        {
            using var v = new SKPath();
            int n = st.scallops;
            v.MoveTo(0, 0); v.LineTo(w, 0); v.LineTo(w, 16);
            for (int i = n; i >= 0; i--) { float x = i * w / n; v.QuadTo(x + w / (2f * n), 40, x, 16); }
            v.Close();
            c.DrawPath(v, val);
            using var trim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C("#FFD36A") };
            c.DrawPath(v, trim);
        }
        // Sparkles.
        var rng2 = new Random(5);
        for (int i = 0; i < st.sparkles; i++)
        {
            float x = 60 + (float)rng2.NextDouble() * (w - 120), y = 90 + (float)rng2.NextDouble() * (fy - 155);
            using var s = Star(x, y, 7 + (float)rng2.NextDouble() * 5, 2.2f, 4, 0);
            using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
            c.DrawPath(s, p);
        }
    }

    static void PaintLoading(SKCanvas c, float w, float h)
    {
        using (var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), new[] { C("#FFC6E0"), C("#E9C6F6"), C("#C7DDFB") }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, bg);
        using (var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 34) })
        {
            c.Save();
            c.RotateDegrees(-30, w / 2, h / 2);
            // The same stripes; a wide picture needs them to reach further to cover its corners once turned.
            bool wide = w > h;
            float from = wide ? -1200 : -800, to = wide ? 1800 : 1400, top = wide ? -900 : -600, length = wide ? 2600 : 2200;
            for (float x = from; x < to; x += 80) c.DrawRect(x, top, 36, length, stripe);
            c.Restore();
        }
        // Pictures of either shape have the same area, so the same number of hearts.
        var rng = new Random(3);
        for (int i = 0; i < 22; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h, s = 8 + (float)rng.NextDouble() * 14;
            using var heart = Heart(x, y, s);
            using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
            c.DrawPath(heart, p);
        }
    }
}
